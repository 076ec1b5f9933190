using System.Globalization;
using System.Text.Json;

namespace Nightward.Engine;

/// <summary>
/// A timeline kept as an asset (a JSON ".asset" file under content/Bundles loaded through <see cref="Assets"/>, or
/// text given to <see cref="FromJson"/>): tracks with clips and signal markers, and an optional end signal. Shared
/// read-only by every director that plays it; each director makes its own clip behaviours.
/// </summary>
public sealed class TimelineAsset : EngineObject, IReadsRecordRest
{
    private readonly List<TrackAsset> trackList = new();
    private readonly List<SignalMarker> markerList = new();
    private double fixedDuration = -1;
    private double contentDuration;

    /// <summary>Seconds from 0 to the end: the file's "duration", else the last clip end or marker.</summary>
    public double duration => fixedDuration >= 0 ? fixedDuration : contentDuration;

    /// <summary>The signal sent when playback reaches the end, or null.</summary>
    public SignalMarker? endSignal { get; private set; }

    public int outputTrackCount => trackList.Count;

    public TrackAsset? GetOutputTrack(int index) => index >= 0 && index < trackList.Count ? trackList[index] : null;

    /// <summary>The tracks in file order (tracks of unknown kinds were left out when loading).</summary>
    public IEnumerable<TrackAsset> GetOutputTracks() => trackList;

    /// <summary>One output per track, in file order; the stream name is the track's name.</summary>
    public IEnumerable<PlayableBinding> outputs
    {
        get
        {
            foreach (var t in trackList)
                yield return new PlayableBinding(t);
        }
    }

    /// <summary>Every signal marker of every track, in firing order (time, then track order, then file order).</summary>
    public IReadOnlyList<SignalMarker> markers => markerList;

    /// <summary>Reads a timeline; null when the text is not a valid timeline (the fault is logged with <paramref name="assetName"/>).</summary>
    public static TimelineAsset? FromJson(string json, string? assetName = null)
    {
        var file = string.IsNullOrEmpty(assetName) ? "<memory>" : assetName;
        try
        {
            using var doc = JsonDocument.Parse(json ?? "", new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            var codec = new ValueCodec(file, AssetReferenceReader.Instance) { IgnoreUnknownMembers = true, Owner = nameof(TimelineAsset) };
            var asset = (TimelineAsset)codec.ReadRecord(doc.RootElement, typeof(TimelineAsset))!; // a record object: read or thrown at
            if (string.IsNullOrEmpty(asset.name))
                asset.name = string.IsNullOrEmpty(assetName) ? nameof(TimelineAsset) : Path.GetFileNameWithoutExtension(assetName);
            return asset;
        }
        catch (JsonException e)
        {
            Log.Error(file + ": not valid JSON: " + e.Message);
        }
        catch (ObjectFileException e)
        {
            Log.Error(e.Message);
        }

        return null;
    }

    void IReadsRecordRest.ReadRest(JsonElement record, ValueCodec codec) => TimelineFile.Read(this, record, codec);

    internal void SetContent(List<TrackAsset> tracks, double fileDuration, SignalMarker? end)
    {
        trackList.Clear();
        trackList.AddRange(tracks);
        fixedDuration = fileDuration;
        endSignal = end;
        markerList.Clear();
        contentDuration = 0;
        foreach (var t in trackList)
        {
            foreach (var c in t.clipList)
                contentDuration = Math.Max(contentDuration, c.end);
            foreach (var m in t.markerList)
            {
                contentDuration = Math.Max(contentDuration, m.time);
                markerList.Add(m);
            }
        }

        // Stable: equal times keep track order, then file order.
        var ordered = markerList.Select((m, i) => (m, i)).OrderBy(p => p.m.time).ThenBy(p => p.i).Select(p => p.m).ToList();
        markerList.Clear();
        markerList.AddRange(ordered);
    }
}

/// <summary>One track of a timeline: its kind, its stream name (<see cref="EngineObject.name"/>), clips and markers.</summary>
public sealed class TrackAsset : EngineObject
{
    internal readonly List<TimelineClip> clipList = new();
    internal readonly List<SignalMarker> markerList = new();
    internal TimelineTrackRegistry.Entry? entry;

    internal TrackAsset()
    {
    }

