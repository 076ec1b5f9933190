/*
 * Checks how UI windows load, open, tween and cover one another, by running them in a small engine
 * world. xUnit builds the class anew for every test case, so the constructor loads a fresh UI root
 * and Dispose tears it down. A typical test registers a window asset with AddWindow, asks the
 * controller to open it by name, and lets frames run through Settle, Frame or Frames. It then
 * reads the result through the handle that Get returns. Opening takes effect over frames, so a
 * check placed before them would see the earlier state.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.UI;

namespace Nightward.Tests.UI;

public sealed class WindowViewTests : IDisposable
{
    private readonly UIFixture ui = new(realContent: true);

    public WindowViewTests() => ui.LoadRoot();

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// JSON for two extra children, spliced into the window text that AddWindow builds; the leading
    /// comma continues a list already begun there. "part" has a finite 0.2 s scale tween, while
    /// "spin" loops without end (loops -1), so one fragment covers both kinds.
    /// </summary>
    private const string PartTween = """
        , { "name": "part", "components": [ { "type": "RectTransform", "fields": {} },
            { "type": "TweenAnimation", "fields": { "animationType": "Scale", "endValue": [2, 2, 1], "duration": 0.2 } } ] },
          { "name": "spin", "components": [ { "type": "TweenAnimation", "fields": { "animationType": "RotateZ", "endValue": [0, 0, 90], "duration": 1, "loops": -1 } } ] }
        """;

    [Fact]
    public void The_sample_windows_load_and_draw_their_named_parts()
    {
        ui.Ctrl.Open("SampleWindow", UITweenType.Scale);
        ui.Ctrl.Popup("SamplePopup", UITweenType.Fade);
        ui.Settle();
        Assert.Equal(new[] { "SampleWindow", "SamplePopup" }, ui.Stack());
        Assert.True(ui.Ctrl.Get("SampleWindow").isVisiable);
        Assert.True(ui.Ctrl.Get("SamplePopup").isVisiable);
        Assert.Empty(ui.Log.Errors);

        ui.Frame();
        var drawn = UISystem.Current.LastCommands.Select(c => c.graphic.name).ToList();
        // The order matters as much as the names: a window's own graphic comes before its
        // children, and the popup opened second comes after the whole first window, so it is
        // painted on top.
        Assert.Equal(new[] { "SampleWindow", "title", "badge", "glow", "SamplePopup", "panel", "message", "overflow" }, drawn);
        // The popup's panel clips what lies beyond its edge.
        var overflow = UISystem.Current.LastCommands.Single(c => c.graphic.name == "overflow");
        Assert.True(overflow.clipped);
        // The last argument is a precision of one decimal place, so small float error in the
        // layout does not fail the check.
        Assert.Equal(640f, overflow.clip.width, 1);
    }

    [Fact]
    public void The_main_window_opens_by_name()
    {
        ui.Ctrl.Open("MainUI", UITweenType.Fade);
        ui.Settle();
        var view = ui.Ctrl.Get("MainUI").viewBase;
        Assert.IsType<Nightward.Game.Screens.MainUI>(view);
        Assert.Equal(1f, view.gameObject.GetComponent<CanvasGroup>().alpha); // a fade open adds the group
        // While the logo plays, a click anywhere skips it.
        Assert.Equal("skipAnm", UISystem.Current.Raycast(new Vector2(960 - 150, 540 + 55)).gameObject.name);
    }

    /// <summary>
    /// Only finite part tweens follow the window. "part" goes from scale 1 to (2, 2, 1) on opening
    /// and back to 1 on closing, while "spin" is not started at all, since an endless tween has no
    /// end to wait for.
    /// </summary>
    [Fact]
    public void Opening_restarts_part_tweens_and_closing_plays_them_back_but_endless_ones_are_left_alone()
    {
        ui.AddWindow("Parts", "", PartTween);
        ui.Ctrl.Open("Parts", UITweenType.None);
        ui.Settle();
        var view = ui.Ctrl.Get("Parts").viewBase;
        var part = view.transform.Find("part");
        var spin = view.transform.Find("spin").gameObject.GetComponent<TweenAnimation>();
        // The part tween lasts 0.2 s and may outlive the window's own opening, so extra frames let
        // it reach its end value before the scale is read.
        ui.Frames(3);
        Assert.Equal(new Vector3(2, 2, 1), part.localScale);
        Assert.False(spin.tweenObject.IsPlaying());

        // A is requested before its asset is added, so the test relies on the request not needing
        // the asset until the next frame runs.
        ui.Ctrl.Open("A", UITweenType.None);
        ui.AddWindow("A");
        ui.Frame(); // the exit animation starts as A's open covers the window
        ui.Settle();
        Assert.Equal(Vector3.One, part.localScale); // played back to its start before the view was hidden
    }

    /// <summary>
    /// The child is created after the first open, so a tween list gathered only once would miss it.
    /// The window's dynamicGetChildAnimation flag makes the next open find it.
    /// </summary>
    [Fact]
    public void With_dynamic_collection_a_part_tween_added_between_opens_plays_at_the_next_open()
    {
        ui.AddWindow("Dyn", "\"dynamicGetChildAnimation\": true");
        ui.AddWindow("A");
        ui.Ctrl.Open("Dyn", UITweenType.None);
        ui.Settle();
        var view = ui.Ctrl.Get("Dyn").viewBase;
        var late = new GameObject("late");
        // Passing false keeps the child's local values instead of its world placement, so its
        // scale starts unaffected by the parent.
        late.transform.SetParent(view.transform, false);
        var tween = late.AddComponent<TweenAnimation>();
        tween.animationType = TweenAnimationType.Scale;
        tween.endValue = new Vector3(3, 3, 3);
        tween.duration = 0.1f;

        // A covers Dyn and Dyn is asked for again at once, with no frames between. The second open
        // of Dyn is the one that has to pick up the new tween.
        ui.Ctrl.Open("A", UITweenType.None);
        ui.Ctrl.Open("Dyn", UITweenType.None);
        ui.Settle();
        ui.Frames(2);
        Assert.Equal(new Vector3(3, 3, 3), late.transform.localScale);
    }

    [Fact]
    public void A_window_asset_carries_its_ease_curve_and_its_part_tween_list()
    {
        // The ref path starts with the window's own name and goes down to the child, and the
        // component name picks the tween on it.
        ui.AddWindow("Curved", "\"tweenCurve\": { \"keys\": [ { \"time\": 0, \"value\": 0 }, { \"time\": 1, \"value\": 1 } ] }, " +
            "\"m_partTweens\": [ { \"ref\": \"Curved/part\", \"component\": \"TweenAnimation\" } ]", PartTween);
        ui.Ctrl.Open("Curved", UITweenType.Scale);
        ui.Settle();
        var view = ui.Ctrl.Get("Curved").viewBase;
        Assert.Equal(2, view.tweenCurve.length);
        // With zero slope at both keys the curve is 3t² - 2t³, which at t = 0.5 gives 0.75 - 0.25
        // = 0.5.
        Assert.Equal(0.5f, view.tweenCurve.Evaluate(0.5f), 3); // flat keys: a smooth step through the middle
        Assert.Single(view.m_partTweens);
        // Same, not Equal: the list must point at the live component in the loaded view, or
        // playing the list would move nothing on screen.
        Assert.Same(view.transform.Find("part").gameObject.GetComponent<TweenAnimation>(), view.m_partTweens[0]);
    }

    /// <summary>
    /// The directions swap in pairs and the other types map to themselves, so inverting twice gives
    /// back the first type.
    /// </summary>
    [Theory]
    [InlineData(UITweenType.None, UITweenType.None)]
    [InlineData(UITweenType.Fade, UITweenType.Fade)]
    [InlineData(UITweenType.Scale, UITweenType.Scale)]
    [InlineData(UITweenType.Left, UITweenType.Right)]
    [InlineData(UITweenType.Right, UITweenType.Left)]
    [InlineData(UITweenType.Up, UITweenType.Down)]
    [InlineData(UITweenType.Down, UITweenType.Up)]
    public void Invert_swaps_the_directions_and_keeps_the_rest(UITweenType type, UITweenType inverse)
    {
        Assert.Equal(inverse, UIModel.Invert(type));
    }

    [Fact]
    public void Window_tweens_run_on_unscaled_time_while_the_battle_is_paused_and_carry_the_handle_as_id()
    {
        ui.AddWindow("A");
        TimeHelper.Pause();
        ui.Ctrl.Open("A", UITweenType.Scale);
        var a = ui.Ctrl.Get("A");
        // Frames run only until the window shows, so its opening tween is still under way when it
        // is looked up by handle. A Settle here would let the tween finish first.
        while (!a.isVisiable)
            ui.Frame();
        Assert.True(Tweens.IsTweening(a));
        ui.Settle();
        Assert.Equal(Vector3.One, a.viewBase.transform.localScale);
        // The pause is set through a static type, not the fixture, so the test lifts it itself.
        TimeHelper.Continue();
    }

    /// <summary>
    /// Get returns a handle even for a name that was never opened. Its view is missing, so TweenUI
    /// logs an error and returns null instead of throwing, and callers must allow for that null.
    /// </summary>
    [Fact]
    public void Making_a_tween_for_a_window_without_a_view_logs_and_gives_none()
    {
        Assert.Null(ui.Ctrl.Get("Nowhere").TweenUI(UITweenType.Fade, UIObject.OpenOrClose.Open));
        Assert.Contains("View尚未加载", ui.Log.Errors);
    }
}
