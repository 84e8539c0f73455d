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

    public void FillPolygon(ReadOnlySpan<System.Numerics.Vector2> points, Color color)
    {
        if (points.Length < 3 || points.Length > ScreenClip.MaxPoints / 2) return;
        Span<ClipPoint> outline = stackalloc ClipPoint[ScreenClip.MaxPoints];
        // raylib culls triangles wound clockwise on screen; an outline given that way round is turned.
        bool turn = ScreenArea(points) > 0;
        for (int i = 0; i < points.Length; i++)
        {
            var p = points[turn ? points.Length - 1 - i : i];
            outline[i] = new ClipPoint(p.X, p.Y);
        }
        uint texture = ShapesTexture(outline[..points.Length]);
        if (clip.active) DrawClipped(outline, points.Length, ToRaylib(color), texture);
        else DrawFan(outline[..points.Length], ToRaylib(color), texture);
    }

    /// <summary>Twice the outline's area, positive when it runs clockwise on screen (y downwards).</summary>
    internal static float ScreenArea(ReadOnlySpan<System.Numerics.Vector2> points)
    {
        float sum = 0;
        for (int i = 0; i < points.Length; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            sum += a.X * b.Y - b.X * a.Y;
        }
        return sum;
    }

    public void FillGradient(Rect screen, Color top, Color bottom)
    {
        if (screen.width <= 0 || screen.height <= 0 || clip.Hides(screen)) return;
        var r = clip.Cut(screen);
        // The colours at the cut edges, so a clipped gradient matches the whole one.
        Color From(float y) => Color.Lerp(top, bottom, (y - screen.y) / screen.height);
        Color32 a = From(r.y), b = From(r.yMax);
        var texture = Rl.GetShapesTexture();
        var area = Rl.GetShapesTextureRectangle();
        float u = (area.X + area.Width / 2) / texture.Width, v = (area.Y + area.Height / 2) / texture.Height;
        Rlgl.CheckRenderBatchLimit(6);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(Raylib_cs.DrawMode.Triangles);
        GradientVertex(r.x, r.y, a, u, v);
        GradientVertex(r.x, r.yMax, b, u, v);
        GradientVertex(r.xMax, r.yMax, b, u, v);
        GradientVertex(r.x, r.y, a, u, v);
        GradientVertex(r.xMax, r.yMax, b, u, v);
        GradientVertex(r.xMax, r.y, a, u, v);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void GradientVertex(float x, float y, Color32 c, float u, float v)
    {
        Rlgl.Color4ub(c.r, c.g, c.b, c.a);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(x, y);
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
