namespace Nightward.Tests.Playthrough;

/// <summary>A chasing waste opening the door the player shut behind him, through the keys and the mouse.</summary>
public sealed class DoorChasePlaythroughTests : IDisposable
{
    private readonly PlaythroughDriver play = WardsSaves.Easy.Continue();

    public void Dispose() => play.Dispose();

    [Fact]
    public void Easy_waste_chasing_the_player_into_ward_1_opens_the_door_he_shut_behind_him()
    {
        SynchronizationContext.SetSynchronizationContext(null);
        DoorChaseRoute.ShutWardOneOnTheChasingWaste(play);

        Assert.False(PlaythroughDriver.Prop(203).ContainStation(Nightward.Game.Level.PropsStation.Off));
    }
}
