using System.Diagnostics;

namespace Nightward.Engine;

/// <summary>
/// One running engine: the object world, scenes, time, input and the frame loop. Single-threaded.
/// The static facades (Time, Input, SceneManager, ...) read <see cref="Current"/>.
/// </summary>
public sealed partial class EngineHost : IDisposable
{
    // The engine of this async flow (set when it is created, on the creating flow only), so engines on two threads
    // or in two tests never see each other. Reading an AsyncLocal costs a context lookup; inside a frame, where
    // the facades are read most, the thread's running engine answers first.
    private static readonly AsyncLocal<EngineHost?> flowEngine = new();

    [ThreadStatic]
    private static EngineHost? frameEngine;

    /// <summary>
    /// The engine the static facades read: the one running a frame on this thread, else the last one created on
    /// this async flow and not yet disposed.
    /// </summary>
    public static EngineHost? Current => frameEngine ?? flowEngine.Value;

    // Setting an AsyncLocal allocates a new context: only write when it changes.
    private static void SetFlowEngine(EngineHost engine)
    {
        if (!ReferenceEquals(flowEngine.Value, engine))
            flowEngine.Value = engine;
    }

    /// <summary>Makes this the engine of the calling async flow (a thread that did not create it, a test's worker).</summary>
    public void MakeCurrent()
    {
        if (disposed)
            throw new ObjectDisposedException(nameof(EngineHost));
        SetFlowEngine(this);
    }

    public EngineOptions Options { get; }
    public IFrameClock Clock { get; }
    public IRenderBackend Renderer { get; }
    public IAudioBackend? Audio { get; }
    public IInputSource InputSource { get; }

    internal readonly TimeState time = new();
    internal readonly InputState input = new();
    internal readonly InputState previousInput = new();
    internal readonly CoroutineScheduler Coroutines;
    internal CursorState cursor = new();

    private readonly PhaseList updateList = new(Behaviour.UpdateSlot, 256);
    private readonly PhaseList lateList = new(Behaviour.LateUpdateSlot);
    private readonly PhaseList fixedList = new(Behaviour.FixedUpdateSlot);
    private readonly PhaseList pendingList = new(Behaviour.PendingSlot);

    private readonly List<EngineObject> destroyQueue = new();
    private readonly List<DelayedDestroy> delayedDestroys = new();
    private readonly List<Action> frameEndActions = new();
    private readonly List<Action> frameEndRunning = new();
    private readonly Dictionary<Type, object> services = new();

    private bool disposed;
    private bool quitRequested;
    private bool quitting;
    private bool paused;
    private bool focused = true;
    private bool ownsRendererOpen;

    /// <summary>Raised once by <see cref="Quit"/>, after OnApplicationQuit.</summary>
    public event Action? Quitting;

    /// <summary>Raised by <see cref="SetFocused"/> when focus changes.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>Raised by <see cref="SetPaused"/> when pause changes.</summary>
    public event Action<bool>? PauseChanged;

    /// <summary>Raised after a scene record was unloaded and its objects destroyed.</summary>
    public event Action<Scene>? SceneUnloaded;

    /// <summary>Raised when the active scene changes (old, new).</summary>
    public event Action<Scene, Scene>? ActiveSceneChanged;

