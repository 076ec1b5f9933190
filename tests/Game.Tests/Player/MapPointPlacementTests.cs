using System.Numerics;
using Nightward.Game.Players;

namespace Nightward.Tests.Players;

/// <summary>Where a floor point stands on a map panel drawn to its room: north up, east right, kept inside the edge.</summary>
public sealed class MapPointPlacementTests
{
    // A 12 x 8 m room drawn on a 240 x 160 panel: 20 units a metre; a 24-unit arrow's middle stays 12 inside the edge.
    private static readonly Vector2 Min = new(50, -4), Max = new(62, 4), Panel = new(240, 160), HalfArrow = new(12, 12);

    [Theory]
    [InlineData(56f, 0f, 0f, 0f)]        // the room's middle: the panel's
    [InlineData(59f, 2f, 60f, 40f)]      // north-east of it, to scale
    [InlineData(50f, -4f, -108f, -68f)]  // the south-west corner: held the inset inside the edge
    [InlineData(70f, 9f, 108f, 68f)]     // beyond the room (a doorway's depth past its wall): on the edge, not off it
    public void A_floor_point_stands_on_the_panel_to_scale_and_inside_its_edge(float x, float z, float px, float py)
    {
        Vector2 on = PlayerPointUI.OnPanel(new Vector2(x, z), Min, Max, Panel, HalfArrow);
        Assert.Equal(px, on.X, 3);
        Assert.Equal(py, on.Y, 3);
    }

    [Fact]
    public void A_panel_narrower_than_the_arrow_keeps_it_on_its_middle_line()
    {
        Vector2 on = PlayerPointUI.OnPanel(new Vector2(59, 3), Min, Max, new Vector2(240, 20), HalfArrow);
        Assert.Equal(new Vector2(60, 0), on);
    }
}
