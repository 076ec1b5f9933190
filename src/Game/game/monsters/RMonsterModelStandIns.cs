using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Agent;

namespace Nightward.Game.Monsters.RMonster;

// Stand-ins for the second-generation monster model: the second-generation monster work replaces the monster
// with its stations, perception and controllers, and the parts with their hit and hardness rules. Until then
// they carry what the model assets set on them, so the models load and can be looked at.

/// <summary>The root component of a second-generation monster model.</summary>
public class Monster : Behaviour
{
    public Animator _animator;
    public NavMeshAgent _navMeshAgent;
    public AgentSee _eye;
    public AgentHear _ear;
    public Collider collider;
    public MonsterPart[] monsterPart = Array.Empty<MonsterPart>();
    public Transform uiAssPoint;
    public Transform uiExcPoint;
    public Transform _ansha;
    public Transform _chuju;
    public Vector3 _killPlayer;
    public bool _hasExcuteAnim = true;
    public bool findPlayerAngry = true;
    public MeshRenderer[] skinRender = Array.Empty<MeshRenderer>();
    public AudioSource[] _agentAudio = Array.Empty<AudioSource>();
}

public class Nurse : Monster
{
}

public class Waste : Monster
{
}

public class FireMan : Monster
{
    public GameObject fireEffect;
    public GameObject fireEyeEffect;
    public GameObject fireManFireOff;
    public GameObject fireSmoke;
    public MeshRenderer bossMeshRender;
    public Color EmissionColor;
    public Color wenliColor;
    public Color fresnelColor;
}

/// <summary>Side of a limb.</summary>
public enum MonsterPartDir
{
    Left = 0,
    Middle = 1,
    Right = 2,
}

/// <summary>A hit collider of a second-generation monster.</summary>
public class MonsterPart : Behaviour
{
    public Monster monster;
    public MonsterPartDir dir = MonsterPartDir.Middle;
    public GameObject blood;
    public MeshRenderer skinmesh;
    public PartType partType;
}

public class MonsterHead : MonsterPart
{
}

public class MonsterBody : MonsterPart
{
}

public class MonsterArm : MonsterPart
{
}

public class MonsterLeg : MonsterPart
{
}

/// <summary>A point on a monster model that sight sensors can perceive.</summary>
public class MonsterSensorPoint : SensorTarget
{
    public Monster monster;
}
