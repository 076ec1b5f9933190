/*
 * Runs the model generator in memory and compares each file it returns with the committed copy
 * under content/Bundles. The comparison is of the whole text, so a change in spacing or line
 * endings counts as a difference.
 */
namespace Nightward.Tests.Models;

/// <summary>The committed model files are what the generator writes, so a hand edit or a stale run shows.</summary>
[StartsEarly]
public sealed class ModelBuilderTests
{
    private static string Bundles()
    {
        // Climbs from the test binaries until a folder holds the solution file, so the build
        // output may lie at any depth below it.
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
        // Guards the loop below, which would pass on an empty result.
        Assert.True(written.Count > 100, written.Count + " files");
        foreach (var (relative, text) in written)
        {
            var committed = Path.Combine(bundles, relative);
            Assert.True(File.Exists(committed), relative + " is not committed; run the content tool's write models");
            Assert.True(text == File.ReadAllText(committed), relative + " differs from the generator's output; run the content tool's write models");
        }
    }
}
