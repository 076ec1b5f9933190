using System.Numerics;
using Nightward.Engine;
using Nightward.Game.Battle;
using Nightward.Game.Level;
using Nightward.Game.Players;
using Nightward.Tests.App;
using Nightward.Tests.Data;

namespace Nightward.Tests.Level;

/// <summary>
/// The Easy route's pick-ups lying in the open, walked up to by a standing player who heads toward each and looks
/// level or a little down, as a person walking up to a thing does: from 1.5 to 2.5 m its prompt shows, not only
/// its circle, whether it lies on a shelf, a bench or the floor. From behind a wall or a shut door none shows.
/// </summary>
[StartsFirst]
public sealed class PickupPromptReachTests : IDisposable
{
    private readonly AppHarness app = new(ContentPaths.Content);

    public PickupPromptReachTests()
    {
        LevelPropsFlowTests.StartEasy(app);
        PropsBase.PlayerCanAct = () => true;
    }

    public void Dispose() => app.Dispose();

    // By node: notice boards (1.35 m), shelves and counters (0.9-1.5 m), the lobby bench (0.5 m), beds and
    // trolleys, the corridor C floor.
    private static readonly (string node, int uid)[] Pickups =
    {
        ("0", 101), ("0", 107), ("0", 113), ("0", 114), ("0", 115), ("0", 117), ("0", 122), ("0", 127), ("0", 133),
        ("1", 202), ("1", 204), ("1", 206), ("1", 208), ("1", 209), ("1", 211), ("1", 215), ("1", 217),
        // Easy's corridor C supplies are taken in corridor C's own node: of the boiler room's, they lay in view and
        // offered nothing until the guard card was taken.
        ("2", 303), ("2", 305), ("2", 313), ("2", 424), ("2", 425), ("2", 426), ("2", 427),
    };

    private static readonly float[] Distances = { 1.5f, 2f, 2.5f };

    // Degrees below level.
    private static readonly float[] Pitches = { 0f, 15f };

    private const int Headings = 12;
    private const float StandingEye = 1.6f;

    [Fact]
    public void A_standing_player_who_walks_up_to_a_pick_up_gets_its_prompt_and_none_through_a_wall()
    {
        var missed = new List<string>();
        var hidden = new List<string>();
        int walked = 0, walled = 0;
        foreach (string node in Pickups.Select(p => p.node).Distinct())
        {
            DoorPromptReachTests.ToNode(app, node, Pickups.First(p => p.node == node).uid);
            foreach (var (_, uid) in Pickups.Where(p => p.node == node))
            {
                PropsBase prop = LevelPropsFlowTests.Prop<PropsBase>(uid);
                Assert.True(prop && prop.isActive, "pick-up " + uid + " is not in node " + node);
                LookPoint spot = prop.GetComponentsInChildren<LookPoint>(true).First();
                Vector3 under = new(spot.position.X, 0, spot.position.Z);
                foreach (float distance in Distances)
                for (int h = 0; h < Headings; h++)
                {
                    float a = h * 2f * MathF.PI / Headings;
                    Vector3 away = new(MathF.Sin(a), 0, MathF.Cos(a));
                    Vector3 foot = under + away * distance;
                    if (!Walkable(foot))
                        continue;
                    bool seen = Seen(foot, spot, prop);
                    foreach (float pitch in Pitches)
                    {
                        WalkUp(spot, under, away, distance, pitch, prop);
                        string where = $"{prop.name} from {distance} m at {h * 360 / Headings} degrees, {pitch} degrees down";
                        if (seen)
                        {
                            walked++;
                            if (!spot.uiNode || spot.onCircle)
                                missed.Add($"{where}: {(spot.uiNode ? "only the circle" : "nothing")} (reach {spot.reachDistance:0.00}, in view {spot.inCamera}, looked {spot.looked})");
                        }
                        else
                        {
                            walled++;
                            if (spot.uiNode)
                                hidden.Add(where + ": a button through the wall");
                        }
                    }
                }
            }
        }

        Assert.True(missed.Count == 0, missed.Count + " of " + walked + " walks up:\n" + string.Join("\n", missed));
        Assert.True(hidden.Count == 0, string.Join("\n", hidden));
        Assert.True(walled > 0, "no stand behind a wall was tried");
    }

    private const int TapeDoor = 301, StorageKey = 303;

