/*
 * Runs the game's data start-up against two temp folders, one for the player's data and one for
 * the packaged content. Start plays a launch: it resets the static state and runs Init, while the
 * files in both folders stay, so calling it twice acts as a restart. Between launches a test
 * replaces the package or damages an installed file, then checks the tables, the files and the
 * log. The config database is a copy renewed from the package, whereas the save database is
 * created on the player's side and must keep its rows. DataInit, DataMgr, DataFolders and
 * AppConfig hold static state, so the constructor points them at the temp folders before anything
 * starts.
 */
using Microsoft.Data.Sqlite;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Tests.Framework;

namespace Nightward.Tests.Data;

[StartsEarly]
public class DataInitTests : IDisposable
{
    /// <summary>
    /// The packages made here are encrypted with this value, so it must equal the password the
    /// constructor's settings end up with.
    /// </summary>
    private const string Password = AppConfig.DefaultDatabasePassword;
    private readonly TempFolder data = new();
    private readonly TempFolder content = new();

    public DataInitTests()
    {
        DataInit.ResetAll();
        DataFolders.persistentDataPath = data.Path;
        DataFolders.contentPath = content.Path;
        // The lookup answers null for each name, so the settings fall back to their defaults and
        // nothing set on the machine changes the password.
        AppConfig.Use(AppConfig.Load(null, _ => null));
        // SQLite creates a missing file but not a missing folder, so this has to exist before a
        // test packages a database.
        Directory.CreateDirectory(Path.Combine(content.Path, "Chapter2"));
    }

    public void Dispose()
    {
        // The reset comes before the folders are disposed, so the databases are let go before
        // their files are removed.
        DataInit.ResetAll();
        AppConfig.Use(null);
        data.Dispose();
        content.Dispose();
    }

    private string Packaged(string name) => Path.Combine(content.Path, "Chapter2", name);

    /// <summary>A packaged config database with every config table and the given sound names.</summary>
    private void PackageConfig(params string[] sounds)
    {
        // Ids follow the order of the names: "thunder", "wind" become rows 1 and 2. Without names
        // the tables exist but AudioData is empty. The connection closes when the method returns,
        // so the package is complete before Start reads it.
        string path = Packaged(DataInit.ConfigDb);
        using var c = EmptyConfigDatabase.Create(path, Password);
        SqlMapper.InsertAll(c, sounds.Select((s, i) => new AudioData { ID = i + 1, name = s }));
    }

    /// <summary>
    /// Init finishes within the call, so the tables can be used as soon as this returns. It also
    /// fits only launches that should succeed; a test expecting a failure calls Init itself.
    /// </summary>
    private static void Start()
    {
        DataInit.ResetAll();
        var process = new AsyncLoadProcess();
        DataInit.Instance.Init(process);
        Assert.True(process.IsDone);
    }

    [Fact]
    public void A_restart_renews_the_config_copy_and_keeps_the_save_progress()
    {
        PackageConfig("rain");
        Start();
        Assert.Equal("rain", DataMgr.Instance.GetSqlService<AudioData>().WhereID(1).name);
        var players = DataMgr.Instance.GetSqlService<PlayerSaveData>();
        Assert.Empty(players.tableList);
        players.Insert(new PlayerSaveData { pid = "abc" });
        // Keys are full type names. GameServiceSave needs its own test because it does not end in
        // "SaveData"; with it the save tables number eleven, the same ones listed in the
        // encryption test below.
        Assert.Equal(11, DataMgr.tableDic.Keys.Count(k => k.EndsWith("SaveData") || k.EndsWith("GameServiceSave")));

        PackageConfig("thunder", "wind");
        Start();
        // The old "rain" row is gone, so the installed config is replaced as a whole and not
        // merged with the new package.
        Assert.Equal(new[] { "thunder", "wind" }, DataMgr.Instance.GetSqlService<AudioData>().tableList.Select(a => a.name));
        var row = Assert.Single(DataMgr.Instance.GetSqlService<PlayerSaveData>().tableList);
        Assert.Equal((1, "abc"), (row.ID, row.pid));
    }

    [Fact]
    public void A_restart_with_the_same_package_opens_the_installed_copy_without_copying_it_again()
    {
        PackageConfig("rain");
        Start();
        string installed = Path.Combine(data.Path, DataInit.ConfigDb);
        var before = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // The old date is a marker: writing the file again would change it, so finding it intact
        // after the restart shows that the installed copy was reused.
        File.SetLastWriteTimeUtc(installed, before);
        Start();
        Assert.Equal(before, File.GetLastWriteTimeUtc(installed));
        Assert.Equal("rain", DataMgr.Instance.GetSqlService<AudioData>().WhereID(1).name);
        Assert.False(File.Exists(installed + ".new"));
    }

    public static TheoryData<string> SaveDamage => new() { "text", "cut", "foreign" };

