using System.Numerics;
using BenchmarkDotNet.Attributes;
using Nightward.Engine;
using Nightward.Engine.Backends;
using Nightward.Framework.Core;
using Nightward.Game.Monsters;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlShader = Raylib_cs.Shader;
using RlTexture = Raylib_cs.Texture2D;

namespace Nightward.Bench;

/// <summary>
/// The busiest level scene seen from its player start, drawn by the engine through the window backend, against a bare
/// raylib loop drawing the very meshes, matrices, colours, lights and fog the backend gathered for one of those frames
/// with the same lit programs (one per number of lights reaching an item). Run under a virtual screen (one window per process):
///   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench -- --filter '*LevelDraw*'
/// Target: the engine row within 1.2x of the bare row. `dotnet run -c Release --project bench -- scenes` counts
/// renderers and lights per level scene.
/// </summary>
[MemoryDiagnoser]
public class LevelDrawBenchmark
{
    /// <summary>The level scene with the most renderers and lights (see <see cref="SceneCount"/>).</summary>
    public const string Busiest = "C2Easy1";

    private EngineHost engine;
    private RaylibBackend backend;
    private BareLoop bare;

    [GlobalSetup]
    public void Setup()
    {
        if (!RaylibBackend.HasDisplay)
            throw new InvalidOperationException("needs a display: run under xvfb-run");
        Log.ConsoleEnabled = false;
        backend = new RaylibBackend();
        engine = OpenLevel(backend, Busiest);
        // The bare loop draws what the view holds: no rooms culled.
        RoomCulling.For(engine).Enabled = false;
        backend.KeepLastFrame = true;
        engine.RunFrame();
        backend.KeepLastFrame = false;
        RoomCulling.For(engine).Enabled = true;
        bare = new BareLoop(backend.SceneRenderer!, backend.LastFrame);
    }

    /// <summary>A window engine on a level scene, the main camera at the eyes of its player start.</summary>
    internal static EngineHost OpenLevel(IRenderBackend renderer, string scene)
    {
        ComponentRegistry.RegisterAssembly(typeof(Monster).Assembly);
        var engine = EngineHost.Create(new EngineOptions
        {
            Renderer = renderer,
            Clock = new ManualFrameClock(1f / 60f),
            ContentRoot = SceneCount.FindContent(),
            DataPath = Path.Combine(Path.GetTempPath(), "nightward-bench-" + Guid.NewGuid().ToString("N")),
            WindowWidth = 1280,
            WindowHeight = 720,
        });
        GameFrame.Register(engine);
        SceneManager.LoadScene(scene, LoadSceneMode.Single);
        engine.RunFrame();
        var camera = Camera.main;
        if (camera == null)
        {
            camera = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
            var start = GameObject.Find("PlayerStart");
            if (start != null)
            {
                camera.transform.position = start.transform.position + new Vector3(0f, 1.6f, 0f);
                camera.transform.rotation = QuaternionExt.Euler(0f, start.transform.eulerAngles.Y, 0f);
            }
        }
        for (int i = 0; i < 10; i++)
            engine.RunFrame();
        return engine;
    }

    [Benchmark(Baseline = true, Description = "bare raylib loop, same meshes, lights and fog")]
    public void Bare() => bare.Draw();

    [Benchmark(Description = "engine frame through the window backend")]
    public void Engine() => engine.RunFrame();

    [GlobalCleanup]
    public void Cleanup()
    {
        bare.Dispose();
        engine.Dispose();
        Log.ConsoleEnabled = true;
    }
}

/// <summary>One gathered frame drawn again with nothing but raylib calls: the floor under the engine's draw cost.</summary>
internal sealed unsafe class BareLoop : IDisposable
{
    private readonly struct Part
    {
        public readonly Mesh Mesh;
        public readonly Matrix4x4 Matrix;
        public readonly RlColor Color;
        public readonly RlTexture Texture;
        /// <summary>Which program draws it: the unlit one (-1) or the lit one for its number of lights.</summary>
        public readonly int Program;
        /// <summary>Its lights (the engine's per-item set), for the lit programs.</summary>
        public readonly int Mask;
        /// <summary>The dissolve cut's share kept, edge width, edge colour and noise scale; null for a whole item.</summary>
        public readonly (float amount, float edge, Vector3 colour, float scale)? Dissolve;

        public Part(Mesh mesh, Matrix4x4 matrix, RlColor color, RlTexture texture, int program, int mask,
            (float, float, Vector3, float)? dissolve = null)
        {
            Dissolve = dissolve;
            Mesh = mesh;
            Matrix = matrix;
            Color = color;
            Texture = texture;
            Program = program;
            Mask = mask;
        }
    }

