namespace Nightward.Engine;

/// <summary>Listeners of a control's value, called in the order they were added.</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> listeners = new();

    public int listenerCount => listeners.Count;

    public void AddListener(Action<T> listener)
    {
        if (listener != null)
            listeners.Add(listener);
    }

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Calls every listener; one that throws is logged and the others still run.</summary>
    public void Invoke(T value)
    {
        if (listeners.Count == 0)
            return;
        foreach (var listener in listeners.ToArray())
        {
            try
            {
                listener(value);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
