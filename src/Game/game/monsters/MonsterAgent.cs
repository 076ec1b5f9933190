using System.Collections;
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;

namespace Nightward.Game.Monsters.SecondChapter;

/// <summary>
/// The root component of a first-generation monster model: what the model sets (anchors, ray points, reach,
/// renderers, effects, sound names) and the monster's frame update.
/// </summary>
public class MonsterAgent : Behaviour
{
    public const string RemoveExcKey = "MosterRemoveExc";

    // Filled by the scene loader from the prefab.
    public Animator animator = null!;
    public NavMeshAgent meshAgent = null!;
    public Monster monster = null!; // set by Init
    public MonsterPart[] monsterParts = Array.Empty<MonsterPart>();
    public Vector3 killPlayerVector3;
    public float beAssAngle = 30f;
    // Filled by the scene loader from the prefab.
    public Transform beAssRayPoint = null!;
    public Transform beCJRayPoint = null!;
    public Transform eyePoint = null!;
    public Transform fightSendPoint = null!;
    public Transform attackRayPoint = null!;
    public Transform chargeRayPoint = null!;
    public float delaySeePlayer = 1f;
    public float zhuajiPDMin = 0f;
    public float zhuajiPDMax = 1f;
    public float zhuajiPDDistance = 5f;
    public float zhuajiPDAngle = 30f;
    public float qinbaoPDMin = 0f;
    public float qinbaoPDMax = 1f;
    public float qinbaoPDDistance = 5f;
    public float qinbaoPDAngle = 30f;
    public float chargePDDistance = 5f;
    public float chargePDAngle = 30f;
    public MonsterPart AssExcutePart = null!; // filled by the scene loader from the prefab
    public MeshRenderer[] meshRenderer = Array.Empty<MeshRenderer>();
    // Filled by the scene loader from the prefab.
    public MeshRenderer head = null!;
    public Transform anSha = null!;
    public Transform chujue = null!;
    public Transform UIShowAss = null!;
    public Transform UIShowExcute = null!;
    public bool hasExcuteAnim = true;
    public int monsterFightState;
    public float kneelTime = 5f;
    // Filled by the scene loader from the prefab.
    public GameObject fireEffect = null!;
    public GameObject fireEyeEffect = null!;
    public GameObject fireManFireOff = null!;
    public GameObject fireSmoke = null!;
    public MeshRenderer bossMeshRender = null!;
    public Color EmissionColor;
    public Color wenliColor;
    public Color fresnelColor;
    public FireManBgm fireManBgm = null!; // filled by the scene loader from the prefab
    public bool alertNuhou = true;
    public float fightEventDistance = 5f;
    public float rotationSpeed = 200f;
    public string[] idles = Array.Empty<string>();
    public string zhauji = "";
    public string qinbao = "";
    public string nuhou = "";
    // Filled by the scene loader from the prefab.
    public Audio audio = null!;
    public Audio cryAudio = null!;
    public AIStation AIStation;
    public readonly List<Coroutine> runningRoutines = new();
    public BoxCollider? collider; // the prefab's, else found at Init
    public float seePlayerStartTime = -1f;
    public float alertTime;

    private bool partsGathered;

    /// <summary>The monster's life for the execution button; 0 without a monster.</summary>
    public long life => monster?.LifeCtrl?.Hp ?? 0;

    public void Init(MonsterInfo info, Monster monster)
    {
        transform.position = info.bronPoint;
        transform.localEulerAngles = info.bronForward;
        this.monster = monster;
        if (!partsGathered)
        {
            monsterParts = GetComponentsInChildren<MonsterPart>(true);
            collider ??= GetComponent<BoxCollider>();
            partsGathered = true;
        }
        foreach (var part in monsterParts)
            if (part)
                part.monster = monster;
        if (collider)
            collider.enabled = true;
        seePlayerStartTime = -1f;
        monsterFightState = 0;
    }

    /// <summary>Starts a routine on the agent; none while its object is inactive.</summary>
    public Coroutine? StartCorout(IEnumerator routine)
    {
        if (!gameObject.activeInHierarchy)
            return null;
        var c = StartCoroutine(routine);
        if (c != null)
            runningRoutines.Add(c);
        return c;
    }

    private void StopRoutines()
    {
        foreach (var c in runningRoutines)
            if (c != null)
                StopCoroutine(c);
        runningRoutines.Clear();
    }

    public void ResetAgent()
    {
        StopRoutines();
        if (collider)
            collider.enabled = true;
        seePlayerStartTime = -1f;
        monsterFightState = 0;
        alertTime = 0;
    }

