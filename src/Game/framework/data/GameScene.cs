using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.UI;

namespace Nightward.Framework.Data;

/// <summary>
/// The scene front: loads content scenes by name as the only scene or on top of the others, unloads them, and
/// tracks the active scene and the number of scenes loaded through it. Input is frozen under "LoadScene" while
/// an engine load runs. Every call answers its callback: a failed load logs the path, releases its freeze and
/// calls back with false (the plain form calls back too, with <see cref="loadFailed"/> set), and a load of the
/// active scene calls back at once.
/// </summary>
public sealed class GameScene : CustomYieldInstruction
{
    public const string FreezeKey = "LoadScene";
    public const string SceneExtension = ".scene";
    public const int LoadPriority = 100;

    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public Dictionary<string, GameScene> m_scene = new(StringComparer.Ordinal);
        public GameScene? _currActiveScene;
        public int refCount;
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    private static Dictionary<string, GameScene> m_scene => Session.m_scene;
    private static GameScene? _currActiveScene { get => Session._currActiveScene; set => Session._currActiveScene = value; }

    private AsyncOperation? m_request;

    // Callers that asked for this scene while its engine load was already running.
    private List<(Action? onSuccess, Action? onFailure)>? joined;

    // An engine unload of this scene is under way: a second unload must not count it out twice.
    private bool unloading;

    // Unloads asked while the engine was still loading this scene: they run once the load has ended.
    private List<Action?>? unloadAfterLoad;

    private GameScene(string name) => this.name = name;

    public string name { get; }

    /// <summary>Whether the scene is loaded through the front.</summary>
    public bool isLoaded { get; private set; }

    /// <summary>The last engine load of this scene failed (missing or broken scene file).</summary>
    public bool loadFailed { get; private set; }

    /// <summary>The number of scenes loaded through the front: one more per started load, one less per unload, 1 after a single-mode load.</summary>
    public static int refCount { get => Session.refCount; private set => Session.refCount = value; }

    /// <summary>The scene made active last; setting it asks the engine to make that scene active.</summary>
    public static GameScene? activeScene
    {
        get => _currActiveScene;
        set
        {
            _currActiveScene = value;
            if (value != null)
            {
                Scene scene = value.EngineScene;
                if (scene.IsValid())
                    SceneManager.SetActiveScene(scene);
            }
        }
    }

    /// <summary>The engine scene behind the last load (invalid before it has loaded or after it failed).</summary>
    public Scene EngineScene => (m_request as SceneOperation)?.scene ?? default;

    /// <summary>Waitable: true while the engine load is not done.</summary>
    public override bool keepWaiting => m_request != null && !m_request.isDone;

    public static GameScene? Get(string? name) => name != null && m_scene.TryGetValue(name, out GameScene? s) ? s : null;

    #region Loads

    /// <summary>
    /// Loads <paramref name="name"/> as the only scene. Returns null when it is the active scene; then nothing is
    /// loaded and the callback runs at once. <see cref="refCount"/> is 1 afterwards in every case.
    /// </summary>
    public static GameScene? Load(string name, Action? callback) => Load(name, Plain(callback));

    /// <summary>As <see cref="Load(string, Action)"/>; the callback is told whether the scene is there (false: the load failed).</summary>
    public static GameScene? Load(string name, Action<bool>? callback)
    {
        GameScene? scene = LoadScene(name, LoadSceneMode.Single, callback, refCount);
        refCount = 1;
        return scene;
    }

    /// <summary>Loads <paramref name="name"/> on top of the loaded scenes; null (callback at once) when it is the active scene.</summary>
    public static GameScene? LoadAdditive(string name, Action? callback) => LoadAdditive(name, Plain(callback));

    /// <summary>As <see cref="LoadAdditive(string, Action)"/>; the callback is told whether the scene is there.</summary>
    public static GameScene? LoadAdditive(string name, Action<bool>? callback) => LoadScene(name, LoadSceneMode.Additive, callback, 0);

    private static Action<bool>? Plain(Action? callback) => callback == null ? null : _ => callback();

