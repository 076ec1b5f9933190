namespace Nightward.Game.Players;

/// <summary>The player's state flags; several are held at once.</summary>
[Flags]
public enum Station
{
    Aim = 1,
    Crouch = 2,
    WaitingAttack = 4,
    OpenBackpack = 8,
    Reloading = 16,
    Ass = 32,
    Excute = 64,
    Hiding = 128,
    WeaponChanging = 256,
    Death = 512,
    Story = 1024,
    Weak = 2048,
    Running = 4096,
    Hurt = 8192,
    BowReloading = 16384,
}

/// <summary>Mount points of the hands.</summary>
public enum PlayerPart
{
    LeftWeaponPoint = 0,
    RightWeaponPoint = 1,
}

/// <summary>One mount point of the hands; cutscenes parent objects to it.</summary>
public class PlayerPartTrans
{
    public PlayerPart playerPart;
    public Nightward.Engine.Transform trans = null!; // filled by the scene loader from the prefab
}
