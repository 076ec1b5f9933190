using System.Numerics;
using BenchmarkDotNet.Attributes;
using Nightward.Engine;

namespace Nightward.Bench;

/// <summary>
/// The engine's draw path (culling, visibility notices, counting backend) over 2,000 boxes of which 200 are in view,
/// against the same scene with all 2,000 in view; and 1,000 live particles run and drawn per frame. Expect 0 B
/// allocated per frame in every case.
/// </summary>
[MemoryDiagnoser]
public class RenderingBenchmark
{
    private EngineHost culled, allInView, particles;
    private ParticleSystem fire;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        culled = Scene(inView: 200);
        allInView = Scene(inView: 2000);

        particles = EngineHost.CreateHeadless(new EngineOptions { Clock = new ManualFrameClock(1f / 60f) });
        new GameObject("Camera").AddComponent<Camera>();
        fire = new GameObject("Fire").AddComponent<ParticleSystem>();
        fire.transform.position = new Vector3(0, 0, 5);
        fire.main.loop = true;
        fire.main.maxParticles = 1200;
        fire.main.startLifetime = new RangeFloat(1f);
        fire.emission.rateOverTime = 1000f;
        fire.Simulate(2f, true, true);
        for (int i = 0; i < 10; i++)
            RunParticles();
    }

    private static EngineHost Scene(int inView)
    {
        var engine = EngineHost.CreateHeadless(new EngineOptions { Clock = new ManualFrameClock(1f / 60f) });
        new GameObject("Camera").AddComponent<Camera>().farClipPlane = 500f;
        for (int i = 0; i < 2000; i++)
        {
            var go = new GameObject("Box" + i);
            // In view: a grid ahead of the camera; the rest behind it.
            float z = i < inView ? 20f + i / 20 : -20f - i / 20;
            go.transform.position = new Vector3(i % 20 - 10f, 0, z);
            go.AddComponent<MeshRenderer>();
        }
        for (int i = 0; i < 10; i++)
            engine.RunFrame();
        return engine;
    }

    [Benchmark(Baseline = true, Description = "frame, 2,000 renderers, 200 in view")]
    public void Culled() => culled.RunFrame();

    [Benchmark(Description = "frame, 2,000 renderers, all in view")]
    public void AllInView() => allInView.RunFrame();

    [Benchmark(Description = "frame, 1,000 live particles simulated and drawn")]
    public void Particles() => RunParticles();

    private void RunParticles()
    {
        fire.Simulate(1f / 60f, true, false);
        particles.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        culled.Dispose();
        allInView.Dispose();
        particles.Dispose();
        Log.ConsoleEnabled = true;
    }
}

/// <summary>
/// The same 2,000-box scene drawn by the window backend (run under a virtual screen: `xvfb-run -a dotnet run -c
/// Release --project bench -- --filter '*WindowDraw*'`); without a display the backend stays headless and this
/// measures the culling alone. Software drawing here: compare the rows with each other, not with other machines.
/// </summary>
[MemoryDiagnoser]
public class WindowDrawBenchmark
{
    private EngineHost engine;

    /// <summary>Boxes in view out of 2,000 (one window per process, so one scene per run).</summary>
    [Params(200, 2000)]
    public int InView { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        engine = EngineHost.Create(new EngineOptions
        {
            Renderer = new Nightward.Engine.Backends.RaylibBackend(),
            Clock = new ManualFrameClock(1f / 60f),
            WindowWidth = 640,
            WindowHeight = 360,
        });
        new GameObject("Camera").AddComponent<Camera>().farClipPlane = 500f;
        for (int i = 0; i < 2000; i++)
        {
            var go = new GameObject("Box" + i);
            float z = i < InView ? 20f + i / 20 : -20f - i / 20;
            go.transform.position = new Vector3(i % 20 - 10f, 0, z);
            go.AddComponent<MeshRenderer>();
        }
        for (int i = 0; i < 10; i++)
            engine.RunFrame();
    }

    [Benchmark(Description = "window frame, 2,000 renderers")]
    public void Frame() => engine.RunFrame();

    [GlobalCleanup]
    public void Cleanup()
    {
        engine.Dispose();
        Log.ConsoleEnabled = true;
    }
}
