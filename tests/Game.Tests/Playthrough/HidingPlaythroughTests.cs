namespace Nightward.Tests.Playthrough;

/// <summary>A first-generation monster walking its patrol past a hidden player, through the keys and the mouse.</summary>
public sealed class HidingPlaythroughTests : IDisposable
{
    private readonly PlaythroughDriver play = new();

    public void Dispose() => play.Dispose();

    [Fact]
    public void Normal_nurse_walks_past_the_storage_cabinet_the_player_hides_in_and_stays_unalerted()
    {
        HidingRoute.ToTheTapeDoor(play);
        HidingRoute.HideAsTheNursePasses(play);

        Assert.Contains("the nurse passes the storage doorway", play.Milestones);
        Assert.False(HidingRoute.TheNurse.isDead);
    }
}
