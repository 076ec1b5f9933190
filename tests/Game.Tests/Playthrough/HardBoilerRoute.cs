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
        play.Expect("the walking fire man walks his round", () => Vector3.Distance(walker.transform.position, from) > 3f, 1800);
        play.Milestone("the walking fire man");
    }

    /// <summary>
    /// The burning fire man doused at the door and executed as at Easy; the walker, whom nothing hurts, is left
    /// alone by the driver's fire.
    /// </summary>
    public static BigBossMonster ExecuteTheBurningFireMan(PlaythroughDriver play)
    {
        play.LeftAlone = m => m is FireMan1;
        return EasyFireManRoute.ExecuteTheFireMan(play, HardRoute.Hard);
    }
}
