/*
 * Tests which file writes the saver carries out and which it refuses, judged by its return value
 * and by what is on disk.
 */
using Nightward.Engine.Backends;

namespace Nightward.Engine.Tests.Rendering;

public sealed class RaylibFileSaverTests : IDisposable
{
    /// <summary>
    /// The random part gives each test its own folder, so no file from another run can affect the
    /// existence checks.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "nightward-saver-" + Guid.NewGuid().ToString("N"));

    public RaylibFileSaverTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void AWriteOutsideTheFrameEndReachesTheDisk()
    {
        string path = Path.Combine(folder, "shot.png");
        Assert.True(RaylibFileSaver.Save(path, new byte[] { 1, 2, 3 }, atFrameEnd: false));
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(path));
    }

    [Fact]
    public void RaylibsOwnCaptureAtTheFrameEndIsNotWritten()
    {
        string path = Path.Combine(folder, "screenshot000.png");
        // The same bytes and folder as a write that succeeds; only the frame-end flag makes the
        // difference.
        Assert.False(RaylibFileSaver.Save(path, new byte[] { 1, 2, 3 }, atFrameEnd: true));
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void AFolderThatIsNotThereFailsTheWriteWithoutThrowing()
    {
        // The saver does not create missing parent folders; it reports false.
        string path = Path.Combine(folder, "missing", "shot.png");
        Assert.False(RaylibFileSaver.Save(path, new byte[] { 1 }, atFrameEnd: false));
    }
}
