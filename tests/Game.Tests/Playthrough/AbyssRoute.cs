using System.Numerics;
using Nightward.Engine;
using Nightward.Game.Players;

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

    /// <summary>Life, the gun and the bag, and the monsters: what a failed fight needs to be read.</summary>
    public static string Status(PlaythroughDriver play) =>
        $"life {PlaythroughDriver.Player.life}/{PlaythroughDriver.Player.maxHp}, weapon {PlaythroughDriver.Player.currentPossessWeapon?.name} mag {PlaythroughDriver.Player.currentPossessWeapon?.bulletCount.value}, bag [{string.Join(",", Nightward.Game.Weapons.BagPackCtrl.Instance.bagList.Select(b => b.dbData?.ID + "x" + b.count))}]; {PlaythroughDriver.Monsters()}";

    private static Nightward.Game.Monsters.Monster Monster(int key) =>
        Nightward.Game.Monsters.MonsterCtrl.Instance.Monsters.FirstOrDefault(m => m != null && m.key == key && !m.isDead);

    /// <summary>
    /// The nurse and Lisa walk corridor C between its ends, Lisa faster. Crouched, a player gains too little on the
    /// nurse to reach her back before Lisa turns at the east end, so she is drawn out alone: the player waits
    /// crouched at the shut tape door until she comes west while Lisa walks east, away from the door.
    /// </summary>
    public static void WaitAtTheTapeDoor(PlaythroughDriver play)
    {
        play.Fights = false;
        Crouch(play, true);
        play.WalkTo(new Vector3(45.8f, 0, 0));
        var nurse = Monster(Nurse);
        var lisa = Monster(CorridorLisa);
        if (nurse == null || lisa == null)
            return;
        play.Expect("the nurse coming west while Lisa walks east", () =>
        {
            float n = nurse.transform.position.X, l = lisa.transform.position.X;
            return n < 56f && n > 51f && nurse.transform.forward.X < -0.7f && lisa.transform.forward.X > 0.7f && l > n + 2f;
        }, 7200);
        play.Milestone("the nurse comes west");
    }

    /// <summary>
    /// The tape cut, the nurse sees the player in the doorway and comes: she is shot at the head while the player
    /// backs into corridor B, the shotgun once the pistol is down to its last rounds. Lisa, turned at the east end,
    /// may come after her into the same fight.
    /// </summary>
    public static void FightTheNurse(PlaythroughDriver play)
    {
        Crouch(play, false);
        play.Fights = true;
        HardRoute.FightOff(play, new Vector3(52, 0, 0), 14f, backTo: 30f, maxFrames: 8000, eachFrame: ShotgunWhenThePistolIsLow);
        Assert.Null(Monster(Nurse));
        play.Milestone("nurse killed");
    }

    /// <summary>Past the tape door: the nurse drawn out and killed, then Lisa, unless she came with her.</summary>
    public static void PastTheTapeDoor(PlaythroughDriver play)
    {
        FightTheNurse(play);
        DrawOutAndKillLisa(play);
    }

    /// <summary>
    /// Lisa guards corridor C's east end. With the nurse gone she is drawn out from the west end, where corridor B
    /// behind the tape door leaves room to back away: shot at the head as she runs in, executed if she kneels,
    /// with the shotgun once the pistol is down to its last rounds. She stops at the operation door, the edge of
    /// her section's floor.
    /// </summary>
    public static void DrawOutAndKillLisa(PlaythroughDriver play)
    {
        var lisa = Monster(CorridorLisa);
        // Come after the nurse, she fell in the same fight.
        if (lisa == null)
        {
            if (PistolRounds() > 0)
                Hold(play, typeof(Nightward.Game.Weapons.WeaponPistol));
            play.Milestone("Lisa killed in corridor C");
            return;
        }
        // Far down the corridor, by the boiler room's door.
        play.LookAt(lisa.transform.position + new Vector3(0, 1.5f, 0));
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
        play.Milestone("Lisa comes");
        bool close = false;
        HardRoute.FightOff(play, new Vector3(56, 0, 0), 12f, backTo: 30f, maxFrames: 6000, eachFrame: p =>
        {
            ShotgunWhenThePistolIsLow(p);
            // The moment she is nearly on the player, for the window's screenshot.
            if (!close && !lisa.isDead && Vector3.Distance(lisa.transform.position, PlaythroughDriver.Player.transform.position) < 4f)
            {
                close = true;
                p.Milestone("Lisa close");
            }
        });
        Assert.True(lisa.isDead, "Lisa lives: " + Status(play));
        if (PistolRounds() > 0)
            Hold(play, typeof(Nightward.Game.Weapons.WeaponPistol));
        play.Milestone("Lisa killed in corridor C");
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
        play.Milestone("shotgun taken");
        play.WalkTo(new Vector3(41, 0, 3));
        play.WalkTo(new Vector3(41, 0, 0));
        play.WalkTo(new Vector3(37, 0, 0));
        Hold(play, typeof(Nightward.Game.Weapons.WeaponPistol));
    }

    // The number key of that weapon's slot (Q, the next weapon, past the sixth) until it is in the hands.
    /// <summary>
    /// The battle continued in the boiler room's node: a carried cup is what the hands take a moment after it
    /// starts, so the pistol the player held at the save is taken back with its number key.
    /// </summary>
    public static void PistolBackInHand(PlaythroughDriver play) => Hold(play, typeof(Nightward.Game.Weapons.WeaponPistol));

    private static void Hold(PlaythroughDriver play, Type gun) =>
        play.Expect("the " + gun.Name + " in the hands", () =>
        {
            var held = PlaythroughDriver.Player.currentPossessWeapon;
            if (gun.IsInstanceOfType(held) && !PlaythroughDriver.Player.ContainStation(Station.WeaponChanging))
                return true;
            if (!PlaythroughDriver.Player.ContainStation(Station.WeaponChanging))
            {
                int slot = Array.FindIndex(PlaythroughDriver.Player.weaponManager.weaponSlots, w => gun.IsInstanceOfType(w?.weapon));
                play.Input.Tap(slot is >= 0 and < 6 ? KeyCode.Alpha1 + slot : KeyCode.Q);
            }
            return false;
        }, 600);

    // The pistol's last rounds are kept for the sprinkler over the boiler room's way in, which the shotgun's spread
    // misses: down to them, Q on to the shotgun, as a player does.
    private static void ShotgunWhenThePistolIsLow(PlaythroughDriver play)
    {
        var held = PlaythroughDriver.Player.currentPossessWeapon;
        if (PistolRounds() <= KeptRounds && held is not Nightward.Game.Weapons.WeaponCup && held is not Nightward.Game.Weapons.WeaponShotGun
            && !PlaythroughDriver.Player.ContainStation(Station.WeaponChanging))
            play.Input.Tap(KeyCode.Q);
    }

    private const int KeptRounds = 2;

    private static int PistolRounds() =>
        PlaythroughDriver.Player.weaponManager.weaponSlots.Select(w => w?.weapon).OfType<Nightward.Game.Weapons.WeaponPistol>().Sum(p => p.bulletCount.value)
        + Nightward.Game.Weapons.BagPackCtrl.Instance.bagList.Where(b => b.dbData?.ID == 230011).Sum(b => (int)b.count);

    /// <summary>
    /// The burning fire man waits by the pump pit until he sees the player in the open doorway. Abyss gives no pill
    /// for his claws: the player backs into corridor C, where he cannot follow, and shoots the sprinkler over the
    /// way in once he stands under it in the doorway; its water brings him to his knees; walked up to, V executes
    /// him.
    /// </summary>
    public static Nightward.Game.Monsters.BigBossMonster DouseFromTheDoorAndExecute(PlaythroughDriver play)
    {
        var fireMan = Nightward.Game.Monsters.MonsterCtrl.Instance.Monsters.OfType<Nightward.Game.Monsters.FireMan2>().Single();
        play.Fights = false;
        EasyRoute.ComeUnderTheSprinkler(play, fireMan);
        // Aimed down the sights (the right button).
        play.Input.PressMouse(1);
        EasyRoute.ShootTheSprinkler(play, () => fireMan.isFire);
        play.Input.ReleaseMouse(1);
        play.Milestone("sprinkler shot");
        play.Expect("the sprinkler runs and the fire man's fire is out", () => !fireMan.isFire, 180);
        play.Milestone("fire man doused");
        bool knelt = false;
        play.Expect("the fire man kneels under the water", () => knelt |= fireMan.StationCtrl.ContainStation(Nightward.Game.Monsters.AIStation.Onknees), 400);
        play.Milestone("fire man kneels");
        // At once, running, before he gets up: V as soon as the execute button shows.
        play.Expect("the doused fire man executed from in front", () =>
        {
            if (PlaythroughDriver.Player.ContainStation(Station.Excute))
            {
                play.Input.Release(KeyCode.W);
                play.Input.Release(KeyCode.LeftShift);
                return false;
            }
            if (fireMan.isDead)
                return true;
            if (HardRoute.CloseKill(play))
                return false;
            bool facing = play.TurnToward(fireMan.transform.position + new Vector3(0, 1.2f, 0), true, 8f);
            bool far = Vector3.Distance(PlaythroughDriver.Player.transform.position, fireMan.transform.position) > 1.4f;
            if (facing && far)
            {
                play.Input.Press(KeyCode.W);
                play.Input.Press(KeyCode.LeftShift);
            }
            else
            {
                play.Input.Release(KeyCode.W);
                play.Input.Release(KeyCode.LeftShift);
            }
            return false;
        }, 900);
        play.Input.Release(KeyCode.W);
        play.Input.Release(KeyCode.LeftShift);
        play.Milestone("fire man executed");
        play.Fights = true;
        return fireMan;
    }

    /// <summary>The two cups on the nurse station's trolley, for the walking fire man who never comes to harm.</summary>
    public static void TakeTheCups(PlaythroughDriver play)
    {
        play.WalkAndUse(115, new Vector3(11.2f, 0, -4.3f));
        play.WalkAndUse(116, new Vector3(11.4f, 0, -4.1f));
        play.Milestone("cups taken");
        Hold(play, typeof(Nightward.Game.Weapons.WeaponPistol));
    }

    /// <summary>
    /// The walking fire man stands by the boilers looking south over the valve and the panel, and nothing hurts him:
    /// from behind him, a cup thrown into the room's north-west corner draws him there to look, his back to the
    /// valve. Where he may look again, the wire and the pad are reached from the panel's far corner, beyond the 12 m
    /// he sees, along the east wall.
    /// </summary>
    public static void ThroughTheBoilerRoomPuzzle(PlaythroughDriver play)
    {
        play.LeftAlone = m => m is Nightward.Game.Monsters.FireMan1;
        StairwellRoute.ThroughTheBoilerRoomPuzzle(play, DrawTheWalkingFireManAway, AlongTheEastWall, WireFrom, PadFrom);
        play.LeftAlone = null;
    }

    private static readonly Vector3 WireFrom = new(66.9f, 0, -12.6f), PadFrom = new(67.1f, 0, -12.4f);

    private static void DrawTheWalkingFireManAway(PlaythroughDriver play)
    {
        var walker = Nightward.Game.Monsters.MonsterCtrl.Instance.Monsters.OfType<Nightward.Game.Monsters.FireMan1>().Single();
        Hold(play, typeof(Nightward.Game.Weapons.WeaponCup));
        // He walks his round: the cup is thrown once he is at its west end, by the way in, far from the valve.
        play.Expect("the walking fire man at the west end of his round", () => walker.transform.position.X < 59.5f, 2400);
        play.LookAt(new Vector3(56.3f, 1.2f, -1.8f));
        play.TakeTheMouse();
        play.Input.PressMouse(0);
        play.App.Frames(5);
        play.Input.ReleaseMouse(0);
        // The cup's sound near him makes him look around where he stands instead of walking to it: away from the
        // valve either way.
        play.Expect("the walking fire man goes to look", () => walker.BTCtrl?.curAIBT is Nightward.Game.Monsters.AIBT.MoveCheck or Nightward.Game.Monsters.AIBT.StayCheck, 300);
        play.Milestone("cup thrown");
    }

    private static void AlongTheEastWall(PlaythroughDriver play)
    {
        play.WalkTo(new Vector3(64.6f, 0, -6.8f));
        play.WalkTo(new Vector3(67.2f, 0, -8.4f));
        play.WalkTo(WireFrom);
    }

    /// <summary>
    /// With the stairwell's node begun the walking fire man is gone: from by the pad the pump cage's chain is shot
    /// off with a shell, and the player runs to the cage for the rifle and its bullets before Lisa is in the room.
    /// </summary>
    public static void TakeTheCageRifleOnTheStairwellNode(PlaythroughDriver play)
    {
        Assert.Equal("4", play.CurrentNode);
        Assert.Null(HardBoilerRoute.Walker);
        // Out of the panel's far corner, within earshot of the steps on the stairs; the shotgun's spread finds the
        // chain from across the room, where the pistol's last round may miss it.
        play.WalkTo(new Vector3(66.6f, 0, -11.3f));
        Hold(play, typeof(Nightward.Game.Weapons.WeaponShotGun));
        NormalRoute.TakeTheCageRifle(play, fromTheCorridor: false);
    }

    /// <summary>
    /// Lisa follows the player out of the stairwell into the boiler room: with the rifle in the hands she is shot at
    /// the head until she falls. Then up the stairs to the landing.
    /// </summary>
    public static void FightLisaWithTheRifleToTheLanding(PlaythroughDriver play)
    {
        var lisa = Nightward.Game.Monsters.MonsterCtrl.Instance.Monsters.First(m => m != null && m.key == StairwellRoute.Lisa);
        Hold(play, typeof(Nightward.Game.Weapons.WeaponAssaultRifle));
        long hp = lisa.Hp;
        StairwellRoute.FightInTheBoilerRoom(play, lisa, p =>
        {
            if (lisa.Hp < hp && !p.Milestones.Contains("Lisa shot with the rifle"))
                p.Milestone("Lisa shot with the rifle");
        });
        play.Milestone("Lisa killed");
        if (PlaythroughDriver.Prop(501).ContainStation(Nightward.Game.Level.PropsStation.Off))
            play.WalkAndUse(501, new Vector3(63, 0, 0.3f));
        StairwellRoute.OntoTheLanding(play);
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