    /// <summary>
    /// Whatever the damage, the player must get a working empty save, and the unreadable file must
    /// survive byte for byte under another name.
    /// </summary>
    [Theory]
    [MemberData(nameof(SaveDamage))]
    public void A_damaged_or_foreign_save_database_is_kept_aside_and_the_game_starts_from_an_empty_one(string damage)
    {
        PackageConfig("rain");
        Start();
        DataMgr.Instance.GetSqlService<PlayerSaveData>().Insert(new PlayerSaveData { pid = "mine" });
        // Lets go of the save database, so that its file can be read and then overwritten or
        // deleted.
        DataInit.ResetAll();
        string path = Path.Combine(data.Path, DataInit.PlayerDb);
        byte[] original = File.ReadAllBytes(path);
        switch (damage)
        {
            case "text":
                File.WriteAllText(path, "not a database at all");
                break;
            // Keeps only the first third, so the file begins with genuine encrypted data but lacks
            // the rest.
            case "cut":
                File.WriteAllBytes(path, original[..(original.Length / 3)]);
                break;
            // An intact database under a different key. With its own password the game cannot open
            // it, so it is handled like a damaged one.
            case "foreign":
                File.Delete(path);
                using (var other = SqlCipher.Open(path, "another player's key", SQLiteOpenFlags.ReadWrite | SQLiteOpenFlags.Create))
                    SqlMapper.CreateTable<PlayerSaveData>(other);
                break;
        }

        byte[] damaged = File.ReadAllBytes(path);
        // Capturing starts after the first launch, so only what the second one logs is counted.
        using var log = new LogCapture();
        Start();
        Assert.Empty(DataMgr.Instance.GetSqlService<PlayerSaveData>().tableList);
        // A positive result shows that the replacement can be written to, not merely read as
        // empty.
        Assert.True(DataMgr.Instance.GetSqlService<PlayerSaveData>().Insert(new PlayerSaveData { pid = "new" }) > 0);
        string aside = Assert.Single(Directory.GetFiles(data.Path, DataInit.PlayerDb + ".unreadable-*"));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.Single(log.Lines, l => l.Text.StartsWith("save database is unreadable", StringComparison.Ordinal));
        Assert.All(log.Lines, l => Assert.DoesNotContain(Password, l.Text));
    }

    [Fact]
    public void A_packaged_copy_that_does_not_open_leaves_the_installed_copy_and_is_logged()
    {
        PackageConfig("rain");
        Start();
        // This package is not a database at all. Since an earlier launch left a good copy, the
        // game can go on with that one and only logs the problem.
        File.WriteAllText(Packaged(DataInit.ConfigDb), "truncated download");
        using var log = new LogCapture();
        Start();
        Assert.Contains(log.Errors, e => e.Contains("packaged database could not be installed: Config_lock.db") && e.Contains("keeping the installed copy"));
        Assert.Equal("rain", DataMgr.Instance.GetSqlService<AudioData>().WhereID(1).name);
        // The .new file beside the installed copy must not be left behind by the failed attempt.
        Assert.False(File.Exists(Path.Combine(data.Path, DataInit.ConfigDb + ".new")));
    }

    [Fact]
    public void A_password_setting_that_does_not_match_the_package_stops_the_data_step_clearly()
    {
        PackageConfig("rain");
        AppConfig.Use(AppConfig.Load(null, k => k == "NIGHTWARD_DB_PASSWORD" ? "notthepassword" : null));
        using var log = new LogCapture();
        // Unlike the previous test, no copy was installed before, so there is nothing to fall back
        // on and Init has to throw.
        DataInit.ResetAll();
        var e = Assert.Throws<SqlCipherException>(() => DataInit.Instance.Init(new AsyncLoadProcess()));
        // One reason, naming the packaged file the player's install cannot use.
        Assert.Equal("database cannot be installed: " + DataFolders.PackagedDatabase(DataInit.ConfigDb) +
                     " (wrong password or not an encrypted database)", e.Message);
        // The failure is told once, by the exception, and not logged as an error as well.
        Assert.Empty(log.Errors);
        Assert.All(log.Lines.Select(l => l.Text).Append(e.Message), t => Assert.DoesNotContain("notthepassword", t));
    }

    [Fact]
    public void The_save_database_is_created_encrypted_when_the_package_has_none()
    {
        PackageConfig();
        Start();
        string path = Path.Combine(data.Path, DataInit.PlayerDb);
        Assert.True(new FileInfo(path).Length > 0);
        DataInit.ResetAll();
        using (var c = SqlCipher.Open(path, Password, SQLiteOpenFlags.ReadOnly))
        {
            // SQLite adds sqlite_sequence itself to keep count of autoincrement ids, so it is left
            // out of the comparison.
            Assert.Equal(new[] { "AchievementSaveData", "DailyTaskSaveData", "GameServiceSave", "GiftSaveData", "MissionSaveData", "MoneySpendSaveData",
                "PlayerSaveData", "PropSaveData", "RacingSaveData", "SkinSaveData", "WeaponSaveData" }, SqlCipher.TableNames(c).Where(n => n != "sqlite_sequence"));
        }

        // Opening with the right password proves little alone; that a wrong one is refused shows
        // the file really is encrypted.
        var e = Assert.Throws<SqlCipherException>(() => SqlCipher.Open(path, "notthepassword", SQLiteOpenFlags.ReadOnly));
        Assert.DoesNotContain("notthepassword", e.Message);
    }

