namespace Nightward.Game.Monsters;

/// <summary>The AI state flags of a first-generation monster; level data and animator scripts name them by value.</summary>
[Flags]
public enum AIStation
{
    None = 1,
    Idle = 2,
    Alert = 4,
    Patrol = 8,
    Onknees = 16,
    GetUp = 32,
    Check = 64,
    Chase = 128,
    BN = 256,
    KJ = 512,
    Attack = 1024,
    Die = 2048,
    Fire = 4096,
    SHead = 8192,
    SBody = 16384,
    Assed = 32768,
    Hurt = 65536,
    Bron = 131072,
    Block = 262144,
    LookAround = 524288,
}

/// <summary>The kind of a first-generation monster; its name is the class the factory makes.</summary>
public enum AIType
{
    Waste = 0,
    Nurse = 1,
    FireMan1 = 2,
    FireMan2 = 3,
    SitWaste = 4,
    Lisa = 5,
}

/// <summary>The model of a monster: the folder and file of its scene model.</summary>
public enum AIModel
{
    Waste = 0,
    Nurse = 1,
    FireMan = 2,
    Waste2 = 3,
    Waste3 = 4,
    Lisa = 5,
}

public enum AICamp
{
    Enemy = 0,
    Friend = 1,
}

/// <summary>Which hardness gauge filled.</summary>
public enum HardType
{
    Head = 0,
    Body = 1,
    Leg = 2,
}

/// <summary>The animations of first-generation monsters; each names an animator state "Base.{model}@{anim}".</summary>
public enum AIAnim
{
    nuhou = 0,
    Idle1,
    Walk,
    qinbao,
    zhuaji,
    Stiff1,
    Stiff2,
    kneel1,
    NoAssed,
    Run,
    Look,
    Alert,
    Idle2,
    Idle3,
    Assed,
    chong1,
    chong2,
    chong3,
    Headdead,
    Bodydead,
    AssedStay,
    KilledStay,
    kneel2Stay,
    Walk2,
    kneel3,
    Killed,
    Born,
    Crawl,
    CrawlUp,
    CrawlDown,
    SitIdle,
    Stand,
    NoKill,
    Idle4,
    SitIdle1,
    GetM1911,
    GetM1911idle,
}
