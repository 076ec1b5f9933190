using System.Numerics;
using Nightward.Engine;
using Nightward.Game.Monsters;
using Nightward.Game.Monsters.SecondChapter;
using Nightward.Game.Players;
using static Nightward.Tests.Monsters.MonsterTestWorld;

namespace Nightward.Tests.Monsters;

/// <summary>What a monster at the origin (facing +z) sees of a player, and when the player may assassinate or execute it.</summary>
public sealed class MonsterSightTests : IDisposable
{
    private readonly MonsterTestWorld world = new(r =>
    {
        r.viewDistance = 10;
        r.viewAngle = 90;
        r.assDistance = 1.5f;
    });

    public void Dispose() => world.Dispose();

    private Monster Waste()
    {
        var m = world.Create(AIType.Waste, AIModel.Waste);
        Physics.SyncTransforms();
        return m;
    }

    [Fact]
    public void A_player_exactly_at_the_view_distance_or_the_half_angle_is_not_seen()
    {
        var m = Waste();
        var p = world.AddPlayer(new Vector3(0, 0, 6));
        Assert.True(m.IsSeePlayer(false));
        Assert.True(m.ConditionalRight());

        m.monsterData.viewDistance = 6f; // exactly there
        Assert.False(m.IsSeePlayer(false));
        m.monsterData.viewDistance = 6.01f;
        Assert.True(m.IsSeePlayer(false));

        p.transform.position = new Vector3(3, 0, 4);
        Physics.SyncTransforms();
        float a = m.AngleTo(p.transform.position);
        m.monsterData.viewAngle = a * 2f; // the player stands on the cone's edge
        Assert.False(m.IsSeePlayer(true));
        m.monsterData.viewAngle = a * 2f + 0.1f;
        Assert.True(m.IsSeePlayer(true));
    }

    [Fact]
    public void A_wall_between_hides_the_player_unless_the_collider_test_is_skipped()
    {
        var m = Waste();
        world.AddPlayer(new Vector3(0, 0, 6));
        var wall = new GameObject("Wall");
        wall.transform.position = new Vector3(0, 1, 3);
        wall.AddComponent<BoxCollider>().size = new Vector3(4, 3, 0.2f);
        Physics.SyncTransforms();
        Assert.False(m.IsSeePlayer(false));
        Assert.True(m.IsSeePlayer(true));
        Assert.False(m.ConditionalRight());
        Assert.False(m.IsSeePlayerOnHearSound());
    }

    // The wards' waste walked up to a player standing in ward 2's doorway without seeing him: the corridor's map
    // volume and the door's monster trigger, both invisible, stopped its sight ray.
    [Fact]
    public void Trigger_volumes_between_do_not_hide_the_player_but_a_solid_wall_does()
    {
        var m = Waste();
        world.AddPlayer(new Vector3(0, 0, 6));
        var room = new GameObject("Area 4 Corridor B") { layer = 2 };
        room.transform.position = new Vector3(0, 1.5f, 5);
        var volume = room.AddComponent<BoxCollider>();
        volume.size = new Vector3(4, 3, 3);
        volume.isTrigger = true;
        var doorTrigger = new GameObject("MonsterTrigger") { layer = 2 };
        doorTrigger.transform.position = new Vector3(0, 1, 2.4f);
        var box = doorTrigger.AddComponent<BoxCollider>();
        box.size = new Vector3(2, 2.2f, 0.6f);
        box.isTrigger = true;
        Physics.SyncTransforms();
        Assert.True(m.IsSeePlayer(false));
        Assert.True(m.ConditionalRight());
        Assert.True(m.IsSeePlayerOnHearSound());
        Assert.False(m.HasBarrier(m.monsterAgent.eyePoint ? m.monsterAgent.eyePoint : m.transform, new Vector3(0, 0.6f, 6), Monster.PlayerTag));

        var wall = new GameObject("Wall");
        wall.transform.position = new Vector3(0, 1, 4);
        wall.AddComponent<BoxCollider>().size = new Vector3(4, 3, 0.2f);
        Physics.SyncTransforms();
        Assert.False(m.IsSeePlayer(false));
        Assert.False(m.ConditionalRight());
    }

