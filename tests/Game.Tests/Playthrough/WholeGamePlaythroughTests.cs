using Nightward.Game.Players;

namespace Nightward.Tests.Playthrough;

/// <summary>The whole game from a fresh data folder, through the keys and the mouse: the first-game lesson first.</summary>
public sealed class WholeGamePlaythroughTests : IDisposable
{
    private PlaythroughDriver play;

    public void Dispose() => play?.Dispose();

    // Quick clicks: the targets shot with clicks let go before the next frame (a tester's clicks fired nothing).
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_first_start_plays_the_lesson_and_hands_over_to_the_Easy_mission(bool walkFirst, bool quickClicks)
    {
        play = new PlaythroughDriver(firstGame: true);
        play.WatchTheCamera();
        LessonRoute.ToTheEasyMission(play, walkFirst, quickClicks);
        Assert.Empty(play.CameraInsideMonsters);
        Assert.Equal(new[] { "lesson look", "lesson move", "lesson shoot", "target down Monster1Die", "target down Monster2Die",
            "lesson weapon", "lesson select", "lesson boss", "lesson caught", "Easy after the lesson" }, play.Milestones.Where(m => m.StartsWith("lesson") || m.StartsWith("target") || m.StartsWith("Easy")));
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
        SpeedRoute.RankingWithTheName(play, "Vigil");
    }
}

/// <summary>Two sessions on one data folder: what the first won is claimed and spent in the second, and shows in its battles.</summary>
public sealed class CrossSessionPlaythroughTests : IDisposable
{
    // The first session's Easy battle goes on from the save made as the guard card begins the boiler room's node.
    private readonly PlaythroughDriver play = BoilerRoomSaves.Easy.Continue();

    public void Dispose() => play.Dispose();

    [Fact]
    public void A_win_quit_and_started_again_gives_its_reward_which_buys_a_talent_whose_life_is_there_in_the_next_battle()
    {
        // Both battles end; their routines left waiting on the stopped game clock must not hold the test runner.
        SynchronizationContext.SetSynchronizationContext(null);
        CrossSessionRoute.PlayEasyWinFromTheBoilerRoomNode(play);
        play.Relaunch();

        long before = Nightward.Game.Economy.MoneyInfo.money[Nightward.Game.Economy.MoneyType.MemFrag].count;
        CrossSessionRoute.ClaimEasyReward(play);
        Assert.Equal(before + 5, Nightward.Game.Economy.MoneyInfo.money[Nightward.Game.Economy.MoneyType.MemFrag].count);

        // The next difficulty, opened by the win: the survival tree's first talent, bought at the save station.
        CrossSessionRoute.StartBehindAdvert(play, 1);
        Assert.Equal(Nightward.Game.Battle.MissionDifficulte.Normal, PlaythroughDriver.Procedure.currentMission.difficulte);
        int life = PlaythroughDriver.Player.maxHp;
        var gift = CrossSessionRoute.BuyTalent(play, Nightward.Game.Meta.GiftType.Survival);
        Assert.Equal(4201, gift.dbData.ID);
        play.SaveAndLeave();

        // Quit again; the next battle's player has the talent's life, and the HUD's life arc shows it.
        play.Relaunch();
        play.ContinueStory();
        Assert.Equal(life + 10, PlaythroughDriver.Player.maxHp);
        Assert.Equal(life + 10, PlaythroughDriver.Player.life);
        CrossSessionRoute.ExpectHudLife(play, life + 10);

        // Normal won with it: the first blow a monster lands is taken off the larger life. The route shoots its
        // monsters before most of them reach the player, so the first one of the node claws him at the start.
        var hurts = new List<(int life, int change)>();
        void OnLife(int now, int change, LifeChangeType cause)
        {
            if (cause == LifeChangeType.Hurt)
                hurts.Add((now, change));
        }
        Nightward.Framework.Core.EventCenter.Register<int, int, LifeChangeType>(Player.LifeChangeKey, OnLife);
        try
        {
            var striker = Nightward.Game.Monsters.MonsterCtrl.Instance.Monsters.First(m => m != null && !m.isDead);
            PlaythroughDriver.Player.OnHurt(striker, Nightward.Game.Monsters.MonsterAttackType.Zhuaji);
            play.App.Frames(60);
            EasyRoute.ToTheBoilerRoomDoor(play, _ => { });
            NormalRoute.FromTheBoilerRoomDoorToTheResult(play);
        }
        finally
        {
            Nightward.Framework.Core.EventCenter.UnRegister<int, int, LifeChangeType>(Player.LifeChangeKey, OnLife);
        }
        Assert.Equal("result 1", play.Milestones.Last(m => m.StartsWith("result")));
        Assert.True(Nightward.Game.Battle.MissionSystem.Instance.GetMission(1002).isComplete, "Normal is not stored as won");
        Assert.NotEmpty(hurts);
        // Without the talent the same blow would have left ten less.
        Assert.Equal(life + 10 - Math.Abs(hurts[0].change), hurts[0].life);
    }
}
