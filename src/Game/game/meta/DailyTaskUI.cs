/*
 * Shows daily tasks and achievements on two tabs of a window that holds the battle paused while it
 * is shown. Each tab rebuilds its list by returning the old items to the pool, loading one item
 * per entry and letting a Voter run the final step once every load has reported, failures
 * included. Loads may finish late, so each rebuild takes a number from the tab's build counter and
 * gives its items back if a newer one has started. Items then follow their own task or achievement
 * through static events, and these subscriptions must be removed when the object goes away. The
 * input freeze taken before a rebuild is released in that rebuild's callback.
 */
using System.Globalization;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Economy;
using Nightward.Platform;

namespace Nightward.Game.Meta;

/// <summary>The daily tasks and the achievements on two tabs of one window.</summary>
public class DailyTaskUI : UIViewBase
{
    public const string Window = "DailyTaskUI";

    // Filled by the scene loader from the prefab.
    public DailyTaskToggle dailyTaskToggle = null!;
    public AchievementToggle achievementToggle = null!;
    public UIBtnBase back = null!;
    public UIToggleGroup toggleGroupl = null!;
    public GameObject panle = null!;

    public override void OnChildStart()
    {
        // These events are static and outlive the window, so OnDestroy has to remove both handlers
        // or they would go on calling a destroyed window.
        DailyTask.onRefreshDailyTask += OnRefreshDailyTask;
        Achievement.OnAchievementStationChanged += OnRefreshAchievement;
        back?.onClick.AddListener(OnBack);
        if (panle)
            panle.transform.localScale = System.Numerics.Vector3.One * Tools.GetScreenScale();
    }

    public override void OnOpenStart() => SDKMgr.GetInstance().MyAdSDK?.EntryRewardVideoAdScene("");

    public override void Refresh(params object?[]? args)
    {
        dailyTaskToggle?.RefreshNewTask(null);
        achievementToggle?.Refresh();
    }

    public override void OnShowStart()
    {
        // The window name is the key of the pause, and OnCloseStart must pass the same one to
        // Continue for this pause to be lifted.
        BattleController.Instance.Pause(Window);
        object?[]? args = model?.args;
        // The first argument selects the tab by number, going through its text so that an int 1
        // and a string "1" both open tab 1. With no arguments it is tab 0.
        int tab = args is { Length: > 0 } ? ExtendUtil.ToInt(args[0]?.ToString()) : 0;
        toggleGroupl?.NotifyToggleOn(tab, true, UIButtonFlag.None);
    }

    public override void OnCloseStart()
    {
        base.OnCloseStart();
        BattleController.Instance.Continue(Window);
    }

    public void OnBack() => OnExit();

    private void OnRefreshDailyTask(List<DailyTask> tasks)
    {
        // A hidden window skips the rebuild; Refresh builds the list again from the current tasks
        // when it is called.
        if (gameObject.activeInHierarchy)
            dailyTaskToggle?.RefreshNewTask(null);
    }

    // A claim can reveal achievements whose predecessor it was.
    private void OnRefreshAchievement(Achievement achievement, TaskStation station)
    {
        // Only a claim needs the whole list rebuilt. Other station changes are handled by the
        // items themselves, which refresh and re-sort in place.
        if (station == TaskStation.Rewarded)
            achievementToggle?.Refresh();
    }

    protected override void OnDestroy()
    {
        DailyTask.onRefreshDailyTask -= OnRefreshDailyTask;
        Achievement.OnAchievementStationChanged -= OnRefreshAchievement;
        Tweens.Kill(gameObject);
        base.OnDestroy();
    }
}

/// <summary>The daily tab: the day's three tasks and the renewal button.</summary>
public class DailyTaskToggle : UIToggle
{
    public const string FreezeKey = "DailyTask";

