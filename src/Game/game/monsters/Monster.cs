using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Battle;
using Nightward.Platform;
using Nightward.Game.Monsters.SecondChapter;

namespace Nightward.Game.Monsters;

/// <summary>
/// A first-generation monster: joins its spawn record, config row and scene model, owns its controllers and
/// calls them in a fixed order for every lifecycle step. The kinds override the virtual rules.
/// </summary>
public abstract partial class Monster : IEventReceiver<ResponseID>, IEventCallback, IRMonster, Nightward.Game.Level.IProgressObject
{
    public const string FightKey = "Fight";
    public const string PlayerAssOrExcuteEndKey = "PlayerAssOrExcuteEnd";
    public const string DeadKey = "monterDead";
    public const string DeadSoundTag = "Dead";

    /// <summary>Seconds the body lies before its stuck objects go, then before the dissolve starts.</summary>
    public const float LieTime = 28f;
    public const float HideWait = 2f;
    public const float FadeTime = 1f;

    // Set by Init.
    public MonsterInfo monsterInfo = null!;
    public MonsterAgent monsterAgent = null!;
    public AnimCtrl AnimCtrl = null!;
    public MoveCtrl MoveCtrl = null!;
    public HardCtrl HardCtrl = null!;
    public SkillCtrl SkillCtrl = null!;
    public LifeCtrl LifeCtrl = null!;
    public StationCtrl StationCtrl = null!;

    public MonsterData? monsterData;
    public BTCtrl? BTCtrl; // made when the monster first runs
    public readonly List<IMonsterCtrl> monsterCtrls = new();
    public Drop? drop;
    public bool isRun;
    public bool isBreak;
    public bool hasNuHou;
    public float meshFade;
    public List<EventReceiver<ResponseID>> receivers = new();
    public bool isInRouliu;
    public int currTumour;
    private AIStation m_staticStation;
    private MonsterAgent? soundsLoadedFor;

    // The event handlers, made once: a method group is a new delegate at each registration, and a monster made
    // again registers them again.
    private Action<IRMonster, DamageType>? leaveKJ;
    private Action<uint, string?, IEventCallback?>? onEventGet;
    private Action<MonsterAgent>? onFight;

    /// <summary>How many times the death routine has started; a monster dies once per life.</summary>
    public int deathCount { get; private set; }

    public virtual AIStation staticStation { get => m_staticStation; set => m_staticStation = value; }

    public bool isDead => LifeCtrl == null || LifeCtrl.Hp <= 0;

    public long Hp => LifeCtrl?.Hp ?? 0;

    public int key => monsterInfo?.UID ?? 0;

    public AIModel AIModel => monsterInfo?.AIModel ?? AIModel.Waste;

    public AIType type => monsterInfo?.AIType ?? AIType.Waste;

    public MonsterData? dbData => monsterData;

    public Transform transform => monsterAgent.transform;

    public Animator animator => monsterAgent.animator;

    public Vector3 killPlayerVector3 => monsterAgent ? monsterAgent.killPlayerVector3 : Vector3.Zero;

    public Transform anSha => monsterAgent.anSha;

    public Transform chujue => monsterAgent.chujue;

    public Transform UIShowAss => monsterAgent.UIShowAss;

    public Transform UIShowExcute => monsterAgent.UIShowExcute;

    public bool hasExcuteAnim => !monsterAgent || monsterAgent.hasExcuteAnim;

    public IMonsterPart? AssExcutePart => monsterAgent.AssExcutePart;

    public AIStation Station => StationCtrl?.Station ?? AIStation.None;

    public int monsterFightState
    {
        get => monsterAgent ? monsterAgent.monsterFightState : 0;
        set
        {
            if (monsterAgent)
                monsterAgent.monsterFightState = value;
        }
    }

    public Vector3 progressPos => monsterAgent ? monsterAgent.transform.position : Vector3.Zero;

    List<EventReceiver<ResponseID>> IEventReceiver<ResponseID>.receiver => receivers;

