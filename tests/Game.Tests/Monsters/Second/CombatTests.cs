/*
 * Exercises what happens to a second-generation monster when it is hit, killed, stunned, doused or
 * seized. Each test gets a fresh SecondWorld, creates a monster from its data row, then drives it
 * through a body part's OnHurt or a direct call, and reads the result from life, station flags,
 * animation names and gauges. Timed effects need frames to run between the act and the check, so
 * the tests step the world by Frames or Seconds. Several tests repeat the same act in a second
 * state, to show that the state decides the outcome.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Battle;
using Nightward.Game.Monsters.RMonster;
using Nightward.Game.Players;
using AIModel = Nightward.Game.Monsters.AIModel;
using Monster = Nightward.Game.Monsters.RMonster.Monster;
using PartType = Nightward.Game.Monsters.PartType;
using RMonsterCtrl = Nightward.Game.Monsters.RMonsterCtrl;
using SoundType = Nightward.Game.Monsters.SoundType;
using WeaponType = Nightward.Game.Weapons.WeaponType;

namespace Nightward.Tests.Monsters.Second;

/// <summary>Hurt, death, hardness and the player's gates on a second-generation monster.</summary>
public sealed class CombatTests : IDisposable
{
    /// <summary>
    /// The lambda edits the monster row, so overkill is allowed in these tests unless one installs
    /// another row through SecondWorld.Use.
    /// </summary>
    private readonly SecondWorld world = new(r => r.canOverKill = 1);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Each row is damage type, hit value and life left from 100. An Assassination of 10 leaves 0,
    /// but combined with Critical the same 10 leaves 90, so the type must match exactly and not
    /// merely contain the flag. A value of 0 leaves all 100: an overkill type without damage does
    /// nothing.
    /// </summary>
    public static TheoryData<DamageType, long, long> OverKills => new()
    {
        { DamageType.Assassination, 10, 0 },
        { DamageType.Execution, 10, 0 },
        { DamageType.Assassination, 0, 100 },
        { DamageType.Normal, 10, 90 },
        { DamageType.Critical, 10, 90 },
        { DamageType.Assassination | DamageType.Critical, 10, 90 },
    };

    [Theory]
    [MemberData(nameof(OverKills))]
    public void Overkill_takes_all_life_only_on_an_exact_assassination_or_execution(DamageType type, long value, long life)
    {
        var m = world.Create<Waste>(AIModel.Waste);
        SecondWorld.Part<MonsterBody>(m).OnHurt(SecondWorld.Hit(value, type: type));
        Assert.Equal(life, m.hp);
    }

    [Fact]
    public void Overkill_needs_the_row_to_allow_it()
    {
        // The replacement row goes in before the monster is created. With canOverKill at 0 the
        // assassination counts as a plain hit: 100 - 10 = 90.
        SecondWorld.Use(new[] { Row(r => r.canOverKill = 0) });
        var m = world.Create<Waste>(AIModel.Waste);
        SecondWorld.Part<MonsterBody>(m).OnHurt(SecondWorld.Hit(10, type: DamageType.Assassination));
        Assert.Equal(90, m.hp);
    }

    /// <summary>
    /// Starts from the standard row and applies one change, so a test states just the field it
    /// depends on.
    /// </summary>
    private static MonsterData Row(Action<MonsterData> change)
    {
        var r = SecondWorld.Row();
        change(r);
        return r;
    }

    /// <summary>
    /// Each row is damage type, part hit, expected death animation and whether the head mesh
    /// disappears. The type is not enough to tell: a Normal kill through the head plays Headdead
    /// and hides it, while the same kill through the body plays Bodydead and keeps it.
    /// Assassination through the head keeps the mesh too.
    /// </summary>
    public static TheoryData<DamageType, string, string, bool> Deaths => new()
    {
        { DamageType.Assassination, "head", "AssedStay", false },
        { DamageType.Execution, "head", "KilledStay", true },
        { DamageType.Normal, "head", "Headdead", true },
        { DamageType.Normal, "body", "Bodydead", false },
        { DamageType.Critical, "leg", "Bodydead", false },
    };

    [Theory]
    [MemberData(nameof(Deaths))]
    public void A_death_plays_the_animation_of_its_kind_and_hides_the_killing_part(DamageType type, string part, string anim, bool headGone)
    {
        var m = world.Create<Nurse>(AIModel.Nurse);
        var dead = new List<uint>();
        // Listens for the death event and keeps the sender id, so the later comparison with a
        // one-element array proves both who died and that it was announced once.
        EventCenter.Register<uint, string, IEventCallback>(EventID.SenderKey, (id, _, _) => dead.Add(id));
        MonsterPart hit = part switch
        {
            "head" => SecondWorld.Part<MonsterHead>(m),
            "leg" => SecondWorld.Part<MonsterLeg>(m),
            _ => SecondWorld.Part<MonsterBody>(m),
        };
        // One hit of 500 has to kill outright; OnHurt returns true because the hit was accepted,
        // in contrast to the false expected from the corpse below.
        Assert.True(hit.OnHurt(SecondWorld.Hit(500, type: type)));
        Assert.True(m.isDead);
        Assert.Equal(anim, m.animatorCtrl.GetPlayingName(3));
        Assert.Equal(!headGone, m.monsterPart[0].skinmesh.gameObject.activeSelf);
        Assert.Equal(new uint[] { 10047 }, dead);
        // Death wipes the station flags and switches the collider off, so nothing set while alive
        // lingers on the body.
        Assert.Equal(MonsterStation.None, m.station);
        Assert.False(m.collider.enabled);
        // One kill on the battle's count, which the result screen shows.
        Assert.Equal(1, Nightward.Game.Monsters.MonsterCtrl.Instance.DeathAICount);

        // Dead: no more hits, no flags, no second kill.
        Assert.False(hit.OnHurt(SecondWorld.Hit(1)));
        Assert.False(m.AddStation(MonsterStation.Alert));
        Assert.Equal(1, Nightward.Game.Monsters.MonsterCtrl.Instance.DeathAICount);
    }

    [Fact]
    public void The_first_hit_on_a_calm_monster_starts_the_chase_at_once()
    {
        var m = world.Create<Waste>(AIModel.Waste);
        SecondWorld.Part<MonsterBody>(m).OnHurt(SecondWorld.Hit(5));
        Assert.True(m.ContainStation(MonsterStation.Fight | MonsterStation.Alert));
        // The hit fills the sight timer up to its delay, which is why the chase needs no further
        // second of seeing the player.
        Assert.Equal(m.seePlayerDelayTime, m.seePlayerTime);
        Assert.True(m.hasFight);
    }

    /// <summary>
    /// Walks one kneeling through its whole sequence: OnKnees, then GetUp, then Angry, then calm
    /// again. CanBeExc holds during the kneeling and is withdrawn as soon as the monster starts to
    /// rise.
    /// </summary>
    [Fact]
    public void Full_leg_hardness_kneels_for_five_seconds_then_gets_up_turns_and_roars()
    {
        var m = world.Create<Nurse>(AIModel.Nurse);
        var sounds = new List<SoundType>();
        RMonsterCtrl.Instance.onSound += (t, _, _) => sounds.Add(t);
        world.PlayerAt(m, 1);
        world.Frames(1);
        // A thrown cup fills the leg gauge wherever it hits.
        SecondWorld.Part<MonsterHead>(m).OnHurt(SecondWorld.Hit(1, hard: 10, weapon: WeaponType.Thrown));
        Assert.True(m.ContainStation(MonsterStation.OnKnees));
        Assert.Equal("kneel1", m.animatorCtrl.GetPlayingName(2));
        Assert.True(m.CanBeExc);
        Assert.Equal(0f, m.moveSpeed);

        // No hardness gathers meanwhile.
        SecondWorld.Part<MonsterHead>(m).OnHurt(SecondWorld.Hit(1, hard: 5));
        // The second hit carries 5 hardness to the head, yet every gauge still reads 0, so
        // kneeling blocks gathering and a monster cannot be stunned again from hits taken on its
        // knees.
        Assert.All(m.hardCtrl.hardValue.Values, v => Assert.Equal(0, v));

        // The two waits bracket the five seconds: at 4.8 s it still kneels, and at 4.8 + 0.4 = 5.2
        // s it is getting up.
        world.Seconds(4.8f);
        Assert.True(m.ContainStation(MonsterStation.OnKnees));
        world.Seconds(0.4f);
        Assert.False(m.ContainStation(MonsterStation.OnKnees));
        Assert.True(m.ContainStation(MonsterStation.GetUp));
        Assert.Equal("kneel3", m.animatorCtrl.GetPlayingName(1));
        Assert.False(m.CanBeExc);

        // Earlier sounds are dropped so that the Monster sound found at the end must come from
        // getting up or roaring, not from the hits.
        sounds.Clear();
        // Runs until GetUp has gone and Angry has come. Both conditions are needed, because there
        // may be a moment between the two flags; the limit of 80 frames makes a stuck monster fail
        // the next assertion instead of looping for ever.
        for (int i = 0; i < 80 && (m.ContainStation(MonsterStation.GetUp) || !m.ContainStation(MonsterStation.Angry)); i++)
            world.Frames(1);
        Assert.True(m.ContainStation(MonsterStation.Angry));
        for (int i = 0; i < 80 && m.ContainStation(MonsterStation.Angry); i++)
            world.Frames(1);
        Assert.False(m.ContainStation(MonsterStation.Angry));
        Assert.Contains(SoundType.Monster, sounds);
    }

    /// <summary>
    /// Gauges are kept per part: 6 on the leg and 4 on the arm stay apart and leave the body at 0.
    /// When the head reaches 10 the monster staggers, and the part-filled gauges of the other limbs
    /// are emptied along with the head's.
    /// </summary>
    [Fact]
    public void A_full_head_gauge_staggers_and_empties_every_gauge()
    {
        var m = world.Create<Waste>(AIModel.Waste);
        SecondWorld.Part<MonsterLeg>(m).OnHurt(SecondWorld.Hit(1, hard: 6));
        SecondWorld.Part<MonsterArm>(m).OnHurt(SecondWorld.Hit(1, hard: 4));
        Assert.Equal(6, m.hardCtrl.hardValue[PartType.Leg]);
        Assert.Equal(4, m.hardCtrl.hardValue[PartType.Arm]);
        Assert.Equal(0, m.hardCtrl.hardValue[PartType.Body]);
        SecondWorld.Part<MonsterHead>(m).OnHurt(SecondWorld.Hit(1, hard: 10));
        Assert.True(m.ContainStation(MonsterStation.SHard));
        Assert.Equal("Stiff2", m.animatorCtrl.GetPlayingName(2));
        Assert.All(m.hardCtrl.hardValue.Values, v => Assert.Equal(0, v));
        world.Seconds(1f);
        Assert.False(m.ContainStation(MonsterStation.SHard));
    }

    /// <summary>
    /// The same leg hit, 10 damage with 50 hardness, is tried twice. Burning, it is refused whole:
    /// life stays 100 and no kneeling starts. After the fire is removed it takes life to 90 and
    /// brings him to his knees, so the fire alone made the difference.
    /// </summary>
    [Fact]
    public void The_fire_man_takes_no_hit_while_he_burns_and_a_reset_lights_him_again()
    {
        var m = world.Create<FireMan>(AIModel.FireMan);
        Assert.True(m.isFire);
        Assert.False(SecondWorld.Part<MonsterLeg>(m).OnHurt(SecondWorld.Hit(10, hard: 50)));
        Assert.Equal(100, m.hp);
        Assert.False(m.ContainStation(MonsterStation.OnKnees));
        Assert.False(m.canBeAss);

        // The fire is put out by a named message to the game object, so the sender needs no
        // reference to the FireMan type; Send returning true shows that a receiver was found.
        Assert.True(NamedMessages.Send(m.gameObject, FireMan.RemoveFireMessage));
        Assert.False(m.isFire);
        Assert.False(m.fireEffect.activeSelf);
        Assert.True(m.fireManFireOff.activeSelf);
        Assert.True(SecondWorld.Part<MonsterLeg>(m).OnHurt(SecondWorld.Hit(10, hard: 50)));
        Assert.Equal(90, m.hp);
        Assert.True(m.ContainStation(MonsterStation.OnKnees));

        // A reset must restore the protection as well as the look, hence the refused hit after the
        // effect is checked.
        m.ResetValue(false, true, 1);
        Assert.True(m.isFire);
        Assert.True(m.fireEffect.activeSelf);
        Assert.False(SecondWorld.Part<MonsterBody>(m).OnHurt(SecondWorld.Hit(10)));
    }

    [Fact]
    public void A_sprinklers_water_puts_out_the_fire_men_within_its_radius()
    {
        var near = world.Create<FireMan>(AIModel.FireMan);
        var far = world.Create<FireMan>(AIModel.FireMan, d => d.uid = 8);
        // Seen from the sprinkler at (1, 3, 1), this one stands 4 along x and 1 along z away,
        // about 4.1 on the ground, which is outside the radius.
        far.transform.position = new Vector3(5, 0, 0);
        var sprinkler = new GameObject("Sprinkler").AddComponent<Nightward.Game.Level.Sprinkler>();
        sprinkler.transform.position = new Vector3(1, 3, 1);
        sprinkler.DouseSecondGeneration(new List<Monster> { near, far });
        Assert.False(near.isFire);
        Assert.True(far.isFire);
    }

    /// <summary>
    /// One condition is changed at a time. At 1.5 behind the player may strike; at 4 behind the
    /// reach fails, though passing true to CanBeAss waives that check; back at 1.5 the Fight flag
    /// alone is enough to refuse.
    /// </summary>
    [Fact]
    public void Assassination_needs_the_player_behind_within_reach_and_a_calm_monster()
    {
        var m = world.Create<Waste>(AIModel.Waste);
        world.PlayerAt(m, -1.5f);
        world.Frames(1);
        Assert.True(m.CanBeAss(false));
        world.PlayerAt(m, -4f);
        world.Frames(1);
        Assert.False(m.CanBeAss(false));
        Assert.True(m.CanBeAss(true));

        world.PlayerAt(m, -1.5f);
        m.AddStation(MonsterStation.Fight);
        world.Frames(1);
        Assert.False(m.CanBeAss(false));
    }

    [Fact]
    public void Another_monsters_sequence_holds_a_fighting_monster_until_it_ends()
    {
        var a = world.Create<Waste>(AIModel.Waste);
        var b = world.Create<Waste>(AIModel.Waste, d => d.uid = 8);
        // The bystander has to be fighting already, since the hold is checked here for a monster
        // in a fight.
        b.AddStation(MonsterStation.Fight);
        a.OnAssOrExcute(DamageType.Assassination);
        // The victim gets BeAssed but not Wait. The bystander gets Wait and Angry with zero speed,
        // and the matching End call on the victim releases both monsters, so every start needs its
        // end.
        Assert.True(a.ContainStation(MonsterStation.BeAssed));
        Assert.False(a.ContainStation(MonsterStation.Wait));
        Assert.True(b.ContainStation(MonsterStation.Wait | MonsterStation.Angry));
        Assert.Equal(0f, b.moveSpeed);
        a.OnAssOrExcuteEnd(DamageType.Assassination);
        Assert.False(b.ContainStation(MonsterStation.Wait));
        Assert.False(a.ContainStation(MonsterStation.BeAssed));
    }

    /// <summary>
    /// Covers a renderer whose material has just a plain colour. Dousing multiplies the colour
    /// channels by DousedShade and leaves alpha at 1; relighting must bring back the exact first
    /// colour, which fails if the shade is applied to an already dulled value or the original is
    /// not kept.
    /// </summary>
    [Fact]
    public void A_fire_man_drawn_without_the_burning_colours_dulls_when_doused_and_lights_again()
    {
        var m = world.Create<FireMan>(AIModel.FireMan);
        var lit = new Color(0.9f, 0.5f, 0.2f, 1f);
        m.bossMeshRender = new GameObject("Body").AddComponent<MeshRenderer>();
        m.bossMeshRender.material = new Material(lit);
        m.AddFire();
        Assert.Equal(lit, m.bossMeshRender.material.color);

        m.RemoveFire();
        Color doused = m.bossMeshRender.material.color;
        Assert.Equal(lit.r * FireMan.DousedShade, doused.r, 3);
        Assert.Equal(lit.b * FireMan.DousedShade, doused.b, 3);
        Assert.Equal(1f, doused.a);

        m.AddFire();
        Assert.Equal(lit, m.bossMeshRender.material.color);
    }

    /// <summary>
    /// Orders given during the sequence must be dropped, not queued: the target differs from the
    /// requested point while the navmesh agent is off. The same MoveTo is accepted after the End
    /// call, which proves that the point itself was valid.
    /// </summary>
    [Theory]
    [InlineData(DamageType.Assassination)]
    [InlineData(DamageType.Execution)]
    public void A_monster_in_a_close_kill_takes_no_move_orders_until_it_ends(DamageType kind)
    {
        var m = world.Create<Waste>(AIModel.Waste);
        m.OnAssOrExcute(kind);
        Assert.False(m.navmesh.enabled);
        Vector3 away = m.transform.position + new Vector3(3, 0, 0);
        m.MoveTo(1, away, null);
        m.PatrolTo(away, null);
        Assert.NotEqual(away, m.moveCtrl.target);

        m.OnAssOrExcuteEnd(kind);
        Assert.True(m.navmesh.enabled);
        m.MoveTo(1, away, null);
        Assert.Equal(away, m.moveCtrl.target);
    }

    [Fact]
    public void The_button_feed_gives_a_second_generation_monster_its_assassinate_then_its_execute_button()
    {
        var m = world.Create<Waste>(AIModel.Waste);
        // The feed takes its monsters from this static source, so the test supplies a list holding
        // just the adapter around this monster.
        Nightward.Game.Screens.HudMonsters.source = () => new Nightward.Game.Screens.IHudMonster[] { new Nightward.Game.Screens.SecondGenHudMonster(m) };
        var feed = new GameObject("Feed").AddComponent<Nightward.Game.Screens.AssButtonFeed>();
        feed.assBtnNode = new GameObject("Ass").AddComponent<AssExcuteBtnNode>();
        feed.excuteBtnNode = new GameObject("Excute").AddComponent<AssExcuteBtnNode>();

        world.PlayerAt(m, -1.5f);
        world.Frames(3);
        Assert.True(feed.assBtnNode.assMonsterDic.ContainsKey(m));
        Assert.Empty(feed.excuteBtnNode.assMonsterDic);

        // Down on its knees in front of the player it offers the execution instead.
        world.PlayerAt(m, 1);
        // Ten hardness from a thrown weapon fills the leg gauge and brings the monster to its
        // knees. The feed must then take it out of one dictionary and put it in the other, so that
        // both buttons are not offered at once.
        SecondWorld.Part<MonsterHead>(m).OnHurt(SecondWorld.Hit(1, hard: 10, weapon: WeaponType.Thrown));
        world.Frames(2);
        Assert.True(m.CanBeExc);
        Assert.Empty(feed.assBtnNode.assMonsterDic);
        Assert.True(feed.excuteBtnNode.assMonsterDic.ContainsKey(m));
    }
}
