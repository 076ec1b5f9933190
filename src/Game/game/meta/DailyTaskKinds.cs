/*
 * Decides which happenings in the game advance a daily task, with one class for each kind, and
 * maps the kind named in a data row to a constructor. Kinds tied to an event override
 * RegisterEvent and UnRegisterEvent as a pair, and their handler packs the event's values into an
 * object array for TryAddCount. The other kinds have only an IsAchieve and receive their arrays
 * from outside these classes. Apart from WatchAds, which asks AdvertResult, IsAchieve tests the
 * array's exact length, order and element types, so a sender and its IsAchieve must change
 * together.
 */
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Battle;
using Nightward.Game.Economy;
using Nightward.Game.Monsters;
using Nightward.Game.Weapons;

namespace Nightward.Game.Meta.Childeren;

/// <summary>The fixed table from a row's <c>field</c> to its daily task kind.</summary>
internal static class DailyTaskKindTable
{
    /// <summary>
    /// The keys come from nameof, so renaming a class also changes the string a row must carry to
    /// reach it. A null save builds a fresh task from the row and its index; otherwise the task is
    /// rebuilt from the row and the save, and the index is not passed on. The calls are chained, so
    /// a new kind needs its own link here.
    /// </summary>
    public static ClassRegistry<(DailyTaskData row, int index, DailyTaskSaveData? save), DailyTask> Register(
        ClassRegistry<(DailyTaskData row, int index, DailyTaskSaveData? save), DailyTask> r) => r
        .Register(nameof(AssEnemy), a => a.save == null ? new AssEnemy(a.row, a.index) : new AssEnemy(a.row, a.save))
        .Register(nameof(ExcEnemy), a => a.save == null ? new ExcEnemy(a.row, a.index) : new ExcEnemy(a.row, a.save))
        .Register(nameof(ZombiesKiller), a => a.save == null ? new ZombiesKiller(a.row, a.index) : new ZombiesKiller(a.row, a.save))
        .Register(nameof(NurseKiller), a => a.save == null ? new NurseKiller(a.row, a.index) : new NurseKiller(a.row, a.save))
        .Register(nameof(UsePistolBullet), a => a.save == null ? new UsePistolBullet(a.row, a.index) : new UsePistolBullet(a.row, a.save))
        .Register(nameof(UseShotGunBullet), a => a.save == null ? new UseShotGunBullet(a.row, a.index) : new UseShotGunBullet(a.row, a.save))
        .Register(nameof(WatchAds), a => a.save == null ? new WatchAds(a.row, a.index) : new WatchAds(a.row, a.save))
        .Register(nameof(HitHead), a => a.save == null ? new HitHead(a.row, a.index) : new HitHead(a.row, a.save))
        .Register(nameof(BreakLimbs), a => a.save == null ? new BreakLimbs(a.row, a.index) : new BreakLimbs(a.row, a.save))
        .Register(nameof(BulletCreat), a => a.save == null ? new BulletCreat(a.row, a.index) : new BulletCreat(a.row, a.save));
}

/// <summary>Counts the monsters an assassination or execution of its type leaves dead.</summary>
public abstract class AssOrExcuteTask : DailyTask
{
    protected AssOrExcuteTask(DailyTaskData row, int index) : base(row, index)
    {
    }

    protected AssOrExcuteTask(DailyTaskData row, DailyTaskSaveData save) : base(row, save)
    {
    }

    /// <summary>
    /// Read both by the event handler and by IsAchieve, so a subclass should return one fixed
    /// value; that value is the whole difference between AssEnemy and ExcEnemy.
    /// </summary>
    protected abstract DamageType damageType { get; }

    public override void RegisterEvent() => EventCenter.Register<IRMonster, DamageType>(Monster.PlayerAssOrExcuteEndKey, OnEnd);

    /// <summary>
    /// Must name the same key, type arguments and method as RegisterEvent, since these are what
    /// identify the subscription to take away.
    /// </summary>
    public override void UnRegisterEvent() => EventCenter.UnRegister<IRMonster, DamageType>(Monster.PlayerAssOrExcuteEndKey, OnEnd);

    // Every claw's end and every block come through here: the arguments are boxed only for a kill of this kind.
    private void OnEnd(IRMonster monster, DamageType type)
    {
        // Hp separates a kill from an ending the monster survived: for ExcEnemy an Execution that
        // leaves Hp at 20 adds nothing, while one that leaves 0 adds 1. The null test has to stand
        // before Hp is read.
        if (type == damageType && monster != null && monster.Hp <= 0)
            TryAddCount(1, new object[] { monster, type });
    }

