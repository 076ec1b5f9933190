/*
 * Checks the parts of the first-game lesson one at a time, by calling their handlers directly
 * instead of playing the lesson through. The tests that follow lesson progress call Lesson()
 * first, which gives the NewGameTeaching singleton a sequence of counting actions, so the steps
 * field tells how often the lesson moved on. Drags, event ids, trigger entries and hits are then
 * fed in, and both the count and the completion flags are compared. The remaining tests cover the
 * choice between lesson and normal start, the boss's reach, and two pure calculations of
 * TeachGameUI.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Battle;
using Nightward.Game.Monsters;
using Nightward.Game.Tutorial;
using Nightward.Tests.UI;

namespace Nightward.Tests.Tutorial;

/// <summary>The first game's pieces: the entry point, the lessons' thresholds, the room's triggers, targets and boss.</summary>
public sealed class NewGameTeachingTests : IDisposable
{
    private readonly UIFixture ui = new();
    /// <summary>
    /// Counts sequence actions run since Lesson() reset it. xUnit builds a new instance of the
    /// class for each case, so it starts at zero every time.
    /// </summary>
    private int steps;

    public NewGameTeachingTests() => ui.LoadRoot();

    public void Dispose() => ui.Dispose();

    // A lesson whose sequence only counts how often it is moved on.
    private NewGameTeaching Lesson()
    {
        var lesson = NewGameTeaching.Instance;
        lesson.seq = new RunTimeSequence();
        // Eight actions leave spare ones to run, so a surplus move shows up as a higher count; the
        // largest count expected here is 3.
        for (int i = 0; i < 8; i++)
            lesson.seq.Add(new RunTimeAction(() => steps++));
        // Starting the sequence runs its first action, which raises steps to 1. The reset has to
        // come after it, so that 0 means the lesson has not moved on.
        lesson.seq.NextAction();
        steps = 0;
        return lesson;
    }

    /// <summary>
    /// The lesson runs only when no key is stored and the type is Start; a stored key or Complete
    /// leads to the normal start.
    /// </summary>
    [Theory]
    [InlineData(true, false, TeachRecordType.Complete, "normal")]
    [InlineData(false, false, TeachRecordType.Complete, "normal")]
    [InlineData(false, false, TeachRecordType.Start, "teach")]
    [InlineData(true, false, TeachRecordType.Start, "normal")]
    public void GameStart_takes_the_lesson_only_on_a_first_game(bool stored, bool driverOn, TeachRecordType type, string expected)
    {
        if (stored)
            LocalFileMgr.Record(NewGameTeaching.key);
        var ran = new List<string>();
        NewGameTeaching.Instance.GameStart(NewGameTeaching.key, _ => ran.Add("teach"), () => ran.Add("normal"), type);
        Assert.Equal(new[] { expected }, ran);
        // GameStart must not record the key itself, even when it picks the lesson. The check also
        // fails if a key lingers from an earlier case.
        Assert.Equal(stored, LocalFileMgr.ContainKey(NewGameTeaching.key));
    }

    [Fact]
    public void The_look_lesson_counts_the_summed_drag_not_its_length()
    {
        var lesson = Lesson();
        // Twenty drags of 60 alternate in sign, so the sum only swings between 60 and 0 although
        // 1200 was travelled.
        for (int i = 0; i < 20; i++)
            lesson.OnRotate(Vector2.Zero, new Vector2(i % 2 == 0 ? 60 : -60, 0), 0);
        Assert.False(lesson.rotateComplete);
        Assert.Equal(0, steps);

        // Clears the running sum so that the threshold part counts from zero: 60 + 40 = 100 is not
        // enough, and one more makes 101 and completes the lesson.
        lesson.rotateTemp = Vector2.Zero;
        lesson.OnRotate(Vector2.Zero, new Vector2(0, 60), 0);
        lesson.OnRotate(Vector2.Zero, new Vector2(0, 40), 0); // exactly 100: not past it
        Assert.False(lesson.rotateComplete);
        lesson.OnRotate(Vector2.Zero, new Vector2(0, 1), 0);
        Assert.True(lesson.rotateComplete);
        // A drag after completion must not move the sequence on again, so steps stays at 1.
        lesson.OnRotate(Vector2.Zero, new Vector2(0, 500), 0);
        Assert.Equal(1, steps);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_trigger_ahead_moves_the_lesson_on_only_once_the_move_lesson_is_done(bool walkedInFirst)
    {
        // A player who walks before looking reaches the trigger during the look lesson.
        var lesson = Lesson();
        if (walkedInFirst)
        {
            lesson.GetEvent("Anim02");
            Assert.Equal(0, steps);
        }
        // Even a drag of 0.01 ends the move lesson. If the trigger was met earlier, this call is
        // also what moves the sequence on.
        lesson.OnMove(Vector2.Zero, new Vector2(0.01f, 0), 0);
        if (!walkedInFirst)
        {
            Assert.Equal(0, steps);
            lesson.GetEvent("Anim02");
        }
        Assert.Equal(1, steps);
        // The trigger's event is used up by now, so further drags add no step.
        lesson.OnMove(Vector2.Zero, new Vector2(0.01f, 0), 0);
        Assert.Equal(1, steps);
    }

    [Fact]
    public void The_move_lesson_ends_on_its_first_drag_without_moving_on()
    {
        var lesson = Lesson();
        lesson.OnMove(Vector2.Zero, new Vector2(0.01f, 0), 0);
        Assert.True(lesson.moveComplete);
        Assert.Equal(0, steps);
    }

    [Fact]
    public void A_trigger_volume_reports_the_players_first_entries_then_hides()
    {
        // Met after the move lesson, as the room's trigger ahead is.
        Lesson().moveComplete = true;
        var trigger = new GameObject("Trigger").AddComponent<TimelineTriggerEnter>();
        trigger.count = 3;
        trigger.eventID = "Anim02";
        // An entry by something other than the player neither reports nor uses up the count, since
        // three player entries still get through below.
        trigger.Enter(isPlayer: false);
        Assert.Equal(0, steps);
        // Five entries against a count of 3: the last two are ignored.
        for (int i = 0; i < 5; i++)
            trigger.Enter(isPlayer: true);
        Assert.Equal(3, steps);
        Assert.False(trigger.gameObject.activeSelf);
    }

    [Fact]
    public void A_target_dies_once_whichever_parts_are_hit()
    {
        Lesson();
        var target = new GameObject("Target");
        var head = new GameObject("Head");
        head.transform.SetParent(target.transform, false);
        var body = new GameObject("Body");
        body.transform.SetParent(target.transform, false);
        var headPart = head.AddComponent<TeachMonsterPart>();
        headPart.partType = PartType.Head;
        var headMesh = new GameObject("HeadMesh");
        headPart.mesh = headMesh.AddComponent<MeshRenderer>();
        var bodyPart = body.AddComponent<TeachMonsterPart>();
        var monster = target.AddComponent<TeachMonster>();
        monster.eventID = "Monster2Die";
        monster.CollectParts();

        Assert.True(headPart.OnHurt(new Damage()));
        // The head hit already killed the shared monster, so the body hit is refused and sends no
        // second death event.
        Assert.False(bodyPart.OnHurt(new Damage()));
        Assert.True(monster.Death);
        Assert.False(headMesh.activeSelf);
        // Whichever target falls first only ends the aiming hint; the second moves the lesson on.
        Assert.Equal(0, steps);
        NewGameTeaching.Instance.GetEvent("Monster1Die");
        Assert.Equal(1, steps);

        // Without death clips the target tips over on its base, once.
        ui.Frames((int)(TeachMonster.FallTime * 60) + 20);
        // Lying flat means the target's up axis is level (Y near 0) and its forward axis points at
        // the sky (Y near 1).
        Assert.Equal(0f, target.transform.up.Y, 2);
        Assert.True(target.transform.forward.Y > 0.99f, "the target lies on its back");
    }

    [Fact]
    public void The_boss_reaches_the_player_by_z_alone_and_steps_back_before_the_kill()
    {
        Lesson();
        var room = new GameObject("StartRoomManager").AddComponent<StartRoomManager>();
        var boss = new GameObject("Boss").AddComponent<FireManTeach>();
        room.teachBoos = boss;
        NewGameTeaching.Instance.roomManager = room;
        boss.walkToPlayer = true;
        boss.transform.position = new Vector3(0, 0, 2);
        // The gap along z is 1.5 here, still too far; at 2.5 it is 1.0, which counts as reached
        // although the player stands 40 away in x.
        Assert.False(boss.CheckReached(new Vector3(0, 0, 3.5f)));
        boss.transform.position = new Vector3(0, 0, 2.5f);
        Assert.True(boss.CheckReached(new Vector3(40, 0, 3.5f)));
        Assert.False(boss.walkToPlayer);
        // Reaching the player also stops the walk and moves the boss back along z from 2.5 by
        // BossStepBack.
        Assert.Equal(2.5f - NewGameTeaching.BossStepBack, boss.transform.position.Z, 4);
    }

    /// <summary>
    /// With a radius of 50, a deflection of 0.3 is an offset of 15 and gives 0.6: the value is
    /// doubled, keeps its sign and is capped at 1, so 0.51 already gives full speed.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.6f)]
    [InlineData(0.51f, 1f)]
    [InlineData(-0.2f, -0.4f)]
    [InlineData(2f, 1f)]
    public void The_lesson_stick_has_no_dead_zone(float deflection, float expected)
    {
        Vector2 v = TeachGameUI.StickValue(new Vector2(deflection * 50, 0), 50, out _);
        Assert.Equal(expected, v.X, 4);
    }

    /// <summary>
    /// The cases fit a straight line from 180 degrees at 0 life to 0 degrees at 300, so 150 gives
    /// 90; above 300 the angle stays at 0.
    /// </summary>
    [Theory]
    [InlineData(300, 0)]
    [InlineData(0, 180)]
    [InlineData(600, 0)]
    [InlineData(150, 90)]
    public void The_life_marker_turns_with_the_maximum_life(float hp, float angle) =>
        Assert.Equal(angle, TeachGameUI.MarkerAngle(hp), 3);
}
