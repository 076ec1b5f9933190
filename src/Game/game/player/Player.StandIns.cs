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

    private void OnEventGet(uint id, string arg, Nightward.Framework.Core.IEventCallback eventCallback)
    {
    }

    private void OnTeachStart(string id)
    {
    }
}
