namespace Nightward.Game.Monsters;

/// <summary>Which body part of a monster a hit landed on.</summary>
public enum PartType
{
    Head = 0,
    Body = 1,
    Leg = 2,
    Arm = 3,
    Tumour = 4,
}
