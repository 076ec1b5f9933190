using System.Numerics;
using System.Runtime.CompilerServices;
using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Game.Level;
using Nightward.Game.Monsters;
using Nightward.Game.Monsters.SecondChapter;

namespace Nightward.Tests.Playthrough;

/// <summary>
/// What the log holds: a sound that began, a looping sound come within earshot, a sight, a monster's act, a looping
/// cue that stopped, a monster's death.
/// </summary>
public enum MomentKind
{
    Sound,
    Heard,
    Seen,
    Acts,
    Near,
    Caption,
    Silent,
    Dies,
}

/// <summary>One entry of a <see cref="MomentLog"/>: the frame, what happened, its name, and how far from the player.</summary>
internal sealed record Moment(int Frame, MomentKind Kind, string Name, Vector3 At, float Distance, float Reach)
{
    /// <summary>Within its own reach of the player when it happened: a sound's range, a sight's line.</summary>
    public bool ReachedThePlayer => Distance <= Reach;

    public override string ToString() => $"{Frame} {Kind} {Name} at {At} ({Distance:0.0} m of {Reach:0.0})";
}

/// <summary>
/// The driver's event log of what a player notices and what the monsters do, taken after every frame (the machine
/// has no sound device, so a sound is the play the game starts, with where it plays and how far it carries): each
/// sound the game plays by name, each looping cue of the level come within its range of the player, the first
/// sight of each sight cue (a flickering lamp in a clear line from the eye, the glimpse's figure shown), and for
/// each first-generation monster the first frame it chases or strikes and the first frame the player is near it,
/// and each caption the HUD shows for a cue, named "caption {text id}"; a looping cue that was playing and stopped,
/// and the frame each first-generation monster seen alive died.
/// </summary>
internal sealed class MomentLog
{
    /// <summary>How near a monster counts as met, though it never turned on the player (one assassinated from behind).</summary>
    public const float NearDistance = 3f;

    /// <summary>How far a flicker is seen in the fog.</summary>
    public const float SightDistance = 20f;

    public readonly List<Moment> Entries = new();

    // A pooled handle plays many sounds: each of its starts is a sound of its own.
    private readonly HashSet<(AudioPlay, int)> sounds = new(new PlayStart());
    private readonly HashSet<string> once = new(StringComparer.Ordinal);
    private readonly List<AudioSource> loops = new();
    private readonly HashSet<AudioSource> playing = new();
    private readonly HashSet<Monster> alive = new();
    private readonly List<BilingBiling> flickers = new();
    private readonly List<GameObject> figures = new();
    private int scenes = -1;
    private int frame;
    private int caption;

