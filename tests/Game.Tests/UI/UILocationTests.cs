/*
 * Checks how the layout of an on-screen control is stored as text in Preferences, read back onto
 * the control by UILocationRead, and captured, dragged, saved and reset by UILocationWrite. The
 * two small screen types supply the uiName which, joined to the control's own name, forms the
 * stored key, as in GameUI_Fire. Tests build their controls through Control, which activates the
 * object last, and most compare the outcome through Layout or the transform. Settings and
 * Preferences are static and outlive a test, so the constructor clears both before the test body
 * runs.
 */
using System.Globalization;
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Data;
using Nightward.Framework.UI;

namespace Nightward.Tests.UI;

/// <summary>
/// Gives the same uiName as LayoutEditorScreen, so a reader below this screen and a writer below
/// that one address the same stored keys.
/// </summary>
public sealed class HudScreen : Behaviour, ILocaltionReadingUI
{
    public string uiName => "GameUI";
}

public sealed class LayoutEditorScreen : Behaviour, ILocationSettingUI
{
    public string uiName => "GameUI";

    /// <summary>
    /// The limits expected in the drag tests agree with this rectangle: a 100-pixel control may
    /// have its centre from 50 to 1870 across and from 50 to 1030 up.
    /// </summary>
    public Rect uiRect => new(0, 0, 1920, 1080);
}

public sealed class UILocationTests : IDisposable
{
    private readonly ButtonWorld world = new();

    public UILocationTests()
    {
        // xUnit builds a new instance for each test case, so this runs before each one; a
        // GameUI_Fire left behind would otherwise move the control of the next test.
        Setting.ResetState();
        Preferences.DeleteAll();
    }

    public void Dispose() => world.Dispose();

    /// <summary>A screen object of type T over the canvas, with a 100x100 control at world (x, y) inside it, made inactive until asked.</summary>
    private GameObject Control<TScreen, TPart>(string name, Vector2 world, bool group = true, Action<TPart> configure = null, Transform screen = null)
        where TScreen : Behaviour where TPart : Behaviour
    {
        // Passing a screen puts a second control below the same parent, as the bound group test
        // does; with null a new screen is made for this control.
        if (screen == null)
        {
            var s = new GameObject(typeof(TScreen).Name);
            s.transform.SetParent(this.world.Canvas, false);
            s.AddComponent<RectTransform>();
            s.AddComponent<TScreen>();
            screen = s.transform;
        }
        var go = new GameObject(name);
        // Kept inactive while it is built, because a reader applies the stored layout on enable
        // and must find its size, position, group and flag already set.
        go.SetActive(false);
        go.transform.SetParent(screen, false);
        go.AddComponent<RectTransform>().sizeDelta = new Vector2(100, 100);
        // Set after parenting, so the x and y asked for are the world values that Layout reads
        // back.
        go.transform.position = new Vector3(world.X, world.Y, 0);
        go.transform.localScale = new Vector3(1, 1, 1);
        go.AddComponent<Image>();
        if (group)
            go.AddComponent<CanvasGroup>().alpha = 0.8f;
        var part = go.AddComponent<TPart>();
        // Runs before activation, so a flag set here already counts at the first enable.
        configure?.Invoke(part);
        go.SetActive(true);
        return go;
    }

    /// <summary>
    /// The z scale is reported apart from x because a stored scale changes x and leaves z at 1. An
    /// alpha of -1 means there is no CanvasGroup, a value no real alpha takes.
    /// </summary>
    private static (float x, float y, float scale, float z, float alpha) Layout(GameObject go) =>
        (go.transform.position.X, go.transform.position.Y, go.transform.localScale.X, go.transform.localScale.Z,
            go.GetComponent<CanvasGroup>()?.alpha ?? -1);

    [Fact]
    public void With_an_empty_store_a_hud_control_keeps_its_authored_layout()
    {
        var go = Control<HudScreen, UILocationRead>("Fire", new Vector2(300, 400));
        world.Frames(1);

        Assert.Equal((300f, 400f, 1f, 1f, 0.8f), Layout(go));
        // The reader was given neither name: uiName matches the screen above it, itemName the
        // control's object name.
        Assert.Equal(("GameUI", "Fire"), (go.GetComponent<UILocationRead>().uiName, go.GetComponent<UILocationRead>().itemName));
    }

    [Fact]
    public void A_stored_layout_is_applied_at_every_enable()
    {
        // The fields are x, y, scale and alpha, joined by underscores.
        Preferences.SetString("GameUI_Fire", "100_200_1.2_0.5");
        var go = Control<HudScreen, UILocationRead>("Fire", new Vector2(300, 400));

        // No frame has run yet, so the layout must have been applied during activation itself.
        Assert.Equal((100f, 200f, 1.2f, 1f, 0.5f), Layout(go));

        go.transform.position = new Vector3(5, 5, 0);
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal((100f, 200f), (go.transform.position.X, go.transform.position.Y));

        // Named again, it reads the layout stored under the new name, not the one it read before.
        Preferences.SetString("GameUI_Ice", "700_800_1_1");
        go.GetComponent<UILocationRead>().itemName = "Ice";
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal((700f, 800f), (go.transform.position.X, go.transform.position.Y));
    }

