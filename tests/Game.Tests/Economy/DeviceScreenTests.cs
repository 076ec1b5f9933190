/*
 * Drives the device screens of a battle without a renderer: part slots, bullet crafting, weapon
 * upgrades, supply box, TV, armory and save station. Each test builds a screen from bare objects,
 * attaches only the widgets it reads, then calls the screen's handlers directly and checks money,
 * stock, labels and pauses. Screens reach their surroundings through shared singletons such as
 * BattleController, PlayerCtrl and WeaponManager, so the battle, player and part rows must be in
 * place before a screen refreshes. EconomyWorld supplies the database, the battle and the common
 * popup, and is disposed after each test.
 */
using Nightward.Engine;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Economy;
using Nightward.Game.Level;
using Nightward.Game.Players;
using Nightward.Game.Screens;
using Nightward.Game.Weapons;

namespace Nightward.Tests.Economy;

public sealed class DeviceScreenTests : IDisposable
{
    /// <summary>
    /// Prop 210003 is alloy, which is what the supply box test expects to receive.
    /// </summary>
    private readonly EconomyWorld world = new(new SupplyBoxData { ID = 801, propId = "210003" });

    public DeviceScreenTests()
    {
        world.StartBattle();
        // Changes the loaded row, not the database, so it relies on WhereID handing back the row
        // the screens read. One make gives 10 rounds in story and 12 in speed, for 5 elements or 4
        // tokens.
        PropsData pistolAmmo = DataInit.GetSqlService<PropsData>().WhereID(230011);
        (pistolAmmo.MakeNum, pistolAmmo.costType, pistolAmmo.costCount, pistolAmmo.speedCostCount) = ("10|12", "210001", "5", "4");
    }

    public void Dispose() => world.Dispose();

    private static CommonPopup Popup => UICommpont.UIRoot.Find("Canvas/CommonPopup").GetComponent<CommonPopup>();

    /// <summary>
    /// A hidden popup gives an empty list, so a count of 0 means that no question was asked.
    /// </summary>
    private static List<string> Options() =>
        Popup.gameObject.activeSelf ? Popup.buttons.Where(b => b.button.gameObject.activeSelf).Select(b => b.content.text).ToList() : new List<string>();

    /// <summary>
    /// First throws when no visible button carries the text, so choosing also proves that the
    /// option was offered.
    /// </summary>
    private static void Choose(int text) =>
        Popup.buttons.First(b => b.button.gameObject.activeSelf && b.content.text == Language.GetContent(text)).button.onClick.Invoke();

    // ---------------------------------------------------------------- the part slot rule

    public static TheoryData<int, int?, bool, bool, int?> SlotCases => new()
    {
        // rows, fitted level, at max, level line shown, next level
        { 2, null, false, false, 1 },
        { 2, 1, false, true, 2 },
        { 2, 2, true, true, 2 },
        { 3, null, false, true, 1 },
        { 3, 3, false, true, null },
        { 3, 4, true, true, 3 },
        { 0, null, false, false, null },
    };

    /// <summary>
    /// The number of rows alone does not set the maximum. With two rows, level 2 is the maximum;
    /// with three, level 3 is not yet the maximum but has no next row, and level 4 is. At the
    /// maximum, next stays on the last row. An empty slot shows its level line with three rows but
    /// not with two.
    /// </summary>
    [Theory]
    [MemberData(nameof(SlotCases))]
    public void A_slot_is_at_its_maximum_by_the_fitted_level_and_the_row_count(int rows, int? fitted, bool max, bool shown, int? next)
    {
        // Zero rows give an empty list, for which the slot must report no next part rather than
        // fail.
        var list = Enumerable.Range(1, rows).Select(l => new WeaponPartData { ID = l, level = l }).ToList();
        PartSlotState s = PartSlotState.Of(list, fitted is { } f ? new WeaponPartData { ID = 99, level = f } : null);
        Assert.Equal((max, shown, next), (s.isMax, s.levelShown, s.next?.level));
        Assert.Equal(max ? PartSlotState.MaxText : PartSlotState.LevelText, s.levelText);
    }

