using System.Reflection;
using System.Runtime.ExceptionServices;
using Nightward.Engine;
using Nightward.Framework.Core;

namespace Nightward.Framework.UI;

/// <summary>
/// Base of every window view: the component on the root object of a window asset. The window manager loads it,
/// keeps its per-open state in <see cref="model"/> and calls its hooks at fixed points of each open and close.
/// Fields of a subclass that hold an object, a transform or a component and are left empty in the asset are
/// bound, when the view is initialised, to the first object below the view whose name is the field's name.
/// </summary>
public class UIViewBase : Behaviour
{
    public TweenAnimation[] m_partTweens = Array.Empty<TweenAnimation>();

    // Set by the window manager when it loads the view (Init and Load).
    [NonSerialized] public UIModel model = null!;

    [NonSerialized] public string winName = null!; // set by Init

    public float delay;

    public float tweenInterval = 0.4f;

    [NonSerialized] public UIObject uiConfig = null!; // set by the window's Load

    public AnimationCurve tweenCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    public bool canPhysicExit = true;

    public float partAnimationTime = 0.2f;

    public bool destroyViewOnClose;

    public bool dynamicGetChildAnimation;

    private Action? onWinInitComplete;

    /// <summary>Raised at the end of every <see cref="Init"/>; subscribers stay.</summary>
    public event Action? OnWinInitComplete
    {
        add => onWinInitComplete += value;
        remove => onWinInitComplete -= value;
    }

    /// <summary>Whether the debug reload key works (debug builds only).</summary>
    public static bool reloadKeyEnabled
    {
        get => GameSession.Of<ReloadKey>().enabled;
        set => GameSession.Of<ReloadKey>().enabled = value;
    }

    // Session state: the switch a debug console may turn off for this run.
    private sealed class ReloadKey
    {
        public bool enabled =
#if DEBUG
            true;
#else
            false;
#endif
    }

    public void Init(string name)
    {
        winName = name;
        model = new UIModel();
        BindByName();
        OnChildStart();
        onWinInitComplete?.Invoke();
    }

    public void ReloadUI(Action? callback) => uiConfig?.ReloadUI(callback);

    // ---------------------------------------------------------------- hooks

    public virtual void OnChildStart() { }

    public virtual void OnOpenStart() { }

    public virtual void OnShowStart() { }

    public virtual void OnOpenComplete() { }

    public virtual void OnCloseStart() { }

    public virtual void OnCloseComplete() { }

    public virtual void Refresh(params object?[]? args) { }

    /// <summary>The back request: a popup closes itself, a full window goes back to the window below.</summary>
    public virtual void OnExit(params object?[]? args)
    {
        var ctrl = UIController.Instance;
        if (ctrl.WinCount < 2 || model == null)
            return;
        var below = ctrl.winList[ctrl.WinCount - 2];
        if (model.isPopup)
        {
            if (below.viewBase is { } belowView && belowView.model != null)
                belowView.model.direction = UIOpenDirection.Backward;
            ctrl.Close(winName, model.tweenType);
            return;
        }
        var back = args is { Length: > 0 } ? args : below.viewBase?.model?.args;
        ctrl.Open(below.winName, UIModel.Invert(model.tweenType), OpenFlag.Insertion, back);
    }

    protected override void Update()
    {
        model?.UpdateModel();
        // A development aid: reload the window on top. Player builds never see it.
        if (reloadKeyEnabled && Input.GetKeyDown(KeyCode.Minus) && uiConfig != null && UIController.Instance.currentUI == uiConfig)
            uiConfig.ReloadUI(null);
    }

    /// <summary>Restarts the part tweens (endless ones excepted); <paramref name="finish"/> is called at once.</summary>
    public virtual void EnterAnimator(Action finish) => PlayParts(finish, backwards: false);

    /// <summary>Plays the part tweens backwards (endless ones excepted); <paramref name="finish"/> is called at once.</summary>
    public virtual void ExitAnimator(Action finish) => PlayParts(finish, backwards: true);

    private void PlayParts(Action finish, bool backwards)
    {
        ExceptionDispatchInfo? failure = null;
        try
        {
            if (m_partTweens == null || m_partTweens.Length == 0 || dynamicGetChildAnimation)
                m_partTweens = gameObject.GetComponentsInChildren<TweenAnimation>(includeInactive: false);
            foreach (var part in m_partTweens)
            {
                if (part is null || !part || part.loops == -1)
                    continue;
                if (backwards)
                    part.DOPlayBackwards();
                else
                    part.DORestart();
            }
        }
        catch (Exception e)
        {
            failure = ExceptionDispatchInfo.Capture(e);
        }
        finish?.Invoke();
        failure?.Throw();
    }

    // ---------------------------------------------------------------- binding

    private void BindByName()
    {
        for (var type = GetType(); type != null && type != typeof(UIViewBase); type = type.BaseType)
        {
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute)))
                    continue;
                if (!f.IsPublic && !f.IsDefined(typeof(SerializeFieldAttribute)))
                    continue;
                var ft = f.FieldType;
                if (ft != typeof(GameObject) && !typeof(Component).IsAssignableFrom(ft))
                    continue;
                if (f.GetValue(this) is EngineObject existing && existing)
                    continue;
                var node = FindNamed(transform, f.Name);
                if (node is null)
                    continue;
                object? value = ft == typeof(GameObject) ? node.gameObject
                    : ft == typeof(Transform) ? node
                    : node.gameObject.GetComponent(ft);
                if (value is EngineObject eo && eo)
                    f.SetValue(this, value);
            }
        }
    }

    private static Transform? FindNamed(Transform root, string name)
    {
        for (int i = 0; i < root.childCount; i++)
        {
            var c = root.GetChild(i);
            if (c.name == name)
                return c;
            var deeper = FindNamed(c, name);
            if (deeper is not null)
                return deeper;
        }
        return null;
    }
}

/// <summary>A window with no behaviour of its own (placeholders and simple panels).</summary>
public class PlainView : UIViewBase
{
}