    /// <summary>The registered kind ("Animation", "Signal", or a game kind).</summary>
    public string? kind => entry?.Kind;

    /// <summary>What the bound object is turned into for this track (null: as bound).</summary>
    public Type? outputTargetType => entry?.BindingType;

    /// <summary>A muted track is not played.</summary>
    public bool muted { get; internal set; }

    /// <summary>Activation tracks: the object's state once the director stops.</summary>
    public ActivationPostPlayback postPlayback { get; internal set; }

    public TimelineAsset? timelineAsset { get; internal set; }

    public IEnumerable<TimelineClip> GetClips() => clipList;

    public IEnumerable<SignalMarker> GetMarkers() => markerList;

    public int clipCount => clipList.Count;
}

/// <summary>A clip on a track: where it starts, how long it runs, and its asset.</summary>
public sealed class TimelineClip
{
    internal TimelineClip()
    {
    }

    public double start { get; internal set; }

    public double duration { get; internal set; }

    public double end => start + duration;

    /// <summary>Seconds into the clip's content at which the clip starts.</summary>
    public double clipIn { get; internal set; }

    public string displayName { get; internal set; } = "";

    public TimelineClipAsset? asset { get; internal set; }

    public TrackAsset? parentTrack { get; internal set; }
}

/// <summary>
/// A signal at a time: calls <see cref="method"/> on the behaviours of the receiving object (the track's bound object,
/// else the director's own object) with one argument, picked by the method's parameter type.
/// </summary>
public sealed class SignalMarker
{
    internal SignalMarker()
    {
    }

    public double time { get; internal set; }

    public string method { get; internal set; } = "";

    public int intParameter { get; internal set; }

    public float floatParameter { get; internal set; }

    public string stringParameter { get; internal set; } = "";

    public TrackAsset? parentTrack { get; internal set; }

    internal AnimationEvent? call;
}

/// <summary>
/// Reads the tracks of a timeline file:
/// <code>
/// { "duration": 6, "endSignal": { "method": "OnComplete", "track": "Signals" },
///   "tracks": [
///     { "kind": "Animation", "name": "PlayerAnimator", "clips": [ { "start": 0, "duration": 2, "clip": { "asset": "Animation/X.anim" } } ] },
///     { "kind": "Signal", "name": "Signals", "markers": [ { "time": 1.5, "method": "OpenBlakMask", "float": 0.5 } ] } ] }
/// </code>
/// A clip's other keys are fields of its kind's clip asset. A track of an unknown kind is logged and left out; other
/// faults fail the load with one line naming the asset, the track and the field.
/// </summary>
internal static class TimelineFile
{
    public static void Read(TimelineAsset asset, JsonElement record, ValueCodec codec)
    {
        var owner = codec.Owner;
        try
        {
            ReadCore(asset, record, codec);
        }
        finally
        {
            codec.Owner = owner;
        }
    }

    private static void ReadCore(TimelineAsset asset, JsonElement record, ValueCodec codec)
    {
        if (record.ValueKind != JsonValueKind.Object)
            throw codec.Fail(null, "a timeline is a JSON object");
        double fileDuration = -1;
        if (record.TryGetProperty("duration", out var d))
        {
            fileDuration = Number(d, codec, "duration");
            if (fileDuration < 0)
                throw codec.Fail("duration", "a timeline cannot last less than 0 seconds");
        }

        var tracks = new List<TrackAsset>();
        if (record.TryGetProperty("tracks", out var list))
        {
            if (list.ValueKind != JsonValueKind.Array)
                throw codec.Fail("tracks", "expected a list of tracks");
            int i = 0;
            foreach (var t in list.EnumerateArray())
            {
                var track = ReadTrack(t, codec, i++);
                if (track != null)
                {
                    track.timelineAsset = asset;
                    tracks.Add(track);
                }
            }
        }

        SignalMarker? end = null;
        if (record.TryGetProperty("endSignal", out var e) && e.ValueKind != JsonValueKind.Null)
        {
            codec.Owner = "endSignal";
            end = ReadMarker(e, codec, "endSignal", needsTime: false);
            if (e.TryGetProperty("track", out var tn))
            {
                if (tn.ValueKind != JsonValueKind.String)
                    throw codec.Fail("track", "expected the name of a signal track");
                var name = tn.GetString();
                end.parentTrack = tracks.Find(x => x.name == name && x.entry!.Markers)
                    ?? throw codec.Fail("track", "no signal track named \"" + name + "\"");
            }
        }

        asset.SetContent(tracks, fileDuration, end);
    }

