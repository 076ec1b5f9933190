/*
 * Checks how JSON tree assets become task objects, and what is logged when they cannot.
 * TreeAssetTests builds assets from strings and covers field binding, separate state per tree,
 * binding faults and copies. TreeContentTests writes real files to a temporary content root,
 * starts a headless engine on it and loads them by path, which takes a few frames to complete.
 * Both read the shared Trace to see which tasks ran and a captured list of error lines to see what
 * was reported.
 */
using System.Numerics;

namespace Nightward.Engine.Tests.BehaviourTrees;

public sealed class TreeAssetTests : TreeTest
{
    /// <summary>
    /// The extra fields are spliced in directly after the name, so the text passed in has to begin
    /// with a comma. Count and Range are declared for the cases that bind a field to a variable.
    /// </summary>
    private static string OneTask(string fields, string task = "Fields") => $$"""
        { "variables": { "Count": { "type": "Int" }, "Range": { "type": "Float", "value": 4 } },
          "root": { "task": "Sequence", "children": [ { "task": "{{task}}", "name": "Probe"{{fields}} } ] } }
        """;

    [Fact]
    public void Fields_are_bound_by_name_from_the_asset()
    {
        var tree = Tree(OneTask("""
            , "speed": 2.5, "count": 3, "label": "door", "loud": true, "offset": [1, 2, 3], "gait": "Run",
              "codes": [4, 5], "weights": [0.5, 1.5], "stride": { "length": 0.7, "beats": [1, 2] },
              "range": { "var": "Range" }, "target": [0, 0, 9]
            """));
        Frames(1);
        var f = tree.FindTask<Fields>();
        Assert.Equal("Probe", f.Name);
        Assert.Equal((2.5f, 3, "door", true, new Vector3(1, 2, 3), Gait.Run), (f.speed, f.count, f.label, f.loud, f.offset, f.gait));
        Assert.Equal(new[] { 4, 5 }, f.codes);
        Assert.Equal(new[] { 0.5f, 1.5f }, f.weights);
        Assert.Equal(new[] { 1, 2 }, f.stride.beats);
        // A field bound with "var" holds the tree's own variable object and not a copy, so a later
        // write to the variable is seen by the task.
        Assert.Same(tree.GetVariable("Range"), f.range);
        Assert.Equal(4f, f.range.Value);
        Assert.Equal(new Vector3(0, 0, 9), f.target.Value);
        // The asset does not mention shout, yet the field must not be left null.
        Assert.NotNull(f.shout);
        Assert.Same(f, tree.FindTaskWithName("Probe"));
    }

    [Fact]
    public void Trees_on_two_objects_share_the_asset_but_not_task_state()
    {
        var asset = Asset(OneTask(""", "codes": [1], "target": [1, 1, 1]"""));
        var a = Tree(asset);
        var b = Tree(asset);
        Frames(1);
        var fa = a.FindTask<Fields>();
        var fb = b.FindTask<Fields>();
        // Changing the list and the shared value in place would show up in the other tree if
        // binding handed both the same objects.
        fa.codes.Add(2);
        fa.target.Value = Vector3.Zero;
        Assert.Equal(new[] { 1 }, fb.codes);
        Assert.Equal(Vector3.One, fb.target.Value);
        Assert.NotSame(a.GetVariable("Range"), b.GetVariable("Range"));
    }

    /// <summary>
    /// Each row holds a label, the faulty JSON and the fragments its error line must contain. The
    /// task at fault is named Probe in each row, because the test looks for that name. A fragment
    /// that ends in a quoted value keeps a space before the closing quotes, since a fourth quote in
    /// a row would not compile.
    /// </summary>
    public static TheoryData<string, string, string[]> BindingFaults => new()
    {
        { "float given text", OneTask(""", "speed": "fast" """), new[] { "field \"speed\"", "Single" } },
        { "unknown field", OneTask(""", "sped": 2"""), new[] { "field \"sped\"", "has no such field" } },
        { "undeclared variable", OneTask(""", "range": { "var": "Reach" }"""), new[] { "field \"range\"", "\"Reach\"" } },
        { "variable of another kind", OneTask(""", "range": { "var": "Count" }"""), new[] { "field \"range\"", "SharedInt" } },
        { "variable on a plain field", OneTask(""", "speed": { "var": "Range" }"""), new[] { "field \"speed\"", "only shared fields" } },
        { "bad enum name", OneTask(""", "gait": "Crawl" """), new[] { "field \"gait\"", "Crawl" } },
        { "vector of two numbers", OneTask(""", "offset": [1, 2]"""), new[] { "field \"offset\"", "Vector3" } },
        { "children on a leaf", OneTask(""", "children": []"""), new[] { "takes no children" } },
        { "abort type on a parallel", """{ "root": { "task": "Parallel", "name": "Probe", "abortType": "Self", "children": [ { "task": "Act" } ] } }""", new[] { "field \"abortType\"" } },
        { "decorator with two children", """{ "root": { "task": "Inverter", "name": "Probe", "children": [ { "task": "Act" }, { "task": "Act" } ] } }""", new[] { "exactly one child" } },
        { "composite without children", """{ "root": { "task": "Selector", "name": "Probe" } }""", new[] { "at least 1 child" } },
    };

