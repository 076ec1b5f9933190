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

    /// <summary>
    /// A connection to the X display held open while the window library opens its own, or null (with why) when the
    /// display does not answer. Under load an X server refuses a connection made just after another one closed (a
    /// window closed and reopened in one process); the window library does not survive that refusal, so the display
    /// is first reached here, retried a few times, and the held connection keeps the library's from following a
    /// close. Elsewhere than on X there is nothing to hold and the answer is an empty holder.
    /// </summary>
    public static IDisposable? Hold(out string? why)
    {
        why = WhyNoDisplay();
        if (why != null || OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return why == null ? new Held(IntPtr.Zero, IntPtr.Zero) : null;
        var display = Environment.GetEnvironmentVariable("DISPLAY")!;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)
            || !NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open)
            || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
        {
            why = "libX11 cannot be loaded";
            return null;
        }
        for (int attempt = 0; attempt < HoldAttempts; attempt++)
        {
            if (attempt > 0)
                Thread.Sleep(HoldRetryMs);
            var handle = OpenNamed(open, display);
            if (handle != IntPtr.Zero)
                return new Held(handle, close);
        }
        why = "the X display \"" + display + "\" does not answer";
        return null;
    }

    private const int HoldAttempts = 10;
    private const int HoldRetryMs = 20;

    private sealed class Held : IDisposable
    {
        private IntPtr handle;
        private readonly IntPtr close;

        public Held(IntPtr handle, IntPtr close)
        {
            this.handle = handle;
            this.close = close;
        }

        public void Dispose()
        {
            if (handle == IntPtr.Zero)
                return;
            Marshal.GetDelegateForFunctionPointer<CloseDisplay>(close)(handle);
            handle = IntPtr.Zero;
        }
    }

    private static IntPtr OpenNamed(IntPtr open, string display)
    {
        var name = Marshal.StringToCoTaskMemUTF8(display);
        try
        {
            return Marshal.GetDelegateForFunctionPointer<OpenDisplay>(open)(name);
        }
        finally
        {
            Marshal.FreeCoTaskMem(name);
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
        IntPtr handle = OpenNamed(open, display);
        if (handle == IntPtr.Zero)
            return false;
        Marshal.GetDelegateForFunctionPointer<CloseDisplay>(close)(handle);
        return true;
    }
}
