using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Game.Monsters;

namespace Nightward.Game.Screens;

/// <summary>What the HUD reads of one monster of the current node, whichever generation it is.</summary>
public interface IHudMonster
{
    IRMonster monster { get; }

    bool hasExcuteAnim { get; }

    long hp { get; }

    Vector3 position { get; }

    /// <summary>Where the execution ray starts (the monster's own point for it, else its eye).</summary>
    Transform rayPoint { get; }

    bool canBeAss { get; }

    bool canBeExc { get; }

    bool chasing { get; }

    bool alerted { get; }

    /// <summary>Whether the monster may be taken by the assassination hint: distance not counted.</summary>
    bool CanBeAssIgnoringDistance();
}

/// <summary>A first-generation monster as the HUD reads it.</summary>
public sealed class FirstGenHudMonster : IHudMonster
{
    private readonly Monster m;

    public FirstGenHudMonster(Monster monster) => m = monster;

    public IRMonster monster => m;

    public bool hasExcuteAnim => m.monsterAgent && m.monsterAgent.hasExcuteAnim;

    public long hp => m.Hp;

    public Vector3 position => m.transform ? m.transform.position : Vector3.Zero;

    public Transform rayPoint => m.monsterAgent ? (m.monsterAgent.beCJRayPoint ? m.monsterAgent.beCJRayPoint : m.monsterAgent.eyePoint) : null;

    public bool canBeAss => m.monsterAgent && m.CanBeAss(false);

    public bool canBeExc => m.monsterAgent && m.CanBeExecut();

    public bool chasing => m.Hp > 0 && m.monsterFightState == 2;

    public bool alerted => m.Hp > 0 && m.StationCtrl != null && (m.StationCtrl.ContainStation(AIStation.Alert) || m.StationCtrl.ContainStation(AIStation.Check));

    public bool CanBeAssIgnoringDistance() => m.monsterAgent && m.CanBeAss(true);
}

/// <summary>A second-generation monster as the HUD reads it: its own gates and warning states.</summary>
public sealed class SecondGenHudMonster : IHudMonster
{
    private readonly Monsters.RMonster.Monster m;

    public SecondGenHudMonster(Monsters.RMonster.Monster monster) => m = monster;

    public IRMonster monster => m;

    public bool hasExcuteAnim => m._hasExcuteAnim;

    public long hp => m.hp;

    public Vector3 position => m.transform ? m.transform.position : Vector3.Zero;

    public Transform rayPoint => m._eye ? m._eye.transform : m.transform;

    public bool canBeAss => m.canBeAss;

    public bool canBeExc => m.CanBeExc;

    public bool chasing => m.isChaseInUI;

    public bool alerted => m.isAlertInUI;

    public bool CanBeAssIgnoringDistance() => m.CanBeAss(true);
}

/// <summary>
/// The monsters of the current node for the HUD, from the controller of the battle's generation: the first
/// generation's monster list or the second generation's current-node list.
/// </summary>
public static class HudMonsters
{
    private sealed class SessionState
    {
        public Func<IReadOnlyList<IHudMonster>> source;
    }

    /// <summary>Replaces where the monsters come from (a test, a later controller); none gives the controllers' lists.</summary>
    public static Func<IReadOnlyList<IHudMonster>> source
    {
        get => GameSession.Of<SessionState>().source;
        set => GameSession.Of<SessionState>().source = value;
    }

    /// <summary>The current node's monsters, or null when the controller keeps no list.</summary>
    public static IReadOnlyList<IHudMonster> Current()
    {
        if (source != null)
            return source();
        if (GamePlay.Instance != null && GamePlay.Instance.RMonster)
        {
            List<Monsters.RMonster.Monster> node = RMonsterCtrl.Instance.currNodeMonster;
            var list = new List<IHudMonster>(node.Count);
            foreach (Monsters.RMonster.Monster m in node)
            {
                if (m)
                    list.Add(new SecondGenHudMonster(m));
            }

            return list;
        }

        return MonsterCtrl.Instance.Monsters.OfType<Monster>().Select(m => (IHudMonster)new FirstGenHudMonster(m)).ToList();
    }
}
