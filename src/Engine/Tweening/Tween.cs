namespace Nightward.Engine;

public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,

    /// <summary>Every other loop runs back from the end value to the start value.</summary>
    Yoyo,

    /// <summary>Each loop continues from where the last one ended.</summary>
    Incremental,
}

/// <summary>
/// A timed change of something, advanced by the engine's tween step every frame (after Update and the coroutines,
/// before LateUpdate) on scaled or unscaled time. Start values are read when the tween starts (after its delay).
/// Made through <see cref="Tweens"/> or the shortcut extensions; configured through the fluent setters.
/// </summary>
public abstract class Tween
{
    internal float delay;
    internal float duration;
    internal int loops = 1;
    internal LoopType loopType;
    internal Ease ease = Ease.Unset;
    internal AnimationCurve? curve;
    internal bool unscaled;
    internal bool autoKill = true;
    internal bool relative;

    internal bool active = true;
    internal bool playing = true;
    internal bool started;
    internal bool complete;
    internal bool backwards;
    internal float elapsedDelay;
    internal float position;
    internal int completedLoops;
    internal Sequence? parent;
    internal TweenRunner? runner;

    /// <summary>What the tween may be found and killed by (an owner object, a text).</summary>
    public object? id;

    /// <summary>The object the tween changes, when made by a shortcut (also matched by the by-id operations).</summary>
    public object? target;

    public Action? onStart;
    public Action? onUpdate;
    public Action? onStepComplete;
    public Action? onComplete;
    public Action? onKill;
    public Action? onRewind;

    /// <summary>Seconds of one loop (without the delay).</summary>
    public float Duration(bool includeLoops = true) =>
        !includeLoops ? duration : loops < 0 ? float.PositiveInfinity : duration * loops;

    public float Delay() => delay;

    public int Loops() => loops;

    /// <summary>Seconds played so far, loops included (without the delay).</summary>
    public float Elapsed() => position;

    public int CompletedLoops() => completedLoops;

    /// <summary>Not killed (a complete tween that does not kill itself stays active).</summary>
    public bool IsActive() => active;

    public bool IsPlaying() => active && playing && !(complete && !backwards);

    public bool IsComplete() => complete;

    public bool IsBackwards() => backwards;

    public bool IsInSequence() => parent != null;

    /// <summary>Whether this tween's id or target equals <paramref name="idOrTarget"/>.</summary>
    public bool Matches(object idOrTarget) =>
        idOrTarget != null && (Equals(id, idOrTarget) || ReferenceEquals(target, idOrTarget));

    // ---------------------------------------------------------------- control

    public void Pause() => playing = false;

    public void Play()
    {
        if (active)
            playing = true;
    }

    public void TogglePause() => playing = !playing;

    /// <summary>Stops and drops the tween where it stands; its completion is not raised unless <paramref name="complete"/>.</summary>
    public void Kill(bool complete = false)
    {
        if (!active)
            return;
        if (complete && parent == null)
            Complete(withCallbacks: true);
        if (!active)
            return;
        active = false;
        playing = false;
        (this as Sequence)?.KillChildren();
        Invoke(onKill);
    }

    /// <summary>Jumps to the end (start values are read first if it never started); raises its completion.</summary>
    public void Complete() => Complete(withCallbacks: true);

    public void Complete(bool withCallbacks)
    {
        // An endless tween has no end to jump to.
        if (!active || (complete && !backwards) || loops < 0)
            return;
        backwards = false;
        elapsedDelay = delay;
        Seek(Duration(), withCallbacks);
    }

    // Ready to play from its start as a new tween is, and back on the current engine's list if it had left it.
    private protected void Rearm()
    {
        active = true;
        playing = true;
        started = false;
        complete = false;
        backwards = false;
        elapsedDelay = 0f;
        position = 0f;
        completedLoops = 0;
        var now = TweenRunner.Current;
        if (now == null)
            Log.Warning("a tween was played with no engine running; it will not play");
        else
            now.Rearm(this);
    }

    /// <summary>Back to the start values and paused at the start (delay included).</summary>
    public void Rewind(bool includeDelay = true)
    {
        if (!active)
            return;
        backwards = false;
        if (started)
            Seek(0f, withCallbacks: false);
        position = 0f;
        completedLoops = 0;
        complete = false;
        if (includeDelay)
            elapsedDelay = 0f;
        playing = false;
        Invoke(onRewind);
    }

