/*
 * Continues a saved Easy battle and drives the two halves of AssassinationRoute in order, then
 * checks the kill and the player's survival.
 */
using Nightward.Game.Players;

namespace Nightward.Tests.Playthrough;

/// <summary>A patrolling first-generation monster killed from behind, through the keys and the mouse.</summary>
public sealed class AssassinationPlaythroughTests : IDisposable
{
    private readonly PlaythroughDriver play = WardsSaves.Easy.Continue();

    public void Dispose() => play.Dispose();

    [Fact]
    public void Easy_waste_on_its_ward_patrol_is_followed_crouched_and_assassinated_from_behind()
    {
        SynchronizationContext.SetSynchronizationContext(null);
        // Must come first: it leaves door 205 open and the player crouched at the hideout, where
        // the next step waits for the waste to turn.
        AssassinationRoute.LetTheWasteOut(play);
        AssassinationRoute.AssassinateThePatrollingWaste(play);

        Assert.Contains("assassinated " + AssassinationRoute.Waste, play.Milestones);
        // Looked up again by key 7011, so the dead waste must still be listed.
        Assert.True(AssassinationRoute.TheWaste.isDead);
        Assert.False(PlaythroughDriver.Player.ContainStation(Station.Death));
    }
}
