using System.Numerics;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;
using RlShader = Raylib_cs.Shader;
using RlTexture = Raylib_cs.Texture2D;

namespace Nightward.Engine.Backends;

/// <summary>Which built-in mesh a draw item uses (mirrors the engine's primitive list).</summary>
internal enum RlMeshKind
{
    Box,
    Plane,
    Sphere,
    Cylinder,
    Capsule,
}

/// <summary>One mesh to draw: world matrix in engine space (left-handed, row vectors), linear colour.</summary>
internal struct RlDrawItem
{
    public RlMeshKind Mesh;
    public Matrix4x4 World;
    public Vector4 Color;
    /// <summary>GPU texture, or null for plain colour.</summary>
    public RlTexture? Texture;
    /// <summary>Cut away by noise: the share kept (1 whole, 0 gone), the glowing edge's width and colour.</summary>
    /// <summary>Its own colour, no light or fog (lamp bulbs, screens).</summary>
    public bool Unlit;
    public bool Dissolve;
    public float DissolveAmount;
    public float EdgeSize;
    public Vector3 EdgeColor;
    public float NoiseScale;
}

/// <summary>A textured quad in the world (engine space): centre, half-width and half-height vectors.</summary>
internal struct RlTextQuad
{
    public uint Texture;
    public Vector3 Centre;
    public Vector3 Right;
    public Vector3 Up;
    public Vector4 Color;
}

/// <summary>One camera-facing particle: world position (engine space), width, linear colour.</summary>
internal struct RlParticle
{
    public Vector3 Position;
    public float Size;
    public Vector4 Color;
    public bool Additive;
}

internal enum RlLightKind
{
    Point = 0,
    Directional = 1,
    Spot = 2,
}

internal struct RlLight
{
    public RlLightKind Kind;
    public Vector3 Position;
    public Vector3 Direction;
    /// <summary>Colour already multiplied by intensity.</summary>
    public Vector3 Color;
    public float Range;
    public float SpotAngleDegrees;
}

internal struct RlView
{
    public Matrix4x4 CameraWorld;
    public float FieldOfView;
    public float Near;
    public float Far;
    public Vector4 ClearColor;
}

internal struct RlEnvironment
{
    public Vector3 Ambient;
    public bool Fog;
    public Vector3 FogColor;
    public float FogStart;
    public float FogEnd;
}

/// <summary>
/// Draws lists of primitive meshes with one lit shader. Knows nothing about scenes or components, so it
/// can be driven from a scratch program as well as from <see cref="RaylibBackend"/>. Needs an open window.
/// </summary>
internal sealed unsafe class RaylibSceneRenderer : IDisposable
{
    public const int MaxLights = 8;

