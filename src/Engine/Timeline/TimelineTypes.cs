namespace Nightward.Engine;

/// <summary>Whether a director is advancing.</summary>
public enum PlayState
{
    Paused,
    Playing,
}

/// <summary>What a director does when its time reaches the end of the timeline.</summary>
public enum DirectorWrapMode
{
    /// <summary>Stays on the last frame, still playing, until stopped.</summary>
    Hold,

    /// <summary>Starts again from 0; signals fire again on every pass.</summary>
    Loop,

    /// <summary>Stops (time back to the start, <see cref="PlayableDirector.stopped"/> raised).</summary>
    None,
}

/// <summary>What an activation track leaves its object as when the director stops.</summary>
public enum ActivationPostPlayback
{
    LeaveAsIs,
    Active,
    Inactive,

    /// <summary>Back to how it was when the director first touched it.</summary>
    Revert,
}

/// <summary>Looks up objects that clips name through <see cref="ExposedReference{T}"/> (the director holds them).</summary>
public interface IExposedPropertyTable
{
    EngineObject? GetReferenceValue(string name, out bool idValid);

    void SetReferenceValue(string name, EngineObject value);

    void ClearReferenceValue(string name);
}

/// <summary>
/// A clip field that names a scene object by a key; the director playing the timeline supplies the object
/// (<see cref="PlayableDirector.SetReferenceValue"/>). In a file: the key as text, or {"exposedName": key}.
/// </summary>
public struct ExposedReference<T> where T : EngineObject
{
    public string exposedName;

    /// <summary>Used when the director has no value under <see cref="exposedName"/>.</summary>
    [NotInFile]
    public T defaultValue;

    public T? Resolve(IExposedPropertyTable? resolver)
    {
        if (resolver != null && !string.IsNullOrEmpty(exposedName))
        {
            var value = resolver.GetReferenceValue(exposedName, out bool valid);
            if (valid)
                return TimelineBindings.Convert(value, typeof(T)) as T;
        }

        return defaultValue ? defaultValue : null;
    }
}

/// <summary>Per-frame facts handed to clip behaviours.</summary>
public readonly struct FrameData
{
    internal FrameData(float deltaTime, double timelineTime, bool seeked)
    {
        this.deltaTime = deltaTime;
        this.timelineTime = timelineTime;
        this.seeked = seeked;
    }

    /// <summary>Seconds the timeline moved this frame (0 on a jump, while the root speed is 0, or on the first frame).</summary>
    public float deltaTime { get; }

    /// <summary>The director's time.</summary>
    public double timelineTime { get; }

    /// <summary>True when the time jumped (first frame, a set time, a loop) rather than flowed.</summary>
    public bool seeked { get; }

    public float weight => 1f;
}

/// <summary>
/// A clip while it plays (its local time and length) or the root of a director's graph (its speed: 0 holds the
/// timeline where it is while clips keep being processed, 1 plays on).
/// </summary>
public readonly struct Playable
{
    internal readonly TimelineRuntime? runtime;
    internal readonly ClipInstance? clip;
    // The play it was handed in: a director's state is taken again by its next play, where this one is over.
    private readonly int play;

    internal Playable(TimelineRuntime runtime, ClipInstance? clip)
    {
        this.runtime = runtime;
        this.clip = clip;
        play = runtime.plays;
    }

    public static Playable Null => default;

    [MemberNotNullWhen(true, nameof(runtime))]
    public bool IsValid() => runtime != null && runtime.alive && runtime.plays == play;

    public bool IsNull() => !IsValid();

    /// <summary>Local time for a clip (seconds since its start, plus its clip-in); the director's time for the root.</summary>
    public double GetTime() => !IsValid() ? 0 : clip != null ? clip.LocalTime(runtime.time) : runtime.time;

    public double GetDuration() => !IsValid() ? 0 : clip != null ? clip.clip.duration : runtime.asset.duration;

    public double GetSpeed() => IsValid() && clip == null ? runtime.speed : IsValid() ? 1 : 0;

    /// <summary>Root only: 0 holds the timeline, 1 plays on; values below 0 count as 0. Ignored on clips.</summary>
    public void SetSpeed(double value)
    {
        if (!IsValid() || clip != null || !double.IsFinite(value))
            return;
        runtime.speed = Math.Max(0, value);
    }

    public DirectorGraph GetGraph() => new(runtime);
}

