using System.Globalization;
using System.Text;

namespace Nightward.Engine;

/// <summary>
/// Copies every log line into a file in the data folder: logs/nightward.log, with the runs before it kept as
/// nightward.1.log and nightward.2.log. A file that grows past <see cref="MaxBytes"/> is rotated the same way
/// mid-run. Lines logged before <see cref="Open"/> (the folder is known only once the engine is up) are kept and
/// written first. A folder that cannot be written gives one warning; the game goes on with the console only.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FolderName = "logs";
    public const string BaseName = "nightward";

    private readonly object gate = new();
    private readonly List<string> early = new();
    private readonly Func<DateTime> now;
    private StreamWriter? writer;
    private long written;
    private bool closed;
    private bool openTried;

    /// <param name="maxBytes">Size at which the current file is rotated.</param>
    /// <param name="keep">Files kept, the current one included.</param>
    /// <param name="now">Clock for the time stamps (tests pass a fixed one).</param>
    public LogFile(long maxBytes = 4 * 1024 * 1024, int keep = 3, Func<DateTime>? now = null)
    {
        MaxBytes = Math.Max(1024, maxBytes);
        Keep = Math.Max(1, keep);
        this.now = now ?? (() => DateTime.Now);
        Log.MessageLogged += OnLine;
    }

    public long MaxBytes { get; }

    public int Keep { get; }

    /// <summary>The file being written, or null before <see cref="Open"/> or when it could not be opened.</summary>
    public string? Path { get; private set; }

    /// <summary>The name of the n-th file: 0 is the current one.</summary>
    public static string FileName(int n) => n == 0 ? BaseName + ".log" : BaseName + "." + n.ToString(CultureInfo.InvariantCulture) + ".log";

    /// <summary>Starts a new file in <paramref name="dataFolder"/>/logs, shifting the older ones; false when it cannot.</summary>
    public bool Open(string dataFolder)
    {
        string? failure = null;
        lock (gate)
        {
            if (closed || openTried)
                return writer != null;
            openTried = true;
            string folder = System.IO.Path.Combine(dataFolder, FolderName);
            try
            {
                Directory.CreateDirectory(folder);
                StartFile(folder);
                foreach (string line in early)
                    WriteLine(line);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                CloseWriter();
                Path = null;
                failure = "no log file in " + folder + ": " + e.Message;
            }

            early.Clear();
        }

        // Outside the lock: this line comes back through OnLine.
        if (failure != null)
            Log.Warning(failure);
        return failure == null;
    }

    public void Dispose()
    {
        Log.MessageLogged -= OnLine;
        lock (gate)
        {
            closed = true;
            CloseWriter();
            early.Clear();
        }
    }

    private void OnLine(LogLevel level, string text)
    {
        string line = now().ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture) + " " + level switch
        {
            LogLevel.Warning => "[warn] ",
            LogLevel.Error => "[error] ",
            _ => "[info] ",
        } + text;
        lock (gate)
        {
            if (closed)
                return;
            if (writer == null)
            {
                // Before Open: keep a bounded number, so a run that never opens the file cannot grow without end.
                if (!openTried && early.Count < 2000)
                    early.Add(line);
                return;
            }

            try
            {
                if (written >= MaxBytes)
                {
                    string folder = System.IO.Path.GetDirectoryName(Path)!; // the log is a file inside a folder
                    CloseWriter();
                    StartFile(folder);
                }

                WriteLine(line);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The disk went away or filled up: stop writing rather than fail every later line.
                CloseWriter();
                Console.Error.WriteLine("[warn] log file stopped: " + e.Message);
            }
        }
    }

    private void StartFile(string folder)
    {
        for (int n = Keep - 1; n >= 1; n--)
        {
            string older = System.IO.Path.Combine(folder, FileName(n - 1));
            if (File.Exists(older))
                File.Move(older, System.IO.Path.Combine(folder, FileName(n)), overwrite: true);
        }

        if (Keep == 1)
            File.Delete(System.IO.Path.Combine(folder, FileName(0)));
        Path = System.IO.Path.Combine(folder, FileName(0));
        writer = new StreamWriter(new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { AutoFlush = true };
        written = 0;
    }

    // On a full disk the close tries the refused line again and fails too: the file is dropped all the same.
    private void CloseWriter()
    {
        try
        {
            writer?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        writer = null;
    }

    private void WriteLine(string line)
    {
        writer!.WriteLine(line); // written only while the file is open
        written += Encoding.UTF8.GetByteCount(line) + 1;
    }
}
