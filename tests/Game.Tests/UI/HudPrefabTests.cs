/*
 * Loads the HUD and several other window prefabs from the real game's content and checks that
 * their references, crosshairs, key labels and locator icons are wired as the views need them.
 * Load fetches a prefab and instantiates it; most HUD tests then call Init on its GameUI and run a
 * frame before reading it. The key legend tests build a bare legend instead and feed it sentences
 * through the shared Language.language table. The cursor lock and the touch HUD setting are
 * static, so tests that change them put them back in a finally block.
 */
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Economy;
using Nightward.Game.Level;
using Nightward.Game.Players;
using Nightward.Game.Screens;
using Nightward.Tests.Framework;
using Nightward.Game.Weapons;
using Nightward.Tests.Players;

namespace Nightward.Tests.UI;

public sealed class HudPrefabTests : IDisposable
{
    private readonly GameHost world = new(GameParts.RealGame);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Loading is asynchronous and moves on with engine frames, so up to five are run before the
    /// status is checked. A load that failed or is still pending stops the test here, before
    /// anything is instantiated from it.
    /// </summary>
    private GameObject Load(string path)
    {
        var handle = Assets.LoadAsync<GameObject>(path);
        for (int i = 0; i < 5 && !handle.IsDone; i++)
            world.Engine.RunFrame();
        Assert.Equal(AssetStatus.Succeeded, handle.Status);
        return EngineObject.Instantiate(handle.Result);
    }

    /// <summary>Each weapon kind's crosshair in the HUD, with its lines (the knife has none).</summary>
    [Theory]
    [InlineData(WeaponType.Pistol, typeof(RifleCrosshair), 4)]
    [InlineData(WeaponType.AssaultRifle, typeof(RifleCrosshair), 4)]
    [InlineData(WeaponType.ShotGun, typeof(ShotGunSight), 2)]
    [InlineData(WeaponType.Bow, typeof(BowSight), 2)]
    [InlineData(WeaponType.Thrown, typeof(ThrowCrosshair), 0)]
    [InlineData(WeaponType.Knife, null, 0)]
    public void Each_weapon_kind_aims_with_its_own_crosshair(WeaponType kind, Type sight, int lines)
    {
        // The normal HUD and the teaching HUD are separate prefabs, so the same wiring has to hold
        // in both.
        foreach (string window in new[] { "UI/GameUI.prefab", "UI/TeachGameUI.prefab" })
        {
            var manager = Load(window).GetComponentInChildren<WeaponSightManager>(true);
            // A config's weaponType is a set of bits, so one entry can serve several kinds, as the
            // pistol and the rifle do. No entry matches the knife, which leaves chosen null and
            // agrees with the null type expected for it.
            WeaponSight chosen = manager.weaponSightConfigs.FirstOrDefault(c => (c.weaponType & kind) != 0)?.sight;
            Assert.Equal(sight, chosen?.GetType());
            if (chosen == null)
                continue;
            // A crosshair is stored inactive in the prefab and appears only once something shows
            // it.
            Assert.False(chosen.gameObject.activeSelf);
            // Empty slots in crossLines are not counted, and a crosshair that is not a SpreadSight
            // counts as having no lines.
            Assert.Equal(lines, (chosen as SpreadSight)?.crossLines.Count(l => l != null) ?? 0);
            // One crosshair serves one kind only, but the pistol and the rifle share theirs.
            Assert.All(manager.weaponSightConfigs.Where(c => c.sight != chosen), c => Assert.Equal(0, (int)(c.weaponType & kind)));
        }
    }

    [Fact]
    public void The_bow_crosshair_shows_its_centre_point_once_a_sight_is_fitted()
    {
        var manager = Load("UI/GameUI.prefab").GetComponentInChildren<WeaponSightManager>(true);
        // Compares for equality, not by bits, so this also requires exactly one entry that serves
        // the bow and nothing else.
        var sight = (BowSight)manager.weaponSightConfigs.Single(c => c.weaponType == WeaponType.Bow).sight;
        Assert.NotNull(sight.point);
        var bow = new GameObject("Bow").AddComponent<WeaponBow>();
        sight.weapon = bow;
        // With no sight fitted the crosshair itself comes on while its centre point stays off.
        sight.ShowSight();
        Assert.True(sight.gameObject.activeSelf);
        Assert.False(sight.point.activeSelf);
        bow.FitSight(true);
        // ShowSight runs again after the fitting, since it is the call that brings the point in
        // line with the weapon.
        sight.ShowSight();
        Assert.True(sight.point.activeSelf);
    }

