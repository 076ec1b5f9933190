/*
 * Checks numbered events, which all travel through EventCenter under the one key EventID.SenderKey
 * with the number as first argument. Owner plays both the receiving and the sending side and
 * writes each request into a string list, so tests compare ordered text. MakeReceiver and Send
 * drive the receiver cases, while the sender and monster death cases register a plain handler and
 * record what arrives. The last tests cover signal text and the one-shot store GlobleTrigger.
 * Handlers left registered are dropped by the base class reset, which xUnit runs around each case.
 */
using Nightward.Framework.Core;

namespace Nightward.Tests.Events;

public class NumberedEventTests : StaticStateTest
{
    private sealed class Owner : IEventReceiver<ResponseID>, IEventSender<SendEventCondition>
    {
        public readonly List<string> Log = new();
        public bool Accept = true;

        public int key => 7;

        public List<EventReceiver<ResponseID>> receiver { get; } = new();

        public List<EventSender<SendEventCondition>> sender { get; } = new();

        /// <summary>
        /// Null args print as nothing, so such a line ends in a space that the expected strings
        /// must keep.
        /// </summary>
        public void RunLogical(ResponseID logical, IEventCallback from, bool withPerformance, bool record, List<string> args) =>
            Log.Add($"run {logical} {record} {string.Join("|", args ?? new List<string>())}");

        public void EventCallback(uint eventID, IEventCallback from) => Log.Add("callback " + eventID);

        /// <summary>
        /// Logs before answering, so a refused attempt leaves a line too. The caller's arguments
        /// come first, then the sender's own predicateArgs: "s p".
        /// </summary>
        public bool TryPredicate(SendEventCondition predicate, List<string> sendArg, List<string> args)
        {
            Log.Add($"ask {predicate} {string.Join("|", sendArg ?? new List<string>())} {string.Join("|", args)}");
            return Accept;
        }
    }

    /// <summary>
    /// Callers may drop the returned receiver, because InitReceiver subscribes it and it keeps
    /// reacting through that subscription.
    /// </summary>
    private static EventReceiver<ResponseID> MakeReceiver(Owner owner, uint id, int count, params ResponseID[] reactions)
    {
        var r = new EventReceiver<ResponseID> { eventKey = id, receiveCount = count };
        foreach (var reaction in reactions)
            r.logical.Add(new EventReceiverArgs<ResponseID> { logical = reaction });
        r.InitReceiver(owner);
        return r;
    }

    private static void Send(uint id, IEventCallback sender = null) =>
        EventCenter.Dispatch<uint, string, IEventCallback>(EventID.SenderKey, id, null, sender);

    private static int Listeners => EventCenter.GetEvent(EventID.SenderKey)?.HandlerCount ?? 0;

    [Theory]
    [InlineData(2, 5, 2, false)]
    [InlineData(1, 3, 1, false)]
    [InlineData(-1, 5, 5, true)]
    [InlineData(0, 5, 5, true)] // a count of 0 steps to -1 on its first event and is then unlimited
    public void Receiver_reacts_as_often_as_its_count_allows(int count, int events, int reactions, bool stillListening)
    {
        var owner = new Owner();
        MakeReceiver(owner, 1003, count, ResponseID.Show);
        for (int i = 0; i < events; i++)
        {
            Send(1003);
            // Another number on the same key must neither cause a reaction nor use up the count.
            // With count 2 and five rounds, the first two 1003 events give both runs and the
            // receiver then unsubscribes.
            Send(1006);
        }

        Assert.Equal(reactions, owner.Log.Count(l => l.StartsWith("run")));
        Assert.Equal(stillListening ? 1 : 0, Listeners);
    }

    [Fact]
    public void Each_reaction_is_followed_by_the_senders_callback()
    {
        var owner = new Owner();
        var from = new Owner();
        var r = new EventReceiver<ResponseID> { eventKey = 3001 };
        r.logical.Add(new EventReceiverArgs<ResponseID> { logical = ResponseID.On, args = new List<string> { "x" } });
        r.logical.Add(new EventReceiverArgs<ResponseID> { logical = ResponseID.Lock, record = false });
        r.InitReceiver(owner);
        r.InitReceiver(owner); // registering again keeps one subscription

        Send(3001, from);

        Assert.Equal(new[] { "run On True x", "run Lock False " }, owner.Log);
        // The sender is called back once per reaction, not once per event.
        Assert.Equal(new[] { "callback 3001", "callback 3001" }, from.Log);
        Assert.Equal(1, Listeners);
        r.Dispose();
        Assert.Equal(0, Listeners);
    }

    [Fact]
    public void A_receiver_used_up_mid_dispatch_leaves_the_others_listening()
    {
        var owner = new Owner();
        // Count 1 makes this receiver unsubscribe while the first event is still being dispatched.
        // The handler after it must still be called in that pass, and is the only one left for the
        // second.
        MakeReceiver(owner, 5, 1, ResponseID.Hide);
        MakeReceiver(owner, 5, -1, ResponseID.Show);
        Send(5);
        Send(5);
        Assert.Equal(new[] { "run Hide True ", "run Show True ", "run Show True " }, owner.Log);
    }

