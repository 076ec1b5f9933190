using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Game.Battle;
using Nightward.Game.Level;
using Nightward.Tests.App;
using Nightward.Tests.Data;

namespace Nightward.Tests.Level;

/// <summary>
/// Every door the Easy route opens offers its prompt, and takes E, from anywhere within reach while the view rests
/// on its leaf: at 1, 2 and 3 m and pressed against it, standing or crouched, looking at the leaf away from the
/// handle. The prompt showed only with the crosshair on the handle, and a player at the ward wing door took it for a
/// decoration.
/// </summary>
[StartsEarly]
public sealed class DoorPromptReachTests : IDisposable
{
    private readonly AppHarness app = new(ContentPaths.Content);

    public DoorPromptReachTests()
    {
        LevelPropsFlowTests.StartEasy(app);
        PropsBase.PlayerCanAct = () => true;
    }

    public void Dispose() => app.Dispose();

    // The route's doors by node, each with a point on the side the route comes from and how far the room there
    // lets the eye stand straight out from the leaf (a side door's corridor is 3 m wide; farther, the eye stands
    // off along it).
    private static readonly (string node, int uid, Vector3 from, float straight)[] RouteDoors =
    {
        ("0", 108, new(9, 0, 0), Side), // the washroom door
        ("0", 201, new(22, 0, 0), End), // the ward wing door, walked up to holding one key or none
        ("1", 203, new(31, 0, 0), Side), // ward 1's door
        ("1", 205, new(41, 0, 0), Side), // ward 2's door, its handle missing
        ("1", 210, new(37, 0, 0), Side), // the intensive care door
        ("2", 301, new(46, 0, 0), End), // the taped operation door
        ("2", 302, new(53, 0, 0), Side), // storage
        ("2", 304, new(55, 0, 0), Side), // the doctors' office
        ("3", 401, new(63, 0, 0), Side), // the boiler room
        ("4", 501, new(63, 0, 0), Side), // the stairwell, locked until the panel's code
    };

    private const float Side = 2.2f, End = 3f;

    // Standing and crouched eye heights: crouched, the eye is below the handle and level with the cart, the supply
    // box and the bench, and a prompt that followed the standing eye would be lost.
    private static readonly float[] Eyes = { 1.6f, 0.8f };

    // Straight out from the leaf, and aslant from the hinge side (at most a step off the middle of an end door's
    // 3 m corridor).
    private static readonly float[] Bearings = { 0f, 40f };
    private const float Aside = 1.1f;

    // Floor distance from the leaf's face, and where on the leaf the view rests: across (toward the hinge) and up
    // from its centre. The handle sits at the other edge, a metre up.
    private static readonly (float distance, float across, float up)[] Views =
    {
        (0.45f, 0f, 0f), (0.45f, 0.35f, 0.7f),
        (1f, 0f, 0f), (1f, 0.4f, 0.8f), (1f, 0.4f, -0.5f),
        (2f, 0.4f, 0.9f), (2f, 0f, 0f),
        (3f, 0.45f, 0.95f), (3f, 0f, 0.5f),
        (2f, 0.45f, 0.1f),
    };

    [Fact]
    public void Each_route_door_offers_its_prompt_and_takes_the_key_from_anywhere_in_reach_looking_at_its_leaf()
    {
        var missed = new List<string>();
        var aslantSeen = new HashSet<int>();
        foreach (string node in RouteDoors.Select(d => d.node).Distinct())
        {
            ToNode(app, node, RouteDoors.First(d => d.node == node).uid);
            foreach (var (_, uid, from, room) in RouteDoors.Where(d => d.node == node))
                MissedViews(uid, from, room, missed, aslantSeen);
        }

        Assert.True(missed.Count == 0, string.Join("\n", missed));
        Assert.Equal(RouteDoors.Select(d => d.uid).Order(), aslantSeen.Order());
    }

    // With both keys in the bag the ward wing door's prompt grows a use line; a tester holding both got none at 2 m.
    [Fact]
    public void The_ward_wing_door_offers_its_prompt_with_both_keys_in_the_bag()
    {
        LevelPropsFlowTests.TakeBothWardKeys(app);
        // The supply box beside it opened first, as players do on their way to the door.
        foreach (SupplyBoxView box in EngineObject.FindObjectsOfType<SupplyBoxView>().Where(b => b.isActive))
            box.RunLogical(ResponseID.On, box, false, true, null);
        app.Frames(5);
        PropsBase.PlayerCanAct = () => true;
        var missed = new List<string>();
        var (_, uid, from, room) = RouteDoors.Single(d => d.uid == 201);
        MissedViews(uid, from, room, missed, new HashSet<int>());
        Assert.True(missed.Count == 0, string.Join("\n", missed));
    }

