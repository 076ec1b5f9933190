using System.Globalization;
using Nightward.Engine;

namespace Nightward.Tests.UI;

/// <summary>
/// Lays a UI text out with the window's own line breaker, widths read from the font file, and says where it leaves
/// its box: a line wider than the box, lines taller than it, or a word of Latin letters cut in two.
/// </summary>
internal static class TextFit
{
    /// <summary>How far past its box a text may reach before it shows (rounding, anti-aliasing).</summary>
    public const float Slack = 1f;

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
        LineBreaker.Glyphs(s, runs, 1f, glyphs);
        float boxW = box.X;
        var lines = new List<TextLine>();
        LineBreaker.Break(glyphs, font.Advance, wrap, boxW, lines);
        // A line that ends where the next begins was broken between two glyphs, not at a space or new line.
        var cuts = new List<int>();
        for (int n = 1; n < lines.Count; n++)
        {
            int at = lines[n].start;
            if (at == lines[n - 1].end && at > 0 && Latin(glyphs[at - 1].cp) && Latin(glyphs[at].cp))
                cuts.Add(at);
        }

        float spacing = Math.Max(0.1f, lineSpacing);
        float total = lines.Sum(l => l.height * spacing);
        float widest = lines.Max(l => l.width);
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
