using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Tutorial;
using Nightward.Platform;

namespace Nightward.Game.Screens;

/// <summary>A toggle with an on and an off picture: exactly one shows, the on picture while on.</summary>
public class SettingToggle : UIToggle
{
    // Filled by the scene loader from the prefab.
    public Image on = null!, off = null!;

    public void ShowState(bool state)
    {
        on?.gameObject.SetActive(state);
        off?.gameObject.SetActive(!state);
    }

    protected override void OnStart() => ShowState(isOn);
}

/// <summary>
/// The battle's settings "SettingUI": quality, volume, look and aim sensitivity, language, full screen,
/// brightness, vibration (not on the desktop), the redeem code and the HUD layout. Every change is stored at
/// once; every opening reads the values back. Its extra button leaves the battle.
/// </summary>
public class SettingUI : UIViewBase
{
    public const string TipTeach = "TipTeach";

    // Filled by the scene loader from the prefab.
    public UIToggleGroup qulitity = null!;
    public Slider musicVolume = null!, sensitivity = null!, aimSensitivity = null!;
    /// <summary>The language choice: one option per language, each naming its language by its system name.</summary>
    public Dropdown language = null!;
    public UIToggleGroup shake = null!;
    public SettingToggle fullScreen = null!;
    public SettingToggle? touchHud; // the battle HUD's touch buttons; not on every settings screen
    public GameObject shakeUnavailable = null!;
    public UIBtnBase back = null!, exitGame = null!, cdnBtn = null!, gameui = null!;
    [NonSerialized] public List<SystemLanguage> languageList = new();

    public override void OnChildStart()
    {
        qulitity?.AddListener(OnQualityToggleChange);
        musicVolume?.onValueChanged.AddListener(OnMusicVolume);
        sensitivity?.onValueChanged.AddListener(OnSensitivity);
        aimSensitivity?.onValueChanged.AddListener(OnAimSensitivity);
        language?.onValueChanged.AddListener(OnLanguageChanged);
        BindShake();
        fullScreen?.AddListener(OnFullScreen);
        touchHud?.AddListener(OnTouchHud);
        BindExit();
        cdnBtn?.AddListener(OnCDKBtn);
        gameui?.AddListener(OnGameUi);
        back?.AddListener(OnBack);
        gameui?.gameObject.SetActive(TeachingManager.TeachComplete(TipTeach));
        languageList.Clear();
        if (language)
        {
            foreach (var option in language.options)
                languageList.Add(ParseLanguage(option.text));
        }
    }

    /// <summary>Vibration: the desktop has none, so its toggles show as unavailable.</summary>
    protected virtual void BindShake()
    {
        if (shake == null)
            return;
        shake.AddListener(OnShakeToggle);
        foreach (var t in shake.GetComponentsInChildren<UIToggle>(true))
            t.interactable = false;
        shakeUnavailable?.SetActive(true);
    }

    protected virtual void BindExit() => exitGame?.AddListener(OnExitGame);

    /// <summary>A language name as the system names languages, compared without case; an unknown name is language 0.</summary>
    public static SystemLanguage ParseLanguage(string text) =>
        Enum.TryParse(text?.Trim(), true, out SystemLanguage lang) && Enum.IsDefined(lang) ? lang : 0;

    public override void OnOpenStart() => BattleController.Instance.Pause(winName);

    public override void OnCloseStart() => BattleController.Instance.Continue(winName);

    public override void Refresh(params object?[]? args)
    {
        if (qulitity != null)
            qulitity.NotifyToggleOn(Modulo((int)Setting.graphicSetting.quality.value));
        if (musicVolume)
            musicVolume.value = Setting.audioSetting.audioVolume.value;
        if (sensitivity)
            sensitivity.value = Setting.controllerSetting.sensitivity.value;
        if (aimSensitivity)
            aimSensitivity.value = Setting.controllerSetting.aimSensitivity.value;
        if (language)
            language.value = languageList.IndexOf(Language.currentLanguage);
        if (shake != null)
            shake.NotifyToggleOn(Setting.controllerSetting.vibrate.value ? 0 : 1);
        if (fullScreen)
        {
            fullScreen.isOn = Setting.graphicSetting.fullScreen.value;
            fullScreen.ShowState(fullScreen.isOn);
        }
        if (touchHud)
        {
            touchHud.isOn = Setting.controllerSetting.touchHud.value;
            touchHud.ShowState(touchHud.isOn);
        }
    }

    private static int Modulo(int v) => ((v % 3) + 3) % 3;

    public void OnQualityToggleChange(UIToggle toggle, bool on)
    {
        (toggle as SettingToggle)?.ShowState(on);
        if (on && qulitity != null)
            Setting.graphicSetting.quality.WriteData((QualityType)Modulo(qulitity.currentIndex));
    }

