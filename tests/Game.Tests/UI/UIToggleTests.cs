/*
 * Checks UIToggle and UIToggleGroup in a ButtonWorld by clicking at canvas points or calling the
 * group, and then comparing what was reported and in which order. TraceToggle's overrides and the
 * listener added by Toggle write to one shared list, so their calls line up as they ran. Group and
 * Toggle build an object inactive, set its fields and only then activate it. A frame has to pass
 * before the group's start can choose a default toggle, and tests interested in later events clear
 * the trace after that frame.
 */
using Nightward.Engine.Tests;
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Data;
using Nightward.Framework.UI;

namespace Nightward.Tests.UI;

/// <summary>A toggle that notes its hooks into a shared trace.</summary>
public class TraceToggle : UIToggle
{
    public static List<string> trace { get => traceSlot.Value; set => traceSlot.Value = value; }
    private static readonly FlowLocal<List<string>> traceSlot = new(() => new());

    protected override void OnToggle(bool isOn) => trace.Add(name + ".OnToggle:" + isOn);

    protected override void OnPoint(PointerEventData eventData) => trace.Add(name + ".OnPoint");
}

public sealed class UIToggleTests : IDisposable
{
    private readonly ButtonWorld world = new();
    /// <summary>
    /// Holds the very list the toggles write to. Empty it with Clear; giving TraceToggle.trace a
    /// new list would leave this field reading the old one.
    /// </summary>
    private readonly List<string> trace = TraceToggle.trace;

    public UIToggleTests()
    {
        ComponentRegistry.Register(typeof(TraceToggle));
        trace.Clear();
    }

    public void Dispose() => world.Dispose();

    private UIToggleGroup Group(bool allowSwitchOff = false, bool startSetDefault = true)
    {
        var go = new GameObject("group");
        // Kept inactive until both flags are set, so the group first becomes active with the
        // values the test asked for.
        go.SetActive(false);
        go.transform.SetParent(world.Canvas, false);
        go.AddComponent<RectTransform>();
        var g = go.AddComponent<UIToggleGroup>();
        g.allowSwitchOff = allowSwitchOff;
        g.startSetDefault = startSetDefault;
        go.SetActive(true);
        return g;
    }

