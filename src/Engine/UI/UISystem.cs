using System.Numerics;

namespace Nightward.Engine;

/// <summary>
/// The canvases of one engine: lays them out (window size, scale, rectangles) and walks them in draw order for
/// pointer hits at the start of each frame and for the backend's UI pass after the 3D scene. Headless, the same
/// layout and hit testing run; only the drawing is skipped.
/// </summary>
public sealed class UISystem : IDisposable
{
    private readonly EngineHost engine;
    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> roots = new();
    private readonly List<Entry> entries = new(256);
    private readonly List<UIDrawCommand> commands = new(256);
    private readonly List<ILayoutController> controllers = new();
    private int registrations;
    private static readonly Comparison<Canvas> BySorting = (a, b) =>
    {
        int c = a.sortingOrder.CompareTo(b.sortingOrder);
        return c != 0 ? c : a.registrationOrder.CompareTo(b.registrationOrder);
    };

    internal struct Entry
    {
        public Graphic Graphic;
        public float Alpha;
        public bool Blocks;
        public bool Clipped;
        public Rect ClipWorld;

        /// <summary>Inside a reverse mask: hits in <see cref="HoleWorld"/> pass through.</summary>
        public bool Holed;
        public Rect HoleWorld;

        /// <summary>The hole to cut out when drawing (reverse-masked images only).</summary>
        public bool DrawHoled;
        public Rect DrawHoleWorld;
    }

    private UISystem(EngineHost engine)
    {
        this.engine = engine;
        Events = new UIEventSystem(this);
    }

    /// <summary>The UI of <paramref name="engine"/>, made on first use.</summary>
    public static UISystem? For(EngineHost? engine) => engine == null || engine.IsDisposed ? null : engine.GetOrAddService(static e => new UISystem(e));

    public static UISystem? Current => For(EngineHost.Current);

    public UIEventSystem Events { get; }

    /// <summary>Window size the canvases were last laid out for.</summary>
    public int ScreenWidth { get; private set; } = 1;

    public int ScreenHeight { get; private set; } = 1;

    /// <summary>Draw commands of the last UI pass (also filled headless, unless the backend reads nothing drawn).</summary>
    public IReadOnlyList<UIDrawCommand> LastCommands => commands;

    internal void AddCanvas(Canvas c)
    {
        if (canvases.Contains(c))
            return;
        c.registrationOrder = ++registrations;
        canvases.Add(c);
        Layout();
    }

    internal void RemoveCanvas(Canvas c) => canvases.Remove(c);

    internal void OnFrameStarted()
    {
        Layout();
        Events.Process();
    }

    internal void OnDrawOverlay()
    {
        Layout();
        // The layout stays: hits and the positions the game reads need it; commands only serve a reader.
        if (engine.Renderer is NullRenderBackend { NoticesOnly: true })
        {
            commands.Clear();
            return;
        }
        BuildCommands();
        if (engine.Renderer is IUIRenderer r && commands.Count > 0)
            r.DrawUI(commands, ScreenWidth, ScreenHeight);
    }

    // ---------------------------------------------------------------- layout

