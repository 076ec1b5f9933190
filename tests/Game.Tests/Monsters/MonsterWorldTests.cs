using System.Numerics;
using Nightward.Engine;
using Nightward.Game.Level;
using Nightward.Game.Monsters;
using Nightward.Game.Monsters.SecondChapter;
using Nightward.Game.Players;
using static Nightward.Tests.Monsters.MonsterTestWorld;

namespace Nightward.Tests.Monsters;

/// <summary>What a monster asks of the battle is answered by the battle's own controllers.</summary>
public sealed class MonsterWorldTests : IDisposable
{
    private readonly MonsterTestWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_kill_completes_the_monster_progress_entry_of_its_uid_only()
    {
        var entries = new[]
        {
            new Progress { type = ProgressType.MonsterProgress, completeType = CompleteProgressPredicate.KillMonster, progressId = 8 },
            new Progress { type = ProgressType.MonsterProgress, completeType = CompleteProgressPredicate.KillMonster, progressId = 7 },
            new Progress { type = ProgressType.PropsProgress, completeType = CompleteProgressPredicate.Interactive, progressId = 7 },
        };
        ProgressCtrl.Instance.progressData = new ProgressData { progress = entries.ToList() };

        var m = world.Create(AIType.Waste, AIModel.Waste, uid: 7);
        Part<BodyPart>(m).OnHurt(Hit(100));

        Assert.Equal(new[] { false, true, false }, entries.Select(e => e.isComplete));
    }

    // Lisa's step named the foot of the stairs she leaves at once: a tester on the landing was led back down to it
    // while she stood in corridor C.
    [Fact]
    public void A_monster_steps_hint_points_at_the_living_monster_wherever_it_went()
    {
        var step = new Progress { type = ProgressType.MonsterProgress, completeType = CompleteProgressPredicate.KillMonster, progressId = 7, pos = new Vector3(63, 0, 5) };
        Assert.Equal(new Vector3(63, 0, 5), step.GetPos()); // not made yet: the authored point

        var m = world.Create(AIType.Waste, AIModel.Waste, uid: 7);
        MonsterCtrl.Instance.curNodeMonsters = new List<Monster> { m };
        m.transform.position = new Vector3(50, 0, 1);
        Assert.Equal(new Vector3(50, 0, 1), step.GetPos());
        m.transform.position = new Vector3(52, 0, -1);
        Assert.Equal(new Vector3(52, 0, -1), step.GetPos());

        Part<BodyPart>(m).OnHurt(Hit(100));
        Assert.Equal(new Vector3(63, 0, 5), step.GetPos());
    }

    // The fire man got up from his knees and clawed at the door with no chase under way: the alarm stayed calm and
    // the pill teaching opened over the fight.
    [Fact]
    public void A_monster_striking_at_the_player_counts_as_after_him_for_the_hud_and_the_teachings()
    {
        var m = world.Create(AIType.Waste, AIModel.Waste, uid: 7);
        var hud = new Nightward.Game.Screens.FirstGenHudMonster(m);
        Assert.False(hud.chasing);

        m.StationCtrl.AddStation(AIStation.Attack);
        Assert.Equal(0, m.monsterFightState);
        Assert.True(hud.chasing);

        m.StationCtrl.RemoveStation(AIStation.Attack);
        Assert.False(hud.chasing);
    }

    [Fact]
    public void The_player_controller_answers_where_the_player_is_and_whether_it_is_dead()
    {
        Assert.Null(MonsterWorld.PlayerPosition());
        Assert.False(MonsterWorld.PlayerDead());

        var player = new GameObject("Player").AddComponent<Player>();
        player.transform.position = new Vector3(3, 0, -2);
        PlayerCtrl.Instance.player = player;
        Assert.Equal(new Vector3(3, 0, -2), MonsterWorld.PlayerPosition());
        Assert.False(MonsterWorld.PlayerDead());

        player.AddStation(Station.Death);
        Assert.True(MonsterWorld.PlayerDead());
        Assert.Equal(0, MonsterWorld.Difficulty()); // no mission runs
    }
}
