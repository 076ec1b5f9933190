/*
 * Decides which game happenings advance which long-term goal. The table builds the kind that a row
 * names, and Achievement.Init calls Register on those whose count is below the target. A kind's
 * handler then passes each happening to TryAddCount, which checks the target, asks IsAchieve, adds
 * to the count and, on reaching the target, completes the goal and calls UnRegister. HeadKill and
 * CompleteEggs subscribe to nothing and depend on being offered their happenings from outside.
 * Handler and IsAchieve share an untyped argument array, so its length, order and types must agree
 * on both sides.
 */
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Battle;
using Nightward.Game.Economy;
using Nightward.Game.Level;
using Nightward.Game.Monsters;
using Nightward.Game.Weapons;

namespace Nightward.Game.Meta.Achieve;

/// <summary>The fixed table from a row's <c>field</c> to its achievement kind.</summary>
internal static class AchievementKindTable
{
    /// <summary>
    /// The key is the class name itself, so renaming a class also changes the field text that
    /// selects it, and a new kind needs an entry here besides its class. The saved progress travels
    /// with the row because the base constructor restores count and station from it.
    /// </summary>
    public static ClassRegistry<(AchievementData row, AchievementSaveData? save), Achievement> Register(
        ClassRegistry<(AchievementData row, AchievementSaveData? save), Achievement> r) => r
        .Register(nameof(AssKill), a => new AssKill(a.row, a.save))
        .Register(nameof(ExcKill), a => new ExcKill(a.row, a.save))
        .Register(nameof(HeadKill), a => new HeadKill(a.row, a.save))
        .Register(nameof(PistolKill), a => new PistolKill(a.row, a.save))
        .Register(nameof(PistolKill1), a => new PistolKill1(a.row, a.save))
        .Register(nameof(ShotGunKill), a => new ShotGunKill(a.row, a.save))
        .Register(nameof(CompleteEasy), a => new CompleteEasy(a.row, a.save))
        .Register(nameof(CompleteNormal), a => new CompleteNormal(a.row, a.save))
        .Register(nameof(CompleteHard), a => new CompleteHard(a.row, a.save))
        .Register(nameof(CompleteLimit), a => new CompleteLimit(a.row, a.save))
        .Register(nameof(CompleteEggs), a => new CompleteEggs(a.row, a.save))
        .Register(nameof(CompleteAchievement), a => new CompleteAchievement(a.row, a.save))
        .Register(nameof(FirstUpdateGift), a => new FirstUpdateGift(a.row, a.save))
        .Register(nameof(FullAllGift), a => new FullAllGift(a.row, a.save))
        .Register(nameof(FullUpdateAss), a => new FullUpdateAss(a.row, a.save))
        .Register(nameof(FullUpdateFight), a => new FullUpdateFight(a.row, a.save))
        .Register(nameof(FullUpdateSurvival), a => new FullUpdateSurvival(a.row, a.save))
        .Register(nameof(FirstUpdateWeapon), a => new FirstUpdateWeapon(a.row, a.save))
        .Register(nameof(FullUpdatePistol), a => new FullUpdatePistol(a.row, a.save))
        .Register(nameof(FullUpdateShotGun), a => new FullUpdateShotGun(a.row, a.save))
        .Register(nameof(FullUpdateAssaultRifle), a => new FullUpdateAssaultRifle(a.row, a.save))
        .Register(nameof(WatchAds), a => new WatchAds(a.row, a.save));
}

/// <summary>A kill kind: each monster counts once, and only at the happening that leaves it dead.</summary>
public abstract class KillAchievement : Achievement
{
    /// <summary>
    /// One list per achievement, so the same monster may count for a head kill and a pistol kill
    /// alike. It lives in memory only; the save holds just the count and the station.
    /// </summary>
    public readonly List<IRMonster> hasDeadMonster = new();

    protected KillAchievement(AchievementData row, AchievementSaveData? save) : base(row, save)
    {
    }

