using System.Diagnostics;
using System.Numerics;
using Nightward.Engine;
using Nightward.Engine.Backends;
using Nightward.Framework.Core;
using Nightward.Game.Monsters;

namespace Nightward.Bench;

/// <summary>
/// Measured runs, not BenchmarkDotNet jobs.
/// `rooms`: per level scene and room (the map triggers the player walks into), the mesh renderers and lights inside
/// it and the monster spawns (the section's battle) in it, busiest first.
/// `quality [frames] [shots folder]` (under a display): the busiest room with its monster patrolling (as
/// <see cref="MonsterAIBenchmark"/> makes them) in a 1280x720 window, the engine's frame at High, Medium and Low against a naive
/// lit raylib loop drawing the same gathered frame at full size (the same meshes, lights and fog, every light of the
/// view for every item, in the scene's order, nothing culled beyond the frustum), in interleaved rounds, with the
/// load average; "cpu" is the main thread's own time in the frame (the rest is the renderer's threads and waiting).
/// Targets (ratios to the naive loop): 0.5x High, 0.25x Medium, 0.15x Low. `quality 400 - Low` runs
/// one level alone (for a profiler, or `naive` for the naive loop beside the game's window); `-` writes no screenshots.
///   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench -- quality
/// </summary>
public static class QualityDrawRun
{
    // The busiest room `rooms` finds: corridor A of the first section (135 meshes, 5 lights), its one monster walking
    // from its spawn towards the viewer, who stands at the corridor's west end looking down it.
    private const string Scene = "C2Easy";
    private static readonly Vector3 Eye = new(1f, 1.6f, 0f);
    private const float Yaw = 90f;
    private static readonly (Vector3, Vector3)[] Walks = { (new Vector3(18, 0, 1), new Vector3(7, 0, -0.5f)) };
    private static readonly Vector3 PlayerAt = new(12, 0, -30);

    public static int Rooms()
    {
        Log.ConsoleEnabled = false;
        ComponentRegistry.RegisterAssembly(typeof(Monster).Assembly);
        var rows = new List<(string scene, string room, int meshes, int lights, int monsters, Bounds box)>();
        foreach (var name in SceneCount.LevelScenes)
        {
            using var engine = EngineHost.CreateHeadless(new EngineOptions
            {
                Clock = new ManualFrameClock(1f / 60f),
                ContentRoot = SceneCount.FindContent(),
                DataPath = Path.Combine(Path.GetTempPath(), "nightward-bench-" + Guid.NewGuid().ToString("N")),
            });
            GameFrame.Register(engine);
            SceneManager.LoadScene(name, LoadSceneMode.Single);
            for (int i = 0; i < 5; i++)
                engine.RunFrame();
            var renderers = EngineObject.FindObjectsOfType<MeshRenderer>();
            var lamps = EngineObject.FindObjectsOfType<Light>();
            var creators = EngineObject.FindObjectsOfType<Transform>().Where(t => t.gameObject.name.StartsWith("MonsterCreator", StringComparison.Ordinal)).ToArray();
            foreach (var trigger in EngineObject.FindObjectsOfType<Nightward.Game.Level.MapPlayerTrigger>())
            {
                var collider = trigger.GetComponent<Collider>();
                if (collider == null)
                    continue;
                var box = collider.bounds;
                bool Inside(Vector3 p) => p.X >= box.min.X && p.X <= box.max.X && p.Z >= box.min.Z && p.Z <= box.max.Z
                    && p.Y >= box.min.Y - 1f && p.Y <= box.max.Y + 1f;
                rows.Add((name, trigger.gameObject.name, renderers.Count(r => Inside(r.transform.position)),
                    lamps.Count(l => Inside(l.transform.position)), creators.Count(c => Inside(c.position)), box));
            }
        }
        foreach (var r in rows.OrderByDescending(r => r.meshes + r.lights))
            Console.WriteLine($"{r.scene,-8} {r.room,-36} {r.meshes,4} meshes {r.lights,3} lights {r.monsters,2} monster spawns  centre {r.box.center:0.0} size {r.box.size:0.0}");
        DrawnByRooms();
        return 0;
    }

