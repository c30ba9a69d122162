/*
 * Splits text at newlines and measures each paragraph; one that is too wide goes to Wrap when
 * wrapping is on, and the others become a single line. Each TextLine keeps its start index in the
 * source string.
 */
namespace ArTolvik.Platform.UI;

/// <summary>Breaks text into lines that fit a width, at spaces, or inside words that are too long.</summary>
public static class TextLayout
{
    public static List<TextLine> BreakLines(string text, IFontMeasurer m, float fontSize, FontStyle style, float maxWidth, bool wrap)
    {
        var lines = new List<TextLine>();
        var start = 0;
        while (true)
        {
            // For text ending in a newline the last pass starts at text.Length, which IndexOf
            // accepts, and handles an empty paragraph.
            var nl = text.IndexOf('\n', start);
            var end = nl < 0 ? text.Length : nl;
            var paragraph = text.Substring(start, end - start);
            if (!wrap || m.MeasureWidth(paragraph, fontSize, style) <= maxWidth)
                lines.Add(new TextLine(start, paragraph, m.MeasureWidth(paragraph, fontSize, style)));
            else
                Wrap(paragraph, start, m, fontSize, style, maxWidth, lines);
            if (nl < 0) break;
            start = nl + 1;
        }
        return lines;
    }

    private static void Wrap(string p, int offset, IFontMeasurer m, float size, FontStyle style, float maxWidth, List<TextLine> lines)
    {
        var i = 0;
        while (i < p.Length)
        {
            // Longest prefix from i that fits, preferring to end at a space.
            var lastSpace = -1;
            var end = i;
            while (end < p.Length)
            {
                var candidate = p.Substring(i, end - i + 1);
                // Trailing spaces do not count towards the width. The end > i test takes at least
                // one character even if it is too wide, so the loop always advances.
                if (m.MeasureWidth(candidate.TrimEnd(), size, style) > maxWidth && end > i) break;
                if (p[end] == ' ') lastSpace = end;
                end++;
            }
            int lineEnd;
            int next;
            if (end >= p.Length) { lineEnd = p.Length; next = p.Length; }
            else if (lastSpace >= i) { lineEnd = lastSpace; next = lastSpace + 1; }
            else { lineEnd = Math.Max(end, i + 1); next = lineEnd; }
            var line = p.Substring(i, lineEnd - i).TrimEnd();
            lines.Add(new TextLine(offset + i, line, m.MeasureWidth(line, size, style)));
            i = next;
            while (i < p.Length && p[i] == ' ') i++;
        }
    }
}
