using System.Diagnostics;

namespace Nightward.Bench;

/// <summary>
/// A measured run, not a BenchmarkDotNet job: launches the published game (else a Release build of src/Desktop; the
/// run names which) and times the "start-up complete" line from the process start (or the line that hands the
/// start-up to the first game's lesson, which holds the menu back until it is played), first with a new data folder
/// (first launch) and then again on it (existing data, the lesson marked as played, so this launch opens the main
/// menu).
/// Windowed when DISPLAY is set, else headless. A run that prints neither line within 30 s counts as missed.
/// Targets: 1.0 s with existing data, 1.5 s on a first launch. Windowed, each run also starts a bare Raylib-cs window
/// (this bench again, `startup-bare`) and the start to the menu is held against it: target 1.2x.
///   dotnet publish src/Desktop -p:PublishProfile=ReadyToRun && dotnet run -c Release --project bench -- startup [runs]
/// </summary>
public static class StartupRun
{
    private const string Complete = "start-up complete";
    private const string Lesson = "start-up handed to the first game's lesson";

    public static int Run(string[] args)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 5;
        string game = FindGame();
        if (game == null)
        {
            Console.Error.WriteLine("publish the game first: dotnet publish src/Desktop -p:PublishProfile=ReadyToRun");
            return 1;
        }

        bool windowed = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var first = new List<double>();
        var existing = new List<double>();
        var bare = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            string data = Path.Combine(Path.GetTempPath(), "nightward-startup-" + Guid.NewGuid().ToString("N"));
            try
            {
                first.Add(TimeToComplete(game, data, windowed));
                // The first launch stopped in the lesson; a player who comes back has played it, so the second launch
                // goes to the main menu.
                MarkLessonPlayed(data);
                existing.Add(TimeToComplete(game, data, windowed));
                if (windowed)
                    bare.Add(TimeToBareWindow());
            }
            finally
            {
                if (Directory.Exists(data))
                    Directory.Delete(data, true);
            }
        }

        Console.WriteLine((windowed ? "windowed" : "headless") + ", " + runs + " runs of " + game);
        bool ok = Report("first launch", first, 1.5) & Report("existing data", existing, 1.0);
        if (bare.Count > 0)
        {
            Report("bare window", bare, double.PositiveInfinity);
            double ratio = existing[existing.Count / 2] / bare[bare.Count / 2];
            Console.WriteLine($"to the menu against a bare window: {ratio:F2}x (target 1.2x{(ratio <= 1.2 ? "" : ", MISSED")})");
            ok &= ratio <= 1.2;
        }
        return ok ? 0 : 2;
    }

    private static bool Report(string what, List<double> seconds, double target)
    {
        seconds.Sort();
        double median = seconds[seconds.Count / 2];
        bool met = median <= target;
        string goal = double.IsPositiveInfinity(target) ? "" : $" (target {target:F1} s{(met ? "" : ", MISSED")})";
        Console.WriteLine($"{what,-14} median {median:F3} s, best {seconds[0]:F3} s, worst {seconds[^1]:F3} s{goal}");
        return met;
    }

    private const string BareDrawn = "bare window drawn";

    /// <summary>
    /// `startup-bare`: what any Raylib-cs program pays before its first frame shows (the runtime, the library, the
    /// window and its GL context, one cleared frame): the floor the game's start is held against.
    /// </summary>
    public static int BareWindow()
    {
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Raylib_cs.Raylib.InitWindow(1280, 720, "bare");
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib_cs.Raylib.EndDrawing();
        Console.WriteLine(BareDrawn);
        Raylib_cs.Raylib.CloseWindow();
        return 0;
    }

    // This bench's own executable started again as the bare window.
    private static double TimeToBareWindow()
    {
        string self = Environment.ProcessPath!;
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
            start.ArgumentList.Add(typeof(StartupRun).Assembly.Location);
        start.ArgumentList.Add("startup-bare");
        return TimeToLine(start, BareDrawn, BareDrawn);
    }

    private static double TimeToComplete(string game, string data, bool windowed)
    {
        var start = new ProcessStartInfo(game) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add("--data");
        start.ArgumentList.Add(data);
        if (!windowed)
            start.ArgumentList.Add("--headless");
        return TimeToLine(start, Complete, Lesson);
    }

    private static double TimeToLine(ProcessStartInfo start, string line, string orLine)
    {
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        var reached = new TaskCompletionSource<double>();
        // Read on the pipe's own thread: a game that goes quiet must not hold the run past its limit.
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null && (e.Data.Contains(line, StringComparison.Ordinal) || e.Data.Contains(orLine, StringComparison.Ordinal)))
                reached.TrySetResult(clock.Elapsed.TotalSeconds);
        };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        double seconds = reached.Task.Wait(TimeSpan.FromSeconds(30)) ? reached.Task.Result : double.NaN;
        try
        {
            process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
        }
        process.WaitForExit();
        return double.IsNaN(seconds) ? double.PositiveInfinity : seconds;
    }

    // The lesson's flag as the game stores it: its key in the preferences file, an empty text.
    private static void MarkLessonPlayed(string data)
    {
        string file = Path.Combine(data, "prefs.json");
        var root = File.Exists(file) ? System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file)) as System.Text.Json.Nodes.JsonObject : null;
        root ??= new System.Text.Json.Nodes.JsonObject { ["format"] = 1 };
        if (root["values"] is not System.Text.Json.Nodes.JsonObject values)
            root["values"] = values = new System.Text.Json.Nodes.JsonObject();
        values["Teach_NewGame"] = new System.Text.Json.Nodes.JsonObject { ["string"] = "" };
        Directory.CreateDirectory(data);
        File.WriteAllText(file, root.ToJsonString());
    }

    private static string FindGame()
    {
        string name = OperatingSystem.IsWindows() ? "Nightward.exe" : "Nightward";
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string desktop = Path.Combine(dir.FullName, "src", "Desktop");
            if (!Directory.Exists(desktop))
                continue;
            foreach (string exe in new[] { Path.Combine(desktop, "bin", "publish", name), Path.Combine(desktop, "bin", "Release", "net10.0", name) })
            {
                if (File.Exists(exe))
                    return exe;
            }
        }
        return null;
    }
}
