using System.Globalization;
using System.Text;
using Nightward.Engine;
using Nightward.Framework.Core;

namespace Nightward.Framework.Data;

/// <summary>
/// A small text-to-text map kept in memory for the whole run and stored whole, encrypted, in the persistent data
/// folder. Changes only mark the file; <see cref="Update()"/> (once per frame) writes each marked file.
/// </summary>
public class LocalSaveFile
{
    public const string SaveDataName = "SaveData";
    public const string ServerClockName = "LocalServerClock";
    public const string LocalSaveName = "LocalSave";

    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public List<KeyValuePair<string, LocalSaveFile>> saveDic = new();
        public FileKeyFor? fileKey;
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    /// <summary>The open save files, in the order they were opened.</summary>
    public static List<KeyValuePair<string, LocalSaveFile>> saveDic => Session.saveDic;

    /// <summary>The map of the file; reading it makes the texts set from buffers into its strings.</summary>
    public Dictionary<string, string?> saveFileDic
    {
        get
        {
            if (pendingTexts > 0)
            {
                foreach (var (key, slot) in texts)
                {
                    if (slot.pending)
                        TakeText(key, slot);
                }
            }
            return map;
        }
        set
        {
            map = value;
            DropTexts();
        }
    }

    private Dictionary<string, string?> map = new();

    // Entries set from a buffer (see SetFileText), kept per key, and how many are newer than the map's string.
    private readonly Dictionary<string, SaveTextSlot> texts = new();
    private int pendingTexts;

    public bool isChanged;
    public string filePath = string.Empty;

    // The file on disk could not be read: keep it aside before anything replaces it.
    private bool keepAside;

    /// <summary>Start-up step: opens the three save files. The progress object is handed back untouched.</summary>
    public static AsyncLoadProcess Init(AsyncLoadProcess process)
    {
        if (saveDic.Count == 0)
        {
            foreach (string name in new[] { SaveDataName, ServerClockName, LocalSaveName })
                saveDic.Add(new KeyValuePair<string, LocalSaveFile>(name, new LocalSaveFile().InitFile(name)));
        }

        return process;
    }

    /// <summary>The per-frame pass: writes every changed file (a refused one when its next try is due).</summary>
    public static void Update()
    {
        foreach (var pair in saveDic)
            pair.Value.UpdateFile();
        SaveTrouble.Tick();
    }

    /// <summary>Writes every changed file now, a refused one too: the game is pausing or ending.</summary>
    public static void Flush()
    {
        foreach (var pair in saveDic)
        {
            if (pair.Value.isChanged)
                pair.Value.WriteFileJson();
        }
    }

    /// <summary>The longest wait between two tries of a write the disk refuses.</summary>
    public const double MaxRetrySeconds = 30;

    // While the disk refuses this file: when to try again, and the wait after that.
    private double retryAt;
    private double retryDelay = 1;
    private bool failing;

    /// <summary>Engine notice: pending changes are written when the game is paused.</summary>
    public static void OnApplicationPause(bool paused)
    {
        if (paused)
            Flush();
    }

    /// <summary>Engine notice: pending changes are written when the game loses focus.</summary>
    public static void OnApplicationFocus(bool focused)
    {
        if (!focused)
            Flush();
    }

    /// <summary>Engine notice: pending changes are written before the game ends.</summary>
    public static void OnApplicationQuit() => Flush();

    /// <summary>Writes pending changes on the engine's pause, focus-loss and quit notices.</summary>
    public static void ListenTo(Nightward.Engine.EngineHost engine)
    {
        engine.PauseChanged += OnApplicationPause;
        engine.FocusChanged += OnApplicationFocus;
        engine.Quitting += OnApplicationQuit;
    }

    public static void StopListening(Nightward.Engine.EngineHost engine)
    {
        engine.PauseChanged -= OnApplicationPause;
        engine.FocusChanged -= OnApplicationFocus;
        engine.Quitting -= OnApplicationQuit;
    }

    public static bool ContainKey(string key, string path) => Find(path)?.ContainFileKey(key) ?? false;

    public static string? GetString(string key, string path) => Find(path)?.GetFileString(key);

    public static DateTime GetDateTime(string key, string path) => Find(path)?.GetFileDateTime(key) ?? DateTime.MinValue;

    // A save sets and removes hundreds of keys (every prop's at a death and a revival): the files of the path are
    // walked in place, not copied out for each key. Setting a key never adds or drops a file.
    public static void SetString(string key, string? value, string path)
    {
        var files = saveDic;
        for (int i = 0; i < files.Count; i++)
        {
            if (files[i].Key == path)
                files[i].Value.SetFileString(key, value);
        }
    }