    // From corridor C, standing: where the eye stands, what the view heads toward and how far it looks down
    // (degrees) -> the prop E takes. Walked up to, the key on the trolley lies low in the view with the leaf of the
    // door beside it nearer the view's centre; looked level at the leaf, the door is what the player faces.
    public static TheoryData<Vector3, string, float, int> SideBySide => new()
    {
        { new(51f, 1.6f, 1.1f), "key", 20f, StorageKey },
        { new(51f, 1.6f, 1.1f), "key", 12f, StorageKey },
        { new(51.5f, 1.6f, 1.1f), "key", 10f, StorageKey },
        { new(51f, 1.6f, 1.1f), "key", 25f, StorageKey },
        { new(51.5f, 1.6f, 0.9f), "key", 15f, StorageKey },
        { new(52f, 1.6f, 1.2f), "key", 12f, StorageKey },
        { new(51.2f, 1.6f, 0.5f), "key", 20f, StorageKey },
        { new(50.8f, 1.6f, -0.6f), "key", 30f, StorageKey },
        { new(51f, 1.6f, 1.1f), "leaf", 0f, TapeDoor },
        { new(51f, 1.6f, -0.5f), "leaf", 0f, TapeDoor },
        { new(50.5f, 1.6f, 0.2f), "leaf", 5f, TapeDoor },
    };

    [Theory]
    [MemberData(nameof(SideBySide))]
    public void Of_a_door_and_the_key_beside_it_E_takes_the_one_the_view_heads_for(Vector3 eye, string toward, float down, int taken)
    {
        DoorPromptReachTests.ToNode(app, "2", StorageKey);
        PropsBase door = LevelPropsFlowTests.Prop<PropsBase>(TapeDoor), key = LevelPropsFlowTests.Prop<PropsBase>(StorageKey);
        Assert.True(door && key && key.isActive, "the tape door or the storage key is not in node 2");
        LookPoint keySpot = key.GetComponentsInChildren<LookPoint>(true).First();
        LookPoint[] spots = door.GetComponentsInChildren<LookPoint>(true).Append(keySpot).ToArray();
        (PropsBase? aimed, string live) = AimedFrom(eye, toward == "key" ? keySpot.position : door.transform.position, down, spots);
        Assert.True(aimed != null && aimed.key == taken, $"E takes {aimed?.name ?? "nothing"}, not {(taken == StorageKey ? key.name : door.name)}; live: {live}");
    }

    // In the operation door's doorway, crouched or standing, the view on the storage key on its trolley beyond the open
    // leaf, or on the key's glow by it: E takes the key. The leaf stood out across corridor C and hid the key from the
    // doorway: a tester aiming at the glow beside its edge shut the door.
    public static TheoryData<Vector3, float> FromTheDoorway()
    {
        var cases = new TheoryData<Vector3, float>();
        foreach (float x in new[] { 47.3f, 47.6f, 47.9f })
        foreach (float z in new[] { 0f, 0.25f })
        foreach (float eye in new[] { 0.8f, 1.6f })
        foreach (float aside in new[] { 0f, -0.12f })
            cases.Add(new Vector3(x, eye, z), aside);
        return cases;
    }

    [Theory]
    [MemberData(nameof(FromTheDoorway))]
    public void From_the_operation_doorway_the_key_beyond_the_open_leaf_takes_E(Vector3 eye, float aside)
    {
        DoorPromptReachTests.ToNode(app, "2", StorageKey);
        var door = LevelPropsFlowTests.Prop<NormalDoor>(TapeDoor);
        PropsBase key = LevelPropsFlowTests.Prop<PropsBase>(StorageKey);
        door.RemoveStation(PropsStation.Off);
        door.RemoveStation(PropsStation.Locked);
        door.Open(Nightward.Framework.Core.ResponseID.On, false, null);
        app.Frames(2);
        Assert.True(door.standsOpen, "the operation door does not stand open");
        LookPoint keySpot = key.GetComponentsInChildren<LookPoint>(true).First();
        LookPoint[] spots = door.GetComponentsInChildren<LookPoint>(true).Append(keySpot).ToArray();
        Vector3 at = keySpot.position + new Vector3(aside, 0.05f * MathF.Sign(-aside), 0);
        Vector3 to = at - eye;
        float down = MathF.Atan2(-to.Y, new Vector2(to.X, to.Z).Length()) * 180f / MathF.PI;
        (PropsBase? aimed, string live) = AimedFrom(eye, at, down, spots);
        Assert.True(aimed != null && aimed.key == StorageKey, $"E takes {aimed?.name ?? "nothing"}, not the key; live: {live}");
    }

