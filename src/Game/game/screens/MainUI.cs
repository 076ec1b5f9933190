using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Economy;
using Nightward.Platform;

namespace Nightward.Game.Screens;

/// <summary>
/// The main menu "MainUI": the logo, then four panels (0 main, 1 difficulty, 2 extras, 3 story). A new instance
/// is made after every battle, so the logo and the menu music run again then.
/// </summary>
public class MainUI : UIViewBase
{
    public const string AnimWaitKey = "MainUIAnm";
    public const float LogoWait = 6f;
    public const string Music = "BGM6";

    // Filled by the scene loader from the prefab.
    public UIBtnBase startGame = null!, continueGame = null!, collect = null!, store = null!, setting = null!, conceptual = null!, maker = null!, story = null!, dailyTask = null!, achievement = null!, back = null!, skipAnm = null!;
    public LockButton extButton = null!, speed = null!;
    public UIToggleGroup difficulty = null!;
    public GameObject difficultDes = null!;
    public CanvasGroup normal = null!, ext = null!, storyUI = null!;
    public StoryButton[] storyBtn = Array.Empty<StoryButton>();
    public CanvasGroup selfCanvas = null!;
    public GameObject logo = null!;
    public Transform logoIcon = null!;
    public RectTransform dailyTaskPanle = null!;
    public Transform dailyTaskAnchor = null!;
    public RedPoint enterGameRedPoint = null!, collectRedpoint = null!, dailyTaskRedpoint = null!, achievementRedPoint = null!, speedRed = null!;
    public Color normalDifficultyColor = Color.white;
    public Color lockedDifficultyColor = new(0.5f, 0.5f, 0.5f, 1f);
    public int currentIndex;

    /// <summary>The button the window asset gives the new-version notice.</summary>
    public UIBtnBase yuGao = null!;

    /// <summary>The menu entries whose windows are not in the game yet: locked until their window asset exists.</summary>
    public LockButton[] comingLater = Array.Empty<LockButton>();

    private static MissionSystem missions => MissionSystem.Instance;

    public override void OnChildStart()
    {
        if (storyBtn.Length == 0)
            storyBtn = GetComponentsInChildren<StoryButton>(true);
        startGame?.AddListener(OnNewGame);
        continueGame?.AddListener(OnContinueGame);
        store?.AddListener(() => UIController.Instance.Open("StoreUI", UITweenType.Fade));
        setting?.AddListener(() => UIController.Instance.Open("MainSettingUI", UITweenType.Fade));
        back?.AddListener(OnBack);
        conceptual?.AddListener(() => UIController.Instance.Open("ConceptualDesign", UITweenType.Fade));
        maker?.AddListener(() => UIController.Instance.Open("ProductionUI", UITweenType.Fade));
        story?.AddListener(OnStory);
        skipAnm?.AddListener(OnSkipAnim);
        yuGao?.AddListener(OnYuGao);
        BindLater(collect, () => UIController.Instance.Open("CollectionUI", UITweenType.None), "CollectionUI");
        BindLater(dailyTask, () => UIController.Instance.Open("DailyTaskUI", UITweenType.None, OpenFlag.Inorder), "DailyTaskUI");
        BindLater(achievement, () => UIController.Instance.Open("DailyTaskUI", UITweenType.None, 1), "DailyTaskUI");
        for (int i = 0; i < storyBtn.Length; i++)
            storyBtn[i]?.AddListener(OnStoryButton, i);
        extButton?.SetTarget(new MissionTarget(() => missions.missionList.FirstOrDefault()), OnExt, OnExtLocked);
        speed?.SetTarget(new SpeedTarget(), OnSpeedMode, OnSpeedLock);

        EventCenter.Register<ScreenOrientation>("ScreenOrientationChange", OnScreenOrientationChange);
        if (logoIcon != null)
        {
            float s = Tools.GetScreenScale();
            logoIcon.localScale = new Vector3(s, s, s);
        }
        AudioPlay.PlayBackGroundMusic(Music);
        BrightnessOverlay.ApplyStored();
        if (selfCanvas)
            selfCanvas.alpha = 0f;
        _ = WaitLogo();
    }

