using Rl = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RlColor = Raylib_cs.Color;
using RlRect = Raylib_cs.Rectangle;

namespace Plumbrook.Platform;

/// <summary>Draws the UI's rectangles, pictures and clips with raylib, inside the window's drawing.</summary>
internal sealed class RaylibPainter : IUiPainter
{
    public void FillRect(Rect screen, Color color, float cornerRadius)
    {
        var c = ToRaylib(color);
        var r = new RlRect(screen.x, screen.y, screen.width, screen.height);
        float shorter = MathF.Min(screen.width, screen.height);
        if (cornerRadius <= 0.5f || shorter <= 0) Rl.DrawRectangleRec(r, c);
        else Rl.DrawRectangleRounded(r, Math.Clamp(2 * cornerRadius / shorter, 0f, 1f), 12, c);
    }

    public void DrawTexture(Texture texture, Rect source, Rect screen, Color color, float skew)
    {
        var gpu = texture.GpuTexture();
        if (gpu == null) return;
        var tint = ToRaylib(color);
        if (texture.flippedOnGpu) source = new Rect(source.x, texture.height - source.y, source.width, -source.height);
        if (skew == 0)
        {
            Rl.DrawTexturePro(gpu.Value, new RlRect(source.x, source.y, source.width, source.height),
                new RlRect(screen.x, screen.y, screen.width, screen.height), default, 0, tint);
            return;
        }
        DrawSkewed(gpu.Value, source, screen, tint, skew * screen.height);
    }

    /// <summary>A quad whose top edge is shifted right: simulated italics.</summary>
    static void DrawSkewed(Raylib_cs.Texture2D texture, Rect source, Rect screen, RlColor tint, float shift)
    {
        float u0 = source.x / texture.Width, u1 = (source.x + source.width) / texture.Width;
        float v0 = source.y / texture.Height, v1 = (source.y + source.height) / texture.Height;
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(Raylib_cs.DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(screen.x + shift, screen.y);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(screen.x, screen.yMax);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(screen.xMax, screen.yMax);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(screen.xMax + shift, screen.y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void SetClip(Rect clip, bool enabled)
    {
        if (!enabled)
        {
            Rl.EndScissorMode();
            return;
        }
        int x = (int)MathF.Floor(clip.x), y = (int)MathF.Floor(clip.y);
        int w = (int)MathF.Ceiling(clip.xMax) - x, h = (int)MathF.Ceiling(clip.yMax) - y;
        Rl.BeginScissorMode(x, y, Math.Max(0, w), Math.Max(0, h));
    }

    static RlColor ToRaylib(Color c)
    {
        Color32 b = c;
        return new RlColor(b.r, b.g, b.b, b.a);
    }
}
