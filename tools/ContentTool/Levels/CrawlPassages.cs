using System.Numerics;
using System.Text.Json.Nodes;
using static Nightward.LevelBuilder.LevelJson;

namespace Nightward.LevelBuilder;

/// <summary>
/// The crawl passages of the wing that first-generation crawlers take (the scene's `ObstacleAIConfig`): each start
/// faces the crawl direction, each end is where the crawler stands up again.
/// </summary>
internal static class CrawlPassages
{
    internal sealed record Passage(string Name, Vector3 Start, Vector3 End);

    public static readonly List<Passage> All = new()
    {
        // The vent between ward 2 and ward 1, low in their shared wall.
        new("Vent Ward2 Ward1", new Vector3(36.6f, 0, 7), new Vector3(33.4f, 0, 7)),
    };

    /// <summary>The scene's passages object, or none when the scene has no passage.</summary>
    public static JsonObject For(string scene)
    {
        var here = All.Where(p => WingLayout.SceneOf(p.Start) == scene).ToList();
        if (here.Count == 0)
            return null;
        var children = new JsonArray();
        var datas = new JsonArray();
        foreach (var p in here)
        {
            float yaw = MathF.Atan2(p.End.X - p.Start.X, p.End.Z - p.Start.Z) * 180f / MathF.PI;
            children.Add(new JsonObject
            {
                ["name"] = p.Name,
                ["children"] = new JsonArray(
                    new JsonObject { ["name"] = "Start", ["transform"] = Transform(p.Start, new Vector3(0, yaw, 0), Vector3.One) },
                    new JsonObject { ["name"] = "End", ["transform"] = Transform(p.End, new Vector3(0, yaw, 0), Vector3.One) }),
            });
            datas.Add(new JsonObject
            {
                ["startPoint"] = new JsonObject { ["ref"] = "CrawlPassages/" + p.Name + "/Start", ["component"] = "Transform" },
                ["endPoint"] = new JsonObject { ["ref"] = "CrawlPassages/" + p.Name + "/End", ["component"] = "Transform" },
            });
        }

        return new JsonObject
        {
            ["name"] = "CrawlPassages",
            ["components"] = new JsonArray(Component("ObstacleAIConfig", new JsonObject { ["obstacleDatas"] = datas })),
            ["children"] = children,
        };
    }
}
