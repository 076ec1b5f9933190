/*
 * Checks how GameAttribute.CreatDamage turns an attacker's numbers, a weapon and a target into a
 * Damage. Attacker and Part supply the numbers, and Draws puts a scripted random source in place
 * whose FloatCalls show how many rolls were made. The tests cover the knife's fixed damage,
 * targets that are no body part, the head bonus, critical rolls with their order and types, and
 * truncation. The random source is shared static state, so Dispose takes it out again after each
 * case.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Battle;
using Nightward.Game.Monsters;
using Nightward.Game.Weapons;
using Nightward.Tests.Framework;

namespace Nightward.Tests.Battle;

public sealed class DamageCreationTests : IDisposable
{
    /// <summary>
    /// The components differ from each other and from Dir, so a mixed-up position and direction
    /// would show.
    /// </summary>
    private static readonly Vector3 Pos = new(1, 2, 3);
    private static readonly Vector3 Dir = new(0, 0, 5);

    public void Dispose() => RandomHelper.Source = null;

    /// <summary>
    /// A target that is both hurtable and a monster part, which is what makes it take normal
    /// damage. The factors of 1 leave the attack as it is unless a test sets them.
    /// </summary>
    private sealed class Part : IHurtObject, IMonsterPart
    {
        public PartType partType { get; init; } = PartType.Body;
        public float HpDamageValue { get; init; } = 1;
        public float HardDamageValue { get; init; } = 1;
        public LayerMaterial material => LayerMaterial.Meat;
        public Transform transform => null;
        public bool OnHurt(Damage damage) => true;
        public IRMonster ownerMonster => null;
        public void AddHideObject(GameObject obj) { }
        public void HideMesh() { }
    }

    /// <summary>
    /// Hurtable but not a monster part, so normal damage must come out as zero.
    /// </summary>
    private sealed class Wall : IHurtObject
    {
        public LayerMaterial material => LayerMaterial.Stone;
        public Transform transform => null;
        public bool OnHurt(Damage damage) => true;
    }

    /// <summary>
    /// Must be called before CreatDamage, which rolls on the installed source. The returned object
    /// lets the test count the rolls.
    /// </summary>
    private static ScriptedRandom Draws(params float[] draws)
    {
        var random = new ScriptedRandom(floats: draws);
        RandomHelper.Source = random;
        return random;
    }

    /// <summary>
    /// The two critical multipliers differ, 2 for life and 3 for hardness, so using the wrong one
    /// changes the result. Both rates start at 0, which means no critical and no roll.
    /// </summary>
    private static GameAttribute Attacker(
        float hp = 10, float hard = 0, float critRate = 0, float critValue = 2, float hardCritRate = 0, float hardCritValue = 3) =>
        new(new PlayerData
        {
            HPAttack = hp,
            hardAttack = hard,
            criticalRate = critRate,
            criticalValue = critValue,
            hardCriticalRate = hardCritRate,
            hardCriticalValue = hardCritValue,
            weekDamage = 0.5f,
            hadrWeekDamage = 0.5f,
            assDamage = 500,
            executionDamage = 300,
        });

    /// <summary>
    /// Fractions are cut toward zero: 500.5 gives 500 and -2.7 gives -2, not -3.
    /// </summary>
    [Theory]
    [InlineData(DamageType.Assassination, 500f, 500L)]
    [InlineData(DamageType.Assassination, 500.5f, 500L)]
    [InlineData(DamageType.Assassination, 550.00006f, 550L)] // a combined value is rarely a whole number
    [InlineData(DamageType.Execution, 300f, 300L)]
    [InlineData(DamageType.Execution, -2.7f, -2L)]
    public void The_knife_deals_its_fixed_damage_to_any_target_without_a_roll(DamageType kind, float fixedDamage, long expected)
    {
        ScriptedRandom random = Draws();
        // Hardness attack and half rates are set on purpose: neither may reach the result, and a
        // roll would show in FloatCalls.
        GameAttribute knife = Attacker(hard: 50, critRate: 0.5f, hardCritRate: 0.5f);
        if (kind == DamageType.Assassination)
            knife.assDamage = new FloatField(fixedDamage);
        else
            knife.executionDamage = new FloatField(fixedDamage);

        // A head with a life factor of 4, a wall and no target at all must get the same value, so
        // neither the part nor its absence counts.
        foreach (IHurtObject target in new IHurtObject[] { new Part { partType = PartType.Head, HpDamageValue = 4 }, new Wall(), null })
        {
            Damage d = knife.CreatDamage(WeaponType.Knife, kind, target, Pos, Dir);
            Assert.Equal(expected, d.value);
            Assert.Equal(0, d.hardValue);
            Assert.Equal(kind, d.type);
            Assert.Equal(WeaponType.Knife, d.weaponType);
            Assert.Equal(Pos, d.position);
            Assert.Equal(Dir, d.direction);
        }

        Assert.Empty(random.FloatCalls);
    }

    /// <summary>
    /// The given type is kept even though both values are 0.
    /// </summary>
    [Theory]
    [InlineData(WeaponType.Pistol, DamageType.Normal)]
    [InlineData(WeaponType.Knife, DamageType.Normal)]
    [InlineData(WeaponType.Pistol, DamageType.Assassination)] // only the knife's assassination is fixed
    public void A_target_that_is_no_body_part_gets_nothing_of_the_given_type(WeaponType weapon, DamageType kind)
    {
        ScriptedRandom random = Draws();
        // With hardness attack and both rates at 1, a body part would take a critical here, so the
        // zeros come from the target alone.
        GameAttribute attacker = Attacker(hard: 5, critRate: 1, hardCritRate: 1);
        foreach (IHurtObject target in new IHurtObject[] { new Wall(), null })
        {
            Damage d = attacker.CreatDamage(weapon, kind, target, Pos, Dir);
            Assert.Equal((0L, 0L, kind, weapon), (d.value, d.hardValue, d.type, d.weaponType));
            Assert.Equal(Pos, d.position);
        }

        Assert.Empty(random.FloatCalls);
    }

    /// <summary>
    /// The head adds the weak-spot share of 0.5: 10 × 1.5 = 15 for life and 4 × 1.5 = 6 for
    /// hardness. Leg and body keep 10 and 4.
    /// </summary>
    [Theory]
    [InlineData(PartType.Head, 15L, 6L)]
    [InlineData(PartType.Leg, 10L, 4L)]
    [InlineData(PartType.Body, 10L, 4L)]
    public void The_head_raises_life_and_hardness_attack(PartType type, long life, long hard)
    {
        GameAttribute attacker = Attacker(hp: 10, hard: 4);
        var part = new Part { partType = type };
        Assert.Equal(life, attacker.GetHPAttack(part));
        Assert.Equal(hard, attacker.GetHardAttack(part));
    }

    // Rates 0.5 each; a draw at or below the rate succeeds. Life factor 1.5, hardness factor 0.5.
    // HPAttack 10 → life 15 (30 critical); hardAttack 7 → hardness 3.5 → 3 (10.5 → 10 critical).
    [Theory]
    [InlineData(10f, new[] { 0.9f, 0.9f }, DamageType.Normal, 15L, 3L, 2)]
    [InlineData(10f, new[] { 0.1f, 0.9f }, DamageType.Normal | DamageType.Critical, 30L, 3L, 2)]
    [InlineData(10f, new[] { 0.5f, 0.5f }, DamageType.Normal | DamageType.Hard | DamageType.HardCritical, 30L, 10L, 2)]
    [InlineData(10f, new[] { 0.9f, 0.1f }, DamageType.Normal | DamageType.Hard | DamageType.HardCritical, 15L, 10L, 2)]
    [InlineData(0f, new[] { 0.1f }, DamageType.Hard | DamageType.HardCritical, 0L, 10L, 1)]
    [InlineData(-4f, new[] { 0.9f }, DamageType.Normal, 0L, 3L, 1)]
    public void Critical_rolls_decide_values_and_type_life_first(float hpAttack, float[] draws, DamageType type, long value, long hard, int drawCount)
    {
        ScriptedRandom random = Draws(draws);
        GameAttribute attacker = Attacker(hp: hpAttack, hard: 7, critRate: 0.5f, critValue: 2, hardCritRate: 0.5f, hardCritValue: 3);
        // An arm gets no head bonus, so just the part's own factors act on the attack.
        var part = new Part { partType = PartType.Arm, HpDamageValue = 1.5f, HardDamageValue = 0.5f };

        Damage d = attacker.CreatDamage(WeaponType.AssaultRifle, DamageType.Normal, part, Pos, Dir);

        // The hardness critical is multiplied before the cut: 3.5 × 3 = 10.5 gives 10, where 3 × 3
        // would give 9. When both rolls succeed, life is still doubled to 30, but the type names
        // only the hardness critical.
        Assert.Equal((value, hard, type), (d.value, d.hardValue, d.type));
        // A life attack of 0 or less skips the life roll, so the single draw in those cases
        // belongs to hardness.
        Assert.Equal(drawCount, random.FloatCalls.Count);
        Assert.All(random.FloatCalls, c => Assert.Equal((0f, 1f), c));
        Assert.Equal((WeaponType.AssaultRifle, Pos, Dir), (d.weaponType, d.position, d.direction));
    }

    [Theory]
    [InlineData(1f, 0f, DamageType.Normal | DamageType.Critical, 0)]
    [InlineData(0f, 1f, DamageType.Normal | DamageType.Hard | DamageType.HardCritical, 0)]
    [InlineData(1f, 1f, DamageType.Normal | DamageType.Hard | DamageType.HardCritical, 0)]
    [InlineData(0f, 0f, DamageType.Hard, 0)] // no critical: the given type stays
    [InlineData(1.5f, -0.5f, DamageType.Normal | DamageType.Critical, 2)] // above 1 always, below 0 never
    public void Rates_of_exactly_0_and_1_decide_without_a_draw(float critRate, float hardCritRate, DamageType type, int drawCount)
    {
        // Draws at the far ends would flip any roll that drew instead of deciding by the rate.
        ScriptedRandom random = Draws(1f, 0f);
        // Both attacks are above 0, so neither roll is skipped for lack of attack and the rates
        // alone decide.
        GameAttribute attacker = Attacker(hp: 10, hard: 10, critRate: critRate, hardCritRate: hardCritRate);

        // Starts from Hard so that a replaced type can be told from a kept one: a life critical
        // turns it into Normal with Critical, and no critical leaves it alone.
        Damage d = attacker.CreatDamage(WeaponType.Pistol, DamageType.Hard, new Part(), Pos, Dir);

        Assert.Equal(type, d.type);
        // Rates outside 0 to 1 do draw: 1 is at or below 1.5 and succeeds, 0 is above -0.5 and
        // fails.
        Assert.Equal(drawCount, random.FloatCalls.Count);
    }

    [Fact]
    public void Without_hardness_attack_there_is_no_hardness_roll_and_a_life_critical_stays()
    {
        ScriptedRandom random = Draws(0f);
        // A hardness rate of 1 would be a certain critical, but there is no hardness attack for it
        // to act on.
        GameAttribute attacker = Attacker(hp: 10, hard: 0, critRate: 0.5f, hardCritRate: 1);

        Damage d = attacker.CreatDamage(WeaponType.Knife, DamageType.Normal, new Part { partType = PartType.Head }, Pos, Dir);

        // The head makes 10 into 15 and the critical doubles it to 30. Critical stays in the type
        // because no hardness critical replaces it.
        Assert.Equal((30L, 0L, DamageType.Normal | DamageType.Critical), (d.value, d.hardValue, d.type));
        Assert.Single(random.FloatCalls);
    }

    [Fact]
    public void Life_values_are_truncated_toward_zero_after_each_product()
    {
        // No draws are scripted because both rates are 0, so nothing is rolled.
        Draws();
        // a = trunc(7 × 1.5) = 10; value = trunc(0.35 × 10) = 3
        GameAttribute attacker = Attacker(hp: 7);
        attacker.weekDamage = new FloatField(0.5f);
        Damage d = attacker.CreatDamage(WeaponType.Pistol, DamageType.Normal, new Part { partType = PartType.Head, HpDamageValue = 0.35f }, Pos, Dir);
        // Rounding to the nearest whole number would give 4 here.
        Assert.Equal(3L, d.value);
    }
}
