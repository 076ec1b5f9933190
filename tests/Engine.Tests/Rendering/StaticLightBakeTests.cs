using System.Numerics;

namespace Nightward.Engine.Tests.Rendering;

/// <summary>The static light bake: how it cuts meshes, what it stores, and what a scene's start takes from it.</summary>
public sealed class StaticLightBakeTests
{
    private static StaticLightBake.Lamp Lamp(Vector3 at, float range = 8f, float strength = 1.05f) =>
        new(LightType.Point, at, Vector3.UnitZ, new Vector3(0.85f, 0.93f, 0.88f) * strength, range, 30f);

    private static Matrix4x4 World(Vector3 position, Vector3 scale, float yaw = 0f) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(yaw * MathF.PI / 180f) * Matrix4x4.CreateTranslation(position);

    public static TheoryData<string, PrimitiveMesh, Matrix4x4, StaticLightBake.Lamp[]> Pieces => new()
    {
        // A corridor floor under three lamps, a wall piece turned across it, a thin wainscot strip, a pipe and a ball.
        { "floor", PrimitiveMesh.Box, World(new Vector3(12, -0.05f, 0), new Vector3(24, 0.1f, 3)),
            new[] { Lamp(new Vector3(4, 2.6f, 0)), Lamp(new Vector3(12, 2.6f, 0)), Lamp(new Vector3(20, 2.6f, 0)) } },
        { "turned wall", PrimitiveMesh.Box, World(new Vector3(24, 1.5f, 0), new Vector3(2, 3, 0.2f), 90),
            new[] { Lamp(new Vector3(21, 2.6f, 0.5f)) } },
        { "wainscot", PrimitiveMesh.Box, World(new Vector3(3, 0.5f, 1.4f), new Vector3(6, 1, 0.01f)), new[] { Lamp(new Vector3(3, 2.6f, 0)) } },
        { "plane", PrimitiveMesh.Plane, World(new Vector3(0, 0, 0), new Vector3(0.4f, 1, 0.4f)), new[] { Lamp(new Vector3(0.5f, 1f, 0)) } },
        { "pipe", PrimitiveMesh.Cylinder, Matrix4x4.CreateScale(0.2f, 1, 0.2f) * Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(2, 2.5f, 1),
            new[] { Lamp(new Vector3(2, 2.6f, 0)) } },
        { "ball", PrimitiveMesh.Sphere, World(new Vector3(0, 1, 0), new Vector3(0.6f)), new[] { Lamp(new Vector3(1, 2, 0)) } },
        { "coin", PrimitiveMesh.Sphere, World(new Vector3(0, 1, 0), new Vector3(0.12f)), new[] { Lamp(new Vector3(0.3f, 1.4f, 0)) } },
        { "capsule", PrimitiveMesh.Capsule, World(new Vector3(0, 1, 0), new Vector3(0.5f, 0.9f, 0.5f)), new[] { Lamp(new Vector3(1, 2, 0)) } },
    };

    // What the bake is for: the light read from the vertices and blended across each triangle is, at every point of
    // the mesh, close to the light worked out at that point; and the triangles cover the mesh, facing out.
    [Theory]
    [MemberData(nameof(Pieces))]
    public void The_blend_of_the_vertices_light_stays_near_the_light_at_every_point(string what, PrimitiveMesh kind, Matrix4x4 world,
        StaticLightBake.Lamp[] lamps)
    {
        var mesh = StaticLightBake.Cut(kind, world, lamps);
        Assert.True(Matrix4x4.Invert(world, out var inv), what);
        var normalMatrix = Matrix4x4.Transpose(inv);
        float worst = 0f, area = 0f;
        for (int t = 0; t < mesh.indices.Length; t += 3)
        {
            int a = mesh.indices[t], b = mesh.indices[t + 1], c = mesh.indices[t + 2];
            var cross = Vector3.Cross(mesh.positions[b] - mesh.positions[a], mesh.positions[c] - mesh.positions[a]);
            area += cross.Length() / 2f;
            // Counter-clockwise about the normal, and the normal points away from the mesh's middle.
            Assert.True(Vector3.Dot(cross, mesh.normals[a] + mesh.normals[b] + mesh.normals[c]) > 0f, what + ": triangle " + t / 3 + " turns the wrong way");
            Assert.True(Vector3.Dot(mesh.normals[a], mesh.positions[a]) >= -1e-4f, what + ": a normal points inwards");
            foreach (var (wa, wb) in new[] { (1 / 3f, 1 / 3f), (0.5f, 0.25f), (0.25f, 0.5f), (0.1f, 0.1f) })
            {
                float wc = 1f - wa - wb;
                var p = mesh.positions[a] * wa + mesh.positions[b] * wb + mesh.positions[c] * wc;
                var n = Vector3.Normalize(mesh.normals[a] * wa + mesh.normals[b] * wb + mesh.normals[c] * wc);
                var blend = Light(mesh.light[a]) * wa + Light(mesh.light[b]) * wb + Light(mesh.light[c]) * wc;
                var truth = StaticLightBake.LightAt(Vector3.Transform(p, world), Vector3.Normalize(Vector3.TransformNormal(n, normalMatrix)), lamps);
                worst = MathF.Max(worst, MaxAbs(blend - truth));
            }
        }
        // Flat sides are cut where the light bends; round ones keep their sides, and their facets' own bend is the rest.
        Assert.True(worst < (kind is PrimitiveMesh.Box or PrimitiveMesh.Plane ? 0.05f : 0.12f), what + ": blend misses the light by " + worst);
        float expected = kind switch
        {
            PrimitiveMesh.Box => 2f * (1 + 1 + 1),
            PrimitiveMesh.Plane => 100f,
            _ => 0f,
        };
        if (expected > 0f)
            Assert.InRange(area, expected * 0.999f, expected * 1.001f);
        else
            Assert.True(area > 0.5f, what + ": area " + area);
    }

