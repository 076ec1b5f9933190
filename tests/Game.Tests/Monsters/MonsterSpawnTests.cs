/*
 * Drives monsters through the game's controllers and checks the outcome: spawning and re-creation
 * from a node, the dead list text, reactions to sounds, doors and walk steps. In the first class,
 * records are packed into a node, Enter hands it to the shared MonsterCtrl.Instance and runs
 * frames until the models are in, and the tests read the Monsters list. The constructor loads the
 * behaviour trees before that. The second class uses neither nodes nor trees and creates single
 * monsters directly. Every test runs in a new world, which is disposed after it.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;
using Nightward.Game.Battle;
using Nightward.Game.Level;
using Nightward.Game.Monsters;
using Nightward.Game.Monsters.SecondChapter;
using static Nightward.Tests.Monsters.MonsterTestWorld;

namespace Nightward.Tests.Monsters;

/// <summary>The node's monsters: spawning from AI groups, the saved dead list, re-creation, hearing and doors.</summary>
public sealed class MonsterSpawnTests : IDisposable
{
    /// <summary>
    /// Sight is limited to 10 units here, and the tests place players by that number: 12 or 16 away
    /// is out of sight, 4 away is hidden only while the monster faces the other way.
    /// </summary>
    private readonly MonsterTestWorld world = new(r =>
    {
        r.viewDistance = 10;
        r.viewAngle = 90;
    });

    /// <summary>
    /// The field initializer has already built the engine and the monster table, so the trees can
    /// load here, before a test enters a node.
    /// </summary>
    public MonsterSpawnTests() => world.LoadTrees();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The dataID must match the row the world put in the table. All records start on the patrol
    /// tree, so a change to another tree can be told from the start.
    /// </summary>
    private static AIEditorData Record(int uid, Vector3 at, bool save = true) => new()
    {
        uid = uid,
        dataID = DataID,
        type = AIType.Waste,
        model = AIModel.Waste,
        BT = AIBT.Patrol,
        bronPoint = at,
        save = save,
    };

    /// <summary>
    /// Puts the records into one group in the order given. The tests index Monsters by that order,
    /// so the first record is expected at Monsters[0].
    /// </summary>
    private static Node NodeWith(EnterNodeType enter, params AIEditorData[] records)
    {
        var data = LevelInfo.SingleNode("1").FirstNormalNode;
        data.aiGroup.Add(new AIGroup { aiList = records.ToList() });
        return new Node(data, enter);
    }

    /// <summary>
    /// Pass the same enter type that built the node. BeginAction starts the pending spawn, and the
    /// five frames give the models time to load; initMonsters is null again once all have answered.
    /// </summary>
    private MonsterCtrl Enter(Node node, EnterNodeType enter)
    {
        var ctrl = MonsterCtrl.Instance;
        ctrl.OnNodeEnter(node, enter);
        ctrl.initMonsters?.BeginAction();
        world.Frames(5);
        return ctrl;
    }

    [Fact]
    public void A_node_spawns_its_group_and_a_save_with_only_dead_monsters_spawns_none_at_once()
    {
        var ctrl = Enter(NodeWith(EnterNodeType.Restart, Record(7, Vector3.Zero), Record(8, new Vector3(3, 0, 0))), EnterNodeType.Restart);
        Assert.Equal(new[] { 7, 8 }, ctrl.Monsters.Select(m => m.key));
        Assert.Null(ctrl.initMonsters); // every model answered

        // The text lists uids 7 and 8 as dead with a count of 2, so both records of the next node
        // are skipped.
        ctrl.ReadData("7|8_2");
        ctrl.OnNodeEnter(NodeWith(EnterNodeType.FromSave, Record(7, Vector3.Zero), Record(8, Vector3.Zero)), EnterNodeType.FromSave);
        // No frame runs between this call and the checks, so an empty spawn has to finish inside
        // BeginAction itself. The object still exists before it, even with nothing to create.
        ctrl.initMonsters.BeginAction();
        Assert.Null(ctrl.initMonsters); // nothing to wait for
        Assert.Empty(ctrl.Monsters);
    }

    // A continued battle put the wards' waste beside the revive point: it struck the revived player at once.
    [Theory]
    [InlineData(EnterNodeType.Restart)]
    [InlineData(EnterNodeType.FromSave)]
    public void A_continued_battle_starts_a_monster_in_reach_of_the_player_at_its_farthest_patrol_point(EnterNodeType enter)
    {
        // The floor reaches 20 units each way, so the patrol point at z = 16 lies on the mesh and
        // can serve as a start.
        using var floor = FlatMesh.Around(Vector3.Zero, 20f);
        world.AddDriver();
        // The player has to stand there before the node is entered, because the start is chosen by
        // distance to it: the record's own place is 1.5 away, the second patrol point 16.
        var p = world.AddPlayer(Vector3.Zero);
        p.maxHp = 100;
        p.life = 100;
        var record = Record(7, new Vector3(0, 0, 1.5f));
        record.bronForward = new Vector3(0, 180, 0);
        record.patrolItems = new List<PatrolItem>
        {
            new() { id = 1, point = new Vector3(0, 0, 1.5f), idleSecond = 2, connections = new List<int> { 2 } },
            new() { id = 2, point = new Vector3(0, 0, 16), idleSecond = 2, connections = new List<int> { 1 } },
        };
        var ctrl = Enter(NodeWith(enter, record), enter);
        var m = ctrl.Monsters.Single();
        // Measured before the three seconds pass, so patrol walking during that time does not blur
        // the start position.
        float start = Vector3.Distance(m.transform.position, p.transform.position);
        world.Seconds(3f);
        if (enter == EnterNodeType.Restart)
        {
            Assert.Equal(1.5f, start, 0.1f); // a fresh node keeps its placement
        }
        else
        {
            Assert.Equal(16f, start, 0.5f);
            // Three seconds at the far point must leave the life untouched; at 1.5 units the
            // monster would have been in reach.
            Assert.Equal(100, p.life);
            Assert.Contains(world.Log.Lines, l => l.Text.StartsWith("AI 7: starts at", StringComparison.Ordinal));
        }
    }

    // After a revival the killer went on chasing for over a minute: the revival must put every living monster back.
    [Fact]
    public void A_revival_puts_the_killer_and_the_hidden_monsters_back_at_their_starts_off_the_chase()
    {
        using var floor = FlatMesh.Around(Vector3.Zero, 20f);
        world.AddDriver();
        var p = world.AddPlayer(new Vector3(0, 0, 12));
        // Gives each monster two linked points, its own place and one 4 units behind it, so that
        // it has a patrol to return to after the chase.
        AIEditorData Patroller(int uid, Vector3 at)
        {
            var r = Record(uid, at);
            r.patrolItems = new List<PatrolItem>
            {
                new() { id = 1, point = at, idleSecond = 2, connections = new List<int> { 2 } },
                new() { id = 2, point = at + new Vector3(0, 0, -4), idleSecond = 2, connections = new List<int> { 1 } },
            };
            return r;
        }
        var ctrl = Enter(NodeWith(EnterNodeType.Restart, Patroller(7, Vector3.Zero), Patroller(8, new Vector3(3, 0, 0))), EnterNodeType.Restart);
        var killer = ctrl.Monsters[0];
        var other = ctrl.Monsters[1];
        // The trees are switched by hand, so the chase does not depend on the monsters seeing the
        // player, who stands 12 units from the first one.
        killer.BTCtrl.SwitchBT(AIBT.Chase);
        other.BTCtrl.SwitchBT(AIBT.Chase);
        world.Seconds(1f);
        // Must be set before OnPlayerDead, which uses it to tell the killer, left active, from the
        // others, which are hidden.
        p.hurtMonster = killer;
        ctrl.OnPlayerDead(null);
        Assert.True(killer.monsterAgent.gameObject.activeSelf); // the killer stays for the death
        Assert.False(other.monsterAgent.gameObject.activeSelf);

        p.hurtMonster = null;
        // The new place is 15 units from the killer's start and 11 from its second patrol point.
        // Both exceed the sight of 10, so a monster put back correctly has no reason to chase
        // again.
        p.transform.position = new Vector3(0, 0, -15);
        EventCenter.Dispatch(MonsterCtrl.ResurgenceKey);
        world.Frames(2);
        foreach (var m in new[] { killer, other })
        {
            Assert.True(m.monsterAgent.gameObject.activeSelf);
            Assert.NotEqual(AIBT.Chase, m.BTCtrl.curAIBT);
            // A plain True with a message is used so that a failure names the monster, its fight
            // state, tree and stations.
            Assert.True(m.monsterAgent.monsterFightState == 0, m.key + " fight state " + m.monsterAgent.monsterFightState + " tree " + m.BTCtrl.curAIBT + " station " + m.StationCtrl.Station);
        }
        // Exact equality holds only because two frames have passed and the restarted patrol has
        // not left its first point yet.
        Assert.Equal(Vector3.Zero, killer.transform.position);
    }

    /// <summary>
    /// The text is the uids joined by '|', then '_' and the number of deaths. An empty uid part
    /// must give an empty list, not one empty entry, and a count that is no number reads as 0.
    /// </summary>
    public static TheoryData<string, string[], int> SaveRows => new()
    {
        { "12|15_3", new[] { "12", "15" }, 3 },
        { "_4", Array.Empty<string>(), 4 },
        { "12", new[] { "12" }, 0 }, // no count field: the uids only
        { "12_x", new[] { "12" }, 0 },
    };

    [Theory]
    [MemberData(nameof(SaveRows))]
    public void The_dead_list_reads_its_save_text(string text, string[] uids, int count)
    {
        var ctrl = MonsterCtrl.Instance;
        ctrl.ReadData(text);
        Assert.Equal(uids, ctrl.deathAI);
        Assert.Equal(count, ctrl.DeathAICount);
    }

    [Fact]
    public void The_dead_list_writes_saved_deaths_and_counts_every_death()
    {
        // Three deaths are reported but 13 is not to be saved, so the text holds two uids and the
        // count 3. The count may therefore exceed the length of the list.
        var ctrl = MonsterCtrl.Instance;
        ctrl.AddDeathAI(12, true);
        ctrl.AddDeathAI(13, false);
        ctrl.AddDeathAI(15, true);
        Assert.Equal("12|15_3", ctrl.GetWriteDate());
        // The concatenation writes the enum member's name, not 2, so renaming that member or
        // changing SaveKey alters this text.
        Assert.Equal("NormalMonsterCtrl", ((MissionDifficulte)2) + MonsterCtrl.SaveKey);
    }

    [Fact]
    public void A_reward_recreates_the_node_forgets_the_dead_and_sends_its_event()
    {
        var ctrl = Enter(NodeWith(EnterNodeType.Restart, Record(7, Vector3.Zero)), EnterNodeType.Restart);
        var first = ctrl.Monsters.Single();
        // Puts uid 7 on the dead list although its monster still stands. Unless the list is
        // emptied before the respawn, the record would be skipped and Single below would throw.
        ctrl.AddDeathAI(7, true);
        var ids = new List<uint>();
        // The handler must be registered before the re-creation. It collects every id sent under
        // this key, so the later check also proves that the event came exactly once.
        EventCenter.Register<uint, string, IEventCallback>(EventID.SenderKey, (id, _, _) => ids.Add(id));
        ctrl.ReCreatMonster();
        world.Frames(5);
        Assert.Equal(new uint[] { MonsterCtrl.RecreateEvent }, ids);
        Assert.Empty(ctrl.deathAI);
        Assert.NotSame(first, ctrl.Monsters.Single());
        Assert.Equal(1, ctrl.DeathAICount); // the kill count stays
    }

    [Fact]
    public void Steps_are_heard_strictly_inside_their_radius_and_never_through_a_wall()
    {
        var ctrl = Enter(NodeWith(EnterNodeType.Restart, Record(7, Vector3.Zero)), EnterNodeType.Restart);
        var m = ctrl.Monsters.Single();
        // With no patrol points the monster has no route to follow and stays at the origin, 4
        // units from the player.
        m.monsterInfo.patrolItems.Clear();
        m.monsterAgent.transform.eulerAngles = new Vector3(0, 180, 0); // facing away: it cannot see, only hear
        var player = world.AddPlayer(new Vector3(0, 0, 4));
        // Without a navigation mesh no path is ever complete, so the hearing needs one: a flat floor.
        using var floor = FlatMesh.Around(Vector3.Zero, 20f);
        // The monster was spawned before the floor existed, so its agent has to be set onto the
        // new mesh before a path can be found.
        m.monsterAgent.meshAgent.Warp(Vector3.Zero);
        world.Frames(1);
        // A known starting tree: the checks below read a change away from Patrol as "heard".
        m.BTCtrl.SwitchBT(AIBT.Patrol);

        // Distance 4 against radius 4 is not heard, so the comparison is a strict less-than.
        MonsterHear.AddSound(SceneSoundType.PlayerWalk, player.transform.position, 4f); // exactly at the radius
        Assert.Equal(AIBT.Patrol, m.BTCtrl.curAIBT);

        // The wall stands halfway, 4 wide and reaching from y = -0.5 to 2.5, across the straight
        // line to the player. With radius 6 the distance is no obstacle, so only the wall can
        // silence the step.
        var wall = new GameObject("Wall");
        wall.transform.position = new Vector3(0, 1, 2);
        wall.AddComponent<BoxCollider>().size = new Vector3(4, 3, 0.2f);
        // No frame runs before the sound, so the moved collider must be handed to the physics by
        // hand or the check would miss it.
        Physics.SyncTransforms();
        MonsterHear.AddSound(SceneSoundType.PlayerWalk, player.transform.position, 6f);
        Assert.Equal(AIBT.Patrol, m.BTCtrl.curAIBT);

        // Immediate removal, because an ordinary Destroy waits for the end of the frame and the
        // wall would still block the next sound.
        EngineObject.DestroyImmediate(wall);
        Physics.SyncTransforms();
        // The same sound as before with the wall gone: this shows that the wall, not the radius,
        // kept the monster on patrol.
        MonsterHear.AddSound(SceneSoundType.PlayerWalk, player.transform.position, 6f);
        Assert.Equal(AIBT.Chase, m.BTCtrl.curAIBT);
        Assert.Equal(player.transform.position, m.MoveCtrl.soundPosition);
    }

    [Fact]
    public void A_cup_sends_the_nearest_to_look_and_the_others_to_turn_and_a_second_cup_there_only_turns()
    {
        var ctrl = Enter(NodeWith(EnterNodeType.Restart, Record(7, new Vector3(0, 0, 0)), Record(8, new Vector3(4, 0, 0))), EnterNodeType.Restart);
        var (near, far) = (ctrl.Monsters[0], ctrl.Monsters[1]);
        // Moves the remembered sound far from the cup, so the first cup counts as a new place.
        near.MoveCtrl.soundPosition = new Vector3(100, 0, 0);
        var cup = new Vector3(1, 0, 0);
        // The cup is 1 unit from the first monster and 3 from the second, both within 10. The
        // choice is made inside the call; no frame runs before the check.
        MonsterHear.AddSound(SceneSoundType.Bottom, cup, 10f);
        Assert.Equal((AIBT.MoveCheck, AIBT.StayCheck), (near.BTCtrl.curAIBT, far.BTCtrl.curAIBT));
        Assert.Equal(cup, near.MoveCtrl.soundPosition);

        near.StationCtrl.Station = AIStation.Idle; // calm again, still standing by the first cup
        // Half a unit from the cup it is still the nearest, the other being 3 away. As its
        // remembered sound already is this place, it turns instead of walking there again.
        near.monsterAgent.transform.position = new Vector3(1.5f, 0, 0);
        MonsterHear.AddSound(SceneSoundType.Bottom, cup, 10f);
        Assert.Equal(AIBT.StayCheck, near.BTCtrl.curAIBT);
    }
}

/// <summary>Monsters opening doors, and the footsteps of their walk states.</summary>
public sealed class MonsterDoorAndStepTests : IDisposable
{
    /// <summary>
    /// The unchanged table row is enough, and no trees are needed, since these monsters are moved
    /// only by the calls under test.
    /// </summary>
    private readonly MonsterTestWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>A door that only keeps what it was told.</summary>
    internal sealed class PlainDoor : DoorBase
    {
        public readonly List<ResponseID> opened = new();

        /// <summary>
        /// Only records the call and leaves the stations alone, so the loss of Off checked below
        /// has to come from the caller.
        /// </summary>
        public override void Open(ResponseID logical, bool withAnimation, IEventCallback sender) => opened.Add(logical);

        public override void Close(ResponseID logical, bool withAnimation, IEventCallback sender) { }

        public override void OpenHalf(ResponseID logical, bool withAnimation, IEventCallback sender) { }
    }

    /// <summary>
    /// The trigger is added after its object is parented, so it can find the door above it from its
    /// first moment. Tests call Enter on it directly, without physics contact.
    /// </summary>
    private (PlainDoor door, DoorMonsterTrigger trigger) Door(PropsStation station)
    {
        var go = new GameObject("Door");
        var door = go.AddComponent<PlainDoor>();
        door.AddStation(station);
        var volume = new GameObject("MonsterTrigger");
        volume.transform.SetParent(go.transform, false);
        return (door, volume.AddComponent<DoorMonsterTrigger>());
    }

    /// <summary>
    /// Only a door that is shut and nothing else opens; any lock flag beside Off refuses the
    /// monster.
    /// </summary>
    public static TheoryData<PropsStation, bool> DoorRows => new()
    {
        { PropsStation.Off, true },
        { PropsStation.Off | PropsStation.Locked, false },
        { PropsStation.Off | PropsStation.Locked | PropsStation.LockDead, false },
        { PropsStation.Hide, false }, // open already
    };

    [Theory]
    [MemberData(nameof(DoorRows))]
    public void A_monster_opens_only_a_shut_unlocked_door_and_waits_a_second(PropsStation station, bool opens)
    {
        var m = world.Create(AIType.Waste, AIModel.Waste);
        var (door, trigger) = Door(station);
        // The result is dropped and no frame runs, so the checks see what Enter did at once, while
        // the monster is still waiting.
        _ = trigger.Enter(m.monsterAgent.collider);
        Assert.Equal(opens, door.opened.Count == 1);
        if (!opens)
            return;
        // Off is cleared as soon as the opening begins, not after the wait. That is what keeps the
        // second Enter, made with the same collider, from opening the door again.
        Assert.False(door.ContainStation(PropsStation.Off));
        Assert.Equal(m.IdleAnim, m.AnimCtrl.curAnim);
        _ = trigger.Enter(m.monsterAgent.collider); // a second monster finds it open
        Assert.Single(door.opened);
    }

    [Fact]
    public void A_monster_killed_while_the_door_opens_stays_dead()
    {
        var m = world.Create(AIType.Waste, AIModel.Waste);
        // Sets a walk that could be resumed after the wait; without it the later check could not
        // catch a dead monster walking on.
        m.AnimCtrl.Play(AIAnim.Walk, AIStation.None);
        var (_, trigger) = Door(PropsStation.Off);
        _ = trigger.Enter(m.monsterAgent.collider);
        // 1000 damage against 100 life at a body factor of 1 kills in one hit, while the door wait
        // is still running.
        Part<BodyPart>(m).OnHurt(Hit(1000));
        var afterDeath = m.AnimCtrl.curAnim;
        // 1.5 seconds gives 16 frames of 0.1, past the one-second wait, so the rest of the door
        // action has had its chance to run.
        world.Seconds(1.5f);
        Assert.Equal(afterDeath, m.AnimCtrl.curAnim); // the walk is not played again
        Assert.True(m.isDead);

        var (door, other) = Door(PropsStation.Off);
        var player = new GameObject("Player") { tag = "Player" }.AddComponent<BoxCollider>();
        _ = other.Enter(player);
        Assert.Empty(door.opened); // only monsters open doors
    }

    [Fact]
    public void Walk_steps_alternate_their_pairs_and_a_new_entry_drops_the_pending_second_step()
    {
        var m = world.Create(AIType.Waste, AIModel.Waste);
        var steps = new MonsterWalkAudio();
        var animator = m.monsterAgent.animator;
        // The world has no step sounds: a step asks the table for its name once, and an unplayable step is not kept.
        var asked = new List<string>();
        AudioPlay.soundTable = name =>
        {
            asked.Add(name);
            return null;
        };
        // Returns a copy, so a list taken earlier does not grow with later steps.
        List<string> Played() => asked.ToList();

        steps.OnStateEnter(animator, default, 0);
        Assert.Equal(new[] { "waste_walk3" }, Played());
        // Runs four frames, 0.4 seconds, which is still short of the moment when walk4 would
        // follow walk3.
        world.Seconds(0.3f);
        steps.OnStateEnter(animator, default, 0); // within the interval: walk4 never comes
        // Eleven frames are enough for the new pair's second step, and would also have brought
        // walk4 had it stayed pending.
        world.Seconds(1f);
        var all = Played();
        Assert.DoesNotContain("waste_walk4", all);
        Assert.Contains("waste_walk1", all);
        Assert.Contains("waste_walk2", all);
    }
}
