namespace Nightward.Engine;

public sealed partial class EngineHost
{
    private readonly Dictionary<int, SceneRecord> records = new();
    private readonly List<SceneRecord> loadedScenes = new();
    private readonly SceneRecord dontDestroy;
    private SceneRecord? activeScene;

    internal SceneRecord? ActiveSceneRecord => activeScene;

    internal SceneRecord DontDestroyScene => dontDestroy;

    internal int LoadedSceneCount => loadedScenes.Count;

    internal Scene ActiveScene => activeScene != null ? new Scene(activeScene.handle) : default;

    internal Scene GetLoadedScene(int index) => new(loadedScenes[index].handle);

    /// <summary>The scene that survives scene changes.</summary>
    public Scene DontDestroyOnLoadScene => new(dontDestroy.handle);

    internal SceneRecord? RecordOf(Scene scene) => records.TryGetValue(scene.handle, out var r) ? r : null;

    /// <summary>Adds an empty, loaded scene record (loaders fill it, then make it active if they want).</summary>
    internal SceneRecord CreateSceneRecord(string name, string path)
    {
        var r = new SceneRecord(name, path) { isLoaded = true };
        records[r.handle] = r;
        loadedScenes.Add(r);
        return r;
    }

    /// <summary>Public form of <see cref="CreateSceneRecord"/> for loaders.</summary>
    public Scene CreateScene(string name, string path = "")
        => new(CreateSceneRecord(name, path).handle);

    internal Scene FindScene(string nameOrPath, bool byPath)
    {
        if (string.IsNullOrEmpty(nameOrPath))
            return default;
        foreach (var r in loadedScenes)
        {
            if (string.Equals(byPath ? r.path : r.name, nameOrPath, StringComparison.Ordinal))
                return new Scene(r.handle);
        }
        return default;
    }

