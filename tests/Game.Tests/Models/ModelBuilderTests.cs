using Nightward.ContentTool;

namespace Nightward.Tests.Models;

/// <summary>The committed model files are what the generator writes, so a hand edit or a stale run shows.</summary>
public sealed class ModelBuilderTests : IDisposable
{
    private readonly string output = Path.Combine(Path.GetTempPath(), "nightward-modelbuild-" + Guid.NewGuid().ToString("N"));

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

    private static string Bundles()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Nightward.slnx")))
                return Path.Combine(d.FullName, "content", "Bundles");
        }

        throw new DirectoryNotFoundException("content/Bundles");
    }

    [Fact]
    public void CommittedModelFilesMatchTheGenerator()
    {
        var bundles = Bundles();
        var written = Nightward.ModelBuild.ModelWriter.Files();
        Assert.True(written.Count > 100, written.Count + " files");
        foreach (var (relative, text) in written)
        {
            var committed = Path.Combine(bundles, relative);
            Assert.True(File.Exists(committed), relative + " is not committed; run the content tool's write models");
            Assert.True(text == File.ReadAllText(committed), relative + " differs from the generator's output; run the content tool's write models");
        }

        Assert.Empty(CommittedFiles.Stale("models", bundles));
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
    [InlineData("check models --content /nowhere/at/all")]
    public void Content_tool_refuses_a_bad_command_line(string line) =>
        Assert.Equal(2, Nightward.ContentTool.Program.Main(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)));
}