    private EngineHost(EngineOptions? options)
    {
        Options = options ?? new EngineOptions();
        // Headless runs step fixed frames as fast as they can unless asked for real time; a window keeps the wall clock.
        Clock = Options.Clock ?? (Options.Renderer == null && !Options.RealTime ? new FixedFrameClock() : new RealFrameClock());
        Renderer = Options.Renderer ?? new NullRenderBackend(Options.WindowWidth, Options.WindowHeight);
        Audio = Options.Audio;
        InputSource = Options.Input ?? new ScriptedInput();
        TargetFrameRate = Options.TargetFrameRate;
        Coroutines = new CoroutineScheduler(this);
        DeclarePipeline();

        dontDestroy = new SceneRecord("DontDestroyOnLoad", string.Empty) { isLoaded = true, isDontDestroy = true };
        records[dontDestroy.handle] = dontDestroy;
        activeScene = CreateSceneRecord("Untitled", string.Empty);

        var previous = flowEngine.Value;
        if (previous != null && !previous.disposed)
            Log.Warning("A new engine replaces one that was not disposed");
        SetFlowEngine(this);

        try
        {
            Renderer.Open(Options.WindowWidth, Options.WindowHeight, Options.WindowTitle ?? Options.AppName);
            ownsRendererOpen = true;
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>An engine with no window unless <see cref="EngineOptions.Renderer"/> is given.</summary>
    public static EngineHost CreateHeadless(EngineOptions? options = null) => new(options);

    /// <summary>Same as <see cref="CreateHeadless"/>; reads better when a renderer is passed.</summary>
    public static EngineHost Create(EngineOptions options) => new(options);

    internal static EngineHost RequireCurrent()
        => Current ?? throw new InvalidOperationException("No engine is running; create one with EngineHost.CreateHeadless() first");

    public bool IsDisposed => disposed;

    /// <summary>True from creation until Quit or Dispose.</summary>
    public bool IsPlaying => !disposed && !quitRequested;

    public bool IsQuitRequested => quitRequested;

    public bool IsPaused => paused;

    public bool IsFocused => focused;

    public int TargetFrameRate { get; set; }

    /// <summary>While set, <see cref="Run"/> does not wait out <see cref="TargetFrameRate"/>: frames behind a loading
    /// screen, which nobody plays in, come as fast as their work allows.</summary>
    public bool Unpaced { get; set; }

    // ---------------------------------------------------------------- services

    /// <summary>Per-engine state of a subsystem (asset cache, loaders, preferences); disposed with the engine.</summary>
    public T? GetService<T>() where T : class
        => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T GetOrAddService<T>(Func<T> create) where T : class
    {
        if (services.TryGetValue(typeof(T), out var s))
            return (T)s;
        var made = create();
        services[typeof(T)] = made;
        return made;
    }

    /// <summary>
    /// The same, with a maker given this engine: pass a static lambda, so finding a service that exists allocates
    /// nothing (a lambda that captures the engine is a new object on every call).
    /// </summary>
    public T GetOrAddService<T>(Func<EngineHost, T> create) where T : class
    {
        if (services.TryGetValue(typeof(T), out var s))
            return (T)s;
        var made = create(this);
        services[typeof(T)] = made;
        return made;
    }

    public void SetService<T>(T service) where T : class
    {
        if (service == null)
            services.Remove(typeof(T));
        else
            services[typeof(T)] = service;
    }

    /// <summary>Runs an action near the end of this frame (after the destroy queue); from inside that step, next frame.</summary>
    public void RunAtFrameEnd(Action action)
    {
        if (action != null)
            frameEndActions.Add(action);
    }

    // ---------------------------------------------------------------- loop

    /// <summary>Loops until <see cref="Quit"/>, the window closes, or <paramref name="maxFrames"/> frames ran.</summary>
    public void Run(int maxFrames = -1)
    {
        int frames = 0;
        var pace = Stopwatch.StartNew();
        while (!disposed && !quitRequested && (maxFrames < 0 || frames < maxFrames))
        {
            pace.Restart();
            RunFrame();
            frames++;
            if (TargetFrameRate > 0 && !Unpaced && Clock is RealFrameClock)
            {
                double budget = 1.0 / TargetFrameRate;
                double left = budget - pace.Elapsed.TotalSeconds;
                if (left > 0.0005)
                    Thread.Sleep(TimeSpan.FromSeconds(left));
            }
        }
    }

    private void BeginFrameTime()
    {
        var t = time;
        double raw = Clock.BeginFrame();
        if (double.IsNaN(raw) || raw < 0)
            raw = 0;
        t.frameCount++;
        t.unscaledDelta = raw;
        t.scaledDelta = Math.Min(raw, t.maximumDelta) * t.timeScale;
        t.unscaledTime += raw;
        t.time += t.scaledDelta;
        t.realtime = Clock.Elapsed;
    }

    private void PollWindowState()
    {
        bool f, minimised, close;
        try
        {
            f = Renderer.IsFocused;
            minimised = Renderer.IsMinimised;
            close = Renderer.ShouldClose;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return;
        }
        if (f != focused)
            SetFocused(f);
        if (minimised != windowMinimised)
        {
            windowMinimised = minimised;
            SetPaused(minimised);
        }
        if (close && !quitRequested)
            Quit();
    }

    private bool windowMinimised;

    private void ReadInput()
    {
        previousInput.CopyHeldFrom(input);
        input.BeginFrame();
        try
        {
            InputSource.Poll(input);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        input.ResolvePresses(previousInput);
    }

    private void RunFixedUpdates()
    {
        var list = fixedList;
        list.iterating++;
        var items = list.items;
        for (int i = 0; i < items.Count; i++)
        {
            var b = items[i];
            if (b is null)
                continue;
            try
            {
                b.CallFixedUpdate();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        list.iterating--;
        list.Compact();
    }

    private void RunStarts()
    {
        var list = pendingList;
        if (list.Count == 0)
            return;
        list.iterating++;
        var items = list.items;
        // New objects made by a Start are picked up by the same walk.
        for (int i = 0; i < items.Count; i++)
        {
            var b = items[i];
            if (b is null)
                continue;
            list.Remove(b);
            if (!b.live || b.destroyed)
                continue;
            if (!b.started)
            {
                b.started = true;
                if ((b.hooks & Hook.Start) != 0)
                {
                    SafeCall(b, Hook.Start);
                    if (!b.live || b.destroyed)
                        continue;
                }
            }
            Register(b);
        }
        list.iterating--;
        list.Clear();
    }

    private void RunUpdates()
    {
        var list = updateList;
        list.iterating++;
        var items = list.items;
        for (int i = 0; i < items.Count; i++)
        {
            var b = items[i];
            if (b is null)
                continue;
            try
            {
                b.CallUpdate();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        list.iterating--;
        list.Compact();
    }

    private void RunLateUpdates()
    {
        var list = lateList;
        list.iterating++;
        var items = list.items;
        for (int i = 0; i < items.Count; i++)
        {
            var b = items[i];
            if (b is null)
                continue;
            try
            {
                b.CallLateUpdate();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        list.iterating--;
        list.Compact();
    }

    private bool frameBegun;

    private void DrawScene()
    {
        frameBegun = false;
        Renderer.BeginFrame();
        frameBegun = true;
        Renderer.DrawScene(this);
    }

    private void PresentFrame()
    {
        if (!frameBegun)
            return;
        frameBegun = false;
        Renderer.EndFrame();
    }

    private void RunFrameEndActions()
    {
        if (frameEndActions.Count == 0)
            return;
        frameEndRunning.AddRange(frameEndActions);
        frameEndActions.Clear();
        for (int i = 0; i < frameEndRunning.Count; i++)
        {
            try
            {
                frameEndRunning[i]();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        frameEndRunning.Clear();
    }

    // ---------------------------------------------------------------- lifecycle

    internal static void SafeCall(Behaviour b, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Awake: b.CallAwake(); break;
                case Hook.OnEnable: b.CallOnEnable(); break;
                case Hook.Start: b.CallStart(); break;
                case Hook.OnDisable: b.CallOnDisable(); break;
                case Hook.OnDestroy: b.CallOnDestroy(); break;
                case Hook.OnApplicationQuit: b.CallOnApplicationQuit(); break;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>Awake (once) then OnEnable, for a behaviour whose object is active in the hierarchy.</summary>
    internal void Activate(Behaviour b)
    {
        var go = b.gameObjectRef;
        if (!b.awoken)
        {
            b.awoken = true;
            if ((b.hooks & Hook.Awake) != 0)
            {
                SafeCall(b, Hook.Awake);
                if (b.destroyed || !go.activeCached)
                    return;
            }
        }
        if (b.enabledFlag && !b.live && !b.destroyed && go.activeCached)
            Enable(b);
    }

    internal void Enable(Behaviour b)
    {
        if (b.live)
            return;
        b.live = true;
        if ((b.hooks & Hook.OnEnable) != 0)
        {
            SafeCall(b, Hook.OnEnable);
            if (!b.live || b.destroyed)
                return;
        }
        // Everything newly enabled waits for the start step, so nothing made during Update ticks that frame.
        pendingList.Add(b);
    }

    internal void Disable(Behaviour b)
    {
        if (!b.live)
            return;
        b.live = false;
        pendingList.Remove(b);
        updateList.Remove(b);
        lateList.Remove(b);
        fixedList.Remove(b);
        if ((b.hooks & Hook.OnDisable) != 0)
            SafeCall(b, Hook.OnDisable);
    }

    private void Register(Behaviour b)
    {
        var h = b.hooks;
        if ((h & Hook.Update) != 0)
            updateList.Add(b);
        if ((h & Hook.LateUpdate) != 0)
            lateList.Add(b);
        if ((h & Hook.FixedUpdate) != 0)
            fixedList.Add(b);
    }

    /// <summary>Counts for tests and diagnostics.</summary>
    internal int UpdateListCount => updateList.Count;

    // Lists of changed objects kept for the next change (a pooled object is switched on and off per use); an
    // OnEnable that switches other objects takes a list of its own.
    private readonly Stack<List<GameObject>> spareChangeLists = new();

    /// <summary>Recomputes active state below <paramref name="go"/> and runs Awake/OnEnable or OnDisable for what changed.</summary>
    internal void ApplyActiveChange(GameObject go, bool parentActive)
    {
        var changed = spareChangeLists.Count > 0 ? spareChangeLists.Pop() : new List<GameObject>();
        try
        {
            Propagate(go, parentActive, changed);
            if (changed.Count > 0)
                RunActiveChange(changed);
        }
        finally
        {
            changed.Clear();
            spareChangeLists.Push(changed);
        }
    }

    private void RunActiveChange(List<GameObject> changed)
    {
        bool nowActive = changed[0].activeCached;
        for (int g = 0; g < changed.Count; g++)
        {
            var o = changed[g];
            if (o.destroyed || o.activeCached != nowActive)
                continue;
            var list = o.components;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is not Behaviour b || b.destroyed)
                    continue;
                if (nowActive)
                {
                    Activate(b);
                    if (!o.activeCached)
                        break;
                }
                else
                {
                    if (b.live)
                        Disable(b);
                    b.StopAllCoroutines();
                    if (o.activeCached)
                        break;
                }
            }
        }
    }

    private static void Propagate(GameObject go, bool parentActive, List<GameObject> changed)
    {
        bool now = parentActive && go.activeSelfFlag && !go.isTemplate && !go.building && !go.destroying && !go.destroyed;
        if (now == go.activeCached)
            return;
        go.activeCached = now;
        changed.Add(go);
        var children = go.transformRef.children;
        for (int i = 0; i < children.Count; i++)
            Propagate(children[i].gameObjectRef, now, changed);
    }

    // ---------------------------------------------------------------- destruction

    private struct DelayedDestroy
    {
        public EngineObject Target;
        public double Due;
    }

    internal void QueueDestroy(EngineObject o, float delaySeconds)
    {
        if (delaySeconds > 0f && !float.IsNaN(delaySeconds))
        {
            delayedDestroys.Add(new DelayedDestroy { Target = o, Due = time.time + delaySeconds });
            return;
        }
        if (o.destroyQueued)
            return;
        o.destroyQueued = true;
        destroyQueue.Add(o);
    }

    private void ProcessDestroyQueue()
    {
        if (delayedDestroys.Count > 0)
        {
            double now = time.time;
            for (int i = delayedDestroys.Count - 1; i >= 0; i--)
            {
                var d = delayedDestroys[i];
                if (now + TimeState.Slack >= d.Due)
                {
                    delayedDestroys.RemoveAt(i);
                    if (EngineObject.Alive(d.Target))
                        QueueDestroy(d.Target, 0f);
                }
            }
        }
        if (destroyQueue.Count == 0)
            return;
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            try
            {
                EngineObject.DestroyImmediate(destroyQueue[i]);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        destroyQueue.Clear();
    }

    // ---------------------------------------------------------------- application

    /// <summary>OnApplicationQuit on every behaviour, then <see cref="Quitting"/>; the loop stops after this frame.</summary>
    public void Quit()
    {
        if (quitting || disposed)
            return;
        quitting = true;
        var all = new List<Behaviour>();
        CollectObjects(all, includeInactive: true, firstOnly: false);
        foreach (var b in all)
        {
            if (b.awoken && (b.hooks & Hook.OnApplicationQuit) != 0)
                SafeCall(b, Hook.OnApplicationQuit);
        }
        try
        {
            Quitting?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        quitRequested = true;
    }

    /// <summary>Raises OnApplicationPause on live behaviours when the state changes.</summary>
    public void SetPaused(bool value)
    {
        if (paused == value || disposed)
            return;
        paused = value;
        NotifyApplicationState(Hook.OnApplicationPause, value, PauseChanged);
    }

    /// <summary>Raises OnApplicationFocus on live behaviours and <see cref="FocusChanged"/> when the state changes.</summary>
    public void SetFocused(bool value)
    {
        if (focused == value || disposed)
            return;
        focused = value;
        NotifyApplicationState(Hook.OnApplicationFocus, value, FocusChanged);
    }

    // Pause and focus reach every live behaviour that listens, then the engine's own subscribers; one that
    // throws is logged and the rest still hear it.
    private void NotifyApplicationState(Hook hook, bool value, Action<bool>? notice)
    {
        var all = new List<Behaviour>();
        CollectObjects(all, includeInactive: false, firstOnly: false);
        foreach (var b in all)
        {
            if (!b.live || (b.hooks & hook) == 0)
                continue;
            try
            {
                if (hook == Hook.OnApplicationPause)
                    b.CallOnApplicationPause(value);
                else
                    b.CallOnApplicationFocus(value);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        try
        {
            notice?.Invoke(value);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>Destroys every object (OnDisable, OnDestroy), closes the window and disposes services.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        var previous = frameEngine;
        frameEngine = this;
        try
        {
            var scenes = new List<SceneRecord>(loadedScenes) { dontDestroy };
            foreach (var s in scenes)
                DestroyRoots(s);
            foreach (var template in CollectTemplatesForDispose())
                EngineObject.DestroyImmediate(template);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        disposed = true;
        quitRequested = true;
        destroyQueue.Clear();
        delayedDestroys.Clear();
        frameEndActions.Clear();
        updateList.Clear();
        lateList.Clear();
        fixedList.Clear();
        pendingList.Clear();
        foreach (var s in services.Values)
        {
            if (s is IDisposable d)
            {
                try
                {
                    d.Dispose();
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
        }
        services.Clear();
        if (ownsRendererOpen)
        {
            try
            {
                Renderer.Close();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        if (InputSource is IDisposable inputSource)
        {
            try
            {
                inputSource.Dispose();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        if (Audio is IDisposable audio)
        {
            try
            {
                audio.Dispose();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        frameEngine = ReferenceEquals(previous, this) || previous is { disposed: true } ? null : previous;
        if (ReferenceEquals(flowEngine.Value, this))
            flowEngine.Value = null;
    }

    private readonly List<GameObject> templates = new();

    internal void TrackTemplate(GameObject go) => templates.Add(go);

    private List<GameObject> CollectTemplatesForDispose()
    {
        var list = new List<GameObject>();
        foreach (var t in templates)
        {
            if (EngineObject.Alive(t))
                list.Add(t);
        }
        templates.Clear();
        return list;
    }
}