    [Fact]
    public void An_open_door_names_itself_and_its_button_never_sits_on_the_wall_beside_its_doorway()
    {
        PropsBase door = LevelPropsFlowTests.Prop<PropsBase>(108);
        Assert.True(door && door.isActive);
        door.RunLogical(ResponseID.On, null, false, false, null);
        // The spot on the washroom's face, the side the leaf swings to.
        LookPoint spot = door.GetComponentsInChildren<LookPoint>(true).Single(s => s.position.Z > door.transform.position.Z);
        Assert.True(spot.isShowTips, "the open washroom door shows no name");
        Assert.Equal("Washroom Door", Nightward.Framework.Data.Language.GetContent(spot.tipsContent));

        // From the corridor, views at points of the open leaf's box that lie behind the corridor's wall: from further
        // along the corridor on the leaf's side of the doorway.
        Bounds box = spot.Shape();
        float doorway = door.transform.position.X;
        var hidden = new List<(Viewer view, Vector3 target)>();
        for (float x = box.min.X; x <= box.max.X; x += 0.05f)
        {
            var target = new Vector3(x, 1.2f, box.max.Z - 0.05f);
            var eye = new Vector3(x + 1.5f * MathF.Sign(x - doorway), 1.6f, 0f);
            Vector3 dir = Vector3.Normalize(target - eye);
            if (!Physics.Raycast(eye, dir, out RaycastHit hit, Vector3.Distance(eye, target), LookPoint.SightMask, QueryTriggerInteraction.Ignore)
                || hit.collider.transform.IsChildOf(door.transform))
                continue;
            hidden.Add((new Viewer(eye, eye, dir, new Vector3(eye.X, 0, eye.Z)), target));
        }

        Assert.NotEmpty(hidden);
        foreach (var (view, target) in hidden)
        {
            Assert.True(spot.AimAngle(view) > 0f, "the wall in front of " + target + " counts as the door");
            Assert.True(Vector3.Distance(spot.ButtonPosition(view), target) > 0.3f, "the button sits on the wall in front of " + target);
        }

        // At arm's length from that wall, looking at it in front of the leaf: the door does not take E from there.
        for (float x = box.min.X + 0.2f; x < box.max.X; x += 0.4f)
        {
            var eye = new Vector3(x, 1.6f, box.min.Z - 0.8f);
            Vector3 dir = Vector3.Normalize(new Vector3(x, 1.2f, box.min.Z + 0.05f) - eye);
            Assert.True(Physics.Raycast(eye, dir, out RaycastHit wall, 2f, LookPoint.SightMask, QueryTriggerInteraction.Ignore)
                && !wall.collider.transform.IsChildOf(door.transform), "the leaf is in sight from " + eye);
            Assert.True(Aimed(door, new Viewer(eye, eye, dir, new Vector3(eye.X, 0, eye.Z))) != null, "E shuts the door from the bare wall in front of it, at " + eye);
        }
    }

    // From inside the washroom, looking back at the open door's leaf along its wall: its "E shuts it" shows at the
    // door, not from across the room, where it sat on what looked like bare wall; nor beside a player at the door
    // who looks on into the room (the leaf at the view's edge, its prompt over the wall).
    [Theory]
    [InlineData(1.2f, 0f, true)]
    [InlineData(2.6f, 0f, false)]
    [InlineData(3.2f, 0f, false)]
    [InlineData(1.2f, 70f, false)]
    [InlineData(0.6f, 100f, false)]
    public void An_open_doors_button_shows_at_the_door_not_across_the_room(float inside, float turnedAway, bool shows)
    {
        PropsBase door = LevelPropsFlowTests.Prop<PropsBase>(108);
        door.RunLogical(ResponseID.On, null, false, false, null);
        app.Frames(60);
        Assert.True(((DoorBase)door).standsOpen);
        LookPoint[] spots = door.GetComponentsInChildren<LookPoint>(true);
        Bounds leaf = spots.Single(s => s.position.Z > door.transform.position.Z).Shape();
        var eye = new Vector3(9f, 1.6f, 1.5f + inside);
        Vector3 toLeaf = Vector3.Normalize(leaf.center - eye);
        var viewer = new Viewer(eye, eye, Vector3.Transform(toLeaf, Quaternion.CreateFromAxisAngle(Vector3.UnitY, turnedAway * MathF.PI / 180f)),
            new Vector3(eye.X, 0, eye.Z));
        LookPoint.CurrentViewer = () => viewer;
        for (int i = 0; i < 3; i++)
        {
            foreach (LookPoint spot in spots)
                spot.Tick(viewer);
            app.Frames(1);
        }

        Assert.Equal(shows, spots.Any(s => s.uiNode != null));
    }

