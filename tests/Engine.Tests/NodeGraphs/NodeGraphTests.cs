/*
 * Tests how node graphs are read from JSON, both from text and through asset loading. The small
 * graph and node classes at the top stand for a game's own types; the static constructor registers
 * the node classes under the kind names used in the JSON, which has to happen before any graph is
 * read. Most tests pass a text through Read and then look at nodes, connections and the collected
 * errors and warnings. Broken input is expected to cost as little as possible: a field, a link or
 * a node, and the whole graph only when the text has no usable shape.
 */
using System.Numerics;

namespace Nightward.Engine.Tests.NodeGraphs;

/// <summary>
/// Its public fields are filled from the JSON keys of the same name, next to the node list.
/// </summary>
public sealed class MissionGraph : NodeGraph
{
    public uint levelID;
    public Vector3 bronPoint;
    public string[] textOnDie;
}

/// <summary>
/// The fields share their names with the ports in the JSON, but the tests reach connections through
/// GetPort and GetConnectedNodes, not through these integers.
/// </summary>
public class StepNode : GraphNode
{
    public int inputPort;
    public int outputPort;
}

public sealed class BeginNode : StepNode
{
}

public sealed class RoomNode : StepNode
{
    public string bgm;
    public float farCamera;
    public uint[] eventSendOnEnter;
}

public sealed class FinishNode : StepNode
{
    public int enterCondition;
}

public sealed class NodeGraphTests : EngineTest
{
    private readonly List<string> warnings = new();
    private readonly Action<LogLevel, string> capture;

    /// <summary>
    /// The kind in the JSON is the registered name, not the class name: "NewNode" creates a
    /// RoomNode. A static constructor runs once for the type, whereas the instance constructor runs
    /// again for each test.
    /// </summary>
    static NodeGraphTests()
    {
        NodeTypeRegistry.Register<BeginNode>("StartNode");
        NodeTypeRegistry.Register<RoomNode>("NewNode");
        NodeTypeRegistry.Register<FinishNode>("EndNode");
    }

    public NodeGraphTests()
    {
        capture = (level, text) =>
        {
            if (level == LogLevel.Warning)
                warnings.Add(text);
        };
        Log.MessageLogged += capture;
    }

    public override void Dispose()
    {
        // The same delegate that was subscribed has to be removed, or the log would go on calling
        // into a finished test.
        Log.MessageLogged -= capture;
        base.Dispose();
    }

    /// <summary>
    /// Links run from an output port to the far node's inputPort, and the far node is given by
    /// name, so it may come later in the list.
    /// </summary>
    private static string Link(string node) => "{ \"node\": \"" + node + "\", \"port\": \"inputPort\" }";

    // The start fans out in an order unlike the node list; "Hall" points forward to "Exit".
    private static readonly string Mission = """
        { "levelID": 7, "bronPoint": [1, 0, 2], "textOnDie": ["run", "hide"],
          "nodes": [
            { "kind": "StartNode", "name": "Start", "ports": { "outputPort": [ LINK_C, LINK_A, LINK_B ] } },
            { "kind": "NewNode", "name": "A", "bgm": "night", "farCamera": 40, "eventSendOnEnter": [3001, 3002],
              "ports": { "inputPort": [], "outputPort": [ LINK_EXIT ] } },
            { "kind": "NewNode", "name": "B" },
            { "kind": "NewNode", "name": "C", "ports": { "outputPort": [ LINK_B, LINK_EXIT ] } },
            { "kind": "EndNode", "name": "Exit", "enterCondition": 3 } ] }
        """.Replace("LINK_C", Link("C")).Replace("LINK_A", Link("A")).Replace("LINK_B", Link("B")).Replace("LINK_EXIT", Link("Exit"));

    private static MissionGraph Read(string json)
    {
        // The path serves as the label that log lines carry; nothing is loaded from it here.
        var g = NodeGraph.FromJson<MissionGraph>(json, "LevelData/7.asset");
        Assert.NotNull(g);
        return g;
    }

    private static string[] Names(IEnumerable<GraphNode> nodes) => nodes.Select(n => n.name).ToArray();

