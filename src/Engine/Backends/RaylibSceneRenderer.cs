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
    /// <summary>Its static light, baked by the content build: drawn from its own mesh, lit per pixel only by unbaked lights.</summary>
    public BakedMesh? Baked;
    /// <summary>Many static meshes merged in the world with their baked light and colours: drawn as they stand.</summary>
    public StaticBatch? Batch;
    /// <summary>Under the view's camera (the hands and what they hold): drawn in front of the world, so a gun held
    /// against a wall is not cut off by it.</summary>
    public bool Carried;
    /// <summary>Adds its colour to what is behind it (a glow), instead of covering it.</summary>
    public bool Additive;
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
    /// <summary>In the static items' baked light already: it shades only what moves.</summary>
    public bool Baked;
    /// <summary>The viewer's own light, at the eye.</summary>
    public bool AtEye;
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
    public float LightShoulder;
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

    /// <summary>The vertex program of items with baked light: the light at each vertex is blended across the triangle.</summary>
    internal static readonly string BakedVertexShader = VertexShader
        .Replace("out vec3 fragNormal;", "out vec3 fragNormal;\nin vec4 vertexColor;\nout vec3 fragBaked;")
        .Replace("gl_Position =", "fragBaked = vertexColor.rgb * " + BakedMesh.LightScale.ToString("0.0###", System.Globalization.CultureInfo.InvariantCulture) + ";\n    gl_Position =");

    /// <summary>The vertex program of batches: the base colour comes per vertex too (in the tangent slot).</summary>
    internal static readonly string BatchVertexShader = BakedVertexShader
        .Replace("out vec3 fragBaked;", "out vec3 fragBaked;\nin vec4 vertexTangent;\nout vec4 fragBase;")
        .Replace("gl_Position =", "fragBase = vertexTangent;\n    gl_Position =");

    // The light loop of the vertex-lit programs (the lower quality levels): each vertex takes the diffuse light of
    // the item's lights, blended across the triangle; no shine, which per vertex would swim over large faces.
    private const string VertexLightLoop = """
            fragLit = vec3(0.0);
            for (int i = 0; i < VERTEX_LIGHTS; i++)
            {
                vec3 l;
                float att = lightAt(i, fragPosition, l);
                fragLit += lightColorDir[i].rgb * max(dot(fragNormal, l), 0.0) * att;
            }
        """;

    // How light i falls on a point, in both stages: the way to it and its strength there (range and cone).
    private const string LightAt = """
        float lightAt(int i, vec3 pos, out vec3 l)
        {
            vec3 d = lightPosRange[i].xyz - pos;
            float dist = length(d);
            float w = lightColorDir[i].w;
            // A directional light shines along its direction at full strength; mixing by 0 or 1 is exact.
            l = mix(d / max(dist, 0.0001), -lightDirCone[i].xyz, w);
            float k = clamp(1.0 - dist / lightPosRange[i].w, 0.0, 1.0);
            float att = mix(k * k, 1.0, w);
            float cone = lightDirCone[i].w;
            return att * smoothstep(cone, mix(cone, 1.0, 0.25), dot(-l, lightDirCone[i].xyz));
        }
        """;

    /// <summary>One of the vertex programs above with the diffuse light of <paramref name="lights"/> lights worked out per vertex.</summary>
    internal static string VertexLitSource(string vertex, int lights) =>
        "#version 330\n#define VERTEX_LIGHTS " + lights + "\n" + vertex
            .Replace("#version 330", "")
            .Replace("out vec3 fragNormal;", "out vec3 fragNormal;\nout vec3 fragLit;\nuniform vec4 lightPosRange[VERTEX_LIGHTS];\n" +
                "uniform vec4 lightDirCone[VERTEX_LIGHTS];\nuniform vec4 lightColorDir[VERTEX_LIGHTS];\n" + LightAt)
            .Replace("gl_Position =", VertexLightLoop + "\n    gl_Position =");

    /// <summary>
    /// The lit program for items reached by <paramref name="lights"/> lights (0 to <see cref="MaxLights"/>), with the
    /// dissolve cut or without; with <paramref name="baked"/> the item's static light comes from its vertices and it
    /// reads no picture (only plain-coloured things are baked). A software renderer runs every branch of a shader for
    /// every pixel under a mask, so a uniform switch or a light loop bounded by a uniform costs its whole body
    /// everywhere: each program holds only what its items use, and its light loop has a fixed count. A light is packed
    /// as its position and range, its direction and cone's cosine (-2 for no cone), its colour and whether it is
    /// directional (1) or placed (0).
    /// </summary>
    internal static string LitFragmentSource(int lights, bool dissolve, bool baked = false, bool batch = false, bool vertexLit = false,
        bool eyeLight = false)
    {
        var src = new System.Text.StringBuilder();
        src.Append("#version 330\n");
        if (lights > 0)
            src.Append(vertexLit ? "#define VERTEX_LIT 1\n" : "#define LIGHTS " + lights + "\n");
        if (eyeLight)
            src.Append("#define EYE_LIGHT 1\n");
        if (dissolve)
            src.Append("#define DISSOLVE 1\n");
        src.Append(baked || batch ? "#define BAKED 1\n" : "#define TEXTURED 1\n");
        if (batch)
            src.Append("#define BATCH 1\n");
        src.Append(LitFragmentBody.Replace("LIGHT_AT", LightAt));
        return src.ToString();
    }

    private const string LitFragmentBody = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        #ifdef BAKED
        in vec3 fragBaked;
        #endif
        #ifdef BATCH
        in vec4 fragBase;
        #endif
        #ifdef VERTEX_LIT
        in vec3 fragLit;
        #endif
        #ifdef EYE_LIGHT
        uniform vec4 eyeLight;
        #endif
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        #ifdef LIGHTS
        uniform vec4 lightPosRange[LIGHTS];
        uniform vec4 lightDirCone[LIGHTS];
        uniform vec4 lightColorDir[LIGHTS];
        LIGHT_AT
        #endif
        uniform int fogOn;
        uniform float lightShoulder;
        uniform vec3 fogColor;
        uniform float fogStart;
        uniform float fogEnd;
        out vec4 finalColor;
        #ifdef DISSOLVE
        uniform float dissolveAmount;
        uniform float edgeSize;
        uniform vec3 edgeColor;
        uniform float noiseScale;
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
        #endif
        void main()
        {
        #ifdef TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
        #elif defined(BATCH)
            vec4 base = fragBase;
        #else
            vec4 base = colDiffuse;
        #endif
            vec3 glow = vec3(0.0);
        #ifdef DISSOLVE
            float cut = noise(fragPosition * noiseScale) * 0.75 + noise(fragPosition * noiseScale * 2.7) * 0.25;
            if (cut >= dissolveAmount)
                discard;
            glow = edgeColor * (1.0 - smoothstep(0.0, max(edgeSize, 0.0001), dissolveAmount - cut)) * step(0.0001, edgeSize);
        #endif
            vec3 n = normalize(fragNormal);
            vec3 v = normalize(viewPos - fragPosition);
            vec3 lit = ambient;
        #ifdef BAKED
            lit += fragBaked;
        #endif
        #ifdef VERTEX_LIT
            lit += fragLit;
        #endif
            vec3 shine = vec3(0.0);
        #ifdef EYE_LIGHT
            {
                // The carried light is at the eye: the way to it is the way to the eye, and so is its shine's half-way,
                // so per pixel it costs a fraction of a light of the loop.
                float dist = length(viewPos - fragPosition);
                float k = clamp(1.0 - dist / eyeLight.w, 0.0, 1.0);
                // Fades in over the first two metres: a wall at arm's length took it whole and washed out to a flat
                // white in which a player could not tell one corner from another.
                float att = k * k * mix(0.4, 1.0, smoothstep(0.3, 2.0, dist));
                float ndl = max(dot(n, v), 0.0);
                lit += eyeLight.rgb * ndl * att;
                float s2 = ndl * ndl, s4 = s2 * s2, s8 = s4 * s4;
                shine += eyeLight.rgb * (s8 * s8 * s8) * 0.12 * att * step(0.0001, ndl);
            }
        #endif
        #ifdef LIGHTS
            for (int i = 0; i < LIGHTS; i++)
            {
                vec3 l;
                float att = lightAt(i, fragPosition, l);
                float ndl = max(dot(n, l), 0.0);
                lit += lightColorDir[i].rgb * ndl * att;
                vec3 h = normalize(l + v);
                // x^24 by squaring: a software renderer's pow is a log and an exp per light and pixel.
                float s1 = max(dot(n, h), 0.0), s2 = s1 * s1, s4 = s2 * s2, s8 = s4 * s4;
                shine += lightColorDir[i].rgb * (s8 * s8 * s8) * 0.12 * att * step(0.0001, ndl);
            }
        #endif
            // A soft shoulder over the light, where the scene asks for one: light past it gains less and less, so a
            // pale surface close under a lamp keeps its shading instead of burning out to flat white.
            if (lightShoulder > 0.0)
            {
                vec3 over = max(lit - lightShoulder, 0.0);
                lit = min(lit, vec3(lightShoulder)) + over / (1.0 + over * 2.5);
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

    /// <summary>Lamp bulbs and screens: their own colour, no light or fog.</summary>
    internal const string UnlitFragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * colDiffuse;
        }
        """;

    // Engine space is left-handed (+Z forward); raylib is right-handed. Mirroring Z maps one onto the other.
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1, 1, -1);

    private readonly Mesh[] meshes;
    // The generated meshes with the round ones (sphere, cylinder, capsule) cut with 8, 12, 16 and 24 sides (the last
    // is `meshes`); the quality level caps which a round item may take, its size on the screen picks among them.
    private readonly Mesh[][] bySides;
    internal static readonly int[] Sides = { 8, 12, 16, 24 };
    private int sidesCap;
    private readonly Matrix4x4[][] meshParts;
    private RlMaterial material;
    private RlTexture whiteTexture;
    // Built as first wanted (or warmed, see Render): the lit programs by light count, the same with the dissolve cut,
    // and the unlit one.
    private readonly LitProgram?[] litPrograms = new LitProgram?[MaxLights + 1];
    private readonly LitProgram?[] dissolvePrograms = new LitProgram?[MaxLights + 1];
    // Items with baked light by their unbaked lights.
    private readonly LitProgram?[] bakedPrograms = new LitProgram?[MaxLights + 1];
    private readonly LitProgram?[] batchPrograms = new LitProgram?[MaxLights + 1];
    // Round items and batches lit per vertex, for the lower quality levels, by their number of lights per vertex, the
    // second half with the carried light per pixel.
    private readonly LitProgram?[] vertexLitPrograms = new LitProgram?[2 * (MaxLights + 1)];
    private readonly LitProgram?[] vertexBatchPrograms = new LitProgram?[2 * (MaxLights + 1)];
    private LitProgram? unlitProgram;
    private int warmed;
    private RlTexture particleDot;
    private bool disposed;

    public int LastDrawCount { get; private set; }

    /// <summary>Triangles handed to the driver by the last pass (and the passes drawn over it).</summary>
    public int LastTriangleCount { get; private set; }

    /// <summary>At most this many lights shade one item; past it the strongest at the item are kept.</summary>
    public int LightsPerItem
    {
        get => lightsPerItem;
        set => lightsPerItem = Math.Clamp(value, 0, MaxLights);
    }

    private int lightsPerItem = MaxLights;

    /// <summary>
    /// Lights shade round items and the static batches per vertex, not per pixel: their pixels then pay for no light
    /// loop at all. A change warms the other set of programs again, a program a pass.
    /// </summary>
    public bool VertexLights
    {
        get => vertexLights;
        set
        {
            if (vertexLights == value)
                return;
            vertexLights = value;
            warmed = 0;
        }
    }

    private bool vertexLights;

    /// <summary>How finely round meshes may be cut: 0 and 1 fewer sides (the lower quality levels), 2 and past it in
    /// full. Under a software renderer every triangle is set up on the drawing thread, whatever the size it is shaded
    /// at, so a round item small on the screen takes fewer sides still (<see cref="SidesFor"/>).</summary>
    public int Detail
    {
        set => sidesCap = value >= 0 && value < Sides.Length - 2 ? value + 1 : Sides.Length - 1;
    }

    /// <summary>The most lights any item of the last pass (and the passes drawn over it) was shaded by.</summary>
    public int LastMostLights { get; private set; }

    public RaylibSceneRenderer()
    {
        // Every primitive mesh is generated once; instances only differ by matrix and material colour.
        // Sizes follow the usual engine primitives: unit box, 10x10 plane, sphere of diameter 1,
        // cylinder and capsule of height 2 and diameter 1, all centred on the origin (the cylinder by its offset).
        var cube = Raylib.GenMeshCube(1, 1, 1);
        var plane = Raylib.GenMeshPlane(10, 10, 4, 4);
        // By sides around: a sphere's rings from pole to pole with them.
        Mesh[] RoundSet(int rings, int sides) =>
            new[] { cube, plane, RoundMeshes.Sphere(rings, sides), RoundMeshes.Cylinder(sides), RoundMeshes.Capsule(rings, sides) };
        bySides = new[] { RoundSet(6, 8), RoundSet(8, 12), RoundSet(12, 16), RoundSet(16, 24) };
        meshes = bySides[^1];
        sidesCap = Sides.Length - 1;
        const int Box = 0, Plane = 1, Sphere = 2, Cylinder = 3, Capsule = 4;
        // Parts per kind: (mesh index, local offset).
        var parts = new (int mesh, Matrix4x4 offset)[][]
        {
            new[] { (Box, Matrix4x4.Identity) },
            new[] { (Plane, Matrix4x4.Identity) },
            new[] { (Sphere, Matrix4x4.Identity) },
            new[] { (Cylinder, Matrix4x4.CreateTranslation(0, -1, 0)) },
            new[] { (Capsule, Matrix4x4.Identity) },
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

        var lit = LitFor(MaxLights, false);
        LitShaderReady = lit.Ready;

        // A soft round dot for particles without a texture.
        var dot = Raylib.GenImageGradientRadial(32, 32, 0f, Raylib_cs.Color.White, new Raylib_cs.Color(255, 255, 255, 0));
        particleDot = Raylib.LoadTextureFromImage(dot);
        Raylib.UnloadImage(dot);
        Raylib.SetTextureFilter(particleDot, TextureFilter.Bilinear);

        material = Raylib.LoadMaterialDefault();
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
        SetPassLights(lights);
        pass++;
        passViewPos = camera.Position;
        passEnv = env;

        Rlgl.SetClipPlanes(Math.Max(0.001f, view.Near), Math.Max(view.Near + 0.01f, view.Far));
        Raylib.BeginMode3D(camera);
        WarmNext();
        int drawn = 0, triangles = 0;
        int most = clear ? 0 : LastMostLights;
        passEyePos = view.CameraWorld.Translation;
        // The pass's own height (a render target's, or the window's), as raylib set it for the pass.
        passPixelsPerUnit = Rlgl.GetFramebufferHeight() / (2f * MathF.Tan(Math.Clamp(view.FieldOfView, 1f, 179f) * MathF.PI / 360f));
        var mat = material;
        var projection = Rlgl.GetMatrixProjection();
        var inFront = InFront(projection);
        bool carrying = false, adding = false;
        for (int i = 0; i < items.Length; i++)
        {
            if (i > 0 && i % FlushEveryItems == 0)
                GlFlush.Now();
            ref readonly var item = ref items[i];
            if (item.Carried != carrying)
            {
                carrying = item.Carried;
                Rlgl.SetMatrixProjection(carrying ? inFront : projection);
            }
            if (item.Additive != adding)
            {
                adding = item.Additive;
                if (adding)
                    Raylib.BeginBlendMode(BlendMode.Additive);
                else
                    Raylib.EndBlendMode();
            }
            int kind = (int)item.Mesh;
            if ((uint)kind >= (uint)meshParts.Length)
                continue;
            LitProgram program;
            bool baked = item.Baked != null && !item.Unlit && !item.Dissolve && item.Texture == null;
            if (item.Batch is { } batch)
            {
                int reachingBatch = LightsReaching(batch.Centre, batch.Radius, passLights.AsSpan(0, passLightCount)) & ~passBakedMask;
                int n = BitOperations.PopCount((uint)reachingBatch);
                if (n > lightsPerItem)
                {
                    reachingBatch = Strongest(batch.Centre, batch.Radius, reachingBatch, lightsPerItem, passLights.AsSpan(0, passLightCount));
                    n = lightsPerItem;
                }
                most = Math.Max(most, n);
                int batchLoop = 0;
                program = ProgramFor(reachingBatch, batch: true, round: false, dissolve: false, ref batchLoop);
                SendPass(program);
                program.SendLights(batchLoop, pass, passLights, passLightCount);
                mat.Shader = program.Shader;
                mat.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
                mat.Maps[(int)MaterialMapIndex.Albedo].Texture = whiteTexture;
                for (int g = 0; g < batch.Gpu.Length; g++)
                {
                    triangles += GlMultiDraw.Available && g < batch.Facing.Length
                        ? DrawFacing(batch.Gpu[g], batch.Facing[g], program.Shader, camera.Position)
                        : DrawWhole(batch.Gpu[g], mat);
                    drawn++;
                }
                continue;
            }
            if (item.Unlit)
                program = unlitProgram ??= LitProgram.Unlit();
            else
            {
                // Each item is shaded only by the lights that reach it (a lamp adds nothing past its range), and a
                // static one only by those not in its baked light.
                int reaching = LightsReaching(item.World, kind);
                if (baked)
                    reaching &= ~passBakedMask;
                int count = BitOperations.PopCount((uint)reaching);
                if (count > lightsPerItem)
                {
                    reaching = Strongest(item.World, kind, reaching, lightsPerItem, passLights.AsSpan(0, passLightCount));
                    count = lightsPerItem;
                }
                most = Math.Max(most, count);
                int loop = reaching;
                program = baked ? BakedFor(count) : ProgramFor(reaching, batch: false, Round(kind), item.Dissolve, ref loop);
                SendPass(program);
                program.SendLights(loop, pass, passLights, passLightCount);
                if (item.Dissolve)
                    program.SendDissolve(item);
            }
            mat.Shader = program.Shader;
            mat.Maps[(int)MaterialMapIndex.Albedo].Color = ToColor(item.Color);
            mat.Maps[(int)MaterialMapIndex.Albedo].Texture = item.Texture ?? whiteTexture;
            var world = MirrorZ * item.World * MirrorZ;
            if (baked)
            {
                var bakedMesh = GpuMeshOf(item.Baked!);
                Raylib.DrawMesh(bakedMesh, mat, Matrix4x4.Transpose(world));
                drawn++;
                triangles += bakedMesh.TriangleCount;
                continue;
            }
            var offsets = meshParts[kind];
            var meshIds = partMeshByKind[kind];
            var set = bySides[Round(kind) ? SidesFor(item.World, kind, passEyePos, passPixelsPerUnit, sidesCap) : sidesCap];
            for (int p = 0; p < offsets.Length; p++)
            {
                var mesh = set[meshIds[p]];
                Raylib.DrawMesh(mesh, mat, Matrix4x4.Transpose(offsets[p] * world));
                drawn++;
                triangles += mesh.TriangleCount;
            }
        }
        if (carrying)
            Rlgl.SetMatrixProjection(projection);
        if (adding)
            Raylib.EndBlendMode();
        mat.Maps[(int)MaterialMapIndex.Albedo].Texture = whiteTexture;
        mat.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
        Raylib.EndMode3D();
        LastDrawCount = clear ? drawn : LastDrawCount + drawn;
        LastTriangleCount = clear ? triangles : LastTriangleCount + triangles;
        LastMostLights = most;
    }

    /// <summary>Share of the depth range, nearest first, that carried items are squeezed into.</summary>
    internal const float CarriedDepthShare = 0.02f;

    /// <summary>
    /// <paramref name="projection"/> (raylib's: rows of the matrix that multiplies a column vector) with the depth it
    /// gives squeezed into the nearest <see cref="CarriedDepthShare"/> of the range: a wall nearer than the carried
    /// thing's own depth would have to stand inside the near plane to cover it. The order among carried things holds.
    /// </summary>
    internal static Matrix4x4 InFront(Matrix4x4 projection)
    {
        // z' = s z - (1 - s) w: depth -1 stays -1 and 1 becomes 2 s - 1.
        const float s = CarriedDepthShare;
        var m = projection;
        m.M31 = s * projection.M31 - (1 - s) * projection.M41;
        m.M32 = s * projection.M32 - (1 - s) * projection.M42;
        m.M33 = s * projection.M33 - (1 - s) * projection.M43;
        m.M34 = s * projection.M34 - (1 - s) * projection.M44;
        return m;
    }

    private static int DrawWhole(Mesh mesh, Raylib_cs.Material mat)
    {
        Raylib.DrawMesh(mesh, mat, Matrix4x4.Identity);
        return mesh.TriangleCount;
    }

    /// <summary>
    /// Draws the triangles of a batch part that may face <paramref name="eye"/> (raylib space) in one call, as
    /// DrawMesh would draw the whole part at the identity: the batch programs read only the three matrices.
    /// </summary>
    private static int DrawFacing(Mesh mesh, FacingRanges facing, Raylib_cs.Shader shader, Vector3 eye)
    {
        Span<(int first, int count)> spans = stackalloc (int, int)[7];
        int n = facing.Visible(eye, spans);
        int triangles = 0;
        for (int i = 0; i < n; i++)
            triangles += spans[i].count;
        if (n == 0)
            return 0;
        Rlgl.EnableShader(shader.Id);
        var model = Rlgl.GetMatrixTransform();
        var view = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        int* locs = shader.Locs;
        if (locs[(int)ShaderLocationIndex.MatrixModel] != -1)
            Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixModel], model);
        if (locs[(int)ShaderLocationIndex.MatrixNormal] != -1)
            Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixNormal], Raymath.MatrixTranspose(Raymath.MatrixInvert(model)));
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp],
            Raymath.MatrixMultiply(Raymath.MatrixMultiply(model, view), projection));
        if (Rlgl.EnableVertexArray(mesh.VaoId))
            GlMultiDraw.Triangles16(spans[..n]);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        return triangles;
    }

    // Only round meshes are lit per vertex among single items: a box's face has a vertex at each corner only, and a
    // lamp's pool in the middle of a swinging door would go. A dissolving item keeps its light per pixel (one monster
    // for a moment, its cut edge glowing per pixel anyway).
    private static bool Round(int kind) => kind is (int)RlMeshKind.Sphere or (int)RlMeshKind.Cylinder or (int)RlMeshKind.Capsule;

    private Vector3 passEyePos;
    private float passPixelsPerUnit;

    /// <summary>
    /// Which of <see cref="Sides"/> a round item of <paramref name="world"/> (engine space) takes, at most
    /// <paramref name="cap"/> (the level's): the fewest sides whose outline stays within half a pixel of the true
    /// circle, which for a round of r pixels is about pi times the root of r (a monster's arm down a corridor is a few
    /// pixels across, and was 1,000 triangles).
    /// </summary>
    internal static int SidesFor(in Matrix4x4 world, int kind, Vector3 eye, float pixelsPerUnit, int cap)
    {
        float sx = new Vector3(world.M11, world.M12, world.M13).Length();
        float sy = new Vector3(world.M21, world.M22, world.M23).Length();
        float sz = new Vector3(world.M31, world.M32, world.M33).Length();
        // The unit meshes are half a unit round; a sphere is round every way, a tube about its length.
        float radius = 0.5f * (kind == (int)RlMeshKind.Sphere ? MathF.Max(sx, MathF.Max(sy, sz)) : MathF.Max(sx, sz));
        float distance = MathF.Max(Vector3.Distance(world.Translation, eye) - radius, 0.01f);
        float pixels = radius / distance * pixelsPerUnit;
        int i = 0;
        while (i < cap && Sides[i] * Sides[i] < MathF.PI * MathF.PI * pixels)
            i++;
        return i;
    }

    private LitProgram LitFor(int lights, bool dissolve)
    {
        var list = dissolve ? dissolvePrograms : litPrograms;
        return list[lights] ??= LitProgram.Lit(lights, dissolve);
    }

    private LitProgram VertexLitFor(int lights, bool eye) =>
        vertexLitPrograms[(eye ? MaxLights + 1 : 0) + lights] ??= LitProgram.VertexLit(lights, eye);

    private LitProgram BakedFor(int lights) => bakedPrograms[lights] ??= LitProgram.Baked(lights);

    private LitProgram BatchFor(int lights) => batchPrograms[lights] ??= LitProgram.Batch(lights);

    private LitProgram VertexBatchFor(int lights, bool eye) =>
        vertexBatchPrograms[(eye ? MaxLights + 1 : 0) + lights] ??= LitProgram.Batch(lights, vertexLit: true, eye);

    /// <summary>
    /// The program for an item reached by the lights of <paramref name="mask"/> and the mask its light loop takes:
    /// under <see cref="VertexLights"/>, round items and batches (whose meshes the bake cuts into cells of a few metres
    /// at most) take the carried light per pixel and the others per vertex.
    /// </summary>
    private LitProgram ProgramFor(int mask, bool batch, bool round, bool dissolve, ref int loopMask)
    {
        int count = BitOperations.PopCount((uint)mask);
        loopMask = mask;
        if (!vertexLights || vertexLightsFailed || count == 0 || !batch && (!round || dissolve))
            return batch ? BatchFor(count) : LitFor(count, dissolve);
        bool eye = (mask & passEyeMask) != 0;
        int perVertex = BitOperations.PopCount((uint)(mask & ~passEyeMask));
        var program = batch ? VertexBatchFor(perVertex, eye) : VertexLitFor(perVertex, eye);
        if (!program.Ready)
        {
            // A driver that refuses the vertex stage's loop still draws every light, per pixel.
            vertexLightsFailed = true;
            Log.Warning("the per-vertex light programs did not build: lighting per pixel at every quality level");
            return batch ? BatchFor(count) : LitFor(count, dissolve);
        }
        loopMask = mask & ~passEyeMask;
        return program;
    }

    private bool vertexLightsFailed;

    /// <summary>Puts a batch's members, merged in the world (raylib space), on the GPU.</summary>
    public void UploadBatch(StaticBatch batch)
    {
        batch.Measure();
        var parts = StaticBatch.Merge(batch.meshes, batch.colors);
        batch.Gpu = new Mesh[parts.Count];
        batch.Facing = new FacingRanges[parts.Count];
        for (int p = 0; p < parts.Count; p++)
        {
            var m = parts[p];
            var gpu = new Mesh(m.positions.Length, m.indices.Length / 3);
            gpu.AllocVertices();
            gpu.AllocNormals();
            gpu.AllocTexCoords();
            gpu.AllocColors();
            gpu.AllocTangents();
            gpu.AllocIndices();
            var v = gpu.VerticesAs<Vector3>();
            var n = gpu.NormalsAs<Vector3>();
            var c = gpu.ColorsAs<Raylib_cs.Color>();
            var t = gpu.TangentsAs<Vector4>();
            var idx = gpu.IndicesAs<ushort>();
            for (int i = 0; i < m.positions.Length; i++)
            {
                v[i] = ToRaylib(m.positions[i]);
                n[i] = ToRaylib(m.normals[i]);
                var l = m.light[i];
                c[i] = new Raylib_cs.Color(l.r, l.g, l.b, (byte)255);
                // The colour the lit program would read from the item's material.
                var b = ToColor(m.color[i]);
                t[i] = new Vector4(b.R, b.G, b.B, b.A) / 255f;
            }
            for (int k = 0; k + 2 < m.indices.Length; k += 3)
            {
                idx[k] = m.indices[k];
                idx[k + 1] = m.indices[k + 2];
                idx[k + 2] = m.indices[k + 1];
            }
            batch.Facing[p] = FacingRanges.Sort(v, idx);
            Raylib.UploadMesh(ref gpu, false);
            batch.Gpu[p] = gpu;
        }
    }

    public void UnloadBatch(StaticBatch batch)
    {
        foreach (var gpu in batch.Gpu)
            Raylib.UnloadMesh(gpu);
        batch.Gpu = Array.Empty<Mesh>();
        batch.Facing = Array.Empty<FacingRanges>();
    }

    // The baked meshes on the GPU.
    private readonly Dictionary<BakedMesh, Mesh> bakedMeshes = new(ReferenceEqualityComparer.Instance);

    /// <summary>Baked meshes on the GPU now.</summary>
    public int BakedMeshCount => bakedMeshes.Count;

    /// <summary>The GPU copy of a baked mesh, uploaded at its first draw (or by <see cref="UploadBaked"/> after a load).</summary>
    private Mesh GpuMeshOf(BakedMesh baked)
    {
        if (bakedMeshes.TryGetValue(baked, out var gpu))
            return gpu;
        gpu = new Mesh(baked.positions.Length, baked.indices.Length / 3);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        gpu.AllocColors();
        gpu.AllocIndices();
        var v = gpu.VerticesAs<Vector3>();
        var n = gpu.NormalsAs<Vector3>();
        var uv = gpu.TexCoordsAs<Vector2>();
        var c = gpu.ColorsAs<Raylib_cs.Color>();
        var idx = gpu.IndicesAs<ushort>();
        for (int i = 0; i < baked.positions.Length; i++)
        {
            v[i] = ToRaylib(baked.positions[i]);
            n[i] = ToRaylib(baked.normals[i]);
            uv[i] = baked.uvs[i];
            var l = baked.light[i];
            c[i] = new Raylib_cs.Color(l.r, l.g, l.b, (byte)255);
        }
        // Mirroring into raylib's space turns the triangles the other way.
        for (int t = 0; t + 2 < baked.indices.Length; t += 3)
        {
            idx[t] = baked.indices[t];
            idx[t + 1] = baked.indices[t + 2];
            idx[t + 2] = baked.indices[t + 1];
        }
        Raylib.UploadMesh(ref gpu, false);
        bakedMeshes[baked] = gpu;
        return gpu;
    }

    /// <summary>Uploads the baked meshes of <paramref name="renderers"/> not on the GPU yet (after a load, under its loading screen).</summary>
    public int UploadBaked(IReadOnlyList<MeshRenderer> renderers)
    {
        int before = bakedMeshes.Count;
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] && renderers[i].bakedLight is { } baked)
                GpuMeshOf(baked);
        }
        return bakedMeshes.Count - before;
    }

    // Kept between sweeps, so a sweep in play allocates nothing.
    private readonly HashSet<BakedMesh> heldBaked = new(ReferenceEqualityComparer.Instance);
    private readonly List<BakedMesh> goneBaked = new();

    /// <summary>Frees the baked meshes no enabled renderer of <paramref name="renderers"/> holds (their scene unloaded).</summary>
    public void DropGoneBaked(IReadOnlyList<MeshRenderer> renderers)
    {
        if (bakedMeshes.Count == 0)
            return;
        heldBaked.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] && renderers[i].bakedLight is { } baked)
                heldBaked.Add(baked);
        }
        goneBaked.Clear();
        foreach (var mesh in bakedMeshes.Keys)
        {
            if (!heldBaked.Contains(mesh))
                goneBaked.Add(mesh);
        }
        foreach (var mesh in goneBaked)
        {
            Raylib.UnloadMesh(bakedMeshes[mesh]);
            bakedMeshes.Remove(mesh);
        }
        goneBaked.Clear();
        heldBaked.Clear();
    }

    // A software renderer compiles a program's pixel code at its first draw (tens of milliseconds): after the first
    // frames, one program a pass is built and drawn once with nothing to cover, so no item waits for one in play.
    private const int WarmAfterPasses = 60;

    private bool warmAll;

    /// <summary>
    /// Every program not built yet is built and drawn at the next pass: called as a level finishes loading, so the
    /// compiles fall behind its loading screen, not into its first seconds of play.
    /// </summary>
    public void WarmAllAtNextPass() => warmAll = true;

    private void WarmNext()
    {
        int total = 8 * (MaxLights + 1) + 1;
        if (warmAll)
        {
            warmAll = false;
            while (warmed < total)
                WarmOne();
            return;
        }
        if (warmed >= total || pass < WarmAfterPasses)
            return;
        WarmOne();
    }

    private void WarmOne()
    {
        const int Family = MaxLights + 1;
        int i = warmed++;
        // Under lights per vertex the batches' per-pixel family is not drawn, and the per-vertex ones are only up to the
        // level's lights an item; at High the per-vertex ones wait for a change of level.
        int perVertex = (i - 4 * Family - 1) % Family;
        bool eye = (i - 4 * Family - 1) / Family % 2 == 1;
        bool wanted = perVertex <= lightsPerItem && (perVertex > 0 || eye);
        LitProgram? program = i < Family ? LitFor(i, false)
            : i < 2 * Family ? LitFor(i - Family, true)
            : i == 2 * Family ? unlitProgram ??= LitProgram.Unlit()
            : i <= 3 * Family ? BakedFor(i - 2 * Family - 1)
            : i <= 4 * Family ? (VertexLights && i > 3 * Family + 1 ? null : BatchFor(i - 3 * Family - 1))
            : !VertexLights || !wanted ? null
            : i <= 6 * Family ? VertexLitFor(perVertex, eye)
            : VertexBatchFor(perVertex, eye);
        if (program == null)
            return;
        var mat = material;
        mat.Shader = program.Shader;
        // Drawn with the vertex layout it meets in play: the software renderer builds its vertex code per layout too.
        bool batchFamily = i > 3 * Family && i <= 4 * Family || i > 6 * Family;
        bool bakedFamily = i > 2 * Family && i <= 3 * Family;
        var mesh = batchFamily ? WarmMesh(ref warmBatchMesh, tangents: true)
            : bakedFamily ? WarmMesh(ref warmBakedMesh, tangents: false)
            : meshes[0];
        Raylib.DrawMesh(mesh, mat, Matrix4x4.CreateScale(0f));
        Rlgl.DrawRenderBatchActive();
    }

    // One triangle with the attributes of a baked mesh (colours) or a batch (colours and tangents), for warming.
    private Mesh warmBakedMesh, warmBatchMesh;

    private static Mesh WarmMesh(ref Mesh mesh, bool tangents)
    {
        if (mesh.VaoId != 0)
            return mesh;
        mesh = new Mesh(3, 1);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        if (tangents)
            mesh.AllocTangents();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var idx = mesh.IndicesAs<ushort>();
        v[1] = Vector3.UnitX;
        v[2] = Vector3.UnitY;
        for (int k = 0; k < 3; k++)
            idx[k] = (ushort)k;
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    // A software renderer sets up and bins a whole pass on the drawing thread and shades none of it until the pass is
    // flushed; handed over in parts, its threads shade the near items (drawn first) while the rest is binned. Each
    // hand-over also wakes every one of its threads and starts a new pass that reloads the picture, which on a
    // machine of 15 cores cost more than the overlap gave at every ten items: corridor A's 58 draws go over in two.
    private const int FlushEveryItems = 30;

    // The frame's own uniforms (eye, ambient, fog), sent to a program once per pass.
    private int pass;
    private Vector3 passViewPos;
    private RlEnvironment passEnv;

    private void SendPass(LitProgram program)
    {
        if (program.PassSent == pass)
            return;
        program.PassSent = pass;
        program.SendPass(passViewPos, passEnv, passEye);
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

    // The mesh's bounding sphere about its origin under the item's largest scale.
    private static float BoundingRadius(in Matrix4x4 world, RlMeshKind kind) => LocalRadius[(int)kind] * MathF.Sqrt(MathF.Max(
        MathF.Max(world.M11 * world.M11 + world.M12 * world.M12 + world.M13 * world.M13,
            world.M21 * world.M21 + world.M22 * world.M22 + world.M23 * world.M23),
        world.M31 * world.M31 + world.M32 * world.M32 + world.M33 * world.M33));

    private int LightsReaching(in Matrix4x4 world, int kind) =>
        LightsReaching(world, (RlMeshKind)kind, passLights.AsSpan(0, passLightCount));

    /// <summary>
    /// Bit i set when light i can reach some point of the mesh: a directional light always, a point or spot light
    /// when the mesh's bounding sphere comes within its range (the shader's falloff is 0 at and past the range).
    /// </summary>
    internal static int LightsReaching(in Matrix4x4 world, RlMeshKind kind, ReadOnlySpan<RlLight> lights) =>
        LightsReaching(world.Translation, BoundingRadius(world, kind), lights);

    /// <summary>The same for a sphere about <paramref name="centre"/> (a batch).</summary>
    internal static int LightsReaching(Vector3 centre, float radius, ReadOnlySpan<RlLight> lights)
    {
        int mask = 0;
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

    /// <summary>
    /// The <paramref name="keep"/> lights of <paramref name="mask"/> that give the most light at the item's nearest
    /// point: a directional light its colour, a placed one its colour times the falloff at that distance. Choosing per
    /// item keeps the lamp over each thing; a choice per view would drop the lamp down the corridor for the one behind.
    /// </summary>
    internal static int Strongest(in Matrix4x4 world, int kind, int mask, int keep, ReadOnlySpan<RlLight> lights) =>
        Strongest(world.Translation, BoundingRadius(world, (RlMeshKind)kind), mask, keep, lights);

    internal static int Strongest(Vector3 centre, float radius, int mask, int keep, ReadOnlySpan<RlLight> lights)
    {
        Span<float> score = stackalloc float[MaxLights];
        for (int l = 0; l < lights.Length && l < MaxLights; l++)
        {
            if ((mask & (1 << l)) == 0)
                continue;
            var c = lights[l].Color;
            float strength = 0.2126f * c.X + 0.7152f * c.Y + 0.0722f * c.Z;
            if (lights[l].Kind != RlLightKind.Directional)
            {
                float dist = MathF.Max(0f, Vector3.Distance(centre, lights[l].Position) - radius);
                float k = Math.Clamp(1f - dist / Math.Max(0.001f, lights[l].Range), 0f, 1f);
                strength *= k * k;
            }
            score[l] = strength;
        }
        int kept = 0;
        for (int n = 0; n < keep; n++)
        {
            int best = -1;
            for (int l = 0; l < lights.Length && l < MaxLights; l++)
            {
                if ((mask & (1 << l)) != 0 && (kept & (1 << l)) == 0 && (best < 0 || score[l] > score[best]))
                    best = l;
            }
            if (best < 0)
                break;
            kept |= 1 << best;
        }
        return kept;
    }

    private void SetPassLights(ReadOnlySpan<RlLight> lights)
    {
        int count = Math.Min(lights.Length, MaxLights);
        passLightCount = count;
        lights[..count].CopyTo(passLights);
        passBakedMask = 0;
        passEyeMask = 0;
        passEye = Vector4.Zero;
        for (int l = 0; l < count; l++)
        {
            if (lights[l].Baked)
                passBakedMask |= 1 << l;
            if (lights[l].AtEye && lights[l].Kind == RlLightKind.Point && passEyeMask == 0)
            {
                passEyeMask = 1 << l;
                passEye = new Vector4(lights[l].Color, Math.Max(0.001f, lights[l].Range));
            }
        }
    }

    // The pass's lights already in the static items' baked light.
    private int passBakedMask;
    // The carried light (at the eye) and its colour and range.
    private int passEyeMask;
    private Vector4 passEye;

    /// <summary>
    /// Packs the lights of <paramref name="mask"/>, in order, as the lit programs read them (raylib space): position and
    /// range, direction and cone's cosine (-2, past any angle, for lights without a cone), colour and 1 for directional.
    /// </summary>
    internal static int PackLights(ReadOnlySpan<RlLight> lights, int mask, Span<Vector4> posRange, Span<Vector4> dirCone,
        Span<Vector4> colorDir)
    {
        int n = 0;
        for (int l = 0; l < lights.Length && l < MaxLights; l++)
        {
            if ((mask & (1 << l)) == 0)
                continue;
            var light = lights[l];
            var d = light.Direction.LengthSquared() > 1e-8f ? Vector3.Normalize(light.Direction) : Vector3.UnitZ;
            float cone = light.Kind == RlLightKind.Spot
                ? MathF.Cos(Math.Clamp(light.SpotAngleDegrees, 1f, 179f) * 0.5f * MathF.PI / 180f)
                : -2f;
            posRange[n] = new Vector4(ToRaylib(light.Position), Math.Max(0.001f, light.Range));
            dirCone[n] = new Vector4(ToRaylib(d), cone);
            colorDir[n] = new Vector4(light.Color, light.Kind == RlLightKind.Directional ? 1f : 0f);
            n++;
        }
        return n;
    }

    /// <summary>One program of the lit family (or the unlit one) and where its uniforms are.</summary>
    internal sealed class LitProgram
    {
        public RlShader Shader;
        public bool Ready => Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();
        public int PassSent = -1;
        private int lightsPass = -1, lightsMask = -1;
        private readonly int lights;
        private readonly int locAmbient, locViewPos, locPosRange, locDirCone, locColorDir, locFogOn, locShoulder, locFogColor,
            locFogStart, locFogEnd, locEyeLight, locDissolveAmount, locEdgeSize, locEdgeColor, locNoiseScale;

        private LitProgram(string fragment, int lights, string? vertex = null)
        {
            this.lights = lights;
            Shader = Raylib.LoadShaderFromMemory(vertex ?? VertexShader, fragment);
            // A program the driver refused comes back as raylib's default without its table of places.
            bool refused = Shader.Locs == null;
            if (!refused)
            {
                Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(Shader, "matModel");
                Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(Shader, "matNormal");
            }
            var shader = Shader;
            int Loc(string name) => refused ? -1 : Raylib.GetShaderLocation(shader, name);
            locAmbient = Loc("ambient");
            locViewPos = Loc("viewPos");
            locPosRange = Loc("lightPosRange");
            locDirCone = Loc("lightDirCone");
            locColorDir = Loc("lightColorDir");
            locFogOn = Loc("fogOn");
            locShoulder = Loc("lightShoulder");
            locFogColor = Loc("fogColor");
            locFogStart = Loc("fogStart");
            locFogEnd = Loc("fogEnd");
            locEyeLight = Loc("eyeLight");
            locDissolveAmount = Loc("dissolveAmount");
            locEdgeSize = Loc("edgeSize");
            locEdgeColor = Loc("edgeColor");
            locNoiseScale = Loc("noiseScale");
        }

        public static LitProgram Lit(int lights, bool dissolve) => new(LitFragmentSource(lights, dissolve), lights);

        public static LitProgram VertexLit(int lights, bool eye) =>
            new(LitFragmentSource(lights, false, vertexLit: true, eyeLight: eye), lights, lights > 0 ? VertexLitSource(VertexShader, lights) : null);

        public static LitProgram Unlit() => new(UnlitFragmentSource, 0);

        public static LitProgram Baked(int lights) => new(LitFragmentSource(lights, false, baked: true), lights, BakedVertexShader);

        public static LitProgram Batch(int lights, bool vertexLit = false, bool eye = false) =>
            new(LitFragmentSource(lights, false, batch: true, vertexLit: vertexLit, eyeLight: eye), lights,
                vertexLit && lights > 0 ? VertexLitSource(BatchVertexShader, lights) : BatchVertexShader);

        public void SendPass(Vector3 viewPos, in RlEnvironment env, Vector4 eyeLight)
        {
            if (locEyeLight >= 0)
                Raylib.SetShaderValue(Shader, locEyeLight, eyeLight, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(Shader, locViewPos, viewPos, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, locAmbient, env.Ambient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, locFogOn, env.Fog ? 1 : 0, ShaderUniformDataType.Int);
            if (locShoulder >= 0)
                Raylib.SetShaderValue(Shader, locShoulder, env.LightShoulder, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(Shader, locFogColor, env.FogColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, locFogStart, env.FogStart, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(Shader, locFogEnd, env.FogEnd, ShaderUniformDataType.Float);
        }

        /// <summary>Sends the item's lights unless this program holds the same set from this pass already.</summary>
        public void SendLights(int mask, int pass, RlLight[] passLights, int count)
        {
            if (lights == 0 || lightsPass == pass && lightsMask == mask)
                return;
            lightsPass = pass;
            lightsMask = mask;
            Span<Vector4> posRange = stackalloc Vector4[MaxLights];
            Span<Vector4> dirCone = stackalloc Vector4[MaxLights];
            Span<Vector4> colorDir = stackalloc Vector4[MaxLights];
            int n = PackLights(passLights.AsSpan(0, count), mask, posRange, dirCone, colorDir);
            Raylib.SetShaderValueV(Shader, locPosRange, posRange[..n], ShaderUniformDataType.Vec4, n);
            Raylib.SetShaderValueV(Shader, locDirCone, dirCone[..n], ShaderUniformDataType.Vec4, n);
            Raylib.SetShaderValueV(Shader, locColorDir, colorDir[..n], ShaderUniformDataType.Vec4, n);
        }

        public void SendDissolve(in RlDrawItem item)
        {
            Raylib.SetShaderValue(Shader, locDissolveAmount, item.DissolveAmount, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(Shader, locEdgeSize, item.EdgeSize, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(Shader, locEdgeColor, item.EdgeColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, locNoiseScale, item.NoiseScale, ShaderUniformDataType.Float);
        }

        public void Unload()
        {
            if (Ready)
                Raylib.UnloadShader(Shader);
        }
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
        for (int i = 0; i < bySides.Length - 1; i++)
        {
            for (int k = 2; k < bySides[i].Length; k++)
                Raylib.UnloadMesh(bySides[i][k]);
        }
        Raylib.UnloadTexture(particleDot);
        foreach (var program in litPrograms.Concat(dissolvePrograms).Concat(bakedPrograms).Concat(batchPrograms)
                     .Concat(vertexLitPrograms).Concat(vertexBatchPrograms).Append(unlitProgram))
            program?.Unload();
        foreach (var gpu in bakedMeshes.Values)
            Raylib.UnloadMesh(gpu);
        if (warmBakedMesh.VaoId != 0)
            Raylib.UnloadMesh(warmBakedMesh);
        if (warmBatchMesh.VaoId != 0)
            Raylib.UnloadMesh(warmBatchMesh);
        bakedMeshes.Clear();
        // The material holds raylib's default shader and texture, which stay with raylib.
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = whiteTexture;
        Raylib.UnloadMaterial(material);
    }
}
