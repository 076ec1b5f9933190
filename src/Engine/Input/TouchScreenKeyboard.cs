namespace Nightward.Engine;

/// <summary>
/// The handle of an on-screen keyboard. The desktop has a hardware keyboard and draws none: <see cref="isSupported"/>
/// is false, a handle only keeps its text and whether it is active, and typing reaches the focused input field as
/// usual. Screens can open, activate and deactivate it as on a touch device without a case of their own.
/// </summary>
public sealed class TouchScreenKeyboard
{
    public enum Status
    {
        Visible,
        Done,
        Canceled,
        LostFocus,
    }

    private bool activeValue;

    private TouchScreenKeyboard(string text)
    {
        this.text = text ?? "";
    }

    /// <summary>Whether this platform shows an on-screen keyboard (not on the desktop).</summary>
    public static bool isSupported => false;

    /// <summary>Whether an on-screen keyboard is shown now (never on the desktop).</summary>
    public static bool visible => false;

    /// <summary>Opens a keyboard with <paramref name="text"/> to edit; it is active at once.</summary>
    public static TouchScreenKeyboard Open(string text) => new(text) { activeValue = true };

    public string text { get; set; }

    public bool active
    {
        get => activeValue;
        set
        {
            activeValue = value;
            if (!value && status == Status.Visible)
                status = Status.LostFocus;
            else if (value)
                status = Status.Visible;
        }
    }

    public Status status { get; private set; } = Status.Visible;
}