    protected override void OnDestroy()
    {
        EventCenter.UnRegister<ScreenOrientation>("ScreenOrientationChange", OnScreenOrientationChange);
        Async.StopAsync(AnimWaitKey);
        Tweens.Kill(gameObject);
        base.OnDestroy();
    }

    // A button whose window arrives with a later part of the game: its click opens the window once the window
    // asset is there, and shows the lock notice until then.
    private void BindLater(UIBtnBase button, Action open, string window)
    {
        if (button == null)
            return;
        if (button is LockButton lockButton)
            lockButton.SetTarget(new WindowTarget(window), open, () => C2UICommpont.lockUI?.Open(MenuTexts.ComingLater));
        else
            button.AddListener(open);
    }

    private async AsyncTask WaitLogo()
    {
        await Async.WaitforSecondsRealTime(LogoWait, AnimWaitKey);
        if (this)
            ShowMain(false);
    }

    private float? _newGameY;

    // Without a saved game the continue button hides; new game moves down into its place so the column has no gap.
    private void PlaceNewGame(bool hasSave)
    {
        if (startGame?.GetComponent<RectTransform>() is not { } game || continueGame?.GetComponent<RectTransform>() is not { } cont)
            return;
        _newGameY ??= game.anchoredPosition.Y;
        game.anchoredPosition = new Vector2(game.anchoredPosition.X, hasSave ? _newGameY.Value : cont.anchoredPosition.Y);
    }

    public override void Refresh(params object?[]? args)
    {
        continueGame?.gameObject.SetActive(LocalSave.hasSave);
        PlaceNewGame(LocalSave.hasSave);
        enterGameRedPoint?.SetTarget(missions.missionList.Cast<IRedPoint>().ToArray());
        GlobleTrigger.Trigger(Mission.MissionCompleteTrigger, stored =>
        {
            if (stored is { Count: > 0 } && stored[0] is Mission m)
                UIController.Instance.Popup("NewDifficulty", UITweenType.None, m);
        });
        RefreshLockButton(extButton);
        RefreshLockButton(speed);
        foreach (var b in new UIBtnBase[] { collect, dailyTask, achievement })
        {
            if (b is LockButton l)
                RefreshLockButton(l);
        }
        RefreshCollectionRedPoint();
        SetIndex(currentIndex);
    }

    /// <summary>The padlock and the text colour of a lock button follow its state.</summary>
    public void RefreshLockButton(LockButton button)
    {
        if (button == null)
            return;
        bool open = button.RefreshState();
        Transform t = button.transform;
        if (t.childCount > 0 && t.GetChild(0).childCount > 1 && t.GetChild(0).GetChild(1).gameObject.GetComponent<Text>() is { } text)
            text.color = open ? normalDifficultyColor : lockedDifficultyColor;
        if (t.childCount > 1)
            t.GetChild(1).gameObject.SetActive(!open);
    }

    /// <summary>The collection's dot follows its entries and every weapon skin; the task dots their tasks and achievements.</summary>
    public void RefreshCollectionRedPoint()
    {
        collectRedpoint?.SetTarget(Meta.Collection.collectionList.Cast<IRedPoint>()
            .Concat(Weapons.WeaponManager.Instance.allSkins.Values).ToArray());
        dailyTaskRedpoint?.SetTarget(Meta.DailyTask.dailyTask.Cast<IRedPoint>().ToArray());
        achievementRedPoint?.SetTarget(Meta.Achievement.allAchievement.Cast<IRedPoint>().ToArray());
    }

    public void ShowMain(bool completeTweens)
    {
        if (completeTweens && logo != null)
        {
            foreach (var t in logo.GetComponentsInChildren<TweenAnimation>(true))
                t.DOComplete();
        }
        if (selfCanvas)
        {
            selfCanvas.gameObject.SetActive(true);
            selfCanvas.DOFade(1f, 1f).SetUpdate(true).SetId(gameObject);
            // The buttons wait a moment: the click that skipped the logo, or its quick second click, would
            // otherwise press whatever lies under the pointer.
            selfCanvas.interactable = false;
            _ = TakeClicksSoon();
        }
        skipAnm?.gameObject.SetActive(false);
        speedRed?.SetTarget(Mission.speedMission is { } speedMission ? new IRedPoint[] { speedMission } : Array.Empty<IRedPoint>());
        _ = SlideDaily();
    }