    /// <summary>
    /// Repeats the handler's conditions because it is public and may be given arrays that OnEnd did
    /// not build. The list pattern needs exactly two elements in the order monster, type; a null
    /// array, a null monster or a swapped pair gives false.
    /// </summary>
    public override bool IsAchieve(object[] args) =>
        args is [IRMonster monster, DamageType type] && type == damageType && monster.Hp <= 0;
}

public class AssEnemy : AssOrExcuteTask
{
    public AssEnemy(DailyTaskData row, int index) : base(row, index)
    {
    }

    public AssEnemy(DailyTaskData row, DailyTaskSaveData save) : base(row, save)
    {
    }

    protected override DamageType damageType => DamageType.Assassination;
}

public class ExcEnemy : AssOrExcuteTask
{
    public ExcEnemy(DailyTaskData row, int index) : base(row, index)
    {
    }

    public ExcEnemy(DailyTaskData row, DailyTaskSaveData save) : base(row, save)
    {
    }

    protected override DamageType damageType => DamageType.Execution;
}

/// <summary>Counts the deaths of first-generation monsters.</summary>
public class ZombiesKiller : DailyTask
{
    public ZombiesKiller(DailyTaskData row, int index) : base(row, index)
    {
    }

    public ZombiesKiller(DailyTaskData row, DailyTaskSaveData save) : base(row, save)
    {
    }

    public override void RegisterEvent() => EventCenter.Register<IRMonster>(Monster.DeadKey, OnDead);

    public override void UnRegisterEvent() => EventCenter.UnRegister<IRMonster>(Monster.DeadKey, OnDead);

    /// <summary>
    /// Packs the monster without testing it; the conditions are left to IsAchieve, which lets
    /// NurseKiller narrow the count by overriding that one method and inherit the subscription.
    /// </summary>
    private void OnDead(IRMonster monster) => TryAddCount(1, new object[] { monster });

    /// <summary>
    /// Accepts whatever implements IRMonster once its Hp is 0 or less; the monster's concrete class
    /// is not looked at here.
    /// </summary>
    public override bool IsAchieve(object[] args) => args is [IRMonster monster] && monster.Hp <= 0;
}

/// <summary>Counts the deaths of nurses, of either generation.</summary>
public class NurseKiller : ZombiesKiller
{
    public NurseKiller(DailyTaskData row, int index) : base(row, index)
    {
    }

    public NurseKiller(DailyTaskData row, DailyTaskSaveData save) : base(row, save)
    {
    }

    /// <summary>
    /// The "or" joins the two type patterns, not two conditions, so both nurse classes still have
    /// to pass the base test. That test runs first and proves the array has one element, which
    /// makes args[0] valid.
    /// </summary>
    public override bool IsAchieve(object[] args) =>
        base.IsAchieve(args) && args[0] is Nightward.Game.Monsters.Nurse or Nightward.Game.Monsters.RMonster.Nurse;
}

/// <summary>Counts every shot of its weapon type, hit or miss.</summary>
public abstract class UseBulletTask : DailyTask
{
    protected UseBulletTask(DailyTaskData row, int index) : base(row, index)
    {
    }

    protected UseBulletTask(DailyTaskData row, DailyTaskSaveData save) : base(row, save)
    {
    }

    protected abstract WeaponType weaponType { get; }

    public override void RegisterEvent() => EventCenter.Register<Weapon, IRMonster>(Weapon.WeaponFireKey, OnFire);

    public override void UnRegisterEvent() => EventCenter.UnRegister<Weapon, IRMonster>(Weapon.WeaponFireKey, OnFire);

    /// <summary>
    /// Adds 1 per fire event and leaves the monster out of the array, so a shot that hit nothing
    /// counts like one that hit. Shots of other weapon types arrive here too and are told apart by
    /// IsAchieve.
    /// </summary>
    private void OnFire(Weapon weapon, IRMonster monster) => TryAddCount(1, new object[] { weapon });

    /// <summary>
    /// Expects the one-element array OnFire builds; passing the monster along as a second element
    /// would make the pattern fail for every shot.
    /// </summary>
    public override bool IsAchieve(object[] args) => args is [Weapon weapon] && weapon.weaponType == weaponType;
}

