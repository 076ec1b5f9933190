/*
 * Checks two static helpers that do work only when their Update is called, which the tests do by
 * hand, one call per frame. QueueRunMethod takes one queued action per call, while
 * PredicateCallback polls its registered callbacks in each pass and runs those whose condition
 * holds. Both keep their entries in shared state, so the base class reset is needed between tests.
 */
using Nightward.Framework.Core;

namespace Nightward.Tests.Events;

public class PolledCallbackTests : StaticStateTest
{
    private sealed class Plain : PredicateCallback
    {
    }

    private sealed class Counting : PredicateCallback
    {
        public int polls;

        public override void OnUpdate() => polls++;
    }

    [Fact]
    public void Queued_calls_run_one_per_frame_in_order()
    {
        var ran = new List<int>();
        QueueRunMethod.EnqueueAction(() =>
        {
            ran.Add(1);
            // Joins the tail behind 2, null and 3, so it runs in the fifth frame. The null entry
            // uses up the third frame, which is why "12" appears twice, and the sixth finds the
            // queue empty.
            QueueRunMethod.EnqueueAction(() => ran.Add(4));
        });
        QueueRunMethod.EnqueueAction(() => ran.Add(2));
        QueueRunMethod.EnqueueAction(null);
        QueueRunMethod.EnqueueAction(() => ran.Add(3));

        var perFrame = new List<string>();
        for (int frame = 0; frame < 6; frame++)
        {
            QueueRunMethod.Update();
            perFrame.Add(string.Join("", ran));
        }

        Assert.Equal(new[] { "1", "12", "12", "123", "1234", "1234" }, perFrame);
    }

    [Fact]
    public void A_throwing_queued_call_is_logged_and_the_queue_goes_on()
    {
        using var errors = new ErrorLines();
        bool second = false;
        QueueRunMethod.EnqueueAction(() => throw new InvalidOperationException("bad call"));
        QueueRunMethod.EnqueueAction(() => second = true);
        // The exception must not leave Update; the failed action is already off the queue, so the
        // next call reaches the second one.
        QueueRunMethod.Update();
        QueueRunMethod.Update();
        Assert.True(second);
        Assert.Single(errors.Lines, l => l.Contains("bad call"));
    }

    [Fact]
    public void GetCallback_returns_the_registered_one_for_the_same_id()
    {
        var id = new object();
        var first = PredicateCallback.GetCallback<Plain>(id, null, null, false);
        // The id is taken, so the new condition and autoRemove are ignored and the first callback
        // comes back unchanged. Asking for another type under that id gives null and registers
        // nothing.
        var again = PredicateCallback.GetCallback<Plain>(id, () => false, null, true);
        var otherKind = PredicateCallback.GetCallback<Counting>(id, null, null, false);

        Assert.Same(first, again);
        Assert.False(again.autoRemove);
        Assert.Null(otherKind);
        Assert.Equal(1, PredicateCallback.Count);

        PredicateCallback.GetCallback<Plain>(new string('x', 1), null, null, false);
        // Two string objects with equal text count as two ids, which together with the first makes
        // three.
        PredicateCallback.GetCallback<Plain>(new string('x', 1), null, null, false);
        Assert.Equal(3, PredicateCallback.Count); // identity, not content
    }

    [Fact]
    public void Auto_removed_callbacks_run_once_and_neighbours_are_not_skipped()
    {
        var ran = new List<string>();
        bool open = false;
        PredicateCallback.GetCallback<Plain>("a", () => true, () => ran.Add("a"), true);
        PredicateCallback.GetCallback<Plain>("b", () => true, () => ran.Add("b"), true);
        PredicateCallback.GetCallback<Plain>("c", () => open, () => ran.Add("c"), true);
        // A null condition counts as met, and without autoRemove this one runs in each pass. The
        // passes give a,b,d, then c,d once open is true, then d alone.
        PredicateCallback.GetCallback<Plain>("d", null, () => ran.Add("d"), false);

        PredicateCallback.Update();
        Assert.Equal("a,b,d", string.Join(",", ran));
        open = true;
        PredicateCallback.Update();
        PredicateCallback.Update();
        Assert.Equal("a,b,d,c,d,d", string.Join(",", ran));
        Assert.Equal(1, PredicateCallback.Count);
    }

    [Fact]
    public void A_callback_registered_during_the_pass_is_polled_in_it()
    {
        var ran = new List<string>();
        PredicateCallback.GetCallback<Plain>("a", null, () =>
        {
            ran.Add("a");
            // Auto-removed after running, so it appears once although two passes are made.
            PredicateCallback.GetCallback<Plain>("late", null, () => ran.Add("late"), true);
        }, true);
        var counting = PredicateCallback.GetCallback<Counting>("poll", () => false, () => ran.Add("never"), false);

        PredicateCallback.Update();
        PredicateCallback.Update();

        Assert.Equal(new[] { "a", "late" }, ran);
        // OnUpdate is called in both passes even though the condition is false and the action
        // never runs.
        Assert.Equal(2, counting.polls);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_poll_goes_on()
    {
        using var errors = new ErrorLines();
        int after = 0;
        PredicateCallback.GetCallback<Plain>("bad", () => throw new InvalidOperationException("bad judge"), null, false);
        PredicateCallback.GetCallback<Plain>("good", null, () => after++, false);
        PredicateCallback.Update();
        Assert.Equal(1, after);
        // The condition itself throws here, not the action; the error is logged and "good" is
        // still polled in the same pass.
        Assert.Single(errors.Lines, l => l.Contains("bad judge"));
    }
}
