using System.Numerics;

namespace Nightward.Engine;

/// <summary>Makes tweens and finds them by id (or target) on the current engine.</summary>
public static class Tweens
{
    [ThreadStatic] private static List<Tween>? scratch;

    private static T Register<T>(T t) where T : Tween
    {
        var runner = TweenRunner.Current;
        if (runner == null)
            Log.Warning("a tween was made with no engine running; it will not play");
        else
            runner.Add(t);
        return t;
    }

    public static FloatTweener To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Register(new FloatTweener(getter, setter, endValue, duration));

    public static Vector2Tweener To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Register(new Vector2Tweener(getter, setter, endValue, duration));

    public static Vector3Tweener To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Register(new Vector3Tweener(getter, setter, endValue, duration));

    public static ColorTweener To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Register(new ColorTweener(getter, setter, endValue, duration));

    /// <summary>A float from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="onValue"/> each frame.</summary>
    public static FloatTweener Value(float from, float to, float duration, Action<float> onValue)
    {
        float v = from;
        return To(() => v, x =>
        {
            v = x;
            onValue?.Invoke(x);
        }, to, duration);
    }

    public static Sequence Sequence() => Register(new Sequence());

    /// <summary>A tween that only waits (for a delay with a completion).</summary>
    public static FloatTweener Delay(float seconds, Action? onDone = null)
    {
        float dummy = 0f;
        var t = To(() => dummy, x => dummy = x, 1f, seconds).SetEase(Ease.Linear);
        t.onComplete = onDone;
        return t;
    }

    /// <summary>Kills every tween whose id or target is <paramref name="idOrTarget"/>; completion only when asked.</summary>
    public static int Kill(object idOrTarget, bool complete = false) => ForEach(idOrTarget, complete ? Op.KillComplete : Op.Kill);

    public static int Complete(object idOrTarget) => ForEach(idOrTarget, Op.Complete);

    public static int Rewind(object idOrTarget) => ForEach(idOrTarget, Op.Rewind);

    public static int Restart(object idOrTarget) => ForEach(idOrTarget, Op.Restart);

    public static int Pause(object idOrTarget) => ForEach(idOrTarget, Op.Pause);

    public static int Play(object idOrTarget) => ForEach(idOrTarget, Op.Play);

    public static int KillAll(bool complete = false) => ForEach(null, complete ? Op.KillComplete : Op.Kill);

    public static bool IsTweening(object idOrTarget)
    {
        var list = Gather(idOrTarget);
        bool any = false;
        foreach (var t in list)
            any |= t.IsPlaying();
        list.Clear();
        return any;
    }

    /// <summary>Live tweens (not inside a sequence).</summary>
    public static int ActiveCount => TweenRunner.Current?.Count ?? 0;

    private enum Op { Kill, KillComplete, Complete, Rewind, Restart, Pause, Play }

    private static List<Tween> Gather(object idOrTarget)
    {
        var list = scratch ??= new List<Tween>();
        list.Clear();
        TweenRunner.Current?.Collect(idOrTarget, list);
        return list;
    }

    private static int ForEach(object? idOrTarget, Op op)
    {
        var e = EngineHost.Current;
        if (e == null || e.IsDisposed)
            return 0;
        // A private copy, as callbacks run by these operations may make or kill tweens (and come back here): a kept
        // one taken out while in use, as every monster hidden at a death kills its tweens.
        var list = spareCopy ?? new List<Tween>();
        spareCopy = null;
        try
        {
            TweenRunner.For(e).Collect(idOrTarget, list);
            foreach (var t in list)
            {
                switch (op)
                {
                    case Op.Kill: t.Kill(false); break;
                    case Op.KillComplete: t.Kill(true); break;
                    case Op.Complete: t.Complete(); break;
                    case Op.Rewind: t.Rewind(); break;
                    case Op.Restart: t.Restart(); break;
                    case Op.Pause: t.Pause(); break;
                    case Op.Play: t.Play(); break;
                }
            }
            return list.Count;
        }
        finally
        {
            list.Clear();
            spareCopy = list;
        }
    }

    [ThreadStatic]
    private static List<Tween>? spareCopy;
}

/// <summary>Fluent settings of a tween; each returns the tween itself.</summary>
public static class TweenSettings
{
    public static T SetId<T>(this T t, object id) where T : Tween
    {
        t.id = id;
        return t;
    }

    public static T SetTarget<T>(this T t, object target) where T : Tween
    {
        t.target = target;
        return t;
    }

    public static T SetDelay<T>(this T t, float seconds) where T : Tween
    {
        if (!t.started)
            t.delay = float.IsNaN(seconds) || seconds < 0f ? 0f : seconds;
        return t;
    }

    public static T SetEase<T>(this T t, Ease ease) where T : Tween
    {
        t.ease = ease;
        t.curve = null;
        return t;
    }

    /// <summary>An ease by name ("InOutSine"); an unknown name keeps the default and logs.</summary>
    public static T SetEase<T>(this T t, string easeName) where T : Tween
    {
        if (Easing.TryParse(easeName, out var e))
            return t.SetEase(e);
        Log.Warning("unknown ease: " + easeName);
        return t;
    }

    /// <summary>Eases by a curve over 0-1; null keeps the current ease.</summary>
    public static T SetEase<T>(this T t, AnimationCurve curve) where T : Tween
    {
        if (curve != null)
            t.curve = curve;
        return t;
    }

    /// <summary>Loop count (-1 for ever) and how loops follow each other.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        if (t.started)
            return t;
        t.loops = loops == 0 ? 1 : loops < 0 ? (t.parent != null ? 1 : -1) : loops;
        t.loopType = type;
        return t;
    }

    /// <summary>True: real (unscaled) time, so it plays on while the game's time scale is 0.</summary>
    public static T SetUpdate<T>(this T t, bool unscaledTime) where T : Tween
    {
        t.unscaled = unscaledTime;
        return t;
    }

    public static T SetAutoKill<T>(this T t, bool autoKill) where T : Tween
    {
        t.autoKill = autoKill;
        return t;
    }

    /// <summary>The end value counts from the start value.</summary>
    public static T SetRelative<T>(this T t, bool relative = true) where T : Tween
    {
        if (!t.started)
            t.relative = relative;
        return t;
    }

    public static T OnStart<T>(this T t, Action a) where T : Tween
    {
        t.onStart = a;
        return t;
    }

    public static T OnUpdate<T>(this T t, Action a) where T : Tween
    {
        t.onUpdate = a;
        return t;
    }

    public static T OnStepComplete<T>(this T t, Action a) where T : Tween
    {
        t.onStepComplete = a;
        return t;
    }

    public static T OnComplete<T>(this T t, Action a) where T : Tween
    {
        t.onComplete = a;
        return t;
    }

    public static T OnKill<T>(this T t, Action a) where T : Tween
    {
        t.onKill = a;
        return t;
    }

    public static T OnRewind<T>(this T t, Action a) where T : Tween
    {
        t.onRewind = a;
        return t;
    }
}