    public Color selectTitleColor = Color.white;
    public Color unSelectTitleColor = new(0.55f, 0.57f, 0.6f, 1f);
    // Filled by the scene loader from the prefab.
    public Text title = null!;
    public RedPoint redpoint = null!;
    /// <summary>
    /// Holds only the items of the newest finished rebuild. Items still loading stay in that
    /// rebuild's own list until its Voter completes.
    /// </summary>
    [NonSerialized] public List<DailyTaskItem> currDailyTask = new();
    public Transform itemParent = null!;
    public CanvasGroup alpha = null!;
    public UIBtnBase refresh = null!;
    /// <summary>
    /// Raised by one at each rebuild; a rebuild whose number no longer equals it has been
    /// overtaken.
    /// </summary>
    [NonSerialized] private int build;

    protected override void OnAwake()
    {
        // The offer's state is read once, on awake. A missing bag is not equal to Invalid, so the
        // button then stays visible, and a click does nothing because OnRefreshTask skips a null
        // bag.
        if (DailyTask.refreshDailyTaskBag?.iapState == IapState.Invalid)
            refresh?.gameObject.SetActive(false);
        else
            refresh?.onClick.AddListener(OnRefreshTask);
    }

    public void OnRefreshTask()
    {
        DailyTask.refreshDailyTaskBag?.GetReward(result =>
        {
            // New tasks are drawn only after the offer reports success. The static
            // DailyTask.RefreshNewTask called here replaces tasks; this class's method of the same
            // name only redraws them.
            if (result?.result == IapResultMessage.Success)
                DailyTask.RefreshNewTask(DailyTask.defaultTaskCount, 1);
        }, IapRewardFlag.NoAudio);
    }

    protected override void OnToggle(bool on)
    {
        // The freeze is taken before either branch, so both must release it: the off branch at
        // once, the on branch through the callback when its rebuild ends, whether finished or
        // overtaken.
        UICommpont.FreezeUI(FreezeKey);
        if (on)
        {
            if (title)
                title.color = selectTitleColor;
            RefreshNewTask(() => UICommpont.UnFreezeUI(FreezeKey));
        }
        else
        {
            if (title)
                title.color = unSelectTitleColor;
            UICommpont.UnFreezeUI(FreezeKey);
        }
    }

    /// <summary>Rebuilds the list from the current tasks, fading it in once every item has its reward icon.</summary>
    public void RefreshNewTask(Action? callback)
    {
        // Hidden until the list is complete, so that items do not appear one at a time in the
        // order their loads end.
        if (alpha)
            alpha.alpha = 0f;
        foreach (DailyTaskItem item in currDailyTask)
            item?.ReturnToPool();
        currDailyTask.Clear();
        // Opening and the tab's switch both rebuild: items of a rebuild overtaken by a newer one go back at once.
        int thisBuild = ++build;
        List<DailyTask> tasks = DailyTask.dailyTask;
        var built = new List<DailyTaskItem>();
        // Example with three tasks: rebuild 4 waits for three votes, then rebuild 5 starts and
        // raises the counter. When the last vote for 4 arrives, 4 is not 5, so its items go back
        // to the pool and only 5 fills currDailyTask.
        var voter = new Voter(tasks.Count, () =>
        {
            if (thisBuild != build)
            {
                foreach (DailyTaskItem item in built)
                    item.ReturnToPool();
                // Its hold must go too: a hold left behind keeps the input mask over every window.
                callback?.Invoke();
                return;
            }

            // Items were added as their icons arrived, which can be any order. Sorting by saved
            // index, then setting sibling indexes from 0 up, restores the tasks' order on screen.
            built.Sort((a, b) => (a.dailyTask?.dbData?.index ?? 0).CompareTo(b.dailyTask?.dbData?.index ?? 0));
            currDailyTask.AddRange(built);
            for (int i = 0; i < built.Count; i++)
                built[i].transform.SetSiblingIndex(i);
            // Tying the fade to gameObject is what lets the Tweens.Kill in OnDestroy find and stop
            // it.
            if (alpha)
                alpha.DOFade(1f, 0.2f).SetUpdate(true).SetTarget(gameObject);
            callback?.Invoke();
        });
        redpoint?.SetTarget(tasks.Cast<IRedPoint>().ToArray());
        foreach (DailyTask task in tasks)
        {
            DailyTaskItem.CreatItem(task, itemParent, item =>
            {
                // The vote is cast for a failed load as well. Without it one missing item would
                // leave the Voter short, the list invisible and the input frozen.
                if (item != null)
                    built.Add(item);
                voter.Add();
            });
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Tweens.Kill(gameObject);
    }
}

/// <summary>One daily task: its terms, progress and claim button.</summary>
public class DailyTaskItem : UIBtnBase
{
    public const string Template = "UICompont/DailyTask/DailyTask.prefab";
    /// <summary>
    /// These numbers are keys for Language.GetContent, not texts or amounts; the claim button and
    /// the popup look them up when they are filled.
    /// </summary>
    public const int ClaimTitle = 714;
    public const int PlainClaim = 407;
    public const int AdvertClaim = 743;
    public const int Claimable = 2149;
    public const int Claimed = 2152;

