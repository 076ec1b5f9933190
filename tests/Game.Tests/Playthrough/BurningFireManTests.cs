using System.Numerics;
using Nightward.Game.Level;
using Nightward.Game.Monsters;

namespace Nightward.Tests.Playthrough;

/// <summary>
/// What the screen tells a newcomer of Easy's burning fire man: the sprinkler over the boiler room's way in glows
/// while he burns and stops once its water has put him out, and the caption line says bullets pass through his
/// flames and the sprinkler puts him out before his first blow lands or he comes within 3 m.
/// </summary>
public sealed class BurningFireManTests : PlaythroughCase
{
    private const int Words = 20180;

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
        string first = null;
        bool opened = false;
        play.MilestoneWhen("caption", () => Nightward.Game.Screens.CaptionLine.current == Words);
        play.MilestoneWhen("struck or near", () =>
        {
            bool struck = PlaythroughDriver.Player.life < life;
            bool near = opened && Monster.Flat(fireMan.transform.position - PlaythroughDriver.Player.transform.position).Length() <= MomentLog.NearDistance;
            first ??= struck ? "struck" : near ? "near" : null;
            return struck || near;
        });

        play.App.Frames(30);
        Assert.True(fireMan.isFire);
        Assert.True(glow.isActive, "the sprinkler does not glow while he burns");
        EasyRoute.OpenTheBoilerRoomDoor(play);
        // Before, a wall stands between: he follows the player along it.
        opened = true;
        play.Fights = false;
        play.Expect("the fire man in the doorway", () => Monster.Flat(fireMan.transform.position - new Vector3(63, 0, -1.5f)).Length() < 2.5f, 600);
        play.Expect("the caption of his fire", () => play.Milestones.Contains("caption"), 120);

        int caption = play.Milestones.IndexOf("caption");
        int met = play.Milestones.IndexOf("struck or near");
        Assert.True(caption >= 0, "no caption of his fire: " + string.Join(", ", play.Milestones) + $"; mark {glow.GetComponent<BurningMark>() != null}, sees {fireMan.IsSeePlayer(false)}, at {fireMan.transform.position}, player {PlaythroughDriver.Player.transform.position}, hud caption {Nightward.Game.Screens.CaptionLine.current}");
        Assert.True(met < 0 || caption < met, $"he was {first} before the caption: " + string.Join(", ", play.Milestones));
        Assert.True(glow.isActive);

        EasyRoute.DouseTheFireMan(play);
        play.App.Frames(2);
        Assert.False(glow.isActive, "the sprinkler still glows with his fire out");
        Assert.Equal(0f, glow.render.material.GetFloat("_Alpha"));
    }
}
