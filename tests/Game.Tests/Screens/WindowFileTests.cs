using Nightward.Tests.Level;
using Nightward.UiBuilder;

namespace Nightward.Tests.Screens;

public sealed class WindowFileTests
{
    /// <summary>
    /// The menu road's window files on disk are what the window builder writes. Set NIGHTWARD_WRITE_UI=1 to write
    /// them after changing a layout.
    /// </summary>
    [Fact]
    public void Window_files_are_what_the_builder_writes()
    {
        bool write = Environment.GetEnvironmentVariable("NIGHTWARD_WRITE_UI") == "1";
        var stale = new List<string>();
        foreach (var (path, text) in UiWriter.Files())
        {
            var file = Path.Combine(LevelWorld.Bundles, path);
            if (write)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(file));
                File.WriteAllText(file, text);
            }
            else if (!File.Exists(file) || File.ReadAllText(file) != text)
                stale.Add(path);
        }

        Assert.Empty(stale);
    }
}