    // The hinged doors in the corridors' side walls, by node: the doorway's centre on the wall line and the way
    // into its room.
    private static readonly (string node, int uid, Vector3 doorway, Vector3 into)[] SideDoors =
    {
        ("0", 108, new(9, 0, 1.5f), Vector3.UnitZ), // the washrooms
        ("1", 203, new(31, 0, 1.5f), Vector3.UnitZ), // ward 1
        ("1", 205, new(41, 0, 1.5f), Vector3.UnitZ), // ward 2
        ("1", 210, new(37, 0, -1.5f), -Vector3.UnitZ), // intensive care
        ("2", 302, new(53, 0, -1.5f), -Vector3.UnitZ), // storage
        ("2", 304, new(55, 0, 1.5f), Vector3.UnitZ), // the doctors' office
        ("3", 401, new(63, 0, -1.5f), -Vector3.UnitZ), // the boiler room
        ("4", 501, new(63, 0, 1.5f), Vector3.UnitZ), // the stairwell
    };

    [Fact]
    public void An_open_side_door_lies_back_inside_its_room_clear_of_its_doorway_seen_from_the_corridor()
    {
        var faults = new List<string>();
        foreach (string node in SideDoors.Select(d => d.node).Distinct())
        {
            ToNode(app, node, SideDoors.First(d => d.node == node).uid);
            foreach (var (_, uid, doorway, into) in SideDoors.Where(d => d.node == node))
            {
                PropsBase door = LevelPropsFlowTests.Prop<PropsBase>(uid);
                Assert.True(door && door.isActive, "door " + uid + " is not in node " + node);
                door.RunLogical(ResponseID.On, null, false, false, null);
                app.Frames(2);
                Collider leaf = door.GetComponentsInChildren<Collider>(true).Where(c => !c.isTrigger).OrderByDescending(c => c.bounds.size.Y).First();

                // Into the room, not the corridor, and back along the wall rather than standing out across the room.
                float inner = Vector3.Dot(leaf.bounds.center - doorway, into) - Vector3.Dot(leaf.bounds.extents, Abs(into));
                float outer = inner + 2 * Vector3.Dot(leaf.bounds.extents, Abs(into));
                if (inner < -0.15f)
                    faults.Add($"door {uid}: the open leaf stands {-inner:0.00} m out into the corridor");
                else if (outer > 0.9f)
                    faults.Add($"door {uid}: the open leaf stands {outer:0.00} m out from the wall into the room");

                // Down the doorway's middle from the corridor's, and from along the corridor to the doorway's middle
                // (how a player walking the corridor finds it): the leaf is never in the way.
                Vector3 across = Vector3.Cross(Vector3.UnitY, into), corridor = doorway - into * 1.5f;
                var lines = new List<(string what, Vector3 from, Vector3 to)>();
                foreach (float y in new[] { 0.4f, 1.2f, 1.9f })
                {
                    Vector3 up = Vector3.UnitY * y;
                    lines.Add(("down the doorway's middle", corridor + up, doorway + into * 2f + up));
                    foreach (float along in new[] { -4f, -2.5f, 2.5f, 4f })
                        lines.Add(($"from {along} m along the corridor", corridor + across * along + up, doorway + up));
                }

                foreach (var (what, from, to) in lines)
                {
                    Vector3 dir = Vector3.Normalize(to - from);
                    if (Physics.RaycastAll(from, dir, Vector3.Distance(from, to), Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)
                        .Any(h => h.collider.transform.IsChildOf(door.transform)))
                        faults.Add($"door {uid}: the open leaf stands in the line {what} at {from.Y} m");
                }

                // Lying back out of the way, it still offers itself to shut: from the corridor at the part of the leaf
                // seen through the doorway, and from inside the room at its middle.
                Vector3 middle = leaf.bounds.center, aside = Vector3.Normalize(Flat(doorway - middle));
                Vector3 seenEdge = leaf.bounds.ClosestPoint(doorway + into * 0.5f + Vector3.UnitY * 1.1f);
                foreach (var (what, eye, target) in new[]
                         {
                             ("from the corridor", corridor + aside * 0.6f + Vector3.UnitY * 1.6f, seenEdge),
                             ("from inside the room", Flat(middle) + into * 1.4f + aside * 0.4f + Vector3.UnitY * 1.6f, middle),
                         })
                {
                    var viewer = new Viewer(eye, eye, Vector3.Normalize(target - eye), Flat(eye));
                    string seen = Aimed(door, viewer);
                    if (seen != null)
                        faults.Add($"door {uid} open, {what}: {seen}");
                }
            }
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    // Every view of one door from the route's side; what E took instead, or that nothing did, goes to missed.
    private void MissedViews(int uid, Vector3 from, float room, List<string> missed, HashSet<int> aslantSeen)
    {
        PropsBase door = LevelPropsFlowTests.Prop<PropsBase>(uid);
        Assert.True(door && door.isActive, "door " + uid + " is not active");
        Collider leaf = door.GetComponentsInChildren<Collider>(true).Where(c => !c.isTrigger).OrderByDescending(c => c.bounds.size.Y).First();
        Vector3 centre = leaf.bounds.center, normal = Vector3.Normalize(Flat(door.transform.forward));
        float half = MathF.Abs(Vector3.Dot(leaf.bounds.extents, Abs(normal)));
        float side = Vector3.Dot(from - centre, normal) >= 0 ? 1f : -1f;
        Vector3 towardHinge = -Vector3.Normalize(Flat(door.transform.right));
        foreach (float height in Eyes)
        foreach (float bearing in Bearings)
        foreach (var (distance, across, up) in Views)
        {
            float straight = MathF.Min(distance, room), along = MathF.Sqrt(distance * distance - straight * straight);
            float aslant = MathF.Min(distance * MathF.Sin(bearing * MathF.PI / 180f), room == End ? Aside : distance);
            if (aslant > 0f)
                (straight, along) = (MathF.Sqrt(MathF.Max(0f, distance * distance - aslant * aslant)), aslant);
            Vector3 front = new Vector3(centre.X, height, centre.Z) + normal * side * (half + MathF.Min(straight, room));
            Vector3 eye = front + towardHinge * along;
            // A door hung beside a corridor's end wall (the boiler room's): off along the corridor on its
            // hinge side is past the wall, so the eye stands off the other way.
            if (along > 0f && Physics.Raycast(front, towardHinge, out _, along + 0.25f, LookPoint.SightMask, QueryTriggerInteraction.Ignore))
                eye = front - towardHinge * along;
            // No one stands aslant inside the trolley beside the taped door.
            if (aslant > 0f && Physics.CheckSphere(eye, 0.25f, LookPoint.SightMask, QueryTriggerInteraction.Ignore))
                continue;
            if (aslant > 0f)
                aslantSeen.Add(uid);
            Vector3 target = centre + towardHinge * across + Vector3.UnitY * up;
            var viewer = new Viewer(eye, eye, Vector3.Normalize(target - eye), new Vector3(eye.X, 0, eye.Z));
            string seen = Aimed(door, viewer);
            if (seen != null)
                missed.Add($"door {uid} at {distance} m, {bearing} degrees aslant, eye {height} m up, looking {across} across, {up} up: {seen}");
        }
    }

    /// <summary>Null when the door's own button is the one E takes from this view, else what happened instead.</summary>
    private string Aimed(PropsBase door, Viewer viewer)
    {
        LookPoint.CurrentViewer = () => viewer;
        LookPoint[] spots = door.GetComponentsInChildren<LookPoint>(true);
        // Every spot about the eye asks too: the supply box beside the ward wing door took E while the door offered nothing.
        LookPoint[] around = LookPoint.FindObjectsOfType<LookPoint>().Where(s => Vector3.Distance(s.position, viewer.eye) < 6f).ToArray();
        for (int i = 0; i < 4; i++)
        {
            foreach (LookPoint spot in around.Union(spots))
                spot.Tick(viewer);
            app.Frames(1);
        }

        List<UIInteractionNode> live = PropsCtrl.Instance.interList.Where(n => n != null && n.lookPoint != null).ToList();
        foreach (UIInteractionNode n in live)
            n.UpdateNode(null, viewer);
        PropsBase aimed = InteractionKeys.Aimed(live, viewer)?.lookPoint?.props;
        string state = string.Join(", ", spots.Select(s => $"spot reach {s.reachDistance:0.00} node {(bool)s.uiNode} circle {s.onCircle} forward {s.isForward}"));
        foreach (LookPoint spot in around.Union(spots))
            spot.CloseInteractionNode();
        if (aimed == null)
            return "no button takes E (" + state + ")";
        return ReferenceEquals(aimed, door) ? null : "E takes " + aimed.name + " (" + state + ")";
    }

    internal static void ToNode(AppHarness app, string key, int door)
    {
        while (BattleController.Instance.ctrlProcedure.CurrentNode.key != key)
        {
            string want = (int.Parse(BattleController.Instance.ctrlProcedure.CurrentNode.key) + 1).ToString();
            (NodeCondition condition, string[] args) = Nightward.Platform.DeveloperMission.NextReport(BattleController.Instance.ctrlProcedure.CurrentNode);
            BattleController.Instance.TryNextNode(condition, args);
            Assert.True(app.RunUntil(() => BattleController.Instance.ctrlProcedure?.CurrentNode?.key == want, 2000), "node " + want + " was not entered");
        }

        Assert.True(app.RunUntil(() => LevelPropsFlowTests.Prop<PropsBase>(door)?.isActive == true, 2000), "node " + key + "'s doors never started");
        PropsBase.PlayerCanAct = () => true;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}
