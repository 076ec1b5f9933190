using System.Numerics;
using Nightward.Game.Monsters;
using Nightward.Game.Players;
using Nightward.Game.Weapons;

namespace Nightward.Tests.Playthrough;

/// <summary>
/// A shot is heard within its range down an open corridor: the sitting waste at the east end of corridor A, past the
/// low duct along its wall, wakes at a pistol shot that misses, fired through the real input from by the counter.
/// </summary>
public sealed class ShotHearingTests : IDisposable
{
    private readonly PlaythroughDriver play = new();

    public void Dispose() => play.Dispose();

    [Fact]
    public void A_missed_pistol_shot_down_corridor_A_wakes_the_sitting_waste_past_the_duct()
    {
        play.StartStory(0);
        Player player = PlaythroughDriver.Player;
        play.Expect("the knife in the hands", () => player.currentPossessWeapon is WeaponKnife && !player.ContainStation(Station.WeaponChanging), 300);
        play.WalkTo(new Vector3(9, 0, 0));
        play.WalkTo(new Vector3(9, 0, -0.6f));
        play.Use(113); // the pistol on the counter
        play.Expect("the pistol in the hands", () => player.currentPossessWeapon is WeaponPistol && !player.ContainStation(Station.WeaponChanging), 600);
        play.WalkTo(new Vector3(8, 0, 0));

        var waste = MonsterCtrl.Instance.Monsters.First(m => m != null && m.key == 7001);
        long life = waste.Hp;
        Assert.Equal(AIBT.Bron, waste.BTCtrl.curAIBT);
        // Nine metres off, the duct between its eyes and the player, who fires at the north wall.
        Assert.InRange(Vector3.Distance(player.transform.position, waste.transform.position), 8f, 12f);
        var pistol = (WeaponPistol)player.currentPossessWeapon;
        int magazine = pistol.bulletCount.value;
        play.FireAt(new Vector3(8, 1.2f, 3));
        play.Expect("the shot", () => pistol.bulletCount.value < magazine, 120);

        play.Expect("the waste taking the chase", () => waste.BTCtrl.curAIBT == AIBT.Chase, 60);
        Assert.Equal(life, waste.Hp);
    }
}
