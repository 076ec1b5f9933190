/*
 * Checks LineTrack, which moves a point from a start to an end over a set time, optionally adding
 * an offset that turns or lifts it around the line. The tests feed time steps to UpdatePosition
 * and compare the returned point, so no engine or clock is involved. Speed is length divided by
 * time, and the offset is sampled by a phase from 0 to 1 within a period of duration / loop.
 * Completion is raised once, after which the track is inactive and returns its end point.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Agent;

namespace Nightward.Tests.Agent;

public class LineTrackTests
{
    /// <summary>
    /// Used where the point is computed and may carry rounding error. Where the track must return
    /// the end point itself, the tests compare exactly.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Travels_the_line_then_completes_once_and_stays_at_the_end()
    {
        // Ten metres in 2 s is 5 m/s, so each 0.5 s step covers 2.5 m and the fourth one lands on
        // the end.
        var track = new LineTrack(Vector3.Zero, new Vector3(0, 0, 10), 2f);
        int completed = 0;
        track.onComplete += () => completed++;
        Assert.Equal((true, 5f, 1f, 2f), (track.isActive, track.speed, track.loop, track.duation));
        Near(new Vector3(0, 0, 2.5f), track.UpdatePosition(0.5f));
        Near(new Vector3(0, 0, 5f), track.UpdatePosition(0.5f));
        Assert.Equal(0.5f, track.percent);
        Near(new Vector3(0, 0, 7.5f), track.UpdatePosition(0.5f));
        Assert.Equal(0, completed);
        Assert.Equal(new Vector3(0, 0, 10), track.UpdatePosition(0.5f));
        Assert.Equal(1, completed);
        Assert.False(track.isActive);
        Assert.Equal(new Vector3(0, 0, 10), track.UpdatePosition(0.5f));
        // A finished track re-aimed goes straight to the new end.
        Assert.Equal(new Vector3(4, 4, 4), track.UpdatePosition(3f, new Vector3(4, 4, 4)));
        Assert.Equal(1, completed);
    }

    [Fact]
    public void An_overshooting_step_returns_the_end_point_and_a_negative_time_counts_as_positive()
    {
        // The line is 6 long and the time of -3 is taken as 3, giving speed 2: after 1 s z is 3 -
        // 2 = 1. The next step passes the end by 3 s and must be clamped to it.
        var track = new LineTrack(new Vector3(1, 2, 3), new Vector3(1, 2, -3), -3f);
        Assert.Equal(3f, track.duation);
        Assert.Equal(2f, track.speed);
        Near(new Vector3(1, 2, 1), track.UpdatePosition(1f));
        Assert.Equal(new Vector3(1, 2, -3), track.UpdatePosition(5f));
        Assert.False(track.isActive);
    }

    [Fact]
    public void Without_an_end_it_keeps_its_speed_past_the_end_point()
    {
        // Speed is 4 / 2 = 2 m/s and is never clamped: 3 s give 6 m and 5 s give 10 m. The
        // percentage stays at 0, so it cannot be used to follow such a track.
        var track = new LineTrack(Vector3.Zero, new Vector3(4, 0, 0), 2f) { noEnd = true };
        bool completed = false;
        track.onComplete += () => completed = true;
        Near(new Vector3(6, 0, 0), track.UpdatePosition(3f));
        Near(new Vector3(10, 0, 0), track.UpdatePosition(2f));
        Assert.Equal(0f, track.percent);
        Assert.True(track.isActive);
        Assert.False(completed);
    }

    // Points of a track from (0,0,0) to (0,0,10) over 4 s with loop 2 and a circle of radius 1 (period 2 s).
    [Theory]
    [InlineData(0.5f, 0f, 0f, 2.25f)] // phase 0.25: (0, 0, 1) in the line's frame
    [InlineData(1f, -1f, 0f, 2.5f)]   // phase 0.5: (-1, 0, 0)
    [InlineData(1.5f, 0f, 0f, 2.75f)] // phase 0.75: (0, 0, -1)
    [InlineData(2f, 1f, 0f, 5f)]      // a new period: (1, 0, 0)
    [InlineData(3f, -1f, 0f, 7.5f)]
    public void A_circle_offset_turns_around_the_line_once_per_period(float at, float x, float y, float z)
    {
        // The line advances 2.5 m/s and the offset is added on top. At 0.5 s that is 1.25 m along
        // plus 1 m from the circle, so z is 2.25; at 1.5 s it is 3.75 - 1 = 2.75.
        var track = new LineTrack(Vector3.Zero, new Vector3(0, 0, 10), 4f) { loop = 2f, offset = new CircleOffset(1f) };
        Near(new Vector3(x, y, z), track.UpdatePosition(at));
    }

    [Fact]
    public void Offsets_are_laid_out_in_the_lines_own_frame()
    {
        // Along +X the line's sideways axis is world -Z (left-handed), its up stays +Y.
        var track = new LineTrack(new Vector3(1, 0, 1), new Vector3(11, 0, 1), 4f)
        {
            loop = 2f,
            offset = new MultipleOffset(new ITrackOffset[]
            {
                new CircleOffset(1f),
                new XYZOffset(null, AnimationCurve.Linear(0f, 0f, 1f, 2f), null),
            }),
        };
        // 1 s: circle (-1, 0, 0) plus a lift of 2 x 0.5 = 1, then 2.5 m along the line.
        Near(new Vector3(1 + 2.5f, 1f, 1 + 1f), track.UpdatePosition(1f));
    }

    [Fact]
    public void Offset_kinds_and_the_default_offset()
    {
        Assert.Equal(Vector3.Zero, XYZOffset.GetDefaultOffset(3f).GetTrackOffset(0.4f));
        // An empty list and a null one both sum to zero, so callers may pass either.
        Assert.Equal(Vector3.Zero, new MultipleOffset(Array.Empty<ITrackOffset>()).GetTrackOffset(0.3f));
        Assert.Equal(Vector3.Zero, new MultipleOffset(null).GetTrackOffset(0.3f));
        var xyz = new XYZOffset(AnimationCurve.Linear(0, 0, 1, 4), AnimationCurve.Linear(0, 1, 1, 1), AnimationCurve.Linear(0, 0, 1, -2));
        Near(new Vector3(1, 1, -0.5f), xyz.GetTrackOffset(0.25f), 0.2f);
        Near(new Vector3(4, 1, -2), xyz.GetTrackOffset(1f));
        Near(new Vector3(0, 0, 2), new CircleOffset(2f).GetTrackOffset(0.25f));
        // At phase 0 the circles give x = 1 + 2 and the curves give (0, 1, 0), which adds up to
        // (3, 1, 0).
        var sum = new MultipleOffset(new ITrackOffset[] { new CircleOffset(1f), new CircleOffset(2f), xyz });
        Near(new Vector3(3 + 0, 1, 0), sum.GetTrackOffset(0f));
    }

    [Fact]
    public void Re_aiming_keeps_the_fraction_travelled()
    {
        var track = new LineTrack(Vector3.Zero, new Vector3(0, 0, 10), 2f);
        track.UpdatePosition(1f);
        // A step of 0 s isolates the re-aim: half the time has passed, so the point jumps to half
        // of the new 40 m line. The total time is kept, which raises the speed to 40 / 2 = 20.
        Near(new Vector3(20, 0, 0), track.UpdatePosition(0f, new Vector3(40, 0, 0)));
        Assert.Equal(20f, track.speed);
        Assert.Equal(new Vector3(40, 0, 0), track.endPoint);
        Assert.Equal(Vector3.Zero, track.fromPoint);
        Assert.Equal(new Vector3(40, 0, 0), track.UpdatePosition(1f, new Vector3(40, 0, 0)));
    }

    [Fact]
    public void A_zero_duration_track_ends_on_its_first_advance_without_endless_values()
    {
        // Length over time would be 5 / 0, so the speed is given as 0 and even a step of 0 s
        // finishes the track.
        var track = new LineTrack(Vector3.Zero, new Vector3(0, 0, 5), 0f);
        Assert.Equal(0f, track.speed);
        Assert.Equal(new Vector3(0, 0, 5), track.UpdatePosition(0f));
        // With no end to clamp to, the zero duration also reaches the offset's period, and the
        // result must still be finite.
        var endless = new LineTrack(Vector3.Zero, new Vector3(0, 0, 5), 0f) { noEnd = true, offset = new CircleOffset(1f) };
        var p = endless.UpdatePosition(1f);
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z));
    }

    [Fact]
    public void Works_through_the_track_interface()
    {
        IMoveTrack track = new LineTrack(Vector3.Zero, new Vector3(0, 0, 3), 3f);
        int completed = 0;
        track.onComplete += () => completed++;
        track.UpdatePosition(1f);
        // GetPointInWorld reads the current point without advancing it: 1 s at 1 m/s gives z = 1,
        // and the 2 s that follow complete the track.
        Near(new Vector3(0, 0, 1), track.GetPointInWorld());
        track.UpdatePosition(2f);
        Assert.False(track.isActive);
        Assert.Equal(1, completed);
    }
}
