/*
 * Checks the Clock timer: its events and their order, completion, pausing, stopping, intervals and
 * the source of its frame time. Some tests call DelatimeUpdate directly with a chosen step, while
 * others start the timer and let a frame loop of 1 second per frame advance the static list of
 * active timers. A helper subscribes to the events and writes each as text to a shared list, so a
 * single comparison covers which events were raised, with what value and in what order.
 */
using Nightward.Framework.Core;

namespace Nightward.Tests.Framework;

public sealed class ClockTests : IDisposable
{
    /// <summary>
    /// With one second per frame, the time of a plain timer equals the number of frames it has run.
    /// </summary>
    private readonly FrameLoop loop = new(1f);
    private readonly List<string> events = new();

    public void Dispose() => loop.Dispose();

    /// <summary>
    /// Returns the same clock so that it can wrap a constructor call. The handlers must be attached
    /// before StartTick for "start" to be recorded, and the name tells timers apart in the list.
    /// </summary>
    private Clock Traced(Clock clock, string name = "")
    {
        clock.onStart += () => events.Add(name + "start");
        clock.onRestart += () => events.Add(name + "restart");
        clock.onPause += () => events.Add(name + "pause");
        clock.onStop += () => events.Add(name + "stop");
        clock.onComplete += () => events.Add(name + "complete");
        clock.onUpdate += t => events.Add(name + "update " + t);
        clock.onInterval += i => events.Add(name + "interval " + i);
        clock.onSecond += s => events.Add(name + "second " + s);
        clock.onMinute += m => events.Add(name + "minute " + m);
        clock.onHour += h => events.Add(name + "hour " + h);
        return clock;
    }

    /// <summary>
    /// Within a frame the second is reported before the update. The last frame raises "complete" in
    /// place of the update, and the sixth frame adds nothing because the timer is no longer active.
    /// percent is the share that remains, so it ends at 0.
    /// </summary>
    [Fact]
    public void A_five_second_timer_reports_each_second_and_completes_on_its_last_frame_without_an_update()
    {
        Clock clock = Traced(new Clock(5));
        clock.StartTick();
        loop.Frames(6);

        Assert.Equal(new[]
        {
            "start",
            "second 1", "update 1", "second 2", "update 2", "second 3", "update 3", "second 4", "update 4",
            "second 5", "complete",
        }, events);
        Assert.True(clock.isComplete);
        Assert.False(clock.isActive);
        Assert.Equal(0, clock.percent);
    }

    /// <summary>
    /// Going from 0 to 2.5 skips second 1 and reports 2, so a listener must not count the events to
    /// get the time. The step to 2.6 stays in the same second and raises just the update.
    /// </summary>
    [Fact]
    public void One_long_advance_reports_one_second_event_with_the_new_whole_second()
    {
        Clock clock = Traced(new Clock());
        clock.DelatimeUpdate(2.5f);
        clock.DelatimeUpdate(0.1f);

        Assert.Equal(new[] { "second 2", "update 2.5", "update 2.6" }, events);
    }

    /// <summary>
    /// The step to 2.5 passes the points 1 and 2, but reports index 0 alone. Index 1 follows at the
    /// next advance, however short, so points are delayed and not lost. The event carries the index
    /// of the point, not its time.
    /// </summary>
    [Fact]
    public void Interval_points_passed_together_are_reported_one_per_advance()
    {
        Clock clock = Traced(new Clock(3));
        clock.SetInterval(1);
        Assert.Equal(new[] { 1f, 2f, 3f }, clock.intervalTime);

        clock.DelatimeUpdate(2.5f);
        Assert.Equal(new[] { "interval 0", "second 2", "update 2.5" }, events);

        events.Clear();
        clock.DelatimeUpdate(0.1f);
        Assert.Equal(new[] { "interval 1", "update 2.6" }, events);
    }

    /// <summary>
    /// The events carry the total counts: at 3600 seconds the minute is 60, not 0. The jump from
    /// minute 1 to 60 raises one minute event, as with seconds.
    /// </summary>
    [Fact]
    public void Minutes_and_hours_are_reported_when_they_are_reached()
    {
        Clock clock = Traced(new Clock());
        clock.DelatimeUpdate(59);
        events.Clear();
        clock.DelatimeUpdate(1);
        clock.DelatimeUpdate(3540);

        Assert.Equal(new[] { "second 60", "minute 1", "update 60", "second 3600", "minute 60", "hour 1", "update 3600" }, events);
    }

    /// <summary>
    /// The listener ends the timer on the third frame, ahead of that frame's update. Because
    /// isComplete looks at the time and 7 of 10 seconds are left, it stays false and MoveNext still
    /// returns true.
    /// </summary>
    [Fact]
    public void A_timer_completed_by_its_listener_keeps_its_remaining_time_and_does_not_report_complete()
    {
        int frames = 0;
        Clock clock = Traced(new Clock(10));
        clock.SetListener(() => ++frames == 3);
        clock.StartTick();
        loop.Frames(5);

        Assert.Equal(new[] { "start", "second 1", "update 1", "second 2", "update 2", "second 3", "complete" }, events);
        Assert.False(clock.isComplete);
        Assert.False(clock.isActive);
        Assert.Equal(7, clock.remainTime);
        Assert.True(clock.MoveNext());
    }

