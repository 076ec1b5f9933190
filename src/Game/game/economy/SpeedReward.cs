using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Battle;
using Nightward.Platform;

namespace Nightward.Game.Economy;

/// <summary>
/// One speed-mode reward row: a time reward (type 1), earned by a run at most its <c>time</c> long, or a
/// consolation (type 0), drawn after a failed run. Obtaining it once leaves a save row; it may be granted again.
/// </summary>
public class SpeedReward : IRewardObject, IRewardResult, IconObject, IShowObject
{
    /// <summary>Every reward of the speed mission, the loosest limit first; empty until <see cref="Init"/>.</summary>
    public static List<SpeedReward> rewardList => GameSession.Of<SessionState>().rewardList;

    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public readonly List<SpeedReward> rewardList = new();
    }

    public RacingRewards? dbData;
    public bool hasComplete;
    public Commodity rewardCommodity;
    public Mission? mission;

    public SpeedReward(RacingRewards? data, Mission? mission)
    {
        this.mission = mission;
        dbData = data;
        int id = data?.ID ?? 0;
        hasComplete = data != null && DataInit.GetSqlService<RacingSaveData>()?.Where(r => r.saveId == id) != null;
        rewardCommodity = Commercialize.GetCommodity((data?.timeReward ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture), data?.rewardCount ?? 0);
    }

    /// <summary>Whether a run can still be granted it: a reward id that names nothing never can.</summary>
    public virtual bool canComplete => rewardCommodity?.IsShow(0) == true;

    public bool IsShow(int type) => rewardCommodity?.IsShow(type) == true;

    public string? rewardDes => rewardCommodity?.rewardDes;

    public void GetIcon(RewardIconType type, Action<Sprite?> callback)
    {
        if (rewardCommodity == null)
        {
            callback?.Invoke(null);
            return;
        }
        rewardCommodity.GetIcon(type == RewardIconType.HighDefinition ? RewardIconType.HighDefinition : RewardIconType.Locked, callback);
    }

    public virtual float GetReward(float count)
    {
        float granted = rewardCommodity?.GetReward(count) ?? 0f;
        if (!hasComplete && dbData != null)
        {
            hasComplete = true;
            DataInit.GetSqlService<RacingSaveData>()?.Insert(new RacingSaveData { channel = dbData.channel ?? "", saveId = dbData.ID });
        }
        Analytics.SendEvent(AnalyticsType.CompleteSpeed, dbData);
        AudioPlay.PlayOneShot(Commercialize.SuccessSound, 0)?.SetIgnorePause(true);
        return granted;
    }

    /// <summary>Start-up step: the rewards of the speed mission, made once per run of the game; nothing waits on it.</summary>
    public static AsyncLoadProcess Init(AsyncLoadProcess process)
    {
        if (rewardList.Count > 0)
            return process;
        Mission? speed = MissionSystem.Instance.missionList.Find(m => m.dbData != null && m.dbData.IsSpeed());
        List<RacingRewards> rows = DataInit.GetSqlService<RacingRewards>()?.WhereList(null) ?? new List<RacingRewards>();
        // A stable sort: equal limits keep their table order.
        rewardList.AddRange(rows.Where(r => r != null).OrderByDescending(r => r.time).Select(r => new SpeedReward(r, speed)));
        return process;
    }
}
