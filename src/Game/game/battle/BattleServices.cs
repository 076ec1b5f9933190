using Nightward.Framework.Core;
using Nightward.Framework.Data;

namespace Nightward.Game.Battle;

// The least of the battle flow that the app driver and the analytics router use: the game station, the running
// procedure with its mission, the battle pause keys and the missions' start-up step. The battle subsystem
// replaces this file.

/// <summary>Where the game is: in the menus, loading, or in a battle.</summary>
public enum GameStation
{
    UI = 0,
    Loading = 1,
    Battle = 2,
}

/// <summary>A runtime mission; <see cref="dbData"/> is its config row.</summary>
public class Mission
{
    public MissionData dbData;
}

/// <summary>A running battle: its mission and the keys that hold it paused.</summary>
public class BattleProcedure
{
    public Mission m_currMission;

    /// <summary>The keys now holding the battle paused, each at most once.</summary>
    public readonly List<string> pauseKeys = new();

    /// <summary>Pauses the battle's game clock.</summary>
    public virtual void PauseBattle() => TimeHelper.Pause();

    /// <summary>Lets the battle's game clock run again.</summary>
    public virtual void ContinueBattle() => TimeHelper.Continue();
}

/// <summary>Owner of the battles.</summary>
public class BattleController : Singleton<BattleController>
{
    public GameStation gameStation;

    /// <summary>The running battle procedure; none outside a battle.</summary>
    public BattleProcedure m_ctrlProcedure;

    /// <summary>Releases <paramref name="key"/>; when no key is left the battle goes on. Nothing outside a battle.</summary>
    public void Continue(string key)
    {
        var p = m_ctrlProcedure;
        if (p == null)
            return;
        p.pauseKeys.Remove(key);
        if (p.pauseKeys.Count == 0)
            p.ContinueBattle();
    }

    /// <summary>Holds the battle paused under <paramref name="key"/> (once per key). Nothing outside a battle.</summary>
    public void Pause(string key)
    {
        var p = m_ctrlProcedure;
        if (p == null || p.pauseKeys.Contains(key))
            return;
        p.pauseKeys.Add(key);
        if (!TimeHelper.isPause || p.pauseKeys.Count == 1)
            p.PauseBattle();
    }
}

/// <summary>The missions.</summary>
public class MissionSystem : Singleton<MissionSystem>
{
    /// <summary>Start-up step; the mission list is built by the battle subsystem. The progress object is left as it is.</summary>
    public AsyncLoadProcess Init(AsyncLoadProcess process) => process;
}
