using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Monsters;
using Nightward.Game.Players;
using Nightward.Platform;

namespace Nightward.Game.Level;

/// <summary>
/// One cutscene: wraps a director, binds the player, the enemy and the monster to its tracks by stream name, plays
/// it and reports its end once. The end comes from the timeline's end signal ("OnComplete"); a timeline that has
/// none still ends when its director reaches the end.
/// </summary>
public class TimelineController : Behaviour
{
    public const string PlayerAnimatorStream = "PlayerAnimator";
    public const string EnemyAnimatorStream = "EnemyAnimator";
    public const string MonsterTrackStream = "MonsterTrack";
    public const string PlayerTransStream = "PlayerTrans";
    public const string OnCompleteMessage = "OnComplete";

    // Filled by the scene loader from the prefab.
    public PlayableDirector playable = null!;
    public Transform playerPoint = null!;
    public bool startHide = true;
    public Action? onFinishEvent;
    public readonly Dictionary<string, TrackAsset> bindingDict = new();
    public bool isInit;
    public int id;

    /// <summary>True from the start of a play to its end.</summary>
    public bool isPlaying { get; private set; }

    protected GameObject PlayableObject => playable ? playable.gameObject : gameObject;

    protected override void Start()
    {
        if (startHide && !isInit)
            PlayableObject.SetActive(false);
    }

    public void Init()
    {
        bindingDict.Clear();
        if (playable)
        {
            if (playable.playableAsset is { } asset && asset)
            {
                foreach (PlayableBinding output in asset.outputs)
                {
                    if (output.streamName != null && !bindingDict.ContainsKey(output.streamName))
                        bindingDict[output.streamName] = output.sourceObject;
                }
            }

            // Held at the end, the last frame stays posed until the play is completed and the object hidden.
            playable.extrapolationMode = DirectorWrapMode.Hold;
        }

        isInit = true;
    }

    /// <summary>Plays with the player and the enemy bound; <paramref name="callback"/> runs once at the end.</summary>
    public virtual void Play(Player? player, IRMonster? enemy, Action callback, params object[] args)
    {
        if (!isInit)
            Init();
        gameObject.SetActive(true);
        PlayableObject.SetActive(true);
        StartPlaying(callback);
        if (player)
        {
            Bind(PlayerAnimatorStream, player.playerAnima);
            Bind(PlayerTransStream, player.transform);
        }
        if (enemy != null)
        {
            Bind(EnemyAnimatorStream, enemy.animator);
            EngineObject? monster = MonsterObject(enemy);
            if (monster != null && Bind(MonsterTrackStream, monster))
                playable.SetReferenceValue(MonsterTrackStream + "/0/monster", monster);
        }
    }

    /// <summary>The object a monster track is bound to: a first-generation monster's scene agent, else the monster itself.</summary>
    public static EngineObject? MonsterObject(IRMonster enemy) => enemy switch
    {
        Monster m => m.monsterAgent,
        EngineObject o => o,
        _ => null,
    };

    protected void StartPlaying(Action callback)
    {
        onFinishEvent = callback;
        isPlaying = true;
        if (playable)
        {
            playable.time = 0;
            playable.Play();
        }
        UIController.Instance.canPhysiceback = false;
        Analytics.SendEvent(AnalyticsType.AnimationStart, this);
        // Without a director (or with nothing to play) the cutscene is over at once rather than never.
        if (!playable || playable.state != PlayState.Playing)
            OnComplete();
    }

    /// <summary>Binds the stream when the timeline has it; false when it has not (or nothing to bind).</summary>
    protected bool Bind(string stream, EngineObject value)
    {
        if (value is null || !value || !playable || !bindingDict.TryGetValue(stream, out TrackAsset? track))
            return false;
        playable.SetGenericBinding(track, value);
        return true;
    }

    public virtual void OnComplete()
    {
        if (!isPlaying)
            return;
        isPlaying = false;
        Analytics.SendEvent(AnalyticsType.AnimationEnd, this);
        UIController.Instance.canPhysiceback = true;
        Action? callback = onFinishEvent;
        onFinishEvent = null;
        callback?.Invoke();
        if (this && PlayableObject)
            PlayableObject.SetActive(false);
    }

