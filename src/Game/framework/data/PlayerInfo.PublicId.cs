using System.Security.Cryptography;
using System.Text;

namespace Nightward.Framework.Data;

public static partial class PlayerInfo
{
    // Fixed: a new label would give every player a new identity on the ranking and the redeem service.
    private const string PublicIdLabel = "nightward/public-player-id/1";

    /// <summary>
    /// The id the game sends off the machine: a one-way hash of the player id, stable for the same player. The
    /// player id itself keys the save files and the currency stores, so it never leaves the machine.
    /// </summary>
    public static string publicId => PublicId(pid);

    /// <summary>32 lower-case hex digits for a non-empty id; empty for none.</summary>
    public static string PublicId(string? playerId)
    {
        if (string.IsNullOrEmpty(playerId))
            return "";
        byte[] hash = HMACSHA256.HashData(Encoding.UTF8.GetBytes(PublicIdLabel), Encoding.UTF8.GetBytes(playerId));
        return Convert.ToHexStringLower(hash, 0, 16);
    }
}
