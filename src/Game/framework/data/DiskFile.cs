using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Nightward.Framework.Data;

/// <summary>
/// Writes a whole file and flushes it to the disk. On Linux through the C library, with the path's bytes made
/// once: a managed handle is a new object at every opening, and a save file is written again and again. Elsewhere
/// through a file handle. Failures are <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>.
/// </summary>
public sealed class DiskFile
{
    private readonly string path;
    private readonly byte[]? native;

    public DiskFile(string path)
    {
        this.path = path;
        if (OperatingSystem.IsLinux())
        {
            native = new byte[Encoding.UTF8.GetByteCount(path) + 1];
            Encoding.UTF8.GetBytes(path, native);
        }
    }

    public string Path => path;

    /// <summary>Creates or empties the file, writes <paramref name="bytes"/> and waits for them to reach the disk.</summary>
    public void Write(ReadOnlySpan<byte> bytes)
    {
        if (native == null)
        {
            using SafeFileHandle handle = File.OpenHandle(path, FileMode.Create, FileAccess.Write, FileShare.None);
            RandomAccess.Write(handle, bytes, 0);
            RandomAccess.FlushToDisk(handle);
            return;
        }

        int fd;
        while ((fd = Libc.open(native, Libc.Flags, Libc.Mode)) < 0)
        {
            if (Marshal.GetLastPInvokeError() != Libc.EINTR)
                throw Failure(path);
        }
        try
        {
            while (!bytes.IsEmpty)
            {
                nint n = Libc.write(fd, ref MemoryMarshal.GetReference(bytes), bytes.Length);
                if (n < 0)
                {
                    if (Marshal.GetLastPInvokeError() == Libc.EINTR)
                        continue;
                    throw Failure(path);
                }
                bytes = bytes[(int)n..];
            }
            if (Libc.fsync(fd) != 0)
                throw Failure(path);
        }
        finally
        {
            Libc.close(fd);
        }
    }

    private static Exception Failure(string path)
    {
        int errno = Marshal.GetLastPInvokeError();
        string message = Marshal.GetPInvokeErrorMessage(errno) + ": " + path;
        return errno is Libc.EACCES or Libc.EPERM ? new UnauthorizedAccessException(message) : new IOException(message, errno);
    }

    private static class Libc
    {
        // Linux's numbers, the same on x86-64 and arm64.
        public const int Flags = 0x1 | 0x40 | 0x200 | 0x80000; // write only, create, empty, closed on exec
        public const int Mode = 0x1B6; // 0666, less the process's mask, as the runtime makes files
        public const int EINTR = 4;
        public const int EPERM = 1;
        public const int EACCES = 13;

        [DllImport("libc", SetLastError = true)]
        public static extern int open(byte[] path, int flags, int mode);

        [DllImport("libc", SetLastError = true)]
        public static extern nint write(int fd, ref byte buffer, nint count);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }
}
