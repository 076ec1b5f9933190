/*
 * Checks how adding and removing AIStation flags changes a monster's set of stations and the fight
 * state that follows from it. Each test creates a monster, writes StationCtrl.Station directly to
 * set the starting point, then calls AddStation or RemoveStation, where the rules apply. The
 * results are read straight after the call, with no frame in between.
 */
using Nightward.Game.Monsters;

namespace Nightward.Tests.Monsters;

public sealed class MonsterStationTests : IDisposable
{
    private readonly MonsterTestWorld world = new();

    public void Dispose() => world.Dispose();

    private const AIStation Idle = AIStation.Idle, Alert = AIStation.Alert, Chase = AIStation.Chase, Hurt = AIStation.Hurt,
        Check = AIStation.Check, Patrol = AIStation.Patrol, Onknees = AIStation.Onknees, Die = AIStation.Die,
        SHead = AIStation.SHead, GetUp = AIStation.GetUp, Assed = AIStation.Assed, Block = AIStation.Block, Fire = AIStation.Fire;

    // start stations, station added, stations after, fight state after
    public static readonly TheoryData<AIStation, AIStation, AIStation, int> Adds = new()
    {
        { Idle, Hurt, Alert, 0 },                       // the alert entry removes the hurt just added
        { Alert, Hurt, Alert | Hurt, 0 },
        { Alert, Chase, Alert | Chase, 2 },
        { Alert | Check, Patrol, Patrol, 0 },           // patrol keeps nothing
        { Alert | Patrol, Onknees, Alert | Onknees, 0 },
        { Alert | Assed | Check, GetUp, Alert | Assed | GetUp, 0 },
        { Alert | Check, Alert, Alert | Check, 0 },     // already set: its exclusion list is not applied again
        { Idle | Check, Fire, Idle | Check | Fire, 0 }, // no entry: nothing removed
        { Alert | Chase, SHead, Alert | Chase | SHead, 2 },
        { Idle, SHead, Alert, 0 },                      // on a calm monster the alert replaces the stiff station
        { Die, Alert, Die, 0 },                         // nothing is added after death
        { Idle, AIStation.None, Idle, 0 },              // None is refused
        { Alert | Block, Hurt, Alert | Hurt, 0 },
    };

    /// <summary>
    /// In every row the fight state is 2 exactly when the resulting set holds Chase, and 0
    /// otherwise. For example, Alert plus Chase gives both flags and 2, while Alert and Check plus
    /// Patrol leaves Patrol alone and 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Adds))]
    public void Adding_a_station_keeps_what_its_entry_lists(AIStation start, AIStation add, AIStation expected, int fight)
    {
        // Create has already used up the first-chase exception; otherwise the rows that add Chase
        // would end without it.
        var m = world.Create(AIType.Waste, AIModel.Waste);
        m.StationCtrl.Station = start;
        // The agent keeps its own copy. It is set too because rows that change nothing, such as
        // adding to a dead monster, would leave it at its old value.
        m.monsterAgent.AIStation = start;
        m.StationCtrl.AddStation(add);
        Assert.Equal(expected, m.Station);
        Assert.Equal(expected, m.monsterAgent.AIStation);
        Assert.Equal(fight, m.monsterFightState);
    }

    [Fact]
    public void The_first_chase_is_swallowed_once_and_a_chase_makes_the_monster_answer_fights()
    {
        // Keeps the first-chase exception in place, unlike the other tests. The next line turns
        // responsFight off because the world's info sets it to true.
        var m = world.Create(AIType.Waste, AIModel.Waste, spendFirstHard: false);
        m.monsterInfo.responsFight = false;
        m.StationCtrl.Station = Alert;
        m.StationCtrl.AddStation(Chase);
        // The first Chase only clears the flag and adds nothing; the same call after it takes
        // effect.
        Assert.Equal(Alert, m.Station);
        Assert.False(m.monsterInfo.dontAddHartAtFirst);

        m.StationCtrl.AddStation(Chase);
        Assert.Equal(Alert | Chase, m.Station);
        Assert.True(m.monsterInfo.responsFight);
    }

    // A chase that ended in its patrol kept the monster "fighting", which refused every assassination from behind.
    [Fact]
    public void Taking_up_the_patrol_after_a_chase_ends_the_fight()
    {
        var m = world.Create(AIType.Waste, AIModel.Waste);
        m.StationCtrl.Station = Alert;
        m.StationCtrl.AddStation(Chase);
        Assert.Equal(2, m.monsterFightState);
        m.StationCtrl.AddStation(Patrol);
        // Patrol drops both Alert and Chase, so the fight state falls to 0 without a separate
        // RemoveStation.
        Assert.Equal(Patrol, m.Station);
        Assert.Equal(0, m.monsterFightState);
    }

    [Fact]
    public void Removing_the_last_station_calms_the_monster_and_removal_works_after_death()
    {
        var m = world.Create(AIType.Waste, AIModel.Waste);
        m.StationCtrl.Station = Alert;
        m.StationCtrl.AddStation(Chase);
        Assert.Equal(2, m.monsterFightState);
        // Several flags can go in one call. With none left, the fight state returns to 0.
        m.StationCtrl.RemoveStation(Alert | Chase);
        Assert.Equal(0, m.monsterFightState);

        // Die blocks additions but not removals: Alert can still be taken off, and Die stays.
        m.StationCtrl.Station = Die | Alert;
        m.StationCtrl.RemoveStation(Alert);
        Assert.Equal(Die, m.Station);
        m.StationCtrl.RemoveStation(Check); // not set: nothing happens
        Assert.Equal(Die, m.Station);
    }

    [Fact]
    public void Static_stations_survive_exclusions_until_removed()
    {
        var m = world.Create(AIType.Waste, AIModel.Waste);
        // A station in this mask is kept when an entry would exclude it. Check therefore stays
        // beside Patrol, although Patrol normally keeps nothing.
        m.staticStation = Check;
        m.StationCtrl.Station = Check;
        m.StationCtrl.AddStation(Patrol);
        Assert.Equal(Check | Patrol, m.Station);
        // An explicit removal also clears the flag from the static mask, so it is no longer
        // protected afterwards.
        m.StationCtrl.RemoveStation(Check);
        Assert.Equal((AIStation)0, m.staticStation);
    }
}