    [Fact]
    public void The_graph_keeps_its_fields_the_node_list_order_and_each_node_kind_with_its_fields()
    {
        var g = Read(Mission);
        Assert.Equal((7u, new Vector3(1, 0, 2)), (g.levelID, g.bronPoint));
        Assert.Equal(new[] { "run", "hide" }, g.textOnDie);
        // The nodes keep the order of the file, although Start links to C before A and B.
        Assert.Equal(new[] { "Start", "A", "B", "C", "Exit" }, Names(g.nodes));
        Assert.IsType<BeginNode>(g.nodes[0]);
        var a = Assert.IsType<RoomNode>(g.FindNode("A"));
        Assert.Equal(("NewNode", "night", 40f), (a.kind, a.bgm, a.farCamera));
        Assert.Equal(new uint[] { 3001, 3002 }, a.eventSendOnEnter);
        Assert.Equal(3, Assert.IsType<FinishNode>(g.nodes[4]).enterCondition);
        Assert.Same(g, a.graph);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Connections_keep_the_order_the_port_lists_them_and_the_far_ends_see_them_back()
    {
        var g = Read(Mission);
        var start = g.nodes[0];
        Assert.Equal(new[] { "C", "A", "B" }, Names(start.GetConnectedNodes("outputPort")));
        var port = start.GetPort("outputPort");
        Assert.Equal(new[] { "C.inputPort", "A.inputPort", "B.inputPort" }, port.GetConnections().Select(p => p.ToString()));
        // Connection gives the first of a port's links, here the one to C. C lists no inputPort of
        // its own in the JSON; the port exists because Start links to it.
        Assert.Same(g.FindNode("C").GetPort("inputPort"), port.Connection);
        // Incoming links follow the order in which the nodes that hold them are listed: A comes
        // before C, and for B, Start comes before C.
        Assert.Equal(new[] { "A", "C" }, Names(g.FindNode("Exit").GetConnectedNodes("inputPort")));
        Assert.Equal(new[] { "Start", "C" }, Names(g.FindNode("B").GetConnectedNodes("inputPort")));
        Assert.True(g.FindNode("B").GetPort("inputPort").IsConnectedTo(port));
        // B has neither ports in the JSON nor a link to its outputPort. Asking for connected nodes
        // then gives an empty list, while asking for the port itself gives null.
        Assert.Empty(g.FindNode("B").GetConnectedNodes("outputPort"));
        Assert.Null(g.FindNode("B").GetPort("outputPort"));
    }

    [Fact]
    public void An_unknown_node_kind_is_logged_and_skipped_and_links_to_it_are_dropped()
    {
        var g = Read($$"""
            { "nodes": [
                { "kind": "StartNode", "name": "Start", "ports": { "outputPort": [ {{Link("Ghost")}}, {{Link("Room")}} ] } },
                { "kind": "PortalNode", "name": "Ghost" },
                { "kind": "NewNode", "name": "Room" } ] }
            """);
        Assert.Equal(new[] { "Start", "Room" }, Names(g.nodes));
        Assert.Equal(new[] { "Room" }, Names(g.nodes[0].GetConnectedNodes("outputPort")));
        // One error is for the unknown kind and one for the link that pointed to the skipped node.
        // The link to Room, listed after it, survives.
        Assert.Equal(2, Errors.Count);
        Assert.Contains(Errors, e => e.Contains("LevelData/7.asset") && e.Contains("unknown node kind \"PortalNode\""));
        Assert.Contains(Errors, e => e.Contains("\"Ghost\"") && e.Contains("dropped"));
    }

    /// <summary>
    /// The cases are a target that does not exist, a link without a port and a link that is a bare
    /// string. Each stands before a good link, so the test also shows that reading goes on after
    /// the bad entry.
    /// </summary>
    [Theory]
    [InlineData("{ \"node\": \"Nowhere\", \"port\": \"inputPort\" }", "connection to \"Nowhere\"")]
    [InlineData("{ \"node\": \"Room\" }", "a connection is")]
    [InlineData("\"Room\"", "a connection is")]
    public void A_broken_connection_is_logged_and_dropped_and_the_rest_stay(string broken, string expected)
    {
        var g = Read($$"""
            { "nodes": [
                { "kind": "StartNode", "name": "Start", "ports": { "outputPort": [ {{broken}}, {{Link("Room")}} ] } },
                { "kind": "NewNode", "name": "Room" } ] }
            """);
        Assert.Equal(new[] { "Room" }, Names(g.nodes[0].GetConnectedNodes("outputPort")));
        var line = Assert.Single(Errors);
        Assert.Contains("node 0 \"Start\"", line);
        Assert.Contains(expected, line);
    }

    [Fact]
    public void A_bad_field_value_costs_only_that_field_and_unknown_fields_are_warned_about()
    {
        var g = Read("""
            { "nodes": [ { "kind": "NewNode", "name": "Room", "farCamera": "far", "bgm": "rain", "title": "editor only" } ] }
            """);
        var room = Assert.IsType<RoomNode>(Assert.Single(g.nodes));
        // The text "far" cannot become a number, so farCamera keeps its default of 0, and bgm,
        // which comes after it, is still read. The unknown "title" gives a warning, not an error.
        Assert.Equal((0f, "rain"), (room.farCamera, room.bgm));
        Assert.Contains(Errors, e => e.Contains("farCamera"));
        Assert.Contains(warnings, w => w.Contains("\"title\""));
    }

    /// <summary>
    /// An array at the top, a node list that is a number and a text that breaks off all return null
    /// and log the asset's name; no exception reaches the caller.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]")]
    [InlineData("{ \"nodes\": 3 }")]
    [InlineData("{ \"nodes\": [ ")]
    public void Text_that_is_no_graph_gives_none_with_a_line(string json)
    {
        Assert.Null(NodeGraph.FromJson<MissionGraph>(json, "LevelData/9.asset"));
        Assert.Contains(Errors, e => e.Contains("LevelData/9.asset"));
    }

    [Fact]
    public void Graphs_and_plain_data_records_load_through_assets()
    {
        // A fresh GUID in the folder name keeps runs from meeting each other's files.
        var root = Path.Combine(Path.GetTempPath(), "nightward-graph-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Bundles", "LevelData"));
        Directory.CreateDirectory(Path.Combine(root, "Bundles", "Config"));
        File.WriteAllText(Path.Combine(root, "Bundles", "LevelData", "7.asset"), Mission);
        File.WriteAllText(Path.Combine(root, "Bundles", "Config", "Progress7.asset"), """{ "steps": ["a", "b"], "extra": 1 }""");
        try
        {
            // Declared inside the try block, the engine is disposed before the finally block
            // deletes the folder it reads from.
            using var engine = EngineHost.CreateHeadless(new EngineOptions { Clock = new ManualFrameClock(0.1f), ContentRoot = root, DataPath = Path.Combine(root, "data") });
            var graph = Assets.LoadAsync<MissionGraph>("LevelData/7.asset");
            // This path names the Bundles folder in full while the graph's path starts below it;
            // both lead to files under root/Bundles.
            var data = Assets.LoadAsync<ProgressRecord>("Assets/Bundles/Config/Progress7.asset");
            var missing = Assets.LoadAsync<MissionGraph>("LevelData/8.asset");
            engine.RunFrame();
            engine.RunFrame();

            Assert.Equal(new[] { "C", "A", "B" }, Names(graph.Result.nodes[0].GetConnectedNodes("outputPort")));
            Assert.Equal(7u, graph.Result.levelID);
            Assert.Equal(new[] { "a", "b" }, data.Result.steps);
            // A missing file does not throw at the load call; it shows as a Failed status and an
            // error naming the path.
            Assert.Equal(AssetStatus.Failed, missing.Status);
            Assert.Contains(Errors, e => e.Contains("asset not found: LevelData/8.asset"));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}

/// <summary>
/// A plain class with no graph base, showing that asset loading also fills ordinary records. The
/// "extra" key in its file matches no field and does not stop the load.
/// </summary>
public sealed class ProgressRecord
{
    public List<string> steps = new();
}