    /// <summary>
    /// The three frames during the pause do not count, so the next second is 3. onStart is also
    /// raised on resuming, so its handlers must bear being called more than once.
    /// </summary>
    [Fact]
    public void Pause_then_start_goes_on_from_where_it_stopped_and_raises_start_again()
    {
        Clock clock = Traced(new Clock());
        clock.StartTick();
        loop.Frames(2);
        clock.Pause();
        loop.Frames(3);
        clock.StartTick();
        loop.Frame();

        Assert.Equal(new[] { "start", "second 1", "update 1", "second 2", "update 2", "pause", "start", "second 3", "update 3" }, events);
    }

    /// <summary>
    /// By default Stop removes the handlers as well as resetting the time. Code that stops a timer
    /// to use it again has to subscribe anew or turn autoKill off.
    /// </summary>
    [Fact]
    public void Stop_then_start_counts_from_zero_and_calls_none_of_the_handlers_added_before_the_stop()
    {
        Clock clock = Traced(new Clock());
        clock.StartTick();
        loop.Frames(2);
        clock.Stop();
        events.Clear();

        clock.StartTick();
        loop.Frame();

        Assert.Empty(events);
        Assert.Equal(1, clock.currentTime);
        Assert.Equal(1, clock.currentSecond);
    }

    [Fact]
    public void Stop_without_auto_kill_keeps_the_handlers()
    {
        Clock clock = Traced(new Clock());
        clock.autoKill = false;
        clock.StartTick();
        clock.Stop();
        clock.StartTick();

        Assert.Equal(new[] { "start", "stop", "start" }, events);
    }

    /// <summary>
    /// The time is set straight to the target, so no advance ever reaches it. The timer raises
    /// nothing, not even "complete", and is not deactivated.
    /// </summary>
    [Fact]
    public void A_timer_at_its_target_stays_silent_even_while_active()
    {
        Clock clock = Traced(new Clock(1));
        clock.currentTime = 1;
        clock.SetActive(true);
        loop.Frames(2);

        Assert.Empty(events);
        Assert.True(clock.isActive);
    }

    /// <summary>
    /// Two calls in the first advance and one in the second make three, the same as with an
    /// ordinary C# event.
    /// </summary>
    [Fact]
    public void A_handler_added_twice_runs_twice_and_removing_it_takes_out_one_occurrence()
    {
        var clock = new Clock();
        int calls = 0;
        Action<float> handler = _ => calls++;
        clock.onUpdate += handler;
        clock.onUpdate += handler;
        clock.DelatimeUpdate(0.1f);
        clock.onUpdate -= handler;
        clock.DelatimeUpdate(0.1f);

        Assert.Equal(3, calls);
    }

    /// <summary>
    /// The failing timer stands first, so the second one shows that the pass goes on. The failing
    /// one keeps its place and its time still moves on, which gives one log entry for each of the
    /// two frames.
    /// </summary>
    [Fact]
    public void A_timer_whose_handler_fails_is_logged_and_the_timers_after_it_are_still_advanced()
    {
        var broken = new Clock();
        broken.onUpdate += _ => throw new InvalidOperationException("handler broke");
        var healthy = new Clock();
        broken.StartTick();
        healthy.StartTick();

        loop.Frames(2);

        Assert.Equal(2, healthy.currentTime);
        Assert.Equal(2, broken.currentTime);
        Assert.Equal(2, loop.Log.Errors.Count(e => e.Contains("handler broke")));
    }

    /// <summary>
    /// "a" leaves during its own turn and must not make the pass skip "b". "c" is paused before its
    /// turn and stays at 0, and the joiner is put at the end and gets its turn in the same pass.
    /// </summary>
    [Fact]
    public void Timers_leaving_or_joining_during_the_pass_neither_skip_nor_lose_a_turn()
    {
        var a = new Clock();
        var b = new Clock();
        var c = new Clock();
        var joiner = new Clock();
        a.onUpdate += _ =>
        {
            a.Pause();
            joiner.StartTick();
        };
        b.onUpdate += _ => c.Pause();
        a.StartTick();
        b.StartTick();
        c.StartTick();

        loop.Frame();

        Assert.Equal(new[] { 1f, 1f, 0f, 1f }, new[] { a.currentTime, b.currentTime, c.currentTime, joiner.currentTime });
        Assert.Equal(new[] { b, joiner }, Clock.clockList);
    }

