using System.Numerics;

namespace Nightward.Engine;

/// <summary>Marker of components that take pointer events.</summary>
public interface IEventSystemHandler
{
}

public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData data); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData data); }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData data); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData data); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData data); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData data); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData data); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData data); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData data); }
public interface IDropHandler : IEventSystemHandler { void OnDrop(PointerEventData data); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData data); }
public interface ISelectHandler : IEventSystemHandler { void OnSelect(); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(); }

/// <summary>Called once a frame on the selected object, after the pointers, to read the keyboard.</summary>
public interface IUpdateSelectedHandler : IEventSystemHandler { void OnUpdateSelected(); }

/// <summary>
/// The live record of one pointer (the mouse is pointer 0). The same object is handed to every event of that
/// pointer, so a handler that keeps it sees the position move. Positions are window pixels, origin top-left.
/// </summary>
public sealed class PointerEventData
{
    internal PointerEventData(int id)
    {
        pointerId = id;
    }

    public int pointerId { get; }

    public Vector2 position { get; internal set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 delta { get; internal set; }

    public Vector2 pressPosition { get; internal set; }

    /// <summary>Unscaled seconds since the press.</summary>
    public float pressTime { get; internal set; }

    public bool pressed { get; internal set; }

    public bool dragging { get; internal set; }

    /// <summary>Whether the release may still count as a click (cleared once a drag begins).</summary>
    public bool eligibleForClick { get; set; }

    /// <summary>Whether a drag needs the threshold; handlers may clear it in their potential-drag step.</summary>
    public bool useDragThreshold { get; set; } = true;

    /// <summary>The object the pointer is over (the hit graphic's object).</summary>
    public GameObject? pointerEnter { get; internal set; }

    /// <summary>The object that took the press.</summary>
    public GameObject? pointerPress { get; internal set; }

    /// <summary>The object the press first hit (before looking for a handler).</summary>
    public GameObject? rawPointerPress { get; internal set; }

    /// <summary>The object that takes the drag.</summary>
    public GameObject? pointerDrag { get; internal set; }

    /// <summary>What is under the pointer now.</summary>
    public GameObject? pointerCurrentRaycast { get; internal set; }

    public int clickCount { get; internal set; }

    /// <summary>Wheel movement this frame (y: away from the user is positive), for scroll handlers.</summary>
    public Vector2 scrollDelta { get; internal set; }

    /// <summary>Set by <see cref="UIEventSystem.Cancel"/>: the pointer's gesture was stopped.</summary>
    public bool cancelled { get; internal set; }

    /// <summary>Set by a handler to stop the event going further up the objects above (unused by the engine).</summary>
    public bool used { get; set; }

    public override string ToString() => "pointer " + pointerId + " at " + position;
}

/// <summary>
/// Turns pointers into UI events once per frame, after input is read: the mouse as pointer 0 (unless
/// <see cref="useMouse"/> is off) and any pointers a test sets. Hits come from the top of the draw order.
/// Each event goes to the first object, from the hit one upwards, with a handler for it.
/// </summary>
public sealed class UIEventSystem
{
    private readonly UISystem ui;
    private readonly Dictionary<int, PointerEventData> records = new();
    private readonly Dictionary<int, (Vector2 position, bool down)> injected = new();
    private readonly Dictionary<int, Vector2> injectedScroll = new();
    private readonly List<int> ids = new();
    private readonly List<Component> found = new();

    internal UIEventSystem(UISystem ui)
    {
        this.ui = ui;
    }

    /// <summary>Pixels a pressed pointer must move before a drag begins.</summary>
    public float pixelDragThreshold = 10f;

    public bool useMouse = true;

    /// <summary>
    /// Unscaled seconds after a popup or window opens (see <see cref="Opened"/>) during which a press on its
    /// controls is no click: a player clicking at something else as it opens (firing as the revive offer comes up)
    /// does not answer it.
    /// </summary>
    public float openBeat = 0.3f;

