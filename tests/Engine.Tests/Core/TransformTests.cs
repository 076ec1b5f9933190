/*
 * Pins down the axes, angle order and parent composition of transforms by comparing hand-worked
 * results with what the engine returns. Tests that need a transform create their own GameObjects,
 * set position, rotation and scale, then read back world or local values. Near and SameRotation do
 * the tolerant comparing, because sines and matrix products seldom land on exact floats. Angles
 * are in degrees, with +Z forward, +X right and +Y up, and a positive yaw turns forward toward +X.
 */
using System.Numerics;
using Nightward.Engine;

namespace Nightward.Engine.Tests;

public sealed class TransformTests : EngineTest
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Angle returns degrees (a quarter turn gives 90), so the limit is a twentieth of a degree.
    /// </summary>
    private static void SameRotation(Quaternion expected, Quaternion actual)
        => Assert.True(QuaternionExt.Angle(expected, actual) < 0.05f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]   // yaw right: forward turns to +X
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]  // pitch down
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    [InlineData(0f, 0f, 90f, 0f, 0f, 1f)]   // roll leaves forward alone
    public void Euler_degrees_turn_forward_as_expected(float x, float y, float z, float fx, float fy, float fz)
    {
        var go = new GameObject();
        go.transform.eulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), go.transform.forward);
    }

    [Fact]
    public void Euler_order_is_roll_then_pitch_then_yaw()
    {
        var q = QuaternionExt.Euler(30f, 45f, 60f);
        var yaw = QuaternionExt.AngleAxis(45f, Vector3.UnitY);
        var pitch = QuaternionExt.AngleAxis(30f, Vector3.UnitX);
        var roll = QuaternionExt.AngleAxis(60f, Vector3.UnitZ);
        // In a quaternion product the rightmost factor acts first, so this spells roll, then
        // pitch, then yaw. Swapping factors gives another rotation when more than one angle is
        // non-zero.
        SameRotation(yaw * pitch * roll, q);
        var go = new GameObject();
        go.transform.Rotate(new Vector3(0f, 90f, 0f));
        Near(Vector3.UnitX, go.transform.forward);
        Near(-Vector3.UnitZ, go.transform.right);
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(80f, 350f, 5f)]
    [InlineData(300f, 120f, 200f)]
    [InlineData(90f, 40f, 0f)]
    public void Euler_round_trips(float x, float y, float z)
    {
        // The last row pitches by 90 degrees, where yaw and roll turn about the same line and many
        // triples describe one rotation. That is why the rotations are compared and not the
        // angles.
        var q = QuaternionExt.Euler(x, y, z);
        var e = QuaternionExt.ToEuler(q);
        SameRotation(q, QuaternionExt.Euler(e));
        Assert.All(new[] { e.X, e.Y, e.Z }, v => Assert.InRange(v, 0f, 360f));
    }

    [Fact]
    public void World_and_local_placement_compose_through_parents()
    {
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(10f, 0f, 0f);
        parent.eulerAngles = new Vector3(0f, 90f, 0f);
        parent.localScale = new Vector3(2f, 2f, 2f);
        var child = new GameObject("c").transform;
        child.SetParent(parent, false);
        child.localPosition = new Vector3(0f, 0f, 1f);

        // Scale, then rotation, then position: (0,0,1) doubles to (0,0,2), the yaw turns it to
        // (2,0,0), and the parent's position makes it (12,0,0).
        Near(new Vector3(12f, 0f, 0f), child.position);
        Near(new Vector3(12f, 0f, 0f), parent.TransformPoint(new Vector3(0f, 0f, 1f)));
        Near(new Vector3(0f, 0f, 1f), parent.InverseTransformPoint(new Vector3(12f, 0f, 0f)));
        // Directions take the rotation only, so the result keeps length 1 despite the parent's
        // scale of 2.
        Near(Vector3.UnitX, parent.TransformDirection(Vector3.UnitZ));
        Near(Vector3.UnitZ, parent.InverseTransformDirection(Vector3.UnitX));
        Near(new Vector3(2f, 2f, 2f), child.lossyScale);

        // Moving the parent moves the cached child.
        parent.position = Vector3.Zero;
        Near(new Vector3(2f, 0f, 0f), child.position);
        child.position = new Vector3(0f, 4f, 0f);
        // A world position is converted back through the parent: 4 divided by the scale of 2 gives
        // 2, and the yaw leaves Y alone.
        Near(new Vector3(0f, 2f, 0f), child.localPosition);
    }

    [Fact]
    public void SetParent_keeps_world_placement_or_local_values()
    {
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(5f, 1f, 0f);
        parent.eulerAngles = new Vector3(0f, 90f, 0f);
        parent.localScale = new Vector3(2f, 2f, 2f);

        var a = new GameObject("a").transform;
        a.position = new Vector3(1f, 2f, 3f);
        a.eulerAngles = new Vector3(0f, 30f, 0f);
        // Without the second argument the world placement is kept, so the local scale must become
        // 1 / 2 = 0.5 to cancel the parent's scale.
        a.SetParent(parent);
        Near(new Vector3(1f, 2f, 3f), a.position);
        SameRotation(QuaternionExt.Euler(0f, 30f, 0f), a.rotation);
        Near(Vector3.One, a.lossyScale);
        Near(new Vector3(0.5f, 0.5f, 0.5f), a.localScale);

        var b = new GameObject("b").transform;
        b.position = new Vector3(1f, 2f, 3f);
        b.SetParent(parent, false);
        Near(new Vector3(1f, 2f, 3f), b.localPosition);
        // The kept local values now mean another place: (1,2,3) scales to (2,4,6), turns to
        // (6,4,-2) and ends at (11,5,-2).
        Near(parent.TransformPoint(new Vector3(1f, 2f, 3f)), b.position);

        a.SetParent(null);
        Near(new Vector3(1f, 2f, 3f), a.position);
        Near(Vector3.One, a.localScale);
    }

    [Fact]
    public void LookAt_points_forward_at_the_target()
    {
        var t = new GameObject().transform;
        t.position = new Vector3(1f, 1f, 1f);
        t.LookAt(new Vector3(1f, 1f, 10f));
        SameRotation(Quaternion.Identity, t.rotation);
        t.LookAt(new Vector3(4f, 5f, 1f));
        // The offset from (1,1,1) is (3,4,0) with length 5, so forward is (0.6, 0.8, 0). The two
        // checks after it require a view without roll: up leans upward and right stays level.
        Near(Vector3.Normalize(new Vector3(3f, 4f, 0f)), t.forward);
        Assert.True(Vector3.Dot(t.up, Vector3.UnitY) > 0f);
        Assert.True(MathF.Abs(t.right.Y) < 1e-4f);
        // Looking straight up makes forward parallel to world up, which leaves the roll
        // undetermined, so only forward is checked.
        t.LookAt(new Vector3(1f, 10f, 1f));
        Near(Vector3.UnitY, t.forward);
    }

    [Fact]
    public void Translate_and_rotate_in_self_or_world_space()
    {
        var t = new GameObject().transform;
        t.eulerAngles = new Vector3(0f, 90f, 0f);
        // The default space is the object's own, where +Z points along world +X after the yaw.
        t.Translate(new Vector3(0f, 0f, 2f));
        Near(new Vector3(2f, 0f, 0f), t.position);
        t.Translate(new Vector3(0f, 0f, 2f), Space.World);
        Near(new Vector3(2f, 0f, 2f), t.position);

        t.rotation = Quaternion.Identity;
        t.Rotate(new Vector3(90f, 0f, 0f), Space.Self);
        // In Self space this turn would go about the tilted up axis and bring forward to +X, so
        // the result tells the two spaces apart.
        t.Rotate(new Vector3(0f, 90f, 0f), Space.World);
        // pitch down first, then yaw about world up: forward still points down
        Near(-Vector3.UnitY, t.forward);
        Near(-Vector3.UnitZ, t.right);
    }

    [Fact]
    public void Matrices_invert_each_other()
    {
        var t = new GameObject().transform;
        t.position = new Vector3(3f, -2f, 7f);
        t.eulerAngles = new Vector3(10f, 20f, 30f);
        t.localScale = new Vector3(1f, 2f, 3f);
        var p = new Vector3(0.5f, 1.5f, -2f);
        // Vector3.Transform treats the point as a row vector, so the inner call is applied first.
        // The uneven scale would expose an inverse that undoes the steps in the wrong order.
        Near(p, Vector3.Transform(Vector3.Transform(p, t.localToWorldMatrix), t.worldToLocalMatrix));
        Near(t.TransformPoint(p), Vector3.Transform(p, t.localToWorldMatrix));
    }

    [Fact]
    public void FromTo_and_helpers()
    {
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, QuaternionExt.FromToRotation(Vector3.UnitX, Vector3.UnitY)));
        // Opposite vectors have a zero cross product and so give no turning axis; a half turn
        // about some perpendicular axis is still required.
        Near(-Vector3.UnitX, Vector3.Transform(Vector3.UnitX, QuaternionExt.FromToRotation(Vector3.UnitX, -Vector3.UnitX)));
        Assert.Equal(90f, QuaternionExt.Angle(Quaternion.Identity, QuaternionExt.Euler(0f, 90f, 0f)), 2);
        Assert.Equal(0.5f, Mathf.InverseLerp(2f, 4f, 3f));
        Assert.Equal(1f, Mathf.Repeat(5f, 2f));
        // PingPong climbs from 0 to 2 and comes back, so 3 is one step down from the top.
        Assert.Equal(1f, Mathf.PingPong(3f, 2f));
        Assert.Equal(3f, Mathf.MoveTowards(1f, 10f, 2f));
        Assert.True(Mathf.Approximately(0.1f + 0.2f, 0.3f));
        Color c = new Color32(255, 0, 128, 255);
        Assert.Equal("#FF0080FF", c.ToHex());
        // Six digits leave out alpha, which must then read as fully opaque to equal the colour
        // above.
        Assert.True(Color.TryParseHex("#FF0080", out var parsed) && parsed == c);
        Assert.False(Color.TryParseHex("#12", out _));
    }
}
