using Nightward.Game.Weapons;

namespace Nightward.Game.Player;

// The least of movement, life, level events, weapon handling and attribute composition that set-up calls.
// Each is replaced by the player's own file for it when that lands.
public partial class Player
{
    /// <summary>Composes the attributes again when asked to; here only the base record counts.</summary>
    public Nightward.Game.Battle.GameAttribute GetAtts()
    {
        if (PlayerAttRefresh.refeshAtt)
        {
            PlayerAttRefresh.refeshAtt = false;
            playerAtt = baseAtt;
            maxHp = (int)playerAtt.Hp.value;
        }

        return playerAtt;
    }

    /// <summary>Changes the life by <paramref name="change"/> within 0 and the maximum; <paramref name="kind"/> says why.</summary>
    public void ChangeLife(int change, int kind)
    {
        life = Math.Clamp(life + change, 0, Math.Max(maxHp, 0));
    }

    public void ChangeWeapon(Weapon weapon)
    {
        lastWeapon = currentPossessWeapon;
        currentPossessWeapon = weapon;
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