    // A side lit evenly (here by nothing) stays a few large cells; the same side near a lamp is cut finely.
    [Fact]
    public void A_side_is_cut_only_where_its_light_bends()
    {
        var world = World(new Vector3(12, 1.5f, 0), new Vector3(24, 3, 0.2f));
        var dark = StaticLightBake.Cut(PrimitiveMesh.Box, world, Array.Empty<StaticLightBake.Lamp>());
        var lit = StaticLightBake.Cut(PrimitiveMesh.Box, world, new[] { Lamp(new Vector3(12, 2.6f, -1.4f)) });
        // 24 m at most 3 m a cell: 8 cells along each long side, the ends single cells (80 vertices).
        Assert.InRange(dark.positions.Length, 24, 100);
        Assert.True(lit.positions.Length > dark.positions.Length, lit.positions.Length + " against " + dark.positions.Length);
        // The side is one grid: more of its cuts along the wall fall in the 4 m under the lamp than in the 8 m at the ends.
        var xs = lit.positions.Select(p => MathF.Round(Vector3.Transform(p, world).X, 3)).Distinct().ToList();
        int near = xs.Count(x => MathF.Abs(x - 12) < 2), far = xs.Count(x => MathF.Abs(x - 12) > 8);
        Assert.True(near > far, near + " cuts near the lamp, " + far + " at the ends");
        Assert.All(dark.light, c => Assert.Equal(new Color32(0, 0, 0, 255), c));
    }

    private static Vector3 Light(Color32 c) => new Vector3(c.r, c.g, c.b) / 255f * BakedMesh.LightScale;

    private static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    [Fact]
    public void The_file_keeps_every_mesh_and_refuses_what_it_did_not_write()
    {
        var data = new StaticLightData { lightCount = 2 };
        data.meshes.Add((3, StaticLightBake.Cut(PrimitiveMesh.Box, World(new Vector3(1, 2, 3), new Vector3(2, 1, 1), 30), new[] { Lamp(new Vector3(1, 3, 3)) })));
        data.meshes.Add((7, StaticLightBake.Cut(PrimitiveMesh.Sphere, World(Vector3.Zero, Vector3.One), new[] { Lamp(new Vector3(0, 2, 0)) })));
        var bytes = StaticLightBake.Write(data);

        var back = StaticLightBake.Read(bytes, out var why);
        Assert.Null(why);
        Assert.Equal(2, back!.lightCount);
        Assert.Equal(data.meshes.Select(m => m.renderer), back.meshes.Select(m => m.renderer));
        for (int i = 0; i < 2; i++)
        {
            var (a, b) = (data.meshes[i].mesh, back.meshes[i].mesh);
            Assert.Equal(a.mesh, b.mesh);
            Assert.Equal(a.bakedWorld, b.bakedWorld);
            Assert.Equal(a.positions, b.positions);
            Assert.Equal(a.normals, b.normals);
            Assert.Equal(a.uvs, b.uvs);
            Assert.Equal(a.light, b.light);
            Assert.Equal(a.indices, b.indices);
        }

        var badTriangle = (byte[])bytes.Clone();
        badTriangle[^1] = 0xFF;
        badTriangle[^2] = 0xFF;
        foreach (var (bad, reason) in new[]
        {
            (Array.Empty<byte>(), "not a baked light file"),
            ("{\"objects\": []}"u8.ToArray(), "not a baked light file"),
            (bytes[..(bytes.Length / 2)], "cut short"),
            (badTriangle, "bad triangle"),
        })
        {
            Assert.Null(StaticLightBake.Read(bad, out why));
            Assert.Contains(reason, why);
        }
    }
}