    /// <summary>One slider for both volumes: sounds and music.</summary>
    public void OnMusicVolume(float v)
    {
        Setting.audioSetting.SetAudioVolume(v);
        Setting.audioSetting.SetMusicVolume(v);
    }

    public void OnSensitivity(float v) => Setting.controllerSetting.SetSensitivity(v);

    public void OnAimSensitivity(float v) => Setting.controllerSetting.SetAimSensitivity(v);

    public void OnLanguageChanged(int i)
    {
        if (i < 0 || i >= languageList.Count || languageList[i] == Language.currentLanguage)
            return;
        Language.ChangeLanguage(languageList[i]);
    }

    public void OnShakeToggle(UIToggle toggle, bool on)
    {
        (toggle as SettingToggle)?.ShowState(on);
        if (on && shake != null)
            Setting.controllerSetting.vibrate.WriteData(shake.currentIndex == 0);
    }

    // The HUD reads it when the battle shows it again, as this screen closes.
    private void OnTouchHud(bool on)
    {
        touchHud?.ShowState(on);
        Setting.controllerSetting.touchHud.WriteData(on);
    }

    private void OnFullScreen(bool on)
    {
        fullScreen?.ShowState(on);
        Setting.graphicSetting.fullScreen.WriteData(on);
    }

    /// <summary>
    /// Leaves the game by where it stands: a story battle is saved first and then left (to be continued from the
    /// menu), a speed run ends as lost, the menus quit the game.
    /// </summary>
    public void OnExitGame()
    {
        BattleController battle = BattleController.Instance;
        switch (battle.gameStation)
        {
            case GameStation.Battle when battle.playMode == PlayMode.Story:
                _ = battle.Save(SaveFlag.None);
                battle.ExitBattle(OutGameStation.Break);
                break;
            case GameStation.Battle:
                battle.ctrlProcedure?.OnTaskResult(false);
                break;
            case GameStation.UI:
                GamePlay.Instance?.ExitGame();
                break;
        }
    }

    public void OnCDKBtn() => UIController.Instance.Popup("CDKPopupUI", UITweenType.None);

    public void OnGameUi() => UIController.Instance.Open("GameUISetting", UITweenType.None);

    public void OnBack() => OnExit();
}

/// <summary>The menu's settings "MainSettingUI": the same screen, whose extra button shows the privacy policy.</summary>
public class MainSettingUI : SettingUI
{
    // Filled by the scene loader from the prefab.
    public Text key = null!;
    public RectTransform clickRT = null!;

    // The menu's screen leaves the vibration toggles as they are.
    protected override void BindShake()
    {
        if (shake == null)
            return;
        foreach (var t in shake.GetComponentsInChildren<UIToggle>(true))
            t.interactable = false;
        shakeUnavailable?.SetActive(true);
    }

    protected override void BindExit()
    {
        exitGame?.AddListener(OpenPolicy);
        // Without a policy page to open the button would do nothing.
        if (exitGame != null && SDKMgr.GetInstance().MyCommon?.HasPrivacyPolicy != true)
            exitGame.gameObject.SetActive(false);
    }

    public void OpenPolicy() => SDKMgr.GetInstance().MyCommon?.ShowPrivacyPolicy();
}

/// <summary>A quality choice that runs an action when the player saves.</summary>
public class SelectQualityUI : UIViewBase
{
    // Filled by the scene loader from the prefab.
    public UIToggleGroup qulitity = null!;
    public UIBtnBase saveBtn = null!;
    public Transform bestTrans = null!;
    [NonSerialized] public Action? callBack;

    public override void OnChildStart()
    {
        qulitity?.AddListener((toggle, on) =>
        {
            (toggle as SettingToggle)?.ShowState(on);
            if (on)
                Setting.graphicSetting.quality.WriteData((QualityType)(((qulitity.currentIndex % 3) + 3) % 3));
        });
        saveBtn?.AddListener(SaveBtn);
    }

    public override void OnOpenComplete()
    {
    }

    public override void Refresh(params object?[]? args)
    {
        if (args is { Length: > 0 } && args[0] is Action action)
            callBack = action;
        if (qulitity == null)
            return;
        qulitity.NotifyToggleOn((((int)Setting.graphicSetting.quality.value % 3) + 3) % 3);
        QualitySettingUI.MarkBest(bestTrans, qulitity.toggles);
    }

    public void SaveBtn()
    {
        callBack?.Invoke();
        gameObject.SetActive(false);
    }
}

/// <summary>A stand-alone quality selector: toggle i writes quality i.</summary>
public class QualitySettingUI : Behaviour
{
    public List<SettingToggle> toggles = new();
    // Filled by the scene loader from the prefab.
    public Transform bestTrans = null!;

