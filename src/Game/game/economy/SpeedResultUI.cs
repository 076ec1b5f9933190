using System.Globalization;
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Level;
using Nightward.Game.Screens;
using Nightward.Platform;

namespace Nightward.Game.Economy;

/// <summary>The time texts of the speed result screens.</summary>
public static class SpeedResultText
{
    /// <summary>The run's time as "hh:mm:ss", as the battle's run clock shows it (no font here draws a letter as the separator).</summary>
    public static string RunTime(float seconds)
    {
        TimeSpan t = TimeSpan.FromSeconds(double.IsFinite(seconds) && seconds > 0 ? seconds : 0);
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1}:{2}",
            ((int)t.TotalHours).ToString("00", CultureInfo.InvariantCulture), t.Minutes.ToString("00", CultureInfo.InvariantCulture),
            t.Seconds.ToString("00", CultureInfo.InvariantCulture));
    }

    /// <summary>A time limit: "mm:ss" below an hour, "hh:mm:ss" from an hour on.</summary>
    public static string Limit(float seconds)
    {
        TimeSpan t = TimeSpan.FromSeconds(double.IsFinite(seconds) && seconds > 0 ? seconds : 0);
        return t.TotalHours < 1 ? t.ToString("mm':'ss", CultureInfo.InvariantCulture) : t.ToString("hh':'mm':'ss", CultureInfo.InvariantCulture);
    }

    public static float ClockTime => BattleController.Instance.ctrlProcedure?.battleClock?.currentTime ?? 0f;
}

/// <summary>
/// The name entry "EnterRankListUI" of a run that reached the top of the ranking: the place, the time and a name
/// of at most seven characters, checked against the banned words and then sent; a failed send offers a retry.
/// </summary>
public class EnterRankListUI : UIViewBase
{
    public const int MaxName = 7;
    public const int DefaultPlace = 30;
    public static readonly Vector2 RaisedPosition = new(0, 180);
    public static readonly Vector2 RestPosition = new(0, -27);

    // "OK": the shipped 711 reads "Quit", which would tell the player the entry is over.
    public const int RefusedOption = 407;

    // Filled by the scene loader from the prefab.
    public Text rankText = null!;
    public Text successTime = null!;
    public UIBtnBase okBtn = null!;
    public InputField pcInput = null!;
    public UIBtnBase input = null!;
    public Text placholder = null!;
    public Text inputText = null!;
    public RectTransform inputRoot = null!;
    [NonSerialized] public bool isSelect;
    [NonSerialized] public Action? callBack;
    /// <summary>Runs instead of <see cref="callBack"/> when the opener asked to hear whether the name was ranked.</summary>
    [NonSerialized] public Action<bool>? rankedCallBack;
    [NonSerialized] public bool isChecking;
    [NonSerialized] public string sendName = "";

    /// <summary>How many submissions this window started (tests).</summary>
    [NonSerialized] public int sends;

    public override void OnChildStart()
    {
        okBtn?.AddListener(OnOKBtn);
        input?.AddListener(OnClickAndroidInput);
        pcInput?.gameObject.SetActive(false);
        input?.OnActive(true);
    }

    public override void Refresh(params object?[]? args)
    {
        if (args is { Length: > 0 } && args[0] is Action done)
            callBack = done;
        else if (args is { Length: > 0 } && args[0] is Action<bool> ranked)
            rankedCallBack = ranked;
        int place = DefaultPlace;
        if (args is { Length: > 1 })
        {
            try
            {
                place = Convert.ToInt32(args[1], CultureInfo.InvariantCulture);
            }
            catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
            {
                GameDebug.LogError("排行名次参数无效: " + args[1]);
            }
        }
        if (rankText)
            rankText.text = Commercialize.Format(Language.GetContent(3239), place);
        if (successTime)
            successTime.text = SpeedResultText.RunTime(SpeedResultText.ClockTime);
    }

    public override void OnCloseComplete()
    {
        // The device's text box belongs to this window: left open it would keep taking the keys after it.
        SDKMgr.GetInstance().MyCommon?.CloseInput();
        if (pcInput)
            pcInput.text = "";
        if (isSelect)
            OnDeselect();
    }

    public void OnClickAndroidInput() =>
        SDKMgr.GetInstance().MyCommon?.OpenInput(inputText ? inputText.text : "", OnInputValueChanged, onKeybordShowChange);

