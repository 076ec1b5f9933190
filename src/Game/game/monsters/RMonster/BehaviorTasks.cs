/*
 * Lets a behaviour tree drive a monster through small tasks that start one of its actions and then
 * poll for the end. Most clear a flag in OnStart, hand the monster a callback that sets it, and
 * turn the flag into Running or Success in OnUpdate. Some callbacks can run inside the starting
 * call, so the flag has to be cleared first. RMonsterTasks.Register must have run before a tree
 * that uses the prefixed names can find these tasks.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;

namespace Nightward.Game.Monsters.RMonster.Behavior;

// The leaf tasks of the second-generation trees. Each is a thin bridge to one of the monster's actions; the trees
// name them "RMonster.{task}" so they never clash with the first generation's tasks or the runtime's own.

internal static class TaskArgs
{
    /// <summary>
    /// Turns a loosely typed tree argument into an int. Fractions are cut toward zero, and text is
    /// tried as an integer first, then as a float: "1.7" fails the first parse and gives 1 through
    /// the second. Null, unreadable text and other types give 0, so a missing argument selects the
    /// default case of the task.
    /// </summary>
    public static int AsInt(object? value) => value switch
    {
        null => 0,
        int i => i,
        float f => (int)f,
        double d => (int)d,
        long l => (int)l,
        string s when int.TryParse(s, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n) => n,
        string s when float.TryParse(s, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float f) => (int)f,
        _ => 0,
    };
}

/// <summary>Base of the tasks: the monster that runs the tree.</summary>
public abstract class RMonsterAction : AgentAction
{
    /// <summary>
    /// Looked up again on each read and possibly null, so tasks that need it more than once copy it
    /// to a local.
    /// </summary>
    protected Monster? monster => GetOwner<Monster>();
}

public class AfterAngry : RMonsterAction
{
    /// <summary>
    /// Holds the tree while the Angry flag stands, which Monster.Roar clears when the roar ends.
    /// Without a monster it succeeds, so the tree is not held up.
    /// </summary>
    public override BehaviorStatus OnUpdate() =>
        monster != null && monster.ContainStation(MonsterStation.Angry) ? BehaviorStatus.Running : BehaviorStatus.Success;
}

public class Attack : RMonsterAction
{
    public bool isComplete;
    private Action? done;

    public override void OnStart() => isComplete = false;

    /// <summary>
    /// Asks the skill controller again on each tick with the same delegate. The flag is read after
    /// the call, so a skill that reports its end inside it succeeds on the same tick.
    /// </summary>
    public override BehaviorStatus OnUpdate()
    {
        done ??= () => isComplete = true;
        monster?.skillCtrl?.TryLoopRelease(done);
        return isComplete ? BehaviorStatus.Success : BehaviorStatus.Running;
    }
}

public class BackToBornPoint : RMonsterAction
{
    public bool isComplete;

    public override void OnStart()
    {
        isComplete = false;
        var m = monster;
        // The mover also reports while the walk is under way, so only a completed report counts. A
        // monster already at the point gets its callback inside this call, which is why isComplete
        // is cleared above.
        m?.MoveTo(0, m.bornPoint.GetPostion(), (_, complete) =>
        {
            if (!complete)
                return;
            m.ResetValue(false, false, 1);
            isComplete = true;
        });
    }

    public override BehaviorStatus OnUpdate()
    {
        if (!isComplete)
            return BehaviorStatus.Running;
        var m = monster;
        // The tree and its arguments are read only now, after ResetValue, because both depend on
        // the monster's current fight state.
        m?.behaviorCtrl.SwitchBehavior(m.bornBehavior, m.bornBehaviorArg);
        return BehaviorStatus.Success;
    }
}

public class BackToLastBehavior : RMonsterAction
{
    public override BehaviorStatus OnUpdate()
    {
        monster?.behaviorCtrl.SwitchLastBehavior();
        return BehaviorStatus.Running;
    }
}

public class CanUseSkill : AgentConditional
{
    /// <summary>
    /// A missing skill controller compares as null with true and so counts as Failure.
    /// </summary>
    public override BehaviorStatus OnUpdate() =>
        GetOwnerCtrl<AgentSkillCtrl>()?.CanUseSkill() == true ? BehaviorStatus.Success : BehaviorStatus.Failure;
}

public class Chase : RMonsterAction
{
    public override BehaviorStatus OnUpdate()
    {
        // The order is given anew each tick because moveTarget can change between ticks. It needs
        // no callback, since the chase never succeeds by itself and lasts until something else
        // ends the task.
        var m = monster;
        m?.MoveTo(0, m.moveTarget, null);
        return BehaviorStatus.Running;
    }
}

public class Empty : RMonsterAction
{
    /// <summary>
    /// Never finishes, so the tree stays at this task until it is switched or interrupted.
    /// </summary>
    public override BehaviorStatus OnUpdate() => BehaviorStatus.Running;
}

public class GetUp : RMonsterAction
{
    public bool isComplete;

    public override void OnStart()
    {
        base.OnStart();
        isComplete = false;
        // Argument 1 selects the first animation; 0, a missing argument or unreadable text falls
        // to "Stand".
        string anim = TaskArgs.AsInt(GetArgs(0)) == 1 ? "GetM1911" : "Stand";
        monster?.GetUp(anim, () => isComplete = true);
    }

    public override BehaviorStatus OnUpdate() => isComplete ? BehaviorStatus.Success : BehaviorStatus.Running;

    /// <summary>
    /// Sends the monster into the chase once the task is over. Until Sleeping is removed here it
    /// still keeps moveSpeed at 0 and makes IsSkillValid refuse.
    /// </summary>
    public override void OnEnd()
    {
        var m = monster;
        if (m == null)
            return;
        m.Chase(m.findPlayerAngry, 0f);
        m.RemoveStation(MonsterStation.Sleeping);
    }
}

public class Idle : RMonsterAction
{
    /// <summary>
    /// The argument picks which idle is played; a missing one means idle 0.
    /// </summary>
    public override void OnStart() => monster?.Idle(TaskArgs.AsInt(GetArgs(0)), 0);
}

/// <summary>Walks to the next patrol point, idles there and succeeds; the index carries on to the next start.</summary>
public class Parallel : RMonsterAction
{
    public int index;
    public bool isComplete;

    public override void OnStart()
    {
        isComplete = false;
        var m = monster;
        if (m == null)
            return;
        // The index moves on as the walk starts, not on arrival, so a walk that is cut short is
        // followed by the next point. With three points and index 0, the monster walks to point 0
        // and index becomes 1.
        Vector3 point = m.GetPatrolPoint(ref index);
        m.PatrolTo(point, () => isComplete = true);
    }

    public override BehaviorStatus OnUpdate() => isComplete ? BehaviorStatus.Success : BehaviorStatus.Running;
}

public class SwitchBehavior : RMonsterAction
{
    public string? switchName;
    public float[]? args;

    public override BehaviorStatus OnUpdate()
    {
        // The float array is wrapped in an object array, so the new behaviour receives it whole as
        // argument 0 and not as separate numbers.
        if (!string.IsNullOrEmpty(switchName))
            GetOwnerCtrl<AgentBehaviorCtrl>()?.SwitchBehavior(switchName, new object?[] { args });
        return BehaviorStatus.Running;
    }
}

public class WalkToCheckPoint : RMonsterAction
{
    public bool isComplete;

    public override void OnStart()
    {
        isComplete = false;
        var m = monster;
        if (m == null)
            return;
        // Without a position argument the monster checks the spot where it stands.
        Vector3 point = GetArgs(0) is Vector3 v ? v : m.transform.position;
        m.skillCtrl.BreakSkill(false);
        m.MoveTo(0, point, (_, complete) =>
        {
            // Arrival alone does not end the task: Check plays its look-around first, and its
            // callback sets the flag.
            if (complete)
                m.Check(() => isComplete = true);
        });
    }

    public override BehaviorStatus OnUpdate() => isComplete ? BehaviorStatus.Success : BehaviorStatus.Running;
}

public class WalkToHidePoint : RMonsterAction
{
    public bool isComplete;

    public override void OnStart()
    {
        var m = monster;
        // With no hiding target nothing is started, and OnUpdate fails on its first tick.
        var target = RMonsterWorld.target;
        if (m == null || !target.isHiding)
            return;
        isComplete = false;
        m.skillCtrl.BreakSkill(false);
        // A monster that is walking keeps walking; in any other move state it runs.
        int type = m.moveStation == MoveStation.Walk ? 0 : 1;
        Vector3 outPoint = target.hideOutPoint;
        // The chase seeks a hidden player at this same point, and a move to the point of a move that already ended
        // is ignored: a monster standing there would wait in front of the hiding place for ever.
        bool arrived = m.moveCtrl.station == Framework.Agent.MoveStation.MoveComplete
                       && Vector3.DistanceSquared(m.moveCtrl.target, outPoint) < 1e-10f;
        if (arrived)
        {
            PullOut(m);
            return;
        }

        m.MoveTo(type, outPoint, (_, complete) =>
        {
            if (complete)
                PullOut(m);
        });
    }

    private static void PullOut(Monster m)
    {
        // The flag goes up before the target is hurt, so whatever OnHurt sets off already finds
        // the monster in this state, unable to turn or move.
        m.AddStation(MonsterStation.QinBao);
        RMonsterWorld.target.OnHurt(m, MonsterAttackType.Qinbao);
    }

    /// <summary>
    /// The result follows the player's hiding and not the walk: the task runs while the player
    /// hides and fails once that stops, so the tree can choose again.
    /// </summary>
    public override BehaviorStatus OnUpdate() => RMonsterWorld.target.isHiding ? BehaviorStatus.Running : BehaviorStatus.Failure;
}

/// <summary>Registers the tasks under their tree names and the fire man's named message; safe to call again.</summary>
public static class RMonsterTasks
{
    /// <summary>
    /// Tree data must spell the names exactly as prefix plus class name. The class names come from
    /// nameof, so renaming a task class also changes the name that trees must use.
    /// </summary>
    public const string Prefix = "RMonster.";

    public static void Register()
    {
        // The task registry takes the same registration again without complaint, so start-up and tests may both call this.
        TaskRegistry.Register<AfterAngry>(Prefix + nameof(AfterAngry));
        TaskRegistry.Register<Attack>(Prefix + nameof(Attack));
        TaskRegistry.Register<BackToBornPoint>(Prefix + nameof(BackToBornPoint));
        TaskRegistry.Register<BackToLastBehavior>(Prefix + nameof(BackToLastBehavior));
        TaskRegistry.Register<CanUseSkill>(Prefix + nameof(CanUseSkill));
        TaskRegistry.Register<Chase>(Prefix + nameof(Chase));
        TaskRegistry.Register<Empty>(Prefix + nameof(Empty));
        TaskRegistry.Register<GetUp>(Prefix + nameof(GetUp));
        TaskRegistry.Register<Idle>(Prefix + nameof(Idle));
        TaskRegistry.Register<Parallel>(Prefix + nameof(Parallel));
        TaskRegistry.Register<SwitchBehavior>(Prefix + nameof(SwitchBehavior));
        TaskRegistry.Register<WalkToCheckPoint>(Prefix + nameof(WalkToCheckPoint));
        TaskRegistry.Register<WalkToHidePoint>(Prefix + nameof(WalkToHidePoint));
        // Asked first because registering a message twice throws. The check and the registration
        // are separate steps, so the catch below covers a thread that gets in between.
        if (NamedMessages.Answers(typeof(FireMan), FireMan.RemoveFireMessage))
            return;
        try
        {
            NamedMessages.Register<FireMan>(FireMan.RemoveFireMessage, f => f.RemoveFire());
        }
        catch (InvalidOperationException)
        {
            // Another thread registered it first.
        }
    }
}
