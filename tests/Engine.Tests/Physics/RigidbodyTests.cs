/*
 * Drops, pushes, spins and serialises rigid bodies, then compares the outcome with numbers worked
 * out by hand or with narrow ranges. A test places its objects, sets forces or velocities, and
 * calls the inherited Frames, which advances physics by 0.02 seconds a frame. Body builds most of
 * the test objects, while Notices components record collision messages as receiver, event and
 * other object, so that both the count and the order can be compared. Tolerances are narrow where
 * the arithmetic is exact and wider where resting contact decides the result.
 */
using System.Numerics;
using System.Text;
using Xunit;

namespace Nightward.Engine.Tests;

public class RigidbodyTests : PhysicsTest
{
    /// <summary>
    /// The collider goes on before the Rigidbody, so the body has a shape from the moment it
    /// exists. Both shapes keep their default size, which the tests rely on: a half height or
    /// radius of 0.5.
    /// </summary>
    private static Rigidbody Body(string name, Vector3 position, bool sphere = false)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        if (sphere)
            go.AddComponent<SphereCollider>();
        else
            go.AddComponent<BoxCollider>();
        return go.AddComponent<Rigidbody>();
    }

    /// <summary>
    /// Ten frames of 0.02 s give 0.2 s of gravity. As velocity is updated before position, step n
    /// moves the body by n * g * 0.02², and 1 + 2 + ... + 10 = 55 gives the fall. Updating position
    /// first would give 45.
    /// </summary>
    [Fact]
    public void Falls_under_gravity_at_the_fixed_step()
    {
        var body = Body("Crate", new Vector3(0, 100, 0));
        Frames(10);
        Assert.Equal(-9.81f * 0.2f, body.velocity.Y, 3);
        // Velocity first, then position, each step.
        float fallen = 9.81f * 0.02f * 0.02f * 55f;
        Assert.Equal(100f - fallen, body.transform.position.Y, 3);
        Assert.Equal(0f, body.velocity.X);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Lands_on_a_floor_with_one_collision_enter_and_rests(bool sphere)
    {
        var floor = Floor();
        var floorNotices = floor.gameObject.AddComponent<Notices>();
        var body = Body("Crate", new Vector3(0.3f, 3, -0.2f), sphere);
        var notices = body.gameObject.AddComponent<Notices>();

        // The 2.5 m fall takes about 0.71 s, or 36 frames, which leaves more than 110 frames for
        // the body to settle.
        Frames(150);

        var p = body.transform.position;
        Assert.Equal(0.5f, p.Y, 1);
        // Narrower than the rounded check above it, which alone would let the body sink or hover
        // by 0.05.
        Assert.InRange(p.Y, 0.47f, 0.52f);
        Assert.True(body.velocity.Length() < 0.05f, "still moving at " + body.velocity);
        // Comparing the whole list also proves that no exit or second enter came while the body
        // settled, as a bounce would cause.
        Assert.Equal(new[] { "Crate.CollisionEnter:Floor" }, notices.Seen);
        Assert.Equal(new[] { "Floor.CollisionEnter:Crate" }, floorNotices.Seen);

        var contact = notices.Collisions[0].GetContact(0);
        Assert.Equal(0f, contact.point.Y, 1);
        // The normal points from the other collider towards the receiver, so the crate sees it
        // upwards and the floor, checked below, sees it downwards.
        Assert.True(Vector3.Dot(contact.normal, Vector3.UnitY) > 0.99f, "normal " + contact.normal);
        Assert.Same(floor, contact.otherCollider);
        // A fall of 2.5 m ends at about sqrt(2 * 9.81 * 2.5) = 7 m/s. The reported velocity must
        // be the one before the contact stopped the body, or it would be near zero here.
        Assert.True(notices.Collisions[0].relativeVelocity.Y < -5f, "impact speed " + notices.Collisions[0].relativeVelocity);
        Assert.Equal(-Vector3.UnitY, Vector3.Round(floorNotices.Collisions[0].GetContact(0).normal));

        // Lifted off, it leaves; dropped again, it enters again.
        body.transform.position = new Vector3(0, 5, 0);
        Frames(2);
        Assert.Equal(1, notices.Count("CollisionExit"));
        // From a height of 5 the fall is 4.5 m, about 0.96 s or 48 frames, so 100 frames are
        // enough to land again.
        Frames(100);
        Assert.Equal(2, notices.Count("CollisionEnter"));
    }

    /// <summary>
    /// The upper box starts 0.1 off centre, so the stack must hold without perfect alignment.
    /// Hearing only of Lower proves that Upper never slid off and reached the floor.
    /// </summary>
    [Fact]
    public void Two_bodies_dropped_on_each_other_stack_on_the_floor()
    {
        Floor();
        var lower = Body("Lower", new Vector3(0, 1, 0));
        var upper = Body("Upper", new Vector3(0.1f, 3, 0));
        var notices = upper.gameObject.AddComponent<Notices>();
        Frames(200);
        Assert.InRange(lower.transform.position.Y, 0.46f, 0.53f);
        // The ideal height is 1.5. The lower limit is looser than for the bottom box because the
        // small overlaps of two contacts add up here.
        Assert.InRange(upper.transform.position.Y, 1.42f, 1.53f);
        Assert.True(upper.velocity.Length() < 0.05f && lower.velocity.Length() < 0.05f);
        Assert.Equal(new[] { "Upper.CollisionEnter:Lower" }, notices.Seen);
    }

    /// <summary>
    /// With a push of 10, mass 2 and a step of 0.02: Force gives 10 / 2 * 0.02 = 0.1, Acceleration
    /// ignores mass and gives 10 * 0.02 = 0.2, Impulse ignores time and gives 10 / 2 = 5, and
    /// VelocityChange ignores both and gives 10.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 2f, 0.1f)]
    [InlineData(ForceMode.Acceleration, 2f, 0.2f)]
    [InlineData(ForceMode.Impulse, 2f, 5f)]
    [InlineData(ForceMode.VelocityChange, 2f, 10f)]
    public void Force_modes_change_velocity_as_they_say(ForceMode mode, float mass, float expected)
    {
        var body = Body("Puck", Vector3.Zero);
        body.useGravity = false;
        body.mass = mass;
        body.AddForce(new Vector3(10, 0, 0), mode);
        Frames(1);
        Assert.Equal(expected, body.velocity.X, 4);
        // Forces last one step only.
        Frames(1);
        // A force kept for a second step would double the first two cases, to 0.2 and 0.4.
        Assert.Equal(expected, body.velocity.X, 4);
    }

    [Fact]
    public void Relative_torque_turns_about_the_objects_own_axes()
    {
        var body = Body("Shell", Vector3.Zero, sphere: true); // radius 0.5, mass 1: inertia 0.1
        body.useGravity = false;
        // Drag would wear down the spin and spoil the exact angles expected below.
        body.angularDrag = 0f;
        body.transform.rotation = QuaternionExt.Euler(new Vector3(0, 90, 0)); // own +X is world -Z

        body.AddRelativeTorque(new Vector3(1, 0, 0));
        Frames(1);
        var w = body.angularVelocity;
        Assert.Equal(0f, w.X, 3);
        // A torque of 1 on an inertia of 0.1 for 0.02 s gives 1 / 0.1 * 0.02 = 0.2 rad/s, turned
        // from the body's own X to world -Z.
        Assert.Equal(-0.2f, w.Z, 3);

        body.angularVelocity = Vector3.Zero;
        body.AddTorque(new Vector3(0, 3, 0), ForceMode.VelocityChange);
        // Checked before any frame runs: a VelocityChange acts at once and does not wait for the
        // next step.
        Assert.Equal(new Vector3(0, 3, 0), body.angularVelocity);
        Frames(50); // one second at 3 rad/s about Y
        float yaw = body.transform.eulerAngles.Y;
        // 3 rad is 171.9 degrees, so the yaw ends near 261.9, compared to the whole degree.
        Assert.Equal((90f + 3f * Mathf.Rad2Deg) % 360f, yaw, 0);
    }

    [Fact]
    public void Kinematic_and_weightless_bodies_stay_put_and_bad_values_are_refused()
    {
        var kinematic = Body("Held", new Vector3(0, 5, 0));
        kinematic.isKinematic = true;
        var weightless = Body("Floating", new Vector3(3, 5, 0));
        weightless.useGravity = false;
        // Under gravity, 20 frames would drop a body by 9.81 * 0.0004 * 210, about 0.82 m, so an
        // exact match shows that neither moved.
        Frames(20);
        Assert.Equal(new Vector3(0, 5, 0), kinematic.transform.position);
        Assert.Equal(new Vector3(3, 5, 0), weightless.transform.position);

        // Pooled away and back: at rest, with nothing left of the last throw.
        weightless.AddForce(new Vector3(5, 0, 0));
        weightless.AddTorque(new Vector3(0, 4, 0), ForceMode.VelocityChange);
        // The force is still waiting for a step while the spin is already in the velocity, so
        // switching off has to clear both kinds of state. A force left over would show as 5 * 0.02
        // = 0.1 after the frame.
        weightless.gameObject.SetActive(false);
        weightless.gameObject.SetActive(true);
        Frames(1);
        Assert.Equal(Vector3.Zero, weightless.velocity);
        Assert.Equal(Vector3.Zero, weightless.angularVelocity);

        weightless.mass = -1f;
        // The refused value leaves the earlier mass of 1 in place.
        Assert.Equal(1f, weightless.mass);
        // One NaN component rejects the whole vector: the valid Y of 1 must not get through
        // either.
        weightless.AddForce(new Vector3(float.NaN, 1, 0), ForceMode.VelocityChange);
        Assert.Equal(Vector3.Zero, weightless.velocity);
    }

    [Fact]
    public void A_spinning_thrown_capsule_ends_lying_on_the_floor()
    {
        Floor();
        var go = new GameObject("Case");
        go.transform.position = new Vector3(0, 1.5f, 0);
        var cap = go.AddComponent<CapsuleCollider>();
        cap.radius = 0.05f;
        cap.height = 0.3f;
        var body = go.AddComponent<Rigidbody>();
        body.mass = 0.05f;
        var notices = go.AddComponent<Notices>();
        // VelocityChange sets the throw speed regardless of the small mass of 0.05.
        body.AddForce(new Vector3(0.4f, 0.6f, 0.1f), ForceMode.VelocityChange);
        for (int i = 0; i < 30; i++)
        {
            body.AddRelativeTorque(new Vector3(-1, 0, 0) * 0.002f);
            Frames(1);
        }
        Frames(300);
        var p = go.transform.position;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z));
        // Lying on the floor (it may still roll along it), neither sunk in nor bouncing.
        Assert.InRange(p.Y, 0.04f, 0.06f);
        // The capsule's centre rests at its radius, 0.05, when it lies down; standing on end it
        // would be at half its height, 0.15.
        Assert.True(MathF.Abs(body.velocity.Y) < 0.02f, "still bouncing at " + body.velocity);
        var down = Vector3.Transform(Vector3.UnitY, go.transform.rotation);
        // The capsule's long axis is its own Y, so a world Y part under 0.05 means a tilt of less
        // than 3 degrees.
        Assert.True(MathF.Abs(down.Y) < 0.05f, "not lying flat: axis " + down);
        Assert.True(notices.Count("CollisionEnter") >= 1);
    }

    [Fact]
    public void Colliders_and_bodies_load_from_prefab_text_and_clone()
    {
        const string json = """
            {
              "root": {
                "name": "Crate",
                "layer": 9,
                "components": [
                  { "type": "BoxCollider", "fields": { "center": [0, 0.5, 0], "size": [2, 1, 2] } },
                  { "type": "Rigidbody", "fields": { "mass": 3, "useGravity": false } }
                ],
                "children": [
                  { "name": "Zone", "components": [ { "type": "SphereCollider", "fields": { "radius": 3, "isTrigger": true } } ] }
                ]
              }
            }
            """;
        var template = ObjectFile.BuildPrefab(Encoding.UTF8.GetBytes(json), "Prefabs/Crate.prefab", Engine, null);
        var crate = EngineObject.Instantiate(template, new Vector3(0, 0, 10), Quaternion.Identity);

        var box = crate.GetComponent<BoxCollider>();
        Assert.Equal(new Vector3(2, 1, 2), box.size);
        Assert.Equal(3f, crate.GetComponent<Rigidbody>().mass);
        Assert.False(crate.GetComponent<Rigidbody>().useGravity);
        var zone = crate.transform.Find("Zone").GetComponent<SphereCollider>();
        Assert.True(zone.isTrigger);
        // The child has no body of its own and must find the one on the cloned parent, not the
        // template's.
        Assert.Same(crate.GetComponent<Rigidbody>(), zone.attachedRigidbody);

        // The template is not in the world; the clone is, with its own fields.
        Assert.True(Physics.Raycast(new Vector3(0, 0.5f, 0), Vector3.UnitZ, out var hit, 100f, 1 << 9, QueryTriggerInteraction.Ignore));
        Assert.Same(box, hit.collider);
        // The box is 2 deep and centred at z = 10, so its near face is at z = 9.
        Assert.Equal(9f, hit.distance, 3);
        Assert.True(Physics.Raycast(new Vector3(0, 0.5f, 0), Vector3.UnitZ, out hit, 100f));
        // Without the layer mask and with triggers included, the zone of radius 3 is met first, at
        // about z = 7, in front of the box.
        Assert.Same(zone, hit.collider);

        // Written back out, only the settings travel (no velocity, position or other run-time state).
        var player = new GameObject("Player");
        var cc = player.AddComponent<CharacterController>();
        cc.height = 1.8f;
        cc.center = new Vector3(0, 0.9f, 0);
        cc.transform.SetParent(crate.transform);
        // Set to something other than zero so that a writer that saved run-time state would be
        // caught.
        crate.GetComponent<Rigidbody>().velocity = new Vector3(1, 2, 3);
        var warnings = new List<string>();
        var text = ObjectFile.WritePrefab(crate, null, warnings);
        Assert.DoesNotContain("velocity", text);
        Assert.DoesNotContain("rotation", text);
        Assert.DoesNotContain("inertiaTensor", text);
        Assert.Empty(warnings);
        var again = ObjectFile.BuildPrefab(Encoding.UTF8.GetBytes(text), "again.prefab", Engine, null);
        Assert.Equal(new Vector3(2, 1, 2), again.GetComponent<BoxCollider>().size);
        Assert.Equal(new Vector3(0, 0.5f, 0), again.GetComponent<BoxCollider>().center);
        Assert.Equal(3f, again.GetComponent<Rigidbody>().mass);
        Assert.True(again.transform.Find("Zone").GetComponent<SphereCollider>().isTrigger);
        var cc2 = again.transform.Find("Player").GetComponent<CharacterController>();
        Assert.Equal(1.8f, cc2.height);
        Assert.Equal(new Vector3(0, 0.9f, 0), cc2.center);
        // Never set in this test, so the default has to survive the round trip.
        Assert.Equal(0.3f, cc2.stepOffset);
    }
}
