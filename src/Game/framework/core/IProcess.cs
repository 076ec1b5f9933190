namespace Nightward.Framework.Core;

/// <summary>A progress object a wait can watch. Waits ask only <see cref="isComplete"/>; the listener is each implementer's own extra test.</summary>
public interface IProcess
{
    Func<bool> listener { get; set; }

    bool isComplete { get; }

    void SetListener(Func<bool> listener);
}
