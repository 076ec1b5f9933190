using Nightward.Framework.UI;

namespace Nightward.Tests.UI;

/// <summary>Shares on the screens read as the language table writes them: "80%", never "80 %".</summary>
public sealed class PercentTextTests
{
    public static TheoryData<float, string> Shares => new()
    {
        { 1f, "100%" },
        { 0.8f, "80%" },
        { 0f, "0%" },
        { 0.125f, "13%" }, // half a point rounds up, as the sale badges had it
        { 0.3f, "30%" },   // 0.3f is a hair under 0.3: still 30
        { 1.5f, "150%" },  // the editor's largest size
    };

    [Theory]
    [MemberData(nameof(Shares))]
    public void A_share_reads_as_a_whole_number_with_the_sign_and_no_space(float share, string shown) =>
        Assert.Equal(shown, PercentText.Of(share));
}
