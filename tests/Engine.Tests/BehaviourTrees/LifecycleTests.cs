/*
 * Checks how a tree component starts, pauses, stops, restarts, swaps its asset and is destroyed,
 * and how variables pass between code and tasks. Tests drive the component through its properties
 * and methods, advance it with Frames and compare the hooks recorded in the shared Trace,
 * sometimes only those after a mark. The end event is collected in a list where the final status
 * matters. An Act with ticks N finishes on update N + 1, which the expected counts build on.
 */
namespace Nightward.Engine.Tests.BehaviourTrees;

public sealed class LifecycleTests : TreeTest
{
    /// <summary>
    /// A finishes on its fifth update, so a test can tell a resumed A from a restarted one by
    /// whether B gets to start.
    /// </summary>
    private const string TwoSteps = """
        { "root": { "task": "Sequence", "children": [
            { "task": "Act", "name": "A", "ticks": 4 },
            { "task": "Act", "name": "B", "ticks": 100 } ] } }
        """;

    [Theory]
    [InlineData("component, pause when disabled", true)]
    [InlineData("DisableBehavior(pause)", true)]
    [InlineData("component, stop when disabled", false)]
    [InlineData("DisableBehavior()", false)]
    public void Disabling_with_pause_resumes_at_the_same_task_and_a_stop_starts_over(string how, bool pauses)
    {
        // Only "component, pause when disabled" contains "pause when" and turns the property on.
        // For the two DisableBehavior rows it stays off, so the argument alone decides whether the
        // tree pauses.
        var tree = Tree(TwoSteps, t => t.PauseWhenDisabled = how.Contains("pause when"));
        Frames(2);
        Assert.Equal(2, Trace.Count("A.Update"));

        int mark = Trace.Lines.Count;
        if (how.StartsWith("component"))
            tree.enabled = false;
        else
            tree.DisableBehavior(pause: pauses);
        // Frames that pass while the tree is disabled must not update A, whether it was paused or
        // stopped.
        Frames(3);
        Assert.Equal(pauses, tree.IsPaused);
        Assert.Equal(2, Trace.Count("A.Update"));

        if (how.StartsWith("component"))
            tree.enabled = true;
        else
            tree.EnableBehavior();
        Frames(3);
        var lines = Since(mark);
        if (pauses)
        {
            // Same task object, same place: no end or start, three more updates finish its five.
            Assert.Equal(new[] { "A.Pause:True", "A.Pause:False", "A.Update", "A.Update", "A.Update", "A.End" }, lines.Where(l => l.StartsWith("A.")));
            Assert.Equal(1, Trace.Count("B.Start"));
        }
        else
        {
            // After the restart A has three of its five updates, so B is not reached; the two from
            // before the stop no longer count.
            Assert.Equal(new[] { "A.End", "A.Start", "A.Update", "A.Update", "A.Update" }, lines.Where(l => l.StartsWith("A.")));
            Assert.Equal(0, Trace.Count("B.Start"));
        }

        Assert.True(tree.IsRunning);
    }

    // A monster brought to its knees in the frame its chase tree was put on: the tree, held before its first
    // tick, started at its start hook all the same and chased on the knees.
    [Fact]
    public void A_tree_held_before_its_first_tick_waits_for_its_enable()
    {
        var tree = Tree(TwoSteps);
        tree.DisableBehavior(pause: true);
        Frames(3);
        Assert.Equal(0, Trace.Count("A.Update"));
        Assert.False(tree.IsRunning);

        tree.EnableBehavior();
        Frames(2);
        Assert.True(tree.IsRunning);
        // At least one, not exactly two: the test leaves open which of the two frames brings the
        // first tick.
        Assert.True(Trace.Count("A.Update") >= 1);
    }

