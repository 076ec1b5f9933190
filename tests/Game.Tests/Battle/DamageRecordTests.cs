/*
 * Checks the Damage struct on three points: scaling by a float from either side, equality together
 * with its hash code, and the text form. Hit builds the sample records, so a test varies only the
 * life damage or the x of the hit point.
 */
using System.Numerics;
using Nightward.Game.Battle;
using Nightward.Game.Weapons;

namespace Nightward.Tests.Battle;

public sealed class DamageRecordTests
{
    private static Damage Hit(long value, float x = 1) => new()
    {
        value = value, hardValue = 40, position = new Vector3(x, 2, 3), type = DamageType.Normal,
        direction = new Vector3(0, 0, 5), weaponType = WeaponType.Thrown,
    };

    [Theory]
    [InlineData(7, 0.5f, 3)]
    [InlineData(-7, 0.5f, -3)] // toward zero, not down
    [InlineData(10, 1.26f, 12)]
    [InlineData(3, 0f, 0)]
    public void Scaling_truncates_the_life_damage_and_keeps_the_rest(long value, float factor, long expected)
    {
        // The product is cut toward zero: 7 × 0.5 = 3.5 gives 3, and 10 × 1.26 = 12.6 gives 12.
        // Only value is scaled, so hardValue stays 40 even for factor 0.
        Damage hit = Hit(value);
        foreach (Damage scaled in new[] { hit * factor, factor * hit })
        {
            Assert.Equal(expected, scaled.value);
            Assert.Equal((40L, hit.position, hit.direction, hit.weaponType, hit.type),
                (scaled.hardValue, scaled.position, scaled.direction, scaled.weaponType, scaled.type));
        }
    }

    [Fact]
    public void Equality_reads_value_type_and_hit_point_only()
    {
        Damage a = Hit(12);
        Damage other = a;
        other.hardValue = 1;
        other.direction = Vector3.UnitX;
        other.weaponType = WeaponType.Pistol;
        // At x = 1 this moves the float by one step, which equality must tolerate, whereas 1.01
        // below must count as another hit point.
        other.position += new Vector3(1e-7f, 0, 0);
        Assert.True(a == other);
        Assert.True(a.Equals((object)other));
        Assert.Equal(a.GetHashCode(), other.GetHashCode());

        Damage critical = a;
        critical.type = DamageType.Critical;
        Assert.True(a != critical);
        Assert.True(a != Hit(13));
        Assert.True(a != Hit(12, x: 1.01f));
    }

    [Fact]
    public void The_text_form_names_type_and_value()
    {
        Assert.Equal("DamageType:Normal,DamageValue: 12", Hit(12).ToString());
    }
}
