using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Battle;

namespace Nightward.Game.Level;

// Stand-in: the level's area controller replaces it.
/// <summary>The areas' controller outlives the battle: its dispose only forgets its areas.</summary>
public class AreaCtrl : BattleSystemCtrl<AreaCtrl>
{
    public readonly List<object> areas = new();

    public override void Dispose() => areas.Clear();
}
