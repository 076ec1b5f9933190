namespace Nightward.Framework.Data;

/// <summary>
/// In-memory preference store with the engine's shape (kind kept per key, a kind mismatch reads as the
/// default), used until the engine's persistent store is merged; drop this file then.
/// </summary>
internal static class Preferences
{
    private static readonly Dictionary<string, object> values = new();

    public static int GetInt(string key, int defaultValue = 0) =>
        key != null && values.TryGetValue(key, out object v) && v is int i ? i : defaultValue;

    public static void SetInt(string key, int value) => Set(key, value);

    public static float GetFloat(string key, float defaultValue = 0) =>
        key != null && values.TryGetValue(key, out object v) && v is float f ? f : defaultValue;

    public static void SetFloat(string key, float value) => Set(key, value);

    public static string GetString(string key, string defaultValue = "") =>
        key != null && values.TryGetValue(key, out object v) && v is string s ? s : defaultValue;

    public static void SetString(string key, string value) => Set(key, value ?? string.Empty);

    public static bool HasKey(string key) => key != null && values.ContainsKey(key);

    public static void DeleteKey(string key)
    {
        if (key != null)
            values.Remove(key);
    }

    public static void DeleteAll() => values.Clear();

    public static void Save()
    {
    }

    private static void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        values[key] = value;
    }
}
