/*
 * Declares the read-only columns that several kinds of table row expose under the same names, so
 * one piece of code can read attributes from different rows. An implementer picks two types: TNum
 * serves the numeric columns and TFlag the yes/no ones. The interface holds no values and sets no
 * ranges; renaming or adding a column forces a change in each implementing type.
 */
namespace Nightward.Framework.Data;

/// <summary>The 43 attribute columns shared by the player, weapon, part, talent and buff rows.</summary>
public interface IAttribute<TNum, TFlag>
{
    TFlag canRun { get; }
    TNum Hp { get; }
    TNum energy { get; }
    TNum energyCost { get; }
    TNum HPAttack { get; }
    TNum hardAttack { get; }
    TNum weekDamage { get; }
    TNum hadrWeekDamage { get; }
    TNum hpRecover { get; }
    TNum shotInterval { get; }
    /// <summary>
    /// Shares TNum with columns such as walkSpeed, so counts and speeds come back in one numeric
    /// type.
    /// </summary>
    TNum bulletCount { get; }
    TNum bulletBag { get; }
    TNum accurate { get; }
    TNum recoilForce { get; }
    TNum criticalRate { get; }
    TNum criticalValue { get; }
    TNum hardCriticalRate { get; }
    TNum hardCriticalValue { get; }
    TNum footstepRange { get; }
    TNum walkSpeed { get; }
    TNum squatSpeed { get; }
    TNum walkAimSpeed { get; }
    TNum squatAimSpeed { get; }
    TNum runSpeed { get; }
    TNum weekDecreaseSpeed { get; }
    TFlag execution { get; }
    TFlag muffler { get; }
    TFlag cupAvoidDead { get; }
    TFlag canAss { get; }
    TFlag canHide { get; }
    TFlag assFromHide { get; }
    TNum AssaRecover { get; }
    TNum assRange { get; }
    TNum executionDamage { get; }
    TNum assDamage { get; }
    TNum maxPillCount { get; }
    TNum fanchiAttackK { get; }
    TNum xuliAttackK { get; }
    TFlag canBreakLeg { get; }
    TFlag notWeek { get; }
    TFlag VictorKill { get; }
    TFlag canFanchi { get; }
    TFlag canXuli { get; }
}
