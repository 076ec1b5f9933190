/*
 * Measures one engine frame while many positioned audio sources play and the listener moves past
 * them. Setup lays out the sources and warms the engine up; each Frame call nudges the listener
 * before stepping that engine, so positions carry on from call to call.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Nightward.Engine;

namespace Nightward.Bench;

/// <summary>One headless frame with 64 looping 3D sources and a moving listener. Expect 0 B allocated per frame.</summary>
[MemoryDiagnoser]
public class AudioBenchmark
{
    private Nightward.Engine.EngineHost engine;
    private AudioListener ears;

    [Params(64)]
    public int Sources { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        engine = Nightward.Engine.EngineHost.CreateHeadless(new EngineOptions { Clock = new ManualFrameClock(1f / 60f) });
        ears = new GameObject("ears").AddComponent<AudioListener>();
        // The figures agree with each other: 2 x 22050 = 44100. Change them together.
        var clip = new AudioClip(2f, 22050, 1, 44100, Array.Empty<byte>()) { name = "loop", format = "wav" };
        for (int i = 0; i < Sources; i++)
        {
            var src = new GameObject("src" + i).AddComponent<AudioSource>();
            // Rows of eight, 2 apart, by integer division: source 9 lands at (2, 0, 2), source 63
            // at (14, 0, 14).
            src.transform.position = new Vector3(i % 8 * 2f, 0, i / 8 * 2f);
            src.clip = clip;
            src.loop = true;
            src.spatialBlend = 1f;
            src.Play();
            src.PlayOneShot(clip);
        }
        for (int i = 0; i < 10; i++)
            engine.RunFrame();
    }

    [Benchmark(Description = "RunFrame, 64 looping 3D sources")]
    public void Frame()
    {
        // The move comes before the frame so that the frame sees a new listener position; it is
        // never reset, so 1000 calls add up to 10 units.
        ears.transform.position += new Vector3(0.01f, 0, 0);
        engine.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        engine.Dispose();
        Log.ConsoleEnabled = true;
    }
}
