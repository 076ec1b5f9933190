using System.Numerics;
using System.Text;

namespace Nightward.Engine;

/// <summary>
/// Input for tests and tools: what is pressed here shows on the next frame. <see cref="Tap"/> holds a
/// key for exactly one frame.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly InputState held = new();
    private readonly List<KeyCode> tapped = new();
    private readonly List<KeyCode> releaseNext = new();
    private readonly StringBuilder text = new();
    private Vector2 delta;
    private Vector2 scroll;

    public void Press(KeyCode key) => held.SetKey(key, true);

    public void Release(KeyCode key) => held.SetKey(key, false);

    /// <summary>Down on the next frame, up on the one after.</summary>
    public void Tap(KeyCode key)
    {
        held.SetKey(key, true);
        tapped.Add(key);
    }

    public void PressMouse(int button) => held.SetMouseButton(button, true);

    public void ReleaseMouse(int button) => held.SetMouseButton(button, false);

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
        tapped.Clear();
        releaseNext.Clear();
    }

    public void Poll(InputState state)
    {
        for (int i = 0; i < releaseNext.Count; i++)
            held.SetKey(releaseNext[i], false);
        releaseNext.Clear();
        if (tapped.Count > 0)
        {
            releaseNext.AddRange(tapped);
            tapped.Clear();
        }

        Array.Copy(held.keys, state.keys, InputState.KeyCount);
        Array.Copy(held.buttons, state.buttons, InputState.MouseButtonCount);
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
