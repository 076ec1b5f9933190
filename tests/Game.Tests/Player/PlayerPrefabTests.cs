/*
 * Loads the real player prefab and related assets and checks that their parts are wired and work
 * together: hands, weapons, thrown cup, hit events and layers. Loading is asynchronous and
 * advances with engine frames, so tests run frames in bounded loops until a handle or pool is
 * done. Load returns an instantiated player that has woken but not been initialised; tests that
 * need weapons, life or events call Init themselves. All assets and frames belong to the GameHost,
 * which is new for each case.
 */
using Nightward.Tests.Framework;
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Battle;
using Nightward.Game.Monsters;
using Nightward.Game.Players;
using Nightward.Game.Tutorial;
using Nightward.Game.Weapons;

namespace Nightward.Tests.Players;

public sealed class PlayerPrefabTests : IDisposable
{
    private readonly GameHost world = new(GameParts.RealGame);

    public void Dispose() => world.Dispose();

    private Player Load()
    {
        var handle = Assets.LoadAsync<GameObject>("Agent/Player/C2Player.prefab");
        // The load needs frames to finish. The limit of 5 turns a stuck load into a failed assert
        // instead of an endless loop.
        for (int i = 0; i < 5 && !handle.IsDone; i++)
            world.Engine.RunFrame();
        Assert.Equal(AssetStatus.Succeeded, handle.Status);
        // A copy is made, so changes to the player do not touch the loaded template. Instantiating
        // also wakes it, which fills its station tables.
        var go = EngineObject.Instantiate(handle.Result);
        return go.GetComponent<Player>();
    }

    // A fallen waste's hit volumes lay across ward 2's doorway and held the player back until the body went.
    [Fact]
    public void The_player_walks_through_the_monsters_hit_volumes_and_drop_bags_but_not_their_bodies()
    {
        var player = Load();
        var handle = Assets.LoadAsync<GameObject>("Agent/Monster/Waste/Waste.prefab");
        for (int i = 0; i < 5 && !handle.IsDone; i++)
            world.Engine.RunFrame();
        var waste = handle.Result;
        // The layers are read from the loaded prefab itself, with no monster placed in the scene;
        // true includes inactive children in the search.
        int partLayer = waste.GetComponentInChildren<Nightward.Game.Monsters.SecondChapter.MonsterPart>(true).gameObject.layer;
        // excludeLayers holds one bit per layer. The bit of the hit volumes' layer must be set, so
        // they are passed through; the bit of the monster's own layer must be clear, so its body
        // blocks.
        Assert.NotEqual(0, player.characterController.excludeLayers & (1 << partLayer));
        Assert.Equal(0, player.characterController.excludeLayers & (1 << waste.layer));

        // The bag a killed monster drops where it fell (in that doorway too) is picked up, never climbed.
        var bag = Assets.LoadAsync<GameObject>(Nightward.Game.Battle.Drop.BagAsset);
        for (int i = 0; i < 5 && !bag.IsDone; i++)
            world.Engine.RunFrame();
        Assert.All(bag.Result.GetComponentsInChildren<Collider>(true), c => Assert.True(c.isTrigger, c.gameObject.name + " blocks the way"));
    }

    // A cup taken while one is held drops the held one where the player stands: its prefab was never made, the
    // load logged an error and the cup was gone.
    [Fact]
    public void A_dropped_cup_falls_as_a_cup_that_can_be_taken_again()
    {
        Nightward.Game.Level.WaterCup dropped = null;
        bool called = false;
        // The tuple records the call and the cup separately, so a callback that brings null is
        // told apart from one that never came.
        Nightward.Game.Level.WaterCup.CreatWaterCup(cup => (called, dropped) = (true, cup), new Vector3(10, 1, -4));
        for (int i = 0; i < 10 && !called; i++)
            world.Engine.RunFrame();
        Assert.True(called, "the cup never loaded");
        Assert.NotNull(dropped);
        Assert.True(dropped.isDrop);
        Assert.Equal(new Vector3(10, 1, -4), dropped.transform.position);
        // To fall and come to rest the cup needs a Rigidbody and at least one collider that is not
        // a trigger.
        Assert.NotNull(dropped.GetComponent<Rigidbody>());
        Assert.Contains(dropped.GetComponentsInChildren<Collider>(true), c => !c.isTrigger);
        Assert.NotNull(dropped.GetComponentInChildren<Nightward.Game.Level.LookPoint>(true));
    }

