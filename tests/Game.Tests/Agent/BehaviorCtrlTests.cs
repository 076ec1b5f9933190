/*
 * Tests how the behavior controller switches, pauses and ends an agent's trees. The trees are
 * built from JSON with a single probe task as root, and the tasks and trees write their steps into
 * one shared trace. The constructor gives a Brain four such trees, brings it to life on "Idle" and
 * runs one frame, so each test starts with that tree running. Tests then call the controller,
 * advance frames and compare the trace, the owner's logs and the controller's state.
 */
using Nightward.Engine.Tests;
using Nightward.Engine;
using Nightward.Framework.Agent;

namespace Nightward.Tests.Agent;

/// <summary>Records what it sees of its tree's arguments and ends with the status it is given.</summary>
public sealed class ProbeTask : AgentAction
{
    /// <summary>
    /// Static because the framework builds the tasks from JSON, so a test has no instance to ask.
    /// It must be cleared between tests.
    /// </summary>
    public static List<string> Trace => trace.Value;
    public static Action<ProbeTask> OnRun { get => onRun.Value; set => onRun.Value = value; }
    private static readonly FlowLocal<List<string>> trace = new(() => new());
    private static readonly FlowLocal<Action<ProbeTask>> onRun = new(() => null);

    /// <summary>
    /// Filled from the "result" field of the tree's JSON. The default keeps the tree running until
    /// something stops it.
    /// </summary>
    public BehaviorStatus result = BehaviorStatus.Running;

    /// <summary>
    /// Missing arguments are written as "null", so a Chase tree given only 7 leaves
    /// "start:Chase:7:null".
    /// </summary>
    public override void OnStart() =>
        Trace.Add("start:" + Owner.ExternalBehavior.name + ":" + (GetArgs(0) ?? "null") + ":" + (GetArgs(1) ?? "null"));

    public override BehaviorStatus OnUpdate()
    {
        // The hook comes before the trace line, and the tree name is read after it, so the line
        // reflects whatever the hook did to the owner.
        OnRun?.Invoke(this);
        Trace.Add("tick:" + Owner.ExternalBehavior.name);
        return result;
    }

    public AgentBehaviorCtrl Ctrl => GetOwnerCtrl<AgentBehaviorCtrl>();

    public TestAgentOwner Agent => GetOwner<TestAgentOwner>();

    /// <summary>
    /// The agent in these tests is given just a behavior controller, so this lookup has nothing to
    /// find.
    /// </summary>
    public AgentMoveCtrl NoSuchCtrl => GetOwnerCtrl<AgentMoveCtrl>();

    public IAnimatorObject WrongType => GetOwner<IAnimatorObject>();
}

/// <summary>
/// Writes to the same trace as the probe, which lets a test compare the order of tree exits, tree
/// entries and task starts.
/// </summary>
public sealed class TracedTree : AgentBehaviorTree
{
    public override void OnEnter() => ProbeTask.Trace.Add("enter:" + name);

    public override void OnExit() => ProbeTask.Trace.Add("exit:" + name);
}

internal sealed class Brain : TestAgentOwner, IBehaviorObject
{
    public bool isPauseBehavior { get; set; }
    public BehaviorTree behaviourTree { get; set; }
    public AgentBehaviorTree bornBehavior { get; set; }
    public object[] bornBehaviorArg { get; set; }
    public readonly Dictionary<string, AgentBehaviorTree> trees = new();

    /// <summary>
    /// The null test is needed because a dictionary lookup throws on a null key. Unknown names give
    /// null, which the controller must accept.
    /// </summary>
    public AgentBehaviorTree GetBehaviorTree(string name) => name != null && trees.TryGetValue(name, out var t) ? t : null;
}

public sealed class BehaviorCtrlTests : AgentEngineTest
{
    private readonly Brain brain;
    private readonly AgentBehaviorCtrl ctrl;

