namespace Nightward.Engine;

/// <summary>One clip's behaviour for one play of a director.</summary>
internal sealed class ClipInstance
{
    public required TimelineClip clip;
    public PlayableBehaviour? behaviour;
    public bool active;

    public double LocalTime(double t) => Math.Max(0, t - clip.start) + clip.clipIn;

    public bool Covers(double t, bool atEnd) => t >= clip.start && (t < clip.end || atEnd && t <= clip.end);
}

internal sealed class TrackInstance
{
    public required TrackAsset track;
    public required ClipInstance[] clips;
    public bool? shownActive;
    public bool? activeBefore;
    public GameObject? activationTarget;
}

/// <summary>
/// The state of one play of a director: time, root speed, the clip behaviours and the next signal to fire. Made by
/// Play, dropped by Stop; a signal handler may stop, pause, seek or destroy mid-frame and the walk stops there.
/// </summary>
internal sealed class TimelineRuntime
{
    public readonly PlayableDirector director;
    public readonly TimelineAsset asset;
    public readonly TrackInstance[] tracks;
    public bool alive = true;
    public double time;
    public double speed = 1;
    public bool evaluateInclusive = true;
    public int nextMarker;
    public bool endSent;
    public int generation;
    /// <summary>How many plays this state has served; see <see cref="Restart"/>.</summary>
    public int plays;

    private const int MaxPassesPerFrame = 1000;

    public TimelineRuntime(PlayableDirector director, TimelineAsset asset, double startTime)
    {
        this.director = director;
        this.asset = asset;
        time = startTime;
        // By index and into arrays of the right size: a cutscene is made again at every play.
        int count = 0;
        for (int i = 0; i < asset.outputTrackCount; i++)
        {
            if (!asset.GetOutputTrack(i)!.muted)
                count++;
        }

        tracks = new TrackInstance[count];
        for (int i = 0, n = 0; i < asset.outputTrackCount; i++)
        {
            var t = asset.GetOutputTrack(i)!;
            if (t.muted)
                continue;
            var clips = new ClipInstance[t.clipList.Count];
            for (int c = 0; c < clips.Length; c++)
                clips[c] = new ClipInstance { clip = t.clipList[c] };
            tracks[n++] = new TrackInstance { track = t, clips = clips };
        }
        SeekMarkers(startTime);
    }

    /// <summary>
    /// Starts a play again over this shut-down state, as a new one at <paramref name="startTime"/> would: false when
    /// the timeline is another one or its tracks or clips changed since.
    /// </summary>
    public bool Restart(TimelineAsset playing, double startTime)
    {
        if (alive || !ReferenceEquals(playing, asset) || !SameShape())
            return false;
        alive = true;
        plays++;
        time = startTime;
        speed = 1;
        foreach (var t in tracks)
        {
            t.shownActive = null;
            t.activeBefore = null;
            t.activationTarget = null;
            foreach (var c in t.clips)
            {
                c.behaviour = null;
                c.active = false;
            }
        }

        // Moves the generation on too: a walk of the last play still on the stack stops at its next check.
        SeekMarkers(startTime);
        return true;
    }

    private bool SameShape()
    {
        int n = 0;
        for (int i = 0; i < asset.outputTrackCount; i++)
        {
            var t = asset.GetOutputTrack(i)!;
            if (t.muted)
                continue;
            if (n >= tracks.Length || !ReferenceEquals(tracks[n].track, t) || tracks[n].clips.Length != t.clipList.Count)
                return false;
            var clips = tracks[n].clips;
            for (int c = 0; c < clips.Length; c++)
            {
                if (!ReferenceEquals(clips[c].clip, t.clipList[c]))
                    return false;
            }

            n++;
        }

        return n == tracks.Length;
    }

    public void CreateBehaviours()
    {
        var graph = new DirectorGraph(this);
        var owner = director.gameObject;
        foreach (var t in tracks)
        {
            foreach (var c in t.clips)
            {
                try
                {
                    c.behaviour = c.clip.asset?.CreateBehaviour(graph, owner);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }

                if (!alive)
                    return;
            }
        }

        foreach (var t in tracks)
        {
            foreach (var c in t.clips)
            {
                if (c.behaviour == null)
                    continue;
                Guard(this, c, static (r, c) => c.behaviour!.OnGraphStart(new Playable(r, c)));
                if (!alive)
                    return;
            }
        }
    }