    public const float ClickGuard = 0.35f;

    private async AsyncTask TakeClicksSoon()
    {
        await Async.WaitforSecondsRealTime(ClickGuard, this);
        if (this && selfCanvas)
            selfCanvas.interactable = true;
    }

    private async AsyncTask SlideDaily()
    {
        await Async.WaitforSecondsRealTime(0.2f, this);
        MoveDaily(1f, 0.3f);
    }

    private void MoveDaily(float duration, float delay)
    {
        if (dailyTaskPanle == null || dailyTaskAnchor == null)
            return;
        dailyTaskPanle.transform.DOMove(dailyTaskAnchor.position, duration).SetDelay(delay).SetUpdate(true).SetId(gameObject);
    }

    private void OnScreenOrientationChange(ScreenOrientation orientation) => _ = MoveDailyLater();

    private async AsyncTask MoveDailyLater()
    {
        await Async.WaitforSeconds(0.5f, this);
        if (this)
            MoveDaily(0.2f, 0f);
    }

    public void SetIndex(int index)
    {
        currentIndex = index;
        normal?.gameObject.SetActive(index == 0);
        difficulty?.gameObject.SetActive(index == 1);
        difficultDes?.SetActive(index == 1);
        back?.gameObject.SetActive(index != 0);
        ext?.gameObject.SetActive(index == 2);
        storyUI?.gameObject.SetActive(index == 3);
        if (index == 1 && difficulty != null)
        {
            int toggle = missions.currMission?.difficulte switch
            {
                MissionDifficulte.Easy => 0,
                MissionDifficulte.Normal => 1,
                MissionDifficulte.Hard => 2,
                _ => -1,
            };
            if (toggle >= 0)
                difficulty.NotifyToggleOn(toggle);
        }
        C2UICommpont.lockUI?.Close();
    }

    public void OnNewGame()
    {
        SetIndex(1);
        foreach (Mission m in missions.missionList)
        {
            if (m.playMode == PlayMode.Story)
                m.redPointIsOn = false;
        }
    }

    public void OnContinueGame() =>
        missions.OpenGame(LocalFileMgr.GetInt(BattleController.LastMissionKey), EnterNodeType.FromSave);

    public void OnBack() => SetIndex(currentIndex == 2 ? 0 : Math.Max(0, currentIndex - 1));

    public void OnExt() => SetIndex(2);

    public void OnStory() => SetIndex(3);

    public void OnExtLocked() => C2UICommpont.CommonPopup(Language.GetContent(714), Language.GetContent(1701), Array.Empty<PupupOption>());

    public void OnSpeedMode()
    {
        UIController.Instance.Open(BattleController.SpeedMenu, UITweenType.None);
        if (Mission.speedMission != null)
            Mission.speedMission.redPointIsOn = false;
    }

    public void OnSpeedLock() => C2UICommpont.CommonPopup(Language.GetContent(714), Language.GetContent(1702), Array.Empty<PupupOption>());

    public void OnSkipAnim()
    {
        Async.StopAsync(AnimWaitKey);
        ShowMain(true);
    }

    public void OnYuGao() => UIController.Instance.Popup("NewVersionUI", UITweenType.Fade);

    public void OnStoryButton(int i)
    {
        if (i < 0 || i >= storyBtn.Length)
            return;
        if (storyBtn[i].isLocked)
            C2UICommpont.CommonPopup(Language.GetContent(714), Language.GetContent(1702 + i), Array.Empty<PupupOption>());
        else
            UIController.Instance.Open("StoryUI", UITweenType.Fade, i);
    }

