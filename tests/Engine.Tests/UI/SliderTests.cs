/*
 * Checks on a headless 1920x1080 screen how a slider turns assignments and pointer presses into
 * its value, and how a toggle group keeps its toggles exclusive. The slider tests hang sliders
 * made by Make under a canvas built in the constructor, then read back the value, the listener
 * calls and the fill anchors. Pointer tests set the pointer and run a frame before they look at
 * the value. The toggle tests let several toggles write to one list, so the order of notices
 * across toggles can be compared. Both classes hold an engine that is disposed after the test.
 */
using System.Numerics;

namespace Nightward.Engine.Tests;

public sealed class SliderTests : IDisposable
{
    private readonly EngineHost engine;
    private readonly Transform canvas;

    public SliderTests()
    {
        Log.ConsoleEnabled = false;
        engine = EngineHost.CreateHeadless(new EngineOptions { Clock = new ManualFrameClock(0.1f), Renderer = new NullRenderBackend(1920, 1080) });
        var go = new GameObject("Canvas");
        go.AddComponent<RectTransform>();
        go.AddComponent<Canvas>();
        go.AddComponent<CanvasScaler>();
        canvas = go.transform;
        // With the mouse off, the pointers set by the tests are the ones that move a slider.
        UISystem.Current.Events.useMouse = false;
    }

    public void Dispose()
    {
        engine.Dispose();
        // The console switch is static and outlives this engine, so it is put back for whatever
        // runs next.
        Log.ConsoleEnabled = true;
    }

    /// <summary>A 400x40 slider centred on the screen with a fill child.</summary>
    private Slider Make(Action<Slider> configure = null)
    {
        var go = new GameObject("slider");
        // The object stays inactive until the fill and the caller's settings are in place, so the
        // slider becomes active fully configured.
        go.SetActive(false);
        go.transform.SetParent(canvas, false);
        go.AddComponent<RectTransform>().sizeDelta = new Vector2(400, 40);
        go.AddComponent<Image>();
        var fill = new GameObject("fill");
        fill.transform.SetParent(go.transform, false);
        var s = go.AddComponent<Slider>();
        s.fillRect = fill.AddComponent<RectTransform>();
        configure?.Invoke(s);
        go.SetActive(true);
        return s;
    }

    /// <summary>
    /// Five assignments give three notices: the repeated 0.25 is dropped, 3 is clamped to 1, the
    /// following 1 is then no change, and NaN becomes 0. The silent 0.5 matters, because it makes
    /// that final 0 a change from a different value.
    /// </summary>
    [Fact]
    public void Setting_the_value_notifies_only_real_changes()
    {
        var s = Make();
        var seen = new List<float>();
        s.onValueChanged.AddListener(seen.Add);

        s.value = 0.25f;
        s.value = 0.25f;
        s.value = 3f;
        s.value = 1f;
        s.SetValueWithoutNotify(0.5f);
        s.value = float.NaN;

        Assert.Equal(new[] { 0.25f, 1f, 0f }, seen);
        Assert.Equal(new Vector2(0, 1), s.fillRect.anchorMax);
    }

    [Fact]
    public void Whole_numbers_round_and_bounds_reclamp_the_value()
    {
        var s = Make(x =>
        {
            x.maxValue = 10;
            x.wholeNumbers = true;
        });
        s.value = 6.6f;
        Assert.Equal(7f, s.value);
        Assert.Equal(0.7f, s.normalizedValue, 4);

        // Lowering the bound below the current 7 pulls the value to 5, which is now the full
        // range, so the fill's anchor reaches 1.
        s.maxValue = 5;
        Assert.Equal(5f, s.value);
        Assert.Equal(new Vector2(1, 1), s.fillRect.anchorMax);
    }

    /// <summary>
    /// The slider spans x 760 to 1160, so 860 lies (860 - 760) / 400 = 0.25 along it, or 0.75
    /// counted from the right. At 100 the pointer is far outside and the value stops at the lower
    /// bound.
    /// </summary>
    [Theory]
    [InlineData(Slider.Direction.LeftToRight, 860f, 0.25f)]
    [InlineData(Slider.Direction.RightToLeft, 860f, 0.75f)]
    [InlineData(Slider.Direction.LeftToRight, 100f, 0f)]
    public void Pressing_along_the_slider_sets_the_value_there(Slider.Direction direction, float screenX, float expected)
    {
        var s = Make(x => x.direction = direction);
        // The pointer starts on the slider; a drag may leave it.
        UISystem.Current.Events.SetPointer(1, new Vector2(960, 540), true);
        engine.RunFrame();
        UISystem.Current.Events.SetPointer(1, new Vector2(screenX, 540), true);
        engine.RunFrame();

        Assert.Equal(expected, s.value, 4);
    }

    [Fact]
    public void A_slider_that_is_not_interactable_ignores_the_pointer()
    {
        var s = Make(x => x.interactable = false);
        // This point is three quarters along the slider, so a press that got through would show as
        // 0.75 instead of 0.
        UISystem.Current.Events.SetPointer(1, new Vector2(1060, 540), true);
        engine.RunFrame();
        Assert.Equal(0f, s.value);
    }
}

public sealed class ToggleGroupTests : IDisposable
{
    private readonly EngineHost engine = EngineHost.CreateHeadless(new EngineOptions { Clock = new ManualFrameClock(0.1f), Renderer = new NullRenderBackend(1920, 1080) });

    public void Dispose() => engine.Dispose();

    private static Toggle Make(string name, ToggleGroup group, bool on, List<string> seen)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var t = go.AddComponent<Toggle>();
        // The state is set silently and before the listener is added, so building a toggle leaves
        // no entry in the list.
        t.SetIsOnWithoutNotify(on);
        t.group = group;
        t.onValueChanged.AddListener(v => seen.Add(name + ":" + v));
        go.SetActive(true);
        return t;
    }

    [Fact]
    public void A_group_keeps_one_on_and_a_disabled_toggle_leaves_its_list()
    {
        var seen = new List<string>();
        var group = new GameObject("group").AddComponent<ToggleGroup>();
        var a = Make("a", group, false, seen);
        var b = Make("b", group, false, seen);
        var c = Make("c", group, true, seen);
        engine.RunFrame();

        // The toggle that was on reports its switch-off before the new one reports being on.
        b.isOn = true;
        Assert.Equal(new[] { "c:False", "b:True" }, seen);
        seen.Clear();

        // The last one on stays on, but still reports.
        b.isOn = false;
        Assert.True(b.isOn);
        Assert.Equal(new[] { "b:True" }, seen);

        // Deactivating a toggle must not clear its own reference to the group.
        a.gameObject.SetActive(false);
        Assert.Same(group, a.group);
        group.SetAllTogglesOff();
        Assert.False(b.isOn || c.isOn);
    }

    [Fact]
    public void At_start_a_group_turns_its_first_toggle_on_unless_all_off_is_allowed()
    {
        var seen = new List<string>();
        var strict = new GameObject("strict").AddComponent<ToggleGroup>();
        var loose = new GameObject("loose").AddComponent<ToggleGroup>();
        loose.allowSwitchOff = true;
        var first = Make("first", strict, false, seen);
        var other = Make("other", loose, false, seen);

        // The rule is applied during the first frame, not when the toggles are made: both start
        // off, and just the strict group switches one on.
        engine.RunFrame();

        Assert.True(first.isOn);
        Assert.False(other.isOn);
    }
}
