/*
 * Lets one clip drive an animator directly while its own state machines wait. The handle structs
 * hold only a reference to a shared PlayableGraphCore, so copies of a handle act on the same
 * graph, and a default handle has no core and is invalid. Creating a graph registers its core with
 * the current AnimationSystem; the output then sets the target and the clip playable sets the
 * clip. Play claims the target through drivingGraph, so the output has to exist by then, or
 * SetTarget makes the claim later. Advance moves the clock and dispatches clip events, and
 * Evaluate does this by hand and then applies the pose.
 */
namespace Nightward.Engine;

/// <summary>Which clock advances a playable graph.</summary>
public enum DirectorUpdateMode
{
    GameTime,
    UnscaledGameTime,
    /// <summary>Only <see cref="PlayableGraph.Evaluate"/> moves it.</summary>
    Manual,
}

/// <summary>The state behind a graph handle: one clip played onto one animator.</summary>
internal sealed class PlayableGraphCore
{
    public string? name;
    public bool valid = true;
    public bool playing;
    public DirectorUpdateMode updateMode;
    public AnimationClip? clip;
    /// <summary>
    /// Clip seconds, not wrapped when the clip loops: Advance works out the pass from the whole
    /// part of time divided by length.
    /// </summary>
    public double time;
    public double speed = 1;
    public bool hasClip;
    public Animator? target;
    public bool hasOutput;
    public string? outputName;

    /// <summary>
    /// Needs a clip as well as hasClip, because a playable can be created around a null clip and
    /// still count as present.
    /// </summary>
    public bool IsDriving(Animator a) => valid && playing && hasClip && clip != null && ReferenceEquals(target, a) && a;

    /// <summary>Moves the clip's time and fires its events on the animator's object (only once per pass).</summary>
    public void Advance(float dt)
    {
        // A zero step leaves before startedOnce is set, so it does not use up the first-step
        // chance of an event at time 0.
        if (!valid || !hasClip || clip == null || dt == 0f)
            return;
        double from = time;
        double to = from + dt * speed;
        // Steps cover the range after from, up to and including to, so an event at time 0 would be
        // missed at the start; the first step from 0 therefore includes its lower end.
        bool inclusive = from == 0 && to > 0 && !startedOnce;
        startedOnce = true;
        // Stored before any early return or event: the clock runs on while the target is disabled,
        // those events are not made up later, and a handler that calls SetTime is not overwritten.
        time = to;
        if (target is null || !target || !target.isActiveAndEnabled || clip.EventList.Count == 0 || clip.length <= 0f)
            return;
        double nf = from / clip.length, nt = to / clip.length;
        var events = clip.EventList;
        // Looping example: length 2, from 1.5 to 2.5 gives nf 0.75 and nt 1.25, so passes 0 and 1
        // are searched. An event at 0.2 s sits at 0.1 and 1.1, and only 1.1 is in range. A clip
        // that does not loop has pass 0 alone.
        long first = clip.isLooping ? (long)Math.Floor(nf) : 0;
        long last = clip.isLooping ? (long)Math.Floor(nt) : 0;
        // Caps the work of a huge step by keeping just the latest MaxPassesPerStep passes; events
        // of the earlier ones are dropped.
        if (last - first >= AnimatorLayerState.MaxPassesPerStep)
            first = last - AnimatorLayerState.MaxPassesPerStep + 1;
        // When time runs backwards nt is below nf, so no events fire.
        for (long pass = first; pass <= last && nt >= nf; pass++)
        {
            for (int i = 0; i < events.Count; i++)
            {
                double at = pass + events[i].time / clip.length;
                if ((at > nf || (inclusive && at >= nf)) && at <= nt)
                {
                    if (!target.Dispatch(events[i], default))
                        return;
                    if (i >= events.Count)
                        break;
                }
            }
        }
    }

    private bool startedOnce;

    public void ResetStart() => startedOnce = false;
}

/// <summary>
/// A small stand-in for a playable graph: one clip, one animation output onto an animator. While it plays, the clip
/// drives the animator's transforms and events and the animator's own state machines wait; stopping hands back.
/// </summary>
public struct PlayableGraph
{
    internal PlayableGraphCore core;

    public static PlayableGraph Create(string? name = null)
    {
        var g = new PlayableGraph { core = new PlayableGraphCore { name = name ?? "PlayableGraph" } };
        AnimationSystem.Current?.Add(g.core);
        return g;
    }

    public bool IsValid() => core != null && core.valid;

    public bool IsPlaying() => IsValid() && core.playing;

    public string? GetEditorName() => core?.name;

    public void SetTimeUpdateMode(DirectorUpdateMode mode)
    {
        if (IsValid())
            core.updateMode = mode;
    }

    public DirectorUpdateMode GetTimeUpdateMode() => core?.updateMode ?? DirectorUpdateMode.GameTime;