    private bool Has(AIStation any) => StationCtrl != null && StationCtrl.ContainAny(any);

    // ---- lifecycle ----

    public virtual void Init(MonsterInfo info, MonsterAgent agent)
    {
        monsterInfo = info;
        // A monster made again over the same model takes its trees back at its next run, not built again.
        bool sameAgent = ReferenceEquals(monsterAgent, agent);
        if (!sameAgent)
            DropShelvedBT();
        monsterAgent = agent;
        BTCtrl = null;
        monsterData = DataInit.GetSqlService<MonsterData>()?.WhereID(info.DataID);
        // Made again over the same model (a reset), the controllers whose Init sets all they hold are kept.
        bool again = sameAgent && monsterCtrls.Count > 0;
        monsterCtrls.Clear();
        AnimCtrl = again ? AnimCtrl.Renew() : new AnimCtrl(this, AnimCtrl);
        MoveCtrl = again ? MoveCtrl.Renew() : new MoveCtrl(this);
        HardCtrl = again ? HardCtrl : new HardCtrl(this);
        if (!again)
            SkillCtrl?.Dispose();
        // Kept too: its Init makes the skills again, and it goes on hearing the player's stations.
        SkillCtrl = again && SkillCtrl != null ? SkillCtrl : new SkillCtrl(this);
        LifeCtrl = again ? LifeCtrl : new LifeCtrl(this);
        StationCtrl = again ? StationCtrl : new StationCtrl(this);
        monsterCtrls.Add(LifeCtrl);
        monsterCtrls.Add(AnimCtrl);
        monsterCtrls.Add(MoveCtrl);
        monsterCtrls.Add(HardCtrl);
        monsterCtrls.Add(SkillCtrl);
        monsterCtrls.Add(StationCtrl);
        foreach (var c in monsterCtrls)
            c.Init();
        agent.Init(info, this);
        // Asked once per model: a monster made again over the same model finds them loaded.
        if (!ReferenceEquals(soundsLoadedFor, agent))
        {
            LoadFightSounds(agent);
            soundsLoadedFor = agent;
        }
        if (info.isHide)
        {
            AnimCtrl.Enable(false);
            agent.gameObject.SetActive(false);
        }
        else
        {
            Run();
        }
        drop = CreateDrop();
        if ((MonsterWorld.Difficulty() & 8) != 0)
            CreatTumour();
        CreatReceiver(info.eventRecivers);
        EventCenter.Register<IRMonster, DamageType>(PlayerAssOrExcuteEndKey, leaveKJ ??= LeaveKJ);
        EventCenter.Register<uint, string?, IEventCallback?>(EventID.SenderKey, onEventGet ??= OnEventGet);
    }

    private Drop? CreateDrop()
    {
        if (monsterData == null)
            return null;
        int id = BattleController.Instance.playMode == PlayMode.Speed ? monsterData.speedDrop : monsterData.dropID;
        // Rows without loot name no drop row; asking for one would only log a missing row.
        if (id <= 0)
            return null;
        // The rows are read once per drop row: a monster made again keeps its drop, with no bag of its own yet.
        if (drop != null && drop.Id == id)
        {
            drop.prop = null;
            return drop;
        }
        return new Drop(id);
    }

    private void CreatReceiver(List<EventReceiver<ResponseID>> models)
    {
        // The list kept (its receivers were disposed by the reset): a monster made again fills it again.
        receivers.Clear();
        if (models == null)
            return;
        foreach (var m in models)
        {
            if (m == null)
                continue;
            var r = new EventReceiver<ResponseID> { eventKey = m.eventKey, receiveCount = m.receiveCount, logical = m.logical };
            r.InitReceiver(this);
            receivers.Add(r);
        }
    }

    private void DisposeReceivers()
    {
        foreach (var r in receivers)
            r.Dispose();
    }

