using System.Numerics;
using Xunit;

namespace Nightward.Engine.Tests;

/// <summary>
/// A query syncs only the colliders whose transforms changed since the last sync: every way a collider can move
/// must still be seen by the next ray, however many queries ran in between.
/// </summary>
public class MovedColliderTests : PhysicsTest
{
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
        Box("Still", new Vector3(0, 0, 20), Vector3.One);
        var root = new GameObject("Root");
        var holder = new GameObject("Holder");
        holder.transform.SetParent(root.transform, false);
        var target = Box("Target", new Vector3(0, 0, 5), Vector3.One);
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
                holder.transform.localPosition = new Vector3(-5, 0, 0);
                Physics.Raycast(new Vector3(0, 0, 0), Vector3.UnitZ, out _, 100f);
                root.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
                break;
            case "reparented":
                target.transform.SetParent(elsewhere.transform, false);
                break;
            case "moved twice before a query":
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
        if (how == "scaled")
        {
            // 30 long about z 5: it now reaches back past the ray's start at z 0.
            Assert.True(Physics.Raycast(new Vector3(0, 0, -12), Vector3.UnitZ, out var longHit, 100f));
            Assert.Same(target, longHit.collider);
            Assert.Equal(-10f, longHit.point.Z, 3);
            return;
        }
        Assert.True(Physics.Raycast(new Vector3(now.X, 0, now.Z - 4), Vector3.UnitZ, out var hit, 3.9f), how);
        Assert.Same(target, hit.collider);
        Assert.Equal(now.Z - 0.5f, hit.point.Z, 3);
        // Not left behind at its old place either.
        Assert.True(Physics.Raycast(new Vector3(0, 0, 0), Vector3.UnitZ, out var old, 100f));
        Assert.Equal("Still", old.collider.name);
    }

    [Fact]
    public void A_collider_moved_and_put_back_between_queries_stays_where_it_is()
    {
        var target = Box("Target", new Vector3(0, 0, 5), Vector3.One);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 100f));
        target.transform.position = new Vector3(10, 0, 5);
        target.transform.position = new Vector3(0, 0, 5);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f));
        Assert.Same(target, hit.collider);
        Assert.Equal(4.5f, hit.distance, 3);
    }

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
        var box = WorldShape.Box(new Vector3(0.5f, -0.25f, 2f) * (turn == 0f ? 0f : 1f),
            Quaternion.CreateFromYawPitchRoll(turn, turn * 0.5f, 0f), new Vector3(1f, 1f, 0.5f));
        float full = ShapeMath.BoxDistance(box, point, out _, out _);
        Assert.True(BitConverter.SingleToInt32Bits(full) == BitConverter.SingleToInt32Bits(ShapeMath.BoxGap(box, point)), where);
    }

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
        bool full = !(ShapeMath.Contact(capsule, box, out _, out _) >= 0f);
        Assert.True(full == ShapeMath.Touches(capsule, box), where);
        Assert.True(full == ShapeMath.Touches(box, capsule), where + ", box first");
    }
}
