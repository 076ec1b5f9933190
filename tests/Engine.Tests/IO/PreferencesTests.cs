/*
 * Tests the preferences store against real files in DataDir. A setter changes the value in memory;
 * after a delay measured over frames, or at quit or disposal, the store writes it out by way of a
 * temporary file, and a restart reads it back. Tests that plant a file dispose the engine first
 * and start a new one afterwards, because files are examined at start and a running store could
 * write over them.
 */
namespace Nightward.Engine.Tests.IO;

public class PreferencesTests : IoTest
{
    private string PrefsFile => Path.Combine(DataDir, "prefs.json");

    /// <summary>
    /// Tests put a file here to stage an interrupted write, or a folder to make writing impossible.
    /// </summary>
    private string TempFile => PrefsFile + ".tmp";

    [Fact]
    public void ValuesSurviveARestartWithTheirKinds()
    {
        Preferences.SetInt("LanguageSetting", 10);
        Preferences.SetFloat("MusicVolume", 0.35f);
        Preferences.SetString("RankName", "Night \"owl\" \u591c");
        // NaN has no JSON number literal, so it needs a form of its own in the file to come back
        // as a float.
        Preferences.SetFloat("Odd", float.NaN);
        Preferences.SetString("Gone", "x");
        Preferences.DeleteKey("Gone");

        Restart();

        Assert.Equal(10, Preferences.GetInt("LanguageSetting"));
        Assert.Equal(0.35f, Preferences.GetFloat("MusicVolume"));
        Assert.Equal("Night \"owl\" \u591c", Preferences.GetString("RankName"));
        Assert.True(float.IsNaN(Preferences.GetFloat("Odd")));
        Assert.False(Preferences.HasKey("Gone"));

        // A key read as another kind gives the caller's default, not a conversion.
        Assert.Equal(-1, Preferences.GetInt("MusicVolume", -1));
        Assert.Equal("none", Preferences.GetString("LanguageSetting", "none"));
        Assert.Equal(7f, Preferences.GetFloat("RankName", 7f));

        Preferences.DeleteAll();
        Restart();
        Assert.False(Preferences.HasKey("LanguageSetting"));
        Assert.Equal("", Preferences.GetString("RankName"));
    }

    [Fact]
    public void ChangesAreWrittenAboutASecondLaterAndAtQuit()
    {
        var store = EngineIo.Current.Preferences;
        Frames(1);
        Preferences.SetInt("a", 1);
        Frames(3);
        Preferences.SetInt("a", 2);
        Preferences.SetFloat("f", 1f);
        Frames(2); // 0.5 s after the first change
        Assert.False(File.Exists(PrefsFile));
        // A frame is 0.1 s here, so this is 1.1 s after the first change but 0.8 s after the last
        // ones. The delay must therefore run from the first change; if each change restarted it,
        // nothing would be written yet.
        Frames(6); // past 1 s: one write for all three changes
        Assert.True(File.Exists(PrefsFile));
        Assert.Equal(1, store.WriteCount);
        Frames(20);
        Assert.Equal(1, store.WriteCount);
        Assert.Contains("\"a\"", File.ReadAllText(PrefsFile));
        Assert.False(File.Exists(TempFile));

        Preferences.SetInt("b", 2);
        // No frame runs after the change, so the write must come from Quit itself and not from the
        // delay.
        Engine.Quit();
        Assert.Contains("\"b\"", File.ReadAllText(PrefsFile));
    }

    [Fact]
    public void A_disk_that_refuses_the_writes_is_logged_once_tried_less_often_and_written_when_it_takes_them_again()
    {
        var store = EngineIo.Current.Preferences;
        Preferences.SetInt("a", 1);
        Frames(12);
        Assert.Equal(1, store.WriteCount);

        // A folder with the temporary file's name blocks its creation and leaves prefs.json itself
        // readable.
        Directory.CreateDirectory(TempFile); // the write's temporary file cannot be made
        Preferences.SetInt("a", 2);
        Frames(1200); // two minutes
        Assert.True(Preferences.WriteFailing);
        Assert.Single(Errors, e => e.Contains("preferences"));
        // Five to ten refusals in 120 s mean 12 to 24 s between tries on average, so the waits
        // must be well above the usual second.
        Assert.InRange(store.RefusedCount, 5, 10); // a try a second would be 120
        Assert.Contains("\"int\": 1", File.ReadAllText(PrefsFile)); // what was saved stays

        Directory.Delete(TempFile);
        Frames(310); // at most the longest wait
        Assert.False(Preferences.WriteFailing);
        // WriteCount rises with successful writes alone: one before the trouble and one after it,
        // with the failed tries kept in RefusedCount.
        Assert.Equal(2, store.WriteCount);
        Restart();
        Assert.Equal(2, Preferences.GetInt("a"));
        Assert.Single(Errors, e => e.Contains("preferences"));
        Assert.Contains(Lines, l => l.Contains("preferences: written again"));
    }

