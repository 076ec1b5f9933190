/*
 * Runs a controller's layers as state machines and sends clip events to the behaviours beside it.
 * Bind copies the parameter defaults into arrays indexed like the controller's parameter list and
 * makes one AnimatorLayerState per layer; it runs on demand, so a changed controller takes effect
 * at the next call that needs it. Step advances the layers, then clears used triggers, then writes
 * the pose, unless a graph drives the animator. Play and CrossFade only leave a request with the
 * layer. Dispatch finds and calls receivers through AnimationEventMethods, whose static caches
 * serve all animators under one lock.
 */
using System.Reflection;

namespace Nightward.Engine;

/// <summary>
/// Plays a <see cref="RuntimeAnimatorController"/>: parameters, one state machine per layer, clip events sent to the
/// behaviours of this object, state scripts, and the clips' transform keys. Steps once per frame after Update and the
/// coroutines, on the scaled frame time (or the real one with <see cref="AnimatorUpdateMode.UnscaledTime"/>). A step
/// of zero seconds (time scale 0, speed 0) changes nothing: Play and CrossFade wait for the next step that moves.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>
    /// A plain field, so assigning it does nothing at once: Bind compares it with the bound
    /// controller and starts over from the defaults when they differ.
    /// </summary>
    public RuntimeAnimatorController? runtimeAnimatorController;

    /// <summary>Multiplies every layer's time; 0 holds the animator where it is.</summary>
    public float speed = 1f;

    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;

    /// <summary>Kept for callers; clips here move transforms through their keys only.</summary>
    public bool applyRootMotion;

    /// <summary>When false, enabling the animator again starts it afresh from its defaults.</summary>
    public bool keepAnimatorStateOnDisable = true;

    // Set while Bind() holds; the parameter arrays are empty when it is not.
    private RuntimeAnimatorController? bound;
    /// <summary>
    /// Replaced as a whole on binding, never refilled in place; Step relies on the array's identity
    /// to notice a rebind.
    /// </summary>
    private AnimatorLayerState[] layerStates = Array.Empty<AnimatorLayerState>();
    /// <summary>
    /// The value arrays share the index of the controller's parameter list, and the parameter's
    /// type decides which one counts. Flags holds both bools and triggers.
    /// </summary>
    private float[] floats = Array.Empty<float>();
    private int[] ints = Array.Empty<int>();
    private bool[] flags = Array.Empty<bool>();
    /// <summary>
    /// Triggers consumed by a transition during the current step; they stay readable in flags until
    /// the step ends.
    /// </summary>
    private bool[] triggersUsed = Array.Empty<bool>();
    private bool anyTriggerUsed;
    /// <summary>
    /// Set on disable when the state is not to be kept, and acted on at the next enable, so a
    /// disabled animator still shows its last state.
    /// </summary>
    private bool rebindOnEnable;
    /// <summary>
    /// Keys of warnings already logged by this animator; created with the first one.
    /// </summary>
    private HashSet<string>? warned;
    /// <summary>
    /// The graph that may replace the state machines. Being set is not enough: IsDriving must also
    /// hold for the graph's pose to be used.
    /// </summary>
    internal PlayableGraphCore? drivingGraph;
    /// <summary>
    /// Built on first need and dropped when the controller or clips change; null also means that
    /// there was nothing to pose so far.
    /// </summary>
    private AnimationPoseApplier? pose;

    internal bool IsLive => !destroyed && gameObjectRef != null && !gameObjectRef.destroyed;

    // ---------------------------------------------------------------- hashes

    /// <summary>A stable 32-bit id of a name (parameters, states, tags).</summary>
    public static int StringToHash(string? name)
    {
        // A missing name maps to 0 rather than throwing.
        if (name == null)
            return 0;
        unchecked
        {
            // This is 32-bit FNV-1a taken over UTF-16 characters instead of bytes. "a" gives
            // 0xE40C292C, which is -468965076 as an int. Unlike string.GetHashCode it does not
            // vary between runs, so ids can be kept in static fields or data. Names are
            // case-sensitive.
            uint h = 2166136261;
            foreach (char c in name)
            {
                h ^= c;
                // Overflow is part of the hash, hence the unchecked block even where the project
                // checks arithmetic.
                h *= 16777619;
            }

            return (int)h;
        }
    }

    // ---------------------------------------------------------------- lifecycle

    protected override void OnEnable()
    {
        // Done before joining the system, so the first step after enabling already runs on the
        // fresh state.
        if (rebindOnEnable)
        {
            rebindOnEnable = false;
            Rebind();
        }

        AnimationSystem.For(gameObjectRef.engine)?.Add(this);
    }

    protected override void OnDisable()
    {
        // The object reference may be gone by now; For then receives null and there is nothing to
        // leave.
        AnimationSystem.For(gameObjectRef?.engine)?.Remove(this);
        if (!keepAnimatorStateOnDisable)
            rebindOnEnable = true;
    }

    protected override void OnDestroy()
    {
        drivingGraph = null;
    }

    /// <summary>Starts over from the controller's defaults: default states, default parameter values, layer weights.</summary>
    public void Rebind()
    {
        // Forgetting the bound controller gets past the shortcut in Bind, which would otherwise
        // see the same controller and keep the running state.
        bound = null;
        Bind();
    }

    private bool Bind()
    {
        var c = runtimeAnimatorController;
        // The common path: the controller is the one already bound, so nothing is rebuilt and the
        // answer is whether it is usable. This keeps Bind cheap enough to call from each accessor.
        if (ReferenceEquals(c, bound) && (c is null || !c.destroyed))
            return c is not null && !c.destroyed;
        bound = c;
        // The applier's channels came from the previous controller's clips, so it has to be built
        // again.
        pose = null;
        if (c is null || c.destroyed)
        {
            // Cleared so that the next controller assigned counts as a change; the empty arrays
            // make index checks fail instead of reading old values.
            bound = null;
            layerStates = Array.Empty<AnimatorLayerState>();
            floats = Array.Empty<float>();
            ints = Array.Empty<int>();
            flags = Array.Empty<bool>();
            triggersUsed = Array.Empty<bool>();
            return false;
        }

        // Sizes are taken once, here. An index is valid for this binding only and must not be kept
        // across a rebind.
        int n = c.parameters.Count;
        floats = new float[n];
        ints = new int[n];
        flags = new bool[n];
        triggersUsed = new bool[n];
        for (int i = 0; i < n; i++)
        {
            var p = c.parameters[i];
            // All three defaults are copied whatever the type, so no slot depends on which one the
            // parameter uses.
            floats[i] = p.defaultFloat;
            ints[i] = p.defaultInt;
            flags[i] = p.defaultBool;
        }

        // A fresh array even for the same controller: that is how a Step in progress sees that a
        // script has rebound the animator.
        layerStates = new AnimatorLayerState[c.layers.Count];
        for (int i = 0; i < layerStates.Length; i++)
            layerStates[i] = new AnimatorLayerState(this, i, c.layers[i]);
        return true;
    }

    // The text is put together only for the warning: parameters are set several times a frame.
    private bool Ready(string what, string? detail = null)
    {
        if (Bind())
            return true;
        WarnOnce("no-controller", "Animator on '" + name + "' has no controller (" + what + detail + ")");
        return false;
    }

    private void WarnOnce(string key, string text)
    {
        // Parameters and layers are often used each frame, so a repeated mistake would flood the
        // log. The key identifies the mistake, not its text, and ordinal comparison keeps names
        // that differ in case apart.
        warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (warned.Add(key))
            Log.Warning(text);
    }

    // ---------------------------------------------------------------- stepping

    /// <summary>Steps the animator by <paramref name="deltaTime"/> seconds (times its speed), as the frame loop does.</summary>
    public void Update(float deltaTime) => Step(deltaTime);

    internal void Step(float deltaTime)
    {
        if (!IsLive || !float.IsFinite(deltaTime))
            return;
        // Speed scales the step: 0.02 s at speed 0.5 moves the layers by 0.01 s. A negative
        // product is passed on; only exactly zero stops here.
        float dt = deltaTime * speed;
        if (dt == 0f)
            return;
        var graph = drivingGraph;
        // A driving graph replaces the state machines: layers do not advance and set triggers stay
        // set. The step's length is not used either, since the pose comes from the graph's own
        // time.
        if (graph != null && graph.IsDriving(this))
        {
            Pose?.Apply(this, graph);
            return;
        }

        if (!Bind())
            return;
        // State scripts and event receivers run inside a layer's step and may rebind or destroy
        // this animator, so the loop works on the array it began with.
        var layersNow = layerStates;
        for (int i = 0; i < layersNow.Length; i++)
        {
            // Stops before the triggers and the pose are touched, as there may be no animator left
            // to pose.
            if (!layersNow[i].Step(dt) || !IsLive)
                return;
            // The remaining old layers no longer belong to the animator, and the values set up by
            // the rebind must not be altered by this step.
            if (layersNow != layerStates)
                return; // rebound from inside a script
        }

        // Clearing waits until all layers have stepped, so one trigger can start a transition on
        // several layers in the same step. Triggers that started nothing stay set for later steps.
        if (anyTriggerUsed)
        {
            anyTriggerUsed = false;
            for (int i = 0; i < triggersUsed.Length; i++)
            {
                if (triggersUsed[i])
                {
                    triggersUsed[i] = false;
                    flags[i] = false;
                }
            }
        }

        // Comes last so that the transforms show the states and times this step arrived at.
        Pose?.Apply(this, null);
    }

    private AnimationPoseApplier? Pose
    {
        get
        {
            if (pose == null)
            {
                var clips = drivingGraph?.clip;
                // Clips that only time events need no applier. The null result is not remembered,
                // so curves that turn up later are found at the next step.
                if ((bound == null || !AnimationPoseApplier.HasCurves(bound.ClipList)) && (clips == null || clips.curves.Count == 0))
                    return null;
                pose = new AnimationPoseApplier(this);
            }

            return pose;
        }
    }

    /// <summary>
    /// The next use of Pose builds the channels again from the clips of that moment and reads the
    /// rest values anew.
    /// </summary>
    internal void ResetPose() => pose = null;

    internal void ApplyGraphPose()
    {
        // Poses from the graph without a step, so it also works when no time passes, such as at
        // time scale 0.
        if (IsLive && drivingGraph != null && drivingGraph.IsDriving(this))
            Pose?.Apply(this, drivingGraph);
    }

    internal AnimatorLayerState[] LayerStates => layerStates;

    /// <summary>
    /// A state without a speed parameter, or with an index outside the bound list, runs at factor
    /// 1.
    /// </summary>
    internal float SpeedMultiplier(AnimatorState s) => s.speedParameterIndex >= 0 && s.speedParameterIndex < floats.Length ? floats[s.speedParameterIndex] : 1f;

    internal bool ConditionHolds(AnimatorCondition c)
    {
        int i = c.parameterIndex;
        // A condition on an unknown parameter never holds, so its transition cannot start through
        // it.
        if (i < 0 || i >= floats.Length)
            return false;
        var type = bound!.parameters[i].type;
        switch (c.mode)
        {
            case AnimatorConditionMode.If: return flags[i];
            case AnimatorConditionMode.IfNot: return !flags[i];
            // Parameters that are not floats compare their int with the float threshold,
            // unrounded: 3 is greater than 2.5, and 2 is not.
            case AnimatorConditionMode.Greater: return type == AnimatorControllerParameterType.Float ? floats[i] > c.threshold : ints[i] > c.threshold;
            case AnimatorConditionMode.Less: return type == AnimatorControllerParameterType.Float ? floats[i] < c.threshold : ints[i] < c.threshold;
            // Equality works on the int slot, and the cast drops the threshold's fraction: 2.9 is
            // compared as 2.
            case AnimatorConditionMode.Equals: return ints[i] == (int)c.threshold;
            case AnimatorConditionMode.NotEqual: return ints[i] != (int)c.threshold;
            default: return false;
        }
    }

    internal void MarkTriggerUsed(int i)
    {
        // A plain bool tested by a transition is not marked; otherwise the end of the step would
        // reset it like a trigger.
        if (i >= 0 && i < triggersUsed.Length && bound!.parameters[i].type == AnimatorControllerParameterType.Trigger)
        {
            triggersUsed[i] = true;
            anyTriggerUsed = true;
        }
    }

    // ---------------------------------------------------------------- events

    /// <summary>Calls the event's method on this object's enabled behaviours; false when the animator died meanwhile.</summary>
    internal bool Dispatch(AnimationEvent evt, AnimatorStateInfo info)
    {
        // Written into the event itself, not a copy, so a later dispatch of the same event object
        // overwrites it. A receiver should read it during the call.
        evt.animatorStateInfo = info;
        var go = gameObjectRef;
        var comps = go.components;
        bool received = false;
        // Walks by index and reads the count anew on each pass, because a receiver may add or
        // remove components while it runs; an enumerator would throw on that.
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.destroyed || !b.enabledFlag || b is Animator)
                continue;
            var method = AnimationEventMethods.Find(b.GetType(), evt);
            if (method == null)
                continue;
            // Set before the call, so a receiver that throws still counts as one and no "no
            // receiver" warning follows.
            received = true;
            try
            {
                AnimationEventMethods.Invoke(method, b, evt);
            }
            catch (TargetInvocationException e)
            {
                // Reflection wraps what the method threw; the inner exception is the one that
                // points at the game's code.
                Log.Exception(e.InnerException ?? e);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }

            // The receiver may have destroyed this object; false tells the caller to stop touching
            // the animator.
            if (!IsLive)
                return false;
            if (i >= comps.Count)
                break;
        }

        if (!received)
            WarnOnce("event:" + evt.functionName, "animation event '" + evt.functionName + "' on '" + name + "' has no receiver");
        return true;
    }

    // ---------------------------------------------------------------- parameters

    public AnimatorControllerParameter[] parameters => Bind() ? bound!.parameters.ToArray() : Array.Empty<AnimatorControllerParameter>();

    public int parameterCount => Bind() ? bound!.parameters.Count : 0;

    /// <summary>
    /// An index out of range gives null without a warning. The object returned is the controller's
    /// own entry, which holds defaults, not this animator's current value.
    /// </summary>
    public AnimatorControllerParameter? GetParameter(int index) => Bind() && index >= 0 && index < bound!.parameters.Count ? bound.parameters[index] : null;

    private int Param(int hash, AnimatorControllerParameterType type, string? nameForLog, bool triggerOrBool = false)
    {
        // Turns an id into an index into the value arrays, or -1. No controller, an unknown id and
        // a wrong type each warn once, and callers then do nothing or return a default.
        if (!Ready("parameter ", nameForLog))
            return -1;
        int i = bound!.ParameterIndex(hash);
        if (i < 0)
        {
            WarnOnce("param:" + hash, "Animator on '" + name + "': parameter '" + (nameForLog ?? hash.ToString()) + "' does not exist");
            return -1;
        }

        var actual = bound.parameters[i].type;
        // The exact type is required, except that a caller passing triggerOrBool may treat bools
        // and triggers alike. GetBool does so; SetBool does not, so a trigger can be read as a
        // bool but not set as one.
        bool ok = actual == type || (triggerOrBool && actual is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger && type is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger);
        if (!ok)
        {
            WarnOnce("type:" + hash + ":" + type, "Animator on '" + name + "': parameter '" + bound.parameters[i].name + "' is a " + actual + ", not a " + type);
            return -1;
        }

        return i;
    }

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value, name);

    /// <summary>
    /// Spares hashing the name on each call; in exchange, a warning about an unknown parameter can
    /// show only the number.
    /// </summary>
    public void SetFloat(int id, float value) => SetFloat(id, value, null);

    private void SetFloat(int id, float value, string? n)
    {
        int i = Param(id, AnimatorControllerParameterType.Float, n);
        if (i >= 0)
            floats[i] = value;
    }

    /// <summary>Moves the float toward <paramref name="value"/>, smoothed over about <paramref name="dampTime"/> seconds.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        int i = Param(StringToHash(name), AnimatorControllerParameterType.Float, name);
        if (i < 0)
            return;
        // No damping time jumps straight to the value; damping with no time passed leaves the
        // float as it is. Both cases also keep the division below away from zero.
        if (dampTime <= 0f || deltaTime <= 0f)
        {
            floats[i] = deltaTime <= 0f && dampTime > 0f ? floats[i] : value;
            return;
        }

        // Exponential easing. With dampTime 0.2 and deltaTime 0.02, k is 1 - e^-0.2, about 0.18,
        // so a float at 0 heading for 10 moves to about 1.8. After a full dampTime about 86% of
        // the gap is closed, and splitting the time into smaller steps gives the same result.
        float k = 1f - MathF.Exp(-deltaTime / dampTime * 2f);
        floats[i] += (value - floats[i]) * k;
    }

    public float GetFloat(string name) => GetFloat(StringToHash(name), name);

    public float GetFloat(int id) => GetFloat(id, null);

    private float GetFloat(int id, string? n)
    {
        int i = Param(id, AnimatorControllerParameterType.Float, n);
        // A failed lookup reads as 0, the same as a real 0; the logged warning is what tells them
        // apart.
        return i >= 0 ? floats[i] : 0f;
    }

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value, name);

    public void SetInteger(int id, int value) => SetInteger(id, value, null);

    private void SetInteger(int id, int value, string? n)
    {
        int i = Param(id, AnimatorControllerParameterType.Int, n);
        if (i >= 0)
            ints[i] = value;
    }

    public int GetInteger(string name) => GetInteger(StringToHash(name), name);

    public int GetInteger(int id) => GetInteger(id, null);

    private int GetInteger(int id, string? n)
    {
        int i = Param(id, AnimatorControllerParameterType.Int, n);
        return i >= 0 ? ints[i] : 0;
    }

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value, name);

    public void SetBool(int id, bool value) => SetBool(id, value, null);

    private void SetBool(int id, bool value, string? n)
    {
        int i = Param(id, AnimatorControllerParameterType.Bool, n);
        if (i >= 0)
            flags[i] = value;
    }

    public bool GetBool(string name) => GetBool(StringToHash(name), name);

    public bool GetBool(int id) => GetBool(id, null);

    private bool GetBool(int id, string? n)
    {
        // Accepts triggers too: a trigger reads true from being set until the end of the step that
        // uses it.
        int i = Param(id, AnimatorControllerParameterType.Bool, n, triggerOrBool: true);
        return i >= 0 && flags[i];
    }

    /// <summary>Sets a trigger; it stays set until a transition that tests it starts (then it clears at the end of that step).</summary>
    public void SetTrigger(string name) => SetTrigger(StringToHash(name), name, true);

    public void SetTrigger(int id) => SetTrigger(id, null, true);

    public void ResetTrigger(string name) => SetTrigger(StringToHash(name), name, false);

    public void ResetTrigger(int id) => SetTrigger(id, null, false);

    private void SetTrigger(int id, string? n, bool value)
    {
        int i = Param(id, AnimatorControllerParameterType.Trigger, n);
        if (i < 0)
            return;
        flags[i] = value;
        // Dropping the mark as well means that a trigger reset and set again within one step
        // survives the clearing at that step's end.
        if (!value)
            triggersUsed[i] = false;
    }

    // ---------------------------------------------------------------- layers

    public int layerCount => Bind() ? layerStates.Length : 0;

    /// <summary>
    /// Unlike the accessors that go through Layer, a wrong index here gives null silently.
    /// </summary>
    public string? GetLayerName(int layerIndex) => Bind() && layerIndex >= 0 && layerIndex < layerStates.Length ? layerStates[layerIndex].layer.name : null;

    public int GetLayerIndex(string layerName)
    {
        if (!Bind())
            return -1;
        // Compares exactly, case included; with duplicate names the lowest index wins.
        for (int i = 0; i < layerStates.Length; i++)
        {
            if (layerStates[i].layer.name == layerName)
                return i;
        }

        return -1;
    }

    /// <summary>The layer's weight; the first layer always counts fully.</summary>
    public float GetLayerWeight(int layerIndex) => Layer(layerIndex, "GetLayerWeight")?.weight ?? 0f;

    /// <summary>Sets a layer's weight (0 to 1). The first layer always weighs 1.</summary>
    public void SetLayerWeight(int layerIndex, float weight)
    {
        // Looked up before the other checks, so a wrong index still warns. Layer 0 and non-finite
        // weights are ignored, and the rest is clamped: 1.5 becomes 1.
        var l = Layer(layerIndex, "SetLayerWeight");
        if (l == null || layerIndex == 0 || !float.IsFinite(weight))
            return;
        l.weight = Mathf.Clamp01(weight);
    }

    private AnimatorLayerState? Layer(int layerIndex, string what)
    {
        // The shared guard for calls that take a layer index. It returns null after one warning
        // per index, and callers turn that into an empty or default result.
        if (!Ready(what))
            return null;
        if (layerIndex >= 0 && layerIndex < layerStates.Length)
            return layerStates[layerIndex];
        WarnOnce("layer:" + layerIndex, "Animator on '" + name + "': no layer " + layerIndex + " (" + what + ")");
        return null;
    }

    public bool IsInTransition(int layerIndex) => Layer(layerIndex, "IsInTransition")?.InTransition ?? false;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        var l = Layer(layerIndex, "GetCurrentAnimatorStateInfo");
        return l == null ? default : l.Info(l.current, l.currentTime);
    }

    /// <summary>The state a running transition goes to; an empty info when the layer is not in a transition.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex)
    {
        var l = Layer(layerIndex, "GetNextAnimatorStateInfo");
        return l?.next == null ? default : l.Info(l.next, l.nextTime);
    }

    public AnimatorTransitionInfo GetAnimatorTransitionInfo(int layerIndex)
    {
        var l = Layer(layerIndex, "GetAnimatorTransitionInfo");
        // No next state means no transition, and the default info is returned, as for a wrong
        // layer.
        return l?.next == null ? default : new AnimatorTransitionInfo(l.TransitionFraction, l.transitionDuration, l.transitionFromAny);
    }

    public AnimatorClipInfo[] GetCurrentAnimatorClipInfo(int layerIndex)
    {
        var l = Layer(layerIndex, "GetCurrentAnimatorClipInfo");
        if (l?.current.motion == null)
            return Array.Empty<AnimatorClipInfo>();
        // The two clip weights of a transition add up to 1: at a fraction of 0.3 the current clip
        // reports 0.7 and the next one 0.3.
        return new[] { new AnimatorClipInfo(l.current.motion, 1f - l.TransitionFraction) };
    }

    public AnimatorClipInfo[] GetNextAnimatorClipInfo(int layerIndex)
    {
        var l = Layer(layerIndex, "GetNextAnimatorClipInfo");
        if (l?.next?.motion == null)
            return Array.Empty<AnimatorClipInfo>();
        return new[] { new AnimatorClipInfo(l.next.motion, l.TransitionFraction) };
    }

    /// <summary>Whether a layer (any layer for -1) has a state of this full path or short name.</summary>
    public bool HasState(int layerIndex, int stateId) => Bind() && FindState(stateId, ref layerIndex) != null;

    // ---------------------------------------------------------------- scripts

    /// <summary>This animator's first state script of type <typeparamref name="T"/>, or null.</summary>
    public T? GetBehaviour<T>() where T : StateMachineBehaviour
    {
        if (!Bind())
            return null;
        // Scripts live in the layer states, so the instances found belong to this animator's
        // current binding; after a rebind they must be fetched again.
        foreach (var l in layerStates)
        {
            foreach (var list in l.scripts)
            {
                foreach (var s in list)
                {
                    if (s is T t)
                        return t;
                }
            }
        }

        return null;
    }

    public T[] GetBehaviours<T>() where T : StateMachineBehaviour
    {
        var found = new List<T>();
        if (Bind())
        {
            foreach (var l in layerStates)
            {
                foreach (var list in l.scripts)
                    found.AddRange(list.OfType<T>());
            }
        }

        return found.ToArray();
    }

    // ---------------------------------------------------------------- play

    private AnimatorState? FindState(int hash, ref int layerIndex)
    {
        // Also covers an animator without layers, where even -1 finds nothing.
        if (layerIndex >= layerStates.Length)
            return null;
        // A negative index searches all layers: with three layers, -1 covers 0 to 2, while 1
        // covers just 1.
        int from = layerIndex < 0 ? 0 : layerIndex;
        int to = layerIndex < 0 ? layerStates.Length - 1 : layerIndex;
        // Full paths first, so "Layer.State" picks its own layer even when another has a state of that short name.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int li = from; li <= to; li++)
            {
                foreach (var s in layerStates[li].layer.states)
                {
                    if ((pass == 0 ? s.fullPathHash : s.shortNameHash) == hash)
                    {
                        // Reports where the state was found, so a caller that passed -1 holds a
                        // real index afterwards. On failure the index stays as it was.
                        layerIndex = li;
                        return s;
                    }
                }
            }
        }

        return null;
    }

    private AnimatorState? Resolve(int hash, ref int layer, string? n, string what)
    {
        if (!Ready(what))
            return null;
        var s = FindState(hash, ref layer);
        // The layer is part of the key, so the same missing state warns again when asked for on
        // another layer.
        if (s == null)
            WarnOnce("state:" + hash + ":" + layer, "Animator on '" + name + "': " + what + ": state '" + (n ?? hash.ToString()) + "' could not be found" + (layer >= 0 ? " on layer " + layer : ""));
        return s;
    }

    /// <summary>
    /// Switches the layer to the state at the next step. With no time given a state that already plays goes on;
    /// otherwise it (re)starts at <paramref name="normalizedTime"/>. Layer -1 looks in every layer.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) => Play(StringToHash(stateName), layer, normalizedTime, stateName);

    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity) => Play(stateNameHash, layer, normalizedTime, null);

    private void Play(int hash, int layer, float normalizedTime, string? n)
    {
        var s = Resolve(hash, ref layer, n, "Play");
        // Once a state is found, layer is a valid index even if -1 was passed. Negative infinity
        // means that no time was given and passes through; NaN is refused.
        if (s != null && !float.IsNaN(normalizedTime))
            layerStates[layer].RequestPlay(s, normalizedTime);
    }

    /// <summary>Fades into the state at the next step over a fraction of the current state's length.</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity, float normalizedTransitionTime = 0f)
        => CrossFade(StringToHash(stateName), normalizedTransitionDuration, layer, normalizedTimeOffset, normalizedTransitionTime, false, stateName);

    public void CrossFade(int stateHashName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity, float normalizedTransitionTime = 0f)
        => CrossFade(stateHashName, normalizedTransitionDuration, layer, normalizedTimeOffset, normalizedTransitionTime, false, null);

    /// <summary>Fades into the state at the next step over <paramref name="fixedTransitionDuration"/> seconds; the offset is in seconds.</summary>
    public void CrossFadeInFixedTime(string stateName, float fixedTransitionDuration, int layer = -1, float fixedTimeOffset = 0f, float normalizedTransitionTime = 0f)
        => CrossFade(StringToHash(stateName), fixedTransitionDuration, layer, fixedTimeOffset, normalizedTransitionTime, true, stateName);

    public void CrossFadeInFixedTime(int stateHashName, float fixedTransitionDuration, int layer = -1, float fixedTimeOffset = 0f, float normalizedTransitionTime = 0f)
        => CrossFade(stateHashName, fixedTransitionDuration, layer, fixedTimeOffset, normalizedTransitionTime, true, null);

    private void CrossFade(int hash, float duration, int layer, float offset, float transitionTime, bool fixedTime, string? n)
    {
        var s = Resolve(hash, ref layer, n, fixedTime ? "CrossFadeInFixedTime" : "CrossFade");
        // The offset may be infinite, since negative infinity means not given; the duration and
        // transition time must be real numbers.
        if (s == null || !float.IsFinite(duration) || float.IsNaN(offset) || !float.IsFinite(transitionTime))
            return;
        // The layer expects the offset as a fraction of the clip: 0.5 s into a 2 s clip becomes
        // 0.25. The duration stays in the caller's unit, and the fixedTime flag says which one it
        // is.
        if (fixedTime && float.IsFinite(offset))
            offset = offset / s.ClipLength;
        layerStates[layer].RequestCrossFade(s, duration, fixedTime, offset, transitionTime);
    }
}