    /// <summary>The back key: home from any panel; on the main panel, the question whether to quit.</summary>
    public override void OnExit(params object?[]? args)
    {
        if (currentIndex != 0)
        {
            SetIndex(0);
            return;
        }
        C2UICommpont.CommonPopup(Language.GetContent(724), Language.GetContent(725), new[]
        {
            new PupupOption(() =>
            {
                C2UICommpont.CloseCommonPopup();
                GamePlay.Instance?.ExitGame();
            }, Language.GetContent(711)),
            new PupupOption(C2UICommpont.CloseCommonPopup, Language.GetContent(712)),
        });
    }

    private sealed class MissionTarget : ILockButtonTarget
    {
        private readonly Func<Mission?> mission;

        public MissionTarget(Func<Mission?> mission) => this.mission = mission;

        public bool isComplete => mission()?.isComplete == true;
    }

    // Speed mode opens once the story mission its row names is complete.
    private sealed class SpeedTarget : ILockButtonTarget
    {
        public bool isComplete =>
            Mission.speedMission?.dbData is { } row && MissionSystem.Instance.GetMission(row.unlock)?.isComplete == true;
    }
}

/// <summary>Open once the window's asset is part of the game.</summary>
public sealed class WindowTarget : ILockButtonTarget
{
    private readonly string window;

    public WindowTarget(string window) => this.window = window;

    public static string PathOf(string window) => "UI/" + window + ".prefab";

    public bool isComplete => Assets.Exists(AssetLoad.GetAssetsPath(PathOf(window)));
}

/// <summary>Text ids of the menu road's own labels.</summary>
public static class MenuTexts
{
    /// <summary>The lock notice of a menu entry whose screen is not in the game yet.</summary>
    public const int ComingLater = 33000;

    /// <summary>A text id's format filled in; a broken format shows as it is rather than failing the screen.</summary>
    public static string Format(string format, params object[] args)
    {
        try
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, Nightward.Framework.Data.Language.ChooseCounts(format ?? "", args), args);
        }
        catch (FormatException)
        {
            return format ?? "";
        }
    }
}

/// <summary>
/// One difficulty of panel 1: its mission's picture, texts and best time, the padlock while locked, and the enter
/// button, which first asks for the mission's unlock offer while the mission is only unlocked.
/// </summary>
public class DifficulteChooseButton : UIToggle
{
    public int missionId;
    // Filled by the scene loader from the prefab.
    public DifficulteChooseButton? lastMission; // none on the first difficulty
    public Label title = null!, des = null!;
    public Image icon = null!;
    public GameObject suoLock = null!;
    public CanvasGroup canvasGroup = null!;
    public GameObject desParent = null!;
    public Text record = null!;
    public UIBtnBase enterButton = null!;
    public GameObject adsIcon = null!;
    public Text buttonText = null!;
    public Behaviour lightBg = null!;
    public GameObject redLight = null!;
    [NonSerialized] public Mission? mission;

    private bool Locked => mission == null || mission.station == CommonStation.Locked;

    protected override void OnAwake()
    {
        mission = MissionSystem.Instance.GetMission(missionId);
        enterButton?.AddListener(OnEnterButton);
    }

    protected override void OnStart()
    {
        if (mission?.dbData == null)
            return;
        IconLoader.LoadIcon(mission.dbData.icon, sprite =>
        {
            if (!this)
                return;
            if (icon)
                icon.sprite = sprite;
            canvasGroup?.DOFade(1f, 1f).SetUpdate(true).SetId(gameObject);
        });
        if (mission.dbData != null)
        {
            title?.SetKey(mission.dbData.title);
            des?.SetKey(mission.dbData.des);
        }
        if (icon)
            icon.color = new Color(icon.color.r, icon.color.g, icon.color.b, Locked ? 0.2f : 1f);
        Language.onLanguageChanged += OnLanguage;
    }

    protected override void OnDestroy()
    {
        Language.onLanguageChanged -= OnLanguage;
        Tweens.Kill(gameObject);
        base.OnDestroy();
    }

    private void OnLanguage(SystemLanguage _) => ShowState(isOn);

