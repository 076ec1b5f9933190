using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Game.Battle;
using Nightward.Game.Monsters.SecondChapter;

namespace Nightward.Game.Monsters;

/// <summary>
/// Plays the monster's animator states by <see cref="AIAnim"/>, returns clip lengths for callers to wait on, and
/// runs the stagger after a full hardness gauge: stiff for head and body; kneel, kneel wait and get-up for legs.
/// </summary>
public class AnimCtrl : IMonsterCtrl
{
    public const string StateFormat = "Base.{0}@{1}";

    public Animator? animator;
    public AIAnim curAnim;
    public Clock? clock;
    public readonly Dictionary<string, float> animLenthDic;
    private float speedBeforeHard;

    public AnimCtrl(Monster monster) : this(monster, null)
    {
    }

    /// <summary>
    /// A monster made again (a reset after the player's death) keeps what the one before had looked up, when it plays
    /// the same animator as the same model: the names and lengths would come out the same, made anew.
    /// </summary>
    public AnimCtrl(Monster monster, AnimCtrl? before)
    {
        this.monster = monster;
        animator = monster.monsterAgent ? monster.monsterAgent.animator : null;
        namesModel = monster.AIModel;
        var controller = animator ? animator.runtimeAnimatorController : null;
        var controllerBefore = before != null && before.animator ? before.animator.runtimeAnimatorController : null;
        animLenthDic = before != null && ReferenceEquals(animator, before.animator) && ReferenceEquals(controller, controllerBefore)
            ? before.animLenthDic
            : new();
        stateNames = before != null && namesModel == before.namesModel ? before.stateNames : new();
    }

    public Monster monster { get; set; }

    /// <summary>
    /// The controller of the monster made again: this one, as new, when it plays the same animator and controller
    /// as the same model (a reset after the player's death), else a new one keeping what it can.
    /// </summary>
    public AnimCtrl Renew()
    {
        var now = monster.monsterAgent ? monster.monsterAgent.animator : null;
        var controller = now ? now.runtimeAnimatorController : null;
        var controllerBefore = animator ? animator.runtimeAnimatorController : null;
        if (!ReferenceEquals(now, animator) || !ReferenceEquals(controller, controllerBefore) || namesModel != monster.AIModel)
            return new AnimCtrl(monster, this);
        // The stiffness clock of the life before would end a later one's early: stopped, as a new controller has none.
        StopClock();
        curAnim = default;
        speedBeforeHard = 0f;
        return this;
    }

    /// <summary>The model name in state names: every "Waste" model shares the Waste states.</summary>
    public static string ModelName(AIModel model)
    {
        string name = model.ToString();
        return name.Contains("Waste", StringComparison.Ordinal) ? "Waste" : name;
    }

    // State names are asked at every play: each is made once per animation.
    private readonly Dictionary<AIAnim, string> stateNames;
    private readonly AIModel namesModel;

    public string StateName(AIAnim anim)
    {
        if (!stateNames.TryGetValue(anim, out var name))
            stateNames[anim] = name = string.Format(StateFormat, ModelName(monster.AIModel), anim);
        return name;
    }

    public float Play(AIAnim anim, AIStation station)
    {
        string state = StateName(anim);
        if (animator)
            animator.Play(state, 0, 0f);
        curAnim = anim;
        if (station != AIStation.None)
            monster.StationCtrl?.AddStation(station);
        if (anim == AIAnim.nuhou)
        {
            monster.MoveCtrl?.SetSpeed(0);
            monster.SkillCtrl?.OnBreak();
        }
        if (anim is AIAnim.Idle1 or AIAnim.Walk)
            monster.Cry();
        else
            monster.StopCry();
        monster.PlayAuido(anim);
        return GetLengthByName(state);
    }

    public float GetLengthByName(string name)
    {
        if (animLenthDic.TryGetValue(name, out float cached))
            return cached;
        string clipName = name[(name.LastIndexOf('.') + 1)..];
        var clips = animator ? animator.runtimeAnimatorController?.animationClips : null;
        if (clips != null)
        {
            foreach (var clip in clips)
            {
                if (clip != null && clip.name == clipName)
                {
                    animLenthDic[name] = clip.length;
                    return clip.length;
                }
            }
        }
        GameDebug.LogError("找不到对应的动画 请检查：" + name);
        return 0f;
    }

