/*
 * Checks rich text labels from markup to screen: which tags are taken out, what style, size,
 * colour or link the characters get, how lines break and align, and which link lies under a point.
 * Most tests build a label through Ui inside a headless host and ask it directly; those that need
 * placed characters go through Characters, which paints once to force a layout and then reads the
 * label's private array. That helper serves TextFitTests too.
 */
using System.Numerics;
using Plumbrook.Platform;

namespace Plumbrook.Tests.UI;

public class TextTests
{
    /// <summary>
    /// Pairs of markup and shown text. Unknown tags, a lone &lt; and a colour that does not parse
    /// stay as written, and so does the closing tag's absence: "&lt;/color&gt;" goes even where its
    /// opening tag was kept.
    /// </summary>
    public static TheoryData<string, string> ShownTexts => new()
    {
        { "<b>bold</b> and <i>slanted</i>", "bold and slanted" },
        { "<size=40>big</size><color=#FF000080>red</color>", "bigred" },
        { "<link=\"terms\">Terms</link> and <link=privacy>Privacy</link>", "Terms and Privacy" },
        { "a <unknown> tag and 1 < 2 > 0", "a <unknown> tag and 1 < 2 > 0" },
        { "<color=#nothex>kept</color>", "<color=#nothex>kept" },
        { "price <sprite index=0> and <sprite=7>", "price \uFFFC and " },
        { "line<br>break", "line\nbreak" },
    };

    [Theory]
    [MemberData(nameof(ShownTexts))]
    public void Tags_are_taken_out_of_the_shown_text_and_anything_else_stays(string markup, string shown)
    {
        using var host = new HeadlessHost();
        var label = Ui.Label(Ui.Canvas(), markup, 0, 0, 400, 100);
        label.sprites = new[] { OnePixelSprite() };
        Assert.Equal(shown, label.GetParsedText());
    }

    [Fact]
    public void Styles_sizes_and_colours_apply_to_the_characters_inside_their_tags()
    {
        using var host = new HeadlessHost();
        var label = Ui.Label(Ui.Canvas(), "a<b>b<i>c</i></b><size=40>d<size=50%>e</size></size><color=#11223380>f</color>g", 0, 0, 400, 100, size: 20);
        var chars = Characters(label);

        // Nested tags add up and closing one restores what was outside it: c is bold from <b> and
        // italic from <i>, d is plain again.
        Assert.Equal(new[] { FontStyle.Normal, FontStyle.Bold, FontStyle.BoldAndItalic, FontStyle.Normal, FontStyle.Normal, FontStyle.Normal, FontStyle.Normal },
            chars.Select(c => c.style));
        // A percentage is taken of the enclosing size, not of the label's: e is 50% of 40 = 20,
        // and g is back at the label's own 20.
        Assert.Equal(new[] { 20f, 20, 20, 40, 20, 20, 20 }, chars.Select(c => c.size));
        var f = chars[5];
        Assert.True(f.hasColor);
        Assert.Equal(0x11 / 255f, f.color.r, 4);
        Assert.Equal(0x80 / 255f, f.color.a, 4);
        Assert.False(chars[6].hasColor);
    }

    [Fact]
    public void Links_keep_their_id_and_the_characters_they_cover()
    {
        using var host = new HeadlessHost();
        var label = Ui.Label(Ui.Canvas(), "Read the <link=\"TOS\"><b>Terms</b></link> and <link='PrivacyPolicy'>Privacy Policy</link>", 0, 0, 800, 100);

        // Start and length count shown characters, not markup: "Read the " is 9 long, so Terms
        // starts at 9, and 9 + 5 + 5 for " and " puts the second link at 19.
        Assert.Equal(new[]
        {
            new TextLink("TOS", 9, 5, "Terms"),
            new TextLink("PrivacyPolicy", 19, 14, "Privacy Policy"),
        }, label.links);
    }

    [Fact]
    public void The_link_under_a_screen_point_is_found_and_space_between_links_hits_none()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var label = Ui.Label(canvas, "<link=\"a\">AAAA</link>    <link=\"b\">BBBB</link>", 100, 200, 600, 40, size: 20);
        host.Step();

