/*
 * Tests how a director plays a timeline: the order and target of its signals, pausing and speed,
 * what happens at the end, clip hooks, bindings, file loading and replay. Tests build a timeline
 * from JSON with Asset, hand it to a director with Director, call Play, then move time by hand
 * with Step. What happened is read back from the static lists SignalLog.Calls and ProbeClip.Hooks,
 * which all directors in a test share, so a test relies on them being empty when it starts. The
 * first Step after Play evaluates the start time without advancing; later ones add their seconds.
 */
using System.Numerics;

namespace Nightward.Engine.Tests.Timeline;

/// <summary>
/// Markers fire when a frame's advance passes them, or when the director evaluates exactly their
/// time at a start or after a jump. Signal lines read "Method:argument", so an expected list checks
/// order, count and argument together.
/// </summary>
public sealed class SignalTests : TimelineTest
{
    // Markers out of file order, on two tracks, two at the same time (track order decides).
    private const string Signals = """
        { "duration": 2, "endSignal": { "method": "OnComplete" },
          "tracks": [
            { "kind": "Signal", "name": "Signals", "markers": [
                { "time": 1.0, "method": "Mark", "string": "b" },
                { "time": 0.5, "method": "Mark", "string": "a" },
                { "time": 0, "method": "Mark", "string": "zero" } ] },
            { "kind": "Signal", "name": "More", "markers": [
                { "time": 1.5, "method": "Fade", "float": 0.25 },
                { "time": 0.5, "method": "Raise", "int": 7 } ] } ] }
        """;

