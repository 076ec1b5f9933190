using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;

namespace Nightward.Framework.UI;

/// <summary>
/// The framework's button: the toolkit button plus a configuration (click sound, flags, analytics key, channels),
/// click handlers with fixed arguments, press, release and hold handlers, a reject list, a click count and the
/// shared click hook <see cref="OnButton"/> through which the analytics router sees every click.
/// </summary>
public class UIBtnBase : Button, IPoolObject, IButtonConfig
{
    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public Action<IButtonConfig>? OnButton;
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    /// <summary>The click hook shared by every button and toggle.</summary>
    public static event Action<IButtonConfig>? OnButton { add => Session.OnButton += value; remove => Session.OnButton -= value; }

    [NonSerialized] public bool isPointed;

    [NonSerialized] public float m_pointTime;

    [NonSerialized] public List<Action> click = new();

    [NonSerialized] public List<Action<ButtonTriggerType>> onPointDown = new();

    [NonSerialized] public List<Action<ButtonTriggerType>> onPointUp = new();

    [NonSerialized] public List<Action<float>> onPointing = new();

    /// <summary>Buttons that block this button's clicks while they are pressed.</summary>
    public UIBtnBase[] rejectBtn = Array.Empty<UIBtnBase>();

    [NonSerialized] public int clickCount;

    public ButtonConfig _config = new();

    public ButtonConfig config => _config;

    public UIViewBase? window { get; private set; }

    /// <summary>Guard against a second initialisation; nothing sets it, so every button initialises when it wakes.</summary>
    public bool hasInit { get; private set; }

    /// <summary>Presses and releases count whatever the pressed state says, and the hold time runs every frame.</summary>
    public bool isDetective { get; set; }

    public ObjectPool? pool { get; set; }

    [NonSerialized] private bool initialised;

    /// <summary>Raises the shared hook for a widget (toggles report through it too).</summary>
    public static void Clicked(IButtonConfig widget) => Session.OnButton?.Invoke(widget);

    private bool ChannelPresent => ButtonConfig.HasChannel(config.channel);

    // ------------------------------------------------------------------ lifecycle

    protected override void Awake()
    {
        base.Awake();
        if (!ChannelPresent)
        {
            if (config.logical == NoChannelLogical.Hide)
                gameObject.SetActive(false);
            else if (config.logical == NoChannelLogical.Uninteractive)
                interactable = false;
            return;
        }
        if (!hasInit)
            Init();
    }

    public void Init()
    {
        if (transition == Transition.None)
            GameDebug.LogErrorFormat("按钮过渡为none {0}", name);
        window = GetComponentInParent<UIViewBase>(true);
        click.Add(DefaultListener);
        if (!initialised)
            onClick.AddListener(ClickRoad);
        initialised = true;
        if (window)
            window.OnWinInitComplete += OnWinComplete;
        OnChildAwake();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        m_pointTime = 0;
        isPointed = false;
        Raise(onPointUp, ButtonTriggerType.Disable);
    }

    protected override void Update()
    {
        if (isPointed || isDetective)
        {
            m_pointTime += TimeHelper.unscaledDeltaTimeIgnorePause;
            Raise(onPointing, m_pointTime);
        }
        OnChildUpdate();
    }

