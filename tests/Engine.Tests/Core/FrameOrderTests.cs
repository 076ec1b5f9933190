/*
 * Checks the order in which the engine does its work within a frame. The backend, the actor's
 * hooks, the coroutine and the probe systems append words to one static list, so a single sequence
 * shows how input, fixed steps, updates, drawing and destruction interleave. The first test
 * compares that trace over hand-stepped frames, the second compares the registered pipeline steps
 * with a full list, and the third changes which subsystem is touched first and expects the same
 * pipeline. Each test disposes its engine in a finally block, because the engine is also held in
 * static state such as EngineHost.Current.
 */
using System.Collections;
using Nightward.Engine;

namespace Nightward.Engine.Tests;

public sealed class FrameOrderTests
{
    /// <summary>
    /// Static so that the nested types can write to it without a reference. It is shared by the
    /// whole process, so only one test may trace into it at a time, and that test clears it before
    /// each stretch it compares.
    /// </summary>
    private static readonly List<string> Order = new();

    /// <summary>
    /// Acts as both renderer and input source, so polling and drawing land in the same trace. The
    /// window flags are settable because the test changes them between frames.
    /// </summary>
    private sealed class Recorder : IRenderBackend, IInputSource
    {
        /// <summary>
        /// The engine takes its screen size from here: Screen.width must read 640 although the
        /// options name no size.
        /// </summary>
        public (int width, int height) WindowSize => (640, 480);
        public bool ShouldClose { get; set; }
        public bool IsFocused { get; set; } = true;
        public bool IsMinimised { get; set; }
        public bool Opened, Closed;
        public void Open(int width, int height, string title) => Opened = true;
        public void Close() => Closed = true;
        public void BeginFrame() => Order.Add("begin");
        public void DrawScene(EngineHost engine) => Order.Add("scene");
        public void EndFrame() => Order.Add("end");
        public bool TakeScreenshot(string path) => false;
        public void Poll(InputState state) => Order.Add("input");
    }

    /// <summary>
    /// Awake and OnEnable are not overridden, so creating an actor adds nothing to the trace until
    /// a frame runs.
    /// </summary>
    private sealed class Actor : Behaviour
    {
        protected override void Start() => Order.Add("Start");
        protected override void FixedUpdate() => Order.Add("FixedUpdate");
        protected override void Update() => Order.Add("Update");
        protected override void LateUpdate() => Order.Add("LateUpdate");
        protected override void OnDisable() => Order.Add("OnDisable");
        protected override void OnDestroy() => Order.Add("OnDestroy");
        protected override void OnApplicationFocus(bool focused) => Order.Add("focus " + focused);
        protected override void OnApplicationPause(bool paused) => Order.Add("pause " + paused);
    }

    /// <summary>
    /// Its two waits end at two points of the same frame: the first after Update, and the second,
    /// yielded from there, after the backend's EndFrame.
    /// </summary>
    private static IEnumerator Routine()
    {
        yield return null;
        Order.Add("co:null");
        yield return new WaitForEndOfFrame();
        Order.Add("co:endOfFrame");
    }

