using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Game.Level;
using Nightward.Game.Monsters.SecondChapter;

namespace Nightward.Game.Monsters;

/// <summary>
/// The trigger volume by a door: a monster walking into it opens the door when it is shut and not locked.
/// A first-generation monster stands still for a second while it opens the door, then goes on; a second-generation
/// one runs its own door action.
/// </summary>
public class DoorMonsterTrigger : Behaviour
{
    public const float OpenWait = 1f;
    public const string MonsterTag = "Monster";
    public const string OpenLog = "AI {0} opens {1}";

    private DoorBase? m_door;

    /// <summary>The door on this object or its nearest parent with one.</summary>
    public DoorBase? door => m_door ??= GetComponentInParent<DoorBase>();

    /// <summary>Whether a monster may open the door now: shut, and neither locked nor locked for good.</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNullWhen(true, nameof(door))]
    public bool CanOpen =>
        door && !door.ContainStation(PropsStation.Locked) && !door.ContainStation(PropsStation.LockDead) &&
        door.ContainStation(PropsStation.Off);

    private void OnTriggerEnter(Collider other) => _ = Enter(other);

    /// <summary>A collider came into the volume.</summary>
    public async AsyncTask Enter(Collider other)
    {
        if (!other || !other.CompareTag(MonsterTag) || !CanOpen)
            return;
        if (MonsterWorld.SecondGeneration)
        {
            // The second generation opens the door through its own action, which waits at the door by itself.
            var second = other.GetComponentInParent<Nightward.Game.Monsters.RMonster.Monster>();
            if (second)
            {
                second.OpenDoor(door, null);
                Log.Info(string.Format(OpenLog, second.key, door.name));
            }
            return;
        }

        var agent = other.GetComponentInParent<MonsterAgent>();
        var monster = agent ? agent.monster : null;
        if (monster == null || monster.StationCtrl == null || monster.isDead)
            return;
        monster.BTCtrl?.Pause();
        monster.MoveCtrl?.Pause();
        var before = monster.AnimCtrl?.curAnim ?? AIAnim.Idle1;
        monster.AnimCtrl?.Play(monster.IdleAnim, AIStation.None);
        door.RunLogical(ResponseID.On, door, true, true, new List<string>());
        Log.Info(string.Format(OpenLog, monster.key, door.name));
        await Async.WaitforSecondsRealTime(OpenWait);
        if (monster.isDead)
            return;
        monster.AnimCtrl?.Play(before, AIStation.None);
        monster.BTCtrl?.Resume();
        monster.MoveCtrl?.Resume();
    }
}
