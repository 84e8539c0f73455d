using System.Numerics;

namespace Plumbrook.Platform;

/// <summary>
/// A text label with rich text (see <see cref="RichTextParser"/> for the tags), wrapping and alignment. The text
/// is parsed once per change and laid out once per change of text or rectangle size; drawing reuses the result.
/// Links keep their id and the characters they cover; <see cref="FindIntersectingLink"/> finds the one under a
/// screen point. Inline pictures come from <see cref="sprites"/>.
/// </summary>
public class Text : Graphic
{
    static readonly RichTextParser parser = new();

    string textValue = "";
    float fontSizeValue = 36, lineSpacingValue = 1;
    FontStyle fontStyleValue;
    TextAnchor alignmentValue = TextAnchor.UpperLeft;
    bool wrapValue = true, richTextValue = true;
    Sprite[] spritesValue = Array.Empty<Sprite>();

    TextChar[] chars = Array.Empty<TextChar>();
    TextLine[]? lines = Array.Empty<TextLine>();
    List<TextLink> linkList = new();
    int charCount;
    string shownText = "";
    bool parsed, laidOut;
    Vector2 laidOutSize;
    TextLayout.Result layout;
    float preferredWidthCache = -1, preferredHeightCache = -1, preferredHeightForWidth = float.NaN;

    // Fitting: the share the characters are shrunk to, and the end an ellipsis replaced (with what it replaced).
    float fitScale = 1;
    int fullCount = -1, cutAt;
    TextChar cutChar;

    /// <summary>
    /// Whether text too large for its rectangle is made to fit: wrapped (when wrapping), then shrunk down to
    /// <see cref="minimumFitScale"/> of its size, then cut with an ellipsis. Off, it runs over the rectangle.
    /// </summary>
    public bool fitToRect = true;

    /// <summary>The smallest share of its size that fitting shrinks text to before cutting it.</summary>
    public float minimumFitScale = 0.75f;

    /// <summary>Whether the text shows smaller than its size, or cut, to fit its rectangle (as last laid out).</summary>
    public bool isFitted => fitScale != 1 || fullCount >= 0;

    public string text
    {
        get => textValue;
        set
        {
            value ??= "";
            if (value == textValue) return;
            textValue = value;
            Changed();
        }
    }

    /// <summary>The font size in canvas units.</summary>
    public float fontSize
    {
        get => fontSizeValue;
        set { if (fontSizeValue != value) { fontSizeValue = Math.Max(1, value); Changed(); } }
    }

    public FontStyle fontStyle
    {
        get => fontStyleValue;
        set { if (fontStyleValue != value) { fontStyleValue = value; Changed(); } }
    }

    public TextAnchor alignment
    {
        get => alignmentValue;
        set { if (alignmentValue != value) { alignmentValue = value; laidOut = false; } }
    }

    /// <summary>Wraps at spaces to the rectangle's width (and mid-word when a word alone is too wide).</summary>
    public bool enableWordWrapping
    {
        get => wrapValue;
        set { if (wrapValue != value) { wrapValue = value; Changed(); } }
    }

    /// <summary>Whether tags are read; off, the text is shown exactly as written.</summary>
    public bool richText
    {
        get => richTextValue;
        set { if (richTextValue != value) { richTextValue = value; Changed(); } }
    }

    /// <summary>Line pitch as a multiple of the normal pitch.</summary>
    public float lineSpacing
    {
        get => lineSpacingValue;
        set { if (lineSpacingValue != value) { lineSpacingValue = value; Changed(); } }
    }

    /// <summary>The label's inline pictures, shown by &lt;sprite index=N&gt;.</summary>
    public Sprite[] sprites
    {
        get => spritesValue;
        set { spritesValue = value ?? Array.Empty<Sprite>(); Changed(); }
    }

    /// <summary>The links of the text in order.</summary>
    public IReadOnlyList<TextLink> links
    {
        get
        {
            EnsureParsed();
            return linkList;
        }
    }

    /// <summary>The text as shown: without tags, an inline picture as U+FFFC.</summary>
    public string GetParsedText()
    {
        EnsureParsed();
        return shownText;
    }

    /// <summary>The width the text takes on one line per paragraph, in canvas units.</summary>
    public float preferredWidth
    {
        get
        {
            EnsureParsed();
            Unfit();
            if (preferredWidthCache < 0)
            {
                TextLine[]? none = null;
                preferredWidthCache = TextLayout.BreakLines(chars, charCount, float.PositiveInfinity, fontSizeValue,
                    lineSpacingValue, baselineRatio, ref none).width;
            }
            return preferredWidthCache;
        }
    }

