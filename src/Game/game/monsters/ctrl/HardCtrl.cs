/*
 * Builds up a monster's stagger from the hits it takes. OnHurt passes a hit on a living monster to
 * the struck part, and AddHardValue adds the damage's hardness to one of three gauges. When that
 * gauge reaches its limit in the monster's data, OnFullHard empties the gauges, breaks the running
 * skill and then calls the animation.
 */
using Nightward.Game.Battle;
using Nightward.Game.Monsters.SecondChapter;
using Nightward.Game.Weapons;

namespace Nightward.Game.Monsters;

/// <summary>The three stagger gauges; a full one empties all three and hands the stagger to the animation.</summary>
public class HardCtrl : IMonsterCtrl
{
    public float headHardValue;
    public float bodyHardValue;
    public float legHardValue;

    public HardCtrl(Monster monster) => this.monster = monster;

    public Monster monster { get; set; }

    public void Init() => Clear();

    public void Dispose() => Clear();

    public void OnDie() => Clear();

    public void Clear()
    {
        headHardValue = 0;
        bodyHardValue = 0;
        legHardValue = 0;
    }

    public void OnHurt(Damage damage, MonsterPart? monsterPart)
    {
        if (monsterPart && monster.Hp > 0)
            monsterPart.AddHardValue(damage);
    }

    /// <summary>The hardness rule for one hit on a part of the given kind.</summary>
    public void AddHardValue(Damage damage, PartType partType)
    {
        var info = monster.monsterInfo;
        // The flag is spent here or by StationCtrl when Chase is first added, whichever comes
        // first, so it swallows one event and not both.
        if (info != null && info.dontAddHartAtFirst)
        {
            info.dontAddHartAtFirst = false;
            return;
        }
        if (monster.StationCtrl.ContainAny(AIStation.Onknees | AIStation.SBody | AIStation.SHead | AIStation.GetUp))
            return;
        // A thrown weapon feeds the leg gauge even when it strikes the head.
        HardType gauge = damage.weaponType == WeaponType.Thrown ? HardType.Leg : partType switch
        {
            PartType.Head => HardType.Head,
            PartType.Arm or PartType.Body => HardType.Body,
            _ => HardType.Leg,
        };
        var data = monster.monsterData;
        // With a limit of 100, hits of 60 and 50 make 110 and the surplus 10 is lost in the
        // clearing; without monster data a gauge grows but never fires.
        float add = damage.hardValue;
        switch (gauge)
        {
            case HardType.Head:
                headHardValue += add;
                if (data != null && headHardValue >= data.maxHeadHardValue)
                    OnFullHard(HardType.Head);
                break;
            case HardType.Body:
                bodyHardValue += add;
                if (data != null && bodyHardValue >= data.maxBodyHardValue)
                    OnFullHard(HardType.Body);
                break;
            default:
                legHardValue += add;
                if (data != null && legHardValue >= data.maxLegHardValue)
                    OnFullHard(HardType.Leg);
                break;
        }
    }

    public void OnFullHard(HardType hardType)
    {
        Clear();
        monster.SkillCtrl?.OnBreak();
        monster.AnimCtrl?.OnFullHard(hardType);
    }

    public void Pause() { }

    public void Resume() { }

    public void Run() { }
}
