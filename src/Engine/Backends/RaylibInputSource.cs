using System.Numerics;
using Raylib_cs;

namespace Nightward.Engine.Backends;

/// <summary>
/// Keyboard and mouse from the raylib window, and the cursor lock and visibility asked for through
/// <see cref="Cursor"/>. Reports nothing while no window is open.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private static readonly (KeyCode key, KeyboardKey raylib)[] Keys = BuildKeyTable();

    private CursorLockMode appliedLock = CursorLockMode.None;
    private bool appliedVisible = true;

    public void Poll(InputState state)
    {
        if (!Raylib.IsWindowReady())
            return;
        ApplyCursor();

        foreach (var (key, raylib) in Keys)
            state.SetKey(key, Raylib.IsKeyDown(raylib));
        for (int b = 0; b < InputState.MouseButtonCount; b++)
            state.SetMouseButton(b, Raylib.IsMouseButtonDown((MouseButton)b));

        state.MousePosition = Raylib.GetMousePosition();
        state.MouseDelta = Raylib.GetMouseDelta();
        state.ScrollDelta = Raylib.GetMouseWheelMoveV();

        for (int c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
        {
            if (c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF))
                state.AddText(char.ConvertFromUtf32(c));
        }
        // Editing keys reach text fields the usual way: as '\b' and '\n' in the typed text.
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace))
            state.AddText('\b');
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))
            state.AddText('\n');
    }

    private void ApplyCursor()
    {
        var wantLock = Cursor.lockState;
        bool wantVisible = Cursor.visible;
        if (wantLock != appliedLock)
        {
            // DisableCursor hides and captures the pointer, so mouse deltas keep coming for first-person look.
            if (wantLock == CursorLockMode.Locked)
                Raylib.DisableCursor();
            else
                Raylib.EnableCursor();
            appliedLock = wantLock;
            appliedVisible = wantLock != CursorLockMode.Locked;
        }
        if (wantLock != CursorLockMode.Locked && wantVisible != appliedVisible)
        {
            if (wantVisible)
                Raylib.ShowCursor();
            else
                Raylib.HideCursor();
            appliedVisible = wantVisible;
        }
    }

    private static (KeyCode, KeyboardKey)[] BuildKeyTable()
    {
        var table = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Backspace, KeyboardKey.Backspace),
            (KeyCode.Tab, KeyboardKey.Tab),
            (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Pause, KeyboardKey.Pause),
            (KeyCode.Escape, KeyboardKey.Escape),
            (KeyCode.Space, KeyboardKey.Space),
            (KeyCode.Quote, KeyboardKey.Apostrophe),
            (KeyCode.Comma, KeyboardKey.Comma),
            (KeyCode.Minus, KeyboardKey.Minus),
            (KeyCode.Period, KeyboardKey.Period),
            (KeyCode.Slash, KeyboardKey.Slash),
            (KeyCode.Semicolon, KeyboardKey.Semicolon),
            (KeyCode.Equals, KeyboardKey.Equal),
            (KeyCode.LeftBracket, KeyboardKey.LeftBracket),
            (KeyCode.Backslash, KeyboardKey.Backslash),
            (KeyCode.RightBracket, KeyboardKey.RightBracket),
            (KeyCode.BackQuote, KeyboardKey.Grave),
            (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.KeypadPeriod, KeyboardKey.KpDecimal),
            (KeyCode.KeypadDivide, KeyboardKey.KpDivide),
            (KeyCode.KeypadMultiply, KeyboardKey.KpMultiply),
            (KeyCode.KeypadMinus, KeyboardKey.KpSubtract),
            (KeyCode.KeypadPlus, KeyboardKey.KpAdd),
            (KeyCode.KeypadEnter, KeyboardKey.KpEnter),
            (KeyCode.KeypadEquals, KeyboardKey.KpEqual),
            (KeyCode.UpArrow, KeyboardKey.Up),
            (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.LeftArrow, KeyboardKey.Left),
            (KeyCode.Insert, KeyboardKey.Insert),
            (KeyCode.Home, KeyboardKey.Home),
            (KeyCode.End, KeyboardKey.End),
            (KeyCode.PageUp, KeyboardKey.PageUp),
            (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.Numlock, KeyboardKey.NumLock),
            (KeyCode.CapsLock, KeyboardKey.CapsLock),
            (KeyCode.ScrollLock, KeyboardKey.ScrollLock),
            (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftShift, KeyboardKey.LeftShift),
            (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftControl, KeyboardKey.LeftControl),
            (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt),
            (KeyCode.LeftWindows, KeyboardKey.LeftSuper),
            (KeyCode.RightWindows, KeyboardKey.RightSuper),
            (KeyCode.Print, KeyboardKey.PrintScreen),
            (KeyCode.Menu, KeyboardKey.KeyboardMenu),
        };
        for (int i = 0; i < 26; i++)
            table.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++)
        {
            table.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
            table.Add((KeyCode.Keypad0 + i, KeyboardKey.Kp0 + i));
        }
        for (int i = 0; i < 12; i++)
            table.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        return table.ToArray();
    }

    /// <summary>The raylib key for an engine key, or Null when it has none.</summary>
    internal static KeyboardKey ToRaylib(KeyCode key)
    {
        foreach (var (k, r) in Keys)
        {
            if (k == key)
                return r;
        }
        return KeyboardKey.Null;
    }
}
