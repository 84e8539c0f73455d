/*
 * Draws compound figures by handing small point buffers on the stack to the painter, and computes
 * scattered points for backdrops. Nothing is kept between calls, so a figure depends only on its
 * arguments, and a caller animates it by passing a changing turn or drift.
 */
using System.Numerics;

namespace Plumbrook.PartnerGames;

/// <summary>Figures the games share, built from the painter's convex shapes.</summary>
public static class Shapes
{
    /// <summary>A five-pointed star: a pentagon with a triangle on each side.</summary>
    public static void Star(IGamePainter p, float cx, float cy, float r, Rgb color, float turn = 0)
    {
        Span<Vector2> inner = stackalloc Vector2[5];
        Span<Vector2> tip = stackalloc Vector2[3];
        float ri = r * 0.42f;
        // The half step puts each inner corner midway between two tips.
        for (int i = 0; i < 5; i++) inner[i] = Polar(cx, cy, ri, turn + (i + 0.5f) * MathF.Tau / 5);
        p.Polygon(inner, color);
        for (int i = 0; i < 5; i++)
        {
            // Tip i stands on the side between inner corners i - 1 and i; adding 4 instead of
            // subtracting 1 keeps the index from going negative, so tip 0 uses corners 4 and 0.
            tip[0] = inner[(i + 4) % 5];
            tip[1] = Polar(cx, cy, r, turn + i * MathF.Tau / 5);
            tip[2] = inner[i];
            p.Polygon(tip, color);
        }
    }

    /// <summary>A cog: a disc with square teeth around it and a hub.</summary>
    public static void Cog(IGamePainter p, float cx, float cy, float r, int teeth, float turn, Rgb color, Rgb hub)
    {
        Span<Vector2> tooth = stackalloc Vector2[4];
        // Half a tooth's width at its base: teeth fill 55% of the rim. With r 70 and 10 teeth it
        // is about 12.1.
        float w = MathF.PI * r / teeth * 0.55f;
        for (int i = 0; i < teeth; i++)
        {
            float a = turn + i * MathF.Tau / teeth;
            var along = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var across = new Vector2(-along.Y, along.X) * w;
            var c = new Vector2(cx, cy);
            // The base starts inside the disc, at 0.85 r, so the disc drawn afterwards covers it
            // and no gap shows at the rim.
            tooth[0] = c + along * (r * 0.85f) - across;
            tooth[1] = c + along * (r * 1.18f) - across * 0.7f;
            tooth[2] = c + along * (r * 1.18f) + across * 0.7f;
            tooth[3] = c + along * (r * 0.85f) + across;
            p.Polygon(tooth, color);
        }
        p.Circle(cx, cy, r, color);
        p.Circle(cx, cy, r * 0.32f, hub);
    }

    /// <summary>A diamond-cut gem: a wide top and a point below.</summary>
    public static void Gem(IGamePainter p, float cx, float cy, float r, Rgb color)
    {
        Span<Vector2> top = stackalloc Vector2[4];
        top[0] = new(cx - r, cy - r * 0.2f);
        top[1] = new(cx - r * 0.55f, cy - r * 0.7f);
        top[2] = new(cx + r * 0.55f, cy - r * 0.7f);
        top[3] = new(cx + r, cy - r * 0.2f);
        p.Polygon(top, color.Mix(Rgb.White, 0.35f));
        Span<Vector2> bottom = stackalloc Vector2[3];
        bottom[0] = new(cx - r, cy - r * 0.2f);
        bottom[1] = new(cx + r, cy - r * 0.2f);
        bottom[2] = new(cx, cy + r);
        p.Polygon(bottom, color);
    }

    public static void Triangle(IGamePainter p, Vector2 a, Vector2 b, Vector2 c, Rgb color)
    {
        Span<Vector2> t = stackalloc Vector2[3];
        t[0] = a;
        t[1] = b;
        t[2] = c;
        p.Polygon(t, color);
    }

    /// <summary>A steady scatter over the view (stars, snow, sparkles): the same points every frame.</summary>
    public static Vector2 Scatter(int i, GameArea view, float drift = 0)
    {
        // The wrapping product spreads neighbouring indices; its low half gives x and its high
        // half y. Index 1 lands about 48% across and 62% down.
        uint h = (uint)i * 2654435761u;
        float fx = (h & 0xFFFF) / 65536f, fy = (h >> 16) / 65536f;
        // A growing drift moves points down and the remainder brings them back at the top.
        float y = (fy * view.Height + drift) % view.Height;
        return new Vector2(view.X + fx * view.Width, view.Y + y);
    }

    /// <summary>
    /// Angle 0 is straight up and angles grow clockwise, because y points down.
    /// </summary>
    static Vector2 Polar(float cx, float cy, float r, float angle) =>
        new(cx + r * MathF.Sin(angle), cy - r * MathF.Cos(angle));
}
