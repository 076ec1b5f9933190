using Nightward.Framework.Core;
using Nightward.Game.Level;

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

// The least of the ammunition stock that the weapons need; the stock's bag path and crafting replace it.
/// <summary>The player's ammunition of one kind outside the magazines.</summary>
public class BulletEntity : PropEntity
{
    public BulletType bulletType;

    private long count;

    /// <summary>-1 until a weapon sets it: no limit.</summary>
    public long maxCount = -1;

    /// <summary>Raised with the change and the new total whenever the count changes.</summary>
    public event Action<long, long> onCountChange;

    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public readonly Dictionary<BulletType, BulletEntity> bullet = new();
        public Action<BulletType, long, long> onBulletChanged;
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    /// <summary>The stock of each ammunition kind, made on first use.</summary>
    public static IReadOnlyDictionary<BulletType, BulletEntity> bullet
    {
        get
        {
            EnsureStocks();
            return Session.bullet;
        }
    }

    public static event Action<BulletType, long, long> onBulletChanged
    {
        add => Session.onBulletChanged += value;
        remove => Session.onBulletChanged -= value;
    }

    public long Count => count;

    public bool IsMaxCount => maxCount >= 0 && count >= maxCount;

    /// <summary>The stock of a kind, or null for a kind without one.</summary>
    public static BulletEntity Get(BulletType type) => bullet.TryGetValue(type, out var e) ? e : null;

    public static long GetBulletCount(BulletType type) => Get(type)?.count ?? 0;

    /// <summary>Takes up to <paramref name="amount"/> for a reload; the amount taken.</summary>
    public static long GetBullet(BulletType type, long amount)
    {
        BulletEntity e = Get(type);
        if (e == null)
            return 0;
        long taken = Math.Clamp(amount, 0, e.count);
        e.count -= taken;
        e.Changed(-taken);
        return taken;
    }

    /// <summary>Adds ammunition up to the stock's limit; the amount added.</summary>
    public static long OwnBullet(BulletType type, long amount)
    {
        BulletEntity e = Get(type);
        if (e == null || amount <= 0)
            return 0;
        long room = e.maxCount < 0 ? amount : Math.Max(0, e.maxCount - e.count);
        long added = Math.Min(amount, room);
        if (added <= 0)
            return 0;
        e.count += added;
        e.Changed(added);
        return added;
    }

    /// <summary>Every stock back to empty and unlimited, as at a battle's entry.</summary>
    public static void ClearAll()
    {
        foreach (var e in bullet.Values)
        {
            e.count = 0;
            e.maxCount = -1;
        }
    }

    private void Changed(long change)
    {
        onCountChange?.Invoke(change, count);
        Session.onBulletChanged?.Invoke(bulletType, change, count);
    }

    private static void EnsureStocks()
    {
        var map = Session.bullet;
        if (map.Count > 0)
            return;
        foreach (var type in new[] { BulletType.Bullet_045, BulletType.Bullet_012, BulletType.Bullet_556, BulletType.Arrow })
            map[type] = new BulletEntity { bulletType = type };
    }
}
