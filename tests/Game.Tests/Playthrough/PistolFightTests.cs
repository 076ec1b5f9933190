using System.Numerics;
using Nightward.Engine;
using Nightward.Game.Players;
using Nightward.Game.Weapons;

namespace Nightward.Tests.Playthrough;

/// <summary>
/// The pistol from the nurse-station counter fired through the real input (the mouse's aim and left button, as the
/// playthrough fights) at the corridor's waste in the Easy mission: its life falls.
/// </summary>
public sealed class PistolFightTests : IDisposable
{
    private readonly PlaythroughDriver play = new();

    public void Dispose() => play.Dispose();

    [Fact]
    public void The_drivers_pistol_shots_at_the_corridors_waste_take_its_life()
    {
        play.StartStory(0);
        Player player = PlaythroughDriver.Player;
        // The story starts with the knife in the hands; the click that took the mouse does not stall its take-out.
        play.Expect("the knife in the hands", () => player.currentPossessWeapon is WeaponKnife && !player.ContainStation(Station.WeaponChanging), 300);

        play.WalkTo(new Vector3(9, 0, 0));
        play.WalkTo(new Vector3(9, 0, -0.6f));
        play.Use(113); // the pistol on the counter, through the window
        play.Expect("the pistol in the hands", () => player.currentPossessWeapon is WeaponPistol && !player.ContainStation(Station.WeaponChanging), 600);

        var waste = Nightward.Game.Monsters.MonsterCtrl.Instance.Monsters.First(m => m != null && !m.isDead);
        long life = waste.Hp;
        var pistol = (WeaponPistol)player.currentPossessWeapon;
        int magazine = pistol.bulletCount.value;
        play.WalkTo(new Vector3(14, 0, 0.5f));
        // Toward the waste until it is in reach, then the driver's own fight: aim at the chest, click.
        play.Expect("a hit on the waste", () =>
        {
            if (play.FightNearby())
                play.Input.Release(KeyCode.W);
            else
                play.Input.Press(KeyCode.W);
            return waste.Hp < life;
        }, 600);
        play.Input.Release(KeyCode.W);
        play.Input.ReleaseMouse(0);

        Assert.True(pistol.bulletCount.value < magazine);
        Assert.True(waste.Hp < life);
    }
}
