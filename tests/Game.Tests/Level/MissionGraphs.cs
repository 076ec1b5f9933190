using System.Numerics;
using System.Text.Json.Nodes;
using Nightward.Tests.Data;

namespace Nightward.Tests.Level;

/// <summary>The story missions' node graphs and the content tables, read as their files stand.</summary>
internal static class MissionGraphs
{
    private static readonly System.Text.Json.JsonDocumentOptions Commented = new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>A table of content/Tables (its comment lines skipped), row by row; a table with defaults gives its rows as written.</summary>
    public static JsonArray Table(string name)
    {
        JsonNode table = JsonNode.Parse(File.ReadAllText(Path.Combine(ContentPaths.Content, "Tables", name + ".json")), documentOptions: Commented)!;
        return table is JsonObject o ? o["rows"]!.AsArray() : table.AsArray();
    }

    /// <summary>The mission's graph nodes.</summary>
    public static JsonArray Nodes(int mission) =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(ContentPaths.Content, "Bundles", "LevelData", mission + ".asset")))!["nodes"]!.AsArray();

    /// <summary>Every first-generation monster record of the mission, with the node that makes it.</summary>
    public static IEnumerable<(JsonNode node, JsonNode ai)> Monsters(int mission) =>
        from JsonNode node in Nodes(mission)
        from JsonNode @group in node!["aiGroup"]?.AsArray() ?? new JsonArray()
        from JsonNode ai in @group!["aiList"]!.AsArray()
        select (node, ai!);

    public static Vector3 Point(JsonNode p) => new((float)p[0]!, (float)p[1]!, (float)p[2]!);
}