    [Theory]
    [InlineData(UILocationFlag.Position, true, 100f, 200f, 1f, 0.8f)]
    [InlineData(UILocationFlag.Scale | UILocationFlag.Alpha, true, 300f, 400f, 1.2f, 0.5f)]
    [InlineData(UILocationFlag.Alpha, false, 300f, 400f, 1f, -1f)]
    public void A_reader_takes_only_the_parts_its_flag_selects(UILocationFlag flag, bool group, float x, float y, float scale, float alpha)
    {
        Preferences.SetString("GameUI_Fire", "100_200_1.2_0.5");
        var go = Control<HudScreen, UILocationRead>("Fire", new Vector2(300, 400), group, r => r.flag = flag);

        // With Position alone, 100 and 200 are taken while scale 1 and alpha 0.8 stay as authored.
        // With Alpha and no CanvasGroup there is nothing to set, and the reader must pass over
        // that without failing.
        var got = Layout(go);
        Assert.Equal((x, y, scale, alpha), (got.x, got.y, got.scale, got.alpha));
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("100_200_1.2")]
    [InlineData("100_zz_1.2_0.5")]
    [InlineData("NaN_200_1_1")]
    [InlineData("100,5_200_1_1")]
    public void A_damaged_stored_value_keeps_the_authored_layout_and_is_logged(string stored)
    {
        Preferences.SetString("GameUI_Fire", stored);
        var go = Control<HudScreen, UILocationRead>("Fire", new Vector2(300, 400));

        // One bad field rejects the whole value: in 100_zz_1.2_0.5 the good x, scale and alpha are
        // not applied either. NaN is refused too, although float parsing accepts it.
        Assert.Equal((300f, 400f, 1f, 1f, 0.8f), Layout(go));
        Assert.Contains(world.Log.Lines, l => l.Text.Contains("damaged HUD layout under GameUI_Fire"));
        // The key does exist in Preferences, so hasKey means that a usable layout was read, not
        // merely that some text is stored.
        Assert.False(Setting.uiLocationSetting.GetPositon("GameUI", "Fire").hasKey);
    }

    [Fact]
    public void A_stored_position_outside_the_window_is_brought_back_onto_it()
    {
        Preferences.SetString("GameUI_Fire", "2500_-40_1_1");
        var go = Control<HudScreen, UILocationRead>("Fire", new Vector2(300, 400));

        // The whole 100 px control, not only its centre, comes back onto the 1920 x 1080 screen.
        Assert.Equal((1870f, 50f), (go.transform.position.X, go.transform.position.Y));
    }

    [Fact]
    public void The_stored_text_is_the_same_in_every_culture()
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // German writes 12.5 with a comma, so formatting or parsing by the current culture
            // would show up here.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Setting.uiLocationSetting.SetLocation("GameUI", "Jump", new Vector2(12.5f, 300), 1.25f, 0.3f);
            Assert.Equal("12.5_300_1.25_0.3", Preferences.GetString("GameUI_Jump"));

