using System.Numerics;
using Raylib_cs;

namespace Nightward.Engine.Backends;

/// <summary>
/// Keyboard and mouse from the raylib window, and the cursor lock and visibility asked for through
/// <see cref="Cursor"/>. Reports nothing while no window is open.
/// </summary>
/// <remarks>
/// Presses are taken from raylib's key-pressed queue, so a key tapped between two frames is reported even though it
/// is up again when the frame reads it. Raylib keeps no such queue for the mouse, so under X mouse presses come from
/// the server's raw button events (<see cref="X11ButtonWatch"/>). Elsewhere a button counts as pressed when a raylib
/// poll saw it go down: input is polled twice per frame (when the last frame was shown, and again here), and only a
/// click whose press and release arrive in the same poll can be missed.
/// </remarks>
public sealed class RaylibInputSource : IInputSource, IClipboard, IDisposable
{
    private string clipboardFallback = "";

    /// <summary>The system clipboard while the window is open (an own one before).</summary>
    public string GetText() => Raylib.IsWindowReady() ? Raylib.GetClipboardText_() ?? "" : clipboardFallback;

    public void SetText(string text)
    {
        if (Raylib.IsWindowReady())
            Raylib.SetClipboardText(text ?? "");
        else
            clipboardFallback = text ?? "";
    }

    private static readonly (KeyCode key, KeyboardKey raylib)[] Keys = BuildKeyTable();
    private static readonly KeyCode[] FromRaylib = BuildReverseTable();

    private CursorLockMode appliedLock = CursorLockMode.None;
    private bool appliedVisible = true;
    private X11ButtonWatch? buttons;
    private bool buttonsTried;
    private Action<int>? buttonPressed;
    private InputState? polling;

    public void Poll(InputState state)
    {
        if (!Raylib.IsWindowReady())
            return;
        bool captureChanged = ApplyCursor();
        if (!buttonsTried)
        {
            buttonsTried = true;
            buttons = X11ButtonWatch.TryOpen();
            buttonPressed = OnButtonPressed;
        }

        var delta = Vector2.Zero;
        var scroll = Vector2.Zero;
        // What raylib polled when the last frame was shown, then what arrived since.
        bool raylibButtons = buttons == null;
        Sample(state, raylibButtons, ref delta, ref scroll);
        Raylib.PollInputEvents();
        Sample(state, raylibButtons, ref delta, ref scroll);
        if (buttons != null)
        {
            polling = state;
            buttons.Drain(buttonPressed!); // set with the watch
            polling = null;
        }

        foreach (var (key, raylib) in Keys)
            state.SetKey(key, Raylib.IsKeyDown(raylib));
        for (int b = 0; b < InputState.MouseButtonCount; b++)
            state.SetMouseButton(b, Raylib.IsMouseButtonDown((MouseButton)b));

        state.MousePosition = Raylib.GetMousePosition();
        // Capturing or freeing the pointer moves it (to the window's middle and back), which is no turn of the view.
        state.MouseDelta = captureChanged ? Vector2.Zero : delta;
        state.ScrollDelta = scroll;
        KeepCapturedPointerCentred();
    }

    // Under an X server without a window manager the captured pointer is never put back: it drifted to the screen's
    // edge with every turn, and a player who let the mouse go (Alt, a window) found it there, away from what he meant
    // to click, or turned in short steps against the edge. While the view has the mouse and our window is the one in
    // front, the pointer goes back to the middle after each read (raylib's own position with it, so the move is no
    // turn). Where the system keeps it there already, this changes nothing.
    private void KeepCapturedPointerCentred()
    {
        if (appliedLock != CursorLockMode.Locked || buttons == null || !Raylib.IsWindowFocused())
            return;
        int x = Raylib.GetScreenWidth() / 2, y = Raylib.GetScreenHeight() / 2;
        Vector2 window = Raylib.GetWindowPosition();
        buttons.WarpPointer((int)window.X + x, (int)window.Y + y);
        Raylib.SetMousePosition(x, y);
    }

    // Everything of one raylib poll that the next poll would drop: queued presses and characters, mouse presses,
    // movement and wheel.
    private static void Sample(InputState state, bool mouseButtons, ref Vector2 delta, ref Vector2 scroll)
    {
        for (int c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
        {
            if (c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF))
                state.AddText(char.ConvertFromUtf32(c));
        }
        for (int k = Raylib.GetKeyPressed(); k > 0; k = Raylib.GetKeyPressed())
        {
            if (k < FromRaylib.Length && FromRaylib[k] != KeyCode.None)
                state.AddPress(FromRaylib[k]);
            // Editing keys reach text fields the usual way: as '\b' and '\n' in the typed text.
            if (k == (int)KeyboardKey.Backspace)
                state.AddText('\b');
            else if (k == (int)KeyboardKey.Enter || k == (int)KeyboardKey.KpEnter)
                state.AddText('\n');
        }
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace))
            state.AddText('\b');
        for (int b = 0; mouseButtons && b < InputState.MouseButtonCount; b++)
        {
            if (Raylib.IsMouseButtonPressed((MouseButton)b))
                state.AddMousePress(b);
        }
        delta += Raylib.GetMouseDelta();
        scroll += Raylib.GetMouseWheelMoveV();
    }

    // The server reports presses on every window: only those on ours count (over it, or captured by it).
    private void OnButtonPressed(int button)
    {
        if (polling == null)
            return;
        bool focused = Raylib.IsWindowFocused(), over = Raylib.IsCursorOnScreen();
        if (focused && (over || appliedLock == CursorLockMode.Locked))
            polling.AddMousePress(button);
        else
            // A tester's clicks in a fight did nothing while keys and the look worked: the log tells which test left them.
            Nightward.Engine.Log.Info("a click left to another window: ours focused " + focused + ", the pointer over it " + over);
    }

    public void Dispose()
    {
        buttons?.Dispose();
        buttons = null;
    }

    /// <returns>Whether the pointer was captured or freed.</returns>
    private bool ApplyCursor()
    {
        var wantLock = Cursor.lockState;
        bool wantVisible = Cursor.visible;
        bool changed = wantLock != appliedLock;
        if (changed)
        {
            // DisableCursor hides and captures the pointer, so mouse deltas keep coming for first-person look.
            if (wantLock == CursorLockMode.Locked)
            {
                // Freed again, the pointer is put back where the capture found it, and raylib reads it there while
                // the pointer kept in the middle stays: the click of a player still shooting as a popup opened
                // pressed the button clicked before the capture (the death notice's Revive). Taken in the middle, it
                // comes back to the middle.
                Raylib.SetMousePosition(Raylib.GetScreenWidth() / 2, Raylib.GetScreenHeight() / 2);
                Raylib.DisableCursor();
            }
            else
            {
                Raylib.EnableCursor();
            }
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
        return changed;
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

    private static KeyCode[] BuildReverseTable()
    {
        var table = new KeyCode[InputState.KeyCount];
        foreach (var (key, raylib) in Keys)
        {
            if ((int)raylib < table.Length)
                table[(int)raylib] = key;
        }
        return table;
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
