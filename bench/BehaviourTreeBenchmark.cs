/*
 * Measures one engine frame while many behaviour trees, built from one JSON asset, run and are
 * interrupted. Setup registers the two bench tasks, builds the trees and hands their shared
 * variables to a Stirrer. The Stirrer's Update runs inside the measured frame and flips those
 * variables, which the BenchSense conditions read, so the trees keep changing branch instead of
 * settling into one.
 */
using BenchmarkDotNet.Attributes;
using Nightward.Engine;

namespace Nightward.Bench;

/// <summary>
/// One headless frame with 200 behaviour trees of 16 tasks each (composites, conditional aborts of both kinds,
/// waits, decorators), their variables flipped now and then so aborts fire. Expect 0 B allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class BehaviourTreeBenchmark
{
    /// <summary>
    /// While Alert is false and Calm true, the first two sequences fail at their opening condition
    /// and the third runs. Alert turning true lets the first sequence interrupt the later ones
    /// (LowerPriority); Calm turning true again ends the second from within (Self).
    /// </summary>
    private const string Tree = """
        { "variables": { "Alert": { "type": "Bool" }, "Calm": { "type": "Bool", "value": true } },
          "root": { "task": "Repeater", "repeatForever": true, "children": [
            { "task": "Selector", "children": [
              { "task": "Sequence", "abortType": "LowerPriority", "children": [
                { "task": "BenchSense", "value": { "var": "Alert" } },
                { "task": "BenchWork", "ticks": 3 },
                { "task": "Wait", "waitTime": 0.1 } ] },
              { "task": "Sequence", "abortType": "Self", "children": [
                { "task": "Inverter", "children": [ { "task": "BenchSense", "value": { "var": "Calm" } } ] },
                { "task": "Parallel", "children": [ { "task": "BenchWork", "ticks": 5 }, { "task": "Wait", "waitTime": 0.05 } ] },
                { "task": "BenchWork", "ticks": 2 } ] },
              { "task": "Sequence", "children": [
                { "task": "BenchWork", "ticks": 4 },
                { "task": "Wait", "waitTime": 0.08 } ] } ] } ] } }
        """;

    private Nightward.Engine.EngineHost engine;

    [Params(200)]
    public int Trees { get; set; }

    private sealed class BenchWork : ActionTask
    {
        public int ticks = 1;
        private int left;

        public override void OnStart() => left = ticks;

        /// <summary>
        /// With ticks = 3 this answers Running three times and Success on the fourth call. The
        /// count is then used up, which is why OnStart refills it on each start.
        /// </summary>
        public override BehaviorStatus OnUpdate() => left-- > 0 ? BehaviorStatus.Running : BehaviorStatus.Success;
    }

    private sealed class BenchSense : ConditionalTask
    {
        public SharedBool value = false;

        public override BehaviorStatus OnUpdate() => value.Value ? BehaviorStatus.Success : BehaviorStatus.Failure;
    }

    /// <summary>Flips one tree's variables each frame, round the list.</summary>
    private sealed class Stirrer : Behaviour
    {
        /// <summary>
        /// Indexed by tree and filled by Setup before the first frame, since Update reads the
        /// length of both arrays.
        /// </summary>
        public SharedBool[] Alerts;
        public SharedBool[] Calms;
        private int next;

        protected override void Update()
        {
            int i = next++ % Alerts.Length;
            Alerts[i].Value = !Alerts[i].Value;
            // A stride of 7 makes Calm flip in a different tree from Alert on most frames: i = 30
            // flips Alert in tree 30 and Calm in tree 210 % 200 = 10. As 7 shares no factor with
            // 200, each tree still gets its turn once in 200 frames; a tree count divisible by 7
            // would leave most Calms untouched.
            Calms[(i * 7) % Calms.Length].Value = !Calms[(i * 7) % Calms.Length].Value;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        // Registered before the JSON is read, under the exact names it uses for its tasks.
        TaskRegistry.Register<BenchWork>("BenchWork");
        TaskRegistry.Register<BenchSense>("BenchSense");
        engine = Nightward.Engine.EngineHost.CreateHeadless(new EngineOptions { Clock = new ManualFrameClock(1f / 60f) });
        var asset = ExternalBehavior.FromJson(Tree, "Bench/Tree.asset");
        var alerts = new SharedBool[Trees];
        var calms = new SharedBool[Trees];
        for (int i = 0; i < Trees; i++)
        {
            var tree = new GameObject("agent" + i).AddComponent<BehaviorTree>();
            // Assigned before the lookups below, because Alert and Calm are declared in this
            // asset. Keeping the references spares the Stirrer a lookup by name in the measured
            // frames.
            tree.ExternalBehavior = asset;
            alerts[i] = (SharedBool)tree.GetVariable("Alert");
            calms[i] = (SharedBool)tree.GetVariable("Calm");
        }

        var stirrer = new GameObject("stirrer").AddComponent<Stirrer>();
        stirrer.Alerts = alerts;
        stirrer.Calms = calms;
        // Past Awake/Start, tree builds and list growth: what remains is the steady state.
        for (int i = 0; i < 30; i++)
            engine.RunFrame();
    }

    [Benchmark(Description = "RunFrame, 200 behaviour trees of 16 tasks")]
    public void Frame() => engine.RunFrame();

    [GlobalCleanup]
    public void Cleanup()
    {
        engine.Dispose();
        Log.ConsoleEnabled = true;
    }
}
