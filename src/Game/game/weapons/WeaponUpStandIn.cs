using Nightward.Engine;

namespace Nightward.Game.Weapons;

// Stand-in: the weapons subsystem's armory hands replace it.
/// <summary>The hands shown at a weapon upgrade bench.</summary>
public class PlayerWeaponUp : Behaviour
{
    public virtual void EnterToolStand(Transform playerPoint)
    {
    }

    public virtual void ExitToolStand()
    {
    }
}
