using System.Globalization;
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Economy;
using Nightward.Game.Level;
using Nightward.Game.Players;
using Nightward.Game.Weapons;

namespace Nightward.Game.Screens;

/// <summary>
/// The sliding bar of buttons at the top of the HUD: bag, save-and-gift, the timed gift with its countdown, the
/// hint, daily tasks, map, store and settings (only bag and settings in speed mode). Buttons appear as the
/// teachings are done and the first gun is owned; a mark on the closed bar tells that something waits inside.
/// It also drives the objective marker every frame.
/// </summary>
public class TopBtnsGroup : Behaviour
{
    public const int TimeText = 1809;
    public const int FirstGun = 111;
    public const string GameTeachCompleteKey = "GameTeachComplete";
    public const string TipIcon = "GameUI/GameUI_TiShi.png";
    public const string ShowTipsKey = "ShowTips";

    // Filled by the scene loader from the prefab.
    public UIBtnBase bagBtn = null!;
    public UIBtnBase saveBtn = null!;
    public UIBtnBase giftBagBtn = null!;
    public UIBtnBase trophyBtn = null!;
    public UIBtnBase tipBtn = null!;
    public UIBtnBase mapBtn = null!;
    public UIBtnBase shopBtn = null!;
    public UIBtnBase setBtn = null!;
    public UIBtnBase osBtn = null!;
    public GameObject[] btnsObj = Array.Empty<GameObject>();
    public RectTransform btnsGrid = null!;
    public float btnWidth = 104f;
    public float moveSpeed = 100f;
    public Vector2 closePos;
    public RectTransform bgRT = null!;
    public Vector2 bgOffsetPos;
    public bool isOpen = true;
    public GameObject markObj = null!;
    public Transform giftTimeRoot = null!;
    public Text giftTime = null!;
    public GameObject giftRedPoint = null!;
    public GameObject tipRedpoint = null!;
    public GameObject mapRedpoint = null!;
    public GameObject tipBtnTip = null!;
    public GameObject creatTip = null!;
    public RedPoint dailyTaskRedPoint = null!;
    public ProgressTips progressPoint = null!;

    [NonSerialized] public Tween? tween;
    [NonSerialized] public string timeStr = "";
    [NonSerialized] public bool showTime;
    [NonSerialized] public bool showCreatTip;
    [NonSerialized] public bool tipSlotKept;
    [NonSerialized] public List<IRedPoint> tempPoint = new();
    [NonSerialized] public int hour;
    [NonSerialized] public int minute;
    [NonSerialized] public int second;

    private bool story;
    private bool started;

    // Kept so the per-frame refresh makes no delegate, and the clock's text is built only when it changes.
    private Action<bool>? activeTipsButton;
    private string? shownTimeFormat, shownTime;
    private int shownMinute = -1, shownSecond = -1;

    private sealed class SessionState
    {
        public Func<(IEnumerable<IRedPoint> tasks, IEnumerable<IRedPoint> achievements)> redPointSources =
            () => (Meta.DailyTask.dailyTask, Meta.Achievement.allAchievement);

        public Func<bool> ownsFirstGun = () => WeaponManager.Instance.GetEntity(FirstGun)?.isGet ?? false;

        public Func<bool> tipLessonRunning = () =>
            !GameUI.teachDone("TipTeach") && Tutorial.TeachingManager.TeachStarted(Tutorial.TeachName.TipTeach.ToString());
    }

    /// <summary>The daily tasks and the achievements, in that order, as red-point sources; tests put their own here.</summary>
    public static Func<(IEnumerable<IRedPoint> tasks, IEnumerable<IRedPoint> achievements)> redPointSources
    {
        get => GameSession.Of<SessionState>().redPointSources;
        set => GameSession.Of<SessionState>().redPointSources = value;
    }

    /// <summary>Whether the first gun is owned; the weapons registry answers.</summary>
    public static Func<bool> ownsFirstGun
    {
        get => GameSession.Of<SessionState>().ownsFirstGun;
        set => GameSession.Of<SessionState>().ownsFirstGun = value;
    }

    /// <summary>Whether the hint lesson is under way (begun, not finished); the teaching manager answers.</summary>
    public static Func<bool> tipLessonRunning
    {
        get => GameSession.Of<SessionState>().tipLessonRunning;
        set => GameSession.Of<SessionState>().tipLessonRunning = value;
    }