    [Fact]
    public void A_stop_raises_the_end_event_with_no_result_and_a_paused_tree_can_be_stopped()
    {
        var tree = Tree(TwoSteps);
        var ends = new List<BehaviorStatus>();
        tree.OnBehaviorEnd += (_, s) => ends.Add(s);
        Frames(1);
        tree.DisableBehavior(pause: true);
        Assert.Empty(ends);
        // The pause above raised no event. This call, on a tree already paused, ends A and reports
        // Inactive, since the tree reached neither success nor failure.
        tree.DisableBehavior();
        Assert.Equal(new[] { BehaviorStatus.Inactive }, ends);
        Assert.Equal(1, Trace.Count("A.End"));
        Assert.Equal(BehaviorStatus.Inactive, tree.ExecutionStatus);
        Assert.False(tree.IsRunning || tree.IsPaused);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Restart_when_complete_begins_a_new_pass_and_reset_values_brings_back_the_asset_values(bool restart, bool reset)
    {
        var tree = Tree("""
            { "variables": { "Level": { "type": "Int", "value": 1 } },
              "root": { "task": "Act", "name": "A", "ticks": 1 } }
            """, t =>
        {
            t.RestartWhenComplete = restart;
            t.ResetValuesOnRestart = reset;
        });
        var ends = new List<BehaviorStatus>();
        tree.OnBehaviorEnd += (_, s) => ends.Add(s);
        Frames(1);
        var first = tree.FindTask<Act>();
        // Written during the first pass, so the value checked at the end shows whether later
        // restarts kept it or went back to the asset's 1.
        tree.SetVariableValue("Level", 5);

        // With the frame above this makes six, enough for three passes of two ticks each.
        Frames(5);
        if (!restart)
        {
            Assert.Equal(new[] { BehaviorStatus.Success }, ends);
            Assert.Equal(BehaviorStatus.Success, tree.ExecutionStatus);
            Assert.False(tree.IsRunning);
            Assert.Equal(1, Trace.Count("A.Start"));
            return;
        }

        // Two ticks a pass, and a restart begins on the tick after the end.
        Assert.Equal(new[] { BehaviorStatus.Success, BehaviorStatus.Success, BehaviorStatus.Success }, ends);
        Assert.True(tree.IsRunning);
        Assert.Equal(3, Trace.Count("A.Start"));
        Assert.Equal(reset ? 1 : 5, tree.GetVariable("Level").GetValue());
        // A reset rebuilds the tasks, so the first Act is no longer the tree's; a plain restart
        // reuses the same object.
        Assert.Equal(!reset, ReferenceEquals(first, tree.FindTask<Act>()));
        // With reset there is one build at the first start and one after each of the three ends,
        // making four. The last build is already done although its pass has not started, which is
        // why the starts stay at three.
        Assert.Equal(reset ? 4 : 1, Trace.Count("A.Awake"));
    }

    [Fact]
    public void Shared_variables_set_from_code_reach_tasks_and_values_written_by_tasks_reach_code()
    {
        // Alarm is a global that this test sets only later, so the G branch has to keep asking
        // until code gives it a value.
        var tree = Tree("""
            { "variables": { "Flag": { "type": "Bool" }, "Out": { "type": "Float" } },
              "root": { "task": "Parallel", "children": [
                { "task": "Sequence", "children": [
                  { "task": "UntilSuccess", "children": [ { "task": "Cond", "name": "C", "value": { "var": "Flag" } } ] },
                  { "task": "Act", "name": "Local", "ticks": 100 } ] },
                { "task": "Act", "name": "W", "ticks": 100, "output": { "var": "Out" } },
                { "task": "UntilSuccess", "children": [ { "task": "Cond", "name": "G", "value": { "global": "Alarm" } } ] } ] } }
            """);
        Frames(3);
        Assert.Equal(3f, tree.GetVariable("Out").GetValue());
        Assert.Equal(0, Trace.Count("Local.Start"));

        tree.SetVariableValue("Flag", true);
        GlobalVariables.Instance.SetVariableValue("Alarm", true);
        Frames(1);
        Assert.Equal(1, Trace.Count("Local.Start"));
        // G succeeds in the frame that sets Alarm. The unchanged count in the next frame shows
        // that the Parallel does not tick a finished child again while the others run.
        int globalChecks = Trace.Count("G.Update");
        Frames(1);
        Assert.Equal(globalChecks, Trace.Count("G.Update"));
        // The field and the tree share one variable object, which is why a write from code reaches
        // the task. If the name led to another kind of task, the null would fail the assertion.
        Assert.Same(tree.GetVariable("Flag"), tree.FindTaskWithName("C") is Cond c ? c.value : null);
    }

    /// <summary>
    /// An int 3 and a double 2.5 both become floats. Text does not become a number, nor does 7
    /// become "7": the variable keeps its old value, 0 or Ann, and an error is logged.
    /// </summary>
    [Theory]
    [InlineData("Speed", 3, 3f, false)]
    [InlineData("Speed", 2.5, 2.5f, false)]
    [InlineData("Speed", "fast", 0f, true)]
    [InlineData("Name", 7, "Ann", true)]
    public void Set_variable_value_converts_numbers_and_logs_a_value_of_another_kind(string variable, object value, object expected, bool logged)
    {
        var tree = Tree("""
            { "variables": { "Speed": { "type": "Float" }, "Name": { "type": "String", "value": "Ann" } },
              "root": { "task": "Act", "ticks": 100 } }
            """);
        tree.SetVariableValue(variable, value);
        Assert.Equal(expected, tree.GetVariable(variable).GetValue());
        Assert.Equal(logged, Errors.Any(e => e.Contains(variable) && e.Contains("Agent")));
    }

    [Fact]
    public void Swapping_the_tree_from_inside_a_tick_ends_the_old_tasks_and_runs_the_new_tree_from_the_next_frame()
    {
        var next = Asset("""{ "root": { "task": "Act", "name": "N", "ticks": 100 } }""", "Tests/Next.asset");
        var tree = Tree("""
            { "root": { "task": "Parallel", "children": [
                { "task": "Act", "name": "Old", "ticks": 100 },
                { "task": "Hook", "name": "H" },
                { "task": "Act", "name": "After", "ticks": 100 } ] } }
            """);
        // The three children are all running before the hook is set, so each has an end to report
        // when the tree is swapped.
        Frames(2);
        int swaps = 0;
        // The swap happens inside the Parallel's tick, after Old was updated and before After gets
        // its turn. After must therefore end without another update, and N must wait for the next
        // frame.
        Hook.OnRun = h =>
        {
            swaps++;
            h.Owner.ExternalBehavior = next;
        };
        int mark = Trace.Lines.Count;
        Frames(1);
        var lines = Since(mark);
        Assert.Equal(1, swaps);
        Assert.Contains("Old.End", lines);
        Assert.Contains("H.End", lines);
        Assert.Contains("After.End", lines);
        Assert.DoesNotContain("After.Update", lines);
        Assert.DoesNotContain("N.Update", lines);
        Frames(2);
        Assert.Equal(2, Trace.Count("N.Update"));
        Assert.Empty(Errors);
        Assert.Same(next, tree.ExternalBehavior);
    }

    [Fact]
    public void Destroying_the_tree_from_inside_a_tick_ends_its_tasks_once()
    {
        var tree = Tree("""
            { "root": { "task": "Parallel", "children": [ { "task": "Hook", "name": "H" }, { "task": "Act", "name": "A", "ticks": 100 } ] } }
            """);
        Frames(1);
        // Disabling and destroying would each end the tasks on their own, so doing both in one
        // tick checks that the end hooks run only once. A comes after H, so it gets no second
        // update.
        Hook.OnRun = h =>
        {
            h.Owner.enabled = false;
            EngineObject.Destroy(h.Owner);
        };
        Frames(3);
        Assert.Equal(1, Trace.Count("H.End"));
        Assert.Equal(1, Trace.Count("A.End"));
        Assert.Equal(1, Trace.Count("A.Update"));
        Assert.Empty(Errors);
        // The local still refers to the object, so this holds only because engine objects compare
        // equal to null once destroyed.
        Assert.True(tree == null);
    }

    [Fact]
    public void A_task_that_throws_is_logged_and_counts_as_a_failure()
    {
        var tree = Tree("""
            { "root": { "task": "Selector", "children": [ { "task": "Thrower" }, { "task": "Act", "name": "A" } ] } }
            """);
        // One frame is enough: the exception makes Thrower fail, and the Selector moves on to A,
        // which succeeds in the same tick.
        Frames(1);
        Assert.Contains(Errors, e => e.Contains("task failed on purpose"));
        Assert.Equal(BehaviorStatus.Success, tree.ExecutionStatus);
    }

    [Fact]
    public void A_tree_added_at_run_time_with_start_when_enabled_off_waits_for_enable_behavior()
    {
        var asset = Asset("""{ "root": { "task": "Act", "name": "A", "ticks": 100 } }""");
        var tree = Tree(asset, t => t.StartWhenEnabled = false);
        Frames(2);
        Assert.False(tree.IsRunning);
        tree.EnableBehavior();
        Frames(1);
        Assert.True(tree.IsRunning);
        Assert.Equal(1, Trace.Count("A.Update"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_prepared_tree_builds_its_tasks_at_once_and_its_first_start_builds_nothing(bool prepared)
    {
        // Warm the engine's and the tasks' own first-use work on another tree of the same asset.
        var asset = Asset(TwoSteps);
        // This tree keeps running during the measured frame. That frame brings only the fourth of
        // A's five updates, so it adds no step to B to the measurement.
        Tree(asset);
        Frames(3);

        // Disabled from the outset, so that nothing but Prepare can build the tasks before the
        // measured frame.
        var tree = Tree(asset, t => t.enabled = false);
        if (prepared)
        {
            Assert.True(tree.Prepare());
            // One Awake belongs to the warm-up tree and the second to this one, before it has run
            // a frame.
            Assert.Equal(2, Trace.Count("A.Awake"));
        }
        var taskBefore = tree.FindTask<Act>();
        Assert.Equal(prepared, taskBefore != null);
        Assert.False(tree.IsRunning);

        // Recorded trace lines would count as allocations of the first start. The baseline is read
        // after enabling, so only the frame itself is measured.
        Trace.On = false;
        tree.enabled = true;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(1);
        long started = GC.GetAllocatedBytesForCurrentThread() - before;
        // Switched back on before the assertions, so that a failing one cannot leave tracing off.
        Trace.On = true;

        Assert.True(tree.IsRunning);
        if (prepared)
        {
            Assert.Equal(0, started);
            Assert.Same(taskBefore, tree.FindTask<Act>());
        }
        else
        {
            // The fault this guards: the tasks built in the frame the tree first runs.
            Assert.True(started > 0, "an unprepared tree's first start builds its tasks");
        }
    }

    [Fact]
    public void Prepare_leaves_a_running_tree_and_one_without_an_asset_alone()
    {
        var running = Tree(TwoSteps);
        Frames(2);
        var task = running.FindTask<Act>();
        // Prepare reports true for a tree whose tasks already exist, but it must neither replace
        // them nor start the run again.
        Assert.True(running.Prepare());
        Assert.Same(task, running.FindTask<Act>());
        Assert.True(running.IsRunning);
        Assert.Equal(1, Trace.Count("A.Start"));

        var empty = new GameObject("Empty").AddComponent<BehaviorTree>();
        // Without an asset there is nothing to build, which the return value tells the caller.
        Assert.False(empty.Prepare());
    }
}
