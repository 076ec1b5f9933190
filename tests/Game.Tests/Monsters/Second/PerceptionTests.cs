/*
 * Follows what a second-generation monster does with what it sees and hears. Each test places the
 * player or triggers a sound, runs the world for a chosen time, and reads the station flags
 * together with the name of the running behavior tree. The waits are picked to fall on either side
 * of a limit, one second of sight to start a chase and five to give it up. Tests in which the
 * monster must walk call Floor first.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Game.Battle;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;
using Nightward.Game.Monsters.RMonster;
using AIModel = Nightward.Game.Monsters.AIModel;
using Monster = Nightward.Game.Monsters.RMonster.Monster;
using MonsterAttackType = Nightward.Game.Monsters.MonsterAttackType;
using RMonsterCtrl = Nightward.Game.Monsters.RMonsterCtrl;
using SoundType = Nightward.Game.Monsters.SoundType;

namespace Nightward.Tests.Monsters.Second;

/// <summary>Sight, loss, hiding and hearing of a second-generation monster on its real model.</summary>
public sealed class PerceptionTests : IDisposable
{
    private readonly SecondWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Gives null when no tree is running, so a comparison fails with a readable message instead of
    /// an exception.
    /// </summary>
    private static string Tree(Monster m) => m.behaviorCtrl.currBT?.name;

    /// <summary>
    /// Half a second is below the limit and raises Alert alone. The player is then moved out of
    /// view until Alert drops, so that the 1.3 s that follows has to reach the full second by
    /// itself.
    /// </summary>
    [Fact]
    public void Less_than_a_second_of_sight_only_alerts_and_a_full_second_starts_the_chase()
    {
        world.Floor();
        var m = world.Create<Nurse>(AIModel.Nurse);
        world.PlayerAt(m, 3);
        world.Seconds(0.5f);
        Assert.True(m.ContainStation(MonsterStation.Alert));
        Assert.False(m.ContainStation(MonsterStation.Fight));
        Assert.Equal("Idle", Tree(m));

        // The eye lets go of one target a frame: two check points are out of view after two frames.
        world.PlayerAt(m, -20);
        world.Frames(3);
        Assert.False(m.ContainStation(MonsterStation.Alert));

        world.PlayerAt(m, 3);
        world.Seconds(1.3f);
        Assert.True(m.ContainStation(MonsterStation.Fight | MonsterStation.Alert));
        Assert.Equal("Chase", Tree(m));
        Assert.True(m.hasFight);
    }

    [Fact]
    public void Reachability_picks_the_chase_tree_and_a_change_of_it_switches_trees()
    {
        world.Floor();
        var m = world.Create<Nurse>(AIModel.Nurse);
        world.PlayerAt(m, 3);
        world.Seconds(1.3f);
        Assert.Equal("Chase", Tree(m));
        var running = m.behaviorCtrl.currBT;
        world.Seconds(0.3f);
        // Same instance, not just same name: while the player stays reachable the chase must go on
        // and not be restarted by each new sighting.
        Assert.Same(running, m.behaviorCtrl.currBT);

        // The island in front is in view but no path reaches it.
        world.PlayerAt(m, 8);
        world.Frames(2);
        Assert.Equal("InvaildChase", Tree(m));
    }

    /// <summary>
    /// After 4.5 s out of sight the fight still holds; one more second makes 5.5, past the five,
    /// and the search tree takes over.
    /// </summary>
    [Fact]
    public void In_a_fight_a_lost_player_is_followed_for_five_seconds_then_searched_at_the_last_position()
    {
        world.Floor();
        var m = world.Create<Nurse>(AIModel.Nurse);
        world.PlayerAt(m, 3);
        world.Seconds(1.3f);
        world.Player.Visible(false);
        world.Seconds(4.5f);
        Assert.True(m.ContainStation(MonsterStation.Fight));
        world.Seconds(1f);
        Assert.False(m.ContainStation(MonsterStation.Fight));
        Assert.Equal("LosePlayer", Tree(m));
    }

    // The chase ends within its fight's arrival distance of the player; lost there, the search's walk goes to the
    // same point. It used to be ignored as a repeated move, and the monster stood in "LosePlayer" for good.
    [Fact]
    public void A_player_lost_where_the_chase_already_stopped_is_searched_there_and_the_monster_goes_home()
    {
        world.Floor();
        var m = world.Create<Nurse>(AIModel.Nurse);
        world.PlayerAt(m, 3);
        // Longer than the 1.3 s used elsewhere, so the monster has had time to catch up and stop
        // before the player vanishes.
        world.Seconds(4f);
        Assert.True(m.ContainStation(MonsterStation.Fight));
        world.Player.Visible(false);
        world.Seconds(5.5f);
        Assert.Equal("LosePlayer", Tree(m));

        // Leaves time for the search and the walk back. Home is the world origin, hence the plain
        // length of the ground position, with 0.3 of slack for the stop.
        world.Seconds(12f);
        Assert.Equal("Idle", Tree(m));
        Assert.True(new Vector2(m.transform.position.X, m.transform.position.Z).Length() < 0.3f, "home at " + m.transform.position);
    }

    /// <summary>
    /// Hiding goes through two flags. The event sets FindPlayerHide at once in a monster that is
    /// already chasing, and within two frames KillPlayerInHide joins it with its own tree. That
    /// tree must remain the same instance, or the pull would begin again each time.
    /// </summary>
    [Fact]
    public void A_player_seen_hiding_is_pulled_out_once_and_leaving_the_hiding_place_clears_both_flags()
    {
        world.Floor();
        var m = world.Create<Nurse>(AIModel.Nurse);
        world.PlayerAt(m, 3);
        world.Seconds(1.3f);
        world.Player.hiding = true;
        // The fields are set before the dispatch, so a listener reacting to the event already
        // finds the hiding state and the point to go to.
        world.Player.outPoint = m.transform.position + new Vector3(0, 0, 2.5f);
        EventCenter.Dispatch(Monster.PlayerHideKey, true);
        Assert.True(m.ContainStation(MonsterStation.FindPlayerHide));
        world.Frames(2);
        Assert.True(m.ContainStation(MonsterStation.KillPlayerInHide));
        var tree = m.behaviorCtrl.currBT;
        Assert.Equal("KillPlayerInHide", tree.name);
        world.Frames(3);
        Assert.Same(tree, m.behaviorCtrl.currBT);

        world.Player.hiding = false;
        EventCenter.Dispatch(Monster.PlayerHideKey, false);
        Assert.False(m.ContainStation(MonsterStation.FindPlayerHide | MonsterStation.KillPlayerInHide));
    }

    /// <summary>
    /// The two cases differ in where the monster starts: still away from the hiding place, or at
    /// its front with a finished move there. The second matters because an order to walk to the
    /// point just reached could be taken for a repeated one and the pull would not follow.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_monster_that_found_the_player_hiding_pulls_it_out_even_standing_at_the_hiding_place_already(bool alreadyThere)
    {
        world.Floor();
        var m = world.Create<Waste>(AIModel.Waste);
        // Keeps sight out of the test; the fight and the discovery are set by hand further down.
        world.Player.Visible(false);
        world.PlayerAt(m, 3);
        Vector3 outPoint = world.Player.position;
        world.Player.hiding = true;
        world.Player.outPoint = outPoint;
        if (alreadyThere)
        {
            // The chase ran to the hiding place's front (where a hidden player is sought) and its move there ended.
            m.MoveTo(1, outPoint, null);
            world.Seconds(3f);
            Assert.Equal(Nightward.Framework.Agent.MoveStation.MoveComplete, m.moveCtrl.station);
        }

        m.AddStation(MonsterStation.Fight);
        m.AddStation(MonsterStation.FindPlayerHide);
        m.FindePlayerInHide();
        Assert.Equal("KillPlayerInHide", m.behaviorCtrl.currBT.name);
        world.Seconds(4f);

        // Proof comes from both sides: the player's record names this monster and the Qinbao
        // attack, and the monster carries the matching flag.
        Assert.Contains(world.Player.hurts, h => h.monster == m && h.type == MonsterAttackType.Qinbao);
        Assert.True(m.ContainStation(MonsterStation.QinBao));
    }

    /// <summary>
    /// The player stands close behind, and CanBeAss(true) still refuses, so sleep outweighs the
    /// waived reach. Comparing the whole station with Sleeping, rather than testing for the flag,
    /// also shows that two seconds in view and two sounds added no other flag.
    /// </summary>
    [Fact]
    public void A_sleeping_monster_ignores_sight_and_sound_and_cannot_be_assassinated()
    {
        var m = world.Create<Waste>(AIModel.Waste, d => d.bornStation.Station = MonsterStation.Sleeping);
        world.PlayerAt(m, -1);
        Assert.False(m.CanBeAss(true));
        world.PlayerAt(m, 3);
        world.Seconds(2f);
        RMonsterCtrl.Instance.TriggerSound(SoundType.Walk, world.Player.position, 10, null);
        RMonsterCtrl.Instance.TriggerSound(SoundType.Bottle, world.Player.position, 10, null);
        world.Frames(2);
        Assert.Equal(MonsterStation.Sleeping, m.station);
    }

    /// <summary>
    /// The ears stand 4, 2 and 2 from the sound. Index 1 gets MoveCheck, so a tie goes to the
    /// first, and one monster walks over while the others get StayCheck. Fire sends the same word
    /// to all three.
    /// </summary>
    [Fact]
    public void A_bottle_sends_the_nearest_ear_to_check_and_the_others_to_look_on_the_spot()
    {
        var heard = new List<(int ear, string word)>();
        var ears = new[] { 4f, 2f, 2f }.Select((d, i) =>
        {
            var go = new GameObject("Ear" + i);
            go.transform.position = new Vector3(d, 0, 0);
            var ear = go.AddComponent<AgentHear>();
            ear.hearRange = 1;
            ear.onHearTarget += (_, _, args) => heard.Add((i, (string)args[0]));
            return ear;
        }).ToList();

        RMonsterCtrl.Instance.TriggerSound(SoundType.Bottle, Vector3.Zero, 5, null);
        Assert.Equal(new[] { (0, "StayCheck"), (1, "MoveCheck"), (2, "StayCheck") }, heard);

        heard.Clear();
        RMonsterCtrl.Instance.TriggerSound(SoundType.Fire, Vector3.Zero, 5, null);
        Assert.Equal(new[] { (0, "Fire"), (1, "Fire"), (2, "Fire") }, heard);

        heard.Clear();
        // The nearest ear is 12 away here, more than the sound's range of 2 and the hearRange of 1
        // put together.
        RMonsterCtrl.Instance.TriggerSound(SoundType.Walk, new Vector3(-10, 0, 0), 2, null);
        Assert.Empty(heard);
    }

    [Fact]
    public void A_heard_bottle_sends_a_calm_monster_to_check_the_spot()
    {
        world.Floor();
        var m = world.Create<Waste>(AIModel.Waste);
        RMonsterCtrl.Instance.TriggerSound(SoundType.Bottle, new Vector3(2, 0, 2), 10, null);
        Assert.True(m.ContainStation(MonsterStation.HearSound));
        Assert.Equal("MoveCheck", Tree(m));
        // The spot of the sound is handed to the tree as its first argument, which is where the
        // check walk gets its goal.
        Assert.Equal(new Vector3(2, 0, 2), (Vector3)m.behaviorCtrl.currBT.args[0]);
    }
}
