using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Level;
using Nightward.Game.Monsters;
using Nightward.Game.Players;
using Nightward.Game.Screens;
using Nightward.Game.Tutorial;

namespace Nightward.Tests.Playthrough;

/// <summary>
/// The first-game lesson from a fresh data folder, played with the keys and the mouse as its screen asks: look,
/// walk forward, shoot the two targets, open the weapon list and take the third weapon, then the boss walks up and
/// the lesson hands over to the Easy mission. The driver reads what the screen shows (the lesson's hint texts).
/// </summary>
internal static class LessonRoute
{
    // The lesson screen's hints, in the order it shows them.
    private const int LookHint = 0, MoveHint = 1, ShootHint = 2, WeaponHint = 3, SelectHint = 4, BossHint = NewGameTeaching.BossLineSlot;

    private static TeachGameUI Screen => UIController.Instance.Get(NewGameTeaching.TeachWindow)?.viewBase as TeachGameUI;

    private static bool Shows(int hint) => Screen is { } ui && ui.gameObject.activeInHierarchy && hint < ui.teachTexts.Count
        && ui.teachTexts[hint] && ui.teachTexts[hint].activeInHierarchy;

    // The taught control is seen and pressed through the hole of the dimmed screen; beside it the dimming takes the press.
    private static void ShowsThroughTheMask(Component control)
    {
        TeachHole hole = Screen.mask.GetComponentInChildren<TeachHole>(true);
        Assert.True(Screen.mask.gameObject.activeInHierarchy && hole.Open, "no hole in the lesson's mask");
        Assert.Same(control.GetComponent<RectTransform>(), hole.target);
        Vector2 at = PlaythroughDriver.ScreenCentre(control);
        Assert.True(UISystem.Current.Raycast(at)?.transform.IsChildOf(control.transform), "the press in the hole misses " + control.name);
        var size = control.GetComponent<RectTransform>().rect.size * (Nightward.Engine.Screen.height / 1080f);
        Assert.Equal("dark", UISystem.Current.Raycast(at - new Vector2(size.X / 2f + 8f, 0))?.name);
    }

