/*
 * Checks RunTimeSequence, a list of steps moved on by hand: NextAction completes the running step
 * and begins the next, and once none is left it completes the sequence. By default completion also
 * clears the sequence, handlers included, so it can be used anew. Several tests call back into the
 * sequence from inside a step, where the order of these actions matters. The last two cover the
 * reply records ReturnValue and ReturnValueArray.
 */
using Nightward.Framework.Core;

namespace Nightward.Tests.Events;

public class RunTimeSequenceTests
{
    [Fact]
    public void Empty_sequence_starts_completes_and_drops_its_handlers()
    {
        var trace = new List<string>();
        var seq = new RunTimeSequence();
        seq.OnStart(() => trace.Add("start")).OnComplete(() => trace.Add("complete"));

        seq.NextAction();
        // The handlers are gone by now, so this call must add nothing to the trace.
        seq.NextAction();

        Assert.Equal(new[] { "start", "complete" }, trace);
    }

    [Fact]
    public void A_step_that_advances_its_own_sequence_runs_the_next_step_inside_it()
    {
        var trace = new List<string>();
        var seq = new RunTimeSequence();
        RunTimeAction first = null, second = null;
        first = new RunTimeAction(() =>
        {
            trace.Add("begin 1");
            // Completes step 1 and begins step 2 before this action has returned. The step handler
            // reports whichever step is current after a begin, so the inner and the outer call
            // both give "next 2" and "next 1" never appears.
            seq.NextAction();
            trace.Add("back in 1");
        });
        second = new RunTimeAction(() => trace.Add("begin 2"));
        seq.Add(first).Add(second);
        seq.OnNextAction(step => trace.Add("next " + step.index));
        seq.OnComplete(() => trace.Add("complete"));

        seq.NextAction();
        Assert.Equal(new[] { "begin 1", "begin 2", "next 2", "back in 1", "next 2" }, trace);
        Assert.True(first.isComplete);
        Assert.False(second.isComplete);
        Assert.Same(second, seq.run);

        seq.NextAction();
        Assert.True(second.isComplete);
        Assert.Equal("complete", trace[^1]);
    }

    [Fact]
    public void A_sequence_that_completes_from_inside_its_last_step_reports_no_step()
    {
        var seq = new RunTimeSequence();
        var seen = new List<IRunTime>();
        // The step's own action is NextAction, so the outer call returns to a sequence that is
        // already cleared and has no current step to report.
        seq.Add(new RunTimeAction(seq.NextAction));
        seq.OnNextAction(seen.Add);
        seq.NextAction();
        // The inner call completed and cleared the sequence, handlers included.
        Assert.Empty(seen);
        Assert.Null(seq.run);
        Assert.False(seq.isComplete);
    }

    [Fact]
    public void Auto_clearing_sequence_is_new_again_unless_its_listener_says_otherwise()
    {
        var seq = new RunTimeSequence();
        seq.Add(new RunTimeAction(null));
        seq.NextAction();
        seq.NextAction();
        Assert.False(seq.isComplete);
        // A cleared sequence counts as not complete, and MoveNext gives the opposite of
        // isComplete.
        Assert.True(seq.MoveNext());
        Assert.Equal(0, seq.count);

        bool flag = false;
        // The listener replaces the sequence's own answer and is asked again at each read, so
        // changing flag is enough.
        seq.SetListener(() => flag);
        Assert.False(seq.isComplete);
        flag = true;
        Assert.True(seq.isComplete);
        Assert.False(seq.MoveNext());
    }

    [Fact]
    public void Without_auto_clear_the_sequence_stays_complete()
    {
        int completes = 0, begun = 0;
        var seq = new RunTimeSequence { autoDestroy = false };
        var step = new RunTimeAction(() => begun++);
        seq.Add(step).OnComplete(() => completes++);
        seq.NextAction();
        seq.NextAction();
        seq.NextAction();
        seq.Add(new RunTimeAction(() => begun++));
        // With autoDestroy off, a completed sequence does not start again: the added step stays
        // waiting, begun remains 1 and OnComplete is not repeated.
        seq.NextAction();

        Assert.Equal(1, completes);
        Assert.Equal(1, begun);
        Assert.False(seq.isComplete); // a step is waiting, so not complete
        seq.Clear();
        Assert.Equal(0, seq.count);
    }

    [Fact]
    public void AddSequence_moves_the_waiting_steps_and_numbers_them_on()
    {
        var seq = new RunTimeSequence();
        seq.Add(new RunTimeAction(null));
        var other = new RunTimeSequence();
        var moved = Enumerable.Range(0, 4).Select(_ => new RunTimeAction(null)).ToList();
        other.AddRange(moved);
        other.AddRange(null);

        seq.AddSequence(other);

        Assert.Equal(0, other.count);
        Assert.Equal(5, seq.count);
        // Step numbers start at 1. One step is already held, so the four moved ones become 2 to 5,
        // and the source is left empty.
        Assert.Equal(new[] { 2, 3, 4, 5 }, moved.Select(s => s.index));
    }

    [Fact]
    public void Steps_added_while_running_begin_after_the_earlier_ones()
    {
        var order = new List<string>();
        var seq = new RunTimeSequence();
        seq.Add(new RunTimeAction(() =>
        {
            order.Add("a");
            // Added at the tail while the first step is beginning, so it runs after b, which was
            // waiting already. The stored "c" is handed to the action as its argument.
            seq.Add(new RunTimeAction<string>("c", arg => order.Add(arg)));
        }));
        seq.Add(new RunTimeAction<int>(2, () => order.Add("b")));
        for (int i = 0; i < 4; i++)
            seq.NextAction();
        Assert.Equal(new[] { "a", "b", "c" }, order);
    }

    [Fact]
    public void Ids_count_up_per_sequence()
    {
        var a = new RunTimeSequence();
        var b = new RunTimeSequence();
        // Ids are compared with each other, not with a fixed number, because they come from a
        // counter shared by the sequences. Clear must not hand out a new one.
        Assert.Equal(a.ID + 1, b.ID);
        a.Clear();
        Assert.Equal(b.ID - 1, a.ID);
    }

    [Theory]
    [InlineData(200, true)]
    [InlineData(0, false)]
    [InlineData(502, false)]
    [InlineData(201, false)]
    public void Reply_state_is_success_only_for_200(int code, bool ok)
    {
        Assert.Equal(ok, new ReturnValue<string> { code = code }.GetState());
        Assert.Equal(ok, new ReturnValueArray<int> { code = code }.GetState());
    }

    [Fact]
    public void Reply_records_read_by_key_name()
    {
        // The default serializer options match names by case, so renaming code, msg or data on the
        // records would break reading. A missing msg, as in the second text, is accepted.
        var one = System.Text.Json.JsonSerializer.Deserialize<ReturnValue<int>>("{\"code\":200,\"msg\":\"ok\",\"data\":5}");
        Assert.True(one.GetState());
        Assert.Equal("ok", one.msg);
        Assert.Equal(5, one.data);
        var many = System.Text.Json.JsonSerializer.Deserialize<ReturnValueArray<string>>("{\"code\":1,\"data\":[\"a\",\"b\"]}");
        Assert.Equal(new[] { "a", "b" }, many.data);
    }
}