    // ---------------------------------------------------------------- bullet crafting

    private static BulletCreatUI Crafting(long owned)
    {
        // The stock's own maximum is set to -1 so that the 100 from the capacity callback is the
        // limit under test. Stock, callback and label must be ready before Refresh, which fills
        // the label.
        BulletEntity stock = BulletEntity.Get(BulletType.Bullet_045);
        stock.maxCount = -1;
        stock.count = owned;
        BulletCreatUI ui = new GameObject("BulletCreatUI").AddComponent<BulletCreatUI>();
        ui.capacity = _ => 100;
        ui.ownCount = new GameObject("own").AddComponent<Text>();
        ui.Refresh();
        return ui;
    }

    /// <summary>
    /// One group is 10 rounds for 5 elements. With 95 held, only 5 rounds fit but the whole make is
    /// paid. With 40 held, ten groups ask for 100 rounds and 60 fit, which is six makes, so 30 is
    /// paid. With 100 held there is no room, and confirming costs nothing.
    /// </summary>
    [Theory]
    [InlineData(50, 1, 0, 10, 5)]
    [InlineData(95, 1, 2, 5, 5)]
    [InlineData(100, 1, 1, 0, 0)]
    [InlineData(40, 10, 2, 60, 30)]
    public void Crafting_fills_the_free_room_only_and_asks_first_when_a_make_does_not_fit(long owned, int group, int options, long added, long paid)
    {
        MoneyInfo.OwnMoney(MoneyType.Element, 1000, PutBagFlag.None);
        BulletCreatUI ui = Crafting(owned);

        ui.Make(group);
        Assert.Equal(options, Options().Count);
        // Two options mean that part of the order fits, one that nothing does. With none, Make has
        // already gone through and there is nothing to press.
        if (options == 2)
            Choose(AmmoRoomPopup.Confirm);
        else if (options == 1)
            Choose(AmmoRoomPopup.Confirm);

        Assert.Equal(owned + added, BulletEntity.Get(BulletType.Bullet_045).count);
        Assert.Equal(1000 - paid, EconomyWorld.Money(MoneyType.Element));
        Assert.Equal($"<size=65>{owned + added}</size>/100", ui.ownCount.text);
    }

    [Fact]
    public void Crafting_without_the_money_makes_nothing()
    {
        // No money is granted here and the save is fresh, so the price of 5 elements can't be met.
        BulletCreatUI ui = Crafting(0);
        ui.OnMake();
        Assert.Equal(0, BulletEntity.Get(BulletType.Bullet_045).count);
    }

    // The row holds "10|12", story and speed: the label showed the text as it stood ("X10|12"). The rounds cost
    // element alone: the alloy's "+" stood beside no price.
    [Theory]
    [InlineData(PlayMode.Story, "X10")]
    [InlineData(PlayMode.Speed, "X12")]
    public void The_make_count_gives_the_running_modes_count_and_only_a_priced_currency_shows_its_plus(PlayMode mode, string shown)
    {
        // The mission goes in before the screen is built, since both the count and the currency
        // shown depend on its mode.
        BattleController.Instance.m_ctrlProcedure.m_currMission =
            new Mission(new MissionData { ID = 1, difficulty = 2, mode = mode == PlayMode.Speed ? MissionData.SpeedMode : MissionData.StoryMode });
        BulletCreatUI ui = Crafting(0);
        ui.mackCount = new GameObject("make").AddComponent<Text>();
        ui.elementMoney = new GameObject("elementMoney").AddComponent<MoneyButton>();
        ui.alloyMoney = new GameObject("alloyMoney").AddComponent<MoneyButton>();
        // Crafting has already refreshed the screen before these labels existed, so selecting the
        // bullet is what fills them.
        ui.OnSelectBullet((int)BulletType.Bullet_045);
        Assert.Equal(shown, ui.mackCount.text);
        // A speed run pays in tokens: neither currency is priced there.
        Assert.Equal(mode == PlayMode.Story, ui.elementMoney.gameObject.activeSelf);
        // The ammunition row names only 210001 as its cost, so alloy has no price in either mode.
        Assert.False(ui.alloyMoney.gameObject.activeSelf);
    }

