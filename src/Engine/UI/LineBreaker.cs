namespace Nightward.Engine;

/// <summary>One line of a laid-out text: glyphs [start, end), its width and the size of its tallest glyph.</summary>
public readonly record struct TextLine(int start, int end, float width, float height);

/// <summary>
/// Breaks a text into lines the way the window draws it: at each new line and, when it wraps, at the box's width
/// (at the line's last space when it has one, else between the two glyphs where it overflows, which is how
/// Chinese breaks). Headless: widths come from the caller, so the window and a test without one share it.
/// It fills lists the caller keeps, so a frame that lays out text allocates nothing once they have grown.
/// </summary>
public static class LineBreaker
{
    /// <summary>
    /// Fills <paramref name="glyphs"/> with the code points of <paramref name="s"/>'s runs, each at its run's size
    /// times <paramref name="scale"/>; <paramref name="chars"/>, when given, gets the index in <paramref name="s"/>
    /// each glyph starts at (a surrogate pair is one glyph).
    /// </summary>
    public static void Glyphs(string s, List<TextRun> runs, float scale, List<(int cp, float size)> glyphs, List<int>? chars = null)
    {
        glyphs.Clear();
        chars?.Clear();
        foreach (TextRun run in runs)
        {
            int end = Math.Min(run.start + run.length, s.Length);
            for (int i = run.start; i < end; i++)
            {
                chars?.Add(i);
                int cp = s[i];
                if (char.IsHighSurrogate(s[i]) && i + 1 < end && char.IsLowSurrogate(s[i + 1]))
                    cp = char.ConvertToUtf32(s[i], s[++i]);
                glyphs.Add((cp, run.size * scale));
            }
        }
    }

    /// <summary>
    /// Fills <paramref name="lines"/> with the lines of <paramref name="glyphs"/>; <paramref name="advance"/> gives
    /// a code point's width at a size. A line ending in a new line or a wrapping space leaves that glyph out; a
    /// glyph wider than the box still takes a line of its own.
    /// </summary>
    public static void Break(List<(int cp, float size)> glyphs, Func<int, float, float> advance, bool wrap, float maxWidth, List<TextLine> lines)
    {
        lines.Clear();
        int lineStart = 0, lastSpace = -1;
        float width = 0f, height = 0f, widthAtSpace = 0f;
        // The line began where the one before wrapped (not at the start or after a new line).
        bool wrapped = false;
        for (int i = 0; i < glyphs.Count; i++)
        {
            var (cp, size) = glyphs[i];
            if (cp == '\n')
            {
                lines.Add(new TextLine(lineStart, i, width, Math.Max(height, size)));
                lineStart = i + 1;
                width = height = 0f;
                lastSpace = -1;
                wrapped = false;
                continue;
            }
            // A wrapped line does not begin with the spaces it wrapped at.
            if (wrapped && cp == ' ' && i == lineStart)
            {
                lineStart = i + 1;
                continue;
            }
            float adv = advance(cp, size);
            // A box sized to its measured text must not wrap over rounding.
            if (wrap && maxWidth > 0f && width + adv > maxWidth + 0.5f && i > lineStart)
            {
                wrapped = true;
                // The space that overflows is the break itself: the next word must not be cut for want of one.
                if (cp == ' ')
                {
                    lines.Add(new TextLine(lineStart, i, width, height));
                    lineStart = i + 1;
                    width = height = 0f;
                    lastSpace = -1;
                    continue;
                }
                if (lastSpace > lineStart)
                {
                    lines.Add(new TextLine(lineStart, lastSpace, widthAtSpace, height));
                    lineStart = lastSpace + 1;
                    width -= widthAtSpace + advance(' ', glyphs[lastSpace].size);
                }
                else
                {
                    lines.Add(new TextLine(lineStart, i, width, height));
                    lineStart = i;
                    width = 0f;
                }
                lastSpace = -1;
                height = 0f;
                for (int k = lineStart; k < i; k++)
                    height = Math.Max(height, glyphs[k].size);
            }
            if (cp == ' ')
            {
                lastSpace = i;
                widthAtSpace = width;
            }
            width += adv;
            height = Math.Max(height, size);
        }
        // Spaces that wrapped at the very end make no line of their own.
        if (!wrapped || lineStart < glyphs.Count || lines.Count == 0)
            lines.Add(new TextLine(lineStart, glyphs.Count, width, height));
    }
}