    [Theory]
    [MemberData(nameof(BindingFaults))]
    public void A_binding_fault_names_the_asset_the_task_and_the_field(string fault, string json, string[] fragments)
    {
        // A fault yields null instead of a half-bound asset, and exactly one error line.
        Assert.Null(ExternalBehavior.FromJson(json, "BT/Faulty.asset"));
        var line = Assert.Single(Errors);
        Assert.Contains("BT/Faulty.asset", line);
        Assert.Contains("\"Probe\"", line);
        foreach (var f in fragments)
            Assert.Contains(f, line);
        Assert.False(string.IsNullOrEmpty(fault));
    }

    [Fact]
    public void A_global_variable_of_another_kind_is_logged_and_the_tree_does_not_start()
    {
        // The global holds text before the tree exists, so the value field of Cond meets a
        // variable of the wrong kind. A single error over two frames shows that the failed start
        // is not reported again each frame.
        GlobalVariables.Instance.SetVariableValue("Mood", "calm");
        var tree = Tree("""{ "root": { "task": "Cond", "name": "C", "value": { "global": "Mood" } } }""");
        Frames(2);
        Assert.False(tree.IsRunning);
        var line = Assert.Single(Errors);
        Assert.Contains("Tests/Tree.asset", line);
        Assert.Contains("\"Cond\"", line);
        Assert.Contains("field \"value\"", line);
        Assert.Equal(0, Trace.Count("C.Update"));
    }

    [Fact]
    public void A_tree_asset_copy_keeps_the_tree_and_takes_the_copy_suffix()
    {
        var asset = Asset("""{ "description": "walks", "root": { "task": "Act", "name": "A", "ticks": 100 } }""", "BT/Walk.asset");
        var copy = EngineObject.Instantiate(asset);
        // The name comes from the path without folder and extension: BT/Walk.asset gives Walk, and
        // the copy adds the suffix.
        Assert.Equal("Walk(Clone)", copy.name);
        Assert.Equal("walks", copy.description);
        Assert.NotEqual(asset.GetInstanceID(), copy.GetInstanceID());
        var tree = Tree(copy);
        Frames(1);
        Assert.True(tree.IsRunning);
        Assert.Equal(1, Trace.Count("A.Update"));
    }

    [Fact]
    public void An_instantiated_object_runs_its_own_tree()
    {
        var original = Tree(Asset("""{ "root": { "task": "Act", "name": "A", "ticks": 100 } }"""), t => t.RestartWhenComplete = true);
        Frames(1);
        var clone = EngineObject.Instantiate(original.gameObject).GetComponent<BehaviorTree>();
        Frames(1);
        Assert.True(clone.RestartWhenComplete);
        Assert.Same(original.ExternalBehavior, clone.ExternalBehavior);
        Assert.NotSame(original.FindTask<Act>(), clone.FindTask<Act>());
        // The original ran one frame before the copy was made and one after, so it has two
        // updates. The clone has one, which shows that it starts its own run and does not inherit
        // progress.
        Assert.Equal(2, original.FindTask<Act>().Updates);
        Assert.Equal(1, clone.FindTask<Act>().Updates);
    }
}

/// <summary>Trees read from content files through the asset loader and prefabs.</summary>
public sealed class TreeContentTests : IDisposable
{
    /// <summary>
    /// A fresh name for each instance keeps tests from seeing each other's files, as xUnit creates
    /// a new instance per test.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "nightward-bt-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> errors = new();
    private readonly Action<LogLevel, string> capture;
    private readonly EngineHost engine;

