using System.Numerics;
using Nightward.Engine.Backends;

namespace Nightward.Engine.Tests.Rendering;

/// <summary>The round meshes the window draws: closed, turned outwards, the engine primitives' size, nothing hidden inside.</summary>
public sealed class RoundMeshTests
{
    // (the shape, its sides around, its true area: a sphere of diameter 1; a cylinder of diameter 1 and height 2 with
    // its ends; a capsule: a tube of height 1 and a whole sphere)
    public static TheoryData<string, int, float> Cases => new()
    {
        { "sphere", 8, MathF.PI },
        { "sphere", 24, MathF.PI },
        { "cylinder", 8, 2f * MathF.PI + MathF.PI / 2f },
        { "cylinder", 24, 2f * MathF.PI + MathF.PI / 2f },
        { "capsule", 8, MathF.PI + MathF.PI },
        { "capsule", 24, MathF.PI + MathF.PI },
    };

    private static RoundMeshes.Builder Shape(string name, int sides) => name switch
    {
        "sphere" => RoundMeshes.SphereShape(sides * 2 / 3, sides),
        "cylinder" => RoundMeshes.CylinderShape(sides),
        _ => RoundMeshes.CapsuleShape(sides * 2 / 3, sides),
    };

    // The nearest point of the shape's axis to p: its middle for the sphere, the axis for a tube and its ends.
    private static Vector3 Inside(string name, Vector3 p) => name switch
    {
        "sphere" => Vector3.Zero,
        "cylinder" => new Vector3(0, Math.Clamp(p.Y, 0.001f, 1.999f), 0),
        _ => new Vector3(0, Math.Clamp(p.Y, -0.5f, 0.5f), 0),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_round_mesh_is_closed_turned_outwards_and_its_true_size(string name, int sides, float area)
    {
        var b = Shape(name, sides);
        float sum = 0f;
        var edges = new Dictionary<(int, int), int>();
        for (int t = 0; t < b.indices.Count; t += 3)
        {
            int i0 = b.indices[t], i1 = b.indices[t + 1], i2 = b.indices[t + 2];
            Vector3 p0 = b.positions[i0], p1 = b.positions[i1], p2 = b.positions[i2];
            var cross = Vector3.Cross(p1 - p0, p2 - p0);
            sum += cross.Length() / 2f;
            var middle = (p0 + p1 + p2) / 3f;
            Assert.True(Vector3.Dot(cross, middle - Inside(name, middle)) > 0f, $"{name} {sides}: triangle {t / 3} faces inwards");
            foreach (var (a, c) in new[] { (i0, i1), (i1, i2), (i2, i0) })
            {
                // Welded by place: a seam's two vertices are one point of the surface.
                var key = (Key(b.positions[a]), Key(b.positions[c]));
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        }
        // Every edge met once each way: no hole and no face drawn twice (the capsule's ends meet the tube's rims).
        foreach (var ((a, c), n) in edges)
            Assert.True(n == 1 && edges.GetValueOrDefault((c, a)) == 1, $"{name} {sides}: an edge is open or doubled");
        // Cut flat, a little under the true area; the true diameter at the vertices.
        Assert.InRange(sum, area * (sides == 8 ? 0.85f : 0.97f), area);
        foreach (var p in b.positions)
        {
            float r = name == "sphere" ? p.Length() : name == "cylinder" && (p.Y < 0.001f || p.Y > 1.999f) ? 0.5f : Vector3.Distance(p, Inside(name, p));
            Assert.True(r <= 0.5f + 1e-4f, $"{name} {sides}: a vertex {r} from the axis");
        }
    }

    private static int Key(Vector3 p) => HashCode.Combine(MathF.Round(p.X * 1e4f), MathF.Round(p.Y * 1e4f), MathF.Round(p.Z * 1e4f));
}