    /// <summary>
    /// This test has a side effect: a true result also enters the monster in the list. A monster
    /// reported twice at 0 Hp gives true, then false. One reported at 5 Hp gives false and stays
    /// off the list, so its later death can still count. Call it once per happening, after the
    /// other conditions.
    /// </summary>
    protected bool CountOnce(IRMonster monster)
    {
        if (monster == null || monster.Hp > 0 || hasDeadMonster.Contains(monster))
            return false;
        hasDeadMonster.Add(monster);
        return true;
    }
}

/// <summary>Counts the monsters an assassination or execution of its type leaves dead.</summary>
public abstract class AssOrExcuteKill : KillAchievement
{
    protected AssOrExcuteKill(AchievementData row, AchievementSaveData? save) : base(row, save)
    {
    }

    protected abstract DamageType damageType { get; }

    /// <summary>
    /// The handler is a method rather than a lambda, so UnRegister can name the same delegate again
    /// and take it off.
    /// </summary>
    public override void Register() => EventCenter.Register<IRMonster, DamageType>(Monster.PlayerAssOrExcuteEndKey, OnEnd);

    public override void UnRegister() => EventCenter.UnRegister<IRMonster, DamageType>(Monster.PlayerAssOrExcuteEndKey, OnEnd);

    // Every claw's end and every block come through here: the arguments are boxed only for a kill of this kind.
    private void OnEnd(IRMonster monster, DamageType type)
    {
        // The death check here reads Hp without touching the list; the entry is made later, in
        // IsAchieve.
        if (type == damageType && monster != null && monster.Hp <= 0)
            TryAddCount(1, new object[] { monster, type });
    }

    /// <summary>
    /// The type is compared again because TryAddCount can also be reached without OnEnd. CountOnce
    /// stands last, so an execution offered to the assassination kind does not use up the monster.
    /// </summary>
    public override bool IsAchieve(object[] args) =>
        args is [IRMonster monster, DamageType type] && type == damageType && CountOnce(monster);
}

public class AssKill : AssOrExcuteKill
{
    public AssKill(AchievementData row, AchievementSaveData? save) : base(row, save)
    {
    }

    protected override DamageType damageType => DamageType.Assassination;
}

public class ExcKill : AssOrExcuteKill
{
    public ExcKill(AchievementData row, AchievementSaveData? save) : base(row, save)
    {
    }

    protected override DamageType damageType => DamageType.Execution;
}

/// <summary>Fed by the head part after each hurt: a head hit that leaves the monster dead.</summary>
public class HeadKill : KillAchievement
{
    public HeadKill(AchievementData row, AchievementSaveData? save) : base(row, save)
    {
    }

    /// <summary>
    /// Register is not overridden, so this kind hears nothing by itself. The array must hold the
    /// monster first and the part second. A killing hit on another part fails before CountOnce and
    /// leaves the list as it was.
    /// </summary>
    public override bool IsAchieve(object[] args) =>
        args is [IRMonster monster, IMonsterPart part] && monster.Hp <= 0 && part.partType == PartType.Head && CountOnce(monster);
}

/// <summary>Counts the monsters a shot of its weapon type leaves dead.</summary>
public abstract class WeaponKill : KillAchievement
{
    protected WeaponKill(AchievementData row, AchievementSaveData? save) : base(row, save)
    {
    }

    protected abstract WeaponType weaponType { get; }

    public override void Register() => EventCenter.Register<Weapon, IRMonster>(Weapon.WeaponFireKey, OnFire);

    public override void UnRegister() => EventCenter.UnRegister<Weapon, IRMonster>(Weapon.WeaponFireKey, OnFire);

    /// <summary>
    /// Nothing is filtered here: a shot that hit no monster arrives as null, which the type pattern
    /// in IsAchieve does not match.
    /// </summary>
    private void OnFire(Weapon weapon, IRMonster monster) => TryAddCount(1, new object[] { weapon, monster });

    /// <summary>
    /// The weapon type is compared before CountOnce, so a shotgun kill is not entered in a pistol
    /// kind's list.
    /// </summary>
    public override bool IsAchieve(object[] args) =>
        args is [Weapon weapon, IRMonster monster] && weapon.weaponType == weaponType && CountOnce(monster);
}

