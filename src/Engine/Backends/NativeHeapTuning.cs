using System.Runtime.InteropServices;

namespace Nightward.Engine.Backends;

/// <summary>
/// Keeps the C heap's freed top in the process. Mesa's software driver takes and frees megabytes per frame; glibc
/// gave them back to the system at each free and took them again at the next frame, so the drawing thread spent
/// about half its time in page faults on fresh pages (hundreds of thousands a second in a busy room).
/// </summary>
internal static class NativeHeapTuning
{
    // mallopt's parameters (malloc.h).
    private const int TrimThreshold = -1, TopPad = -2, MmapThreshold = -3;

    private static bool done;

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int Mallopt(int param, int value);

    public static void Apply()
    {
        if (done || !OperatingSystem.IsLinux())
            return;
        done = true;
        try
        {
            // Setting the trim threshold stops glibc's own growing of the mapping threshold, so that one is set too
            // (32 MB, its largest): big blocks stay on the heap instead of being mapped afresh each time.
            bool ok = Mallopt(TrimThreshold, 256 << 20) == 1 & Mallopt(MmapThreshold, 32 << 20) == 1 & Mallopt(TopPad, 16 << 20) == 1;
            if (!ok)
                Log.Info("the C heap did not take its settings; the software driver's buffers go back to the system each frame");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Info("no mallopt in this C library; the heap keeps its own settings");
        }
    }
}
