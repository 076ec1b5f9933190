using System.Runtime.InteropServices;

namespace Nightward.Engine.Backends;

/// <summary>
/// Finds out whether a window can open before raylib tries: on Linux raylib's window layer speaks X11
/// only and crashes the process when the display cannot be reached, so the display is opened and closed
/// once here through libX11 first.
/// </summary>
internal static class DisplayProbe
{
    private static readonly object gate = new();
    private static string? lastDisplay;
    private static bool lastResult;
    private static bool probed;

    private delegate IntPtr OpenDisplay(IntPtr name);
    private delegate int CloseDisplay(IntPtr display);

    /// <summary>Why no window can open, or null when one can.</summary>
    public static string? WhyNoDisplay()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display (DISPLAY and WAYLAND_DISPLAY are unset)"
                : "no X display (DISPLAY is unset; the window needs X11 or Xwayland)";
        }
        return CanOpen(display) ? null : "the X display \"" + display + "\" cannot be reached";
    }

    private static bool CanOpen(string display)
    {
        lock (gate)
        {
            if (probed && lastDisplay == display)
                return lastResult;
            lastResult = Probe(display);
            lastDisplay = display;
            probed = true;
            return lastResult;
        }
    }

    // libX11 stays loaded once probed: opening a display leaves per-thread destructors behind, and a library
    // unloaded under them crashes the process when the probing thread later exits.
    private static bool Probe(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib))
            return false;
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open)
            || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
            return false;
        // The name is passed on, not left to libX11's own environment lookup, so the answer is about
        // the display this process was told to use.
        var name = Marshal.StringToCoTaskMemUTF8(display);
        IntPtr handle;
        try
        {
            handle = Marshal.GetDelegateForFunctionPointer<OpenDisplay>(open)(name);
        }
        finally
        {
            Marshal.FreeCoTaskMem(name);
        }
        if (handle == IntPtr.Zero)
            return false;
        Marshal.GetDelegateForFunctionPointer<CloseDisplay>(close)(handle);
        return true;
    }
}
