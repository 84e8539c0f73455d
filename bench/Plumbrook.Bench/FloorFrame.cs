using Plumbrook.Platform;
using Rl = Raylib_cs.Raylib;
using RlRect = Raylib_cs.Rectangle;

namespace Plumbrook.Bench;

/// <summary>
/// The shapes and glyphs one UI frame hands its painter, kept as plain raylib calls: drawing them again costs
/// only what raylib and the GL renderer need for that picture, with no scene, layout or clip work of ours.
/// Clips are cut while recording, so drawing costs nothing for them.
/// </summary>
internal sealed class FloorFrame : IUiPainter
{
    readonly List<Action> draws = new();
    ScreenClip clip;

    public int shapes => draws.Count;
    public int clips { get; private set; }

    public static FloorFrame Record()
    {
        var floor = new FloorFrame();
        CanvasTraversal.Draw(floor);
        return floor;
    }

    public void Draw()
    {
        foreach (var draw in draws) draw();
    }

    public void FillRect(Rect screen, Color color, float cornerRadius)
    {
        if (clip.Hides(screen)) return;
        if (cornerRadius <= 0.5f) screen = clip.Cut(screen);
        var r = new RlRect(screen.x, screen.y, screen.width, screen.height);
        var c = ToRaylib(color);
        float shorter = MathF.Min(screen.width, screen.height);
        if (cornerRadius <= 0.5f || shorter <= 0) draws.Add(() => Rl.DrawRectangleRec(r, c));
        else
        {
            float roundness = Math.Clamp(2 * cornerRadius / shorter, 0f, 1f);
            draws.Add(() => Rl.DrawRectangleRounded(r, roundness, 12, c));
        }
    }

    public void DrawTexture(Texture texture, Rect source, Rect screen, Color color, float skew)
    {
        var gpu = texture.GpuTexture();
        if (gpu == null || clip.Hides(screen)) return;
        if (texture.flippedOnGpu) source = new Rect(source.x, texture.height - source.y, source.width, -source.height);
        (source, screen) = clip.CutPicture(source, screen);
        var t = gpu.Value;
        var from = new RlRect(source.x, source.y, source.width, source.height);
        var to = new RlRect(screen.x, screen.y, screen.width, screen.height);
        var c = ToRaylib(color);
        draws.Add(() => Rl.DrawTexturePro(t, from, to, default, 0, c));
    }

    public void FillPolygon(ReadOnlySpan<System.Numerics.Vector2> points, Color color)
    {
        // raylib draws triangles wound anticlockwise on screen.
        var fan = points.ToArray();
        if (RaylibPainter.ScreenArea(fan) > 0) Array.Reverse(fan);
        var c = ToRaylib(color);
        draws.Add(() =>
        {
            for (int i = 1; i + 1 < fan.Length; i++) Rl.DrawTriangle(fan[0], fan[i], fan[i + 1], c);
        });
    }

    public void FillGradient(Rect screen, Color top, Color bottom)
    {
        if (clip.Hides(screen)) return;
        var r = clip.Cut(screen);
        Raylib_cs.Color a = ToRaylib(top), b = ToRaylib(bottom);
        draws.Add(() => Rl.DrawRectangleGradientV((int)r.x, (int)r.y, (int)r.width, (int)r.height, a, b));
    }

    public void SetClip(Rect screen, bool enabled)
    {
        clip = enabled ? ScreenClip.To(screen) : default;
        clips++;
    }

    static Raylib_cs.Color ToRaylib(Color c)
    {
        Color32 b = c;
        return new Raylib_cs.Color(b.r, b.g, b.b, b.a);
    }
}
