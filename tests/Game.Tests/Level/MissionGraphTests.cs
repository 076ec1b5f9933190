/*
 * Tests the rules by which a mission graph moves on, using small graphs written inline.
 * NodeConditionTests puts a table of node arguments and reports through
 * CommonTools.IsConditionReached. MissionGraphTests turns JSON into linked nodes with Build, picks
 * them out by name, and checks which scene steps a node gives, which successor it chooses and what
 * entering and leaving it does. Stations live on the nodes and change as a test goes on, so each
 * test builds its own graph.
 */
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Game.Battle;
using Nightward.Game.Level;
using Nightward.Tests.Framework;

namespace Nightward.Tests.Level;

public sealed class NodeConditionTests
{
    /// <summary>
    /// Each row holds the condition, the node's own arguments, the reported arguments and the
    /// expected answer. Text is compared by case, so "locked" does not meet "Locked". An
    /// Interactive node with no arguments, or with three, accepts the report whatever it names, and
    /// a value outside the named conditions, such as 42, counts as met.
    /// </summary>
    public static TheoryData<NodeCondition, string[], string[], bool> Cases => new()
    {
        { NodeCondition.AlwaysTrue, null, null, true },
        { NodeCondition.AlwaysFalse, null, new[] { "1" }, false },
        { NodeCondition.PlayerDead, null, new[] { "1" }, false },
        // One node argument names the prop; the report also carries its use count.
        { NodeCondition.Interactive, new[] { "12" }, new[] { "12", "3" }, true },
        { NodeCondition.Interactive, new[] { "12" }, new[] { "13", "3" }, false },
        // Two name the prop and how often it was used before.
        { NodeCondition.Interactive, new[] { "12", "3" }, new[] { "12", "3" }, true },
        { NodeCondition.Interactive, new[] { "12", "2" }, new[] { "12", "3" }, false },
        { NodeCondition.Interactive, null, new[] { "99", "0" }, true },
        { NodeCondition.Interactive, new[] { "1", "2", "3" }, new[] { "9" }, true },
        // Reports shorter than the node's arguments, and nodes short of what the test needs, never meet it.
        { NodeCondition.Interactive, new[] { "12", "3" }, new[] { "12" }, false },
        { NodeCondition.Interactive, new[] { "12" }, null, false },
        { NodeCondition.changeStation, new[] { "7", "Locked" }, new[] { "7", "Locked" }, true },
        { NodeCondition.changeStation, new[] { "7", "Locked" }, new[] { "7", "Off" }, false },
        { NodeCondition.changeStation, new[] { "7", "Locked" }, new[] { "7", "locked" }, false },
        { NodeCondition.changeStation, new[] { "7" }, new[] { "7", "Locked" }, false },
        { (NodeCondition)42, new[] { "7" }, null, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_condition_is_met_as_the_table_says(NodeCondition condition, string[] nodeArgs, string[] report, bool met) =>
        Assert.Equal(met, CommonTools.IsConditionReached(condition, nodeArgs, report));
}

public sealed class MissionGraphTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one starts its own capture
    /// and Dispose ends it.
    /// </summary>
    private readonly LogCapture log = new();

    public void Dispose() => log.Dispose();

    /// <summary>
    /// Takes the node objects separated by commas, without the brackets around them. Linking is a
    /// second pass, since a port may name a node that comes later in the text.
    /// </summary>
    private static List<Node> Build(string nodesJson)
    {
        LevelInfo graph = NodeGraph.FromJson<LevelInfo>("{ \"nodes\": [" + nodesJson + "] }", "test graph");
        var nodes = graph.editorNodes.Select(n => new Node(n, EnterNodeType.Restart)).ToList();
        foreach (Node n in nodes)
        {
            foreach (GraphNode next in n.nodeBase.GetConnectedNodes(NodeBase.OutputPortName))
                n.AddNextNode(((NodeBase)next).RuntimeNode);
        }

        return nodes;
    }

    /// <summary>
    /// Looks at the name in the JSON, not at ToString: the end node named "E" prints as "End".
    /// Single throws if the name is missing or used twice.
    /// </summary>
    private static Node Named(List<Node> nodes, string name) => nodes.Single(n => n.nodeBase.name == name);

    private static string[] Steps(List<IRunTime> steps) => steps.Select(s => s.ToString()).ToArray();

    /// <summary>
    /// Only S has a port, as the scene tests hand LoadScene the whole list and follow no links. A
    /// and B differ in loading one scene or two; X and Y share C2Easy1, which one loads and the
    /// other unloads.
    /// </summary>
    private const string Scenes = """
        { "kind": "StartNode", "name": "S", "ports": { "outputPort": [ { "node": "A", "port": "inputPort" } ] } },
        { "kind": "NewNode", "name": "A", "nodeScene": ["C2Easy"], "unloadScene": ["C2StartRoom"] },
        { "kind": "NewNode", "name": "B", "nodeScene": ["C2Easy1", "C2Easy2"], "unloadScene": ["C2StartRoom"] },
        { "kind": "NewNode", "name": "X", "nodeScene": ["C2Easy1", "C2Easy2"] },
        { "kind": "NewNode", "name": "Y", "nodeScene": ["None", "C2Easy3"], "unloadScene": ["C2Easy1", "C2Easy4"] }
        """;

    [Fact]
    public void A_first_load_that_leaves_one_scene_replaces_all_others_and_nothing_more_is_done()
    {
        var nodes = Build(Scenes);
        Assert.Equal(new[] { "Single C2Easy" }, Steps(Named(nodes, "A").LoadScene(nodes, EnterNodeType.Restart, true, 1)));
        // Entered as the next node, the same list loads on top and unloads.
        Assert.Equal(new[] { "Additive C2Easy", "Unload C2StartRoom" }, Steps(Named(nodes, "A").LoadScene(nodes, EnterNodeType.NextNode, false, 1)));
        // Two scenes to load rule out a Single load even on a restart, so both go on top and the
        // unload step is still needed.
        Assert.Equal(new[] { "Additive C2Easy1", "Additive C2Easy2", "Unload C2StartRoom" }, Steps(Named(nodes, "B").LoadScene(nodes, EnterNodeType.Restart, true, 1)));
    }

    [Fact]
    public void A_restored_battle_loads_what_the_reached_nodes_loaded_less_what_they_unloaded()
    {
        var nodes = Build(Scenes);
        // The stations are set by hand because they decide which nodes count towards the restored
        // scenes.
        Named(nodes, "X").station = CommonStation.Complete;
        Named(nodes, "Y").station = CommonStation.Running;
        // A is Locked and B never reached: neither counts. X loads Easy1 and Easy2, Y takes Easy1 back off the
        // load list and keeps Easy4 to unload; its None entry is skipped.
        Assert.Equal(
            new[] { "Additive C2Easy2", "Additive C2Easy3", "Unload C2Easy4" },
            Steps(Named(nodes, "Y").LoadScene(nodes, EnterNodeType.FromSave, true, 1)));
    }

    [Fact]
    public void Successors_are_taken_in_port_order_by_their_own_condition()
    {
        var nodes = Build("""
            { "kind": "NewNode", "name": "A", "ports": { "outputPort": [ { "node": "E", "port": "inputPort" }, { "node": "B", "port": "inputPort" }, { "node": "C", "port": "inputPort" } ] } },
            { "kind": "EndNode", "name": "E", "enterCondition": "AlwaysTrue" },
            { "kind": "NewNode", "name": "B", "enterCondition": "Interactive", "argsEnter": ["105"] },
            { "kind": "NewNode", "name": "C", "enterCondition": "Interactive" },
            { "kind": "NewNode", "name": "D" }
            """);
        Node a = Named(nodes, "A");
        Assert.Equal(new[] { "End", "B", "C" }, a.nextNode.Select(n => n.ToString()));
        // B and C would both accept this report; B wins because its port entry comes first. E
        // stands before them but is passed over, as its condition is AlwaysTrue and Interactive
        // was asked for.
        Assert.Equal("B", a.TryGetNextNode(false, NodeCondition.Interactive, new[] { "105", "0" })?.ToString());
        // 106 is not B's 105, so the search goes on to C, which names no prop and takes any.
        Assert.Equal("C", a.TryGetNextNode(false, NodeCondition.Interactive, new[] { "106", "0" })?.ToString());
        Assert.Equal("End", a.TryGetNextNode(false, NodeCondition.AlwaysTrue, null)?.ToString());
        Assert.Null(a.TryGetNextNode(false, NodeCondition.changeStation, new[] { "1", "Off" }));
        // With true as the first argument, the condition that found no successor just above now
        // yields the first one in port order.
        Assert.Equal("End", a.TryGetNextNode(true, NodeCondition.changeStation, null)?.ToString());
        // A node that leads nowhere says so and stays.
        Assert.Null(Named(nodes, "D").TryGetNextNode(false, NodeCondition.AlwaysTrue, null));
        // A node whose successors do not match also returns null, so the log line is what shows
        // that the dead end was reported.
        Assert.Contains(log.Lines, l => l.Text == Node.NoNextNodeLog);
    }

    [Fact]
    public void Entering_and_leaving_a_node_raise_its_events_and_give_its_process_steps()
    {
        var nodes = Build("""
            { "kind": "StartNode", "name": "S" },
            { "kind": "NewNode", "name": "A", "eventSendOnEnter": [3001, 3002], "eventSendOnEnd": [3003],
              "nodeEnterProcesses": [ { "process": "ResultUI", "args": "1" }, { "process": "None" } ],
              "nodeExitProcesses": [ { "process": "PlayAnimator", "args": "8" } ] },
            { "kind": "NewNode", "name": "B" }
            """);
        var heard = new List<(uint id, object sender)>();
        // Held in a variable so that the finally block can unregister this same delegate.
        Action<uint, string, IEventCallback> listen = (id, _, sender) => heard.Add((id, sender));
        EventCenter.Register(EventID.SenderKey, listen);
        // EventCenter is shared by the whole process, so the listener must come off even when an
        // assertion fails, or it would go on recording events raised by other tests.
        try
        {
            Node a = Named(nodes, "A");
            // A lists two enter processes but gives one step, because the "None" entry yields
            // nothing.
            Assert.Single(a.OnEnter(EnterNodeType.NextNode));
            Assert.Equal(CommonStation.Running, a.station);
            Assert.Single(a.OnExit());
            Assert.Equal(CommonStation.Complete, a.station);
            // Events come in list order, those for entering before the one for leaving.
            Assert.Equal(new uint[] { 3001, 3002, 3003 }, heard.Select(h => h.id));
            Assert.All(heard, h => Assert.Same(a, h.sender));

            // Restored, a node plays on but neither raises its events nor runs its processes again.
            heard.Clear();
            Assert.Null(Named(nodes, "A").OnEnter(EnterNodeType.FromSave));
            Assert.Empty(heard);
            // A node without processes gives an empty list, whereas the restored node above gives
            // null, so a caller has to handle both.
            Assert.Empty(Named(nodes, "B").OnEnter(EnterNodeType.NextNode));

            // The start node takes no part in play: entering and leaving it both give null, its
            // station stays Locked and it has no key.
            Node start = Named(nodes, "S");
            Assert.Null(start.OnEnter(EnterNodeType.Restart));
            Assert.Null(start.OnExit());
            Assert.Equal(CommonStation.Locked, start.station);
            Assert.Null(start.key);
        }
        finally
        {
            EventCenter.UnRegister(EventID.SenderKey, listen);
        }
    }
}