    protected override void OnEnable()
    {
        base.OnEnable();
        if (mission == null)
            return;
        if (lastMission != null && lastMission.mission?.isComplete == true && mission.station == CommonStation.Locked)
            mission.Unlocked(false);
        suoLock?.SetActive(mission.station == CommonStation.Locked);
        if (icon)
            icon.color = new Color(icon.color.r, icon.color.g, icon.color.b, Locked ? 0.2f : 1f);
        ShowState(isOn);
    }

    /// <summary>The advert mark and its text (443) while the unlock offer asks for an advert; the plain enter text (436) otherwise.</summary>
    private const float AdsTextInset = 96f;

    public void SetAdsActive(bool active)
    {
        bool ads = active && MissionGate.NeedsAdvert(mission);
        adsIcon?.SetActive(ads);
        if (buttonText)
        {
            buttonText.text = Language.GetContent(ads ? 443 : 436);
            buttonText.alignment = ads ? TextAnchor.MiddleLeft : TextAnchor.MiddleCenter;
            // The advert mark sits at the button's left: its text starts past it.
            var rect = buttonText.rectTransform;
            rect.offsetMin = new Vector2(ads ? AdsTextInset : 0f, rect.offsetMin.Y);
        }
    }

    protected override void OnToggle(bool on) => ShowState(on);

    private void ShowState(bool on)
    {
        if (mission == null)
            return;
        enterButton?.gameObject.SetActive(on && mission.station != CommonStation.Locked);
        desParent?.SetActive(on);
        if (record)
        {
            bool show = on && mission.isComplete;
            record.gameObject.SetActive(show);
            if (show)
            {
                var t = TimeSpan.FromSeconds(mission.crossTime);
                record.text = MenuTexts.Format(Language.GetContent(1203), (int)t.TotalHours, t.Minutes, t.Seconds);
            }
        }
        if (lightBg)
            lightBg.enabled = on;
        if (canvasGroup && canvasGroup.gameObject.GetComponent<Image>() is { } picture)
            picture.enabled = on;
        redLight?.SetActive(on);
        if (title?.text is { } text)
            text.color = on ? Color.white : Color.grey;
        SetAdsActive(mission.station == CommonStation.Unlocked);
    }

    public void OnEnterButton()
    {
        if (mission == null)
            return;
        if (mission.station != CommonStation.Unlocked)
        {
            Enter();
            return;
        }
        MissionGate.Open(mission, skipped =>
        {
            if (skipped)
                Enter();
            else
                SetAdsActive(false);
        });
    }

    public void Enter() => MissionGate.Enter(mission);
}

/// <summary>The unlock offer of a mission, and how a story mission is started.</summary>
public static class MissionGate
{
    /// <summary>
    /// Whether the player must watch the offer's advert first. An offer that can never be taken (Invalid) or a
    /// mission without one is no gate at all, so a mission can always be started.
    /// </summary>
    public static bool NeedsAdvert([NotNullWhen(true)] Mission? mission) => mission?.unlockIap is { } iap && iap.iapState == IapState.Normal;

    /// <summary>
    /// Runs the unlock offer. On success the mission is running; <paramref name="done"/> says whether it was a
    /// plain confirmation (no advert), after which the battle may start at once. A failed advert changes nothing.
    /// </summary>
    public static void Open(Mission mission, Action<bool> done)
    {
        if (!NeedsAdvert(mission))
        {
            mission.RunningMission();
            done?.Invoke(true);
            return;
        }
        if (mission.unlockIap is not { } unlock)
        {
            // An advert gate without its offer cannot be passed: the mission stays as it is.
            GameDebug.LogError("mission " + (mission.dbData?.ID ?? 0) + " asks for an advert but has no unlock offer");
            done?.Invoke(false);
            return;
        }
        unlock.GetReward(result =>
        {
            if (result?.result != IapResultMessage.Success)
                return;
            mission.RunningMission();
            done?.Invoke(false);
        }, IapRewardFlag.None);
    }

    /// <summary>Starts the mission anew; over a saved game the player is asked first (407 start anew, 408 cancel).</summary>
    public static void Enter(Mission? mission)
    {
        if (mission == null)
            return;
        if (!LocalSave.hasSave)
        {
            Start(mission);
            return;
        }
        C2UICommpont.CommonPopup(Language.GetContent(713), Language.GetContent(406), new[]
        {
            new PupupOption(C2UICommpont.CloseCommonPopup, Language.GetContent(408)),
            new PupupOption(() =>
            {
                C2UICommpont.CloseCommonPopup();
                Start(mission);
            }, Language.GetContent(407)),
        });
    }