    /// <summary>
    /// The first column only labels the case. Step times frames must exceed the 2 second duration,
    /// or the end signal would be missing: 30 x 0.1 = 3, 5 x 0.7 = 3.5 and 1 x 2.5 = 2.5.
    /// </summary>
    public static TheoryData<string, float, int> Steps => new()
    {
        { "small frames", 0.1f, 30 },
        { "frames that skip past markers", 0.7f, 5 },
        { "one frame over the whole timeline", 2.5f, 1 },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void Signals_fire_in_time_order_exactly_once(string _, float step, int frames)
    {
        var d = Director(Asset(Signals));
        d.Play();
        Step(0.1f); // the first frame evaluates the start
        for (int i = 0; i < frames; i++)
            Step(step);
        for (int i = 0; i < 5; i++)
            Step(1f); // holding at the end sends nothing more

        // With steps of 0.7 the time goes 0, 0.7, 1.4, then the end: the first step fires "a" and
        // Raise, the second "b", the third Fade and OnComplete. Every step size must give this
        // same list.
        Assert.Equal(new[] { "Mark:zero", "Mark:a", "Raise:7", "Mark:b", "Fade:0.25", "OnComplete" }, SignalLog.Calls);
        // Holding counts as playing: the state does not change at the end, and the time stays at
        // the duration however many seconds follow.
        Assert.Equal(PlayState.Playing, d.state);
        Assert.Equal(2.0, d.time);
    }

    /// <summary>
    /// Both cases advance 2.25 seconds over a 1 second timeline: two full passes and a quarter of a
    /// third. The marker at 0 therefore fires three times, the one at 0.5 and the end signal twice.
    /// The single large frame must unroll the passes in order instead of firing each marker once.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 9)]
    [InlineData(2.25f, 1)]
    public void A_looping_director_fires_every_pass_once_in_order(float step, int frames)
    {
        var d = Director(Asset("""
            { "duration": 1, "endSignal": { "method": "OnComplete" },
              "tracks": [ { "kind": "Signal", "name": "S", "markers": [
                { "time": 0.5, "method": "Mark", "string": "half" }, { "time": 0, "method": "Mark", "string": "zero" } ] } ] }
            """), DirectorWrapMode.Loop);
        d.Play();
        Step(0.1f);
        for (int i = 0; i < frames; i++)
            Step(step);

        Assert.Equal(new[] { "Mark:zero", "Mark:half", "OnComplete", "Mark:zero", "Mark:half", "OnComplete", "Mark:zero" }, SignalLog.Calls);
        Assert.Equal(0.25, d.time, 6);
    }

    [Fact]
    public void Signals_go_to_the_object_bound_to_their_track()
    {
        var d = Director(Asset(Signals));
        var other = new GameObject("Screen");
        other.AddComponent<SignalLog>();
        d.gameObject.GetComponent<SignalLog>().enabled = false; // only the bound object may answer
        d.SetGenericBinding("Signals", other);
        d.Play();
        Step(0.1f);
        // Time reaches 0.6 and passes both markers at 0.5, one on the bound track and one on the
        // unbound track.
        Step(0.6f);

        // "More" is unbound, so its signals look on the director's object, whose receiver is off.
        Assert.Equal(new[] { "Mark:zero", "Mark:a" }, SignalLog.Calls);
        // A signal that finds no enabled receiver is dropped with a warning that names its method;
        // it does not fall back to the object bound to another track.
        Assert.Contains(Warnings, w => w.Contains("'Raise'") && w.Contains("no receiver"));
    }

    [Fact]
    public void A_signal_that_pauses_the_director_leaves_the_rest_for_after_resume()
    {
        var d = Director(Asset(Signals));
        SignalLog.OnCall = line =>
        {
            if (line == "Mark:a")
                d.Pause();
        };
        d.Play();
        Step(0.1f);
        // This one frame covers the markers at 0.5 and 1.0. The handler pauses at the first, so
        // Raise, at the same time on the next track, and "b" have to wait.
        Step(1.2f);
        Assert.Equal(new[] { "Mark:zero", "Mark:a" }, SignalLog.Calls);
        Assert.Equal(PlayState.Paused, d.state);

        Step(1f);
        Assert.Equal(2, SignalLog.Calls.Count);

        d.Resume();
        // Only 0.1 seconds pass, yet the marker at 1.0 fires. The 1.2 seconds of the interrupted
        // frame still count, and the markers it left pending are sent now, in order.
        Step(0.1f);
        Assert.Equal(new[] { "Mark:zero", "Mark:a", "Raise:7", "Mark:b" }, SignalLog.Calls);
    }

    [Fact]
    public void Setting_the_time_jumps_without_firing_what_it_passes()
    {
        var d = Director(Asset(Signals));
        d.Play();
        Step(0.1f);
        d.time = 1.0;
        Step(0.1f); // evaluates 1.0 itself: the marker there fires, those before do not
        // Time goes from 1.0 to 1.6, past Fade at 1.5 but short of the end at 2, so no OnComplete
        // is expected.
        Step(0.6f);
        Assert.Equal(new[] { "Mark:zero", "Mark:b", "Fade:0.25" }, SignalLog.Calls);
    }

    [Fact]
    public void Play_starts_from_the_initial_time_or_a_time_set_while_stopped()
    {
        var d = Director(Asset(Signals));
        // Starting at 1.0 skips the markers at 0 and 0.5 for good. The one exactly at 1.0 still
        // fires, because the first frame evaluates the start time inclusively.
        d.initialTime = 1.0;
        d.Play();
        Step(0.1f);
        Assert.Equal(new[] { "Mark:b" }, SignalLog.Calls);

        d.Stop();
        // Stop puts the time back to initialTime, not to 0. A time set after that takes its place
        // for the next Play, which is why the second run begins at 1.5.
        Assert.Equal(1.0, d.time);
        d.time = 1.5;
        d.Play();
        Step(0.1f);
        Assert.Equal(new[] { "Mark:b", "Fade:0.25" }, SignalLog.Calls);
    }
}

/// <summary>
/// Pausing, zero root speed and zero time scale all hold the time, but they differ in whether clips
/// still receive frames and in which directors are affected.
/// </summary>
public sealed class PauseAndSpeedTests : TimelineTest
{
    private const string Cut = """
        { "duration": 3,
          "tracks": [
            { "kind": "Probe", "name": "Probe", "clips": [ { "start": 0, "duration": 3, "label": "P" } ] },
            { "kind": "Signal", "name": "S", "markers": [ { "time": 1, "method": "Mark", "string": "one" }, { "time": 2, "method": "Mark", "string": "two" } ] } ] }
        """;

    /// <summary>
    /// Counts again on each read, so a test must copy the value into a local before the steps it
    /// wants to compare against.
    /// </summary>
    private int FrameHooks => ProbeClip.Hooks.Count(h => h.StartsWith("Frame:"));

    [Fact]
    public void Pause_holds_time_signals_and_clips_until_resume()
    {
        var d = Director(Asset(Cut));
        d.Play();
        Step(0.1f);
        Step(0.5f);
        d.Pause();
        int frames = FrameHooks;
        // Six seconds, twice the length of the timeline, so any leak of time through the pause
        // would fire both markers or reach the end.
        for (int i = 0; i < 3; i++)
            Step(2f);

        Assert.Equal(0.5, d.time, 6);
        Assert.Empty(SignalLog.Calls);
        Assert.Equal(frames, FrameHooks);

        d.Resume();
        // Resume does not re-evaluate the start as Play does: this first step already advances,
        // 0.5 + 0.6 = 1.1, and passes the marker at 1.
        Step(0.6f);
        Assert.Equal(1.1, d.time, 5);
        Assert.Equal(new[] { "Mark:one" }, SignalLog.Calls);
    }