    /// <summary>
    /// The JSON names tasks by text, so Act has to be registered before an asset that uses it is
    /// read. A static constructor does this once for the type, ahead of the first instance.
    /// </summary>
    static TreeContentTests()
    {
        TaskRegistry.Register<Act>();
    }

    public TreeContentTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "Bundles", "BT"));
        Directory.CreateDirectory(Path.Combine(root, "Bundles", "Agents"));
        File.WriteAllText(Path.Combine(root, "Bundles", "BT", "Walk.asset"), """{ "root": { "task": "Act", "name": "Walk", "ticks": 100 } }""");
        File.WriteAllText(Path.Combine(root, "Bundles", "BT", "Broken.asset"),
            """{ "root": { "task": "Sequence", "children": [ { "task": "Act" }, { "task": "Teleport", "name": "Jump" } ] } }""");
        File.WriteAllText(Path.Combine(root, "Bundles", "Agents", "Walker.prefab"), """
            { "root": { "name": "Walker", "components": [ { "type": "BehaviorTree", "fields": {
                "externalBehavior": { "asset": "BT/Walk.asset" }, "pauseWhenDisabled": true } } ] } }
            """);
        // Kept in a field so that Dispose can unsubscribe the very same delegate from the static
        // event.
        capture = (level, text) =>
        {
            if (level == LogLevel.Error)
                errors.Add(text);
        };
        Log.MessageLogged += capture;
        Log.ConsoleEnabled = false;
        Trace.Lines.Clear();
        // Created last, when the content files exist and the log handler is already in place to
        // catch errors raised during start-up.
        engine = EngineHost.CreateHeadless(new EngineOptions { Clock = new ManualFrameClock(0.1f), ContentRoot = root, DataPath = Path.Combine(root, "data") });
    }

    /// <summary>
    /// The engine goes first, while its content root and data path still exist and errors are still
    /// captured. The log settings are static, so leaving them changed would affect later tests.
    /// </summary>
    public void Dispose()
    {
        engine.Dispose();
        Log.MessageLogged -= capture;
        Log.ConsoleEnabled = true;
        Directory.Delete(root, recursive: true);
    }

    [Fact]
    public void An_unknown_task_name_is_logged_with_the_asset_and_the_asset_does_not_load()
    {
        var handle = Assets.LoadAsync<ExternalBehavior>("BT/Broken.asset");
        engine.RunFrame();
        engine.RunFrame();
        Assert.Equal(AssetStatus.Failed, handle.Status);
        Assert.Null(handle.Result);
        var line = Assert.Single(errors);
        Assert.Contains("BT/Broken.asset", line);
        Assert.Contains("unknown task \"Teleport\"", line);
        // The path counts children from zero: Act is root/0 and Teleport is root/1.
        Assert.Contains("root/1", line);

        var tree = new GameObject("Agent").AddComponent<BehaviorTree>();
        // The failed handle's result is null, and enabling a tree without an asset must do nothing
        // rather than throw. The valid Act ahead of Teleport must not run either.
        tree.ExternalBehavior = handle.Result;
        tree.EnableBehavior();
        engine.RunFrame();
        Assert.False(tree.IsRunning);
        Assert.Equal(0, Trace.Count("Act.Start"));
    }

    [Fact]
    public void A_prefab_with_a_tree_component_loads_its_tree_asset_and_runs_it()
    {
        var handle = Assets.LoadAsync<GameObject>("Agents/Walker.prefab");
        engine.RunFrame();
        engine.RunFrame();
        Assert.Equal(AssetStatus.Succeeded, handle.Status);
        var walker = EngineObject.Instantiate(handle.Result);
        engine.RunFrame();
        engine.RunFrame();
        var tree = walker.GetComponent<BehaviorTree>();
        Assert.True(tree.PauseWhenDisabled);
        Assert.Equal("Walk", tree.ExternalBehavior.name);
        // Two frames after instantiation give two updates, so the tree starts by itself in the
        // first one. The exact count also shows that the loaded prefab object does not tick a tree
        // of its own.
        Assert.Equal(2, Trace.Count("Walk.Update"));
        Assert.Empty(errors);
    }
}
