using System.Numerics;
using Nightward.Engine;
using Nightward.Platform;

namespace Nightward.Tests.Playthrough;

/// <summary>
/// The way out of the boiler room and up the stairwell, played through the keys and the mouse: what the Easy
/// route calls once the fire man is beaten.
/// </summary>
internal static class StairwellRoute
{
    /// <summary>The pad's code, scrawled on the boiler.</summary>
    public const string StairCode = "0417";

    /// <summary>
    /// The valve turns the steam off, the gloves make the live wire dead, the button puts power back on the stair
    /// door and the pad takes the code: node "4" starts and the stair door opens.
    /// </summary>
    public static void ThroughTheBoilerRoomPuzzle(PlaythroughDriver play, Action<PlaythroughDriver> beforeTheValve = null,
        Action<PlaythroughDriver> toTheWire = null, Vector3? wireFrom = null, Vector3? padFrom = null)
    {
        Assert.Equal("3", play.CurrentNode);
        // Straight through the doorway, clear of its frame, then to the valve at the boiler front.
        play.WalkTo(new Vector3(63, 0, -1.5f));
        play.WalkTo(new Vector3(63, 0, -3));
        beforeTheValve?.Invoke(play);
        play.WalkTo(new Vector3(63, 0, -7));
        play.WalkAndUse(403, new Vector3(62.2f, 0, -7.6f));
        play.Expect("the steam off", () => PlaythroughDriver.Prop(402).ContainStation(Nightward.Game.Level.PropsStation.Off), 300);
        play.Milestone("steam off");
        toTheWire?.Invoke(play);
        // The gloves out of the bag take the live wire.
        play.WalkAndUse(407, wireFrom ?? new Vector3(66.3f, 0, -11.8f));
        play.Expect("the wire dead", () => !PlaythroughDriver.Prop(407).ContainStation(Nightward.Game.Level.PropsStation.Locked), 300);
        play.Milestone("wire dead");
        play.WalkAndUse(408, new Vector3(66.6f, 0, -12.8f));
        play.App.Frames(30);
        play.Milestone("button pressed");
        play.WalkAndUse(409, padFrom ?? new Vector3(66.6f, 0, -11.3f), answer: false);
        play.TypeCode(StairCode);
        Assert.True(play.App.RunUntil(() => play.CurrentNode == "4", 600), "the stairwell node was not entered: " + string.Join(", ", play.Milestones));
        play.Milestone("stairwell node");
    }

    /// <summary>
    /// Lisa, born on the stairs, follows the player out of the stairwell across corridor C into the boiler room, and
    /// is fought there. Her death shows the landing's trigger, and walking onto it wins the battle. The second
    /// generation's Lisa waits on the landing until she sees the player.
    /// </summary>
    public static void PastLisaToTheLanding(PlaythroughDriver play)
    {
        Assert.Equal("4", play.CurrentNode);
        if (play.LaunchScene != GameLaunch.FirstScene)
        {
            UpToTheLandingLisa(play);
            return;
        }
        play.Expect("Lisa born", () => PlaythroughDriver.LivingMonsters().Any(m => m.key == Lisa), 600);
        play.Milestone("Lisa on the stairs");
        var lisa = PlaythroughDriver.LivingMonsters().First(m => m.key == Lisa);
        FightInTheBoilerRoom(play, lisa);
        play.Milestone("Lisa killed");
        ExpectTheWayClear(play);
        // She opens the stair door as she comes out; one shut again behind her is opened on the way up.
        if (PlaythroughDriver.Prop(501).ContainStation(Nightward.Game.Level.PropsStation.Off))
            play.WalkAndUse(501, new Vector3(63, 0, 0.3f));
        play.Expect("the stair door open", () => !PlaythroughDriver.Prop(501).ContainStation(Nightward.Game.Level.PropsStation.Off), 300);
        play.Milestone("stair door open");
        OntoTheLanding(play);
    }

    // The second generation's Lisa, made with the node on the landing: out to the stair door, which she may open
    // first as she comes, and fought from corridor C as she comes down and through it.
    private static void UpToTheLandingLisa(PlaythroughDriver play)
    {
        // Shots from deep in the boiler room meet the doorway's frame and empty the gun: out into corridor C first.
        play.Fights = false;
        play.WalkTo(new Vector3(63, 0, -2.5f));
        play.WalkTo(new Vector3(63, 0, -0.8f));
        play.WalkTo(new Vector3(63, 0, 0.4f));
        play.Fights = true;
        if (PlaythroughDriver.Prop(501).ContainStation(Nightward.Game.Level.PropsStation.Off))
            play.WalkAndUse(501, new Vector3(63, 0, 0.3f));
        play.Expect("the stair door open", () => !PlaythroughDriver.Prop(501).ContainStation(Nightward.Game.Level.PropsStation.Off), 300);
        play.Milestone("stair door open");
        play.Expect("Lisa born", () => PlaythroughDriver.LivingMonsters().Any(m => m.key == Lisa), 600);
        play.Milestone("Lisa on the stairs");
        play.HoldAndFight(new Vector3(63, 0, 4), 10f, 6000);
        Assert.DoesNotContain(PlaythroughDriver.LivingMonsters(), m => m.key == Lisa);
        play.Milestone("Lisa killed");
        ExpectTheWayClear(play);
        OntoTheLanding(play);
    }

