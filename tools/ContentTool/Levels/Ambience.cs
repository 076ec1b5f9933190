using System.Numerics;
using System.Text.Json.Nodes;
using static Nightward.LevelBuilder.LevelJson;

namespace Nightward.LevelBuilder;

/// <summary>
/// What the rooms add to the route besides props: a soft pulsing glow on the things a route needs (the keys and
/// tools, the boiler room's valve, the stair door's code pad, the sprinkler that puts the fire man out), the rain on the windows that look outside, the first
/// sight of a dead patient standing by the washroom sinks, and the cues that warn of a room's monster: a sound it
/// gives off, a lamp that flickers.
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
        // The three maps on their notice boards: without the glow players read the boards as decoration.
        101, 202, 313,
        // The toilet the hook fishes the first key from: the key inside cannot glow, and two toilets stand beside it.
        105,
        // The office safe: dark steel in the room's far corner, 30 of 255 where a newcomer first sees it.
        307,
        // The sprinkler over the boiler room's way in, while the fire man burns: his fire is put out by its water.
        406,
    };

    /// <summary>The sprinkler whose glow follows the fire man's fire, with the words shown when he first comes into view.</summary>
    public const int BurningSprinkler = 406;
    public const int BurningCaption = 20180, DousedCaption = 20181, DownCaption = 20182, KneelCaption = 20185, WalkerCaption = 20802;

    /// <summary>The maps: they hang on a board, so their glow is wider and sits on the sheet, not on a lying slab.</summary>
    public static readonly int[] Maps = { 101, 202, 313 };

    private const uint GlowColor = 0xFFD27AFF;

    /// <summary>Adds the glow to a highlighted prop's placed object; other props are left alone.</summary>
    public static void Highlight(PropPlacement p, JsonObject placed)
    {
        if (!Highlighted.Contains(p.Uid))
            return;
        // Around the look's visible piece: a small item's slab, the valve's wheel, the pad's face.
        (Vector3 at, float size) = p.Look == LevelKit.Valve ? (new Vector3(0, 0, 0.17f), 0.6f)
            : p.Look == LevelKit.Keypad ? (new Vector3(0, 1.32f, 0.03f), 0.4f)
            : Maps.Contains(p.Uid) ? (Vector3.Zero, 0.55f)
            : p.Look == LevelKit.Sprinkler ? (new Vector3(0, -0.17f, 0), 0.45f)
            : p.Look == LevelKit.Toilet ? (new Vector3(0, 0.62f, -0.2f), 0.6f)
            : p.Look == LevelKit.Safe ? (new Vector3(0, 0.35f, 0.2f), 0.8f)
            : (new Vector3(0, 0.03f, 0), 0.32f);
        string path = "Props/" + (string)placed["name"] + "/" + GlowName;
        if (placed["children"] is not JsonArray children)
            placed["children"] = children = new JsonArray();
        // Up and back down once a period, only while the prop can be used: a turned valve or an opened pad stops.
        var glow = Pulsing(GlowName, path, "Sphere", at, new Vector3(size), GlowColor, 0.1f, 0.05f, 0.45f, 1.6f, new[] { Key(0, 0), Key(0.5f, 1), Key(1, 0) }, onProp: true);
        if (p.Uid == BurningSprinkler)
            ((JsonArray)glow["components"]!).Add(Component("BurningMark", new JsonObject { ["text"] = BurningCaption, ["dousedText"] = DousedCaption, ["kneelText"] = KneelCaption, ["walkerText"] = WalkerCaption, ["downText"] = DownCaption }));
        children.Add(glow);
    }

    // A looping 3D sound that follows the music volume and mute settings.
    private static JsonObject Looping(string path, string name, Vector3 at, string clip, float range) => new()
    {
        ["name"] = name,
        ["transform"] = Transform(at, Vector3.Zero, Vector3.One),
        ["components"] = new JsonArray(
            Component("AudioSource", new JsonObject
            {
                ["clip"] = new JsonObject { ["asset"] = clip },
                ["loop"] = true,
                ["spatialBlend"] = 1,
                ["minDistance"] = 1.5f,
                ["maxDistance"] = range,
            }),
            Component("RainMusic", new JsonObject { ["audioSource"] = new JsonObject { ["ref"] = path, ["component"] = "AudioSource" } })),
    };

    // A pale plate over the lamp's panel that stutters: two quick dips and a long one, then steady, every 2.3 s; not
    // a prop's highlight, it runs whenever it is seen.
    private static JsonObject Flicker(Room room, Vector3 lamp) =>
        Pulsing(FlickerName, room.Name + "/" + FlickerName, "Box", lamp - new Vector3(0, 0.07f, 0), new Vector3(1.26f, 0.03f, 0.36f), FlickerColor, 0.5f, 0, 0.8f, 2.3f,
            new[] { Key(0, 1), Key(0.04f, 0.1f), Key(0.07f, 1), Key(0.12f, 0.2f), Key(0.15f, 0.9f), Key(0.2f, 0), Key(0.32f, 0), Key(0.36f, 1), Key(1, 1) },
            onProp: false);

    // An additive shape whose alpha a BilingBiling drives along the curve: tied to its prop's use, or free.
    private static JsonObject Pulsing(string name, string path, string mesh, Vector3 at, Vector3 size, uint color, float alpha, float min, float max, float period,
        JsonObject[] keys, bool onProp)
    {
        var pulse = new JsonObject
        {
            ["render"] = new JsonObject { ["ref"] = path, ["component"] = "MeshRenderer" },
            ["minValue"] = min,
            ["maxValue"] = max,
            ["biliTime"] = period,
            ["field"] = "_Alpha",
            ["curve"] = new JsonObject { ["keys"] = new JsonArray(keys) },
        };
        if (onProp)
            pulse["includeInteractive"] = true;
        else
            pulse["isProps"] = false;
        return new JsonObject
        {
            ["name"] = name,
            ["transform"] = Transform(at, Vector3.Zero, size),
            ["components"] = new JsonArray(
                Component("MeshRenderer", new JsonObject
                {
                    ["mesh"] = mesh,
                    ["material"] = new JsonObject
                    {
                        ["shaderName"] = "Particles/Additive",
                        ["color"] = Hex(color),
                        ["floats"] = new JsonArray(new JsonObject { ["name"] = "_Alpha", ["value"] = alpha }),
                    },
                }),
                Component("BilingBiling", pulse)),
        };
    }

    private const uint FlickerColor = 0xFFF2D8FF;

    private static JsonObject Key(float time, float value) => new() { ["time"] = time, ["value"] = value };

    /// <summary>
    /// A sound a room gives off before its monster comes: a looping 3D source named "Cue {name}" that follows the
    /// music settings as the rain does, heard within <see cref="SoundCue.Range"/> metres. A cue that is a monster's
    /// voice or steps names it (<see cref="SoundCue.Monster"/>) and falls silent while it is dead.
    /// </summary>
    public sealed record SoundCue(string Room, string Name, Vector3 At, string Clip, float Range, int Caption, int Monster = 0);

    public const string CuePrefix = "Cue ";

    /// <summary>
    /// The sound cues of the moments (content/README.md, "Moments"): each carries farther than its monster first
    /// notices the player from, so the player hears the room before the monster is on him.
    /// </summary>
    public static readonly SoundCue[] SoundCues =
    {
        // A groan from the far end of corridor B, heard at the ward wing door before the waste walking it comes near.
        new("Corridor B", "Groan", new(46, 1.2f, 0), "Audio/Generated/waste_idle1.wav", 16, 20170, 7011),
        // Something scratching in the vent between the wards: heard at either end before the crawler comes through.
        new("Ward 1", "Vent", new(33.6f, 0.4f, 7), "Audio/Generated/waste_idle2.wav", 8, 20171, 7012),
        new("Ward 2", "Vent", new(36.4f, 0.4f, 7), "Audio/Generated/waste_idle2.wav", 8, 20171, 7012),
        // Feet dragging at ward 2's far end, heard at its door before it opens on the waste pacing there.
        new("Ward 2", "Shuffle", new(41, 1, 6.8f), "Audio/Generated/waste_walk1.wav", 7, 20179, 7011),
        // A moan from the intensive care beds, heard along corridor B before the waste inside sees the doorway.
        new("Ward 3", "Moan", new(36, 1, -6.5f), "Audio/Generated/waste_idle3.wav", 10, 20172, 7013),
        // Sobbing down corridor C, heard at the operation door before the nurse turns on the player there.
        new("Corridor C", "Sobbing", new(56, 1.4f, 0), "Audio/Generated/hushi_idle1.wav", 12, 20173, 7021),
        // The furnace roaring behind the boiler room door, heard in corridor C (from the node's revive point on) before
        // the fire man comes to it.
        new("Boiler Room", "Furnace", new(63, 1.5f, -3.5f), "Audio/Generated/amb_boiler.wav", 14, 20174),
        // Quick steps on the stairs, heard through the boiler room as the stairwell's node begins.
        new("Stairwell", "Steps", new(62, 1.5f, 5), "Audio/Generated/lisa_walk2.wav", 18, 20175, 7041),
    };

    /// <summary>A lamp that flickers (a glow about it stutters) before its room's monster: the room and the lamp's number.</summary>
    public static readonly (string Room, int Lamp)[] Flickers =
    {
        // Corridor A's last lamp, past the sitting waste: seen from the lobby down the corridor.
        ("Corridor A", 4),
        // The stairwell's floor lamp, seen through the stair door as Lisa comes down.
        ("Stairwell", 1),
    };

    public const string FlickerName = "Flicker";

    /// <summary>The room's own extras: its rain, its cues and, for the washrooms, the glimpse.</summary>
    public static IEnumerable<JsonObject> RoomExtras(Room room)
    {
        foreach (var cue in SoundCues.Where(c => c.Room == room.Name))
        {
            var source = Looping(room.Name + "/" + CuePrefix + cue.Name, CuePrefix + cue.Name, cue.At, cue.Clip, cue.Range);
            ((JsonArray)source["components"]!).Add(Component("SoundCaption", new JsonObject { ["text"] = cue.Caption, ["range"] = cue.Range, ["monster"] = cue.Monster }));
            yield return source;
        }
        foreach (var (_, lamp) in Flickers.Where(f => f.Room == room.Name))
            yield return Flicker(room, room.Lamps[lamp - 1]);

        if (RainAt(room) is { } rain)
            yield return Looping(room.Name + "/" + RainName, RainName, rain, RainClip, 10);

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

    private static JsonObject Tilted(JsonObject piece, Vector3 euler)
    {
        ((JsonObject)piece["transform"]!)["euler"] = Vec(euler);
        return piece;
    }

    private const uint Skin = 0x5E6A58FF, Gown = 0x8A9288FF, Dark = 0x2A2E2AFF;

    /// <summary>
    /// The west wall's blood smear by the sinks and the dead patient it wakes: out of sight from the corridor, the
    /// body lies slumped under the smear the first time the player looks at that corner.
    /// </summary>
    private static JsonObject Glimpse(Room room)
    {
        string figure = room.Name + "/" + GlimpseName + "/Figure";
        var smear = SceneFittings.Piece("Smear", "Box", new(room.X0 + 0.11f, 1.25f, 6.4f), new(0.01f, 0.5f, 0.35f), 0x4A0808FF);
        ((JsonArray)smear["components"]).Add(Component("OcclusionMonster", new JsonObject
        {
            ["go"] = new JsonArray(new JsonObject { ["ref"] = figure }),
        }));
        // Slumped against the wall beside the smeared sink, legs out on the floor: a body, plainly dead, not one more
        // monster to shoot at (players who met it standing emptied their pistols into it).
        var body = new JsonObject
        {
            ["name"] = "Figure",
            ["active"] = false,
            ["transform"] = Transform(new Vector3(room.X0 + 0.3f, 0, 5.75f), new Vector3(0, 90, 0), Vector3.One),
            ["children"] = new JsonArray(
                SceneFittings.Piece("Legs", "Box", new(0, 0.09f, 0.5f), new(0.34f, 0.18f, 0.78f), Dark),
                Tilted(SceneFittings.Piece("Gown", "Box", new(0, 0.42f, 0.04f), new(0.42f, 0.6f, 0.24f), Gown), new(-12, 0, 0)),
                Tilted(SceneFittings.Piece("Arm Left", "Box", new(-0.27f, 0.24f, 0.2f), new(0.09f, 0.1f, 0.5f), Skin), new(0, -10, 0)),
                Tilted(SceneFittings.Piece("Arm Right", "Box", new(0.27f, 0.24f, 0.2f), new(0.09f, 0.1f, 0.5f), Skin), new(0, 10, 0)),
                Tilted(SceneFittings.Piece("Head", "Sphere", new(0.1f, 0.8f, 0.12f), new(0.24f, 0.27f, 0.24f), Skin), new(25, 0, -30))),
        };
        return new JsonObject { ["name"] = GlimpseName, ["children"] = new JsonArray(smear, body) };
    }
}
