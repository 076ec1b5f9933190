using System.Numerics;
using System.Reflection;
using Nightward.Engine;
using Nightward.Game.Monsters;
using Nightward.Game.Monsters.SecondChapter;
using static Nightward.Tests.Monsters.MonsterTestWorld;

namespace Nightward.Tests.Monsters;

/// <summary>
/// A monster keeps the trees it switches away from and starts them again: a restarted tree must begin as a new one
/// would (tasks keep their fields between runs), and switching back and forth must cost nothing once each kind ran.
/// </summary>
public sealed class MonsterTreeReuseTests : IDisposable
{
    private readonly MonsterTestWorld world = new(r =>
    {
        r.viewDistance = 10;
        r.viewAngle = 90;
    });

    public MonsterTreeReuseTests() => world.LoadTrees();

    public void Dispose() => world.Dispose();

    public static TheoryData<AIBT> Kinds()
    {
        var data = new TheoryData<AIBT>();
        foreach (var k in BTCtrl.FightTrees)
            data.Add(k);
        return data;
    }

    private Monster Waste(int uid, Vector3 at)
    {
        var info = Info(AIType.Waste, AIModel.Waste, uid: uid);
        info.AIBT = AIBT.Patrol;
        info.bronPoint = at + new Vector3(0, 0, 3);
        info.patrolItems = new List<PatrolItem>
        {
            new() { id = 1, point = at + new Vector3(0, 0, 3), idleSecond = 1, connections = new List<int> { 2 } },
            new() { id = 2, point = at + new Vector3(0, 0, -3), idleSecond = 1, connections = new List<int> { 1 } },
        };
        var agent = world.Spawn(AIModel.Waste).GetComponent<MonsterAgent>();
        agent.transform.position = at;
        var m = MonsterFactory.CreateKind(AIType.Waste);
        m.Init(info, agent);
        return m;
    }