    /// <summary>The landing's goal once Lisa is dead, whichever generation she was: the line had asked to stop her up to the result.</summary>
    private static void ExpectTheWayClear(PlaythroughDriver play)
    {
        string clear = Nightward.Framework.Data.Language.GetContent(WayClearText);
        play.Expect("the goal line: " + clear, () => PlaythroughDriver.GoalLine?.line?.text == clear, 120);
    }

    // The landing trigger's step text (the step goals' base and its prop).
    private const int WayClearText = Nightward.Game.Screens.ObjectiveLine.StepGoals + 505;

    /// <summary>
    /// The first generation's Lisa comes out at the player as the node begins and follows him into the boiler room.
    /// He waits for her deep in the room, by its south wall, with the doorway in view: she is shot at from as far
    /// as she is seen, and executed if she kneels, until she is dead.
    /// </summary>
    public static void FightInTheBoilerRoom(PlaythroughDriver play, Nightward.Game.Monsters.IRMonster lisa, Action<PlaythroughDriver> eachFrame = null)
    {
        play.MilestoneWhen("Lisa out of the stairwell", () => !lisa.isDead && lisa.transform.position.Z < OutOfTheStairwell);
        play.MilestoneWhen("Lisa in the boiler room", () => !lisa.isDead && lisa.transform.position.Z < InTheBoilerRoom);
        // Run there: she runs too once she is out of the stairwell. Already on him, she is fought where he stands.
        if (Flat(lisa.transform.position - PlaythroughDriver.Player.transform.position) > 6f)
        {
            play.Input.Press(KeyCode.LeftShift);
            play.WalkTo(WaitingSpot);
            play.Input.Release(KeyCode.LeftShift);
            play.Milestone("waiting by the south wall");
        }
        play.Expect("Lisa dead in the boiler room", () =>
        {
            // Her stagger is no pause in the shots; only a kneel lets the execution in.
            if (PlaythroughDriver.Player.ContainStation(Nightward.Game.Players.Station.Excute))
                return lisa.isDead;
            if (Kneels(lisa) && HardRoute.CloseKill(play))
                return lisa.isDead;
            eachFrame?.Invoke(play);
            if (!play.FightNearby(SightReach))
                play.TurnToward(new Vector3(63, 1.5f, -1.5f), true, 8f);
            return lisa.isDead;
        }, 6000);
        play.Input.ReleaseMouse(0);
        Assert.True(lisa.isDead, "Lisa lives at " + lisa.transform.position + ", life " + lisa.Hp);
        Assert.Contains("Lisa in the boiler room", play.Milestones);
    }

    // Straight down from the doorway, 9 m off: the stairwell's point nearest him is by the stair door, so she comes
    // to it and opens it (from by the pad she waits in the stairwell's far corner).
    private static readonly Vector3 WaitingSpot = new(63.4f, 0, -10.8f);

    // Shots at her are held until she is through the doorway: at the stair door the door frames take them.
    private const float SightReach = 10f;

    private static bool Kneels(Nightward.Game.Monsters.IRMonster m) =>
        m is Nightward.Game.Monsters.Monster g1 && g1.StationCtrl.ContainStation(Nightward.Game.Monsters.AIStation.Onknees);

    // The boiler room's floor begins at its door's wall line.
    private const float InTheBoilerRoom = -1.5f;

    // The stairwell's floor begins at its door's wall line.
    private const float OutOfTheStairwell = 1.5f;

    /// <summary>Lisa dead, the landing's trigger shows: up the stairs onto it, which wins the battle.</summary>
    public static void OntoTheLanding(PlaythroughDriver play)
    {
        Nightward.Game.Level.PropsBase exit = PlaythroughDriver.Prop(505);
        play.Expect("the landing trigger shown", () => exit && exit.gameObject.activeInHierarchy, 300);
        play.Milestone("landing trigger shown");
        play.WalkTo(new Vector3(63, 0, 3));
        play.WalkTo(new Vector3(63, 0, 6));
        play.WalkTo(new Vector3(63, 1.8f, 8.2f));
        // On along the landing into the trigger.
        play.Input.Press(KeyCode.W);
        play.Expect("the exit trigger on the landing", () => PlaythroughDriver.Procedure?.isResult == true, 300);
        play.Input.Release(KeyCode.W);
        play.ExpectResult(won: true);
    }

    /// <summary>Lisa's monster id.</summary>
    public const int Lisa = 7041;

    private static float Flat(Vector3 d) => new Vector2(d.X, d.Z).Length();
}