    // ---------------------------------------------------------------- the upgrade screen

    private static Player Player()
    {
        // Registers the player on the shared PlayerCtrl, where the upgrade screen looks for it, so
        // call this before refreshing the screen.
        var p = new GameObject("Player").AddComponent<Player>();
        p.weaponManager = p.gameObject.AddComponent<PlayerWeaponManager>();
        PlayerCtrl.Instance.player = p;
        return p;
    }

    /// <summary>
    /// Enters the weapon both in the owned list and in the config array, with one empty part slot.
    /// The array has a fixed size, so a longer copy replaces it.
    /// </summary>
    private static Weapon Own(Player p, int id, WeaponType type)
    {
        Weapon w = new GameObject(type.ToString()).AddComponent<Weapon>();
        (w.weaponID, w.weaponType) = (id, type);
        w.weaponPartConfigs.Add(new WeaponPartConfig());
        p.weaponManager.ownWeapons.Add(w);
        p.weaponManager.weaponConfigs = p.weaponManager.weaponConfigs.Append(new WeaponConfig { weaponId = id, weaponType = type, weapon = w }).ToArray();
        return w;
    }

    /// <summary>
    /// The lack tip starts hidden, so a visible one later was opened by the screen.
    /// </summary>
    private static MoneyButton Money(MoneyType type)
    {
        MoneyButton b = new GameObject(type + "Money").AddComponent<MoneyButton>();
        b.type = type;
        b.lack = new GameObject("lack").transform;
        b.lack.gameObject.SetActive(false);
        return b;
    }

    /// <summary>
    /// Leaves the screen unrefreshed, so that a test can finish its player, parts and money first.
    /// </summary>
    private static WeaponUpgradeUI Upgrade()
    {
        WeaponUpgradeUI ui = new GameObject("WeaponUpgradeUI").AddComponent<WeaponUpgradeUI>();
        (ui.elementMoney, ui.alloyMoney, ui.tokenMoney) = (Money(MoneyType.Element), Money(MoneyType.Alloy), Money(MoneyType.Token));
        ui.nextBtn = new GameObject("next").AddComponent<UIBtnBase>();
        ui.upgradeRoot = new GameObject("upgradeRoot");
        return ui;
    }

    /// <summary>
    /// Writes rows straight into the part table, all for part type 1, with levels from 1 upwards.
    /// Ids are weaponID * 10 + index: weapon 111 with two prices gets parts 1110 and 1111.
    /// </summary>
    private static void Parts(int weaponID, params (int element, int alloy)[] prices)
    {
        var rows = new List<WeaponPartData>();
        for (int i = 0; i < prices.Length; i++)
            rows.Add(new WeaponPartData { ID = weaponID * 10 + i, weaponID = weaponID, partType = 1, level = i + 1, Element = prices[i].element, Alloy = prices[i].alloy });
        WeaponManager.Instance.weaponAllPartDataDic[weaponID] = new Dictionary<int, List<WeaponPartData>> { [1] = rows };
    }

    [Fact]
    public void Holding_the_knife_the_screen_starts_on_the_first_gun_and_a_single_gun_hides_the_next_button()
    {
        var p = Player();
        // The knife is the weapon in hand, yet the screen must pass over it and settle on the
        // pistol.
        p.currentPossessWeapon = Own(p, 101, WeaponType.Knife);
        Weapon pistol = Own(p, 111, WeaponType.Pistol);
        Parts(111, (10, 1), (20, 2));
        WeaponUpgradeUI ui = Upgrade();

        ui.Refresh();

        Assert.Same(pistol, ui.weapon);
        Assert.False(ui.nextBtn.gameObject.activeSelf);
        // Nothing is fitted yet, so the next part is the level 1 row, 111 * 10 + 0.
        Assert.Equal(1110, ui.nextPart.ID);
        Assert.True(BattleController.Instance.pauseList.Contains(WeaponUpgradeUI.Window));
    }

