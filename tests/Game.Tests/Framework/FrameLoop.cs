using Nightward.Framework.Core;
using Nightward.Framework.Data;

namespace Nightward.Tests.Framework;

/// <summary>
/// Fresh framework statics and a scripted clock for each test; <see cref="Frame"/> runs the waits, the
/// timers and the game clock once, in the order of the framework's frame tick.
/// </summary>
internal sealed class FrameLoop : IDisposable
{
    public readonly ManualGameTimeSource Time = new();
    public readonly LogCapture Log = new();

    public FrameLoop(float frameTime = 0.016f)
    {
        ResetStatics();
        TimeHelper.Source = Time;
        Time.Step(frameTime);
    }

    public int FrameCount { get; private set; }

    public void Frame()
    {
        FrameCount++;
        Async.Update();
        Clock.Update();
        TimeHelper.Update();
    }

    public void Frame(float seconds)
    {
        Time.Step(seconds);
        Frame();
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
            Frame();
    }

    public void Dispose()
    {
        Log.Dispose();
        ResetStatics();
        TimeHelper.Source = null;
    }

    private static void ResetStatics()
    {
        Async.StopAll();
        Async.ClearPools();
        AsyncTask.ClearPool();
        Clock.KillAll();
        TimeHelper.ResetState();
        AudioPlay.StopAll();
        LocalFileMgr.RemoveAllKey();
    }
}
