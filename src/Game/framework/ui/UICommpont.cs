using Nightward.Engine;
using Nightward.Framework.Core;

namespace Nightward.Framework.UI;

/// <summary>
/// The fixed objects of the UI root, input freezing by keys and the loading overlay. Objects are looked up on
/// first use and kept while they live. Freeze keys form a multiset: the input mask shows at the first freeze
/// and hides when the last held key is released.
/// </summary>
public static class UICommpont
{
    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public Transform? m_UIRoot;
        public UIMask? m_Mask;
        public UILoading? _mUiLoading;
        public Transform? m_WinParent;
        public Transform? m_topParent;
        public Canvas? m_UICanvas;
        public Canvas? m_3DCanvas;
        public CanvasScaler? m_CanvasScaler;
        public Transform? _left;
        public Transform? _right;
        public Transform? _up;
        public Transform? _down;
        public Transform? _TopMenue;
        public Transform? _MenuBar;
        public Camera? _2DCamera;
        public Transform? _3DCreatPoint;
        public List<object> m_freezeList = new();
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    private static Transform? m_UIRoot { get => Session.m_UIRoot; set => Session.m_UIRoot = value; }
    private static UIMask? m_Mask { get => Session.m_Mask; set => Session.m_Mask = value; }
    private static UILoading? _mUiLoading { get => Session._mUiLoading; set => Session._mUiLoading = value; }
    private static Transform? m_WinParent { get => Session.m_WinParent; set => Session.m_WinParent = value; }
    private static Transform? m_topParent { get => Session.m_topParent; set => Session.m_topParent = value; }
    private static Canvas? m_UICanvas { get => Session.m_UICanvas; set => Session.m_UICanvas = value; }
    private static Canvas? m_3DCanvas { get => Session.m_3DCanvas; set => Session.m_3DCanvas = value; }
    private static CanvasScaler? m_CanvasScaler { get => Session.m_CanvasScaler; set => Session.m_CanvasScaler = value; }
    private static Transform? _left { get => Session._left; set => Session._left = value; }
    private static Transform? _right { get => Session._right; set => Session._right = value; }
    private static Transform? _up { get => Session._up; set => Session._up = value; }
    private static Transform? _down { get => Session._down; set => Session._down = value; }
    private static Transform? _TopMenue { get => Session._TopMenue; set => Session._TopMenue = value; }
    private static Transform? _MenuBar { get => Session._MenuBar; set => Session._MenuBar = value; }
    private static Camera? _2DCamera { get => Session._2DCamera; set => Session._2DCamera = value; }
    private static Transform? _3DCreatPoint { get => Session._3DCreatPoint; set => Session._3DCreatPoint = value; }

    private static List<object> m_freezeList => Session.m_freezeList;

    public static Transform? UIRoot => Cached(ref Session.m_UIRoot, () => GameObject.Find("UIRoot")?.transform);

    public static Canvas? UICanvas => Cached(ref Session.m_UICanvas, () => FromRoot("UIRoot/Canvas")?.GetComponent<Canvas>());

    public static CanvasScaler? UICanvasScaler => Cached(ref Session.m_CanvasScaler, () => FromRoot("UIRoot/Canvas")?.GetComponent<CanvasScaler>());

    /// <summary>The canvas for UI placed in 3D; null when the scene has none (looked for again next time).</summary>
    public static Canvas? UICanvas3D => Cached(ref Session.m_3DCanvas, () => FromRoot("UIRoot/3DCanvas")?.GetComponent<Canvas>());

    public static Camera? camera2D => Cached(ref Session._2DCamera, () => FromRoot("UIRoot/Camera/2D")?.GetComponent<Camera>());

    public static Transform? creatPoint3D => Cached(ref Session._3DCreatPoint, () => FromRoot("UIRoot/3DParent/CreatPoint"));

    public static UIMask? Mask => Cached(ref Session.m_Mask, () => Under("Canvas/Mask")?.GetComponent<UIMask>());

