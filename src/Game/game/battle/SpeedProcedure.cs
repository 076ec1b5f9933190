using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Economy;
using Nightward.Game.Level;
using Nightward.Game.Meta;
using Nightward.Platform;

namespace Nightward.Game.Battle;

/// <summary>
/// Runs the timed speed mode: never saved, a fresh set of talents per run, the token services of the mode, and the
/// speed rewards at the result. Its clock starts at the level's start prop.
/// </summary>
public class SpeedProcedure : BattleProcedure
{
    public const int TokenItemId = 210007;

    /// <summary>The talents of this run by gift type; the gift manager answers with these while the run lasts.</summary>
    public Dictionary<GiftType, List<Gift>> giftList;

    /// <summary>The run's count of the token currency; 0 at each start.</summary>
    public LongField token = new(0);

    // Made at each restart; none before the first.
    public KillMonsterTokenAdd? killMonsterToken;
    public SupplyBoxTokenAdd? supplyBoxTokenAdd;

    /// <summary>The rewards granted at the result.</summary>
    public List<SpeedReward> rewards;

    public SpeedProcedure(Mission miss) : base(miss)
    {
        giftList = new Dictionary<GiftType, List<Gift>>();
        rewards = new List<SpeedReward>();
    }

    protected override bool isStory => false;

    /// <summary>The running speed battle, or none.</summary>
    public static SpeedProcedure? Current => BattleController.Instance.ctrlProcedure as SpeedProcedure;

    public override void StartBattle(EnterNodeType enterType)
    {
        base.StartBattle(enterType);
        // Started by the level's start prop, not here.
        battleClock = new Clock
        {
            encryption = true,
            ignoreTimescale = true,
            ignorePause = false,
        };
        battleClock.currentTime = 0f;
    }

    public override void OnRestart(Mission? mission, EnterNodeType enterType)
    {
        base.OnRestart(mission, enterType);
        giftList = GiftManager.CreateSpeedTrees();

        SqlService<ServiceData>? services = DataInit.GetSqlService<ServiceData>();
        // The token services read nothing of their rows: a table without them still gives the run its adders.
        killMonsterToken = new KillMonsterTokenAdd(services?.WhereID(GameService.KillMonsterTokenAddID) ?? new ServiceData { ID = GameService.KillMonsterTokenAddID });
        supplyBoxTokenAdd = new SupplyBoxTokenAdd(services?.WhereID(GameService.SupplyBoxTokenAddID) ?? new ServiceData { ID = GameService.SupplyBoxTokenAddID });
        token = new LongField(0);
        if (UIController.Instance.m_windows.TryGetValue(BattleController.SpeedMenu, out UIObject? menu))
            menu.viewBase?.gameObject.SetActive(false);
    }

    public override void OnPlayerDead(Node? node)
    {
        base.OnPlayerDead(node);
        battleClock?.Stop();
    }

    public override void OnTaskResult(bool result)
    {
        if (m_isResult)
            return;
        battleClock?.Pause();
        float runTime = battleClock?.currentTime ?? 0f;
        var chosen = new List<SpeedReward>();
        if (result)
        {
            CompleteMission();
            foreach (SpeedReward reward in SpeedReward.rewardList)
            {
                if (reward.dbData != null && reward.dbData.type == 1 && reward.dbData.time >= runTime && reward.canComplete && runTime > 0f)
                    chosen.Add(reward);
            }
        }
        else
        {
            SpeedReward? consolation = RandomHelper.Random(SpeedReward.rewardList, r => r.dbData != null && r.dbData.type == 0);
            if (consolation != null)
                chosen.Add(consolation);
        }

        foreach (SpeedReward reward in chosen)
        {
            reward.GetReward(1);
            rewards.Add(reward);
        }

        AnnounceTaskResult(result);
        m_isResult = true;
        StopFrames();
        QueueResultSteps(result);
        Analytics.SendEvent(AnalyticsType.SpeedMode, result ? 3 : 4);
        StartResultSequence(result);
    }

    protected override void SortAction() => QueueControllerSteps(progress: false);
}