    /// <summary>
    /// What of a typed text can be a ranking name: no control or invisible formatting characters (which could hide
    /// a banned word or turn the ranking's text around), no half of a character pair, no leading spaces, and at most
    /// <see cref="MaxName"/> characters, a pair never cut.
    /// </summary>
    public static string NameOf(string? typed)
    {
        var name = new System.Text.StringBuilder();
        string text = typed ?? "";
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            bool pair = char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]);
            if (pair)
            {
                if (name.Length + 2 > MaxName)
                    break;
                name.Append(c).Append(text[++i]);
                continue;
            }
            if (char.IsSurrogate(c) || char.IsControl(c) || CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.Format)
                continue;
            if (name.Length == 0 && char.IsWhiteSpace(c))
                continue;
            if (name.Length >= MaxName)
                break;
            name.Append(c);
        }
        return name.ToString();
    }

    public void OnInputValueChanged(string? text)
    {
        text = NameOf(text);
        if (inputText)
        {
            inputText.text = text;
            inputText.gameObject.SetActive(true);
        }
        placholder?.gameObject.SetActive(false);
    }

    public void onKeybordShowChange(bool shown)
    {
        if (inputRoot)
            inputRoot.anchoredPosition = shown ? RaisedPosition : RestPosition;
        if (!shown && string.IsNullOrEmpty(inputText ? inputText.text : ""))
            ClearInput();
    }

    public void ClearInput()
    {
        if (inputText)
        {
            inputText.text = "";
            inputText.gameObject.SetActive(false);
        }
        placholder?.gameObject.SetActive(true);
    }

    public void OnSelect()
    {
        isSelect = true;
        pcInput?.placeholder?.gameObject.SetActive(false);
        pcInput?.ActivateInputField();
    }

    public void OnDeselect()
    {
        isSelect = false;
        if (pcInput && string.IsNullOrEmpty(pcInput.text))
            pcInput.placeholder?.gameObject.SetActive(true);
        pcInput?.DeactivateInputField();
    }

    public void OnOKBtn()
    {
        if (isChecking)
            return;
        string name = NameOf(inputText ? inputText.text : "").TrimEnd();
        // Nothing to rank under: the entry stays open for a name.
        if (name.Length == 0)
            return;
        isChecking = true;
        // The name checked is the one shown: typing after OK must not change it behind the check.
        SDKMgr.GetInstance().MyCommon?.CloseInput();
        WordsCheck.CheckWord(name, allowed =>
        {
            if (allowed)
            {
                sendName = name;
                SendSpeed();
                return;
            }
            C2UICommpont.CommonPopup(Language.GetContent(714), Language.GetContent(3238), new[]
            {
                new PupupOption(() =>
                {
                    C2UICommpont.CloseCommonPopup();
                    isChecking = false;
                }, Language.GetContent(RefusedOption)),
            });
        });
    }

    public void SendSpeed()
    {
        sends++;
        UICommpont.OpenLoading();
        SpeedRank.TrySendSpeed(sendName, winName ?? CommonTools.EnterRankWindow, sent =>
        {
            UICommpont.CloseLoading();
            if (!sent)
            {
                OpenErrorPupop();
                return;
            }
            Finish(true);
        });
    }

    // Ends the attempt: the success window follows, at most once per opening.
    private void Finish(bool ranked)
    {
        Action? done = callBack;
        Action<bool>? heard = rankedCallBack;
        callBack = null;
        rankedCallBack = null;
        isChecking = false;
        done?.Invoke();
        heard?.Invoke(ranked);
    }

    public void OpenErrorPupop() =>
        C2UICommpont.CommonPopup(Language.GetContent(714), Language.GetContent(3248), new[]
        {
            new PupupOption(() => { C2UICommpont.CloseCommonPopup(); OpenSecondPopup(); }, Language.GetContent(712)),
            new PupupOption(() => { C2UICommpont.CloseCommonPopup(); SendSpeed(); }, Language.GetContent(3249)),
        });

    public void OpenSecondPopup() =>
        C2UICommpont.CommonPopup(Language.GetContent(714), Language.GetContent(3250), new[]
        {
            new PupupOption(() => { C2UICommpont.CloseCommonPopup(); isChecking = false; }, Language.GetContent(712)),
            new PupupOption(() => { C2UICommpont.CloseCommonPopup(); Finish(false); }, Language.GetContent(711)),
        });
}

/// <summary>The failure window "SpeedFailUI": the consolation reward of the failed run; OK ends the finish step.</summary>
public class SpeedFailUI : UIViewBase
{
    // Filled by the scene loader from the prefab.
    public Image rewardICon = null!;
    public Text rewardCount = null!;
    public UIBtnBase ok = null!;
    public CanvasGroup cg = null!;

    public override void OnChildStart() => ok?.AddListener(OnOk);

    protected override void OnDestroy()
    {
        Tweens.Kill(gameObject);
        base.OnDestroy();
    }

    public override void Refresh(params object?[]? args)
    {
        if (cg)
            cg.alpha = 0f;
        SpeedReward? reward = SpeedProcedure.Current?.rewards is { Count: > 0 } r ? r[0] : null;
        if (reward == null)
        {
            // Nothing to show; the window must still come up so its OK can end the step.
            GameDebug.LogError("竞速失败没有安慰奖励");
            cg?.DOFade(1f, 0.3f).SetUpdate(true).SetId(gameObject);
            if (rewardCount)
                rewardCount.text = "";
            return;
        }
        Commodity commodity = reward.rewardCommodity;
        commodity?.GetIcon(RewardIconType.HighDefinition, sprite =>
        {
            if (sprite != null && rewardICon)
                rewardICon.sprite = sprite;
            cg?.DOFade(1f, 0.3f).SetUpdate(true).SetId(gameObject);
        });
        if (rewardCount)
            rewardCount.text = commodity?.rewardDes ?? "";
        AudioPlay.PlayOneShot(Commercialize.SuccessSound, 0)?.SetIgnorePause(true);
    }

