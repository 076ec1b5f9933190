using System.Numerics;
using Nightward.Engine;
using Nightward.Engine.Backends;
using Nightward.Framework.UI;
using Nightward.Game.Level;
using Nightward.Tests.Playthrough;
using Xunit.Abstractions;

namespace Nightward.Tests.Window;

/// <summary>
/// Props as a player meets them in a real window, with a screenshot at each moment that shows the behaviour:
/// ward 2's locked door writing its tip once, the boiler room's code pad dark until the power panel's button is
/// pressed, and the first rooms' additions: the dead patient by the washroom sinks at the first look into their
/// corner, the glow on the hook and the drawer's ward key, the nurse station's gun rack opening the equip screen. Minutes at a software renderer's pace: they run only when NIGHTWARD_SHOTS names the pictures' folder
/// (the headless tests hold the same behaviour in every run).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PropFaultsWindowTests
{
    private readonly ITestOutputHelper output;

    public PropFaultsWindowTests(ITestOutputHelper output) => this.output = output;

    private WindowShots Pictures(string route)
    {
        Skip.IfNot(RaylibBackend.HasDisplay, "no display (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run");
        WindowShots.SkipUnlessKept("play these in the window");
        return new WindowShots(output, under: route);
    }

    private void Report(PlaythroughDriver play, params string[] wanted)
    {
        foreach (var (name, file) in play.Shots)
            output.WriteLine(name + ": " + file);
        foreach (string name in wanted)
            Assert.Contains(play.Shots, s => s.name == name && new FileInfo(s.file).Length > 10_000);
    }

    // Looks at the prop's first spot until the condition holds, then takes the screenshot.
    private static void LookAt(PlaythroughDriver play, int uid, string moment, Func<bool> condition)
    {
        Vector3 spot = PlaythroughDriver.Prop(uid).GetComponentInChildren<LookPoint>(true).position;
        play.Expect(moment, () => play.TurnToward(spot, true) && condition(), 300);
        play.App.Frames(10);
        play.Milestone(moment);
    }

    private static UIInteractionNode[] Buttons(int uid) =>
        PropsCtrl.Instance.interList.Where(n => n != null && ReferenceEquals(n.lookPoint?.props, PlaythroughDriver.Prop(uid))).ToArray();

    [SkippableFact]
    public void Ward_twos_locked_door_writes_its_tip_once()
    {
        using var pictures = Pictures("ward-two-tip");
        using var play = new PlaythroughDriver(new RaylibBackend(), pictures.Pictures);
        EasyRoute.IntoTheWards(play);
        play.WalkTo(new Vector3(31, 0, 0));
        play.WalkTo(new Vector3(41, 0, 0.3f));
        // Its spots' buttons (the far one's too while it fades) write the tip on one of them only.
        LookAt(play, 205, "ward 2 door tip", () => Buttons(205).Any(n => n.tipShown));
        Assert.Single(Buttons(205), n => n.tipShown);
        Report(play, "ward 2 door tip");
    }

    [SkippableFact]
    public void The_stair_doors_pad_is_dark_until_the_power_panels_button()
    {
        using var pictures = Pictures("power-panel");
        using var play = new PlaythroughDriver(new RaylibBackend(), pictures.Pictures);
        // On the way: the fire man's execution puts his head in the player's hand.
        play.MilestoneWhen("the fire man's head in the hand", () =>
            GameObject.FindObjectsOfType<Nightward.Game.Level.TimelineSetParent>().Any(p => p.currentHead && p.currentHead.activeInHierarchy));
        EasyRoute.ToTheBoilerRoomDoor(play);
        EasyFireManRoute.ExecuteTheFireMan(play);
        play.WalkTo(new Vector3(63, 0, -1.5f));
        play.WalkTo(new Vector3(63, 0, -3));
        play.WalkTo(new Vector3(63, 0, -7));
        play.WalkAndUse(403, new Vector3(62.2f, 0, -7.6f));
        play.Expect("the steam off", () => PlaythroughDriver.Prop(402).ContainStation(PropsStation.Off), 300);
        play.WalkAndUse(407, new Vector3(66.3f, 0, -11.8f));
        play.Expect("the wire dead", () => !PlaythroughDriver.Prop(407).ContainStation(PropsStation.Locked), 300);

        play.WalkTo(new Vector3(66.6f, 0, -11.3f));
        LookAt(play, 409, "pad without power", () => true);
        Assert.Empty(Buttons(409));
        play.WalkAndUse(408, new Vector3(66.6f, 0, -12.8f));
        play.App.Frames(30);
        play.Milestone("power button pressed");
        play.WalkTo(new Vector3(66.6f, 0, -11.3f));
        LookAt(play, 409, "pad powered", () => Buttons(409).Any(n => n.keyShown));
        // Opened and left without the code: the stairwell waits and the stair door stays locked.
        play.Use(409, answer: false);
        Nightward.Game.Screens.PasswordUI pad = null;
        play.Expect("the code pad", () => (pad = Nightward.Framework.UI.UIController.Instance.currentUI?.viewBase as Nightward.Game.Screens.PasswordUI) != null
            && !Nightward.Framework.UI.UIController.Instance.isBusy, 300);
        play.App.Frames(10);
        play.Milestone("pad opened");
        play.Click(pad.exit);
        play.Expect("the pad left", () => Nightward.Framework.UI.UIController.Instance.currentUI?.winName == UICtrl.GameWindow
            && !Nightward.Framework.UI.UIController.Instance.isBusy, 300);
        play.App.Frames(30);
        Assert.Equal("3", play.CurrentNode);
        Assert.True(PlaythroughDriver.Prop(501).ContainStation(PropsStation.Locked), "opening the pad unlocked the stair door");
        play.Milestone("pad left without the code");
        play.Use(409, answer: false);
        play.TypeCode(StairwellRoute.StairCode);
        Assert.True(play.App.RunUntil(() => play.CurrentNode == "4", 600), "the stairwell node was not entered");
        play.Milestone("stairwell node");
        Report(play, "the fire man's head in the hand", "pad without power", "power button pressed", "pad powered", "pad opened", "pad left without the code", "stairwell node");
    }

    [SkippableFact]
    public void The_first_rooms_glimpse_glow_and_gun_rack()
    {
        using var pictures = Pictures("first-rooms");
        using var play = new PlaythroughDriver(new RaylibBackend(), pictures.Pictures);
        play.StartStory(0);
        play.WalkAndUse(108, new Vector3(9, 0, 0.3f)); // the washroom door
        play.App.Frames(60);
        play.WalkTo(new Vector3(9, 0, 2.6f));
        play.LookAt(new Vector3(5.6f, 1.3f, 6.8f));
        play.App.Frames(20);
        var figure = SceneManager.GetSceneByName("C2Easy").GetRootGameObjects().First(g => g.name == "Washrooms")
            .transform.Find("Glimpse").Find("Figure").gameObject;
        Assert.True(figure && figure.activeSelf, "the figure by the sinks did not show");
        play.Milestone("the figure by the sinks");
        play.WalkTo(new Vector3(6.5f, 0, 3.2f));
        play.LookAt(new Vector3(4.3f, 0.92f, 3.7f));
        play.App.Frames(30);
        play.Milestone("the hook glowing");
        // The route of the first node as the Easy playthrough walks it: the hook, the toilet's card, the drawer.
        play.WalkAndUse(107, new Vector3(5.3f, 0, 4));
        play.WalkAndUse(105, new Vector3(11, 0, 5.8f));
        Assert.True(play.App.RunUntil(() => play.CurrentNode == "1", 600), "the wards node was not entered");
        EasyRoute.OpenTheNurseStationDrawer(play);
        play.LookAt(new Vector3(8.45f, 0.66f, -6.7f));
        play.App.Frames(20);
        play.Milestone("the ward key glowing in the drawer");
        play.Use(112);

        play.WalkAndUse(134, new Vector3(12.2f, 0, -6.2f), answer: false);
        play.Expect("the equip screen", () => UIController.Instance.Get("WeaponEquipUI")?.isVisiable ?? false, 300);
        play.App.Frames(30);
        play.Milestone("the weapon equip screen from the gun rack");
        Report(play, "the figure by the sinks", "the hook glowing", "the ward key glowing in the drawer", "the weapon equip screen from the gun rack");
    }

    [SkippableFact]
    public void Each_weapon_kind_aims_with_its_own_crosshair()
    {
        using var pictures = Pictures("crosshairs");
        using var play = new PlaythroughDriver(new RaylibBackend(), pictures.Pictures);
        play.StartStory(0);
        var player = PlaythroughDriver.Player;
        play.LookAt(new Vector3(24, 1.4f, 0));
        foreach (var (id, moment) in new[] { (111, "pistol aimed"), (121, "shotgun aimed"), (161, "bow aimed"), (161, "bow with its sight aimed"), (151, "cup aimed") })
        {
            if (!player.weaponManager.ContainsWeapon(id))
                Nightward.Game.Weapons.WeaponManager.Instance.weaponAllEntitys[id].Acquire();
            var weapon = player.weaponManager.GetWeaponConfig(id).weapon;
            if (player.currentPossessWeapon != weapon)
                player.ChangeWeapon(weapon);
            play.Expect(moment + ": in the hands", () => player.currentPossessWeapon == weapon && !player.ContainStation(Nightward.Game.Players.Station.WeaponChanging), 600);
            if (moment == "bow with its sight aimed")
            {
                new GameObject("Bow sight").AddComponent<Nightward.Game.Weapons.WeaponPartBowSight>().EquipPart(weapon);
                Assert.True(weapon.ShowsSightPoint);
            }

            // The aim button toggles; it takes once the hands are ready for it: press until the crosshair is up.
            var sights = ((Nightward.Game.Screens.GameUI)UIController.Instance.Get("GameUI").viewBase).weaponSight;
            bool Aimed() => sights.currentWeaponSight?.isShow ?? false;
            for (int attempt = 0; attempt < 6 && !Aimed(); attempt++)
            {
                play.Input.ClickMouse(1);
                play.App.Frames(40);
            }

            Assert.True(Aimed(), moment + ": no crosshair");
            if (sights.currentWeaponSight is Nightward.Game.Weapons.BowSight bowSight)
                Assert.Equal(weapon.ShowsSightPoint, bowSight.point.activeSelf);
            play.Milestone(moment);
            for (int attempt = 0; attempt < 6 && Aimed(); attempt++)
            {
                play.Input.ClickMouse(1);
                play.App.Frames(40);
            }

            Assert.False(Aimed(), moment + ": still aiming");
        }

        Report(play, "pistol aimed", "shotgun aimed", "bow aimed", "bow with its sight aimed", "cup aimed");
    }
}
