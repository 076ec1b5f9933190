/*
 * Sorts the attributes of a source row into classes, such as base and growth values, and reads
 * single attributes by name. A type row holds one class number per attribute; Select takes that
 * row, or finds it by the source's id through FindTypeRow, and fills a fresh AttributeRecord with
 * the values whose class is the one asked for. Without a type row it hands back either a full
 * AttributeRecord.Copy or an empty record. GetClass, GetNumber and GetFlag look up one attribute
 * at a time. No call changes shared state, but the attribute list is written out in Names, Flags,
 * the switches, Select and the record, and these must agree.
 */
namespace Nightward.Framework.Data;

/// <summary>The attribute columns by name, and the split of a source row into its base and growth values.</summary>
public static class AttributeColumns
{
    /// <summary>Class of an attribute that is a base value.</summary>
    public const int Base = 0;

    /// <summary>Class of an attribute that is a growth value.</summary>
    public const int Growth = 1;

    /// <summary>The 43 attribute names in the interface order.</summary>
    public static readonly IReadOnlyList<string> Names = new[]
    {
        "canRun", "Hp", "energy", "energyCost", "HPAttack", "hardAttack",
        "weekDamage", "hadrWeekDamage", "hpRecover", "shotInterval", "bulletCount", "bulletBag",
        "accurate", "recoilForce", "criticalRate", "criticalValue", "hardCriticalRate", "hardCriticalValue",
        "footstepRange", "walkSpeed", "squatSpeed", "walkAimSpeed", "squatAimSpeed", "runSpeed",
        "weekDecreaseSpeed", "execution", "muffler", "cupAvoidDead", "canAss", "canHide",
        "assFromHide", "AssaRecover", "assRange", "executionDamage", "assDamage", "maxPillCount",
        "fanchiAttackK", "xuliAttackK", "canBreakLeg", "notWeek", "VictorKill", "canFanchi",
        "canXuli",
    };

    /// <summary>The 12 attributes that are flags; the others are numbers.</summary>
    public static readonly IReadOnlySet<string> Flags = new HashSet<string>(StringComparer.Ordinal)
    {
        "canRun", "execution", "muffler", "cupAvoidDead", "canAss", "canHide",
        "assFromHide", "canBreakLeg", "notWeek", "VictorKill", "canFanchi", "canXuli",
    };

    /// <summary>The class a type row gives an attribute; -1 for a name that is no attribute.</summary>
    public static int GetClass(AttributeTypeData row, string attribute)
    {
        // A missing row gives the same -1 as an unknown name, so the caller cannot tell the two
        // apart. Select treats a missing row differently: there every attribute counts as class 0.
        if (row == null)
            return -1;
        // The nameof cases are compile-time constants and the match is exact, including case: "Hp"
        // finds its column, while "hp" and a null name fall through to -1. Renaming a property
        // through the editor changes the case text here but not the string literals in Names and
        // Flags, so those need the same change by hand. The column's number is returned as it
        // stands and is not checked against Base or Growth.
        return attribute switch
        {
            nameof(row.canRun) => row.canRun,
            nameof(row.Hp) => row.Hp,
            nameof(row.energy) => row.energy,
            nameof(row.energyCost) => row.energyCost,
            nameof(row.HPAttack) => row.HPAttack,
            nameof(row.hardAttack) => row.hardAttack,
            nameof(row.weekDamage) => row.weekDamage,
            nameof(row.hadrWeekDamage) => row.hadrWeekDamage,
            nameof(row.hpRecover) => row.hpRecover,
            nameof(row.shotInterval) => row.shotInterval,
            nameof(row.bulletCount) => row.bulletCount,
            nameof(row.bulletBag) => row.bulletBag,
            nameof(row.accurate) => row.accurate,
            nameof(row.recoilForce) => row.recoilForce,
            nameof(row.criticalRate) => row.criticalRate,
            nameof(row.criticalValue) => row.criticalValue,
            nameof(row.hardCriticalRate) => row.hardCriticalRate,
            nameof(row.hardCriticalValue) => row.hardCriticalValue,
            nameof(row.footstepRange) => row.footstepRange,
            nameof(row.walkSpeed) => row.walkSpeed,
            nameof(row.squatSpeed) => row.squatSpeed,
            nameof(row.walkAimSpeed) => row.walkAimSpeed,
            nameof(row.squatAimSpeed) => row.squatAimSpeed,
            nameof(row.runSpeed) => row.runSpeed,
            nameof(row.weekDecreaseSpeed) => row.weekDecreaseSpeed,
            nameof(row.execution) => row.execution,
            nameof(row.muffler) => row.muffler,
            nameof(row.cupAvoidDead) => row.cupAvoidDead,
            nameof(row.canAss) => row.canAss,
            nameof(row.canHide) => row.canHide,
            nameof(row.assFromHide) => row.assFromHide,
            nameof(row.AssaRecover) => row.AssaRecover,
            nameof(row.assRange) => row.assRange,
            nameof(row.executionDamage) => row.executionDamage,
            nameof(row.assDamage) => row.assDamage,
            nameof(row.maxPillCount) => row.maxPillCount,
            nameof(row.fanchiAttackK) => row.fanchiAttackK,
            nameof(row.xuliAttackK) => row.xuliAttackK,
            nameof(row.canBreakLeg) => row.canBreakLeg,
            nameof(row.notWeek) => row.notWeek,
            nameof(row.VictorKill) => row.VictorKill,
            nameof(row.canFanchi) => row.canFanchi,
            nameof(row.canXuli) => row.canXuli,
            _ => -1,
        };
    }

