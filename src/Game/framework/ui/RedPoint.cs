using Nightward.Engine;
using Nightward.Framework.Core;

namespace Nightward.Framework.UI;

/// <summary>A red-dot source: whether it wants a dot now, and a notice whenever that may have changed.</summary>
public interface IRedPoint
{
    bool redPointIsOn { get; }

    event Action<bool> onSwitchRedPointStation;
}

/// <summary>
/// The dot of a menu entry, tab or item: shown while any of its sources (or its extra condition) is on, and
/// refreshed by their notices. It is a source itself, so dots nest.
/// </summary>
public class RedPoint : Behaviour, IRedPoint
{
    [NonSerialized] private IRedPoint?[]? temTar;
    [NonSerialized] private bool isCache;
    [NonSerialized] private bool isInit;
    [NonSerialized] private bool isActive = true;
    [NonSerialized] private IRedPoint?[]? target;
    [NonSerialized] private Func<bool>? predicate;
    [NonSerialized] private bool refreshing;
    [NonSerialized] private bool evaluating;
    [NonSerialized] private Action<bool>? onSwitch;

    public event Action<bool> onSwitchRedPointStation
    {
        add => onSwitch += value;
        remove => onSwitch -= value;
    }

    public virtual bool redPointIsOn
    {
        get
        {
            if (!isActive)
                return false;
            if (predicate != null && predicate())
                return true;
            if (target == null || target.Length == 0)
                return false;
            // A dot met again while it is being asked (a loop of bindings) counts as off there.
            if (evaluating)
                return false;
            evaluating = true;
            try
            {
                foreach (var source in target)
                {
                    if (source != null && source.redPointIsOn)
                        return true;
                }
                return false;
            }
            finally
            {
                evaluating = false;
            }
        }
    }

    protected override void Awake() => isInit = true;

    protected override void OnEnable()
    {
        if (!isCache)
            return;
        var sources = temTar;
        temTar = null;
        isCache = false;
        SetTarget(sources);
    }

    /// <summary>Recomputes, shows or hides the dot's object and raises the dot's notice.</summary>
    public void Refresh()
    {
        // A source bound, directly or through others, to itself must not recurse without end.
        if (refreshing)
            return;
        refreshing = true;
        try
        {
            bool on = redPointIsOn;
            gameObject.OnActive(on);
            onSwitch?.Invoke(on);
        }
        finally
        {
            refreshing = false;
        }
    }

    /// <summary>Binds the dot to a new set of sources; before the dot has woken they are kept for its first enable.</summary>
    public void SetTarget(params IRedPoint?[]? sources)
    {
        if (!isInit)
        {
            temTar = sources;
            isCache = true;
            return;
        }
        if (sources == null)
            return;
        Unbind();
        target = sources;
        foreach (var source in target)
        {
            if (source != null)
                source.onSwitchRedPointStation += OnSourceSwitch;
        }
        Refresh();
    }

    /// <summary>An extra condition that can only turn the dot on; takes effect at the next refresh.</summary>
    public void SetPredicate(Func<bool>? condition) => predicate = condition;

    private void OnSourceSwitch(bool _)
    {
        if (isActive)
            Refresh();
    }

    private void Unbind()
    {
        if (target == null)
            return;
        foreach (var source in target)
        {
            if (source != null)
                source.onSwitchRedPointStation -= OnSourceSwitch;
        }
    }

    protected override void OnDestroy()
    {
        Unbind();
        isActive = false;
        target = null;
    }
}
