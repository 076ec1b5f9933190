namespace Nightward.Engine;

/// <summary>
/// The file side of one engine: its folders, preference store, asset cache and scene loads. Made on first use as a
/// service of <see cref="EngineHost.Current"/> and tied to that engine's frame loop, so a test's fresh engine starts
/// clean; disposing the engine writes pending preferences.
/// </summary>
internal sealed class EngineIo : IDisposable
{
    /// <summary>Work that finishes in the completion step of a frame later than the one that asked for it.</summary>
    internal interface IPending
    {
        int RequestFrame { get; }

        /// <summary>Finishes the work; false to be asked again next frame.</summary>
        bool TryComplete();

        /// <summary>The engine is going away: finish as failed, never leave a waiter hanging.</summary>
        void Abandon();

        /// <summary>Asked for before any frame ran, it finishes as the first frame starts (the first scene).</summary>
        bool FinishesAtFirstFrame => false;
    }

    private static EngineIo? detached;
    private static bool warnedDetached;

    private readonly EngineHost? engine;
    private readonly List<IPending> pending = new();
    private readonly List<IPending> running = new();
    private string? dataPath;
    private string? contentPath;
    private bool contentResolved;
    private PreferenceStore? preferences;
    private AssetDatabase? assets;
    private SceneLoader? scenes;
    private bool disposed;

    private EngineIo(EngineHost? engine)
    {
        this.engine = engine;
        if (engine != null)
        {
            engine.Quitting += Flush;
        }
    }

    /// <summary>The state of the current engine; without one, a memory-only stand-in that writes nothing.</summary>
    public static EngineIo Current
    {
        get
        {
            var e = EngineHost.Current;
            if (e != null && !e.IsDisposed)
                return e.GetOrAddService(static engine => new EngineIo(engine));
            if (!warnedDetached)
            {
                warnedDetached = true;
                Log.Warning("no engine running: preferences are kept in memory only and loads answer at once");
            }

            return detached ??= new EngineIo(null);
        }
    }

    public EngineHost? Engine => engine;

    /// <summary>Real time in seconds for debouncing (the engine's unscaled clock).</summary>
    public double Now => engine != null ? engine.time.unscaledTime : 0;

    public string DataPath
    {
        get
        {
            if (dataPath != null)
                return dataPath;
            dataPath = (engine?.Options ?? new EngineOptions()).ResolveDataPath();
            try
            {
                Directory.CreateDirectory(dataPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("could not create the data folder " + dataPath + ": " + e.Message);
            }

            return dataPath;
        }
    }

    public string? ContentPath
    {
        get
        {
            if (contentResolved)
                return contentPath;
            contentResolved = true;
            contentPath = (engine?.Options ?? new EngineOptions()).ResolveContentPath();
            if (contentPath == null)
                Log.Warning("no content folder found (looked for content/Bundles above " + AppContext.BaseDirectory + ")");
            return contentPath;
        }
    }

    public PreferenceStore Preferences => preferences ??= new PreferenceStore(engine != null ? DataPath : null);

    public AssetDatabase Assets => assets ??= new AssetDatabase(this);

    public SceneLoader Scenes => scenes ??= new SceneLoader(this);

    public void Enqueue(IPending work)
    {
        if (disposed)
        {
            work.Abandon();
            return;
        }

        pending.Add(work);
    }

    /// <summary>Finishes the work that was asked for before any frame ran and may finish as frame 1 starts.</summary>
    internal void PumpFirstFrame()
    {
        if (engine != null && engine.time.frameCount == 1)
            PumpCompletions(firstFrameOnly: true);
    }

    internal void PumpCompletions(bool firstFrameOnly = false)
    {
        if (pending.Count == 0)
            return;
        int frame = engine!.time.frameCount; // pumped by the engine's own frame
        running.AddRange(pending);
        pending.Clear();
        var kept = new List<IPending>();
        try
        {
            foreach (var work in running)
            {
                bool done = false;
                if (work.RequestFrame < frame && (!firstFrameOnly || work.FinishesAtFirstFrame))
                {
                    try
                    {
                        done = work.TryComplete();
                    }
                    catch (Exception e)
                    {
                        Log.Exception(e);
                        done = true;
                        work.Abandon();
                    }
                }

                if (!done)
                    kept.Add(work);
            }
        }
        finally
        {
            running.Clear();
            // Older work first, then what completion handlers asked for during this step.
            pending.InsertRange(0, kept);
        }
    }

    internal void OnFrameEnded() => preferences?.Tick(Now);

    /// <summary>Writes what is pending (quit and engine disposal).</summary>
    public void Flush() => preferences?.Save(Now);

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        Flush();
        var left = pending.ToArray();
        pending.Clear();
        foreach (var work in left)
        {
            try
            {
                work.Abandon();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
