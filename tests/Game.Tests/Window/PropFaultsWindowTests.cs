using System.Numerics;
using Nightward.Engine.Backends;
using Nightward.Game.Level;
using Nightward.Tests.Playthrough;
using Xunit.Abstractions;

namespace Nightward.Tests.Window;

/// <summary>
/// Props as a player meets them in a real window, with a screenshot at each moment that shows the behaviour:
/// ward 2's locked door writing its tip once, and the boiler room's code pad dark until the power panel's button is
/// pressed. Minutes at a software renderer's pace: they run only when NIGHTWARD_SHOTS names the pictures' folder
/// (the headless tests hold the same behaviour in every run).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PropFaultsWindowTests
{
    private readonly ITestOutputHelper output;

    public PropFaultsWindowTests(ITestOutputHelper output) => this.output = output;

    private WindowShots Pictures(string route)
    {
        Skip.IfNot(RaylibBackend.HasDisplay, "no display (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run");
        WindowShots.SkipUnlessKept("play these in the window");
        return new WindowShots(output, under: route);
    }

    private void Report(PlaythroughDriver play, params string[] wanted)
    {
        foreach (var (name, file) in play.Shots)
            output.WriteLine(name + ": " + file);
        foreach (string name in wanted)
            Assert.Contains(play.Shots, s => s.name == name && new FileInfo(s.file).Length > 10_000);
    }

    // Looks at the prop's first spot until the condition holds, then takes the screenshot.
    private static void LookAt(PlaythroughDriver play, int uid, string moment, Func<bool> condition)
    {
        Vector3 spot = PlaythroughDriver.Prop(uid).GetComponentInChildren<LookPoint>(true).position;
        play.Expect(moment, () => play.TurnToward(spot, true) && condition(), 300);
        play.App.Frames(10);
        play.Milestone(moment);
    }

    private static UIInteractionNode[] Buttons(int uid) =>
        PropsCtrl.Instance.interList.Where(n => n != null && ReferenceEquals(n.lookPoint?.props, PlaythroughDriver.Prop(uid))).ToArray();

    [SkippableFact]
    public void Ward_twos_locked_door_writes_its_tip_once()
    {
        using var pictures = Pictures("ward-two-tip");
        using var play = new PlaythroughDriver(new RaylibBackend(), pictures.Pictures);
        EasyRoute.IntoTheWards(play);
        play.WalkTo(new Vector3(31, 0, 0));
        play.WalkTo(new Vector3(41, 0, 0.3f));
        LookAt(play, 205, "ward 2 door tip", () => Buttons(205).Length >= 2 && Buttons(205).Any(n => n.tipShown));
        Assert.Single(Buttons(205), n => n.tipShown);
        Report(play, "ward 2 door tip");
    }

    [SkippableFact]
    public void The_stair_doors_pad_is_dark_until_the_power_panels_button()
    {
        using var pictures = Pictures("power-panel");
        using var play = new PlaythroughDriver(new RaylibBackend(), pictures.Pictures);
        EasyRoute.ToTheBoilerRoomDoor(play);
        EasyFireManRoute.ExecuteTheFireMan(play);
        play.WalkTo(new Vector3(63, 0, -1.5f));
        play.WalkTo(new Vector3(63, 0, -3));
        play.WalkTo(new Vector3(63, 0, -7));
        play.WalkAndUse(403, new Vector3(62.2f, 0, -7.6f));
        play.Expect("the steam off", () => PlaythroughDriver.Prop(402).ContainStation(PropsStation.Off), 300);
        play.WalkAndUse(407, new Vector3(66.3f, 0, -11.8f));
        play.Expect("the wire dead", () => !PlaythroughDriver.Prop(407).ContainStation(PropsStation.Locked), 300);

        play.WalkTo(new Vector3(66.6f, 0, -11.3f));
        LookAt(play, 409, "pad without power", () => true);
        Assert.Empty(Buttons(409));
        play.WalkAndUse(408, new Vector3(66.6f, 0, -12.8f));
        play.App.Frames(30);
        play.Milestone("power button pressed");
        play.WalkTo(new Vector3(66.6f, 0, -11.3f));
        LookAt(play, 409, "pad powered", () => Buttons(409).Any(n => n.keyShown));
        // Opened and left without the code: the stairwell waits and the stair door stays locked.
        play.Use(409, answer: false);
        Nightward.Game.Screens.PasswordUI pad = null;
        play.Expect("the code pad", () => (pad = Nightward.Framework.UI.UIController.Instance.currentUI?.viewBase as Nightward.Game.Screens.PasswordUI) != null
            && !Nightward.Framework.UI.UIController.Instance.isBusy, 300);
        play.App.Frames(10);
        play.Milestone("pad opened");
        play.Click(pad.exit);
        play.Expect("the pad left", () => Nightward.Framework.UI.UIController.Instance.currentUI?.winName == UICtrl.GameWindow
            && !Nightward.Framework.UI.UIController.Instance.isBusy, 300);
        play.App.Frames(30);
        Assert.Equal("3", play.CurrentNode);
        Assert.True(PlaythroughDriver.Prop(501).ContainStation(PropsStation.Locked), "opening the pad unlocked the stair door");
        play.Milestone("pad left without the code");
        play.Use(409, answer: false);
        play.TypeCode(StairwellRoute.StairCode);
        Assert.True(play.App.RunUntil(() => play.CurrentNode == "4", 600), "the stairwell node was not entered");
        play.Milestone("stairwell node");
        Report(play, "pad without power", "power button pressed", "pad powered", "pad opened", "pad left without the code", "stairwell node");
    }
}
