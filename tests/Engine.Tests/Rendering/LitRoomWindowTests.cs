using Nightward.Engine.Backends;
using Raylib_cs;
using Xunit.Abstractions;

namespace Nightward.Engine.Tests.Rendering;

/// <summary>A lit room loaded from a scene file, drawn in a real window and checked on its screenshot.</summary>
[Collection(WindowCollection.Name)]
public sealed class LitRoomWindowTests : IDisposable
{
    private static string Fixtures => Path.Combine(AppContext.BaseDirectory, "Fixtures");

    private readonly List<string> problems = new();
    private readonly Action<LogLevel, string> capture;
    private readonly ITestOutputHelper output;

    public LitRoomWindowTests(ITestOutputHelper output)
    {
        this.output = output;
        capture = (level, text) =>
        {
            if (level >= LogLevel.Warning)
                problems.Add(text);
        };
        Log.MessageLogged += capture;
    }

    public void Dispose() => Log.MessageLogged -= capture;

    [SkippableFact]
    public void LampsDissolveFireAndAPreviewPictureShowInTheWindow()
    {
        Skip.If(RaylibBackend.NoDisplayReason != null, RaylibBackend.NoDisplayReason + "; run under xvfb-run for the window tests");

        var backend = new RaylibBackend();
        using var engine = EngineHost.Create(new EngineOptions
        {
            Renderer = backend,
            Clock = new ManualFrameClock(0.02f),
            WindowWidth = 640,
            WindowHeight = 360,
            ContentRoot = Fixtures,
            DataPath = Path.Combine(Path.GetTempPath(), "nightward-litroom-" + Guid.NewGuid().ToString("N")),
        });
        SceneManager.LoadSceneAsync("LitRoom", LoadSceneMode.Single);
        engine.Run(3);
        var fire = GameObject.Find("Fire").GetComponent<ParticleSystem>();
        var patient = GameObject.Find("Dissolving Patient").GetComponent<MeshRenderer>();
        var preview = GameObject.Find("Preview Stage/Preview Camera").GetComponent<Camera>();
        Assert.Same(preview.targetTexture, GameObject.Find("Canvas/Preview Picture").GetComponent<RawImage>().renderTexture);
        fire.Simulate(0f, true, true);
        for (int i = 0; i < 30; i++)
        {
            fire.Simulate(0.02f, true, false);
            engine.Run(1);
        }
        Assert.True(fire.particleCount > 50);
        Assert.True(fire.isVisible && patient.isVisible);

        string folder = Environment.GetEnvironmentVariable("NIGHTWARD_SHOTS") ?? Path.GetTempPath();
        string shot = Path.Combine(folder, "lit-room-" + Guid.NewGuid().ToString("N") + ".png");
        backend.RequestScreenshot(shot);
        engine.Run(1);
        Assert.True(backend.LastScreenshotWritten);
        output.WriteLine("screenshot: " + shot);

        var image = Raylib.LoadImage(shot);
        try
        {
            // The preview picture in the top right (laid out for 1280x720, so half size here): the stage's clear
            // colour around a lit red box.
            var corner = Raylib.GetImageColor(image, 640 - 10 - 4, 10 + 4);
            AssertNear(corner, 0x20, 0x30, 0x40, "preview background");
            int red = CountWhere(image, 640 - 10 - 128, 10, 640 - 10, 10 + 96, c => c.R > 110 && c.R > 2 * c.G && c.R > 2 * c.B);
            Assert.True(red > 100, "preview model not drawn: " + red + " red samples");

            // Lamps light the room: the wall near the ceiling lamp is brighter than the dark corner far from every lamp.
            var lampWall = Brightness(Raylib.GetImageColor(image, 150, 110));
            var darkCorner = Brightness(Raylib.GetImageColor(image, 635, 355));
            Assert.True(lampWall > darkCorner + 40, $"lamp-lit wall {lampWall} vs dark corner {darkCorner}");

            // Fire: warm, bright pixels around the emitter; dissolve: some glowing edge pixels around the patient.
            Assert.True(CountWhere(image, 160, 170, 250, 300, c => c.R > 200 && c.G > 90 && c.B < 120) > 20, "no fire");
            Assert.True(CountWhere(image, 280, 120, 380, 260, c => c.R > 200 && c.G > 60 && c.G < 200 && c.B < 90) > 5, "no dissolve edge");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        Assert.Empty(problems);
    }

    private static int Brightness(Raylib_cs.Color c) => (c.R + c.G + c.B) / 3;

    private static void AssertNear(Raylib_cs.Color c, int r, int g, int b, string what) =>
        Assert.True(Math.Abs(c.R - r) <= 6 && Math.Abs(c.G - g) <= 6 && Math.Abs(c.B - b) <= 6, what + ": " + c);

    private static int CountWhere(Raylib_cs.Image image, int x0, int y0, int x1, int y1, Func<Raylib_cs.Color, bool> test)
    {
        int n = 0;
        for (int y = y0; y < y1; y += 2)
        {
            for (int x = x0; x < x1; x += 2)
            {
                if (test(Raylib.GetImageColor(image, x, y)))
                    n++;
            }
        }
        return n;
    }
}
