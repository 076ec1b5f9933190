/*
 * Drives the running main menu from xUnit tests: each test gets its own start-up, recorded as past
 * the new-game teaching, and begins once MainUI is the current window and the UI controller is
 * idle. Tests then change mission or save state directly, call the menu's own handlers, and read
 * back toggles, panels and popups. The window controller, the mission system and the save files
 * are reached through static members, so a test sees whatever state it has set so far. A state
 * change made behind the menu's back shows only after the menu is shown again, which Reopen does.
 */
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Meta;
using Nightward.Game.Screens;
using Nightward.Game.Tutorial;
using Nightward.Tests.App;

namespace Nightward.Tests.Screens;

/// <summary>The main menu of the shipped window asset over the real start-up, on the shipped mission rows.</summary>
public sealed class MainMenuTests : IDisposable
{
    private readonly StartupContent content = new();
    private readonly AppHarness app;

    public MainMenuTests()
    {
        // The harness starts on the content folder, so the content must exist first, and the
        // teaching is recorded before the first scene loads so that the start-up ends at the menu.
        app = new AppHarness(content.Root);
        LocalFileMgr.Record(NewGameTeaching.key);
        app.LoadFirstScene();
        Assert.True(app.RunUntil(() => Menu != null && UIController.Instance.currentUI?.winName == "MainUI" && !UIController.Instance.isBusy, 1000), "no menu");
    }

    public void Dispose()
    {
        // Torn down in the reverse order of building, because the harness runs on the folder that
        // content owns.
        app.Dispose();
        content.Dispose();
    }

    /// <summary>
    /// Looked up on each use and null while the window holds no MainUI, which is why the
    /// constructor's wait tests it for null before anything else.
    /// </summary>
    private static MainUI Menu => UIController.Instance.Get("MainUI").viewBase as MainUI;

    private static Mission M(int id) => MissionSystem.Instance.GetMission(id);

    private DifficulteChooseButton Toggle(int i) => Menu.difficulty.transform.GetChild(i).gameObject.GetComponent<DifficulteChooseButton>();

    /// <summary>
    /// Covers the menu with the story window and goes back, so that the menu is shown anew and
    /// reads the saves and missions again. It returns only when the menu is current and idle.
    /// </summary>
    private void Reopen()
    {
        UIController.Instance.Open("StoryUI", UITweenType.None, 0);
        app.RunUntil(() => UIController.Instance.currentUI?.winName == "StoryUI" && !UIController.Instance.isBusy);
        UIController.Instance.Back();
        Assert.True(app.RunUntil(() => UIController.Instance.currentUI?.winName == "MainUI" && !UIController.Instance.isBusy), "menu not back");
    }

    [Fact]
    public void Continue_shows_only_over_a_saved_game_and_the_logo_gives_way_to_the_menu()
    {
        Assert.False(Menu.continueGame.gameObject.activeSelf);
        // With continue hidden, new game stands in its place: no gap in the column.
        Assert.Equal(Pos(Menu.continueGame).Y, Pos(Menu.startGame).Y);
        // The menu is still invisible here because the logo is playing, so this must be read
        // before any more frames run.
        Assert.Equal(0f, Menu.selfCanvas.alpha);
        // Turns the logo's seconds into frames of 0.02 s and adds 60 for the fade: a wait of 1 s
        // would give 50 + 60 = 110 frames.
        app.Frames((int)(MainUI.LogoWait / 0.02f) + 60);
        Assert.Equal(1f, Menu.selfCanvas.alpha, 2);
        Assert.False(Menu.skipAnm.gameObject.activeSelf);

        // A stored local time is enough for the menu to count a game as saved; the value itself is
        // not checked.
        LocalSave.Write(LocalSave.localTime, "2026-03-02 09:00:00");
        Reopen();
        Assert.True(Menu.continueGame.gameObject.activeSelf);
        // Y grows upwards, so the greater value is the higher button.
        Assert.True(Pos(Menu.startGame).Y > Pos(Menu.continueGame).Y, "new game not back above continue");
    }

    private static System.Numerics.Vector2 Pos(Component c) => c.GetComponent<RectTransform>()!.anchoredPosition;

    [Fact]
    public void The_advert_offer_text_starts_past_its_mark()
    {
        // Winning mission 1001 is what opens Normal, the toggle at index 1, whose button carries
        // the offer.
        M(1001).Complete(600f, false);
        Reopen();
        Menu.SetIndex(1);
        var normal = Toggle(1);
        normal.SetAdsActive(true);
        app.Frames(2);
        Assert.True(normal.adsIcon.activeSelf, "no advert offer on Normal");
        // Corner 2 is the top right and corner 0 the bottom left, so this compares the mark's
        // right edge with the text's left edge.
        float markRight = Corners(normal.adsIcon.GetComponent<RectTransform>()!)[2].X;
        float textLeft = Corners(normal.buttonText.rectTransform)[0].X;
        Assert.True(textLeft >= markRight, $"text starts at {textLeft}, under the mark ending at {markRight}");

        // With the offer gone the text takes the button's full width again: both left edges agree
        // to one decimal.
        normal.SetAdsActive(false);
        var button = Corners(normal.buttonText.transform.parent!.GetComponent<RectTransform>()!);
        Assert.Equal(button[0].X, Corners(normal.buttonText.rectTransform)[0].X, 1);
    }