    // The five sections loaded together, the eye in the middle of each room turned four ways: the meshes the view
    // holds, and those left once the rooms behind shut doors (as the sections start) and outside the doorways go.
    private static void DrawnByRooms()
    {
        using var engine = EngineHost.CreateHeadless(new EngineOptions
        {
            Clock = new ManualFrameClock(1f / 60f),
            ContentRoot = SceneCount.FindContent(),
            DataPath = Path.Combine(Path.GetTempPath(), "nightward-bench-" + Guid.NewGuid().ToString("N")),
        });
        GameFrame.Register(engine);
        foreach (var name in SceneCount.LevelScenes)
            SceneManager.LoadScene(name, LoadSceneMode.Additive);
        for (int i = 0; i < 5; i++)
            engine.RunFrame();
        var camera = new GameObject("Eye") { tag = "MainCamera" }.AddComponent<Camera>();
        var pass = ScenePass.For(engine);
        var rooms = RoomCulling.For(engine);
        Console.WriteLine();
        Console.WriteLine("meshes in the view from each room's middle (four ways, mean): view alone / with rooms, doors as the sections start");
        int allView = 0, allRooms = 0, spots = 0;
        foreach (var room in EngineObject.FindObjectsOfType<VisibilityRoom>().OrderBy(r => r.center.X))
        {
            int view = 0, kept = 0;
            for (int yaw = 0; yaw < 360; yaw += 90)
            {
                camera.transform.position = new Vector3(room.center.X, 1.6f, room.center.Z);
                camera.transform.eulerAngles = new Vector3(0, yaw, 0);
                foreach (bool on in new[] { false, true })
                {
                    rooms.Enabled = on;
                    pass.Prepare(engine, 1280, 720);
                    int n = pass.Views[^1].meshes.Count;
                    if (on)
                        kept += n;
                    else
                        view += n;
                }
            }
            rooms.Enabled = true;
            allView += view;
            allRooms += kept;
            spots += 4;
            Console.WriteLine($"{room.name,-16} {view / 4.0,6:0.0} / {kept / 4.0,6:0.0}  ({(view == 0 ? 1 : kept / (double)view):0.00})");
        }
        Console.WriteLine($"{"all rooms",-16} {allView / (double)spots,6:0.0} / {allRooms / (double)spots,6:0.0}  ({allRooms / (double)Math.Max(1, allView):0.00})");
    }

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 40;
        string shots = args.Length > 1 && args[1] != "-" ? args[1] : null;
        // A level's name as third argument runs that row alone, for a profiler.
        const int All = -9;
        int only = args.Length < 3 ? All : args[2] == "naive" ? -1 : Array.IndexOf(QualitySettings.names, args[2]) is int l and >= 0 ? l : All;
        bool trials = args.Length > 2 && args[2] == "trials";
        const int Rounds = 12, Settle = 6;
        if (!RaylibBackend.HasDisplay)
        {
            Console.Error.WriteLine("needs a display: run under xvfb-run");
            return 1;
        }
        Console.WriteLine("load average at the start: " + LoadAverage());
        Log.ConsoleEnabled = false;
        ComponentRegistry.RegisterAssembly(typeof(Monster).Assembly);
        var backend = new RaylibBackend { RenderScale = 1f };
        using var engine = MonsterAIBenchmark.WindowEngine(backend);
        var player = MonsterAIBenchmark.Populate(engine, Scene, Walks, PlayerAt);
        meter = new PhaseMeter(engine);
        var camera = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.transform.position = Eye;
        camera.transform.rotation = QuaternionExt.Euler(8f, Yaw, 0f);
        // Past the programs' warm-up (one a pass after the first 60), at every level.
        for (int i = 0; i < 150; i++)
        {
            QualitySettings.SetQualityLevel(i % 3);
            Frame(engine, player);
        }

