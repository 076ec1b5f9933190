/*
 * Checks the two clocks that keep their time in the save files: LocalClock, which resumes at its
 * stored time, and LocalServerClock, which also adds the time that passed while the game was
 * closed. Tests tick a clock by hand, read its raw entry, and build a second clock with the same
 * name to see what it restores. Save files, clocks, configuration, player ID and time source are
 * static state, so the constructor sets them up and Dispose clears them for each test.
 */
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Tests.Framework;

namespace Nightward.Tests.Data;

public class LocalClockTests : IDisposable
{
    private readonly TempFolder dir = new();
    private readonly ManualGameTimeSource time = new();

    public LocalClockTests()
    {
        // State left by an earlier test goes first. The folder, player ID and configuration must
        // be in place before Init, which opens the files using them.
        LocalSaveFile.ResetAll();
        Clock.KillAll();
        DataFolders.persistentDataPath = dir.Path;
        PlayerInfo.pid = LocalSaveFileTests.Pid;
        AppConfig.Use(AppConfig.Load(null, _ => null));
        TimeHelper.Source = time;
        LocalSaveFile.Init(new AsyncLoadProcess());
    }

    public void Dispose()
    {
        Clock.KillAll();
        TimeHelper.Source = null;
        LocalSaveFile.ResetAll();
        AppConfig.Use(null);
        PlayerInfo.pid = null;
        dir.Dispose();
    }

    private static string Entry(string uid, string file) => LocalSaveFile.GetString(uid, file);

    /// <summary>Writes the save files and opens them again, as a restart does.</summary>
    private static void Restart()
    {
        // Pending changes are written before the reset, so the reopened maps hold what is on disk.
        LocalSaveFile.Update();
        LocalSaveFile.ResetAll();
        LocalSaveFile.Init(new AsyncLoadProcess());
    }

    /// <summary>
    /// With 30 seconds counted before closing, 50 seconds away give 30 + 50 = 80 and leave 20 of
    /// 100. After 200 seconds away the clock stands at 230, which is 130 past its end.
    /// </summary>
    [Theory]
    [InlineData(50, 80f, 20f)]
    [InlineData(200, 230f, -130f)]
    public void A_server_clock_counts_the_time_the_game_was_closed(int closedSeconds, float current, float remain)
    {
        var clock = new LocalServerClock("offer", 100);
        clock.StartTick();
        for (int i = 0; i < 30; i++)
            clock.DelatimeUpdate(1);
        Assert.StartsWith("30_", Entry("offer", "LocalServerClock"));
        Restart();

        // Moving the manual time source stands for the time spent closed; no clock is ticked
        // meanwhile.
        time.Now = time.Now.AddSeconds(closedSeconds);
        var rebuilt = new LocalServerClock("offer", 100);
        Assert.Equal(current, rebuilt.currentTime, 3);
        Assert.Equal(remain, rebuilt.remainTime, 3);
        Assert.False(rebuilt.isActive);

        rebuilt.StartTick();
        rebuilt.DelatimeUpdate(1);
        // A clock that still has time left goes from 80 to 81, while an expired one stays at 230
        // although it was started and ticked.
        Assert.Equal(remain > 0 ? current + 1 : current, rebuilt.currentTime, 3);
        if (remain < 0)
            Assert.StartsWith("30_", Entry("offer", "LocalServerClock")); // silent: its entry stays
    }

    [Fact]
    public void A_local_clock_without_auto_save_writes_only_on_Save_and_a_rebuilt_one_resumes()
    {
        var clock = new LocalClock("BattleTime1") { autoSave = false };
        clock.StartTick();
        clock.DelatimeUpdate(12.5f);
        Assert.Null(Entry("BattleTime1", "LocalSave"));
        clock.Save();
        Assert.Equal("12.5", Entry("BattleTime1", "LocalSave"));
        Restart();
        // A rebuilt LocalClock takes up the stored 12.5 as it is.
        Assert.Equal(12.5f, new LocalClock("BattleTime1").currentTime);
    }

    [Fact]
    public void Stop_keeps_a_local_clock_entry_and_deletes_a_server_clock_entry()
    {
        var local = new LocalClock("a");
        var server = new LocalServerClock("b");
        // Both clocks go through identical steps, so the different outcome comes from their own
        // Stop behaviour.
        foreach (Clock c in new Clock[] { local, server })
        {
            c.StartTick();
            c.DelatimeUpdate(2);
            c.Stop();
        }

        Assert.Equal("2", Entry("a", "LocalSave"));
        Assert.Null(Entry("b", "LocalServerClock"));
        Assert.Equal(2f, new LocalClock("a").currentTime);
    }

    [Fact]
    public void An_auto_saving_timer_writes_each_second_and_deletes_its_entry_when_it_completes()
    {
        var clock = new LocalClock("three", 3);
        clock.StartTick();
        var seen = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            clock.DelatimeUpdate(1);
            seen.Add(Entry("three", "LocalSave"));
        }

        // The third tick reaches the limit of 3, and completing removes the entry instead of
        // storing "3".
        Assert.Equal(new[] { "1", "2", null }, seen);
        // Index 2 is the LocalSave file. Removing the entry marks it changed, so the next pass
        // carries the removal to disk.
        Assert.True(LocalSaveFile.saveDic[2].Value.isChanged);
        Assert.False(LocalSaveFile.ContainKey("three", "LocalSave"));
    }

    /// <summary>
    /// An entry is the counted seconds, an underscore and a date. With an unreadable number, or
    /// with no date at all, the clock starts from 0; the 12 is not used on its own.
    /// </summary>
    [Theory]
    [InlineData("abc_" + "2026-01-01T12:00:00.0000000", 0f)]
    [InlineData("12", 0f)]
    public void Damaged_entries_restore_to_safe_times(string entry, float expected)
    {
        LocalSaveFile.SetString("x", entry, "LocalServerClock");
        var clock = new LocalServerClock("x", 100);
        Assert.Equal(expected, clock.currentTime, 3);
    }

    [Fact]
    public void An_entry_without_a_date_leaves_the_timer_without_its_save_steps()
    {
        LocalSaveFile.SetString("x", "12", "LocalServerClock");
        var clock = new LocalServerClock("x", 100);
        clock.StartTick();
        clock.DelatimeUpdate(1);
        // Despite the tick the entry is untouched, since this timer has no save steps to overwrite
        // it.
        Assert.Equal("12", Entry("x", "LocalServerClock"));
    }

    [Fact]
    public void A_server_clock_saved_under_one_culture_resumes_under_another()
    {
        // German writes 10.5 with a comma. The entry must not, or the English reading below could
        // not restore 10.5 and add the 5 seconds away to reach 15.5.
        using (new CultureScope("de-DE"))
        {
            var clock = new LocalServerClock("c", 100);
            clock.StartTick();
            clock.DelatimeUpdate(10.5f);
            clock.Save();
            Assert.DoesNotContain(",", Entry("c", "LocalServerClock"));
        }

        Restart();
        time.Now = time.Now.AddSeconds(5);
        using (new CultureScope("en-US"))
            Assert.Equal(15.5f, new LocalServerClock("c", 100).currentTime, 3);
    }
}