    /// <summary>A 200x100 toggle at <paramref name="x"/> pixels right of the middle, with on and off children.</summary>
    private TraceToggle Toggle(string name, float x, ToggleGroup group, Action<TraceToggle> configure = null)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        // Without a group the toggle hangs under the canvas. With one, toggles become siblings in
        // the order they are created, which the sorting test relies on.
        go.transform.SetParent(group ? group.transform : world.Canvas, false);
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(200, 100);
        rt.anchoredPosition = new Vector2(x, 0);
        go.AddComponent<Image>();
        var t = go.AddComponent<TraceToggle>();
        t.group = group;
        t.onGo = new GameObject(name + "On");
        t.onGo.transform.SetParent(go.transform, false);
        t.offGo = new GameObject(name + "Off");
        t.offGo.transform.SetParent(go.transform, false);
        // The listener writes "A:True" and the override writes "A.OnToggle:True", so the trace
        // shows which of the two ran first.
        t.AddListener(s => trace.Add(name + ":" + s));
        // Runs before activation, so channel and flag settings are in place when the toggle first
        // becomes active.
        configure?.Invoke(t);
        go.SetActive(true);
        return t;
    }

    /// <summary>
    /// Press and release each get a frame of their own, so the world sees both states. Toggles are
    /// 200 wide and placed at -300, 0 and 300, so they span -400 to -200, -100 to 100 and 200 to
    /// 400, and a click at one of those centres hits a single toggle.
    /// </summary>
    private void Click(float x)
    {
        world.Pointer(new Vector2(x, 0), true);
        world.Frames(1);
        world.Pointer(new Vector2(x, 0), false);
        world.Frames(1);
    }

    /// <summary>
    /// The returned list goes on filling after the call, as UIBtnBase.OnButton fires. Call it after
    /// the start frame to leave out the default toggle. The cast throws if a widget other than a
    /// UIToggle raises the event.
    /// </summary>
    private List<string> Hooked()
    {
        var hooked = new List<string>();
        UIBtnBase.OnButton += w => hooked.Add(((UIToggle)w).name);
        return hooked;
    }

    [Fact]
    public void Clicking_another_toggle_reports_the_old_one_off_before_the_new_one_on()
    {
        var group = Group();
        var a = Toggle("A", -300, group);
        var b = Toggle("B", 0, group);
        var c = Toggle("C", 300, group);
        world.Frames(1);
        // The group's start turned the first toggle on, with its notice.
        Assert.True(a.isOn);
        Assert.Equal(new[] { "A:True", "A.OnToggle:True" }, trace);
        Assert.Same(a, group.currentToggle);
        trace.Clear();
        var hooked = Hooked();

        Click(0);

        Assert.Equal(new[] { "A:False", "A.OnToggle:False", "B:True", "B.OnToggle:True", "B.OnPoint" }, trace);
        Assert.Equal(new[] { "A", "B" }, hooked);
        // clickCount counts reported changes, not pointer clicks: A has one from the group's start
        // and one from being turned off, B has one from turning on.
        Assert.Equal((2, 1, 0), (a.clickCount, b.clickCount, c.clickCount));
        Assert.Same(b, group.currentToggle);
        Assert.Equal(1, group.currentIndex);
        Assert.Equal((false, true), (a.onGo.activeSelf, a.offGo.activeSelf));
        Assert.Equal((true, false), (b.onGo.activeSelf, b.offGo.activeSelf));
        // Two toggles changed, but the click makes one sound.
        Assert.Equal("tongyongButton", AudioPlay.AllPlays.Single().name);
        Assert.True(AudioPlay.AllPlays.Single().ignorePause);
    }

    [Fact]
    public void Clicking_the_only_toggle_on_keeps_it_on_but_still_sounds()
    {
        var group = Group();
        var a = Toggle("A", -300, group);
        Toggle("B", 0, group);
        world.Frames(1);
        trace.Clear();
        var hooked = Hooked();

        Click(-300);

        Assert.True(a.isOn);
        Assert.Equal(new[] { "A.OnPoint" }, trace);
        Assert.Empty(hooked);
        // This one dates from the group's start; the click changed no state and added nothing.
        Assert.Equal(1, a.clickCount);
        Assert.Single(AudioPlay.AllPlays);
    }

    [Fact]
    public void With_switch_off_allowed_a_toggle_turned_off_stays_current()
    {
        var group = Group(allowSwitchOff: true);
        var a = Toggle("A", -300, group);
        var b = Toggle("B", 0, group);
        world.Frames(1);
        // Where switching off is allowed, the start turns nothing on, even with startSetDefault
        // true. The trace is therefore still empty and needs no Clear.
        Assert.False(a.isOn || b.isOn);

        Click(0);
        Click(0);

        Assert.False(b.isOn);
        // The current toggle is the last one turned on, so it can be a toggle that is off by now.
        Assert.Same(b, group.currentToggle);
        Assert.Equal(new[] { "B:True", "B.OnToggle:True", "B.OnPoint", "B:False", "B.OnToggle:False", "B.OnPoint" }, trace);
    }

    [Fact]
    public void Without_start_default_nothing_turns_on_and_there_is_no_current_toggle()
    {
        var group = Group(startSetDefault: false);
        var a = Toggle("A", -300, group);
        Toggle("B", 0, group);
        world.Frames(2);

        Assert.False(a.isOn);
        Assert.Empty(trace);
        Assert.Null(group.currentToggle);
        Assert.Equal(-1, group.currentIndex);
    }

    [Fact]
    public void Notify_by_index_switches_every_on_and_off_object_before_any_notice()
    {
        var group = Group();
        var toggles = new[] { Toggle("A", -300, group), Toggle("B", 0, group), Toggle("C", 300, group) };
        world.Frames(1);
        trace.Clear();
        var seen = new List<string>();
        // Each entry ends with the onGo states of A, B and C at that moment. "A:False:001" means
        // C's on object was already showing while A was still reporting itself off.
        group.AddListener((t, s) => seen.Add(t.name + ":" + s + ":" + string.Concat(toggles.Select(x => x.onGo.activeSelf ? "1" : "0"))));

        group.NotifyToggleOn(2);

        Assert.True(toggles[2].isOn);
        Assert.False(toggles[0].isOn);
        Assert.Equal(new[] { "A:False:001", "C:True:001" }, seen);
        Assert.Same(toggles[2], group.currentToggle);

        // At or past the end: nothing.
        seen.Clear();
        group.NotifyToggleOn(3);
        // A negative index is ignored too, rather than throwing.
        group.NotifyToggleOn(-1);
        Assert.Empty(seen);
        Assert.True(toggles[2].isOn);
    }

    [Fact]
    public void Notify_restores_the_toggles_flag()
    {
        var group = Group();
        Toggle("A", -300, group);
        var b = Toggle("B", 0, group, t => t.config.flag = UIButtonFlag.Analystics);
        world.Frames(1);
        UIButtonFlag during = default;
        b.AddListener(_ => during = b.config.flag);

        // The flag is meant for this one call: b's config holds Analystics during b's own notice
        // and again once the call has returned.
        group.NotifyToggleOn(b, true, UIButtonFlag.NoAudio);

        Assert.True(b.isOn);
        Assert.Equal(UIButtonFlag.Analystics, b.config.flag);
        // The toggle's own notice comes before the flag is set.
        Assert.Equal(UIButtonFlag.Analystics, during);
    }

    [Fact]
    public void Sorting_reorders_the_list_and_optionally_the_siblings()
    {
        var group = Group();
        var a = Toggle("A", -300, group);
        var b = Toggle("B", 0, group);
        var c = Toggle("C", 300, group);
        // The arguments are swapped to get a descending order: C, B, A.
        Comparison<TraceToggle> byNameDescending = (x, y) => string.CompareOrdinal(y.name, x.name);

        group.SortToggles(byNameDescending, false);
        Assert.Equal(new Toggle[] { c, b, a }, group.toggles);
        // The index follows the sorted list, so A moves from 0 to 2, while the siblings keep their
        // order because the second argument is false.
        Assert.Equal((2, 0), (a.index, c.index));
        Assert.Equal(0, a.transform.GetSiblingIndex());

        // Puts the list back to A, B, C so that the next sort has something to reorder. The type
        // argument is written out because it can't be inferred from an untyped lambda.
        group.SortToggles<TraceToggle>((x, y) => string.CompareOrdinal(x.name, y.name), false);
        group.SortToggles(byNameDescending, true);
        Assert.Equal(new[] { 2, 1, 0 }, new[] { a, b, c }.Select(t => t.transform.GetSiblingIndex()));
    }

    [Fact]
    public void A_toggle_without_a_group_reports_its_changes()
    {
        var t = Toggle("Loose", 0, null);
        world.Frames(1);

        Click(0);
        // A change made in code is reported and counted like a click, but without OnPoint.
        t.isOn = false;

        // Without a group there is no list to have a place in, so the index is -1.
        Assert.Equal(-1, t.index);
        Assert.Equal(2, t.clickCount);
        Assert.Equal(new[] { "Loose:True", "Loose.OnToggle:True", "Loose.OnPoint", "Loose:False", "Loose.OnToggle:False" }, trace);
    }

    /// <summary>
    /// Hide deactivates the object but leaves it interactable, Uninteractive does the reverse, and
    /// None changes neither. In all three cases the toggle stays silent when it is turned on.
    /// </summary>
    [Theory]
    [InlineData(NoChannelLogical.Hide, false, true)]
    [InlineData(NoChannelLogical.Uninteractive, true, false)]
    [InlineData(NoChannelLogical.None, true, true)]
    public void A_toggle_outside_its_channels_reports_nothing(NoChannelLogical logical, bool shown, bool interactable)
    {
        var t = Toggle("Store", 0, null, x =>
        {
            x.config.channel = ChannelType.AppStore;
            x.config.logical = logical;
        });
        world.Frames(1);

        t.isOn = true;

        Assert.Equal((shown, interactable), (t.gameObject.activeSelf, t.interactable));
        Assert.Equal(0, t.clickCount);
        Assert.Empty(trace);
    }

    [Fact]
    public void Returning_a_group_to_its_pool_empties_its_list_and_handlers()
    {
        var group = Group();
        var a = Toggle("A", -300, group);
        Toggle("B", 0, group);
        world.Frames(1);
        group.AddListener((_, _) => trace.Add("group"));

        group.ReturnToPool();
        // Changes a after the group is gone, to show that the group's handler is no longer
        // reached. The toggle's own listener may still write to the trace, so just the "group"
        // entry is ruled out.
        a.isOn = false;

        Assert.Empty(group.toggles);
        Assert.Empty(group.onToggleChange);
        Assert.Null(a.group);
        Assert.DoesNotContain("group", trace);
    }

    [Fact]
    public void Creating_no_toggles_calls_back_at_once()
    {
        var group = Group();
        List<UIToggle> got = null;

        // No frame runs before the checks, so the callback has to come from inside the call.
        // Starting got at null tells a callback that did not run from one given an empty list.
        group.CreatToggle<UIToggle>("UICompont/Missing.prefab", group.transform, 0, l => got = l);

        Assert.NotNull(got);
        Assert.Empty(got);
    }
}
