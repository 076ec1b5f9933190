using Nightward.Framework.Core;
using Nightward.Framework.Data;

namespace Nightward.Game.Economy;

// The least of the economy that the start-up and the analytics router use; replaced by the economy subsystem.

/// <summary>One offer.</summary>
public class Iap
{
    public IapData dbData;
}

/// <summary>What an offer gives.</summary>
public class IapReward
{
    public Iap iap;
    public int index;
}

/// <summary>The store.</summary>
public static class Commercialize
{
    /// <summary>The reward of the offer with <paramref name="id"/>; none without that offer.</summary>
    public static IapReward GetGameIap(int id, int index)
    {
        Iap iap = iaps.Find(i => i.dbData != null && i.dbData.ID == id);
        return iap == null ? null : new IapReward { iap = iap, index = index };
    }

    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public List<Iap> iaps = new();
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    /// <summary>The offers, one per offer row.</summary>
    public static List<Iap> iaps => Session.iaps;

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
    /// <summary>Start-up step; the currencies are the economy subsystem's. Makes the ammunition stocks and the pill item first.</summary>
    public static AsyncLoadProcess Init(AsyncLoadProcess process)
    {
        process.Reset();
        Nightward.Game.Weapons.BulletEntity.Init();
        Nightward.Game.Level.PropEntity.GetEntity<Nightward.Game.Weapons.PillEntity>(
            DataInit.GetSqlService<PropsData>()?.Where(r => r.ID == Nightward.Game.Weapons.PillEntity.RowId));
        process.SetComplete();
        return process;
    }

    /// <summary>Whether the currency items hold every price.</summary>
    public static bool HasEnoughMoney(IReadOnlyList<CostEntry> cost) =>
        cost != null && cost.All(c => (Nightward.Game.Level.PropEntity.Find(c.currency)?.count ?? 0) >= c.count);

    /// <summary>Pays every price from the currency items; nothing is paid when one cannot be.</summary>
    public static bool Spend(int id, IReadOnlyList<CostEntry> cost)
    {
        if (!HasEnoughMoney(cost))
            return false;
        foreach (CostEntry c in cost)
            Nightward.Game.Level.PropEntity.Find(c.currency)?.Expend(c.count);
        return true;
    }
}

/// <summary>The timed rewards.</summary>
public class RewardBagManager : Singleton<RewardBagManager>
{
    public AsyncLoadProcess Init(AsyncLoadProcess process) => process;
}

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

// Stand-in: the speed mode's kill-token service of the economy replaces it.
/// <summary>Multiplies speed-mode drop counts; <see cref="product"/> becomes the granted count plus 1 when granted.</summary>
public class KillMonsterTokenAdd
{
    public const int ServiceId = 508;

    public ServiceData dbData;
    public float product = 1f;

    public KillMonsterTokenAdd(ServiceData row) => dbData = row;
}

// Stand-in: the speed mode's supply-box token service of the economy replaces it.
public class SupplyBoxTokenAdd
{
    public const int ServiceId = 509;

    public ServiceData dbData;

    public SupplyBoxTokenAdd(ServiceData row) => dbData = row;
}
