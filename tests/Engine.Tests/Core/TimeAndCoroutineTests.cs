/*
 * Checks how the manual clock drives scaled time, fixed steps, frame phases, coroutines and
 * asynchronous operations. The constructor puts a Runner in the scene, which logs its update hooks
 * and hosts the coroutines; no frame has run at that point, so frame counts start at 0. Most
 * expected values follow from frames of 0.05 s and fixed steps of 0.02 s. A coroutine runs up to
 * its first yield inside StartCoroutine, so many counts include one entry made before any frame.
 */
using System.Collections;
using Nightward.Engine;

namespace Nightward.Engine.Tests;

public sealed class Runner : Behaviour
{
    /// <summary>
    /// Inside this class the name Log means this list, not the engine's static Log.
    /// </summary>
    public readonly List<string> Log = new();
    public int Fixed;

    protected override void FixedUpdate()
    {
        Fixed++;
        Log.Add("fixed");
    }

    protected override void Update() => Log.Add("update");

    protected override void LateUpdate() => Log.Add("late");
}

public sealed class TimeAndCoroutineTests : EngineTest
{
    private readonly Runner runner;

    public TimeAndCoroutineTests()
        : base(frameDelta: 0.05f)
    {
        runner = new GameObject("runner").AddComponent<Runner>();
    }

    /// <summary>
    /// The columns are frame length, fixed step, steps in the first frame, further frames, and
    /// steps in those. In the first row 0.05 s gives 2 steps with 0.01 s left; ten more frames make
    /// 0.51 s, which is 25 steps. In the capped row three frames of 1/3 s make 1 s or 50 steps, 16
    /// of them in the first frame, leaving 34.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0.02f, 2, 10, 25)]
    [InlineData(0.1f, 0.02f, 5, 4, 20)]
    [InlineData(0.01f, 0.02f, 0, 9, 5)]
    [InlineData(1.0f, 0.02f, 16, 2, 34)] // each frame capped at maximumDeltaTime (1/3 s)
    [InlineData(0.05f, 0.05f, 1, 3, 3)]
    public void Fixed_steps_follow_scaled_time(float frame, float step, int firstFrame, int frames, int expected)
    {
        // Replaces the 0.05 s from the constructor; this has to come before the first frame to
        // count for it.
        Clock.FrameDelta = frame;
        Time.fixedDeltaTime = step;
        // The first frame starts the runner, and its fixed steps follow in the same frame.
        Frames(1);
        Assert.Equal(firstFrame, runner.Fixed);
        Frames(frames);
        Assert.Equal(expected, runner.Fixed - firstFrame);
    }

    [Fact]
    public void Time_scale_zero_stops_scaled_time_and_fixed_steps()
    {
        Frames(2);
        int fixedBefore = runner.Fixed;
        float timeBefore = Time.time;
        Time.timeScale = 0f;
        // Unscaled time keeps running: 2 + 5 frames of 0.05 s give the 0.35 s checked below. Real
        // time gives the same figure because it follows the manual clock.
        Frames(5);
        Assert.Equal(fixedBefore, runner.Fixed);
        Assert.Equal(timeBefore, Time.time);
        Assert.Equal(0f, Time.deltaTime);
        Assert.Equal(0.05f, Time.unscaledDeltaTime, 5);
        Assert.Equal(0.35f, Time.unscaledTime, 4);
        Assert.Equal(0.35f, Time.realtimeSinceStartup, 4);
        Assert.Equal(7, Time.frameCount);
        // A negative scale ends up as 0, so scaled time cannot run backwards.
        Time.timeScale = -3f;
        Assert.Equal(0f, Time.timeScale);
        Time.timeScale = 2f;
        Frames(1);
        Assert.Equal(0.1f, Time.deltaTime, 5);
    }

    [Fact]
    public void Bad_time_settings_are_refused()
    {
        Time.fixedDeltaTime = float.NaN;
        // NaN is ignored and the default of 0.02 stays.
        Assert.Equal(0.02f, Time.fixedDeltaTime);
        // 0 (set while paused) is raised to the smallest step rather than refused.
        Time.fixedDeltaTime = 0f;
        Assert.Equal(Time.MinimumFixedDeltaTime, Time.fixedDeltaTime);
        Time.fixedDeltaTime = -1f;
        Assert.Equal(Time.MinimumFixedDeltaTime, Time.fixedDeltaTime);
        Time.maximumDeltaTime = -1f;
        Assert.Equal(1f / 3f, Time.maximumDeltaTime, 5);
    }

