using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Screens;
using Nightward.Game.Tutorial;

namespace Nightward.Tests.Playthrough;

/// <summary>
/// Data folders to hand to play-testers who continue where the difficulty before was won, played from a fresh data
/// folder through the keys and the mouse and left on disk as the game wrote them: easy-won (the lesson done, Easy
/// won), normal-won (then Normal won behind its offer) and hard-won (then Hard). Each is made from the one before
/// it, reopened from disk; each is checked by starting the game on a copy of it, which comes to the menu with the
/// next difficulty offered. They run only when NIGHTWARD_SAVES_OUT names the folder to leave them in.
/// </summary>
public sealed class WonSaveFolderTests
{
    public const string OutVariable = "NIGHTWARD_SAVES_OUT";

    private static string Out => Environment.GetEnvironmentVariable(OutVariable);

    [SkippableFact]
    public void Easy_won_after_the_lesson() => Make("easy-won");

    [SkippableFact]
    public void Normal_won_after_Easy() => Make("normal-won");

    [SkippableFact]
    public void Hard_won_after_Normal() => Make("hard-won");

    // Each folder's stage: the folder it goes on from, the mission it wins and the difficulty that win opens.
    private static readonly Dictionary<string, (string from, int mission, int next)> Stages = new()
    {
        ["easy-won"] = (null, 1001, 1),
        ["normal-won"] = ("easy-won", 1002, 2),
        ["hard-won"] = ("normal-won", 1003, 3),
    };

    private static void Make(string name)
    {
        Skip.If(string.IsNullOrWhiteSpace(Out), "set " + OutVariable + " to a folder to make the won data folders in");
        SynchronizationContext.SetSynchronizationContext(null);
        var (from, mission, next) = Stages[name];
        string target = Path.Combine(Path.GetFullPath(Out), name);
        if (from != null && !File.Exists(Path.Combine(Out, from + ".done")))
            Make(from);

        PlaythroughDriver play = from == null ? AfterTheLesson() : new PlaythroughDriver(prepare: data => SavedBattle.CopyFolder(Path.Combine(Out, from), data));
        try
        {
            Win(play, name);
            Assert.True(MissionSystem.Instance.GetMission(mission).isComplete, name + ": the mission is not stored as won");
            // Back on the menu as a player leaves the result, then quit: what is queued is written first.
            play.App.Frames(250);
            play.Quit();
            if (Directory.Exists(target))
                Directory.Delete(target, true);
            SavedBattle.CopyFolder(play.App.DataPath, target);
        }
        finally
        {
            play.Dispose();
        }
        ExpectTheNextDifficultyOffered(target, mission, next);
        // A marker beside the folder, not in it: the folder stays as the game wrote it.
        File.WriteAllText(Path.Combine(Out, name + ".done"), DateTime.UtcNow.ToString("u"));
    }

    // A fresh data folder's first start plays the lesson into the Easy mission; the game is quit there and started
    // again on the folder, as a later game whose in-battle teachings are their own route's, at its menu.
    private static PlaythroughDriver AfterTheLesson()
    {
        string lessonDone = Path.Combine(Path.GetTempPath(), "nightward-lesson-" + Guid.NewGuid().ToString("N"));
        using (var lesson = new PlaythroughDriver(firstGame: true))
        {
            LessonRoute.ToTheEasyMission(lesson);
            lesson.Quit();
            SavedBattle.CopyFolder(lesson.App.DataPath, lessonDone);
        }
        try
        {
            return new PlaythroughDriver(prepare: data => SavedBattle.CopyFolder(lessonDone, data));
        }
        finally
        {
            Directory.Delete(lessonDone, true);
        }
    }

    private static void Win(PlaythroughDriver play, string name)
    {
        switch (name)
        {
            case "easy-won":
                EasyRoute.ToTheBoilerRoomDoor(play);
                EasyFireManRoute.FromTheBoilerRoomDoorToTheLanding(play);
                break;
            case "normal-won":
                EasyRoute.ToTheBoilerRoomDoor(play, p => CrossSessionRoute.StartBehindAdvert(p, 1));
                Assert.Equal(MissionDifficulte.Normal, PlaythroughDriver.Procedure.currentMission.difficulte);
                NormalRoute.FromTheBoilerRoomDoorToTheResult(play);
                break;
            case "hard-won":
                EasyRoute.ToTheBoilerRoomDoor(play, p => CrossSessionRoute.StartBehindAdvert(p, HardRoute.Hard), HardRoute.Hard);
                Assert.Equal(MissionDifficulte.Hard, PlaythroughDriver.Procedure.currentMission.difficulte);
                HardBoilerRoute.FromTheBoilerRoomDoorToTheResult(play);
                break;
        }
        Assert.Equal("result 1", play.Milestones.Last(m => m.StartsWith("result", StringComparison.Ordinal)));
    }

    // Started on a copy, the game comes to its menu (no lesson, no battle to continue), the won missions stay won
    // and the next difficulty is offered.
    private static void ExpectTheNextDifficultyOffered(string folder, int won, int next)
    {
        using var play = new PlaythroughDriver(prepare: data => SavedBattle.CopyFolder(folder, data));
        for (int id = 1001; id <= won; id++)
            Assert.True(MissionSystem.Instance.GetMission(id).isComplete, id + " is not won in " + folder);
        var menu = PlaythroughDriver.Menu;
        play.Expect("the menu after the logo", () => menu.selfCanvas.alpha >= 0.99f && menu.startGame.gameObject.activeInHierarchy, 2000);
        Assert.False(menu.continueGame && menu.continueGame.gameObject.activeInHierarchy, "a battle to continue in " + folder);
        play.Click(menu.startGame);
        play.Expect("the difficulty panel", () => menu.currentIndex == 1, 100);
        var toggle = menu.difficulty.transform.GetChild(next).gameObject.GetComponent<DifficulteChooseButton>();
        Assert.NotEqual(CommonStation.Locked, toggle.mission.station);
    }
}