    /// <summary>From the start again, playing forwards.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (!active)
            return;
        Rewind(includeDelay);
        playing = true;
    }

    /// <summary>Plays from where it stands back to the start.</summary>
    public void PlayBackwards()
    {
        if (!active)
            return;
        backwards = true;
        playing = true;
        complete = false;
    }

    public void PlayForward()
    {
        if (!active)
            return;
        backwards = false;
        playing = true;
    }

    /// <summary>Moves to <paramref name="seconds"/> of playing time (loops included) and applies the values there.</summary>
    public void Goto(float seconds, bool andPlay = false)
    {
        if (!active)
            return;
        elapsedDelay = delay;
        Seek(seconds, withCallbacks: false);
        playing = andPlay;
    }

    // ---------------------------------------------------------------- stepping

    /// <summary>One frame of a tween that is not inside a sequence.</summary>
    internal void Tick(float dt)
    {
        if (!active || !playing || dt < 0f || float.IsNaN(dt))
            return;
        if (!backwards)
        {
            if (complete)
                return;
            if (elapsedDelay < delay)
            {
                elapsedDelay += dt;
                if (elapsedDelay < delay)
                    return;
                dt = elapsedDelay - delay;
                elapsedDelay = delay;
            }
            Seek(position + dt, withCallbacks: true);
        }
        else
        {
            if (!started)
            {
                playing = false;
                return;
            }
            Seek(position - dt, withCallbacks: true);
        }
    }

    internal void Seek(float p, bool withCallbacks)
    {
        if (!active)
            return;
        if (!started)
        {
            started = true;
            Startup();
            if (withCallbacks)
                Invoke(onStart);
            if (!active)
                return;
        }

        float full = Duration();
        if (float.IsNaN(p) || p < 0f)
            p = 0f;
        if (p > full)
            p = full;
        position = p;

        int loop;
        float local;
        if (duration <= 0f)
        {
            loop = loops < 0 ? 0 : Math.Max(0, loops - 1);
            local = 1f;
        }
        else
        {
            loop = (int)(p / duration);
            local = (p - loop * duration) / duration;
            if (loops > 0 && loop >= loops)
            {
                loop = loops - 1;
                local = 1f;
            }
        }

        if (withCallbacks)
        {
            while (completedLoops < loop)
            {
                completedLoops++;
                Invoke(onStepComplete);
                if (!active)
                    return;
            }
        }
        else
        {
            completedLoops = loop;
        }

        Apply(loop, local, withCallbacks);
        if (!active)
            return;
        if (withCallbacks)
            Invoke(onUpdate);
        if (!active)
            return;

        bool atEnd = loops >= 0 && p >= full;
        if (!backwards && atEnd)
        {
            if (!complete)
            {
                complete = true;
                completedLoops = Math.Max(loops, 0);
                if (withCallbacks)
                {
                    Invoke(onStepComplete);
                    if (!active)
                        return;
                    Invoke(onComplete);
                }
                if (autoKill && parent == null && active)
                {
                    active = false;
                    playing = false;
                    Invoke(onKill);
                }
            }
        }
        else
        {
            complete = false;
            if (backwards && p <= 0f)
            {
                playing = false;
                completedLoops = 0;
                if (withCallbacks)
                    Invoke(onRewind);
            }
        }
    }

    private void Apply(int loop, float local, bool withCallbacks)
    {
        float t = local;
        if (loopType == LoopType.Yoyo && (loop & 1) == 1)
            t = 1f - t;
        ApplyAt(t, loopType == LoopType.Incremental ? loop : 0, withCallbacks);
    }

    internal float EaseOf(float t) => curve != null ? curve.Evaluate(t) : Easing.Evaluate(ease, t);

    /// <summary>Reads start values; called once, when the tween first advances past its delay.</summary>
    internal abstract void Startup();

    /// <summary>Applies linear progress <paramref name="t"/> (0-1) of one loop; <paramref name="increment"/> counts incremental loops.</summary>
    internal abstract void ApplyAt(float t, int increment, bool withCallbacks);

    internal static void Invoke(Action? a)
    {
        if (a == null)
            return;
        try
        {
            a();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}

/// <summary>A tween of one value through a getter and a setter.</summary>
public abstract class Tweener<T> : Tween where T : struct
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private T endValue;
    private T fromValue;
    private bool hasFrom;
    private T start;
    private T end;

    protected Tweener(Func<T> getter, Action<T> setter, T endValue, float duration)
    {
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        this.endValue = endValue;
        this.duration = float.IsNaN(duration) || duration < 0f ? 0f : duration;
    }

    public T StartValue => start;

    public T EndValue => end;

    /// <summary>Starts from <paramref name="value"/> (set at once) and ends at the value the target has now.</summary>
    public Tweener<T> From(T value)
    {
        if (started)
            return this;
        fromValue = value;
        hasFrom = true;
        endValue = getter();
        setter(value);
        return this;
    }

    /// <summary>
    /// Plays this tweener again from the target's value as it then is to <paramref name="value"/> over
    /// <paramref name="seconds"/>, as a new one made with the same settings would: a fade run again and again is not
    /// made again. Its ease, update, target, id and callbacks stay as they are; a run still playing is dropped
    /// without its completion. Not for a tween inside a sequence.
    /// </summary>
    public Tweener<T> Replay(T value, float seconds)
    {
        if (parent != null)
            throw new InvalidOperationException("a tween inside a sequence is played by its sequence");
        endValue = value;
        hasFrom = false;
        duration = float.IsNaN(seconds) || seconds < 0f ? 0f : seconds;
        Rearm();
        return this;
    }

    public Tweener<T> ChangeEndValue(T value)
    {
        endValue = value;
        if (started)
            end = relative ? Add(start, value) : value;
        return this;
    }

    internal override void Startup()
    {
        start = hasFrom ? fromValue : getter();
        end = relative ? Add(start, endValue) : endValue;
    }

    internal override void ApplyAt(float t, int increment, bool withCallbacks)
    {
        var a = start;
        var b = end;
        if (increment > 0)
        {
            var step = Scale(Sub(b, a), increment);
            a = Add(a, step);
            b = Add(b, step);
        }
        setter(Lerp(a, b, EaseOf(t)));
    }

    protected abstract T Lerp(T a, T b, float t);

    protected abstract T Add(T a, T b);

    protected abstract T Sub(T a, T b);

    protected abstract T Scale(T a, float f);
}