    [Fact]
    public void Three_check_points_in_sight_see_the_player_and_two_do_not()
    {
        var m = Waste();
        var p = world.AddPlayer(new Vector3(0, 0, 5));
        Assert.True(m.ConditionalRight());
        // A low crate hides the knee and the centre: two points left.
        var crate = new GameObject("Crate");
        crate.transform.position = new Vector3(0, 0.65f, 2.5f);
        crate.AddComponent<BoxCollider>().size = new Vector3(2, 1.3f, 0.2f);
        Physics.SyncTransforms();
        int seen = p.standCheckPoint.Count(c => m.IsSeePlayerExceptTriggerLayer(c, false));
        Assert.Equal(2, seen);
        Assert.False(m.ConditionalRight());
    }

    public static TheoryData<Vector3, float, bool> AssRows => new()
    {
        // From behind within reach: yes.
        { new Vector3(0, 0, -1.2f), 0f, true },
        // From behind but looking away from the monster.
        { new Vector3(0, 0, -1.2f), 180f, false },
        // In front of it, facing it.
        { new Vector3(0, 0, 1.2f), 180f, false },
        // Behind but beyond twice the row's reach (1.5 × 2) and the player's (2 × 2).
        { new Vector3(0, 0, -3.2f), 0f, false },
        // Behind and to the side, outside the 30° back cone.
        { new Vector3(1.2f, 0, -1.2f), -45f, false },
    };

    [Theory]
    [MemberData(nameof(AssRows))]
    public void Assassination_is_allowed_only_from_behind_and_within_reach(Vector3 at, float yaw, bool allowed)
    {
        var m = Waste();
        world.AddPlayer(at, yaw);
        Assert.Equal(allowed, m.CanBeAss(false));
    }

    [Fact]
    public void A_chasing_monster_cannot_be_assassinated_unless_it_looks_around()
    {
        var m = Waste();
        world.AddPlayer(new Vector3(0, 0, -1.2f));
        Assert.True(m.CanBeAss(false));
        m.StationCtrl.AddStation(AIStation.Chase);
        m.monsterFightState = 0;
        Assert.False(m.CanBeAss(false));
        m.StationCtrl.Station |= AIStation.LookAround;
        Assert.True(m.CanBeAss(false));
        world.AddPlayer(new Vector3(0, 0, -1.2f), canAss: false);
        Assert.False(m.CanBeAss(false));
    }

    // The execution ray starts in front of the belly and its own body counts as a barrier: in front, yes; behind, no.
    public static TheoryData<Vector3, float, bool> ExecutionRows => new()
    {
        { new Vector3(0, 0, 2f), 180f, true },
        { new Vector3(0, 0, -2f), 0f, false },
    };

    [Theory]
    [MemberData(nameof(ExecutionRows))]
    public void A_kneeling_monster_is_executed_from_in_front_not_from_behind(Vector3 at, float yaw, bool allowed)
    {
        var m = Waste();
        world.AddPlayer(at, yaw);
        m.StationCtrl.Station |= AIStation.Onknees;
        Assert.Equal(allowed, m.CanBeExecut());
    }

    [Fact]
    public void Only_a_kneeling_monster_can_be_executed()
    {
        var m = Waste();
        world.AddPlayer(new Vector3(0, 0, 2), 180f);
        Assert.False(m.CanBeExecut());
        m.StationCtrl.Station |= AIStation.Onknees;
        Assert.True(m.CanBeExecut());
        m.StationCtrl.Station |= AIStation.BN; // survived an assassination: never again
        Assert.False(m.CanBeExecut());
    }

    [Fact]
    public void A_monster_that_sees_an_assassination_roars_once_until_it_ends()
    {
        var m = Waste();
        var p = world.AddPlayer(new Vector3(0, 0, 4));
        p.station = Station.Ass;
        m.OnGameUpdate();
        Assert.True(m.StationCtrl.ContainStation(AIStation.KJ));
        Assert.Equal(AIAnim.nuhou, m.AnimCtrl.curAnim);
        m.AnimCtrl.Play(AIAnim.Idle1, AIStation.None);
        m.OnGameUpdate();
        Assert.Equal(AIAnim.Idle1, m.AnimCtrl.curAnim); // no second reaction
        Nightward.Framework.Core.EventCenter.Dispatch<IRMonster, Nightward.Game.Battle.DamageType>(
            Monster.PlayerAssOrExcuteEndKey, null, Nightward.Game.Battle.DamageType.Assassination);
        Assert.False(m.StationCtrl.ContainStation(AIStation.KJ));
        Assert.Equal(AIBT.Chase, m.BTCtrl.curAIBT);
    }
}
