using Nightward.Engine;
using Nightward.Engine.Backends;
using Nightward.Tests.App;
using Xunit.Abstractions;

namespace Nightward.Tests.Window;

/// <summary>
/// A window test's folder (its data and, unless NIGHTWARD_SHOTS names a folder to keep them in, its pictures)
/// and the error lines the game logs while it runs, with the session's state dropped before and after.
/// </summary>
internal sealed class WindowShots : IDisposable
{
    /// <summary>Where the pictures are kept when set.</summary>
    public static readonly string Keep = Environment.GetEnvironmentVariable("NIGHTWARD_SHOTS");

    public readonly string Folder = Path.Combine(Path.GetTempPath(), "nightward-window-" + Guid.NewGuid().ToString("N"));

    /// <summary>Where the pictures go: NIGHTWARD_SHOTS (or the named folder under it) when set, else <see cref="Folder"/>.</summary>
    public readonly string Pictures;

    public readonly List<string> Errors = new();

    /// <summary>Every warning line, for the tests that look for some.</summary>
    public readonly List<string> Warnings = new();

    /// <summary>Every line logged, when asked for (locked while written: the game logs from other threads too).</summary>
    public readonly List<string> Lines;

    private readonly ITestOutputHelper output;
    private readonly Func<string, bool> counts;

    /// <param name="counts">Which error lines count (all when null).</param>
    /// <param name="under">A folder of its own under NIGHTWARD_SHOTS for this test's pictures.</param>
    /// <param name="everyLine">Whether to keep every line in <see cref="Lines"/>.</param>
    public WindowShots(ITestOutputHelper output, Func<string, bool> counts = null, string under = null, bool everyLine = false)
    {
        this.output = output;
        this.counts = counts;
        Lines = everyLine ? new() : null;
        Pictures = Keep == null ? Folder : under == null ? Keep : Path.Combine(Keep, under);
        Directory.CreateDirectory(Folder);
        Directory.CreateDirectory(Pictures);
        AppHarness.ResetStatics();
        Log.MessageLogged += Capture;
    }

    /// <summary>Skips a test too long for every run unless NIGHTWARD_SHOTS names the folder for its pictures.</summary>
    public static void SkipUnlessKept(string what) =>
        Skip.If(Keep == null, "set NIGHTWARD_SHOTS to a folder to " + what);

    private void Capture(LogLevel level, string text)
    {
        if (Lines != null)
            lock (Lines)
                Lines.Add(text);
        if (level == LogLevel.Error && (counts == null || counts(text)))
            Errors.Add(text);
        else if (level == LogLevel.Warning)
            Warnings.Add(text);
    }

    /// <summary>A picture of the next frame, named <paramref name="name"/>; its path.</summary>
    public string Take(EngineHost engine, RaylibBackend backend, string name) => Take(backend, name, () => engine.Run(1));

    /// <summary>A picture of the frame <paramref name="frame"/> runs, named <paramref name="name"/>; its path.</summary>
    public string Take(RaylibBackend backend, string name, Action frame)
    {
        string path = Path.Combine(Pictures, name);
        backend.RequestScreenshot(path);
        frame();
        Assert.True(backend.LastScreenshotWritten, "no screenshot " + name);
        output?.WriteLine("screenshot " + path);
        return path;
    }

    public void Dispose()
    {
        Log.MessageLogged -= Capture;
        AppHarness.ResetStatics();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