    /// <summary>The height the text takes at the rectangle's current width.</summary>
    public float preferredHeight
    {
        get
        {
            EnsureParsed();
            Unfit();
            float width = wrapValue ? rectTransform.rect.width : float.PositiveInfinity;
            if (preferredHeightCache < 0 || width != preferredHeightForWidth)
            {
                TextLine[]? none = null;
                preferredHeightCache = TextLayout.BreakLines(chars, charCount, width, fontSizeValue, lineSpacingValue,
                    baselineRatio, ref none).height;
                preferredHeightForWidth = width;
            }
            return preferredHeightCache;
        }
    }

    /// <summary>The index of the link under a screen point, or −1 when the point hits no link.</summary>
    public int FindIntersectingLink(Vector2 screenPoint)
    {
        if (!isActiveAndEnabled) return -1;
        var f = rectTransform.frame;
        EnsureLayout(f.size);
        var p = f.ToLocal(screenPoint);
        for (int i = 0; i < charCount; i++)
        {
            ref var ch = ref chars[i];
            if (ch.link < 0) continue;
            ref var line = ref lines![ch.line];
            if (p.X >= ch.x && p.X < ch.x + ch.advance && p.Y >= line.top && p.Y < line.top + line.height) return ch.link;
        }
        return -1;
    }

    /// <summary>For a caret before the character at <paramref name="index"/>: its top-left and height, in label units.</summary>
    internal (Vector2 topLeft, float height) CaretPlace(int index)
    {
        var f = rectTransform.frame;
        EnsureLayout(f.size);
        var l = lines!;
        if (charCount == 0) return (new Vector2(f.size.X * ((int)alignmentValue % 3 * 0.5f), l[0].top), l[0].height);
        if (index < charCount)
        {
            ref var ch = ref chars[index];
            return (new Vector2(ch.x, l[ch.line].top), l[ch.line].height);
        }
        ref var last = ref chars[charCount - 1];
        var lastLine = l[layout.lineCount - 1];
        if (last.codepoint == '\n')
            return (new Vector2(f.size.X * ((int)alignmentValue % 3 * 0.5f), lastLine.top), lastLine.height);
        return (new Vector2(last.x + last.advance, l[last.line].top), l[last.line].height);
    }

    internal int characterCount
    {
        get
        {
            EnsureParsed();
            return charCount;
        }
    }

    static float baselineRatio => SystemFonts.For(FontStyle.Normal).face.baseline;

    void Changed()
    {
        parsed = false;
        laidOut = false;
        RectTransform.NoteLayoutChanged(this);
    }

    void EnsureParsed()
    {
        if (parsed) return;
        var settings = new RichTextParser.Settings
        {
            fontSize = fontSizeValue, fontStyle = fontStyleValue, richText = richTextValue, sprites = spritesValue,
        };
        charCount = parser.Parse(textValue, settings, ref chars, linkList, out shownText);
        fitScale = 1;
        fullCount = -1;
        parsed = true;
        laidOut = false;
        preferredWidthCache = preferredHeightCache = -1;
    }

    void EnsureLayout(Vector2 size)
    {
        EnsureParsed();
        if (laidOut && size == laidOutSize) return;
        float ratio = baselineRatio;
        Unfit();
        BreakLines(size.X, ratio);
        if (fitToRect && size.X > 0 && size.Y > 0 && !Fits(size)) Fit(size, ratio);
        TextLayout.Place(chars, lines!, layout, size.X, size.Y, alignmentValue, ratio);
        for (int i = 0; i < charCount; i++) chars[i].atlas = null;
        laidOut = true;
        laidOutSize = size;
    }

    void BreakLines(float width, float ratio) =>
        layout = TextLayout.BreakLines(chars, charCount, wrapValue ? width : float.PositiveInfinity, fontSizeValue * fitScale,
            lineSpacingValue, ratio, ref lines);

    /// <summary>Small slack for rounding, and the air a line keeps below its glyphs, which may hang over the rectangle.</summary>
    bool Fits(Vector2 size) =>
        layout.width <= size.X + FitSlack && layout.height - LineAir() <= size.Y + FitSlack &&
        (!wrapValue || LongestWord() <= size.X + FitSlack);

