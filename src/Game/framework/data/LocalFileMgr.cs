using System.Globalization;
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;

namespace Nightward.Framework.Data;

/// <summary>
/// Typed front over the preference store: booleans, dates, comma lists and vectors kept as texts, and what an
/// absent key reads as. Texts are written in the invariant culture so a locale change never loses them.
/// </summary>
public class LocalFileMgr
{
    private const string MissingKey = "本地不存在{0}的值";

    public static bool ContainKey(string id) => Preferences.HasKey(id);

    public static void SetInt(string key, int value) => Preferences.SetInt(key, value);

    public static int GetInt(string key) => Preferences.GetInt(key, 0);

    public static int GetInt(string key, int defaultValue) => Preferences.HasKey(key) ? Preferences.GetInt(key, defaultValue) : defaultValue;

    public static void SetFloat(string key, float value) => Preferences.SetFloat(key, value);

    public static float GetFloat(string key)
    {
        if (Preferences.HasKey(key))
            return Preferences.GetFloat(key, 0);
        GameDebug.LogErrorFormat(MissingKey, key);
        return 0;
    }

    public static void SetString(string key, string value) => Preferences.SetString(key, value);

    public static string? GetString(string key) => Preferences.HasKey(key) ? Preferences.GetString(key, null) : null;

    public static void SetBool(string key, bool value) => Preferences.SetString(key, value ? "True" : "False");

    public static bool GetBool(string key)
    {
        if (Preferences.HasKey(key))
            return Preferences.GetString(key, null).ToBool();
        GameDebug.LogErrorFormat(MissingKey, key);
        return false;
    }

    public static void SetDateTime(string key, DateTime value) => Preferences.SetString(key, value.ToDateText());

    /// <summary>The stored date; the minimum date when absent or unreadable (texts of older builds in the current culture read too).</summary>
    public static DateTime GetDateTime(string key) =>
        Preferences.HasKey(key) ? Preferences.GetString(key, null).ToDateTime() : DateTime.MinValue;

    /// <summary>Marks the key as present with the empty text.</summary>
    public static void Record(string key) => Preferences.SetString(key, string.Empty);

    public static bool RemoveKey(string key)
    {
        if (!Preferences.HasKey(key))
            return false;
        Preferences.DeleteKey(key);
        return true;
    }

    public static void RemoveAllKey() => Preferences.DeleteAll();

    public static string[]? GetStringArray(string key)
    {
        if (!Preferences.HasKey(key))
        {
            GameDebug.LogErrorFormat(MissingKey, key);
            return null;
        }

        return (Preferences.GetString(key, null) ?? string.Empty).Split(',');
    }

    public static void AddStringArray(string key, string value)
    {
        if (Preferences.HasKey(key))
            Preferences.SetString(key, Preferences.GetString(key, null) + "," + value);
        else
            Preferences.SetString(key, value);
    }

    public static void RemoveStringArrayAtIndex(string key, int index)
    {
        string[]? items = GetStringArray(key);
        if (items == null || index < 0 || index >= items.Length)
            return;
        var rest = new List<string>(items);
        rest.RemoveAt(index);
        Preferences.SetString(key, string.Join(",", rest));
    }

    public static void SetVector2(string key, Vector2 value1, string spite0) =>
        Preferences.SetString(key, FloatText(value1.X) + spite0 + FloatText(value1.Y));

    public static Vector2 GetVector2(string key, char spite)
    {
        string[] parts = Parts(key, spite);
        return new Vector2(parts.Length > 0 ? parts[0].ToFloat() : 0, parts.Length > 1 ? parts[1].ToFloat() : 0);
    }

    public static void SetVector2Int(string key, (int x, int y) value1, char spite0) =>
        Preferences.SetString(key, value1.x.ToString(CultureInfo.InvariantCulture) + spite0 + value1.y.ToString(CultureInfo.InvariantCulture));

    public static (int x, int y) GetVector2Int(string key, char spite)
    {
        string[] parts = Parts(key, spite);
        return (parts.Length > 0 ? parts[0].ToInt() : 0, parts.Length > 1 ? parts[1].ToInt() : 0);
    }

    /// <summary>The whole file as bytes; input/output failures reach the caller.</summary>
    public static byte[] GetBuffer(string path) => File.ReadAllBytes(path);

    /// <summary>The file's content as standard Base64 with padding.</summary>
    public static string PicToBase64(string url) => Convert.ToBase64String(File.ReadAllBytes(url));

    private static string[] Parts(string key, char separator)
    {
        string? text = Preferences.HasKey(key) ? Preferences.GetString(key, null) : null;
        return string.IsNullOrEmpty(text) ? Array.Empty<string>() : text.Split(separator);
    }

    // Shortest text that reads back to the same float, in the invariant culture.
    private static string FloatText(float value) => value.ToString("R", CultureInfo.InvariantCulture);
}
