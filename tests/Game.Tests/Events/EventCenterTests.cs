/*
 * Pins down the behaviour of the static EventCenter: handler order, argument types, queued events,
 * and changes or exceptions while handlers run. Most of it is table-driven. A function in
 * Scenarios drives the hub and returns a comma-joined trace, Cases holds the trace expected under
 * the same name, and Hub_behaves_as_listed compares the two. The separate facts cover exception
 * details, copied values and Clear. Scenarios share the key K on one static hub, so each depends
 * on starting with an empty one.
 */
using Nightward.Framework.Core;

namespace Nightward.Tests.Events;

public class EventCenterTests : StaticStateTest
{
    private const string K = "k";

    /// <summary>
    /// This enum and AttackKind both have int underneath and a single member of value 0, so nothing
    /// but the type itself can tell them apart in the mismatch cases.
    /// </summary>
    private enum LifeChange { Hurt }

    private enum AttackKind { Claw }

    private class BaseThing { }

    private sealed class DerivedThing : BaseThing { }

    /// <summary>Each scenario drives the hub and returns what the handlers saw, comma-joined.</summary>
    private static readonly Dictionary<string, Func<string>> Scenarios = new()
    {
        ["registration order"] = () =>
        {
            var t = new Trace();
            EventCenter.Register(K, t.Named("a"));
            EventCenter.Register(K, t.Named("b"));
            EventCenter.Register(K, t.Named("c"));
            EventCenter.Dispatch(K);
            return t.Text;
        },
        ["double registration calls once"] = () =>
        {
            var t = new Trace();
            Action h = t.Named("h");
            EventCenter.Register(K, h);
            // Registering a handler that is already present must not add a second entry, or the
            // trace would be "h,h".
            EventCenter.Register(K, h);
            EventCenter.Dispatch(K);
            return t.Text;
        },
        ["re-registration moves the handler to the end"] = () =>
        {
            var t = new Trace();
            Action a = t.Named("a"), b = t.Named("b");
            EventCenter.Register(K, a);
            EventCenter.Register(K, b);
            // The third registration takes a out of first place and puts it behind b, hence "b,a".
            EventCenter.Register(K, a);
            EventCenter.Dispatch(K);
            return t.Text;
        },
        ["equal method-group handlers are one handler"] = () =>
        {
            var t = new Trace();
            var owner = new Owner(t);
            // Each mention of owner.OnValue makes a new delegate object. They are equal by target
            // and method, so the hub must compare by equality, not by reference: one call for 4
            // and, after the removal, none for 5.
            EventCenter.Register<int>(K, owner.OnValue);
            EventCenter.Register<int>(K, owner.OnValue);
            EventCenter.Dispatch(K, 4);
            EventCenter.UnRegister<int>(K, owner.OnValue);
            EventCenter.Dispatch(K, 5);
            return t.Text;
        },
        ["unregister removes only that handler"] = () =>
        {
            var t = new Trace();
            Action a = t.Named("a"), b = t.Named("b");
            EventCenter.Register(K, a);
            EventCenter.Register(K, b);
            EventCenter.UnRegister(K, a);
            // Named builds a new delegate that was never registered, so this removal must find
            // nothing and leave b in place.
            EventCenter.UnRegister(K, t.Named("never"));
            EventCenter.Dispatch(K);
            return t.Text;
        },
        ["unregister on a new key binds it to the handler's list"] = () =>
        {
            var t = new Trace();
            // Even a removal that finds no handler creates the key and fixes its argument list to
            // one int, so the bool dispatch that follows is refused.
            EventCenter.UnRegister<int>(K, _ => { });
            t.Try(() => EventCenter.Dispatch(K, true));
            t.Add(EventCenter.HasKey(K) ? "kept" : "lost");
            return t.Text;
        },
        ["mismatched list is refused and the key keeps its event"] = () =>
        {
            var t = new Trace();
            // Queuing comes first and binds the key to int. The bool handler and the string are
            // then both refused, yet the queued 1 survives and reaches the int handler registered
            // after it.
            EventCenter.WaitDispatch(K, 1);
            t.Try(() => EventCenter.Register<bool>(K, _ => t.Add("bool")));
            t.Try(() => EventCenter.WaitDispatch(K, "x"));
            EventCenter.Register<int>(K, v => t.Add("int" + v));
            EventCenter.TriggerDispatch(K);
            return t.Text;
        },
        ["an enum is not int32 nor another enum"] = () =>
        {
            var t = new Trace();
            // With no handler registered, this dispatch alone fixes the list as int, int,
            // LifeChange. Another enum and a plain 0 in third place must both be refused.
            EventCenter.Dispatch(K, 10, -2, LifeChange.Hurt);
            t.Try(() => EventCenter.Dispatch(K, 10, -2, AttackKind.Claw));
            t.Try(() => EventCenter.Dispatch(K, 10, -2, 0));
            return t.Text;
        },
        ["a derived class is not its base"] = () =>
        {
            var t = new Trace();
            EventCenter.Register<BaseThing>(K, _ => t.Add("base"));
            // The argument's static type decides: inference gives DerivedThing here, which doesn't
            // match. Naming BaseThing in the next call passes the same kind of object without
            // trouble.
            t.Try(() => EventCenter.Dispatch(K, new DerivedThing()));
            EventCenter.Dispatch<BaseThing>(K, new DerivedThing());
            return t.Text;
        },
        ["queued sets replay in order, once"] = () =>
        {
            var t = new Trace();
            EventCenter.Register<int>(K, v => t.Add("a" + v));
            EventCenter.Register<int>(K, v => t.Add("b" + v));
            EventCenter.WaitDispatch(K, 1);
            EventCenter.WaitDispatch(K, 2);
            EventCenter.WaitDispatch(K, 3);
            // Delivers set by set, calling the handlers in order for one set before taking the
            // next: a1, b1, a2, b2, a3, b3. The second trigger finds nothing left.
            EventCenter.TriggerDispatch(K);
            t.Add(EventCenter.IsPending(K) ? "pending" : "idle");
            EventCenter.TriggerDispatch(K);
            return t.Text;
        },
        ["argument-less waits collapse into one call"] = () =>
        {
            var t = new Trace();
            EventCenter.Register(K, t.Named("h"));
            // Sets without arguments can't be told apart, so two waits amount to one pending mark
            // and a single call.
            EventCenter.WaitDispatch(K);
            EventCenter.WaitDispatch(K);
            EventCenter.TriggerDispatch(K);
            EventCenter.TriggerDispatch(K);
            return t.Text;
        },
        ["a dispatch between wait and trigger leaves the queue alone"] = () =>
        {
            var t = new Trace();
            EventCenter.Register<int>(K, v => t.Add("h" + v));
            EventCenter.WaitDispatch(K, 1);
            // The direct dispatch goes out at once and doesn't touch the queue, so 9 arrives
            // before the 1 that was queued earlier.
            EventCenter.Dispatch(K, 9);
            EventCenter.TriggerDispatch(K);
            return t.Text;
        },
        ["sets queued with nobody listening are dropped"] = () =>
        {
            var t = new Trace();
            Action<int> h = v => t.Add("h" + v);
            EventCenter.Register(K, h);
            EventCenter.WaitDispatch(K, 1);
            EventCenter.UnRegister(K, h);
            // Triggering with no handlers uses up the queue. The handler registered afterwards
            // must therefore not receive the old 1, and the trace holds only "idle".
            EventCenter.TriggerDispatch(K);
            t.Add(EventCenter.IsPending(K) ? "pending" : "idle");
            EventCenter.Register(K, h);
            EventCenter.TriggerDispatch(K);
            return t.Text;
        },
        ["a handler removed mid-dispatch is still called by that dispatch"] = () =>
        {
            var t = new Trace();
            Action b = t.Named("b");
            // A dispatch works on the handler list as it stood at its start: b is still called the
            // first time and missing the second, which gives "a,b,a".
            EventCenter.Register(K, () =>
            {
                t.Add("a");
                EventCenter.UnRegister(K, b);
            });
            EventCenter.Register(K, b);
            EventCenter.Dispatch(K);
            EventCenter.Dispatch(K);
            return t.Text;
        },
        ["a handler added mid-dispatch is first called by the next dispatch"] = () =>
        {
            var t = new Trace();
            Action c = t.Named("c");
            // The first dispatch yields a and b only, since c joins after it began. In the second,
            // a registers c again, which must neither drop nor double it.
            EventCenter.Register(K, () =>
            {
                t.Add("a");
                EventCenter.Register(K, c);
            });
            EventCenter.Register(K, t.Named("b"));
            EventCenter.Dispatch(K);
            EventCenter.Dispatch(K);
            return t.Text;
        },
        ["a nested dispatch sees the changed list, the outer keeps its own"] = () =>
        {
            var t = new Trace();
            Action late = t.Named("late");
            bool nested = false;
            // Order of calls: the outer a adds late and dispatches again; the inner dispatch runs
            // a, b and late; then the outer one goes on with b from its own list. The nested flag
            // stops the inner a from dispatching without end.
            EventCenter.Register(K, () =>
            {
                t.Add("a");
                if (nested)
                    return;
                nested = true;
                EventCenter.Register(K, late);
                EventCenter.Dispatch(K);
            });
            EventCenter.Register(K, t.Named("b"));
            EventCenter.Dispatch(K);
            return t.Text;
        },
        ["a set queued during the replay is delivered in it"] = () =>
        {
            var t = new Trace();
            EventCenter.Register<int>(K, v =>
            {
                t.Add("h" + v);
                // The queue must be looked at again after each delivery. Were its length fixed at
                // the start, the 2 would stay behind and the trace would end in "pending".
                if (v == 1)
                    EventCenter.WaitDispatch(K, 2);
            });
            EventCenter.WaitDispatch(K, 1);
            EventCenter.TriggerDispatch(K);
            t.Add(EventCenter.IsPending(K) ? "pending" : "idle");
            return t.Text;
        },
        ["handlers changed during a replay count from the next set"] = () =>
        {
            var t = new Trace();
            Action<int> b = v => t.Add("b" + v);
            // Each queued set takes the handler list afresh: b is registered while 1 is being
            // delivered, misses it, and gets 2.
            EventCenter.Register<int>(K, v =>
            {
                t.Add("a" + v);
                EventCenter.Register(K, b);
            });
            EventCenter.WaitDispatch(K, 1);
            EventCenter.WaitDispatch(K, 2);
            EventCenter.TriggerDispatch(K);
            return t.Text;
        },
        ["a throwing handler in a replay is logged and nothing is delivered twice"] = () =>
        {
            var t = new Trace();
            // Collects the error lines logged while the scenario runs, so the trace can tell how
            // often the exception was reported.
            using var errors = new ErrorLines();
            // In a replay a failure is confined to one handler: after a throws on 1, b still gets
            // 1 and both get 2. The extra trigger afterwards shows that nothing was left over to
            // be sent again.
            EventCenter.Register<int>(K, v =>
            {
                t.Add("a" + v);
                if (v == 1)
                    throw new InvalidOperationException("boom");
            });
            EventCenter.Register<int>(K, v => t.Add("b" + v));
            EventCenter.WaitDispatch(K, 1);
            EventCenter.WaitDispatch(K, 2);
            EventCenter.TriggerDispatch(K);
            EventCenter.TriggerDispatch(K);
            t.Add("logged" + errors.Lines.Count(l => l.Contains("boom")));
            t.Add(EventCenter.IsPending(K) ? "pending" : "idle");
            return t.Text;
        },
        ["a throwing handler in a dispatch reaches the caller and stops that dispatch"] = () =>
        {
            var t = new Trace();
            // Outside a replay the exception goes to the caller and later handlers are skipped.
            // The second dispatch must fail in the same way, which shows the key is still usable
            // and b and c are never reached.
            EventCenter.Register(K, () => throw new InvalidOperationException("boom"));
            EventCenter.Register(K, t.Named("b"));
            t.Try(() => EventCenter.Dispatch(K));
            EventCenter.Register(K, t.Named("c"));
            t.Try(() => EventCenter.Dispatch(K));
            return t.Text;
        },
        ["a trigger from inside the replay does not repeat sets"] = () =>
        {
            var t = new Trace();
            // The handler triggers its own key during delivery. Whether the inner call returns at
            // once or takes over the rest, each set must appear once and in order.
            EventCenter.Register<int>(K, v =>
            {
                t.Add("h" + v);
                EventCenter.TriggerDispatch(K);
            });
            EventCenter.WaitDispatch(K, 1);
            EventCenter.WaitDispatch(K, 2);
            EventCenter.WaitDispatch(K, 3);
            EventCenter.TriggerDispatch(K);
            t.Add(EventCenter.IsPending(K) ? "pending" : "idle");
            return t.Text;
        },
        ["an argument-less key triggered from its own handler runs once"] = () =>
        {
            var t = new Trace();
            // The wait must be used up, or the inner trigger held back, before the handler runs;
            // otherwise the handler would call itself without end.
            EventCenter.Register(K, () =>
            {
                t.Add("h");
                EventCenter.TriggerDispatch(K);
            });
            EventCenter.WaitDispatch(K);
            EventCenter.TriggerDispatch(K);
            return t.Text;
        },
        ["a six-argument key dispatches and queues, calling nobody"] = () =>
        {
            var t = new Trace();
            EventCenter.Dispatch(K, 1, 2, 3, 4, 5, 6);
            // Nobody listens, yet the set counts as pending until the trigger drops it, after
            // which the event's own counter must be back at zero as well.
            EventCenter.WaitDispatch(K, 1, 2, 3, 4, 5, 6);
            t.Add(EventCenter.IsPending(K) ? "pending" : "idle");
            EventCenter.TriggerDispatch(K);
            t.Add(EventCenter.IsPending(K) ? "pending" : "idle");
            t.Add(EventCenter.GetEvent(K).PendingCount.ToString());
            return t.Text;
        },
        ["five-argument handlers get every argument"] = () =>
        {
            var t = new Trace();
            // Five different types make a swapped or lost argument visible in the text. The path
            // through the queue is checked along with the direct one.
            EventCenter.Register<int, string, bool, long, char>(K, (a, b, c, d, e) => t.Add($"{a}{b}{c}{d}{e}"));
            EventCenter.Dispatch(K, 1, "x", true, 7L, 'z');
            EventCenter.WaitDispatch(K, 2, "y", false, 8L, 'w');
            EventCenter.TriggerDispatch(K);
            return t.Text;
        },
        ["the empty key is a key like any other"] = () =>
        {
            var t = new Trace();
            EventCenter.Register(string.Empty, t.Named("e"));
            EventCenter.Dispatch(string.Empty);
            EventCenter.Dispatch(K);
            return t.Text;
        },
    };

