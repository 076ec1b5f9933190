using Nightward.Tests.Framework;
using System.Numerics;
using Nightward.Engine;
using Nightward.Game.Level;
using Nightward.Game.Weapons;
using Nightward.LevelBuilder;

namespace Nightward.Tests.Level;

public sealed class LevelSceneTests : IDisposable
{
    private readonly GameHost world = new(GameParts.RealLevel);

    public void Dispose() => world.Dispose();

    public static TheoryData<string> KitNames => new(LevelKit.All.Select(p => p.Name));

    public static TheoryData<string> SceneNames => new(WingLayout.Scenes);

    // Pieces with nothing to stand on or shoot at: lights, cloth, steam and the small things the hand picks up.
    // The sprinkler's box is on the placed prop itself, not on its kit's head.
    private static readonly HashSet<string> WithoutColliders = new()
    {
        "Lamp", "ExitSign", "Curtain", "SmallItem", "Paper", "WeaponPickup", "AmmoBox", "Bottle", "Cup", "Coin", "SteamJet",
        "Sprinkler", "PistolPickup", "Drawer", "LowMark",
        // The egg's collider is on the placed egg, with what a shot hurts.
        "Egg",
        // The live cable is not among them: the view on it must meet it, not the power panel behind it.
    };

    /// <summary>
    /// The level files on disk are what the builder writes. After changing the kit or the layout, write them with
    /// the content tool's <c>write levels</c>.
    /// </summary>
    [Fact]
    public void Level_files_are_what_the_builder_writes()
    {
        var stale = Nightward.ContentTool.CommittedFiles.Stale("levels", GameHost.RealBundles);
        Assert.Empty(stale);
    }

    /// <summary>
    /// The item view's models of the chapter's small items and weapons read as what they are (a dagger's blade,
    /// guard and grip; a gun's parts), not the kit's one plain slab or case, and stay inside the preview's metre.
    /// </summary>
    [Theory]
    [InlineData("Dagger")]
    [InlineData("Medal")]
    [InlineData("PoliceBadge")]
    [InlineData("NurseCertificate")]
    [InlineData("InsulatingGloves")]
    [InlineData("Pistol")]
    [InlineData("AssaultRifle")]
    [InlineData("Shotgun")]
    [InlineData("Bow")]
    public void Inspection_model_is_shaped_and_fits_the_preview(string name)
    {
        var root = world.Load<GameObject>("Props/Watch/" + name + ".prefab");
        var pieces = root.GetComponentsInChildren<MeshRenderer>(true);
        Assert.True(pieces.Length >= 4, name + " is " + pieces.Length + " plain piece(s)");
        // How far from the stage's origin the pieces' bounds reach.
        float reach = pieces.Max(r => MathF.Max(Vector3.Abs(r.bounds.min).Length(), Vector3.Abs(r.bounds.max).Length()));
        Assert.InRange(reach, 0.2f, 0.65f);
    }

