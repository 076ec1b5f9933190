using Nightward.Game.Monsters;

namespace Nightward.Tests.Playthrough;

/// <summary>The Easy route started from the second generation's launch scene: the levels' creators make the monsters.</summary>
public static class SecondGenerationPlaythroughTests
{
    public sealed class IntoTheWards : SecondGenerationCase
    {
        [Fact]
        public void Easy_with_the_second_generation_through_the_washrooms_into_the_wards_node()
        {
            EasyRoute.IntoTheWards(play);
            Assert.Contains(RMonsterCtrl.Instance.currNodeMonster, m => m);
            Assert.Empty(Nightward.Game.Monsters.MonsterCtrl.Instance.Monsters.Where(m => m != null && !m.isDead));
        }
    }

    public sealed class LostInAHidingCabinet : SecondGenerationCase
    {
        [Fact]
        public void Easy_with_the_second_generation_the_chasing_waste_loses_the_player_in_a_hiding_cabinet_and_goes_back()
        {
            var waste = SecondGenerationRoute.LoseTheWasteInTheCabinet(play);
            Assert.True(PlaythroughDriver.Player.life > 0);
            Assert.True(PlaythroughDriver.Player.isInHiding);
            Assert.False(waste.isDead);
        }
    }

    public sealed class SavedAndContinued : SecondGenerationCase
    {
        // A living creator's monster is saved as nothing (only a dead one's "0" is written): resumed, the waste that
        // had walked its patrol down corridor B stands again at its creator's point, with its full life.
        [Fact]
        public void Easy_with_the_second_generation_saved_and_continued_makes_the_living_waste_again_at_its_creator()
        {
            EasyRoute.IntoTheWards(play);
            var waste = SecondGenerationRoute.Creature(7011);
            var spawn = MonsterCreator.creator.Single(c => c.editorData.uid == 7011).transform.position;
            play.Expect("the waste walked off its point", () => System.Numerics.Vector3.Distance(waste.transform.position, spawn) > 3f, 1800);
            play.SaveAndLeave();

            play.Relaunch();
            play.ContinueStory();
            Assert.Equal("1", play.CurrentNode);
            var again = SecondGenerationRoute.Creature(7011);
            Assert.NotNull(again);
            Assert.True(System.Numerics.Vector3.Distance(again.transform.position, spawn) < 0.5f, "made again at " + again.transform.position + ", its creator at " + spawn);
            Assert.Equal(again.dbData.maxHP, again.hp);
        }
    }

    [MakesASave(typeof(BoilerRoomSaves), nameof(BoilerRoomSaves.SecondGenerationEasy))]
    public sealed class ToTheBoilerRoomDoor : SecondGenerationCase
    {
        public ToTheBoilerRoomDoor() : base(BoilerRoomSaves.SecondGenerationEasy)
        {
        }

        // The same route as the first generation's past ward 2: the creators' waste shot as it comes out, the nurse
        // in corridor C, the office's safe and the guard card; saved as it begins the boiler room's node (the save
        // the second generation's boiler room cases continue), continued, and the boiler room door opened.
        [Fact]
        public void Easy_with_the_second_generation_through_the_wards_and_operation_area_to_the_boiler_room_door()
        {
            var fought = SecondGenerationRoute.Met.Fought | SecondGenerationRoute.Met.Died;
            var met = SecondGenerationRoute.Watch(play);
            // Easy's creators: the waste 7011 patrolling corridor B and the crying nurse 7021 in corridor C each saw
            // the player, chased and died to the pistol; the fire man 7031 waits in the boiler room.
            BoilerRoomSaves.SecondGenerationEasy.PlayFromTheMenu(play, _ =>
            {
                Assert.Equal(fought, met[7011]);
                Assert.Equal(fought, met[7021]);
                Assert.Equal(SecondGenerationRoute.Met.Created, met.GetValueOrDefault(7031));
            });
            var continued = SecondGenerationRoute.Watch(play);
            EasyRoute.FromTheRevivePointToTheBoilerRoomDoor(play);
            Assert.Equal("3", play.CurrentNode);
            Assert.Empty(Nightward.Game.Monsters.MonsterCtrl.Instance.Monsters.Where(m => m != null && !m.isDead));
            Assert.Equal(SecondGenerationRoute.Met.Created, continued[7031]);
        }
    }

    public sealed class SprinklerOnTheFireMan : SecondGenerationCase
    {
        public SprinklerOnTheFireMan() : base(BoilerRoomSaves.SecondGenerationEasy.Continue())
        {
        }

        // The second generation's fire man 7031 cannot be hurt while he burns: the sprinkler over the way in puts him
        // out, and then the pistol takes his life.
        [Fact]
        public void Easy_with_the_second_generation_the_sprinkler_puts_the_fire_man_out_and_he_can_be_hurt()
        {
            EasyRoute.FromTheRevivePointToTheBoilerRoomDoor(play);
            var fireMan = SecondGenerationRoute.DouseTheFireMan(play);
            Assert.True(fireMan.canBeHurt);
            play.FightUntilHurt(fireMan, "fire man");
        }
    }

