namespace Nightward.Engine;

/// <summary>A scene load or unload; <see cref="scene"/> is the scene it produced (invalid when it failed).</summary>
public sealed class SceneOperation : AsyncOperation
{
    internal readonly int requestFrame;

    internal SceneOperation(string requested, int requestFrame)
    {
        this.requested = requested;
        this.requestFrame = requestFrame;
    }

    /// <summary>The name or path as it was asked for.</summary>
    public string requested { get; }

    /// <summary>The loaded scene once done; invalid when the load failed.</summary>
    public Scene scene { get; internal set; }

    internal void Finish() => Complete();

    internal void SetProgress(float value) => progress = value;
}

public static partial class SceneManager
{
    /// <summary>Loads a scene file; the scene appears on a later frame (see <see cref="LoadSceneAsync"/>).</summary>
    public static void LoadScene(string nameOrPath, LoadSceneMode mode = LoadSceneMode.Single) => LoadSceneAsync(nameOrPath, mode);

    /// <summary>
    /// Loads content/Bundles/Scenes/{name}.scene (or the path "Assets/Bundles/Scenes/x.scene"). Single mode
    /// replaces every loaded scene (objects kept with DontDestroyOnLoad stay) and makes the new one active;
    /// Additive adds it. Completes on a later frame; a missing or broken file completes with an invalid scene and a
    /// log line naming the path, and leaves the loaded scenes as they were.
    /// </summary>
    public static AsyncOperation LoadSceneAsync(string nameOrPath, LoadSceneMode mode = LoadSceneMode.Single) =>
        EngineIo.Current.Scenes.Load(nameOrPath, mode);

    /// <summary>Unloads a loaded scene on a later frame; an unknown scene is logged and completes doing nothing.</summary>
    public static AsyncOperation UnloadSceneAsync(Scene scene) => EngineIo.Current.Scenes.Unload(scene, scene.IsValid() ? scene.name! : "(invalid scene)");

    public static AsyncOperation UnloadSceneAsync(string nameOrPath)
    {
        var engine = EngineHost.Current;
        var scene = default(Scene);
        if (engine != null && !string.IsNullOrEmpty(nameOrPath))
        {
            scene = engine.FindScene(nameOrPath, byPath: false);
            if (!scene.IsValid() && SceneLoader.TryScenePath(nameOrPath, out var key, out _))
                scene = engine.FindScene(AssetPath.Prefix + key, byPath: true);
        }

        return EngineIo.Current.Scenes.Unload(scene, nameOrPath);
    }

    /// <summary>Raised after a scene file's objects are live (after their Awake and OnEnable).</summary>
    public static event Action<Scene, LoadSceneMode> sceneLoaded
    {
        add => EngineIo.Current.Scenes.SceneLoaded += value;
        remove
        {
            if (EngineHost.Current != null)
                EngineIo.Current.Scenes.SceneLoaded -= value;
        }
    }

    /// <summary>Raised after a scene was unloaded and its objects destroyed.</summary>
    public static event Action<Scene> sceneUnloaded
    {
        add => EngineHost.RequireCurrent().SceneUnloaded += value;
        remove
        {
            if (EngineHost.Current != null)
                EngineHost.Current.SceneUnloaded -= value;
        }
    }
}

/// <summary>Scene file loads and unloads of one engine, finished in the completion step of a later frame.</summary>
internal sealed class SceneLoader
{
    private readonly EngineIo io;
    private readonly Dictionary<int, List<AssetDatabase.Entry>> heldAssets = new();

    public SceneLoader(EngineIo io)
    {
        this.io = io;
        if (io.Engine != null)
            io.Engine.SceneUnloaded += OnSceneUnloaded;
    }

    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    /// <summary>"C2StartRoom" → "Scenes/C2StartRoom.scene"; paths (with a slash) keep their folder.</summary>
    internal static bool TryScenePath(string nameOrPath, [NotNullWhen(true)] out string? key, [NotNullWhen(false)] out string? error)
    {
        key = null;
        if (string.IsNullOrWhiteSpace(nameOrPath))
        {
            error = "empty scene name";
            return false;
        }

        var text = nameOrPath.Replace('\\', '/');
        if (text.IndexOf('/') < 0)
            text = "Scenes/" + text;
        if (!text.EndsWith(".scene", StringComparison.OrdinalIgnoreCase))
            text += ".scene";
        return AssetPath.TryNormalize(text, out key, out error);
    }

