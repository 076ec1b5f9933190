/*
 * Checks that a warmed-up engine allocates no managed memory while animators play or while
 * parameters are set by name. Both tests build their own headless engine with 1/60 s frames, load
 * BusyJson, run some frames first and then hand the work to Allocations.Steady, expecting 0.
 * Assertions after the measurement prove that the measured work really happened, since an idle
 * animator would allocate nothing too.
 */
namespace Nightward.Engine.Tests.Animation;

/// <summary>
/// Counts and does nothing else: building a trace string here would itself allocate and spoil the
/// measurement.
/// </summary>
public sealed class QuietScript : StateMachineBehaviour
{
    public int updates;

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => updates++;
}

public sealed class AnimatorAllocationTests
{
    /// <summary>Two layers, looping clips with keys, a script and transitions checked every step; no clip events.</summary>
    internal const string BusyJson = """
        { "parameters": [ { "name": "Run", "type": "Bool" }, { "name": "Pace", "type": "Float", "default": 1 } ],
          "clips": [
            { "name": "Walk", "length": 1, "loop": true, "curves": [ { "path": "", "position": [ [0, 0, 0, 0], [0.5, 0, 1, 0], [1, 0, 0, 0] ] } ] },
            { "name": "Sway", "length": 0.7, "loop": true, "curves": [ { "path": "", "rotation": [ [0, 0, 0, 0], [0.7, 0, 30, 0] ] } ] } ],
          "layers": [
            { "name": "Base", "states": [
              { "name": "Walk", "clip": "Walk", "speedParameter": "Pace", "behaviours": [ { "type": "QuietScript" } ],
                "transitions": [ { "to": "Walk2", "hasExitTime": true, "exitTime": 0.9, "duration": 0.2, "conditions": [ { "parameter": "Run" } ] } ] },
              { "name": "Walk2", "clip": "Walk" } ] },
            { "name": "Top", "weight": 0.5, "states": [ { "name": "Sway", "clip": "Sway" } ] } ] }
        """;

    [Fact]
    public void SteadyAnimatorFramesAllocateNothing()
    {
        var engine = EngineHost.CreateHeadless(new EngineOptions { Clock = new ManualFrameClock(1f / 60f) });
        try
        {
            // One controller serves all hundred animators.
            var controller = RuntimeAnimatorController.FromJson(BusyJson);
            var animators = new List<Animator>();
            for (int i = 0; i < 100; i++)
            {
                var a = new GameObject("walker" + i).AddComponent<Animator>();
                a.runtimeAnimatorController = controller;
                animators.Add(a);
            }

            // Warm-up, so that work done just once on first use falls outside the measurement.
            for (int i = 0; i < 20; i++)
                engine.RunFrame();
            // Allocations.Steady decides how often it runs the callback, so the rounds are counted
            // here. Three rounds would mean 20 + 600 = 620 updates.
            int rounds = 0;
            Assert.Equal(0, Allocations.Steady(() =>
            {
                rounds++;
                for (int i = 0; i < 200; i++)
                    engine.RunFrame();
            }));
            // One update per frame, warm-up included. "Run" is never set, so the animator stays in
            // Walk, the state that carries the script.
            Assert.Equal(20 + 200 * rounds, animators[0].GetBehaviour<QuietScript>().updates);
            // The Walk clip raises Y to 1 at 0.5 s and lowers it again, so a value other than 0
            // shows that the curve reached the transform.
            Assert.NotEqual(0f, animators[0].transform.localPosition.Y);
        }
        finally
        {
            engine.Dispose();
        }
    }

    /// <summary>Controls set their parameters by name several times a frame: the lookups allocate nothing either.</summary>
    [Fact]
    public void SettingParametersByNameAllocatesNothing()
    {
        var engine = EngineHost.CreateHeadless(new EngineOptions { Clock = new ManualFrameClock(1f / 60f) });
        try
        {
            var a = new GameObject("walker").AddComponent<Animator>();
            a.runtimeAnimatorController = RuntimeAnimatorController.FromJson(BusyJson);
            engine.RunFrame();
            float pace = 0f;
            Assert.Equal(0, Allocations.Steady(() =>
            {
                for (int i = 0; i < 100; i++)
                {
                    // The value grows on each pass, so the setter gets a new number every time and
                    // not a repeat.
                    a.SetFloat("Pace", pace += 0.01f);
                    a.SetBool("Run", i % 2 == 0);
                    // Uses the value read back without changing the sum, which keeps pace equal to
                    // what was last stored for the final comparison.
                    pace += a.GetFloat("Pace") * 0f;
                }
            }));
            Assert.Equal(pace, a.GetFloat("Pace"));
        }
        finally
        {
            engine.Dispose();
        }
    }
}
