/*
 * Moves colliders in and out of trigger volumes and checks which enter, stay and exit notices
 * arrive, in what order, on which side and at what memory cost. Most tests call Build, which fills
 * the shared fields with a volume, a mover and a Notices recorder on each, and then MoveTo, which
 * teleports the mover and runs one frame. Others lay out their own scene with the inherited Box
 * and Ball helpers. An overlap gives one Enter in the frame it is found, a Stay in later frames
 * while it lasts, and one Exit when it ends. The nested behaviours are small listeners whose
 * handler methods the engine finds by name.
 */
using System.Numerics;
using Xunit;

namespace Nightward.Engine.Tests;

public class TriggerTests : PhysicsTest
{
    /// <summary>
    /// Filled by Build, so a test that uses these fields must call it first. xUnit makes a new
    /// instance for each test case, so nothing carries over.
    /// </summary>
    private Notices volumeNotices;
    private Notices moverNotices;
    private BoxCollider volume;
    private GameObject mover;

    /// <summary>
    /// The volume spans z = 4 to 6 and the mover starts at the origin, outside it. With a radius of
    /// 0.25 the mover touches the volume while its centre is between about 3.75 and 6.25.
    /// </summary>
    private void Build(bool controller = false)
    {
        volume = Box("Volume", new Vector3(0, 0, 5), new Vector3(2, 2, 2));
        volume.isTrigger = true;
        volumeNotices = volume.gameObject.AddComponent<Notices>();
        mover = new GameObject("Mover");
        if (controller)
        {
            // The controller serves as the collider here and there is no Rigidbody, so tests that
            // ask the mover for its body need the default form.
            var cc = mover.AddComponent<CharacterController>();
            cc.radius = 0.25f;
            cc.height = 1f;
        }
        else
        {
            mover.AddComponent<SphereCollider>().radius = 0.25f;
            // Kinematic, so gravity and contacts leave the mover where MoveTo puts it, while the
            // body still makes it count as a mover.
            mover.AddComponent<Rigidbody>().isKinematic = true;
        }
        moverNotices = mover.AddComponent<Notices>();
    }

