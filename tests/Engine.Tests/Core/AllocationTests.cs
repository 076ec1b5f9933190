using System.Collections;
using Nightward.Engine;

namespace Nightward.Engine.Tests;

public sealed class AllocationTests
{
    private sealed class Spinner : Behaviour
    {
        public float Angle;

        protected override void Update()
        {
            Angle += Time.deltaTime;
            if (Input.GetKeyDown(KeyCode.Space))
                Angle = 0f;
        }
    }

    private sealed class Mover : Behaviour
    {
        protected override void FixedUpdate() => transform.localPosition += System.Numerics.Vector3.UnitX * Time.deltaTime;

        protected override void LateUpdate() => _ = transform.position;
    }

    private static readonly WaitForSeconds Pause = new(0.05f);

    private static IEnumerator Ticker()
    {
        while (true)
        {
            yield return null;
            yield return Pause;
        }
    }

    [Fact]
    public void Steady_state_frames_allocate_nothing()
    {
        var engine = EngineHost.CreateHeadless(new EngineOptions { Clock = new ManualFrameClock(1f / 60f) });
        try
        {
            for (int i = 0; i < 500; i++)
            {
                var go = new GameObject("o" + i);
                go.AddComponent<Spinner>();
                if (i % 10 == 0)
                    go.AddComponent<Mover>().StartCoroutine(Ticker());
            }
            engine.AddSystem(FramePhase.FrameStart, "empty step", static () => { });
            for (int i = 0; i < 20; i++)
                engine.RunFrame();

            Assert.Equal(0, Allocations.Steady(() =>
            {
                for (int i = 0; i < 200; i++)
                    engine.RunFrame();
            }));
        }
        finally
        {
            engine.Dispose();
        }
    }
}