    [Fact]
    public void DisposingTheEngineWritesPendingChanges()
    {
        Preferences.SetString("k", "v");
        Engine.Dispose();
        Assert.Contains("\"v\"", File.ReadAllText(PrefsFile));
        // The replacement goes into the shared Engine property, so later calls and the clean-up
        // work with a live engine.
        Engine = StartEngine();
        Assert.Equal("v", Preferences.GetString("k"));
    }

    [Fact]
    public void LeftoverTempNextToAGoodFileIsDiscarded()
    {
        Preferences.SetInt("level", 3);
        Restart();
        // A crash after writing the temp file but before the rename: the main file is the last complete state.
        File.WriteAllText(TempFile, "{\"format\":1,\"values\":{\"level\":{\"int\":4}}");
        Restart();

        // The main file's 3 wins over the 4 in the leftover.
        Assert.Equal(3, Preferences.GetInt("level"));
        Assert.False(File.Exists(TempFile));
        Assert.Empty(Errors);
    }

    /// <summary>
    /// With no main file, a complete leftover is adopted and becomes prefs.json, while a truncated
    /// one is dropped and the default 0 is read. Either way the leftover goes and no error is
    /// logged.
    /// </summary>
    [Theory]
    [InlineData("{\"format\":1,\"values\":{\"level\":{\"int\":9}}}", 9, true)] // complete: the newest state
    [InlineData("{\"format\":1,\"values\":{\"level\":{\"in", 0, false)] // cut short: nothing to trust
    public void LeftoverTempWithoutAMainFile(string tempText, int expected, bool recovered)
    {
        Engine.Dispose();
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(TempFile, tempText);
        Engine = StartEngine();

        Assert.Equal(expected, Preferences.GetInt("level"));
        Assert.False(File.Exists(TempFile));
        Assert.Equal(recovered, File.Exists(PrefsFile));
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The rows are text that is not JSON, valid JSON whose root is not an object, and an empty
    /// file. Each counts as damage to the whole file.
    /// </summary>
    [Theory]
    [InlineData("this is not json")]
    [InlineData("[1,2,3]")]
    [InlineData("")]
    public void DamagedFileIsMovedAsideAndReadsAsEmpty(string content)
    {
        Engine.Dispose();
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(PrefsFile, content);
        Engine = StartEngine();

        Assert.False(Preferences.HasKey("anything"));
        var aside = Directory.GetFiles(DataDir, "prefs.json.damaged-*");
        Assert.Single(aside);
        // The damaged content is kept unchanged under the new name, so it can still be inspected
        // or rescued.
        Assert.Equal(content, File.ReadAllText(aside[0]));
        Assert.Contains(Errors, e => e.Contains("prefs.json") && e.Contains("damaged"));

        // The store works on: new values reach a fresh, good file.
        Preferences.SetInt("x", 5);
        Restart();
        Assert.Equal(5, Preferences.GetInt("x"));
        // Still one file set aside: the restart accepted the newly written file.
        Assert.Single(Directory.GetFiles(DataDir, "prefs.json.damaged-*"));
    }

    [Fact]
    public void OneBadEntryDoesNotCostTheOthers()
    {
        Engine.Dispose();
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(PrefsFile, "{\"format\":1,\"values\":{\"good\":{\"int\":1},\"bad\":{\"int\":\"x\"},\"f\":{\"float\":2.5}}}");
        Engine = StartEngine();

        Assert.Equal(1, Preferences.GetInt("good"));
        Assert.Equal(2.5f, Preferences.GetFloat("f"));
        // A value that does not fit its kind costs just its own key. The file as a whole is sound,
        // so it stays in place.
        Assert.False(Preferences.HasKey("bad"));
        Assert.Empty(Directory.GetFiles(DataDir, "prefs.json.damaged-*"));
    }
}
