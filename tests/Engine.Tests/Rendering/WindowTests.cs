/*
 * Drives the raylib renderer end to end: small scenes are drawn in a real window and the pixels of
 * a screenshot are compared with worked-out colours, with counts or with a second picture. The
 * drawing tests share one path: skip without a display, give a RaylibBackend to EngineHost.Create,
 * which opens the window, build the scene, run some frames, call RequestScreenshot, run one more
 * frame and read the PNG. That order matters, because the request is served by the frame that
 * follows it. Each test instance owns a temporary folder for its pictures and a list of logged
 * warnings that many tests require to be empty. Settings, trial switches and environment variables
 * are reached through static members, so the tests must not run side by side.
 */
using System.Numerics;
using Nightward.Engine.Backends;
using Raylib_cs;
using Xunit.Abstractions;

namespace Nightward.Engine.Tests.Rendering;

/// <summary>Tests that open real windows; they run one at a time and only where a display exists.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    /// <summary>
    /// Used by both the collection definition and the Collection attribute below, so the two cannot
    /// drift apart; a mismatch would drop the ban on parallel runs.
    /// </summary>
    public const string Name = "Window";
}

/// <summary>
/// xUnit builds a new instance for each test case, theory rows included, so the folder and the
/// warning list start empty every time and no case sees another's pictures or messages.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RaylibBackendTests : IDisposable
{
    /// <summary>
    /// The GUID keeps two runs on the same machine from writing into, or deleting, each other's
    /// folder.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "nightward-window-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Holds messages of level Warning and above, in the order logged. Tests read it both ways: to
    /// find an expected complaint, and to prove that a picture with the right colours was also
    /// drawn without one.
    /// </summary>
    private readonly List<string> errors = new();
    /// <summary>
    /// Kept in a field because unsubscribing needs the same delegate that was subscribed; a second
    /// lambda with the same body would not be removed.
    /// </summary>
    private readonly Action<LogLevel, string> capture;
    private readonly ITestOutputHelper output;

    /// <summary>
    /// Subscribes before the test body runs, so messages logged while the backend is created and
    /// the window opened are caught too.
    /// </summary>
    public RaylibBackendTests(ITestOutputHelper output)
    {
        this.output = output;
        Directory.CreateDirectory(folder);
        capture = (level, text) =>
        {
            // Relies on LogLevel being declared in rising order of severity; a new level placed
            // after Warning would be collected as well.
            if (level >= LogLevel.Warning)
                errors.Add(text);
        };
        Log.MessageLogged += capture;
    }

    /// <summary>
    /// Unsubscribes first, so a failing delete cannot leave this instance's handler attached to the
    /// log for later tests.
    /// </summary>
    public void Dispose()
    {
        Log.MessageLogged -= capture;
        try
        {
            // An IOException, such as one from a file still held open, is swallowed because
            // leftover pictures do not make the tested behaviour wrong; other kinds of exception
            // still surface.
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Each row sets up one way of having no usable display and names the part of the message that
    /// tells it from the others. "no X display" does not contain "no display", so the first two
    /// rows cannot pass on each other's text.
    /// </summary>
    [Theory]
    [InlineData(null, null, "no display")]
    [InlineData(null, "wayland-0", "no X display")]
    // Raylib crashes the whole process on a display that does not answer, so this one must be caught first.
    [InlineData(":4242", null, "cannot be reached")]
    public void WithoutADisplayTheBackendStaysHeadless(string displayValue, string waylandValue, string reason)
    {
        // Environment variables belong to the whole process, so both are saved here and put back
        // in the finally block; without that, later window tests would look for a display that is
        // not there.
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        Environment.SetEnvironmentVariable("DISPLAY", displayValue);
        Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", waylandValue);
        try
        {
            // These systems do not find their display through the two variables, so the case ends
            // here as passed; the finally block still restores the environment.
            if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
                return;
            var backend = new RaylibBackend();
            // The block form of using disposes the engine before the log is checked below, and
            // before the environment is restored.
            using (var engine = EngineHost.Create(new EngineOptions { Renderer = backend, Clock = new ManualFrameClock(0.02f), WindowWidth = 800, WindowHeight = 600 }))
            {
                engine.Run(3);
                Assert.False(backend.IsOpen);
                // With no window to ask, the screen still reports the size given in the options,
                // so code that lays things out by it keeps working.
                Assert.Equal((800, 600), (Screen.width, Screen.height));
                // A headless backend must look like a healthy, focused window: not asking to
                // close, in focus, and only refusing what truly needs pixels, the screenshot.
                Assert.False(backend.ShouldClose);
                Assert.True(backend.IsFocused);
                Assert.False(backend.TakeScreenshot(Path.Combine(folder, "x.png")));
            }
            // Both parts must be in the same message: the reason alone would not say that the
            // engine carried on without a window.
            Assert.Contains(errors, e => e.Contains(reason) && e.Contains("running without a window"));
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }

    [SkippableFact]
    public void A_window_closed_and_opened_again_in_one_process_opens_each_time()
    {
        // Skip.If ends the test as skipped by throwing, so it has to come before a backend is
        // created. NoDisplayReason is null when a window can be opened and otherwise says why not,
        // which then heads the skip message.
        Skip.If(RaylibBackend.NoDisplayReason != null, RaylibBackend.NoDisplayReason + "; run under xvfb-run for the window tests");

        // Under load the X server refuses a connection made just after another closed; raylib used to take the
        // process down with it on the second or third reopen.
        var backend = new RaylibBackend();
        // Twelve rounds go well past the second or third reopen where the trouble used to show.
        // One backend object is reused throughout, so state left behind by Close would show up in
        // the next Open.
        for (int i = 0; i < 12; i++)
        {
            backend.Open(320, 240, "reopen " + i);
            Assert.True(backend.IsOpen, "the window did not open the " + (i + 1) + ". time: " + string.Join(" | ", errors));
            // One empty frame per window makes the context do some work before it is closed,
            // rather than only being created.
            backend.BeginFrame();
            backend.EndFrame();
            backend.Close();
        }
        // The GL libraries and the driver outlive the closed windows, so no window loads them a second time.
        if (OperatingSystem.IsLinux())
        {
            // Linux lists here the files mapped into this process. It is read after the last
            // Close, so a library still listed has outlived its window. The two names below are
            // those of the Mesa driver, which the check expects on Linux.
            string maps = File.ReadAllText("/proc/self/maps");
            Assert.Contains("libGLX_mesa.so", maps);
            Assert.Contains("_dri.so", maps);
        }
    }

    /// <summary>
    /// Each value names one scene, built by the switch in FrameCentreShowsWhatTheSceneHolds, and
    /// also the screenshot's file name. A new value needs a case there and a row with its expected
    /// centre colour.
    /// </summary>
    public enum Look
    {
        TexturedWall,
        PngTexturedWall,
        FogHidesWall,
        NoCamera,
        SeeThroughWallOverSolid,
        CarriedLightOnly,
        DirectionalLightOnly,
        ShoulderedLight,
        HeldAgainstWall,
        LooseBehindWall,
        AdditiveGlowOverWall,
    }

    /// <summary>
    /// Each row gives the colour expected at the middle of the window. For example, the PNG row
    /// multiplies a yellow picture (255, 255, 0) by a material of (1, 0.5, 1), giving (255, 128,
    /// 0), and the see-through row lays half of red over half of blue, giving (128, 0, 128).
    /// </summary>
    [SkippableTheory]
    [InlineData(Look.TexturedWall, 0, 255, 0)]
    [InlineData(Look.PngTexturedWall, 255, 128, 0)]
    [InlineData(Look.FogHidesWall, 0, 0, 255)]
    [InlineData(Look.NoCamera, 0, 0, 0)]
    [InlineData(Look.SeeThroughWallOverSolid, 128, 0, 128)]
    // Wall face 2.9 m away, light reach 10 m: (1 - 0.29)^2 = 0.504 diffuse plus a 0.12 highlight of that.
    [InlineData(Look.CarriedLightOnly, 144, 144, 144)]
    // Half-strength sun straight along the view: 0.5 diffuse plus a 0.12 highlight of that.
    [InlineData(Look.DirectionalLightOnly, 143, 143, 143)]
    // A grey wall (0.5) under light 1.6 with the shoulder at 0.8: 0.8 + 0.8 / (1 + 0.8 * 2.5) = 1.067, not 1.6, so
    // 136 where the plain light gives 204: a pale wall close under a lamp keeps its shading.
    [InlineData(Look.ShoulderedLight, 136, 136, 136)]
    // A green box held by the camera, 0.6 m ahead, past a red wall at 0.3 m: the hands' gun pressed to a wall is
    // still drawn whole; the same box not under the camera stays behind the wall.
    [InlineData(Look.HeldAgainstWall, 0, 255, 0)]
    [InlineData(Look.LooseBehindWall, 255, 0, 0)]
    // A glow of the additive shader, red at half strength, over a mid-grey wall: the wall's 128 plus half of red's 255
    // (blended over it as a cover, it would be 191, 64, 64: what lies inside a pick-up's glow went under a tint).
    [InlineData(Look.AdditiveGlowOverWall, 255, 128, 128)]
    public void FrameCentreShowsWhatTheSceneHolds(Look look, int r, int g, int b)
    {
        Skip.If(RaylibBackend.NoDisplayReason != null, RaylibBackend.NoDisplayReason + "; run under xvfb-run for the window tests");

        var backend = new RaylibBackend();
        // Create opens the window through the backend, which is why IsOpen can be asserted on the
        // next line. The using declaration keeps the engine alive until the method ends, so the
        // asserts run while it still exists.
        using var engine = EngineHost.Create(new EngineOptions { Renderer = backend, Clock = new ManualFrameClock(0.02f), WindowWidth = 320, WindowHeight = 240 });
        Assert.True(backend.IsOpen);

        // Flat, full-bright lighting so the expected colours are exact.
        RenderSettings.ambientLight = Color.white;
        // The light carried by the camera would add to the white ambient light and its highlight
        // would shift the centre, so it is off except in the case that tests it.
        RenderSettings.cameraLightIntensity = 0f;
        Camera? cam = null;
        // Leaves cam null for the one case without a camera; the other cases may therefore use cam
        // with the null-forgiving operator.
        if (look != Look.NoCamera)
        {
            cam = new GameObject("Camera").AddComponent<Camera>();
            cam.clearColor = Color.black;
            // Must stay below 0.29, where the near face of the wall lies in the two held-box
            // cases; a larger value would clip that wall away.
            cam.nearClipPlane = 0.1f;
        }

        var wall = new GameObject("Wall");
        // The wall is 0.2 thick and centred at 3, so its near face is at 2.9, the distance used in
        // the worked light values above. At 8 by 8 it covers the centre with plenty to spare.
        wall.transform.position = new Vector3(0, 0, 3);
        wall.transform.localScale = new Vector3(8, 8, 0.2f);
        var renderer = wall.AddComponent<MeshRenderer>();
        switch (look)
        {
            case Look.TexturedWall:
                var texture = new Texture2D(2, 2);
                // All four texels have the same green, so texture filtering and the exact texture
                // coordinate at the centre cannot change the result.
                texture.SetPixels32(Enumerable.Repeat(new Color32(0, 255, 0, 255), 4).ToArray());
                renderer.material = new Material(Color.white, texture);
                break;
            case Look.PngTexturedWall:
                // A loaded picture keeps its encoded file; the backend decodes it on first draw.
                string png = Path.Combine(folder, "orange.png");
                // Written to disk and read back so that the texture is built from encoded PNG
                // bytes, the path a loaded picture takes, instead of from raw pixels as in the
                // case above.
                var picture = Raylib.GenImageColor(4, 4, new Raylib_cs.Color(255, 255, 0, 255));
                Raylib.ExportImage(picture, png);
                // The image's pixels live in native memory that the garbage collector does not
                // manage, so it is released by hand once exported.
                Raylib.UnloadImage(picture);
                var fromFile = new Texture2D(4, 4, File.ReadAllBytes(png));
                renderer.material = new Material(new Color(1f, 0.5f, 1f), fromFile);
                break;
            case Look.FogHidesWall:
                renderer.material.color = Color.red;
                // Fog is complete at 1 m and the wall's face is at 2.9 m, so nothing of the red
                // may remain and the centre is the pure fog colour.
                RenderSettings.fog = true;
                RenderSettings.fogColor = Color.blue;
                RenderSettings.fogStart = 0.5f;
                RenderSettings.fogEnd = 1f;
                break;
            case Look.NoCamera:
                // A white wall under white light would show at once if something were drawn, so
                // the expected black proves that a scene without a camera draws nothing.
                renderer.material.color = Color.white;
                break;
            case Look.CarriedLightOnly:
                // Without ambient light the centre shows the carried light alone. The wall keeps
                // its default material, and 0.504 * 1.12 * 255 = 144 is then the light itself.
                RenderSettings.ambientLight = Color.black;
                RenderSettings.cameraLightColor = Color.white;
                RenderSettings.cameraLightIntensity = 1f;
                RenderSettings.cameraLightRange = 10f;
                break;
            case Look.ShoulderedLight:
                renderer.material.color = new Color(0.5f, 0.5f, 0.5f, 1f);
                RenderSettings.ambientLight = new Color(1.6f, 1.6f, 1.6f, 1f);
                // Only this case sets a shoulder. With the wall's 0.5 the shouldered light gives
                // 1.067 * 0.5 * 255 = 136, far enough from the plain 204 for the tolerance of 3 to
                // tell them apart.
                RenderSettings.lightShoulder = 0.8f;
                break;
            case Look.DirectionalLightOnly:
                RenderSettings.ambientLight = Color.black;
                // Left unrotated, this light shines along the camera's own view direction and
                // meets the wall face on, so its full 0.5 counts: 0.5 * 1.12 * 255 = 143.
                var sun = new GameObject("Sun").AddComponent<Light>();
                sun.type = LightType.Directional;
                sun.intensity = 0.5f;
                // A sun behind the wall, shining away from the camera, must not light the face we see.
                var backSun = new GameObject("Back Sun").AddComponent<Light>();
                backSun.type = LightType.Directional;
                // Half a turn about Y sets this light against the first one, so it meets the far
                // side of the wall; a share of it on the near side would lift the centre above
                // 143.
                backSun.transform.rotation = QuaternionExt.Euler(0, 180, 0);
                break;
            case Look.HeldAgainstWall:
            // Both cases place the box at the same spot, as the camera sits unturned at the
            // origin; being a child of the camera is the only difference. The opposite colours
            // therefore prove that parentage, not position, decides what is drawn in front.
            case Look.LooseBehindWall:
                renderer.material.color = Color.red;
                wall.transform.position = new Vector3(0, 0, 0.3f);
                // Thinned so that the wall spans 0.29 to 0.31, wholly in front of the box, which
                // spans 0.5 to 0.7.
                wall.transform.localScale = new Vector3(8, 8, 0.02f);
                var held = new GameObject("Held");
                // Passing false keeps the local values as they are, so the position set next is
                // measured from the camera.
                if (look == Look.HeldAgainstWall)
                    held.transform.SetParent(cam!.transform, false);
                held.transform.localPosition = new Vector3(0, 0, 0.6f);
                held.transform.localScale = new Vector3(0.2f, 0.2f, 0.2f);
                held.AddComponent<MeshRenderer>().material.color = Color.green;
                break;
            case Look.AdditiveGlowOverWall:
                renderer.material.color = new Color(0.5f, 0.5f, 0.5f, 1f);
                var glow = new GameObject("Glow");
                glow.transform.position = new Vector3(0, 0, 1.5f);
                glow.transform.localScale = new Vector3(8, 8, 0.05f);
                var glowMaterial = new Material(Shader.Find(Shader.ParticleAdditiveName)!) { color = Color.red };
                // Halves the glow: red gains about 127 on the wall's 128 and reaches 255, while
                // green and blue gain nothing and stay at 128.
                glowMaterial.SetFloat("_Alpha", 0.5f);
                glow.AddComponent<MeshRenderer>().material = glowMaterial;
                break;
            case Look.SeeThroughWallOverSolid:
                renderer.material.color = Color.blue;
                var glass = new GameObject("Glass");
                // Halfway between camera and wall, so the glass has to be blended over the blue
                // already drawn there; drawn in the wrong order, the centre would not be an even
                // mix.
                glass.transform.position = new Vector3(0, 0, 1.5f);
                glass.transform.localScale = new Vector3(8, 8, 0.05f);
                glass.AddComponent<MeshRenderer>().material.color = new Color(1, 0, 0, 0.5f);
                break;
        }

        // Two frames let the scene get drawn, first-use work included, before the picture is asked
        // for.
        engine.Run(2);
        string shot = Path.Combine(folder, look + ".png");
        // Only records the path. The file is written during the next frame, so the flag and the
        // file may be read only after the Run(1) that follows.
        backend.RequestScreenshot(shot);
        engine.Run(1);
        Assert.True(backend.LastScreenshotWritten);

        var centre = CentrePixel(shot);
        output.WriteLine(look + ": " + centre);
        // Three steps either way allow for rounding in the shader and the frame buffer. A bound
        // below 0 or above 255, as with 0 - 3, does no harm because the channel is a byte.
        Assert.InRange(centre.R, r - 3, r + 3);
        Assert.InRange(centre.G, g - 3, g + 3);
        Assert.InRange(centre.B, b - 3, b + 3);
        // Checked last, so that a frame with the right centre still fails if the backend logged a
        // warning on the way to it.
        Assert.Empty(errors);
    }

    [SkippableFact]
    public void ARawImageDrawsItsTextureOverTheRoom()
    {
        Skip.If(RaylibBackend.NoDisplayReason != null, RaylibBackend.NoDisplayReason + "; run under xvfb-run for the window tests");

        var backend = new RaylibBackend();
        using var engine = EngineHost.Create(new EngineOptions { Renderer = backend, Clock = new ManualFrameClock(0.02f), WindowWidth = 320, WindowHeight = 240 });
        // The scene holds nothing to draw in 3D, so the black clear colour is all there would be
        // without the image.
        new GameObject("Camera").AddComponent<Camera>().clearColor = Color.black;

        var picture = new GameObject("Picture");
        picture.transform.SetParent(NewCanvas().transform, false);
        var rt = picture.AddComponent<RectTransform>();
        // Anchors at opposite corners together with a zero sizeDelta stretch the rectangle over
        // its whole parent, so the picture covers the centre at whatever scale the canvas has.
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        var texture = new Texture2D(2, 2);
        texture.SetPixels32(Enumerable.Repeat(new Color32(0, 255, 0, 255), 4).ToArray());
        picture.AddComponent<RawImage>().texture = texture;

        engine.Run(2);
        string shot = Path.Combine(folder, "raw.png");
        backend.RequestScreenshot(shot);
        engine.Run(1);
        Assert.True(backend.LastScreenshotWritten);

        var centre = CentrePixel(shot);
        // Pure green is expected, so each range is cut off at the end of the byte's scale and
        // leaves the usual tolerance of 3 on the other side.
        Assert.InRange(centre.R, 0, 3);
        Assert.InRange(centre.G, 252, 255);
        Assert.InRange(centre.B, 0, 3);
        Assert.Empty(errors);
    }

    // A text with a long line over a short one: its picture shows the right way up at every level, and shows the new
    // text, not the last one, once the text changes.
    [SkippableTheory]
    [InlineData(2)]
    [InlineData(0)]
    public void A_world_text_shows_upright_and_follows_its_changes(int level)
    {
        Skip.If(RaylibBackend.NoDisplayReason != null, RaylibBackend.NoDisplayReason + "; run under xvfb-run for the window tests");

        // The backend's own scale is fixed at 1, which leaves the quality level as the thing that
        // differs between the two rows.
        var backend = new RaylibBackend { RenderScale = 1f };
        using var engine = EngineHost.Create(new EngineOptions { Renderer = backend, Clock = new ManualFrameClock(0.02f), WindowWidth = 320, WindowHeight = 240 });
        QualitySettings.SetQualityLevel(level);
        RenderSettings.fog = false;
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.clearColor = Color.black;
        var sign = new GameObject("Sign");
        sign.transform.position = new Vector3(0, 0, 3);
        var text = sign.AddComponent<TextMesh>();
        text.characterSize = 0.6f;
        text.text = "WWWWWW\nW";

        // The order matters: the first pass uses the text set above and the second changes the
        // same TextMesh after it has been drawn, so a picture kept from the old text would fail
        // the second pass.
        foreach (bool longFirst in new[] { true, false })
        {
            if (!longFirst)
                text.text = "W\nWWWWWW";
            engine.Run(2);
            string shot = Path.Combine(folder, "sign-" + longFirst + ".png");
            backend.RequestScreenshot(shot);
            engine.Run(1);
            Assert.True(backend.LastScreenshotWritten);
            var image = Raylib.LoadImage(shot);
            try
            {
                // Lit pixels above and below the middle of the lit rows.
                int top = int.MaxValue, bottom = -1;
                // Before the scan top is larger than any row and bottom is -1, so a picture
                // without lit pixels leaves bottom below top and fails the check after the loop.
                // Rows are visited in rising order, so the last lit row can simply overwrite
                // bottom.
                for (int y = 0; y < image.Height; y++)
                {
                    for (int x = 0; x < image.Width; x++)
                    {
                        if (Raylib.GetImageColor(image, x, y).R > 128)
                        {
                            top = Math.Min(top, y);
                            bottom = y;
                        }
                    }
                }
                Assert.True(bottom > top, "no text drawn");
                // The middle comes from the lit rows, not the window, so the sign need not be
                // centred. With lit rows 80 to 139 it is 109: rows 80 to 108 count as above and
                // 109 to 139 as below.
                int middle = (top + bottom) / 2, above = 0, below = 0;
                for (int y = top; y <= bottom; y++)
                {
                    for (int x = 0; x < image.Width; x++)
                    {
                        if (Raylib.GetImageColor(image, x, y).R > 128)
                        {
                            if (y < middle)
                                above++;
                            else
                                below++;
                        }
                    }
                }
                output.WriteLine($"level {level}, long line first {longFirst}: rows {top}-{bottom}, lit above {above}, below {below}");
                // Six letters stand against one, so the halves should differ by about six to one;
                // asking for more than double leaves room for uneven rows. Text drawn upside down
                // turns the ratio round and fails in both passes.
                if (longFirst)
                    Assert.True(above > 2 * below, $"lit above {above}, below {below}: the long line is not on top");
                else
                    Assert.True(below > 2 * above, $"lit above {above}, below {below}: the long line is not below");
            }
            finally
            {
                // LoadImage allocates native memory, so it is released in a finally block, also
                // when an assert above has thrown.
                Raylib.UnloadImage(image);
            }
        }
        Assert.Empty(errors);
    }

    [SkippableFact]
    public void ResolutionChangesTheWindowSize()
    {
        Skip.If(RaylibBackend.NoDisplayReason != null, RaylibBackend.NoDisplayReason + "; run under xvfb-run for the window tests");

        var backend = new RaylibBackend();
        using var engine = EngineHost.Create(new EngineOptions { Renderer = backend, Clock = new ManualFrameClock(0.02f), WindowWidth = 320, WindowHeight = 240 });
        Assert.Equal((320, 240), (Screen.width, Screen.height));
        // Asked for between frames and checked after two of them, so the window and the Screen
        // values have had time to follow. The last argument asks for a window rather than full
        // screen, which the final assert confirms.
        Screen.SetResolution(400, 300, false);
        engine.Run(2);
        Assert.Equal((400, 300), (Screen.width, Screen.height));
        Assert.False(Screen.fullScreen);
    }

    // A red wall above a green one: a view shaded at a share of the window is stretched over all of it, the right
    // way up, and the screenshot keeps the window's size.
    [SkippableTheory]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(0f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 1f)]
    public void A_view_drawn_at_a_render_scale_fills_the_window_the_right_way_up(float scale, float used)
    {
        Skip.If(RaylibBackend.NoDisplayReason != null, RaylibBackend.NoDisplayReason + "; run under xvfb-run for the window tests");

        var backend = new RaylibBackend { RenderScale = scale };
        // Read back before the engine exists: the setter itself decides what is used. 0.5 and 0.3
        // are kept, while 0, 2 and NaN end up as 1.
        Assert.Equal(used, backend.RenderScale);
        // Also true for NaN, which is unequal to every number, so all three replaced values must
        // have been reported in the log.
        if (used != scale)
            Assert.Contains(errors, e => e.Contains("render scale"));
        // Drops the warning just checked, so that the final Assert.Empty judges only what happens
        // while drawing.
        errors.Clear();
        using var engine = EngineHost.Create(new EngineOptions { Renderer = backend, Clock = new ManualFrameClock(0.02f), WindowWidth = 320, WindowHeight = 240 });
        RenderSettings.ambientLight = Color.white;
        RenderSettings.cameraLightIntensity = 0f;
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.clearColor = Color.black;
        cam.nearClipPlane = 0.1f;
        // Each wall is 4 high and centred at 2 or -2, so they meet at height 0, level with the
        // camera, and the border falls on the window's middle row, 120.
        foreach (var (name, y, colour) in new[] { ("Top", 2f, Color.red), ("Bottom", -2f, Color.green) })
        {
            var wall = new GameObject(name);
            wall.transform.position = new Vector3(0, y, 3);
            wall.transform.localScale = new Vector3(12, 4, 0.2f);
            wall.AddComponent<MeshRenderer>().material.color = colour;
        }

        engine.Run(2);
        string shot = Path.Combine(folder, "scaled.png");
        backend.RequestScreenshot(shot);
        engine.Run(1);
        Assert.True(backend.LastScreenshotWritten);

        var image = Raylib.LoadImage(shot);
        try
        {
            // At a scale of 0.5 the view is shaded at 160 by 120, yet the file must have the
            // window's size, so the picture has to be taken after the stretch.
            Assert.Equal((320, 240), (image.Width, image.Height));
            // Three points above the border and three below, some close to the edges. A small view
            // left unstretched could not cover them all, and a flipped one would swap red and
            // green.
            foreach (var (x, y, red) in new[] { (4, 4, true), (160, 60, true), (315, 100, true), (4, 235, false), (160, 180, false), (315, 140, false) })
            {
                var c = Raylib.GetImageColor(image, x, y);
                output.WriteLine($"{scale}: ({x}, {y}) {c}");
                // The wide limits, above 240 and below 15, allow some smoothing by the stretch
                // while still telling the two walls apart without doubt.
                Assert.True(red ? c.R > 240 && c.G < 15 : c.G > 240 && c.R < 15, $"({x}, {y}) is {c}, not {(red ? "red" : "green")}");
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        Assert.Empty(errors);
    }

    // Six lamps over one wall: each quality level shades the window's view at its share of the window and the wall by
    // at most its number of lights; the screenshot keeps the window's size.
    [SkippableTheory]
    [InlineData(2, 320, 240, 7)]
    [InlineData(1, 240, 180, 6)]
    [InlineData(0, 160, 120, 4)]
    public void The_quality_level_sets_the_views_size_and_lights_per_item(int level, int width, int height, int lights)
    {
        Skip.If(RaylibBackend.NoDisplayReason != null, RaylibBackend.NoDisplayReason + "; run under xvfb-run for the window tests");

        // With the backend's scale at 1, the view size comes from the quality level alone: 240 of
        // 320 is three quarters, 160 is half.
        var backend = new RaylibBackend { RenderScale = 1f };
        using var engine = EngineHost.Create(new EngineOptions { Renderer = backend, Clock = new ManualFrameClock(0.02f), WindowWidth = 320, WindowHeight = 240 });
        QualitySettings.SetQualityLevel(level);
        // Confirms that the level picked its own entry in the table before the sizes and counts
        // that depend on it are checked.
        Assert.Equal(QualitySettings.tiers[level], QualitySettings.tier);
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.clearColor = Color.black;
        var wall = new GameObject("Wall");
        wall.transform.position = new Vector3(0, 0, 3);
        wall.transform.localScale = new Vector3(12, 8, 0.2f);
        wall.AddComponent<MeshRenderer>();
        // The lamps stand at x = -2.5 to 2.5, 0.9 m before the wall's face with a range of 6, so
        // each reaches the wall and only the level's limit can lower the count. The carried light
        // keeps its default here and takes a place too, which is how six lamps give seven.
        for (int i = 0; i < 6; i++)
        {
            var lamp = new GameObject("Lamp " + i).AddComponent<Light>();
            lamp.type = LightType.Point;
            lamp.range = 6f;
            lamp.transform.position = new Vector3(i - 2.5f, 0, 2);
        }

        engine.Run(2);
        // Both values describe the last frame drawn, so they are read after Run and before more
        // frames follow.
        Assert.Equal((width, height), backend.LastWindowViewSize);
        Assert.Equal(lights, backend.LastMostLightsPerItem);
        string shot = Path.Combine(folder, "tier.png");
        backend.RequestScreenshot(shot);
        engine.Run(1);
        var image = Raylib.LoadImage(shot);
        try
        {
            // Whatever size the view was shaded at, 160 by 120 at level 0, the file keeps the
            // window's size.
            Assert.Equal((320, 240), (image.Width, image.Height));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    // Round things under each kind of light, at a level that lights per vertex and again per pixel: the same places are
    // lit, by the same colour (a program that lost a light, its cone or its colour, or failed to build and fell back to
    // plain colour, parts from the per-pixel picture); per vertex only the shine goes, so nothing is brighter. The
    // carried light (at the eye) stays per pixel, shine and all.
    [SkippableTheory]
    [InlineData(LightType.Point, false)]
    [InlineData(LightType.Spot, false)]
    [InlineData(LightType.Directional, false)]
    [InlineData(LightType.Point, true)]
    public void Lights_per_vertex_light_what_they_light_per_pixel(LightType kind, bool carried)
    {
        Skip.If(RaylibBackend.NoDisplayReason != null, RaylibBackend.NoDisplayReason + "; run under xvfb-run for the window tests");

        var backend = new RaylibBackend { RenderScale = 1f };
        using var engine = EngineHost.Create(new EngineOptions { Renderer = backend, Clock = new ManualFrameClock(0.02f), WindowWidth = 320, WindowHeight = 240 });
        QualitySettings.SetQualityLevel(1);
        // The test rests on level 1 lighting per vertex; if the tiers change, this fails here with
        // a clear cause instead of comparing two per-pixel pictures.
        Assert.True(QualitySettings.tier.vertexLights);
        Assert.False(QualitySettings.tiers[2].vertexLights);
        RenderSettings.ambientLight = new Color(0.05f, 0.05f, 0.05f);
        // Exactly one of the two lights is on in each row: this one when carried is true, the lamp
        // otherwise (see lamp.enabled below). That is why one light per item is expected in both.
        RenderSettings.cameraLightIntensity = carried ? 3f : 0f;
        RenderSettings.cameraLightColor = new Color(1f, 0.35f, 0.1f);
        RenderSettings.cameraLightRange = 8f;
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.clearColor = Color.black;
        // Curved shapes, because light worked out at the corners and blended between them differs
        // most from per-pixel light where the surface bends.
        foreach (var (x, mesh) in new[] { (-1.1f, PrimitiveMesh.Sphere), (1.1f, PrimitiveMesh.Cylinder) })
        {
            var thing = new GameObject("Thing");
            thing.transform.position = new Vector3(x, 0, 4);
            thing.transform.localScale = new Vector3(1.6f, 0.8f, 1.6f);
            var r = thing.AddComponent<MeshRenderer>();
            r.mesh = mesh;
            r.material.color = new Color(0.8f, 0.8f, 0.8f);
        }
        var lamp = new GameObject("Lamp").AddComponent<Light>();
        lamp.type = kind;
        lamp.color = new Color(1f, 0.35f, 0.1f);
        lamp.intensity = 3f;
        lamp.range = 6f;
        // A narrow cone on the sphere leaves the cylinder dark.
        lamp.spotAngle = 40f;
        lamp.transform.position = new Vector3(-2.5f, 1.5f, 1.5f);
        // The direction is target minus position, which aims the lamp at the sphere's centre; it
        // matters to the spot and directional rows, while a point light shines all round.
        lamp.transform.rotation = QuaternionExt.LookRotation(new Vector3(-1.1f, 0, 4) - lamp.transform.position);
        lamp.enabled = !carried;

        var shots = new List<string>();
        // The per-vertex pass comes first, so shots[0] is the vertex picture and shots[1] the
        // pixel one; the loads below depend on that order.
        foreach (bool perPixel in new[] { false, true })
        {
            // A static switch that would reach into other tests, hence the reset in the finally
            // block even if a frame throws. It forces per-pixel light without touching the quality
            // level, so the rest of the picture stays comparable.
            RaylibBackend.Trials.PixelLights = perPixel;
            try
            {
                engine.Run(2);
                Assert.Equal(1, backend.LastMostLightsPerItem);
                shots.Add(Path.Combine(folder, (perPixel ? "pixel" : "vertex") + ".png"));
                backend.RequestScreenshot(shots[^1]);
                engine.Run(1);
            }
            finally
            {
                RaylibBackend.Trials.PixelLights = false;
            }
        }

        var vertex = Raylib.LoadImage(shots[0]);
        var pixel = Raylib.LoadImage(shots[1]);
        try
        {
            int lit = 0, apart = 0, brighter = 0;
            for (int y = 0; y < pixel.Height; y += 2)
            {
                for (int x = 0; x < pixel.Width; x += 2)
                {
                    var a = Raylib.GetImageColor(pixel, x, y);
                    var b = Raylib.GetImageColor(vertex, x, y);
                    // Skipped only when both pictures are dark. A spot lit per pixel but lost per
                    // vertex, say 150 against 13, still counts as lit, and as apart by 137.
                    if (a.R < 40 && b.R < 40)
                        continue;
                    // Samples are counted on every second row and column, and the limits below are
                    // shares of this count, so they adapt to how much of the window is lit.
                    lit++;
                    // The lamp's colour: far more red than blue, per vertex as per pixel.
                    apart += Math.Abs(a.R - b.R) > 40 || b.B * 2 > b.R ? 1 : 0;
                    // A margin of 12 keeps small blending differences from counting as brighter;
                    // the other direction has no such check because the missing shine makes
                    // vertices darker.
                    brighter += b.R > a.R + 12 ? 1 : 0;
                }
            }
            output.WriteLine($"{kind}, carried {carried}: {lit} lit samples, {apart} apart, {brighter} brighter per vertex");
            // Guards the shares below: with almost nothing lit they would be zero or meaningless,
            // and two dark pictures would seem to agree.
            Assert.True(lit > 100, "too little is lit to compare: " + lit);
            // For 1000 lit samples this allows 100 apart and 50 brighter. The carried light, which
            // stays per pixel in both pictures, is held to 20 apart.
            Assert.InRange(apart, 0, lit / 10);
            Assert.InRange(brighter, 0, lit / 20);
            if (carried)
                Assert.InRange(apart, 0, lit / 50);
        }
        finally
        {
            Raylib.UnloadImage(vertex);
            Raylib.UnloadImage(pixel);
        }
        Assert.Empty(errors);
    }

    // A wall and a floor under a lamp, in fog: drawn from their baked light they look as they did lit per pixel (the
    // shine, which follows the eye, is all that goes), and no light is left to shade them per pixel. A crate moved off
    // the place it was baked at is lit per pixel again.
    [SkippableFact]
    public void Static_things_drawn_from_their_baked_light_look_as_lit()
    {
        Skip.If(RaylibBackend.NoDisplayReason != null, RaylibBackend.NoDisplayReason + "; run under xvfb-run for the window tests");

        var backend = new RaylibBackend { RenderScale = 1f };
        using var engine = EngineHost.Create(new EngineOptions { Renderer = backend, Clock = new ManualFrameClock(0.02f), WindowWidth = 320, WindowHeight = 240 });
        QualitySettings.SetQualityLevel(2);
        RenderSettings.ambientLight = new Color(0.1f, 0.1f, 0.12f);
        RenderSettings.cameraLightIntensity = 0f;
        RenderSettings.fog = true;
        RenderSettings.fogColor = new Color(0.05f, 0.07f, 0.1f);
        RenderSettings.fogStart = 2f;
        RenderSettings.fogEnd = 9f;
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.clearColor = Color.black;
        cam.transform.position = new Vector3(0, 1.2f, 0);
        cam.transform.rotation = QuaternionExt.Euler(15, 0, 0);
        var room = new GameObject("Room");
        // Places a coloured box under the room. The room itself stays at the origin, so the local
        // positions given are also world positions.
        void Piece(string name, Vector3 at, Vector3 size, Color color)
        {
            var piece = new GameObject(name);
            piece.transform.SetParent(room.transform, false);
            piece.transform.localPosition = at;
            piece.transform.localScale = size;
            piece.AddComponent<MeshRenderer>().material.color = color;
        }
        Piece("Wall", new Vector3(0, 1.5f, 5), new Vector3(10, 3, 0.2f), new Color(0.64f, 0.67f, 0.61f));
        Piece("Floor", new Vector3(0, -0.05f, 3), new Vector3(10, 0.1f, 8), new Color(0.29f, 0.32f, 0.31f));
        var lamp = new GameObject("Lamp").AddComponent<Light>();
        lamp.transform.SetParent(room.transform, false);
        lamp.transform.localPosition = new Vector3(1f, 2.4f, 3.5f);
        lamp.color = new Color(0.85f, 0.93f, 0.88f);
        lamp.intensity = 1.05f;
        lamp.range = 6f;
        // Deliberately not a child of the room: it is passed to the bake as a root of its own and
        // has to outlive the room when that is destroyed below.
        var crate = new GameObject("Crate");
        crate.transform.position = new Vector3(-1.2f, 0.4f, 3.5f);
        crate.transform.localScale = new Vector3(0.8f, 0.8f, 0.8f);
        crate.AddComponent<MeshRenderer>().material.color = new Color(0.37f, 0.43f, 0.27f);

        // The reference picture has to be taken before the bake is applied, as Apply changes how
        // these same objects are drawn from then on.
        engine.Run(2);
        string litShot = Path.Combine(folder, "lit.png");
        backend.RequestScreenshot(litShot);
        engine.Run(1);
        Assert.Equal(1, backend.LastMostLightsPerItem);

        var baked = StaticLightBake.Bake(new[] { room, crate });
        Assert.Equal(3, baked.meshes.Count);
        // The bake goes through Write and Read before it is applied, so the stored form is tested
        // together with the light itself. Three meshes, wall, floor and crate, must be accepted,
        // with no reason for refusal in why.
        Assert.Equal(3, StaticLightBake.Apply(StaticLightBake.Read(StaticLightBake.Write(baked), out _)!, new[] { room, crate }, out var why));
        Assert.Null(why);
        Assert.True(lamp.isBaked);
        // Taken before the crate is moved, so both pictures show the same scene and can be
        // compared sample by sample.
        string bakedShot = Path.Combine(folder, "baked.png");
        backend.RequestScreenshot(bakedShot);
        engine.Run(1);
        // The wall, the floor and the crate take no per-pixel light now.
        Assert.Equal(0, backend.LastMostLightsPerItem);

        // The baked light belongs to the old place, so the moved crate must go back to the lamp
        // per pixel, although the lamp is marked as baked. The count is the highest over the
        // items, so one such crate makes it 1.
        crate.transform.position += new Vector3(0.5f, 0, 0);
        engine.Run(1);
        Assert.Equal(1, backend.LastMostLightsPerItem);

        // The room's meshes leave the GPU once the room is gone; the crate still holds its own.
        Assert.Equal(3, backend.SceneRenderer!.BakedMeshCount);
        // Takes the wall, the floor and the lamp with it. A frame runs before the clean-up so the
        // destruction has gone through, then DropGoneBaked is called directly with the renderers
        // still registered, and only the crate's mesh remains.
        EngineObject.Destroy(room);
        engine.Run(1);
        backend.SceneRenderer.DropGoneBaked(RenderRegistry.For(engine)!.Renderers);
        Assert.Equal(1, backend.SceneRenderer.BakedMeshCount);

        var lit = Raylib.LoadImage(litShot);
        var fromBake = Raylib.LoadImage(bakedShot);
        try
        {
            int samples = 0, brighter = 0, darker = 0, worst = 0;
            for (int y = 0; y < lit.Height; y += 4)
            {
                for (int x = 0; x < lit.Width; x += 4)
                {
                    var a = Raylib.GetImageColor(lit, x, y);
                    var b = Raylib.GetImageColor(fromBake, x, y);
                    // d is the largest amount by which the baked picture exceeds the lit one in a
                    // channel, e the reverse. With lit (100, 100, 100) and baked (98, 101, 90), d
                    // is 1 and e is 10: the sample counts as darker, not as brighter.
                    int d = Math.Max(b.R - a.R, Math.Max(b.G - a.G, b.B - a.B)), e = Math.Max(a.R - b.R, Math.Max(a.G - b.G, a.B - b.B));
                    samples++;
                    brighter += d > 3 ? 1 : 0;
                    darker += e > 3 ? 1 : 0;
                    worst = Math.Max(worst, e);
                }
            }
            output.WriteLine(samples + " samples: " + brighter + " brighter, " + darker + " darker by more than 3, at most by " + worst);
            // Only the shine, which the bake leaves out, may part from the lit picture: darker, in its spots, a little.
            Assert.Equal(0, brighter);
            // Every fourth pixel each way gives 80 * 60 = 4800 samples, so at most 800 may be
            // darker by more than 3, and none by more than 20.
            Assert.InRange(darker, 0, samples / 6);
            Assert.InRange(worst, 0, 20);
        }
        finally
        {
            Raylib.UnloadImage(lit);
            Raylib.UnloadImage(fromBake);
        }
        Assert.Empty(errors);
    }

    // Two rooms side by side without a doorway, the camera in the first: each room's baked wall, floor and crate are
    // merged into one draw that keeps its room (the unseen room's batch is not drawn) and its light (the picture is the
    // one drawn mesh by mesh). A crate moved off its place leaves its batch and is lit per pixel again.
    [SkippableFact]
    public void A_rooms_static_meshes_are_drawn_as_one_batch_that_keeps_its_room_and_light()
    {
        Skip.If(RaylibBackend.NoDisplayReason != null, RaylibBackend.NoDisplayReason + "; run under xvfb-run for the window tests");

        var backend = new RaylibBackend { RenderScale = 1f };
        using var engine = EngineHost.Create(new EngineOptions { Renderer = backend, Clock = new ManualFrameClock(0.02f), WindowWidth = 320, WindowHeight = 240 });
        QualitySettings.SetQualityLevel(2);
        RenderSettings.ambientLight = new Color(0.1f, 0.1f, 0.12f);
        RenderSettings.cameraLightIntensity = 0f;
        RenderSettings.fog = true;
        RenderSettings.fogColor = new Color(0.05f, 0.07f, 0.1f);
        RenderSettings.fogStart = 2f;
        RenderSettings.fogEnd = 9f;
        var cam = new GameObject("Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.clearColor = Color.black;
        cam.transform.position = new Vector3(0, 1.2f, 0);
        cam.transform.rotation = QuaternionExt.Euler(15, 0, 0);
        // Makes a room whose object stays at the origin while its box is set by centre and size,
        // so pieces parented to it keep world positions as local ones.
        GameObject Room(string name, float z, float depth)
        {
            var go = new GameObject(name);
            var room = go.AddComponent<VisibilityRoom>();
            room.center = new Vector3(0, 1.5f, z);
            room.size = new Vector3(10, 3, depth);
            return go;
        }
        // The boxes run from z = -0.1 to 5.1 and from 5.2 to 10.8. They do not overlap, and the
        // camera at z = 0 is inside the first.
        var first = Room("First", 2.5f, 5.2f);
        var second = Room("Second", 8f, 5.6f);
        MeshRenderer Piece(GameObject room, string name, Vector3 at, Vector3 size, Color color)
        {
            var piece = new GameObject(name);
            piece.transform.SetParent(room.transform, false);
            piece.transform.localPosition = at;
            piece.transform.localScale = size;
            var r = piece.AddComponent<MeshRenderer>();
            r.material.color = color;
            return r;
        }
        var wall = Piece(first, "Wall", new Vector3(0, 1.5f, 5), new Vector3(10, 3, 0.2f), new Color(0.64f, 0.67f, 0.61f));
        // Reaches to z = 7, past its room's box, yet it must land in the first room's batch with
        // the wall and the crate.
        var floor = Piece(first, "Floor", new Vector3(0, -0.05f, 3), new Vector3(10, 0.1f, 8), new Color(0.29f, 0.32f, 0.31f));
        var crate = Piece(first, "Crate", new Vector3(1.2f, 0.4f, 3.5f), new Vector3(0.8f, 0.8f, 0.8f), new Color(0.37f, 0.43f, 0.27f));
        var behind = Piece(second, "Behind the wall", new Vector3(0, 1f, 8f), Vector3.One, new Color(0.8f, 0.2f, 0.2f));
        var lamp = new GameObject("Lamp").AddComponent<Light>();
        lamp.transform.SetParent(first.transform, false);
        lamp.transform.localPosition = new Vector3(1f, 2.4f, 3.5f);
        lamp.color = new Color(0.85f, 0.93f, 0.88f);
        lamp.intensity = 1.05f;
        lamp.range = 6f;
        var roots = new[] { first, second };
        // Read from the inside out: bake both rooms, write, read back, apply. Four is the three
        // pieces of the first room plus the one in the second.
        Assert.Equal(4, StaticLightBake.Apply(StaticLightBake.Read(StaticLightBake.Write(StaticLightBake.Bake(roots)), out _)!, roots, out var why));
        Assert.Null(why);
        engine.Run(2);

        // Batches can be looked up only once frames have been drawn with the baked light. The
        // reference is kept, because later steps check that the same batch object lives on.
        var batch = backend.BatchOf(wall);
        Assert.NotNull(batch);
        Assert.Same(batch, backend.BatchOf(floor));
        Assert.Same(batch, backend.BatchOf(crate));
        Assert.Same(first.GetComponent<VisibilityRoom>(), batch!.room);
        var other = backend.BatchOf(behind);
        Assert.NotNull(other);
        // Meshes of different rooms must not be merged: a shared batch would have to be drawn
        // whenever either room is seen.
        Assert.NotSame(batch, other);
        Assert.Same(second.GetComponent<VisibilityRoom>(), other!.room);

        string batchedShot = Path.Combine(folder, "batched.png"), oneByOneShot = Path.Combine(folder, "one-by-one.png");
        backend.RequestScreenshot(batchedShot);
        engine.Run(1);
        // The first room in one draw, the second room's hidden behind the wall; no light left to shade per pixel.
        Assert.Equal(1, backend.LastDrawCount);
        Assert.Equal(0, backend.LastMostLightsPerItem);
        Assert.False(behind.isVisible);
        try
        {
            // Draws the same baked scene mesh by mesh: three draws for the first room's pieces,
            // with the second room still hidden. The switch is static, so the finally block clears
            // it for later tests.
            RaylibBackend.Trials.NoBatches = true;
            backend.RequestScreenshot(oneByOneShot);
            engine.Run(1);
            Assert.Equal(3, backend.LastDrawCount);
        }
        finally
        {
            RaylibBackend.Trials.NoBatches = false;
        }

        // Done after both pictures are taken. The crate leaves the batch, which shrinks to two
        // members instead of being replaced, so there are two draws: the batch, and the crate lit
        // by the lamp.
        crate.transform.position += new Vector3(0.5f, 0, 0);
        engine.Run(1);
        Assert.Null(backend.BatchOf(crate));
        Assert.Same(batch, backend.BatchOf(wall));
        Assert.Equal(2, batch.members.Count);
        Assert.Equal(2, backend.LastDrawCount);
        Assert.Equal(1, backend.LastMostLightsPerItem);

        var batched = Raylib.LoadImage(batchedShot);
        var oneByOne = Raylib.LoadImage(oneByOneShot);
        try
        {
            int worst = 0, lit = 0;
            for (int y = 0; y < batched.Height; y += 2)
            {
                for (int x = 0; x < batched.Width; x += 2)
                {
                    var a = Raylib.GetImageColor(batched, x, y);
                    var b = Raylib.GetImageColor(oneByOne, x, y);
                    // Keeps the largest difference found in a single channel at a single sample,
                    // so one wrong spot is enough to fail; an average would hide it.
                    worst = Math.Max(worst, Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B))));
                    lit += a.R + a.G + a.B > 60 ? 1 : 0;
                }
            }
            output.WriteLine("batched against one by one: at most " + worst + " apart; " + lit + " lit samples");
            Assert.InRange(worst, 0, 2);
            // Two black pictures would also match, so part of the view has to be lit: more than
            // 320 * 240 / 40 = 1920 of the 19200 samples.
            Assert.True(lit > batched.Width * batched.Height / 40, "the room is lit in the picture");
        }
        finally
        {
            Raylib.UnloadImage(batched);
            Raylib.UnloadImage(oneByOne);
        }
        Assert.Empty(errors);
    }

    // Past an item's number of lights, the ones giving it the most light are kept: a near bright lamp over a far one,
    // a directional light by its colour alone.
    [Fact]
    public void An_item_past_its_lights_keeps_the_strongest_at_it()
    {
        // Needs no window, since the light choice is plain arithmetic on the arrays; hence no
        // skip. Points differ only in distance along x and in strength, with a range of 10 for
        // each.
        RlLight Point(float x, float strength) => new() { Kind = RlLightKind.Point, Position = new Vector3(x, 0, 0), Color = new Vector3(strength), Range = 10f };
        var lights = new[]
        {
            Point(1f, 1f),     // near, plain: 0.97 at the box's side
            Point(8f, 1f),     // far: 0.08
            Point(0.5f, 0.2f), // near, dim: 0.2
            new RlLight { Kind = RlLightKind.Directional, Color = new Vector3(0.5f), Direction = -Vector3.UnitY },
            Point(30f, 5f),    // out of reach: not in the mask
        };
        var world = Matrix4x4.Identity;
        // Bit i of a mask stands for lights[i]. The last light is 30 away with a range of 10, so
        // bit 4 stays clear, while the directional light has no distance to fail on and is
        // included.
        Assert.Equal(0b01111, RaylibSceneRenderer.LightsReaching(world, RlMeshKind.Box, lights));
        // Raising keep shows the ranking: first light 0, then the directional light (bit 3) at
        // 0.5, then the dim near one (bit 2) at 0.2, last the far one. A keep above the number of
        // lights, 8 here, returns the mask unchanged.
        foreach (var (keep, kept) in new[] { (1, 0b00001), (2, 0b01001), (3, 0b01101), (4, 0b01111), (8, 0b01111) })
            Assert.Equal(kept, RaylibSceneRenderer.Strongest(world, (int)RlMeshKind.Box, 0b01111, keep, lights));
        // Only lights in the given mask compete: with lights 1 and 2 offered, the dim near one
        // wins and the stronger light 0 is not brought back.
        Assert.Equal(0b00100, RaylibSceneRenderer.Strongest(world, (int)RlMeshKind.Box, 0b00110, 1, lights));
    }

    // Wrapped labels, English and Chinese, drawn frame after frame.
    [SkippableFact]
    public void Drawing_wrapped_text_again_allocates_nothing()
    {
        Skip.If(RaylibBackend.NoDisplayReason != null, RaylibBackend.NoDisplayReason + "; run under xvfb-run for the window tests");
        var backend = new RaylibBackend();
        using var engine = EngineHost.Create(new EngineOptions { Renderer = backend, Clock = new ManualFrameClock(0.02f), WindowWidth = 320, WindowHeight = 240 });
        new GameObject("Camera").AddComponent<Camera>().clearColor = Color.black;
        GameObject canvasObject = NewCanvas();
        string[] texts =
        {
            "Kills earn tokens to spend in the armory on weapons and ammunition, \nthe clock starts at the start point",
            "击杀怪物可获得代币，用来在军械库购买武器和弹药：从医院一侧跑到另一侧",
        };
        for (int i = 0; i < texts.Length; i++)
        {
            var label = new GameObject("Label" + i);
            label.transform.SetParent(canvasObject.transform, false);
            var rt = label.AddComponent<RectTransform>();
            rt.sizeDelta = new Vector2(600, 300);
            // Puts the two labels at -160 and 160, farther apart than their height of 300, so they
            // do not overlap.
            rt.anchoredPosition = new Vector2(0, i * 320 - 160);
            var t = label.AddComponent<Text>();
            t.text = texts[i];
            t.fontSize = 40;
            t.wrap = true;
        }
        // The first frames do one-off work for the new labels, which must be over before
        // allocations are measured.
        engine.Run(10);
        string shot = Path.Combine(folder, "text.png");
        backend.RequestScreenshot(shot);
        engine.Run(1);
        int lit = LitPixels(shot);
        // Text that was never drawn would allocate nothing and pass, so its presence on screen is
        // proved before the measuring starts.
        Assert.True(lit > 200, "the labels were not drawn: " + lit + " lit pixels");

        // Measured against the same frames without the labels: the frame loop's own few bytes are not the text's.
        long withText = Allocations.Steady(() => engine.Run(20));
        // Switching the canvas off takes both labels out while the rest of the loop stays the
        // same; five frames let that change settle before the second measurement.
        canvasObject.SetActive(false);
        engine.Run(5);
        long without = Allocations.Steady(() => engine.Run(20));
        Assert.True(withText <= without, "20 frames with wrapped text allocate " + withText + " B, without it " + without + " B");
    }

    // White letters on a pale wall: with a shadow, dark pixels lie below and right of the letters (as many as the
    // letters' own, give or take their overlap); with a box, dark pixels all round them, many more than the letters';
    // without either, or faded out with the text by its canvas group, none.
    [SkippableTheory]
    [InlineData(false, false, 1f)]
    [InlineData(true, false, 1f)]
    [InlineData(true, false, 0f)]
    [InlineData(false, true, 1f)]
    [InlineData(false, true, 0f)]
    public void A_texts_shadow_and_box_lie_under_its_letters_and_fade_with_them(bool shadowed, bool boxed, float groupAlpha)
    {
        Skip.If(RaylibBackend.NoDisplayReason != null, RaylibBackend.NoDisplayReason + "; run under xvfb-run for the window tests");
        var backend = new RaylibBackend();
        using var engine = EngineHost.Create(new EngineOptions { Renderer = backend, Clock = new ManualFrameClock(0.02f), WindowWidth = 320, WindowHeight = 240 });
        // Averages about 191, between the limits of 60 and 235 used below, so the background
        // counts neither as white nor as dark.
        new GameObject("Camera").AddComponent<Camera>().clearColor = new Color(0.75f, 0.78f, 0.72f, 1f);
        var label = new GameObject("Tip");
        label.transform.SetParent(NewCanvas().transform, false);
        // At a sixth of canvas scale this is about 267 by 67 pixels, and the font about 20 pixels
        // high, so the line fits the window.
        label.AddComponent<RectTransform>().sizeDelta = new Vector2(1600, 400);
        label.AddComponent<CanvasGroup>().alpha = groupAlpha;
        var t = label.AddComponent<Text>();
        t.text = "Toilet: something glints";
        t.fontSize = 120;
        t.alignment = TextAnchor.MiddleCenter;
        if (shadowed)
        {
            // Black at 0.9 over the pale wall leaves about 191 * 0.1 = 19, well under the dark
            // limit of 60; the box colour below works out the same.
            t.shadowColor = new Color(0f, 0f, 0f, 0.9f);
            // The canvas is a sixth of its 1920 units here: 2 pixels.
            t.shadowDistance = new Vector2(12f, 12f);
        }
        if (boxed)
            t.backColor = new Color(0f, 0f, 0f, 0.9f);
        engine.Run(3);
        string shot = Path.Combine(folder, "shadow.png");
        backend.RequestScreenshot(shot);
        engine.Run(1);

        var image = Raylib.LoadImage(shot);
        try
        {
            // raylib does not throw on a file it cannot read but returns an image without pixels,
            // so the width is checked before the counts are trusted.
            Assert.True(image.Width > 0, "screenshot is not a readable PNG");
            int white = 0, dark = 0;
            Vector2 whiteAt = default, darkAt = default;
            // Each minimum starts at the largest value and each maximum at the smallest, so the
            // first pixel found replaces both.
            Vector2 whiteMin = new(float.MaxValue), whiteMax = new(float.MinValue), darkMin = new(float.MaxValue), darkMax = new(float.MinValue);
            for (int y = 0; y < image.Height; y++)
                for (int x = 0; x < image.Width; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    int luma = (c.R + c.G + c.B) / 3;
                    var p = new Vector2(x, y);
                    if (luma > 235)
                    {
                        white++;
                        whiteAt += p;
                        whiteMin = Vector2.Min(whiteMin, p);
                        whiteMax = Vector2.Max(whiteMax, p);
                    }
                    else if (luma < 60)
                    {
                        dark++;
                        darkAt += p;
                        darkMin = Vector2.Min(darkMin, p);
                        darkMax = Vector2.Max(darkMax, p);
                    }
                }
            output.WriteLine($"white {white} in {whiteMin}-{whiteMax}, dark {dark} in {darkMin}-{darkMax}");
            // With the group fully transparent, letters, shadow and box must all be gone; a shadow
            // that ignored the group would leave dark pixels. The early return still passes
            // through the finally block.
            if (groupAlpha == 0f)
            {
                Assert.Equal(0, white + dark);
                return;
            }
            // Also protects the division by white further down, as the check on dark does for its
            // own.
            Assert.True(white > 300, "the letters were not drawn: " + white + " white pixels");
            if (!shadowed && !boxed)
            {
                Assert.Equal(0, dark);
                return;
            }
            if (boxed)
            {
                Assert.True(dark > 3 * white, dark + " dark pixels round " + white + " white ones");
                // Strict on all four sides: the box has to stick out past the letters, not merely
                // touch their edges.
                Assert.True(darkMin.X < whiteMin.X && darkMin.Y < whiteMin.Y && darkMax.X > whiteMax.X && darkMax.Y > whiteMax.Y,
                    $"the box {darkMin}-{darkMax} does not hold the letters {whiteMin}-{whiteMax}");
                return;
            }
            Assert.True(dark > white / 4, dark + " dark pixels under " + white + " white ones");
            whiteAt /= white;
            darkAt /= dark;
            // Image rows count downwards, so a larger Y means lower. The mean positions are
            // compared rather than the edges, because letters cover part of the shadow.
            Assert.True(darkAt.X > whiteAt.X && darkAt.Y > whiteAt.Y, $"the shadow's middle {darkAt} is not below and right of the letters' {whiteAt}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Counts pixels by their green channel alone, which is enough for pale text on a black
    /// background. An unreadable file fails the assert instead of passing for a dark picture.
    /// </summary>
    private static int LitPixels(string png)
    {
        var image = Raylib.LoadImage(png);
        try
        {
            Assert.True(image.Width > 0, "screenshot is not a readable PNG");
            int lit = 0;
            for (int y = 0; y < image.Height; y++)
                for (int x = 0; x < image.Width; x++)
                    if (Raylib.GetImageColor(image, x, y).G > 128)
                        lit++;
            return lit;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Gives the canvas its RectTransform before the parts that build on it. The scaler keeps its
    /// defaults, 1920 units wide by the shadow test's reckoning, so a 320-pixel window shows six
    /// units per pixel.
    /// </summary>
    private static GameObject NewCanvas()
    {
        var canvasObject = new GameObject("Canvas");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>();
        return canvasObject;
    }

    /// <summary>
    /// Halving the size picks pixel (160, 120) in a 320 by 240 picture. The colour is read before
    /// the finally block frees the image, so the returned value does not depend on native memory.
    /// </summary>
    private static unsafe Raylib_cs.Color CentrePixel(string png)
    {
        var image = Raylib.LoadImage(png);
        try
        {
            Assert.True(image.Width > 0, "screenshot is not a readable PNG");
            return Raylib.GetImageColor(image, image.Width / 2, image.Height / 2);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
