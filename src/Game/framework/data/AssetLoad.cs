using Nightward.Engine;
using Nightward.Framework.Core;

namespace Nightward.Framework.Data;

/// <summary>Kinds of asset folders; their texts are in <see cref="ConstKey.GetFolder"/>.</summary>
public enum AssetFolderType
{
    Scenes = 0,
    Config = 1,
    UI = 2,
    WordsCheck = 3,
}

/// <summary>
/// The game's front to the engine's assets. Paths are relative to "Assets/Bundles/" (content/Bundles). Loads
/// answer on a later frame through a callback with the engine's handle, whose result is null when the load
/// failed. While a video clip loads, typed loads are held back and start, in call order, once it has answered.
/// </summary>
public static class AssetLoad
{
    public const string AssetsRoot = "Assets/Bundles/";

    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public bool compressAssetCache = true;
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    // Stands in for an asset cache's compression switch: off exactly while a video clip loads.
    private static bool compressAssetCache { get => Session.compressAssetCache; set => Session.compressAssetCache = value; }

    private static readonly Func<bool> videoDone = () => compressAssetCache;

    /// <summary>Whether a video load is running (typed loads wait for it).</summary>
    public static bool isVideoLoading => !compressAssetCache;

    public static string GetAssetsPath(string? path) => AssetsRoot + path;

    public static string GetFolderFilePath(string name, AssetFolderType type) => ConstKey.GetFolder(type) + "/" + name;

    /// <summary>
    /// Starts loading the asset at <paramref name="path"/> and hands its handle to <paramref name="callback"/> when
    /// done (the result is null for a missing asset). During a video load the load is deferred and the returned
    /// handle is null: release through the handle the callback receives.
    /// </summary>
    public static AssetHandle<T>? PreloadAsset<T>(string? path, Action<AssetHandle<T>>? callback) where T : class
    {
        if (!compressAssetCache)
        {
            _ = DeferredLoad(path, callback);
            return null;
        }

        AssetHandle<T> handle = Assets.LoadAsync<T>(GetAssetsPath(path));
        if (callback != null)
            handle.Completed += callback;
        return handle;
    }

    private static async AsyncTask DeferredLoad<T>(string? path, Action<AssetHandle<T>>? callback) where T : class
    {
        await Async.WaitUntil(videoDone);
        compressAssetCache = true;
        PreloadAsset(path, callback);
    }

    /// <summary>
    /// Loads a video clip (a ".video" file, see the engine's <see cref="VideoClip"/>). Typed loads wait until this
    /// one has answered, also when it fails (the result is then null).
    /// </summary>
    public static AssetHandle<VideoClip> LoadVideo(string path, Action<AssetHandle<VideoClip>>? callback)
    {
        compressAssetCache = false;
        AssetHandle<VideoClip> handle = Assets.LoadAsync<VideoClip>(GetAssetsPath(path));
        handle.Completed += h =>
        {
            try
            {
                callback?.Invoke(h);
            }
            finally
            {
                // A failing callback must not hold every later load back.
                compressAssetCache = true;
            }
        };
        return handle;
    }

    /// <summary>Calls back with the pool of <paramref name="path"/> once its template has arrived (or failed).</summary>
    public static void PreloadSceneObject(string? path, Action<ObjectPool, object[]>? callback, params object[] args)
    {
        ObjectPool pool = ObjectPool.GetPool(path, null);
        pool.onComplete += () => callback?.Invoke(pool, args);
    }

    /// <summary>An instance from the pool of <paramref name="path"/> under <paramref name="parent"/>, handed to the callback (null when the template failed).</summary>
    public static ObjectPool LoadSceneObject(string? path, Transform? parent, Action<GameObject?, object[]>? callback, PoolFlag flag = PoolFlag.None, params object[] args)
    {
        ObjectPool pool = ObjectPool.GetPool(path, parent);
        pool.GetObject(parent, go => callback?.Invoke(go, args), flag);
        return pool;
    }

    /// <summary>As the other form, passing the instance's component <typeparamref name="T"/> (null when it has none).</summary>
    public static ObjectPool LoadSceneObject<T>(string? path, Transform? parent, Action<T?, object[]>? callback, PoolFlag flag = PoolFlag.None, params object[] args)
        where T : class
    {
        ObjectPool pool = ObjectPool.GetPool(path, parent);
        pool.GetObject(parent, go => callback?.Invoke(go ? go.GetComponent<T>() : null, args), flag);
        return pool;
    }

    public static GameObject Instantiate(GameObject template) => EngineObject.Instantiate(template);

    public static GameObject Instantiate(GameObject template, Transform? parent) => EngineObject.Instantiate(template, parent);

    public static T Instantiate<T>(T template) where T : EngineObject => EngineObject.Instantiate(template);

    public static T Instantiate<T>(T template, Transform? parent) where T : EngineObject => EngineObject.Instantiate(template, parent);

    /// <summary>Leaves its pool first, then goes at the end of the frame.</summary>
    public static void Destroy(GameObject? go)
    {
        if (!go)
            return;
        ObjectPool.TryRemove(go);
        EngineObject.Destroy(go);
    }

    public static void DestroyImmediate(GameObject? go)
    {
        if (!go)
            return;
        ObjectPool.TryRemove(go);
        EngineObject.DestroyImmediate(go);
    }

    /// <summary>Destroys an engine object, first giving back its asset reference when <paramref name="release"/> is set.</summary>
    public static void Destroy(EngineObject? obj, bool release)
    {
        if (!obj)
            return;
        if (release)
            Assets.Release(obj);
        if (obj)
            EngineObject.Destroy(obj);
    }

    public static void Release<T>(T? asset) where T : class
    {
        if (asset != null)
            Assets.Release(asset);
    }

    public static void Release<T>(AssetHandle<T>? handle) where T : class
    {
        if (handle != null)
            Assets.Release(handle);
    }

    /// <summary>Forgets the video mark (a new engine, tests).</summary>
    internal static void ResetState() => compressAssetCache = true;
}