public class PistolKill : WeaponKill
{
    public PistolKill(AchievementData row, AchievementSaveData? save) : base(row, save)
    {
    }

    protected override WeaponType weaponType => WeaponType.Pistol;
}

/// <summary>A second pistol row with its own target and its own list.</summary>
public class PistolKill1 : WeaponKill
{
    public PistolKill1(AchievementData row, AchievementSaveData? save) : base(row, save)
    {
    }

    /// <summary>
    /// The same type as PistolKill, so one pistol kill raises both counts as long as each is below
    /// its own target.
    /// </summary>
    protected override WeaponType weaponType => WeaponType.Pistol;
}

public class ShotGunKill : WeaponKill
{
    public ShotGunKill(AchievementData row, AchievementSaveData? save) : base(row, save)
    {
    }

    protected override WeaponType weaponType => WeaponType.ShotGun;
}

/// <summary>Counts the first completions of missions of its difficulty.</summary>
public abstract class CompleteMissionKind : Achievement
{
    protected CompleteMissionKind(AchievementData row, AchievementSaveData? save) : base(row, save)
    {
    }

    protected abstract MissionDifficulte difficulte { get; }

    public override void Register() => EventCenter.Register<Mission>(Mission.CompleteMissionNotice, OnComplete);

    public override void UnRegister() => EventCenter.UnRegister<Mission>(Mission.CompleteMissionNotice, OnComplete);

    /// <summary>
    /// Unlike the kill kinds, no list of counted missions is kept. Each notice that passes
    /// IsAchieve adds one, so counting a mission once rests on how often the notice is sent.
    /// </summary>
    private void OnComplete(Mission mission) => TryAddCount(1, new object[] { mission });

    /// <summary>
    /// The mission must already report itself complete when the notice goes out, otherwise the
    /// happening is dropped.
    /// </summary>
    public override bool IsAchieve(object[] args) =>
        args is [Mission mission] && mission.difficulte == difficulte && mission.isComplete;
}

public class CompleteEasy : CompleteMissionKind
{
    public CompleteEasy(AchievementData row, AchievementSaveData? save) : base(row, save)
    {
    }

    protected override MissionDifficulte difficulte => MissionDifficulte.Easy;
}

public class CompleteNormal : CompleteMissionKind
{
    public CompleteNormal(AchievementData row, AchievementSaveData? save) : base(row, save)
    {
    }

    protected override MissionDifficulte difficulte => MissionDifficulte.Normal;
}

public class CompleteHard : CompleteMissionKind
{
    public CompleteHard(AchievementData row, AchievementSaveData? save) : base(row, save)
    {
    }

    protected override MissionDifficulte difficulte => MissionDifficulte.Hard;
}

public class CompleteLimit : CompleteMissionKind
{
    public CompleteLimit(AchievementData row, AchievementSaveData? save) : base(row, save)
    {
    }

    /// <summary>
    /// The names differ here: this kind matches the difficulty called abyss.
    /// </summary>
    protected override MissionDifficulte difficulte => MissionDifficulte.abyss;
}

/// <summary>Fed by the hidden collectible when it is shot.</summary>
public class CompleteEggs : Achievement
{
    public CompleteEggs(AchievementData row, AchievementSaveData? save) : base(row, save)
    {
    }

    /// <summary>
    /// Matches an array of exactly one element, a non-null Eggs; with a second element it would
    /// fail. As Register is not overridden, the call has to come from outside.
    /// </summary>
    public override bool IsAchieve(object[] args) => args is [Eggs];
}

/// <summary>Counts the completions of every other achievement made while it listens.</summary>
public class CompleteAchievement : Achievement
{
    public CompleteAchievement(AchievementData row, AchievementSaveData? save) : base(row, save)
    {
    }

    /// <summary>
    /// The event belongs to the session and reports station changes of all achievements, including
    /// this one. Stations restored by the constructor are written without the event, so completions
    /// from earlier runs are not counted again.
    /// </summary>
    public override void Register() => OnAchievementStationChanged += OnStation;

