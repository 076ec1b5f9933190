using System.Globalization;
using Nightward.Engine;

namespace Nightward.Tests.UI;

/// <summary>
/// Lays a UI text out as the window backend draws it (lines broken at new lines and, when it wraps, at the box's
/// width: at a space when the line has one, else between two characters) and says where it leaves its box: a line
/// wider than the box, lines taller than it, or a word of Latin letters cut in two.
/// </summary>
internal static class TextFit
{
    /// <summary>How far past its box a text may reach before it shows (rounding, anti-aliasing).</summary>
    public const float Slack = 1f;

    private readonly record struct Line(int Start, int End, float Width, float Height);

    /// <summary>The ways <paramref name="text"/> leaves its rectangle; empty when it fits.</summary>
    public static List<string> Faults(Text text, FontMetrics font) => Faults(text.text, text.fontSize, text.richText, text.wrap, text.lineSpacing, text.rectTransform.rect.size, font);

    public static List<string> Faults(string s, int fontSize, bool richText, bool wrap, float lineSpacing, System.Numerics.Vector2 box, FontMetrics font)
    {
        var faults = new List<string>();
        if (string.IsNullOrWhiteSpace(s))
            return faults;
        var glyphs = new List<(int cp, float size)>();
        var runs = new List<TextRun>();
        if (richText)
            RichText.Parse(s, fontSize, runs);
        else
            runs.Add(new TextRun(0, s.Length, fontSize));
        foreach (TextRun run in runs)
        {
            int end = run.start + run.length;
            for (int i = run.start; i < end; i++)
            {
                int cp = s[i];
                if (char.IsHighSurrogate(s[i]) && i + 1 < end && char.IsLowSurrogate(s[i + 1]))
                    cp = char.ConvertToUtf32(s[i], s[++i]);
                glyphs.Add((cp, run.size));
            }
        }

        float boxW = box.X;
        var lines = new List<Line>();
        var cuts = new List<int>();
        int lineStart = 0, lastSpace = -1;
        float width = 0f, height = 0f, widthAtSpace = 0f;
        for (int i = 0; i < glyphs.Count; i++)
        {
            var (cp, size) = glyphs[i];
            if (cp == '\n')
            {
                lines.Add(new Line(lineStart, i, width, Math.Max(height, size)));
                lineStart = i + 1;
                width = height = 0f;
                lastSpace = -1;
                continue;
            }
            float adv = font.Advance(cp, size);
            if (wrap && boxW > 0f && width + adv > boxW + 0.5f && i > lineStart)
            {
                if (lastSpace > lineStart)
                {
                    lines.Add(new Line(lineStart, lastSpace, widthAtSpace, height));
                    lineStart = lastSpace + 1;
                    width -= widthAtSpace + font.Advance(' ', glyphs[lastSpace].size);
                }
                else
                {
                    lines.Add(new Line(lineStart, i, width, height));
                    if (Latin(glyphs[i - 1].cp) && Latin(cp))
                        cuts.Add(i);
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
        lines.Add(new Line(lineStart, glyphs.Count, width, height));

        float spacing = Math.Max(0.1f, lineSpacing);
        float total = lines.Sum(l => l.Height * spacing);
        float widest = lines.Max(l => l.Width);
        if (widest > boxW + Slack)
            faults.Add("is " + N(widest) + " wide in a box " + N(boxW) + " wide");
        if (total > box.Y + Slack)
            faults.Add((lines.Count == 1 ? "one line " : lines.Count + " lines ") + N(total) + " high in a box " + N(box.Y) + " high");
        foreach (int at in cuts)
            faults.Add("cuts a word at \"" + Word(glyphs, at) + "\"");
        return faults;
    }

    /// <summary>Letters and digits of alphabetic scripts: a line must not end inside a word of them.</summary>
    private static bool Latin(int cp) => cp < 0x2E80 && cp != ' ' && (cp > 0x7F ? char.IsLetterOrDigit((char)cp) : char.IsLetterOrDigit((char)cp) || cp == '\'');

    private static string Word(List<(int cp, float size)> glyphs, int at)
    {
        int a = at, b = at;
        while (a > 0 && Latin(glyphs[a - 1].cp))
            a--;
        while (b < glyphs.Count && Latin(glyphs[b].cp))
            b++;
        var sb = new System.Text.StringBuilder();
        for (int i = a; i < b; i++)
        {
            if (i == at)
                sb.Append('|');
            sb.Append(char.ConvertFromUtf32(glyphs[i].cp));
        }
        return sb.ToString();
    }

    private static string N(float v) => MathF.Round(v, 1).ToString(CultureInfo.InvariantCulture);
}