    private static void Start(Mission mission) =>
        mission.GetEditorData(info =>
        {
            if (info == null)
            {
                GameDebug.LogError("关卡数据为空: " + mission.dbData?.ID);
                return;
            }
            BattleController.Instance.EnterBattle(mission, EnterNodeType.Restart);
        });
}

/// <summary>The popup "NewDifficulty": a difficulty has just opened; confirming runs its unlock offer.</summary>
public class NewDifficulty : UIViewBase
{
    // Filled by the scene loader from the prefab.
    public UIBtnBase button = null!, back = null!;
    public Label title = null!;
    public GameObject adsIcon = null!;
    public GameObject buttonText = null!, buttonTextConfirm = null!;
    [NonSerialized] public Mission? mission;

    public override void OnChildStart()
    {
        button?.AddListener(OnOk);
        back?.AddListener(() => OnExit());
    }

    public override void Refresh(params object?[]? args)
    {
        mission = args is { Length: > 0 } ? args[0] as Mission : null;
        if (mission == null)
        {
            GameDebug.LogError("NewDifficulty opened without a mission");
            return;
        }
        if (mission.dbData != null)
            title?.SetKey(mission.dbData.title);
        bool ads = MissionGate.NeedsAdvert(mission);
        adsIcon?.SetActive(ads);
        buttonText?.SetActive(ads);
        buttonTextConfirm?.SetActive(!ads);
        back?.gameObject.SetActive(ads);
    }

    public void OnOk()
    {
        if (mission == null)
            return;
        MissionGate.Open(mission, _ =>
        {
            UIController.Instance.Close(winName, UITweenType.None);
            C2UICommpont.CommonPopup(Language.GetContent(714), Language.GetContent(mission.dbData?.unlockDes ?? 0), new[]
            {
                new PupupOption(C2UICommpont.CloseCommonPopup, Language.GetContent(2403)),
            });
        });
    }
}

/// <summary>The story text window "StoryUI": entry i of the three story texts.</summary>
public class StoryUI : UIViewBase
{
    public static int[] titleId => new[] { 2902, 2903, 2904 };
    public static int[] contentId => new[] { 2905, 2906, 2907 };

    // Filled by the scene loader from the prefab.
    public UIBtnBase back = null!;
    public Label title = null!, content = null!;

    public override void OnChildStart() => back?.AddListener(() => OnExit());

    public override void Refresh(params object?[]? args)
    {
        int i = args is { Length: > 0 } ? ExtendUtil.ToInt(args[0]) : 0;
        Analytics.SendEvent(AnalyticsType.SeeStory, i);
        if (i < 0 || i >= titleId.Length)
            return;
        title?.SetKey(titleId[i]);
        content?.SetKey(contentId[i]);
    }
}

/// <summary>A story entry of panel 3: open once its mission is complete.</summary>
public class StoryButton : UIBtnBase
{
    public int missionID;
    public Color normalDifficultyColor = Color.white;
    public Color lockedDifficultyColor = Color.grey;
    // Filled by the scene loader from the prefab.
    public Text colorText = null!;
    public GameObject lockIcon = null!;

    public bool isLocked => MissionSystem.Instance.GetMission(missionID)?.isComplete != true;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!colorText)
            return;
        bool locked = isLocked;
        colorText.color = locked ? lockedDifficultyColor : normalDifficultyColor;
        lockIcon?.SetActive(locked);
    }
}

/// <summary>A difficulty button with no behaviour of its own.</summary>
public class DifficulteButton : UIBtnBase
{
    // Filled by the scene loader from the prefab.
    public UIBtnBase chooseButton = null!;

    protected override void OnChildAwake() => chooseButton?.AddListener(() => { });
}

/// <summary>A difficulty window with no behaviour of its own.</summary>
public class DifficulteChooseUI : UIViewBase
{
}