    [Fact]
    public void Root_speed_zero_holds_the_time_but_keeps_clips_processed()
    {
        var d = Director(Asset(Cut));
        d.Play();
        Step(0.1f);
        Step(0.5f);
        // Speed is set on the graph's root playable, so the director stays in the Playing state
        // and the graph is still evaluated each frame.
        d.playableGraph.GetRootPlayable(0).SetSpeed(0);
        int frames = FrameHooks;
        Step(2f);
        Step(2f);

        Assert.Equal(0.5, d.time, 6);
        Assert.Empty(SignalLog.Calls);
        // One frame hook for each of the two steps, at an unchanged time. This is the difference
        // from Pause, where the count stands still.
        Assert.Equal(frames + 2, FrameHooks);
        Assert.Equal(PlayState.Playing, d.state);

        d.playableGraph.GetRootPlayable(0).SetSpeed(1);
        // The 4 seconds spent at speed zero are not made up: time goes from 0.5 to 2.1 and passes
        // both markers once.
        Step(1.6f);
        Assert.Equal(new[] { "Mark:one", "Mark:two" }, SignalLog.Calls);
    }

    [Fact]
    public void Game_time_scale_holds_a_director_but_not_an_unscaled_one()
    {
        var scaled = Director(Asset(Cut), name: "Scaled");
        var unscaled = Director(Asset(Cut), name: "Unscaled");
        unscaled.timeUpdateMode = DirectorUpdateMode.UnscaledGameTime;
        scaled.Play();
        unscaled.Play();
        // Uses up the start frame of both directors while the time scale is still normal, leaving
        // both at exactly 0 before the scale changes.
        Step(0.1f);
        Time.timeScale = 0;
        Step(1.5f);

        Assert.Equal(0, scaled.time);
        Assert.Equal(1.5, unscaled.time, 5);
        // Both directors write to the same log, so a single entry proves that only the unscaled
        // one passed the marker at 1.
        Assert.Equal(new[] { "Mark:one" }, SignalLog.Calls);
    }
}

/// <summary>
/// Reaching the end sends the end signal in each wrap mode. The stopped event is separate: it comes
/// from an actual stop, whether by the end in mode None, by a call to Stop or by deactivating the
/// object.
/// </summary>
public sealed class EndTests : TimelineTest
{
    /// <summary>
    /// Gives no duration, so the length comes from the end of the clip: 0 + 1 = 1 second.
    /// </summary>
    private const string Short = """
        { "endSignal": { "method": "OnComplete" },
          "tracks": [ { "kind": "Probe", "name": "Probe", "clips": [ { "start": 0, "duration": 1, "label": "P" } ] } ] }
        """;

    /// <summary>
    /// After the start frame, 5 x 0.5 = 2.5 seconds pass over a 1 second timeline. None stops at
    /// the end and goes back to time 0; Hold stays at 1.0 without a stopped event; Loop completes
    /// twice and is 0.5 into the third pass.
    /// </summary>
    [Theory]
    [InlineData(DirectorWrapMode.None, 1, 1, PlayState.Paused, 0.0)]
    [InlineData(DirectorWrapMode.Hold, 1, 0, PlayState.Playing, 1.0)]
    [InlineData(DirectorWrapMode.Loop, 2, 0, PlayState.Playing, 0.5)]
    public void The_end_signal_and_the_stopped_event_follow_the_wrap_mode(DirectorWrapMode wrap, int completes, int stops, PlayState state, double time)
    {
        var d = Director(Asset(Short), wrap);
        int stopped = 0;
        d.stopped += _ => stopped++;
        d.Play();
        Step(0.1f);
        for (int i = 0; i < 5; i++)
            Step(0.5f);

        Assert.Equal(1.0, d.duration);
        Assert.Equal(completes, SignalLog.Calls.Count(c => c == "OnComplete"));
        Assert.Equal(stops, stopped);
        Assert.Equal(state, d.state);
        Assert.Equal(time, d.time, 6);
    }

    [Fact]
    public void Stopping_ends_running_clips_once_and_a_second_stop_does_nothing()
    {
        var d = Director(Asset(Short));
        int stopped = 0;
        d.stopped += _ => stopped++;
        d.Play();
        Step(0.1f);
        d.Stop();
        d.Stop();

        // Hooks nest: the graph starts before the clip plays, and a running clip gets its Pause
        // before GraphStop. The "none" in the frame line stands where the bound object's name
        // would be. The second Stop adds neither hooks nor an event.
        Assert.Equal(new[] { "GraphStart:P", "Play:P", "Frame:P:none:0.0", "Pause:P", "GraphStop:P" }, ProbeClip.Hooks);
        Assert.Equal(1, stopped);
        Assert.False(d.playableGraph.IsValid());
    }

    [Fact]
    public void Hiding_the_director_object_stops_it()
    {
        var d = Director(Asset(Short));
        int stopped = 0;
        d.stopped += _ => stopped++;
        d.Play();
        Step(0.1f);
        d.gameObject.SetActive(false);
        // Long enough to pass the 1 second end, so a director still running would have sent
        // OnComplete.
        Step(2f);

        Assert.Equal(1, stopped);
        Assert.Empty(SignalLog.Calls);
        Assert.Equal("GraphStop:P", ProbeClip.Hooks[^1]);
    }

