/*
 * Pins down when clip events fire and how the state machine moves between states, by stepping an
 * animator a known number of frames. A frame is 0.1 s unless a test changes the clock, so expected
 * times and frame numbers can be worked out by hand. Requests such as Play and CrossFade apply at
 * the start of the next step, while transitions from the controller start at the end of a step;
 * many expected counts hang on that difference. Results are read from the state info, the
 * RecordingScript trace and the EventLog. The expected entries are exact, so their order matters
 * as much as their presence.
 */
namespace Nightward.Engine.Tests.Animation;

/// <summary>
/// Covers clip events: how often they fire, in which order, with which argument, and what a
/// missing, disabled or throwing receiver does to them.
/// </summary>
public class AnimatorEventTests : AnimatorTest
{
    // Idle loops over 1 s with Step(7) at 0.25 s and Step(8) at 0.75 s.
    [Theory]
    [InlineData(0.1f, 10, 1, 1)]
    [InlineData(0.25f, 8, 2, 2)] // steps land exactly on the events
    [InlineData(0.3f, 10, 3, 3)]
    [InlineData(1f, 3, 3, 3)] // whole passes per frame
    [InlineData(2.5f, 1, 3, 2)] // one frame across several passes
    [InlineData(0.7f, 5, 4, 3)]
    public void EachEventFiresOncePerPass(float step, int frames, int sevens, int eights)
    {
        // Expected counts follow from the total time. Five frames of 0.7 s make 3.5 s, which
        // passes 0.25, 1.25, 2.25 and 3.25 (four sevens) but just 0.75, 1.75 and 2.75 (three
        // eights).
        var (a, log) = Make();
        a.updateMode = AnimatorUpdateMode.UnscaledTime; // big frames are not capped by the scaled time limit
        Clock.FrameDelta = step;
        Frames(frames);

        Assert.Equal(sevens, log.Calls.Count(c => c.StartsWith("Step(7)")));
        Assert.Equal(eights, log.Calls.Count(c => c.StartsWith("Step(8)")));
        // Always in clip order: 7, 8, 7, 8, ...
        var order = log.Calls.Select(c => c.Substring(0, 7)).ToList();
        // Alternation must hold even when the run stops between the two events: 2.5 s in one frame
        // gives 7, 8, 7, 8, 7.
        for (int i = 0; i < order.Count; i++)
            Assert.Equal(i % 2 == 0 ? "Step(7)" : "Step(8)", order[i]);
    }

    [Fact]
    public void AClipThatDoesNotLoopFiresItsEventsOnceAndAgainOnlyWhenReplayed()
    {
        var (a, log) = Make();
        // Hold has an event at each edge. The one at time 0 fires in the very step that starts the
        // state, and the one at 0.5 s fires in frame 5, which lands on the clip's end.
        a.Play("Hold", 0, 0f);
        Frames(20);
        Assert.Equal(new[] { "Mark(1)@1", "Mark(2)@5" }, log.Calls);
        // Twenty frames are 2 s of a 0.5 s clip. The normalized time runs on past 1 and still no
        // event repeats.
        Assert.True(a.GetCurrentAnimatorStateInfo(0).normalizedTime > 1f);

        log.Calls.Clear();
        a.Play("Hold", 0, 0f);
        Frames(1);
        Assert.Equal(new[] { "Mark(1)@21" }, log.Calls);
    }