    [Fact]
    public void The_next_button_names_the_following_weapon_by_type()
    {
        var p = Player();
        // The rifle is added before the pistol on purpose: the order of ownership would not put it
        // after the pistol, but the order by type does.
        Own(p, 131, WeaponType.AssaultRifle);
        p.currentPossessWeapon = Own(p, 111, WeaponType.Pistol);
        Weapon bow = Own(p, 161, WeaponType.Bow);
        WeaponUpgradeUI ui = Upgrade();

        ui.Refresh();
        Assert.Equal(131, ui.nextWeapon.weaponID);
        // Moves the screen on to the rifle, the second gun by type, so the bow follows. A further
        // search goes past the last gun and wraps round to the pistol.
        ui.weaponTypeIndex = 2;
        ui.FindNext();
        Assert.Same(bow, ui.nextWeapon);
        ui.FindNext();
        Assert.Equal(111, ui.nextWeapon.weaponID);
    }

    /// <summary>
    /// The first part costs 100 elements and 10 alloy, so 0 of a currency is too little and 500 is
    /// plenty. When both fall short, only the alloy tip may open.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "Alloy")]
    [InlineData(500, 0, "Alloy")]
    [InlineData(0, 500, "Element")]
    [InlineData(500, 500, null)]
    public void One_lack_of_money_tip_is_open_and_alloy_wins_when_both_lack(long elements, long alloys, string warned)
    {
        MoneyInfo.OwnMoney(MoneyType.Element, elements, PutBagFlag.None);
        MoneyInfo.OwnMoney(MoneyType.Alloy, alloys, PutBagFlag.None);
        var p = Player();
        p.currentPossessWeapon = Own(p, 111, WeaponType.Pistol);
        Parts(111, (100, 10), (200, 20));
        WeaponUpgradeUI ui = Upgrade();

        ui.Refresh();

        // With enough of both, currentOpen is null and so is the text compared.
        Assert.Equal(warned, ui.currentOpen?.type.ToString());
        Assert.Equal(new[] { warned == "Element", warned == "Alloy" }, new[] { ui.elementMoney.isOpenLack, ui.alloyMoney.isOpenLack });
    }

    [Fact]
    public void A_refused_spend_fits_nothing_and_a_paid_one_fits_the_part_and_keeps_the_back_key_off_meanwhile()
    {
        var p = Player();
        Weapon pistol = Own(p, 111, WeaponType.Pistol);
        p.currentPossessWeapon = pistol;
        Parts(111, (100, 10), (200, 20));
        WeaponUpgradeUI ui = Upgrade();
        ui.Refresh();

        // Nothing has been granted yet, so this click must be refused without leaving the screen
        // busy or the slot filled.
        ui.UpgradeBtnClick();
        Assert.False(ui.busy);
        Assert.Null(pistol.weaponPartConfigs[0].part);

        // Exactly the price of the first part, so both balances must end at zero.
        MoneyInfo.OwnMoney(MoneyType.Element, 100, PutBagFlag.None);
        MoneyInfo.OwnMoney(MoneyType.Alloy, 10, PutBagFlag.None);
        var hands = new GameObject("hands").AddComponent<PlayerWeaponUp>();
        UpgradeWeapon display = new GameObject("display").AddComponent<UpgradeWeapon>();
        // The display model must carry the id of the weapon being upgraded, and the hands must be
        // registered and at the tool stand before the click, because the upgrade is finished
        // through them.
        display.weaponid = 111;
        hands.weapons.Add(new PlayerWeaponUp.WeaponConfig { weapon = display });
        PlayerCtrl.Instance.weaponUpPlayer = hands;
        hands.EnterToolStand(null);

        ui.UpgradeBtnClick();
        Assert.True(ui.busy);
        Assert.False(UIController.Instance.canPhysiceback);
        // Leaving while the upgrade runs must do nothing: the window's pause is still held at the
        // end of the test.
        ui.OnExit();
        // Called by hand to carry the upgrade to its end. Only then is the screen expected to drop
        // its busy state and give the back key back.
        hands.Upgrade();
        hands.FixComplete();

        Assert.Equal(1110, pistol.weaponPartConfigs[0].partid);
        Assert.Equal((0, 0), (EconomyWorld.Money(MoneyType.Element), EconomyWorld.Money(MoneyType.Alloy)));
        Assert.False(ui.busy);
        Assert.True(UIController.Instance.canPhysiceback);
        // With level 1 fitted, the screen has moved on to the level 2 row.
        Assert.Equal(1111, ui.nextPart.ID);
        Assert.True(BattleController.Instance.pauseList.Contains(WeaponUpgradeUI.Window));
    }