    public void Play()
    {
        if (!IsValid())
            return;
        core.playing = true;
        if (core.target is not null && core.target)
        {
            // Replaces whichever graph held the animator before; that graph's own playing flag is
            // left as it is.
            core.target.drivingGraph = core;
            core.target.ResetPose();
        }
    }

    public void Stop()
    {
        if (!IsValid())
            return;
        core.playing = false;
        // Releases the animator only if this graph still holds it, so stopping an older graph does
        // not cut off a newer one.
        if (core.target is not null && ReferenceEquals(core.target.drivingGraph, core))
        {
            core.target.drivingGraph = null;
            core.target.ResetPose();
        }
    }

    /// <summary>Advances a graph by hand (any update mode).</summary>
    public void Evaluate(float deltaTime = 0f)
    {
        if (!IsValid())
            return;
        core.Advance(deltaTime);
        // Tested after Advance because an event handler may have stopped the graph or changed its
        // target. A call with 0 moves nothing but still applies the current pose.
        if (core.playing && core.target is not null && core.target && core.IsDriving(core.target))
            core.target.ApplyGraphPose();
    }

    public void Destroy()
    {
        if (!IsValid())
            return;
        // Must come before valid is cleared, since Stop does nothing on an invalid graph and the
        // animator would stay claimed.
        Stop();
        core.valid = false;
        AnimationSystem.Current?.Remove(core);
    }

    public int GetOutputCount() => IsValid() && core.hasOutput ? 1 : 0;
}

/// <summary>Plays one clip inside a <see cref="PlayableGraph"/>.</summary>
public struct AnimationClipPlayable
{
    internal PlayableGraphCore core;

    public static AnimationClipPlayable Create(PlayableGraph graph, AnimationClip clip)
    {
        if (!graph.IsValid())
            throw new ArgumentException("the graph is not valid", nameof(graph));
        if (graph.core.hasClip)
            throw new InvalidOperationException("this graph plays one clip; make another graph for a second");
        graph.core.clip = clip;
        graph.core.hasClip = true;
        graph.core.time = 0;
        graph.core.ResetStart();
        return new AnimationClipPlayable { core = graph.core };
    }

    public bool IsValid() => core != null && core.valid && core.hasClip;

    public AnimationClip? GetAnimationClip() => core?.clip;

    /// <summary>Seconds played (it keeps growing past the end of a clip that does not loop).</summary>
    public double GetTime() => core?.time ?? 0;

    public void SetTime(double seconds)
    {
        if (IsValid() && double.IsFinite(seconds))
        {
            core.time = seconds;
            // Lets an event at time 0 fire again after a rewind to 0.
            core.ResetStart();
        }
    }

    public double GetSpeed() => core?.speed ?? 0;

    public void SetSpeed(double value)
    {
        if (IsValid() && double.IsFinite(value))
            core.speed = value;
    }

    /// <summary>True once a clip that does not loop has played to its end.</summary>
    public bool IsDone() => IsValid() && core.clip != null && !core.clip.isLooping && core.time >= core.clip.length;
}

/// <summary>The graph's one output, onto an animator.</summary>
public struct AnimationPlayableOutput
{
    internal PlayableGraphCore core;

    public static AnimationPlayableOutput Create(PlayableGraph graph, string name, Animator? target)
    {
        if (!graph.IsValid())
            throw new ArgumentException("the graph is not valid", nameof(graph));
        graph.core.hasOutput = true;
        graph.core.outputName = name;
        graph.core.target = target;
        return new AnimationPlayableOutput { core = graph.core };
    }

    public bool IsOutputValid() => core != null && core.valid && core.hasOutput;

    public Animator? GetTarget() => core?.target;

    public string? GetName() => core?.outputName;

    public void SetTarget(Animator? target)
    {
        if (!IsOutputValid())
            return;
        // A playing graph moves its claim from the old animator to the new one; a stopped graph
        // only records the target, and Play claims it later.
        bool wasPlaying = core.playing;
        if (core.target is not null && ReferenceEquals(core.target.drivingGraph, core))
            core.target.drivingGraph = null;
        core.target = target;
        if (wasPlaying && target is not null && target)
            target.drivingGraph = core;
    }

    public void SetSourcePlayable(AnimationClipPlayable playable)
    {
        // Only a check: clip and output are already joined through the shared core.
        if (!IsOutputValid() || playable.core != core)
            throw new ArgumentException("the clip playable belongs to another graph");
    }
}

public static class AnimationPlayableUtilities
{
    /// <summary>Builds a graph that plays <paramref name="clip"/> on <paramref name="animator"/> and starts it.</summary>
    public static AnimationClipPlayable PlayClip(Animator animator, AnimationClip clip, out PlayableGraph graph)
    {
        graph = PlayableGraph.Create("PlayableAnimation");
        var output = AnimationPlayableOutput.Create(graph, "Animation", animator);
        var playable = AnimationClipPlayable.Create(graph, clip);
        output.SetSourcePlayable(playable);
        graph.Play();
        return playable;
    }
}
