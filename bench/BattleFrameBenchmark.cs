using BenchmarkDotNet.Attributes;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Game.Monsters;
using Nightward.Game.Players;
using Nightward.Platform;

namespace Nightward.Bench;

/// <summary>
/// The steady-state battle frame: the whole game started in-process as the launcher does (headless, manual clock) on a
/// fresh data folder with `--mission 1001`, the first story mission; once the player stands in the level with the
/// HUD up, the player walks forward and turns (held keys) while the node's monsters patrol. One call is one frame.
/// Target: 0 B allocated per frame.
///   dotnet run -c Release --project bench -- --filter '*BattleFrame*'
/// `dotnet run -c Release --project bench -- battle [frames]` prints the bytes per frame phase instead.
/// </summary>
[MemoryDiagnoser]
public class BattleFrameBenchmark
{
    private EngineHost engine;
    private HeldKeys keys;

    [GlobalSetup]
    public void Setup() => (engine, keys) = StartBattle();

    [Benchmark(Description = "battle frame: player walking, monsters patrolling, HUD up")]
    public void Frame()
    {
        keys.Step();
        engine.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    /// <summary>The game up to its first story mission, the player in the level; throws when it never got there.</summary>
    internal static (EngineHost engine, HeldKeys keys) StartBattle(IRenderBackend renderer = null)
    {
        Log.ConsoleEnabled = Environment.GetEnvironmentVariable("NIGHTWARD_BENCH_LOG") == "1";
        var options = new EngineOptions();
        var launch = new LaunchOptions();
        string data = Path.Combine(Path.GetTempPath(), "nightward-bench-" + Guid.NewGuid().ToString("N"));
        string problem = launch.Read(new[] { "--data", data, "--mission", "1001" }, options);
        if (problem != null)
            throw new InvalidOperationException(problem);
        GameIdentity.ApplyTo(options);
        options.Clock = new ManualFrameClock(1f / 60f);
        options.ContentRoot = MonsterAIBenchmark.FindContent();
        var keys = new HeldKeys();
        options.Input = keys;
        options.Renderer = renderer;
        ComponentRegistry.RegisterAssembly(typeof(GamePlay).Assembly);
        Game.Monsters.RMonster.Behavior.RMonsterTasks.Register();
        var engine = EngineHost.Create(options);
        GameFrame.Register(engine);
        engine.SetService(launch);
        // A later game: the first game's lesson and the in-battle teachings were had, so nothing holds the battle.
        Framework.Data.LocalFileMgr.Record(Game.Tutorial.NewGameTeaching.key);
        foreach (var name in Game.Tutorial.TeachingManager.Order)
            Framework.Data.LocalFileMgr.SetInt(Game.Tutorial.TeachingManager.CompleteKey(name), 1);
        SceneManager.LoadScene(LaunchScene.Choose(null), LoadSceneMode.Single);
        int frames = 0;
        // The first game's lesson is not the battle measured here: the driver goes straight to the menu and the mission.
        while (frames < 100 && GamePlay.Instance == null)
        {
            engine.RunFrame();
            frames++;
        }
        if (GamePlay.Instance != null)
            GamePlay.Instance.newGameTeaching = false;
        while (frames < 6000 && PlayerCtrl.Instance?.player == null)
        {
            engine.RunFrame();
            frames++;
        }
        if (PlayerCtrl.Instance?.player == null)
        {
            var driver = GamePlay.Instance;
            string where = driver == null ? "no app driver" : "start-up step " + driver.startupStep + ", done: " +
                string.Join(", ", driver.StartupRecord.Select(r => r.name + "@" + r.frame));
            engine.Dispose();
            throw new InvalidOperationException("no player after " + frames + " frames (" + where + ")");
        }
        // Settle: the mission's opening, the first node's monsters, the HUD.
        for (int i = 0; i < 300; i++)
        {
            keys.Step();
            engine.RunFrame();
        }
        return (engine, keys);
    }

    /// <summary>
    /// Which behaviours allocate in their Update, LateUpdate and FixedUpdate: each live one's hook once more, on its
    /// own, its bytes counted by type (a diagnostic: the extra calls change the frame they run in).
    /// </summary>
    internal static void ProbeUpdates()
    {
        var hooks = new (string name, Action<Behaviour> call)[]
        {
            ("Update", b => b.CallUpdate()), ("LateUpdate", b => b.CallLateUpdate()), ("FixedUpdate", b => b.CallFixedUpdate()),
        };
        var byType = new Dictionary<string, long>();
        foreach (var b in EngineObject.FindObjectsOfType<Behaviour>())
        {
            if (!b.isActiveAndEnabled)
                continue;
            foreach (var (name, call) in hooks)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                try
                {
                    call(b);
                }
                catch (Exception)
                {
                }
                long used = GC.GetAllocatedBytesForCurrentThread() - before;
                string key = name + " of " + b.GetType().FullName;
                if (used > 0)
                    byType[key] = byType.GetValueOrDefault(key) + used;
            }
        }
        foreach (var (key, used) in byType.OrderByDescending(x => x.Value).Take(20))
            Console.WriteLine($"  {key,-72} {used,10} B");
    }

