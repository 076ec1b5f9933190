namespace Nightward.Engine;

public sealed partial class EngineHost
{
    /// <summary>
    /// Bumped whenever a clean transform of this engine becomes dirty, so caches of world placement (physics) know
    /// to look. Per engine: another engine's moves (on another thread) must not make this one's caches look stale.
    /// </summary>
    internal int transformStamp;

    /// <summary>
    /// Bumped whenever which rigid body a collider moves with may have changed: a re-parent, a component added or
    /// removed, a body switched on or off. Physics walks its colliders' parent chains only when this moved.
    /// </summary>
    internal int hierarchyStamp;

    internal static void HierarchyChanged(EngineHost? engine)
    {
        if (engine != null)
            engine.hierarchyStamp++;
    }
}
