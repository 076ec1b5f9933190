/*
 * Shows the current timed offer and keeps its countdown live. Refresh pauses the battle, takes the
 * offer from RewardBagManager, starts it and fills the widgets; Update then rewrites the countdown
 * from the offer's clock. The back button only raises a question popup, whose cancel button leaves
 * the window, while the offer button collects the goods and clears the offer on success. OnExit
 * lifts the pause, so it has to use the same key as Refresh.
 */
using System.Globalization;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;

namespace Nightward.Game.Economy;

/// <summary>
/// The timed-offer window "TimingRewardUI": the current offer's title, picture and goods with its countdown, and
/// a button that takes it. Leaving asks first, repeating the time left.
/// </summary>
public class TimingRewardUI : UIViewBase
{
    public const string WindowName = "TimingRewardUI";
    public const int TimeText = 1809;
    public const int PopTimeText = 738;
    public const int TimeOverText = 446;
    public const string MissingIconLog = "没有找到限时礼包icon:";

    [Serializable]
    public class RewardItem
    {
        // Filled by the scene loader from the prefab.
        public GameObject item = null!;
        public Image icon = null!;
        public Text count = null!;
    }

    // Filled by the scene loader from the prefab.
    public UIBtnBase backBtn = null!;
    public Text title = null!;
    public Text timing = null!;
    public Image iapIcon = null!;
    public UIBtnBase adBtn = null!;
    /// <summary>
    /// The number of slots caps how many goods are shown; Refresh ignores goods beyond it.
    /// </summary>
    public RewardItem[] rewardItems = Array.Empty<RewardItem>();
    public GameObject popupWin = null!;
    public Button okBtn = null!;
    public Button cancleBtn = null!;
    public Text popContent = null!;

    [NonSerialized] public TimingReward? timingReward;
    /// <summary>
    /// These three hold localized templates, reloaded on a language change; UpdateTime formats from
    /// them, so the countdown follows on its next run.
    /// </summary>
    [NonSerialized] public string timeStr = "";
    [NonSerialized] public string popTimeStr = "";
    [NonSerialized] public string timeOverStr = "";
    [NonSerialized] public int hour;
    [NonSerialized] public int minute;
    [NonSerialized] public int second;

    public override void OnChildStart()
    {
        ReadTexts();
        backBtn?.onClick.AddListener(OnBackBtn);
        adBtn?.onClick.AddListener(OnAdBtn);
        okBtn?.onClick.AddListener(PopOkBtn);
        cancleBtn?.onClick.AddListener(PopCancleBtn);
        Language.onLanguageChanged += OnLanguageChanged;
    }

    /// <summary>
    /// The event is static, so without this a destroyed window would stay referenced and still be
    /// called.
    /// </summary>
    protected override void OnDestroy() => Language.onLanguageChanged -= OnLanguageChanged;

    private void OnLanguageChanged(SystemLanguage _) => ReadTexts();

    private void ReadTexts()
    {
        timeStr = Language.GetContent(TimeText);
        popTimeStr = Language.GetContent(PopTimeText);
        timeOverStr = Language.GetContent(TimeOverText);
    }

