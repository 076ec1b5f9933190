using System.Runtime.CompilerServices;
using System.Text;
using Nightward.Framework.Core;
using Nightward.Framework.Data;

namespace Nightward.Game.Battle;

/// <summary>
/// The combat and movement attributes of one source (player, weapon, part, talent, buff) or of their
/// combination: 31 numbers and 12 flags, each held as a protected value. A value type: operators return new
/// records and leave their operands alone.
/// </summary>
public partial struct GameAttribute : IAttribute<FloatField, BoolField>
{
    public const int NumberCount = 31;
    public const int FlagCount = 12;

    [InlineArray(NumberCount)]
    private struct NumberSlots
    {
        private FloatField element;
    }

    [InlineArray(FlagCount)]
    private struct FlagSlots
    {
        private BoolField element;
    }

    // Inline buffers keep the record a plain value: a copy never shares storage with its source.
    private NumberSlots numbers;
    private FlagSlots flags;

    /// <summary>For each attribute in column order, whether it is a flag and its slot among its kind.</summary>
    private static readonly (bool IsFlag, int Slot)[] layout = BuildLayout();

    /// <summary>A record of a config row's attributes, each from the column of the same name.</summary>
    public GameAttribute(IAttribute<float, bool>? row)
    {
        numbers = default;
        flags = default;
        if (row == null)
        {
            // Callers look their rows up first; a missing one reads as the empty record rather than failing the battle.
            GameDebug.LogError("属性来源为空");
            return;
        }

        canRun = new BoolField(row.canRun);
        Hp = new FloatField(row.Hp);
        energy = new FloatField(row.energy);
        energyCost = new FloatField(row.energyCost);
        HPAttack = new FloatField(row.HPAttack);
        hardAttack = new FloatField(row.hardAttack);
        weekDamage = new FloatField(row.weekDamage);
        hadrWeekDamage = new FloatField(row.hadrWeekDamage);
        hpRecover = new FloatField(row.hpRecover);
        shotInterval = new FloatField(row.shotInterval);
        bulletCount = new FloatField(row.bulletCount);
        bulletBag = new FloatField(row.bulletBag);
        accurate = new FloatField(row.accurate);
        recoilForce = new FloatField(row.recoilForce);
        criticalRate = new FloatField(row.criticalRate);
        criticalValue = new FloatField(row.criticalValue);
        hardCriticalRate = new FloatField(row.hardCriticalRate);
        hardCriticalValue = new FloatField(row.hardCriticalValue);
        footstepRange = new FloatField(row.footstepRange);
        walkSpeed = new FloatField(row.walkSpeed);
        squatSpeed = new FloatField(row.squatSpeed);
        walkAimSpeed = new FloatField(row.walkAimSpeed);
        squatAimSpeed = new FloatField(row.squatAimSpeed);
        runSpeed = new FloatField(row.runSpeed);
        weekDecreaseSpeed = new FloatField(row.weekDecreaseSpeed);
        execution = new BoolField(row.execution);
        muffler = new BoolField(row.muffler);
        cupAvoidDead = new BoolField(row.cupAvoidDead);
        canAss = new BoolField(row.canAss);
        canHide = new BoolField(row.canHide);
        assFromHide = new BoolField(row.assFromHide);
        AssaRecover = new FloatField(row.AssaRecover);
        assRange = new FloatField(row.assRange);
        executionDamage = new FloatField(row.executionDamage);
        assDamage = new FloatField(row.assDamage);
        maxPillCount = new FloatField(row.maxPillCount);
        fanchiAttackK = new FloatField(row.fanchiAttackK);
        xuliAttackK = new FloatField(row.xuliAttackK);
        canBreakLeg = new BoolField(row.canBreakLeg);
        notWeek = new BoolField(row.notWeek);
        VictorKill = new BoolField(row.VictorKill);
        canFanchi = new BoolField(row.canFanchi);
        canXuli = new BoolField(row.canXuli);
    }

    /// <summary>A record whose numbers are all <paramref name="value"/> and whose flags are all false.</summary>
    public GameAttribute(float value)
    {
        numbers = default;
        flags = default;
        for (int i = 0; i < NumberCount; i++)
            numbers[i] = new FloatField(value);
    }

