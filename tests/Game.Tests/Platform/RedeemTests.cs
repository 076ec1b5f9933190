/*
 * Tests gift codes from the typed text through the broker's answer to the granted rewards, and the
 * remote switch that shows or hides redeeming. MqttTestBase supplies the Broker, whose Codes,
 * RawAnswer and RedeemOpen decide the answers, and the Frames that are advanced until a callback
 * has run. The nested Catalog stands in for the reward catalogue and records the grants. Catalogue
 * and sounds are static state, so they are set up again around each test.
 */
using Nightward.Framework.Agent;
using System.Text.Json.Nodes;
using Nightward.Framework.Core;
using Nightward.Platform;

namespace Nightward.Tests.Platform;

public class RedeemTests : MqttTestBase
{
    private readonly Catalog catalog = new();

    public override async Task InitializeAsync()
    {
        await base.InitializeAsync();
        // Static, so it is assigned before each test; one test below sets it to null and relies on
        // this to undo that.
        RewardCatalog.Current = catalog;
        // Played sounds are kept statically, and leftovers from another test would upset the sound
        // counts.
        AudioPlay.StopAll();
    }

    public override Task DisposeAsync()
    {
        AudioPlay.StopAll();
        return base.DisposeAsync();
    }

    /// <summary>
    /// Spaces are removed first, then the rest must be ASCII letters and digits of an accepted
    /// length: 5 and 11 characters are refused here, 7 and 10 pass. The trailing newline matters
    /// because "$" in a .NET pattern also matches just before a final newline. A null in the second
    /// column means refused.
    /// </summary>
    [Theory]
    [InlineData(" ab c1 234 ", "abc1234")]
    [InlineData("ABCDEFGHIJ", "ABCDEFGHIJ")]
    [InlineData("abcde", null)]
    [InlineData("abcdefghijk", null)]
    [InlineData("abc-1234", null)]
    [InlineData("abc1234\n", null)]
    [InlineData("abc１２３４", null)] // full-width digits are not ASCII
    [InlineData(null, null)]
    public void Codes_are_checked_before_anything_is_sent(string input, string sent)
    {
        // Both codes are known to the broker, so a failure can come only from the check made
        // before sending.
        Broker.Codes["abc1234"] = (0, "{}");
        Broker.Codes["ABCDEFGHIJ"] = (0, "{}");
        string failure = null;
        bool success = false;
        CDKey.TryGet(input, _ => success = true, e => failure = e);
        if (sent == null)
        {
            // No frame has run yet, so the failure callback has to fire during TryGet itself.
            Assert.Equal("match fail", failure);
            // Leaves time for a stray request to reach the broker before its absence is asserted.
            Frames.For(0.05);
            Assert.Empty(Broker.Requests);
            return;
        }

        Frames.Until(() => success || failure != null);
        Assert.True(success, failure);
        Assert.Equal(sent, (string)JsonNode.Parse(Broker.Requests.Single().Payload)["code"]);
    }

    [Fact]
    public void A_redeemed_code_grants_its_rewards_in_order_once_with_the_sound()
    {
        // Each entry covers a rule. Element becomes id 210001 with its count, Skin is split at the
        // comma and trimmed, Unknown is skipped, HK416 gives one item despite its 5, MemFrag's "7"
        // is read as a number, and Alloy's unreadable count drops it.
        Broker.Codes["GIFT2026"] = (0, "{\"Element\":100,\"Skin\":\"skinA, skinB\",\"Unknown\":5,\"HK416\":5,\"MemFrag\":\"7\",\"Alloy\":\"lots\"}");
        // A hidden reward stays in the key's list but is not granted, which is why five rewards
        // below lead to four grants.
        catalog.Hidden.Add("skinB");
        CDKey key = null;
        CDKey.TryGet("GIFT 2026", k => key = k, e => Assert.Fail(e));
        Frames.Until(() => key != null);

        Assert.Equal(new[] { ("210001", 100f), ("skinA", 1f), ("skinB", 1f), ("230016", 1f), ("210002", 7f) },
            key.rewards.Select(r => (r.RewardId, r.Count)));
        List<ICommodity> granted = key.GetReward();
        Assert.Equal(new[] { "210001", "skinA", "230016", "210002" }, granted.Select(g => g.RewardId));
        Assert.Equal(new[] { "210001:100", "skinA:1", "230016:1", "210002:7" }, catalog.Grants);
        // One sound per granted reward, none for the hidden one, and it has to play even while the
        // game is paused.
        Assert.Equal(4, AudioPlay.AllPlays.Count(p => p.name == "purchase_cg" && p.ignorePause));

        Assert.Empty(key.GetReward()); // a second call grants nothing
        Assert.Equal(4, catalog.Grants.Count);
        UntilIdle();
    }

