using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Game.Battle;
using Nightward.Game.Monsters;
using Nightward.Game.Monsters.SecondChapter;
using static Nightward.Tests.Monsters.MonsterTestWorld;

namespace Nightward.Tests.Monsters;

/// <summary>Tree switching and the tasks that the trees run, on a monster at the origin facing +z.</summary>
public sealed class MonsterTreeTests : IDisposable
{
    private readonly MonsterTestWorld world = new(r =>
    {
        r.viewDistance = 10;
        r.viewAngle = 90;
    });

    public MonsterTreeTests() => world.LoadTrees();

    public void Dispose() => world.Dispose();

    public static TheoryData<AIBT, int, AIStation> SwitchRows => new()
    {
        { AIBT.Bron, 0, AIStation.Idle },
        { AIBT.Patrol, 0, AIStation.Patrol },
        { AIBT.MoveCheck, 1, AIStation.Check },
        { AIBT.StayCheck, 1, AIStation.Check },
        { AIBT.Chase, 2, AIStation.Chase },
        { AIBT.Attack, 2, AIStation.Attack },
        { AIBT.Back2LastPosition, 0, AIStation.Idle },
        { AIBT.Swich2Chase, 2, AIStation.Idle },
        { AIBT.Crawl, 1, AIStation.Idle }, // the fight state is left as it was
    };

    [Theory]
    [MemberData(nameof(SwitchRows))]
    public void A_switch_sets_the_fight_state_and_station_of_its_tree_and_puts_that_tree_on(AIBT bt, int fight, AIStation station)
    {
        var m = world.Create(AIType.Waste, AIModel.Waste);
        m.monsterFightState = 1;
        m.BTCtrl.SwitchBT(bt);
        Assert.Equal(fight, m.monsterFightState);
        Assert.True(m.StationCtrl.ContainStation(station));
        Assert.Equal(bt, m.BTCtrl.curAIBT);
        Assert.Equal(AIBT.Bron, m.BTCtrl.lastBT);
        Assert.Same(BTMgr.GetExternalBehaviorByBehaviorName(bt), m.BTCtrl.curBt.ExternalBehavior);
        // The old tree is stopped at once (its component goes at the end of the frame).
        Assert.Single(m.monsterAgent.GetComponents<BehaviorTree>(), t => t.IsRunning || t.IsPaused || t == m.BTCtrl.curBt);
    }

    [Fact]
    public void A_switch_refused_by_a_dead_or_held_monster_leaves_the_tree_and_the_last_tree()
    {
        var m = world.Create(AIType.Waste, AIModel.Waste);
        m.BTCtrl.SwitchBT(AIBT.Patrol);
        m.StationCtrl.Station |= AIStation.Assed;
        m.BTCtrl.SwitchBT(AIBT.Chase);
        Assert.Equal((AIBT.Patrol, AIBT.Bron), (m.BTCtrl.curAIBT, m.BTCtrl.lastBT));
        m.StationCtrl.Station &= ~AIStation.Assed;
        Part<BodyPart>(m).OnHurt(Hit(1000));
        m.BTCtrl.SwitchBT(AIBT.Attack);
        Assert.NotEqual(AIBT.Attack, m.BTCtrl.curAIBT);
    }

    [Fact]
    public void A_hit_chases_from_afar_attacks_within_claw_reach_and_keeps_a_chase_going()
    {
        var m = world.Create(AIType.Waste, AIModel.Waste);
        world.AddPlayer(new Vector3(0, 0, 8));
        Part<BodyPart>(m).OnHurt(Hit(1));
        Assert.Equal(AIBT.Chase, m.BTCtrl.curAIBT);
        Assert.Equal(2, m.monsterFightState);
        Part<BodyPart>(m).OnHurt(Hit(1)); // chasing already: nothing new
        Assert.Equal(AIBT.Bron, m.BTCtrl.lastBT);

        m.BTCtrl.SwitchBT(AIBT.Attack);
        world.AddPlayer(new Vector3(0, 0, 2)); // within the default claw reach of 5 m
        Part<BodyPart>(m).OnHurt(Hit(1));
        Assert.Equal((AIBT.Attack, AIBT.Attack), (m.BTCtrl.curAIBT, m.BTCtrl.lastBT)); // restarted
    }

