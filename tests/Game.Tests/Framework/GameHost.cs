using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Game.Battle;
using Nightward.Game.Players;

namespace Nightward.Tests.Framework;

/// <summary>What a <see cref="GameHost"/> starts with beyond its engine; every part is off unless asked for.</summary>
internal sealed record GameParts
{
    /// <summary>The manual clock's step.</summary>
    public float FrameSeconds { get; init; } = 0.02f;

    /// <summary>The folder assets are read from (<see cref="GameHost.RealContent"/>: the repository's); none when null.</summary>
    public string Content { get; init; }

    public IInputSource Input { get; init; }

    public IRenderBackend Renderer { get; init; }

    /// <summary>The game's frame loop (its updates, coroutines and timers) runs on the engine.</summary>
    public bool GameFrame { get; init; }

    /// <summary>Frames longer than the engine's cap are not cut short (scripted long steps).</summary>
    public bool LongFrames { get; init; }

    /// <summary>The game's clock (timers, dates) follows the engine's frames.</summary>
    public bool EngineTime { get; init; }

    /// <summary>The repository's content at the playthroughs' window size, with scripted input: for scenes and prefabs.</summary>
    public static GameParts RealLevel => new()
    {
        Content = GameHost.RealContent,
        Renderer = new NullRenderBackend(640, 360),
        Input = new ScriptedInput(),
    };

    /// <summary>The repository's content with the game's frame loop running: for the player and what it holds.</summary>
    public static GameParts RealGame => new() { Content = GameHost.RealContent, GameFrame = true };
}

/// <summary>
/// One headless game for a test: an engine on a manual clock over a data folder of its own, the game's components
/// known, the session's state dropped on start and end, the log collected and the console quiet. The parts
/// (content, input, renderer, the game's frame loop and clock) are asked for in <see cref="GameParts"/>; a canvas,
/// the player and a battle are added by <see cref="AddCanvas"/>, <see cref="LoadPlayer"/> and <see cref="StartBattle"/>.
/// </summary>
internal sealed class GameHost : IDisposable
{
    public GameParts Parts { get; private set; }
    public readonly ManualFrameClock Clock;
    public readonly LogCapture Log;
    private readonly Data.TempFolder data = new();

    public GameHost(GameParts parts = null)
    {
        Parts = parts ?? new GameParts();
        Nightward.Engine.Log.ConsoleEnabled = false;
        ComponentRegistry.RegisterAssembly(typeof(Player).Assembly);
        Clock = new ManualFrameClock(Parts.FrameSeconds);
        Log = new LogCapture();
        Start();
    }

    /// <summary>The repository's content folder.</summary>
    public static string RealContent
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                var c = Path.Combine(dir.FullName, "content");
                if (Directory.Exists(Path.Combine(c, "Bundles", "UI")))
                    return c;
            }
            throw new InvalidOperationException("content folder not found");
        }
    }

    public static string RealBundles => Path.Combine(RealContent, "Bundles");

    public EngineHost Engine { get; private set; }

    public string DataPath => data.Path;

    /// <summary>The warning and error lines logged so far.</summary>
    public List<string> Problems => Log.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Text).ToList();

    private void Start()
    {
        Engine = EngineHost.CreateHeadless(new EngineOptions
        {
            Clock = Clock,
            DataPath = DataPath,
            ContentRoot = Parts.Content,
            Renderer = Parts.Renderer,
            Input = Parts.Input,
        });
        // Every hub and singleton lives in the game session: one call drops them all (what was set before the
        // engine too: the engine takes over the state its flow had).
        GameSession.ResetCurrent();
        if (Parts.LongFrames)
            Time.maximumDeltaTime = 100f;
        if (Parts.GameFrame)
            GameFrame.Register(Engine);
        if (Parts.EngineTime)
            TimeHelper.Source = new EngineTimeSource();
    }

    /// <summary>
    /// Quits and starts a new engine on the same data folder, as a player relaunching the game; with
    /// <paramref name="next"/> (the same clock and content) on other parts, a new window for one.
    /// </summary>
    public void Restart(GameParts next = null)
    {
        Engine.Dispose();
        if (next != null)
            Parts = next;
        Start();
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
            Engine.RunFrame();
    }

    /// <summary>Runs frames for at least <paramref name="seconds"/> of clock time.</summary>
    public void Run(float seconds)
    {
        float perSecond = 1f / Parts.FrameSeconds;
        Frames((int)Math.Ceiling(seconds * perSecond));
    }

    /// <summary>Loads an asset by path, running frames until it is in; fails when it does not load.</summary>
    public T Load<T>(string path, int frames = 10) where T : class
    {
        var handle = Assets.LoadAsync<T>(path);
        for (int i = 0; i < frames && !handle.IsDone; i++)
            Engine.RunFrame();
        Assert.True(handle.IsDone, path + " did not load");
        Assert.True(handle.Status == AssetStatus.Succeeded && handle.Result != null, path + " loaded as nothing: " + string.Join(" | ", Problems));
        return handle.Result;
    }

    /// <summary>A live copy of the prefab at <paramref name="path"/> in the running scene.</summary>
    public GameObject Spawn(string path) => EngineObject.Instantiate(Load<GameObject>(path));

    /// <summary>Loads a scene additively and runs frames until it is in; fails when it never loads.</summary>
    public Scene LoadScene(string name)
    {
        var op = SceneManager.LoadSceneAsync(name, LoadSceneMode.Additive);
        for (int i = 0; i < 20 && !(op?.isDone ?? true); i++)
            Engine.RunFrame();
        Engine.RunFrame();
        var scene = SceneManager.GetSceneByName(name);
        Assert.True(scene.IsValid() && scene.isLoaded, name + " did not load");
        return scene;
    }

    /// <summary>A root canvas with a scaler, for UI a test builds by hand.</summary>
    public Transform AddCanvas()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        return canvas.transform;
    }

    /// <summary>A bare player: an object with the player component and nothing else.</summary>
    public Player NewPlayer() => new GameObject("Player").AddComponent<Player>();

    /// <summary>The real player template, instantiated and awake; its desktop controls off unless asked for.</summary>
    public Player LoadPlayer(bool desktopControls = false)
    {
        var player = EngineObject.Instantiate(Load<GameObject>(PlayerCtrl.PlayerPrefab, 5)).GetComponent<Player>();
        player.GetComponent<PlayerDesktopControls>().enabled = desktopControls;
        return player;
    }

    /// <summary>Makes <paramref name="procedure"/> the running battle (session state: the end of the host drops it).</summary>
    public T StartBattle<T>(T procedure) where T : BattleProcedure
    {
        BattleController.Instance.m_ctrlProcedure = procedure;
        return procedure;
    }

    public void Dispose()
    {
        GameSession.ResetCurrent();
        Engine.Dispose();
        if (Parts.EngineTime)
            TimeHelper.Source = null;
        Log.Dispose();
        Nightward.Engine.Log.ConsoleEnabled = true;
        data.Dispose();
    }
}
