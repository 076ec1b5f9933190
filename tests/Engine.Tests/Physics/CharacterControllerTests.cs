/*
 * Walks a CharacterController through small scenes of boxes and checks where it ends up, whether
 * it is grounded and which collision flags it reports. The tests place the walker with Player,
 * drive it with Move or SimpleMove and compare the result with sums done by hand. Move takes a
 * displacement, while SimpleMove takes a speed and covers one 0.02 s step per call, so 80 calls at
 * 2.5 make 4 m.
 */
using System.Numerics;
using Xunit;

namespace Nightward.Engine.Tests;

public class CharacterControllerTests : PhysicsTest
{
    private CharacterController Player(Vector3 feet)
    {
        var go = new GameObject("Player");
        go.transform.position = feet;
        var cc = go.AddComponent<CharacterController>();
        cc.center = new Vector3(0, 1, 0); // 2 high, radius 0.5: feet at the object's origin
        return cc;
    }

    [Fact]
    public void Falls_onto_a_floor_and_stands_on_it()
    {
        Floor();
        var cc = Player(new Vector3(0, 1.5f, 0));
        Frames(1);
        for (int i = 0; i < 60; i++)
            cc.SimpleMove(Vector3.Zero);
        Assert.True(cc.isGrounded);
        Assert.Equal(0f, cc.transform.position.Y, 2);
        Assert.True((cc.collisionFlags & CollisionFlags.Below) != 0);

        // Stepping off the edge of the world: no ground, falling.
        var flags = cc.Move(new Vector3(0, -0.1f, 0));
        Assert.True(cc.isGrounded);
        Assert.Equal(CollisionFlags.Below, flags);
        // The floor ends at x = 20, so out here the same downward move meets nothing and is
        // carried out in full.
        cc.transform.position = new Vector3(100, 0, 0);
        cc.Move(new Vector3(0, -0.1f, 0));
        Assert.False(cc.isGrounded);
        Assert.Equal(-0.1f, cc.transform.position.Y, 3);
    }

    // A fallen monster's hit volumes lay across a doorway and held the player back until the body went.
    [Fact]
    public void A_collider_on_an_excluded_layer_is_walked_through_and_not_stood_on()
    {
        Floor();
        Box("Body", new Vector3(2, 0.3f, 0), new Vector3(1, 0.6f, 4), layer: 19);
        var cc = Player(Vector3.Zero);
        // Forty moves of 0.1 ask for 4 m. The body's near face is at x = 1.5, so a walker of
        // radius 0.5 is held near x = 1.
        for (int i = 0; i < 40; i++)
            cc.Move(new Vector3(0.1f, -0.05f, 0));
        Assert.InRange(cc.transform.position.X, 0.9f, 1.6f); // held at the body, or on it

        cc.transform.position = Vector3.Zero;
        cc.excludeLayers = 1 << 19;
        for (int i = 0; i < 40; i++)
            cc.Move(new Vector3(0.1f, -0.05f, 0));
        Assert.Equal(4f, cc.transform.position.X, 1);
        Assert.Equal(0f, cc.transform.position.Y, 2);
    }

