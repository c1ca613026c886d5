namespace Drevik.Engine.UI;

/// <summary>Breaks text into lines that fit a width: at spaces, after hyphens, and inside words too long for a line.</summary>
public static class TextLayout
{
    /// <summary>
    /// Fills <paramref name="lines"/> (cleared first) with the lines of the text; a width of 0 or less
    /// breaks only at newlines.
    /// </summary>
    public static void Wrap(UIFont font, ReadOnlySpan<char> text, float size, float maxWidth, List<TextLine> lines)
    {
        lines.Clear();
        int lineStart = 0;
        float width = 0;
        int breakEnd = -1, nextStart = -1;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\n')
            {
                lines.Add(Line(font, text, size, lineStart, i));
                lineStart = i + 1;
                width = 0;
                breakEnd = -1;
                continue;
            }
            int at = i;
            float advance = font.Advance(UIFont.CodepointAt(text, ref i), size);
            if (c == ' ')
                (breakEnd, nextStart) = (at, at + 1);
            else if (maxWidth > 0 && width + advance > maxWidth && at > lineStart)
            {
                if (breakEnd > lineStart)
                {
                    lines.Add(Line(font, text, size, lineStart, breakEnd));
                    lineStart = nextStart;
                }
                else
                {
                    // No break opportunity on this line: split the word where it overflows.
                    lines.Add(Line(font, text, size, lineStart, at));
                    lineStart = at;
                }
                breakEnd = -1;
                width = font.MeasureWidth(text[lineStart..at], size);
            }
            width += advance;
            if (c == '-' && at > lineStart)
                (breakEnd, nextStart) = (at + 1, at + 1);
        }
        lines.Add(Line(font, text, size, lineStart, text.Length));
    }

    /// <summary>The text cut short with an ellipsis where it is wider than <paramref name="maxWidth"/>; else as it is.</summary>
    public static string Ellipsized(UIFont font, string text, float size, float maxWidth)
    {
        if (font.MeasureWidth(text, size) <= maxWidth)
            return text;
        const string ellipsis = "\u2026";
        for (int length = text.Length - 1; length > 0; length--)
        {
            if (char.IsLowSurrogate(text[length]))
                continue;
            string cut = string.Concat(text.AsSpan(0, length).TrimEnd(), ellipsis);
            if (font.MeasureWidth(cut, size) <= maxWidth)
                return cut;
        }
        return ellipsis;
    }

    /// <summary>The size at which the widest line of <paramref name="text"/> is no wider than <paramref name="maxWidth"/>, at most <paramref name="size"/>.</summary>
    public static float FittingSize(UIFont font, ReadOnlySpan<char> text, float size, float maxWidth)
    {
        float widest = 0;
        foreach (ReadOnlySpan<char> line in text.EnumerateLines())
            widest = Math.Max(widest, font.MeasureWidth(line, size));
        return widest > maxWidth && maxWidth > 0 ? size * maxWidth / widest : size;
    }

    /// <summary>The size of the wrapped text block.</summary>
    public static (float Width, float Height) Measure(UIFont font, IReadOnlyList<TextLine> lines, float size)
    {
        float width = 0;
        foreach (TextLine line in lines)
            width = Math.Max(width, line.Width);
        return (width, lines.Count * font.LineHeight(size));
    }

    private static TextLine Line(UIFont font, ReadOnlySpan<char> text, float size, int start, int end)
    {
        int trimmed = end;
        while (trimmed > start && text[trimmed - 1] == ' ')
            trimmed--;
        return new TextLine(start, end - start, font.MeasureWidth(text[start..trimmed], size));
    }
}
