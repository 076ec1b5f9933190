namespace Nightward.Engine;

/// <summary>The scenes of the current engine. Scene file loading lives in another part of this class.</summary>
public static partial class SceneManager
{
    /// <summary>Number of loaded scenes (the DontDestroyOnLoad scene is not counted).</summary>
    public static int sceneCount => EngineHost.Current?.LoadedSceneCount ?? 0;

    public static Scene GetActiveScene() => EngineHost.Current?.ActiveScene ?? default;

    /// <summary>Makes a loaded scene the one new objects go to; false for invalid or unloaded scenes.</summary>
    public static bool SetActiveScene(Scene scene) => EngineHost.Current?.SetActiveScene(scene) ?? false;

    public static Scene GetSceneAt(int index)
    {
        var engine = EngineHost.RequireCurrent();
        if (index < 0 || index >= engine.LoadedSceneCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, "no loaded scene at this index");
        return engine.GetLoadedScene(index);
    }

    public static Scene GetSceneByName(string name) => EngineHost.Current?.FindScene(name, byPath: false) ?? default;

    public static Scene GetSceneByPath(string path) => EngineHost.Current?.FindScene(path, byPath: true) ?? default;

    /// <summary>An empty loaded scene; names must be unique among loaded scenes.</summary>
    public static Scene CreateScene(string name)
    {
        var engine = EngineHost.RequireCurrent();
        if (string.IsNullOrEmpty(name))
            throw new ArgumentException("A scene needs a name", nameof(name));
        if (engine.FindScene(name, byPath: false).IsValid())
            throw new ArgumentException("A scene named '" + name + "' is already loaded", nameof(name));
        return new Scene(engine.CreateSceneRecord(name, string.Empty).handle);
    }

    /// <summary>Moves a root object (and its subtree) into another loaded scene.</summary>
    public static void MoveGameObjectToScene(GameObject go, Scene scene)
    {
        if (!go)
            throw new ArgumentNullException(nameof(go));
        var engine = go.engine ?? EngineHost.RequireCurrent();
        var record = engine.RecordOf(scene);
        if (record == null || !record.isLoaded)
            throw new ArgumentException("The scene is not loaded", nameof(scene));
        if (go.transform.parent != null)
            throw new ArgumentException("Only root objects can move between scenes: " + go.name, nameof(go));
        engine.MoveRootToScene(go, record);
    }

    public static event Action<Scene, Scene> activeSceneChanged
    {
        add => EngineHost.RequireCurrent().ActiveSceneChanged += value;
        remove
        {
            if (EngineHost.Current != null)
                EngineHost.Current.ActiveSceneChanged -= value;
        }
    }
}