    /// <summary>The number value of an attribute of a source; 0 for a flag or an unknown name.</summary>
    public static float GetNumber(IAttribute<float, bool> source, string attribute)
    {
        // A null source reads as 0, which looks the same as an attribute whose stored number is 0.
        if (source == null)
            return 0;
        // Of the 43 names, 31 have a case here; the 12 in Flags fall through to 0. For example,
        // "canRun" gives 0 even when source.canRun is true. Code that walks Names should therefore
        // ask Flags first and then choose between GetNumber and GetFlag.
        return attribute switch
        {
            nameof(source.Hp) => source.Hp,
            nameof(source.energy) => source.energy,
            nameof(source.energyCost) => source.energyCost,
            nameof(source.HPAttack) => source.HPAttack,
            nameof(source.hardAttack) => source.hardAttack,
            nameof(source.weekDamage) => source.weekDamage,
            nameof(source.hadrWeekDamage) => source.hadrWeekDamage,
            nameof(source.hpRecover) => source.hpRecover,
            nameof(source.shotInterval) => source.shotInterval,
            nameof(source.bulletCount) => source.bulletCount,
            nameof(source.bulletBag) => source.bulletBag,
            nameof(source.accurate) => source.accurate,
            nameof(source.recoilForce) => source.recoilForce,
            nameof(source.criticalRate) => source.criticalRate,
            nameof(source.criticalValue) => source.criticalValue,
            nameof(source.hardCriticalRate) => source.hardCriticalRate,
            nameof(source.hardCriticalValue) => source.hardCriticalValue,
            nameof(source.footstepRange) => source.footstepRange,
            nameof(source.walkSpeed) => source.walkSpeed,
            nameof(source.squatSpeed) => source.squatSpeed,
            nameof(source.walkAimSpeed) => source.walkAimSpeed,
            nameof(source.squatAimSpeed) => source.squatAimSpeed,
            nameof(source.runSpeed) => source.runSpeed,
            nameof(source.weekDecreaseSpeed) => source.weekDecreaseSpeed,
            nameof(source.AssaRecover) => source.AssaRecover,
            nameof(source.assRange) => source.assRange,
            nameof(source.executionDamage) => source.executionDamage,
            nameof(source.assDamage) => source.assDamage,
            nameof(source.maxPillCount) => source.maxPillCount,
            nameof(source.fanchiAttackK) => source.fanchiAttackK,
            nameof(source.xuliAttackK) => source.xuliAttackK,
            _ => 0,
        };
    }

