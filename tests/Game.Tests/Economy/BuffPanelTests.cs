/*
 * Checks when a buff offer can be taken, when it carries the advert mark and how its strength
 * reads as a percentage. The fixture puts four offers in a fresh config database and starts a
 * counting battle. The tests that refresh an item set the battle's mission mode, build the item on
 * one offer, call Refresh and read back its state. The mode goes in first because Refresh judges
 * the offer under the running mission.
 */
using Nightward.Engine;
using Nightward.Framework.Data;
using Nightward.Game.Battle;
using Nightward.Game.Economy;
using Nightward.Game.Screens;

namespace Nightward.Tests.Economy;

public sealed class BuffPanelTests : IDisposable
{
    private const int FixedOffer = 9721;
    /// <summary>
    /// Free like FixedOffer, but with switchStation = 1: the cases expect it to be available in
    /// story mode and not in speed mode.
    /// </summary>
    private const int SwitchedOffOffer = 9722;
    private const int RandomOffer = 9711;
    private const int AdvertOffer = 9723;

    private readonly EconomyWorld world = new(
        new IapData { ID = FixedOffer, consume = IapData.ConsumeFree, propID = "210002", propCount = "0.05", des = 1 },
        new IapData { ID = SwitchedOffOffer, consume = IapData.ConsumeFree, switchStation = 1, propID = "210002", propCount = "1" },
        new IapData { ID = RandomOffer, consume = IapData.ConsumeFree, propID = "512", propCount = "1" },
        new IapData { ID = AdvertOffer, consume = IapData.ConsumeAds, propID = "210002", propCount = "0.05" });

    private readonly Nightward.Tests.App.CountingBattle battle;

    public BuffPanelTests() => battle = world.StartBattle();

    public void Dispose() => world.Dispose();

    private void Mode(int mode) => battle.m_currMission = new Mission(new MissionData { ID = 1, mode = mode });

    /// <summary>
    /// The tests pass the same offer for both ids, so the mode changes only the outcome and not the
    /// offer looked at.
    /// </summary>
    private static BuffItem Item(int story, int speed, bool random)
    {
        var item = new GameObject("item").AddComponent<BuffItem>();
        item.adsId = story;
        item.speedAdsId = speed;
        item.randomBuff = random;
        return item;
    }

    [Theory]
    [InlineData(MissionData.StoryMode, SwitchedOffOffer, false, true)]
    [InlineData(MissionData.SpeedMode, SwitchedOffOffer, false, false)]
    [InlineData(MissionData.SpeedMode, FixedOffer, false, true)]
    [InlineData(MissionData.StoryMode, RandomOffer, true, false)]
    [InlineData(MissionData.SpeedMode, RandomOffer, true, false)]
    public void Availability_follows_the_mode_and_the_memory_buffs_left(int mode, int offer, bool random, bool available)
    {
        Mode(mode);
        BuffItem item = Item(offer, offer, random);

        item.Refresh();

        Assert.Equal(available, item.available);
        Assert.Equal(available, item.interactable);
    }

    // The advert's mark stands on an offer paid by an advert while it can be taken; a free one, or one not available, has none.
    [Theory]
    [InlineData(AdvertOffer, true)]
    [InlineData(FixedOffer, false)]
    [InlineData(RandomOffer, false)]
    public void The_advert_mark_stands_only_on_an_available_advert_offer(int offer, bool marked)
    {
        Mode(MissionData.SpeedMode);
        BuffItem item = Item(offer, offer, false);
        item.adsIcon = new GameObject("adsIcon").AddComponent<Image>();

        item.Refresh();

        Assert.Equal(marked, item.adsIcon.gameObject.activeSelf);
    }

    [Fact]
    public void A_random_offer_is_available_while_a_memory_buff_is_left()
    {
        Mode(MissionData.StoryMode);
        // One entry here is what makes the difference: the same offer with the same mode and
        // random flag is unavailable in the theory above, where nothing was added.
        BuffManager.Instance.memoryBuffsTemp.Add(new BuffData { ID = 203 });
        BuffItem item = Item(RandomOffer, RandomOffer, true);

        item.Refresh();

        Assert.True(item.available);
    }

    /// <summary>
    /// The text is read as a fraction of one, so "0.05" gives "5". Text that is no number gives "0"
    /// instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("0.05", "5")]
    [InlineData("0.2", "20")]
    [InlineData("1", "100")]
    [InlineData("x", "0")]
    public void A_fraction_is_described_as_a_percentage(string count, string shown) => Assert.Equal(shown, BuffItem.Percent(count));
}
