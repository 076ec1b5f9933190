using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Economy;
using Nightward.Game.Level;
using Nightward.Game.Meta;
using Nightward.Game.Players;
using Nightward.Game.Screens;
using Nightward.Platform;

namespace Nightward.Tests.Playthrough;

/// <summary>
/// What carries from one session to the next, played with the keys and the mouse: a won mission, the game quit
/// and started again on the same data folder, the win's achievement reward claimed in the task screen, a talent
/// bought at a save station with it, and the talent's effect in the next battle.
/// </summary>
internal static class CrossSessionRoute
{
    /// <summary>The achievement a won Easy mission completes.</summary>
    public const int EasyAchievement = 5108;

    /// <summary>
    /// The Easy win stored as the result of a won battle stores it, for routes that only need what it opens; the
    /// cross-session sequence plays it (<see cref="PlayEasyWinFromTheBoilerRoomNode"/>).
    /// </summary>
    public static void WinEasy(PlaythroughDriver play)
    {
        SpeedRoute.StoreWin(1001, 900f);
        play.Milestone("Easy won (stored)");
    }

    /// <summary>
    /// The Easy win, played from the battle continued as the boiler room's node begins: back to the boiler room door
    /// from the node's revive point, past the fire man and Lisa to the landing's exit and the won result, which
    /// stores Easy as won.
    /// </summary>
    public static void PlayEasyWinFromTheBoilerRoomNode(PlaythroughDriver play)
    {
        EasyRoute.FromTheRevivePointToTheBoilerRoomDoor(play);
        EasyFireManRoute.FromTheBoilerRoomDoorToTheLanding(play);
        Assert.True(MissionSystem.Instance.GetMission(1001).isComplete, "Easy is not stored as won");
        play.Milestone("Easy won");
    }

    /// <summary>The battle HUD's life arcs: the maximum's marker at the given life, and the life arc filled up to it.</summary>
    public static void ExpectHudLife(PlaythroughDriver play, int maxLife)
    {
        var gameUI = UIController.Instance.Get(UICtrl.GameWindow)?.viewBase as GameUI;
        Assert.True(gameUI && gameUI.maxLife && gameUI.currentLife, "the battle screen has no life arcs");
        float full = maxLife / gameUI.iMaxLife;
        play.Expect("the HUD's life arcs at " + maxLife, () => MathF.Abs(gameUI.maxLife.fillAmount - full) < 1e-4f
            && MathF.Abs(gameUI.currentLife.fillAmount - PlaythroughDriver.Player.life / gameUI.iMaxLife) < 1e-3f, 300);
        play.Milestone("HUD life " + maxLife);
    }

    /// <summary>The menu's task screen, its achievement tab, the won mission's achievement clicked for its reward.</summary>
    public static void ClaimEasyReward(PlaythroughDriver play)
    {
        var menu = PlaythroughDriver.Menu;
        play.Expect("the menu's task button", () => menu.selfCanvas.alpha >= 0.99f && menu.dailyTask && menu.dailyTask.gameObject.activeInHierarchy, 2000);
        play.Click(menu.dailyTask);
        play.Expect("the task screen", () => UIController.Instance.currentUI?.winName == DailyTaskUI.Window && !UIController.Instance.isBusy, 600);
        var tasks = (DailyTaskUI)UIController.Instance.currentUI.viewBase;
        play.Click(tasks.achievementToggle);
        AchievementToggleItem item = null;
        // The tab lays its list out over a few frames before its items stand still.
        play.App.Frames(30);
        play.Expect("the won mission's achievement, ready to claim", () =>
        {
            item = tasks.GetComponentsInChildren<AchievementToggleItem>(true).FirstOrDefault(i => i.achievement?.dbData?.ID == EasyAchievement && i.gameObject.activeInHierarchy);
            return item && item.achievement.station == TaskStation.CompleteUnReward;
        }, 600);
        play.Milestone("achievement to claim");
        Achievement achievement = item.achievement;
        play.Click(item);
        play.Expect("the achievement claimed", () => achievement.station == TaskStation.Rewarded, 300);
        // What was received shows over the list; its own button closes it.
        play.App.Frames(10);
        if (UIController.Instance.currentUI?.viewBase is IapGetUI received)
        {
            play.Milestone("reward received");
            play.Expect("the received window's button", () => received.done && received.done.gameObject.activeInHierarchy && !UIController.Instance.isBusy, 300);
            play.Click(received.done);
            play.Expect("the received window closed", () => UIController.Instance.currentUI?.winName == DailyTaskUI.Window && !UIController.Instance.isBusy, 300);
        }
        play.Click(tasks.back);
        play.Expect("the menu again", () => UIController.Instance.currentUI?.winName == "MainUI" && !UIController.Instance.isBusy, 600);
    }

