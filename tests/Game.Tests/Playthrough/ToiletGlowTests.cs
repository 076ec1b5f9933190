using System.Numerics;
using Nightward.Engine;
using Nightward.Game.Level;

namespace Nightward.Tests.Playthrough;

/// <summary>
/// The first key lies in one of the washrooms' three toilets, where it cannot glow itself: the toilet that holds it
/// pulses while the hook can fish it out, and its glow goes out once the key is taken, so a spent toilet no longer
/// calls the player.
/// </summary>
public sealed class ToiletGlowTests : PlaythroughCase
{
    [Fact]
    public void The_toilet_that_holds_the_first_key_glows_until_the_key_is_out()
    {
        play.StartStory(0);
        var toilet = PlaythroughDriver.Prop(105);
        var glow = toilet.GetComponentsInChildren<BilingBiling>(true).SingleOrDefault(g => g.isProps);
        Assert.NotNull(glow);
        Assert.NotNull(glow.render);
        // The other two toilets hold nothing.
        Assert.Single(PropsCtrl.Instance.AllListed.OfType<Toilet>(), t => t.GetComponentsInChildren<BilingBiling>(true).Any());

        play.WalkAndUse(108, new Vector3(9, 0, 0.3f));
        play.WalkAndUse(107, new Vector3(5.3f, 0, 4));
        play.WalkTo(new Vector3(11, 0, 5.8f));
        play.TurnToward(toilet.transform.position + new Vector3(0, 0.6f, 0), true, 5f);
        var alphas = new HashSet<float>();
        for (int f = 0; f < 40; f++)
        {
            play.App.Frames(1);
            alphas.Add(glow.render.material.GetFloat("_Alpha"));
        }
        Assert.True(glow.render.enabled, "the toilet's glow is not drawn while the hook could fish the key out");
        Assert.True(alphas.Count > 5, $"the toilet's glow does not pulse: {alphas.Count} values in 40 frames");

        play.Use(105);
        Assert.True(play.App.RunUntil(() => play.CurrentNode == "1", 600), "the key was not taken: " + string.Join(", ", play.Milestones));
        play.App.Frames(10);
        Assert.False(glow.render.enabled, "the spent toilet still glows");
    }
}

/// <summary>
/// The boiler's valve can be turned again once it is turned, but its step is done: its glow goes out, where it kept
/// calling a tester back to a valve already shut.
/// </summary>
public sealed class SpentValveGlowTests : PlaythroughCase
{
    public SpentValveGlowTests() : base(BoilerRoomSaves.Easy.Continue())
    {
    }

    [Fact]
    public void The_valve_glows_until_its_step_is_done_and_not_after()
    {
        const int Valve = 403;
        EasyRoute.OpenTheBoilerRoomDoor(play);
        EasyFireManRoute.ExecuteTheFireMan(play);
        var valve = PlaythroughDriver.Prop(Valve);
        var glow = valve.GetComponentsInChildren<BilingBiling>(true).SingleOrDefault(g => g.isProps && g.includeInteractive);
        Assert.NotNull(glow);
        play.WalkTo(new Vector3(62.2f, 0, -7.6f));
        play.App.Frames(10);
        Assert.True(glow.render.enabled, "the valve does not glow before it is turned");

        play.WalkAndUse(Valve, new Vector3(62.2f, 0, -7.6f));
        play.App.Frames(10);
        Assert.True(BilingBiling.CanInteract(valve), "the valve can no longer be turned: the case is gone");
        Assert.False(glow.render.enabled, "the turned valve still glows");
    }
}