    /// <summary>The flag value of an attribute of a source; false for a number or an unknown name.</summary>
    public static bool GetFlag(IAttribute<float, bool> source, string attribute)
    {
        // A null source reads as false, the same answer as for a flag that is off.
        if (source == null)
            return false;
        // These 12 cases match the entries of Flags one for one, and together with the 31 of
        // GetNumber they cover Names without overlap. A number asked for here gives false whatever
        // its value: "Hp" at 50 is still false. A new flag needs its case here and its entry in
        // Flags, or callers that sort by Flags will read it through the wrong method.
        return attribute switch
        {
            nameof(source.canRun) => source.canRun,
            nameof(source.execution) => source.execution,
            nameof(source.muffler) => source.muffler,
            nameof(source.cupAvoidDead) => source.cupAvoidDead,
            nameof(source.canAss) => source.canAss,
            nameof(source.canHide) => source.canHide,
            nameof(source.assFromHide) => source.assFromHide,
            nameof(source.canBreakLeg) => source.canBreakLeg,
            nameof(source.notWeek) => source.notWeek,
            nameof(source.VictorKill) => source.VictorKill,
            nameof(source.canFanchi) => source.canFanchi,
            nameof(source.canXuli) => source.canXuli,
            _ => false,
        };
    }

    /// <summary>
    /// The attributes of a source that belong to one class. Without a type row every attribute is a base value,
    /// so class 0 takes them all and any other class none; with one, an attribute is taken where its column
    /// equals the class and stays 0 or false elsewhere.
    /// </summary>
    public static AttributeRecord Select(IAttribute<float, bool>? source, AttributeTypeData? typeRow, int attributeClass)
    {
        // A new record starts with each number at 0 and each flag at false. The code below only
        // fills in what belongs to the class, so whatever is not selected keeps that start value.
        // The result belongs to the caller and is never null.
        var record = new AttributeRecord();
        // Tested before the type row, so that both Copy and the column lines below can count on a
        // source being there.
        if (source == null)
            return record;
        // With no type row, class 0 gives a full copy and class 1 an empty record. Base and growth
        // selections of such a source thus still add up to its own numbers, with nothing counted
        // twice.
        if (typeRow == null)
            return attributeClass == Base ? AttributeRecord.Copy(source) : record;
        // From here each line compares one column of the type row with the class and copies the
        // source's property of the same name. The lines do not depend on each other, so their
        // order is free. A line left out for a new attribute still compiles and silently leaves
        // that value at 0 or false, so check this list against Names after a change.
        if (typeRow.canRun == attributeClass) record.canRun = source.canRun;
        // Example: the type row has Hp = 1 and walkSpeed = 0, and the source has Hp = 50 and
        // walkSpeed = 3. Asking for Growth gives Hp 50 and walkSpeed 0; asking for Base gives Hp 0
        // and walkSpeed 3. A column holds one number, so an attribute lands in one class at most
        // for these two calls.
        if (typeRow.Hp == attributeClass) record.Hp = source.Hp;
        if (typeRow.energy == attributeClass) record.energy = source.energy;
        if (typeRow.energyCost == attributeClass) record.energyCost = source.energyCost;
        if (typeRow.HPAttack == attributeClass) record.HPAttack = source.HPAttack;
        if (typeRow.hardAttack == attributeClass) record.hardAttack = source.hardAttack;
        if (typeRow.weekDamage == attributeClass) record.weekDamage = source.weekDamage;
        if (typeRow.hadrWeekDamage == attributeClass) record.hadrWeekDamage = source.hadrWeekDamage;
        if (typeRow.hpRecover == attributeClass) record.hpRecover = source.hpRecover;
        if (typeRow.shotInterval == attributeClass) record.shotInterval = source.shotInterval;
        if (typeRow.bulletCount == attributeClass) record.bulletCount = source.bulletCount;
        if (typeRow.bulletBag == attributeClass) record.bulletBag = source.bulletBag;
        if (typeRow.accurate == attributeClass) record.accurate = source.accurate;
        if (typeRow.recoilForce == attributeClass) record.recoilForce = source.recoilForce;
        if (typeRow.criticalRate == attributeClass) record.criticalRate = source.criticalRate;
        if (typeRow.criticalValue == attributeClass) record.criticalValue = source.criticalValue;
        if (typeRow.hardCriticalRate == attributeClass) record.hardCriticalRate = source.hardCriticalRate;
        if (typeRow.hardCriticalValue == attributeClass) record.hardCriticalValue = source.hardCriticalValue;
        if (typeRow.footstepRange == attributeClass) record.footstepRange = source.footstepRange;
        if (typeRow.walkSpeed == attributeClass) record.walkSpeed = source.walkSpeed;
        if (typeRow.squatSpeed == attributeClass) record.squatSpeed = source.squatSpeed;
        if (typeRow.walkAimSpeed == attributeClass) record.walkAimSpeed = source.walkAimSpeed;
        if (typeRow.squatAimSpeed == attributeClass) record.squatAimSpeed = source.squatAimSpeed;
        if (typeRow.runSpeed == attributeClass) record.runSpeed = source.runSpeed;
        if (typeRow.weekDecreaseSpeed == attributeClass) record.weekDecreaseSpeed = source.weekDecreaseSpeed;
        // Flags follow the same rule as numbers. A false in the result can mean that the source's
        // flag is off or that the flag belongs to another class; GetClass on the type row tells
        // which.
        if (typeRow.execution == attributeClass) record.execution = source.execution;
        if (typeRow.muffler == attributeClass) record.muffler = source.muffler;
        if (typeRow.cupAvoidDead == attributeClass) record.cupAvoidDead = source.cupAvoidDead;
        if (typeRow.canAss == attributeClass) record.canAss = source.canAss;
        if (typeRow.canHide == attributeClass) record.canHide = source.canHide;
        if (typeRow.assFromHide == attributeClass) record.assFromHide = source.assFromHide;
        if (typeRow.AssaRecover == attributeClass) record.AssaRecover = source.AssaRecover;
        if (typeRow.assRange == attributeClass) record.assRange = source.assRange;
        if (typeRow.executionDamage == attributeClass) record.executionDamage = source.executionDamage;
        if (typeRow.assDamage == attributeClass) record.assDamage = source.assDamage;
        if (typeRow.maxPillCount == attributeClass) record.maxPillCount = source.maxPillCount;
        if (typeRow.fanchiAttackK == attributeClass) record.fanchiAttackK = source.fanchiAttackK;
        if (typeRow.xuliAttackK == attributeClass) record.xuliAttackK = source.xuliAttackK;
        if (typeRow.canBreakLeg == attributeClass) record.canBreakLeg = source.canBreakLeg;
        if (typeRow.notWeek == attributeClass) record.notWeek = source.notWeek;
        if (typeRow.VictorKill == attributeClass) record.VictorKill = source.VictorKill;
        if (typeRow.canFanchi == attributeClass) record.canFanchi = source.canFanchi;
        if (typeRow.canXuli == attributeClass) record.canXuli = source.canXuli;
        // A column that holds neither 0 nor 1 is missing from both usual selections. With
        // assDamage = 2 in the type row, Base and Growth both leave assDamage at 0, and only a
        // call with class 2 picks it up.
        return record;
    }

