/*
 * Covers what the player's controller saves, restores and answers during a battle, and how the
 * endless buffs are granted, lost at death and written to the save. InBattle installs a mission
 * and an entry type in the shared BattleController; the buff tests then call BattlePrepare and, in
 * nearly every case, InitBuff, which picks the starting buffs from that state. The controllers are
 * singletons and the save is shared, so the constructor and Dispose both reset the save, and
 * Dispose also clears the battle.
 */
using Nightward.Tests.Framework;
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Data;
using Nightward.Game.Battle;
using Nightward.Game.Level;
using Nightward.Game.Players;
using Nightward.Game.Weapons;

namespace Nightward.Tests.Players;

/// <summary>The player's battle controller and the endless buffs inside a story or speed battle of some difficulty.</summary>
public sealed class PlayerBattleCtrlTests : IDisposable
{
    /// <summary>
    /// Field initializers run in the order written, so the world exists before the singletons below
    /// are first reached.
    /// </summary>
    private readonly GameHost world = new(GameParts.RealGame);
    private readonly Player player;
    private readonly PlayerCtrl ctrl = PlayerCtrl.Instance;
    private readonly BuffManager buffs = BuffManager.Instance;
    private readonly List<(int propID, long count, PutBagFlag flag)> puts = new();

    public PlayerBattleCtrlTests()
    {
        LocalSaveFile.ResetAll();
        LocalSaveFile.Init(new Nightward.Framework.Core.AsyncLoadProcess());
        player = world.NewPlayer();
        player.maxHp = 100;
        ctrl.player = player;
        // Any id gets a row here, and 203 alone carries a value, the 20 life that the maximum-life
        // test relies on.
        buffs.rowSource = id => new BuffData { ID = id, Hp = id == 203 ? 20 : 0 };
        // The headless world has no props table: the pill's item model is made here.
        PropEntity.GetEntity(new PropsData { ID = PlayerCtrl.PillPropID });
        BagPackCtrl.Instance.onPut += (item, count, flag) => puts.Add((item.dbData.ID, count, flag));
    }

    public void Dispose()
    {
        // Cleared first, so BattleController is disposed with no procedure set, and before the
        // world goes away.
        BattleController.Instance.m_ctrlProcedure = null;
        BattleController.Instance.Dispose();
        world.Dispose();
        LocalSaveFile.ResetAll();
    }

    /// <summary>
    /// Sets up the state only: the caller still runs BattlePrepare and InitBuff when it needs
    /// buffs. The mission's mode and the procedure's class both follow from speed, so they agree.
    /// </summary>
    private static Mission InBattle(MissionDifficulte difficulty, EnterNodeType enterType, bool speed = false)
    {
        // The row holds an index where the enum holds a power of two: 1 gives 0, 2 gives 1, 4
        // gives 2. A value of zero has no logarithm and must not be passed.
        int index = (int)Math.Log2((int)difficulty);
        var mission = new Mission(new MissionData { ID = 3, difficulty = index, mode = speed ? MissionData.SpeedMode : MissionData.StoryMode });
        var battle = BattleController.Instance;
        battle.m_ctrlProcedure = speed ? new SpeedProcedure(mission) : new NormalProcedure(mission);
        battle.m_battleEnterType = enterType;
        return mission;
    }

    /// <summary>
    /// In list order, so comparing with an expected array also checks the order in which buffs were
    /// added.
    /// </summary>
    private int[] BuffIds() => player.buffList.Select(b => b.uuid).ToArray();

    // ---------------------------------------------------------------- save record

    [Theory]
    [InlineData(null, 100, 0, 0)]
    [InlineData("", 100, 0, 0)]
    [InlineData("55", 55, 0, 0)]
    [InlineData("55|3", 55, 3, 0)]
    [InlineData("0|7|2", 0, 7, 2)]
    [InlineData("x|y|z", 100, 0, 0)] // an unreadable life is not a dead player
    [InlineData("-5|1", 0, 1, 0)]
    public void The_saved_record_gives_life_shots_and_deaths(string data, int life, int shots, int deaths)
    {
        // The parts are life, shots and deaths. A life that is missing or unreadable becomes the
        // maximum of 100, while a readable -5 is held at 0; missing or unreadable counts become 0.
        ctrl.ReadData(data);

        Assert.Equal(life, player.life);
        Assert.Equal(shots, ctrl.fireCount);
        Assert.Equal(deaths, ctrl.deathCount);
    }

