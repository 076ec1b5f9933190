/*
 * Checks sight and hearing on a headless engine, with SensorWorld as the shared stage: it owns the
 * frame loop, one eye that writes its events down as text, and helpers that place targets, walls
 * and ears. SightTests mostly moves or disables something, runs Frame and compares the events of
 * that frame with the eye's list of viewed targets. HearingTests needs no frames, since
 * AgentHear.TrySensor answers at once with the ears reached or null. Targets and ears register in
 * static lists, so a world must be disposed before the next test starts.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Tests.Framework;

namespace Nightward.Tests.Agent;

/// <summary>An eye at the origin looking along +Z, on a headless engine with walls on layer 8.</summary>
internal sealed class SensorWorld : IDisposable
{
    public const int WallLayer = 8;
    /// <summary>
    /// Created before the eye, because field initialisers run ahead of the constructor body and the
    /// eye needs a running engine. One frame is 0.1 s.
    /// </summary>
    public readonly FrameLoop Loop = new(0.1f);
    public readonly AgentSee Eye;
    public readonly List<string> Events = new();

    public SensorWorld()
    {
        Eye = new GameObject("Eye").AddComponent<AgentSee>();
        Eye.layerMask = 1 << WallLayer;
        // The three handlers share one list, so tests can check the order between kinds of event
        // as well as their number.
        Eye.onFousTarget += t => Events.Add("fous " + t.transform.name);
        Eye.onLoseTarget += t => Events.Add("lose " + t.transform.name);
        Eye.onSenserTarget += t => Events.Add("seen " + t.transform.name);
    }

    public SensorTarget Target(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        return go.AddComponent<SensorTarget>();
    }

    /// <summary>
    /// The box is 4 wide, 4 high and 0.2 deep around its centre: placed at z = 5 it covers x from
    /// -2 to 2 and z from 4.9 to 5.1. Tests rely on these sizes when they put something behind or
    /// beside it.
    /// </summary>
    public BoxCollider Wall(Vector3 at, int layer = WallLayer)
    {
        var go = new GameObject("Wall") { layer = layer };
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(4f, 4f, 0.2f);
        return box;
    }

    /// <summary>
    /// By default the ear is blocked by walls on the wall layer; pass 0 for an ear that nothing
    /// blocks.
    /// </summary>
    public AgentHear Ear(string name, Vector3 at, float hearRange, int mask = 1 << WallLayer)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var ear = go.AddComponent<AgentHear>();
        ear.hearRange = hearRange;
        ear.layerMask = mask;
        return ear;
    }

    /// <summary>One frame; returns the events it raised.</summary>
    public List<string> Frame()
    {
        // Drops events raised since the last frame, for instance by a direct SeeTarget call, so
        // the result holds this frame only.
        Events.Clear();
        Loop.Frame();
        // A copy, since the next call clears the shared list and would empty a result the test
        // still holds.
        return new List<string>(Events);
    }

    public void Dispose() => Loop.Dispose();
}

public class SightTests
{
    // Eye at the origin facing +Z. Horizontal and vertical angles off the axis, at a given distance.
    public static TheoryData<string, Vector3, float, float, float, bool> Cases() => new()
    {
        { "ahead at the full range", new Vector3(0, 0, 10), 90f, 10f, 1f, true },
        { "just beyond the range", new Vector3(0, 0, 10.01f), 90f, 10f, 1f, false },
        { "44 degrees right", Off(44f, 0f, 5f), 90f, 10f, 1f, true },
        { "46 degrees right", Off(46f, 0f, 5f), 90f, 10f, 1f, false },
        { "44 degrees left", Off(-44f, 0f, 5f), 90f, 10f, 1f, true },
        { "44 degrees up", Off(0f, 44f, 5f), 90f, 10f, 1f, true },
        { "46 degrees down", Off(0f, -46f, 5f), 90f, 10f, 1f, false },
        { "exactly on the right plane", new Vector3(5, 0, 5), 90f, 10f, 1f, false },
        { "behind the eye", new Vector3(0, 0, -3), 90f, 10f, 1f, false },
        { "close to the eye inside the tip", new Vector3(0, 0, 0.05f), 90f, 10f, 1f, true },
        { "range overwritten to 20", new Vector3(0, 0, 15), 90f, 20f, 1f, true },
        { "narrow view, 20 degrees right", Off(20f, 0f, 5f), 30f, 10f, 1f, false },
        { "narrow view, 10 degrees up", Off(0f, 10f, 5f), 30f, 10f, 1f, true },
        // Aspect 2 widens only the sides: tan(60°) ≈ 1.73 < 2, while up stays at 45°.
        { "wide aspect, 60 degrees right", Off(60f, 0f, 5f), 90f, 10f, 2f, true },
        { "wide aspect, 46 degrees up", Off(0f, 46f, 5f), 90f, 10f, 2f, false },
        // The range is a sphere, not a far face: a corner direction at 9.9 m is still in.
        { "near the far corner", Vector3.Normalize(new Vector3(0.99f, 0.99f, 1f)) * 9.9f, 90f, 10f, 1f, true },
    };

    /// <summary>
    /// Turns angles into a point at the given distance: yaw swings from +Z towards +X and pitch
    /// lifts towards +Y. Off(44, 0, 5) is about (3.47, 0, 3.60); the sideways share 3.47 / 3.60 =
    /// 0.97 is below tan(45°) = 1, so a 90 degree view includes it, while 46 degrees gives 1.04 and
    /// falls outside.
    /// </summary>
    private static Vector3 Off(float yawDeg, float pitchDeg, float dist)
    {
        float y = yawDeg * MathF.PI / 180f, p = pitchDeg * MathF.PI / 180f;
        return new Vector3(MathF.Sin(y) * MathF.Cos(p), MathF.Sin(p), MathF.Cos(y) * MathF.Cos(p)) * dist;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Pyramid_and_range_decide_what_is_seen(string label, Vector3 at, float angle, float distance, float aspect, bool seen)
    {
        using var w = new SensorWorld();
        w.Eye.viewAngle = angle;
        w.Eye.viewDistance = distance;
        w.Eye.aspect = aspect;
        var t = w.Target("T", at);
        // Asks the eye directly first. This raises "seen" but does not put the target in view, so
        // the frame below still reports it as newly focused.
        Assert.True(seen == w.Eye.SeeTarget(t), label);
        var events = w.Frame();
        // In the frame that finds a target, "seen" comes before "fous"; an unseen target raises
        // nothing.
        Assert.Equal(seen ? new[] { "seen T", "fous T" } : Array.Empty<string>(), events);
        Assert.Equal(seen, w.Eye.onViewTarget.Contains(t));
    }

    [Fact]
    public void Construction_defaults_and_the_pyramid_follows_the_eye_turning()
    {
        using var w = new SensorWorld();
        Assert.Equal((90f, 10f, 1f), (w.Eye.viewAngle, w.Eye.viewDistance, w.Eye.aspect));
        Assert.Empty(w.Eye.onViewTarget);
        // Four planes bound the sides only; the range is a separate distance test.
        Assert.Equal(4, w.Eye.viewPlane.Length);
        var east = w.Target("East", new Vector3(6, 0, 0));
        var north = w.Target("North", new Vector3(0, 0, 6));
        // A yaw of 90 degrees turns the view from +Z to +X, so East lies straight ahead and North
        // 90 degrees off the axis, past the 45 degree half angle.
        w.Eye.transform.eulerAngles = new Vector3(0, 90, 0);
        Assert.True(w.Eye.SeeTarget(east));
        Assert.False(w.Eye.SeeTarget(north));
        // The far corners sit at the range along the turned forward axis.
        w.Eye.RefreshCornors(10f);
        // Forward is now X, so the far corners share X = 10. Half the height there is 10 *
        // tan(45°) = 10, which puts two corners at Y = 10 and two at Y = -10.
        Assert.All(w.Eye.viewCornors, c => Assert.Equal(10f, c.X, 3));
        Assert.Equal(2, w.Eye.viewCornors.Count(c => c.Y > 9.99f));
    }

    [Theory]
    // The wall is on layer 8: a mask hides the target only when it holds layer 8.
    [InlineData(1 << SensorWorld.WallLayer, false)]
    [InlineData(~(1 << SensorWorld.WallLayer), true)]
    [InlineData((1 << 9) | (1 << 7), true)]
    [InlineData(~0, false)]
    [InlineData(0, true)]
    public void A_wall_between_hides_exactly_when_its_layer_is_in_the_mask(int mask, bool seen)
    {
        using var w = new SensorWorld();
        w.Eye.layerMask = mask;
        w.Wall(new Vector3(0, 0, 5));
        w.Target("T", new Vector3(0, 0, 8));
        // The target is 8 m ahead, inside view and range, so only the mask decides. Being hidden
        // suppresses both events, not just the focus.
        var events = w.Frame();
        Assert.Equal(seen, events.Contains("fous T"));
        Assert.Equal(seen, events.Contains("seen T"));
    }

    [Fact]
    public void A_wall_beyond_the_target_or_beside_the_ray_does_not_hide_it()
    {
        using var w = new SensorWorld();
        // One wall stands 2 m behind the target. The other covers x from 1.5 to 5.5, so the ray
        // along x = 0 passes it. A test that ignored the ray's length or direction would hide the
        // target.
        w.Wall(new Vector3(0, 0, 9));
        w.Wall(new Vector3(3.5f, 0, 4));
        w.Target("T", new Vector3(0, 0, 7));
        Assert.Contains("fous T", w.Frame());
    }

    [Fact]
    public void Focus_once_seen_every_frame_lost_when_leaving()
    {
        using var w = new SensorWorld();
        var t = w.Target("T", new Vector3(0, 0, 5));
        Assert.Equal(new[] { "seen T", "fous T" }, w.Frame());
        Assert.Equal(new[] { "seen T" }, w.Frame());
        // At 12 m the target is past the range of 10, and the frame that notices raises "lose"
        // without a "seen".
        t.transform.position = new Vector3(0, 0, 12);
        Assert.Equal(new[] { "lose T" }, w.Frame());
        Assert.Empty(w.Eye.onViewTarget);
        // The loss removed the target from the list, so it is not reported again.
        Assert.Empty(w.Frame());
    }

    [Fact]
    public void Two_targets_leaving_together_are_lost_one_frame_after_the_other()
    {
        using var w = new SensorWorld();
        var a = w.Target("A", new Vector3(0, 0, 5));
        var b = w.Target("B", new Vector3(1, 0, 5));
        var c = w.Target("C", new Vector3(-1, 0, 5));
        // Brings A, B and C into view in the order they were created; the later frames go through
        // them in that order.
        w.Frame();
        a.transform.position = new Vector3(0, 0, -5);
        b.transform.position = new Vector3(0, 0, -5);
        // The pass ends at A's loss, so C (still in view) is not tested this frame either.
        Assert.Equal(new[] { "lose A" }, w.Frame());
        Assert.Equal(new[] { "lose B", }, w.Frame());
        // Only "seen" is raised: C was skipped for two frames but never left the view list, so it
        // does not gain focus anew.
        Assert.Equal(new[] { "seen C" }, w.Frame());
        Assert.Equal(new ISensorTarget[] { c }, w.Eye.onViewTarget);
    }

    [Fact]
    public void A_target_that_turns_unperceivable_is_lost()
    {
        using var w = new SensorWorld();
        var t = w.Target("T", new Vector3(0, 0, 5));
        w.Frame();
        // The target has not moved, so the loss can only come from its own flag.
        t.senserable = false;
        Assert.Equal(new[] { "lose T" }, w.Frame());
        Assert.False(w.Eye.SeeTarget(t) && t.isSenserable);
    }

    [Fact]
    public void Disabling_a_target_in_view_drops_it_silently_and_it_can_be_found_again()
    {
        using var w = new SensorWorld();
        var t = w.Target("T", new Vector3(0, 0, 5));
        var left = new List<ISensorTarget>();
        t.onDisable += left.Add;
        w.Frame();
        t.enabled = false;
        // The target passes itself to its onDisable handlers, which is how the eye holding it
        // learns that it must let go.
        Assert.Equal(new ISensorTarget[] { t }, left);
        Assert.DoesNotContain(t, AgentSee.target);
        Assert.Empty(w.Eye.onViewTarget);
        // The view list was emptied at the moment of disabling, so the next pass finds nothing to
        // lose.
        Assert.Empty(w.Frame());
        t.enabled = true;
        Assert.Contains(t, AgentSee.GetTarget());
        // Since it was dropped from view, the same target counts as new and gains focus again.
        Assert.Equal(new[] { "seen T", "fous T" }, w.Frame());
    }

    [Fact]
    public void A_destroyed_eye_no_longer_listens_to_its_targets()
    {
        using var w = new SensorWorld();
        var t = w.Target("T", new Vector3(0, 0, 5));
        w.Frame();
        // The eye must unsubscribe when it is destroyed. Toggling the target afterwards would
        // otherwise call into a dead component.
        EngineObject.DestroyImmediate(w.Eye.gameObject);
        Assert.Empty(w.Eye.onViewTarget);
        t.enabled = false;
        t.enabled = true;
        Assert.Empty(w.Frame());
    }

    [Fact]
    public void Settings_survive_a_prefab_file_and_each_copy_senses_on_its_own()
    {
        using var w = new SensorWorld();
        ComponentRegistry.RegisterAssembly(typeof(AgentSee).Assembly);
        var monster = new GameObject("Monster");
        var eye = monster.AddComponent<AgentSee>();
        // Values that differ from the defaults, with two layers in the mask, so a setting lost on
        // the way through the file shows up.
        eye.layerMask = (1 << 8) | (1 << 12);
        eye.viewAngle = 60f;
        eye.viewDistance = 14f;
        var ear = monster.AddComponent<AgentHear>();
        ear.hearRange = 4.5f;
        ear.layerMask = 1 << 3;
        var template = ObjectFiles.ReadPrefab(ObjectFiles.WritePrefab(monster));
        // Takes the source object's ear out of the static list; the check on agentHears below
        // expects the two copies alone.
        EngineObject.DestroyImmediate(monster);

        var copy = EngineObject.Instantiate(template, new Vector3(0, 0, 0), Quaternion.Identity);
        var other = EngineObject.Instantiate(template, new Vector3(0, 0, 30), Quaternion.Identity);
        var copyEye = copy.GetComponent<AgentSee>();
        Assert.Equal((1 << 8) | (1 << 12), (int)copyEye.layerMask);
        Assert.Equal((60f, 14f), (copyEye.viewAngle, copyEye.viewDistance));
        Assert.Equal((4.5f, 1 << 3), (copy.GetComponent<AgentHear>().hearRange, (int)copy.GetComponent<AgentHear>().layerMask));
        Assert.Equal(new[] { copy.GetComponent<AgentHear>(), other.GetComponent<AgentHear>() }, AgentHear.agentHears);

        // At 12 m the target lies within the copied range of 14 but beyond the default 10, so
        // seeing it proves the setting is in use. The other copy stands at z = 30 facing away, 18
        // m off.
        var t = w.Target("T", new Vector3(0, 0, 12));
        w.Frame();
        Assert.Equal(new ISensorTarget[] { t }, copyEye.onViewTarget);
        Assert.Empty(other.GetComponent<AgentSee>().onViewTarget);
        // The corner buffer must belong to one eye; shared between copies, refreshing one would
        // overwrite the other's view.
        Assert.NotSame(copyEye.viewCornors, other.GetComponent<AgentSee>().viewCornors);
        // Disabling the target clears only the eye that held it, through that eye's own handler.
        t.enabled = false;
        Assert.Empty(copyEye.onViewTarget);
    }

    [Fact]
    public void Sight_tests_and_unheard_sounds_allocate_nothing()
    {
        using var w = new SensorWorld();
        // An eye of its own: the world's eye records events as text.
        var eye = new GameObject("Quiet eye").AddComponent<AgentSee>();
        eye.layerMask = 1 << SensorWorld.WallLayer;
        int seen = 0;
        eye.onSenserTarget += _ => seen++;
        w.Wall(new Vector3(0, 0, 5));
        // Three outcomes per round: the first target is blocked by the wall, the second is 5 m
        // away at about 37 degrees and seen, the third is in range but about 84 degrees off the
        // axis. One sighting is therefore counted per round.
        var targets = new[]
        {
            w.Target("Behind wall", new Vector3(0, 0, 8)), w.Target("Open", new Vector3(3, 0, 4)), w.Target("Aside", new Vector3(9, 0, 1)),
        };
        // The two ears fail for different reasons: Far is 50 m away with a reach of 1 + 2 = 3,
        // while Walled is within 10 + 2 = 12 but behind the wall.
        w.Ear("Far", new Vector3(50, 0, 0), 1f);
        w.Ear("Walled", new Vector3(0, 0, 8), 10f);
        // Ten warm-up rounds let one-time costs happen before anything is measured. They add 10
        // sightings, hence the 10 in the final sum.
        for (int i = 0; i < 10; i++)
        {
            foreach (var t in targets)
                eye.SeeTarget(t);
            AgentHear.TrySensor(Vector3.Zero, 2f);
        }
        int rounds = 0;
        Assert.Equal(0, Allocations.Steady(() =>
        {
            // Counts how often the measured body is run, so the expected total does not depend on
            // how many passes the helper makes.
            rounds++;
            for (int i = 0; i < 500; i++)
            {
                foreach (var t in targets)
                    eye.SeeTarget(t);
                Assert.Null(AgentHear.TrySensor(Vector3.Zero, 2f));
            }
        }));
        Assert.Equal(10 + 500 * rounds, seen);
    }

    [Fact]
    public void Shared_lists_are_empty_once_the_engine_is_gone()
    {
        // The inner block ends the engine before the checks below. Entries left in the static
        // lists would leak into whichever test runs next.
        using (var w = new SensorWorld())
        {
            w.Target("T", new Vector3(0, 0, 5));
            w.Ear("E", Vector3.Zero, 1f);
            Assert.Single(AgentSee.target);
            Assert.Single(AgentHear.agentHears);
        }
        Assert.Empty(AgentSee.target);
        Assert.Empty(AgentHear.agentHears);
    }
}

public class HearingTests
{
    [Theory]
    [InlineData(7f, 5f, 2f, true)]
    [InlineData(7.1f, 5f, 2f, false)]
    [InlineData(0.5f, 0f, 0.5f, true)]
    [InlineData(3f, 3f, 0f, true)]
    [InlineData(3f, 0f, 0f, false)]
    public void A_sound_reaches_an_ear_within_its_range_plus_the_radius(float distance, float hearRange, float radius, bool heard)
    {
        using var w = new SensorWorld();
        var ear = w.Ear("E", new Vector3(distance, 0, 0), hearRange);
        // The reach is hearRange plus radius with the limit included: 5 + 2 = 7 hears a sound at 7
        // but not at 7.1. Either part may be 0, as long as the sum covers the distance.
        var result = AgentHear.TrySensor(Vector3.Zero, radius, null);
        if (heard)
        {
            Assert.Equal(new[] { ear }, result);
            Assert.Equal(distance, ear.hearDistance, 4);
        }
        else
        {
            // None, not an empty list.
            Assert.Null(result);
            // The distance is written only for ears that hear the sound; this one keeps its
            // initial 0.
            Assert.Equal(0f, ear.hearDistance);
        }
    }

    [Theory]
    // Wall on layer 8 between the source and the ear.
    [InlineData(1 << SensorWorld.WallLayer, false)]
    [InlineData(~(1 << SensorWorld.WallLayer), true)]
    [InlineData(0, true)]
    public void A_wall_blocks_a_sound_when_its_layer_is_in_the_ears_mask(int earMask, bool heard)
    {
        using var w = new SensorWorld();
        w.Wall(new Vector3(0, 0, 3));
        var ear = w.Ear("E", new Vector3(0, 0, 6), 10f, earMask);
        // A control ear on the free side with a mask of all layers: it must hear in each case, so
        // blocking one ear does not silence another.
        var open = w.Ear("Open", new Vector3(0, 0, -6), 10f, ~0);
        var result = AgentHear.TrySensor(Vector3.Zero, 1f, null);
        Assert.Equal(heard ? new[] { ear, open } : new[] { open }, result);
    }

    [Theory]
    // The given mask stands for every ear's own: ear A blocks layer 8, ear B blocks nothing.
    [InlineData(1 << SensorWorld.WallLayer, false)]
    [InlineData(0, true)]
    [InlineData(1 << 3, true)]
    public void The_shared_obstacle_mask_replaces_each_ears_mask(int obstacleMask, bool heard)
    {
        using var w = new SensorWorld();
        w.Wall(new Vector3(0, 0, 3));
        var a = w.Ear("A", new Vector3(0, 0, 6), 10f, 1 << SensorWorld.WallLayer);
        // At z = 3 the line to B passes x = 0.25, well inside the wall, so both ears are behind
        // it. Their own masks disagree, and the expected results treat them alike: both hear or
        // neither does.
        var b = w.Ear("B", new Vector3(0.5f, 0, 6), 10f, 0);
        var result = AgentHear.TrySensor(Vector3.Zero, 1f, obstacleMask, null);
        if (heard)
            Assert.Equal(new[] { a, b }, result);
        else
            Assert.Null(result);
    }

    [Fact]
    public void Ears_answer_in_enable_order_skip_by_predicate_and_leave_when_disabled()
    {
        using var w = new SensorWorld();
        var a = w.Ear("A", new Vector3(1, 0, 0), 5f);
        var b = w.Ear("B", new Vector3(2, 0, 0), 5f);
        var c = w.Ear("C", new Vector3(3, 0, 0), 5f);
        Assert.Equal(new[] { a, b, c }, AgentHear.agentHears);
        // The predicate says which ears to keep, and a rejected one gets no hearDistance although
        // it is in range.
        Assert.Equal(new[] { a, c }, AgentHear.TrySensor(Vector3.Zero, 0f, e => e != b));
        Assert.Equal(0f, b.hearDistance);
        // Disabling takes A out of the list and enabling appends it, so it now answers last.
        a.enabled = false;
        a.enabled = true;
        Assert.Equal(new[] { b, c, a }, AgentHear.TrySensor(Vector3.Zero, 0f));
        EngineObject.DestroyImmediate(b.gameObject);
        Assert.Equal(new[] { c, a }, AgentHear.agentHears);
    }

    [Fact]
    public void Delivery_only_for_a_perceivable_target()
    {
        using var w = new SensorWorld();
        var ear = w.Ear("E", Vector3.Zero, 5f);
        var heard = new List<(ISensorTarget, Vector3, object[])>();
        ear.onHearTarget += (t, p, args) => heard.Add((t, p, args));
        var player = w.Target("Player", new Vector3(1, 0, 1));
        var args = new object[] { "Walk" };
        ear.Sensor(player, new Vector3(1, 0, 1), args);
        player.senserable = false;
        // Neither an unperceivable target nor a null one is delivered, and the null call must
        // return without throwing.
        ear.Sensor(player, new Vector3(1, 0, 1), new object[] { "Fire" });
        ear.Sensor(null, Vector3.Zero, null);
        var only = Assert.Single(heard);
        Assert.Same(player, only.Item1);
        Assert.Equal(new Vector3(1, 0, 1), only.Item2);
        // The argument array reaches the handler as the same object, not a copy.
        Assert.Same(args, only.Item3);
    }
}
