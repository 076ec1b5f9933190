using Nightward.Engine;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Tests.UI;
using Xunit.Abstractions;

namespace Nightward.Tests.Playthrough;

/// <summary>
/// The screen tours (the menu's windows, the battle HUD's) in English and in Chinese on the two common screens:
/// after every click, each text the window on top shows, filled in by the game, fits its box in the game's UI
/// font, and nothing it shows reaches off the screen.
/// </summary>
public sealed class ScreenTextTourTests
{
    private readonly ITestOutputHelper output;

    public ScreenTextTourTests(ITestOutputHelper output) => this.output = output;

    public static TheoryData<string, SystemLanguage, int, int> Tours()
    {
        var cases = new TheoryData<string, SystemLanguage, int, int>();
        foreach (string tour in new[] { "menu", "battle" })
            foreach (SystemLanguage language in new[] { SystemLanguage.English, SystemLanguage.Chinese })
                foreach (var (w, h) in new[] { (1280, 720), (1920, 1080) })
                    cases.Add(tour, language, w, h);
        return cases;
    }

    [SkippableTheory]
    [MemberData(nameof(Tours))]
    public void Every_text_the_toured_windows_show_fits_its_box_on_the_screen(string tour, SystemLanguage language, int width, int height)
    {
        FontMetrics font = FontMetrics.Game();
        Skip.If(font == null, "no UI font file on this machine: the built-in font draws Latin letters only");
        using var play = new PlaythroughDriver(prepare: _ => Language.ChangeLanguage(language), screen: (width, height));
        Assert.Equal(language, Language.currentLanguage);
        var faults = new SortedSet<string>(StringComparer.Ordinal);
        var seen = new SortedSet<string>(StringComparer.Ordinal);
        var texts = new HashSet<string>(StringComparer.Ordinal);
        void Look(string window)
        {
            if (window == null)
                return;
            seen.Add(window);
            var shown = new List<(string name, GameObject root)>();
            if (UIController.Instance.Get(window)?.viewBase is { } view)
                shown.Add((window, view.gameObject));
            if (CommonPopup.isPopup && CommonPopup.Instance)
                shown.Add(("popup", CommonPopup.Instance.gameObject));
            foreach (var (name, root) in shown)
            {
                texts.UnionWith(root.GetComponentsInChildren<Text>(false).Where(TextLayout.Shown).Select(t => t.text));
                foreach (string f in TextLayout.Texts(root, font, hiddenToo: false).Concat(TextLayout.OffScreen(root)))
                    faults.Add(name + ": " + f);
            }
        }
        ScreenTour done = tour == "menu" ? ScreenTourTests.MenuTour(play, Look, t => t.Settled = Look) : ScreenTourTests.BattleTour(play, Look, t => t.Settled = Look);
        output.WriteLine("windows seen: " + string.Join(", ", seen));
        output.WriteLine(texts.Count + " different texts measured:\n" + string.Join("\n", texts));
        output.WriteLine(string.Join("\n", faults));
        Assert.Contains(tour == "menu" ? "StoreUI" : "SettingUI", done.Opened);
        Assert.True(faults.Count == 0, faults.Count + " out of place:\n" + string.Join("\n", faults));
    }
}