    [Fact]
    public void Shots_and_deaths_are_saved_under_the_difficulty_after_the_life()
    {
        // The save key begins with the difficulty's name, so a battle must be set up before Save.
        InBattle(MissionDifficulte.Normal, EnterNodeType.Restart);
        player.life = 80;
        ctrl.PlayerFire();
        ctrl.PlayerFire();
        // Adds one to the deaths and leaves life alone, which is why 80 is still what gets saved.
        ctrl.OnPlayerDead(null);

        ctrl.Save();

        Assert.Equal("NormalPlayerCtrl", ctrl.localUid);
        Assert.Equal("80|2|1", LocalSave.Read("NormalPlayerCtrl", Mission.SaveFile));
    }

    /// <summary>
    /// Each later row changes one condition of the first: the entry from a save, the difficulty,
    /// then the speed mode. Any one of them is enough to withhold the pill.
    /// </summary>
    [Theory]
    [InlineData(MissionDifficulte.Easy, EnterNodeType.Restart, false, 1)]
    [InlineData(MissionDifficulte.Easy, EnterNodeType.FromSave, false, 0)]
    [InlineData(MissionDifficulte.Normal, EnterNodeType.Restart, false, 0)]
    [InlineData(MissionDifficulte.Easy, EnterNodeType.Restart, true, 0)]
    public void Only_an_Easy_story_start_not_from_a_save_adds_a_pill(MissionDifficulte difficulty, EnterNodeType enterType, bool speed, int pills)
    {
        var mission = InBattle(difficulty, enterType, speed);
        mission.SetEditorData(new LevelInfo { bronPoint = new Vector3(1, 0, 2), bronForword = new Vector3(0, 90, 0) });

        ctrl.Place(mission, enterType);

        // Count and flags are part of the match, so a pill put with other flags would not be
        // counted.
        Assert.Equal(pills, puts.Count(p => p.propID == PlayerCtrl.PillPropID && p.count == 1
            && p.flag == (PutBagFlag.NotAnalystic | PutBagFlag.NotAudio)));
        Assert.Equal(new Vector3(1, 0, 2), player.transform.position);
    }

    [Theory]
    [InlineData(40f, 40f)]
    [InlineData(0f, 25f)]
    [InlineData(-5f, 25f)]
    public void A_node_sets_the_eye_camera_s_far_plane_only_when_it_gives_a_positive_one(float nodeFar, float far)
    {
        player.evCamera = new GameObject("Eye").AddComponent<Camera>();
        // Differs from the node's 40, so a plane left untouched can be told from one that was set.
        player.evCamera.farClipPlane = 25f;

        NewNode node = LevelInfo.SingleNode("N").FirstNormalNode;
        node.farCamera = nodeFar;
        ctrl.OnNodeEnter(new Node(node, EnterNodeType.NextNode), EnterNodeType.NextNode);

        Assert.Equal(far, player.evCamera.farClipPlane);
    }

    [Fact]
    public void Queries_before_the_player_has_loaded_answer_zero()
    {
        ctrl.player = null;
        Assert.Equal(Vector3.Zero, ctrl.PlayerPosition);
        Assert.Equal(0, PlayerCtrl.GetMaxBulletCount(WeaponType.Pistol));
    }

    [Theory]
    [InlineData(0f, 90f)]
    [InlineData(90f, 0f)]
    [InlineData(30f, 60f)]
    public void The_map_arrow_is_the_negated_heading_turned_by_the_offset(float offset, float heading)
    {
        // A yaw of 270 negated is -270, the same direction as 90. The offset is then subtracted:
        // 30 gives -300, which is 60, and 90 gives -360, which is 0.
        player.transform.eulerAngles = new Vector3(0, 270, 0);
        float angle = ctrl.GetMapOrientation((int)offset);
        // Compare as directions: the yaw may come back as 0..360 before negation.
        Assert.Equal(0f, Mathf.DeltaAngle(angle, heading), 2);
    }

