using System.Collections;
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;

namespace Nightward.Framework.Agent;

/// <summary>
/// The effect service and the handle of one effect play. A request names an effect asset; an instance of
/// "Effect/Prefabs/{0}.prefab" comes from its object pool, is placed, runs frame by frame on the handle's clock
/// (scaled or unscaled, pausable or not) until its effect component says it is finished, and goes back to the pool.
/// </summary>
public sealed class EffectPlay : IProcess, IEnumerator, IDMark<object?, EffectPlay>
{
    public const string PathFormat = "Effect/Prefabs/{0}.prefab";

    // The running plays by id, per game session (see GameSession): dropped with the engine.
    private sealed class SessionState
    {
        public readonly Dictionary<object, List<EffectPlay>> effPlayList = new();
        public Action<string, Vector3, Vector3, float>? onPlay;
    }

    private static Dictionary<object, List<EffectPlay>> effPlayList => GameSession.Of<SessionState>().effPlayList;

    /// <summary>Raised with each play request (name, position, direction, scale), whether or not its asset loads.</summary>
    public static event Action<string, Vector3, Vector3, float>? onPlay
    {
        add => GameSession.Of<SessionState>().onPlay += value;
        remove => GameSession.Of<SessionState>().onPlay -= value;
    }

    private Coroutine? playCoroutine;
    private bool m_isComplete;
    private Func<bool>? _listener;
    private bool ignoreTimeScale;
    private EffectBase? effect;

    // Set once Stop ran its course; a destroyed instance must not stop a handle that already ended.
    private bool stopped;

    /// <summary>Seconds run so far on the handle's clock.</summary>
    public float runTime;

    /// <summary>The frame time of the last advance (what a particle effect steps its system by).</summary>
    public float frameTime { get; private set; }

    /// <summary>The pool of the effect's asset path.</summary>
    public ObjectPool? pool;

    /// <summary>Keep running while the game is paused.</summary>
    public bool ignorePause;

    public event Action? onStart;

    public event Action<EffectBase>? onLoadFinish;

    public event Action? onComplete;

    public event Action<float>? onUpdate;

    public string name { get; private set; } = string.Empty;

    public object? ID { get; set; }

    public Func<bool>? listener
    {
        get => _listener;
        set => _listener = value;
    }

    /// <summary>An effect is bound.</summary>
    public bool isActive => effect != null;

    public bool isStopped => stopped;

    public bool isComplete => m_isComplete || (_listener != null && _listener());

    public object? Current => effect;

    /// <summary>Handles that <see cref="SetID"/> filed under <paramref name="id"/> (tests, diagnostics).</summary>
    public static IReadOnlyList<EffectPlay> PlaysOf(object? id) =>
        id != null && effPlayList.TryGetValue(id, out List<EffectPlay>? list) ? list : Array.Empty<EffectPlay>();

    public static string GetPath(string name) => string.Format(PathFormat, name);

    // ------------------------------------------------------------------ requests

    public static EffectPlay Play(string name, Transform? parent, Action<EffectBase>? callback) =>
        Play(name, parent, 1f, callback);

    public static EffectPlay Play(string name, Transform? parent, float scale, Action<EffectBase>? callback)
    {
        Vector3 pos = parent ? parent.position : Vector3.Zero;
        Vector3 dir = parent ? parent.eulerAngles : Vector3.Zero;
        return PlayPrivate(name, parent, pos, dir, scale, callback);
    }

    public static EffectPlay Play(string name, Transform? parent, Vector3 pos, Vector3 dir, float scale, Action<EffectBase>? callback) =>
        PlayPrivate(name, parent, pos, dir, scale, callback);

    public static EffectPlay Play(string name, Vector3 pos, Vector3 dir, Action<EffectBase>? callback) =>
        PlayPrivate(name, null, pos, dir, 1f, callback);

    public static EffectPlay Play(string name, Vector3 pos, Vector3 dir, float scale, Action<EffectBase>? callback) =>
        PlayPrivate(name, null, pos, dir, scale, callback);

    private static EffectPlay PlayPrivate(string name, Transform? parent, Vector3 pos, Vector3 dir, float scale, Action<EffectBase>? callback)
    {
        var play = new EffectPlay { name = name };
        GameSession.Of<SessionState>().onPlay?.Invoke(name, pos, dir, scale);
        if (parent is not null && (!parent || !parent.gameObject.activeInHierarchy))
            return play;
        ObjectPool pool = ObjectPool.GetPool(GetPath(name), ObjectPool.poolRoot);
        play.pool = pool;
        pool.GetObject(parent, go => play.OnInstance(go, pool, parent, pos, dir, scale, callback));
        return play;
    }