    /// <summary>A popup or window has just been shown: its controls take no click for the <see cref="openBeat"/>.</summary>
    public void Opened(GameObject panel)
    {
        if (panel)
            panel.shownAt = Time.unscaledTime;
    }

    /// <summary>Whether a press on <paramref name="go"/> now could be a click: it has been on for the <see cref="openBeat"/>.</summary>
    public bool TakesClicks(GameObject? go)
    {
        double newest = -1.0;
        for (var t = go?.transform; t != null; t = t.parentRef)
            newest = Math.Max(newest, t.gameObjectRef.shownAt);
        return newest < 0.0 || Time.unscaledTime - newest >= openBeat;
    }

    /// <summary>The object that has the focus (a focused input field); a press elsewhere moves it, or clears it on no selectable object.</summary>
    public GameObject? currentSelectedGameObject => selected is not null && selected ? selected : null;

    private GameObject? selected;

    /// <summary>
    /// Whether a control used this frame's keys (an input field typing, or taking Escape or Enter to close): the
    /// game leaves those keys alone, so Escape in a field does not also go back.
    /// </summary>
    public bool keyboardTaken { get; private set; }

    /// <summary>Marks this frame's keys as used by a control.</summary>
    public void TakeKeyboard() => keyboardTaken = true;

    /// <summary>Moves the focus: the old object is told first, then the new one.</summary>
    public void SetSelectedGameObject(GameObject? go)
    {
        if (go is not null && !go)
            go = null;
        var old = currentSelectedGameObject;
        if (old == go)
            return;
        selected = go;
        if (old is not null)
            Send<IDeselectHandler>(old, null!, static (h, _) => h.OnDeselect());
        // A deselect handler may have moved the focus itself.
        if (go is not null && selected == go)
            Send<ISelectHandler>(go, null!, static (h, _) => h.OnSelect());
    }

    /// <summary>Sets (or moves) an extra pointer; it is read at the start of the next frame.</summary>
    public void SetPointer(int id, Vector2 screenPosition, bool down)
    {
        if (id == 0)
            throw new ArgumentException("pointer 0 is the mouse", nameof(id));
        injected[id] = (screenPosition, down);
    }

    /// <summary>Turns the wheel under an extra pointer; scroll handlers see it at the start of the next frame.</summary>
    public void SetScroll(int id, Vector2 delta)
    {
        if (id == 0)
            throw new ArgumentException("pointer 0 is the mouse", nameof(id));
        injectedScroll[id] = injectedScroll.GetValueOrDefault(id) + delta;
    }

    /// <summary>Takes an extra pointer away (a release first, when it was down).</summary>
    public void RemovePointer(int id)
    {
        if (injected.TryGetValue(id, out var p))
            injected[id] = (p.position, false);
        pendingRemoval.Add(id);
    }

    private readonly HashSet<int> pendingRemoval = new();

    public PointerEventData? GetPointer(int id) => records.TryGetValue(id, out var r) ? r : null;

    /// <summary>The pointers that are down now, by id (the mouse first): the touches of a multi-touch gesture.</summary>
    public void GetPressedPointers(List<PointerEventData> into)
    {
        into.Clear();
        foreach (var r in records.Values)
        {
            if (r.pressed)
                into.Add(r);
        }
        into.Sort(static (a, b) => a.pointerId.CompareTo(b.pointerId));
    }

    /// <summary>Whether any pointer is over a UI graphic that takes pointers.</summary>
    public bool IsPointerOverUI(int id = 0) => GetPointer(id)?.pointerCurrentRaycast is not null;

    /// <summary>Stops a pointer's gesture: an ongoing drag ends, the press is released without a click.</summary>
    public void Cancel(int id)
    {
        if (!records.TryGetValue(id, out var d) || !d.pressed)
            return;
        d.cancelled = true;
        d.eligibleForClick = false;
        Release(d, click: false);
    }

