/*
 * Checks that the shared behaviour tasks take idles, chase walk and persistence from the monster's
 * own properties instead of from a list of known kinds. The shipped kinds are compared with a
 * table of answers, and Prowler, a kind defined here, is run through the same tasks. Make
 * initialises a Prowler without the factory, and Start runs a single task by hand on the monster's
 * current tree. The patrol test instead lets the loaded tree drive the monster.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Game.Monsters;
using Nightward.Game.Monsters.SecondChapter;
using static Nightward.Tests.Monsters.MonsterTestWorld;

namespace Nightward.Tests.Monsters;

/// <summary>
/// The shared tree tasks ask the monster what its kind does; a kind they have never heard of gets its own idles and
/// chase walk through them, and the shipped kinds keep theirs.
/// </summary>
public sealed class MonsterKindAnswerTests : IDisposable
{
    private readonly MonsterTestWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>A kind only this test knows: no shared task names it.</summary>
    private sealed class Prowler : Monster
    {
        /// <summary>
        /// A single choice makes the idle predictable, so the patrol test can wait for exactly this
        /// animation.
        /// </summary>
        public override IReadOnlyList<AIAnim> IdleChoices => new[] { AIAnim.Idle3 };

        /// <summary>
        /// No row of the table below chases with Run, so seeing it proves the task asked this
        /// class.
        /// </summary>
        public override AIAnim ChaseAnim => AIAnim.Run;

        public override bool SitsAtSpawn => true;

        public override bool KeepsChasing => true;
    }

    // kind, model → idle choices, chase walk, alert waits for the turn, roars after a block, sits at spawn, keeps chasing
    public static TheoryData<AIType, AIModel, AIAnim[], AIAnim, bool, bool, bool, bool> Answers => new()
    {
        { AIType.Waste, AIModel.Waste, new[] { AIAnim.Idle1, AIAnim.Idle2, AIAnim.Idle3 }, AIAnim.Walk, true, false, false, false },
        { AIType.SitWaste, AIModel.Waste2, Array.Empty<AIAnim>(), AIAnim.Walk, true, false, true, false },
        { AIType.Nurse, AIModel.Nurse, new[] { AIAnim.Idle1 }, AIAnim.Walk2, true, false, false, false },
        { AIType.Lisa, AIModel.Lisa, new[] { AIAnim.Idle1, AIAnim.Idle2 }, AIAnim.Walk, false, true, false, false },
        { AIType.FireMan1, AIModel.FireMan, Array.Empty<AIAnim>(), AIAnim.Walk, true, false, false, false },
        { AIType.FireMan2, AIModel.FireMan, Array.Empty<AIAnim>(), AIAnim.Walk, true, false, false, true },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Each_shipped_kind_keeps_its_answers_and_the_chase_task_plays_its_walk(AIType type, AIModel model,
        AIAnim[] idles, AIAnim chase, bool waitsForTurn, bool roarsAfterBlock, bool sits, bool keepsChasing)
    {
        var m = world.Create(type, model);
        Assert.Equal(idles, m.IdleChoices);
        Assert.Equal(chase, m.ChaseAnim);
        Assert.Equal(waitsForTurn, m.AlertWaitsForTurn);
        Assert.Equal(roarsAfterBlock, m.RoarsAfterBlock);
        Assert.Equal(sits, m.SitsAtSpawn);
        Assert.Equal(keepsChasing, m.KeepsChasing);

        world.AddPlayer(new Vector3(0, 0, 8));
        // Read before the task starts, so the change is seen to come from chasing: the Nurse goes
        // from Walk here to Walk2 below.
        Assert.Equal(AIAnim.Walk, m.WalkAnim);
        Start(new Chase(), m);
        Assert.Equal(chase, m.AnimCtrl.curAnim);
        Assert.True(m.StationCtrl.ContainStation(AIStation.Chase));
        Assert.Equal(chase, m.WalkAnim);
    }

    [Fact]
    public void A_kind_unknown_to_the_tasks_chases_with_its_own_walk_and_never_loses_the_player()
    {
        // The record says Waste, so a task that judged by the record's type would treat the
        // Prowler as a Waste and fail the checks below.
        var prowler = Make(new Prowler(), Info(AIType.Waste, AIModel.Waste));
        var waste = world.Create(AIType.Waste, AIModel.Waste, uid: 8);
        // Behind both: out of their sight.
        world.AddPlayer(new Vector3(0, 0, -8));

        Start(new Chase(), prowler);
        Assert.Equal(AIAnim.Run, prowler.AnimCtrl.curAnim);
        Assert.Equal(AIAnim.Run, prowler.WalkAnim);

        // The Waste is the control: it loses the player from the same spot, so the Prowler's
        // result comes from KeepsChasing and not from the player's position.
        Assert.True(LosesPlayer(waste));
        Assert.False(LosesPlayer(prowler));
    }

    private bool LosesPlayer(Monster m)
    {
        // With zero seconds to wait, a monster that can lose the player does so within the few
        // updates tried below.
        var miss = new IfMissPlayer { seconds = 0f };
        Start(miss, m);
        for (int i = 0; i < 3; i++)
        {
            if (miss.OnUpdate() == BehaviorStatus.Success)
                return true;
            world.Frames(1);
        }
        return false;
    }

    [Fact]
    public void A_kind_unknown_to_the_tasks_idles_from_its_own_list_at_a_patrol_point()
    {
        world.LoadTrees();
        using var floor = FlatMesh.Around(Vector3.Zero, 15f);
        world.AddDriver();
        var info = Info(AIType.Waste, AIModel.Waste);
        info.AIBT = AIBT.Patrol;
        // One point straight ahead with no connections leaves the monster nowhere else to go once
        // it arrives.
        info.patrolItems = new List<PatrolItem>
        {
            new() { id = 1, point = new Vector3(0, 0, 2), idleSecond = 30, connections = new List<int>() },
        };
        var m = Make(new Prowler(), info);
        // Stops as soon as the idle plays. It can also run out after 60 frames, so the animation
        // is checked again afterwards.
        for (int i = 0; i < 60 && m.AnimCtrl.curAnim != AIAnim.Idle3; i++)
            world.Frames(1);
        Assert.Equal(AIAnim.Idle3, m.AnimCtrl.curAnim);
    }

    /// <summary>
    /// The factory picks a class by AIType and cannot make a test's own kind, so the object is
    /// initialised here directly. The model is the Waste's whatever the record names.
    /// </summary>
    private Monster Make(Monster kind, MonsterInfo info)
    {
        info.dontAddHartAtFirst = false;
        kind.Init(info, world.Spawn(AIModel.Waste).GetComponent<MonsterAgent>());
        return kind;
    }

    private static void Start(BehaviorTask task, Monster m)
    {
        // Owner has to be set before OnAwake, as the task reaches its monster through the tree.
        // The monster must therefore already have a current tree.
        typeof(BehaviorTask).GetProperty(nameof(BehaviorTask.Owner))!.SetValue(task, m.BTCtrl.curBt);
        task.OnAwake();
        task.OnStart();
    }
}
