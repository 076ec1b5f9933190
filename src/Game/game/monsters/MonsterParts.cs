/*
 * Takes a hit on one collider of a monster and turns it into damage, blood, a broken-off part or a
 * burst tumour. A hit enters at OnHurt of the struck part, which hands the damage and itself to
 * Monster.Hurt and then acts on the life that is left. The subclasses fix the part's kind, answer
 * damage factors from the monster's data row, and add their task reports or the tumour check after
 * the base call. Whether a part has broken off is kept on the monster, so its parts share one
 * flag.
 */
using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;
using Nightward.Game.Battle;
using Nightward.Game.Meta;
using Nightward.Game.Meta.Achieve;
using Nightward.Game.Meta.Childeren;
using Nightward.Game.Weapons;

namespace Nightward.Game.Monsters.SecondChapter;

/// <summary>
/// A hit collider of a first-generation monster: forwards hits to its monster, shows blood, feeds the hardness
/// gauges and breaks off once per monster life.
/// </summary>
public class MonsterPart : Behaviour, IMonsterPart, IHurtObject
{
    public const string BloodEffect = "Hit_blood";

    /// <summary>The editor value; the kinds answer with their own fixed kind.</summary>
    public PartType partType;
    // Filled by the scene loader from the prefab.
    public Monster monster = null!;
    public MeshRenderer skinnedMeshRenderer = null!;
    public Transform bloodEffectParent = null!;
    public List<GameObject>? hideList;

    public virtual PartType PartKind => partType;

    /// <summary>
    /// Readers through the interface get PartKind, not the field of the same name, so a HeadPart
    /// answers Head whatever its prefab value says.
    /// </summary>
    PartType IMonsterPart.partType => PartKind;

    public IRMonster ownerMonster => monster;

    public virtual float HpDamageValue => 1f;

    /// <summary>
    /// 1 is also the fallback of the kinds that read a data row, for a part without a monster or a
    /// monster without data.
    /// </summary>
    public virtual float HardDamageValue => 1f;

    public LayerMaterial material => LayerMaterial.Meat;

    protected override void Awake() => Init();

    public virtual void Init() { }

    public virtual bool OnHurt(Damage damage)
    {
        if (monster == null)
            return false;
        bool taken = monster.Hurt(damage, this);
        // Damage below 1 draws no blood, such as the sprinkler's hits that set only hardValue.
        if (damage.value >= 1)
            EffectPlay.Play(BloodEffect, transform, damage.position, System.Numerics.Vector3.Zero, 2f, null);
        // Must follow Hurt, so the killing hit itself breaks off the part it struck.
        if (monster.Hp <= 0)
            OnDie();
        return taken;
    }

    /// <summary>Breaks the part off: at most one part per monster life, never the body.</summary>
    public virtual void OnDie()
    {
        if (PartKind == PartType.Body || monster == null || !monster.CanBreak() || monster.isBreak)
            return;
        monster.isBreak = true;
        HideMesh();
        if (bloodEffectParent && bloodEffectParent.childCount > 0)
            bloodEffectParent.GetChild(0).gameObject.SetActive(true);
    }

    /// <summary>
    /// Passes on the kind with the damage; without a monster or a HardCtrl nothing happens. OnHurt
    /// does not call this itself.
    /// </summary>
    public virtual void AddHardValue(Damage damage) => monster?.HardCtrl?.AddHardValue(damage, PartKind);

    /// <summary>
    /// Hands the object over: when the part breaks off, HideMesh gives it to the object pool.
    /// </summary>
    public void AddHideObject(GameObject obj)
    {
        hideList ??= new List<GameObject>();
        hideList.Add(obj);
    }

    public void HideMesh()
    {
        if (skinnedMeshRenderer)
            skinnedMeshRenderer.gameObject.SetActive(false);
        if (hideList == null)
            return;
        foreach (var obj in hideList)
            if (obj)
                ObjectPool.ReturnToPool(obj);
    }
}

public class HeadPart : MonsterPart
{
    public override PartType PartKind => PartType.Head;

