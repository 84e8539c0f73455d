/*
 * Text is laid out in two steps over a label's character array. BreakLines walks the advances once
 * and has EndLine close each line, which adds its size to the Result and stores a TextLine when
 * there is a buffer. Place then uses those lines and that Result to write each character's
 * position, so it needs a BreakLines run that was given a buffer.
 */
namespace Plumbrook.Platform;

/// <summary>
/// Breaks a label's characters into lines (at spaces when wrapping, else mid-word) and places them in a
/// rectangle by the label's alignment. Works on buffers the label keeps, so laying out again allocates nothing.
/// </summary>
internal static class TextLayout
{
    /// <summary>Line pitch as a multiple of the tallest character's size.</summary>
    public const float LineHeightFactor = 1.2f;

    public struct Result
    {
        public int lineCount;
        /// <summary>
        /// The running height doubles as the top of the next line to be closed.
        /// </summary>
        public float width, height;
    }

    /// <summary>Finds the lines for a width (infinite without wrapping); stores them when a buffer is given.</summary>
    public static Result BreakLines(TextChar[] chars, int count, float maxWidth, float emptyLineSize, float lineSpacing,
        float baselineRatio, ref TextLine[]? lines)
    {
        var result = new Result();
        int lineStart = 0, lastSpace = -1;
        float x = 0, xAfterSpace = 0;
        for (int i = 0; i < count; i++)
        {
            ref var ch = ref chars[i];
            if (ch.codepoint == '\n')
            {
                EndLine(chars, lineStart, i + 1, emptyLineSize, lineSpacing, baselineRatio, ref result, ref lines);
                lineStart = i + 1;
                x = 0;
                lastSpace = -1;
                continue;
            }
            // A space never starts a new line but hangs past the edge. Requiring i > lineStart
            // leaves at least one character on a line, however narrow the width.
            if (x + ch.advance > maxWidth && i > lineStart && !ch.isSpace)
            {
                if (lastSpace >= lineStart)
                {
                    EndLine(chars, lineStart, lastSpace + 1, emptyLineSize, lineSpacing, baselineRatio, ref result, ref lines);
                    lineStart = lastSpace + 1;
                    // Keeps the part of the word already passed. With advances of 10 and a width
                    // of 50, "abc def" breaks at 'e': x is 50, xAfterSpace 40, so 'd' starts the
                    // new line with 10.
                    x -= xAfterSpace;
                }
                else
                {
                    EndLine(chars, lineStart, i, emptyLineSize, lineSpacing, baselineRatio, ref result, ref lines);
                    lineStart = i;
                    x = 0;
                }
                lastSpace = -1;
            }
            x += ch.advance;
            if (ch.isSpace)
            {
                lastSpace = i;
                xAfterSpace = x;
            }
        }
        // Empty text still gets one line, and text ending in a newline gets an empty last one.
        if (lineStart < count || count == 0 || chars[count - 1].codepoint == '\n')
            EndLine(chars, lineStart, count, emptyLineSize, lineSpacing, baselineRatio, ref result, ref lines);
        return result;
    }

    static void EndLine(TextChar[] chars, int start, int end, float emptyLineSize, float lineSpacing, float baselineRatio,
        ref Result result, ref TextLine[]? lines)
    {
        float width = 0, trailing = 0, maxSize = 0;
        for (int i = start; i < end; i++)
        {
            ref var ch = ref chars[i];
            if (ch.codepoint == '\n') continue;
            if (ch.size > maxSize) maxSize = ch.size;
            // Spaces count only once a visible character follows, so trailing ones don't shift
            // aligned text.
            if (ch.isSpace) trailing += ch.advance;
            else
            {
                width += trailing + ch.advance;
                trailing = 0;
            }
        }
        if (maxSize == 0) maxSize = emptyLineSize;
        float height = maxSize * LineHeightFactor * lineSpacing;
        if (lines != null)
        {
            if (result.lineCount == lines.Length) Array.Resize(ref lines, Math.Max(4, lines.Length * 2));
            // Half the extra pitch goes above the text: size 20 at spacing 1 gives height 24, with
            // the em box 2 below the top.
            lines[result.lineCount] = new TextLine
            {
                start = start, end = end, width = width, top = result.height, height = height,
                baseline = result.height + (height - maxSize) / 2 + maxSize * baselineRatio,
            };
        }
        result.lineCount++;
        result.height += height;
        if (width > result.width) result.width = width;
    }

    /// <summary>Places the characters of the found lines in a rectangle of the given size.</summary>
    public static void Place(TextChar[] chars, TextLine[] lines, in Result result, float width, float height,
        TextAnchor alignment, float baselineRatio)
    {
        // Column is the remainder by 3, row the quotient: 5 gives 1 (right) and 0.5 (middle).
        float hAlign = (int)alignment % 3 * 0.5f, vAlign = (int)alignment / 3 * 0.5f;
        float offsetY = (height - result.height) * vAlign;
        for (int l = 0; l < result.lineCount; l++)
        {
            ref var line = ref lines[l];
            // Shifts the stored line in place, so a repeated call needs freshly broken lines.
            line.top += offsetY;
            line.baseline += offsetY;
            float x = (width - line.width) * hAlign;
            for (int i = line.start; i < line.end; i++)
            {
                ref var ch = ref chars[i];
                ch.x = x;
                // Characters of different sizes share the line's baseline.
                ch.y = line.baseline - ch.size * baselineRatio;
                ch.line = l;
                x += ch.advance;
            }
        }
    }
}
