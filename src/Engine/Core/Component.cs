namespace Nightward.Engine;

/// <summary>A piece of behaviour or data attached to a <see cref="GameObject"/>.</summary>
public abstract class Component : EngineObject
{
    // Set when the component is attached; null only before then.
    internal GameObject gameObjectRef = null!;

    // Null only between construction and attaching; every component the engine runs is attached.
    public GameObject gameObject => gameObjectRef!;

    public Transform transform => (gameObjectRef?.transformRef)!;

    /// <summary>The object's name; setting it renames the object.</summary>
    [AllowNull]
    public override string name
    {
        get => gameObjectRef != null ? gameObjectRef.name : string.Empty;
        set
        {
            if (gameObjectRef != null)
                gameObjectRef.name = value;
        }
    }

    public string tag
    {
        get => gameObjectRef?.tag ?? GameObject.DefaultTag;
        set
        {
            if (gameObjectRef != null)
                gameObjectRef.tag = value;
        }
    }

    public bool CompareTag(string other) => gameObjectRef != null && gameObjectRef.CompareTag(other);

    public T? GetComponent<T>() => gameObjectRef.GetComponent<T>();

    public Component? GetComponent(Type type) => gameObjectRef.GetComponent(type);

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component) => gameObjectRef.TryGetComponent(out component);

    public T[] GetComponents<T>() => gameObjectRef.GetComponents<T>();

    public T? GetComponentInParent<T>(bool includeInactive = false) => gameObjectRef.GetComponentInParent<T>(includeInactive);

    public T? GetComponentInChildren<T>(bool includeInactive = false) => gameObjectRef.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) => gameObjectRef.GetComponentsInChildren<T>(includeInactive);

    public T[] GetComponentsInParent<T>(bool includeInactive = false) => gameObjectRef.GetComponentsInParent<T>(includeInactive);

    public override string ToString() => name + " (" + GetType().Name + ")";
}
