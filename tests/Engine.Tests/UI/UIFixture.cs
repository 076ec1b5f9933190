using System.Numerics;

namespace Nightward.Engine.Tests;

/// <summary>A headless engine with a 1920x1080 root canvas (scale 1), pointers driven by the test.</summary>
public class UIFixture : IDisposable
{
    protected readonly EngineHost engine;
    protected readonly Transform canvas;
    protected readonly ScriptedInput input = new();

    protected UIFixture(float frameSeconds = 1f / 60f)
    {
        Log.ConsoleEnabled = false;
        engine = EngineHost.CreateHeadless(new EngineOptions { Clock = new ManualFrameClock(frameSeconds), Renderer = new NullRenderBackend(1920, 1080), Input = input });
        var go = new GameObject("Canvas");
        go.AddComponent<RectTransform>();
        go.AddComponent<Canvas>();
        go.AddComponent<CanvasScaler>();
        canvas = go.transform;
        UI.Events.useMouse = false;
    }

    protected static UISystem UI => UISystem.Current;

    public virtual void Dispose()
    {
        engine.Dispose();
        Log.ConsoleEnabled = true;
    }

    /// <summary>A rectangle under <paramref name="parent"/> (the canvas when null), centred unless moved.</summary>
    protected RectTransform Node(string name, Transform parent, Vector2 size, Vector2 pos = default, bool image = false)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent ?? canvas, false);
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = size;
        rt.anchoredPosition = pos;
        if (image)
            go.AddComponent<Image>();
        return rt;
    }

    /// <summary>Window pixels (top-left origin) of a canvas point given from the canvas centre, y up.</summary>
    protected static Vector2 Screen(float x, float y) => new(960 + x, 540 - y);

    protected void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++)
            engine.RunFrame();
    }

    /// <summary>Presses pointer 1 at <paramref name="from"/>, moves it in steps to <paramref name="to"/> and, unless told to hold, releases it there.</summary>
    protected void Drag(Vector2 from, Vector2 to, int steps = 4, bool release = true)
    {
        var events = UI.Events;
        events.SetPointer(1, from, true);
        Frames();
        for (int i = 1; i <= steps; i++)
        {
            events.SetPointer(1, Vector2.Lerp(from, to, i / (float)steps), true);
            Frames();
        }
        if (release)
        {
            events.SetPointer(1, to, false);
            Frames();
        }
    }
}
