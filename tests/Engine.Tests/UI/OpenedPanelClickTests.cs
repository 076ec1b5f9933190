using System.Numerics;

namespace Nightward.Engine.Tests;

/// <summary>
/// A press on a panel that has just opened is no click, nor is a press with the mouse captured by the view; a
/// press the player makes once the panel has been up a moment, or began with the pointer free, clicks.
/// </summary>
public sealed class OpenedPanelClickTests : UIFixture
{
    private readonly GameObject panel;
    private int clicks;

    public OpenedPanelClickTests()
    {
        panel = Node("popup", null, new Vector2(600, 400), image: true).gameObject;
        var button = Node("revive", panel.transform, new Vector2(200, 80), image: true).gameObject.AddComponent<Button>();
        button.onClick.AddListener(() => clicks++);
        Frames();
    }

    private void Tap(int id = 1)
    {
        UI.Events.SetPointer(id, Screen(0, 0), true);
        Frames();
        UI.Events.SetPointer(id, Screen(0, 0), false);
        Frames();
    }

    // Frames of 1/60 s between the panel's opening and the press, and whether the press clicks.
    public static TheoryData<int, bool> Beats => new()
    {
        { 0, false },
        { 6, false },
        { 15, false },
        { 20, true },
        { 60, true },
    };

    [Theory]
    [MemberData(nameof(Beats))]
    public void A_press_right_after_the_panel_opened_is_no_click(int framesAfter, bool clicked)
    {
        panel.SetActive(false);
        Frames();
        panel.SetActive(true);
        UI.Events.Opened(panel);
        Frames(framesAfter);
        Tap();
        Assert.Equal(clicked ? 1 : 0, clicks);
        // The press refused, the next one a moment later is the player's.
        Frames(30);
        Tap();
        Assert.Equal(clicked ? 2 : 1, clicks);
    }

    [Fact]
    public void A_panel_shown_again_waits_its_beat_again_and_one_never_opened_as_a_panel_takes_clicks_at_once()
    {
        Tap();
        Assert.Equal(1, clicks);
        UI.Events.Opened(panel);
        Frames(30);
        Tap();
        Assert.Equal(2, clicks);
        UI.Events.Opened(panel);
        Frames(2);
        Tap();
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void With_the_mouse_captured_a_press_clicks_nothing_but_one_begun_free_ends_as_a_click()
    {
        UI.Events.useMouse = true;
        input.MoveMouseTo(Screen(0, 0));
        Cursor.lockState = CursorLockMode.Locked;
        Frames();
        input.PressMouse(0);
        Frames();
        input.ReleaseMouse(0);
        Frames();
        Assert.Equal(0, clicks);

        Cursor.lockState = CursorLockMode.None;
        Frames();
        input.PressMouse(0);
        Frames();
        Cursor.lockState = CursorLockMode.Locked;
        Frames();
        input.ReleaseMouse(0);
        Frames();
        Assert.Equal(1, clicks);
    }
}
