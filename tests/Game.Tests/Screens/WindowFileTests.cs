using Nightward.Tests.Level;

namespace Nightward.Tests.Screens;

public sealed class WindowFileTests
{
    /// <summary>
    /// The menu road's window files on disk are what the window builder writes. After changing a layout, write them
    /// with the content tool's <c>write windows</c>.
    /// </summary>
    [Fact]
    public void Window_files_are_what_the_builder_writes()
    {
        var stale = Nightward.ContentTool.CommittedFiles.Stale("windows", LevelWorld.Bundles);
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