    public void PlayDieAnim(MonsterPart? part)
    {
        if (monster.StationCtrl.ContainStation(AIStation.Die))
            return;
        Play(part && part.partType == PartType.Head ? AIAnim.Headdead : AIAnim.Bodydead, AIStation.None);
    }

    public void OnFullHard(HardType hardType)
    {
        if (monster.Hp <= 0)
            return;
        StopClock();
        monster.BTCtrl?.Pause();
        monster.MoveCtrl?.ClearUpdate();
        monster.MoveCtrl?.Pause();
        monster.SkillCtrl?.OnBreak();
        speedBeforeHard = monster.MoveCtrl?.speed ?? 0f;
        monster.MoveCtrl?.SetSpeed(0);
        switch (hardType)
        {
            case HardType.Head:
                StartClock(Play(AIAnim.Stiff2, AIStation.SHead), () => PlayerDead() || monster.isDead, EndStiff);
                break;
            case HardType.Body:
                StartClock(Play(AIAnim.Stiff1, AIStation.SBody), () => PlayerDead() || monster.isDead, EndStiff);
                break;
            default:
                float length = Play(AIAnim.kneel1, AIStation.Onknees);
                monster.SkillCtrl?.OnBreak();
                StartClock(length, () => PlayerDead() || monster.isDead, KneelWait);
                break;
        }
    }

    private void EndStiff()
    {
        clock = null;
        monster.MoveCtrl?.SetSpeed(speedBeforeHard);
        AfterHard();
    }

    private void KneelWait()
    {
        float kneelTime = monster.monsterAgent ? monster.monsterAgent.kneelTime : 5f;
        StartClock(kneelTime,
            () => PlayerDead() || monster.isDead || monster.StationCtrl.ContainStation(AIStation.BN),
            GetUp);
    }

    private void GetUp()
    {
        clock = null;
        if (monster.isDead || monster.StationCtrl.ContainAny(AIStation.Assed | AIStation.Block))
            return;
        StartClock(Play(AIAnim.kneel3, AIStation.None), () => PlayerDead() || monster.Hp <= 0, EndStiff);
    }

    public void AfterHard()
    {
        var stations = monster.StationCtrl;
        if (stations.ContainStation(AIStation.BN))
            return;
        stations.RemoveStation(AIStation.SHead);
        stations.RemoveStation(AIStation.SBody);
        stations.RemoveStation(AIStation.Onknees);
        stations.RemoveStation(AIStation.GetUp);
        if (!stations.ContainAny(AIStation.Assed | AIStation.Die | AIStation.Block))
            monster.BTCtrl?.SwitchBT(AIBT.Chase);
    }

    private static bool PlayerDead() => MonsterWorld.PlayerDead();

    private void StartClock(float time, Func<bool> earlyEnd, Action done)
    {
        var c = new Clock(time);
        c.SetID(monster.monsterAgent ? monster.monsterAgent.gameObject : null);
        c.SetListener(earlyEnd);
        c.onComplete += () =>
        {
            if (clock == c)
                clock = null;
            done();
        };
        clock = c;
        c.StartTick();
    }

    private void StopClock()
    {
        var c = clock;
        clock = null;
        c?.Stop();
    }

    public void StopKneelClock() => StopClock();

    public void StopGetUp() => StopClock();

    public void ClearClock() => StopClock();

    public void SetInt(string name, int value)
    {
        if (animator)
            animator.SetInteger(name, value);
    }

    public void SetTrigger(string name)
    {
        if (animator)
            animator.SetTrigger(name);
    }

    public void Enable(bool enable)
    {
        if (animator)
            animator.enabled = enable;
    }

    public void Start() => Enable(true);

    public void Init() => Enable(false);

    public void Dispose() => Enable(false);

    public void Run() => Enable(true);

    public void Pause()
    {
        if (animator)
            animator.speed = 0;
    }

    public void Resume()
    {
        if (animator)
            animator.speed = 1;
    }

    public void OnDie() => StopClock();

    public void OnHurt(Damage damage, MonsterPart? monsterPart) { }
}