    // The end signal normally completes the play; a timeline without one completes here, once its end is reached.
    protected override void LateUpdate()
    {
        if (isPlaying && playable && playable.playableAsset is { } asset && asset && playable.time >= asset.duration)
            OnComplete();
    }

    public void Pause()
    {
        if (playable && playable.playableGraph.IsValid())
            playable.playableGraph.GetRootPlayable(0).SetSpeed(0);
    }

    public void Continue()
    {
        if (playable && playable.playableGraph.IsValid())
            playable.playableGraph.GetRootPlayable(0).SetSpeed(1);
    }

    public void PrintOutputName()
    {
        if (!playable || playable.playableAsset is not { } asset || !asset)
            return;
        foreach (PlayableBinding output in asset.outputs)
            Log.Info(output.streamName ?? "");
    }
}

/// <summary>A revive (<see cref="resurgence"/>) or death cutscene placed in a level; the player's revival picks the nearest.</summary>
public class TimelineControllerPD : TimelineController
{
    public bool resurgence = true;

    private bool registered;

    protected override void Awake()
    {
        TimelineCtrl ctrl = TimelineCtrl.Instance;
        (resurgence ? ctrl.resurgenceTimeline : ctrl.deathTimeline).Add(this);
        registered = true;
    }

    protected override void OnDestroy()
    {
        if (!registered || !TimelineCtrl.HasInstance)
            return;
        TimelineCtrl ctrl = TimelineCtrl.Instance;
        ctrl.resurgenceTimeline.Remove(this);
        ctrl.deathTimeline.Remove(this);
    }
}

/// <summary>A story cutscene registered by <see cref="TimelineController.id"/>: puts the player at its point, waits a second, lifts the black.</summary>
public class TimelineControllerStory : TimelineController
{
    public const string DuplicateIdLog = "剧情动画有重复ID";
    public const float StartWait = 1f;
    public const float FadeOut = 0.1f;

    private bool registered;

    protected override void Awake()
    {
        Dictionary<int, TimelineController> story = TimelineCtrl.Instance.storyTimeLine;
        if (story.TryGetValue(id, out TimelineController? known) && known && known != this)
        {
            GameDebug.LogError(DuplicateIdLog + ": " + id);
        }
        else
        {
            story[id] = this;
            registered = true;
        }

        Register();
        gameObject.SetActive(false);
    }

    /// <summary>Further lists a kind joins when it wakes.</summary>
    protected virtual void Register()
    {
    }

    protected virtual void Unregister()
    {
    }

    protected override void OnDestroy()
    {
        if (!TimelineCtrl.HasInstance)
            return;
        TimelineCtrl ctrl = TimelineCtrl.Instance;
        if (registered && ctrl.storyTimeLine.TryGetValue(id, out TimelineController? c) && c == this)
            ctrl.storyTimeLine.Remove(id);
        Unregister();
    }

    public override void Play(Player? player, IRMonster? enemy, Action callback, params object[] args) =>
        _ = PlayStory(player, callback);

    private async AsyncTask PlayStory(Player? player, Action callback)
    {
        if (!isInit)
            Init();
        if (player)
        {
            if (playerPoint)
                player.transform.SetPositionAndRotation(playerPoint.position, playerPoint.rotation);
            if (player.cameraRoot)
                player.cameraRoot.localEulerAngles = Vector3.Zero;
        }
        gameObject.SetActive(true);
        PlayableObject.SetActive(true);
        OnStoryShown(player);
        await Async.WaitforSecondsRealTime(StartWait, gameObject);
        ScreenMasks.Black?.Close(FadeOut);
        StartPlaying(callback);
        if (player)
            Bind(PlayerAnimatorStream, player.playerAnima);
    }

    /// <summary>Between showing the cutscene and its one-second wait.</summary>
    protected virtual void OnStoryShown(Player? player)
    {
    }
}

/// <summary>A story cutscene that is also a revive cutscene; of type 0 it hides the player and the game screen while it plays.</summary>
public class TimelineControllerStorySX : TimelineControllerStory
{
    public Player? player;
    public int type;

