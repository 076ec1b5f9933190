/*
 * Holds an animator's parameters, clips and layered states as data, and fills them from JSON.
 * ReadFrom hands the element to ControllerJson.Read, which takes parameters first, then clips,
 * then layers, because states and conditions look up the earlier parts. Names are resolved to
 * objects or indexes while reading, so a wrong reference stops the read with an exception from the
 * codec that tells where it is. State scripts are the exception: a faulty entry or field is logged
 * and left out. The hashes and indexes are computed during the read and do not follow later
 * changes to the names.
 */
using System.Text.Json;

namespace Nightward.Engine;

/// <summary>
/// Float is the zero value, so a parameter that gives no "type" in the file is a Float.
/// </summary>
public enum AnimatorControllerParameterType
{
    Float,
    Int,
    Bool,
    Trigger,
}

/// <summary>
/// The reader fills only the default that matches the type; the other two keep 0 or false, and a
/// trigger may not give a default at all.
/// </summary>
public sealed class AnimatorControllerParameter
{
    public string name = "";
    public AnimatorControllerParameterType type;
    public float defaultFloat;
    public int defaultInt;
    public bool defaultBool;

    public int nameHash => Animator.StringToHash(name);
}

/// <summary>How a transition condition compares its parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>A bool or trigger is set.</summary>
    If,
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

public sealed class AnimatorCondition
{
    public string parameter = "";
    public AnimatorConditionMode mode;
    public float threshold;
    /// <summary>
    /// Place in the controller's parameter list, resolved by ReadCondition; -1 until then. A
    /// condition that was read from a file has a valid index, since an undeclared parameter stops
    /// the read.
    /// </summary>
    internal int parameterIndex = -1;
}

public sealed class AnimatorStateTransition
{
    /// <summary>Target state; null with <see cref="isExit"/> (back to the layer's default state).</summary>
    public AnimatorState? destinationState;
    /// <summary>
    /// In a transition read from a file exactly one of isExit and destinationState is set;
    /// ReadTransition refuses both and neither.
    /// </summary>
    public bool isExit;
    public List<AnimatorCondition> conditions = new();
    public bool hasExitTime;

    /// <summary>Normalised time of the source state at which the transition may start.</summary>
    public float exitTime = 1f;

    /// <summary>Seconds when <see cref="hasFixedDuration"/>, else a fraction of the source state's length.</summary>
    public float duration;
    public bool hasFixedDuration = true;

    /// <summary>Normalised time the destination starts at.</summary>
    public float offset;

    /// <summary>Any-state transitions only: may restart the state that already plays.</summary>
    public bool canTransitionToSelf;
}

public sealed class AnimatorState
{
    public string name = "";
    public string fullPath = "";
    public string tag = "";
    public AnimationClip? motion;
    /// <summary>
    /// The reader takes either sign and does not clamp. AnimatorStateInfo divides ClipLength by the
    /// size of speed times multiplier: a 3 second clip at speed -2 and multiplier 1 lasts 1.5
    /// seconds, and at speed 0 the plain ClipLength is reported.
    /// </summary>
    public float speed = 1f;

    /// <summary>Float parameter multiplying <see cref="speed"/>; none when empty.</summary>
    public string speedParameter = "";
    public List<AnimatorStateTransition> transitions = new();

    /// <summary>Script templates; each animator plays copies.</summary>
    public List<StateMachineBehaviour> behaviours = new();

    /// <summary>
    /// Place in the layer's states list, set by ReadLayer as the state is added.
    /// </summary>
    internal int index;
    internal int fullPathHash;
    internal int shortNameHash;
    internal int tagHash;
    /// <summary>
    /// Place of the speed parameter in the controller's list; -1 when the state names none.
    /// </summary>
    internal int speedParameterIndex = -1;

    /// <summary>Seconds of one pass at speed 1: the clip's, or 1 for a state without a clip.</summary>
    internal float ClipLength => motion != null && motion.length > 0f ? motion.length : 1f;
}

public sealed class AnimatorControllerLayer
{
    public string name = "";
    public float defaultWeight = 1f;
    public List<AnimatorState> states = new();
    /// <summary>
    /// Set by ReadLayer in every case: the state named in the file, or else the first one listed.
    /// </summary>
    public AnimatorState? defaultState;
    public List<AnimatorStateTransition> anyStateTransitions = new();
}