    public static void ToTheEasyMission(PlaythroughDriver play, bool walkFirst = false, bool quickClicks = false)
    {
        play.Expect("the lesson's look hint", () => Shows(LookHint) && PlaythroughDriver.Player, 3000);
        play.Milestone("lesson look");

        var trigger = GameObject.FindObjectsOfType<TimelineTriggerEnter>(true).First(t => t.eventID == "Anim02");
        if (walkFirst)
        {
            // A player who walks before looking: into the trigger ahead while the look hint still shows.
            play.Input.Press(KeyCode.W);
            play.Expect("the walk into the trigger ahead", () => !trigger.gameObject.activeInHierarchy, 900);
            play.Input.Release(KeyCode.W);
            play.App.Frames(30);
            Assert.True(Shows(LookHint) && !Shows(ShootHint), "the lesson went on before the look");
        }

        // A click takes the mouse; the look is the mouse moved.
        play.Input.MoveMouseTo(new Vector2(Nightward.Engine.Screen.width / 2f, Nightward.Engine.Screen.height / 2f));
        play.Input.ClickMouse(0);
        play.App.Frames(3);
        play.Expect("the lesson's move hint", () =>
        {
            play.Input.MoveMouseBy(new Vector2(12f, 0f));
            return Shows(MoveHint);
        }, 300);
        play.Milestone("lesson move");

        // Forward into the room's trigger ahead (or, walked in already, one step); the aiming cutscene follows.
        play.Input.Press(KeyCode.W);
        play.Expect("the walk into the trigger ahead", () => !trigger.gameObject.activeInHierarchy, 900);
        play.App.Frames(walkFirst ? 3 : 0);
        play.Input.Release(KeyCode.W);

        play.Expect("the lesson's shoot hint", () => Shows(ShootHint), 1500);
        play.Milestone("lesson shoot");
        play.Expect("the pistol ready in the hands", () => !PlaythroughDriver.Player.ContainStation(Station.WeaponChanging), 300);
        // Held low again after the aiming cutscene (the desktop lowers an unfired gun), the gun has the plain dot in
        // the view's middle to aim by: a tester found nothing there and shot at the targets blind.
        play.Expect("the gun lowered by itself", () => !PlaythroughDriver.Player.isAim, 600);
        Assert.True(Screen.weaponSight.normalSight.gameObject.activeInHierarchy, "no look dot with the pistol held low");
        // The mouse was the view's before the cutscene: the first click after it is the shot the hint asks for (three
        // testers' first clicks there were taken as the capture).
        Assert.False(PlaythroughDriver.Player.GetComponent<PlayerDesktopControls>().awaitsCaptureClick, "the cutscene left the first click to take the mouse");
        foreach (TeachMonster target in GameObject.FindObjectsOfType<TeachMonster>(true).Where(t => !t.Death).OrderBy(t => t.eventID))
            ShootDown(play, target, quickClicks);

        // The boss's entrance, then the paused weapon lesson: G opens the list, 3 takes the third weapon.
        play.Expect("the lesson's weapon hint", () => Shows(WeaponHint), 3000);
        play.Milestone("lesson weapon");
        ShowsThroughTheMask(Screen.weaponBtn);
        play.Input.Tap(KeyCode.G);
        play.Expect("the lesson's select hint", () => Shows(SelectHint), 120);
        play.Milestone("lesson select");
        ShowsThroughTheMask(Screen.equipWeapons[2]);
        play.Input.Tap(KeyCode.Alpha3);
        play.Expect("the select hint gone", () => !Shows(SelectHint), 120);
        // The boss's walk is the story's: the screen says so before the catch.
        play.Expect("the lesson's boss hint", () => Shows(BossHint), 60);

        // The boss walks up, shot at as it comes (it takes no harm); its kill hands over to the first mission.
        play.Input.MoveMouseTo(new Vector2(Nightward.Engine.Screen.width / 2f, Nightward.Engine.Screen.height / 2f));
        play.Input.ClickMouse(0);
        play.App.Frames(3);
        // The view left on the ceiling after the weapon list: turned onto the boss's chest, so the shot shows him.
        var boss = GameObject.FindObjectsOfType<FireManTeach>(true).FirstOrDefault(b => b.gameObject.activeInHierarchy);
        Assert.True(boss, "no lesson boss in the room");
        play.LookAt(boss.transform.position + new Vector3(0, 1.3f, 0), 600);
        play.Milestone("lesson boss");
        int frames = 0;
        string caught = null;
        // The boss's footsteps come from its walk state, one each time the state enters itself again.
        int steps = 0, lastIndex = boss.audioIndex;
        play.Expect("the Easy battle after the lesson", () =>
        {
            if (boss && boss.audioIndex != lastIndex)
            {
                steps++;
                lastIndex = boss.audioIndex;
            }
            // Between the kill and the mission: the line that says the player was caught, alone on black.
            if (caught == null && Screen is { } ui && ui.caughtLine && ui.caughtLine.activeInHierarchy)
            {
                caught = ui.caughtLine.GetComponentInChildren<Text>(true)?.text ?? "";
                Assert.All(ui.teachTexts, t => Assert.False(t.activeInHierarchy));
                play.Milestone("lesson caught");
            }
            if (++frames % 30 == 1 && PlaythroughDriver.Player && PlaythroughDriver.Player.gameObject.activeInHierarchy)
                play.Input.PressMouse(0);
            else if (frames % 30 == 6)
                play.Input.ReleaseMouse(0);
            return BattleController.Instance.gameStation == GameStation.Battle && PlayerCtrl.Instance.player
                && UIController.Instance.currentUI?.winName == UICtrl.GameWindow && !UIController.Instance.isBusy
                && BattleController.Instance.ctrlProcedure?.currentMission?.difficulte == MissionDifficulte.Easy;
        }, 6000);
        play.Input.ReleaseMouse(0);
        Assert.Equal(Nightward.Framework.Data.Language.GetContent(Nightward.Game.Tutorial.NewGameTeaching.CaughtLineId), caught);
        Assert.True(steps >= 3, "the boss walked up in " + steps + " footsteps");
        // The hand-over leaves the new battle's view with the mouse: no click is needed to look round.
        play.Expect("the view with the mouse after the hand-over", () => Nightward.Engine.Cursor.lockState == Nightward.Engine.CursorLockMode.Locked, 60);
        play.Milestone("Easy after the lesson");
    }

    // The view onto the target's chest, then one shot.
    // Quick clicks are pressed and let go between two frames, as a click on a slow frame is.
    private static void ShootDown(PlaythroughDriver play, TeachMonster target, bool quickClicks)
    {
        TeachMonsterPart part = target.GetComponentsInChildren<TeachMonsterPart>(true).OrderBy(p => p.partType == PartType.Body ? 0 : 1).First();
        Vector3 at = part.mesh ? part.mesh.bounds.center : part.transform.position;
        for (int attempt = 0; attempt < 4 && !target.Death; attempt++)
        {
            play.LookAt(at, 600);
            if (quickClicks)
            {
                play.Input.ClickMouse(0);
            }
            else
            {
                play.Input.PressMouse(0);
                play.App.Frames(3);
                play.Input.ReleaseMouse(0);
            }
            play.App.RunUntil(() => target.Death, 40);
        }
        var p = PlaythroughDriver.Player;
        Assert.True(target.Death, $"target {target.eventID} still stands after four shots: weapon {p.currentPossessWeapon?.name}, stations {p.station}, aimed at {at}\n{play.LastLog(10)}");
        play.Milestone("target down " + target.eventID);
    }
}