    [Fact]
    public void The_hud_binds_every_control_and_each_button_shows_its_key_from_the_controls_table()
    {
        GameObject go = Load("UI/GameUI.prefab");
        var ui = go.GetComponent<GameUI>();
        ui.Init(GameUI.WindowName);
        world.Engine.RunFrame();

        Assert.All(new Component[] { ui.aimBtn, ui.reloadBtn, ui.crouchBtn, ui.attackBtn, ui.hideBtn, ui.hidePillBtn, ui.excuteBtn,
            ui.weaponBtn, ui.pillBtn, ui.leftJoyStick, ui.rightJoyStick, ui.pot, ui.currentLife, ui.currentEnergy, ui.bulletCount, ui.bagBulletCount,
            ui.weaponSight, ui.topBtns, ui.emptyTip, ui.hideGroup, ui.pillCanvas }, c => Assert.NotNull(c));
        // Both attack buttons (the second for the left thumb) tell the one attack key.
        Assert.NotNull(ui.attackBtn01);
        // Inactive labels are counted too, because a button may sit in a layout that is hidden at
        // the moment.
        Assert.Equal(2, go.GetComponentsInChildren<ControlKeyLabel>(includeInactive: true).Count(k => k.control == PlayerControl.Attack));
        Assert.Equal(6, ui.equipWeapons.Length);
        Assert.NotNull(ui.zhuajiEffect);
        Assert.NotNull(ui.lowHealthEffect);
        // Only labels that are active are compared with the controls table; a hidden one need not
        // have written its text yet.
        foreach (ControlKeyLabel key in go.GetComponentsInChildren<ControlKeyLabel>(includeInactive: true))
        {
            if (key.isActiveAndEnabled)
                Assert.Equal(PlayerControls.KeyName(key.control), key.label.text);
        }

        // Without a weapon the reload button is hidden; shown in the touch layout, it tells its key.
        Assert.False(ui.reloadBtn.gameObject.activeSelf);
        // The reload button lies inside the touch controls, so both must be active before its
        // label can run. The frame after that lets the label write its key.
        ui.touchControls.SetActive(true);
        ui.reloadBtn.gameObject.SetActive(true);
        world.Engine.RunFrame();
        Assert.Equal("R", ui.reloadBtn.GetComponentInChildren<ControlKeyLabel>().label.text);
        // The top buttons are reached by index, so their order in the prefab matters: 1 is the
        // trophy button and 2 the gift bag.
        Assert.Equal(8, ui.topBtns.btnsObj.Length);
        Assert.Equal("trophyBtn", ui.topBtns.btnsObj[1].name);
        Assert.Equal("giftBagBtn", ui.topBtns.btnsObj[2].name);
    }

