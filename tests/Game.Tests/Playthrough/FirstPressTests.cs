using Nightward.Engine;
using Nightward.Game.Players;
using Nightward.Game.Weapons;

namespace Nightward.Tests.Playthrough;

/// <summary>
/// In the Easy mission, each firearm just drawn fires on its first press of the left button, though that press
/// must first bring it to aim: the hands' other layers (also run at weight 0) share the shot's trigger.
/// </summary>
public sealed class FirstPressTests : IDisposable
{
    private readonly PlaythroughDriver play = new();

    public void Dispose() => play.Dispose();

    public static TheoryData<int, BulletType> Guns => new()
    {
        { 111, BulletType.Bullet_045 },
        { 121, BulletType.Bullet_012 },
        { 131, BulletType.Bullet_556 },
        { 161, BulletType.Arrow },
    };

    [Theory]
    [MemberData(nameof(Guns))]
    public void A_drawn_gun_fires_on_its_first_press(int weaponID, BulletType bullets)
    {
        play.StartStory(0);
        Player player = PlaythroughDriver.Player;
        play.Expect("the knife in the hands", () => player.currentPossessWeapon is WeaponKnife && !player.ContainStation(Station.WeaponChanging), 300);
        // Given as its pick-up's weapon item would give it.
        player.AddWeapon(weaponID);
        BulletEntity.OwnBullet(bullets, 10, PutBagFlag.None);
        play.Expect("the gun in the hands", () => player.currentPossessWeapon?.weaponID == weaponID && !player.ContainStation(Station.WeaponChanging), 300);
        Weapon gun = player.currentPossessWeapon;
        int magazine = gun.bulletCount.value;
        Assert.False(player.isAim);

        play.Input.PressMouse(0);
        play.App.Frames(6);
        play.Input.ReleaseMouse(0);
        play.Expect("the first shot", () => gun.bulletCount.value < magazine, 60);
        Assert.False(player.ContainStation(Station.WaitingAttack));
    }
}
