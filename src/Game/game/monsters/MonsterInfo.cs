using System.Numerics;
using Nightward.Framework.Core;

namespace Nightward.Game.Monsters;

/// <summary>A patrol point of a monster: where it stands, how long it waits there and which points may follow.</summary>
[Serializable]
public class PatrolItem
{
    public int id;
    public Vector3 point;
    public Vector3 forward;
    public List<int> connections = new();

    /// <summary>Seconds of idling on arrival; 0 goes straight on.</summary>
    public float idleSecond = 1f;
}

/// <summary>One possible set of monsters of a level node; the node picks one of its groups at random.</summary>
[Serializable]
public class AIGroup
{
    public string? node;
    public List<AIEditorData> aiList = new();
}

/// <summary>One monster record of a level node's AI group, as the level data writes it.</summary>
[Serializable]
public class AIEditorData
{
    public int uid = -1;
    public int dataID;
    public AICamp camp;
    public AIType type;
    public AIModel model;
    public AIBT BT = AIBT.Bron;
    public bool isHide;
    public Vector3 bronPoint;
    public Vector3 bronForward;
    public List<PatrolItem> patrolItems = new();
    public List<EventReceiver<ResponseID>> eventRecivers = new();
    public AIAnim idleAnim = AIAnim.Idle1;
    public AIAnim casualAnim = AIAnim.Idle2;
    public AIAnim upAnim = AIAnim.Stand;
    public float idleTime = 2f;
    public AIBT switchBT = AIBT.None;
    public bool responsFight = true;
    public bool dontAddHartAtFirst;
    public bool isSit;
    public float progressIndex = -1f;
    public int completePredicate;
    public bool save = true;
}

/// <summary>The spawn record of one monster; built by the factory and never changed after the monster's init.</summary>
public class MonsterInfo
{
    public int UID;
    public int DataID;
    public AICamp AICamp;
    public AIType AIType;
    public AIModel AIModel;
    public AIBT AIBT;
    public bool isHide;
    public Vector3 bronPoint;
    public Vector3 bronForward;
    public List<PatrolItem> patrolItems = new();
    public List<EventReceiver<ResponseID>> eventRecivers = new();
    public AIAnim idleAnim;
    public AIAnim casualAnim;
    public AIAnim upAnim;
    public float idleTime;
    public AIBT switchBT;
    public bool responsFight;

    /// <summary>The first chase station and the first hardness gain are swallowed; used up by whichever comes first.</summary>
    public bool dontAddHartAtFirst;

    public bool isSit;
    public float progressIndex;
    public int completePredicate;
    public bool save;
}
