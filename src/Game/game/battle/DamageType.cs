namespace Nightward.Game.Battle;

/// <summary>Kinds of a hit; several can be held at once (a critical hit is Normal | Critical).</summary>
[Flags]
public enum DamageType
{
    Normal = 1,
    Hard = 2,
    Assassination = 4,
    Execution = 8,
    Critical = 16,
    HardCritical = 32,
    Block = 64,
}
