/*
 * Runs the menu tour, the battle tour and the timed gift offer on a real RaylibBackend window.
 * Each test skips when there is no display, then builds its own backend and PlaythroughDriver. The
 * tours themselves live in ScreenTourTests, which gets a callback from Shooter and passes it
 * window names to picture. The driver is disposed inside the test, before xunit calls Dispose and
 * releases the shots.
 */
using Nightward.Engine.Backends;
using Nightward.Game.Economy;
using Nightward.Game.Meta;
using Nightward.Game.Screens;
using Nightward.Tests.Playthrough;
using Xunit.Abstractions;

namespace Nightward.Tests.Window;

/// <summary>
/// The screen tour in a real window: the menu's windows and the battle HUD's, each clicked through, with one
/// picture per window (and per popup) in NIGHTWARD_SHOTS, or the test's temp folder; then the timed gift offer.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ScreenTourWindowTests : IDisposable
{
    private readonly ITestOutputHelper output;
    private readonly WindowShots shots;

    /// <summary>
    /// xunit builds a new instance for each test, so no two tests share a WindowShots.
    /// </summary>
    public ScreenTourWindowTests(ITestOutputHelper output)
    {
        this.output = output;
        shots = new WindowShots(output);
    }

    public void Dispose() => shots.Dispose();

    private Action<string> Shooter(PlaythroughDriver play, RaylibBackend backend, string prefix)
    {
        // The returned callback captures the counter, so numbers run on through one tour and start
        // again with each Shooter call: prefix "menu" and a first window "StoreUI" give
        // menu-01-StoreUI.png.
        int n = 0;
        return window => shots.Take(backend, $"{prefix}-{++n:00}-{window}.png", () => play.App.Frames(1));
    }

    [SkippableFact]
    public void The_menu_windows_in_a_window_with_a_picture_each()
    {
        Skip.IfNot(RaylibBackend.HasDisplay, "no display (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run");
        var backend = new RaylibBackend();
        using var play = new PlaythroughDriver(backend);
        ScreenTour menu = ScreenTourTests.MenuTour(play, Shooter(play, backend, "menu"));
        // The log is written before the asserts so that a failing run still shows it.
        output.WriteLine(string.Join("\n", menu.Log));
        Assert.Empty(menu.Dead);
        Assert.Contains("StoreUI", menu.Opened);
    }

    [SkippableFact]
    public void The_battle_windows_in_a_window_with_a_picture_each()
    {
        Skip.IfNot(RaylibBackend.HasDisplay, "no display (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run");
        var backend = new RaylibBackend();
        using (var play = new PlaythroughDriver(backend))
        {
            Action<string> shot = Shooter(play, backend, "battle");
            ScreenTour battle = ScreenTourTests.BattleTour(play, shot);
            output.WriteLine(string.Join("\n", battle.Log));
            Assert.Empty(battle.Dead);
        }
    }

    [SkippableFact]
    public void The_timed_gift_offer_shows_on_the_hud_in_a_window()
    {
        Skip.IfNot(RaylibBackend.HasDisplay, "no display (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run");
        var backend = new RaylibBackend();
        using (var play = new PlaythroughDriver(backend))
        {
            Action<string> shot = Shooter(play, backend, "gift");
            play.StartStory(0);
            ScreenTourTests.OpenTalents(play);
            play.App.Frames(800);
            new ScreenTour(play, null).Close(GiftUI.Window);
            new ScreenTour(play, null).Close(GiftAndSave.Window);
            // While there is no current reward the comparison with null is false, so the wait
            // simply goes on.
            play.Expect("the timed gift offer", () => RewardBagManager.Instance.currentReward?.dataID == 9503, 100);
            play.App.Frames(30);
            shot("GameUI-timed-gift-9503");
        }
    }
}
