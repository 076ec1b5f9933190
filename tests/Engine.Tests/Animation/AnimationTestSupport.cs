/*
 * Gives the animator tests a common controller, a trace of state changes and a log of clip events.
 * AnimatorTest loads HandsJson, puts an EventLog and an Animator on one object, and gathers engine
 * warnings while the test lives. As frames run, state scripts write to the static trace and clip
 * events call the log's public methods by name. A test then compares both lists with what it
 * expects, so entry texts and their order are part of the contract. The timings in HandsJson are
 * relied on by exact frame numbers elsewhere, so changing one shifts those expectations.
 */
namespace Nightward.Engine.Tests.Animation;

/// <summary>Writes "enter:label", "update:label" and "exit:label" into a shared trace.</summary>
public sealed class RecordingScript : StateMachineBehaviour
{
    /// <summary>
    /// Static because the engine creates the script instances from the controller's JSON; a test
    /// can read the list without holding any of them. Scripts of several animators therefore write
    /// into the same list.
    /// </summary>
    public static List<string> Trace => trace.Value;
    private static readonly FlowLocal<List<string>> trace = new(() => new());

    /// <summary>
    /// Filled from the "label" key beside the script's type in HandsJson, so the trace tells which
    /// state wrote an entry.
    /// </summary>
    public string label = "";
    /// <summary>
    /// Counted per instance, unlike the trace, so two animators with equal labels can still be told
    /// apart.
    /// </summary>
    public int enters;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        enters++;
        Trace.Add("enter:" + label);
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Trace.Add("update:" + label);

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Trace.Add("exit:" + label);
}

/// <summary>Receives clip events and notes them as "Name(argument)@frame".</summary>
public sealed class EventLog : Behaviour
{
    public readonly List<string> Calls = new();

    private void Note(string text) => Calls.Add(text + "@" + Time.frameCount);

    public void Step(int foot) => Note("Step(" + foot + ")");

    public void Attack(int kind) => Note("Attack(" + kind + ")");

    public void Say(string text) => Note("Say(" + text + ")");

    public void Mark(int n) => Note("Mark(" + n + ")");

    public void Waved() => Note("Waved()");

    public void Raised() => Note("Raised()");

    public void Aim(float amount) => Note("Aim(" + amount + ")");

    /// <summary>
    /// The null check comes first because reading the name of a missing object would throw inside
    /// the handler.
    /// </summary>
    public void Give(GameObject thing) => Note("Give(" + (thing == null ? "null" : thing.name) + ")");

    public void Full(AnimationEvent e) => Note("Full(" + e.functionName + "," + e.intParameter + "," + e.stringParameter + ")");

    /// <summary>
    /// Shares its name with the string overload below; the logged type shows which of the two an
    /// event's argument chose.
    /// </summary>
    public void Pick(int n) => Note("Pick(int " + n + ")");

    public void Pick(string s) => Note("Pick(string " + s + ")");

    public int Count(string prefix) => Calls.Count(c => c.StartsWith(prefix + "(", StringComparison.Ordinal));
}

public abstract class AnimatorTest : EngineTest
{
    protected readonly List<string> Warnings = new();
    /// <summary>
    /// Kept in a field because unsubscribing needs the same delegate that was subscribed.
    /// </summary>
    private readonly Action<LogLevel, string> warnings;

    protected AnimatorTest()
    {
        // xUnit builds a new instance for each test case, but the trace is static, so entries of
        // an earlier test must be cleared here.
        RecordingScript.Trace.Clear();
        warnings = (level, text) =>
        {
            if (level == LogLevel.Warning)
                Warnings.Add(text);
        };
        Log.MessageLogged += warnings;
    }

    public override void Dispose()
    {
        // Unsubscribed before the base class shuts down: the static event no longer refers to this
        // instance, and warnings logged during shutdown are not collected.
        Log.MessageLogged -= warnings;
        base.Dispose();
    }

