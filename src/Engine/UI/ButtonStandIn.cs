using System.Numerics;

namespace Nightward.Engine;

// Stand-in: the UI toolkit's own button replaces this (the least the game's buttons and popup need).

/// <summary>Listeners of a click, called in the order they were added.</summary>
public sealed class ButtonClickedEvent
{
    private readonly List<Action> listeners = new();

    public int listenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        if (listener != null)
            listeners.Add(listener);
    }

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Calls every listener; one that throws is logged and the others still run.</summary>
    public void Invoke()
    {
        if (listeners.Count == 0)
            return;
        foreach (Action listener in listeners.ToArray())
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}

/// <summary>
/// A clickable control: a click (press and release on it) while active and interactable raises
/// <see cref="onClick"/>; it is pressed between the press and the release; its look follows its state.
/// </summary>
public class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public enum Transition
    {
        None,
        ColorTint,
        SpriteSwap,
        Animation,
    }

    public enum SelectionState
    {
        Normal,
        Highlighted,
        Pressed,
        Selected,
        Disabled,
    }

    public bool interactable = true;

    public Transition transition = Transition.ColorTint;

    /// <summary>The graphic tinted by the look; the object's own graphic when unset.</summary>
    public Graphic? targetGraphic;

    public Color normalColor = Color.white;

    public Color pressedColor = new(0.78f, 0.78f, 0.78f, 1f);

    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    [NonSerialized] public ButtonClickedEvent onClick = new();

    [NonSerialized] private bool pointerDown;

    public SelectionState currentSelectionState { get; private set; }

    /// <summary>Active, interactable and its pointer down.</summary>
    public bool IsPressed() => isActiveAndEnabled && interactable && pointerDown;

    public bool IsInteractable() => interactable;

    protected override void Awake()
    {
        if (targetGraphic == null)
            targetGraphic = GetComponent<Graphic>();
    }

    protected override void OnEnable() => DoStateTransition(interactable ? SelectionState.Normal : SelectionState.Disabled, false);

    protected override void OnDisable()
    {
        pointerDown = false;
        DoStateTransition(SelectionState.Normal, true);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        pointerDown = true;
        if (interactable)
            DoStateTransition(SelectionState.Pressed, false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        pointerDown = false;
        DoStateTransition(interactable ? SelectionState.Normal : SelectionState.Disabled, false);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (isActiveAndEnabled && interactable)
            onClick.Invoke();
    }

    /// <summary>Shows the look of <paramref name="state"/> (tints the target graphic).</summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        currentSelectionState = state;
        if (transition != Transition.ColorTint || targetGraphic == null)
            return;
        targetGraphic.color = state switch
        {
            SelectionState.Pressed => pressedColor,
            SelectionState.Disabled => disabledColor,
            _ => normalColor,
        };
    }
}
