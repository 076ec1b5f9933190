using System.Numerics;
using Nightward.Engine.Backends;
using Xunit.Abstractions;

namespace Nightward.Engine.Tests.Rendering;

/// <summary>
/// The captured mouse in a real window under an X server without a window manager (the virtual screen), where the
/// system never puts the pointer back: every turn is still read whole, and the pointer stays in the window's middle.
/// It drifted to the screen's edge, and blind testers re-centred it by hand between turns.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CapturedPointerWindowTests
{
    private readonly ITestOutputHelper output;

    public CapturedPointerWindowTests(ITestOutputHelper output) => this.output = output;

    // A real 1280x720 window read by the raylib input source; skipped without a display or xdotool.
    private static EngineHost Window()
    {
        Skip.If(RaylibBackend.NoDisplayReason != null, RaylibBackend.NoDisplayReason + "; run under xvfb-run for the window tests");
        Skip.If(!File.Exists("/usr/bin/xdotool"), "xdotool missing");
        return EngineHost.Create(new EngineOptions
        {
            Renderer = new RaylibBackend(),
            Input = new RaylibInputSource(),
            Clock = new ManualFrameClock(1f / 60f),
            WindowWidth = 1280,
            WindowHeight = 720,
            DataPath = Path.Combine(Path.GetTempPath(), "nightward-pointer-" + Guid.NewGuid().ToString("N")),
        });
    }

    // A click pressed and let go while no frame runs (a slow frame), with the pointer free and captured: the frame
    // after it reads the press. The server's raw presses were asked of its master devices only, which sent none on
    // the virtual screen, so quick clicks fired nothing in the lesson.
    [SkippableTheory]
    [InlineData(CursorLockMode.None)]
    [InlineData(CursorLockMode.Locked)]
    public void A_click_let_go_between_two_frames_is_read_as_a_press(CursorLockMode mode)
    {
        using var engine = Window();
        using (var move = System.Diagnostics.Process.Start("xdotool", "mousemove 640 360"))
            move.WaitForExit();
        Cursor.lockState = mode;
        engine.Run(5);
        Assert.False(Input.GetMouseButtonDown(0));
        using (var click = System.Diagnostics.Process.Start("xdotool", "click 1"))
            click.WaitForExit();
        Thread.Sleep(50);
        engine.Run(1);
        Assert.True(Input.GetMouseButtonDown(0), "the click between the frames was not read");
        engine.Run(1);
        Assert.True(Input.GetMouseButtonUp(0), "the click was not let go on the frame after");
        Cursor.lockState = CursorLockMode.None;
        engine.Run(1);
    }

    [SkippableFact]
    public void A_pointer_freed_after_a_capture_is_read_in_the_middle_not_where_it_was_before_the_capture()
    {
        using var engine = Window();
        engine.Run(5);
        // Where a popup's button was clicked before the battle took the mouse again.
        using (var move = System.Diagnostics.Process.Start("xdotool", "mousemove 540 493"))
            move.WaitForExit();
        engine.Run(5);
        Assert.Equal(new Vector2(540, 493), Input.mousePosition);

        Cursor.lockState = CursorLockMode.Locked;
        engine.Run(5);
        Cursor.lockState = CursorLockMode.None;
        engine.Run(5);

        output.WriteLine("freed at " + Input.mousePosition);
        Assert.InRange(Input.mousePosition.X, 630f, 650f);
        Assert.InRange(Input.mousePosition.Y, 350f, 370f);
    }

    [SkippableFact]
    public void A_turn_longer_than_the_way_to_the_screens_edge_is_read_whole_and_the_pointer_stays_in_the_middle()
    {
        using var engine = Window();
        Cursor.lockState = CursorLockMode.Locked;
        engine.Run(10);

        // Five moves of 200 px to the right: 1,000 px, where the window's middle is 640 px from the screen's edge.
        float turned = 0f;
        for (int i = 0; i < 5; i++)
        {
            using (var move = System.Diagnostics.Process.Start("xdotool", "mousemove_relative -- 200 0"))
                move.WaitForExit();
            for (int f = 0; f < 6; f++)
            {
                engine.Run(1);
                turned += Input.mouseDelta.X;
            }
        }
        var where = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("xdotool", "getmouselocation") { RedirectStandardOutput = true })!;
        string at = where.StandardOutput.ReadToEnd();
        where.WaitForExit();
        output.WriteLine($"read {turned} px of 1000; pointer {at.Trim()}");
        Cursor.lockState = CursorLockMode.None;
        engine.Run(1);

        Assert.InRange(turned, 990f, 1010f);
        Assert.StartsWith("x:", at);
        int x = int.Parse(at.Split(' ')[0][2..]);
        Assert.InRange(x, 600, 680);
    }
}
