using Nightward.Engine;

namespace Nightward.Framework.Core;

/// <summary>
/// The game's steps in the engine's frame pipeline. The game and every test engine add them through
/// <see cref="Register"/>, so a wait and its reader end on the same frame in both.
/// </summary>
public static class GameFrame
{
    /// <summary>The name of the driver's frame tick in the pipeline.</summary>
    public const string TickName = "framework tick";

    private static readonly Action Tick = RunTick;

    /// <summary>Adds the driver's frame tick to <paramref name="engine"/>; a second call on the same engine does nothing.</summary>
    public static void Register(EngineHost engine)
    {
        if (engine == null || engine.HasSystem(TickName))
            return;
        // Ahead of every behaviour's Update: the driver's update is the first of the frame, and what the behaviours
        // wait on (waits, timers, queued calls, the game clock) has moved on by the time they run.
        engine.AddSystem(FramePhase.GameUpdate, TickName, Tick);
    }

    // The driver's update: the framework tick, then the per-frame game notice of the live driver.
    private static void RunTick()
    {
        SystemUpdate.Update();
        GamePlay.RaiseGameUpdate();
    }
}