    private static System.Numerics.Vector3[] Corners(RectTransform r)
    {
        var c = new System.Numerics.Vector3[4];
        r.GetWorldCorners(c);
        return c;
    }

    [Fact]
    public void Difficulties_open_after_the_one_before_and_the_story_entries_after_their_missions()
    {
        // The story starts with Easy running, and the locks checked below depend on that.
        Assert.Equal(CommonStation.Running, M(1001).station);
        Menu.OnNewGame();
        app.Frames(2);
        Assert.Equal(1, Menu.currentIndex);
        Assert.True(Toggle(0).isOn); // the running mission's toggle
        Assert.True(Toggle(0).enterButton.gameObject.activeSelf);
        Assert.True(Toggle(1).suoLock.activeSelf);
        Assert.True(Menu.storyBtn[0].isLocked);

        // Easy won (as its saved row says): showing the panel again opens Normal, without the one-shot popup.
        M(1001).station = CommonStation.Complete;
        // Leaves the difficulty panel first, so that OnNewGame shows it afresh and works out the
        // locks from the station just set.
        Menu.SetIndex(0);
        Menu.OnNewGame();
        app.Frames(2);
        Assert.Equal(CommonStation.Unlocked, M(1002).station);
        Assert.False(Toggle(1).suoLock.activeSelf);
        Assert.Equal(CommonStation.Locked, M(1003).station);
        Assert.False(Menu.storyBtn[0].isLocked);
        Assert.True(Menu.storyBtn[1].isLocked);
        // The trigger is what would raise the popup, so its absence shows that this way of opening
        // stays silent.
        Assert.False(GlobleTrigger.Contains(Mission.MissionCompleteTrigger));

        // Normal is gated by an advert offer: the enter button shows the advert text.
        Toggle(1).isOn = true;
        app.Frames(1);
        Assert.Equal(Language.GetContent(443), Toggle(1).buttonText.text);
        Assert.True(Toggle(1).adsIcon.activeSelf);
    }

    [Fact]
    public void A_difficulty_opened_by_a_battle_announces_itself_once()
    {
        // Passing true marks the unlock as one to announce; the popup comes up when the menu is
        // next shown.
        M(1002).Unlocked(true);
        Reopen();
        Assert.True(app.RunUntil(() => UIController.Instance.currentUI?.winName == "NewDifficulty" && !UIController.Instance.isBusy), "no popup");
        var popup = (NewDifficulty)UIController.Instance.currentUI.viewBase;
        Assert.Same(M(1002), popup.mission);
        UIController.Instance.Back();
        Assert.True(app.RunUntil(() => UIController.Instance.currentUI?.winName == "MainUI" && !UIController.Instance.isBusy));
        Reopen();
        // Ten frames give a second popup the time to appear before the menu is found still on top.
        app.Frames(10);
        Assert.Equal("MainUI", UIController.Instance.currentUI?.winName);
    }

    [Theory]
    [InlineData(3, 2, 0)] // story panel: the on-screen back goes to extras, the back key home
    [InlineData(2, 0, 0)]
    [InlineData(1, 0, 0)]
    public void Back_steps_through_the_panels(int from, int onScreen, int backKey)
    {
        // Both ways back start from the same panel: from 3, OnBack leads to 2 while OnExit leads
        // straight to 0.
        Menu.SetIndex(from);
        Menu.OnBack();
        Assert.Equal(onScreen, Menu.currentIndex);
        Menu.SetIndex(from);
        Menu.OnExit();
        Assert.Equal(backKey, Menu.currentIndex);
        // Leaving an inner panel must not bring up the quit question, which belongs to panel 0.
        Assert.False(CommonPopup.isPopup);
    }

    [Fact]
    public void The_back_key_on_the_main_panel_asks_before_quitting()
    {
        Menu.OnExit();
        Assert.True(CommonPopup.isPopup);
        var popup = CommonPopup.Instance;
        Assert.Equal(Language.GetContent(725), popup.content.text);
        Assert.Equal(Language.GetContent(712), popup.buttons[0].content.text); // stay first
        Assert.Equal(Language.GetContent(711), popup.buttons[1].content.text);
        // Pressing the first button only closes the question.
        popup.buttons[0].button.onClick.Invoke();
        Assert.False(CommonPopup.isPopup);
    }

    [Fact]
    public void The_collection_tasks_and_achievements_open_from_the_menu()
    {
        // RefreshState returns true for an entry that can be used, and the entry's name is the
        // failure message.
        foreach (var b in Menu.comingLater)
            Assert.True(b.RefreshState(), b.name);
        Menu.collect.Click();
        Assert.True(app.RunUntil(() => UIController.Instance.currentUI?.winName == "CollectionUI" && !UIController.Instance.isBusy), "no collection");
        Assert.False(C2UICommpont.lockUI.gameObject.activeSelf);

        // The "<" on screen is the window's back button, not the hidden detail panel's button of the same name.
        var collection = (CollectionUI)UIController.Instance.currentUI.viewBase;
        // Two buttons share the name, so being active in the hierarchy is what tells the visible
        // one from the hidden one.
        Assert.True(collection.back.gameObject.activeInHierarchy);
        Assert.Equal("<", collection.back.GetComponentInChildren<Text>(true).text);
        collection.back.Click();
        Assert.True(app.RunUntil(() => UIController.Instance.currentUI?.winName == "MainUI" && !UIController.Instance.isBusy), "the back button left the collection open");
    }
}
