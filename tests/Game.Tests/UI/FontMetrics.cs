using Nightward.Engine;

namespace Nightward.Tests.UI;

/// <summary>
/// Glyph advances read from a TrueType file the way the window backend gets them: the font is loaded at
/// <see cref="BaseSize"/> pixels high (ascent to descent), each advance cut to whole pixels there, then scaled to
/// the text's size. So text widths measured here are the window's own, without a window.
/// </summary>
internal sealed class FontMetrics
{
    /// <summary>The pixel height the backend loads the UI font at.</summary>
    public const int BaseSize = 48;

    private readonly Dictionary<int, int> advanceAtBase = new();
    private readonly byte[] data;
    private readonly int cmap;
    private readonly int cmapFormat;
    private readonly int hmtx;
    private readonly int metrics;
    private readonly float scale;

    public readonly string Path;

    private FontMetrics(byte[] data, string path)
    {
        this.data = data;
        Path = path;
        int tables = U16(4);
        int hhea = 0, cmapTable = 0;
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + 16 * i;
            string tag = System.Text.Encoding.ASCII.GetString(data, rec, 4);
            int offset = (int)U32(rec + 8);
            switch (tag)
            {
                case "hhea": hhea = offset; break;
                case "hmtx": hmtx = offset; break;
                case "cmap": cmapTable = offset; break;
            }
        }
        if (hhea == 0 || hmtx == 0 || cmapTable == 0)
            throw new InvalidDataException(path + ": no hhea, hmtx or cmap table");
        scale = BaseSize / (float)(S16(hhea + 4) - S16(hhea + 6));
        metrics = U16(hhea + 34);
        // The loader keeps the last Unicode map it finds (Windows BMP or full, or a Unicode platform one).
        int maps = U16(cmapTable + 2);
        for (int i = 0; i < maps; i++)
        {
            int rec = cmapTable + 4 + 8 * i;
            int platform = U16(rec), encoding = U16(rec + 2);
            if (platform == 0 || platform == 3 && encoding is 1 or 10)
                cmap = cmapTable + (int)U32(rec + 4);
        }
        if (cmap == 0)
            throw new InvalidDataException(path + ": no Unicode character map");
        cmapFormat = U16(cmap);
    }

    /// <summary>The metrics of the UI font the game draws with (null when there is no font file: the built-in font then).</summary>
    public static FontMetrics Game()
    {
        Font font = UIFonts.Default;
        return font?.bytes is { Length: > 0 } bytes ? new FontMetrics(bytes, font.filePath ?? font.name) : null;
    }

    /// <summary>How far a glyph of <paramref name="codepoint"/> at <paramref name="size"/> moves the pen.</summary>
    public float Advance(int codepoint, float size)
    {
        if (!advanceAtBase.TryGetValue(codepoint, out int adv))
        {
            int glyph = Glyph(codepoint);
            int raw = glyph == 0 ? 0 : U16(hmtx + 4 * Math.Min(glyph, metrics - 1));
            advanceAtBase[codepoint] = adv = (int)(raw * scale);
        }
        return adv * size / BaseSize;
    }

    /// <summary>The width of one line of plain text.</summary>
    public float Width(string s, float size)
    {
        float w = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            int cp = s[i];
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
                cp = char.ConvertToUtf32(s[i], s[++i]);
            w += Advance(cp, size);
        }
        return w;
    }

    /// <summary>Whether the font has a glyph for <paramref name="codepoint"/>.</summary>
    public bool Has(int codepoint) => Glyph(codepoint) != 0;

    private int Glyph(int cp)
    {
        switch (cmapFormat)
        {
            case 4:
            {
                if (cp > 0xFFFF)
                    return 0;
                int segments = U16(cmap + 6) / 2;
                int ends = cmap + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, ranges = deltas + 2 * segments;
                for (int s = 0; s < segments; s++)
                {
                    if (U16(ends + 2 * s) < cp)
                        continue;
                    int start = U16(starts + 2 * s);
                    if (start > cp)
                        return 0;
                    int delta = U16(deltas + 2 * s), range = U16(ranges + 2 * s);
                    if (range == 0)
                        return (cp + delta) & 0xFFFF;
                    int g = U16(ranges + 2 * s + range + 2 * (cp - start));
                    return g == 0 ? 0 : (g + delta) & 0xFFFF;
                }
                return 0;
            }
            case 12:
            {
                int groups = (int)U32(cmap + 12);
                for (int i = 0; i < groups; i++)
                {
                    int g = cmap + 16 + 12 * i;
                    uint start = U32(g), end = U32(g + 4);
                    if (cp >= start && cp <= end)
                        return (int)(U32(g + 8) + (cp - start));
                }
                return 0;
            }
            default:
                throw new InvalidDataException(Path + ": character map format " + cmapFormat + " is not read here");
        }
    }

    private int U16(int at) => data[at] << 8 | data[at + 1];

    private short S16(int at) => (short)U16(at);

    private uint U32(int at) => (uint)(data[at] << 24 | data[at + 1] << 16 | data[at + 2] << 8 | data[at + 3]);
}
