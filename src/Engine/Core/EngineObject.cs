/*
 * Gives engine objects their identity, their destroyed state and the static calls that clone,
 * destroy and find them. Destruction only sets a flag on the managed object, and the operators
 * read that flag. Destroy hands work to the engine's queue, while DestroyImmediate picks the
 * teardown that fits the kind of object. Instantiate forwards to Cloner, and the searches ask the
 * current engine.
 */
using System.Numerics;

namespace Nightward.Engine;

/// <summary>
/// Base of everything that lives in the engine's object world. A destroyed object compares equal to
/// null and converts to false, so stale references held by game code read as "gone".
/// </summary>
public abstract class EngineObject
{
    private static int nextInstanceId;

    /// <summary>
    /// Interlocked keeps ids distinct when objects are created on several threads; the first object
    /// gets 1.
    /// </summary>
    private readonly int instanceId = Interlocked.Increment(ref nextInstanceId);
    private string objectName = string.Empty;

    internal bool destroyed;
    internal bool destroyQueued;

    /// <summary>
    /// A null is stored as an empty string. Component overrides this to forward to its GameObject.
    /// </summary>
    [AllowNull]
    public virtual string name
    {
        get => objectName;
        set => objectName = value ?? string.Empty;
    }

    /// <summary>Unique, positive, never reused within the process.</summary>
    public int GetInstanceID() => instanceId;

    internal bool IsAlive => !destroyed;

    /// <summary>
    /// Must test with "is not null": writing != here would call the operator below, which calls
    /// Alive again without end.
    /// </summary>
    internal static bool Alive([NotNullWhen(true)] EngineObject? o) => o is not null && !o.destroyed;

    /// <summary>
    /// Two different destroyed objects compare equal, as both read as null; identity decides only
    /// when both are alive.
    /// </summary>
    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aliveA = Alive(a);
        bool aliveB = Alive(b);
        if (!aliveA || !aliveB)
            return !aliveA && !aliveB;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool([NotNullWhen(true)] EngineObject? o) => Alive(o);

    /// <summary>
    /// Unlike ==, this tells two destroyed objects apart. Together with a hash code that
    /// destruction does not change, it keeps objects findable as dictionary keys after they are
    /// destroyed.
    /// </summary>
    public override bool Equals(object? obj)
    {
        if (obj is null)
            return destroyed;
        return ReferenceEquals(this, obj);
    }

    public override int GetHashCode() => instanceId;

    public override string ToString() => name + " (" + GetType().Name + ")";

    /// <summary>Destroys at the end of the frame, or once the scaled delay has passed.</summary>
    public static void Destroy(EngineObject o, float delaySeconds = 0f)
    {
        if (!Alive(o))
            return;
        // Assets and unattached components have no engine of their own, so the current one queues
        // them.
        var engine = EngineOf(o) ?? EngineHost.Current;
        // Without a running engine there is no queue to process, so the object goes at once and
        // the delay is ignored.
        if (engine == null || engine.IsDisposed)
        {
            DestroyImmediate(o);
            return;
        }
        engine.QueueDestroy(o, delaySeconds);
    }

    /// <summary>Destroys now: OnDisable and OnDestroy run before this returns.</summary>
    public static void DestroyImmediate(EngineObject o)
    {
        if (!Alive(o))
            return;
        switch (o)
        {
            case GameObject go:
                go.DestroyTree();
                break;
            // A Transform is also a Component, so it has to be caught before that case.
            case Transform t:
                Log.Error("Cannot destroy a Transform on its own; destroy its GameObject instead: " + t.name);
                break;
            case Component c:
                c.gameObject.DestroyComponent(c);
                break;
            default:
                // Set before the hook, so the asset already reads as destroyed while it frees its
                // resources.
                o.destroyed = true;
                o.OnDestroyedAsset();
                break;
        }
    }

    /// <summary>Hook for non-scene objects (assets) that free resources when destroyed.</summary>
    internal virtual void OnDestroyedAsset()
    {
    }

    public static T Instantiate<T>(T original, Transform? parent = null) where T : EngineObject
        => (T)Cloner.Instantiate(original, parent, false, default, default);

    /// <summary>
    /// keepPlacementFlag is what makes worldPositionStays count. Passing false gives the same
    /// placement as the overload without it.
    /// </summary>
    public static T Instantiate<T>(T original, Transform parent, bool worldPositionStays) where T : EngineObject
        => (T)Cloner.Instantiate(original, parent, worldPositionStays, default, default, keepPlacementFlag: true);

    /// <summary>
    /// Position and rotation are in world space even when a parent is given.
    /// </summary>
    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
        => (GameObject)Cloner.Instantiate(original, parent, false, position, rotation, placeAt: true);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
        => (T)Cloner.Instantiate(original, parent, false, position, rotation, placeAt: true);

    /// <summary>Moves the object's root into the scene that survives scene changes.</summary>
    public static void DontDestroyOnLoad(EngineObject o)
    {
        GameObject? go = o switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => null,
        };
        // Assets, null and destroyed objects end up here and are ignored.
        if (!Alive(go))
            return;
        if (go.transform.parent != null)
            Log.Warning("DontDestroyOnLoad works on root objects; moving the root of " + go.name);
        // Scenes hold root objects, so a child takes its whole tree along.
        var root = go.transform.root.gameObject;
        root.engine?.MoveRootToScene(root, root.engine.DontDestroyScene);
    }

    /// <summary>
    /// The constraint is class rather than EngineObject, so an interface can be searched for too.
    /// </summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var engine = EngineHost.Current;
        if (engine == null)
            return null;
        var found = new List<T>();
        engine.CollectObjects(found, includeInactive, firstOnly: true);
        return found.Count > 0 ? found[0] : null;
    }

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var engine = EngineHost.Current;
        if (engine == null)
            return Array.Empty<T>();
        var found = new List<T>();
        engine.CollectObjects(found, includeInactive, firstOnly: false);
        return found.ToArray();
    }

    /// <summary>
    /// Reads gameObjectRef with a null check, because a component has no object until it is
    /// attached.
    /// </summary>
    internal static EngineHost? EngineOf(EngineObject o) => o switch
    {
        GameObject g => g.engine,
        Component c => c.gameObjectRef?.engine,
        _ => null,
    };
}
