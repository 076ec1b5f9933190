using System.Numerics;
using System.Text.Json.Nodes;
using static Nightward.LevelBuilder.LevelJson;

namespace Nightward.LevelBuilder;

/// <summary>
/// The name signs of the wing: one hung across each corridor where it starts, and one over (or beside) each door
/// off a corridor, on the corridor side, so the places the goal lines name are written where the player stands; and
/// over each room's door inside it, the corridor it opens onto.
/// A sign has no collider: it hangs above the doors and the heads of the walkers.
/// </summary>
internal static class WallSigns
{
    /// <summary>
    /// A sign: the room whose view it hangs in, its English words and their text id, the middle of its face, the way
    /// the face looks and its letter height in metres. <paramref name="Hanging"/> marks a corridor's sign, hung from
    /// the ceiling and written on both faces.
    /// </summary>
    public sealed record Sign(string Room, string Words, int Text, Vector3 At, Vector3 Facing, float Size, bool Hanging = false)
    {
        /// <summary>A door's sign hung across the corridor's wall: its name says which door, as the wall's does.</summary>
        public bool Flag => Hanging && Words != Room;
    }

    public const string Prefix = "Sign ";

    private const float Door = 0.16f, Corridor = 0.2f, OverDoor = 2.48f, Face = 1.4f, Inside = 1.6f;

    // A sign beside a doorway: its middle this far from the doorway's, clear of the 1.2 m opening and its frame.
    private const float BesideDoor = 1.55f, EyeLevel = 1.75f;

    public static readonly Sign[] Signs = WithHungNames(new Sign[]
    {
        // Corridor A's hangs in the first view from the spawn, past the lobby.
        new("Corridor A", "Corridor A", 20260, new(6.5f, 2.45f, 0), -Vector3.UnitX, Corridor, true),
        new("Corridor A", "Washrooms", 20264, new(9, OverDoor, Face), -Vector3.UnitZ, Door),
        new("Corridor A", "Nurse Station", 20263, new(13, OverDoor, -Face), Vector3.UnitZ, Door),
        new("Corridor B", "Corridor B", 20261, new(28.5f, 2.45f, 0), -Vector3.UnitX, Corridor, true),
        new("Corridor B", "Ward 1", 20265, new(31, OverDoor, Face), -Vector3.UnitZ, Door),
        new("Corridor B", "Ward 2", 20266, new(41, OverDoor, Face), -Vector3.UnitZ, Door),
        new("Corridor B", "Ward 3 (Intensive Care)", 20267, new(37, OverDoor, -Face), Vector3.UnitZ, Door),
        new("Corridor C", "Corridor C", 20262, new(52.5f, 2.45f, 0), -Vector3.UnitX, Corridor, true),
        // Beside the office door at eye height: the corridor's pipe runs over it.
        new("Corridor C", "Doctors' Office", 20268, new(56.6f, 1.75f, Face), -Vector3.UnitZ, Door),
        new("Corridor C", "Storage", 20269, new(53, OverDoor, -Face), Vector3.UnitZ, Door),
        new("Corridor C", "Boiler Room", 20270, new(63, OverDoor, -Face), Vector3.UnitZ, Door),
        // And by each room's door on the room's side, the corridor it gives onto: blind players turned round in the
        // wards and the storage, and took the way out for one more wall. Marked as the way out: a plain "Corridor B"
        // inside ward 1 read as the corridor's own sign, and a tester took the ward for the corridor. Beside the door at
        // eye height, on the side away from its open leaf: over the door, a player three metres in had it under the
        // goal line and the top bar.
        // The nurse station's door is a metre from its east wall, and a counter hatch stands west of it: over the door.
        new("Nurse Station", "Exit: Corridor A", 20799, new(13, OverDoor, -Inside), -Vector3.UnitZ, Door),
        // Two blind testers lost the washrooms' doorway among the stalls, every wall the same colour. The green exit
        // light hangs over it.
        new("Washrooms", "Exit: Corridor A", 20799, new(9 - BesideDoor, EyeLevel, Inside), Vector3.UnitZ, Door),
        new("Ward 1", "Exit: Corridor B", 20800, new(31 + BesideDoor, EyeLevel, Inside), Vector3.UnitZ, Door),
        new("Ward 2", "Exit: Corridor B", 20800, new(41 + BesideDoor, EyeLevel, Inside), Vector3.UnitZ, Door),
        new("Ward 3", "Exit: Corridor B", 20800, new(37 + BesideDoor, EyeLevel, -Inside), -Vector3.UnitZ, Door),
        new("Storage", "Exit: Corridor C", 20801, new(53 + BesideDoor, EyeLevel, -Inside), -Vector3.UnitZ, Door),
        new("Doctors' Office", "Exit: Corridor C", 20801, new(55 - BesideDoor, EyeLevel, Inside), Vector3.UnitZ, Door),
        new("Boiler Room", "Exit: Corridor C", 20801, new(63 - BesideDoor, EyeLevel, -Inside), -Vector3.UnitZ, Door),
    });