    internal const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    internal const string FragmentShader = """
        #version 330
        #define MAX_LIGHTS 8
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform int lightCount;
        uniform int itemLights[MAX_LIGHTS];
        uniform int lightType[MAX_LIGHTS];
        uniform vec3 lightPos[MAX_LIGHTS];
        uniform vec3 lightDir[MAX_LIGHTS];
        uniform vec3 lightColor[MAX_LIGHTS];
        uniform float lightRange[MAX_LIGHTS];
        uniform float lightCosCone[MAX_LIGHTS];
        uniform int fogOn;
        uniform vec3 fogColor;
        uniform float fogStart;
        uniform float fogEnd;
        uniform int unlitOn;
        uniform int dissolveOn;
        uniform float dissolveAmount;
        uniform float edgeSize;
        uniform vec3 edgeColor;
        uniform float noiseScale;
        out vec4 finalColor;
        float hash(vec3 p)
        {
            p = fract(p * 0.3183099 + 0.1);
            p *= 17.0;
            return fract(p.x * p.y * p.z * (p.x + p.y + p.z));
        }
        float noise(vec3 x)
        {
            vec3 i = floor(x);
            vec3 f = fract(x);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(mix(hash(i), hash(i + vec3(1, 0, 0)), f.x), mix(hash(i + vec3(0, 1, 0)), hash(i + vec3(1, 1, 0)), f.x), f.y),
                       mix(mix(hash(i + vec3(0, 0, 1)), hash(i + vec3(1, 0, 1)), f.x), mix(hash(i + vec3(0, 1, 1)), hash(i + vec3(1, 1, 1)), f.x), f.y), f.z);
        }
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 glow = vec3(0.0);
            if (dissolveOn == 1)
            {
                float n = noise(fragPosition * noiseScale) * 0.75 + noise(fragPosition * noiseScale * 2.7) * 0.25;
                if (n >= dissolveAmount)
                    discard;
                glow = edgeColor * (1.0 - smoothstep(0.0, max(edgeSize, 0.0001), dissolveAmount - n)) * step(0.0001, edgeSize);
            }
            if (unlitOn == 1)
            {
                finalColor = base;
                return;
            }
            vec3 n = normalize(fragNormal);
            vec3 v = normalize(viewPos - fragPosition);
            vec3 lit = ambient;
            vec3 shine = vec3(0.0);
            for (int j = 0; j < lightCount; j++)
            {
                int i = itemLights[j];
                vec3 l;
                float att = 1.0;
                if (lightType[i] == 1)
                {
                    l = -lightDir[i];
                }
                else
                {
                    vec3 d = lightPos[i] - fragPosition;
                    float dist = length(d);
                    l = d / max(dist, 0.0001);
                    float k = clamp(1.0 - dist / max(lightRange[i], 0.0001), 0.0, 1.0);
                    att = k * k;
                    if (lightType[i] == 2)
                    {
                        float c = dot(-l, lightDir[i]);
                        att *= smoothstep(lightCosCone[i], mix(lightCosCone[i], 1.0, 0.25), c);
                    }
                }
                float ndl = max(dot(n, l), 0.0);
                lit += lightColor[i] * ndl * att;
                vec3 h = normalize(l + v);
                // x^24 by squaring: a software renderer's pow is a log and an exp per light and pixel.
                float s1 = max(dot(n, h), 0.0), s2 = s1 * s1, s4 = s2 * s2, s8 = s4 * s4;
                shine += lightColor[i] * (s8 * s8 * s8) * 0.12 * att * step(0.0001, ndl);
            }
            vec3 color = base.rgb * lit + shine + glow * 2.0;
            if (fogOn == 1)
            {
                float dist = length(viewPos - fragPosition);
                float f = clamp((fogEnd - dist) / max(fogEnd - fogStart, 0.0001), 0.0, 1.0);
                color = mix(fogColor, color, f);
            }
            finalColor = vec4(color, base.a);
        }
        """;

