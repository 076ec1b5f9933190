using System.Numerics;
using Nightward.Engine;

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
    /// Out of the boiler room to the stair door, up the stairwell against Lisa; her death shows the landing's
    /// trigger, and walking onto it wins the battle.
    /// </summary>
    public static void PastLisaToTheLanding(PlaythroughDriver play)
    {
        Assert.Equal("4", play.CurrentNode);
        // Lisa may open the stair door herself and wait in it: seen from deep in the boiler room, shots at her
        // meet the doorway's frame and empty the gun, so the player walks out into corridor C before fighting.
        play.Fights = false;
        play.WalkTo(new Vector3(63, 0, -2.5f));
        play.WalkTo(new Vector3(63, 0, -0.8f));
        play.WalkTo(new Vector3(63, 0, 0.4f));
        play.Fights = true;
        // The pad unlocked the stair door; Lisa, born on the stairs, may open it first as she comes for the player.
        if (PlaythroughDriver.Prop(501).ContainStation(Nightward.Game.Level.PropsStation.Off))
            play.WalkAndUse(501, new Vector3(63, 0, 0.3f));
        play.Expect("the stair door open", () => !PlaythroughDriver.Prop(501).ContainStation(Nightward.Game.Level.PropsStation.Off), 300);
        play.Milestone("stair door open");
        // Either generation's Lisa: the first's is born on the stairs, the second's creator makes her with the node.
        play.Expect("Lisa born", () => PlaythroughDriver.LivingMonsters().Any(m => m.key == Lisa), 600);
        play.Milestone("Lisa on the stairs");
        // Stand in corridor C and shoot her as she comes down and through the door.
        play.HoldAndFight(new Vector3(63, 0, 4), 10f, 6000);
        Assert.DoesNotContain(PlaythroughDriver.LivingMonsters(), m => m.key == Lisa);
        play.Milestone("Lisa killed");
        OntoTheLanding(play);
    }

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
}
