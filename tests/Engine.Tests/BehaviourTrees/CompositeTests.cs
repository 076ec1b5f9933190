/*
 * Checks the results of composite and decorator tasks, and that ticking them allocates no memory
 * once warmed up. Small trees are built from JSON with Act children whose outcome and duration are
 * set by fields, and the shared Trace tells which children started. An Act with ticks N finishes
 * on update N + 1, so the default one finishes in the tick that starts it.
 */
namespace Nightward.Engine.Tests.BehaviourTrees;

public sealed class CompositeTests : TreeTest
{
    /// <summary>
    /// Each row gives a root task, the status the tree must end with and the started children, one
    /// entry per start. With count 5, endOnFailure and flipOnRun 2, the child succeeds once, fails
    /// on its second run and stops the Repeater there, hence "A A". In the failing Parallel, B ends
    /// on its second update and A is cut short.
    /// </summary>
    [Theory]
    [InlineData("""{ "task": "Sequence", "children": [ { "task": "Act", "name": "A" }, { "task": "Act", "name": "B", "result": "Failure" }, { "task": "Act", "name": "C" } ] }""", BehaviorStatus.Failure, "A B")]
    [InlineData("""{ "task": "Selector", "children": [ { "task": "Act", "name": "A", "result": "Failure" }, { "task": "Act", "name": "B" }, { "task": "Act", "name": "C" } ] }""", BehaviorStatus.Success, "A B")]
    [InlineData("""{ "task": "Parallel", "children": [ { "task": "Act", "name": "A", "ticks": 1 }, { "task": "Act", "name": "B", "ticks": 3 } ] }""", BehaviorStatus.Success, "A B")]
    [InlineData("""{ "task": "Parallel", "children": [ { "task": "Act", "name": "A", "ticks": 9 }, { "task": "Act", "name": "B", "ticks": 1, "result": "Failure" } ] }""", BehaviorStatus.Failure, "A B")]
    [InlineData("""{ "task": "Inverter", "children": [ { "task": "Act", "name": "A" } ] }""", BehaviorStatus.Failure, "A")]
    [InlineData("""{ "task": "ReturnFailure", "children": [ { "task": "Act", "name": "A" } ] }""", BehaviorStatus.Failure, "A")]
    [InlineData("""{ "task": "ReturnSuccess", "children": [ { "task": "Act", "name": "A", "result": "Failure" } ] }""", BehaviorStatus.Success, "A")]
    [InlineData("""{ "task": "Repeater", "count": 3, "children": [ { "task": "Act", "name": "A" } ] }""", BehaviorStatus.Success, "A A A")]
    [InlineData("""{ "task": "Repeater", "count": 5, "endOnFailure": true, "children": [ { "task": "Act", "name": "A", "flipOnRun": 2 } ] }""", BehaviorStatus.Failure, "A A")]
    [InlineData("""{ "task": "UntilSuccess", "children": [ { "task": "Act", "name": "A", "result": "Failure", "flipOnRun": 3 } ] }""", BehaviorStatus.Success, "A A A")]
    [InlineData("""{ "task": "UntilFailure", "children": [ { "task": "Act", "name": "A", "flipOnRun": 2 } ] }""", BehaviorStatus.Success, "A A")]
    [InlineData("""{ "task": "RandomSelector", "seed": 7, "children": [ { "task": "Act", "name": "A", "result": "Failure" }, { "task": "Act", "name": "B", "result": "Failure" } ] }""", BehaviorStatus.Failure, "A B")]
    [InlineData("""{ "task": "Sequence", "children": [ { "task": "Wait", "waitTime": 0.25 }, { "task": "Act", "name": "A" } ] }""", BehaviorStatus.Success, "A")]
    public void Composites_and_decorators_give_their_results(string root, BehaviorStatus expected, string starts)
    {
        var tree = Tree("{ \"root\": " + root + " }");
        var ends = new List<BehaviorStatus>();
        tree.OnBehaviorEnd += (_, s) => ends.Add(s);
        Frames(8);
        Assert.Equal(new[] { expected }, ends);
        // Cutting six characters removes ".Start", so "A.Start" becomes "A". Sorting makes the
        // random selector's row independent of its seed, which means this test checks which
        // children started and how often, not their order.
        var started = Trace.Lines.Where(l => l.EndsWith(".Start")).Select(l => l[..^6]).OrderBy(n => n);
        Assert.Equal(starts, string.Join(" ", started));
        // Nothing is left running once the root has ended.
        Assert.Equal(Trace.Lines.Count(l => l.EndsWith(".Start")), Trace.Lines.Count(l => l.EndsWith(".End")));
    }

