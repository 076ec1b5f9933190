/*
 * Checks when a guard condition that changes its answer interrupts the action running in a
 * behaviour tree. A typical test builds a tree from JSON, runs frames until a branch is active,
 * flips Flag from code, runs on and reads the shared Trace for the hooks that fired. Actions with
 * ticks 100 outlast the frames run here, so their end comes from an abort and not from finishing.
 */
namespace Nightward.Engine.Tests.BehaviourTrees;

public sealed class AbortTests : TreeTest
{
    /// <summary>
    /// The doubled dollar sign makes double braces the interpolation, so the JSON's single braces
    /// stay literal. With Flag false and the default condition, the guarded Sequence fails on C in
    /// the first tick and the Selector falls through to B.
    /// </summary>
    private static string Guarded(string abort, string condition = """{ "task": "Cond", "name": "C", "value": { "var": "Flag" } }""") => $$"""
        { "variables": { "Flag": { "type": "Bool", "value": false } },
          "root": { "task": "Selector", "children": [
            { "task": "Sequence", "abortType": "{{abort}}", "children": [
                {{condition}},
                { "task": "Act", "name": "A", "ticks": 100 } ] },
            { "task": "Act", "name": "B", "ticks": 100 } ] } }
        """;

    /// <summary>
    /// A watch that covers lower priorities is needed to interrupt B, a later sibling. Self covers
    /// only the branch's own run, and that branch has already failed here.
    /// </summary>
    [Theory]
    [InlineData("None", false)]
    [InlineData("Self", false)]
    [InlineData("LowerPriority", true)]
    [InlineData("Both", true)]
    public void A_condition_that_turns_true_aborts_a_running_lower_priority_action(string abort, bool aborts)
    {
        var tree = Tree(Guarded(abort));
        Frames(2);
        Assert.Equal(2, Trace.Count("B.Update"));
        Assert.Equal(0, Trace.Count("A.Start"));

        int mark = Trace.Lines.Count;
        tree.SetVariableValue("Flag", true);
        Frames(1);
        var lines = Since(mark);
        if (aborts)
        {
            // The end hook of the interrupted action runs before the guarded branch starts, in the same tick.
            Assert.Equal(new[] { "B.End", "A.Start", "A.Update" }, lines.Where(l => l.StartsWith("A.") || l.StartsWith("B.")));
            Frames(2);
            Assert.Equal(2, Trace.Count("B.Update"));
            Assert.Equal(1, Trace.Count("B.End"));
            Assert.Equal(3, Trace.Count("A.Update"));
        }
        else
        {
            // The list is not filtered by name here, so a single line also shows that C was not
            // asked again during the frame.
            Assert.Equal(new[] { "B.Update" }, lines);
            Assert.Equal(0, Trace.Count("B.End"));
        }

        Assert.True(tree.IsRunning);
    }

    [Theory]
    [InlineData("None", false)]
    [InlineData("Self", true)]
    [InlineData("LowerPriority", false)]
    [InlineData("Both", true)]
    public void A_condition_that_turns_false_aborts_its_own_running_branch(string abort, bool aborts)
    {
        // The guarded Sequence is the root itself, so an abort that makes it fail ends the whole
        // tree and shows up in the end event.
        var tree = Tree($$"""
            { "variables": { "Flag": { "type": "Bool", "value": true } },
              "root": { "task": "Sequence", "abortType": "{{abort}}", "children": [
                { "task": "Cond", "name": "C", "value": { "var": "Flag" } },
                { "task": "Act", "name": "A", "ticks": 100 } ] } }
            """);
        var ends = new List<BehaviorStatus>();
        tree.OnBehaviorEnd += (_, s) => ends.Add(s);
        Frames(2);
        Assert.Equal(2, Trace.Count("A.Update"));

        tree.SetVariableValue("Flag", false);
        Frames(1);
        if (aborts)
        {
            Assert.Equal(1, Trace.Count("A.End"));
            Assert.Equal(2, Trace.Count("A.Update"));
            Assert.Equal(new[] { BehaviorStatus.Failure }, ends);
            Assert.Equal(BehaviorStatus.Failure, tree.ExecutionStatus);
        }
        else
        {
            Assert.Equal(0, Trace.Count("A.End"));
            Assert.Equal(3, Trace.Count("A.Update"));
            Assert.Empty(ends);
        }
    }