    // ---------------------------------------------------------------- supply box, TV, armory, save station

    [Fact]
    public void The_back_key_collects_a_supply_box_once_rather_than_lose_it()
    {
        SupplyBoxUI ui = new GameObject("SupplyBoxUI").AddComponent<SupplyBoxUI>();
        ui.Refresh(new SupplyBox(SupplyType.Alloy, 3));

        // Leaving pays out the box. The second exit and the button press must add nothing, so the
        // total stays at 3 and not 6 or 9.
        ui.OnExit();
        ui.OnExit();
        ui.OnSingle();

        Assert.Equal(3, EconomyWorld.Money(MoneyType.Alloy));
    }

    [Fact]
    public void Leaving_the_tv_by_the_back_key_releases_its_pause()
    {
        OldTVUI ui = new GameObject("OldTVUI").AddComponent<OldTVUI>();
        // Opening takes the pause under the window's name; leaving must release that same entry,
        // or the battle would stay paused.
        ui.OnOpenStart();
        Assert.Contains(OldTVUI.Window, BattleController.Instance.pauseList);

        ui.OnExit();

        Assert.DoesNotContain(OldTVUI.Window, BattleController.Instance.pauseList);
    }

    /// <summary>
    /// Makes four blank entries; the tests below look at the first.
    /// </summary>
    private static ArmoryUI Armory()
    {
        ArmoryUI ui = new GameObject("ArmoryUI").AddComponent<ArmoryUI>();
        for (int i = 0; i < 4; i++)
            ui.uiTtems.Add(new GameObject("item" + i).AddComponent<ArmoryUIItem>());
        return ui;
    }

    [Fact]
    public void Armory_ammunition_that_does_not_fit_asks_first_and_a_full_stock_spends_nothing()
    {
        // Replaces the story battle from the constructor. It comes before the tokens are set,
        // because a token balance counts only in a speed run.
        BattleController.Instance.m_ctrlProcedure = new SpeedProcedure(new Mission(new MissionData { ID = 1, mode = MissionData.SpeedMode }));
        MoneyInfo.money[MoneyType.Token].count = 100;
        BulletEntity stock = BulletEntity.Get(BulletType.Bullet_045);
        (stock.maxCount, stock.count) = (20, 20);
        ArmoryUI ui = Armory();
        ui.uiTtems[0].Refesh(stock);
        // The entry shows ammunition, and 12 is the speed half of "10|12".
        Assert.Equal((false, 12), (ui.uiTtems[0].isWeapon, ui.uiTtems[0].getCount));

        ui.BuyItm(0);
        Assert.Single(Options());
        Choose(AmmoRoomPopup.Confirm);
        // With 20 of 20 held there is no room: the popup has a single option, and confirming it
        // leaves the tokens alone.
        Assert.Equal(100, MoneyInfo.money[MoneyType.Token].count);

        stock.count = 15;
        ui.BuyItm(0);
        Assert.Equal(2, Options().Count);
        Choose(AmmoRoomPopup.Confirm);
        // With 15 of 20 held, 5 of the 12 rounds fit. Confirming buys them at the full price of
        // one make, 4 tokens.
        Assert.Equal(96, MoneyInfo.money[MoneyType.Token].count);
    }

