/*
 * Checks the texts and pictures that guide a player through the menu, the collection and the
 * talent screen, on the full content folder. The first class starts the game to the main menu and
 * opens windows from there, and the two tests about wording run once in English and once in
 * Chinese. The second class plays into a story instead, because its talent screen is reached from
 * a game in progress. Both read expected values from the game's own tables and managers where they
 * can, so a changed text or balance does not break them by itself.
 */
using Nightward.Engine;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Meta;
using Nightward.Game.Screens;
using Nightward.Game.Tutorial;
using Nightward.Game.Weapons;
using Nightward.Tests.App;
using Nightward.Tests.Data;

namespace Nightward.Tests.Screens;

/// <summary>
/// The menu's screens as a returning player reads them, over the real start-up and the shipped texts: a locked
/// entry says which win opens it, the collection says why a tab shows nothing, and the memory fragments say where
/// they are spent.
/// </summary>
public sealed class ReturningPlayerScreenTests : IDisposable
{
    private readonly AppHarness app = new(ContentPaths.Content);

    public ReturningPlayerScreenTests()
    {
        LocalFileMgr.Record(NewGameTeaching.key);
        app.LoadFirstScene();
        Assert.True(app.RunUntil(() => Menu != null && UIController.Instance.currentUI?.winName == "MainUI" && !UIController.Instance.isBusy, 1000), "no menu");
    }

    public void Dispose() => app.Dispose();

    /// <summary>
    /// Null until the window exists and holds a MainUI, so the constructor can poll it while the
    /// game is still starting.
    /// </summary>
    private static MainUI Menu => UIController.Instance.Get("MainUI")?.viewBase as MainUI;

    public static TheoryData<SystemLanguage> Languages => new() { SystemLanguage.English, SystemLanguage.Chinese };

    [Theory]
    [MemberData(nameof(Languages))]
    public void Each_locked_entrys_notice_names_the_difficulty_whose_win_opens_it(SystemLanguage language)
    {
        // Switched before any notice opens, so that the notice and the expected difficulty name
        // are both taken in the same language.
        Language.ChangeLanguage(language);
        // Pairs each locked entry with the action that presses it and the mission whose win opens
        // it. The speed mode finds its opener through its own row's unlock field, the story
        // buttons through their missionID.
        var entries = new List<(string what, Action press, Mission opener)>
        {
            ("the speed mode", Menu.OnSpeedLock, MissionSystem.Instance.GetMission(Mission.speedMission.dbData.unlock)),
        };
        for (int i = 0; i < Menu.storyBtn.Length; i++)
        {
            // A for loop's variable is shared by every lambda made in it. Without this copy, each
            // press would pass the index left after the loop, one past the last button.
            int entry = i;
            entries.Add(("story " + i, () => Menu.OnStoryButton(entry), MissionSystem.Instance.GetMission(Menu.storyBtn[i].missionID)));
        }
        // The speed mode and three story buttons; the count keeps the loop below from passing on a
        // shorter list.
        Assert.Equal(4, entries.Count);
        foreach (var (what, press, opener) in entries)
        {
            // Holds only while the opener is not yet won, since a notice is given for a locked
            // entry.
            Assert.False(opener.isComplete);
            press();
            app.Frames(2);
            Assert.True(CommonPopup.isPopup, what + " showed no notice");
            string said = CommonPopup.Instance.content.text;
            // The difficulty's number is looked up for its text ID, and that for the word in the
            // current language.
            string difficulty = Language.GetContent(TaskResultUI.missionDic[(int)opener.difficulte]);
            Assert.True(said.Contains(difficulty, StringComparison.Ordinal), what + ": \"" + said + "\" does not name " + difficulty);
            // Closed before the next press, so that the next isPopup check cannot be met by this
            // notice.
            CommonPopup.Close();
            app.Frames(2);
        }
    }

    [Fact]
    public void The_collection_says_why_a_tab_with_nothing_found_shows_nothing_and_not_over_a_found_weapon()
    {
        CollectionUI screen = OpenCollection();
        // The first tab (items): nothing picked up yet.
        Assert.Equal(0, screen.index);
        Assert.True(screen.emptyHint.activeInHierarchy, "no line over the empty preview");
        Assert.False(screen.titleGo.activeInHierarchy);
        Assert.False(string.IsNullOrWhiteSpace(screen.emptyHint.GetComponent<Text>().text));

        // The pistol found: its tab shows it and says nothing of emptiness; the items tab still does.
        WeaponManager.Instance.weaponAllEntitys.Values.First(w => w.weaponData.ID == 111).Acquire();
        // Tab 1 holds the weapons and tab 0 the items; the frames after each switch let the new
        // tab lay itself out.
        screen.rightPanle.NotifyToggleOn(1, true, UIButtonFlag.None);
        app.Frames(20);
        Assert.NotNull(screen.currItem);
        Assert.False(screen.emptyHint.activeInHierarchy, "the line stays over a found weapon");
        // Going back shows that the hint is decided per tab: a found weapon does not silence the
        // empty items tab.
        screen.rightPanle.NotifyToggleOn(0, true, UIButtonFlag.None);
        app.Frames(20);
        Assert.True(screen.emptyHint.activeInHierarchy);
    }

