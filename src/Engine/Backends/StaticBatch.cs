using System.Numerics;
using Raylib_cs;

namespace Nightward.Engine.Backends;

/// <summary>
/// Static meshes that keep their baked light, merged into one world-space mesh and drawn at once. Under a software
/// renderer every draw pays its state, uniforms and binning on the drawing thread whatever it covers, so a room's
/// walls, floor and furniture are one draw (or a few) instead of a hundred. Members share a room (the rooms' culling
/// draws the batch while any member passes) and a cell of the level, which keeps the per-pixel lights reaching a batch
/// about those reaching its members.
/// </summary>
internal sealed class StaticBatch
{
    /// <summary>Members of one batch stand within a square of the floor plan of this side (metres).</summary>
    public const float CellSize = 8f;

    /// <summary>Vertices of one merged part; indices are 16-bit.</summary>
    public const int MaxVertices = 65535;

    public readonly List<MeshRenderer> members = new();
    /// <summary>Each member's baked mesh and its colour (as the lit program reads it) when merged.</summary>
    public readonly List<BakedMesh> meshes = new();
    public readonly List<Vector4> colors = new();
    /// <summary>The room object it was made for (a room, or the member naming a piece's rooms), or null.</summary>
    public readonly object? room;

    public Vector3 Centre;
    public float Radius;
    public Mesh[] Gpu = Array.Empty<Mesh>();
    /// <summary>Each GPU part's triangles by the way they face, for drawing only those turned to the eye.</summary>
    public FacingRanges[] Facing = Array.Empty<FacingRanges>();
    public int seenFrame = -1;

    public StaticBatch(object? room) => this.room = room;

    /// <summary>The merged world-space meshes of <paramref name="parts"/>, split where a part would pass <paramref name="maxVertices"/>.</summary>
    internal static List<Merged> Merge(IReadOnlyList<BakedMesh> parts, IReadOnlyList<Vector4> colors, int maxVertices = MaxVertices)
    {
        var chunks = new List<Merged>();
        int start = 0;
        while (start < parts.Count)
        {
            int end = start, vertices = 0, indices = 0;
            while (end < parts.Count && (end == start || vertices + parts[end].positions.Length <= maxVertices))
            {
                vertices += parts[end].positions.Length;
                indices += parts[end].indices.Length;
                end++;
            }
            var m = new Merged(vertices, indices);
            int v = 0, i = 0;
            for (int p = start; p < end; p++)
            {
                var mesh = parts[p];
                var world = mesh.bakedWorld;
                Matrix4x4.Invert(world, out var inverse);
                var normalWorld = Matrix4x4.Transpose(inverse);
                for (int k = 0; k < mesh.indices.Length; k++)
                    m.indices[i++] = (ushort)(mesh.indices[k] + v);
                for (int k = 0; k < mesh.positions.Length; k++, v++)
                {
                    m.positions[v] = Vector3.Transform(mesh.positions[k], world);
                    var n = Vector3.TransformNormal(mesh.normals[k], normalWorld);
                    m.normals[v] = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
                    m.light[v] = mesh.light[k];
                    m.color[v] = colors[p];
                }
            }
            chunks.Add(m);
            start = end;
        }
        return chunks;
    }

    /// <summary>One merged part in engine space: positions, normals, baked light and base colour per vertex.</summary>
    internal sealed class Merged
    {
        public readonly Vector3[] positions, normals;
        public readonly Color32[] light;
        public readonly Vector4[] color;
        public readonly ushort[] indices;

        public Merged(int vertices, int indexCount)
        {
            positions = new Vector3[vertices];
            normals = new Vector3[vertices];
            light = new Color32[vertices];
            color = new Vector4[vertices];
            indices = new ushort[indexCount];
        }
    }

    /// <summary>The sphere about the members' world boxes, for the lights that reach it.</summary>
    public void Measure()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var mesh in meshes)
        {
            foreach (var p in mesh.positions)
            {
                var w = Vector3.Transform(p, mesh.bakedWorld);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
        }
        if (meshes.Count == 0)
            min = max = Vector3.Zero;
        Centre = (min + max) / 2f;
        Radius = (max - min).Length() / 2f;
    }

    /// <summary>The room object a static renderer is drawn with: the nearest room or room member above it, or null.</summary>
    internal static object? RoomOf(Transform? t)
    {
        for (; t != null; t = t.parent)
        {
            var list = t.gameObjectRef.components;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is RoomMember or VisibilityRoom)
                    return list[i];
            }
        }
        return null;
    }

    // Across the floor plan only: a room's floor, walls and ceiling go together.
    internal static (int, int) CellOf(in Matrix4x4 world)
    {
        var p = world.Translation / CellSize;
        return ((int)MathF.Floor(p.X), (int)MathF.Floor(p.Z));
    }
}
