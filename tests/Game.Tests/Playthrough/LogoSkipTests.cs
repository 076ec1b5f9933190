namespace Nightward.Tests.Playthrough;

/// <summary>
/// Skipping the logo with a click, or the quick second click of an impatient player, must not also press the menu
/// button that lies under the pointer while the menu fades in; once it is in, the same button answers.
/// </summary>
public sealed class LogoSkipTests : IDisposable
{
    private readonly PlaythroughDriver play = new();

    public void Dispose() => play.Dispose();

    [Fact]
    public void The_clicks_that_skip_the_logo_do_not_press_the_new_game_button_under_them()
    {
        play.Expect("the logo with its skip", () => PlaythroughDriver.Menu is { } m && m.skipAnm && m.skipAnm.gameObject.activeInHierarchy, 2000);
        var menu = PlaythroughDriver.Menu;
        // The menu has just opened: a press in its first moment is no click.
        play.Expect("the logo's skip takes clicks", () => Nightward.Engine.UISystem.Current.Events.TakesClicks(menu.skipAnm.gameObject), 60);
        play.Input.MoveMouseTo(PlaythroughDriver.ScreenCentre(menu.startGame));
        play.App.Frames(1);
        for (int i = 0; i < 2; i++)
        {
            play.Input.PressMouse(0);
            play.App.Frames(2);
            play.Input.ReleaseMouse(0);
            play.App.Frames(2);
        }

        Assert.False(menu.skipAnm.gameObject.activeSelf, "the logo was not skipped");
        Assert.Equal(0, menu.currentIndex);
        play.Expect("the menu faded in", () => menu.selfCanvas.alpha >= 0.99f && menu.selfCanvas.interactable, 200);
        play.Click(menu.startGame);
        play.Expect("the difficulty panel", () => menu.currentIndex == 1, 100);
    }
}