    // The prop E takes from an eye heading for a point and looking down by degrees, the spots ticked as the game
    // ticks them; with every live button's aim, for the message.
    private (PropsBase? aimed, string live) AimedFrom(Vector3 eye, Vector3 toward, float down, LookPoint[] spots)
    {
        Vector3 heading = toward - eye;
        heading = Vector3.Normalize(new Vector3(heading.X, 0, heading.Z));
        float pitch = down * MathF.PI / 180f;
        var viewer = new Viewer(eye, eye, Vector3.Normalize(heading * MathF.Cos(pitch) - Vector3.UnitY * MathF.Sin(pitch)), new Vector3(eye.X, 0, eye.Z));
        LookPoint.CurrentViewer = () => viewer;
        for (int i = 0; i < 3; i++)
        {
            foreach (LookPoint spot in spots)
                spot.Tick(viewer);
            app.Frames(1);
        }

        List<UIInteractionNode> live = PropsCtrl.Instance.interList.Where(n => n != null && n.lookPoint != null).ToList();
        foreach (UIInteractionNode n in live)
            n.UpdateNode(null, viewer);
        return (InteractionKeys.Aimed(live, viewer)?.lookPoint?.props,
            string.Join(", ", live.Select(n => $"{n.lookPoint!.props!.name} circle {n.lookPoint.onCircle} aim {n.lookPoint.AimAngle(viewer):0.0}")));
    }

    private const int LiveWire = 407, PowerSwitch = 408;

    // The boiler room's live wire runs along the wall by the power switch's cabinet. With the view on the wire, at
    // either end or its middle and from where a player walks up, E takes the wire: a tester with the crosshair on
    // it got the switch three times, until the wire's own spot stood at the view's centre.
    public static TheoryData<Vector3, float> OnTheWire()
    {
        var cases = new TheoryData<Vector3, float>();
        foreach (Vector3 eye in new Vector3[] { new(66.3f, 1.6f, -11.8f), new(66f, 1.6f, -12.8f), new(66.5f, 1.6f, -10.8f), new(65.5f, 1.6f, -12f) })
        foreach (float along in new[] { -0.45f, -0.2f, 0f, 0.2f, 0.45f })
            cases.Add(eye, along);
        return cases;
    }

    [Theory]
    [MemberData(nameof(OnTheWire))]
    public void With_the_view_on_the_live_wire_E_takes_the_wire_not_the_switch_beside_it(Vector3 eye, float along)
    {
        DoorPromptReachTests.ToNode(app, "3", LiveWire);
        PropsBase wire = LevelPropsFlowTests.Prop<PropsBase>(LiveWire), power = LevelPropsFlowTests.Prop<PropsBase>(PowerSwitch);
        Assert.True(wire && power && wire.isActive, "the wire or the switch is not in node 3");
        MeshRenderer cable = wire.GetComponentsInChildren<MeshRenderer>(true).First(r => r.name == "Cable");
        Bounds b = cable.bounds;
        Vector3 point = b.center + (b.size.X > b.size.Z ? new Vector3(b.size.X * along, 0, 0) : new Vector3(0, 0, b.size.Z * along));
        LookPoint[] spots = new[] { wire, power }.SelectMany(p => p.GetComponentsInChildren<LookPoint>(true)).ToArray();
        (PropsBase? aimed, string live) = AimedAt(eye, point, spots);
        Assert.True(aimed != null && aimed.key == LiveWire, $"E takes {aimed?.name ?? "nothing"} with the view on the wire at {point}; live: {live}");
    }

    private (PropsBase? aimed, string live) AimedAt(Vector3 eye, Vector3 point, LookPoint[] spots)
    {
        Vector3 to = point - eye;
        float down = MathF.Atan2(-to.Y, new Vector2(to.X, to.Z).Length()) * 180f / MathF.PI;
        return AimedFrom(eye, point, down, spots);
    }

    private const int Notebook = 308, Journal = 316, Prescription = 322;

    // The doctors' office desk holds three papers side by side, 35-60 cm apart. Stood before the desk, heading for
    // one and looking down at it as far as a player does, E takes that one: a tester looking at the notebook with
    // the safe's code got the medical journal beside it three times and could not go on.
    public static TheoryData<Vector3, int, float> OnTheDesk()
    {
        var cases = new TheoryData<Vector3, int, float>();
        foreach (Vector3 eye in new Vector3[] { new(55f, 1.6f, 7.4f), new(54.4f, 1.6f, 7.5f), new(55.7f, 1.6f, 7.5f), new(55f, 1.6f, 6.8f) })
        foreach (int paper in new[] { Notebook, Journal, Prescription })
        foreach (float down in new[] { 10f, 25f, 40f })
            cases.Add(eye, paper, down);
        return cases;
    }

