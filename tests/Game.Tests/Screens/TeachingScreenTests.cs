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
        app.Dispose();
        content.Dispose();
    }

    private TeachingUI Open(ITeachingEntry entry)
    {
        UIController.Instance.Open(TeachingUI.WindowName, UITweenType.None, entry, false);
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
        Assert.Equal(2, w.index);
        Assert.True(w.closeBtn.gameObject.activeSelf);
        Assert.False(w.rightBtn.gameObject.activeSelf);
        w.OnLeftBtn();
        Assert.True(w.closeBtn.gameObject.activeSelf);
        Assert.True(w.leftBtn.gameObject.activeSelf && w.rightBtn.gameObject.activeSelf);
    }

    [Fact]
    public void Paging_an_entry_without_pictures_loads_none()
    {
        var w = Open(new Entry(1, "2|3", ""));
        w.OnRightBtn();
        w.OnLeftBtn();
        Assert.False(w.images[0].gameObject.activeSelf);
        Assert.DoesNotContain(app.Log.Errors, e => e.Contains("NewHead"));
    }
}
