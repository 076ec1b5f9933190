namespace Nightward.Engine;

/// <summary>
/// The UI's default font and the set of characters it must hold. The font file is looked for once: a font
/// shipped under content "Fonts/", else a system font with Chinese glyphs, else DejaVu Sans; when none exists
/// the drawing backend falls back to its built-in font. Every text shown (and any the game registers up front,
/// e.g. a language table) adds its characters, so the backend can load the font once with all of them.
/// </summary>
public static class UIFonts
{
    private static readonly object gate = new();
    private static readonly HashSet<int> codepoints = new();
    private static Font? defaultFont;
    private static bool searched;
    private static Task<Font?>? reading;
    private static int version;

    /// <summary>System fonts with Chinese glyphs, in order of preference.</summary>
    public static readonly string[] CjkCandidates =
    {
        "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc",
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/noto-cjk/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/truetype/wqy/wqy-zenhei.ttc",
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        "C:/Windows/Fonts/msyh.ttc",
        "/System/Library/Fonts/PingFang.ttc",
    };

    public const string DejaVuSans = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    static UIFonts()
    {
        for (int c = 32; c < 127; c++)
            codepoints.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++)
            codepoints.Add(c);
        foreach (var c in "…—–‘’“”·、。，：；！？（）《》【】％")
            codepoints.Add(c);
    }

    /// <summary>Bumped whenever a character is added, so a backend knows its loaded glyphs are short.</summary>
    public static int glyphVersion
    {
        get
        {
            lock (gate)
                return version;
        }
    }

    /// <summary>The default font, or null when no font file was found (backends then use a built-in one).</summary>
    public static Font? Default
    {
        get
        {
            lock (gate)
            {
                if (!searched)
                {
                    searched = true;
                    defaultFont = reading != null ? reading.GetAwaiter().GetResult() : LoadFirst(ContentPath());
                    reading = null;
                }
                return defaultFont;
            }
        }
    }

    /// <summary>Where the default font came from (for logs and tests); null when none.</summary>
    public static string? DefaultPath => Default?.filePath;

    /// <summary>Adds the characters of <paramref name="text"/> to those the font must hold.</summary>
    public static void NoteText(string text)
    {
        if (string.IsNullOrEmpty(text))
            return;
        lock (gate)
        {
            for (int i = 0; i < text.Length; i++)
            {
                int cp;
                if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                {
                    cp = char.ConvertToUtf32(text[i], text[i + 1]);
                    i++;
                }
                else
                    cp = text[i];
                if (cp >= 32 && codepoints.Add(cp))
                    version++;
            }
        }
    }

    /// <summary>The characters registered so far, sorted.</summary>
    public static int[] Codepoints()
    {
        lock (gate)
        {
            var list = codepoints.ToArray();
            Array.Sort(list);
            return list;
        }
    }

    /// <summary>
    /// Starts reading the default font on a worker (a window's start-up, while the window opens): the first text drawn
    /// then takes it ready. <paramref name="contentPath"/> is the content folder the game reads.
    /// </summary>
    public static void Preload(string? contentPath)
    {
        lock (gate)
        {
            if (!searched && reading == null)
                reading = Task.Run(() => LoadFirst(contentPath));
        }
    }

    private static string? ContentPath()
    {
        try
        {
            return Application.contentPath;
        }
        catch (Exception)
        {
            // No engine yet: system fonts only.
            return null;
        }
    }

    private static Font? LoadFirst(string? content)
    {
        foreach (var path in Candidates(content))
        {
            try
            {
                if (!File.Exists(path))
                    continue;
                var bytes = File.ReadAllBytes(path);
                if (bytes.Length < 12)
                    continue;
                if (IsCollection(bytes))
                {
                    bytes = FirstFace(bytes);
                    if (bytes == null)
                    {
                        Log.Warning("font collection could not be read: " + path);
                        continue;
                    }
                }
                var f = new Font(bytes) { name = Path.GetFileNameWithoutExtension(path), filePath = path };
                Log.Info("UI font: " + path);
                return f;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("could not read font " + path + ": " + e.Message);
            }
        }
        Log.Warning("no UI font file found; using the built-in font");
        return null;
    }

    private static bool IsCollection(byte[] b) => b.Length > 12 && b[0] == (byte)'t' && b[1] == (byte)'t' && b[2] == (byte)'c' && b[3] == (byte)'f';

    private static uint U32(byte[] b, int at) => (uint)(b[at] << 24 | b[at + 1] << 16 | b[at + 2] << 8 | b[at + 3]);

    private static void W32(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24);
        b[at + 1] = (byte)(v >> 16);
        b[at + 2] = (byte)(v >> 8);
        b[at + 3] = (byte)v;
    }

    /// <summary>
    /// The first font of a collection file (.ttc) as a standalone font file: font loaders that read one font from
    /// the start of the data cannot read a collection. Null when the file is damaged.
    /// </summary>
    public static byte[]? FirstFace(byte[] ttc)
    {
        try
        {
            if (!IsCollection(ttc) || U32(ttc, 8) == 0)
                return null;
            int face = (int)U32(ttc, 12);
            int tables = ttc[face + 4] << 8 | ttc[face + 5];
            int headerSize = 12 + 16 * tables;
            long total = headerSize;
            for (int i = 0; i < tables; i++)
                total += (U32(ttc, face + 12 + 16 * i + 12) + 3) & ~3u;
            if (total > 64 * 1024 * 1024)
                return null;
            var font = new byte[total];
            Array.Copy(ttc, face, font, 0, headerSize);
            int at = headerSize;
            for (int i = 0; i < tables; i++)
            {
                int rec = 12 + 16 * i;
                int offset = (int)U32(ttc, face + rec + 8);
                int length = (int)U32(ttc, face + rec + 12);
                if (offset < 0 || length < 0 || offset + length > ttc.Length)
                    return null;
                Array.Copy(ttc, offset, font, at, length);
                W32(font, rec + 8, (uint)at);
                at += (length + 3) & ~3;
            }
            return font;
        }
        catch (IndexOutOfRangeException)
        {
            return null;
        }
    }

    private static IEnumerable<string> Candidates(string? content)
    {
        if (!string.IsNullOrEmpty(content))
        {
            var dir = Path.Combine(content, "Bundles", "Fonts");
            if (Directory.Exists(dir))
            {
                foreach (var f in Directory.GetFiles(dir).Where(f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)).OrderBy(f => f, StringComparer.Ordinal))
                    yield return f;
            }
        }
        foreach (var c in CjkCandidates)
            yield return c;
        yield return DejaVuSans;
    }
}