    /// <summary>The widest run of characters between spaces: a word wider than the rectangle would be broken, not wrapped.</summary>
    float LongestWord()
    {
        float longest = 0, word = 0;
        for (int i = 0; i < charCount; i++)
        {
            if (chars[i].isSpace) word = 0;
            else word += chars[i].advance;
            if (word > longest) longest = word;
        }
        return longest;
    }

    const float FitSlack = 0.5f;

    float LineAir() => (TextLayout.LineHeightFactor - 1) * fontSizeValue * fitScale * lineSpacingValue;

    /// <summary>Shrinks in steps down to the minimum; what still does not fit ends in an ellipsis where the room ends.</summary>
    void Fit(Vector2 size, float ratio)
    {
        for (float share = 1 - FitStep; share >= minimumFitScale - 1e-3f; share -= FitStep)
        {
            ScaleChars(share / fitScale);
            fitScale = share;
            BreakLines(size.X, ratio);
            if (Fits(size)) return;
        }
        CutWithEllipsis(size, ratio);
    }

    const float FitStep = 0.05f;

    void CutWithEllipsis(Vector2 size, float ratio)
    {
        // A word too wide for the rectangle is cut at its end instead of broken onto the next line.
        if (wrapValue && LongestWord() > size.X + FitSlack) BreakLines(float.PositiveInfinity, ratio);
        var l = lines!;
        int last = 0;
        while (last + 1 < layout.lineCount && l[last + 1].top + l[last + 1].height - LineAir() <= size.Y + FitSlack) last++;
        ref var line = ref l[last];
        var face = SystemFonts.For(chars[line.start].style).face;
        float room = size.X, x = 0;
        int cut = line.start;
        while (cut < line.end && cut < charCount)
        {
            float ellipsis = face.Advance(Ellipsis) * chars[cut].size;
            if (x + chars[cut].advance + ellipsis > room) break;
            x += chars[cut].advance;
            cut++;
        }
        while (cut > line.start && chars[cut - 1].isSpace) cut--;
        if (cut >= charCount) return;
        var shape = chars[Math.Max(line.start, cut - 1)];
        cutAt = cut;
        cutChar = chars[cut];
        fullCount = charCount;
        chars[cut] = shape with
        {
            codepoint = Ellipsis,
            advance = face.Advance(Ellipsis) * shape.size,
            sprite = -1,
            icon = false,
            link = -1,
            underline = false,
            atlas = null,
        };
        charCount = cut + 1;
        BreakLines(size.X, ratio);
    }

    const int Ellipsis = 0x2026;

    void ScaleChars(float factor)
    {
        for (int i = 0; i < charCount; i++)
        {
            chars[i].size *= factor;
            chars[i].advance *= factor;
        }
    }

    /// <summary>The characters as parsed again, before anything was shrunk or cut to fit.</summary>
    void Unfit()
    {
        if (!isFitted) return;
        if (fullCount >= 0)
        {
            chars[cutAt] = cutChar;
            charCount = fullCount;
            fullCount = -1;
        }
        if (fitScale != 1) ScaleChars(1 / fitScale);
        fitScale = 1;
        laidOut = false;
    }

    internal override bool TryGetLayoutSize(int axis, out float min, out float preferred)
    {
        min = 0;
        preferred = axis == 0 ? preferredWidth : preferredHeight;
        return true;
    }

