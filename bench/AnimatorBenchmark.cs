/*
 * Measures the time and managed allocation of one engine frame while a crowd of animators plays a
 * controller parsed from inline JSON. Setup builds the engine and the objects and runs a few
 * unmeasured frames. Frame then steps that same engine on each call, so animation state carries
 * over between calls until Cleanup disposes it.
 */
using BenchmarkDotNet.Attributes;
using Nightward.Engine;

namespace Nightward.Bench;

/// <summary>One headless frame with 300 animators (two layers, keyed clips, transitions, a script). Expect 0 B per frame.</summary>
[MemoryDiagnoser]
public class AnimatorBenchmark
{
    private Nightward.Engine.EngineHost engine;

    [Params(300)]
    public int Animators { get; set; }

    public sealed class BenchScript : StateMachineBehaviour
    {
        public int Updates;

        public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Updates++;
    }

    /// <summary>
    /// The behaviours entry refers to BenchScript by its bare class name, so the two must be
    /// renamed together. The clip lengths differ (1 and 0.7), so the two layers do not wrap on the
    /// same frames. Nothing in the benchmark sets Run or Pace after loading.
    /// </summary>
    private const string Json = """
        { "parameters": [ { "name": "Run", "type": "Bool" }, { "name": "Pace", "type": "Float", "default": 1 } ],
          "clips": [
            { "name": "Walk", "length": 1, "loop": true, "curves": [ { "path": "", "position": [ [0, 0, 0, 0], [0.5, 0, 1, 0], [1, 0, 0, 0] ] } ] },
            { "name": "Sway", "length": 0.7, "loop": true, "curves": [ { "path": "", "rotation": [ [0, 0, 0, 0], [0.7, 0, 30, 0] ] } ] } ],
          "layers": [
            { "name": "Base", "states": [
              { "name": "Walk", "clip": "Walk", "speedParameter": "Pace", "behaviours": [ { "type": "BenchScript" } ],
                "transitions": [ { "to": "Walk2", "hasExitTime": true, "exitTime": 0.9, "duration": 0.2, "conditions": [ { "parameter": "Run" } ] } ] },
              { "name": "Walk2", "clip": "Walk" } ] },
            { "name": "Top", "weight": 0.5, "states": [ { "name": "Sway", "clip": "Sway" } ] } ] }
        """;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        engine = Nightward.Engine.EngineHost.CreateHeadless(new EngineOptions { Clock = new ManualFrameClock(1f / 60f) });
        var controller = RuntimeAnimatorController.FromJson(Json);
        for (int i = 0; i < Animators; i++)
            new GameObject("walker" + i).AddComponent<Animator>().runtimeAnimatorController = controller;
        // Ten frames are a sixth of a second on the manual clock; they keep first-frame work out
        // of the measured calls.
        for (int i = 0; i < 10; i++)
            engine.RunFrame();
    }

    [Benchmark(Description = "RunFrame, 300 animators")]
    public void Frame() => engine.RunFrame();

    [GlobalCleanup]
    public void Cleanup()
    {
        engine.Dispose();
        Log.ConsoleEnabled = true;
    }
}
