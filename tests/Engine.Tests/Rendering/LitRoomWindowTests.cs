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

    /// <summary>An engine drawing into <paramref name="backend"/>'s window, reading this folder's fixture scenes.</summary>
    internal static EngineHost OpenOnFixtures(RaylibBackend backend, int width, int height) => EngineHost.Create(new EngineOptions
    {
        Renderer = backend,
        Clock = new ManualFrameClock(0.02f),
        WindowWidth = width,
        WindowHeight = height,
        ContentRoot = Fixtures,
        DataPath = Path.Combine(Path.GetTempPath(), "nightward-litroom-" + Guid.NewGuid().ToString("N")),
    });

    [SkippableFact]
    public void LampsDissolveFireAndAPreviewPictureShowInTheWindow()
    {
        Skip.If(RaylibBackend.NoDisplayReason != null, RaylibBackend.NoDisplayReason + "; run under xvfb-run for the window tests");

        var backend = new RaylibBackend();
        using var engine = OpenOnFixtures(backend, 640, 360);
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

            // The video in the top left, two thirds of a second into its two: the top has blended from black
            // towards red, the bottom is the blue key.
            var videoTop = Raylib.GetImageColor(image, 10 + 48, 10 + 1);
            var videoBottom = Raylib.GetImageColor(image, 10 + 48, 10 + 52);
            Assert.True(videoTop.R > 80 && videoTop.G < 30, "video top not shown: " + videoTop);
            Assert.True(videoBottom.B > 150 && videoBottom.R < 80, "video bottom not shown: " + videoBottom);
            Assert.True(GameObject.Find("Canvas/Video Picture").GetComponent<VideoPlayer>().isPlaying);

            // Lamps light the room: the wall near the ceiling lamp is brighter than the dark corner far from every lamp.
            var lampWall = Brightness(Raylib.GetImageColor(image, 150, 110));
            var darkCorner = Brightness(Raylib.GetImageColor(image, 635, 355));
            Assert.True(lampWall > darkCorner + 40, $"lamp-lit wall {lampWall} vs dark corner {darkCorner}");

            // Fire: warm, bright pixels around the emitter; dissolve: some glowing edge pixels around the patient.
            Assert.True(CountWhere(image, 160, 170, 250, 300, c => c.R > 200 && c.G > 90 && c.B < 120) > 20, "no fire");
            Assert.True(CountWhere(image, 280, 120, 380, 260, c => c.R > 200 && c.G > 60 && c.G < 200 && c.B < 90) > 5, "no dissolve edge");
            // The sign on the back wall: near-white letters over the grey wall.
            Assert.True(CountWhere(image, 330, 60, 440, 110, c => c.R > 200 && c.G > 200 && c.B > 200) > 10, "no sign text");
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

/// <summary>Camera image passes drawn by the window backend: the depth scan reads the camera's depth texture.</summary>
/// <summary>Which loads the window prepares a level's programs and texture uploads for, all at once.</summary>
[Collection(WindowCollection.Name)]
public sealed class LoadWarmWindowTests
{
    [SkippableTheory]
    // A start-up: a launch scene that draws nothing, then the start room under the menu; neither is a level.
    [InlineData(new[] { "Launcher", "LitRoom" }, 0)]
    [InlineData(new[] { "LitRoom" }, 0)]
    // A level loaded after the start room is warmed behind its loading screen, and every level after it.
    [InlineData(new[] { "Launcher", "LitRoom", "LitRoom" }, 1)]
    [InlineData(new[] { "Launcher", "LitRoom", "LitRoom", "LitRoom" }, 2)]
    public void OnlyLoadsAfterTheFirstRoomAreWarmedAtOnce(string[] scenes, int warms)
    {
        Skip.If(RaylibBackend.NoDisplayReason != null, RaylibBackend.NoDisplayReason + "; run under xvfb-run for the window tests");

        var backend = new RaylibBackend();
        using var engine = LitRoomWindowTests.OpenOnFixtures(backend, 320, 180);
        foreach (string scene in scenes)
        {
            SceneManager.LoadSceneAsync(scene, LoadSceneMode.Single);
            engine.Run(3);
            Assert.Equal(scene, SceneManager.GetActiveScene().name);
        }
        Assert.Equal(warms, backend.FullWarms);
    }
}

[Collection(WindowCollection.Name)]
public sealed class ImagePassWindowTests
{
    private sealed class Scan : Behaviour, IImageEffect
    {
        public Material material;

        public void OnRenderImage(RenderTexture source, RenderTexture destination) => Graphics.Blit(source, destination, material);
    }

    [SkippableTheory]
    // The wall is 2.9 m away with a 10 m far plane: depth 0.29. A sweep at 0.3, 0.05 wide, lights it by
    // 10 x 0.8 x 0.1 of white over its 0.1 grey; a sweep at 0.9 passes it by.
    [InlineData(Shader.DepthScanName, 0.3f, 230)]
    [InlineData(Shader.DepthScanName, 0.9f, 26)]
    // A tint of black at full strength darkens everything.
    [InlineData(Shader.ColorTintName, 0f, 0)]
    public void APassChangesThePictureOnTheWayToTheWindow(string shader, float scanValue, int expected)
    {
        Skip.If(RaylibBackend.NoDisplayReason != null, RaylibBackend.NoDisplayReason + "; run under xvfb-run for the window tests");
        var backend = new RaylibBackend();
        using var engine = EngineHost.Create(new EngineOptions { Renderer = backend, Clock = new ManualFrameClock(0.02f), WindowWidth = 320, WindowHeight = 240 });
        RenderSettings.ambientLight = Color.white;
        RenderSettings.cameraLightIntensity = 0f;
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.clearColor = Color.black;
        camera.nearClipPlane = 0.1f;
        camera.farClipPlane = 10f;
        camera.depthTextureMode |= DepthTextureMode.Depth;
        var material = new Material(Shader.Find(shader));
        if (shader == Shader.DepthScanName)
        {
            material.SetFloat("_ScanValue", scanValue);
            material.SetFloat("_ScanLineWidth", 0.05f);
            material.SetFloat("_ScanLightStrength", 10f);
        }
        else
        {
            material.color = Color.black;
        }
        Assert.True(material.shader.isSupported);
        camera.gameObject.AddComponent<Scan>().material = material;
        var wall = new GameObject("Wall");
        wall.transform.position = new System.Numerics.Vector3(0, 0, 3);
        wall.transform.localScale = new System.Numerics.Vector3(8, 8, 0.2f);
        wall.AddComponent<MeshRenderer>().material.color = new Color(0.1f, 0.1f, 0.1f);

        engine.Run(2);
        string shot = Path.Combine(Path.GetTempPath(), "nightward-pass-" + Guid.NewGuid().ToString("N") + ".png");
        backend.RequestScreenshot(shot);
        engine.Run(1);
        Assert.True(backend.LastScreenshotWritten);
        var image = Raylib.LoadImage(shot);
        try
        {
            var c = Raylib.GetImageColor(image, 160, 120);
            Assert.InRange(c.R, expected - 6, expected + 6);
            Assert.InRange(c.B, expected - 6, expected + 6);
        }
        finally
        {
            Raylib.UnloadImage(image);
            File.Delete(shot);
        }
    }
}

[Collection(WindowCollection.Name)]
public sealed class ReverseMaskWindowTests
{
    [SkippableFact]
    public void AReverseMaskedOverlayLeavesItsHoleOpen()
    {
        Skip.If(RaylibBackend.NoDisplayReason != null, RaylibBackend.NoDisplayReason + "; run under xvfb-run for the window tests");
        var backend = new RaylibBackend();
        using var engine = EngineHost.Create(new EngineOptions { Renderer = backend, Clock = new ManualFrameClock(0.02f), WindowWidth = 320, WindowHeight = 240 });
        new GameObject("Camera").AddComponent<Camera>().clearColor = Color.blue;
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var hole = new GameObject("Hole");
        hole.transform.SetParent(canvas.transform, false);
        var holeRect = hole.AddComponent<RectTransform>();
        holeRect.sizeDelta = new System.Numerics.Vector2(100, 60);
        // Off the middle, up and right, so a hole drawn upside down or mirrored shows.
        holeRect.anchoredPosition = new System.Numerics.Vector2(80, 60);
        hole.AddComponent<ReverseMask>();
        var overlay = new GameObject("Overlay");
        overlay.transform.SetParent(hole.transform, false);
        var rt = overlay.AddComponent<RectTransform>();
        rt.anchorMin = new System.Numerics.Vector2(-5, -5);
        rt.anchorMax = new System.Numerics.Vector2(5, 5);
        rt.sizeDelta = System.Numerics.Vector2.Zero;
        overlay.AddComponent<ReverseMaskedImage>().color = Color.green;

        engine.Run(2);
        string shot = Path.Combine(Path.GetTempPath(), "nightward-hole-" + Guid.NewGuid().ToString("N") + ".png");
        backend.RequestScreenshot(shot);
        engine.Run(1);
        var image = Raylib.LoadImage(shot);
        try
        {
            // Inside the hole (its middle 80 right of and 60 above the window's, y down in the picture) the scene
            // shows; just outside it, where it would be flipped, and at the corners, the overlay.
            Assert.Equal((0, 0, 255), Rgb(Raylib.GetImageColor(image, 240, 60)));
            Assert.Equal((0, 0, 255), Rgb(Raylib.GetImageColor(image, 240 + 45, 60 + 25)));
            Assert.Equal((0, 255, 0), Rgb(Raylib.GetImageColor(image, 240 + 55, 60)));
            Assert.Equal((0, 255, 0), Rgb(Raylib.GetImageColor(image, 240, 60 + 35)));
            Assert.Equal((0, 255, 0), Rgb(Raylib.GetImageColor(image, 240, 180)));
            Assert.Equal((0, 255, 0), Rgb(Raylib.GetImageColor(image, 80, 60)));
            Assert.Equal((0, 255, 0), Rgb(Raylib.GetImageColor(image, 2, 2)));
        }
        finally
        {
            Raylib.UnloadImage(image);
            File.Delete(shot);
        }
    }

    [SkippableFact]
    public void A_see_through_overlay_has_no_seam_along_a_hole_edge_between_pixels()
    {
        Skip.If(RaylibBackend.NoDisplayReason != null, RaylibBackend.NoDisplayReason + "; run under xvfb-run for the window tests");
        var backend = new RaylibBackend();
        using var engine = EngineHost.Create(new EngineOptions { Renderer = backend, Clock = new ManualFrameClock(0.02f), WindowWidth = 320, WindowHeight = 240 });
        new GameObject("Camera").AddComponent<Camera>().clearColor = Color.white;
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var hole = new GameObject("Hole");
        hole.transform.SetParent(canvas.transform, false);
        var holeRect = hole.AddComponent<RectTransform>();
        // Every edge halfway between two pixels.
        holeRect.sizeDelta = new System.Numerics.Vector2(41, 31);
        holeRect.anchoredPosition = new System.Numerics.Vector2(20.3f, -10.2f);
        hole.AddComponent<ReverseMask>();
        var overlay = new GameObject("Overlay");
        overlay.transform.SetParent(hole.transform, false);
        var rt = overlay.AddComponent<RectTransform>();
        rt.anchorMin = new System.Numerics.Vector2(-20, -20);
        rt.anchorMax = new System.Numerics.Vector2(20, 20);
        // Its own edges off the pixel grid by other fractions than the hole's.
        rt.sizeDelta = new System.Numerics.Vector2(0.9f, 1.3f);
        overlay.AddComponent<ReverseMaskedImage>().color = new Color(0, 0, 0, 0.5f);

        engine.Run(2);
        string shot = Path.Combine(Path.GetTempPath(), "nightward-seam-" + Guid.NewGuid().ToString("N") + ".png");
        backend.RequestScreenshot(shot);
        engine.Run(1);
        var image = Raylib.LoadImage(shot);
        try
        {
            // Down a column left of the hole and along a row above it, through the lines of its edges: one shade.
            var shade = Rgb(Raylib.GetImageColor(image, 20, 20));
            Assert.True(shade.Item1 is > 100 and < 160, "the overlay's shade: " + shade);
            for (int y = 0; y < 240; y++)
                Assert.Equal((y, shade), (y, Rgb(Raylib.GetImageColor(image, 20, y))));
            for (int x = 0; x < 320; x++)
                Assert.Equal((x, shade), (x, Rgb(Raylib.GetImageColor(image, x, 20))));
            // The hole's middle is not shaded.
            Assert.Equal((255, 255, 255), Rgb(Raylib.GetImageColor(image, 180, 130)));
        }
        finally
        {
            Raylib.UnloadImage(image);
            File.Delete(shot);
        }
    }

    private static (int, int, int) Rgb(Raylib_cs.Color c) => (c.R, c.G, c.B);
}
