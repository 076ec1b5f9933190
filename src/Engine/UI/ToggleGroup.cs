namespace Nightward.Engine;

/// <summary>
/// Keeps at most one of its toggles on. Toggles join the list, in that order, when they become active with the
/// group set, and leave it when disabled. At start, unless all off is allowed, the first toggle is turned on
/// when none is.
/// </summary>
public class ToggleGroup : Behaviour
{
    public bool allowSwitchOff;

    [NonSerialized] protected List<Toggle> m_Toggles = new();

    protected override void Start() => EnsureValidState();

    internal void RegisterToggle(Toggle toggle)
    {
        if (!m_Toggles.Contains(toggle))
            m_Toggles.Add(toggle);
    }

    internal void UnregisterToggle(Toggle toggle) => m_Toggles.Remove(toggle);

    /// <summary>Turns every other toggle of the list off, with their notices or silently.</summary>
    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        if (toggle is null || !m_Toggles.Contains(toggle))
            return;
        // A snapshot: a notice may change the list.
        foreach (var t in m_Toggles.ToArray())
        {
            if (t == toggle)
                continue;
            if (sendCallback)
                t.isOn = false;
            else
                t.SetIsOnWithoutNotify(false);
        }
    }

    public bool AnyTogglesOn()
    {
        foreach (var t in m_Toggles)
        {
            if (t && t.isOn)
                return true;
        }
        return false;
    }

    public IEnumerable<Toggle> ActiveToggles() => m_Toggles.Where(t => t && t.isOn);

    public Toggle? GetFirstActiveToggle() => m_Toggles.FirstOrDefault(t => t && t.isOn);

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool old = allowSwitchOff;
        allowSwitchOff = true;
        foreach (var t in m_Toggles.ToArray())
        {
            if (sendCallback)
                t.isOn = false;
            else
                t.SetIsOnWithoutNotify(false);
        }
        allowSwitchOff = old;
    }

    /// <summary>The first toggle on when none is and all off is not allowed; one on at most.</summary>
    protected void EnsureValidState()
    {
        if (!allowSwitchOff && !AnyTogglesOn() && m_Toggles.Count != 0)
        {
            m_Toggles[0].isOn = true;
            NotifyToggleOn(m_Toggles[0]);
        }
        var first = GetFirstActiveToggle();
        if (first is null)
            return;
        foreach (var t in m_Toggles.ToArray())
        {
            if (t != first && t.isOn)
                t.isOn = false;
        }
    }
}
