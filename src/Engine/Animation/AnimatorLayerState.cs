/*
 * Plays one animator layer as a small state machine: a current state, plus a next state while a
 * fade runs. Step drives everything in a fixed order: the first enter callback, a stored request,
 * time and clip events, then either fade progress or a search for a transition, and last the
 * scripts' update. Play and cross-fade requests only fill fields, and Step carries them out. Times
 * are normalized, so 1.0 is one pass of the clip. Scripts and event handlers can end the animator,
 * so nearly every method returns false to unwind at once, and callers must pass that on.
 */
namespace Nightward.Engine;

/// <summary>What one layer of one animator is playing: a state, and during a transition the state it goes to.</summary>
internal sealed class AnimatorLayerState
{
    private enum RequestKind
    {
        None,
        Play,
        CrossFade,
    }

    // Events of more passes than this in one step are skipped: a runaway frame must not hang the game.
    internal const int MaxPassesPerStep = 64;

    private readonly Animator animator;
    private readonly int index;
    internal readonly AnimatorControllerLayer layer;
    /// <summary>
    /// Indexed by the state's index, then by script. Enter, Exit and UpdateScripts look up with
    /// s.index, so a state's index must equal its position in layer.states.
    /// </summary>
    internal readonly StateMachineBehaviour[][] scripts;
    internal float weight;

    internal AnimatorState current;
    internal double currentTime;
    /// <summary>
    /// True until the state's first Advance after it starts, so that an event lying exactly on the
    /// start time can still fire.
    /// </summary>
    internal bool currentFresh;
    private bool needsEnter;

    /// <summary>
    /// Null outside a fade. The other next and transition fields count only while this is set.
    /// </summary>
    internal AnimatorState? next;
    internal double nextTime;
    internal bool nextFresh;
    /// <summary>
    /// Seconds of step time since the fade began, not scaled by either state's speed.
    /// </summary>
    internal float transitionElapsed;
    internal float transitionDuration;
    internal bool transitionFromAny;

    /// <summary>
    /// One slot, not a queue: a later request before the next ApplyRequest overwrites the earlier
    /// one.
    /// </summary>
    private RequestKind request;
    private AnimatorState? requestState;
    /// <summary>
    /// Negative infinity means no time was given, and ApplyRequest tests for exactly that value.
    /// </summary>
    private float requestTime;
    private float requestDuration;
    private bool requestFixed;
    private float requestTransitionTime;

    // Time of the current state before and after this step (exit times are crossings).
    private double stepFrom;
    private double stepTo;

    public AnimatorLayerState(Animator animator, int index, AnimatorControllerLayer layer)
    {
        this.animator = animator;
        this.index = index;
        this.layer = layer;
        // Layer 0 starts at full weight whatever its default weight says.
        weight = index == 0 ? 1f : layer.defaultWeight;
        scripts = new StateMachineBehaviour[layer.states.Count][];
        for (int i = 0; i < layer.states.Count; i++)
        {
            var templates = layer.states[i].behaviours;
            var own = new StateMachineBehaviour[templates.Count];
            for (int j = 0; j < own.Length; j++)
                own[j] = templates[j].CopyForAnimator();
            scripts[i] = own;
        }

        current = layer.defaultState!; // a read layer names its default state or takes its first
        currentTime = 0;
        currentFresh = true;
        // The constructor runs no script callbacks; the first Step enters the default state,
        // before it looks at requests.
        needsEnter = true;
    }

    public bool InTransition => next != null;

    public AnimatorStateInfo Info(AnimatorState s, double time) => new(s, time, animator.SpeedMultiplier(s));

    public void RequestPlay(AnimatorState s, float normalizedTime)
    {
        request = RequestKind.Play;
        requestState = s;
        requestTime = normalizedTime;
    }

