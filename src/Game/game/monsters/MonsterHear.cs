using System.Numerics;
using Nightward.Framework.Core;

namespace Nightward.Game.Monsters;

/// <summary>The sounds first-generation monsters hear.</summary>
public enum SceneSoundType
{
    Bottom = 0,
    PlayerWalk = 1,
    PlayerFire = 2,
}

/// <summary>
/// Carries the player's sounds (steps, shots, hits, a landing cup) to the node's first-generation monsters:
/// who hears, where they were, where they go, and which tree they switch to.
/// </summary>
public static class MonsterHear
{
    /// <summary>A monster this close to its last sound point only looks around at a new bottle sound.</summary>
    public const float NewSoundDistance = 3f;

    private sealed class SessionState
    {
        public Action<SceneSoundType, Vector3, float>? onSound;
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    /// <summary>Raised with every sound added, whether or not a monster hears it.</summary>
    public static event Action<SceneSoundType, Vector3, float> onSound { add => Session.onSound += value; remove => Session.onSound -= value; }

    public static void AddSound(SceneSoundType soundType, Vector3 origin, float radius)
    {
        Session.onSound?.Invoke(soundType, origin, radius);
        if (MonsterWorld.SecondGeneration)
            return;
        switch (soundType)
        {
            case SceneSoundType.Bottom:
                BottleResponse(origin, radius);
                break;
            case SceneSoundType.PlayerWalk:
            case SceneSoundType.PlayerFire:
                PlayerResponse(origin, radius);
                break;
        }
    }

    private static bool Listening(Monster m) => m.monsterAgent && m.monsterAgent.isActiveAndEnabled && m.CanResponseSound;

    private static bool Calm(Monster m) => m.StationCtrl != null && m.StationCtrl.ContainAny(AIStation.Idle | AIStation.Patrol);

    private static void Remember(Monster m)
    {
        m.MoveCtrl.positionBefroeCheck = m.transform.position;
        m.MoveCtrl.forwardBefroeCheck = m.transform.rotation;
    }

    private static void PlayerResponse(Vector3 origin, float radius)
    {
        var list = MonsterCtrl.Instance.curNodeMonsters;
        var player = Monster.Player;
        if (list == null || !player)
            return;
        var playerPosition = player.transform.position;
        // By index: a switch below never changes the list, and the per-step sound must not allocate.
        for (int i = 0; i < list.Count; i++)
        {
            var m = list[i];
            // Every test must hold, so the cheap ones go first: the path search is asked only of monsters in range.
            if (!m.monsterAgent || !(Vector3.Distance(m.transform.position, origin) < radius) || !Listening(m) ||
                !m.monsterAgent.meshAgent || !m.IsSeePlayerOnHearSound() || !m.MoveCtrl.CanMoveTo(playerPosition))
                continue;
            Remember(m);
            m.MoveCtrl.soundPosition = playerPosition;
            if (Calm(m))
                m.BTCtrl?.SwitchBT(m.MoveCtrl.CanMoveTo(m.MoveCtrl.soundPosition) ? AIBT.Chase : AIBT.StayCheck);
        }
    }

    private static void BottleResponse(Vector3 origin, float radius)
    {
        var list = MonsterCtrl.Instance.curNodeMonsters;
        if (list == null)
            return;
        var hearers = list.Where(m => Listening(m) && Vector3.Distance(m.transform.position, origin) < radius).ToList();
        if (hearers.Count == 0)
            return;
        var nearest = hearers[0];
        foreach (var m in hearers)
            if (Vector3.Distance(m.transform.position, origin) < Vector3.Distance(nearest.transform.position, origin))
                nearest = m;
        foreach (var m in hearers)
        {
            Remember(m);
            if (!Calm(m))
                continue;
            if (m == nearest && Vector3.Distance(m.transform.position, m.MoveCtrl.soundPosition) >= NewSoundDistance)
            {
                m.MoveCtrl.soundPosition = origin;
                m.BTCtrl?.SwitchBT(AIBT.MoveCheck);
            }
            else
            {
                m.BTCtrl?.SwitchBT(AIBT.StayCheck);
            }
        }
    }

    internal static void ResetState() => Session.onSound = null;
}
