/*
 * Checks how a label makes its text fit its box: wrapping first, then a smaller font, then a cut
 * with an ellipsis. The sized cases paint into a recording painter and judge the glyph rectangles,
 * while the cut text is read back through TextTests.Characters. Each test opens a headless host
 * before it builds its label.
 */
using Plumbrook.Platform;

namespace Plumbrook.Tests.UI;

public class TextFitTests
{
    /// <summary>
    /// The clip is far larger than the box, so a glyph that spills out is still recorded and can be
    /// caught.
    /// </summary>
    static (Text label, List<Rect> glyphs) Draw(string text, float width, float height, bool wrap = true)
    {
        var label = Ui.Label(Ui.Canvas(), text, 0, 0, width, height, size: 20);
        label.enableWordWrapping = wrap;
        var painter = new RecordingPainter();
        label.Paint(painter, label.rectTransform.frame, new Rect(-1000, -1000, 4000, 4000));
        return (label, painter.calls.Where(c => c.kind == "texture").Select(c => c.rect).ToList());
    }

    /// <summary>
    /// shownGlyphs leaves out spaces: "Play and earn" gives 4 + 3 + 4 = 11. With -1 the count only
    /// has to be below that of the full text.
    /// </summary>
    [Theory]
    [InlineData("Play and earn", 400, 30, true, false, 11)] // room to spare: as written
    [InlineData("Match falling bricks into flower patterns", 200, 60, true, false, 36)] // wraps into the room there is
    [InlineData("History", 52, 30, true, true, 7)] // a word a little too wide shrinks instead of breaking
    [InlineData("Match falling bricks into flower patterns before the wall fills up", 150, 30, true, true, -1)] // cut
    [InlineData("Brindlewhirl Meadow Tycoon", 120, 30, false, true, -1)] // one line: cut at the end
    public void Text_fits_its_box_by_wrapping_then_shrinking_then_an_ellipsis(string text, float width, float height, bool wrap,
        bool fitted, int shownGlyphs)
    {
        using var host = new HeadlessHost();
        var (label, glyphs) = Draw(text, width, height, wrap);
        Assert.Equal(fitted, label.isFitted);
        foreach (var glyph in glyphs)
            Assert.True(glyph.x >= -1 && glyph.xMax <= width + 2 && glyph.y >= -4 && glyph.yMax <= height + 4, $"{glyph} out of the box");
        if (shownGlyphs >= 0) Assert.Equal(shownGlyphs, glyphs.Count);
        else Assert.True(glyphs.Count < text.Replace(" ", "").Length, "the text is cut");
    }

    [Fact]
    public void A_cut_text_ends_in_an_ellipsis_and_comes_back_whole_when_its_box_grows()
    {
        using var host = new HeadlessHost();
        var label = Ui.Label(Ui.Canvas(), "Brindlewhirl Meadow Tycoon", 0, 0, 120, 30, size: 20);
        label.enableWordWrapping = false;
        var shown = TextTests.Characters(label);
        Assert.Equal('…', (char)shown[^1].codepoint);
        // Taken while the text is cut, yet it must measure the whole text, or the widened box
        // would still be too narrow.
        float whole = label.preferredWidth;
        label.rectTransform.sizeDelta = new System.Numerics.Vector2(whole + 10, 30);
        shown = TextTests.Characters(label);
        Assert.False(label.isFitted);
        Assert.Equal("Brindlewhirl Meadow Tycoon", new string(shown.Select(c => (char)c.codepoint).ToArray()));
    }
}
