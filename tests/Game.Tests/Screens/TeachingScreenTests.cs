/*
 * Starts the game over real start-up content, opens the teaching window on made-up entries and
 * checks its buttons, picture and panel page by page. The constructor runs the app until the main
 * menu is open and idle. Each test then calls Open, which hands an entry to the window and waits
 * for it, and works the returned view through its button handlers. xUnit makes a new instance for
 * each test, so no window or page state carries over.
 */
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Screens;
using Nightward.Game.Tutorial;
using Nightward.Tests.App;

namespace Nightward.Tests.Screens;

/// <summary>The shipped teaching window over the real start-up.</summary>
public sealed class TeachingScreenTests : IDisposable
{
    private readonly StartupContent content = new();
    private readonly AppHarness app;

    /// <summary>
    /// Pages are parted by "|", and pictures match pages by position: labels "2|3" with pictures
    /// "|b" give a first page without a picture and a second page with b.
    /// </summary>
    private sealed record Entry(int titleID, string labelIDs, string sprits) : ITeachingEntry;

    public TeachingScreenTests()
    {
        app = new AppHarness(content.Root);
        LocalFileMgr.Record(NewGameTeaching.key);
        app.LoadFirstScene();
        Assert.True(app.RunUntil(() => UIController.Instance.currentUI?.winName == "MainUI" && !UIController.Instance.isBusy, 1000), "no menu");
    }

    public void Dispose()
    {
        // The app goes first because it was built on the content folder that is removed next.
        app.Dispose();
        content.Dispose();
    }

    private TeachingUI Open(ITeachingEntry entry)
    {
        UIController.Instance.Open(TeachingUI.WindowName, UITweenType.None, entry, false);
        // The name check matters as much as the idle check: until the window takes over, currentUI
        // is still the menu and the cast below would fail.
        Assert.True(app.RunUntil(() => UIController.Instance.currentUI?.winName == TeachingUI.WindowName && !UIController.Instance.isBusy), "no teaching window");
        return (TeachingUI)UIController.Instance.currentUI.viewBase;
    }

    [Fact]
    public void A_one_page_entry_without_pictures_closes_at_once_and_shows_no_picture()
    {
        var w = Open(new Entry(1, "2", ""));
        Assert.True(w.closeBtn.gameObject.activeSelf);
        Assert.False(w.leftBtn.gameObject.activeSelf);
        Assert.False(w.rightBtn.gameObject.activeSelf);
        Assert.False(w.images[0].gameObject.activeSelf);
    }

    [Fact]
    public void A_three_page_entry_must_be_read_to_its_end_before_it_closes()
    {
        var w = Open(new Entry(1, "2|3|4", "a|b|c"));
        Assert.False(w.closeBtn.gameObject.activeSelf);
        Assert.True(w.images[0].gameObject.activeSelf);
        UIController.Instance.Back(); // not yet
        Assert.Equal(TeachingUI.WindowName, UIController.Instance.currentUI.winName);
        w.OnRightBtn();
        Assert.False(w.closeBtn.gameObject.activeSelf);
        w.OnRightBtn();
        // The index counts from zero, so two steps right from the first page reach 2, the last of
        // three.
        Assert.Equal(2, w.index);
        Assert.True(w.closeBtn.gameObject.activeSelf);
        Assert.False(w.rightBtn.gameObject.activeSelf);
        w.OnLeftBtn();
        // Having reached the end once is enough: back on the middle page the close button stays,
        // and both arrows show.
        Assert.True(w.closeBtn.gameObject.activeSelf);
        Assert.True(w.leftBtn.gameObject.activeSelf && w.rightBtn.gameObject.activeSelf);
    }

    // Screen rectangle (left, bottom, right, top) of a window part.
    private static (float L, float B, float R, float T) Box(Nightward.Engine.RectTransform rt)
    {
        // Taking the least and greatest of the four corners makes the result independent of their
        // order.
        var c = new System.Numerics.Vector3[4];
        rt.GetWorldCorners(c);
        float l = c.Min(v => v.X), r = c.Max(v => v.X), b = c.Min(v => v.Y), t = c.Max(v => v.Y);
        return (l, b, r, t);
    }

    // A page without a picture left the picture's room blank above the words: testers took it for a picture that
    // failed to load. Such a page draws a shorter panel with the words between title and buttons; a pictured page
    // of the same entry has the whole panel back.
    [Fact]
    public void A_page_without_a_picture_draws_a_shorter_panel_with_the_words_between_title_and_buttons()
    {
        var w = Open(new Entry(1, "2|3", "|b"));
        app.Frames(2);
        var panel = w.label.transform.parent.GetComponent<Nightward.Engine.RectTransform>();
        var compact = Box(panel);
        var title = Box(w.title.rectTransform);
        var words = Box(w.label.rectTransform);
        var button = Box(w.rightBtn.GetComponent<Nightward.Engine.RectTransform>());
        // The lower limit is the higher of the button's top and the panel's bottom, with half a
        // unit allowed for rounding.
        Assert.True(words.T <= title.B && words.B >= Math.Max(button.T, compact.B) - 0.5f && words.T <= compact.T,
            $"words {words} between title {title} and button {button} in panel {compact}");

        w.OnRightBtn();
        app.Frames(2);
        var full = Box(panel);
        var picture = Box(w.images[0].rectTransform);
        Assert.True(w.images[0].gameObject.activeSelf);
        Assert.True(full.T - full.B > compact.T - compact.B + 100f, $"pictured panel {full}, plain {compact}");
        Assert.True(Box(w.label.rectTransform).T <= picture.B, "the words over the picture");
    }

    [Fact]
    public void Paging_an_entry_without_pictures_loads_none()
    {
        var w = Open(new Entry(1, "2|3", ""));
        w.OnRightBtn();
        w.OnLeftBtn();
        Assert.False(w.images[0].gameObject.activeSelf);
        // A hidden image alone would not tell whether a load was tried and failed, so the log is
        // searched too.
        Assert.DoesNotContain(app.Log.Errors, e => e.Contains("NewHead"));
    }
}
