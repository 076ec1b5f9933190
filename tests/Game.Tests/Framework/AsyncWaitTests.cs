/*
 * Drives the frame-polled waits of Async, and the AsyncTask and AsyncRoutine methods built on
 * them, through a frame loop with a fixed step of 0.016 seconds. A typical test starts a routine
 * with a discarded call, which runs at once up to its first unfinished wait, then advances the
 * loop so that the poll completes waits and resumes routines. Resumed routines append lines to a
 * shared trace, usually with the frame number, and the assertions compare that text and its order.
 * The active list and the pools are static, so tests that compare them exactly depend on their
 * being empty at the start.
 */
using Nightward.Framework.Core;

namespace Nightward.Tests.Framework;

public sealed class AsyncWaitTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and disposes it afterwards, so the
    /// frame count and the trace start afresh. All expected frame numbers follow from this step: a
    /// wait of 1 second needs 63 polls, because 62 * 0.016 is 0.992 and 63 * 0.016 is 1.008.
    /// </summary>
    private readonly FrameLoop loop = new(0.016f);
    private readonly List<string> trace = new();

    public void Dispose() => loop.Dispose();

    /// <summary>
    /// The first line is written inside the call itself and the second when the poll resumes the
    /// routine. A missing second line therefore shows that the wait is still pending or was
    /// dropped. A null key starts the wait without an owner.
    /// </summary>
    private async AsyncTask WaitSeconds(string name, float seconds, object key = null)
    {
        trace.Add(name + " start");
        await Async.WaitforSeconds(seconds, key);
        trace.Add(name + " after frame " + loop.FrameCount);
    }

    /// <summary>
    /// Three polls take 0.048 off the 0.05 seconds, which leaves 0.002 and keeps the wait in the
    /// list. The fourth poll goes past zero, so the routine resumes in frame 4 and not at the exact
    /// time.
    /// </summary>
    [Fact]
    public void A_game_time_wait_counts_frame_times_and_completes_on_the_poll_that_reaches_its_time()
    {
        _ = WaitSeconds("w", 0.05f);
        loop.Frames(3);
        Assert.Equal(new[] { "w start" }, trace);
        var wait = Assert.IsType<WaitForSecondsClass>(Assert.Single(Async.asyncList));
        Assert.Equal(0.002f, wait.remainTime, 4);

        loop.Frame();
        Assert.Equal(new[] { "w start", "w after frame 4" }, trace);
        Assert.Equal(0, Async.ActiveCount);
    }

    /// <summary>
    /// Zero and negative times both suspend the routine, which is why the caller's line comes
    /// before the resumed one. Code after the call can rely on running first.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_wait_of_no_time_still_hands_control_back_and_goes_on_at_the_next_poll(float seconds)
    {
        _ = WaitSeconds("w", seconds);
        trace.Add("caller goes on");
        loop.Frame();
        Assert.Equal(new[] { "w start", "caller goes on", "w after frame 1" }, trace);
    }

    /// <summary>
    /// The second wait is added to the list while the pass is still running, and the pass reaches
    /// it too. Both lines therefore carry frame 1. A loop of zero-time waits would not be spread
    /// over frames.
    /// </summary>
    [Fact]
    public void A_routine_resumed_by_the_poll_that_waits_no_time_is_resumed_again_in_the_same_pass()
    {
        AsyncTask first = null, second = null;

        async AsyncTask Routine()
        {
            first = Async.WaitforSeconds(0);
            await first;
            trace.Add("one " + loop.FrameCount);
            second = Async.WaitforSeconds(0);
            await second;
            trace.Add("two " + loop.FrameCount);
        }

        _ = Routine();
        loop.Frame();

        Assert.Equal(new[] { "one 1", "two 1" }, trace);
        // The completed task was back in the pool before the routine went on, so the second wait reused it.
        Assert.Same(first, second);
        Assert.Equal(0, Async.ActiveCount);
    }

    /// <summary>
    /// A delayed call ends on the same poll as a routine's wait of the same time, is dropped uncalled with its key,
    /// and once its pooled wait exists it allocates nothing.
    /// </summary>
    [Fact]
    public void A_delayed_call_runs_on_the_poll_a_wait_would_end_and_its_key_drops_it()
    {
        // The key is a plain object because waits are matched to their owner by reference.
        var owner = new object();
        Action<object> call = s => trace.Add(s + " called at frame " + loop.FrameCount);
        _ = WaitSeconds("w", 0.05f);
        // Both calls get the same time and delegate and differ in key and argument, so the missing
        // "dropped" line can only come from stopping the owner.
        Async.DelayCall(0.05f, null, call, "a");
        Async.DelayCall(0.05f, owner, call, "dropped");
        Async.StopAsync(owner);
        loop.Frames(4);
        Assert.Equal(new[] { "w start", "w after frame 4", "a called at frame 4" }, trace);

        // The delegate is kept in a local so that the measured call does not create one. A first
        // call and a full frame warm the pool, and then Async.Update is called directly so that
        // the other work of a frame stays out of the count.
        Action<object> quiet = _ => { };
        Async.DelayCall(0f, null, quiet);
        loop.Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Async.DelayCall(0f, null, quiet);
        Async.Update();
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.Equal(0, Async.ActiveCount);
    }

    /// <summary>
    /// A walking monster drops its pending second step at every new step state and starts another: the dropped call
    /// goes back to its pool uncalled, so the churn allocates nothing. A routine's dropped wait keeps its task out of
    /// the pool: the abandoned routine still holds it, and another wait must never complete it.
    /// </summary>
    [Fact]
    public void A_dropped_delayed_call_goes_back_to_its_pool_uncalled_and_a_dropped_routine_wait_does_not()
    {
        var owner = new object();
        // Any call that gets through leaves a line in the trace, so the empty trace further down
        // proves that every dropped call stayed uncalled.
        Action<object> call = s => trace.Add("called " + s);
        void Churn()
        {
            for (int i = 0; i < 10; i++)
            {
                // The stop comes before the new call, so each round drops the call of the round
                // before, which has had one poll of its 1 second. The last call stays pending and
                // is dropped by the next run of Churn or by the stop after the measurement.
                Async.StopAsync(owner);
                Async.DelayCall(1f, owner, call, "step");
                loop.Frame();
            }
        }

        Churn();
        Assert.Equal(0, Allocations.Steady(Churn));
        Async.StopAsync(owner);
        // 100 frames are 1.6 seconds, longer than the 1 second delay, so a call that had survived
        // the stop would have shown up by now.
        loop.Frames(100);
        Assert.Empty(trace);
        Assert.Equal(0, Async.ActiveCount);

        AsyncTask dropped = null;
        async AsyncTask Routine()
        {
            dropped = Async.WaitforSeconds(1f, owner);
            await dropped;
            trace.Add("abandoned routine went on");
        }

        _ = Routine();
        Async.StopAsync(owner);
        // This wait starts right after the drop and would take the next free task from the pool.
        // Had the dropped task been returned there, completing this wait would resume the
        // abandoned routine, which still has its continuation on that task.
        _ = WaitSeconds("next", 0f);
        loop.Frames(2);
        Assert.Contains(trace, t => t.StartsWith("next after", StringComparison.Ordinal));
        Assert.DoesNotContain("abandoned routine went on", trace);
    }

    /// <summary>
    /// The owner's waits stand first, side by side and between others: a, b and d of a to e.
    /// Removing neighbours from a list is where an index can skip an entry, so b is the case to
    /// watch. Stopping a key that no wait carries changes nothing.
    /// </summary>
    [Fact]
    public void Stopping_an_owner_drops_its_waits_wherever_they_stand_and_their_routines_never_go_on()
    {
        var owner = new object();
        var other = new object();
        _ = WaitSeconds("a", 0, owner);
        _ = WaitSeconds("b", 0, owner);
        _ = WaitSeconds("c", 0, other);
        _ = WaitSeconds("d", 0, owner);
        _ = WaitSeconds("e", 0);

        Async.StopAsync(owner);
        Async.StopAsync(new object());
        loop.Frames(3);

        Assert.Equal(new[] { "c after frame 1", "e after frame 1" }, trace.Where(t => t.Contains("after")));
    }

    /// <summary>
    /// Null is a key of its own and not a wildcard: it matches the waits started without an owner
    /// and leaves the one keyed "menu" running.
    /// </summary>
    [Fact]
    public void Stopping_the_empty_key_drops_only_the_waits_started_without_an_owner()
    {
        _ = WaitSeconds("owned", 0, "menu");
        _ = WaitSeconds("free1", 0);
        _ = WaitSeconds("free2", 0);

        Async.StopAsync(null);
        loop.Frame();

        Assert.Equal(new[] { "owned after frame 1" }, trace.Where(t => t.Contains("after")));
    }

    [Fact]
    public void Owner_keys_are_compared_by_identity_not_by_value()
    {
        string key = "panel";
        // Building the string from characters gives a second object with equal text, whereas two
        // equal literals would be the same interned object and the test would prove nothing.
        string sameText = new string("panel".ToCharArray());
        _ = WaitSeconds("w", 0, key);

        Async.StopAsync(sameText);
        loop.Frame();

        Assert.Contains("w after frame 1", trace);
    }

    /// <summary>
    /// The stop runs inside the poll, while the stopper's own wait is being completed and its
    /// neighbours on both sides are still listed. The completed wait must not be pooled by both the
    /// completion and the stop, since two later waits would then share one object.
    /// </summary>
    [Fact]
    public void A_routine_that_stops_its_own_owner_returns_its_completed_wait_to_the_pool_once_and_drops_the_others()
    {
        var owner = new object();

        async AsyncTask Stopper()
        {
            await Async.WaitforSeconds(0, owner);
            trace.Add("stopper resumed");
            Async.StopAsync(owner);
        }

        _ = WaitSeconds("before", 0.5f, owner);
        _ = Stopper();
        // The wait of "before" has index 0, so index 1 is the stopper's. It is read here because a
        // completed wait leaves the list.
        Async stopperWait = Async.asyncList[1];
        _ = WaitSeconds("after", 0.5f, owner);
        _ = WaitSeconds("unowned", 0);

        // 60 frames are 0.96 seconds, enough for the 0.5 second waits to end had they not been
        // dropped.
        loop.Frames(60);

        Assert.Equal(new[] { "stopper resumed", "unowned after frame 1" }, trace.Where(t => !t.EndsWith("start")));
        Assert.Equal(1, WaitForSecondsClass.classPool.Count(w => ReferenceEquals(w, stopperWait)));
        // The two waits are the stopper's and the unowned one. The dropped "before" and "after" do
        // not return to the pool.
        Assert.Equal(2, WaitForSecondsClass.classPool.Count);
    }

    /// <summary>
    /// Two waits complete one after the other in front of a third that stays open. If removing a
    /// completed entry made the pass skip the next, "second" would be missing or the counter would
    /// still be 0. A count of 1 also shows that the predicate is not called twice in a pass.
    /// </summary>
    [Fact]
    public void Waits_that_complete_in_one_pass_resume_in_list_order_and_the_wait_behind_a_completed_one_is_still_polled()
    {
        int polls = 0;

        async AsyncTask Until(string name, Func<bool> predicate)
        {
            await Async.WaitUntil(predicate);
            trace.Add(name);
        }

        _ = Until("first", () => true);
        _ = Until("second", () => true);
        _ = Until("counted", () => ++polls > 100);

        loop.Frame();

        Assert.Equal(new[] { "first", "second" }, trace);
        Assert.Equal(1, polls);
    }

    /// <summary>
    /// The exception is thrown inside the call, before there is a wait to poll. It goes to the log
    /// instead of the caller, so a discarded call needs no try block.
    /// </summary>
    [Fact]
    public void A_routine_that_fails_before_its_first_wait_is_logged_and_its_caller_goes_on()
    {
        async AsyncTask Broken()
        {
            trace.Add("ran");
            // The condition holds, because "ran" was just added. An unconditional throw would make
            // the await below it unreachable code.
            if (trace.Count > 0)
                throw new InvalidOperationException("early failure");
            await Async.WaitforSeconds(1);
        }

        _ = Broken();
        trace.Add("caller goes on");

        Assert.Equal(new[] { "ran", "caller goes on" }, trace);
        Assert.Contains(loop.Log.Errors, e => e.Contains("early failure"));
        Assert.Equal(0, Async.ActiveCount);
    }

    /// <summary>
    /// Here the exception comes out of a resumption inside the poll. It has to be caught per
    /// routine, or "next", which stands behind it in the list, would not resume in frame 1. The
    /// second frame shows that the failure is logged once and not repeated.
    /// </summary>
    [Fact]
    public void A_routine_that_fails_after_a_resumption_is_logged_and_the_poll_goes_on_with_the_next_wait()
    {
        async AsyncTask Broken()
        {
            await Async.WaitforSeconds(0);
            trace.Add("broken resumed");
            throw new InvalidOperationException("late failure");
        }

        _ = Broken();
        _ = WaitSeconds("next", 0);
        loop.Frame();
        loop.Frame();

        Assert.Equal(new[] { "broken resumed", "next after frame 1" }, trace.Where(t => !t.EndsWith("start")));
        Assert.Single(loop.Log.Errors, e => e.Contains("late failure"));
        Assert.Equal(0, Async.ActiveCount);
    }

    /// <summary>
    /// Counts the calls a method builder could make on the current context. The standard builder
    /// for async void methods reports its start and end there and posts an unhandled exception to
    /// it, so a builder that leaned on it would raise the count.
    /// </summary>
    private sealed class RecordingContext : SynchronizationContext
    {
        public int Calls;

        public override void Post(SendOrPostCallback d, object state) => Calls++;

        public override void Send(SendOrPostCallback d, object state) => Calls++;

        public override void OperationStarted() => Calls++;

        public override void OperationCompleted() => Calls++;
    }

    [Fact]
    public void A_failing_routine_never_touches_the_synchronisation_context()
    {
        var context = new RecordingContext();
        SynchronizationContext previous = SynchronizationContext.Current;
        // The context has to be in place before the routine starts, because a builder or awaiter
        // may capture it at that moment. The finally block puts the old one back, as the setting
        // belongs to the thread and would outlive the test.
        SynchronizationContext.SetSynchronizationContext(context);
        try
        {
            async AsyncTask Broken()
            {
                await Async.WaitForEndOfFrame();
                throw new InvalidOperationException("failure after a wait");
            }

            _ = Broken();
            loop.Frames(2);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }

        Assert.Equal(0, context.Calls);
        Assert.Single(loop.Log.Errors, e => e.Contains("failure after a wait"));
    }

    /// <summary>
    /// The poll that first reaches the wait does not complete it. A wait started before frame 1, or
    /// during its poll, is reached in frame 1 and ends in frame 2. One started after frame 1 is
    /// first reached in frame 2 and ends in frame 3.
    /// </summary>
    [Fact]
    public void An_end_of_frame_wait_completes_at_the_second_poll_that_reaches_it()
    {
        async AsyncTask EndOfFrame(string name)
        {
            await Async.WaitForEndOfFrame();
            trace.Add(name + " " + loop.FrameCount);
        }

        async AsyncTask ThenEndOfFrame()
        {
            await Async.WaitforSeconds(0);
            await EndOfFrame("from the poll");
        }

        _ = EndOfFrame("before the poll");
        _ = ThenEndOfFrame();
        loop.Frame();
        _ = EndOfFrame("after the poll");
        loop.Frames(3);

        Assert.Equal(new[] { "before the poll 2", "from the poll 2", "after the poll 3" }, trace);
    }

    // The delayed calls keep to their clocks as the waits do: a real-time one ends on the real-time wait's poll.
    [Fact]
    public void While_the_game_is_paused_game_time_waits_stall_and_real_time_waits_complete()
    {
        async AsyncTask RealTime()
        {
            await Async.WaitforSecondsRealTime(1f);
            trace.Add("real " + loop.FrameCount);
        }

        Action<object> call = s => trace.Add(s + " " + loop.FrameCount);
        TimeHelper.Pause();
        _ = WaitSeconds("game", 1f);
        _ = RealTime();
        Async.DelayCallRealTime(1f, null, call, "real call");
        Async.DelayCall(1f, null, call, "game call");
        loop.Frames(100);

        Assert.Equal(new[] { "game start", "real 63", "real call 63" }, trace);

        TimeHelper.Continue();
        loop.Frames(63);
        Assert.Equal(new[] { "game after frame 163", "game call 163" }, trace.TakeLast(2));
    }

    [Fact]
    public void A_progress_object_is_waited_for_until_it_reports_complete()
    {
        var timer = new Clock(0.05f);

        async AsyncTask OnTimer()
        {
            await Async.WaitProcess(timer);
            trace.Add("timer done " + loop.FrameCount);
        }

        _ = OnTimer();
        timer.StartTick();
        loop.Frames(6);

        // The timer completes in the clock pass of frame 4; the waits are polled before the timers.
        Assert.Equal(new[] { "timer done 5" }, trace);
    }

    /// <summary>
    /// The process is completed between frames 2 and 3, so the poll of frame 3 is the first that
    /// can see it.
    /// </summary>
    [Fact]
    public void A_start_up_step_is_waited_for_until_its_progress_object_is_done()
    {
        var process = new AsyncLoadProcess();

        async AsyncTask Step()
        {
            await Async.WaitProcess(process);
            trace.Add("step done " + loop.FrameCount);
        }

        _ = Step();
        loop.Frames(2);
        process.SetComplete(1);
        loop.Frame();

        Assert.Equal(new[] { "step done 3" }, trace);
    }

    /// <summary>
    /// With no routine waiting, the first SetResult already puts the task in the pool. If the
    /// second queued it again, two calls of GetTask would hand out the same object and two routines
    /// would share one completion. The last two assertions check just that.
    /// </summary>
    [Fact]
    public void A_task_completed_a_second_time_is_logged_and_not_queued_twice()
    {
        AsyncTask task = AsyncTask.GetTask();
        task.SetResult();
        task.SetResult();

        Assert.Single(AsyncTask.taskFactory);
        Assert.Single(loop.Log.Errors);
        Assert.Same(task, AsyncTask.GetTask());
        Assert.NotSame(task, AsyncTask.GetTask());
    }

    /// <summary>
    /// The listener returns true on the first tick, which deactivates the timer with most of its 10
    /// seconds left. The wait asks for isComplete, which stays false, so the routine hangs and its
    /// wait remains in the active list.
    /// </summary>
    [Fact]
    public void A_timer_completed_by_its_listener_does_not_report_complete_so_a_wait_on_it_stays_open()
    {
        var timer = new Clock(10f);
        timer.SetListener(() => true);

        async AsyncTask OnTimer()
        {
            await Async.WaitProcess(timer);
            trace.Add("done");
        }

        _ = OnTimer();
        timer.StartTick();
        loop.Frames(5);

        Assert.False(timer.isActive);
        Assert.Empty(trace);
        Assert.Equal(1, Async.ActiveCount);
    }

    /// <summary>
    /// Fails whenever its progress is read, which puts the exception inside the poll itself and not
    /// in a routine.
    /// </summary>
    private sealed class ThrowingProcess : IProcess
    {
        public Func<bool> listener { get; set; }

        public bool isComplete => throw new InvalidOperationException("progress broke");

        public void SetListener(Func<bool> value) => listener = value;
    }

    /// <summary>
    /// The failing waits are listed ahead of the healthy one, so an exception that escaped would
    /// end the pass before reaching it. They are removed after one failure, hence one log entry
    /// each over three frames. Their routines are not resumed and "never" is not written.
    /// </summary>
    [Fact]
    public void A_predicate_or_progress_object_that_fails_is_logged_and_dropped_while_the_others_keep_polling()
    {
        async AsyncTask OnProcess()
        {
            await Async.WaitProcess(new ThrowingProcess());
            trace.Add("never");
        }

        async AsyncTask OnPredicate()
        {
            await Async.WaitUntil(() => throw new InvalidOperationException("predicate broke"));
            trace.Add("never");
        }

        _ = OnProcess();
        _ = OnPredicate();
        // 0.03 seconds are over at the second poll, since 2 * 0.016 is 0.032.
        _ = WaitSeconds("healthy", 0.03f);
        loop.Frames(3);

        Assert.Equal(new[] { "healthy start", "healthy after frame 2" }, trace);
        Assert.Single(loop.Log.Errors, e => e.Contains("progress broke"));
        Assert.Single(loop.Log.Errors, e => e.Contains("predicate broke"));
        Assert.Equal(0, Async.ActiveCount);
    }

    private sealed class Download : IDownloadHandle
    {
        public bool isDone { get; set; }
    }

    /// <summary>
    /// The flag is set between frames 2 and 3. The wait notices it by polling, so the routine goes
    /// on in frame 3 and not at the moment of the change.
    /// </summary>
    [Fact]
    public void A_download_wait_goes_on_at_the_first_poll_after_the_download_is_done()
    {
        var download = new Download();

        async AsyncTask Fetch()
        {
            await Async.WaitForWWW(download, "net");
            trace.Add("fetched " + loop.FrameCount);
        }

        _ = Fetch();
        loop.Frames(2);
        download.isDone = true;
        loop.Frames(2);

        Assert.Equal(new[] { "fetched 3" }, trace);
    }

    /// <summary>
    /// Complete is called from inside a derived class so that the test can decide when the
    /// operation ends.
    /// </summary>
    private sealed class Operation : Nightward.Engine.AsyncOperation
    {
        public void Finish() => Complete();
    }

    [Fact]
    public void An_engine_operation_wait_goes_on_once_the_operation_is_done_and_can_be_stopped_by_owner()
    {
        var sent = new Operation();
        var abandoned = new Operation();

        async AsyncTask Send(Operation op, string name, object owner)
        {
            await Async.WaitForAsyncOption(op, owner);
            trace.Add(name + " " + loop.FrameCount);
        }

        _ = Send(sent, "sent", "http");
        // Keys are matched by reference. The literal passed to StopAsync works because equal
        // literals are one interned object; a string built at run time would not match.
        _ = Send(abandoned, "abandoned", "closed window");
        loop.Frame();
        Async.StopAsync("closed window");
        sent.Finish();
        // The stopped operation is finished as well, so the missing "abandoned" line comes from
        // the stop and not from an operation that was still running.
        abandoned.Finish();
        loop.Frames(2);

        Assert.Equal(new[] { "sent 2" }, trace);
    }

    /// <summary>
    /// GetClass both takes a wait from the pool and enters it in the polled list, so one frame
    /// completes the first two. They and their tasks return in completion order and are handed out
    /// again in that order. The stopped wait stays out.
    /// </summary>
    [Fact]
    public void Completed_waits_and_tasks_go_back_to_first_in_first_out_pools_and_stopped_ones_do_not()
    {
        var first = WaitForSecondsClass.GetClass(null, 0);
        var second = WaitForSecondsClass.GetClass(null, 0);
        var stopped = WaitForSecondsClass.GetClass("k", 0);
        // The task references are saved first, because after the frame the waits no longer have to
        // hold the same tasks.
        AsyncTask firstTask = first.task, secondTask = second.task;
        Async.StopAsync("k");
        loop.Frame();

        Assert.Equal(new[] { first, second }, WaitForSecondsClass.classPool);
        Assert.Equal(new[] { firstTask, secondTask }, AsyncTask.taskFactory);
        var reused = WaitForSecondsClass.GetClass(null, 1);
        Assert.Same(first, reused);
        Assert.Same(firstTask, reused.task);
        Assert.Same(second, WaitForSecondsClass.GetClass(null, 1));
        Assert.DoesNotContain(stopped, WaitForSecondsClass.classPool);
    }

    /// <summary>
    /// The wait is skipped, so the method ends within the call and leaves nothing to poll. The
    /// returned task already reads as completed, and awaiting it would not suspend.
    /// </summary>
    [Fact]
    public void A_routine_without_an_unfinished_wait_runs_to_its_end_inside_its_start()
    {
        async AsyncTask NoWait(bool wait)
        {
            trace.Add("ran");
            if (wait)
                await Async.WaitforSeconds(1);
            trace.Add("ended");
        }

        AsyncTask result = NoWait(false);

        Assert.Equal(new[] { "ran", "ended" }, trace);
        Assert.True(result.GetAwaiter().IsCompleted);
        Assert.Equal(0, Async.ActiveCount);
    }

    /// <summary>
    /// The inner wait ends at the second poll, as 0.02 lies between 0.016 and 0.032. Ending the
    /// inner routine resumes the outer one directly, so both lines carry frame 2.
    /// </summary>
    [Fact]
    public void A_routine_awaiting_another_goes_on_when_the_other_ends_inside_the_poll()
    {
        async AsyncTask Outer()
        {
            await WaitSeconds("inner", 0.02f);
            trace.Add("outer after frame " + loop.FrameCount);
        }

        _ = Outer();
        loop.Frames(3);

        Assert.Equal(new[] { "inner start", "inner after frame 2", "outer after frame 2" }, trace);
    }

    [Fact]
    public void A_system_task_awaited_inside_a_routine_resumes_it_on_the_main_thread_inside_the_next_poll()
    {
        // With this option SetResult does not run the routine inline on the pool thread that calls
        // it, so where it resumes depends on how the continuation is scheduled.
        var source = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        int mainThread = Environment.CurrentManagedThreadId;
        int resumedOn = 0;

        async AsyncTask Routine()
        {
            await source.Task;
            resumedOn = Environment.CurrentManagedThreadId;
            trace.Add("resumed " + loop.FrameCount);
        }

        _ = Routine();
        // Waiting for the pool thread ensures that the result has been set before the trace is
        // checked.
        Task.Run(() => source.SetResult()).Wait();
        // Give a wrongly scheduled continuation the chance to run on the pool before we look.
        Thread.Sleep(20);
        Assert.Empty(trace);

        // The completion reaches the main thread's queue through the pool, which a loaded machine may delay.
        for (int i = 0; i < 200 && trace.Count == 0; i++)
        {
            loop.Frame();
            if (trace.Count == 0)
                Thread.Sleep(5);
        }

        Assert.Single(trace);
        Assert.StartsWith("resumed ", trace[0]);
        Assert.Equal(mainThread, resumedOn);
    }
    // A routine nobody waits for, with a parameter and a local that must start afresh at every run.
    private async AsyncRoutine Counting(string name, int waits)
    {
        int counted = 0;
        for (int i = 0; i < waits; i++)
        {
            // One poll each (a wait of no time would go on in the same pass).
            await Async.WaitForEndOfFrame();
            counted++;
        }
        ended++;
        if (name != null)
            trace.Add(name + " counted " + counted);
    }

    /// <summary>
    /// Counts finished runs, so the allocation test can tell that its unnamed runs really reached
    /// their end.
    /// </summary>
    private int ended;

    /// <summary>
    /// A routine that ended gives its holder to the next run of the same method: runs side by side keep their own
    /// state, a run after them starts from the beginning, and a warm run allocates nothing.
    /// </summary>
    [Fact]
    public void Runs_of_one_routine_keep_their_own_state_and_a_warm_run_allocates_nothing()
    {
        _ = Counting("a", 1);
        // A wait started by a resumption gets its first poll in the same pass, so n waits end at
        // poll n + 1. "a" ends at poll 2 and "b" at poll 7. "c" starts after poll 2 and ends at
        // poll 5, ahead of "b".
        _ = Counting("b", 6);
        Async.Update();
        Async.Update();
        Assert.Equal(new[] { "a counted 1" }, trace);
        // Takes the holder "a" gave back while "b" still runs on its own.
        _ = Counting("c", 2);
        for (int i = 0; i < 8; i++)
            Async.Update();
        Assert.Equal(new[] { "a counted 1", "c counted 2", "b counted 6" }, trace);

        // Unnamed: the line's text would be the only allocation.
        void Run()
        {
            _ = Counting(null, 2);
            for (int i = 0; i < 4; i++)
                Async.Update();
        }

        // The first run warms the pools before the measurement. Its two waits end at the third
        // poll, so four are enough for no run to overlap the next.
        Run();
        int before = ended;
        Assert.Equal(0, Allocations.Steady(Run));
        Assert.True(ended > before);
        Assert.Equal(0, Async.ActiveCount);
    }

    /// <summary>
    /// The abandoned run is still suspended in its holder. If "next" were given that holder, the
    /// two runs would share one state, so "next" has to get its own. "after" starts once "next" has
    /// ended.
    /// </summary>
    [Fact]
    public void An_abandoned_routine_keeps_its_holder_and_the_next_run_goes_on_alone()
    {
        var owner = new object();
        async AsyncRoutine Owned(string name)
        {
            await Async.WaitforSeconds(0f, owner);
            trace.Add(name + " went on");
        }

        _ = Owned("abandoned");
        Async.StopAsync(owner);
        _ = Owned("next");
        loop.Frames(3);
        _ = Owned("after");
        loop.Frames(3);

        Assert.Equal(new[] { "next went on", "after went on" }, trace);
        Assert.Empty(loop.Log.Errors);
    }

    [Fact]
    public void An_awaiter_of_a_pooled_task_reads_done_once_the_task_moved_on_and_asking_never_drops_a_waiting_routine()
    {
        AsyncTask first = Async.WaitforSeconds(0f);
        // An awaiter taken now belongs to this use of the task, not to the object for good. After
        // the task is reused it must report the old turn as over, although the same object is
        // pending again.
        var early = first.GetAwaiter();
        Assert.False(early.IsCompleted);
        loop.Frame();
        // Back in the pool and handed to the next wait: the earlier turn is over, the new one is not.
        AsyncTask second = Async.WaitforSeconds(1f);
        Assert.Same(first, second);
        Assert.True(early.IsCompleted);
        Assert.False(second.GetAwaiter().IsCompleted);

        async AsyncTask Waiting()
        {
            await second;
            trace.Add("went on " + loop.FrameCount);
        }

        _ = Waiting();
        // A watcher asking meanwhile must leave the routine's continuation where it is.
        for (int i = 0; i < 70; i++)
        {
            // Reading the property must have no side effect on the task. The wait starts after
            // frame 1 and needs 63 polls, hence frame 64 in the end.
            _ = second.GetAwaiter().IsCompleted;
            loop.Frame();
        }

        Assert.Equal(new[] { "went on 64" }, trace);
    }
}
