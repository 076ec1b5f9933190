using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;
using Nightward.Game.Battle;
using Nightward.Game.Weapons;

namespace Nightward.Game.Monsters.RMonster;

/// <summary>A hit collider of a second-generation monster: forwards the hit, adds its hardness, hides its mesh at death.</summary>
public class MonsterPart : Behaviour, IMonsterPart, IHurtObject
{
    public Monster monster = null!; // filled by the scene loader from the prefab
    public MonsterPartDir dir = MonsterPartDir.Middle;
    // Filled by the scene loader from the prefab.
    public GameObject blood = null!;
    public MeshRenderer skinmesh = null!;
    public List<GameObject>? hideList;
    public PartType _partType;

    public IRMonster ownerMonster => monster;

    public virtual PartType partType => _partType;

    public virtual float HpDamageValue => 1f;

    public virtual float HardDamageValue => 1f;

    public LayerMaterial material => LayerMaterial.Meat;

    public void AddHideObject(GameObject obj)
    {
        hideList ??= new List<GameObject>();
        hideList.Add(obj);
    }

    public void HideMesh()
    {
        if (skinmesh)
            skinmesh.gameObject.SetActive(false);
        if (hideList == null)
            return;
        foreach (var go in hideList)
            ObjectPool.ReturnToPool(go);
    }

    public bool OnHurt(Damage damage)
    {
        if (!monster || !monster.Hurt(damage, this))
            return false;
        monster.hardCtrl?.AddHardPart(damage.weaponType == WeaponType.Thrown ? PartType.Leg : partType, damage.hardValue);
        return true;
    }

    /// <summary>The part's mesh goes when the monster dies from it; the body stays whole.</summary>
    public virtual void PartDead()
    {
        if (skinmesh && partType != PartType.Body)
            HideMesh();
    }

    /// <summary>Binds the part to its monster, side and mesh (a build-time step; the model asset keeps the result).</summary>
    public virtual void EditorInit(Monster owner, MeshRenderer[] renderers, MonsterPartDir side)
    {
        monster = owner;
        dir = side;
        string? fragment = MeshFragment;
        if (fragment == null || renderers == null)
            return;
        foreach (var r in renderers)
        {
            if (r && r.gameObject.name.Contains(fragment, StringComparison.Ordinal))
            {
                skinmesh = r;
                return;
            }
        }
    }

    protected virtual string? MeshFragment => null;
}

public class MonsterHead : MonsterPart
{
    public override PartType partType => PartType.Head;

    public override float HpDamageValue => monster?.dbData?.hpDamageValueHead ?? 1f;

    public override float HardDamageValue => monster?.dbData?.hardDamageValueHead ?? 1f;

    protected override string MeshFragment => "tou";
}

public class MonsterBody : MonsterPart
{
    public override PartType partType => PartType.Body;

    public override float HpDamageValue => monster?.dbData?.hpDamageValueBody ?? 1f;

    public override float HardDamageValue => monster?.dbData?.hardDamageValueBody ?? 1f;

    protected override string MeshFragment => "shenti";
}

public class MonsterArm : MonsterPart
{
    public override PartType partType => PartType.Arm;

    public override float HpDamageValue => monster?.dbData?.hpDamageValueBody ?? 1f;

    public override float HardDamageValue => monster?.dbData?.hardDamageValueBody ?? 1f;

    protected override string? MeshFragment => dir switch { MonsterPartDir.Left => "L_gebo", MonsterPartDir.Right => "R_gebo", _ => null };
}

public class MonsterLeg : MonsterPart
{
    public override PartType partType => PartType.Leg;

    public override float HpDamageValue => monster?.dbData?.hpDamageValueLeg ?? 1f;

    public override float HardDamageValue => monster?.dbData?.hardDamageValueLeg ?? 1f;

    protected override string? MeshFragment => dir switch { MonsterPartDir.Left => "L_tui", MonsterPartDir.Right => "R_tui", _ => null };
}

/// <summary>
/// A point on a monster model that a sound can name as its maker. No eye counts a monster, so these points stay out
/// of the eyes' shared list: every eye would otherwise test every monster's points every frame for nothing.
/// </summary>
public class MonsterSensorPoint : SensorTarget
{
    public Monster monster = null!; // filled by the scene loader from the prefab

    public override bool isSenserable => true;

    protected override void OnEnable()
    {
    }
}

/// <summary>A point on the player (one per check point) that the monsters' eyes count and their ears hear.</summary>
public class PlayerSensorPoint : SensorTarget
{
    public override bool isSenserable => true;
}

/// <summary>One hardness gauge per part type; a full gauge staggers the monster or brings it to its knees.</summary>
public class HardCtrl : IAgentCtrl, ITimeCtrl, IAgentObject, ILogObject
{
    public readonly Dictionary<PartType, long> hardValue = new();
    public readonly Monster monster;

    public HardCtrl(Monster monster) => this.monster = monster;

    private Action<float>? timeScaleHandlers;

    /// <summary>Kept for subscribers; the gauges never change the time scale.</summary>
    public event Action<float>? onTimeScale
    {
        add => timeScaleHandlers += value;
        remove => timeScaleHandlers -= value;
    }

    public void OnCreat()
    {
        hardValue.Clear();
        foreach (var part in monster.monsterPart)
        {
            if (part)
                hardValue.TryAdd(part.partType, 0);
        }
    }

    public void OnBorn() => ClearHardValue();

    public void OnUpdate()
    {
    }

    public void Pause(object key)
    {
    }

    public void Continue(object key)
    {
    }

    public void OnAgentDead() => ClearHardValue();

    public void OnDestroy()
    {
    }

    public bool isActive => monster.isActive;

    public T? GetAgentCtrl<T>() where T : class => monster.GetAgentCtrl<T>();

    public void LogFormat(string format, object[] args)
    {
    }

    public float timeScale => monster.timeScale;

    public float GetUnscaleDelatime(bool ignorePause) => monster.GetUnscaleDelatime(ignorePause);

    public float GetDelatime(bool ignorePause) => monster.GetDelatime(ignorePause);

    public void SetTimescale(float value) => monster.SetTimescale(value);

    public Tween SetTimescale(float value, float time) => monster.SetTimescale(value, time);

    public bool canAddHard => !monster.ContainStation(MonsterStation.SHard | MonsterStation.OnKnees | MonsterStation.GetUp);

    public float GetMaxHardValue(PartType type)
    {
        var row = monster.dbData;
        if (row == null)
            return 0f;
        return type switch
        {
            PartType.Head => row.maxHeadHardValue,
            PartType.Body or PartType.Arm => row.maxBodyHardValue,
            PartType.Leg => row.maxLegHardValue,
            _ => 0f,
        };
    }

    public void AddHardPart(PartType type, long value)
    {
        if (!canAddHard)
            return;
        // A model without a gauge of this type (a thrown hit on a monster with no legs) gathers nothing.
        if (!hardValue.TryGetValue(type, out long now))
            return;
        long sum = now + value;
        if (sum >= GetMaxHardValue(type))
        {
            monster.OnFullHard(type);
            ClearHardValue();
            return;
        }

        hardValue[type] = sum;
    }

    public void ClearHardValue()
    {
        foreach (var k in hardValue.Keys.ToArray())
            hardValue[k] = 0;
    }
}
