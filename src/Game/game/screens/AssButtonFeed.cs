using Nightward.Engine;
using Nightward.Game.Monsters;
using Nightward.Game.Players;

namespace Nightward.Game.Screens;

/// <summary>
/// Keeps the game screen's assassinate and execute markers fed: each monster of the current node (either
/// generation) that passes its test has a marker, the others none.
/// </summary>
public class AssButtonFeed : Behaviour
{
    // Set by the game screen right after it adds the feed.
    public AssExcuteBtnNode assBtnNode = null!;
    public AssExcuteBtnNode excuteBtnNode = null!;

    protected override void Update()
    {
        // While an assassination or execution runs no button is offered: the bound one would hang over the cutscene.
        Player? player = PlayerCtrl.Instance.player;
        bool closeKill = player && (player.station & (Station.Ass | Station.Excute)) != 0;
        IReadOnlyList<IHudMonster> monsters = HudMonsters.Current();
        if (monsters == null)
            return;
        for (int i = 0; i < monsters.Count; i++)
        {
            IHudMonster m = monsters[i];
            if (m?.monster == null)
                continue;
            Feed(assBtnNode, m.monster, !closeKill && m.canBeAss);
            Feed(excuteBtnNode, m.monster, !closeKill && m.canBeExc);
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
