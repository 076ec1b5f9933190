using System.Text.Json.Nodes;
using Nightward.LevelBuilder;
using Nightward.Tests.Data;

namespace Nightward.Tests.Level;

/// <summary>
/// A node entered by using a prop (or by a change of its station) is entered from the node before it: the prop must belong to that node (props
/// become usable only when their node is entered) and exist in the mission's play mode, or the route never goes on.
/// </summary>
public sealed class GraphEntryPropTests
{
    [Theory]
    [InlineData(1001, 1)]
    [InlineData(1002, 1)]
    [InlineData(1003, 1)]
    [InlineData(1004, 1)]
    [InlineData(2001, 2)]
    public void Each_nodes_entry_prop_is_a_prop_of_the_node_before_in_the_missions_play_mode(int mission, int playMode)
    {
        // Read from the scene files: loading a scene already removes the props of another play mode.
        var props = new Dictionary<int, (string node, int mode)>();
        foreach (string name in WingLayout.Scenes)
            Collect(JsonNode.Parse(File.ReadAllText(Path.Combine(ContentPaths.Content, "Bundles", "Scenes", name + ".scene")))!, props);

        var graph = JsonNode.Parse(File.ReadAllText(Path.Combine(ContentPaths.Content, "Bundles", "LevelData", mission + ".asset")))!;
        var nodes = graph["nodes"]!.AsArray().Select(n => n!).ToList();
        int checkedNodes = 0;
        foreach (JsonNode node in nodes.Where(n => (string)n["enterCondition"] is "Interactive" or "changeStation"))
        {
            string name = (string)node["name"];
            string before = nodes.Select(n => (string)n["name"]).Single(from => nodes.First(n => (string)n["name"] == from)["ports"]?["outputPort"]?.AsArray()
                .Any(p => (string)p!["node"] == name) == true);
            int uid = int.Parse((string)node["argsEnter"]![0]!);
            Assert.True(props.TryGetValue(uid, out var prop), $"{mission} node {name}: no prop {uid}");
            Assert.True(prop.node == before, $"{mission} node {name}: prop {uid} belongs to node {prop.node}, it is used in node {before}");
            Assert.True((prop.mode & playMode) != 0, $"{mission} node {name}: prop {uid} is not in play mode {playMode}");
            checkedNodes++;
        }

        Assert.Equal(5, checkedNodes);
    }

    private static void Collect(JsonNode node, Dictionary<int, (string node, int mode)> props)
    {
        switch (node)
        {
            case JsonObject o:
                if (o["_editorData"] is JsonObject data && data["UID"] is JsonNode uid)
                {
                    string key = (string)data["node"];
                    props.TryAdd((int)uid, (string.IsNullOrEmpty(key) ? "0" : key, data["mode"] is JsonNode m ? (int)m : -1));
                }
                foreach (var (_, child) in o)
                    if (child != null)
                        Collect(child, props);
                break;
            case JsonArray a:
                foreach (JsonNode child in a)
                    if (child != null)
                        Collect(child, props);
                break;
        }
    }
}
