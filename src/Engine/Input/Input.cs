/*
 * Answers input queries from two snapshots held by the current engine: this frame's InputState and
 * the previous one. Held queries read only the current snapshot, while the Down and Up queries
 * compare the two. The named axes are built on top of the key and mouse queries. Cursor instead
 * reads and writes a small CursorState on the same engine. Without a current engine, reads give
 * neutral defaults and cursor writes are dropped.
 */
using System.Numerics;

namespace Nightward.Engine;

/// <summary>Keyboard and mouse of the current engine, as read at the start of this frame.</summary>
public static class Input
{
    /// <summary>
    /// Looks the engine up on each access, so members that need the state more than once copy it to
    /// a local first.
    /// </summary>
    private static InputState? Now => EngineHost.Current?.input;

    // Set whenever Now is: both are the current engine's.
    private static InputState? Before => EngineHost.Current?.previousInput;

    public static bool GetKey(KeyCode key) => Now?.IsKeyHeld(key) ?? false;

    /// <summary>
    /// True for one frame per press: a key held in frames 5 to 7 reports Down in 5 and Up in 8.
    /// Before is only touched once now is known to be non-null.
    /// </summary>
    public static bool GetKeyDown(KeyCode key)
    {
        var now = Now;
        return now != null && now.IsKeyHeld(key) && !Before!.IsKeyHeld(key);
    }

    public static bool GetKeyUp(KeyCode key)
    {
        var now = Now;
        return now != null && !now.IsKeyHeld(key) && Before!.IsKeyHeld(key);
    }

    /// <summary>
    /// Buttons run from 0 to InputState.MouseButtonCount - 1; other numbers read as not held, so
    /// they give no Down or Up either.
    /// </summary>
    public static bool GetMouseButton(int button) => Now?.IsMouseButtonHeld(button) ?? false;

    public static bool GetMouseButtonDown(int button)
    {
        var now = Now;
        return now != null && now.IsMouseButtonHeld(button) && !Before!.IsMouseButtonHeld(button);
    }

    public static bool GetMouseButtonUp(int button)
    {
        var now = Now;
        return now != null && !now.IsMouseButtonHeld(button) && Before!.IsMouseButtonHeld(button);
    }

    /// <summary>Pixels, origin top-left.</summary>
    public static Vector2 mousePosition => Now?.MousePosition ?? Vector2.Zero;

    public static Vector2 mouseDelta => Now?.MouseDelta ?? Vector2.Zero;

    public static Vector2 mouseScrollDelta => Now?.ScrollDelta ?? Vector2.Zero;

    public static string inputString => Now?.Text ?? string.Empty;

    public static bool anyKey
    {
        get
        {
            var now = Now;
            if (now == null)
                return false;
            foreach (var k in now.keys)
            {
                if (k)
                    return true;
            }
            // Needed besides the key loop because InputState.SetKey stores mouse key codes in
            // buttons, not in keys.
            foreach (var b in now.buttons)
            {
                if (b)
                    return true;
            }
            return false;
        }
    }

    /// <summary>True on the frame any key or mouse button went down.</summary>
    public static bool anyKeyDown
    {
        get
        {
            var now = Now;
            if (now == null)
                return false;
            var before = Before!;
            // Compares index by index, so pressing Space while W is already held still counts as a
            // new press.
            for (int i = 0; i < InputState.KeyCount; i++)
            {
                if (now.keys[i] && !before.keys[i])
                    return true;
            }
            for (int i = 0; i < InputState.MouseButtonCount; i++)
            {
                if (now.buttons[i] && !before.buttons[i])
                    return true;
            }
            return false;
        }
    }

    /// <summary>
    /// Named axes: "Horizontal"/"Vertical" (-1..1 from WASD and arrows), "Mouse X"/"Mouse Y" (mouse
    /// delta scaled by 0.1, Y up), "Mouse ScrollWheel".
    /// </summary>
    public static float GetAxisRaw(string axis)
    {
        // Names match exactly, including case; an unknown or null name gives 0 without an error.
        switch (axis)
        {
            case "Horizontal":
                // Opposite directions cancel (D with A is 1 - 1 = 0), and two keys for the same
                // direction still give 1.
                return (GetKey(KeyCode.D) || GetKey(KeyCode.RightArrow) ? 1f : 0f) - (GetKey(KeyCode.A) || GetKey(KeyCode.LeftArrow) ? 1f : 0f);
            case "Vertical":
                return (GetKey(KeyCode.W) || GetKey(KeyCode.UpArrow) ? 1f : 0f) - (GetKey(KeyCode.S) || GetKey(KeyCode.DownArrow) ? 1f : 0f);
            case "Mouse X":
                return mouseDelta.X * 0.1f;
            case "Mouse Y":
                // Pixel Y grows downward, hence the sign: moving 20 pixels down gives -2. The
                // mouse axes are not clamped to -1..1.
                return -mouseDelta.Y * 0.1f;
            case "Mouse ScrollWheel":
                return mouseScrollDelta.Y * 0.1f;
            default:
                return 0f;
        }
    }

    /// <summary>
    /// Applies no smoothing: the result is the same as GetAxisRaw.
    /// </summary>
    public static float GetAxis(string axis) => GetAxisRaw(axis);
}

public enum CursorLockMode
{
    /// <summary>
    /// Must stay the zero value, since CursorState.lockState starts without an initializer.
    /// </summary>
    None,
    Locked,
    Confined,
}

internal sealed class CursorState
{
    public CursorLockMode lockState;
    public bool visible = true;
}

/// <summary>Pointer lock and visibility; the window backend applies them each frame.</summary>
public static class Cursor
{
    public static CursorLockMode lockState
    {
        get => EngineHost.Current?.cursor.lockState ?? CursorLockMode.None;
        set
        {
            // Held in a local so that the null check and the write use the same engine.
            var e = EngineHost.Current;
            if (e != null)
                e.cursor.lockState = value;
        }
    }

    public static bool visible
    {
        get => EngineHost.Current?.cursor.visible ?? true;
        set
        {
            var e = EngineHost.Current;
            if (e != null)
                e.cursor.visible = value;
        }
    }
}
