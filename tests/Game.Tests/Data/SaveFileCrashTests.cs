/*
 * Checks that a save survives its writer being killed. A child process writes saves into a
 * temporary folder, is killed after a short random delay, and the test then loads that folder in
 * its own process. The six rounds share the folder, so later writers start from what a killed one
 * left behind.
 */
using System.Diagnostics;
using Nightward.Framework.Core;
using Nightward.Framework.Data;

namespace Nightward.Tests.Data;

[StartsEarly]
public class SaveFileCrashTests : IDisposable
{
    private readonly TempFolder dir = new();

    public void Dispose()
    {
        LocalSaveFile.ResetAll();
        AppConfig.Use(null);
        PlayerInfo.pid = null;
        dir.Dispose();
    }

    private static string ChildPath()
    {
        // tests/Game.Tests/bin/<configuration>/<framework>/ -> tests/SaveWriterChild/bin/<configuration>/<framework>/
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = output.Name, configuration = output.Parent!.Name;
        // From the framework folder, the parents are configuration, bin, Game.Tests and then
        // tests.
        string tests = output.Parent.Parent!.Parent!.Parent!.FullName;
        string path = Path.Combine(tests, "SaveWriterChild", "bin", configuration, framework, "SaveWriterChild.dll");
        Assert.True(File.Exists(path), "the save writer child is not built: " + path);
        return path;
    }

    [Fact]
    public void Killing_the_writer_at_any_moment_leaves_the_previous_complete_file()
    {
        string child = ChildPath();
        // The fixed seed repeats the delays, though the exact point of the kill still varies with
        // scheduling.
        var random = new Random(6);
        long last = -1;
        for (int run = 0; run < 6; run++)
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            start.ArgumentList.Add(child);
            start.ArgumentList.Add(dir.Path);
            start.ArgumentList.Add(LocalSaveFileTests.Pid);
            using (var process = Process.Start(start)!)
            {
                // Waiting for this line keeps process start-up time out of the delay.
                Assert.Equal("ready", process.StandardOutput.ReadLine());
                Thread.Sleep(random.Next(0, 40));
                process.Kill();
                // The child must be gone before its files are opened here.
                process.WaitForExit();
            }

            // Drops what the previous round loaded, so Init has to read from disk.
            LocalSaveFile.ResetAll();
            DataFolders.persistentDataPath = dir.Path;
            PlayerInfo.pid = LocalSaveFileTests.Pid;
            AppConfig.Use(AppConfig.Load(null, _ => null));
            LocalSaveFile.Init(new AsyncLoadProcess());
            string n = LocalSaveFile.GetString("n", "SaveData");
            Assert.NotNull(n);
            // Both values must come from one save: n of 12 needs a payload ending in "x12", and
            // the "x" stops "112" from passing.
            Assert.EndsWith("x" + n, LocalSaveFile.GetString("payload", "SaveData"));
            Assert.Empty(Directory.GetFiles(dir.Path, "*.unreadable-*"));
            last = long.Parse(n);
        }

        Assert.True(last >= 0);
    }
}