    public static UILoading? UiLoading => Cached(ref Session._mUiLoading, () => Under("Canvas/PrefabUI/Loading")?.GetComponent<UILoading>());

    public static Transform? TopMenu => Cached(ref Session._TopMenue, () => Under("Canvas/TopWindow/TopMenu"));

    public static Transform? MenuBar => Cached(ref Session._MenuBar, () => Under("Canvas/TopWindow/MenuBar"));

    public static Transform? winParent => Cached(ref Session.m_WinParent, () => Under("Canvas/Windows"));

    public static Transform? topParent => Cached(ref Session.m_topParent, () => Under("Canvas/TopWindow"));

    public static Transform? Left => Cached(ref Session._left, () => Under("Canvas/PrefabUI/WinPos/Left"));

    public static Transform? Right => Cached(ref Session._right, () => Under("Canvas/PrefabUI/WinPos/Right"));

    public static Transform? Up => Cached(ref Session._up, () => Under("Canvas/PrefabUI/WinPos/Up"));

    public static Transform? Down => Cached(ref Session._down, () => Under("Canvas/PrefabUI/WinPos/Down"));

    // ---------------------------------------------------------------- freezing

    public static bool isFreezed => m_freezeList.Count > 0;

    public static List<object> GetFreezeList() => m_freezeList;

    /// <summary>Holds <paramref name="key"/> and shows the input mask; with <paramref name="mask"/> also its dimmed look.</summary>
    public static void FreezeUI(object key, bool mask = false)
    {
        m_freezeList.Add(key);
        var m = Mask;
        if (m is null)
            return;
        m.gameObject.SetActive(true);
        if (mask)
            m.ShowMask();
    }

    /// <summary>Releases one hold of <paramref name="key"/>; the last release hides the mask and its look.</summary>
    public static void UnFreezeUI(object key)
    {
        m_freezeList.Remove(key);
        if (m_freezeList.Count > 0)
            return;
        var m = Mask;
        if (m is null)
            return;
        m.gameObject.SetActive(false);
        m.HideMask();
    }

    /// <summary>Releases <paramref name="key"/> after <paramref name="time"/> seconds of game time (it waits while the time scale is 0).</summary>
    public static async AsyncTask UnFreezeUI(string key, float time)
    {
        await Async.WaitforSeconds(time);
        UnFreezeUI((object)key);
    }

    public static void UnFreezeUIAll()
    {
        m_freezeList.Clear();
        var m = Mask;
        if (m is null)
            return;
        m.gameObject.SetActive(false);
        m.HideMask();
    }

    // ---------------------------------------------------------------- loading overlay

    public static void OpenLoading() => UiLoading?.Open();

    public static void CloseLoading() => UiLoading?.Close();

    public static bool isLoading => UiLoading is { } l && l && l.gameObject.activeInHierarchy;

    /// <summary>Forgets every cached object and held key (a new UI root, a test).</summary>
    public static void ResetState()
    {
        m_UIRoot = null;
        m_Mask = null;
        _mUiLoading = null;
        m_WinParent = m_topParent = null;
        m_UICanvas = m_3DCanvas = null;
        m_CanvasScaler = null;
        _left = _right = _up = _down = null;
        _TopMenue = _MenuBar = null;
        _2DCamera = null;
        _3DCreatPoint = null;
        m_freezeList.Clear();
    }

    private static T? Cached<T>(ref T? slot, Func<T?> find) where T : EngineObject
    {
        if (slot is not null && slot)
            return slot;
        slot = Engine.EngineHost.Current == null ? null : find();
        return slot is not null && slot ? slot : null;
    }

    private static Transform? FromRoot(string path)
    {
        int slash = path.IndexOf('/');
        var root = GameObject.Find(slash < 0 ? path : path[..slash]);
        if (root is null)
            return null;
        return slash < 0 ? root.transform : root.transform.Find(path[(slash + 1)..]);
    }

    private static Transform? Under(string path) => UIRoot?.Find(path);
}