    // The rifle named a muzzle effect that was never made: every shot logged two errors and showed no flash.
    [Fact]
    public void Every_gun_in_the_hands_names_a_muzzle_effect_that_loads()
    {
        var player = Load();
        // The bow shoots without a flash.
        var guns = player.GetComponentsInChildren<Gun>(true).Where(g => g is not WeaponBow).ToArray();
        // The fixed count also keeps the check below from passing on an empty list.
        Assert.Equal(3, guns.Length);
        Assert.All(guns, gun =>
        {
            // The asset path is built from the name stored on the gun, so a wrong or missing name
            // shows up here as a failed load.
            var effect = Assets.LoadAsync<GameObject>(string.Format(Nightward.Framework.Agent.EffectPlay.PathFormat, gun.fireEffect));
            for (int i = 0; i < 5 && !effect.IsDone; i++)
                world.Engine.RunFrame();
            Assert.True(effect.Status == AssetStatus.Succeeded, gun.name + "'s muzzle effect \"" + gun.fireEffect + "\" does not load");
        });
    }

    [Fact]
    public void The_player_template_loads_with_its_parts_wired()
    {
        var player = Load();

        Assert.NotNull(player);
        Assert.NotNull(player.characterController);
        // The controller has to sit on the player's own root object, not on a child, so that
        // moving it moves the whole player.
        Assert.Same(player.gameObject, player.characterController.gameObject);
        Assert.NotNull(player.weaponManager);
        Assert.Equal("CameraRoot", player.cameraRoot.name);
        // The kick sits between the pitch and the camera, so both turn the view.
        var kick = player.playerCamera.transform.parent;
        Assert.NotNull(kick.GetComponent<PlayerCameraCtrl>());
        Assert.Same(player.cameraRoot, kick.parent);
        Assert.NotNull(player.playerAnima);
        Assert.NotNull(player.GetComponent<PlayerDesktopControls>());
        Assert.Same(player.playerCamera, player.evCamera);
        Assert.NotNull(player.handModel);
        Assert.NotNull(player.eye);
        // Monsters see the player when more than two points of the stance are in sight; each point is a small
        // trigger tagged "Player" on the hands' layer, which the player's own shots and look rays pass through.
        Assert.Equal(4, player.standCheckPoint.Count);
        Assert.Equal(3, player.squatCheckPoint.Count);
        Assert.All(player.standCheckPoint.Concat(player.squatCheckPoint), p =>
        {
            Assert.Equal("Player", p.gameObject.tag);
            Assert.Equal(14, p.gameObject.layer);
            Assert.True(p.GetComponent<SphereCollider>().isTrigger);
        });
        // Waking filled the tables.
        Assert.Equal(13, player.rejectStationConfig.Count);
        Assert.Single(player.BaseStationConfig);
        // Every bit is set except 12, 14 and 19: 4096 + 16384 + 524288 = 544768, and inverting
        // that gives -544769. Layer 14 is the one the check points above are on.
        Assert.Equal(-544769, player.checkMask);
        Assert.Equal(new[] { "hurted", "hurted2", "hurted3" }, player.hurtAudio);
    }

