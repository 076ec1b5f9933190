using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.UI;

namespace Nightward.Tests.UI;

public sealed class WindowManagerTests : IDisposable
{
    private readonly UIFixture ui = new();

    public WindowManagerTests()
    {
        ui.LoadRoot();
        foreach (var name in new[] { "A", "B", "C", "P" })
            ui.AddWindow(name);
    }

    public void Dispose() => ui.Dispose();

    [Fact]
    public void Network_replies_ask_the_window_manager_whether_their_window_is_still_shown()
    {
        var windows = Nightward.Platform.HttpCache.Windows;
        Assert.False(windows.IsVisible("A")); // never opened
        Assert.False(windows.IsVisible(""));
        ui.Ctrl.Open("A", UITweenType.None);
        ui.Settle();
        Assert.True(windows.IsVisible("A"));
        ui.Ctrl.Open("B", UITweenType.None);
        ui.Settle();
        Assert.False(windows.IsVisible("A")); // covered by a full window
        Assert.True(windows.IsVisible("B"));
    }

    [Fact]
    public void Opening_a_then_b_over_it_then_going_back_runs_hooks_and_events_in_order()
    {
        ui.TraceEvents();
        ui.Ctrl.Open("A", UITweenType.Fade, "a1");
        ui.Settle();
        ui.Ctrl.Open("B", UITweenType.Left);
        ui.Settle();
        ui.Ctrl.Back();
        ui.Settle();

        string[] expected =
        {
            // A opens on an empty stack.
            "OnChildStart:A", "OnOpenStart:A", "OnShowStart:A", "EnterAnimator:A", "Refresh:A(a1)", "Event_OpenUI:A",
            "OnOpenComplete:A", "UIOpenComplete:A",
            // B opens over A: A's parts play out, A leaves with the inverse tween, then B comes in.
            "OnChildStart:B", "OnOpenStart:B", "ExitAnimator:A",
            "UICloseStart:A", "OnCloseStart:A", "Event_CloseUI:A", "OnCloseComplete:A",
            "OnShowStart:B", "EnterAnimator:B", "Refresh:B", "Event_OpenUI:B", "OnOpenComplete:B", "UIOpenComplete:B",
            // Back: A is reopened by insertion with its stored arguments; B closes on the way.
            "OnOpenStart:A", "ExitAnimator:B",
            "UICloseStart:B", "OnCloseStart:B", "Event_CloseUI:B", "OnCloseComplete:B",
            "OnShowStart:A", "EnterAnimator:A", "Refresh:A(a1)", "Event_OpenUI:A", "OnOpenComplete:A", "UIOpenComplete:A",
        };
        Assert.Equal(expected, ui.Trace);

        Assert.Equal(new[] { "A" }, ui.Stack());
        var a = ui.Ctrl.Get("A");
        Assert.Equal(UIOpenDirection.Backward, a.viewBase.model.direction);
        Assert.Equal(UITweenType.Right, a.viewBase.model.tweenType);
        Assert.Equal(2, a.viewBase.model.visitCount);
        Assert.Same(ui.Ctrl.Get("B"), a.viewBase.model.lastUI);
        Assert.True(a.isVisiable);
        Assert.False(ui.Ctrl.Get("B").isVisiable);
        Assert.False(UICommpont.isFreezed);
        Assert.Empty(ui.Log.Errors);
    }

    [Fact]
    public void A_covering_window_moves_in_from_its_anchor_and_the_covered_one_leaves_the_other_way()
    {
        ui.Ctrl.Open("A", UITweenType.None);
        ui.Settle();
        ui.Ctrl.Open("B", UITweenType.Left);
        var a = ui.Ctrl.Get("A");
        var b = ui.Ctrl.Get("B");
        // Frames until B's open has started; then step through the 0.2 s tweens.
        while (!b.isVisiable)
            ui.Frame();
        var left = UICommpont.Left.localPosition;
        var right = UICommpont.Right.localPosition;
        Assert.Equal(-1920f, left.X, 3);
        Assert.Equal(1920f, right.X, 3);
        Assert.False(a.isVisiable); // the covered window finished leaving before B came in
        ui.Frame();
        Assert.InRange(b.viewBase.transform.localPosition.X, -1920f + 1f, -1f);
        ui.Settle();
        Assert.Equal(Vector3.Zero, b.viewBase.transform.localPosition);
        Assert.Equal(Vector3.Zero, a.viewBase.transform.localPosition); // reset when hidden
    }

