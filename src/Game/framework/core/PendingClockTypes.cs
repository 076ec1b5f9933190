namespace Nightward.Framework.Core;

// Stand-ins for two small interfaces of the waits and timers; dropped when those land.

/// <summary>A progress object a wait can watch.</summary>
public interface IProcess
{
    Func<bool> listener { get; set; }

    bool isComplete { get; }

    void SetListener(Func<bool> listener);
}

/// <summary>A handle that carries an id.</summary>
public interface IDMark<TId, THandle>
{
    TId ID { get; set; }

    THandle SetID(TId id, string tag);
}
