namespace Nightward.Platform;

/// <summary>
/// The data folder held by one running copy of the game: a lock file opened without sharing for the whole run.
/// The system drops the hold when the process ends however it ends, so a file left by a killed run does not block.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "nightward.lock";

    private readonly FileStream stream;

    private DataFolderLock(FileStream stream) => this.stream = stream;

    /// <summary>Takes the folder; null with the one line to tell the player when another copy has it.</summary>
    public static DataFolderLock? Take(string folder, out string? refusal)
    {
        refusal = null;
        string path = Path.Combine(folder, FileName);
        FileStream stream;
        try
        {
            Directory.CreateDirectory(folder);
            // Unbuffered: a full disk must not fail the close at the end of the run.
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
        }
        catch (IOException e) when (HeldElsewhere(e))
        {
            refusal = "another copy of the game is running on the data folder " + folder + "; only one may use it at a time";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // A folder that takes no new file (full, read-only) is reported by the writers themselves.
            return null;
        }

        try
        {
            // Who holds it, for a person looking at the folder; the hold itself is what counts.
            byte[] pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            stream.SetLength(0);
            stream.Write(pid, 0, pid.Length);
            stream.Flush();
        }
        catch (IOException)
        {
        }
        return new DataFolderLock(stream);
    }

    // A file another process holds without sharing: Windows' sharing violation, or the lock's EWOULDBLOCK (Linux 11,
    // macOS 35) that .NET passes on elsewhere. Anything else (a full disk) is not another copy.
    private static bool HeldElsewhere(IOException e) => (e.HResult & 0xFFFF) is 32 or 11 or 35;

    public void Dispose()
    {
        try
        {
            stream.Dispose();
        }
        catch (IOException)
        {
        }
    }
}
