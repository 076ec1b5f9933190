using Nightward.Framework.Core;
using System.Text.Json;
using Nightward.Engine;

namespace Nightward.Framework.Data;

/// <summary>
/// The game's settings, read once at start-up from the optional "config.json" in the persistent data folder and
/// then from environment variables (which win). Secrets are never logged, and <see cref="ToString"/> hides them.
/// Keys of config.json (case-insensitive): "databasePassword", "saveFileWord". Environment: NIGHTWARD_DB_PASSWORD,
/// NIGHTWARD_SAVE_WORD.
/// </summary>
public sealed partial class AppConfig
{
    public const string FileName = "config.json";
    public const string DefaultDatabasePassword = "plumvexo";

    /// <summary>Mixed into every save file's key; changing it makes existing saves unreadable.</summary>
    public const string DefaultSaveFileWord = "nightward";

    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public AppConfig? current;
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    private static AppConfig? current { get => Session.current; set => Session.current = value; }

    /// <summary>Must equal the password the packaged databases were built with.</summary>
    public string DatabasePassword { get; private set; } = DefaultDatabasePassword;

    /// <summary>Nine ASCII letters mixed into the save files' key.</summary>
    public string SaveFileWord { get; private set; } = DefaultSaveFileWord;

    /// <summary>
    /// The settings of this run: loaded on first use from the persistent data folder when it is set, else the
    /// defaults with the environment applied.
    /// </summary>
    public static AppConfig Current
    {
        get => current ??= Load(DataFolders.HasPersistentDataPath ? DataFolders.persistentDataPath : null);
        internal set => current = value;
    }

    /// <summary>Reads the settings: defaults, then the file in <paramref name="dataFolder"/> (optional), then the environment.</summary>
    public static AppConfig Load(string? dataFolder, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var config = new AppConfig();
        string? path = dataFolder == null ? null : Path.Combine(dataFolder, FileName);
        if (path != null && File.Exists(path))
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
                foreach (JsonProperty p in doc.RootElement.EnumerateObject())
                {
                    string? text = p.Value.ValueKind switch
                    {
                        JsonValueKind.String => p.Value.GetString(),
                        // Ports and switches may be written as JSON numbers and booleans.
                        JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => p.Value.GetRawText(),
                        _ => null,
                    };
                    if (text != null)
                        config.Apply(p.Name, text, FileName);
                }
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                Log.Warning(FileName + " could not be read (" + e.GetType().Name + "); using the defaults");
            }
        }

        config.Apply("databasePassword", environment("NIGHTWARD_DB_PASSWORD"), "NIGHTWARD_DB_PASSWORD");
        config.Apply("saveFileWord", environment("NIGHTWARD_SAVE_WORD"), "NIGHTWARD_SAVE_WORD");
        config.ApplyBackendEnvironment(environment);
        return config;
    }

    /// <summary>Makes these the settings of the run (start-up and tests).</summary>
    public static void Use(AppConfig config) => current = config;

    /// <summary>A copy with other secrets, for tests and tools.</summary>
    public AppConfig With(string? databasePassword = null, string? saveFileWord = null)
    {
        var copy = (AppConfig)MemberwiseClone();
        copy.DatabasePassword = databasePassword ?? DatabasePassword;
        copy.SaveFileWord = saveFileWord ?? SaveFileWord;
        return copy;
    }

    public override string ToString() =>
        $"AppConfig(DatabasePassword={Hidden(DatabasePassword)}, SaveFileWord={Hidden(SaveFileWord)}, {BackendText()})";

    private void Apply(string key, string? value, string source)
    {
        if (value == null)
            return;
        if (ApplyBackend(key, value, source))
            return;
        if (string.Equals(key, "databasePassword", StringComparison.OrdinalIgnoreCase))
        {
            if (value.Length == 0)
                Log.Warning("empty database password in " + source + " ignored");
            else
                DatabasePassword = value;
        }
        else if (string.Equals(key, "saveFileWord", StringComparison.OrdinalIgnoreCase))
        {
            if (value.Length == 9 && value.All(char.IsAsciiLetter))
                SaveFileWord = value;
            else
                Log.Warning("save file word in " + source + " is not nine ASCII letters; ignored");
        }
    }

    private static string Hidden(string secret) => string.IsNullOrEmpty(secret) ? "(empty)" : "(set)";
}
