using System.Numerics;

namespace Nightward.Tests.Playthrough;

/// <summary>The Easy story mission played through the keys and the mouse, as far as its route is playable now.</summary>
public static class EasyPlaythroughTests
{
    public sealed class IntoTheWards : PlaythroughCase
    {
        [Fact]
        public void Easy_from_the_menu_through_the_washrooms_into_the_wards_node()
        {
            // The first waste is fought with the knife on the way: the camera never ends inside it.
            play.WatchTheCamera();
            EasyRoute.IntoTheWards(play);
            Assert.Empty(play.CameraInsideMonsters);
        }
    }

    public sealed class LostOnPurpose : PlaythroughCase
    {
        [Fact]
        public void Easy_lost_on_purpose_the_revival_refused_ends_with_the_lost_result()
        {
            EasyRoute.IntoTheWards(play);
            EasyRoute.OpenWardTwo(play);
            EasyRoute.ShowYourselfInWardTwo(play);
            EasyRoute.LoseOnPurpose(play, fightFirst: false);
            Assert.Equal(new[] { "died", "result 0" }, play.Milestones.TakeLast(2));
        }
    }

    public sealed class SavedAndContinued : PlaythroughCase
    {
        [Fact]
        public void Easy_saved_and_left_mid_way_is_continued_after_a_relaunch_where_it_was()
        {
            EasyRoute.IntoTheWards(play);
            int[] bag = Nightward.Game.Weapons.BagPackCtrl.Instance.bagList.Select(b => b.dbData.ID).OrderBy(i => i).ToArray();
            play.SaveAndLeave();

            play.Relaunch();
            play.ContinueStory();
            Assert.Equal("1", play.CurrentNode);
            // A continued node starts at its revive point: the wards' is in corridor A before the ward wing door.
            Assert.True(Vector3.Distance(new Vector3(22, 0, 0), PlaythroughDriver.Player.transform.position) < 0.5f, "continued at " + PlaythroughDriver.Player.transform.position);
            Assert.Equal(bag, Nightward.Game.Weapons.BagPackCtrl.Instance.bagList.Select(b => b.dbData.ID).OrderBy(i => i).ToArray());
            // The ward wing door stays open behind the player, and the route goes on from here.
            Assert.False(PlaythroughDriver.Prop(201).ContainStation(Nightward.Game.Level.PropsStation.Off));
            EasyRoute.OpenWardTwo(play);
            Assert.False(PlaythroughDriver.Prop(205).ContainStation(Nightward.Game.Level.PropsStation.Off));
        }
    }

    [MakesASave(typeof(BoilerRoomSaves), nameof(BoilerRoomSaves.Easy))]
    public sealed class WardsAndOperationArea : PlaythroughCase
    {
        public WardsAndOperationArea() : base(BoilerRoomSaves.Easy)
        {
        }

        // Armed with the pistol and its bullets from the nurse-station counter, the player opens ward 2, steps back and
        // shoots the waste as it comes out; then the intensive care key, the dagger (node "2"), the tape door, the
        // nurse in corridor C (a pill when hurt), storage, the office, the safe's code read off the notebook, the guard
        // card into the boiler room's node, saved there (the save the boiler room's cases continue), quit, launched
        // again and continued, and the boiler room's door opened from the node's revive point. (Inside, the burning
        // fire man comes at the door.)
        [Fact]
        public void Easy_wards_and_operation_area()
        {
            BoilerRoomSaves.Easy.PlayFromTheMenu(play);
            EasyRoute.FromTheRevivePointToTheBoilerRoomDoor(play);
        }
    }

    public sealed class SprinklerOnTheFireMan : PlaythroughCase
    {
        public SprinklerOnTheFireMan() : base(BoilerRoomSaves.Easy.Continue())
        {
        }

        // The burning fire man meets the player at the boiler room door: a shot at the sprinkler over the way in puts
        // his fire out, and only then does the pistol take his life.
        [Fact]
        public void Easy_boiler_room_the_sprinkler_puts_the_fire_man_out_and_he_can_be_hurt()
        {
            EasyRoute.FromTheRevivePointToTheBoilerRoomDoor(play);
            var fireMan = EasyRoute.DouseTheFireMan(play);
            play.FightUntilHurt(fireMan, "fire man");
        }
    }

    public sealed class DousedFireManKneels : PlaythroughCase
    {
        public DousedFireManKneels() : base(BoilerRoomSaves.Easy.Continue())
        {
        }