public class UsePistolBullet : UseBulletTask
{
    public UsePistolBullet(DailyTaskData row, int index) : base(row, index)
    {
    }

    public UsePistolBullet(DailyTaskData row, DailyTaskSaveData save) : base(row, save)
    {
    }

    protected override WeaponType weaponType => WeaponType.Pistol;
}

public class UseShotGunBullet : UseBulletTask
{
    public UseShotGunBullet(DailyTaskData row, int index) : base(row, index)
    {
    }

    public UseShotGunBullet(DailyTaskData row, DailyTaskSaveData save) : base(row, save)
    {
    }

    protected override WeaponType weaponType => WeaponType.ShotGun;
}

/// <summary>Counts the advert offers that were really watched.</summary>
public class WatchAds : DailyTask
{
    public WatchAds(DailyTaskData row, int index) : base(row, index)
    {
    }

    public WatchAds(DailyTaskData row, DailyTaskSaveData save) : base(row, save)
    {
    }

    /// <summary>
    /// This event is a plain C# delegate, not an EventCenter key. It is static, so it keeps the
    /// task reachable until UnRegisterEvent removes the handler.
    /// </summary>
    public override void RegisterEvent() => Iap.onResultIapBeforeCall += OnResult;

    public override void UnRegisterEvent() => Iap.onResultIapBeforeCall -= OnResult;

    private void OnResult(IapResult result)
    {
        // A result flagged skipConsume is dropped before it can count, and so is a null one.
        if (result != null && !result.skipConsume)
            TryAddCount(1, new object[] { result });
    }

    public override bool IsAchieve(object[] args) => AdvertResult.Watched(args);
}

/// <summary>
/// Fed by the head part after every hurt: counts when the owner is dead, once per monster. Each shotgun pellet or
/// later shot that reaches a dead monster's head counted again, so one monster finished a "finish N monsters" task
/// by itself; the monsters already counted are kept for the run, as the kill achievements keep theirs.
/// </summary>
public class HitHead : DailyTask
{
    /// <summary>
    /// Lives only in memory: a task rebuilt from a save starts with an empty list even though its
    /// count is carried on. The list also keeps each counted monster referenced for as long as the
    /// task exists.
    /// </summary>
    private readonly List<IRMonster> counted = new();

    public HitHead(DailyTaskData row, int index) : base(row, index)
    {
    }

    public HitHead(DailyTaskData row, DailyTaskSaveData save) : base(row, save)
    {
    }

    /// <summary>
    /// A true answer changes state, so this is not a query to repeat: the first call for a dead
    /// monster's head returns true and records the owner, and a second call with the same part
    /// returns false. Call it only when the result will be counted.
    /// </summary>
    public override bool IsAchieve(object[] args)
    {
        // The tests run left to right, and the owner must be known to be non-null and dead before
        // the list is searched. A head hit on a living monster is not recorded, so the later
        // killing hit can still count.
        if (args is not [IMonsterPart part] || part.partType != PartType.Head || part.ownerMonster is not { isDead: true } owner || counted.Contains(owner))
            return false;
        counted.Add(owner);
        return true;
    }
}

/// <summary>Fed by the leg and arm parts after every hurt.</summary>
public class BreakLimbs : DailyTask
{
    public BreakLimbs(DailyTaskData row, int index) : base(row, index)
    {
    }

    public BreakLimbs(DailyTaskData row, DailyTaskSaveData save) : base(row, save)
    {
    }

    /// <summary>
    /// The "or" belongs to the pattern, so this reads as (leg or arm) and owner dead. A part with
    /// no owner compares null with true and gives false.
    /// </summary>
    public override bool IsAchieve(object[] args) =>
        args is [IMonsterPart part] && part.partType is PartType.Leg or PartType.Arm && part.ownerMonster?.isDead == true;
}

/// <summary>Fed by ammunition crafting after every craft that made something.</summary>
public class BulletCreat : DailyTask
{
    public BulletCreat(DailyTaskData row, int index) : base(row, index)
    {
    }

    public BulletCreat(DailyTaskData row, DailyTaskSaveData save) : base(row, save)
    {
    }

    /// <summary>
    /// Needs exactly one non-null BulletEntity. The array is not asked how many bullets were made,
    /// so the amount crafted plays no part in this test.
    /// </summary>
    public override bool IsAchieve(object[] args) => args is [BulletEntity];
}
