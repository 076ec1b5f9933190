/*
 * Drives one named window through loading, opening, refreshing, closing and dropping its view.
 * Open and Close each build a RunTimeSequence whose steps call NextAction once their animators and
 * tweens are done, with a Voter joining work that runs in parallel. Those steps go through
 * JustOpen and JustClose, which start a tween and then run the view hooks, events and callbacks.
 * Windows share the stack in UIController, and the input freeze taken at the start of a transition
 * is released in its last step or in AbortOpen. isActive tells whether a live view exists, not
 * whether it is visible.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;

namespace Nightward.Framework.UI;

/// <summary>
/// The handle of one window, by name: loads its view from the asset pool and carries out its opens and closes
/// (ordered steps, tweens, window events, input frozen under the window name).
/// </summary>
public class UIObject
{
    public enum OpenOrClose
    {
        Close = 1,
        Open = 2,
    }

    /// <summary>
    /// Dispatched by Refresh, so it also goes out when an open window is refreshed again, for
    /// example after the window above it has closed.
    /// </summary>
    public const string EventOpenUI = "Event_OpenUI";
    public const string EventOpenComplete = "UIOpenComplete";
    public const string EventCloseStart = "UICloseStart";
    /// <summary>
    /// Dispatched before the close tween starts, right after the OnCloseStart hook; it does not
    /// mean the window is already gone.
    /// </summary>
    public const string EventCloseUI = "Event_CloseUI";

    private readonly string m_winName;
    private UIViewBase? _mViewBase;
    /// <summary>
    /// The flag keeps "not set" apart from zero: after SetDelay(0) a view whose own delay is 0.3
    /// starts its tween at once. Both overrides hold until the next Refresh of this window.
    /// </summary>
    private (bool set, float seconds) setDelay;
    private (bool set, float seconds) setInterval;
    private ViewPool? _viewPool;
    public readonly string path;

    /// <summary>
    /// JustOpen empties this before raising it, so a handler that subscribes again during the raise
    /// is kept for the next open. onCloseComplete works the same way in JustClose.
    /// </summary>
    private Action<UITweenType>? onOpenComplete;
    private Action<UITweenType>? onCloseComplete;
    private Action<UITweenType>? onSequenceCompleteHandlers;
    private Action<UIViewBase>? onLoadView;

    public UIObject(string winName)
    {
        m_winName = winName;
        path = "UI/" + winName + ".prefab";
    }

    /// <summary>Raised when an open tween completes; subscribers are dropped after each raise.</summary>
    public event Action<UITweenType>? OnOpenComplete { add => onOpenComplete += value; remove => onOpenComplete -= value; }

    /// <summary>Raised when a close tween completes; subscribers are dropped after each raise.</summary>
    public event Action<UITweenType>? OnCloseComplete { add => onCloseComplete += value; remove => onCloseComplete -= value; }

    /// <summary>Raised after <see cref="OnCloseComplete"/> at every completed close; never cleared.</summary>
    public event Action<UITweenType>? onSequenceComplete { add => onSequenceCompleteHandlers += value; remove => onSequenceCompleteHandlers -= value; }

    /// <summary>Raised each time a view is taken from the pool for this window.</summary>
    public event Action<UIViewBase>? OnLoadView { add => onLoadView += value; remove => onLoadView -= value; }

    public string winName => m_winName;

    /// <summary>
    /// The field can still point to a view the engine has destroyed; the second test uses the
    /// engine object's truth value, so callers get null for such a view.
    /// </summary>
    public UIViewBase? viewBase => _mViewBase is not null && _mViewBase ? _mViewBase : null;

    public GameObject? sceneObject => viewBase?.gameObject;

    /// <summary>
    /// True while a live view is held, even a hidden one: UnLoad can keep the view and only
    /// deactivate its object. Use isVisiable to learn whether it is shown.
    /// </summary>
    [MemberNotNullWhen(true, nameof(viewBase), nameof(_mViewBase))]
    public bool isActive => viewBase is not null;

    public bool isVisiable
    {
        get => isActive && _mViewBase.gameObject.activeInHierarchy;
        set
        {
            // Without a view the assignment is dropped and not remembered for a later load.
            if (isActive)
                _mViewBase.gameObject.SetActive(value);
        }
    }

    /// <summary>The window's asset is in (asking starts its load).</summary>
    public bool isInit => viewPool.isComplete;

    /// <summary>The window's asset could not be loaded.</summary>
    public bool isFailed => viewPool.isFailed;

    public ViewPool viewPool
    {
        get
        {
            // The cached pool is used only when it has completed and is still the one registered
            // under this path. One that is still loading, has failed or was replaced is looked up
            // again through GetPool.
            if (_viewPool is not null && _viewPool.isComplete && ViewPool.poolDic.TryGetValue(path, out var p) && p == _viewPool)
                return _viewPool;
            _viewPool = ViewPool.GetPool(path);
            return _viewPool;
        }
    }

    public override string ToString() => m_winName;

    /// <summary>
    /// Overrides the view's own delay for tweens started before the next Refresh. Call it before
    /// Open, which starts its tween first and refreshes afterwards.
    /// </summary>
    public UIObject SetDelay(float seconds)
    {
        setDelay = (true, seconds);
        return this;
    }

    public UIObject SetTweenInterval(float seconds)
    {
        setInterval = (true, seconds);
        return this;
    }

    private static UIController Ctrl => UIController.Instance;

    // ---------------------------------------------------------------- open

    public void Open(UITweenType tweenType, OpenFlag flag, bool isPopup, object?[]? args, Action? callback)
    {
        var ctrl = Ctrl;
        var previous = ctrl.currentUI;
        var toClose = new List<UIObject>();
        var direction = UIOpenDirection.Forward;
        var stack = ctrl.m_winPool;
        if (flag == OpenFlag.Inorder)
        {
            if (previous != null)
                toClose.Add(previous);
        }
        else
        {
            // Opening a window that is already in the stack goes back to it: with A, B, C stacked,
            // opening A finds index 0, so C and B are closed, top first. A window not in the stack
            // gives -1, so the whole stack is closed.
            int at = stack.LastIndexOf(this);
            if (at >= 0)
                direction = UIOpenDirection.Backward;
            for (int i = stack.Count - 1; i > at; i--)
                toClose.Add(stack[i]);
        }

        // This check comes before the stack is sorted and input is frozen, so the refresh path has
        // nothing to undo. The false argument keeps the model's time running, while a real open
        // resets it to zero.
        if (previous == this)
        {
            // Already on top: only a refresh.
            if (viewBase?.model is { } m)
            {
                m.RefreshModel(false, tweenType, flag, isPopup, args, UIOpenDirection.Stay);
                Refresh(null, viewBase, args);
            }
            else
            {
                GameDebug.LogError("View尚未加载");
            }
            return;
        }

        // toClose and previous were read above because this call changes the stack they come from.
        ctrl.SortStack(this, flag);
        UICommpont.FreezeUI(m_winName, false);

        // Steps run in the order added, and each must lead to one NextAction. A step that never
        // calls it would leave the window's input freeze in place.
        var seq = new RunTimeSequence();
        seq.Add(new RunTimeAction(() => Load(m_winName, isPopup, () =>
        {
            // Load also calls back when no view could be made, so success has to be tested here.
            if (!isActive)
            {
                AbortOpen(seq, callback);
                return;
            }
            // The model gets the new arguments and direction before OnOpenStart runs, so the hook
            // can read them.
            viewBase.model.RefreshModel(true, tweenType, flag, isPopup, args, direction);
            UISystem.Current?.Events.Opened(viewBase.gameObject);
            Guard(viewBase.OnOpenStart);
            seq.NextAction();
        })));

        // A popup skips both closing steps and leaves the windows beneath it open.
        if (!isPopup && toClose.Count > 0)
        {
            seq.Add(new RunTimeAction(() =>
            {
                // Each listed window votes once, and one without a view votes immediately. With
                // three windows of which one has no view, the sequence goes on after that vote and
                // the two animator finishes.
                var voter = new Voter(toClose.Count, seq.NextAction);
                foreach (var w in toClose)
                {
                    if (w != this && w.isActive)
                        GuardAnimator(w.viewBase.ExitAnimator, () => voter.Add());
                    else
                        voter.Add();
                }
            }));
            // A separate step, so no close tween starts before the exit animators have all
            // finished.
            seq.Add(new RunTimeAction(() =>
            {
                // The leaving windows move to the side opposite the entering one: for Left, the
                // new window starts at the Left anchor while the old ones move to the Right
                // anchor.
                var closing = UIModel.Invert(tweenType);
                var voter = new Voter(toClose.Count, seq.NextAction);
                foreach (var w in toClose)
                {
                    if (w != this && w.isActive)
                        w.JustClose(closing, () => voter.Add());
                    else
                        voter.Add();
                }
            }));
        }

        seq.Add(new RunTimeAction(() =>
        {
            // Two votes are needed: the end of this window's open tween and the end of the current
            // window's enter animator, or an immediate vote when there is no current view.
            var voter = new Voter(2, seq.NextAction);
            JustOpen(tweenType, () => voter.Add());
            var current = ctrl.currentUI?.viewBase;
            if (current is not null)
                GuardAnimator(current.EnterAnimator, () => voter.Add());
            else
                voter.Add();
            // Does not wait for the tween to end, so the view gets its content while it moves in.
            // It must follow JustOpen, because it clears the delay and interval overrides the
            // tween reads.
            Refresh(previous, viewBase, args);
        }));

        seq.Add(new RunTimeAction(() =>
        {
            callback?.Invoke();
            UICommpont.UnFreezeUI(m_winName);
            seq.NextAction();
        }));
        seq.NextAction();
    }

    /// <summary>The view could not be made: the window leaves the stack and the transition ends.</summary>
    private void AbortOpen(RunTimeSequence seq, Action? callback)
    {
        GameDebug.LogError("window has no view: " + m_winName);
        // Drops the steps still queued, so the windows that were to be closed stay open.
        seq.Clear();
        var stack = Ctrl.m_winPool;
        int at = stack.LastIndexOf(this);
        if (at >= 0)
            stack.RemoveAt(at);
        // The caller is called back here too, although no window was shown.
        callback?.Invoke();
        UICommpont.UnFreezeUI(m_winName);
    }

    // ---------------------------------------------------------------- close

    public void Close(UITweenType tweenType, Action? callback)
    {
        var ctrl = Ctrl;
        // Checked before the freeze, so this early return has no freeze to release.
        if (ctrl.m_winPool.Count == 0)
        {
            GameDebug.LogError("当前页面为空,无法关闭当前界面");
            callback?.Invoke();
            return;
        }
        UICommpont.FreezeUI(m_winName, false);

        var seq = new RunTimeSequence();
        seq.Add(new RunTimeAction(() =>
        {
            // Without a view there is no exit animator to wait for, and the sequence moves on
            // directly.
            if (isActive)
                GuardAnimator(viewBase.ExitAnimator, seq.NextAction);
            else
                seq.NextAction();
        }));
        seq.Add(new RunTimeAction(() =>
        {
            // The close tween may end at once; the stack change still comes first.
            var voter = new Voter(2, seq.NextAction);
            JustClose(tweenType, () => voter.Add());
            // Read before the removal, so the uncovered window learns what was on top. Closing B
            // over A notes B, removes it, then refreshes A with B as its lastUI and A's stored
            // arguments.
            var noted = ctrl.currentUI;
            var stack = ctrl.m_winPool;
            int at = stack.LastIndexOf(this);
            // A window that is not in the stack still runs its close; only the removal is skipped.
            if (at >= 0)
                stack.RemoveAt(at);
            if (ctrl.currentUI is { } top)
                top.RefreshSelf(noted);
            // The second vote, cast after the stack change. Even if JustClose has already voted,
            // the callback step cannot run before the window has left the stack.
            voter.Add();
        }));
        seq.Add(new RunTimeAction(() =>
        {
            callback?.Invoke();
            UICommpont.UnFreezeUI(m_winName);
            seq.NextAction();
        }));
        seq.NextAction();
    }

    // ---------------------------------------------------------------- show and hide

    public Tween? JustOpen(UITweenType tweenType, Action? callback)
    {
        // A missing view still ends in the callback, so a waiting Voter gets its vote.
        if (!isActive)
        {
            GameDebug.LogError("View尚未加载");
            callback?.Invoke();
            return null;
        }
        // Kept in a local because the window may drop or replace its view before Done runs.
        var view = viewBase;
        // Load leaves the view inactive, so it is switched on before the OnShowStart hook and the
        // tween.
        view.gameObject.SetActive(true);
        Guard(view.OnShowStart);
        Ctrl.SortUI();
        var t = TweenUI(tweenType, OpenOrClose.Open);
        // Done is attached to both completion and kill, so it may be called twice; the flag lets
        // only the first call through.
        bool finished = false;
        void Done()
        {
            if (finished)
                return;
            finished = true;
            if (view)
                Guard(view.OnOpenComplete);
            EventCenter.Dispatch(EventOpenComplete, m_winName);
            var handlers = onOpenComplete;
            onOpenComplete = null;
            Raise(handlers, tweenType);
            callback?.Invoke();
        }
        if (t == null)
            Done(); // no tween to wait for: the open still ends
        else
            t.OnComplete(Done).OnKill(Done); // a tween killed with its view still ends the transition
        return t;
    }

    /// <summary>
    /// Hides the view without touching the stack. Close adds the stack change around it, while Open
    /// uses it for the windows being replaced.
    /// </summary>
    public Tween? JustClose(UITweenType tweenType, Action? callback)
    {
        if (!isActive)
        {
            GameDebug.LogError("View尚未加载");
            callback?.Invoke();
            return null;
        }
        var view = viewBase;
        EventCenter.Dispatch(EventCloseStart, m_winName);
        Guard(view.OnCloseStart);
        EventCenter.Dispatch(EventCloseUI, m_winName);
        var t = TweenUI(tweenType, OpenOrClose.Close);
        bool finished = false;
        void Done()
        {
            if (finished)
                return;
            finished = true;
            if (Ctrl.WinCount > 0)
                Ctrl.SortUI();
            if (view)
                Guard(view.OnCloseComplete);
            var handlers = onCloseComplete;
            onCloseComplete = null;
            Raise(handlers, tweenType);
            Raise(onSequenceCompleteHandlers, tweenType);
            // Runs after the handlers, so they still find the view, and before the callback, which
            // finds it hidden or dropped.
            UnLoad();
            callback?.Invoke();
        }
        if (t == null)
            Done();
        else
            t.OnComplete(Done).OnKill(Done);
        return t;
    }

    // ---------------------------------------------------------------- loading

    public void Load(string name, bool isPopup, Action? callback)
    {
        // Popups and ordinary windows live under different parents, so a view kept from an earlier
        // open is moved if the kind has changed.
        var layer = isPopup ? UICommpont.topParent : UICommpont.winParent;
        if (!isActive)
        {
            viewPool.GetObject<UIViewBase>(layer, view =>
            {
                if (view is null)
                {
                    // The callback runs with isActive still false, which is how Open and ReloadUI
                    // recognise a failed load.
                    callback?.Invoke();
                    return;
                }
                _mViewBase = view;
                view.Init(name);
                view.uiConfig = this;
                view.transform.localPosition = Vector3.Zero;
                // Hidden until JustOpen activates it, so the view is not seen while the windows it
                // replaces are still closing.
                view.gameObject.SetActive(false);
                Raise(onLoadView, view);
                callback?.Invoke();
            });
            return;
        }
        if (layer != null)
            viewBase.transform.SetParent(layer, false);
        callback?.Invoke();
    }

    /// <summary>After a close: hide and reset the view for its next open, or drop it.</summary>
    public void UnLoad()
    {
        // Without a view, Destroy returns at once, so this call is then harmless.
        if (!isActive || viewBase.destroyViewOnClose)
        {
            Destroy();
            return;
        }
        var view = viewBase;
        // Undoes what a close tween leaves behind: a fade ends at alpha 0, a scale at zero and a
        // move at its anchor. Another tween type on the next open would not restore these values.
        if (view.gameObject.GetComponent<CanvasGroup>() is { } group)
            group.alpha = 1f;
        view.transform.localScale = Vector3.One;
        view.transform.localPosition = Vector3.Zero;
        view.gameObject.SetActive(false);
    }

    /// <summary>Drops the view and its asset pool; the next open loads the asset again.</summary>
    public void Destroy()
    {
        if (!isActive)
            return;
        // Cleared before the tweens are killed, because a kill can run a close's Done, which calls
        // UnLoad and then Destroy again; that inner call sees no view and stops.
        _mViewBase = null;
        // Uses the field, since reading the viewPool property would ask for the pool again during
        // teardown.
        _viewPool?.DisposeFromMemory();
        _viewPool = null;
        // Finds the tweens by the id that Settle gives them, which is this object.
        Tweens.Kill(this);
    }

    /// <summary>
    /// Hands the arguments to the view and announces the window. The event goes out even when there
    /// is no live view, and a null lastUI leaves the stored one unchanged.
    /// </summary>
    public void Refresh(UIObject? lastUI, UIViewBase? view, object?[]? args)
    {
        if (view is not null && view && lastUI != null && view.model != null)
            view.model.lastUI = lastUI;
        setDelay = default;
        setInterval = default;
        if (view is not null && view)
            Guard(() => view.Refresh(args), afterFailure: null);
        EventCenter.Dispatch(EventOpenUI, m_winName);
    }

    /// <summary>
    /// Repeats the last arguments kept in the model; Close calls it on the window that becomes
    /// current.
    /// </summary>
    public void RefreshSelf(UIObject? lastUI) => Refresh(lastUI, viewBase, viewBase?.model?.args);

    /// <summary>A development aid: a fresh copy of the view from its asset, shown with the same state.</summary>
    public void ReloadUI(Action? callback)
    {
        if (!isActive)
        {
            callback?.Invoke();
            return;
        }
        // The old model is fetched first, because its popup state, lastUI and arguments are needed
        // after the view is destroyed.
        var old = viewBase.model ?? new UIModel();
        var go = viewBase.gameObject;
        // Must be cleared before Load, which would otherwise take the window as loaded and make no
        // new view.
        _mViewBase = null;
        _viewPool?.Remove(go);
        EngineObject.DestroyImmediate(go);
        Load(m_winName, old.isPopup, () =>
        {
            if (!isActive)
            {
                callback?.Invoke();
                return;
            }
            UISystem.Current?.Events.Opened(viewBase.gameObject);
            Guard(viewBase.OnOpenStart);
            JustOpen(UITweenType.None, callback);
            Refresh(old.lastUI, Ctrl.currentUI?.viewBase, old.args);
        });
    }

    // ---------------------------------------------------------------- tweens

    public Tween? TweenUI(UITweenType uiTweenType, OpenOrClose state)
    {
        if (!isActive)
        {
            GameDebug.LogError("View尚未加载");
            return null;
        }
        // An unlisted type gives null, which JustOpen and JustClose treat as a tween that has
        // already ended.
        return uiTweenType switch
        {
            UITweenType.None => DoNone(state),
            UITweenType.Fade => DoFade(state),
            UITweenType.Left => DoMove(UICommpont.Left, state),
            UITweenType.Right => DoMove(UICommpont.Right, state),
            UITweenType.Up => DoMove(UICommpont.Up, state),
            UITweenType.Down => DoMove(UICommpont.Down, state),
            UITweenType.Scale => DoScale(state),
            _ => null,
        };
    }

    /// <summary>
    /// Has no duration but still waits for the delay, so even a window without an animation can
    /// appear or close late.
    /// </summary>
    public Tween? DoNone(OpenOrClose state)
    {
        if (!isActive)
            return null;
        return Settle(viewBase.transform.DOScale(Vector3.One, 0f), viewBase, withEase: false, zeroDuration: true);
    }

    public Tween? DoFade(OpenOrClose state)
    {
        if (!isActive)
            return null;
        var go = viewBase.gameObject;
        // A view without a CanvasGroup gets one, which stays on it for later fades; UnLoad resets
        // its alpha.
        var group = go.GetComponent<CanvasGroup>() ?? go.AddComponent<CanvasGroup>();
        bool open = state == OpenOrClose.Open;
        // The start value is set by hand, so an opening view is transparent at once, even while a
        // delay runs.
        group.alpha = open ? 0f : 1f;
        return Settle(group.DOFade(open ? 1f : 0f, Interval(viewBase)), viewBase);
    }

    public Tween? DoLeft(OpenOrClose state) => DoMove(UICommpont.Left, state);

    public Tween? DoRight(OpenOrClose state) => DoMove(UICommpont.Right, state);

    public Tween? DoUp(OpenOrClose state) => DoMove(UICommpont.Up, state);

    public Tween? DoDown(OpenOrClose state) => DoMove(UICommpont.Down, state);

    public Tween? DoScale(OpenOrClose state)
    {
        if (!isActive)
            return null;
        var t = viewBase.transform;
        bool open = state == OpenOrClose.Open;
        t.localScale = open ? Vector3.Zero : Vector3.One;
        return Settle(t.DOScale(open ? Vector3.One : Vector3.Zero, Interval(viewBase)), viewBase);
    }

    private Tween? DoMove(Transform? anchor, OpenOrClose state)
    {
        if (!isActive)
            return null;
        // A missing anchor ends the transition without movement, because the callers take null as
        // finished.
        if (anchor is null || !anchor)
        {
            GameDebug.LogError("window tween anchor missing for " + m_winName);
            return null;
        }
        // Brings the layout up to date before the anchor's position is read.
        Canvas.ForceUpdateCanvases();
        var t = viewBase.transform;
        var a = anchor.localPosition;
        if (state == OpenOrClose.Open)
        {
            // An open goes from the anchor to zero, a close from zero to the anchor. With an
            // anchor at (-1920, 0, 5), a close ends at (-1920, 0, 0) because z is dropped.
            t.localPosition = a;
            return Settle(t.DOLocalMove(Vector3.Zero, Interval(viewBase)), viewBase);
        }
        t.localPosition = Vector3.Zero;
        return Settle(t.DOLocalMove(new Vector3(a.X, a.Y, 0f), Interval(viewBase)), viewBase);
    }

    private float Interval(UIViewBase view) => setInterval.set ? setInterval.seconds : view.tweenInterval;

    private float DelaySeconds(UIViewBase view) => setDelay.set ? setDelay.seconds : view.delay;

    private T Settle<T>(T tween, UIViewBase view, bool withEase = true, bool zeroDuration = false) where T : Tween
    {
        // The id lets Destroy kill every tween of this window in one call.
        tween.SetDelay(DelaySeconds(view)).SetUpdate(true).SetId(this);
        // A view without a curve of its own gets a straight line from 0 to 1.
        if (withEase)
            tween.SetEase(view.tweenCurve ?? AnimationCurve.Linear(0f, 0f, 1f, 1f));
        return tween;
    }

    // ---------------------------------------------------------------- helpers

    private static void Raise<T>(Action<T>? handlers, T arg)
    {
        if (handlers == null)
            return;
        // Handlers are called one by one, so one that throws is logged and the rest still run.
        foreach (Action<T> h in handlers.GetInvocationList())
        {
            try
            {
                h(arg);
            }
            catch (Exception e)
            {
                GameDebug.LogError(e);
            }
        }
    }

    private static void Guard(Action hook) => Guard(hook, null);

    /// <summary>
    /// Runs a view's animator with a finish that counts once: an animator that throws before finishing still
    /// ends its part of the transition, and one that finishes and then throws does not end it twice.
    /// </summary>
    private static void GuardAnimator(Action<Action> animator, Action finish)
    {
        bool finished = false;
        void FinishOnce()
        {
            if (finished)
                return;
            finished = true;
            finish();
        }

        // FinishOnce serves as both the animator's finish and the failure action, so the waiting
        // step is released whichever comes first.
        Guard(() => animator(FinishOnce), FinishOnce);
    }

    /// <summary>A failing view hook is logged; the transition goes on.</summary>
    private static void Guard(Action hook, Action? afterFailure)
    {
        try
        {
            hook();
        }
        catch (Exception e)
        {
            GameDebug.LogError(e);
            // Runs outside the try, so an exception thrown by this action reaches the caller.
            afterFailure?.Invoke();
        }
    }
}
