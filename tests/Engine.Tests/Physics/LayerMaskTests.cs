/*
 * Casts rays with different layer masks and checks which boxes they meet. A set bit lets the ray
 * see that layer and a clear bit hides it, which is tried with one box taken through all 32
 * layers. The tests on names change the table that turns names into such bits, then cast with the
 * mask it gives.
 */
using System.Numerics;
using Xunit;

namespace Nightward.Engine.Tests;

public class LayerMaskTests : PhysicsTest
{
    // Masks the game casts with, and the layers each one must leave out.
    [Theory]
    [InlineData(unchecked((int)0xEBBFAFFF), new[] { 12, 14, 22, 26, 28 })]
    [InlineData(unchecked((int)0xFFB7FFFF), new[] { 19, 22 })]
    [InlineData(unchecked((int)0xFFB7EFFF), new[] { 12, 19, 22 })]
    [InlineData(unchecked((int)0xFF97EFFF), new[] { 12, 19, 21, 22 })]
    [InlineData(unchecked((int)0xFFBFEFFF), new[] { 12, 22 })]
    [InlineData(unchecked((int)0xFFA7EFFF), new[] { 12, 19, 20, 22 })]
    [InlineData(unchecked((int)0xFF27EFFE), new[] { 0, 12, 19, 20, 22, 23 })]
    [InlineData(unchecked((int)0xFF9FEFFF), new[] { 12, 21, 22 })]
    [InlineData(-544769, new[] { 12, 14, 19 })]
    [InlineData(Physics.DefaultRaycastLayers, new[] { 2 })]
    [InlineData(Physics.AllLayers, new int[0])]
    public void A_mask_ignores_exactly_its_layers(int mask, int[] ignored)
    {
        // The clear bits are the ignored layers: -544769 is ~(4096 + 16384 + 524288), so bits 12,
        // 14 and 19 are clear.
        var target = Box("Target", new Vector3(0, 0, 5), Vector3.One);
        var blocked = new List<int>();
        // Layers are tried in rising order and the lists are compared in order, so the expected
        // arrays must be sorted too.
        for (int layer = 0; layer < 32; layer++)
        {
            target.gameObject.layer = layer;
            bool hit = Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var info, 100f, mask);
            if (!hit)
                blocked.Add(layer);
            else
                Assert.Same(target, info.collider);
        }
        Assert.Equal(ignored, blocked);
    }

    [Fact]
    public void The_default_ray_skips_the_ignore_layer_but_an_explicit_mask_can_see_it()
    {
        var near = Box("Near", new Vector3(0, 0, 2), Vector3.One, layer: LayerMask.NameToLayer("Ignore Raycast"));
        var far = Box("Far", new Vector3(0, 0, 6), Vector3.One);

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(far, hit.collider);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, Physics.AllLayers));
        Assert.Same(near, hit.collider);
    }
}

// The layer names are one table for the whole process: naming layers runs alone.
[Collection(ProcessWideCollection.Name)]
public class LayerNameTests : PhysicsTest
{
    [Fact]
    public void Names_set_by_the_content_make_masks()
    {
        LayerMask.SetLayerName(19, "Building");
        LayerMask.SetLayerName(21, "Building1");

        Assert.Equal(19, LayerMask.NameToLayer("Building"));
        Assert.Equal("Building1", LayerMask.LayerToName(21));
        Assert.Equal((1 << 19) | (1 << 21), LayerMask.GetMask("Building", "Building1"));
        Assert.Equal(-1, LayerMask.NameToLayer("building")); // names are exact
        // An unknown name must add no bit. Shifting 1 by its -1 would set bit 31, since C# uses
        // the low five bits of the shift count.
        Assert.Equal(1 << 19, LayerMask.GetMask("Building", "Nowhere"));
        Assert.Equal(0, LayerMask.GetMask());
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.SetLayerName(32, "x"));

        // A cast on those layers only sees the building.
        var wall = Box("Wall", new Vector3(0, 0, 8), Vector3.One, layer: 19);
        // The crate stands in front of the wall, so a mask that let layer 0 through would return
        // the crate.
        Box("Crate", new Vector3(0, 0, 4), Vector3.One, layer: 0);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 1000f, LayerMask.GetMask("Building", "Building1")));
        Assert.Same(wall, hit.collider);

        // The reset drops the names set above but keeps the built-in ones.
        LayerMask.ResetLayerNames();
        Assert.Equal(-1, LayerMask.NameToLayer("Building"));
        Assert.Equal(2, LayerMask.NameToLayer("Ignore Raycast"));
    }
}
