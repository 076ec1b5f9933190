using System.Runtime.InteropServices;

namespace Nightward.Engine.Backends;

/// <summary>
/// glFlush, which raylib does not expose: hands the driver what was drawn so far without waiting for it. Looked up
/// once in the GL library the window loaded; where none answers, flushing does nothing (the frame is drawn the same).
/// </summary>
internal static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> flush = Find();

    public static void Now()
    {
        if (flush != null)
            flush();
    }

    private static delegate* unmanaged<void> Find()
    {
        string[] names = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };
        foreach (string name in names)
        {
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glFlush", out var address))
                return (delegate* unmanaged<void>)address;
        }
        Log.Info("glFlush not found: each 3D pass goes to the driver whole");
        return null;
    }
}
