using Nightward.Framework.Core;
using Nightward.Engine;

namespace Nightward.Framework.Data;

/// <summary>
/// Where the databases and save files live: the engine's folders (Application.persistentDataPath and
/// Application.contentPath) unless set here, as tests and tools do.
/// </summary>
public static class DataFolders
{
    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public string? persistent;
        public string? content;
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    private static string? persistent { get => Session.persistent; set => Session.persistent = value; }
    private static string? content { get => Session.content; set => Session.content = value; }

    /// <summary>The player's data folder (databases, save files, config.json).</summary>
    public static string persistentDataPath
    {
        get => persistent ?? FromEngine(() => Application.persistentDataPath, "persistent data");
        set => persistent = Normalise(value);
    }

    /// <summary>The installed content folder; the packaged databases are under its "Chapter2" folder.</summary>
    public static string contentPath
    {
        get => content ?? FromEngine(() => Application.contentPath, "content");
        set => content = Normalise(value);
    }

    /// <summary>Whether a data folder is known (set here or from a running engine).</summary>
    public static bool HasPersistentDataPath => persistent != null || Engine.EngineHost.Current != null;

    /// <summary>The packaged copy of a database file.</summary>
    public static string PackagedDatabase(string name) => contentPath + "/Chapter2/" + name;

    private static string? Normalise(string? path) => string.IsNullOrEmpty(path) ? null : path.TrimEnd('/', '\\');

    private static string FromEngine(Func<string?> read, string what)
    {
        string? path = Engine.EngineHost.Current != null ? Normalise(read()) : null;
        return path ?? throw new InvalidOperationException("the " + what + " folder is not known: no engine is running and none was set");
    }
}
