using Nightward.Engine.Backends;
using Nightward.Tests.App;
using Raylib_cs;
using Xunit.Abstractions;

namespace Nightward.Tests.Window;

/// <summary>Tests that open real windows; they run one at a time and only where a display exists.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}

[Collection(WindowCollection.Name)]
public sealed class WindowSmokeTests : IDisposable
{
    private readonly ITestOutputHelper output;
    private readonly WindowShots shots;
    private readonly string folder;

    public WindowSmokeTests(ITestOutputHelper output)
    {
        this.output = output;
        shots = new WindowShots(output);
        folder = shots.Folder;
    }

    public void Dispose() => shots.Dispose();

    [SkippableFact]
    public void Game_draws_the_first_scene_in_a_window()
    {
        Skip.If(RaylibBackend.NoDisplayReason != null, RaylibBackend.NoDisplayReason + "; run under xvfb-run for the window tests");

        string shot = Path.Combine(folder, "frame.png");
        var (code, log) = RunGame("--frames", "300", "--screenshot", shot, "--data", Path.Combine(folder, "data"));
        output.WriteLine(log);

        Assert.True(code == 0, "game exited with " + code + ":\n" + log);
        // The graphics tier writes the device's figures through the error log by design; any other error line fails.
        var errors = log.Split('\n').Where(l => l.Contains("[error]") && !l.Contains("安卓手机配置")).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        Assert.True(File.Exists(shot), "no screenshot written");

        var (width, height, distinct, clearShare) = Analyse(shot);
        output.WriteLine($"{width}x{height}, {distinct} colours, {clearShare:P1} of pixels the corner colour");
        Assert.Equal((1280, 720), (width, height));
        // A real room has shading gradients everywhere: hundreds of colours, and far from one flat fill.
        Assert.True(distinct >= 200, "only " + distinct + " distinct colours");
        Assert.True(clearShare < 0.5, $"{clearShare:P1} of the frame is one colour");
    }

    internal static (int code, string log) RunGame(params string[] args)
    {
        var (code, stdout, stderr) = GameProcess.Run(args);
        return (code, stdout + stderr);
    }

    private static unsafe (int width, int height, int distinct, double clearShare) Analyse(string png)
    {
        // Decoding a file needs no window.
        var image = Raylib.LoadImage(png);
        try
        {
            Assert.True(image.Width > 0 && image.Height > 0, "screenshot is not a readable PNG");
            var colors = Raylib.LoadImageColors(image);
            try
            {
                int n = image.Width * image.Height;
                var seen = new HashSet<int>();
                var corner = colors[0];
                int same = 0;
                for (int i = 0; i < n; i++)
                {
                    var c = colors[i];
                    seen.Add(c.R << 16 | c.G << 8 | c.B);
                    if (c.R == corner.R && c.G == corner.G && c.B == corner.B)
                        same++;
                }
                return (image.Width, image.Height, seen.Count, same / (double)n);
            }
            finally
            {
                Raylib.UnloadImageColors(colors);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}

/// <summary>The game run headless as a process of its own: no window, so it runs beside the other tests.</summary>
[StartsEarly]
public sealed class HeadlessRunTests(ITestOutputHelper output) : IDisposable
{
    private readonly Nightward.Tests.Data.TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Headless_run_needs_no_display_and_writes_no_screenshot()
    {
        // Headless is the path every machine without a screen takes, so it must never touch the window.
        string shot = folder.File("none.png");
        var (code, log) = WindowSmokeTests.RunGame("--headless", "--frames", "5", "--screenshot", shot, "--data", folder.File("data"));
        output.WriteLine(log);
        Assert.Equal(1, code);
        Assert.Contains("no screenshot", log);
        Assert.False(File.Exists(shot));
    }
}