            var read = Setting.uiLocationSetting.GetPositon("GameUI", "Jump");
            Assert.True(read.hasKey);
            Assert.Equal((new Vector2(12.5f, 300), 1.25f, 0.3f), (read.position, read.scale, read.alpha));
        }
        finally
        {
            // Restored even when an assertion throws, so code that runs later on this thread does
            // not inherit the German format.
            CultureInfo.CurrentCulture = culture;
        }
        Setting.uiLocationSetting.DeleteLocation("GameUI", "Jump");
        Assert.False(Preferences.HasKey("GameUI_Jump"));
        var none = Setting.uiLocationSetting.GetPositon("GameUI", "Jump");
        // A missing key yields position zero with scale and alpha 1, so callers must look at
        // hasKey before using the position.
        Assert.Equal((Vector2.Zero, 1f, 1f, false), (none.position, none.scale, none.alpha, none.hasKey));
    }

    [Fact]
    public void An_editor_control_stores_its_layout_at_its_first_frame_and_restores_it_after_reset()
    {
        var go = Control<LayoutEditorScreen, UILocationWrite>("Fire", new Vector2(300, 400));
        var writer = go.GetComponent<UILocationWrite>();
        // Activation alone stores nothing; the default is written during the first frame.
        Assert.False(Preferences.HasKey("GameUI_Fire"));
        world.Frames(1);
        Assert.Equal("300_400_1_0.8", Preferences.GetString("GameUI_Fire"));

        // Move adds to the position, 300 + 50 and 400 - 50, and only Save writes the result and
        // clears isChanged.
        writer.Move(new Vector2(50, -50));
        Assert.True(writer.isChanged);
        writer.Save();
        Assert.False(writer.isChanged);
        Assert.Equal("350_350_1_0.8", Preferences.GetString("GameUI_Fire"));

        writer.ResetDefault();
        Assert.False(Preferences.HasKey("GameUI_Fire"));
        // A reload of the editor applies the captured default.
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal((300f, 400f), (go.transform.position.X, go.transform.position.Y));
        Assert.False(writer.isChanged);
    }

    [Fact]
    public void Dragging_with_the_mouse_moves_the_control_with_the_pointer()
    {
        var go = Control<LayoutEditorScreen, UILocationWrite>("Fire", new Vector2(960, 540));
        var writer = go.GetComponent<UILocationWrite>();
        var events = new List<string>();
        writer.onBeginDrag += _ => events.Add("begin");
        writer.onDrag += _ => events.Add("drag");
        writer.onEndDrag += _ => events.Add("end");
        // Lets the writer capture its default before the pointer takes hold.
        world.Frames(1);

        // Grabbed 20 px right of its centre, then moved 200 px right and 100 px up.
        world.Pointer(new Vector2(20, 0), true);
        world.Frames(1);
        world.Pointer(new Vector2(220, 100), true);
        world.Frames(1);
        world.Pointer(new Vector2(220, 100), false);
        world.Frames(1);

        Assert.Equal(new[] { "begin", "drag", "end" }, events);
        // The 20-pixel grab offset is kept: the pointer ends 220 right of the middle but the
        // control moves 200, to 960 + 200 = 1160 and 540 + 100 = 640.
        Assert.Equal((1160f, 640f), (go.transform.position.X, go.transform.position.Y));
        Assert.True(writer.isChanged);
    }

    [Fact]
    public void A_bound_group_stops_on_an_axis_when_any_member_meets_the_screen_edge()
    {
        var a = Control<LayoutEditorScreen, UILocationWrite>("A", new Vector2(960, 540)).GetComponent<UILocationWrite>();
        var b = Control<LayoutEditorScreen, UILocationWrite>("B", new Vector2(1920, 540), screen: a.transform.parent).GetComponent<UILocationWrite>();
        a.bindingTar = new[] { b };

        a.OnBeginDragItem(new Vector2(960, 540));
        a.OnDraggItem(new Vector2(1060, 600));
        // B already stands at the right edge and accepts no step to the right, so neither control
        // moves on x. The axes are judged separately, so both still take the 60 pixels on y.
        Assert.Equal((960f, 600f), (a.transform.position.X, a.transform.position.Y));
        Assert.Equal((1920f, 600f), (b.transform.position.X, b.transform.position.Y));

        a.OnDraggItem(new Vector2(860, 600));
        // The step comes from where the control was grabbed, not from the last pointer position:
        // the pointer went from 1060 to 860, yet both controls move only 100 left.
        Assert.Equal((860f, 1820f), (a.transform.position.X, b.transform.position.X));
    }

    [Fact]
    public void Dragging_beyond_the_screen_stops_at_its_edge()
    {
        var a = Control<LayoutEditorScreen, UILocationWrite>("A", new Vector2(100, 100)).GetComponent<UILocationWrite>();
        a.OnBeginDragItem(new Vector2(110, 90));
        a.OnDraggItem(new Vector2(-500, 5000));
        // The whole 100 px control stays on the screen while it is dragged, not only its centre.
        Assert.Equal((50f, 1030f), (a.transform.position.X, a.transform.position.Y));
    }

    [Fact]
    public void A_control_larger_than_the_screen_keeps_its_low_edges_on_it_when_dragged()
    {
        var go = Control<LayoutEditorScreen, UILocationWrite>("A", new Vector2(960, 540));
        // Half of this size is 1200 by 600, so the control cannot fit; with its low edges at 0 its
        // centre is at (1200, 600).
        go.GetComponent<RectTransform>().sizeDelta = new Vector2(2400, 1200);
        var a = go.GetComponent<UILocationWrite>();
        a.OnBeginDragItem(new Vector2(960, 540));
        a.OnDraggItem(new Vector2(5000, 5000));
        Assert.Equal((1200f, 600f), (a.transform.position.X, a.transform.position.Y));
    }

    [Theory]
    [InlineData(5, 3, 3)]
    [InlineData(-5, -3, -3)]
    [InlineData(0, -3, 0)]
    [InlineData(5, -3, 0)]
    [InlineData(0, 4, 0)]
    public void Min_keeps_one_step_every_bound_control_accepts(float a, float b, float expected)
    {
        // Steps with the same sign give the one nearer zero, so 5 and 3 give 3. Opposite signs or
        // a zero give 0, because one of the controls cannot go that way.
        Assert.Equal(new Vector2(expected, expected), UILocationWrite.Min(new Vector2(a, a), new Vector2(b, b)));
        // The arguments are swapped here, so the result must not depend on their order.
        Assert.Equal(expected, UILocationWrite.Min(new Vector2(b, 0), new Vector2(a, 0)).X);
    }
}
