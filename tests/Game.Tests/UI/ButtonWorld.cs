using Nightward.Engine.Tests;
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Tests.Framework;

namespace Nightward.Tests.UI;

/// <summary>A button that notes its hooks into a shared trace.</summary>
public class TraceButton : UIBtnBase
{
    public static List<string> trace { get => traceSlot.Value; set => traceSlot.Value = value; }
    private static readonly FlowLocal<List<string>> traceSlot = new(() => new());

    protected override void DefaultListener() => trace.Add(name + ".default");

    protected override void OnChildAwake() => trace.Add(name + ".awake");

    protected override void OnChildStart() => trace.Add(name + ".start");

    protected override void OnChildDestroy() => trace.Add(name + ".destroy");
}

/// <summary>
/// A headless 1920x1080 engine on a 0.1 s clock with a canvas, the build channel googlePlay and pointer 1 for
/// presses; the game clock reads the engine. Buttons are 200x100 images placed by their centre.
/// </summary>
internal sealed class ButtonWorld : IDisposable
{
    public readonly GameHost Host;
    public readonly Transform Canvas;

    public ButtonWorld(ChannelType build = ChannelType.googlePlay)
    {
        ComponentRegistry.Register(typeof(TraceButton));
        Host = new GameHost(new GameParts { FrameSeconds = 0.1f, Renderer = new NullRenderBackend(1920, 1080), LongFrames = true, GameFrame = true, EngineTime = true });
        TraceButton.trace.Clear();
        UISystem.Current.Events.useMouse = false;

        Canvas = Host.AddCanvas();
        if (build != 0)
            new GameObject("Channel").AddComponent<Channel>().targetChannel = build;
    }

    /// <summary>A button of type T at <paramref name="centre"/> (screen pixels from the middle), made inactive first so its configuration is set before it wakes.</summary>
    public T Button<T>(string name, Vector2 centre, Action<T> configure = null, Transform parent = null) where T : UIBtnBase
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.transform.SetParent(parent ?? Canvas, false);
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(200, 100);
        rt.anchoredPosition = centre;
        go.AddComponent<Image>();
        var button = go.AddComponent<T>();
        configure?.Invoke(button);
        go.SetActive(true);
        return button;
    }

    public UIBtnBase Button(string name, Vector2 centre, Action<UIBtnBase> configure = null) => Button<UIBtnBase>(name, centre, configure);

    /// <summary>Pointer 1 down (or up) over a point given from the screen's middle; read at the next frame.</summary>
    public void Pointer(Vector2 fromCentre, bool down) =>
        UISystem.Current.Events.SetPointer(1, new Vector2(960 + fromCentre.X, 540 - fromCentre.Y), down);

    public ManualFrameClock Clock => Host.Clock;

    public Nightward.Engine.EngineHost Engine => Host.Engine;

    public LogCapture Log => Host.Log;

    public void Frames(int count) => Host.Frames(count);

    public void Dispose() => Host.Dispose();
}
