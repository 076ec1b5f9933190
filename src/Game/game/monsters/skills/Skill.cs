using System.Collections;
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Battle;
using Nightward.Game.Monsters.SecondChapter;
using Nightward.Game.Players;

namespace Nightward.Game.Monsters;

/// <summary>How a monster's strike reached the player; the player's hurt picks its reaction by it.</summary>
public enum MonsterAttackType
{
    Qinbao = 0,
    Zhuaji = 1,
    Charge = 2,
}

public interface ISkill
{
    SkillData skillData { get; set; }

    bool isInCD { get; set; }

    void Use();

    bool CanUse();
}

/// <summary>
/// Base of the first-generation skills: the config row, the range test, the damage window that hurts the
/// player once while the attack animation passes the kind's fractions, and the cool-down.
/// </summary>
public abstract class Skill : ISkill
{
    /// <summary>The skill kinds by their <see cref="SkillData.skillFiled"/>; no other name makes a skill.</summary>
    public static readonly ClassRegistry<Monster, Skill> Kinds = new ClassRegistry<Monster, Skill>(TableClasses.SkillPrefix)
        .Register(nameof(QinBao), _ => new QinBao())
        .Register(nameof(ZhuaJi), _ => new ZhuaJi())
        .Register(nameof(Charge), _ => new Charge());

    public Monster monster = null!; // set by Init
    public bool isBreak;
    public float nowPercent;
    public float curTatalLength;
    public Clock? damageClock;

    public SkillData skillData { get; set; } = null!; // set by Init

    public bool isInCD { get; set; }

    public virtual float min => 0f;

    public virtual float max => 0f;

    public virtual float damageDistance => 0f;

    public virtual float damageAngle => 0f;

    protected MonsterAgent agent => monster.monsterAgent;

    protected static Player? Player => Monster.Player;

    /// <summary>The kind named by the row, initialised; none for a name outside the registry.</summary>
    public static Skill? CreateSkill(SkillData? data, Monster monster)
    {
        if (data == null)
            return null;
        var skill = data.CreateKind(Kinds, monster);
        skill?.Init(data, monster);
        return skill;
    }

    public void Init(SkillData data, Monster owner)
    {
        skillData = data;
        monster = owner;
        isInCD = false;
    }

    public virtual void Use()
    {
        isBreak = false;
        nowPercent = 0f;
        monster.MoveCtrl?.Pause();
        if (monster.SkillCtrl != null)
        {
            monster.SkillCtrl.curSkill = this;
            monster.SkillCtrl.isUseSkill = true;
        }
    }

    /// <summary>Distance from the monster to the player and the flattened angle off its forward.</summary>
    protected (float d, float a) ToPlayer()
    {
        var p = Player;
        if (!p || !agent)
            return (float.MaxValue, 180f);
        var pos = p.transform.position;
        return (Vector3.Distance(pos, agent.transform.position), monster.AngleTo(pos));
    }

    public virtual bool CanUse()
    {
        if (isInCD)
            return false;
        var (d, a) = ToPlayer();
        return skillData.minAttackDistance < d && d < skillData.maxAttackDistance && a < skillData.maxAttackAngle * 0.5f;
    }

    public virtual bool CanUseSecond() => false;

    public virtual void OnBreak()
    {
    }

    public virtual void OnPlayerAddStation(Station station)
    {
    }

    public virtual void Clear()
    {
    }

    public virtual void Reset()
    {
    }

    // Which life of the monster the skill serves: a cool-down begun in a life before ends nothing in this one.
    private int life;

    /// <summary>
    /// Makes the skill as new for the monster made again over its row: the life before's damage window stops and
    /// its cool-down, still waiting, no longer ends this life's.
    /// </summary>
    public virtual void Renew()
    {
        life++;
        damageClock?.Stop();
        damageClock = null;
        isBreak = false;
        nowPercent = 0f;
        curTatalLength = 0f;
        isInCD = false;
    }

    protected virtual MonsterAttackType attackType => MonsterAttackType.Zhuaji;

    /// <summary>Opens the damage window over <paramref name="time"/> seconds of game time.</summary>
    public void DamagePD(float time)
    {
        curTatalLength = time;
        damageClock?.Stop();
        var p = Player;
        var c = new Clock(time);
        c.SetID(agent ? agent.gameObject : null);
        c.SetListener(() => monster.isDead || (Player && Player.ContainStation(Station.Death)) || isBreak);
        c.onUpdate += elapsed => DamageStep(c, elapsed);
        c.onComplete += () => c.Stop();
        damageClock = c;
        c.StartTick();
    }

    private void DamageStep(Clock c, float elapsed)
    {
        if (monster.Hp <= 0 || curTatalLength <= 0f)
            return;
        nowPercent = elapsed / curTatalLength;
        if (!(min < nowPercent && nowPercent < max))
            return;
        var (d, a) = ToPlayer();
        if (d <= damageDistance && a <= damageAngle * 0.5f && !WallBetween())
        {
            c.Stop();
            HurtPlayer(attackType);
            Clear();
        }
    }

    /// <summary>
    /// Something solid between the monster and the player: a swing in reach of the player
    /// through a wall (a boss pressed against the far side of a room's wall) does not land.
    /// </summary>
    public bool WallBetween() => monster.WallToPlayer();

    protected void HurtPlayer(MonsterAttackType type)
    {
        var p = Player;
        if (p)
            p.OnHurt(monster, type);
    }

