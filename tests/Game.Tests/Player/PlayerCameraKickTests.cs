/*
 * Checks the camera kick of a shot and the map marker of the player's place. PlayerCameraCtrl
 * raises targetValue on a shot, told by event or by a direct OnFire, and Step lets it sink and
 * turns the camera; PlayerPointUI shows itself according to the static
 * MapPlayerTrigger.currTrigger. That static outlives a test, so Dispose clears it.
 */
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Game.Level;
using Nightward.Game.Monsters;
using Nightward.Game.Players;
using Nightward.Game.Weapons;
using Nightward.Tests.Framework;

namespace Nightward.Tests.Players;

public sealed class PlayerCameraKickTests : IDisposable
{
    private readonly GameHost world = new(GameParts.RealGame);

    public void Dispose()
    {
        MapPlayerTrigger.currTrigger = null;
        world.Dispose();
    }

    private static Weapon Gun(float baseRise, float maxRise)
    {
        var w = new GameObject("Gun").AddComponent<Weapon>();
        w.baseRise = baseRise;
        w.maxRise = maxRise;
        return w;
    }

    [Theory]
    // rise per shot, largest rise, shots, kick aimed at
    [InlineData(10f, 30f, 0, 0f)]
    [InlineData(10f, 30f, 3, 30f)]
    [InlineData(10f, 30f, 4, 30f)]
    [InlineData(50f, 30f, 1, 30f)]
    public void Shots_add_their_kick_up_to_the_weapon_maximum(float rise, float max, int shots, float target)
    {
        var kick = new GameObject("Kick").AddComponent<PlayerCameraCtrl>();
        world.Engine.RunFrame(); // started: listening
        var gun = Gun(rise, max);

        // Sent as an event, so the case also covers the listening, which needs the frame above.
        // Three shots of 10 reach the maximum of 30; a fourth adds nothing, and a single 50 is cut
        // to 30.
        for (int i = 0; i < shots; i++)
            EventCenter.Dispatch<Weapon, IRMonster>(PlayerCameraCtrl.WeaponFireKey, gun, null);

        Assert.Equal(target, kick.targetValue);
    }

    [Fact]
    public void The_kick_shows_at_once_and_sinks_ten_degrees_a_second_to_rest()
    {
        var kick = new GameObject("Kick").AddComponent<PlayerCameraCtrl>();
        kick.OnFire(Gun(10f, 30f), null);

        kick.Step(0.02f, 0.02f);
        kick.Step(0.02f, 0.02f);
        Assert.InRange(kick.value, 9.3f, 10f);
        Assert.Equal(0f, Mathf.DeltaAngle(kick.transform.localEulerAngles.X, -kick.value), 2);

        // 60 steps of 0.02 s are 1.2 s, enough for 12 degrees at ten a second, so the kick of 10
        // must have stopped at 0 and not gone below.
        for (int i = 0; i < 60; i++)
            kick.Step(0.02f, 0.02f);
        Assert.Equal(0f, kick.targetValue);
        Assert.InRange(kick.value, 0f, 0.01f);

        // Paused game clock: the kick holds.
        kick.OnFire(Gun(10f, 30f), null);
        // The first time is the game's and is 0 in a pause, the second still runs; the target must
        // follow the first.
        kick.Step(0f, 0.02f);
        Assert.Equal(10f, kick.targetValue);
    }

    /// <summary>
    /// Area of the trigger, or null for none, its floor, the marker's floor, and whether the marker
    /// shows. The marker's own area is 2, so area and floor both have to match.
    /// </summary>
    public static TheoryData<string, int?, int, int, bool> Markers => new()
    {
        { "no trigger entered", null, 0, 0, false },
        { "this area and floor", 2, 1, 1, true },
        { "this area, another floor", 2, 0, 1, false },
        { "another area", 3, 1, 1, false },
    };

    [Theory]
    [MemberData(nameof(Markers))]
    public void The_map_marker_shows_only_in_the_player_s_area_and_floor(string _, int? triggerArea, int triggerSpace, int markerSpace, bool shown)
    {
        var area = new GameObject("Area").AddComponent<MapArea>();
        area.index = 2;
        var marker = new GameObject("Marker").AddComponent<PlayerPointUI>();
        marker.area = area;
        marker.space = markerSpace;
        if (triggerArea is int a)
        {
            var trigger = new GameObject("Trigger").AddComponent<MapPlayerTrigger>();
            trigger.triggerIndex = a;
            trigger.space = triggerSpace;
            MapPlayerTrigger.RaisePlayerTrigger(trigger);
        }
        else
        {
            // Without a trigger no event reaches the marker, so it is told to look for itself.
            marker.Refresh();
        }

        Assert.Equal(shown, marker.gameObject.activeSelf);
    }
}
