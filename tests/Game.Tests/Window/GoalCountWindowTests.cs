using System.Numerics;
using Nightward.Engine.Backends;
using Nightward.Framework.UI;
using Nightward.Game.Level;
using Nightward.Tests.Playthrough;
using Xunit.Abstractions;

namespace Nightward.Tests.Window;

/// <summary>
/// What the player holds, as the window shows it: the goal line's key count with none, one and both ward wing door
/// keys, the toilet's prompt without and with the hook, the map opened in the washrooms once the card is taken, and
/// past the ward wing door the wards' first step.
/// Minutes at a software renderer's pace: it runs only when NIGHTWARD_SHOTS names the pictures' folder.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GoalCountWindowTests
{
    private readonly ITestOutputHelper output;

    public GoalCountWindowTests(ITestOutputHelper output) => this.output = output;

    [SkippableFact]
    public void The_goal_counts_the_keys_the_toilet_names_the_hook_and_the_map_is_the_washrooms()
    {
        Skip.IfNot(RaylibBackend.HasDisplay, "no display (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run");
        WindowShots.SkipUnlessKept("play these in the window");
        using var pictures = new WindowShots(output, under: "goal-count");
        using var play = new PlaythroughDriver(new RaylibBackend(), pictures.Pictures);

        play.StartStory(0);
        play.App.Frames(20);
        play.Milestone("goal with no key");
        play.WalkAndUse(101, new Vector3(4.4f, 0, -0.3f)); // the lobby's map, on the counter
        play.AnswerWindows();
        play.WalkAndUse(108, new Vector3(9, 0, 0.3f));
        LookAtToilet(play, "toilet without the hook");
        play.WalkAndUse(107, new Vector3(5.3f, 0, 4));
        LookAtToilet(play, "toilet with the hook");
        play.WalkAndUse(105, new Vector3(11, 0, 5.8f));
        Assert.True(play.App.RunUntil(() => play.CurrentNode == "1", 600), "the wards node was not entered");
        play.App.Frames(20);
        play.Milestone("goal with one key");

        var card = Nightward.Game.Weapons.BagPackCtrl.Instance.bagList.First(e => e.dbData?.ID == 240101);
        UIController.Instance.Open(OpenBagMatch.BagWindow, UITweenType.None, "1", card);
        play.App.Frames(30);
        play.Milestone("bag on the ward wing door card");
        UIController.Instance.Close(OpenBagMatch.BagWindow, UITweenType.None);
        play.App.Frames(10);

        MapUI.TryOpenMap();
        play.App.Frames(20);
        play.Milestone("map in the washrooms");
        UIController.Instance.Close(MapUI.Window, UITweenType.None);
        play.App.Frames(10);

        EasyRoute.OpenTheNurseStationDrawer(play);
        play.Use(112);
        play.AnswerWindows();
        play.App.Frames(20);
        play.Milestone("goal with both keys");

        // Through the ward wing door: the goal names the wards' first step.
        play.WalkTo(new Vector3(13, 0, -3));
        play.WalkTo(new Vector3(13, 0, 0));
        play.WalkAndUse(WardWingDoor, new Vector3(23, 0, 0));
        play.App.Frames(60);
        play.WalkTo(new Vector3(26, 0, 0));
        play.App.Frames(20);
        Assert.Equal(Nightward.Framework.Data.Language.GetContent(Nightward.Game.Screens.ObjectiveLine.StepGoals + 204), GoalLine());
        play.Milestone("goal of the wards' first step");

        foreach (var (name, file) in play.Shots)
            output.WriteLine(name + ": " + file);
        foreach (string name in new[] { "goal with no key", "toilet without the hook", "toilet with the hook", "goal with one key", "bag on the ward wing door card", "map in the washrooms", "goal with both keys", "goal of the wards' first step" })
            Assert.Contains(play.Shots, s => s.name == name && new FileInfo(s.file).Length > 10_000);
    }

    private const int WardWingDoor = 201;

    private static string GoalLine() => PlaythroughDriver.GoalLine.line.text;

    private static void LookAtToilet(PlaythroughDriver play, string moment)
    {
        play.WalkTo(new Vector3(11, 0, 5.8f));
        Vector3 spot = PlaythroughDriver.Prop(105).GetComponentInChildren<LookPoint>(true).position;
        play.Expect(moment, () => play.TurnToward(spot, true)
            && PropsCtrl.Instance.interList.Any(n => n != null && n.lookPoint?.props?.key == 105 && n.tipShown), 300);
        play.App.Frames(10);
        play.Milestone(moment);
    }
}
