using Nightward.Engine;

namespace Nightward.Platform;

/// <summary>
/// The game's command line: the engine's options plus the game's own, read strictly before anything starts.
/// The running game finds what it needs through <see cref="Current"/>.
/// </summary>
public sealed class LaunchOptions
{
    /// <summary><c>--scene NAME</c>: the level scene to walk after start-up instead of the start room; null for none.</summary>
    public string? scene;

    /// <summary><c>--player</c>: the level of <c>--scene</c> is walked by the battle's player in an Easy story battle.</summary>
    public bool player;

    /// <summary><c>--mission ID</c>: the mission to open from the menus after start-up; null for none.</summary>
    public int? mission;

    /// <summary><c>--debug-panel</c>: the player's developer panel (weapons, ammunition, life, node skip ...) is drawn in battles.</summary>
    public bool debugPanel;

    /// <summary><c>--frame-log</c>: the median and worst frame per room the player walks through are logged.</summary>
    public bool frameLog;

    /// <summary>
    /// The developer options this run was given (<c>--mission</c>, <c>--scene</c>, <c>--player</c>,
    /// <c>--debug-panel</c>), joined for a log line; null for none. Their keys can make any time, so such a run's
    /// speed results are kept off the ranking.
    /// </summary>
    public string? DeveloperOptions
    {
        get
        {
            var used = new List<string>();
            if (mission != null)
                used.Add("--mission");
            if (scene != null)
                used.Add("--scene");
            if (player)
                used.Add("--player");
            if (debugPanel)
                used.Add("--debug-panel");
            return used.Count == 0 ? null : string.Join(" ", used);
        }
    }

    /// <summary>Set once the ranking refusal of a developer run has been logged: one line a run.</summary>
    internal bool rankingRefusalLogged;

    /// <summary>The options of the running engine, or null (tests, tools).</summary>
    public static LaunchOptions? Current => EngineHost.Current?.GetService<LaunchOptions>();

    /// <summary>Every option the game takes, in the order --help lists them.</summary>
    public IReadOnlyList<CommandLineOption> Table() =>
    [
        .. EngineOptions.StandardOptions,
        new("--scene", "NAME", "developer: after start-up, walk that level scene instead of the start room", (_, v) =>
        {
            scene = v;
            return null;
        }),
        new("--player", null, "developer: with --scene, walk it as the battle's player in an Easy story battle (F5 saves; a later run continues the save)", (_, _) =>
        {
            player = true;
            return null;
        }),
        new("--mission", "ID", "developer: after start-up, open that mission (F5 reports the next node's interaction, F6/F7 the nearest monster grabs/claws, F8 dies, F9/F10 assassinate/execute the nearest monster, F1 starts a speed run's clock)", (_, v) =>
        {
            if (!int.TryParse(v, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int id))
                return "--mission needs a mission ID, not \"" + v + "\"";
            mission = id;
            return null;
        }),
        new("--debug-panel", null, "developer: draw the player's developer panel in battles (Escape frees the mouse to click it)", (_, _) =>
        {
            debugPanel = true;
            return null;
        }),
        new("--frame-log", null, "developer: log the median and worst frame time per room the player walks through", (_, _) =>
        {
            frameLog = true;
            return null;
        }),
    ];

    /// <summary>
    /// Reads <paramref name="args"/> into <paramref name="options"/> and this, then checks the folders named.
    /// Returns null when the game may start, else the one line that says why not.
    /// </summary>
    public string? Read(string[] args, EngineOptions options)
    {
        if (!EngineOptions.TryParse(args, Table(), options, out string? error))
            return error;
        if (options.HelpRequested)
            return null;
        if (options.ContentRoot != null && !Directory.Exists(options.ContentRoot))
            return "--content folder not found: " + options.ContentRoot;
        if (options.DataPath != null && CannotWrite(options.DataPath) is { } reason)
            return "--data folder cannot be written: " + options.DataPath + " (" + reason + ")";
        return null;
    }

    /// <summary>Why nothing can be written in <paramref name="folder"/> (creating it if needed), or null.</summary>
    private static string? CannotWrite(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            string probe = Path.Combine(folder, ".write-check-" + Environment.ProcessId);
            File.WriteAllBytes(probe, Array.Empty<byte>());
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }
}
