using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Screens;
using Nightward.Platform;

namespace Nightward.Game.Economy;

/// <summary>
/// The speed-mode lobby "SpeedModeUI": the online ranking, the player's own name and best time, the time rewards,
/// the rules popup and the start of a run through the entry offer.
/// </summary>
public class SpeedModeUI : UIViewBase
{
    public const string WindowName = "SpeedModeUI";
    public const string DetailWindow = "SpeedDetailUI";
    public const int EntryOffer = 9905;
    public const int NeverFinished = 3208;
    public const int OfflineNotice = 3251;
    public const int NetworkNotice = 3252;

    // Filled by the scene loader from the prefab.
    public Transform rankParent = null!;
    public Transform rewardParent = null!;
    public Text playerName = null!;
    public Text playerCrossTime = null!;
    public UIBtnBase back = null!, enterGame = null!, speedDetain = null!;
    [NonSerialized] public List<SpeedModeRankItem> item = new();
    [NonSerialized] public List<SpeedRewardItem> rewardItems = new();
    public CanvasGroup group1 = null!;
    public CanvasGroup group2 = null!;
    public GameObject onLoad = null!;
    public GameObject content = null!;

    /// <summary>Says why the ranking is not there: offline, or the service did not answer.</summary>
    public Text notice = null!;

    public override void OnChildStart()
    {
        if (content)
        {
            float scale = Tools.GetScreenScale();
            content.transform.localScale = new System.Numerics.Vector3(scale, scale, 1f);
        }
        back?.AddListener(OnBack);
        enterGame?.AddListener(OnEnterGame);
        speedDetain?.AddListener(OnSpeedDetail);
        BuildRewards();
    }

    protected override void OnDestroy()
    {
        Tweens.Kill(gameObject);
        base.OnDestroy();
    }

    public override void Refresh(params object?[]? args)
    {
        foreach (SpeedModeRankItem row in item)
            row?.ReturnToPool();
        item.Clear();
        if (group1)
            group1.alpha = 0f;
        if (notice)
            notice.gameObject.SetActive(false);
        ShowOwnLine();
        Queue(_ => group1?.DOFade(1f, 0.2f).SetUpdate(true).SetId(gameObject));
    }

    /// <summary>Asks the service for the ranking; the rows are built when it answers with any.</summary>
    public void Queue(Action<SpeedRank> callback)
    {
        onLoad?.SetActive(true);
        HttpCache.Instance.GetRanks(winName ?? WindowName, reply =>
        {
            if (reply.code != ReturnValueBase.Success)
            {
                ShowNotice(string.IsNullOrEmpty(HttpCache.rul) ? OfflineNotice : NetworkNotice);
                return;
            }
            SpeedRank data = reply.data;
            if (data.ranks == null || data.ranks.Count == 0)
                return;
            ShowRank(data.ranks.ToArray(), () =>
            {
                callback?.Invoke(data);
                onLoad?.SetActive(false);
            });
        });
    }

    // The notice takes the loading mark's place: a mark left up would say the ranking is still coming.
    private void ShowNotice(int text)
    {
        if (!notice)
            return;
        onLoad?.SetActive(false);
        notice.text = Language.GetContent(text);
        notice.gameObject.SetActive(true);
    }

    public void ShowRank(rankDetail[] ranks, Action callback)
    {
        var voter = new Voter(ranks.Length, () =>
        {
            rankParent?.Sort<SpeedModeRankItem>((a, b) => a.rankIndex.CompareTo(b.rankIndex), item.ToList());
            callback?.Invoke();
        });
        for (int i = 0; i < ranks.Length; i++)
        {
            int place = i;
            AssetLoad.LoadSceneObject<SpeedModeRankItem>(SpeedModeRankItem.Template, rankParent, (row, _) =>
            {
                if (row != null)
                {
                    row.SetRank(place, ranks[place]);
                    item.Add(row);
                }
                voter.Add();
            });
        }
        ShowOwnLine();
    }

    // The player's own line: the ranking name and best time once the speed mission has been finished.
    private void ShowOwnLine()
    {
        Mission? speed = Mission.speedMission;
        if (speed != null && speed.isComplete)
        {
            if (playerName)
                playerName.text = SpeedRank.name;
            if (playerCrossTime)
            {
                playerCrossTime.gameObject.SetActive(true);
                playerCrossTime.text = TimeText(speed.crossTime);
            }
        }
        else
        {
            playerCrossTime?.gameObject.SetActive(false);
            if (playerName)
                playerName.text = Language.GetContent(NeverFinished);
        }
    }

