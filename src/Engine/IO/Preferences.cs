namespace Nightward.Engine;

/// <summary>
/// The player's small persistent settings: int, float and string values by key, in prefs.json in
/// <see cref="Application.persistentDataPath"/>. A key holds one kind; reading it as another kind gives the default.
/// Changes reach the disk about a second later, on <see cref="Save"/>, at quit and when the engine is disposed.
/// </summary>
public static class Preferences
{
    private static PreferenceStore Store => EngineIo.Current.Preferences;

    private static double Now => EngineIo.Current.Now;

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value, Now);

    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value, Now);

    public static string? GetString(string key, string? defaultValue = "") => Store.GetString(key, defaultValue);

    public static void SetString(string key, string value) => Store.SetString(key, value, Now);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key, Now);

    public static void DeleteAll() => Store.DeleteAll(Now);

    /// <summary>Writes pending changes now.</summary>
    public static void Save() => Store.Save(Now);

    /// <summary>True while the disk refuses the preference writes (they are tried again, less and less often).</summary>
    public static bool WriteFailing => Store.WriteFailing;
}