    protected override void Start() => Begin();

    public void Begin()
    {
        if (started)
            return;
        started = true;
        story = BattleController.Instance.playMode == PlayMode.Story;
        if (!story)
        {
            setBtn?.AddListener(OnSetBtn);
            bagBtn?.AddListener(OnBagBtn);
            GameUI.SetActive(setBtn, true);
            GameUI.SetActive(bagBtn, true);
            GameUI.SetActive(progressPoint, false);
            if (!isOpen)
                OpenClose();
            RefeshGrid();
            return;
        }

        timeStr = Language.GetContent(TimeText);
        saveBtn?.AddListener(OnSaveBtn);
        giftBagBtn?.AddListener(OnGiftBtn);
        bagBtn?.AddListener(OnBagBtn);
        osBtn?.AddListener(OpenClose);
        mapBtn?.AddListener(OnMapBtn);
        GameUI.SetActive(mapBtn, true);
        shopBtn?.AddListener(() => UIController.Instance.Open("StoreUI", UITweenType.Fade));
        setBtn?.AddListener(OnSetBtn);
        EventCenter.Register<TimingReward?>(RewardBagManager.GetTimingRewardKey, OnTimingReward);
        EventCenter.Register(PickupKeys.GetMap, OnGetMap);
        EventCenter.Register<int>(WeaponManager.GetWeaponKey, OnGetWeapon);
        EventCenter.Register(PlayerWeaponManager.AllEmptyKey, OnAllEmpty);
        Language.onLanguageChanged += OnLanguage;
        PropsBase.OnUnInteractiveProp += ChangeTipBtnTip;
        OnTimingReward(RewardBagManager.Instance.currentReward);
        tipBtn?.AddListener(OnTipBtn);
        trophyBtn?.AddListener(() => UIController.Instance.Open("DailyTaskUI", UITweenType.None));
        // A renewal replaces the task objects: the dots follow the new ones.
        Meta.DailyTask.onRefreshDailyTask += OnTasksRenewed;
        RebindRedPoints();
        // The hint is offered from the mission's first minute: a newcomer is lost long before the bag lesson,
        // which later only points the button out.
        GameUI.SetActive(tipBtn, true);
        if (GameUI.teachDone("BagTeach"))
        {
            GameUI.SetActive(bagBtn, true);
            GameUI.SetActive(setBtn, true);
        }

        if (ownsFirstGun())
        {
            GameUI.SetActive(trophyBtn, true);
            GameUI.SetActive(shopBtn, true);
        }

        if (GameUI.teachDone("GiftTeach"))
            GameUI.SetActive(saveBtn, true);
        if (!isOpen)
            OpenClose();
        RefeshGrid();
        EventCenter.Register<string>(GameTeachCompleteKey, OnTeachComplete);
    }

    protected override void OnDestroy()
    {
        Tweens.Kill(this);
        if (!started || !story)
            return;
        EventCenter.UnRegister<TimingReward?>(RewardBagManager.GetTimingRewardKey, OnTimingReward);
        EventCenter.UnRegister(PickupKeys.GetMap, OnGetMap);
        EventCenter.UnRegister<int>(WeaponManager.GetWeaponKey, OnGetWeapon);
        EventCenter.UnRegister(PlayerWeaponManager.AllEmptyKey, OnAllEmpty);
        EventCenter.UnRegister<string>(GameTeachCompleteKey, OnTeachComplete);
        Language.onLanguageChanged -= OnLanguage;
        PropsBase.OnUnInteractiveProp -= ChangeTipBtnTip;
        Meta.DailyTask.onRefreshDailyTask -= OnTasksRenewed;
        Unwatch();
    }

    private void OnTasksRenewed(List<Meta.DailyTask> tasks) => RebindRedPoints();

    // ---------------------------------------------------------------- buttons

    private void OnBagBtn()
    {
        AudioPlay.PlayOneShot("openbeibao")?.SetIgnorePause(true);
        UIController.Instance.Open(BagUI.Window, UITweenType.None, "2");
    }

