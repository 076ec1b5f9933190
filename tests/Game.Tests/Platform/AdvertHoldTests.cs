using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Game.Battle;
using Nightward.Platform;
using Nightward.Tests.App;
using Nightward.Tests.Data;

namespace Nightward.Tests.Platform;

/// <summary>
/// What covers the fight holds it: the desktop's advert card, as a device's advert puts the game in the background
/// (a newcomer who bought a hint in a fight was clawed to death under the countdown), and the weapon screen of the
/// nurse station's rack (a blind tester was killed reading it).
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

    [Fact]
    public void The_battle_holds_while_the_racks_weapon_screen_is_open()
    {
        app.EnterEasy();
        Assert.False(TimeHelper.isPause);
        Nightward.Game.Players.PlayerCtrl.Instance.player.weaponManager.OpenWeaponEquipUI();
        Assert.True(app.RunUntil(() => Nightward.Framework.UI.UIController.Instance.Get(Nightward.Game.Screens.WeaponEquipUI.WindowName)?.viewBase is { isActiveAndEnabled: true }, 200), "the weapon screen never opened");
        Assert.True(TimeHelper.isPause, "the battle runs under the weapon screen");

        Nightward.Framework.UI.UIController.Instance.Close(Nightward.Game.Screens.WeaponEquipUI.WindowName, Nightward.Framework.UI.UITweenType.None);
        app.Frames(5);
        Assert.False(TimeHelper.isPause, "the battle stays held after the weapon screen");
    }
}
