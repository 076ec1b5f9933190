namespace Nightward.Game.Player;

// The least of level events, hiding and the pill that the HUD's buttons and set-up call.
// Each is replaced by the player's own file for it when that lands.
public partial class Player
{
    private void OnEventGet(uint id, string arg, Nightward.Framework.Core.IEventCallback eventCallback)
    {
    }

    private void OnTeachStart(string id)
    {
    }
}
