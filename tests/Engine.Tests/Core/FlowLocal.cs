namespace Nightward.Engine.Tests;

/// <summary>
/// A value of one test's async flow: test classes run in parallel, so a trace shared by test components is kept
/// per test instead of per process. Made on first read.
/// </summary>
public sealed class FlowLocal<T>(Func<T> make)
{
    private readonly AsyncLocal<Box> slot = new();

    private sealed class Box
    {
        public T item;
    }

    public T Value
    {
        get => (slot.Value ??= new Box { item = make() }).item;
        set => (slot.Value ??= new Box()).item = value;
    }
}