    /// <summary>The first type row for a source id, in table order, or null.</summary>
    public static AttributeTypeData? FindTypeRow(IEnumerable<AttributeTypeData?>? rows, int targetID)
    {
        // A missing table counts as a table without a match, so Select then falls back to its rule
        // for a missing type row.
        if (rows == null)
            return null;
        // A plain scan from the start on each call, with no index kept. Its cost grows with the
        // table, which matters if a caller selects for many sources in a loop.
        foreach (AttributeTypeData? row in rows)
        {
            // Null entries are skipped. The scan stops at the first match, so for ids 7, 9, 9 a
            // search for 9 returns the second row and the third is never reached.
            if (row != null && row.targetID == targetID)
                return row;
        }

        // Passed on to Select, this null makes all the attributes of the source base values. An id
        // missing from the table therefore raises no error; it shows up as an empty growth
        // selection.
        return null;
    }

    /// <summary>Select with the type row looked up by the source's id.</summary>
    public static AttributeRecord Select(IEnumerable<AttributeTypeData>? typeRows, int targetID, IAttribute<float, bool>? source, int attributeClass) =>
        Select(source, FindTypeRow(typeRows, targetID), attributeClass);
}

/// <summary>A plain set of the 43 attribute values: a selection of a source row's attributes.</summary>
public sealed class AttributeRecord : IAttribute<float, bool>
{
    /// <summary>
    /// The properties have no initial values, so a new record holds false and 0 throughout, and
    /// Select relies on that for what it leaves out. The setters are public and this is a class:
    /// handing a record on shares it, and two records with the same values are not equal under ==.
    /// </summary>
    public bool canRun { get; set; }
    public float Hp { get; set; }
    public float energy { get; set; }
    public float energyCost { get; set; }
    public float HPAttack { get; set; }
    public float hardAttack { get; set; }
    public float weekDamage { get; set; }
    public float hadrWeekDamage { get; set; }
    public float hpRecover { get; set; }
    public float shotInterval { get; set; }
    public float bulletCount { get; set; }
    public float bulletBag { get; set; }
    public float accurate { get; set; }
    public float recoilForce { get; set; }
    public float criticalRate { get; set; }
    public float criticalValue { get; set; }
    public float hardCriticalRate { get; set; }
    public float hardCriticalValue { get; set; }
    public float footstepRange { get; set; }
    public float walkSpeed { get; set; }
    public float squatSpeed { get; set; }
    public float walkAimSpeed { get; set; }
    public float squatAimSpeed { get; set; }
    public float runSpeed { get; set; }
    public float weekDecreaseSpeed { get; set; }
    public bool execution { get; set; }
    public bool muffler { get; set; }
    public bool cupAvoidDead { get; set; }
    public bool canAss { get; set; }
    public bool canHide { get; set; }
    public bool assFromHide { get; set; }
    public float AssaRecover { get; set; }
    public float assRange { get; set; }
    public float executionDamage { get; set; }
    public float assDamage { get; set; }
    public float maxPillCount { get; set; }
    public float fanchiAttackK { get; set; }
    public float xuliAttackK { get; set; }
    public bool canBreakLeg { get; set; }
    public bool notWeek { get; set; }
    public bool VictorKill { get; set; }
    public bool canFanchi { get; set; }
    public bool canXuli { get; set; }