    public void OnDie()
    {
        if (cryAudio)
            cryAudio.gameObject.SetActive(false);
        if (audio)
            audio.enabled = false;
        StopRoutines();
        if (collider)
            collider.enabled = false;
        seePlayerStartTime = -1f;
        monsterFightState = 0;
        alertTime = 0;
    }

    public void HideHead()
    {
        if (head)
            head.gameObject.SetActive(false);
    }

    public void ShowHead()
    {
        if (head)
            head.gameObject.SetActive(true);
    }

    /// <summary>Seconds of calm after which a monster with patrol points goes back to patrolling.</summary>
    public const float CalmTime = 10f;

    /// <summary>The player this close starts the fight at once, without the sight delay.</summary>
    public const float TouchDistance = 1f;

    // Sight, alert, the fight call and the return to patrol, then the monster's own step.
    protected override void Update()
    {
        var player = Monster.Player;
        if (!player || monster == null || monster.isDead || !gameObject.activeInHierarchy || monster.monsterInfo == null ||
            !monster.monsterInfo.responsFight || monster.StationCtrl == null)
            return;
        var stations = monster.StationCtrl;
        bool sees = monster.ConditionalRight();
        if (!sees && !stations.ContainAny(AIStation.Chase | AIStation.Check))
        {
            stations.RemoveStation(AIStation.Alert);
            seePlayerStartTime = -1f;
        }
        if (monster.CanChase)
        {
            float now = Time.time;
            if (System.Numerics.Vector3.Distance(player.transform.position, transform.position) <= TouchDistance)
            {
                StartFight();
                return;
            }
            if (sees)
            {
                if (seePlayerStartTime == -1f)
                {
                    seePlayerStartTime = now;
                    stations.AddStation(AIStation.Alert);
                }
                else if (now - seePlayerStartTime >= delaySeePlayer)
                {
                    StartFight();
                }
            }
            else
            {
                stations.RemoveStation(AIStation.Alert);
                seePlayerStartTime = -1f;
            }
            var s = stations.Station & ~AIStation.None;
            if (monster is BigBossMonster || s != 0 || sees)
            {
                alertTime = 0f;
            }
            else
            {
                alertTime += TimeHelper.deltaTime;
                if (alertTime >= CalmTime && monster.monsterInfo.patrolItems is { Count: > 0 })
                {
                    monster.BTCtrl?.SwitchBT(AIBT.Patrol);
                    alertTime = 0f;
                }
            }
        }
        monster.OnGameUpdate();
        NoteAssassination();
    }

    /// <summary>Whether the player may assassinate this monster now, as of this frame; the HUD's hint follows it.</summary>
    public bool canBeAss { get; private set; }

    private void NoteAssassination()
    {
        bool now = monster.CanBeAss(false);
        if (now == canBeAss)
            return;
        canBeAss = now;
        Log.Info(now ? "monster " + monster.key + " can be assassinated" : "monster " + monster.key + " can no longer be assassinated");
    }

    private void StartFight()
    {
        EventCenter.Dispatch(Monster.FightKey, this);
        monster.BTCtrl?.SwitchBT(AIBT.Chase);
    }

    protected override void OnDisable()
    {
        AudioPlay.StopAudioOf(gameObject);
        Tweens.Kill(gameObject);
        Async.StopAsync(gameObject);
        Clock.Kill(gameObject);
        if (monster != null)
            EventCenter.Dispatch<IRMonster>(RemoveExcKey, monster);
    }

    protected override void OnDestroy()
    {
        Tweens.Kill(gameObject);
        AudioPlay.StopAudioOf(gameObject);
        Async.StopAsync(gameObject);
        if (animator)
            Async.StopAsync(animator);
        if (monster != null)
        {
            monster.Dispose();
            EventCenter.Dispatch<IRMonster>(RemoveExcKey, monster);
        }
    }
}

/// <summary>The fire bosses' music switch: while it is enabled the level music is silenced.</summary>
public class FireManBgm : Behaviour
{
    /// <summary>The music of the current node, played again when the boss leaves.</summary>
    public static string? nodeMusic => MonsterWorld.NodeMusic();

    protected override void OnEnable()
    {
        var bgm = AudioPlay.bgm;
        if (bgm)
            bgm.gameObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        var bgm = AudioPlay.bgm;
        if (bgm)
            bgm.gameObject.SetActive(true);
        string? music = nodeMusic;
        if (!string.IsNullOrEmpty(music))
            AudioPlay.PlayBackGroundMusic(music);
    }
}
