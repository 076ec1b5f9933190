using System.Numerics;
using Nightward.Engine;
using Nightward.Game.Battle;
using Nightward.Game.Level;

namespace Nightward.Game.Monsters.RMonster;

/// <summary>What a second-generation monster is doing; flags, so several hold at once.</summary>
[Flags]
public enum MonsterStation
{
    None = 0,
    Alert = 1,
    Fight = 2,
    KillPlayerInHide = 4,
    FindPlayerHide = 8,
    Angry = 16,
    OnKnees = 32,
    GetUp = 64,
    Zhuaji = 128,
    QinBao = 256,
    SHard = 512,
    BeAssed = 1024,
    BeExc = 2048,
    BeBlock = 4096,
    Check = 8192,
    Wait = 16384,
    Sleeping = 32768,
    HearSound = 65536,
}

/// <summary>The move state behind the monster's own choice of locomotion animation.</summary>
public enum MoveStation
{
    None = 0,
    Idle = 1,
    Walk = 2,
    Run = 3,
}

/// <summary>The behaviour a monster is born with; the names are the names of its trees.</summary>
public enum BehaviorType
{
    Idle = 0,
    Chase = 1,
    Parallel = 2,
}

/// <summary>Side of a limb.</summary>
public enum MonsterPartDir
{
    Left = 0,
    Middle = 1,
    Right = 2,
}

/// <summary>How a monster starts, at birth or after it has fought.</summary>
[Serializable]
public class BornStation
{
    public BehaviorType behavior;
    public List<float> Args = new();
    public MonsterStation Station;

    /// <summary>Created hidden and not born; a level event brings it in.</summary>
    public bool bornHide;
}

/// <summary>The level's record of one monster creator.</summary>
[Serializable]
public class MonsterEditorData
{
    public MonsterCreator? creator;
    public string tag = "";
    public MissionDifficulte difficulte;
    public string nodeid = "";
    public int uid;
    public int dataId;
    public AIType aiType;
    public AIModel model;
    public BornStation bornStation = new();
    public BornStation resetStation = new();
    public string bgm = "";
    public List<Transform> patrolPoint = new();
    public List<EventReciverModel> eventRecivers = new();
    public float processIndex = -1;
    public CompleteProgressPredicate completePredicate;
}
