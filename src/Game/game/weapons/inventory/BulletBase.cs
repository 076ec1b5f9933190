using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Level;
using Nightward.Game.Monsters;
using Nightward.Game.Players;

namespace Nightward.Game.Weapons;

/// <summary>
/// An ammunition box in the level: fills the stock of its bullet type, refuses while that stock is full, hides when
/// taken and comes back after its refresh time (or at once when the player fires a weapon dry). The shared table of
/// stock maxima lives here: the player refills it whenever it composes its attributes.
/// </summary>
public abstract class BulletBase : InteractiveToBag
{
    public const int FullTip = 432;
    public const string FailLog = "打开GameUI报错了5";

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
        // Refilled at every attribute read (the HUD, every frame): the fixed array, no iterator.
        foreach (var (_, bulletType) in weaponBulletPairs)
            Session.maxBulletDic[bulletType] = PlayerCtrl.GetMaxBulletCount(bulletType);
    }

    /// <summary>Whether the stock of a kind has reached the table's maximum; false before the first refresh.</summary>
    public static bool IsMaxBullet(BulletType type) =>
        Session.maxBulletDic.TryGetValue(type, out long max) && BulletEntity.GetBulletCount(type) >= max;

    /// <summary>The weapon type that fires each ammunition kind with a stock.</summary>
    public static IEnumerable<(WeaponType weapon, BulletType bullet)> WeaponBullets => weaponBulletPairs;

    private static readonly (WeaponType weapon, BulletType bullet)[] weaponBulletPairs =
    [
        (WeaponType.Pistol, BulletType.Bullet_045),
        (WeaponType.AssaultRifle, BulletType.Bullet_556),
        (WeaponType.ShotGun, BulletType.Bullet_012),
        (WeaponType.Bow, BulletType.Arrow),
    ];

    /// <summary>The box also comes back when the player fires a weapon that is then out of ammunition.</summary>
    public bool refreshWhenZero;

    /// <summary>Seconds of game time until a taken box comes back; 0 never.</summary>
    public float refreshTime = 60;

    public abstract BulletType bulletType { get; }

    /// <summary>The tip shown while the stock of this kind is full.</summary>
    protected virtual int fullTip => FullTip;

    public override PropEntity? entity => BulletEntity.Get(bulletType);

    /// <summary>
    /// The stock is full by the shared table. A weapon just taken marks the player's attributes stale; the table is
    /// refilled first then, or it would refuse the box of that weapon's first ammunition.
    /// </summary>
    public bool isMaxBullet
    {
        get
        {
            if (PlayerCtrl.Instance.refeshAtt)
                RefreshBulletMax();
            return IsMaxBullet(bulletType);
        }
    }

    public bool IsMaxCount => BulletEntity.Get(bulletType)?.IsMaxCount ?? false;

    public override InterActiveStyle interActiveStyle => isMaxBullet ? InterActiveStyle.noPickUp : InterActiveStyle.Handle;

    // A box the player can take says what it holds (its row's tip); a full stock says why it cannot be taken.
    public override bool isShowTips => isMaxBullet || base.isShowTips;

    public override int tipsContent => isMaxBullet ? fullTip : base.tipsContent;

    /// <summary>The weapon's magazine and the stock of its bullet type are both empty.</summary>
    public static bool IsEmpty(Weapon weapon) =>
        weapon != null && weapon.bulletCount.value == 0 && BulletEntity.GetBulletCount(weapon.bulletType) == 0;

    protected override void Start()
    {
        base.Start();
        if (refreshWhenZero)
            EventCenter.Register<Weapon, IRMonster>(Weapon.WeaponFireKey, OnWeaponFire);
    }

    protected override void OnDestroy()
    {
        if (refreshWhenZero)
            EventCenter.UnRegister<Weapon, IRMonster>(Weapon.WeaponFireKey, OnWeaponFire);
        base.OnDestroy();
    }

    private void OnWeaponFire(Weapon weapon, IRMonster _)
    {
        if (IsEmpty(weapon))
            RunLogical(ResponseID.Show, this, true, true, null);
    }

    protected override InteractiveResult OnInteractive()
    {
        if (isMaxBullet)
            return InteractiveResult.fail;
        if (entity?.interactiveCount == 1)
            PickupKeys.OpenOr(PickupKeys.ItemView, UITweenType.None, OnButtonPutToBag, this);
        else
            OnButtonPutToBag();
        return InteractiveResult.success;
    }

    public override void OnButtonPutToBag()
    {
        if (interActiveStyle == InterActiveStyle.noPickUp)
            return;
        long amount = count;
        try
        {
            BulletEntity.OwnBullet(bulletType, amount, PutBagFlag.None);
            UIController.Instance.Open(PickupKeys.GameWindow, UITweenType.None, OpenFlag.Insertion);
        }
        catch (Exception e)
        {
            GameDebug.LogError(FailLog + " " + e.Message);
        }

        IconLoader.LoadIcon(entity?.dbData?.icon, sprite => EventCenter.Dispatch(PickupKeys.DropProps, sprite, amount));
        DestroyThis();
        ProgressCtrl.Instance.TryNextProgress(key, ProgressType.PropsProgress, CompleteProgressPredicate.PutToBag);
        EventCenter.Dispatch<uint, string?, IEventCallback?>(EventID.SenderKey, (uint)(dbData?.ID ?? 0), null, this);
    }

    public override void DestroyThis()
    {
        if (refreshTime == 0)
        {
            RunLogical(ResponseID.Hide, this, true, true, null);
            return;
        }

        // The refresh's hide is not recorded: a save made while it waits keeps the box as it was.
        RunLogical(ResponseID.Hide, this, true, false, null);
        _ = Refresh();
    }

    private async AsyncTask Refresh()
    {
        await Async.WaitforSeconds(refreshTime, this);
        if (this != null)
            RunLogical(ResponseID.Show, this, false, true, null);
    }
}

public class PistolBullet : BulletBase
{
    public override BulletType bulletType => BulletType.Bullet_045;
}

public class ShotgunBullet : BulletBase
{
    public override BulletType bulletType => BulletType.Bullet_012;

    protected override int fullTip => 433;
}

public class AssaultRifleBullet : BulletBase
{
    public override BulletType bulletType => BulletType.Bullet_556;

    protected override int fullTip => 434;
}

public class Arrow : BulletBase
{
    public override BulletType bulletType => BulletType.Arrow;

    protected override int fullTip => 456;
}

/// <summary>A weapon pick-up: the item view, then the bag, where the weapon item of its row grants the weapon.</summary>
public class WeaponBase : InteractiveToBag
{
    private WeaponEntity? _entity;

    public override PropEntity? entity => _entity ??= WeaponOfRow(dbData);

    /// <summary>The registry's weapon item of a props row; none when no weapon row names it.</summary>
    public static WeaponEntity? WeaponOfRow(PropsData? row)
    {
        if (row == null)
            return null;
        if (PropEntity.Find(row.ID) is WeaponEntity known)
            return known;
        foreach (WeaponEntity w in WeaponManager.Instance.weaponAllEntitys.Values)
        {
            if (w.weaponData?.propID == row.ID)
                return w;
        }

        return null;
    }
}

public class Pistol : WeaponBase
{
}

public class Shotgun : WeaponBase
{
}

public class AssaultRifle : WeaponBase
{
}

public class CrossBow : WeaponBase
{
}
