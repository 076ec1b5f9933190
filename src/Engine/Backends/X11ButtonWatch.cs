using System.Runtime.InteropServices;

namespace Nightward.Engine.Backends;

/// <summary>
/// Mouse-button presses straight from the X server (XInput2 raw events on a connection of our own), because raylib
/// keeps only the button state: a click whose press and release reach the window between two of its polls would
/// otherwise never be seen. Null from <see cref="TryOpen"/> where there is no X server or no XInput2 (Windows,
/// macOS, Wayland-only); the input source then falls back to raylib's own edges. The same connection puts the
/// captured pointer back in the window's middle.
/// </summary>
internal sealed class X11ButtonWatch : IDisposable
{
    private const int GenericEvent = 35;
    private const int XI_RawButtonPress = 15;
    // Every device, not the master ones alone: raw events come from the physical (slave) devices, and asked of the
    // masters the virtual screen sent none, so every quick click was lost.
    private const int XIAllDevices = 0;

    // Offsets inside an XGenericEventCookie and an XIRawEvent on 64-bit Linux.
    private const int CookieExtension = 32;
    private const int CookieEvtype = 36;
    private const int CookieData = 48;
    private const int RawDetail = 56;

    private IntPtr display;
    private readonly int opcode;
    private readonly IntPtr xevent = Marshal.AllocHGlobal(192);

    private X11ButtonWatch(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    public static X11ButtonWatch? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || IntPtr.Size != 8)
            return null;
        try
        {
            var dpy = XOpenDisplay(IntPtr.Zero);
            if (dpy == IntPtr.Zero)
                return null;
            if (!XQueryExtension(dpy, "XInputExtension", out int op, out _, out _))
            {
                XCloseDisplay(dpy);
                return null;
            }
            int major = 2, minor = 0;
            if (XIQueryVersion(dpy, ref major, ref minor) != 0)
            {
                XCloseDisplay(dpy);
                return null;
            }
            var maskBytes = new byte[4];
            maskBytes[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
            var handle = GCHandle.Alloc(maskBytes, GCHandleType.Pinned);
            try
            {
                var mask = new XIEventMask { deviceid = XIAllDevices, mask_len = maskBytes.Length, mask = handle.AddrOfPinnedObject() };
                XISelectEvents(dpy, XDefaultRootWindow(dpy), ref mask, 1);
                XFlush(dpy);
            }
            finally
            {
                handle.Free();
            }
            return new X11ButtonWatch(dpy, op);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    /// <summary>Calls <paramref name="pressed"/> with the engine's button number for every press since the last call.</summary>
    public void Drain(Action<int> pressed)
    {
        if (display == IntPtr.Zero)
            return;
        while (XPending(display) > 0)
        {
            XNextEvent(display, xevent);
            if (Marshal.ReadInt32(xevent) != GenericEvent || Marshal.ReadInt32(xevent, CookieExtension) != opcode)
                continue;
            if (!XGetEventData(display, xevent))
                continue;
            try
            {
                if (Marshal.ReadInt32(xevent, CookieEvtype) != XI_RawButtonPress)
                    continue;
                var data = Marshal.ReadIntPtr(xevent, CookieData);
                int button = ToEngineButton(Marshal.ReadInt32(data, RawDetail));
                if (button >= 0)
                    pressed(button);
            }
            finally
            {
                XFreeEventData(display, xevent);
            }
        }
    }

    /// <summary>Moves the server's pointer to a point of the screen (root coordinates).</summary>
    public void WarpPointer(int x, int y)
    {
        if (display == IntPtr.Zero)
            return;
        XWarpPointer(display, IntPtr.Zero, XDefaultRootWindow(display), 0, 0, 0, 0, x, y);
        XFlush(display);
    }

    // X numbers the buttons 1 left, 2 middle, 3 right, 4-7 wheel, 8 back, 9 forward; the engine as raylib does.
    internal static int ToEngineButton(int x) => x switch
    {
        1 => 0,
        3 => 1,
        2 => 2,
        8 => 3,
        9 => 4,
        _ => -1,
    };

    public void Dispose()
    {
        if (display != IntPtr.Zero)
        {
            XCloseDisplay(display);
            display = IntPtr.Zero;
        }
        Marshal.FreeHGlobal(xevent);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public IntPtr mask;
    }

    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    [DllImport(X11)]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport(X11)]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport(X11)]
    private static extern IntPtr XDefaultRootWindow(IntPtr display);

    [DllImport(X11)]
    private static extern bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [DllImport(X11)]
    private static extern int XFlush(IntPtr display);

    [DllImport(X11)]
    private static extern int XWarpPointer(IntPtr display, IntPtr source, IntPtr destination, int sourceX, int sourceY, uint sourceWidth, uint sourceHeight, int x, int y);

    [DllImport(X11)]
    private static extern int XPending(IntPtr display);

    [DllImport(X11)]
    private static extern int XNextEvent(IntPtr display, IntPtr xevent);

    [DllImport(X11)]
    private static extern bool XGetEventData(IntPtr display, IntPtr cookie);

    [DllImport(X11)]
    private static extern void XFreeEventData(IntPtr display, IntPtr cookie);

    [DllImport(Xi)]
    private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [DllImport(Xi)]
    private static extern int XISelectEvents(IntPtr display, IntPtr window, ref XIEventMask masks, int count);
}
