/*
 * Drives AgentAnimatorCtrl over a four-layer controller parsed from JSON and checks what a play
 * does to its handle, to the layer weights and to the owner. xUnit makes a new instance for each
 * test, so the constructor builds a fresh rig, and Puppet, as the owner, writes the callbacks it
 * gets into string lists. A test starts a play, moves time on with Frames or RunUntil, then
 * compares stations, weights and those lists. Frames last 0.05 s, so the expected frame counts are
 * clip lengths divided by that. The log hook outlives the instance unless Dispose removes it.
 */
using Nightward.Engine;
using Nightward.Framework.Agent;

namespace Nightward.Tests.Agent;

public sealed class AnimatorCtrlTests : AgentEngineTest
{
    /// <summary>
    /// Owner that turns callbacks into strings, so that a test can compare order, count and
    /// arguments in one assertion.
    /// </summary>
    internal sealed class Puppet : TestAgentOwner, IAnimatorObject
    {
        public Animator animator { get; set; }
        public float animatorSpeed { get; set; } = 1f;
        /// <summary>
        /// Two frames' worth of fading at 0.05 s a frame, so one frame leaves a layer's weight part
        /// way and four are more than enough to finish.
        /// </summary>
        public float fadeTime = 0.1f;
        public readonly List<string> breaks = new();
        public readonly List<string> notices = new();

        /// <summary>
        /// A fraction of the state being left, not seconds: 0.1 on the 0.5 s Hit state is a
        /// cross-fade of 0.05 s.
        /// </summary>
        public float translateTime = 0.1f;

        public float GetTranslateTime(string name) => translateTime;

        public float GetLayerFadeTime(int type, string name) => fadeTime;

        /// <summary>
        /// Gives entries such as "1:Attack:True"; the name arrives in its short form, without the
        /// clip prefix.
        /// </summary>
        public void OnBreakAnamition(int layer, string name, bool sendEvent) => breaks.Add(layer + ":" + name + ":" + sendEvent);

        /// <summary>
        /// The state info can be asked about a name but is not asked to give one, so the full state
        /// name is tested and anything else is written as "other".
        /// </summary>
        public void OnStationMachine(AnimationTranslate translate, int layer, AnimatorStateInfo info, int count) =>
            notices.Add(translate + ":" + layer + ":" + (info.IsName("Mon@Attack") ? "Attack" : "other") + ":" + count);

        public void OnStationMachineUpdate(AnimatorStateInfo info, int layerIndex)
        {
        }
    }

    // Clips "prefix@short"; states carry the full clip name. "Attack" has a speed parameter.
    private const string Json = """
    {
      "name": "Monster",
      "parameters": [ { "name": "Attack", "type": "Float", "default": 1 } ],
      "clips": [
        { "name": "Mon@Idle", "length": 1, "loop": true },
        { "name": "Mon@Attack", "length": 1 },
        { "name": "Mon@Hit", "length": 0.5 },
        { "name": "Mon@Roar", "length": 1 }
      ],
      "layers": [
        { "name": "Base", "defaultState": "Mon@Idle", "states": [ { "name": "Mon@Idle", "clip": "Mon@Idle" } ] },
        { "name": "Upper", "weight": 0, "defaultState": "Mon@Hit", "states": [
          { "name": "Mon@Attack", "clip": "Mon@Attack", "speedParameter": "Attack",
            "behaviours": [ { "type": "OnAnimationTranslate" } ] },
          { "name": "Mon@Hit", "clip": "Mon@Hit" } ] },
        { "name": "Second", "weight": 0, "states": [ { "name": "Mon@Roar", "clip": "Mon@Roar" } ] },
        { "name": "Top", "weight": 0, "states": [ { "name": "Mon@Hit", "clip": "Mon@Hit" } ] }
      ]
    }
    """;

    private readonly Puppet puppet;
    private readonly AgentAnimatorCtrl anim;
    private readonly List<int> fadedOut = new();
    private readonly List<string> errors = new();
    /// <summary>
    /// Kept in a field because the removal in Dispose needs the same delegate that was added; a
    /// second lambda with the same body would not match.
    /// </summary>
    private readonly Action<LogLevel, string> onLog;

    /// <summary>
    /// The order matters: the animator has its controller before the ctrl is made, and the ctrl is
    /// in the owner's list before CreateAll runs. The last frame lets the rig settle on its default
    /// states before a test begins.
    /// </summary>
    public AnimatorCtrlTests()
    {
        onLog = (level, text) =>
        {
            if (level == LogLevel.Error)
                errors.Add(text);
        };
        Log.MessageLogged += onLog;
        var go = new GameObject("Monster");
        puppet = go.AddComponent<Puppet>();
        puppet.animator = go.AddComponent<Animator>();
        puppet.animator.runtimeAnimatorController = RuntimeAnimatorController.FromJson(Json, "Monster");
        anim = new AgentAnimatorCtrl(puppet);
        puppet.ctrls.Add(anim);
        puppet.CreateAll();
        anim.onFadeOutLayer += fadedOut.Add;
        Frames(1);
    }

