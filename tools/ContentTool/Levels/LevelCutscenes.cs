using System.Numerics;
using System.Text.Json.Nodes;
using static Nightward.LevelBuilder.LevelJson;

namespace Nightward.LevelBuilder;

/// <summary>
/// The revive and death cutscenes of the wing: one of each at every node's revive point (the player's revival picks
/// the one nearest to the point), in the scene whose room holds the point.
/// </summary>
internal static class LevelCutscenes
{
    public const string RevivePrefab = "Timeline/Cutscenes/Revive.prefab";
    public const string DeathPrefab = "Timeline/Cutscenes/Death.prefab";
    public const string StoryPrefab = "Timeline/Cutscenes/Story.prefab";

    /// <summary>Story cutscenes by id (numbered event 8000 or a node's PlayAnimator process plays them), with where the player stands.</summary>
    public static readonly (int Id, Vector3 Point, float Yaw)[] Stories =
    {
        (1, new(5, 0, -0.5f), 90),
    };

    /// <summary>The revive points of the graphs' nodes "0" .. "4", with the way the player faces there.</summary>
    public static readonly (string Node, Vector3 Point, float Yaw)[] RevivePoints =
    {
        ("0", new(2, 0, 0), 90),
        ("1", new(22, 0, 0), 90),
        ("2", new(46, 0, 0), 90),
        // Easy to Hard: west in corridor C, beyond the fire man's 12 m sight from the boiler room doorway (revived by
        // the door, players met his blows before they could stand up). Abyss and the speed run, whose Lisa walks this
        // stretch, keep theirs by the door.
        ("3", new(50.5f, 0, 0), 90),
        ("3 by the door", new(60, 0, -0.5f), 90),
        // The story graphs: corridor B's west end, down which Lisa comes in view. Without a cutscene here the revival
        // took node "1"'s at the ward wing door, in corridor A, past the end of her mesh: she stood in the doorway.
        ("4", new(28, 0, 0), 90),
        ("4 speed", new(62, 0, 0.5f), 0),
    };

    public static JsonObject Object(string scene)
    {
        var children = new JsonArray();
        foreach (var (node, point, yaw) in RevivePoints.Where(r => WingLayout.SceneOf(r.Point) == scene))
        {
            var transform = Transform(point, new Vector3(0, yaw, 0), Vector3.One);
            children.Add(new JsonObject { ["prefab"] = RevivePrefab, ["name"] = "Revive " + node, ["transform"] = transform });
            children.Add(new JsonObject { ["prefab"] = DeathPrefab, ["name"] = "Death " + node, ["transform"] = transform.DeepClone() });
        }

        foreach (var (id, point, yaw) in Stories.Where(s => WingLayout.SceneOf(s.Point) == scene))
        {
            children.Add(new JsonObject
            {
                ["prefab"] = StoryPrefab,
                ["name"] = "Story " + id,
                ["transform"] = Transform(point, new Vector3(0, yaw, 0), Vector3.One),
            });
        }

        return new JsonObject { ["name"] = "Cutscenes", ["children"] = children };
    }
}