    // Engine space is left-handed (+Z forward); raylib is right-handed. Mirroring Z maps one onto the other.
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1, 1, -1);

    private readonly Mesh[] meshes;
    private readonly Matrix4x4[][] meshParts;
    private RlShader shader;
    private RlMaterial material;
    private RlTexture whiteTexture;
    private readonly int locAmbient, locViewPos, locLightCount, locItemLights, locLightType, locLightPos, locLightDir,
        locLightColor, locLightRange, locLightCone, locFogOn, locFogColor, locFogStart, locFogEnd,
        locUnlitOn, locDissolveOn, locDissolveAmount, locEdgeSize, locEdgeColor, locNoiseScale;
    private RlTexture particleDot;
    private bool disposed;

    public int LastDrawCount { get; private set; }

    public RaylibSceneRenderer()
    {
        // Every primitive mesh is generated once; instances only differ by matrix and material colour.
        // Sizes follow the usual engine primitives: unit box, 10x10 plane, sphere of diameter 1,
        // cylinder and capsule of height 2 and diameter 1, all centred on the origin.
        meshes = new[]
        {
            Raylib.GenMeshCube(1, 1, 1),
            Raylib.GenMeshPlane(10, 10, 4, 4),
            Raylib.GenMeshSphere(0.5f, 16, 24),
            Raylib.GenMeshCylinder(0.5f, 2, 24),
        };
        const int Box = 0, Plane = 1, Sphere = 2, Cylinder = 3;
        // Parts per kind: (mesh index, local offset). A capsule is a unit-high tube with two end spheres.
        var parts = new (int mesh, Matrix4x4 offset)[][]
        {
            new[] { (Box, Matrix4x4.Identity) },
            new[] { (Plane, Matrix4x4.Identity) },
            new[] { (Sphere, Matrix4x4.Identity) },
            new[] { (Cylinder, Matrix4x4.CreateTranslation(0, -1, 0)) },
            new[]
            {
                (Cylinder, Matrix4x4.CreateScale(1, 0.5f, 1) * Matrix4x4.CreateTranslation(0, -0.5f, 0)),
                (Sphere, Matrix4x4.CreateTranslation(0, 0.5f, 0)),
                (Sphere, Matrix4x4.CreateTranslation(0, -0.5f, 0)),
            },
        };
        meshParts = new Matrix4x4[parts.Length][];
        var partIndex = new List<int[]>();
        for (int k = 0; k < parts.Length; k++)
        {
            meshParts[k] = new Matrix4x4[parts[k].Length];
            for (int p = 0; p < parts[k].Length; p++)
                meshParts[k][p] = parts[k][p].offset;
            partIndex.Add(parts[k].Select(x => x.mesh).ToArray());
        }
        partMeshByKind = partIndex.ToArray();

        shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(shader, "matModel");
        shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(shader, "matNormal");
        shader.Locs[(int)ShaderLocationIndex.VectorView] = Raylib.GetShaderLocation(shader, "viewPos");
        locAmbient = Raylib.GetShaderLocation(shader, "ambient");
        locViewPos = Raylib.GetShaderLocation(shader, "viewPos");
        locLightCount = Raylib.GetShaderLocation(shader, "lightCount");
        locItemLights = Raylib.GetShaderLocation(shader, "itemLights");
        locLightType = Raylib.GetShaderLocation(shader, "lightType");
        locLightPos = Raylib.GetShaderLocation(shader, "lightPos");
        locLightDir = Raylib.GetShaderLocation(shader, "lightDir");
        locLightColor = Raylib.GetShaderLocation(shader, "lightColor");
        locLightRange = Raylib.GetShaderLocation(shader, "lightRange");
        locLightCone = Raylib.GetShaderLocation(shader, "lightCosCone");
        locFogOn = Raylib.GetShaderLocation(shader, "fogOn");
        locFogColor = Raylib.GetShaderLocation(shader, "fogColor");
        locFogStart = Raylib.GetShaderLocation(shader, "fogStart");
        locFogEnd = Raylib.GetShaderLocation(shader, "fogEnd");
        locUnlitOn = Raylib.GetShaderLocation(shader, "unlitOn");
        locDissolveOn = Raylib.GetShaderLocation(shader, "dissolveOn");
        locDissolveAmount = Raylib.GetShaderLocation(shader, "dissolveAmount");
        locEdgeSize = Raylib.GetShaderLocation(shader, "edgeSize");
        locEdgeColor = Raylib.GetShaderLocation(shader, "edgeColor");
        locNoiseScale = Raylib.GetShaderLocation(shader, "noiseScale");
        LitShaderReady = shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();

        // A soft round dot for particles without a texture.
        var dot = Raylib.GenImageGradientRadial(32, 32, 0f, Raylib_cs.Color.White, new Raylib_cs.Color(255, 255, 255, 0));
        particleDot = Raylib.LoadTextureFromImage(dot);
        Raylib.UnloadImage(dot);
        Raylib.SetTextureFilter(particleDot, TextureFilter.Bilinear);

        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        whiteTexture = material.Maps[(int)MaterialMapIndex.Albedo].Texture;
    }

    private readonly int[][] partMeshByKind;

    /// <summary>The generated meshes, and per mesh kind its parts (mesh index and local offset); for side-by-side measuring.</summary>
    internal Mesh[] Meshes => meshes;

    internal (int mesh, Matrix4x4 offset)[] PartsOf(RlMeshKind kind)
    {
        var offsets = meshParts[(int)kind];
        var ids = partMeshByKind[(int)kind];
        var parts = new (int, Matrix4x4)[offsets.Length];
        for (int i = 0; i < parts.Length; i++)
            parts[i] = (ids[i], offsets[i]);
        return parts;
    }

    /// <summary>Whether the lit program compiled (else raylib's default stands in and lights, fog and dissolve are lost).</summary>
    public bool LitShaderReady { get; }

    /// <summary>Converts an engine-space point or direction to raylib space.</summary>
    public static Vector3 ToRaylib(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>
    /// An engine world matrix (row vectors, left-handed) as raylib wants it for DrawMesh: mirrored into the
    /// right-handed space and transposed into raylib's column-vector layout.
    /// </summary>
    public static Matrix4x4 ToRaylibMatrix(Matrix4x4 engineWorld) =>
        Matrix4x4.Transpose(MirrorZ * engineWorld * MirrorZ);

    public static Camera3D ToRaylibCamera(in RlView view)
    {
        var m = view.CameraWorld;
        var position = m.Translation;
        var forward = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, m));
        var up = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, m));
        return new Camera3D
        {
            Position = ToRaylib(position),
            Target = ToRaylib(position + forward),
            Up = ToRaylib(up),
            FovY = view.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
    }

    /// <summary>Draws one 3D pass (clearing first unless told not to). Call between BeginDrawing and EndDrawing.</summary>
    public void Render(in RlView view, ReadOnlySpan<RlDrawItem> items, ReadOnlySpan<RlLight> lights, in RlEnvironment env,
        bool clear = true)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (clear)
            Raylib.ClearBackground(ToColor(view.ClearColor));

        var camera = ToRaylibCamera(view);
        SetUniforms(camera.Position, lights, env);

        Rlgl.SetClipPlanes(Math.Max(0.001f, view.Near), Math.Max(view.Near + 0.01f, view.Far));
        Raylib.BeginMode3D(camera);
        int drawn = 0;
        var mat = material;
        // The two switches are uniforms of the one shader: each set binds the program and uploads, so they are sent
        // only when they change from the item before (most items are lit and whole).
        int unlitSent = -1, dissolveSent = -1, lightsSent = -1;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            int kind = (int)item.Mesh;
            if ((uint)kind >= (uint)meshParts.Length)
                continue;
            // Under a software renderer the frame is the fragment shader's light loop: each item loops only over the
            // lights that reach it (a lamp adds nothing past its range), sent when the set differs from the item before.
            int reaching = item.Unlit ? lightsSent : LightsReaching(item.World, kind);
            if (reaching != lightsSent)
            {
                SendItemLights(reaching);
                lightsSent = reaching;
            }
            int unlit = item.Unlit ? 1 : 0, dissolve = item.Dissolve ? 1 : 0;
            if (unlit != unlitSent)
            {
                Raylib.SetShaderValue(shader, locUnlitOn, unlit, ShaderUniformDataType.Int);
                unlitSent = unlit;
            }
            if (dissolve != dissolveSent)
            {
                Raylib.SetShaderValue(shader, locDissolveOn, dissolve, ShaderUniformDataType.Int);
                dissolveSent = dissolve;
            }
            if (item.Dissolve)
            {
                Raylib.SetShaderValue(shader, locDissolveAmount, item.DissolveAmount, ShaderUniformDataType.Float);
                Raylib.SetShaderValue(shader, locEdgeSize, item.EdgeSize, ShaderUniformDataType.Float);
                Raylib.SetShaderValue(shader, locEdgeColor, item.EdgeColor, ShaderUniformDataType.Vec3);
                Raylib.SetShaderValue(shader, locNoiseScale, item.NoiseScale, ShaderUniformDataType.Float);
            }
            mat.Maps[(int)MaterialMapIndex.Albedo].Color = ToColor(item.Color);
            mat.Maps[(int)MaterialMapIndex.Albedo].Texture = item.Texture ?? whiteTexture;
            var world = MirrorZ * item.World * MirrorZ;
            var offsets = meshParts[kind];
            var meshIds = partMeshByKind[kind];
            for (int p = 0; p < offsets.Length; p++)
            {
                Raylib.DrawMesh(meshes[meshIds[p]], mat, Matrix4x4.Transpose(offsets[p] * world));
                drawn++;
            }
        }
        mat.Maps[(int)MaterialMapIndex.Albedo].Texture = whiteTexture;
        mat.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
        Raylib.EndMode3D();
        LastDrawCount = clear ? drawn : LastDrawCount + drawn;
    }

    /// <summary>Draws camera-facing particles over the pass (no depth writes). Call between BeginDrawing and EndDrawing.</summary>
    public void RenderParticles(in RlView view, ReadOnlySpan<RlParticle> particles)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (particles.Length == 0)
            return;
        var camera = ToRaylibCamera(view);
        var right = ToRaylib(Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitX, view.CameraWorld)));
        var up = ToRaylib(Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, view.CameraWorld)));
        Rlgl.SetClipPlanes(Math.Max(0.001f, view.Near), Math.Max(view.Near + 0.01f, view.Far));
        Raylib.BeginMode3D(camera);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (int pass = 0; pass < 2; pass++)
        {
            bool additive = pass == 1;
            Raylib.BeginBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.SetTexture(particleDot.Id);
            Rlgl.Begin((int)DrawMode.Quads);
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                if (p.Additive != additive)
                    continue;
                var c = ToColor(p.Color);
                var centre = ToRaylib(p.Position);
                var r = right * (p.Size * 0.5f);
                var u = up * (p.Size * 0.5f);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Corner(centre - r + u, 0, 0);
                Corner(centre - r - u, 0, 1);
                Corner(centre + r - u, 1, 1);
                Corner(centre + r + u, 1, 0);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            Raylib.EndBlendMode();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
        LastParticleCount = particles.Length;
    }

    public int LastParticleCount { get; private set; }

    /// <summary>Draws world-text quads blended over the pass; call inside the view's 3D mode (see <see cref="BeginView"/>).</summary>
    public void RenderTextQuads(ReadOnlySpan<RlTextQuad> quads)
    {
        if (quads.Length == 0)
            return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(BlendMode.Alpha);
        for (int i = 0; i < quads.Length; i++)
        {
            ref readonly var q = ref quads[i];
            var c = ToColor(q.Color);
            var centre = ToRaylib(q.Centre);
            var r = ToRaylib(q.Right);
            var u = ToRaylib(q.Up);
            Rlgl.SetTexture(q.Texture);
            Rlgl.Begin((int)DrawMode.Quads);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            // Pictures drawn into targets are stored bottom-up: v = 1 is the top.
            Corner(centre - r + u, 0, 1);
            Corner(centre - r - u, 0, 0);
            Corner(centre + r - u, 1, 0);
            Corner(centre + r + u, 1, 1);
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        Raylib.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>Enters the view's 3D mode for extra drawing after <see cref="Render"/>; pair with Raylib.EndMode3D.</summary>
    public static void BeginView(in RlView view)
    {
        Rlgl.SetClipPlanes(Math.Max(0.001f, view.Near), Math.Max(view.Near + 0.01f, view.Far));
        Raylib.BeginMode3D(ToRaylibCamera(view));
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    // The pass's lights, kept for the per-item test.
    private readonly RlLight[] passLights = new RlLight[MaxLights];
    private int passLightCount;

    // Radius of each mesh kind's bounding sphere about its origin, before the item's scale: unit box, 10x10 plane,
    // sphere of diameter 1, cylinder and capsule of height 2 and diameter 1.
    private static readonly float[] LocalRadius = { 0.8661f, 7.0711f, 0.5f, 1.1181f, 1.1181f };

    private int LightsReaching(in Matrix4x4 world, int kind) =>
        LightsReaching(world, (RlMeshKind)kind, passLights.AsSpan(0, passLightCount));

    /// <summary>
    /// Bit i set when light i can reach some point of the mesh: a directional light always, a point or spot light
    /// when the mesh's bounding sphere comes within its range (the shader's falloff is 0 at and past the range).
    /// </summary>
    internal static int LightsReaching(in Matrix4x4 world, RlMeshKind kind, ReadOnlySpan<RlLight> lights)
    {
        int mask = 0;
        var centre = world.Translation;
        float scale = MathF.Sqrt(MathF.Max(
            MathF.Max(world.M11 * world.M11 + world.M12 * world.M12 + world.M13 * world.M13,
                world.M21 * world.M21 + world.M22 * world.M22 + world.M23 * world.M23),
            world.M31 * world.M31 + world.M32 * world.M32 + world.M33 * world.M33));
        float radius = LocalRadius[(int)kind] * scale;
        for (int l = 0; l < lights.Length && l < MaxLights; l++)
        {
            if (lights[l].Kind == RlLightKind.Directional)
            {
                mask |= 1 << l;
                continue;
            }
            float reach = Math.Max(0.001f, lights[l].Range) + radius;
            if (Vector3.DistanceSquared(centre, lights[l].Position) < reach * reach)
                mask |= 1 << l;
        }
        return mask;
    }

    private void SendItemLights(int mask)
    {
        Span<int> list = stackalloc int[MaxLights];
        int n = 0;
        for (int l = 0; l < passLightCount; l++)
        {
            if ((mask & (1 << l)) != 0)
                list[n++] = l;
        }
        Raylib.SetShaderValue(shader, locLightCount, n, ShaderUniformDataType.Int);
        if (n > 0)
            Raylib.SetShaderValueV(shader, locItemLights, list, ShaderUniformDataType.Int, n);
    }

    private void SetUniforms(Vector3 viewPos, ReadOnlySpan<RlLight> lights, in RlEnvironment env)
    {
        int count = Math.Min(lights.Length, MaxLights);
        passLightCount = count;
        lights[..count].CopyTo(passLights);
        Span<int> types = stackalloc int[MaxLights];
        Span<Vector3> pos = stackalloc Vector3[MaxLights];
        Span<Vector3> dir = stackalloc Vector3[MaxLights];
        Span<Vector3> col = stackalloc Vector3[MaxLights];
        Span<float> range = stackalloc float[MaxLights];
        Span<float> cone = stackalloc float[MaxLights];
        for (int i = 0; i < count; i++)
        {
            var l = lights[i];
            types[i] = (int)l.Kind;
            pos[i] = ToRaylib(l.Position);
            var d = l.Direction.LengthSquared() > 1e-8f ? Vector3.Normalize(l.Direction) : Vector3.UnitZ;
            dir[i] = ToRaylib(d);
            col[i] = l.Color;
            range[i] = Math.Max(0.001f, l.Range);
            cone[i] = MathF.Cos(Math.Clamp(l.SpotAngleDegrees, 1f, 179f) * 0.5f * MathF.PI / 180f);
        }
        Raylib.SetShaderValue(shader, locViewPos, viewPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locAmbient, env.Ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValueV(shader, locLightType, types, ShaderUniformDataType.Int, MaxLights);
        Raylib.SetShaderValueV(shader, locLightPos, pos, ShaderUniformDataType.Vec3, MaxLights);
        Raylib.SetShaderValueV(shader, locLightDir, dir, ShaderUniformDataType.Vec3, MaxLights);
        Raylib.SetShaderValueV(shader, locLightColor, col, ShaderUniformDataType.Vec3, MaxLights);
        Raylib.SetShaderValueV(shader, locLightRange, range, ShaderUniformDataType.Float, MaxLights);
        Raylib.SetShaderValueV(shader, locLightCone, cone, ShaderUniformDataType.Float, MaxLights);
        Raylib.SetShaderValue(shader, locFogOn, env.Fog ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(shader, locFogColor, env.FogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locFogStart, env.FogStart, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, locFogEnd, env.FogEnd, ShaderUniformDataType.Float);
    }

    public static Raylib_cs.Color ToColor(Vector4 c) => new(
        (byte)Math.Clamp(MathF.Round(c.X * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.Y * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.Z * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.W * 255f), 0, 255));

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        foreach (var mesh in meshes)
            Raylib.UnloadMesh(mesh);
        Raylib.UnloadTexture(particleDot);
        // Also unloads our shader; the default texture stays with raylib.
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = whiteTexture;
        Raylib.UnloadMaterial(material);
    }
}
