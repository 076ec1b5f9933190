/*
 * Builds scenes with known distances and checks what the Physics queries report: rays, lines and
 * sphere overlaps. Most expected numbers are a centre less a half size, so a unit box at z = 5 is
 * hit at 4.5. Further tests change the scene between queries, compare the world's answer with a
 * plain loop over the boxes, and check that steady work allocates no memory. No frame is run
 * before the queries in RaycastTests, so those must pick up new and changed colliders by
 * themselves.
 */
using System.Numerics;
using Xunit;

namespace Nightward.Engine.Tests;

public class RaycastTests : PhysicsTest
{
    [Fact]
    public void The_first_hit_is_the_nearest_whatever_the_order_of_creation()
    {
        // Created in the order 9, 3, 6, so neither the first nor the last one made is the nearest.
        var far = Box("Far", new Vector3(0, 0, 9), Vector3.One);
        var near = Ball("Near", new Vector3(0, 0, 3), 0.5f);
        var middle = Box("Middle", new Vector3(0, 0, 6), Vector3.One);

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f));
        Assert.Same(near, hit.collider);
        Assert.Equal(2.5f, hit.distance, 4);
        Assert.Equal(new Vector3(0, 0, 2.5f), hit.point);
        Assert.Same(near.transform, hit.transform);
        Assert.Equal(-Vector3.UnitZ, hit.normal);

        // Short of the nearest: nothing; from behind the first two: the last.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 2.4f));
        // Starts past the back of the middle box at z = 6.5.
        Assert.True(Physics.Raycast(new Vector3(0, 0, 7), Vector3.UnitZ, out hit, 100f));
        Assert.Same(far, hit.collider);
        _ = middle;
    }

    /// <summary>
    /// The columns are the shape, the expected distance and the expected normal. The turned box has
    /// its front edge at 5 - sqrt(0.5), about 4.293; the ray runs 0.1 to the right of it and meets
    /// a face that slopes back at 45 degrees, so it travels 0.1 further, to about 4.393.
    /// </summary>
    public static IEnumerable<object[]> Shapes() => new[]
    {
        new object[] { "box", 4.5f, new Vector3(0, 0, -1) },
        new object[] { "sphere", 4.0f, new Vector3(0, 0, -1) },
        new object[] { "capsule side", 4.5f, new Vector3(0, 0, -1) },
        new object[] { "capsule cap", 4.0f, new Vector3(0, -1, 0) },
        new object[] { "rotated box", 5f - MathF.Sqrt(0.5f) + 0.1f, Vector3.Normalize(new Vector3(1, 0, -1)) },
        new object[] { "scaled box", 4f, new Vector3(0, 0, -1) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Each_shape_is_hit_on_its_surface_with_the_surface_normal(string kind, float distance, Vector3 normal)
    {
        var go = new GameObject(kind);
        go.transform.position = new Vector3(0, 0, 5);
        var origin = Vector3.Zero;
        var dir = Vector3.UnitZ;
        switch (kind)
        {
            case "box":
                go.AddComponent<BoxCollider>();
                break;
            case "sphere":
                go.AddComponent<SphereCollider>().radius = 1f;
                break;
            case "capsule side":
                go.AddComponent<CapsuleCollider>(); // 2 high, radius 0.5, upright
                break;
            case "capsule cap":
                go.AddComponent<CapsuleCollider>();
                // Comes from below: the capsule's lowest point is at y = -1, which is 4 above this
                // start.
                origin = new Vector3(0, -5, 5);
                dir = Vector3.UnitY;
                break;
            case "rotated box":
                go.transform.rotation = QuaternionExt.Euler(new Vector3(0, 45, 0));
                go.AddComponent<BoxCollider>();
                origin = new Vector3(0.1f, 0, 0); // right of the front edge
                break;
            case "scaled box":
                // A depth of 1 scaled by 2 puts the front at 5 - 1 = 4.
                go.transform.localScale = new Vector3(1, 1, 2);
                go.AddComponent<BoxCollider>();
                break;
        }

        Assert.True(Physics.Raycast(origin, dir, out var hit, 100f));
        Assert.Equal(distance, hit.distance, 3);
        Assert.True(Vector3.Distance(normal, hit.normal) < 1e-3f, "normal " + hit.normal);
        // The hit point must agree with the distance along the ray, not merely lie on the surface.
        Assert.True(Vector3.Distance(origin + dir * distance, hit.point) < 1e-3f);
    }

    public static IEnumerable<object[]> TurnedChildren() => new[]
    {
        // A pipe lying along the stretched axis, as level pieces are built: a child cylinder turned on its side.
        new object[] { "box", Vector3.Zero },
        new object[] { "box", new Vector3(0, 90, 0) },
        new object[] { "capsule", Vector3.Zero },
        new object[] { "capsule", new Vector3(0, 90, 0) },
    };

    [Theory]
    [MemberData(nameof(TurnedChildren))]
    public void A_turned_child_of_a_stretched_parent_collides_where_it_draws(string kind, Vector3 parentEuler)
    {
        var parent = new GameObject("Pipe instance");
        parent.transform.position = new Vector3(0, 1, 0);
        parent.transform.eulerAngles = parentEuler;
        // The stretch is along the parent's x. The child's quarter turn about z lays its own y
        // along that axis, so its length becomes 2 * 8 = 16. Taking the scale axis by axis without
        // the turn would stretch its thickness instead.
        parent.transform.localScale = new Vector3(8, 1, 1);
        var child = new GameObject("Pipe");
        child.transform.SetParent(parent.transform, false);
        child.transform.localEulerAngles = new Vector3(0, 0, 90);
        child.transform.localScale = new Vector3(0.2f, 1, 0.2f);
        Collider c;
        if (kind == "box")
        {
            var box = child.AddComponent<BoxCollider>();
            box.size = new Vector3(1, 2, 1);
            c = box;
        }
        else
        {
            c = child.AddComponent<CapsuleCollider>(); // 2 long along its own y, radius 0.5
        }

        // The drawn mesh: 2 m along the child's y stretched by 8 along the parent's x, 0.2 thick.
        var along = Vector3.Transform(Vector3.UnitX, parent.transform.rotation);
        // Level and at right angles to the pipe, so the rays below cross it for both turns of the
        // parent.
        var across = Vector3.Cross(Vector3.UnitY, along);
        var b = c.bounds;
        // The dot product picks the bounds' size along the pipe: X for an unturned parent, Z after
        // the quarter turn.
        Assert.Equal(16f, Vector3.Dot(Vector3.Abs(along), b.size), 2);
        Assert.Equal(0.2f, b.size.Y, 2);

        // A walker crossing it near one end is stopped; one passing just above it is not.
        var nearEnd = parent.transform.position + along * 7.5f - across * 2;
        // The start is 2 from the pipe's axis and the pipe is 0.1 thick to each side, hence 1.9.
        // At 7.5 of its half length of 8, a pipe that was not stretched would be missed.
        Assert.True(Physics.Raycast(nearEnd, across, out var hit, 4f));
        Assert.Same(c, hit.collider);
        Assert.Equal(1.9f, hit.distance, 2);
        // A height of 0.15 clears the half thickness of 0.1.
        Assert.False(Physics.Raycast(nearEnd + new Vector3(0, 0.15f, 0), across, out _, 4f));
    }

    [Fact]
    public void Casts_see_objects_moved_enabled_and_removed_without_waiting_for_a_frame()
    {
        var box = Box("Box", new Vector3(0, 0, 5), Vector3.One);
        // Makes the world take in the box at its first place, so that what follows tests changes
        // and not a first look.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 100f));

        box.transform.position = new Vector3(3, 0, 5);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 100f));
        Assert.True(Physics.Raycast(new Vector3(3, 0, 0), Vector3.UnitZ, out var hit, 100f));
        Assert.Equal(4.5f, hit.distance, 4);

        // Moving the parent moves the collider too; so does a changed size.
        var parent = new GameObject("Parent");
        box.transform.SetParent(parent.transform);
        // Attaching the box kept it at x = 3, so moving the parent by -3 brings it back onto the
        // ray.
        parent.transform.position = new Vector3(-3, 0, 0);
        Assert.True(Physics.Raycast(new Vector3(0, 0, 0), Vector3.UnitZ, out hit, 100f));
        box.size = new Vector3(1, 1, 3);
        Assert.True(Physics.Raycast(new Vector3(0, 0, 0), Vector3.UnitZ, out hit, 100f));
        // The depth is now 3, so the front is at 5 - 1.5.
        Assert.Equal(3.5f, hit.distance, 4);

        box.enabled = false;
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 100f));
        box.enabled = true;
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 100f));
        box.gameObject.SetActive(false);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 100f));
        box.gameObject.SetActive(true);
        // The box was made active again first, so the miss that follows comes from its parent
        // being destroyed and not from its being inactive.
        EngineObject.DestroyImmediate(parent);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 100f));
    }

    [Fact]
    public void Without_automatic_sync_a_move_shows_after_SyncTransforms()
    {
        var box = Box("Box", new Vector3(0, 0, 5), Vector3.One);
        // Records the box at z = 5, the place the next ray must still report after the move.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f));
        Physics.autoSyncTransforms = false;
        box.transform.position = new Vector3(0, 0, 8);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f));
        Assert.Equal(4.5f, hit.distance, 4);
        Physics.SyncTransforms();
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f));
        Assert.Equal(7.5f, hit.distance, 4);
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_passes_out_of_it()
    {
        // The ray starts at the centre of this ball. Neither the ball nor the point where the ray
        // leaves it may be reported.
        var shell = Ball("Self", Vector3.Zero, 1f);
        var wall = Box("Wall", new Vector3(0, 0, 5), Vector3.One);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f));
        Assert.Same(wall, hit.collider);
        _ = shell;
    }

    [Theory]
    [InlineData(QueryTriggerInteraction.UseGlobal, true, "Volume")]
    [InlineData(QueryTriggerInteraction.UseGlobal, false, "Wall")]
    [InlineData(QueryTriggerInteraction.Ignore, true, "Wall")]
    [InlineData(QueryTriggerInteraction.Collide, false, "Volume")]
    public void Triggers_are_hit_as_the_query_says(QueryTriggerInteraction q, bool global, string expected)
    {
        // The trigger stands in front of the wall, so the name that comes back tells whether
        // triggers were counted. Ignore and Collide are each tried with the opposite global
        // setting, to show that the query's own choice wins.
        Box("Volume", new Vector3(0, 0, 3), Vector3.One).isTrigger = true;
        Box("Wall", new Vector3(0, 0, 6), Vector3.One);
        Physics.queriesHitTriggers = global;
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, Physics.DefaultRaycastLayers, q));
        Assert.Equal(expected, hit.collider.name);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 10f)]
    [InlineData(0f, 0f, 1f, -1f)]
    [InlineData(0f, 0f, 1f, float.NaN)]
    [InlineData(float.NaN, 0f, 1f, 10f)]
    public void Degenerate_rays_hit_nothing(float x, float y, float z, float distance)
    {
        // The box lies on the z axis within reach, so a ray that dropped its bad value could hit
        // it. NaN needs care because every ordered comparison with it is false: a check such as
        // distance < 0 lets it through.
        Box("Box", new Vector3(0, 0, 5), Vector3.One);
        Assert.False(Physics.Raycast(Vector3.Zero, new Vector3(x, y, z), out _, distance));
        Assert.Empty(Physics.RaycastAll(Vector3.Zero, new Vector3(x, y, z), distance));
    }

    [Fact]
    public void RaycastAll_lists_every_hit_nearest_first_and_Linecast_stops_at_its_end()
    {
        // Created out of order, so the sorted result cannot come from the order of creation.
        Box("C", new Vector3(0, 0, 9), Vector3.One);
        Box("A", new Vector3(0, 0, 3), Vector3.One);
        Box("Hidden", new Vector3(0, 0, 6), Vector3.One, layer: 12);
        Box("B", new Vector3(0, 0, 6.5f), new Vector3(2, 2, 0.2f));

        // The mask leaves out layer 12, and with it the hidden box, whose front at 5.5 would come
        // before B's at 6.4.
        var all = Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f, ~(1 << 12));
        Assert.Equal(new[] { "A", "B", "C" }, all.Select(h => h.collider.name));
        Assert.Equal(new[] { 2.5f, 6.4f, 8.5f }, all.Select(h => MathF.Round(h.distance, 3)));

        var buffer = new RaycastHit[2];
        // Three boxes are in the way but the buffer has two places: the count is what was stored,
        // not what was met.
        Assert.Equal(2, Physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, buffer, 100f, ~(1 << 12)));

        Assert.True(Physics.Linecast(Vector3.Zero, new Vector3(0, 0, 4), out var hit));
        Assert.Equal("A", hit.collider.name);
        // Ends 0.1 short of A's front at 2.5.
        Assert.False(Physics.Linecast(Vector3.Zero, new Vector3(0, 0, 2.4f)));
        // The line reaches the hidden box but stops before B, so the mask alone decides between
        // this miss and the hit that follows.
        Assert.False(Physics.Linecast(new Vector3(0, 0, 4), new Vector3(0, 0, 5.8f), ~(1 << 12)));
        Assert.True(Physics.Linecast(new Vector3(0, 0, 4), new Vector3(0, 0, 5.8f)));
    }

    [Fact]
    public void OverlapSphere_finds_what_it_touches()
    {
        Box("Touching", new Vector3(1.4f, 0, 0), Vector3.One);     // face at 0.9
        // Lies wholly within the query sphere, so the two surfaces do not cross, yet it counts as
        // touched.
        Ball("Inside", new Vector3(0, 0.2f, 0), 0.1f);
        Box("Apart", new Vector3(0, 0, 1.6f), Vector3.One);        // face at 1.1
        var corner = Box("Corner", new Vector3(1.2f, 1.2f, 0), Vector3.One); // corner at (0.7, 0.7): 0.99 away
        // Sorted by name so that the test does not depend on the order in which the overlaps are
        // found.
        var names = Physics.OverlapSphere(Vector3.Zero, 1f).Select(c => c.name).OrderBy(n => n).ToArray();
        Assert.Equal(new[] { "Corner", "Inside", "Touching" }, names);

        corner.gameObject.layer = 5;
        Assert.Equal(2, Physics.OverlapSphere(Vector3.Zero, 1f, ~(1 << 5)).Length);
        // The small sphere is wholly inside the box here, which must count as well.
        Assert.True(Physics.CheckSphere(new Vector3(0, 0, 1.6f), 0.1f));
        Assert.False(Physics.CheckSphere(new Vector3(5, 5, 5), 0.5f));
    }

    [Fact]
    public void Many_boxes_answer_like_a_walk_over_all_of_them()
    {
        // A fixed seed makes the same boxes and rays in each run, so a failure can be repeated.
        var random = new Random(7);
        var boxes = new List<BoxCollider>();
        for (int i = 0; i < 300; i++)
        {
            var b = Box("B" + i, new Vector3(random.Next(-40, 40), random.Next(-5, 5), random.Next(-40, 40)),
                new Vector3(0.5f + (float)random.NextDouble() * 3, 1, 0.5f + (float)random.NextDouble() * 3));
            b.transform.rotation = QuaternionExt.Euler(new Vector3(0, random.Next(0, 360), 0));
            boxes.Add(b);
        }
        for (int i = 0; i < 200; i++)
        {
            var origin = new Vector3(random.Next(-50, 50), (float)random.NextDouble() * 6 - 3, random.Next(-50, 50));
            var dir = Vector3.Normalize(new Vector3((float)random.NextDouble() - 0.5f, (float)random.NextDouble() * 0.2f - 0.1f, (float)random.NextDouble() - 0.5f));
            // The expected answer comes from asking each box in turn and keeping the smallest
            // distance, which uses no shared search structure.
            float best = float.PositiveInfinity;
            BoxCollider expected = null;
            foreach (var b in boxes)
            {
                if (b.Raycast(new Ray(origin, dir), out var h, 60f) && h.distance < best)
                {
                    best = h.distance;
                    expected = b;
                }
            }
            bool hit = Physics.Raycast(origin, dir, out var got, 60f);
            Assert.Equal(expected != null, hit);
            if (hit)
                Assert.Same(expected, got.collider);
            // Shifts one box after every twentieth ray, ten in all, so that later rays run against
            // a world that was changed after it was built.
            if (i % 20 == 0)
                boxes[i].transform.position += new Vector3(0, 0, 3); // refits stay correct
        }
    }
}

