using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Game.Battle;
using Nightward.Platform;
using Nightward.Tests.App;
using Nightward.Tests.Data;

namespace Nightward.Tests.Platform;

/// <summary>
/// The desktop's advert card holds the battle while it covers it, as a device's advert puts the game in the
/// background: a newcomer who bought a hint in a fight was clawed to death under the countdown.
/// </summary>
public sealed class AdvertHoldTests : IDisposable
{
    private readonly AppHarness app = new(ContentPaths.Content);

    public void Dispose()
    {
        Async.StopAll();
        app.Dispose();
    }

    [Fact]
    public void The_battle_holds_while_the_card_shows_and_goes_on_once_it_is_closed()
    {
        app.EnterEasy();
        DesktopSdkSettings.AdvertAnswer = DesktopAdvertAnswer.Play;
        DesktopSdkSettings.RewardedSeconds = 1f;
        var ads = SDKMgr.GetInstance().MyAdSDK;
        Assert.False(TimeHelper.isPause);
        ads.PlayRewardedVideoAd(_ => { });
        app.Frames(2);
        var card = DesktopAdvertCard.Get();
        Assert.True(card.isShowing);
        Assert.True(TimeHelper.isPause, "the battle runs under the advert");
        Assert.Contains(DesktopAdvertCard.HoldKey, BattleController.Instance.ctrlProcedure.pauseList);

        app.Frames(60);
        Assert.True(card.closable);
        app.Input.Tap(KeyCode.Return);
        app.Frames(2);
        Assert.False(card.isBusy);
        Assert.DoesNotContain(DesktopAdvertCard.HoldKey, BattleController.Instance.ctrlProcedure.pauseList);
        Assert.False(TimeHelper.isPause, "the battle stays held after the advert");
    }
}
