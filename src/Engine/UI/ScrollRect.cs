using System.Numerics;

namespace Nightward.Engine;

/// <summary>
/// A view onto a larger <see cref="content"/> rectangle (a child of the <see cref="viewport"/>, the scroll view's own
/// rectangle when unset) that a drag or the mouse wheel moves, horizontally and/or vertically. Elastic: dragged past
/// an edge the content follows less and less and springs back once let go; Clamped: it stops at the edges;
/// Unrestricted: it goes anywhere. After a drag the content glides on (<see cref="inertia"/>). The viewport should
/// carry a <see cref="RectMask2D"/> to clip what lies outside. Positions run on unscaled time, so a paused game
/// still scrolls. Subclasses may take over the drag steps (a joystick knob held within a radius).
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType
    {
        Unrestricted,
        Elastic,
        Clamped,
    }

    public RectTransform? content;

    public RectTransform? viewport;

    public bool horizontal = true;

    public bool vertical = true;

    public MovementType movementType = MovementType.Elastic;

    /// <summary>Seconds the content takes to spring back inside the edges (roughly).</summary>
    public float elasticity = 0.1f;

    public bool inertia = true;

    /// <summary>Share of the glide speed left after one second.</summary>
    public float decelerationRate = 0.135f;

    /// <summary>Canvas units the content moves per notch of the mouse wheel.</summary>
    public float scrollSensitivity = 60f;

    /// <summary>Raised with <see cref="normalizedPosition"/> whenever the content moved.</summary>
    [NonSerialized] public UIEvent<Vector2> onValueChanged = new();

    [NonSerialized] private Vector2 velocityValue;
    [NonSerialized] private bool draggingNow;
    [NonSerialized] private Vector2 pointerStart;
    [NonSerialized] private Vector2 contentStart;
    [NonSerialized] private Vector2 previousPosition;
    [NonSerialized] private bool hasPrevious;
    [NonSerialized] private Rect viewBounds;
    [NonSerialized] private Rect contentBounds;

    /// <summary>Canvas units per second the content glides at.</summary>
    public Vector2 velocity
    {
        get => velocityValue;
        set => velocityValue = value;
    }

    public bool isDragging => draggingNow;

    private RectTransform ViewRect => viewport is not null && viewport ? viewport : gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>0 when the content's left edge is at the view's left, 1 when its right edge is at the view's right.</summary>
    public float horizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    /// <summary>0 when the content's bottom is at the view's bottom, 1 when its top is at the view's top.</summary>
    public float verticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    /// <summary>Stops the glide and any spring-back in progress where it is.</summary>
    public void StopMovement() => velocityValue = Vector2.Zero;

    protected override void OnDisable()
    {
        draggingNow = false;
        velocityValue = Vector2.Zero;
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => velocityValue = Vector2.Zero;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        // From the press: the content keeps to the pointer over the drag threshold too.
        if (!isActiveAndEnabled || content is null || !content || !LocalPoint(eventData.pressPosition, out pointerStart))
            return;
        contentStart = content.anchoredPosition;
        draggingNow = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!draggingNow || !isActiveAndEnabled || content is null || !content || !LocalPoint(eventData.position, out var local))
            return;
        UpdateBounds();
        var position = contentStart + (local - pointerStart);
        var offset = CalculateOffset(position - content.anchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            if (offset.X != 0f)
                position.X -= RubberDelta(offset.X, viewBounds.width);
            if (offset.Y != 0f)
                position.Y -= RubberDelta(offset.Y, viewBounds.height);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData) => draggingNow = false;

    /// <summary>
    /// The wheel moves the content by whole steps, away from the user showing what is above. It never carries the
    /// content past an edge (except Unrestricted): a wheel has no release for the spring-back to follow.
    /// </summary>
    public virtual void OnScroll(PointerEventData data)
    {
        if (!isActiveAndEnabled || content is null || !content)
            return;
        UpdateBounds();
        var delta = data.scrollDelta;
        delta.Y = -delta.Y;
        if (vertical && !horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y))
                delta.Y = delta.X;
            delta.X = 0f;
        }
        else if (horizontal && !vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X))
                delta.X = -delta.Y;
            delta.Y = 0f;
        }
        var position = content.anchoredPosition + delta * scrollSensitivity;
        if (movementType != MovementType.Unrestricted)
            position += CalculateOffset(position - content.anchoredPosition);
        velocityValue = Vector2.Zero;
        SetContentAnchoredPosition(position);
    }

    protected override void LateUpdate()
    {
        if (content is null || !content)
            return;
        UpdateBounds();
        float dt = Time.unscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (!draggingNow && dt > 0f && (offset != Vector2.Zero || velocityValue != Vector2.Zero))
        {
            var position = content.anchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float v = Get(velocityValue, axis);
                float p = Get(position, axis);
                float off = Get(offset, axis);
                if (movementType == MovementType.Elastic && off != 0f)
                {
                    p = Mathf.SmoothDamp(p, p + off, ref v, MathF.Max(elasticity, 1e-4f), float.PositiveInfinity, dt);
                    if (MathF.Abs(v) < 1f)
                        v = 0f;
                    // Close enough: land on the edge rather than creep at it.
                    if (MathF.Abs(p - (Get(position, axis) + off)) < 0.01f)
                        p = Get(position, axis) + off;
                }
                else if (inertia)
                {
                    v *= MathF.Pow(Math.Clamp(decelerationRate, 0f, 1f), dt);
                    if (MathF.Abs(v) < 1f)
                        v = 0f;
                    p += v * dt;
                }
                else
                {
                    v = 0f;
                }
                Set(ref velocityValue, axis, v);
                Set(ref position, axis, p);
            }
            if (movementType == MovementType.Clamped)
                position += CalculateOffset(position - content.anchoredPosition);
            SetContentAnchoredPosition(position);
        }

        var now = content.anchoredPosition;
        if (draggingNow && inertia && dt > 0f && hasPrevious)
            velocityValue = Vector2.Lerp(velocityValue, (now - previousPosition) / dt, MathF.Min(1f, dt * 10f));
        if (hasPrevious && now != previousPosition)
        {
            UpdateBounds();
            onValueChanged.Invoke(normalizedPosition);
        }
        previousPosition = now;
        hasPrevious = true;
    }

    /// <summary>Moves the content along the axes that scroll (the others keep their place).</summary>
    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (content is null)
            return;
        var now = content.anchoredPosition;
        if (!horizontal)
            position.X = now.X;
        if (!vertical)
            position.Y = now.Y;
        if (position != now)
            content.anchoredPosition = position;
    }

    /// <summary>How far the content (moved by <paramref name="delta"/>) has to move back to cover the view.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movementType == MovementType.Unrestricted)
            return offset;
        for (int axis = 0; axis < 2; axis++)
        {
            if (axis == 0 ? !horizontal : !vertical)
                continue;
            float min = Get(contentBounds.min, axis) + Get(delta, axis);
            float max = Get(contentBounds.max, axis) + Get(delta, axis);
            float viewMin = Get(viewBounds.min, axis), viewMax = Get(viewBounds.max, axis);
            if (min > viewMin + 1e-3f)
                Set(ref offset, axis, viewMin - min);
            else if (max < viewMax - 1e-3f)
                Set(ref offset, axis, viewMax - max);
        }
        return offset;
    }

    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    /// <summary>The view's and the content's rectangles in the view's own space; content smaller than the view counts as the view's size about its pivot.</summary>
    private void UpdateBounds()
    {
        var view = ViewRect;
        viewBounds = view.rect;
        if (content is null || !content || !Matrix4x4.Invert(view.transform.localToWorldMatrix, out var toView))
        {
            contentBounds = viewBounds;
            return;
        }
        var m = content.transform.localToWorldMatrix * toView;
        var r = content.rect;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        Span<Vector2> corners = stackalloc Vector2[] { new(r.xMin, r.yMin), new(r.xMin, r.yMax), new(r.xMax, r.yMax), new(r.xMax, r.yMin) };
        foreach (var c in corners)
        {
            var p = Vector3.Transform(new Vector3(c, 0f), m);
            x0 = MathF.Min(x0, p.X);
            y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X);
            y1 = MathF.Max(y1, p.Y);
        }
        var min = new Vector2(x0, y0);
        var max = new Vector2(x1, y1);
        var excess = viewBounds.size - (max - min);
        var pivot = content.pivot;
        if (excess.X > 0f)
        {
            min.X -= excess.X * pivot.X;
            max.X += excess.X * (1f - pivot.X);
        }
        if (excess.Y > 0f)
        {
            min.Y -= excess.Y * pivot.Y;
            max.Y += excess.Y * (1f - pivot.Y);
        }
        contentBounds = Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    private float GetNormalized(int axis)
    {
        UpdateBounds();
        float contentSize = Get(contentBounds.size, axis), viewSize = Get(viewBounds.size, axis);
        float contentMin = Get(contentBounds.min, axis), viewMin = Get(viewBounds.min, axis);
        if (contentSize <= viewSize + 1e-3f)
            return viewMin > contentMin + 1e-3f ? 1f : 0f;
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalized(float value, int axis)
    {
        if (content is null || !content || float.IsNaN(value))
            return;
        UpdateBounds();
        float hidden = Get(contentBounds.size, axis) - Get(viewBounds.size, axis);
        float wantMin = Get(viewBounds.min, axis) - value * hidden;
        var position = content.anchoredPosition;
        float moved = Get(position, axis) + wantMin - Get(contentBounds.min, axis);
        if (MathF.Abs(moved - Get(position, axis)) > 1e-3f)
        {
            Set(ref position, axis, moved);
            content.anchoredPosition = position;
            Set(ref velocityValue, axis, 0f);
        }
    }

    /// <summary>A window point (top-left origin) in the view's own space.</summary>
    private bool LocalPoint(Vector2 screen, out Vector2 local)
    {
        local = default;
        var ui = UISystem.Current;
        if (ui is null || !Matrix4x4.Invert(ViewRect.transform.localToWorldMatrix, out var inv))
            return false;
        var p = Vector3.Transform(new Vector3(ui.ScreenToWorld(screen), 0f), inv);
        local = new Vector2(p.X, p.Y);
        return true;
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0)
            v.X = value;
        else
            v.Y = value;
    }
}
