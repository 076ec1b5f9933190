using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Nightward.Engine;

/// <summary>
/// The small key-value store behind <see cref="Preferences"/>: one prefs.json per data folder, each key holding
/// one int, float or string. Changes are kept in memory and written atomically (temp file, flush to disk, rename)
/// a moment after the last change, on <see cref="Save"/> and at quit.
/// </summary>
internal sealed class PreferenceStore
{
    public const string FileName = "prefs.json";
    public const string TempSuffix = ".tmp";
    public const string DamagedSuffix = ".damaged-";

    /// <summary>Seconds of real time between the first unsaved change and the write.</summary>
    public const double DebounceSeconds = 1.0;

    /// <summary>The longest wait between two tries while the disk refuses the writes.</summary>
    public const double MaxRetrySeconds = 30.0;

    private enum Kind
    {
        Int,
        Float,
        String,
    }

    private readonly record struct Entry(Kind Kind, int Int, float Float, string? String);

    private readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);
    private bool loaded;
    private double? dirtySince;
    private double retryDelay = DebounceSeconds;

    /// <param name="folder">The data folder; null keeps everything in memory (no engine to own a folder).</param>
    public PreferenceStore(string? folder)
    {
        Folder = folder;
        FilePath = folder == null ? null : Path.Combine(folder, FileName);
    }

    public string? Folder { get; }

    public string? FilePath { get; }

    public string TempPath => FilePath + TempSuffix;

    /// <summary>True when a change has not reached the disk yet.</summary>
    public bool IsDirty => dirtySince.HasValue;

    /// <summary>How many writes the disk refused (tests and diagnostics).</summary>
    public int RefusedCount { get; private set; }

    /// <summary>True from a refused write until a write gets through.</summary>
    public bool WriteFailing { get; private set; }

    /// <summary>How many writes reached the disk (tests and diagnostics).</summary>
    public int WriteCount { get; private set; }

    public int Count
    {
        get
        {
            EnsureLoaded();
            return values.Count;
        }
    }

    public bool HasKey(string key)
    {
        EnsureLoaded();
        return key != null && values.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue)
    {
        EnsureLoaded();
        return key != null && values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue)
    {
        EnsureLoaded();
        return key != null && values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;
    }

    public string? GetString(string key, string? defaultValue)
    {
        EnsureLoaded();
        return key != null && values.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.String : defaultValue;
    }

    public void SetInt(string key, int value, double now) => Put(key, new Entry(Kind.Int, value, 0, null), now);

    public void SetFloat(string key, float value, double now) => Put(key, new Entry(Kind.Float, 0, value, null), now);

    public void SetString(string key, string value, double now) => Put(key, new Entry(Kind.String, 0, 0, value ?? ""), now);

    public void DeleteKey(string key, double now)
    {
        EnsureLoaded();
        if (key != null && values.Remove(key))
            MarkDirty(now);
    }

    public void DeleteAll(double now)
    {
        EnsureLoaded();
        if (values.Count == 0)
            return;
        values.Clear();
        MarkDirty(now);
    }

    /// <summary>Writes once the debounce delay has passed since the first unsaved change.</summary>
    public void Tick(double now)
    {
        if (dirtySince.HasValue && now - dirtySince.Value >= DebounceSeconds)
            Save(now);
    }

    /// <summary>Writes now when anything changed. Returns false (and logs) when the disk refused.</summary>
    public bool Save(double now = 0)
    {
        if (!dirtySince.HasValue)
            return true;
        if (FilePath == null)
        {
            dirtySince = null;
            return true;
        }

        try
        {
            Directory.CreateDirectory(Folder!); // set whenever FilePath is
            var bytes = Serialize();
            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes, 0, bytes.Length);
                stream.Flush(flushToDisk: true);
            }

            File.Move(TempPath, FilePath, overwrite: true);
            dirtySince = null;
            WriteCount++;
            if (WriteFailing)
                Log.Info("preferences: written again to " + FilePath);
            WriteFailing = false;
            retryDelay = DebounceSeconds;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // One line until it works again; the tries slow down to one every half minute. The file on disk stays
            // as it was: only the temporary file was being written.
            if (!WriteFailing)
                Log.Error("preferences: could not write " + FilePath + ": " + e.Message + "; trying again less and less often");
            WriteFailing = true;
            RefusedCount++;
            dirtySince = now + retryDelay - DebounceSeconds;
            retryDelay = Math.Min(retryDelay * 2, MaxRetrySeconds);
            return false;
        }
    }

    private void Put(string key, Entry entry, double now)
    {
        if (key == null)
        {
            Log.Error("preferences: a null key was ignored");
            return;
        }

        EnsureLoaded();
        if (values.TryGetValue(key, out var old) && old == entry)
            return;
        values[key] = entry;
        MarkDirty(now);
    }

    private void MarkDirty(double now) => dirtySince ??= now;

    private void EnsureLoaded()
    {
        if (loaded)
            return;
        loaded = true;
        if (FilePath != null)
            Load();
    }

    private void Load()
    {
        values.Clear();
        bool haveMain = File.Exists(FilePath);
        bool haveTemp = File.Exists(TempPath);

        if (haveMain)
        {
            if (TryRead(FilePath!, out var error)) // loaded only with a file
            {
                // A temp file next to a good file is a write that never reached its rename: the main file is the
                // last complete state.
                if (haveTemp)
                    DeleteQuietly(TempPath, "unfinished write");
                return;
            }

            MoveAside(FilePath!, error);
        }

        if (haveTemp)
        {
            // The write got as far as the temp file but not the rename. If it is complete, it is the newest state.
            if (TryRead(TempPath, out var tempError))
            {
                Log.Warning("preferences: recovered " + FilePath + " from an unfinished write");
                try
                {
                    File.Move(TempPath, FilePath!, overwrite: true);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Error("preferences: could not restore " + FilePath + ": " + e.Message);
                    dirtySince = 0;
                }

                return;
            }

            values.Clear();
            DeleteQuietly(TempPath, "unfinished write (" + tempError + ")");
        }
    }

    private bool TryRead(string path, [NotNullWhen(false)] out string? error)
    {
        values.Clear();
        try
        {
            var bytes = File.ReadAllBytes(path);
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowTrailingCommas = true });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("values", out var map) || map.ValueKind != JsonValueKind.Object)
            {
                error = "not a preference file";
                return false;
            }

            foreach (var prop in map.EnumerateObject())
            {
                if (TryReadEntry(prop.Value, out var entry))
                    values[prop.Name] = entry;
                else
                    Log.Warning("preferences: unreadable value for key \"" + prop.Name + "\" in " + path + " ignored");
            }

            error = null;
            return true;
        }
        catch (JsonException e)
        {
            values.Clear();
            error = "not valid JSON: " + e.Message;
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            values.Clear();
            error = e.Message;
            return false;
        }
    }

    private static bool TryReadEntry(JsonElement e, out Entry entry)
    {
        entry = default;
        if (e.ValueKind != JsonValueKind.Object)
            return false;
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "int" when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var i):
                    entry = new Entry(Kind.Int, i, 0, null);
                    return true;
                case "float" when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetDouble(out var d):
                    entry = new Entry(Kind.Float, 0, (float)d, null);
                    return true;
                case "float" when p.Value.ValueKind == JsonValueKind.String
                                  && float.TryParse(p.Value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f):
                    entry = new Entry(Kind.Float, 0, f, null);
                    return true;
                case "string" when p.Value.ValueKind == JsonValueKind.String:
                    entry = new Entry(Kind.String, 0, 0, p.Value.GetString());
                    return true;
            }
        }

        return false;
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", 1);
            w.WriteStartObject("values");
            foreach (var pair in values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(pair.Key);
                var v = pair.Value;
                switch (v.Kind)
                {
                    case Kind.Int:
                        w.WriteNumber("int", v.Int);
                        break;
                    case Kind.Float when float.IsFinite(v.Float):
                        w.WriteNumber("float", v.Float);
                        break;
                    case Kind.Float:
                        // JSON has no NaN or infinities; keep them as text.
                        w.WriteString("float", v.Float.ToString(CultureInfo.InvariantCulture));
                        break;
                    default:
                        w.WriteString("string", v.String);
                        break;
                }

                w.WriteEndObject();
            }

            w.WriteEndObject();
            w.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private static void MoveAside(string path, string reason)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = path + DamagedSuffix + stamp;
        for (int n = 1; File.Exists(target); n++)
            target = path + DamagedSuffix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, target);
            Log.Error("preferences: " + path + " is damaged (" + reason + "); moved to " + target + " and starting empty");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("preferences: " + path + " is damaged (" + reason + ") and could not be moved aside (" + e.Message + "); starting empty");
        }
    }

    private static void DeleteQuietly(string path, string what)
    {
        try
        {
            File.Delete(path);
            Log.Info("preferences: discarded " + what + " " + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("preferences: could not delete " + path + ": " + e.Message);
        }
    }
}
