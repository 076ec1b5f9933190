using System.Runtime.InteropServices;

namespace Nightward.Engine.Backends;

/// <summary>
/// glFlush, which raylib does not expose: hands the driver what was drawn so far without waiting for it. Looked up
/// once in the GL library the window loaded; where none answers, flushing does nothing (the frame is drawn the same).
/// </summary>
internal static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> flush = (delegate* unmanaged<void>)Export("glFlush", "each 3D pass goes to the driver whole");

    public static void Now()
    {
        if (flush != null)
            flush();
    }

    /// <summary>A GL entry point from the system's GL library, or zero where none has it (logged with <paramref name="without"/>).</summary>
    internal static nint Export(string function, string without)
    {
        string[] names = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };
        foreach (string name in names)
        {
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, function, out var address))
                return address;
        }
        Log.Info(function + " not found: " + without);
        return 0;
    }
}