    /// <summary>
    /// Covers negative, zero, non-numeric and fractional counts, a negative number in a string, one
    /// too large for a 32-bit integer, and text that is not a JSON object.
    /// </summary>
    [Theory]
    [InlineData("{\"Element\":-50}")]
    [InlineData("{\"Element\":0,\"Alloy\":\"abc\",\"MemFrag\":1.5}")]
    [InlineData("{\"Alloy\":\"-3\",\"MemFrag\":99999999999}")]
    [InlineData("[1,2]")]
    [InlineData("not json")]
    public void Reward_counts_of_zero_or_less_or_unreadable_grant_nothing(string context)
    {
        // Builds the key straight from the reward text, so no broker request is involved.
        CDKey key = CDKey.FromRewardText(context);
        Assert.Empty(key.rewards);
        Assert.Empty(key.GetReward());
        Assert.Empty(catalog.Grants);
    }

    [Fact]
    public void Without_a_catalogue_every_reward_grants_nothing()
    {
        RewardCatalog.Current = null;
        CDKey key = CDKey.FromRewardText("{\"Element\":10}");
        // The reward is still parsed and listed, because the catalogue is needed only when it is
        // granted.
        Assert.Single(key.rewards);
        Assert.Empty(key.GetReward());
        Assert.Empty(AudioPlay.AllPlays);
    }

    /// <summary>
    /// A non-empty Error text is passed on as it is, and a non-zero result number becomes its own
    /// text, such as "3". Everything else ends in the fixed text "unknow error", whose spelling has
    /// to match the code. That includes a result given as a string, a context given as an object,
    /// and a repeated key.
    /// </summary>
    [Theory]
    [InlineData("{\"Error\":\"\",\"Result\":{\"result\":3,\"context\":\"\"}}", "3")]
    [InlineData("{\"Error\":\"banned\"}", "banned")]
    [InlineData("{\"Error\":\"\"}", "unknow error")]
    [InlineData("{\"Error\":\"\",\"Result\":{\"result\":\"0\",\"context\":\"{}\"}}", "unknow error")]
    [InlineData("{\"Error\":\"\",\"Result\":{\"result\":0,\"context\":{}}}", "unknow error")]
    [InlineData("{\"Result\":{}}", "unknow error")]
    [InlineData("{\"Error\":5}", "unknow error")]
    [InlineData("garbage", "unknow error")]
    [InlineData("{\"Error\":\"\",\"Error\":\"\",\"Result\":[1]}", "unknow error")]
    public void Refused_or_malformed_answers_reach_the_failure_callback(string answer, string expected)
    {
        Broker.RawAnswer = _ => answer;
        string failure = null;
        CDKey.TryGet("abc1234", _ => Assert.Fail("no success expected"), e => failure = e);
        Frames.Until(() => failure != null);
        Assert.Equal(expected, failure);
        UntilIdle();
    }

    [Fact]
    public void The_remote_switch_is_fetched_once_and_kept()
    {
        Broker.RedeemOpen = false;
        var flags = new List<bool>();
        RedeemService.Instance.IsRedeemEnable(flags.Add);
        Frames.Until(() => flags.Count == 1);
        // The fetched answer also updates the property, so it can be read later without another
        // request.
        Assert.False(RedeemService.Instance.CanShowCDK);

        JsonNode param = null;
        // No frames run between this call and the check below, so the callback has to be invoked
        // before GetConfig returns.
        ConfigService.Instance.GetConfig(E_ConfigType.RedeemEnable, (open, p) => param = p, () => Assert.Fail("kept"));
        Assert.Equal(3, (int)param["limit"]); // answered at once from the kept answer
        // Two reads of the switch cost a single request.
        Assert.Single(Broker.Requests);
        Assert.Equal(new[] { false }, flags);
        UntilIdle();
    }

