using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Monsters;
using Nightward.Game.Players;
using Nightward.Platform;

namespace Nightward.Game.Screens;

/// <summary>
/// The mission result popup "TaskResultUI": "1" a won mission, anything else a lost one. It shows the difficulty,
/// the result, the battle's time, shots, kills and deaths, and can be closed only after its first second. A win
/// asks, inside the game, whether the player wants to rate it.
/// </summary>
public class TaskResultUI : UIViewBase
{
    public const float DoneDelay = 1f;
    public const string CommentKey = "Comment";
    public const string CommentWindow = "CommentPopupUI";

    // Filled by the scene loader from the prefab.
    public Text level = null!, tesult = null!, gameTime = null!, bulltCount = null!, enemyCount = null!, deathCount = null!;
    public UIBtnBase doneBtn = null!;
    [NonSerialized] public bool result;

    public static readonly IReadOnlyDictionary<int, int> missionDic = new Dictionary<int, int>
    {
        [(int)MissionDifficulte.Easy] = 409,
        [(int)MissionDifficulte.Normal] = 410,
        [(int)MissionDifficulte.Hard] = 411,
        [8] = 3401,
    };

    public override void OnChildStart() => doneBtn?.AddListener(ClickDoneBtn);

    public override void OnOpenStart()
    {
        if (AudioPlay.defaultListener is { } listener && listener)
            listener.enabled = true;
    }

    public override void Refresh(params object?[]? args)
    {
        result = args is { Length: > 0 } && args[0]?.ToString() == "1";
        doneBtn?.gameObject.SetActive(false);
        if (level)
            level.text = missionDic.TryGetValue(Mission.currModle, out int id) ? Language.GetContent(id) : "";
        if (tesult)
            tesult.text = Language.GetContent(result ? 1201 : 1202);
        if (gameTime)
            gameTime.text = TimeText(BattleController.Instance.ctrlProcedure?.battleClock?.currentTime ?? 0f);
        if (bulltCount)
            bulltCount.text = PlayerCtrl.Instance.fireCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (enemyCount)
            enemyCount.text = KillCount().ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (deathCount)
            deathCount.text = PlayerCtrl.Instance.deathCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _ = ShowDone();
    }

    /// <summary>Seconds as hours, minutes and seconds of two digits each ("01:02:05").</summary>
    public static string TimeText(float seconds)
    {
        var t = TimeSpan.FromSeconds(Math.Max(0, Math.Floor(seconds)));
        return ((int)t.TotalHours).ToString("00") + ":" + t.Minutes.ToString("00") + ":" + t.Seconds.ToString("00");
    }

    // The monsters killed in this battle, as the monster controller counts them.
    private static int KillCount() => MonsterCtrl.Instance.DeathAICount;

    private async AsyncTask ShowDone()
    {
        await Async.WaitforSecondsRealTime(DoneDelay, this);
        if (this)
            doneBtn?.gameObject.SetActive(true);
    }

    /// <summary>
    /// A won mission offers the rating popup (the player chooses) unless the player already rated; the game is
    /// never left for the market page unasked.
    /// </summary>
    public override void OnOpenComplete()
    {
        if (result)
            OfferRating();
    }

    /// <summary>
    /// Pops the rating popup unless the player already rated or it is up or on its way: the win's result and the
    /// level's rating event may both ask for it, and one win asks once.
    /// </summary>
    public static void OfferRating()
    {
        if (LocalFileMgr.ContainKey(CommentKey))
            return;
        // Asked once a battle: the battle's procedure is what the two askers share; an ask that comes after the
        // battle has gone belongs to the last one asked in.
        var asked = GameSession.Of<RatingAsked>();
        object? battle = BattleController.Instance.ctrlProcedure;
        if (asked.battle != null && (battle == null || ReferenceEquals(asked.battle, battle)))
            return;
        asked.battle = battle ?? asked;
        UIController.Instance.Popup(CommentWindow, UITweenType.None);
    }

    private sealed class RatingAsked
    {
        public object? battle;
    }

    public void ClickDoneBtn() => UIController.Instance.Close(winName, UITweenType.None);

    protected override void Update()
    {
        base.Update();
        // Enter and Space press the done button once it shows.
        if (doneBtn && doneBtn.gameObject.activeInHierarchy && UIController.Instance.currentUI == uiConfig && !UIController.Instance.isBusy
            && (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Space)))
            ClickDoneBtn();
    }

    /// <summary>The back key closes the popup only once its done button shows.</summary>
    public override void OnExit(params object?[]? args)
    {
        if (doneBtn && doneBtn.gameObject.activeInHierarchy)
            ClickDoneBtn();
    }
}

/// <summary>The rating prompt "CommentPopupUI": holds the battle and the back key until the player chooses.</summary>
public class CommentPopupUI : UIViewBase
{
    // Filled by the scene loader from the prefab.
    public UIBtnBase commentBtn = null!, backBtn = null!;

    public override void OnChildStart()
    {
        commentBtn?.AddListener(Comment);
        backBtn?.AddListener(Close);
    }

    public override void Refresh(params object?[]? args)
    {
        UIController.Instance.canPhysiceback = false;
        BattleController.Instance.Pause(winName);
    }

    /// <summary>Opens the game's market page (the player asked for it) and remembers the choice.</summary>
    public void Comment()
    {
        SDKMgr.GetInstance().MyCommon?.OpenAPPMarket();
        LocalFileMgr.SetInt(TaskResultUI.CommentKey, 1);
        Close();
    }

    /// <summary>Not now: nothing is stored, so the prompt may come again.</summary>
    public void Close()
    {
        BattleController.Instance.Continue(winName);
        UIController.Instance.canPhysiceback = true;
        UIController.Instance.Close(winName, UITweenType.None);
    }
}
