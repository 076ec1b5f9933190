namespace Nightward.Framework.Data;

/// <summary>
/// Where the databases and save files live. The app driver sets both from the engine (Application.persistentDataPath
/// and Application.contentPath) before the data step; tests point them at a temporary folder.
/// </summary>
public static class DataFolders
{
    private static string persistent;
    private static string content;

    /// <summary>The player's data folder (databases, save files, config.json).</summary>
    public static string persistentDataPath
    {
        get => persistent ?? throw new InvalidOperationException("the persistent data folder has not been set");
        set => persistent = string.IsNullOrEmpty(value) ? null : value.TrimEnd('/', '\\');
    }

    /// <summary>The installed content folder; the packaged databases are under its "Chapter2" folder.</summary>
    public static string contentPath
    {
        get => content ?? throw new InvalidOperationException("the content folder has not been set");
        set => content = string.IsNullOrEmpty(value) ? null : value.TrimEnd('/', '\\');
    }

    public static bool HasPersistentDataPath => persistent != null;

    /// <summary>The packaged copy of a database file.</summary>
    public static string PackagedDatabase(string name) => contentPath + "/Chapter2/" + name;
}
