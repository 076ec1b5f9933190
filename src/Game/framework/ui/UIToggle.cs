using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;

namespace Nightward.Framework.UI;

/// <summary>
/// The framework's toggle: the toolkit toggle plus a button configuration (channels, click sound), on and off
/// child objects, change handlers, a change count and the shared click hook. Each state change is reported once,
/// programmatic ones as well as clicks; only the click sound and <see cref="OnPoint"/> belong to pointer clicks.
/// </summary>
public class UIToggle : Toggle, IPoolObject, IButtonConfig
{
    public ButtonConfig _config = new();

    [NonSerialized] private int _clickCount;

    [NonSerialized] public List<Action<bool>> onClick = new();

    /// <summary>Shown while on.</summary>
    public GameObject onGo = null!; // filled by the scene loader from the prefab

    /// <summary>Shown while off.</summary>
    public GameObject offGo = null!; // filled by the scene loader from the prefab

    [NonSerialized] private bool _ison;

    public ButtonConfig config => _config;

    /// <summary>State changes reported since creation.</summary>
    public int clickCount => _clickCount;

    public ObjectPool? pool { get; set; }

    /// <summary>Position in its group's list; -1 without a group or outside its list.</summary>
    public int index => group is UIToggleGroup g ? g.GetToggleIndex(this) : -1;

    private bool ChannelPresent => ButtonConfig.HasChannel(config.channel);

    protected override void Awake()
    {
        base.Awake();
        if (ChannelPresent)
        {
            _ison = isOn;
            onValueChanged.AddListener(OnToggleChanged);
            OnAwake();
        }
        else if (config.logical == NoChannelLogical.Hide)
            gameObject.SetActive(false);
        else if (config.logical == NoChannelLogical.Uninteractive)
            interactable = false;
        if (transition == Button.Transition.None)
            GameDebug.LogErrorFormat("按钮过渡为none {0}", name);
    }

    protected override void Start()
    {
        base.Start();
        OnStart();
    }

    public override void OnPointerClick(PointerEventData eventData)
    {
        base.OnPointerClick(eventData);
        if ((config.flag & UIButtonFlag.NoAudio) == 0)
        {
            if (string.IsNullOrEmpty(config.audio))
                config.audio = ButtonConfig.defaultAudio;
            AudioPlay.PlayOneShot(config.audio).SetIgnorePause(true);
        }
        OnPoint(eventData);
    }

    /// <summary>The change step: subscribed to the toolkit's value notice; repeats of the last state are dropped.</summary>
    public void OnToggleChanged(bool state)
    {
        if (state == _ison)
            return;
        _ison = state;
        foreach (var handler in onClick.ToArray())
            handler(state);
        _clickCount++;
        UIBtnBase.Clicked(this);
        // A toggle outside a framework group has no one to tell.
        if (group is UIToggleGroup g && g)
            g.OnToggleChanged(this, state);
        if (onGo)
            onGo.SetActive(state);
        if (offGo)
            offGo.SetActive(!state);
        OnToggle(state);
    }

    public void AddListener(Action<bool> action)
    {
        if (action != null)
            onClick.Add(action);
    }

    public void AddListener<T1>(Action<bool, T1> action, T1 a1)
    {
        if (action != null)
            onClick.Add(s => action(s, a1));
    }

    public void AddListener<T1, T2>(Action<bool, T1, T2> action, T1 a1, T2 a2)
    {
        if (action != null)
            onClick.Add(s => action(s, a1, a2));
    }

    /// <summary>Shows the toggle when asked and its channel is present; hides it otherwise.</summary>
    public void OnActive(bool active) => gameObject.SetActive(active && ChannelPresent);

    /// <summary>As <see cref="OnActive(bool)"/>, and the predicate (asked only then) must hold too.</summary>
    public void OnActive(bool active, Func<bool> predicate) =>
        gameObject.SetActive(active && ChannelPresent && (predicate == null || predicate()));

    // ------------------------------------------------------------------ hooks for subclasses

    protected virtual void OnAwake() { }

    protected virtual void OnStart() { }

    protected virtual void OnToggle(bool isOn) { }

    protected virtual void OnPoint(PointerEventData eventData) { }

    /// <summary>Back to its pool (hidden, under the pool root); the change handlers go.</summary>
    public virtual void ReturnToPool()
    {
        pool?.ReturnObject(gameObject, true);
        onClick.Clear();
    }

    public virtual void OnGetObjectFromPool() { }
}