    [Fact]
    public void The_sight_task_needs_a_whole_second_and_one_blind_tick_restarts_it()
    {
        var m = world.Create(AIType.Waste, AIModel.Waste);
        var p = world.AddPlayer(new Vector3(0, 0, 5));
        var task = new IfSeePlayer();
        m.BTCtrl.curBt.ExternalBehavior = null;
        m.monsterAgent.enabled = false; // only the task watches here
        typeof(BehaviorTask).GetProperty(nameof(BehaviorTask.Owner))!.SetValue(task, m.BTCtrl.curBt);
        task.OnAwake();
        task.OnStart();
        var fights = new List<MonsterAgent>();
        EventCenter.Register<MonsterAgent>(Monster.FightKey, fights.Add);

        Assert.Equal(BehaviorStatus.Failure, task.OnUpdate());
        world.Seconds(0.5f);
        Assert.Equal(BehaviorStatus.Failure, task.OnUpdate());
        p.transform.position = new Vector3(0, 0, 50); // out of sight for one tick
        Physics.SyncTransforms();
        Assert.Equal(BehaviorStatus.Failure, task.OnUpdate());
        Assert.Equal(0f, task.st);
        p.transform.position = new Vector3(0, 0, 5);
        Physics.SyncTransforms();
        Assert.Equal(BehaviorStatus.Failure, task.OnUpdate());
        world.Seconds(0.6f);
        Assert.Equal(BehaviorStatus.Failure, task.OnUpdate());
        Assert.Empty(fights);
        world.Seconds(0.5f);
        Assert.Equal(BehaviorStatus.Success, task.OnUpdate());
        Assert.Equal(new[] { m.monsterAgent }, fights);
    }

    [Theory]
    [InlineData(1, 10f)]
    [InlineData(2, 7f)]
    [InlineData(4, 5f)]
    [InlineData(8, 3f)] // abyss keeps the task's own value
    public void Looking_around_lasts_by_difficulty(int difficulty, float seconds) =>
        Assert.Equal(seconds, Look.TimeFor(difficulty, 3f));

    [Fact]
    public void A_sound_out_of_reach_is_checked_from_the_nearest_reachable_point_of_its_circle()
    {
        var sound = new Vector3(10, 0, 0);
        // Only points west of the sound can be walked to; of those the one nearest the monster wins.
        Vector3 target = MoveToSound.PickTarget(sound, new Vector3(0, 0, 3), p => p.X < sound.X - 0.5f);
        Assert.Equal(MoveToSound.CircleRadius, Vector3.Distance(target, sound), 3);
        Assert.True(target.X < sound.X - 0.5f && target.Z > 0f);
        Assert.Equal(sound, MoveToSound.PickTarget(sound, Vector3.Zero, _ => true));
        Assert.Equal(sound, MoveToSound.PickTarget(sound, Vector3.Zero, _ => false));
    }

    [Fact]
    public void Kinds_without_an_idle_list_play_their_own_idle_at_a_patrol_point()
    {
        Assert.Equal(new[] { AIAnim.Idle1, AIAnim.Idle2, AIAnim.Idle3 }, new Waste().IdleChoices);
        Assert.Equal(new[] { AIAnim.Idle1 }, new Nurse().IdleChoices);
        Assert.Empty(new FireMan2().IdleChoices);
    }

