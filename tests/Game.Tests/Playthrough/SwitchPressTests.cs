/*
 * Plays a knife-to-pistol switch with two mouse presses and counts shots by watching the pistol's
 * magazine fall frame by frame. The one test runs once for each delay between the pistol's key and
 * the first press, from 2 to 34 frames. Its counts hold only if the magazine is read before and
 * after every single frame.
 */
using Nightward.Engine;
using Nightward.Game.Players;
using Nightward.Game.Weapons;

namespace Nightward.Tests.Playthrough;

/// <summary>
/// A press of the left button while the hands are still switching to a gun, then a later one: each press
/// fires at most one shot, never two on one frame.
/// </summary>
public sealed class SwitchPressTests : IDisposable
{
    private readonly PlaythroughDriver play = new();

    public void Dispose() => play.Dispose();

    [Theory]
    [InlineData(2)]
    [InlineData(10)]
    [InlineData(20)]
    [InlineData(28)]
    [InlineData(34)]
    public void A_press_during_the_switch_to_the_pistol_and_the_next_each_fire_at_most_once(int pressAfter)
    {
        play.StartStory(0);
        Player player = PlaythroughDriver.Player;
        play.Expect("the knife in the hands", () => player.currentPossessWeapon is WeaponKnife && !player.ContainStation(Station.WeaponChanging), 300);
        // No key follows: adding the weapon is itself expected to bring it to the hands.
        player.AddWeapon(111);
        BulletEntity.OwnBullet(BulletType.Bullet_045, 10, PutBagFlag.None);
        play.Expect("the pistol in the hands", () => player.currentPossessWeapon?.weaponID == 111 && !player.ContainStation(Station.WeaponChanging), 300);
        Weapon pistol = player.currentPossessWeapon;
        // The slots are searched, not assumed, since a slot's index added to Alpha1 gives its key:
        // index 1 is Alpha2.
        int pistolSlot = Array.FindIndex(player.weaponManager.weaponSlots, s => s?.weapon == pistol);
        int knifeSlot = Array.FindIndex(player.weaponManager.weaponSlots, s => s?.weapon is WeaponKnife);
        play.Input.Tap(KeyCode.Alpha1 + knifeSlot);
        play.Expect("the knife back", () => player.currentPossessWeapon is WeaponKnife && !player.ContainStation(Station.WeaponChanging), 300);

        var shots = new List<int>();
        void Count(int frame) => shots.Add(frame);
        int magazine = pistol.bulletCount.value;
        play.Input.Tap(KeyCode.Alpha1 + pistolSlot);
        play.App.Frames(pressAfter);
        for (int press = 0; press < 2; press++)
        {
            play.Input.PressMouse(0);
            for (int f = 0; f < 18; f++)
            {
                int before = pistol.bulletCount.value;
                play.App.Frames(1);
                // One entry for each round gone, so two on one frame record that frame twice. A
                // magazine that grew adds nothing.
                for (int i = pistol.bulletCount.value; i < before; i++)
                    Count(Time.frameCount);
            }
            play.Input.ReleaseMouse(0);
            // A press the gun could not take yet is kept and may fire after the release.
            for (int f = 0; f < 40; f++)
            {
                int before = pistol.bulletCount.value;
                play.App.Frames(1);
                for (int i = pistol.bulletCount.value; i < before; i++)
                    Count(Time.frameCount);
            }
            // The count runs over both presses: at most 1 after the first, 2 after the second.
            Assert.True(shots.Count <= press + 1, $"press {press + 1} after {pressAfter} frames: shots on frames {string.Join(",", shots)}");
        }

        Assert.Equal(shots.Count, magazine - pistol.bulletCount.value);
        // A frame listed twice, as in 50, 50, leaves one distinct value against two shots and
        // fails.
        Assert.Equal(shots.Count, shots.Distinct().Count());
        // Without this, a pistol that never fired would pass the checks above.
        Assert.True(shots.Count >= 1, "no press fired");
    }
}
