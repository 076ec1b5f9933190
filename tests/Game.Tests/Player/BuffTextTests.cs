using Nightward.Game.Battle;

namespace Nightward.Tests.Players;

/// <summary>The memory buffs' reward texts show their growth in percent as a player reads it, not as a float prints it.</summary>
public sealed class BuffTextTests
{
    [Theory]
    // growth as the rows give it (a float) → the text
    [InlineData(0.3f, "Crouch speed +30%")] // 0.3f is 30.000002 percent
    [InlineData(0.15f, "Crouch speed +15%")]
    [InlineData(0.25f, "Crouch speed +25%")]
    [InlineData(0.5f, "Crouch speed +50%")]
    [InlineData(0.125f, "Crouch speed +12.5%")]
    [InlineData(0f, "Crouch speed +0%")]
    public void The_growth_shows_to_a_tenth_of_a_percent_at_most(float growth, string expected) =>
        Assert.Equal(expected, EndlessBuff.PercentText("Crouch speed +{0}%", growth));

    [Fact]
    public void A_text_with_a_broken_placeholder_shows_as_it_is() =>
        Assert.Equal("Crouch speed +{0%", EndlessBuff.PercentText("Crouch speed +{0%", 0.3f));
}