    [Fact]
    public void On_a_walkable_floor_a_patroller_walks_on_and_a_point_without_connections_leads_back_to_the_first()
    {
        using var floor = FlatMesh.Around(Vector3.Zero, 15f);
        world.AddDriver();
        var info = Info(AIType.Waste, AIModel.Waste);
        info.AIBT = AIBT.Patrol;
        info.patrolItems = new List<PatrolItem>
        {
            new() { id = 1, point = new Vector3(0, 0, 0), idleSecond = 0, connections = new List<int> { 2 } },
            new() { id = 2, point = new Vector3(0, 0, 6), idleSecond = 0, connections = new List<int>() },
        };
        var agent = world.Spawn(AIModel.Waste).GetComponent<MonsterAgent>();
        var m = MonsterFactory.CreateKind(AIType.Waste);
        m.Init(info, agent);
        float farthest = 0f;
        for (int i = 0; i < 150; i++)
        {
            world.Frames(1);
            farthest = MathF.Max(farthest, m.transform.position.Z);
        }
        Assert.True(farthest > 5.5f, "reached " + farthest);
        Assert.True(m.transform.position.Z < farthest - 0.5f, "turned back at the second point");
    }

    // Normal's nurse is made when the dagger is taken, while its item view holds the game: her first walk was refused
    // and she stood at her first point for good.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_patroller_whose_first_walk_was_refused_by_a_pause_walks_once_the_game_goes_on(bool startedPaused)
    {
        using var floor = FlatMesh.Around(Vector3.Zero, 15f);
        world.AddDriver();
        var info = Info(AIType.Nurse, AIModel.Nurse);
        info.AIBT = AIBT.Patrol;
        info.patrolItems = new List<PatrolItem>
        {
            new() { id = 1, point = new Vector3(0, 0, 0), idleSecond = 0, connections = new List<int> { 2 } },
            new() { id = 2, point = new Vector3(0, 0, 6), idleSecond = 0, connections = new List<int> { 1 } },
        };
        var agent = world.Spawn(AIModel.Nurse).GetComponent<MonsterAgent>();
        var m = MonsterFactory.CreateKind(AIType.Nurse);
        TimeHelper.isPause = startedPaused;
        m.Init(info, agent);
        world.Frames(5);
        TimeHelper.isPause = false;
        float farthest = 0f;
        for (int i = 0; i < 150; i++)
        {
            world.Frames(1);
            farthest = MathF.Max(farthest, m.transform.position.Z);
        }
        Assert.True(farthest > 5.5f, "reached " + farthest);
    }

    // The boiler room's walking fire man was made while the game stood paused at the node's start: his first move
    // was refused and he stood at his first point for good. A patroller brought to its knees at a point stood too.
    public static TheoryData<string> RefusedFirstMoves => new() { "paused", "kneeling" };

    [Theory]
    [MemberData(nameof(RefusedFirstMoves))]
    public void A_patroller_whose_move_was_refused_walks_on_once_it_can(string refusal)
    {
        using var floor = FlatMesh.Around(Vector3.Zero, 15f);
        world.AddDriver();
        var info = Info(AIType.Waste, AIModel.Waste);
        info.AIBT = AIBT.Patrol;
        info.patrolItems = new List<PatrolItem>
        {
            new() { id = 1, point = new Vector3(0, 0, 6), idleSecond = 0, connections = new List<int> { 2 } },
            new() { id = 2, point = new Vector3(0, 0, -6), idleSecond = 0, connections = new List<int> { 1 } },
        };
        var agent = world.Spawn(AIModel.Waste).GetComponent<MonsterAgent>();
        var m = MonsterFactory.CreateKind(AIType.Waste);
        if (refusal == "paused")
            TimeHelper.isPause = true;
        try
        {
            m.Init(info, agent);
            if (refusal == "kneeling")
            {
                m.StationCtrl.AddStation(AIStation.Onknees);
                m.MoveCtrl.ClearUpdate();
            }
            world.Frames(5);
        }
        finally
        {
            TimeHelper.isPause = false;
        }
        m.StationCtrl.RemoveStation(AIStation.Onknees);
        float farthest = 0f;
        for (int i = 0; i < 150; i++)
        {
            world.Frames(1);
            farthest = MathF.Max(farthest, m.transform.position.Z);
        }
        Assert.True(farthest > 5.5f, "reached " + farthest);
    }

