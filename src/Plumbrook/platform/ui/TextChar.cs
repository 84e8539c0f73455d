namespace Plumbrook.Platform;

/// <summary>One shown character of a label (a glyph, an inline sprite or an icon) with its style and its place.</summary>
internal struct TextChar
{
    public int codepoint;
    public float size, advance;
    public Color color;
    public bool hasColor, underline;
    public FontStyle style;
    public short link, sprite;
    /// <summary>The sprite is one of <see cref="TextIcons"/>, standing for <see cref="codepoint"/>.</summary>
    public bool icon;

    // Placement by the layout, in the label's units from its top-left corner: the em box's left and top.
    public float x, y;
    public int line;

    // Where it was last drawn: the pen's screen x before and after it, in whole pixels.
    public float pen, penEnd;

    // The glyph picture last used to draw it, kept until the pixel size changes.
    public GlyphAtlas? atlas;
    public int glyph;

    public bool isSpace => codepoint is ' ' or '\n' or '\t' or 0xA0 && sprite < 0;
}
