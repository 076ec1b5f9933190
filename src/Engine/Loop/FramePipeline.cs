namespace Nightward.Engine;

/// <summary>The phases of one frame, in the order they run. <see cref="FixedStep"/> runs once per fixed step.</summary>
public enum FramePhase
{
    FrameStart,
    Starts,
    FixedStep,
    GameUpdate,
    Update,
    Coroutines,
    Animation,
    Timelines,
    Tweens,
    LateUpdate,
    Draw,
    Overlay,
    EndOfFrame,
    DestroyQueue,
    Completions,
    FrameEnd,
}

/// <summary>One step of the frame: its phase, a name for diagnostics and tests, and what it runs.</summary>
public readonly record struct FrameSystem(FramePhase Phase, string Name, Action Run);

/// <summary>
/// The frame pipeline: every step of a frame, declared once here in the order it runs. Subsystems made on first
/// use (animation, tweens, UI, ...) have their step from the engine's creation, so which of them was touched first
/// never changes the order. Code outside the engine adds its own steps with <see cref="AddSystem"/>; they run after
/// the engine's steps of the same phase, in the order they were added.
/// </summary>
public sealed partial class EngineHost
{
    private const int PhaseCount = (int)FramePhase.FrameEnd + 1;

    private readonly List<FrameSystem>[] pipeline = CreatePhases();

    private static List<FrameSystem>[] CreatePhases()
    {
        var phases = new List<FrameSystem>[PhaseCount];
        for (int i = 0; i < phases.Length; i++)
            phases[i] = new List<FrameSystem>(4);
        return phases;
    }

    private void DeclarePipeline()
    {
        // Frame start: the clock and the window come first so everything after sees this frame's time, focus and
        // close request; input is read once so every later step sees the same keys. The UI lays out and hands
        // pointer events to its widgets before any behaviour runs, and the mixer moves playback on with the new time.
        Declare(FramePhase.FrameStart, "time", BeginFrameTime);
        Declare(FramePhase.FrameStart, "window", PollWindowState);
        Declare(FramePhase.FrameStart, "input", ReadInput);
        // A scene asked for before any frame ran (the game's first scene) is loaded as frame 1 starts, so that frame
        // already runs and draws it; a load asked for during a frame still finishes on a later frame.
        Declare(FramePhase.FrameStart, "first scene", () => GetService<EngineIo>()?.PumpFirstFrame());
        Declare(FramePhase.FrameStart, "ui events", () => GetService<UISystem>()?.OnFrameStarted());
        Declare(FramePhase.FrameStart, "audio", () => GetService<AudioMixer>()?.Tick());

        // Starts: what was enabled since the last frame gets Start before its first fixed step or Update.
        Declare(FramePhase.Starts, "start", RunStarts);

        // Fixed steps, zero or more per frame by the accumulated scaled time: FixedUpdate, then physics moves the
        // bodies and reports contacts, then routines waiting for the fixed step see the stepped world.
        Declare(FramePhase.FixedStep, "fixed update", RunFixedUpdates);
        Declare(FramePhase.FixedStep, "physics", () => GetService<PhysicsWorld>()?.Step());
        Declare(FramePhase.FixedStep, "fixed waits", Coroutines.ResumeFixed);

        // Game update: empty in the engine. The game puts its driver's frame tick here (its framework's waits,
        // timers and queues, then its per-frame notice) so every behaviour's Update reads them already advanced.

        // Update: every live behaviour's Update, in the order they started.
        Declare(FramePhase.Update, "update", RunUpdates);

        // Coroutines: routines resume after Update, so a routine sees what Update did this frame.
        Declare(FramePhase.Coroutines, "coroutines", Coroutines.ResumeFramePhase);

        // Animation, then timelines, then tweens: poses are sampled from state set in Update; a timeline may drive
        // an animator and override its pose; tweens last, so a tween on a transform wins over both. All before
        // LateUpdate, which reads the final poses (cameras following animated bones).
        Declare(FramePhase.Animation, "animation", () => GetService<AnimationSystem>()?.Tick());
        Declare(FramePhase.Timelines, "timelines", () => GetService<DirectorSystem>()?.Tick());
        Declare(FramePhase.Tweens, "tweens", () => GetService<TweenRunner>()?.Tick());

        // Late update: after everything moved this frame (camera follow).
        Declare(FramePhase.LateUpdate, "late update", RunLateUpdates);

        // Draw: the 3D scene as it stands after LateUpdate; the frame is shown at the end of the overlay phase.
        Declare(FramePhase.Draw, "scene", DrawScene);

        // Overlay: the UI over the scene, laid out again for anything moved since frame start. Steps added here
        // draw over the UI.
        Declare(FramePhase.Overlay, "ui", () => GetService<UISystem>()?.OnDrawOverlay());

        // End of frame: the frame is shown, then routines waiting for the end of frame read the final state.
        Declare(FramePhase.EndOfFrame, "present", PresentFrame);
        Declare(FramePhase.EndOfFrame, "end of frame waits", Coroutines.ResumeEndOfFrame);

        // Destroy queue: objects destroyed during the frame go now, so nothing above saw a half-destroyed object.
        Declare(FramePhase.DestroyQueue, "destroy", ProcessDestroyQueue);

        // Completions: loads and file work finish here, after the frame's objects settled, so their callbacks'
        // effects show from the next frame on; then what was queued with RunAtFrameEnd.
        Declare(FramePhase.Completions, "loads", () => GetService<EngineIo>()?.PumpCompletions());
        Declare(FramePhase.Completions, "frame end actions", RunFrameEndActions);

        // Frame end: pending preferences are written at most once per frame, after every step could change them.
        Declare(FramePhase.FrameEnd, "preferences", () => GetService<EngineIo>()?.OnFrameEnded());
    }

