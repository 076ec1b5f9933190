using System.Numerics;
using Nightward.Engine;
using Nightward.Game.Battle;
using Nightward.Game.Monsters;
using Nightward.Game.Monsters.SecondChapter;
using static Nightward.Tests.Monsters.MonsterTestWorld;

namespace Nightward.Tests.Monsters;

/// <summary>
/// A small battle's steady frames: patrolling monsters with their trees, sight, hearing of the player's steps and
/// navigation allocate nothing once warm (thirty of them walk every level; a frame's garbage adds up to pauses).
/// </summary>
public sealed class MonsterFrameAllocationTests : IDisposable
{
    private readonly MonsterTestWorld world = new(r =>
    {
        r.viewDistance = 10;
        r.viewAngle = 90;
    });

    public MonsterFrameAllocationTests() => world.LoadTrees();

    public void Dispose() => world.Dispose();

    [Fact]
    public void Steady_frames_of_patrolling_monsters_that_hear_the_player_allocate_nothing()
    {
        using var floor = FlatMesh.Around(Vector3.Zero, 15f);
        world.AddDriver();
        // Out of sight behind them, close enough that its steps are heard each frame.
        var player = world.AddPlayer(new Vector3(12, 0, -12));
        for (int i = 0; i < 3; i++)
        {
            var info = Info(AIType.Waste, AIModel.Waste, uid: 20 + i);
            info.AIBT = AIBT.Patrol;
            float x = -6 + 4 * i;
            info.patrolItems = new List<PatrolItem>
            {
                new() { id = 1, point = new Vector3(x, 0, 0), idleSecond = 0, connections = new List<int> { 2 } },
                new() { id = 2, point = new Vector3(x, 0, 4 + i), idleSecond = 0, connections = new List<int> { 1 } },
            };
            var agent = world.Spawn(AIModel.Waste).GetComponent<MonsterAgent>();
            MonsterFactory.CreateKind(AIType.Waste).Init(info, agent);
        }
        void Frames()
        {
            for (int f = 0; f < 60; f++)
            {
                MonsterHear.AddSound(SceneSoundType.PlayerWalk, player.transform.position, 3f);
                world.Frames(1);
            }
        }

        // Warm: every monster has turned at both of its points more than once.
        for (int i = 0; i < 4; i++)
            Frames();
        Assert.Equal(0, Allocations.Steady(Frames));
    }

    [Fact]
    public void A_monsters_fight_trees_are_built_as_it_is_made_and_its_first_chase_takes_the_built_one()
    {
        using var floor = FlatMesh.Around(Vector3.Zero, 15f);
        world.AddDriver();
        world.AddPlayer(new Vector3(12, 0, -12));
        var info = Info(AIType.Waste, AIModel.Waste, uid: 30);
        info.AIBT = AIBT.Patrol;
        info.patrolItems = new List<PatrolItem>
        {
            new() { id = 1, point = new Vector3(0, 0, 0), idleSecond = 0, connections = new List<int> { 2 } },
            new() { id = 2, point = new Vector3(0, 0, 4), idleSecond = 0, connections = new List<int> { 1 } },
        };
        var agent = world.Spawn(AIModel.Waste).GetComponent<MonsterAgent>();
        var monster = MonsterFactory.CreateKind(AIType.Waste);
        monster.Init(info, agent);
        world.Frames(5);

        var bt = monster.BTCtrl;
        // Every fight tree but the patrol it runs waits built and switched off.
        int waiting = BTCtrl.FightTrees.Count(k => k != AIBT.Patrol && BTMgr.GetExternalBehaviorByBehaviorName(k) != null);
        Assert.True(waiting > 0);
        Assert.Equal(waiting, bt.PreparedCount);
        var trees = agent.gameObject.GetComponents<BehaviorTree>();
        Assert.Equal(waiting + 1, trees.Length);
        Assert.Single(trees, t => t.enabled);
        var builtChase = trees.Single(t => t.ExternalBehavior == BTMgr.GetExternalBehaviorByBehaviorName(AIBT.Chase));
        Assert.NotNull(builtChase.FindTask<BehaviorTask>());

        bt.SwitchBT(AIBT.Chase);
        world.Frames(2);
        Assert.Same(builtChase, bt.curBt);
        Assert.True(builtChase.IsRunning);
        Assert.Equal(waiting - 1, bt.PreparedCount);
        Assert.True(monster.StationCtrl.ContainStation(AIStation.Chase));

        // A later switch to a kind already taken starts the tree it kept, switched off while away.
        bt.SwitchBT(AIBT.Patrol);
        world.Frames(2);
        Assert.False(builtChase.enabled);
        Assert.False(builtChase.IsRunning);
        Assert.Single(agent.gameObject.GetComponents<BehaviorTree>(), t => t.enabled);
        bt.SwitchBT(AIBT.Chase);
        world.Frames(2);
        Assert.Same(builtChase, bt.curBt);
        Assert.True(bt.curBt.IsRunning);
        Assert.Equal(AIBT.Chase, bt.curAIBT);
        Assert.Equal(waiting + 1, agent.gameObject.GetComponents<BehaviorTree>().Length);

        bt.Dispose();
        world.Frames(1);
        Assert.Empty(agent.gameObject.GetComponents<BehaviorTree>());
    }
}
