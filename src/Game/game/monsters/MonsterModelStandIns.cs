using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Agent;

namespace Nightward.Game.Monsters.SecondChapter;

// Stand-ins for the first-generation monster model: the monster core replaces the agent with its sight delay,
// alert and fight call, and the parts with their hit, hardness and break rules. Until then they carry what
// the model assets set on them, so the models load and can be looked at.

/// <summary>The root component of a first-generation monster model.</summary>
public class MonsterAgent : Behaviour
{
    public Animator animator;
    public NavMeshAgent meshAgent;
    public MonsterPart[] monsterParts = Array.Empty<MonsterPart>();
    public Vector3 killPlayerVector3;
    public float beAssAngle = 30f;
    public Transform beAssRayPoint;
    public Transform beCJRayPoint;
    public Transform eyePoint;
    public Transform fightSendPoint;
    public Transform attackRayPoint;
    public Transform chargeRayPoint;
    public float delaySeePlayer = 1f;
    public MonsterPart AssExcutePart;
    public MeshRenderer[] meshRenderer = Array.Empty<MeshRenderer>();
    public MeshRenderer head;
    public Transform anSha;
    public Transform chujue;
    public Transform UIShowAss;
    public Transform UIShowExcute;
    public bool hasExcuteAnim = true;
    public float kneelTime = 5f;
    public GameObject fireEffect;
    public GameObject fireEyeEffect;
    public GameObject fireManFireOff;
    public GameObject fireSmoke;
    public MeshRenderer bossMeshRender;
    public Color EmissionColor;
    public Color wenliColor;
    public Color fresnelColor;
    public FireManBgm fireManBgm;
    public bool alertNuhou = true;
    public float fightEventDistance = 5f;
    public string[] idles = Array.Empty<string>();
    public string zhauji = "";
    public string qinbao = "";
    public string nuhou = "";
    public Audio audio;
    public Audio cryAudio;
    public BoxCollider collider;
}

/// <summary>A hit collider of a first-generation monster.</summary>
public class MonsterPart : Behaviour
{
    public PartType partType;
    public MeshRenderer skinnedMeshRenderer;
    public Transform bloodEffectParent;
}

public class HeadPart : MonsterPart
{
}

public class BodyPart : MonsterPart
{
}

public class ArmPart : MonsterPart
{
}

public class LegPart : MonsterPart
{
}

public class TumourPart : MonsterPart
{
    public MeshRenderer meshRender;
}

// Stand-in: the fire bosses' music switch.
public class FireManBgm : Behaviour
{
}
