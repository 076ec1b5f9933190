/*
 * Checks what a hit does to a monster's hardness gauges, life, station and blood effects, and when
 * it is refused. A test makes a monster in a MonsterTestWorld, finds a body part with Part and
 * sends it a Hit, either through the part's OnHurt or the monster's Hurt. It then compares the
 * monster's state with exact numbers, starting from 100 life and empty gauges.
 */
using Nightward.Framework.Core;
using Nightward.Game.Battle;
using Nightward.Game.Monsters;
using Nightward.Game.Monsters.SecondChapter;
using Nightward.Game.Weapons;
using static Nightward.Tests.Monsters.MonsterTestWorld;

namespace Nightward.Tests.Monsters;

public sealed class MonsterHitTests : IDisposable
{
    private readonly MonsterTestWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The order is head, body, leg. Comparing the whole tuple also proves that the gauges a hit
    /// should leave alone did not move.
    /// </summary>
    private static (float head, float body, float leg) Gauges(Monster m) =>
        (m.HardCtrl.headHardValue, m.HardCtrl.bodyHardValue, m.HardCtrl.legHardValue);

    /// <summary>
    /// A thrown weapon overrides the place struck: its 4 goes to the leg gauge, while a pistol's 3
    /// stays with the head. An arm hit counts for the body.
    /// </summary>
    [Fact]
    public void A_thrown_hit_on_the_head_fills_the_leg_gauge()
    {
        var m = world.Create(AIType.Waste, AIModel.Waste);
        Part<HeadPart>(m).OnHurt(Hit(1, hard: 4, weapon: WeaponType.Thrown));
        Assert.Equal((0f, 0f, 4f), Gauges(m));
        Part<HeadPart>(m).OnHurt(Hit(1, hard: 3, weapon: WeaponType.Pistol));
        Assert.Equal((3f, 0f, 4f), Gauges(m));
        Part<ArmPart>(m).OnHurt(Hit(1, hard: 2, weapon: WeaponType.Pistol));
        Assert.Equal((3f, 2f, 4f), Gauges(m));
    }

    [Fact]
    public void A_full_body_gauge_empties_all_three_and_stiffens_the_monster()
    {
        var m = world.Create(AIType.Waste, AIModel.Waste);
        Part<HeadPart>(m).OnHurt(Hit(1, hard: 5));
        Part<LegPart>(m).OnHurt(Hit(1, hard: 5));
        m.StationCtrl.AddStation(AIStation.Chase); // alert and chasing: the stiff station stays
        // The 5s on head and leg set nothing off by themselves; this 10 on the body triggers the
        // stiffening, which clears them too.
        Part<BodyPart>(m).OnHurt(Hit(1, hard: 10));
        Assert.Equal((0f, 0f, 0f), Gauges(m));
        Assert.Equal(AIAnim.Stiff1, m.AnimCtrl.curAnim);
        Assert.True(m.StationCtrl.ContainStation(AIStation.SBody));

        // While stiff no hit adds hardness.
        Part<HeadPart>(m).OnHurt(Hit(1, hard: 5));
        Assert.Equal((0f, 0f, 0f), Gauges(m));
    }

    [Fact]
    public void A_killing_hit_adds_no_hardness_and_the_first_gain_is_swallowed()
    {
        var m = world.Create(AIType.Waste, AIModel.Waste, spendFirstHard: false);
        // With spendFirstHard false the first gain is still to be swallowed, so this 5 leaves 0
        // and the next one gives 5.
        Part<LegPart>(m).OnHurt(Hit(1, hard: 5));
        Assert.Equal((0f, 0f, 0f), Gauges(m));
        Part<LegPart>(m).OnHurt(Hit(1, hard: 5));
        Assert.Equal((0f, 0f, 5f), Gauges(m));
        Part<LegPart>(m).OnHurt(Hit(500, hard: 5));
        Assert.True(m.isDead);
        Assert.Equal((0f, 0f, 0f), Gauges(m)); // the death also empties them; the kill itself added none
        // Had the killing hit counted, 5 + 5 would have reached the leg limit of 10 and made the
        // monster kneel.
        Assert.NotEqual(AIAnim.kneel1, m.AnimCtrl.curAnim);
    }

    [Fact]
    public void Hits_lower_life_below_zero_and_a_dead_monster_refuses_them()
    {
        var m = world.Create(AIType.Waste, AIModel.Waste);
        Assert.True(m.Hurt(Hit(40), Part<BodyPart>(m)));
        Assert.Equal(60, m.Hp);
        Assert.Equal(AIStation.Alert | AIStation.Chase, m.Station); // a calm monster is alerted and chases
        // Life is not clamped at zero: 60 - 100 gives -40, and the refused hits below must leave
        // it there.
        Assert.True(m.Hurt(Hit(100), Part<BodyPart>(m)));
        Assert.Equal(-40, m.Hp);
        Assert.True(m.isDead);
        Assert.False(m.Hurt(Hit(10), Part<BodyPart>(m)));
        Assert.Equal(-40, m.Hp);
        Assert.False(Part<BodyPart>(m).OnHurt(Hit(10)));
    }

    // canOverKill, life value, damage type, life after
    public static readonly TheoryData<int, long, DamageType, long> OverKills = new()
    {
        { 1, 1, DamageType.Assassination, 0 },                            // the overkill takes exactly the life left
        { 1, 1, DamageType.Execution, 0 },
        { 1, 300, DamageType.Execution, -200 },                           // a blow above the life lands whole
        { 1, 0, DamageType.Assassination, 100 },                          // no damage stays no damage
        { 1, 1, DamageType.Assassination | DamageType.Critical, 99 },    // a combined type does not qualify
        { 1, 1, DamageType.Normal, 99 },
        { 0, 1, DamageType.Assassination, 99 },
    };

    [Theory]
    [MemberData(nameof(OverKills))]
    public void Monsters_that_can_be_overkilled_die_from_any_assassination(int canOverKill, long value, DamageType type, long life)
    {
        var row = Row();
        row.canOverKill = canOverKill;
        // The row must be in the table before Create, because the monster is made from it.
        UseMonsterTable(row);
        var m = world.Create(AIType.Waste, AIModel.Waste);
        m.Hurt(Hit(value, type: type), m.AssExcutePart);
        Assert.Equal(life, m.Hp);
    }

    [Fact]
    public void A_hit_without_life_damage_shows_no_blood_but_reaches_the_monster()
    {
        var m = world.Create(AIType.Waste, AIModel.Waste);
        var body = Part<BodyPart>(m);
        Assert.True(body.OnHurt(Hit(0, hard: 3)));
        Assert.Equal(3f, m.HardCtrl.bodyHardValue);
        world.Frames(3);
        Assert.DoesNotContain(body.GetComponentsInChildren<Nightward.Framework.Agent.EffectBase>(true), e => e.gameObject.activeSelf);
        // The same part and the same wait now show an effect, so the absence above was not a
        // matter of looking too early.
        body.OnHurt(Hit(1));
        world.Frames(3);
        Assert.Contains(body.GetComponentsInChildren<Nightward.Framework.Agent.EffectBase>(true), e => e.gameObject.activeSelf);
    }

    [Fact]
    public void A_part_without_a_monster_refuses_hits()
    {
        // Spawn gives the bare model with no Monster initialised on it, so the head must answer
        // false instead of throwing.
        var agent = world.Spawn(AIModel.Waste).GetComponent<MonsterAgent>();
        var head = agent.GetComponentsInChildren<HeadPart>(true)[0];
        Assert.False(head.OnHurt(Hit(10)));
    }
}
