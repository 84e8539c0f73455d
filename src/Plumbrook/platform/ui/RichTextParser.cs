/*
 * Turns one label's text into an array of TextChar, a list of links and the plain text shown.
 * Parse walks the string once: a recognised tag changes the current state through ApplyTag, and
 * other characters go to Add, which stamps that state, an advance and kerning onto a new entry.
 * The state lives in fields that Parse resets at its start, so an instance can be reused for text
 * after text but holds only one parse at a time.
 */
using System.Globalization;
using System.Text;

namespace Plumbrook.Platform;

/// <summary>
/// Turns a label's text into styled characters. Tags: &lt;b&gt;, &lt;i&gt;, &lt;u&gt;, &lt;size=N&gt; (units or N%),
/// &lt;color=#RRGGBB&gt; / #RRGGBBAA / a name, &lt;link="id"&gt;, &lt;sprite index=N&gt; (or &lt;sprite=N&gt;) and &lt;br&gt;,
/// each closed by its &lt;/tag&gt;. Anything else in angle brackets is shown as written.
/// </summary>
internal sealed class RichTextParser
{
    readonly List<float> sizes = new();
    readonly List<Color> colors = new();
    readonly StringBuilder plain = new();

    /// <summary>
    /// The caller's buffer while Parse runs; Add may swap it for a larger one, so Parse hands it
    /// back through its ref parameter.
    /// </summary>
    TextChar[] chars = Array.Empty<TextChar>();
    /// <summary>
    /// The style fields count nesting, so in "&lt;b&gt;&lt;b&gt;x&lt;/b&gt;y&lt;/b&gt;" the y is
    /// still bold. openLink is an index into the links list, or -1 outside a link.
    /// </summary>
    int count, bold, italic, underline, openLink, openLinkPlainStart;
    float baseSize;

    public struct Settings
    {
        public float fontSize;
        public FontStyle fontStyle;
        public bool richText;
        public Sprite[] sprites;
    }

