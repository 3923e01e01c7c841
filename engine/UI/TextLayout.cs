namespace MarketBrawl.Engine;

/// <summary>
/// Breaks text into lines inside a rectangle (at line breaks, and at spaces when wrapping) and places
/// them by the alignment. The renderer uses it with its real measurer, so headless layout and the
/// screen agree on where lines break.
/// </summary>
public static class TextLayout
{
    /// <summary>Appends the lines to the caller's list and returns how many were added.</summary>
    public static int Layout(
        string text, Font? font, float size, ScreenRect rect, TextAlignment alignment, bool wordWrap, ITextMeasurer measurer, List<TextLine> lines) =>
        Layout(text.AsSpan(), font, size, rect, alignment, wordWrap, measurer, lines);

    /// <summary>Appends the lines to the caller's list and returns how many were added; lines index into <paramref name="text"/>.</summary>
    public static int Layout(
        ReadOnlySpan<char> text, Font? font, float size, ScreenRect rect, TextAlignment alignment, bool wordWrap, ITextMeasurer measurer, List<TextLine> lines)
    {
        int first = lines.Count;
        float lineHeight = measurer.LineHeight(font, size);
        int start = 0;
        while (start <= text.Length)
        {
            int end = start < text.Length ? text[start..].IndexOf('\n') : -1;
            end = end < 0 ? text.Length : start + end;

            BreakParagraph(text, start, end, font, size, rect.Width, wordWrap, measurer, lines);
            start = end + 1;
        }

        int added = lines.Count - first;
        float total = added * lineHeight;
        float top = alignment switch
        {
            TextAlignment.UpperLeft or TextAlignment.UpperCenter or TextAlignment.UpperRight => rect.Y,
            TextAlignment.MiddleLeft or TextAlignment.MiddleCenter or TextAlignment.MiddleRight => rect.Y + (rect.Height - total) * 0.5f,
            _ => rect.Bottom - total,
        };

        for (int i = 0; i < added; i++)
        {
            var line = lines[first + i];
            float x = alignment switch
            {
                TextAlignment.UpperLeft or TextAlignment.MiddleLeft or TextAlignment.LowerLeft => rect.X,
                TextAlignment.UpperCenter or TextAlignment.MiddleCenter or TextAlignment.LowerCenter => rect.X + (rect.Width - line.Width) * 0.5f,
                _ => rect.Right - line.Width,
            };
            lines[first + i] = line with { X = x, Y = top + i * lineHeight };
        }

        return added;
    }

    private static void BreakParagraph(
        ReadOnlySpan<char> text, int start, int end, Font? font, float size, float maxWidth, bool wordWrap, ITextMeasurer measurer, List<TextLine> lines)
    {
        if (!wordWrap || measurer.MeasureWidth(text.Slice(start, end - start), font, size) <= maxWidth)
        {
            lines.Add(new TextLine(start, end - start, 0f, 0f, measurer.MeasureWidth(text.Slice(start, end - start), font, size)));
            return;
        }

        int lineStart = start;
        while (lineStart < end)
        {
            // Take words while they fit; a single word wider than the line stands alone.
            int lineEnd = lineStart;
            int scan = lineStart;
            while (scan < end)
            {
                int wordEnd = NextBreak(text, scan, end, out int resume);

                float width = measurer.MeasureWidth(text.Slice(lineStart, wordEnd - lineStart), font, size);
                if (width > maxWidth && lineEnd > lineStart)
                {
                    break;
                }

                lineEnd = wordEnd;
                scan = resume;
                if (width > maxWidth)
                {
                    break;
                }
            }

            var span = text.Slice(lineStart, lineEnd - lineStart);
            lines.Add(new TextLine(lineStart, lineEnd - lineStart, 0f, 0f, measurer.MeasureWidth(span, font, size)));
            lineStart = lineEnd;
            while (lineStart < end && text[lineStart] == ' ')
            {
                lineStart++;
            }
        }
    }

    /// <summary>
    /// Where the word from <paramref name="from"/> ends: at a space (skipped before the next word), or
    /// between two characters of a script written without spaces, such as Chinese and Japanese, where
    /// a line may break between any two characters except before closing marks and after opening ones.
    /// </summary>
    private static int NextBreak(ReadOnlySpan<char> text, int from, int end, out int resume)
    {
        for (int i = from; i < end; i++)
        {
            char c = text[i];
            if (c == ' ')
            {
                resume = i + 1;
                return i;
            }

            if (i > from && BreaksBetween(text[i - 1], c))
            {
                resume = i;
                return i;
            }
        }

        resume = end + 1;
        return end;
    }

    private static bool BreaksBetween(char before, char after) =>
        (WrapsAnywhere(before) || WrapsAnywhere(after)) && !NoBreakBefore(after) && !NoBreakAfter(before) && !char.IsLowSurrogate(after);

    // Ideographs, kana and the full-width forms: Korean is written with spaces and breaks at them.
    private static bool WrapsAnywhere(char c) =>
        c is >= '\u3000' and <= '\u30FF' or >= '\u3400' and <= '\u4DBF' or >= '\u4E00' and <= '\u9FFF' or >= '\uF900' and <= '\uFAFF' or >= '\uFF00' and <= '\uFFEF';

    private static bool NoBreakBefore(char c) =>
        ".,!?:;)]}%".Contains(c) || "、。，．・：；？！ー…‥」』）】〉》〕ゃゅょっぁぃぅぇぉャュョッァィゥェォ々".Contains(c);

    private static bool NoBreakAfter(char c) => "([{".Contains(c) || "「『（【〈《〔".Contains(c);
}
