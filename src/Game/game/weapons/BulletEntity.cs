using Nightward.Framework.Agent;
using Nightward.Framework.Data;
using Nightward.Game.Level;
using Nightward.Game.Battle;
using Nightward.Platform;

namespace Nightward.Game.Weapons;

/// <summary>Ammunition kinds; the first four have a stock.</summary>
public enum BulletType
{
    Bullet_045 = 0,
    Bullet_556 = 1,
    Bullet_012 = 2,
    Arrow = 3,
    Other = 4,
    Knife = 5,
}

/// <summary>
/// The ammunition the player carries outside the magazines: one item model per bullet type, with a static front
/// that maps weapon types to their stock and raises one event whenever a stock changes.
/// </summary>
public class BulletEntity : PropEntity
{
    // The props rows of the stocks, found by their prefab column, in the order they are made.
    public static readonly IReadOnlyList<(string prefab, BulletType type)> StockRows = new[]
    {
        ("PistolBullet", BulletType.Bullet_045),
        ("ShotgunBullet", BulletType.Bullet_012),
        ("AssaultRifleBullet", BulletType.Bullet_556),
        ("Arrow", BulletType.Arrow),
    };

    public static IReadOnlyDictionary<WeaponType, BulletType> weaponBullet => weaponBullets;

    // Walked by its own type: through the interface each walk would box an enumerator (the HUD asks every frame).
    private static readonly Dictionary<WeaponType, BulletType> weaponBullets = new()
    {
        [WeaponType.Pistol] = BulletType.Bullet_045,
        [WeaponType.AssaultRifle] = BulletType.Bullet_556,
        [WeaponType.ShotGun] = BulletType.Bullet_012,
        [WeaponType.Bow] = BulletType.Arrow,
    };

    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public readonly Dictionary<BulletType, BulletEntity> bullet = new();
        public Action<BulletType, long, long>? onBulletChanged;
    }

    private static SessionState Session => Nightward.Framework.Core.GameSession.Of<SessionState>();

    public static IReadOnlyDictionary<BulletType, BulletEntity> bullet => Session.bullet;

    /// <summary>The bullet type, the change (negative for a take) and the new total.</summary>
    public static event Action<BulletType, long, long> onBulletChanged
    {
        add => Session.onBulletChanged += value;
        remove => Session.onBulletChanged -= value;
    }

    public BulletType bulletType;

    /// <summary>Makes the four stocks from their props rows; a missing row leaves its type without a stock (logged).</summary>
    public static void Init()
    {
        SqlService<PropsData>? props = DataInit.GetSqlService<PropsData>();
        Init(prefab => props?.Where(r => r.prefab == prefab));
    }

    /// <summary>The same with the rows a lookup by prefab gives (a world without the props table).</summary>
    public static void Init(Func<string, PropsData?> rowOf)
    {
        foreach ((string prefab, BulletType type) in StockRows)
        {
            PropsData? row = rowOf(prefab);
            BulletEntity? stock = GetEntity<BulletEntity>(row);
            if (stock == null)
            {
                Nightward.Framework.Core.GameDebug.LogError("子弹配置缺失: " + prefab);
                continue;
            }

            stock.bulletType = type;
            Session.bullet[type] = stock;
        }
    }

    public static BulletEntity? Get(BulletType type) => Session.bullet.TryGetValue(type, out BulletEntity? b) ? b : null;

    public override long Acquire(long amount)
    {
        long asked = amount;
        long added = base.Acquire(amount);
        if (added > 0)
            Session.onBulletChanged?.Invoke(bulletType, asked, count);
        return added;
    }

    /// <summary>Counted stocks are not listed in the bag, yet a resumed battle must find them: they keep a record while any is held.</summary>
    public override void SaveLocal()
    {
        if (count > 0)
            LocalSave.Write(this);
        else
            base.SaveLocal();
    }

    public bool IsMaxCount => maxCount >= 0 && count >= maxCount;

    /// <summary>Adds ammunition to a stock; nothing for no amount (a put of 0 would count as one round).</summary>
    public static long OwnBullet(BulletType type, long amount, PutBagFlag flag)
    {
        BulletEntity? stock = Get(type);
        return stock == null || amount <= 0 ? 0 : BagPackCtrl.Instance.PutToBag(stock, amount, flag);
    }

    /// <summary>Takes ammunition for a reload; answers what the stock could give.</summary>
    public static long GetBullet(BulletType type, long amount)
    {
        BulletEntity? stock = Get(type);
        if (stock == null)
            return 0;
        long taken = BagPackCtrl.Instance.UseFromBag(stock, amount);
        Session.onBulletChanged?.Invoke(type, -taken, stock.count);
        return taken;
    }

    public static long GetBulletCount(BulletType type) => Get(type)?.count ?? 0;

    public static bool CanCreat(BulletType type, int batches) => Get(type)?.CanCreat(batches) ?? false;

    /// <summary>
    /// Crafts up to <paramref name="cap"/> rounds. Only the batches the cap can use are paid for: paying for batches
    /// whose rounds would be thrown away loses the player's money.
    /// </summary>
    public static long Creat(BulletType type, int batches, long cap)
    {
        BulletEntity? stock = Get(type);
        if (stock?.dbData == null || batches <= 0 || cap <= 0)
            return 0;
        long perBatch = stock.dbData.GetCraftCount(BattleController.Instance.playMode == Nightward.Game.Battle.PlayMode.Speed, 1);
        if (perBatch > 0)
            batches = (int)Math.Min(batches, (cap + perBatch - 1) / perBatch);
        long made = Math.Min(stock.Creat(batches), cap);
        if (made <= 0)
            return 0;
        OwnBullet(type, made, PutBagFlag.NotAnalystic);
        Analytics.SendEvent(AnalyticsType.BulletCreat, stock);
        Nightward.Game.Meta.DailyTask.TryAchieve(typeof(Nightward.Game.Meta.Childeren.BulletCreat), 1, new object[] { stock });
        return made;
    }

    public static WeaponType GetWeaponType(BulletType type)
    {
        foreach (var pair in weaponBullets)
        {
            if (pair.Value == type)
                return pair.Key;
        }

        return WeaponType.NoWeapon;
    }

    public static BulletType GetBulletType(WeaponType weapon) =>
        weaponBullet.TryGetValue(weapon, out BulletType b) ? b : BulletType.Other;
}

/// <summary>The healing pill: used from the bag, holds at most 999.</summary>
public class PillEntity : PropEntity
{
    public const int RowId = 230023;
    public const long MaxPills = 999;
    public const string UseSound = "usepill";

    public override long maxCount
    {
        get => MaxPills;
        set { }
    }

    /// <summary>Heals the player; true once the pill was taken.</summary>
    public Action heal = () => { };

    /// <summary>Whether the player's life is below its maximum; the player sets it.</summary>
    public Func<bool> canHeal = () => false;

    public override bool OnUse()
    {
        base.OnUse();
        AudioPlay.PlayOneShot(UseSound).SetIgnorePause(true);
        heal?.Invoke();
        return true;
    }

    public override bool CanShowUse(PropEntity? selected) => count > 0 && (canHeal?.Invoke() ?? false);
}
