using System.Numerics;
using Raylib_cs;

namespace Nightward.Engine.Backends;

/// <summary>
/// The round built-in meshes, indexed: each vertex is shaded once however many triangles share it (raylib's own are
/// three vertices a triangle), and a capsule is one mesh whose ends are half spheres (a tube and two whole spheres
/// were three draws, the spheres' inner halves hidden in the tube). Under a software renderer every vertex and
/// triangle is worked on the drawing thread. Sizes are the engine's primitives': sphere of diameter 1; cylinder of
/// diameter 1 from y 0 to 2 (moved to its middle by its part's offset, as raylib's); capsule of diameter 1 from y -1
/// to 1. Raylib space (right-handed), triangles counter-clockwise seen from outside.
/// </summary>
internal static class RoundMeshes
{
    // A round side's lengthwise cuts: the lower levels light it per vertex, so its light needs them along its length.
    private const int TubeStacks = 8;

    public static Mesh Sphere(int rings, int slices) => SphereShape(rings, slices).Upload();

    public static Mesh Cylinder(int slices) => CylinderShape(slices).Upload();

    public static Mesh Capsule(int rings, int slices) => CapsuleShape(rings, slices).Upload();

    internal static Builder SphereShape(int rings, int slices)
    {
        var b = new Builder();
        b.Sphere(Vector3.Zero, rings, slices, 0f, MathF.PI);
        return b;
    }

    internal static Builder CylinderShape(int slices)
    {
        var b = new Builder();
        b.Tube(0f, 2f, slices);
        b.Cap(2f, slices, up: true);
        b.Cap(0f, slices, up: false);
        return b;
    }

    internal static Builder CapsuleShape(int rings, int slices)
    {
        var b = new Builder();
        b.Tube(-0.5f, 0.5f, slices);
        // The top half sphere on the tube's top, the lower half under its bottom, each with half the rings.
        int half = Math.Max(1, (rings + 1) / 2);
        b.Sphere(new Vector3(0, 0.5f, 0), half, slices, 0f, MathF.PI / 2f);
        b.Sphere(new Vector3(0, -0.5f, 0), half, slices, MathF.PI / 2f, MathF.PI);
        return b;
    }

    /// <summary>The CPU side of a round mesh (raylib space), for tests.</summary>
    internal sealed class Builder
    {
        public readonly List<Vector3> positions = new(), normals = new();
        public readonly List<Vector2> uvs = new();
        public readonly List<ushort> indices = new();

        private const float Radius = 0.5f;

        /// <summary>A sphere about <paramref name="centre"/> from latitude <paramref name="lat0"/> (0 the top) to <paramref name="lat1"/>, in <paramref name="rings"/> rings.</summary>
        public void Sphere(Vector3 centre, int rings, int slices, float lat0, float lat1)
        {
            int first = positions.Count;
            for (int r = 0; r <= rings; r++)
            {
                float lat = lat0 + (lat1 - lat0) * r / rings;
                for (int s = 0; s <= slices; s++)
                {
                    float ang = MathF.Tau * s / slices;
                    var n = new Vector3(MathF.Sin(lat) * MathF.Sin(ang), MathF.Cos(lat), MathF.Sin(lat) * MathF.Cos(ang));
                    Add(centre + n * Radius, n, new Vector2((float)s / slices, lat / MathF.PI));
                }
            }
            Grid(first, rings, slices);
        }

        /// <summary>An open tube about the y axis from <paramref name="y0"/> to <paramref name="y1"/>.</summary>
        public void Tube(float y0, float y1, int slices)
        {
            int first = positions.Count;
            for (int r = 0; r <= TubeStacks; r++)
            {
                // Top first, as the spheres' rings go.
                float y = y1 + (y0 - y1) * r / TubeStacks;
                for (int s = 0; s <= slices; s++)
                {
                    float ang = MathF.Tau * s / slices;
                    var n = new Vector3(MathF.Sin(ang), 0, MathF.Cos(ang));
                    Add(new Vector3(n.X * Radius, y, n.Z * Radius), n, new Vector2((float)s / slices, (float)r / TubeStacks));
                }
            }
            Grid(first, TubeStacks, slices);
        }

        /// <summary>A flat round end at height <paramref name="y"/>, facing up or down.</summary>
        public void Cap(float y, int slices, bool up)
        {
            var n = up ? Vector3.UnitY : -Vector3.UnitY;
            int centre = positions.Count;
            Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
            for (int s = 0; s <= slices; s++)
            {
                float ang = MathF.Tau * s / slices;
                Add(new Vector3(MathF.Sin(ang) * Radius, y, MathF.Cos(ang) * Radius), n,
                    new Vector2(0.5f + MathF.Sin(ang) * 0.5f, 0.5f + MathF.Cos(ang) * 0.5f));
            }
            for (int s = 0; s < slices; s++)
                Triangle(centre, centre + 1 + s, centre + 2 + s, n);
        }

        private void Add(Vector3 p, Vector3 n, Vector2 uv)
        {
            positions.Add(p);
            normals.Add(n);
            uvs.Add(uv);
        }

        // Quads between rows of (slices + 1) vertices, the first row at `first`.
        private void Grid(int first, int rows, int slices)
        {
            for (int r = 0; r < rows; r++)
            {
                for (int s = 0; s < slices; s++)
                {
                    int a = first + r * (slices + 1) + s, b = a + 1, c = a + slices + 1, d = c + 1;
                    Triangle(a, c, b, normals[a] + normals[b] + normals[c]);
                    Triangle(b, c, d, normals[b] + normals[c] + normals[d]);
                }
            }
        }

        // Turned to face along `outward`; a triangle with no area (at a pole) is left out.
        private void Triangle(int a, int b, int c, Vector3 outward)
        {
            var cross = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            if (cross.LengthSquared() < 1e-14f)
                return;
            if (Vector3.Dot(cross, outward) < 0f)
                (b, c) = (c, b);
            indices.Add((ushort)a);
            indices.Add((ushort)b);
            indices.Add((ushort)c);
        }

        public unsafe Mesh Upload()
        {
            var mesh = new Mesh(positions.Count, indices.Count / 3);
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocTexCoords();
            mesh.AllocIndices();
            var v = mesh.VerticesAs<Vector3>();
            var n = mesh.NormalsAs<Vector3>();
            var uv = mesh.TexCoordsAs<Vector2>();
            var idx = mesh.IndicesAs<ushort>();
            for (int i = 0; i < positions.Count; i++)
            {
                v[i] = positions[i];
                n[i] = normals[i];
                uv[i] = uvs[i];
            }
            for (int i = 0; i < indices.Count; i++)
                idx[i] = indices[i];
            Raylib.UploadMesh(ref mesh, false);
            return mesh;
        }
    }
}
