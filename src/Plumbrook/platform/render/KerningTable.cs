using System.Buffers.Binary;

namespace Plumbrook.Platform;

/// <summary>
/// The kerning pairs of a font file's <c>kern</c> table (horizontal pairs, format 0), for the characters of
/// <see cref="GlyphSet"/>: raylib's font loading measures each glyph alone and gives no pairs. Characters are
/// mapped to glyphs through the file's Unicode <c>cmap</c> (format 4). A file without either has no pairs.
/// </summary>
internal sealed class KerningTable
{
    readonly Dictionary<int, float> pairs;

    KerningTable(Dictionary<int, float> pairs) => this.pairs = pairs;

    public static readonly KerningTable None = new(new Dictionary<int, float>());

    public int count => pairs.Count;

    /// <summary>How much closer (negative) or further apart two characters sit, as a fraction of the font size.</summary>
    public float Between(int leftCodepoint, int rightCodepoint) =>
        pairs.Count == 0 ? 0 : pairs.GetValueOrDefault(Key(GlyphSet.IndexOf(leftCodepoint), GlyphSet.IndexOf(rightCodepoint)));

    static int Key(int left, int right) => left << 16 | right;

    /// <summary>Reads the pairs; a damaged or unusual table gives none rather than failing the font.</summary>
    public static KerningTable Read(ReadOnlySpan<byte> file)
    {
        try
        {
            var head = Table(file, "head");
            var cmap = Table(file, "cmap");
            var kern = Table(file, "kern");
            if (head.Length < 20 || cmap.Length < 4 || kern.Length < 4) return None;
            int unitsPerEm = U16(head, 18);
            if (unitsPerEm == 0) return None;
            var indexOfGlyph = GlyphIndexes(cmap);
            if (indexOfGlyph.Count == 0) return None;
            var pairs = new Dictionary<int, float>();
            ReadPairs(kern, indexOfGlyph, 1f / unitsPerEm, pairs);
            return new KerningTable(pairs);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException) { return None; }
    }

    /// <summary>From the font's glyph ids to the indexes of <see cref="GlyphSet"/> whose characters they draw.</summary>
    static Dictionary<int, List<int>> GlyphIndexes(ReadOnlySpan<byte> cmap)
    {
        var map = new Dictionary<int, List<int>>();
        var sub = UnicodeBmpSubtable(cmap);
        if (sub.IsEmpty) return map;
        var codepoints = GlyphSet.codepoints;
        for (int i = 0; i < codepoints.Length; i++)
        {
            int glyph = GlyphOf(sub, codepoints[i]);
            if (glyph == 0) continue;
            if (!map.TryGetValue(glyph, out var list)) map[glyph] = list = new List<int>(1);
            list.Add(i);
        }
        return map;
    }

    /// <summary>The format 4 subtable for Unicode (Windows Unicode BMP, else a Unicode platform one).</summary>
    static ReadOnlySpan<byte> UnicodeBmpSubtable(ReadOnlySpan<byte> cmap)
    {
        int n = U16(cmap, 2), found = -1;
        for (int i = 0; i < n; i++)
        {
            int platform = U16(cmap, 4 + 8 * i), encoding = U16(cmap, 6 + 8 * i);
            int offset = (int)U32(cmap, 8 + 8 * i);
            if (U16(cmap, offset) != 4) continue;
            if (platform == 3 && encoding == 1) return cmap[offset..];
            if (platform == 0 && found < 0) found = offset;
        }
        return found >= 0 ? cmap[found..] : ReadOnlySpan<byte>.Empty;
    }

    static int GlyphOf(ReadOnlySpan<byte> sub, int codepoint)
    {
        if (sub.Length < 14 || codepoint > 0xFFFF) return 0;
        int segments = U16(sub, 6) / 2;
        int ends = 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, offsets = deltas + 2 * segments;
        for (int s = 0; s < segments; s++)
        {
            if (codepoint > U16(sub, ends + 2 * s)) continue;
            int start = U16(sub, starts + 2 * s);
            if (codepoint < start) return 0;
            int delta = U16(sub, deltas + 2 * s), rangeOffset = U16(sub, offsets + 2 * s);
            if (rangeOffset == 0) return (codepoint + delta) & 0xFFFF;
            int at = offsets + 2 * s + rangeOffset + 2 * (codepoint - start);
            int glyph = U16(sub, at);
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }
        return 0;
    }

    static void ReadPairs(ReadOnlySpan<byte> kern, Dictionary<int, List<int>> indexOfGlyph, float perUnit, Dictionary<int, float> pairs)
    {
        if (U16(kern, 0) != 0) return; // only the common (version 0) layout
        int tables = U16(kern, 2), at = 4;
        for (int t = 0; t < tables; t++)
        {
            int length = U16(kern, at + 2), coverage = U16(kern, at + 4);
            bool horizontalFormat0 = (coverage & 0xFF07) == 0x0001; // format 0, horizontal, not minimums or cross-stream
            if (horizontalFormat0)
            {
                int n = U16(kern, at + 6);
                for (int p = 0; p < n; p++)
                {
                    int entry = at + 14 + 6 * p;
                    int left = U16(kern, entry), right = U16(kern, entry + 2);
                    short value = (short)U16(kern, entry + 4);
                    if (value == 0 || !indexOfGlyph.TryGetValue(left, out var lefts) || !indexOfGlyph.TryGetValue(right, out var rights))
                        continue;
                    foreach (int l in lefts)
                        foreach (int r in rights)
                            pairs[Key(l, r)] = value * perUnit;
                }
            }
            at += length; // a lone subtable's 16-bit length may have overflowed; only a following one needs it
        }
    }

    /// <summary>A table of the file by its tag; empty when the file has none.</summary>
    static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> file, string tag)
    {
        int n = U16(file, 4);
        for (int i = 0; i < n; i++)
        {
            int record = 12 + 16 * i;
            if (file[record] != tag[0] || file[record + 1] != tag[1] || file[record + 2] != tag[2] || file[record + 3] != tag[3])
                continue;
            int offset = (int)U32(file, record + 8), length = (int)U32(file, record + 12);
            return file.Slice(offset, length);
        }
        return ReadOnlySpan<byte>.Empty;
    }

    static int U16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data.Slice(at, 2));

    static uint U32(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt32BigEndian(data.Slice(at, 4));
}
