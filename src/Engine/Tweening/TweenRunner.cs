namespace Nightward.Engine;

/// <summary>
/// The running tweens of one engine, advanced once per frame in the tweens phase of the frame pipeline (after
/// animation and timelines, before LateUpdate). Scaled tweens use the engine's scaled frame time, so they stand
/// still while the time scale is 0; unscaled ones use the real frame time.
/// </summary>
internal sealed class TweenRunner : IDisposable
{
    private readonly EngineHost engine;
    private readonly List<Tween> tweens = new(64);
    private bool ticking;
    private static readonly Predicate<Tween> Finished = t => !t.active || t.runner == null;

    private TweenRunner(EngineHost engine)
    {
        this.engine = engine;
    }

    internal static TweenRunner For(EngineHost engine) => engine.GetOrAddService(static e => new TweenRunner(e));

    /// <summary>The runner of the current engine; null (and a warning) when no engine runs.</summary>
    internal static TweenRunner? Current
    {
        get
        {
            var e = EngineHost.Current;
            if (e == null || e.IsDisposed)
                return null;
            return For(e);
        }
    }

    internal int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < tweens.Count; i++)
            {
                if (tweens[i].active && tweens[i].runner == this)
                    n++;
            }
            return n;
        }
    }

    internal void Add(Tween t)
    {
        t.runner = this;
        tweens.Add(t);
    }

    // A tween played again: still listed when it ended this frame (swept at the end of a step), else listed anew.
    internal void Rearm(Tween t)
    {
        if (t.runner != null && t.runner != this)
            t.runner.Remove(t);
        t.runner = this;
        if (!tweens.Contains(t))
            tweens.Add(t);
    }

    internal void Remove(Tween t)
    {
        if (t.runner == this)
            t.runner = null;
        if (!ticking)
            tweens.Remove(t);
    }

    internal void Tick()
    {
        float scaled = Time.deltaTime;
        float unscaled = Time.unscaledDeltaTime;
        ticking = true;
        int count = tweens.Count; // tweens made during this step start next frame
        for (int i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (!t.active || t.runner != this)
                continue;
            try
            {
                t.Tick(t.unscaled ? unscaled : scaled);
            }
            catch (Exception e)
            {
                Log.Exception(e);
                t.active = false;
            }
        }
        ticking = false;
        tweens.RemoveAll(Finished);
    }

    /// <summary>Every live tween matching <paramref name="idOrTarget"/> (null: all), in the order they were made.</summary>
    internal void Collect(object? idOrTarget, List<Tween> into)
    {
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t.active && t.runner == this && (idOrTarget == null || t.Matches(idOrTarget)))
                into.Add(t);
        }
    }

    public void Dispose()
    {
        foreach (var t in tweens)
        {
            t.active = false;
            t.runner = null;
        }
        tweens.Clear();
    }
}
