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
    public readonly List<string> Errors = new();
    private readonly ITestOutputHelper output;
    private readonly Func<string, bool> counts;

    /// <param name="counts">Which error lines count (all when null).</param>
    public WindowShots(ITestOutputHelper output, Func<string, bool> counts = null)
    {
        this.output = output;
        this.counts = counts;
        Directory.CreateDirectory(Folder);
        if (Keep != null)
            Directory.CreateDirectory(Keep);
        AppHarness.ResetStatics();
        Log.MessageLogged += Capture;
    }

    private void Capture(LogLevel level, string text)
    {
        if (level == LogLevel.Error && (counts == null || counts(text)))
            Errors.Add(text);
    }

    /// <summary>A picture of the next frame, named <paramref name="name"/>.</summary>
    public void Take(EngineHost engine, RaylibBackend backend, string name)
    {
        string path = Path.Combine(Keep ?? Folder, name);
        backend.RequestScreenshot(path);
        engine.Run(1);
        Assert.True(backend.LastScreenshotWritten, "no screenshot " + name);
        output.WriteLine("screenshot " + path);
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
