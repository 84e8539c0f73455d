using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using Rlgl = Raylib_cs.Rlgl;
using RlRect = Raylib_cs.Rectangle;

namespace Plumbrook.Platform;

/// <summary>
/// Draws the UI's rectangles, pictures and clips with raylib, inside the window's drawing. Clips are cut on the
/// CPU instead of with the scissor test: raylib flushes its whole batch at every scissor change, and on a
/// software renderer each flush costs more than the shapes it draws, while cutting a quad costs next to nothing.
/// </summary>
internal sealed class RaylibPainter : IUiPainter
{
    ScreenClip clip;

    public void FillRect(Rect screen, Color color, float cornerRadius)
    {
        if (screen.width <= 0 || screen.height <= 0 || clip.Hides(screen)) return;
        var c = ToRaylib(color);
        float shorter = MathF.Min(screen.width, screen.height);
        float radius = MathF.Min(cornerRadius, shorter / 2);
        if (radius <= 0.5f)
        {
            var r = clip.Cut(screen);
            Rl.DrawRectangleRec(new RlRect(r.x, r.y, r.width, r.height), c);
        }
        else if (clip.Shows(screen))
        {
            Rl.DrawRectangleRounded(new RlRect(screen.x, screen.y, screen.width, screen.height),
                Math.Clamp(2 * radius / shorter, 0f, 1f), ScreenClip.RoundedCornerSegments, c);
        }
        else
        {
            Span<ClipPoint> outline = stackalloc ClipPoint[ScreenClip.MaxPoints];
            int n = ScreenClip.RoundedOutline(screen, radius, outline);
            uint texture = ShapesTexture(outline[..n]);
            DrawClipped(outline, n, c, texture);
        }
    }

    public void DrawTexture(Texture texture, Rect source, Rect screen, Color color, float skew)
    {
        var gpu = texture.GpuTexture();
        if (gpu == null) return;
        var tint = ToRaylib(color);
        if (texture.flippedOnGpu) source = new Rect(source.x, texture.height - source.y, source.width, -source.height);
        if (skew != 0)
        {
            DrawSkewed(gpu.Value, source, screen, tint, skew * screen.height);
            return;
        }
        if (clip.Hides(screen)) return;
        if (!clip.Shows(screen)) (source, screen) = clip.CutPicture(source, screen);
        if (screen.width <= 0 || screen.height <= 0) return;
        Rl.DrawTexturePro(gpu.Value, new RlRect(source.x, source.y, source.width, source.height),
            new RlRect(screen.x, screen.y, screen.width, screen.height), default, 0, tint);
    }

    /// <summary>A quad whose top edge is shifted right: simulated italics.</summary>
    void DrawSkewed(Raylib_cs.Texture2D texture, Rect source, Rect screen, RlColor tint, float shift)
    {
        var bounds = new Rect(screen.x + MathF.Min(0, shift), screen.y, screen.width + MathF.Abs(shift), screen.height);
        if (clip.Hides(bounds)) return;
        float u0 = source.x / texture.Width, u1 = (source.x + source.width) / texture.Width;
        float v0 = source.y / texture.Height, v1 = (source.y + source.height) / texture.Height;
        Span<ClipPoint> quad = stackalloc ClipPoint[ScreenClip.MaxPoints];
        quad[0] = new ClipPoint(screen.x + shift, screen.y, u0, v0);
        quad[1] = new ClipPoint(screen.x, screen.yMax, u0, v1);
        quad[2] = new ClipPoint(screen.xMax, screen.yMax, u1, v1);
        quad[3] = new ClipPoint(screen.xMax + shift, screen.y, u1, v0);
        if (clip.Shows(bounds)) DrawFan(quad[..4], tint, texture.Id);
        else DrawClipped(quad, 4, tint, texture.Id);
    }

    public void SetClip(Rect screen, bool enabled) => clip = enabled ? ScreenClip.To(screen) : default;

    void DrawClipped(Span<ClipPoint> outline, int count, RlColor color, uint texture)
    {
        Span<ClipPoint> scratch = stackalloc ClipPoint[ScreenClip.MaxPoints];
        int n = clip.CutOutline(outline, count, scratch);
        if (n > 0) DrawFan(outline[..n], color, texture);
    }

    /// <summary>
    /// The plain white texture raylib fills its shapes from, with every point sampling its middle; naming it keeps
    /// the triangles out of whatever texture the batch drew last.
    /// </summary>
    static uint ShapesTexture(Span<ClipPoint> outline)
    {
        var texture = Rl.GetShapesTexture();
        var area = Rl.GetShapesTextureRectangle();
        float u = (area.X + area.Width / 2) / texture.Width, v = (area.Y + area.Height / 2) / texture.Height;
        for (int i = 0; i < outline.Length; i++)
        {
            outline[i].u = u;
            outline[i].v = v;
        }
        return texture.Id;
    }

    /// <summary>A convex outline as triangles around its first point, in raylib's batch.</summary>
    static void DrawFan(Span<ClipPoint> outline, RlColor color, uint texture)
    {
        Rlgl.CheckRenderBatchLimit(3 * (outline.Length - 2));
        Rlgl.SetTexture(texture);
        Rlgl.Begin(Raylib_cs.DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 1; i + 1 < outline.Length; i++)
        {
            Vertex(outline[0]);
            Vertex(outline[i]);
            Vertex(outline[i + 1]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Vertex(in ClipPoint p)
    {
        Rlgl.TexCoord2f(p.u, p.v);
        Rlgl.Vertex2f(p.x, p.y);
    }

    static RlColor ToRaylib(Color c)
    {
        Color32 b = c;
        return new RlColor(b.r, b.g, b.b, b.a);
    }
}
