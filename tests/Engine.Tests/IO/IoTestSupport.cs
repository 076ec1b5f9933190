/*
 * Gives file and asset tests a running engine and the components and records that their fixtures
 * use. xUnit creates a new instance of the test class for each test, so the constructor and
 * Dispose bracket one test with its own engine and data folder. Tests move time on by calling
 * Frames and look at Errors and Lines for what was logged. Log is static, so Dispose has to undo
 * what the constructor changed there.
 */
using System.Numerics;

namespace Nightward.Engine.Tests.IO;

/// <summary>A headless engine on a manual clock with the test fixtures as content and a fresh data folder.</summary>
public abstract class IoTest : IDisposable
{
    protected readonly ManualFrameClock Clock = new(0.1f);
    protected readonly string DataDir;
    protected readonly List<string> Errors = new();
    protected readonly List<string> Lines = new();
    /// <summary>
    /// Not readonly, because Restart and some tests put a new engine here; Dispose closes whichever
    /// is current.
    /// </summary>
    protected EngineHost Engine;
    /// <summary>
    /// Kept in a field because unsubscribing needs the same delegate that was added.
    /// </summary>
    private readonly Action<LogLevel, string> capture;

    static IoTest()
    {
        // Registers this assembly's components before the first engine starts, so that files can
        // name types such as Lamp.
        ComponentRegistry.RegisterAssembly(typeof(IoTest).Assembly);
    }

    protected IoTest()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "nightward-test-" + Guid.NewGuid().ToString("N"));
        capture = (level, text) =>
        {
            Lines.Add(level + ": " + text);
            if (level == LogLevel.Error)
                Errors.Add(text);
        };
        // Subscribed before the engine starts, so that messages from its startup are collected
        // too.
        Log.MessageLogged += capture;
        Log.ConsoleEnabled = false;
        Engine = StartEngine();
    }

    protected static string FixturesDir => Path.Combine(AppContext.BaseDirectory, "Fixtures");

    /// <summary>
    /// Only creates an engine; the caller must store it in Engine and dispose the previous one.
    /// </summary>
    protected EngineHost StartEngine() => EngineHost.CreateHeadless(new EngineOptions { Clock = Clock, ContentRoot = FixturesDir, DataPath = DataDir });

    /// <summary>Disposes the engine and starts another on the same folders (a restart of the game).</summary>
    protected void Restart()
    {
        // The old engine closes first, so that what it writes on the way out is on disk when the
        // next one starts.
        Engine.Dispose();
        Engine = StartEngine();
    }

    protected void Frames(int count)
    {
        for (int i = 0; i < count; i++)
            Engine.RunFrame();
    }

    public virtual void Dispose()
    {
        // The engine goes first: its closing messages are still captured, and it has let go of the
        // data folder before the deletion.
        Engine.Dispose();
        Log.MessageLogged -= capture;
        Log.ConsoleEnabled = true;
        try
        {
            if (Directory.Exists(DataDir))
                Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

public enum DoorState
{
    Broken = -1,
    /// <summary>
    /// Counting goes on from -1, so Closed is 0 and therefore the value of an unset field.
    /// </summary>
    Closed,
    Open,
    Locked,
}

[Flags]
public enum DoorFlags
{
    None = 0,
    Creaks = 1,
    Sticks = 2,
}

[Serializable]
public class HingeData
{
    public float angle;
    public Vector3 axis;
}

public class Lamp : Behaviour
{
    public float range = 1f;
    public Color color = new(1f, 1f, 1f, 1f);
}

/// <summary>
/// Carries one field for each kind of value to be saved or loaded: plain values, enums,
/// collections, nested records, and references to components, objects and assets.
/// </summary>
public class DoorCtrl : Behaviour
{
    public float speed;
    public int count;
    public string label;
    public bool locked;
    public DoorState state;
    public DoorFlags flags;
    public Vector3 offset;
    /// <summary>
    /// A default Quaternion is all zeros, which is no rotation, so identity is set explicitly.
    /// </summary>
    public Quaternion turn = Quaternion.Identity;
    public Color tint;
    public Color32 tint32;
    public List<int> codes;
    public DoorState[] states;
    public Dictionary<string, float> weights;
    public HingeData hinge;
    public List<HingeData> hinges;
    public Transform pivot;
    public Lamp lamp;
    public GameObject panel;
    public List<Lamp> lamps;
    public Sprite icon;
    public AudioClip creak;
    public GameObject prefab;
    public Lamp lampPrefab;
    public Paint paint;
    public double precise;
    public long big;

    /// <summary>
    /// Private but marked for saving, the counterpart of the public field below that is excluded;
    /// Secret lets tests reach it.
    /// </summary>
    [SerializeField]
    private int secret;

    [NonSerialized]
    public int notSaved;

    public bool awoke;

    public int Secret
    {
        get => secret;
        set => secret = value;
    }

    protected override void Awake() => awoke = true;
}

/// <summary>Runs an action in Update (to ask for loads from inside a frame).</summary>
public class Caller : Behaviour
{
    public Action OnUpdate;

    protected override void Update()
    {
        var a = OnUpdate;
        // Cleared before the call, so the action runs once and may itself set another for the next
        // frame.
        OnUpdate = null;
        a?.Invoke();
    }
}

/// <summary>An engine object kept as a JSON asset (like a material).</summary>
public class Paint : EngineObject
{
    public Color color;
    public Texture2D texture;
    public float gloss;
}

/// <summary>
/// A plain class with no engine base, filled from JSON by matching field names.
/// </summary>
public class WardRecord
{
    public string title;
    public int beds;
    public List<HingeData> doors;
}
