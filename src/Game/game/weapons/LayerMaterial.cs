namespace Nightward.Game.Weapons;

/// <summary>Surface kind of a hurt object; picks the hit effect and sound.</summary>
public enum LayerMaterial
{
    None = 0,
    Mental = 1,
    Wood = 2,
    Stone = 3,
    Meat = 4,
    Close = 5,
    Paper = 6,
    Glass = 7,
    Plastic = 8,
    Eggs = 9,
}