    [Fact]
    public void With_keys_and_mouse_a_key_legend_stands_in_for_the_stick_and_plain_buttons_and_the_setting_brings_them_back()
    {
        // Set before Init, so that the HUD comes up in its keyboard and mouse layout.
        Setting.controllerSetting.touchHud.value = false;
        GameObject go = Load("UI/GameUI.prefab");
        var ui = go.GetComponent<GameUI>();
        ui.Init(GameUI.WindowName);
        world.Engine.RunFrame();
        try
        {
            // Plain controls must be descendants of touchControls, so that switching off that one
            // object hides them together. Contextual buttons must lie outside it, because they are
            // still shown when the player uses keys and mouse.
            var plain = new Component[] { ui.leftJoyStick, ui.attackBtn, ui.attackBtn01, ui.aimBtn, ui.reloadBtn, ui.crouchBtn };
            var contextual = new Component[] { ui.excuteBtn, ui.hideBtn, ui.hidePillBtn, ui.weaponBtn };
            Assert.All(plain, c => Assert.True(c.transform.IsChildOf(ui.touchControls.transform), c.name));
            Assert.All(contextual, c => Assert.False(c.transform.IsChildOf(ui.touchControls.transform), c.name));
            Assert.All(contextual, c => Assert.NotNull(c.GetComponentInChildren<ControlKeyLabel>(includeInactive: true)));

            Assert.False(ui.touchControls.activeInHierarchy);
            Assert.True(ui.keyLegend.activeInHierarchy);
            // A shown contextual button is not inside what is hidden.
            ui.hideBtn.gameObject.SetActive(true);
            Assert.True(ui.hideBtn.gameObject.activeInHierarchy);

            // The touch layout: back with its stick and both attack buttons, the second one on the left.
            Setting.controllerSetting.touchHud.value = true;
            // The HUD is told to read the changed setting again; the layouts are swapped within
            // this call, with no frame run before the checks.
            ui.Refresh();
            Assert.True(ui.touchControls.activeInHierarchy);
            Assert.False(ui.keyLegend.activeSelf);
            var second = ui.attackBtn01.GetComponent<RectTransform>();
            // An anchor of 0 ties the button to the left edge of its parent and 1 to the right
            // edge, so the two attack buttons sit on opposite sides.
            Assert.Equal(0f, second.anchorMin.X);
            Assert.Equal(1f, ui.attackBtn.GetComponent<RectTransform>().anchorMin.X);
        }
        finally
        {
            Setting.controllerSetting.touchHud.value = false;
        }
    }

    /// <summary>
    /// The sentence has ten places, 0 to 9, filled with key names in a fixed order. In "{0} / {7}"
    /// place 0 gives WASD and place 7 gives E, and keys that are not mentioned are left out. Place
    /// 12 does not exist, so the ten names come out alone, joined by dots.
    /// </summary>
    [Theory]
    [InlineData("{0} move · {1} run · {2} crouch · {3} attack · {4} aim · {5} reload · {6} weapons · {7} use · {8} bag · {9} map",
        "WASD move · Shift run · C crouch · LMB attack · RMB aim · R reload · G weapons · E use · Tab bag · M map")]
    [InlineData("{0} / {7}", "WASD / E")]
    // A sentence that asks for a key the legend has not falls back to the keys alone.
    [InlineData("{12} jump", "WASD · Shift · C · LMB · RMB · R · G · E · Tab · M")]
    public void The_key_legend_writes_the_bound_keys_into_its_sentence(string sentence, string expected) =>
        Assert.Equal(expected, KeyLegend.Line(sentence));

    [Fact]
    public void The_key_legend_says_the_mouse_is_free_while_it_is_and_shows_the_keys_while_the_view_has_it()
    {
        var go = new GameObject("legend");
        var label = go.AddComponent<Text>();
        var legend = go.AddComponent<KeyLegend>();
        // The legend looks its sentence up by this number, so the entry added to the language
        // table below must use the same one, under the current language.
        legend.format = 29135;
        Language.language[29135] = new Dictionary<SystemLanguage, string> { [Language.currentLanguage] = "{0} move · mouse look" };
        const string free = "mouse free";
        Language.language[KeyLegend.FreeMouseText] = new Dictionary<SystemLanguage, string> { [Language.currentLanguage] = free };
        try
        {
            // The lock state is what tells the legend whether the mouse is free. It is read again
            // as frames run, so each change here is followed by a frame before the text is
            // checked.
            Cursor.lockState = CursorLockMode.None;
            world.Engine.RunFrame();
            Assert.Equal(free, label.text);
            Cursor.lockState = CursorLockMode.Locked;
            world.Engine.RunFrame();
            Assert.Equal("WASD move · mouse look", label.text);
            // Going back to a free mouse shows that the legend switches both ways, not only on the
            // first change.
            Cursor.lockState = CursorLockMode.None;
            world.Engine.RunFrame();
            Assert.Equal(free, label.text);
        }
        finally
        {
            Cursor.lockState = CursorLockMode.None;
        }
    }

