namespace Nightward.Tests.App;

/// <summary>The game's command line, answered by the built game's exit code before anything starts.</summary>
public sealed class CommandLineTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "nightward-cli-" + Guid.NewGuid().ToString("N"));

    public CommandLineTests()
    {
        Directory.CreateDirectory(folder);
        // A plain file where a folder is wanted: nothing can be written under it, whoever runs the tests.
        File.WriteAllText(Path.Combine(folder, "a-file"), "");
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Help_lists_every_option_and_exits_zero()
    {
        var (code, stdout, stderr) = GameProcess.Run("--help");
        Assert.Equal(0, code);
        foreach (string option in new[] { "--data", "--content", "--headless", "--frames", "--screenshot", "--scene", "--mission", "--help" })
            Assert.Contains(option, stdout);
        Assert.Equal("", stderr);
    }

    public static TheoryData<string[], string> Refused => new()
    {
        { new[] { "--bogus" }, "--bogus" },
        { new[] { "--frames", "abc" }, "--frames" },
        { new[] { "--frames=-3" }, "--frames" },
        { new[] { "--headless", "--frames" }, "--frames" },
        { new[] { "--content", "/no/such/content/folder" }, "/no/such/content/folder" },
        { new[] { "--data", "{folder}/a-file/data" }, "a-file" },
        { new[] { "--headless=yes" }, "--headless" },
        { new[] { "--mission", "first" }, "--mission" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_bad_command_line_prints_one_line_and_exits_without_starting(string[] args, string named)
    {
        string dataFolder = Path.Combine(folder, "data");
        // Every run names its own data folder, so a run that did start could not touch the user's.
        var given = args.Select(a => a.Replace("{folder}", folder));
        if (!args.Contains("--data"))
            given = new[] { "--data", dataFolder }.Concat(given);

        var (code, stdout, stderr) = GameProcess.Run(given.ToArray());

        Assert.NotEqual(0, code);
        string line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(named, line);
        Assert.DoesNotContain("   at ", stderr);
        // Nothing started: no start-up line, and the data folder was never made.
        Assert.DoesNotContain("start-up", stdout);
        Assert.False(Directory.Exists(dataFolder));
    }
}
