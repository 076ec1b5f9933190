/*
 * Turns what a timeline director does into plain strings that a test can compare. SignalLog sits
 * on the director's object and records named messages, while ProbeClip makes a ProbeBehaviour that
 * records graph, play, pause and frame hooks. Both write to static lists, which the TimelineTest
 * constructor empties so that a test starts with none. A test loads JSON through Asset, gives the
 * result to Director, starts playback itself, then advances with Step and reads the lists.
 */
namespace Nightward.Engine.Tests.Timeline;

/// <summary>Writes every signal it receives as "Method" or "Method:arg" into a shared list.</summary>
public sealed class SignalLog : Behaviour
{
    public static List<string> Calls => calls.Value;
    public static Action<string> OnCall { get => onCall.Value; set => onCall.Value = value; }
    private static readonly FlowLocal<List<string>> calls = new(() => new());
    private static readonly FlowLocal<Action<string>> onCall = new(() => null);

    /// <summary>
    /// Maps message names to typed calls on the component. It runs before the first use of a static
    /// member or instance, so the Calls.Clear() in the TimelineTest constructor is enough to have
    /// the names registered.
    /// </summary>
    static SignalLog()
    {
        NamedMessages.Register<SignalLog, string>("Mark", (s, tag) => s.Mark(tag));
        NamedMessages.Register<SignalLog, float>("Fade", (s, seconds) => s.Fade(seconds));
        NamedMessages.Register<SignalLog, int>("Raise", (s, id) => s.Raise(id));
        NamedMessages.Register<SignalLog>("OnComplete", s => s.OnComplete());
    }

    /// <summary>
    /// The line is stored before the callback runs, so an OnCall handler already finds it in Calls.
    /// </summary>
    private void Note(string line)
    {
        Calls.Add(line);
        OnCall?.Invoke(line);
    }

    public void Mark(string tag) => Note("Mark:" + tag);

    /// <summary>
    /// The invariant culture keeps half a second as "Fade:0.5" on machines that write decimals with
    /// a comma.
    /// </summary>
    public void Fade(float seconds) => Note("Fade:" + seconds.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void Raise(int id) => Note("Raise:" + id);

    public void OnComplete() => Note("OnComplete");
}

/// <summary>A game-defined clip kind: logs its hooks with the clip's label and the bound object.</summary>
public sealed class ProbeClip : TimelineClipAsset
{
    public static List<string> Hooks => hooks.Value;
    private static readonly FlowLocal<List<string>> hooks = new(() => new());

    /// <summary>The playables the behaviours were started with, in order.</summary>
    public static List<Playable> Started => started.Value;
    private static readonly FlowLocal<List<Playable>> started = new(() => new());

    public string label = "";
    public ExposedReference<GameObject> who;

    public override PlayableBehaviour CreateBehaviour(DirectorGraph graph, GameObject owner) =>
        new ProbeBehaviour { label = label, who = who.Resolve(graph.GetResolver()) };
}

public sealed class ProbeBehaviour : PlayableBehaviour
{
    public string label;
    public GameObject who;

    public override void OnGraphStart(Playable playable)
    {
        ProbeClip.Hooks.Add("GraphStart:" + label);
        ProbeClip.Started.Add(playable);
    }

    public override void OnGraphStop(Playable playable) => ProbeClip.Hooks.Add("GraphStop:" + label);

    public override void OnBehaviourPlay(Playable playable, FrameData info) => ProbeClip.Hooks.Add("Play:" + label);

    public override void OnBehaviourPause(Playable playable, FrameData info) => ProbeClip.Hooks.Add("Pause:" + label);

    /// <summary>
    /// Yields, for example, "Frame:a:Hero:1.5" for label "a" and a bound object named Hero.
    /// Anything that is not an EngineObject, or one that tests false, gives "none". The time shows
    /// one or two decimals, so 2 becomes "2.0".
    /// </summary>
    public override void ProcessFrame(Playable playable, FrameData info, object playerData) =>
        ProbeClip.Hooks.Add("Frame:" + label + ":" + (playerData is EngineObject o && o ? o.name : "none")
            + ":" + playable.GetTime().ToString("0.0#", System.Globalization.CultureInfo.InvariantCulture));
}

public abstract class TimelineTest : EngineTest
{
    protected readonly List<string> Warnings = new();
    private readonly Action<LogLevel, string> warnings;

    static TimelineTest()
    {
        TimelineTrackRegistry.Register<ProbeClip>("Probe", typeof(GameObject));
        ComponentRegistry.Register(typeof(SignalLog));
    }

    protected TimelineTest()
        : base(0.1f)
    {
        SignalLog.Calls.Clear();
        SignalLog.OnCall = null;
        ProbeClip.Hooks.Clear();
        ProbeClip.Started.Clear();
        // Kept in a field because Dispose must remove this same delegate from the static event;
        // otherwise later tests would keep feeding this instance.
        warnings = (level, text) =>
        {
            if (level == LogLevel.Warning)
                Warnings.Add(text);
        };
        Log.MessageLogged += warnings;
        // Keeps a long Step, such as 5 seconds, from being cut to a smaller frame limit.
        Time.maximumDeltaTime = 100f;
    }

    public override void Dispose()
    {
        Log.MessageLogged -= warnings;
        SignalLog.OnCall = null;
        base.Dispose();
    }

    protected TimelineAsset Asset(string json)
    {
        var asset = TimelineAsset.FromJson(json, "Tests/Cut.asset");
        Assert.True(asset is not null, string.Join("\n", Errors));
        return asset;
    }

    /// <summary>A director with a signal receiver on its own object, not yet playing.</summary>
    protected PlayableDirector Director(TimelineAsset asset, DirectorWrapMode wrap = DirectorWrapMode.Hold, string name = "Cut")
    {
        var go = new GameObject(name);
        go.AddComponent<SignalLog>();
        var d = go.AddComponent<PlayableDirector>();
        d.playableAsset = asset;
        d.extrapolationMode = wrap;
        return d;
    }

    /// <summary>Runs one frame of <paramref name="seconds"/>.</summary>
    protected void Step(float seconds)
    {
        // The clock moves first, so the frame that follows sees this length.
        Clock.Step(seconds);
        Engine.RunFrame();
    }
}
