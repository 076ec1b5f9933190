using System.Numerics;

namespace Nightward.Engine;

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

/// <summary>Sprites a button shows per state with the SpriteSwap transition (none: the image's own sprite).</summary>
public sealed class SpriteState
{
    public Sprite? highlightedSprite;
    public Sprite? pressedSprite;
    public Sprite? disabledSprite;
}

/// <summary>
/// A clickable control: a click (press and release on it) while active and interactable, under no group that
/// takes interaction away, raises <see cref="onClick"/>. Its look follows its state: Normal, Highlighted (the
/// pointer over it), Pressed (between press and release), Disabled (not interactable). ColorTint multiplies the
/// state's colour into the target graphic's own (<see cref="Graphic.stateTint"/>); SpriteSwap shows the state's
/// sprite over the target image's own; None and Animation leave the look alone.
/// </summary>
public class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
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

    [SerializeField] private bool m_Interactable = true;

    public Transition transition = Transition.ColorTint;

    /// <summary>The graphic the look changes; the object's own graphic when unset.</summary>
    public Graphic? targetGraphic;

    public Color normalColor = Color.white;

    public Color highlightedColor = new(0.96f, 0.96f, 0.96f, 1f);

    public Color pressedColor = new(0.78f, 0.78f, 0.78f, 1f);

    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    public SpriteState spriteState = new();

    [NonSerialized] public ButtonClickedEvent onClick = new();

    [NonSerialized] private bool pointerDown;
    [NonSerialized] private bool pointerInside;

    public SelectionState currentSelectionState { get; private set; }

    /// <summary>Whether it takes clicks; setting it shows the look at once.</summary>
    public bool interactable
    {
        get => m_Interactable;
        set
        {
            if (m_Interactable == value)
                return;
            m_Interactable = value;
            Evaluate(false);
        }
    }

    /// <summary>Active, interactable and its pointer down.</summary>
    public bool IsPressed() => isActiveAndEnabled && IsInteractable() && pointerDown;

    /// <summary>Interactable itself and under no canvas group that takes interaction away.</summary>
    public bool IsInteractable() => m_Interactable && CanvasGroup.IsInteractable(gameObject);

    protected override void Awake()
    {
        if (targetGraphic == null)
            targetGraphic = GetComponent<Graphic>();
    }

    protected override void OnEnable() => Evaluate(true);

    protected override void OnDisable()
    {
        pointerDown = false;
        pointerInside = false;
        DoStateTransition(SelectionState.Normal, true);
    }

    protected override void LateUpdate()
    {
        // A canvas group above may have changed.
        if ((currentSelectionState == SelectionState.Disabled) == IsInteractable())
            Evaluate(false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        pointerInside = true;
        Evaluate(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        pointerInside = false;
        Evaluate(false);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        pointerDown = true;
        Evaluate(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        pointerDown = false;
        Evaluate(false);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (isActiveAndEnabled && IsInteractable())
            onClick.Invoke();
    }

    private void Evaluate(bool instant)
    {
        var state = !IsInteractable() ? SelectionState.Disabled
            : pointerDown ? SelectionState.Pressed
            : pointerInside ? SelectionState.Highlighted
            : SelectionState.Normal;
        DoStateTransition(state, instant);
    }

    /// <summary>Shows the look of <paramref name="state"/>.</summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        currentSelectionState = state;
        if (targetGraphic == null)
            return;
        switch (transition)
        {
            case Transition.ColorTint:
                targetGraphic.stateTint = state switch
                {
                    // Only a mouse hovers: the hover dims the normal tint rather than replacing it, so a button
                    // whose colour is its normal tint (over a white image) keeps it under the pointer.
                    SelectionState.Highlighted => normalColor * highlightedColor,
                    SelectionState.Pressed => pressedColor,
                    SelectionState.Disabled => disabledColor,
                    _ => normalColor,
                };
                break;
            case Transition.SpriteSwap when targetGraphic is Image image:
                image.overrideSprite = state switch
                {
                    SelectionState.Highlighted => spriteState.highlightedSprite,
                    SelectionState.Pressed => spriteState.pressedSprite,
                    SelectionState.Disabled => spriteState.disabledSprite,
                    _ => null,
                };
                break;
        }
    }
}
