using Nightward.Engine;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Screens;
using Nightward.Tests.UI;
using Xunit.Abstractions;

namespace Nightward.Tests.Playthrough;

/// <summary>
/// The screen tours (the menu's windows, the battle HUD's, and the windows the level's devices and the game's
/// moments open over a battle) in English and in Chinese on the two common screens: after every click, each text
/// the window on top shows, filled in by the game, fits its box in the game's UI font, and nothing it shows is
/// cut by the screen's edge.
/// </summary>
[StartsFirst]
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
        var look = Start(language, width, height, out PlaythroughDriver play);
        using var _ = play;
        ScreenTour done = tour == "menu" ? ScreenTourTests.MenuTour(play, look.Look, t => t.Settled = look.Look) : ScreenTourTests.BattleTour(play, look.Look, t => t.Settled = look.Look);
        Assert.Contains(tour == "menu" ? "StoreUI" : "SettingUI", done.Opened);
        look.Report(output);
    }

    public static TheoryData<SystemLanguage, int, int> Screens => new()
    {
        { SystemLanguage.English, 1280, 720 },
        { SystemLanguage.English, 1920, 1080 },
        { SystemLanguage.Chinese, 1280, 720 },
        { SystemLanguage.Chinese, 1920, 1080 },
    };

    /// <summary>The windows a battle opens other than from the HUD's buttons: the devices', the speed mode's, the moments'.</summary>
    private static readonly string[] BattleWindows =
    {
        "ToolsChoose", "WeaponUpgradeUI", "WeaponEquipUI", "BulletCreatUI", "ArmsUI", "ArmoryUI", "SupplyBoxUI", "OldTVUI",
        "BagInteractiveUI", "BuffSelect", "PasswordUI", "CommentPopupUI", "NewVersionUI", "SpeedModeUI", "SpeedDetailUI",
        "EnterRankListUI", "RankSuccessUI",
    };

    [SkippableTheory]
    [MemberData(nameof(Screens))]
    public void Every_text_of_the_windows_opened_over_a_battle_fits_its_box_on_the_screen(SystemLanguage language, int width, int height)
    {
        var look = Start(language, width, height, out PlaythroughDriver play);
        using var _ = play;
        play.StartStory(0);
        var tour = new ScreenTour(play, look.Look) { Settled = look.Look };
        foreach (string window in BattleWindows)
        {
            UIController.Instance.Open(window, UITweenType.None);
            tour.Settle();
            Assert.Equal(window, ScreenTour.Top);
            tour.TourTop(close: false);
            BackTo(tour, GameUI.WindowName);
        }
        // A new difficulty's notice, and each teaching's pages.
        UIController.Instance.Popup("NewDifficulty", UITweenType.None, Nightward.Game.Battle.MissionSystem.Instance.missionList[1]);
        tour.Settle();
        look.Look("NewDifficulty");
        BackTo(tour, GameUI.WindowName);
        var pages = Assets.LoadAsync<Nightward.Game.Tutorial.TeachingConfig>(Nightward.Game.Tutorial.TeachingConfig.Path);
        play.App.RunUntil(() => pages.IsDone, 20);
        Assert.NotEmpty(pages.Result.teachingDatas);
        foreach (Nightward.Game.Tutorial.TeachingData entry in pages.Result.teachingDatas)
        {
            UIController.Instance.Popup(TeachingUI.WindowName, UITweenType.None, entry, false);
            tour.Settle();
            tour.TourTop(close: false);
            BackTo(tour, GameUI.WindowName);
        }
        // Last, as closing it leaves the battle: the result.
        UIController.Instance.Open("TaskResultUI", UITweenType.None);
        tour.Settle();
        tour.TourTop(close: false);
        look.Report(output);
    }

    // What a tour's clicks left open over the battle is closed by the back key's way.
    private static void BackTo(ScreenTour tour, string window)
    {
        for (int i = 0; i < 5 && ScreenTour.Top != window && ScreenTour.Top != null; i++)
        {
            UIController.Instance.Back();
            tour.Settle();
        }
        if (CommonPopup.isPopup)
        {
            CommonPopup.Close();
            tour.Settle();
        }
    }

    private static Looker Start(SystemLanguage language, int width, int height, out PlaythroughDriver play)
    {
        FontMetrics font = FontMetrics.Game();
        Skip.If(font == null, "no UI font file on this machine: the built-in font draws Latin letters only");
        play = new PlaythroughDriver(prepare: _ => Language.ChangeLanguage(language), screen: (width, height));
        Assert.Equal(language, Language.currentLanguage);
        return new Looker(font);
    }

    /// <summary>Measures what the window on top (and a popup over it) shows, each time it is asked to look.</summary>
    private sealed class Looker
    {
        private readonly FontMetrics font;
        private readonly SortedSet<string> faults = new(StringComparer.Ordinal);
        private readonly SortedSet<string> seen = new(StringComparer.Ordinal);
        private readonly HashSet<string> texts = new(StringComparer.Ordinal);

        public Looker(FontMetrics font) => this.font = font;

        public void Look(string window)
        {
            if (window == null)
                return;
            var shown = new List<(string name, GameObject root)>();
            if (UIController.Instance.Get(window)?.viewBase is { } view)
                shown.Add((window, view.gameObject));
            if (CommonPopup.isPopup && CommonPopup.Instance)
                shown.Add(("popup", CommonPopup.Instance.gameObject));
            foreach (var (name, root) in shown)
            {
                seen.Add(name);
                texts.UnionWith(root.GetComponentsInChildren<Text>(false).Where(TextLayout.Shown).Select(t => t.text));
                foreach (string f in TextLayout.Texts(root, font, hiddenToo: false).Concat(TextLayout.OffScreen(root)))
                    faults.Add(name + ": " + f);
            }
        }

        public void Report(ITestOutputHelper output)
        {
            output.WriteLine("windows seen: " + string.Join(", ", seen));
            output.WriteLine(texts.Count + " different texts measured:\n" + string.Join("\n", texts));
            Assert.True(faults.Count == 0, faults.Count + " out of place:\n" + string.Join("\n", faults));
        }
    }
}