    [Fact]
    public void A_handler_that_stops_the_director_from_the_end_signal_gets_one_stop()
    {
        var d = Director(Asset(Short), DirectorWrapMode.None);
        int stopped = 0;
        d.stopped += _ => stopped++;
        // The handler runs inside the director's own end handling. In mode None the end stops the
        // director as well, so two stops meet here and only one may raise the event.
        SignalLog.OnCall = line => d.Stop();
        d.Play();
        Step(0.1f);
        Step(3f);

        Assert.Equal(new[] { "OnComplete" }, SignalLog.Calls);
        Assert.Equal(1, stopped);
    }
}

/// <summary>
/// Bindings give a track its object, by stream name or by track; exposed references give a single
/// clip its objects, by key. Both are stored on the director, so the asset itself holds no scene
/// objects.
/// </summary>
public sealed class ClipAndBindingTests : TimelineTest
{
    [Fact]
    public void Custom_clips_get_start_frame_and_stop_hooks_with_the_bound_object_and_resolved_references()
    {
        var asset = Asset("""
            { "duration": 2, "tracks": [ { "kind": "Probe", "name": "Monster", "clips": [
                { "start": 0.2, "duration": 0.3, "label": "A", "who": "hero" },
                { "start": 0.5, "duration": 0.2, "label": "B" } ] } ] }
            """);
        var d = Director(asset);
        // Clip B names no "who" in the JSON, so its key can only be read from the loaded asset.
        var clipB = asset.GetOutputTrack(0).GetClips().ElementAt(1);
        var keyB = ((ProbeClip)clipB.asset).who.exposedName;
        Assert.False(string.IsNullOrEmpty(keyB)); // an unnamed reference still gets a key of its own
        d.SetReferenceValue("hero", new GameObject("Hero"));
        d.SetReferenceValue(keyB, new GameObject("Other"));
        d.Play();
        d.SetGenericBinding("Monster", new GameObject("Bound")); // after Play, as cutscenes bind
        // Evaluates 0, 0.1 and so on up to 0.8, which is past the end of the last clip at 0.7 but
        // before the timeline's end at 2.
        for (int i = 0; i < 9; i++)
            Step(0.1f);

        var whoOf = ProbeClip.Hooks; // the behaviours saw the resolved objects at creation
        // Frame lines carry the clip's own time: A starts at 0.2, so timeline time 0.4 gives
        // "0.2". A clip's end is exclusive: at 0.5 A is paused first, then B plays at 0.0, and no
        // frame has both. GraphStart comes for both clips before either plays.
        Assert.Equal(new[]
        {
            "GraphStart:A", "GraphStart:B",
            "Play:A", "Frame:A:Bound:0.0", "Frame:A:Bound:0.1", "Frame:A:Bound:0.2",
            "Pause:A", "Play:B", "Frame:B:Bound:0.0", "Frame:B:Bound:0.1", "Pause:B",
        }, whoOf);
    }

    [Fact]
    public void Exposed_references_resolve_when_the_behaviour_is_made()
    {
        var asset = Asset("""{ "tracks": [ { "kind": "Follow", "name": "PlayerTrans", "clips": [ { "start": 0, "duration": 5, "target": "mark", "rotate": true } ] } ] }""");
        var d = Director(asset);
        var mark = new GameObject("Mark");
        mark.transform.position = new Vector3(3, 0, 4);
        mark.transform.rotation = QuaternionExt.Euler(0, 90, 0);
        var player = new GameObject("Player");
        d.SetReferenceValue("mark", mark); // a game object serves a transform reference
        d.SetGenericBinding("PlayerTrans", player);
        d.Play();
        Step(0.1f);
        Step(0.1f);

        Assert.Equal(new Vector3(3, 0, 4), player.transform.position);
        Assert.True(QuaternionExt.Angle(mark.transform.rotation, player.transform.rotation) < 0.01f);
    }

    [Fact]
    public void Bindings_by_stream_name_reach_the_first_track_of_that_name()
    {
        var asset = Asset("""
            { "duration": 1, "tracks": [
                { "kind": "Probe", "name": "MonsterTrack", "clips": [ { "start": 0, "duration": 1, "label": "first" } ] },
                { "kind": "Probe", "name": "MonsterTrack", "clips": [ { "start": 0, "duration": 1, "label": "second" } ] },
                { "kind": "Animation", "name": "EnemyAnimator", "clips": [ { "start": 0, "duration": 1 } ] },
                { "kind": "Signal", "name": "Signals" } ] }
            """);
        // Outputs keep file order and repeat duplicate names, so a stream name alone does not
        // identify a track.
        Assert.Equal(new[] { "MonsterTrack", "MonsterTrack", "EnemyAnimator", "Signals" }, asset.outputs.Select(o => o.streamName));
        Assert.Equal(typeof(Animator), asset.outputs.ElementAt(2).outputTargetType);

        var d = Director(asset);
        var monster = new GameObject("Monster");
        d.SetGenericBinding("MonsterTrack", monster);
        var second = asset.GetOutputTrack(1);
        Assert.Same(monster, d.GetGenericBinding(asset.GetOutputTrack(0)));
        // The shared name went to the first track only. The second can be reached just by passing
        // the track itself, as the next call does.
        Assert.Null(d.GetGenericBinding(second));

        d.SetGenericBinding(second, new GameObject("Other"));
        d.Play();
        Step(0.1f);
        Assert.Contains("Frame:first:Monster:0.0", ProbeClip.Hooks);
        Assert.Contains("Frame:second:Other:0.0", ProbeClip.Hooks);
    }

