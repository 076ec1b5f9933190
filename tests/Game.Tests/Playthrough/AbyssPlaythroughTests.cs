namespace Nightward.Tests.Playthrough;

/// <summary>The abyss story mission played through the keys and the mouse.</summary>
public sealed class AbyssPlaythroughTests : IDisposable
{
    private readonly PlaythroughDriver play = new();

    public void Dispose() => play.Dispose();

    // Hard's wards, then ward 2's shotgun before the tape door; behind it the nurse assassinated from behind and
    // Lisa, who guards corridor C's east end, drawn out and killed backing into corridor B; then storage, the
    // office's safe and the boiler room's door, where the burning fire man is doused from the doorway, waited out
    // from corridor C and executed kneeling. The walking fire man by the boilers still stands.
    [Fact]
    public void Abyss_past_Lisa_in_corridor_C_and_the_burning_fire_man_at_the_boiler_room_door()
    {
        SynchronizationContext.SetSynchronizationContext(null);
        EasyRoute.ToTheBoilerRoomDoor(play, p => HardRoute.StartFromTheMenu(p, HardRoute.Abyss), HardRoute.Abyss,
            AbyssRoute.PastTheTapeDoor, AbyssRoute.TakeTheShotgun);
        Assert.Contains("Lisa killed in corridor C", play.Milestones);
        Assert.Contains("boiler room door opened", play.Milestones);
        var fireMan = AbyssRoute.DouseFromTheDoorAndExecute(play);
        Assert.True(fireMan.isDead);
        Assert.Contains(Nightward.Game.Monsters.MonsterCtrl.Instance.Monsters,
            m => m is Nightward.Game.Monsters.FireMan1 { isDead: false } && m.transform.position.Z < -1.5f);
        Assert.True(PlaythroughDriver.Player.life > 0);
    }
}