    public override void Dispose()
    {
        Log.MessageLogged -= onLog;
        base.Dispose();
    }

    /// <summary>
    /// Reads the weight from the animator itself, so the assertions see what is applied and not
    /// what the ctrl believes.
    /// </summary>
    private float Weight(int layer) => puppet.animator.GetLayerWeight(layer);

    /// <summary>
    /// A short name is what follows the "@", and a name without one comes back unchanged. Unknown
    /// clips have duration 0, while Play answers null both for an unknown name and for a layer
    /// index outside the four that exist.
    /// </summary>
    [Fact]
    public void Infos_take_the_short_name_length_and_loop_flag_of_each_clip()
    {
        Assert.Equal(4, anim.layer.Length);
        Assert.Equal(new[] { "Idle", "Attack", "Hit", "Roar" }, anim.animationInfo.Select(i => i.name));
        Assert.True(anim.animationInfo[0].isLoop);
        Assert.Equal(0.5f, anim.GetAnimationDuation("Hit"));
        Assert.Equal(0f, anim.GetAnimationDuation("Nope"));
        Assert.Equal("Idle", AnimationInfo.ShortName("Idle"));
        Assert.Null(anim.Play("Nope", 1, AnimationFlag.None));
        Assert.Null(anim.Play("Hit", 9, AnimationFlag.None));
    }

    /// <summary>
    /// The handle doubles as an enumerator: MoveNext stays true until the play completes, with
    /// playInfo as Current. Completion also frees the layer, so currentLayer drops back from 1 to 0
    /// at once, while the weight still needs the fade time to reach 0.
    /// </summary>
    [Fact]
    public void A_play_completes_after_its_clip_fades_the_layer_out_and_tells_the_waiter()
    {
        var play = anim.Play("Attack", 1, AnimationFlag.None);
        var seen = new List<AnimationPlayStation>();
        play.onStationChange += p => seen.Add(p.station);
        Assert.Equal("Attack", anim.GetPlayingName(1));
        Assert.Same(anim.layer[1], anim.currentLayer);
        var wait = (System.Collections.IEnumerator)play;
        Assert.True(wait.MoveNext());
        Assert.Same(play.playInfo, wait.Current);
        Frames(4);
        Assert.Equal(1f, Weight(1), 3);

        RunUntil(() => play.isComplete, 40);
        Assert.Equal(new[] { AnimationPlayStation.Complete }, seen);
        Assert.False(wait.MoveNext());
        Assert.Equal(new[] { 1 }, fadedOut);
        Assert.Null(anim.GetPlayingName(1));
        Assert.Same(anim.layer[0], anim.currentLayer);
        Frames(4);
        Assert.Equal(0f, Weight(1), 3);
    }

    /// <summary>
    /// The callback belongs to the play and not to the pass: with three loops, 0.5 is crossed three
    /// times but fires once.
    /// </summary>
    [Fact]
    public void Loops_restart_the_pass_and_the_frame_callback_fires_once()
    {
        int fired = 0;
        var play = anim.Play("Attack", 1, AnimationFlag.None).SetLoop(3).SetFrameCallback(0.5f, () => fired++);
        int frames = RunUntil(() => play.isComplete, 200);
        Assert.Equal(1, fired);
        Assert.Equal(3, play.currentLoop);
        Assert.InRange(frames, 59, 61); // three passes of 1 s at 0.05 s a frame
    }

    /// <summary>
    /// A hundred frames are 5 s, five passes of the 1 s clip, and the endless play is still
    /// Playing. A play time of 2 s is 40 frames: after 39 the play is still running, after 41 it is
    /// complete, which leaves a frame of rounding on either side.
    /// </summary>
    [Fact]
    public void An_endless_play_never_completes_by_time_but_a_play_time_ends_it()
    {
        var endless = anim.Play("Attack", 1, AnimationFlag.None).SetLoop(-1);
        Frames(100);
        Assert.Equal(AnimationPlayStation.Playing, endless.station);

        var timed = anim.Play("Idle", 0, AnimationFlag.None).SetPlayTime(2f);
        Frames(39);
        Assert.False(timed.isComplete);
        Frames(2);
        Assert.Equal(AnimationPlayStation.Complete, timed.station);
    }

