using System.Runtime.CompilerServices;

namespace Nightward.Engine;

/// <summary>An object in a scene: a name, a transform and a list of components.</summary>
public sealed class GameObject : EngineObject
{
    internal const string DefaultTag = "Untagged";

    internal EngineHost engine;
    internal SceneRecord? sceneRecord;
    internal readonly List<Component> components = new(2);
    internal Transform transformRef;

    /// <summary>The first live rectangle among the components, kept so the UI's layout walks need not search.</summary>
    private RectTransform? rectRef;
    internal bool activeSelfFlag = true;
    internal bool activeCached;

    /// <summary>Unscaled time at which this object was last shown as a popup or window; below zero, never.</summary>
    internal double shownAt = -1.0;
    internal bool isTemplate;
    internal bool building;
    internal bool destroying;

    /// <summary>Behaviours on this object that take visibility notices: a headless run culls only their renderers.</summary>
    internal int visibilityWatchers;
    private string tagValue = DefaultTag;
    private int layerValue;

    /// <summary>Creates an active object at the root of the active scene.</summary>
    public GameObject(string name = "GameObject")
        : this(name, RequireEngine(), template: false, building: false)
    {
    }

    /// <summary>Creates an object with the given components added in order.</summary>
    public GameObject(string name, params Type[] componentTypes)
        : this(name)
    {
        if (componentTypes == null)
            return;
        foreach (var t in componentTypes)
            AddComponent(t);
    }

    /// <summary>
    /// Creates an object outside any scene. A template never ticks; a building object waits for
    /// <see cref="FinishBuilding"/> so its fields can be filled in before Awake.
    /// </summary>
    internal GameObject(string? name, EngineHost engine, bool template, bool building)
    {
        this.name = name ?? "GameObject";
        this.engine = engine;
        isTemplate = template;
        this.building = building;
        transformRef = new Transform();
        transformRef.gameObjectRef = this;
        components.Add(transformRef);
        if (!template && !building && engine != null)
        {
            engine.MoveRootToScene(this, engine.ActiveSceneRecord);
        }
    }

    /// <summary>A prefab template: kept outside scenes, never ticks, clones of it are live.</summary>
    internal static GameObject CreateTemplate(string name, EngineHost? engine = null)
    {
        var go = new GameObject(name, engine ?? RequireEngine(), template: true, building: false);
        go.engine.TrackTemplate(go);
        return go;
    }

    /// <summary>An object being assembled by a loader; nothing runs until it is placed and finished.</summary>
    internal static GameObject CreateUnbuilt(string name, EngineHost? engine = null)
        => new GameObject(name, engine ?? RequireEngine(), template: false, building: true);

    private static EngineHost RequireEngine()
        => EngineHost.Current ?? throw new InvalidOperationException("No engine is running; create one with EngineHost.CreateHeadless() first");

    public Transform transform => transformRef;

    public GameObject gameObject => this;

    [AllowNull]
    public string tag
    {
        get => tagValue;
        set
        {
            string now = string.IsNullOrEmpty(value) || value == DefaultTag ? DefaultTag : value;
            if (string.Equals(now, tagValue, StringComparison.Ordinal))
                return;
            if (!destroyed)
                engine?.Retag(this, tagValue, now);
            tagValue = now;
        }
    }

    public bool CompareTag(string other) => string.Equals(tagValue, string.IsNullOrEmpty(other) ? DefaultTag : other, StringComparison.Ordinal);

    public int layer
    {
        get => layerValue;
        set
        {
            if (value < 0 || value > 31)
                throw new ArgumentOutOfRangeException(nameof(value), value, "layer must be between 0 and 31");
            layerValue = value;
        }
    }

    public bool activeSelf => activeSelfFlag;

    public bool activeInHierarchy => activeCached && !destroyed;

    /// <summary>True for prefab templates (outside scenes, never ticking).</summary>
    internal bool IsTemplateTree
    {
        get
        {
            for (var t = transformRef; t != null; t = t.parentRef)
            {
                if (t.gameObjectRef.isTemplate)
                    return true;
            }
            return false;
        }
    }

    public void SetActive(bool value)
    {
        if (destroyed || activeSelfFlag == value)
            return;
        activeSelfFlag = value;
        RefreshActive();
    }

    public Scene scene
    {
        get
        {
            var root = transformRef.root.gameObjectRef;
            return root.sceneRecord != null ? new Scene(root.sceneRecord.handle) : default;
        }
    }

