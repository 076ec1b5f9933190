using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Level;
using Nightward.Game.Players;
using Nightward.Game.Weapons;

namespace Nightward.Tests.Playthrough;

/// <summary>
/// At the nurse station's cups, a cup taken is the weapon in hand. The press on the cup's "Take" button, and the
/// first click after the view took the mouse by itself, never throw it; the click after those does, and so does the
/// first click of a player who took the cup with E or walked in the view.
/// </summary>
public sealed class CaptureClickTests : IDisposable
{
    private readonly PlaythroughDriver play = new();

    public void Dispose() => play.Dispose();

    // The cup on the nurse station's trolley, and where the player stands to take it.
    private const int Cup = 115;
    private static readonly Vector3 ByTheCup = new(11.2f, 0, -4.3f);

    // The cup's weapon item: its count is the cups carried.
    private const int CupWeapon = 151;

    public static TheoryData<string, int> Takes => new()
    {
        // Alt lends the mouse to the button; let go, the view takes it back by itself: two clicks to the throw.
        { "clicked with Alt held", 2 },
        // Pressed on "Take" and held a while: neither the press nor its release is a throw.
        { "held down with Alt held", 2 },
        // Alt let go while the press on "Take" is still held: that press took the mouse, its release is no throw.
        { "held while Alt is let go", 1 },
        // E with the view on the cup: the mouse never left the view, the first click throws.
        { "taken with E", 1 },
        // The view took the mouse back by itself, but the player walked in it since: he knows it is his.
        { "clicked with Alt held, then a step back", 1 },
    };

    [Theory]
    [MemberData(nameof(Takes))]
    public void The_click_that_throws_the_cup_just_taken(string how, int throwingClick) => TakeAndThrow(play, how, throwingClick);

    /// <summary>The cup taken as <paramref name="how"/> says, then clicked at until the click that throws it.</summary>
    internal static void TakeAndThrow(PlaythroughDriver play, string how, int throwingClick)
    {
        LookPoint point = ToTheCup(play);
        Player player = PlaythroughDriver.Player;
        Vector2 take = PlaythroughDriver.ScreenCentre(point.uiNode);
        bool alt = how.Contains("Alt");
        if (alt)
            play.Input.Press(KeyCode.LeftAlt);
        play.App.Frames(3);
        if (how != "taken with E")
            Assert.Equal(CursorLockMode.None, Cursor.lockState);
        // With the view on the cup the mouse does not move: a captured mouse would turn the view off it.
        if (alt)
        {
            play.Input.MoveMouseTo(take);
            play.App.Frames(1);
        }

        switch (how)
        {
            case "taken with E":
                play.Input.Tap(KeyCode.E);
                break;
            case "held down with Alt held":
                play.Input.PressMouse(0);
                play.App.Frames(60);
                play.Input.ReleaseMouse(0);
                play.App.Frames(2);
                play.Input.Release(KeyCode.LeftAlt);
                break;
            case "held while Alt is let go":
                play.Input.PressMouse(0);
                play.App.Frames(20);
                play.Input.Release(KeyCode.LeftAlt);
                play.App.Frames(40);
                play.Input.ReleaseMouse(0);
                break;
            default:
                play.Input.ClickMouse(0);
                play.App.Frames(2);
                play.Input.Release(KeyCode.LeftAlt);
                break;
        }
        play.Expect("the cup in the hands", () => player.currentPossessWeapon is WeaponCup && !player.ContainStation(Station.WeaponChanging), 300);
        play.App.Frames(30);
        if (how.EndsWith("a step back", StringComparison.Ordinal))
        {
            play.Input.Press(KeyCode.S);
            play.App.Frames(10);
            play.Input.Release(KeyCode.S);
            play.App.Frames(10);
        }
        long cups = Cups();
        Assert.True(cups > 0, "no cup carried: " + how);
        play.Milestone("cup taken");

        for (int click = 1; click <= throwingClick; click++)
        {
            play.Input.MoveMouseTo(new Vector2(Screen.width / 2f, Screen.height / 2f));
            play.Input.ClickMouse(0);
            play.App.Frames(click < throwingClick ? 60 : 1);
            if (click < throwingClick)
            {
                play.Milestone("click " + click + " after the cup");
                Assert.True(cups == Cups(), $"click {click} threw the cup: {how}");
                Assert.False(player.ContainStation(Station.WaitingAttack), $"click {click} awaits a throw: {how}");
                Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
            }
        }
        // Quick after the one that took the mouse, the throw.
        play.Expect("the cup thrown: " + how, () => Cups() < cups, 120);
        play.App.Frames(20);
        play.Milestone("cup thrown");
    }