        // Doused at the door, the fire man kneels under the water while the player steps back into the corridor; he
        // does not reach the player there, through the wall or the doorway. He kneels long enough for a newcomer
        // who shot the sprinkler from the corridor to walk up to him (after 5 s they found him standing again).
        [Fact]
        public void Easy_boiler_room_the_doused_fire_man_kneels_under_the_water_and_cannot_reach_the_corridor()
        {
            EasyRoute.FromTheRevivePointToTheBoilerRoomDoor(play);
            var fireMan = EasyEndRoute.DouseAndStepBack(play);
            int life = PlaythroughDriver.Player.life;
            play.Fights = false;
            float knelt = Nightward.Engine.Time.time;
            play.App.RunUntil(() => !fireMan.StationCtrl.ContainStation(Nightward.Game.Monsters.AIStation.Onknees), 900);
            Assert.True(Nightward.Engine.Time.time - knelt >= 10f, $"up after {Nightward.Engine.Time.time - knelt:0.0} s");
            play.App.Frames(600);
            Assert.Equal(life, PlaythroughDriver.Player.life);
            Assert.True(fireMan.transform.position.Z < -1.5f, "the fire man left the boiler room: " + fireMan.transform.position);
        }
    }

    public sealed class DousedFireManExecuted : PlaythroughCase
    {
        public DousedFireManExecuted() : base(BoilerRoomSaves.Easy.Continue())
        {
        }

        // Doused, the fire man kneels under the water: walked up to in front of him, V (the execute button shows)
        // plays the execution that kills him.
        [Fact]
        public void Easy_boiler_room_the_doused_fire_man_kneels_and_is_executed()
        {
            EasyRoute.FromTheRevivePointToTheBoilerRoomDoor(play);
            var fireMan = EasyFireManRoute.ExecuteTheFireMan(play);
            Assert.True(fireMan.isDead);
            Assert.Contains("fire man executed", play.Milestones);
        }
    }

    public sealed class Won : PlaythroughCase
    {
        // The whole Easy route: the fire man doused and executed at the boiler room door, the valve, the wire with the
        // gloves, the button and the pad's code into the stairwell, Lisa on the stairs and the landing's exit.
        [Fact]
        public void Easy_won_from_the_menu_to_the_result()
        {
            play.WatchTheCamera();
            EasyRoute.ToTheBoilerRoomDoor(play);
            EasyFireManRoute.ExecuteTheFireMan(play);
            EasyFireManRoute.TakeCorridorSupplies(play);
            NormalRoute.TakeTheCageRifle(play);
            StairwellRoute.ThroughTheBoilerRoomPuzzle(play);
            // The way out raises the level's rating event, and the won result asks too: one prompt between them.
            int ratingEvents = 0, prompts = 0;
            void OnEvent(uint id, string argument, Nightward.Framework.Core.IEventCallback callback) => ratingEvents += id == Nightward.Game.Tutorial.TeachingManager.CommentEvent ? 1 : 0;
            void OnOpen(string window) => prompts += window == Nightward.Game.Screens.TaskResultUI.CommentWindow ? 1 : 0;
            Nightward.Framework.Core.EventCenter.Register<uint, string, Nightward.Framework.Core.IEventCallback>(Nightward.Framework.Data.ConstKey.EventKey, OnEvent);
            Nightward.Framework.Core.EventCenter.Register<string>(Nightward.Framework.UI.UIObject.EventOpenUI, OnOpen);
            try
            {
                StairwellRoute.PastLisaToTheLanding(play);
                // The event's delay is spent on the menu as well.
                play.App.Frames(250);
            }
            finally
            {
                Nightward.Framework.Core.EventCenter.UnRegister<uint, string, Nightward.Framework.Core.IEventCallback>(Nightward.Framework.Data.ConstKey.EventKey, OnEvent);
                Nightward.Framework.Core.EventCenter.UnRegister<string>(Nightward.Framework.UI.UIObject.EventOpenUI, OnOpen);
            }
            Assert.Equal(1, ratingEvents);
            Assert.Equal(1, prompts);
            Assert.True(Nightward.Framework.Data.LocalFileMgr.ContainKey(Nightward.Game.Tutorial.TeachingManager.EventCommentKey));
            Assert.Equal("result 1", play.Milestones.Last(m => m.StartsWith("result")));
            Assert.True(Nightward.Game.Battle.MissionSystem.Instance.GetMission(1001).isComplete, "Easy is not stored as won");
            Assert.Empty(play.CameraInsideMonsters);
        }
    }
}
