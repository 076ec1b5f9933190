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
    private readonly GameHost host;

    public FrameLoop(float frameTime = 0.016f)
    {
        // Long scripted frames are not cut short by the engine's frame cap.
        host = new GameHost(new GameParts { FrameSeconds = frameTime, LongFrames = true });
        Start();
    }

    public ManualFrameClock Clock => host.Clock;

    public Nightward.Engine.EngineHost Engine => host.Engine;

    public LogCapture Log => host.Log;

    public DateTime Now { get; set; } = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);

    public int FrameCount { get; private set; }

    /// <summary>Quits and starts a new engine on the same data folder, as a player relaunching the game.</summary>
    public void Restart()
    {
        host.Restart();
        Start();
    }

    private void Start()
    {
        // A new engine starts with fresh session state: the scripted date goes in again.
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
        host.Dispose();
        TimeHelper.Source = null;
    }

    private void AddTick()
    {
        // Counted at frame start, so what the tick finishes is seen with this frame's number.
        Engine.AddSystem(FramePhase.FrameStart, "frame count", () => FrameCount++);
        GameFrame.Register(Engine);
    }
}
