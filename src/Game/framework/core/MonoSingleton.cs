using Nightward.Engine;

namespace Nightward.Framework.Core;

/// <summary>
/// Base of scene components with one instance. The instance is found in the loaded scenes on first use and
/// never made by code; a destroyed one counts as absent, so the next use searches again.
/// </summary>
public abstract class MonoSingleton<T> : Behaviour where T : MonoSingleton<T>
{
    private sealed class Slot
    {
        public T? instance;
    }

    // The instance found in this game session's scenes.
    protected static T? instance
    {
        get => GameSession.Of<Slot>().instance;
        set => GameSession.Of<Slot>().instance = value;
    }

    public static T? Instance
    {
        get
        {
            // The engine's equality: a destroyed component compares equal to null.
            if (instance == null)
                instance = FindObjectOfType<T>();
            return instance;
        }
    }

    public virtual void Init()
    {
    }

    /// <summary>
    /// A component that wakes after its instance has already been found survives scene loads; the first one is
    /// left to its scene. It does not take the instance for itself.
    /// </summary>
    protected override void Awake()
    {
        if (instance != null)
            DontDestroyOnLoad(gameObject);
    }

    /// <summary>Not the engine's destroy notice: nothing calls it by itself.</summary>
    public virtual void OnDestory() => DeInitialize();

    public virtual void Initialize()
    {
    }

    public virtual void DeInitialize()
    {
    }

    protected override void OnApplicationQuit() => instance = null;
}
