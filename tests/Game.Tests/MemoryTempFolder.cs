using System.Runtime.CompilerServices;

namespace Nightward.Tests;

/// <summary>
/// The tests' data folders, databases and save files go to a folder in memory where the machine has one: the game
/// syncs every save and database write to disk, which on a real disk was a quarter of some test classes' time and
/// proves nothing a test checks. The folder goes when the test run ends.
/// </summary>
internal static class MemoryTempFolder
{
    private const string Memory = "/dev/shm";

    [ModuleInitializer]
    internal static void Use()
    {
        if (!OperatingSystem.IsLinux() || !Directory.Exists(Memory) || Environment.GetEnvironmentVariable("NIGHTWARD_TEST_DISK_TEMP") == "1")
            return;
        string folder = Path.Combine(Memory, "nightward-tests-" + Environment.ProcessId);
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, ".probe"), "");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        // Read by Path.GetTempPath on every call, so every temp folder the tests make lands here.
        Environment.SetEnvironmentVariable("TMPDIR", folder + "/");
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        };
    }
}