    // Filled by the scene loader from the prefab.
    public Image icon = null!;
    public Text iconTitle = null!;
    public Text iconDes = null!;
    public Image rewardIcon = null!;
    public Text rewardCount = null!;
    public UIBtnBase getReward = null!;
    public Text getrewardText = null!;
    public Slider process = null!;
    public Text taskProcessText = null!;
    [NonSerialized] public DailyTask? dailyTask;
    public RedPoint redpoint = null!;
    public CanvasGroup buttonGroup = null!;

    /// <summary>
    /// Reports null when the template cannot be loaded, so the caller gets an answer either way and
    /// can keep its tally right.
    /// </summary>
    public static void CreatItem(DailyTask task, Transform parent, Action<DailyTaskItem?> callback) =>
        AssetLoad.LoadSceneObject<DailyTaskItem>(Template, parent, (item, _) =>
        {
            if (item == null)
                callback?.Invoke(null);
            else
                item.Init(task, callback);
        });

    public void Init(DailyTask task, Action<DailyTaskItem?> callback)
    {
        // The task has to be set before RefreshTask, which returns without running the callback
        // when there is none.
        dailyTask = task;
        RefreshTask(callback);
        redpoint?.SetTarget(task);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Tweens.Kill(gameObject);
        // Subscribed only while enabled, with OnDisable as its counterpart, so a disabled item
        // does not react to station changes. What it missed is made good by Init, which refills it
        // from the task.
        DailyTask.OnDailyTaskStation += OnStationChanged;
        if (buttonGroup)
        {
            buttonGroup.alpha = 0f;
            buttonGroup.DOFade(1f, 0.3f).SetDelay(0.3f).SetUpdate(true).SetTarget(gameObject);
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        DailyTask.OnDailyTaskStation -= OnStationChanged;
    }

    private void OnStationChanged(DailyTask task, TaskStation station)
    {
        // The event is raised for whichever task changed, so the item answers only to its own
        // instance. After ReturnToPool dailyTask is null and a changed task no longer matches.
        if (ReferenceEquals(task, dailyTask))
            RefreshTask(null);
    }

    protected override void OnChildAwake()
    {
        base.OnChildAwake();
        getReward?.onClick.AddListener(OnGetReward);
    }

    /// <summary>Fills the item from its task; the callback runs once the reward icon has arrived.</summary>
    public void RefreshTask(Action<DailyTaskItem?>? callback)
    {
        DailyTask? task = dailyTask;
        if (task == null)
            return;
        task.GetIcon(s =>
        {
            if (icon)
                icon.sprite = s;
        });
        if (iconTitle)
            iconTitle.text = Language.GetContent(task.dbData.taskName);
        if (iconDes)
            iconDes.text = Commercialize.Format(Language.GetContent(task.dbData.taskContent), task.taskInfo.completeCount, 1);
        if (rewardCount)
            rewardCount.text = task.taskInfo.commodity?.count.ToString() ?? "0";
        // True for both a claimable and a claimed task: the button replaces the progress bar in
        // both, but can be pressed only while the reward is unclaimed.
        bool done = task.station != TaskStation.UnComplete;
        getReward?.gameObject.SetActive(done);
        getrewardText?.gameObject.SetActive(done);
        process?.gameObject.SetActive(!done);
        if (done)
        {
            if (getrewardText)
                getrewardText.text = Language.GetContent(task.station == TaskStation.CompleteUnReward ? Claimable : Claimed);
            if (getReward)
                getReward.interactable = task.station == TaskStation.CompleteUnReward;
        }
        else
        {
            // Keeps the division off zero. A count of 3 out of 5 sets the slider to 0.6; a target
            // of 0 is divided as 1, while the text below still prints the real 0.
            int target = Math.Max(1, task.taskInfo.completeCount);
            if (process)
                process.value = task.currentCount / (float)target;
            if (taskProcessText)
                taskProcessText.text = task.currentCount.ToString(CultureInfo.InvariantCulture) + "/" + task.taskInfo.completeCount.ToString(CultureInfo.InvariantCulture);
        }

        // This is the icon the callback waits for. The task's own icon above is not waited for and
        // may appear later.
        task.taskInfo.GetIcon(RewardIconType.Normal, s =>
        {
            if (rewardIcon)
                rewardIcon.sprite = s;
            callback?.Invoke(this);
        });
    }

    /// <summary>The claim popup: claim as it is, or double it with an advert when the offer is on.</summary>
    public void OnGetReward()
    {
        // Captured in a local because the popup's buttons run later, when the item may have been
        // pooled and its dailyTask cleared; the claim still reaches the task that was clicked.
        DailyTask? task = dailyTask;
        if (task == null)
            return;
        task.taskInfo.GetIcon(RewardIconType.HighDefinition, sprite =>
        {
            string content = Commercialize.Format(Language.GetContent(task.taskInfo.getDes), task.taskInfo.commodity?.count.value ?? 0f);
            var plain = new PupupOption(() =>
            {
                task.GetReward(DailyRewardFlag.None);
                CommonPopup.Close();
            }, Language.GetContent(PlainClaim));
            // The advert option is added only when the bag exists and is not Invalid. Both buttons
            // claim the same task and differ only in the flag passed to GetReward.
            if (DailyTask.doubleRewardBag == null || DailyTask.doubleRewardBag.iapState == IapState.Invalid)
                CommonPopup.Popup(Language.GetContent(ClaimTitle), content, sprite, plain);
            else
                CommonPopup.Popup(Language.GetContent(ClaimTitle), content, sprite, plain, new PupupOption(() =>
                {
                    task.GetReward(DailyRewardFlag.WatchAds);
                    CommonPopup.Close();
                }, Language.GetContent(AdvertClaim), IconLoader.adsIcon));
        });
    }

    public override void ReturnToPool()
    {
        base.ReturnToPool();
        dailyTask = null;
    }

    public override string ToString() => dailyTask?.dbData == null ? base.ToString() : dailyTask.dbData.field + "_" + dailyTask.dbData.index;
}

/// <summary>The achievement tab: the visible achievements, claimable first.</summary>
public class AchievementToggle : UIToggle
{
    public const string FreezeKey = "Achievement";