/// <summary>Finds and calls the methods that clip events name.</summary>
internal static class AnimationEventMethods
{
    /// <summary>
    /// Guards the three dictionaries of this class, which all animators share.
    /// </summary>
    private static readonly object gate = new();
    /// <summary>
    /// Names without a match are stored as empty arrays, so a missing receiver costs the reflection
    /// search only once per type.
    /// </summary>
    private static readonly Dictionary<(Type, string), MethodInfo[]> cache = new();

    /// <summary>
    /// The receiver's method for the event: declared by the game's behaviour types (engine base methods are never
    /// called), instance, with no parameter or one of int, float, string, bool, an enum, an engine object or the event.
    /// With overloads the event's filled-in parameter decides.
    /// </summary>
    public static MethodInfo? Find(Type type, AnimationEvent evt)
    {
        MethodInfo[]? candidates;
        lock (gate)
        {
            if (!cache.TryGetValue((type, evt.functionName), out candidates))
            {
                candidates = Collect(type, evt.functionName);
                cache[(type, evt.functionName)] = candidates;
            }
        }

        // A single match is taken whatever the event carries; a method taking an int then gets
        // intParameter even if that is 0.
        if (candidates.Length <= 1)
            return candidates.Length == 1 ? candidates[0] : null;
        // Overloads: static tests, the parameters read from a cache, since events fire every few frames.
        MethodInfo? best = Pick(candidates, static t => t == typeof(AnimationEvent));
        if (best != null)
            return best;
        // The order decides between overloads: event, string, object, float, then int. With
        // Hit(int) and Hit(float), a floatParameter of 0.5 picks the float version and 0 picks the
        // int version.
        if (!string.IsNullOrEmpty(evt.stringParameter) && (best = Pick(candidates, static t => t == typeof(string))) != null)
            return best;
        if (evt.objectReferenceParameter is not null && (best = Pick(candidates, static t => typeof(EngineObject).IsAssignableFrom(t) || t == typeof(object))) != null)
            return best;
        if (evt.floatParameter != 0f && (best = Pick(candidates, static t => t == typeof(float) || t == typeof(double))) != null)
            return best;
        // Has no "filled in" test, because 0 is a normal value for an int: if nothing above
        // matched, this overload is preferred to one without parameters.
        if ((best = Pick(candidates, static t => t == typeof(int) || t.IsEnum || t == typeof(long))) != null)
            return best;
        // Reached when no overload takes a number or enum this way, such as bool beside no
        // parameter; the parameterless one goes first, then the most derived match.
        return Pick(candidates, null) ?? candidates[0];
    }

