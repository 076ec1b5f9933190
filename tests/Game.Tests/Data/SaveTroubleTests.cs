using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Screens;
using Nightward.Game.Tutorial;
using Nightward.Tests.App;

namespace Nightward.Tests.Data;

/// <summary>
/// A data folder that refuses the game's writes (a full disk, a read-only folder), through the running game: play
/// goes on, one line per kind of write, the player is told once, and the writes get through when the disk takes them.
/// </summary>
public sealed class SaveTroubleTests : IDisposable
{
    private readonly StartupContent content = new();
    private readonly AppHarness app;

    public SaveTroubleTests()
    {
        app = new AppHarness(content.Root);
        LocalFileMgr.Record(NewGameTeaching.key);
        app.LoadFirstScene();
        Assert.True(app.RunUntil(() => UIController.Instance.currentUI?.winName == GamePlay.MainWindow && !UIController.Instance.isBusy, 1000), "no menu");
    }

    public void Dispose()
    {
        app.Dispose();
        content.Dispose();
    }

    private string SaveFile => Path.Combine(app.DataPath, LocalSaveFile.SaveDataName);

    private static string OnDisk(string key) => new LocalSaveFile().InitFile(LocalSaveFile.SaveDataName).GetFileString(key);

    private bool TipShows(string text) =>
        C2UICommpont.adsErrorTips is { } tip && tip.gameObject.activeSelf && tip.GetComponentInChildren<Label>(true)?.text?.text == text;

    [Fact]
    public void Refused_writes_leave_the_old_save_log_once_a_kind_tell_the_player_once_and_get_through_later()
    {
        LocalSaveFile.SetString("k", "old", LocalSaveFile.SaveDataName);
        app.Frames(2);
        Assert.Equal("old", OnDisk("k"));
        int errorsBefore = app.Log.Errors.Count();

        Directory.CreateDirectory(SaveFile + ".tmp"); // each write's temporary file cannot be made
        LocalSaveFile.SetString("k", "new", LocalSaveFile.SaveDataName);
        app.Frames(30);
        Assert.True(TipShows(SaveTrouble.Notice), "the player was not told");
        app.Frames(90);

        var errors = app.Log.Errors.Skip(errorsBefore).ToList();
        Assert.Single(errors, e => e.Contains("save file SaveData could not be written"));
        Assert.Single(errors);
        Assert.True(SaveTrouble.PlayerTold);
        Assert.Equal("old", OnDisk("k"));
        Assert.Equal(Nightward.Game.Battle.GameStation.UI, Nightward.Game.Battle.BattleController.Instance.gameStation);

        // A second kind of write failing is logged but not told again.
        app.Frames(200);
        Assert.False(C2UICommpont.adsErrorTips.gameObject.activeSelf);
        Directory.CreateDirectory(Path.Combine(app.DataPath, "prefs.json.tmp"));
        Preferences.SetInt("failing", 1);
        app.Frames(120);
        Assert.Single(app.Log.Errors.Skip(errorsBefore), e => e.Contains("preferences"));
        Assert.False(C2UICommpont.adsErrorTips.gameObject.activeSelf);

        Directory.Delete(SaveFile + ".tmp");
        Directory.Delete(Path.Combine(app.DataPath, "prefs.json.tmp"));
        Assert.True(app.RunUntil(() => OnDisk("k") == "new" && !Preferences.WriteFailing, 60 * 50), "the writes did not get through again");
        Assert.False(SaveTrouble.IsFailing("save file SaveData"));
        Assert.Contains(app.Log.Lines, l => l.Text.Contains("save file SaveData written again"));
        Assert.Equal(2, app.Log.Errors.Count() - errorsBefore);
    }
}