    [Fact]
    public void Missing_config_tables_are_logged_and_served_empty()
    {
        string path = Packaged(DataInit.ConfigDb);
        // Built by hand with AudioData only, because PackageConfig would create the full set of
        // config tables.
        using (var c = SqlCipher.Open(path, Password, SQLiteOpenFlags.ReadWrite | SQLiteOpenFlags.Create))
            SqlMapper.CreateTable<AudioData>(c);
        using var log = new LogCapture();
        Start();
        Assert.Contains(log.Errors, e => e.Contains("WeaponData"));
        Assert.Empty(DataMgr.Instance.GetSqlService<WeaponData>().tableList);
        // A table without a database behind it refuses the insert with -1 instead of throwing.
        Assert.Equal(-1, DataMgr.Instance.GetSqlService<WeaponData>().Insert(new WeaponData()));
    }

    [Fact]
    public void Lazy_tables_open_read_only_on_the_config_database_and_close_with_the_data_step()
    {
        PackageConfig("rain");
        Start();
        // Start does not register MonsterData. The first GetSqlService call opens it, and later
        // calls return the same object.
        Assert.False(DataMgr.Instance.TryGetValue<MonsterData>(out _));
        var monsters = DataInit.GetSqlService<MonsterData>();
        Assert.Same(monsters, DataInit.GetSqlService<MonsterData>());
        Assert.Equal(SQLiteOpenFlags.ReadOnly, monsters.openFlag);

        // Asked this way, even a save row class is looked for in the config database.
        DataMgr.tableDic.Remove(typeof(RacingSaveData).FullName);
        using var log = new LogCapture();
        var racing = DataInit.GetSqlService<RacingSaveData>();
        Assert.Equal(SQLiteOpenFlags.ReadOnly, racing.openFlag);
        // The config database has no such table, so the lookup logs an error although the save
        // database does hold one.
        Assert.Contains(log.Errors, e => e.Contains("RacingSaveData"));

        DataInit.Instance.Dispose();
        Assert.Equal(System.Data.ConnectionState.Closed, DataInit.player.State);
        // InitDb alone does not leave the config connection open.
        DataInit.Instance.InitDb();
        Assert.Equal(System.Data.ConnectionState.Closed, DataInit.config.State);
    }

    [Fact]
    public void Registering_a_table_twice_is_an_error_and_json_tables_register_arrays()
    {
        PackageConfig();
        Start();
        Assert.Throws<InvalidOperationException>(() => DataMgr.Instance.InitSqlData<AudioData>(DataInit.ConfigDb, SQLiteOpenFlags.ReadOnly, DataInit.config));

        // The loader is static, so it is kept here and restored in the finally block for later
        // tests.
        var previous = DataMgr.LoadTextAsset;
        try
        {
            bool called = false;
            // Answers at once and knows a single path, which shows that the file name is looked up
            // under "Config/". For other paths it hands back null, as for an asset that is not
            // there.
            DataMgr.LoadTextAsset = (path, done) => done(path == "Config/rows.json" ? "[{\"a\":1,\"b\":\"x\"},{\"a\":2}]" : null);
            DataMgr.Instance.InitJsonData<JsonRow>("rows.json", () => called = true);
            Assert.True(called);
            Assert.Equal(new[] { 1, 2 }, DataMgr.Instance.GetDataArray<JsonRow>().Select(r => r.a));
            // autoKill hands the array out one last time and drops it, so the next call gets null.
            Assert.NotNull(DataMgr.Instance.GetDataArray<JsonRow>(autoKill: true));
            Assert.Null(DataMgr.Instance.GetDataArray<JsonRow>());

            using var log = new LogCapture();
            called = false;
            DataMgr.Instance.InitJsonData<JsonRow>("missing.json", () => called = true);
            // The callback runs even when the asset is missing, so a caller waiting for it is not
            // left hanging. The failure shows only in the log and in the null array.
            Assert.True(called);
            Assert.Contains("asset not found: Config/missing.json", log.Errors);
            Assert.Null(DataMgr.Instance.GetDataArray<JsonRow>());
        }
        finally
        {
            DataMgr.LoadTextAsset = previous;
        }
    }

    public class JsonRow
    {
        public int a;
        public string b;
    }
}