    /// <summary>
    /// `battle [frames]`: managed bytes per frame phase over a run of battle frames, and the total. NIGHTWARD_BENCH_FRAMES=1
    /// prints every frame that allocated, by phase; NIGHTWARD_BENCH_PROBE_AT=30,120 probes the behaviours at those frames;
    /// NIGHTWARD_BENCH_STEP=1 then plays three player footsteps and prints what each part of one allocates.
    /// </summary>
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 600;
        var (engine, keys) = StartBattle();
        using var _ = engine;
        var meter = new PhaseMeter(engine);
        var sums = new long[PhaseMeter.Count];
        long total = 0;
        for (int i = 0; i < frames; i++)
        {
            keys.Step();
            long before = GC.GetAllocatedBytesForCurrentThread();
            meter.Begin();
            engine.RunFrame();
            total += GC.GetAllocatedBytesForCurrentThread() - before;
            for (int p = 0; p < sums.Length; p++)
                sums[p] += meter.PhaseBytes[p];
            if (Environment.GetEnvironmentVariable("NIGHTWARD_BENCH_PROBE_AT") is { } at && at.Split(',').Contains(i.ToString()))
            {
                Console.WriteLine("  probe at frame " + i);
                ProbeUpdates();
            }
            if (Environment.GetEnvironmentVariable("NIGHTWARD_BENCH_FRAMES") == "1")
                MonsterAIBenchmark.PrintFrame(i, meter);
        }
        var player = PlayerCtrl.Instance.player;
        Console.WriteLine("held by: [" + string.Join(", ", Game.Battle.BattleController.Instance.pauseList ?? new List<string>()) + "], top window: " +
            Framework.UI.UIController.Instance.currentUI?.winName);
        Console.WriteLine($"{frames} battle frames, {MonsterCtrl.Instance.curNodeMonsters?.Count ?? 0} monsters in the node, " +
            $"player at {player.transform.position}; {total / (double)frames:F0} B per frame");
        for (int p = 0; p < sums.Length; p++)
            if (sums[p] > 0)
                Console.WriteLine($"  {PhaseMeter.Name(p),-12} {sums[p] / (double)frames,10:F0} B per frame");
        ProbeUpdates();
        if (Environment.GetEnvironmentVariable("NIGHTWARD_BENCH_STEP") == "1")
        {
            string step = player.walkAudio[0];
            var pos = player.transform.position;
            for (int r = 0; r < 3; r++)
            {
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                PlayerCtrl.Instance.PlayAudio(step);
                long a1 = GC.GetAllocatedBytesForCurrentThread();
                MonsterHear.AddSound(SceneSoundType.PlayerWalk, pos, 3f);
                long a2 = GC.GetAllocatedBytesForCurrentThread();
                Game.Monsters.RMonsterCtrl.Instance.TriggerSound(Game.Monsters.SoundType.Walk, pos, 3f, null);
                long a3 = GC.GetAllocatedBytesForCurrentThread();
                for (int f = 0; f < 40; f++) engine.RunFrame();
                long a4 = GC.GetAllocatedBytesForCurrentThread();
                Console.WriteLine($"  step probe: PlayAudio {a1 - a0}, MonsterHear {a2 - a1}, TriggerSound {a3 - a2}, 40 frames after {a4 - a3}");
            }
        }
        return 0;
    }
}

/// <summary>Scripted keys: forward held throughout; left and right turns held in turn, so the walk goes round.</summary>
internal sealed class HeldKeys : IInputSource
{
    private int frame;

    /// <summary>Off: every key up, the player stands.</summary>
    public bool walking = true;

    public void Step() => frame++;

    public void Poll(InputState state)
    {
        state.SetKey(KeyCode.W, walking);
        if (!walking)
        {
            state.SetKey(KeyCode.A, false);
            state.SetKey(KeyCode.D, false);
            return;
        }
        int phase = frame / 90 % 4;
        state.SetKey(KeyCode.A, phase == 1);
        state.SetKey(KeyCode.D, phase == 3);
    }
}
