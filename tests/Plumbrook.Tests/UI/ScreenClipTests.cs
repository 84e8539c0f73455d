namespace Plumbrook.Tests.UI;

/// <summary>Clips are cut on the CPU: what is left must be exactly the part inside, sampling the matching texels.</summary>
public class ScreenClipTests
{
    // Fractional edges widen to whole pixels, as a scissor would: 10..90 × 20..60.
    static readonly ScreenClip clip = ScreenClip.To(new Rect(10.4f, 20.6f, 79.2f, 39.1f));

    [Theory]
    [InlineData(0, 0, 40, 40, 10, 20, 30, 20)]   // over the top left corner
    [InlineData(50, 30, 100, 10, 50, 30, 40, 10)] // off the right side
    [InlineData(20, 30, 10, 10, 20, 30, 10, 10)]  // inside
    [InlineData(95, 0, 10, 10, 95, 20, 0, 0)]     // outside
    public void A_rectangle_keeps_the_part_inside(float x, float y, float w, float h, float cx, float cy, float cw, float ch)
    {
        var cut = clip.Cut(new Rect(x, y, w, h));
        Assert.Equal((cx, cy, cw, ch), (cut.x, cut.y, cut.width, cut.height));
    }

    [Theory]
    [InlineData(64f)]  // as stored
    [InlineData(-64f)] // flipped on the GPU: the source runs upwards
    public void A_picture_cut_by_the_clip_samples_the_matching_part_of_its_source(float sourceHeight)
    {
        // 100 × 40 screen pixels show a 200 × |64| source; the clip keeps x 10..90 and y 20..60.
        var source = new Rect(0, sourceHeight < 0 ? 64 : 0, 200, sourceHeight);
        var (part, screen) = clip.CutPicture(source, new Rect(0, 0, 100, 80));

        Assert.Equal(new Rect(10, 20, 80, 40), screen);
        float ky = sourceHeight / 80;
        Assert.Equal(new Rect(20, source.y + 20 * ky, 160, 40 * ky), part);
    }

    [Fact]
    public void A_rounded_rectangle_cut_by_the_clip_covers_exactly_its_part_inside()
    {
        // Corners of radius 10 outside the clip's top; the straight part below runs from y 20 to 50 inside it.
        Span<ClipPoint> points = stackalloc ClipPoint[ScreenClip.MaxPoints], scratch = stackalloc ClipPoint[ScreenClip.MaxPoints];
        int n = ScreenClip.RoundedOutline(new Rect(30, 0, 40, 50), 10, points);
        float whole = Area(points[..n]);
        n = clip.CutOutline(points, n, scratch);

        Assert.InRange(n, 3, ScreenClip.MaxPoints);
        foreach (var p in points[..n])
        {
            Assert.InRange(p.x, 10, 90);
            Assert.InRange(p.y, 20, 60);
        }
        // Inside: y 20..50, 40 × 30 less what the two bottom corners round off (100 - π·100/4 each).
        float corner = 100 - MathF.PI * 100 / 4;
        Assert.Equal(2000 - 4 * corner, whole, 1f);
        Assert.Equal(1200 - 2 * corner, Area(points[..n]), 1f); // positive: the turning order is kept
    }

    [Fact]
    public void A_slanted_glyph_cut_by_the_clip_keeps_its_texture_coordinates_on_the_slant()
    {
        Span<ClipPoint> quad = stackalloc ClipPoint[ScreenClip.MaxPoints], scratch = stackalloc ClipPoint[ScreenClip.MaxPoints];
        // Top edge shifted 20 px right; u runs 0..1 across, v 0..1 down; the clip cuts it at x = 90.
        quad[0] = new ClipPoint(80, 20, 0, 0);
        quad[1] = new ClipPoint(60, 60, 0, 1);
        quad[2] = new ClipPoint(100, 60, 1, 1);
        quad[3] = new ClipPoint(120, 20, 1, 0);

        int n = clip.CutOutline(quad, 4, scratch);

        Assert.Equal(4, n);
        Assert.All(quad[..n].ToArray(), p => Assert.InRange(p.x, 60, 90));
        // Where the bottom edge meets x = 90, three quarters of the way across: u = 0.75, v = 1.
        Assert.Contains(quad[..n].ToArray(), p => p.x == 90 && p.y == 60 && MathF.Abs(p.u - 0.75f) < 1e-5 && p.v == 1);
        Assert.Contains(quad[..n].ToArray(), p => p.x == 90 && p.y == 20 && MathF.Abs(p.u - 0.25f) < 1e-5 && p.v == 0);
    }

    /// <summary>Signed area, positive for outlines anticlockwise on screen (y pointing down).</summary>
    static float Area(ReadOnlySpan<ClipPoint> points)
    {
        float twice = 0;
        for (int i = 0; i < points.Length; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            twice += a.y * b.x - a.x * b.y;
        }
        return twice / 2;
    }
}