    // Each task's own fields, as text: times equal to now read "now", and objects only whether they are there.
    private static List<string> TaskState(BehaviorTree tree)
    {
        float now = Time.time;
        var lines = new List<string>();
        foreach (var task in tree.FindTasks<BehaviorTask>())
        {
            // A task not begun in this pass has yet to reset itself.
            if (task.Status == BehaviorStatus.Inactive)
                continue;
            for (var type = task.GetType(); type != null && type != typeof(BehaviorTask); type = type.BaseType)
            {
                foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var v = f.GetValue(task);
                    string text = v switch
                    {
                        null => "null",
                        float x when x == now => "now",
                        float or int or bool or Enum or Vector3 or Quaternion => v.ToString(),
                        SharedVariable s => s.GetValue()?.ToString() ?? "null",
                        _ => "set",
                    };
                    lines.Add(task.Name + "/" + type.Name + "." + f.Name + " = " + text);
                }
            }
        }
        return lines;
    }

    // The monster put back where it stood, the sound where it was heard, then the switch and one frame.
    private List<string> StartKind(Monster m, AIBT kind, Vector3 at, Quaternion facing)
    {
        m.monsterAgent.transform.position = at;
        m.monsterAgent.transform.rotation = facing;
        m.monsterAgent.meshAgent?.Warp(at);
        m.MoveCtrl.soundPosition = at + new Vector3(3, 0, 3);
        m.BTCtrl.SwitchBT(kind);
        var tree = m.BTCtrl.curBt;
        world.Frames(1);
        return TaskState(tree);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_tree_started_again_begins_as_it_did_new(AIBT kind)
    {
        using var floor = FlatMesh.Around(Vector3.Zero, 15f);
        world.AddDriver();
        // In view a few metres ahead at each start (chases run, checks see); a patrol or a walk back that saw the
        // player would be cut short, so those never see the player.
        var hidden = new Vector3(14, 0, -14);
        var seen = kind is AIBT.Patrol or AIBT.Back2LastPosition ? hidden : new Vector3(0, 0, 6);
        var player = world.AddPlayer(seen, yaw: 180f);
        var at = new Vector3(0, 0, 0);
        var m = Waste(40, at);
        world.Frames(3);
        var facing = m.monsterAgent.transform.rotation;
        var away = kind == AIBT.Patrol ? AIBT.Chase : AIBT.Patrol;
        if (kind == AIBT.Patrol)
        {
            m.BTCtrl.SwitchBT(away);
            world.Frames(2);
        }

        var first = StartKind(m, kind, at, facing);
        var tree = m.BTCtrl.curBt;
        // Long enough for timers, waits, sightings, a lost sight and arrivals to change what the tasks hold.
        world.Seconds(1.5f);
        player.transform.position = hidden;
        world.Seconds(4f);
        // Away, with the player out of sight and hearing.
        m.BTCtrl.SwitchBT(away);
        world.Seconds(2f);
        Assert.Equal(m.BTCtrl.curBt == tree, tree.IsRunning);
        player.transform.position = seen;

        var again = StartKind(m, kind, at, facing);


        Assert.True(tree == m.BTCtrl.curBt, string.Join("\n", world.Log.Lines.Select(l => l.Text)));
        Assert.Equal(first, again);
    }

    [Fact]
    public void Switching_back_and_forth_allocates_nothing_after_the_first_round()
    {
        using var floor = FlatMesh.Around(Vector3.Zero, 15f);
        world.AddDriver();
        world.AddPlayer(new Vector3(14, 0, -14));
        var m = Waste(41, Vector3.Zero);
        world.Frames(3);
        var bt = m.BTCtrl;
        int trees = m.monsterAgent.gameObject.GetComponents<BehaviorTree>().Length;
        void Round()
        {
            world.Log.Lines.Clear(); // the test's own record of the log lines would grow
            for (int i = 0; i < BTCtrl.FightTrees.Count; i++) // a foreach over the list would make its enumerator
            {
                bt.SwitchBT(BTCtrl.FightTrees[i]);
                world.Frames(1);
                bt.SwitchBT(AIBT.Patrol);
                world.Frames(1);
            }
        }

        Round();
        Round();
        Assert.Equal(0, Allocations.Steady(Round));
        // One tree per kind, kept: none built, none left behind.
        Assert.Equal(trees, m.monsterAgent.gameObject.GetComponents<BehaviorTree>().Length);
        Assert.Single(m.monsterAgent.gameObject.GetComponents<BehaviorTree>(), t => t.enabled);
        Assert.Equal(BTCtrl.FightTrees.Count - 1, bt.KeptCount);
    }

    // What the player's death does to a monster that did not kill it, then what the revival does.
    internal static void DeathAndRevival(Monster m)
    {
        m.BTCtrl.Shelve();
        m.StationCtrl.AddStation(AIStation.Die);
        m.Reset();
        m.monsterAgent.gameObject.SetActive(false);
        m.monsterAgent.gameObject.SetActive(true);
        m.Reset();
    }

    // The monster's and its controllers' fields, its trees and its model's state, as text: values as they are,
    // objects only whether they are there (and the monster's own as such), collections by their counts.
    private static List<string> Made(Monster m)
    {
        var lines = new List<string>();
        string Describe(object v) => v switch
        {
            null => "null",
            Monster x => ReferenceEquals(x, m) ? "own monster" : "another monster",
            EngineObject o => o ? "set" : "destroyed",
            IMonsterCtrl c => c.GetType().Name,
            Nightward.Game.Battle.Drop d => "drop " + d.Id + (d.prop ? " with a bag" : ""),
            string or float or int or long or bool or Enum or Vector3 or Quaternion => v.ToString(),
            System.Collections.ICollection c => "count " + c.Count,
            _ => "set",
        };
        void Fields(string owner, object o, Type stop)
        {
            for (var type = o.GetType(); type != null && type != stop; type = type.BaseType)
                foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // The row and the record it was made from are the same for both; the look-up caches of names,
                    // clip lengths, log lines and the move watch hold what a new one would make again; the waiting
                    // trees are listed by kind below, whether never run yet or run before.
                    if (f.Name is nameof(Monster.monsterInfo) or nameof(Monster.monsterData) or nameof(AnimCtrl.animLenthDic)
                        or "stateNames" or "switchLines" or "linesKey" or "watch" or "prepared" or "kept")
                        continue;
                    lines.Add(owner + "." + f.Name + " = " + Describe(f.GetValue(o)));
                }
        }

        Fields("monster", m, typeof(object));
        foreach (var c in m.monsterCtrls)
            Fields(c.GetType().Name, c, typeof(object));
        var bt = m.BTCtrl;
        lines.Add("tree " + bt.curAIBT + " after " + bt.lastBT + ": " + bt.curBt.ExternalBehavior?.name +
            " enabled " + bt.curBt.enabled + " starts " + bt.curBt.StartWhenEnabled + " running " + bt.curBt.IsRunning);
        foreach (var kind in BTCtrl.FightTrees)
            lines.Add("waiting " + kind + " " + bt.Holds(kind));
        lines.Add("waiting in all " + (bt.PreparedCount + bt.KeptCount));
        var trees = m.monsterAgent.gameObject.GetComponents<BehaviorTree>();
        lines.Add("trees " + trees.Length + ", switched on " + trees.Count(t => t.enabled) + ", running " + trees.Count(t => t.IsRunning));
        var agent = m.monsterAgent;
        lines.Add("model at " + agent.transform.position + " station " + agent.AIStation + " fight " + agent.monsterFightState +
            " active " + agent.gameObject.activeSelf + " collider " + agent.collider.enabled);
        return lines;
    }

    [Fact]
    public void A_monster_made_again_after_the_players_death_is_as_one_made_new()
    {
        using var floor = FlatMesh.Around(Vector3.Zero, 15f);
        world.AddDriver();
        var hidden = new Vector3(14, 0, -14);
        var player = world.AddPlayer(new Vector3(0, 0, 6), yaw: 180f);
        var m = Waste(44, Vector3.Zero);
        world.Frames(3);
        // A fight first: every fight tree run, a hit to its life and its stagger gauge, the chase it ends in.
        for (int i = 0; i < BTCtrl.FightTrees.Count; i++)
        {
            m.BTCtrl.SwitchBT(BTCtrl.FightTrees[i]);
            world.Seconds(0.5f);
        }
        Part<BodyPart>(m).OnHurt(Hit(10, hard: 1));
        m.BTCtrl.SwitchBT(AIBT.Chase);
        world.Seconds(1f);
        player.transform.position = hidden;

        DeathAndRevival(m);
        var again = Made(m);
        world.Frames(1);
        var againRunning = TaskState(m.BTCtrl.curBt);
        againRunning.AddRange(Made(m));

        // A new one from the same record on a new model, where the other stood up, the other one gone.
        m.Recycle();
        var fresh = Waste(44, Vector3.Zero);
        var made = Made(fresh);
        world.Frames(1);
        var madeRunning = TaskState(fresh.BTCtrl.curBt);
        madeRunning.AddRange(Made(fresh));

        Assert.Equal(made, again);
        Assert.Equal(madeRunning, againRunning);
        Assert.Equal(MonsterTestWorld.DataID, m.monsterData.ID);
    }
}
