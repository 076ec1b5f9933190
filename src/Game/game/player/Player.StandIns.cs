using Nightward.Game.Battle;
using Nightward.Game.Weapons;

namespace Nightward.Game.Player;

// The least of movement, life, level events and attribute composition that set-up and the weapons call.
// Each is replaced by the player's own file for it when that lands.
public partial class Player
{
    /// <summary>Composes the attributes again when asked to: the base record with the held weapon's.</summary>
    public GameAttribute GetAtts()
    {
        if (PlayerAttRefresh.refeshAtt)
        {
            PlayerAttRefresh.refeshAtt = false;
            playerAtt = WeaponAtts(currentPossessWeapon);
            maxHp = (int)playerAtt.Hp.value;
        }

        return playerAtt;
    }

    /// <summary>The record for the player's weapon of a type: base plus the weapon's base, times its growth.</summary>
    private GameAttribute WeaponAtts(WeaponType weaponType) =>
        WeaponAtts(weaponManager != null ? weaponManager.GetWeaponConfig(weaponType)?.weapon : null);

    private GameAttribute WeaponAtts(Weapon w) =>
        w == null ? baseAtt : (baseAtt + w.BaseAtt) * (1f + w.GrowAtt);

    /// <summary>Tweens the eye camera's field of view.</summary>
    public void DoEvCamFov(float target, float time)
    {
        if (evCamera != null)
            evCamera.fieldOfView = target;
    }

    private void OnAddStation(Station station)
    {
    }

    private void OnRemoveStation(Station station)
    {
    }

    private void OnEventGet(uint id, string arg, Nightward.Framework.Core.IEventCallback eventCallback)
    {
    }

    private void OnTeachStart(string id)
    {
    }
}