    /// <summary>
    /// Takes over all 43 values whatever their class. Select uses it when there is no type row and
    /// class 0 is asked for.
    /// </summary>
    public static AttributeRecord Copy(IAttribute<float, bool> source)
    {
        var record = new AttributeRecord();
        // Gives an empty record instead of failing, the same answer Select gives for a null
        // source.
        if (source == null)
            return record;
        // The values are floats and bools, so the copy stands on its own: later changes to the
        // source do not reach the record, nor the other way round. As in Select, an attribute
        // without a line here stays at 0 or false with no compile error.
        record.canRun = source.canRun;
        record.Hp = source.Hp;
        record.energy = source.energy;
        record.energyCost = source.energyCost;
        record.HPAttack = source.HPAttack;
        record.hardAttack = source.hardAttack;
        record.weekDamage = source.weekDamage;
        record.hadrWeekDamage = source.hadrWeekDamage;
        record.hpRecover = source.hpRecover;
        record.shotInterval = source.shotInterval;
        record.bulletCount = source.bulletCount;
        record.bulletBag = source.bulletBag;
        record.accurate = source.accurate;
        record.recoilForce = source.recoilForce;
        record.criticalRate = source.criticalRate;
        record.criticalValue = source.criticalValue;
        record.hardCriticalRate = source.hardCriticalRate;
        record.hardCriticalValue = source.hardCriticalValue;
        record.footstepRange = source.footstepRange;
        record.walkSpeed = source.walkSpeed;
        record.squatSpeed = source.squatSpeed;
        record.walkAimSpeed = source.walkAimSpeed;
        record.squatAimSpeed = source.squatAimSpeed;
        record.runSpeed = source.runSpeed;
        record.weekDecreaseSpeed = source.weekDecreaseSpeed;
        record.execution = source.execution;
        record.muffler = source.muffler;
        record.cupAvoidDead = source.cupAvoidDead;
        record.canAss = source.canAss;
        record.canHide = source.canHide;
        record.assFromHide = source.assFromHide;
        record.AssaRecover = source.AssaRecover;
        record.assRange = source.assRange;
        record.executionDamage = source.executionDamage;
        record.assDamage = source.assDamage;
        record.maxPillCount = source.maxPillCount;
        record.fanchiAttackK = source.fanchiAttackK;
        record.xuliAttackK = source.xuliAttackK;
        record.canBreakLeg = source.canBreakLeg;
        record.notWeek = source.notWeek;
        record.VictorKill = source.VictorKill;
        record.canFanchi = source.canFanchi;
        record.canXuli = source.canXuli;
        return record;
    }
}