    [Fact]
    public void Frame_order_matches_the_loop()
    {
        var order = new List<string>();
        Engine.AddSystem(FramePhase.FrameStart, "started", () => order.Add("started"));
        Engine.AddSystem(FramePhase.Tweens, "beforeLate", () => order.Add("beforeLate"));
        Engine.AddSystem(FramePhase.Overlay, "draw", () => order.Add("draw"));
        Engine.AddSystem(FramePhase.Completions, "completions", () => order.Add("completions"));
        Engine.AddSystem(FramePhase.FrameEnd, "ended", () => order.Add("ended"));
        // Starts the runner first, so its start-up does not mix with the frame being checked.
        Frames(1);
        runner.Log.Clear();
        // Runs Mark up to its first yield right away. Clearing order afterwards drops what the
        // first frame recorded, so the list covers a single frame.
        runner.StartCoroutine(Mark(order));
        order.Clear();
        Frames(1);
        var merged = order;
        Assert.Equal(new[] { "started", "co:frame", "beforeLate", "draw", "co:end", "completions", "ended" }, merged);
        Assert.Equal(new[] { "fixed", "fixed", "fixed", "update", "late" }, runner.Log); // 0.01 s left over from the first frame
    }

    /// <summary>
    /// Yields before the first mark, so "co:frame" comes from the frame loop and not from the
    /// StartCoroutine call.
    /// </summary>
    private static IEnumerator Mark(List<string> order)
    {
        yield return null;
        order.Add("co:frame");
        yield return new WaitForEndOfFrame();
        order.Add("co:end");
    }

    /// <summary>
    /// Writes one entry at the start and a second when the wait ends, so the number of entries
    /// tells whether it resumed.
    /// </summary>
    private IEnumerator Waits(List<string> log, object wait, string label)
    {
        log.Add("start " + Time.frameCount);
        yield return wait;
        log.Add(label + " " + Time.frameCount);
    }

    /// <summary>
    /// Passes kinds as text because the data is produced without a test's engine; MakeWait builds
    /// the real object once one exists.
    /// </summary>
    public static IEnumerable<object[]> WaitCases()
    {
        // wait, frames to run, frame it resumes in (scale 1), resumes at scale 0?
        yield return new object[] { "null", 3, 1, true };
        yield return new object[] { "seconds", 6, 4, false };      // 0.2 s at 0.05 s frames
        yield return new object[] { "realtime", 6, 4, true };
        yield return new object[] { "endOfFrame", 3, 1, true };
        yield return new object[] { "fixed", 3, 1, false };
        yield return new object[] { "until", 6, 4, true };
        yield return new object[] { "while", 6, 4, true };
        yield return new object[] { "async", 6, 4, true };
    }

    /// <summary>
    /// Builds a new wait for each run, counted from the current frame, so the same kind works at
    /// frame 0 and again later. The operation finishes at the end of frame start + 3, which lets
    /// its waiter resume in frame start + 4 like the other long waits.
    /// </summary>
    private object MakeWait(string kind)
    {
        int start = Time.frameCount;
        var op = new ManualOperation();
        return kind switch
        {
            "null" => null,
            "seconds" => new WaitForSeconds(0.2f),
            "realtime" => new WaitForSecondsRealtime(0.2f),
            "endOfFrame" => new WaitForEndOfFrame(),
            "fixed" => new WaitForFixedUpdate(),
            "until" => new WaitUntil(() => Time.frameCount >= start + 4),
            "while" => new WaitWhile(() => Time.frameCount < start + 4),
            "async" => DoneAt(op, start + 3),
            _ => throw new ArgumentException(kind),
        };
    }

    private ManualOperation DoneAt(ManualOperation op, int frame)
    {
        // The system runs at the end of each frame, and the equality test lets it finish the
        // operation in just one of them.
        Engine.AddSystem(FramePhase.FrameEnd, "finish operation at " + frame, () =>
        {
            if (Time.frameCount == frame)
                op.Finish();
        });
        return op;
    }

    private sealed class ManualOperation : AsyncOperation
    {
        public void Finish() => Complete();
    }

    [Theory]
    [MemberData(nameof(WaitCases))]
    public void Each_wait_resumes_when_due_and_scaled_waits_stall_at_time_scale_zero(string kind, int frames, int resumeFrame, bool resumesAtScaleZero)
    {
        var log = new List<string>();
        Frames(0);
        runner.StartCoroutine(Waits(log, MakeWait(kind), "done"));
        Frames(frames);
        Assert.Equal(new[] { "start 0", "done " + resumeFrame }, log);

        Time.timeScale = 0f;
        var stalled = new List<string>();
        int startFrame = Time.frameCount;
        runner.StartCoroutine(Waits(stalled, MakeWait(kind), "done"));
        Frames(frames);
        // Two entries mean the wait ended. Waits on scaled time leave just the start entry, so
        // there is no second one to compare.
        Assert.Equal(resumesAtScaleZero, stalled.Count == 2);
        if (resumesAtScaleZero)
            Assert.Equal("done " + (startFrame + resumeFrame), stalled[1]);
    }

