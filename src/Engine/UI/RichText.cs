/*
 * Turns tagged text into runs, each an index range into the original string plus a size, so
 * parsing copies no characters. Parse scans once and asks TryTag at each '<'; the text between
 * accepted tags becomes runs, while a per-thread stack keeps the sizes to return to. Strip joins
 * the same runs back into plain text.
 */
namespace Nightward.Engine;

/// <summary>A piece of a text drawn at one size.</summary>
public readonly record struct TextRun(int start, int length, float size);

/// <summary>Splits a text at its "&lt;size=n&gt;" and "&lt;/size&gt;" tags (nested sizes come back at the closing tag).</summary>
public static class RichText
{
    /// <summary>
    /// Reused between calls, one per thread. It starts null on each thread, so Parse creates it on
    /// first use.
    /// </summary>
    [ThreadStatic] private static Stack<float>? sizes;

    /// <summary>Fills <paramref name="runs"/> with the visible pieces of <paramref name="text"/>; tags are left out.</summary>
    public static void Parse(string text, float baseSize, List<TextRun> runs)
    {
        runs.Clear();
        if (string.IsNullOrEmpty(text))
            return;
        var stack = sizes ??= new Stack<float>();
        // Tags left unclosed in an earlier text leave their sizes behind.
        stack.Clear();
        float size = baseSize;
        int runStart = 0;
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<' && TryTag(text, i, out int end, out bool closing, out float value))
            {
                // Text before the tag keeps the old size; adjacent tags give no empty run.
                if (i > runStart)
                    runs.Add(new TextRun(runStart, i - runStart, size));
                // A closing tag with nothing open falls back to the base size.
                if (closing)
                    size = stack.Count > 0 ? stack.Pop() : baseSize;
                else
                {
                    stack.Push(size);
                    size = value;
                }
                i = end;
                runStart = i;
                continue;
            }
            i++;
        }
        if (text.Length > runStart)
            runs.Add(new TextRun(runStart, text.Length - runStart, size));
    }

    /// <summary>The text without its size tags.</summary>
    public static string Strip(string text)
    {
        var runs = new List<TextRun>();
        Parse(text, 0, runs);
        var sb = new System.Text.StringBuilder();
        foreach (var r in runs)
            sb.Append(text, r.start, r.length);
        return sb.ToString();
    }

    private static bool TryTag(string s, int at, out int end, out bool closing, out float value)
    {
        end = at;
        value = 0;
        closing = false;
        const string open = "<size=", close = "</size>";
        if (string.CompareOrdinal(s, at, close, 0, close.Length) == 0)
        {
            closing = true;
            end = at + close.Length;
            return true;
        }
        if (string.CompareOrdinal(s, at, open, 0, open.Length) != 0)
            return false;
        int gt = s.IndexOf('>', at + open.Length);
        if (gt < 0)
            return false;
        // Spaces go first, then quotes, so "24" in quotes reads as 24.
        var number = s.AsSpan(at + open.Length, gt - at - open.Length).Trim().Trim('"');
        // A refused size, such as 0 or 1001, leaves the whole tag as visible text.
        if (!float.TryParse(number, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out value) || value <= 0 || value > 1000)
            return false;
        end = gt + 1;
        return true;
    }
}