    [Fact]
    public void Re_evaluation_asks_only_the_update_hook_and_the_abort_uses_its_answer()
    {
        // A condition that needs three updates in a row would never pass if each re-evaluation restarted it.
        var tree = Tree(Guarded("LowerPriority", """{ "task": "Streak", "name": "S", "needed": 3, "value": { "var": "Flag" } }"""));
        // The first frame enters the branch with Flag false, so S starts once, does not pass and
        // leaves B running. With Flag true the next two frames bring the streak to one and two,
        // and the third reaches the needed three.
        Frames(1);
        Assert.Equal(1, Trace.Count("S.Start"));
        tree.SetVariableValue("Flag", true);

        Frames(2);
        Assert.Equal(0, Trace.Count("B.End"));
        Frames(1);
        Assert.Equal(1, Trace.Count("B.End"));
        Assert.Equal(1, Trace.Count("A.Start"));
        // Still one start: entering the branch after the abort does not start S again either.
        Assert.Equal(1, Trace.Count("S.Start"));
    }

    [Fact]
    public void An_inverted_condition_is_re_evaluated_through_its_inverter()
    {
        var tree = Tree(Guarded("LowerPriority", """{ "task": "Inverter", "children": [ { "task": "Cond", "name": "C", "value": { "var": "Flag" } } ] }"""));
        // Set before the first frame, because the inverted condition would pass on false and B
        // would not get to run.
        tree.SetVariableValue("Flag", true);
        Frames(2);
        Assert.Equal(2, Trace.Count("B.Update"));
        tree.SetVariableValue("Flag", false);
        Frames(1);
        Assert.Equal(1, Trace.Count("B.End"));
        Assert.Equal(1, Trace.Count("A.Update"));
    }

    [Fact]
    public void A_lower_priority_abort_re_enters_the_enclosing_branch_without_rerunning_what_already_passed()
    {
        // Pre passes in the first tick, then C fails the inner and outer Sequence and B takes
        // over. The watch sits one level down, yet it has to interrupt B, a child of the outer
        // Selector.
        var tree = Tree("""
            { "variables": { "Flag": { "type": "Bool" } },
              "root": { "task": "Selector", "children": [
                { "task": "Sequence", "children": [
                  { "task": "Act", "name": "Pre" },
                  { "task": "Sequence", "abortType": "LowerPriority", "children": [
                    { "task": "Cond", "name": "C", "value": { "var": "Flag" } },
                    { "task": "Act", "name": "A", "ticks": 100 } ] } ] },
                { "task": "Act", "name": "B", "ticks": 100 } ] } }
            """);
        Frames(2);
        Assert.Equal(1, Trace.Count("Pre.Start"));
        Assert.Equal(2, Trace.Count("B.Update"));

        tree.SetVariableValue("Flag", true);
        Frames(1);
        Assert.Equal(1, Trace.Count("B.End"));
        Assert.Equal(1, Trace.Count("A.Update"));
        Assert.Equal(1, Trace.Count("Pre.Start"));
        Assert.Equal(1, Trace.Count("C.Start"));

        // Back in the guarded branch, turning the flag off again does nothing without a self abort.
        tree.SetVariableValue("Flag", false);
        Frames(1);
        Assert.Equal(2, Trace.Count("A.Update"));
    }

    [Fact]
    public void A_branch_that_is_already_the_running_one_is_not_aborted_by_its_own_lower_priority_watch()
    {
        var tree = Tree(Guarded("LowerPriority"));
        // The condition passes on the first tick, so the watching branch is itself the one
        // running, and a wrong abort would show as A.End.
        tree.SetVariableValue("Flag", true);
        Frames(3);
        Assert.Equal(3, Trace.Count("A.Update"));
        Assert.Equal(0, Trace.Count("A.End"));
        Assert.Equal(0, Trace.Count("B.Start"));
    }
}