    /// <summary>Delivers a click to the first click handler from <paramref name="go"/> upwards, as if pointer <paramref name="pointerId"/> clicked it.</summary>
    public bool SendClick(GameObject go, int pointerId = 0)
    {
        var target = Handler<IPointerClickHandler>(go);
        if (target is null)
            return false;
        if (!records.TryGetValue(pointerId, out var d))
            records[pointerId] = d = new PointerEventData(pointerId);
        d.pointerPress = target;
        d.pointerCurrentRaycast = go;
        d.clickCount++;
        Send<IPointerClickHandler>(target, d, static (h, e) => h.OnPointerClick(e));
        d.pointerPress = null;
        return true;
    }

    internal void Process()
    {
        keyboardTaken = false;
        ids.Clear();
        if (useMouse)
            ids.Add(0);
        foreach (var k in injected.Keys)
            ids.Add(k);
        for (int i = 0; i < ids.Count; i++)
        {
            int id = ids[i];
            Vector2 pos;
            bool down;
            Vector2 scroll;
            if (id == 0)
            {
                pos = Input.mousePosition;
                down = Input.GetMouseButton(0);
                scroll = Input.mouseScrollDelta;
            }
            else
            {
                (pos, down) = injected[id];
                injectedScroll.Remove(id, out scroll);
            }
            // A captured mouse is the view's, not a pointer: its hidden place drifts with every turn, and a shot
            // there pressed whatever button it had reached (the top bar's map).
            Step(id, pos, down, scroll, id == 0 && Cursor.lockState == CursorLockMode.Locked);
        }
        if (currentSelectedGameObject is { } focus)
        {
            if (!focus.activeInHierarchy)
                SetSelectedGameObject(null);
            else
                Send<IUpdateSelectedHandler>(focus, null!, static (h, _) => h.OnUpdateSelected());
        }
        if (pendingRemoval.Count > 0)
        {
            foreach (var id in pendingRemoval)
            {
                injected.Remove(id);
                if (records.TryGetValue(id, out var d))
                {
                    SetEnter(d, null);
                    records.Remove(id);
                }
            }
            pendingRemoval.Clear();
        }
    }

    private void Step(int id, Vector2 pos, bool down, Vector2 scroll, bool captured = false)
    {
        if (!records.TryGetValue(id, out var d))
        {
            d = new PointerEventData(id) { position = pos };
            records[id] = d;
        }
        d.delta = pos - d.position;
        d.position = pos;
        // A press begun with the pointer free ends as it would have, though the view took the mouse meanwhile.
        var hit = captured && !d.pressed ? null : ui.Raycast(pos)?.gameObject;
        d.pointerCurrentRaycast = hit;
        SetEnter(d, hit);
        d.scrollDelta = scroll;
        if (scroll != Vector2.Zero && hit is not null)
            Execute<IScrollHandler>(hit, d, static (h, e) => h.OnScroll(e));

        if (down && !d.pressed)
        {
            // A cancelled gesture stays over while the pointer is held: no second press, so no click on letting go.
            if (!d.cancelled)
                Press(d, hit);
        }
        else if (down && d.pressed)
            Hold(d);
        else if (!down && d.pressed)
        {
            Hold(d);
            Release(d, click: true);
        }
        if (!down)
            d.cancelled = false;
    }

    private void Press(PointerEventData d, GameObject? hit)
    {
        d.pressed = true;
        d.cancelled = false;
        d.used = false;
        d.dragging = false;
        d.eligibleForClick = true;
        d.useDragThreshold = true;
        d.pressPosition = d.position;
        d.pressTime = 0f;
        d.delta = Vector2.Zero;
        d.rawPointerPress = hit;
        SetSelectedGameObject(Handler<ISelectHandler>(hit));
        var press = Execute<IPointerDownHandler>(hit, d, static (h, e) => h.OnPointerDown(e));
        // Without a press handler the click handler takes the press.
        press ??= Handler<IPointerClickHandler>(hit);
        d.pointerPress = press;
        if (press is not null && !TakesClicks(press))
            d.eligibleForClick = false;
        d.pointerDrag = Handler<IDragHandler>(hit);
        if (d.pointerDrag is not null)
            Send<IInitializePotentialDragHandler>(d.pointerDrag, d, static (h, e) => h.OnInitializePotentialDrag(e));
    }

