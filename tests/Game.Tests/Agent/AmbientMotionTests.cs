/*
 * Tests three small scene behaviours: one that destroys its object after a delay, one that moves
 * forward at a randomly redrawn speed, and one that turns in random arcs but heads back when it
 * strays too far. Make places an object, the frame loop steps it by 0.5 s unless a test changes
 * that, and the behaviour's public fields are read after each frame. Random draws go through the
 * static RandomHelper.Source, seeded for repeatable runs or replaced by a script where exact
 * numbers are expected. Start and the first update fall in the same frame, so frame counts include
 * it.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;
using Nightward.Tests.Framework;

namespace Nightward.Tests.Agent;

/// <summary>Draws answered from a script (the mid-point of the range once it runs out).</summary>
internal sealed class ScriptedRandom : IRandomSource
{
    /// <summary>
    /// Fractions of the asked range, from 0 to 1, used up in call order. A script therefore depends
    /// on the order in which the tested behaviour makes its draws.
    /// </summary>
    private readonly Queue<float> fractions;

    public ScriptedRandom(params float[] fractions) => this.fractions = new Queue<float>(fractions);

    /// <summary>
    /// Whole-number draws return the lower bound and take nothing from the script.
    /// </summary>
    public int Range(int min, int max) => min;

    public float Range(float min, float max) => min + (max - min) * (fractions.Count > 0 ? fractions.Dequeue() : 0.5f);
}

public class AmbientMotionTests : IDisposable
{
    private readonly FrameLoop loop = new(0.5f);

    /// <summary>
    /// A fixed seed makes the random runs the same each time. The source is static, so Dispose
    /// clears it again.
    /// </summary>
    public AmbientMotionTests() => RandomHelper.Source = new SystemRandomSource(7);

    public void Dispose()
    {
        RandomHelper.Source = null;
        loop.Dispose();
    }

    private static T Make<T>(Vector3 at, Vector3 euler = default) where T : Behaviour
    {
        var go = new GameObject(typeof(T).Name);
        // Position and angles are set before the component is added, so it starts from them; the
        // turning behaviour records its starting point this way.
        go.transform.position = at;
        go.transform.eulerAngles = euler;
        return go.AddComponent<T>();
    }

    [Fact]
    public void Destroyed_after_its_delay_of_game_time_which_a_pause_holds_back()
    {
        var timed = Make<EnAn_destroyThisTimed>(Vector3.Zero);
        Assert.Equal(5f, timed.destroyTime);
        // The object is fetched while it is alive, because the checks below rely on a destroyed
        // object converting to false.
        var go = timed.gameObject;
        // Six frames are 3 s of the 5 s delay. The 20 paused frames would add 10 s if they
        // counted. Four more frames make exactly 5 s, when the object still exists, and it is gone
        // within the next two.
        loop.Frames(6);
        TimeHelper.Pause();
        loop.Frames(20);
        Assert.True(go);
        TimeHelper.Continue();
        loop.Frames(4);
        Assert.True(go);
        loop.Frames(2);
        Assert.False(go);
    }

    [Fact]
    public void Equal_speed_bounds_give_a_constant_speed_along_the_objects_forward()
    {
        // Turned 90 degrees about Y, the object faces along +X. At speed 1.5 it covers 0.75 a
        // frame, and the loop expects i + 1 steps because the first frame has already moved it
        // once.
        var mover = Make<EnAn_moveThisRandom>(new Vector3(1, 0, 0), new Vector3(0, 90, 0));
        mover.minSpeed = mover.maxSpeed = 1.5f;
        // Start and the first move share the first frame.
        loop.Frame();
        for (int i = 1; i <= 8; i++)
        {
            loop.Frame();
            Assert.Equal(1.5f, mover.speed);
            Assert.True(Vector3.Distance(new Vector3(1 + 0.75f * (i + 1), 0, 0), mover.transform.position) < 1e-4f, mover.transform.position.ToString());
        }
    }

    [Fact]
    public void The_speed_is_redrawn_only_once_the_counter_passes_the_change_time()
    {
        // Start: speed 0.25 x 2 = 0.5, change time 1 s (0.5 to 1, fraction 1). Then speed 2, change time 0.5 s.
        RandomHelper.Source = new ScriptedRandom(0.25f, 1f, 1f, 0f);
        var mover = Make<EnAn_moveThisRandom>(Vector3.Zero);
        loop.Frame();   // Start, then the first update: counter 0.5
        Assert.Equal((0.5f, 1f), (mover.speed, mover.changeTime));
        loop.Frame();   // counter 1: not past 1 yet
        Assert.Equal(0.5f, mover.speed);
        loop.Frame();   // counter 1.5 > 1: redrawn, then moved at the new speed
        Assert.Equal((2f, 0.5f, 0f), (mover.speed, mover.changeTime, mover.timeCounter));
        // Two frames at speed 0.5 cover 0.25 each, and the third already uses speed 2 and covers
        // 1. Moving before the redraw would give 0.75 in total.
        Assert.Equal(0.25f + 0.25f + 1f, mover.transform.position.Z, 4);
    }

    [Fact]
    public void Speeds_stay_within_their_bounds_and_nothing_moves_while_the_game_is_paused()
    {
        loop.Clock.FrameDelta = 0.1f;
        var mover = Make<EnAn_moveThisRandom>(Vector3.Zero);
        // The bounds can still be set after adding the component, because the first speed is drawn
        // in the first frame.
        mover.minSpeed = 0.5f;
        mover.maxSpeed = 1.5f;
        var turner = mover.gameObject.AddComponent<EnAn_randomRotateOverTime>();
        var speeds = new HashSet<float>();
        // 400 frames of 0.1 s make 40 s. With a redraw about every second at the latest, more than
        // ten different speeds must turn up.
        for (int i = 0; i < 400; i++)
        {
            loop.Frame();
            speeds.Add(mover.speed);
            Assert.InRange(mover.speed, 0.5f, 1.5f);
            Assert.InRange(mover.changeTime, 0.5f, 1f);
            Assert.InRange(turner.lendulet, -100f, 100f);
            Assert.InRange(turner.lenduletup, -100f, 100f);
            // It turns back at its radius, so it hovers around where it started.
            Assert.InRange(Vector3.Distance(mover.transform.position, turner.oriV3), 0f, 3.5f);
        }
        Assert.True(speeds.Count > 10);

        TimeHelper.Pause();
        // Position, rotation and counter are compared exactly, so even a tiny step during the
        // pause would fail. One frame after continuing is enough to move again.
        var (position, rotation, counter) = (mover.transform.position, mover.transform.rotation, turner.timeCounter);
        loop.Frames(30);
        Assert.Equal(position, mover.transform.position);
        Assert.Equal(rotation, mover.transform.rotation);
        Assert.Equal(counter, turner.timeCounter);
        TimeHelper.Continue();
        loop.Frame();
        Assert.NotEqual(position, mover.transform.position);
    }

    [Fact]
    public void Turning_speed_ramps_to_its_limit_in_ten_seconds_and_then_back()
    {
        var turner = Make<EnAn_randomRotateOverTime>(Vector3.Zero);
        // A change time of 1000 s rules out timed flips during these 12 s, which leaves the limit
        // as the one thing that can reverse the ramp.
        turner.rotChngTimeMin = turner.rotChngTimeMax = 1000f;
        var seen = new List<float>();
        for (int i = 0; i < 24; i++)
        {
            loop.Frame();
            seen.Add(turner.lendulet);
        }
        // The first flip at start cleared both flags, so both speeds ramp up by 10 x 0.5 per frame.
        Assert.Equal(100f, seen[19]);
        // Twenty frames of 5 reach 100. The next frame holds that limit and sets the flags, and
        // after it the speed falls by 5 a frame.
        Assert.Equal(100f, seen[20]);
        Assert.True(turner.right && turner.up);
        Assert.Equal(new[] { 95f, 90f, 85f }, seen.Skip(21));
        Assert.Equal(turner.lendulet, turner.lenduletup);
        Assert.Equal(100f, seen.Max());
    }

    [Fact]
    public void Both_flags_flip_when_the_change_time_passes()
    {
        // Start flip: change time 0.75 s (fraction 0.25 of 3). Next flip: change time 3 s.
        RandomHelper.Source = new ScriptedRandom(0.25f, 1f);
        var turner = Make<EnAn_randomRotateOverTime>(Vector3.Zero);
        loop.Frame();
        Assert.Equal((false, false, 0.75f), (turner.right, turner.up, turner.timeOfChange));
        // The first frame ramped the speed up to 5. Flipping ahead of the ramp takes those 5 off
        // again, hence 0; ramping first would end at 10 with the old direction.
        loop.Frame();   // counter 1 > 0.75: flipped before the ramp, so the speed comes back down
        Assert.Equal((true, true, 3f), (turner.right, turner.up, turner.timeOfChange));
        Assert.Equal(0f, turner.lendulet);
    }

    /// <summary>
    /// Distances from the start are exactly 3, about 3.46 and about 4.12, so the first row shows
    /// that the radius itself already counts as straying.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f, 0f)]
    [InlineData(2f, 2f, 2f)]
    [InlineData(0f, -1f, -4f)]
    public void Straying_to_the_radius_faces_the_start_without_roll(float x, float y, float z)
    {
        // The start rotation includes a roll of 40 degrees, so the zero roll checked at the end
        // must come from the turn towards the start.
        var turner = Make<EnAn_randomRotateOverTime>(new Vector3(10, 1, 10), new Vector3(10, 30, 40));
        // This frame lets the behaviour record its starting point before the object is moved away
        // from it.
        loop.Frame();
        var start = turner.oriV3;
        Assert.Equal(new Vector3(10, 1, 10), start);
        turner.transform.position = start + new Vector3(x, y, z);
        loop.Frame();
        var toStart = Vector3.Normalize(start - turner.transform.position);
        Assert.True(Vector3.Dot(toStart, turner.transform.forward) > 0.9999f, turner.transform.forward.ToString());
        Assert.Equal(0f, turner.transform.eulerAngles.Z, 3);
    }

    [Fact]
    public void Within_the_radius_it_keeps_its_own_heading()
    {
        var turner = Make<EnAn_randomRotateOverTime>(Vector3.Zero);
        loop.Frame();
        // 2.9 is just inside the radius of 3, straight ahead of the start. Looking back would make
        // the dot product about -1, while small turns keep it above 0.9.
        turner.transform.position = new Vector3(0, 0, 2.9f);
        loop.Frame();
        // Still turning in its arcs, not looking back at the start behind it.
        Assert.True(Vector3.Dot(turner.transform.forward, Vector3.UnitZ) > 0.9f);
    }
}