    [Fact]
    public void The_bag_maximum_is_the_composed_bulletBag_truncated()
    {
        var att = new GameAttribute();
        // Rounding would give 60, so this value tells truncation from rounding.
        att.bulletBag = new FloatField(59.99f);
        player.baseAtt = att;

        Assert.Equal(59, PlayerCtrl.GetMaxBulletCount(WeaponType.Pistol));
        // By ammunition kind: the weapon type that fires it; the shared table of the boxes holds the same figure.
        Assert.Equal(59, PlayerCtrl.GetMaxBulletCount(BulletType.Bullet_045));
        BulletBase.RefreshBulletMax();
        Assert.Equal(59, BulletBase.maxBulletDic[BulletType.Bullet_045]);
    }

    // ---------------------------------------------------------------- endless buffs

    [Theory]
    [InlineData(MissionDifficulte.Easy, new[] { 206 }, 4)]
    [InlineData(MissionDifficulte.Normal, new int[0], 5)]
    [InlineData(MissionDifficulte.abyss, new int[0], 5)]
    public void A_fresh_story_battle_starts_with_206_on_Easy_only(MissionDifficulte difficulty, int[] expected, int left)
    {
        InBattle(difficulty, EnterNodeType.Restart);
        buffs.BattlePrepare();

        // The set holds five buffs and a granted one leaves it, so Easy has four left after 206.
        buffs.InitBuff();

        Assert.Equal(expected, BuffIds());
        Assert.Equal(left, buffs.MemoryBuffCount);
        Assert.Equal(difficulty == MissionDifficulte.Easy, player.MonsterStationBuff);
    }

    [Theory]
    [InlineData("203|", new[] { 203 })]
    [InlineData("", new[] { 206 })]
    [InlineData("207|999|x||204|", new[] { 207, 204 })]
    public void Continuing_an_Easy_battle_restores_the_saved_buffs_or_gives_206_for_an_empty_entry(string saved, int[] expected)
    {
        InBattle(MissionDifficulte.Easy, EnterNodeType.FromSave);
        // Written before the buffs are prepared, under the difficulty's name followed by
        // BuffManager. In the longest entry 999, x and the empty part are skipped, and 207 and 204
        // keep their saved order.
        LocalSave.Write("EasyBuffManager", saved, true, Mission.SaveFile);
        buffs.BattlePrepare();

        buffs.InitBuff();

        Assert.Equal(expected, BuffIds());
    }

    [Fact]
    public void Speed_battles_start_without_endless_buffs()
    {
        // The same difficulty and entry in a story battle would give 206, so the speed mode alone
        // keeps the list empty.
        InBattle(MissionDifficulte.Easy, EnterNodeType.Restart, speed: true);
        buffs.BattlePrepare();
        buffs.InitBuff();
        Assert.Empty(player.buffList);
    }

    [Theory]
    [InlineData(MissionDifficulte.Easy, new[] { 206 }, 4)]
    [InlineData(MissionDifficulte.Normal, new int[0], 5)]
    public void A_death_strips_every_buff_and_refills_the_set(MissionDifficulte difficulty, int[] expected, int left)
    {
        InBattle(difficulty, EnterNodeType.Restart);
        buffs.BattlePrepare();
        buffs.InitBuff();
        buffs.AddPlayerBuff(buffs.memoryDeviceBuffs[203]);
        buffs.AddPlayerBuff(buffs.memoryDeviceBuffs[205]);

        // On Easy three buffs were out, leaving two in the set; after the death only 206 is out,
        // so four remain. On Normal all five are back.
        buffs.OnPlayerDead(null);

        Assert.Equal(expected, BuffIds());
        Assert.Equal(left, buffs.MemoryBuffCount);
    }

