using System.Collections;
using Nightward.Engine;

namespace Nightward.Engine.Tests;

public sealed class FrameOrderTests
{
    private static readonly List<string> Order = new();

    private sealed class Recorder : IRenderBackend, IInputSource
    {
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
            // Made before the first frame: its Start comes after the (empty) fixed step of frame 1.
            actor.StartCoroutine(Routine());
            EngineObject.Destroy(actor.gameObject);
            engine.FrameStarted += () => Order.Add("FrameStarted");
            engine.BeforeLateUpdate += () => Order.Add("BeforeLateUpdate");
            engine.DrawOverlay += () => Order.Add("overlay");
            engine.Completions += () => Order.Add("completions");
            engine.FrameEnded += () => Order.Add("FrameEnded");
            engine.RunFrame();
            Assert.Equal(new[]
            {
                "input", "FrameStarted", "Start", "Update", "co:null", "BeforeLateUpdate", "LateUpdate",
                "begin", "scene", "overlay", "end", "co:endOfFrame", "OnDisable", "OnDestroy", "completions", "FrameEnded",
            }, Order);

            Order.Clear();
            new GameObject("b").AddComponent<Actor>();
            engine.RunFrame();
            engine.RunFrame();
            // Made between frames: started in the next frame, fixed steps from the one after.
            Assert.Equal(new[] { "Start", "Update", "LateUpdate", "FixedUpdate", "Update", "LateUpdate" },
                Order.Where(o => o is "Start" or "FixedUpdate" or "Update" or "LateUpdate"));

            Order.Clear();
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
        Assert.True(backend.Closed);
        Assert.Null(EngineHost.Current);
    }
}