    public bool SetActiveScene(Scene scene)
    {
        var r = RecordOf(scene);
        if (r == null || !r.isLoaded || r.isDontDestroy)
            return false;
        if (ReferenceEquals(r, activeScene))
            return true;
        var old = ActiveScene;
        activeScene = r;
        try
        {
            ActiveSceneChanged?.Invoke(old, scene);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        return true;
    }

    /// <summary>Puts a root object (or a template or unbuilt object) at the end of a scene's roots.</summary>
    internal void MoveRootToScene(GameObject go, SceneRecord? target)
    {
        if (go.transformRef.parentRef != null)
        {
            go = go.transformRef.root.gameObjectRef;
        }
        if (ReferenceEquals(go.sceneRecord, target))
            return;
        go.sceneRecord?.roots.Remove(go);
        go.sceneRecord = target;
        if (target != null)
        {
            target.roots.Add(go);
            if (go.isTemplate && !go.building)
                go.isTemplate = false;
        }
        go.RefreshActive();
    }

    /// <summary>Moves a root object into a scene (loaders and tools).</summary>
    public void MoveRootToScene(GameObject go, Scene scene)
    {
        var r = RecordOf(scene) ?? throw new ArgumentException("invalid scene", nameof(scene));
        MoveRootToScene(go, r);
    }

    /// <summary>Destroys a scene's objects now and drops the record. The active scene moves to another loaded one.</summary>
    public bool UnloadScene(Scene scene)
    {
        var r = RecordOf(scene);
        if (r == null || r.isDontDestroy)
            return false;
        DestroyRoots(r);
        r.isLoaded = false;
        loadedScenes.Remove(r);
        if (ReferenceEquals(activeScene, r))
        {
            var old = scene;
            activeScene = loadedScenes.Count > 0 ? loadedScenes[0] : null;
            if (activeScene == null)
            {
                // There is always somewhere for new objects to go.
                activeScene = CreateSceneRecord("Untitled", string.Empty);
            }
            try
            {
                ActiveSceneChanged?.Invoke(old, ActiveScene);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        try
        {
            SceneUnloaded?.Invoke(scene);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        // Dropped last so the handlers above can still read the scene's name and path.
        records.Remove(r.handle);
        return true;
    }

    private static void DestroyRoots(SceneRecord r)
    {
        var roots = r.roots.ToArray();
        foreach (var go in roots)
        {
            try
            {
                EngineObject.DestroyImmediate(go);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        r.roots.Clear();
    }

    /// <summary>Loaded scenes in order, then the DontDestroyOnLoad scene.</summary>
    internal IEnumerable<SceneRecord> SearchOrder()
    {
        foreach (var r in loadedScenes)
            yield return r;
        yield return dontDestroy;
    }

    /// <summary>Objects or components of type T in hierarchy order across loaded scenes.</summary>
    internal void CollectObjects<T>(List<T> found, bool includeInactive, bool firstOnly) where T : class
    {
        bool wantObjects = typeof(T).IsAssignableFrom(typeof(GameObject));
        var tree = new List<GameObject>();
        foreach (var r in SearchOrder())
        {
            for (int i = 0; i < r.roots.Count; i++)
            {
                tree.Clear();
                r.roots[i].CollectTree(tree);
                foreach (var go in tree)
                {
                    if (go.destroyed || (!includeInactive && !go.activeInHierarchy))
                        continue;
                    if (wantObjects && go is T g)
                    {
                        found.Add(g);
                        if (firstOnly)
                            return;
                    }
                    var comps = go.components;
                    for (int c = 0; c < comps.Count; c++)
                    {
                        if (comps[c] is T t && !comps[c].destroyed)
                        {
                            found.Add(t);
                            if (firstOnly)
                                return;
                        }
                    }
                }
            }
        }
    }

    // Live objects by tag (untagged ones left out): game code asks for the player every frame, and a scene of
    // thousands of objects with no player about would be walked whole each time.
    private readonly Dictionary<string, List<GameObject>> taggedObjects = new(StringComparer.Ordinal);

    internal void Retag(GameObject go, string was, string now)
    {
        if (!ReferenceEquals(was, GameObject.DefaultTag) && taggedObjects.TryGetValue(was, out var old))
            old.Remove(go);
        if (ReferenceEquals(now, GameObject.DefaultTag))
            return;
        if (!taggedObjects.TryGetValue(now, out var list))
            taggedObjects[now] = list = new List<GameObject>();
        list.Add(go);
    }

    /// <summary>The first active object with the tag in hierarchy order across loaded scenes, found without allocating.</summary>
    internal GameObject? FindFirstWithTag(string tag)
    {
        if (!string.IsNullOrEmpty(tag) && tag != GameObject.DefaultTag)
        {
            // Active in the hierarchy means under a loaded scene's root, so the walk would meet exactly these;
            // only when several qualify does their hierarchy order need the walk.
            if (!taggedObjects.TryGetValue(tag, out var candidates))
                return null;
            GameObject? only = null;
            bool several = false;
            for (int i = 0; i < candidates.Count && !several; i++)
            {
                if (candidates[i].activeInHierarchy)
                {
                    several = only != null;
                    only = candidates[i];
                }
            }
            if (!several)
                return only;
        }

        for (int s = 0; s <= loadedScenes.Count; s++)
        {
            var roots = (s < loadedScenes.Count ? loadedScenes[s] : dontDestroy).roots;
            for (int i = 0; i < roots.Count; i++)
            {
                var found = FirstWithTag(roots[i], tag);
                if (found != null)
                    return found;
            }
        }
        return null;
    }

    private static GameObject? FirstWithTag(GameObject go, string tag)
    {
        if (!go.destroyed && go.activeInHierarchy && go.CompareTag(tag))
            return go;
        // Below an inactive object nothing is active in the hierarchy.
        if (!go.activeSelf)
            return null;
        var children = go.transformRef.children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FirstWithTag(children[i].gameObjectRef, tag);
            if (found != null)
                return found;
        }
        return null;
    }

    internal GameObject? FindByNameOrPath(string nameOrPath)
    {
        string path = nameOrPath;
        bool rooted = path.StartsWith('/');
        if (rooted)
            path = path.Substring(1);
        int slash = path.IndexOf('/');
        if (slash < 0 && !rooted)
        {
            var tree = new List<GameObject>();
            foreach (var r in SearchOrder())
            {
                for (int i = 0; i < r.roots.Count; i++)
                {
                    tree.Clear();
                    r.roots[i].CollectTree(tree);
                    foreach (var go in tree)
                    {
                        if (go.activeInHierarchy && go.name == path)
                            return go;
                    }
                }
            }
            return null;
        }
        // Looked up often and often missing (a source asked for before its scene is in): no enumerator.
        ReadOnlySpan<char> rootName = slash < 0 ? path : path.AsSpan(0, slash);
        // The rest is walked in place: a lookup that misses (the sound listener, asked at every hurt cry) makes nothing.
        int rest = slash < 0 ? path.Length : slash + 1;
        for (int s = 0; s <= loadedScenes.Count; s++)
        {
            var roots = (s < loadedScenes.Count ? loadedScenes[s] : dontDestroy).roots;
            for (int i = 0; i < roots.Count; i++)
            {
                var root = roots[i];
                if (!rootName.SequenceEqual(root.name))
                    continue;
                var t = root.transformRef.Find(path, rest);
                if (t != null && t.gameObjectRef.activeInHierarchy)
                    return t.gameObjectRef;
            }
        }
        return null;
    }
}