    // Filled by the scene loader from the prefab.
    public Transform contentParent = null!;
    public RedPoint redpoint = null!;
    [NonSerialized] public List<AchievementToggleItem> lst = new();
    public ScrollRect scrollBar = null!;
    [NonSerialized] private int build;

    protected override void OnAwake() => AddListener(OnSet);

    private void OnSet(bool on)
    {
        // Returns the list to its top each time the tab is switched on; the content may be absent,
        // so it is tested first.
        if (on && scrollBar && scrollBar.content)
            scrollBar.content.anchoredPosition = System.Numerics.Vector2.Zero;
    }

    public void Refresh()
    {
        // The freeze lasts until Rebuild runs its callback, which it does on both the finished and
        // the overtaken path.
        UICommpont.FreezeUI(FreezeKey);
        if (contentParent)
            contentParent.localPosition = System.Numerics.Vector3.Zero;
        Rebuild(() => UICommpont.UnFreezeUI(FreezeKey));
    }

    private void Rebuild(Action callback)
    {
        foreach (AchievementToggleItem item in lst)
            item?.ReturnToPool();
        lst.Clear();
        int thisBuild = ++build;
        List<Achievement> all = Achievement.allAchievement;
        var built = new List<AchievementToggleItem>();
        // The Voter expects one vote per achievement, hidden ones included. Of 10 achievements
        // with 4 hidden, 4 votes are cast inside the loop and the other 6 as the items report.
        var voter = new Voter(all.Count, () =>
        {
            if (thisBuild != build)
            {
                foreach (AchievementToggleItem item in built)
                    item.ReturnToPool();
                callback?.Invoke();
                return;
            }

            lst.AddRange(built);
            // Input is released before sorting. The list still has to be sorted here, because
            // built is in order of arrival.
            callback?.Invoke();
            Sort();
            redpoint?.SetTarget(all.Cast<IRedPoint>().ToArray());
        });
        foreach (Achievement a in all)
        {
            if (!a.canBeShow)
            {
                voter.Add();
                continue;
            }

            AchievementToggleItem.GetAchievement(a, contentParent, this, item =>
            {
                if (item != null)
                    built.Add(item);
                voter.Add();
            });
        }
    }

