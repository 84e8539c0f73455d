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

public class SmallTextSpacingTests
{
    // Captions of the offerwall entries and the featured banners at the sizes a small phone draws them: rounding every
    // digit's 4.4 px advance the same way once left a single blank pixel between words.
    [Theory]
    [InlineData("next: 1,200 in 2:20", 8.7f)]
    [InlineData("Played 12:40 · 850 earned", 9f)]
    [InlineData("Free on the store", 9f)]
    public void A_space_leaves_at_least_two_blank_pixels_between_words_and_the_line_no_longer_than_laid_out(string text, float size)
    {
        using var host = new HeadlessHost();
        var label = Ui.Label(Ui.Canvas(), text, 0.4f, 0, 800, 40, size);
        var painter = new RecordingPainter();
        label.Paint(painter, label.rectTransform.frame, new Rect(-1000, -1000, 4000, 4000));
        var glyphs = painter.calls.Where(c => c.kind == "texture").Select(c => c.rect).ToList();
        var blanks = new List<float>();
        for (int i = 0, glyph = 0; i < text.Length; i++)
        {
            if (text[i] == ' ') blanks.Add(glyphs[glyph].x - glyphs[glyph - 1].xMax);
            else glyph++;
        }
        Assert.All(blanks, blank => Assert.True(blank >= 2, $"blanks between the words of \"{text}\": {string.Join(", ", blanks)}"));
        var box = label.rectTransform.frame.screenRect;
        Assert.True(glyphs[^1].xMax <= box.x + label.preferredWidth * label.rectTransform.frame.scale.X + 2,
            $"the line ends at {glyphs[^1].xMax}, laid out to end at {box.x + label.preferredWidth}");
    }
}

public class KerningTests
{
    static FontFace Regular() => SystemFonts.For(FontStyle.Normal).face;

    [Theory]
    [InlineData('A', 'V')]
    [InlineData('T', 'o')]
    [InlineData('V', 'a')]
    [InlineData('L', 'T')]
    public void The_fonts_own_pairs_draw_letters_closer(char left, char right)
    {
        Assert.True(Regular().Kerning(left, right) < -0.02f, $"{left}{right}: {Regular().Kerning(left, right)}");
        Assert.Equal(0, Regular().Kerning('n', 'n'));
    }

    [Theory]
    [InlineData(36f)]
    [InlineData(48f)]
    public void A_kerned_pair_is_laid_out_and_drawn_closer_by_the_fonts_amount(float size)
    {
        using var host = new HeadlessHost();
        var label = Ui.Label(Ui.Canvas(), "AVAVAV", 0.4f, 0, 400, 80, size);
        var face = Regular();
        float av = face.Advance('A') + face.Kerning('A', 'V'), va = face.Advance('V') + face.Kerning('V', 'A');

        Assert.Equal((3 * av + 2 * va + face.Advance('V')) * size, label.preferredWidth, 3);
        var painter = new RecordingPainter();
        label.Paint(painter, label.rectTransform.frame, new Rect(-1000, -1000, 4000, 4000));
        var a = painter.calls.Where(c => c.kind == "texture").Select(c => c.rect.x).Where((_, i) => i % 2 == 0).ToList();
        float pixels = size * label.rectTransform.frame.scale.Y;
        float kerned = (av + va) * pixels, plain = (face.Advance('A') + face.Advance('V')) * pixels;
        Assert.True(plain - kerned > 4, $"{kerned} against {plain} at {pixels} px");
        var gaps = a.Zip(a.Skip(1), (x0, x1) => x1 - x0).ToList();
        Assert.Single(gaps.Distinct()); // whole pixels: the same pair, the same gap
        Assert.InRange(gaps[0], kerned - 2, kerned + 2); // each advance rounded, with the line's bias
    }
}
