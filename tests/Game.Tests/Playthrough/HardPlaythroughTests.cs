using System.Numerics;
using Nightward.Game.Level;

namespace Nightward.Tests.Playthrough;

/// <summary>The Hard and abyss story missions played through the keys and the mouse.</summary>
public static class HardPlaythroughTests
{
    public sealed class PastTheBoardedWard : PlaythroughCase
    {
        // Opened from the menu behind its offer once the difficulty before is won: the props stand at abyss too (a
        // prop's default difficulties leave abyss out), ward 1 is boarded and the handle on the washroom shelf opens ward 2.
        [Theory]
        [InlineData(HardRoute.Hard)]
        [InlineData(HardRoute.Abyss)]
        public void From_the_menu_past_the_boarded_ward_with_the_washroom_handle_into_ward_2(int difficulty)
        {
            HardRoute.StartFromTheMenu(play, difficulty);
            HardRoute.ExpectTheHardFirstSection();
            EasyRoute.IntoTheWards(play, armed: true, difficulty: difficulty);
            // With the shelf's handle in the bag the goal sends the player to ward 2's door, not to the boarded ward.
            Assert.Equal(StepGoal(205), GoalLine());
            HardRoute.OpenWardTwo(play);
            Assert.Contains("washroom handle", play.Milestones);
            play.App.Frames(2);
            Assert.Equal(StepGoal(211), GoalLine());
        }

        private static string StepGoal(int prop) => Nightward.Framework.Data.Language.GetContent(Nightward.Game.Screens.ObjectiveLine.StepGoals + prop);

        private static string GoalLine() => PlaythroughDriver.GoalLine.line.text;
    }

    public sealed class LostOnPurpose : PlaythroughCase
    {
        // The monsters of ward 2 come at the opened door; the player stands, dies, refuses the revive offer and reads
        // the lost result.
        [Theory]
        [InlineData(HardRoute.Hard)]
        [InlineData(HardRoute.Abyss)]
        public void Lost_on_purpose_the_revival_refused_ends_with_the_lost_result(int difficulty)
        {
            HardRoute.StartFromTheMenu(play, difficulty);
            EasyRoute.IntoTheWards(play, armed: true, difficulty: difficulty);
            HardRoute.OpenWardTwo(play);
            EasyRoute.ShowYourselfInWardTwo(play);
            EasyRoute.LoseOnPurpose(play, fightFirst: false);
            Assert.Equal(new[] { "died", "result 0" }, play.Milestones.TakeLast(2));
        }
    }

    public sealed class SavedAndContinued : PlaythroughCase
    {
        // Saved and left in the wards with the washroom handle in the bag, quit, started again and continued: the same
        // difficulty at the wards' revive point, the bag as it was, ward 1 still boarded and the handle still opens ward 2.
        [Theory]
        [InlineData(HardRoute.Hard)]
        [InlineData(HardRoute.Abyss)]
        public void Saved_and_left_mid_way_is_continued_after_a_relaunch_where_it_was(int difficulty)
        {
            HardRoute.StartFromTheMenu(play, difficulty);
            EasyRoute.IntoTheWards(play, armed: true, difficulty: difficulty);
            int[] bag = Nightward.Game.Weapons.BagPackCtrl.Instance.bagList.Select(b => b.dbData.ID).OrderBy(i => i).ToArray();
            Assert.Contains(HardRoute.HandleItem, bag);
            play.SaveAndLeave();

            play.Relaunch();
            play.ContinueStory();
            Assert.Equal((Nightward.Game.Battle.MissionDifficulte)(1 << difficulty), PlaythroughDriver.Procedure.currentMission.difficulte);
            Assert.Equal("1", play.CurrentNode);
            Assert.True(Vector3.Distance(new Vector3(22, 0, 0), PlaythroughDriver.Player.transform.position) < 0.5f, "continued at " + PlaythroughDriver.Player.transform.position);
            Assert.Equal(bag, Nightward.Game.Weapons.BagPackCtrl.Instance.bagList.Select(b => b.dbData.ID).OrderBy(i => i).ToArray());
            // The handle taken is not on the shelf again.
            Assert.False(PlaythroughDriver.Prop(219) is { } shelf && shelf.gameObject.activeInHierarchy, "the taken handle is back on the shelf");
            HardRoute.OpenWardTwo(play);
        }
    }

