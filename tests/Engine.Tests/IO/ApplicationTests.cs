/*
 * Covers what the engine takes from its surroundings: data and content folders, command-line
 * options, web addresses and the system language. The path, option and language tests call static
 * functions directly, with the environment passed in as a lookup so that real variables play no
 * part. Others start a headless engine and read the path through the static Application class. The
 * log event, console switch and URL launcher are static as well, so tests that change them undo it
 * in a finally block.
 */
using System.Diagnostics;

namespace Nightward.Engine.Tests.IO;

public class ApplicationPathTests
{
    /// <summary>
    /// The rows remove one source at a time: the option wins, then the variable, then XDG, then the
    /// home folder. In the fourth row an empty variable counts as unset and a relative XDG path is
    /// passed over.
    /// </summary>
    [Theory]
    [InlineData("/opt/a", "/env/b", "/xdg", "/home/u", "/opt/a")]
    [InlineData(null, "/env/b", "/xdg", "/home/u", "/env/b")]
    [InlineData(null, null, "/xdg", "/home/u", "/xdg/ward")]
    [InlineData(null, "", "relative/xdg", "/home/u", "/home/u/.local/share/ward")]
    [InlineData(null, null, null, "/home/u", "/home/u/.local/share/ward")]
    public void DataFolderFollowsOptionThenEnvironmentThenXdg(string explicitPath, string env, string xdg, string home, string expected)
    {
        // The expected paths are Unix ones, so on Windows the test returns early and counts as
        // passed.
        if (OperatingSystem.IsWindows())
            return;
        var vars = new Dictionary<string, string> { ["WARD_DATA"] = env, ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        var identity = new EngineOptions { AppName = "Ward", DataFolderName = "ward", DataFolderVariable = "WARD_DATA" };
        // GetValueOrDefault gives null for a missing key, just as for a variable stored as null,
        // so both mean unset.
        Assert.Equal(expected, AppPaths.ResolveDataPath(explicitPath, identity, k => vars.GetValueOrDefault(k)));
    }

    [Fact]
    public void TheEnginesOwnDefaultsNameNoGame()
    {
        if (OperatingSystem.IsWindows())
            return;
        // NIGHTWARD_DATA is set as a decoy: with default options no data variable is consulted,
        // and the folder under XDG is called game.
        var vars = new Dictionary<string, string> { ["NIGHTWARD_DATA"] = "/env/b", ["XDG_DATA_HOME"] = "/xdg" };
        Assert.Equal("/xdg/game", AppPaths.ResolveDataPath(null, new EngineOptions(), k => vars.GetValueOrDefault(k)));
    }

    [Fact]
    public void ContentFolderIsFoundByWalkingUpOrGivenEitherWay()
    {
        var top = Path.Combine(Path.GetTempPath(), "nightward-content-" + Guid.NewGuid().ToString("N"));
        var content = Path.Combine(top, "content");
        var deep = Path.Combine(top, "bin", "Debug", "net10.0");
        Directory.CreateDirectory(Path.Combine(content, "Bundles"));
        Directory.CreateDirectory(deep);
        try
        {
            // The search starts three levels below top and must climb until it meets the content
            // folder.
            Assert.Equal(content, AppPaths.ResolveContentPath(null, deep));
            // An explicit path may be the folder that holds content or, as in the next line,
            // content itself.
            Assert.Equal(content, AppPaths.ResolveContentPath(top, null));
            Assert.Equal(content, AppPaths.ResolveContentPath(content, null));
        }
        finally
        {
            Directory.Delete(top, true);
        }
    }

    [Fact]
    public void EngineUsesTheDataFolderItWasGiven()
    {
        var dir = Path.Combine(Path.GetTempPath(), "nightward-data-" + Guid.NewGuid().ToString("N"));
        using (var engine = EngineHost.CreateHeadless(new EngineOptions { DataPath = dir, Clock = new ManualFrameClock(0.1f) }))
        {
            Assert.Equal(dir, Application.persistentDataPath);
            Assert.True(Directory.Exists(dir));
        }

        // The engine is disposed by now, so the folder can go, and the second engine has to create
        // it again.
        Directory.Delete(dir, true);

        // The raw command line works too, for a game that hands its arguments over without parsing them.
        using (var engine = EngineHost.CreateHeadless(new EngineOptions { Arguments = new[] { "--level", "3", "--data=" + dir }, Clock = new ManualFrameClock(0.1f) }))
            Assert.Equal(dir, Application.persistentDataPath);
        // Delete throws when the folder is missing, so this also shows that the second engine
        // created it.
        Directory.Delete(dir, true);
    }

    [Fact]
    public void CommandLineOptions()
    {
        // A value may follow its option as the next argument or after an equals sign; both forms
        // are mixed here.
        var o = EngineOptions.FromArgs(new[] { "--data", "/tmp/d", "--content=/c", "--headless", "--frames", "120", "--screenshot", "shot.png" });
        Assert.Equal("/tmp/d", o.DataPath);
        Assert.Equal("/c", o.ContentRoot);
        Assert.True(o.Headless);
        Assert.Equal(120, o.MaxFrames);
        Assert.Equal("shot.png", o.ScreenshotPath);
        // Running headless does not switch on real time; that takes its own option.
        Assert.False(o.RealTime);
        Assert.True(EngineOptions.FromArgs(new[] { "--headless", "--realtime" }).RealTime);

        var lines = new List<string>();
        Action<LogLevel, string> capture = (_, t) => lines.Add(t);
        Log.MessageLogged += capture;
        try
        {
            // Bad input is logged and does not throw. The word many is no number, so MaxFrames
            // stays -1; --data does not swallow --bogus as its value, so the path stays null and
            // --bogus is reported by itself.
            var bad = EngineOptions.FromArgs(new[] { "--frames", "many", "--data", "--bogus" });
            Assert.Equal(-1, bad.MaxFrames);
            Assert.Null(bad.DataPath);
            Assert.False(bad.Headless);
        }
        finally
        {
            // The event is static and would otherwise keep this handler, and the list it fills,
            // after the test.
            Log.MessageLogged -= capture;
        }

        Assert.Contains(lines, l => l.Contains("--frames"));
        Assert.Contains(lines, l => l.Contains("--data"));
        Assert.Contains(lines, l => l.Contains("--bogus"));
    }

    [Theory]
    [InlineData("https://example.org/rank?id=1&x=a b", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("--help", false)]
    [InlineData("example.org; rm -rf ~", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void OpenUrlOnlyHandsWebAddressesToTheBrowserAsOneArgument(string url, bool opened)
    {
        var started = new List<ProcessStartInfo>();
        // The launcher only records the start request, so no browser opens during the test.
        Application.UrlLauncher = started.Add;
        Log.ConsoleEnabled = false;
        try
        {
            Assert.Equal(opened, Application.OpenURL(url));
        }
        finally
        {
            // A null launcher takes the recording list out of use again for later callers.
            Application.UrlLauncher = null;
            Log.ConsoleEnabled = true;
        }

        Assert.Equal(opened ? 1 : 0, started.Count);
        if (opened && !OperatingSystem.IsWindows())
        {
            var s = started[0];
            Assert.False(s.UseShellExecute);
            Assert.Equal(string.Empty, s.Arguments);
            // The address must travel as one ArgumentList entry with no shell in between, so
            // characters such as & are not read as shell syntax. The space in the first row must
            // have been escaped.
            var arg = Assert.Single(s.ArgumentList);
            Assert.StartsWith("http", arg);
            Assert.DoesNotContain(" ", arg);
        }
    }

    [Theory]
    [InlineData("en-US", SystemLanguage.English)]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hant-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh", SystemLanguage.Chinese)]
    [InlineData("pt_BR.UTF-8", SystemLanguage.Portuguese)]
    [InlineData("ko-KR", SystemLanguage.Korean)]
    [InlineData("nb-NO", SystemLanguage.Norwegian)]
    [InlineData("", SystemLanguage.Unknown)]
    [InlineData("xx", SystemLanguage.Unknown)]
    public void SystemLanguageFromCultureName(string name, SystemLanguage expected)
    {
        // Chinese is split by region or script, with plain zh as its own value, while pt_BR.UTF-8
        // shows that an underscore and an encoding suffix are accepted.
        Assert.Equal(expected, SystemLanguageMap.FromCultureName(name));
    }

    [Fact]
    public void StoredLanguageNumbersAreFixed()
    {
        // Numbers already stored keep their meaning only while these values hold; a member
        // inserted without an explicit value would shift those after it.
        Assert.Equal(6, (int)SystemLanguage.Chinese);
        Assert.Equal(10, (int)SystemLanguage.English);
        Assert.Equal(22, (int)SystemLanguage.Japanese);
        Assert.Equal(30, (int)SystemLanguage.Russian);
        Assert.Equal(42, (int)SystemLanguage.Unknown);
    }
}
