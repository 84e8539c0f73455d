namespace Plumbrook.Platform;

/// <summary>
/// The rectangle drawing is limited to, in whole pixels as a scissor would cut, and the geometry that cuts
/// rectangles, pictures and convex shapes to it on the CPU.
/// </summary>
internal struct ScreenClip
{
    /// <summary>Points enough for a rounded rectangle's outline plus one for each side that cuts it.</summary>
    public const int MaxPoints = 4 * (RoundedCornerSegments + 1) + 4;
    public const int RoundedCornerSegments = 12;

    public bool active;
    float left, top, right, bottom;

    public static ScreenClip To(Rect clip)
    {
        float left = MathF.Floor(clip.x), top = MathF.Floor(clip.y);
        return new ScreenClip
        {
            active = true,
            left = left,
            top = top,
            right = MathF.Max(left, MathF.Ceiling(clip.xMax)),
            bottom = MathF.Max(top, MathF.Ceiling(clip.yMax)),
        };
    }

    public readonly bool Hides(Rect r) =>
        active && (r.xMax <= left || r.x >= right || r.yMax <= top || r.y >= bottom);

    public readonly bool Shows(Rect r) =>
        !active || r.x >= left && r.xMax <= right && r.y >= top && r.yMax <= bottom;

    public readonly Rect Cut(Rect r)
    {
        if (!active) return r;
        float x0 = MathF.Max(r.x, left), y0 = MathF.Max(r.y, top);
        float x1 = MathF.Min(r.xMax, right), y1 = MathF.Min(r.yMax, bottom);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>The visible part of a picture and the matching part of its source (which may run backwards).</summary>
    public readonly (Rect source, Rect screen) CutPicture(Rect source, Rect screen)
    {
        var cut = Cut(screen);
        float kx = source.width / screen.width, ky = source.height / screen.height;
        var part = new Rect(source.x + (cut.x - screen.x) * kx, source.y + (cut.y - screen.y) * ky, cut.width * kx, cut.height * ky);
        return (part, cut);
    }

    /// <summary>
    /// Cuts the convex outline in the first <paramref name="count"/> points of <paramref name="points"/> to the
    /// clip, one side after the other, with <paramref name="scratch"/> of the same length to work in; the result
    /// is back in <paramref name="points"/>, in the same turning order, and its length is returned.
    /// </summary>
    public readonly int CutOutline(Span<ClipPoint> points, int count, Span<ClipPoint> scratch)
    {
        if (!active) return count;
        for (int side = 0; side < 4 && count >= 3; side++)
        {
            count = CutSide(side % 2 == 0 ? points[..count] : scratch[..count], side % 2 == 0 ? scratch : points, side);
        }
        return count >= 3 ? count : 0;
    }

    readonly int CutSide(Span<ClipPoint> input, Span<ClipPoint> output, int side)
    {
        int n = 0;
        var previous = input[^1];
        float previousDistance = Distance(previous, side);
        foreach (var point in input)
        {
            float distance = Distance(point, side);
            if (distance >= 0 != previousDistance >= 0)
                output[n++] = Between(previous, point, previousDistance / (previousDistance - distance));
            if (distance >= 0) output[n++] = point;
            previous = point;
            previousDistance = distance;
        }
        return n;
    }

    /// <summary>How far a point lies inside one side of the clip; negative outside.</summary>
    readonly float Distance(in ClipPoint p, int side) => side switch
    {
        0 => p.x - left,
        1 => right - p.x,
        2 => p.y - top,
        _ => bottom - p.y,
    };

    static ClipPoint Between(in ClipPoint a, in ClipPoint b, float t) =>
        new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.u + (b.u - a.u) * t, a.v + (b.v - a.v) * t);

    /// <summary>The outline of a rounded rectangle, anticlockwise on screen like raylib's own shapes.</summary>
    public static int RoundedOutline(Rect r, float radius, Span<ClipPoint> points)
    {
        int n = 0;
        for (int corner = 0; corner < 4; corner++)
        {
            float cx = corner < 2 ? r.x + radius : r.xMax - radius;
            float cy = corner is 1 or 2 ? r.yMax - radius : r.y + radius;
            float start = MathF.PI * (1.5f - 0.5f * corner);
            for (int i = 0; i <= RoundedCornerSegments; i++)
            {
                float angle = start - MathF.PI / 2 * i / RoundedCornerSegments;
                points[n++] = new ClipPoint(cx + radius * MathF.Cos(angle), cy + radius * MathF.Sin(angle));
            }
        }
        return n;
    }
}
