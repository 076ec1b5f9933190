using System.Numerics;
using System.Text;

namespace Nightward.Engine;

/// <summary>What an <see cref="IInputSource"/> reports for one frame: held keys and buttons, mouse, typed text.</summary>
public sealed class InputState
{
    public const int KeyCount = 512;
    public const int MouseButtonCount = 7;

    internal readonly bool[] keys = new bool[KeyCount];
    internal readonly bool[] buttons = new bool[MouseButtonCount];
    private readonly StringBuilder typed = new();
    private string typedCache = string.Empty;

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