    private void OnInstance(GameObject? go, ObjectPool pool, Transform? parent, Vector3 pos, Vector3 dir, float scale, Action<EffectBase>? callback)
    {
        // A template that failed to load has been logged by its pool.
        if (!go)
            return;
        EffectBase? found = go.GetComponent<EffectBase>();
        if (found == null)
        {
            GameDebug.LogError("effect==null : " + name);
            // Not an effect: hide it again rather than leave it standing in the world.
            pool.ReturnObject(go, true);
            return;
        }

        if (!go.activeInHierarchy)
        {
            pool.ReturnObject(go, true);
            return;
        }

        // The pool tells the component its pool only after this callback; the handle knows it already.
        found.pool ??= pool;
        found.play = this;
        onLoadFinish?.Invoke(found);

        // Placed before the routine starts, so the effect's first simulation already happens where it shows.
        Transform t = found.transform;
        if (parent)
            t.SetParent(parent, true);
        t.position = pos;
        t.eulerAngles = dir;
        if (scale != 1f)
            t.localScale = ParentedScale(parent, scale);

        Coroutine? routine = found.StartCoroutine(PlayRoutine(found));
        if (!stopped)
            playCoroutine = routine;
        if (!stopped)
            callback?.Invoke(found);
    }

    // The scale asked for is the size in the world: under a scaled parent (a monster's body part) the local scale
    // makes up for the parent's, so a splat on a small part is not shrunk to a speck.
    private static Vector3 ParentedScale(Transform? parent, float scale)
    {
        if (!parent)
            return new Vector3(scale, scale, scale);
        Vector3 p = parent.lossyScale;
        static float Part(float s, float of) => MathF.Abs(of) < 1e-4f ? s : s / of;
        return new Vector3(Part(scale, p.X), Part(scale, p.Y), Part(scale, p.Z));
    }

    private IEnumerator PlayRoutine(EffectBase bound)
    {
        effect = bound;
        m_isComplete = false;
        bound.StartFirst();
        onStart?.Invoke();
        if (stopped)
            yield break;
        if (!isComplete)
        {
            bound.Restart();
            yield return this;
        }

        // Complete at once or after its run: either way it ends here, raises its completion and goes back.
        runTime = 0;
        m_isComplete = false;
        Stop(true);
    }

    // ------------------------------------------------------------------ handle operations

    public EffectPlay OnStart(Action action)
    {
        onStart += action;
        return this;
    }

    public EffectPlay OnComplete(Action action)
    {
        onComplete += action;
        return this;
    }

    public EffectPlay OnLoadFinish(Action<EffectBase> action)
    {
        onLoadFinish += action;
        return this;
    }

    public EffectPlay SetUpdate(bool ignoreTimeScale)
    {
        this.ignoreTimeScale = ignoreTimeScale;
        return this;
    }

    public EffectPlay SetIgnorePause(bool ignorePause)
    {
        this.ignorePause = ignorePause;
        return this;
    }

    /// <summary>Sets the id and files the handle under it; the tag is not used.</summary>
    public EffectPlay SetID(object? id, string? tag)
    {
        ID = id;
        if (id == null)
            return this;
        if (!effPlayList.TryGetValue(id, out List<EffectPlay>? list))
        {
            list = new List<EffectPlay>();
            effPlayList[id] = list;
        }

        list.Add(this);
        return this;
    }

    public void SetListener(Func<bool> predicate) => _listener = predicate;

    public void SetComplete(bool complete) => m_isComplete = complete;

    /// <summary>Ends the play once: raises the completion, gives the instance back when asked, ends the routine.</summary>
    public void Stop(bool returnToPool)
    {
        if (m_isComplete)
            return;
        m_isComplete = true;
        stopped = true;
        onComplete?.Invoke();
        EffectBase? bound = effect;
        if (returnToPool && bound)
            bound.ReturnToPool();
        if (bound && ReferenceEquals(bound.play, this))
            bound.play = null;
        Coroutine? routine = playCoroutine;
        playCoroutine = null;
        if (routine != null && bound)
            bound.StopCoroutine(routine);
        onComplete = null;
        onStart = null;
        if (ID != null)
            effPlayList.Remove(ID);
    }

    public void Reset()
    {
        runTime = 0;
        m_isComplete = false;
    }

    /// <summary>One frame of the run: advances the clock, lets the effect simulate and tells the listeners.</summary>
    public bool MoveNext()
    {
        EffectBase? bound = effect;
        if (bound == null)
            return true;
        float dt = ignoreTimeScale ? bound.GetUnscaleDelatime(ignorePause) : bound.GetDelatime(ignorePause);
        frameTime = dt;
        runTime += dt;
        bound.Simulate(runTime);
        onUpdate?.Invoke(runTime);
        return !isComplete;
    }

    /// <summary>The instance's object is going away while this handle runs it.</summary>
    internal void OnEffectDestroyed(EffectBase bound)
    {
        if (stopped || !ReferenceEquals(effect, bound))
            return;
        runTime = 0;
        m_isComplete = false;
        Stop(false);
    }

    /// <summary>Forgets every filed handle (tests, a new run).</summary>
    internal static void ClearAll() => effPlayList.Clear();
}
