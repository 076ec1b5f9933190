/*
 * Checks how a claimed offer moves through its advert: when it holds the game, when it lets go,
 * and what it then grants and counts. xUnit builds a new instance for each case, so each starts
 * with its own world, a running battle and a two-second advert. A test sets the desktop advert's
 * behaviour, claims through the world, moves time on with Run, and then reads Answers, the
 * balances and the freeze and pause lists. Some tests call OnStateChanged themselves to deliver
 * advert states at a chosen moment. The last tests cover daily buy counts and the popup shown for
 * a shortfall in speed mode.
 */
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Economy;
using Nightward.Platform;
using Nightward.Tests.App;

namespace Nightward.Tests.Economy;

public sealed class OfferEngineTests : IDisposable
{
    private const int AdvertOffer = 9904;
    private const int FreeOffer = 9101;
    /// <summary>
    /// Its consumeCount of 2 means two claims make one grant of 5 alloy.
    /// </summary>
    private const int EverySecondAdvert = 9801;
    /// <summary>
    /// switchStation 2 makes the offer skip its cost, so its consumeCount of 3 holds nothing back
    /// and each claim pays one fragment.
    /// </summary>
    private const int SkippedOffer = 9701;
    private const int SwitchedOff = 9702;

    private readonly EconomyWorld world = new(
        new IapData { ID = AdvertOffer, consume = IapData.ConsumeAds, propID = "210001", propCount = "100" },
        new IapData { ID = FreeOffer, consume = IapData.ConsumeFree, propID = "210001", propCount = "500" },
        new IapData { ID = EverySecondAdvert, consume = IapData.ConsumeAds, consumeCount = 2, propID = "210003", propCount = "5" },
        new IapData { ID = SkippedOffer, consume = IapData.ConsumeAds, switchStation = 2, consumeCount = 3, propID = "210002", propCount = "1" },
        new IapData { ID = SwitchedOff, consume = IapData.ConsumeFree, switchStation = 1, propID = "210002", propCount = "1" },
        new IapData { ID = 9703, consume = 2, propID = "210002", propCount = "1" });

    private readonly CountingBattle battle;