    /// <summary>
    /// A new game at a difficulty that the advert offer opens: the difficulty's enter button, the advert card
    /// closed with Enter once its countdown has run out, then the battle.
    /// </summary>
    public static void StartBehindAdvert(PlaythroughDriver play, int difficulty)
    {
        var menu = PlaythroughDriver.Menu;
        play.Expect("the menu after the logo", () => menu.selfCanvas.alpha >= 0.99f && menu.startGame.gameObject.activeInHierarchy, 2000);
        play.Click(menu.startGame);
        play.Expect("the difficulty panel", () => menu.currentIndex == 1, 100);
        var toggle = menu.difficulty.transform.GetChild(difficulty).gameObject.GetComponent<DifficulteChooseButton>();
        if (!toggle.isOn)
        {
            play.Click(toggle);
            play.App.Frames(2);
        }
        play.Click(toggle.enterButton);
        WatchTheAdvertCard(play);
        // The watched advert opens the difficulty: its button now reads plain enter.
        play.Expect("the difficulty opened", () => toggle.mission.station != CommonStation.Unlocked && toggle.enterButton.gameObject.activeInHierarchy, 300);
        play.Click(toggle.enterButton);
        play.EnterBattle();
    }

    /// <summary>The desktop's advert card, watched to its end and closed with Enter.</summary>
    public static void WatchTheAdvertCard(PlaythroughDriver play)
    {
        bool seen = false;
        play.Expect("the advert card watched and closed", () =>
        {
            var card = DesktopAdvertCard.Get();
            if (card != null && card.isShowing)
            {
                if (!seen)
                {
                    play.Milestone("advert card");
                    // The harness's wall clock stands still unless moved: the card's watch takes its half minute.
                    play.App.Now = play.App.Now.AddSeconds(30);
                }
                seen = true;
                if (card.closable)
                    play.Input.Tap(KeyCode.Return);
            }
            return seen && card != null && !card.isBusy && !UIController.Instance.isBusy;
        }, 6000);
    }

    /// <summary>In a battle: the top bar's save station, its talent button, the tree's tab and Study.</summary>
    public static Gift BuyTalent(PlaythroughDriver play, GiftType tree)
    {
        var station = OpenTheSaveStation(play);
        play.Click(station.talent);
        play.Expect("the talent screen", () => UIController.Instance.currentUI?.winName == GiftUI.Window && !UIController.Instance.isBusy, 300);
        var talents = (GiftUI)UIController.Instance.currentUI.viewBase;
        GiftItemInfo tab = talents.giftInfo.First(g => g.type == tree);
        play.Click(tab.item);
        Gift gift = GiftManager.Instance.GetCurrentGift(tree);
        Assert.NotNull(gift);
        play.Expect("the tree's next talent chosen", () => talents.currInfo.type == tree && talents.study && talents.study.gameObject.activeInHierarchy, 120);
        play.Milestone("talent to buy");
        play.Click(talents.study);
        play.App.Frames(5);
        play.Expect("the talent owned", () => gift.station == GiftStation.Owned, 300);
        play.App.Frames(20);
        play.Milestone("talent bought");
        play.Click(talents.back);
        play.Expect("back on the save station", () => UIController.Instance.currentUI?.viewBase is GiftAndSave && !UIController.Instance.isBusy, 300);
        play.Click(station.back);
        play.Expect("back in the battle", () => UIController.Instance.currentUI?.winName == UICtrl.GameWindow && !UIController.Instance.isBusy, 300);
        return gift;
    }

    /// <summary>In a battle: the save station's save button, then back to the battle with the mouse in the view.</summary>
    public static void SaveAtTheStation(PlaythroughDriver play)
    {
        var station = OpenTheSaveStation(play);
        play.Click(station.file);
        string saved = Language.GetContent(BattleController.SavedTextId);
        play.Expect("the station's save done", () => station.file.GetComponentInChildren<Text>(true)?.text == saved && !UIController.Instance.isBusy, 600);
        play.Milestone("saved at the station");
        play.Click(station.back);
        play.Expect("back in the battle", () => UIController.Instance.currentUI?.winName == UICtrl.GameWindow && !UIController.Instance.isBusy, 300);
        // The battle going on takes the mouse by itself: a click now would be a shot.
        play.Expect("the view with the mouse", () => Cursor.lockState == CursorLockMode.Locked, 30);
    }

    /// <summary>In a battle: the top bar's save station, its screen open.</summary>
    private static GiftAndSave OpenTheSaveStation(PlaythroughDriver play)
    {
        var gameUI = UIController.Instance.Get(UICtrl.GameWindow)?.viewBase as GameUI;
        TopBtnsGroup top = gameUI?.topBtns;
        Assert.True(top, "the battle screen has no top bar");
        // The captured mouse looks around: Escape frees it (and offers to leave, which the player declines).
        if (Cursor.lockState == CursorLockMode.Locked)
        {
            play.Input.Tap(KeyCode.Escape);
            play.App.Frames(3);
            if (CommonPopup.isPopup)
                play.ClickPopupButton(Player.GiveUpText);
        }
        if (!top.isOpen)
        {
            play.Click(top.osBtn);
            play.App.Frames(40);
        }
        play.Click(top.saveBtn);
        play.Expect("the save station", () => UIController.Instance.currentUI?.viewBase is GiftAndSave && !UIController.Instance.isBusy, 300);
        return (GiftAndSave)UIController.Instance.currentUI.viewBase;
    }
}