    // And each door's name on a corridor's wall hung again from the ceiling by that wall, across the corridor, written
    // on both faces: seen along a corridor, the names on the walls were edge on, and a tester walking corridor B could
    // read none.
    private static Sign[] WithHungNames(Sign[] signs) => signs
        .Concat(signs.Where(s => !s.Hanging && s.Room.StartsWith("Corridor")).Select(s => Flag(s.Room, s.Words, s.Text, s.At.X, s.At.Z)))
        .ToArray();

    // Under the ceiling, clear of the heads and the door frames; smaller letters than the wall's, for the corridor's
    // width.
    private const float FlagHeight = 2.5f, FlagLetters = 0.12f, FlagGap = 0.08f;

    // A door's hung sign: its plate's near end a hand from the wall (`wall`, the wall's face: +z north, -z south).
    private static Sign Flag(string corridor, string words, int text, float x, float wall)
    {
        float half = PlateSize(words, FlagLetters).X / 2;
        return new Sign(corridor, words, text, new(x, FlagHeight, wall - MathF.Sign(wall) * (half + FlagGap)), -Vector3.UnitX, FlagLetters, true);
    }

    private static Vector3 PlateSize(string words, float size) => new(words.Length * LetterWidth * size + 0.2f, size * 1.7f, 0.02f);

    /// <summary>Words painted on a wall, with no plate: the room, the words, the middle, the way they face, the height.</summary>
    public sealed record Scrawl(string Room, string Words, Vector3 At, Vector3 Facing, float Size);

    /// <summary>
    /// The stair door's code, scrawled on the boiler room's back wall where the design puts it (its `_3dText` prop
    /// holds no words and hides itself): no blind player found the code anywhere.
    /// </summary>
    public static readonly Scrawl[] Scrawls =
    {
        new("Boiler Room", "0417", new(64, 1.9f, -13.38f), Vector3.UnitZ, 0.45f),
    };

    private const uint PlateColor = 0x1E2A3CFF, RodColor = 0x5A5E64FF, LetterColor = 0xFFFFFFFF, PaintColor = 0xC8281EFF;

    // About the font's width of a letter, as a share of its height, to size the plate.
    private const float LetterWidth = 0.58f;

    /// <summary>The room's signs, each a plate and its words.</summary>
    public static IEnumerable<JsonObject> For(Room room)
    {
        foreach (var s in Signs.Where(s => s.Room == room.Name))
        {
            // The words lie in the object's XY plane facing its -z: that axis turned to where the face looks.
            float yaw = MathF.Atan2(-s.Facing.X, -s.Facing.Z) * 180 / MathF.PI;
            var plate = PlateSize(s.Words, s.Size);
            var children = new JsonArray(SceneFittings.Piece("Plate", "Box", Vector3.Zero, plate, PlateColor), Words(s, "Words", 0));
            if (s.Hanging)
            {
                children.Add(Words(s, "Words Back", 180));
                float rod = 3f - s.At.Y - plate.Y / 2;
                foreach (float x in new[] { -plate.X / 2 + 0.1f, plate.X / 2 - 0.1f })
                    children.Add(SceneFittings.Piece("Rod", "Box", new(x, plate.Y / 2 + rod / 2, 0), new(0.02f, rod, 0.02f), RodColor));
            }

            yield return new JsonObject
            {
                ["name"] = Prefix + s.Words + (s.Flag ? " hung" : s.Room.StartsWith("Corridor") ? "" : " from " + s.Room),
                ["transform"] = Transform(s.At, new Vector3(0, yaw, 0), Vector3.One),
                ["children"] = children,
            };
        }
    }

    /// <summary>The room's scrawls, each its painted words alone.</summary>
    public static IEnumerable<JsonObject> ScrawlsFor(Room room)
    {
        foreach (var s in Scrawls.Where(s => s.Room == room.Name))
        {
            float yaw = MathF.Atan2(-s.Facing.X, -s.Facing.Z) * 180 / MathF.PI;
            yield return new JsonObject
            {
                ["name"] = "Scrawl " + s.Words,
                ["transform"] = Transform(s.At, new Vector3(0, yaw, 0), Vector3.One),
                ["components"] = new JsonArray(Letters(s.Words, PaintColor, s.Size)),
            };
        }
    }

    private static JsonObject Words(Sign s, string name, float turn) => new()
    {
        ["name"] = name,
        ["transform"] = Transform(new Vector3(0, 0, turn == 0 ? -0.02f : 0.02f), new Vector3(0, turn, 0), Vector3.One),
        ["components"] = new JsonArray(Letters(s.Words, LetterColor, s.Size), Component("WallSign", new JsonObject { ["text"] = s.Text })),
    };

    // Words lying flat on their object, centred, turned only as the object is.
    private static JsonObject Letters(string words, uint color, float size) => Component("TextMesh", new JsonObject
    {
        ["text"] = words,
        ["color"] = Hex(color),
        ["characterSize"] = size,
        ["anchor"] = "MiddleCenter",
        ["faceCamera"] = false,
    });
}
