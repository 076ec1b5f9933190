/*
 * Builds animation clips and animator controllers in memory and turns them into JSON. A clip
 * collects timed poses that hold offsets only; its ToJson looks each bone up in a rig and adds the
 * rest pose there. A controller holds layers, a layer holds states, and a state names its clip and
 * carries its transitions. The building methods change the object they are called on and return
 * something to chain on, so everything has to be added before ToJson reads it out.
 */
using System.Numerics;
using System.Text.Json.Nodes;

namespace Nightward.ModelBuild;

/// <summary>A bone of a rig: its path below the animator and its rest pose.</summary>
internal readonly record struct Bone(string Path, Vector3 Position, Vector3 Euler);

/// <summary>Offsets from the rest pose per bone name: a position added and Euler degrees added.</summary>
internal sealed class Pose : Dictionary<string, (Vector3 Move, Vector3 Turn)>
{
    /// <summary>
    /// Overwrites both offsets of the bone: a second call for the same bone replaces the first and
    /// does not add to it.
    /// </summary>
    public Pose Set(string bone, Vector3 move, Vector3 turn)
    {
        this[bone] = (move, turn);
        return this;
    }

    /// <summary>
    /// Keeps the bone's move, or zero if it has no entry yet, and replaces the whole turn.
    /// Turn("L", 0, 0, -20) followed by Turn("L", 5) leaves (5, 0, 0), because omitted axes go back
    /// to 0.
    /// </summary>
    public Pose Turn(string bone, float x, float y = 0, float z = 0) => Set(bone, TryGetValue(bone, out var v) ? v.Move : Vector3.Zero, new Vector3(x, y, z));

    /// <summary>
    /// The counterpart of Turn: the turn already set survives, so Move and Turn can be chained in
    /// either order.
    /// </summary>
    public Pose Move(string bone, float x, float y, float z) => Set(bone, new Vector3(x, y, z), TryGetValue(bone, out var v) ? v.Turn : Vector3.Zero);

    /// <summary>
    /// The values are tuples of structs, so changing the copy leaves the source alone. Poses are
    /// shared by many keys, which makes a copy necessary before altering one.
    /// </summary>
    public Pose Copy()
    {
        var p = new Pose();
        foreach (var kv in this)
            p[kv.Key] = kv.Value;
        return p;
    }
}

/// <summary>An event of a clip, at a time in seconds.</summary>
internal sealed record ClipEvent(string Function, float Time, int? Int = null, string Text = null);

/// <summary>A clip made of timed poses of one rig.</summary>
internal sealed class Clip
{
    public string Name;
    public float Length;
    public bool Loop;
    public readonly List<(float Time, Pose Pose)> Keys = new();
    public readonly List<ClipEvent> Events = new();

    public Clip(string name, float length, bool loop)
    {
        Name = name;
        Length = length;
        Loop = loop;
    }

    /// <summary>
    /// Keys are written out in the order of these calls, without sorting, so add them with rising
    /// times. The pose is kept by reference: changing it later changes this key too.
    /// </summary>
    public Clip Key(float time, Pose pose)
    {
        Keys.Add((time, pose));
        return this;
    }

    public Clip Event(string function, float time, int? i = null, string text = null)
    {
        Events.Add(new ClipEvent(function, time, i, text));
        return this;
    }

    public JsonObject ToJson(IReadOnlyDictionary<string, Bone> rig)
    {
        var o = new JsonObject { ["name"] = Name, ["length"] = J.R(Length), ["loop"] = Loop, ["frameRate"] = 30 };
        if (Events.Count > 0)
        {
            o["events"] = J.Arr(Events.Select(e =>
            {
                var eo = new JsonObject { ["function"] = e.Function, ["time"] = J.R(e.Time) };
                // Tested against null and not 0, so an explicit 0 is still written.
                if (e.Int != null)
                    eo["int"] = e.Int.Value;
                if (e.Text != null)
                    eo["string"] = e.Text;
                return (JsonNode)eo;
            }));
        }

        // A bone named in just one key still gets curves over all keys. The ordinal sort makes the
        // output independent of the order in which poses name their bones.
        var bones = Keys.SelectMany(k => k.Pose.Keys).Distinct().OrderBy(b => b, StringComparer.Ordinal).ToList();
        var curves = new JsonArray();
        foreach (var b in bones)
        {
            // Throws KeyNotFoundException for a bone the rig lacks, so a misspelt bone name stops
            // the build here.
            var bone = rig[b];
            var pos = new JsonArray();
            var rot = new JsonArray();
            foreach (var (t, pose) in Keys)
            {
                // A key whose pose leaves this bone out gives a zero offset, which writes the rest
                // pose at that time. A rest x of 0.16 with a move of -0.16 is written as 0.
                pose.TryGetValue(b, out var d);
                var p = bone.Position + d.Move;
                var r = bone.Euler + d.Turn;
                pos.Add(new JsonArray(J.R(t), J.R(p.X), J.R(p.Y), J.R(p.Z)));
                rot.Add(new JsonArray(J.R(t), J.R(r.X), J.R(r.Y), J.R(r.Z)));
            }

            curves.Add(new JsonObject { ["path"] = bone.Path, ["position"] = pos });
            curves.Add(new JsonObject { ["path"] = bone.Path, ["rotation"] = rot });
        }

        if (curves.Count > 0)
            o["curves"] = curves;
        return o;
    }
}

