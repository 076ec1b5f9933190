/*
 * Checks how FloatAttribute treats its range: SetValue clamps into it, the operators derive a new
 * one, and equality looks at the value alone.
 */
using Nightward.Game.Battle;

namespace Nightward.Tests.Battle;

public sealed class FloatAttributeTests
{
    [Theory]
    [InlineData(12f, 10f)]
    [InlineData(-1f, 0f)]
    [InlineData(5f, 5f)]
    public void A_value_set_is_kept_within_its_range(float target, float kept)
    {
        var v = new FloatAttribute(3f, 0f, 10f);
        v.SetValue(target);
        Assert.Equal(kept, v.value);
    }

    [Fact]
    public void Sums_and_differences_span_both_ranges_and_products_keep_their_own()
    {
        var a = new FloatAttribute(3f, 0f, 10f);
        var b = new FloatAttribute(4f, -5f, 6f);

        var sum = a + b;
        var diff = a - b;
        var product = 2f * b;

        // Sum and difference both take the lower minimum and the higher maximum: min(0, -5) = -5
        // and max(10, 6) = 10. The product 8 stays above its maximum of 6, so operators do not
        // clamp.
        Assert.Equal((7f, -5f, 10f), (sum.value, sum.minValue, sum.maxValue));
        Assert.Equal((-1f, -5f, 10f), (diff.value, diff.minValue, diff.maxValue));
        Assert.Equal((8f, -5f, 6f), (product.value, product.minValue, product.maxValue));
        // Equality ignores the ranges.
        Assert.True(new FloatAttribute(4f, 0f, 1f) == b);
        Assert.True(b == 4f && 4f == b && b != 5f);
    }
}
