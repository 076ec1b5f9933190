using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;

namespace Nightward.Framework.UI;

/// <summary>
/// The window manager: one handle per window name, the window stack (the last entry is the current window) and
/// the queues of opens and closes, worked off one transition at a time by <see cref="Update"/>, closes first.
/// </summary>
public class UIController : Singleton<UIController>
{
    public bool isBusy;
    public readonly List<UIObject> m_winPool = new();
    public readonly Queue<OpenInfo> readyOpenWindow = new();
    public readonly Queue<CloseInfo> readyCloseWin = new();
    public readonly Dictionary<string, UIObject> m_windows = new(StringComparer.Ordinal);
    public bool canPhysiceback = true;

    public UIObject? currentUI => m_winPool.Count == 0 ? null : m_winPool[^1];

    public List<UIObject> winList => m_winPool;

    public int WinCount => m_winPool.Count;

    public bool isLoading => UICommpont.isLoading;

    public UIObject Get(string win)
    {
        if (!m_windows.TryGetValue(win, out var ui))
        {
            ui = new UIObject(win);
            m_windows[win] = ui;
        }
        return ui;
    }

    public UIObject Open(string win, UITweenType tweenType, params object?[]? args) => Open(win, tweenType, OpenFlag.Inorder, args);

    public UIObject Open(string win, UITweenType tweenType, OpenFlag flag, params object?[]? args) => Enqueue(win, tweenType, flag, false, args);

    public UIObject Popup(string win, UITweenType tweenType, params object?[]? args) => Popup(win, tweenType, OpenFlag.Inorder, args);

    public UIObject Popup(string win, UITweenType tweenType, OpenFlag flag, params object?[]? args) => Enqueue(win, tweenType, flag, true, args);

    private UIObject Enqueue(string win, UITweenType tweenType, OpenFlag flag, bool popup, object?[]? args)
    {
        var ui = Get(win);
        readyOpenWindow.Enqueue(new OpenInfo(ui, tweenType, flag, popup, args));
        return ui;
    }

    /// <summary>Queues the close of the named window when it is on the stack (searched from the bottom); else null.</summary>
    public UIObject? Close(string win, UITweenType tweenType)
    {
        foreach (var ui in m_winPool)
        {
            if (ui.winName == win)
            {
                readyCloseWin.Enqueue(new CloseInfo(ui, tweenType));
                return ui;
            }
        }
        return null;
    }

    /// <summary>The back request, handed to the current window's view.</summary>
    public void Back()
    {
        var view = currentUI?.viewBase;
        if (view is null)
            return;
        try
        {
            view.OnExit(Array.Empty<object>());
        }
        catch (Exception e)
        {
            GameDebug.LogError(e);
        }
    }

    /// <summary>Starts at most one transition: a waiting close first, else the first open once its asset is in.</summary>
    public void Update()
    {
        if (readyCloseWin.Count > 0 && !isBusy)
        {
            var close = readyCloseWin.Dequeue();
            isBusy = true;
            close.ui.Close(close.tween, () => isBusy = false);
            return;
        }
        if (readyOpenWindow.Count == 0)
            return;
        var open = readyOpenWindow.Peek();
        if (!open.ui.isInit || isBusy)
        {
            // A missing asset would hold every later open for ever: drop only that request.
            if (!isBusy && open.ui.isFailed)
            {
                readyOpenWindow.Dequeue();
                GameDebug.LogError("window not opened, its asset did not load: " + open.ui.winName);
            }
            return;
        }
        isBusy = true;
        readyOpenWindow.Dequeue();
        if (open.ui == currentUI)
            isBusy = false;
        open.ui.Open(open.tween, open.flag, open.isPopup, open.args, () => isBusy = false);
    }

    public void SortStack(UIObject uiObject, OpenFlag flag)
    {
        if (flag == OpenFlag.Inorder)
        {
            m_winPool.Add(uiObject);
            return;
        }
        while (m_winPool.Count > 0 && m_winPool[^1] != uiObject)
            m_winPool.RemoveAt(m_winPool.Count - 1);
        if (m_winPool.Count == 0)
            m_winPool.Add(uiObject);
    }

    /// <summary>The current window to the front of its layer, then the input mask above everything.</summary>
    public void SortUI()
    {
        currentUI?.viewBase?.transform.SetAsLastSibling();
        UICommpont.Mask?.transform.SetAsLastSibling();
    }

    public void ClearStack(bool destroyThem, bool ContainCurrent)
    {
        var current = currentUI;
        if (ContainCurrent)
        {
            if (destroyThem)
            {
                foreach (var ui in m_winPool.ToArray())
                    ui.Destroy();
            }
            m_winPool.Clear();
        }
        else
        {
            for (int i = m_winPool.Count - 2; i >= 0; i--)
            {
                if (destroyThem)
                    m_winPool[i].Destroy();
                m_winPool.RemoveAt(i);
            }
        }
        if (destroyThem)
        {
            foreach (var ui in m_windows.Values.ToArray())
            {
                if (ui != current || ContainCurrent)
                    ui.Destroy();
            }
        }
    }

    /// <summary>A world position seen by <paramref name="camera"/> as a point of the main UI canvas; zero without a camera.</summary>
    public Vector2 Convert3DToUI(Camera? camera, Vector3 pos)
    {
        if (camera is null || !camera)
            return Vector2.Zero;
        var screen = RectTransformUtility.WorldToScreenPoint(camera, pos);
        var canvas = UICommpont.UICanvas;
        if (canvas is null)
            return Vector2.Zero;
        var rt = canvas.gameObject.GetComponent<RectTransform>();
        if (rt is null)
            return Vector2.Zero;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, new Vector2(screen.X, screen.Y), canvas.worldCamera, out var local);
        return local;
    }

    /// <summary>The local position under <paramref name="newParent"/> that keeps <paramref name="ui"/> where it is on screen.</summary>
    public Vector2 ConverUI2NewParent(RectTransform? newParent, RectTransform? ui, Camera? camera)
    {
        if (newParent is null || ui is null)
            return Vector2.Zero;
        // The engine reads no camera as UI world space; its parameter is not marked as taking none.
        var screen = RectTransformUtility.WorldToScreenPoint(null!, ui.transform.position);
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(newParent, new Vector2(screen.X, screen.Y), camera, out var local))
            local = Vector2.Zero;
        var r = ui.rect;
        return local + new Vector2(r.width * (0.5f - ui.pivot.X), r.height * (0.5f - ui.pivot.Y));
    }

    /// <summary>A fresh manager and root lookups (a new run, a test).</summary>
    public static void ResetAll()
    {
        instance = null;
        UICommpont.ResetState();
        ViewPool.ResetAll();
    }
}
