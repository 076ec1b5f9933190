/*
 * Measures ray-cast cost in a headless engine, without a window. Setup builds the boxes, ray
 * origins and directions once, then runs some frames and one unmeasured batch, so first-call work
 * such as JIT falls outside the timings. Raycasts only reads those arrays, and Cleanup disposes
 * the engine and turns console logging back on.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Nightward.Engine;

namespace Nightward.Bench;

/// <summary>Ray casts against a level of 500 static boxes, 1,000 rays per operation. Expect 0 B allocated.</summary>
[MemoryDiagnoser]
public class PhysicsBenchmark
{
    private const int Rays = 1000;
    private Nightward.Engine.EngineHost engine;
    private readonly Vector3[] origins = new Vector3[Rays];
    private readonly Vector3[] directions = new Vector3[Rays];
    /// <summary>
    /// The hex literals exceed int.MaxValue, so the constant casts need unchecked.
    /// </summary>
    private readonly int[] masks = { unchecked((int)0xEBBFAFFF), unchecked((int)0xFFB7EFFF), Physics.DefaultRaycastLayers, -544769 };

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        engine = Nightward.Engine.EngineHost.CreateHeadless(new EngineOptions { Clock = new ManualFrameClock(0.02f) });
        // The fixed seed repeats the same level and rays each run; an extra draw anywhere shifts
        // every later value.
        var random = new Random(11);
        for (int i = 0; i < 500; i++)
        {
            var go = new GameObject("Box" + i) { layer = random.Next(0, 32) };
            go.transform.position = new Vector3(random.Next(-100, 100), random.Next(0, 6), random.Next(-100, 100));
            go.transform.rotation = QuaternionExt.Euler(new Vector3(0, random.Next(0, 360), 0));
            go.AddComponent<BoxCollider>().size = new Vector3(1 + random.Next(0, 6), 1 + random.Next(0, 3), 1 + random.Next(0, 6));
        }
        for (int i = 0; i < Rays; i++)
        {
            origins[i] = new Vector3(random.Next(-100, 100), 1.5f, random.Next(-100, 100));
            // Y is scaled into -0.1 to 0.1, so most rays run nearly level.
            var d = new Vector3((float)random.NextDouble() - 0.5f, ((float)random.NextDouble() - 0.5f) * 0.2f, (float)random.NextDouble() - 0.5f);
            directions[i] = Vector3.Normalize(d);
        }
        for (int i = 0; i < 3; i++)
            engine.RunFrame();
        Raycasts();
    }

    [Benchmark(Description = "1,000 ray casts, 500 static boxes, first hit")]
    public int Raycasts()
    {
        int hits = 0;
        for (int i = 0; i < Rays; i++)
        {
            // i & 3 cycles through the four masks (ray 5 takes masks[1]), so it relies on that
            // array's length.
            if (Physics.Raycast(origins[i], directions[i], out var hit, 1000f, masks[i & 3]))
                hits += hit.distance > 0f ? 1 : 0;
        }
        // Returning the count keeps the casts from being optimised away.
        return hits;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        engine.Dispose();
        Log.ConsoleEnabled = true;
    }
}