    /// <summary>Takes what the last frame did.</summary>
    public void Take()
    {
        frame++;
        var player = PlaythroughDriver.Player;
        if (player == null || !player)
            return;
        Vector3 eye = player.transform.position + new Vector3(0, 1.6f, 0);
        if (SceneManager.sceneCount != scenes)
            FindCues();

        foreach (AudioPlay play in AudioPlay.AllPlays)
        {
            if (play.name == null || play.audioSource == null || !sounds.Add((play, play.starts)))
                continue;
            Vector3 at = play.audioSource.transform.position;
            // A monster's own sound (its steps, its voice) names it: the animator that plays it is under the monster.
            string name = play.ID is GameObject owner && owner && owner.GetComponentInParent<MonsterAgent>() is { } agent && agent.monster is { } from
                ? play.name + " @" + from.key
                : play.name;
            // A 2D sound is heard everywhere; a 3D one as far as its source carries.
            float reach = play.spatialBlend > 0 ? play.audioSource.audioSource?.maxDistance ?? 0 : float.MaxValue;
            Add(MomentKind.Sound, name, at, eye, reach);
        }

        foreach (AudioSource loop in loops)
        {
            if (!loop)
                continue;
            if (loop.isPlaying && Vector3.Distance(loop.transform.position, eye) <= loop.maxDistance)
                First(MomentKind.Heard, loop.transform.parent?.name + "/" + loop.gameObject.name, loop.transform.position, eye, loop.maxDistance);
            if (loop.isPlaying)
                playing.Add(loop);
            else if (playing.Remove(loop))
                Add(MomentKind.Silent, loop.transform.parent?.name + "/" + loop.gameObject.name, loop.transform.position, eye, float.MaxValue);
        }

        foreach (BilingBiling flicker in flickers)
        {
            if (flicker && flicker.inCamera && flicker.isActiveAndEnabled && InLine(eye, flicker.transform.position))
                First(MomentKind.Seen, flicker.transform.parent?.name + "/" + flicker.gameObject.name, flicker.transform.position, eye, SightDistance);
        }

        foreach (GameObject figure in figures)
        {
            if (figure && figure.activeInHierarchy)
                First(MomentKind.Seen, figure.transform.parent?.name + "/" + figure.name, figure.transform.position, eye, SightDistance);
        }

        int shown = Nightward.Game.Screens.CaptionLine.current;
        if (shown != 0 && shown != caption)
            Add(MomentKind.Caption, "caption " + shown, eye, eye, float.MaxValue);
        caption = shown;

        var monsters = MonsterCtrl.Instance.Monsters;
        for (int i = 0; i < monsters.Count; i++)
        {
            Monster m = monsters[i];
            // A monster not yet woken has no life gauge; only a killed one is passed over.
            if (m == null || m.transform == null)
                continue;
            if (m.LifeCtrl != null && m.LifeCtrl.Hp <= 0)
            {
                if (alive.Remove(m))
                    Add(MomentKind.Dies, m.key.ToString(), m.transform.position, eye, float.MaxValue);
                continue;
            }
            if (m.LifeCtrl != null)
                alive.Add(m);
            Vector3 at = m.transform.position;
            if (m.BTCtrl?.curAIBT is AIBT.Chase or AIBT.Attack)
                First(MomentKind.Acts, m.key.ToString(), at, eye, float.MaxValue);
            if (Flat(at - player.transform.position) <= NearDistance)
                First(MomentKind.Near, m.key.ToString(), at, eye, NearDistance);
        }
    }

    private void FindCues()
    {
        scenes = SceneManager.sceneCount;
        loops.Clear();
        playing.Clear();
        flickers.Clear();
        figures.Clear();
        for (int i = 0; i < scenes; i++)
        {
            foreach (GameObject root in SceneManager.GetSceneAt(i).GetRootGameObjects())
            {
                loops.AddRange(root.GetComponentsInChildren<AudioSource>(true).Where(s => s.loop && s.gameObject.name.StartsWith(CuePrefix, StringComparison.Ordinal)));
                flickers.AddRange(root.GetComponentsInChildren<BilingBiling>(true).Where(b => !b.isProps));
                figures.AddRange(root.GetComponentsInChildren<OcclusionMonster>(true).SelectMany(o => o.go).Where(g => g != null));
            }
        }
    }

    /// <summary>The level's looping cues are named so.</summary>
    public const string CuePrefix = "Cue";

    private void Add(MomentKind kind, string name, Vector3 at, Vector3 eye, float reach) =>
        Entries.Add(new Moment(frame, kind, name, at, Vector3.Distance(at, eye), reach));

    private void First(MomentKind kind, string name, Vector3 at, Vector3 eye, float reach)
    {
        if (once.Add(kind + " " + name))
            Add(kind, name, at, eye, reach);
    }

    // Nothing solid between the eye and the point but what stands at it.
    private static bool InLine(Vector3 eye, Vector3 point)
    {
        float d = Vector3.Distance(eye, point);
        if (d > SightDistance)
            return false;
        return !Physics.Raycast(eye, Vector3.Normalize(point - eye), out RaycastHit hit, d - 0.3f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)
            || hit.collider.transform.IsChildOf(PlaythroughDriver.Player.transform);
    }

    private static float Flat(Vector3 d) => new Vector2(d.X, d.Z).Length();

    private sealed class PlayStart : IEqualityComparer<(AudioPlay play, int start)>
    {
        public bool Equals((AudioPlay play, int start) a, (AudioPlay play, int start) b) => ReferenceEquals(a.play, b.play) && a.start == b.start;

        public int GetHashCode((AudioPlay play, int start) p) => HashCode.Combine(RuntimeHelpers.GetHashCode(p.play), p.start);
    }
}