    public void Run()
    {
        if (isRun)
            return;
        if (BTCtrl == null)
        {
            BTCtrl = shelvedBT ?? new BTCtrl(this);
            shelvedBT = null;
            BTCtrl.Init();
            monsterCtrls.Add(BTCtrl);
        }
        meshFade = 0f;
        foreach (var r in monsterAgent.meshRenderer)
            if (r)
            {
                // The body's listed renderers dissolve at death, so they draw with the dissolve shader.
                if (r.material.shader.name == Shader.StandardName)
                    r.material.shaderName = Shader.DissolveName;
                WriteFade(r, 0f);
            }
        foreach (var part in monsterAgent.monsterParts)
            if (part && part.skinnedMeshRenderer)
                part.skinnedMeshRenderer.gameObject.SetActive(true);
        EventCenter.Register<MonsterAgent>(FightKey, onFight ??= OnFight);
        foreach (var c in monsterCtrls)
            c.Run();
        monsterAgent.gameObject.SetActive(true);
        isRun = true;
    }

    public void Pause()
    {
        foreach (var c in monsterCtrls)
            c.Pause();
    }

    public void Resume()
    {
        foreach (var c in monsterCtrls)
            c.Resume();
    }

    public virtual void Reset()
    {
        SkillCtrl?.OnBreak();
        hasNuHou = false;
        isRun = false;
        isBreak = false;
        monsterAgent.ResetAgent();
        MoveCtrl?.ClearUpdate();
        StationCtrl?.Reset();
        StationCtrl?.AddStation(AIStation.Idle);
        EventCenter.UnRegister<MonsterAgent>(FightKey, onFight ??= OnFight);
        DisposeReceivers();
        foreach (var c in monsterCtrls)
        {
            if (c == BTCtrl)
            {
                BTCtrl.Shelve();
                shelvedBT = BTCtrl;
            }
            else if (c != SkillCtrl)
            {
                c.Dispose();
            }
        }
        monsterAgent.ShowHead();
        Init(monsterInfo, monsterAgent);
    }

    // The trees of the monster before a reset, waiting for its next run.
    private BTCtrl? shelvedBT;

    private void DropShelvedBT()
    {
        shelvedBT?.Dispose();
        shelvedBT = null;
    }

    public void Recycle()
    {
        MoveCtrl?.ClearUpdate();
        EventCenter.UnRegister<MonsterAgent>(FightKey, onFight ??= OnFight);
        DisposeReceivers();
        foreach (var c in monsterCtrls)
            c.Dispose();
        DropShelvedBT();
        if (monsterAgent)
        {
            monsterAgent.ShowHead();
            monsterAgent.gameObject.SetActive(false);
        }
    }

    public void Dispose()
    {
        if (monsterCtrls.Count > 0)
        {
            for (int i = 0; i < monsterCtrls.Count; i++)
            {
                monsterCtrls[i]?.Dispose();
            }
            monsterCtrls.Clear();
        }
        DropShelvedBT();
        DisposeReceivers();
        EventCenter.UnRegister<IRMonster, DamageType>(PlayerAssOrExcuteEndKey, leaveKJ ??= LeaveKJ);
        EventCenter.UnRegister<MonsterAgent>(FightKey, onFight ??= OnFight);
        EventCenter.UnRegister<uint, string?, IEventCallback?>(EventID.SenderKey, onEventGet ??= OnEventGet);
    }

    // ---- hits and death ----

    public virtual bool Hurt(Damage damage, IMonsterPart? part)
    {
        if (isDead)
            return false;
        // An overkill takes what life is left: a flat int.MaxValue pushed the life and every
        // listener's sum of damage toward the long's far end (the log read -2147483427).
        if (monsterData != null && monsterData.CanOverKill() && damage.value != 0 &&
            damage.type is DamageType.Execution or DamageType.Assassination)
            damage.value = Math.Max(damage.value, Hp);
        var firstGenPart = part as MonsterPart;
        foreach (var c in monsterCtrls.ToArray())
            c?.OnHurt(damage, firstGenPart);
        return true;
    }

