using System.Numerics;
using System.Text.Json.Nodes;
using static Nightward.LevelBuilder.LevelJson;

namespace Nightward.LevelBuilder;

/// <summary>
/// The name signs of the wing: one hung across each corridor where it starts, and one over (or beside) each door
/// off a corridor, on the corridor side, so the places the goal lines name are written where the player stands.
/// A sign has no collider: it hangs above the doors and the heads of the walkers.
/// </summary>
internal static class WallSigns
{
    /// <summary>
    /// A sign: the room whose view it hangs in, its English words and their text id, the middle of its face, the way
    /// the face looks and its letter height in metres. <paramref name="Hanging"/> marks a corridor's sign, hung from
    /// the ceiling and written on both faces.
    /// </summary>
    public sealed record Sign(string Room, string Words, int Text, Vector3 At, Vector3 Facing, float Size, bool Hanging = false);

    public const string Prefix = "Sign ";

    private const float Door = 0.16f, Corridor = 0.2f, OverDoor = 2.48f, Face = 1.4f;

    public static readonly Sign[] Signs =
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
    };

    private const uint PlateColor = 0x1E2A3CFF, RodColor = 0x5A5E64FF, LetterColor = 0xFFFFFFFF;

    // About the font's width of a letter, as a share of its height, to size the plate.
    private const float LetterWidth = 0.58f;

    /// <summary>The room's signs, each a plate and its words.</summary>
    public static IEnumerable<JsonObject> For(Room room)
    {
        foreach (var s in Signs.Where(s => s.Room == room.Name))
        {
            // The words lie in the object's XY plane facing its -z: that axis turned to where the face looks.
            float yaw = MathF.Atan2(-s.Facing.X, -s.Facing.Z) * 180 / MathF.PI;
            var plate = new Vector3(s.Words.Length * LetterWidth * s.Size + 0.2f, s.Size * 1.7f, 0.02f);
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
                ["name"] = Prefix + s.Words,
                ["transform"] = Transform(s.At, new Vector3(0, yaw, 0), Vector3.One),
                ["children"] = children,
            };
        }
    }

    private static JsonObject Words(Sign s, string name, float turn) => new()
    {
        ["name"] = name,
        ["transform"] = Transform(new Vector3(0, 0, turn == 0 ? -0.02f : 0.02f), new Vector3(0, turn, 0), Vector3.One),
        ["components"] = new JsonArray(
            Component("TextMesh", new JsonObject
            {
                ["text"] = s.Words,
                ["color"] = Hex(LetterColor),
                ["characterSize"] = s.Size,
                ["anchor"] = "MiddleCenter",
                ["faceCamera"] = false,
            }),
            Component("WallSign", new JsonObject { ["text"] = s.Text })),
    };
}