    /// <summary>
    /// The first entry must match a key in Scenarios letter for letter, and the second is the whole
    /// trace, so an extra or missing call fails as surely as a wrong order.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "registration order", "a,b,c" },
        { "double registration calls once", "h" },
        { "re-registration moves the handler to the end", "b,a" },
        { "equal method-group handlers are one handler", "v4" },
        { "unregister removes only that handler", "b" },
        { "unregister on a new key binds it to the handler's list", "mismatch,kept" },
        { "mismatched list is refused and the key keeps its event", "mismatch,mismatch,int1" },
        { "an enum is not int32 nor another enum", "mismatch,mismatch" },
        { "a derived class is not its base", "mismatch,base" },
        { "queued sets replay in order, once", "a1,b1,a2,b2,a3,b3,idle" },
        { "argument-less waits collapse into one call", "h" },
        { "a dispatch between wait and trigger leaves the queue alone", "h9,h1" },
        { "sets queued with nobody listening are dropped", "idle" },
        { "a handler removed mid-dispatch is still called by that dispatch", "a,b,a" },
        { "a handler added mid-dispatch is first called by the next dispatch", "a,b,a,b,c" },
        { "a nested dispatch sees the changed list, the outer keeps its own", "a,a,b,late,b" },
        { "a set queued during the replay is delivered in it", "h1,h2,idle" },
        { "handlers changed during a replay count from the next set", "a1,a2,b2" },
        { "a throwing handler in a replay is logged and nothing is delivered twice", "a1,b1,a2,b2,logged1,idle" },
        { "a throwing handler in a dispatch reaches the caller and stops that dispatch", "InvalidOperationException,InvalidOperationException" },
        { "a trigger from inside the replay does not repeat sets", "h1,h2,h3,idle" },
        { "an argument-less key triggered from its own handler runs once", "h" },
        { "a six-argument key dispatches and queues, calling nobody", "pending,idle,0" },
        { "five-argument handlers get every argument", "1xTrue7z,2yFalse8w" },
        { "the empty key is a key like any other", "e" },
    };

    /// <summary>
    /// Passes the scenario by name, so a failure shows which one broke; a name without a scenario
    /// fails on the lookup.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Hub_behaves_as_listed(string scenario, string expected)
    {
        Assert.Equal(expected, Scenarios[scenario]());
    }

    /// <summary>
    /// Without this check a scenario missing from Cases would never run and nobody would notice.
    /// Both sides are sorted because the order of dictionary keys and sets is not something to rely
    /// on.
    /// </summary>
    [Fact]
    public void Every_scenario_has_an_expectation()
    {
        var listed = Cases.Select(row => (string)row[0]).ToHashSet();
        Assert.Equal(Scenarios.Keys.OrderBy(k => k), listed.OrderBy(k => k));
    }

    [Fact]
    public void Mismatch_names_the_key_and_both_lists()
    {
        // Binds the key through a dispatch. The handler below differs only in its third type, so
        // the message has to name both enums to be of use.
        EventCenter.Dispatch("PlayerLifeChange", 1, 2, LifeChange.Hurt);
        var e = Assert.Throws<EventTypeMismatchException>(() => EventCenter.Register<int, int, AttackKind>("PlayerLifeChange", (_, _, _) => { }));
        Assert.Equal("PlayerLifeChange", e.Key);
        Assert.Contains("LifeChange", e.Message);
        Assert.Contains("AttackKind", e.Message);
    }

    /// <summary>
    /// The variable is changed between the two waits. Handlers must see 1 and 2; a queue that kept
    /// a reference to the variable would deliver 2 twice.
    /// </summary>
    [Fact]
    public void Queued_value_arguments_are_copies_taken_when_queued()
    {
        var seen = new List<Point>();
        EventCenter.Register<Point>(K, p => seen.Add(p));
        var point = new Point { X = 1 };
        EventCenter.WaitDispatch(K, point);
        point.X = 2;
        EventCenter.WaitDispatch(K, point);
        EventCenter.TriggerDispatch(K);
        Assert.Equal(new[] { 1, 2 }, seen.Select(p => p.X));
    }

    [Fact]
    public void Clear_forgets_keys_handlers_and_pending_marks()
    {
        int calls = 0;
        EventCenter.Register<int>(K, _ => calls++);
        EventCenter.WaitDispatch(K, 1);
        EventCenter.Clear();
        Assert.False(EventCenter.HasKey(K));
        EventCenter.TriggerDispatch(K);
        // A bool on a key that was bound to int raises no mismatch, so Clear has forgotten the
        // argument list too, not just the handlers and the queue.
        EventCenter.Dispatch(K, true);
        Assert.Equal(0, calls);
    }

    private struct Point
    {
        public int X;
    }

    /// <summary>
    /// Offers an instance method, so that each use as an argument creates a separate but equal
    /// delegate.
    /// </summary>
    private sealed class Owner
    {
        private readonly Trace trace;

        public Owner(Trace trace) => this.trace = trace;

        public void OnValue(int v) => trace.Add("v" + v);
    }

    /// <summary>
    /// Collects what handlers report, in call order. Handlers and the scenario write to the same
    /// list, so state words such as "idle" land exactly where they were checked.
    /// </summary>
    private sealed class Trace
    {
        private readonly List<string> items = new();

        public string Text => string.Join(",", items);

        public void Add(string s) => items.Add(s);

        /// <summary>
        /// Each call returns a delegate with its own closure, so two handlers of the same name are
        /// not equal. Keep the delegate in a variable if it must be registered twice or removed.
        /// </summary>
        public Action Named(string name) => () => items.Add(name);

        /// <summary>
        /// Turns an exception into a trace entry so the scenario can go on. A refused argument list
        /// gets the fixed word "mismatch", other exceptions their type name, and success adds
        /// nothing.
        /// </summary>
        public void Try(Action action)
        {
            try
            {
                action();
            }
            catch (EventTypeMismatchException)
            {
                items.Add("mismatch");
            }
            catch (Exception e)
            {
                items.Add(e.GetType().Name);
            }
        }
    }
}
