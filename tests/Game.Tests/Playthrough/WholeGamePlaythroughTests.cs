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

/// <summary>A speed run through the keys and the mouse against the ranking service on loopback.</summary>
public sealed class SpeedPlaythroughTests : IAsyncLifetime
{
    private Nightward.Tests.Platform.RankingPeer peer;
    private PlaythroughDriver play;

    public async Task InitializeAsync() => peer = await Nightward.Tests.Platform.RankingPeer.StartAsync();

    public async Task DisposeAsync()
    {
        play?.Dispose();
        await peer.DisposeAsync();
    }

    [Fact]
    public void A_speed_run_from_the_menu_reaches_the_name_prompt_and_its_result_window_and_ranks_the_name()
    {
        play = new PlaythroughDriver(prepare: SpeedRoute.RankingAt(peer.BaseAddress));
        // The speed mission opens once its story mission is won: stored as the win stores it, read at the next start.
        SpeedRoute.StoreWin(Nightward.Game.Battle.Mission.speedMission.dbData.unlock, 900f);
        play.Relaunch();
        SpeedRoute.FromTheMenu(play);
        SpeedRoute.NameAndResult(play, "Vigil");
        var sent = Assert.Single(peer.Requests, r => r.Path == "rank");
        Assert.Equal("Vigil", (string)System.Text.Json.Nodes.JsonNode.Parse(sent.Content)!["name"]);
    }
}