    private static TrackAsset? ReadTrack(JsonElement e, ValueCodec codec, int index)
    {
        var at = "track " + index.ToString(CultureInfo.InvariantCulture);
        codec.Owner = at;
        if (e.ValueKind != JsonValueKind.Object)
            throw codec.Fail(null, "a track is an object");
        if (!e.TryGetProperty("kind", out var k) || k.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(k.GetString()))
            throw codec.Fail(null, "a track needs \"kind\": its registered kind");
        var kind = k.GetString()!;
        var track = new TrackAsset { name = "" };
        if (e.TryGetProperty("name", out var n))
        {
            if (n.ValueKind != JsonValueKind.String)
                throw codec.Fail("name", "expected a text");
            track.name = n.GetString()!;
        }

        at = "track " + index.ToString(CultureInfo.InvariantCulture) + " \"" + track.name + "\"";
        codec.Owner = at;
        if (!TimelineTrackRegistry.TryGet(kind, out var entry))
        {
            Log.Error(codec.File + ": " + at + ": unknown track kind \"" + kind + "\" (not registered); the track is left out");
            return null;
        }

        track.entry = entry;
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "kind":
                case "name":
                case "comment":
                    break;
                case "muted":
                    if (p.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                        throw codec.Fail("muted", "expected true or false");
                    track.muted = p.Value.GetBoolean();
                    break;
                case "postPlayback" when kind == TimelineTrackRegistry.ActivationKind:
                    track.postPlayback = (ActivationPostPlayback)codec.Read(p.Value, typeof(ActivationPostPlayback), "postPlayback")!;
                    break;
                case "clips" when !entry.Markers:
                    if (p.Value.ValueKind != JsonValueKind.Array)
                        throw codec.Fail("clips", "expected a list of clips");
                    int ci = 0;
                    foreach (var c in p.Value.EnumerateArray())
                    {
                        var clip = ReadClip(c, codec, track, at + " clip " + ci.ToString(CultureInfo.InvariantCulture), ci);
                        ci++;
                        clip.parentTrack = track;
                        track.clipList.Add(clip);
                        codec.Owner = at;
                    }

                    break;
                case "markers" when entry.Markers:
                    if (p.Value.ValueKind != JsonValueKind.Array)
                        throw codec.Fail("markers", "expected a list of markers");
                    int mi = 0;
                    foreach (var m in p.Value.EnumerateArray())
                    {
                        codec.Owner = at + " marker " + (mi++).ToString(CultureInfo.InvariantCulture);
                        var marker = ReadMarker(m, codec, "marker", needsTime: true);
                        marker.parentTrack = track;
                        track.markerList.Add(marker);
                    }

                    codec.Owner = at;
                    break;
                default:
                    throw codec.Fail(p.Name, "a " + kind + " track has no such entry");
            }
        }

        return track;
    }

