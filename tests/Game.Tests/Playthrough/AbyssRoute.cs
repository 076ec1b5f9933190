using System.Numerics;
using Nightward.Engine;

namespace Nightward.Tests.Playthrough;

/// <summary>
/// The abyss story mission's own steps: Hard's route, and Lisa walking corridor C with the nurse in the operation
/// area.
/// </summary>
internal static class AbyssRoute
{
    /// <summary>The id of Lisa on corridor C.</summary>
    public const int CorridorLisa = 7022;

    /// <summary>The id of corridor C's nurse.</summary>
    public const int Nurse = 7021;

    public static string Status(PlaythroughDriver play) =>
        $"life {PlaythroughDriver.Player.life}/{PlaythroughDriver.Player.maxHp}, weapon {PlaythroughDriver.Player.currentPossessWeapon?.name} mag {PlaythroughDriver.Player.currentPossessWeapon?.bulletCount.value}, bag [{string.Join(",", Nightward.Game.Weapons.BagPackCtrl.Instance.bagList.Select(b => b.dbData?.ID + "x" + b.count))}]; {PlaythroughDriver.Monsters()}";

    private static Nightward.Game.Monsters.Monster Monster(int key) =>
        Nightward.Game.Monsters.MonsterCtrl.Instance.Monsters.FirstOrDefault(m => m != null && m.key == key && !m.isDead);

    /// <summary>
    /// The nurse stands just behind the tape door with her back to it: she is walked up to and assassinated from
    /// behind, which keeps the bullets for Lisa.
    /// </summary>
    public static void AssassinateTheNurse(PlaythroughDriver play)
    {
        play.Milestone("tape door: " + Status(play));
        var nurse = Monster(Nurse);
        // She may have heard the door and come through it, to be shot there.
        if (nurse == null)
        {
            play.HoldAndFight(new Vector3(48, 0, 0), 8f);
            return;
        }
        play.Fights = false;
        // Crouched, the footsteps carry half a metre: she does not hear the player come up behind her.
        Crouch(play, true);
        play.Expect("the nurse assassinated from behind", () =>
        {
            if (PlaythroughDriver.Player.ContainStation(Nightward.Game.Player.Station.Ass))
                return false;
            if (nurse.isDead)
                return true;
            if (HardRoute.CloseKill(play))
                return false;
            Vector3 at = PlaythroughDriver.Player.transform.position;
            bool facing = play.TurnToward(nurse.transform.position + new Vector3(0, 1.2f, 0), false, 8f);
            if (facing && Vector3.Distance(at, nurse.transform.position) > 0.8f)
                play.Input.Press(KeyCode.W);
            else
                play.Input.Release(KeyCode.W);
            return false;
        }, 900);
        play.Input.Release(KeyCode.W);
        Crouch(play, false);
        play.Fights = true;
        play.Milestone("nurse assassinated: " + Status(play));
    }

    /// <summary>Past the tape door: the nurse assassinated, then Lisa drawn out and killed.</summary>
    public static void PastTheTapeDoor(PlaythroughDriver play)
    {
        AssassinateTheNurse(play);
        DrawOutAndKillLisa(play);
    }

    /// <summary>
    /// Lisa guards corridor C's east end. With the nurse gone she is drawn out from the west end, where corridor B
    /// behind the tape door leaves room to back away: shot at the head as she runs in until she kneels, executed,
    /// and shot again as she gets up.
    /// </summary>
    public static void DrawOutAndKillLisa(PlaythroughDriver play)
    {
        var lisa = Monster(CorridorLisa);
        Assert.NotNull(lisa);
        play.Milestone("Lisa in corridor C");
        play.Expect("Lisa sees the player", () =>
        {
            if (lisa.BTCtrl?.curAIBT is Nightward.Game.Monsters.AIBT.Chase or Nightward.Game.Monsters.AIBT.Attack)
                return true;
            bool facing = play.TurnToward(lisa.transform.position + new Vector3(0, 1.5f, 0), false, 8f);
            if (facing)
                play.Input.Press(KeyCode.W);
            else
                play.Input.Release(KeyCode.W);
            return false;
        }, 900);
        play.Input.Release(KeyCode.W);
        play.Milestone("Lisa comes: " + Status(play));
        HardRoute.FightOff(play, new Vector3(56, 0, 0), 12f, backTo: 30f, maxFrames: 6000, eachFrame: ShotgunWhenThePistolIsEmpty);
        Assert.True(lisa.isDead, "Lisa lives: " + Status(play));
        play.Milestone("Lisa killed in corridor C: " + Status(play));
    }

    /// <summary>
    /// The shotgun and its shells on ward 2's bed: the pistol's bullets alone do not bring Lisa down. Fetched while
    /// the nurse and Lisa stand in corridor C; the pistol goes back in the hands for the fight at a distance.
    /// </summary>
    public static void TakeTheShotgun(PlaythroughDriver play)
    {
        play.WalkTo(new Vector3(41, 0, 0));
        play.WalkTo(new Vector3(41, 0, 3));
        play.WalkAndUse(206, new Vector3(43.4f, 0, 5));
        play.WalkAndUse(207, new Vector3(43.4f, 0, 4));
        play.Milestone("shotgun taken: " + Status(play));
        play.WalkTo(new Vector3(41, 0, 3));
        play.WalkTo(new Vector3(41, 0, 0));
        play.WalkTo(new Vector3(37, 0, 0));
        Hold(play, typeof(Nightward.Game.Weapons.WeaponPistol));
    }

    // Q, the next weapon, until that gun is in the hands.
    private static void Hold(PlaythroughDriver play, Type gun) =>
        play.Expect("the " + gun.Name + " in the hands", () =>
        {
            var held = PlaythroughDriver.Player.currentPossessWeapon;
            if (gun.IsInstanceOfType(held) && !PlaythroughDriver.Player.ContainStation(Nightward.Game.Player.Station.WeaponChanging))
                return true;
            if (!PlaythroughDriver.Player.ContainStation(Nightward.Game.Player.Station.WeaponChanging))
                play.Input.Tap(KeyCode.Q);
            return false;
        }, 600);

    // The pistol empty, with none left in the bag: Q on to the shotgun, as a player does when the gun clicks.
    private static void ShotgunWhenThePistolIsEmpty(PlaythroughDriver play)
    {
        var held = PlaythroughDriver.Player.currentPossessWeapon;
        bool pistolEmpty = PlaythroughDriver.Player.weaponManager.weaponSlots.Any(w => w?.weapon is Nightward.Game.Weapons.WeaponPistol p && p.bulletCount.value == 0)
            && !Nightward.Game.Weapons.BagPackCtrl.Instance.bagList.Any(b => b.dbData?.ID == 230011 && b.count > 0);
        if (pistolEmpty && held is not Nightward.Game.Weapons.WeaponShotGun && !PlaythroughDriver.Player.ContainStation(Nightward.Game.Player.Station.WeaponChanging))
            play.Input.Tap(KeyCode.Q);
    }

    /// <summary>C toggles the crouch: tapped until the player stands as asked.</summary>
    public static void Crouch(PlaythroughDriver play, bool down)
    {
        play.Expect(down ? "crouched" : "standing", () =>
        {
            if (PlaythroughDriver.Player.isSquat == down)
                return true;
            play.Input.Tap(KeyCode.C);
            play.App.Frames(20);
            return PlaythroughDriver.Player.isSquat == down;
        }, 200);
    }
}
