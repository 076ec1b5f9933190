using System.Numerics;
using System.Text.Json.Nodes;
using static Nightward.LevelBuilder.LevelJson;

namespace Nightward.LevelBuilder;

/// <summary>
/// What the rooms add to the route besides props: a soft pulsing glow on the things a route needs (the keys and
/// tools, the boiler room's valve, the stair door's code pad), the rain on the windows that look outside, and the
/// first sight of a dead patient standing by the washroom sinks.
/// </summary>
internal static class Ambience
{
    public const string GlowName = "Glow";
    public const string RainName = "Rain";
    public const string RainClip = "Audio/Generated/amb_rain.wav";
    public const string GlimpseName = "Glimpse";

    /// <summary>The props that glow: the two ward keys first, then the other keys and tools of the route.</summary>
    public static readonly int[] Highlighted =
    {
        106, 112, 107, 204, 219, 208, 209, 211, 215, 224, 303, 305, 306, 314, 403, 409,
    };

    private const uint GlowColor = 0xFFD27AFF;

    /// <summary>Adds the glow to a highlighted prop's placed object; other props are left alone.</summary>
    public static void Highlight(PropPlacement p, JsonObject placed)
    {
        if (!Highlighted.Contains(p.Uid))
            return;
        // Around the look's visible piece: a small item's slab, the valve's wheel, the pad's face.
        (Vector3 at, float size) = p.Look == LevelKit.Valve ? (new Vector3(0, 0, 0.17f), 0.6f)
            : p.Look == LevelKit.Keypad ? (new Vector3(0, 1.32f, 0.03f), 0.4f)
            : (new Vector3(0, 0.03f, 0), 0.32f);
        string path = "Props/" + (string)placed["name"] + "/" + GlowName;
        if (placed["children"] is not JsonArray children)
            placed["children"] = children = new JsonArray();
        children.Add(new JsonObject
        {
            ["name"] = GlowName,
            ["transform"] = Transform(at, Vector3.Zero, new Vector3(size)),
            ["components"] = new JsonArray(
                Component("MeshRenderer", new JsonObject
                {
                    ["mesh"] = "Sphere",
                    ["material"] = new JsonObject
                    {
                        ["shaderName"] = "Particles/Additive",
                        ["color"] = Hex(GlowColor),
                        ["floats"] = new JsonArray(new JsonObject { ["name"] = "_Alpha", ["value"] = 0.1f }),
                    },
                }),
                Component("BilingBiling", new JsonObject
                {
                    ["render"] = new JsonObject { ["ref"] = path, ["component"] = "MeshRenderer" },
                    ["minValue"] = 0.05f,
                    ["maxValue"] = 0.45f,
                    ["biliTime"] = 1.6f,
                    ["field"] = "_Alpha",
                    // Up and back down once a period.
                    ["curve"] = new JsonObject
                    {
                        ["keys"] = new JsonArray(Key(0, 0), Key(0.5f, 1), Key(1, 0)),
                    },
                    // Only while the prop can be used: a turned valve or an opened pad stops pulsing.
                    ["includeInteractive"] = true,
                })),
        });
    }

    private static JsonObject Key(float time, float value) => new() { ["time"] = time, ["value"] = value };

    /// <summary>The room's own extras: its rain and, for the washrooms, the glimpse.</summary>
    public static IEnumerable<JsonObject> RoomExtras(Room room)
    {
        if (RainAt(room) is { } rain)
        {
            string path = room.Name + "/" + RainName;
            yield return new JsonObject
            {
                ["name"] = RainName,
                ["transform"] = Transform(rain, Vector3.Zero, Vector3.One),
                ["components"] = new JsonArray(
                    Component("AudioSource", new JsonObject
                    {
                        ["clip"] = new JsonObject { ["asset"] = RainClip },
                        ["loop"] = true,
                        ["spatialBlend"] = 1,
                        ["minDistance"] = 1.5f,
                        ["maxDistance"] = 10,
                    }),
                    Component("RainMusic", new JsonObject { ["audioSource"] = new JsonObject { ["ref"] = path, ["component"] = "AudioSource" } })),
            };
        }

        if (room.Name == "Washrooms")
            yield return Glimpse(room);
    }

    /// <summary>
    /// Where a room hears the rain: inside the middle of its windows that look outside (no room beyond them), at
    /// window height; null for a room without such windows (the nurse station's look onto the corridor).
    /// </summary>
    public static Vector3? RainAt(Room room)
    {
        var outside = new List<Vector3>();
        foreach (var (side, wall) in room.Sides)
        {
            foreach (float c in wall.Windows)
            {
                Vector3 onWall = side switch
                {
                    Side.South => new(c, 1.6f, room.Z0),
                    Side.North => new(c, 1.6f, room.Z1),
                    Side.West => new(room.X0, 1.6f, c),
                    _ => new(room.X1, 1.6f, c),
                };
                Vector3 inward = side switch { Side.South => Vector3.UnitZ, Side.North => -Vector3.UnitZ, Side.West => Vector3.UnitX, _ => -Vector3.UnitX };
                if (WingLayout.RoomOf(onWall - inward * 0.5f) == null)
                    outside.Add(onWall + inward * 0.4f);
            }
        }

        return outside.Count == 0 ? null : outside.Aggregate(Vector3.Zero, (a, b) => a + b) / outside.Count;
    }

    private const uint Skin = 0x5E6A58FF, Gown = 0x8A9288FF, Dark = 0x2A2E2AFF;

    /// <summary>
    /// The west wall's blood smear by the sinks and the dead patient it wakes: out of sight from the corridor, the
    /// figure stands between the sinks the first time the player looks at that corner.
    /// </summary>
    private static JsonObject Glimpse(Room room)
    {
        string figure = room.Name + "/" + GlimpseName + "/Figure";
        var smear = SceneFittings.Piece("Smear", "Box", new(room.X0 + 0.11f, 1.25f, 6.4f), new(0.01f, 0.5f, 0.35f), 0x4A0808FF);
        ((JsonArray)smear["components"]).Add(Component("OcclusionMonster", new JsonObject
        {
            ["go"] = new JsonArray(new JsonObject { ["ref"] = figure }),
        }));
        var body = new JsonObject
        {
            ["name"] = "Figure",
            ["active"] = false,
            ["transform"] = Transform(new Vector3(5.75f, 0, 6.75f), new Vector3(0, 160, 0), Vector3.One),
            ["children"] = new JsonArray(
                SceneFittings.Piece("Legs", "Box", new(0, 0.45f, 0), new(0.34f, 0.9f, 0.22f), Dark),
                SceneFittings.Piece("Gown", "Box", new(0, 1.15f, 0), new(0.42f, 0.62f, 0.26f), Gown),
                SceneFittings.Piece("Arm Left", "Box", new(-0.26f, 1.0f, 0.04f), new(0.09f, 0.66f, 0.1f), Skin),
                SceneFittings.Piece("Arm Right", "Box", new(0.26f, 1.0f, 0.04f), new(0.09f, 0.66f, 0.1f), Skin),
                SceneFittings.Piece("Head", "Sphere", new(0.03f, 1.6f, 0.02f), new(0.24f, 0.27f, 0.24f), Skin)),
        };
        return new JsonObject { ["name"] = GlimpseName, ["children"] = new JsonArray(smear, body) };
    }
}