    protected override void Start()
    {
        int current = (((int)Setting.graphicSetting.quality.value % 3) + 3) % 3;
        for (int i = 0; i < toggles.Count; i++)
        {
            SettingToggle t = toggles[i];
            if (!t)
                continue;
            int index = i;
            if (i == current)
            {
                t.isOn = true;
                t.ShowState(true);
            }
            t.AddListener(on =>
            {
                t.ShowState(on);
                if (on)
                    Setting.graphicSetting.quality.WriteData((QualityType)(index % 3));
            });
        }
        MarkBest(bestTrans, toggles.Cast<Toggle>().ToList());
    }

    public void OnQualityToggleChange(SettingToggle toggle, bool on) => toggle?.ShowState(on);

    /// <summary>Moves the marker over the toggle of the device's recommended quality, keeping its height.</summary>
    internal static void MarkBest(Transform marker, IReadOnlyList<Toggle> toggles)
    {
        int best = (int)GraphicSetting.graphicSetting.Tier;
        if (marker == null || best < 0 || best >= toggles.Count || !toggles[best])
            return;
        Vector3 p = marker.position;
        marker.position = new Vector3(toggles[best].transform.position.X, p.Y, p.Z);
    }
}

/// <summary>
/// The brightness slider. The desktop never touches the monitor's brightness: the value (0..255, stored under
/// "BrightnessSetting") goes through an overlay of the game's own. A fresh start sits in the middle, so the
/// player can go either way: below it a dark veil, above it a pale one that lifts the shadows.
/// </summary>
public class BrighnessSettingUI : Behaviour
{
    public const string Key = "BrightnessSetting";
    public const int Full = 255;
    public const int Default = 128;

    // Filled by the scene loader from the prefab.
    public Slider slider = null!;

    protected override void Start()
    {
        if (!slider)
            return;
        slider.minValue = 0;
        slider.maxValue = Full;
        slider.value = Stored;
        slider.onValueChanged.AddListener(OnChange);
        OnChange(slider.value);
    }

    /// <summary>The stored value, or the middle when none was stored.</summary>
    public static int Stored => Math.Clamp(LocalFileMgr.GetInt(Key, Default), 0, Full);

    private void OnChange(float v) => SetApplicationBrightnessTo((int)v);

    public static void SetApplicationBrightnessTo(float brightness)
    {
        int value = Math.Clamp((int)brightness, 0, Full);
        LocalFileMgr.SetInt(Key, value);
        BrightnessOverlay.Apply(value);
    }
}

/// <summary>
/// The game's own brightness layer: the middle value shows nothing, lower values a darker veil, higher ones a pale
/// veil that raises the black level (as a monitor's brightness does).
/// </summary>
public static class BrightnessOverlay
{
    public const string Path = "Canvas/PrefabUI/Brightness";
    public const float MaxDark = 0.8f, MaxLift = 0.22f;

    /// <summary>The veil's colour for a brightness (0..255); alpha 0 means no veil.</summary>
    public static Color Veil(int brightness)
    {
        int b = Math.Clamp(brightness, 0, BrighnessSettingUI.Full);
        const int mid = BrighnessSettingUI.Default;
        if (b <= mid)
            return new Color(0f, 0f, 0f, MaxDark * (mid - b) / mid);
        // A cool grey rather than white, so the lift reads as moonlight, not as fog.
        return new Color(0.78f, 0.84f, 0.9f, MaxLift * (b - mid) / (BrighnessSettingUI.Full - mid));
    }

    /// <summary>The veil's alpha for a brightness (0..255).</summary>
    public static float Alpha(int brightness) => Veil(brightness).a;

    /// <summary>Applies the stored brightness (start-up, a new UI root).</summary>
    public static void ApplyStored() => Apply(BrighnessSettingUI.Stored);

    public static void Apply(int brightness)
    {
        Transform? prefabUI = UICommpont.UIRoot?.Find("Canvas/PrefabUI");
        if (prefabUI == null)
            return;
        Transform? veil = prefabUI.Find("Brightness");
        Color colour = Veil(brightness);
        if (veil == null)
        {
            if (colour.a <= 0f)
                return;
            var go = new GameObject("Brightness");
            go.transform.SetParent(prefabUI, false);
            var rt = go.AddComponent<RectTransform>();
            rt.anchorMin = Vector2.Zero;
            rt.anchorMax = Vector2.One;
            rt.sizeDelta = Vector2.Zero;
            var image = go.AddComponent<Image>();
            image.raycastTarget = false;
            veil = go.transform;
        }
        if (veil.gameObject.GetComponent<Image>() is { } shade)
            shade.color = colour;
        veil.gameObject.SetActive(colour.a > 0f);
    }
}
