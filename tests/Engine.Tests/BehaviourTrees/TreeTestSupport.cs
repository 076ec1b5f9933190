using System.Numerics;

namespace Nightward.Engine.Tests.BehaviourTrees;

/// <summary>Every hook of the test tasks, as "name.Hook", in call order.</summary>
public static class Trace
{
    public static List<string> Lines => lines.Value;
    private static readonly FlowLocal<List<string>> lines = new(() => new());
    private static readonly FlowLocal<bool> on = new(() => true);

    /// <summary>Off for allocation checks (the lines themselves allocate).</summary>
    public static bool On { get => on.Value; set => on.Value = value; }

    public static void Add(string name, string hook)
    {
        if (On)
            Lines.Add(name + hook);
    }

    public static int Count(string line) => Lines.Count(l => l == line);
}

/// <summary>Runs for <see cref="ticks"/> updates, then gives <see cref="result"/> (the opposite from run <see cref="flipOnRun"/> on).</summary>
public sealed class Act : ActionTask
{
    public int ticks;
    public BehaviorStatus result = BehaviorStatus.Success;
    public int flipOnRun;
    public SharedFloat output;

    public int Updates;
    public int Runs;
    private int left;

    public override void OnAwake() => Trace.Add(Name, ".Awake");

    public override void OnStart()
    {
        Runs++;
        left = ticks;
        Trace.Add(Name, ".Start");
    }

    public override BehaviorStatus OnUpdate()
    {
        Updates++;
        output.Value = Updates;
        Trace.Add(Name, ".Update");
        if (left-- > 0)
            return BehaviorStatus.Running;
        if (flipOnRun > 0 && Runs >= flipOnRun)
            return result == BehaviorStatus.Success ? BehaviorStatus.Failure : BehaviorStatus.Success;
        return result;
    }

    public override void OnEnd() => Trace.Add(Name, ".End");

    public override void OnPause(bool paused) => Trace.Add(Name, paused ? ".Pause:True" : ".Pause:False");
}

/// <summary>Succeeds while its shared flag is set.</summary>
public sealed class Cond : ConditionalTask
{
    public SharedBool value;

    public override void OnStart() => Trace.Add(Name, ".Start");

    public override BehaviorStatus OnUpdate()
    {
        Trace.Add(Name, ".Update");
        return value.Value ? BehaviorStatus.Success : BehaviorStatus.Failure;
    }

    public override void OnEnd() => Trace.Add(Name, ".End");
}

/// <summary>Succeeds once the flag has been seen set at <see cref="needed"/> updates in a row; the count restarts with the task.</summary>
public sealed class Streak : ConditionalTask
{
    public SharedBool value;
    public int needed = 3;
    private int streak;

    public override void OnStart()
    {
        streak = 0;
        Trace.Add(Name, ".Start");
    }

    public override BehaviorStatus OnUpdate()
    {
        streak = value.Value ? streak + 1 : 0;
        return streak >= needed ? BehaviorStatus.Success : BehaviorStatus.Failure;
    }
}

/// <summary>Calls <see cref="OnRun"/> from its update, then keeps running.</summary>
public sealed class Hook : ActionTask
{
    public static Action<Hook> OnRun { get => onRun.Value; set => onRun.Value = value; }
    private static readonly FlowLocal<Action<Hook>> onRun = new(() => null);

    public override BehaviorStatus OnUpdate()
    {
        Trace.Add(Name, ".Update");
        OnRun?.Invoke(this);
        return BehaviorStatus.Running;
    }

    public override void OnEnd() => Trace.Add(Name, ".End");
}

public sealed class Thrower : ActionTask
{
    public override BehaviorStatus OnUpdate() => throw new InvalidOperationException("task failed on purpose");
}

public enum Gait
{
    Walk,
    Run,
}

public sealed class Stride
{
    public float length;
    public List<int> beats;
}

/// <summary>One field of every kind an asset can set.</summary>
public sealed class Fields : ActionTask
{
    public float speed;
    public int count;
    public string label;
    public bool loud;
    public Vector3 offset;
    public Gait gait;
    public List<int> codes;
    public float[] weights;
    public Stride stride;
    public SharedFloat range = 1f;
    public SharedVector3 target;
    public SharedString shout;
}

/// <summary>A headless engine with the test tasks registered; trees are made from JSON text.</summary>
public abstract class TreeTest : EngineTest
{
    protected readonly List<string> Warnings = new();
    private readonly Action<LogLevel, string> warnings;

    static TreeTest()
    {
        TaskRegistry.Register<Act>();
        TaskRegistry.Register<Cond>();
        TaskRegistry.Register<Streak>();
        TaskRegistry.Register<Hook>();
        TaskRegistry.Register<Thrower>();
        TaskRegistry.Register<Fields>();
    }

    protected TreeTest()
    {
        Trace.Lines.Clear();
        Trace.On = true;
        Hook.OnRun = null;
        warnings = (level, text) =>
        {
            if (level == LogLevel.Warning)
                Warnings.Add(text);
        };
        Log.MessageLogged += warnings;
    }

    public override void Dispose()
    {
        Log.MessageLogged -= warnings;
        Hook.OnRun = null;
        base.Dispose();
    }

    protected static ExternalBehavior Asset(string json, string name = "Tests/Tree.asset")
    {
        var asset = ExternalBehavior.FromJson(json, name);
        Assert.NotNull(asset);
        return asset;
    }

    /// <summary>A tree component on a new object, configured, given the asset; it starts at the next frame's start step.</summary>
    protected static BehaviorTree Tree(ExternalBehavior asset, Action<BehaviorTree> configure = null, string objectName = "Agent")
    {
        var tree = new GameObject(objectName).AddComponent<BehaviorTree>();
        configure?.Invoke(tree);
        tree.ExternalBehavior = asset;
        return tree;
    }

    protected static BehaviorTree Tree(string json, Action<BehaviorTree> configure = null) => Tree(Asset(json), configure);

    /// <summary>Trace lines since <paramref name="from"/>.</summary>
    protected static List<string> Since(int from) => Trace.Lines.Skip(from).ToList();
}