    public BoolField canRun { readonly get => flags[0]; set => flags[0] = value; }
    public FloatField Hp { readonly get => numbers[0]; set => numbers[0] = value; }
    public FloatField energy { readonly get => numbers[1]; set => numbers[1] = value; }
    public FloatField energyCost { readonly get => numbers[2]; set => numbers[2] = value; }
    public FloatField HPAttack { readonly get => numbers[3]; set => numbers[3] = value; }
    public FloatField hardAttack { readonly get => numbers[4]; set => numbers[4] = value; }
    public FloatField weekDamage { readonly get => numbers[5]; set => numbers[5] = value; }
    public FloatField hadrWeekDamage { readonly get => numbers[6]; set => numbers[6] = value; }
    public FloatField hpRecover { readonly get => numbers[7]; set => numbers[7] = value; }
    public FloatField shotInterval { readonly get => numbers[8]; set => numbers[8] = value; }
    public FloatField bulletCount { readonly get => numbers[9]; set => numbers[9] = value; }
    public FloatField bulletBag { readonly get => numbers[10]; set => numbers[10] = value; }
    public FloatField accurate { readonly get => numbers[11]; set => numbers[11] = value; }
    public FloatField recoilForce { readonly get => numbers[12]; set => numbers[12] = value; }
    public FloatField criticalRate { readonly get => numbers[13]; set => numbers[13] = value; }
    public FloatField criticalValue { readonly get => numbers[14]; set => numbers[14] = value; }
    public FloatField hardCriticalRate { readonly get => numbers[15]; set => numbers[15] = value; }
    public FloatField hardCriticalValue { readonly get => numbers[16]; set => numbers[16] = value; }
    public FloatField footstepRange { readonly get => numbers[17]; set => numbers[17] = value; }
    public FloatField walkSpeed { readonly get => numbers[18]; set => numbers[18] = value; }
    public FloatField squatSpeed { readonly get => numbers[19]; set => numbers[19] = value; }
    public FloatField walkAimSpeed { readonly get => numbers[20]; set => numbers[20] = value; }
    public FloatField squatAimSpeed { readonly get => numbers[21]; set => numbers[21] = value; }
    public FloatField runSpeed { readonly get => numbers[22]; set => numbers[22] = value; }
    public FloatField weekDecreaseSpeed { readonly get => numbers[23]; set => numbers[23] = value; }
    public BoolField execution { readonly get => flags[1]; set => flags[1] = value; }
    public BoolField muffler { readonly get => flags[2]; set => flags[2] = value; }
    public BoolField cupAvoidDead { readonly get => flags[3]; set => flags[3] = value; }
    public BoolField canAss { readonly get => flags[4]; set => flags[4] = value; }
    public BoolField canHide { readonly get => flags[5]; set => flags[5] = value; }
    public BoolField assFromHide { readonly get => flags[6]; set => flags[6] = value; }
    public FloatField AssaRecover { readonly get => numbers[24]; set => numbers[24] = value; }
    public FloatField assRange { readonly get => numbers[25]; set => numbers[25] = value; }
    public FloatField executionDamage { readonly get => numbers[26]; set => numbers[26] = value; }
    public FloatField assDamage { readonly get => numbers[27]; set => numbers[27] = value; }
    public FloatField maxPillCount { readonly get => numbers[28]; set => numbers[28] = value; }
    public FloatField fanchiAttackK { readonly get => numbers[29]; set => numbers[29] = value; }
    public FloatField xuliAttackK { readonly get => numbers[30]; set => numbers[30] = value; }
    public BoolField canBreakLeg { readonly get => flags[7]; set => flags[7] = value; }
    public BoolField notWeek { readonly get => flags[8]; set => flags[8] = value; }
    public BoolField VictorKill { readonly get => flags[9]; set => flags[9] = value; }
    public BoolField canFanchi { readonly get => flags[10]; set => flags[10] = value; }
    public BoolField canXuli { readonly get => flags[11]; set => flags[11] = value; }

    /// <summary>Numbers add, flags OR.</summary>
    public static GameAttribute operator +(GameAttribute a, GameAttribute b)
    {
        var result = new GameAttribute();
        for (int i = 0; i < NumberCount; i++)
            result.numbers[i] = a.numbers[i] + b.numbers[i];
        for (int i = 0; i < FlagCount; i++)
            result.flags[i] = a.flags[i] | b.flags[i];
        return result;
    }

    /// <summary>Numbers multiply, flags OR: times (1 + growth) scales by each growth and takes the growth's flags.</summary>
    public static GameAttribute operator *(GameAttribute a, GameAttribute b)
    {
        var result = new GameAttribute();
        for (int i = 0; i < NumberCount; i++)
            result.numbers[i] = a.numbers[i] * b.numbers[i];
        for (int i = 0; i < FlagCount; i++)
            result.flags[i] = a.flags[i] | b.flags[i];
        return result;
    }

