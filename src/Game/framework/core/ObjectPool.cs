using System.Collections;
using Nightward.Engine;
using Nightward.Framework.Data;

namespace Nightward.Framework.Core;

[Flags]
public enum PoolFlag
{
    None = 0,

    /// <summary>Always make a new instance; it still joins the pool.</summary>
    NotFromPool = 1,

    /// <summary>Do not show the instance when handing it out.</summary>
    NotAutoActive = 2,
}

/// <summary>Components that want to know when their object leaves or rejoins a pool.</summary>
public interface IPoolObject
{
    GameObject gameObject { get; }

    ObjectPool? pool { get; set; }

    /// <summary>Sets the component's own state back, then gives the object back to <see cref="pool"/>.</summary>
    void ReturnToPool();

    void OnGetObjectFromPool();
}

/// <summary>One instance a pool made: <see cref="active"/> is true while it is back in the pool and free.</summary>
public sealed class PoolData
{
    public required GameObject instance;
    public bool active;
    public string? id;
}

/// <summary>
/// The instances made from one template (a prefab at an asset path), reused instead of destroyed. The template
/// loads when the pool is made; requests made before it arrives are queued and served in order when it does.
/// A template that fails to load serves its queued and later requests with null, so no caller waits forever.
/// </summary>
public class ObjectPool : IProcess, IEnumerator
{
    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public Dictionary<string, ObjectPool> poolDic = new(StringComparer.Ordinal);
        public Dictionary<GameObject, string?> instateObject = new(ReferenceEqualityComparer.Instance);
        public Transform? m_root;
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    private static Dictionary<string, ObjectPool> poolDic => Session.poolDic;
    private static Dictionary<GameObject, string?> instateObject => Session.instateObject;
    private static Transform? m_root { get => Session.m_root; set => Session.m_root = value; }

    private readonly Queue<(Action<GameObject?>? callback, Transform? parent, PoolFlag flag)> cacheAction = new();
    private GameObject? template;
    private readonly Transform? _parentRoot;
    private bool isIPoolObject;
    private readonly List<PoolData> poolObject = new();
    private Action? completeHandlers;
    private Func<bool>? _listener;
    private AssetHandle<GameObject>? templateHandle;

    // The template load answered without an asset.
    private bool failed;

    // Left the registry (last entry removed or disposed); its template was given back.
    private bool dropped;

    private ObjectPool(string? path, Transform? root)
    {
        this.path = path;
        _parentRoot = root;
    }

    public string? path { get; }

    /// <summary>The shared parking place "GamePlay/PoolRoot", looked up again while absent.</summary>
    public static Transform? poolRoot
    {
        get
        {
            if (!m_root)
                m_root = GameObject.Find("GamePlay/PoolRoot")?.transform;
            return m_root;
        }
    }

    /// <summary>Pools now registered (tests and diagnostics).</summary>
    public static int PoolCount => poolDic.Count;

    /// <summary>Instances known to the registry (tests and diagnostics).</summary>
    public static int InstanceCount => instateObject.Count;

    public static bool HasPool(string? path) => path != null && poolDic.ContainsKey(path);

    /// <summary>Entries of this pool, in creation order (read only).</summary>
    public IReadOnlyList<PoolData> Entries => poolObject;

    /// <summary>The loaded template, or null.</summary>
    public GameObject? Template => template;

    /// <summary>The template load answered without an asset.</summary>
    public bool isFailed => failed;

    private Transform? ParentRoot => _parentRoot ? _parentRoot : poolRoot;

    #region Registry

    /// <summary>The pool of <paramref name="path"/>, made (and its template load started) on first use; <paramref name="root"/> counts only then.</summary>
    public static ObjectPool GetPool(string? path, Transform? root)
    {
        if (path != null && poolDic.TryGetValue(path, out ObjectPool? found))
            return found;

        var pool = new ObjectPool(path, root);
        if (path != null)
            poolDic[path] = pool;
        pool.templateHandle = AssetLoad.PreloadAsset<GameObject>(path, pool.OnTemplateLoaded);
        return pool;
    }

    /// <summary>Gives a pooled object back to its pool, hiding it; an object of no registered pool is ignored.</summary>
    public static void ReturnToPool(GameObject go)
    {
        if (!go || !instateObject.TryGetValue(go, out string? id) || id == null)
            return;
        if (poolDic.TryGetValue(id, out ObjectPool? pool))
            pool.ReturnObject(go, true);
    }

    public static void ReturnToPool(IPoolObject? obj)
    {
        if (obj == null || (obj is EngineObject eo && !eo))
            return;
        if (obj.pool != null)
            obj.pool.ReturnObject(obj.gameObject, true);
        else
            ReturnToPool(obj.gameObject);
    }

    /// <summary>Forgets an instance about to be destroyed; a pool left without entries is dropped and gives back its template.</summary>
    public static void TryRemove(GameObject? go)
    {
        if (go is null || !instateObject.Remove(go, out string? id) || id == null)
            return;
        if (!poolDic.TryGetValue(id, out ObjectPool? pool))
            return;
        // Only the pool that holds it: a newer pool of the same path, still loading, must stay.
        if (pool.RemoveEntry(go) && pool.poolObject.Count == 0)
            pool.Drop();
    }