    [Theory]
    [MemberData(nameof(OnTheDesk))]
    public void Of_the_papers_side_by_side_on_the_desk_E_takes_the_one_looked_at(Vector3 eye, int paper, float down)
    {
        DoorPromptReachTests.ToNode(app, "2", Notebook);
        PropsBase[] papers = new[] { Notebook, Journal, Prescription }.Select(LevelPropsFlowTests.Prop<PropsBase>).ToArray();
        Assert.All(papers, p => Assert.True(p && p.isActive, p?.name + " is not in node 2"));
        PropsBase looked = papers.First(p => p.key == paper);
        LookPoint target = looked.GetComponentsInChildren<LookPoint>(true).First();
        LookPoint[] spots = papers.Select(p => p.GetComponentsInChildren<LookPoint>(true).First()).ToArray();
        (PropsBase? aimed, string live) = AimedFrom(eye, target.position, down, spots);
        Assert.True(aimed != null && aimed.key == paper, $"E takes {aimed?.name ?? "nothing"}, not {looked.name}; live: {live}");
    }

    // A pick-up lies on what it lies on: ward 2's shotgun shells hung in the air half a metre off the bed's side.
    // What holds it up is a drawn thing right under it (a mattress has no collider); those pinned to a notice board
    // (1.3 m and up) hang on it.
    [Fact]
    public void Every_pick_up_lying_on_furniture_rests_on_something()
    {
        var floating = new List<string>();
        int checkedOnes = 0;
        foreach (string node in Pickups.Select(p => p.node).Distinct())
        {
            DoorPromptReachTests.ToNode(app, node, Pickups.First(p => p.node == node).uid);
            MeshRenderer[] drawn = GameObject.FindObjectsOfType<MeshRenderer>();
            foreach (int uid in Pickups.Where(p => p.node == node).Select(p => p.uid).Concat(node == "1" ? new[] { 207 } : Array.Empty<int>()))
            {
                PropsBase prop = LevelPropsFlowTests.Prop<PropsBase>(uid);
                MeshRenderer[] looks = prop.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.enabled && !r.name.StartsWith("LookPoint") && r.name != Nightward.LevelBuilder.Ambience.GlowName).ToArray();
                if (looks.Length == 0)
                    continue;
                Bounds b = looks[0].bounds;
                foreach (MeshRenderer r in looks)
                    b.Encapsulate(r.bounds);
                if (b.min.Y < 0.05f || b.center.Y >= 1.3f)
                    continue;
                checkedOnes++;
                float gap = float.PositiveInfinity;
                string under = "nothing";
                foreach (MeshRenderer r in drawn)
                {
                    if (!r || r.transform.IsChildOf(prop.transform))
                        continue;
                    Bounds o = r.bounds;
                    if (b.center.X < o.min.X || b.center.X > o.max.X || b.center.Z < o.min.Z || b.center.Z > o.max.Z || o.max.Y > b.min.Y + 0.03f)
                        continue;
                    if (b.min.Y - o.max.Y < gap)
                        (gap, under) = (b.min.Y - o.max.Y, r.name);
                }
                // A collider a little under it (a bed's frame under the mattress) holds it up as well.
                Vector3 from = new(b.center.X, b.min.Y + 0.05f, b.center.Z);
                float solid = Physics.RaycastAll(from, -Vector3.UnitY, 3f, ~0, QueryTriggerInteraction.Ignore)
                    .Where(h => !h.collider.transform.IsChildOf(prop.transform)).Select(h => h.distance - 0.05f).DefaultIfEmpty(float.PositiveInfinity).Min();
                if (gap > 0.1f && solid > 0.25f)
                    floating.Add($"{prop.name} at {b.center}: {gap:0.00} m over {under}, {solid:0.00} m over a collider");
            }
        }