    internal override void Paint(IUiPainter painter, in UIFrame frame, Rect clip)
    {
        var baseColor = drawColor;
        if (baseColor.a <= 0) return;
        EnsureLayout(frame.size);
        float scale = frame.scale.Y;
        // Each line starts on a whole pixel and moves on by each character's advance rounded to whole pixels, so
        // the same pair of letters keeps the same gap along the line. A space keeps the font's width to within a
        // pixel; what the rounding leaves over a pixel is shared among the letters inside words, and what is left
        // below it shifts the line by its alignment, so centred and right-aligned text stays where it was laid out.
        float pen = 0, perSpace = 0, perGlyph = 0, bias = 0, spaceCarry = 0, glyphCarry = 0;
        int penLine = -1;
        for (int i = 0; i < charCount; i++)
        {
            ref var ch = ref chars[i];
            if (ch.line != penLine)
            {
                penLine = ch.line;
                ref var line = ref lines![penLine];
                if (line.pixelScale != scale) PutOnPixels(ref line, scale);
                (bias, perSpace, perGlyph, spaceCarry, glyphCarry) = (line.roundingBias, line.perSpace, line.perGlyph, 0, 0);
                pen = MathF.Round(frame.ToScreen(new Vector2(ch.x, 0)).X + line.rest * ((int)alignmentValue % 3 * 0.5f));
            }
            ch.pen = pen;
            if (ch.sprite >= 0) PaintSprite(painter, frame, clip, ref ch, CharColor(ch, baseColor), pen);
            else if (!ch.isSpace)
            {
                var choice = SystemFonts.For(ch.style);
                float k = EnsureAtlas(ref ch, choice, ch.size * scale);
                PaintGlyph(painter, frame, clip, ref ch, CharColor(ch, baseColor), choice, k, pen);
            }
            // Each takes its share as whole pixels, carrying the fraction on to the next of its kind.
            if (ch.isSpace) pen += MathF.Round(ch.advance * scale) + Share(ref spaceCarry, perSpace);
            else if (EndsWord(i)) pen += MathF.Round(ch.advance * scale + bias);
            else pen += MathF.Round(ch.advance * scale + bias) + Share(ref glyphCarry, perGlyph);
            ch.penEnd = pen;
        }
        PaintUnderlines(painter, frame, baseColor);
    }

    /// <summary>
    /// A tagged colour keeps its own hue, tinted by the control, and takes the label's alpha (which already
    /// holds the tint's alpha, so that is not applied twice).
    /// </summary>
    Color CharColor(in TextChar ch, Color baseColor) =>
        ch.hasColor ? ch.color * new Color(tint.r, tint.g, tint.b, baseColor.a) : baseColor;

    static float Share(ref float carry, float each)
    {
        carry += each;
        float whole = MathF.Round(carry);
        carry -= whole;
        return whole;
    }

    /// <summary>The last letter before a space: the gap to the next word is the space's alone.</summary>
    bool EndsWord(int i) => i + 1 < charCount && chars[i + 1].isSpace && chars[i + 1].line == chars[i].line;

    /// <summary>
    /// Picks how the line's glyph advances round (one bias for all, so letters that repeat round alike) and how
    /// many pixels its spaces give or take, a pixel each at most, weighing what each costs the eye: a space off
    /// the font's width shows, a line a pixel off its place hardly; more than that, on a line of words, is shared
    /// among the letters inside them. Leaving it all to the spaces had made a title's only space twice as
    /// wide.
    /// </summary>
    void PutOnPixels(ref TextLine line, float scale)
    {
        int end = line.end;
        while (end > line.start && chars[end - 1].isSpace) end--;
        float exact = 0, narrower = 0, bestCost = float.MaxValue, bestRest = 0;
        int spaces = 0, inWords = 0;
        for (int i = line.start; i < end; i++)
        {
            float advance = chars[i].advance * scale;
            exact += advance;
            if (!chars[i].isSpace)
            {
                if (!EndsWord(i)) inWords++;
                continue;
            }
            spaces++;
            // Narrower than the font only by what rounding up gave it, so words never run together.
            narrower += MathF.Round(advance) - MathF.Floor(advance);
        }
        line.pixelScale = scale;
        for (int step = -BiasSteps; step <= BiasSteps; step++)
        {
            float bias = step * 0.45f / BiasSteps, rounded = 0, off = 0;
            for (int i = line.start; i < end; i++)
            {
                float advance = chars[i].advance * scale;
                if (chars[i].isSpace) rounded += MathF.Round(advance);
                else
                {
                    float whole = MathF.Round(advance + bias);
                    rounded += whole;
                    off += MathF.Abs(whole - advance);
                }
            }
            for (float bySpaces = -narrower; bySpaces <= spaces; bySpaces++)
            {
                float rest = exact - rounded - bySpaces;
                float cost = RestCost(rest) + 0.5f * MathF.Abs(bySpaces) + 0.1f * off;
                if (cost >= bestCost) continue;
                bestCost = cost;
                bestRest = rest;
                line.roundingBias = bias;
                line.perSpace = spaces > 0 ? bySpaces / spaces : 0;
            }
        }
        // A single word keeps its rhythm and only moves; a long line of words would run over its box.
        float byLetters = MathF.Abs(bestRest) > RestLeft && spaces > 0 && inWords > 0 ? MathF.Round(bestRest) : 0;
        line.perGlyph = inWords > 0 ? byLetters / inWords : 0;
        line.rest = bestRest - byLetters;
    }

