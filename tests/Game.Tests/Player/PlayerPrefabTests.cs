using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Battle;
using Nightward.Game.Monsters;
using Nightward.Game.Player;
using Nightward.Game.Tutorial;
using Nightward.Game.Weapons;

namespace Nightward.Tests.Player;

public sealed class PlayerPrefabTests : IDisposable
{
    private readonly PlayerTestWorld world = new();

    public void Dispose() => world.Dispose();

    private Game.Player.Player Load()
    {
        var handle = Assets.LoadAsync<GameObject>("Agent/Player/C2Player.prefab");
        for (int i = 0; i < 5 && !handle.IsDone; i++)
            world.Engine.RunFrame();
        Assert.Equal(AssetStatus.Succeeded, handle.Status);
        var go = EngineObject.Instantiate(handle.Result);
        return go.GetComponent<Game.Player.Player>();
    }

    [Fact]
    public void The_player_template_loads_with_its_parts_wired()
    {
        var player = Load();

        Assert.NotNull(player);
        Assert.NotNull(player.characterController);
        Assert.Same(player.gameObject, player.characterController.gameObject);
        Assert.NotNull(player.weaponManager);
        Assert.Equal("CameraRoot", player.cameraRoot.name);
        Assert.Same(player.cameraRoot, player.playerCamera.transform.parent);
        Assert.Same(player.playerCamera, player.evCamera);
        Assert.NotNull(player.handModel);
        Assert.NotNull(player.eye);
        Assert.Equal(2, player.standCheckPoint.Count);
        Assert.Single(player.squatCheckPoint);
        // Waking filled the tables.
        Assert.Equal(13, player.rejectStationConfig.Count);
        Assert.Single(player.BaseStationConfig);
        Assert.Equal(-544769, player.checkMask);
        Assert.Equal(new[] { "hurted", "hurted2", "hurted3" }, player.hurtAudio);
    }

    [Fact]
    public void Set_up_without_tables_keeps_safe_defaults_and_fills_life_from_the_maximum()
    {
        var player = Load();
        player.station = 0;

        player.Init();

        Assert.False(player.handModel.activeSelf);
        Assert.True(player.weaponManager.inited);
        Assert.Equal(player.maxHp, player.life);
        Assert.NotNull(player.playerData);
        Assert.False(player.canRun);
        Assert.False(PlayerAttRefresh.refeshAtt);
    }

    [Theory]
    [InlineData("GameTeach_RunTeach", true)]
    [InlineData("Teach_RunTeach", false)]
    [InlineData("Teach_NewGame", false)] // the first-game teaching's own flag
    public void Running_is_unlocked_by_the_finished_run_teaching(string storedFlag, bool canRun)
    {
        LocalFileMgr.Record(storedFlag);
        var player = Load();
        player.Init();
        Assert.Equal(canRun, player.canRun);
    }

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
        Game.Player.Player.handShotRowSource = () => new TestBuffRow();
        var player = Load();
        player.Init();
        var att = player.playerAtt;
        att.VictorKill = new BoolField(true);
        player.playerAtt = att;

        EventCenter.Dispatch<bool, IMonsterPart>(Game.Player.Player.HitMonsterKey, false, new Head());
        Assert.Single(player.buffList);

        var gone = player.gameObject;
        EngineObject.DestroyImmediate(gone);
        player.buffList.Clear();
        EventCenter.Dispatch<bool, IMonsterPart>(Game.Player.Player.HitMonsterKey, false, new Head());
        Assert.Empty(player.buffList);
    }

    [Fact]
    public void The_start_weapon_is_the_current_slot_or_the_next_filled_one()
    {
        var player = Load();
        var wm = player.weaponManager;
        var pistol = new GameObject("Pistol").AddComponent<Weapon>();
        pistol.weaponType = WeaponType.Pistol;
        wm.weaponSlots = new[] { new WeaponSlotConfig(), new WeaponSlotConfig { weapon = pistol } };

        wm.currentSlotIndex = -1;
        player.ShowStart();
        Assert.Null(player.currentPossessWeapon);

        wm.currentSlotIndex = 0;
        player.ShowStart();
        Assert.Equal(1, wm.currentSlotIndex);
        Assert.Same(pistol, player.currentPossessWeapon);
    }
}
