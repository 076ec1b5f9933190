namespace Nightward.Engine;

public sealed partial class EngineHost
{
    /// <summary>
    /// Bumped whenever a clean transform of this engine becomes dirty, so caches of world placement (physics) know
    /// to look. Per engine: another engine's moves (on another thread) must not make this one's caches look stale.
    /// </summary>
    internal int transformStamp;
}
