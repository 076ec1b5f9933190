/*
 * Drives a player loaded from its prefab through weapon switches, shots, the head-kill buff and
 * the slot repair, with the tests raising the hand-animation events themselves. The constructor
 * hangs two guns on the player, lists them in weaponConfigs, calls Init and then starts recording
 * weapon changes. A full switch is ChangeWeapon, then WeaponTackbackEvent with the type leaving
 * the hands, then WeaponTackoutEvent with the type arriving. xUnit builds a new instance for each
 * case, so guns, rounds and recorded changes start fresh, and Dispose takes the host down
 * afterwards.
 */
using Nightward.Tests.Framework;
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Monsters;
using Nightward.Game.Players;
using Nightward.Game.Weapons;
using Nightward.Tests.Weapons;

namespace Nightward.Tests.Players;

public sealed class PlayerWeaponHandlingTests : IDisposable
{
    private readonly GameHost world = new(GameParts.RealGame);
    private readonly Player player;
    private readonly WeaponPistol pistol;
    private readonly WeaponAssaultRifle rifle;
    private readonly List<Weapon> changes = new();

    public PlayerWeaponHandlingTests()
    {
        var handle = Assets.LoadAsync<GameObject>("Agent/Player/C2Player.prefab");
        // The load finishes over engine frames, so frames are run until the handle is done, five
        // at most.
        for (int i = 0; i < 5 && !handle.IsDone; i++)
            world.Engine.RunFrame();
        player = EngineObject.Instantiate(handle.Result).GetComponent<Player>();
        pistol = Gun<WeaponPistol>(WeaponType.Pistol);
        rifle = Gun<WeaponAssaultRifle>(WeaponType.AssaultRifle);
        player.weaponManager.weaponConfigs = new[]
        {
            new WeaponConfig { weaponId = 111, weaponType = WeaponType.Pistol, weapon = pistol, aniamtionLayer = 1 },
            new WeaponConfig { weaponId = 131, weaponType = WeaponType.AssaultRifle, weapon = rifle, aniamtionLayer = 3 },
        };
        player.Init();
        var att = player.playerAtt;
        // The head-shot cases hang on this 10: a monster with life 10 dies to one shot, one with
        // 11 does not.
        att.HPAttack = new FloatField(10f);
        att.VictorKill = new BoolField(true);
        player.playerAtt = att;
        PlayerCtrl.Instance.refeshAtt = false;
        // Registered after Init, so the list holds only changes announced from here on.
        EventCenter.Register<Weapon>(Player.WeaponChangeKey, w => changes.Add(w));
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Builds a gun under the player with 7 rounds and leaves it inactive, so a test that finds it
    /// active knows the switch, or the test itself, showed it.
    /// </summary>
    private T Gun<T>(WeaponType type) where T : Weapon
    {
        var go = new GameObject(type.ToString());
        go.transform.SetParent(player.transform, false);
        var w = go.AddComponent<T>();
        w.weaponType = type;
        w.bulletCount = new IntField(7);
        w.maxCount = 7;
        go.SetActive(false);
        return w;
    }

    [Fact]
    public void A_switch_runs_on_the_hands_events_and_events_of_another_weapon_type_are_ignored()
    {
        // ChangeWeapon only opens the switch: the hands stay empty until a put-away event with the
        // matching type arrives.
        player.ChangeWeapon(pistol);
        Assert.True(player.ContainStation(Station.WeaponChanging));

        player.WeaponTackbackEvent((int)WeaponType.Pistol); // nothing held yet: not this event's type
        Assert.Null(player.currentPossessWeapon);
        // Empty hands answer to NoWeapon. The pistol becomes the held weapon here but stays hidden
        // until its take-out event.
        player.WeaponTackbackEvent((int)WeaponType.NoWeapon);
        Assert.Same(pistol, player.currentPossessWeapon);
        Assert.False(pistol.gameObject.activeSelf);

        player.WeaponTackoutEvent((int)WeaponType.AssaultRifle); // another weapon's layer
        Assert.True(player.ContainStation(Station.WeaponChanging));
        Assert.Empty(changes);

        player.WeaponTackoutEvent((int)WeaponType.Pistol);
        Assert.False(player.ContainStation(Station.WeaponChanging));
        Assert.True(pistol.gameObject.activeSelf);
        Assert.Equal(new Weapon[] { pistol }, changes);
        Assert.Equal(Player.HandsLayer, player.handModel.layer);

        // The station is set by hand because no attack input runs here; without it AttackEvent
        // spends no round.
        player.AddStation(Station.WaitingAttack);
        player.AttackEvent((int)WeaponType.AssaultRifle);
        Assert.Equal(7, pistol.bulletCount.value);
        player.AttackEvent((int)WeaponType.Pistol);
        Assert.Equal(6, pistol.bulletCount.value);
        player.AttackEvent((int)WeaponType.Pistol); // WaitingAttack went with the shot
        Assert.Equal(6, pistol.bulletCount.value);
    }

    [Fact]
    public void Switching_away_puts_the_old_weapon_away_and_remembers_it_as_the_last_weapon()
    {
        // Put straight into the hands without a switch, so the pistol also has to be shown by
        // hand.
        player.currentPossessWeapon = pistol;
        pistol.gameObject.SetActive(true);

        player.ChangeWeapon(rifle);
        player.WeaponTackbackEvent((int)WeaponType.Pistol);
        player.WeaponTackoutEvent((int)WeaponType.AssaultRifle);

        Assert.Same(rifle, player.currentPossessWeapon);
        // After the switch lastWeapon is the rifle just drawn, not the pistol put away.
        Assert.Same(rifle, player.weaponManager.lastWeapon);
        Assert.False(pistol.gameObject.activeSelf);
        Assert.True(rifle.gameObject.activeSelf);
    }

    /// <summary>
    /// Target and monster part in one component, so the object carrying the collider also leads to
    /// the monster that owns it. Both damage values are 1, which leaves the kill threshold at the
    /// player's attack of 10.
    /// </summary>
    private sealed class Head : Target, IMonsterPart
    {
        public TestMonster monster;

        public PartType partType => PartType.Head;

        public float HpDamageValue => 1f;

        public float HardDamageValue => 1f;

        public IRMonster ownerMonster => monster;

        public void AddHideObject(GameObject obj)
        {
        }

        public void HideMesh()
        {
        }
    }

    [Theory]
    [InlineData(10, 1)]  // the shot kills: the head-kill buff
    [InlineData(11, 0)]  // the monster outlives it: nothing
    public void A_lethal_head_shot_grants_the_head_kill_buff(long life, int buffs)
    {
        // Replaces the static source of the buff row before the shot, so the buff comes from the
        // test's own row.
        Player.handShotRowSource = () => new TestBuffRow();
        var go = new GameObject("Head");
        // The head sits 5 units straight ahead of the camera and is turned with it, so its 2 by 2
        // face lies across the line of fire.
        go.transform.position = player.evCamera.transform.position + player.evCamera.transform.forward * 5f;
        go.transform.rotation = player.evCamera.transform.rotation;
        go.AddComponent<BoxCollider>().size = new Vector3(2f, 2f, 0.2f);
        go.AddComponent<Head>().monster = new TestMonster { life = life };
        // A fixed random value makes the shot repeat exactly from run to run.
        RandomHelper.Source = new FixedRandom(0.5f);
        player.currentPossessWeapon = pistol;
        // No switch runs in this test, so the holder is assigned directly.
        pistol.holder = player;
        pistol.allGrow = -1f;

        pistol.Attack();

        Assert.Equal(buffs, player.buffList.Count);
    }
    /// <summary>
    /// Runs a whole switch at once. The held weapon is read before ChangeWeapon because the
    /// put-away event must name the type that is leaving, or NoWeapon for empty hands.
    /// </summary>
    private void Draw(Weapon weapon)
    {
        Weapon held = player.currentPossessWeapon;
        player.ChangeWeapon(weapon);
        player.WeaponTackbackEvent(held != null ? (int)held.weaponType : (int)WeaponType.NoWeapon);
        player.WeaponTackoutEvent((int)weapon.weaponType);
    }

    [Fact]
    public void The_HUD_coming_back_after_a_window_keeps_the_weapon_in_the_hands()
    {
        var slots = player.weaponManager;
        // The ids are those given in weaponConfigs: 111 is the pistol, which lands in slot 1, and
        // 131 the rifle, in slot 3.
        slots.AddWeapon(111);
        slots.AddWeapon(131); // the last weapon put in a slot becomes the slots' current one
        Draw(pistol);
        Assert.Equal(1, slots.currentSlotIndex); // the slots follow the hands

        // Something other than the hands moves the current slot (the lesson's equip, a weapon given into a slot):
        // the HUD's repair when a window closes must not switch the hands to it.
        slots.ChangeEquipWeapon(3);
        // The pistol is still in slot 1, so the check moves the index from 3 back to 1 and queues
        // no switch.
        slots.CheckWeaponSlot();
        Assert.Null(player.nextWeapon);
        Assert.Same(pistol, player.currentPossessWeapon);
        Assert.Equal(1, slots.currentSlotIndex);

        // A weapon no slot holds any more gives way to the current slot's.
        slots.weaponSlots[1].weapon = null;
        slots.currentSlotIndex = 3;
        // Now no slot holds the pistol, so the rifle in slot 3 is queued as nextWeapon; the hands
        // would still need their events to take it.
        slots.CheckWeaponSlot();
        Assert.Same(rifle, player.nextWeapon);
    }
}
