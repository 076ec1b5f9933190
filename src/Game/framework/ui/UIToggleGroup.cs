using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;

namespace Nightward.Framework.UI;

/// <summary>
/// The framework's toggle group: the toolkit group plus the current toggle (the one whose change was reported
/// last), change handlers, switching by index, sorting, pooling and creation of toggles from an asset.
/// </summary>
public class UIToggleGroup : ToggleGroup, IPoolObject
{
    [NonSerialized] private UIToggle? _currToggle;

    /// <summary>Choose the first toggle at start, and count it as current until a change is reported.</summary>
    public bool startSetDefault = true;

    [NonSerialized] public List<Action<UIToggle, bool>> onToggleChange = new();

    public ObjectPool? pool { get; set; }

    /// <summary>The toolkit group's list, in registration order.</summary>
    public List<Toggle> toggles => m_Toggles;

    public UIToggle? currentToggle
    {
        get
        {
            if (!_currToggle && startSetDefault && m_Toggles.Count > 0)
                _currToggle = m_Toggles[0] as UIToggle;
            return _currToggle ? _currToggle : null;
        }
    }

    /// <summary>The current toggle's position; -1 while there is none.</summary>
    public int currentIndex => currentToggle is { } t ? t.index : -1;

    protected override void Start()
    {
        if (startSetDefault)
            base.Start();
    }

    public int GetToggleIndex(Toggle toggle)
    {
        for (int i = 0; i < m_Toggles.Count; i++)
        {
            if (m_Toggles[i] == toggle)
                return i;
        }
        return -1;
    }

    /// <summary>Records the toggle as current (also when it turned off) and tells the handlers.</summary>
    public virtual void OnToggleChanged(UIToggle toggle, bool state)
    {
        _currToggle = toggle;
        foreach (var handler in onToggleChange.ToArray())
            handler(toggle, state);
    }

    public void AddListener(Action<UIToggle, bool> action)
    {
        if (action != null)
            onToggleChange.Add(action);
    }

    public void AddListener<T1>(Action<UIToggle, bool, T1> action, T1 a1)
    {
        if (action != null)
            onToggleChange.Add((t, s) => action(t, s, a1));
    }

    public void AddListener<T1, T2>(Action<UIToggle, bool, T1, T2> action, T1 a1, T2 a2)
    {
        if (action != null)
            onToggleChange.Add((t, s) => action(t, s, a1, a2));
    }

    /// <summary>Turns <paramref name="toggle"/> on and every other toggle of the list off (with their notices when <paramref name="sendCallback"/>).</summary>
    public void NotifyToggleOn(UIToggle toggle, bool sendCallback = true, UIButtonFlag flag = UIButtonFlag.None)
    {
        if (!toggle)
            return;
        toggle.isOn = true;
        UIButtonFlag old = toggle.config.flag;
        toggle.config.flag = flag;
        try
        {
            base.NotifyToggleOn(toggle, sendCallback);
        }
        finally
        {
            toggle.config.flag = old;
        }
    }

    /// <summary>Shows the on objects of the toggle at <paramref name="index"/> and the off objects of the others at once, then switches to it.</summary>
    public void NotifyToggleOn(int index, bool sendCallback = true, UIButtonFlag flag = UIButtonFlag.None)
    {
        if (index < 0 || index >= m_Toggles.Count)
            return;
        for (int i = 0; i < m_Toggles.Count; i++)
        {
            if (m_Toggles[i] is not UIToggle t || !t)
                continue;
            bool on = i == index;
            if (t.onGo)
                t.onGo.SetActive(on);
            if (t.offGo)
                t.offGo.SetActive(!on);
        }
        if (m_Toggles[index] is UIToggle target)
            NotifyToggleOn(target, sendCallback, flag);
        else
        {
            m_Toggles[index].isOn = true;
            base.NotifyToggleOn(m_Toggles[index], sendCallback);
        }
    }

    /// <summary>Sorts the list (a toggle that is not a <typeparamref name="T"/> compares as null); with <paramref name="sortTransform"/> the sibling order follows.</summary>
    public void SortToggles<T>(Comparison<T?>? comparison, bool sortTransform) where T : UIToggle
    {
        if (comparison == null)
            return;
        m_Toggles.Sort((a, b) => comparison(a as T, b as T));
        if (!sortTransform)
            return;
        for (int i = 0; i < m_Toggles.Count; i++)
        {
            if (m_Toggles[i])
                m_Toggles[i].transform.SetSiblingIndex(i);
        }
    }

    /// <summary>
    /// Makes <paramref name="count"/> toggles from the asset at <paramref name="path"/> under <paramref name="parent"/>,
    /// joins them to this group and hands them over once all have arrived; with <paramref name="byOrder"/> one at a
    /// time, so the list is in request order.
    /// </summary>
    public async AsyncTask CreatToggle<T>(string path, Transform? parent, int count, Action<List<T?>>? callback, bool byOrder = false) where T : UIToggle
    {
        var list = new List<T?>();
        var voter = new Voter(count, () => callback?.Invoke(list));
        for (int i = 0; i < count; i++)
        {
            bool done = false;
            AssetLoad.LoadSceneObject<T>(path, parent, (toggle, _) =>
            {
                if (toggle)
                    toggle.group = this;
                done = true;
                list.Add(toggle);
                voter.Add();
            });
            if (byOrder && !done)
                await Async.WaitUntil(() => done, this);
        }
    }

    /// <summary>Back to its pool; its toggles leave it and its handlers go.</summary>
    public virtual void ReturnToPool()
    {
        pool?.ReturnObject(gameObject, true);
        foreach (var t in m_Toggles.ToArray())
        {
            if (t)
                t.group = null;
        }
        m_Toggles.Clear();
        onToggleChange.Clear();
    }

    public virtual void OnGetObjectFromPool() { }
}
