using Microsoft.Data.Sqlite;
using Nightward.Engine;
using Nightward.Framework.Core;

namespace Nightward.Framework.Data;

/// <summary>
/// The start-up step for data: opens both databases, starts the language table and registers the table services;
/// opens further config tables on first use and closes both databases when the application ends.
/// </summary>
public class DataInit : Singleton<DataInit>
{
    public const string ConfigDb = "Config_lock.db";
    public const string PlayerDb = "Data_lock.db";

    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState : IDisposable
    {
        public SqliteConnection? config;
        public SqliteConnection? player;
        public Action<AsyncLoadProcess> LoadTexts = Language.LoadTexts;

        // The session's end closes its databases, so no file stays open after its engine.
        public void Dispose()
        {
            config?.Dispose();
            player?.Dispose();
        }
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    /// <summary>The config database, read-only.</summary>
    public static SqliteConnection? config { get => Session.config; set => Session.config = value; }

    /// <summary>The save database, read-write.</summary>
    public static SqliteConnection? player { get => Session.player; set => Session.player = value; }

    /// <summary>
    /// Starts loading the language table and completes the progress object when it has answered; a missing texts
    /// file is logged and the step still completes, with no texts.
    /// </summary>
    public static Action<AsyncLoadProcess> LoadTexts { get => Session.LoadTexts; set => Session.LoadTexts = value; }

    /// <summary>The data step of the start-up sequence; the sequence waits until the returned object is complete.</summary>
    public AsyncLoadProcess Init(AsyncLoadProcess process)
    {
        process.Reset();
        InitData(process);
        return process;
    }

    public void InitData(AsyncLoadProcess process)
    {
        InitDb();
        LoadTexts(process);

        const SQLiteOpenFlags read = SQLiteOpenFlags.ReadOnly;
        Register<AudioData>(ConfigDb, read, config);
        Register<GiftData>(ConfigDb, read, config);
        Register<AttributeTypeData>(ConfigDb, read, config);
        Register<DropData>(ConfigDb, read, config);
        Register<PlayerData>(ConfigDb, read, config);
        Register<WeaponData>(ConfigDb, read, config);
        Register<WeaponPartData>(ConfigDb, read, config);
        Register<IapData>(ConfigDb, read, config);
        Register<SkinData>(ConfigDb, read, config);
        Register<ServiceData>(ConfigDb, read, config);
        Register<MapSqlData>(ConfigDb, read, config);
        Register<ExtraData>(ConfigDb, read, config);
        Register<SupplyBoxData>(ConfigDb, read, config);
        Register<BuffData>(ConfigDb, read, config);
        Register<RacingRewards>(ConfigDb, read, config);

        const SQLiteOpenFlags write = SQLiteOpenFlags.ReadWrite | SQLiteOpenFlags.Create;
        Register<PlayerSaveData>(PlayerDb, write, player);
        Register<GiftSaveData>(PlayerDb, write, player);
        Register<WeaponSaveData>(PlayerDb, write, player);
        Register<MissionSaveData>(PlayerDb, write, player);
        Register<PropSaveData>(PlayerDb, write, player);
        Register<AchievementSaveData>(PlayerDb, write, player);
        Register<DailyTaskSaveData>(PlayerDb, write, player);
        Register<SkinSaveData>(PlayerDb, write, player);
        Register<GameServiceSave>(PlayerDb, write, player);
        Register<MoneySpendSaveData>(PlayerDb, write, player);
        Register<RacingSaveData>(PlayerDb, write, player);
    }

    /// <summary>
    /// Starts deriving both databases' keys on worker threads at launch, so the data step opens them without
    /// waiting for the (deliberately slow) key derivation.
    /// </summary>
    public static void PrepareKeys(string? dataFolder, string? contentFolder)
    {
        if (dataFolder == null || contentFolder == null)
            return;
        string password = AppConfig.Load(dataFolder).DatabasePassword;
        SqlCipher.Prepare(contentFolder.TrimEnd('/', '\\') + "/Chapter2/" + ConfigDb, password);
        SqlCipher.Prepare(dataFolder.TrimEnd('/', '\\') + "/" + PlayerDb, password);
    }

    /// <summary>Opens both databases unless they are already set (closed ones included).</summary>
    public void InitDb()
    {
        string password = AppConfig.Current.DatabasePassword;
        config ??= DataMgr.Instance.GetSqlConnection(ConfigDb, password, SQLiteOpenFlags.ReadOnly);
        player ??= DataMgr.Instance.GetSqlConnection(PlayerDb, password, SQLiteOpenFlags.ReadWrite | SQLiteOpenFlags.Create);
    }

    /// <summary>The service of T; an unregistered T is opened on the config database, read-only.</summary>
    public static SqlService<T> GetSqlService<T>() where T : class, ISqlData, new()
    {
        if (DataMgr.Instance.TryGetValue<T>(out object? entry) && entry is SqlService<T> service)
            return service;
        return Register<T>(ConfigDb, SQLiteOpenFlags.ReadOnly, config);
    }

    /// <summary>Closes both databases; the fields keep the closed connections, so a later <see cref="InitDb"/> opens nothing.</summary>
    public override void Dispose()
    {
        config?.Close();
        config?.Dispose();
        player?.Close();
        player?.Dispose();
    }

    /// <summary>Deletes the save database file.</summary>
    public void DeleteData()
    {
        string path = string.Format("{0}/{1}", DataFolders.persistentDataPath, PlayerDb);
        if (File.Exists(path))
            File.Delete(path);
    }

    /// <summary>Forgets the connections and every registered table (tests and a full restart).</summary>
    internal static void ResetAll()
    {
        Instance.Dispose();
        config = null;
        player = null;
        DataMgr.tableDic.Clear();
    }

    // A table that cannot be read is logged and served empty, so one bad table does not stop the game from starting.
    private static SqlService<T> Register<T>(string dbName, SQLiteOpenFlags flags, SqliteConnection? connection) where T : class, ISqlData, new()
    {
        try
        {
            return DataMgr.Instance.InitSqlData<T>(dbName, flags, connection);
        }
        catch (SqliteException e)
        {
            GameDebug.LogError("数据表读取失败: " + typeof(T).Name + " (" + dbName + ", SQLite error " + e.SqliteErrorCode + ")");
            var empty = SqlService<T>.Detached(dbName, flags);
            DataMgr.tableDic[DataMgr.KeyOf<T>()] = empty;
            return empty;
        }
    }
}
