using Nightward.Game.Weapons;

namespace Nightward.Game.Player;

// The least of level events and weapon handling that set-up and movement call.
// Each is replaced by the player's own file for it when that lands.
public partial class Player
{
    public void ChangeWeapon(Weapon weapon)
    {
        lastWeapon = currentPossessWeapon;
        currentPossessWeapon = weapon;
    }

    /// <summary>Leaves aiming; the hands' animation of it belongs to weapon handling.</summary>
    public void ChangeToNoAim()
    {
        isAim = false;
    }

    // The HUD's buttons; weapon handling, close kills, hiding and the pill fill them in.

    /// <summary>The attack button is pressed (fire, swing, or start a knife charge).</summary>
    public void AttackBtnDown()
    {
    }

    /// <summary>The attack button is released (ends automatic fire and a knife charge).</summary>
    public void AttackBtnUp()
    {
    }

    /// <summary>The aim button.</summary>
    public void AimBtnDown()
    {
    }

    /// <summary>The reload button.</summary>
    public void Reload()
    {
    }

    /// <summary>Leaves the hiding place the player is in.</summary>
    public void ExitHideProps()
    {
    }

    /// <summary>Eats a pill from the bag.</summary>
    public void UsePill()
    {
    }

    private void OnEventGet(uint id, string arg, Nightward.Framework.Core.IEventCallback eventCallback)
    {
    }

    private void OnTeachStart(string id)
    {
    }
}
