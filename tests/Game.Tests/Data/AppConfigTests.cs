/*
 * Checks three parts of the data layer: how settings are layered, where data folders are found,
 * and how save rows map to SQL columns. Configuration is loaded from a temporary folder with a
 * lookup delegate standing for the environment, so real variables play no part. The folder tests
 * set static properties of DataFolders, so the order of their steps matters. The table tests read
 * each row type's mapping and compare it with a written schema, then convert daily tasks to rows.
 */
using Nightward.Framework.Data;
using Nightward.Tests.Framework;

namespace Nightward.Tests.Data;

public class AppConfigTests
{
    [Fact]
    public void Defaults_then_the_file_then_the_environment_and_secrets_never_printed()
    {
        using var dir = new TempFolder();
        var defaults = AppConfig.Load(dir.Path, _ => null);
        Assert.Equal(("plumvexo", "nightward"), (defaults.DatabasePassword, defaults.SaveFileWord));

        // The two keys start in different cases and both must be read, and the extra numeric entry
        // must not spoil the load.
        File.WriteAllText(dir.File("config.json"), "{ \"DatabasePassword\": \"fromfile\", \"saveFileWord\": \"abcdefghi\", \"other\": 3 }");
        var fromFile = AppConfig.Load(dir.Path, _ => null);
        Assert.Equal(("fromfile", "abcdefghi"), (fromFile.DatabasePassword, fromFile.SaveFileWord));

        // The file written above is still in the folder, so this step shows that environment
        // values win over file values.
        var env = new Dictionary<string, string> { ["NIGHTWARD_DB_PASSWORD"] = "fromenv", ["NIGHTWARD_SAVE_WORD"] = "zyxwvutsr" };
        var fromEnv = AppConfig.Load(dir.Path, k => env.GetValueOrDefault(k));
        Assert.Equal(("fromenv", "zyxwvutsr"), (fromEnv.DatabasePassword, fromEnv.SaveFileWord));
        // ToString must leave both values out, so a config object that ends up in a message does
        // not reveal them.
        Assert.DoesNotContain("fromenv", fromEnv.ToString());
        Assert.DoesNotContain("zyxwvutsr", fromEnv.ToString());
    }

    /// <summary>
    /// The cases are unreadable JSON, a five-letter word with an empty password, and a
    /// nine-character word with digits in it. The last shows that the right length alone is not
    /// enough.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("{ \"saveFileWord\": \"short\", \"databasePassword\": \"\" }")]
    [InlineData("{ \"saveFileWord\": \"nine1234x\" }")]
    public void Bad_files_and_values_keep_the_defaults_with_a_warning_that_holds_no_secret(string json)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("config.json"), json);
        // The capture has to be open before Load, because the warning is written during the load.
        using var log = new LogCapture();
        var config = AppConfig.Load(dir.Path, _ => null);
        Assert.Equal(("plumvexo", "nightward"), (config.DatabasePassword, config.SaveFileWord));
        Assert.NotEmpty(log.Lines);
        Assert.All(log.Lines, l => Assert.DoesNotContain("short", l.Text));
    }
}

public class DataFoldersTests
{
    [Fact]
    public void Unset_folders_come_from_the_running_engine_and_fail_clearly_without_one()
    {
        using var dir = new TempFolder();
        // Null means unset. The getter then turns to a running engine, and with none it throws
        // instead of returning null.
        DataFolders.persistentDataPath = null;
        DataFolders.contentPath = null;
        Assert.Throws<InvalidOperationException>(() => DataFolders.persistentDataPath);
        using (Nightward.Engine.EngineHost.CreateHeadless(new Nightward.Engine.EngineOptions { DataPath = dir.File("data"), ContentRoot = dir.Path }))
        {
            // Both sides go through GetFullPath, so differences in separators do not fail the
            // comparison.
            Assert.Equal(Path.GetFullPath(dir.File("data")), Path.GetFullPath(DataFolders.persistentDataPath));
            Assert.Equal(dir.File("Chapter2/Config_lock.db"), Path.GetFullPath(DataFolders.PackagedDatabase("Config_lock.db")));
        }

        // The trailing slash must be gone when the path is read back.
        DataFolders.persistentDataPath = dir.Path + "/";
        Assert.Equal(dir.Path, DataFolders.persistentDataPath);
    }
}

