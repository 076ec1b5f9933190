/*
 * Checks how a red dot combines its sources and shows the result through the active state of its
 * own object. A test puts a dot on a new object, binds fake sources or other dots with SetTarget,
 * then flips a source. The source's event reaches the dot, which works out its state again,
 * switches its object and raises its own event. Because a dot is itself a source, dots can be
 * chained, and even bound in a ring.
 */
using Nightward.Engine;
using Nightward.Framework.UI;

namespace Nightward.Tests.UI;

/// <summary>A source whose state the test sets; <see cref="Set"/> raises its notice.</summary>
public sealed class FakeSource : IRedPoint
{
    private bool on;

    public bool redPointIsOn => on;

    public event Action<bool> onSwitchRedPointStation;

    /// <summary>
    /// An event without subscribers is null and counts as 0, so this shows whether a dot has
    /// subscribed or let go.
    /// </summary>
    public int listeners => onSwitchRedPointStation?.GetInvocationList().Length ?? 0;

    public void Set(bool value)
    {
        // Stored before the event goes out, so a handler that reads redPointIsOn sees the new
        // value.
        on = value;
        onSwitchRedPointStation?.Invoke(value);
    }
}

public sealed class RedPointTests : IDisposable
{
    private readonly ButtonWorld world = new();

    public void Dispose() => world.Dispose();

    private static RedPoint Dot(string name, bool active = true)
    {
        var go = new GameObject(name);
        // Set before the component is added, so a dot asked for as inactive has not been enabled
        // when SetTarget reaches it.
        go.SetActive(active);
        return go.AddComponent<RedPoint>();
    }

    [Fact]
    public void The_dot_follows_its_sources()
    {
        var a = new FakeSource();
        var b = new FakeSource();
        var dot = Dot("dot");
        var notices = new List<bool>();
        dot.onSwitchRedPointStation += notices.Add;

        dot.SetTarget(a, b);
        Assert.False(dot.gameObject.activeSelf);

        b.Set(true);
        Assert.True(dot.gameObject.activeSelf);
        a.Set(true);
        b.Set(false);
        Assert.True(dot.redPointIsOn);
        a.Set(false);
        Assert.False(dot.gameObject.activeSelf);
        // One notice for the binding and one per source change, even when the result stays the
        // same: b on, a on (still on), b off (a holds it), a off.
        Assert.Equal(new[] { false, true, true, true, false }, notices);
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    public void A_predicate_can_only_turn_the_dot_on(bool predicate, bool source, bool expected)
    {
        var s = new FakeSource();
        s.Set(source);
        var dot = Dot("dot");
        dot.SetPredicate(() => predicate);

        // With a true predicate there are no sources at all, so the predicate alone has to light
        // the dot.
        dot.SetTarget(predicate ? Array.Empty<IRedPoint>() : new IRedPoint[] { s });

        Assert.Equal(expected, dot.gameObject.activeSelf);
    }

    [Fact]
    public void Sources_given_before_the_first_enable_are_bound_then()
    {
        var s = new FakeSource();
        s.Set(true);
        var dot = Dot("dot", active: false);

        dot.SetTarget(s);
        Assert.False(dot.gameObject.activeSelf);
        // While the dot has never been enabled, SetTarget only keeps the sources; subscribing
        // waits for the activation below.
        Assert.Equal(0, s.listeners);

        dot.gameObject.SetActive(true);
        Assert.True(dot.gameObject.activeSelf);
        Assert.Equal(1, s.listeners);
    }

    [Fact]
    public void Rebinding_drops_the_old_sources_and_none_keeps_the_binding()
    {
        var old = new FakeSource();
        var fresh = new FakeSource();
        var dot = Dot("dot");
        dot.SetTarget(old);

        dot.SetTarget(fresh);
        old.Set(true);
        Assert.False(dot.gameObject.activeSelf);
        Assert.Equal(0, old.listeners);

        // Null is no request to unbind: fresh stays subscribed and can still light the dot.
        dot.SetTarget(null);
        fresh.Set(true);
        Assert.True(dot.gameObject.activeSelf);
    }

    [Fact]
    public void Nested_dots_refresh_from_the_inside_out()
    {
        var task1 = new FakeSource();
        var task2 = new FakeSource();
        var entry1 = Dot("entry1");
        var entry2 = Dot("entry2");
        var tab = Dot("tab");
        entry1.SetTarget(task1);
        entry2.SetTarget(task2);
        tab.SetTarget(entry1, entry2);

        task2.Set(true);
        Assert.True(entry2.gameObject.activeSelf && tab.gameObject.activeSelf);
        Assert.False(entry1.gameObject.activeSelf);

        task2.Set(false);
        Assert.False(tab.gameObject.activeSelf);
    }

    [Fact]
    public void A_destroyed_dot_unsubscribes_and_ignores_late_notices()
    {
        var s = new FakeSource();
        var dot = Dot("dot");
        dot.SetTarget(s);

        // Only the component is destroyed, and its managed object can still be read afterwards.
        EngineObject.DestroyImmediate(dot);

        Assert.Equal(0, s.listeners);
        Assert.False(dot.redPointIsOn);
    }

    [Fact]
    public void A_dot_bound_to_itself_does_not_recurse()
    {
        var dot = Dot("dot");
        var other = Dot("other");
        other.SetTarget(dot);
        dot.SetTarget(other);
        dot.SetPredicate(() => true);

        // The two dots are each other's source, so a refresh that followed every notice would
        // never end.
        dot.Refresh();

        Assert.True(dot.gameObject.activeSelf);
        Assert.True(other.gameObject.activeSelf);
    }
}
