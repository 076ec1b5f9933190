using Nightward.Framework.Core;
using Nightward.Framework.Data;

namespace Nightward.Game.Economy;

// The least of the economy that the start-up and the analytics router use; replaced by the economy subsystem.

/// <summary>One offer.</summary>
public class Iap
{
    public IapData dbData;
}

/// <summary>The store.</summary>
public static class Commercialize
{
    /// <summary>The offers, one per offer row.</summary>
    public static readonly List<Iap> iaps = new();

    /// <summary>Start-up step: builds the offers and completes at once.</summary>
    public static AsyncLoadProcess Init(AsyncLoadProcess process)
    {
        process.Reset();
        iaps.Clear();
        foreach (var row in DataInit.GetSqlService<IapData>().WhereList(null) ?? new List<IapData>())
            iaps.Add(new Iap { dbData = row });
        process.SetComplete();
        return process;
    }
}

/// <summary>The currencies.</summary>
public static class MoneyInfo
{
    /// <summary>Start-up step; the currencies are the economy subsystem's. Completes at once.</summary>
    public static AsyncLoadProcess Init(AsyncLoadProcess process)
    {
        process.Reset();
        process.SetComplete();
        return process;
    }
}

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
