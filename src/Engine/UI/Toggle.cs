namespace Nightward.Engine;

/// <summary>Listeners of a toggle's value, called in the order they were added.</summary>
public sealed class ToggleEvent
{
    private readonly List<Action<bool>> listeners = new();

    public int listenerCount => listeners.Count;

    public void AddListener(Action<bool> listener)
    {
        if (listener != null)
            listeners.Add(listener);
    }

    public void RemoveListener(Action<bool> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Calls every listener; one that throws is logged and the others still run.</summary>
    public void Invoke(bool value)
    {
        if (listeners.Count == 0)
            return;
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
/// An on/off control: a click while active and interactable flips it. In a group the group keeps at most one
/// toggle on, and keeps its last one on unless the group allows all off. Every set that is not "without notify"
/// raises <see cref="onValueChanged"/> with the resulting state, also when a group kept the state as it was.
/// </summary>
public class Toggle : Behaviour, IPointerClickHandler
{
    public bool interactable = true;

    public Button.Transition transition = Button.Transition.ColorTint;

    /// <summary>The mark shown while on (enabled while on, disabled while off).</summary>
    public Graphic? graphic;

    [SerializeField] private bool m_IsOn;

    [SerializeField] private ToggleGroup? m_Group;

    [NonSerialized] public ToggleEvent onValueChanged = new();

    public bool isOn
    {
        get => m_IsOn;
        set => Set(value, true);
    }

    public ToggleGroup? group
    {
        get => m_Group;
        set => SetToggleGroup(value, true);
    }

    public bool IsInteractable() => interactable;

    /// <summary>Active in the hierarchy and enabled.</summary>
    public bool IsActive() => isActiveAndEnabled;

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    protected override void Awake() => ShowGraphic();

    protected override void OnEnable() => SetToggleGroup(m_Group, false);

    protected override void OnDisable() => SetToggleGroup(null, false);

    protected override void Start()
    {
    }

    private void SetToggleGroup(ToggleGroup? newGroup, bool setMemberValue)
    {
        if (m_Group is not null && m_Group)
            m_Group.UnregisterToggle(this);
        if (setMemberValue)
            m_Group = newGroup;
        if (newGroup is not null && newGroup && IsActive())
        {
            newGroup.RegisterToggle(this);
            if (m_IsOn)
                newGroup.NotifyToggleOn(this);
        }
    }

    private void Set(bool value, bool sendCallback)
    {
        if (m_IsOn == value)
            return;
        m_IsOn = value;
        if (m_Group is not null && m_Group && m_Group.isActiveAndEnabled && IsActive())
        {
            if (m_IsOn || (!m_Group.AnyTogglesOn() && !m_Group.allowSwitchOff))
            {
                m_IsOn = true;
                m_Group.NotifyToggleOn(this, sendCallback);
            }
        }
        ShowGraphic();
        if (sendCallback)
            onValueChanged.Invoke(m_IsOn);
    }

    private void ShowGraphic()
    {
        if (graphic is not null && graphic)
            graphic.enabled = m_IsOn;
    }

    /// <summary>Flips the state when active and interactable.</summary>
    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActive() || !IsInteractable())
            return;
        isOn = !isOn;
    }
}
