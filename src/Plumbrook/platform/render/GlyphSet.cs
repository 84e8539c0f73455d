namespace Plumbrook.Platform;

/// <summary>
/// The characters the app can show: ASCII, Latin-1, Latin Extended-A, and the punctuation, currency signs,
/// arrows and symbols its screens use. Anything else shows as a question mark.
/// </summary>
internal static class GlyphSet
{
    public static readonly int[] codepoints = Build();
    static readonly Dictionary<int, int> extra = new();
    static readonly int[] direct = new int[0x180];
    static readonly int question;

    static GlyphSet()
    {
        Array.Fill(direct, -1);
        for (int i = 0; i < codepoints.Length; i++)
        {
            int c = codepoints[i];
            if (c < direct.Length) direct[c] = i;
            else extra[c] = i;
        }
        question = direct['?'];
    }

    static int[] Build()
    {
        var list = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (int c = 0xA0; c <= 0x17F; c++) list.Add(c);
        list.AddRange(new[]
        {
            0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x2030, 0x2039, 0x203A,
            0x20AC, 0x20A4, 0x20B9, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2194, 0x21BB, 0x2212, 0x2605, 0x2606,
            0x2713, 0x2715, 0x2666, 0x2665, 0x25B2, 0x25BC, 0x25C0, 0x25B6,
        });
        return list.ToArray();
    }

    public static int IndexOf(int codepoint)
    {
        if ((uint)codepoint < (uint)direct.Length)
        {
            int i = direct[codepoint];
            return i >= 0 ? i : question;
        }
        return extra.TryGetValue(codepoint, out var found) ? found : question;
    }
}
