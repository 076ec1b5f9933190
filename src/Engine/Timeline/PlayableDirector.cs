using System.Reflection;

namespace Nightward.Engine;

/// <summary>
/// Plays a <see cref="TimelineAsset"/> on its object: tracks drive the objects bound to them (by track or by stream
/// name), clips resolve exposed references through it, and signals call methods on receivers. Steps once per frame
/// after Update and the coroutines, on scaled game time unless <see cref="timeUpdateMode"/> says otherwise. The first
/// frame after Play (or a set time) evaluates the start time itself, signals there included. Disabling the director
/// stops it.
/// </summary>
public sealed class PlayableDirector : Behaviour, IExposedPropertyTable
{
    public TimelineAsset? playableAsset;

    /// <summary>Start playing when the object wakes.</summary>
    public bool playOnAwake;

    public DirectorWrapMode extrapolationMode = DirectorWrapMode.Hold;

    public DirectorUpdateMode timeUpdateMode = DirectorUpdateMode.GameTime;

    /// <summary>Where Play starts from a stop.</summary>
    public double initialTime;

    /// <summary>Objects bound to tracks by stream name (files); bindings made in code land here too.</summary>
    public List<TimelineBinding> bindings = new();

    /// <summary>Values of the exposed references that clips name.</summary>
    public List<ExposedReferenceValue> exposedReferences = new();

    private TimelineRuntime? runtime;
    private TimelineRuntime? spare;
    private PlayState playState;
    private double? stoppedTime;
    private HashSet<string>? warned;
    private bool autoPlayed;

    public event Action<PlayableDirector>? played;

    public event Action<PlayableDirector>? paused;

    public event Action<PlayableDirector>? stopped;

    public PlayState state => playState;

    public double duration => playableAsset is not null && playableAsset ? playableAsset.duration : 0;

    /// <summary>Seconds into the timeline. Setting it jumps there: the signals passed over do not fire.</summary>
    public double time
    {
        get => runtime != null ? runtime.time : stoppedTime ?? initialTime;
        set
        {
            if (!double.IsFinite(value))
                return;
            value = Math.Max(0, value);
            if (runtime == null)
            {
                stoppedTime = value;
                return;
            }

            runtime.time = Math.Min(value, runtime.asset.duration);
            runtime.SeekMarkers(runtime.time);
        }
    }

    /// <summary>The running graph; invalid while stopped.</summary>
    public DirectorGraph playableGraph => new(runtime);

    internal bool IsRuntime(TimelineRuntime r) => ReferenceEquals(runtime, r) && !destroyed;