    [Fact]
    public void Nested_routines_and_waiting_on_a_coroutine()
    {
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add("inner1");
            yield return null;
            log.Add("inner2");
        }
        IEnumerator Outer()
        {
            log.Add("outer1");
            // A yielded enumerator starts at once, so "inner1" is logged before any frame. When it
            // ends, Outer continues in the same frame, which puts "inner2", "outer2" and the next
            // "inner1" together.
            yield return Inner();
            log.Add("outer2");
            var other = runner.StartCoroutine(Inner());
            yield return other;
            log.Add("outer3 " + other.isDone);
        }
        runner.StartCoroutine(Outer());
        Assert.Equal(new[] { "outer1", "inner1" }, log);
        Frames(1);
        Assert.Equal(new[] { "outer1", "inner1", "inner2", "outer2", "inner1" }, log);
        Frames(2);
        Assert.Equal(new[] { "outer1", "inner1", "inner2", "outer2", "inner1", "inner2", "outer3 True" }, log);
    }

    /// <summary>
    /// Ticks once when started and once per frame after that, so the length of the list shows how
    /// long it lived.
    /// </summary>
    private IEnumerator Forever(List<int> ticks)
    {
        while (true)
        {
            ticks.Add(Time.frameCount);
            yield return null;
        }
    }

    [Fact]
    public void Routines_stop_on_deactivation_destroy_and_stop_calls_but_not_on_disable()
    {
        var ticks = new List<int>();
        runner.StartCoroutine(Forever(ticks));
        Frames(2);
        Assert.Equal(3, ticks.Count);
        // Disabling the component does not stop its routine, so the count goes from 3 to 4.
        runner.enabled = false;
        Frames(1);
        Assert.Equal(4, ticks.Count);
        runner.gameObject.SetActive(false);
        Frames(2);
        Assert.Equal(4, ticks.Count);
        // Reactivating the object does not revive a routine that deactivation ended; the count
        // stays at 4.
        runner.gameObject.SetActive(true);
        runner.enabled = true;
        Frames(1);
        Assert.Equal(4, ticks.Count);

        // The enumerator is kept because StopCoroutine identifies the routine by it. Its starting
        // tick makes 5, and no more follow.
        var e = Forever(ticks);
        var c = runner.StartCoroutine(e);
        runner.StopCoroutine(e);
        Frames(1);
        Assert.Equal(5, ticks.Count);
        Assert.True(c.isDone);

        runner.StartCoroutine(Forever(ticks));
        runner.StartCoroutine(Forever(ticks));
        runner.StopAllCoroutines();
        Frames(1);
        Assert.Equal(7, ticks.Count);

        runner.StartCoroutine(Forever(ticks));
        // The start makes 8 ticks. One more comes in the next frame, so the routine still resumes
        // there before the destruction ends it, giving 9.
        EngineObject.Destroy(runner);
        Frames(3);
        Assert.Equal(9, ticks.Count);
        Assert.Equal(0, Engine.Coroutines.Count);
    }

    [Fact]
    public void An_exception_ends_only_that_routine_and_inactive_objects_cannot_start_one()
    {
        var ticks = new List<int>();
        IEnumerator Bad()
        {
            yield return null;
            throw new InvalidOperationException("routine failed");
        }
        runner.StartCoroutine(Bad());
        runner.StartCoroutine(Forever(ticks));
        // Bad throws when it resumes, which becomes a logged error. Forever still gets its 1 + 2
        // ticks.
        Frames(2);
        Assert.Contains(Errors, e => e.Contains("routine failed"));
        Assert.Equal(3, ticks.Count);

        var off = new GameObject("off").AddComponent<Runner>();
        off.gameObject.SetActive(false);
        // Refused with a null result and a logged error, not an exception.
        Assert.Null(off.StartCoroutine(Forever(ticks)));
        Assert.Contains(Errors, e => e.Contains("inactive"));
    }

    [Fact]
    public void Completed_handler_added_after_done_runs_on_a_later_frame()
    {
        var op = new ManualOperation();
        int calls = 0;
        op.completed += _ => calls++;
        op.Finish();
        Assert.Equal(1, calls);
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        // The first handler ran inside Finish. This one comes too late for that, so it is held for
        // the next frame and not called during the subscription.
        op.completed += _ => calls++;
        Assert.Equal(1, calls);
        Frames(1);
        Assert.Equal(2, calls);
    }
}
