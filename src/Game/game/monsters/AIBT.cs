namespace Nightward.Game.Monsters;

/// <summary>The behaviour trees of first-generation monsters.</summary>
public enum AIBT
{
    // Level data and trees name these by number: keep the values.
    Bron = 0,
    Patrol,
    MoveCheck,
    StayCheck,
    Chase,
    Attack,
    None,
    Back2LastPosition,
    Crawl,
    Swich2Normal,
    Swich2Chase,
    BossBron,
}
