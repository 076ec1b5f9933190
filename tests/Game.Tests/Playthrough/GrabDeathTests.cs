using Nightward.Engine;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Level;
using Nightward.Game.Monsters;
using Nightward.Game.Players;
using Nightward.Game.Screens;
using Nightward.Game.Weapons;

namespace Nightward.Tests.Playthrough;

/// <summary>
/// Ward 2's waste grabs the player to death in Easy node "1", twice in one battle: whenever Escape is pressed
/// around the death (in the grab, in the fade to black, on the revive offer or on its confirmation), the offer is
/// up within a few seconds of game time, and after the advert the player is back with the HUD; with the shotgun or
/// the cup in hand the same, the weapon back in hand; and a battle continued after a death keeps its offer.
/// </summary>
public sealed class GrabDeathTests : IDisposable
{
    public enum EscapeAt { Never, InTheGrab, InTheFade, OnTheOffer, OnTheConfirmation, AfterTheAdvert }

    private const int LeaveQuestionText = 746;
    private const int StayText = 712;
    private PlaythroughDriver own;

    // The cases in ward 2 continue the wards' save on a driver of their own instead.
    private PlaythroughDriver play => own ??= new();

    public void Dispose() => own?.Dispose();

    [Theory]
    [InlineData(EscapeAt.Never)]
    [InlineData(EscapeAt.InTheGrab)]
    [InlineData(EscapeAt.InTheFade)]
    [InlineData(EscapeAt.OnTheOffer)]
    [InlineData(EscapeAt.OnTheConfirmation)]
    [InlineData(EscapeAt.AfterTheAdvert)]
    public void A_grab_death_reaches_the_revive_offer_whenever_escape_is_pressed(EscapeAt escape)
    {
        own = WardsSaves.EasyArmed.Continue();
        Assert.Contains("pistol taken", WardsSaves.EasyArmed.Saved.Milestones);
        DieTwiceInTheGrabInTheWards(own, escape);
    }

    /// <summary>
    /// Node "1" with the pistol, ward 2's waste drawn out: grabbed to death, Escape pressed at <paramref name="escape"/>,
    /// the offer taken, twice; "revive offer 1" and "revived 1" are milestones.
    /// </summary>
    internal static void DieTwiceInTheGrab(PlaythroughDriver play, EscapeAt escape)
    {
        EasyRoute.IntoTheWards(play, armed: true);
        DieTwiceInTheGrabInTheWards(play, escape);
    }

    // From the wards' node with the pistol in hand.
    private static void DieTwiceInTheGrabInTheWards(PlaythroughDriver play, EscapeAt escape)
    {
        play.Fights = false;
        EasyRoute.OpenWardTwo(play);
        EasyRoute.ShowYourselfInWardTwo(play);
        Player player = PlaythroughDriver.Player;
        for (int death = 1; death <= 2; death++)
        {
            IRMonster waste = Nearest(player);
            // The first grab when the waste has come; the later one, back at the revive point, as the F6 key makes
            // the nearest monster grab from wherever it is.
            if (death == 1)
                play.Expect("the waste close", () => Distance(waste, player) < 4f, 3000);
            player.life = 1;
            player.OnHurt(waste, MonsterAttackType.Qinbao);
            Assert.True(player.ContainStation(Station.Death), $"death {death}: the grab did not kill");
            play.Milestone("grabbed to death " + death);

            if (escape == EscapeAt.InTheGrab)
                EscapeAndStay(play);
            if (escape == EscapeAt.InTheFade)
            {
                play.Expect("the black cover", () => ScreenMasks.Black is { } b && b.gameObject.activeSelf, 300);
                EscapeAndStay(play);
            }
            ExpectOffer(play, $"death {death}");
            play.Milestone("revive offer " + death);
            if (escape == EscapeAt.OnTheOffer)
            {
                EscapeAndStay(play);
                ExpectOffer(play, $"death {death} after an escape on the offer");
                play.Milestone("revive offer after escape " + death);
            }
            if (escape == EscapeAt.OnTheConfirmation)
            {
                play.ClickPopupButton(Player.GiveUpText);
                play.Expect("the confirmation", () => PopupText() == Language.GetContent(Player.ConfirmContentText), 60);
                EscapeAndStay(play);
                play.Expect("the confirmation again", () => PopupText() == Language.GetContent(Player.ConfirmContentText), 250);
                play.ClickPopupButton(Player.ConfirmBackText);
                ExpectOffer(play, $"death {death} back from the confirmation");
            }

            play.ClickPopupButton(Player.WatchText);
            CrossSessionRoute.WatchTheAdvertCard(play);
            // The death's text on the black cover, before the revival.
            if (escape == EscapeAt.AfterTheAdvert)
                EscapeAndStay(play);
            play.Expect($"death {death}: revived with the HUD", () => !player.ContainStation(Station.Death) && player.life > 0
                && !CommonPopup.isPopup && HudShown() && !(ScreenMasks.Black is { } b && b.gameObject.activeSelf), 1200);
            play.Milestone("revived " + death);
            play.App.Frames(60);
        }
    }