    [Fact]
    public void An_animation_track_drives_the_bound_animator_and_hands_it_back_after_the_clip()
    {
        var asset = Asset("""{ "duration": 2, "tracks": [ { "kind": "Animation", "name": "EnemyAnimator", "clips": [ { "start": 0, "duration": 1 } ] } ] }""");
        // The JSON clip names no animation, so one is built here and assigned to the track's clip
        // asset before Play. Y rises from 0 to 1 over one second, which makes the expected height
        // equal to the timeline time.
        var walk = new AnimationClip("Walk", 1f);
        walk.curves.Add(new TransformCurve { path = "", position = new() { (0f, Vector3.Zero), (1f, new Vector3(0, 1, 0)) } });
        walk.AddEvent(new AnimationEvent("Mark", 0.5f) { stringParameter = "step" });
        ((AnimationPlayableAsset)asset.GetOutputTrack(0).GetClips().First().asset).clip = walk;

        var enemy = new GameObject("Enemy");
        enemy.AddComponent<SignalLog>();
        var animator = enemy.AddComponent<Animator>();
        var d = Director(asset);
        d.SetGenericBinding("EnemyAnimator", enemy); // an object stands for its animator
        d.Play();
        Step(0.1f);
        Step(0.25f);
        Assert.Equal(0.25f, enemy.transform.localPosition.Y, 3);
        // Time goes from 0.25 to 0.75 and crosses the animation event at 0.5. The event is
        // delivered once, to the SignalLog on the animated object.
        Step(0.5f);
        Assert.Equal(0.75f, enemy.transform.localPosition.Y, 3);
        Assert.Equal(new[] { "Mark:step" }, SignalLog.Calls);

        Step(0.5f); // past the clip: the animator is its own again
        Assert.Null(animator.drivingGraph);
    }

    [Fact]
    public void An_activation_track_shows_its_object_inside_clips_and_applies_its_post_playback_state()
    {
        // The clip covers 1 to 2 seconds. The steps below sample 0, 1.2 and 2.2: before, inside
        // and after it.
        var asset = Asset("""
            { "duration": 3, "tracks": [ { "kind": "Activation", "name": "Props", "postPlayback": "Revert",
                "clips": [ { "start": 1, "duration": 1 } ] } ] }
            """);
        var props = new GameObject("Props");
        var d = Director(asset);
        d.SetGenericBinding("Props", props);
        d.Play();
        Step(0.1f);
        Assert.False(props.activeSelf);
        Step(1.2f);
        Assert.True(props.activeSelf);
        Step(1f);
        Assert.False(props.activeSelf);
        // The object is hidden at this point, so finding it active afterwards can only come from
        // the Revert setting restoring its earlier state.
        d.Stop();
        Assert.True(props.activeSelf); // as it was before the director touched it
    }

    [Fact]
    public void A_director_from_a_prefab_keeps_its_bindings_and_a_copy_points_them_into_itself()
    {
        // References are paths from the prefab's root. After instantiation they must lead to the
        // copy's own Actor; one still pointing at the template's Actor would fail the Same checks
        // below.
        var template = ObjectFiles.ReadPrefab("""
            { "root": { "name": "Cut", "components": [
                { "type": "PlayableDirector", "fields": { "extrapolationMode": "None",
                    "bindings": [ { "streamName": "Monster", "value": { "ref": "Cut/Actor" } } ],
                    "exposedReferences": [ { "name": "hero", "value": { "ref": "Cut/Actor" } } ] } } ],
              "children": [ { "name": "Actor" } ] } }
            """);
        var copy = EngineObject.Instantiate(template);
        var d = copy.GetComponent<PlayableDirector>();
        // The prefab stores its bindings by stream name and has no timeline, so they have to take
        // effect on an asset assigned only now.
        d.playableAsset = Asset("""{ "duration": 1, "tracks": [ { "kind": "Probe", "name": "Monster", "clips": [ { "start": 0, "duration": 1, "label": "A", "who": "hero" } ] } ] }""");
        var actor = copy.transform.Find("Actor").gameObject;

        Assert.Equal(DirectorWrapMode.None, d.extrapolationMode);
        Assert.Same(actor, d.GetGenericBinding("Monster"));
        Assert.Same(actor, d.GetReferenceValue("hero", out bool valid));
        Assert.True(valid);
    }
}

/// <summary>
/// Two kinds of loading trouble are kept apart: an unknown track kind costs only that track, while
/// a malformed entry makes the whole timeline fail to load.
/// </summary>
public sealed class TimelineFileTests : TimelineTest
{
    [Fact]
    public void A_track_of_an_unknown_kind_is_logged_and_left_out()
    {
        var asset = Asset("""
            { "tracks": [ { "kind": "Mystery", "name": "X" }, { "kind": "Signal", "name": "S", "markers": [ { "time": 1, "method": "Mark" } ] } ] }
            """);
        Assert.Equal(new[] { "S" }, asset.GetOutputTracks().Select(t => t.name));
        Assert.Contains(Errors, e => e.Contains("Tests/Cut.asset") && e.Contains("unknown track kind \"Mystery\""));
        // With no duration and no clips, the last marker sets the length.
        Assert.Equal(1.0, asset.duration);
    }