    public static TheoryData<string, string, OpenFlag, string> StackCases => new()
    {
        // start stack, window to open, flag, stack afterwards
        { "", "A", OpenFlag.Inorder, "A" },
        { "A B", "C", OpenFlag.Inorder, "A B C" },
        { "A B", "A", OpenFlag.Inorder, "A B A" },
        { "A B C", "A", OpenFlag.Insertion, "A" },
        { "A B C", "B", OpenFlag.Insertion, "A B" },
        { "A B", "C", OpenFlag.Insertion, "C" },
        { "A B", "B", OpenFlag.Insertion, "A B" },
        { "A B", "B", OpenFlag.Inorder, "A B" },
    };

    [Theory]
    [MemberData(nameof(StackCases))]
    public void Opens_change_the_stack_by_their_flag(string start, string open, OpenFlag flag, string after)
    {
        foreach (var w in start.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            ui.Ctrl.Open(w, UITweenType.None);
        ui.Settle();
        ui.Ctrl.Open(open, UITweenType.None, flag);
        ui.Settle();

        Assert.Equal(after, string.Join(" ", ui.Stack()));
        // Only the window on top is shown; full windows hide what they cover.
        foreach (var w in ui.Ctrl.m_windows.Values)
            Assert.Equal(w == ui.Ctrl.currentUI, w.isVisiable);
        Assert.False(UICommpont.isFreezed);
    }

    [Fact]
    public void Insertion_of_a_window_on_the_stack_comes_back_to_it_and_closes_those_above_with_the_inverse_tween()
    {
        ui.TraceEvents();
        ui.Ctrl.Open("A", UITweenType.None);
        ui.Ctrl.Open("B", UITweenType.None);
        ui.Ctrl.Open("C", UITweenType.None);
        ui.Settle();
        ui.Trace.Clear();
        ui.Ctrl.Open("A", UITweenType.Up, OpenFlag.Insertion);
        ui.Settle();

        Assert.Equal(UIOpenDirection.Backward, ui.Ctrl.Get("A").viewBase.model.direction);
        // Every window above A with a loaded view gets its close, the hidden B as well, from the top down.
        var closes = ui.Trace.Where(t => t.StartsWith("UICloseStart:")).ToArray();
        Assert.Equal(new[] { "UICloseStart:C", "UICloseStart:B" }, closes);
        Assert.True(ui.Ctrl.Get("A").isVisiable);
        Assert.False(ui.Ctrl.Get("B").isVisiable || ui.Ctrl.Get("C").isVisiable);
        Assert.Equal(new[] { "A" }, ui.Stack());
    }

    [Fact]
    public void Two_opens_in_one_frame_start_one_after_the_other_has_fully_finished()
    {
        var frames = new Dictionary<string, int>();
        EventCenter.Register<string>(UIObject.EventOpenComplete, w => frames["done:" + w] = Time.frameCount);
        ui.Ctrl.Get("A").OnLoadView += _ => frames["load:A"] = Time.frameCount;
        ui.Ctrl.Get("B").OnLoadView += _ => frames["load:B"] = Time.frameCount;

        ui.Ctrl.Open("A", UITweenType.Scale);
        ui.Ctrl.Open("B", UITweenType.Scale);
        ui.Frame();
        Assert.Equal(2, ui.Ctrl.readyOpenWindow.Count); // A's asset is still on its way
        ui.Settle();

        Assert.True(frames["load:B"] > frames["done:A"], $"B started in frame {frames["load:B"]}, A finished in {frames["done:A"]}");
        Assert.Equal(new[] { "A", "B" }, ui.Stack());
    }

    [Fact]
    public void An_asset_that_never_loads_holds_the_opens_behind_it_while_closes_still_run()
    {
        ui.AddWindow("Stuck");
        ui.Ctrl.Open("A", UITweenType.None);
        ui.Settle();
        ViewPool.loadGate = path => path != "UI/Stuck.prefab";

        ui.Ctrl.Open("Stuck", UITweenType.None);
        ui.Ctrl.Open("B", UITweenType.None);
        Assert.NotNull(ui.Ctrl.Close("A", UITweenType.Fade));
        ui.Frames(30);

        Assert.Empty(ui.Stack()); // the close ran
        Assert.Equal(new[] { "Stuck", "B" }, ui.Ctrl.readyOpenWindow.Select(o => o.ui.winName));
        Assert.False(ui.Ctrl.Get("B").isActive);
        Assert.False(ui.Ctrl.isBusy);

        ViewPool.loadGate = null; // the asset finally arrives
        ui.Settle();
        Assert.Equal(new[] { "Stuck", "B" }, ui.Stack());
    }

    [Fact]
    public void An_asset_that_is_missing_is_dropped_with_a_log_line_and_the_opens_behind_it_go_on()
    {
        ui.Ctrl.Open("Missing", UITweenType.None);
        ui.Ctrl.Open("B", UITweenType.None);
        ui.Settle();

        Assert.Equal(new[] { "B" }, ui.Stack());
        Assert.Contains(ui.Log.Errors, e => e.Contains("UI/Missing.prefab"));
        Assert.False(UICommpont.isFreezed);
    }

    [Fact]
    public void Opening_the_current_window_only_refreshes_it_and_leaves_the_one_shot_listener_pending()
    {
        ui.TraceEvents();
        ui.Ctrl.Open("A", UITweenType.None);
        ui.Settle();
        ui.Trace.Clear();
        int completions = 0;
        ui.Ctrl.Open("A", UITweenType.Fade, "again").OnOpenComplete += _ => completions++;
        ui.Settle();

        Assert.Equal(new[] { "Refresh:A(again)", "Event_OpenUI:A" }, ui.Trace);
        var model = ui.Ctrl.Get("A").viewBase.model;
        Assert.Equal(UIOpenDirection.Stay, model.direction);
        Assert.Equal(2, model.visitCount);
        Assert.Equal(0, completions);

        ui.Ctrl.Open("B", UITweenType.None);
        ui.Ctrl.Open("A", UITweenType.None);
        ui.Settle();
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_popup_leaves_the_window_below_shown_and_its_close_refreshes_that_window_with_its_arguments()
    {
        ui.TraceEvents();
        ui.Ctrl.Open("A", UITweenType.None, 7);
        ui.Settle();
        ui.Ctrl.Popup("P", UITweenType.Scale);
        ui.Settle();
        Assert.True(ui.Ctrl.Get("A").isVisiable);
        Assert.Same(UICommpont.topParent, ui.Ctrl.Get("P").viewBase.transform.parent);

        ui.Trace.Clear();
        ui.Ctrl.Back(); // a popup's back closes it, marking the window below as returned to
        ui.Settle();

        Assert.Equal(new[] { "A" }, ui.Stack());
        Assert.Equal(UIOpenDirection.Backward, ui.Ctrl.Get("A").viewBase.model.direction);
        Assert.Equal(new[] { "ExitAnimator:P", "UICloseStart:P", "OnCloseStart:P", "Event_CloseUI:P", "Refresh:A(7)", "Event_OpenUI:A", "OnCloseComplete:P" }, ui.Trace);
    }

    [Fact]
    public void A_full_window_over_a_popup_closes_only_the_popup()
    {
        ui.Ctrl.Open("A", UITweenType.None);
        ui.Ctrl.Popup("P", UITweenType.None);
        ui.Ctrl.Open("B", UITweenType.None);
        ui.Settle();

        Assert.Equal(new[] { "A", "P", "B" }, ui.Stack());
        Assert.False(ui.Ctrl.Get("P").isVisiable);
        Assert.True(ui.Ctrl.Get("A").isVisiable);
    }

    [Fact]
    public void A_close_by_name_finds_the_lowest_entry_and_removes_the_last_one()
    {
        ui.Ctrl.Open("A", UITweenType.None);
        ui.Ctrl.Open("B", UITweenType.None);
        ui.Ctrl.Open("A", UITweenType.None);
        ui.Settle();
        Assert.Same(ui.Ctrl.Get("A"), ui.Ctrl.Close("A", UITweenType.None));
        Assert.Null(ui.Ctrl.Close("C", UITweenType.None));
        ui.Settle();
        Assert.Equal(new[] { "A", "B" }, ui.Stack());
    }

    [Fact]
    public void Closing_the_last_window_leaves_an_empty_stack_and_refreshes_nothing_and_back_then_does_nothing()
    {
        ui.TraceEvents();
        ui.Ctrl.Open("A", UITweenType.None);
        ui.Settle();
        ui.Trace.Clear();
        ui.Ctrl.Back(); // one window: the default exit does nothing
        ui.Settle();
        Assert.Empty(ui.Trace);

        ui.Ctrl.Close("A", UITweenType.None);
        ui.Settle();
        Assert.Empty(ui.Stack());
        Assert.DoesNotContain("Event_OpenUI:A", ui.Trace);
        ui.Ctrl.Back();
        ui.Settle();
        Assert.Null(ui.Ctrl.currentUI);
    }

    [Fact]
    public void A_close_with_an_empty_stack_logs_and_frees_the_manager()
    {
        var a = ui.Ctrl.Get("A");
        ui.Ctrl.readyCloseWin.Enqueue(new CloseInfo(a, UITweenType.None));
        ui.Frame();
        Assert.False(ui.Ctrl.isBusy);
        Assert.Contains("当前页面为空,无法关闭当前界面", ui.Log.Errors);
    }

    [Fact]
    public void An_open_whose_tween_cannot_be_made_still_completes_and_unfreezes()
    {
        ui.Ctrl.Open("A", (UITweenType)42);
        ui.Settle();
        Assert.False(ui.Ctrl.isBusy);
        Assert.False(UICommpont.isFreezed);
        Assert.True(ui.Ctrl.Get("A").isVisiable);

        // Anchors gone: a Left open has no tween either, and the manager still goes on.
        EngineObject.DestroyImmediate(UICommpont.Left.gameObject);
        ui.Ctrl.Open("B", UITweenType.Left);
        ui.Settle();
        Assert.Equal(new[] { "A", "B" }, ui.Stack());
        Assert.False(UICommpont.isFreezed);
    }

    // Each animator of a transition, throwing before or after it finished: the transition still ends once.
    [Theory]
    [InlineData("ExitAnimator:A", false)] // A covered by B
    [InlineData("EnterAnimator:B", false)]
    [InlineData("ExitAnimator:B", false)] // back from B to A
    [InlineData("EnterAnimator:A", false)]
    [InlineData("ExitAnimator:P", false)] // the popup's own close
    [InlineData("ExitAnimator:A", true)]
    [InlineData("EnterAnimator:B", true)]
    [InlineData("ExitAnimator:P", true)]
    public void An_animator_that_throws_ends_its_part_of_the_transition_once(string hook, bool finishFirst)
    {
        ui.Ctrl.Open("A", UITweenType.Fade);
        ui.Settle();
        TraceView.failing = (hook, finishFirst);
        void Step(Action act, params string[] stack)
        {
            act();
            ui.Settle();
            Assert.False(ui.Ctrl.isBusy);
            Assert.False(UICommpont.isFreezed);
            Assert.Equal(stack, ui.Stack());
        }

        Step(() => ui.Ctrl.Open("B", UITweenType.Left), "A", "B");
        Step(() => ui.Ctrl.Back(), "A");
        Step(() => ui.Ctrl.Popup("P", UITweenType.Scale), "A", "P");
        Step(() => ui.Ctrl.Back(), "A");
        Step(() => ui.Ctrl.Open("C", UITweenType.None), "A", "C");
        Assert.True(ui.Ctrl.Get("C").isVisiable);
        Assert.Contains(ui.Log.Errors, l => l.Contains("animator broke"));
        Assert.DoesNotContain(ui.Log.Errors, l => l.Contains("voter 越界"));
    }

    [Fact]
    public void Dropping_a_view_in_the_middle_of_its_open_still_ends_the_transition()
    {
        ui.AddWindow("Slow", "\"tweenInterval\": 5");
        ui.Ctrl.Open("Slow", UITweenType.Fade);
        var slow = ui.Ctrl.Get("Slow");
        while (!slow.isVisiable)
            ui.Frame();
        Assert.True(ui.Ctrl.isBusy);

        ui.Ctrl.ClearStack(true, true);
        ui.Frame();
        Assert.False(ui.Ctrl.isBusy);
        Assert.False(UICommpont.isFreezed);
        Assert.Empty(ui.Stack());
        ui.Ctrl.Open("A", UITweenType.None);
        ui.Settle();
        Assert.Equal(new[] { "A" }, ui.Stack());
    }

    [Fact]
    public void Input_is_frozen_under_the_window_name_while_its_transition_runs()
    {
        ui.Ctrl.Open("A", UITweenType.Fade);
        var a = ui.Ctrl.Get("A");
        while (!a.isVisiable)
            ui.Frame();
        Assert.Contains("A", UICommpont.GetFreezeList());
        Assert.True(UICommpont.Mask.gameObject.activeSelf);
        Assert.Equal(UICommpont.Mask.transform.parent.childCount - 1, UICommpont.Mask.transform.GetSiblingIndex());
        ui.Settle();
        Assert.False(UICommpont.isFreezed);
        Assert.False(UICommpont.Mask.gameObject.activeSelf);
    }

    [Fact]
    public void A_delay_set_on_the_handle_holds_that_open_only()
    {
        int done = -1;
        EventCenter.Register<string>(UIObject.EventOpenComplete, w => { if (w == "B") done = Time.frameCount; });
        int OpenB(bool delayed)
        {
            ui.Ctrl.Open("A", UITweenType.None);
            ui.Settle();
            int start = Time.frameCount;
            var handle = ui.Ctrl.Open("B", UITweenType.Fade);
            if (delayed)
                handle.SetDelay(1f);
            ui.Settle();
            return done - start;
        }

        OpenB(false); // loads B's asset
        int plain = OpenB(false);
        int delayed = OpenB(true);
        int again = OpenB(false);

        // Frames are 0.1 s: one second of delay is ten more frames, for that open only.
        Assert.Equal(10, delayed - plain);
        Assert.Equal(plain, again);
    }

    [Fact]
    public void Clearing_the_stack_for_a_battle_exit_keeps_only_the_current_window_and_drops_every_other_view()
    {
        ui.Ctrl.Open("A", UITweenType.None);
        ui.Ctrl.Open("C", UITweenType.None);
        ui.Settle();
        ui.Ctrl.Close("C", UITweenType.None); // C keeps a hidden view but leaves the stack
        ui.Ctrl.Open("B", UITweenType.None);
        ui.Settle();
        Assert.Equal(new[] { "A", "B" }, ui.Stack());
        Assert.True(ui.Ctrl.Get("C").isActive);
        var viewA = ui.Ctrl.Get("A").viewBase;
        ui.Ctrl.ClearStack(true, false);
        ui.Frame();

        Assert.Equal(new[] { "B" }, ui.Stack());
        Assert.False(viewA); // destroyed with its pool
        Assert.False(ui.Ctrl.Get("C").isActive);
        Assert.True(ui.Ctrl.Get("B").isVisiable);
    }

    [Fact]
    public void A_view_that_closes_destroyed_is_loaded_again_at_its_next_open()
    {
        ui.AddWindow("Once", "\"destroyViewOnClose\": true");
        int loads = 0;
        ui.Ctrl.Get("Once").OnLoadView += _ => loads++;
        ui.Ctrl.Open("Once", UITweenType.None);
        ui.Settle();
        ui.Ctrl.Close("Once", UITweenType.None);
        ui.Settle();
        Assert.False(ui.Ctrl.Get("Once").isActive);
        ui.Ctrl.Open("Once", UITweenType.None);
        ui.Settle();
        Assert.Equal(2, loads);
    }

    [Fact]
    public void The_view_fields_bind_to_named_nodes_and_the_model_clock_runs_during_a_pause()
    {
        ui.Ctrl.Open("A", UITweenType.None);
        ui.Settle();
        var view = (TraceView)ui.Ctrl.Get("A").viewBase;
        Assert.NotNull(view.label);
        Assert.Equal("A", view.label.text);

        float before = view.model.time;
        TimeHelper.Pause();
        ui.Frames(5);
        Assert.Equal(before + 0.5f, view.model.time, 3);
        TimeHelper.Continue();
    }

#if DEBUG
    [Fact]
    public void The_reload_key_reloads_the_window_on_top_in_debug_builds()
    {
        ui.Ctrl.Open("A", UITweenType.None, "x");
        ui.Settle();
        var old = ui.Ctrl.Get("A").viewBase;
        ui.Trace.Clear();
        ui.Input.Press(KeyCode.Minus);
        ui.Frame();
        ui.Input.Release(KeyCode.Minus);
        ui.Frames(3);
        var now = ui.Ctrl.Get("A").viewBase;
        Assert.NotSame(old, now);
        Assert.False(old);
        Assert.True(now.gameObject.activeInHierarchy);
        Assert.Equal(new[] { "OnChildStart:A", "OnOpenStart:A", "OnShowStart:A", "Refresh:A(x)", "OnOpenComplete:A" }, ui.Trace);
    }
#endif

    [Fact]
    public void Without_the_debug_switch_the_reload_key_does_nothing()
    {
        bool was = UIViewBase.reloadKeyEnabled;
        UIViewBase.reloadKeyEnabled = false;
        try
        {
            ui.Ctrl.Open("A", UITweenType.None);
            ui.Settle();
            var old = ui.Ctrl.Get("A").viewBase;
            ui.Trace.Clear();
            ui.Input.Press(KeyCode.Minus);
            ui.Frame();
            ui.Input.Release(KeyCode.Minus);
            ui.Frames(3);
            Assert.Same(old, ui.Ctrl.Get("A").viewBase);
            Assert.Empty(ui.Trace);
        }
        finally
        {
            UIViewBase.reloadKeyEnabled = was;
        }
    }

    [Fact]
    public void World_points_and_ui_elements_convert_into_canvas_and_parent_points()
    {
        Assert.Equal(Vector2.Zero, ui.Ctrl.Convert3DToUI(null, new Vector3(1, 2, 3)));

        var cam = new GameObject("eye").AddComponent<Camera>();
        cam.fieldOfView = 90f;
        Assert.Equal(Vector2.Zero, ui.Ctrl.Convert3DToUI(cam, new Vector3(0, 0, 5)));
        // Straight up at the edge of a 90 degree view is the top edge of the 1080 unit canvas.
        Assert.Equal(540f, ui.Ctrl.Convert3DToUI(cam, new Vector3(0, 5, 5)).Y, 2);

        var canvas = UICommpont.UICanvas.gameObject.GetComponent<RectTransform>();
        var box = new GameObject("box").AddComponent<RectTransform>();
        box.transform.SetParent(canvas.transform, false);
        box.sizeDelta = new Vector2(100, 40);
        box.pivot = new Vector2(0, 0);
        box.anchoredPosition = new Vector2(300, 200);
        var holder = new GameObject("holder").AddComponent<RectTransform>();
        holder.transform.SetParent(UICommpont.topParent, false);
        holder.anchoredPosition = new Vector2(-100, 50);
        Canvas.ForceUpdateCanvases();
        // The box's pivot point seen from the holder, moved to where a centred pivot would be.
        Assert.Equal(new Vector2(400 + 50, 150 + 20), ui.Ctrl.ConverUI2NewParent(holder, box, null));
    }
}
