/*
 * Checks the button base class from handler lists to real pointer input, first on bare buttons and
 * then inside a window. Tests configure a button in the callback given to world.Button, act
 * through Click, OnClickAction or simulated pointer frames, and read back the order of what ran.
 * TraceButton writes its hooks to one static list, which some tests share with their own handlers
 * to get a single sequence. The channel, the blocking buttons, the interactable flag and the
 * active state each decide which of these steps take place.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;

namespace Nightward.Tests.UI;

public sealed class UIBtnBaseTests : IDisposable
{
    private readonly ButtonWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The conditions a click can meet, one per row of Click_road; each is set up before the button
    /// wakes, except the held blocker, which is set just before the click.
    /// </summary>
    public enum Road
    {
        Plain,
        OwnSound,
        NoAudio,
        RejectHeld,
        RejectIdle,
        ChannelAbsentNone,
        ChannelListed,
    }

    // Expected: handlers ran, count, hook calls, the sound played (null = none), the sound name left in the configuration.
    [Theory]
    [InlineData(Road.Plain, true, 1, 1, "tongyongButton", "tongyongButton")]
    [InlineData(Road.OwnSound, true, 1, 1, "purchase_cg", "purchase_cg")]
    [InlineData(Road.NoAudio, true, 1, 1, null, "")]
    [InlineData(Road.RejectHeld, false, 0, 0, null, "")]
    [InlineData(Road.RejectIdle, true, 1, 1, "tongyongButton", "tongyongButton")]
    [InlineData(Road.ChannelAbsentNone, false, 0, 0, null, "")]
    [InlineData(Road.ChannelListed, true, 1, 1, "tongyongButton", "tongyongButton")]
    public void Click_road(Road road, bool handlersRan, int count, int hooks, string sound, string configuredSound)
    {
        // Placed away from the tested button; it matters only through its isPointed state when
        // listed in rejectBtn.
        UIBtnBase blocker = world.Button("blocker", new Vector2(400, 0));
        var button = world.Button<TraceButton>("ok", Vector2.Zero, b =>
        {
            if (road == Road.OwnSound)
                b.config.audio = "purchase_cg";
            if (road == Road.NoAudio)
                b.config.flag = UIButtonFlag.NoAudio | UIButtonFlag.Analystics;
            if (road is Road.RejectHeld or Road.RejectIdle)
                b.rejectBtn = new[] { blocker };
            // Compared with ChannelListed only the second flag differs, TapTap for googlePlay, and
            // that alone makes the click drop. The button still stays shown and interactable.
            if (road == Road.ChannelAbsentNone)
                b.config.channel = ChannelType.AppStore | ChannelType.TapTap;
            if (road == Road.ChannelListed)
                b.config.channel = ChannelType.AppStore | ChannelType.googlePlay;
        });
        // The handler writes to the same list as the button's own hooks, so the default action is
        // seen to run before the added handler.
        var order = TraceButton.trace;
        button.AddListener(() => order.Add("handler"));
        var hooked = new List<(int count, int plays)>();
        // Records the number of sounds at the moment of the hook; 0 there proves that the hook
        // comes before the sound.
        UIBtnBase.OnButton += w => hooked.Add((((UIBtnBase)w).clickCount, AudioPlay.AllPlays.Count));
        if (road == Road.RejectHeld)
            blocker.isPointed = true;
        // Drops the entries left by waking and starting, so only the click remains.
        order.Clear();

        button.Click();

        Assert.Equal(handlersRan ? new[] { "ok.default", "handler" } : Array.Empty<string>(), order);
        Assert.Equal(count, button.clickCount);
        // The hook sees the new count and comes before the sound.
        Assert.Equal(Enumerable.Repeat((count, 0), hooks), hooked);
        // SingleOrDefault throws on a second play, so this also checks that a click makes at most
        // one sound.
        AudioPlay play = AudioPlay.AllPlays.SingleOrDefault();
        Assert.Equal(sound, play?.name);
        if (play != null)
            Assert.True(play.ignorePause && play.isOneShot);
        // A played default name is written back into the configuration. A dropped or silent click
        // leaves it empty.
        Assert.Equal(configuredSound, button.config.audio);
        Assert.True(button.gameObject.activeSelf && button.interactable);

        // A release of the blocking button does not replay a dropped click.
        blocker.isPointed = false;
        Assert.Equal(count, button.clickCount);
    }

    [Theory]
    [InlineData(NoChannelLogical.None, true, true)]
    [InlineData(NoChannelLogical.Hide, false, true)]
    [InlineData(NoChannelLogical.Uninteractive, true, false)]
    public void A_button_outside_the_build_channel_is_left_uninitialised(NoChannelLogical logical, bool shown, bool interactable)
    {
        var button = world.Button<TraceButton>("store", Vector2.Zero, b =>
        {
            b.config.channel = ChannelType.AppStoreCN;
            b.config.logical = logical;
        });
        Assert.Equal(shown, button.gameObject.activeSelf);
        Assert.Equal(interactable, button.interactable);
        // The subclass hook is skipped for all three settings, even None, where the button looks
        // normal.
        Assert.DoesNotContain("store.awake", TraceButton.trace);

        button.OnActive(true);
        // Asking to show such a button hides it, whatever its logical setting.
        Assert.False(button.gameObject.activeSelf);
        bool asked = false;
        button.OnActive(true, () => asked = true);
        // The condition is not even evaluated, since the channel has already decided.
        Assert.False(asked);

        button.gameObject.SetActive(true);
        button.AddPointDown(_ => { });
        // Adding a handler also hides the button again, and the handler is not kept.
        Assert.False(button.gameObject.activeSelf);
        Assert.Empty(button.onPointDown);
    }

    [Fact]
    public void Every_channel_holds_also_in_a_build_without_a_channel_object()
    {
        // The fixture's world is closed first so that the bare one can take over. It is disposed
        // once more after the test, so ButtonWorld has to bear a second Dispose.
        world.Dispose();
        using var bare = new ButtonWorld(build: 0);
        UIBtnBase button = bare.Button("any", Vector2.Zero);
        button.Click();
        Assert.Equal(1, button.clickCount);
        Assert.Equal(new[] { "tongyongButton" }, AudioPlay.AllPlays.Select(p => p.name));
    }

    [Fact]
    public void Press_release_and_hold_follow_the_pointer_and_hold_time_runs_through_game_pause()
    {
        UIBtnBase fire = world.Button("fire", Vector2.Zero);
        var trace = new List<string>();
        fire.AddPointDown(t => trace.Add("down " + t));
        fire.AddPointUp(t => trace.Add("up " + t));
        fire.AddPointing(t => trace.Add("hold " + t.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)));
        fire.AddListener(() => trace.Add("click"));

        world.Pointer(Vector2.Zero, true);
        world.Frames(2);
        // Hold time must keep growing at 0.1 a frame: 0.1 and 0.2 before the pause, 0.3 and 0.4
        // during it.
        TimeHelper.Pause();
        world.Frames(2);
        world.Pointer(Vector2.Zero, false);
        world.Frames(2);

        // The release is reported before the click it causes.
        Assert.Equal(new[] { "down Point", "hold 0.1", "hold 0.2", "hold 0.3", "hold 0.4", "up Point", "click" }, trace);
        Assert.False(fire.isPointed);
        Assert.Equal(0f, fire.m_pointTime);
    }

    [Fact]
    public void A_press_on_a_non_interactable_button_is_not_counted_but_its_release_is_reported()
    {
        UIBtnBase button = world.Button("locked", Vector2.Zero, b => b.interactable = false);
        var trace = new List<string>();
        button.AddPointDown(t => trace.Add("down " + t));
        button.AddPointUp(t => trace.Add("up " + t));
        button.AddPointing(_ => trace.Add("hold"));
        button.AddListener(() => trace.Add("click"));

        world.Pointer(Vector2.Zero, true);
        world.Frames(2);
        world.Pointer(Vector2.Zero, false);
        world.Frames(1);
        // Neither the press, the hold nor the click gets through, yet the release does.
        Assert.Equal(new[] { "up Point" }, trace);

        trace.Clear();
        button.gameObject.SetActive(false);
        // Disabling reports a release even though nothing is held any more, so point-up handlers
        // must cope with one that has no matching press.
        Assert.Equal(new[] { "up Disable" }, trace);
    }

    [Fact]
    public void Deactivating_a_held_button_ends_the_press_with_a_disable_release()
    {
        UIBtnBase button = world.Button("held", Vector2.Zero);
        var trace = new List<string>();
        button.AddPointUp(t => trace.Add("up " + t));
        button.AddPointing(_ => trace.Add("hold"));
        world.Pointer(Vector2.Zero, true);
        world.Frames(1);
        button.gameObject.SetActive(false);
        // Further frames with the pointer still down must add no hold entries.
        world.Frames(2);
        Assert.Equal(new[] { "hold", "up Disable" }, trace);
        Assert.False(button.isPointed);
    }

    [Fact]
    public void Fixed_arguments_follow_the_buttons_own_and_wrapped_handlers_cannot_be_removed_one_by_one()
    {
        UIBtnBase button = world.Button("cell", Vector2.Zero);
        var seen = new List<string>();
        Action plain = () => seen.Add("plain");
        Action<int> one = i => seen.Add("one " + i);
        button.AddListener(plain);
        button.AddListener(one, 7);
        // The fixed values are bound when the handler is added and passed in order at each call,
        // here giving "xy".
        button.AddListener((string a, char b) => seen.Add(a + b), "x", 'y');
        button.AddListener((object a, object b, object c) => seen.Add($"{a}{b}{c}"), 1, 2, 3);
        button.AddListener((object a, object b, object c, object d) => seen.Add($"{a}{b}{c}{d}"), 1, 2, 3, 4);
        button.AddPointDown((ButtonTriggerType t, int i) => seen.Add(t + ":" + i), 5);
        button.AddPointing((float t, object a, object b) => seen.Add($"{t:0.0}{a}{b}"), "p", "q");

        // A new lambda is not equal to the wrapper stored for one, so this removes nothing and
        // "one 7" still appears.
        button.RemoveListener(() => one(7));
        button.Click();
        Assert.Equal(new[] { "plain", "one 7", "xy", "123", "1234" }, seen);

        button.RemoveListener(plain);
        seen.Clear();
        // The pointer is pressed but not released, so only the press and hold handlers run. Their
        // own argument comes first, then the fixed ones: Point with 5, and 0.1 with p and q.
        world.Pointer(Vector2.Zero, true);
        world.Frames(1);
        Assert.Equal(new[] { "Point:5", "0.1pq" }, seen);
    }

    [Fact]
    public void Returning_to_the_pool_drops_click_handlers_only_and_the_count_stays()
    {
        UIBtnBase button = world.Button("item", Vector2.Zero);
        var seen = new List<string>();
        button.AddListener(() => seen.Add("click"));
        button.AddPointUp(t => seen.Add("up " + t));
        button.Click();
        button.ReturnToPool();
        seen.Clear();

        button.Click();
        Assert.Empty(seen);
        // One click before the pool and one after it: the count goes on although no handler is
        // left to run.
        Assert.Equal(2, button.clickCount);
        button.gameObject.SetActive(false);
        // The point-up handler survived the return, so whoever reuses the button still gets its
        // calls.
        Assert.Equal(new[] { "up Disable" }, seen);
    }

    [Fact]
    public void Click_only_fires_while_shown_and_interactable_and_a_none_transition_is_logged()
    {
        UIBtnBase button = world.Button("plain", Vector2.Zero, b => b.transition = Button.Transition.None);
        Assert.Contains(world.Log.Errors, e => e.StartsWith("按钮过渡为none"));
        button.interactable = false;
        // OnClickAction respects the interactable flag, while Click below goes through regardless;
        // code that must honour a locked button has to use the former.
        button.OnClickAction();
        Assert.Equal(0, button.clickCount);
        button.Click();
        Assert.Equal(1, button.clickCount);
        button.interactable = true;
        button.OnClickAction();
        Assert.Equal(2, button.clickCount);
    }

    [Fact]
    public void Destroying_a_button_empties_its_handlers_before_its_own_hook()
    {
        var button = world.Button<TraceButton>("gone", Vector2.Zero);
        button.AddPointDown(_ => { });
        EngineObject.DestroyImmediate(button.gameObject);
        // The handler lists stay readable after destruction, but the point-down handler added
        // above is gone.
        Assert.Empty(button.onPointDown);
        Assert.Empty(button.click);
        Assert.Contains("gone.destroy", TraceButton.trace);
    }
}

/// <summary>
/// Runs a button inside a window loaded by the UI fixture, to check its link to the view and its
/// place in the view's start-up.
/// </summary>
public sealed class ButtonInWindowTests : IDisposable
{
    private readonly UIFixture ui = new();

    public ButtonInWindowTests()
    {
        // Registered so that the window's JSON below can name TraceButton as a component type.
        ComponentRegistry.Register(typeof(TraceButton));
        // The trace and the button class's state are static and outlive a test, so both are reset
        // before the window is built.
        TraceButton.trace.Clear();
        UIBtnBase.ResetState();
        ui.LoadRoot();
        // The fragment starts with a comma because it is joined on after children the window
        // already has.
        ui.AddWindow("Shop", extraChildren: """
            , { "name": "buy", "components": [ { "type": "Image" }, { "type": "TraceButton" } ] }
            """);
    }

    public void Dispose()
    {
        UIBtnBase.ResetState();
        ui.Dispose();
    }

    [Fact]
    public void A_button_in_a_window_knows_its_view_and_starts_after_the_view_has_initialised()
    {
        // Opened without a tween, then settled, so that the start calls have run before the trace
        // is read.
        ui.Ctrl.Open("Shop", UITweenType.None);
        ui.Settle();

        var button = ui.Ctrl.Get("Shop").viewBase.GetComponentInChildren<TraceButton>();
        Assert.Same(ui.Ctrl.Get("Shop").viewBase, button.window);
        Assert.Equal(new[] { "buy.awake", "buy.start" }, TraceButton.trace);
        // The view has been told of its child's start as well, under the window's name.
        Assert.Contains("OnChildStart:Shop", ui.Trace);
    }
}