    [Fact]
    public void A_grab_death_with_the_shotgun_in_hand_reaches_the_offer_and_gives_the_shotgun_back()
    {
        EasyRoute.ToTheOperationArea(play, inWardTwo: AbyssRoute.TakeTheShotgun);
        Player player = PlaythroughDriver.Player;
        play.Expect("the shotgun in the hands", () =>
        {
            if (player.currentPossessWeapon is WeaponShotGun && !player.ContainStation(Station.WeaponChanging))
                return true;
            if (!player.ContainStation(Station.WeaponChanging))
                play.Input.Tap(KeyCode.Q);
            return false;
        }, 600);
        player.life = 1;
        player.OnHurt(Nearest(player), MonsterAttackType.Qinbao);
        OfferThroughAnEscapeAndWatch(play);
        play.Expect("revived with the HUD and the shotgun", () => (player.station & (Station.Death | Station.WeaponChanging)) == 0 && HudShown()
            && player.currentPossessWeapon is WeaponShotGun && player.currentPossessWeapon.gameObject.activeInHierarchy, 1200);
    }

    [Fact]
    public void A_grab_death_with_the_cup_in_hand_reaches_the_offer_and_gives_the_cup_back()
    {
        CaptureClickTests.ToTheCup(play);
        Player player = PlaythroughDriver.Player;
        play.Input.Tap(KeyCode.E);
        play.Expect("the cup in the hands", () => player.currentPossessWeapon is WeaponCup && !player.ContainStation(Station.WeaponChanging), 300);
        Assert.NotEmpty(PlaythroughDriver.LivingMonsters());
        player.life = 1;
        player.OnHurt(Nearest(player), MonsterAttackType.Qinbao);
        Assert.True(player.ContainStation(Station.Death), "the grab did not kill: " + player.station);
        OfferThroughAnEscapeAndWatch(play);
        play.Expect("revived with the HUD and the cup", () => (player.station & (Station.Death | Station.WeaponChanging)) == 0 && HudShown()
            && player.currentPossessWeapon is WeaponCup, 1200);
    }

    [Fact]
    public void A_battle_continued_after_a_death_keeps_its_revive_offer_through_an_escape()
    {
        play.StartStory(0);
        Player player = PlaythroughDriver.Player;
        player.Die();
        ExpectOffer(play, "the death");
        play.Quit();
        play.Launch();
        play.Expect("the menu's continue button", () => PlaythroughDriver.Menu.selfCanvas.alpha >= 0.99f && PlaythroughDriver.Menu.continueGame
            && PlaythroughDriver.Menu.continueGame.gameObject.activeInHierarchy, 2000);
        play.Click(PlaythroughDriver.Menu.continueGame);
        ExpectOffer(play, "the continued battle");
        EscapeAndStay(play);
        ExpectOffer(play, "the continued battle after an escape");

        play.ClickPopupButton(Player.WatchText);
        CrossSessionRoute.WatchTheAdvertCard(play);
        play.EnterBattle();
        Assert.True(PlaythroughDriver.Player.life > 0);
        Assert.True(HudShown(), "no HUD after the revival");
    }

    // The offer after the grab death, still there after an Escape on it, and the advert watched.
    private static void OfferThroughAnEscapeAndWatch(PlaythroughDriver play)
    {
        ExpectOffer(play, "the grab death");
        EscapeAndStay(play);
        ExpectOffer(play, "after an escape on the offer");
        play.ClickPopupButton(Player.WatchText);
        CrossSessionRoute.WatchTheAdvertCard(play);
    }

    // Escape, and Stay when it asked to leave the battle; within five seconds of game time the offer shows.
    private static void EscapeAndStay(PlaythroughDriver play)
    {
        play.Input.Tap(KeyCode.Escape);
        play.App.Frames(3);
        bool asked = PopupText() == Language.GetContent(LeaveQuestionText);
        play.Milestone(asked ? "escape: leave question" : "escape: " + (PopupText() ?? "no popup"));
        if (asked)
            play.ClickPopupButton(StayText);
        play.App.Frames(2);
    }

    private static void ExpectOffer(PlaythroughDriver play, string step) =>
        play.Expect(step + ": the revive offer", () => PopupText() == Language.GetContent(Player.OfferContentText), 250);

    private static string PopupText() => CommonPopup.isPopup && CommonPopup.Instance ? CommonPopup.Instance.content?.text : null;

    private static bool HudShown() =>
        UIController.Instance.Get(UICtrl.GameWindow)?.sceneObject is { } hud && hud.activeInHierarchy;

    internal static IRMonster Nearest(Player player) =>
        PlaythroughDriver.LivingMonsters().OrderBy(m => Distance(m, player)).First();

    internal static float Distance(IRMonster m, Player player) =>
        System.Numerics.Vector3.Distance(m.transform.position, player.transform.position);
}