    [Theory]
    [MemberData(nameof(KitNames))]
    public void Kit_prefab_loads_and_its_solid_pieces_carry_a_surface(string name)
    {
        var root = world.Load<GameObject>("Level/" + name + ".prefab");
        Assert.Equal(name, root.name);
        Assert.NotEmpty(root.GetComponentsInChildren<MeshRenderer>(true));
        var colliders = root.GetComponentsInChildren<Collider>(true).Where(c => !c.isTrigger).ToList();
        if (WithoutColliders.Contains(name))
            Assert.Empty(colliders);
        else
            Assert.NotEmpty(colliders);
        foreach (var c in colliders)
        {
            var layer = c.GetComponent<SceneLayer>();
            Assert.True(layer != null && layer.material != LayerMaterial.None, name + "/" + c.name + " has no surface");
        }
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void Level_scene_loads_with_the_roots_lamps_and_floors_of_its_rooms(string name)
    {
        var scene = world.LoadScene(name);
        var roots = scene.GetRootGameObjects().ToDictionary(g => g.name);
        foreach (var root in new[] { "Lighting", "PlayerStart", "Props", "MonsterRoot", "BattleController", "MapTriggers" })
            Assert.True(roots.ContainsKey(root), name + " lacks " + root);
        foreach (var child in new[] { "PropsRoot", "HeroRoot", "TimelineRoot" })
            Assert.NotNull(roots["BattleController"].transform.Find(child));
        Assert.NotNull(roots["Props"].GetComponent<PropsParent>());

        var rooms = WingLayout.Rooms.Where(r => r.Scene == name).ToList();
        Assert.NotEmpty(rooms);
        foreach (var room in rooms)
        {
            Assert.True(roots.ContainsKey(room.Name), name + " lacks the room " + room.Name);
            Assert.True(roots[room.Name].GetComponentsInChildren<Light>().Length >= 1, room.Name + " has no lamp");

            // Standing in the middle of the room: stone underfoot, a ceiling overhead.
            var centre = room.Centre + new Vector3(0.3f, 1.0f, 0.3f);
            Assert.True(Physics.Raycast(centre, -Vector3.UnitY, out var floor, 2f), room.Name + " has no floor");
            Assert.Equal(LayerMaterial.Stone, floor.collider.GetComponent<SceneLayer>()?.material);
            Assert.True(Physics.Raycast(centre, Vector3.UnitY, out _, room.Height), room.Name + " has no ceiling");
        }

        var start = roots["PlayerStart"].transform.position;
        Assert.True(Physics.Raycast(start + Vector3.UnitY, -Vector3.UnitY, out _, 1.5f), name + ": the start point is not over a floor");
    }

    /// <summary>
    /// With the whole wing loaded, every doorway of the design is open in its wall: a ray through it at waist height
    /// meets nothing but the door leaf that closes it.
    /// </summary>
    [Fact]
    public void Every_connection_of_the_design_is_a_doorway_in_the_walls()
    {
        foreach (var s in WingLayout.Scenes)
            world.LoadScene(s);
        foreach (var c in WingLayout.Connections)
        {
            var from = c.Door - c.Normal * 1.2f + new Vector3(0.3f, 1.0f, 0.3f) * (Vector3.One - Abs(c.Normal));
            var hits = Physics.RaycastAll(from, c.Normal, 2.4f);
            foreach (var h in hits)
                Assert.True(h.collider.name == "door", c.From + " to " + c.To + " is blocked by " + PathOf(h.collider.transform));
        }
    }

    /// <summary>A prop's UID is its key in the props list and its save: two props of one mission never share one.</summary>
    [Fact]
    public void No_two_props_of_the_wing_share_a_uid()
    {
        var seen = new Dictionary<int, string>();
        foreach (string name in WingLayout.Scenes)
        {
            var props = world.LoadScene(name).GetRootGameObjects().Single(g => g.name == "Props");
            foreach (var prop in props.GetComponentsInChildren<PropsBase>(true))
            {
                int uid = prop.editorData.UID;
                Assert.False(seen.TryGetValue(uid, out string other), uid + " is both " + other + " and " + name + "/" + prop.name);
                seen[uid] = name + "/" + prop.name;
            }
        }

        Assert.True(seen.Count > 50);
    }

    /// <summary>
    /// Every weapon, ammunition box and currency lying in the wing names itself in its prompt: without a row tip it
    /// showed a bare hand, and blind testers took the pistol for a mark on a window sill, missed the ward 2 shotgun
    /// and could not tell what the blue memory fragment on a ward trolley was.
    /// </summary>
    [Fact]
    public void Every_weapon_box_of_rounds_and_currency_in_the_wing_has_a_prompt_naming_it()
    {
        var tips = MissionGraphs.Table("PropsData").ToDictionary(r => (int)r!["ID"]!, r => (int?)r!["UITip"] ?? 0);
        int seen = 0;
        foreach (string name in WingLayout.Scenes)
        {
            var props = world.LoadScene(name).GetRootGameObjects().Single(g => g.name == "Props");
            foreach (var prop in props.GetComponentsInChildren<PropsBase>(true).Where(p => p is WeaponBase or BulletBase or MoneyBase))
            {
                int row = prop.editorData.DataID;
                Assert.True(tips.GetValueOrDefault(row) != 0, name + "/" + prop.name + ": row " + row + " has no prompt tip");
                seen++;
            }
        }

        Assert.True(seen > 5, "only " + seen + " weapons and boxes found");
    }

    /// <summary>Each monster creator and prop stands over a floor of its own scene, not in a wall or outside.</summary>
    [Theory]
    [MemberData(nameof(SceneNames))]
    public void Props_and_monsters_stand_inside_their_rooms(string name)
    {
        var scene = world.LoadScene(name);
        var roots = scene.GetRootGameObjects().ToDictionary(g => g.name);
        var placed = roots["Props"].transform.Cast<Transform>().Concat(roots["MonsterRoot"].transform.Cast<Transform>()).ToList();
        Assert.NotEmpty(placed);
        foreach (var t in placed)
        {
            var p = t.position;
            Assert.True(Physics.Raycast(new Vector3(p.X, 2.9f, p.Z), -Vector3.UnitY, out _, 3.5f), t.name + " is not over a floor");
        }
    }

    /// <summary>
    /// Every hinged door has the volume that opens it for a monster, reaching 0.9 m into the rooms on both sides,
    /// and every hiding cabinet its point in front, over the floor, where a monster stands and the player steps out.
    /// </summary>
    [Theory]
    [MemberData(nameof(SceneNames))]
    public void Doors_carry_their_monster_volume_and_cabinets_their_out_point(string name)
    {
        var scene = world.LoadScene(name);
        var props = scene.GetRootGameObjects().Single(g => g.name == "Props");
        foreach (var door in props.GetComponentsInChildren<NormalDoor>(true).Where(d => d.transform.Find("Hinge") != null))
        {
            var volume = door.GetComponentInChildren<Nightward.Game.Monsters.DoorMonsterTrigger>(true);
            Assert.True(volume != null, door.name + " has no monster volume");
            Assert.Same(door, volume.door);
            var box = volume.GetComponent<BoxCollider>();
            Assert.True(box.isTrigger);
            foreach (float side in new[] { -1f, 1f })
            {
                var before = door.transform.position + door.transform.forward * (0.8f * side) + Vector3.UnitY;
                var passing = door.transform.position + door.transform.forward * (1.5f * side) + Vector3.UnitY;
                Assert.True(box.bounds.Contains(before), door.name + ": a monster at the door is outside the volume");
                Assert.False(box.bounds.Contains(passing - door.transform.forward * (0.45f * side)), door.name + ": a monster walking past is inside the volume");
            }
        }

        foreach (var cabinet in props.GetComponentsInChildren<HidingCabinet>(true))
        {
            Assert.True(cabinet.outPoint != null, cabinet.name + " has no out point");
            var at = cabinet.outPoint.position;
            Assert.True(Vector3.Dot(at - cabinet.transform.position, cabinet.transform.forward) > 0.5f, cabinet.name + ": the out point is not in front");
            Assert.True(Physics.Raycast(new Vector3(at.X, 1.5f, at.Z), -Vector3.UnitY, out var floor, 2f) && floor.point.Y < 0.1f,
                cabinet.name + ": the out point is not over the floor");
        }
    }

    /// <summary>A hiding cabinet takes the player in at a point inside its body and lets it out in front of its doors.</summary>
    [Fact]
    public void Hiding_cabinets_have_a_point_inside_and_one_in_front()
    {
        var cabinets = new List<HidingCabinet>();
        foreach (string name in WingLayout.Scenes)
        {
            var roots = world.LoadScene(name).GetRootGameObjects().ToDictionary(g => g.name);
            cabinets.AddRange(roots["Props"].GetComponentsInChildren<HidingCabinet>(true));
        }

        Assert.Equal(3, cabinets.Count);
        foreach (var cabinet in cabinets)
        {
            Assert.True(cabinet.hidePoint && cabinet.outPoint, cabinet.name + " has no hide or out point");
            Vector3 inside = cabinet.transform.InverseTransformPoint(cabinet.hidePoint.position);
            Vector3 front = cabinet.transform.InverseTransformPoint(cabinet.outPoint.position);
            Assert.True(MathF.Abs(inside.X) < 0.4f && MathF.Abs(inside.Z) < 0.225f, cabinet.name + " hides the player outside its body");
            Assert.True(front.Z > 0.5f, cabinet.name + " lets the player out inside or behind it");
            Assert.True(Physics.Raycast(cabinet.outPoint.position + new Vector3(0, 2.9f, 0), -Vector3.UnitY, out _, 3.5f), cabinet.name + "'s out point is not over a floor");
        }
    }

    /// <summary>A shot from below at a sprinkler's head finds the sprinkler (it used to find a plain metal surface).</summary>
    [Fact]
    public void A_shot_at_a_sprinkler_head_reaches_the_sprinkler()
    {
        var sprinklers = new List<Sprinkler>();
        foreach (string name in WingLayout.Scenes)
        {
            var roots = world.LoadScene(name).GetRootGameObjects().ToDictionary(g => g.name);
            sprinklers.AddRange(roots["Props"].GetComponentsInChildren<Sprinkler>(true));
        }

        Assert.Equal(3, sprinklers.Count);
        Physics.SyncTransforms();
        foreach (var s in sprinklers)
        {
            Vector3 head = s.transform.position + new Vector3(0, -0.05f, 0);
            Vector3 from = head + new Vector3(0.6f, -1.4f, -0.5f);
            Assert.True(Physics.Raycast(from, Vector3.Normalize(head - from), out RaycastHit hit, 5f, Weapon.ShotMask, Weapon.ShotTriggers), s.name + " is not hit");
            Assert.Same(s, Weapon.FindHurt(hit.collider) as Sprinkler);
        }
    }

    /// <summary>
    /// A sprinkler's water brings the doused fire man to his knees within a second: each whole second under it puts
    /// its hardness on his leg gauge (the component's default of 10 a second never reached row 1005's 260; at two
    /// seconds he walked back out of it first), and the water it shows while it runs is there, hidden until then.
    /// </summary>
    [Fact]
    public void A_sprinklers_water_is_shown_and_kneels_the_doused_fire_man_within_a_second()
    {
        string text = File.ReadAllText(Path.Combine(GameHost.RealBundles, "..", "Tables", "MonsterData.json"));
        using var doc = System.Text.Json.JsonDocument.Parse(text, new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip });
        float leg = doc.RootElement.EnumerateArray().Single(r => r.GetProperty("ID").GetInt32() == 1005).GetProperty("maxLegHardValue").GetSingle();
        foreach (string name in WingLayout.Scenes)
        {
            var roots = world.LoadScene(name).GetRootGameObjects().ToDictionary(g => g.name);
            foreach (var s in roots["Props"].GetComponentsInChildren<Sprinkler>(true))
            {
                Assert.True(s.hardValue >= leg, $"{s.name}: {s.hardValue} a second under {leg}");
                Assert.True(s.lastTime >= 2f, $"{s.name} runs {s.lastTime} s, too short to douse and then kneel him");
                Assert.True(s.water && !s.water.activeSelf, s.name + " has no hidden water");
                Assert.True(s.water.GetComponentsInChildren<MeshRenderer>(true).Length > 1, s.name + "'s water shows nothing");
            }
        }
    }

