namespace Nightward.Platform;

/// <summary>Whether a named window is visible (loaded and active); the window manager answers it.</summary>
public interface IWindowVisibility
{
    bool IsVisible(string windowName);
}

/// <summary>
/// Stand-in until the window manager exists: windows report themselves shown and hidden here. A window that
/// never reported is not visible, as a window that was never opened.
/// </summary>
public sealed class WindowVisibility : IWindowVisibility
{
    public static readonly WindowVisibility Shared = new();

    private readonly HashSet<string> visible = new();

    public bool IsVisible(string windowName) => windowName != null && visible.Contains(windowName);

    public void SetVisible(string windowName, bool isVisible)
    {
        if (windowName == null)
            return;
        if (isVisible)
            visible.Add(windowName);
        else
            visible.Remove(windowName);
    }

    public void Clear() => visible.Clear();
}
