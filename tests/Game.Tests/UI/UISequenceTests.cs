/*
 * Drives UISequence, a queue of windows shown one after another, through the window controller of
 * a UIFixture. A test builds a sequence, starts it with Popup or Open, settles the fixture so that
 * pending transitions end, and then reads the stack, the shown windows and a completion counter.
 * Sequences given an id are found through a static lookup that outlives one test, so the
 * constructor and Dispose both reset it.
 */
using Nightward.Framework.UI;

namespace Nightward.Tests.UI;

public sealed class UISequenceTests : IDisposable
{
    private readonly UIFixture ui = new();

    public UISequenceTests()
    {
        ui.LoadRoot();
        foreach (var name in new[] { "IapGetUI", "A", "B", "C", "Store" })
            ui.AddWindow(name);
        UISequence.ResetAll();
    }

    public void Dispose()
    {
        UISequence.ResetAll();
        ui.Dispose();
    }

    private bool Shown(string name) => ui.Ctrl.Get(name)?.isVisiable == true;

    [Fact]
    public void Three_reward_popups_open_one_after_each_close_and_complete_once()
    {
        ui.Ctrl.Open("Store", UITweenType.None);
        ui.Settle();
        int completions = 0;
        var sequence = new UISequence("rewards");
        sequence.Add("A", UITweenType.Scale, 1).Add("B", UITweenType.Scale, 2).Add("C", UITweenType.Scale, 3);
        sequence.OnComplete(() => completions++);
        Assert.Same(sequence, UISequence.GetSequence("rewards"));

        sequence.Popup();
        ui.Settle();
        Assert.True(Shown("A"));
        Assert.DoesNotContain("B", ui.Stack());
        // A left the queue when it was opened, so of the three added only B and C still count.
        Assert.Equal(2, sequence.count);

        foreach (var (now, next) in new[] { ("A", "B"), ("B", "C"), ("C", null) })
        {
            ui.Ctrl.Close(now, UITweenType.Scale);
            // While the close tween runs the next window waits.
            ui.Frame();
            if (next != null)
                Assert.False(Shown(next));
            // In the last round the queue is already empty, yet completions is still 0: the
            // sequence completes when C's close has finished, not when C is taken from the queue.
            Assert.Equal(0, completions);
            ui.Settle();
            if (next != null)
                Assert.True(Shown(next));
            Assert.False(Shown(now));
        }

        Assert.Equal(1, completions);
        Assert.Null(UISequence.GetSequence("rewards"));
        Assert.True(Shown("Store"));
        Assert.Equal(new[] { "Store" }, ui.Stack());

        // Completion subscribers were cleared: an empty run completes without them.
        sequence.Popup();
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_full_window_opened_over_a_queued_window_counts_as_its_close()
    {
        var sequence = new UISequence();
        bool done = false;
        sequence.Add("A", UITweenType.None).Add("B", UITweenType.None);
        sequence.OnComplete(() => done = true);
        sequence.Open();
        ui.Settle();

        // Store hides A without closing it. The sequence takes that as A's end and puts B on top
        // of Store.
        ui.Ctrl.Open("Store", UITweenType.None);
        ui.Settle();
        Assert.Equal("B", ui.Stack()[^1]);
        Assert.False(done);
        ui.Ctrl.Back();
        ui.Settle();
        Assert.True(done);
    }

    [Fact]
    public void An_empty_sequence_completes_at_once()
    {
        int completions = 0;
        var sequence = new UISequence("none");
        sequence.OnComplete(() => completions++);
        sequence.Popup();
        // No Settle comes before this check, so the completion has to run inside Popup itself.
        Assert.Equal(1, completions);
        Assert.Null(UISequence.GetSequence("none"));
    }

    [Fact]
    public void Interrupt_leaves_the_window_open_and_completes_keeping_the_subscribers()
    {
        int completions = 0;
        var sequence = new UISequence("gifts");
        sequence.Add("A", UITweenType.None).Add("B", UITweenType.None);
        sequence.OnComplete(() => completions++);
        sequence.Popup();
        ui.Settle();

        // Completes at once while A is still open and gives up the rest of the queue: closing A
        // later opens no B and adds no completion.
        sequence.Interrupt();
        Assert.Equal(1, completions);
        Assert.True(Shown("A"));
        Assert.Null(UISequence.GetSequence("gifts"));
        ui.Ctrl.Close("A", UITweenType.None);
        ui.Settle();
        Assert.DoesNotContain("B", ui.Stack());
        Assert.Equal(1, completions);

        // The count rises again because Interrupt keeps the subscribers, unlike a run that reaches
        // its end.
        sequence.Interrupt();
        Assert.Equal(2, completions);
    }

    [Fact]
    public void A_taken_id_is_logged_and_the_second_sequence_never_removes_the_first()
    {
        var first = new UISequence("dup");
        var second = new UISequence("dup");
        Assert.Contains("已有dup的UI队列", ui.Log.Errors);
        Assert.Same(first, UISequence.GetSequence("dup"));

        // The second sequence was refused the id, so neither its completion nor its interrupt may
        // free the entry that belongs to the first.
        second.Popup();
        second.Interrupt();
        Assert.Same(first, UISequence.GetSequence("dup"));
        first.Popup();
        Assert.Null(UISequence.GetSequence("dup"));
    }
}