    /// <summary>Puts the signal cursor on the first marker at or after <paramref name="t"/>.</summary>
    public void SeekMarkers(double t)
    {
        var markers = asset.markers;
        int i = 0;
        while (i < markers.Count && markers[i].time < t)
            i++;
        nextMarker = i;
        endSent = false;
        evaluateInclusive = true;
        generation++;
    }

    /// <summary>One frame of <paramref name="dt"/> seconds of the director's clock.</summary>
    public void Tick(float dt)
    {
        if (!alive)
            return;
        int gen = generation;
        double end = asset.duration;
        if (evaluateInclusive)
        {
            evaluateInclusive = false;
            bool atEndNow = time >= end;
            ProcessClips(time, 0f, true, atEndNow);
            if (!Live(gen))
                return;
            if (!FireUpTo(time) || !atEndNow)
                return;
            ReachedEnd();
            return;
        }

        double step = dt * speed;
        if (!(step > 0))
        {
            ProcessClips(time, 0f, false, time >= end);
            return;
        }

        double target = time + step;
        if (target < end)
        {
            time = target;
            ProcessClips(time, (float)step, false, false);
            if (Live(gen))
                FireUpTo(time);
            return;
        }

        var wrap = director.extrapolationMode;
        if (wrap != DirectorWrapMode.Loop || end <= 0)
        {
            time = end;
            ProcessClips(time, (float)step, false, true);
            if (!Live(gen) || !FireUpTo(end))
                return;
            ReachedEnd();
            return;
        }

        // Loop: every pass fires its signals and the end signal, in order.
        int passes = 0;
        double left = target;
        while (left >= end)
        {
            time = end;
            if (!FireUpTo(end) || !SendEnd())
                return;
            left -= end;
            nextMarker = 0;
            endSent = false;
            if (++passes >= MaxPassesPerFrame)
            {
                left %= end;
                break;
            }
        }

        time = left;
        // A wrapped frame re-enters the clips from their starts.
        ProcessClips(time, 0f, true, false);
        if (Live(gen))
            FireUpTo(time);
    }

    private void ReachedEnd()
    {
        if (endSent)
            return;
        if (!SendEnd())
            return;
        if (director.extrapolationMode == DirectorWrapMode.None)
            director.Stop();
    }

    private bool Live(int gen) => alive && gen == generation && director.IsRuntime(this);

    /// <summary>Fires the markers up to <paramref name="t"/> inclusive; false when a handler stopped or moved the play.</summary>
    private bool FireUpTo(double t)
    {
        var markers = asset.markers;
        int gen = generation;
        while (nextMarker < markers.Count && markers[nextMarker].time <= t)
        {
            if (director.state != PlayState.Playing)
                return false; // paused from a handler: the rest fire after Resume
            var m = markers[nextMarker++];
            Send(m);
            if (!Live(gen))
                return false;
        }

        return true;
    }

    private bool SendEnd()
    {
        endSent = true;
        var end = asset.endSignal;
        if (end == null)
            return true;
        int gen = generation;
        Send(end);
        return Live(gen);
    }

    private void Send(SignalMarker m)
    {
        GameObject? receiver = null;
        if (m.parentTrack != null)
            receiver = TimelineBindings.Convert(director.GetGenericBinding(m.parentTrack), typeof(GameObject)) as GameObject;
        if (receiver is null || !receiver)
            receiver = director.gameObject;
        director.Dispatch(receiver, m);
    }

    /// <summary>Starts, processes and stops the clips for time <paramref name="t"/>.</summary>
    public void ProcessClips(double t, float dt, bool seeked, bool atEnd)
    {
        int gen = generation;
        var frame = new FrameData(dt, t, seeked);
        foreach (var track in tracks)
        {
            object? bound = null;
            bool boundKnown = false;
            bool anyActive = false;
            foreach (var c in track.clips)
            {
                bool now = c.Covers(t, atEnd);
                anyActive |= now;
                if (c.behaviour == null)
                {
                    c.active = now;
                    continue;
                }

                var playable = new Playable(this, c);
                if (now != c.active)
                {
                    c.active = now;
                    try
                    {
                        if (now)
                            c.behaviour.OnBehaviourPlay(playable, frame);
                        else
                            c.behaviour.OnBehaviourPause(playable, frame);
                    }
                    catch (Exception e)
                    {
                        Log.Exception(e);
                    }
                }

                if (!Live(gen))
                    return;
                if (!now)
                    continue;
                if (!boundKnown)
                {
                    bound = TimelineBindings.Convert(director.GetGenericBinding(track.track), track.track.outputTargetType);
                    boundKnown = true;
                }

                try
                {
                    c.behaviour.ProcessFrame(playable, frame, bound);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }

                if (!Live(gen))
                    return;
            }

            if (track.track.kind == TimelineTrackRegistry.ActivationKind)
            {
                ApplyActivation(track, anyActive);
                if (!Live(gen))
                    return;
            }
        }
    }

