namespace Nightward.Engine;

/// <summary>
/// Fonts the engine provides by name without a file in the content ("Arial.ttf"). They carry no font data, so
/// the drawing backend draws them with the UI's default font.
/// </summary>
public static class BuiltinFonts
{
    public const string Arial = "Arial.ttf";

    private static readonly Dictionary<string, Font> cache = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The built-in font of that name, made once; null for a name the engine does not provide.</summary>
    public static Font? Get(string name)
    {
        if (!string.Equals(name, Arial, StringComparison.OrdinalIgnoreCase))
            return null;
        lock (cache)
        {
            if (!cache.TryGetValue(name, out var font) || !font)
            {
                font = new Font(Array.Empty<byte>()) { name = Path.GetFileNameWithoutExtension(name) };
                cache[name] = font;
            }
            return font;
        }
    }

    /// <summary>A font made in code from font file bytes (none: drawn with the UI's default font).</summary>
    public static Font Create(string name, byte[]? fileBytes = null) => new(fileBytes ?? Array.Empty<byte>()) { name = name ?? "Font" };
}
