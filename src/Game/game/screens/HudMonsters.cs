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
    Transform? rayPoint { get; }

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

    public Transform? rayPoint => m.monsterAgent ? (m.monsterAgent.beCJRayPoint ? m.monsterAgent.beCJRayPoint : m.monsterAgent.eyePoint) : null;

    public bool canBeAss => m.monsterAgent && m.CanBeAss(false);

    public bool canBeExc => m.monsterAgent && m.CanBeExecut();

    // A monster striking at the player is after him though its chase has ended: the fire man held back by his room
    // clawed at the door after he got up from his knees, with the alarm calm and a teaching opening over the fight.
    public bool chasing => m.Hp > 0 && (m.monsterFightState == 2 || m.StationCtrl != null && m.StationCtrl.ContainStation(AIStation.Attack));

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
        public Func<IReadOnlyList<IHudMonster>>? source;

        // Filled again on every call and handed out: the HUD asks several times a frame and the node's monsters
        // rarely change, so the list and each monster's view are kept rather than made anew.
        public readonly List<IHudMonster> list = new();
    }

    /// <summary>Replaces where the monsters come from (a test, a later controller); none gives the controllers' lists.</summary>
    public static Func<IReadOnlyList<IHudMonster>>? source
    {
        get => GameSession.Of<SessionState>().source;
        set => GameSession.Of<SessionState>().source = value;
    }

    /// <summary>
    /// The current node's monsters, or null when the controller keeps no list. The list is the HUD's own and is
    /// refilled by the next call: read it, do not keep it.
    /// </summary>
    public static IReadOnlyList<IHudMonster> Current()
    {
        var state = GameSession.Of<SessionState>();
        if (state.source != null)
            return state.source();
        List<IHudMonster> list = state.list;
        int n = 0;
        if (GamePlay.Instance != null && GamePlay.Instance.RMonster)
        {
            List<Monsters.RMonster.Monster> node = RMonsterCtrl.Instance.currNodeMonster;
            foreach (Monsters.RMonster.Monster m in node)
            {
                if (m && !Reuse(list, n, m))
                    Put(list, n, new SecondGenHudMonster(m));
                if (m)
                    n++;
            }
        }
        else
        {
            IReadOnlyList<Monster> node = MonsterCtrl.Instance.Monsters;
            for (int i = 0; i < node.Count; i++)
            {
                Monster m = node[i];
                if (m is null)
                    continue;
                if (!Reuse(list, n, m))
                    Put(list, n, new FirstGenHudMonster(m));
                n++;
            }
        }

        if (list.Count > n)
            list.RemoveRange(n, list.Count - n);
        return list;
    }

    private static bool Reuse(List<IHudMonster> list, int index, IRMonster m) => index < list.Count && ReferenceEquals(list[index].monster, m);

    private static void Put(List<IHudMonster> list, int index, IHudMonster view)
    {
        if (index < list.Count)
            list[index] = view;
        else
            list.Add(view);
    }
}
