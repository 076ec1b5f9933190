/*
 * Turns a requested asset path into a key, then a key into a file path; each step reports refusal
 * by returning false with an error text. TryNormalize works on the text alone and yields one
 * slash-separated spelling. TryGetFile joins that key to the content folder and tests the resolved
 * result, so containment does not rest on the text checks only. Nothing is stored between calls,
 * and neither step looks whether the file exists.
 */
namespace Nightward.Engine;

/// <summary>Asset paths: relative to "Assets/Bundles/", resolved into the content folder's Bundles/ and never outside it.</summary>
internal static class AssetPath
{
    public const string Prefix = "Assets/Bundles/";

    /// <summary>
    /// Normalises <paramref name="path"/> to the form "UI/Sprites/x.png" (forward slashes, no leading prefix).
    /// Refuses empty paths, absolute paths, drive letters and ".." segments.
    /// </summary>
    public static bool TryNormalize(string path, [NotNullWhen(true)] out string? key, [NotNullWhen(false)] out string? error)
    {
        key = null;
        if (string.IsNullOrWhiteSpace(path))
        {
            error = "empty asset path";
            return false;
        }

        var p = path.Replace('\\', '/').Trim();
        if (p.StartsWith(Prefix, StringComparison.Ordinal))
            p = p.Substring(Prefix.Length);
        // Tested after the prefix is cut, so "Assets/Bundles//x.png", which leaves "/x.png", is
        // refused as absolute.
        if (p.IndexOf('\0') >= 0 || p.StartsWith('/') || p.StartsWith('~') || (p.Length >= 2 && p[1] == ':') || Path.IsPathRooted(p))
        {
            error = "asset path refused (absolute paths are not assets): " + path;
            return false;
        }

        var parts = new List<string>();
        foreach (var part in p.Split('/'))
        {
            // Dropping empty and "." segments gives "UI//./x.png" and "UI/x.png" the same key.
            if (part.Length == 0 || part == ".")
                continue;
            if (part == "..")
            {
                error = "asset path refused (\"..\" leaves the content folder): " + path;
                return false;
            }

            parts.Add(part);
        }

        if (parts.Count == 0)
        {
            error = "empty asset path";
            return false;
        }

        key = string.Join('/', parts);
        error = null;
        return true;
    }

    /// <summary>The file for <paramref name="key"/> under <paramref name="contentPath"/>/Bundles, checked to stay inside it.</summary>
    public static bool TryGetFile(string? contentPath, string key, [NotNullWhen(true)] out string? file, [NotNullWhen(false)] out string? error)
    {
        file = null;
        if (string.IsNullOrEmpty(contentPath))
        {
            error = "no content folder";
            return false;
        }

        var bundles = Path.GetFullPath(Path.Combine(contentPath, "Bundles"));
        var full = Path.GetFullPath(Path.Combine(bundles, key.Replace('/', Path.DirectorySeparatorChar)));
        // The closing separator keeps a sibling such as "Bundles2" from matching as a prefix; the
        // Bundles folder itself does not match either.
        var inside = bundles.EndsWith(Path.DirectorySeparatorChar) ? bundles : bundles + Path.DirectorySeparatorChar;
        if (!full.StartsWith(inside, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal))
        {
            error = "asset path refused (outside the content folder): " + key;
            return false;
        }

        file = full;
        error = null;
        return true;
    }
}