    [Fact]
    public void One_frame_runs_every_step_in_order()
    {
        Order.Clear();
        var backend = new Recorder();
        // A 0.03 s frame holds one fixed step of 0.02 s and leaves 0.01 s over, so the first frame
        // shows FixedUpdate exactly once.
        var engine = EngineHost.CreateHeadless(new EngineOptions
        {
            Clock = new ManualFrameClock(0.03f),
            Renderer = backend,
            Input = backend,
        });
        try
        {
            Assert.True(backend.Opened);
            Assert.Equal(640, Screen.width);
            var actor = new GameObject("a").AddComponent<Actor>();
            // Made before the first frame: Start comes before its first fixed step.
            actor.StartCoroutine(Routine());
            // Only queues the object: the actor still gets every hook of the coming frame, and
            // OnDisable and OnDestroy follow the end-of-frame waits.
            EngineObject.Destroy(actor.gameObject);
            engine.AddSystem(FramePhase.FrameStart, "frame start probe", () => Order.Add("frame start"));
            engine.AddSystem(FramePhase.GameUpdate, "game update probe", () => Order.Add("game update"));
            engine.AddSystem(FramePhase.Tweens, "tweens probe", () => Order.Add("tweens"));
            engine.AddSystem(FramePhase.Overlay, "overlay probe", () => Order.Add("overlay"));
            engine.AddSystem(FramePhase.Completions, "completions probe", () => Order.Add("completions"));
            engine.AddSystem(FramePhase.FrameEnd, "frame end probe", () => Order.Add("frame end"));
            engine.RunFrame();
            Assert.Equal(new[]
            {
                "input", "frame start", "Start", "FixedUpdate", "game update", "Update", "co:null", "tweens", "LateUpdate",
                "begin", "scene", "overlay", "end", "co:endOfFrame", "OnDisable", "OnDestroy", "completions", "frame end",
            }, Order);

            Order.Clear();
            // The first actor is gone by now, so the hook words kept by the filter below come from
            // this one alone. The 0.01 s left over plus 0.03 s gives two fixed steps in the next
            // frame, and the 0.03 s of the frame after that gives one.
            new GameObject("b").AddComponent<Actor>();
            engine.RunFrame();
            engine.RunFrame();
            // Made between frames: started in the next frame, then its fixed steps (two of 0.02 s in 0.04 s) that frame.
            Assert.Equal(new[] { "Start", "FixedUpdate", "FixedUpdate", "Update", "LateUpdate", "FixedUpdate", "Update", "LateUpdate" },
                Order.Where(o => o is "Start" or "FixedUpdate" or "Update" or "LateUpdate"));

            Order.Clear();
            // Focus, minimise and close change together: the close request ends Run, but the focus
            // and pause hooks must still have been called by the time it returns.
            backend.IsFocused = false;
            backend.IsMinimised = true;
            backend.ShouldClose = true;
            engine.Run();
            Assert.Contains("focus False", Order);
            Assert.Contains("pause True", Order);
            Assert.False(engine.IsPlaying);
        }
        finally
        {
            engine.Dispose();
        }
        // Read after the finally block, as these describe the state that Dispose leaves behind.
        Assert.True(backend.Closed);
        Assert.Null(EngineHost.Current);
    }
    /// <summary>
    /// Compares the whole pipeline, so a step that is added, renamed or moved fails here until the
    /// list is changed with it. No frame is run.
    /// </summary>
    [Fact]
    public void The_pipeline_runs_its_steps_in_the_declared_order()
    {
        var engine = EngineHost.CreateHeadless(new EngineOptions { Clock = new ManualFrameClock(1f / 60f) });
        try
        {
            // Added last but listed eleventh, between the fixed steps and Update: the phase
            // decides the place, not the time of registration.
            Assert.True(engine.AddSystem(FramePhase.GameUpdate, "game tick", () => { }));
            Assert.Equal(new[]
            {
                "FrameStart:time", "FrameStart:window", "FrameStart:input", "FrameStart:first scene", "FrameStart:ui events",
                "FrameStart:audio",
                "Starts:start",
                "FixedStep:fixed update", "FixedStep:physics", "FixedStep:fixed waits",
                "GameUpdate:game tick",
                "Update:update",
                "Coroutines:coroutines",
                "Animation:animation", "Timelines:timelines", "Tweens:tweens",
                "LateUpdate:late update",
                "Draw:scene", "Overlay:ui",
                "EndOfFrame:present", "EndOfFrame:end of frame waits",
                "DestroyQueue:destroy",
                "Completions:loads", "Completions:frame end actions",
                "FrameEnd:preferences",
            }, engine.Pipeline.Select(s => s.Phase + ":" + s.Name));

            // One registration run twice must not tick twice.
            Assert.False(engine.AddSystem(FramePhase.Update, "game tick", () => { }));
            // An empty name is refused as well. The refusal before it holds although the phase
            // differs from the first registration, so a name is unique over the whole pipeline and
            // not per phase.
            Assert.False(engine.AddSystem(FramePhase.Update, "", () => { }));
            Assert.Equal(1, engine.Pipeline.Count(s => s.Name == "game tick"));
        }
        finally
        {
            engine.Dispose();
        }
    }

    [Fact]
    public void Which_subsystem_is_used_first_does_not_change_the_order()
    {
        // Makes the tween either before or after the animation and director systems are first
        // asked for, checks the trace of one frame, and returns the step names so that the caller
        // can compare both runs.
        string[] RunWith(bool tweensFirst)
        {
            var seen = new List<string>();
            var engine = EngineHost.CreateHeadless(new EngineOptions { Clock = new ManualFrameClock(0.1f) });
            try
            {
                float x = 0f;
                void Tween() => Tweens.To(() => x, v => x = v, 1f, 1f).OnUpdate(() => seen.Add("tween"));
                if (tweensFirst)
                    Tween();
                Assert.NotNull(AnimationSystem.For(engine));
                Assert.NotNull(DirectorSystem.For(engine));
                if (!tweensFirst)
                    Tween();
                // The two probes bracket the tween: Timelines comes before Tweens and LateUpdate
                // after it, so the trace shows where the tween ran.
                engine.AddSystem(FramePhase.Timelines, "after timelines", () => seen.Add("after timelines"));
                engine.AddSystem(FramePhase.LateUpdate, "after late update", () => seen.Add("after late update"));
                engine.RunFrame();
                Assert.Equal(new[] { "after timelines", "tween", "after late update" }, seen);
                return engine.Pipeline.Select(s => s.Name).ToArray();
            }
            finally
            {
                engine.Dispose();
            }
        }

        Assert.Equal(RunWith(tweensFirst: true), RunWith(tweensFirst: false));
    }
}
