/*
 * Loads the real level scenes and window prefabs and checks that their parts are wired together:
 * devices, room areas, map pages and the armory hands. Expected values come from literals, from
 * the chapter's area table and from the level builder's wing layout, so a change to a scene, the
 * table or the layout must be carried through to the others. Every test gets a new host, and
 * scenes are loaded through it on demand. Tests that count areas install a battle procedure with a
 * mission before loading a scene.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Game.Economy;
using Nightward.Game.Level;
using Nightward.Tests.Framework;

namespace Nightward.Tests.Level;

public sealed class DeviceSceneTests : IDisposable
{
    private readonly GameHost world = new(GameParts.RealLevel);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Loads the scene and indexes the children of its single "Props" root by object name. Names
    /// must be unique there, since a duplicate makes ToDictionary throw, and a missing name throws
    /// where the test looks it up.
    /// </summary>
    private Dictionary<string, GameObject> Props(string scene) =>
        world.LoadScene(scene).GetRootGameObjects().Single(g => g.name == "Props").transform.Cast<Transform>().ToDictionary(t => t.name, t => t.gameObject);

    [Fact]
    public void The_lobby_and_nurse_station_devices_carry_their_behaviours_look_points_and_masks()
    {
        var props = Props("C2Easy");

        // The number in the object's name is its UID, so renaming or renumbering a device breaks
        // both the lookup and this check.
        OldTV tv = props["OldTV 102"].GetComponent<OldTV>();
        Assert.Equal((102, 250304, "0"), (tv.editorData.UID, tv.editorData.DataID, tv.editorData.node));
        Assert.NotNull(tv.screen?.render);
        Assert.NotNull(tv.GetComponentInChildren<LookPoint>());
        // The television's mask points at the device's own transform, while the memory link's mask
        // further down points at a part named "Display".
        Assert.Same(tv.transform, tv.GetComponentInChildren<OldTvMask>().tar);

        WeaponToolStand stand = props["WeaponToolStand 119"].GetComponent<WeaponToolStand>();
        Assert.NotNull(stand.playerPoint);
        Assert.False(stand.lights.activeSelf);
        Assert.NotNull(stand.GetComponentInChildren<WeaponToolStandMask>());
        MemLinkMask link = props["MemoryLinkDevice 120"].GetComponentInChildren<MemLinkMask>();
        Assert.Equal("Display", link.tar.name);

        // The two boxes share group 1, which makes them alternatives to each other: the area test
        // below counts such a group as one prop.
        var boxes = new[] { props["SupplyBoxView 103"], props["SupplyBoxView 128"] }.Select(o => o.GetComponent<SupplyBoxView>()).ToList();
        Assert.All(boxes, b => Assert.Equal((1, SupplyType.Element), (b.group, b.rewardID)));
        Assert.All(boxes, b => Assert.False(b.openObj.activeSelf));
        // Both boxes must start with their logic off and be marked for initialising at run time.
        Assert.All(boxes, b => Assert.Equal((true, Nightward.Framework.Core.ResponseID.Off), (b.editorData.runtimeInit, b.editorData.initLogicModel.responseID)));
        Assert.Equal(15, (int)stand.editorData.missionDifficult);
    }

    [Fact]
    public void Each_room_has_an_area_counter_on_its_map_trigger_holding_the_props_the_player_uses_there()
    {
        // Areas count only in a battle of a difficulty they count in.
        Nightward.Game.Battle.BattleController.Instance.m_ctrlProcedure = new OfferLog
        {
            m_currMission = new Nightward.Game.Battle.Mission(new Nightward.Framework.Data.MissionData { ID = 1, difficulty = 1, mode = Nightward.Framework.Data.MissionData.StoryMode }),
        };
        // The scene is loaded only after the mission is in place, so the areas find a battle when
        // they come up.
        var triggers = world.LoadScene("C2Easy").GetRootGameObjects().Single(g => g.name == "MapTriggers").GetComponentsInChildren<Area>();
        Assert.Equal(new[] { 1, 2, 3 }, triggers.Select(a => a.ID).OrderBy(i => i));
        Area nurse = triggers.Single(a => a.ID == 2);
        // Sorting makes the order inside the array irrelevant, but a prop missing, added or listed
        // twice still fails.
        Assert.Equal(new[] { 111, 112, 113, 114, 115, 116, 117, 118, 119, 120, 121, 126, 127, 132 },
            nurse.needInteractive.Select(p => p.editorData.UID).OrderBy(i => i));
        // The washrooms count the toilet, the basin and what they give up.
        Assert.Equal(new[] { 105, 106, 107, 109, 110, 219 }, triggers.Single(a => a.ID == 3).needInteractive.Select(p => p.editorData.UID).OrderBy(i => i));
    }

    /// <summary>The area rows of the chapter's table: index and the hard count, the largest of the three.</summary>
    private static Dictionary<int, int> HardCounts()
    {
        string text = File.ReadAllText(Path.Combine(GameHost.RealBundles, "..", "Tables", "MapSqlData.json"));
        // The table may contain comments, which the parser rejects by default, so they are skipped
        // here.
        using var doc = System.Text.Json.JsonDocument.Parse(text, new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip });
        // A repeated index throws. Taking the largest count lets one comparison cover all three
        // difficulties: counts of 3, 4 and 5 ask for 5.
        return doc.RootElement.EnumerateArray().ToDictionary(r => r.GetProperty("index").GetInt32(),
            r => Math.Max(r.GetProperty("hard").GetInt32(), Math.Max(r.GetProperty("easy").GetInt32(), r.GetProperty("normal").GetInt32())));
    }

    [Fact]
    public void Every_area_of_the_table_stands_in_a_scene_and_holds_enough_props_to_complete_at_every_difficulty()
    {
        Nightward.Game.Battle.BattleController.Instance.m_ctrlProcedure = new OfferLog
        {
            m_currMission = new Nightward.Game.Battle.Mission(new Nightward.Framework.Data.MissionData { ID = 1, difficulty = 2, mode = Nightward.Framework.Data.MissionData.StoryMode }),
        };
        Dictionary<int, int> needed = HardCounts();
        // Collects the area IDs over all five scenes. Compared sorted with the table's keys at the
        // end, it catches an area that is missing, placed twice or absent from the table.
        var seen = new List<int>();
        foreach (string scene in new[] { "C2Easy", "C2Easy1", "C2Easy2", "C2Easy3", "C2Easy4" })
        {
            foreach (Area area in world.LoadScene(scene).GetRootGameObjects().Single(g => g.name == "MapTriggers").GetComponentsInChildren<Area>())
            {
                seen.Add(area.ID);
                Assert.All(area.needInteractive, Assert.NotNull);
                // A prop listed twice would raise the count without giving the player anything
                // more to use.
                Assert.Equal(area.needInteractive.Length, area.needInteractive.Distinct().Count());
                // Of the supply boxes of a group one stays: they count once.
                int usable = area.needInteractive.Count(p => p is not SupplyBoxView)
                    + area.needInteractive.OfType<SupplyBoxView>().Select(b => b.group).Distinct().Count();
                // Five ordinary props and two boxes of one group make 6 usable, not 7. An area
                // without a table row already throws at the lookup.
                Assert.True(usable >= needed[area.ID], "area " + area.ID + " counts " + usable + " props, its table row asks for " + needed[area.ID]);
            }
        }

        Assert.Equal(needed.Keys.OrderBy(i => i), seen.OrderBy(i => i));
    }

    [Theory]
    [InlineData("WeaponToolStand 119")]
    [InlineData("MemoryLinkDevice 120")]
    [InlineData("OldTV 102")]
    public void A_devices_locator_shows_its_image_to_a_player_standing_in_front_of_it_in_the_scene(string device)
    {
        var props = Props("C2Easy");
        // Inactive children are searched too, so a mask that is switched off in the scene is still
        // found.
        DeviceMask mask = props[device].GetComponentInChildren<DeviceMask>(true);
        // The icon must aim where the mask aims: two kinds of mask name their own target, and for
        // the others the mask's own position serves.
        Transform target = mask is OldTvMask tv ? tv.tar : mask is MemLinkMask link ? link.tar : mask.transform;

        // A player 2.5 m out into the room from the device, at chest height.
        var player = new GameObject("player") { tag = "Player" };
        // A capsule 1.8 high around a centre at 0.9 reaches from the floor at 0 up to 1.8.
        var body = player.AddComponent<CapsuleCollider>();
        body.height = 1.8f;
        body.radius = 0.3f;
        // The television looks into the room along X and the other devices along Z, so the player
        // has to be moved out along a different axis.
        System.Numerics.Vector3 outward = device.StartsWith("OldTV", StringComparison.Ordinal) ? System.Numerics.Vector3.UnitX : System.Numerics.Vector3.UnitZ;
        // Only the target's X and Z are used: a stand's target at (4, 1.5, 2) puts the player at
        // (4, 0.9, 4.5).
        player.transform.position = new System.Numerics.Vector3(target.position.X, 0.9f, target.position.Z) + outward * 2.5f;

        ToolsStandICon icon = new GameObject("icon").AddComponent<ToolsStandICon>();
        icon.image = new GameObject("image").AddComponent<Image>();
        icon.image.transform.SetParent(icon.transform, false);
        icon.viewer = () => (player.transform, null);
        // The icon is given its target, the engine runs two frames with the new objects in place,
        // and Follow is then called directly so that the image's state is current when it is
        // checked.
        icon.ShowIcon(target);
        world.Engine.Run(2);
        icon.Follow();

        Assert.True(icon.image.gameObject.activeSelf, device + ": its own look stands between its locator and the room");
    }

    [Theory]
    [InlineData("WeaponUpgradeUI", typeof(Nightward.Game.Screens.WeaponUpgradeUI))]
    [InlineData("ToolsChoose", typeof(Nightward.Game.Screens.ToolsChoose))]
    [InlineData("BulletCreatUI", typeof(Nightward.Game.Screens.BulletCreatUI))]
    [InlineData("ArmsUI", typeof(Nightward.Game.Screens.ArmsUI))]
    [InlineData("ArmoryUI", typeof(Nightward.Game.Screens.ArmoryUI))]
    [InlineData("GiftAndSave", typeof(Nightward.Game.Screens.GiftAndSave))]
    [InlineData("SupplyBoxUI", typeof(Nightward.Game.Screens.SupplyBoxUI))]
    [InlineData("OldTVUI", typeof(Nightward.Game.Screens.OldTVUI))]
    [InlineData("MapUI", typeof(MapUI))]
    public void Each_service_window_loads_with_its_view(string name, Type view)
    {
        GameObject root = world.Load<GameObject>("UI/" + name + ".prefab");
        // GetComponent looks at the root object alone, so a view moved onto a child of the prefab
        // would fail.
        Assert.NotNull(root.GetComponent(view));
    }

    [Fact]
    public void The_map_window_holds_the_three_maps_with_the_node_keys_of_the_graph_and_every_area_of_the_table()
    {
        MapUI map = world.Load<GameObject>("UI/MapUI.prefab").GetComponent<MapUI>();
        // Each text is one page's node keys in order, so the second page serves nodes 2 and 3.
        // Both the page order and the key order count.
        Assert.Equal(new[] { "0", "2,3", "1,4" }, map.area.Select(a => string.Join(",", a.node)));
        // Every index from 1 to 12 must occur exactly once over the three pages.
        Assert.Equal(Enumerable.Range(1, 12), map.area.SelectMany(a => a.areas).Select(a => a.index).OrderBy(i => i));
        // Each marker must refer back to the very area that lists it, not merely to one with an
        // equal index.
        Assert.All(map.area.SelectMany(a => a.areas), a => Assert.All(a.pointUI, p => Assert.Same(a, p.area)));

        // A marker for every map trigger of the levels (area and space), and no marker that no trigger shows.
        var markers = map.area.SelectMany(a => a.areas).SelectMany(a => a.pointUI.Select(p => (a.index, p.space))).OrderBy(m => m).ToList();
        // Several triggers may share an area and space, so they are reduced to distinct pairs. The
        // markers are not, so a second marker for the same pair fails the comparison.
        var triggers = new[] { "C2Easy", "C2Easy1", "C2Easy2", "C2Easy3", "C2Easy4" }
            .SelectMany(scene => world.LoadScene(scene).GetRootGameObjects().Single(g => g.name == "MapTriggers").GetComponentsInChildren<MapPlayerTrigger>())
            .Select(t => (t.triggerIndex, t.space)).Distinct().OrderBy(m => m).ToList();
        Assert.Equal(triggers, markers);
        Assert.Contains((1, 1), markers); // the lobby and corridor A apart
    }

    // The arrow turns by the world heading with no offset, so every page must draw north up and east right: any two
    // markers of a page lie on the map as their rooms' stretches lie in the level.
    [Fact]
    public void The_map_pages_lay_the_markers_out_as_the_rooms_lie_north_up_and_east_right()
    {
        MapUI map = world.Load<GameObject>("UI/MapUI.prefab").GetComponent<MapUI>();
        // Maps each area and space to the middle of its stretch, with the level's Z as the
        // vector's Y: X from 0 to 10 and Z from 4 to 8 gives (5, 6). Two stretches with the same
        // area and space would throw.
        var stretches = Nightward.LevelBuilder.WingLayout.Rooms
            .SelectMany(r => r.MapSpaces().Select(m => (r.Area, m.Space, centre: new System.Numerics.Vector2((m.X0 + m.X1) / 2, (r.Z0 + r.Z1) / 2))))
            .ToDictionary(m => (m.Area, m.Space), m => m.centre);
        foreach (BigArea page in map.area)
        {
            var markers = page.areas.SelectMany(a => a.pointUI.Select(p =>
            {
                // A marker's position is relative to its area, so the area's own position is added
                // to make markers of different areas comparable on the page.
                var at = a.GetComponent<RectTransform>().anchoredPosition + p.GetComponent<RectTransform>().anchoredPosition;
                return (name: a.index + "." + p.space, at, world: stretches[(a.index, p.space)]);
            })).ToList();
            foreach (var m in markers)
            foreach (var n in markers.Where(n => n.name != m.name))
            {
                // d is the offset in the level and e the offset on the map; only their signs are
                // compared, so the map need not be to scale.
                var d = n.world - m.world;
                var e = n.at - m.at;
                // Offsets of 1 or less along an axis are ignored, as such rooms count as level
                // with each other. For an offset of 3 to the east, the marker must lie strictly to
                // the right: an equal position has sign 0 and fails.
                if (MathF.Abs(d.X) > 1f)
                    Assert.True(MathF.Sign(d.X) == MathF.Sign(e.X), $"{n.name} lies {(d.X > 0 ? "east" : "west")} of {m.name}, its marker not");
                if (MathF.Abs(d.Y) > 1f)
                    Assert.True(MathF.Sign(d.Y) == MathF.Sign(e.Y), $"{n.name} lies {(d.Y > 0 ? "north" : "south")} of {m.name}, its marker not");
            }
        }
    }

    // Testers could not find a room's way out on plain boxes. Every doorway between two rooms of one page is marked on
    // both rooms' panels, the two marks facing each other across the gap between the panels, at the same place
    // along it; a doorway on a wall the panel does not draw (a mark on the far edge) fails here.
    [Fact]
    public void Every_doorway_is_marked_on_both_rooms_panels_where_the_two_meet()
    {
        MapUI map = world.Load<GameObject>("UI/MapUI.prefab").GetComponent<MapUI>();
        // Keeps the page beside each panel, because panel positions can only be compared within
        // one page.
        var panels = map.area.SelectMany(page => page.areas.Select(a => (page, a))).ToDictionary(p => p.a.index);
        // Returns the page positions of a panel's door marks. Only direct children whose names
        // begin with "door" are found, so a mark nested deeper or named otherwise is missed.
        List<Vector2> Marks(MapArea a)
        {
            Vector2 at = a.GetComponent<RectTransform>().anchoredPosition;
            return Enumerable.Range(0, a.transform.childCount).Select(i => a.transform.GetChild(i))
                .Where(t => t.name.StartsWith("door")).Select(t => at + t.GetComponent<RectTransform>().anchoredPosition).ToList();
        }

        int shown = 0;
        foreach (var c in Nightward.LevelBuilder.WingLayout.Connections)
        {
            // The layout names rooms while the map numbers areas, so each end goes from room name
            // to area number to panel.
            var (from, to) = (panels[Nightward.LevelBuilder.WingLayout.RoomNamed(c.From).Area], panels[Nightward.LevelBuilder.WingLayout.RoomNamed(c.To).Area]);
            if (!ReferenceEquals(from.page, to.page))
                continue; // a doorway onto the next page's rooms: marked on this side only
            var pairs = Marks(from.a).SelectMany(m => Marks(to.a).Select(n => (m, n))).ToList();
            // One close pair is enough. Marks at (100, 50) and (120, 50) are 20 apart and meet; at
            // (140, 50) the second would be 40 away and fail.
            Assert.True(pairs.Any(p => Vector2.Distance(p.m, p.n) < 30f), $"{c.From} to {c.To}: no two marks meet across the panels' gap");
            shown++;
        }
        // Without this count the test could pass by skipping every connection. A doorway added to
        // the layout between two rooms of one page must raise it.
        Assert.Equal(8, shown);
    }

    [Fact]
    public void The_armory_hands_fitting_animation_calls_the_fitting_moment_and_completes_once()
    {
        var hands = EngineObject.Instantiate(world.Load<GameObject>("Agent/Player/WeaponUpPlayer.prefab")).GetComponent<Nightward.Game.Weapons.PlayerWeaponUp>();
        // The order is fixed as well: the upgrade below takes entry 0 and hands it a part for
        // weapon 111.
        Assert.Equal(new[] { 111, 121, 131, 161 }, hands.weapons.Select(w => w.weapon.weaponid));
        // Each weapon needs five parts that have both a root to attach to and a base model.
        Assert.All(hands.weapons, w => Assert.Equal(5, w.weapon.weaponPartConfigs.Count(m => m.partRoot != null && m.baseModel != null)));

        // The battle is paused while the upgrade screen is open: the hands run on real time.
        Assert.Equal(AnimatorUpdateMode.UnscaledTime, hands.animator.updateMode);
        hands.currentConfig = hands.weapons[0];
        // Layer 1 is given full weight, so that its animation takes full effect.
        hands.animator.SetLayerWeight(1, 1);
        int done = 0;
        hands.UpgradeWeapon(0, new Nightward.Framework.Data.WeaponPartData { ID = 1, weaponID = 111, partType = 1 }, () => done++);
        // All 150 frames run even if the callback comes early, so a second completion would be
        // counted and fail the check for exactly one.
        for (int i = 0; i < 150; i++)
            world.Engine.RunFrame();

        Assert.Equal(1, done);
        // The pending part must be cleared once the fitting is over.
        Assert.Null(hands.nextPart);
    }
}