    [Fact]
    public void A_weapon_bought_in_the_armory_turns_its_entry_into_its_ammunition()
    {
        BattleController.Instance.m_ctrlProcedure = new SpeedProcedure(new Mission(new MissionData { ID = 1, mode = MissionData.SpeedMode }));
        var props = DataInit.GetSqlService<PropsData>();
        // The config database has no row for this prop, so one is added to the loaded table for
        // the weapon to refer to.
        props.tableList.Add(new PropsData { ID = 230003, speedCostCount = "30" });
        var weapon = new WeaponEntity();
        weapon.Init(new WeaponData { ID = 111, propID = 230003 }, Array.Empty<Nightward.Game.Meta.SkinEntity>());
        WeaponManager.Instance.weaponAllEntitys[111] = weapon;
        ArmoryUI ui = Armory();

        ui.RefeshItems();
        Assert.Same(weapon, ui.uiTtems[0].prop);
        // A count of 1 on the weapon's prop marks it as bought.
        PropEntity.GetEntity(props.WhereID(230003)).count = 1;
        ui.RefeshItems();
        // The second refresh checks that the entry stays on the ammunition once it has changed.
        ui.RefeshItems();

        Assert.Same(BulletEntity.Get(BulletType.Bullet_045), ui.uiTtems[0].prop);
        Assert.False(ui.uiTtems[0].isWeapon);
    }

    [Fact]
    public void An_entry_without_an_item_logs_and_changes_nothing()
    {
        ArmoryUIItem item = new GameObject("item").AddComponent<ArmoryUIItem>();
        item.Refesh(null);
        Assert.Contains(world.Log.Errors, l => l.Contains(ArmoryUIItem.NoPropLog));
    }

    [Fact]
    public void Saving_at_the_save_station_leaves_saved_on_its_button_until_the_screen_opens_again()
    {
        GiftAndSave ui = new GameObject("GiftAndSave").AddComponent<GiftAndSave>();
        (ui.talent, ui.bulletCreat, ui.file) = (new GameObject("t").AddComponent<UIBtnBase>(), new GameObject("b").AddComponent<UIBtnBase>(), new GameObject("f").AddComponent<UIBtnBase>());
        (ui.giftCreatLock, ui.bulletCreatLock) = (new GameObject("tl"), new GameObject("bl"));
        var label = new GameObject("label").AddComponent<Text>();
        label.transform.SetParent(ui.file.transform, false);
        label.text = "Save";
        // Reports the teachings as started, so that no lock plays a part in this test.
        ui.teachStarted = _ => true;
        // Completed by hand below, which lets the test look at the label while the save is still
        // pending.
        Nightward.Framework.Core.AsyncTask saved = Nightward.Framework.Core.AsyncTask.GetTask();
        int saves = 0;
        ui.saveBattle = () => { saves++; return saved; };

        // Not awaited: Save can't finish before SetResult is called further down, so waiting here
        // would hang the test.
        _ = ui.Save();
        Assert.Equal((1, "Save"), (saves, label.text)); // not before the save is written
        saved.SetResult();
        Assert.Equal(Language.GetContent(BattleController.SavedTextId), label.text);

        // Opening the screen again is stood for by Refresh, which must bring back the label's
        // first text.
        ui.Refresh();
        Assert.Equal("Save", label.text);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void The_save_station_locks_talents_and_crafting_until_their_teachings_have_started(bool gift, bool craft)
    {
        GiftAndSave ui = new GameObject("GiftAndSave").AddComponent<GiftAndSave>();
        (ui.talent, ui.bulletCreat) = (new GameObject("t").AddComponent<UIBtnBase>(), new GameObject("b").AddComponent<UIBtnBase>());
        (ui.giftCreatLock, ui.bulletCreatLock) = (new GameObject("tl"), new GameObject("bl"));
        // GiftTeach answers for talents and any other name for crafting, so the two locks can be
        // set apart from each other.
        ui.teachStarted = n => n == GiftAndSave.GiftTeach ? gift : craft;

        ui.Refresh();

        // Button and lock must be opposites: a usable button has its lock hidden.
        Assert.Equal((gift, !gift), (ui.talent.interactable, ui.giftCreatLock.activeSelf));
        Assert.Equal((craft, !craft), (ui.bulletCreat.interactable, ui.bulletCreatLock.activeSelf));
    }
}
