namespace Nightward.Engine;

/// <summary>
/// The track kinds a timeline file may name, each under a fixed name with its clip asset type and the kind of object
/// it wants bound. Built in: "Animation" (an <see cref="Animator"/>), "Activation" (a <see cref="GameObject"/>),
/// "Follow" (a <see cref="Transform"/> pinned to a target) and "Signal" (markers only). The game registers its own
/// kinds at start-up, before it loads timelines.
/// </summary>
public static class TimelineTrackRegistry
{
    internal sealed class Entry
    {
        public required string Kind;

        // Null for the signal kind, whose tracks hold markers instead of clips.
        public Type? ClipType;
        public Type? BindingType;
        public bool Markers;
        public Func<TimelineClipAsset>? Create;
    }

    public const string AnimationKind = "Animation";
    public const string ActivationKind = "Activation";
    public const string FollowKind = "Follow";
    public const string SignalKind = "Signal";

    private static readonly object gate = new();
    private static readonly Dictionary<string, Entry> byKind = new(StringComparer.Ordinal);

    static TimelineTrackRegistry()
    {
        Add<AnimationPlayableAsset>(AnimationKind, typeof(Animator));
        Add<ActivationPlayableAsset>(ActivationKind, typeof(GameObject));
        Add<TransformFollowAsset>(FollowKind, typeof(Transform));
        lock (gate)
            byKind[SignalKind] = new Entry { Kind = SignalKind, BindingType = typeof(GameObject), Markers = true };
    }

    /// <summary>
    /// Registers a track kind whose clips are <typeparamref name="TClip"/>. <paramref name="bindingType"/> is what the
    /// track's bound object is turned into before clips see it (null: the object as bound). A kind already held by
    /// another clip type throws.
    /// </summary>
    public static void Register<TClip>(string kind, Type? bindingType = null) where TClip : TimelineClipAsset, new()
    {
        if (string.IsNullOrWhiteSpace(kind))
            throw new ArgumentException("a track kind needs a name", nameof(kind));
        Add<TClip>(kind, bindingType);
    }

    public static bool IsRegistered(string kind)
    {
        lock (gate)
            return kind != null && byKind.ContainsKey(kind);
    }

    internal static bool TryGet(string kind, [MaybeNullWhen(false)] out Entry entry)
    {
        lock (gate)
            return byKind.TryGetValue(kind, out entry);
    }

    private static void Add<TClip>(string kind, Type? bindingType) where TClip : TimelineClipAsset, new()
    {
        lock (gate)
        {
            if (byKind.TryGetValue(kind, out var known))
            {
                if (known.ClipType == typeof(TClip) && known.BindingType == bindingType)
                    return;
                throw new InvalidOperationException("track kind \"" + kind + "\" is already taken by " + (known.ClipType?.FullName ?? "markers"));
            }

            byKind[kind] = new Entry { Kind = kind, ClipType = typeof(TClip), BindingType = bindingType, Create = static () => new TClip() };
        }
    }
}

/// <summary>A clip of an animation track: plays <see cref="clip"/> on the bound animator while the clip runs.</summary>
public sealed class AnimationPlayableAsset : TimelineClipAsset
{
    public AnimationClip? clip;

    public override PlayableBehaviour CreateBehaviour(DirectorGraph graph, GameObject owner) => new AnimationClipBehaviour(this);
}

/// <summary>A clip of an activation track: the bound object is active while any clip of the track runs.</summary>
public sealed class ActivationPlayableAsset : TimelineClipAsset
{
    public override PlayableBehaviour? CreateBehaviour(DirectorGraph graph, GameObject owner) => null;
}

/// <summary>A clip of a follow track: pins the bound transform to <see cref="target"/> (and its rotation when <see cref="rotate"/>).</summary>
public sealed class TransformFollowAsset : TimelineClipAsset
{
    public ExposedReference<Transform> target;
    public bool rotate;

    public override PlayableBehaviour CreateBehaviour(DirectorGraph graph, GameObject owner) =>
        new TransformFollowBehaviour { target = target.Resolve(graph.GetResolver()), rotate = rotate };
}

public sealed class TransformFollowBehaviour : PlayableBehaviour
{
    public Transform? target;
    public bool rotate;

    public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
    {
        if (playerData is not Transform bound || !bound || !target)
            return;
        bound.position = target.position;
        if (rotate)
            bound.rotation = target.rotation;
    }
}

/// <summary>Drives one animator from one clip through a manual playable graph, made while the clip runs.</summary>
internal sealed class AnimationClipBehaviour : PlayableBehaviour
{
    private readonly AnimationPlayableAsset asset;
    private PlayableGraph graph;
    private AnimationClipPlayable clipPlayable;
    private AnimationPlayableOutput output;
    private Animator? target;
    private double lastLocal;

    public AnimationClipBehaviour(AnimationPlayableAsset asset)
    {
        this.asset = asset;
    }

    public override void OnBehaviourPlay(Playable playable, FrameData info)
    {
        Release();
        if (asset.clip is null || !asset.clip)
            return;
        graph = PlayableGraph.Create("Timeline");
        graph.SetTimeUpdateMode(DirectorUpdateMode.Manual);
        output = AnimationPlayableOutput.Create(graph, "Animation", null);
        clipPlayable = AnimationClipPlayable.Create(graph, asset.clip);
        output.SetSourcePlayable(clipPlayable);
        lastLocal = playable.GetTime();
        clipPlayable.SetTime(lastLocal);
        target = null;
    }

    public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
    {
        if (!graph.IsValid())
            return;
        var animator = playerData as Animator;
        if (!ReferenceEquals(animator, target))
        {
            target = animator;
            output.SetTarget(animator);
            if (animator is not null && animator)
                graph.Play();
            else
                graph.Stop();
        }

        double local = playable.GetTime();
        double step = local - lastLocal;
        if (info.seeked || step < 0)
        {
            clipPlayable.SetTime(local);
            step = 0;
        }

        lastLocal = local;
        graph.Evaluate((float)step);
    }

    public override void OnBehaviourPause(Playable playable, FrameData info) => Release();

    public override void OnGraphStop(Playable playable) => Release();

    private void Release()
    {
        if (graph.IsValid())
            graph.Destroy();
        graph = default;
        target = null;
    }
}