    public void RequestCrossFade(AnimatorState s, float duration, bool fixedDuration, float offset, float transitionTime)
    {
        request = RequestKind.CrossFade;
        requestState = s;
        requestDuration = Math.Max(0f, duration);
        requestFixed = fixedDuration;
        requestTime = offset;
        requestTransitionTime = Mathf.Clamp01(transitionTime);
    }

    /// <summary>One step: requests, time and events, transitions, then the scripts' update. Returns false when the animator died.</summary>
    public bool Step(float dt)
    {
        // Happens once. A Play requested before the first step therefore still sees the default
        // state enter and then exit.
        if (needsEnter)
        {
            needsEnter = false;
            if (!Enter(current, currentTime))
                return false;
        }

        if (request != RequestKind.None && !ApplyRequest())
            return false;

        // Taken after the request is applied, so a jump made by Play is not mistaken for playback
        // crossing an exit time.
        stepFrom = currentTime;
        if (!Advance(current, ref currentTime, ref currentFresh, dt))
            return false;
        stepTo = currentTime;
        if (next != null && !Advance(next, ref nextTime, ref nextFresh, dt))
            return false;

        if (next != null)
        {
            // The absolute value lets a fade move toward its end even when time runs backwards.
            transitionElapsed += Math.Abs(dt);
            if (transitionElapsed >= transitionDuration && !FinishTransition())
                return false;
        }
        else if (!EvaluateTransitions())
        {
            return false;
        }

        return UpdateScripts();
    }

    private bool ApplyRequest()
    {
        var kind = request;
        var target = requestState!; // set with every request
        // Cleared before any callback runs, so a request made by an exit or enter script survives
        // for the next step.
        request = RequestKind.None;
        requestState = null;
        if (kind == RequestKind.Play)
        {
            // No time given: a state that already plays goes on; another starts from its beginning.
            if (float.IsNegativeInfinity(requestTime))
            {
                if (target == current && next == null)
                    return true;
                return SwitchTo(target, 0f);
            }

            return SwitchTo(target, requestTime);
        }

        // Asked again for the state it is already fading into: keep that fade.
        if (next != null && target == next)
            return true;
        // A duration that is not fixed is a fraction of the current state's length: 0.25 of a 2
        // second state fades for 0.5 seconds. During a fade, that is still the old source's
        // length.
        float seconds = requestFixed ? requestDuration : requestDuration * Info(current, currentTime).length;
        float offset = float.IsNegativeInfinity(requestTime) ? 0f : requestTime;
        return Begin(target, offset, seconds, requestTransitionTime, fromAny: false);
    }

    /// <summary>Direct switch: what plays leaves (source, then destination of a fade), the target enters.</summary>
    private bool SwitchTo(AnimatorState target, float normalizedTime)
    {
        // The old values are copied and the fields changed before the callbacks, so exit scripts
        // already find the layer in its new state while their info describes the one they leave.
        // Switching to the state already playing exits and enters it again.
        var oldCurrent = current;
        double oldTime = currentTime;
        var oldNext = next;
        double oldNextTime = nextTime;
        next = null;
        current = target;
        currentTime = normalizedTime;
        currentFresh = true;
        if (!Exit(oldCurrent, oldTime))
            return false;
        if (oldNext != null && !Exit(oldNext, oldNextTime))
            return false;
        return Enter(current, currentTime);
    }

    private bool Begin(AnimatorState target, float offset, float seconds, float startFraction, bool fromAny)
    {
        if (next != null)
        {
            // A new fade during a fade: the old source leaves and the state it was fading into becomes the source.
            var leaving = current;
            double leavingTime = currentTime;
            current = next;
            currentTime = nextTime;
            currentFresh = nextFresh;
            next = null;
            if (!Exit(leaving, leavingTime))
                return false;
        }

        // No fade time left, so this becomes a direct switch. If a fade was just cut short, its
        // former destination is now current and exits here as well.
        if (seconds <= 0f || startFraction >= 1f)
            return SwitchTo(target, offset);
        next = target;
        nextTime = offset;
        nextFresh = true;
        transitionDuration = seconds;
        // Starting part way in counts as time already spent: fraction 0.5 of a 0.4 second fade
        // begins with 0.2 seconds elapsed.
        transitionElapsed = startFraction * seconds;
        transitionFromAny = fromAny;
        return Enter(next, nextTime);
    }

