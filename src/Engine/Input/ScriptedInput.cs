using System.Numerics;
using System.Text;

namespace Nightward.Engine;

/// <summary>
/// Input for tests and tools: what is pressed here shows on the next frame, with the same edges as a real keyboard
/// (<see cref="InputState"/>): a press and release before the next frame is still one frame down, then up.
/// <see cref="Tap"/> is exactly that.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly InputState held = new();
    private readonly List<KeyCode> presses = new();
    private readonly StringBuilder text = new();
    private Vector2 delta;
    private Vector2 scroll;

    public void Press(KeyCode key)
    {
        // Pressing a key that is already down is no new press, as on a keyboard.
        if (!held.IsKeyHeld(key))
            presses.Add(key);
        held.SetKey(key, true);
    }

    public void Release(KeyCode key) => held.SetKey(key, false);

    /// <summary>Pressed and released before the next frame: down on the next frame, up on the one after.</summary>
    public void Tap(KeyCode key)
    {
        Press(key);
        Release(key);
    }

    public void PressMouse(int button) => Press(KeyCode.Mouse0 + button);

    public void ReleaseMouse(int button) => Release(KeyCode.Mouse0 + button);

    public void ClickMouse(int button) => Tap(KeyCode.Mouse0 + button);

    /// <summary>Moves the pointer; the movement is this frame's mouse delta.</summary>
    public void MoveMouseTo(Vector2 position)
    {
        delta += position - held.MousePosition;
        held.MousePosition = position;
    }

    /// <summary>Relative movement (as with a locked cursor).</summary>
    public void MoveMouseBy(Vector2 movement)
    {
        delta += movement;
        held.MousePosition += movement;
    }

    public void Scroll(float amount) => scroll += new Vector2(0f, amount);

    public void Type(string typed)
    {
        if (!string.IsNullOrEmpty(typed))
            text.Append(typed);
    }

    public void ReleaseAll()
    {
        held.ReleaseAll();
        presses.Clear();
    }

    public void Poll(InputState state)
    {
        Array.Copy(held.keys, state.keys, InputState.KeyCount);
        Array.Copy(held.buttons, state.buttons, InputState.MouseButtonCount);
        for (int i = 0; i < presses.Count; i++)
            state.AddPress(presses[i]);
        presses.Clear();
        state.MousePosition = held.MousePosition;
        state.MouseDelta = delta;
        state.ScrollDelta = scroll;
        if (text.Length > 0)
        {
            state.AddText(text.ToString());
            text.Clear();
        }
        delta = Vector2.Zero;
        scroll = Vector2.Zero;
    }
}
