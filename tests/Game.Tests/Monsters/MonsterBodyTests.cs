/*
 * Exercises monsters inside a simulated test world: hits on body parts, tumours, animation states
 * with their stagger clocks, and movement over a navigation mesh. xUnit builds a new fixture for
 * each test, so each test gets its own world and disposes it afterwards. The body tests create a
 * monster, hit one of its parts, let simulated time pass with Seconds or Frames, and then read the
 * controllers. The movement tests need a floor and a per-frame Watch call, both set up in their
 * constructor, and get their monster from Walker.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Game.Monsters;
using Nightward.Game.Monsters.SecondChapter;
using static Nightward.Tests.Monsters.MonsterTestWorld;

namespace Nightward.Tests.Monsters;

/// <summary>Body parts breaking, tumours, animation states and the stagger clocks, and movement.</summary>
public sealed class MonsterBodyTests : IDisposable
{
    private readonly MonsterTestWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// A part breaks by having its skinned mesh object switched off, so the object's own active
    /// flag is read, whatever its parents' state.
    /// </summary>
    private static bool Broken(MonsterPart p) => !p.skinnedMeshRenderer.gameObject.activeSelf;

    /// <summary>
    /// Only the first child of the blood effect parent is looked at, so a part passed here must
    /// have at least one.
    /// </summary>
    private static bool GoreShown(MonsterPart p) => p.bloodEffectParent.GetChild(0).gameObject.activeSelf;

    [Fact]
    public void A_killing_head_shot_breaks_the_head_and_nothing_else_breaks_after()
    {
        var m = world.Create(AIType.Waste, AIModel.Waste);
        var head = Part<HeadPart>(m);
        var leg = Part<LegPart>(m);
        var arrow = new GameObject("arrow");
        head.AddHideObject(arrow);
        head.OnHurt(Hit(100));
        Assert.True(Broken(head));
        Assert.True(GoreShown(head));
        Assert.True(m.isBreak);
        // The killing head shot has already set isBreak, and that uses up the one break a death
        // allows, so this leg stays whole.
        leg.OnHurt(Hit(10));
        Assert.False(Broken(leg));
    }

    [Fact]
    public void After_a_killing_body_shot_the_next_limb_hit_breaks_that_limb_only()
    {
        var m = world.Create(AIType.Waste, AIModel.Waste);
        var body = Part<BodyPart>(m);
        var head = Part<HeadPart>(m);
        var leg = Part<LegPart>(m);
        body.OnHurt(Hit(100));
        // A killing body shot leaves isBreak false, which keeps the single break open for
        // whichever limb is hit next.
        Assert.False(m.isBreak);
        Assert.False(Broken(head));
        Assert.False(head.OnHurt(Hit(10))); // the dead monster refuses the hit, but the part still breaks
        Assert.True(Broken(head));
        leg.OnHurt(Hit(10));
        Assert.False(Broken(leg));
    }

    [Fact]
    public void A_model_without_an_unburst_tumour_shows_none()
    {
        var m = world.Create(AIType.Waste, AIModel.Waste);
        // Marking each tumour as burst beforehand leaves CreatTumour nothing to show, so the flag
        // and the current index must stay at their defaults.
        foreach (var t in m.monsterAgent.monsterParts.OfType<TumourPart>())
            t.isBomb = true;
        m.CreatTumour();
        Assert.False(m.isInRouliu);
        Assert.Equal(0, m.currTumour);
    }

    [Fact]
    public void A_shown_tumour_bursts_at_the_monsters_death()
    {
        var m = world.Create(AIType.Waste, AIModel.Waste);
        m.CreatTumour();
        // Single also checks that exactly one tumour was switched on; none or two would throw
        // here.
        var t = m.monsterAgent.monsterParts.OfType<TumourPart>().Single(p => p.gameObject.activeSelf);
        Assert.True(m.isInRouliu);
        // The burst is tied to death and not to the first hit: 40 leaves the monster alive with
        // the tumour whole, and 60 more makes 100, which kills it and bursts the tumour.
        t.OnHurt(Hit(40));
        Assert.False(t.isBomb);
        t.OnHurt(Hit(60));
        Assert.True(t.isBomb);
        Assert.False(m.isInRouliu);
        Assert.True(t.transform.Find(TumourPart.BurstChild).gameObject.activeSelf);
    }

    [Fact]
    public void States_are_named_after_the_model_and_a_missing_clip_gives_zero()
    {
        var m = world.Create(AIType.Waste, AIModel.Waste3);
        // The model is Waste3 but the state is expected under plain Waste, so the model's number
        // must not reach the state name.
        Assert.Equal("Base.Waste@Idle1", m.AnimCtrl.StateName(AIAnim.Idle1));
        float length = m.AnimCtrl.Play(AIAnim.Idle1, AIStation.None);
        Assert.True(length > 0);
        // Play returns the clip length and also leaves it in the dictionary under the full state
        // name, where the stagger tests look up how long to wait.
        Assert.Equal(length, m.AnimCtrl.animLenthDic["Base.Waste@Idle1"]);

        // A missing clip yields zero and a logged error but no dictionary entry, so the failure is
        // not remembered as a real length. The message is compared in full, so rewording it breaks
        // this test.
        Assert.Equal(0f, m.AnimCtrl.GetLengthByName("Base.Waste@NoSuchClip"));
        Assert.Contains(world.Log.Errors, e => e == "找不到对应的动画 请检查：Base.Waste@NoSuchClip");
        Assert.False(m.AnimCtrl.animLenthDic.ContainsKey("Base.Waste@NoSuchClip"));
    }

    [Fact]
    public void A_roar_stops_the_monster_and_breaks_its_skill()
    {
        var m = world.Create(AIType.Waste, AIModel.Waste);
        var claw = new ZhuaJi();
        claw.Init(new Nightward.Framework.Data.SkillData { ID = 1, skillFiled = "ZhuaJi" }, m);
        // The skill is set as current directly, without being cast. The local variable is needed
        // later because the roar clears curSkill, and isBreak must still be read from the skill.
        m.SkillCtrl.curSkill = claw;
        m.AnimCtrl.Play(AIAnim.nuhou, AIStation.None);
        Assert.Equal(0f, m.MoveCtrl.speed);
        Assert.True(claw.isBreak);
        Assert.Null(m.SkillCtrl.curSkill);
    }

    [Fact]
    public void A_leg_stagger_kneels_waits_gets_up_and_chases()
    {
        var m = world.Create(AIType.Waste, AIModel.Waste);
        // The monster is alerted first so that the stagger takes the kneeling path from a fighting
        // state; the head stagger test below covers a calm monster.
        m.StationCtrl.AddStation(AIStation.Alert);
        // This speed is the one the last assertion expects back: kneeling sets it to 0 and getting
        // up must restore 1.5.
        m.MoveCtrl.SetSpeed(1.5f);
        // One point of damage keeps the monster alive, while the hard value of 10 is what staggers
        // it.
        Part<LegPart>(m).OnHurt(Hit(1, hard: 10));
        Assert.Equal(AIAnim.kneel1, m.AnimCtrl.curAnim);
        Assert.True(m.StationCtrl.ContainStation(AIStation.Onknees));
        Assert.False(m.CanMove);
        Assert.Equal(0f, m.MoveCtrl.speed);

        float kneel = m.AnimCtrl.animLenthDic["Base.Waste@kneel1"];
        // The kneel lasts the kneel1 clip plus kneelTime. The first look comes 0.3 s before that
        // end, and the next wait of 0.5 s lands 0.2 s after it, when the rising clip must be
        // playing.
        world.Seconds(kneel + m.monsterAgent.kneelTime - 0.3f);
        Assert.Equal(AIAnim.kneel1, m.AnimCtrl.curAnim);
        world.Seconds(0.5f);
        Assert.Equal(AIAnim.kneel3, m.AnimCtrl.curAnim);
        world.Seconds(m.AnimCtrl.animLenthDic["Base.Waste@kneel3"] + 0.1f);
        Assert.False(m.StationCtrl.ContainStation(AIStation.Onknees));
        Assert.Equal(AIBT.Chase, m.BTCtrl.curAIBT);
        Assert.Equal(1.5f, m.MoveCtrl.speed);
    }

    [Fact]
    public void The_players_death_ends_the_kneel_early_and_an_assassination_cuts_it_short()
    {
        bool playerDead = false;
        // The source is a delegate over the local variable, so changing playerDead later changes
        // what the monsters see without setting the source again.
        MonsterWorld.playerDeadSource = () => playerDead;
        var m = world.Create(AIType.Waste, AIModel.Waste);
        m.StationCtrl.AddStation(AIStation.Alert);
        Part<LegPart>(m).OnHurt(Hit(1, hard: 10));
        playerDead = true;
        // Four frames replace the whole kneel wait, so reaching kneel3 here shows that the
        // player's death cut the clock short.
        world.Frames(4);
        Assert.Equal(AIAnim.kneel3, m.AnimCtrl.curAnim);

        var n = world.Create(AIType.Waste, AIModel.Waste, uid: 8);
        // The player must be alive again before the second monster kneels, or its kneel would end
        // early for the first reason and hide the effect of the execution.
        playerDead = false;
        n.StationCtrl.AddStation(AIStation.Alert);
        Part<LegPart>(n).OnHurt(Hit(1, hard: 10));
        n.OnAssOrExcute(Nightward.Game.Battle.DamageType.Execution);
        world.Seconds(10);
        // The assassinated monster stands in its idle; the kneel clock was stopped, so it never gets up.
        Assert.Equal(AIAnim.Idle1, n.AnimCtrl.curAnim);
        Assert.True(n.StationCtrl.ContainStation(AIStation.Assed));
    }

    [Fact]
    public void A_head_stagger_on_a_calm_monster_alerts_it_at_once_and_the_stiff_clock_still_runs()
    {
        // No alert station is added here, unlike in the kneel tests, because the calm state is
        // what makes the stagger alert the monster.
        var m = world.Create(AIType.Waste, AIModel.Waste);
        Part<HeadPart>(m).OnHurt(Hit(1, hard: 10));
        Assert.Equal(AIAnim.Stiff2, m.AnimCtrl.curAnim);
        // The stiff station gave way to the alert; the hurt then sends the calm monster into the chase.
        Assert.Equal(AIStation.Alert | AIStation.Chase, m.Station);
        Assert.Equal(AIBT.Chase, m.BTCtrl.curAIBT);
        Assert.NotNull(m.AnimCtrl.clock);
        // The clock lasts as long as the Stiff2 clip, though the stiff station is already gone;
        // when it runs out it must clear itself and leave the chase tree in place.
        world.Seconds(m.AnimCtrl.animLenthDic["Base.Waste@Stiff2"] + 0.1f);
        Assert.Null(m.AnimCtrl.clock);
        Assert.Equal(AIBT.Chase, m.BTCtrl.curAIBT);
    }
}

/// <summary>Moves over a baked floor.</summary>
public sealed class MonsterMoveTests : IDisposable
{
    private readonly MonsterTestWorld world = new();
    private readonly NavMeshDataInstance mesh;

    public MonsterMoveTests()
    {
        // The two floors do not touch, so a point on the second, around x = 30, lies on the mesh
        // but cannot be reached from the first.
        mesh = NavMesh.AddNavMeshData(NavMeshData.FromBoxes(
            NavMeshBox.Floor(new Vector3(5, 0, 0), 12, 4),
            NavMeshBox.Floor(new Vector3(30, 0, 0), 2, 2)));
        // Moves progress only while Watch is called, and this system makes that call each frame.
        // The lambda reads the field when it runs, so it can be registered before any monster
        // exists.
        world.Engine.AddSystem(FramePhase.GameUpdate, "monster watch", () => watched?.MoveCtrl.Watch());
    }

    private Monster watched;

    /// <summary>
    /// The mesh was added through a static call, so it is removed through its own handle before the
    /// world goes.
    /// </summary>
    public void Dispose()
    {
        mesh.Remove();
        world.Dispose();
    }

    /// <summary>
    /// Puts a new monster at the origin of the first floor and makes it the watched one. The frame
    /// after the warp lets the agent settle before a test orders a move.
    /// </summary>
    private Monster Walker()
    {
        watched = world.Create(AIType.Waste, AIModel.Waste);
        watched.monsterAgent.meshAgent.Warp(Vector3.Zero);
        world.Frames(1);
        return watched;
    }

    [Fact]
    public void A_move_ends_within_its_stopping_distance_and_calls_back_once()
    {
        var m = Walker();
        int ends = 0, moving = 0;
        m.MoveCtrl.MoveTo(new Vector3(6, 0, 0), 3f, 0.5f, () => ends++, () => moving++);
        int frames = 0;
        // The cap of 200 frames turns a move that never ends into a failed assertion instead of a
        // hang.
        while (ends == 0 && frames++ < 200)
            world.Frames(1);
        Assert.Equal(1, ends);
        Assert.True(moving > 0);
        // The allowed 0.6 is the stopping distance of 0.5 plus 0.1 of slack.
        Assert.InRange(Vector3.Distance(m.transform.position, new Vector3(6, 0, 0)), 0, 0.6f);
        // The extra frames would expose a second call to the end callback after arrival.
        world.Frames(5);
        Assert.Equal(1, ends);
        Assert.False(m.MoveCtrl.isWatching);

        Assert.False(m.MoveCtrl.CanMoveTo(new Vector3(30, 0, 0)));
        Assert.True(m.MoveCtrl.CanMoveTo(new Vector3(1, 0, 1)));
    }

    // An agent that brakes to its stopping distance halts a rounding error beyond it; the walk home must still end
    // there, or the monster keeps its walking-home tree for good and neither sees nor hears the player again.
    public static TheoryData<float, float, float, float, float> WalksHome => new()
    {
        { 1.918545f, 0.0814586f, 0f, 1.9f, 0.2f },
        { 0f, 0f, 6f, 0f, 0.2f },
        { 0.3f, -1.7f, 9.7f, 1.3f, 0.2f },
        { 10.2f, 1.1f, 0.4f, -1.6f, 0.3f },
        { 2.5f, 1.5f, 7.1f, -0.9f, 0.7f },
    };

    [Theory]
    [MemberData(nameof(WalksHome))]
    public void A_walk_braking_to_its_stopping_distance_ends_and_calls_back(float fromX, float fromZ, float toX, float toZ, float stop)
    {
        var m = Walker();
        m.monsterAgent.meshAgent.Warp(new Vector3(fromX, 0, fromZ));
        world.Frames(1);
        int ends = 0;
        // This MoveTo overload takes neither speed nor stopping distance, so the distance has to
        // be set beforehand. In the second row the walk from x = 0 to x = 6 with a stop of 0.2
        // must end within 0.25 of the target.
        m.MoveCtrl.SetStopDis(stop);
        m.MoveCtrl.MoveTo(new Vector3(toX, 0, toZ), () => ends++, null);
        for (int frames = 0; ends == 0 && frames < 300; frames++)
            world.Frames(1);
        Assert.Equal(1, ends);
        Assert.InRange(Vector3.Distance(m.transform.position, new Vector3(toX, 0, toZ)), 0, stop + 0.05f);
    }

    [Fact]
    public void Pausing_stops_the_agent_until_resume()
    {
        var m = Walker();
        m.MoveCtrl.MoveTo(new Vector3(10, 0, 0), 2f, 0.2f, null, null);
        world.Frames(5);
        TimeHelper.isPause = true;
        world.Frames(2);
        // The position is taken two frames into the pause, once the agent has stopped, so that the
        // later comparison can be exact.
        var at = m.transform.position;
        world.Frames(10);
        Assert.True(m.monsterAgent.meshAgent.isStopped);
        TimeHelper.isPause = false;
        world.Frames(10);
        Assert.Equal(at, m.transform.position); // the watch goes on but the agent stays stopped
        m.Resume();
        world.Frames(10);
        Assert.True(m.transform.position.X > at.X + 0.5f);
    }

    [Fact]
    public void A_kneeling_monster_refuses_the_speed_move_but_the_plain_move_starts_and_is_held()
    {
        var m = Walker();
        // Assigning Station replaces the whole set of flags, which gives a kneeling monster
        // without playing the kneel or starting its clock.
        m.StationCtrl.Station = AIStation.Alert | AIStation.Onknees;
        m.MoveCtrl.MoveTo(new Vector3(8, 0, 0), 2f, 0.2f, null, null);
        Assert.False(m.MoveCtrl.isWatching);
        m.MoveCtrl.MoveTo(new Vector3(8, 0, 0), null, null);
        Assert.True(m.MoveCtrl.isWatching);
        // Being watched does not mean moving: after ten frames towards x = 8 the kneeling monster
        // must still be within 0.3 of its start.
        world.Frames(10);
        Assert.True(m.transform.position.X < 0.3f);
    }
}
