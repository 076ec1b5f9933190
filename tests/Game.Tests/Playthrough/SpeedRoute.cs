using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Economy;
using Nightward.Game.Level;
using Nightward.Platform;

namespace Nightward.Tests.Playthrough;

/// <summary>
/// A speed run from the menu, with the keys and the mouse: the lobby, the run, the start prop's question, the
/// corridor's thresholds to the stairs, then the name prompt of a listed run and the result window.
/// </summary>
internal static class SpeedRoute
{
    public const string Word = "vigils";

    /// <summary>The settings that point the game at the ranking service.</summary>
    public static Action<string> RankingAt(string address) => data =>
        File.WriteAllText(Path.Combine(data, AppConfig.FileName), "{\"rankingAddress\":\"" + address + "\",\"rankingSignWord\":\"" + Word + "\"}");

    /// <summary>
    /// The story mission the speed mission waits for, stored as a win stores it (run, then completed in
    /// <paramref name="seconds"/>); the next start reads it.
    /// </summary>
    public static void StoreWin(int missionId, float seconds)
    {
        Mission mission = MissionSystem.Instance.GetMission(missionId);
        mission.RunningMission();
        mission.Complete(seconds, isEditor: false);
    }

    public static void FromTheMenu(PlaythroughDriver play)
    {
        var menu = PlaythroughDriver.Menu;
        play.Expect("the menu's speed button", () => menu.selfCanvas.alpha >= 0.99f && menu.speed && menu.speed.gameObject.activeInHierarchy, 2000);
        play.Click(menu.speed);
        play.Expect("the speed lobby", () => UIController.Instance.currentUI?.winName == SpeedModeUI.WindowName && !UIController.Instance.isBusy, 600);
        var lobby = (SpeedModeUI)UIController.Instance.currentUI.viewBase;
        Await(play, "the lobby's ranking", () => lobby.content && lobby.content.activeInHierarchy);
        play.Milestone("speed lobby");
        play.Click(lobby.enterGame);
        play.EnterBattle();
        Assert.Equal(PlayMode.Speed, BattleController.Instance.ctrlProcedure.currentMission.playMode);
        play.Milestone("speed run");

        // The goal line sends the player to the start prop, not after the story's keys.
        play.Expect("the goal line at the start prop", () => GoalLine() == Language.GetContent(Nightward.Game.Screens.ObjectiveLine.SpeedStartText), 120);

        // The start prop asks; only the start answer sets the run clock going.
        Clock clock = BattleController.Instance.ctrlProcedure.battleClock;
        play.WalkTo(new Vector3(4, 0, 0.3f));
        play.Use(129, answer: false);
        play.ClickPopupButton(StartClock.StartText);
        play.Expect("the run clock", () => clock.currentTime > 0.2f, 300);
        play.AnswerWindows();
        play.Milestone("speed clock");
        play.Expect("the goal line at the landing", () => GoalLine() == Language.GetContent(Nightward.Game.Screens.ObjectiveLine.SpeedRunText), 120);

        // The back key's question says a speed run is lost by leaving; it does not promise a save.
        play.Input.Tap(KeyCode.Escape);
        play.Expect("the leave question", () => CommonPopup.isPopup, 60);
        Assert.Equal(Language.GetContent(Nightward.Game.Screens.GameUI.SpeedLeaveText), CommonPopup.Instance.content.text);
        play.ClickPopupButton(StartClock.CancelText);
        play.Expect("back in the run", () => !CommonPopup.isPopup, 60);

        // Down the corridor over each section's threshold, close by one wall or the other (a threshold lies across
        // its corridor), then in at the stair door and up the stairs to the end trigger.
        play.Fights = false;
        play.Input.Press(KeyCode.LeftShift);
        foreach (var (at, node) in new[]
        {
            (new Vector3(22.6f, 0, 1.1f), "1"), (new Vector3(25, 0, 0), null), (new Vector3(46.6f, 0, -1.1f), "2"), (new Vector3(49, 0, 0), null),
            (new Vector3(58.6f, 0, 1.1f), "3"), (new Vector3(61.6f, 0, -1.1f), "4"),
        })
        {
            play.WalkTo(at);
            if (node == null)
                continue;
            play.Expect("node " + node + " entered over its threshold", () => play.CurrentNode == node, 900);
            play.Milestone("speed node " + node);
        }
        play.WalkTo(new Vector3(63, 0, 0.6f));
        play.WalkTo(new Vector3(63, 0, 3));
        play.WalkTo(new Vector3(63, 0, 6));
        play.WalkTo(new Vector3(63, 1.8f, 8.2f));
        // On along the landing into the end trigger: the run is over once the battle ends.
        play.Input.Press(KeyCode.W);
        play.Expect("the end trigger on the stairs", () => BattleController.Instance.ctrlProcedure?.isResult == true || UIController.Instance.currentUI?.winName != UICtrl.GameWindow, 300);
        play.Input.Release(KeyCode.W);
        play.Input.Release(KeyCode.LeftShift);
    }