    private void OnSaveBtn()
    {
        UIController.Instance.Open("GiftAndSave", UITweenType.Fade);
        showCreatTip = false;
        GameUI.SetActive(creatTip, false);
    }

    private void OnGiftBtn()
    {
        GameUI.SetActive(giftRedPoint, false);
        showTime = true;
        if (giftTimeRoot)
            GameUI.SetActive(giftTimeRoot.gameObject, true);
        UIController.Instance.Open(TimingRewardUI.WindowName, UITweenType.Fade);
    }

    private void OnMapBtn()
    {
        GameUI.SetActive(mapRedpoint, false);
        // The current node's map when its item is owned, else the not-owned view (a bare open always showed that).
        MapUI.TryOpenMap();
    }

    private static void OnSetBtn() => UIController.Instance.Open("SettingUI", UITweenType.Fade);

    // ---------------------------------------------------------------- events

    public void OnTimingReward(TimingReward? reward)
    {
        bool given = reward != null;
        if (btnsObj.Length > 2)
            GameUI.SetActive(btnsObj[2], given);
        GameUI.SetActive(giftRedPoint, given);
        if (!given)
        {
            showTime = false;
            if (giftTimeRoot)
                GameUI.SetActive(giftTimeRoot.gameObject, false);
        }

        RefeshGrid();
    }

    private void OnGetMap() => GameUI.SetActive(mapRedpoint, true);

    private void OnGetWeapon(int id)
    {
        if (id != FirstGun)
            return;
        GameUI.SetActive(trophyBtn, true);
        GameUI.SetActive(shopBtn, true);
        RefeshGrid();
    }

    private void OnAllEmpty()
    {
        showCreatTip = true;
        if (!(tipBtnTip && tipBtnTip.activeSelf))
            GameUI.SetActive(creatTip, true);
    }

    private void OnTeachComplete(string id)
    {
        if (id != "BagTeach")
            return;
        GameUI.SetActive(setBtn, true);
        RefeshGrid();
    }

    private void OnLanguage(SystemLanguage _) => timeStr = Language.GetContent(TimeText);

    /// <summary>
    /// Watches the current daily tasks followed by every achievement. Called at start and again when the daily
    /// tasks are renewed, so neither the trophy dot nor the mark keeps watching the dropped tasks.
    /// </summary>
    public void RebindRedPoints()
    {
        Unwatch();
        var (tasks, achievements) = redPointSources();
        tempPoint = tasks.Concat(achievements).Where(p => p != null).ToList();
        dailyTaskRedPoint?.SetTarget(tempPoint.ToArray());
        foreach (IRedPoint p in tempPoint)
            p.onSwitchRedPointStation += OnSourceSwitch;
        GameUI.SetActive(markObj, ShowMark());
    }

    private void Unwatch()
    {
        foreach (IRedPoint p in tempPoint)
            p.onSwitchRedPointStation -= OnSourceSwitch;
        tempPoint = new List<IRedPoint>();
    }

    private void OnSourceSwitch(bool _) => GameUI.SetActive(markObj, ShowMark());

    public bool ShowMark()
    {
        if (isOpen)
            return false;
        if ((tipRedpoint && tipRedpoint.activeSelf) || (giftRedPoint && giftRedPoint.activeSelf))
            return true;
        if (btnsObj.Length > 1 && btnsObj[1] && !btnsObj[1].activeSelf)
            return false;
        return tempPoint.Any(p => p.redPointIsOn);
    }

    // ---------------------------------------------------------------- sliding

    public int ActiveCount => btnsObj.Count(TakesSlot);

    // The hint hidden under an objective marker keeps its place: when its slot closed, the buttons left of it slid
    // right and a click meant for the hint opened the timed offer that slid into it.
    private bool TakesSlot(GameObject? o) =>
        o != null && (o.activeSelf || (tipSlotKept && tipBtn != null && o == tipBtn.gameObject));

    public Vector2 OpenPos => new(-btnWidth * ActiveCount, closePos.Y);

    public void OpenClose()
    {
        Vector2 target;
        if (isOpen)
        {
            target = closePos;
            isOpen = false;
        }
        else
        {
            target = OpenPos;
            isOpen = true;
        }

        GameUI.SetActive(markObj, ShowMark());
        if (osBtn)
            osBtn.transform.localScale = new Vector3(isOpen ? 1f : -1f, 1f, 1f);
        Slide(target);
    }

