using System.Numerics;
using Nightward.Engine;
using Nightward.Engine.Backends;
using Nightward.Game.Level;
using Nightward.LevelBuilder;
using Nightward.Tests.Playthrough;
using Raylib_cs;
using Xunit.Abstractions;

namespace Nightward.Tests.Window;

/// <summary>
/// The teaching area's map as a new player first sees it: the Easy battle drawn at the player's own screen size, the
/// view at the spawn's facing, and the map's box on the picture bright enough to read (a mean of 40 of 255 or more).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FirstViewMapWindowTests
{
    public const double Lit = 40;

    private readonly ITestOutputHelper output;

    public FirstViewMapWindowTests(ITestOutputHelper output) => this.output = output;

    [SkippableFact]
    public void The_teaching_map_is_drawn_lit_in_the_first_view()
    {
        Skip.IfNot(RaylibBackend.HasDisplay, "no display (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run");
        using var shots = new WindowShots(output);
        var window = new RaylibBackend { RenderScale = 1f };
        using var play = new PlaythroughDriver(window, shots.Pictures, windowSize: (1280, 720));
        play.StartStory(0);
        var player = PlaythroughDriver.Player;
        var (spawn, yaw) = WingLayout.Starts["C2Easy"];
        // The driver's own mouse move turns the view: held at the spawn's facing, level, after every frame's updates.
        play.App.Engine.AddSystem(FramePhase.LateUpdate, "first view", () =>
        {
            player.transform.localEulerAngles = new Vector3(0, yaw, 0);
            player.cameraRoot.localEulerAngles = Vector3.Zero;
        });
        play.App.Frames(20);
        Assert.InRange(Vector3.Distance(player.transform.position, spawn), 0, 0.2f);

        var camera = player.playerCamera;
        var map = PlaythroughDriver.Prop(101);
        var pieces = map.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.name != Ambience.GlowName && !r.name.StartsWith("LookPoint")).ToArray();
        var corners = pieces.SelectMany(r => Nightward.Tests.Level.RouteLightTests.Corners(r.bounds)).Select(c => RectTransformUtility.WorldToScreenPoint(camera, c)).ToArray();
        int x0 = (int)corners.Min(c => c.X), x1 = (int)corners.Max(c => c.X), y0 = (int)corners.Min(c => c.Y), y1 = (int)corners.Max(c => c.Y);
        output.WriteLine($"the map's box: {x0}..{x1} x {y0}..{y1}");
        Assert.True(x0 >= 0 && y0 >= 0 && x1 < 1280 && y1 < 720 && x1 - x0 >= 20, "the map's box is off the picture");

        string file = Path.Combine(shots.Pictures, "first-view.png");
        window.RequestScreenshot(file);
        play.App.Frames(1);
        Assert.True(window.LastScreenshotWritten, "no picture written");
        double mean = RouteFirstSightWindowTests.BoxMean(file, x0, y0, x1, y1);
        output.WriteLine($"the map's mean: {mean:0.0}");
        Assert.True(mean >= Lit, $"the map is drawn dark: {mean:0.0} of 255");
    }
}