    /// <summary>Parses into <paramref name="buffer"/> (grown when needed) and returns the number of characters.</summary>
    public int Parse(string text, in Settings settings, ref TextChar[] buffer, List<TextLink> links, out string shown)
    {
        // A text never gives more characters than it has, so one allocation holds it (still doubling for a text
        // that grows a little each frame).
        if (buffer.Length < text.Length) buffer = new TextChar[Math.Max(text.Length, buffer.Length * 2)];
        chars = buffer;
        count = 0;
        // The label's own style counts as one open tag, so a "</b>" in a bold label makes the rest
        // regular.
        bold = (settings.fontStyle & FontStyle.Bold) != 0 ? 1 : 0;
        italic = (settings.fontStyle & FontStyle.Italic) != 0 ? 1 : 0;
        underline = 0;
        openLink = -1;
        baseSize = settings.fontSize;
        sizes.Clear();
        colors.Clear();
        plain.Clear();
        links.Clear();
        var sprites = settings.sprites;
        for (int i = 0; i < text.Length;)
        {
            char c = text[i];
            if (settings.richText && c == '<')
            {
                // When the tag is refused, only the '<' is added as text and the scan resumes
                // right after it. In "1 < 2 <b>x" the first try reads "2 <b" and fails, yet the
                // real tag is still found later.
                int close = text.IndexOf('>', i + 1);
                if (close > i && ApplyTag(text.AsSpan(i + 1, close - i - 1), links, sprites))
                {
                    i = close + 1;
                    continue;
                }
            }
            int codepoint = c;
            // A surrogate pair becomes one entry; half a pair on its own is added as it stands.
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                codepoint = char.ConvertToUtf32(c, text[i + 1]);
                i += 2;
            }
            else i++;
            // Dropping '\r' makes "\r\n" a single line break.
            if (codepoint == '\r') continue;
            Add(codepoint, -1, sprites);
        }
        // A link without its closing tag runs to the end of the text.
        if (openLink >= 0) CloseLink(links);
        buffer = chars;
        // Text without tags shows as it is: reusing it spares a copy each time a label changes (a balloon types every frame).
        shown = plain.Equals(text.AsSpan()) ? text : plain.ToString();
        return count;
    }

    float size => sizes.Count > 0 ? sizes[^1] : baseSize;

    FontStyle style => (bold > 0 ? FontStyle.Bold : 0) | (italic > 0 ? FontStyle.Italic : 0);

    /// <summary>
    /// Takes a sprite index from a tag, or -1 for text. The size, style, colour and link are those
    /// in force at this moment, so tags have to be applied before the characters they cover.
    /// </summary>
    void Add(int codepoint, int sprite, Sprite[] sprites)
    {
        if (count == chars.Length) Array.Resize(ref chars, Math.Max(16, chars.Length * 2));
        float s = size;
        var st = style;
        float advance;
        bool icon = false;
        // A text character may have an icon of its own. Its index then refers to TextIcons rather
        // than the label's sprites, which is what the icon flag records.
        if (sprite < 0 && TextIcons.IndexOf(codepoint) is var iconIndex and >= 0)
        {
            sprite = iconIndex;
            icon = true;
        }
        if (sprite >= 0)
        {
            var r = (icon ? TextIcons.Get(sprite) : sprites[sprite]).rect;
            // The picture is as high as the font size and keeps its proportions, plus 5% room:
            // size 20 with a 32 by 16 sprite advances 20 * 2 * 1.05 = 42.
            advance = s * (r.width / r.height) * 1.05f;
        }
        else if (codepoint is '\n') advance = 0;
        else if (codepoint == '\t') advance = 4 * s * SystemFonts.For(st).face.Advance(' ');
        else advance = s * SystemFonts.For(st).face.Advance(codepoint);
        // Must come before the new entry is stored, because Kern takes the last stored entry as
        // the left half of the pair.
        if (sprite < 0) Kern(codepoint, s, st);
        chars[count++] = new TextChar
        {
            codepoint = sprite >= 0 && !icon ? 0 : codepoint, sprite = (short)sprite, icon = icon, size = s, advance = advance,
            style = st, underline = underline > 0, link = (short)openLink,
            hasColor = colors.Count > 0, color = colors.Count > 0 ? colors[^1] : default,
        };
        // A tag's sprite holds one place in the plain text. Code points above 0xFFFF take two, so
        // plain.Length can differ from count and links track both.
        if (sprite >= 0 && !icon) plain.Append('\uFFFC');
        else if (codepoint > 0xFFFF) plain.Append(char.ConvertFromUtf32(codepoint));
        else plain.Append((char)codepoint);
    }

    /// <summary>Moves the character before closer to this one (or further) as the font's pairs say, within one style and size.</summary>
    void Kern(int codepoint, float s, FontStyle st)
    {
        if (count == 0) return;
        ref var before = ref chars[count - 1];
        if (before.sprite >= 0 || before.codepoint == '\n' || codepoint == '\n' || before.style != st || before.size != s) return;
        before.advance += s * SystemFonts.For(st).face.Kerning(before.codepoint, codepoint);
    }

    /// <summary>
    /// Returns true when the tag is used up, false to have it shown as written. Names match by
    /// exact case, so "&lt;B&gt;" is shown. A stray closing tag is swallowed, and the counters stop
    /// at 0 so that it can't cancel a later opening tag.
    /// </summary>
    bool ApplyTag(ReadOnlySpan<char> tag, List<TextLink> links, Sprite[] sprites)
    {
        tag = tag.Trim();
        switch (tag)
        {
            case "b": bold++; return true;
            case "/b": bold = Math.Max(0, bold - 1); return true;
            case "i": italic++; return true;
            case "/i": italic = Math.Max(0, italic - 1); return true;
            case "u": underline++; return true;
            case "/u": underline = Math.Max(0, underline - 1); return true;
            case "/size": if (sizes.Count > 0) sizes.RemoveAt(sizes.Count - 1); return true;
            case "/color": if (colors.Count > 0) colors.RemoveAt(colors.Count - 1); return true;
            case "/link": if (openLink >= 0) CloseLink(links); return true;
            case "br": Add('\n', -1, sprites); return true;
        }
        if (TryValue(tag, "size", out var sizeText)) return TrySize(sizeText);
        if (TryValue(tag, "color", out var colorText))
        {
            if (!Color.TryParseHtmlString(colorText.ToString(), out var color)) return false;
            colors.Add(color);
            return true;
        }
        if (TryValue(tag, "link", out var id))
        {
            // Links don't nest: a new one ends the one still open.
            if (openLink >= 0) CloseLink(links);
            openLink = links.Count;
            openLinkPlainStart = plain.Length;
            // Added at once, with no length or text yet, so that the index stored in its
            // characters is valid; CloseLink fills in the rest.
            links.Add(new TextLink(id.ToString(), count, 0, ""));
            return true;
        }
        if (tag.StartsWith("sprite")) return TrySprite(tag["sprite".Length..], sprites);
        return false;
    }

    bool TrySize(ReadOnlySpan<char> text)
    {
        bool percent = text.EndsWith("%");
        if (percent) text = text[..^1];
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || value <= 0)
            return false;
        // A percentage is taken of the size in force, so it compounds: with base 20, 50% gives 10
        // and another 50% inside it gives 5.
        sizes.Add(percent ? size * value / 100f : value);
        return true;
    }

    /// <summary>"=N" or " index=N"; an index outside the sprite set shows nothing.</summary>
    bool TrySprite(ReadOnlySpan<char> rest, Sprite[] sprites)
    {
        rest = rest.Trim();
        if (rest.StartsWith("index")) rest = rest["index".Length..].TrimStart();
        if (!rest.StartsWith("=")) return false;
        var number = Unquote(rest[1..].Trim());
        // NumberStyles.None accepts digits only, so "-1" is refused here and the index needs no
        // check against 0 below.
        if (!int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out int index)) return false;
        if (index < sprites.Length && sprites[index] != null) Add(0, index, sprites);
        return true;
    }

    void CloseLink(List<TextLink> links)
    {
        var link = links[openLink];
        links[openLink] = link with
        {
            characterCount = count - link.firstCharacterIndex,
            text = plain.ToString(openLinkPlainStart, plain.Length - openLinkPlainStart),
        };
        openLink = -1;
    }

    /// <summary>Matches "name=value" (value optionally in quotes) and gives the value.</summary>
    static bool TryValue(ReadOnlySpan<char> tag, string name, out ReadOnlySpan<char> value)
    {
        value = default;
        if (!tag.StartsWith(name) || tag.Length <= name.Length) return false;
        var rest = tag[name.Length..].TrimStart();
        // Demanding '=' right after the name keeps "sizes=3" from passing as "size", while "size =
        // 3" still matches.
        if (rest.Length == 0 || rest[0] != '=') return false;
        value = Unquote(rest[1..].Trim());
        return value.Length > 0;
    }

    /// <summary>
    /// Strips one pair of equal quotes; the length test keeps a lone quote mark from pairing with
    /// itself.
    /// </summary>
    static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) =>
        v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;
}
