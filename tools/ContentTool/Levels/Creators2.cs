using System.Numerics;
using System.Text.Json.Nodes;
using static Nightward.LevelBuilder.LevelJson;

namespace Nightward.LevelBuilder;

/// <summary>
/// The second generation's creators: each placement of <see cref="WingLayout.Creators"/> as a "MonsterCreator" with
/// its record (difficulties, node, row, kind, model, born and reset behaviour) and its patrol points as children.
/// A creator that plays Easy and whose row has a weaker Easy row is written twice: once for Easy with that row and
/// once for its other difficulties with the full one. The two share the uid (the save key carries the difficulty).
/// </summary>
internal static class Creators2
{
    /// <summary>One creator's record: difficulty flags, row, kind, born behaviour and patrol points (world positions).</summary>
    internal sealed record Record(string Difficulty, int DataId, string AiType, string Behavior, params Vector3[] Patrol);

    private const string All = "Easy, Normal, Hard, abyss";
    private const string NotEasy = "Normal, Hard, abyss";

    /// <summary>
    /// Easy's rows of the monster table: the waste, nurse, sitting waste and burning fire man with half the attack,
    /// the same rows the first generation's Easy graph names.
    /// </summary>
    public static readonly Dictionary<int, int> EasyRows = new() { [1001] = 1007, [1003] = 1008, [1002] = 1009, [1005] = 1010 };

    public static readonly Dictionary<int, Record> Records = new()
    {
        // Node "0": the sitting waste of the assassination lesson, on the spot.
        [7001] = new(All, 1002, "Waste", "Idle"),
        // Node "1": a waste walking corridor B, a second one round ward 3, the crying nurse in ward 3.
        [7011] = new(All, 1001, "Waste", "Parallel", new(41, 0, 0), new(30, 0, 0), new(45, 0, 0)),
        [7012] = new(NotEasy, 1003, "Nurse", "Idle"),
        [7013] = new(NotEasy, 1001, "Waste", "Parallel", new(42, 0, -4), new(32, 0, -4), new(32, 0, -7.5f), new(42, 0, -7.5f)),
        // Node "2": the nurse walking corridor C between the office and the stairwell doors, never up to the tape door.
        [7021] = new(All, 1003, "Nurse", "Parallel", new(52, 0, 0), new(62, 0, 0)),
        // Node "3": the burning fire man pacing the pump end of the boiler room, under the sprinklers.
        [7031] = new(All, 1005, "FireMan2", "Parallel", new(66, 0, -10), new(62.5f, 0, -10.5f), new(64, 0, -5)),
        // Node "4": a nurse waiting on the landing.
        [7041] = new(All, 1003, "Nurse", "Idle"),
    };

    /// <summary>The creator objects of one placement: one, or Easy's and the rest's when Easy has a row of its own.</summary>
    public static IEnumerable<JsonObject> Objects(CreatorPlacement c)
    {
        if (!Records.TryGetValue(c.Uid, out var r))
            return new[] { Object(c, r, "") };
        var flags = r.Difficulty.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        if (!flags.Contains("Easy") || !EasyRows.TryGetValue(r.DataId, out int easyRow))
            return new[] { Object(c, r, "") };
        var rest = string.Join(", ", flags.Where(f => f != "Easy"));
        var easy = Object(c, r with { Difficulty = "Easy", DataId = easyRow }, " Easy");
        return rest.Length == 0 ? new[] { easy } : new[] { easy, Object(c, r with { Difficulty = rest }, "") };
    }

    private static JsonObject Object(CreatorPlacement c, Record r, string suffix)
    {
        string name = "MonsterCreator " + c.Uid + " " + c.Model + suffix;
        var obj = new JsonObject { ["name"] = name, ["transform"] = Transform(c.Position, new Vector3(0, c.Yaw, 0), Vector3.One) };
        if (r == null)
            return obj;

        var children = new JsonArray();
        var points = new JsonArray();
        for (int i = 0; i < r.Patrol.Length; i++)
        {
            // Children keep their world points under the turned creator.
            var local = Vector3.Transform(r.Patrol[i] - c.Position, Quaternion.Inverse(Nightward.Engine.QuaternionExt.Euler(0, c.Yaw, 0)));
            children.Add(new JsonObject { ["name"] = "Patrol" + i, ["transform"] = Transform(local, Vector3.Zero, Vector3.One) });
            points.Add(new JsonObject { ["ref"] = "MonsterRoot/" + name + "/Patrol" + i, ["component"] = "Transform" });
        }

        JsonObject Born() => new()
        {
            ["behavior"] = r.Behavior,
            ["Args"] = new JsonArray(),
            ["Station"] = "None",
            ["bornHide"] = false,
        };

        obj["components"] = new JsonArray(Component("MonsterCreator", new JsonObject
        {
            ["editorData"] = new JsonObject
            {
                ["tag"] = c.Model,
                ["difficulte"] = r.Difficulty,
                ["nodeid"] = c.Node,
                ["uid"] = c.Uid,
                ["dataId"] = r.DataId,
                ["aiType"] = r.AiType,
                ["model"] = c.Model,
                ["bornStation"] = Born(),
                ["resetStation"] = Born(),
                ["bgm"] = "",
                ["patrolPoint"] = points,
            },
        }));
        if (children.Count > 0)
            obj["children"] = children;
        return obj;
    }
}