    public virtual void Die(PartType part, DamageType dt) => _ = DeathRoutine(part, dt);

    private async AsyncTask DeathRoutine(PartType part, DamageType dt)
    {
        if (StationCtrl == null || StationCtrl.ContainStation(AIStation.Die))
            return;
        StationCtrl.AddStation(AIStation.Die);
        deathCount++;
        var agent = monsterAgent;
        var agentObject = agent.gameObject;
        Analytics.SendEvent(AnalyticsType.KillMonster, (IRMonster)this);
        if (agent.fireManBgm)
            agent.fireManBgm.gameObject.SetActive(false);
        AudioPlay.StopAudio(p => p.tag == DeadSoundTag && (Equals(p.ID, agentObject) || Equals(p.ID, agent.animator)));
        MonsterWorld.KillProgress(monsterInfo.UID);
        var rootCollider = agentObject.GetComponent<Collider>();
        if (rootCollider)
            rootCollider.enabled = false;
        agent.OnDie();
        Clock.Kill(agentObject);
        if (drop != null)
        {
            drop.GetDrop(part, dt, null, prop =>
            {
                if (prop && monsterAgent)
                    prop.transform.position = monsterAgent.transform.position;
            });
        }
        foreach (var c in monsterCtrls.ToArray())
            if (c != null && c != AnimCtrl)
                c.OnDie();
        EventID.SendMonsterDead(monsterInfo.UID, null);
        MonsterCtrl.Instance.AddDeathAI(monsterInfo.UID, monsterInfo.save);
        EventCenter.Dispatch<IRMonster>(DeadKey, this);

        await Async.WaitforSeconds(LieTime, agentObject);
        foreach (var p in agent.monsterParts)
            if (p && p.hideList != null)
                foreach (var o in p.hideList)
                    if (o)
                        o.SetActive(false);
        await Async.WaitforSeconds(HideWait, agentObject);
        foreach (var r in agent.meshRenderer)
            if (r)
                r.material.SetFloat("_EdgeSize", -0.05f);
        if (!agent)
            return;
        Tweens.To(() => meshFade, v =>
            {
                meshFade = v;
                foreach (var r in agent.meshRenderer)
                    if (r)
                        WriteFade(r, meshFade);
            }, 1f, FadeTime)
            .SetId(agentObject)
            .OnComplete(() =>
            {
                AnimCtrl?.OnDie();
                Recycle();
            });
    }

    /// <summary>
    /// Writes how far the body has dissolved (0 whole, 1 gone). The dissolve shader reads "_Alpha" the other
    /// way round: 1 whole, 0 gone.
    /// </summary>
    public static void WriteFade(MeshRenderer renderer, float fade) => renderer.material.SetFloat("_Alpha", 1f - fade);

    public int GetDamage() => monsterData?.GetAttackDamage() ?? 0;

    public void HideHead() => monsterAgent?.HideHead();

    // ---- state tests ----

    public virtual bool CanChase
    {
        get
        {
            if (Has(AIStation.Bron | AIStation.Onknees | AIStation.BN | AIStation.GetUp | AIStation.SHead | AIStation.SBody) ||
                MonsterWorld.PlayerDead())
                return false;
            if (BTCtrl != null && BTCtrl.curAIBT is AIBT.Attack or AIBT.Chase)
                return false;
            return !isDead && !Has(AIStation.KJ);
        }
    }

    public virtual bool CanSwitchBT =>
        !isDead && !Has(AIStation.Assed | AIStation.Block | AIStation.GetUp | AIStation.Onknees | AIStation.SHead |
                        AIStation.SBody | AIStation.Die);

    public virtual bool CanPlayDieAnim => !Has(AIStation.Assed | AIStation.Block | AIStation.Die);

    public virtual bool CanBreak() => true;

    public virtual bool CanMove =>
        !isDead && !Has(AIStation.Assed | AIStation.Block | AIStation.GetUp | AIStation.LookAround | AIStation.Onknees |
                        AIStation.SHead | AIStation.SBody | AIStation.Die | AIStation.KJ | AIStation.BN);

