/*
 * Checks what GameInfo.Init does at each game start: it raises the start, login, day and streak
 * counters in the preferences, makes or reads the player id in the save table, and reports the
 * login through onLogin. Start plays one such start at a given time, and its order matters, since
 * clock, table and listener must be ready before Init runs. Preferences and save file last from
 * one Start to the next, which lets a test play a run of days.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;

namespace Nightward.Tests.Settings;

public class GameInfoTests : IDisposable
{
    private readonly SettingsWorld world = new();
    private SqliteConnection save;
    private readonly List<(bool newDay, TimeSpan span)> logins = new();

    public void Dispose()
    {
        // The connection is null in a test that never calls Start. It is closed before the world
        // that holds its file goes.
        save?.Dispose();
        world.Dispose();
    }

    /// <summary>One game start at <paramref name="now"/>: a relaunch (except the first), the save table opened, the step run.</summary>
    private void Start(DateTime now, bool relaunch = true)
    {
        if (relaunch)
        {
            // The old connection is closed first, because the same file is opened again below.
            save?.Dispose();
            world.Restart();
        }

        world.Now = now;
        // Create makes the file at the first start; later starts open the same file, so the
        // player's row is still there.
        save = SqlCipher.Open(Path.Combine(world.DataPath, "Data_lock.db"), AppConfig.Current.DatabasePassword,
            SQLiteOpenFlags.ReadWrite | SQLiteOpenFlags.Create);
        DataMgr.Instance.InitSqlData<PlayerSaveData>("Data_lock.db", SQLiteOpenFlags.ReadWrite | SQLiteOpenFlags.Create, save);
        GameInfo.onLogin += (day, span) => logins.Add((day, span));
        var process = new AsyncLoadProcess();
        Assert.Same(process, GameInfo.Init(process));
        Assert.True(process.IsDone);
    }

    private static (int enter, int logins, int days, int streak) Counters() =>
        (Preferences.GetInt("EnterGameCount"), Preferences.GetInt("LoginCountInfo"), Preferences.GetInt("LoginDay"), Preferences.GetInt("ContinueLoginDay"));

    [Fact]
    public void First_start_counts_one_of_everything_and_makes_the_player_id()
    {
        var first = new DateTime(2026, 3, 10, 9, 30, 0, DateTimeKind.Local);
        Start(first, relaunch: false);

        Assert.Equal((1, 1, 1, 1), Counters());
        PlayerSaveData row = Assert.Single(DataInit.GetSqlService<PlayerSaveData>().tableList);
        Assert.Matches("^[0-9a-f]{32}$", row.pid);
        // The id is the MD5 of the device identifier joined to the time of the first start,
        // written in the current culture's general format. The test must use the same culture and
        // format to get the same 32 hex digits.
        string expected = EncryptionHelper.MD5Encrypt(SystemInfo.deviceUniqueIdentifier + first.ToString("G", CultureInfo.CurrentCulture));
        Assert.Equal(expected, row.pid);
        Assert.Equal(row.pid, PlayerInfo.pid);
        Assert.Equal(first, LocalFileMgr.GetDateTime("LoginTime"));

        var (newDay, span) = Assert.Single(logins);
        Assert.True(newDay);
        // With no earlier login the span runs from a date in the far past. The bound is 730,000
        // days; from year 1 to March 2026 is about 739,700.
        Assert.True(span.TotalDays > 2000 * 365);
    }

    [Fact]
    public void Logins_over_days_keep_the_streak_only_for_the_next_calendar_day_within_a_day()
    {
        var t0 = new DateTime(2026, 3, 10, 9, 30, 0, DateTimeKind.Local);
        Start(t0, relaunch: false);
        string pid = PlayerInfo.pid;

        // Each row is measured from the row before it. A later calendar date is a new day, but the
        // streak grows only if it is the next date and less than 24 hours have passed. From 8:00
        // on the 11th to 9:00 on the 12th is 25 hours, so the streak falls back to 1.
        var steps = new (DateTime now, bool newDay, int days, int streak)[]
        {
            (t0.AddHours(5.5), false, 1, 1),                          // same day
            (new DateTime(2026, 3, 11, 8, 0, 0), true, 2, 2),         // next day, 17 h later
            (new DateTime(2026, 3, 12, 9, 0, 0), true, 3, 1),         // next day, 25 h later
            (new DateTime(2026, 3, 12, 23, 59, 0), false, 3, 1),      // same day, late
            (new DateTime(2026, 3, 13, 0, 1, 0), true, 4, 2),         // two minutes later, past midnight
            (new DateTime(2026, 3, 15, 0, 0, 30), true, 5, 1),        // two days later
            (new DateTime(2026, 3, 14, 12, 0, 0), false, 5, 1),       // clock set back
            (new DateTime(2026, 12, 31, 22, 0, 0), true, 6, 1),
            (new DateTime(2027, 1, 1, 7, 0, 0), true, 7, 2),          // over the year end
        };

        int start = 1;
        foreach (var step in steps)
        {
            start++;
            // Read before Start moves the clock: until then world.Now is still the time of the
            // previous login.
            DateTime previous = world.Now;
            Start(step.now);
            // Starts and logins both rise at each launch, even on the same day or with the clock
            // set back.
            Assert.Equal((start, start, step.days, step.streak), Counters());
            var (newDay, span) = logins[^1];
            Assert.Equal(step.newDay, newDay);
            Assert.Equal(step.now - previous, span);
            Assert.Equal(pid, PlayerInfo.pid);
        }

        Assert.Single(DataInit.GetSqlService<PlayerSaveData>().tableList);
    }

    [Fact]
    public void The_player_id_is_read_once_and_never_written_to_the_log()
    {
        Start(new DateTime(2026, 3, 10, 9, 30, 0, DateTimeKind.Local), relaunch: false);
        Start(new DateTime(2026, 3, 11, 9, 0, 0, DateTimeKind.Local));
        string pid = GameInfo.deviceID;

        // The row is changed in memory after the id was read, so an unchanged answer shows that
        // the id is kept rather than read again.
        DataInit.GetSqlService<PlayerSaveData>().tableList[0].pid = "changed behind its back";
        Assert.Equal(pid, GameInfo.deviceID);
        // Case is ignored because the id is hex and could be logged in capitals.
        Assert.DoesNotContain(world.Log.Lines, l => l.Text.Contains(pid, StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain(world.Log.Lines, l => l.Text.Contains(SystemInfo.deviceUniqueIdentifier, StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void A_save_table_that_cannot_be_written_still_gives_an_id_for_the_run()
    {
        world.Now = new DateTime(2026, 3, 10, 9, 30, 0, DateTimeKind.Local);
        // Start is not used here, as it would open a working save. A table without a connection is
        // registered under the type's full name instead, so writing the new row fails.
        DataMgr.tableDic[typeof(PlayerSaveData).FullName] = SqlService<PlayerSaveData>.Detached("Data_lock.db", SQLiteOpenFlags.ReadWrite);
        GameInfo.Init(new AsyncLoadProcess());
        Assert.Matches("^[0-9a-f]{32}$", PlayerInfo.pid);
        Assert.Equal(PlayerInfo.pid, GameInfo.deviceID);
        // The failed write is reported exactly once, and the id made for this run must not appear
        // in the log either.
        Assert.Single(world.Log.Errors, l => l.StartsWith("玩家存档无法写入", StringComparison.Ordinal));
        Assert.DoesNotContain(world.Log.Lines, l => l.Text.Contains(PlayerInfo.pid));
    }
}
