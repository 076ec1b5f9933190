/*
 * Opens the start room in a real window, asks the SDK manager for a rewarded video advert, and
 * proves from a screenshot's pixels that the card is drawn. The constructor prepares the picture
 * folder, and the test puts both the engine's data and advert.png there. The engine is disposed
 * before the picture is read back, so the pixel checks need only the file.
 */
using Nightward.Engine;
using Nightward.Engine.Backends;
using Nightward.Framework.Core;
using Nightward.Platform;
using Nightward.Tests.App;
using Raylib_cs;
using Xunit.Abstractions;

namespace Nightward.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class AdvertCardWindowTests : IDisposable
{
    private readonly ITestOutputHelper output;
    private readonly WindowShots shots;
    private readonly string folder;

    public AdvertCardWindowTests(ITestOutputHelper output)
    {
        this.output = output;
        shots = new WindowShots(output);
        folder = shots.Folder;
    }

    public void Dispose() => shots.Dispose();

    [SkippableFact]
    public unsafe void AdvertCardCoversTheRoomWithItsPanel()
    {
        Skip.IfNot(RaylibBackend.HasDisplay, "no display (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run");
        string shot = Path.Combine(folder, "advert.png");
        var backend = new RaylibBackend();
        ComponentRegistry.RegisterAssembly(typeof(GamePlay).Assembly);
        // The manual clock makes each frame 0.05 s whatever the machine's speed, so Run(5) gives
        // the card 0.25 s to appear.
        using (var engine = EngineHost.Create(new EngineOptions
        {
            Renderer = backend,
            Clock = new ManualFrameClock(0.05f),
            DataPath = Path.Combine(folder, "data"),
            WindowWidth = 1280,
            WindowHeight = 720,
        }))
        {
            SceneManager.LoadScene(GamePlay.StartRoom, LoadSceneMode.Single);
            engine.Run(3);
            SDKMgr.GetInstance().InitALLSDK();
            SDKMgr.GetInstance().MyAdSDK.PlayRewardedVideoAd(_ => { });
            engine.Run(5);
            Assert.True(DesktopAdvertCard.Get().isShowing);
            // The request is only answered by a frame drawn after it, hence the single Run before
            // the flag is checked.
            backend.RequestScreenshot(shot);
            engine.Run(1);
            Assert.True(backend.LastScreenshotWritten, "no screenshot written");
        }

        var image = Raylib.LoadImage(shot);
        try
        {
            var colors = Raylib.LoadImageColors(image);
            try
            {
                // Pixels lie row by row: in a picture 1280 wide, (400, 360) is index 360 * 1280 +
                // 400 = 461200. The pointer has no bounds check, so x and y must stay inside the
                // picture.
                Raylib_cs.Color At(int x, int y) => colors[y * image.Width + x];
                // Inside the panel, away from its texts: the panel's own colour.
                var panel = At(400, 360);
                output.WriteLine($"panel pixel {panel.R},{panel.G},{panel.B}");
                Assert.InRange(panel.R, 26 - 6, 26 + 6);
                Assert.InRange(panel.G, 28 - 6, 28 + 6);
                // The title's light glyphs in the panel's upper half.
                int light = 0;
                for (int y = 200; y < 360; y++)
                for (int x = 400; x < 880; x++)
                {
                    var c = At(x, y);
                    // The panel's own colour, near 26, 28, is far below both limits, so only
                    // bright glyph pixels count.
                    if (c.R > 180 && c.G > 170)
                        light++;
                }
                output.WriteLine($"{light} title pixels");
                Assert.True(light > 200, "advert title not drawn");
            }
            finally
            {
                // Raylib allocated this memory natively, so it is released by hand, even when an
                // assertion throws.
                Raylib.UnloadImageColors(colors);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
