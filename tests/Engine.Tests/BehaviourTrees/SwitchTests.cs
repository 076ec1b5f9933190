/*
 * Covers replacing or destroying a behaviour tree while its tasks are still running. Each test
 * builds a tree with the TreeTest helpers, steps frames by hand and counts Trace lines to see
 * which tasks ended or updated. In the two swap tests the work is done by a delegate in
 * Hook.OnRun, so it happens inside the old tree's own tick; the third test acts from outside, on a
 * paused tree.
 */
namespace Nightward.Engine.Tests.BehaviourTrees;

/// <summary>A game-style tree asset: options and arguments of its own beside the tree.</summary>
public sealed class ArgTree : ExternalBehavior
{
    public object[] args;
    public bool StartWhenEnabled = true;
    public bool pauseWhenDisabled;
    public bool restartWhenComplete;
    public event Action<bool> onFinish;

    public void Finish(bool success) => onFinish?.Invoke(success);
}

/// <summary>The two ways the game swaps trees from inside a running task.</summary>
public sealed class SwitchTests : TreeTest
{
    /// <summary>
    /// Neither child can finish during a test: Old needs 100 updates and Hook returns Running each
    /// time. The tree is therefore still live when the hook swaps it.
    /// </summary>
    private const string Running = """
        { "restartWhenComplete": true,
          "root": { "task": "Parallel", "children": [ { "task": "Act", "name": "Old", "ticks": 100 }, { "task": "Hook", "name": "H" } ] } }
        """;

    [Fact]
    public void A_fresh_copy_of_a_tree_asset_replaces_the_running_one_on_the_same_component()
    {
        var chase = ExternalBehavior.FromJson<ArgTree>("""{ "root": { "task": "Act", "name": "Chase", "ticks": 100 } }""", "Monster/Chase.asset");
        Assert.True(chase.restartWhenComplete == false && chase.StartWhenEnabled);
        var tree = Tree(ExternalBehavior.FromJson<ArgTree>(Running, "Monster/Idle.asset"));
        var ends = new List<BehaviorStatus>();
        tree.OnBehaviorEnd += (_, s) => ends.Add(s);
        Frames(1);

        ArgTree copy = null;
        Hook.OnRun = h =>
        {
            // Cleared before anything else, so a further Hook update cannot start a second swap.
            Hook.OnRun = null;
            var t = h.Owner;
            t.enabled = false;
            t.DisableBehavior();
            copy = EngineObject.Instantiate(chase);
            // Instantiate appends "(Clone)", which is 7 characters, so "Chase(Clone)" becomes
            // "Chase" again, as checked below.
            copy.name = copy.name.Substring(0, copy.name.Length - 7);
            copy.args = new object[] { 2f };
            t.StartWhenEnabled = copy.StartWhenEnabled;
            t.RestartWhenComplete = copy.restartWhenComplete;
            t.ExternalBehavior = copy;
            t.enabled = true;
            t.EnableBehavior();
        };
        Frames(1);
        // The old tree ends once, with Inactive rather than Success or Failure, and the new one
        // does not update in the frame of the swap.
        Assert.Equal(new[] { BehaviorStatus.Inactive }, ends);
        Assert.Equal(1, Trace.Count("Old.End"));
        Assert.Equal(0, Trace.Count("Chase.Update"));

        Frames(2);
        Assert.Equal(2, Trace.Count("Chase.Update"));
        Assert.Equal(1, Trace.Count("Chase.Awake"));
        Assert.Equal("Chase", ((ArgTree)tree.ExternalBehavior).name);
        Assert.Equal(2f, ((ArgTree)tree.ExternalBehavior).args[0]);
        // The arguments were set on the copy, so the shared asset must stay untouched.
        Assert.Null(chase.args);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_tree_component_destroyed_and_replaced_from_inside_its_tick_hands_over_cleanly()
    {
        var next = Asset("""{ "root": { "task": "Act", "name": "Chase", "ticks": 100 } }""", "BT/Chase.asset");
        var tree = Tree(Running);
        var go = tree.gameObject;
        Frames(1);
        Hook.OnRun = h =>
        {
            Hook.OnRun = null;
            h.Owner.enabled = false;
            EngineObject.Destroy(h.Owner);
            var added = go.AddComponent<BehaviorTree>();
            added.StartWhenEnabled = true;
            added.ExternalBehavior = next;
        };
        Frames(3);
        // The variable still holds the component; it compares equal to null because it was
        // destroyed.
        Assert.True(tree == null);
        Assert.Equal(1, Trace.Count("Old.End"));
        Assert.Equal(1, Trace.Count("H.End"));
        // The first of the three frames does the swap, which leaves two updates for the new tree.
        Assert.Equal(2, Trace.Count("Chase.Update"));
        Assert.Single(go.GetComponents<BehaviorTree>());
    }

    [Fact]
    public void Destroying_a_paused_tree_still_ends_its_running_tasks()
    {
        var tree = Tree("""{ "root": { "task": "Act", "name": "A", "ticks": 100 } }""", t => t.PauseWhenDisabled = true);
        Frames(1);
        tree.enabled = false;
        Assert.True(tree.IsPaused);
        // Pausing must keep the task open; its OnEnd is due only once the object is destroyed.
        Assert.Equal(0, Trace.Count("A.End"));
        EngineObject.Destroy(tree.gameObject);
        Frames(1);
        Assert.Equal(1, Trace.Count("A.End"));
    }
}