    // The renderer's own programs, built from the same sources: lit per light count, and unlit.
    private readonly RlShader[] lit = new RlShader[RaylibSceneRenderer.MaxLights + 1];
    private readonly RlShader[] dissolving = new RlShader[RaylibSceneRenderer.MaxLights + 1];
    private readonly RlShader unlit;
    private RlMaterial material;
    private readonly RlTexture white;
    private readonly Part[] draws;
    private readonly Camera3D camera;
    private readonly RlColor clear;
    private readonly float near, far;
    private readonly (RlView view, RlEnvironment env, RlDrawItem[] opaque, RlDrawItem[] transparent, RlLight[] lights) frame;

    public int DrawCount => draws.Length;

    /// <param name="everyLight">shade every item by every light of the view (a naive loop), not by those reaching it.</param>
    public BareLoop(RaylibSceneRenderer renderer,
        (RlView view, RlEnvironment env, RlDrawItem[] opaque, RlDrawItem[] transparent, RlLight[] lights) frame,
        bool everyLight = false)
    {
        this.frame = frame;
        if (frame.opaque == null)
            throw new InvalidOperationException("the engine drew no view");
        camera = RaylibSceneRenderer.ToRaylibCamera(frame.view);
        for (int n = 0; n < lit.Length; n++)
        {
            lit[n] = Raylib.LoadShaderFromMemory(RaylibSceneRenderer.VertexShader, RaylibSceneRenderer.LitFragmentSource(n, false));
            lit[n].Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(lit[n], "matModel");
            lit[n].Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(lit[n], "matNormal");
            SetFrameUniforms(lit[n]);
            dissolving[n] = Raylib.LoadShaderFromMemory(RaylibSceneRenderer.VertexShader, RaylibSceneRenderer.LitFragmentSource(n, true));
            dissolving[n].Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(dissolving[n], "matModel");
            dissolving[n].Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(dissolving[n], "matNormal");
            SetFrameUniforms(dissolving[n]);
        }
        unlit = Raylib.LoadShaderFromMemory(RaylibSceneRenderer.VertexShader, RaylibSceneRenderer.UnlitFragmentSource);
        material = Raylib.LoadMaterialDefault();
        white = material.Maps[(int)MaterialMapIndex.Albedo].Texture;

        var mirror = Matrix4x4.CreateScale(1, 1, -1);
        var list = new List<Part>();
        foreach (var item in frame.opaque.Concat(frame.transparent))
        {
            if (item.Dissolve && !everyLight)
                throw new InvalidOperationException("a dissolving item in the measured frame");
            int mask = everyLight ? (1 << Math.Min(frame.lights.Length, lit.Length - 1)) - 1
                : RaylibSceneRenderer.LightsReaching(item.World, item.Mesh, frame.lights);
            int program = item.Unlit ? -1 : BitOperations.PopCount((uint)mask);
            var world = mirror * item.World * mirror;
            foreach (var (mesh, offset) in renderer.PartsOf(item.Mesh))
                list.Add(new Part(renderer.Meshes[mesh], Matrix4x4.Transpose(offset * world), RaylibSceneRenderer.ToColor(item.Color),
                    item.Texture ?? white, program, mask,
                    item.Dissolve ? (item.DissolveAmount, item.EdgeSize, item.EdgeColor, item.NoiseScale) : null));
        }
        draws = list.ToArray();
        clear = RaylibSceneRenderer.ToColor(frame.view.ClearColor);
        near = Math.Max(0.001f, frame.view.Near);
        far = Math.Max(frame.view.Near + 0.01f, frame.view.Far);
    }

    private void SetFrameUniforms(RlShader shader)
    {
        var env = frame.env;
        Set(shader, "viewPos", camera.Position, ShaderUniformDataType.Vec3);
        Set(shader, "ambient", env.Ambient, ShaderUniformDataType.Vec3);
        Set(shader, "fogOn", env.Fog ? 1 : 0, ShaderUniformDataType.Int);
        Set(shader, "fogColor", env.FogColor, ShaderUniformDataType.Vec3);
        Set(shader, "fogStart", env.FogStart, ShaderUniformDataType.Float);
        Set(shader, "fogEnd", env.FogEnd, ShaderUniformDataType.Float);
    }

