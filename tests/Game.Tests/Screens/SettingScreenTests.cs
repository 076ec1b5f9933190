/*
 * Exercises the settings window against the stored values, the live Setting objects and the screen
 * itself. Each test starts the game to the main menu on a small language table, and most then open
 * the window and move its controls or set values before opening it. Settings live in static
 * objects backed by LocalFileMgr, so the tests check both, and one restarts the game to prove that
 * the values come back from storage. Brightness has its own path: a stored number becomes the
 * colour and alpha of a veil over the UI.
 */
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Screens;
using Nightward.Game.Tutorial;
using Nightward.Tests.App;

namespace Nightward.Tests.Screens;

/// <summary>The shipped settings screens over the real start-up: what they write, store and read back.</summary>
public sealed class SettingScreenTests : IDisposable
{
    private readonly StartupContent content = new();
    private readonly AppHarness app;

    public SettingScreenTests()
    {
        // Must be in place before the harness starts; these two rows are the texts that the
        // language test reads in both languages.
        content.Write("Config/LanguageInfo.json", """
            [{"ID": 33006, "CN": "设置", "EN": "Settings"}, {"ID": 33001, "CN": "新游戏", "EN": "New game"}]
            """);
        app = new AppHarness(content.Root);
        Start();
    }

    /// <summary>
    /// Serves the first start and the one after a restart, and records the teaching each time
    /// before the scene loads, so that both end at the menu.
    /// </summary>
    private void Start()
    {
        LocalFileMgr.Record(NewGameTeaching.key);
        app.LoadFirstScene();
        Assert.True(app.RunUntil(() => UIController.Instance.currentUI?.winName == "MainUI" && !UIController.Instance.isBusy, 1000), "no menu");
    }

    public void Dispose()
    {
        app.Dispose();
        content.Dispose();
    }

    /// <summary>
    /// Returns the view now on top. After a restart it has to be called again, since a view from
    /// before belongs to the ended run.
    /// </summary>
    private MainSettingUI Open()
    {
        UIController.Instance.Open("MainSettingUI", UITweenType.None);
        Assert.True(app.RunUntil(() => UIController.Instance.currentUI?.winName == "MainSettingUI" && !UIController.Instance.isBusy), "no settings");
        return (MainSettingUI)UIController.Instance.currentUI.viewBase;
    }

    [Fact]
    public void Changes_are_stored_at_once_and_read_back_after_a_restart()
    {
        var screen = Open();
        screen.musicVolume.value = 0.3f;
        screen.sensitivity.value = 0.8f;
        screen.aimSensitivity.value = 0.2f;
        screen.qulitity.NotifyToggleOn(0);
        screen.fullScreen.isOn = true;
        // Off at first, so that the change to on is a real one and not the default read back.
        Assert.False(screen.touchHud.isOn);
        screen.touchHud.isOn = true;
        app.Frames(2);
        Assert.Equal(0.3f, LocalFileMgr.GetFloat("MusicVolumeSetting"), 3);
        // The one volume slider writes both keys, so sound follows music.
        Assert.Equal(0.3f, LocalFileMgr.GetFloat("AudioVolumeSetting"), 3);
        Assert.Equal(0.8f, Setting.controllerSetting.sensitivity.value, 3);
        Assert.Equal(0, LocalFileMgr.GetInt("QualitySetting"));
        Assert.True(LocalFileMgr.GetBool("FullScreenSetting"));
        Assert.True(Setting.controllerSetting.touchHud.value);

        // Only what was stored survives this, so the values read below did not come from the
        // controls moved above.
        app.Restart();
        Start();
        screen = Open();
        Assert.Equal(0.3f, screen.musicVolume.value, 3);
        Assert.Equal(0.8f, screen.sensitivity.value, 3);
        Assert.Equal(0.2f, screen.aimSensitivity.value, 3);
        Assert.Equal(0, screen.qulitity.currentIndex);
        Assert.True(screen.fullScreen.isOn);
        Assert.True(screen.touchHud.isOn);
        // Toggle 0 is the Low quality, as the live setting confirms after the restart.
        Assert.Equal(QualityType.Low, Setting.graphicSetting.quality.value);
    }

    [Theory]
    [InlineData(2, 2)]
    [InlineData(4, 1)]
    public void A_stored_quality_selects_its_toggle_modulo_three(int stored, int toggle)
    {
        LocalFileMgr.SetInt("QualitySetting", stored);
        // Init makes the live setting take up the number just stored; the window reads the setting
        // when it opens.
        Setting.graphicSetting.quality.Init();
        var screen = Open();
        // The remainder by three picks the toggle: 2 stays 2, and 4 gives 1.
        Assert.Equal(toggle, screen.qulitity.currentIndex);
        Assert.True(((SettingToggle)screen.qulitity.toggles[toggle]).on.gameObject.activeSelf);
    }

    [Fact]
    public void Opening_writes_the_sound_volume_into_the_music_volume()
    {
        // The two volumes start apart, so the result shows which one wins: music goes from 0.9 to
        // 0.6.
        Setting.audioSetting.SetAudioVolume(0.6f);
        Setting.audioSetting.SetMusicVolume(0.9f);
        Open();
        Assert.Equal(0.6f, Setting.audioSetting.musicVolume.value, 3);
    }

