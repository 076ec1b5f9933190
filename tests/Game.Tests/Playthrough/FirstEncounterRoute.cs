using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Level;
using Nightward.Game.Players;
using Nightward.Game.Screens;
using Nightward.Game.Tutorial;

namespace Nightward.Tests.Playthrough;

/// <summary>
/// Easy's first node as a newcomer meets it, with the in-battle teachings still to come, doing what each lesson
/// says: the visitor's pass on the lobby bench (the bag lesson, then the hint button's), east down corridor A into
/// the crouch lesson, crouched up behind the sitting waste until the assassination lesson offers V, and on past it
/// into the run lesson, stood up first or still crouched as the crouch lesson left him. Every teaching that starts is written down with whether a monster was chasing then.
/// </summary>
internal static class FirstEncounterRoute
{
    public const int Waste = 7001;

    public static readonly List<(string id, bool chased)> Started = new();

    private static void OnStart(string id) => Started.Add((id, GameTeach.Chased));

    private static bool Crouched => PlaythroughDriver.Player.ContainStation(Station.Crouch);

    private static GameTeach Teach(TeachName name) => TeachingManager.Instance.Get(name);

    public static Nightward.Game.Monsters.Monster TheWaste => Nightward.Game.Monsters.MonsterCtrl.Instance.Monsters
        .FirstOrDefault(m => m != null && m.key == Waste && m.transform);

    // Straight on towards the point until the lesson shows, as a player walks into a trigger he does not see.
    private static void WalkInto(PlaythroughDriver play, string lesson, Vector3 towards, Func<bool> shows)
    {
        play.Expect(lesson, () =>
        {
            if (shows())
            {
                play.Input.Release(KeyCode.W);
                return true;
            }
            Vector3 eye = PlaythroughDriver.Player.transform.position;
            if (play.TurnToward(new Vector3(towards.X, eye.Y + 1.5f, towards.Z), false, 8f))
                play.Input.Press(KeyCode.W);
            else
                play.Input.Release(KeyCode.W);
            return false;
        }, 1500);
        play.App.Frames(3);
    }

    // The camera's watch is no empty check: put into the waste's chest, the camera is seen inside it.
    private static void SeesTheCameraInside(Nightward.Game.Monsters.Monster waste)
    {
        Transform camera = Camera.main.transform;
        Vector3 was = camera.position;
        Assert.Null(PlaythroughDriver.CameraInside());
        camera.position = waste.transform.position + new Vector3(0, 0.9f, 0);
        string inside = PlaythroughDriver.CameraInside();
        camera.position = was;
        Assert.NotNull(inside);
    }

    public const int WardWingDoor = 201;

    /// <summary>
    /// After the run lesson: crouched again and up to the ward wing door, nothing holds the battle and the door gives
    /// its prompt; "door prompt crouched" is a milestone.
    /// </summary>
    public static void CrouchedAtTheWardWingDoor(PlaythroughDriver play)
    {
        Assert.Equal(GameStation.Battle, BattleController.Instance.gameStation);
        Assert.Empty(BattleController.Instance.pauseList ?? new());
        play.Input.Tap(KeyCode.C);
        play.Expect("crouched at the door", () => PlaythroughDriver.Player.isSquat, 60);
        play.WalkTo(new Vector3(21.9f, 0, 0));
        Assert.True(PlaythroughDriver.Player.isSquat, "stood up on the way");
        var door = PlaythroughDriver.Prop(WardWingDoor);
        play.Expect("the door's prompt, crouched", () =>
        {
            bool on = play.TurnToward(new Vector3(24, 1.2f, 0.3f), true);
            var keyed = PropsCtrl.Instance.interList.FirstOrDefault(n => n != null && n.keyShown);
            return on && keyed != null && ReferenceEquals(keyed.lookPoint?.props, door) && keyed.tipShown;
        }, 300);
        play.App.Frames(3);
        play.Milestone("door prompt crouched");
    }