    // A waste that heard the player (or was hit) while a window held the game took the chase tree, but its run was
    // refused and it walked on along its patrol at walking speed, clawing whoever came within reach.
    public static TheoryData<string> ChasesBegunPaused => new() { "heard", "hit" };

    [Theory]
    [MemberData(nameof(ChasesBegunPaused))]
    public void A_chase_begun_while_the_game_is_held_runs_at_the_player_once_it_goes_on(string how)
    {
        using var floor = FlatMesh.Around(Vector3.Zero, 15f);
        world.AddDriver();
        var player = world.AddPlayer(new Vector3(0, 0, -5));
        var info = Info(AIType.Waste, AIModel.Waste);
        info.AIBT = AIBT.Patrol;
        info.patrolItems = new List<PatrolItem>
        {
            new() { id = 1, point = new Vector3(0, 0, 0), idleSecond = 0, connections = new List<int> { 2 } },
            new() { id = 2, point = new Vector3(0, 0, 10), idleSecond = 0, connections = new List<int> { 1 } },
        };
        var agent = world.Spawn(AIModel.Waste).GetComponent<MonsterAgent>();
        var m = MonsterFactory.CreateKind(AIType.Waste);
        m.Init(info, agent);
        MonsterCtrl.Instance.curNodeMonsters = new List<Monster> { m };
        // Walking away from the player, who is behind it.
        world.Frames(15);
        Assert.True(m.transform.position.Z > 1f, "the patrol did not walk");

        TimeHelper.isPause = true;
        try
        {
            if (how == "heard")
                MonsterHear.AddSound(SceneSoundType.PlayerWalk, player.transform.position, 30f);
            else
                m.BTCtrl.OnHurt(Hit(1), null);
            world.Frames(3);
        }
        finally
        {
            TimeHelper.isPause = false;
        }
        Assert.Equal(AIBT.Chase, m.BTCtrl.curAIBT);

        world.Frames(3);
        Assert.True(m.StationCtrl.ContainStation(AIStation.Chase));
        Assert.Equal(m.monsterData.runSpeed, agent.meshAgent.speed);
        float start = Vector3.Distance(m.transform.position, player.transform.position);
        world.Frames(10);
        Assert.True(Vector3.Distance(m.transform.position, player.transform.position) < start - 1f, "it did not run at the player");
    }

    // A chase whose run ended while the monster could not move (enraged after a block, or the game held) asked for
    // its walk to where the player was last seen once: refused, it stood there for good and never searched.
    [Fact]
    public void A_chases_walk_to_the_last_seen_point_refused_is_asked_again_once_the_monster_can_go()
    {
        using var floor = FlatMesh.Around(Vector3.Zero, 15f);
        world.AddDriver();
        var player = world.AddPlayer(new Vector3(0, 0, -10));
        var info = Info(AIType.Waste, AIModel.Waste);
        info.AIBT = AIBT.Patrol;
        info.patrolItems = new List<PatrolItem> { new() { id = 1, point = Vector3.Zero, idleSecond = 100, connections = new List<int>() } };
        var agent = world.Spawn(AIModel.Waste).GetComponent<MonsterAgent>();
        var m = MonsterFactory.CreateKind(AIType.Waste);
        m.Init(info, agent);
        MonsterCtrl.Instance.curNodeMonsters = new List<Monster> { m };
        m.BTCtrl.SwitchBT(AIBT.Chase);
        world.Frames(10);
        Chase chase = m.BTCtrl.curBt.FindTask<Chase>();
        Assert.NotNull(chase);
        // Lost sight of the player, gone far out of view.
        player.transform.position = new Vector3(0, 0, 200);
        Vector3 lastSeen = new(6, 0, 6);
        chase.missTime = 0f;
        chase.in10S = false;
        chase.lastPlayerPoint = lastSeen;

        // The run's end as the move's watch reports it: the watch is over, then the task hears of it.
        m.StationCtrl.AddStation(AIStation.BN);
        m.MoveCtrl.ClearUpdate();
        chase.OnChasePlayerEnd();
        world.Frames(3);
        m.StationCtrl.RemoveStation(AIStation.BN);
        world.Seconds(6f);
        Assert.True(Vector3.Distance(m.transform.position with { Y = 0 }, lastSeen) < 1.5f,
            "it did not walk to the last seen point: " + m.transform.position);
    }

