using Nightward.Framework.Core;
using Nightward.Framework.Data;

namespace Nightward.Game.Economy;

// Stand-in: the speed-mode rewards of the economy replace it.
/// <summary>One speed-mode reward: a time reward (type 1) or a consolation (type 0).</summary>
public class SpeedReward
{
    /// <summary>Every reward, one per reward row in table order.</summary>
    public static List<SpeedReward> rewardList => GameSession.Of<SessionState>().rewardList;

    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public readonly List<SpeedReward> rewardList = new();
    }

    public RacingRewards dbData;
    public int granted;

    /// <summary>Whether it can still be granted.</summary>
    public virtual bool canComplete => true;

    public virtual void GetReward(int count) => granted += count;

    public static AsyncLoadProcess Init(AsyncLoadProcess process) => process;
}
