using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Battle;
using Nightward.Game.Level;
using Nightward.Game.Player;
using Nightward.Game.Weapons;

namespace Nightward.Tests.Player;

/// <summary>A whole Easy story battle on the real player template: start, save, and continue from the save.</summary>
public sealed class PlayerBattleFlowTests : IDisposable
{
    private readonly PlayerTestWorld world = new();
    private readonly List<(int propID, long count, PutBagFlag flag)> puts = new();

    public PlayerBattleFlowTests()
    {
        LocalSaveFile.ResetAll();
        LocalSaveFile.Init(new AsyncLoadProcess());
        Async.StopAll();
        Game.Player.Player.playerRowSource = () => new PlayerData { ID = 1, Hp = 100, energy = 30, walkSpeed = 3 };
        // The headless world has no props table: the pill's item model is made here.
        PropEntity.GetEntity(new PropsData { ID = PlayerCtrl.PillPropID });
        BagPackCtrl.Instance.onPut += (item, count, flag) => puts.Add((item.dbData.ID, count, flag));
    }

    public void Dispose()
    {
        Async.StopAll();
        BattleController.Instance.m_ctrlProcedure?.Dispose();
        BattleController.Instance.m_ctrlProcedure = null;
        BattleController.Instance.Dispose();
        world.Dispose();
        LocalSaveFile.ResetAll();
    }

    private static readonly Vector3 Spawn = new(2, 0, 3);
    private static readonly Vector3 Revive = new(-4, 0, 1);

    private NormalProcedure Enter(EnterNodeType enterType, Action<PlayerCtrl> beforeStart = null)
    {
        var info = LevelInfo.SingleNode("N1");
        info.bronPoint = Spawn;
        info.bronForword = new Vector3(0, 90, 0);
        NewNode node = info.FirstNormalNode;
        node.farCamera = 40;
        node.reBronDatas.Add(new ReBronData { point = Revive, forward = Vector3.Zero });
        var mission = new Mission(new MissionData { ID = 7, difficulty = 0, mode = MissionData.StoryMode });
        mission.SetEditorData(info);
        var procedure = new TestProcedure(mission, new Node(node, enterType, mission));
        foreach (var fetch in BattleController.SystemCtrls)
            procedure.AppendCtrl(fetch());
        // The headless world has no config database: the set's rows come from here.
        BuffManager.Instance.rowSource = id => new BuffData { ID = id };
        beforeStart?.Invoke(PlayerCtrl.Instance);
        var battle = BattleController.Instance;
        battle.gameStation = GameStation.UI;
        battle.m_battleEnterType = enterType;
        battle.EnterBattle(procedure, enterType);
        for (int i = 0; i < 10; i++)
            world.Engine.RunFrame();
        return procedure;
    }

    private sealed class TestProcedure : NormalProcedure
    {
        private readonly Node first;

        public TestProcedure(Mission m, Node first) : base(m) => this.first = first;

        public override void OnRestart(Mission mission, EnterNodeType enterType)
        {
            m_currentNode = first;
            AnnounceRestart(mission, enterType);
            OnNodeEnter(m_currentNode, enterType);
        }
    }

    private static void Leave(BattleProcedure procedure)
    {
        procedure.Dispose();
        BattleController.Instance.m_ctrlProcedure = null;
        BattleController.Instance.gameStation = GameStation.UI;
    }

    [Fact]
    public void A_fresh_Easy_battle_places_the_player_with_full_life_the_station_buff_and_a_pill()
    {
        var procedure = Enter(EnterNodeType.Restart);
        var player = PlayerCtrl.Instance.player;

        Assert.NotNull(player);
        Assert.True(player.gameObject.activeSelf);
        Assert.Equal(Spawn.X, player.transform.position.X, 3);
        Assert.Equal(Spawn.Z, player.transform.position.Z, 3);
        Assert.Equal(100, player.maxHp);
        Assert.Equal(100, player.life);
        Assert.Equal(new[] { 206 }, player.buffList.Select(b => b.uuid));
        Assert.Single(puts);
        Assert.Equal(40f, player.evCamera.farClipPlane);
        Assert.True(player.characterController.enabled, string.Join("\n", world.Log.Errors));
        Assert.Null(PlayerCtrl.Instance.startAnimation);
        Assert.True(world.Log.Errors.Any(e => e.Contains(PlayerCtrl.StartCutsceneMissing)), string.Join("|", world.Log.Lines.Select(l => l.Text)));
        Leave(procedure);
    }

    [Fact]
    public void A_saved_battle_continues_with_the_life_and_buffs_it_had_at_the_revive_point()
    {
        var first = Enter(EnterNodeType.Restart);
        var player = PlayerCtrl.Instance.player;
        player.life = 37;
        BuffManager.Instance.AddPlayerBuff(BuffManager.Instance.memoryDeviceBuffs[203]);
        PlayerCtrl.Instance.PlayerFire();
        first.Save();
        Leave(first);
        world.Engine.RunFrame();
        // Only what the continued battle puts in counts below.
        puts.Clear();

        var second = Enter(EnterNodeType.FromSave);
        player = PlayerCtrl.Instance.player;

        Assert.Equal(37, player.life);
        Assert.Equal(1, PlayerCtrl.Instance.fireCount);
        Assert.Equal(new[] { 206, 203 }, player.buffList.Select(b => b.uuid));
        Assert.Equal(Revive.X, player.transform.position.X, 3);
        Assert.Empty(puts);
        Leave(second);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_battle_continued_with_no_life_left_offers_a_revive_first(bool watch)
    {
        LocalSave.Write("EasyPlayerCtrl", "0|7|2", true, Mission.SaveFile);
        LocalSaveFile.SetDateTime(LocalSave.localTime, new DateTime(2026, 1, 1), LocalSaveFile.SaveDataName);
        Action<bool> decide = null;
        var procedure = Enter(EnterNodeType.FromSave, ctrl => ctrl.reviveOffer = d => decide = d);

        Assert.NotNull(decide);
        Assert.NotNull(PlayerCtrl.Instance.startAnimation);
        Assert.False(PlayerCtrl.Instance.player.characterController.enabled);
        Assert.Equal((7, 2), (PlayerCtrl.Instance.fireCount, PlayerCtrl.Instance.deathCount));
        // A give-up decides the battle, which then leaves and lets the player go: its controller is kept here.
        var controller = PlayerCtrl.Instance.player.characterController;

        decide(watch);
        for (int i = 0; i < 60; i++)
            world.Engine.RunFrame(); // past the second of real time a give-up waits

        Assert.Null(PlayerCtrl.Instance.startAnimation);
        Assert.Equal(watch, controller.enabled);
        Assert.Equal(!watch, procedure.isResult);
        Assert.Equal(!watch, world.Log.Errors.Any(e => e.Contains(PlayerCtrl.DeathCutsceneMissing)));
        Leave(procedure);
    }
}
