using System.Globalization;
using System.Text;

namespace Plumbrook.Platform;

/// <summary>
/// Text made safe for a log line: control characters, invisible format characters (such as the ones that turn
/// text right to left), lone surrogates and unassigned code points are written as escapes, so what a server
/// sent can neither drive the terminal nor pass itself off as another line.
/// </summary>
public static class LogText
{
    /// <param name="keepLineBreaks">Keeps line feeds and tabs, for the log's own multi-line texts such as stack traces.</param>
    public static string Printable(string text, bool keepLineBreaks = false)
    {
        int first = FirstToEscape(text, keepLineBreaks);
        if (first < 0) return text;
        var escaped = new StringBuilder(text.Length + 16).Append(text, 0, first);
        for (int i = first; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                int codePoint = char.ConvertToUtf32(c, text[i + 1]);
                if (NeedsEscape(CharUnicodeInfo.GetUnicodeCategory(codePoint))) escaped.Append($"\\U{codePoint:X8}");
                else escaped.Append(c).Append(text[i + 1]);
                i++;
            }
            else if (NeedsEscape(c, keepLineBreaks)) escaped.Append(Escape(c));
            else escaped.Append(c);
        }
        return escaped.ToString();
    }

    static int FirstToEscape(string text, bool keepLineBreaks)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                if (NeedsEscape(CharUnicodeInfo.GetUnicodeCategory(char.ConvertToUtf32(c, text[i + 1])))) return i;
                i++;
            }
            else if (NeedsEscape(c, keepLineBreaks)) return i;
        }
        return -1;
    }

    static bool NeedsEscape(char c, bool keepLineBreaks) =>
        !(keepLineBreaks && c is '\n' or '\t') && NeedsEscape(CharUnicodeInfo.GetUnicodeCategory(c));

    static bool NeedsEscape(UnicodeCategory category) => category is UnicodeCategory.Control or UnicodeCategory.Format
        or UnicodeCategory.Surrogate or UnicodeCategory.OtherNotAssigned or UnicodeCategory.PrivateUse
        or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;

    static string Escape(char c) => c switch
    {
        '\n' => "\\n",
        '\r' => "\\r",
        '\t' => "\\t",
        _ => c < 0x100 ? $"\\x{(int)c:X2}" : $"\\u{(int)c:X4}",
    };
}
