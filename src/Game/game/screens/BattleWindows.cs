using Nightward.Engine;
using Nightward.Framework.UI;
using Nightward.Game.Battle;

namespace Nightward.Game.Screens;

// First forms of the battle windows; the HUD and the menu road fill them in.

/// <summary>The in-game screen "GameUI": its layers stand ready for the HUD; the back key leaves the battle.</summary>
public class GameUIView : UIViewBase
{
    public Transform interactionNodes;
    public Transform crosshairs;
    public Text magazine;

    public override void OnExit(params object[] args)
    {
        BattleController battle = BattleController.Instance;
        if (battle.gameStation != GameStation.Battle)
            return;
        // Until the game menu exists, leaving keeps the story battle to continue later.
        _ = battle.Save(SaveFlag.None);
        battle.ExitBattle(OutGameStation.Break);
    }
}
