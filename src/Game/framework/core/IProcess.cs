namespace Nightward.Framework.Core;

/// <summary>A progress object a wait can watch; what the listener means is up to each implementer.</summary>
public interface IProcess
{
    Func<bool>? listener { get; set; }

    bool isComplete { get; }

    void SetListener(Func<bool> listener);
}
