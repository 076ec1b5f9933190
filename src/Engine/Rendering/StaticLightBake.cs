using System.Buffers.Binary;
using System.Numerics;

namespace Nightward.Engine;

/// <summary>The baked light of one scene: how many lamps went in, and the meshes by renderer.</summary>
public sealed class StaticLightData
{
    /// <summary>The static lamps baked, in the order <see cref="StaticLightBake.Collect"/> lists them.</summary>
    public int lightCount;

    /// <summary>The static renderers' number in that order and each one's baked mesh.</summary>
    public List<(int renderer, BakedMesh mesh)> meshes = new();

    public int vertexCount => meshes.Sum(m => m.mesh.positions.Length);
}

/// <summary>
/// Bakes the light of a scene's static lamps into its static mesh renderers, with the falloff, colour and cone of the
/// window's lit shader (no shine: it follows the eye). Each flat side is cut into a grid whose lines fall where the
/// light bends (near lamps), so light read from the vertices and blended across a triangle stays within a small step
/// of the light worked out at every point; a side lit evenly stays a few large cells. Round meshes keep a fixed number
/// of sides and are cut along their length.
/// </summary>
public static class StaticLightBake
{
    // Light units (1 is a lamp at full strength): the most a triangle's blend may miss the light at a point.
    // At 0.02 corridor A's view was 2,100 triangles more, each set up on a software renderer's drawing thread, for
    // a difference a player cannot see at a lamp's falloff.
    private const float Tolerance = 0.035f;
    private const float MinCell = 0.1f, MaxCell = 3f, LineSpacing = 0.25f;
    // Round meshes' sides and a whole sphere's rings; things smaller than SmallRound metres across get half, as the
    // lower quality levels' built-in round meshes do: they are a few pixels on the screen and many (the look points).
    private const int RoundSides = 16, SphereRings = 12;
    private const float SmallRound = 0.5f;
    private const uint Magic = 0x424C574E; // "NWLB"
    private const int Version = 1;

    /// <summary>A lamp as the bake sees it (world space; colour times intensity).</summary>
    public readonly record struct Lamp(LightType type, Vector3 position, Vector3 direction, Vector3 color, float range, float spotAngle);

    /// <summary>
    /// The mesh renderers under <paramref name="roots"/> and <paramref name="stillRoots"/> (inactive ones too,
    /// depth-first) and the lamps lit under <paramref name="roots"/> now (the lights of things that may move are not baked).
    /// </summary>
    public static (List<MeshRenderer> renderers, List<Light> lights) Collect(IEnumerable<GameObject> roots, IEnumerable<GameObject>? stillRoots = null)
    {
        var renderers = new List<MeshRenderer>();
        var lights = new List<Light>();
        foreach (var root in roots)
        {
            if (root == null || !root)
                continue;
            renderers.AddRange(root.GetComponentsInChildren<MeshRenderer>(true));
            lights.AddRange(root.GetComponentsInChildren<Light>(false).Where(l => l.enabled));
        }
        foreach (var root in stillRoots ?? Array.Empty<GameObject>())
        {
            if (root != null && root)
                renderers.AddRange(root.GetComponentsInChildren<MeshRenderer>(true));
        }
        return (renderers, lights);
    }

    /// <summary>
    /// Whether a renderer's light can be baked: plain colour lit by the scene's lights (not unlit, not cut by the
    /// dissolve; a picture would need the built-in meshes' own texture layout).
    /// </summary>
    public static bool Bakes(MeshRenderer r) => (r.material?.shader is not { } s || s.kind == ShaderKind.Lit) && r.material?.texture == null;

    public static Lamp LampOf(Light l) => new(l.type, l.transform.position, l.transform.forward,
        new Vector3(l.color.r, l.color.g, l.color.b) * l.intensity, l.range, l.spotAngle);

