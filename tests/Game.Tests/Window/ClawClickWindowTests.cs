using Nightward.Engine.Backends;
using Nightward.Tests.Playthrough;
using Xunit.Abstractions;

namespace Nightward.Tests.Window;

/// <summary>
/// Ward 2's waste clawing and holding the clicking player in a real window: the notice of the hold and the line
/// naming the grab with the life left are on the screen.
/// Runs only when NIGHTWARD_SHOTS names the pictures' folder.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ClawClickWindowTests
{
    private readonly ITestOutputHelper output;

    public ClawClickWindowTests(ITestOutputHelper output) => this.output = output;

    [SkippableFact]
    public void The_hold_says_why_a_click_did_not_fire_in_the_window()
    {
        Skip.IfNot(RaylibBackend.HasDisplay, "no display (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run");
        WindowShots.SkipUnlessKept("play this in the window");
        using var pictures = new WindowShots(output, under: "claw");
        using var play = new PlaythroughDriver(new RaylibBackend(), pictures.Pictures);
        var (missed, firedHeld, tipShown, grabLine, lagged) = ClawClickTests.ClickThroughTheClaws(play);
        foreach (var (name, file) in play.Shots)
            output.WriteLine(name + ": " + file);
        Assert.Empty(missed);
        Assert.Empty(firedHeld);
        Assert.Empty(lagged);
        Assert.True(tipShown);
        Assert.True(grabLine);
        Assert.Contains(play.Shots, s => s.name == "grab line" && new FileInfo(s.file).Length > 10_000);
        Assert.Contains(play.Shots, s => s.name == "held notice" && new FileInfo(s.file).Length > 10_000);
    }
}