    /// <summary>
    /// A pixel off its place hardly shows; past that, the whole pixels go to pairs of letters, each of which shows
    /// more than a space a pixel wider. Rather short than long: a line drawn longer than laid out may run over
    /// its box.
    /// </summary>
    static float RestCost(float rest)
    {
        float off = MathF.Abs(rest), byLetters = off > RestLeft ? MathF.Round(off) : 0;
        return 0.8f * byLetters + 0.3f * MathF.Abs(off - byLetters) * (rest < 0 ? 1.5f : 1);
    }

    const float RestLeft = 1;

    const int BiasSteps = 22;

    /// <summary>
    /// The glyph pictures rendered at the size drawn; the factor from the atlas to the screen, one (whole pixels)
    /// unless only raylib's built-in font is at hand.
    /// </summary>
    static float EnsureAtlas(ref TextChar ch, SystemFonts.Choice choice, float pixels)
    {
        int size = (int)MathF.Round(pixels);
        if (ch.atlas == null || ch.atlas.pixelSize != size && !choice.face.isBuiltin)
        {
            ch.atlas = choice.face.Atlas(size);
            ch.glyph = GlyphSet.IndexOf(ch.codepoint);
        }
        return choice.face.isBuiltin || ch.atlas.pixelSize != size ? pixels / ch.atlas.pixelSize : 1;
    }

    void PaintGlyph(IUiPainter painter, in UIFrame frame, Rect clip, ref TextChar ch, Color color, SystemFonts.Choice choice,
        float k, float pen)
    {
        var atlas = ch.atlas!;
        var source = atlas.sources[ch.glyph];
        var offset = atlas.offsets[ch.glyph];
        float top = frame.ToScreen(new Vector2(ch.x, ch.y)).Y + offset.Y * k;
        var dest = new Rect(MathF.Round(pen + offset.X * k), MathF.Round(top), source.width * k, source.height * k);
        if (!dest.Overlaps(clip)) return;
        float skew = choice.fakeItalic ? 0.2f : 0f;
        painter.DrawTexture(atlas.texture, source, dest, color, skew);
        if (choice.fakeBold)
        {
            dest.x += MathF.Max(1, MathF.Round(ch.size * frame.scale.Y / 24));
            painter.DrawTexture(atlas.texture, source, dest, color, skew);
        }
    }

    void PaintSprite(IUiPainter painter, in UIFrame frame, Rect clip, ref TextChar ch, Color color, float pen)
    {
        var sprite = ch.icon ? TextIcons.Get(ch.sprite) : spritesValue[ch.sprite];
        var topLeft = frame.ToScreen(new Vector2(ch.x, ch.y));
        float h = ch.size * frame.scale.Y, w = h * sprite.rect.width / sprite.rect.height;
        var dest = new Rect(pen, MathF.Round(topLeft.Y), w, h);
        if (!dest.Overlaps(clip)) return;
        var white = new Color(tint.r, tint.g, tint.b, color.a);
        painter.DrawTexture(sprite.texture, sprite.rect, dest, white, 0);
    }

    /// <summary>One line per run of underlined characters on a line, under the glyphs where they were drawn.</summary>
    void PaintUnderlines(IUiPainter painter, in UIFrame frame, Color baseColor)
    {
        for (int i = 0; i < charCount; i++)
        {
            if (!chars[i].underline) continue;
            int start = i;
            while (i + 1 < charCount && chars[i + 1].underline && chars[i + 1].line == chars[start].line) i++;
            // A link broken over two lines leaves its space at the end of the first, where nothing follows.
            int end = i;
            while (end > start && chars[end].isSpace) end--;
            ref var first = ref chars[start];
            ref var last = ref chars[end];
            var line = lines![first.line];
            float thickness = MathF.Max(1, MathF.Round(first.size * 0.06f * frame.scale.Y));
            float y = frame.ToScreen(new Vector2(0, line.baseline + first.size * 0.08f)).Y;
            var color = CharColor(first, baseColor);
            painter.FillRect(new Rect(first.pen, MathF.Round(y), last.penEnd - first.pen, thickness), color, 0);
        }
    }

    // The template is parsed once; its copies start from its characters (copied like any array field) instead of
    // parsing the same text again.
    internal override void BeforeCopy() => EnsureParsed();

    internal override void ResetForCopy()
    {
        base.ResetForCopy();
        lines = Array.Empty<TextLine>();
        laidOut = false;
    }
}
