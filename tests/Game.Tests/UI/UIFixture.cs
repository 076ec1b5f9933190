using Nightward.Engine.Tests;
using System.Numerics;
using System.Text.Json;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.UI;
using Nightward.Tests.Framework;

namespace Nightward.Tests.UI;

/// <summary>Records the hooks a window view receives, with the window's name, into a shared trace.</summary>
public sealed class TraceView : UIViewBase
{
    public static List<string> trace { get => traceSlot.Value; set => traceSlot.Value = value; }
    private static readonly FlowLocal<List<string>> traceSlot = new(() => null);

    public Text label;

    private void Note(string what) => trace?.Add(what + ":" + winName);

    public override void OnChildStart() => Note("OnChildStart");
    public override void OnOpenStart() => Note("OnOpenStart");
    public override void OnShowStart() => Note("OnShowStart");
    public override void OnOpenComplete() => Note("OnOpenComplete");
    public override void OnCloseStart() => Note("OnCloseStart");
    public override void OnCloseComplete() => Note("OnCloseComplete");

    public override void Refresh(params object[] args) =>
        trace?.Add("Refresh:" + winName + (args is { Length: > 0 } ? "(" + string.Join(",", args) + ")" : ""));

    /// <summary>The animator (as "EnterAnimator:B") that throws, and whether it calls its finish first.</summary>
    // Per test flow, as the trace: test classes sharing this view run at the same time.
    private static readonly AsyncLocal<(string hook, bool finishFirst)?> failingSlot = new();

    public static (string hook, bool finishFirst)? failing { get => failingSlot.Value; set => failingSlot.Value = value; }

    public override void EnterAnimator(Action finish)
    {
        Note("EnterAnimator");
        Animate("EnterAnimator", finish, base.EnterAnimator);
    }

    public override void ExitAnimator(Action finish)
    {
        Note("ExitAnimator");
        Animate("ExitAnimator", finish, base.ExitAnimator);
    }

    private void Animate(string hook, Action finish, Action<Action> play)
    {
        if (failing is { } f && f.hook == hook + ":" + winName)
        {
            if (f.finishFirst)
                finish();
            throw new InvalidOperationException("animator broke");
        }
        play(finish);
    }
}

/// <summary>
/// A headless 1920x1080 engine on a manual clock with the UI root loaded from a temporary content folder that
/// holds the real root asset and test windows. Each frame runs the window manager, the waits and the game clock
/// in the framework's order.
/// </summary>
internal sealed class UIFixture : IDisposable
{
    public static readonly string[] WindowEvents = { UIObject.EventOpenUI, UIObject.EventOpenComplete, UIObject.EventCloseStart, UIObject.EventCloseUI };

    public readonly GameHost Host;
    public readonly ScriptedInput Input = new();
    public readonly NullRenderBackend Screen;
    public readonly List<string> Trace = new();
    private readonly Data.TempFolder content = new();
    private readonly List<(string key, Action<string> handler)> handlers = new();

    public UIFixture(float frameTime = 0.1f, int width = 1920, int height = 1080, bool realContent = false)
    {
        Directory.CreateDirectory(Path.Combine(Content, "Bundles", "UI"));
        File.Copy(Path.Combine(RealContent, "Bundles", "UI", "UIRoot.prefab"), Path.Combine(Content, "Bundles", "UI", "UIRoot.prefab"));
        // The UI root's preview camera draws into this picture.
        Directory.CreateDirectory(Path.Combine(Content, "Bundles", "RenderTexture"));
        File.Copy(Path.Combine(RealContent, "Bundles", "RenderTexture", "Bag.rendertexture"), Path.Combine(Content, "Bundles", "RenderTexture", "Bag.rendertexture"));
        if (realContent)
        {
            foreach (var f in Directory.GetFiles(Path.Combine(RealContent, "Bundles", "UI"), "*.prefab"))
                File.Copy(f, Path.Combine(Content, "Bundles", "UI", Path.GetFileName(f)), overwrite: true);
        }

        ComponentRegistry.Register(typeof(TraceView));
        Screen = new NullRenderBackend(width, height);
        Host = new GameHost(new GameParts
        {
            FrameSeconds = frameTime, Content = Content, Renderer = Screen, Input = Input, LongFrames = true, GameFrame = true,
        });
        TraceView.trace = Trace;
    }

    public static string RealContent => GameHost.RealContent;

    public string Content => content.Path;

    public ManualFrameClock Clock => Host.Clock;

    public Engine.EngineHost Engine => Host.Engine;

    public LogCapture Log => Host.Log;

    public UIController Ctrl => UIController.Instance;

    /// <summary>Loads the UI root asset and places it in the scene as "UIRoot".</summary>
    public GameObject LoadRoot()
    {
        var handle = Assets.LoadAsync<GameObject>("UI/UIRoot.prefab");
        for (int i = 0; i < 5 && !handle.IsDone; i++)
            Engine.RunFrame();
        Assert.Equal(AssetStatus.Succeeded, handle.Status);
        var root = EngineObject.Instantiate(handle.Result);
        root.name = "UIRoot";
        Canvas.ForceUpdateCanvases();
        return root;
    }

    /// <summary>Writes a full-stretch test window "UI/{name}.prefab" with a <see cref="TraceView"/> and a label.</summary>
    public void AddWindow(string name, string viewFields = "", string extraChildren = "")
    {
        string fields = "\"tweenInterval\": 0.2" + (viewFields.Length > 0 ? ", " + viewFields : "");
        string json = $$"""
        { "root": { "name": "{{name}}", "components": [
            { "type": "RectTransform", "fields": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] } },
            { "type": "Image", "fields": { "color": "#202020FF" } },
            { "type": "TraceView", "fields": { {{fields}} } } ],
          "children": [
            { "name": "label", "components": [ { "type": "Text", "fields": { "text": "{{name}}", "raycastTarget": false } } ] }{{extraChildren}}
          ] } }
        """;
        File.WriteAllText(Path.Combine(Content, "Bundles", "UI", name + ".prefab"), json);
    }

    /// <summary>Notes every window event into the trace as "key:window".</summary>
    public void TraceEvents()
    {
        foreach (var key in WindowEvents)
        {
            Action<string> h = w => Trace.Add(key + ":" + w);
            EventCenter.Register(key, h);
            handlers.Add((key, h));
        }
    }

    public void Frame() => Engine.RunFrame();

    public void Frames(int n) => Host.Frames(n);

    /// <summary>Runs frames until the manager is idle with nothing queued (at most <paramref name="max"/>).</summary>
    public int Settle(int max = 200)
    {
        for (int i = 0; i < max; i++)
        {
            if (!Ctrl.isBusy && Ctrl.readyOpenWindow.Count == 0 && Ctrl.readyCloseWin.Count == 0)
                return i;
            Engine.RunFrame();
        }
        throw new Xunit.Sdk.XunitException("window manager did not settle");
    }

    public string[] Stack() => Ctrl.winList.Select(w => w.winName).ToArray();

    public void Dispose()
    {
        foreach (var (key, h) in handlers)
            EventCenter.UnRegister(key, h);
        TraceView.trace = null;
        TraceView.failing = null;
        Host.Dispose();
        content.Dispose();
    }
}
