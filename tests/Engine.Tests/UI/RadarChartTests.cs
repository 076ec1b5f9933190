/*
 * Builds a 200x300 radar chart, feeds it values and checks its corner positions, its pointer hits
 * and the polygon it draws.
 */
using System.Numerics;

namespace Nightward.Engine.Tests;

public sealed class RadarChartTests : UIFixture
{
    private RadarChart Chart(params float[] values)
    {
        var chart = Node("radar", null, new Vector2(200, 300)).gameObject.AddComponent<RadarChart>();
        chart.SetValues(values);
        Frames();
        return chart;
    }

    [Fact]
    public void Four_values_place_corners_up_right_down_left_within_the_inner_circle()
    {
        // The radius is half the shorter side, 100, so 0.5 puts a corner 50 units out. The value 2
        // is held to 1 and so ends on the circle.
        var c = Chart(1f, 0.5f, 0.1f, 2f);
        Assert.Equal(new[] { 1f, 0.5f, 0.1f, 1f }, c.values);
        AssertNear(new Vector2(0, 100), c.GetVertex(0));
        AssertNear(new Vector2(50, 0), c.GetVertex(1));
        AssertNear(new Vector2(0, -10), c.GetVertex(2));
        AssertNear(new Vector2(-100, 0), c.GetVertex(3));

        // No frame runs before the next check: GetVertex follows the new direction at once,
        // mirroring (50, 0) to (-50, 0).
        c.clockwise = false;
        AssertNear(new Vector2(-50, 0), c.GetVertex(1));
    }

    [Fact]
    public void Pointers_hit_only_the_filled_polygon_and_it_is_drawn_as_one()
    {
        var c = Chart(1f, 0.2f, 1f, 0.2f);
        // At y 80 the narrow diamond is still 20 * (1 - 0.8) = 4 units wide on either side, so x 0
        // hits. The point (60, 0) lies inside the 200 wide rectangle but past the corner at 20.
        Assert.Same(c, UI.Raycast(Screen(0, 80)));
        Assert.Null(UI.Raycast(Screen(60, 0)));
        Assert.Contains(UI.LastCommands, cmd => cmd.kind == UIDrawKind.Polygon && cmd.graphic == c);

        c.ClearData();
        // NaN is stored as 0. Two values make only two corners, which enclose no area, so nothing
        // can be hit.
        c.AddValue(float.NaN);
        c.AddValue(1f);
        Assert.Equal(new[] { 0f, 1f }, c.values);
        Assert.Null(UI.Raycast(Screen(0, 10)));
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, expected + " != " + actual);
}