    protected override void OnDestroy()
    {
        if (window)
            window.OnWinInitComplete -= OnWinComplete;
        click.Clear();
        onPointDown.Clear();
        onPointUp.Clear();
        onPointing.Clear();
        OnChildDestroy();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsPressed() && !isDetective)
            return;
        m_pointTime = 0;
        isPointed = true;
        Raise(onPointDown, ButtonTriggerType.Point);
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        if (IsPressed() && !isDetective)
            return;
        m_pointTime = 0;
        isPointed = false;
        Raise(onPointUp, ButtonTriggerType.Point);
    }

    // ------------------------------------------------------------------ clicks

    private void ClickRoad()
    {
        foreach (UIBtnBase other in rejectBtn)
        {
            if (other && other.isPointed)
                return;
        }

        foreach (Action handler in click.ToArray())
            handler();
        clickCount++;
        Session.OnButton?.Invoke(this);

        if ((config.flag & UIButtonFlag.NoAudio) == 0)
        {
            if (string.IsNullOrEmpty(config.audio))
                config.audio = ButtonConfig.defaultAudio;
            AudioPlay.PlayOneShot(config.audio, 0).SetIgnorePause(true);
        }
    }

    /// <summary>Fires the click event as if the button had been clicked.</summary>
    public void Click() => onClick.Invoke();

    /// <summary>Fires the click event only while the button is shown and interactable.</summary>
    public void OnClickAction()
    {
        if (gameObject.activeInHierarchy && interactable)
            onClick.Invoke();
    }

    public void OnWinComplete() => OnChildStart();

    // ------------------------------------------------------------------ handler registration

    public void AddListener(Action action)
    {
        if (action != null)
            click.Add(action);
    }

    public void AddListener<T1>(Action<T1> action, T1 a1)
    {
        if (action != null)
            click.Add(() => action(a1));
    }

    public void AddListener<T1, T2>(Action<T1, T2> action, T1 a1, T2 a2)
    {
        if (action != null)
            click.Add(() => action(a1, a2));
    }

    public void AddListener<T1, T2, T3>(Action<T1, T2, T3> action, T1 a1, T2 a2, T3 a3)
    {
        if (action != null)
            click.Add(() => action(a1, a2, a3));
    }

    public void AddListener<T1, T2, T3, T4>(Action<T1, T2, T3, T4> action, T1 a1, T2 a2, T3 a3, T4 a4)
    {
        if (action != null)
            click.Add(() => action(a1, a2, a3, a4));
    }

    /// <summary>Removes a click handler added without fixed arguments.</summary>
    public void RemoveListener(Action action) => click.Remove(action);

    public void AddPointDown(Action<ButtonTriggerType> action) => AddIfChannel(onPointDown, action);

    public void AddPointDown<T1>(Action<ButtonTriggerType, T1> action, T1 a1) =>
        AddIfChannel(onPointDown, action == null ? null : t => action(t, a1));

    public void AddPointDown<T1, T2>(Action<ButtonTriggerType, T1, T2> action, T1 a1, T2 a2) =>
        AddIfChannel(onPointDown, action == null ? null : t => action(t, a1, a2));

    public void AddPointDown<T1, T2, T3>(Action<ButtonTriggerType, T1, T2, T3> action, T1 a1, T2 a2, T3 a3) =>
        AddIfChannel(onPointDown, action == null ? null : t => action(t, a1, a2, a3));

    public void AddPointDown<T1, T2, T3, T4>(Action<ButtonTriggerType, T1, T2, T3, T4> action, T1 a1, T2 a2, T3 a3, T4 a4) =>
        AddIfChannel(onPointDown, action == null ? null : t => action(t, a1, a2, a3, a4));

    public void AddPointUp(Action<ButtonTriggerType> action) => AddIfChannel(onPointUp, action);

    public void AddPointUp<T1>(Action<ButtonTriggerType, T1> action, T1 a1) =>
        AddIfChannel(onPointUp, action == null ? null : t => action(t, a1));

    public void AddPointUp<T1, T2>(Action<ButtonTriggerType, T1, T2> action, T1 a1, T2 a2) =>
        AddIfChannel(onPointUp, action == null ? null : t => action(t, a1, a2));

    public void AddPointUp<T1, T2, T3>(Action<ButtonTriggerType, T1, T2, T3> action, T1 a1, T2 a2, T3 a3) =>
        AddIfChannel(onPointUp, action == null ? null : t => action(t, a1, a2, a3));

    public void AddPointUp<T1, T2, T3, T4>(Action<ButtonTriggerType, T1, T2, T3, T4> action, T1 a1, T2 a2, T3 a3, T4 a4) =>
        AddIfChannel(onPointUp, action == null ? null : t => action(t, a1, a2, a3, a4));

    public void AddPointing(Action<float> action) => AddIfChannel(onPointing, action);

    public void AddPointing<T1>(Action<float, T1> action, T1 a1) =>
        AddIfChannel(onPointing, action == null ? null : t => action(t, a1));

    public void AddPointing<T1, T2>(Action<float, T1, T2> action, T1 a1, T2 a2) =>
        AddIfChannel(onPointing, action == null ? null : t => action(t, a1, a2));

    public void AddPointing<T1, T2, T3>(Action<float, T1, T2, T3> action, T1 a1, T2 a2, T3 a3) =>
        AddIfChannel(onPointing, action == null ? null : t => action(t, a1, a2, a3));

    public void AddPointing<T1, T2, T3, T4>(Action<float, T1, T2, T3, T4> action, T1 a1, T2 a2, T3 a3, T4 a4) =>
        AddIfChannel(onPointing, action == null ? null : t => action(t, a1, a2, a3, a4));

    private void AddIfChannel<T>(List<Action<T>> list, Action<T>? action)
    {
        if (!ChannelPresent)
        {
            gameObject.SetActive(false);
            return;
        }
        if (action != null)
            list.Add(action);
    }

    // By index, so a hold handler costs nothing per frame; handlers added meanwhile run in the same pass.
    private static void Raise<T>(List<Action<T>> list, T value)
    {
        for (int i = 0; i < list.Count; i++)
            list[i](value);
    }

    // ------------------------------------------------------------------ hooks for subclasses

    protected virtual void OnChildDestroy() { }

    protected virtual void OnChildAwake() { }

    protected virtual void OnChildStart() { }

    protected virtual void DefaultListener() { }

    protected virtual void OnChildUpdate() { }

    /// <summary>Shows the button when asked and its channel is present; hides it otherwise.</summary>
    public virtual void OnActive(bool active) => gameObject.SetActive(active && ChannelPresent);

    /// <summary>As <see cref="OnActive(bool)"/>, and the predicate (asked only then) must hold too.</summary>
    public virtual void OnActive(bool active, Func<bool> predicate) =>
        gameObject.SetActive(active && ChannelPresent && (predicate == null || predicate()));

    /// <summary>Back to its pool (hidden, under the pool root); the click handlers go, the press, release and hold handlers stay.</summary>
    public virtual void ReturnToPool()
    {
        pool?.ReturnObject(gameObject, true);
        click.Clear();
    }

    public virtual void OnGetObjectFromPool() { }

    /// <summary>Forgets the shared hook's handlers (tests, a new run).</summary>
    internal static void ResetState() => Session.OnButton = null;
}
