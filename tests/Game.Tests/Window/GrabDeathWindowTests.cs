using Nightward.Engine.Backends;
using Nightward.Tests.Playthrough;
using Xunit.Abstractions;

namespace Nightward.Tests.Window;

/// <summary>
/// Ward 2's waste grabbing the player to death in a real window, Escape pressed on the revive offer: the offer is on
/// the screen, not a black view. Runs only when NIGHTWARD_SHOTS names the pictures' folder.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GrabDeathWindowTests
{
    private readonly ITestOutputHelper output;

    public GrabDeathWindowTests(ITestOutputHelper output) => this.output = output;

    [SkippableFact]
    public void The_revive_offer_is_on_the_screen_after_a_grab_death_in_the_window()
    {
        Skip.IfNot(RaylibBackend.HasDisplay, "no display (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run");
        WindowShots.SkipUnlessKept("play this in the window");
        using var pictures = new WindowShots(output, under: "grabdeath");
        using var play = new PlaythroughDriver(new RaylibBackend(), pictures.Pictures);
        GrabDeathTests.DieTwiceInTheGrab(play, GrabDeathTests.EscapeAt.OnTheOffer);
        foreach (var (name, file) in play.Shots)
            output.WriteLine(name + ": " + file);
        Assert.Contains(play.Shots, s => s.name == "revive offer 1" && new FileInfo(s.file).Length > 10_000);
        Assert.Contains(play.Shots, s => s.name == "revive offer after escape 1" && new FileInfo(s.file).Length > 10_000);
        Assert.Contains(play.Shots, s => s.name == "revived 1" && new FileInfo(s.file).Length > 10_000);
    }
}
