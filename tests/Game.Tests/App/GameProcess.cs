/*
 * Starts Nightward.dll through the dotnet host and waits up to two minutes for it; a run that
 * takes longer is killed with its child processes and reported as exit code -1, with "timed out"
 * ahead of its output.
 */
using System.Diagnostics;

namespace Nightward.Tests.App;

/// <summary>Runs the built game (next to the tests) as a child process and gives back its exit code and output.</summary>
internal static class GameProcess
{
    public static (int code, string stdout, string stderr) Run(params string[] args) => Run(null, args);

    public static (int code, string stdout, string stderr) Run(IDictionary<string, string> environment, params string[] args)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Nightward.dll");
        Assert.True(File.Exists(dll), "game not built next to the tests: " + dll);
        // The host named by this variable is used if that file exists; otherwise "dotnet" is
        // looked up on the path.
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(host) || !File.Exists(host))
            host = "dotnet";
        var start = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(dll);
        foreach (var a in args)
            start.ArgumentList.Add(a);
        // Added on top of the inherited environment, replacing variables of the same name.
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
            start.Environment[name] = value;

        using var process = Process.Start(start)!;
        // Both pipes are read while the game runs, because a child blocks once a pipe nobody reads
        // is full.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return (-1, "timed out\n" + stdout.Result, stderr.Result);
        }

        process.WaitForExit();
        return (process.ExitCode, stdout.Result, stderr.Result);
    }
}
