/*
 * Changes a collider after the physics world has already seen it, and checks that the next ray or
 * step uses its new state. The theories pick a case by a text label: a switch turns the label into
 * the change, and the label also goes into failure messages. The order inside them matters: build,
 * query or step until settled, change, then look again. The last two theories compare the
 * shortcuts ShapeMath.BoxGap and ShapeMath.Touches with the fuller BoxDistance and Contact on the
 * same shapes.
 */
using System.Numerics;
using Xunit;

namespace Nightward.Engine.Tests;

/// <summary>
/// A query syncs only the colliders whose transforms changed since the last sync: every way a collider can move
/// must still be seen by the next ray, however many queries ran in between.
/// </summary>
public class MovedColliderTests : PhysicsTest
{
    /// <summary>
    /// Each label must match a case of the switch below letter for letter. A label without a case
    /// moves nothing, and the test then fails because no box stands at the expected place.
    /// </summary>
    public static IEnumerable<object[]> Moves() => new[]
    {
        new object[] { "position" },
        new object[] { "local position under a parent" },
        new object[] { "parent moved" },
        new object[] { "grandparent rotated" },
        new object[] { "reparented" },
        new object[] { "moved twice before a query" },
        new object[] { "scaled" },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_moved_collider_is_hit_where_it_now_stands(string how)
    {
        // Stands behind the target on the same line, so that once the target has gone the last ray
        // has a known box to hit.
        Box("Still", new Vector3(0, 0, 20), Vector3.One);
        var root = new GameObject("Root");
        var holder = new GameObject("Holder");
        holder.transform.SetParent(root.transform, false);
        var target = Box("Target", new Vector3(0, 0, 5), Vector3.One);
        // Root and holder are both at the origin, and the world position is kept, so the target
        // stands at (0, 0, 5) with or without a parent.
        if (how != "position" && how != "reparented")
            target.transform.SetParent(holder.transform, true);
        var elsewhere = new GameObject("Elsewhere");
        elsewhere.transform.position = new Vector3(10, 0, 0);

        // Synced where it stands first, and queried a few times with nothing moving.
        for (int i = 0; i < 3; i++)
        {
            Assert.True(Physics.Raycast(new Vector3(0, 0, 0), Vector3.UnitZ, out var before, 100f));
            Assert.Same(target, before.collider);
        }

        switch (how)
        {
            case "position":
                target.transform.position = new Vector3(10, 0, 5);
                break;
            case "local position under a parent":
                target.transform.localPosition = new Vector3(10, 0, 5);
                break;
            case "parent moved":
                holder.transform.position = new Vector3(10, 0, 0);
                break;
            case "grandparent rotated":
                // A half turn about the z axis puts (0, 0, 5) at (0, 0, 5) still; about y it goes to (0, 0, -5) and
                // back about the pivot at x 5 it lands at (10, 0, -5).
                root.transform.position = new Vector3(5, 0, 0);
                // Cancels the root's shift, so the target is still at (0, 0, 5) until the root
                // turns. Seen from the pivot it is then at (-5, 0, 5), which the half turn takes
                // to (5, 0, -5).
                holder.transform.localPosition = new Vector3(-5, 0, 0);
                // The result does not matter. The query syncs the shifted parents, so that the
                // rotation is the one change left for the next query to notice.
                Physics.Raycast(new Vector3(0, 0, 0), Vector3.UnitZ, out _, 100f);
                root.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
                break;
            case "reparented":
                // Keeps the local position (0, 0, 5), so the new parent at x = 10 carries the
                // target to (10, 0, 5).
                target.transform.SetParent(elsewhere.transform, false);
                break;
            case "moved twice before a query":
                // No query sees this first place; the next one must use the second.
                target.transform.position = new Vector3(4, 0, 5);
                target.transform.position = new Vector3(10, 0, 5);
                break;
            case "scaled":
                target.transform.localScale = new Vector3(1, 1, 30);
                break;
        }

        Vector3 now = how switch
        {
            "grandparent rotated" => new Vector3(10, 0, -5),
            "reparented" => new Vector3(10, 0, 5),
            "scaled" => new Vector3(0, 0, 5),
            _ => new Vector3(10, 0, 5),
        };
        // Handled apart because a scaled target stays on its old line, where the closing check
        // expects to find nothing but the box behind it. Half of 30 is 15, so it reaches from z =
        // -10 to z = 20.
        if (how == "scaled")
        {
            // 30 long about z 5: it now reaches back past the ray's start at z 0.
            Assert.True(Physics.Raycast(new Vector3(0, 0, -12), Vector3.UnitZ, out var longHit, 100f));
            Assert.Same(target, longHit.collider);
            Assert.Equal(-10f, longHit.point.Z, 3);
            return;
        }
        // The ray starts 4 before the expected centre, so the near face is 3.5 away. The reach of
        // 3.9 covers that and ends before the centre.
        Assert.True(Physics.Raycast(new Vector3(now.X, 0, now.Z - 4), Vector3.UnitZ, out var hit, 3.9f), how);
        Assert.Same(target, hit.collider);
        Assert.Equal(now.Z - 0.5f, hit.point.Z, 3);
        // Not left behind at its old place either.
        Assert.True(Physics.Raycast(new Vector3(0, 0, 0), Vector3.UnitZ, out var old, 100f));
        Assert.Equal("Still", old.collider.name);
    }

    // Where the hand hangs first ("A/Holder": under Holder under A), and the body it should move with after the change.
    public static IEnumerable<object[]> BodyChanges() => new[]
    {
        new object[] { "put under a body", "Loose", "A" },
        new object[] { "taken out from under its body", "A", null! },
        new object[] { "moved from one body to another", "A", "B" },
        new object[] { "its holder put under a body", "Holder", "A" },
        new object[] { "its holder taken out from under the body", "A/Holder", null! },
        new object[] { "its body disabled", "A", null! },
        new object[] { "its body enabled", "A", "A" },
        new object[] { "its body destroyed at once", "A", null! },
        new object[] { "its body destroyed at the frame's end", "A", null! },
        new object[] { "a body added above it", "Loose", "Loose" },
        new object[] { "a nearer body added between", "A/Holder", "Holder" },
        new object[] { "the nearer body removed", "A/Holder", "A" },
        new object[] { "a body added on its own object", "A", "Hand" },
        new object[] { "its body's object re-parented under another body", "A", "A" },
    };

    /// <summary>
    /// The new body is checked in two ways: by the collider's own account of it, and by which
    /// object hears the trigger in the next step.
    /// </summary>
    [Theory]
    [MemberData(nameof(BodyChanges))]
    public void After_any_change_of_body_the_next_steps_move_the_collider_with_its_new_body(string how, string startUnder, string? expected)
    {
        // Every object here is made at the origin and stays there, so the hand remains inside this
        // volume whatever its parent is. What changes from case to case is who is told about it.
        var volume = Box("Volume", Vector3.Zero, new Vector3(4, 4, 4));
        volume.isTrigger = true;
        var objects = new Dictionary<string, GameObject>();
        foreach (var name in new[] { "A", "B", "Holder", "Loose" })
        {
            var go = new GameObject(name);
            go.AddComponent<Notices>();
            objects[name] = go;
        }
        Rigidbody Kinematic(GameObject go)
        {
            var body = go.AddComponent<Rigidbody>();
            // A kinematic body is not pulled by gravity, so the hand does not fall out of the
            // volume during the steps.
            body.isKinematic = true;
            return body;
        }
        var a = Kinematic(objects["A"]);
        Kinematic(objects["B"]);
        // Disabled before the hand is attached, so this case settles with no working body above
        // the hand.
        if (how == "its body enabled")
            a.enabled = false;
        // Starts with two bodies above the hand, Holder's and A's. Removing the nearer one must
        // hand the collider on to A, not leave it without a body.
        if (how == "the nearer body removed")
            Kinematic(objects["Holder"]);
        var hand = Box("Hand", Vector3.Zero, new Vector3(0.2f, 0.2f, 0.2f));
        hand.gameObject.AddComponent<Notices>();
        objects["Hand"] = hand.gameObject;
        if (startUnder == "A/Holder")
        {
            objects["Holder"].transform.SetParent(objects["A"].transform);
            hand.transform.SetParent(objects["Holder"].transform);
        }
        else
        {
            hand.transform.SetParent(objects[startUnder].transform);
        }
        // Settled first: steps with nothing changed in between.
        Frames(5);

        switch (how)
        {
            case "put under a body":
                hand.transform.SetParent(objects["A"].transform);
                break;
            case "taken out from under its body":
                hand.transform.SetParent(objects["Loose"].transform);
                break;
            case "moved from one body to another":
                hand.transform.SetParent(objects["B"].transform);
                break;
            case "its holder put under a body":
                objects["Holder"].transform.SetParent(objects["A"].transform);
                break;
            case "its holder taken out from under the body":
                // Without a parent, Holder has no body above it, and the hand under it loses its
                // body too although its own parent did not change.
                objects["Holder"].transform.SetParent(null);
                break;
            case "its body disabled":
                a.enabled = false;
                break;
            case "its body enabled":
                a.enabled = true;
                break;
            case "its body destroyed at once":
                EngineObject.DestroyImmediate(a);
                break;
            case "its body destroyed at the frame's end":
                EngineObject.Destroy(a);
                break;
            case "a body added above it":
                Kinematic(objects["Loose"]);
                break;
            case "a nearer body added between":
                Kinematic(objects["Holder"]);
                break;
            case "the nearer body removed":
                EngineObject.DestroyImmediate(objects["Holder"].GetComponent<Rigidbody>());
                break;
            case "a body added on its own object":
                // A body on the collider's own object comes before the one on its parent, so the
                // expected name changes from A to Hand.
                Kinematic(hand.gameObject);
                break;
            case "its body's object re-parented under another body":
                // A's own body is still the nearest one above the hand, so the answer must stay A
                // although B's body is now higher up the same chain.
                objects["A"].transform.SetParent(objects["B"].transform);
                break;
        }
        // A destroy asked for during play lands at the frame's end, after that frame's step.
        Frames(how == "its body destroyed at the frame's end" ? 2 : 1);

        // A missing body gives null here, which is what the cases without a body expect.
        Assert.Equal(expected, hand.attachedRigidbody?.name);
        Assert.Same(hand.attachedRigidbody, hand.attached);
        // What the step does with it: the body's object hears the hand's trigger, and no other body's object does.
        foreach (var n in objects.Values.Select(o => o.GetComponent<Notices>()))
            n.Seen.Clear();
        // The lists were emptied just before, so they hold the notices of this one step and
        // nothing from the settling or the change.
        Frames(1);
        foreach (var (name, go) in objects)
        {
            // Left out because this check is about the objects above the hand. When the body is on
            // the hand itself, none of the four others may hear the volume.
            if (name == "Hand")
                continue;
            // Matches by the other collider's name, so an Enter counts as well as a Stay.
            bool hears = go.GetComponent<Notices>().Seen.Any(x => x.EndsWith(":Volume"));
            Assert.True(hears == (name == expected), how + ": " + name + (hears ? " hears" : " does not hear") + " the hand");
        }
    }

    [Fact]
    public void A_collider_moved_and_put_back_between_queries_stays_where_it_is()
    {
        var target = Box("Target", new Vector3(0, 0, 5), Vector3.One);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 100f));
        // The two moves cancel out, but the transform has still been marked as changed twice. The
        // next sync must leave the box in place and still able to be hit.
        target.transform.position = new Vector3(10, 0, 5);
        target.transform.position = new Vector3(0, 0, 5);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f));
        Assert.Same(target, hit.collider);
        Assert.Equal(4.5f, hit.distance, 3);
    }

    /// <summary>
    /// The columns are a label for failures, the point, and the box's turn in radians.
    /// </summary>
    public static IEnumerable<object[]> GapPoints() => new[]
    {
        new object[] { "inside near the top", new Vector3(0.1f, 0.8f, 0), 0f },
        new object[] { "the centre", Vector3.Zero, 0f },
        new object[] { "beyond a face", new Vector3(3, 0.2f, 0.1f), 0f },
        new object[] { "beyond an edge", new Vector3(2, 2, 0), 0f },
        new object[] { "beyond a corner", new Vector3(-2, 3, 4), 0f },
        new object[] { "on a face", new Vector3(1, 0, 0), 0f },
        new object[] { "rotated box, outside", new Vector3(1.3f, 0.2f, -0.7f), 0.7f },
        new object[] { "rotated box, inside", new Vector3(0.2f, -0.1f, 0.3f), 2.1f },
    };

    [Theory]
    [MemberData(nameof(GapPoints))]
    public void The_box_gap_is_the_box_distance_to_the_bit(string where, Vector3 point, float turn)
    {
        // Without a turn the centre is multiplied down to the origin, so those points can be read
        // directly against half sizes of 1, 1 and 0.5. With a turn the box is also moved off the
        // origin.
        var box = WorldShape.Box(new Vector3(0.5f, -0.25f, 2f) * (turn == 0f ? 0f : 1f),
            Quaternion.CreateFromYawPitchRoll(turn, turn * 0.5f, 0f), new Vector3(1f, 1f, 0.5f));
        float full = ShapeMath.BoxDistance(box, point, out _, out _);
        // Compares the raw bits, so there is no tolerance, and even 0 and -0 count as different.
        Assert.True(BitConverter.SingleToInt32Bits(full) == BitConverter.SingleToInt32Bits(ShapeMath.BoxGap(box, point)), where);
    }

    /// <summary>
    /// The columns are a label, the two ends of the capsule's core, its radius and the box's turn.
    /// The cases sit close to the limit: a core at x = 1.25 is 0.25 from the face at 1, just more
    /// than its radius of 0.249. In the case where the middle is within reach, both ends lie 2
    /// beyond the box in y, so testing the ends alone would miss the touch.
    /// </summary>
    public static IEnumerable<object[]> CapsulesAndBoxes() => new[]
    {
        new object[] { "core inside the box", new Vector3(0, -0.5f, 0), new Vector3(0, 0.5f, 0), 0.2f, 0f },
        new object[] { "one end within reach", new Vector3(1.1f, 0, 0), new Vector3(3, 0, 0), 0.2f, 0f },
        new object[] { "only the middle within reach", new Vector3(1.3f, -3, 0), new Vector3(1.3f, 3, 0.1f), 0.35f, 0f },
        new object[] { "just out of reach", new Vector3(1.25f, -3, 0), new Vector3(1.25f, 3, 0), 0.249f, 0f },
        new object[] { "far off", new Vector3(5, 5, 5), new Vector3(6, 6, 6), 0.5f, 0f },
        new object[] { "rotated box, an end at its corner", new Vector3(1.2f, 1.2f, 0.2f), new Vector3(2, 2, 2), 0.3f, 0.8f },
        new object[] { "rotated box, passing by", new Vector3(-3, 1.6f, -3), new Vector3(3, 1.6f, 3), 0.1f, 0.8f },
        new object[] { "a core of no length", new Vector3(1.1f, 0, 0), new Vector3(1.1f, 0, 0), 0.2f, 0f },
    };

    [Theory]
    [MemberData(nameof(CapsulesAndBoxes))]
    public void A_trigger_touch_is_what_the_full_contact_says_either_way_round(string where, Vector3 a, Vector3 b, float radius, float turn)
    {
        var box = WorldShape.Box(Vector3.Zero, Quaternion.CreateFromYawPitchRoll(turn, turn * 0.5f, 0f), new Vector3(1f, 1f, 0.5f));
        var capsule = WorldShape.Capsule(a, b, radius);
        // Written as a negated >= rather than as < 0 so that NaN counts as a touch; the shortcut
        // has to give the same answer.
        bool full = !(ShapeMath.Contact(capsule, box, out _, out _) >= 0f);
        Assert.True(full == ShapeMath.Touches(capsule, box), where);
        // The order of the two shapes must not change the answer.
        Assert.True(full == ShapeMath.Touches(box, capsule), where + ", box first");
    }
}
