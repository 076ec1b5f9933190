/*
 * Drives the drag surface UIScrollBase and the pinch component TouchScale with numbered pointers.
 * Surface builds a surface whose handlers write each report into one log, and Step moves one
 * pointer and runs one frame, so the log holds the reports in the order they were made. Tests
 * clear the log to look at a single phase of a gesture. The expected times count 0.1 s for each
 * frame.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.UI;

namespace Nightward.Tests.UI;

public sealed class UIScrollBaseTests : IDisposable
{
    private readonly ButtonWorld world = new();
    private readonly List<string> log = new();

    public void Dispose() => world.Dispose();

    /// <summary>A 800x800 surface over the screen's middle; reports are logged in UI pixels from the middle (y up).</summary>
    private UIScrollBase Surface(bool multi = false)
    {
        var go = new GameObject("stick");
        go.transform.SetParent(world.Canvas, false);
        go.AddComponent<RectTransform>().sizeDelta = new Vector2(800, 800);
        go.AddComponent<Image>();
        var s = go.AddComponent<UIScrollBase>();
        s.isMutiTouch = multi;
        // A report of exactly zero prints as 0, while a touch at the middle of the screen is (960,
        // 540) and prints as (0,0). This tells the zeros sent by Stop from a real position.
        string P(Vector2 p) => p == Vector2.Zero ? "0" : $"({p.X - 960},{p.Y - 540})";
        string V(Vector2 v) => $"({v.X},{v.Y})";
        s.AddDragPrepare(p => log.Add("prepare " + P(p)));
        s.AddDragDown((p, d) => log.Add("down " + P(p) + " " + V(d)));
        // Logs the position, the movement since the last report and the time the finger has been
        // followed.
        s.AddDrag((p, m, t) => log.Add($"drag {P(p)} {V(m)} {t:0.0}"));
        s.AddDragUp((p, d) => log.Add("up " + P(p) + " " + V(d)));
        s.AddPointUp(p => log.Add("release " + P(p)));
        return s;
    }

    /// <summary>Pointer <paramref name="id"/> at a point from the middle (y up), then one frame.</summary>
    private void Step(int id, float x, float y, bool down)
    {
        // Pointer input has y growing downwards while the reports have it growing upwards, so y is
        // subtracted here: a y of 20 goes in as 520 and comes back as 560.
        UISystem.Current.Events.SetPointer(id, new Vector2(960 + x, 540 - y), down);
        world.Frames(1);
    }

    [Fact]
    public void One_finger_reports_press_start_every_frame_and_end()
    {
        var s = Surface();
        Step(1, 0, 0, true);
        // The first movement gives two lines in one frame, the drag start with a direction of
        // length 1 and then the regular drag report with the full 30 pixels.
        Step(1, 30, 0, true);
        Step(1, 30, 0, true);
        Step(1, 30, 20, true);
        Step(1, 30, 20, false);

        Assert.Equal(new[]
        {
            "prepare (0,0)",
            "down (30,0) (1,0)",
            "drag (30,0) (30,0) 0.1",
            // A finger resting still is reported with no movement and a growing time.
            "drag (30,0) (0,0) 0.2",
            "drag (30,20) (0,20) 0.3",
            // The release comes first; the drag end has not moved since the last report.
            "release (30,20)",
            "up (30,20) (0,0)",
        }, log);
        Assert.False(s.dragging);
        Assert.Equal(0, s.trackedCount);
        world.Frames(2);
        // The two further frames added nothing to the seven lines, so reporting ends with the
        // release.
        Assert.Equal(7, log.Count);
    }

    [Fact]
    public void A_drag_end_reports_the_direction_of_the_movement_since_the_last_frame()
    {
        Surface();
        Step(1, 0, 0, true);
        Step(1, 0, 40, true);
        log.Clear();

        // Moved and lifted in the same frame: the end sees the movement before the frame's report.
        Step(1, -30, 40, false);

        // From x 0 to -30 the direction is (-1,0). Had a drag report come first it would have used
        // up the movement, and the end would read (0,0) as in the test above.
        Assert.Equal(new[] { "release (-30,40)", "up (-30,40) (-1,0)" }, log);
    }

    [Fact]
    public void Without_multi_touch_a_second_finger_only_hears_its_press()
    {
        Surface();
        Step(1, 0, 0, true);
        Step(2, 100, 100, true);
        Step(2, 150, 100, true);
        Step(1, 0, 0, false);
        // After the first finger has gone, the second is still not followed.
        Step(2, 200, 100, true);
        Step(2, 200, 100, false);

        // The second finger's press is heard, but its moves and its release leave no line.
        Assert.Equal(new[] { "prepare (0,0)", "prepare (100,100)", "release (0,0)" }, log);
    }

    [Fact]
    public void With_multi_touch_both_fingers_are_reported_in_press_order()
    {
        Surface(multi: true);
        Step(1, 0, 0, true);
        Step(2, 100, 0, true);
        log.Clear();
        // Only sets the pointer; the Step below runs the frame, so both fingers move in the same
        // one.
        UISystem.Current.Events.SetPointer(1, new Vector2(960 + 20, 540), true);
        Step(2, 100, -20, true);

        // Both drag starts come before either drag report, and within each pair the finger pressed
        // first leads.
        Assert.Equal(new[]
        {
            "down (20,0) (1,0)",
            "down (100,-20) (0,-1)",
            "drag (20,0) (20,0) 0.1",
            "drag (100,-20) (0,-20) 0.1",
        }, log);
    }

    [Fact]
    public void Stop_ends_the_gesture_with_zeros_and_a_later_press_is_reported_before_any_drag_start()
    {
        var s = Surface();
        Step(1, 0, 0, true);
        Step(1, 30, 0, true);
        log.Clear();

        s.Stop();
        // Stop reports at once, without a frame, and in the reverse order of a normal lift: the
        // drag end first, then the release.
        Assert.Equal(new[] { "up 0 (0,0)", "release 0" }, log);
        log.Clear();

        // No more reports; the toolkit's own release and drag end for that finger are ignored.
        Step(1, 60, 0, true);
        Step(1, 60, 0, false);
        Assert.Empty(log);
        Assert.True(s.dragging);

        // The surface still counts as dragging: a new press gets per-frame reports at once.
        Step(1, 0, 0, true);
        Step(1, 0, 0, true);
        // There is no down line, because the surface never left its dragging state, but the time
        // starts again at 0.1 for the new press.
        Assert.Equal(new[] { "prepare (0,0)", "drag (0,0) (0,0) 0.1", "drag (0,0) (0,0) 0.2" }, log);
    }

    [Fact]
    public void Stop_without_a_finger_says_nothing()
    {
        var s = Surface();
        s.Stop();
        // Unlike an application pause, Stop reports only when there is a finger to end.
        Assert.Empty(log);
    }

    [Fact]
    public void Disabling_while_a_finger_is_down_ends_the_gesture_and_forgets_it_when_enabled_again()
    {
        var s = Surface();
        Step(1, 0, 0, true);
        Step(1, 30, 0, true);
        log.Clear();

        s.enabled = false;
        Assert.Equal(new[] { "up 0 (0,0)", "release 0" }, log);
        // Disabling reports the end but keeps the finger in the list. It lifts while the surface
        // is off, and the entry must be gone one frame after enabling.
        Assert.Equal(1, s.trackedCount);
        Step(1, 30, 0, false);

        s.enabled = true;
        world.Frames(1);
        Assert.Equal(0, s.trackedCount);
    }

    [Fact]
    public void Application_pause_always_ends_the_gesture()
    {
        var s = Surface();
        world.Engine.SetPaused(true);
        world.Engine.SetPaused(false);
        // The pair is sent even though no finger was down, and resuming adds nothing to it.
        Assert.Equal(new[] { "up 0 (0,0)", "release 0" }, log);

        log.Clear();
        Step(1, 0, 0, true);
        world.Engine.SetPaused(true);
        Assert.Equal(new[] { "prepare (0,0)", "up 0 (0,0)", "release 0" }, log);
        // Here the finger is forgotten at once, with no frame in between.
        Assert.Equal(0, s.trackedCount);
    }

    [Fact]
    public void Destroying_the_surface_drops_its_handlers()
    {
        var s = Surface();
        Step(1, 0, 0, true);
        // Destroyed with a finger still down; only the component goes, and its handler lists must
        // be emptied.
        Nightward.Engine.EngineObject.DestroyImmediate(s);
        Assert.Empty(s.onDrag);
        Assert.Empty(s.onDragPrepare);
    }

    /// <summary>
    /// The default bounds leave the scale practically free, so a test can look at the pinch step
    /// alone.
    /// </summary>
    private TouchScale Pinch(float min = 0, float max = float.MaxValue)
    {
        var go = new GameObject("map");
        go.transform.SetParent(world.Canvas, false);
        go.AddComponent<RectTransform>().sizeDelta = new Vector2(100, 100);
        // The odd z of 2 makes two effects visible: a pinch sets z to 1, and ResetScale brings the
        // 2 back.
        go.transform.localScale = new Vector3(1, 1, 2);
        var t = go.AddComponent<TouchScale>();
        t.minScale = min;
        t.maxScale = max;
        return t;
    }

    [Fact]
    public void Spreading_two_pointers_100_pixels_apart_adds_a_tenth_to_the_scale()
    {
        var t = Pinch();
        Step(1, 0, 0, true);
        Assert.False(t.isTwoTouch);
        Step(2, 100, 0, true);
        Assert.True(t.isTwoTouch);
        // The second touch alone already writes the scale: x and y keep their value and z drops to
        // 1.
        Assert.Equal(new Vector3(1, 1, 1), t.transform.localScale);

        Step(2, 200, 0, true);
        // The gap grows from 100 to 200 pixels, and 100 pixels add 0.1, so 1 becomes 1.1.
        Assert.Equal(1.1f, t.transform.localScale.X, 4);
        Assert.Equal(1.1f, t.transform.localScale.Y, 4);
        Assert.Equal(1f, t.transform.localScale.Z);

        Step(2, 200, 0, false);
        Assert.False(t.isTwoTouch);
        Assert.Equal(Vector2.Zero, t.secondTouch);
        // One pointer alone changes nothing.
        Step(1, -300, 0, true);
        Assert.Equal(1.1f, t.transform.localScale.X, 4);

        t.ResetScale();
        Assert.Equal(new Vector3(1, 1, 2), t.transform.localScale);
    }

    [Theory]
    [InlineData(0.5f, 1.05f, 400, 1.05f)]
    [InlineData(0.9f, 2f, -400, 0.9f)]
    [InlineData(2f, 1f, 100, 2f)]
    public void The_pinch_scale_stays_within_its_bounds(float min, float max, float spread, float expected)
    {
        var t = Pinch(min, max);
        Step(1, 0, 0, true);
        // Starting 500 apart leaves a gap of 100 even when the spread is -400.
        Step(2, 500, 0, true);
        Step(2, 500 + spread, 0, true);
        // A spread of 400 would give 1.4 and is cut to 1.05; -400 would give 0.6 and is raised to
        // 0.9. With the minimum 2 above the maximum 1, the minimum wins.
        Assert.Equal(expected, t.transform.localScale.X, 4);
        Assert.Equal(expected, t.transform.localScale.Y, 4);
        Assert.Equal(1f, t.transform.localScale.Z);
    }
}
