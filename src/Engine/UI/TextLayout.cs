/*
 * Splits text into ranges of indices, copying no characters. Wrap clears the caller's list and
 * passes each stretch between line feeds to Paragraph, which fills lines greedily and emits them
 * through Add. Add trims trailing spaces and stores the width from Measure, which must count
 * spacing as Paragraph does. Empty text, or a final line feed, yields an empty line.
 */
namespace Bumpfall.Engine;

/// <summary>Breaks text into lines: at line feeds, and (when wrapping) at the last space that fits, or inside a word too long for a line.</summary>
internal static class TextLayout
{
    public static void Wrap(ReadOnlySpan<int> text, float fontSize, float maxWidth, bool wrap, IGlyphMetrics metrics, List<TextLine> lines)
    {
        lines.Clear();
        int start = 0;
        while (true)
        {
            int end = start;
            while (end < text.Length && text[end] != '\n') end++;
            Paragraph(text, start, end, fontSize, wrap ? maxWidth : float.PositiveInfinity, metrics, lines);
            if (end >= text.Length) return;
            start = end + 1;
        }
    }

    static void Paragraph(ReadOnlySpan<int> text, int start, int end, float size, float maxWidth, IGlyphMetrics m, List<TextLine> lines)
    {
        float spacing = m.Spacing(size);
        int lineStart = start;
        while (true)
        {
            float width = 0f;
            int lastSpace = -1;
            int j = lineStart;
            // With advances of 10, no spacing and maxWidth 35, "ab cd" overflows at 'c' (40), so
            // "ab" and "cd" result. Spaces may overhang, since Add trims them.
            for (; j < end; j++)
            {
                float next = width + m.Advance(text[j], size) + (j > lineStart ? spacing : 0f);
                // A line keeps at least one character, so a too narrow rectangle still shows everything.
                if (next > maxWidth && j > lineStart && text[j] != ' ') break;
                width = next;
                if (text[j] == ' ') lastSpace = j;
            }
            if (j >= end)
            {
                Add(text, lineStart, end, size, m, lines);
                return;
            }
            // A space at lineStart doesn't count: breaking there would emit an empty line, so the
            // word is cut at j.
            int lineEnd = lastSpace > lineStart ? lastSpace : j;
            Add(text, lineStart, lineEnd, size, m, lines);
            lineStart = lineEnd;
            while (lineStart < end && text[lineStart] == ' ') lineStart++;
            if (lineStart >= end) return;
        }
    }

    static void Add(ReadOnlySpan<int> text, int start, int end, float size, IGlyphMetrics m, List<TextLine> lines)
    {
        while (end > start && text[end - 1] == ' ') end--;
        lines.Add(new TextLine(start, end - start, Measure(text.Slice(start, end - start), size, m)));
    }

    public static float Measure(ReadOnlySpan<int> text, float size, IGlyphMetrics m)
    {
        // Without this, zero characters would measure minus one spacing.
        if (text.Length == 0) return 0f;
        float w = m.Spacing(size) * (text.Length - 1);
        for (int i = 0; i < text.Length; i++) w += m.Advance(text[i], size);
        return w;
    }
}