    [Fact]
    public void A_random_selector_with_a_seed_tries_every_child_once_in_a_fixed_order()
    {
        // Every child fails, because a success would end the selector before it had tried the
        // rest.
        const string json = """
            { "root": { "task": "RandomSelector", "seed": 11, "children": [
              { "task": "Act", "name": "A", "result": "Failure" }, { "task": "Act", "name": "B", "result": "Failure" },
              { "task": "Act", "name": "C", "result": "Failure" }, { "task": "Act", "name": "D", "result": "Failure" } ] } }
            """;
        Tree(json);
        Frames(1);
        var first = Trace.Lines.Where(l => l.EndsWith(".Start")).ToList();
        // The first tree has ended by now, so the lines that follow come from the second tree
        // alone.
        Trace.Lines.Clear();
        Tree(json);
        Frames(1);
        Assert.Equal(first, Trace.Lines.Where(l => l.EndsWith(".Start")));
        Assert.Equal(4, first.Distinct().Count());
    }

    [Fact]
    public void A_wait_does_not_count_time_spent_paused()
    {
        var tree = Tree("""{ "root": { "task": "Sequence", "children": [ { "task": "Wait", "waitTime": 0.45 }, { "task": "Act", "name": "A", "ticks": 100 } ] } }""");
        Frames(2);
        tree.DisableBehavior(pause: true);
        Frames(10);
        tree.EnableBehavior();
        Frames(2);
        // Four running frames are too few for the wait, and seven are enough. Had the ten paused
        // frames counted, A would already have started here.
        Assert.Equal(0, Trace.Count("A.Start"));
        Frames(3);
        Assert.Equal(1, Trace.Count("A.Start"));
    }

    [Fact]
    public void Steady_ticks_allocate_nothing()
    {
        // The endless Repeater keeps the tree from finishing, while the Flag changes, short waits
        // and child restarts exercise aborts and re-entry as well as plain ticks.
        var asset = Asset("""
            { "variables": { "Flag": { "type": "Bool" } },
              "root": { "task": "Repeater", "repeatForever": true, "children": [
                { "task": "Selector", "children": [
                  { "task": "Sequence", "abortType": "LowerPriority", "children": [
                    { "task": "Cond", "value": { "var": "Flag" } }, { "task": "Wait", "waitTime": 0.3 } ] },
                  { "task": "Parallel", "children": [
                    { "task": "Wait", "waitTime": 0.2 }, { "task": "Inverter", "children": [ { "task": "Act", "ticks": 1, "result": "Failure" } ] } ] } ] } ] } }
            """);
        var trees = new List<BehaviorTree>();
        for (int i = 0; i < 20; i++)
            trees.Add(Tree(asset));
        Frames(10);
        // Recording trace lines would itself allocate. The loop below then takes the trees through
        // both Flag values before the measurement, so first-use work is not counted.
        Trace.On = false;
        for (int i = 0; i < 10; i++)
        {
            foreach (var t in trees)
                t.GetVariable("Flag").SetValue(i % 3 == 0);
            Frames(3);
        }

        Trace.Lines.Clear();
        Assert.Equal(0, Allocations.Steady(() =>
        {
            for (int i = 0; i < 30; i++)
            {
                if (i % 5 == 0)
                {
                    // The typed Value takes the bool without boxing it, which would count as an
                    // allocation. Flag is true from i = 0, 10 and 20 and false from 5, 15 and 25.
                    foreach (var t in trees)
                        ((SharedBool)t.GetVariable("Flag")).Value = i % 10 == 0;
                }

                Engine.RunFrame();
            }
        }));
        // Idle trees would also allocate nothing, so these checks make sure that the trees still
        // run and that an Act was really updated.
        Assert.All(trees, t => Assert.True(t.IsRunning));
        Assert.True(trees[0].FindTask<Act>().Updates > 10);
    }
}
