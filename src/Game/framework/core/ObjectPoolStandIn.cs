using Nightward.Engine;

namespace Nightward.Framework.Core;

// The least of the object pools the audio service and the buttons need, until the framework's own pools land;
// drop this file then.

/// <summary>A pooled scene component.</summary>
public interface IPoolObject
{
    GameObject gameObject { get; }

    ObjectPool pool { get; set; }

    void ReturnToPool();

    void OnGetObjectFromPool();
}

/// <summary>Instances of one template asset, reused instead of made per use; one pool per asset path.</summary>
public class ObjectPool
{
    public static readonly Dictionary<string, ObjectPool> poolDic = new(StringComparer.Ordinal);

    private static Transform _poolRoot;

    private readonly List<GameObject> free = new();
    private readonly Queue<Action> waiting = new();
    private readonly Transform root;
    private GameObject template;
    private bool failed;

    private ObjectPool(string path, Transform root)
    {
        this.path = path;
        this.root = root;
    }

    public string path { get; }

    public bool isComplete { get; private set; }

    /// <summary>The scene object "GamePlay/PoolRoot", looked up again only when the last one is gone.</summary>
    public static Transform poolRoot
    {
        get
        {
            if (!_poolRoot)
                _poolRoot = GameObject.Find("GamePlay/PoolRoot")?.transform;
            return _poolRoot;
        }
    }

    /// <summary>The pool of the path, made and loading its template on first use.</summary>
    public static ObjectPool GetPool(string path, Transform root)
    {
        // A pool whose template went with an earlier engine starts over.
        if (poolDic.TryGetValue(path, out ObjectPool pool) && (!pool.isComplete || pool.template))
            return pool;
        pool = new ObjectPool(path, root);
        poolDic[path] = pool;
        pool.Load();
        return pool;
    }

    private void Load()
    {
        AssetHandle<GameObject> handle = Assets.LoadAsync<GameObject>(path);
        handle.Completed += h =>
        {
            template = h.Result;
            failed = template == null;
            isComplete = true;
            if (failed)
                GameDebug.LogError("对象池模板加载失败: " + path);
            while (waiting.Count > 0)
                waiting.Dequeue()();
        };
    }

    /// <summary>
    /// Takes a free instance or makes one, shows it, puts it under <paramref name="parent"/> at the parent's place,
    /// calls back with its component T, then sets the pooled component's pool and tells it.
    /// </summary>
    public void GetObject<T>(Transform parent, Action<T> callback, int flags = 0) where T : Component
    {
        if (!isComplete)
        {
            waiting.Enqueue(() => GetObject(parent, callback, flags));
            return;
        }
        if (failed)
            return;

        GameObject go = null;
        while (free.Count > 0 && !go)
        {
            go = free[^1];
            free.RemoveAt(free.Count - 1);
        }
        if (!go)
            go = EngineObject.Instantiate(template, parent);
        else if (parent)
            go.transform.SetParent(parent, false);
        else
            go.transform.SetParent(null, true);
        if (parent)
        {
            go.transform.position = parent.position;
            go.transform.rotation = parent.rotation;
        }
        go.SetActive(true);

        callback?.Invoke(go.GetComponent<T>());
        if (go.TryGetComponent(out IPoolObject pooled))
        {
            pooled.pool = this;
            pooled.OnGetObjectFromPool();
        }
    }

    /// <summary>Marks the instance free, hides it when asked and parks it under the pool's root.</summary>
    public void ReturnObject(IPoolObject obj, bool autoActive = true)
    {
        GameObject go = obj?.gameObject;
        if (!go)
            return;
        if (autoActive)
            go.SetActive(false);
        Transform parkAt = root ? root : poolRoot;
        go.transform.SetParent(parkAt, false);
        go.transform.localPosition = System.Numerics.Vector3.Zero;
        go.transform.localRotation = System.Numerics.Quaternion.Identity;
        if (!free.Contains(go))
            free.Add(go);
    }

    /// <summary>Free instances waiting to be taken.</summary>
    public int freeCount => free.Count;

    public void DisposeFromMemory()
    {
        foreach (GameObject go in free)
        {
            if (go)
                EngineObject.Destroy(go);
        }
        free.Clear();
        template = null;
        poolDic.Remove(path);
    }

    /// <summary>Forgets every pool (tests, a new run).</summary>
    internal static void ClearAll()
    {
        poolDic.Clear();
        _poolRoot = null;
    }
}