    private void MoveTo(float z)
    {
        // A jump, not a sweep: only the end position is tested for overlap, and a single call can
        // give at most one frame of stays.
        mover.transform.position = new Vector3(0, 0, z);
        Frames(1);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Walking_through_enters_once_stays_while_inside_and_exits_once(bool controller)
    {
        Build(controller);
        foreach (var z in new[] { 0f, 2f, 3.9f, 4.5f, 5f, 5.5f, 6.1f, 8f, 10f })
            MoveTo(z);

        // At 3.9 the mover reaches 4.15 and enters. 4.5, 5, 5.5 and 6.1 (whose near edge is 5.85)
        // are the four stays, 8 is the exit, and 10 adds nothing.
        Assert.Equal(new[]
        {
            "Volume.Enter:Mover", "Volume.Stay:Mover", "Volume.Stay:Mover", "Volume.Stay:Mover", "Volume.Stay:Mover",
            "Volume.Exit:Mover",
        }, volumeNotices.Seen);
        Assert.Equal(new[]
        {
            "Mover.Enter:Volume", "Mover.Stay:Volume", "Mover.Stay:Volume", "Mover.Stay:Volume", "Mover.Stay:Volume",
            "Mover.Exit:Volume",
        }, moverNotices.Seen);

        // A second pass is a second entry.
        MoveTo(5f);
        MoveTo(10f);
        Assert.Equal(2, volumeNotices.Count("Enter"));
        Assert.Equal(2, volumeNotices.Count("Exit"));
    }

    /// <summary>
    /// Kept apart from Counter on purpose: if the warm-up walker shared that base, its handler
    /// lookup could already be known before the measured contact.
    /// </summary>
    private sealed class FirstCounter : Behaviour
    {
        public int entered;

        private void OnTriggerEnter(Collider other) => entered++;
    }

    // Each case its own kind: what was found once for a kind is known for the whole run.
    private abstract class Counter : Behaviour
    {
        public int entered;

        /// <summary>
        /// Private and declared on the base, so a lookup on the derived type alone does not return
        /// it; the search has to go up through the base types.
        /// </summary>
        private void OnTriggerEnter(Collider other) => entered++;
    }

    private sealed class PrefabCounter : Counter
    {
    }

    private sealed class LiveCounter : Counter
    {
    }

    /// <summary>
    /// The collider sits on a child while the Rigidbody and the listener are on the parent, so
    /// notices must travel from the child's collider to the body's object. The walker starts at z =
    /// 10, outside the volume.
    /// </summary>
    private GameObject Walker(string name, Func<GameObject, Behaviour> listener, bool addedLive = false)
    {
        // Built switched off and then switched on, as a prefab is made; or the listener added to it once live.
        var go = new GameObject(name);
        go.SetActive(false);
        go.transform.position = new Vector3(0, 0, 10);
        var body = new GameObject(name + "Body");
        // Passing false keeps the child's local position, so it lands on the parent at z = 10 and
        // does not stay at the world origin.
        body.transform.SetParent(go.transform, false);
        body.AddComponent<SphereCollider>().radius = 0.25f;
        if (!addedLive)
            listener(go);
        go.AddComponent<Rigidbody>().isKinematic = true;
        go.SetActive(true);
        if (addedLive)
            listener(go);
        return go;
    }

    /// <summary>
    /// The first contact of a kind of object in play (a monster's arm at its first claw, its new tree) finds nothing
    /// by reflection: that was found as it was made.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_first_contact_of_a_new_kind_of_object_allocates_no_lookup_of_its_handlers(bool addedLive)
    {
        var trigger = Box("Volume", new Vector3(0, 0, 5), new Vector3(2, 2, 2));
        trigger.isTrigger = true;
        // One walk through first, so what any contact needs (pairs, lists) exists.
        var first = Walker("First", go => go.AddComponent<FirstCounter>());
        Frames(1);
        first.transform.position = new Vector3(0, 0, 5);
        Frames(1);
        first.transform.position = new Vector3(0, 0, 10);
        Frames(2);
        // Confirms that the warm-up really made a contact; otherwise the measurement below would
        // include first-use costs.
        Assert.Equal(1, first.GetComponent<FirstCounter>().entered);

        Counter late = null;
        var second = Walker("Second", go => late = addedLive ? go.AddComponent<LiveCounter>() : go.AddComponent<PrefabCounter>(), addedLive);
        // Lets the new walker settle in the world before measuring, so that the cost of adding it
        // is not counted.
        Frames(2);
        second.transform.position = new Vector3(0, 0, 5);
        // Read after the move and just before the frame, so only the step and its notices are
        // measured. The counter covers this thread alone.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(1);
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(1, late.entered);
        // The small allowance leaves room for minor allocations but not for a search of the type's
        // methods.
        Assert.InRange(used, 0, 1024);
    }

    /// <summary>
    /// These strings are matched by the switch in the test below. A new one without its own case
    /// would change nothing and fail on the missing exit.
    /// </summary>
    public static IEnumerable<object[]> Leavings() => new[]
    {
        new object[] { "mover collider disabled" },
        new object[] { "mover deactivated" },
        new object[] { "mover destroyed" },
        new object[] { "volume disabled" },
        new object[] { "volume destroyed" },
    };

    [Theory]
    [MemberData(nameof(Leavings))]
    public void Leaving_by_disable_or_destroy_exits_at_once_on_both_sides(string how)
    {
        Build();
        MoveTo(5f);
        Assert.Equal(1, volumeNotices.Count("Enter"));

        switch (how)
        {
            case "mover collider disabled":
                mover.GetComponent<Collider>().enabled = false;
                break;
            case "mover deactivated":
                mover.SetActive(false);
                break;
            case "mover destroyed":
                // Destroy waits for the end of the frame, unlike the other ways of leaving, which
                // must give their exit before any frame runs.
                EngineObject.Destroy(mover);
                break;
            case "volume disabled":
                volume.enabled = false;
                break;
            case "volume destroyed":
                EngineObject.DestroyImmediate(volume.gameObject);
                break;
        }
        if (how == "mover destroyed")
        {
            // Still inside until the frame ends, so no exit may have come yet.
            Assert.Equal(0, volumeNotices.Count("Exit"));
            Frames(1); // end-of-frame destruction
        }

        Assert.Equal(1, volumeNotices.Count("Exit"));
        // The mover's own recorder must hear the exit even when its object is the one switched off
        // or destroyed.
        Assert.Equal(1, moverNotices.Count("Exit"));
        // Further frames must neither repeat the exit nor find the pair again.
        Frames(3);
        Assert.Equal(1, volumeNotices.Count("Exit"));
        Assert.Equal(1, volumeNotices.Count("Enter"));
        Assert.Equal(1, moverNotices.Count("Enter"));
    }

    [Fact]
    public void Turning_back_on_inside_the_volume_enters_again()
    {
        Build();
        MoveTo(5f);
        var c = mover.GetComponent<Collider>();
        c.enabled = false;
        // The exit came when the collider was disabled; these frames show that nothing is found
        // while it is off. Switching it on again then counts as a new entry, without any movement.
        Frames(2);
        c.enabled = true;
        Frames(1);
        Assert.Equal(2, volumeNotices.Count("Enter"));
        Assert.Equal(1, volumeNotices.Count("Exit"));
    }

    [Fact]
    public void A_volume_made_a_trigger_with_the_mover_inside_enters_and_exits_when_made_solid_again()
    {
        Build();
        // While the volume is solid, the overlap gives no trigger notices. The change of kind is
        // picked up in the next frame, although neither object moves.
        volume.isTrigger = false;
        MoveTo(5f);
        Assert.Equal(0, volumeNotices.Count("Enter"));
        volume.isTrigger = true;
        Frames(1);
        Assert.Equal(1, volumeNotices.Count("Enter"));
        volume.isTrigger = false;
        Frames(1);
        Assert.Equal(1, volumeNotices.Count("Exit"));
    }

    [Fact]
    public void Two_still_colliders_without_bodies_do_not_trigger_each_other()
    {
        var v = Box("Volume", Vector3.Zero, new Vector3(3, 3, 3));
        v.isTrigger = true;
        var notices = v.gameObject.AddComponent<Notices>();
        // The wall spans x = 0.5 to 1.5 and lies inside the volume, so the empty list comes from
        // neither side moving or having a body, not from a lack of overlap.
        Box("Wall", new Vector3(1, 0, 0), Vector3.One);
        Frames(3);
        Assert.Empty(notices.Seen);

        // A collider walked by code (an agent without a body) does, and keeps its entry while it stands still.
        var walker = Box("Walker", new Vector3(6, 0, 0), Vector3.One);
        Frames(1);
        walker.transform.position = new Vector3(3, 0, 0);
        Frames(1);
        // At x = 3 the walker begins at 2.5, clear of the volume's face at 1.5: moving alone gives
        // no notice.
        Assert.Empty(notices.Seen);
        walker.transform.position = new Vector3(1.5f, 0, 0);
        Frames(3);
        walker.transform.position = new Vector3(4, 0, 0);
        Frames(1);
        // At x = 1.5 the walker covers 1 to 2 and overlaps. Three frames there give an enter and
        // two stays, though it moved only before the first; at x = 4 it is out.
        Assert.Equal(new[] { "Volume.Enter:Walker", "Volume.Stay:Walker", "Volume.Stay:Walker", "Volume.Exit:Walker" }, notices.Seen);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_collider_that_stops_moving_inside_a_still_volume_stays_until_it_leaves(bool triggerToo)
    {
        var volume = Box("Volume", Vector3.Zero, new Vector3(4, 4, 4));
        volume.isTrigger = true;
        var notices = volume.gameObject.AddComponent<Notices>();
        // Twenty still colliders that overlap the volume but have no body. None of them may appear
        // in the notices, so the exact lists below also check that they are ignored.
        for (int i = 0; i < 20; i++)
            Box("Wall" + i, new Vector3(i % 5 - 2, i / 5 - 2, 1.5f), new Vector3(0.5f, 0.5f, 0.5f));
        // Made inside and never moved: only its body makes it a mover.
        var crate = Box("Crate", new Vector3(0.5f, 0, 0), new Vector3(0.5f, 0.5f, 0.5f));
        crate.isTrigger = triggerToo;
        var body = crate.gameObject.AddComponent<Rigidbody>();
        body.isKinematic = true;
        Frames(2);
        Assert.Equal(new[] { "Volume.Enter:Crate", "Volume.Stay:Crate" }, notices.Seen);

        // Still, without a body, and inside: its pair goes on.
        body.enabled = false;
        notices.Seen.Clear();
        Frames(3);
        // Losing the body must not end the pair or start it afresh: there are three stays for
        // three frames, with no exit or enter between them.
        Assert.Equal(new[] { "Volume.Stay:Crate", "Volume.Stay:Crate", "Volume.Stay:Crate" }, notices.Seen);

        crate.transform.position = new Vector3(6, 0, 0);
        Frames(2);
        Assert.Equal("Volume.Exit:Crate", notices.Seen[^1]);
        // Two frames ran after the move, and the second must not report the exit again.
        Assert.Single(notices.Seen, x => x.Contains("Exit"));
    }

    [Theory]
    [InlineData("shrunk")]
    [InlineData("moved")]
    public void A_pair_ends_when_its_shape_stops_touching_inside_the_volume_box(string how)
    {
        // A volume turned an eighth: the corners of its box around it are outside it.
        var volume = Box("Volume", Vector3.Zero, new Vector3(2, 2, 2));
        // Turned by 45 degrees, the cube has a surrounding box that reaches sqrt(2) = 1.41 along X
        // and Z, while its face stays 1 from the centre along the diagonal.
        volume.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        volume.isTrigger = true;
        var notices = volume.gameObject.AddComponent<Notices>();
        // Two ways to start in contact. The moved ball begins with its centre inside; the shrunk
        // one sits at (1.2, 1.2), 1.70 along the diagonal and so 0.70 from the face, which a
        // radius of 1 reaches and 0.3 does not.
        var ball = Ball("Ball", how == "moved" ? new Vector3(0.5f, 0, 0.5f) : new Vector3(1.2f, 0, 1.2f), how == "moved" ? 0.3f : 1f);
        ball.gameObject.AddComponent<Rigidbody>().isKinematic = true;
        Frames(3);
        Assert.Equal(new[] { "Volume.Enter:Ball", "Volume.Stay:Ball", "Volume.Stay:Ball" }, notices.Seen);

        // Still within the volume's box, no longer within the volume (0.7 from its face).
        if (how == "moved")
            ball.transform.position = new Vector3(1.2f, 0, 1.2f);
        else
            ball.radius = 0.3f;
        Frames(1);
        // Checks the setup itself: the boxes must still overlap (0.9 against 1.41), or the exit
        // would not show that the exact shapes were compared.
        Assert.True(ball.bounds.min.X < volume.bounds.max.X && ball.bounds.min.Z < volume.bounds.max.Z);
        Assert.Equal("Volume.Exit:Ball", notices.Seen[^1]);
        Frames(2);
        // One enter, two stays and one exit; the last two frames add nothing.
        Assert.Equal(4, notices.Seen.Count);
    }

    [Fact]
    public void Movers_entering_a_still_volume_together_enter_in_the_order_of_a_full_search()
    {
        var volume = Box("Volume", Vector3.Zero, new Vector3(10, 4, 10));
        volume.isTrigger = true;
        var notices = volume.gameObject.AddComponent<Notices>();
        // The fixed seed repeats the same layout on each run. Next leaves out its upper bound, so
        // walls lie at -8 to 8, some inside the volume and some outside.
        var random = new Random(5);
        for (int i = 0; i < 60; i++)
            Box("Wall" + i, new Vector3(random.Next(-8, 9), random.Next(-2, 3), random.Next(-8, 9)), new Vector3(0.5f, 0.5f, 0.5f));
        var movers = new List<BoxCollider>();
        for (int i = 0; i < 12; i++)
        {
            var m = Box("Mover" + i, new Vector3(20 + i, 0, 0), new Vector3(0.3f, 0.3f, 0.3f));
            m.gameObject.AddComponent<Rigidbody>().isKinematic = true;
            movers.Add(m);
        }
        Frames(2);
        Assert.Empty(notices.Seen);

        // All these positions lie within the volume, which spans -5 to 5 in X and Z and -2 to 2 in
        // Y, so the twelve movers enter in the same frame.
        for (int i = 0; i < movers.Count; i++)
            movers[i].transform.position = new Vector3(random.Next(-4, 5), random.Next(-1, 2), random.Next(-4, 5));
        Frames(1);

        var world = PhysicsWorld.For(Engine);
        var found = new List<int>();
        // Asked after the frame, with the movers at their new places, so the order of the slots it
        // returns is the order the enter notices must follow.
        world.Candidates(volume.bounds.min, volume.bounds.max, found);
        // The name filter drops the walls and anything else the search returns that is not a
        // mover.
        var expected = found.Select(slot => world.colliders[slot]).Where(c => c.name.StartsWith("Mover")).Select(c => "Volume.Enter:" + c.name);
        Assert.Equal(expected, notices.Seen);
        Assert.Equal(movers.Count, notices.Seen.Count);
    }

    [Fact]
    public void A_collider_put_under_a_body_moves_with_it_and_takes_its_triggers()
    {
        Build();
        var body = mover.GetComponent<Rigidbody>();
        var hand = Box("Hand", new Vector3(0, 0, 0.5f), new Vector3(0.2f, 0.2f, 0.2f));
        Assert.Null(hand.attachedRigidbody);
        hand.transform.SetParent(mover.transform);
        // Changing the parent is enough to find the new body; no frame is needed.
        Assert.Same(body, hand.attachedRigidbody);
        // The hand keeps its place 0.5 ahead of the mover, so it is at z = 5 when the mover is at
        // 4.5, and both are inside.
        MoveTo(4.5f);
        Assert.Contains("Volume.Enter:Hand", volumeNotices.Seen);
        // The body's object hears about its child's triggers as well as its own.
        Assert.Equal(2, moverNotices.Seen.Count(x => x == "Mover.Enter:Volume"));
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_others_still_hear()
    {
        Build();
        mover.AddComponent<Thrower>();
        // Added after Thrower, so it would miss the notice if the exception stopped delivery to
        // the remaining components.
        var second = mover.AddComponent<Notices>();
        MoveTo(5f);
        Assert.Contains(Errors, e => e.Contains("trigger failed"));
        Assert.Equal(1, second.Count("Enter"));
        Assert.Equal(1, volumeNotices.Count("Enter"));
    }

    [Fact]
    public void A_handler_may_disable_the_collider_it_hears_about()
    {
        Build();
        // Closer switches off the mover's collider while the enter is being delivered. The pair
        // must end with one exit and no stay, although nothing has moved.
        volume.gameObject.AddComponent<Closer>();
        MoveTo(5f);
        Frames(2);
        Assert.Equal(new[] { "Volume.Enter:Mover", "Volume.Exit:Mover" }, volumeNotices.Seen);
    }

    [Fact]
    public void Handlers_are_found_by_name_once_per_type_overrides_included_and_wrong_shapes_are_reported()
    {
        var warnings = new List<string>();
        Action<LogLevel, string> capture = (level, text) =>
        {
            if (level == LogLevel.Warning)
                warnings.Add(text);
        };
        // The log event is shared by the whole process, so the handler is removed in the finally
        // block even when an assertion fails. It is attached before the components are added, to
        // catch a warning given at either point.
        Log.MessageLogged += capture;
        try
        {
            Build();
            var derived = mover.AddComponent<DerivedHandler>();
            mover.AddComponent<WrongHandler>();
            MoveTo(5f);
            // A single call is expected. If both the base method and its override were registered,
            // virtual dispatch would run the override twice.
            Assert.Equal(new[] { "derived:Volume" }, derived.Calls);
            Assert.Contains(warnings, w => w.Contains("WrongHandler.OnTriggerEnter"));
        }
        finally
        {
            Log.MessageLogged -= capture;
        }
    }

    private sealed class EnterOnly : Behaviour
    {
        public int entered;

        private void OnTriggerEnter(Collider other) => entered++;
    }

    /// <summary>
    /// A room's volume with monsters walking in and out: the number of pairs inside wanders around its level, a
    /// little past its last high now and then. Neither the pairs, the ended ones nor the queued notices grow by one
    /// at each new high.
    /// </summary>
    [Fact]
    public void Pairs_wandering_past_their_last_high_allocate_nothing()
    {
        var room = Box("Room", new Vector3(0, 0, 5), new Vector3(20, 2, 2));
        room.isTrigger = true;
        var doors = room.gameObject.AddComponent<EnterOnly>();
        var walkers = new List<GameObject>();
        for (int i = 0; i < 48; i++)
        {
            // Walkers stand 0.4 apart from x = -9.5 to 9.3, within the room's width of 20, and
            // with a radius of 0.1 they do not touch each other.
            var go = new GameObject("Walker" + i);
            go.transform.position = new Vector3(-9.5f + i * 0.4f, 0, 10);
            go.AddComponent<SphereCollider>().radius = 0.1f;
            go.AddComponent<Rigidbody>().isKinematic = true;
            walkers.Add(go);
        }
        // Puts the first walkers inside and the rest outside, so only the difference from the last
        // call enters or leaves. Two frames let a change be reported and then the pairs that
        // remain go on.
        void Walk(int inside)
        {
            for (int i = 0; i < walkers.Count; i++)
            {
                var p = walkers[i].transform.position;
                walkers[i].transform.position = new Vector3(p.X, 0, i < inside ? 5 : 10);
            }
            Frames(2);
        }
        // Warm: up to 40 at once, in and out.
        for (int round = 0; round < 3; round++)
        {
            Walk(40);
            Walk(0);
        }
        // Three rounds of 40 entries, each starting from an empty room.
        Assert.Equal(3 * 40, doors.entered);
        // Each round two more at once than ever before.
        int high = 40, rounds = 0;
        void Wander()
        {
            high += 2;
            // Counted here because the helper that measures allocations decides how often this
            // runs. The totals below hold only while the high stays within the 48 walkers, which
            // means up to four rounds.
            rounds++;
            Walk(30);
            Walk(high);
            Walk(20);
            Walk(high - 3);
            Walk(0);
        }

        Assert.Equal(0, Allocations.Steady(Wander));
        // Each round: 30 in, up to the high, down to 20 and up again to three under it.
        int entered = 3 * 40;
        for (int r = 1; r <= rounds; r++)
            entered += 30 + (40 + 2 * r - 30) + (40 + 2 * r - 3 - 20);
        Assert.Equal(entered, doors.entered);
    }

    /// <summary>A stay is handed to whichever side handles it, also to a handler added while the two overlap.</summary>
    [Fact]
    public void A_stay_reaches_the_side_that_handles_it_and_a_handler_added_while_inside()
    {
        var room = Box("Room", new Vector3(0, 0, 5), new Vector3(2, 2, 2));
        room.isTrigger = true;
        // Handles enter only, and the walker has no listener yet, so the overlap begins with
        // nobody to receive a stay.
        room.gameObject.AddComponent<EnterOnly>();
        var walker = new GameObject("Walker");
        walker.AddComponent<SphereCollider>().radius = 0.25f;
        walker.AddComponent<Rigidbody>().isKinematic = true;
        walker.transform.position = new Vector3(0, 0, 5);
        Frames(2);
        var notices = walker.AddComponent<Notices>();
        Frames(2);
        // Two frames give two stays and no late enter, because the pair had already begun when the
        // listener was added.
        Assert.Equal(new[] { "Walker.Stay:Room", "Walker.Stay:Room" }, notices.Seen);
        var roomNotices = room.gameObject.AddComponent<Notices>();
        walker.transform.position = new Vector3(0, 0, 10);
        Frames(1);
        Assert.Equal("Walker.Exit:Room", notices.Seen[^1]);
        // Added just before the walker leaves, this recorder hears the exit alone.
        Assert.Equal(new[] { "Room.Exit:Walker" }, roomNotices.Seen);
    }

    private class BaseHandler : Behaviour
    {
        public readonly List<string> Calls = new();

        protected virtual void OnTriggerEnter(Collider other) => Calls.Add("base:" + other.name);
    }

    private sealed class DerivedHandler : BaseHandler
    {
        protected override void OnTriggerEnter(Collider other) => Calls.Add("derived:" + other.name);
    }

    private sealed class WrongHandler : Behaviour
    {
        /// <summary>
        /// The parameter is a GameObject where a Collider is expected, so the method is reported by
        /// name and not called.
        /// </summary>
        public void OnTriggerEnter(GameObject other)
        {
        }
    }

    private sealed class Thrower : Behaviour
    {
        private void OnTriggerEnter(Collider other) => throw new InvalidOperationException("trigger failed");
    }

    private sealed class Closer : Behaviour
    {
        /// <summary>
        /// Changes the collider that the current notice is about, in the middle of delivery.
        /// </summary>
        private void OnTriggerEnter(Collider other) => other.enabled = false;
    }
}
