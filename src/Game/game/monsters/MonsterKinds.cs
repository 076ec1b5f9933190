using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;
using Nightward.Game.Battle;
using Nightward.Game.Monsters.SecondChapter;

namespace Nightward.Game.Monsters;

/// <summary>Ordinary monsters: they also voice their plain idle.</summary>
public abstract class NormalMonster : Monster
{
}

public class Waste : NormalMonster
{
    private static readonly IReadOnlyList<AIAnim> Idles = new[] { AIAnim.Idle1, AIAnim.Idle2, AIAnim.Idle3 };

    public override AIAnim IdleAnim => AIAnim.Idle1;

    public override IReadOnlyList<AIAnim> IdleChoices => Idles;
}

/// <summary>A waste that sits down again (its first idle) when it comes back to its spawn point.</summary>
public class SitWaste : NormalMonster
{
    public override bool SitsAtSpawn => true;
}

public abstract class SmallBossMonster : Monster
{
}

/// <summary>The nurse cries while she idles or walks.</summary>
public class Nurse : SmallBossMonster
{
    private static readonly IReadOnlyList<AIAnim> Idles = new[] { AIAnim.Idle1 };

    public override IReadOnlyList<AIAnim> IdleChoices => Idles;

    public override AIAnim ChaseAnim => AIAnim.Walk2;

    public override void Cry()
    {
        if (monsterAgent && monsterAgent.cryAudio)
            monsterAgent.cryAudio.gameObject.SetActive(true);
    }

    public override void StopCry()
    {
        if (monsterAgent && monsterAgent.cryAudio)
            monsterAgent.cryAudio.gameObject.SetActive(false);
    }
}

/// <summary>Roars again after a block and does not wait for her turn to the player before her alert ends.</summary>
public class Lisa : Monster
{
    private static readonly IReadOnlyList<AIAnim> Idles = new[] { AIAnim.Idle1, AIAnim.Idle2 };

    public override IReadOnlyList<AIAnim> IdleChoices => Idles;

    public override bool AlertWaitsForTurn => false;

    public override bool RoarsAfterBlock => true;

    public override bool CanBeExecut() => false;

    public override float zhuajiTimeAudioTime => 0.45f;
}

/// <summary>A boss that burns: water puts it out, or hurts it when it is not burning.</summary>
public interface IFireBoss
{
    Vector3 position { get; }

    void RemoveFireState(long hardValue);
}

/// <summary>
/// The fire bosses: they burn until a sprinkler puts them out, never get assassinated, and silence the level
/// music while they are present.
/// </summary>
public abstract class BigBossMonster : Monster, IFireBoss
{
    public Vector3 position => transform ? transform.position : Vector3.Zero;

    public const uint RelightEvent = 5019;
    public const string EmissionProperty = "Color_C9EA5431";
    public const string PatternProperty = "Color_106F4E73";
    public const string FresnelProperty = "Color_D5F71806";

    public bool isFire;
    public float fireTime;
    public MonsterPart? leg;

    public override void Init(MonsterInfo info, MonsterAgent agent)
    {
        base.Init(info, agent);
        AddFire();
        if (agent.fireManBgm)
            agent.fireManBgm.gameObject.SetActive(true);
        leg = agent.monsterParts.OfType<LegPart>().FirstOrDefault();
    }

    public void AddFire()
    {
        isFire = true;
        var a = monsterAgent;
        SetActive(a.fireEffect, true);
        SetActive(a.fireEyeEffect, true);
        SetActive(a.fireManFireOff, false);
        SetActive(a.fireSmoke, false);
        SetColours(a.EmissionColor, a.wenliColor, a.fresnelColor);
    }

    /// <summary>A running sprinkler's call, every frame this boss stands in its water.</summary>
    public void RemoveFireState(long hardValue)
    {
        var a = monsterAgent;
        if (isFire)
        {
            SetActive(a.fireEffect, false);
            SetActive(a.fireEyeEffect, false);
            SetActive(a.fireManFireOff, true);
            SetActive(a.fireSmoke, true);
            var black = new Color(0, 0, 0, 1);
            SetColours(black, black, black);
        }
        else if (!StationCtrl.ContainAny(AIStation.Onknees | AIStation.BN | AIStation.KJ | AIStation.SHead |
                                         AIStation.SBody | AIStation.Block | AIStation.LookAround))
        {
            fireTime += TimeHelper.deltaTime;
            if (fireTime >= 1f)
            {
                fireTime -= 1f;
                leg?.OnHurt(new Damage { hardValue = hardValue });
            }
        }
        isFire = false;
    }

    private void SetColours(Color emission, Color pattern, Color fresnel)
    {
        var r = monsterAgent.bossMeshRender;
        if (!r)
            return;
        // A body drawn with a shader without the burning colours shows its fire by the effect objects alone.
        SetColour(r.material, EmissionProperty, emission);
        SetColour(r.material, PatternProperty, pattern);
        SetColour(r.material, FresnelProperty, fresnel);
    }

    private static void SetColour(Material material, string property, Color value)
    {
        if (material.HasProperty(property))
            material.SetColor(property, value);
    }

    private static void SetActive(GameObject go, bool active)
    {
        if (go)
            go.SetActive(active);
    }

    public override bool CanBeAss(bool ignoreDistance) => false;

    public override bool CanBeExecut() => !isFire && base.CanBeExecut();

    public override void RunLogical(ResponseID logical, IEventCallback? sender, bool withPerformance, bool record, List<string>? args)
    {
        base.RunLogical(logical, sender, withPerformance, record, args);
        if (logical == ResponseID.Show && monsterAgent)
            AudioPlay.PlayOneShot("BOSS_born", monsterAgent.transform.position);
    }

    public override void OnReceiveEvent(uint id)
    {
        base.OnReceiveEvent(id);
        if (id == RelightEvent)
            AddFire();
    }

    public override void Reset()
    {
        base.Reset();
        AddFire();
    }
}

/// <summary>The unkillable fire boss: hits never take its life and no part breaks off.</summary>
public class FireMan1 : BigBossMonster
{
    public override bool CanBeExecut() => false;

    public override bool CanHurtLifeValue() => false;

    public override bool CanBreak() => false;
}

/// <summary>The fire boss that takes life only once its fire is out; it never loses the player.</summary>
public class FireMan2 : BigBossMonster
{
    public override bool KeepsChasing => true;

    public override void Init(MonsterInfo info, MonsterAgent agent)
    {
        base.Init(info, agent);
        agent.chargePDDistance = 2.5f;
    }

    public override bool CanHurtLifeValue() => !isFire;

    public override bool CanBreak() => false;
}