    private static TimelineClip ReadClip(JsonElement e, ValueCodec codec, TrackAsset track, string at, int index)
    {
        codec.Owner = at;
        if (e.ValueKind != JsonValueKind.Object)
            throw codec.Fail(null, "a clip is an object");
        var entry = track.entry!; // set before its clips are read
        var clip = new TimelineClip();
        var asset = entry.Create!(); // clip tracks have a clip type; signal tracks hold markers
        bool hasStart = false, hasDuration = false;
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "start":
                    clip.start = Number(p.Value, codec, "start");
                    hasStart = true;
                    break;
                case "duration":
                    clip.duration = Number(p.Value, codec, "duration");
                    hasDuration = true;
                    break;
                case "clipIn":
                    clip.clipIn = Number(p.Value, codec, "clipIn");
                    break;
                case "name":
                    if (p.Value.ValueKind != JsonValueKind.String)
                        throw codec.Fail("name", "expected a text");
                    clip.displayName = p.Value.GetString()!;
                    break;
                case "comment":
                    break;
                default:
                    var slot = SerializedMembers.Find(entry.ClipType!, p.Name)
                        ?? throw codec.Fail(p.Name, "a " + entry.Kind + " clip has no such field");
                    slot.Set(asset, ReadField(p.Value, slot.Type, p.Name, codec, track, index));
                    break;
            }
        }

        if (!hasStart || !hasDuration)
            throw codec.Fail(null, "a clip needs \"start\" and \"duration\" in seconds");
        if (clip.start < 0 || clip.duration <= 0 || clip.clipIn < 0)
            throw codec.Fail(null, "a clip starts at 0 or later, lasts more than 0 seconds and has a clip-in of 0 or more");

        // Exposed references the file leaves unnamed still get a key of their own, so a director can fill them.
        foreach (var slot in SerializedMembers.Get(entry.ClipType!))
        {
            if (IsExposed(slot.Type) && string.IsNullOrEmpty(ExposedName(slot.Get(asset))))
                slot.Set(asset, MakeExposed(slot.Type, track.name + "/" + index.ToString(CultureInfo.InvariantCulture) + "/" + slot.Name));
        }

        clip.asset = asset;
        if (string.IsNullOrEmpty(clip.displayName))
            clip.displayName = entry.ClipType!.Name;
        return clip;
    }

    private static object? ReadField(JsonElement e, Type type, string member, ValueCodec codec, TrackAsset track, int index)
    {
        if (!IsExposed(type))
            return codec.Read(e, type, member);
        string? key = null;
        if (e.ValueKind == JsonValueKind.String)
            key = e.GetString();
        else if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("exposedName", out var x) && x.ValueKind == JsonValueKind.String && e.GetPropertyCount() == 1)
            key = x.GetString();
        else if (e.ValueKind != JsonValueKind.Null)
            throw codec.Fail(member, "an exposed reference is a key text or {\"exposedName\": key}");
        return MakeExposed(type, key);
    }

    private static bool IsExposed(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(ExposedReference<>);

    private static string? ExposedName(object? value) => (string?)value?.GetType().GetField("exposedName")!.GetValue(value);

    private static object MakeExposed(Type t, string? key)
    {
        var value = Activator.CreateInstance(t)!;
        t.GetField("exposedName")!.SetValue(value, key);
        return value;
    }

    private static SignalMarker ReadMarker(JsonElement e, ValueCodec codec, string where, bool needsTime)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw codec.Fail(null, "a " + where + " is an object");
        var m = new SignalMarker();
        bool hasTime = false;
        int args = 0;
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "time" when needsTime:
                    m.time = Number(p.Value, codec, "time");
                    if (m.time < 0)
                        throw codec.Fail("time", "a marker sits at 0 seconds or later");
                    hasTime = true;
                    break;
                case "method":
                    if (p.Value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(p.Value.GetString()))
                        throw codec.Fail("method", "expected the name of the method to call");
                    m.method = p.Value.GetString()!;
                    break;
                case "int":
                    if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var iv))
                        throw codec.Fail("int", "expected a whole number");
                    m.intParameter = iv;
                    args++;
                    break;
                case "float":
                    m.floatParameter = (float)Number(p.Value, codec, "float");
                    args++;
                    break;
                case "string":
                    if (p.Value.ValueKind != JsonValueKind.String)
                        throw codec.Fail("string", "expected a text");
                    m.stringParameter = p.Value.GetString()!;
                    args++;
                    break;
                case "bool":
                    if (p.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                        throw codec.Fail("bool", "expected true or false");
                    m.intParameter = p.Value.GetBoolean() ? 1 : 0;
                    args++;
                    break;
                case "track" when !needsTime:
                case "comment":
                    break;
                default:
                    throw codec.Fail(p.Name, "a " + where + " has no such entry");
            }
        }

        if (string.IsNullOrEmpty(m.method))
            throw codec.Fail(null, "a " + where + " needs \"method\"");
        if (needsTime && !hasTime)
            throw codec.Fail(null, "a marker needs \"time\" in seconds");
        if (args > 1)
            throw codec.Fail(null, "a signal carries one argument at most");
        m.call = new AnimationEvent(m.method, (float)m.time)
        {
            intParameter = m.intParameter,
            floatParameter = m.floatParameter,
            stringParameter = m.stringParameter,
        };
        return m;
    }

    private static double Number(JsonElement e, ValueCodec codec, string member)
    {
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var v) || !double.IsFinite(v))
            throw codec.Fail(member, "expected a number");
        return v;
    }
}
