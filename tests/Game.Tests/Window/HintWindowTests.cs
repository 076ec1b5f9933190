using System.Numerics;
using Nightward.Engine;
using Nightward.Engine.Backends;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Level;
using Nightward.Game.Screens;
using Nightward.Game.Tutorial;
using Nightward.Tests.Playthrough;
using Xunit.Abstractions;

namespace Nightward.Tests.Window;

/// <summary>
/// The hint for a newcomer in a real window: the hint button on the bar as Easy begins, the marker on the washroom
/// doorway while the hook lies behind its wall, and the lesson after the run lesson with its own words. Runs only
/// when NIGHTWARD_SHOTS names the pictures' folder (the headless tests play the same in every run).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class HintWindowTests
{
    private readonly ITestOutputHelper output;

    public HintWindowTests(ITestOutputHelper output) => this.output = output;

    [SkippableFact]
    public void The_first_minutes_hint_leads_to_the_doorway_and_the_lessons_after_the_run_show_their_own_words()
    {
        Skip.IfNot(RaylibBackend.HasDisplay, "no display (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run");
        WindowShots.SkipUnlessKept("play this in the window");
        using var pictures = new WindowShots(output, under: "hint");
        using var play = new PlaythroughDriver(new RaylibBackend(), pictures.Pictures, teachings: true);
        play.StartStory(0);
        play.App.Frames(60);
        play.Milestone("hint button at the start");
        ProgressTips marker = play.AskForHint(popupMoment: "free hint offered");
        play.WalkTo(new Vector3(5, 0, 0.2f));
        play.App.Frames(10);
        Assert.True(marker.leading);
        play.Milestone("marker on the doorway");

        // Nearly out of energy: the runner tires as the run lesson lets go, and the weak lesson comes after its pages.
        Nightward.Game.Players.PlayerCtrl.Instance.player.energy = 0.5f;
        EventCenter.Dispatch<uint, string, IEventCallback>(ConstKey.EventKey, GameTeachRun.TriggerEvent, "", null);
        play.AnswerTeaching("energy");
        play.Input.Press(KeyCode.LeftShift);
        play.Input.Press(KeyCode.W);
        play.Expect("the run lesson done", () => TeachingManager.TeachComplete(TeachName.RunTeach), 300);
        play.App.Frames(30);
        play.Input.ReleaseAll();
        play.ReadPages("run");
        play.Expect("the weak lesson after the run pages", () => BattleController.Instance.pauseList?.Contains(nameof(TeachName.WeakTeach)) == true, 200);
        play.AnswerTeaching("weak after the run pages");
        play.App.Frames(10);
        play.Milestone("after the run lesson");
        EventCenter.Dispatch<uint, string, IEventCallback>(ConstKey.EventKey, GameTeachCrouch.TriggerEvent, "", null);
        play.AnswerTeaching("crouch");
        play.ReadPages("crouch");
        foreach (var (name, file) in play.Shots)
            output.WriteLine(name + ": " + file);
    }
}
