using Nightward.Engine;
using Nightward.Game.Monsters;
using Nightward.Game.Player;

namespace Nightward.Game.Screens;

// Stand-in: the battle HUD's monster pass replaces it (it feeds the markers together with its warnings).
/// <summary>
/// Keeps the game screen's assassinate and execute markers fed: each monster of the current node that passes its
/// test has a marker, the others none.
/// </summary>
public class AssButtonFeed : Behaviour
{
    public AssExcuteBtnNode assBtnNode;
    public AssExcuteBtnNode excuteBtnNode;

    protected override void Update()
    {
        // While an assassination or execution runs no button is offered: the bound one would hang over the cutscene.
        Nightward.Game.Player.Player player = PlayerCtrl.Instance.player;
        bool closeKill = player && (player.station & (Station.Ass | Station.Excute)) != 0;
        foreach (Monster m in MonsterCtrl.Instance.Monsters)
        {
            if (m == null)
                continue;
            Feed(assBtnNode, m, !closeKill && m.CanBeAss(false));
            Feed(excuteBtnNode, m, !closeKill && m.CanBeExecut());
        }
    }

    private static void Feed(AssExcuteBtnNode node, IRMonster m, bool candidate)
    {
        if (!node)
            return;
        if (candidate)
            node.TryAddMonster(m);
        else
            node.TryRemoveMonster(m);
    }
}
