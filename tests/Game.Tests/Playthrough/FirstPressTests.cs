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

/// <summary>
/// A gun aims as it fires; on the desktop that aim is lowered again once the shooting stops, where a player who fired
/// once kept the narrow view until he found the right button. An aim raised with the right button stays.
/// </summary>
public sealed class ShotAimTests : IDisposable
{
    private readonly PlaythroughDriver play = new();

    public void Dispose() => play.Dispose();

    // The driver's frames are 0.02 s of game time.
    private static readonly int Hold = (int)(PlayerDesktopControls.HipAimHold / 0.02f);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_aim_a_shot_raised_is_lowered_once_the_shooting_stops_and_the_players_own_stays(bool aimedFirst)
    {
        play.StartStory(0);
        Player player = PlaythroughDriver.Player;
        player.AddWeapon(111);
        BulletEntity.OwnBullet(BulletType.Bullet_045, 20, PutBagFlag.None);
        play.Expect("the pistol in the hands", () => player.currentPossessWeapon?.weaponID == 111 && !player.ContainStation(Station.WeaponChanging), 300);
        if (aimedFirst)
        {
            play.Input.Tap(KeyCode.Mouse1);
            play.Expect("aiming", () => player.isAim, 60);
        }

        // Two shots a second apart: the first pause is no end of the shooting.
        for (int shot = 0; shot < 2; shot++)
        {
            play.Input.PressMouse(0);
            play.App.Frames(6);
            play.Input.ReleaseMouse(0);
            play.App.Frames(50);
            Assert.True(player.isAim, "the aim went down between two shots");
        }

        play.App.Frames(Hold + 30);
        Assert.Equal(aimedFirst, player.isAim);
    }
}
