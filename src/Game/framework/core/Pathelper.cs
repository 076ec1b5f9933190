using Nightward.Engine;

namespace Nightward.Framework.Core;

/// <summary>The two folders of the installed game: where saves live and where packed content is read from.</summary>
public static class Pathelper
{
    /// <summary>The per-user folder of save files and databases.</summary>
    public static string PersistentDataPath() => Application.persistentDataPath;

    /// <summary>
    /// The folder of the content packed with the game, ending in a separator so names can follow it directly.
    /// On the desktop that is the content folder itself, read as plain files.
    /// </summary>
    public static string StreamAssets()
    {
        string? content = Application.contentPath;
        if (string.IsNullOrEmpty(content))
            return string.Empty;
        return Path.EndsInDirectorySeparator(content) ? content : content + Path.DirectorySeparatorChar;
    }
}
