using System.Numerics;
using Nightward.Game.Level;
using Nightward.Game.Monsters;

namespace Nightward.Tests.Playthrough;

/// <summary>
/// A battle saved in the stairwell's node and continued after a relaunch: Lisa, born on the stairs, is the same
/// threat as before the save.
/// </summary>
public abstract class StairwellContinueTests : PlaythroughCase
{
    // One class per difficulty, so the three run in parallel.
    // Each starts from its difficulty's battle saved as the boiler room's node begins.
    public sealed class Normal : StairwellContinueTests
    {
        public Normal() : base(BoilerRoomSaves.Normal.Continue())
        {
        }

        protected override string Difficulty => "Normal";
    }

    public sealed class Hard : StairwellContinueTests
    {
        public Hard() : base(BoilerRoomSaves.Hard.Continue())
        {
        }

        protected override string Difficulty => "Hard";
    }

    public sealed class Abyss : StairwellContinueTests
    {
        public Abyss() : base(BoilerRoomSaves.Abyss.Continue())
        {
        }

        protected override string Difficulty => "Abyss";
    }

    private protected StairwellContinueTests(PlaythroughDriver continued) : base(continued)
    {
    }

    protected abstract string Difficulty { get; }

    // The pad takes the code and node "4" begins; saved at once, quit, started again and continued: the battle comes
    // back as it was saved (life, bag, ammunition, props, the monsters killed, talents, tasks, the goal). The player
    // stands at the node's revive point at corridor B's west end, and she comes at him as she does when the node
    // begins: she opens the stair door, comes out of the stairwell, along corridor C and through the operation door,
    // and strikes.
    [Fact]
    public void Saved_in_the_stairwell_node_and_continued_Lisa_comes_at_the_player()
    {
        SynchronizationContext.SetSynchronizationContext(null);
        IntoTheStairwellNode(Difficulty);
        Assert.Equal("4", play.CurrentNode);
        // Saved once the node's props have started and Lisa is born: a save leaves out a prop not yet started.
        play.Expect("the stair door started and Lisa born", () => PlaythroughDriver.Prop(501).isActive
            && PlaythroughDriver.LivingMonsters().Any(m => m.key == StairwellRoute.Lisa), 60);
        BattleState saved = BattleState.Take();
        play.SaveAndLeave();

        play.Relaunch();
        play.ContinueStory();
        // Everything else the save keeps comes back too, the player at the node's revive point.
        // (Lisa opens the stair door as soon as the battle goes on; the door's own test takes it as it starts.)
        saved.ExpectBack(BattleState.Take(), Difficulty + " node 4", "prop 501 ");
        BattleState.ExpectAtTheRevivePoint(Difficulty + " node 4");
        play.Fights = false;
        var lisa = MonsterCtrl.Instance.Monsters.Single(m => m != null && m.key == StairwellRoute.Lisa);
        Assert.False(lisa.isDead);
        // Standing at the revive point in corridor B: she comes out of the stairwell, down corridor C and through the
        // operation door for him (she stood in that doorway once, her mesh ending there, still and out of reach).
        int life = PlaythroughDriver.Player.life;
        float began = Nightward.Engine.Time.time;
        play.Expect("Lisa strikes the player in corridor B", () => PlaythroughDriver.Player.life < life, 1800);
        Vector3 at = lisa.transform.position;
        Assert.True(at.X < 48f && at.Z < 1.5f, "Lisa struck from outside corridor B, at " + at);
        // Not at once: revived by the operation door, blind players were clawed again as the picture came back.
        float took = Nightward.Engine.Time.time - began;
        Assert.True(took >= 6f, $"Lisa struck {took:0.0} s after the battle went on");
        Assert.True(lisa.BTCtrl.curAIBT is AIBT.Chase or AIBT.Attack, "Lisa is " + lisa.BTCtrl.curAIBT);
        Assert.False(PlaythroughDriver.Prop(501).ContainStation(PropsStation.Off), "the stair door is still shut");
    }

    // The right code unlocks the stair door and leaves it shut (Off, written as "Off"); saved then and continued, it
    // comes back the same. Until the node's props start (a few frames) the door still has its start lock, and a save
    // leaves out a prop that has not started.
    [Fact]
    public void The_stair_door_is_unlocked_and_shut_after_the_code_and_again_after_a_continue()
    {
        SynchronizationContext.SetSynchronizationContext(null);
        IntoTheStairwellNode(Difficulty);
        play.Expect("the stair door started", () => PlaythroughDriver.Prop(501).isActive, 60);
        PropsBase door = PlaythroughDriver.Prop(501);
        string uid = door.localUid;
        PropsStation before = door.station;
        play.SaveAndLeave();
        string record = Nightward.Framework.Data.LocalSave.Read(uid);

        play.Relaunch();
        // Taken as the door starts: Lisa, who comes at once, opens it soon after.
        PropsStation? restored = null;
        play.MilestoneWhen("the stair door restored", () =>
        {
            PropsBase d = PlaythroughDriver.Prop(501);
            if (d == null || !d || !d.isActive)
                return false;
            restored = d.station;
            return true;
        });
        play.ContinueStory();
        Assert.Equal("4", play.CurrentNode);
        Assert.Equal((PropsStation.Off, "Off", PropsStation.Off), (before, record?.Split('_')[0], restored));
    }

    private void IntoTheStairwellNode(string difficulty)
    {
        EasyRoute.FromTheRevivePointToTheBoilerRoomDoor(play, difficulty == "Abyss" ? AbyssRoute.PistolBackInHand : null);
        switch (difficulty)
        {
            case "Normal":
                play.HealIfLow();
                play.App.Frames(30);
                EasyFireManRoute.ExecuteTheFireMan(play);
                StairwellRoute.ThroughTheBoilerRoomPuzzle(play);
                break;
            case "Hard":
                HardBoilerRoute.ExecuteTheBurningFireMan(play);
                HardBoilerRoute.PastTheWalkerToThePad(play);
                break;
            default:
                AbyssRoute.DouseFromTheDoorAndExecute(play);
                AbyssRoute.ThroughTheBoilerRoomPuzzle(play);
                break;
        }
    }
}
