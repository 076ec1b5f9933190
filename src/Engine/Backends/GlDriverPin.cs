using System.Runtime.InteropServices;

namespace Nightward.Engine.Backends;

/// <summary>
/// Keeps the GL libraries and Mesa's driver loaded for the life of the process. Closing a window makes the window
/// library unload them all and the next window loads them again, while the LLVM library the software driver compiles
/// shaders with stays loaded with state from the unloaded copy; a process that opens many windows (the window tests)
/// went through that cycle once per window, and now and then crashed in a window's start-up.
/// </summary>
internal static class GlDriverPin
{
    private static readonly object gate = new();
    private static bool done;

    // The GL dispatch libraries, then Mesa's GLX vendor library.
    private static readonly string[] Libraries = { "libGLdispatch.so.0", "libGLX.so.0", "libGL.so.1", "libGLX_mesa.so.0" };

    // Mesa's drivers are one file under many names: pinning one name pins whichever the display picks.
    private static readonly string[] DriverFolders = { "/usr/lib/x86_64-linux-gnu/dri", "/usr/lib/aarch64-linux-gnu/dri", "/usr/lib64/dri", "/usr/lib/dri" };

    public static void Hold()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return;
        lock (gate)
        {
            if (done)
                return;
            done = true;
            foreach (string name in Libraries)
                NativeLibrary.TryLoad(name, out _);
            string? paths = Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH");
            var folders = (paths ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries).Concat(DriverFolders);
            foreach (string folder in folders)
            {
                string driver = Path.Combine(folder, "swrast_dri.so");
                if (File.Exists(driver) && NativeLibrary.TryLoad(driver, out _))
                    return;
            }
            Log.Info("no Mesa driver found to keep loaded; windows load theirs each time");
        }
    }
}