    /// <summary>Bakes every renderer under <paramref name="roots"/> and <paramref name="stillRoots"/> by the lamps under <paramref name="roots"/>.</summary>
    public static StaticLightData Bake(IEnumerable<GameObject> roots, IEnumerable<GameObject>? stillRoots = null)
    {
        var (renderers, lights) = Collect(roots, stillRoots);
        var lamps = lights.Select(LampOf).ToArray();
        var data = new StaticLightData { lightCount = lights.Count };
        for (int i = 0; i < renderers.Count; i++)
        {
            if (Bakes(renderers[i]))
                data.meshes.Add((i, Cut(renderers[i].mesh, renderers[i].transform.localToWorldMatrix, lamps)));
        }
        return data;
    }

    /// <summary>The light the lamps give a point of world position <paramref name="p"/> facing <paramref name="n"/>.</summary>
    public static Vector3 LightAt(Vector3 p, Vector3 n, ReadOnlySpan<Lamp> lamps)
    {
        var sum = Vector3.Zero;
        foreach (ref readonly var lamp in lamps)
        {
            Vector3 l;
            float att;
            if (lamp.type == LightType.Directional)
            {
                l = lamp.direction.LengthSquared() > 1e-8f ? -Vector3.Normalize(lamp.direction) : -Vector3.UnitZ;
                att = 1f;
            }
            else
            {
                var d = lamp.position - p;
                float dist = d.Length();
                l = d / MathF.Max(dist, 0.0001f);
                float k = Math.Clamp(1f - dist / MathF.Max(0.001f, lamp.range), 0f, 1f);
                att = k * k;
                if (lamp.type == LightType.Spot)
                {
                    var dir = lamp.direction.LengthSquared() > 1e-8f ? Vector3.Normalize(lamp.direction) : Vector3.UnitZ;
                    float cone = MathF.Cos(Math.Clamp(lamp.spotAngle, 1f, 179f) * 0.5f * MathF.PI / 180f);
                    att *= SmoothStep(cone, cone + (1f - cone) * 0.25f, Vector3.Dot(-l, dir));
                }
            }
            if (att <= 0f)
                continue;
            float ndl = MathF.Max(Vector3.Dot(n, l), 0f);
            sum += lamp.color * (ndl * att);
        }
        return sum;
    }