    [Fact]
    public void Sender_sends_its_ids_in_order_each_heard_before_the_next()
    {
        var owner = new Owner();
        var heard = new List<string>();
        EventCenter.Register<uint, string, IEventCallback>(EventID.SenderKey, (id, arg, s) =>
            heard.Add($"{id}:{arg ?? "null"}:{(s == owner ? "owner" : "none")}"));
        var sender = new EventSender<SendEventCondition>
        {
            predicate = SendEventCondition.Interactive,
            predicateArgs = new List<string> { "p" },
            eventKey = { new EventID(7000), new EventID(7001, "hi"), new EventID(3020) },
        };

        sender.TrySendEvent(new List<string> { "s" }); // no owner yet: nothing
        sender.Send(); // unconditional, null sender
        sender.InitSender(owner);
        owner.Accept = false;
        sender.TrySendEvent(new List<string> { "s" });
        owner.Accept = true;
        sender.TrySendEvent(new List<string> { "s" });

        // Two of the four calls get through: Send, which passes no sender, and the accepted
        // TrySendEvent, which passes the owner. Three ids each make six entries.
        Assert.Equal(new[]
        {
            "7000:null:none", "7001:hi:none", "3020:null:none",
            "7000:null:owner", "7001:hi:owner", "3020:null:owner",
        }, heard);
        Assert.Equal(new[] { "ask Interactive s p", "ask Interactive s p" }, owner.Log);
    }

    [Fact]
    public void Sender_without_ids_asks_nobody()
    {
        var owner = new Owner();
        var sender = new EventSender<SendEventCondition> { eventKey = new List<EventID>() };
        sender.InitSender(owner);
        // Owner would accept, so the empty log shows that an empty id list ends the attempt before
        // the predicate is asked.
        sender.TrySendEvent(null);
        Assert.Empty(owner.Log);
    }

    /// <summary>
    /// The id is the digits 1004 followed by the monster id: 123456 gives 1004123456, still below
    /// the uint maximum of 4294967295.
    /// </summary>
    [Theory]
    [InlineData(7L, 10047u)]
    [InlineData(0L, 10040u)]
    [InlineData(123456L, 1004123456u)]
    public void Monster_death_id_is_the_concatenated_number(long monsterId, uint expected)
    {
        Assert.True(EventID.TryMonsterDeadId(monsterId, out uint id));
        Assert.Equal(expected, id);
        Assert.Equal(expected.ToString(), new EventID(id).ToString());
    }

    [Theory]
    [InlineData(1234567L)] // "10041234567" does not fit 32 bits
    [InlineData(-3L)]
    public void Monster_death_id_that_does_not_fit_is_logged_and_not_sent(long monsterId)
    {
        using var errors = new ErrorLines();
        var heard = new List<uint>();
        EventCenter.Register<uint, string, IEventCallback>(EventID.SenderKey, (id, _, _) => heard.Add(id));

        Assert.False(EventID.TryMonsterDeadId(monsterId, out _));
        EventID.SendMonsterDead(monsterId, null);
        EventID.SendMonsterDead(42, null);

        Assert.Equal(new[] { 100442u }, heard);
        // One error comes from the Try call and one from SendMonsterDead with the same id; 42 is
        // sent as 100442 and logs none.
        Assert.Equal(2, errors.Count);
    }

    /// <summary>
    /// The id stands before the underscore and the argument after it. A word such as abc still
    /// parses, with id 0, but a number outside the uint range fails: 4294967296 is one past the
    /// maximum and would wrap to 0.
    /// </summary>
    [Theory]
    [InlineData("7001_hello", true, 7001u, "hello")]
    [InlineData("3000", true, 3000u, null)]
    [InlineData("abc_x", true, 0u, "x")]
    [InlineData("", true, 0u, null)]
    [InlineData("-1", false, 0u, null)]
    [InlineData("4294967296_x", false, 0u, null)]
    [InlineData("99999999999999999999999", false, 0u, null)]
    public void Signal_text_gives_an_id_and_never_a_wrapped_one(string text, bool ok, uint id, string arg)
    {
        using var errors = new ErrorLines();
        Assert.Equal(ok, EventID.TryParseSignal(text, out var result));
        Assert.Equal(id, result.eventKey);
        // A failed parse drops the argument as well: "4294967296_x" leaves null, not "x".
        Assert.Equal(arg, result.eventArgs);
        Assert.Equal(ok ? 0 : 1, errors.Count);
    }

    [Fact]
    public void Trigger_keeps_the_first_value_and_fires_once()
    {
        var a = new List<object> { "a" };
        GlobleTrigger.AddTrigger("MissionComplete", a);
        // A separate string object with equal text reaches the same entry, so keys compare by
        // value. The entry is taken, and the new list is ignored.
        GlobleTrigger.AddTrigger(new string("MissionComplete".ToCharArray()), new List<object> { "b" });
        var got = new List<List<object>>();

        GlobleTrigger.Trigger("MissionComplete", got.Add);
        GlobleTrigger.Trigger("MissionComplete", got.Add);

        Assert.Single(got);
        Assert.Same(a, got[0]);
    }

    [Fact]
    public void Trigger_removes_before_calling_and_without_a_callback()
    {
        GlobleTrigger.AddTrigger(1, new List<object> { 1 });
        // The callback adds its own key again. An occupied key keeps its old value, so the new one
        // is stored only because the entry is removed before the call.
        GlobleTrigger.Trigger(1, v => GlobleTrigger.AddTrigger(1, new List<object> { 2 }));
        Assert.True(GlobleTrigger.Contains(1));

        // A null callback still uses up the entry.
        GlobleTrigger.Trigger(1, null);
        Assert.False(GlobleTrigger.Contains(1));

        bool called = false;
        GlobleTrigger.Trigger(1, _ => called = true);
        GlobleTrigger.Trigger(null, _ => called = true);
        Assert.False(called);
    }
}