    [Fact]
    public void A_found_weapons_skin_row_keeps_clear_of_the_detail_button_below_it()
    {
        WeaponEntity knife = WeaponManager.Instance.weaponAllEntitys.Values.First(w => w.weaponData.ID == 101);
        // Acquired before the window opens, so that the collection already counts it as found when
        // it lays out.
        knife.Acquire();
        CollectionUI screen = OpenCollection();
        screen.rightPanle.NotifyToggleOn(1, true, UIButtonFlag.None);
        app.Frames(30);
        Assert.NotNull(screen.currItem);
        Rect detail = ScreenLayoutTests.Box(screen.detail.GetComponent<RectTransform>());
        // Takes the skin buttons that are showing but all of their parts, hidden ones too, so a
        // part that appears later is held clear as well.
        List<RectTransform> skins = screen.GetComponentsInChildren<SkinButton>(false).SelectMany(b => b.GetComponentsInChildren<RectTransform>(true)).ToList();
        Assert.NotEmpty(skins);
        foreach (RectTransform part in skins)
        {
            Rect r = ScreenLayoutTests.Box(part);
            // Two boxes overlap when the smaller far edge lies beyond the larger near edge on both
            // axes. Touching is allowed: a part ending at x 200 beside a button starting at 200
            // gives 200 > 200, which is false.
            Assert.False(Math.Min(r.xMax, detail.xMax) > Math.Max(r.xMin, detail.xMin) && Math.Min(r.yMax, detail.yMax) > Math.Max(r.yMin, detail.yMin),
                part.name + " " + r + " lies over the detail button " + detail);
        }
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_memory_fragments_say_where_they_are_spent(SystemLanguage language)
    {
        Language.ChangeLanguage(language);
        // The currency's enum value doubles as the ID of its row, and bagDes holds the text ID of
        // its description.
        PropsData fragment = Nightward.Framework.Data.DataInit.GetSqlService<PropsData>().WhereID((int)Nightward.Game.Economy.MoneyType.MemFrag);
        string said = Language.GetContent(fragment.bagDes);
        // Talents are learned at a save station only: the description names both.
        string station = Language.GetContent(31117);
        string talent = language == SystemLanguage.Chinese ? "天赋" : "talent";
        // Matched without case and as a part of the text, so "Talents" satisfies "talent".
        Assert.Contains(talent, said, StringComparison.OrdinalIgnoreCase);
        Assert.Contains(station, said, StringComparison.OrdinalIgnoreCase);
    }

    private CollectionUI OpenCollection()
    {
        UIController.Instance.Open(CollectionUI.Window, UITweenType.None);
        Assert.True(app.RunUntil(() => UIController.Instance.currentUI?.winName == CollectionUI.Window && !UIController.Instance.isBusy, 600), "no collection");
        var screen = (CollectionUI)UIController.Instance.currentUI.viewBase;
        // The window can be current before its content is laid out, so this second wait is needed
        // before anything in it is measured.
        Assert.True(app.RunUntil(() => screen.isLoadComplete, 300), "the collection never laid out");
        app.Frames(20);
        return screen;
    }
}

/// <summary>The talent screen at a save station names the price's currency with its picture and shows the balance it is paid from.</summary>
public sealed class TalentPriceTests : IDisposable
{
    /// <summary>
    /// Brings its own running game, so this class needs no start-up steps and only has to dispose
    /// the driver.
    /// </summary>
    private readonly Nightward.Tests.Playthrough.PlaythroughDriver play = new();

    public void Dispose() => play.Dispose();

    [Fact]
    public void A_talents_price_shows_the_picture_of_the_currency_it_is_paid_in()
    {
        play.StartStory(0);
        Nightward.Tests.Playthrough.ScreenTourTests.OpenTalents(play);
        play.App.Frames(20);
        var talents = (GiftUI)UIController.Instance.currentUI.viewBase;
        Gift chosen = GiftManager.Instance.GetCurrentGift(talents.currInfo.type);
        Assert.Equal(Nightward.Game.Economy.MoneyType.MemFrag, chosen.costType);
        // Single demands that exactly one of the currency icons is active, so two pictures shown
        // together fail as surely as none.
        Image shown = Assert.Single(talents.coinIcon.Where(i => i.activeInHierarchy)).GetComponent<Image>();
        // The currency's own picture, the one its counters in the store and the HUD draw.
        Assert.NotNull(shown.sprite);
        // The picture's name ends in the enum's name: MemFrag gives "GameUI_MoneyMemFrag".
        Assert.Equal("GameUI_Money" + chosen.costType, shown.sprite.name);

        // And the balance it is paid from, with the same picture: the fragments the player holds.
        Nightward.Game.Economy.MoneyInfo.OwnMoney(chosen.costType, 7, Nightward.Game.Weapons.PutBagFlag.None);
        // The fragments are granted while the screen is open, and five frames let the counter
        // follow.
        play.App.Frames(5);
        // A slot may have no button, and the engine's truth test on b drops it before its
        // gameObject is read.
        MoneyButton balance = Assert.Single(talents.moneyButton.Select(m => m.button).Where(b => b && b.gameObject.activeInHierarchy));
        Assert.Equal(chosen.costType, balance.type);
        // Compared with the balance held rather than with 7, so fragments owned before the grant
        // do not matter.
        Assert.Equal(Nightward.Game.Economy.MoneyInfo.money[chosen.costType].count.ToString(System.Globalization.CultureInfo.InvariantCulture), balance.text.text);
        Assert.Equal(shown.sprite.name, balance.transform.Find("icon").GetComponent<Image>().sprite?.name);
    }
}