        Assert.True(checkedOnes >= 10, checkedOnes + " pick-ups checked");
        Assert.True(floating.Count == 0, string.Join("\n", floating));
    }

    private const int NurseCertificate = 127;
    private static readonly int[] Cups = { 115, 116 };

    // The nurse station trolley holds the certificate beside the two cups. Walked up to from every side it is seen
    // from, and looked over a little to each side, no two buttons that show stand within a button's crowd of each
    // other on the HUD (two hands and tips drew over each other), and the one with E is one that shows.
    [Fact]
    public void Of_the_items_side_by_side_on_the_trolley_the_buttons_that_show_stand_apart()
    {
        DoorPromptReachTests.ToNode(app, "0", NurseCertificate);
        PropsBase certificate = LevelPropsFlowTests.Prop<PropsBase>(NurseCertificate);
        LookPoint spot = certificate.GetComponentsInChildren<LookPoint>(true).First();
        Vector3 under = new(spot.position.X, 0, spot.position.Z);
        Player p = PlayerCtrl.Instance.player;
        var crowded = new List<string>();
        int together = 0;
        foreach (float distance in new[] { 1.2f, 1.6f, 2f })
        for (int h = 0; h < Headings; h++)
        {
            float a = h * 2f * MathF.PI / Headings;
            Vector3 away = new(MathF.Sin(a), 0, MathF.Cos(a));
            if (!Walkable(under + away * distance) || !Seen(under + away * distance, spot, certificate))
                continue;
            WalkUp(spot, under, away, distance, 20f, certificate);
            foreach (float turn in new[] { -10f, -5f, 0f, 5f, 10f })
            {
                p.transform.eulerAngles = new Vector3(0, MathF.Atan2(-away.X, -away.Z) * 180f / MathF.PI + turn, 0);
                app.Frames(2);
                List<UIInteractionNode> live = PropsCtrl.Instance.interList.Where(n => n != null && n.lookPoint?.props != null && n.gameObject.activeInHierarchy).ToList();
                if (live.Any(n => n.lookPoint!.props!.key == NurseCertificate && !n.lookPoint.onCircle) && live.Any(n => Cups.Contains(n.lookPoint!.props!.key) && !n.lookPoint.onCircle))
                    together++;
                List<UIInteractionNode> shown = live.Where(n => n.shownStyle != InterActiveStyle.None || n.tipShown).ToList();
                string where = $"from {distance} m at {h * 360 / Headings} degrees, turned {turn}";
                for (int i = 0; i < shown.Count; i++)
                for (int j = i + 1; j < shown.Count; j++)
                {
                    Vector2 d = shown[i].GetComponent<RectTransform>()!.anchoredPosition - shown[j].GetComponent<RectTransform>()!.anchoredPosition;
                    if (MathF.Abs(d.X) < InteractionKeys.CrowdWidth && MathF.Abs(d.Y) < InteractionKeys.CrowdHeight)
                        crowded.Add($"{where}: {shown[i].lookPoint!.props!.name} and {shown[j].lookPoint!.props!.name} {d.X:0},{d.Y:0} apart");
                    else if (shown[i].tipShown && shown[j].tipShown && Overlap(TipBox(shown[i]), TipBox(shown[j])))
                        crowded.Add($"{where}: the tips of {shown[i].lookPoint!.props!.name} and {shown[j].lookPoint!.props!.name} overlap");
                    // A tester read the cup's tip through the certificate's hand and its E.
                    else if (shown[i].tipShown && Overlap(TipBox(shown[i]), ButtonBox(shown[j])) || shown[j].tipShown && Overlap(TipBox(shown[j]), ButtonBox(shown[i])))
                        crowded.Add($"{where}: a tip of {shown[i].lookPoint!.props!.name} or {shown[j].lookPoint!.props!.name} runs over the other's button");
                }
                if (live.FirstOrDefault(n => n.keyShown) is { } keyed && !shown.Contains(keyed))
                    crowded.Add($"{where}: E stands on {keyed.lookPoint!.props!.name}, whose button is hidden");
            }
        }

        Assert.True(together > 0, "the certificate's and a cup's buttons never stood in reach together");
        Assert.True(crowded.Count == 0, string.Join("\n", crowded));
    }

    // A tip's or a button's box in world space: its two corners.
    private static (Vector3 min, Vector3 max) TipBox(UIInteractionNode node) => Box(node.showTips.GetComponent<RectTransform>()!);

    private static (Vector3 min, Vector3 max) ButtonBox(UIInteractionNode node) => Box(node.GetComponent<RectTransform>()!);

    private static (Vector3 min, Vector3 max) Box(RectTransform rect)
    {
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        return (Vector3.Min(corners[0], corners[2]), Vector3.Max(corners[0], corners[2]));
    }

    private static bool Overlap((Vector3 min, Vector3 max) a, (Vector3 min, Vector3 max) b) =>
        a.min.X < b.max.X && b.min.X < a.max.X && a.min.Y < b.max.Y && b.min.Y < a.max.Y;

    private const int FloorPill = 424, FloorRounds = 425;

    // Corridor C's floor supplies, a pill beside a box of pistol rounds: with the rounds full, E takes the pill even
    // with the view on the box, whose tip still says why it is refused.
    [Fact]
    public void Beside_a_full_box_of_rounds_E_takes_the_pill()
    {
        DoorPromptReachTests.ToNode(app, "2", FloorPill);
        Nightward.Game.Weapons.BulletEntity.OwnBullet(Nightward.Game.Weapons.BulletType.Bullet_045, 999, Nightward.Game.Weapons.PutBagFlag.None);
        PropsBase pill = LevelPropsFlowTests.Prop<PropsBase>(FloorPill), rounds = LevelPropsFlowTests.Prop<PropsBase>(FloorRounds);
        Assert.Equal(InterActiveStyle.noPickUp, rounds.interActiveStyle);
        LookPoint pillSpot = pill.GetComponentsInChildren<LookPoint>(true).First(), roundsSpot = rounds.GetComponentsInChildren<LookPoint>(true).First();
        var eye = new Vector3(58.6f, 1.6f, -0.3f);
        var viewer = new Viewer(eye, eye, Vector3.Normalize(roundsSpot.position - eye), new Vector3(eye.X, 0, eye.Z));
        LookPoint.CurrentViewer = () => viewer;
        for (int i = 0; i < 3; i++)
        {
            pillSpot.Tick(viewer);
            roundsSpot.Tick(viewer);
            app.Frames(1);
        }

        List<UIInteractionNode> live = PropsCtrl.Instance.interList.Where(n => n != null && n.lookPoint != null).ToList();
        Assert.Contains(live, n => ReferenceEquals(n.lookPoint.props, rounds));
        PropsBase taken = InteractionKeys.Aimed(live, viewer)?.lookPoint?.props;
        // The pill on either side of the box.
        Assert.True(taken is Pill, "E takes " + (taken?.name ?? "nothing") + ", not a pill beside the full box");
    }

    private static bool Walkable(Vector3 foot)
    {
        if (!NavMesh.SamplePosition(foot, out NavMeshHit hit, 0.3f, NavMesh.AllAreas) || MathF.Abs(hit.position.Y - foot.Y) > 0.3f)
            return false;
        for (float y = 0.4f; y <= StandingEye; y += 0.4f)
            if (Physics.CheckSphere(foot + Vector3.UnitY * y, 0.25f, LookPoint.SightMask, QueryTriggerInteraction.Ignore))
                return false;
        return true;
    }

    // Nothing solid but the prop (and glass) between the standing eye and the spot.
    private static bool Seen(Vector3 foot, LookPoint spot, PropsBase prop)
    {
        Vector3 eye = foot + Vector3.UnitY * StandingEye;
        return Physics.RaycastAll(eye, Vector3.Normalize(spot.position - eye), Vector3.Distance(eye, spot.position) - 0.02f, LookPoint.SightMask, QueryTriggerInteraction.Ignore)
            .All(h => h.collider.transform.IsChildOf(prop.transform) || h.collider.GetComponent<SceneLayer>()?.material == Nightward.Game.Weapons.LayerMaterial.Glass);
    }

    // From out of sight, then in steps along the line from as far back as the room lets the player stand, the view
    // held on the heading and pitch: the spots about the way settle as they would for a walking player.
    private void WalkUp(LookPoint spot, Vector3 under, Vector3 away, float distance, float pitch, PropsBase prop)
    {
        Player p = PlayerCtrl.Instance.player;
        p.characterController.enabled = false;
        float start = distance;
        while (start < distance + 3f && Walkable(under + away * (start + 0.1f)) == Walkable(under + away * distance)
               && Seen(under + away * (start + 0.1f), spot, prop) == Seen(under + away * distance, spot, prop))
            start += 0.1f;
        p.transform.position = new Vector3(0, -50, 0);
        app.Frames(3);
        for (float at = start; ; at = MathF.Max(distance, at - 0.05f))
        {
            Vector3 foot = under + away * at;
            p.transform.position = foot;
            p.transform.eulerAngles = new Vector3(0, MathF.Atan2(-away.X, -away.Z) * 180f / MathF.PI, 0);
            p.cameraRoot.localEulerAngles = new Vector3(pitch, 0, 0);
            app.Frames(1);
            // The lessons that walking into their triggers opens hold the battle; these walks are not about them.
            BattleController.Instance.pauseList?.Clear();
            if (at <= distance)
                break;
        }

        app.Frames(3);
    }
}
