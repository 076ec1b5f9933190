namespace Nightward.Engine;

/// <summary>
/// The drawing quality level of the current engine: 0 Low, 1 Medium, 2 High. Backends read <see cref="GetQualityLevel"/>
/// when they set up expensive features; out-of-range levels are clamped, as there are only these three.
/// </summary>
public static class QualitySettings
{
    public static readonly string[] names = { "Low", "Medium", "High" };

    private sealed class State
    {
        public int Level = names.Length - 1;
    }

    public static int GetQualityLevel()
    {
        var e = EngineHost.Current;
        return e == null || e.IsDisposed ? names.Length - 1 : e.GetOrAddService(() => new State()).Level;
    }

    public static void SetQualityLevel(int level, bool applyExpensiveChanges = true)
    {
        var e = EngineHost.Current;
        if (e == null || e.IsDisposed)
            return;
        int clamped = Math.Clamp(level, 0, names.Length - 1);
        e.GetOrAddService(() => new State()).Level = clamped;
    }
}