    /// <summary>
    /// "open" must be a real boolean and "param" must be present. A param string that is not JSON
    /// is tolerated and kept as an empty object, while the other faults take the failure callback.
    /// </summary>
    [Theory]
    [InlineData("{\"Error\":\"\",\"Result\":{\"open\":true,\"param\":\"not json\"}}", true, false)]
    [InlineData("{\"Error\":\"\",\"Result\":{\"open\":\"yes\",\"param\":\"{}\"}}", false, true)]
    [InlineData("{\"Error\":\"\",\"Result\":{\"open\":true}}", false, true)]
    [InlineData("{\"Error\":\"off\"}", false, true)]
    [InlineData("{}", false, true)]
    [InlineData("{\"Error\":\"\",\"Error\":\"\",\"Result\":[1]}", false, true)]
    public void Configuration_answers_are_checked_before_they_are_kept(string answer, bool answered, bool failed)
    {
        Broker.RawAnswer = _ => answer;
        bool gotAnswer = false, gotFail = false;
        JsonNode param = null;
        ConfigService.Instance.GetConfig(E_ConfigType.RedeemEnable, (_, p) => { gotAnswer = true; param = p; }, () => gotFail = true);
        Frames.Until(() => gotAnswer || gotFail);
        Assert.Equal((answered, failed), (gotAnswer, gotFail));
        if (answered)
            Assert.Empty(param.AsObject()); // unreadable parameters become an empty value
        // A rejected answer must not enter the kept configurations, where it would be served to
        // later callers.
        Assert.Equal(answered, ConfigService.Instance.mConfigs.ContainsKey(E_ConfigType.RedeemEnable));
        UntilIdle();
    }

    [Fact]
    public async Task With_the_broker_down_the_switch_stays_on_and_a_redeem_fails_with_1()
    {
        // Stopped before anything is asked, so both calls below meet a dead connection.
        await Broker.StopAsync();
        var flags = new List<bool>();
        string failure = null;
        RedeemService.Instance.IsRedeemEnable(flags.Add);
        CDKey.TryGet("abc1234", _ => { }, e => failure = e);
        Frames.Until(() => flags.Count == 1 && failure != null);
        // The switch defaults to on when its state cannot be fetched, so an outage does not hide
        // redeeming.
        Assert.Equal(new[] { true }, flags);
        Assert.True(RedeemService.Instance.CanShowCDK);
        Assert.Equal("1", failure);
    }

    /// <summary>
    /// Hands out a commodity for any id and logs grants as "id:count", so a test can compare both
    /// order and amounts.
    /// </summary>
    private sealed class Catalog : IRewardCatalog
    {
        public readonly List<string> Grants = new();
        public readonly HashSet<string> Hidden = new();

        public ICommodity GetCommodity(string rewardId, float count) => new Reward(this, rewardId, count);

        private sealed class Reward : ICommodity
        {
            /// <summary>
            /// A nested class has no implicit outer instance in C#, so the catalogue is passed in
            /// to reach Grants and Hidden.
            /// </summary>
            private readonly Catalog owner;

            public Reward(Catalog owner, string id, float count)
            {
                this.owner = owner;
                RewardId = id;
                Count = count;
            }

            public string RewardId { get; }

            public float Count { get; }

            /// <summary>
            /// Only type 0 can show a reward, so code asking with another type would grant nothing
            /// in these tests.
            /// </summary>
            public bool IsShow(int type) => type == 0 && !owner.Hidden.Contains(RewardId);

            public float GetReward(float multiplier)
            {
                // The multiplied amount is logged, so "210001:100" for a count of 100 also proves
                // a multiplier of 1.
                owner.Grants.Add(RewardId + ":" + Count * multiplier);
                return Count * multiplier;
            }
        }
    }
}
