using Nightward.Framework.UI;
using Nightward.Game.Screens;
using Xunit.Abstractions;

namespace Nightward.Tests.Playthrough;

/// <summary>
/// Every window reached from the main menu, each of its buttons clicked once through the mouse: none is dead, and
/// each window closes by its own back button. The window form (screenshots) is in ScreenTourWindowTests.
/// </summary>
public sealed class ScreenTourTests : IDisposable
{
    private readonly ITestOutputHelper output;
    private readonly PlaythroughDriver play = new();

    public ScreenTourTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => play.Dispose();

    [Fact]
    public void Every_window_of_the_main_menu_opens_and_closes_without_a_dead_button()
    {
        ScreenTour tour = MenuTour(play, null);
        output.WriteLine(string.Join("\n", tour.Log));
        output.WriteLine("DEAD:\n" + string.Join("\n", tour.Dead));
        Assert.Empty(tour.Dead);
    }

    /// <summary>The menu's own buttons and every window they open; buttons that start a battle are left to the battle tour.</summary>
    internal static ScreenTour MenuTour(PlaythroughDriver play, Action<string> shot)
    {
        var tour = new ScreenTour(play, shot);
        play.Expect("the menu after the logo", () => PlaythroughDriver.Menu.selfCanvas.alpha >= 0.99f && PlaythroughDriver.Menu.startGame.gameObject.activeInHierarchy, 2000);
        MainUI menu = PlaythroughDriver.Menu;
        tour.Leaves = c => c is UIBtnBase b && (b == menu.continueGame
            || b.GetComponentInParent<DifficulteChooseButton>(true) is { } d && b == d.enterButton);
        tour.Settle();
        tour.TourTop(close: false);
        // Once the story is won the extras and the speed mode open: the menu again, with them.
        foreach (Nightward.Game.Battle.Mission mission in Nightward.Game.Battle.MissionSystem.Instance.missionList)
            mission.station = Nightward.Game.Battle.CommonStation.Complete;
        menu.Refresh();
        tour.Settle();
        tour.TourTop(close: false);
        return tour;
    }
}
