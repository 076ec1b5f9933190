/*
 * Checks which clock a headless engine picks and how time passes under it. A theory covers the
 * choice from the renderer and the real-time flag. The two other tests run frames against a
 * Stopwatch: one shows that fixed-clock frames are not paced, the other that real-time frames are,
 * until Unpaced is set. Both switch off the static console log and must switch it on again in
 * their finally blocks.
 */
using System.Collections;
using System.Diagnostics;

namespace Nightward.Engine.Tests;

public sealed class HeadlessClockTests
{
    private sealed class Waiter : Behaviour
    {
        public readonly List<string> Done = new();

        /// <summary>
        /// Adds the number of the frame in which the wait ended, so different kinds of wait can be
        /// compared to the exact frame.
        /// </summary>
        public IEnumerator After(object wait, string label)
        {
            yield return wait;
            Done.Add(label + "@" + Time.frameCount);
        }
    }

    /// <summary>
    /// Either a renderer or the real-time flag is enough to get the real clock; the fixed clock
    /// needs both to be absent.
    /// </summary>
    public static TheoryData<string, bool, bool, Type> ClockCases => new()
    {
        { "headless", false, false, typeof(FixedFrameClock) },
        { "headless, asked for real time", false, true, typeof(RealFrameClock) },
        { "windowed", true, false, typeof(RealFrameClock) },
    };

    [Theory]
    [MemberData(nameof(ClockCases))]
    public void Only_a_headless_run_gets_the_fixed_frame_clock(string run, bool windowed, bool realTime, Type clock)
    {
        var engine = EngineHost.CreateHeadless(new EngineOptions
        {
            Renderer = windowed ? new NullRenderBackend(320, 200) : null,
            RealTime = realTime,
        });
        try
        {
            // Compares the exact type; the run name only serves to tell the cases apart in the
            // failure message.
            Assert.True(engine.Clock.GetType() == clock, run + ": " + engine.Clock.GetType().Name);
        }
        finally
        {
            engine.Dispose();
        }
    }

    [Fact]
    public void Ten_minutes_of_game_time_run_unpaced_in_36000_frames()
    {
        Log.ConsoleEnabled = false;
        var engine = EngineHost.CreateHeadless(new EngineOptions { TargetFrameRate = 60 });
        try
        {
            var waiter = new GameObject("waiter").AddComponent<Waiter>();
            waiter.StartCoroutine(waiter.After(new WaitForSeconds(300f), "scaled"));
            waiter.StartCoroutine(waiter.After(new WaitForSecondsRealtime(300f), "realtime"));
            var wall = Stopwatch.StartNew();
            engine.Run(36000);
            wall.Stop();

            Assert.Equal(36000, Time.frameCount);
            // 36000 frames of 1/60 s make 600 s. The float total below is compared to two decimals
            // only, since floats near 600 lie about 0.00006 apart.
            Assert.Equal(600.0, Time.timeAsDouble, 6);
            Assert.Equal(600.0, Time.realtimeSinceStartupAsDouble, 9);
            Assert.Equal(600f, Time.unscaledTime, 2);
            // Game time and real-time waits end on the same frame: frame 18000 is 300 s in.
            Assert.Equal(new[] { "scaled@18000", "realtime@18000" }, waiter.Done);
            // The run was not paced to 60 frames a second (that would take 600 s); the bound is loose on purpose.
            Assert.True(wall.Elapsed < TimeSpan.FromSeconds(30), "took " + wall.Elapsed);
        }
        finally
        {
            engine.Dispose();
            Log.ConsoleEnabled = true;
        }
    }

    [Fact]
    public void A_real_time_run_waits_out_its_frame_rate_unless_it_is_unpaced()
    {
        Log.ConsoleEnabled = false;
        var engine = EngineHost.CreateHeadless(new EngineOptions { TargetFrameRate = 4, RealTime = true });
        try
        {
            // Three frames at four a second wait about 0.75 s; unpaced they take what their work takes. The bounds
            // are loose on purpose.
            var wall = Stopwatch.StartNew();
            engine.Run(3);
            Assert.True(wall.Elapsed >= TimeSpan.FromSeconds(0.5), "paced frames took " + wall.Elapsed);

            // Set on the engine that was just paced. The upper bound of 0.4 s lies below the 0.5 s
            // demanded of the paced run, so no duration could pass both checks.
            engine.Unpaced = true;
            wall.Restart();
            engine.Run(3);
            Assert.True(wall.Elapsed < TimeSpan.FromSeconds(0.4), "unpaced frames took " + wall.Elapsed);
        }
        finally
        {
            engine.Dispose();
            Log.ConsoleEnabled = true;
        }
    }
}
