namespace Nightward.Tests.Models;

/// <summary>The committed model files are what the generator writes, so a hand edit or a stale run shows.</summary>
[StartsEarly]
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
        Directory.CreateDirectory(output);
        Assert.Equal(0, Nightward.ModelBuild.Program.Main(new[] { output }));
        var bundles = Bundles();
        var written = Directory.GetFiles(output, "*", SearchOption.AllDirectories);
        Assert.True(written.Length > 100, written.Length + " files");
        foreach (var file in written)
        {
            var relative = Path.GetRelativePath(output, file);
            var committed = Path.Combine(bundles, relative);
            Assert.True(File.Exists(committed), relative + " is not committed; run tools/ModelBuilder");
            Assert.True(File.ReadAllText(file) == File.ReadAllText(committed), relative + " differs from the generator's output; run tools/ModelBuilder");
        }
    }
}