    [Theory]
    [InlineData(0.6f, false, false)]
    [InlineData(0.61f, false, true)]
    [InlineData(0.61f, true, false)]
    public void The_last_pass_ends_early_once_past_six_tenths_in_a_transition(float at, bool ignoreTranslate, bool complete)
    {
        // Raised so that the limit on a frame's delta cannot cut the large steps below.
        Time.maximumDeltaTime = 10f;
        // 1.8 times 0.5 s gives a cross-fade of 0.9 s, so both steps land inside it.
        puppet.translateTime = 1.8f; // normalized to the 0.5 s state it leaves: the cross-fade outlasts 0.61 s
        // The early end needs a pass strictly beyond 0.6 and a running transition: 0.6 is not
        // enough, 0.61 is. SetCompleteTranslate(true) switches the rule off, and the play then
        // goes on at 0.61 too.
        var play = anim.Play("Attack", 1, AnimationFlag.NotFadeIn).SetCompleteTranslate(ignoreTranslate);
        Clock.Step(0.3f);
        Frames(1);
        Assert.True(puppet.animator.IsInTransition(1));
        Clock.Step(at - 0.3f);
        Frames(1);
        Assert.True(puppet.animator.IsInTransition(1) || play.isComplete);
        Assert.Equal(complete, play.isComplete);
    }

    /// <summary>
    /// A callback at time 0 is due on the very first step, so a count of 0 shows that the listener
    /// is asked first and that completing skips the triggers.
    /// </summary>
    [Fact]
    public void A_listener_completes_the_play_before_its_triggers_are_stepped()
    {
        bool done = false;
        int fired = 0;
        var play = anim.Play("Attack", 1, AnimationFlag.None)
            .SetFrameCallback(0f, () => fired++);
        play.SetListener(() => done);
        done = true;
        Frames(1);
        Assert.Equal(AnimationPlayStation.Complete, play.station);
        Assert.Equal(0, fired);
    }

    /// <summary>
    /// Replacing a play breaks the old handle and tells the owner once, yet the layer stays in use
    /// by the new play. Completing the broken handle afterwards must do nothing; if it released the
    /// layer, it would cut off Hit, which by then owns it.
    /// </summary>
    [Fact]
    public void A_replaced_play_breaks_and_a_stale_handle_cannot_disturb_its_successor()
    {
        var first = anim.Play("Attack", 1, AnimationFlag.None);
        var firstStations = new List<AnimationPlayStation>();
        first.onStationChange += p => firstStations.Add(p.station);
        Frames(5);
        var second = anim.Play("Hit", 1, AnimationFlag.None);

        Assert.Equal(AnimationPlayStation.Break, first.station);
        Assert.Equal(new[] { AnimationPlayStation.Break }, firstStations);
        Assert.Equal(new[] { "1:Attack:True" }, puppet.breaks);
        Assert.Same(second, anim.layer[1].currentPlay);
        Assert.True(anim.layer[1].isPlaying);

        first.Complete();
        Assert.Same(second, anim.layer[1].currentPlay);
        Assert.Equal(AnimationPlayStation.Playing, second.station);

        RunUntil(() => second.isComplete, 30);
        Assert.False(anim.layer[1].isPlaying);
        Frames(4);
        Assert.Equal(0f, Weight(1), 3);
    }

    /// <summary>
    /// Holders are tracked by name, and FadeOutLayer returns true only when the last one leaves.
    /// Releasing "a" still stops the running fade-in, so the weight stays near the middle although
    /// "b" holds on.
    /// </summary>
    [Fact]
    public void A_layer_held_by_two_names_fades_out_only_when_the_last_lets_go()
    {
        var l = anim.layer[2];
        l.FadeInLayer("a", AnimationFlag.None);
        l.FadeInLayer("b", AnimationFlag.None);
        Frames(1);
        float mid = Weight(2);
        Assert.InRange(mid, 0.01f, 0.99f);

        Assert.False(l.FadeOutLayer(false, AnimationFlag.None, "a"));
        Frames(3);
        Assert.Equal(mid, Weight(2), 4); // the fade-in was killed where it stood
        Assert.True(l.isPlaying);
        Assert.Empty(fadedOut);

        // NotFadeOut sets the weight to 0 within the call, so no frame is needed before the check.
        Assert.True(l.FadeOutLayer(false, AnimationFlag.NotFadeOut, "b"));
        Assert.Equal(0f, Weight(2));
        Assert.Equal(new[] { 2 }, fadedOut);
    }

    /// <summary>
    /// Layer 0 refuses to fade out and keeps weight 1 when faded in. With layers 1 and 3 playing,
    /// the highest is the current one, but fading to default releases only layer 1, the lowest
    /// above the base.
    /// </summary>
    [Fact]
    public void The_default_layer_never_fades_and_fading_to_default_takes_the_lowest_upper_layer()
    {
        Assert.False(anim.FadeOutLayer(0, true, AnimationFlag.None));
        anim.layer[0].FadeInLayer("x", AnimationFlag.None);
        Assert.Equal(1f, Weight(0));

        anim.Play("Attack", 1, AnimationFlag.NotFadeIn);
        anim.Play("Hit", 3, AnimationFlag.NotFadeIn);
        Assert.Equal(1f, Weight(3));
        Assert.Same(anim.layer[3], anim.currentLayer);

        Assert.True(anim.FadeOutToDefaultLayer(true, AnimationFlag.NotFadeOut));
        Assert.Equal(new[] { 1 }, fadedOut);
        Assert.True(anim.layer[3].isPlaying);
        Assert.Equal(0f, Weight(1));
    }

