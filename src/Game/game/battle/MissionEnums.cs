namespace Nightward.Game.Battle;

/// <summary>Difficulty flags; a mission's flag is 2 to the power of its difficulty index.</summary>
[Flags]
public enum MissionDifficulte
{
    Easy = 1,
    Normal = 2,
    Hard = 4,
    abyss = 8,
}

/// <summary>Progress state of a mission or a node; stored as its number.</summary>
public enum CommonStation
{
    Locked = 0,
    Unlocked = 1,
    Running = 2,
    NewComplete = 3,
    Complete = 4,
}
