using System.Numerics;
using BenchmarkDotNet.Attributes;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Monsters;
using Nightward.Game.Monsters.SecondChapter;
using Nightward.Game.Players;

namespace Nightward.Bench;

/// <summary>
/// Thirty first-generation monsters walking the ward section's corridor on its baked mesh, each with its patrol tree, its per-frame
/// sight and a footstep of the player to hear every frame. One call is one frame of game logic. Targets: under
/// 1 ms a frame on average and 0 B allocated once the monsters walk.
/// </summary>
[MemoryDiagnoser]
public class MonsterAIBenchmark
{
    private Nightward.Engine.EngineHost engine;
    private Player player;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        ComponentRegistry.RegisterAssembly(typeof(Monster).Assembly);
        engine = Nightward.Engine.EngineHost.CreateHeadless(new EngineOptions { Clock = new ManualFrameClock(1f / 60f), ContentRoot = FindContent() });
        player = Populate(engine);
        for (int i = 0; i < 600; i++)
            Frame();
        var list = MonsterCtrl.Instance.curNodeMonsters;
        // The bench measures walkers: the patrols must have taken them away from their spawn points.
        int moved = list.Count(m => Vector3.Distance(m.transform.position, m.monsterInfo.bronPoint) > 0.5f);
        Console.WriteLine("monsters away from their spawn point after 10 s: " + moved + " of " + list.Count);
    }

    /// <summary>
    /// Loads the ward section into a fresh engine with thirty patrolling first-generation monsters in corridor B and
    /// the player out of their sight in ward 3; returns the player.
    /// </summary>
    internal static Player Populate(Nightward.Engine.EngineHost engine) => Populate(engine, "C2Easy1", null, new Vector3(30, 0, -7));

    /// <param name="walks">each monster's two patrol points (the first its spawn); null for the thirty of corridor B.</param>
    internal static Player Populate(Nightward.Engine.EngineHost engine, string scene, IReadOnlyList<(Vector3 from, Vector3 to)> walks,
        Vector3 playerAt)
    {
        GameFrame.Register(engine);
        new GameObject("GamePlay").AddComponent<QuietDriver>();
        var op = SceneManager.LoadSceneAsync(scene, LoadSceneMode.Additive);
        for (int i = 0; i < 30 && !(op?.isDone ?? true); i++)
            engine.RunFrame();

        DataMgr.tableDic.Remove(typeof(MonsterData).FullName!);
        var rows = SqlService<MonsterData>.Detached(DataInit.ConfigDb, SQLiteOpenFlags.ReadOnly);
        rows.tableList.Add(new MonsterData { ID = 1, maxHP = 100, walkSpeed = 1, runSpeed = 3, viewDistance = 9, viewAngle = 110, attack = 10 });
        DataMgr.tableDic[typeof(MonsterData).FullName!] = rows;
        // The sound table, so the monsters' footsteps play as in the game (a name with no row never starts).
        var sounds = SqlService<AudioData>.Detached(DataInit.ConfigDb, SQLiteOpenFlags.ReadOnly);
        using (var table = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(FindContent(), "Tables", nameof(AudioData) + ".json")),
                   new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true }))
        {
            foreach (var row in table.RootElement.GetProperty("rows").EnumerateArray())
                sounds.tableList.Add(new AudioData { ID = row.GetProperty("ID").GetInt32(), name = row.GetProperty("name").GetString(), path = row.GetProperty("path").GetString() });
        }
        DataMgr.tableDic[typeof(AudioData).FullName!] = sounds;
        var trees = BTMgr.Init(new AsyncLoadProcess());
        for (int i = 0; i < 30 && !trees.IsDone; i++)
            engine.RunFrame();

        // The player stands in ward 3, out of every monster's sight and reach, so the trees keep patrolling.
        var player = new GameObject("Player") { tag = "Player", layer = 12 }.AddComponent<Player>();
        player.transform.position = playerAt;
        foreach (var (name, y) in new[] { ("Head", 1.5f), ("Chest", 1.2f), ("Center", 0.9f), ("Knee", 0.6f) })
        {
            var point = new GameObject(name) { tag = "Player", layer = 14 };
            point.transform.SetParent(player.transform, false);
            point.transform.localPosition = new Vector3(0, y, 0);
            var sphere = point.AddComponent<SphereCollider>();
            sphere.radius = 0.12f;
            sphere.isTrigger = true;
            player.standCheckPoint.Add(point.transform);
        }
        player.playerCenter = player.standCheckPoint[2];
        PlayerCtrl.Instance.player = player;

        var model = Assets.LoadAsync<GameObject>(MonsterFactory.ModelPath(AIModel.Waste));
        for (int i = 0; i < 10 && !model.IsDone; i++)
            engine.RunFrame();
        if (model.Result == null || trees.IsDone == false || !SceneManager.GetSceneByName(scene).isLoaded)
            throw new InvalidOperationException("did not load: model " + (model.Result != null) + ", trees " + trees.IsDone + ", scene " +
                SceneManager.GetSceneByName(scene).isLoaded);
        var list = MonsterCtrl.Instance.curNodeMonsters = new List<Monster>();
        if (walks == null)
        {
            // Three lanes of ten walk corridor B end to end.
            var lanes = new List<(Vector3, Vector3)>();
            for (int i = 0; i < 30; i++)
            {
                float lane = (i / 10 - 1) * 0.8f, x = 26 + (i % 10) * 0.6f;
                lanes.Add((new Vector3(x, 0, lane), new Vector3(46 - (i % 10) * 0.6f, 0, lane)));
            }
            walks = lanes;
        }
        for (int i = 0; i < walks.Count; i++)
        {
            var (from, to) = walks[i];
            var info = MonsterFactory.GetInfo(new AIEditorData
            {
                uid = 100 + i, dataID = 1, type = AIType.Waste, model = AIModel.Waste, BT = AIBT.Patrol,
                bronPoint = from,
                patrolItems = new List<PatrolItem>
                {
                    new() { id = 1, point = from, connections = new List<int> { 2 }, idleSecond = 0 },
                    new() { id = 2, point = to, connections = new List<int> { 1 }, idleSecond = 0 },
                },
            });
            var agent = EngineObject.Instantiate(model.Result).GetComponent<MonsterAgent>();
            var m = MonsterFactory.CreateKind(AIType.Waste);
            m.Init(info, agent);
            list.Add(m);
        }
        return player;
    }

    /// <summary>The app driver without its start-up: its per-frame notice watches the monsters' moves.</summary>
    private sealed class QuietDriver : GamePlay
    {
        protected override void Start()
        {
        }
    }

    /// <summary>An engine drawing into a 1280x720 window through <paramref name="backend"/>, on a 60 Hz manual clock, with a data folder of its own.</summary>
    internal static EngineHost WindowEngine(Nightward.Engine.Backends.RaylibBackend backend) => EngineHost.Create(new EngineOptions
    {
        Renderer = backend,
        Clock = new ManualFrameClock(1f / 60f),
        ContentRoot = FindContent(),
        DataPath = Path.Combine(Path.GetTempPath(), "nightward-bench-" + Guid.NewGuid().ToString("N")),
        WindowWidth = 1280,
        WindowHeight = 720,
    });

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

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    /// <summary>
    /// `ai [frames]`: after the same ten seconds of walking, the frames' logic time (median, 95th, worst) and the managed
    /// bytes per frame phase, without BenchmarkDotNet.
    /// </summary>
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 1200;
        var bench = new MonsterAIBenchmark();
        bench.Setup();
        // NIGHTWARD_ALLOC_TYPES=1: also which types the measured frames allocate (sampled; run many frames).
        using var types = Environment.GetEnvironmentVariable("NIGHTWARD_ALLOC_TYPES") == "1" ? new AllocationTypes() : null;
        // NIGHTWARD_BENCH_FRAMES=1: every measured frame that allocated, by phase.
        bool everyFrame = Environment.GetEnvironmentVariable("NIGHTWARD_BENCH_FRAMES") == "1";
        try
        {
            var meter = new PhaseMeter(bench.engine);
            var bytes = new long[PhaseMeter.Count];
            var ms = new double[frames];
            long total = 0;
            var thrash = Environment.GetEnvironmentVariable("THRASH") is string tm ? new byte[int.Parse(tm) << 20] : null;
            for (int i = 0; i < frames; i++)
            {
                if (thrash != null) { for (int k = 0; k < thrash.Length; k += 64) thrash[k]++; } if (Environment.GetEnvironmentVariable("NAP") is string nap) Thread.Sleep(int.Parse(nap));
                long before = GC.GetAllocatedBytesForCurrentThread();
                meter.Begin();
                bench.Frame();
                total += GC.GetAllocatedBytesForCurrentThread() - before;
                ms[i] = meter.LogicMilliseconds;
                meter.Sample();
                for (int p = 0; p < bytes.Length; p++)
                    bytes[p] += meter.PhaseBytes[p];
                if (everyFrame)
                    PrintFrame(i, meter);
            }
            Array.Sort(ms);
            Console.WriteLine($"{frames} frames of 30 monsters: logic median {ms[frames / 2]:F3} ms, 95th {ms[frames * 95 / 100]:F3} ms, " +
                $"worst {ms[^1]:F3} ms; {total / (double)frames:F1} B per frame");
            for (int p = 0; p < bytes.Length; p++)
            {
                if (bytes[p] > 0)
                    Console.WriteLine($"  {PhaseMeter.Name(p),-12} {bytes[p] / (double)frames,10:F1} B per frame");
            }
            meter.PrintPhaseMedians();
            types?.Print();
        }
        finally
        {
            bench.Cleanup();
        }
        return 0;
    }

    internal static void PrintFrame(int frame, PhaseMeter meter)
    {
        var parts = new List<string>();
        for (int p = 0; p < PhaseMeter.Count; p++)
        {
            if (meter.PhaseBytes[p] > 0)
                parts.Add(PhaseMeter.Name(p) + " " + meter.PhaseBytes[p]);
        }
        if (parts.Count > 0)
            Console.WriteLine("  frame " + frame + ": " + string.Join(", ", parts));
    }

    [Benchmark(Description = "one frame: 30 monsters with trees, sight, hearing and navigation")]
    public void Frame()
    {
        MonsterHear.AddSound(SceneSoundType.PlayerWalk, player.transform.position, 3f);
        engine.RunFrame();
    }
}
