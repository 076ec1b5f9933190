using System.Numerics;
using System.Reflection;
using Nightward.Engine;
using Nightward.Framework.Data;
using Nightward.Game.Monsters;
using Nightward.Game.Monsters.SecondChapter;
using Nightward.Game.Players;
using static Nightward.Tests.Monsters.MonsterTestWorld;

namespace Nightward.Tests.Monsters;

/// <summary>The skill rows a monster gets, their range tests, damage windows and cool-downs.</summary>
public sealed class MonsterSkillTests : IDisposable
{
    private readonly MonsterTestWorld world = new(r => r.skill = "2001_9999_2002_2003");

    public MonsterSkillTests()
    {
        UseSkillTable(
            new SkillData { ID = 2001, skillFiled = "ZhuaJi", CD = 2, minAttackDistance = 0, maxAttackDistance = 2, maxAttackAngle = 90, idleTime = 0.5f },
            new SkillData { ID = 2002, skillFiled = "QinBao", CD = 8, minAttackDistance = 1, maxAttackDistance = 3, maxAttackAngle = 90, secondAttackDistance = 1.5f, secondAttackAngle = 90 },
            new SkillData { ID = 2003, skillFiled = "Teleport", CD = 1 });
        world.LoadTrees();
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void Skills_come_in_the_order_of_the_row_and_unknown_ids_or_kinds_are_left_out_with_a_log()
    {
        var m = world.Create(AIType.Waste, AIModel.Waste);
        Assert.Collection(m.SkillCtrl.skills, s => Assert.IsType<ZhuaJi>(s), s => Assert.IsType<QinBao>(s));
        Assert.Contains(world.Log.Errors, e => e == string.Format(SkillCtrl.MissingDataLog, 9999));
        Assert.Contains(world.Log.Errors, e => e == string.Format(SkillCtrl.MissingDataLog, 2003));
    }

    public static TheoryData<float, float, bool> RangeRows => new()
    {
        // distance from the monster, degrees off its forward, whether the grab's range test (1 < d < 3, a < 45) holds
        { 2f, 0f, true },
        { 1f, 0f, false },
        { 3f, 0f, false },
        { 2.99f, 44.5f, true },
        { 2f, 45.5f, false },
    };

    [Theory]
    [MemberData(nameof(RangeRows))]
    public void The_base_range_test_is_strict_at_both_distances_and_at_the_half_angle(float d, float degrees, bool inRange)
    {
        var m = world.Create(AIType.Waste, AIModel.Waste);
        float rad = degrees * MathF.PI / 180f;
        world.AddPlayer(new Vector3(MathF.Sin(rad) * d, 0, MathF.Cos(rad) * d));
        var grab = m.SkillCtrl.skills.OfType<QinBao>().Single();
        Assert.Equal(inRange, grab.CanUse());
    }

    [Fact]
    public void The_claw_strikes_once_inside_its_window_with_the_claw_kind_and_cools_down()
    {
        var m = world.Create(AIType.Waste, AIModel.Waste);
        var p = world.AddPlayer(new Vector3(0, 0, 1.2f), 180f);
        p.maxHp = 100;
        p.life = 100;
        var hurts = new List<Game.Monsters.MonsterAttackType>();
        Nightward.Framework.Core.EventCenter.Register<int, int, Game.Monsters.MonsterAttackType>(Player.OnHurtKey, (_, _, k) => hurts.Add(k));
        var claw = m.SkillCtrl.skills.OfType<ZhuaJi>().Single();
        m.BTCtrl.RemoveBT(); // only the skill drives the monster here
        m.monsterInfo.responsFight = false;
        Assert.True(claw.CanUse());
        claw.Use();
        Assert.Same(claw, m.SkillCtrl.curSkill);
        world.Frames(2);
        Assert.Equal(AIAnim.zhuaji, m.AnimCtrl.curAnim);
        Assert.True(claw.isInCD);
        Assert.False(claw.CanUse());
        world.Seconds(3f);
        Assert.Equal(new[] { Game.Monsters.MonsterAttackType.Zhuaji }, hurts);
        Assert.False(claw.isInCD);
        // The player stands within the claw's reach, so the monster claws again.
        Assert.Equal(AIBT.Attack, m.BTCtrl.curAIBT);
    }

    // A boss pressed against the far side of a room's wall had the player within the claw's reach through it.
    [Fact]
    public void A_claw_in_reach_through_a_wall_does_not_land()
    {
        var m = world.Create(AIType.Waste, AIModel.Waste);
        var p = world.AddPlayer(new Vector3(0, 0, 1.2f), 180f);
        p.maxHp = 100;
        p.life = 100;
        var wall = new GameObject("Wall");
        wall.transform.position = new Vector3(0, 1.5f, 0.6f);
        wall.AddComponent<BoxCollider>().size = new Vector3(4, 3, 0.2f);
        Physics.SyncTransforms();
        var claw = m.SkillCtrl.skills.OfType<ZhuaJi>().Single();
        m.BTCtrl.RemoveBT();
        m.monsterInfo.responsFight = false;
        Assert.True(claw.WallBetween());
        claw.Use();
        world.Seconds(3f);
        Assert.Equal(100, p.life);

        // The same swing with the wall gone lands.
        GameObject.DestroyImmediate(wall);
        Physics.SyncTransforms();
        Assert.False(claw.WallBetween());
        world.Seconds(3f);
        claw.Use();
        world.Seconds(3f);
        Assert.True(p.life < 100);
    }

    [Fact]
    public void A_broken_claw_ends_its_window_without_a_strike()
    {
        var m = world.Create(AIType.Waste, AIModel.Waste);
        world.AddPlayer(new Vector3(0, 0, 1.2f), 180f);
        var claw = m.SkillCtrl.skills.OfType<ZhuaJi>().Single();
        m.monsterAgent.zhuajiPDMin = 0.5f; // the strike comes late in the swing
        claw.Use();
        world.Frames(2);
        m.SkillCtrl.OnBreak();
        world.Seconds(3f);
        Assert.DoesNotContain(world.Log.Lines, l => l.Text.StartsWith("Player.OnHurt", StringComparison.Ordinal));
        Assert.True(claw.isBreak);
        Assert.Equal(AIBT.Chase, m.BTCtrl.curAIBT);
    }

    [Fact]
    public void A_charge_with_no_wall_ahead_aims_at_its_full_reach_not_the_world_origin()
    {
        var m = world.Create(AIType.Waste, AIModel.Waste);
        m.transform.position = new Vector3(5, 0, 5);
        var charge = new Charge();
        charge.Init(new SkillData { ID = 1, skillFiled = "Charge", maxAttackDistance = 10 }, m);
        var target = charge.AimTarget();
        var ray = m.monsterAgent.chargeRayPoint;
        Assert.Equal(ray.position + ray.forward * 10f, target);
        Assert.NotEqual(Vector3.Zero, target);
    }

    // The player's station handlers, and how many of them are this monster's skills'.
    private static (int all, int monsters) StationHandlers(Player player, Monster m)
    {
        var field = typeof(Nightward.Game.Players.SecondChapter.Agent).GetField("onAddStation", BindingFlags.Instance | BindingFlags.NonPublic);
        var handlers = ((Delegate)field!.GetValue(player))?.GetInvocationList() ?? Array.Empty<Delegate>();
        return (handlers.Length, handlers.Count(h => ReferenceEquals(h.Target, m.SkillCtrl)));
    }

    /// <summary>
    /// The skills' controller is kept when the monster is made again: after two deaths and revivals its skills hear
    /// the player's stations through one handler, as a new monster's do, and a recycled monster hears none.
    /// </summary>
    [Fact]
    public void A_monster_made_again_twice_hears_the_players_stations_once()
    {
        var player = world.AddPlayer(new Vector3(14, 0, -14));
        var m = world.Create(AIType.Waste, AIModel.Waste);
        world.Frames(3);
        var first = StationHandlers(player, m);
        Assert.Equal(1, first.monsters);
        var skills = m.SkillCtrl.skills.Select(k => k.GetType().Name + " " + k.skillData.ID).ToList();
        Assert.NotEmpty(skills);

        MonsterTreeReuseTests.DeathAndRevival(m);
        world.Frames(1);
        MonsterTreeReuseTests.DeathAndRevival(m);
        world.Frames(1);

        Assert.Equal((first.all, 1), StationHandlers(player, m));
        Assert.Equal(skills, m.SkillCtrl.skills.Select(k => k.GetType().Name + " " + k.skillData.ID));
        Assert.All(m.SkillCtrl.skills, k => Assert.Same(m, k.monster));
        var ctrl = m.SkillCtrl;
        m.Recycle();
        Assert.Equal(first.all - 1, StationHandlers(player, m).all);
        Assert.Same(ctrl, m.SkillCtrl);
    }
    // A skill's own fields as text: values as they are, objects only whether they are there.
    private static List<string> SkillState(Monster m)
    {
        var lines = new List<string>();
        foreach (var skill in m.SkillCtrl.skills)
        {
            for (var type = skill.GetType(); type != null && type != typeof(object); type = type.BaseType)
            {
                foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.Name == "life")
                        continue;
                    var v = f.GetValue(skill);
                    lines.Add(skill.GetType().Name + "." + f.Name + " = " + v switch
                    {
                        null => "null",
                        float or int or bool or Enum or Vector3 => v.ToString(),
                        _ => "set",
                    });
                }
            }
        }
        return lines;
    }

    /// <summary>
    /// The skills are kept when the monster is made again over their rows: a claw mid-swing and cooling down at the
    /// player's death comes back as a new one, and the cool-down of the life before ends nothing in the next.
    /// </summary>
    [Fact]
    public void A_skill_cooling_down_at_the_players_death_comes_back_as_new_and_its_old_cool_down_ends_nothing()
    {
        var m = world.Create(AIType.Waste, AIModel.Waste);
        var fresh = SkillState(m);
        var p = world.AddPlayer(new Vector3(0, 0, 1.2f), 180f);
        p.maxHp = 100;
        p.life = 100;
        var claw = m.SkillCtrl.skills.OfType<ZhuaJi>().Single();
        m.BTCtrl.RemoveBT();
        m.monsterInfo.responsFight = false;
        claw.Use();
        world.Seconds(1f);
        Assert.True(claw.isInCD);
        p.transform.position = new Vector3(14, 0, -14);

        MonsterTreeReuseTests.DeathAndRevival(m);

        Assert.Same(claw, m.SkillCtrl.skills.OfType<ZhuaJi>().Single());
        Assert.Equal(fresh, SkillState(m));
        // Cooling down again: the first cool-down's end, due a second after the revival, leaves this one running.
        claw.CD();
        world.Seconds(1.5f);
        Assert.True(claw.isInCD);
        world.Seconds(1f);
        Assert.False(claw.isInCD);
    }

    // Every monster not holding the player is made again at its death and at the revival: once warm, for nothing.
    [Fact]
    public void A_monster_made_again_at_a_death_and_a_revival_allocates_nothing_once_warm()
    {
        world.AddPlayer(new Vector3(14, 0, -14));
        var m = world.Create(AIType.Waste, AIModel.Waste);
        // Only ids with rows: a missing one is logged at every reset.
        m.monsterData.skill = "2001_2002";
        world.Frames(3);
        void Round()
        {
            MonsterTreeReuseTests.DeathAndRevival(m);
            world.Frames(1);
        }

        Round();
        Round();
        Assert.Equal(0, Allocations.Steady(Round));
        Assert.Equal(2, m.SkillCtrl.skills.Count);
    }
}
