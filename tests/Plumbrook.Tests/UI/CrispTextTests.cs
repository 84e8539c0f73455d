using Plumbrook.Platform;

namespace Plumbrook.Tests.UI;

public class CrispTextTests
{
    [Theory]
    [InlineData(9.3f)]
    [InlineData(13.6f)]
    [InlineData(21.4f)]
    public void Glyphs_sit_on_whole_pixels_unscaled_and_a_repeated_letter_keeps_one_gap(float size)
    {
        using var host = new HeadlessHost();
        var label = Ui.Label(Ui.Canvas(), "nnnnnnnnnnnn", 0.4f, 0, 400, 40, size);
        var painter = new RecordingPainter();
        label.Paint(painter, label.rectTransform.frame, new Rect(-1000, -1000, 4000, 4000));
        var glyphs = painter.calls.Where(c => c.kind == "texture").Select(c => c.rect).ToList();
        Assert.Equal(12, glyphs.Count);
        Assert.All(glyphs, g => Assert.Equal(MathF.Round(g.x), g.x));
        // Drawn at the size the atlas was rendered at: no resampling blur.
        Assert.All(glyphs.Zip(painter.sources), p => Assert.Equal(p.Second.width, p.First.width));
        var gaps = glyphs.Zip(glyphs.Skip(1), (a, b) => b.x - a.x).Distinct().ToList();
        Assert.Single(gaps);
    }
}