    [Fact]
    public void Slides_along_a_wall_it_walks_into_at_an_angle()
    {
        Floor();
        Box("Wall", new Vector3(2, 1, 0), new Vector3(1, 4, 40)); // face at x = 1.5
        var cc = Player(Vector3.Zero);
        var flags = CollisionFlags.None;
        for (int i = 0; i < 40; i++)
            flags = cc.Move(new Vector3(0.1f, -0.05f, 0.1f));
        // The wall takes away the x part alone: x stops at 1.5 less the radius, while z keeps its
        // full 40 * 0.1 = 4.
        var p = cc.transform.position;
        Assert.Equal(1.0f, p.X, 1);
        Assert.InRange(p.X, 0.97f, 1.01f);
        Assert.Equal(4.0f, p.Z, 1);
        Assert.Equal(0f, p.Y, 2);
        Assert.True((flags & CollisionFlags.Sides) != 0);
        Assert.True(cc.isGrounded);
    }

    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(0.25f, true)]
    [InlineData(0.45f, false)]
    [InlineData(0.8f, false)]
    public void Climbs_steps_up_to_the_step_offset_and_stops_at_higher_ones(float stepHeight, bool climbs)
    {
        Floor();
        Box("Step", new Vector3(0, stepHeight / 2, 4), new Vector3(4, stepHeight, 4)); // front at z = 2
        var cc = Player(Vector3.Zero);
        Assert.Equal(0.3f, cc.stepOffset);
        Frames(1);
        // A step that is too high holds the walker at its front less the radius, 2 - 0.5 = 1.5;
        // one that is climbed lets it cover the whole distance.
        for (int i = 0; i < 80; i++)
            cc.SimpleMove(new Vector3(0, 0, 2.5f)); // 4 m in all
        var p = cc.transform.position;
        if (climbs)
        {
            Assert.Equal(stepHeight, p.Y, 2);
            Assert.InRange(p.Z, 3.8f, 4.2f);
        }
        else
        {
            Assert.Equal(0f, p.Y, 2);
            Assert.InRange(p.Z, 1.45f, 1.52f);
        }
        Assert.True(cc.isGrounded);
    }

    /// <summary>
    /// Standing needs 2 m of room, but lifting by a step offset of 0.3 would need 2.3. The
    /// undersides at 2.1 and 2.25 lie between the two, so they fail if a blocked lift is taken for
    /// a blocked walk.
    /// </summary>
    [Theory]
    [InlineData(2.1f, true)]
    [InlineData(2.25f, true)]
    [InlineData(1.9f, false)]
    public void Walks_under_a_beam_that_clears_its_head_even_when_the_step_up_would_not(float underside, bool passes)
    {
        Floor();
        Box("Beam", new Vector3(0, underside + 0.1f, 3), new Vector3(4, 0.2f, 0.2f)); // 2 m high walker
        var cc = Player(Vector3.Zero);
        Frames(1);
        for (int i = 0; i < 80; i++)
            cc.SimpleMove(new Vector3(0, 0, 2.5f));
        var p = cc.transform.position;
        if (passes)
            Assert.InRange(p.Z, 3.8f, 4.2f);
        else
            Assert.InRange(p.Z, 2.3f, 2.7f); // the rounded top slips a little way under the edge
        Assert.Equal(0f, p.Y, 2);
    }

    [Fact]
    public void A_ceiling_stops_an_upward_move()
    {
        Floor();
        Box("Ceiling", new Vector3(0, 2.8f, 0), new Vector3(4, 1, 4)); // underside at 2.3
        var cc = Player(Vector3.Zero);
        var flags = cc.Move(new Vector3(0, 1f, 0));
        Assert.True((flags & CollisionFlags.Above) != 0);
        // The room above the head is 2.3 - 2 = 0.3, and that is all that is left of the 1 m asked
        // for.
        Assert.Equal(0.3f, cc.transform.position.Y, 2);
    }

    [Fact]
    public void Does_not_walk_through_a_thin_wall_at_speed_or_up_a_steep_slope()
    {
        Floor();
        Box("Thin", new Vector3(0, 1, 3), new Vector3(4, 2, 0.05f));
        var cc = Player(Vector3.Zero);
        // One move of 6 m against a wall 0.05 thick: a test of the end position alone would find
        // free space behind it.
        cc.Move(new Vector3(0, -0.01f, 6f));
        Assert.True(cc.transform.position.Z < 3f - 0.45f, "went through to " + cc.transform.position);

        var ramp = Box("Ramp", new Vector3(-6, 0, 0), new Vector3(4, 0.2f, 6));
        ramp.transform.rotation = QuaternionExt.Euler(new Vector3(60, 0, 0)); // far steeper than 45 degrees
        cc.transform.position = new Vector3(-6, 0, -4);
        // These moves ask for 6 m along z, enough to pass the ramp's centre at z = 0 if nothing
        // held the walker.
        for (int i = 0; i < 60; i++)
            cc.Move(new Vector3(0, -0.05f, 0.1f));
        Assert.True(cc.transform.position.Y < 0.35f, "climbed to " + cc.transform.position);
    }

    [Fact]
    public void Other_casts_and_triggers_see_the_controller()
    {
        var cc = Player(new Vector3(0, 0, 5));
        Assert.True(Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit, 100f));
        Assert.Same(cc, hit.collider);
        // The controller is a collider in its own right, seen before any Move: its side is at 5 -
        // 0.5.
        Assert.Equal(4.5f, hit.distance, 3);
    }
}
