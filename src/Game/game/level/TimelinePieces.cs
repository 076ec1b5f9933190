using System.Runtime.CompilerServices;
using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;
using Nightward.Framework.UI;
using Nightward.Game.Monsters;
using Nightward.Game.Monsters.SecondChapter;
using Nightward.Game.Players;

namespace Nightward.Game.Level;

/// <summary>The cutscenes' own track kinds and signal receivers, known before any timeline is read.</summary>
public static class TimelinePieces
{
    public const string MonsterTrackKind = "MonsterTrack";
    public const string FllowTrackKind = "FllowTrack";

    [ModuleInitializer]
    internal static void Register()
    {
        TimelineTrackRegistry.Register<MonsterTrackAsset>(MonsterTrackKind);
        TimelineTrackRegistry.Register<FllowTrackAsset>(FllowTrackKind, typeof(Transform));
        NamedMessages.Register<TimelineController>(TimelineController.OnCompleteMessage, c => c.OnComplete());
        NamedMessages.Register<TimelineSignal>(nameof(TimelineSignal.ShowMask), s => s.ShowMask());
        NamedMessages.Register<TimelineSignal, float>(nameof(TimelineSignal.OpenBlakMask), (s, t) => s.OpenBlakMask(t));
        NamedMessages.Register<TimelineSignal, float>(nameof(TimelineSignal.CloseMask), (s, t) => s.CloseMask(t));
        NamedMessages.Register<TimelineSignal, string>(nameof(TimelineSignal.OnEvent), (s, a) => s.OnEvent(a));
        NamedMessages.Register<TimelineSignal>(nameof(TimelineSignal.OpenLoading), s => s.OpenLoading());
        NamedMessages.Register<TimelineSignal, string>(nameof(TimelineSignal.StopAudio), (s, id) => s.StopAudio(id));
    }
}

/// <summary>A monster track's clip: the bound monster hides its head once per play of the clip.</summary>
public sealed class MonsterTrackAsset : TimelineClipAsset
{
    public ExposedReference<EngineObject> monster;

    public override PlayableBehaviour CreateBehaviour(DirectorGraph graph, GameObject owner) =>
        new MonsterTrackBehaviour { monster = monster.Resolve(graph.GetResolver()) };
}

public sealed class MonsterTrackBehaviour : PlayableBehaviour
{
    public EngineObject? monster;
    public bool replay;

    public override void OnBehaviourPlay(Playable playable, FrameData info)
    {
        monster = null;
        replay = true;
    }

    public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
    {
        if (monster != null || !replay)
            return;
        switch (playerData)
        {
            case MonsterAgent agent when agent:
                agent.HideHead();
                break;
            case IRMonster second:
                second.HideHead();
                break;
        }

        replay = false;
    }
}

/// <summary>A follow track's clip: pins the bound transform to <see cref="target"/>, and its rotation when <see cref="rotate"/>.</summary>
public sealed class FllowTrackAsset : TimelineClipAsset
{
    public ExposedReference<Transform> target;
    public bool rotate;

    // The last one made, taken again once its play stopped: the revival cutscene is played at every death.
    private FllowTrackBehaviour? spare;

    public override PlayableBehaviour CreateBehaviour(DirectorGraph graph, GameObject owner)
    {
        var b = spare is { playing: false } stopped ? stopped : spare = new FllowTrackBehaviour();
        b.playing = true;
        b.target = target.Resolve(graph.GetResolver());
        b.rotate = rotate;
        return b;
    }
}

public sealed class FllowTrackBehaviour : PlayableBehaviour
{
    public Transform? target;
    public bool rotate;

    /// <summary>From its making to its play's stop: another play of the clip, meanwhile, makes one of its own.</summary>
    public bool playing;

    public override void OnGraphStop(Playable playable) => playing = false;

    public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
    {
        if (playerData is not Transform bound || !bound || !target)
            return;
        bound.position = target.position;
        if (rotate)
            bound.rotation = target.rotation;
    }
}

/// <summary>What a cutscene's signals may ask for: screen fades, numbered events, the loading cover, stopping sounds.</summary>
public class TimelineSignal : Behaviour
{
    public void ShowMask() => ScreenMasks.Black?.Black();

    public void OpenBlakMask(float time) => ScreenMasks.Black?.Open(time);

    public void CloseMask(float time) => ScreenMasks.Black?.Close(time);

    /// <summary>"id" or "id_text": raises the numbered event with the text (none without one).</summary>
    public void OnEvent(string arg)
    {
        var (id, text) = ReadEvent(arg ?? "");
        EventCenter.Dispatch<uint, string?, IEventCallback?>(Player.EventSenderKey, id, text, null);
    }

    // A signal's text is its marker's, the same at every play of the cutscene: each one read once.
    private readonly Dictionary<string, (uint id, string? text)> events = new();

    private (uint id, string? text) ReadEvent(string arg)
    {
        if (events.TryGetValue(arg, out var read))
            return read;
        string[] parts = arg.Split('_');
        read = ((uint)Math.Max(0, ExtendUtil.ToInt(parts[0])), parts.Length > 1 ? parts[1] : null);
        events[arg] = read;
        return read;
    }

    public void OpenLoading() => UICommpont.OpenLoading();

    public void StopAudio(string id) => AudioPlay.StopAudio(p => p.ID?.ToString() == id);
}

/// <summary>
/// While enabled in a cutscene: shows the head model of the player's assassination or execution target and holds
/// it in the player's hand; gives it back when disabled.
/// </summary>
public class TimelineSetParent : Behaviour
{
    [Serializable]
    public class HeadConfig
    {
        public AIModel aIModel;
        public GameObject? partObj;
    }

    public PlayerPart part;
    public HeadConfig[] headConfigs = Array.Empty<HeadConfig>();
    public GameObject? partObj;
    public GameObject? currentHead;

    protected override void OnEnable()
    {
        Player? player = PlayerCtrl.Instance.player;
        IRMonster? target = player ? player.assMonster : null;
        if (target != null)
        {
            HeadConfig? head = Array.Find(headConfigs ?? Array.Empty<HeadConfig>(), h => h != null && h.aIModel == target.AIModel);
            if (head?.partObj)
            {
                head.partObj.SetActive(true);
                currentHead = head.partObj;
            }
        }

        Transform? hand = player ? player.playerPartTrans.Find(p => p != null && p.playerPart == part)?.trans : null;
        if (partObj && hand)
            Attach(partObj.transform, hand);
    }

    protected override void OnDisable()
    {
        if (partObj && transform.parent)
            Attach(partObj.transform, transform.parent);
        if (currentHead)
            currentHead.SetActive(false);
        currentHead = null;
    }

    private static void Attach(Transform t, Transform parent)
    {
        t.SetParent(parent, false);
        t.localPosition = System.Numerics.Vector3.Zero;
        t.localRotation = System.Numerics.Quaternion.Identity;
    }
}
