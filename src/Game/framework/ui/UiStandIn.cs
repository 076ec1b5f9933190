using Nightward.Engine;
using Nightward.Framework.Core;

namespace Nightward.Framework.UI;

// The least of the UI framework that the start-up needs until the window manager lands: window handles opened by
// name through a queue (one per frame), a window stack for the back key, the loading overlay's holds, the input
// freeze, the common popup flag and the button hook. Drop this file when the UI framework arrives.

/// <summary>Window tweens.</summary>
public enum UITweenType
{
    None = 0,
    Fade = 1,
    Left = 2,
    Right = 3,
    Up = 4,
    Down = 5,
    Scale = 6,
}

[Flags]
public enum UIButtonFlag
{
    None = 0,
    NoAudio = 1,
    Analystics = 2,
}

/// <summary>Per-control configuration.</summary>
public class ButtonConfig
{
    public UIButtonFlag flag;
    public int analysticsKey;
}

/// <summary>A control that carries a button configuration.</summary>
public interface IButtonConfig
{
    ButtonConfig config { get; }
}

/// <summary>The shared click hook of buttons and toggles.</summary>
public static class UIBtnBase
{
    public static event Action<IButtonConfig> OnButton;

    /// <summary>What a button does after its own click handler.</summary>
    public static void Clicked(IButtonConfig control) => OnButton?.Invoke(control);

    internal static void ResetState() => OnButton = null;
}

/// <summary>The common popup.</summary>
public static class CommonPopup
{
    public static bool isPopup;

    public static void Close() => isPopup = false;
}

/// <summary>The view of a window.</summary>
public class UIViewBase : Behaviour
{
    /// <summary>Whether the back key may leave this window.</summary>
    public bool canPhysicExit = true;

    /// <summary>Leaves the window: back to the one below it; nothing when it is the only one.</summary>
    public virtual void Exit() => UIController.Instance.PopTop();
}

/// <summary>A window handle, made on first use of its name.</summary>
public class UIObject
{
    private Action<UITweenType> openComplete;

    public UIObject(string name)
    {
        this.name = name;
    }

    public string name { get; }

    public GameObject gameObject { get; internal set; }

    public UIViewBase view { get; internal set; }

    public bool isVisiable => view != null && gameObject != null && gameObject.activeInHierarchy;

    /// <summary>Raised once when the window has opened; its subscribers are dropped then.</summary>
    public event Action<UITweenType> OnOpenComplete
    {
        add => openComplete += value;
        remove => openComplete -= value;
    }

    internal void RaiseOpenComplete(UITweenType tween)
    {
        var handlers = openComplete;
        openComplete = null;
        handlers?.Invoke(tween);
    }
}

/// <summary>The window manager.</summary>
public class UIController : Singleton<UIController>
{
    public const string WindowFolder = "UI/";

    private readonly Dictionary<string, UIObject> windows = new();
    private readonly Queue<(UIObject window, UITweenType tween)> openQueue = new();
    private readonly List<UIObject> stack = new();

    public bool canPhysiceback = true;

    public UIObject currentUI => stack.Count > 0 ? stack[^1] : null;

    public int windowCount => stack.Count;

    public UIObject Get(string win)
    {
        if (!windows.TryGetValue(win, out var w))
            windows[win] = w = new UIObject(win);
        return w;
    }

    /// <summary>Queues the window's opening and returns its handle at once.</summary>
    public UIObject Open(string win, UITweenType tweenType, object[] args)
    {
        var w = Get(win);
        openQueue.Enqueue((w, tweenType));
        return w;
    }

    /// <summary>Opens at most one queued window.</summary>
    public void Update()
    {
        if (openQueue.Count == 0)
            return;
        var (w, tween) = openQueue.Dequeue();
        Show(w);
        stack.Remove(w);
        stack.Add(w);
        EventCenter.Dispatch("UIOpenComplete", w.name);
        w.RaiseOpenComplete(tween);
    }

    public void Back()
    {
        var top = currentUI;
        if (top?.view != null)
            top.view.Exit();
    }

    internal void PopTop()
    {
        if (stack.Count < 2)
            return;
        var top = stack[^1];
        stack.RemoveAt(stack.Count - 1);
        if (top.gameObject != null)
            top.gameObject.SetActive(false);
        var below = stack[^1];
        if (below.gameObject != null)
            below.gameObject.SetActive(true);
    }

    private static void Show(UIObject w)
    {
        if (w.gameObject == null)
        {
            var go = new GameObject(w.name);
            var parent = GameObject.Find("UIRoot/Canvas/Windows");
            if (parent != null)
                go.transform.SetParent(parent.transform, false);
            w.gameObject = go;
            w.view = go.AddComponent<UIViewBase>();

            // The window's own content, when the content has a template for it.
            string path = WindowFolder + w.name + ".prefab";
            if (Assets.Exists(path))
            {
                Assets.LoadAsync<GameObject>(path).Completed += h =>
                {
                    if (h.Result != null && w.gameObject != null)
                        EngineObject.Instantiate(h.Result, w.gameObject.transform).name = w.name;
                };
            }
        }
        w.gameObject.SetActive(true);
    }
}

/// <summary>The loading overlay.</summary>
public class UILoading : Behaviour
{
    /// <summary>Shows the overlay and holds it once more.</summary>
    public void Open() => UICommpont.OpenLoading();
}

/// <summary>The UI root's shared services: the loading overlay and the input freeze.</summary>
public static class UICommpont
{
    private static readonly List<object> m_freezeList = new();
    private static UILoading uiLoading;
    private static int loadingHolds;

    /// <summary>The loading overlay of the UI root, found once and kept.</summary>
    public static UILoading UiLoading
    {
        get
        {
            if (uiLoading == null)
            {
                var root = GameObject.Find("UIRoot");
                var t = root != null ? root.transform.Find("Canvas/PrefabUI/Loading") : null;
                uiLoading = t != null ? t.GetComponent<UILoading>() : null;
            }
            return uiLoading;
        }
    }

    public static bool isLoading => loadingHolds > 0;

    public static bool isFreezed => m_freezeList.Count > 0;

    public static void OpenLoading()
    {
        loadingHolds++;
        var l = UiLoading;
        if (l != null)
            l.gameObject.SetActive(true);
        UIController.Instance.canPhysiceback = false;
    }

    public static void CloseLoading()
    {
        if (loadingHolds > 0)
            loadingHolds--;
        if (loadingHolds > 0)
            return;
        var l = UiLoading;
        if (l != null)
            l.gameObject.SetActive(false);
        UIController.Instance.canPhysiceback = true;
    }

    public static List<object> GetFreezeList() => m_freezeList;

    public static void FreezeUI(object key, bool mask) => m_freezeList.Add(key);

    public static void UnFreezeUI(object key) => m_freezeList.Remove(key);

    public static void UnFreezeUIAll() => m_freezeList.Clear();

    internal static void ResetState()
    {
        m_freezeList.Clear();
        uiLoading = null;
        loadingHolds = 0;
    }
}