        QualitySettings.SetQualityLevel(2);
        // The naive loop draws what the view holds: no rooms culled.
        var rooms = RoomCulling.For(engine);
        rooms.Enabled = false;
        backend.KeepLastFrame = true;
        Frame(engine, player);
        backend.KeepLastFrame = false;
        rooms.Enabled = true;
        var last = backend.LastFrame;
        int items = backend.LastOpaqueInSceneOrder.Length + last.transparent.Length;
        using var naive = new BareLoop(backend.SceneRenderer,
            (last.view, last.env, backend.LastOpaqueInSceneOrder, last.transparent, last.lights), everyLight: true);
        Console.WriteLine($"{items} items ({naive.DrawCount} meshes drawn by the naive loop), {last.lights.Length} lights in the view, " +
            $"{MonsterCtrl.Instance.curNodeMonsters.Count} monsters");

        Frame(engine, player);
        Console.WriteLine($"rooms seen from the eye: {string.Join(", ", rooms.SeenRooms)}; {rooms.HiddenCount} renderers in the view left out by them");

        // Rows: the naive loop, each level, the floor, and with `trials` each change's old way beside its level.
        var rows = new List<Row>
        {
            new("naive loop, full size, every light", -1),
            new("engine High", 2),
            new("engine Medium", 1),
            new("engine Low", 0),
            new("clear and present only", -2),
            new("High, every room drawn", 2, () => rooms.Enabled = false),
            new("Medium, every room drawn", 1, () => rooms.Enabled = false),
            new("Low, every room drawn", 0, () => rooms.Enabled = false),
        };
        if (trials)
        {
            rows.Add(new("Medium, upscaled by a textured quad", 1, () => RaylibBackend.Trials.QuadUpscale = true));
            rows.Add(new("Low, upscaled by a textured quad", 0, () => RaylibBackend.Trials.QuadUpscale = true));
            rows.Add(new("Medium, round meshes in full", 1, () => RaylibBackend.Trials.FineMeshes = true));
            rows.Add(new("Low, round meshes in full", 0, () => RaylibBackend.Trials.FineMeshes = true));
            rows.Add(new("High, no baked light", 2, () => RaylibBackend.Trials.NoBakedLight = true));
            rows.Add(new("Medium, no baked light", 1, () => RaylibBackend.Trials.NoBakedLight = true));
            rows.Add(new("Low, no baked light", 0, () => RaylibBackend.Trials.NoBakedLight = true));
            rows.Add(new("Medium, lights per pixel", 1, () => RaylibBackend.Trials.PixelLights = true));
            rows.Add(new("Low, lights per pixel", 0, () => RaylibBackend.Trials.PixelLights = true));
            rows.Add(new("High, static meshes one by one", 2, () => RaylibBackend.Trials.NoBatches = true));
            rows.Add(new("Medium, static meshes one by one", 1, () => RaylibBackend.Trials.NoBatches = true));
            rows.Add(new("Low, static meshes one by one", 0, () => RaylibBackend.Trials.NoBatches = true));
        }
        for (int round = 0; round < Rounds; round++)
        {
            foreach (var row in rows)
            {
                if (only != All && row.Level != only)
                    continue;
                RaylibBackend.Trials.QuadUpscale = RaylibBackend.Trials.FineMeshes = RaylibBackend.Trials.NoBakedLight = RaylibBackend.Trials.NoBatches = RaylibBackend.Trials.PixelLights = false;
                rooms.Enabled = true;
                row.Setup?.Invoke();
                if (row.Level >= 0)
                    QualitySettings.SetQualityLevel(row.Level);
                for (int i = 0; i < Settle + frames; i++)
                {
                    if (shots != null && round == Rounds - 1 && i == Settle + frames - 1 && row.Level >= 0 && row.Setup == null)
                        backend.RequestScreenshot(Path.Combine(shots, "quality-" + QualitySettings.names[row.Level] + ".png"));
                    long c0 = PhysicsStepBenchmark.ThreadCpuNanoseconds();
                    long t0 = Stopwatch.GetTimestamp();
                    if (row.Level == -1)
                        naive.Draw();
                    else if (row.Level == -2)
                        Empty();
                    else
                        Frame(engine, player);
                    double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                    if (i >= Settle)
                    {
                        row.Times.Add(ms);
                        row.Cpu.Add((PhysicsStepBenchmark.ThreadCpuNanoseconds() - c0) / 1e6);
                        row.Logic.Add(row.Level >= 0 ? meter.LogicMilliseconds : 0);
                    }
                }
                row.Detail = row.Level == -1 ? $"1280x720, {last.lights.Length}"
                    : row.Level >= 0 ? $"{backend.LastWindowViewSize.width}x{backend.LastWindowViewSize.height}, {backend.LastMostLightsPerItem}, {backend.LastDrawCount} draws, {backend.LastTriangleCount} triangles" : "";
            }
            Console.WriteLine($"round {round + 1} of {Rounds} done, load average " + LoadAverage());
        }
        RaylibBackend.Trials.QuadUpscale = RaylibBackend.Trials.FineMeshes = RaylibBackend.Trials.NoBakedLight = RaylibBackend.Trials.NoBatches = RaylibBackend.Trials.PixelLights = false;

