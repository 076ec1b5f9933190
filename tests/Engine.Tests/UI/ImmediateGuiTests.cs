/*
 * Tests the immediate-mode panel, where drawers registered with Add run each frame and a button
 * call returns whether it was clicked. The shared Draw method issues a box, a grouped button and
 * an optional second button, noting clicks in a list. Tests move the mouse, run frames and inspect
 * both that list and the pieces drawn.
 */
using System.Numerics;
using Nightward.Engine;

namespace Nightward.Engine.Tests.UI;

/// <summary>The immediate-mode panel: layout in window pixels, clicks on the frame they happen, reused pieces.</summary>
public sealed class ImmediateGuiTests : EngineTest
{
    private readonly List<string> pressed = new();
    /// <summary>
    /// Switched off between frames to make one piece vanish while the drawer stays registered.
    /// </summary>
    private bool showSecond = true;

    private void Draw(ImmediateGui gui)
    {
        gui.Box(new Rect(100, 100, 300, 200), "panel");
        gui.BeginGroup(new Rect(100, 100, 300, 200));
        // Coordinates are relative to the group: (10, 40) inside a group at (100, 100) lands at
        // (110, 140) in the window.
        if (gui.Button(new Rect(10, 40, 80, 30), "inside"))
            pressed.Add("inside");
        gui.EndGroup();
        if (showSecond && gui.Button(new Rect(0, 0, 50, 20), "corner"))
            pressed.Add("corner");
    }

    [Fact]
    public void A_button_answers_the_click_over_it_once_and_groups_shift_what_they_hold()
    {
        ImmediateGui.For(Engine).Add(Draw);
        Keys.MoveMouseTo(new Vector2(115, 145));
        Frames(1);
        // Hovering alone is not a click.
        Assert.Empty(pressed);
        Assert.Contains(ImmediateGui.For(Engine).Drawn, d => d.label == "inside" && d.rect.Equals(new Rect(110, 140, 80, 30)));

        Keys.PressMouse(0);
        Frames(1);
        // The mouse is still held in this second frame, yet the button must answer only in the
        // frame of the press.
        Frames(1);
        Assert.Equal(new[] { "inside" }, pressed);

        // A click outside every button presses nothing.
        Keys.ReleaseMouse(0);
        // Ten pixels beyond the right edge of the corner button, which spans x 0 to 50.
        Keys.MoveMouseTo(new Vector2(60, 10));
        Frames(1);
        Keys.PressMouse(0);
        Frames(1);
        Assert.Equal(new[] { "inside" }, pressed);
    }

    [Fact]
    public void Pieces_not_drawn_this_frame_are_hidden_and_a_failing_drawer_is_logged_without_stopping_the_others()
    {
        var gui = ImmediateGui.For(Engine);
        // Registered ahead of Draw, so its exception would cost the pieces below if it ended the
        // pass.
        gui.Add(_ => throw new InvalidOperationException("drawer fault"));
        gui.Add(Draw);
        Frames(1);
        Assert.Equal(3, gui.Drawn.Count());

        showSecond = false;
        Frames(1);
        Assert.Equal(new[] { "panel", "inside" }, gui.Drawn.Select(d => d.label).Where(l => l != "").ToArray());
        Assert.DoesNotContain(gui.Drawn, d => d.label == "corner");
        Assert.Contains(Errors, e => e.Contains("drawer fault"));
    }
}
