namespace Nightward.Engine;

/// <summary>Which clock drives an animator: the scaled frame time, or the real frame time (plays on while paused).</summary>
public enum AnimatorUpdateMode
{
    Normal,
    UnscaledTime,
}

/// <summary>A snapshot of one playing state of a layer.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState state, double normalizedTime, float speedMultiplier)
    {
        fullPathHash = state.fullPathHash;
        shortNameHash = state.shortNameHash;
        tagHash = state.tagHash;
        this.normalizedTime = (float)normalizedTime;
        speed = state.speed;
        this.speedMultiplier = speedMultiplier;
        float rate = Math.Abs(state.speed * speedMultiplier);
        length = rate > 0f ? state.ClipLength / rate : state.ClipLength;
        loop = state.motion != null && state.motion.isLooping;
        name = state.fullPath;
    }

    public int fullPathHash { get; }

    /// <summary>Same as <see cref="fullPathHash"/>.</summary>
    public int nameHash => fullPathHash;

    public int shortNameHash { get; }

    public int tagHash { get; }

    /// <summary>Passes played: the whole part counts finished loops, the fraction is the place in the current pass.</summary>
    public float normalizedTime { get; }

    /// <summary>Seconds one pass lasts at the state's speed (the animator's own speed not counted).</summary>
    public float length { get; }

    public float speed { get; }

    public float speedMultiplier { get; }

    public bool loop { get; }

    /// <summary>The state's full path ("Base Layer.Idle"), for logs; empty for no state.</summary>
    public string name { get; }

    /// <summary>True for the state's full path ("Layer.State") or its short name.</summary>
    public bool IsName(string stateName)
    {
        if (stateName == null || name == null)
            return false;
        int h = Animator.StringToHash(stateName);
        return h == fullPathHash || h == shortNameHash;
    }

    public bool IsTag(string tag) => name != null && tag != null && Animator.StringToHash(tag) == tagHash;

    public override string ToString() => (name ?? "(none)") + " @ " + normalizedTime.ToString("0.###");
}

/// <summary>The running transition of a layer.</summary>
public readonly struct AnimatorTransitionInfo
{
    internal AnimatorTransitionInfo(float normalizedTime, float duration, bool anyState)
    {
        this.normalizedTime = normalizedTime;
        this.duration = duration;
        this.anyState = anyState;
    }

    /// <summary>Progress from 0 to 1.</summary>
    public float normalizedTime { get; }

    /// <summary>Seconds the whole transition lasts.</summary>
    public float duration { get; }

    public bool anyState { get; }
}

/// <summary>A clip playing on a layer and its share of that layer.</summary>
public readonly struct AnimatorClipInfo
{
    internal AnimatorClipInfo(AnimationClip clip, float weight)
    {
        this.clip = clip;
        this.weight = weight;
    }

    public AnimationClip clip { get; }

    public float weight { get; }
}