    /// <summary>
    /// Each case holds one fault, and the second argument is a piece of the message it must cause.
    /// The field "lable" is misspelled on purpose: spelled correctly, that timeline would load.
    /// </summary>
    [Theory]
    [InlineData("""{ "tracks": [ { "kind": "Signal", "markers": [ { "time": 1 } ] } ] }""", "needs \"method\"")]
    [InlineData("""{ "tracks": [ { "kind": "Signal", "markers": [ { "time": 1, "method": "Fade", "float": 1, "int": 2 } ] } ] }""", "one argument")]
    [InlineData("""{ "tracks": [ { "kind": "Probe", "clips": [ { "start": 1 } ] } ] }""", "\"start\" and \"duration\"")]
    [InlineData("""{ "tracks": [ { "kind": "Probe", "clips": [ { "start": 0, "duration": -1 } ] } ] }""", "more than 0 seconds")]
    [InlineData("""{ "tracks": [ { "kind": "Probe", "clips": [ { "start": 0, "duration": 1, "lable": "x" } ] } ] }""", "field \"lable\"")]
    [InlineData("""{ "tracks": [ { "kind": "Probe", "clips": [ { "start": 0, "duration": 1, "who": 3 } ] } ] }""", "exposed reference")]
    [InlineData("""{ "endSignal": { "method": "OnComplete", "track": "Nope" } }""", "no signal track named \"Nope\"")]
    [InlineData("""{ "tracks": [ { "kind": "Signal", "clips": [] } ] }""", "no such entry")]
    public void Faulty_timelines_fail_to_load_with_one_line_naming_the_fault(string json, string expected)
    {
        // A faulty file gives null, not an exception, and exactly one error line, which carries
        // both the asset path and the fault.
        Assert.Null(TimelineAsset.FromJson(json, "Tests/Bad.asset"));
        var line = Assert.Single(Errors);
        Assert.Contains("Tests/Bad.asset", line);
        Assert.Contains(expected, line);
    }