    public OfferEngineTests()
    {
        battle = world.StartBattle();
        // The setting is static and outlives a test, so it is set again for each case. Tests that
        // need the advert to stay open raise it after this constructor has run, but before they
        // claim.
        DesktopSdkSettings.RewardedSeconds = 2f;
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The freeze list and the battle's pause list use the same key, "Iap" plus the offer id, so a
    /// change to that key must be made in both helpers.
    /// </summary>
    private static bool Frozen(int id) => UICommpont.GetFreezeList().Contains("Iap" + id);

    private bool Paused(int id) => battle.pauseList.Contains("Iap" + id);

    /// <summary>
    /// The cast throws for an offer that is not paid by advert; the free offer is therefore fetched
    /// through Iap.GetIap without this helper.
    /// </summary>
    private static AdsIap Offer(int id) => (AdsIap)Iap.GetIap(DataInit.GetSqlService<IapData>().WhereID(id));

    public static TheoryData<DesktopAdvertAnswer, IapResultMessage, long> AdvertRoads => new()
    {
        { DesktopAdvertAnswer.Play, IapResultMessage.Success, 100 },
        { DesktopAdvertAnswer.LoadFailed, IapResultMessage.Fail, 0 },
        { DesktopAdvertAnswer.DisplayFailed, IapResultMessage.Fail, 0 },
    };

    [Theory]
    [MemberData(nameof(AdvertRoads))]
    public void AnAdvertOfferHoldsTheGameUntilTheCardEndsAndAnswersOnce(DesktopAdvertAnswer answer, IapResultMessage expected, long element)
    {
        // Has to be set before the claim, because the claim starts the advert.
        DesktopSdkSettings.AdvertAnswer = answer;
        world.Claim(AdvertOffer);

        // No time has run yet, so the freeze, the pause and the mute come from the claim itself,
        // while the answer has to wait for the advert.
        Assert.True(Frozen(AdvertOffer) && Paused(AdvertOffer));
        Assert.True(AudioListener.pause);
        Assert.Empty(world.Answers);

        // A failed advert ends well within 2 s; a watched one when its countdown has run.
        world.Run(answer == DesktopAdvertAnswer.Play ? 2.5f : 2f);
        var result = Assert.Single(world.Answers);
        Assert.Equal(expected, result.result);
        Assert.Equal(element, EconomyWorld.Money(MoneyType.Element));
        Assert.False(Frozen(AdvertOffer) || Paused(AdvertOffer));
        Assert.False(AudioListener.pause);
        Assert.Equal(expected == IapResultMessage.Fail, world.AdsFailTip.activeSelf);
        // A failed advert leaves the claim count at 0; it rises with the grant, not with the
        // attempt.
        Assert.Equal(element > 0 ? 1 : 0, Offer(AdvertOffer).getCount);

        // The card's close after the reward finds no attempt.
        world.Run(31f);
        // The 31 s also take the clock past the thirty-second guard, so neither the card's close
        // nor the guard may add a second answer.
        Assert.Single(world.Answers);
        Assert.False(world.AdsFailTip.activeSelf); // the tip has faded out by itself
    }

    [Fact]
    public void EndStatesInTheFirstSecondAreDroppedAndHooksRunOncePerResult()
    {
        var hooks = new List<string>();
        Iap.onResultIapBeforeCall += r => hooks.Add("before " + r.result);
        Iap.onResultIapAfterCall += r => hooks.Add("after " + r.result);
        // A countdown of 60 s outlasts the 20 s this test runs, so the end states come from the
        // calls below and not from the card.
        DesktopSdkSettings.RewardedSeconds = 60f;
        world.Claim(AdvertOffer);
        AdsIap offer = Offer(AdvertOffer);

        world.Run(0.5f);
        // Half a second after the claim a Close is still too early to count, so the attempt stays
        // open.
        offer.OnStateChanged(E_AdState.Close);
        Assert.Empty(world.Answers);

        world.Run(19.5f);
        // At 20 s the guard has not fired either. Three end states arrive, but the first settles
        // the attempt, which leaves one answer, one pair of hooks and one grant of 100.
        offer.OnStateChanged(E_AdState.Completed);
        offer.OnStateChanged(E_AdState.Rewarded);
        offer.OnStateChanged(E_AdState.Rewarded);
        Assert.Equal(IapResultMessage.Success, Assert.Single(world.Answers).result);
        Assert.Equal(new[] { "before Success", "after Success" }, hooks);
        Assert.Equal(100, EconomyWorld.Money(MoneyType.Element));
        Assert.Equal(1, offer.getCount);
    }

    [Fact]
    public void AnAdvertThatNeverAnswersIsReleasedAfterThirtySecondsAndALateRewardStillGrantsOnce()
    {
        // Long enough that a release at about 30 s can come from the guard alone and not from the
        // advert ending.
        DesktopSdkSettings.RewardedSeconds = 100f;
        world.Claim(AdvertOffer);
        world.Run(29.5f);
        Assert.True(Frozen(AdvertOffer) && Paused(AdvertOffer) && AudioListener.pause);

        world.Run(1f);
        Assert.False(Frozen(AdvertOffer) || Paused(AdvertOffer));
        Assert.False(AudioListener.pause); // a guard that left the game mute would be a fault
        // The guard gives the game back without answering the claim, which is why a later reward
        // can still be paid.
        Assert.Empty(world.Answers);

        // The first late reward pays 100 and answers; the second finds the attempt settled and
        // adds nothing.
        Offer(AdvertOffer).OnStateChanged(E_AdState.Rewarded);
        Offer(AdvertOffer).OnStateChanged(E_AdState.Rewarded);
        Assert.Single(world.Answers);
        Assert.Equal(100, EconomyWorld.Money(MoneyType.Element));
    }

    public static TheoryData<IapRewardFlag, bool, bool> FlagCases => new()
    {
        { IapRewardFlag.None, true, true },
        { IapRewardFlag.NoLoading, false, true },
        { IapRewardFlag.NoPause, true, false },
        { IapRewardFlag.NoLoading | IapRewardFlag.NoPause, false, false },
    };

    /// <summary>
    /// With NoPause the offer starts frozen but not paused, so no guard runs and it is still frozen
    /// after 30.5 s. With None the guard has cleared both lists by then, and with NoLoading it
    /// clears the pause.
    /// </summary>
    [Theory]
    [MemberData(nameof(FlagCases))]
    public void FlagsSkipTheFreezeAndThePauseAndTheGuardGoesWithThePause(IapRewardFlag flag, bool frozen, bool paused)
    {
        DesktopSdkSettings.RewardedSeconds = 100f;
        world.Claim(AdvertOffer, flag);
        Assert.Equal((frozen, paused), (Frozen(AdvertOffer), Paused(AdvertOffer)));
        world.Run(30.5f);
        // Only the guard releases before the advert ends; without the pause there is no guard.
        Assert.Equal((frozen && !paused, false), (Frozen(AdvertOffer), Paused(AdvertOffer)));
        // Sound follows the guard too: a paused claim is audible again by now, while one without
        // the pause stays mute until its advert ends.
        Assert.Equal(paused, !AudioListener.pause);
    }

    [Fact]
    public void FreeGrantsAnAdvertOfferWithoutTheAdvert()
    {
        // An advert that was tried would fail here, so a Success proves that the Free flag went
        // round it.
        DesktopSdkSettings.AdvertAnswer = DesktopAdvertAnswer.DisplayFailed;
        world.Claim(AdvertOffer, IapRewardFlag.Free);
        var result = Assert.Single(world.Answers);
        Assert.Equal(IapResultMessage.Success, result.result);
        Assert.True(result.skipConsume);
        Assert.Equal(new[] { 100f }, result.realCounts);
        Assert.False(AudioListener.pause || Frozen(AdvertOffer) || Paused(AdvertOffer));
        Assert.False(DesktopAdvertCard.Get().isBusy);
    }

    public static TheoryData<int, IapResultMessage[], long> CountCases => new()
    {
        // offer, answers of four claims, memory fragments / alloy after them
        { SkippedOffer, Enumerable.Repeat(IapResultMessage.Success, 4).ToArray(), 4 }, // a skipped offer's claims are never counted
        { SwitchedOff, Enumerable.Repeat(IapResultMessage.Fail, 4).ToArray(), 0 },
        { EverySecondAdvert, Enumerable.Repeat(IapResultMessage.Success, 4).ToArray(), 10 }, // granted on claims 2 and 4
        { 9703, Enumerable.Repeat(IapResultMessage.Fail, 4).ToArray(), 0 }, // a row of no known kind has no offer
    };

    [Theory]
    [MemberData(nameof(CountCases))]
    public void StatesAndConsumeCountsDecideWhichClaimsGrant(int id, IapResultMessage[] answers, long after)
    {
        // The Free flag makes each claim answer at once, so no time has to run between them.
        for (int i = 0; i < 4; i++)
            world.Claim(id, IapRewardFlag.Free);
        // Success does not by itself mean a grant: the first and third claims of the every-second
        // offer answer Success but pay nothing, giving 10 alloy and not 20.
        Assert.Equal(answers, world.Answers.Select(a => a.result));
        MoneyType type = id == EverySecondAdvert ? MoneyType.Alloy : MoneyType.MemFrag;
        Assert.Equal(after, EconomyWorld.Money(type));
        Assert.Empty(UICommpont.GetFreezeList());
        Assert.Empty(battle.pauseList);
    }

    [Fact]
    public void ClaimCountsArePerRunAndTheirTotalSurvivesARestart()
    {
        world.Claim(FreeOffer);
        world.Claim(FreeOffer);
        Iap offer = Iap.GetIap(DataInit.GetSqlService<IapData>().WhereID(FreeOffer));
        Assert.Equal((2, 2), (offer.getCount, offer.totalCount));
        // The total is written to local storage under the offer's key, which lets it outlive the
        // session; getCount is not expected back.
        Assert.Equal(2, LocalFileMgr.GetInt("Iap9101totalCount"));

        // The battle field still holds the battle from the constructor after this, so Paused would
        // not look at the new one.
        world.Restart();
        world.StartBattle();
        world.Claim(FreeOffer);
        // Fetched again because the restart ends the session the earlier object belonged to. The
        // balance of 1500 is three claims of 500, so money survives as well.
        offer = Iap.GetIap(DataInit.GetSqlService<IapData>().WhereID(FreeOffer));
        Assert.Equal((1, 3), (offer.getCount, offer.totalCount));
        Assert.Equal(1500, EconomyWorld.Money(MoneyType.Element));
    }

    [Fact]
    public void DailyBuyCountsStartAgainOnANewDay()
    {
        Assert.Equal(0, Commercialize.GetDailyIapBuyCount(FreeOffer));
        Commercialize.SetDailyIapBuyCount(FreeOffer, 3);
        Assert.Equal(3, Commercialize.GetDailyIapBuyCount(FreeOffer));
        // Moves the world's clock one day on, which makes the stored count of 3 belong to
        // yesterday.
        world.Offset = TimeSpan.FromDays(1);
        Assert.Equal(0, Commercialize.GetDailyIapBuyCount(FreeOffer));
        // Read twice so that the first read after the change of day cannot leave a different value
        // behind.
        Assert.Equal(0, Commercialize.GetDailyIapBuyCount(FreeOffer));
    }

    [Fact]
    public void AShortfallInSpeedModeShowsThePopupAndNeverTheStore()
    {
        // Speed mode is read from the running procedure, so it must be in place before the
        // shortfall is reported.
        BattleController.Instance.m_ctrlProcedure = new SpeedProcedure(new Mission(new MissionData { ID = 1, mode = MissionData.SpeedMode }));
        Commercialize.RecommendIap(new List<Cost> { new(MoneyType.Token, 5) });
        Assert.Empty(UIController.Instance.readyOpenWindow);
        Assert.True(CommonPopup.isPopup);
        Assert.Equal(Language.GetContent(3222), CommonPopup.Instance.content.text);
        Assert.Contains("CommonPopup", BattleController.Instance.pauseList);
    }
}
