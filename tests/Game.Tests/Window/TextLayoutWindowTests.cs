using Nightward.Engine;
using Nightward.Engine.Backends;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Economy;
using Nightward.Game.Screens;
using Nightward.Tests.Playthrough;
using Xunit.Abstractions;

namespace Nightward.Tests.Window;

/// <summary>
/// Pictures of the texts that fill their boxes most, in English and in Chinese, to look at by eye: the speed mode's
/// rules pages, the tool stand's "max level" badges, the HUD's crafting hint and the coming-next notice.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class TextLayoutWindowTests : IDisposable
{
    private readonly WindowShots shots;

    // The graphics tier writes the device's figures through the error log by design.
    public TextLayoutWindowTests(ITestOutputHelper output) =>
        shots = new WindowShots(output, text => !text.StartsWith("安卓手机配置", StringComparison.Ordinal), under: "layout");

    public void Dispose() => shots.Dispose();

    [SkippableTheory]
    [InlineData(SystemLanguage.English, "en")]
    [InlineData(SystemLanguage.Chinese, "cn")]
    public void The_fullest_texts_in_a_window(SystemLanguage language, string tag)
    {
        Skip.IfNot(RaylibBackend.HasDisplay, "no display (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run");
        WindowShots.SkipUnlessKept("keep the layout pictures");
        var backend = new RaylibBackend();
        using var play = new PlaythroughDriver(backend, prepare: _ => Language.ChangeLanguage(language));
        play.StartStory(0);
        var tour = new ScreenTour(play, null);
        void Shoot(string name) => shots.Take(backend, tag + "-" + name + ".png", () => play.App.Frames(1));

        // The pistol picked up, then the tool stand: every part slot as at its top level.
        ScreenTourTests.OpenUpgrade(play);
        tour.Settle();
        foreach (WeaponUpgradeUIItem part in UIController.Instance.currentUI.viewBase.GetComponentsInChildren<WeaponUpgradeUIItem>(true))
            part.maxImage.SetActive(true);
        play.App.Frames(5);
        Shoot("tool-stand-max-level");
        tour.Close(WeaponUpgradeUI.Window);

        // The HUD with the top bar's crafting hint up.
        ScreenTourTests.FreeMouse(play);
        ScreenTourTests.HudTop().creatTip.SetActive(true);
        play.App.Frames(20);
        Shoot("hud-crafting-hint");

        UIController.Instance.Open("SpeedDetailUI", UITweenType.None);
        tour.Settle();
        var rules = (SpeedDetailUI)UIController.Instance.currentUI.viewBase;
        for (int page = 0; page < rules.panles.Length; page++)
        {
            Shoot("speed-rules-" + page);
            if (!rules.right.gameObject.activeInHierarchy)
                break;
            play.Click(rules.right);
            tour.Settle();
        }
        tour.Close("SpeedDetailUI");

        UIController.Instance.Open("NewVersionUI", UITweenType.None);
        tour.Settle();
        Shoot("coming-next");
        Assert.Empty(shots.Errors);
    }
}