    private bool FinishTransition()
    {
        var leaving = current;
        double leavingTime = currentTime;
        // The destination keeps its time and fresh flag, so it plays on without a jump. It was
        // entered when the fade began, so only the source gets a callback here.
        current = next!; // only called in a transition
        currentTime = nextTime;
        currentFresh = nextFresh;
        next = null;
        transitionElapsed = 0f;
        transitionDuration = 0f;
        return Exit(leaving, leavingTime);
    }

    private bool EvaluateTransitions()
    {
        // Any-state transitions go before the state's own, and within each list the first match
        // wins. At most one starts per step.
        var any = layer.anyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            // Without this skip, a condition that stays true would restart the same state step
            // after step.
            if (t.destinationState == current && !t.canTransitionToSelf)
                continue;
            if (ConditionsHold(t))
                return Start(t, fromAny: true);
        }

        var own = current.transitions;
        for (int i = 0; i < own.Count; i++)
        {
            var t = own[i];
            if (t.hasExitTime && !ExitTimeReached(t.exitTime))
                continue;
            if (ConditionsHold(t))
                return Start(t, fromAny: false);
        }

        return true;
    }

    private bool ExitTimeReached(float exitTime)
    {
        bool looping = current.motion != null && current.motion.isLooping;
        if (looping && exitTime < 1f)
        {
            // Once in every pass, when the pass crosses the exit fraction.
            return Math.Floor(stepTo - exitTime) > Math.Floor(stepFrom - exitTime);
        }

        if (looping)
            return stepFrom < exitTime && stepTo >= exitTime;
        // A clip that does not loop stays past its exit time, so conditions met later still leave at once.
        return stepTo >= exitTime;
    }

    private bool ConditionsHold(AnimatorStateTransition t)
    {
        var conds = t.conditions;
        for (int i = 0; i < conds.Count; i++)
        {
            if (!animator.ConditionHolds(conds[i]))
                return false;
        }

        return true;
    }

    private bool Start(AnimatorStateTransition t, bool fromAny)
    {
        var conds = t.conditions;
        // Triggers are marked only once a transition is really taken; one whose conditions fail
        // leaves them untouched.
        for (int i = 0; i < conds.Count; i++)
            animator.MarkTriggerUsed(conds[i].parameterIndex);
        // An exit transition leads back to the layer's default state.
        var target = t.isExit ? layer.defaultState : t.destinationState;
        float seconds = t.hasFixedDuration ? t.duration : t.duration * Info(current, currentTime).length;
        return Begin(target!, t.offset, seconds, 0f, fromAny); // read transitions lead to a state of the layer
    }

    /// <summary>Moves a playing state's time and fires the events its clip passes on the way.</summary>
    private bool Advance(AnimatorState s, ref double time, ref bool fresh, float dt)
    {
        double from = time;
        // Seconds become passes: 0.5 seconds at speed 1 and multiplier 1 over a 2 second clip adds
        // 0.25.
        double to = from + (double)dt * s.speed * animator.SpeedMultiplier(s) / s.ClipLength;
        var clip = s.motion;
        bool looping = clip != null && clip.isLooping;
        // A state that does not loop stops at its start when played backwards, but its time may
        // grow beyond 1, which ExitTimeReached relies on.
        if (!looping && to < 0)
            to = 0;
        // Stored before events fire, so handlers see the time at the end of the step, and events
        // cut off by an early return are not made up later.
        time = to;
        bool inclusive = fresh;
        fresh = false;
        // Layers above 0 fire no events at zero weight, though their time still moves. Events
        // passed meanwhile are lost.
        if (clip == null || clip.EventList.Count == 0 || (index != 0 && weight <= 0f))
            return true;
        return FireEvents(s, clip, from, to, inclusive, looping);
    }

    private bool FireEvents(AnimatorState s, AnimationClip clip, double from, double to, bool inclusive, bool looping)
    {
        var events = clip.EventList;
        float len = clip.length;
        if (to >= from)
        {
            // A looping clip repeats its events in each pass, so the passes touched are the whole
            // numbers from floor(from) to floor(to). Without looping there is only pass 0.
            long first = looping ? (long)Math.Floor(from) : 0;
            long last = looping ? (long)Math.Floor(to) : 0;
            if (last - first >= MaxPassesPerStep)
                first = last - MaxPassesPerStep + 1;
            for (long pass = first; pass <= last; pass++)
            {
                for (int i = 0; i < events.Count; i++)
                {
                    var e = events[i];
                    double at = pass + e.time / len;
                    // The start is excluded and the end included, so an event on the border of two
                    // steps fires once. A fresh state includes its start, as no earlier step could
                    // have fired it.
                    if ((at > from || (inclusive && at >= from)) && at <= to)
                    {
                        if (!animator.Dispatch(e, Info(s, at)))
                            return false;
                        if (events != clip.EventList || i >= events.Count)
                            return true; // the list changed under a handler
                    }
                }
            }
        }
        else
        {
            long first = looping ? (long)Math.Floor(from) : 0;
            long last = looping ? (long)Math.Floor(to) : 0;
            if (first - last >= MaxPassesPerStep)
                last = first - MaxPassesPerStep + 1;
            // Playing backwards visits passes and events in reverse, so handlers are called in the
            // order the time meets them.
            for (long pass = first; pass >= last; pass--)
            {
                for (int i = events.Count - 1; i >= 0; i--)
                {
                    var e = events[i];
                    double at = pass + e.time / len;
                    if (at < from && at >= to)
                    {
                        if (!animator.Dispatch(e, Info(s, at)))
                            return false;
                        if (i > events.Count)
                            return true;
                    }
                }
            }
        }

        return true;
    }

    private bool Enter(AnimatorState s, double time)
    {
        var list = scripts[s.index];
        if (list.Length == 0)
            return true;
        var info = Info(s, time);
        for (int i = 0; i < list.Length; i++)
        {
            // A script that throws is logged and the scripts after it still run. The live check
            // follows even after a throw, as the script may have ended the animator first.
            try
            {
                list[i].OnStateEnter(animator, info, index);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }

            if (!animator.IsLive)
                return false;
        }

        return true;
    }

    private bool Exit(AnimatorState s, double time)
    {
        var list = scripts[s.index];
        if (list.Length == 0)
            return true;
        var info = Info(s, time);
        for (int i = 0; i < list.Length; i++)
        {
            try
            {
                list[i].OnStateExit(animator, info, index);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }

            if (!animator.IsLive)
                return false;
        }

        return true;
    }

    private bool UpdateScripts()
    {
        if (!UpdateScripts(current, currentTime))
            return false;
        // During a fade both states update, source first.
        return next == null || UpdateScripts(next, nextTime);
    }

    private bool UpdateScripts(AnimatorState s, double time)
    {
        var list = scripts[s.index];
        if (list.Length == 0)
            return true;
        var info = Info(s, time);
        for (int i = 0; i < list.Length; i++)
        {
            if (!list[i].HasUpdate)
                continue;
            try
            {
                list[i].OnStateUpdate(animator, info, index);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }

            if (!animator.IsLive)
                return false;
        }

        return true;
    }

    /// <summary>
    /// Zero outside a fade; the duration test also keeps the division from meeting zero.
    /// </summary>
    public float TransitionFraction => next == null || transitionDuration <= 0f ? 0f : Mathf.Clamp01(transitionElapsed / transitionDuration);
}