    [Fact]
    public void The_player_template_carries_the_hands_with_every_weapon_entry_and_six_slots()
    {
        var player = Load();
        PlayerWeaponManager wm = player.weaponManager;

        Assert.Equal(6, wm.weaponSlots.Length);
        Assert.All(wm.weaponSlots, Assert.NotNull);
        // ThrowSlot is a fixed index, so the slot at that place in the template has to be the one
        // for thrown weapons.
        Assert.Equal(WeaponType.Thrown, wm.weaponSlots[PlayerWeaponManager.ThrowSlot].slotType);
        // The order is compared too, so moving an entry in the prefab fails this line.
        Assert.Equal(new[] { 101, 111, 121, 131, 161, 151 }, wm.weaponConfigs.Select(c => c.weaponId));
        // Type and id are held both in the table entry and on the weapon. They must agree, or a
        // lookup through the table would hand out a weapon that says it is another.
        Assert.All(wm.weaponConfigs, c => Assert.Equal(c.weaponType, c.weapon.weaponType));
        Assert.All(wm.weaponConfigs, c => Assert.Equal(c.weaponId, c.weapon.weaponID));
        Assert.IsType<WeaponAssKnife>(wm.assKnife);
        Assert.NotNull(player.handModel);
        Assert.NotNull(player.handModel.GetComponent<PlayerAnimationCenter>());
        // The link has to run both ways: the player knows its hands, and the hands' animation
        // centre knows this same player.
        Assert.Same(player, player.handModel.GetComponent<PlayerAnimationCenter>().player);
        Assert.Same(player.handModel.GetComponent<Animator>(), player.playerAnima);
    }

    [Fact]
    public void Drawing_a_weapon_plays_the_hands_put_away_and_take_out_and_shows_the_weapon()
    {
        var player = Load();
        player.Init();
        WeaponConfig pistol = player.weaponManager.GetWeaponConfig(WeaponType.Pistol);

        Assert.False(player.HandsShown);
        player.ChangeWeapon(pistol.weapon);
        // ChangeWeapon only starts the switch, which runs on over several frames. The loop ends
        // once the flag drops, or after 60 frames so that a stuck switch fails below.
        for (int i = 0; i < 60 && player.ContainStation(Station.WeaponChanging); i++)
            world.Engine.RunFrame();

        Assert.Same(pistol.weapon, player.currentPossessWeapon);
        Assert.False(player.ContainStation(Station.WeaponChanging));
        Assert.True(player.HandsShown);
        // activeInHierarchy is true only if the parents are active too, so a weapon under hidden
        // hands would fail.
        Assert.True(pistol.weapon.gameObject.activeInHierarchy);
        Assert.Equal((int)WeaponType.Pistol, player.playerAnima.GetInteger("WeaponType"));
    }

    [Fact]
    public void A_saved_cup_comes_back_in_the_throw_slot_and_can_be_thrown_once_its_projectile_pool_is_loaded()
    {
        var player = Load();
        player.Init();
        player.weaponManager.ReadData("True|5");
        Weapon cup = player.weaponManager.weaponSlots[PlayerWeaponManager.ThrowSlot].weapon;
        Assert.IsType<WeaponCup>(cup);

        // The cup cannot be thrown before its projectile has loaded, which takes frames; isFailed
        // is then checked apart from that.
        for (int i = 0; i < 10 && !cup.shellCasePool.isComplete; i++)
            world.Engine.RunFrame();

        Assert.False(cup.shellCasePool.isFailed);
        Assert.True(cup.CanFire);

        // The throw: the projectile leaves the hands and flies on in the physics steps.
        player.currentPossessWeapon = cup;
        cup.Attack();
        world.Engine.RunFrame();
        // Single insists on exactly one pooled projectile for one throw. It is looked up after a
        // frame has run, and the flight is measured from there.
        var bullet = cup.shellCasePool.Entries.Single().instance.GetComponent<WeaponCupBullet>();
        Vector3 start = bullet.transform.position;
        for (int i = 0; i < 10; i++)
            world.Engine.RunFrame();
        Assert.True(bullet.gameObject.activeInHierarchy);
        Assert.True(bullet.isThrow);
        Assert.True(Vector3.Distance(start, bullet.transform.position) > 1f);
        // The cup in the hand disappears once its projectile is on its way.
        Assert.False(cup.gameObject.activeSelf);
    }

