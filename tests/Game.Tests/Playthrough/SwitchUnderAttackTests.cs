using Nightward.Engine;
using Nightward.Framework.UI;
using Nightward.Game.Level;
using Nightward.Game.Monsters;
using Nightward.Game.Players;
using Nightward.Game.Screens;
using Nightward.Game.Weapons;

namespace Nightward.Tests.Playthrough;

/// <summary>
/// The shotgun's number key pressed while ward 2's waste has the player, in a hold or in the grab that kills: once
/// the player is free again (let go, or revived) the shotgun is in the hands, the pistol is put away and the HUD's
/// weapon box gives the shotgun's rounds. A tester pressed it in a claw and kept the pistol, and after the revival
/// held the shotgun under a box still giving the pistol's rounds.
/// </summary>
public sealed class SwitchUnderAttackTests : IDisposable
{
    public enum Pressed { InAHold, InTheDeathGrab }

    private readonly PlaythroughDriver play = WardsSaves.EasyArmed.Continue();

    public void Dispose() => play.Dispose();

    [Theory]
    [InlineData(Pressed.InAHold)]
    [InlineData(Pressed.InTheDeathGrab)]
    public void A_weapon_key_pressed_while_held_is_the_weapon_in_the_hands_and_the_box_once_free(Pressed when)
    {
        Player player = PlaythroughDriver.Player;
        PlayerWeaponManager slots = player.weaponManager;
        slots.AddWeapon(slots.weaponConfigs.First(c => c.weapon is WeaponShotGun).weaponId);
        play.App.Frames(30);
        Assert.IsType<WeaponPistol>(player.currentPossessWeapon);
        int shotgunKey = Array.FindIndex(slots.weaponSlots, s => s?.weapon is WeaponShotGun);
        Weapon pistol = player.currentPossessWeapon;

        play.Fights = false;
        EasyRoute.OpenWardTwo(play);
        EasyRoute.ShowYourselfInWardTwo(play);
        if (when == Pressed.InAHold)
        {
            play.Expect("a hold", () => player.ContainStation(Station.Hurt), 3000);
            play.App.Frames(5);
            play.Input.Tap(KeyCode.Alpha1 + shotgunKey);
            play.Expect("let go", () => !player.ContainStation(Station.Hurt) || player.ContainStation(Station.Death), 900);
            Assert.False(player.ContainStation(Station.Death), "died in the hold");
        }
        else
        {
            IRMonster waste = GrabDeathTests.Nearest(player);
            play.Expect("the waste close", () => GrabDeathTests.Distance(waste, player) < 4f, 3000);
            player.life = 1;
            player.OnHurt(waste, MonsterAttackType.Qinbao);
            play.App.Frames(3);
            play.Input.Tap(KeyCode.Alpha1 + shotgunKey);
            play.AcceptRevival();
        }

        play.Expect("a weapon out", () => !player.ContainStation(Station.WeaponChanging) && player.currentPossessWeapon.gameObject.activeInHierarchy, 600);
        Weapon held = player.currentPossessWeapon;
        Assert.IsType<WeaponShotGun>(held);
        Assert.Same(held, slots.currentWeapon);
        Assert.False(pistol.gameObject.activeInHierarchy, "the pistol is out beside the shotgun");
        var hud = UIController.Instance.Get(UICtrl.GameWindow)?.viewBase as GameUI;
        Assert.NotNull(hud);
        Assert.Equal((held.bulletCount.value.ToString(System.Globalization.CultureInfo.InvariantCulture), GameUI.Reserve(held)),
            (hud.bulletCount.text, hud.bagBulletCount.text));
    }
}
