/*
 * Checks which animation and sound each kind of monster chooses, by asking the monster's methods
 * directly. The nurse's answers depend on the Fight flag and on the idle index, while Waste shows
 * the defaults. A last test loads the player prefab and looks at its check points.
 */
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Game.Monsters.RMonster;
using Nightward.Game.Players;
using AIModel = Nightward.Game.Monsters.AIModel;

namespace Nightward.Tests.Monsters.Second;

/// <summary>The kinds' own animation choices, and the sensor points the player template carries.</summary>
public sealed class KindTests : IDisposable
{
    private readonly SecondWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Asks for the calm walk before adding Fight, since the flag changes the answer. Idle indices
    /// map in reverse, 0 to Idle2 and 1 to Idle1; an index past those gives an empty name, and -1
    /// picks at random.
    /// </summary>
    [Fact]
    public void The_nurse_walks_crying_when_calm_and_fighting_in_a_fight_and_idles_by_index()
    {
        var nurse = world.Create<Nurse>(AIModel.Nurse);
        Assert.Equal(("WalkCry1", 0), nurse.GetMoveWalkAnim());
        Assert.Equal(("Run1", 1), nurse.GetMoveRunAnim());
        nurse.AddStation(MonsterStation.Fight);
        Assert.Equal(("WalkFight1", 1), nurse.GetMoveWalkAnim());
        Assert.Equal(1, nurse.GetPatrolIdleIndex());
        Assert.Equal("Idle2", nurse.GetIdleName(0));
        Assert.Equal("Idle1", nurse.GetIdleName(1));
        Assert.Equal("", nurse.GetIdleName(2));

        // A seeded source makes the draws repeatable, and 40 of them are enough for both names to
        // turn up. The source is static, so it is set back to null afterwards.
        RandomHelper.Source = new SystemRandomSource(3);
        var picks = Enumerable.Range(0, 40).Select(_ => nurse.GetIdleName(-1)).ToHashSet();
        Assert.Equal(new[] { "Idle1", "Idle2" }, picks.OrderBy(p => p));
        RandomHelper.Source = null;
    }

    /// <summary>
    /// Waste ignores the index: even 5 gives Idle1.
    /// </summary>
    [Fact]
    public void The_base_kinds_walk_and_patrol_idle_are_the_plain_ones()
    {
        var waste = world.Create<Waste>(AIModel.Waste);
        Assert.Equal(("Walk1", 0), waste.GetMoveWalkAnim());
        Assert.Equal(-1, waste.GetPatrolIdleIndex());
        Assert.Equal("Idle1", waste.GetIdleName(5));
    }

    /// <summary>
    /// Idling silences the feet but not the head, so the head's later silence must come from death.
    /// </summary>
    [Fact]
    public void No_footstep_sounds_while_idle_and_nothing_sounds_once_dead()
    {
        var waste = world.Create<Waste>(AIModel.Waste);
        var foot = waste.GetAudio("Foot");
        var head = waste.GetAudio("Head");
        waste.Idle(0, 0);
        Assert.False(waste.GetAudioActive(foot));
        Assert.True(waste.GetAudioActive(head));
        SecondWorld.Part<MonsterBody>(waste).OnHurt(SecondWorld.Hit(500));
        Assert.False(waste.GetAudioActive(head));
    }

    [Fact]
    public void The_players_check_points_carry_the_sensor_points_the_monsters_count()
    {
        // Loading is asynchronous, so frames are run until the handle is done, ten at most.
        var h = Assets.LoadAsync<GameObject>("Agent/Player/C2Player.prefab");
        for (int i = 0; i < 10 && !h.IsDone; i++)
            world.Frames(1);
        var player = EngineObject.Instantiate(h.Result).GetComponent<Player>();
        Assert.All(player.standCheckPoint.Concat(player.squatCheckPoint), p => Assert.NotNull(p.GetComponent<PlayerSensorPoint>()));
    }
}
