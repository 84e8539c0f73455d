/*
 * Checks where text is laid out and drawn, letter by letter. Labels are painted into a
 * RecordingPainter, whose texture calls give one rectangle per visible glyph, and these are
 * compared with the font face's unrounded advances and kerning. Rounding to whole pixels must not
 * blur letters, squeeze or widen the spaces between words, or shift a line from its laid-out
 * place. The Pens helpers turn drawn rectangles back into pen positions for the word space and
 * underline tests. The last class stands apart and compares a pixel conversion with raylib's.
 */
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
        // The label starts at a fractional 0.4, so whole glyph positions can only come from
        // rounding while drawing.
        var label = Ui.Label(Ui.Canvas(), "nnnnnnnnnnnn", 0.4f, 0, 400, 40, size);
        var painter = new RecordingPainter();
        label.Paint(painter, label.rectTransform.frame, new Rect(-1000, -1000, 4000, 4000));
        var glyphs = painter.calls.Where(c => c.kind == "texture").Select(c => c.rect).ToList();
        Assert.Equal(12, glyphs.Count);
        Assert.All(glyphs, g => Assert.Equal(MathF.Round(g.x), g.x));
        // Drawn at the size the atlas was rendered at: no resampling blur.
        Assert.All(glyphs.Zip(painter.sources), p => Assert.Equal(p.Second.width, p.First.width));
        // Twelve letters give eleven distances. They can be compared exactly because the positions
        // were just shown to be whole numbers.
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
        // Spaces draw no texture, so glyph counts only the letters passed so far. In "Free on",
        // the space at index 4 finds glyph at 4 and measures from the right edge of glyphs[3] to
        // the left edge of glyphs[4]. The text must not start with a space or hold two in a row.
        for (int i = 0, glyph = 0; i < text.Length; i++)
        {
            if (text[i] == ' ') blanks.Add(glyphs[glyph].x - glyphs[glyph - 1].xMax);
            else glyph++;
        }
        Assert.All(blanks, blank => Assert.True(blank >= 2, $"blanks between the words of \"{text}\": {string.Join(", ", blanks)}"));
        var box = label.rectTransform.frame.screenRect;
        // The preferred width is in layout units, so it is scaled to screen pixels before the
        // comparison; two pixels are left for rounding.
        Assert.True(glyphs[^1].xMax <= box.x + label.preferredWidth * label.rectTransform.frame.scale.X + 2,
            $"the line ends at {glyphs[^1].xMax}, laid out to end at {box.x + label.preferredWidth}");
    }
}

public class WordSpaceTests
{
    static readonly string[] Titles = { "Brick Bloom", "Snowpaw Rescue", "Total Earnings", "FREE ON THE STORE", "please read and accept our terms" };

