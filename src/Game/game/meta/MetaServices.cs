using Nightward.Framework.Core;
using Nightward.Framework.Data;

namespace Nightward.Game.Meta;

// The least of the meta progression that the start-up and the analytics router use; replaced by that subsystem.

/// <summary>One achievement.</summary>
public class Achievement
{
    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public Queue<Action> actions = new();
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    private static Queue<Action> actions => Session.actions;

    public AchievementData dbData;

    /// <summary>Start-up step: achievements are the meta subsystem's. Completes at once.</summary>
    public static AsyncLoadProcess Init(AsyncLoadProcess process)
    {
        process.Reset();
        process.SetComplete();
        return process;
    }

    /// <summary>Queues an achievement action; the frame tick runs one per frame.</summary>
    public static void Enqueue(Action action)
    {
        if (action != null)
            actions.Enqueue(action);
    }

    /// <summary>Runs at most one queued achievement action.</summary>
    public static void Update()
    {
        if (actions.Count > 0)
            actions.Dequeue()();
    }

    internal static void ResetState() => actions.Clear();
}

/// <summary>The collection list.</summary>
public static class Collection
{
    public static AsyncLoadProcess Init(AsyncLoadProcess process)
    {
        process.Reset();
        process.SetComplete();
        return process;
    }
}

/// <summary>One daily task.</summary>
public class DailyTask
{
    public DailyTaskData dbData;

    public static AsyncLoadProcess Init(AsyncLoadProcess process)
    {
        process.Reset();
        process.SetComplete();
        return process;
    }
}

/// <summary>One talent.</summary>
public class Gift
{
    public GiftData dbData;
}

/// <summary>The talent trees.</summary>
public class GiftManager : Singleton<GiftManager>
{
    public AsyncLoadProcess Init(AsyncLoadProcess process) => process;

    /// <summary>The owned talents' base record for a weapon type; empty until the talent trees land.</summary>
    public virtual Nightward.Game.Battle.GameAttribute GetBaseAttribute(Nightward.Game.Weapons.WeaponType weaponType) => new();

    /// <summary>The owned talents' growth record for a weapon (none: no weapon); empty until the talent trees land.</summary>
    public virtual Nightward.Game.Battle.GameAttribute GetGrowAttribute(Nightward.Game.Weapons.Weapon weapon) => new();
}
