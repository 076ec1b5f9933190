namespace Nightward.Tests.Playthrough;

/// <summary>The whole game from a fresh data folder, through the keys and the mouse: the first-game lesson first.</summary>
public sealed class WholeGamePlaythroughTests : IDisposable
{
    private PlaythroughDriver play;

    public void Dispose() => play?.Dispose();

    [Fact]
    public void A_first_start_plays_the_lesson_and_hands_over_to_the_Easy_mission()
    {
        play = new PlaythroughDriver(firstGame: true);
        LessonRoute.ToTheEasyMission(play);
        Assert.Equal(new[] { "lesson look", "lesson move", "lesson shoot", "target down Monster1Die", "target down Monster2Die",
            "lesson weapon", "lesson select", "lesson boss", "Easy after the lesson" }, play.Milestones.Where(m => m.StartsWith("lesson") || m.StartsWith("target") || m.StartsWith("Easy")));
        Assert.True(Nightward.Framework.Data.LocalFileMgr.ContainKey(Nightward.Game.Tutorial.NewGameTeaching.key));
        Assert.Equal("0", play.CurrentNode);
    }
}
