using System.Numerics;
using System.Text.Json;

namespace Nightward.Engine;

/// <summary>
/// A call made by a playing clip at a time of the clip: the method <see cref="functionName"/> on the behaviours of the
/// animator's object, with one of the parameters (the method's parameter type picks which).
/// </summary>
public sealed class AnimationEvent
{
    public string functionName = "";

    /// <summary>Seconds from the start of the clip.</summary>
    public float time;

    public int intParameter;
    public float floatParameter;
    public string stringParameter = "";
    public EngineObject? objectReferenceParameter;

    /// <summary>The state that played the clip when the event fired (set just before the call).</summary>
    public AnimatorStateInfo animatorStateInfo { get; internal set; }

    public AnimationEvent()
    {
    }

    public AnimationEvent(string functionName, float time)
    {
        this.functionName = functionName ?? "";
        this.time = time;
    }

    internal AnimationEvent Copy() => (AnimationEvent)MemberwiseClone();
}

/// <summary>Keys of one transform below the animator (path "" is the animator's own transform).</summary>
public sealed class TransformCurve
{
    public string path = "";

    /// <summary>(time, value) keys sorted by time; null when the property is not animated.</summary>
    public List<(float Time, Vector3 Value)>? position;

    public List<(float Time, Quaternion Value)>? rotation;

    public List<(float Time, Vector3 Value)>? scale;

    internal static Vector3 Sample(List<(float Time, Vector3 Value)> keys, float t)
    {
        if (keys.Count == 1 || t <= keys[0].Time)
            return keys[0].Value;
        var last = keys[^1];
        if (t >= last.Time)
            return last.Value;
        int i = 1;
        while (keys[i].Time < t)
            i++;
        var a = keys[i - 1];
        var b = keys[i];
        float span = b.Time - a.Time;
        return span <= 0f ? b.Value : Vector3.Lerp(a.Value, b.Value, (t - a.Time) / span);
    }

    internal static Quaternion Sample(List<(float Time, Quaternion Value)> keys, float t)
    {
        if (keys.Count == 1 || t <= keys[0].Time)
            return keys[0].Value;
        var last = keys[^1];
        if (t >= last.Time)
            return last.Value;
        int i = 1;
        while (keys[i].Time < t)
            i++;
        var a = keys[i - 1];
        var b = keys[i];
        float span = b.Time - a.Time;
        return span <= 0f ? b.Value : Quaternion.Slerp(a.Value, b.Value, (t - a.Time) / span);
    }
}

/// <summary>
/// A timed piece of animation: a length, a loop flag, events and optional transform keys. Clips carry no skeletal
/// poses. One clip object is shared by every animator whose controller names it, events added at run time included.
/// </summary>
public sealed class AnimationClip : EngineObject, ISelfReadingRecord
{
    private readonly List<AnimationEvent> eventList = new();
    private float clipLength;

    public AnimationClip()
    {
    }

    public AnimationClip(string name, float length, bool loop = false)
    {
        this.name = name;
        clipLength = ValidLength(length);
        isLooping = loop;
    }

    /// <summary>Seconds one pass lasts at speed 1.</summary>
    public float length => clipLength;

    public bool isLooping { get; set; }

    /// <summary>Frames per second the clip was authored at (only informative here).</summary>
    public float frameRate { get; set; } = 30f;

    /// <summary>Transform keys; empty for a clip that only times events.</summary>
    public List<TransformCurve> curves { get; } = new();

    /// <summary>A copy of the events in time order; setting replaces them all.</summary>
    public AnimationEvent[] events
    {
        get
        {
            var copy = new AnimationEvent[eventList.Count];
            for (int i = 0; i < copy.Length; i++)
                copy[i] = eventList[i];
            return copy;
        }
        set
        {
            eventList.Clear();
            if (value == null)
                return;
            foreach (var e in value)
                AddEvent(e);
        }
    }

    internal List<AnimationEvent> EventList => eventList;

    /// <summary>Adds an event, kept in time order (events at the same time keep the order they were added).</summary>
    public void AddEvent(AnimationEvent evt)
    {
        if (evt == null)
            throw new ArgumentNullException(nameof(evt));
        int i = eventList.Count;
        while (i > 0 && eventList[i - 1].time > evt.time)
            i--;
        eventList.Insert(i, evt);
    }

    private static float ValidLength(float length) => float.IsFinite(length) && length > 0f ? length : 0f;

    // ---------------------------------------------------------------- file

    /// <summary>
    /// {"name", "length" (seconds), "loop", "frameRate", "events": [{"function", "time" | "normalizedTime" | "frame",
    /// "int", "float", "string", "object": {"asset"}}], "curves": [{"path", "position": [[t,x,y,z]...], "rotation":
    /// [[t,ex,ey,ez]...] (degrees), "scale": [[t,x,y,z]...]}]}.
    /// </summary>
    void ISelfReadingRecord.ReadFrom(JsonElement e, ValueCodec codec) => Read(e, codec, "clip");

