using System.Collections;
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;

namespace Nightward.Framework.UI;

/// <summary>One pointer a drag surface follows.</summary>
public sealed class PointInfo
{
    /// <summary>Drag time accumulated by the per-frame step (seconds).</summary>
    public float time;

    /// <summary>The pointer takes part in the per-frame reports.</summary>
    public bool isPointing;

    /// <summary>Where the pointer was at the press, the last per-frame report or the drag end.</summary>
    public Vector2 lastPos;
}

/// <summary>
/// A touch surface that turns the pointers pressing it into drag notices: press, drag start, a report every
/// frame while a drag is on (position, movement since the last frame, drag time) and drag end, plus release.
/// Positions are the UI's pixels with the origin at the bottom left and y up (the space of world positions on
/// the main canvas), so an upward movement is positive y. The HUD's move and look sticks are two of these.
/// </summary>
public class UIScrollBase : Behaviour, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private const float DirectionEpsilon = 0.00001f;

    /// <summary>Editor setting; not read by the surface.</summary>
    public AnimationCurve delaCurve = AnimationCurve.Linear(0, 0, 1, 1);

    /// <summary>Track every pointer that presses; otherwise only one at a time.</summary>
    public bool isMutiTouch;

    /// <summary>Editor setting; not read by the surface.</summary>
    public float Sensity = 0.1f;

    [NonSerialized] public List<Action<Vector2>> onDragPrepare = new();

    [NonSerialized] public List<Action<Vector2>> onPointUp = new();

    [NonSerialized] public List<Action<Vector2, Vector2>> onDragDown = new();

    [NonSerialized] public List<Action<Vector2, Vector2>> onDragUp = new();

    [NonSerialized] public List<Action<Vector2, Vector2, float>> onDrag = new();

    /// <summary>Editor setting; not read by the surface.</summary>
    public Vector2 m_sensitivity;

    // Tracked pointers in the order they were first tracked.
    [NonSerialized] private readonly List<PointerEventData> order = new();
    [NonSerialized] private readonly Dictionary<PointerEventData, PointInfo> pointInfo = new(ReferenceEqualityComparer.Instance);

    [NonSerialized] private bool disableClear;

    [NonSerialized] private bool isDrag;

    /// <summary>A drag was noticed and has not ended (one flag for the whole surface).</summary>
    public bool dragging => isDrag;

    public int trackedCount => order.Count;

    /// <summary>Pointer positions in the surface's space.</summary>
    protected static Vector2 Position(PointerEventData data)
    {
        var ui = UISystem.Current;
        return ui is null ? data.position : ui.ScreenToWorld(data.position);
    }

    private PointInfo? Tracked(PointerEventData? data) => data != null && pointInfo.TryGetValue(data, out var p) ? p : null;

    private void Forget(PointerEventData data)
    {
        if (pointInfo.Remove(data))
            order.Remove(data);
    }

    private void ForgetAll()
    {
        pointInfo.Clear();
        order.Clear();
    }

    // ------------------------------------------------------------------ pointer notices

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        var pos = Position(eventData);
        var info = new PointInfo { isPointing = true, time = 0, lastPos = pos };
        if (!pointInfo.ContainsKey(eventData) && (order.Count == 0 || isMutiTouch))
        {
            pointInfo[eventData] = info;
            order.Add(eventData);
        }
        Raise(onDragPrepare, pos);
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        var info = Tracked(eventData);
        if (info == null)
            return;
        var pos = Position(eventData);
        Raise(onDragDown, pos, Direction(pos - info.lastPos));
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (Tracked(eventData) != null)
            isDrag = true;
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        var info = Tracked(eventData);
        if (info == null)
            return;
        isDrag = false;
        var pos = Position(eventData);
        var direction = Direction(pos - info.lastPos);
        info.isPointing = false;
        info.time = 0;
        info.lastPos = pos;
        Raise(onDragUp, pos, direction);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (Tracked(eventData) == null)
            return;
        StartCoroutine(ForgetAtEndOfFrame(eventData));
        Raise(onPointUp, Position(eventData));
    }

    // The toolkit sends the drag end after the release, so the pointer stays known until the frame is over.
    private IEnumerator ForgetAtEndOfFrame(PointerEventData data)
    {
        yield return new WaitForEndOfFrame();
        Forget(data);
    }

    private static Vector2 Direction(Vector2 d) => d.Length() < DirectionEpsilon ? Vector2.Zero : Vector2.Normalize(d);

    // ------------------------------------------------------------------ frame and lifecycle

    protected override void Update()
    {
        if (disableClear)
        {
            ForgetAll();
            disableClear = false;
        }
        if (!isDrag)
            return;
        float dt = TimeHelper.unscaledDeltaTimeIgnorePause;
        for (int i = 0; i < order.Count; i++)
        {
            var data = order[i];
            var info = pointInfo[data];
            if (!info.isPointing)
                continue;
            info.time += dt;
            var pos = Position(data);
            var move = pos - info.lastPos;
            info.lastPos = pos;
            Raise(onDrag, pos, move, info.time);
        }
    }

    /// <summary>Ends the gesture from outside: drag end and release with zeros; the pointers are forgotten at the next active frame.</summary>
    public void Stop()
    {
        if (order.Count == 0)
            return;
        Raise(onDragUp, Vector2.Zero, Vector2.Zero);
        Raise(onPointUp, Vector2.Zero);
        disableClear = true;
    }

    protected override void OnDisable() => Stop();

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused)
            return;
        Raise(onDragUp, Vector2.Zero, Vector2.Zero);
        Raise(onPointUp, Vector2.Zero);
        ForgetAll();
    }

    protected override void OnDestroy()
    {
        onDragPrepare.Clear();
        onDragDown.Clear();
        onDragUp.Clear();
        onDrag.Clear();
    }

    // A snapshot, so a handler may add or remove handlers (these notices are rare).
    private static void Raise<T>(List<Action<T>> list, T a)
    {
        if (list.Count == 0)
            return;
        foreach (var h in list.ToArray())
            h(a);
    }

    private static void Raise<T1, T2>(List<Action<T1, T2>> list, T1 a, T2 b)
    {
        if (list.Count == 0)
            return;
        foreach (var h in list.ToArray())
            h(a, b);
    }

    // The per-frame report goes by index, so a drag costs nothing per frame; a handler added meanwhile runs in the same pass.
    private static void Raise<T1, T2, T3>(List<Action<T1, T2, T3>> list, T1 a, T2 b, T3 c)
    {
        for (int i = 0; i < list.Count; i++)
            list[i](a, b, c);
    }

    // ------------------------------------------------------------------ registration

    public void AddDragPrepare(Action<Vector2> action) { if (action != null) onDragPrepare.Add(action); }
    public void RemoveDragPrepare(Action<Vector2> action) => onDragPrepare.Remove(action);
    public void AddDragPrepare<T1>(Action<Vector2, T1> action, T1 a1) { if (action != null) onDragPrepare.Add(p => action(p, a1)); }
    public void AddDragPrepare<T1, T2>(Action<Vector2, T1, T2> action, T1 a1, T2 a2) { if (action != null) onDragPrepare.Add(p => action(p, a1, a2)); }
    public void AddDragPrepare<T1, T2, T3>(Action<Vector2, T1, T2, T3> action, T1 a1, T2 a2, T3 a3) { if (action != null) onDragPrepare.Add(p => action(p, a1, a2, a3)); }
    public void AddDragPrepare<T1, T2, T3, T4>(Action<Vector2, T1, T2, T3, T4> action, T1 a1, T2 a2, T3 a3, T4 a4) { if (action != null) onDragPrepare.Add(p => action(p, a1, a2, a3, a4)); }

    public void AddPointUp(Action<Vector2> action) { if (action != null) onPointUp.Add(p => action(p)); }
    public void AddPointUp<T1>(Action<Vector2, T1> action, T1 a1) { if (action != null) onPointUp.Add(p => action(p, a1)); }
    public void AddPointUp<T1, T2>(Action<Vector2, T1, T2> action, T1 a1, T2 a2) { if (action != null) onPointUp.Add(p => action(p, a1, a2)); }
    public void AddPointUp<T1, T2, T3>(Action<Vector2, T1, T2, T3> action, T1 a1, T2 a2, T3 a3) { if (action != null) onPointUp.Add(p => action(p, a1, a2, a3)); }
    public void AddPointUp<T1, T2, T3, T4>(Action<Vector2, T1, T2, T3, T4> action, T1 a1, T2 a2, T3 a3, T4 a4) { if (action != null) onPointUp.Add(p => action(p, a1, a2, a3, a4)); }

    public void AddDragDown(Action<Vector2, Vector2> action) { if (action != null) onDragDown.Add((p, d) => action(p, d)); }
    public void AddDragDown<T1>(Action<Vector2, Vector2, T1> action, T1 a1) { if (action != null) onDragDown.Add((p, d) => action(p, d, a1)); }
    public void AddDragDown<T1, T2>(Action<Vector2, Vector2, T1, T2> action, T1 a1, T2 a2) { if (action != null) onDragDown.Add((p, d) => action(p, d, a1, a2)); }
    public void AddDragDown<T1, T2, T3>(Action<Vector2, Vector2, T1, T2, T3> action, T1 a1, T2 a2, T3 a3) { if (action != null) onDragDown.Add((p, d) => action(p, d, a1, a2, a3)); }
    public void AddDragDown<T1, T2, T3, T4>(Action<Vector2, Vector2, T1, T2, T3, T4> action, T1 a1, T2 a2, T3 a3, T4 a4) { if (action != null) onDragDown.Add((p, d) => action(p, d, a1, a2, a3, a4)); }

    public void AddDragUp(Action<Vector2, Vector2> action) { if (action != null) onDragUp.Add((p, d) => action(p, d)); }
    public void AddDragUp<T1>(Action<Vector2, Vector2, T1> action, T1 a1) { if (action != null) onDragUp.Add((p, d) => action(p, d, a1)); }
    public void AddDragUp<T1, T2>(Action<Vector2, Vector2, T1, T2> action, T1 a1, T2 a2) { if (action != null) onDragUp.Add((p, d) => action(p, d, a1, a2)); }
    public void AddDragUp<T1, T2, T3>(Action<Vector2, Vector2, T1, T2, T3> action, T1 a1, T2 a2, T3 a3) { if (action != null) onDragUp.Add((p, d) => action(p, d, a1, a2, a3)); }
    public void AddDragUp<T1, T2, T3, T4>(Action<Vector2, Vector2, T1, T2, T3, T4> action, T1 a1, T2 a2, T3 a3, T4 a4) { if (action != null) onDragUp.Add((p, d) => action(p, d, a1, a2, a3, a4)); }

    public void AddDrag(Action<Vector2, Vector2, float> action) { if (action != null) onDrag.Add(action); }
    public void RemoveDrag(Action<Vector2, Vector2, float> action) => onDrag.Remove(action);
    public void AddDrag<T1>(Action<Vector2, Vector2, float, T1> action, T1 a1) { if (action != null) onDrag.Add((p, m, t) => action(p, m, t, a1)); }
    public void AddDrag<T1, T2>(Action<Vector2, Vector2, float, T1, T2> action, T1 a1, T2 a2) { if (action != null) onDrag.Add((p, m, t) => action(p, m, t, a1, a2)); }
    public void AddDrag<T1, T2, T3>(Action<Vector2, Vector2, float, T1, T2, T3> action, T1 a1, T2 a2, T3 a3) { if (action != null) onDrag.Add((p, m, t) => action(p, m, t, a1, a2, a3)); }
    public void AddDrag<T1, T2, T3, T4>(Action<Vector2, Vector2, float, T1, T2, T3, T4> action, T1 a1, T2 a2, T3 a3, T4 a4) { if (action != null) onDrag.Add((p, m, t) => action(p, m, t, a1, a2, a3, a4)); }

    public void ClearDragDown() => onDragDown.Clear();

    /// <summary>Empties the drag-end list; the argument is not used.</summary>
    public void ClearDragUp(Action<Vector2, Vector2>? action = null) => onDragUp.Clear();

    /// <summary>Empties the per-frame drag list; the argument is not used.</summary>
    public void ClearDrag(Action<Vector2, Vector2, float>? action = null) => onDrag.Clear();
}