    [Fact]
    public void Timelines_load_through_assets_and_a_faulty_one_fails_its_handle()
    {
        // The random suffix keeps runs at the same time from sharing a folder.
        var root = Path.Combine(Path.GetTempPath(), "nightward-timeline-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Bundles", "Timeline"));
        File.WriteAllText(Path.Combine(root, "Bundles", "Timeline", "Cut.asset"),
            """{ "tracks": [ { "kind": "Signal", "name": "S", "markers": [ { "time": 0.5, "method": "Mark", "string": "x" } ] } ] }""");
        File.WriteAllText(Path.Combine(root, "Bundles", "Timeline", "Bad.asset"), """{ "tracks": [ { "kind": "Signal", "markers": [ {} ] } ] }""");
        try
        {
            // Declared inside the try, so the engine is disposed before the finally block deletes
            // the folder it reads from. Asset paths given to LoadAsync are relative to Bundles
            // under this root.
            using var engine = EngineHost.CreateHeadless(new EngineOptions { Clock = new ManualFrameClock(0.1f), ContentRoot = root, DataPath = Path.Combine(root, "data") });
            var good = Assets.LoadAsync<TimelineAsset>("Timeline/Cut.asset");
            var bad = Assets.LoadAsync<TimelineAsset>("Timeline/Bad.asset");
            // Loads finish while frames run; the results may be read only after these two.
            engine.RunFrame();
            engine.RunFrame();

            Assert.Equal(0.5, good.Result.duration);
            Assert.Equal("S", good.Result.GetOutputTrack(0).name);
            Assert.Equal(AssetStatus.Failed, bad.Status);
            Assert.Contains(Errors, e => e.Contains("Timeline/Bad.asset") && e.Contains("marker"));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void A_throwing_signal_receiver_is_logged_and_the_timeline_plays_on()
    {
        var d = Director(Asset("""
            { "duration": 2, "tracks": [
                { "kind": "Probe", "name": "P", "clips": [ { "start": 0, "duration": 2, "label": "P" } ] },
                { "kind": "Signal", "name": "S", "markers": [ { "time": 0.5, "method": "Mark", "string": "a" }, { "time": 1, "method": "Mark", "string": "b" } ] } ] }
            """));
        int exceptions = 0;
        // Kept in a variable so that the same delegate can be removed in the finally block;
        // otherwise it would go on listening after the test.
        Action<LogLevel, string> count = (level, text) =>
        {
            if (level == LogLevel.Error && text.Contains("boom"))
                exceptions++;
        };
        Log.MessageLogged += count;
        try
        {
            SignalLog.OnCall = line => throw new InvalidOperationException("boom");
            d.Play();
            Step(0.1f);
            // One frame passes both markers, so the second signal must still be sent after the
            // first one's handler has thrown, and the time must still reach 1.5.
            Step(1.5f);
        }
        finally
        {
            Log.MessageLogged -= count;
        }

        // SignalLog records a call before it runs OnCall, so signals whose handler throws are
        // listed too.
        Assert.Equal(new[] { "Mark:a", "Mark:b" }, SignalLog.Calls);
        Assert.True(exceptions >= 2, "each throw is logged");
        Assert.Equal(1.5, d.time, 5);
    }

    [Fact]
    public void Play_without_a_timeline_or_on_a_hidden_object_is_logged_and_ignored()
    {
        var d = Director(null);
        d.Play();
        Assert.Equal(PlayState.Paused, d.state);
        d.playableAsset = Asset("""{ "duration": 1 }""");
        d.gameObject.SetActive(false);
        d.Play();
        Assert.Equal(PlayState.Paused, d.state);
        // One warning for each refused Play: the first for the missing timeline, the second for
        // the inactive object.
        Assert.Equal(2, Warnings.Count(w => w.StartsWith("director 'Cut'")));
    }
}

/// <summary>A director plays its cutscene again and again (one at every death): each play as the first one was.</summary>
public sealed class ReplayTests : TimelineTest
{
    /// <summary>
    /// Signals, clip hooks and activation are all covered, so leftover state from an earlier play
    /// in any of them shows up as a difference between two recordings.
    /// </summary>
    private const string Cut = """
        { "duration": 2, "endSignal": { "method": "OnComplete" },
          "tracks": [
            { "kind": "Signal", "name": "Signals", "markers": [
                { "time": 0.5, "method": "Mark", "string": "a" }, { "time": 1.5, "method": "Mark", "string": "b" } ] },
            { "kind": "Probe", "name": "Probe", "clips": [
                { "start": 0.2, "duration": 0.5, "label": "A" }, { "start": 1, "duration": 0.5, "label": "B" } ] },
            { "kind": "Activation", "name": "Props", "postPlayback": "Revert", "clips": [ { "start": 1, "duration": 0.5 } ] } ] }
        """;

    // What a play did: the signals, the clips' hooks, the object the activation track showed, frame by frame.
    private List<string> PlayThrough(PlayableDirector d, GameObject props, int frames = 25)
    {
        // The logs are shared and keep growing, so they are cleared to make the recording cover
        // this play alone. The method does not stop the director: unless the play ended by itself,
        // the caller must do that before the next one.
        SignalLog.Calls.Clear();
        ProbeClip.Hooks.Clear();
        var seen = new List<string>();
        d.Play();
        for (int i = 0; i < frames; i++)
        {
            Step(0.1f);
            seen.Add(props.activeSelf ? "shown" : "hidden");
        }
        seen.AddRange(SignalLog.Calls);
        seen.AddRange(ProbeClip.Hooks);
        seen.Add("state " + d.state + " at " + d.time.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + ", props " + props.activeSelf);
        return seen;
    }

    /// <summary>
    /// The first frame evaluates 0, so n frames reach (n - 1) x 0.1 seconds. 25 frames reach 2.4,
    /// past the end; 12 reach 1.1, inside clip B and the activation clip; 1 stays at 0, before the
    /// first clip at 0.2.
    /// </summary>
    public static TheoryData<string, DirectorWrapMode, int> Ends => new()
    {
        { "stopped by its end", DirectorWrapMode.None, 25 },
        { "held at its end, then stopped", DirectorWrapMode.Hold, 25 },
        { "stopped half way", DirectorWrapMode.Hold, 12 },
        { "stopped before its first clip", DirectorWrapMode.Hold, 1 },
    };

