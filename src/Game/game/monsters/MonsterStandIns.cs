using Nightward.Framework.Core;
using Nightward.Game.Battle;

namespace Nightward.Game.Monsters;

// Stand-in: the second-generation monsters' per-battle controller replaces it.
public class RMonsterCtrl : BattleSystemCtrl<RMonsterCtrl>
{
    /// <summary>The node-entry step that spawns the node's monsters; none offered yet.</summary>
    public RunTimeAction initMonsters;

    /// <summary>Raised with each sound the monsters are told of; their hearing listens here.</summary>
    public event Action<SoundType, System.Numerics.Vector3, float> onSound;

    /// <summary>A sound the second-generation monsters may hear; <paramref name="target"/> is only read for monster sounds.</summary>
    public void TriggerSound(SoundType type, System.Numerics.Vector3 position, float radius, object target) =>
        onSound?.Invoke(type, position, radius);
}

// Stand-in: the second-generation monsters' sound kinds replace it.
public enum SoundType
{
    Bottle = 0,
    Walk = 1,
    Fire = 2,
    Monster = 3,
}
