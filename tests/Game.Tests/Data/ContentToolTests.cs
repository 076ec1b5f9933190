using Nightward.ContentTool;

namespace Nightward.Tests.Data;

/// <summary>The content tool's verbs that write and check the committed files.</summary>
[StartsEarly]
public sealed class ContentToolTests : IDisposable
{
    private readonly string output = Path.Combine(Path.GetTempPath(), "nightward-contenttool-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(output, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// <c>write</c> fills an empty folder, then rewrites only what differs (an unchanged file keeps its time, so the
    /// content build is not set off); <c>check</c> names the edited and the missing file and fails until they are written.
    /// </summary>
    [Fact]
    public void Write_and_check_verbs_name_and_mend_only_the_files_that_differ()
    {
        var bundles = Path.Combine(output, "Bundles");
        Directory.CreateDirectory(bundles);
        Assert.Equal(0, Nightward.ContentTool.Program.Main(new[] { "write", "models", "--content", output }));
        var files = CommittedFiles.Generate("models", bundles);
        Assert.All(files, f => Assert.True(File.Exists(Path.Combine(bundles, f.Path)), f.Path));
        Assert.Equal(0, Nightward.ContentTool.Program.Main(new[] { "check", "models", "--content", output }));

        string edited = Path.Combine(bundles, files[0].Path), removed = Path.Combine(bundles, files[1].Path);
        string untouched = Path.Combine(bundles, files[2].Path);
        var old = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(untouched, old);
        File.AppendAllText(edited, " ");
        File.Delete(removed);

        Assert.Equal(new[] { files[0].Path, files[1].Path }, CommittedFiles.Stale("models", bundles));
        Assert.Equal(1, Nightward.ContentTool.Program.Main(new[] { "check", "models", "--content", output }));
        Assert.Equal((2, files.Count), CommittedFiles.Write("models", bundles));
        Assert.Equal(old, File.GetLastWriteTimeUtc(untouched));
        Assert.Equal(files[0].Text, File.ReadAllText(edited));
        Assert.Empty(CommittedFiles.Stale("models", bundles));
    }

    [Theory]
    [InlineData("")]
    [InlineData("make")]
    [InlineData("write")]
    [InlineData("check maps")]
    [InlineData("write models levels --bundles")]
    [InlineData("check models --content /nowhere/at/all")]
    public void Content_tool_refuses_a_bad_command_line(string line) =>
        Assert.Equal(2, Nightward.ContentTool.Program.Main(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)));

    /// <summary>The level builder reads the launch scene it copies: without it the check fails with a line, not a crash.</summary>
    [Fact]
    public void Check_of_a_folder_without_the_launch_scene_fails_without_a_crash()
    {
        Directory.CreateDirectory(Path.Combine(output, "Bundles"));
        Assert.Equal(1, Nightward.ContentTool.Program.Main(new[] { "check", "levels", "--content", output }));
    }
}