    public override void UnRegister() => OnAchievementStationChanged -= OnStation;

    private void OnStation(Achievement other, TaskStation now)
    {
        // Claiming a reward raises the same event with Rewarded; letting only CompleteUnReward
        // through keeps one achievement from counting twice.
        if (now == TaskStation.CompleteUnReward)
            TryAddCount(1, new object[] { other });
    }

    /// <summary>
    /// Complete sets the station before it unsubscribes, so this kind hears its own completion.
    /// With a target of 5, the count is already 5 by then and TryAddCount stops at its target
    /// check; the comparison with this rules out self-counting independently of the count.
    /// </summary>
    public override bool IsAchieve(object[] args) => args is [Achievement other] && other != this;
}

/// <summary>A talent kind: tests the trees after each purchase.</summary>
public abstract class GiftStateKind : Achievement
{
    protected GiftStateKind(AchievementData row, AchievementSaveData? save) : base(row, save)
    {
    }

    /// <summary>
    /// The tests below read the trees, not the event's gift, so the purchase must already stand as
    /// Owned when the event is raised.
    /// </summary>
    public override void Register() => GiftManager.Instance.onOwnedGift += OnOwned;

    public override void UnRegister() => GiftManager.Instance.onOwnedGift -= OnOwned;

    private void OnOwned(Gift gift) => TryAddCount(1, new object[] { gift });

    /// <summary>
    /// Counts the owned gifts and, through total, the gifts looked at; a null tree means all trees
    /// together. With 2 of 3 owned in Fight and 1 of 4 in Survival as the only trees, null gives 3
    /// of 7 and Fight gives 2 of 3.
    /// </summary>
    protected static int OwnedCount(GiftType? tree, out int total)
    {
        int owned = 0;
        total = 0;
        foreach (var pair in GiftManager.Instance.giftList)
        {
            if (tree.HasValue && pair.Key != tree.Value)
                continue;
            foreach (Gift g in pair.Value)
            {
                total++;
                if (g.station == GiftStation.Owned)
                    owned++;
            }
        }

        return owned;
    }

    /// <summary>
    /// The left side runs first and fills total before it is compared. The test total &gt; 0 keeps
    /// a missing or empty tree, where 0 equals 0, from passing as full.
    /// </summary>
    protected static bool TreeFull(GiftType? tree) => OwnedCount(tree, out int total) == total && total > 0;
}

public class FirstUpdateGift : GiftStateKind
{
    public FirstUpdateGift(AchievementData row, AchievementSaveData? save) : base(row, save)
    {
    }

    /// <summary>
    /// Passes only when the purchase leaves exactly one owned gift over all trees; with two owned
    /// the test fails.
    /// </summary>
    public override bool IsAchieve(object[] args) => OwnedCount(null, out _) == 1;
}

public class FullAllGift : GiftStateKind
{
    public FullAllGift(AchievementData row, AchievementSaveData? save) : base(row, save)
    {
    }

    public override bool IsAchieve(object[] args) => TreeFull(null);
}

public class FullUpdateAss : GiftStateKind
{
    public FullUpdateAss(AchievementData row, AchievementSaveData? save) : base(row, save)
    {
    }

    /// <summary>
    /// The purchased gift is not looked at. While the count is below the target, a tree that is
    /// already full therefore also passes on a purchase made in another tree.
    /// </summary>
    public override bool IsAchieve(object[] args) => TreeFull(GiftType.Assassination);
}

public class FullUpdateFight : GiftStateKind
{
    public FullUpdateFight(AchievementData row, AchievementSaveData? save) : base(row, save)
    {
    }

    public override bool IsAchieve(object[] args) => TreeFull(GiftType.Fight);
}

public class FullUpdateSurvival : GiftStateKind
{
    public FullUpdateSurvival(AchievementData row, AchievementSaveData? save) : base(row, save)
    {
    }

