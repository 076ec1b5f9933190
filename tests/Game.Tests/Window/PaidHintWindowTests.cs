using System.Numerics;
using Nightward.Engine.Backends;
using Nightward.Game.Level;
using Nightward.Platform;
using Nightward.Tests.Playthrough;
using Xunit.Abstractions;

namespace Nightward.Tests.Window;

/// <summary>
/// The paid hint in a real window: after the free hint the popup offers Watch, the desktop's advert card counts
/// down, and once it is watched the objective marker shows the next hint. Runs only when NIGHTWARD_SHOTS names
/// the pictures' folder (the headless test plays the same in every run).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PaidHintWindowTests
{
    private readonly ITestOutputHelper output;

    public PaidHintWindowTests(ITestOutputHelper output) => this.output = output;

    [SkippableFact]
    public void The_watched_advert_card_gives_the_hint_after_the_free_one_in_the_window()
    {
        Skip.IfNot(RaylibBackend.HasDisplay, "no display (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run");
        WindowShots.SkipUnlessKept("play this in the window");
        using var pictures = new WindowShots(output, under: "paid-hint");
        using var play = new PlaythroughDriver(new RaylibBackend(), pictures.Pictures);
        play.StartStory(0);
        play.AskForHint(popupMoment: "free hint offered");
        play.App.Frames(10);
        play.Milestone("free hint marker");
        play.WalkAndUse(108, new Vector3(9, 0, 0.3f));
        play.WalkAndUse(107, new Vector3(5.3f, 0, 4));
        play.Expect("the hook's hint done", () => ProgressCtrl.Instance.currentProgress == null, 120);
        play.AskForHint(742, p =>
        {
            p.Expect("the advert card", () => DesktopAdvertCard.Get()?.isShowing == true, 300);
            p.App.Frames(10);
            p.Milestone("advert card");
            CrossSessionRoute.WatchTheAdvertCard(p);
        }, "watch offered");
        play.App.Frames(10);
        play.Milestone("paid hint marker");
        Assert.Equal(105, ProgressCtrl.Instance.currentProgress?.progressId);
        foreach (var (name, file) in play.Shots)
            output.WriteLine(name + ": " + file);
        foreach (string name in new[] { "free hint offered", "free hint marker", "watch offered", "advert card", "paid hint marker" })
            Assert.Contains(play.Shots, s => s.name == name && new FileInfo(s.file).Length > 10_000);
    }
}