    /// <summary>
    /// The stair door's code is written where a player can read it: on the boiler room's back wall, the pad's own
    /// code, shown from the start. Its floating-text prop hides itself and held no words: no blind player found it.
    /// </summary>
    [Fact]
    public void The_stair_pads_code_is_scrawled_on_the_boiler_rooms_wall()
    {
        var scene = world.LoadScene("C2Easy3");
        var roots = scene.GetRootGameObjects().ToDictionary(g => g.name);
        var pad = roots["Props"].GetComponentsInChildren<Nightward.Game.Level.PasswordInputer>(true).Single();
        var words = scene.GetRootGameObjects().SelectMany(r => r.GetComponentsInChildren<TextMesh>(true))
            .Where(t => t.text == pad.passwordHelper.password).ToList();
        var scrawl = Assert.Single(words);
        Assert.True(scrawl.gameObject.activeInHierarchy, "the code is hidden");
        Vector3 at = scrawl.transform.position;
        Assert.True(at.X is > 56 and < 68 && at.Z is > -13.5f and < -1.5f, "the code is outside the boiler room: " + at);
    }

    /// <summary>Easy's two more pills and ammunition boxes lie in corridor C short of the boiler room, at Easy only.</summary>
    [Fact]
    public void Easys_extra_pills_and_rounds_stand_in_corridor_c_at_easy_only()
    {
        var roots = world.LoadScene("C2Easy2").GetRootGameObjects().ToDictionary(g => g.name);
        var props = roots["Props"].GetComponentsInChildren<Nightward.Game.Level.PropsBase>(true).Where(p => p.editorData != null).ToDictionary(p => p.editorData.UID);
        foreach (int uid in new[] { 424, 425, 426, 427 })
        {
            var data = props[uid].editorData;
            Assert.Equal(Nightward.Game.Battle.MissionDifficulte.Easy, data.missionDifficult);
            Vector3 at = props[uid].transform.position;
            Assert.True(at.X is > 48 and < 60 && at.Z is > -1.5f and < 1.5f, uid + " stands outside corridor C short of the boiler room: " + at);
        }
        Assert.Equal(new long[] { 14, 14 }, new[] { 425, 427 }.Select(u => (long)props[u].editorData.count));
    }

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    private static string PathOf(Transform t) => t.parent == null ? t.name : PathOf(t.parent) + "/" + t.name;
}
