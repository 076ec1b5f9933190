using System.Runtime.InteropServices;
using Raylib_cs;

namespace Nightward.Engine.Backends;

/// <summary>
/// The file saver raylib writes through. F12 is one of the game's developer keys, but raylib also takes it for its
/// built-in screen capture (Ctrl+F12 for a GIF) and writes "screenshot000.png" into the working directory; those
/// captures run inside EndDrawing, so what asks to be saved there is dropped. Every other write goes to disk.
/// </summary>
public static unsafe class RaylibFileSaver
{
    private static bool installed;
    private static int frameEnds;

    /// <summary>Routes raylib's file writes through <see cref="Save"/>; once per process.</summary>
    public static void Install()
    {
        if (installed)
            return;
        installed = true;
        Raylib.SetSaveFileDataCallback(&SaveFromRaylib);
    }

    /// <summary>Runs raylib's end of frame; its own captures made meanwhile are not written.</summary>
    public static void EndDrawing()
    {
        frameEnds++;
        try
        {
            Raylib.EndDrawing();
        }
        finally
        {
            frameEnds--;
        }
    }

    /// <summary>Writes <paramref name="data"/> to <paramref name="path"/> unless it is raylib's own capture.</summary>
    public static bool Save(string path, ReadOnlySpan<byte> data, bool atFrameEnd)
    {
        if (atFrameEnd)
        {
            Log.Info("raylib's F12 capture not written: " + path);
            return false;
        }
        try
        {
            using var file = new FileStream(path, FileMode.Create, FileAccess.Write);
            file.Write(data);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("could not write " + path + " (" + e.Message + ")");
            return false;
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static CBool SaveFromRaylib(sbyte* fileName, void* data, int dataSize)
    {
        try
        {
            string path = Marshal.PtrToStringUTF8((IntPtr)fileName) ?? "";
            return Save(path, new ReadOnlySpan<byte>(data, Math.Max(0, dataSize)), frameEnds > 0);
        }
        catch (Exception e)
        {
            // Nothing may unwind into raylib.
            Log.Error("could not write a raylib file (" + e.Message + ")");
            return false;
        }
    }
}
