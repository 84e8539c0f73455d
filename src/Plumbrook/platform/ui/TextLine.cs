namespace Plumbrook.Platform;

/// <summary>One line of a laid-out label: its characters [start, end), width, top and height, in label units.</summary>
internal struct TextLine
{
    public int start, end;
    public float width, top, height, baseline;

    /// <summary>
    /// How the line is put on whole pixels at <see cref="pixelScale"/> (0: not yet worked out): the bias added to
    /// each glyph's advance before rounding it, what each space and each letter inside a word takes up of the
    /// rounding, and what is left (laid-out width less drawn width, in pixels).
    /// </summary>
    public float pixelScale, roundingBias, perSpace, perGlyph, rest;
}
