/*
 * Runs real second-generation monsters in a SecondWorld and checks skills, patrol and spawning by
 * what they leave behind: hurts on the scripted player, stations, log errors and saved values.
 * xUnit builds a new instance for each test, so the world, its rows and its scripted player start
 * over each time. Skill and patrol tests make one monster with world.Create; spawn tests go
 * through Creator, which wakes a MonsterCreator, and CreateNode, which has RMonsterCtrl fill a
 * node. Engine time moves only when a test runs frames of 0.1 s, so waits are counted in frames
 * and bounded loops stand in for timeouts.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Battle;
using Nightward.Game.Monsters.RMonster;
using AIModel = Nightward.Game.Monsters.AIModel;
using Monster = Nightward.Game.Monsters.RMonster.Monster;
using MonsterCreator = Nightward.Game.Monsters.MonsterCreator;
using RMonsterCtrl = Nightward.Game.Monsters.RMonsterCtrl;

namespace Nightward.Tests.Monsters.Second;

/// <summary>Strike windows of the skills, the patrol, and the creators with their difficulty filter and saved dead.</summary>
public sealed class SkillAndSpawnTests : IDisposable
{
    /// <summary>
    /// Both rows allow 5 m and 120 degrees, more than the distances the strike cases use, so a miss
    /// there comes from the strike's own reach and not from the row.
    /// </summary>
    private static readonly SkillData Claw = new() { ID = 9201, skillFiled = "ZhuaJi", CD = 3, maxAttackDistance = 5, maxAttackAngle = 120, secondAttackDistance = 5, secondAttackAngle = 120 };
    private static readonly SkillData Grab = new() { ID = 9202, skillFiled = "QinBao", CD = 3, maxAttackDistance = 5, maxAttackAngle = 120, secondAttackDistance = 5, secondAttackAngle = 120 };

    /// <summary>
    /// 9201 and 9202 have rows here while 9999 has none, which gives every monster of this world
    /// two skills and one id that cannot be found.
    /// </summary>
    private readonly SecondWorld world = new(r => r.skill = "9201_9202_9999", 1, Claw, Grab);

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_skill_text_makes_its_skills_in_order_and_skips_an_unknown_id()
    {
        var m = world.Create<Waste>(AIModel.Waste);
        // The names are the skillFiled texts in lower case ("ZhuaJi" gives "zhuaji"), and later
        // tests look skills up by that form.
        Assert.Equal(new[] { "zhuaji", "qinbao" }, m.skillCtrl.allSkill.Select(s => s.name));
        Assert.Contains(world.Log.Errors, e => e.Contains("9999"));
    }

    /// <summary>
    /// Each pair brackets one reach: the claw's lies between 2.2 and 2.45 m, the grab's between 1.9
    /// and 2.15 m. Changing a reach beyond its bracket fails one row of the pair.
    /// </summary>
    public static TheoryData<string, float, bool> Strikes => new()
    {
        { "zhuaji", 2.2f, true },
        { "zhuaji", 2.45f, false },
        { "qinbao", 1.9f, true },
        { "qinbao", 2.15f, false },
    };

    [Theory]
    [MemberData(nameof(Strikes))]
    public void A_strike_lands_at_its_point_of_the_clip_only_within_its_reach(string skill, float distance, bool lands)
    {
        var m = world.Create<Waste>(AIModel.Waste);
        world.PlayerAt(m, distance);
        world.Frames(2);
        var s = m.skillCtrl.allSkill.First(k => k.name == skill);
        // The grab is released on the skill itself, so it does not become the controller's current
        // skill and the loop below has to update it by hand. The claw goes through the controller,
        // which needs no such help.
        if (skill == "qinbao")
            Assert.True(s.Release(null));
        else
            m.skillCtrl.ReleaseSkill(skill, null);
        Assert.Equal(SkillStation.OnRelease, s.station);

        // StrikeAt is a fraction of the clip, so the expected moment is clip * at and follows the
        // real animation length.
        float clip = m.animatorCtrl.GetAnimationDuation(skill);
        float at = skill == "zhuaji" ? Zhuaji.StrikeAt : Qinbao.StrikeAt;
        float elapsed = 0;
        // The loop stops at the first hurt, or half a second past the end of the clip, so a miss
        // is declared only after the whole clip has had its chance.
        while (world.Player.hurts.Count == 0 && elapsed < clip + 0.5f)
        {
            // The grab's stages run on the skill controller only while it is the current skill.
            if (skill == "qinbao")
                s.OnUpdate();
            world.Frames(1);
            elapsed += SecondWorld.Frame;
        }

        Assert.Equal(lands, world.Player.hurts.Count == 1);
        // Elapsed time grows in 0.1 s steps, hence the uneven margin: for a strike due at 1.0 s
        // the window is 0.95 to 1.25 s, which accepts the frames at 1.0, 1.1 and 1.2 but none
        // before the strike.
        if (lands)
            Assert.InRange(elapsed, clip * at - 0.05f, clip * at + 0.25f);
    }

    [Fact]
    public void A_skill_in_cooldown_cannot_be_released_and_nothing_is_released_while_the_player_hides()
    {
        var m = world.Create<Waste>(AIModel.Waste);
        world.PlayerAt(m, 1.5f);
        world.Frames(2);
        // Index 0 is the claw because skills keep the order of the row's text.
        var claw = m.skillCtrl.allSkill[0];
        Assert.True(m.IsSkillValid(claw));
        world.Player.hiding = true;
        Assert.False(m.IsSkillValid(claw));
        world.Player.hiding = false;
        m.skillCtrl.ReleaseSkill("zhuaji", null);
        // Long enough for the claw to finish and enter its cooldown, yet only half of its CD of 3,
        // so the second release must be refused.
        world.Seconds(1.5f);
        Assert.Equal(SkillStation.CD, claw.station);
        Assert.False(claw.Release(null));
    }

    [Fact]
    public void A_chasing_monster_roars_then_strikes_the_player_in_reach_through_its_tree()
    {
        // The floor is laid before the monster is made, so that a mesh is already under it when it
        // spawns.
        world.Floor();
        var m = world.Create<Nurse>(AIModel.Nurse);
        world.PlayerAt(m, 1.5f);
        // The test releases no skill itself: the behaviour tree has up to 100 frames (10 s) to
        // reach the strike.
        for (int i = 0; i < 100 && world.Player.hurts.Count == 0; i++)
            world.Frames(1);
        Assert.Equal("Chase", m.behaviorCtrl.currBT.name);
        Assert.NotEmpty(world.Player.hurts);
        Assert.Same(m, world.Player.hurts[0].monster);
    }

    [Fact]
    public void The_patrol_visits_the_points_in_order_and_wraps()
    {
        // The nested initializer sets the position on the transform the object already has; it
        // does not assign a new one. The points are (0,0,2), (1,0,2) and (2,0,2).
        var points = Enumerable.Range(0, 3).Select(i => new GameObject("P" + i) { transform = { position = new Vector3(i, 0, 2) } }.transform).ToList();
        var m = world.Create<Nurse>(AIModel.Nurse, d => d.patrolPoint.AddRange(points));
        // The caller owns the index and it names the next point: four calls read 0, 1, 2, 0 and
        // leave it at 1.
        int index = 0;
        var seen = new List<Vector3>();
        for (int i = 0; i < 4; i++)
            seen.Add(m.GetPatrolPoint(ref index));
        Assert.Equal(new[] { points[0].position, points[1].position, points[2].position, points[0].position }, seen);
        Assert.Equal(1, index);
    }

    [Fact]
    public void A_patrol_step_ends_with_a_seven_second_idle_of_the_kinds_patrol_idle()
    {
        world.Floor();
        var m = world.Create<Nurse>(AIModel.Nurse);
        bool done = false;
        m.PatrolTo(new Vector3(0, 0, 1), () => done = true);
        for (int i = 0; i < 100 && !m.ContainStation(MonsterStation.Wait); i++)
            world.Frames(1);
        Assert.True(m.ContainStation(MonsterStation.Wait), $"at {m.transform.position} speed {m.navmesh.speed} on {m.navmesh.isOnNavMesh} rem {m.navmesh.remainingDistance} move {m.moveStation} st {m.station}");
        Assert.Equal("Idle1", m.animatorCtrl.GetPlayingName(1));
        // 6.5 s and then 7.5 s bracket the seven-second idle, with half a second of slack on each
        // side for the frame in which the loop noticed the wait.
        world.Seconds(6.5f);
        Assert.False(done);
        world.Seconds(1f);
        Assert.True(done);
        Assert.Equal(Nightward.Game.Monsters.RMonster.MoveStation.None, m.moveStation);
    }

    /// <summary>
    /// The object is inactive while the component is added, because AddComponent on an active
    /// object would wake it before editorData is set. Activating it last lets the creator wake with
    /// its uid and difficulty known.
    /// </summary>
    private MonsterCreator Creator(int uid, MissionDifficulte difficulty, string node)
    {
        var go = new GameObject("MonsterCreator " + uid);
        go.SetActive(false);
        var c = go.AddComponent<MonsterCreator>();
        c.editorData = new MonsterEditorData { uid = uid, dataId = SecondWorld.DataID, model = AIModel.Waste, difficulte = difficulty, nodeid = node };
        go.SetActive(true);
        return c;
    }

    /// <summary>
    /// Starts a creation step and runs it to its end, which shows as initMonsters turning null; the
    /// assert fails if that takes more than 10 frames. The result is a copy, so later changes to
    /// the node's list do not alter it.
    /// </summary>
    private List<Monster> CreateNode(string node, EnterNodeType enter)
    {
        var ctrl = RMonsterCtrl.Instance;
        ctrl.initMonsters = new RunTimeAction(null);
        ctrl.CreateNodeMonsters(node, enter);
        for (int i = 0; i < 10 && ctrl.initMonsters != null; i++)
            world.Frames(1);
        Assert.Null(ctrl.initMonsters);
        return ctrl.currNodeMonster.ToList();
    }

    [Fact]
    public void Creators_exist_only_on_their_difficulties_and_a_node_without_creators_completes_at_once()
    {
        var normal = Creator(12, MissionDifficulte.Normal | MissionDifficulte.Hard, "1");
        var abyss = Creator(13, MissionDifficulte.abyss, "1");
        // The frame lets the removal of the unfit creator finish; afterwards the abyss reference
        // tests false, as a destroyed engine object does.
        world.Frames(1);
        Assert.Equal(new[] { normal }, MonsterCreator.creator);
        Assert.False(abyss);
        Assert.Equal("Normal12", normal.localUid);

        Assert.Empty(CreateNode("2", EnterNodeType.NextNode));
        var made = CreateNode("1", EnterNodeType.NextNode);
        Assert.Single(made);
        Assert.Same(normal.monster, made[0]);
        Assert.True(made[0].isBorn);
    }

    [Fact]
    public void Creators_woken_before_their_battle_are_filtered_by_difficulty_at_the_creation_step()
    {
        var mission = BattleController.Instance.m_ctrlProcedure;
        // With no procedure there is no difficulty to compare on waking, so the abyss creator
        // survives. The mission is put back before CreateNode, which then has to leave that
        // creator out.
        BattleController.Instance.m_ctrlProcedure = null;
        var normal = Creator(12, MissionDifficulte.Normal, "1");
        var abyss = Creator(13, MissionDifficulte.abyss, "1");
        Assert.True(abyss);
        BattleController.Instance.m_ctrlProcedure = mission;
        var made = CreateNode("1", EnterNodeType.NextNode);
        Assert.Same(normal.monster, Assert.Single(made));
        Assert.Null(abyss.monster);
    }

    [Fact]
    public void A_monster_killed_before_a_save_is_not_made_again_on_resume_and_a_live_one_is_made_whole()
    {
        var dead = Creator(12, MissionDifficulte.Normal, "1");
        var alive = Creator(14, MissionDifficulte.Normal, "1");
        var made = CreateNode("1", EnterNodeType.NextNode);
        Assert.Equal(2, made.Count);
        // Against 100 life, 500 kills and 30 leaves the other alive but hurt. Only the dead one
        // gets a saved value.
        SecondWorld.Part<MonsterBody>(dead.monster).OnHurt(SecondWorld.Hit(500));
        SecondWorld.Part<MonsterBody>(alive.monster).OnHurt(SecondWorld.Hit(30));
        Assert.True(dead.monster.isDead);
        RMonsterCtrl.Instance.Save();
        Assert.Equal("0", LocalSave.Read("Normal12"));
        Assert.Null(LocalSave.Read("Normal14"));

        // Leaving the node and disposing both creators clears the first round, so the same two can
        // play the resume in one engine. The survivor returns with 100 life: its 30 damage is not
        // carried over.
        RMonsterCtrl.Instance.OnNodeExit(null);
        dead.Dispose();
        alive.Dispose();
        world.Frames(1);
        var again = CreateNode("1", EnterNodeType.FromSave);
        Assert.Single(again);
        Assert.Same(alive.monster, again[0]);
        Assert.Equal(100, again[0].hp);
        Assert.Null(dead.monster);
    }

    [Fact]
    public void The_players_death_resets_the_living_and_hides_again_a_monster_born_hidden()
    {
        var hidden = Creator(12, MissionDifficulte.Normal, "1");
        // Set after the creator woke but before CreateNode, in time for the monster to be made
        // hidden.
        hidden.editorData.bornStation.bornHide = true;
        var shown = Creator(14, MissionDifficulte.Normal, "1");
        CreateNode("1", EnterNodeType.NextNode);
        Assert.False(hidden.monster.gameObject.activeSelf);
        hidden.monster.RunLogical(ResponseID.Show, null, true, true, null);
        Assert.True(hidden.monster.isBorn);
        SecondWorld.Part<MonsterBody>(hidden.monster).OnHurt(SecondWorld.Hit(40));
        SecondWorld.Part<MonsterBody>(shown.monster).OnHurt(SecondWorld.Hit(500));

        // Raises the event the creators listen for. The 40 damage left the hidden monster alive,
        // so it goes back to hidden and unborn, while the one killed by 500 stays dead.
        EventCenter.Dispatch<uint, string, IEventCallback>(EventID.SenderKey, MonsterCreator.PlayerDeadEvent, null, null);
        Assert.False(hidden.monster.gameObject.activeSelf);
        Assert.False(hidden.monster.isBorn);
        Assert.True(shown.monster.isDead);
    }

    [Fact]
    public void A_creator_whose_row_is_missing_still_answers_so_the_node_completes()
    {
        var c = Creator(12, MissionDifficulte.Normal, "1");
        // The id has no row, so no monster can be made. CreateNode itself checks the answer: a
        // creator that stayed silent would leave initMonsters set and fail its assert.
        c.editorData.dataId = 424242;
        Assert.Empty(CreateNode("1", EnterNodeType.NextNode));
        Assert.Contains(world.Log.Errors, e => e.Contains("12"));
    }
}
