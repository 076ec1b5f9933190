namespace Nightward.Tests.Playthrough;

/// <summary>
/// The stairwell's props in play: the boiler room's puzzle chain into node "4", the stair door, Lisa and the
/// landing's exit. The fire man is taken out of the way directly here; the Easy driver beats him itself.
/// </summary>
public sealed class StairwellRouteTests : IDisposable
{
    private readonly PlaythroughDriver play = new();

    public void Dispose() => play.Dispose();

    // Stands in for the fight at the boiler room door, which is not what this test is about.
    // Doused at the door by the sprinkler as the route does; only then can his death come.
    private void FireManGone()
    {
        var fireMan = EasyRoute.DouseTheFireMan(play);
        fireMan.LifeCtrl.Hp = 0;
        fireMan.Die(Nightward.Game.Monsters.PartType.Head, Nightward.Game.Battle.DamageType.Normal);
        Assert.True(fireMan.isDead);
    }

    [Fact]
    public void Valve_wire_button_and_code_open_the_stairwell_and_Lisas_death_shows_the_exit_that_wins()
    {
        EasyRoute.ToTheBoilerRoomDoor(play);
        FireManGone();
        play.App.Frames(30);
        StairwellRoute.ThroughTheBoilerRoomPuzzle(play);
        StairwellRoute.PastLisaToTheLanding(play);
        Assert.Equal("result 1", play.Milestones.Last(m => m.StartsWith("result")));
    }
}