    // The ways a battle goes on after something held it with the mouse free.
    // The bag and the map close with Escape, or with the key that opened them.
    public static TheoryData<string> Resumes => new()
    {
        "revived", "the leave question answered Stay", "the bag closed", "the map closed", "the bag closed by Tab", "the map closed by M",
    };

    [Theory]
    [MemberData(nameof(Resumes))]
    public void When_the_battle_goes_on_the_view_has_the_mouse_and_the_first_click_throws(string how) => GoOnAndThrow(play, how);

    /// <summary>The cup taken, the battle held and gone on as <paramref name="how"/> says, then its first click.</summary>
    internal static void GoOnAndThrow(PlaythroughDriver play, string how)
    {
        ToTheCup(play);
        Player player = PlaythroughDriver.Player;
        play.Input.Tap(KeyCode.E);
        play.Expect("the cup in the hands", () => player.currentPossessWeapon is WeaponCup && !player.ContainStation(Station.WeaponChanging), 300);
        play.App.Frames(30);
        switch (how)
        {
            case "revived":
                player.Die();
                play.ClickPopupButton(Player.WatchText);
                CrossSessionRoute.WatchTheAdvertCard(play);
                break;
            case "the leave question answered Stay":
                play.Input.Tap(KeyCode.Escape);
                play.App.Frames(3);
                Assert.True(CommonPopup.isPopup, "no leave question");
                play.ClickPopupButton(StayText);
                break;
            default:
                bool bag = how.StartsWith("the bag", StringComparison.Ordinal);
                string window = bag ? Nightward.Game.Screens.BagUI.Window : Nightward.Game.Level.MapUI.Window;
                KeyCode opens = bag ? KeyCode.Tab : KeyCode.M;
                play.Input.Tap(opens);
                play.Expect(window + " open", () => UIController.Instance.currentUI?.winName == window && !UIController.Instance.isBusy, 300);
                Assert.Equal(CursorLockMode.None, Cursor.lockState);
                play.Input.Tap(how.Contains(" by ", StringComparison.Ordinal) ? opens : KeyCode.Escape);
                break;
        }

        // From the moment nothing is shown over the battle, the pointer is never left free.
        int freeFrames = 0;
        play.Expect("the battle going on: " + how, () =>
        {
            bool nothingShown = UIController.Instance.currentUI?.winName == UICtrl.GameWindow && !CommonPopup.isPopup
                && !player.ContainStation(Station.Death);
            if (nothingShown && Cursor.lockState != CursorLockMode.Locked)
                freeFrames++;
            return nothingShown && player.life > 0 && BattleController.Instance.pauseList is { Count: 0 };
        }, 1500);
        play.Expect("the cup in the hands again", () => player.currentPossessWeapon is WeaponCup && !player.ContainStation(Station.WeaponChanging), 300);
        play.App.Frames(30);
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
        Assert.True(freeFrames <= 1, $"the pointer was free with nothing shown for {freeFrames} frames: {how}");
        Assert.False(PlaythroughDriver.Player.GetComponent<PlayerDesktopControls>().awaitsCaptureClick, "the first click would only take the mouse: " + how);
        play.Milestone("going on after " + how);

        long cups = Cups();
        Assert.True(cups > 0);
        play.Input.ClickMouse(0);
        play.Expect("the cup thrown by the first click: " + how, () => Cups() < cups, 120);
        play.Milestone("thrown after " + how);
    }

    [Fact]
    public void Clicks_as_the_revive_offer_opens_do_not_answer_it_and_one_a_moment_later_does()
    {
        ToTheCup(play);
        Player player = PlaythroughDriver.Player;
        string offer = Language.GetContent(Player.OfferContentText);
        string watch = Language.GetContent(Player.WatchText);
        player.Die();
        play.Expect("the revive offer", () => CommonPopup.isPopup && CommonPopup.Instance.content.text == offer, 600);
        Button button = CommonPopup.Instance.buttons.Select(b => b.button).First(b => b && b.gameObject.activeInHierarchy
            && b.GetComponentInChildren<Text>()?.text == watch);

        // Still firing as the offer comes up under the freed pointer: a click every two frames, for a quarter second.
        play.Input.MoveMouseTo(PlaythroughDriver.ScreenCentre(button));
        for (int i = 0; i < 3; i++)
        {
            play.Input.PressMouse(0);
            play.App.Frames(2);
            play.Input.ReleaseMouse(0);
            play.App.Frames(2);
        }
        Assert.True(CommonPopup.isPopup && CommonPopup.Instance.content.text == offer, "a click as it opened answered the revive offer");
        Assert.True(player.ContainStation(Station.Death));

        play.ClickPopupButton(Player.WatchText);
        CrossSessionRoute.WatchTheAdvertCard(play);
        play.Expect("revived", () => !player.ContainStation(Station.Death) && player.life > 0, 1200);
    }

