using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Tutorial;
using Nightward.Tests.App;
using Nightward.Tests.Data;
using Nightward.Tests.Framework;
using Nightward.Tests.UI;
using Xunit.Abstractions;

namespace Nightward.Tests.Screens;

/// <summary>
/// Every window file and list template, laid over the running game's UI root in English and in Chinese on the
/// two common screens, measured with the game's own UI font: each text (its file text, or its label's text in
/// that language, shown or not yet) fits its box. What code fills in is measured on the opened windows
/// (ScreenTextTourTests).
/// </summary>
public sealed class TextLayoutTests
{
    private readonly ITestOutputHelper output;

    public TextLayoutTests(ITestOutputHelper output) => this.output = output;

    public static TheoryData<SystemLanguage, int, int> Screens => new()
    {
        { SystemLanguage.English, 1280, 720 },
        { SystemLanguage.English, 1920, 1080 },
        { SystemLanguage.Chinese, 1280, 720 },
        { SystemLanguage.Chinese, 1920, 1080 },
    };

    /// <summary>The window files (but the UI root itself) and the list templates, by their path under the bundles.</summary>
    public static List<string> Files() => new[] { "UI", "UICompont" }
        .SelectMany(dir => Directory.GetFiles(Path.Combine(GameHost.RealBundles, dir), "*.prefab", SearchOption.AllDirectories))
        .Select(f => Path.GetRelativePath(GameHost.RealBundles, f).Replace('\\', '/'))
        .Where(f => f != "UI/UIRoot.prefab").Order(StringComparer.Ordinal).ToList();

    [SkippableTheory]
    [MemberData(nameof(Screens))]
    public void Every_text_of_every_window_and_template_fits_its_box(SystemLanguage language, int width, int height)
    {
        FontMetrics font = FontMetrics.Game();
        Skip.If(font == null, "no UI font file on this machine: the built-in font draws Latin letters only");
        using var app = new AppHarness(ContentPaths.Content, screen: (width, height));
        LocalFileMgr.Record(NewGameTeaching.key);
        app.LoadFirstScene();
        Assert.True(app.RunUntil(() => UIController.Instance.currentUI?.winName == "MainUI" && !UIController.Instance.isBusy, 1000), "no menu");
        Language.ChangeLanguage(language);
        app.Frames(2);
        Assert.Equal(width, Screen.width);

        var faults = new List<string>();
        List<string> files = Files();
        Assert.Equal(45 - 1, files.Count(f => f.StartsWith("UI/", StringComparison.Ordinal)));
        Assert.Contains(files, f => f.StartsWith("UICompont/", StringComparison.Ordinal));
        foreach (string file in files)
        {
            GameObject go = EngineObject.Instantiate(Load(app, file), UICommpont.winParent, false);
            app.Frames(2);
            Canvas.ForceUpdateCanvases();
            faults.AddRange(TextLayout.Texts(go, font, hiddenToo: true).Select(f => file + ": " + f));
            EngineObject.Destroy(go);
            app.Frames(1);
        }
        output.WriteLine(font.Path + ", " + language + " " + width + "x" + height);
        output.WriteLine(string.Join("\n", faults));
        Assert.True(faults.Count == 0, faults.Count + " texts or boxes out of place:\n" + string.Join("\n", faults));
    }

    private static GameObject Load(AppHarness app, string path)
    {
        var handle = Assets.LoadAsync<GameObject>(path);
        app.RunUntil(() => handle.IsDone, 20);
        Assert.True(handle.Status == AssetStatus.Succeeded, path + " did not load");
        return handle.Result;
    }

}