    // A waste that heard the player while it stood at a patrol point took the chase tree, but the point's wait ran
    // out and sent it on to its next point, walking, as a patroller: its claws reached whoever came near.
    [Fact]
    public void A_patroller_that_hears_the_player_while_waiting_at_a_point_keeps_chasing_after_the_wait()
    {
        using var floor = FlatMesh.Around(Vector3.Zero, 15f);
        world.AddDriver();
        var player = world.AddPlayer(new Vector3(0, 0, -8));
        var info = Info(AIType.Waste, AIModel.Waste);
        info.AIBT = AIBT.Patrol;
        info.patrolItems = new List<PatrolItem>
        {
            new() { id = 1, point = new Vector3(0, 0, 0), idleSecond = 1, connections = new List<int> { 2 } },
            new() { id = 2, point = new Vector3(0, 0, 10), idleSecond = 1, connections = new List<int> { 1 } },
        };
        var agent = world.Spawn(AIModel.Waste).GetComponent<MonsterAgent>();
        var m = MonsterFactory.CreateKind(AIType.Waste);
        m.Init(info, agent);
        MonsterCtrl.Instance.curNodeMonsters = new List<Monster> { m };
        world.Frames(3);
        Assert.Equal(Vector3.Zero, m.transform.position); // waiting at its first point

        MonsterHear.AddSound(SceneSoundType.PlayerWalk, player.transform.position, 30f);
        Assert.Equal(AIBT.Chase, m.BTCtrl.curAIBT);
        // Past the point's wait.
        world.Seconds(2f);
        Assert.Equal(AIBT.Chase, m.BTCtrl.curAIBT);
        Assert.True(m.StationCtrl.ContainStation(AIStation.Chase));
        Assert.False(m.StationCtrl.ContainStation(AIStation.Patrol));
        Assert.Equal(m.monsterData.runSpeed, agent.meshAgent.speed);
        Assert.True(m.transform.position.Z < -3f, "it did not run at the player: " + m.transform.position);
    }

    // The wards' waste, chasing while its claw cooled down, steered at the player's own position and ended inside
    // the player's body: its claws came from inside the view.
    [Fact]
    public void A_chase_while_the_skills_cool_down_stops_at_the_players_body_not_inside_it()
    {
        using var floor = FlatMesh.Around(Vector3.Zero, 15f);
        world.AddDriver();
        var p = world.AddPlayer(new Vector3(0, 0, 6));
        var info = Info(AIType.Waste, AIModel.Waste);
        info.AIBT = AIBT.Chase;
        var agent = world.Spawn(AIModel.Waste).GetComponent<MonsterAgent>();
        var m = MonsterFactory.CreateKind(AIType.Waste);
        m.Init(info, agent);
        foreach (var skill in m.SkillCtrl.skills)
            skill.isInCD = true;
        m.BTCtrl.SwitchBT(AIBT.Chase);
        float nearest = float.MaxValue;
        for (int i = 0; i < 300; i++)
        {
            world.Frames(1);
            nearest = MathF.Min(nearest, Vector3.Distance(m.transform.position, p.transform.position));
        }
        Assert.InRange(nearest, Monster.ContactDistance - 0.1f, 1.2f);
    }

    [Fact]
    public void A_patrol_without_points_logs_and_succeeds()
    {
        var m = world.Create(AIType.Waste, AIModel.Waste);
        m.BTCtrl.SwitchBT(AIBT.Patrol);
        world.Frames(3);
        Assert.Contains(world.Log.Errors, e => e == string.Format(Patrol.NoPointsLog, m.key));
    }

