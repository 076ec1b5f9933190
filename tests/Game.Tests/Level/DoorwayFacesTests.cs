using System.Numerics;
using System.Text.Json.Nodes;
using Nightward.Tests.Data;

namespace Nightward.Tests.Level;

/// <summary>
/// Two boxes of a kit whose faces lie in one plane, facing the same way, fight over the depth buffer: the doorway's
/// jambs and lintel flush with its frame drew as stripes, plainly seen at a slant (from inside a hiding cabinet).
/// </summary>
public sealed class DoorwayFacesTests
{
    private sealed record Box(string Name, Vector3 Min, Vector3 Max);

    private static List<Box> Boxes(string kit)
    {
        var root = JsonNode.Parse(File.ReadAllText(Path.Combine(ContentPaths.Content, "Bundles", "Level", kit + ".prefab")))!["root"]!;
        var boxes = new List<Box>();
        foreach (JsonNode child in root["children"]!.AsArray())
        {
            if (child!["components"]?.AsArray().Any(c => (string)c!["type"] == "MeshRenderer") != true)
                continue;
            JsonArray p = child["transform"]!["position"]!.AsArray(), s = child["transform"]!["scale"]!.AsArray();
            var at = new Vector3((float)p[0]!, (float)p[1]!, (float)p[2]!);
            var half = new Vector3((float)s[0]!, (float)s[1]!, (float)s[2]!) / 2f;
            boxes.Add(new Box((string)child["name"]!, at - half, at + half));
        }
        return boxes;
    }

    private static float Axis(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    [Theory]
    [InlineData("WallDoor")]
    [InlineData("WallWindow")]
    public void No_two_boxes_of_a_wall_kit_share_a_face_that_shows(string kit)
    {
        var boxes = Boxes(kit);
        float ends = boxes.Max(b => b.Max.X);
        var fights = new List<string>();
        for (int i = 0; i < boxes.Count; i++)
        for (int j = i + 1; j < boxes.Count; j++)
        for (int axis = 0; axis < 3; axis++)
        foreach (bool high in new[] { false, true })
        {
            Box a = boxes[i], b = boxes[j];
            float fa = Axis(high ? a.Max : a.Min, axis), fb = Axis(high ? b.Max : b.Min, axis);
            if (MathF.Abs(fa - fb) > 1e-4f)
                continue;
            // The floor hides the bottoms; the next wall hides the ends.
            if (axis == 1 && MathF.Abs(fa) < 1e-4f || axis == 0 && MathF.Abs(MathF.Abs(fa) - ends) < 1e-4f)
                continue;
            float area = 1f;
            var lo = new float[3];
            var hi = new float[3];
            for (int k = 0; k < 3; k++)
            {
                lo[k] = k == axis ? fa : MathF.Max(Axis(a.Min, k), Axis(b.Min, k));
                hi[k] = k == axis ? fa : MathF.Min(Axis(a.Max, k), Axis(b.Max, k));
                if (k != axis)
                    area *= MathF.Max(0f, hi[k] - lo[k]);
            }
            // Inside a third box the shared face never shows.
            bool covered = boxes.Any(c => c != a && c != b && Enumerable.Range(0, 3).All(k => k == axis
                ? Axis(c.Min, k) < lo[k] - 1e-4f && hi[k] + 1e-4f < Axis(c.Max, k)
                : Axis(c.Min, k) <= lo[k] + 1e-4f && hi[k] - 1e-4f <= Axis(c.Max, k)));
            if (area > 1e-6f && !covered)
                fights.Add($"{a.Name} and {b.Name} on {"xyz"[axis]} = {fa:0.###}");
        }
        Assert.Empty(fights);
    }
}