    protected override void OnEnable()
    {
        if (playOnAwake && !autoPlayed)
        {
            autoPlayed = true;
            Play();
        }
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy()
    {
        Stop();
        spare = null;
    }

    public void Play(TimelineAsset asset)
    {
        if (!ReferenceEquals(asset, playableAsset))
        {
            Stop();
            playableAsset = asset;
        }

        Play();
    }

    /// <summary>Starts (from <see cref="time"/> when stopped) or resumes. Logged and ignored without an asset or when not active.</summary>
    public void Play()
    {
        if (destroyed)
            return;
        if (playableAsset is null || !playableAsset)
        {
            Log.Warning("director '" + name + "' has no timeline to play");
            return;
        }

        if (!isActiveAndEnabled)
        {
            Log.Warning("director '" + name + "' cannot play while its object is inactive or it is disabled");
            return;
        }

        if (runtime != null && !ReferenceEquals(runtime.asset, playableAsset))
            Stop();
        if (runtime == null)
        {
            double start = Math.Min(Math.Max(0, stoppedTime ?? initialTime), playableAsset.duration);
            // The last play's state is taken again when it played this timeline: a cutscene replays at every death.
            var r = spare != null && spare.Restart(playableAsset, start) ? spare : new TimelineRuntime(this, playableAsset, start);
            spare = null;
            stoppedTime = null;
            runtime = r;
            playState = PlayState.Playing;
            DirectorSystem.For(gameObject.engine)?.Add(this);
            r.CreateBehaviours();
            if (!IsRuntime(r))
                return;
        }
        else if (playState == PlayState.Playing)
        {
            return;
        }

        playState = PlayState.Playing;
        DirectorSystem.For(gameObject.engine)?.Add(this);
        Raise(played);
    }

    /// <summary>Holds the timeline where it is; clips are not processed until <see cref="Resume"/>.</summary>
    public void Pause()
    {
        if (runtime == null || playState == PlayState.Paused)
            return;
        playState = PlayState.Paused;
        DirectorSystem.For(gameObject?.engine)?.Remove(this);
        Raise(paused);
    }

    public void Resume()
    {
        if (runtime == null || playState == PlayState.Playing)
            return;
        Play();
    }

    /// <summary>Ends the play: running clips stop, time goes back to <see cref="initialTime"/>, <see cref="stopped"/> is raised.</summary>
    public void Stop()
    {
        var r = runtime;
        if (r == null)
            return;
        runtime = null;
        playState = PlayState.Paused;
        stoppedTime = null;
        DirectorSystem.For(gameObject?.engine)?.Remove(this);
        r.Shutdown();
        // Kept only once shut down: a play started from a clip's stop makes a state of its own.
        spare = r;
        Raise(stopped);
    }

    /// <summary>Processes the clips at the current time now (no signals, time does not move).</summary>
    public void Evaluate()
    {
        runtime?.ProcessClips(runtime.time, 0f, true, runtime.time >= runtime.asset.duration);
    }

    /// <summary>Moves a playing director by <paramref name="deltaTime"/> seconds (for <see cref="DirectorUpdateMode.Manual"/>).</summary>
    public void Step(float deltaTime)
    {
        if (runtime == null || playState != PlayState.Playing || !float.IsFinite(deltaTime) || deltaTime < 0)
            return;
        runtime.Tick(deltaTime);
    }

    // ---------------------------------------------------------------- bindings

    public void SetGenericBinding(EngineObject key, EngineObject value)
    {
        if (key is TrackAsset track)
        {
            Bind(track, track.name, value);
            return;
        }

        Log.Warning("director '" + name + "': a binding key is a track of the timeline (got " + (key?.GetType().Name ?? "null") + ")");
    }

    /// <summary>Binds the first track of that stream name (or, without a timeline yet, the name itself).</summary>
    public void SetGenericBinding(string streamName, EngineObject value)
    {
        var track = FindTrack(streamName);
        Bind(track, streamName ?? "", value);
    }

    public EngineObject? GetGenericBinding(EngineObject key) => key is TrackAsset track ? Lookup(track) : null;

    public EngineObject? GetGenericBinding(string streamName)
    {
        var track = FindTrack(streamName);
        if (track != null)
            return Lookup(track);
        foreach (var b in bindings)
        {
            if (b != null && b.track == null && b.streamName == streamName)
                return Alive(b.value) ? b.value : null;
        }

        return null;
    }

    public void ClearGenericBinding(EngineObject key)
    {
        if (key is TrackAsset track)
            bindings.RemoveAll(b => b != null && (ReferenceEquals(b.track, track) || b.track == null && b.streamName == track.name));
    }

    private TrackAsset? FindTrack(string streamName)
    {
        if (playableAsset is null || !playableAsset || streamName == null)
            return null;
        foreach (var t in playableAsset.GetOutputTracks())
        {
            if (t.name == streamName)
                return t;
        }

        return null;
    }

    private void Bind(TrackAsset? track, string streamName, EngineObject value)
    {
        bindings ??= new List<TimelineBinding>();
        foreach (var b in bindings)
        {
            if (b != null && (track != null ? ReferenceEquals(b.track, track) : b.track == null && b.streamName == streamName))
            {
                b.value = value;
                return;
            }
        }

        bindings.Add(new TimelineBinding { streamName = streamName, value = value, track = track });
    }

    private EngineObject? Lookup(TrackAsset track)
    {
        if (bindings == null)
            return null;
        TimelineBinding? byName = null;
        foreach (var b in bindings)
        {
            if (b == null)
                continue;
            if (ReferenceEquals(b.track, track))
                return Alive(b.value) ? b.value : null;
            if (byName == null && b.track == null && b.streamName == track.name)
                byName = b;
        }

        return byName != null && Alive(byName.value) ? byName.value : null;
    }

    // ---------------------------------------------------------------- exposed references

    public void SetReferenceValue(string id, EngineObject value)
    {
        if (string.IsNullOrEmpty(id))
            return;
        exposedReferences ??= new List<ExposedReferenceValue>();
        foreach (var e in exposedReferences)
        {
            if (e != null && e.name == id)
            {
                e.value = value;
                return;
            }
        }

        exposedReferences.Add(new ExposedReferenceValue { name = id, value = value });
    }

    public EngineObject? GetReferenceValue(string id, out bool idValid)
    {
        if (exposedReferences != null && !string.IsNullOrEmpty(id))
        {
            foreach (var e in exposedReferences)
            {
                if (e != null && e.name == id)
                {
                    idValid = true;
                    return Alive(e.value) ? e.value : null;
                }
            }
        }

        idValid = false;
        return null;
    }

    public void ClearReferenceValue(string id) => exposedReferences?.RemoveAll(e => e != null && e.name == id);

    // ---------------------------------------------------------------- signals

    /// <summary>
    /// Sends the signal's method to the enabled behaviours of <paramref name="receiver"/> that answer it by name
    /// (<see cref="NamedMessages"/>); a name nobody there answers is logged once per director.
    /// </summary>
    internal void Dispatch(GameObject? receiver, SignalMarker m)
    {
        if (receiver is null || !receiver)
            return;
        // Into a kept list (a signal sent from a receiver below takes a new one): a cutscene sends several.
        var comps = spareReceivers ?? new List<Behaviour>();
        spareReceivers = null;
        receiver.GetComponents(comps);
        try
        {
            Deliver(receiver, comps, m);
        }
        finally
        {
            comps.Clear();
            spareReceivers = comps;
        }
    }

    private List<Behaviour>? spareReceivers;

    private void Deliver(GameObject receiver, List<Behaviour> comps, SignalMarker m)
    {
        bool received = false;
        foreach (var b in comps)
        {
            if (!b || !b.enabled || b is PlayableDirector)
                continue;
            var call = NamedMessages.Find(b.GetType(), m.method);
            if (call == null)
                continue;
            received = true;
            try
            {
                call(b, m.call!); // made when the marker was read
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }

            if (destroyed)
                return;
        }

        if (!received && (warned ??= new HashSet<string>()).Add(m.method))
            Log.Warning("timeline signal '" + m.method + "' of director '" + name + "' has no receiver on '" + receiver.name + "' (receivers register their messages with NamedMessages)");
    }

    private void Raise(Action<PlayableDirector>? handlers)
    {
        if (handlers == null)
            return;
        foreach (Action<PlayableDirector> h in handlers.GetInvocationList())
        {
            try
            {
                h(this);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