    [Fact]
    public void Each_death_on_Easy_gives_back_the_station_buff_it_took_not_a_new_one()
    {
        InBattle(MissionDifficulte.Easy, EnterNodeType.Restart);
        buffs.BattlePrepare();
        buffs.InitBuff();
        var station = Assert.IsType<MonsterStationBuff>(Assert.Single(player.buffList));
        // The attributes are kept as text, because holding the objects themselves would hide a
        // later change made inside them.
        var granted = (station.isActive, station.layCount, station.type, station.remainTime, station.baseAttribute.ToString(), station.growAttribute.ToString());
        // Gives the death something to strip besides the station buff.
        buffs.AddPlayerBuff(buffs.memoryDeviceBuffs[203]);

        // The second round shows that a buff once returned can be stripped and returned again.
        for (int death = 0; death < 2; death++)
        {
            buffs.OnPlayerDead(null);
            Assert.Same(station, Assert.Single(player.buffList));
            Assert.True(player.MonsterStationBuff);
            Assert.Same(player, station.agent);
            Assert.Equal(granted, (station.isActive, station.layCount, station.type, station.remainTime, station.baseAttribute.ToString(), station.growAttribute.ToString()));
        }
        Assert.Equal("206|", buffs.GetWriteDate());
    }

    [Fact]
    public void A_row_granted_twice_adds_one_buff_and_the_save_lists_buffs_in_order()
    {
        InBattle(MissionDifficulte.Hard, EnterNodeType.Restart);
        buffs.BattlePrepare();
        buffs.InitBuff();

        Assert.IsType<SquatSpeedBuff>(buffs.AddPlayerBuff(buffs.memoryDeviceBuffs[204]));
        // A repeated grant answers null and takes nothing from the set, so the count below is 5 -
        // 2 = 3.
        Assert.Null(buffs.AddPlayerBuff(buffs.memoryDeviceBuffs[204]));
        Assert.IsType<HPAttackBuff>(buffs.AddPlayerBuff(buffs.memoryDeviceBuffs[203]));
        // The head-shot buff is never saved.
        Buff.AddBuff<HandShotBuff>(new BuffData { ID = 202 }, BuffType.Restart, player, 1);

        Assert.Equal(3, buffs.MemoryBuffCount);
        Assert.Equal("204|203|", buffs.GetWriteDate());
        buffs.Save();
        Assert.Equal("204|203|", LocalSave.Read("HardBuffManager", Mission.SaveFile));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(5)]
    public void Granting_by_an_index_outside_the_set_grants_nothing(int index)
    {
        InBattle(MissionDifficulte.Normal, EnterNodeType.Restart);
        buffs.BattlePrepare();
        buffs.InitBuff();

        // Valid indexes run from 0 to 4, so -1 and 5 are the nearest values outside. The refusal
        // leaves the set whole, and index 4 still yields its last buff, 207. This overload takes a
        // position, whereas memoryDeviceBuffs is looked up by row id.
        Assert.Null(buffs.AddPlayerBuff(index));
        Assert.Empty(player.buffList);
        Assert.Equal(5, buffs.MemoryBuffCount);
        Assert.NotNull(buffs.AddPlayerBuff(4));
        Assert.Equal(new[] { 207 }, BuffIds());
    }

    [Fact]
    public void A_buff_row_raising_the_maximum_life_raises_life_through_the_composition()
    {
        InBattle(MissionDifficulte.Normal, EnterNodeType.Restart);
        var att = new GameAttribute();
        att.Hp = new FloatField(100);
        player.baseAtt = att;
        ctrl.refeshAtt = true;
        player.GetAtts();
        // Set after the first composition, which could otherwise raise it to the maximum.
        player.life = 30;
        buffs.BattlePrepare();

        // The grant only raises the refresh flag; the maximum moves at the next GetAtts. There 100
        // + 20 gives 120, and the higher maximum lifts life from 30 to 120.
        buffs.AddPlayerBuff(buffs.memoryDeviceBuffs[203]);

        Assert.True(ctrl.refeshAtt);
        player.GetAtts();
        Assert.Equal(120, player.maxHp);
        Assert.Equal(120, player.life);
    }
}