    /// <summary>Forgets the instances whose objects have been destroyed (after scene loads and unloads).</summary>
    public static void ClearNullDic()
    {
        List<GameObject>? dead = null;
        foreach (GameObject go in instateObject.Keys)
        {
            if (!go)
                (dead ??= new List<GameObject>()).Add(go);
        }

        if (dead == null)
            return;
        foreach (GameObject go in dead)
            instateObject.Remove(go);
    }

    /// <summary>Forgets every pool without destroying anything (a new engine, tests).</summary>
    internal static void ResetAll()
    {
        poolDic.Clear();
        instateObject.Clear();
        m_root = null;
    }

    #endregion

    #region Template

    private void OnTemplateLoaded(AssetHandle<GameObject> handle)
    {
        templateHandle = handle;
        if (dropped)
        {
            // Disposed before it arrived: nobody will use it.
            AssetLoad.Release(handle);
            return;
        }

        if (handle.Result == null)
        {
            GameDebug.LogError(path);
            failed = true;
            // A later GetPool tries the path again.
            if (path != null && poolDic.TryGetValue(path, out ObjectPool? registered) && registered == this)
                poolDic.Remove(path);
            AnswerQueuedWithNone();
            RaiseComplete();
            return;
        }

        template = handle.Result;
        isIPoolObject = template.GetComponent<IPoolObject>() != null;
        int count = cacheAction.Count;
        while (count-- > 0 && cacheAction.Count > 0)
        {
            var (callback, parent, flag) = cacheAction.Dequeue();
            HandOut(callback, parent, flag);
        }

        RaiseComplete();
    }

    private void AnswerQueuedWithNone()
    {
        while (cacheAction.Count > 0)
            SafeCall(cacheAction.Dequeue().callback, null);
    }

    private void RaiseComplete()
    {
        Action? handlers = completeHandlers;
        completeHandlers = null;
        if (handlers == null)
            return;
        foreach (Action h in handlers.GetInvocationList())
        {
            try
            {
                h();
            }
            catch (Exception e)
            {
                GameDebug.LogError(e);
            }
        }
    }

    /// <summary>Raised once when the template has loaded (or failed to); subscribers are dropped after it fires.</summary>
    public event Action? onComplete
    {
        add => completeHandlers += value;
        remove => completeHandlers -= value;
    }

    private void Drop()
    {
        if (dropped)
            return;
        dropped = true;
        if (path != null && poolDic.TryGetValue(path, out ObjectPool? registered) && registered == this)
            poolDic.Remove(path);
        if (templateHandle != null)
            AssetLoad.Release(templateHandle);
        templateHandle = null;
        template = null;
    }

    #endregion

    #region Hand out and give back

    public GameObject? GetObject(PoolFlag flag = PoolFlag.None) => GetObject(ParentRoot, flag);

    public GameObject? GetObject(Transform? parent, PoolFlag flag = PoolFlag.None)
    {
        if (!template)
        {
            GameDebug.LogError("ObjectPool is invaid");
            return null;
        }

        GameObject? result = null;
        HandOut(go => result = go, parent, flag);
        return result;
    }

    public T? GetObject<T>(PoolFlag flag = PoolFlag.None) where T : class => GetObject<T>(ParentRoot, flag);

    public T? GetObject<T>(Transform? parent, PoolFlag flag = PoolFlag.None) where T : class
    {
        GameObject? go = GetObject(parent, flag);
        return go ? go.GetComponent<T>() : null;
    }

    public void GetObject(Transform? parent, Action<GameObject?>? callback, PoolFlag flag = PoolFlag.None) => HandOut(callback, parent, flag);

    public void GetObject(Action<GameObject?>? callback, PoolFlag flag = PoolFlag.None) => HandOut(callback, ParentRoot, flag);

    public void GetObject<T>(Transform? parent, Action<T?>? callback, PoolFlag flag = PoolFlag.None) where T : class =>
        HandOut(go => callback?.Invoke(go ? go.GetComponent<T>() : null), parent, flag);

    public void GetObject<T>(Action<T?>? callback, PoolFlag flag = PoolFlag.None) where T : class =>
        GetObject(ParentRoot, callback, flag);

    private void HandOut(Action<GameObject?>? callback, Transform? parent, PoolFlag flag)
    {
        if (dropped)
        {
            // A stale reference to a dropped pool: the path's current pool serves it.
            GetPool(path, _parentRoot).HandOut(callback, parent, flag);
            return;
        }

        if (failed)
        {
            SafeCall(callback, null);
            return;
        }

        if (!template)
        {
            cacheAction.Enqueue((callback, parent, flag));
            return;
        }

        GameObject instance = Take(template, parent, flag);
        SafeCall(callback, instance);
        RunHooks(instance);
    }