    internal void Read(JsonElement e, ValueCodec codec, string where)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw codec.Fail(where, "a clip is an object");
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "name":
                    name = ControllerJson.Text(p.Value, codec, where + ".name");
                    break;
                case "length":
                    float len = ControllerJson.Number(p.Value, codec, where + ".length");
                    if (!(len > 0f))
                        throw codec.Fail(where + ".length", "a clip lasts more than 0 seconds");
                    clipLength = len;
                    break;
                case "loop":
                    isLooping = ControllerJson.Flag(p.Value, codec, where + ".loop");
                    break;
                case "frameRate":
                    frameRate = ControllerJson.Number(p.Value, codec, where + ".frameRate");
                    break;
                case "events":
                case "curves":
                    break;
                default:
                    throw codec.Fail(where, "unknown clip field \"" + p.Name + "\"");
            }
        }

        if (clipLength <= 0f)
            throw codec.Fail(where, "clip \"" + name + "\" needs a \"length\" in seconds");
        where = where + " \"" + name + "\"";
        if (e.TryGetProperty("events", out var evs))
        {
            int i = 0;
            foreach (var ev in ControllerJson.Items(evs, codec, where + ".events"))
                AddEvent(ReadEvent(ev, codec, where + ".events[" + i++ + "]"));
        }

        if (e.TryGetProperty("curves", out var cs))
        {
            int i = 0;
            foreach (var c in ControllerJson.Items(cs, codec, where + ".curves"))
                curves.Add(ReadCurve(c, codec, where + ".curves[" + i++ + "]"));
        }
    }

    private AnimationEvent ReadEvent(JsonElement e, ValueCodec codec, string where)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw codec.Fail(where, "an event is an object");
        var evt = new AnimationEvent();
        int timings = 0;
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "function":
                    evt.functionName = ControllerJson.Text(p.Value, codec, where + ".function");
                    break;
                case "time":
                    evt.time = ControllerJson.Number(p.Value, codec, where + ".time");
                    timings++;
                    break;
                case "normalizedTime":
                    evt.time = ControllerJson.Number(p.Value, codec, where + ".normalizedTime") * clipLength;
                    timings++;
                    break;
                case "frame":
                    evt.time = ControllerJson.Number(p.Value, codec, where + ".frame") / (frameRate > 0f ? frameRate : 30f);
                    timings++;
                    break;
                case "int":
                    evt.intParameter = (int)ControllerJson.Number(p.Value, codec, where + ".int");
                    break;
                case "float":
                    evt.floatParameter = ControllerJson.Number(p.Value, codec, where + ".float");
                    break;
                case "string":
                    evt.stringParameter = ControllerJson.Text(p.Value, codec, where + ".string");
                    break;
                case "object":
                    evt.objectReferenceParameter = codec.Read(p.Value, typeof(EngineObject), where + ".object") as EngineObject;
                    break;
                default:
                    throw codec.Fail(where, "unknown event field \"" + p.Name + "\"");
            }
        }

        if (string.IsNullOrEmpty(evt.functionName))
            throw codec.Fail(where, "an event needs a \"function\"");
        if (timings != 1)
            throw codec.Fail(where, "an event has exactly one of \"time\", \"normalizedTime\" or \"frame\"");
        if (!(evt.time >= 0f && evt.time <= clipLength))
            throw codec.Fail(where, "event time " + evt.time + " s lies outside the clip (0 to " + clipLength + " s)");
        return evt;
    }

    private static TransformCurve ReadCurve(JsonElement e, ValueCodec codec, string where)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw codec.Fail(where, "a curve is an object");
        var c = new TransformCurve();
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "path":
                    c.path = ControllerJson.Text(p.Value, codec, where + ".path");
                    break;
                case "position":
                    c.position = ReadKeys(p.Value, codec, where + ".position", v => v);
                    break;
                case "scale":
                    c.scale = ReadKeys(p.Value, codec, where + ".scale", v => v);
                    break;
                case "rotation":
                    c.rotation = ReadKeys(p.Value, codec, where + ".rotation", QuaternionExt.Euler);
                    break;
                default:
                    throw codec.Fail(where, "unknown curve field \"" + p.Name + "\"");
            }
        }

        return c;
    }

    private static List<(float, T)> ReadKeys<T>(JsonElement e, ValueCodec codec, string where, Func<Vector3, T> convert)
    {
        var keys = new List<(float, T)>();
        float previous = float.NegativeInfinity;
        foreach (var k in ControllerJson.Items(e, codec, where))
        {
            if (k.ValueKind != JsonValueKind.Array || k.GetArrayLength() != 4)
                throw codec.Fail(where, "a key is [time, x, y, z]");
            var v = new float[4];
            int i = 0;
            foreach (var n in k.EnumerateArray())
                v[i++] = ControllerJson.Number(n, codec, where);
            if (v[0] < previous)
                throw codec.Fail(where, "keys must be in time order");
            previous = v[0];
            keys.Add((v[0], convert(new Vector3(v[1], v[2], v[3]))));
        }

        if (keys.Count == 0)
            throw codec.Fail(where, "at least one key");
        return keys;
    }
}