    public override bool IsAchieve(object[] args) => TreeFull(GiftType.Survival);
}

/// <summary>A weapon-upgrade kind: tests the weapons after each part fitted.</summary>
public abstract class WeaponUpgradeKind : Achievement
{
    protected WeaponUpgradeKind(AchievementData row, AchievementSaveData? save) : base(row, save)
    {
    }

    public override void Register() => EventCenter.Register<Weapon, WeaponPart>(Weapon.UpgradeKey, OnUpgrade);

    public override void UnRegister() => EventCenter.UnRegister<Weapon, WeaponPart>(Weapon.UpgradeKey, OnUpgrade);

    /// <summary>
    /// The fitted part is left out of the arguments: FullUpdateWeaponKind needs only the weapon,
    /// and FirstUpdateWeapon reads neither.
    /// </summary>
    private void OnUpgrade(Weapon weapon, WeaponPart part) => TryAddCount(1, new object[] { weapon });
}

public class FirstUpdateWeapon : WeaponUpgradeKind
{
    public FirstUpdateWeapon(AchievementData row, AchievementSaveData? save) : base(row, save)
    {
    }

    public override bool IsAchieve(object[] args)
    {
        // Adds up the fitted parts of all weapon entities, a missing part list counting as none.
        // One part on a pistol and none elsewhere gives 1 and passes; a second part on whichever
        // weapon gives 2 and fails. The new part must be in partIDs before the upgrade event is
        // raised.
        int fitted = 0;
        foreach (WeaponEntity e in WeaponManager.Instance.weaponAllEntitys.Values)
            fitted += e.partIDs?.Count ?? 0;
        return fitted == 1;
    }
}

/// <summary>A weapon of its type fully upgraded.</summary>
public abstract class FullUpdateWeaponKind : WeaponUpgradeKind
{
    protected FullUpdateWeaponKind(AchievementData row, AchievementSaveData? save) : base(row, save)
    {
    }

    protected abstract WeaponType weaponType { get; }

    /// <summary>
    /// Only the weapon just upgraded is tested, so one maxed weapon of the type is enough for a
    /// step. Comparing with true turns a missing entity, which yields null, into a failed test.
    /// </summary>
    public override bool IsAchieve(object[] args) =>
        args is [Weapon weapon] && weapon.weaponType == weaponType && WeaponManager.Instance.GetEntity(weapon.weaponID)?.IsMax() == true;
}

public class FullUpdatePistol : FullUpdateWeaponKind
{
    public FullUpdatePistol(AchievementData row, AchievementSaveData? save) : base(row, save)
    {
    }

    protected override WeaponType weaponType => WeaponType.Pistol;
}

public class FullUpdateShotGun : FullUpdateWeaponKind
{
    public FullUpdateShotGun(AchievementData row, AchievementSaveData? save) : base(row, save)
    {
    }

    protected override WeaponType weaponType => WeaponType.ShotGun;
}

public class FullUpdateAssaultRifle : FullUpdateWeaponKind
{
    public FullUpdateAssaultRifle(AchievementData row, AchievementSaveData? save) : base(row, save)
    {
    }

    protected override WeaponType weaponType => WeaponType.AssaultRifle;
}

/// <summary>Counts the advert offers that were really watched.</summary>
public class WatchAds : Achievement
{
    public WatchAds(AchievementData row, AchievementSaveData? save) : base(row, save)
    {
    }

    /// <summary>
    /// Listens to purchase results in general; OnResult and IsAchieve narrow them down to watched
    /// adverts.
    /// </summary>
    public override void Register() => Iap.onResultIapBeforeCall += OnResult;

    public override void UnRegister() => Iap.onResultIapBeforeCall -= OnResult;

    private void OnResult(IapResult result)
    {
        // A null result or one marked skipConsume is dropped before the count is tried; the
        // remaining ones are judged by AdvertResult.Watched in IsAchieve.
        if (result != null && !result.skipConsume)
            TryAddCount(1, new object[] { result });
    }

    public override bool IsAchieve(object[] args) => AdvertResult.Watched(args);
}