    /// <summary>
    /// Hands out an instance at once, the callback given <paramref name="state"/> instead of a closure (a sound per
    /// footstep): false, and nothing called, while the template is still loading or the pool is gone.
    /// </summary>
    public bool TryHandOutNow<TState>(Transform? parent, TState state, Action<GameObject, TState> callback, PoolFlag flag = PoolFlag.None)
    {
        if (dropped || failed || !template)
            return false;
        GameObject instance = Take(template, parent, flag);
        try
        {
            callback(instance, state);
        }
        catch (Exception e)
        {
            GameDebug.LogError(e);
        }
        RunHooks(instance);
        return true;
    }

    // A free instance (or a new one) under the parent, shown unless told not to.
    private GameObject Take(GameObject template, Transform? parent, PoolFlag flag)
    {
        PoolData? entry = null;
        for (int i = poolObject.Count - 1; i >= 0; i--)
        {
            PoolData data = poolObject[i];
            if (!data.instance)
            {
                poolObject.RemoveAt(i);
                continue;
            }

            if (data.active)
            {
                entry = data;
                break;
            }
        }

        if (entry == null || (flag & PoolFlag.NotFromPool) != 0)
        {
            GameObject made = AssetLoad.Instantiate(template, parent);
            instateObject[made] = path;
            entry = new PoolData { instance = made, active = false, id = path };
            poolObject.Add(entry);
        }
        else
        {
            entry.active = false;
        }

        GameObject instance = entry.instance;
        if ((flag & PoolFlag.NotAutoActive) == 0 && !instance.activeSelf)
            instance.SetActive(true);
        instance.transform.SetParentZero(parent);
        return instance;
    }

    private void RunHooks(GameObject instance)
    {
        if (isIPoolObject && instance)
        {
            IPoolObject? hooks = instance.GetComponent<IPoolObject>();
            if (hooks != null)
            {
                hooks.pool = this;
                hooks.OnGetObjectFromPool();
            }
        }
    }

    private static void SafeCall(Action<GameObject?>? callback, GameObject? go)
    {
        if (callback == null)
            return;
        try
        {
            callback(go);
        }
        catch (Exception e)
        {
            // One caller's failure must not keep the next queued request from its instance.
            GameDebug.LogError(e);
        }
    }

    /// <summary>Gives an instance back: free again, hidden when <paramref name="autoActive"/>, parked under the pool's parent.</summary>
    public void ReturnObject(GameObject? go, bool autoActive = true)
    {
        if (!go)
            return;
        PoolData? entry = Find(go);
        if (entry == null)
            return;
        entry.active = true;
        if (autoActive)
            go.SetActive(false);
        go.transform.SetParentZero(ParentRoot);
    }

    public void ReturnObject(IPoolObject? obj, bool autoActive = true)
    {
        if (obj == null || (obj is EngineObject eo && !eo))
            return;
        ReturnObject(obj.gameObject, autoActive);
    }

    /// <summary>Makes <paramref name="count"/> new free instances once the template has loaded; nothing before.</summary>
    public void SetDefaultCount(int count, Transform? parent, bool autoActive = true)
    {
        if (!template || dropped)
            return;
        for (int i = 0; i < count; i++)
        {
            GameObject made = AssetLoad.Instantiate(template, parent);
            instateObject[made] = path;
            poolObject.Add(new PoolData { instance = made, active = true, id = path });
            if (autoActive && made.activeSelf)
                made.SetActive(false);
        }
    }

    public void SetDefaultCount(int count, bool autoActive = true) => SetDefaultCount(count, ParentRoot, autoActive);

    /// <summary>Destroys every instance and forgets the template; the next GetPool of the path loads it again.</summary>
    public void DisposeFromMemory()
    {
        PoolData[] all = poolObject.ToArray();
        foreach (PoolData data in all)
        {
            if (data.instance)
                AssetLoad.Destroy(data.instance);
            else
                instateObject.Remove(data.instance);
        }

        poolObject.Clear();
        Drop();
        AnswerQueuedWithNone();
    }

    private PoolData? Find(GameObject go)
    {
        for (int i = 0; i < poolObject.Count; i++)
        {
            if (ReferenceEquals(poolObject[i].instance, go))
                return poolObject[i];
        }

        return null;
    }

    private bool RemoveEntry(GameObject go)
    {
        for (int i = 0; i < poolObject.Count; i++)
        {
            if (ReferenceEquals(poolObject[i].instance, go))
            {
                poolObject.RemoveAt(i);
                return true;
            }
        }

        return false;
    }

    #endregion

    #region Waitable

    public Func<bool>? listener
    {
        get => _listener;
        set => _listener = value;
    }

    /// <summary>True once the template has arrived, or its load has failed (so a wait on the pool ends).</summary>
    public bool isComplete => template != null || failed;

    public void SetListener(Func<bool> listener) => _listener = listener;

    public bool MoveNext() => !isComplete;

    public object? Current => template;

    public void Reset() => template = null;

    #endregion
}
