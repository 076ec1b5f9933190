/*
 * Times whole headless frames for two separate loads, a canvas full of images and a crowd of
 * running tweens. Each class builds its engine and objects in Setup, runs five frames so that
 * first-frame work is over, and then times RunFrame on the same objects. Console logging is off
 * from Setup until Cleanup.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Nightward.Engine;

namespace Nightward.Bench;

/// <summary>One headless frame of a canvas laid out, hit-tested and walked for drawing. Expect 0 B allocated per frame.</summary>
[MemoryDiagnoser]
public class UIBenchmark
{
    private Nightward.Engine.EngineHost canvasEngine;

    /// <summary>
    /// The benchmark's description names 1,000 graphics, so a change of value here needs one there
    /// too.
    /// </summary>
    [Params(1000)]
    public int Count { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        canvasEngine = Nightward.Engine.EngineHost.CreateHeadless(new EngineOptions { Clock = new ManualFrameClock(1f / 60f), Renderer = new NullRenderBackend(1920, 1080) });
        var root = new GameObject("Canvas");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        for (int i = 0; i < Count; i++)
        {
            var go = new GameObject("g" + i);
            go.transform.SetParent(root.transform, false);
            var rt = go.AddComponent<RectTransform>();
            rt.sizeDelta = new Vector2(40, 40);
            // Integer division gives 40 columns at a step of 45, leaving gaps of 5 between images
            // 40 wide: i = 0 is at (-900, -500) and i = 999, in column 39 of row 24, at (855,
            // 580).
            rt.anchoredPosition = new Vector2(i % 40 * 45 - 900, i / 40 * 45 - 500);
            go.AddComponent<Image>();
        }
        // The middle of the 1920 by 1080 backend, so the pointer is over the canvas when the
        // frames are hit-tested.
        UISystem.Current.Events.SetPointer(1, new Vector2(960, 540), true);
        for (int i = 0; i < 5; i++)
            canvasEngine.RunFrame();
    }

    [Benchmark(Description = "RunFrame, 1,000 graphics laid out, hit-tested and walked")]
    public void CanvasFrame() => canvasEngine.RunFrame();

    [GlobalCleanup]
    public void Cleanup()
    {
        canvasEngine.Dispose();
        Log.ConsoleEnabled = true;
    }
}

/// <summary>One headless frame with 1,000 running tweens. Expect 0 B allocated per frame.</summary>
[MemoryDiagnoser]
public class TweenBenchmark
{
    private Nightward.Engine.EngineHost engine;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        engine = Nightward.Engine.EngineHost.CreateHeadless(new EngineOptions { Clock = new ManualFrameClock(1f / 60f) });
        for (int i = 0; i < 1000; i++)
        {
            var go = new GameObject("t" + i);
            // No tween may finish, or the load would shrink. The loops are endless, and one leg of
            // 1,000 s takes 60,000 frames at 1/60 s.
            go.transform.DOLocalMove(new Vector3(i, 0, 0), 1000f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        }
        for (int i = 0; i < 5; i++)
            engine.RunFrame();
    }

    [Benchmark(Description = "RunFrame, 1,000 running tweens")]
    public void Frame() => engine.RunFrame();

    [GlobalCleanup]
    public void Cleanup()
    {
        engine.Dispose();
        Log.ConsoleEnabled = true;
    }
}
