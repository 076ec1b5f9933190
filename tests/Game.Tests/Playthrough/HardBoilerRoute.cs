using System.Numerics;
using Nightward.Game.Monsters;

namespace Nightward.Tests.Playthrough;

/// <summary>
/// The boiler room as Hard has it: the burning fire man meets the player at the door as at Easy, and a second fire
/// man, who cannot be hurt, walks his round through the room between the west wall and the power panel.
/// </summary>
internal static class HardBoilerRoute
{
    /// <summary>The walking fire man, of the node's AI group from Hard on.</summary>
    public static FireMan1 Walker => MonsterCtrl.Instance.Monsters.OfType<FireMan1>().SingleOrDefault(m => m != null && !m.isDead);

    /// <summary>
    /// From the open door: the walker is watched walking his round (he was made while the game stood paused at the
    /// node's start, and stood at his first point for good), out of reach in corridor C.
    /// </summary>
    public static void WatchTheWalker(PlaythroughDriver play)
    {
        FireMan1 walker = Walker;
        Assert.NotNull(walker);
        Assert.Equal(7032, walker.key);
        Vector3 from = walker.transform.position;
        // Followed with the eyes as a player would, for the window's screenshot.
        play.Expect("the walking fire man walks his round", () =>
        {
            play.TurnToward(walker.transform.position + new Vector3(0, 1.4f, 0), true, 4f);
            return Vector3.Distance(walker.transform.position, from) > 3f;
        }, 1800);
        play.Milestone("the walking fire man");
    }

    /// <summary>The caption that nothing hurts the walker, said when he first comes in sight.</summary>
    public const int WalkerWords = 20802;

    /// <summary>
    /// The burning fire man doused at the door and executed as at Easy; the walker, whom nothing hurts, is left
    /// alone by the driver's fire.
    /// </summary>
    public static BigBossMonster ExecuteTheBurningFireMan(PlaythroughDriver play)
    {
        play.MilestoneWhen("the walker's words", () => Nightward.Game.Screens.CaptionLine.current == WalkerWords);
        play.LeftAlone = m => m is FireMan1;
        return EasyFireManRoute.ExecuteTheFireMan(play, HardRoute.Hard);
    }

    /// <summary>The point at the power panel where the walker's round turns back.</summary>
    public static readonly Vector3 PanelEnd = new(66, 0, -12);

    /// <summary>
    /// The walker's round ends at the power panel, where the stair door's code is typed, and one grab of his kills
    /// a Hard player: the panel is worked behind his back. The player waits out of his sight in corridor C, west of
    /// the doorway, until he has stood at the panel and turned away west along the boilers; then in along the east
    /// side, the gloves on the live wire, the button and the pad's code, done while he walks the west side and up
    /// to the door's corner. (The valve only turns off the steam across the alley, which this way does not cross.)
    /// The pad enters the stairwell's node, and the boiler room's fire man goes with the node.
    /// </summary>
    public static void PastTheWalkerToThePad(PlaythroughDriver play)
    {
        Assert.Equal("3", play.CurrentNode);
        FireMan1 walker = Walker;
        play.LeftAlone = m => m is FireMan1;
        play.Fights = false;
        play.WalkTo(new Vector3(63, 0, 0.4f));
        play.WalkTo(new Vector3(61.5f, 0, 0.4f));
        bool atPanel = false;
        play.Expect("the walker at the panel, then turned away west", () =>
            (atPanel |= Vector3.Distance(walker.transform.position, PanelEnd) < 0.5f) && walker.transform.position.X < 64.5f, 3600);
        play.Milestone("the walker turned away");
        play.WalkTo(new Vector3(63, 0, 0.4f));
        play.WalkTo(new Vector3(63, 0, -1.5f));
        play.WalkTo(new Vector3(64.5f, 0, -7f));
        play.WalkAndUse(407, new Vector3(66.3f, 0, -11.8f));
        play.Expect("the wire dead", () => !PlaythroughDriver.Prop(407).ContainStation(Nightward.Game.Level.PropsStation.Locked), 300);
        play.Milestone("wire dead");
        play.WalkAndUse(408, new Vector3(66.6f, 0, -12.8f));
        play.App.Frames(30);
        play.WalkAndUse(409, new Vector3(66.6f, 0, -11.3f), answer: false);
        play.TypeCode(StairwellRoute.StairCode);
        Assert.True(play.App.RunUntil(() => play.CurrentNode == "4", 600), "the stairwell node was not entered: " + string.Join(", ", play.Milestones));
        Assert.True(PlaythroughDriver.Player.life > 0, "caught by the walker");
        play.Milestone("stairwell node");
        play.Fights = true;
    }

    /// <summary>
    /// The pump cage once the stairwell's node has begun and the walker has gone with the boiler room's node. Before
    /// that the chain's shot draws him: he hears a shot whenever his eye has a clear line to the player, and from
    /// the spots the chain can be shot from that line is blocked only while he passes behind the boilers, just before
    /// he walks north with the cage in view. So the rifle comes after the pad, before Lisa.
    /// </summary>
    public static void TakeTheRifleOnceTheWalkerIsGone(PlaythroughDriver play)
    {
        Assert.Equal("4", play.CurrentNode);
        Assert.Null(Walker);
        NormalRoute.TakeTheCageRifle(play, fromTheCorridor: false);
    }

    /// <summary>
    /// Hard from the open boiler room door to the result: the burning fire man executed at the door, the pad worked
    /// behind the walker's back, the rifle out of the pump cage, then Lisa in the boiler room and the landing's exit.
    /// </summary>
    public static void FromTheBoilerRoomDoorToTheResult(PlaythroughDriver play)
    {
        ExecuteTheBurningFireMan(play);
        PastTheWalkerToThePad(play);
        play.LeftAlone = null;
        TakeTheRifleOnceTheWalkerIsGone(play);
        StairwellRoute.PastLisaToTheLanding(play);
    }
}