    /// <summary>Numbers scaled; no flag is carried over.</summary>
    public static GameAttribute operator *(GameAttribute a, float n)
    {
        var result = new GameAttribute();
        for (int i = 0; i < NumberCount; i++)
            result.numbers[i] = a.numbers[i] * n;
        return result;
    }

    public static GameAttribute operator *(float n, GameAttribute a) => a * n;

    /// <summary>The number added to every number; the record's flags kept.</summary>
    public static GameAttribute operator +(float n, GameAttribute a) => new GameAttribute(n) + a;

    public static GameAttribute operator +(GameAttribute a, float n) => a + new GameAttribute(n);

    /// <summary>
    /// The attributes of <paramref name="target"/> that the attribute type table marks with <paramref name="type"/>
    /// for the source <paramref name="targetID"/> (0 base, 1 growth). Without a type row every attribute is base.
    /// </summary>
    public static GameAttribute GetAttributeByType(int targetID, IAttribute<float, bool>? target, int type) =>
        GetAttributeByType(FindTypeRow(targetID), target, type);

    /// <summary>The selection for one type row; a null row makes every attribute base.</summary>
    public static GameAttribute GetAttributeByType(AttributeTypeData? typeRow, IAttribute<float, bool>? target, int type)
    {
        if (typeRow == null)
            return type == AttributeColumns.Base ? new GameAttribute(target) : new GameAttribute();

        var result = new GameAttribute();
        if (target == null)
        {
            GameDebug.LogError("属性来源为空");
            return result;
        }

        IReadOnlyList<string> names = AttributeColumns.Names;
        for (int i = 0; i < names.Count; i++)
        {
            string name = names[i];
            if (AttributeColumns.GetClass(typeRow, name) != type)
                continue;
            object? plain = layout[i].IsFlag ? AttributeColumns.GetFlag(target, name) : AttributeColumns.GetNumber(target, name);
            result.SetSlot(i, ConvertField(plain));
        }

        return result;
    }

    /// <summary>A plain row value as a protected value: int, bool, float and long are kept; anything else is null.</summary>
    public static object? ConvertField(object? obj) => obj switch
    {
        int i => new IntField(i),
        bool b => new BoolField(b),
        float f => new FloatField(f),
        long l => new LongField(l),
        _ => null,
    };

    /// <summary>The maximum life: the largest whole number not above <see cref="Hp"/>.</summary>
    public readonly long GetMaxHp() => (long)MathF.Floor(Hp.value);

    /// <summary>One line "name :value" per attribute, in column order.</summary>
    public override readonly string ToString()
    {
        var text = new StringBuilder(1024);
        IReadOnlyList<string> names = AttributeColumns.Names;
        for (int i = 0; i < names.Count; i++)
        {
            (bool isFlag, int slot) = layout[i];
            text.Append(names[i]).Append(" :");
            text.Append(isFlag ? flags[slot].ToString() : numbers[slot].ToString());
            text.Append('\n');
        }

        return text.ToString();
    }

    private void SetSlot(int column, object? field)
    {
        (bool isFlag, int slot) = layout[column];
        switch (field)
        {
            case BoolField b when isFlag:
                flags[slot] = b;
                break;
            case FloatField f when !isFlag:
                numbers[slot] = f;
                break;
            case IntField n when !isFlag:
                numbers[slot] = n;
                break;
            case LongField n when !isFlag:
                numbers[slot] = n;
                break;
        }
    }

    private static AttributeTypeData? FindTypeRow(int targetID)
    {
        try
        {
            // Asked as each buff is made (the station buff at every death): no closure per look-up.
            return DataInit.GetSqlService<AttributeTypeData>()?.Where(targetID, static (row, id) => row != null && row.targetID == id);
        }
        catch (Exception e)
        {
            // An unreadable type table makes every attribute a base one, as a missing row does.
            GameDebug.LogError("属性类型表读取失败: " + e.Message);
            return null;
        }
    }

    private static (bool, int)[] BuildLayout()
    {
        IReadOnlyList<string> names = AttributeColumns.Names;
        var result = new (bool, int)[names.Count];
        int number = 0;
        int flag = 0;
        for (int i = 0; i < names.Count; i++)
        {
            bool isFlag = AttributeColumns.Flags.Contains(names[i]);
            result[i] = (isFlag, isFlag ? flag++ : number++);
        }

        return result;
    }
}