    public virtual bool CanHurtLifeValue() => true;

    public bool CanResponseSound =>
        !Has(AIStation.Onknees | AIStation.Assed | AIStation.Block | AIStation.GetUp | AIStation.SHead | AIStation.SBody) &&
        (monsterInfo?.responsFight ?? false);

    public bool CanAttack => !isDead && !Has(AIStation.Onknees);

    public virtual AIAnim IdleAnim => Has(AIStation.Alert | AIStation.Attack | AIStation.Chase) ? AIAnim.Idle2 : AIAnim.Idle1;

    public AIAnim WalkAnim => Has(AIStation.Alert | AIStation.Chase) ? ChaseAnim : AIAnim.Walk;

    // ---- what a kind answers for itself: the shared tasks ask these and never test the kind ----

    /// <summary>The idles picked from at a patrol point; with none the monster plays its <see cref="IdleAnim"/>.</summary>
    public virtual IReadOnlyList<AIAnim> IdleChoices => Array.Empty<AIAnim>();

    /// <summary>The walk of the chase, and of any walk while alert or chasing.</summary>
    public virtual AIAnim ChaseAnim => AIAnim.Walk;

    /// <summary>Whether the alert task's roar time starts only once the monster has turned to the player.</summary>
    public virtual bool AlertWaitsForTurn => true;

    /// <summary>Whether a block that ends brings the alert roar back for a while.</summary>
    public virtual bool RoarsAfterBlock => false;

    /// <summary>Whether the monster sits down again (its first idle) once back at its spawn point.</summary>
    public virtual bool SitsAtSpawn => false;

    /// <summary>Whether the monster never loses the player: out of sight or hidden, it is not turned from the chase.</summary>
    public virtual bool KeepsChasing => false;

    /// <summary>The cry some kinds voice while they idle or walk; others stay quiet.</summary>
    public virtual void Cry() { }

    public virtual void StopCry() { }

    public virtual float zhuajiTimeAudioTime => 0f;

    // ---- events ----

    public virtual void OnReceiveEvent(uint id) { }

    public virtual void RunLogical(ResponseID logical, IEventCallback? sender, bool withPerformance, bool record, List<string>? args)
    {
        switch (logical)
        {
            case ResponseID.Show:
                monsterAgent.gameObject.SetActive(true);
                Run();
                break;
            case ResponseID.Destroy:
                Recycle();
                break;
            case ResponseID.SwitchBT:
                if (args != null && args.Count > 0 && Enum.TryParse(args[0], out AIBT bt))
                    BTCtrl?.SwitchBT(bt);
                break;
        }
    }

    public void EventCallback(uint eventID, IEventCallback? receiver) { }

    private void OnEventGet(uint id, string? text, IEventCallback? sender)
    {
        // The id's digits in place: every numbered event (a death, a revival, a cutscene's) reaches every monster.
        Span<char> digits = stackalloc char[10];
        id.TryFormat(digits, out int length, default, System.Globalization.CultureInfo.InvariantCulture);
        bool deathId = digits[..length].Contains(EventID.MonsterDeadPrefix.AsSpan(), StringComparison.Ordinal);
        foreach (var r in receivers.ToArray())
        {
            if (r.eventKey != id)
                continue;
            if (monsterInfo.isSit)
            {
                if (deathId)
                {
                    BTCtrl?.SwitchBT(AIBT.Swich2Chase);
                }
                else
                {
                    foreach (var l in r.logical)
                        if (l != null && l.logical == ResponseID.SwitchBT && l.args.Count > 0 && Enum.TryParse(l.args[0], out AIBT bt))
                            BTCtrl?.SwitchBT(bt);
                }
                return;
            }
            OnReceiveEvent(id);
        }
    }

    // ---- audio ----

