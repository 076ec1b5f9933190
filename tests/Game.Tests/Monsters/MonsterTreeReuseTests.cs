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
}

