using Nightward.Framework.Core;
using Nightward.Framework.Data;

namespace Nightward.Tests.Platform;

/// <summary>
/// Fresh waits, a scripted game clock and the given settings for one backend test; <see cref="Until"/> runs the
/// frame tick by hand (the waits' poll, then the extra per-frame work) with a short sleep until done.
/// </summary>
internal sealed class BackendFrames : IDisposable
{
    public readonly ManualGameTimeSource Time = new();
    public readonly BackendLog Log = new();

    public BackendFrames(AppConfig config = null)
    {
        Async.StopAll();
        Async.ClearPools();
        AsyncTask.ClearPool();
        TimeHelper.Source = Time;
        Time.Step(0.016f);
        AppConfig.Use(config ?? Settings());
    }

    /// <summary>Extra work of each frame after the waits' poll (the MQTT link's frame routine).</summary>
    public Action Tick { get; set; }

    public int Frames { get; private set; }

    public static AppConfig Settings(params (string Key, string Value)[] settings)
    {
        AppConfig config = AppConfig.Load(null, _ => null);
        foreach ((string key, string value) in settings)
            config = config.WithSetting(key, value);
        return config;
    }

    public void Frame()
    {
        Frames++;
        Async.Update();
        Tick?.Invoke();
    }

    /// <summary>Runs frames until the condition holds; fails the test after the time limit instead of hanging.</summary>
    // A limit, not a wait: a loaded machine (a full parallel run) can take many seconds to answer on loopback.
    public void Until(Func<bool> condition, double seconds = 40, string what = "the backend")
    {
        DateTime deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out waiting for " + what);
            Frame();
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs frames for a while of wall time (to show that nothing more happens).</summary>
    public void For(double seconds)
    {
        DateTime end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            Frame();
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        Async.StopAll();
        TimeHelper.Source = null;
        AppConfig.Use(null);
        Log.Dispose();
    }
}