    private static void Set<T>(RlShader shader, string name, T value, ShaderUniformDataType type) where T : unmanaged =>
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, name), value, type);

    private void SendLights(RlShader shader, int mask)
    {
        const int Max = RaylibSceneRenderer.MaxLights;
        Span<Vector4> posRange = stackalloc Vector4[Max];
        Span<Vector4> dirCone = stackalloc Vector4[Max];
        Span<Vector4> colorDir = stackalloc Vector4[Max];
        int n = RaylibSceneRenderer.PackLights(frame.lights, mask, posRange, dirCone, colorDir);
        if (n == 0)
            return;
        Raylib.SetShaderValueV(shader, Raylib.GetShaderLocation(shader, "lightPosRange"), posRange[..n], ShaderUniformDataType.Vec4, n);
        Raylib.SetShaderValueV(shader, Raylib.GetShaderLocation(shader, "lightDirCone"), dirCone[..n], ShaderUniformDataType.Vec4, n);
        Raylib.SetShaderValueV(shader, Raylib.GetShaderLocation(shader, "lightColorDir"), colorDir[..n], ShaderUniformDataType.Vec4, n);
    }

    /// <summary>One frame: clear, the 3D pass with one DrawMesh per mesh part, swap.</summary>
    public void Draw()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(clear);
        Rlgl.SetClipPlanes(near, far);
        Raylib.BeginMode3D(camera);
        var mat = material;
        int lastMask = -1, lastProgram = -2;
        for (int i = 0; i < draws.Length; i++)
        {
            ref readonly var d = ref draws[i];
            mat.Shader = d.Program < 0 ? unlit : d.Dissolve != null ? dissolving[d.Program] : lit[d.Program];
            int program = d.Dissolve != null ? d.Program + lit.Length : d.Program;
            if (d.Program >= 0 && (d.Mask != lastMask || program != lastProgram))
                SendLights(mat.Shader, d.Mask);
            if (d.Dissolve is { } cut)
            {
                Set(mat.Shader, "dissolveAmount", cut.amount, ShaderUniformDataType.Float);
                Set(mat.Shader, "edgeSize", cut.edge, ShaderUniformDataType.Float);
                Set(mat.Shader, "edgeColor", cut.colour, ShaderUniformDataType.Vec3);
                Set(mat.Shader, "noiseScale", cut.scale, ShaderUniformDataType.Float);
            }
            lastMask = d.Mask;
            lastProgram = program;
            mat.Maps[(int)MaterialMapIndex.Albedo].Color = d.Color;
            mat.Maps[(int)MaterialMapIndex.Albedo].Texture = d.Texture;
            Raylib.DrawMesh(d.Mesh, mat, d.Matrix);
        }
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = white;
        Raylib.UnloadMaterial(material);
        foreach (var shader in lit.Concat(dissolving).Append(unlit))
            Raylib.UnloadShader(shader);
    }
}

/// <summary>
/// `dotnet run -c Release --project bench -- scenes`: loads each level scene headless and counts its mesh renderers
/// and lights once loaded (props and prefabs included), to pick the busiest for the draw benchmark.
/// </summary>
public static class SceneCount
{
    public static readonly string[] LevelScenes = { "C2Easy", "C2Easy1", "C2Easy2", "C2Easy3", "C2Easy4" };

    public static int Run()
    {
        Log.ConsoleEnabled = false;
        ComponentRegistry.RegisterAssembly(typeof(Monster).Assembly);
        foreach (var name in LevelScenes)
        {
            using var engine = EngineHost.CreateHeadless(new EngineOptions
            {
                Clock = new ManualFrameClock(1f / 60f),
                ContentRoot = FindContent(),
                DataPath = Path.Combine(Path.GetTempPath(), "nightward-bench-" + Guid.NewGuid().ToString("N")),
            });
            GameFrame.Register(engine);
            SceneManager.LoadScene(name, LoadSceneMode.Single);
            for (int i = 0; i < 5; i++)
                engine.RunFrame();
            int renderers = EngineObject.FindObjectsOfType<MeshRenderer>().Length;
            int lights = EngineObject.FindObjectsOfType<Light>().Length;
            Console.WriteLine($"{name,-10} {renderers,5} mesh renderers {lights,3} lights");
        }
        return 0;
    }

    internal static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var c = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(c, "Bundles", "BT")))
                return c;
        }
        throw new InvalidOperationException("content folder not found");
    }
}