        if (only != All)
        {
            var row = rows.First(r => r.Level == only);
            Console.WriteLine($"{row.Name}: {row.Times.Count} frames, median {Median(row.Times):0.0} ms, worst {row.Times.Max():0.0} ms, " +
                $"load average {LoadAverage()}");
            return 0;
        }
        double naiveMedian = Median(rows[0].Times);
        Console.WriteLine($"{"",-38} {"median",9} {"95th",9} {"worst",9} {"ratio",6} {"logic",7} {"cpu",7}  3D pass, most lights per item");
        foreach (var row in rows)
        {
            var sorted = row.Times.OrderBy(x => x).ToArray();
            double median = Median(row.Times);
            Console.WriteLine($"{row.Name,-38} {median,7:0.0}ms {sorted[(int)(sorted.Length * 0.95)],7:0.0}ms {sorted[^1],7:0.0}ms " +
                $"{median / naiveMedian,6:0.00} {Median(row.Logic),5:0.0}ms {Median(row.Cpu),5:0.0}ms  {row.Detail}");
        }
        Console.WriteLine("load average at the end: " + LoadAverage());
        return 0;
    }

    /// <summary>One measured row: the naive loop (level -1), the floor (-2) or the engine at a level, with a change undone.</summary>
    private sealed class Row
    {
        public Row(string name, int level, Action setup = null)
        {
            Name = name;
            Level = level;
            Setup = setup;
        }

        public string Name { get; }
        public int Level { get; }
        public Action Setup { get; }
        public List<double> Times { get; } = new();
        public List<double> Cpu { get; } = new();
        public List<double> Logic { get; } = new();
        public string Detail { get; set; } = "";
    }

    private static PhaseMeter meter;

    private static void Frame(EngineHost engine, Nightward.Game.Players.Player player)
    {
        MonsterHear.AddSound(SceneSoundType.PlayerWalk, player.transform.position, 3f);
        meter.Begin();
        engine.RunFrame();
    }

    // The floor under any frame here: clearing the window and handing it to the display.
    private static void Empty()
    {
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib_cs.Raylib.EndDrawing();
    }

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(x => x).ToArray();
        return sorted[sorted.Length / 2];
    }

    internal static string LoadAverage()
    {
        try
        {
            return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
        }
        catch (IOException)
        {
            return "unknown";
        }
    }
}