    // The leave question's Stay.
    private const int StayText = 712;

    [Fact]
    public void The_click_that_takes_the_mouse_back_does_not_press_the_button_under_the_cursor()
    {
        // The pointer left on the cup's "Take" button with Alt, Alt let go: the view takes the mouse by itself, the
        // hidden cursor still over the button (as a continued battle's cross over a door's button).
        LookPoint point = ToTheCup(play);
        play.Input.Press(KeyCode.LeftAlt);
        play.App.Frames(3);
        play.Input.MoveMouseTo(PlaythroughDriver.ScreenCentre(point.uiNode));
        play.App.Frames(1);
        play.Input.Release(KeyCode.LeftAlt);
        play.App.Frames(3);
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
        Assert.True(PlaythroughDriver.Player.GetComponent<PlayerDesktopControls>().awaitsCaptureClick);
        long cups = Cups();

        play.Input.ClickMouse(0);
        play.App.Frames(60);
        Assert.True(cups == Cups(), "the click that took the mouse took the cup");
        Assert.False(PlaythroughDriver.Player.currentPossessWeapon is WeaponCup, "the click that took the mouse took the cup");

        // The mouse is the view's now: the button is pressed by E, as before.
        play.Input.Tap(KeyCode.E);
        play.Expect("the cup taken with E", () => Cups() > cups, 300);
    }

    // Walks to the trolley and turns the view onto the cup until its "Take" button is offered.
    internal static LookPoint ToTheCup(PlaythroughDriver play)
    {
        play.StartStory(0);
        play.WalkTo(new Vector3(9, 0, 0));
        play.WalkTo(new Vector3(13, 0, 0));
        play.WalkTo(new Vector3(13, 0, -3));
        play.WalkTo(ByTheCup);
        PropsBase cup = PlaythroughDriver.Prop(Cup);
        LookPoint point = cup.GetComponentInChildren<LookPoint>(true);
        play.Expect("the cup's button", () => play.TurnToward(point.position, true) && point.uiNode && !point.onCircle
            && point.uiNode.interactable && point.uiNode.keyShown, 300);
        play.App.Frames(3);
        play.Milestone("Take offered");
        return point;
    }

    private static long Cups() => WeaponManager.Instance.weaponAllEntitys.TryGetValue(CupWeapon, out var cup) ? cup.count : -1;
}

/// <summary>
/// A click a moment before the pistol may fire again is kept and fires once it may; one long before is not. Testers
/// clicking at a monster found one click in two did nothing.
/// </summary>
public sealed class EarlyClickTests : IDisposable
{
    private readonly PlaythroughDriver play = new();

    public void Dispose() => play.Dispose();

    //          the second click, seconds of cool-down left   shots
    [Theory]
    [InlineData(0.15f, 2)] // within the keep: fired when the gun has cooled
    [InlineData(0.34f, 1)] // just after the shot, beyond the keep: nothing, as before
    public void A_click_just_before_the_pistol_is_ready_fires_when_it_is(float left, int shots)
    {
        play.StartStory(0);
        EasyRoute.TakeThePistol(play);
        var player = PlaythroughDriver.Player;
        var pistol = (Nightward.Game.Weapons.Gun)player.currentPossessWeapon;
        play.TakeTheMouse();
        play.App.Frames(30);
        int before = pistol.bulletCount;
        play.Input.ClickMouse(0);
        play.Expect("the first shot", () => pistol.bulletCount < before && pistol.cd > 0f, 120);
        play.Expect("the cool-down down to " + left + " s", () => pistol.cd <= left, 120);
        play.Input.ClickMouse(0);
        play.App.Frames(60);
        Assert.Equal(before - shots, (int)pistol.bulletCount);
    }
}