    [Theory]
    [MemberData(nameof(Ends))]
    public void A_second_and_third_play_run_as_the_first(string _, DirectorWrapMode wrap, int frames)
    {
        var d = Director(Asset(Cut), wrap);
        var props = new GameObject("Props");
        d.SetGenericBinding("Props", props);

        var first = PlayThrough(d, props, frames);
        // Comes after the recording was taken, and the next PlayThrough clears the logs, so hooks
        // sent by this stop are in none of the compared lists. In mode None the end has already
        // stopped the director and this call does nothing.
        d.Stop();
        var second = PlayThrough(d, props, frames);
        d.Stop();
        var third = PlayThrough(d, props, frames);

        Assert.Equal(first, second);
        Assert.Equal(first, third);
    }

    [Fact]
    public void A_playable_of_a_play_before_stays_invalid_in_the_next()
    {
        var d = Director(Asset(Cut), DirectorWrapMode.None);
        d.Play();
        Step(0.1f);
        // Only time 0 has been evaluated and clip A begins at 0.2, so Started is filled before a
        // clip plays.
        var before = ProbeClip.Started[0];
        d.Stop();
        d.Play();
        Step(0.3f);

        // The old handle must not come alive again with the new play's graph: it stays invalid and
        // reports time 0, while the newest handle is valid.
        Assert.False(before.IsValid());
        Assert.Equal(0, before.GetTime());
        Assert.True(ProbeClip.Started[^1].IsValid());
        Assert.True(d.playableGraph.IsValid());
    }

    [Fact]
    public void A_play_started_by_a_stop_from_a_signal_runs_whole_and_the_stopped_walk_goes_no_further()
    {
        var d = Director(Asset(Cut), DirectorWrapMode.Hold);
        // The second play passes the same marker at 0.5. Without this flag, cleared before Play,
        // it would restart there again and again and never reach "b".
        bool again = true;
        // At the first "a", stop and start over: the stopped play must not fire "b" or its clips after.
        SignalLog.OnCall = line =>
        {
            if (line == "Mark:a" && again)
            {
                again = false;
                d.Stop();
                d.Play();
            }
        };
        d.Play();
        // The first play uses about six frames to reach 0.5. The rest are enough for the second to
        // run its 2 seconds and hold.
        for (int i = 0; i < 30; i++)
            Step(0.1f);

        Assert.Equal(new[] { "Mark:a", "Mark:a", "Mark:b", "OnComplete" }, SignalLog.Calls);
        Assert.Equal(new[] { "GraphStart:A", "GraphStart:B", "Play:A" }, ProbeClip.Hooks.Take(3));
        // Held at its end, the second play is never stopped: one stop, of the first; B played by the second only.
        Assert.Equal((2, 1, 1, 2), (ProbeClip.Hooks.Count(h => h == "GraphStart:A"), ProbeClip.Hooks.Count(h => h == "GraphStop:A"),
            ProbeClip.Hooks.Count(h => h == "Play:B"), ProbeClip.Hooks.Count(h => h == "Play:A")));
    }

    [Fact]
    public void A_play_of_another_timeline_or_of_changed_tracks_starts_afresh()
    {
        var asset = Asset(Cut);
        // In mode None each 25 frame play ends by itself, so no Stop is needed between the plays
        // below.
        var d = Director(asset, DirectorWrapMode.None);
        var props = new GameObject("Props");
        d.SetGenericBinding("Props", props);
        var first = PlayThrough(d, props);

        // Equal content but a new asset object, with tracks of its own.
        d.playableAsset = Asset(Cut);
        d.SetGenericBinding("Props", props);
        Assert.Equal(first, PlayThrough(d, props));
        d.playableAsset = asset;
        // Takes clip B out of the Probe track of an asset that has been played before. The
        // director has to notice the change even though the asset object is the same one.
        asset.GetOutputTrack(1).clipList.RemoveAt(1);
        var fewer = PlayThrough(d, props);

        Assert.DoesNotContain("Play:B", fewer);
        Assert.Contains("Play:A", fewer);
        Assert.Equal(first.Count(l => l.StartsWith("Mark")), fewer.Count(l => l.StartsWith("Mark")));
    }

    [Fact]
    public void A_timeline_played_again_costs_no_bytes()
    {
        // The marker at 2 lies beyond the 1 second duration and is never reached, so the
        // measurement covers starting, one frame and stopping, but no signal delivery.
        var d = Director(Asset("""
            { "duration": 1, "tracks": [ { "kind": "Signal", "name": "Signals", "markers": [ { "time": 2, "method": "OnComplete" } ] },
              { "kind": "Activation", "name": "Props", "clips": [ { "start": 0, "duration": 1 } ] } ] }
            """), DirectorWrapMode.Hold);
        d.SetGenericBinding("Props", new GameObject("Props"));
        void Play()
        {
            d.Play();
            Step(0.1f);
            d.Stop();
        }

        // The first play may allocate what later plays reuse, so it runs once before the
        // measurement.
        Play();
        Assert.Equal(0, Allocations.Steady(Play));
    }
}