    [MakesASave(typeof(BoilerRoomSaves), nameof(BoilerRoomSaves.Hard))]
    public sealed class WardsAndOperationArea : PlaythroughCase
    {
        public WardsAndOperationArea() : base(BoilerRoomSaves.Hard)
        {
        }

        // Ward 2's monsters fought off down corridor B, then the Easy way through the operation area: the intensive
        // care key and door, the dagger, the tape door, storage, the office's safe and the guard card, and the boiler
        // room's door opened from corridor C, after the battle is saved as the guard card begins the boiler room's
        // node (the save the boiler room's cases continue) and continued. Abyss has its own way past Lisa on
        // corridor C (AbyssPlaythroughTests).
        [Theory]
        [InlineData(HardRoute.Hard)]
        public void Hard_wards_and_operation_area_to_the_boiler_room_door(int difficulty)
        {
            BoilerRoomSaves.Hard.PlayFromTheMenu(play);
            Assert.Equal((Nightward.Game.Battle.MissionDifficulte)(1 << difficulty), PlaythroughDriver.Procedure.currentMission.difficulte);
            EasyRoute.FromTheRevivePointToTheBoilerRoomDoor(play);
            Assert.Contains("boiler room door opened", play.Milestones);
        }
    }

    public sealed class BurningFireManExecuted : PlaythroughCase
    {
        public BurningFireManExecuted() : base(BoilerRoomSaves.Hard.Continue())
        {
        }

        // In the boiler room two fire men: the burning one meets the player at the door, is doused by the sprinkler
        // over the way in and executed as at Easy; the other, whom nothing hurts, walks his round through the room.
        [Fact]
        public void Hard_boiler_room_the_burning_fire_man_executed_at_the_door_while_the_other_walks_his_round()
        {
            EasyRoute.FromTheRevivePointToTheBoilerRoomDoor(play);
            var burning = HardBoilerRoute.ExecuteTheBurningFireMan(play);
            Assert.Equal(7031, burning.key);
            Assert.True(burning.isDead);
            Assert.False(HardBoilerRoute.Walker.StationCtrl.ContainStation(Nightward.Game.Monsters.AIStation.Die));
            play.Fights = false;
            play.WalkTo(EasyEndRoute.OutOfReach);
            HardBoilerRoute.WatchTheWalker(play);
            // Seen through the doorway, the caption line said that nothing hurts him.
            Assert.Contains("the walker's words", play.Milestones);
        }
    }

    public sealed class PadBehindTheWalker : PlaythroughCase
    {
        public PadBehindTheWalker() : base(BoilerRoomSaves.Hard.Continue())
        {
        }

        // The walker's round ends at the power panel: behind his back, the wire, the button and the pad's code are
        // worked while he walks the room's far side, and the stairwell's node begins with the player unhurt by him.
        [Fact]
        public void Hard_boiler_room_the_pad_worked_behind_the_walkers_back_enters_the_stairwell()
        {
            EasyRoute.FromTheRevivePointToTheBoilerRoomDoor(play);
            HardBoilerRoute.ExecuteTheBurningFireMan(play);
            int life = PlaythroughDriver.Player.life;
            HardBoilerRoute.PastTheWalkerToThePad(play);
            Assert.Equal("4", play.CurrentNode);
            Assert.Equal(life, PlaythroughDriver.Player.life);
            Assert.Null(HardBoilerRoute.Walker);
        }
    }

    public sealed class Won : PlaythroughCase
    {
        // The whole Hard route: ward 1 boarded and the washroom handle, the wards' three monsters, the operation area,
        // the burning fire man executed at the boiler room door, the pad behind the walking fire man's back, then the
        // rifle out of the pump cage with him gone, Lisa in the boiler room with it and the landing; Hard is stored as won.
        [Fact]
        public void Hard_won_from_the_menu_to_the_result()
        {
            EasyRoute.ToTheBoilerRoomDoor(play, p => HardRoute.StartFromTheMenu(p, HardRoute.Hard), HardRoute.Hard);
            HardBoilerRoute.FromTheBoilerRoomDoorToTheResult(play);
            int rifle = play.Milestones.IndexOf("rifle taken");
            Assert.True(rifle >= 0 && rifle < play.Milestones.IndexOf("Lisa killed"), string.Join("; ", play.Milestones));
            Assert.Equal("result 1", play.Milestones.Last(m => m.StartsWith("result")));
            Assert.True(Nightward.Game.Battle.MissionSystem.Instance.GetMission(1003).isComplete, "Hard is not stored as won");
        }
    }
}