    public SceneOperation Load(string nameOrPath, LoadSceneMode mode)
    {
        var engine = io.Engine;
        var op = new SceneOperation(nameOrPath, engine != null ? Time.frameCount : 0) { priority = 0 };
        if (engine == null)
        {
            Log.Error("scene load without a running engine: " + nameOrPath);
            op.Finish();
            return op;
        }

        io.Enqueue(new PendingLoad(this, op, mode));
        return op;
    }

    public SceneOperation Unload(Scene scene, string label)
    {
        var engine = io.Engine;
        var op = new SceneOperation(label, engine != null ? Time.frameCount : 0);
        if (engine == null)
        {
            op.Finish();
            return op;
        }

        if (!scene.IsValid() || engine.RecordOf(scene) is not { isDontDestroy: false })
            Log.Warning("scene to unload is not loaded: " + label);
        io.Enqueue(new PendingUnload(op, scene));
        return op;
    }

    private sealed class PendingLoad : EngineIo.IPending
    {
        private readonly SceneLoader loader;
        private readonly SceneOperation op;
        private readonly LoadSceneMode mode;

        public PendingLoad(SceneLoader loader, SceneOperation op, LoadSceneMode mode)
        {
            this.loader = loader;
            this.op = op;
            this.mode = mode;
            op.SetProgress(0f);
        }

        public int RequestFrame => op.requestFrame;

        public bool FinishesAtFirstFrame => true;

        public bool TryComplete()
        {
            if (!op.allowSceneActivation)
            {
                op.SetProgress(0.9f);
                return false;
            }

            try
            {
                op.scene = loader.LoadNow(op.requested, mode);
            }
            catch (Exception e)
            {
                Log.Exception(e);
                op.scene = default;
            }

            op.Finish();
            return true;
        }

        public void Abandon() => op.Finish();
    }

    private sealed class PendingUnload : EngineIo.IPending
    {
        private readonly SceneOperation op;
        private readonly Scene scene;

        public PendingUnload(SceneOperation op, Scene scene)
        {
            this.op = op;
            this.scene = scene;
        }

        public int RequestFrame => op.requestFrame;

        public bool TryComplete()
        {
            var engine = EngineHost.Current;
            if (engine != null && scene.IsValid())
                engine.UnloadScene(scene);
            op.Finish();
            return true;
        }

        public void Abandon() => op.Finish();
    }

    private Scene LoadNow(string nameOrPath, LoadSceneMode mode)
    {
        var engine = io.Engine;
        if (!TryScenePath(nameOrPath, out var key, out var error))
        {
            Log.Error("scene not loaded: " + error);
            return default;
        }

        var address = AssetPath.Prefix + key;
        if (!AssetPath.TryGetFile(io.ContentPath, key, out var file, out error) || !File.Exists(file))
        {
            Log.Error("scene not found: " + address + (error != null ? " (" + error + ")" : ""));
            return default;
        }

        byte[] bytes;
        try
        {
            bytes = ContentFiles.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("scene could not be read: " + address + ": " + e.Message);
            return default;
        }

        // Everything is built and checked before the loaded scenes are touched: a broken file changes nothing.
        var held = new List<AssetDatabase.Entry>();
        List<GameObject> roots;
        try
        {
            roots = ObjectFile.BuildSceneObjects(bytes, address, engine, (p, t) => io.Assets.ResolveInto(held, p, t), ObjectFile.FromContent(io));
        }
        catch (ObjectFileException e)
        {
            io.Assets.ReleaseAll(held);
            Log.Error("scene not loaded: " + e.Message);
            return default;
        }

        var name = Path.GetFileNameWithoutExtension(key);
        var record = engine!.CreateSceneRecord(name, address); // loads finish inside the engine's frame
        var scene = new Scene(record.handle);
        heldAssets[record.handle] = held;

        if (mode == LoadSceneMode.Single)
        {
            engine.SetActiveScene(scene);
            foreach (var other in engine.LoadedScenesSnapshot())
            {
                if (other != scene)
                    engine.UnloadScene(other);
            }
        }

        ObjectFile.PlaceAndFinish(engine, roots, record);
        RaiseLoaded(scene, mode);
        return scene;
    }

    /// <summary>How many scene loads have finished in this engine (the drawing backend prepares for each).</summary>
    internal int LoadsFinished { get; private set; }

    private void RaiseLoaded(Scene scene, LoadSceneMode mode)
    {
        LoadsFinished++;
        var handlers = SceneLoaded;
        if (handlers == null)
            return;
        foreach (Action<Scene, LoadSceneMode> h in handlers.GetInvocationList())
        {
            try
            {
                h(scene, mode);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    private void OnSceneUnloaded(Scene scene)
    {
        if (heldAssets.Remove(scene.handle, out var held))
            io.Assets.ReleaseAll(held);
    }
}