    /// <summary>
    /// Base layer: Idle (looping 1 s, events Step(7) at 0.25 and Step(8) at 0.75) -Fire 0.2 s-> Shoot (0.5 s, Attack(3)
    /// at 0.15, Say(bang) at 0.35) -exit time 1, 0.1 s-> back to Idle; Shoot -Fire-> Shoot2; Idle -Walk-> Walk (looping 2 s,
    /// speed from "Speed"); Hold (0.5 s, Mark(1) at 0, Mark(2) at the end); Loop (Idle's clip) -Kind == 2 at exit time
    /// 0.5-> Done. Upper layer (weight 0): Wave (looping 1 s, Waved() at 0.5) -Fire-> Raise (Raised() at 0.05).
    /// </summary>
    public const string HandsJson = """
    {
      "name": "Hands",
      "parameters": [
        { "name": "Fire", "type": "Trigger" },
        { "name": "Walk", "type": "Bool" },
        { "name": "Speed", "type": "Float", "default": 1 },
        { "name": "Kind", "type": "Int" }
      ],
      "clips": [
        { "name": "Idle", "length": 1, "loop": true, "events": [
          { "function": "Step", "normalizedTime": 0.25, "int": 7 },
          { "function": "Step", "time": 0.75, "int": 8 } ] },
        { "name": "Shoot", "length": 0.5, "events": [
          { "function": "Attack", "time": 0.15, "int": 3 },
          { "function": "Say", "time": 0.35, "string": "bang" } ] },
        { "name": "Walk", "length": 2, "loop": true },
        { "name": "Hold", "length": 0.5, "events": [
          { "function": "Mark", "time": 0, "int": 1 },
          { "function": "Mark", "normalizedTime": 1, "int": 2 } ] },
        { "name": "Wave", "length": 1, "loop": true, "events": [ { "function": "Waved", "time": 0.5 } ] },
        { "name": "Raise", "length": 1, "events": [ { "function": "Raised", "time": 0.05 } ] }
      ],
      "layers": [
        { "name": "Base Layer", "defaultState": "Idle", "states": [
          { "name": "Idle", "clip": "Idle", "tag": "Calm",
            "behaviours": [ { "type": "RecordingScript", "label": "idle" } ],
            "transitions": [
              { "to": "Shoot", "conditions": [ { "parameter": "Fire" } ], "duration": 0.2 },
              { "to": "Walk", "conditions": [ { "parameter": "Walk" } ] } ] },
          { "name": "Shoot", "clip": "Shoot", "tag": "Attack",
            "behaviours": [ { "type": "RecordingScript", "label": "shoot" } ],
            "transitions": [
              { "exit": true, "hasExitTime": true, "exitTime": 1, "duration": 0.1 },
              { "to": "Shoot2", "conditions": [ { "parameter": "Fire" } ] } ] },
          { "name": "Shoot2", "clip": "Shoot", "tag": "Attack" },
          { "name": "Walk", "clip": "Walk", "speedParameter": "Speed",
            "behaviours": [ { "type": "RecordingScript", "label": "walk" } ],
            "transitions": [ { "to": "Idle", "conditions": [ { "parameter": "Walk", "mode": "IfNot" } ] } ] },
          { "name": "Hold", "clip": "Hold" },
          { "name": "Loop", "clip": "Idle",
            "transitions": [ { "to": "Done", "hasExitTime": true, "exitTime": 0.5,
              "conditions": [ { "parameter": "Kind", "mode": "Equals", "threshold": 2 } ] } ] },
          { "name": "Done" }
        ] },
        { "name": "Upper", "weight": 0, "states": [
          { "name": "Wave", "clip": "Wave", "transitions": [ { "to": "Raise", "conditions": [ { "parameter": "Fire" } ] } ] },
          { "name": "Raise", "clip": "Raise" }
        ] }
      ]
    }
    """;

    /// <summary>
    /// Loads the JSON on each call. A test that wants two animators on one controller calls this
    /// once and passes the result to Make twice.
    /// </summary>
    protected RuntimeAnimatorController Hands()
    {
        var c = RuntimeAnimatorController.FromJson(HandsJson, "Hands");
        Assert.NotNull(c);
        return c;
    }

    /// <summary>An object with an event log and an animator playing <paramref name="controller"/>.</summary>
    protected (Animator Animator, EventLog Log) Make(RuntimeAnimatorController controller = null, string name = "hands")
    {
        var go = new GameObject(name);
        // The log sits on the animator's own object, which is where the clip events look for a
        // method of their name.
        var log = go.AddComponent<EventLog>();
        var a = go.AddComponent<Animator>();
        a.runtimeAnimatorController = controller ?? Hands();
        return (a, log);
    }
}
