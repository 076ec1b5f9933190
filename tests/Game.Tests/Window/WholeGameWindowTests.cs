using Nightward.Engine.Backends;
using Nightward.Tests.Playthrough;
using Xunit.Abstractions;

namespace Nightward.Tests.Window;

/// <summary>
/// The whole-game routes in a real window (of the window runs' size), with a screenshot at each milestone: the first-game lesson
/// from a fresh data folder into Easy, a speed run against the ranking service on loopback to its name prompt and
/// result. They take minutes at a software renderer's pace, so they run only when NIGHTWARD_SHOTS names the folder
/// for their pictures (the headless playthrough tests play the same routes in every run).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WholeGameWindowTests
{
    private readonly ITestOutputHelper output;

    public WholeGameWindowTests(ITestOutputHelper output) => this.output = output;

    private static void SkipUnlessAsked()
    {
        Skip.IfNot(RaylibBackend.HasDisplay, "no display (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run");
        WindowShots.SkipUnlessKept("play the whole-game routes in the window");
    }

    private void Report(PlaythroughDriver play, params string[] wanted)
    {
        foreach (var (name, file) in play.Shots)
            output.WriteLine(name + ": " + file);
        foreach (string name in wanted)
            Assert.Contains(play.Shots, s => s.name == name && new FileInfo(s.file).Length > 10_000);
    }

    [SkippableFact]
    public void The_lesson_from_a_fresh_data_folder_in_the_window()
    {
        SkipUnlessAsked();
        using var pictures = new WindowShots(output, under: "lesson");
        using var play = new PlaythroughDriver(new RaylibBackend(), pictures.Pictures, firstGame: true);
        LessonRoute.ToTheEasyMission(play);
        Report(play, "lesson look", "lesson shoot", "lesson weapon", "lesson select", "lesson boss", "lesson caught", "Easy after the lesson");
    }

    [SkippableFact]
    public void The_first_node_s_lessons_and_its_first_monster_in_the_window()
    {
        SkipUnlessAsked();
        using var pictures = new WindowShots(output, under: "first-encounter");
        using var play = new PlaythroughDriver(new RaylibBackend(), pictures.Pictures, teachings: true);
        FirstEncounterRoute.Play(play);
        Report(play, "teaching bag", "teaching hint button", "teaching crouch", "teaching assassinate", "the waste assassinated", "teaching energy", "ran");
    }

    [SkippableFact]
    public void A_speed_run_against_the_loopback_ranking_in_the_window()
    {
        SkipUnlessAsked();
        // Started and stopped on the test's own thread, which owns the window.
        var peer = Nightward.Tests.Platform.RankingPeer.StartAsync().GetAwaiter().GetResult();
        try
        {
            using var pictures = new WindowShots(output, under: "speed");
            using var play = new PlaythroughDriver(new RaylibBackend(), pictures.Pictures, prepare: SpeedRoute.RankingAt(peer.BaseAddress));
            // A relaunch would reopen the window, which the window library cannot do in one process: the menu's
            // button reads the stored win when it is clicked (the headless run relaunches).
            SpeedRoute.StoreWin(Nightward.Game.Battle.Mission.speedMission.dbData.unlock, 900f);
            SpeedRoute.FromTheMenu(play);
            SpeedRoute.NameAndResult(play, "Vigil");
            SpeedRoute.RankingWithTheName(play, "Vigil");
            Report(play, "speed lobby", "speed clock", "speed name prompt", "speed name typed", "speed result", "speed ranking");
        }
        finally
        {
            peer.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }
}