    public BehaviorCtrlTests()
    {
        // The task name has to be known before Tree parses JSON that refers to "Probe".
        TaskRegistry.Register<ProbeTask>("Probe");
        ProbeTask.Trace.Clear();
        ProbeTask.OnRun = null;
        var go = new GameObject("Ghoul");
        brain = go.AddComponent<Brain>();
        brain.behaviourTree = go.AddComponent<BehaviorTree>();
        brain.trees["Idle"] = Tree("Idle");
        brain.trees["Chase"] = Tree("Chase");
        brain.trees["Done"] = Tree("Done", "\"result\": \"Success\"");
        brain.trees["Lost"] = Tree("Lost", "\"result\": \"Failure\"");
        // The born tree and its argument are set before BornAll, which is where the controller
        // starts them.
        brain.bornBehavior = brain.trees["Idle"];
        brain.bornBehaviorArg = new object[] { "born" };
        ctrl = new AgentBehaviorCtrl(brain);
        brain.ctrls.Add(ctrl);
        brain.CreateAll();
        brain.BornAll();
        Frames(1);
    }

    /// <summary>
    /// The hook is static and would otherwise reach into the next test with a lambda over this
    /// test's objects.
    /// </summary>
    public override void Dispose()
    {
        ProbeTask.OnRun = null;
        base.Dispose();
    }

    /// <summary>
    /// Splices raw JSON fields into the root task: the "Done" tree becomes { "root": { "task":
    /// "Probe", "result": "Success" } }. The file name in the asset path supplies the tree's name,
    /// which the trace and the controller report.
    /// </summary>
    private static AgentBehaviorTree Tree(string name, string fields = null)
    {
        var json = "{ \"root\": { \"task\": \"Probe\"" + (fields == null ? "" : ", " + fields) + " } }";
        var t = ExternalBehavior.FromJson<TracedTree>(json, "BT/" + name + ".asset");
        Assert.NotNull(t);
        return t;
    }

    [Fact]
    public void A_switch_runs_a_fresh_copy_named_as_the_asset_with_its_arguments()
    {
        Assert.Equal("Idle", ctrl.currBT.name);
        Assert.Contains("start:Idle:born:null", ProbeTask.Trace);

        var copy = ctrl.SwitchBehavior("Chase", new object[] { 7 });
        Assert.Same(copy, ctrl.currBT);
        Assert.Equal("Chase", copy.name);
        Assert.NotSame(brain.trees["Chase"], copy);
        // The arguments belong to the running copy. Were they written to the asset, a later switch
        // would see them.
        Assert.Null(brain.trees["Chase"].args);
        Frames(1);
        Assert.Contains("start:Chase:7:null", ProbeTask.Trace);
        Assert.Equal("Idle", ctrl.lastBehaviorName);
        Assert.Contains(brain.logs, l => l == "Ghoul切换行为树Chase");
    }

    [Fact]
    public void Each_switch_writes_one_log_line_from_the_old_tree_to_the_new()
    {
        using var log = new Nightward.Tests.Framework.LogCapture();
        ctrl.SwitchBehavior("Chase", null);
        ctrl.SwitchLastBehavior();
        // Keeps only lines that start with this brain's text, since the engine may log others. The
        // switch to the born tree took place before the capture began and so is absent.
        string[] mine = log.Lines.Select(l => l.Text).Where(t => t.StartsWith(brain + " tree ", StringComparison.Ordinal)).ToArray();
        Assert.Equal(new[] { brain + " tree Idle -> Chase", brain + " tree Chase -> Idle" }, mine);
    }

    [Fact]
    public void Switching_back_alternates_the_two_trees_with_their_own_arguments()
    {
        Assert.Null(new AgentBehaviorCtrl(brain).SwitchLastBehavior());

        // Idle is already running with "born". Switching to it again replaces that argument, so
        // the remembered pair later is Idle with "x".
        ctrl.SwitchBehavior("Idle", new object[] { "x" });
        var b = ctrl.SwitchBehavior("Chase", new object[] { "y" });
        var a = ctrl.SwitchLastBehavior();
        Assert.Equal("Idle", a.name);
        Assert.Equal(new object[] { "x" }, a.args);
        // Going back swaps the roles: Chase and its "y" become the pair that the next call returns
        // to.
        Assert.Equal("Chase", ctrl.lastBehaviorName);
        Assert.Equal(new object[] { "y" }, ctrl.lastArgs);

        var again = ctrl.SwitchLastBehavior();
        Assert.Equal("Chase", again.name);
        Assert.NotSame(b, again);
        Assert.Equal(new object[] { "y" }, again.args);
        Frames(1);
        Assert.Equal("start:Chase:y:null", ProbeTask.Trace.Last(t => t.StartsWith("start:")));
    }