    // Cries, claws and roars at every animation: nobody keeps the handle, so it comes from the pool and goes back.
    public void PlayAudio(string? name)
    {
        if (string.IsNullOrEmpty(name) || !monsterAgent || !monsterAgent.audio)
            return;
        AudioPlay.PlayOneShotUnheld(name, monsterAgent.audio).Set3D(1f).SetID(monsterAgent.gameObject, DeadSoundTag);
    }

    // Loaded as the monster is made: a clip first asked for at the first roar or claw is read and decoded in the middle
    // of the fight (tens of kilobytes in that frame).
    private static void LoadFightSounds(MonsterAgent agent)
    {
        LoadSound(agent.nuhou);
        LoadSound(agent.zhauji);
        LoadSound(agent.qinbao);
        foreach (string idle in agent.idles ?? Array.Empty<string>())
            LoadSound(idle);
        if (agent.animator)
        {
            foreach (var steps in agent.animator.GetBehaviours<FootstepAudio>())
            {
                foreach (string step in steps.Sounds())
                    LoadSound(step);
            }
        }
    }

    private static void LoadSound(string name)
    {
        if (!string.IsNullOrEmpty(name))
            AudioPlay.GetAudioClip(name, null);
    }

    public virtual void PlayAuido(AIAnim anim) => PlayAnimSound(anim);

    // Every animation played asks for its sound (a walk at every patrol point): only the delayed claw sound is a
    // routine, so the others make no routine's state.
    private void PlayAnimSound(AIAnim anim)
    {
        var agent = monsterAgent;
        if (!agent)
            return;
        switch (anim)
        {
            case AIAnim.nuhou:
                PlayAudio(agent.nuhou);
                break;
            case AIAnim.Idle1 when this is not NormalMonster:
                break;
            case AIAnim.Idle1 or AIAnim.Idle2 or AIAnim.Idle3 or AIAnim.SitIdle or AIAnim.Idle4:
                if (agent.idles.Length > 0)
                    PlayAudio(RandomHelper.Random(agent.idles));
                break;
            case AIAnim.qinbao:
                PlayAudio(agent.qinbao);
                break;
            case AIAnim.zhuaji:
                if (zhuajiTimeAudioTime != 0)
                    _ = PlayClawSoundLater(agent);
                else
                    PlayAudio(agent.zhauji);
                break;
            case AIAnim.kneel1:
                PlayAudio("ding");
                break;
            case AIAnim.chong3:
                PlayAudio("BOSS_zhuangqiang");
                break;
        }
    }

    private async AsyncTask PlayClawSoundLater(MonsterAgent agent)
    {
        await Async.WaitforSeconds(zhuajiTimeAudioTime, agent.gameObject);
        PlayAudio(agent.zhauji);
    }

    // ---- tumours ----

    public virtual void CreatTumour()
    {
        if (isInRouliu || !monsterAgent)
            return;
        var free = monsterAgent.monsterParts.OfType<TumourPart>().Where(t => !t.isBomb).ToList();
        // A model without an unburst tumour shows none.
        if (free.Count == 0)
            return;
        if (RandomHelper.Random(free) is not { } pick)
            return;
        currTumour++;
        pick.gameObject.SetActive(true);
        pick.SetChild(TumourPart.GlowChild, true);
        if (pick.meshRender)
            pick.meshRender.gameObject.SetActive(true);
        isInRouliu = true;
    }

    /// <summary>How far from the player's centre a monster stops: its body and the player's touching.</summary>
    public const float ContactDistance = 0.7f;

    /// <summary>
    /// The grab position in front of the player, on the monster's side: a chase steered at the player's own
    /// position ended inside the player's body while the claw cooled down, striking from inside the view.
    /// </summary>
    public Vector3 GetPlayerZhuajiPos()
    {
        Vector3 player = MonsterWorld.PlayerPosition() ?? Vector3.Zero;
        Transform? t = transform;
        if (!t)
            return player;
        Vector3 away = t.position - player;
        away.Y = 0f;
        return away.LengthSquared() > 1e-8f ? player + Vector3.Normalize(away) * ContactDistance : player;
    }
}
