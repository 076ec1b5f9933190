namespace Nightward.Engine.Tests.IO;

/// <summary>
/// Engines of one process share what they read of a content file until the file changes: a rewrite is always seen,
/// even one that keeps the file's length.
/// </summary>
public sealed class ContentFilesTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "nightward-content-" + Guid.NewGuid().ToString("N"));
    private readonly string prefab;

    static ContentFilesTests()
    {
        ComponentRegistry.RegisterAssembly(typeof(ContentFilesTests).Assembly);
    }

    public ContentFilesTests()
    {
        prefab = Path.Combine(root, "Bundles", "Props", "Bulb.prefab");
        Directory.CreateDirectory(Path.GetDirectoryName(prefab)!);
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    private void Write(int range, TimeSpan age)
    {
        File.WriteAllText(prefab, "{ \"root\": { \"name\": \"Bulb\", \"components\": [ { \"type\": \"Lamp\", \"fields\": { \"range\": " + range + " } } ] } }");
        if (age > TimeSpan.Zero)
            File.SetLastWriteTimeUtc(prefab, DateTime.UtcNow - age);
    }

    // A fresh engine on the folder, as each test of a run or each launch starts one.
    private float RangeInAnEngine()
    {
        var engine = EngineHost.CreateHeadless(new EngineOptions { Clock = new ManualFrameClock(0.1f), ContentRoot = root, DataPath = Path.Combine(root, "data") });
        try
        {
            var handle = Assets.LoadAsync<GameObject>("Props/Bulb.prefab");
            engine.RunFrame();
            Assert.Equal(AssetStatus.Succeeded, handle.Status);
            return handle.Result.GetComponent<Lamp>().range;
        }
        finally
        {
            engine.Dispose();
        }
    }

    [Fact]
    public void A_settled_file_is_read_once_for_every_engine_and_read_again_when_rewritten()
    {
        var hour = TimeSpan.FromHours(1);
        Write(2, hour);
        Assert.Equal(2f, RangeInAnEngine());
        Assert.Equal(2f, RangeInAnEngine());
        Assert.Same(ContentFiles.ReadAllBytes(prefab), ContentFiles.ReadAllBytes(prefab));
        var json = ContentFiles.Json(ContentFiles.ReadAllBytes(prefab), out bool shared);
        Assert.True(shared);
        Assert.Same(json, ContentFiles.Json(ContentFiles.ReadAllBytes(prefab), out _));

        // The same length written just now: a file this new is never kept, however often it is read.
        Write(3, TimeSpan.Zero);
        Assert.Equal(3f, RangeInAnEngine());
        Assert.NotSame(ContentFiles.ReadAllBytes(prefab), ContentFiles.ReadAllBytes(prefab));

        // Settled again under another write time: read afresh, then kept.
        Write(4, 2 * hour);
        Assert.Equal(4f, RangeInAnEngine());
        Assert.Same(ContentFiles.ReadAllBytes(prefab), ContentFiles.ReadAllBytes(prefab));

        // Other bytes, such as a prefab built from a string, are parsed for the caller alone.
        ContentFiles.Json(System.Text.Encoding.UTF8.GetBytes("{}"), out shared);
        Assert.False(shared);
    }
}