    /// <summary>The cool-down: ready again after <see cref="SkillData.CD"/> seconds of game time.</summary>
    public void CD() => _ = CoolDown();

    private async AsyncTask CoolDown()
    {
        isInCD = true;
        if (monster.SkillCtrl != null)
            monster.SkillCtrl.isUseSkill = false;
        nowPercent = 0f;
        int mine = life;
        // The first cool-down to finish ends it, also when a later one started meanwhile.
        await Async.WaitforSeconds(skillData?.CD ?? 0f);
        if (mine == life)
            isInCD = false;
    }

    // ---- shared steps of the sequences ----

    /// <summary>The facing along the flattened direction to the player.</summary>
    protected Quaternion PlayerFacing()
    {
        var p = Player;
        var t = agent.transform;
        if (!p)
            return t.rotation;
        var dir = Monster.Flat(p.transform.position - t.position);
        return dir.LengthSquared() > 1e-8f ? QuaternionExt.LookRotation(dir) : t.rotation;
    }

    /// <summary>One turn step of at most 12 degrees; true once within 0.2 degrees.</summary>
    protected bool TurnStep()
    {
        var t = agent.transform;
        var target = PlayerFacing();
        if (QuaternionExt.Angle(t.rotation, target) <= 0.2f)
            return true;
        t.rotation = QuaternionExt.RotateTowards(t.rotation, target, 12f);
        return QuaternionExt.Angle(t.rotation, target) <= 0.2f;
    }

    /// <summary>Waits <paramref name="seconds"/> of game time, then until the game is not paused.</summary>
    protected static IEnumerator WaitGame(float seconds)
    {
        float t = 0f;
        while (t < seconds)
        {
            yield return null;
            t += TimeHelper.deltaTime;
        }
        while (TimeHelper.isPause)
            yield return null;
    }

    protected void ReturnToRetreat()
    {
        monster.BTCtrl?.SwitchBT(monster.RetreatBT);
    }

    protected void Stop(ref Coroutine? routine)
    {
        if (routine != null && agent)
            agent.StopCoroutine(routine);
        routine = null;
    }
}

/// <summary>Builds the monster's skills from its row and keeps the one in use.</summary>
public class SkillCtrl : IMonsterCtrl
{
    public readonly List<Skill> skills = new();
    public Skill? curSkill;
    public Skill? willReleaseSkill;
    public bool isUseSkill;

    public SkillCtrl(Monster monster) => this.monster = monster;

    public Monster monster { get; set; }

    public const string MissingDataLog = "请检查数据库： {0}";

    // The player whose station changes reach the skills: one handler for all of them, kept while the monster is made
    // again over the same model (each skill's own handler was taken off and put on the player's list at every reset).
    private Player? heard;
    private Action<Station>? onAddStation;

    // The skills of the life before, taken again by the same rows: a monster is made again at every player death.
    private readonly List<Skill> kept = new();

    public void Init()
    {
        kept.Clear();
        kept.AddRange(skills);
        skills.Clear();
        curSkill = null;
        willReleaseSkill = null;
        isUseSkill = false;
        Listen();
        var row = monster.monsterData;
        if (row == null)
        {
            GameDebug.LogError(string.Format(MissingDataLog, monster.key));
            return;
        }
        var table = DataInit.GetSqlService<SkillData>();
        // The ids read in place: a monster made again reads its row again.
        var ids = (row.skill ?? "").AsSpan();
        foreach (var range in ids.Split('_'))
        {
            var piece = ids[range];
            if (piece.IsEmpty)
                continue;
            int id = int.TryParse(piece, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int read) ? read : 0;
            var data = table?.WhereID(id);
            var skill = TakeKept(data) ?? Skill.CreateSkill(data, monster);
            // A skill id with no row or an unknown kind is left out, so the attack test never meets a hole.
            if (skill == null)
            {
                GameDebug.LogError(string.Format(MissingDataLog, id));
                continue;
            }
            skills.Add(skill);
        }
        kept.Clear();
    }

    private Skill? TakeKept(SkillData? data)
    {
        if (data == null)
            return null;
        for (int i = 0; i < kept.Count; i++)
        {
            var skill = kept[i];
            if (ReferenceEquals(skill.skillData, data) && ReferenceEquals(skill.monster, monster))
            {
                kept.RemoveAt(i);
                skill.Renew();
                return skill;
            }
        }
        return null;
    }

    public void UseSkill(Skill skill) => skill?.Use();

    public void OnBreak()
    {
        var s = curSkill;
        curSkill = null;
        s?.OnBreak();
    }

    private void Listen()
    {
        var p = Monster.Player;
        if (p && ReferenceEquals(p, heard))
            return;
        Dispose();
        if (!p)
            return;
        p.onAddStation += onAddStation ??= OnPlayerAddStation;
        heard = p;
    }

    private void OnPlayerAddStation(Station station)
    {
        // By index: a skill's reaction may make the monster again, which fills the list anew.
        for (int i = 0; i < skills.Count; i++)
            skills[i].OnPlayerAddStation(station);
    }

    public void Dispose()
    {
        if (heard is not null && onAddStation != null)
            heard.onAddStation -= onAddStation;
        heard = null;
    }

    public void Pause() { }

    public void Resume() { }

    public void OnHurt(Damage damage, MonsterPart? monsterPart) { }

    public void OnDie() { }

    public void Run() { }
}
