/*
 * Runs LogFile against a real temporary folder to check one file per run, rotation by size, and a
 * folder that cannot be used. Lines go in through the static Log and are read back by index, where
 * 0 is the current file. The constructor makes the folder and silences the console; Dispose undoes
 * both, after each test has closed its LogFile.
 */
namespace Nightward.Engine.Tests.IO;

public sealed class LogFileTests : IDisposable
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "nightward-logfile-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Log is static, so other lines may land in the same file. Assertions look for this unique
    /// text instead of comparing whole files.
    /// </summary>
    private readonly string marker = Guid.NewGuid().ToString("N");

    public LogFileTests()
    {
        Directory.CreateDirectory(data);
        Log.ConsoleEnabled = false;
    }

    public void Dispose()
    {
        Log.ConsoleEnabled = true;
        Directory.Delete(data, recursive: true);
    }

    private string Logs => Path.Combine(data, LogFile.FolderName);

    private string Read(int n) => File.ReadAllText(Path.Combine(Logs, LogFile.FileName(n)));

    [Fact]
    public void Each_run_starts_a_file_and_only_the_last_three_runs_are_kept()
    {
        for (int run = 1; run <= 5; run++)
        {
            using var file = new LogFile();
            Log.Info(marker + " before open, run " + run);
            Assert.True(file.Open(data));
            Log.Warning(marker + " run " + run);
        }

        Assert.Equal(3, Directory.GetFiles(Logs).Length);
        for (int n = 0; n < 3; n++)
        {
            // Index 0 is the newest run: with five runs and three files kept, 0, 1 and 2 hold runs
            // 5, 4 and 3.
            int run = 5 - n;
            string text = Read(n);
            // Lines from before the folder was known come first, then the rest, each with its level.
            int early = text.IndexOf(marker + " before open, run " + run, StringComparison.Ordinal);
            int late = text.IndexOf("[warn] " + marker + " run " + run, StringComparison.Ordinal);
            Assert.True(early >= 0 && late > early, text);
            Assert.DoesNotContain(marker + " run " + (run - 1) + "\n", text);
        }
    }

    [Fact]
    public void A_file_past_its_cap_is_rotated_during_the_run()
    {
        using var file = new LogFile(maxBytes: 2048, keep: 3);
        Assert.True(file.Open(data));
        for (int i = 0; i < 200; i++)
            Log.Info(marker + " line " + i.ToString("000") + " " + new string('x', 40));

        string[] files = Directory.GetFiles(Logs);
        Assert.Equal(3, files.Length);
        // Nothing grows much past the cap, and the newest line is in the current file.
        Assert.All(files, f => Assert.True(new FileInfo(f).Length < 2048 + 200, f + ": " + new FileInfo(f).Length));
        Assert.Contains(marker + " line 199", Read(0));
        Assert.DoesNotContain(marker + " line 000 ", string.Concat(Enumerable.Range(0, 3).Select(Read)));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_gives_one_warning_and_the_log_goes_on()
    {
        string blocked = Path.Combine(data, "a-file");
        // A plain file stands where the folder is expected, so no log folder can be made beneath
        // it.
        File.WriteAllText(blocked, "");
        var lines = new List<(LogLevel level, string text)>();
        Action<LogLevel, string> capture = (l, t) => lines.Add((l, t));
        Log.MessageLogged += capture;
        try
        {
            using var file = new LogFile();
            Assert.False(file.Open(blocked));
            Assert.Null(file.Path);
            Log.Info(marker + " still logged");
        }
        finally
        {
            // The event is static, so the handler must come off even when an assertion throws.
            Log.MessageLogged -= capture;
        }

        Assert.Single(lines, l => l.level == LogLevel.Warning && l.text.StartsWith("no log file in " + blocked, StringComparison.Ordinal));
        Assert.Contains(lines, l => l.text == marker + " still logged");
    }
}