public class SaveTableTests
{
    /// <summary>
    /// Each column is written as name, space, SQL type, with an asterisk if auto-numbered. Order
    /// counts: some types put ID and channel first, others after their own columns.
    /// </summary>
    public static TheoryData<Type, string> Schemas => new()
    {
        { typeof(PlayerSaveData), "AA varchar,AB varchar,AC varchar,BA varchar,BB varchar,BC varchar,CA varchar,CB varchar,CC varchar,saveTime varchar,pid varchar,ID integer*,channel varchar" },
        { typeof(GiftSaveData), "giftID integer,station integer,ID integer*,channel varchar" },
        { typeof(WeaponSaveData), "weaponID integer,partIDs varchar,slotID integer,ownSkins varchar,equipSkin integer,ID integer*,channel varchar" },
        { typeof(MissionSaveData), "ID integer*,channel varchar,missionID integer,station integer,crossTime float" },
        { typeof(PropSaveData), "ID integer*,channel varchar,targetID integer,station integer" },
        { typeof(AchievementSaveData), "ID integer*,channel varchar,achievementID integer,currentCount integer,station integer" },
        { typeof(DailyTaskSaveData), "getDes integer,ID integer*,channel varchar,targetID integer,targetIndex integer,targetStation integer,targetCurrentCount integer,targetDifficulte integer,targetComleteCount integer,targetRewardCount integer,targetRewardID varchar" },
        { typeof(SkinSaveData), "ID integer*,channel varchar,skinID integer,station integer" },
        { typeof(GameServiceSave), "ID integer*,channel varchar,supplyNoAdsStation integer" },
        { typeof(MoneySpendSaveData), "ID integer*,channel varchar,spendID integer,dateTime varchar,spendType varchar,spendCount integer" },
        { typeof(RacingSaveData), "ID integer*,channel varchar,saveId integer" },
    };

    [Theory]
    [MemberData(nameof(Schemas))]
    public void Each_save_table_has_its_columns_in_order_with_an_auto_numbered_key(Type row, string columns)
    {
        var mapping = SqlMapper.GetMapping(row);
        Assert.Equal(row.Name, mapping.TableName);
        Assert.Equal(columns, string.Join(",", mapping.Columns.Select(c => c.Name + " " + c.SqlType + (c.IsAutoIncrement ? "*" : ""))));
        object fresh = Activator.CreateInstance(row)!;
        // Text columns of a new row must start as an empty string, not null.
        Assert.All(mapping.Columns.Where(c => c.Property.PropertyType == typeof(string)), c => Assert.Equal("", c.Property.GetValue(fresh)));
    }

    /// <summary>
    /// The positional parameters supply the members of IDailyTaskSave. Here rewardCount is a float,
    /// while the saved row holds a whole number.
    /// </summary>
    private sealed record Task(int taskID, int station, int currentCount, int difficulty, int completeCount, string rewardID, int getDes, float rewardCount, int index) : IDailyTaskSave;

    [Fact]
    public void Daily_task_rows_number_the_tasks_in_order_and_cut_the_reward_fraction()
    {
        var rows = DailyTaskSaveData.GetSaveData(new IDailyTaskSave[]
        {
            new Task(301, 1, 4, 2, 10, "210001", 77, 2.9f, 0),
            new Task(302, 0, 0, 0, 5, "210002", 78, 1f, 1),
            new Task(303, 2, 5, 1, 5, "210003", 79, 0.5f, 2),
        });
        // IDs come from the position in the array plus one, not from taskID.
        Assert.Equal(new[] { 1, 2, 3 }, rows.Select(r => r.ID));
        var first = rows[0];
        // The reward count 2.9 is stored as 2, cut and not rounded to 3. The task's own index 0 is
        // kept in targetIndex although the row's ID is 1.
        Assert.Equal((301, 1, 4, 2, 10, "210001", 77, 2, 0),
            (first.targetID, first.targetStation, first.targetCurrentCount, first.targetDifficulte, first.targetComleteCount, first.targetRewardID, first.getDes, first.targetRewardCount, first.targetIndex));
    }
}
