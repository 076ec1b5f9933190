using System.Numerics;
using System.Text.Json.Nodes;
using static Nightward.LevelBuilder.LevelJson;

namespace Nightward.LevelBuilder;

/// <summary>
/// Which difficulties each prop stands in. A prop left at the default would be missing at abyss, so every one is
/// marked; the few that differ (ward 1 boarded at Hard and abyss with its handle on the washroom shelf, fewer pills
/// at Hard, none at abyss) also get the manager that removes their object where they do not stand.
/// </summary>
internal static class DifficultyProps
{
    private const int Easy = 1, Normal = 2, Hard = 4, Abyss = 8, All = Easy | Normal | Hard | Abyss;

    /// <summary>Ward 1's door as Hard and abyss have it: boarded up, never to open.</summary>
    public static readonly PropPlacement BoardedWardDoor = new(226, "WoodDoor", "1", LevelKit.Door, new(31, 0, 1.5f));

    private static readonly Dictionary<int, int> Only = new()
    {
        [203] = Easy | Normal, // ward 1's door, open
        [204] = Easy | Normal, // the handle in ward 1's cabinet
        [219] = Hard | Abyss, // the handle on the washroom shelf
        [226] = Hard | Abyss, // ward 1's door, boarded
        [117] = Easy | Normal, // the nurse station's pill
        [318] = Easy | Normal | Hard, // storage's pill
        [506] = Easy | Normal | Hard, // the landing's pill
        [424] = Easy, [425] = Easy, [426] = Easy, [427] = Easy, // Easy's two more pills and boxes (EasyExtras)
    };

    private const uint PlankColor = 0x8A6E4CFF;

    /// <summary>The difficulties the prop stands in, as the editor record's flags.</summary>
    public static int FlagsOf(int uid) => Only.TryGetValue(uid, out int flags) ? flags : All;

    public static void Add(PropPlacement p, JsonObject placed)
    {
        if (placed["components"] is not JsonArray components)
            return;
        foreach (JsonNode c in components)
        {
            if (c?["fields"]?["_editorData"] is JsonObject data)
            {
                data["missionDifficult"] = FlagsOf(p.Uid);
                if (p.Uid == BoardedWardDoor.Uid)
                    data["initLogicModel"] = new JsonObject { ["responseID"] = "LockDead" };
            }
        }
        if (Only.ContainsKey(p.Uid) && !components.Any(c => (string)c?["type"] == "PropsManager"))
            components.Add(Component("PropsManager"));
        if (p.Uid != BoardedWardDoor.Uid)
            return;
        // Planks nailed across the doorway on the corridor side.
        var children = placed["children"] as JsonArray ?? new JsonArray();
        foreach (var (y, tilt, i) in new[] { (0.6f, 8f, 1), (1.25f, -12f, 2), (1.9f, 5f, 3) })
            children.Add(new JsonObject
            {
                ["name"] = "Plank " + i,
                ["transform"] = Transform(new Vector3(0, y, -0.14f), new Vector3(0, 0, tilt), new Vector3(1.5f, 0.18f, 0.04f)),
                ["components"] = new JsonArray(Component("MeshRenderer", new JsonObject { ["mesh"] = "Box", ["material"] = new JsonObject { ["color"] = Hex(PlankColor) } })),
            });
        placed["children"] = children;
    }
}