/// <summary>
/// Warms the engine up with a typical load of casts and steps, then requires the same load to
/// allocate nothing.
/// </summary>
public class PhysicsAllocationTests : PhysicsTest
{
    [Fact]
    public void Steady_casts_and_steps_allocate_nothing()
    {
        var random = new Random(3);
        for (int i = 0; i < 200; i++)
            Box("B" + i, new Vector3(random.Next(-30, 30), 0, random.Next(-30, 30)), new Vector3(2, 2, 2), layer: random.Next(0, 32));
        // Placed at x = 50, well away from the random boxes, which reach x = 31 at most; the ball
        // has this volume to itself.
        var volume = Box("Volume", new Vector3(50, 0, 0), new Vector3(4, 4, 4));
        volume.isTrigger = true;
        var mover = Ball("Mover", new Vector3(50, 0, 0), 0.5f);
        mover.gameObject.AddComponent<Rigidbody>().isKinematic = true;
        // Both buffers are made once out here, so that filling them costs no memory inside the
        // measured work.
        var buffer = new RaycastHit[8];
        var found = new Collider[8];

        void Work()
        {
            for (int i = 0; i < 100; i++)
            {
                var dir = new Vector3(MathF.Cos(i), 0.01f, MathF.Sin(i));
                Physics.Raycast(new Vector3(0, 0.5f, 0), dir, out _, 100f, unchecked((int)0xEBBFAFFF));
                Physics.RaycastNonAlloc(new Vector3(0, 0.5f, 0), dir, buffer, 100f);
                Physics.OverlapSphereNonAlloc(new Vector3(i % 30, 0, 0), 2f, found);
            }
            // Swaps between z = 0.1 and z = -0.1, so each frame has a moved collider to sync while
            // the ball stays well inside the volume.
            mover.transform.position = new Vector3(50, 0, mover.transform.position.Z > 0 ? -0.1f : 0.1f);
            Frames(1);
        }

        // Run before measuring, so that one-time costs such as growing lists and first calls are
        // already paid.
        for (int i = 0; i < 5; i++)
            Work();
        Assert.Equal(0, Allocations.Steady(() =>
        {
            for (int i = 0; i < 20; i++)
                Work();
        }));
    }
}
