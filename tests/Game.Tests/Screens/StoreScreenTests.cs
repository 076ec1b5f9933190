/*
 * Drives the shipped store window through its tabs, currency badges, free offers and weapon page,
 * and checks the cards and popups that result. The constructor starts the game up to its menu, and
 * xUnit runs it anew for each test case, so a claim in one case works on its own content folder
 * and harness. Tests get the window from Open, which returns only when the store is current and
 * nothing is frozen any more. Claims then go through the store's own handlers, and the tests wait
 * for the reward popup before they read currencies or cards.
 */
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Economy;
using Nightward.Game.Screens;
using Nightward.Game.Tutorial;
using Nightward.Tests.App;
using Nightward.Tests.Data;

namespace Nightward.Tests.Screens;

/// <summary>The shipped store over the real start-up and the shipped offer rows.</summary>
public sealed class StoreScreenTests : IDisposable
{
    private readonly StartupContent content = new();
    private readonly AppHarness app;

    public StoreScreenTests()
    {
        // The bundles are copied before the harness is built on this folder and the first scene is
        // loaded.
        content.CopyBundle("UICompont");
        content.CopyBundle("UICompont/StoryUI");
        // Pictures load as in the game, a frame or more later.
        foreach (var folder in new[] { "Props", "Store", "Service", "Skin" })
            content.CopyBundle("Altas/" + folder);
        // The currency buttons' badges (the rest of Altas/GameUI is the start-up's own).
        foreach (MoneyType type in Enum.GetValues<MoneyType>())
        {
            // The file name is built from the enum member's name, so a MoneyType without a picture
            // of that name makes File.Copy throw here.
            string badge = "Altas/GameUI/GameUI_Money" + type + ".png";
            File.Copy(Path.Combine(ContentPaths.Content, "Bundles", badge), content.Bundle(badge));
        }
        app = new AppHarness(content.Root);
        // Recorded before the first scene loads, so that the start-up ends on the menu that the
        // wait below looks for.
        LocalFileMgr.Record(NewGameTeaching.key);
        app.LoadFirstScene();
        Assert.True(app.RunUntil(() => UIController.Instance.currentUI?.winName == "MainUI" && !UIController.Instance.isBusy, 1000), "no menu");
    }

    public void Dispose()
    {
        // The app is shut down before the content folder it was built on is removed.
        app.Dispose();
        content.Dispose();
    }

    /// <summary>
    /// Arguments are passed on to the window: a currency selects its tab, and none leaves the store
    /// on tab 0.
    /// </summary>
    private StoreUI Open(params object[] args)
    {
        UIController.Instance.Open("StoreUI", UITweenType.None, args);
        Assert.True(app.RunUntil(() => UIController.Instance.currentUI?.winName == "StoreUI" && !UIController.Instance.isBusy), "no store");
        var store = (StoreUI)UIController.Instance.currentUI.viewBase;
        // The store can still be frozen when the controller is no longer busy, so this second wait
        // is needed before a test clicks. The message lists what still holds the freeze.
        Assert.True(app.RunUntil(() => UICommpont.GetFreezeList().Count == 0), "the store stays frozen: " + string.Join(",", UICommpont.GetFreezeList()));
        return store;
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData(MoneyType.Element, 1)]
    [InlineData(MoneyType.Alloy, 2)]
    [InlineData(MoneyType.MemFrag, 3)]
    public void A_currency_opens_its_tab_and_every_currency_tab_shows_its_cards(object currency, int tab)
    {
        // The null case needs its own call: Open(currency) would wrap the null in an array and
        // pass one null argument instead of none.
        var store = currency == null ? Open() : Open(currency);
        Assert.Equal(tab, store.currentTab);
        Assert.NotEmpty(store.itemList);
        if (tab > 0)
            Assert.Equal(5, store.itemList.Length);
        // Cards must be in ascending order of level. OrderBy is stable, so cards of equal level
        // cannot make the comparison fail.
        var levels = store.itemList.Select(c => ((IapData)c.iapBag.iap.dbData).level).ToList();
        Assert.Equal(levels.OrderBy(l => l), levels);
    }

    [Fact]
    public void Each_currency_button_shows_its_own_badge()
    {
        var store = Open();
        // Inactive objects are included, because the buttons on tabs that are not selected may be
        // hidden.
        var buttons = store.GetComponentsInChildren<MoneyButton>(includeInactive: true);
        // Order sorts by enum value, which is not the order of the tabs. The comparison also fixes
        // the number of buttons at three, one per currency.
        Assert.Equal(new[] { MoneyType.Element, MoneyType.MemFrag, MoneyType.Alloy }, buttons.Select(b => b.type).Order());
        // The pictures arrive some frames after the window opens, so reading a sprite's path at
        // once could meet a null.
        Assert.True(app.RunUntil(() => buttons.All(b => b.transform.Find("icon").GetComponent<Image>().sprite != null)), "a badge never loaded");
        foreach (MoneyButton button in buttons)
        {
            var icon = button.transform.Find("icon").GetComponent<Image>();
            Assert.Equal("Altas/GameUI/GameUI_Money" + button.type + ".png", icon.sprite.path);
            Assert.Equal(1f, icon.color.a);
        }
    }

