/*
 * Checks the mission content on disk, one test case per ID in MissionData.json. Each case loads
 * that mission's graph, links its runtime nodes, then walks from the start node to the end,
 * checking what each node carries. The nodes gathered on the walk serve first as the loop check
 * and afterwards as the set that the progress file's node ids must belong to.
 */
using System.Text.Json;
using Nightward.Engine;
using Nightward.Game.Battle;
using Nightward.Game.Level;
using Nightward.Tests.Data;

namespace Nightward.Tests.Level;

/// <summary>Every mission row has a graph that a battle can walk to its end, and a progress list.</summary>
public sealed class MissionContentTests
{
    private static string Bundle(string path) => Path.Combine(ContentPaths.Content, "Bundles", path);

    private static readonly JsonDocumentOptions Loose = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static TheoryData<int> MissionIds()
    {
        var data = new TheoryData<int>();
        using var rows = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentPaths.Tables, "MissionData.json")), Loose);
        foreach (JsonElement row in rows.RootElement.EnumerateArray())
            data.Add(row.GetProperty("ID").GetInt32());
        return data;
    }

    private static HashSet<int> TextIds()
    {
        using var texts = JsonDocument.Parse(File.ReadAllText(Bundle("Config/LanguageInfo.json")), Loose);
        // The ids are copied into a set before the document is disposed, since its elements cannot
        // be read after that.
        return texts.RootElement.EnumerateArray().Select(t => t.GetProperty("ID").GetInt32()).ToHashSet();
    }

    [Theory]
    [MemberData(nameof(MissionIds))]
    public void A_mission_graph_leads_from_its_start_to_its_end_with_what_each_node_needs(int id)
    {
        string path = string.Format(LevelInfo.PathFormat, id);
        LevelInfo graph = NodeGraph.FromJson<LevelInfo>(File.ReadAllText(Bundle(path)), path);
        Assert.NotNull(graph);
        Assert.NotEmpty(graph.textOnDie);
        HashSet<int> texts = TextIds();
        Assert.All(graph.textOnDie, t => Assert.Contains(int.Parse(t), texts));
        Assert.NotEmpty(graph.successProcesses);
        Assert.NotEmpty(graph.failProcesses);

        // Every runtime node is built before linking starts, because an edge may lead to a node
        // later in the list.
        var nodes = graph.editorNodes.Select(n => new Node(n, EnterNodeType.Restart)).ToList();
        foreach (Node n in nodes)
        {
            foreach (GraphNode next in n.nodeBase.GetConnectedNodes(NodeBase.OutputPortName))
                n.AddNextNode(((NodeBase)next).RuntimeNode);
        }

        Node node = nodes.First(n => n.type == NodeType.Start).TryGetNextNode(true);
        var seen = new HashSet<Node>();
        // The walk follows the first successor only. A node met twice makes Add return false, so a
        // loop fails the test instead of running forever.
        while (node.type != NodeType.End)
        {
            Assert.True(seen.Add(node), "the graph loops at " + node);
            Assert.True(node.editorData.farCamera > 0, node + " has no far clip");
            Assert.NotEmpty(node.editorData.reBronDatas);
            Assert.All(node.editorData.nodeScene, s => Assert.True(File.Exists(Bundle("Scenes/" + s + ".scene")), s + " has no scene file"));
            Assert.NotNull(node.nextNode);
            node = node.nextNode[0];
        }

        // A Normal node off the walked path makes the counts differ: with four in the graph and
        // three walked, this fails.
        Assert.Equal(nodes.Count(n => n.type == NodeType.Normal), seen.Count);
        Assert.Equal(SceneName.C2Easy, seen.First().editorData.nodeScene.Single());

        string progress = string.Format(ProgressData.PathFormat, id);
        var data = JsonSerializer.Deserialize<JsonElement>(File.ReadAllText(Bundle(progress)));
        Assert.Equal(id, data.GetProperty("missionId").GetInt32());
        float[] order = data.GetProperty("progress").EnumerateArray().Select(p => p.GetProperty("index").GetSingle()).ToArray();
        // Indexes must rise strictly: 1, 2, 2 is compared with 1, 2 and fails on length, while 2,
        // 1 fails on order.
        Assert.Equal(order.Distinct().OrderBy(x => x), order);
        var keys = seen.Select(n => n.key).ToHashSet();
        Assert.All(data.GetProperty("progress").EnumerateArray(), p => Assert.Contains(p.GetProperty("nodeId").GetString(), keys));
    }
}