    public static void Play(PlaythroughDriver play, bool standForTheRun = true)
    {
        Started.Clear();
        EventCenter.Register<string>(TeachingManager.TeachStartEvent, OnStart);
        try
        {
            // A newcomer does not swing at a monster that sits still: the lessons lead him round it.
            play.Fights = false;
            play.StartStory(0);
            Assert.Equal("0", play.CurrentNode);
            // Nothing is taught before the player has done anything.
            Assert.Empty(Started);
            SeesTheCameraInside(TheWaste);

            // The visitor's pass: into the bag, whose lesson is followed by the hint button's.
            play.WalkTo(new Vector3(1.8f, 0, 0.3f));
            play.Use(133, answer: false);
            var item = UIController.Instance.currentUI?.viewBase as BagInteractiveUI;
            Assert.NotNull(item);
            play.Click(item.putToBag && item.putToBag.gameObject.activeInHierarchy ? item.putToBag : item.tackBtn);
            play.AnswerTeaching("bag");
            play.Expect("the bag opened by the taught key", () => UIController.Instance.currentUI?.winName == BagUI.Window && !UIController.Instance.isBusy, 200);
            play.Click((UIController.Instance.currentUI.viewBase as BagUI).back);
            play.Expect("the game screen again", () => UIController.Instance.currentUI?.winName == UICtrl.GameWindow && !UIController.Instance.isBusy, 200);
            play.AnswerTeaching("hint button");
            play.AnswerTeaching("hint popup");
            play.Expect("the hint lesson done", () => Teach(TeachName.TipTeach).teachState == GameTeach.TeachState.Complete, 300);
            play.AnswerWindows();

            // East out of the lobby: the crouch lesson comes before the washroom door, the duct and the waste.
            WalkInto(play, "the crouch lesson", new Vector3(8f, 0, 0.3f), () => Teach(TeachName.CrouchTeach).teachState == GameTeach.TeachState.Teaching);
            play.AnswerTeaching("crouch");
            play.Expect("crouched by the taught key", () => Crouched, 60);
            var waste = TheWaste;
            Assert.NotNull(waste);
            Assert.NotEqual(2, waste.monsterFightState);

            // Crouched along the corridor's south side, then up behind the waste until the lesson offers V.
            play.WalkTo(new Vector3(12f, 0, -0.5f));
            play.WalkTo(new Vector3(16.2f, 0, 0.3f));
            Assert.True(Crouched, "stood up on the way");
            play.Expect("the assassination lesson behind the waste", () =>
            {
                if (Teach(TeachName.AssTeach).teachState != GameTeach.TeachState.None)
                {
                    play.Input.Release(KeyCode.W);
                    return true;
                }
                Vector3 behind = waste.transform.position - waste.transform.forward * 0.7f;
                Vector3 eye = PlaythroughDriver.Player.transform.position;
                bool facing = play.TurnToward(new Vector3(behind.X, eye.Y + 1.0f, behind.Z), false, 10f);
                if (facing && new Vector2(behind.X - eye.X, behind.Z - eye.Z).Length() > 0.2f)
                    play.Input.Press(KeyCode.W);
                else
                    play.Input.Release(KeyCode.W);
                return false;
            }, 1800);
            Assert.NotEqual(2, waste.monsterFightState);
            play.AnswerTeaching("assassinate");
            play.Expect("the waste assassinated", () => waste.isDead && !PlaythroughDriver.Player.ContainStation(Station.Ass), 1500);
            play.App.Frames(30);
            play.Milestone("the waste assassinated");

            // On towards the ward wing door: the run lesson, now that nothing sits there to hear it. Its keys must end
            // it for a player who comes crouched too: crouched, he could not run, and the lesson's mask hid the door.
            if (Crouched && standForTheRun)
                play.Input.Tap(KeyCode.C);
            play.Expect(standForTheRun ? "stood up for the run" : "still crouched", () => Crouched == !standForTheRun, 60);
            WalkInto(play, "the run lesson", new Vector3(23f, 0, 0), () => Teach(TeachName.RunTeach).teachState == GameTeach.TeachState.Teaching);
            play.AnswerTeaching("energy");
            play.Input.Press(KeyCode.LeftShift);
            play.Input.Press(KeyCode.W);
            play.Expect("the run lesson done by Shift and W", () => Teach(TeachName.RunTeach).teachState == GameTeach.TeachState.Complete, 200);
            Assert.False(Crouched, "ran crouched");
            play.Input.Release(KeyCode.W);
            play.Input.Release(KeyCode.LeftShift);
            play.ReadPages("run");
            play.App.Frames(10);
            play.Milestone("ran");
        }
        finally
        {
            EventCenter.UnRegister<string>(TeachingManager.TeachStartEvent, OnStart);
        }
    }
}
