/*
 * Checks the battle HUD's layout by comparing the boxes of its controls once the battle is
 * running. Each test starts story 0 through its own playthrough driver and runs some frames before
 * it takes the game window's view, since the boxes are read from the live window. It then brings
 * up the state it is about (the hint, the notes, a moved button), runs more frames and compares
 * rectangles from ScreenLayoutTests. The ammunition tests at the end do the same with the weapon
 * button at its default place and at edited ones.
 */
using Nightward.Engine;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Screens;
using Nightward.Game.Level;
using Nightward.Tests.Screens;

namespace Nightward.Tests.Playthrough;

/// <summary>The battle's HUD in the Easy mission, laid out on the 1280 x 720 screen, as the menu's windows are checked.</summary>
public sealed class HudLayoutTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and disposes it afterwards, so no test starts from
    /// a HUD that another has changed.
    /// </summary>
    private readonly PlaythroughDriver play = new();

    public void Dispose() => play.Dispose();

    [Fact]
    public void The_huds_controls_lie_on_the_screen_apart_and_no_loose_text_covers_one()
    {
        play.StartStory(0);
        play.App.Frames(60);
        UIViewBase hud = UIController.Instance.Get(UICtrl.GameWindow).viewBase;
        // An empty list is a pass; the faults are joined in the message so that one failed run
        // names them all.
        List<string> faults = ScreenLayoutTests.Faults(hud);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void The_alarm_light_stays_clear_of_the_top_bar_at_its_widest()
    {
        play.StartStory(0);
        play.App.Frames(60);
        UIViewBase hud = UIController.Instance.Get(UICtrl.GameWindow).viewBase;
        Transform other = hud.transform.Find("otherUI")!;
        // The bar's whole box, not its buttons of the moment: as buttons open it grows over everything in it.
        Rect bar = ScreenLayoutTests.Box(other.Find("topBtns")!.GetComponent<RectTransform>()!);
        Rect alarm = ScreenLayoutTests.Box(other.Find("warningObj")!.GetComponent<RectTransform>()!);
        Rect goal = ScreenLayoutTests.Box(other.Find("objective")!.GetComponent<RectTransform>()!);
        Assert.False(Overlap(bar, alarm), $"the alarm {alarm} lies under the top bar {bar}");
        Assert.False(Overlap(goal, alarm), $"the alarm {alarm} lies under the goal line {goal}");
    }

    /// <summary>
    /// The comparisons are strict, so boxes that only touch do not overlap: with a from x 0 to 10
    /// and b from 10 to 20, b.xMin &lt; a.xMax is 10 &lt; 10, which is false.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    [Fact]
    public void The_assassination_hint_once_slid_in_covers_no_control()
    {
        play.StartStory(0);
        play.App.Frames(60);
        UIViewBase hud = UIController.Instance.Get(UICtrl.GameWindow).viewBase;
        AssMonsterTips tips = hud.GetComponentInChildren<AssMonsterTips>(true);
        Assert.True(tips.showTip, "the hint is off in the Easy mission");
        // Replaces the hint's condition with one that holds at once, so no monster has to be
        // approached; the frames after it give the hint time to slide in.
        tips.candidate = () => true;
        play.App.Frames(60);
        // Without this check a hint that never appeared could pass, having covered nothing.
        Assert.True(tips.tipObj.gameObject.activeInHierarchy, "the hint did not slide in");
        var panel = ScreenLayoutTests.Box(tips.tipObj);
        List<string> faults = ScreenLayoutTests.Faults(hud);
        // The hint's own buttons are left out, as they lie on its panel by design. "Button or
        // Toggle" is one pattern, so the conditions after it apply to both kinds.
        foreach (Component c in hud.GetComponentsInChildren<Component>(false)
                     .Where(c => c is Button or Toggle && c.gameObject.activeInHierarchy && !c.transform.IsChildOf(tips.tipObj.transform)))
        {
            Rect r = ScreenLayoutTests.Box(c.GetComponent<RectTransform>());
            // The nearer right edge minus the farther left edge is the shared width, negative when
            // the boxes are apart. Both width and height must exceed 1, so a panel from 199 to 400
            // beside a control ending at 200 is not reported.
            if (Math.Min(r.xMax, panel.xMax) - Math.Max(r.xMin, panel.xMin) > 1f && Math.Min(r.yMax, panel.yMax) - Math.Max(r.yMin, panel.yMin) > 1f)
                faults.Add("the hint " + panel + " lies over " + c.name + " " + r);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    // The top bar slides its buttons in and out under a clip; the notes hanging under two of them must not be
    // cut away by it (the crafting and the hint notes were, and never showed), nor cover the objective line.
    [Fact]
    public void The_top_bars_notes_hang_inside_what_its_clip_shows()
    {
        play.StartStory(0);
        play.App.Frames(60);
        TopBtnsGroup top = ScreenTourTests.HudTop();
        top.creatTip.SetActive(true);
        top.tipBtnTip.SetActive(true);
        play.App.Frames(2);
        foreach (GameObject note in new[] { top.creatTip, top.tipBtnTip })
        {
            Assert.True(note.activeInHierarchy, note.name + " is not shown");
            // The clip is looked up from the note itself, so the test follows whichever mask
            // encloses it. All four edges must lie within it, and an edge exactly on the border
            // passes.
            RectMask2D clip = note.GetComponentInParent<RectMask2D>();
            Rect shown = ScreenLayoutTests.Box(clip.GetComponent<RectTransform>());
            Rect r = ScreenLayoutTests.Box(note.GetComponent<RectTransform>());
            Assert.True(r.xMin >= shown.xMin && r.xMax <= shown.xMax && r.yMin >= shown.yMin && r.yMax <= shown.yMax,
                note.name + " " + r + " is cut by the clip " + shown);
            Rect objective = ScreenLayoutTests.Box(top.transform.parent.Find("objective").GetComponent<RectTransform>());
            Assert.False(Math.Min(r.xMax, objective.xMax) > Math.Max(r.xMin, objective.xMin) && Math.Min(r.yMax, objective.yMax) > Math.Max(r.yMin, objective.yMin),
                note.name + " " + r + " covers the objective line " + objective);
        }
    }
}

/// <summary>The magazine and stock counts over the weapon button, as laid out by default and by the layout editor.</summary>
public sealed class HudAmmoLayoutTests : IDisposable
{
    private readonly PlaythroughDriver play = new();

    public void Dispose() => play.Dispose();

    /// <summary>
    /// A null shift leaves the button untouched, and that row's scale is then not applied. The
    /// "enlarged" row passes a zero shift instead of null so that its scale is.
    /// </summary>
    public static IEnumerable<object[]> Layouts() => new[]
    {
        new object[] { "default", null, 1f },
        // Dragged up towards where the counts stood, and enlarged, in the layout editor.
        new object[] { "moved up", new System.Numerics.Vector2(0, 70), 1f },
        new object[] { "enlarged", System.Numerics.Vector2.Zero, 1.4f },
        new object[] { "moved left and enlarged", new System.Numerics.Vector2(-300, 40), 1.3f },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void The_weapon_button_never_covers_the_ammunition_counts(string layout, System.Numerics.Vector2? shift, float scale)
    {
        play.StartStory(0);
        play.App.Frames(30);
        var hud = (GameUI)UIController.Instance.Get(UICtrl.GameWindow).viewBase;
        UIBtnBase button = hud.weaponBtn;
        if (shift is { } by)
        {
            // The stored location is a position, not an offset, so the shift is added to where the
            // button stands now.
            var at = new System.Numerics.Vector2(button.transform.position.X, button.transform.position.Y) + by;
            Setting.uiLocationSetting.SetLocation("GameUI", button.gameObject.name, at, scale, 1f);
            // Makes the button take up the location just stored under its name, without reopening
            // the window.
            button.GetComponent<UILocationRead>().ResetValue();
        }
        // A gun in the hand shows the counts.
        hud.bulletCount.transform.parent.gameObject.SetActive(true);
        button.gameObject.SetActive(true);
        play.App.Frames(2);

        Rect buttonBox = ScreenLayoutTests.Box(button.GetComponent<RectTransform>());
        foreach (Text count in new[] { hud.bulletCount, hud.bagBulletCount })
        {
            // A hidden count would make the comparison below meaningless, so it fails here by
            // name.
            Assert.True(count.gameObject.activeInHierarchy, layout + ": " + count.name + " hidden");
            Rect r = ScreenLayoutTests.Box(count.GetComponent<RectTransform>());
            float overlapX = Math.Min(r.xMax, buttonBox.xMax) - Math.Max(r.xMin, buttonBox.xMin);
            float overlapY = Math.Min(r.yMax, buttonBox.yMax) - Math.Max(r.yMin, buttonBox.yMin);
            // Only an overlap of more than 0.5 on both axes counts: a count from x 100 to 160 and
            // a button from 150 share 10 across, yet pass if one lies wholly above the other.
            Assert.False(overlapX > 0.5f && overlapY > 0.5f, layout + ": the weapon button " + buttonBox + " covers " + count.name + " " + r);
        }
    }
}
