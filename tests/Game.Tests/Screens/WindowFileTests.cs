using Nightward.Tests.Framework;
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
            var file = Path.Combine(GameHost.RealBundles, path);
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

public sealed class ResultTextTests
{
    [Theory]
    [InlineData(3725f, "01:02:05")]
    [InlineData(59.9f, "00:00:59")]
    [InlineData(0f, "00:00:00")]
    [InlineData(-3f, "00:00:00")]
    [InlineData(360000f, "100:00:00")]
    public void Battle_time_shows_as_hours_minutes_and_seconds(float seconds, string text) =>
        Assert.Equal(text, Nightward.Game.Screens.TaskResultUI.TimeText(seconds));
}