    /// <summary>A duration in the lobby's words: 3235 below an hour, 3207 from an hour on.</summary>
    public static string TimeText(float seconds) =>
        seconds.ToTimeShow(Language.GetContent(seconds < 3600f ? 3235 : 3207));

    /// <summary>The time text of a ranking score in milliseconds.</summary>
    public static string ScoreText(long ms) =>
        (ms * 0.001f).ToTimeShow(Language.GetContent(ms < 3_600_000 ? 3235 : 3207));

    private void BuildRewards()
    {
        List<SpeedReward> list = SpeedReward.rewardList;
        var arrived = new List<SpeedRewardItem>();
        var voter = new Voter(list.Count, () =>
        {
            for (int i = 0; i < arrived.Count; i++)
                arrived[i].transform.SetSiblingIndex(i);
            group2?.DOFade(1f, 0.2f).SetUpdate(true).SetId(gameObject);
        });
        foreach (SpeedReward reward in list)
        {
            if (reward.dbData?.type != 1)
            {
                voter.Add();
                continue;
            }
            AssetLoad.LoadSceneObject<SpeedRewardItem>(SpeedRewardItem.Template, rewardParent, (widget, _) =>
            {
                if (widget != null)
                {
                    arrived.Add(widget);
                    rewardItems.Add(widget);
                    widget.SetReward(reward);
                }
                voter.Add();
            });
        }
    }

    /// <summary>Starts a run once the entry offer has gone through.</summary>
    public void OnEnterGame()
    {
        IapReward? entry = Commercialize.GetGameIap(EntryOffer, 0);
        if (entry == null)
        {
            GameDebug.LogError("竞速入口礼包缺失: " + EntryOffer);
            return;
        }
        entry.GetReward(result =>
        {
            if (result?.result != IapResultMessage.Success)
                return;
            Mission? speed = Mission.speedMission;
            speed?.GetEditorData(info =>
            {
                if (info == null)
                {
                    GameDebug.LogError("关卡数据为空: " + speed.dbData?.ID);
                    return;
                }
                BattleController.Instance.EnterBattle(speed, EnterNodeType.Restart);
            });
        }, IapRewardFlag.NoAudio);
    }

    public void OnSpeedDetail() => UIController.Instance.Popup(DetailWindow, UITweenType.Fade);

    public void OnBack() => UIController.Instance.Open("MainUI", UITweenType.None);
}

/// <summary>One row of the lobby's ranking: a medal for the first three places, the place's number after them.</summary>
public class SpeedModeRankItem : Behaviour, IPoolObject
{
    public const string Template = "UICompont/SpeedMode/speedItem.prefab";

    public Graphic[] rank = Array.Empty<Graphic>();
    // Filled by the scene loader from the prefab.
    public new Text name = null!;
    public Text time = null!;
    public ObjectPool? pool { get; set; }
    [NonSerialized] public int rankIndex;

    public void SetRank(int place, rankDetail detail)
    {
        rankIndex = place;
        int shown = Math.Clamp(place, 0, 3);
        for (int i = 0; i < rank.Length; i++)
        {
            if (rank[i])
                rank[i].gameObject.SetActive(i == shown);
        }
        if (place > 2 && rank.Length > 3 && rank[3] is Text number)
            number.text = (place + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (name)
            name.text = detail.name ?? "";
        if (time)
            time.text = SpeedModeUI.ScoreText(detail.score);
    }

    public void ReturnToPool()
    {
        foreach (Graphic g in rank)
        {
            if (g)
                g.gameObject.SetActive(false);
        }
        if (name)
            name.text = "";
        if (time)
            time.text = "";
        gameObject.SetActive(false);
        pool?.ReturnObject(gameObject);
    }

    public void OnGetObjectFromPool() { }
}

/// <summary>The rules popup "SpeedDetailUI": pages side by side, moved one page at a time, and the kill figures.</summary>
public class SpeedDetailUI : UIViewBase
{
    // Filled by the scene loader from the prefab.
    public UIBtnBase left = null!, right = null!, back = null!;
    public Transform[] panles = Array.Empty<Transform>();
    [NonSerialized] public int currIndex;
    public Image[] dots = Array.Empty<Image>();
    public Color anDotColor = new(1f, 1f, 1f, 0.3f);
    public RectTransform panleContent = null!;
    public Text normalKill = null!, headKill = null!, assKill = null!, excKill = null!;
    public int speedDropId = 2114;

