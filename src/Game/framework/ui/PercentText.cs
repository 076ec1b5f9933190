using System.Globalization;

namespace Nightward.Framework.UI;

/// <summary>
/// A share as the game's texts write it, a whole number and the sign with no space ("80%", as "+{0}%" in the
/// language table); the invariant culture's own percent pattern puts a space before the sign.
/// </summary>
public static class PercentText
{
    public static string Of(float share) =>
        Math.Round(share * 100.0, MidpointRounding.AwayFromZero).ToString("0", CultureInfo.InvariantCulture) + "%";
}
