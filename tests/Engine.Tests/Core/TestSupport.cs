/*
 * Provides the fixture and helper components for the engine tests. EngineTest builds an engine on
 * a manual clock and scripted input before a test and takes it down afterwards; in between, frames
 * advance when the test calls Frames. Tracer and UpdateCounter are components that record which
 * hooks the engine called.
 */
using Nightward.Engine;

namespace Nightward.Engine.Tests;

/// <summary>A headless engine on a manual clock; disposed at the end of each test.</summary>
public abstract class EngineTest : IDisposable
{
    /// <summary>
    /// Tests may change its FrameDelta between frames to alter the time step.
    /// </summary>
    protected readonly ManualFrameClock Clock;
    protected readonly ScriptedInput Keys;
    protected readonly EngineHost Engine;
    protected readonly List<string> Errors = new();
    /// <summary>
    /// Kept in a field because unsubscribing in Dispose needs the same delegate that was added.
    /// </summary>
    private readonly Action<LogLevel, string> capture;

    protected EngineTest(float frameDelta = 0.1f)
    {
        Clock = new ManualFrameClock(frameDelta);
        Keys = new ScriptedInput();
        capture = (level, text) =>
        {
            if (level == LogLevel.Error)
                Errors.Add(text);
        };
        // Attached before the engine is created, so errors logged during start-up are collected
        // too.
        Log.MessageLogged += capture;
        Log.ConsoleEnabled = false;
        Engine = EngineHost.CreateHeadless(new EngineOptions { Clock = Clock, Input = Keys });
    }

    protected void Frames(int count)
    {
        for (int i = 0; i < count; i++)
            Engine.RunFrame();
    }

    /// <summary>
    /// The engine goes first, while capture is still attached, so errors logged at shutdown also
    /// reach Errors. An override must call this base method, or the static Log keeps the handler.
    /// </summary>
    public virtual void Dispose()
    {
        Engine.Dispose();
        Log.MessageLogged -= capture;
        Log.ConsoleEnabled = true;
    }
}

/// <summary>Writes every lifecycle call as "name.Hook" into a shared list.</summary>
public class Tracer : Behaviour
{
    public static List<string> Trace { get => trace.Value; set => trace.Value = value; }
    private static readonly FlowLocal<List<string>> trace = new(() => new());

    /// <summary>
    /// These callbacks run after the hook's own entry is written, so whatever they trigger is
    /// listed behind it.
    /// </summary>
    public Action<Tracer> OnAwake;
    public Action<Tracer> OnStart;
    public Action<Tracer> OnUpdate;

    private void Add(string hook) => Trace.Add(name + "." + hook);

    protected override void Awake()
    {
        Add("Awake");
        OnAwake?.Invoke(this);
    }

    protected override void OnEnable() => Add("OnEnable");

    protected override void Start()
    {
        Add("Start");
        OnStart?.Invoke(this);
    }

    protected override void Update()
    {
        Add("Update");
        OnUpdate?.Invoke(this);
    }

    protected override void LateUpdate() => Add("LateUpdate");

    protected override void FixedUpdate() => Add("FixedUpdate");

    protected override void OnDisable() => Add("OnDisable");

    protected override void OnDestroy() => Add("OnDestroy");

    /// <summary>
    /// The bool is written as "True" or "False", for example "x.Pause:True" for an object named x.
    /// </summary>
    protected override void OnApplicationPause(bool paused) => Add("Pause:" + paused);

    protected override void OnApplicationFocus(bool focused) => Add("Focus:" + focused);

    protected override void OnApplicationQuit() => Add("Quit");
}

/// <summary>Only Update: the common case for the frame loop.</summary>
public sealed class UpdateCounter : Behaviour
{
    public int Updates;

    protected override void Update() => Updates++;
}

/// <summary>Tests that change what the whole process shares (the layer names, the environment) run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideCollection
{
    /// <summary>
    /// Must be a constant, because attribute arguments are fixed at compile time.
    /// </summary>
    public const string Name = "Process-wide";
}