    /// <summary>
    /// Gives the rank used by Sort, where lower comes first. The default branch takes in Rewarded
    /// and any station not named above it.
    /// </summary>
    private static int StationKey(TaskStation s) => s switch
    {
        TaskStation.CompleteUnReward => 0,
        TaskStation.UnComplete => 1,
        _ => 2,
    };

    /// <summary>Claimable, then unfinished, then claimed; equal ones by the rows' order.</summary>
    public void Sort()
    {
        // Returned or destroyed items must go before the comparison, and before positions are
        // handed out, or they would take up places in the row order.
        lst.RemoveAll(i => i == null || i.achievement == null);
        lst.Sort((a, b) =>
        {
            // Items without an achievement were dropped above.
            if (a.achievement is not { } x || b.achievement is not { } y)
                return 0;
            int c = StationKey(x.station).CompareTo(StationKey(y.station));
            // The index breaks ties because List.Sort does not keep equal elements in their former
            // order. A claimable row 9, an unfinished row 2 and a claimed row 1 come out as 9, 2,
            // 1.
            return c != 0 ? c : (x.dbData?.index ?? 0).CompareTo(y.dbData?.index ?? 0);
        });
        for (int i = 0; i < lst.Count; i++)
            lst[i].transform.SetSiblingIndex(i);
    }
}

/// <summary>One achievement: progress line, rewards and the claim on a click.</summary>
public class AchievementToggleItem : UIBtnBase
{
    public const string Template = "UICompont/DailyTask/AchievementItem.prefab";

    // Filled by the scene loader from the prefab.
    public Image icon = null!;
    public Label title = null!;
    public Text des = null!;
    public Image[] rewardIcon = Array.Empty<Image>();
    public Text rewardCount = null!;
    public GameObject rewardedText = null!;
    public GameObject unreward = null!;
    public GameObject rewarded = null!;
    public GameObject UnComplete = null!;
    public GameObject jiangliTitle = null!;
    public RedPoint redpoint = null!;
    [NonSerialized] public AchievementToggle? toggleGroup;
    [NonSerialized] public Achievement? achievement;
    /// <summary>
    /// Init and OnChildStart both call Subscribe, and a pooled item is initialised again, so this
    /// flag keeps the handlers from being added twice.
    /// </summary>
    private bool subscribed;

    public static void GetAchievement(Achievement achievement, Transform parent, AchievementToggle toggleGroup, Action<AchievementToggleItem?> callback) =>
        AssetLoad.LoadSceneObject<AchievementToggleItem>(Template, parent, (item, _) =>
        {
            if (item == null)
            {
                callback?.Invoke(null);
                return;
            }

            item.Init(achievement, callback);
            item.toggleGroup = toggleGroup;
        });