/// <summary>The running form of a director's timeline; invalid while the director is stopped.</summary>
public readonly struct DirectorGraph
{
    internal readonly TimelineRuntime? runtime;
    private readonly int play;

    internal DirectorGraph(TimelineRuntime? runtime)
    {
        this.runtime = runtime;
        play = runtime?.plays ?? 0;
    }

    [MemberNotNullWhen(true, nameof(runtime))]
    public bool IsValid() => runtime != null && runtime.alive && runtime.plays == play;

    public int GetRootPlayableCount() => IsValid() ? 1 : 0;

    public Playable GetRootPlayable(int index) => IsValid() && index == 0 ? new Playable(runtime, null) : Playable.Null;

    /// <summary>Where clips resolve their exposed references (the director).</summary>
    public IExposedPropertyTable? GetResolver() => runtime?.director;

    public PlayableDirector? director => runtime?.director;
}

/// <summary>
/// The run-time part of one clip of a custom track: made by <see cref="TimelineClipAsset.CreateBehaviour"/> when the
/// director starts playing, told when its clip starts and stops, and given each frame the object bound to its track.
/// </summary>
public abstract class PlayableBehaviour
{
    /// <summary>The director started playing (every clip's behaviour, before any frame).</summary>
    public virtual void OnGraphStart(Playable playable) { }

    /// <summary>The director stopped.</summary>
    public virtual void OnGraphStop(Playable playable) { }

    /// <summary>Its clip started playing.</summary>
    public virtual void OnBehaviourPlay(Playable playable, FrameData info) { }

    /// <summary>Its clip stopped playing (the time left it, or the director stopped).</summary>
    public virtual void OnBehaviourPause(Playable playable, FrameData info) { }

    /// <summary>Each frame while its clip plays, with the track's bound object (null when unbound).</summary>
    public virtual void ProcessFrame(Playable playable, FrameData info, object? playerData) { }
}

/// <summary>
/// The asset of one clip of a track: its public fields come from the clip's entry in the timeline file. A custom track
/// kind names its clip asset type in <see cref="TimelineTrackRegistry"/>.
/// </summary>
public abstract class TimelineClipAsset
{
    /// <summary>The behaviour that plays this clip for one director, or null for a clip that does nothing.</summary>
    public abstract PlayableBehaviour? CreateBehaviour(DirectorGraph graph, GameObject owner);
}

/// <summary>One output of a timeline: a track by its stream name, and the kind of object it wants bound.</summary>
public readonly struct PlayableBinding
{
    internal PlayableBinding(TrackAsset track)
    {
        sourceObject = track;
    }

    public string? streamName => sourceObject?.name;

    public TrackAsset sourceObject { get; }

    public Type? outputTargetType => sourceObject?.outputTargetType;
}

/// <summary>A stream bound in a scene or prefab file: the track's name and the object it drives.</summary>
[Serializable]
public sealed class TimelineBinding
{
    public string streamName = "";
    public EngineObject? value;

    /// <summary>Set for bindings made in code against one track (stream names may repeat).</summary>
    [NonSerialized]
    internal TrackAsset? track;
}

/// <summary>An exposed reference's value kept by a director.</summary>
[Serializable]
public sealed class ExposedReferenceValue
{
    public string name = "";
    public EngineObject? value;
}

/// <summary>Turns a bound object into what a track wants (a game object's animator, a component's object...).</summary>
internal static class TimelineBindings
{
    public static object? Convert(object? value, Type? wanted)
    {
        if (value is EngineObject eo && !eo)
            return null;
        if (value == null || wanted == null || wanted.IsInstanceOfType(value))
            return value;
        var go = value switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => null,
        };
        if (go is null)
            return null;
        if (wanted == typeof(GameObject))
            return go;
        if (wanted == typeof(Transform))
            return go.transform;
        if (typeof(Component).IsAssignableFrom(wanted) || wanted.IsInterface)
            return go.GetComponent(wanted);
        return null;
    }
}