    /// <summary>Places every root canvas over the window and every rectangle under it.</summary>
    public void Layout()
    {
        TakeWindowSize();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c is null || !c.isActiveAndEnabled || !c.isRootCanvas)
                continue;
            Place(c);
            RunControllers(c.gameObject);
            LayoutChildren(c.transform);
        }
    }

    /// <summary>
    /// Places one root canvas over the window as <see cref="Layout"/> does and nothing under it: a point in the
    /// canvas's own space needs only its scale and centre. False when it is not an active root canvas.
    /// </summary>
    internal bool PlaceRoot(Canvas c)
    {
        if (c is null || !c.isActiveAndEnabled || !c.isRootCanvas || !canvases.Contains(c))
            return false;
        TakeWindowSize();
        Place(c);
        return true;
    }

    private void TakeWindowSize()
    {
        var (w, h) = engine.Renderer.WindowSize;
        ScreenWidth = Math.Max(1, w);
        ScreenHeight = Math.Max(1, h);
    }

    private void Place(Canvas c)
    {
        var scaler = c.gameObject.GetComponent<CanvasScaler>();
        float s = scaler is not null && scaler.enabled ? scaler.ScaleFor(ScreenWidth, ScreenHeight) : 1f;
        if (!(s > 0f) || float.IsInfinity(s))
            s = 1f;
        c.scaleFactorValue = s;
        var rt = c.gameObject.GetComponent<RectTransform>() ?? c.gameObject.AddComponent<RectTransform>();
        rt.drivenByCanvas = true;
        var t = c.transform;
        var parentScale = t.parentRef?.lossyScale ?? Vector3.One;
        var wanted = new Vector3(s / Nz(parentScale.X), s / Nz(parentScale.Y), 1f / Nz(parentScale.Z));
        if (t.localScale != wanted)
            t.localScale = wanted;
        var centre = new Vector3(ScreenWidth / 2f, ScreenHeight / 2f, 0f);
        if (Vector3.DistanceSquared(t.position, centre) > 1e-6f)
            t.position = centre;
        if (t.localRotation != Quaternion.Identity)
            t.localRotation = Quaternion.Identity;
        rt.SetCanvasRect(new Vector2(ScreenWidth / s, ScreenHeight / s));
    }

    private static float Nz(float v) => MathF.Abs(v) < 1e-6f ? 1f : v;

    private void LayoutChildren(Transform t)
    {
        var children = t.children;
        if (children.Count == 0)
            return;
        // The controllers below change only their own rectangle and their children's, so this one's size holds
        // for the whole loop.
        var own = t.gameObjectRef.RectOrNull;
        var size = own?.Size() ?? Vector2.Zero;
        var pivot = own?.pivot ?? Vector2.Zero;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var go = child.gameObjectRef;
            if (!go.activeCached)
                continue;
            var rt = go.RectOrNull;
            if (rt is not null && !rt.drivenByCanvas)
            {
                rt.SyncIn(own is not null, size, pivot);
                RunControllers(go);
            }
            LayoutChildren(child);
        }
    }

    /// <summary>Fitters of the object size it first, then its layout group places its children.</summary>
    private void RunControllers(GameObject go)
    {
        // Collected first (a controller may add or remove components); a plain `is` here, not the generic
        // collector's cast, which costs a runtime lookup per component on every object of every layout.
        controllers.Clear();
        var own = go.components;
        for (int i = 0; i < own.Count; i++)
        {
            if (own[i] is ILayoutController lc && !own[i].destroyed)
                controllers.Add(lc);
        }
        if (controllers.Count == 0)
            return;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < controllers.Count; i++)
            {
                var lc = controllers[i];
                if (lc is Behaviour { enabled: true } && (pass == 0) == lc is ContentSizeFitter)
                {
                    try
                    {
                        lc.SetLayout();
                    }
                    catch (Exception e)
                    {
                        Log.Exception(e);
                    }
                }
            }
        }
    }

    // ---------------------------------------------------------------- walking

    /// <summary>Graphics in draw order (first drawn first), with their alpha, pointer blocking and clip.</summary>
    internal List<Entry> Walk()
    {
        entries.Clear();
        SortedRoots();
        for (int i = 0; i < roots.Count; i++)
        {
            var c = roots[i];
            Inherited(c.transform, out float alpha, out bool blocks, out bool clipped, out Rect clip, out var hole);
            WalkNode(c.transform, alpha, blocks, clipped, clip, hole, isRoot: true);
        }
        return entries;
    }

    private void SortedRoots()
    {
        roots.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c is not null && c.isActiveAndEnabled && c.IsSortingRoot)
                roots.Add(c);
        }
        // Stable: equal orders keep the order the canvases appeared in.
        roots.Sort(BySorting);
    }

    /// <summary>Alpha, blocking and clip that the objects above <paramref name="t"/> hand down to it.</summary>
    private void Inherited(Transform t, out float alpha, out bool blocks, out bool clipped, out Rect clip, out Rect? hole)
    {
        hole = null;
        alpha = 1f;
        blocks = true;
        clipped = false;
        clip = default;
        bool groupsCut = false;
        for (var p = t.parentRef; p != null; p = p.parentRef)
        {
            var go = p.gameObjectRef;
            if (!groupsCut && go.GetComponent<CanvasGroup>() is { } g && g.isActiveAndEnabled)
            {
                alpha *= g.alpha;
                blocks &= g.blocksRaycasts;
                groupsCut = g.ignoreParentGroups;
            }
            if (go.GetComponent<RectMask2D>() is { } m && m.isActiveAndEnabled && go.RectOrNull is { } mrt)
            {
                var r = WorldRect(mrt);
                clip = clipped ? Rect.Intersect(clip, r) : r;
                clipped = true;
            }
            // The nearest reverse mask above decides the hole.
            if (hole == null && go.GetComponent<ReverseMask>() is { } rm && rm.isActiveAndEnabled && go.RectOrNull is { } hrt)
                hole = WorldRect(hrt);
        }
    }

    private void WalkNode(Transform t, float alpha, bool blocks, bool clipped, Rect clip, Rect? hole, bool isRoot)
    {
        var go = t.gameObjectRef;
        if (!go.activeCached)
            return;
        if (!isRoot && go.GetComponent<Canvas>() is { } nested && nested.enabled && nested.overrideSorting)
            return; // drawn in its own place

        if (go.GetComponent<CanvasGroup>() is { } g && g.enabled)
        {
            alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
            blocks = g.ignoreParentGroups ? g.blocksRaycasts : blocks && g.blocksRaycasts;
        }

        // A reverse mask filters hits on its own object and below, and cuts the masked images below it.
        var drawHole = hole;
        if (go.GetComponent<ReverseMask>() is { } rm && rm.enabled && go.RectOrNull is { } hrt)
            hole = WorldRect(hrt);

        // The object's own list, read in place: nothing below changes it.
        var own = go.components;
        for (int i = 0; i < own.Count; i++)
        {
            if (own[i] is Graphic gr && !gr.destroyed && gr.enabled)
            {
                bool cut = gr is ReverseMaskedImage && drawHole != null;
                entries.Add(new Entry
                {
                    Graphic = gr, Alpha = alpha, Blocks = blocks, Clipped = clipped, ClipWorld = clip,
                    Holed = hole != null, HoleWorld = hole ?? default,
                    DrawHoled = cut, DrawHoleWorld = cut ? drawHole!.Value : default,
                });
            }
        }

        // A mask clips its children, not itself.
        if (go.GetComponent<RectMask2D>() is { } m && m.enabled && go.RectOrNull is { } mrt)
        {
            var r = WorldRect(mrt);
            clip = clipped ? Rect.Intersect(clip, r) : r;
            clipped = true;
        }

        var children = t.children;
        for (int i = 0; i < children.Count; i++)
            WalkNode(children[i], alpha, blocks, clipped, clip, hole, isRoot: false);
    }

    private static Rect WorldRect(RectTransform rt)
    {
        var r = rt.rect;
        var m = rt.transform.localToWorldMatrix;
        var a = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
        var b = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        var c = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m);
        var d = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m);
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return Rect.MinMax(x0, y0, x1, y1);
    }

    // ---------------------------------------------------------------- hits

    /// <summary>
    /// The topmost graphic under <paramref name="screenPoint"/> (window pixels, origin top-left) that takes
    /// pointer events: active, enabled, a raycast target, not under a group that lets pointers through, and
    /// inside every mask above it. Null when the point is on no UI.
    /// </summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        // The draw order walked backwards, so the search ends at the first hit; a subtree clipped away from the
        // point is not entered (its masks only narrow). Every frame asks this for the pointer.
        var world = ScreenToWorld(screenPoint);
        SortedRoots();
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            var c = roots[i];
            Inherited(c.transform, out _, out bool blocks, out bool clipped, out Rect clip, out var hole);
            if (HitNode(c.transform, world, blocks, clipped, clip, hole, isRoot: true) is { } hit)
                return hit;
        }
        return null;
    }

    /// <summary>The topmost pointer-taking graphic at <paramref name="world"/> in <paramref name="t"/>'s subtree, as <see cref="WalkNode"/> orders them.</summary>
    private Graphic? HitNode(Transform t, Vector2 world, bool blocks, bool clipped, Rect clip, Rect? hole, bool isRoot)
    {
        var go = t.gameObjectRef;
        if (!go.activeCached)
            return null;
        if (!isRoot && go.GetComponent<Canvas>() is { } nested && nested.enabled && nested.overrideSorting)
            return null;
        if (go.GetComponent<CanvasGroup>() is { } g && g.enabled)
            blocks = g.ignoreParentGroups ? g.blocksRaycasts : blocks && g.blocksRaycasts;
        if (go.GetComponent<ReverseMask>() is { } rm && rm.enabled && go.RectOrNull is { } hrt)
            hole = WorldRect(hrt);

        bool childClipped = clipped;
        var childClip = clip;
        if (go.GetComponent<RectMask2D>() is { } m && m.enabled && go.RectOrNull is { } mrt)
        {
            var r = WorldRect(mrt);
            childClip = clipped ? Rect.Intersect(clip, r) : r;
            childClipped = true;
        }

        // Children are drawn after the object's own graphics, so they are above them.
        if (!childClipped || childClip.Contains(world))
        {
            var children = t.children;
            for (int i = children.Count - 1; i >= 0; i--)
            {
                if (HitNode(children[i], world, blocks, childClipped, childClip, hole, isRoot: false) is { } hit)
                    return hit;
            }
        }

        if (!blocks || clipped && !clip.Contains(world) || hole is { } h && h.Contains(world))
            return null;
        var own = go.components;
        for (int i = own.Count - 1; i >= 0; i--)
        {
            if (own[i] is Graphic gr && !gr.destroyed && gr.enabled && gr.raycastTarget && gr.Raycast(world))
                return gr;
        }
        return null;
    }

    /// <summary>Every pointer-taking graphic under the point, topmost first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<Graphic> results)
    {
        results.Clear();
        var world = ScreenToWorld(screenPoint);
        var list = Walk();
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var e = list[i];
            if (!e.Blocks || !e.Graphic.raycastTarget || (e.Clipped && !e.ClipWorld.Contains(world)) || e.Holed && e.HoleWorld.Contains(world))
                continue;
            if (e.Graphic.Raycast(world))
                results.Add(e.Graphic);
        }
    }

    /// <summary>Window pixels top-left origin to the UI's world space (pixels, y up).</summary>
    public Vector2 ScreenToWorld(Vector2 screen) => new(screen.X, ScreenHeight - screen.Y);

    public Vector2 WorldToScreen(Vector2 world) => new(world.X, ScreenHeight - world.Y);

    // ---------------------------------------------------------------- drawing

    private void BuildCommands()
    {
        commands.Clear();
        var list = Walk();
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            var g = e.Graphic;
            var tint = g.stateTint;
            var color = g.color;
            color = new Color(color.r * tint.r, color.g * tint.g, color.b * tint.b, color.a * tint.a * e.Alpha);
            if (color.a <= 0.001f)
                continue;
            var rt = g.rectTransform;
            var r = rt.rect;
            var m = rt.transform.localToWorldMatrix;
            var cmd = new UIDrawCommand
            {
                kind = g switch { Text => UIDrawKind.Text, RawImage => UIDrawKind.RawImage, RadarChart => UIDrawKind.Polygon, _ => UIDrawKind.Image },
                graphic = g,
                color = color,
                c0 = Corner(r.xMin, r.yMin, m),
                c1 = Corner(r.xMin, r.yMax, m),
                c2 = Corner(r.xMax, r.yMax, m),
                c3 = Corner(r.xMax, r.yMin, m),
                scale = new Vector2(m.M11, m.M12).Length(),
            };
            if (e.Clipped)
            {
                cmd.clipped = true;
                var c = e.ClipWorld;
                cmd.clip = new Rect(c.xMin, ScreenHeight - c.yMax, c.width, c.height);
                if (cmd.clip.width <= 0 || cmd.clip.height <= 0)
                    continue;
            }
            if (e.DrawHoled)
            {
                var h = e.DrawHoleWorld;
                cmd.holed = true;
                cmd.hole = new Rect(h.xMin, ScreenHeight - h.yMax, h.width, h.height);
            }
            commands.Add(cmd);
        }
    }

    private Vector2 Corner(float x, float y, Matrix4x4 m)
    {
        var w = Vector3.Transform(new Vector3(x, y, 0), m);
        return new Vector2(w.X, ScreenHeight - w.Y);
    }

    public void Dispose()
    {
        canvases.Clear();
        entries.Clear();
        commands.Clear();
    }
}