    private void Declare(FramePhase phase, string name, Action run) => pipeline[(int)phase].Add(new FrameSystem(phase, name, run));

    /// <summary>
    /// Adds a step to <paramref name="phase"/>, after the engine's own steps and the ones added before it. A name
    /// that is already in the pipeline is refused with a warning, so one registration run twice never ticks twice.
    /// </summary>
    public bool AddSystem(FramePhase phase, string name, Action run)
    {
        if ((uint)phase >= PhaseCount || run == null || string.IsNullOrEmpty(name))
        {
            Log.Warning("frame system needs a phase, a name and an action; \"" + name + "\" not added");
            return false;
        }
        if (HasSystem(name))
        {
            Log.Warning("frame system \"" + name + "\" is already in the pipeline");
            return false;
        }
        pipeline[(int)phase].Add(new FrameSystem(phase, name, run));
        return true;
    }

    public bool HasSystem(string name)
    {
        foreach (var phase in pipeline)
        {
            foreach (var s in phase)
            {
                if (s.Name == name)
                    return true;
            }
        }
        return false;
    }

    /// <summary>Every step of a frame, in the order they run (a fixed step's steps once).</summary>
    public IReadOnlyList<FrameSystem> Pipeline
    {
        get
        {
            var all = new List<FrameSystem>();
            foreach (var phase in pipeline)
                all.AddRange(phase);
            return all;
        }
    }

    /// <summary>One frame, in the pipeline's order.</summary>
    public void RunFrame()
    {
        if (disposed)
            throw new ObjectDisposedException(nameof(EngineHost));
        if (inFrame)
            throw new InvalidOperationException("RunFrame cannot be called from inside a frame");
        inFrame = true;
        var previous = frameEngine;
        frameEngine = this;
        try
        {
            for (int p = 0; p < PhaseCount; p++)
            {
                if (p == (int)FramePhase.FixedStep)
                    RunFixedSteps();
                else
                    RunPhase(pipeline[p]);
            }
        }
        finally
        {
            inFrame = false;
            frameEngine = previous != null && !previous.disposed ? previous : null;
        }
    }

    private bool inFrame;

    private static void RunPhase(List<FrameSystem> systems)
    {
        // Steps added while the phase runs start with the next frame.
        int n = systems.Count;
        for (int i = 0; i < n; i++)
        {
            try
            {
                systems[i].Run();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    private void RunFixedSteps()
    {
        var t = time;
        t.fixedAccumulator += t.scaledDelta;
        // The tiny slack keeps float-built frame times (0.05 = 2.5 steps of 0.02) from losing a step to rounding.
        const double slack = 1e-7;
        while (t.fixedAccumulator + slack >= t.fixedDelta && t.fixedDelta > 0)
        {
            t.fixedAccumulator -= t.fixedDelta;
            t.fixedTime += t.fixedDelta;
            t.fixedStepCount++;
            t.inFixedStep = true;
            try
            {
                RunPhase(pipeline[(int)FramePhase.FixedStep]);
            }
            finally
            {
                t.inFixedStep = false;
            }
        }
        if (t.fixedAccumulator < 0)
            t.fixedAccumulator = 0;
    }
}
