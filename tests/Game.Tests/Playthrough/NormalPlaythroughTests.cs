using System.Numerics;

namespace Nightward.Tests.Playthrough;

/// <summary>The Normal story mission played through the keys and the mouse, opened by a won Easy.</summary>
public static class NormalPlaythroughTests
{
    [MakesASave(typeof(BoilerRoomSaves), nameof(BoilerRoomSaves.Normal))]
    public sealed class WardsAndOperationArea : PlaythroughCase
    {
        public WardsAndOperationArea() : base(BoilerRoomSaves.Normal)
        {
        }

        // Armed from the counter: the crawler comes out of the vent into ward 1 as the player nears it and is shot
        // there; the waste behind ward 2's door, the third waste in ward 3 behind the intensive care door and the nurse
        // walking corridor C behind the tape door are met one at a time, then the office's safe and the guard card;
        // saved as it begins the boiler room's node (the save the boiler room's cases continue), continued, and the
        // boiler room's door opened from the node's revive point.
        [Fact]
        public void Normal_wards_and_operation_area_to_the_boiler_room_door()
        {
            // By the boiler room's node the wards' monsters are gone from the monster list, dead or not: what
            // shows each was killed on the way is the battle's record of its dead, which the save keeps.
            BoilerRoomSaves.Normal.PlayFromTheMenu(play, _ =>
            {
                var dead = Nightward.Game.Monsters.MonsterCtrl.Instance.deathAI ?? new List<string>();
                foreach (string monster in new[] { "7011", "7012", "7013", "7021" })
                    Assert.True(dead.Contains(monster), monster + " was not killed on the way; dead: " + string.Join(",", dead));
            });
            Assert.Equal(Nightward.Game.Battle.MissionDifficulte.Normal, PlaythroughDriver.Procedure.currentMission.difficulte);
            EasyRoute.FromTheRevivePointToTheBoilerRoomDoor(play);
        }
    }

    public sealed class LostOnPurpose : PlaythroughCase
    {
        // A player who stands in ward 1 by its door: the crawler comes out of the vent and kills him.
        [Fact]
        public void Normal_lost_on_purpose_the_revival_refused_ends_with_the_lost_result()
        {
            EasyRoute.IntoTheWards(play, armed: true, NormalRoute.Start);
            play.Fights = false;
            play.WalkTo(new Vector3(31, 0, 0));
            if (PlaythroughDriver.Prop(203).ContainStation(Nightward.Game.Level.PropsStation.Off))
                play.Use(203);
            play.WalkTo(new Vector3(31, 0, 3));
            EasyRoute.LoseOnPurpose(play, fightFirst: false);
            Assert.Equal(new[] { "died", "result 0" }, play.Milestones.TakeLast(2));
        }
    }

    public sealed class SavedAndContinued : PlaythroughCase
    {
        [Fact]
        public void Normal_saved_and_left_mid_way_is_continued_after_a_relaunch_where_it_was()
        {
            EasyRoute.IntoTheWards(play, armed: true, NormalRoute.Start);
            int[] bag = Nightward.Game.Weapons.BagPackCtrl.Instance.bagList.Select(b => b.dbData.ID).OrderBy(i => i).ToArray();
            play.SaveAndLeave();

            play.Relaunch();
            play.ContinueStory();
            Assert.Equal(Nightward.Game.Battle.MissionDifficulte.Normal, PlaythroughDriver.Procedure.currentMission.difficulte);
            Assert.Equal("1", play.CurrentNode);
            Assert.True(Vector3.Distance(new Vector3(22, 0, 0), PlaythroughDriver.Player.transform.position) < 0.5f, "continued at " + PlaythroughDriver.Player.transform.position);
            Assert.Equal(bag, Nightward.Game.Weapons.BagPackCtrl.Instance.bagList.Select(b => b.dbData.ID).OrderBy(i => i).ToArray());
            // The route goes on: the crawler is still in the vent, comes out into ward 1 and is fought there.
            EasyRoute.OpenWardTwo(play);
            Assert.False(PlaythroughDriver.Prop(205).ContainStation(Nightward.Game.Level.PropsStation.Off));
            Assert.True(Nightward.Game.Monsters.MonsterCtrl.Instance.Monsters.Single(m => m != null && m.key == 7012).isDead);
        }
    }

    public sealed class Won : PlaythroughCase
    {
        // The whole Normal route: past the wards' three wastes and the nurse, the fire man doused and executed at the
        // boiler room door, the valve, the wire, the button and the pad's code, Lisa on the stairs and the landing.
        [Fact]
        public void Normal_won_from_the_menu_to_the_result()
        {
            // The battle's end leaves routines waiting on the stopped game clock; they must not hold the test runner.
            SynchronizationContext.SetSynchronizationContext(null);
            NormalRoute.ToTheBoilerRoomDoor(play);
            NormalRoute.FromTheBoilerRoomDoorToTheResult(play);
            Assert.Equal("result 1", play.Milestones.Last(m => m.StartsWith("result")));
            Assert.True(Nightward.Game.Battle.MissionSystem.Instance.GetMission(1002).isComplete, "Normal is not stored as won");
        }
    }
}