    private static MethodInfo? Pick(MethodInfo[] candidates, Func<Type, bool>? parameter)
    {
        // A null test asks for a method without parameters. The first match wins, and candidates
        // run from the derived type to its bases.
        foreach (var m in candidates)
        {
            var (count, type) = Parameter(m);
            if (parameter == null ? count == 0 : count == 1 && parameter(type!))
                return m;
        }

        return null;
    }

    // GetParameters copies its array at every call: the count and first type of each method, once.
    private static readonly Dictionary<MethodInfo, (int count, Type? first)> parameters = new();

    private static (int count, Type? first) Parameter(MethodInfo m)
    {
        lock (gate)
        {
            if (!parameters.TryGetValue(m, out var p))
            {
                var ps = m.GetParameters();
                // The type is null exactly when the count is 0, which is why callers check the
                // count before using it.
                parameters[m] = p = (ps.Length, ps.Length > 0 ? ps[0].ParameterType : null);
            }
            return p;
        }
    }

    private static MethodInfo[] Collect(Type type, string name)
    {
        var found = new List<MethodInfo>();
        // Climbs from the behaviour's own type and stops at the first type from the engine's
        // assembly. Each level lists just its own declarations, which also finds private methods
        // of base classes that a lookup on the derived type would omit.
        for (var t = type; t != null && t != typeof(Behaviour) && t.Assembly != typeof(Behaviour).Assembly; t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Open generic and abstract methods cannot be invoked; an abstract method's
                // implementation is found on the derived type that supplies it.
                if (m.Name != name || m.IsGenericMethodDefinition || m.IsAbstract)
                    continue;
                var ps = m.GetParameters();
                if (ps.Length == 0 || (ps.Length == 1 && Supported(ps[0].ParameterType)))
                {
                    // An override and the method it overrides share one base definition, so only
                    // the most derived is kept and the two do not pass for overloads.
                    if (!found.Exists(f => f.GetBaseDefinition() == m.GetBaseDefinition()))
                        found.Add(m);
                }
            }
        }

