using System.Numerics;
using Nightward.Engine;

namespace Nightward.Tests.Playthrough;

/// <summary>
/// Easy's waste let out of ward 2 chases the player, who runs into ward 1 and shuts its door behind him with E; the
/// waste, still on his heels, opens the shut (unlocked) door and comes in.
/// </summary>
internal static class DoorChaseRoute
{
    public const string OpensWardOne = "AI 7011 opens WoodDoor 203";

    private static bool Logged(PlaythroughDriver play, string line) => play.App.Log.Lines.ToArray().Any(l => l.Text.StartsWith(line, StringComparison.Ordinal));

    public static void ShutWardOneOnTheChasingWaste(PlaythroughDriver play)
    {
        play.Fights = false;
        var waste = AssassinationRoute.TheWaste;
        Assert.NotNull(waste);
        EasyRoute.TakeWardTwosHandle(play);
        play.WalkTo(new Vector3(38, 0, 0));
        play.WalkAndUse(205, new Vector3(41, 0, 0.3f));
        play.App.Frames(30);
        if (PlaythroughDriver.Prop(205).ContainStation(Nightward.Game.Level.PropsStation.Off))
            play.Use(205);
        EasyRoute.ShowYourselfInWardTwo(play);
        play.Expect("the waste chasing", () => waste.StationCtrl.ContainStation(Nightward.Game.Monsters.AIStation.Chase), 900);
        play.Milestone("the waste chases");

        // Running, back into ward 1; then round to the door and E on it while the waste comes down the corridor.
        play.Input.Press(KeyCode.LeftShift);
        play.WalkTo(new Vector3(31, 0, 0));
        play.WalkTo(new Vector3(31, 0, 3.4f));
        play.Input.Release(KeyCode.LeftShift);
        play.Use(203);
        play.Expect("ward 1's door shut", () => PlaythroughDriver.Prop(203).ContainStation(Nightward.Game.Level.PropsStation.Off), 120);
        Assert.True(waste.StationCtrl.ContainStation(Nightward.Game.Monsters.AIStation.Chase), "the waste gave up before the door shut");
        play.Milestone("ward 1's door shut on the waste");
        play.Expect("the waste opening ward 1's door", () => Logged(play, OpensWardOne), 900);
        play.App.Frames(40);
        play.Milestone("the waste opened ward 1's door");
    }
}