    // A key legend with its sentence and the two stance lines in the current language.
    private static KeyLegend StanceLegend(out Text label)
    {
        var go = new GameObject("legend");
        label = go.AddComponent<Text>();
        var legend = go.AddComponent<KeyLegend>();
        legend.format = 29135;
        Language.language[29135] = new Dictionary<SystemLanguage, string> { [Language.currentLanguage] = "{0} move" };
        // In a stance line {0} is the key that ends that stance, C for the crouch and RMB for the
        // aim, whereas in the legend's own sentence {0} is the movement keys.
        Language.language[KeyLegend.CrouchedText] = new Dictionary<SystemLanguage, string> { [Language.currentLanguage] = "CROUCHED ({0} stands up)" };
        Language.language[KeyLegend.AimingText] = new Dictionary<SystemLanguage, string> { [Language.currentLanguage] = "AIMING ({0} lowers)" };
        return legend;
    }

    [Fact]
    public void The_key_legend_leads_with_the_crouch_while_the_player_crouches_and_drops_it_on_standing()
    {
        KeyLegend legend = StanceLegend(out Text label);
        bool crouched = false;
        // The legend asks this function for the stance, so the test changes the captured local and
        // runs a frame instead of needing a real player.
        legend.Crouched = () => crouched;
        try
        {
            // The mouse has to be held by the view, or the legend would show the free mouse text
            // instead of its keys.
            Cursor.lockState = CursorLockMode.Locked;
            world.Engine.RunFrame();
            Assert.Equal("WASD move", label.text);
            crouched = true;
            world.Engine.RunFrame();
            // The stance goes on a line of its own above the keys, which stay readable below it.
            Assert.Equal("CROUCHED (C stands up)\nWASD move", label.text);
            crouched = false;
            world.Engine.RunFrame();
            Assert.Equal("WASD move", label.text);
        }
        finally
        {
            Cursor.lockState = CursorLockMode.None;
        }
    }

    // The aim is a toggle: a player who raised the weapon by chance turned slowly and did not know why.
    //          crouched aiming  the line
    [Theory]
    [InlineData(false, false, "WASD move")]
    [InlineData(false, true, "AIMING (RMB lowers)\nWASD move")]
    [InlineData(true, true, "CROUCHED (C stands up) · AIMING (RMB lowers)\nWASD move")]
    [InlineData(true, false, "CROUCHED (C stands up)\nWASD move")]
    public void The_key_legend_leads_with_the_stance_the_player_is_in(bool crouched, bool aiming, string expected)
    {
        KeyLegend legend = StanceLegend(out Text label);
        // Both start as false, so the first frame writes the plain sentence and the second must
        // notice the change. With both true the crouch comes first and the two are joined by a dot
        // on one line.
        bool isCrouched = false, isAiming = false;
        legend.Crouched = () => isCrouched;
        legend.Aiming = () => isAiming;
        try
        {
            Cursor.lockState = CursorLockMode.Locked;
            world.Engine.RunFrame();
            (isCrouched, isAiming) = (crouched, aiming);
            world.Engine.RunFrame();
            Assert.Equal(expected, label.text);
        }
        finally
        {
            Cursor.lockState = CursorLockMode.None;
        }
    }

    [Fact]
    public void The_prop_buttons_go_into_the_huds_own_layer_so_windows_and_popups_over_the_hud_cover_them()
    {
        GameObject go = Load("UI/GameUI.prefab");
        var ui = go.GetComponent<GameUI>();
        ui.Init(GameUI.WindowName);
        world.Engine.RunFrame();

        Assert.NotNull(ui.redNodePoint);
        // Layer takes no HUD as an argument, so it has to find the node of the one that has just
        // been initialised.
        Assert.Same(ui.redNodePoint, InteractionKeys.Layer());
        Assert.True(ui.redNodePoint.IsChildOf(go.transform));
        // Drawn after the HUD's panels and buttons: a prompt by the ammunition counter is read over it.
        Assert.True(ui.redNodePoint.GetSiblingIndex() > ui.otherUI.transform.GetSiblingIndex());
    }