    // Letters that repeat round alike, so a line's rounding moves in steps of several pixels; once the lone space of a
    // small title took all of it and read twice as wide as the font's.
    [Theory]
    [InlineData(FontStyle.Bold)]
    [InlineData(FontStyle.Normal)]
    public void Words_stand_as_far_apart_as_the_font_puts_them_at_every_size(FontStyle style)
    {
        using var host = new HeadlessHost();
        var face = SystemFonts.For(style).face;
        // Misses are collected rather than asserted one by one, so a single run reports every
        // title and size that is off.
        var wrong = new List<string>();
        foreach (var text in Titles)
            for (float size = 8; size <= 24; size += 1f / 3)
            {
                var label = Ui.Label(Ui.Canvas(), text, 0.4f, 0, 800, 40, size);
                label.fontStyle = style;
                var pens = Pens(label, text, face, size);
                // The unrounded distance in pixels from character i's pen to the next one's,
                // kerning included. It reads text[i + 1], so i must not be the last character.
                float Advance(int i) => (face.Advance(text[i]) + face.Kerning(text[i], text[i + 1])) * size;
                // For "Brick Bloom" the space is at 5, so the distance from the pen of "k" (4) to
                // that of "B" (6) is held against the advances of "k" and the space. IndexOf
                // returns -1 after the last space, which ends the loop.
                for (int i = text.IndexOf(' '); i > 0; i = text.IndexOf(' ', i + 1))
                {
                    // From the word's last letter to the next word's first: that letter's rounding, and the pixel a space
                    // may give or take to land the line.
                    float off = pens[i + 1] - pens[i - 1] - Advance(i - 1) - Advance(i);
                    if (MathF.Abs(off) > 2) wrong.Add($"\"{text}\" at {size:F2} px, space {i}: {off:+0.00;-0.00} px");
                }
            }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    // Letters that repeat round alike, so rounding can leave a long line several pixels longer or shorter than laid
    // out: it would run over its box, or a centred one stand off its middle.
    [Theory]
    [InlineData(TextAnchor.MiddleLeft)]
    [InlineData(TextAnchor.MiddleCenter)]
    [InlineData(TextAnchor.MiddleRight)]
    public void A_line_lands_where_it_was_laid_out_whatever_its_alignment(TextAnchor alignment)
    {
        using var host = new HeadlessHost();
        var face = SystemFonts.For(FontStyle.Bold).face;
        var wrong = new List<string>();
        foreach (var text in Titles.Append("Pick the sessions your phone timed but the game did not count. A"))
            for (float size = 8; size <= 24; size += 1f / 3)
            {
                var label = Ui.Label(Ui.Canvas(), text, 0.4f, 0, 900, 40, size);
                (label.fontStyle, label.alignment) = (FontStyle.Bold, alignment);
                var pens = Pens(label, text, face, size);
                // The end is the last letter's pen plus its full advance, not the edge of its
                // drawn rectangle, because the preferred width it is compared with is a sum of
                // advances.
                float start = pens[0], end = pens[^1] + face.Advance(text[^1]) * size;
                float laidOut = 0.4f + (900 - label.preferredWidth) * ((int)alignment % 3 * 0.5f);
                if (MathF.Abs(start - laidOut) > 1.5f || MathF.Abs(end - laidOut - label.preferredWidth) > 2)
                    wrong.Add($"\"{text}\" at {size:F2} px: starts {start - laidOut:+0.00;-0.00}, ends {end - laidOut - label.preferredWidth:+0.00;-0.00} px off");
            }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Fact]
    public void An_underline_runs_from_the_first_letters_pen_and_leaves_out_the_space_a_line_ends_with()
    {
        using var host = new HeadlessHost();
        const float size = 11.3f;
        var canvas = Ui.Canvas();
        // Measures the first line alone, so that the box below, two units wider, holds "Read our
        // Terms of" but not "Service" as well. The wrap then falls inside the underlined words.
        float firstLine = Ui.Label(canvas, "Read our Terms of", 0, 0, 800, 40, size).preferredWidth;
        var label = Ui.Label(canvas, "Read our <u>Terms of Service</u> now", 0.4f, 0, firstLine + 2, 80, size);
        var face = SystemFonts.For(FontStyle.Normal).face;
        var painter = new RecordingPainter();
        label.Paint(painter, label.rectTransform.frame, new Rect(-1000, -1000, 4000, 4000));
        var underlines = painter.calls.Where(c => c.kind == "rect").Select(c => c.rect).ToList();
        // The tags draw no glyphs, so the text is given without them, and the indices below count
        // in this plain text.
        var pens = Pens(painter, "Read our Terms of Service now", face, size);

        // One underline for each of the two lines the tagged words are spread over.
        Assert.Equal(2, underlines.Count);
        Assert.Equal(pens[9], underlines[0].x); // T
        float endOfOf = pens[16] + face.Advance('f') * size; // "of", not the space after it
        Assert.InRange(underlines[0].xMax, endOfOf - 1, endOfOf + 1);
        Assert.Equal(pens[18], underlines[1].x); // S
    }

    /// <summary>Where each character's pen stood, from where its glyph was drawn; a space's is that of the next glyph.</summary>
    static float[] Pens(Text label, string text, FontFace face, float size)
    {
        var painter = new RecordingPainter();
        label.Paint(painter, label.rectTransform.frame, new Rect(-1000, -1000, 4000, 4000));
        return Pens(painter, text, face, size);
    }

    /// <summary>
    /// Needs exactly one texture call per character other than a space, in text order, and a text
    /// that does not end with a space, since a space reads the pen after it.
    /// </summary>
    static float[] Pens(RecordingPainter painter, string text, FontFace face, float size)
    {
        var glyphs = painter.calls.Where(c => c.kind == "texture").Select(c => c.rect).ToList();
        // The offsets must come from the atlas the label was drawn with, so the size is rounded to
        // a whole number here too.
        var atlas = face.Atlas((int)MathF.Round(size));
        var pens = new float[text.Length];
        // Runs backwards so that the pen after a space is already known. "Brick Bloom" has 10
        // glyphs for 11 characters: "m" at 10 takes glyph 9, the space at 5 copies the pen of "B"
        // at 6, and "k" at 4 takes glyph 4.
        for (int i = text.Length - 1, g = glyphs.Count; i >= 0; i--)
            pens[i] = text[i] == ' ' ? pens[i + 1] : glyphs[--g].x - atlas.offsets[GlyphSet.IndexOf(text[i])].X;
        return pens;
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
        // Kerning is a fraction of the font size, so -0.02 means 0.72 px closer at 36 px.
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

        // "AVAVAV" holds three AV steps and two VA steps; the last V has no partner and adds its
        // plain advance.
        Assert.Equal((3 * av + 2 * va + face.Advance('V')) * size, label.preferredWidth, 3);
        var painter = new RecordingPainter();
        label.Paint(painter, label.rectTransform.frame, new Rect(-1000, -1000, 4000, 4000));
        // Even indices are the three A's. Measuring from A to A spans one AV and one VA step, and
        // the letter's own offset from its pen cancels out.
        var a = painter.calls.Where(c => c.kind == "texture").Select(c => c.rect.x).Where((_, i) => i % 2 == 0).ToList();
        float pixels = size * label.rectTransform.frame.scale.Y;
        float kerned = (av + va) * pixels, plain = (face.Advance('A') + face.Advance('V')) * pixels;
        // Kerning has to change the distance by more than 4 px, or the 2 px allowed either way
        // below could also accept letters drawn without it.
        Assert.True(plain - kerned > 4, $"{kerned} against {plain} at {pixels} px");
        var gaps = a.Zip(a.Skip(1), (x0, x1) => x1 - x0).ToList();
        Assert.Single(gaps.Distinct()); // whole pixels: the same pair, the same gap
        Assert.InRange(gaps[0], kerned - 2, kerned + 2); // each advance rounded, with the line's bias
    }
}

public class GlyphAtlasPixelTests
{
    [Fact]
    public unsafe void The_atlas_texture_holds_the_same_bytes_raylibs_own_conversion_gives_for_every_gray_and_alpha()
    {
        // Every pair of a gray and an alpha level, one pixel each.
        var grayAlpha = new byte[256 * 256 * 2];
        // The high byte of i is the gray and the low byte the alpha: i = 384 gives gray 1 and
        // alpha 128.
        for (int i = 0; i < 256 * 256; i++) (grayAlpha[2 * i], grayAlpha[2 * i + 1]) = ((byte)(i >> 8), (byte)i);
        // The pixels are allocated by raylib's own allocator because ImageFormat replaces this
        // buffer and UnloadImage frees it; managed memory could not be handed over that way.
        var image = new Raylib_cs.Image
        {
            Width = 256, Height = 256, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedGrayAlpha,
            Data = Raylib_cs.Raylib.MemAlloc((uint)grayAlpha.Length),
        };
        grayAlpha.CopyTo(new Span<byte>(image.Data, grayAlpha.Length));
        try
        {
            Raylib_cs.Raylib.ImageFormat(ref image, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            // Data is read again after the conversion, since it now points to a new buffer of four
            // bytes per pixel, and is copied out before the image is unloaded.
            var expected = new ReadOnlySpan<byte>(image.Data, 256 * 256 * 4).ToArray();

            var converted = new byte[expected.Length];
            FontFace.GrayAlphaToRgba(grayAlpha, converted);

            int first = Enumerable.Range(0, expected.Length).FirstOrDefault(i => expected[i] != converted[i], -1);
            // The message is built even when the test passes and first is -1, so the conditionals
            // keep it from indexing the arrays with that.
            Assert.True(first < 0, $"byte {first}: raylib {(first < 0 ? 0 : expected[first])}, ours {(first < 0 ? 0 : converted[first])}");
        }
        finally { Raylib_cs.Raylib.UnloadImage(image); }
    }
}
