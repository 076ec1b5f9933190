namespace Nightward.Tests.Playthrough;

/// <summary>The abyss story mission played through the keys and the mouse.</summary>
public static class AbyssPlaythroughTests
{
    [MakesASave(typeof(BoilerRoomSaves), nameof(BoilerRoomSaves.Abyss))]
    public sealed class IntoTheStairwell : PlaythroughCase
    {
        // The way to the office's safe is played from the menu, saved as the guard card begins the boiler room's
        // node (the save the abyss's boiler room cases continue) and continued; what it met on the way is in the
        // save's milestones.
        public IntoTheStairwell() : base(BoilerRoomSaves.Abyss)
        {
        }

        // Hard's wards with the nurse station's cups, then ward 2's shotgun before the tape door; behind it the nurse and
        // Lisa walk corridor C: the tape is cut as the nurse comes west with Lisa's back turned, and both are killed
        // backing into corridor B; storage, the office's safe and the boiler room's door, where the burning fire man is doused from
        // the doorway, waited out from corridor C and executed kneeling. The walking fire man, whom nothing hurts, is
        // drawn off the valve by a thrown cup; the wire and the pad are worked from beyond his sight, and the stairwell's
        // node starts.
        [Fact]
        public void Abyss_past_Lisa_in_corridor_C_and_both_fire_men_into_the_stairwell()
        {
            SynchronizationContext.SetSynchronizationContext(null);
            BoilerRoomSaves.Abyss.PlayFromTheMenu(play);
            Assert.Contains("nurse killed", BoilerRoomSaves.Abyss.Saved.Milestones);
            Assert.Contains("Lisa killed in corridor C", BoilerRoomSaves.Abyss.Saved.Milestones);
            EasyRoute.FromTheRevivePointToTheBoilerRoomDoor(play, AbyssRoute.PistolBackInHand);
            Assert.Contains("boiler room door opened", play.Milestones);
            var fireMan = AbyssRoute.DouseFromTheDoorAndExecute(play);
            Assert.True(fireMan.isDead);
            AbyssRoute.ThroughTheBoilerRoomPuzzle(play);
            Assert.Equal("4", play.CurrentNode);
            Assert.Contains("cup thrown", play.Milestones);
            Assert.True(PlaythroughDriver.Player.life > 0);
        }
    }

    public sealed class Won : PlaythroughCase
    {
        // The same way into the stairwell, then won: with the stairwell's node begun the walking fire man is gone, the
        // pump cage's chain is shot off and the rifle and its bullets taken; Lisa follows the player out of the
        // stairwell into the boiler room and is shot dead there; the landing wins the battle.
        [Fact]
        public void Abyss_won_with_the_cage_rifle_against_Lisa_out_of_the_stairwell()
        {
            EasyRoute.ToTheBoilerRoomDoor(play, p => HardRoute.StartFromTheMenu(p, HardRoute.Abyss), HardRoute.Abyss,
                AbyssRoute.PastTheTapeDoor, AbyssRoute.WaitAtTheTapeDoor, AbyssRoute.TakeTheShotgun);
            AbyssRoute.DouseFromTheDoorAndExecute(play);
            AbyssRoute.ThroughTheBoilerRoomPuzzle(play);
            AbyssRoute.TakeTheCageRifleOnTheStairwellNode(play);
            AbyssRoute.FightLisaWithTheRifleToTheLanding(play);
            Assert.Contains("Lisa out of the stairwell", play.Milestones);
            Assert.Contains("Lisa shot with the rifle", play.Milestones);
            Assert.Equal("result 1", play.Milestones.Last(m => m.StartsWith("result")));
            Assert.True(Nightward.Game.Battle.MissionSystem.Instance.GetMission(1004).isComplete, "the abyss win is not stored");
        }
    }
}