    private void ApplyActivation(TrackInstance track, bool active)
    {
        var go = TimelineBindings.Convert(director.GetGenericBinding(track.track), typeof(GameObject)) as GameObject;
        if (go is null || !go)
            return;
        if (!ReferenceEquals(go, track.activationTarget))
        {
            track.activationTarget = go;
            track.activeBefore = go.activeSelf;
            track.shownActive = null;
        }

        // Only on a change, so code that shows or hides the object meanwhile is not fought every frame.
        if (track.shownActive == active)
            return;
        track.shownActive = active;
        if (go.activeSelf != active)
            go.SetActive(active);
    }

    /// <summary>Ends the play: clips that run are told they stop, then every behaviour that the graph stops.</summary>
    public void Shutdown()
    {
        if (!alive)
            return;
        var frame = new FrameData(0f, time, false);
        foreach (var track in tracks)
        {
            foreach (var c in track.clips)
            {
                if (c.active && c.behaviour != null)
                {
                    c.active = false;
                    Guard(this, c, frame, static (r, c, f) => c.behaviour!.OnBehaviourPause(new Playable(r, c), f));
                }

                c.active = false;
            }
        }

        foreach (var track in tracks)
        {
            foreach (var c in track.clips)
            {
                if (c.behaviour != null)
                    Guard(this, c, static (r, c) => c.behaviour!.OnGraphStop(new Playable(r, c)));
            }

            if (track.track.kind == TimelineTrackRegistry.ActivationKind && track.activationTarget is { } go && go)
            {
                bool? after = track.track.postPlayback switch
                {
                    ActivationPostPlayback.Active => true,
                    ActivationPostPlayback.Inactive => false,
                    ActivationPostPlayback.Revert => track.activeBefore,
                    _ => null,
                };
                if (after is bool a && go.activeSelf != a)
                    go.SetActive(a);
            }
        }

        alive = false;
    }

    // The calls made with their arguments, not closures over them: a cutscene starts and stops at every play.
    private static void Guard(TimelineRuntime r, ClipInstance c, Action<TimelineRuntime, ClipInstance> a)
    {
        try
        {
            a(r, c);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private static void Guard(TimelineRuntime r, ClipInstance c, FrameData f, Action<TimelineRuntime, ClipInstance, FrameData> a)
    {
        try
        {
            a(r, c, f);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}

/// <summary>The playing directors of one engine, stepped once per frame in the timelines phase (after animation, before tweens).</summary>
internal sealed class DirectorSystem : IDisposable
{
    private readonly EngineHost engine;
    private readonly List<PlayableDirector> playing = new();
    private readonly List<PlayableDirector> walk = new();

    private DirectorSystem(EngineHost engine)
    {
        this.engine = engine;
    }

    internal static DirectorSystem? For(EngineHost? engine)
    {
        if (engine == null || engine.IsDisposed)
            return null;
        return engine.GetOrAddService(static e => new DirectorSystem(e));
    }

    public void Add(PlayableDirector d)
    {
        if (!playing.Contains(d))
            playing.Add(d);
    }

    public void Remove(PlayableDirector d) => playing.Remove(d);

    internal void Tick()
    {
        if (playing.Count == 0)
            return;
        float scaled = Time.deltaTime;
        float unscaled = Time.unscaledDeltaTime;
        walk.Clear();
        walk.AddRange(playing);
        foreach (var d in walk)
        {
            if (d.timeUpdateMode == DirectorUpdateMode.Manual)
                continue;
            try
            {
                d.Step(d.timeUpdateMode == DirectorUpdateMode.UnscaledGameTime ? unscaled : scaled);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }

        walk.Clear();
    }

    public void Dispose()
    {
        playing.Clear();
    }
}