    /// <summary>
    /// Pauses are counted per key, so two calls with "hold" need two Continue calls. Five frames
    /// use up 0.25 s of the 1 s clip and the 40 paused ones use nothing, which leaves 0.75 s, or 15
    /// frames, give or take one.
    /// </summary>
    [Fact]
    public void While_paused_no_play_advances_and_paused_time_does_not_count()
    {
        int fired = 0;
        var play = anim.Play("Attack", 1, AnimationFlag.None).SetFrameCallback(0.5f, () => fired++);
        Frames(5);
        anim.Pause("hold");
        anim.Pause("hold");
        Assert.Equal(0f, puppet.animator.speed);
        Assert.Equal(AnimationPlayStation.Pause, play.station);
        Frames(40);
        Assert.Equal(0, fired);
        Assert.False(play.isComplete);

        anim.Continue("hold");
        Assert.True(anim.isPause); // the key was given twice
        anim.Continue("hold");
        Assert.Equal(1f, puppet.animator.speed);
        Assert.Equal(AnimationPlayStation.Playing, play.station);
        int more = RunUntil(() => play.isComplete, 40);
        Assert.InRange(more, 14, 16);
        Assert.Equal(1, fired);
    }

    /// <summary>
    /// Fitting a 1 s clip into 0.5 s sets its speed parameter to 2 and halves the reported
    /// duration. With the time scale at 0 only unscaled time moves, so finishing in about 10 frames
    /// proves that the play counts it.
    /// </summary>
    [Fact]
    public void Clip_time_sets_the_speed_parameter_and_unscaled_animators_count_real_time()
    {
        var play = anim.Play("Attack", 1, AnimationFlag.None).SetClipTime(0.5f);
        Assert.Equal(2f, puppet.animator.GetFloat("Attack"));
        Assert.Equal(0.5f, anim.GetAnimationDuation("Attack"));

        puppet.animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        Time.timeScale = 0f;
        int frames = RunUntil(() => play.isComplete, 40);
        Assert.InRange(frames, 9, 11);

        // Cleared so that Single counts just the error raised by the next assignment. The refused
        // speed leaves the duration of Hit at 0.5 s.
        errors.Clear();
        anim.animationInfo[2].animationSpeed = 3f; // "Hit" has no speed parameter
        Assert.Single(errors);
        Assert.Equal(0.5f, anim.GetAnimationDuation("Hit"));
    }

    /// <summary>
    /// OnBorn empties the layer without going through a break: the owner hears nothing and the old
    /// handle keeps the station Playing, so its station does not tell that the layer was reset.
    /// </summary>
    [Fact]
    public void Birth_resets_upper_layers_without_a_break()
    {
        var play = anim.Play("Attack", 1, AnimationFlag.NotFadeIn);
        anim.OnBorn();
        Assert.Null(anim.layer[1].currentPlay);
        Assert.Equal(0f, Weight(1));
        Assert.Empty(puppet.breaks);
        Assert.Equal(AnimationPlayStation.Playing, play.station);
    }

    /// <summary>
    /// The count is the number of earlier entries into that state, so the first Attack reports 0
    /// and the second 1. Hit is played in between because Attack has to be left before it can be
    /// entered again.
    /// </summary>
    [Fact]
    public void State_entries_on_the_current_layer_reach_the_owner_with_counts()
    {
        anim.Play("Attack", 1, AnimationFlag.NotFadeIn);
        Frames(3);
        anim.Play("Hit", 1, AnimationFlag.NotFadeIn);
        Frames(3);
        anim.Play("Attack", 1, AnimationFlag.NotFadeIn);
        Frames(3);
        var enters = puppet.notices.Where(n => n.StartsWith("Enter") && n.Contains("Attack")).ToList();
        Assert.Equal(new[] { "Enter:1:Attack:0", "Enter:1:Attack:1" }, enters);

        // With a higher layer playing, layer 1's notices are dropped.
        puppet.notices.Clear();
        // Layer 2 now outranks layer 1. Playing Hit then moves layer 1 out of Attack, the one
        // state that carries the notifying behaviour.
        Assert.NotNull(anim.Play("Roar", 2, AnimationFlag.NotFadeIn));
        Assert.NotNull(anim.Play("Hit", 1, AnimationFlag.NotFadeIn));
        Frames(3);
        Assert.True(puppet.notices.Count == 0, string.Join(",", puppet.notices));
    }
}
