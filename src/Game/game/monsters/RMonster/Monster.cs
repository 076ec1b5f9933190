/*
 * Runs one monster from load to removal. OnCreat builds the controllers and subscriptions, OnBorn
 * fills life and the starting stations, and from then on Update measures the player, updates the
 * controllers and lets Perceive turn sight into alert, chase or loss. The station flags are the
 * shared state: actions, gates, hits and hearing read and change them, and Update reports the
 * changes to listeners once a frame. Monsters also reach one another through EventCenter, so that
 * one caught in a player sequence makes the others wait. Nearly everything is gated by isActive,
 * so OnBorn must follow OnCreat, and life at zero shuts the gates again.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Battle;
using Nightward.Game.Level;

namespace Nightward.Game.Monsters.RMonster;

/// <summary>
/// A second-generation monster: an agent on the root of its model that owns its controllers, perceives the player
/// every frame and keeps what it is doing in a set of <see cref="MonsterStation"/> flags. Its actions and the
/// answers it gives its controllers are in Monster.Actions.cs.
/// </summary>
public partial class Monster : Agent<MonsterStation>, IAnimatorObject, ITimeCtrl, IAgentObject, ILogObject, IPatrolObject, IMoveObject,
    IBehaviorObject, IProgressObject, IAgentAudioObject, ISkillObject, IdleObject, IRMonster, IEventReceiver<ResponseID>
{
    /// <summary>
    /// Every monster registers under these same keys, so one dispatch reaches all that are
    /// registered, the sender included. The spelling is part of the key: sender and listener must
    /// use the same text.
    /// </summary>
    public const string WaitKey = "MosterWait";
    public const string WaitFinishKey = "MosterWaitFinish";
    public const string PlayerHideKey = "OnPlayerHide";

    /// <summary>Layers that never block the view of the player: monsters, triggers, effects, hands.</summary>
    public const int StandardViewMask = ~((1 << 12) | (1 << 19) | (1 << 22) | (1 << 26));

    /// <summary>The standard view layers less the hiding props' layer, for assassination from a hiding place.</summary>
    public const int HidingViewMask = StandardViewMask & ~(1 << 21);

    private const float TurnSeconds = 0.5f;

    /// <summary>The trees a model must carry: the born behaviours and every tree the monster switches to by itself.</summary>
    public static readonly IReadOnlyList<string> TreeNames = new[] { "Idle", "Chase", "Parallel", "InvaildChase", "LosePlayer", "KillPlayerInHide", "MoveCheck" };

    // Scene references, set in the model asset.
    public Animator _animator = null!;
    public NavMeshAgent _navMeshAgent = null!;
    public BehaviorTree _behaviorTree = null!;
    public AgentSee _eye = null!;
    public AgentHear _ear = null!;
    public Collider collider = null!;
    /// <summary>
    /// Order matters: element 0 is the part handed out for assassination and execution, and the one
    /// HideHead hides.
    /// </summary>
    public MonsterPart[] monsterPart = Array.Empty<MonsterPart>();
    public Transform uiAssPoint = null!;
    public Transform uiExcPoint = null!;
    public Transform _ansha = null!;
    public Transform _chuju = null!;
    public Vector3 _killPlayer;
    public bool _hasExcuteAnim = true;
    public bool findPlayerAngry = true;
    public AgentBehaviorTree[] behaviorTrees = Array.Empty<AgentBehaviorTree>();
    public MeshRenderer[] skinRender = Array.Empty<MeshRenderer>();
    public AgentAudio[] _agentAudio = Array.Empty<AgentAudio>();

    public MonsterEditorData? editorData;
    /// <summary>
    /// A row already present when OnCreat runs is kept; otherwise it is looked up by the editor
    /// data's dataId. It may stay null, and then maximum life and attack damage count as 0.
    /// </summary>
    public MonsterData? _dbData;
    /// <summary>
    /// Zero until ResetValue fills it, so a monster that is not yet born already counts as dead. A
    /// hit may take it below zero, which is why the tests are "&lt;= 0" and "&gt; 0".
    /// </summary>
    public long hp;
    public float seePlayerDelayTime = 1f;
    public float missPlayerDelayTime = 5f;
    public bool isBorn;
    public bool hasFight;
    public Drop? drop;

    /// <summary>
    /// Filled by OnCreat; the order of adding is the order in which the controllers are created,
    /// born, updated, told of death and destroyed.
    /// </summary>
    private readonly List<IAgentCtrl> ctrlList = new();
    private Matrix4x4 _bornPoint = Matrix4x4.Identity;
    private float _timeScale;
    /// <summary>
    /// The player's last known position. ChaseNow and Perceive refresh it, and LosePlayer hands it
    /// to the search tree as the place to go.
    /// </summary>
    private Vector3 _moveTarget;
    private float _toPlayerDistance;
    private float _toPlayerAngle;
    /// <summary>
    /// Set by each station or move state change and consumed by Update, so several changes in one
    /// frame give a single onSwitchStation.
    /// </summary>
    private bool isChangeStation;
    private MonsterStation _station;
    private MoveStation _moveStation;
    private int _moveStype;
    private float _seePlayerTime;
    private float _missPlayerTime;
    private List<EventReceiver<ResponseID>> receiverList = new();
    private Coroutine? roarRoutine;
    private Tween? lookAtTween;
    private bool created;

    /// <summary>
    /// The delegates are kept in fields because OnDestroy must remove the very instances that
    /// OnCreat added; a lambda written anew there would not match.
    /// </summary>
    private Action<ISensorTarget>? onSee;
    private Action<ISensorTarget, Vector3, object[]>? onHear;
    private Action<Monster, DamageType>? onWait;
    private Action<Monster, DamageType>? onWaitFinish;
    private Action<bool>? onPlayerHide;
    private Action<int>? onFadeOutLayer;

    public override event Action? onSwitchStation;

    public event Action<float>? onTimeScale;

    // ---- controllers ----

    // Made by OnCreat, right after the model loaded.
    public AgentAnimatorCtrl animatorCtrl { get; private set; } = null!;
    public AgentMoveCtrl moveCtrl { get; private set; } = null!;
    public AgentBehaviorCtrl behaviorCtrl { get; private set; } = null!;
    public AgentAudioCtrl audioCtrl { get; private set; } = null!;
    public AgentSkillCtrl skillCtrl { get; private set; } = null!;
    public HardCtrl hardCtrl { get; private set; } = null!;

    public IReadOnlyList<IAgentCtrl> controllers => ctrlList;

    protected static IMonsterTarget player => RMonsterWorld.target;

    // ---- keys and gates ----

    public int key => editorData?.uid ?? 0;

    /// <summary>
    /// Built from the uid in the invariant culture, so the text does not vary with the machine: uid
    /// 42 gives "MonsterDead42". Tweens filed under this key are killed on death and on destroy.
    /// Without editor data the uid is 0, and such monsters would share one key.
    /// </summary>
    public string GetDeadKey => "MonsterDead" + key.ToString(CultureInfo.InvariantCulture);

    public string getDestroyKey => "MonsterDestroy" + key.ToString(CultureInfo.InvariantCulture);

    public bool isDead => hp <= 0;

    public bool isActive => isBorn && hp > 0;

    /// <summary>
    /// ContainStation matches on any bit, so one of the three sequences is enough.
    /// </summary>
    public bool isOnTimeLine => ContainStation(MonsterStation.BeAssed | MonsterStation.BeExc | MonsterStation.BeBlock);

    public bool isChaseInUI => isActive && ContainStation(MonsterStation.Fight);

    public bool isAlertInUI => isActive && ContainStation(MonsterStation.Alert);

    public bool canSee => isActive && !ContainStation(MonsterStation.Sleeping);

    public bool canHear => canSee;

    public virtual bool canBeHurt => isActive;

    public virtual bool canBeAss => CanBeAss(false);

    /// <summary>
    /// Distance is the value measured in the last Update. With an executionDistance of 1.5 the
    /// player may stand up to 3 away. The raycast comes last, so it is cast only when the cheaper
    /// tests have passed.
    /// </summary>
    public virtual bool CanBeExc =>
        isActive && ContainStation(MonsterStation.OnKnees) && !player.isHiding
        && _toPlayerDistance <= player.executionDistance * 2f && !HasBarrier(StandardViewMask);

    public float toPlayerDistance => _toPlayerDistance;

    public float toPlayerAngle => _toPlayerAngle;

    /// <summary>
    /// While the player hides, this is the point outside the hiding place, so chases and reach
    /// tests aim there and not at the player's own position.
    /// </summary>
    public Vector3 playerPosition => player.isHiding ? player.hideOutPoint : player.position;

    public MoveStation moveStation => _moveStation;

    public int moveStype => _moveStype;

    public float seePlayerTime => _seePlayerTime;

    public float missPlayerTime => _missPlayerTime;

    public override string ToString() => (gameObject ? gameObject.name : "Monster") + ": " + key.ToString(CultureInfo.InvariantCulture);

    // ---- IRMonster ----

    public AIModel AIModel => editorData?.model ?? default;

    public AIType type => editorData?.aiType ?? default;

    public MonsterData? dbData
    {
        get => _dbData;
        set => _dbData = value;
    }

    public IMonsterPart? AssExcutePart => monsterPart.Length > 0 ? monsterPart[0] : null;

    public long Hp => hp;

    public Vector3 killPlayerVector3 => _killPlayer;

    public Transform anSha => _ansha;

    public Transform chujue => _chuju;

    public Transform UIShowAss => uiAssPoint;

    public Transform UIShowExcute => uiExcPoint;

    public bool hasExcuteAnim => _hasExcuteAnim;

    public Animator animator => _animator;

    public int GetDamage() => _dbData?.GetAttackDamage() ?? 0;

    public void HideHead()
    {
        if (monsterPart.Length > 0 && monsterPart[0])
            monsterPart[0].HideMesh();
    }

    /// <summary>
    /// The station is set before the dispatch, so listeners already find this monster on its
    /// timeline. The navigation agent is switched off so that it does not steer the body during the
    /// sequence; OnAssOrExcuteEnd switches it on again.
    /// </summary>
    public void OnAssOrExcute(DamageType damageType)
    {
        if (damageType == DamageType.Execution)
            AddStation(MonsterStation.BeExc);
        else if (damageType == DamageType.Assassination)
            AddStation(MonsterStation.BeAssed);
        if (_navMeshAgent)
            _navMeshAgent.enabled = false;
        EventCenter.Dispatch(WaitKey, this, damageType);
    }

    public virtual void OnAssOrExcuteEnd(DamageType damageType)
    {
        // If the sequence killed the monster, these removals do nothing, because RemoveStation
        // refuses an inactive monster and OnDead has already emptied the set.
        if (damageType == DamageType.Execution)
        {
            RemoveStation(MonsterStation.BeExc);
            RemoveStation(MonsterStation.OnKnees);
            BreakAnimationLayer(2, true);
        }
        else if (damageType == DamageType.Assassination)
        {
            RemoveStation(MonsterStation.BeAssed);
        }

        // Only a survivor gets its navigation back; a corpse keeps it off. The dispatch below goes
        // out in both cases, otherwise the other monsters would stay in Wait.
        if (_navMeshAgent && isActive)
            _navMeshAgent.enabled = true;
        EventCenter.Dispatch(WaitFinishKey, this, damageType);
    }

    public void OnBlock()
    {
        AddStation(MonsterStation.BeBlock);
        EventCenter.Dispatch(WaitKey, this, DamageType.Block);
    }

    /// <summary>
    /// The argument is not used: the finish notice carries Block, the same type OnBlock sent.
    /// BeBlock goes before Angry is called, so the monster is off its timeline by then.
    /// </summary>
    public void OnBlockEnd(DamageType damageType)
    {
        RemoveStation(MonsterStation.BeBlock);
        RemoveStation(MonsterStation.QinBao);
        Angry(null);
        EventCenter.Dispatch(WaitFinishKey, this, DamageType.Block);
    }

    // ---- stations ----

    public override MonsterStation station => _station;

    /// <summary>
    /// True when any bit of the flag is set, not only when all are: with Alert set, asking for
    /// Alert | Fight gives true.
    /// </summary>
    public override bool ContainStation(MonsterStation flag) => (_station & flag) != 0;

    /// <summary>
    /// Returns true only when the flag is newly set, and callers use that to run a step once.
    /// Because ContainStation matches any bit, a combined flag is refused as soon as one of its
    /// bits is present, so add flags one at a time.
    /// </summary>
    public override bool AddStation(MonsterStation flag)
    {
        if (!isActive || ContainStation(flag))
            return false;
        _station |= flag;
        isChangeStation = true;
        if (flag == MonsterStation.Alert)
        {
            _missPlayerTime = 0f;
        }
        else if (flag == MonsterStation.Fight)
        {
            hasFight = true;
            // Fight implies Alert. The nested call clears _missPlayerTime only if Alert was not
            // yet set; it returns false without effect otherwise.
            AddStation(MonsterStation.Alert);
        }

        return true;
    }

    public override bool RemoveStation(MonsterStation flag)
    {
        if (!isActive || !ContainStation(flag))
            return false;
        _station &= ~flag;
        isChangeStation = true;
        // The counterpart of AddStation: losing Alert takes Fight with it, so Fight does not
        // outlive Alert here, while losing Fight alone leaves Alert in place. The sight timer
        // starts from zero again.
        if (flag == MonsterStation.Alert)
        {
            _seePlayerTime = 0f;
            RemoveStation(MonsterStation.Fight);
        }

        return true;
    }

    /// <summary>
    /// Replaces the whole set and, unlike AddStation and RemoveStation, does not ask for isActive,
    /// which is why birth and death go through it. The side effects of adding Alert or Fight do not
    /// run here, so timers and hasFight stay as they are.
    /// </summary>
    public override bool SwitchStation(Enum value)
    {
        _station = (MonsterStation)Convert.ToInt32(value, CultureInfo.InvariantCulture);
        isChangeStation = true;
        return true;
    }

    /// <summary>
    /// The cast is needed: without it the call would choose this same overload and recurse without
    /// end.
    /// </summary>
    public bool SwitchStation(MonsterStation value) => SwitchStation((Enum)value);

    /// <summary>
    /// Has no isActive test, so ResetValue can use it before life is filled. Move changes share the
    /// change mark with the stations and reach listeners through the same event.
    /// </summary>
    public bool SwitchMoveStaion(MoveStation moveStation, int style)
    {
        if (_moveStation == moveStation && _moveStype == style)
            return false;
        _moveStation = moveStation;
        _moveStype = style;
        isChangeStation = true;
        return true;
    }

    // ---- life cycle ----

    /// <summary>Builds the controllers and subscriptions once, right after the model loaded.</summary>
    public virtual void OnCreat(MonsterEditorData data)
    {
        // A second call must not add the controllers and subscriptions twice. OnDestroy reads the
        // same mark to know whether there is anything to take down.
        if (created)
            return;
        created = true;
        editorData = data ?? new MonsterEditorData();
        _dbData ??= DataInit.GetSqlService<MonsterData>()?.WhereID(editorData.dataId);

        // The animator controller comes first because BindClipLayers reads its animationInfo. All
        // controllers are constructed and listed before any OnCreat runs below, so one of them may
        // reach another through this monster.
        animatorCtrl = new AgentAnimatorCtrl(this);
        BindClipLayers();
        moveCtrl = new AgentMoveCtrl(this);
        behaviorCtrl = new AgentBehaviorCtrl(this);
        audioCtrl = new AgentAudioCtrl(this);
        skillCtrl = new AgentSkillCtrl(this);
        hardCtrl = new HardCtrl(this);
        ctrlList.Add(animatorCtrl);
        ctrlList.Add(moveCtrl);
        ctrlList.Add(behaviorCtrl);
        ctrlList.Add(audioCtrl);
        ctrlList.Add(skillCtrl);
        ctrlList.Add(hardCtrl);

        // Without a data row the eye keeps the distance and angle set in the asset.
        if (_eye && _dbData != null)
        {
            _eye.viewDistance = _dbData.viewDistance;
            _eye.viewAngle = _dbData.viewAngle;
        }

        foreach (var c in ctrlList)
            c.OnCreat();

        // Speed mode has its own drop id, and an id of 0 or less means no drop. With dropID 12 and
        // speedDrop 0, the monster drops something in the other modes and nothing in Speed.
        int dropId = _dbData == null ? 0 : BattleController.Instance.playMode == PlayMode.Speed ? _dbData.speedDrop : _dbData.dropID;
        drop = dropId > 0 ? new Drop(dropId) : null;

        // Sight is polled each frame; its notices are only listened to so the eye keeps its handlers.
        onSee = static _ => { };
        onHear = OnHearTarget;
        onWait = OnMonsterWait;
        onWaitFinish = OnMonsterWaitFinish;
        onPlayerHide = OnPlayerHide;
        onFadeOutLayer = layer => audioCtrl.BreakAnimationAudio(layer);
        if (_eye)
        {
            _eye.onFousTarget += onSee;
            _eye.onLoseTarget += onSee;
            _eye.onSenserTarget += onSee;
        }

        if (_ear)
            _ear.onHearTarget += onHear;
        EventCenter.Register(WaitKey, onWait);
        EventCenter.Register(WaitFinishKey, onWaitFinish);
        EventCenter.Register(PlayerHideKey, onPlayerHide);
        animatorCtrl.onFadeOutLayer += onFadeOutLayer;

        var built = CommonTools.CreatReceiver(editorData.eventRecivers?.ToArray(), this);
        receiverList = built == null ? new List<EventReceiver<ResponseID>>() : new List<EventReceiver<ResponseID>>(built);
    }

    // Each clip of the model has its state on one layer; binding it there up front keeps a first play on another
    // layer from claiming it.
    private void BindClipLayers()
    {
        if (!_animator)
            return;
        // The lowest layer that has the state wins, since the search stops at the first hit. A
        // clip whose state is on no layer keeps the layer it had.
        foreach (var info in animatorCtrl.animationInfo)
        {
            int hash = Animator.StringToHash(info.fullName);
            for (int layer = 0; layer < _animator.layerCount; layer++)
            {
                if (_animator.HasState(layer, hash))
                {
                    info.layer = layer;
                    break;
                }
            }
        }
    }

    /// <summary>The monster enters play where it stands.</summary>
    public virtual void OnBorn()
    {
        // Life is still 0 at a first birth, so isActive is false and ResetValue must be told to
        // ignore it. The music comes after the reset, which has the controllers re-born.
        isBorn = true;
        var t = transform;
        _bornPoint = Vector3Ext.TRS(t.position, t.rotation, t.localScale);
        ResetValue(true, true, 0);
        if (!string.IsNullOrEmpty(editorData?.bgm))
            audioCtrl?.PlayMusic(editorData.bgm);
    }

    /// <summary>Timers, move state, life (with <paramref name="includeHp"/>) and stations back; every controller re-born.</summary>
    public virtual void ResetValue(bool ignoreActive, bool includeHp, int type)
    {
        if (!isActive && !ignoreActive)
            return;
        _seePlayerTime = 0f;
        // Starts full, not at zero. Adding Alert clears it, but a starting set that already holds
        // Fight does not go through AddStation, so such a monster goes to LosePlayer in its first
        // frame without sight of the player, unless FindPlayerHide is set.
        _missPlayerTime = missPlayerDelayTime;
        SwitchMoveStaion(MoveStation.None, 0);
        // Without a data row life becomes 0 and the monster stays inactive.
        if (includeHp)
            hp = _dbData?.maxHP ?? 0;
        // Type 1 takes the reset stations, type 0 the born ones, and a missing entry means None.
        // Any other type leaves the present set alone.
        if (type == 1)
            SwitchStation(editorData?.resetStation?.Station ?? MonsterStation.None);
        else if (type == 0)
            SwitchStation(editorData?.bornStation?.Station ?? MonsterStation.None);
        if (collider)
            collider.enabled = true;
        foreach (var c in ctrlList)
            c.OnBorn();
    }

    protected override void Update()
    {
        if (!isActive)
            return;
        var target = player;
        Vector3 me = transform.position;
        // Measured before the controllers run, so that they and the gates use this frame's values.
        // An angle of 0 means the player is straight ahead and 180 straight behind.
        Vector3 to = target.position - me;
        _toPlayerDistance = to.Length();
        _toPlayerAngle = Vector3Ext.Angle(to, transform.forward);

        for (int i = 0; i < ctrlList.Count; i++)
            ctrlList[i].OnUpdate();

        // Asked again because a controller's update may have ended the monster's life since the
        // test at the top.
        if (isActive && !ContainStation(MonsterStation.Sleeping))
            Perceive(GetDelatime(false));

        if (isChangeStation)
        {
            // Cleared before the call, so a station changed by a listener is not lost: it sets the
            // mark again and is reported in the next frame.
            isChangeStation = false;
            onSwitchStation?.Invoke();
        }
    }

    private void Perceive(float dt)
    {
        // Sight must be unbroken. With a delay of 1 second, 0.9 seconds of sight followed by one
        // unseen frame puts the timer back to zero. Once the delay is reached, Chase is called in
        // each seen frame, and ChaseNow returns early while the right tree is running.
        if (isSeePlayer)
        {
            _missPlayerTime = 0f;
            _seePlayerTime += dt;
            AddStation(MonsterStation.Alert);
            if (_seePlayerTime >= seePlayerDelayTime)
                Chase(findPlayerAngry, 0f);
            return;
        }

        if (!ContainStation(MonsterStation.Fight))
        {
            RemoveStation(MonsterStation.Alert);
        }
        else if (ContainStation(MonsterStation.FindPlayerHide))
        {
            FindePlayerInHide();
        }
        else
        {
            // For the length of missPlayerDelayTime the target keeps following the player's real
            // position, even unseen. With the default of 5 seconds, the search in LosePlayer
            // therefore starts from where the player was just before the fifth second ended.
            _missPlayerTime += dt;
            if (_missPlayerTime >= missPlayerDelayTime)
                LosePlayer();
            else
                _moveTarget = playerPosition;
        }

        _seePlayerTime = 0f;
    }

    /// <summary>Whether the eye sees enough of the player's sensor points: one in a fight, else half of the check points.</summary>
    public bool isSeePlayer
    {
        get
        {
            var target = player;
            // A hidden player is unseen by definition, so the player's hiding ends sight at once;
            // what was seen just before is judged by SawPlayerBeforeHiding.
            if (target.isHiding || !_eye)
                return false;
            int count = 0;
            var seen = _eye.onViewTarget;
            for (int i = 0; i < seen.Count; i++)
            {
                if (seen[i] is PlayerSensorPoint)
                    count++;
            }

            if (ContainStation(MonsterStation.Fight))
                return count >= 1;
            // With 5 check points the limit is 2.5, so 3 must be in view; in a fight, 1 is enough.
            // The first test keeps an empty check point list from counting as seen.
            return count > 0 && count >= target.checkPoints.Count * 0.5f;
        }
    }

    // ---- chase, loss, hiding, hearing ----

    /// <summary>Starts (or refreshes) the chase, after <paramref name="delay"/> seconds of game time.</summary>
    public void Chase(bool angry, float delay)
    {
        if (!isActive)
            return;
        // A delayed chase runs as a coroutine, which OnDead stops together with the others.
        if (delay != 0f)
        {
            StartCoroutine(ChaseLater(angry, delay));
            return;
        }

        ChaseNow(angry);
    }

    private IEnumerator ChaseLater(bool angry, float delay)
    {
        float waited = 0f;
        while (waited < delay)
        {
            yield return null;
            waited += GetDelatime(false);
        }

        // The monster may have become inactive during the wait, so the gate is asked again.
        if (isActive)
            ChaseNow(angry);
    }

    private void ChaseNow(bool angry)
    {
        // Fight is added before the early return, so even a chase that is already running restores
        // the station. The player's position at this moment becomes the last known one.
        _moveTarget = playerPosition;
        AddStation(MonsterStation.Fight);
        string tree = CanReach(playerPosition) ? "Chase" : "InvaildChase";
        // The running tree is left alone, otherwise the per-frame calls would restart it and
        // repeat the anger. When the player's spot becomes reachable or stops being so, the name
        // differs and the tree is switched.
        var current = behaviorCtrl.currBT;
        if (current != null && current.name == tree)
            return;
        if (angry)
            Angry(null);
        else
            BreakAnimationLayer(1, true);
        behaviorCtrl.SwitchBehavior(tree, null);
    }

    /// <summary>
    /// NaN makes the first distance comparison false, so the first question always leads to a real
    /// path search.
    /// </summary>
    private Vector3 reachPoint = new(float.NaN);
    private float reachAge;
    private bool reachable;

    // The chase asks every frame; a whole path search for a point that has barely moved is asked again only every
    // half second (doors may open or shut meanwhile).
    private bool CanReach(Vector3 point)
    {
        reachAge += GetDelatime(false);
        // 0.0625 is 0.25 squared. The distance is taken from the last searched point, not the last
        // asked one, so slow steps add up: after moves of 0.1, 0.2 and 0.3 from it, the third
        // causes a new search.
        if (reachAge < 0.5f && Vector3.DistanceSquared(point, reachPoint) < 0.0625f)
            return reachable;
        reachPoint = point;
        reachAge = 0f;
        reachable = moveCtrl.CanMoveTo(point);
        return reachable;
    }

    /// <summary>Gives up the fight and searches the last known position.</summary>
    public void LosePlayer()
    {
        // Doubles as the guard: an inactive monster, or one that is not fighting, starts no
        // search.
        if (!RemoveStation(MonsterStation.Fight))
            return;
        var tree = behaviorCtrl.SwitchBehavior("LosePlayer", new object[] { _moveTarget });
        if (tree != null)
            tree.onFinish += success =>
            {
                if (success)
                    RemoveStation(MonsterStation.Alert);
            };
    }

    public void FindePlayerInHide()
    {
        // Keeps the loss timer at zero while the monster goes for the hiding place. AddStation
        // returns true only the first time, so the tree is started once although Perceive calls
        // this each frame.
        _missPlayerTime = 0f;
        if (AddStation(MonsterStation.KillPlayerInHide))
            behaviorCtrl.SwitchBehavior("KillPlayerInHide", null);
    }

    private void OnPlayerHide(bool isHide)
    {
        if (!isActive)
            return;
        if (isHide)
        {
            // The ask comes as the player steps in: the sight test that counts is the one just before.
            if (SawPlayerBeforeHiding())
                AddStation(MonsterStation.FindPlayerHide);
        }
        else
        {
            // Both flags go when the player comes out, so a later hiding is judged afresh and
            // KillPlayerInHide can be added, and its tree started, again.
            RemoveStation(MonsterStation.FindPlayerHide);
            RemoveStation(MonsterStation.KillPlayerInHide);
        }
    }

    private bool SawPlayerBeforeHiding()
    {
        // Repeats the thresholds of isSeePlayer without its isHiding test, which would already
        // answer false here. The eye's list still holds what it saw before the step in. Keep the
        // two thresholds alike.
        if (!_eye)
            return false;
        int count = 0;
        foreach (var t in _eye.onViewTarget)
        {
            if (t is PlayerSensorPoint)
                count++;
        }

        return ContainStation(MonsterStation.Fight) ? count >= 1 : count > 0 && count >= player.checkPoints.Count * 0.5f;
    }

    private void OnHearTarget(ISensorTarget target, Vector3 from, object[] args)
    {
        // A sleeping monster hears nothing, and one in a fight already has its target.
        if (!isActive || ContainStation(MonsterStation.Sleeping | MonsterStation.Fight) || target == null)
            return;
        if (target is MonsterSensorPoint)
        {
            // Noise from another monster leads to a chase without the anger animation, after a
            // random wait of about half a second to one and a half.
            Chase(false, RandomHelper.Source.Range(0.5f, 1.5f));
            return;
        }

        if (target is not PlayerSensorPoint)
            return;
        // The first argument names the kind of noise; a missing, non-text or unknown word does
        // nothing. StayCheck searches where the monster stands, MoveCheck goes to the source, and
        // Walk and Fire turn it to the player, with the chase handed over as the callback.
        string? word = args != null && args.Length > 0 ? args[0] as string : null;
        switch (word)
        {
            case "MoveCheck":
                MoveCheck(from);
                break;
            case "StayCheck":
                MoveCheck(transform.position);
                break;
            case "Walk":
            case "Fire":
                LookAtPoint(playerPosition, () => Chase(findPlayerAngry, 0f));
                break;
        }
    }

    /// <summary>Walks to <paramref name="position"/> and looks around there.</summary>
    public void MoveCheck(Vector3 position)
    {
        if (!isActive)
            return;
        BreakAnimationLayer(1, true, true);
        AddStation(MonsterStation.HearSound);
        behaviorCtrl.SwitchBehavior("MoveCheck", new object[] { position });
    }

    // ---- hurt and death ----

    /// <summary>One hit through <paramref name="part"/>; false, changing nothing, when the monster cannot be hurt.</summary>
    public bool Hurt(Damage damage, IMonsterPart? part)
    {
        if (!canBeHurt)
            return false;
        // An instant kill needs damage other than 0, a data row that allows it, and an execution
        // or assassination. Otherwise life falls by the value: 50 less 30 leaves 20 and a fight,
        // 50 less 80 leaves -30 and death.
        bool overKill = damage.value != 0 && _dbData != null && _dbData.CanOverKill()
                        && (damage.type == DamageType.Execution || damage.type == DamageType.Assassination);
        if (overKill)
        {
            hp = 0;
        }
        else
        {
            hp -= damage.value;
            if (hp > 0)
            {
                // Only the hit that starts the fight comes in here. Filling the sight timer lets a
                // monster that sees the player in its next Perceive chase without the usual delay;
                // if it does not, Perceive clears the timer again.
                if (AddStation(MonsterStation.Fight))
                {
                    Chase(findPlayerAngry, 0f);
                    _seePlayerTime = seePlayerDelayTime;
                }

                return true;
            }
        }

        DeadPerformance(damage.type, part);
        return true;
    }

    private void DeadPerformance(DamageType damageType, IMonsterPart? part)
    {
        // Played on layer 3, which OnDead leaves alone when it breaks layers 1 and 2, so the death
        // pose stays. IgnoreActive is passed because life is already at or below zero.
        switch (damageType)
        {
            case DamageType.Assassination:
                PlayAnimation("AssedStay", 3, AnimationFlag.NotFadeIn | AnimationFlag.NotAutoFadeOut | AnimationFlag.IgnoreActive);
                break;
            case DamageType.Execution:
                PlayAnimation("KilledStay", 3, AnimationFlag.NotFadeIn | AnimationFlag.NotAutoFadeOut | AnimationFlag.IgnoreActive);
                break;
            default:
                PlayAnimation(part != null && part.partType == PartType.Head ? "Headdead" : "Bodydead", 3,
                    AnimationFlag.NotAutoFadeOut | AnimationFlag.IgnoreActive);
                break;
        }

        if (damageType != DamageType.Assassination && part is MonsterPart mp)
            mp.PartDead();
        EventID.SendMonsterDead(key, null);
        // The battle's kill count (the result screen's) is kept with the first generation's and saved with the
        // battle; this generation's creators keep their own dead, so the uid itself is not saved there.
        MonsterCtrl.Instance.AddDeathAI(key, false);
        OnDead(part?.partType ?? PartType.Body, damageType);
    }

    protected virtual void OnDead(PartType partType, DamageType damageType)
    {
        // RemoveStation would refuse here, since the monster is no longer active, so the set is
        // replaced whole.
        SwitchStation(MonsterStation.None);
        BreakAnimationLayer(1, false, true);
        BreakAnimationLayer(2, false, true);
        if (drop != null)
        {
            // Copied now because the bag arrives through a callback, and it should lie where the
            // monster died.
            var at = transform.position;
            drop.GetDrop(partType, damageType, null, bag =>
            {
                if (bag)
                    bag.transform.position = at;
            });
        }

        foreach (var c in ctrlList)
            c.OnAgentDead();
        Tweens.Kill(GetDeadKey);
        // Ends a pending delayed chase or roar; the two fields are cleared so that nothing keeps a
        // handle to finished work.
        StopAllCoroutines();
        roarRoutine = null;
        lookAtTween = null;
        if (!string.IsNullOrEmpty(editorData?.bgm))
            audioCtrl.PlayBackMusic();
        if (collider)
            collider.enabled = false;
        // Raised once here, after the set went to none, so listeners see a dead monster.
        isChangeStation = false;
        onSwitchStation?.Invoke();
    }

    protected override void OnDestroy()
    {
        // Without OnCreat there are no controllers, and animatorCtrl below would be null.
        if (!created)
            return;
        if (_eye)
        {
            _eye.onFousTarget -= onSee;
            _eye.onLoseTarget -= onSee;
            _eye.onSenserTarget -= onSee;
        }

        if (_ear)
            _ear.onHearTarget -= onHear;
        if (onWait != null)
            EventCenter.UnRegister(WaitKey, onWait);
        if (onWaitFinish != null)
            EventCenter.UnRegister(WaitFinishKey, onWaitFinish);
        if (onPlayerHide != null)
            EventCenter.UnRegister(PlayerHideKey, onPlayerHide);
        animatorCtrl.onFadeOutLayer -= onFadeOutLayer;
        foreach (var r in receiverList)
            r.Dispose();
        foreach (var c in ctrlList)
            c.OnDestroy();
        Tweens.Kill(GetDeadKey);
    }

    // ---- other monsters' player sequences ----

    private void OnMonsterWait(Monster other, DamageType damageType)
    {
        // The sender receives its own notice and must not wait for itself.
        if (!isActive || other == this)
            return;
        // Only a monster that newly enters Wait during a fight breaks off its skill and stands
        // idle; one that was already waiting is not interrupted twice.
        if (AddStation(MonsterStation.Wait) && ContainStation(MonsterStation.Fight))
        {
            Idle(0, 0);
            skillCtrl.BreakSkill(false);
            Angry(null);
        }
    }

    private void OnMonsterWaitFinish(Monster other, DamageType damageType)
    {
        if (isActive)
            RemoveStation(MonsterStation.Wait);
    }

    // ---- assassination and execution gates ----

    /// <summary>Whether something stands between the eye and the player on the layers of <paramref name="layerMask"/>.</summary>
    public bool HasBarrier(int layerMask)
    {
        // Without an eye the view counts as blocked, which rules out both assassination and
        // execution.
        if (!_eye)
            return true;
        Vector3 from = _eye.transform.position;
        Vector3 dir = player.centre - from;
        if (dir.LengthSquared() < 1e-8f)
            return false;
        // The player's own collider stands on a layer the view layers leave out, so a clear ray means a clear view.
        if (!Physics.Raycast(from, dir, out RaycastHit hit, _toPlayerDistance + 0.1f, layerMask))
            return false;
        // A hit on an object tagged Player is the player and no barrier; a hit on anything else
        // blocks the view.
        return !(hit.collider && hit.collider.gameObject.CompareTag("Player"));
    }

    public bool CanBeAss(bool ignoreDistance)
    {
        var target = player;
        bool fromHide = target.assFromHide;
        // Execution takes precedence: a monster that can be executed is not offered for
        // assassination.
        if (!isActive || ContainStation(MonsterStation.Sleeping | MonsterStation.Fight | MonsterStation.Angry | MonsterStation.GetUp)
            || isOnTimeLine || CanBeExc)
            return false;
        if (HasBarrier(fromHide ? HidingViewMask : StandardViewMask))
            return false;
        if (!ignoreDistance && _toPlayerDistance > target.assRange * 2f)
            return false;
        // From a hiding place the direction does not matter. Otherwise the player must be behind:
        // with an assassinateAngle of 60, an angle of 150 leaves 30 and passes, while 90 leaves 90
        // and fails. ignoreDistance waives this test as well as the distance.
        if (fromHide && target.isHiding)
            return true;
        return ignoreDistance || 180f - _toPlayerAngle <= target.assassinateAngle;
    }

    // ---- level events ----

    public List<EventReceiver<ResponseID>> receiver => receiverList;

    public void RunLogical(ResponseID logical, IEventCallback? sender, bool withPerformance, bool record, List<string>? args)
    {
        switch (logical)
        {
            case ResponseID.SwitchBT:
                if (args == null || args.Count == 0 || !isActive)
                    return;
                // The first argument is the tree's name and the second its single parameter, null
                // when absent.
                behaviorCtrl.SwitchBehavior(args[0], new object?[] { args.Count > 1 ? args[1] : null });
                break;
            case ResponseID.Show:
                gameObject.SetActive(true);
                // Showing is a full birth: life, stations and born point are set anew, even if the
                // monster was already in play.
                OnBorn();
                break;
        }
    }

    public void EventCallback(uint eventID, IEventCallback? receiver)
    {
    }
}
