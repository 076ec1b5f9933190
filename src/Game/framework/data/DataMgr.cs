using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Nightward.Engine;
using Nightward.Framework.Core;

namespace Nightward.Framework.Data;

/// <summary>
/// The table registry: opens the databases (after copying them out of the installed content), makes and registers
/// one table service per row class, and loads JSON text assets as arrays of records.
/// </summary>
public class DataMgr : Singleton<DataMgr>
{
    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public Action<string, Action<string?>> LoadTextAsset = ReadBundleText;
        public Dictionary<string, object> tableDic = new();
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    /// <summary>Row type full name to its table service or its array of records.</summary>
    public static Dictionary<string, object> tableDic => Session.tableDic;

    /// <summary>
    /// Loads the text asset at a path relative to the bundles folder and hands over its text, or null when it is
    /// missing. The asset loader replaces this at start-up; the default reads the content folder's "Bundles".
    /// </summary>
    public static Action<string, Action<string?>> LoadTextAsset { get => Session.LoadTextAsset; set => Session.LoadTextAsset = value; }

    private static void ReadBundleText(string path, Action<string?> done)
    {
        string file = DataFolders.contentPath + "/Bundles/" + path;
        string? text = File.Exists(file) ? File.ReadAllText(file) : null;
        done(text);
    }

    /// <summary>
    /// Brings the database file up to date from the packaged copy and opens it. Read-only databases (the config) are
    /// replaced at every call where they differ from the packaged copy, but only by one that opens with the password
    /// and whose tables read;
    /// otherwise the installed copy stays and the failure is logged. Writable ones (the save) are copied only when missing.
    /// </summary>
    public SqliteConnection GetSqlConnection(string dbName, string password, SQLiteOpenFlags flags)
    {
        string target = string.Format("{0}/{1}", DataFolders.persistentDataPath, dbName);
        string packaged = DataFolders.PackagedDatabase(dbName);
        bool writable = (flags & SQLiteOpenFlags.ReadWrite) != 0;
        string? failure = null;
        // An installed copy byte for byte the packaged one was proven when it was installed: copying and proving it
        // again at every start reads the whole database twice for nothing.
        if (!File.Exists(target) || (!writable && !SameBytes(packaged, target)))
            failure = InstallPackagedCopy(packaged, target, password);
        // A read-only database that never got installed cannot be opened at all: say which package failed and why.
        if (failure != null && !writable && !File.Exists(target))
            throw new SqlCipherException("database cannot be installed: " + packaged + " (" + failure + ")");
        if (!writable)
            return SqlCipher.Open(target, password, flags);
        try
        {
            return SqlCipher.Open(target, password, flags);
        }
        catch (SqlCipherException e) when (File.Exists(target))
        {
            // A damaged or foreign save must not stop the game: it is kept aside and the player starts from an empty one.
            string aside = LocalSaveFile.MoveAside(target);
            Log.Warning("save database is unreadable (" + e.Message + "), starting empty; kept as " + Path.GetFileName(aside));
            InstallPackagedCopy(packaged, target, password);
            return SqlCipher.Open(target, password, flags);
        }
    }

    public SqlService<T> InitSqlData<T>(string dbName, SQLiteOpenFlags flags, SqliteConnection? connection) where T : class, ISqlData, new()
    {
        var service = new SqlService<T>(dbName, AppConfig.Current.DatabasePassword, flags, connection);
        Register(typeof(T), service);
        return service;
    }

    /// <summary>The service registered for T (T must be registered).</summary>
    public SqlService<T> GetSqlService<T>() where T : class, ISqlData, new()
    {
        if (!tableDic.TryGetValue(KeyOf<T>(), out object? entry))
            throw new KeyNotFoundException("table not registered: " + typeof(T).Name);
        return (SqlService<T>)entry;
    }

    public bool TryGetValue<T>([MaybeNullWhen(false)] out object result) => tableDic.TryGetValue(KeyOf<T>(), out result);