    public static GameScene? LoadWithLoading<T>(string name, Action? callback) where T : Loading, new()
    {
        Loading.Load<T>();
        return Load(name, () =>
        {
            try
            {
                callback?.Invoke();
            }
            finally
            {
                Loading.Close<T>();
            }
        });
    }

    public static GameScene? LoadAdditiveWithLoading<T>(string name, bool newScene, Action? callback) where T : Loading, new()
    {
        Loading.Load<T>();
        return LoadAdditive(name, () =>
        {
            try
            {
                callback?.Invoke();
            }
            finally
            {
                Loading.Close<T>();
            }
        });
    }

    /// <param name="countBefore">For a single-mode load, the count to go back to when it fails (the old scenes stay).</param>
    private static GameScene? LoadScene(string name, LoadSceneMode mode, Action<bool>? done, int countBefore)
    {
        Action? callback = done == null ? null : () => done(true);
        Action? failed = done == null ? null : () => done(false);

        // An active scene that has since been unloaded no longer counts: it can be loaded again.
        if (_currActiveScene != null && _currActiveScene.name == name && _currActiveScene.isLoaded && _currActiveScene.EngineScene.IsValid())
        {
            // Nothing to load; answering at once keeps a waiting caller from waiting for good.
            Invoke(callback);
            return null;
        }

        if (string.IsNullOrEmpty(name))
        {
            GameDebug.LogError("GameScene: empty scene name");
            Invoke(failed);
            return null;
        }

        if (!m_scene.TryGetValue(name, out GameScene? scene))
        {
            scene = new GameScene(name);
            m_scene[name] = scene;
        }

        // A failed load replaces nothing, so the single-mode marking only wraps the success path.
        Action? onSuccess = mode == LoadSceneMode.Single ? scene.ReplacingOthers(callback) : callback;

        if (scene.m_request != null && !scene.m_request.isDone)
        {
            // Already on its way: join that load instead of loading the scene twice.
            (scene.joined ??= new List<(Action?, Action?)>()).Add((onSuccess, failed));
            return scene;
        }

        // Marked loaded but gone from the engine (a load that bypassed the front): load it again.
        if (scene.isLoaded && !scene.EngineScene.IsValid())
            scene.isLoaded = false;

        if (scene.isLoaded)
        {
            _ = scene.Finish(onSuccess, tookFreeze: false);
            return scene;
        }

        UICommpont.FreezeUI(FreezeKey, false);
        refCount++;
        scene.loadFailed = false;
        string address = AssetLoad.GetAssetsPath(AssetLoad.GetFolderFilePath(name + SceneExtension, AssetFolderType.Scenes));
        AsyncOperation request = SceneManager.LoadSceneAsync(address, mode);
        request.allowSceneActivation = true;
        request.priority = LoadPriority;
        scene.m_request = request;
        request.completed += _ => scene.OnLoaded(request, mode, address, onSuccess, failed, countBefore);
        return scene;
    }

    /// <summary>Wraps a single-mode callback: every other scene is marked not loaded before it runs.</summary>
    private Action ReplacingOthers(Action? callback) => () =>
    {
        foreach (GameScene other in m_scene.Values)
        {
            if (other != this)
                other.isLoaded = false;
        }

        callback?.Invoke();
    };

    private void OnLoaded(AsyncOperation request, LoadSceneMode mode, string address, Action? onSuccess, Action? onFailure, int countBefore)
    {
        List<(Action? onSuccess, Action? onFailure)>? joiners = joined;
        joined = null;
        if (mode == LoadSceneMode.Single)
            ObjectPool.ClearNullDic();

        if (!((request as SceneOperation)?.scene.IsValid() ?? false))
        {
            GameDebug.LogError("GameScene: scene load failed: " + address);
            loadFailed = true;
            isLoaded = false;
            // Nothing was added: an additive load gives its count back, a single one finds the old scenes in place.
            refCount = mode == LoadSceneMode.Single ? countBefore : Math.Max(0, refCount - 1);
            try
            {
                Invoke(onFailure);
                if (joiners != null)
                {
                    foreach (var j in joiners)
                        Invoke(j.onFailure);
                }
            }
            finally
            {
                UICommpont.UnFreezeUI(FreezeKey);
            }

            // Nothing came in, so nothing is left to unload.
            InvokeAll(TakeUnloadsAfterLoad());
            return;
        }

        isLoaded = true;
        List<Action?>? after = null;
        if (joiners != null)
        {
            after = new List<Action?>(joiners.Count);
            foreach (var j in joiners)
                after.Add(j.onSuccess);
        }

        _ = Finish(onSuccess, tookFreeze: true, after);
    }

