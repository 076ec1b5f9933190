using System.Numerics;
using Nightward.Game.Level;
using Nightward.Game.Monsters;

namespace Nightward.Tests.Playthrough;

/// <summary>
/// What the screen tells a newcomer of Easy's burning fire man: the sprinkler over the boiler room's way in glows
/// while he burns and stops once its water has put him out, and the caption line says bullets pass through his
/// flames and the sprinkler puts him out as he comes into view in the doorway, before his first blow lands; as the
/// water puts him out it says to keep him under it, and how he is finished on his knees; finished, that he is down
/// for good, and the goal line asks for the valve alone.
/// </summary>
public sealed class BurningFireManTests : PlaythroughCase
{
    private const int Words = 20180, DousedWords = 20181, DownWords = 20182, KneelWords = 20185;

    public BurningFireManTests() : base(BoilerRoomSaves.Easy.Continue())
    {
    }

    [Fact]
    public void The_sprinkler_glows_while_he_burns_and_the_caption_tells_of_it_before_he_strikes()
    {
        SynchronizationContext.SetSynchronizationContext(null);
        var fireMan = MonsterCtrl.Instance.Monsters.OfType<FireMan2>().Single();
        var glow = PlaythroughDriver.Prop(406).GetComponentInChildren<BilingBiling>();
        Assert.NotNull(glow);
        // The other sprinkler, over the fire drum, is no route prop.
        Assert.Null(PlaythroughDriver.Prop(405).GetComponentInChildren<BilingBiling>());

        int life = PlaythroughDriver.Player.life;
        play.MilestoneWhen("caption", () => Nightward.Game.Screens.CaptionLine.current == Words);
        // He comes at the player seen in the doorway: his first blow is what the words must come before.
        play.MilestoneWhen("struck", () => PlaythroughDriver.Player.life < life);

        play.App.Frames(30);
        Assert.True(fireMan.isFire);
        Assert.True(glow.isActive, "the sprinkler does not glow while he burns");
        EasyRoute.OpenTheBoilerRoomDoor(play);
        play.Fights = false;
        play.Expect("the fire man in the doorway", () => Monster.Flat(fireMan.transform.position - new Vector3(63, 0, -1.5f)).Length() < 2.5f, 600);
        // A step back into the corridor, the doorway ahead: he comes into view in it.
        play.WalkTo(EasyEndRoute.OutOfReach, 300);
        play.Expect("the caption of his fire", () =>
        {
            play.TurnToward(fireMan.transform.position + new Vector3(0, 1.3f, 0), true, 5f);
            return play.Milestones.Contains("caption");
        }, 300);

        int caption = play.Milestones.IndexOf("caption");
        int met = play.Milestones.IndexOf("struck");
        Assert.True(caption >= 0, "no caption of his fire: " + string.Join(", ", play.Milestones));
        Assert.True(met < 0 || caption < met, "his blow came before the caption: " + string.Join(", ", play.Milestones));
        // Not through the shut door: walking up to it the player sees no fire man.
        Assert.True(play.Milestones.IndexOf("boiler room door opened") < caption, "the caption came with the door shut: " + string.Join(", ", play.Milestones));
        Assert.True(glow.isActive);

        play.MilestoneWhen("doused words", () => Nightward.Game.Screens.CaptionLine.current == DousedWords);
        EasyRoute.DouseTheFireMan(play);
        play.App.Frames(2);
        Assert.False(glow.isActive, "the sprinkler still glows with his fire out");
        Assert.Equal(0f, glow.render.material.GetFloat("_Alpha"));
        play.Expect("the words of his fire out", () => play.Milestones.Contains("doused words"), 60);

        // On his knees a few steps inside the dark room: the words after say where he is and what to do.
        play.MilestoneWhen("kneel words", () => Nightward.Game.Screens.CaptionLine.current == KneelWords);
        play.Expect("the words of him on his knees", () => play.Milestones.Contains("kneel words"), 600);
        Assert.True(play.Milestones.IndexOf("doused words") < play.Milestones.IndexOf("kneel words"), string.Join(", ", play.Milestones));
    }

    [Fact]
    public void Executed_he_is_said_to_be_down_and_the_goal_asks_for_the_valve_alone()
    {
        SynchronizationContext.SetSynchronizationContext(null);
        play.MilestoneWhen("down words", () => Nightward.Game.Screens.CaptionLine.current == DownWords);
        EasyRoute.OpenTheBoilerRoomDoor(play);
        Assert.Contains("first the burning man", Goal());
        EasyFireManRoute.ExecuteTheFireMan(play);

        play.Expect("the words of him down", () => play.Milestones.Contains("down words"), 120);
        Assert.Contains("is down", Goal());
        Assert.DoesNotContain("kneels", Goal());
    }

    private static string Goal()
    {
        var steps = ProgressCtrl.Instance.progressData?.progress;
        return Nightward.Game.Screens.ObjectiveLine.GoalOf("3", steps, false);
    }
}