/// <summary>
/// An animator's state machines as content: parameters, clips and layers of states with transitions, loaded from a
/// readable JSON file (".controller") and shared by every animator that names it.
/// </summary>
public sealed class RuntimeAnimatorController : EngineObject, ISelfReadingRecord
{
    public List<AnimatorControllerParameter> parameters { get; } = new();

    public List<AnimatorControllerLayer> layers { get; } = new();

    private readonly List<AnimationClip> clips = new();
    /// <summary>
    /// Maps a name's hash to its place in parameters. AddParameter fills both together, so a
    /// parameter has to be added through it to be found by ParameterIndex.
    /// </summary>
    private readonly Dictionary<int, int> parameterByHash = new();

    /// <summary>Every clip of the controller, in file order.</summary>
    public AnimationClip[] animationClips => clips.ToArray();

    internal List<AnimationClip> ClipList => clips;

    /// <summary>
    /// Returns -1 for an unknown hash; callers test for that before they index the list.
    /// </summary>
    internal int ParameterIndex(int hash) => parameterByHash.TryGetValue(hash, out var i) ? i : -1;

    /// <summary>Reads a controller from JSON text; null (logged) when the text is not a valid controller.</summary>
    public static RuntimeAnimatorController? FromJson(string json, string name = "controller")
    {
        // The given name serves as the asset's path, and below also as the controller's name when
        // the JSON leaves that out or empty.
        var data = new DataAsset(json) { path = name };
        var c = data.As<RuntimeAnimatorController>();
        if (c != null && string.IsNullOrEmpty(c.name))
            c.name = name;
        return c;
    }

    void ISelfReadingRecord.ReadFrom(JsonElement e, ValueCodec codec) => ControllerJson.Read(this, e, codec);

    internal void AddParameter(AnimatorControllerParameter p, ValueCodec codec)
    {
        int h = Animator.StringToHash(p.name);
        // Compares hashes, not names, since lookups go by hash alone: two different names with one
        // hash could not be told apart.
        if (parameterByHash.ContainsKey(h))
            throw codec.Fail("parameters", "parameter \"" + p.name + "\" is named twice (or its hash matches another's)");
        // The count before the add is the new parameter's index: the third one added gets 2.
        parameterByHash[h] = parameters.Count;
        parameters.Add(p);
    }
}

/// <summary>Reading helpers and the controller file layout.</summary>
internal static class ControllerJson
{
    /// <summary>
    /// Like the other helpers, throws the exception that Fail builds; where is the place in the
    /// file, such as "parameters[0].name", so the message can point at the faulty value.
    /// </summary>
    public static string Text(JsonElement e, ValueCodec codec, string where) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw codec.Fail(where, "expected a text");

    public static float Number(JsonElement e, ValueCodec codec, string where)
    {
        // The kind is tested first because TryGetDouble throws on an element that is not a number.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var d) || !double.IsFinite(d))
            throw codec.Fail(where, "expected a number");
        return (float)d;
    }