public sealed class FloatTweener : Tweener<float>
{
    public FloatTweener(Func<float> getter, Action<float> setter, float endValue, float duration) : base(getter, setter, endValue, duration) { }
    protected override float Lerp(float a, float b, float t) => a + (b - a) * t;
    protected override float Add(float a, float b) => a + b;
    protected override float Sub(float a, float b) => a - b;
    protected override float Scale(float a, float f) => a * f;
}

public sealed class Vector2Tweener : Tweener<System.Numerics.Vector2>
{
    public Vector2Tweener(Func<System.Numerics.Vector2> getter, Action<System.Numerics.Vector2> setter, System.Numerics.Vector2 endValue, float duration) : base(getter, setter, endValue, duration) { }
    protected override System.Numerics.Vector2 Lerp(System.Numerics.Vector2 a, System.Numerics.Vector2 b, float t) => a + (b - a) * t;
    protected override System.Numerics.Vector2 Add(System.Numerics.Vector2 a, System.Numerics.Vector2 b) => a + b;
    protected override System.Numerics.Vector2 Sub(System.Numerics.Vector2 a, System.Numerics.Vector2 b) => a - b;
    protected override System.Numerics.Vector2 Scale(System.Numerics.Vector2 a, float f) => a * f;
}

public sealed class Vector3Tweener : Tweener<System.Numerics.Vector3>
{
    public Vector3Tweener(Func<System.Numerics.Vector3> getter, Action<System.Numerics.Vector3> setter, System.Numerics.Vector3 endValue, float duration) : base(getter, setter, endValue, duration) { }
    protected override System.Numerics.Vector3 Lerp(System.Numerics.Vector3 a, System.Numerics.Vector3 b, float t) => a + (b - a) * t;
    protected override System.Numerics.Vector3 Add(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => a + b;
    protected override System.Numerics.Vector3 Sub(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => a - b;
    protected override System.Numerics.Vector3 Scale(System.Numerics.Vector3 a, float f) => a * f;
}

public sealed class ColorTweener : Tweener<Color>
{
    public ColorTweener(Func<Color> getter, Action<Color> setter, Color endValue, float duration) : base(getter, setter, endValue, duration) { }
    protected override Color Lerp(Color a, Color b, float t) => new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);
    protected override Color Add(Color a, Color b) => a + b;
    protected override Color Sub(Color a, Color b) => a - b;
    protected override Color Scale(Color a, float f) => a * f;
}