    /// <summary>
    /// Loads "Config/{dataName}" as a JSON array of records of T, registers it and calls back. A missing or
    /// unreadable asset is logged and still calls back (with nothing registered), so start-up never waits for ever.
    /// </summary>
    public void InitJsonData<T>(string dataName, Action? callback)
    {
        string path = string.Format("Config/{0}", dataName);
        LoadTextAsset(path, text =>
        {
            if (text == null)
            {
                GameDebug.LogError("asset not found: " + path);
            }
            else
            {
                try
                {
                    T[] rows = JsonSerializer.Deserialize<T[]>(text, JsonRecords) ?? Array.Empty<T>();
                    Register(typeof(T), rows);
                }
                catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
                {
                    GameDebug.LogError("JSON table could not be read: " + path + " " + e.Message);
                }
            }

            callback?.Invoke();
        });
    }

    /// <summary>The array of T registered for T, or null; with <paramref name="autoKill"/> the entry is removed too.</summary>
    public T[]? GetDataArray<T>(bool autoKill = false)
    {
        if (!tableDic.TryGetValue(KeyOf<T>(), out object? entry) || entry is not T[] rows)
            return null;
        if (autoKill)
            tableDic.Remove(KeyOf<T>());
        return rows;
    }

    public void ClearData<T>() => tableDic.Remove(KeyOf<T>());

    private static readonly JsonSerializerOptions JsonRecords = new() { IncludeFields = true, AllowTrailingCommas = true };

    /// <summary>
    /// Builds the reader of T's records on a worker: the first read of a record type works out its fields and
    /// compiles the reader's code (about 30 ms for the language texts), which the data step then finds done.
    /// </summary>
    public static Task WarmJsonReader<T>() => Task.Run(() =>
    {
        try
        {
            JsonSerializer.Deserialize<T[]>("[{}]", JsonRecords);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            // The data step's own read reports what is wrong with the type.
        }
    });

    internal static string KeyOf<T>() => KeyOf(typeof(T));

    // Only a generic parameter has no full name, and no table is registered under one.
    private static string KeyOf(Type type) => type.FullName ?? type.Name;

    private static void Register(Type type, object entry)
    {
        if (!tableDic.TryAdd(KeyOf(type), entry))
            throw new InvalidOperationException("table registered twice: " + type.FullName);
    }

    // Null when the copy is installed; otherwise why not (logged here when an installed copy stays in use).
    private static string? InstallPackagedCopy(string packaged, string target, string password)
    {
        string name = Path.GetFileName(target);
        if (!File.Exists(packaged) || new FileInfo(packaged).Length == 0)
        {
            Log.Warning("packaged database missing or empty: " + name + (File.Exists(target) ? "; keeping the installed copy" : ""));
            return "missing or empty";
        }

        string temp = target + ".new";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(packaged, temp, true);
            // Prove the copy before it replaces anything: it opens with the password and every table reads.
            using (var check = SqlCipher.Open(temp, password, SQLiteOpenFlags.ReadOnly))
            {
                foreach (string table in SqlCipher.TableNames(check))
                {
                    using var command = check.CreateCommand();
                    command.CommandText = "select * from " + SqlMapper.Quote(table);
                    using var reader = command.ExecuteReader();
                    while (reader.Read())
                    {
                    }
                }
            }

            File.Move(temp, target, true);
            return null;
        }
        catch (Exception e) when (e is SqlCipherException or SqliteException or IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            string reason = e is SqlCipherException { InnerException: SqliteException { SqliteErrorCode: 26 } }
                ? "wrong password or not an encrypted database"
                : e.Message;
            if (File.Exists(target))
                Log.Error("packaged database could not be installed: " + name + " (" + reason + "); keeping the installed copy");
            return reason;
        }
    }

    private static bool SameBytes(string a, string b)
    {
        try
        {
            var fa = new FileInfo(a);
            var fb = new FileInfo(b);
            if (!fa.Exists || !fb.Exists || fa.Length != fb.Length || fa.Length == 0)
                return false;
            return File.ReadAllBytes(a).AsSpan().SequenceEqual(File.ReadAllBytes(b));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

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
}
