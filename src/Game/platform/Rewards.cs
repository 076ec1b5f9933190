using Nightward.Framework.Core;
namespace Nightward.Platform;

/// <summary>One reward with its count, as the reward engine hands it out.</summary>
public interface ICommodity
{
    string RewardId { get; }

    float Count { get; }

    /// <summary>Whether the reward is currently shown (type 0 for redeem codes).</summary>
    bool IsShow(int type);

    /// <summary>Grants count × multiplier and answers the amount granted.</summary>
    float GetReward(float multiplier);
}

/// <summary>Makes rewards from reward ids; the economy provides the real catalogue.</summary>
public interface IRewardCatalog
{
    /// <summary>The reward the id names with that count, or one that grants nothing and is not shown.</summary>
    ICommodity GetCommodity(string rewardId, float count);
}

/// <summary>Where redeem codes get their rewards from; until the economy sets its catalogue every id names nothing.</summary>
public static class RewardCatalog
{
    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public IRewardCatalog Current = new EmptyCatalog();
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    public static IRewardCatalog Current { get => Session.Current; set => Session.Current = value; }

    public static ICommodity GetCommodity(string rewardId, float count) =>
        (Current ?? new EmptyCatalog()).GetCommodity(rewardId, count) ?? new NoReward(rewardId, count);

    private sealed class EmptyCatalog : IRewardCatalog
    {
        public ICommodity GetCommodity(string rewardId, float count) => new NoReward(rewardId, count);
    }

    private sealed class NoReward : ICommodity
    {
        public NoReward(string rewardId, float count)
        {
            RewardId = rewardId;
            Count = count;
        }

        public string RewardId { get; }

        public float Count { get; }

        public bool IsShow(int type) => false;

        public float GetReward(float multiplier) => 0;
    }
}
