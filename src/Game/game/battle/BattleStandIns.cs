using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Battle;
using Nightward.Game.Level;

// The least of the missions, drops, node records and the per-battle controllers of the other subsystems that
// the battle controller calls. Each subsystem replaces its own entries here when it lands.

namespace Nightward.Game.Battle
{
    /// <summary>A runtime mission; <see cref="dbData"/> is its config row.</summary>
    public class Mission
    {
        public MissionData dbData;

        public Mission()
        {
        }

        public Mission(MissionData row)
        {
            dbData = row;
        }

        /// <summary>Speed for a speed-mode row, else Story.</summary>
        public PlayMode playMode => dbData != null && dbData.IsSpeed() ? PlayMode.Speed : PlayMode.Story;

        /// <summary>The node the battle starts at; none while missions carry no level graph.</summary>
        public virtual Node GetFirstNode(EnterNodeType enterType) => null;

        /// <summary>Drops the battle's run-time nodes.</summary>
        public virtual void Dispose()
        {
        }
    }

    /// <summary>The missions.</summary>
    public class MissionSystem : Singleton<MissionSystem>
    {
        /// <summary>Start-up step; the progress object is left as it is.</summary>
        public AsyncLoadProcess Init(AsyncLoadProcess process) => process;
    }

    /// <summary>The loot bags of a story battle.</summary>
    public static class Drop
    {
        public static void Save()
        {
        }

        public static void Clear()
        {
        }
    }

    /// <summary>Per-battle controller of the endless buffs.</summary>
    public class BuffManager : BattleSystemCtrl<BuffManager>
    {
    }
}

namespace Nightward.Game.Level
{
    /// <summary>A node of a mission's graph.</summary>
    public class Node
    {
    }

    /// <summary>The records of the nodes shown to the player.</summary>
    public static class NodeShow
    {
        public static void Save()
        {
        }
    }

    public class PropsCtrl : BattleSystemCtrl<PropsCtrl>
    {
    }

    public class UICtrl : BattleSystemCtrl<UICtrl>
    {
    }

    public class TimelineCtrl : BattleSystemCtrl<TimelineCtrl>
    {
    }

    public class ProgressCtrl : BattleSystemCtrl<ProgressCtrl>
    {
    }

    /// <summary>The areas' controller outlives the battle: its dispose only forgets its areas.</summary>
    public class AreaCtrl : BattleSystemCtrl<AreaCtrl>
    {
        public readonly List<object> areas = new();

        public override void Dispose() => areas.Clear();
    }
}

namespace Nightward.Game.Monsters
{
    public class MonsterCtrl : BattleSystemCtrl<MonsterCtrl>
    {
    }

    public class RMonsterCtrl : BattleSystemCtrl<RMonsterCtrl>
    {
    }
}

namespace Nightward.Game.Weapons
{
    public class BagPackCtrl : BattleSystemCtrl<BagPackCtrl>
    {
    }
}

namespace Nightward.Game.Player
{
    public class PlayerCtrl : BattleSystemCtrl<PlayerCtrl>
    {
    }
}
