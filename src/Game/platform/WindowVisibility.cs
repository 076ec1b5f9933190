using Nightward.Framework.UI;

namespace Nightward.Platform;

/// <summary>Whether a named window is visible (loaded and active); the window manager answers it.</summary>
public interface IWindowVisibility
{
    bool IsVisible(string windowName);
}

/// <summary>Asks the window manager: a window is visible while its view is loaded and active in the scene.</summary>
public sealed class WindowVisibility : IWindowVisibility
{
    public static readonly WindowVisibility Shared = new();

    public bool IsVisible(string windowName) =>
        !string.IsNullOrEmpty(windowName) && UIController.Instance.Get(windowName).isVisiable;
}