    /// <summary>As <see cref="SetString"/> with the text in a buffer (see <see cref="SetFileText"/>).</summary>
    public static void SetText(string key, ReadOnlySpan<char> value, string path)
    {
        var files = saveDic;
        for (int i = 0; i < files.Count; i++)
        {
            if (files[i].Key == path)
                files[i].Value.SetFileText(key, value);
        }
    }

    public static void SetDateTime(string key, DateTime value, string path)
    {
        var files = saveDic;
        for (int i = 0; i < files.Count; i++)
        {
            if (files[i].Key == path)
                files[i].Value.SetFileDateTime(key, value);
        }
    }

    public static void RemoveKey(string getKey, string path)
    {
        var files = saveDic;
        for (int i = 0; i < files.Count; i++)
        {
            if (files[i].Key == path)
                files[i].Value.RemoveFileKey(getKey);
        }
    }

    public static void DeleteAll(string path)
    {
        foreach (var file in All(path))
            file.DeleteFileAll();
    }

    public static void DeleteAll()
    {
        foreach (var pair in saveDic)
            pair.Value.DeleteFileAll();
    }

    /// <summary>Sets the path from the file name and reads the map; opening never writes.</summary>
    public LocalSaveFile InitFile(string subPath)
    {
        filePath = DataFolders.persistentDataPath + "/" + subPath;
        saveFileDic = new Dictionary<string, string?>();
        if (!File.Exists(filePath))
            return this;

        string text;
        try
        {
            text = File.ReadAllText(filePath, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("save file could not be read, starting empty: " + subPath + " (" + e.GetType().Name + ")");
            keepAside = true;
            return this;
        }

        if (string.IsNullOrWhiteSpace(text))
            return this;
        var map = TryDecrypt(text) ?? TryPlain(text);
        if (map != null)
        {
            saveFileDic = map;
        }
        else
        {
            Log.Warning("save file is unreadable (damaged or another player's), starting empty; it is kept aside before the first write: " + subPath);
            keepAside = true;
        }

        return this;
    }

    public string? GetFileString(string key)
    {
        if (pendingTexts > 0 && texts.TryGetValue(key, out var slot) && slot.pending)
            return TakeText(key, slot);
        return map.TryGetValue(key, out string? value) ? value : null;
    }

    public void SetFileString(string key, string? value)
    {
        map[key] = value;
        Settle(key);
        isChanged = true;
    }

    /// <summary>
    /// As <see cref="SetFileString"/> with the text in a buffer: kept in one of the file's own and written from it,
    /// made a string only when read. A record changed at every save costs no garbage once its key was set so.
    /// </summary>
    public void SetFileText(string key, ReadOnlySpan<char> value)
    {
        if (!texts.TryGetValue(key, out var slot))
            texts[key] = slot = new SaveTextSlot();
        // The key's place in the map as a string set would take it: the file lists its entries in that order.
        if (!map.ContainsKey(key))
            map[key] = null;
        if (!slot.pending)
            pendingTexts++;
        slot.Set(value);
        isChanged = true;
    }

    public void RemoveFileKey(string getKey)
    {
        Settle(getKey);
        if (map.Remove(getKey))
            isChanged = true;
    }

    public bool ContainFileKey(string key) => map.ContainsKey(key);

    private string TakeText(string key, SaveTextSlot slot)
    {
        string text = new(slot.Text);
        map[key] = text;
        slot.pending = false;
        pendingTexts--;
        return text;
    }

    // The key's map string is its value again.
    private void Settle(string key)
    {
        if (pendingTexts > 0 && texts.TryGetValue(key, out var slot) && slot.pending)
        {
            slot.pending = false;
            pendingTexts--;
        }
    }

    private void DropTexts()
    {
        foreach (var slot in texts.Values)
            slot.pending = false;
        pendingTexts = 0;
    }

    /// <summary>Stored as invariant text to the whole second, so it reads back the same under any culture.</summary>
    public void SetFileDateTime(string key, DateTime value)
    {
        // Formatted in place as ToDateText would: the battle's save time is set at every save.
        Span<char> text = stackalloc char[40];
        var whole = value.AddTicks(-(value.Ticks % TimeSpan.TicksPerSecond));
        if (whole.TryFormat(text, out int length, ExtendUtil.DateTextFormat, CultureInfo.InvariantCulture))
            SetFileText(key, text[..length]);
        else
            SetFileString(key, whole.ToDateText());
    }

    /// <summary>Reads the invariant form and, for older files, the current culture's text; the minimum date otherwise.</summary>
    public DateTime GetFileDateTime(string key) => GetFileString(key).ToDateTime();

    /// <summary>Empties the map and deletes the file at once (an unreadable file is kept aside instead).</summary>
    public void DeleteFileAll()
    {
        map.Clear();
        DropTexts();
        try
        {
            if (keepAside)
                KeepAside();
            else if (File.Exists(filePath))
                File.Delete(filePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameDebug.LogError("存档文件删除失败: " + Path.GetFileName(filePath) + " " + e.Message);
        }
    }

    // The file's text is made in buffers kept with the file, so writing it again makes no garbage.
    private readonly SaveFileEncoder encoder = new();
    private string? tempFor;
    private DiskFile? temp;

    /// <summary>Writes the whole map now: to a temporary file beside it, flushed to disk, then renamed over the old one.</summary>
    public void WriteFileJson()
    {
        if (temp == null || !ReferenceEquals(tempFor, filePath))
        {
            temp = new DiskFile(filePath + ".tmp");
            tempFor = filePath;
        }

        var bytes = encoder.Encode(map, pendingTexts > 0 ? texts : null, FileKey());
        try
        {
            if (keepAside)
                KeepAside();
            temp.Write(bytes);
            File.Move(temp.Path, filePath, true);
            isChanged = false;
            if (failing)
                SaveTrouble.Recovered(Kind);
            failing = false;
            retryDelay = 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Stays marked, and the old file stays as it was; tried again later, less and less often.
            TryDelete(temp.Path);
            failing = true;
            retryAt = Now + retryDelay;
            retryDelay = Math.Min(retryDelay * 2, MaxRetrySeconds);
            SaveTrouble.Failed(Kind, e.Message);
        }
    }

    public void UpdateFile()
    {
        if (isChanged && (!failing || Now >= retryAt))
            WriteFileJson();
    }

    private string Kind => "save file " + Path.GetFileName(filePath);

    // The engine's clock while one runs (a headless run's time), else the wall clock (tools).
    private static double Now => EngineHost.Current != null ? Time.realtimeSinceStartupAsDouble : Environment.TickCount64 / 1000.0;

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>Forgets the open files (tests).</summary>
    internal static void ResetAll() => saveDic.Clear();

    private static LocalSaveFile? Find(string path)
    {
        foreach (var pair in saveDic)
        {
            if (pair.Key == path)
                return pair.Value;
        }

        return null;
    }

    private static IEnumerable<LocalSaveFile> All(string path) => saveDic.Where(p => p.Key == path).Select(p => p.Value).ToList();

    // The AES-256 key: the MD5 text of the player id and the fixed word, made again only when either changes.
    private sealed record FileKeyFor(string Pid, string Word, string Key);

    private static string FileKey()
    {
        string pid = PlayerInfo.pid ?? string.Empty;
        string word = AppConfig.Current.SaveFileWord;
        var session = Session;
        var known = session.fileKey;
        if (known == null || known.Pid != pid || known.Word != word)
            session.fileKey = known = new FileKeyFor(pid, word, EncryptionHelper.MD5Encrypt(pid + word));
        return known.Key;
    }

    private static Dictionary<string, string?>? TryDecrypt(string text)
    {
        try
        {
            string? plain = EncryptionHelper.AesDecrypt(text.Trim(), FileKey());
            return plain == null ? null : SaveJson.Read(plain);
        }
        catch (Exception e) when (e is FormatException or System.Security.Cryptography.CryptographicException or ArgumentException)
        {
            return null;
        }
    }

    private static Dictionary<string, string?>? TryPlain(string text)
    {
        try
        {
            return SaveJson.Read(text);
        }
        catch (FormatException)
        {
            return null;
        }
    }

    private void KeepAside()
    {
        if (File.Exists(filePath))
            Log.Warning("unreadable save file kept as " + Path.GetFileName(MoveAside(filePath)));
        keepAside = false;
    }

    /// <summary>Renames an unreadable file beside itself, never over an earlier one; the new path.</summary>
    internal static string MoveAside(string path)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = path + ".unreadable-" + stamp;
        for (int i = 1; File.Exists(aside); i++)
            aside = path + ".unreadable-" + stamp + "-" + i.ToString(CultureInfo.InvariantCulture);
        File.Move(path, aside);
        return aside;
    }
}
