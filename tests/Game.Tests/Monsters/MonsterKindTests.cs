/*
 * Checks what sets the monster kinds apart and how MonsterFactory makes them. Most tests create a
 * kind in a MonsterTestWorld and read its life, stations, animations or permissions after hits,
 * water or events. The last two call the factory directly and collect what its callback receives,
 * since a failed creation must still report back, with null. Monsters that share a world are given
 * different uids.
 */
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Game.Battle;
using Nightward.Game.Monsters;
using Nightward.Game.Monsters.SecondChapter;
using static Nightward.Tests.Monsters.MonsterTestWorld;

namespace Nightward.Tests.Monsters;

public sealed class MonsterKindTests : IDisposable
{
    private readonly MonsterTestWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Both fire kinds use the FireMan model, so the class made has to follow from the type and not
    /// from the model.
    /// </summary>
    public static readonly TheoryData<AIType, AIModel> Kinds = new()
    {
        { AIType.Waste, AIModel.Waste },
        { AIType.SitWaste, AIModel.Waste2 },
        { AIType.Nurse, AIModel.Nurse },
        { AIType.Lisa, AIModel.Lisa },
        { AIType.FireMan1, AIModel.FireMan },
        { AIType.FireMan2, AIModel.FireMan },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_factory_makes_the_kind_the_record_names(AIType type, AIModel model)
    {
        var m = world.Create(type, model);
        // Ties each class name to its AIType member: renaming one without the other fails here.
        Assert.Equal(type.ToString(), m.GetType().Name);
        Assert.Equal(100, m.Hp);
        Assert.Same(m, m.monsterAgent.monster);
        Assert.All(m.monsterAgent.monsterParts, p => Assert.Same(m, p.monster));
        // The order of the controllers is compared too, not just their presence.
        Assert.Equal(
            new IMonsterCtrl[] { m.LifeCtrl, m.AnimCtrl, m.MoveCtrl, m.HardCtrl, m.SkillCtrl, m.StationCtrl, m.BTCtrl },
            m.monsterCtrls);
    }

    // kind, model, life after a 30-point head shot, head broken by a killing head shot
    public static readonly TheoryData<AIType, AIModel, long, bool> Immunities = new()
    {
        { AIType.Waste, AIModel.Waste, 70, true },
        { AIType.Nurse, AIModel.Nurse, 70, true },
        { AIType.Lisa, AIModel.Lisa, 70, true },
        { AIType.FireMan1, AIModel.FireMan, 100, false },
        { AIType.FireMan2, AIModel.FireMan, 100, false }, // burning
    };

    /// <summary>
    /// The first shot takes 100 to 70 or is ignored. The second, of 1000, would kill from either
    /// value, so a fire kind still alive with its head on is immune and not merely tough.
    /// </summary>
    [Theory]
    [MemberData(nameof(Immunities))]
    public void Each_kind_takes_life_and_breaks_by_its_rules(AIType type, AIModel model, long life, bool breaks)
    {
        var m = world.Create(type, model);
        var head = Part<HeadPart>(m);
        head.OnHurt(Hit(30));
        Assert.Equal(life, m.Hp);
        head.OnHurt(Hit(1000));
        // A broken head shows as its mesh object being switched off.
        Assert.Equal(breaks, !head.skinnedMeshRenderer.gameObject.activeSelf);
        Assert.Equal(breaks, m.isDead);
    }

    [Fact]
    public void A_doused_fire_boss_takes_life_kneels_under_the_water_and_relights_on_its_event()
    {
        var m = (FireMan2)world.Create(AIType.FireMan2, AIModel.FireMan);
        Assert.True(m.isFire);
        Assert.Equal(2.5f, m.monsterAgent.chargePDDistance);
        Assert.True(m.monsterAgent.fireEffect.activeSelf);

        m.RemoveFireState(10);
        Assert.False(m.isFire);
        Assert.False(m.monsterAgent.fireEffect.activeSelf);
        Assert.True(m.monsterAgent.fireSmoke.activeSelf);
        // The same boss that takes no life from a head shot while burning now loses the full 30.
        Part<BodyPart>(m).OnHurt(Hit(30));
        Assert.Equal(70, m.Hp);

        // Every second under the water puts 10 hardness on the leg gauge (limit 10): it kneels.
        for (int i = 0; i < 11 && !m.StationCtrl.ContainStation(AIStation.Onknees); i++)
        {
            // The water's hardness builds up with time, so a frame has to pass between two
            // dousings. The loop ends at the kneel or after 11 rounds.
            world.Frames(1);
            m.RemoveFireState(10);
        }
        Assert.Equal(AIAnim.kneel1, m.AnimCtrl.curAnim);
        // The player stands 1.5 in front of the boss and is turned to face it. From there the
        // kneeling boss may be executed but still not assassinated.
        world.AddPlayer(new System.Numerics.Vector3(0, 0, 1.5f), yaw: 180f);
        Assert.True(m.CanBeExecut());
        Assert.False(m.CanBeAss(true));

        EventCenter.Dispatch<uint, string, IEventCallback>(EventID.SenderKey, BigBossMonster.RelightEvent, null, null);
        Assert.False(m.isFire); // no receiver of that id on this record
        // The boss answers the event when its record lists a receiver with that key, which is why
        // the dispatch above did nothing.
        m.monsterInfo.eventRecivers.Add(new EventReceiver<ResponseID> { eventKey = BigBossMonster.RelightEvent });
        // The reset makes the boss take up the new receiver. The fire is then put out again, so
        // the final check can pass through the event alone.
        m.Reset();
        m.RemoveFireState(10);
        EventCenter.Dispatch<uint, string, IEventCallback>(EventID.SenderKey, BigBossMonster.RelightEvent, null, null);
        Assert.True(m.isFire);
    }

    [Fact]
    public void Kind_rules_for_idles_executions_and_the_claw_sound()
    {
        var waste = world.Create(AIType.Waste, AIModel.Waste);
        waste.StationCtrl.AddStation(AIStation.Alert);
        Assert.Equal(AIAnim.Idle1, waste.IdleAnim);

        var nurse = world.Create(AIType.Nurse, AIModel.Nurse, uid: 8);
        Assert.Equal(AIAnim.Walk, nurse.WalkAnim);
        nurse.StationCtrl.AddStation(AIStation.Alert);
        Assert.Equal(AIAnim.Idle2, nurse.IdleAnim);
        Assert.Equal(AIAnim.Walk2, nurse.WalkAnim);
        // The cry follows the animation being played: on while she walks, off as soon as the claw
        // swing starts.
        nurse.AnimCtrl.Play(AIAnim.Walk, AIStation.None);
        Assert.True(nurse.monsterAgent.cryAudio.gameObject.activeSelf);
        nurse.AnimCtrl.Play(AIAnim.zhuaji, AIStation.None);
        Assert.False(nurse.monsterAgent.cryAudio.gameObject.activeSelf);

        var lisa = world.Create(AIType.Lisa, AIModel.Lisa, uid: 9);
        lisa.StationCtrl.AddStation(AIStation.Alert); // a calm monster's alert would replace the kneel station at once
        // A single leg hit of 10 reaches the gauge's limit, so Lisa kneels at once.
        Part<LegPart>(lisa).OnHurt(Hit(1, hard: 10));
        Assert.True(lisa.StationCtrl.ContainStation(AIStation.Onknees));
        Assert.False(lisa.CanBeExecut());
        Assert.Equal(0.45f, lisa.zhuajiTimeAudioTime);

        var fire1 = world.Create(AIType.FireMan1, AIModel.FireMan, uid: 10);
        Assert.False(fire1.CanBeAss(true));
        Assert.False(fire1.CanBeExecut());
    }

    [Fact]
    public void An_unknown_kind_or_missing_row_creates_nothing_and_still_calls_back()
    {
        Assert.Null(MonsterFactory.CreateKind((AIType)42));
        var calls = new List<Monster>();
        var info = Info(AIType.Waste, AIModel.Waste);
        info.DataID = 4242;
        MonsterFactory.CreateMonster(info, (m, _, _) => calls.Add(m));
        // No frame has run since the call, so the callback with null comes before CreateMonster
        // returns. Comparing the whole list also proves that it came once.
        Assert.Equal(new Monster[] { null }, calls);
        Assert.Contains(world.Log.Errors, e => e.StartsWith("找不到怪物数据: "));
    }

    [Fact]
    public void A_model_that_fails_to_load_still_calls_back_once()
    {
        var calls = new List<Monster>();
        var info = Info(AIType.Waste, (AIModel)77);
        MonsterFactory.CreateMonster(info, (m, _, _) => calls.Add(m));
        // A model's result arrives over the following frames, unlike a missing row, so the test
        // has to let some pass before counting calls.
        world.Frames(5);
        Assert.Equal(new Monster[] { null }, calls);

        // A good request after the failed one shows that the failure did not block later loads.
        // Its monster is the last entry, after the null.
        var good = Info(AIType.Nurse, AIModel.Nurse);
        MonsterFactory.CreateMonster(good, (m, a, _) => { calls.Add(m); Assert.NotNull(a); });
        world.Frames(5);
        Assert.IsType<Nurse>(calls[^1]);
    }
}
