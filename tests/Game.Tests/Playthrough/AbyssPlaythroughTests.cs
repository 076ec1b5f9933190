namespace Nightward.Tests.Playthrough;

/// <summary>The abyss story mission played through the keys and the mouse.</summary>
public sealed class AbyssPlaythroughTests : IDisposable
{
    private readonly PlaythroughDriver play = new();

    public void Dispose() => play.Dispose();

    // Hard's wards, then ward 2's shotgun before the tape door; behind it the nurse assassinated from behind and
    // Lisa, who guards corridor C's east end, drawn out and killed backing into corridor B; then storage, the
    // office's safe and the boiler room's door.
    [Fact]
    public void Abyss_past_Lisa_in_corridor_C_to_the_boiler_room_door()
    {
        EasyRoute.ToTheBoilerRoomDoor(play, p => HardRoute.StartFromTheMenu(p, HardRoute.Abyss), HardRoute.Abyss,
            AbyssRoute.PastTheTapeDoor, AbyssRoute.TakeTheShotgun);
        Assert.Contains(play.Milestones, m => m.StartsWith("Lisa killed in corridor C"));
        Assert.Contains("boiler room door opened", play.Milestones);
    }
}
