/*
 * Checks the teaching mask by what is drawn as well as by its state. The test starts the story
 * with teachings on, raises the teaching event and waits for the hole to open over the save
 * button. It then takes one picture with the mask and one with its alpha at zero, and compares
 * brightness on the button and beside it. Last it answers the step and waits for the hole to reach
 * the talent entry.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Engine.Backends;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Screens;
using Nightward.Game.Tutorial;
using Nightward.Tests.Playthrough;
using Raylib_cs;
using Xunit.Abstractions;

namespace Nightward.Tests.Window;

/// <summary>
/// The save-button teaching of Easy's first node in a real window, from a fresh data folder: the screen is darkened
/// but for the hole over the save button, and the button, clicked through the hole, opens the save screen, whose
/// talent entry the hole then moves to.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class TeachMaskWindowTests
{
    private readonly ITestOutputHelper output;

    public TeachMaskWindowTests(ITestOutputHelper output) => this.output = output;

    [SkippableFact]
    public void The_save_button_teaching_darkens_all_but_the_button_which_takes_the_click()
    {
        Skip.IfNot(RaylibBackend.HasDisplay, "no display (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run");
        using var pictures = new WindowShots(output, under: "teach-mask");
        var window = new RaylibBackend();
        using var play = new PlaythroughDriver(window, pictures.Pictures, teachings: true);
        play.StartStory(0);
        // The test raises the teaching's trigger itself; the wait below depends on it.
        EventCenter.Dispatch<uint, string, IEventCallback>(ConstKey.EventKey, GameTeachGift.TriggerEvent, "", null);
        TeachMaskUI mask = GameTeach.Mask;
        play.Expect("the save button's step", () => mask.clickRt != null && GameTeach.Hole.Open, 300);
        play.App.Frames(2);
        UIBtnBase save = HudTop().saveBtn;
        // An open hole is not enough: it must be over this very button's rect.
        Assert.Same(save.GetComponent<RectTransform>(), GameTeach.Hole.target);

        // The same frame with the darkening and without it: the button shows alike, the bar beside it darker.
        play.App.Frames(60); // the top bar's slide in
        string dark = Shot(play, window, pictures.Pictures, "save-button-through-the-hole");
        var image = mask.GetComponentInChildren<ReverseMaskedImage>();
        Nightward.Engine.Color was = image.color;
        // Only the alpha changes, so the mask stays active and the teaching keeps its step; the
        // colour is put back before the click.
        image.color = new Nightward.Engine.Color(was.r, was.g, was.b, 0f);
        string clear = Shot(play, window, pictures.Pictures, "save-button-mask-cleared");
        image.color = was;
        Vector2 button = PlaythroughDriver.ScreenCentre(save);
        // The rect is in units of a 1080-high layout, so it is scaled to window pixels: at 720
        // high, 90 units become 60 pixels. The point beside then lies 30 + 12 = 42 pixels left of
        // the centre, and the patch, reaching 4 pixels out, stays 8 clear of the button's edge.
        var size = save.GetComponent<RectTransform>().rect.size * (Nightward.Engine.Screen.height / 1080f);
        Vector2 beside = button - new Vector2(size.X * 0.5f + 12, 0);
        // Dividing by the unmasked picture cancels the artwork's own brightness: 100 against 200
        // gives 0.5, darkened, while an untouched spot gives about 1.
        float inside = Brightness(dark, button) / Brightness(clear, button);
        float outside = Brightness(dark, beside) / Brightness(clear, beside);
        output.WriteLine($"brightness with the mask against without: {inside:0.00} on the button at {button}, {outside:0.00} beside it at {beside}");
        Assert.InRange(inside, 0.93f, 1.07f);
        Assert.True(outside < 0.8f, $"the bar beside the button is not darkened: {outside:0.00}");

        play.AnswerTeaching("save button");
        play.Expect("the save-and-gift screen", () => UIController.Instance.Get(GiftAndSave.Window) is { isVisiable: true }, 100);
        // The target is compared too, because the first step had already left a clickRt set and
        // the hole open.
        play.Expect("the talent entry's step", () => mask.clickRt != null && GameTeach.Hole.Open
            && GameTeach.Hole.target == (UIController.Instance.Get(GiftAndSave.Window)?.viewBase as GiftAndSave)?.talent?.GetComponent<RectTransform>(), 300);
        play.App.Frames(2);
        play.Milestone("talent entry through the hole");
    }

    private static TopBtnsGroup HudTop() => ((GameUI)UIController.Instance.Get(GameUI.WindowName).viewBase).topBtns;

    /// <summary>
    /// The request must come before the frame, which writes the picture; the assert stops a caller
    /// from reading a missing file.
    /// </summary>
    private static string Shot(PlaythroughDriver play, RaylibBackend window, string folder, string name)
    {
        string file = Path.Combine(folder, name + ".png");
        window.RequestScreenshot(file);
        play.App.Frames(1);
        Assert.True(window.LastScreenshotWritten, "no screenshot " + file);
        return file;
    }

    // The mean brightness of a 9 x 9 pixel patch, 0 to 255.
    private static float Brightness(string file, Vector2 at)
    {
        var image = Raylib.LoadImage(file);
        try
        {
            float sum = 0;
            int n = 0;
            for (int dx = -4; dx <= 4; dx++)
            for (int dy = -4; dy <= 4; dy++)
            {
                // Clamping repeats edge pixels for a point near the border, so the patch still has
                // 81 samples.
                int x = Math.Clamp((int)at.X + dx, 0, image.Width - 1), y = Math.Clamp((int)at.Y + dy, 0, image.Height - 1);
                var c = Raylib.GetImageColor(image, x, y);
                sum += (c.R + c.G + c.B) / 3f;
                n++;
            }
            return sum / n;
        }
        finally
        {
            // The image is native memory that the garbage collector does not free, hence the
            // finally.
            Raylib.UnloadImage(image);
        }
    }
}
