using Nightward.Framework.UI;
using Nightward.Game.Level;
using Nightward.Tests.Screens;

namespace Nightward.Tests.Playthrough;

/// <summary>The battle's HUD in the Easy mission, laid out on the 1280 x 720 screen, as the menu's windows are checked.</summary>
public sealed class HudLayoutTests : IDisposable
{
    private readonly PlaythroughDriver play = new();

    public void Dispose() => play.Dispose();

    [Fact]
    public void The_huds_controls_lie_on_the_screen_apart_and_no_loose_text_covers_one()
    {
        SynchronizationContext.SetSynchronizationContext(null);
        play.StartStory(0);
        play.App.Frames(60);
        UIViewBase hud = UIController.Instance.Get(UICtrl.GameWindow).viewBase;
        List<string> faults = ScreenLayoutTests.Faults(hud);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
