/*
 * Turns a typed redeem code into rewards in two separate steps. TryGet checks the code, sends it
 * to the service and hands the callback a CDKey that FromRewardText built from the reply; nothing
 * is granted yet. The receiver then calls GetReward on that object, which grants once per
 * instance.
 */
using Nightward.Framework.Agent;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Nightward.Engine;
using Nightward.Framework.Core;

namespace Nightward.Platform;

/// <summary>
/// A redeem code: its form is checked here, the service redeems it, and its reward text becomes rewards. The
/// reward text comes from the network, so only positive whole counts grant anything.
/// </summary>
public partial class CDKey
{
    public const string MatchFail = "match fail";
    public const string RedeemSound = "purchase_cg";

    private bool granted;

    public readonly List<ICommodity> rewards = new();

    public static void TryGet(string inputKey, Action<CDKey> callback, Action<string> failcallback)
    {
        // Spaces are dropped anywhere in the text, so ABC 1234 is sent as ABC1234; null becomes
        // empty text and fails the form check.
        string code = (inputKey ?? "").Replace(" ", "");
        if (!CodeForm().IsMatch(code))
        {
            failcallback?.Invoke(MatchFail);
            return;
        }

        RedeemService.Instance.Redeem(new Dictionary<string, object> { ["code"] = code },
            context => callback?.Invoke(FromRewardText(context)),
            error => failcallback?.Invoke(error));
    }

    /// <summary>The rewards a reward text names, in its member order.</summary>
    public static CDKey FromRewardText(string? context)
    {
        var key = new CDKey();
        JsonObject? members = JsonReplies.ParseObject(context);

        if (members == null)
        {
            Log.Warning("redeem reward text is not a JSON object; no rewards");
            return key;
        }

        foreach (KeyValuePair<string, JsonNode?> member in members)
        {
            switch (member.Key)
            {
                case "Element":
                    key.AddCounted("210001", member.Value);
                    break;
                case "MemFrag":
                    key.AddCounted("210002", member.Value);
                    break;
                case "Alloy":
                    key.AddCounted("210003", member.Value);
                    break;
                // The value is not read: the member's presence alone gives one piece.
                case "HK416":
                    key.rewards.Add(RewardCatalog.GetCommodity("230016", 1));
                    break;
                case "Skin":
                    if (JsonReplies.TryGet(member.Value, out string? ids))
                    {
                        // For the text "a, b," the parts a and b each give one reward, and the
                        // blank last part is skipped.
                        foreach (string id in ids.Split(','))
                        {
                            if (id.Trim().Length > 0)
                                key.rewards.Add(RewardCatalog.GetCommodity(id.Trim(), 1));
                        }
                    }

                    break;
            }
        }

        return key;
    }

    /// <summary>Grants each shown reward once and plays the redeem sound for it; a second call grants nothing.</summary>
    public List<ICommodity> GetReward()
    {
        var result = new List<ICommodity>();
        if (granted)
        {
            Log.Warning("redeem rewards already granted");
            return result;
        }

        // Set before the loop, so that an exception or a nested call partway through cannot lead
        // to a second grant. Rewards not shown at this moment are therefore not granted by a later
        // call either.
        granted = true;
        foreach (ICommodity reward in rewards)
        {
            if (!reward.IsShow(0))
                continue;
            result.Add(reward);
            reward.GetReward(1);
            AudioPlay.PlayOneShot(RedeemSound, 0).SetIgnorePause(true);
        }

        return result;
    }

    /// <summary>A whole count, as a number or digits; anything else, zero or less grants nothing.</summary>
    internal static int ReadCount(JsonNode? value)
    {
        if (JsonReplies.TryGet(value, out int number))
            return number;
        // Covers numbers the int read does not take: 3.0 gives 3, while 2.5 and 3000000000 give 0,
        // as wholeness and range are tested before the cast.
        if (JsonReplies.TryGet(value, out double real))
            return real == Math.Floor(real) && real is >= int.MinValue and <= int.MaxValue ? (int)real : 0;
        // Text may carry a sign and outer blanks but no separators: " 12 " gives 12 and "1,000"
        // gives 0. A negative count is returned as it is and turned away in AddCounted.
        if (JsonReplies.TryGet(value, out string? text) && int.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int parsed))
            return parsed;
        return 0;
    }

    private void AddCounted(string rewardId, JsonNode? value)
    {
        int count = ReadCount(value);
        if (count <= 0)
        {
            Log.Warning("redeem reward " + rewardId + " with count " + count + " skipped");
            return;
        }

        rewards.Add(RewardCatalog.GetCommodity(rewardId, count));
    }

    /// <summary>
    /// The \z demands the very end of the text, where $ would also accept a trailing line break.
    /// </summary>
    [GeneratedRegex("^[0-9a-zA-Z]{7,10}\\z")]
    private static partial Regex CodeForm();
}