    /// <summary>Recomputes active-in-hierarchy for this subtree and runs the lifecycle for what changed.</summary>
    internal void RefreshActive()
    {
        var parent = transformRef.parentRef;
        bool parentActive;
        if (parent != null)
            parentActive = parent.gameObjectRef.activeCached;
        else
            parentActive = sceneRecord != null && sceneRecord.isLoaded;
        engine?.ApplyActiveChange(this, parentActive);
    }

    /// <summary>Ends building: the object (and its subtree) becomes live where it has been placed.</summary>
    internal void FinishBuilding()
    {
        var stack = new Stack<Transform>();
        stack.Push(transformRef);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            t.gameObjectRef.building = false;
            for (int i = 0; i < t.children.Count; i++)
                stack.Push(t.children[i]);
        }
        RefreshActive();
    }

    /// <summary>Turns a template into a normal object (or back); used by loaders.</summary>
    internal void SetTemplate(bool value)
    {
        if (isTemplate == value)
            return;
        isTemplate = value;
        RefreshActive();
    }

    internal bool IsBuildingTree
    {
        get
        {
            for (var t = transformRef; t != null; t = t.parentRef)
            {
                if (t.gameObjectRef.building)
                    return true;
            }
            return false;
        }
    }

    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    public Component AddComponent(Type? type)
    {
        if (type == null)
            throw new ArgumentNullException(nameof(type));
        if (destroyed)
            throw new InvalidOperationException("Cannot add a component to a destroyed object: " + name);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.IsInterface || type.ContainsGenericParameters)
            throw new ArgumentException("Not a concrete component type: " + type.FullName, nameof(type));
        if (type == typeof(Transform))
        {
            Log.Warning("An object has exactly one Transform; returning the existing one on " + name);
            return transformRef;
        }
        var c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        Attach(c);
        return c;
    }

    internal void Attach(Component c)
    {
        c.gameObjectRef = this;
        components.Add(c);
        if (c is RectTransform r && RectOrNull is null)
            rectRef = r;
        EngineHost.HierarchyChanged(engine);
        if (c is Behaviour b)
        {
            b.hooks = HookTable.For(b.GetType());
            if ((b.hooks & Hook.Visibility) != 0 && ++visibilityWatchers == 1)
                RenderRegistry.WatchersChanged(this);
            if (activeCached)
            {
                PhysicsWorld.FindNoticesOfAdded(this, b);
                engine?.Activate(b);
            }
        }
    }

    public T? GetComponent<T>()
    {
        var list = components;
        if (ExactType<T>.Sealed)
        {
            // Shared generic code tests `is T` through the runtime's general cast helper for every component; a
            // sealed class is matched by its exact type, which the compiler turns into one compare of type handles.
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c is not null && c.GetType() == typeof(T) && !c.destroyed)
                    return Unsafe.As<Component, T>(ref c);
            }
            return default;
        }
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is T t && !list[i].destroyed)
                return t;
        }
        return default;
    }

    private static class ExactType<T>
    {
        public static readonly bool Sealed = typeof(T).IsClass && typeof(T).IsSealed;
    }

    public Component? GetComponent(Type type)
    {
        if (type == null)
            return null;
        var list = components;
        for (int i = 0; i < list.Count; i++)
        {
            if (type.IsInstanceOfType(list[i]) && !list[i].destroyed)
                return list[i];
        }
        return null;
    }

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component)
    {
        component = GetComponent<T>();
        return component != null;
    }

    public T[] GetComponents<T>()
    {
        var found = new List<T>();
        CollectOwn(found);
        return found.ToArray();
    }

    public void GetComponents<T>(List<T> results)
    {
        results.Clear();
        CollectOwn(results);
    }

    private void CollectOwn<T>(List<T> found)
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is T t && !list[i].destroyed)
                found.Add(t);
        }
    }

    public T? GetComponentInParent<T>(bool includeInactive = false)
    {
        for (var t = transformRef; t != null; t = t.parentRef)
        {
            var go = t.gameObjectRef;
            if (!includeInactive && !go.activeInHierarchy)
                continue;
            var c = go.GetComponent<T>();
            if (c != null)
                return c;
        }
        return default;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false)
    {
        var found = new List<T>();
        for (var t = transformRef; t != null; t = t.parentRef)
        {
            var go = t.gameObjectRef;
            if (!includeInactive && !go.activeInHierarchy)
                continue;
            go.CollectOwn(found);
        }
        return found.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false)
    {
        // The walk calls no game code, so one list per thread and type serves every lookup.
        var found = FirstFound<T>.list ??= new List<T>(1);
        CollectInChildren(found, includeInactive, firstOnly: true);
        T? first = found.Count > 0 ? found[0] : default;
        found.Clear();
        return first;
    }

    private static class FirstFound<T>
    {
        [ThreadStatic] internal static List<T>? list;
    }

    /// <summary>Self first, then depth-first in child order.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
    {
        var found = new List<T>();
        CollectInChildren(found, includeInactive, firstOnly: false);
        return found.ToArray();
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results)
    {
        results.Clear();
        CollectInChildren(results, includeInactive, firstOnly: false);
    }

    internal bool CollectInChildren<T>(List<T> found, bool includeInactive, bool firstOnly)
    {
        if (destroyed)
            return false;
        if (includeInactive || activeInHierarchy)
        {
            var list = components;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is T t && !list[i].destroyed)
                {
                    found.Add(t);
                    if (firstOnly)
                        return true;
                }
            }
        }
        else if (!includeInactive)
        {
            // An inactive object hides its whole subtree.
            return false;
        }
        var children = transformRef.children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].gameObjectRef.CollectInChildren(found, includeInactive, firstOnly) && firstOnly)
                return true;
        }
        return false;
    }

    /// <summary>
    /// An active object by name anywhere in the loaded scenes, or by path "A/B/C" starting at a root named A.
    /// </summary>
    public static GameObject? Find(string nameOrPath)
    {
        var engine = EngineHost.Current;
        if (engine == null || string.IsNullOrEmpty(nameOrPath))
            return null;
        return engine.FindByNameOrPath(nameOrPath);
    }

    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var engine = EngineHost.Current;
        if (engine == null)
            return Array.Empty<GameObject>();
        var all = new List<GameObject>();
        engine.CollectObjects(all, includeInactive: false, firstOnly: false);
        var found = new List<GameObject>();
        foreach (var go in all)
        {
            if (go.CompareTag(tag))
                found.Add(go);
        }
        return found.ToArray();
    }

    public static GameObject? FindWithTag(string tag)
    {
        // Called every frame by some game code: the first match without collecting the whole hierarchy.
        return EngineHost.Current?.FindFirstWithTag(tag);
    }

    internal void DestroyComponent(Component c)
    {
        if (c.destroyed)
            return;
        if (c is Behaviour b)
        {
            if (b.live)
                engine?.Disable(b);
            b.StopAllCoroutines();
            if (b.awoken && (b.hooks & Hook.OnDestroy) != 0)
                EngineHost.SafeCall(b, Hook.OnDestroy);
        }
        if (components.Remove(c) && c is Behaviour { hooks: var hooks } && (hooks & Hook.Visibility) != 0 && --visibilityWatchers == 0)
            RenderRegistry.WatchersChanged(this);
        c.destroyed = true;
        if (ReferenceEquals(c, rectRef))
        {
            rectRef = null;
            for (int i = 0; i < components.Count && rectRef is null; i++)
            {
                if (components[i] is RectTransform r && !r.destroyed)
                    rectRef = r;
            }
        }
        EngineHost.HierarchyChanged(engine);
    }

    /// <summary>What <c>GetComponent&lt;RectTransform&gt;()</c> returns, without the search.</summary>
    internal RectTransform? RectOrNull => rectRef is { destroyed: false } r ? r : null;

    /// <summary>OnDisable across the tree, then OnDestroy across the tree, then detach and mark destroyed.</summary>
    internal void DestroyTree()
    {
        if (destroyed || destroying)
            return;
        var tree = new List<GameObject>();
        CollectTree(tree);
        foreach (var go in tree)
            go.destroying = true;

        for (int g = 0; g < tree.Count; g++)
        {
            var go = tree[g];
            go.activeCached = false;
            var list = go.components;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is Behaviour b)
                {
                    if (b.live)
                        engine?.Disable(b);
                    b.StopAllCoroutines();
                }
            }
        }
        for (int g = 0; g < tree.Count; g++)
        {
            var list = tree[g].components;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is Behaviour b && b.awoken && !b.destroyed && (b.hooks & Hook.OnDestroy) != 0)
                    EngineHost.SafeCall(b, Hook.OnDestroy);
            }
        }

        transformRef.DetachForDestroy();
        if (sceneRecord != null)
        {
            sceneRecord.roots.Remove(this);
            sceneRecord = null;
        }
        for (int g = 0; g < tree.Count; g++)
        {
            var go = tree[g];
            for (int i = 0; i < go.components.Count; i++)
                go.components[i].destroyed = true;
            go.destroyed = true;
            if (!ReferenceEquals(go.tagValue, DefaultTag))
                engine?.Retag(go, go.tagValue, DefaultTag);
        }
        EngineHost.HierarchyChanged(engine);
    }

    internal void CollectTree(List<GameObject> into)
    {
        into.Add(this);
        var children = transformRef.children;
        for (int i = 0; i < children.Count; i++)
            children[i].gameObjectRef.CollectTree(into);
    }
}
