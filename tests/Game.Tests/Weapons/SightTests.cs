/*
 * Checks how WeaponSightManager answers hit events, weapon changes and spread, and when a bow
 * sight shows its centre point. The constructor gives the manager four inactive marker objects and
 * then calls Listen, after which hits arrive as EventCenter dispatches instead of direct calls.
 * Time moves by explicit Tick and Step calls, and results are read from which objects are active
 * or where the crosshair lines stand.
 */
using Nightward.Engine;
using Nightward.Game.Monsters;
using Nightward.Game.Weapons;

namespace Nightward.Tests.Weapons;

public sealed class SightTests : IDisposable
{
    private readonly WeaponWorld world = new();
    private readonly WeaponSightManager sights;
    private readonly GameObject[] markers;

    public SightTests()
    {
        sights = new GameObject("Sights").AddComponent<WeaponSightManager>();
        markers = new[] { "hit", "kill", "headHit", "headKill" }.Select(n => new GameObject(n)).ToArray();
        foreach (var m in markers)
            m.SetActive(false);
        (sights.hiteffect, sights.killffect, sights.headHitEffect, sights.headKillEffect) = (markers[0], markers[1], markers[2], markers[3]);
        sights.Listen();
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Names are joined in array order, so an expected single name also proves that the other three
    /// markers are hidden.
    /// </summary>
    private string Shown() => string.Join(",", markers.Where(m => m.activeSelf).Select(m => m.name));

    private static PartTarget Part(PartType kind)
    {
        // The monster stays null, which is enough for dispatching the event; calling OnHurt on
        // such a part would fail, since it lowers the monster's life.
        var p = new GameObject("Part").AddComponent<PartTarget>();
        p.kind = kind;
        return p;
    }

    /// <summary>
    /// Row five traces a replacement: the first body hit shows "hit", the killing one leaves just
    /// "kill". Row three also shows that a Tumour counts as a head part.
    /// </summary>
    public static TheoryData<bool[], PartType[], string> Hits => new()
    {
        // each hit: survives, part → markers shown after the hits
        { new[] { true }, new[] { PartType.Body }, "hit" },
        { new[] { true }, new[] { PartType.Head }, "headHit" },
        { new[] { true, true }, new[] { PartType.Tumour, PartType.Body }, "headHit" }, // the head marker keeps showing
        { new[] { false }, new[] { PartType.Body }, "kill" },
        { new[] { true, false }, new[] { PartType.Body, PartType.Body }, "kill" },
        { new[] { true, false }, new[] { PartType.Head, PartType.Head }, "headKill" },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void Hit_markers_follow_survival_and_head_parts_and_all_go_after_the_marker_time(bool[] survives, PartType[] parts, string shown)
    {
        for (int i = 0; i < survives.Length; i++)
            Nightward.Framework.Core.EventCenter.Dispatch<bool, IMonsterPart>(Weapon.HitMonsterKey, survives[i], Part(parts[i]));

        Assert.Equal(shown, Shown());
        // The two ticks bracket the marker time: still shown at 0.29 s, gone at 0.31 s.
        sights.Tick(0.29f);
        Assert.Equal(shown, Shown());
        sights.Tick(0.02f);
        Assert.Equal("", Shown());
    }

    [Fact]
    public void The_rifle_crosshair_follows_the_spread_and_a_weapon_without_one_hides_both_crosshairs()
    {
        var rifle = world.Weapon<WeaponAssaultRifle>();
        var lines = Enumerable.Range(0, 4).Select(i => new GameObject("L" + i).AddComponent<RectTransform>()).ToArray();
        var cross = new GameObject("Rifle").AddComponent<RifleCrosshair>();
        cross.crossLines = lines;
        var dot = new GameObject("Dot").AddComponent<WeaponSight>();
        sights.normalSight = dot;
        // The type is a flag set, so this one entry serves a rifle through its AssaultRifle bit.
        sights.weaponSightConfigs.Add(new WeaponSightConfig { weaponType = WeaponType.AssaultRifle | WeaponType.Pistol, sight = cross });

        sights.ChangeWeapon(rifle);
        Assert.True(dot.gameObject.activeSelf);
        rifle.allGrow = 20f;
        // Changing the weapon left the normal dot up; ShowSight swaps it for the rifle crosshair
        // and places the lines at the current spread without a Step.
        sights.ShowSight();
        Assert.False(dot.gameObject.activeSelf);
        Assert.Equal(-20f, lines[0].anchoredPosition.X, 3);
        rifle.allGrow = 60f;
        // The lines move towards a new spread over time; 200 steps of 0.02 s give them 4 s to get
        // from 20 to 60.
        for (int i = 0; i < 200; i++)
            cross.Step(0.02f);
        Assert.Equal(60f, lines[2].anchoredPosition.X, 0);
        Assert.Equal(-60f, lines[3].anchoredPosition.Y, 0);

        // The knife has no entry in weaponSightConfigs, so there is no current sight and the dot
        // must not come back.
        sights.ChangeWeapon(world.Weapon<WeaponKnife>());
        Assert.Null(sights.currentWeaponSight);
        Assert.False(dot.gameObject.activeSelf);
    }

    // A weapon answers for its own sight point: the bow keeps the fitted sight part, other weapons ignore it.
    [Theory]
    [InlineData(nameof(WeaponBow), true)]
    [InlineData(nameof(WeaponPistol), false)]
    public void The_sight_part_shows_the_centre_point_only_on_a_weapon_that_keeps_it(string kind, bool shown)
    {
        Weapon weapon = kind == nameof(WeaponBow) ? world.Weapon<WeaponBow>() : world.Weapon<WeaponPistol>();
        var point = new GameObject("Point");
        var sight = new GameObject("BowSight").AddComponent<BowSight>();
        sight.point = point;
        sight.weapon = weapon;
        var part = new GameObject("Sight part").AddComponent<WeaponPartBowSight>();

        // Before the part is fitted the point is hidden even on the bow, so the later difference
        // comes from EquipPart.
        sight.ShowSight();
        Assert.False(point.activeSelf);
        part.EquipPart(weapon);
        sight.ShowSight();
        Assert.Equal(shown, point.activeSelf);
        part.UnEquipPart(weapon);
        sight.ShowSight();
        Assert.False(point.activeSelf);
    }
}