    /// <summary>
    /// Covers a currency tab, which still has five cards after the claim, and the first tab, where
    /// one card is left.
    /// </summary>
    [Theory]
    [InlineData(MoneyType.Element, 5)]
    [InlineData(null, 1)] // the starter bag goes and the bag it opened takes its place
    public void Taking_a_free_offer_raises_the_currency_shows_the_reward_and_refills_the_tab(object tab, int after)
    {
        var store = tab == null ? Open() : Open(tab);
        // The balance and the offer's ID are read before the click, since the tab is refilled by
        // the claim and its first card may then be another offer.
        long before = MoneyInfo.money[MoneyType.Element].count;
        int id = ((IapData)store.itemList[0].iapBag.iap.dbData).ID;
        store.OnClickItem(0);
        Assert.True(app.RunUntil(() => UIController.Instance.currentUI?.winName == IapGetUI.WindowName && !UIController.Instance.isBusy, 300), "no reward popup");
        Assert.True(MoneyInfo.money[MoneyType.Element].count > before);
        // The purchase is booked under the ID of the offer that was clicked, and exactly once.
        Assert.Equal(1, Commercialize.GetDailyIapBuyCount(id));
        Assert.True(app.RunUntil(() => UICommpont.GetFreezeList().Count == 0), "frozen after the claim: " + string.Join(",", UICommpont.GetFreezeList()));
        Assert.Equal(after, store.itemList.Length);

        // Its button closes the reward popup back to the store.
        ((IapGetUI)UIController.Instance.currentUI.viewBase).done.onClick.Invoke();
        Assert.True(app.RunUntil(() => UIController.Instance.currentUI?.winName == "StoreUI" && !UIController.Instance.isBusy), "the reward popup stayed");
    }

    // The weapon page lists what its offer holds, and its reward popup names the weapon: a tester read "Weapon x1,
    // Part x1, Ammunition x1" for a rifle alone, and then saw the rifle's picture over no words.
    [Fact]
    public void The_weapon_page_lists_only_its_goods_and_the_popup_names_the_weapon()
    {
        var store = Open();
        // Calls the handler directly with the weapon tab, then leaves a few frames for the page to
        // fill.
        store.OnToggleChanged(store.tabs[StoreUI.WeaponTab], true);
        app.Frames(3);
        IapReward bag = store.weaponBuy.iapBag;
        Assert.NotNull(bag);
        // The page has a set of text slots that may be unassigned or hidden; only the visible ones
        // count as lines, and their number must equal the bag's reward count.
        Text[] lines = store.rewardContent.Where(t => t && t.gameObject.activeSelf).ToArray();
        Assert.Equal(bag.rewardCount, lines.Length);
        Assert.All(lines, t => Assert.Matches(@"\d", t.text));

        store.OnBuyWeapon();
        Assert.True(app.RunUntil(() => UIController.Instance.currentUI?.winName == IapGetUI.WindowName && !UIController.Instance.isBusy, 300), "no reward popup");
        string said = ((IapGetUI)UIController.Instance.currentUI.viewBase).des.text;
        // The first commodity in the bag is the weapon; its title text is looked up in the same
        // language table that the popup has to use.
        var weapon = (Nightward.Game.Level.PropEntity)bag.GetCommodity(0)!.reward!;
        Assert.Contains(Language.GetContent(weapon.dbData.title), said);
    }

    /// <summary>
    /// Empties two tabs in different ways, one without offers and one whose goods are all filtered
    /// out, and checks that both hide.
    /// </summary>
    [Fact]
    public void A_tab_with_nothing_left_to_offer_hides_and_hands_the_selection_to_the_hot_tab()
    {
        var store = Open(MoneyType.Alloy);
        var alloy = store.tabs[2];
        var element = store.tabs[1];
        alloy.SetToggle(Array.Empty<IapReward>());
        element.ignoreMoney = true; // its goods are all currencies
        // Tabs hide and the selection moves while frames run, so the result is not there straight
        // after the changes.
        app.Frames(3);
        Assert.False(alloy.gameObject.activeSelf);
        Assert.False(element.gameObject.activeSelf);
        // The store was opened on tab 2, which has just gone, so the selection must have moved to
        // 0.
        Assert.Equal(0, store.currentTab);
        Assert.True(store.tabs[3].gameObject.activeSelf);
        // The tabs keep their meaning with two of them gone.
        store.tabs[3].isOn = true;
        app.Frames(2);
        Assert.Equal(3, store.currentTab);
        // Index 3 must still list offers of type 3; if the hidden tabs shifted the numbering,
        // other goods would show here.
        Assert.All(store.itemList, c => Assert.Equal(3, ((IapData)c.iapBag.iap.dbData).type));
    }
}
