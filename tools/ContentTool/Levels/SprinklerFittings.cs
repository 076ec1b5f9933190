using System.Numerics;
using System.Text.Json.Nodes;

namespace Nightward.LevelBuilder;

/// <summary>
/// A sprinkler's water (streaks from the head to the floor and a wet patch, shown while it runs) and the hardness
/// its water puts on the burning fire man's legs each second.
/// </summary>
internal static class SprinklerFittings
{
    /// <summary>
    /// One second under the water fills the doused fire man's leg gauge (row 1005: 260), so he kneels where the water
    /// put him out: at two seconds blind testers saw him walk back out of it, doused and clawing, and never kneel.
    /// The component's default of 10 a second never brought him down.
    /// </summary>
    public const long HardValue = 300;

    /// <summary>
    /// A shot head runs ten seconds: a fire man the player saw set out toward him still walks into it. At the
    /// component's three, blind testers who shot as he came had the water stop before he got there.
    /// </summary>
    public const float RunSeconds = 10f;

    /// <summary>
    /// The head over the boiler room's way in runs three minutes: shot first, it is a curtain he walks into when he
    /// comes at the player in the doorway. Testers who waited for him and then shot found him already gone back in;
    /// at half a minute one who shot first lured him after the water had stopped, and at a minute one who shot, then
    /// looked for him, had the water stop a moment after it put him out: he never knelt.
    /// </summary>
    public const int DoorHead = 406;

    public const float DoorRunSeconds = 180f;

    /// <summary>
    /// Its water reaches 4 m, the corridor by the doorway and the room's first metres: he stops to claw 2.7-2.8 m
    /// from it, and put out as he came through he followed a tester out of a 3.5 m reach before he knelt. Short of
    /// where he waits (5.6 m), so the water does not put him out unseen, and of Hard's walker's round.
    /// </summary>
    public const float DoorRadius = 4f;

    private const uint WaterColor = 0x8CC8F0FF;
    private const uint WetColor = 0x3C5A70FF;
    private const uint PipeColor = 0xB0202AFF;

    public static void Add(PropPlacement p, JsonObject fields, JsonArray children, string path)
    {
        if (p.Kind != "Sprinkler")
            return;
        fields["hardValue"] = HardValue;
        fields["lastTime"] = p.Uid == DoorHead ? DoorRunSeconds : RunSeconds;
        if (p.Uid == DoorHead)
            fields["radius"] = DoorRadius;
        float fall = p.Position.Y;
        var water = new JsonObject
        {
            ["name"] = "Water",
            ["active"] = false,
            ["transform"] = LevelJson.Transform(Vector3.Zero, Vector3.Zero, Vector3.One),
            ["children"] = new JsonArray(Streaks(fall).Append(SceneFittings.Piece("Wet", "Cylinder", new(0, 0.01f - fall, 0), new(2.4f, 0.01f, 2.4f), WetColor)).Select(n => (JsonNode)n).ToArray()),
        };
        children.Add(water);
        fields["water"] = new JsonObject { ["ref"] = path + "/Water" };

        // A head hung below the ceiling feeds from it down a drop of the same red pipe.
        float drop = LevelKit.WallHeight - fall;
        if (drop > 0.05f)
            children.Add(SceneFittings.Piece("Drop", "Cylinder", new(0, drop / 2f - 0.05f, 0), new(0.05f, drop / 2f, 0.05f), PipeColor));
    }

    // Thin falling lines in two rings under the head.
    private static IEnumerable<JsonObject> Streaks(float fall)
    {
        for (int i = 0; i < 12; i++)
        {
            float ring = i % 2 == 0 ? 0.5f : 1.1f;
            float angle = i * MathF.PI / 6f;
            var at = new Vector3(MathF.Cos(angle) * ring, -fall / 2f, MathF.Sin(angle) * ring);
            yield return SceneFittings.Piece("Streak " + (i + 1), "Box", at, new(0.025f, fall, 0.025f), WaterColor);
        }
    }
}
