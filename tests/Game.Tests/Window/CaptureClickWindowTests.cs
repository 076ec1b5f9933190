using Nightward.Engine.Backends;
using Nightward.Tests.Playthrough;
using Xunit.Abstractions;

namespace Nightward.Tests.Window;

/// <summary>
/// The cup taken at the nurse station in a real window, with Alt lending the mouse to its "Take" button: the click
/// after it takes the mouse and leaves the cup in the hands, the next throws it. Runs only when NIGHTWARD_SHOTS
/// names the pictures' folder.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CaptureClickWindowTests
{
    private readonly ITestOutputHelper output;

    public CaptureClickWindowTests(ITestOutputHelper output) => this.output = output;

    [SkippableFact]
    public void The_click_after_Take_takes_the_mouse_and_the_next_throws_the_cup_in_the_window()
    {
        Skip.IfNot(RaylibBackend.HasDisplay, "no display (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run");
        WindowShots.SkipUnlessKept("play this in the window");
        using var pictures = new WindowShots(output, under: "capture");
        using var play = new PlaythroughDriver(new RaylibBackend(), pictures.Pictures);
        CaptureClickTests.TakeAndThrow(play, "clicked with Alt held", 2);
        foreach (var (name, file) in play.Shots)
            output.WriteLine(name + ": " + file);
        foreach (string name in new[] { "Take offered", "cup taken", "click 1 after the cup", "cup thrown" })
            Assert.Contains(play.Shots, s => s.name == name && new FileInfo(s.file).Length > 10_000);
    }

    // The battle going on after a revival and after a popup (the leave question) and a window (the bag): the
    // picture shows the view with the mouse, no pointer over it, and the first click throws the cup.
    [SkippableTheory]
    [InlineData("revived")]
    [InlineData("the leave question answered Stay")]
    [InlineData("the bag closed")]
    public void After_the_battle_goes_on_the_view_has_the_mouse_in_the_window(string how)
    {
        Skip.IfNot(RaylibBackend.HasDisplay, "no display (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run");
        WindowShots.SkipUnlessKept("play this in the window");
        using var pictures = new WindowShots(output, under: "going on " + how);
        using var play = new PlaythroughDriver(new RaylibBackend(), pictures.Pictures);
        CaptureClickTests.GoOnAndThrow(play, how);
        foreach (var (name, file) in play.Shots)
            output.WriteLine(name + ": " + file);
        foreach (string name in new[] { "going on after " + how, "thrown after " + how })
            Assert.Contains(play.Shots, s => s.name == name && new FileInfo(s.file).Length > 10_000);
    }
}