        return found.ToArray();
    }

    /// <summary>
    /// Must stay in step with the conversions in Invoke: a type allowed here without a branch there
    /// would fall through to the object reference.
    /// </summary>
    private static bool Supported(Type t) =>
        t == typeof(int) || t == typeof(float) || t == typeof(string) || t == typeof(bool) || t == typeof(double) || t == typeof(long)
        || t.IsEnum || t == typeof(AnimationEvent) || t == typeof(object) || typeof(EngineObject).IsAssignableFrom(t);

    public static void Invoke(MethodInfo m, object target, AnimationEvent evt)
    {
        var (count, t) = Parameter(m);
        if (count == 0)
        {
            m.Invoke(target, null);
            return;
        }

        object? arg;
        // Converts the event's fields to the parameter's exact type, as reflection would reject
        // some mismatches. Bool is intParameter other than 0. The last branch passes the object
        // only if it fits the type and tests true, and null otherwise.
        if (t == typeof(int)) arg = Boxed(evt.intParameter);
        else if (t == typeof(long)) arg = (long)evt.intParameter;
        else if (t == typeof(float)) arg = evt.floatParameter;
        else if (t == typeof(double)) arg = (double)evt.floatParameter;
        else if (t == typeof(string)) arg = evt.stringParameter ?? "";
        else if (t == typeof(bool)) arg = evt.intParameter != 0 ? True : False;
        else if (t!.IsEnum) arg = BoxedEnum(t, evt.intParameter);
        else if (t == typeof(AnimationEvent)) arg = evt;
        else arg = evt.objectReferenceParameter is { } o && t.IsInstanceOfType(o) && o ? o : null;
        // The invoke copies its arguments before the call, so one array per thread serves nested events too.
        var args = oneArg ??= new object?[1];
        args[0] = arg;
        try
        {
            m.Invoke(target, args);
        }
        finally
        {
            // Cleared even when the method throws, so the per-thread array does not keep the last
            // argument alive between events.
            args[0] = null;
        }
    }

    /// <summary>
    /// Made on first use within Invoke, because an initializer on a thread-static field would run
    /// for one thread only.
    /// </summary>
    [ThreadStatic] private static object?[]? oneArg;

    // Events carry small whole numbers (a weapon's slot, a step's foot): boxed once each.
    private static readonly object[] smallInts = Enumerable.Range(-1, 258).Select(i => (object)i).ToArray();
    /// <summary>
    /// Two shared boxes, so bool receivers cause no allocation per event.
    /// </summary>
    private static readonly object True = true, False = false;
    private static readonly Dictionary<(Type, int), object> enums = new();

    /// <summary>
    /// The table covers -1 to 256, shifted by one: -1 sits at index 0 and 256 at index 257. Other
    /// values are boxed on each call.
    /// </summary>
    private static object Boxed(int i) => i >= -1 && i < 257 ? smallInts[i + 1] : i;

    private static object BoxedEnum(Type t, int value)
    {
        lock (gate)
        {
            // One box per enum type and value. The value need not be a named member, since
            // ToObject accepts any number.
            if (!enums.TryGetValue((t, value), out var boxed))
                enums[(t, value)] = boxed = Enum.ToObject(t, value);
            return boxed;
        }
    }
}
