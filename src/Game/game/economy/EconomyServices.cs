using Nightward.Framework.Core;

namespace Nightward.Game.Economy;

// The least of the timed offers and speed rewards that the start-up uses; replaced by those parts of the economy.

/// <summary>The timed rewards.</summary>
public class RewardBagManager : Singleton<RewardBagManager>
{
    public AsyncLoadProcess Init(AsyncLoadProcess process) => process;
}

/// <summary>The speed-mode time rewards.</summary>
public static class SpeedReward
{
    public static AsyncLoadProcess Init(AsyncLoadProcess process) => process;
}