    public sealed class Won : SecondGenerationCase
    {
        // The whole Easy route with the second generation: the fire man, who cannot leave the boiler room, left burning
        // while the corridor's supplies are taken, then doused and shot dead from the doorway; the boiler room's puzzle;
        // Lisa, here the creator's nurse waiting on the landing, shot from corridor C; the landing's exit.
        [Fact]
        public void Easy_with_the_second_generation_won_from_the_menu_to_the_result()
        {
            // The battle's end leaves routines waiting on the stopped game clock; they must not hold the test runner.
            SynchronizationContext.SetSynchronizationContext(null);
            var met = SecondGenerationRoute.Watch(play);
            EasyRoute.ToTheBoilerRoomDoor(play);
            var fireMan = SecondGenerationRoute.KillTheFireMan(play);
            Assert.False(fireMan.isFire);
            StairwellRoute.ThroughTheBoilerRoomPuzzle(play);
            // The node starts with the right code, as the pad closes; its creator makes her in the frames after.
            play.Expect("the landing's nurse made", () => SecondGenerationRoute.Creature(StairwellRoute.Lisa) != null, 300);
            Assert.IsType<Nightward.Game.Monsters.RMonster.Nurse>(SecondGenerationRoute.Creature(StairwellRoute.Lisa));
            StairwellRoute.PastLisaToTheLanding(play);
            Assert.Equal("result 1", play.Milestones.Last(m => m.StartsWith("result")));
            Assert.True(Nightward.Game.Battle.MissionSystem.Instance.GetMission(1001).isComplete, "Easy is not stored as won");
            var fought = SecondGenerationRoute.Met.Fought | SecondGenerationRoute.Met.Died;
            Assert.Equal(new[] { 7011, 7021, 7031, 7041 }, met.Where(kv => kv.Value == fought).Select(kv => kv.Key).OrderBy(k => k));
        }
    }
}

/// <summary>Normal (1002), opened by the Easy win, played with the second generation.</summary>
public static class SecondGenerationNormalPlaythroughTests
{
    public sealed class IntoTheOperationArea : SecondGenerationCase
    {
        [Fact]
        public void Normal_with_the_second_generation_through_the_wards_node_into_the_operation_area()
        {
            SecondGenerationRoute.OpenNormal(play);
            var met = SecondGenerationRoute.Watch(play);
            SecondGenerationRoute.NormalThroughTheWards(play);
            Assert.Equal(Nightward.Game.Battle.MissionDifficulte.Normal, PlaythroughDriver.Procedure.currentMission.difficulte);
            Assert.Equal("2", play.CurrentNode);
            // Normal's creators of the wards, each seen, fought and killed on the way: the waste 7011 patrolling
            // corridor B, the waste 7013 and the crying nurse 7012 of ward 3 (Easy makes only 7011).
            var fought = SecondGenerationRoute.Met.Fought | SecondGenerationRoute.Met.Died;
            Assert.Equal(new[] { 7011, 7012, 7013 }, met.Where(kv => kv.Value == fought).Select(kv => kv.Key).OrderBy(k => k));
        }
    }

    public sealed class Won : SecondGenerationCase
    {
        // Past the wards (ward 2's shotgun taken for them), corridor C's nurse, storage, the office and the safe, the fire
        // man doused and shot dead from the boiler room door, the boiler room's puzzle and the landing's nurse.
        [Fact]
        public void Normal_with_the_second_generation_won_from_the_menu_to_the_result()
        {
            // The battle's end leaves routines waiting on the stopped game clock; they must not hold the test runner.
            SynchronizationContext.SetSynchronizationContext(null);
            SecondGenerationRoute.OpenNormal(play);
            var met = SecondGenerationRoute.Watch(play);
            SecondGenerationRoute.NormalToTheResult(play);
            Assert.Equal("result 1", play.Milestones.Last(m => m.StartsWith("result")));
            Assert.True(Nightward.Game.Battle.MissionSystem.Instance.GetMission(1002).isComplete, "Normal is not stored as won");
            // Every creator's monster on the way was met, fought and killed: Normal's wards (7011, 7012, 7013),
            // corridor C's nurse, the fire man and the landing's nurse.
            var fought = SecondGenerationRoute.Met.Fought | SecondGenerationRoute.Met.Died;
            Assert.Equal(new[] { 7011, 7012, 7013, 7021, 7031, 7041 }, met.Where(kv => kv.Value == fought).Select(kv => kv.Key).OrderBy(k => k));
        }
    }
}

/// <summary>A case played from the second generation's launch scene.</summary>
public abstract class SecondGenerationCase : PlaythroughCase
{
    protected SecondGenerationCase() : base(new PlaythroughDriver(launchScene: "LaunchRMonster"))
    {
    }

    /// <summary>A case that makes <paramref name="save"/> by its own play from the second generation's menu.</summary>
    private protected SecondGenerationCase(SaveRoute save) : base(save)
    {
    }

    /// <summary>Continued from a battle saved in the second generation.</summary>
    private protected SecondGenerationCase(PlaythroughDriver continued) : base(continued)
    {
    }
}