    /// <summary>Waits for the engine scene to be valid, makes it active, calls back, then releases the freeze it took.</summary>
    private async AsyncTask Finish(Action? callback, bool tookFreeze, List<Action?>? joiners = null)
    {
        try
        {
            await Async.WaitUntil(IsSceneReady);
            if (EngineScene.IsValid())
                activeScene = this;
            Invoke(callback);
            InvokeAll(joiners);
        }
        finally
        {
            // Only the hold this load took: a load of an already loaded scene must not end another load's freeze.
            if (tookFreeze)
                UICommpont.UnFreezeUI(FreezeKey);
        }

        if (TakeUnloadsAfterLoad() is { } unloads)
            UnLoad(() => InvokeAll(unloads));
    }

    private List<Action?>? TakeUnloadsAfterLoad()
    {
        List<Action?>? unloads = unloadAfterLoad;
        unloadAfterLoad = null;
        return unloads;
    }

    // A finished engine load has its scene set (or gone since): the wait also ends then, so it cannot outlive the scene.
    private bool IsSceneReady() => EngineScene.IsValid() || !isLoaded || m_request == null || m_request.isDone;

    private static void Invoke(Action? callback)
    {
        if (callback == null)
            return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            GameDebug.LogError(e);
        }
    }

    private static void InvokeAll(List<Action?>? callbacks)
    {
        if (callbacks == null)
            return;
        foreach (Action? c in callbacks)
            Invoke(c);
    }

    #endregion

    #region Unloads

    /// <summary>Unloads the registered scene of that name; an unknown name calls back at once and changes nothing.</summary>
    public static void UnLoad(string name, Action? callback)
    {
        GameScene? scene = Get(name);
        if (scene == null)
        {
            Invoke(callback);
            return;
        }

        scene.UnLoad(callback);
    }

    /// <summary>
    /// Unloads this scene; the active scene is not changed. Only a loaded scene counts down, once, however often it
    /// is unloaded, and the count never goes below 0.
    /// </summary>
    public void UnLoad(Action? callback)
    {
        if (m_request != null && !m_request.isDone)
        {
            // Answering now would leave the scene loaded when the engine finishes: unload it then.
            (unloadAfterLoad ??= new List<Action?>()).Add(callback);
            return;
        }
        if (isLoaded && !unloading)
            refCount = Math.Max(0, refCount - 1);
        Scene engineScene = EngineScene;
        if (!engineScene.IsValid() || unloading)
        {
            // Never loaded, failed, already gone or already on its way out: nothing more for the engine to do.
            if (!unloading)
                isLoaded = false;
            ObjectPool.ClearNullDic();
            Invoke(callback);
            return;
        }

        unloading = true;
        AsyncOperation op = SceneManager.UnloadSceneAsync(engineScene);
        op.completed += _ =>
        {
            unloading = false;
            ObjectPool.ClearNullDic();
            isLoaded = false;
            Invoke(callback);
        };
    }

    /// <summary>Unloads the active scene when there is one.</summary>
    public static void UnLoadCurrent(Action? callback)
    {
        if (_currActiveScene != null)
            _currActiveScene.UnLoad(callback);
    }

    #endregion

    /// <summary>Forgets every scene and the count (a new engine, tests).</summary>
    internal static void ResetAll()
    {
        m_scene.Clear();
        _currActiveScene = null;
        refCount = 0;
    }

    public override string ToString() => "GameScene(" + name + (isLoaded ? ", loaded" : string.Empty) + ")";
}
