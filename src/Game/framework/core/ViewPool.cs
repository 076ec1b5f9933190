using Nightward.Engine;

namespace Nightward.Framework.Core;

// Kept apart from ObjectPool on purpose: a window keeps its authored local placement under its layer and
// is hidden where it stands, and a failed asset leaves the window unopened (isFailed) rather than handing
// null to the opener; ObjectPool zeroes the placement, parks instances under its root and answers null.
/// <summary>
/// Pooled instances of one window asset: loads the template once, hands out hidden instances for reuse and
/// destroys them all on <see cref="DisposeFromMemory"/>, with the operations the window manager uses.
/// </summary>
public sealed class ViewPool
{
    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public Dictionary<string, ViewPool> pools = new(StringComparer.Ordinal);
        public Func<string, bool>? loadGate;
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    private static Dictionary<string, ViewPool> pools => Session.pools;

    /// <summary>Tests: a path for which this answers false does not start loading (it stays pending).</summary>
    internal static Func<string, bool>? loadGate { get => Session.loadGate; set => Session.loadGate = value; }

    private readonly List<GameObject> instances = new();
    private readonly List<GameObject> free = new();
    private readonly Queue<(Transform? parent, Action<GameObject> callback)> waiting = new();
    private AssetHandle<GameObject>? handle;
    private GameObject? template;
    private Engine.EngineHost? owner;

    private ViewPool(string path)
    {
        this.path = path;
    }

    public string path { get; }

    /// <summary>The template has loaded.</summary>
    public bool isComplete
    {
        get
        {
            TryStart();
            return template is not null && template;
        }
    }

    /// <summary>The load finished without an asset.</summary>
    public bool isFailed { get; private set; }

    public static IReadOnlyDictionary<string, ViewPool> poolDic => pools;

    /// <summary>The pool of <paramref name="path"/>, made (and its load started) when new or left from another engine.</summary>
    public static ViewPool GetPool(string path)
    {
        if (pools.TryGetValue(path, out var p) && p.owner == Engine.EngineHost.Current && !(p.owner?.IsDisposed ?? true))
            return p;
        p = new ViewPool(path) { owner = Engine.EngineHost.Current };
        pools[path] = p;
        p.TryStart();
        return p;
    }

    private void TryStart()
    {
        if (handle != null || isFailed)
            return;
        if (loadGate != null && !loadGate(path))
            return;
        if (Engine.EngineHost.Current == null)
            return;
        handle = Assets.LoadAsync<GameObject>(path);
        handle.Completed += OnLoaded;
    }

    private void OnLoaded(AssetHandle<GameObject> h)
    {
        if (h != handle)
            return;
        if (h.Status != AssetStatus.Succeeded || h.Result is null)
        {
            isFailed = true;
            GameDebug.LogError("window asset failed to load: " + path);
            waiting.Clear();
            return;
        }
        GameObject loaded = h.Result;
        template = loaded;
        while (waiting.Count > 0)
        {
            var (parent, callback) = waiting.Dequeue();
            Hand(loaded, parent, callback);
        }
    }

    /// <summary>
    /// Calls back with a shown instance under <paramref name="parent"/> (local placement kept) carrying
    /// <typeparamref name="T"/>, at once when the template is in, else when it arrives. An instance without
    /// the component is handed as null.
    /// </summary>
    public void GetObject<T>(Transform? parent, Action<T?>? callback) where T : Component
    {
        Action<GameObject> take = go => callback?.Invoke(go ? go.GetComponent<T>() : null);
        if (isComplete && template is { } loaded)
            Hand(loaded, parent, take);
        else if (!isFailed)
            waiting.Enqueue((parent, take));
    }

    private void Hand(GameObject template, Transform? parent, Action<GameObject> callback)
    {
        GameObject? go = null;
        while (free.Count > 0 && go is null)
        {
            var candidate = free[^1];
            free.RemoveAt(free.Count - 1);
            if (candidate)
                go = candidate;
        }
        if (go is null)
        {
            go = EngineObject.Instantiate(template, parent);
            go.name = template.name;
            instances.Add(go);
        }
        else if (parent != null)
        {
            go.transform.SetParent(parent, false);
        }
        go.SetActive(true);
        callback(go);
    }

    /// <summary>Puts an instance back for reuse (hidden).</summary>
    public void ReturnObject(GameObject? go)
    {
        if (go is null || !go || !instances.Contains(go))
            return;
        go.SetActive(false);
        if (!free.Contains(go))
            free.Add(go);
    }

    /// <summary>Forgets an instance that its owner destroys itself.</summary>
    public void Remove(GameObject go)
    {
        instances.Remove(go);
        free.Remove(go);
    }

    /// <summary>Destroys every instance, drops the template and leaves the registry.</summary>
    public void DisposeFromMemory()
    {
        foreach (var go in instances)
        {
            if (go)
                EngineObject.Destroy(go);
        }
        instances.Clear();
        free.Clear();
        waiting.Clear();
        if (handle != null)
            Assets.Release(handle);
        handle = null;
        template = null;
        if (pools.TryGetValue(path, out var p) && p == this)
            pools.Remove(path);
    }

    /// <summary>Forgets every pool (a new run or a test).</summary>
    internal static void ResetAll()
    {
        pools.Clear();
        loadGate = null;
    }
}