    public override void Refresh(params object?[]? args)
    {
        BattleController.Instance.Pause(winName ?? WindowName);
        timingReward = RewardBagManager.Instance.currentReward;
        // With no offer the widgets stay untouched, and UpdateTime and OnAdBtn do nothing because
        // timingReward is null.
        if (timingReward == null)
        {
            GameDebug.LogError("限时礼包界面打开时没有当前礼包");
            return;
        }

        timingReward.StartReward();
        IapData? row = timingReward.row;
        if (title)
            title.text = row != null ? Language.GetContent(row.title) : "";
        if (row != null)
        {
            IconLoader.LoadIcon(row.icon, sprite =>
            {
                // The sprite arrives through a callback, so the image is tested here, when it is
                // used, and not before the load.
                if (sprite == null)
                    GameDebug.LogError(MissingIconLog + row.ID);
                else if (iapIcon)
                    iapIcon.sprite = sprite;
            });
        }

        // Only the first reward entry is shown, and OnAdBtn collects that same entry; change both
        // together.
        IapReward? bag = timingReward.reward.Count > 0 ? timingReward.reward[0] : null;
        // The smaller count wins: 5 goods with 3 slots fill 3, and 2 goods with 3 slots fill 2.
        int goods = bag == null ? 0 : Math.Min(bag.rewardCount, rewardItems.Length);
        for (int i = 0; bag != null && i < goods; i++)
        {
            // Declared inside the loop so that each icon callback captures its own slot.
            RewardItem widget = rewardItems[i];
            Commodity? commodity = bag.GetCommodity(i);
            if (widget == null)
                continue;
            commodity?.GetIcon(RewardIconType.Normal, sprite =>
            {
                if (widget.icon)
                    widget.icon.sprite = sprite;
            });
            if (widget.count)
                widget.count.text = bag.GetCommodityCount(i).ToString(CultureInfo.InvariantCulture);
            widget.item?.SetActive(true);
        }

        adBtn?.gameObject.SetActive(true);
        UpdateTime();
    }

    public override void OnOpenComplete() => Nightward.Platform.SDKMgr.GetInstance().MyAdSDK?.EntryRewardVideoAdScene("");

    protected override void Update()
    {
        base.Update();
        UpdateTime();
    }

    /// <summary>The countdown text (minutes and seconds, "00"), or the over text once it has run out.</summary>
    public void UpdateTime()
    {
        // Update can run while no offer is set, so a missing offer or clock leaves the texts
        // alone.
        if (timingReward?.clock == null)
            return;
        float r = timingReward.clock.remainTime;
        if (r <= 0f)
        {
            if (timing)
                timing.text = timeOverStr;
        }
        else
        {
            Tools.Float2Time(r, out hour, out minute, out second);
            // Both parts are padded to two digits: 4 minutes 7 seconds gives "04" and "07".
            if (timing)
                timing.text = Commercialize.Format(timeStr, minute.ToString("00", CultureInfo.InvariantCulture), second.ToString("00", CultureInfo.InvariantCulture));
        }

        if (popContent)
            popContent.text = Commercialize.Format(popTimeStr, minute.ToString("00", CultureInfo.InvariantCulture), second.ToString("00", CultureInfo.InvariantCulture));
    }

    public override void OnCloseComplete()
    {
        // Refresh only switches slots on, so they are all hidden here; otherwise a one-item offer
        // following a three-item one would still show two old slots.
        foreach (RewardItem widget in rewardItems)
            widget?.item?.SetActive(false);
    }

    public void OnBackBtn() => popupWin?.SetActive(true);

    /// <summary>
    /// OK means stay: it only closes the question.
    /// </summary>
    public void PopOkBtn() => popupWin?.SetActive(false);

    /// <summary>
    /// Cancel means leave: it closes the question first, then goes back.
    /// </summary>
    public void PopCancleBtn()
    {
        popupWin?.SetActive(false);
        UIController.Instance.Back();
    }

    public override void OnExit(params object?[]? args)
    {
        base.OnExit(args);
        BattleController.Instance.Continue(winName ?? WindowName);
    }

    /// <summary>
    /// Takes the offer. The offer engine decides how it is paid (an advert, a skip, a waiver); a failed or
    /// cancelled advert leaves the window and the offer as they are.
    /// </summary>
    public void OnAdBtn()
    {
        TimingReward? offer = timingReward;
        // A null offer makes the comparison false, so a missing offer and an empty reward list
        // both end in a null bag.
        IapReward? bag = offer?.reward.Count > 0 ? offer.reward[0] : null;
        if (bag == null)
            return;
        bag.GetReward(result =>
        {
            // Any result but success stops here, before the window closes or the offer is cleared,
            // so the player can try again.
            if (result == null || result.result != IapResultMessage.Success)
                return;
            // This window is left before the result popup opens, so that Back acts on this window
            // and not on the popup.
            UIController.Instance.Back();
            UIController.Instance.Popup(IapGetUI.WindowName, UITweenType.None, result);
            RewardBagManager.Instance.ClearReward();
        }, IapRewardFlag.None);
    }
}
