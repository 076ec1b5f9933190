/*
 * Keeps a number within two limits and ties it to pointer input, listeners and the anchors of two
 * optional rectangles. Changes to the value pass through the private Set, which clamps, stores,
 * redraws and then, if asked, notifies. Pointer presses and drags become a fraction along the
 * slider's rectangle, and normalizedValue maps that fraction onto the range. Changing a limit or
 * the rounding mode clamps again without notifying listeners.
 */
using System.Numerics;

namespace Nightward.Engine;

/// <summary>Listeners of a slider's value, called in the order they were added.</summary>
public sealed class SliderEvent
{
    private readonly List<Action<float>> listeners = new();

    public int listenerCount => listeners.Count;

    /// <summary>
    /// Null is ignored. A listener added twice is called twice, and RemoveListener takes away one
    /// entry at a time.
    /// </summary>
    public void AddListener(Action<float> listener)
    {
        if (listener != null)
            listeners.Add(listener);
    }

    public void RemoveListener(Action<float> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Calls every listener; one that throws is logged and the others still run.</summary>
    public void Invoke(float value)
    {
        if (listeners.Count == 0)
            return;
        // The copy lets a listener add or remove listeners while running; such changes count from
        // the next Invoke.
        foreach (var listener in listeners.ToArray())
        {
            try
            {
                listener(value);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}

/// <summary>
/// A value between a minimum and a maximum, set in code or by pressing and dragging along the slider's own
/// rectangle. <see cref="onValueChanged"/> is raised only when the value actually changes. The fill rectangle
/// stretches from the start to the value and the handle sits at the value.
/// </summary>
public class Slider : Behaviour, IPointerDownHandler, IInitializePotentialDragHandler, IDragHandler
{
    public enum Direction
    {
        LeftToRight,
        RightToLeft,
        BottomToTop,
        TopToBottom,
    }

    public bool interactable = true;

    public RectTransform? fillRect;

    public RectTransform? handleRect;

    public Direction direction = Direction.LeftToRight;

    [SerializeField] private float m_MinValue;

    [SerializeField] private float m_MaxValue = 1f;

    [SerializeField] private bool m_WholeNumbers;

    [SerializeField] private float m_Value;

    [NonSerialized] public SliderEvent onValueChanged = new();

    public float minValue
    {
        get => m_MinValue;
        set
        {
            m_MinValue = value;
            Set(m_Value, false);
            // Set returns early when the value stays the same, yet its fraction may have moved: 5
            // in 0 to 10 is 0.5, but with a maximum of 20 it is 0.25.
            UpdateVisuals();
        }
    }

    public float maxValue
    {
        get => m_MaxValue;
        set
        {
            m_MaxValue = value;
            Set(m_Value, false);
            UpdateVisuals();
        }
    }

    public bool wholeNumbers
    {
        get => m_WholeNumbers;
        set
        {
            m_WholeNumbers = value;
            Set(m_Value, false);
            UpdateVisuals();
        }
    }

    public float value
    {
        get => m_WholeNumbers ? MathF.Round(m_Value) : m_Value;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction from the minimum (0) to the maximum (1).</summary>
    public float normalizedValue
    {
        // Equal limits leave no range to divide by, so the fraction is 0.
        get => m_MaxValue == m_MinValue ? 0f : Mathf.InverseLerp(m_MinValue, m_MaxValue, value);
        // The parameter hides the property, hence "this". Going through the property means
        // listeners hear of the change.
        set => this.value = Mathf.Lerp(m_MinValue, m_MaxValue, value);
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    protected override void Awake()
    {
        // Brings the serialized value within its limits, without a callback. The redraw after it
        // is still needed when the value was already valid.
        Set(m_Value, false);
        UpdateVisuals();
    }

    private float ClampValue(float input)
    {
        // NaN would pass through the clamp, and since it never equals itself, each later Set would
        // count as a change.
        if (float.IsNaN(input))
            input = m_MinValue;
        // Math.Clamp throws when its lower limit exceeds the upper, so swapped limits are put in
        // order first.
        float lo = MathF.Min(m_MinValue, m_MaxValue), hi = MathF.Max(m_MinValue, m_MaxValue);
        float v = Math.Clamp(input, lo, hi);
        return m_WholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float input, bool sendCallback)
    {
        float v = ClampValue(input);
        if (m_Value == v)
            return;
        // Stored and drawn before the callback, so a listener reads the new value, and setting
        // that same value again from inside it ends at the check above.
        m_Value = v;
        UpdateVisuals();
        if (sendCallback)
            onValueChanged.Invoke(v);
    }

    private bool Reversed => direction is Direction.RightToLeft or Direction.TopToBottom;

    private int Axis => direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;

    /// <summary>
    /// Moves anchors only, on the sliding axis; the other axis spans 0 to 1. At fraction 0.25 with
    /// RightToLeft, the fill runs from 0.75 to 1 and both handle anchors sit at 0.75.
    /// </summary>
    private void UpdateVisuals()
    {
        float n = normalizedValue;
        if (fillRect is not null && fillRect)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            if (Reversed)
                Set(ref min, Axis, 1f - n);
            else
                Set(ref max, Axis, n);
            fillRect.anchorMin = min;
            fillRect.anchorMax = max;
        }
        if (handleRect is not null && handleRect)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            float at = Reversed ? 1f - n : n;
            Set(ref min, Axis, at);
            Set(ref max, Axis, at);
            handleRect.anchorMin = min;
            handleRect.anchorMax = max;
        }
    }

    private static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0)
            v.X = value;
        else
            v.Y = value;
    }

    public void OnPointerDown(PointerEventData eventData) => UpdateDrag(eventData);

    /// <summary>
    /// Without the threshold, dragging follows small pointer movements at once.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnDrag(PointerEventData eventData) => UpdateDrag(eventData);

    private void UpdateDrag(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || !interactable || !CanvasGroup.IsInteractable(gameObject))
            return;
        var rt = gameObject.GetComponent<RectTransform>();
        var ui = UISystem.Current;
        if (rt is null || ui is null || !Matrix4x4.Invert(transform.localToWorldMatrix, out var inv))
            return;
        var world = ui.ScreenToWorld(eventData.position);
        var local = Vector3.Transform(new Vector3(world, 0), inv);
        var r = rt.rect;
        float size = Axis == 0 ? r.width : r.height;
        // An empty rectangle has no length to divide by.
        if (size <= 0f)
            return;
        // With xMin -100 and width 200, a local X of 50 gives 0.75, or 0.25 once reversed.
        float t = Axis == 0 ? (local.X - r.xMin) / r.width : (local.Y - r.yMin) / r.height;
        // A pointer dragged beyond either end holds the slider at that end.
        t = Math.Clamp(t, 0f, 1f);
        normalizedValue = Reversed ? 1f - t : t;
    }
}
