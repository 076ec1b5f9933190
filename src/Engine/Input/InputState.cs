using System.Numerics;
using System.Text;

namespace Nightward.Engine;

/// <summary>
/// What an <see cref="IInputSource"/> reports for one frame: held keys and buttons, the presses since the last
/// frame (<see cref="AddPress"/>), mouse, typed text.
/// </summary>
/// <remarks>
/// A press never goes unseen, however short: a key pressed and released between two frames is held for the next
/// frame (GetKeyDown that frame, GetKeyUp the one after), and a held key released and pressed again between two
/// frames is up for one frame and down again on the next. So Down and Up of one key never fall on the same frame.
/// Two presses between the same two frames count as one.
/// </remarks>
public sealed class InputState
{
    public const int KeyCount = 512;
    public const int MouseButtonCount = 7;

    internal readonly bool[] keys = new bool[KeyCount];
    internal readonly bool[] buttons = new bool[MouseButtonCount];

    // Presses reported since the last frame, and presses held back to show on the next frame.
    private readonly bool[] pressed = new bool[KeyCount + MouseButtonCount];
    private readonly bool[] pressNext = new bool[KeyCount + MouseButtonCount];
    private int pressedCount;
    private int pressNextCount;
    private readonly StringBuilder typed = new();
    private string? typedCache = string.Empty;

    /// <summary>Pixels, origin top-left.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Mouse movement this frame in pixels (also while the cursor is locked).</summary>
    public Vector2 MouseDelta { get; set; }

    /// <summary>Wheel movement this frame (y: away from the user is positive).</summary>
    public Vector2 ScrollDelta { get; set; }

    public void SetKey(KeyCode key, bool held)
    {
        int i = (int)key;
        if ((uint)i >= KeyCount)
            return;
        if (key >= KeyCode.Mouse0 && key <= KeyCode.Mouse6)
            buttons[key - KeyCode.Mouse0] = held;
        else
            keys[i] = held;
    }

    /// <summary>
    /// Reports that <paramref name="key"/> (a mouse button as <see cref="KeyCode.Mouse0"/> and up) went down since the
    /// last frame, whether or not it is still held: sources call it for every press event they see.
    /// </summary>
    public void AddPress(KeyCode key)
    {
        int i = EdgeIndex(key);
        if (i < 0 || pressed[i])
            return;
        pressed[i] = true;
        pressedCount++;
    }

    public void AddMousePress(int button)
    {
        if ((uint)button < MouseButtonCount)
            AddPress(KeyCode.Mouse0 + button);
    }

    private static int EdgeIndex(KeyCode key)
    {
        if (key >= KeyCode.Mouse0 && key <= KeyCode.Mouse6)
            return KeyCount + (key - KeyCode.Mouse0);
        int i = (int)key;
        return (uint)i < KeyCount ? i : -1;
    }

    private ref bool HeldAt(int edge) => ref edge < KeyCount ? ref keys[edge] : ref buttons[edge - KeyCount];

    /// <summary>
    /// Turns the presses reported this frame into held states against <paramref name="before"/> (last frame's),
    /// so every press shows as a Down (see the class remarks). Run by the engine after the source polled.
    /// </summary>
    internal void ResolvePresses(InputState before)
    {
        if (pressedCount == 0 && pressNextCount == 0)
            return;
        for (int i = 0; i < pressed.Length; i++)
        {
            bool press = pressed[i];
            if (pressNext[i])
            {
                pressNext[i] = false;
                pressNextCount--;
                press = true;
            }
            if (!press)
                continue;
            pressed[i] = false;
            bool wasHeld = i < KeyCount ? before.keys[i] : before.buttons[i - KeyCount];
            ref bool held = ref HeldAt(i);
            if (!wasHeld)
            {
                // Down now, even when it is already up again: the frame after shows it up.
                held = true;
            }
            else
            {
                // Released and pressed again between frames: up now, down on the next frame.
                held = false;
                pressNext[i] = true;
                pressNextCount++;
            }
        }
        pressedCount = 0;
    }

    public bool IsKeyHeld(KeyCode key)
    {
        int i = (int)key;
        if ((uint)i >= KeyCount)
            return false;
        if (key >= KeyCode.Mouse0 && key <= KeyCode.Mouse6)
            return buttons[key - KeyCode.Mouse0];
        return keys[i];
    }

    public void SetMouseButton(int button, bool held)
    {
        if ((uint)button < MouseButtonCount)
            buttons[button] = held;
    }

    public bool IsMouseButtonHeld(int button) => (uint)button < MouseButtonCount && buttons[button];

    /// <summary>Adds typed text for this frame.</summary>
    public void AddText(string text)
    {
        if (string.IsNullOrEmpty(text))
            return;
        typed.Append(text);
        typedCache = null;
    }

    public void AddText(char c)
    {
        typed.Append(c);
        typedCache = null;
    }

    public string Text => typedCache ??= typed.ToString();

    public void ReleaseAll()
    {
        Array.Clear(keys);
        Array.Clear(buttons);
        Array.Clear(pressed);
        Array.Clear(pressNext);
        pressedCount = 0;
        pressNextCount = 0;
    }

    internal void BeginFrame()
    {
        MouseDelta = Vector2.Zero;
        ScrollDelta = Vector2.Zero;
        if (typed.Length > 0)
        {
            typed.Clear();
            typedCache = string.Empty;
        }
    }

    internal void CopyHeldFrom(InputState other)
    {
        Array.Copy(other.keys, keys, KeyCount);
        Array.Copy(other.buttons, buttons, MouseButtonCount);
        MousePosition = other.MousePosition;
    }
}

/// <summary>Fills the engine's input state once per frame, at the start of the frame.</summary>
public interface IInputSource
{
    void Poll(InputState state);
}