    [Fact]
    public void Set_up_without_tables_keeps_safe_defaults_and_fills_life_from_the_maximum()
    {
        var player = Load();
        // Starts set-up with no flags held, whatever the template carries.
        player.station = 0;

        player.Init();

        Assert.False(player.HandsShown);
        Assert.Same(player, player.weaponManager.holder);
        // Init fills life to the maximum, and with no teaching recorded it leaves running locked.
        Assert.Equal(player.maxHp, player.life);
        Assert.NotNull(player.playerData);
        Assert.False(player.canRun);
        Assert.False(PlayerCtrl.Instance.refeshAtt);
    }

    [Theory]
    [InlineData("GameTeach_RunTeach", true)]
    [InlineData("Teach_RunTeach", false)]
    [InlineData("Teach_NewGame", false)] // the first-game teaching's own flag
    public void Running_is_unlocked_by_the_finished_run_teaching(string storedFlag, bool canRun)
    {
        // Has to be recorded before Init, which reads it. Only the first name unlocks running; the
        // same name without its "Game" prefix does not.
        LocalFileMgr.Record(storedFlag);
        var player = Load();
        player.Init();
        Assert.Equal(canRun, player.canRun);
    }

    /// <summary>
    /// Always a head hit, one of the conditions for the buff the test below uses as its sign that a
    /// hit arrived.
    /// </summary>
    private sealed class Head : IMonsterPart
    {
        public PartType partType => PartType.Head;
        public float HpDamageValue => 1;
        public float HardDamageValue => 1;
        public IRMonster ownerMonster => null;
        public void AddHideObject(GameObject obj) { }
        public void HideMesh() { }
    }

    [Fact]
    public void Hits_reach_the_player_after_set_up_and_not_after_its_object_is_gone()
    {
        Player.handShotRowSource = () => new TestBuffRow();
        var player = Load();
        player.Init();
        // Read, changed and assigned back, which works whether the property hands out a copy or
        // the object itself.
        var att = player.playerAtt;
        att.VictorKill = new BoolField(true);
        player.playerAtt = att;

        // Goes through the event key rather than a direct call, so it proves that the player is
        // listening. False means the hit did not kill.
        EventCenter.Dispatch<bool, IMonsterPart>(Player.HitMonsterKey, false, new Head());
        Assert.Single(player.buffList);

        var gone = player.gameObject;
        // Removed at once, with no frame in between, so the next dispatch already meets a
        // destroyed player.
        EngineObject.DestroyImmediate(gone);
        // The C# object outlives its engine object and still holds the first buff. Emptying the
        // list means that only a handler still registered could fill it.
        player.buffList.Clear();
        EventCenter.Dispatch<bool, IMonsterPart>(Player.HitMonsterKey, false, new Head());
        Assert.Empty(player.buffList);
    }

    [Fact]
    public void The_start_weapon_is_the_current_slot_or_the_next_filled_one()
    {
        var player = Load();
        var wm = player.weaponManager;
        var pistol = new GameObject("Pistol").AddComponent<Weapon>();
        pistol.weaponType = WeaponType.Pistol;
        // Replaces the template's slots with an empty one followed by a pistol, so the search has
        // to step past index 0.
        wm.weaponSlots = new[] { new WeaponSlotConfig(), new WeaponSlotConfig { weapon = pistol } };
        wm.weaponConfigs = new[] { new WeaponConfig { weaponId = 111, weaponType = WeaponType.Pistol, weapon = pistol } };

        // With -1 no slot is current, so ShowStart must choose nothing, even though slot 1 is
        // filled.
        wm.currentSlotIndex = -1;
        player.ShowStart();
        Assert.Null(player.nextWeapon);

        // The switch starts: the hands put away what they hold and take out the pistol at the animation's events.
        wm.currentSlotIndex = 0;
        player.ShowStart();
        // Slot 0 is empty, so the index moves on to 1. The pistol is only the next weapon so far,
        // because the switch has just begun.
        Assert.Equal(1, wm.currentSlotIndex);
        Assert.Same(pistol, player.nextWeapon);
        Assert.True(player.ContainStation(Station.WeaponChanging));
    }
}