    // The ranking answers on another thread: frames run with short real waits until the condition holds.
    private static void Await(PlaythroughDriver play, string step, Func<bool> condition, double seconds = 40)
    {
        DateTime deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < deadline && !condition())
        {
            play.App.Frames(1);
            Thread.Sleep(2);
        }
        play.Expect(step, condition, 1);
    }

    // Nothing over the control where the pointer would press it (the loading overlay stays a moment after the answer).
    private static bool Uncovered(Component control)
    {
        var corners = new Vector3[4];
        control.GetComponent<RectTransform>().GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) / 2f;
        Graphic top = UISystem.Current.Raycast(UISystem.Current.WorldToScreen(new Vector2(centre.X, centre.Y)));
        return top && top.transform.IsChildOf(control.transform);
    }

    /// <summary>The listed run's name prompt: a click on its text box, the name typed, OK; then the result window.</summary>
    public static void NameAndResult(PlaythroughDriver play, string name)
    {
        EnterRankListUI prompt = null;
        Await(play, "the name prompt", () =>
        {
            prompt = UIController.Instance.currentUI?.viewBase as EnterRankListUI;
            return prompt && !UIController.Instance.isBusy && Uncovered(prompt.input);
        });
        play.Milestone("speed name prompt");
        play.Click(prompt.input);
        play.Input.Type(name);
        play.App.Frames(3);
        play.Milestone("speed name typed");
        play.Click(prompt.okBtn);
        play.App.Frames(30);
        Await(play, "the speed result window", () => UIController.Instance.currentUI?.winName == CommonTools.RankSuccessWindow && !UIController.Instance.isBusy);
        play.Milestone("speed result");
    }

    /// <summary>
    /// The result's collect button and each reward it shows, then the speed lobby again: its ranking, fetched anew,
    /// lists the run under the typed name.
    /// </summary>
    public static void RankingWithTheName(PlaythroughDriver play, string name)
    {
        var result = (RankSuccessUI)UIController.Instance.currentUI.viewBase;
        Await(play, "the result's collect button", () => Uncovered(result.getBtn));
        play.Click(result.getBtn);
        // Each reward's window, then the menus under the battle's result. Each says what it gave and how much: the
        // currencies' windows showed an icon alone.
        var received = new List<string>();
        Await(play, "the menus after the speed result", () =>
        {
            if (UIController.Instance.isBusy)
                return false;
            if (UIController.Instance.currentUI?.viewBase is IapGetUI reward && reward.done && Uncovered(reward.done))
            {
                received.Add(reward.des ? reward.des.text : "");
                play.Click(reward.done);
            }
            return UIController.Instance.currentUI?.winName is "MainUI" or SpeedModeUI.WindowName;
        }, 60);
        Assert.NotEmpty(received);
        Assert.All(received, text => Assert.Matches(@"\p{L}.*\d|\d.*\p{L}", text));
        if (UIController.Instance.currentUI.winName == "MainUI")
        {
            var menu = PlaythroughDriver.Menu;
            play.Expect("the menu's speed button", () => menu.selfCanvas.alpha >= 0.99f && menu.speed && menu.speed.gameObject.activeInHierarchy, 2000);
            play.Click(menu.speed);
        }

        play.Expect("the speed lobby", () => UIController.Instance.currentUI?.winName == SpeedModeUI.WindowName && !UIController.Instance.isBusy, 600);
        var lobby = (SpeedModeUI)UIController.Instance.currentUI.viewBase;
        Await(play, "the ranking listing " + name, () => lobby.content && lobby.content.activeInHierarchy
            && lobby.item.Any(i => i && i.gameObject.activeInHierarchy && i.name && i.name.text == name));
        play.App.Frames(10);
        play.Milestone("speed ranking");
    }

    private static string GoalLine() => PlaythroughDriver.GoalLine?.line.text;
}