/// <summary>Scales a UI element with a two-pointer pinch (the map screen).</summary>
public class TouchScale : Behaviour
{
    [NonSerialized] public float lastDistance;

    [NonSerialized] public float twoTouchDistance;

    /// <summary>The element scaled; the object's own transform when unset.</summary>
    public Transform image = null!; // from the prefab, else set in Awake

    [NonSerialized] public Vector2 firstTouch;

    [NonSerialized] public Vector2 secondTouch;

    [NonSerialized] public bool isTwoTouch;

    public float minScale;

    public float maxScale = float.MaxValue;

    public float currScale = 1f;

    [NonSerialized] public Vector3 oriScale;

    public float speed = 0.1f;

    [NonSerialized] private readonly List<PointerEventData> touches = new();
    [NonSerialized] private PointerEventData? second;

    protected override void Awake()
    {
        if (!image)
            image = transform;
        oriScale = image.localScale;
    }

    private static Vector2 Position(PointerEventData d)
    {
        var ui = UISystem.Current;
        return ui is null ? d.position : ui.ScreenToWorld(d.position);
    }

    protected override void Update()
    {
        var ui = UISystem.Current;
        if (ui is null)
            return;
        ui.Events.GetPressedPointers(touches);
        // A second touch lifted this frame still counts, in its ended phase.
        bool secondEnded = isTwoTouch && (touches.Count < 2 || !ReferenceEquals(touches[1], second));
        if (secondEnded && second != null && !touches.Contains(second))
            touches.Insert(Math.Min(1, touches.Count), second);
        if (touches.Count < 2)
        {
            if (secondEnded)
                EndPinch();
            return;
        }
        if (!isTwoTouch && !secondEnded)
        {
            isTwoTouch = true;
            second = touches[1];
            firstTouch = Position(touches[0]);
            secondTouch = Position(touches[1]);
            lastDistance = Vector2.Distance(firstTouch, secondTouch);
        }
        if (isTwoTouch)
        {
            firstTouch = Position(touches[0]);
            secondTouch = Position(touches[1]);
            twoTouchDistance = Vector2.Distance(firstTouch, secondTouch);
            float d = (twoTouchDistance - lastDistance) / 100f;
            var s = image.localScale;
            float x = Bound(s.X + d * speed);
            float y = Bound(s.Y + d * speed);
            image.localScale = new Vector3(x, y, 1f);
            lastDistance = twoTouchDistance;
        }
        if (secondEnded)
            EndPinch();
    }

    // Bounds set the wrong way round must not throw: the lower one wins.
    private float Bound(float v) => MathF.Max(minScale, MathF.Min(maxScale, v));

    private void EndPinch()
    {
        isTwoTouch = false;
        second = null;
        firstTouch = Vector2.Zero;
        secondTouch = Vector2.Zero;
    }

    public void ResetScale()
    {
        if (image)
            image.localScale = oriScale;
    }
}
