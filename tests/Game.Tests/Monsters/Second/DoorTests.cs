/*
 * Checks that door volumes let second-generation monsters open doors. The constructor installs a
 * GamePlay service with RMonster set, then each test builds a door with a child trigger volume and
 * feeds a monster's collider to Enter by hand. The outcome is read from the door's record of
 * openings and from the monster's Wait flag.
 */
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Game.Level;
using Nightward.Game.Monsters;
using Nightward.Game.Monsters.RMonster;
using AIModel = Nightward.Game.Monsters.AIModel;
using Nurse = Nightward.Game.Monsters.RMonster.Nurse;
using PlainDoor = Nightward.Tests.Monsters.MonsterDoorAndStepTests.PlainDoor;

namespace Nightward.Tests.Monsters.Second;

/// <summary>The door volumes with the second generation running: its monsters open doors through their own action.</summary>
public sealed class DoorTests : IDisposable
{
    private readonly SecondWorld world = new();

    public DoorTests()
    {
        var driver = new GameObject("GamePlay").AddComponent<QuietDriver>();
        driver.RMonster = true;
        world.Engine.SetService<GamePlay>(driver);
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// A GamePlay whose Start does nothing, so that the service can be present for its RMonster
    /// setting without running the battle's own start-up.
    /// </summary>
    private sealed class QuietDriver : GamePlay
    {
        protected override void Start()
        {
        }
    }

    /// <summary>
    /// Puts the volume on a child of the door's object, with false keeping its local position at
    /// zero, and gives the door its station before anything can enter.
    /// </summary>
    private static (PlainDoor door, DoorMonsterTrigger trigger) Door(PropsStation station)
    {
        var go = new GameObject("Door");
        var door = go.AddComponent<PlainDoor>();
        door.AddStation(station);
        var volume = new GameObject("MonsterTrigger");
        volume.transform.SetParent(go.transform, false);
        return (door, volume.AddComponent<DoorMonsterTrigger>());
    }

    /// <summary>
    /// The shared rows pair a door station with whether it may open. A refused door leaves the
    /// monster without Wait, so the test ends there; an opened one stops it in Idle, and the flag
    /// has gone 1.5 s later.
    /// </summary>
    [Theory]
    [MemberData(nameof(MonsterDoorAndStepTests.DoorRows), MemberType = typeof(MonsterDoorAndStepTests))]
    public void A_second_generation_monster_opens_only_a_shut_unlocked_door_and_waits_there(PropsStation station, bool opens)
    {
        var m = world.Create<Nurse>(AIModel.Nurse);
        m.Idle(1, 0); // at a patrol point, not in the door's idle
        var (door, trigger) = Door(station);
        _ = trigger.Enter(m.collider);
        Assert.Equal(opens, door.opened.Count == 1);
        Assert.Equal(opens, m.ContainStation(MonsterStation.Wait));
        if (!opens)
            return;
        Assert.Equal(MoveStation.Idle, m.moveStation);
        _ = trigger.Enter(m.collider); // open now: a second monster walks through
        Assert.Single(door.opened);
        world.Seconds(1.5f);
        Assert.False(m.ContainStation(MonsterStation.Wait));
    }

    /// <summary>
    /// The monster is created with born: false and meets a door that is merely Off, so its own
    /// state is what keeps the door from opening.
    /// </summary>
    [Fact]
    public void A_sleeping_or_unborn_monster_leaves_the_door_shut()
    {
        var m = world.Create<Nurse>(AIModel.Nurse, born: false);
        var (door, trigger) = Door(PropsStation.Off);
        _ = trigger.Enter(m.collider);
        Assert.Empty(door.opened);
        Assert.True(door.ContainStation(PropsStation.Off));
    }
}