    [Fact]
    public void A_language_switch_redraws_the_open_screens_and_the_menu()
    {
        // Fixes the starting language, so that the switch below is a change whatever the system's
        // language is.
        Language.ChangeLanguage(SystemLanguage.English);
        var screen = Open();
        var title = screen.transform.Find("panel/title").gameObject.GetComponent<Text>();
        Assert.Equal("Settings", title.text);
        Assert.Equal(new[] { SystemLanguage.English, SystemLanguage.Chinese }, screen.languageList);
        // The dropdown's value is an index into languageList, where 1 is Chinese.
        screen.language.value = 1;
        Assert.Equal(SystemLanguage.Chinese, Language.currentLanguage);
        Assert.Equal("设置", title.text);
        // The menu lies under the settings window and is not shown again here, so its label must
        // have been redrawn by the switch itself.
        var menu = UIController.Instance.Get("MainUI").viewBase;
        Assert.Equal("新游戏", menu.transform.Find("selfCanvas/normal/startGame/label").gameObject.GetComponent<Text>().text);
    }

    [Theory]
    [InlineData("English", SystemLanguage.English)]
    [InlineData("chinese", SystemLanguage.Chinese)]
    [InlineData("Klingon", (SystemLanguage)0)]
    public void Language_options_parse_by_system_name_without_case(string text, SystemLanguage expected) =>
        Assert.Equal(expected, SettingUI.ParseLanguage(text));

    [Fact]
    public void Vibration_shows_as_unavailable_and_the_layout_button_waits_for_its_teaching()
    {
        var screen = Open();
        Assert.True(screen.shakeUnavailable.activeSelf);
        // The toggles still show the stored choice but take no presses.
        Assert.All(screen.shake.toggles, t => Assert.False(t.interactable));
        Assert.Equal(0, screen.shake.currentIndex); // vibration on by default
        Assert.False(screen.gameui.gameObject.activeSelf);
    }

    [Fact]
    public void Brightness_goes_through_a_veil_of_the_games_own_without_touching_the_monitor()
    {
        BrighnessSettingUI.SetApplicationBrightnessTo(64);
        // The veil is found under the UI root by its path, which the first brightness call has
        // made available.
        var veil = UICommpont.UIRoot.Find(BrightnessOverlay.Path);
        Assert.True(veil.gameObject.activeSelf);
        Assert.Equal(BrightnessOverlay.Alpha(64), veil.gameObject.GetComponent<Image>().color.a, 3);
        // It covers the screen, so it must let clicks through to the controls beneath.
        Assert.False(veil.gameObject.GetComponent<Image>().raycastTarget);
        Assert.Equal(64, LocalFileMgr.GetInt(BrighnessSettingUI.Key));
        // At the default there is nothing to darken or lift, so the veil is switched off and not
        // merely made clear.
        BrighnessSettingUI.SetApplicationBrightnessTo(BrighnessSettingUI.Default);
        Assert.False(veil.gameObject.activeSelf);
        BrighnessSettingUI.SetApplicationBrightnessTo(255);
        Assert.True(veil.gameObject.activeSelf);
        Assert.True(veil.gameObject.GetComponent<Image>().color.r > 0.5f, "above the middle the veil lifts, it does not darken");
    }

    [Fact]
    public void A_fresh_start_sits_mid_range_with_room_both_ways()
    {
        // No brightness has been stored yet, so Stored has to fall back to Default.
        Assert.False(LocalFileMgr.ContainKey(BrighnessSettingUI.Key));
        Assert.Equal(BrighnessSettingUI.Default, BrighnessSettingUI.Stored);
        Assert.Equal(0f, BrightnessOverlay.Alpha(BrighnessSettingUI.Stored));
        var screen = Open();
        var slider = screen.gameObject.GetComponentsInChildren<BrighnessSettingUI>(true).Single().slider;
        // At least 48 slider steps must be left on either side of the starting value.
        Assert.InRange(slider.value, slider.minValue + 48, slider.maxValue - 48);
    }

    [Theory]
    [InlineData(0, 0f, BrightnessOverlay.MaxDark)]
    [InlineData(64, 0f, BrightnessOverlay.MaxDark / 2)]
    [InlineData(BrighnessSettingUI.Default, 0f, 0f)]
    [InlineData(255, 0.78f, BrightnessOverlay.MaxLift)]
    [InlineData(999, 0.78f, BrightnessOverlay.MaxLift)]
    [InlineData(-5, 0f, BrightnessOverlay.MaxDark)]
    public void The_veil_darkens_below_the_middle_and_lifts_above_it(int brightness, float red, float alpha)
    {
        // Numbers beyond the range act as its ends: 999 gives the same veil as 255, and -5 the
        // same as 0. Red tells the two halves apart, 0 when darkening and 0.78 when lifting.
        var veil = BrightnessOverlay.Veil(brightness);
        Assert.Equal(red, veil.r, 2);
        Assert.Equal(alpha, veil.a, 3);
    }
}