    [Fact]
    public void Kill_stops_the_timers_of_that_very_id_and_get_by_id_finds_an_active_one_or_makes_an_inactive_one()
    {
        object id = new();
        var first = new Clock().SetID(id);
        var second = new Clock().SetID(id);
        var other = new Clock().SetID(new object());
        first.StartTick();
        other.StartTick();
        second.StartTick();

        // Two active timers share the id and the one started first is returned. Kill then stops
        // both and leaves the timer with another id running.
        Assert.Same(first, Clock.GetClockByID(id));
        Clock.Kill(id);

        Assert.Equal(new[] { other }, Clock.clockList);
        Clock made = Clock.GetClockByID(id, 4);
        Assert.NotSame(first, made);
        Assert.Same(id, made.ID);
        Assert.Equal(4, made.targetTime);
        Assert.False(made.isActive);
        Assert.Equal(Clock.Endless, Clock.GetClockByID(new object()).targetTime);
    }

    /// <summary>
    /// The first timer empties the list while the pass walks through it. The next one gets no turn
    /// and no "stop" event either; its "start" was cleared before the frame.
    /// </summary>
    [Fact]
    public void KillAll_during_the_pass_ends_it_without_events()
    {
        var killer = new Clock();
        var next = Traced(new Clock());
        killer.onUpdate += _ => Clock.KillAll();
        killer.StartTick();
        next.StartTick();
        events.Clear();

        loop.Frame();

        Assert.Empty(events);
        Assert.Equal(0, Clock.ActiveCount);
    }

    /// <summary>
    /// NaN belongs here because it fails any test for being greater than zero. The last two cases
    /// have valid steps but far too many points: 1e9 / 0.5 would be two thousand million entries. A
    /// refusal leaves intervalTime null.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f)]
    [InlineData(10f, -1f)]
    [InlineData(10f, float.NaN)]
    [InlineData(float.MaxValue, 1f)]
    [InlineData(1e9f, 0.5f)]
    public void An_interval_that_is_not_positive_or_would_make_an_unbounded_list_is_logged_and_refused(float target, float step)
    {
        var clock = new Clock(target);
        clock.SetInterval(step);

        Assert.Null(clock.intervalTime);
        Assert.Single(loop.Log.Errors);
    }

    /// <summary>
    /// A rest shorter than a step gets no point, so 3.5 gives 1, 2 and 3. A step beyond the target
    /// gives an empty list, not the null of a refused interval.
    /// </summary>
    [Theory]
    [InlineData(3f, 1f, 3)]
    [InlineData(3.5f, 1f, 3)]
    [InlineData(0.5f, 1f, 0)]
    public void The_interval_points_are_the_steps_up_to_the_target(float target, float step, int count)
    {
        var clock = new Clock(target);
        clock.SetInterval(step);

        Assert.Equal(Enumerable.Range(1, count).Select(i => i * step), clock.intervalTime);
    }

    /// <summary>
    /// In the first frame the scale halves the plain timer's second, and in the second frame the
    /// pause stops all but the timer that ignores it. That gives 0.5, 1 and 2.
    /// </summary>
    [Fact]
    public void The_frame_time_follows_the_pause_and_time_scale_options()
    {
        var plain = new Clock();
        var unscaled = new Clock { ignoreTimescale = true };
        var throughPause = new Clock { ignorePause = true, ignoreTimescale = true };
        plain.StartTick();
        unscaled.StartTick();
        throughPause.StartTick();

        TimeHelper.timeScale = 0.5f;
        loop.Frame();
        TimeHelper.Pause();
        loop.Frame();

        Assert.Equal(0.5f, plain.currentTime);
        Assert.Equal(1f, unscaled.currentTime);
        Assert.Equal(2f, throughPause.currentTime);
    }

    /// <summary>
    /// Runs at a quarter of the game's speed. Its unscaled time is a fixed 1, so a timer that asked
    /// for the wrong one would read 2 after two frames instead of 0.5.
    /// </summary>
    private sealed class SlowOwner : ITimeCtrl
    {
        public event Action<float> onTimeScale;

        public float timeScale { get; private set; } = 0.25f;

        public float GetUnscaleDelatime(bool ignorePause) => 1f;

        public float GetDelatime(bool ignorePause) => TimeHelper.deltaTime * timeScale;

        public void SetTimescale(float value)
        {
            timeScale = value;
            onTimeScale?.Invoke(value);
        }

        public Nightward.Engine.Tween SetTimescale(float value, float time) => null;
    }

    [Fact]
    public void A_timer_with_an_owner_takes_its_frame_time_from_the_owner()
    {
        var clock = new Clock { owner = new SlowOwner() };
        clock.StartTick();
        loop.Frames(2);

        Assert.Equal(0.5f, clock.currentTime);
    }

    /// <summary>
    /// Restart sets the time back to zero and keeps the timer running. The frame after it gives 1
    /// second passed and 2 of 3 left, where counting on would have reached the target.
    /// </summary>
    [Fact]
    public void A_protected_timer_counts_like_a_plain_one()
    {
        var clock = new Clock(3) { encryption = true };
        clock.StartTick();
        loop.Frames(2);
        clock.Restart();
        loop.Frame();

        Assert.Equal(1f, clock.currentTime);
        Assert.Equal(2f, clock.remainTime);
        Assert.Equal(2f / 3f, clock.percent, 5);
    }
}