    public void ChangeOpenState(bool open)
    {
        if (open != isOpen)
            OpenClose();
    }

    private void Slide(Vector2 target)
    {
        Tweens.Kill(this);
        if (btnsGrid == null)
            return;
        float time = MathF.Abs(btnsGrid.anchoredPosition.X - target.X) / moveSpeed;
        tween = btnsGrid.DOAnchorPos(target, time).SetUpdate(true).SetId(this);
    }

    public void RefeshGrid()
    {
        // The shown buttons sit side by side from the grid's origin (the toolkit has no grid layout yet).
        int k = 0;
        foreach (GameObject o in btnsObj)
        {
            if (!TakesSlot(o))
                continue;
            var rt = o.GetComponent<RectTransform>();
            if (rt != null)
                rt.anchoredPosition = new Vector2(btnWidth * (k + 0.5f), rt.anchoredPosition.Y);
            k++;
        }

        int count = ActiveCount;
        if (isOpen)
            Slide(new Vector2(-btnWidth * count, closePos.Y));
        else
            GameUI.SetActive(markObj, ShowMark());
        if (bgRT)
            GameUI.SetActive(bgRT.gameObject, count > 0);
    }

    // ---------------------------------------------------------------- hint

    private void OnTipBtn()
    {
        PropsBase.isCountTime = false;
        ChangeTipBtnTip(false);
        IapReward? hint = ProgressCtrl.Instance.iapBag;
        PupupOption option;
        if (LocalFileMgr.ContainKey(ShowTipsKey) && hint != null && hint.iapState != IapState.Skip)
        {
            Nightward.Platform.SDKMgr.GetInstance().MyAdSDK?.EntryRewardVideoAdScene("");
            option = new PupupOption(() => ProgressCtrl.Instance.ShowTips(C2UICommpont.CloseCommonPopup, false), Language.GetContent(742), IconLoader.adsIcon);
        }
        else
        {
            option = new PupupOption(() =>
            {
                LocalFileMgr.Record(ShowTipsKey);
                ProgressCtrl.Instance.ShowTips(C2UICommpont.CloseCommonPopup, true);
            }, Language.GetContent(528));
        }

        IconLoader.LoadIcon(TipIcon, sprite => C2UICommpont.CommonPopup(Language.GetContent(714), Language.GetContent(739), sprite, new[]
        {
            new PupupOption(C2UICommpont.CloseCommonPopup, Language.GetContent(712)),
            option,
        }));
        GameUI.SetActive(tipRedpoint, false);
    }

    public void ChangeTipBtnTip(bool on)
    {
        GameUI.SetActive(tipBtnTip, on);
        GameUI.SetActive(tipRedpoint, on);
        if (showCreatTip)
            GameUI.SetActive(creatTip, !on);
    }

    public void ActiveTipsButton(bool on)
    {
        // While the hint lesson points at the button it must stay where the mask shows it.
        if (tipBtn == null || on == tipBtn.gameObject.activeInHierarchy || tipLessonRunning())
            return;
        GameUI.SetActive(tipBtn, on);
        tipSlotKept = !on;
        RefeshGrid();
    }

    // ---------------------------------------------------------------- frame

    protected override void Update()
    {
        if (bgRT && btnsGrid)
            bgRT.anchoredPosition = btnsGrid.anchoredPosition + bgOffsetPos;
        if (story)
            progressPoint?.Refresh(activeTipsButton ??= ActiveTipsButton);
        if (showTime && RewardBagManager.Instance.currentReward?.clock is { } clock && giftTime)
        {
            Tools.Float2Time(clock.remainTime, out hour, out minute, out second);
            if (minute != shownMinute || second != shownSecond || !ReferenceEquals(timeStr, shownTimeFormat) || giftTime.text != shownTime)
            {
                giftTime.text = Commercialize.Format(timeStr, minute.ToString(CultureInfo.InvariantCulture), second.ToString(CultureInfo.InvariantCulture));
                (shownMinute, shownSecond, shownTimeFormat, shownTime) = (minute, second, timeStr, giftTime.text);
            }
        }
    }
}
