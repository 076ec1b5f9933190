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
        try
        {
            Directory.CreateDirectory(folder);
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            stream.SetLength(0);
            byte[] pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            stream.Write(pid, 0, pid.Length);
            stream.Flush();
            return new DataFolderLock(stream);
        }
        catch (IOException)
        {
            refusal = "another copy of the game is running on the data folder " + folder + "; only one may use it at a time";
            return null;
        }
        catch (Exception e) when (e is UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // A folder that cannot be written cannot be shared either; the game's own checks report it.
            return null;
        }
    }

    public void Dispose() => stream.Dispose();
}