        // Only changes are recorded, so the sweep shrinks to the order of hits. It starts left of
        // the label at x 100 and ends inside its box, which reaches to 700, so the last -1 comes
        // from empty room after the text.
        var seen = new List<int>();
        for (float x = 90; x < 700; x += 1)
        {
            int link = label.FindIntersectingLink(new Vector2(x, 212));
            if (seen.Count == 0 || seen[^1] != link) seen.Add(link);
        }

        Assert.Equal(new[] { -1, 0, -1, 1, -1 }, seen);
        Assert.Equal(0, label.FindIntersectingLink(new Vector2(102, 212)));
        Assert.Equal(-1, label.FindIntersectingLink(new Vector2(102, 300)));
    }

    [Fact]
    public void A_moved_label_answers_for_its_new_place()
    {
        using var host = new HeadlessHost();
        var label = Ui.Label(Ui.Canvas(), "<link=\"a\">AAAA</link>", 0, 0, 300, 40);
        Assert.Equal(0, label.FindIntersectingLink(new Vector2(5, 10)));

        // No frame is stepped after the move, so the hit test has to work from the label's current
        // place and not from one remembered at the last paint.
        label.rectTransform.anchoredPosition = new Vector2(500, 500);

        Assert.Equal(-1, label.FindIntersectingLink(new Vector2(5, 10)));
        Assert.Equal(0, label.FindIntersectingLink(new Vector2(505, 510)));
    }

    [Fact]
    public void Wrapping_breaks_at_spaces_to_the_width_and_alignment_places_each_line()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var label = Ui.Label(canvas, "one two three four five six seven eight", 0, 0, 120, 400, size: 20);
        // preferredWidth is that of the text on one line even though wrapping is on, while
        // preferredHeight does follow the wrapping.
        float oneLine = label.preferredWidth;
        float wrappedHeight = label.preferredHeight;
        label.enableWordWrapping = false;
        float unwrappedHeight = label.preferredHeight;

        Assert.True(oneLine > 120);
        Assert.True(wrappedHeight >= 3 * unwrappedHeight, $"{wrappedHeight} vs one line {unwrappedHeight}");
        label.enableWordWrapping = true;
        // A space at a line's end may hang over the edge, so its advance is not counted; the extra
        // 0.01 allows for float rounding.
        foreach (var ch in Characters(label)) Assert.True(ch.x + (ch.isSpace ? 0 : ch.advance) <= 120.01f, $"{(char)ch.codepoint} at {ch.x}");

        label.text = "short";
        float width = label.preferredWidth;
        // Only the horizontal half of each alignment is checked, by where the caret before the
        // first character stands: the free room 120 - width goes to the right, to both sides or to
        // the left.
        foreach (var (alignment, expectedX) in new[]
                 {
                     (TextAnchor.UpperLeft, 0f), (TextAnchor.MiddleCenter, (120 - width) / 2), (TextAnchor.LowerRight, 120 - width),
                 })
        {
            label.alignment = alignment;
            Assert.Equal(expectedX, label.CaretPlace(0).topLeft.X, 3);
        }
    }

    [Fact]
    public void A_word_wider_than_the_label_breaks_inside_the_word()
    {
        using var host = new HeadlessHost();
        var label = Ui.Label(Ui.Canvas(), "Supercalifragilistic", 0, 0, 60, 400, size: 20);
        label.fitToRect = false; // fitting would shrink and cut it instead
        // The word has no spaces, so any further line can only come from a break between its
        // letters.
        var chars = Characters(label);
        Assert.True(chars.Max(c => c.line) >= 2);
        Assert.All(chars, c => Assert.True(c.x + c.advance <= 60.01f));
    }

    [Fact]
    public void An_inline_picture_takes_room_in_the_line_and_an_unknown_index_takes_none()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var with = Ui.Label(canvas, "Buy 5 <sprite index=0>", 0, 0, 800, 50);
        with.sprites = new[] { OnePixelSprite() };
        var without = Ui.Label(canvas, "Buy 5 <sprite index=3>", 0, 0, 800, 50);
        without.sprites = with.sprites;
        var plain = Ui.Label(canvas, "Buy 5 ", 0, 0, 800, 50);

        // The font size is the builder's default of 20, so the picture has to widen the line by
        // more than one font size.
        Assert.True(with.preferredWidth > plain.preferredWidth + 20);
        Assert.Equal(plain.preferredWidth, without.preferredWidth);
    }

    [Fact]
    public void Text_is_parsed_and_laid_out_once_until_it_changes()
    {
        using var host = new HeadlessHost();
        var label = Ui.Label(Ui.Canvas(), "<b>steady</b> text", 0, 0, 300, 40);
        // Recording is off so that the painter's own list does not allocate, and the first paint,
        // which parses and lays out, runs before the count starts.
        var painter = new RecordingPainter { recording = false };
        label.Paint(painter, label.rectTransform.frame, new Rect(0, 0, 10000, 10000));
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) label.Paint(painter, label.rectTransform.frame, new Rect(0, 0, 10000, 10000));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        label.text = "changed";
        Assert.Equal("changed", label.GetParsedText());
    }

    [Fact]
    public void A_copy_of_a_label_shows_and_hit_tests_its_own_text_at_its_own_place()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var template = Ui.Label(canvas, "<link=\"a\">AAAA</link> plain", 0, 0, 600, 40, size: 20);
        host.Step();
        Assert.Equal(0, template.FindIntersectingLink(new Vector2(2, 12)));

        var copy = EngineObject.Instantiate(template, canvas.transform);
        // The copy moves 300 down, so the same point relative to each label tells whether it
        // answers from its own place or the other's.
        copy.rectTransform.anchoredPosition = new Vector2(0, 300);
        host.Step();

        Assert.Equal("AAAA plain", copy.GetParsedText());
        Assert.Equal(template.links, copy.links);
        Assert.Equal(0, copy.FindIntersectingLink(new Vector2(2, 312)));
        Assert.Equal(-1, copy.FindIntersectingLink(new Vector2(2, 12)));
        Assert.Equal(0, template.FindIntersectingLink(new Vector2(2, 12)));

        // Neither shares what the other parsed.
        copy.text = "<link=\"b\">B</link>";
        template.text = "none";
        Assert.Equal(new[] { new TextLink("b", 0, 1, "B") }, copy.links);
        Assert.Empty(template.links);
        Assert.Equal("none", template.GetParsedText());
    }

    [Fact]
    public void A_controls_tint_dims_coloured_characters_once()
    {
        using var host = new HeadlessHost();
        var label = Ui.Label(Ui.Canvas(), "<color=#FF0000>r</color>p", 0, 0, 300, 40);
        // Half alpha shows whether the tint is applied twice: the red character would then come
        // out at 0.25 instead of 0.5.
        label.tint = new Color(1, 1, 1, 0.5f);
        var painter = new RecordingPainter();
        label.Paint(painter, label.rectTransform.frame, new Rect(0, 0, 10000, 10000));

        var glyphs = painter.calls.Where(c => c.kind == "texture").ToList();
        Assert.Equal(2, glyphs.Count);
        Assert.Equal(new Color(1, 0, 0, 0.5f), glyphs[0].color);
        Assert.Equal(0.5f, glyphs[1].color.a);
    }

    /// <summary>
    /// Returns the placed characters in text order. The empty clip does not stop the layout, and
    /// the paint must come before characterCount and the array are read, or they could describe
    /// older text.
    /// </summary>
    internal static TextChar[] Characters(Text label)
    {
        // Lay out at the label's own size, as drawing does, then read the placed characters.
        label.Paint(new RecordingPainter(), label.rectTransform.frame, new Rect(0, 0, 0, 0));
        // Found by name through reflection, so renaming the private field chars breaks the tests
        // at run time and not at compile time. The array may be longer than the text, hence the
        // cut to characterCount.
        var field = typeof(Text).GetField("chars", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        return ((TextChar[])field.GetValue(label)!).Take(label.characterCount).ToArray();
    }

    /// <summary>
    /// Despite the name the sprite covers a whole 32 × 32 texture, with its pivot in the middle.
    /// </summary>
    internal static Sprite OnePixelSprite() => Sprite.Create(new Texture2D(32, 32), new Rect(0, 0, 32, 32), new Vector2(0.5f, 0.5f));
}
