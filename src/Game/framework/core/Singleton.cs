namespace Nightward.Framework.Core;

/// <summary>Base of plain services with one instance, made on first use and dropped by <see cref="Dispose"/>.</summary>
public class Singleton<T> where T : class, new()
{
    protected static T instance;

    public static T Instance => instance ??= new T();

    /// <summary>Drops the instance so the next <see cref="Instance"/> makes a fresh one; this object is left as it is.</summary>
    public virtual void Dispose()
    {
        // A stale object disposed late must not drop the instance that replaced it.
        if (instance == null || ReferenceEquals(instance, this))
            instance = null;
    }
}
