/*
 * Drives the gallery window and the credits window through the UI controller, with the app started
 * anew for each test. The constructor brings the app to MainUI, Open goes from there to the window
 * under test and hands back its view, and the tests then call that view's items and buttons
 * directly. Animations and window changes advance as the tests run frames with app.Frames or
 * app.RunUntil.
 */
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Screens;
using Nightward.Game.Tutorial;
using Nightward.Tests.App;

namespace Nightward.Tests.Screens;

/// <summary>The shipped gallery and credits over the real start-up and the shipped gallery rows.</summary>
public sealed class ExtrasScreenTests : IDisposable
{
    private readonly StartupContent content = new();
    private readonly AppHarness app;

    public ExtrasScreenTests()
    {
        // Both bundles must be in the content folder before the harness starts on its root.
        content.CopyBundle("UICompont/ConceptualDesign");
        content.CopyBundle("Altas/YuanHua");
        app = new AppHarness(content.Root);
        // A first start plays the lesson; with its key recorded beforehand, the wait below reaches
        // the menu.
        LocalFileMgr.Record(NewGameTeaching.key);
        app.LoadFirstScene();
        Assert.True(app.RunUntil(() => UIController.Instance.currentUI?.winName == "MainUI" && !UIController.Instance.isBusy, 1000), "no menu");
    }

    public void Dispose()
    {
        // The app goes first, because it runs on the content folder that is disposed after it.
        app.Dispose();
        content.Dispose();
    }

    private T Open<T>(string name) where T : UIViewBase
    {
        UIController.Instance.Open(name, UITweenType.None);
        Assert.True(app.RunUntil(() => UIController.Instance.currentUI?.winName == name && !UIController.Instance.isBusy), "no " + name);
        return (T)UIController.Instance.currentUI.viewBase;
    }

    [Fact]
    public void The_gallery_orders_its_pictures_zooms_one_and_the_back_key_unzooms_before_leaving()
    {
        var gallery = Open<ConceptualDesign>("ConceptualDesign");
        Assert.True(app.RunUntil(() => gallery.sorted), "the gallery never finished");
        var rows = DataInit.GetSqlService<ExtraData>().WhereList(null);
        Assert.Equal(rows.Count, gallery.itemList.Count);
        // Reads the children in their order under the content node, not itemList, so a row order
        // of 1, 3, 2 would fail against 1, 2, 3.
        var shown = Enumerable.Range(0, gallery.content.childCount)
            .Select(i => gallery.content.GetChild(i).gameObject.GetComponent<ConceptualDesignItem>().data.Index).ToList();
        Assert.Equal(shown.OrderBy(i => i), shown);
        Assert.All(gallery.itemList, i => Assert.NotNull(i.icon.sprite));

        gallery.itemList[1].Click();
        Assert.Equal(1, gallery.index);
        Assert.Same(gallery.itemList[1], gallery.onshowItem);
        Assert.False(gallery.backToMain.gameObject.activeSelf);
        app.Frames(30);
        Assert.Equal(gallery.scaleTarget, gallery.bigIcon.transform.localScale);

        // The first Back only takes index from 1 to 0 and leaves the window open; the second one
        // leaves for the menu.
        UIController.Instance.Back();
        Assert.Equal(0, gallery.index);
        Assert.Equal("ConceptualDesign", UIController.Instance.currentUI.winName);
        app.Frames(30);
        Assert.False(gallery.back.gameObject.activeSelf);
        UIController.Instance.Back();
        Assert.True(app.RunUntil(() => UIController.Instance.currentUI?.winName == "MainUI" && !UIController.Instance.isBusy), "not back at the menu");
    }

    [Fact]
    public void A_click_during_the_roll_closes_the_credits_at_once()
    {
        var credits = Open<ProductionUI>("ProductionUI");
        app.Frames(50);
        Assert.False(credits.isComplete);
        credits.bgBtn.Click();
        Assert.True(app.RunUntil(() => UIController.Instance.currentUI?.winName == "MainUI" && !UIController.Instance.isBusy, 50), "the credits stayed");
    }

    [Fact]
    public void The_credits_end_by_themselves_and_a_click_in_their_last_second_does_nothing()
    {
        var credits = Open<ProductionUI>("ProductionUI");
        // The limit follows the roll's own length at 0.02 seconds a frame: a 10-second roll would
        // get 500 + 20 = 520 frames.
        Assert.True(app.RunUntil(() => credits.isComplete, (int)(credits.animtionTime / 0.02f) + 20), "the roll never ended");
        Assert.Equal(credits.endPos, credits.listRoot.anchoredPosition);
        credits.bgBtn.Click();
        app.Frames(10);
        // Ten frames after the click the window is still there, so the close awaited next is the
        // credits' own.
        Assert.Equal("ProductionUI", UIController.Instance.currentUI.winName);
        Assert.True(app.RunUntil(() => UIController.Instance.currentUI?.winName == "MainUI" && !UIController.Instance.isBusy, 100), "the credits stayed");
    }
}