    [Fact]
    public void A_crawl_without_passages_switches_to_the_chase()
    {
        var m = world.Create(AIType.Waste, AIModel.Waste);
        world.AddPlayer(new Vector3(0, 0, 8));
        m.BTCtrl.SwitchBT(AIBT.Crawl);
        world.Frames(3);
        Assert.Equal(AIBT.Chase, m.BTCtrl.curAIBT);
        Assert.Equal(AIBT.Crawl, m.BTCtrl.lastBT);
    }

    // Normal's crawler crawled at once when the wards were entered, with the player far off in the washrooms, and
    // its move along the mesh went round to ward 2's shut door instead of through the vent: it never came out in
    // ward 1, and waited behind that door with the other waste.
    [Fact]
    public void A_crawler_waits_for_the_player_near_the_far_end_then_goes_straight_through_to_it_and_chases()
    {
        using var near = FlatMesh.Around(new Vector3(5, 0, 0), 3f);
        using var far = FlatMesh.Around(new Vector3(-5, 0, 0), 3f);
        world.AddDriver();
        var config = new GameObject("CrawlPassages").AddComponent<ObstacleAIConfig>();
        var start = new GameObject("Start").transform;
        start.position = new Vector3(2.6f, 0, 0);
        var end = new GameObject("End").transform;
        end.position = new Vector3(-2.6f, 0, 0);
        config.obstacleDatas.Add(new ObstacleData { startPoint = start, endPoint = end });
        // The wall the passage runs through: the monster does not see the player through it.
        var wall = new GameObject("Wall");
        wall.transform.position = new Vector3(0, 1.5f, 0);
        wall.AddComponent<BoxCollider>().size = new Vector3(0.2f, 3, 10);
        Physics.SyncTransforms();
        var p = world.AddPlayer(new Vector3(-20, 0, 0));
        var info = Info(AIType.Waste, AIModel.Waste);
        info.AIBT = AIBT.Crawl;
        info.bronPoint = new Vector3(6, 0, 0);
        var agent = world.Spawn(AIModel.Waste).GetComponent<MonsterAgent>();
        agent.transform.position = info.bronPoint;
        var m = MonsterFactory.CreateKind(AIType.Waste);
        m.Init(info, agent);
        m.BTCtrl.SwitchBT(AIBT.Crawl);
        world.Seconds(5f);
        Assert.Equal(AIBT.Crawl, m.BTCtrl.curAIBT);
        Assert.True(m.transform.position.X > 5f, "crawled off with the player far away: " + m.transform.position);

        p.transform.position = new Vector3(-5, 0, 0);
        Assert.True(MoveToCrawlStartPoint.WakeDistance > 2.4f);
        float leastX = float.MaxValue;
        for (int i = 0; i < 300 && m.BTCtrl.curAIBT == AIBT.Crawl; i++)
        {
            world.Frames(1);
            leastX = MathF.Min(leastX, m.transform.position.X);
        }
        Assert.Equal(AIBT.Chase, m.BTCtrl.curAIBT);
        Assert.True(leastX < -2.4f, "never came out at the far end: " + m.transform.position);
        Assert.True(m.monsterAgent.meshAgent.isOnNavMesh);
    }

    [Fact]
    public void Hide_tasks_fail_when_the_player_is_not_hiding()
    {
        var m = world.Create(AIType.Waste, AIModel.Waste);
        world.AddPlayer(new Vector3(0, 0, 8));
        foreach (BehaviorTask task in new MAction[] { new MoveToHidePlayerPoint(), new MoveToPGZPoint() })
        {
            typeof(BehaviorTask).GetProperty(nameof(BehaviorTask.Owner))!.SetValue(task, m.BTCtrl.curBt);
            task.OnAwake();
            task.OnStart();
            Assert.Equal(BehaviorStatus.Failure, task.OnUpdate());
        }
    }
}
