namespace Nightward.Framework.Core;

/// <summary>
/// Base of plain services with one instance per game session, made on first use and dropped by
/// <see cref="Dispose"/> or when the session ends.
/// </summary>
public class Singleton<T> where T : class, new()
{
    private sealed class Slot
    {
        public T? instance;
    }

    protected static T? instance
    {
        get => GameSession.Of<Slot>().instance;
        set => GameSession.Of<Slot>().instance = value;
    }

    public static T Instance
    {
        get
        {
            var slot = GameSession.Of<Slot>();
            return slot.instance ??= new T();
        }
    }

    /// <summary>Drops the instance so the next <see cref="Instance"/> makes a fresh one; this object is left as it is.</summary>
    public virtual void Dispose()
    {
        // A stale object disposed late must not drop the instance that replaced it.
        if (instance == null || ReferenceEquals(instance, this))
            instance = null;
    }
}