/// <summary>A state of a controller layer.</summary>
internal sealed class State
{
    public string Name;
    public string Clip;
    public string Tag;
    public string SpeedParameter;
    public readonly List<JsonObject> Behaviours = new();
    public readonly List<JsonObject> Transitions = new();

    public State(string name, string clip)
    {
        Name = name;
        Clip = clip;
    }

    /// <summary>
    /// Leaves as soon as the conditions hold, without waiting for an exit time. It returns this
    /// state and not the target, so chained calls add more transitions from the same state.
    /// </summary>
    public State To(string target, float duration, params (string Parameter, string Mode, float Threshold)[] conditions) =>
        AddTransition(target, false, 0f, duration, conditions);

    /// <summary>
    /// Waits for exitTime, a fraction of the clip where 1 is its end. To pass conditions, exitTime
    /// has to be spelled out first.
    /// </summary>
    public State After(string target, float duration, float exitTime = 1f, params (string Parameter, string Mode, float Threshold)[] conditions) =>
        AddTransition(target, true, exitTime, duration, conditions);

    private State AddTransition(string target, bool exit, float exitTime, float duration, (string Parameter, string Mode, float Threshold)[] conditions)
    {
        var t = new JsonObject { ["to"] = target, ["duration"] = J.R(duration), ["fixedDuration"] = true };
        if (exit)
        {
            t["hasExitTime"] = true;
            t["exitTime"] = J.R(exitTime);
        }

        if (conditions.Length > 0)
        {
            t["conditions"] = J.Arr(conditions.Select(c =>
            {
                var co = new JsonObject { ["parameter"] = c.Parameter, ["mode"] = c.Mode };
                // Only comparisons need a number; for modes such as "If" and "IfNot" the threshold
                // in the tuple is ignored.
                if (c.Mode is "Greater" or "Less" or "Equals" or "NotEqual")
                    co["threshold"] = J.R(c.Threshold);
                return (JsonNode)co;
            }));
        }

        Transitions.Add(t);
        return this;
    }

    public JsonObject ToJson()
    {
        var o = new JsonObject { ["name"] = Name, ["clip"] = Clip };
        if (Tag != null)
            o["tag"] = Tag;
        if (SpeedParameter != null)
            o["speedParameter"] = SpeedParameter;
        // A JsonNode can have only one parent. Cloning leaves the stored nodes free, so ToJson can
        // run more than once.
        if (Behaviours.Count > 0)
            o["behaviours"] = J.Arr(Behaviours.Select(b => (JsonNode)b.DeepClone()));
        if (Transitions.Count > 0)
            o["transitions"] = J.Arr(Transitions.Select(t => (JsonNode)t.DeepClone()));
        return o;
    }
}

/// <summary>
/// Holds the states in the order they were added and passes its weight and default state on to the
/// JSON.
/// </summary>
internal sealed class Layer
{
    public string Name;
    public float Weight;
    public string DefaultState;
    public readonly List<State> States = new();

    public Layer(string name, float weight)
    {
        Name = name;
        Weight = weight;
    }

    /// <summary>
    /// Returns the state and not the layer, so that transitions can be chained straight onto it.
    /// </summary>
    public State Add(State s)
    {
        States.Add(s);
        return s;
    }

    public JsonObject ToJson()
    {
        var o = new JsonObject { ["name"] = Name, ["weight"] = J.R(Weight) };
        if (DefaultState != null)
            o["defaultState"] = DefaultState;
        o["states"] = J.Arr(States.Select(s => (JsonNode)s.ToJson()));
        return o;
    }
}

/// <summary>An animator controller: parameters, clips (inline or by file) and layers.</summary>
internal sealed class Controller
{
    public string Name;
    public readonly List<JsonObject> Parameters = new();
    public readonly List<JsonNode> Clips = new();
    public readonly List<Layer> Layers = new();

    public Controller(string name) => Name = name;

    public Controller Param(string name, string type, float? def = null)
    {
        var p = new JsonObject { ["name"] = name, ["type"] = type };
        // A given 0 is written as a default; only a parameter declared without one lacks the
        // entry.
        if (def != null)
            p["default"] = J.R(def.Value);
        Parameters.Add(p);
        return this;
    }

    public JsonObject ToJson() => new()
    {
        ["name"] = Name,
        ["parameters"] = J.Arr(Parameters.Select(p => (JsonNode)p.DeepClone())),
        ["clips"] = J.Arr(Clips.Select(c => c.DeepClone())),
        ["layers"] = J.Arr(Layers.Select(l => (JsonNode)l.ToJson())),
    };
}