    private void Hold(PointerEventData d)
    {
        d.pressTime += Time.unscaledDeltaTime;
        if (d.pointerDrag is null || !d.pressed)
            return;
        if (!d.dragging)
        {
            bool past = !d.useDragThreshold || Vector2.DistanceSquared(d.position, d.pressPosition) >= pixelDragThreshold * pixelDragThreshold;
            if (!past)
                return;
            d.dragging = true;
            d.eligibleForClick = false;
            Send<IBeginDragHandler>(d.pointerDrag, d, static (h, e) => h.OnBeginDrag(e));
            if (d.pointerDrag is null || !d.pressed)
                return;
        }
        if (d.delta != Vector2.Zero && d.pointerDrag is not null)
            Send<IDragHandler>(d.pointerDrag, d, static (h, e) => h.OnDrag(e));
    }

    private void Release(PointerEventData d, bool click)
    {
        var press = d.pointerPress;
        var drag = d.pointerDrag;
        bool wasDragging = d.dragging;
        d.pressed = false;
        if (press is not null)
            Send<IPointerUpHandler>(press, d, static (h, e) => h.OnPointerUp(e));
        if (click && d.eligibleForClick && press is not null && Handler<IPointerClickHandler>(d.pointerCurrentRaycast) == press)
        {
            d.clickCount++;
            Send<IPointerClickHandler>(press, d, static (h, e) => h.OnPointerClick(e));
        }
        if (wasDragging && drag is not null)
        {
            // The drop goes to what is under the pointer (a dragged icon should not take hits itself).
            if (click && d.pointerCurrentRaycast is { } under)
                Execute<IDropHandler>(under, d, static (h, e) => h.OnDrop(e));
            Send<IEndDragHandler>(drag, d, static (h, e) => h.OnEndDrag(e));
        }
        d.dragging = false;
        d.pointerPress = null;
        d.rawPointerPress = null;
        d.pointerDrag = null;
        d.eligibleForClick = false;
    }

    private void SetEnter(PointerEventData d, GameObject? hit)
    {
        if (d.pointerEnter == hit)
            return;
        var old = d.pointerEnter;
        d.pointerEnter = hit;
        if (old is not null)
            Execute<IPointerExitHandler>(old, d, static (h, e) => h.OnPointerExit(e));
        if (hit is not null)
            Execute<IPointerEnterHandler>(hit, d, static (h, e) => h.OnPointerEnter(e));
    }

    /// <summary>The first object from <paramref name="go"/> upwards with an enabled handler of <typeparamref name="T"/>.</summary>
    public GameObject? Handler<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        for (var t = go?.transform; t != null; t = t.parentRef)
        {
            if (HasHandler<T>(t.gameObjectRef))
                return t.gameObjectRef;
        }
        return null;
    }

    private bool HasHandler<T>(GameObject go) where T : class
    {
        if (!go.activeInHierarchy)
            return false;
        found.Clear();
        go.GetComponents(found);
        for (int i = 0; i < found.Count; i++)
        {
            if (found[i] is T && (found[i] is not Behaviour b || b.enabled))
                return true;
        }
        return false;
    }

    private GameObject? Execute<T>(GameObject? go, PointerEventData d, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        var target = Handler<T>(go);
        if (target is not null)
            Send(target, d, call);
        return target;
    }

    /// <summary>Calls every enabled handler of <typeparamref name="T"/> on <paramref name="go"/> itself.</summary>
    private void Send<T>(GameObject go, PointerEventData d, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        if (go is null || !go)
            return;
        var list = new List<Component>();
        go.GetComponents(list);
        foreach (var c in list)
        {
            if (c is T h && (c is not Behaviour b || b.isActiveAndEnabled))
            {
                try
                {
                    call(h, d);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
        }
    }
}
