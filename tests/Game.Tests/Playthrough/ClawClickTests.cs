using Nightward.Engine;
using Nightward.Game.Players;
using Nightward.Game.Screens;
using Nightward.Game.Weapons;

namespace Nightward.Tests.Playthrough;

/// <summary>
/// Ward 2's waste claws and holds a player who stands with the pistol and clicks every 0.3 s of game time, as a
/// player does who cannot see what happens: every click the pistol could take fires, none fires while the hold has
/// the player (the pistol is put away then), and the HUD says why such a click did nothing, and that it is a grab,
/// with the life it left, while the ring is hidden.
/// </summary>
public sealed class ClawClickTests : IDisposable
{
    private readonly PlaythroughDriver play = WardsSaves.EasyArmed.Continue();

    public void Dispose() => play.Dispose();

    [Fact]
    public void Clicks_under_the_wastes_claws_fire_whenever_the_pistol_is_in_hand()
    {
        var (missed, firedHeld, tipShown, grabLine, lagged) = ClickThroughTheClawsInTheWards(play);
        Assert.Empty(missed);
        Assert.Empty(lagged);
        Assert.Empty(firedHeld);
        Assert.True(tipShown, "no notice said why the clicks in the hold did nothing");
        Assert.True(grabLine, "no line named the grab with the life it left");
        Assert.True(PlaythroughDriver.Player.currentPossessWeapon.gameObject.activeInHierarchy, "the pistol was left put away after the hold");
    }

    // A quick click while the pistol comes back into the hands after the waste let go is kept and fired once the
    // pistol is ready: testers clicking through a fight saw none of those fire.
    [Fact]
    public void A_click_while_the_pistol_comes_back_after_a_hold_fires_once_it_is_in_hand()
    {
        play.Fights = false;
        EasyRoute.OpenWardTwo(play);
        EasyRoute.ShowYourselfInWardTwo(play);
        Player player = PlaythroughDriver.Player;
        var pistol = (WeaponPistol)player.currentPossessWeapon;
        play.Expect("a hold", () => player.ContainStation(Station.Hurt), 3000);
        // Let go, the pistol is out of the hands for a moment before they bring it back.
        play.Expect("let go, the pistol coming back", () => !player.ContainStation(Station.Hurt) && !pistol.gameObject.activeInHierarchy
            || player.ContainStation(Station.Death), 600);
        Assert.False(player.ContainStation(Station.Death), "died in the hold");
        int before = pistol.bulletCount.value;
        play.Input.ClickMouse(0);
        play.Expect("the kept shot", () => pistol.bulletCount.value < before || (player.station & (Station.Hurt | Station.Death)) != 0, 60);
        Assert.Equal(before - 1, pistol.bulletCount.value);
        play.App.Frames(60);
        Assert.True(pistol.bulletCount.value >= before - 1, "one click fired twice");
    }

    /// <summary>
    /// Node "1" with the pistol, ward 2 opened and its waste drawn out: a click every 0.3 s from its first claw until
    /// thirty are given or the player is dead. The clicks the pistol could take that did not fire, the clicks that
    /// fired in a hold, whether the notice was up in the hold, and whether the line naming the grab gave the life then;
    /// "held notice" and "grab line" are milestones the first time. Also the frames in which the life figures under
    /// the shown ring differed from the life.
    /// </summary>
    internal static (List<string> missed, List<string> firedHeld, bool tipShown, bool grabLine, List<string> lagged) ClickThroughTheClaws(PlaythroughDriver play)
    {
        EasyRoute.IntoTheWards(play, armed: true);
        return ClickThroughTheClawsInTheWards(play);
    }

    // From the wards' node with the pistol in hand.
    private static (List<string> missed, List<string> firedHeld, bool tipShown, bool grabLine, List<string> lagged) ClickThroughTheClawsInTheWards(PlaythroughDriver play)
    {
        play.Fights = false;
        EasyRoute.OpenWardTwo(play);
        // The waste paces ward 2's far beds: a shot and a few steps in bring it.
        EasyRoute.ShowYourselfInWardTwo(play);
        Player player = PlaythroughDriver.Player;
        var pistol = (WeaponPistol)player.currentPossessWeapon;
        int fullLife = player.life;
        play.Expect("the first claw", () => player.life < fullLife, 3000);

        var missed = new List<string>();
        var firedHeld = new List<string>();
        bool held = false, tipShown = false, grabLine = false;
        GameUI hud = null;
        var lagged = new List<string>();
        void Frames(int n)
        {
            for (int f = 0; f < n; f++)
            {
                play.App.Frames(1);
                hud ??= Hud();
                if (hud && hud.lifeRoot.gameObject.activeInHierarchy && hud.lifeCount.text != player.life + " / " + player.maxHp)
                    lagged.Add($"{Time.time:F2}: the ring reads {hud.lifeCount.text} at a life of {player.life}");
            }
        }
        for (int i = 0; i < 30 && !player.ContainStation(Station.Death); i++)
        {
            bool holding = player.ContainStation(Station.Hurt);
            held |= holding;
            bool couldFire = !holding && pistol.gameObject.activeInHierarchy && pistol.cd <= 0f && pistol.bulletCount.value > 0
                && (player.station & (Station.Reloading | Station.WeaponChanging | Station.Death)) == 0;
            int before = pistol.bulletCount.value;
            play.Input.PressMouse(0);
            Frames(3);
            play.Input.ReleaseMouse(0);
            // 0.3 s of game time from press to press.
            Frames(12);
            if (holding && !tipShown && hud && hud.heldTip && hud.heldTip.activeSelf)
            {
                tipShown = true;
                play.Milestone("held notice");
            }
            if (holding && !grabLine && hud && hud.hurtLine && hud.hurtLine.activeSelf
                && hud.hurtLine.GetComponentInChildren<Text>(true).text == string.Format(System.Globalization.CultureInfo.InvariantCulture,
                    Nightward.Framework.Data.Language.GetContent(GameUI.GrabbedText), player.life, player.maxHp))
            {
                grabLine = true;
                play.Milestone("grab line");
            }
            bool fired = pistol.bulletCount.value < before;
            // The first press also brings the pistol up to aim: its shot may still be on its way.
            bool firing = fired || player.ContainStation(Station.WaitingAttack);
            string what = $"click {i} at {Time.time:F2}: {player.station}, cd {pistol.cd:F2}, rounds {before}";
            if (couldFire && !firing)
                missed.Add(what);
            if (holding && fired)
                firedHeld.Add(what);
        }

        Assert.True(held, "the waste never held the player: " + play.LastLog(10));
        return (missed, firedHeld, tipShown, grabLine, lagged);
    }

    private static GameUI Hud() =>
        Nightward.Framework.UI.UIController.Instance.Get(Nightward.Game.Level.UICtrl.GameWindow)?.viewBase as GameUI;
}
