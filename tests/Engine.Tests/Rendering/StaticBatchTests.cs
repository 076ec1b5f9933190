using System.Numerics;
using Nightward.Engine.Backends;

namespace Nightward.Engine.Tests.Rendering;

public sealed class StaticBatchTests
{
    // A one-triangle baked mesh at a place, lit at each vertex by its own shade.
    private static BakedMesh Triangle(Matrix4x4 world, byte shade) => new()
    {
        bakedWorld = world,
        positions = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY },
        normals = new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ },
        uvs = new Vector2[3],
        light = new[] { new Color32(shade, 0, 0, 255), new Color32(0, shade, 0, 255), new Color32(0, 0, shade, 255) },
        indices = new ushort[] { 0, 1, 2 },
    };

    // Merged meshes stand in the world as their members did, with their light and colour at every vertex and each
    // member's triangles pointing at its own vertices; a part that would pass the vertex limit starts another.
    [Fact]
    public void Merged_members_keep_their_place_normal_light_and_colour()
    {
        var moved = Matrix4x4.CreateTranslation(5, 0, 2);
        // Squashed along x and turned a quarter about y: the normal follows the surface, not the squash.
        var turned = Matrix4x4.CreateScale(0.5f, 1, 1) * Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(-3, 1, 0);
        var parts = new[] { Triangle(moved, 10), Triangle(turned, 20) };
        var colors = new[] { new Vector4(0.1f, 0.2f, 0.3f, 1), new Vector4(0.9f, 0.8f, 0.7f, 1) };

        var merged = Assert.Single(StaticBatch.Merge(parts, colors));
        Assert.Equal(new ushort[] { 0, 1, 2, 3, 4, 5 }, merged.indices);
        for (int p = 0; p < 2; p++)
        {
            for (int k = 0; k < 3; k++)
            {
                int v = p * 3 + k;
                Assert.Equal(Vector3.Transform(parts[p].positions[k], parts[p].bakedWorld), merged.positions[v]);
                Assert.Equal(parts[p].light[k], merged.light[v]);
                Assert.Equal(colors[p], merged.color[v]);
            }
        }
        Assert.True(Vector3.Distance(-Vector3.UnitZ, merged.normals[0]) < 1e-5f);
        // -z turned a quarter about y points down -x; unit length whatever the scale.
        Assert.True(Vector3.Distance(-Vector3.UnitX, merged.normals[3]) < 1e-5f, merged.normals[3].ToString());

        var split = StaticBatch.Merge(parts, colors, maxVertices: 4);
        Assert.Equal(2, split.Count);
        Assert.All(split, m => Assert.Equal(new ushort[] { 0, 1, 2 }, m.indices));
        Assert.Equal(colors[1], split[1].color[0]);
    }
}
