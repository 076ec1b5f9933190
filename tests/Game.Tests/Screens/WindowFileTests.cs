using Nightward.Tests.Framework;
using Nightward.Tests.Level;

namespace Nightward.Tests.Screens;

[StartsEarly]
public sealed class WindowFileTests
{
    private static readonly List<(string path, string text)> Built = Nightward.ContentTool.CommittedFiles.Generate("windows", GameHost.RealBundles).ToList();

    /// <summary>
    /// The menu road's window files on disk are what the window builder writes. After changing a layout, write them
    /// with the content tool's <c>write windows</c>.
    /// </summary>
    [Fact]
    public void Window_files_are_what_the_builder_writes()
    {
        var stale = Nightward.ContentTool.CommittedFiles.Stale("windows", GameHost.RealBundles);
        Assert.Empty(stale);
    }

    // A window or template made by hand would escape the check above, so every such file must be one the builder
    // writes.
    [Fact]
    public void Every_window_and_template_is_written_by_the_builder()
    {
        var built = Built.Select(b => b.path).ToHashSet();
        var files = new[] { "UI", "UICompont" }
            .SelectMany(dir => Directory.GetFiles(Path.Combine(GameHost.RealBundles, dir), "*.prefab", SearchOption.AllDirectories))
            .Select(f => Path.GetRelativePath(GameHost.RealBundles, f).Replace('\\', '/')).ToList();
        Assert.Empty(files.Where(f => !built.Contains(f)));
        Assert.Equal(45, files.Count(f => f.StartsWith("UI/", StringComparison.Ordinal)));
    }

    // Each file, changed by hand in a copy of the tree (a value, or only its layout), is the one reported. The
    // builder runs for the whole copy at the start and the end; the edits between are held against its files made
    // once, since making them all again for each edit kept the whole run waiting on this test.
    [Fact]
    public void A_hand_edit_to_any_window_file_is_reported()
    {
        var root = Path.Combine(Path.GetTempPath(), "nightward-ui-" + Guid.NewGuid().ToString("N"));
        try
        {
            foreach (var (path, text) in Built)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(root, path)));
                File.WriteAllText(Path.Combine(root, path), text);
            }
            Assert.Empty(Stale(root));

            Func<string, string>[] edits =
            {
                t => t.Replace("\"name\": \"", "\"name\": \"x"),
                t => t.Replace("\n", "\r\n"),
            };
            foreach (var (path, text) in Built)
            {
                foreach (var edit in edits)
                {
                    var file = Path.Combine(root, path);
                    File.WriteAllText(file, edit(text));
                    Assert.Equal(new[] { path }, Nightward.ContentTool.CommittedFiles.Stale(Built, root));
                    File.WriteAllText(file, text);
                }
            }

            var gone = Built[0].path;
            File.Delete(Path.Combine(root, gone));
            Assert.Equal(new[] { gone }, Stale(root));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    private static List<string> Stale(string bundles) => Nightward.ContentTool.CommittedFiles.Stale("windows", bundles);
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
