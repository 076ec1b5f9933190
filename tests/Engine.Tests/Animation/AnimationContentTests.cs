/*
 * Tests how animation content becomes running animators: controllers, clips and prefabs are parsed
 * from JSON, attached to objects in a headless engine, and stepped frame by frame. The manual
 * clock moves a fixed time per RunFrame, so expected positions, angles and normalised times can be
 * worked out by hand from the number of frames run. The first class writes its content into a
 * temporary folder or passes JSON straight to the parser; the second runs against the sample
 * controller of the real content folder. Both collect log messages through a static event, so
 * their Dispose methods must unhook it and turn the console back on.
 */
using System.Numerics;

namespace Nightward.Engine.Tests.Animation;

/// <summary>Controllers, clips and animators read from content files.</summary>
public class AnimationContentTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives every case a content
    /// folder of its own.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "nightward-anim-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> errors = new();
    /// <summary>
    /// Kept in a field because Dispose has to remove the very delegate that the constructor added.
    /// </summary>
    private readonly Action<LogLevel, string> capture;
    private EngineHost engine;

    /// <summary>
    /// Runs once, before the first instance is built, so component types of this assembly are
    /// registered by the time a prefab such as Door.prefab names one.
    /// </summary>
    static AnimationContentTests()
    {
        ComponentRegistry.RegisterAssembly(typeof(AnimationContentTests).Assembly);
    }

    public AnimationContentTests()
    {
        // The trace is static and outlives a test instance; without clearing it, entries from an
        // earlier test would end up in the comparison of enter lines.
        RecordingScript.Trace.Clear();
        capture = (level, text) =>
        {
            // Warnings are let through here, so an empty list means that no error was logged, not
            // that the log was silent.
            if (level == LogLevel.Error)
                errors.Add(text);
        };
        Log.MessageLogged += capture;
        Log.ConsoleEnabled = false;
        Directory.CreateDirectory(Path.Combine(root, "Bundles", "Animation"));
    }

    /// <summary>
    /// The engine is still null if a test fails before calling Start, hence the conditional call.
    /// It is disposed before its folder is deleted, and an IOException from the deletion is
    /// swallowed so that a file still in use does not fail the test.
    /// </summary>
    public void Dispose()
    {
        engine?.Dispose();
        Log.MessageLogged -= capture;
        Log.ConsoleEnabled = true;
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// The path is relative to Bundles, the same form Load and the asset references take. The
    /// constructor creates just the Animation folder, and WriteAllText does not create folders, so
    /// a path elsewhere would throw.
    /// </summary>
    private void Write(string path, string text) => File.WriteAllText(Path.Combine(root, "Bundles", path), text);

    /// <summary>
    /// One RunFrame is 0.1 s with this clock; the frame counts and expected values in this class
    /// rest on that step.
    /// </summary>
    private void Start() => engine = EngineHost.CreateHeadless(new EngineOptions { Clock = new ManualFrameClock(0.1f), ContentRoot = root, DataPath = Path.Combine(root, "data") });

    /// <summary>
    /// Runs a single frame and requires the load to be finished by then. The result itself is not
    /// checked here, so callers assert that it is not null. The frame also advances animators that
    /// already exist.
    /// </summary>
    private T Load<T>(string path) where T : class
    {
        var h = Assets.LoadAsync<T>(path);
        engine.RunFrame();
        Assert.True(h.IsDone);
        return h.Result;
    }

    [Fact]
    public void APrefabAnimatorPlaysItsControllerAndClonesGetTheirOwnState()
    {
        Write("Animation/Hands.controller", AnimatorTest.HandsJson);
        Write("Animation/Door.prefab", """
            { "root": { "name": "Door", "components": [
              { "type": "EventLog" },
              { "type": "Animator", "fields": { "runtimeAnimatorController": { "asset": "Animation/Hands.controller" },
                "speed": 2, "updateMode": "UnscaledTime", "applyRootMotion": true } } ] } }
            """);
        Start();
        var template = Load<GameObject>("Animation/Door.prefab");
        Assert.NotNull(template);
        var one = EngineObject.Instantiate(template);
        var two = EngineObject.Instantiate(template);
        var a = one.GetComponent<Animator>();
        var b = two.GetComponent<Animator>();
        Assert.Equal(2f, b.speed);
        Assert.Equal(AnimatorUpdateMode.UnscaledTime, b.updateMode);
        Assert.True(b.applyRootMotion);
        // The controller is shared between the clones while the playing state is not, which the
        // trigger set on one of them shows below.
        Assert.Same(a.runtimeAnimatorController, b.runtimeAnimatorController);
        Assert.Equal("idle", a.GetBehaviour<RecordingScript>().label);

        a.SetTrigger("Fire");
        engine.RunFrame();
        engine.RunFrame();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Shoot"));
        Assert.True(b.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        // Two frames of 0.1 s at speed 2 make 0.4 s, and the Idle clip is 1 s long, so the
        // normalised time is 0.4.
        Assert.Equal(0.4f, b.GetCurrentAnimatorStateInfo(0).normalizedTime, 4); // speed 2
        Assert.Equal(new[] { "Idle", "Shoot", "Walk", "Hold", "Wave", "Raise" }, a.runtimeAnimatorController.animationClips.Select(c => c.name));
        Assert.Equal(1f, a.runtimeAnimatorController.animationClips[0].length);
        Assert.True(a.runtimeAnimatorController.animationClips[0].isLooping);
        Assert.Empty(errors);
    }

    [Fact]
    public void AClipInItsOwnFileIsSharedByControllerAndComponents()
    {
        // The clip's name differs from its file name on purpose of the lookup: the controller
        // below refers to the file by asset path, but its state finds the clip by the name
        // Pistol@Empty.
        Write("Animation/Empty.anim", """{ "name": "Pistol@Empty", "length": 0.5, "events": [ { "function": "Mark", "frame": 3, "int": 4 } ] }""");
        Write("Animation/Pistol.controller", """
            { "clips": [ { "asset": "Animation/Empty.anim" } ],
              "layers": [ { "name": "Base", "states": [ { "name": "Pistol@Empty", "clip": "Pistol@Empty" } ] } ] }
            """);
        Start();
        var c = Load<RuntimeAnimatorController>("Animation/Pistol.controller");
        var clip = Load<AnimationClip>("Animation/Empty.anim");
        Assert.NotNull(c);
        // Loading the clip by its own path must give the instance the controller already holds,
        // not a second copy.
        Assert.Same(clip, c.animationClips[0]);
        Assert.Equal(0.1f, clip.events[0].time, 5); // frame 3 at 30 per second
    }

    /// <summary>
    /// Each case pairs a broken controller with a fragment of the message expected for it. A case
    /// may break more than one rule: the one with type Number also has an empty layer list, and the
    /// test passes as long as some logged error holds the fragment.
    /// </summary>
    [Theory]
    [InlineData("""{ "layers": [] }""", "at least one layer")]
    [InlineData("""{ "layers": [ { "name": "L", "states": [ { "name": "A", "clip": "Gone" } ] } ] }""", "clip \"Gone\" is not among")]
    [InlineData("""{ "layers": [ { "name": "L", "states": [ { "name": "A", "transitions": [ { "to": "B", "conditions": [] } ] } ] } ] }""", "target state \"B\"")]
    [InlineData("""{ "layers": [ { "name": "L", "states": [ { "name": "A", "transitions": [ { "to": "A" } ] } ] } ] }""", "needs at least one condition")]
    [InlineData("""{ "layers": [ { "name": "L", "states": [ { "name": "A", "transitions": [ { "to": "A", "conditions": [ { "parameter": "P" } ] } ] } ] } ] }""", "parameter \"P\" is not declared")]
    [InlineData("""{ "parameters": [ { "name": "F", "type": "Float" } ], "layers": [ { "name": "L", "states": [ { "name": "A", "transitions": [ { "to": "A", "conditions": [ { "parameter": "F", "mode": "Equals" } ] } ] } ] } ] }""", "does not suit Float")]
    [InlineData("""{ "parameters": [ { "name": "F", "type": "Number" } ], "layers": [] }""", "\"Number\" is not one of")]
    [InlineData("""{ "clips": [ { "name": "C", "length": 1, "events": [ { "function": "E", "time": 2 } ] } ], "layers": [ { "name": "L", "states": [ { "name": "A" } ] } ] }""", "outside the clip")]
    [InlineData("""{ "clips": [ { "name": "C", "length": 0 } ], "layers": [ { "name": "L", "states": [ { "name": "A" } ] } ] }""", "more than 0 seconds")]
    [InlineData("""{ "layers": [ { "name": "L", "states": [ { "name": "A" }, { "name": "A" } ] } ] }""", "named twice")]
    [InlineData("""{ "layers": [ { "name": "L", "defaultState": "Z", "states": [ { "name": "A" } ] } ] }""", "default state \"Z\"")]
    [InlineData("""{ "layer": [] }""", "unknown controller field \"layer\"")]
    [InlineData("""{ "layers": [ """, "not valid JSON")]
    public void ABrokenControllerFailsWithALineNamingTheFault(string json, string expected)
    {
        Start();
        // A broken controller is reported by a null result and a logged error, not by an
        // exception.
        Assert.Null(RuntimeAnimatorController.FromJson(json, "Bad.controller"));
        Assert.Contains(errors, e => e.Contains(expected));
    }

    /// <summary>
    /// The three scripts cover different outcomes. The unknown type is dropped; the unknown field
    /// colour is reported but its script still runs with label a; the numeric label 5 is not taken
    /// over, so that script runs with an empty label. Two enter lines therefore remain, in the
    /// order of the file.
    /// </summary>
    [Fact]
    public void ABadStateScriptIsLeftOutAndTheRestStillPlays()
    {
        Start();
        var c = RuntimeAnimatorController.FromJson("""
            { "layers": [ { "name": "L", "states": [ { "name": "A", "behaviours": [
                { "type": "NoSuchScript" },
                { "type": "RecordingScript", "label": "a", "colour": 3 },
                { "type": "RecordingScript", "label": 5 } ] } ] } ] }
            """, "Scripts.controller");
        Assert.NotNull(c);
        Assert.Contains(errors, e => e.Contains("unknown state script type \"NoSuchScript\""));
        Assert.Contains(errors, e => e.Contains("has no field \"colour\""));
        var a = new GameObject("x").AddComponent<Animator>();
        a.runtimeAnimatorController = c;
        engine.RunFrame();
        Assert.Equal(new[] { "enter:a", "enter:" }, RecordingScript.Trace.Where(t => t.StartsWith("enter")));
    }

    [Fact]
    public void ClipKeysMoveTheTransformAndBlendAcrossAFade()
    {
        Start();
        // Curve paths are relative to the animator's object: an empty path moves the object
        // itself, Arm its child. A position key is time, x, y, z; a rotation key is time followed
        // by Euler angles in degrees.
        var c = RuntimeAnimatorController.FromJson("""
            { "clips": [
                { "name": "Slide", "length": 1, "curves": [ { "path": "", "position": [ [0, 0, 0, 0], [1, 10, 0, 0] ] } ] },
                { "name": "Raise", "length": 1, "curves": [ { "path": "Arm", "rotation": [ [0, 0, 0, 0], [1, 0, 90, 0] ] } ] },
                { "name": "Still", "length": 1, "loop": true, "curves": [ { "path": "", "position": [ [0, 0, 5, 0] ] } ] } ],
              "layers": [ { "name": "Base", "states": [ { "name": "Slide", "clip": "Slide" }, { "name": "Still", "clip": "Still" } ] },
                          { "name": "Top", "weight": 1, "states": [ { "name": "Raise", "clip": "Raise" } ] } ] }
            """);
        var go = new GameObject("door");
        var arm = new GameObject("Arm");
        arm.transform.SetParent(go.transform, false);
        var a = go.AddComponent<Animator>();
        a.runtimeAnimatorController = c;
        for (int i = 0; i < 5; i++)
            engine.RunFrame();
        // Five frames reach 0.5 s, halfway through both one-second clips: x is half of 10 and the
        // arm's turn half of 90 degrees.
        Assert.Equal(5f, go.transform.localPosition.X, 3);
        Assert.Equal(45f, QuaternionExt.ToEuler(arm.transform.localRotation).Y, 2);

        a.SetLayerWeight(1, 0.5f);
        a.CrossFadeInFixedTime("Still", 0.4f, 0);
        engine.RunFrame(); // fade 0.1 of 0.4 s: Slide at 0.6 (x 6), Still (y 5)
        // The fade is a quarter done (0.1 / 0.4), so Slide counts 0.75 and Still 0.25: x = 6 *
        // 0.75 = 4.5 and y = 5 * 0.25 = 1.25.
        Assert.Equal(6f * 0.75f, go.transform.localPosition.X, 3);
        Assert.Equal(5f * 0.25f, go.transform.localPosition.Y, 3);
        Assert.Equal(27f, QuaternionExt.ToEuler(arm.transform.localRotation).Y, 1); // Raise at 0.6 (54 degrees) at half weight
    }

    // The model writer keys a bone's position and its rotation as two curves of the same path: both move it, on the
    // base layer and on a layer over it. Only the first was read, so no monster's joint ever turned.
    [Fact]
    public void ABonesPositionAndRotationKeyedAsTwoCurvesBothMoveIt()
    {
        Start();
        var c = RuntimeAnimatorController.FromJson("""
            { "clips": [
                { "name": "Lie", "length": 1, "curves": [ { "path": "Hips", "position": [ [0, 0, 1, 0], [1, 0, 0.2, 0] ] },
                                                          { "path": "Hips", "rotation": [ [0, 0, 0, 0], [1, 80, 0, 0] ] } ] },
                { "name": "Stand", "length": 1, "loop": true, "curves": [ { "path": "Hips", "position": [ [0, 0, 1, 0] ] },
                                                          { "path": "Hips", "rotation": [ [0, 0, 0, 0] ] } ] } ],
              "layers": [ { "name": "Base", "states": [ { "name": "Lie", "clip": "Lie" } ] },
                          { "name": "Dead", "weight": 0, "states": [ { "name": "Stand", "clip": "Stand" }, { "name": "Lie", "clip": "Lie" } ] } ] }
            """);
        var go = new GameObject("monster");
        var hips = new GameObject("Hips");
        hips.transform.SetParent(go.transform, false);
        var a = go.AddComponent<Animator>();
        a.runtimeAnimatorController = c;
        for (int i = 0; i < 5; i++)
            engine.RunFrame();
        // The upper layer has weight 0, so this is the base layer alone at 0.5 s: y is midway
        // between 1 and 0.2, and the angle is half of 80.
        Assert.Equal(0.6f, hips.transform.localPosition.Y, 3);
        Assert.Equal(40f, QuaternionExt.ToEuler(hips.transform.localRotation).X, 1);

        // The base layer at its end, the layer above over it.
        for (int i = 0; i < 10; i++)
            engine.RunFrame();
        a.SetLayerWeight(1, 1f);
        a.Play("Lie", 1, 0.5f);
        engine.RunFrame();
        // Lie gives 40 degrees and y 0.6 at 0.5, then 48 degrees and y 0.52 at 0.6, so the ranges
        // hold whether or not this frame advances the clip. The base layer's end pose, 80 degrees
        // and y 0.2, lies outside both.
        Assert.InRange(QuaternionExt.ToEuler(hips.transform.localRotation).X, 40f, 50f);
        Assert.InRange(hips.transform.localPosition.Y, 0.5f, 0.6f);
    }

    [Fact]
    public void AOneClipGraphTakesOverTheAnimatorUntilStopped()
    {
        Start();
        var controller = RuntimeAnimatorController.FromJson(AnimatorTest.HandsJson);
        var go = new GameObject("pistol");
        var log = go.AddComponent<EventLog>();
        var a = go.AddComponent<Animator>();
        a.runtimeAnimatorController = controller;
        // Takes the state machine to 0.1 before the graph starts; that is the value it must still
        // have while the graph plays.
        engine.RunFrame();

        var clip = new AnimationClip("Pistol@Empty", 0.3f, loop: true);
        clip.AddEvent(new AnimationEvent("Mark", 0.15f) { intParameter = 9 });
        clip.curves.Add(new TransformCurve { path = "", position = new() { (0f, Vector3.Zero), (0.3f, new Vector3(0, 3, 0)) } });
        var graph = PlayableGraph.Create("PlayableAnimation");
        var output = AnimationPlayableOutput.Create(graph, "Animation", a);
        var playable = AnimationClipPlayable.Create(graph, clip);
        output.SetSourcePlayable(playable);
        graph.Play();
        Assert.True(graph.IsPlaying());
        Assert.Equal("Animation", output.GetName());
        Assert.Same(a, output.GetTarget());

        for (int i = 0; i < 4; i++)
            engine.RunFrame();
        // The playable's time is not wrapped by the loop: four frames read 0.4 although the clip
        // is 0.3 s long.
        Assert.Equal(0.4, playable.GetTime(), 4);
        Assert.Equal(1f, go.transform.localPosition.Y, 3); // 0.1 s into the second pass
        Assert.Equal(0.1f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 4); // the state machine waited
        // The event at 0.15 s fired in the first pass, and the second pass has reached just 0.1 s.
        // No Step events arrive, since the controller's own clips stand still meanwhile.
        Assert.Equal(1, log.Count("Mark"));
        Assert.Equal(0, log.Count("Step"));

        graph.Stop();
        Assert.False(graph.IsPlaying());
        // After Stop the state machine goes on from 0.1 to 0.2 instead of starting over, and the
        // playable keeps its 0.4.
        engine.RunFrame();
        Assert.Equal(0.2f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
        Assert.Equal(0.4, playable.GetTime(), 4);
        graph.Destroy();
        Assert.False(graph.IsValid());
    }

    [Fact]
    public void PlayClipBuildsAndStartsTheGraph()
    {
        Start();
        var go = new GameObject("bow");
        var a = go.AddComponent<Animator>();
        var clip = new AnimationClip("Bow@Empty", 0.25f);
        var playable = AnimationPlayableUtilities.PlayClip(a, clip, out var graph);
        Assert.Equal("PlayableAnimation", graph.GetEditorName());
        // With the time scale at 0 a frame must leave the clip's time at 0. The scale is static,
        // so it is set back to 1 before the frames that play the clip.
        Time.timeScale = 0f;
        engine.RunFrame();
        Assert.Equal(0, playable.GetTime(), 6);
        Time.timeScale = 1f;
        for (int i = 0; i < 3; i++)
            engine.RunFrame();
        // Three frames make 0.3 s, past the 0.25 s length; after two the clip would still be
        // running.
        Assert.True(playable.IsDone());
        Assert.Empty(errors);
    }
}

/// <summary>
/// Checks that the sample controller shipped in the content folder loads, fires its events and
/// returns to Idle, with warnings counted as failures as well as errors.
/// </summary>
public class SampleControllerTests : IDisposable
{
    private readonly List<string> problems = new();
    private readonly Action<LogLevel, string> capture;
    private readonly EngineHost engine;

    public SampleControllerTests()
    {
        capture = (level, text) =>
        {
            if (level is LogLevel.Error or LogLevel.Warning)
                problems.Add(text);
        };
        Log.MessageLogged += capture;
        Log.ConsoleEnabled = false;
        string content = null;
        // Climbs from the test binary's folder towards the drive's root and takes the nearest
        // content folder that holds the sample controller. If none is found the loop ends with
        // null, and the assertion below stops the test before an engine is made.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null && content == null; dir = dir.Parent)
        {
            var c = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(c, "Bundles", "Animation", "Sample.controller")))
                content = c;
        }

        Assert.NotNull(content);
        engine = EngineHost.CreateHeadless(new EngineOptions { Clock = new ManualFrameClock(0.05f), ContentRoot = content, DataPath = data });
    }

    /// <summary>
    /// Field initialisers run before the constructor's body, so this is already set when the engine
    /// options use it. It keeps the engine's data out of the real content folder.
    /// </summary>
    private readonly string data = Path.Combine(Path.GetTempPath(), "nightward-anim-data-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        engine.Dispose();
        if (Directory.Exists(data))
            Directory.Delete(data, recursive: true);
        Log.MessageLogged -= capture;
        Log.ConsoleEnabled = true;
    }

    /// <summary>
    /// Receives the clips' animation events: the event's function name picks the method, and its
    /// int or string value is the argument. ToAim is recorded too, so an unwanted call would show
    /// up in the comparison.
    /// </summary>
    public sealed class Hands : Behaviour
    {
        public readonly List<string> Calls = new();

        public void Attack(int type) => Calls.Add("Attack " + type);

        public void PlayAudio(string sound) => Calls.Add("PlayAudio " + sound);

        public void ToAim(int type) => Calls.Add("ToAim " + type);
    }

    [Fact]
    public void TheSampleControllerLoadsAndFires()
    {
        var handle = Assets.LoadAsync<RuntimeAnimatorController>("Animation/Sample.controller");
        engine.RunFrame();
        Assert.NotNull(handle.Result);
        var go = new GameObject("hands");
        var hands = go.AddComponent<Hands>();
        var a = go.AddComponent<Animator>();
        a.runtimeAnimatorController = handle.Result;
        engine.RunFrame();
        a.SetTrigger("Fire");
        // Twenty frames of 0.05 s make one second, by which time the shot must have played out and
        // the state machine be back in Idle.
        for (int i = 0; i < 20; i++)
            engine.RunFrame();
        Assert.Equal(new[] { "Attack 2", "PlayAudio gun_shot" }, hands.Calls);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.Empty(problems);
    }
}