    public void Init(Achievement a, Action<AchievementToggleItem?> callback)
    {
        achievement = a;
        title?.SetKey(a.dbData?.title ?? 0);
        // The callback waits for the achievement's own icon. The reward icons requested by
        // RefreshReward are not waited for.
        a.GetIcon(s =>
        {
            if (icon)
                icon.sprite = s;
            callback?.Invoke(this);
        });
        RefreshReward();
        redpoint?.SetTarget(a);
        Subscribe();
    }

    protected override void OnChildStart() => Subscribe();

    private void Subscribe()
    {
        if (subscribed)
            return;
        subscribed = true;
        Achievement.OnAchievementStationChanged += OnStationChanged;
        Achievement.OnAddCount += OnAddCount;
    }

    protected override void OnChildDestroy()
    {
        Achievement.OnAchievementStationChanged -= OnStationChanged;
        Achievement.OnAddCount -= OnAddCount;
    }

    /// <summary>
    /// Raised for whichever achievement gained progress; others are ignored, and no sort is needed
    /// because a count alone does not change the rank.
    /// </summary>
    private void OnAddCount(Achievement a)
    {
        if (!ReferenceEquals(a, achievement))
            return;
        RefreshReward();
        redpoint?.Refresh();
    }

    private void OnStationChanged(Achievement a, TaskStation station)
    {
        if (ReferenceEquals(a, achievement))
        {
            RefreshReward();
            redpoint?.Refresh();
        }

        // Runs for other achievements' changes too, since one row moving up or down shifts the
        // places of the rest.
        toggleGroup?.Sort();
    }

    protected override void DefaultListener()
    {
        // Guards the claim on the data itself, besides the interactable flag set in RefreshReward.
        // An item without an achievement compares as null and also returns.
        if (achievement?.station != TaskStation.CompleteUnReward)
            return;
        achievement.GetReward(DailyRewardFlag.None);
        toggleGroup?.Sort();
    }

    public void RefreshReward()
    {
        Achievement? a = achievement;
        if (a == null)
            return;
        bool claimed = a.station == TaskStation.Rewarded;
        for (int i = 0; i < rewardIcon.Length; i++)
        {
            Image slot = rewardIcon[i];
            if (!slot)
                continue;
            // Each slot is hidden first, so a reused item does not show icons left from a longer
            // reward list. With 3 slots and 2 rewards, the third stays hidden.
            slot.gameObject.SetActive(false);
            if (claimed || i >= a.reward.Length || a.reward[i] == null)
                continue;
            Commodity reward = a.reward[i];
            slot.gameObject.SetActive(true);
            reward.GetIcon(RewardIconType.Normal, s =>
            {
                // The slot keeps its size: the icons are drawn larger than a row has room for.
                if (slot)
                    slot.sprite = s;
            });
            // One text serves all the slots, so the last filled slot decides what it says; a skin
            // switches the number off instead of writing one.
            if (rewardCount)
            {
                bool skin = reward.reward is SkinEntity;
                rewardCount.enabled = !skin;
                if (!skin)
                    rewardCount.text = reward.count.ToString();
            }
        }

        rewardedText?.SetActive(claimed);
        bool firstIsSkin = a.reward.Length > 0 && a.reward[0]?.reward is SkinEntity;
        // Visibility of the text's object follows the first reward only, apart from the enabled
        // flag set in the loop.
        rewardCount?.gameObject.SetActive(!claimed && !firstIsSkin);
        if (des)
            des.text = Commercialize.Format(Language.GetContent(a.dbData?.des ?? 0), a.currentCount, a.dbData?.targetCount ?? 0);
        unreward?.SetActive(a.station == TaskStation.CompleteUnReward);
        UnComplete?.SetActive(a.station == TaskStation.UnComplete);
        rewarded?.SetActive(claimed);
        interactable = a.station == TaskStation.CompleteUnReward;
        jiangliTitle?.SetActive(!claimed);
    }

    /// <summary>
    /// Event handlers stay attached while the item is pooled; they are removed in OnChildDestroy.
    /// </summary>
    public override void ReturnToPool() => ObjectPool.ReturnToPool(this);
}