    public void OnOk() => BattleController.Instance.NextFinishAction("0", "speedRand fail");
}

/// <summary>One time reward of the success window.</summary>
public class RankSuccessReward : Behaviour
{
    // Filled by the scene loader from the prefab.
    public Image rewardIcon = null!;
    public Text rewardCount = null!;
    public GameObject countRoot = null!, getIcon = null!, effect = null!;

    public void Refesh(SpeedReward reward)
    {
        reward.GetIcon(RewardIconType.Normal, sprite =>
        {
            if (sprite != null && rewardIcon)
                rewardIcon.sprite = sprite;
        });
        int count = reward.dbData?.rewardCount ?? 0;
        countRoot?.SetActive(count > 0);
        if (rewardCount)
            rewardCount.text = count.ToString(CultureInfo.InvariantCulture);
        bool can = reward.canComplete;
        getIcon?.SetActive(!can);
        effect?.SetActive(can && (reward.dbData?.time ?? 0f) >= SpeedResultText.ClockTime);
    }
}

/// <summary>
/// The success window "RankSuccessUI": the run's time, the time limits reached by the best time and by this run as
/// two bars, and the rewards; collecting shows each granted reward and closes the window.
/// </summary>
public class RankSuccessUI : UIViewBase
{
    public const string NoRewardLog = "竞速模式没有胜利奖励";

    // Filled by the scene loader from the prefab.
    public Text timeLabel = null!;
    public UIBtnBase getBtn = null!;
    public RectTransform lastSlider = null!;
    public float lSliderLength = 186f;
    public RectTransform newSlider = null!;
    public float nSliderLength = 192f;
    public RankSuccessReward[] successRewards = Array.Empty<RankSuccessReward>();
    [NonSerialized] public List<SpeedReward> rewards = new();
    public Text[] times = Array.Empty<Text>();
    /// <summary>Why the run is not ranked (its text id is the first argument); hidden for a ranked run.</summary>
    public Text rankNote = null!;
    [NonSerialized] public List<float> rTimes = new();
    [NonSerialized] public List<SpeedReward> speedRewards = new();
    [NonSerialized] public int rewardCount;

    public override void OnChildStart()
    {
        getBtn?.AddListener(GetReward);
        foreach (SpeedReward reward in SpeedReward.rewardList)
        {
            if (reward.dbData?.type != 1)
                continue;
            rTimes.Add(reward.dbData.time);
            rewards.Add(reward);
        }
        for (int i = 0; i < times.Length && i < rTimes.Count; i++)
        {
            if (times[i])
                times[i].text = SpeedResultText.Limit(rTimes[i]);
        }
    }

    protected override void OnDestroy()
    {
        Tweens.Kill(gameObject);
        base.OnDestroy();
    }

    public override void Refresh(params object?[]? args)
    {
        float run = SpeedResultText.ClockTime;
        if (timeLabel)
            timeLabel.text = SpeedResultText.RunTime(run);
        int note = args is { Length: > 0 } && args[0] is int n ? n : 0;
        if (rankNote)
        {
            rankNote.text = note > 0 ? Language.GetContent(note) : "";
            rankNote.gameObject.SetActive(note > 0);
        }
        for (int i = 0; i < successRewards.Length && i < rewards.Count; i++)
            successRewards[i]?.Refesh(rewards[i]);
        speedRewards = SpeedProcedure.Current?.rewards?.ToList() ?? new List<SpeedReward>();
        rewardCount = rTimes.Count(t => t >= run);
        float best = Mission.speedMission?.crossTime ?? 0f;
        int bestCount = rTimes.Count(t => t >= best);
        if (lastSlider)
            lastSlider.sizeDelta = new Vector2(lSliderLength * bestCount, lastSlider.sizeDelta.Y);
    }

    public override void OnOpenComplete()
    {
        if (!newSlider)
            return;
        newSlider.sizeDelta = new Vector2(0f, newSlider.sizeDelta.Y);
        newSlider.DOSizeDelta(new Vector2(nSliderLength * rewardCount, newSlider.sizeDelta.Y), 1f).SetUpdate(true).SetId(gameObject);
    }

    public void GetReward()
    {
        var sequence = new UISequence();
        foreach (SpeedReward reward in speedRewards)
            sequence.Add(IapGetUI.WindowName, UITweenType.None, reward.rewardCommodity);
        if (sequence.count == 0)
        {
            UIController.Instance.Close(CommonTools.RankSuccessWindow, UITweenType.None);
            GameDebug.LogError(NoRewardLog);
            return;
        }
        sequence.OnComplete(() => UIController.Instance.Close(CommonTools.RankSuccessWindow, UITweenType.None));
        sequence.Popup();
    }
}
