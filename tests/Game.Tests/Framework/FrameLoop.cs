using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;
using Nightward.Framework.Data;

namespace Nightward.Tests.Framework;

/// <summary>
/// A headless engine on a manual clock with fresh framework statics. Each engine frame runs the game's frame tick
/// once, where the game runs it (before the behaviours' updates).
/// The local date is scripted through <see cref="Now"/>.
/// </summary>
internal sealed class FrameLoop : IDisposable
{
    public readonly ManualFrameClock Clock;
    public Nightward.Engine.EngineHost Engine { get; private set; }
    public readonly LogCapture Log;

    private readonly string dataPath = Path.Combine(Path.GetTempPath(), "nightward-clock-" + Guid.NewGuid().ToString("N"));

    public FrameLoop(float frameTime = 0.016f)
    {
        Nightward.Engine.Log.ConsoleEnabled = false;
        Clock = new ManualFrameClock(frameTime);
        Engine = Nightward.Engine.EngineHost.CreateHeadless(new EngineOptions { Clock = Clock, DataPath = dataPath });
        ResetStatics();
        Log = new LogCapture();
        // Long scripted frames are not cut short by the engine's frame cap.
        Time.maximumDeltaTime = 100f;
        TimeHelper.Source = new EngineTimeSource(() => Now);
        AddTick();
    }

    public DateTime Now { get; set; } = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);

    public int FrameCount { get; private set; }

    /// <summary>Quits and starts a new engine on the same data folder, as a player relaunching the game.</summary>
    public void Restart()
    {
        Engine.Dispose();
        Engine = Nightward.Engine.EngineHost.CreateHeadless(new EngineOptions { Clock = Clock, DataPath = dataPath });
        Time.maximumDeltaTime = 100f;
        // A relaunched game starts with fresh session state: the scripted date goes in again.
        TimeHelper.Source = new EngineTimeSource(() => Now);
        AddTick();
    }

    public void Frame()
    {
        Engine.RunFrame();
    }

    /// <summary>One frame of <paramref name="seconds"/>; later frames keep that length.</summary>
    public void Frame(float seconds)
    {
        Clock.FrameDelta = seconds;
        Engine.RunFrame();
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
            Engine.RunFrame();
    }

    public void Dispose()
    {
        ResetStatics();
        Engine.Dispose();
        TimeHelper.Source = null;
        Log.Dispose();
        Nightward.Engine.Log.ConsoleEnabled = true;
        if (Directory.Exists(dataPath))
            Directory.Delete(dataPath, true);
    }

    private void AddTick()
    {
        // Counted at frame start, so what the tick finishes is seen with this frame's number.
        Engine.AddSystem(FramePhase.FrameStart, "frame count", () => FrameCount++);
        GameFrame.Register(Engine);
    }

    private static void ResetStatics()
    {
        // Every hub and singleton lives in the game session: one call drops them all.
        GameSession.ResetCurrent();
    }
}
