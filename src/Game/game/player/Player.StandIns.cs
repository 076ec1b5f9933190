using Nightward.Game.Monsters;

namespace Nightward.Game.Player;

// The least of level events, hiding and the pill that the HUD's buttons and set-up call.
// Each is replaced by the player's own file for it when that lands.
public partial class Player
{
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

    // Stand-in: the player's hurt (damage, cutscenes, death) replaces it; monsters' strikes arrive here.
    /// <summary>A monster's strike reached the player.</summary>
    public void OnHurt(IRMonster monster, MonsterAttackType attackType)
    {
        if (monster == null || monster.isDead || ContainStation(Station.Death))
            return;
        Nightward.Engine.Log.Info("Player.OnHurt " + attackType + " by " + monster.key + " for " + monster.GetDamage());
    }
}