    public static bool Flag(JsonElement e, ValueCodec codec, string where) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw codec.Fail(where, "expected true or false"),
    };

    public static JsonElement.ArrayEnumerator Items(JsonElement e, ValueCodec codec, string where) =>
        e.ValueKind == JsonValueKind.Array ? e.EnumerateArray() : throw codec.Fail(where, "expected a list");

    private static T Enum<T>(JsonElement e, ValueCodec codec, string where) where T : struct
    {
        var s = Text(e, codec, where);
        // TryParse also takes digits as text, even for values the enum lacks: "9" would parse as a
        // condition mode, and IsDefined turns it down. Letter case does not matter.
        return System.Enum.TryParse<T>(s, ignoreCase: true, out var v) && System.Enum.IsDefined(typeof(T), v)
            ? v
            : throw codec.Fail(where, "\"" + s + "\" is not one of " + string.Join(", ", System.Enum.GetNames(typeof(T))));
    }

    /// <summary>
    /// {"parameters": [{"name", "type": Float|Int|Bool|Trigger, "default"}], "clips": [clip | {"asset": path}],
    /// "layers": [{"name", "weight", "defaultState", "states": [{"name", "clip", "speed", "speedParameter", "tag",
    /// "behaviours": [{"type", fields...}], "transitions": [transition]}], "anyState": [transition]}]}; a transition is
    /// {"to" | "exit": true, "conditions": [{"parameter", "mode", "threshold"}], "hasExitTime", "exitTime",
    /// "duration", "fixedDuration", "offset", "canTransitionToSelf"}.
    /// </summary>
    public static void Read(RuntimeAnimatorController c, JsonElement e, ValueCodec codec)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw codec.Fail(null, "a controller is an object");
        foreach (var p in e.EnumerateObject())
        {
            // An unknown field stops the read, so a misspelt name is reported instead of silently
            // ignored. A new field must be added to this list as well as read below.
            if (p.Name is not ("name" or "parameters" or "clips" or "layers"))
                throw codec.Fail(null, "unknown controller field \"" + p.Name + "\"");
        }

        if (e.TryGetProperty("name", out var n))
            c.name = Text(n, codec, "name");
        // Read before the layers, whatever the order in the file, because speed parameters and
        // conditions are turned into indexes into this list.
        if (e.TryGetProperty("parameters", out var ps))
        {
            int i = 0;
            foreach (var pe in Items(ps, codec, "parameters"))
                c.AddParameter(ReadParameter(pe, codec, "parameters[" + i++ + "]"), codec);
        }

        // States refer to clips by this name, compared exactly and with letter case. A clip loaded
        // from an asset goes by its own name, not by the asset's path.
        var clipsByName = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        if (e.TryGetProperty("clips", out var cs))
        {
            int i = 0;
            foreach (var ce in Items(cs, codec, "clips"))
            {
                var where = "clips[" + i++ + "]";
                AnimationClip? clip;
                if (ce.ValueKind == JsonValueKind.Object && ce.TryGetProperty("asset", out _))
                {
                    // A clip that fails to load is skipped here, so it is not in clipsByName; a
                    // state that names it is then refused by ReadState.
                    clip = codec.Read(ce, typeof(AnimationClip), where) as AnimationClip;
                    if (clip is null)
                        continue; // logged by the loader
                }
                else
                {
                    clip = new AnimationClip();
                    clip.Read(ce, codec, where);
                }

                if (string.IsNullOrEmpty(clip.name))
                    throw codec.Fail(where, "a clip needs a \"name\"");
                if (!clipsByName.TryAdd(clip.name, clip))
                    throw codec.Fail(where, "clip \"" + clip.name + "\" is named twice");
                c.ClipList.Add(clip);
            }
        }

        if (!e.TryGetProperty("layers", out var ls) || ls.ValueKind != JsonValueKind.Array || ls.GetArrayLength() == 0)
            throw codec.Fail("layers", "a controller needs at least one layer");
        int li = 0;
        foreach (var le in Items(ls, codec, "layers"))
            c.layers.Add(ReadLayer(c, le, codec, "layers[" + li++ + "]", clipsByName));
        // Layer names must differ because they begin each state's full path: two layers of one
        // name could hold states with the same path and hash.
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var l in c.layers)
        {
            if (!names.Add(l.name))
                throw codec.Fail("layers", "layer \"" + l.name + "\" is named twice");
        }
    }

    private static AnimatorControllerParameter ReadParameter(JsonElement e, ValueCodec codec, string where)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw codec.Fail(where, "a parameter is an object");
        var p = new AnimatorControllerParameter();
        // Kept raw until the loop ends: how it is read depends on "type", which may come after
        // "default" in the object.
        JsonElement def = default;
        bool hasDefault = false;
        foreach (var f in e.EnumerateObject())
        {
            switch (f.Name)
            {
                case "name": p.name = Text(f.Value, codec, where + ".name"); break;
                case "type": p.type = Enum<AnimatorControllerParameterType>(f.Value, codec, where + ".type"); break;
                case "default": def = f.Value; hasDefault = true; break;
                default: throw codec.Fail(where, "unknown parameter field \"" + f.Name + "\"");
            }
        }

        if (string.IsNullOrEmpty(p.name))
            throw codec.Fail(where, "a parameter needs a \"name\"");
        if (hasDefault)
        {
            switch (p.type)
            {
                case AnimatorControllerParameterType.Float: p.defaultFloat = Number(def, codec, where + ".default"); break;
                // The cast drops the fraction, so 2.9 becomes 2.
                case AnimatorControllerParameterType.Int: p.defaultInt = (int)Number(def, codec, where + ".default"); break;
                case AnimatorControllerParameterType.Bool: p.defaultBool = Flag(def, codec, where + ".default"); break;
                default: throw codec.Fail(where, "a trigger has no default");
            }
        }

        return p;
    }

    private static AnimatorControllerLayer ReadLayer(RuntimeAnimatorController c, JsonElement e, ValueCodec codec, string where,
        Dictionary<string, AnimationClip> clips)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw codec.Fail(where, "a layer is an object");
        var layer = new AnimatorControllerLayer();
        foreach (var f in e.EnumerateObject())
        {
            switch (f.Name)
            {
                case "name": layer.name = Text(f.Value, codec, where + ".name"); break;
                // Held to 0 through 1, so a weight of 1.5 is stored as 1.
                case "weight": layer.defaultWeight = Mathf.Clamp01(Number(f.Value, codec, where + ".weight")); break;
                // Accepted here so they do not count as unknown, then read below in the order they
                // need: states, transitions, any-state transitions, default state.
                case "defaultState" or "states" or "anyState": break;
                default: throw codec.Fail(where, "unknown layer field \"" + f.Name + "\"");
            }
        }

        if (string.IsNullOrEmpty(layer.name))
            throw codec.Fail(where, "a layer needs a \"name\"");
        where = "layer \"" + layer.name + "\"";
        if (!e.TryGetProperty("states", out var ss) || ss.ValueKind != JsonValueKind.Array || ss.GetArrayLength() == 0)
            throw codec.Fail(where, "a layer needs at least one state");

        var byName = new Dictionary<string, AnimatorState>(StringComparer.Ordinal);
        // Transitions wait until all the layer's states are known, so a state may lead to one
        // listed after it: "Idle" can name "Run" although "Run" has not been read yet.
        var pending = new List<(AnimatorState State, JsonElement Transitions)>();
        foreach (var se in Items(ss, codec, where + ".states"))
        {
            var state = ReadState(c, se, codec, where, clips, layer, out var transitions);
            if (!byName.TryAdd(state.name, state))
                throw codec.Fail(where, "state \"" + state.name + "\" is named twice");
            state.index = layer.states.Count;
            layer.states.Add(state);
            // Undefined is the kind of a default element, which means the field was absent. An
            // explicit null has another kind and is refused by Items as not being a list.
            if (transitions.ValueKind != JsonValueKind.Undefined)
                pending.Add((state, transitions));
        }

        foreach (var (state, tr) in pending)
        {
            int i = 0;
            // Added in file order, and the targets are looked up in byName, so a transition cannot
            // lead into another layer.
            foreach (var te in Items(tr, codec, where + "." + state.name + ".transitions"))
                state.transitions.Add(ReadTransition(c, te, codec, where + " state \"" + state.name + "\" transitions[" + i++ + "]", byName, anyState: false));
        }

        if (e.TryGetProperty("anyState", out var any))
        {
            int i = 0;
            foreach (var te in Items(any, codec, where + ".anyState"))
                layer.anyStateTransitions.Add(ReadTransition(c, te, codec, where + " anyState[" + i++ + "]", byName, anyState: true));
        }

        if (e.TryGetProperty("defaultState", out var d))
        {
            var dn = Text(d, codec, where + ".defaultState");
            if (!byName.TryGetValue(dn, out layer.defaultState))
                throw codec.Fail(where, "default state \"" + dn + "\" is not a state of the layer");
        }
        else
        {
            layer.defaultState = layer.states[0];
        }

        return layer;
    }

    /// <summary>
    /// Builds a state except for its index and transitions: the raw transitions go back to the
    /// caller, which reads them once the whole layer is known. The layer's name must already be
    /// set, as it goes into the full path.
    /// </summary>
    private static AnimatorState ReadState(RuntimeAnimatorController c, JsonElement e, ValueCodec codec, string where,
        Dictionary<string, AnimationClip> clips, AnimatorControllerLayer layer, out JsonElement transitions)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw codec.Fail(where, "a state is an object");
        var s = new AnimatorState();
        transitions = default;
        JsonElement behaviours = default;
        foreach (var f in e.EnumerateObject())
        {
            switch (f.Name)
            {
                case "name": s.name = Text(f.Value, codec, where + ".name"); break;
                case "tag": s.tag = Text(f.Value, codec, where + ".tag"); break;
                case "speed": s.speed = Number(f.Value, codec, where + ".speed"); break;
                case "speedParameter": s.speedParameter = Text(f.Value, codec, where + ".speedParameter"); break;
                case "clip":
                    var cn = Text(f.Value, codec, where + ".clip");
                    // A state that gives no "clip" keeps a null motion, and ClipLength then counts
                    // 1 second per pass.
                    if (!clips.TryGetValue(cn, out s.motion))
                        throw codec.Fail(where, "clip \"" + cn + "\" is not among the controller's clips");
                    break;
                case "transitions": transitions = f.Value; break;
                case "behaviours": behaviours = f.Value; break;
                default: throw codec.Fail(where, "unknown state field \"" + f.Name + "\"");
            }
        }

        if (string.IsNullOrEmpty(s.name))
            throw codec.Fail(where, "a state needs a \"name\"");
        // Layer "Base Layer" and state "Idle" give "Base Layer.Idle". The path and the short name
        // are hashed separately, so that AnimatorStateInfo.IsName can match either.
        s.fullPath = layer.name + "." + s.name;
        s.fullPathHash = Animator.StringToHash(s.fullPath);
        s.shortNameHash = Animator.StringToHash(s.name);
        s.tagHash = Animator.StringToHash(s.tag);
        var sw = where + " state \"" + s.name + "\"";
        if (!string.IsNullOrEmpty(s.speedParameter))
        {
            s.speedParameterIndex = c.ParameterIndex(Animator.StringToHash(s.speedParameter));
            // The index test comes first, as -1 would fail in the list lookup. The type must be
            // Float because the value multiplies the speed.
            if (s.speedParameterIndex < 0 || c.parameters[s.speedParameterIndex].type != AnimatorControllerParameterType.Float)
                throw codec.Fail(sw, "speed parameter \"" + s.speedParameter + "\" is not a float parameter");
        }

        if (behaviours.ValueKind != JsonValueKind.Undefined)
        {
            int i = 0;
            foreach (var be in Items(behaviours, codec, sw + ".behaviours"))
            {
                // The number in the message counts entries in the file, so it stays right when an
                // earlier script was left out.
                var script = ReadBehaviour(be, codec, sw + ".behaviours[" + i++ + "]");
                if (script != null)
                    s.behaviours.Add(script);
            }
        }

        return s;
    }

    // A faulty script entry is left out with an error; the rest of the controller still plays.
    private static StateMachineBehaviour? ReadBehaviour(JsonElement e, ValueCodec codec, string where)
    {
        // TryGetProperty throws on anything but an object, so the kind is tested before it.
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("type", out var te) || te.ValueKind != JsonValueKind.String)
        {
            Log.Error(codec.File + ": " + where + ": a state script is {\"type\": name, fields...}; left out");
            return null;
        }

        if (!StateScriptTypes.TryResolve(te.GetString(), out var type, out var error))
        {
            Log.Error(codec.File + ": " + where + ": " + error + "; left out");
            return null;
        }

        StateMachineBehaviour script;
        try
        {
            // With nonPublic a script may keep its parameterless constructor private. A type
            // without such a constructor, or one that is not a StateMachineBehaviour, throws here
            // and ends in the catch.
            script = (StateMachineBehaviour)Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (Exception ex)
        {
            // An exception thrown by the constructor arrives wrapped by reflection, so the inner
            // one carries the useful message.
            Log.Error(codec.File + ": " + where + ": " + type.Name + " could not be made: " + (ex.InnerException ?? ex).Message + "; left out");
            return null;
        }

        foreach (var p in e.EnumerateObject())
        {
            if (p.Name == "type")
                continue;
            var slot = SerializedMembers.Find(type, p.Name);
            if (slot == null)
            {
                // Unlike an unknown field elsewhere in the controller, this one costs only itself:
                // the script and its other fields are kept.
                Log.Error(codec.File + ": " + where + ": " + type.Name + " has no field \"" + p.Name + "\"; field left out");
                continue;
            }

            try
            {
                // The value is read before it is set, so a failed read leaves the field as the
                // constructor made it. Only ObjectFileException is caught; any other exception
                // ends the whole read.
                slot.Set(script, codec.Read(p.Value, slot.Type, p.Name));
            }
            catch (ObjectFileException ex)
            {
                Log.Error(codec.File + ": " + where + ": " + ex.Message + "; field left out");
            }
        }

        return script;
    }

    private static AnimatorStateTransition ReadTransition(RuntimeAnimatorController c, JsonElement e, ValueCodec codec, string where,
        Dictionary<string, AnimatorState> states, bool anyState)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw codec.Fail(where, "a transition is an object");
        var t = new AnimatorStateTransition();
        foreach (var f in e.EnumerateObject())
        {
            switch (f.Name)
            {
                case "to":
                    var to = Text(f.Value, codec, where + ".to");
                    if (!states.TryGetValue(to, out t.destinationState))
                        throw codec.Fail(where, "target state \"" + to + "\" is not a state of the layer");
                    break;
                case "exit": t.isExit = Flag(f.Value, codec, where + ".exit"); break;
                case "hasExitTime": t.hasExitTime = Flag(f.Value, codec, where + ".hasExitTime"); break;
                case "exitTime": t.exitTime = Number(f.Value, codec, where + ".exitTime"); break;
                // A negative duration is raised to 0.
                case "duration": t.duration = Math.Max(0f, Number(f.Value, codec, where + ".duration")); break;
                case "fixedDuration": t.hasFixedDuration = Flag(f.Value, codec, where + ".fixedDuration"); break;
                case "offset": t.offset = Number(f.Value, codec, where + ".offset"); break;
                case "canTransitionToSelf": t.canTransitionToSelf = Flag(f.Value, codec, where + ".canTransitionToSelf"); break;
                case "conditions":
                    int i = 0;
                    foreach (var ce in Items(f.Value, codec, where + ".conditions"))
                        t.conditions.Add(ReadCondition(c, ce, codec, where + ".conditions[" + i++ + "]"));
                    break;
                default: throw codec.Fail(where, "unknown transition field \"" + f.Name + "\"");
            }
        }

        // The two sides are equal just in the faulty cases. With neither given it is true == true,
        // and with both it is false == false; "to" alone gives false == true and passes.
        if ((t.destinationState == null) == !t.isExit)
            throw codec.Fail(where, "a transition has either \"to\" or \"exit\": true");
        if (anyState && t.isExit)
            throw codec.Fail(where, "an any-state transition cannot exit");
        // Exit time is measured on a source state, and an any-state transition has no fixed one.
        // Clearing the flag before the next check also means that such a transition needs a
        // condition even if the file sets "hasExitTime".
        if (anyState)
            t.hasExitTime = false;
        // With neither an exit time nor a condition, nothing would hold the transition back.
        if (!t.hasExitTime && t.conditions.Count == 0)
            throw codec.Fail(where, "a transition without exit time needs at least one condition");
        return t;
    }

    private static AnimatorCondition ReadCondition(RuntimeAnimatorController c, JsonElement e, ValueCodec codec, string where)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw codec.Fail(where, "a condition is an object");
        var cond = new AnimatorCondition();
        // Tells a missing "mode" from an explicit "If", since both leave the enum at its zero
        // value.
        bool hasMode = false;
        foreach (var f in e.EnumerateObject())
        {
            switch (f.Name)
            {
                case "parameter": cond.parameter = Text(f.Value, codec, where + ".parameter"); break;
                case "mode": cond.mode = Enum<AnimatorConditionMode>(f.Value, codec, where + ".mode"); hasMode = true; break;
                case "threshold": cond.threshold = Number(f.Value, codec, where + ".threshold"); break;
                default: throw codec.Fail(where, "unknown condition field \"" + f.Name + "\"");
            }
        }

        cond.parameterIndex = c.ParameterIndex(Animator.StringToHash(cond.parameter));
        if (cond.parameterIndex < 0)
            throw codec.Fail(where, "parameter \"" + cond.parameter + "\" is not declared");
        var type = c.parameters[cond.parameterIndex].type;
        bool flagMode = cond.mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot;
        if (!hasMode)
            cond.mode = AnimatorConditionMode.If;
        // A trigger takes only If, a bool If or IfNot, a float Greater or Less, and an int those
        // two plus Equals and NotEqual. Leaving out the mode means If, which suits just triggers
        // and bools: an int condition with only a threshold is refused.
        bool ok = type switch
        {
            AnimatorControllerParameterType.Trigger => cond.mode == AnimatorConditionMode.If,
            AnimatorControllerParameterType.Bool => !hasMode || flagMode,
            AnimatorControllerParameterType.Float => hasMode && cond.mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less,
            _ => hasMode && !flagMode,
        };
        if (!ok)
            throw codec.Fail(where, "mode " + cond.mode + " does not suit " + type + " parameter \"" + cond.parameter + "\"");
        return cond;
    }
}
