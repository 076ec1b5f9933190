using Nightward.Engine;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Level;
using Nightward.Game.Screens;
using Nightward.Game.Tutorial;

namespace Nightward.Tests.Playthrough;

/// <summary>
/// Escape in a battle with the mouse captured, as a desktop player presses it: one press opens the leave question
/// with the mouse free, Stay gives the mouse back to the view; a back key held by a teaching only lets it go.
/// </summary>
public sealed class LeaveQuestionTests : IDisposable
{
    private const int StayText = 712;
    private readonly PlaythroughDriver play = new();

    public LeaveQuestionTests()
    {
        play.StartStory(0);
    }

    public void Dispose() => play.Dispose();

    [Fact]
    public void One_escape_asks_with_the_mouse_free_and_stay_gives_the_mouse_back_to_the_view()
    {
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
        play.Input.Tap(KeyCode.Escape);
        play.App.Frames(3);
        Assert.True(CommonPopup.isPopup, "no leave question");
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
        // The question keeps the mouse while it waits: a click on its shade does not take it back.
        play.Input.ClickMouse(0);
        play.App.Frames(3);
        Assert.Equal(CursorLockMode.None, Cursor.lockState);

        play.ClickPopupButton(StayText);
        play.App.Frames(3);
        Assert.False(CommonPopup.isPopup);
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
        Assert.Equal(GameStation.Battle, BattleController.Instance.gameStation);

        // A second Escape answers the question as Stay does.
        play.Input.Tap(KeyCode.Escape);
        play.App.Frames(3);
        Assert.True(CommonPopup.isPopup);
        play.Input.Tap(KeyCode.Escape);
        play.App.Frames(3);
        Assert.False(CommonPopup.isPopup);
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
    }

    [Fact]
    public void Alt_held_lends_the_mouse_to_the_hud_and_let_go_gives_it_back_to_the_view()
    {
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
        play.Input.Press(KeyCode.LeftAlt);
        play.App.Frames(2);
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
        // A click while it is held is the HUD's (the top bar's arrow), not a capture.
        var top = ((GameUI)UIController.Instance.Get(UICtrl.GameWindow).viewBase).topBtns;
        bool open = top.isOpen;
        play.Click(top.osBtn);
        play.App.Frames(40);
        Assert.NotEqual(open, top.isOpen);
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
        Assert.False(CommonPopup.isPopup);
        play.Input.Release(KeyCode.LeftAlt);
        play.App.Frames(2);
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
    }

    [Fact]
    public void With_the_back_key_held_escape_only_lets_the_mouse_go()
    {
        TeachingManager.Instance.HoldBackKey("test");
        try
        {
            play.Input.Tap(KeyCode.Escape);
            play.App.Frames(5);
            Assert.False(CommonPopup.isPopup);
            Assert.Equal(CursorLockMode.None, Cursor.lockState);
        }
        finally
        {
            TeachingManager.Instance.ReleaseBackKey("test");
        }
    }
}