    [Fact]
    public void PlayWithoutATimeKeepsAStateThatAlreadyPlays()
    {
        var (a, log) = Make();
        Frames(5);
        a.Play("Idle");
        Frames(1);
        // Five frames, the ignored Play and one more frame give 0.6; a restart would show 0.1 and
        // a second enter entry.
        Assert.Equal(0.6f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
        Assert.Equal(1, RecordingScript.Trace.Count(t => t == "enter:idle"));

        a.Play("Idle", 0, 0f); // an explicit time restarts it
        Frames(1);
        Assert.Equal(0.1f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
        // Skip(1) drops the enter entry from the animator's start, leaving what the restart wrote:
        // exit before enter, though both are the same state.
        Assert.Equal(new[] { "exit:idle", "enter:idle" }, RecordingScript.Trace.Where(t => !t.StartsWith("update")).Skip(1));
    }

    [Fact]
    public void ArgumentsReachTheHandlerByItsParameterType()
    {
        var clip = new AnimationClip("Clip", 1f);
        var thing = new GameObject("lantern");
        // The events lie halfway between frame ends, so each falls clearly inside a frame of its
        // own: 0.05 in frame 1, 0.15 in frame 2 and so on. The frame suffix then shows which event
        // made which call.
        clip.AddEvent(new AnimationEvent("Aim", 0.05f) { floatParameter = 0.5f });
        clip.AddEvent(new AnimationEvent("Give", 0.15f) { objectReferenceParameter = thing });
        clip.AddEvent(new AnimationEvent("Full", 0.25f) { intParameter = 4, stringParameter = "x" });
        // The two Pick events differ in which parameter is set, and that picks the overload: a
        // string leads to the string one, an int alone to the int one.
        clip.AddEvent(new AnimationEvent("Pick", 0.35f) { stringParameter = "s" });
        clip.AddEvent(new AnimationEvent("Pick", 0.45f) { intParameter = 9 });
        // No component has a method of this name. It must give one warning and no log entry.
        clip.AddEvent(new AnimationEvent("Nobody", 0.55f));
        var (a, log) = Make(SingleClip(clip));
        Frames(10);

        Assert.Equal(new[] { "Aim(0.5)@1", "Give(lantern)@2", "Full(Full,4,x)@3", "Pick(string s)@4", "Pick(int 9)@5" }, log.Calls);
        Assert.Single(Warnings, w => w.Contains("'Nobody'") && w.Contains("no receiver"));
    }

    [Fact]
    public void EventsAddedAtRunTimeFireFromTheNextPass()
    {
        var (a, log) = Make();
        Frames(3);
        var idle = a.runtimeAnimatorController.animationClips.First(c => c.name == "Idle");
        // Added at 0.3 s for a point still ahead, so it fires in the pass under way, at 0.5 s in
        // frame 5.
        idle.AddEvent(new AnimationEvent("Mark", 0.5f) { intParameter = 5 });
        Frames(3);
        Assert.Contains("Mark(5)@5", log.Calls);

        // Assigning a filtered array removes the Step events while the state plays. The next ten
        // frames run from 0.6 to 1.6 s and cross just the Mark at 1.5 s, in frame 15.
        idle.events = idle.events.Where(e => e.functionName != "Step").ToArray();
        log.Calls.Clear();
        Frames(10);
        Assert.Equal(new[] { "Mark(5)@15" }, log.Calls);
    }

    [Fact]
    public void OneFrameAcrossAWholeClipFiresItsEventsInOrder()
    {
        var (a, log) = Make();
        a.updateMode = AnimatorUpdateMode.UnscaledTime;
        a.Play("Shoot", 0, 0f);
        Clock.Step(0.6f);
        Frames(1);
        // Both entries carry frame 1, so their order comes from the event times, 0.15 before 0.35.
        Assert.Equal(new[] { "Attack(3)@1", "Say(bang)@1" }, log.Calls);
    }

    [Fact]
    public void AThrowingHandlerIsLoggedAndTheNextEventsStillArrive()
    {
        var clip = new AnimationClip("Clip", 1f, loop: true);
        clip.AddEvent(new AnimationEvent("Boom", 0.05f));
        clip.AddEvent(new AnimationEvent("Mark", 0.15f) { intParameter = 1 });
        var (a, log) = Make(SingleClip(clip));
        // Boom and Mark are received by different components on the same object.
        a.gameObject.AddComponent<Thrower>();
        Frames(12);
        // Twelve frames reach 1.2 s of a looping 1 s clip, so Boom throws at 0.05 and 1.05 s. Mark
        // still arrives after each throw, in frames 2 and 12.
        Assert.Equal(2, Errors.Count(e => e.Contains("boom")));
        Assert.Equal(new[] { "Mark(1)@2", "Mark(1)@12" }, log.Calls);
    }

    public sealed class Thrower : Behaviour
    {
        public void Boom() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void ADisabledReceiverGetsNoEvents()
    {
        var (a, log) = Make();
        log.enabled = false;
        // One full pass of Idle, which would otherwise log Step(7) and Step(8).
        Frames(10);
        Assert.Empty(log.Calls);
    }

    /// <summary>
    /// Makes a controller whose sole state plays the given clip. The JSON state has no clip; it is
    /// set afterwards, so a test can build the clip in code, for example with an event that refers
    /// to a live object.
    /// </summary>
    internal static RuntimeAnimatorController SingleClip(AnimationClip clip)
    {
        var c = RuntimeAnimatorController.FromJson("""
            { "layers": [ { "name": "Base", "states": [ { "name": "Only" } ] } ] }
            """);
        c.ClipList.Add(clip);
        c.layers[0].states[0].motion = clip;
        return c;
    }
}

/// <summary>
/// Covers states and transitions: fades, triggers, exit times, layers, speed, time scale,
/// parameters, and what disabling or destroying does.
/// </summary>
public class AnimatorStateMachineTests : AnimatorTest
{
    /// <summary>
    /// Leaves just the enter and exit entries, as the update entries repeat every frame and would
    /// bury the order of the state changes.
    /// </summary>
    private static string[] Changes() => RecordingScript.Trace.Where(t => !t.StartsWith("update")).ToArray();

    [Fact]
    public void ACrossFadeEntersTheTargetAtItsStartAndLeavesTheSourceAtItsEnd()
    {
        var (a, _) = Make();
        Frames(2);
        Assert.Equal(new[] { "enter:idle" }, Changes());

        a.SetTrigger("Fire");
        Frames(1); // the transition starts at the end of this step
        Assert.Equal(new[] { "enter:idle", "enter:shoot" }, Changes());
        // While a fade runs, the source is still the current state and the target is the next one.
        Assert.True(a.IsInTransition(0));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.True(a.GetNextAnimatorStateInfo(0).IsName("Shoot"));

        Frames(1);
        Assert.True(a.IsInTransition(0));
        // The fade takes 0.2 s and this is its first 0.1 s, because the frame that started it
        // added no time to it.
        Assert.Equal(0.5f, a.GetAnimatorTransitionInfo(0).normalizedTime, 4);
        // Both states play during the fade.
        Assert.Equal(new[] { "update:idle", "update:shoot" }, RecordingScript.Trace.TakeLast(2));

        Frames(1);
        Assert.False(a.IsInTransition(0));
        Assert.Equal(new[] { "enter:idle", "enter:shoot", "exit:idle" }, Changes());
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Shoot"));
        // With no fade running there is no next state, and its info carries the hash 0.
        Assert.Equal(0, a.GetNextAnimatorStateInfo(0).fullPathHash);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CrossFadeFromCodeFollowsTheSameOrder(bool fixedTime)
    {
        var (a, _) = Make();
        Frames(1);
        // The two calls measure the fade differently, in seconds or as a share of the source
        // state's length. Idle lasts 1 s, so 0.3 means 0.3 s in both and the same frame counts
        // hold.
        if (fixedTime)
            a.CrossFadeInFixedTime("Walk", 0.3f, 0);
        else
            a.CrossFade("Walk", 0.3f, 0); // 0.3 of Idle's 1 s
        Frames(2); // a request applies at the start of a step, so that step's time counts
        Assert.True(a.IsInTransition(0));
        Assert.True(a.IsInTransition(0));
        Frames(1);
        Assert.False(a.IsInTransition(0));
        Assert.Equal(new[] { "enter:idle", "enter:walk", "exit:idle" }, Changes());
    }

    [Fact]
    public void ACrossFadeDuringAFadeDropsTheOldSourceFirst()
    {
        var (a, _) = Make();
        Frames(1);
        a.CrossFadeInFixedTime("Walk", 1f, 0);
        Frames(2);
        // Walk is 0.2 s into its 1 s fade. The new request drops Idle and makes Walk the source of
        // the fade into Shoot, so exit:idle comes before enter:shoot.
        a.CrossFadeInFixedTime("Shoot", 0.2f, 0);
        Frames(1);
        Assert.Equal(new[] { "enter:idle", "enter:walk", "exit:idle", "enter:shoot" }, Changes());
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Walk"));
        Frames(2);
        Assert.Equal("exit:walk", Changes().Last());
    }

    [Fact]
    public void CrossFadeIntoTheStateAlreadyFadedIntoKeepsThatFade()
    {
        var (a, _) = Make();
        Frames(1);
        a.CrossFadeInFixedTime("Walk", 0.5f, 0);
        Frames(2);
        // Asked again 0.2 s into a 0.5 s fade. Two more frames reach 0.4 s and a third ends it; a
        // fade begun anew would still be running then.
        a.CrossFadeInFixedTime("Walk", 0.5f, 0);
        Frames(2);
        Assert.True(a.IsInTransition(0));
        Frames(1);
        Assert.False(a.IsInTransition(0));
        Assert.Equal(new[] { "enter:idle", "enter:walk", "exit:idle" }, Changes());
    }

    [Fact]
    public void CrossFadeOfZeroSecondsIntoTheCurrentStateRestartsIt()
    {
        var (a, _) = Make();
        Frames(4);
        // With no fade time, the state is left and entered in the same step, from time 0. One
        // frame later it stands at 0.1, not at 0.5.
        a.CrossFade("Idle", 0f, 0, 0f);
        Frames(1);
        Assert.Equal(0.1f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
        Assert.Equal(new[] { "enter:idle", "exit:idle", "enter:idle" }, Changes());
    }

    [Fact]
    public void ATriggerIsConsumedByTheTransitionThatUsesIt()
    {
        var (a, _) = Make();
        Frames(1);
        a.SetTrigger("Fire");
        // A trigger reads as a bool that stays true until a transition uses it.
        Assert.True(a.GetBool("Fire"));
        Frames(1);
        Assert.False(a.GetBool("Fire"));

        // Shoot -Fire-> Shoot2 would follow if the trigger were still set; Shoot ends by exit time back to Idle.
        Frames(15);
        Assert.DoesNotContain("enter:shoot2", RecordingScript.Trace);
        // Shoot is entered at the end of frame 2, reaches its 0.5 s end in frame 7 and fades back
        // within 0.1 s, well before frame 17.
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.Equal(1, RecordingScript.Trace.Count(t => t == "enter:shoot"));
    }

    [Fact]
    public void EveryLayerStepping_OnTheSameFrameSeesTheTrigger()
    {
        var (a, log) = Make();
        // The upper layer starts with weight 0, at which its events stay silent; raising it lets
        // Raised be counted.
        a.SetLayerWeight(1, 1f);
        Frames(1);
        a.SetTrigger("Fire");
        Frames(1);
        // Both layers wait for Fire, so the first must not use it up before the second has looked.
        // The base layer's transition lasts 0.2 s and is still fading, while the upper one has no
        // duration and has already switched.
        Assert.True(a.GetNextAnimatorStateInfo(0).IsName("Shoot"));
        Assert.True(a.GetCurrentAnimatorStateInfo(1).IsName("Raise"));
        Frames(2);
        Assert.Equal(1, log.Count("Raised"));
    }

    [Fact]
    public void AResetTriggerIsNotActedOn()
    {
        var (a, _) = Make();
        Frames(1);
        a.SetTrigger("Fire");
        // Set and reset between two frames, so no step ever sees the trigger.
        a.ResetTrigger("Fire");
        Frames(3);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.False(a.IsInTransition(0));
    }

    [Fact]
    public void AnExitTimeTransitionStartsWhenTheClipEnds()
    {
        var (a, log) = Make();
        // Applies at the start of the first step, so frame n ends at n x 0.1 s of the clip.
        a.Play("Shoot", 0, 0f);
        Frames(4);
        Assert.False(a.IsInTransition(0)); // 0.4 s of 0.5 s
        Frames(1);
        Assert.True(a.IsInTransition(0)); // reached 1.0
        Assert.True(a.GetNextAnimatorStateInfo(0).IsName("Base Layer.Idle")); // exit goes to the default state
        Frames(1);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.Equal(new[] { "Attack(3)@2", "Say(bang)@4" }, log.Calls);
    }

    [Fact]
    public void ALoopingExitTimeWaitsForTheNextCrossingOnceConditionsHold()
    {
        var (a, _) = Make();
        a.Play("Loop", 0, 0f);
        Frames(7); // 0.7: past the exit point of the first pass
        // The condition holds from 0.7 s on, but being past the exit point is not enough: it has
        // to be crossed again, which happens at 0.5 plus one pass, 1.5 s.
        a.SetInteger("Kind", 2);
        Frames(7); // 1.4
        Assert.False(a.IsInTransition(0));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Loop"));
        Frames(1); // 1.5
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Done")); // duration 0: a direct switch
    }

    [Fact]
    public void StateInfoNamesTagsAndTimes()
    {
        var (a, _) = Make();
        Frames(3);
        var info = a.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Idle"));
        // A name matches either alone or with its layer in front; the wrong layer's path must not
        // match.
        Assert.True(info.IsName("Base Layer.Idle"));
        Assert.False(info.IsName("Upper.Idle"));
        Assert.False(info.IsName("Shoot"));
        Assert.True(info.IsTag("Calm"));
        Assert.False(info.IsTag("Attack"));
        Assert.Equal(Animator.StringToHash("Base Layer.Idle"), info.fullPathHash);
        Assert.Equal(Animator.StringToHash("Idle"), info.shortNameHash);
        Assert.Equal(0.3f, info.normalizedTime, 4);
        Assert.Equal(1f, info.length);
        Assert.True(info.loop);

        Frames(12);
        Assert.Equal(1.5f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 4); // the whole part counts passes
    }

    [Fact]
    public void ASpeedParameterScalesItsState()
    {
        var (a, _) = Make();
        a.SetFloat("Speed", 4f);
        a.SetBool("Walk", true);
        Frames(1); // switch to Walk at the end of this step
        Frames(2);
        var info = a.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Walk"));
        Assert.Equal(0.4f, info.normalizedTime, 4); // 0.2 s x 4 / 2 s
        // The reported length is the playing time at the present speed, 2 s / 4, not the clip's
        // own 2 s.
        Assert.Equal(0.5f, info.length, 4);
        Assert.Equal(4f, info.speedMultiplier);
    }

    [Theory]
    [InlineData(1f, 0.3f)]
    [InlineData(0.5f, 0.15f)]
    [InlineData(2f, 0.6f)]
    [InlineData(0f, 0f)]
    public void AnimatorSpeedScalesTime(float speed, float expected)
    {
        var (a, _) = Make();
        a.speed = speed;
        Frames(3);
        // Three frames of 0.1 s on a 1 s clip, times the speed: 0.3 x 0.5 = 0.15, and speed 0
        // holds the start.
        Assert.Equal(expected, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
    }

    [Fact]
    public void NothingMovesAtTimeScaleZeroInScaledMode()
    {
        var (a, log) = Make();
        Frames(2);
        Time.timeScale = 0f;
        a.SetTrigger("Fire");
        a.Play("Hold", 0, 0f);
        // Frames are still counted although no time passes. Trigger and Play request both wait and
        // neither is lost.
        Frames(30);
        var info = a.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Idle"));
        Assert.Equal(0.2f, info.normalizedTime, 4);
        Assert.Empty(log.Calls);
        Assert.True(a.GetBool("Fire")); // not consumed either
        Assert.Equal(new[] { "enter:idle" }, Changes());

        Time.timeScale = 1f;
        Frames(1);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Hold"));
        // The kept Play applies in the first frame with time again: 2 + 30 + 1 = 33.
        Assert.Equal("Mark(1)@33", Assert.Single(log.Calls));
    }

    [Fact]
    public void AnUnscaledAnimatorPlaysOnAtTimeScaleZero()
    {
        var (a, log) = Make();
        a.updateMode = AnimatorUpdateMode.UnscaledTime;
        Time.timeScale = 0f;
        Frames(3);
        Assert.Equal(0.3f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
        Assert.Equal(new[] { "Step(7)@3" }, log.Calls);
    }

    [Fact]
    public void LayerWeightsGateEventsAndTheFirstLayerAlwaysWeighsOne()
    {
        var (a, log) = Make();
        Assert.Equal(0f, a.GetLayerWeight(1));
        Frames(10);
        // Waved lies at 0.5 s and was passed in these ten frames, but a layer of weight 0 sends no
        // events.
        Assert.Equal(0, log.Count("Waved"));
        Assert.True(a.GetCurrentAnimatorStateInfo(1).IsName("Wave")); // its state machine still runs

        // Weights are clamped to at most 1. The next ten frames run from 1 to 2 s and pass Waved
        // once, at 1.5 s.
        a.SetLayerWeight(1, 1.5f);
        Assert.Equal(1f, a.GetLayerWeight(1));
        Frames(10);
        Assert.Equal(1, log.Count("Waved"));

        a.SetLayerWeight(0, 0.2f);
        Assert.Equal(1f, a.GetLayerWeight(0));
        Assert.Equal(1, a.GetLayerIndex("Upper"));
        Assert.Equal(-1, a.GetLayerIndex("Nope"));
        Assert.Equal("Base Layer", a.GetLayerName(0));
        Assert.Equal(2, a.layerCount);
    }

    [Fact]
    public void PlayFindsAStateByFullPathOnItsOwnLayer()
    {
        var (a, _) = Make();
        // With no layer given, the path decides it. The two requests concern different layers, so
        // the second does not replace the first.
        a.Play("Upper.Raise");
        a.Play("Base Layer.Hold");
        Frames(1);
        Assert.True(a.GetCurrentAnimatorStateInfo(1).IsName("Raise"));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Hold"));

        // Both requests fail to find their state. They warn, and the upper layer goes on in the
        // state it had.
        a.Play("Nowhere", 1);
        a.Play("Raise", 0); // a state of another layer
        Frames(1);
        Assert.Contains(Warnings, w => w.Contains("'Nowhere'"));
        Assert.Contains(Warnings, w => w.Contains("'Raise' could not be found on layer 0"));
        Assert.True(a.GetCurrentAnimatorStateInfo(1).IsName("Raise"));
    }

    [Fact]
    public void UnknownOrMistypedParametersWarnAndChangeNothing()
    {
        var (a, _) = Make();
        a.SetFloat("Missing", 1f);
        // A setter of the wrong type does not convert: Speed keeps its default of 1. Reading an
        // unknown parameter gives 0.
        a.SetInteger("Speed", 3); // a float
        Assert.Equal(1f, a.GetFloat("Speed"));
        Assert.Equal(0f, a.GetFloat("Missing"));
        Assert.Contains(Warnings, w => w.Contains("'Missing' does not exist"));
        Assert.Contains(Warnings, w => w.Contains("'Speed' is a Float, not a Int"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void EachAnimatorHasItsOwnScriptsAndParameters()
    {
        var controller = Hands();
        var (a, _) = Make(controller, "one");
        var (b, _) = Make(controller, "two");
        a.SetTrigger("Fire");
        Frames(3);
        Assert.False(b.GetCurrentAnimatorStateInfo(0).IsName("Shoot"));
        Assert.NotSame(a.GetBehaviour<RecordingScript>(), b.GetBehaviour<RecordingScript>());
        // Both animators write "enter:idle" to the shared trace, so the script's own counter is
        // used to look at the second one alone.
        Assert.Equal(1, b.GetBehaviour<RecordingScript>().enters);
    }

    [Fact]
    public void DisablingHoldsTheAnimatorAndEnablingGoesOnUnlessAskedToStartAfresh()
    {
        var (a, _) = Make();
        Frames(3);
        a.enabled = false;
        Frames(3);
        a.enabled = true;
        Frames(1);
        // The three disabled frames add nothing: 0.3 before and one frame after make 0.4.
        Assert.Equal(0.4f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);

        // From here on, disabling discards the state. Time starts again from 0 and Speed falls
        // back from 3 to its default of 1.
        a.keepAnimatorStateOnDisable = false;
        a.SetFloat("Speed", 3f);
        a.enabled = false;
        a.enabled = true;
        Frames(1);
        Assert.Equal(0.1f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
        Assert.Equal(1f, a.GetFloat("Speed"));
    }

    [Fact]
    public void AScriptThatDestroysTheObjectStopsTheStep()
    {
        var (a, log) = Make();
        Frames(1);
        var killer = a.gameObject.AddComponent<Killer>();
        // The event lies in the second frame, so the object is destroyed from inside the
        // animator's own step.
        a.runtimeAnimatorController.animationClips.First(c => c.name == "Idle").AddEvent(new AnimationEvent("Kill", 0.15f));
        // The two frames after the destruction check that the engine no longer touches the dead
        // animator.
        Frames(3);
        Assert.False(a);
        Assert.Empty(Errors);
    }

    public sealed class Killer : Behaviour
    {
        /// <summary>
        /// Destroys at once rather than later, so the step in progress has to notice that its
        /// object is gone.
        /// </summary>
        public void Kill() => DestroyImmediate(gameObject);
    }
}