    public override void OnChildStart()
    {
        left?.AddListener(OnLeft);
        right?.AddListener(OnRight);
        back?.AddListener(OnBack);
        float x = KillFigure(speedDropId);
        SetKill(normalKill, x);
        SetKill(headKill, x * Drop.headKill);
        SetKill(assKill, x * Drop.assKill);
        SetKill(excKill, x * Drop.excKill);
        SetDot();
        SetSwitch();
    }

    /// <summary>The least count of a drop row, the figure one kill earns; 0 for a missing row or a damaged figure.</summary>
    public static float KillFigure(int dropId)
    {
        DropData? row = DataInit.GetSqlService<DropData>()?.WhereID(dropId);
        if (row == null)
        {
            GameDebug.LogError("竞速击杀掉落缺失: DropData " + dropId);
            return 0f;
        }
        string first = (row.min ?? "").Split('_')[0];
        return float.TryParse(first, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float v) ? v : 0f;
    }

    private static void SetKill(Text text, float value)
    {
        if (text)
            text.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "+{0}", value);
    }

    public void OnRight() => Move(1);

    public void OnLeft() => Move(-1);

    // Clamped to the last page: one past it would slide the strip onto nothing.
    private void Move(int step)
    {
        currIndex = Math.Clamp(currIndex + step, 0, Math.Max(0, panles.Length - 1));
        SetDot();
        SetPanle();
        SetSwitch();
    }

    public void SetDot()
    {
        for (int i = 0; i < dots.Length; i++)
        {
            if (dots[i])
                dots[i].color = i == currIndex ? Color.white : anDotColor;
        }
    }

    public void SetPanle()
    {
        if (!panleContent)
            return;
        object key = gameObject;
        UICommpont.FreezeUI(key);
        panleContent.DOAnchorPosX(-(panleContent.rect.width * currIndex), 0.2f).SetUpdate(true)
            .OnComplete(() => UICommpont.UnFreezeUI(key));
    }

    public void SetSwitch()
    {
        left?.gameObject.SetActive(currIndex > 0);
        right?.gameObject.SetActive(currIndex < panles.Length - 1);
    }

    public void OnBack() => OnExit();
}

/// <summary>The lobby's widget of one time reward: its icon, count, time limit and the obtained mark.</summary>
public class SpeedRewardItem : UIBtnBase
{
    public const string Template = "UICompont/SpeedMode/reward.prefab";

    // Filled by the scene loader from the prefab.
    public Image icon = null!;
    public Text count = null!;
    public GameObject hasGet = null!;
    public Text timeLimit = null!;
    [NonSerialized] public SpeedReward? reward;

    public void SetReward(SpeedReward value)
    {
        reward = value;
        hasGet?.SetActive(value.hasComplete);
        interactable = !value.hasComplete && !IsCurrency(value);
        value.GetIcon(RewardIconType.Normal, sprite =>
        {
            if (sprite != null && icon)
                icon.sprite = sprite;
        });
        float c = value.rewardCommodity?.count.value ?? 0f;
        if (count)
        {
            if (c != 1f)
                count.text = c.ToString(System.Globalization.CultureInfo.InvariantCulture);
            else
                count.transform.parent?.gameObject.SetActive(false);
        }
        if (timeLimit)
            timeLimit.text = SpeedModeUI.TimeText(value.dbData?.time ?? 0f);
    }

    public static bool IsCurrency(SpeedReward value) => value?.rewardCommodity?.reward is MoneyInfo;

    protected override void DefaultListener()
    {
        base.DefaultListener();
        if (reward == null || IsCurrency(reward))
            return;
        reward.GetIcon(RewardIconType.HighDefinition, sprite =>
            C2UICommpont.CommonPopup(Language.GetContent(714), Language.GetContent(3211), sprite,
                new[] { new PupupOption(C2UICommpont.CloseCommonPopup, Language.GetContent(407)) }));
    }
}