    /// <summary>
    /// GetComponent looks only at the object itself, so each view must sit on the root of its
    /// prefab.
    /// </summary>
    [Theory]
    [InlineData("UI/BuffSelect.prefab", typeof(BuffSelect))]
    [InlineData("UI/WeaponEquipUI.prefab", typeof(WeaponEquipUI))]
    [InlineData("UI/TimingRewardUI.prefab", typeof(TimingRewardUI))]
    [InlineData("UICompont/GameUi/GetDaoJu.prefab", typeof(GetPropTip))]
    public void The_windows_load_with_their_views(string path, Type view) => Assert.NotNull(Load(path).GetComponent(view));

    [Fact]
    public void The_equip_screen_fixes_the_list_to_the_first_guns_and_the_timed_offer_window_has_its_goods()
    {
        var equip = Load("UI/WeaponEquipUI.prefab").GetComponent<WeaponEquipUI>();
        // The order counts as well as the weapon ids, since the two sequences are compared item by
        // item.
        Assert.Equal(new[] { 111, 121, 131 }, equip.unEquipWeaponItems.Select(u => u.weaponID));
        Assert.Equal(4, equip.equipWeapons.Length);

        var offer = Load("UI/TimingRewardUI.prefab").GetComponent<TimingRewardUI>();
        Assert.All(offer.rewardItems, r => Assert.True(r.item != null && r.icon != null && r.count != null));
        Assert.NotNull(offer.okBtn);
        Assert.NotNull(offer.cancleBtn);
    }
    [Fact]
    public void The_devices_locator_events_show_and_hide_the_huds_three_icons_each_with_its_own_image()
    {
        GameObject go = Load("UI/GameUI.prefab");
        var ui = go.GetComponent<GameUI>();
        ui.Init(GameUI.WindowName);
        world.Engine.RunFrame();

        // Pairs each device's event key with the icon that has to answer it; a crossed pair would
        // fail in the loop below.
        var icons = new[] { (DeviceKeys.ToolStandMask, ui.toolsstandIcon), (DeviceKeys.OldTvMask, ui.tvIcon), (DeviceKeys.MemLinkMask, ui.menLinkIcon) };
        foreach (var (key, icon) in icons)
        {
            Assert.NotNull(icon);
            // The image is a child: hiding it behind a wall must leave the locator itself following.
            Assert.NotSame(icon.gameObject, icon.image.gameObject);
            Assert.Equal(2, icon.sprites.Length);
            Assert.All(icon.sprites, Assert.NotNull);

            var device = new GameObject("device " + key);
            // The flag true shows the icon and hands it the device to follow; the same key with
            // false hides it again.
            EventCenter.Dispatch(key, true, device.transform);
            // The frame lets the icon update before its state and sprite are read.
            world.Engine.RunFrame();
            Assert.True(icon.isShow);
            Assert.True(icon.gameObject.activeSelf);
            Assert.Same(device.transform, icon.toolsstandTrans);
            Assert.Same(icon.sprites[0], icon.image.sprite);
            // Every pass ends by hiding its own icon, so any other icon shown here was wrongly
            // switched on by this key.
            Assert.All(icons.Where(o => o.Item2 != icon), o => Assert.False(o.Item2.isShow));

            EventCenter.Dispatch(key, false, device.transform);
            // Checked without running a frame, so hiding has to take effect inside the dispatch
            // itself.
            Assert.False(icon.isShow);
            Assert.False(icon.gameObject.activeSelf);
        }
    }

    // A currency button is a counter: it shows what the player owns. The crafting screen's had only its plus, and a
    // tester could not tell how many makes he could afford.
    [Theory]
    [InlineData("UI/BulletCreatUI.prefab")]
    [InlineData("UI/WeaponUpgradeUI.prefab")]
    public void Every_currency_button_of_a_screen_shows_the_amount_owned(string prefab)
    {
        var root = world.Spawn(prefab);
        // Inactive buttons are included, so one on a closed page of the screen is checked too.
        var buttons = root.GetComponentsInChildren<Nightward.Game.Screens.MoneyButton>(true);
        // Without this check a prefab that had lost its currency buttons would pass, as the loop
        // would have nothing to look at.
        Assert.NotEmpty(buttons);
        foreach (var b in buttons)
            Assert.True(b.text != null && b.text, prefab + ": " + b.name + " shows no amount");
    }
}
