/*
 * Draws UI in a real 1280x720 window, saves a frame as a PNG and judges the drawing by the colour
 * of chosen pixels. Each test hosts an engine on a manual clock, loads the UI root, puts its
 * subject on screen, runs enough frames for it to settle, then requests a screenshot and runs one
 * more frame to get it. The engine is disposed before the PNG is decoded. UI and event state is
 * static, so it is reset before each setup and again in Dispose. The pixel positions are fixed
 * numbers that hold only for this window size and layout.
 */
using Nightward.Engine;
using Nightward.Engine.Backends;
using Nightward.Framework.Core;
using Nightward.Framework.UI;
using Raylib_cs;
using Xunit.Abstractions;

namespace Nightward.Tests.Window;

/// <summary>
/// The collection turns parallel running off, which these tests need because they share the static
/// UI controller, event centre and log.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowOverRoomTests : IDisposable
{
    private readonly ITestOutputHelper output;
    private readonly WindowShots shots;
    /// <summary>
    /// The temporary folder rather than the kept pictures folder, so the PNGs and game data written
    /// here are deleted with it in Dispose.
    /// </summary>
    private readonly string folder;

    public WindowOverRoomTests(ITestOutputHelper output)
    {
        this.output = output;
        shots = new WindowShots(output);
        folder = shots.Folder;
    }

    /// <summary>
    /// The UI and events are dropped first, while the log capture is still attached; shots.Dispose
    /// then detaches it and deletes the folder.
    /// </summary>
    public void Dispose()
    {
        UIController.ResetAll();
        EventCenter.Clear();
        shots.Dispose();
    }

    [SkippableFact]
    public unsafe void The_main_window_is_drawn_over_the_placeholder_room()
    {
        Skip.IfNot(RaylibBackend.HasDisplay, "no display (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run");
        string shot = Path.Combine(folder, "ui.png");
        var backend = new RaylibBackend();
        // The engine ends before the errors are read: its shutdown's lines count too.
        {
            ComponentRegistry.RegisterAssembly(typeof(UIController).Assembly);
            // The using sits in an inner block, so the engine shuts down at the closing brace,
            // before shots.Errors is checked and the picture is read.
            using var engine = EngineHost.Create(new EngineOptions
            {
                Renderer = backend,
                Clock = new ManualFrameClock(0.05f),
                DataPath = Path.Combine(folder, "data"),
                WindowWidth = 1280,
                WindowHeight = 720,
            });
            UIController.ResetAll();
            EventCenter.Clear();
            GameFrame.Register(engine);
            // The room alone: the first scene would start the whole game.
            SceneManager.LoadScene(GamePlay.StartRoom, LoadSceneMode.Single);
            var rootAsset = Assets.LoadAsync<GameObject>("UI/UIRoot.prefab");
            // The load is asynchronous: these frames let it finish, and the status is asserted
            // before Result is used.
            engine.Run(3);
            Assert.Equal(AssetStatus.Succeeded, rootAsset.Status);
            EngineObject.Instantiate(rootAsset.Result).name = "UIRoot";

            UIController.Instance.Open("MainUI", UITweenType.Fade);
            engine.Run(10);
            // Past the logo: the menu fades in over a second.
            ((Nightward.Game.Screens.MainUI)UIController.Instance.Get("MainUI").viewBase).OnSkipAnim();
            // At 0.05 seconds a frame, 40 frames make 2 seconds, twice the length of the fade;
            // fewer than 20 would catch the menu half transparent.
            engine.Run(40);
            Assert.True(UIController.Instance.Get("MainUI").isVisiable);
            Assert.False(UIController.Instance.isBusy);

            // The request only names the file; the frame run after it produces the picture, so the
            // order of these two calls matters.
            backend.RequestScreenshot(shot);
            engine.Run(1);
            Assert.True(backend.LastScreenshotWritten, "no screenshot written");
        }
        Assert.Empty(shots.Errors);

        var image = Raylib.LoadImage(shot);
        try
        {
            var colors = Raylib.LoadImageColors(image);
            try
            {
                // Pixels lie row by row from the top left, so At(500, 353) reads index 353 * 1280
                // + 500 = 452340. The pointer has no bounds check, which is why the picture's size
                // is asserted before the first read.
                Raylib_cs.Color At(int x, int y) => colors[y * image.Width + x];
                Assert.Equal((1280, 720), (image.Width, image.Height));
                // The new-game button of the menu: its fill colour, left of its label; with no saved game it stands
                // in the continue button's place.
                var button = At(500, 353);
                output.WriteLine($"button pixel {button.R},{button.G},{button.B}");
                // Each channel may differ by 6 from the fill colour: red 104 to 116, green 36 to
                // 48, blue 28 to 40.
                Assert.InRange(button.R, 0x6E - 6, 0x6E + 6);
                Assert.InRange(button.G, 0x2A - 6, 0x2A + 6);
                Assert.InRange(button.B, 0x22 - 6, 0x22 + 6);
                // The title: light glyph pixels in the band at the top.
                int light = 0;
                // The band is 680 by 100, or 68,000 pixels, so the 500 asked for below is under
                // one per cent: enough to show that text is there without depending on exact glyph
                // shapes.
                for (int y = 50; y < 150; y++)
                for (int x = 300; x < 980; x++)
                {
                    var c = At(x, y);
                    if (c.R > 180 && c.G > 170 && c.B > 150)
                        light++;
                }
                output.WriteLine($"{light} title pixels");
                Assert.True(light > 500, "title text not drawn (" + light + " light pixels)");
                // Beside the menu the room still shows through: many shades, not one flat fill.
                var seen = new HashSet<int>();
                for (int y = 300; y < 700; y++)
                for (int x = 0; x < 300; x++)
                {
                    var c = At(x, y);
                    // Packs the three channels into one number, so 110, 42, 34 becomes 0x6E2A22.
                    // Alpha is left out, so it cannot make equal colours count twice.
                    seen.Add(c.R << 16 | c.G << 8 | c.B);
                }
                output.WriteLine($"{seen.Count} room colours beside the menu");
                Assert.True(seen.Count > 50, "the room does not show beside the window");
            }
            finally
            {
                // The pixels and the image are native memory that the garbage collector does not
                // free; the finally blocks release them even when an assertion throws.
                Raylib.UnloadImageColors(colors);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [SkippableFact]
    public void Fills_and_clipping_masks_are_drawn_as_laid_out()
    {
        Skip.IfNot(RaylibBackend.HasDisplay, "no display (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run");
        string windowShot = Path.Combine(folder, "window.png"), popupShot = Path.Combine(folder, "popup.png");
        var backend = new RaylibBackend();
        ComponentRegistry.RegisterAssembly(typeof(UIController).Assembly);
        // The engine is disposed at the end of this statement, so both pictures are read after the
        // window's work is over.
        using (var engine = EngineHost.Create(new EngineOptions
        {
            Renderer = backend,
            Clock = new ManualFrameClock(0.05f),
            DataPath = Path.Combine(folder, "data"),
            WindowWidth = 1280,
            WindowHeight = 720,
        }))
        {
            UIController.ResetAll();
            EventCenter.Clear();
            GameFrame.Register(engine);
            var rootAsset = Assets.LoadAsync<GameObject>("UI/UIRoot.prefab");
            engine.Run(3);
            EngineObject.Instantiate(rootAsset.Result).name = "UIRoot";
            UIController.Instance.Open("SampleWindow", UITweenType.None);
            engine.Run(30);
            backend.RequestScreenshot(windowShot);
            engine.Run(1);
            // SampleWindow is not closed first, so its picture has to be taken before the popup
            // opens.
            UIController.Instance.Popup("SamplePopup", UITweenType.None);
            engine.Run(30);
            backend.RequestScreenshot(popupShot);
            engine.Run(1);
        }

        WithPixels(windowShot, at =>
        {
            // Three quarters of the badge, clockwise from the bottom: the quarter between right and bottom is empty.
            var filled = at(640 - 30, 360 - 30);
            // With y growing downwards, this point is right of and below the centre (640, 360), in
            // the quarter a clockwise fill from the bottom reaches last. The filled point is its
            // mirror, above and to the left.
            var empty = at(640 + 30, 360 + 30);
            output.WriteLine($"badge {filled.R},{filled.G},{filled.B}; gap {empty.R},{empty.G},{empty.B}");
            Assert.InRange(filled.R, 0xA0, 0xC0);
            Assert.True(empty.R < 0x40, "the radial fill covers the empty quarter");
        });
        WithPixels(popupShot, at =>
        {
            // The white square sticks out of the popup's panel; the panel's mask cuts it at the edge.
            var inside = at(830, 360);
            // The two points are 190 and 240 pixels right of the centre, so the test holds as long
            // as the mask's edge falls between them.
            var outside = at(880, 360);
            output.WriteLine($"inside {inside.R},{inside.G},{inside.B}; outside {outside.R},{outside.G},{outside.B}");
            Assert.True(inside.R > 240 && inside.G > 240 && inside.B > 240, "the square is not drawn inside the panel");
            Assert.True(outside.R < 100, "the square is drawn past the panel's mask");
        });
    }

    [SkippableFact]
    public void A_radial_fill_draws_its_sprite_so_a_ring_keeps_its_hole()
    {
        Skip.IfNot(RaylibBackend.HasDisplay, "no display (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run");
        string shot = Path.Combine(folder, "ring.png");
        var backend = new RaylibBackend();
        ComponentRegistry.RegisterAssembly(typeof(UIController).Assembly);
        using (var engine = EngineHost.Create(new EngineOptions
        {
            Renderer = backend,
            Clock = new ManualFrameClock(0.05f),
            DataPath = Path.Combine(folder, "data"),
            WindowWidth = 1280,
            WindowHeight = 720,
        }))
        {
            UIController.ResetAll();
            EventCenter.Clear();
            GameFrame.Register(engine);
            var rootAsset = Assets.LoadAsync<GameObject>("UI/UIRoot.prefab");
            // Requested together with the root, so the same three frames serve both loads.
            var ring = Assets.LoadAsync<Sprite>("Altas/GameUI/GameUI_Ring.png");
            engine.Run(3);
            var root = EngineObject.Instantiate(rootAsset.Result);
            root.name = "UIRoot";
            var go = new GameObject("ring");
            go.transform.SetParent(root.transform.Find("Canvas/Windows"), false);
            var rt = go.AddComponent<RectTransform>();
            rt.sizeDelta = new System.Numerics.Vector2(300, 300);
            var image = go.AddComponent<Nightward.Engine.Image>();
            image.sprite = ring.Result;
            image.type = ImageType.Filled;
            image.fillMethod = FillMethod.Radial360;
            // A full circle leaves no gap of its own, so a dark centre can only come from the
            // sprite's hole. A fill that ignored the sprite would paint a solid disc.
            image.fillAmount = 1f;
            engine.Run(5);
            backend.RequestScreenshot(shot);
            engine.Run(1);
        }

        WithPixels(shot, at =>
        {
            // 300 reference units are 200 pixels here: the ring's band lies 88 pixels from the centre.
            var hole = at(640, 360);
            // The scale is 200 / 300, so the outer edge is 100 pixels from the centre and 88
            // pixels stand for 132 of the 150 reference units of radius.
            var band = at(640 + 88, 360);
            output.WriteLine($"hole {hole.R},{hole.G},{hole.B}; band {band.R},{band.G},{band.B}");
            Assert.True(band.R > 200, "the ring's band is not drawn");
            Assert.True(hole.R < 120, "the radial fill ignores its sprite and fills the hole");
        });
    }

    /// <summary>
    /// Decodes the PNG and hands the check a reader for its pixels. The reader points into native
    /// memory freed on return, so a check must not keep it, and must stay inside the picture
    /// because coordinates are not tested.
    /// </summary>
    private static unsafe void WithPixels(string png, Action<Func<int, int, Raylib_cs.Color>> check)
    {
        var image = Raylib.LoadImage(png);
        try
        {
            // LoadImage reports a missing or unreadable file as an empty image instead of
            // throwing, so the width is tested before the pixels are requested.
            Assert.True(image.Width > 0, "no picture at " + png);
            var colors = Raylib.LoadImageColors(image);
            try
            {
                int w = image.Width;
                check((x, y) => colors[y * w + x]);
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
