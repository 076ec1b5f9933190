/*
 * Measures the laid-out windows in screen pixels and reports controls or texts that collide. Each
 * test opens a window from the running main menu, lets it settle for some frames, and turns its
 * parts into rectangles with Box, or with Glyphs where only the letters count. Faults gathers the
 * general checks for a whole window and lists all it finds, so one failed run names them together.
 * The store and the talent tree have tests of their own with stricter gaps than the general check
 * asks for.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Meta;
using Nightward.Game.Screens;
using Nightward.Game.Tutorial;
using Nightward.Tests.App;
using Nightward.Tests.Data;

namespace Nightward.Tests.Screens;

/// <summary>
/// The shipped windows over the real start-up, laid out on the 1280 x 720 screen: what a player clicks lies on
/// the screen, no control lies over another, and no text outside a control is drawn over one.
/// </summary>
public sealed class ScreenLayoutTests : IDisposable
{
    private readonly AppHarness app = new(ContentPaths.Content);

    public ScreenLayoutTests()
    {
        LocalFileMgr.Record(NewGameTeaching.key);
        app.LoadFirstScene();
        Assert.True(app.RunUntil(() => UIController.Instance.currentUI?.winName == "MainUI" && !UIController.Instance.isBusy, 1000), "no menu");
    }

    public void Dispose() => app.Dispose();

    public static TheoryData<string> Windows => new() { "MainUI", DailyTaskUI.Window, GiftUI.Window, CollectionUI.Window, GameUiSetting.WindowName };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Controls_lie_on_the_screen_apart_and_no_loose_text_covers_one(string window)
    {
        // The main menu is already open after the constructor, so only the other windows are
        // opened here.
        if (window != "MainUI")
        {
            UIController.Instance.Open(window, UITweenType.None);
            Assert.True(app.RunUntil(() => UIController.Instance.currentUI?.winName == window && !UIController.Instance.isBusy, 600), "no " + window);
        }
        UIViewBase view = UIController.Instance.Get(window).viewBase;
        // The menu's opening (logo, panels sliding in) is over first.
        if (view is MainUI menu)
            Assert.True(app.RunUntil(() => !menu.skipAnm.gameObject.activeInHierarchy && menu.selfCanvas.alpha >= 0.99f, 2000), "the logo stayed");
        // Lets opening movements end, since a control measured on its way in could seem off the
        // screen or over another.
        app.Frames(120);
        NoFaults(view);
        if (view is DailyTaskUI tasks)
        {
            // The other tab's page too.
            tasks.achievementToggle.isOn = true;
            // The page behind the second toggle needs its own frames before it is measured.
            app.Frames(40);
            NoFaults(view);
        }
    }

    [Fact]
    public void The_stores_currency_amounts_keep_apart_from_their_plus_buttons()
    {
        UIController.Instance.Open(MoneyButton.StoreWindow, UITweenType.None);
        Assert.True(app.RunUntil(() => UIController.Instance.currentUI?.winName == MoneyButton.StoreWindow && !UIController.Instance.isBusy, 600), "no store");
        app.Frames(20);
        // Takes only active buttons, and the check below keeps the loop from passing with none.
        MoneyButton[] buttons = UIController.Instance.Get(MoneyButton.StoreWindow).viewBase.GetComponentsInChildren<MoneyButton>(false);
        Assert.NotEmpty(buttons);
        foreach (MoneyButton b in buttons)
        {
            // The widest amount the top bar shows.
            b.text.text = "9999999";
            // Measured from the letters, not the text's box, because the box may reach further
            // than the amount drawn in it.
            float gap = Box(b.plus.rectTransform).xMin - Glyphs(b.text).xMax;
            Assert.True(gap >= 4f, b.name + ": the amount ends " + gap + " px before its plus");
        }
    }

    [Fact]
    public void The_talent_trees_line_segments_keep_clear_of_the_node_frames()
    {
        UIController.Instance.Open(GiftUI.Window, UITweenType.None);
        Assert.True(app.RunUntil(() => UIController.Instance.currentUI?.winName == GiftUI.Window && !UIController.Instance.isBusy, 600), "no talents");
        app.Frames(20);
        GiftLine line = UIController.Instance.Get(GiftUI.Window).viewBase.GetComponentsInChildren<GiftLine>(false).First();
        Transform panel = line.transform.parent;
        // The selection frame is the widest look of a node, shown or not.
        List<Rect> frames = panel.GetComponentsInChildren<GiftItemLvUp>(true)
            .SelectMany(n => n.GetComponentsInChildren<RectTransform>(true).Where(r => r.name == "Select")).Select(Box).ToList();
        Assert.NotEmpty(frames);
        foreach (Image segment in line.lineImage)
        {
            // A negative overlap is a gap, so a segment fails when it is nearer than 2 px on both
            // axes. Ending at x 100 beside a frame starting at 101 gives -1, which is too near;
            // starting at 103 gives -3, which is clear whatever y does.
            Rect s = Box(segment.rectTransform);
            foreach (Rect f in frames)
                Assert.False(Math.Min(s.xMax, f.xMax) - Math.Max(s.xMin, f.xMin) > -2f && Math.Min(s.yMax, f.yMax) - Math.Max(s.yMin, f.yMin) > -2f,
                    segment.name + " " + s + " touches a node's frame " + f);
        }
    }

    private static void NoFaults(UIViewBase view)
    {
        List<string> faults = Faults(view);
        Assert.True(faults.Count == 0, view.name + ":\n" + string.Join("\n", faults));
    }

    /// <summary>Each fault a player would see: a control off the screen, two controls over each other, a text over a control.</summary>
    public static List<string> Faults(UIViewBase view)
    {
        var faults = new List<string>();
        var screen = new Rect(0, 0, Screen.width, Screen.height);
        // The type pattern is tested first and the conditions after it apply to buttons and
        // toggles alike.
        List<Component> controls = view.GetComponentsInChildren<Component>(false)
            .Where(c => c is Button or Toggle && c.gameObject.activeInHierarchy && !Scrolled(c)).ToList();
        foreach (Component c in controls)
        {
            Rect r = Box(c.GetComponent<RectTransform>());
            // Half a pixel of slack on each side keeps rounding in the layout from counting as a
            // fault.
            if (r.xMin < -0.5f || r.yMin < -0.5f || r.xMax > screen.width + 0.5f || r.yMax > screen.height + 0.5f)
                faults.Add(Name(c) + " reaches off the screen " + r);
        }
        for (int i = 0; i < controls.Count; i++)
        {
            // Starts past i, so each pair is compared once and no control with itself.
            for (int j = i + 1; j < controls.Count; j++)
            {
                // A control inside another is part of it and is meant to lie over it.
                if (Nested(controls[i].transform, controls[j].transform))
                    continue;
                if (Overlap(Box(controls[i].GetComponent<RectTransform>()), Box(controls[j].GetComponent<RectTransform>())))
                    faults.Add(Name(controls[i]) + " lies over " + Name(controls[j]) + " " + Box(controls[i].GetComponent<RectTransform>()) + " " + Box(controls[j].GetComponent<RectTransform>()));
            }
        }
        foreach (Text t in view.GetComponentsInChildren<Text>(false).Where(t => t.gameObject.activeInHierarchy && !string.IsNullOrWhiteSpace(t.text) && !Scrolled(t)))
        {
            // A text under a button or toggle is that control's label, so only loose texts go on.
            if (t.GetComponentInParent<Button>() != null || t.GetComponentInParent<Toggle>() != null)
                continue;
            Rect glyphs = Glyphs(t);
            foreach (Component c in controls.Where(c => Overlap(glyphs, Box(c.GetComponent<RectTransform>()))))
                faults.Add("text \"" + t.text + "\" (" + Name(t) + ") is drawn over " + Name(c));
        }
        return faults;
    }

    // Rows of a scroll list leave its view by design; the view clips them.
    private static bool Scrolled(Component c) => c.GetComponentInParent<ScrollRect>() != null;

    private static bool Nested(Transform a, Transform b) => a.IsChildOf(b) || b.IsChildOf(a);

    private static string Name(Component c) => c.transform.parent ? c.transform.parent.name + "/" + c.name : c.name;

    /// <summary>A rectangle's place on the screen (world units are screen pixels, y up).</summary>
    public static Rect Box(RectTransform rect)
    {
        // Filled from the bottom left clockwise, so corners 0 and 2 are the lowest and highest
        // points of an upright rectangle.
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        return Rect.MinMax(corners[0].X, corners[0].Y, corners[2].X, corners[2].Y);
    }

    // Where the letters are: the text's own size placed by its alignment in its box (a wrapping text fills its width).
    private static Rect Glyphs(Text t)
    {
        Rect box = Box(t.rectTransform);
        // Screen pixels per layout unit: a 200 unit box drawn 300 px wide gives 1.5, so a
        // preferred width of 80 becomes 120 px. The floor of 1 avoids dividing by zero on a box
        // without width.
        float scale = box.width / Math.Max(1f, t.rectTransform.rect.width);
        Vector2 size = t.preferredSize * scale;
        // Cut to the box, so a text whose preferred size is larger counts only as far as its box
        // reaches.
        float w = Math.Min(box.width, size.X), h = Math.Min(box.height, size.Y);
        // Alignments are numbered row by row from the upper left, three to a row: 5 gives column 2
        // and row 1, the right edge at middle height.
        int column = (int)t.alignment % 3, row = (int)t.alignment / 3;
        float x = column switch { 0 => box.xMin, 1 => box.center.X - w / 2, _ => box.xMax - w };
        // The top row hangs from yMax because y grows upwards.
        float y = row switch { 0 => box.yMax - h, 1 => box.center.Y - h / 2, _ => box.yMin };
        return new Rect(x, y, w, h);
    }

    /// <summary>
    /// The shared area must be more than 1 px both wide and high, so neighbours that touch or
    /// overlap by a rounding error pass.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) =>
        Math.Min(a.xMax, b.xMax) - Math.Max(a.xMin, b.xMin) > 1f && Math.Min(a.yMax, b.yMax) - Math.Max(a.yMin, b.yMin) > 1f;
}