    private static float SmoothStep(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    // A piece of a mesh: a point, its normal and its texture place at (u, v) in [0, 1]², in the mesh's own space.
    private delegate void Surface(float u, float v, out Vector3 pos, out Vector3 normal, out Vector2 uv);

    /// <summary>Cuts <paramref name="kind"/> as a renderer at <paramref name="world"/> and lights its vertices.</summary>
    public static BakedMesh Cut(PrimitiveMesh kind, Matrix4x4 world, ReadOnlySpan<Lamp> lamps)
    {
        var b = new Builder(world, lamps.ToArray());
        switch (kind)
        {
            case PrimitiveMesh.Box:
                foreach (var (n, a, c) in BoxFaces)
                    b.Flat(n * 0.5f - a * 0.5f - c * 0.5f, a, c, n);
                break;
            case PrimitiveMesh.Plane:
                b.Flat(new Vector3(-5, 0, -5), new Vector3(10, 0, 0), new Vector3(0, 0, 10), Vector3.UnitY);
                break;
            case PrimitiveMesh.Sphere:
                b.Sphere(Vector3.Zero, 0f, 1f);
                break;
            case PrimitiveMesh.Cylinder:
                b.Tube(-1f, 1f);
                b.Cap(1f, Vector3.UnitY);
                b.Cap(-1f, -Vector3.UnitY);
                break;
            case PrimitiveMesh.Capsule:
                b.Tube(-0.5f, 0.5f);
                b.Sphere(new Vector3(0, 0.5f, 0), 0f, 0.5f);
                b.Sphere(new Vector3(0, -0.5f, 0), 0.5f, 1f);
                break;
        }
        var mesh = b.Finish();
        mesh.mesh = kind;
        mesh.bakedWorld = world;
        return mesh;
    }

    // The unit box's sides: normal and the two edges that span it (a x c along the normal).
    private static readonly (Vector3 n, Vector3 a, Vector3 c)[] BoxFaces =
    {
        (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
        (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
        (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
    };

    private sealed class Builder
    {
        private readonly Matrix4x4 world, normalMatrix;
        private readonly Lamp[] lamps;
        private readonly List<Vector3> positions = new(), normals = new();
        private readonly List<Vector2> uvs = new();
        private readonly List<Color32> light = new();
        private readonly List<ushort> indices = new();
        private readonly List<Vector3> worldLight = new();

        public Builder(Matrix4x4 world, Lamp[] lamps)
        {
            this.world = world;
            this.lamps = lamps;
            normalMatrix = Matrix4x4.Invert(world, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
            float across = MathF.Max(Length(Vector3.UnitX), MathF.Max(Length(Vector3.UnitY), Length(Vector3.UnitZ)));
            int share = across < SmallRound ? 2 : 1;
            sides = RoundSides / share;
            rings = SphereRings / share;
        }

        private readonly int sides, rings;

        private Vector3 Light(Vector3 pos, Vector3 normal)
        {
            var p = Vector3.Transform(pos, world);
            var n = Vector3.TransformNormal(normal, normalMatrix);
            n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : normal;
            return LightAt(p, n, lamps);
        }

        private float Length(Vector3 localEdge) => Vector3.TransformNormal(localEdge, world).Length();

        /// <summary>A flat side from <paramref name="origin"/> spanned by <paramref name="a"/> and <paramref name="c"/>.</summary>
        public void Flat(Vector3 origin, Vector3 a, Vector3 c, Vector3 n)
        {
            void At(float u, float v, out Vector3 pos, out Vector3 normal, out Vector2 uv)
            {
                pos = origin + a * u + c * v;
                normal = n;
                uv = new Vector2(u, 1f - v);
            }
            float la = Length(a), lc = Length(c);
            if (la < 1e-5f || lc < 1e-5f)
                return;
            var us = Breaks(At, la, lc, alongU: true);
            var vs = Breaks(At, lc, la, alongU: false);
            Grid(At, us, vs);
        }

        /// <summary>The side of a unit-wide tube from y0 to y1, cut along its length where the light bends.</summary>
        public void Tube(float y0, float y1)
        {
            void At(float u, float v, out Vector3 pos, out Vector3 normal, out Vector2 uv)
            {
                float ang = u * MathF.Tau;
                normal = new Vector3(MathF.Sin(ang), 0, MathF.Cos(ang));
                pos = normal * 0.5f + new Vector3(0, y0 + (y1 - y0) * v, 0);
                uv = new Vector2(u, 1f - v);
            }
            float around = Length(Vector3.UnitX) * MathF.PI, along = Length(new Vector3(0, y1 - y0, 0));
            var us = Even(sides);
            var vs = along < 1e-5f ? Even(1) : Breaks(At, along, around, alongU: false);
            Grid(At, us, vs);
        }

        /// <summary>A flat round end of a unit-wide cylinder at height y.</summary>
        public void Cap(float y, Vector3 n)
        {
            void At(float u, float v, out Vector3 pos, out Vector3 normal, out Vector2 uv)
            {
                // Turned the other way on the lower end, so both turn counter-clockwise about their normal.
                float ang = (n.Y > 0 ? u : 1f - u) * MathF.Tau;
                float r = 0.5f * (1f - v);
                pos = new Vector3(MathF.Sin(ang) * r, y, MathF.Cos(ang) * r);
                normal = n;
                uv = new Vector2(0.5f + pos.X, 0.5f + pos.Z);
            }
            Grid(At, Even(sides), Even(2));
        }

        /// <summary>The part of a unit-wide sphere about <paramref name="centre"/> from latitude share v0 (top) to v1.</summary>
        public void Sphere(Vector3 centre, float v0, float v1)
        {
            void At(float u, float v, out Vector3 pos, out Vector3 normal, out Vector2 uv)
            {
                float lat = MathF.PI * (v0 + (v1 - v0) * v), ang = u * MathF.Tau;
                normal = new Vector3(MathF.Sin(lat) * MathF.Sin(ang), MathF.Cos(lat), MathF.Sin(lat) * MathF.Cos(ang));
                pos = centre + normal * 0.5f;
                uv = new Vector2(u, v0 + (v1 - v0) * v);
            }
            Grid(At, Even(sides), Even(Math.Max(2, (int)MathF.Round(rings * (v1 - v0)))));
        }

        private static float[] Even(int n) => Enumerable.Range(0, n + 1).Select(i => i / (float)n).ToArray();

        /// <summary>
        /// Where to cut one direction of a side (<paramref name="length"/> metres long): halving each span until the
        /// light along it is a straight blend of its ends within the tolerance (or the span is the smallest cell),
        /// along lines across the side every <see cref="LineSpacing"/> of its <paramref name="across"/> metres; the
        /// cuts of all lines are kept, so the side stays one grid.
        /// </summary>
        private float[] Breaks(Surface at, float length, float across, bool alongU)
        {
            int lines = Math.Max(1, (int)MathF.Ceiling(across / LineSpacing));
            var cuts = new SortedSet<float> { 0f, 1f };
            for (int j = 0; j <= lines; j++)
            {
                float w = j / (float)lines;
                float Sample(float t)
                {
                    Vector3 pos, nrm;
                    if (alongU)
                        at(t, w, out pos, out nrm, out _);
                    else
                        at(w, t, out pos, out nrm, out _);
                    return Peak(Light(pos, nrm));
                }
                Split(0f, 1f, Sample(0f), Sample(1f));

                void Split(float a, float b, float la, float lb)
                {
                    float span = (b - a) * length;
                    if (span <= MinCell)
                        return;
                    bool cut = span > MaxCell;
                    if (!cut)
                    {
                        for (int s = 1; s < 8 && !cut; s++)
                        {
                            float t = a + (b - a) * s / 8f;
                            float blend = la + (lb - la) * s / 8f;
                            cut = MathF.Abs(Sample(t) - blend) > Tolerance;
                        }
                    }
                    if (!cut)
                        return;
                    float m = (a + b) * 0.5f;
                    float lm = Sample(m);
                    cuts.Add(m);
                    Split(a, m, la, lm);
                    Split(m, b, lm, lb);
                }
            }
            return cuts.ToArray();
        }

        private static float Peak(Vector3 c) => MathF.Max(c.X, MathF.Max(c.Y, c.Z));

        /// <summary>The grid of <paramref name="us"/> by <paramref name="vs"/>; each cell split along the diagonal that blends its middle best.</summary>
        private void Grid(Surface at, float[] us, float[] vs)
        {
            int start = positions.Count, nu = us.Length, nv = vs.Length;
            if (start + nu * nv > ushort.MaxValue)
                throw new InvalidOperationException("a baked mesh has more than " + ushort.MaxValue + " vertices");
            for (int j = 0; j < nv; j++)
            {
                for (int i = 0; i < nu; i++)
                {
                    at(us[i], vs[j], out var p, out var n, out var uv);
                    var l = Light(p, n);
                    positions.Add(p);
                    normals.Add(n);
                    uvs.Add(uv);
                    worldLight.Add(l);
                    light.Add(new Color32(Byte(l.X), Byte(l.Y), Byte(l.Z), 255));
                }
            }
            for (int j = 0; j + 1 < nv; j++)
            {
                for (int i = 0; i + 1 < nu; i++)
                {
                    int a = start + j * nu + i, b = a + 1, c = a + nu, d = c + 1;
                    at((us[i] + us[i + 1]) * 0.5f, (vs[j] + vs[j + 1]) * 0.5f, out var mp, out var mn, out _);
                    var mid = Light(mp, mn);
                    float ad = (mid - (worldLight[a] + worldLight[d]) * 0.5f).Length();
                    float bc = (mid - (worldLight[b] + worldLight[c]) * 0.5f).Length();
                    if (ad <= bc)
                    {
                        Triangle(a, b, d);
                        Triangle(a, d, c);
                    }
                    else
                    {
                        Triangle(a, b, c);
                        Triangle(b, d, c);
                    }
                }
            }
        }

        // Kept turning counter-clockwise about the surface's normal, whichever way the grid's directions run.
        private void Triangle(int a, int b, int c)
        {
            var cross = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            if (cross.LengthSquared() < 1e-14f)
                return;
            var n = normals[a] + normals[b] + normals[c];
            if (Vector3.Dot(cross, n) < 0f)
                (b, c) = (c, b);
            indices.Add((ushort)a);
            indices.Add((ushort)b);
            indices.Add((ushort)c);
        }

        private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v / BakedMesh.LightScale * 255f), 0f, 255f);

        public BakedMesh Finish() => new()
        {
            positions = positions.ToArray(),
            normals = normals.ToArray(),
            uvs = uvs.ToArray(),
            light = light.ToArray(),
            indices = indices.ToArray(),
        };
    }

    // A renderer's kind and where it stands, to the millimetre.
    private static (PrimitiveMesh, long, long, long) Place(PrimitiveMesh kind, in Matrix4x4 world) =>
        (kind, (long)MathF.Round(world.M41 * 1000f), (long)MathF.Round(world.M42 * 1000f), (long)MathF.Round(world.M43 * 1000f));

    /// <summary>The file form: a header, then per mesh its renderer's number, kind, world matrix, vertices and triangles.</summary>
    public static byte[] Write(StaticLightData data)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write(Magic);
        w.Write(Version);
        w.Write(data.lightCount);
        w.Write(data.meshes.Count);
        foreach (var (index, m) in data.meshes)
        {
            w.Write(index);
            w.Write((int)m.mesh);
            var x = m.bakedWorld;
            foreach (var f in new[] { x.M11, x.M12, x.M13, x.M14, x.M21, x.M22, x.M23, x.M24, x.M31, x.M32, x.M33, x.M34, x.M41, x.M42, x.M43, x.M44 })
                w.Write(f);
            w.Write(m.positions.Length);
            w.Write(m.indices.Length);
            for (int i = 0; i < m.positions.Length; i++)
            {
                var p = m.positions[i];
                var n = m.normals[i];
                var uv = m.uvs[i];
                var c = m.light[i];
                w.Write(p.X); w.Write(p.Y); w.Write(p.Z);
                w.Write(n.X); w.Write(n.Y); w.Write(n.Z);
                w.Write(uv.X); w.Write(uv.Y);
                w.Write(c.r); w.Write(c.g); w.Write(c.b);
            }
            foreach (var i in m.indices)
                w.Write(i);
        }
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>Reads what <see cref="Write"/> wrote; null with the reason for anything else.</summary>
    public static StaticLightData? Read(byte[] bytes, out string? why)
    {
        why = null;
        var s = new ReadOnlySpan<byte>(bytes ?? Array.Empty<byte>());
        int at = 0;
        bool Need(int n, ReadOnlySpan<byte> span) => at + n <= span.Length;
        int Int(ReadOnlySpan<byte> span)
        {
            int v = BinaryPrimitives.ReadInt32LittleEndian(span.Slice(at, 4));
            at += 4;
            return v;
        }
        float Float(ReadOnlySpan<byte> span)
        {
            float v = BinaryPrimitives.ReadSingleLittleEndian(span.Slice(at, 4));
            at += 4;
            return v;
        }
        if (!Need(16, s) || (uint)Int(s) != Magic)
        {
            why = "not a baked light file";
            return null;
        }
        if (Int(s) != Version)
        {
            why = "written by another version of the bake";
            return null;
        }
        var data = new StaticLightData { lightCount = Int(s) };
        int count = Int(s);
        if (data.lightCount < 0 || count < 0)
        {
            why = "bad counts";
            return null;
        }
        Span<float> m = stackalloc float[16];
        for (int k = 0; k < count; k++)
        {
            if (!Need(8 + 64 + 8, s))
            {
                why = "cut short";
                return null;
            }
            int index = Int(s);
            int kind = Int(s);
            for (int i = 0; i < 16; i++)
                m[i] = Float(s);
            int vertices = Int(s), indexCount = Int(s);
            if (index < 0 || (uint)kind > (uint)PrimitiveMesh.Capsule || vertices < 0 || vertices > ushort.MaxValue + 1
                || indexCount < 0 || indexCount % 3 != 0)
            {
                why = "bad mesh " + k;
                return null;
            }
            if (!Need(vertices * 35 + indexCount * 2, s))
            {
                why = "cut short";
                return null;
            }
            var mesh = new BakedMesh
            {
                mesh = (PrimitiveMesh)kind,
                bakedWorld = new Matrix4x4(m[0], m[1], m[2], m[3], m[4], m[5], m[6], m[7], m[8], m[9], m[10], m[11], m[12], m[13], m[14], m[15]),
                positions = new Vector3[vertices],
                normals = new Vector3[vertices],
                uvs = new Vector2[vertices],
                light = new Color32[vertices],
                indices = new ushort[indexCount],
            };
            for (int i = 0; i < vertices; i++)
            {
                mesh.positions[i] = new Vector3(Float(s), Float(s), Float(s));
                mesh.normals[i] = new Vector3(Float(s), Float(s), Float(s));
                mesh.uvs[i] = new Vector2(Float(s), Float(s));
                mesh.light[i] = new Color32(s[at], s[at + 1], s[at + 2], 255);
                at += 3;
            }
            for (int i = 0; i < indexCount; i++)
            {
                ushort v = BinaryPrimitives.ReadUInt16LittleEndian(s.Slice(at, 2));
                at += 2;
                if (v >= vertices)
                {
                    why = "bad triangle in mesh " + k;
                    return null;
                }
                mesh.indices[i] = v;
            }
            data.meshes.Add((index, mesh));
        }
        return data;
    }

    /// <summary>
    /// Gives the renderers under <paramref name="roots"/> and <paramref name="stillRoots"/> their baked meshes and marks
    /// the lamps baked. A mesh goes to the renderer of its kind standing where it was baked (so things the game has
    /// added, taken away or moved before the start take nothing that is not theirs); a file baked with another number
    /// of lamps gives nothing. <paramref name="why"/> says what was left out, or null.
    /// </summary>
    public static int Apply(StaticLightData data, IEnumerable<GameObject> roots, out string? why, IEnumerable<GameObject>? stillRoots = null)
    {
        why = null;
        var (renderers, lights) = Collect(roots, stillRoots);
        if (lights.Count != data.lightCount)
        {
            why = "was baked with " + data.lightCount + " lamps, the scene has " + lights.Count + ": drawing lit (run the content build)";
            return 0;
        }
        var byPlace = new Dictionary<(PrimitiveMesh, long, long, long), List<MeshRenderer>>();
        foreach (var r in renderers)
        {
            var key = Place(r.mesh, r.transform.localToWorldMatrix);
            if (!byPlace.TryGetValue(key, out var list))
                byPlace[key] = list = new List<MeshRenderer>(1);
            list.Add(r);
        }
        int given = 0, misfits = 0;
        foreach (var (_, mesh) in data.meshes)
        {
            MeshRenderer? owner = null;
            if (byPlace.TryGetValue(Place(mesh.mesh, mesh.bakedWorld), out var there))
                owner = there.FirstOrDefault(r => r.bakedLight == null && mesh.StillAt(r.transform.localToWorldMatrix));
            if (owner == null)
            {
                misfits++;
                continue;
            }
            owner.bakedLight = mesh;
            given++;
        }
        foreach (var l in lights)
            l.isBaked = true;
        if (misfits > 0)
            why = "does not fit " + misfits + " of its " + data.meshes.Count + " meshes: those are drawn lit (run the content build)";
        return given;
    }
}