    protected override void Register() => TimelineCtrl.Instance.resurgenceTimeline.Add(this);

    protected override void Unregister() => TimelineCtrl.Instance.resurgenceTimeline.Remove(this);

    public override void Play(Player? player, IRMonster? enemy, Action callback, params object[] args)
    {
        if (!isInit)
            Init();
        type = args is { Length: > 0 } ? ExtendUtil.ToInt(Convert.ToString(args[0], System.Globalization.CultureInfo.InvariantCulture)) : 0;
        if (player && type == 0)
        {
            this.player = player;
            player.gameObject.SetActive(false);
            UIController.Instance.Get(UICtrl.GameWindow)?.sceneObject?.SetActive(false);
            ScreenMasks.Black?.Close(FadeOut);
        }
        gameObject.SetActive(true);
        PlayableObject.SetActive(true);
        StartPlaying(callback);
        if (player)
            Bind(PlayerAnimatorStream, player.playerAnima);
    }

    public override void OnComplete()
    {
        if (!isPlaying)
            return;
        if (player && type == 0)
        {
            player.gameObject.SetActive(true);
            player.ShowCurrentWeaponLayer();
            UIController.Instance.Get(UICtrl.GameWindow)?.sceneObject?.SetActive(true);
        }
        player = null;
        base.OnComplete();
    }
}

/// <summary>A story cutscene that also moves the player's transform.</summary>
public class TimelineOutOperationZone : TimelineControllerStory
{
    public override void Play(Player? player, IRMonster? enemy, Action callback, params object[] args) =>
        base.Play(player, null, callback, args);

    protected override void OnStoryShown(Player? player)
    {
        if (!isInit)
            Init();
        if (player)
            Bind(PlayerTransStream, player.transform);
    }
}

/// <summary>Kind of a hurt cutscene.</summary>
public enum AnimationType
{
    QinBao = 0,
    Death = 1,
    ThrowCup = 2,
}

/// <summary>The assassination cutscenes of one monster kind: the killing one first, the wounding one second.</summary>
public class AssTimelineConfig
{
    public AIType monsterType;
    public List<GameObject> timelineControllers = new();
}

/// <summary>The cutscenes of one monster kind for one kind of moment; the first is the one played.</summary>
public class ExecutTimelineConfig
{
    public AIType monsterType;
    public List<GameObject> timelineController = new();
}

/// <summary>"Timeline/MonsterTimelineConfig.asset": which cutscene templates each monster kind plays with the player.</summary>
public class MonsterTimelineConfig
{
    public const string Path = "Timeline/MonsterTimelineConfig.asset";

    public List<AssTimelineConfig> assConfigs = new();
    public List<ExecutTimelineConfig> executConfigs = new();
    public List<ExecutTimelineConfig> qbConfigs = new();
    public List<ExecutTimelineConfig> throwCupConfigs = new();
    public List<ExecutTimelineConfig> playerDeathConfigs = new();
}

/// <summary>
/// The battle's cutscenes: the monster cutscenes of the shared configuration (made once per template under the
/// timeline root), the revive and death cutscenes the levels place, and the story cutscenes by id.
/// </summary>
public class TimelineCtrl : BattleSystemCtrl<TimelineCtrl>
{
    public const string AssMissingLog = "未找到指定怪物暗杀动画";
    public const string ExecutMissingLog = "未找到指定怪物处决动画";
    public const string KillPlayerMissingLog = "未找到指定怪物杀死玩家动画";
    public const string HurtMissingLog = "未找到指定怪物玩家受击动画:";
    public const string ConfigMissingLog = "怪物动画配置读取失败: ";

    /// <summary>A cutscene this far from the point, or farther, is never the nearest.</summary>
    public const float NearestRange = 1000f;

    public MonsterTimelineConfig? monsterTimelineConfig;
    public readonly Dictionary<int, TimelineController> timelineDic = new();
    public readonly List<TimelineController> resurgenceTimeline = new();
    public readonly List<TimelineController> deathTimeline = new();
    public readonly Dictionary<int, TimelineController> storyTimeLine = new();

    public static bool HasInstance => instance != null;