    public override bool OnHurt(Damage damage)
    {
        // The base call comes first, so both reports see the monster after the hit.
        bool taken = base.OnHurt(damage);
        Achievement.TryAchieve(typeof(HeadKill), 1, new object[] { monster, this });
        DailyTask.TryAchieve(typeof(HitHead), 1, new object[] { this });
        return taken;
    }

    public override float HpDamageValue => monster?.monsterData?.hpDamageValueHead ?? 1f;

    public override float HardDamageValue => monster?.monsterData?.hardDamageValueHead ?? 1f;
}

public class BodyPart : MonsterPart
{
    public override PartType PartKind => PartType.Body;

    public override float HpDamageValue => monster?.monsterData?.hpDamageValueBody ?? 1f;

    public override float HardDamageValue => monster?.monsterData?.hardDamageValueBody ?? 1f;
}

public class ArmPart : MonsterPart
{
    public override bool OnHurt(Damage damage)
    {
        bool taken = base.OnHurt(damage);
        DailyTask.TryAchieve(typeof(BreakLimbs), 1, new object[] { this });
        return taken;
    }

    public override PartType PartKind => PartType.Arm;

    /// <summary>
    /// Arms have no factors of their own and share the body's.
    /// </summary>
    public override float HpDamageValue => monster?.monsterData?.hpDamageValueBody ?? 1f;

    public override float HardDamageValue => monster?.monsterData?.hardDamageValueBody ?? 1f;
}

public class LegPart : MonsterPart
{
    public override bool OnHurt(Damage damage)
    {
        bool taken = base.OnHurt(damage);
        DailyTask.TryAchieve(typeof(BreakLimbs), 1, new object[] { this });
        return taken;
    }

    public override PartType PartKind => PartType.Leg;

    public override float HpDamageValue => monster?.monsterData?.hpDamageValueLeg ?? 1f;

    public override float HardDamageValue => monster?.monsterData?.hardDamageValueLeg ?? 1f;
}

/// <summary>A tumour shown on the hardest difficulty; it bursts when its share of the monster's life is gone.</summary>
public class TumourPart : MonsterPart
{
    public const string GlowChild = "rouliu_glow";
    public const string BurstChild = "rouliu_Exp";

    public MeshRenderer meshRender = null!; // filled by the scene loader from the prefab
    public bool isBomb;

    public override PartType PartKind => PartType.Tumour;

    public override float HpDamageValue => monster?.monsterData?.tumourDamageValue ?? 1f;

    public override float HardDamageValue => 0f;

    public override bool OnHurt(Damage damage)
    {
        bool taken = base.OnHurt(damage);
        // The share is counted for the monster's current tumour index, not for an index held by
        // this part.
        if (monster != null && currHp(monster.currTumour) <= 0)
            Bomb();
        return taken;
    }

    /// <summary>The life left to the tumour of the given index: a boss's first bursts at half life, its second at death.</summary>
    public float currHp(int index)
    {
        // Needs a monster; OnHurt checks for one before calling.
        float life = monster.Hp;
        if (monster is not BigBossMonster)
            return life;
        float max = monster.monsterData?.maxHP ?? 0;
        // With a maximum of 1000, index 1 gives 2 * 500 - 1000 = 0 at life 500, while index 2
        // still gives 1000 there and reaches 0 only at life 0.
        return index switch
        {
            1 => 2 * life - max,
            2 => 2 * life,
            _ => life,
        };
    }

    public void Bomb()
    {
        SetChild(BurstChild, true);
        SetChild(GlowChild, false);
        if (meshRender)
            meshRender.gameObject.SetActive(false);
        monster.isInRouliu = false;
        // Only a boss that survives the burst gets another tumour. Both flags are set before
        // CreatTumour, so it finds this one already burst and whatever it sets is not overwritten
        // by the clearing above.
        if (monster is BigBossMonster && !monster.isDead && monster.Hp > 0)
        {
            isBomb = true;
            monster.CreatTumour();
        }
        isBomb = true;
    }

    public void SetChild(string name, bool active)
    {
        // A model without the named child is skipped, and the burst goes on without that effect.
        var child = transform.Find(name);
        if (child)
            child.gameObject.SetActive(active);
    }
}
