using System.Numerics;
using Nightward.Engine;
using Nightward.Game.Players;

namespace Nightward.Game.Tutorial;

/// <summary>
/// The full-screen click mask of the teachings: a darkening with a hole over the highlighted control
/// (<see cref="TeachHole"/>). A press through the hole reaches the control, and the teaching then performs the
/// control's click itself, once, in its own order: the press is let go without a click of its own. Elsewhere the
/// darkening takes the pointer. On the desktop the highlighted control's key counts as a click on it.
/// </summary>
public class TeachMaskUI : Behaviour, IPointerClickHandler
{
    [NonSerialized] public Action<Vector2>? onPointDown;
    [NonSerialized] public Action? clickRt;
    [NonSerialized] public RectTransform? rect;
    [NonSerialized] public KeyCode key = KeyCode.None;
    private RectTransform? m_RT;

    public RectTransform? MRT => m_RT ??= GetComponent<RectTransform>();

    // Made once: the controls ask it for the step's key while the mask is up.
    private Func<KeyCode>? waitingKey;

    private KeyCode WaitingKey() => this && isActiveAndEnabled && clickRt != null ? key : KeyCode.None;

    protected override void OnEnable() => PlayerControls.Reserve(waitingKey ??= WaitingKey);

    protected override void OnDisable()
    {
        if (waitingKey != null)
            PlayerControls.Unreserve(waitingKey);
    }

    public void OpenMask() => gameObject.SetActive(true);

    public void CloseMask() => gameObject.SetActive(false);

    /// <summary>Adds the action; the rectangle limits where a click counts (none: anywhere), the key stands for a click in it.</summary>
    public void AddClickAction(Action action, RectTransform? target, KeyCode targetKey = KeyCode.None)
    {
        clickRt += action;
        rect = target;
        key = targetKey;
    }

    public void ClearAction()
    {
        onPointDown = null;
        clickRt = null;
        rect = null;
        key = KeyCode.None;
    }

    public bool InRect(Vector2 screenPos) => rect == null || RectTransformUtility.RectangleContainsScreenPoint(rect, screenPos);

    private bool InHole(Vector2 screenPos) =>
        GetComponentInChildren<TeachHole>() is { Open: true, target: { } t } && RectTransformUtility.RectangleContainsScreenPoint(t, screenPos);

    public void OnPointerClick(PointerEventData data) => Clicked(data.position);

    /// <summary>
    /// A click that reached the mask. A step bound to a control takes the press on that control instead (in
    /// <see cref="Update"/>): a window over the mask, such as the common popup, would keep the click from the mask.
    /// </summary>
    public void Clicked(Vector2 position)
    {
        onPointDown?.Invoke(position);
        if (rect == null)
            clickRt?.Invoke();
    }

    protected override void Update()
    {
        if (clickRt == null)
            return;
        // A step bound to a control takes the press in its rectangle; one that takes a click anywhere also takes it
        // in the hole, where the darkening does not see it.
        if (Input.GetMouseButtonDown(0) && (rect != null ? InRect(Input.mousePosition) : InHole(Input.mousePosition)))
        {
            UISystem.Current?.Events.Cancel(0);
            clickRt?.Invoke();
            return;
        }
        // A step that accepts a click anywhere also takes the confirming keys.
        KeyCode answer = key != KeyCode.None ? (Input.GetKeyDown(key) ? key : KeyCode.None)
            : rect != null ? KeyCode.None
            : Input.GetKeyDown(KeyCode.Space) ? KeyCode.Space : Input.GetKeyDown(KeyCode.Return) ? KeyCode.Return : KeyCode.None;
        if (answer != KeyCode.None)
        {
            // The press is the step's: the battle goes on in this frame, and its controls must not read it too.
            PlayerControls.Take(answer);
            clickRt?.Invoke();
        }
    }

    /// <summary>The key of a player control, for a step that highlights that control.</summary>
    public static KeyCode KeyOf(PlayerControl control) => PlayerControls.Binding(control).Key;
}