    [Fact]
    public void The_old_tree_exits_before_the_new_copy_enters_and_starts()
    {
        ProbeTask.Trace.Clear();
        ctrl.SwitchBehavior("Chase", null);
        Frames(1);
        // Just the first three entries are compared, because ticks of the new tree follow them.
        Assert.Equal(new[] { "exit:Idle", "enter:Chase", "start:Chase:null:null" }, ProbeTask.Trace.Take(3));
    }

    [Theory]
    [InlineData("Done", true)]
    [InlineData("Lost", false)]
    public void The_end_of_a_tree_raises_its_finish_event_once(string name, bool success)
    {
        var results = new List<bool>();
        var copy = ctrl.SwitchBehavior(name, null);
        copy.onFinish += results.Add;
        Frames(2);
        // The second run ends with the same status, so a finish event that was not limited to one
        // call would leave two entries.
        brain.behaviourTree.RestartBehavior();
        Frames(2);
        Assert.Equal(new[] { success }, results);
    }

    [Fact]
    public void A_switch_from_inside_the_running_tree_stops_it_first()
    {
        ProbeTask.OnRun = t =>
        {
            // Cleared before the switch so that the probe of the new tree does not switch again on
            // its own tick.
            ProbeTask.OnRun = null;
            t.Ctrl.SwitchBehavior("Chase", new object[] { 1 });
        };
        Frames(3);
        Assert.Equal("Chase", ctrl.currBT.name);
        Assert.Contains("tick:Chase", ProbeTask.Trace);
    }

    [Fact]
    public void An_unknown_name_leaves_the_running_tree_alone()
    {
        var running = ctrl.currBT;
        Assert.Null(ctrl.SwitchBehavior("Nowhere", null));
        Assert.Same(running, ctrl.currBT);
        Assert.True(brain.behaviourTree.IsRunning);
        // Still null, as the born tree had no predecessor and the failed switch must not record
        // Idle as the last one.
        Assert.Null(ctrl.lastBehaviorName);
    }

    /// <summary>
    /// Two things can hold the tree: a pause key and the owner's isPauseBehavior. Releasing "menu"
    /// is not enough while the flag is set, and a change of the flag takes effect at the next
    /// station notice.
    /// </summary>
    [Fact]
    public void The_owners_pause_wish_holds_the_tree_over_keys_and_station_notices()
    {
        ctrl.Pause("menu");
        Assert.True(brain.behaviourTree.IsPaused);
        brain.isPauseBehavior = true;
        ctrl.Continue("menu");
        Assert.True(brain.behaviourTree.IsPaused);

        brain.isPauseBehavior = false;
        brain.RaiseStation();
        Assert.True(brain.behaviourTree.IsRunning);
        brain.isPauseBehavior = true;
        brain.RaiseStation();
        Assert.True(brain.behaviourTree.IsPaused);
        Assert.Contains("暂停行为树", brain.logs);
    }

    [Fact]
    public void Tasks_reach_the_agent_and_its_controllers()
    {
        ProbeTask seen = null;
        ProbeTask.OnRun = t => seen = t;
        Frames(1);
        Assert.Same(ctrl, seen.Ctrl);
        Assert.Same(brain, seen.Agent);
        Assert.Null(seen.NoSuchCtrl);
        Assert.Null(seen.WrongType);
        // A negative index gives null instead of throwing, even though Idle does hold an argument.
        Assert.Null(seen.GetArgs(-1));
    }

    [Fact]
    public void Death_disables_the_tree_and_destroy_stops_listening()
    {
        ctrl.OnAgentDead();
        Assert.False(brain.behaviourTree.enabled);
        ctrl.OnDestroy();
        // With the tree enabled again and the flag set, a controller that still listened would
        // pause the tree and log it.
        brain.behaviourTree.enabled = true;
        brain.isPauseBehavior = true;
        brain.RaiseStation();
        Assert.DoesNotContain("暂停行为树", brain.logs);
    }
}
