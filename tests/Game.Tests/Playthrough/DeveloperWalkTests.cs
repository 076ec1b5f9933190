using Nightward.Engine;
using Nightward.Game.Level;
using Nightward.Game.Players;
using Nightward.Framework.Core;
using Nightward.Game.Battle;
using Nightward.Platform;
using Nightward.Framework.Data;
using Nightward.Game.Tutorial;

namespace Nightward.Tests.Playthrough;

/// <summary>
/// The developer walk loads a level from the menus, before any battle knows its difficulty: its props' start
/// states still come once the battle is set up, so ward 2's door is locked as in the story mission.
/// </summary>
public sealed class DeveloperWalkTests : IDisposable
{
    private readonly PlaythroughDriver play = new();

    public void Dispose()
    {
        DeveloperScene.walkAsPlayer = null;
        play.Dispose();
    }

    [Fact]
    public void A_walked_level_starts_with_ward_2s_door_locked()
    {
        DeveloperScene.walkAsPlayer = DeveloperBattle.Start;
        DeveloperScene.Open("C2Easy1");
        play.Expect("the walk playing", () => PlayerCtrl.Instance.player != null && BattleController.Instance.gameStation == GameStation.Battle, 1500);
        PropsBase door = PlaythroughDriver.Prop(205);
        Assert.NotNull(door);
        Assert.True(door.ContainStation(PropsStation.Locked));
        Assert.False(PlaythroughDriver.Prop(203).ContainStation(PropsStation.Locked));
    }

    // A fresh data folder would hold the start-up in the first game's lesson, and the named level never came.
    [Fact]
    public void A_fresh_data_folder_walks_the_named_level_and_the_lesson_stays_owed()
    {
        using var app = new Nightward.Tests.App.AppHarness();
        var launch = new LaunchOptions();
        Assert.Null(launch.Read(new[] { "--scene", "C2Easy1", "--player" }, new EngineOptions()));
        app.Engine.SetService(launch);
        app.LoadFirstScene();
        Assert.True(app.RunUntil(() => PlayerCtrl.Instance.player != null && BattleController.Instance.gameStation == GameStation.Battle, 3000),
            "the walk of C2Easy1 never started");
        Assert.Equal("C2Easy1", SceneManager.GetActiveScene().name);
        Assert.False(LocalFileMgr.ContainKey(NewGameTeaching.key));
        Assert.Contains(app.Log.Lines, l => l.Text.Contains("the first game's lesson is skipped"));
    }
}
