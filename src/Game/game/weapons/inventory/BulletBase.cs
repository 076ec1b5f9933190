using Nightward.Framework.Core;
using Nightward.Game.Player;

namespace Nightward.Game.Weapons;

/// <summary>
/// Base of the ammunition boxes in the level. The shared table of stock maxima lives here: the player refills it
/// whenever it composes its attributes, and a box whose stock has reached it refuses to be taken.
/// </summary>
public static class BulletBase
{
    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public readonly Dictionary<BulletType, long> maxBulletDic = new();
        public int refreshCount;
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    public static IReadOnlyDictionary<BulletType, long> maxBulletDic => Session.maxBulletDic;

    /// <summary>How often the table was refilled in this session.</summary>
    public static int refreshCount => Session.refreshCount;

    /// <summary>Refills the table from the player's bag attribute for the weapon type of each stock, cut to a whole number.</summary>
    public static void RefreshBulletMax()
    {
        Session.refreshCount++;
        if (PlayerCtrl.Instance.player == null)
            return;
        foreach (var (_, bulletType) in WeaponBullets)
            Session.maxBulletDic[bulletType] = PlayerCtrl.GetMaxBulletCount(bulletType);
    }

    /// <summary>Whether the stock of a kind has reached the table's maximum; false before the first refresh.</summary>
    public static bool IsMaxBullet(BulletType type) =>
        Session.maxBulletDic.TryGetValue(type, out long max) && BulletEntity.GetBulletCount(type) >= max;

    /// <summary>The weapon type that fires each ammunition kind with a stock.</summary>
    public static IEnumerable<(WeaponType weapon, BulletType bullet)> WeaponBullets
    {
        get
        {
            yield return (WeaponType.Pistol, BulletType.Bullet_045);
            yield return (WeaponType.AssaultRifle, BulletType.Bullet_556);
            yield return (WeaponType.ShotGun, BulletType.Bullet_012);
            yield return (WeaponType.Bow, BulletType.Arrow);
        }
    }
}
