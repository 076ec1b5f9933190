using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.UI;
using Nightward.Game.Economy;
using Nightward.Game.Meta;
using Nightward.Game.Screens;
using Xunit.Abstractions;

namespace Nightward.Tests.Playthrough;

/// <summary>
/// Every window reached from the main menu, each of its buttons clicked once through the mouse: none is dead, and
/// each window closes by its own back button. The window form (screenshots) is in ScreenTourWindowTests.
/// </summary>
public sealed class ScreenTourTests : IDisposable
{
    private readonly ITestOutputHelper output;
    private readonly PlaythroughDriver play = new();

    public ScreenTourTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => play.Dispose();

    [Fact]
    public void Every_window_of_the_main_menu_opens_and_closes_without_a_dead_button()
    {
        ScreenTour tour = MenuTour(play, null);
        output.WriteLine(string.Join("\n", tour.Log));
        output.WriteLine("DEAD:\n" + string.Join("\n", tour.Dead));
        Assert.Empty(tour.Dead);
    }

    [Fact]
    public void Every_window_of_the_battle_hud_opens_and_closes_without_a_dead_button()
    {
        ScreenTour tour = BattleTour(play, null);
        output.WriteLine(string.Join("\n", tour.Log));
        output.WriteLine("DEAD:\n" + string.Join("\n", tour.Dead));
        Assert.Contains("GiftAndSave", tour.Opened);
        Assert.Contains("SettingUI", tour.Opened);
        Assert.Empty(tour.Dead);
    }

    [Fact]
    public void The_talent_screen_open_over_fifteen_seconds_in_a_battle_makes_the_timed_gift_offer()
    {
        play.StartStory(0);
        OpenTalents(play);
        // Sixteen seconds on the talent screen, then its back button.
        play.App.Frames(800);
        new ScreenTour(play, null).Close(GiftUI.Window);
        new ScreenTour(play, null).Close(GiftAndSave.Window);
        play.Expect("the timed gift offer", () => RewardBagManager.Instance.currentReward?.dataID == 9503, 100);
        var top = HudTop();
        Assert.True(top.giftBagBtn.gameObject.activeInHierarchy, "the HUD shows no timed gift button");
    }

    [Fact]
    public void The_upgrade_screen_open_over_five_seconds_without_an_upgrade_makes_the_timed_stuff_offer()
    {
        play.StartStory(0);
        OpenUpgrade(play);
        play.App.Frames(300);
        new ScreenTour(play, null).Close(WeaponUpgradeUI.Window);
        play.Expect("the timed stuff offer", () => RewardBagManager.Instance.currentReward?.dataID == 9504, 100);
    }

    internal static TopBtnsGroup HudTop() => ((GameUI)UIController.Instance.Get(GameUI.WindowName).viewBase).topBtns;

    /// <summary>Esc gives the mouse back; the top bar's save button, then the talent entry of the save station.</summary>
    internal static void OpenTalents(PlaythroughDriver play)
    {
        FreeMouse(play);
        play.App.Frames(40);
        play.Click(HudTop().saveBtn);
        play.Expect("the save station", () => ScreenTour.Top == GiftAndSave.Window && !UIController.Instance.isBusy, 300);
        play.App.Frames(30);
        play.Click(((GiftAndSave)UIController.Instance.Get(GiftAndSave.Window).viewBase).talent);
        play.Expect("the talent screen", () => ScreenTour.Top == GiftUI.Window && !UIController.Instance.isBusy, 300);
    }

    /// <summary>The pistol from the nurse-station counter, then the tool stand on the station's south wall.</summary>
    internal static void OpenUpgrade(PlaythroughDriver play)
    {
        play.WalkTo(new Vector3(9, 0, 0));
        play.WalkTo(new Vector3(9, 0, -0.6f));
        play.Use(113);
        play.Expect("the pistol owned", () => PlaythroughDriver.Player.weaponManager.GetUpgradeWeapon().Count > 0, 600);
        play.WalkTo(new Vector3(13, 0, 0));
        play.WalkTo(new Vector3(13, 0, -3));
        play.WalkTo(new Vector3(10.5f, 0, -5.8f));
        play.Use(119, answer: false);
        play.Expect("the upgrade screen", () => ScreenTour.Top == WeaponUpgradeUI.Window && !UIController.Instance.isBusy, 300);
    }

    internal static void FreeMouse(PlaythroughDriver play)
    {
        play.Input.Tap(KeyCode.Escape);
        play.App.Frames(3);
        Assert.NotEqual(CursorLockMode.Locked, Cursor.lockState);
        // The same key is the back key: the battle asks whether to leave; its first option stays.
        play.App.Frames(20);
        if (CommonPopup.isPopup)
        {
            play.Click(CommonPopup.Instance.buttons.Select(b => b.button).First(b => b && b.gameObject.activeInHierarchy));
            play.App.Frames(20);
        }
        Assert.False(CommonPopup.isPopup);
        Assert.Equal(GameUI.WindowName, ScreenTour.Top);
    }

    /// <summary>The battle HUD with the mouse given back, and every window its buttons open; leaving the battle is not pressed.</summary>
    internal static ScreenTour BattleTour(PlaythroughDriver play, Action<string> shot, Action<ScreenTour> setUp = null)
    {
        play.StartStory(0);
        var tour = new ScreenTour(play, shot);
        setUp?.Invoke(tour);
        tour.Leaves = c => c is UIBtnBase b && UIController.Instance.Get("SettingUI")?.viewBase is SettingUI settings && b == settings.exitGame;
        FreeMouse(play);
        tour.Settle();
        tour.TourTop(close: false);
        return tour;
    }

    /// <summary>The menu's own buttons and every window they open; buttons that start a battle are left to the battle tour.</summary>
    internal static ScreenTour MenuTour(PlaythroughDriver play, Action<string> shot, Action<ScreenTour> setUp = null)
    {
        var tour = new ScreenTour(play, shot);
        setUp?.Invoke(tour);
        play.Expect("the menu after the logo", () => PlaythroughDriver.Menu.selfCanvas.alpha >= 0.99f && PlaythroughDriver.Menu.startGame.gameObject.activeInHierarchy, 2000);
        MainUI menu = PlaythroughDriver.Menu;
        tour.Leaves = c => c is UIBtnBase b && (b == menu.continueGame
            || b.GetComponentInParent<DifficulteChooseButton>(true) is { } d && b == d.enterButton);
        tour.Settle();
        tour.TourTop(close: false);
        // Once the story is won the extras and the speed mode open: the menu again, with them.
        foreach (Nightward.Game.Battle.Mission mission in Nightward.Game.Battle.MissionSystem.Instance.missionList)
            mission.station = Nightward.Game.Battle.CommonStation.Complete;
        menu.Refresh();
        tour.Settle();
        tour.TourTop(close: false);
        return tour;
    }
}