    public override void BattlePrepare()
    {
        AssetHandle<MonsterTimelineConfig> handle;
        try
        {
            handle = Assets.LoadAsync<MonsterTimelineConfig>(MonsterTimelineConfig.Path);
        }
        catch (Exception e)
        {
            GameDebug.LogError(ConfigMissingLog + MonsterTimelineConfig.Path + " " + e.Message);
            return;
        }

        handle.Completed += h =>
        {
            if (h.Result == null)
                GameDebug.LogError(ConfigMissingLog + MonsterTimelineConfig.Path);
            monsterTimelineConfig = h.Result;
        };
    }

    public override void Dispose()
    {
        timelineDic.Clear();
        resurgenceTimeline.Clear();
        deathTimeline.Clear();
        storyTimeLine.Clear();
        base.Dispose();
    }

    public TimelineController? GetAssAnimtion(IRMonster monster, bool death)
    {
        AssTimelineConfig? entry = monster == null ? null : monsterTimelineConfig?.assConfigs?.Find(c => c != null && c.monsterType == monster.type);
        return MadeFrom(entry?.timelineControllers, death ? 0 : 1, AssMissingLog);
    }

    public TimelineController? GetExecutAnimtion(IRMonster monster, bool death)
    {
        ExecutTimelineConfig? entry = Entry(monsterTimelineConfig?.executConfigs, monster);
        return MadeFrom(entry?.timelineController, death ? 0 : 1, ExecutMissingLog);
    }

    public TimelineController? GetKillPlayerAnimtion(IRMonster monster) =>
        MadeFrom(Entry(monsterTimelineConfig?.playerDeathConfigs, monster)?.timelineController, 0, KillPlayerMissingLog);

    public TimelineController? GetOnHurtAnimation(IRMonster monster, AnimationType aType)
    {
        List<ExecutTimelineConfig>? list = aType switch
        {
            AnimationType.QinBao => monsterTimelineConfig?.qbConfigs,
            AnimationType.Death => monsterTimelineConfig?.playerDeathConfigs,
            AnimationType.ThrowCup => monsterTimelineConfig?.throwCupConfigs,
            _ => null,
        };
        return MadeFrom(Entry(list, monster)?.timelineController, 0, HurtMissingLog + aType);
    }

    public TimelineController? GetResurgenceAnimtion(Vector3 position) => Nearest(resurgenceTimeline, position);

    public TimelineController? GetDeathAnimtion(Vector3 position) => Nearest(deathTimeline, position);

    public TimelineController? GetStoryAnimation(int id) =>
        storyTimeLine.TryGetValue(id, out TimelineController? c) && c ? c : null;

    private static ExecutTimelineConfig? Entry(List<ExecutTimelineConfig>? list, IRMonster? monster) =>
        monster == null ? null : list?.Find(c => c != null && c.monsterType == monster.type);

    /// <summary>The nearest registered cutscene closer than <see cref="NearestRange"/>; ties keep the earlier.</summary>
    private static TimelineController? Nearest(List<TimelineController> list, Vector3 position)
    {
        float best = NearestRange;
        TimelineController? choice = null;
        foreach (TimelineController c in list)
        {
            if (!c)
                continue;
            float d = Vector3.Distance(c.transform.position, position);
            if (d < best)
            {
                best = d;
                choice = c;
            }
        }

        return choice;
    }

    // The instance of template `index`, made under the timeline root on first use; an empty or short list logs.
    private TimelineController? MadeFrom(List<GameObject>? templates, int index, string missingLog)
    {
        GameObject? template = templates != null && index < templates.Count ? templates[index] : null;
        if (!template)
        {
            GameDebug.LogError(missingLog);
            return null;
        }

        int key = template.GetInstanceID();
        if (timelineDic.TryGetValue(key, out TimelineController? made) && made)
            return made;
        GameObject copy = EngineObject.Instantiate(template, BattleController.Instance.timelineRoot);
        copy.SetActive(false);
        made = copy.GetComponentInChildren<TimelineController>(true);
        if (!made)
        {
            GameDebug.LogError(missingLog + " (" + template.name + " has no cutscene)");
            EngineObject.Destroy(copy);
            return null;
        }

        timelineDic[key] = made;
        return made;
    }
}
