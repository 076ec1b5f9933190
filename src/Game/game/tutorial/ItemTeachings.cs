using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Economy;
using Nightward.Game.Level;
using Nightward.Game.Meta;
using Nightward.Game.Monsters;
using Nightward.Game.Players;
using Nightward.Game.Screens;
using Nightward.Game.Weapons;
using HudView = Nightward.Game.Screens.GameUI;

namespace Nightward.Game.Tutorial;

/// <summary>
/// The pill teaching: once the player is hurt and holds a pill, the life bar, the weapon wheel and its pill button
/// are shown in turn, and the taught click takes the pill.
/// </summary>
public class GameTeachPill : GameTeach
{
    public const string uiName = HudView.WindowName;

    public PillEntity? pillProp;

    public GameTeachPill() : base(TeachName.PillTeach)
    {
    }

    public override void Init()
    {
        base.Init();
        pillProp = Pill();
        EventCenter.Register<IRMonster, DamageType>(Monster.PlayerAssOrExcuteEndKey, (_, type) =>
        {
            if (type == DamageType.Block)
                TryStartTeach();
        });
        EventCenter.Register<PropEntity>(BagPackCtrl.PutToBagEvent, prop =>
        {
            if (prop is PillEntity)
                TryStartTeach();
        });
        EventCenter.Register<int, int, LifeChangeType>(Player.LifeChangeKey, (_, change, _) =>
        {
            if (change < 0)
                TryStartTeach();
        });
        seq.Add(new RunTimeAction(() => _ = Highlight(1, uiName, () => Hud?.maxLife?.gameObject, anywhere: true, hint: 0, lastStep: false,
                click: null, before: BeginTeaching, label: "Look Life")))
            .Add(new RunTimeAction(() => _ = Highlight(2, null, () => Hud?.weaponBtn?.gameObject, anywhere: false, hint: 1, lastStep: false,
                click: () => Hud?.weaponBtn, key: TeachMaskUI.KeyOf(PlayerControl.WeaponWheel), label: "Click Weapon")))
            .Add(new RunTimeAction(() => _ = Highlight(3, null, () => Hud?.pillBtn?.gameObject, anywhere: false, hint: 2, lastStep: true,
                click: () => Hud?.pillBtn, key: TeachMaskUI.KeyOf(PlayerControl.Pill), label: "Click Pill")));
    }

    private static PillEntity? Pill()
    {
        var row = DataInit.GetSqlService<PropsData>()?.WhereID(PillEntity.RowId);
        return row == null ? null : PropEntity.GetEntity<PillEntity>(row);
    }

    public void TryStartTeach()
    {
        if (teachState != TeachState.None || SpeedMode)
            return;
        // The item models are made again for a new run: the pill is the current one.
        pillProp = Pill() ?? pillProp;
        Player? player = PlayerCtrl.Instance.player;
        if ((pillProp?.count ?? 0) <= 0 || !player || player.life >= player.maxHp || player.inhurt
            || player.ContainStation(Station.Hurt) || player.ContainStation(Station.Death))
            return;
        // A claw in a chase would open three steps of healing lessons while the monster closes in.
        if (PutOffWhileChased(TryStartTeach))
            return;
        teachState = TeachState.Ready;
        StartTeach();
        HudView? hud = Hud;
        if (hud && hud.currentLife)
            hud.currentLife.fillAmount = player.life / hud.iMaxLife;
    }
}

/// <summary>The bag teaching: taking the bag-teaching item shows the top bar's bag button and teaches it.</summary>
public class GameTeachBagpack : GameTeach
{
    public const int TeachItem = 230022;
    public const string uiName = HudView.WindowName;

    public GameTeachBagpack() : base(TeachName.BagTeach)
    {
    }

    public override void Init()
    {
        base.Init();
        EventCenter.Register<PropEntity>(BagPackCtrl.PutToBagEvent, GetProp);
        seq.Add(new RunTimeAction(() => _ = Highlight(1, uiName, () => Top?.bagBtn?.gameObject, anywhere: false, hint: 0, lastStep: true,
            click: () => Top?.bagBtn, key: TeachMaskUI.KeyOf(PlayerControl.Bag), label: "Click Bag", before: () =>
            {
                BeginTeaching();
                Top?.bagBtn?.OnActive(true);
                Top?.RefeshGrid();
            })));
    }

    private void GetProp(PropEntity prop)
    {
        if (prop?.dbData?.ID != TeachItem || teachState != TeachState.None || SpeedMode)
            return;
        teachState = TeachState.Ready;
        StartTeach();
    }
}

/// <summary>
/// The talent teaching, on level event 7003: the save-and-gift entry of the top bar, its talent entry, the first
/// talent and the study button. A player without a memory fragment is given one, which the first talent costs.
/// </summary>
public class GameTeachGift : GameTeach
{
    public const uint TriggerEvent = 7003;
    public const string s_GameUI = HudView.WindowName;
    public const string s_Save = GiftAndSave.Window;
    public const string s_GiftUI = GiftUI.Window;

    public GameTeachGift() : base(TeachName.GiftTeach)
    {
    }

    public override void Init()
    {
        base.Init();
        EventCenter.Register<uint, string?, IEventCallback?>(ConstKey.EventKey, OnEventGet);
        seq.Add(new RunTimeAction(() => _ = Highlight(1, s_GameUI, () => Top?.saveBtn?.gameObject, anywhere: false, hint: 0, lastStep: false,
                click: () => Top?.saveBtn, label: "Click Save", before: () =>
                {
                    BeginTeaching();
                    Hud?.leftJoyStick?.Stop();
                    ShowTopBar(Top?.saveBtn);
                })))
            .Add(new RunTimeAction(() => _ = Highlight(2, s_Save, () => View<GiftAndSave>(s_Save)?.talent?.gameObject, anywhere: false, hint: 1,
                lastStep: false, click: () => View<GiftAndSave>(s_Save)?.talent, label: "Click Talent")))
            .Add(new RunTimeAction(() => _ = Highlight(3, s_GiftUI, FirstTalent, anywhere: true, hint: 2, lastStep: false, click: null,
                label: "Look Talent")))
            .Add(new RunTimeAction(() => _ = Highlight(4, null, () => View<GiftUI>(s_GiftUI)?.study?.gameObject, anywhere: false, hint: 3,
                lastStep: true, click: () => View<GiftUI>(s_GiftUI)?.study, label: "Click Study")));
    }

    private static GameObject? FirstTalent()
    {
        var gift = View<GiftUI>(s_GiftUI);
        Transform? panel = gift != null && gift.giftInfo.Length > 0 && gift.giftInfo[0].panle ? gift.giftInfo[0].panle.transform : null;
        return panel && panel.childCount > 0 ? panel.GetChild(0).gameObject : panel ? panel.gameObject : null;
    }

    private void OnEventGet(uint id, string? text, IEventCallback? callback)
    {
        if (id != TriggerEvent || teachState != TeachState.None || SpeedMode)
            return;
        // The nurse station's door is walked through in flight too: three screens of talents would hold the chase.
        if (PutOffWhileChased(() => OnEventGet(id, text, callback)))
            return;
        GrantWhenShort(MoneyType.MemFrag);
        teachState = TeachState.Teaching;
        StartTeach();
    }
}

/// <summary>
/// The bullet-making teaching: once the player holds five elements, owns the first pistol and has learned the
/// talent screen, the save-and-gift entry, its bullet-making entry and the make button.
/// </summary>
public class GameTeachCreate : GameTeach
{
    public const int ElementNeeded = 4;
    public const string s_GameUI = HudView.WindowName;
    public const string s_Save = GiftAndSave.Window;
    public const string s_CreateUI = BulletCreatUI.Window;

    public GameTeachCreate() : base(TeachName.CreateTeach)
    {
    }

    public override void Init()
    {
        base.Init();
        MoneyInfo.onMoneyChanged += GetProp;
        seq.Add(new RunTimeAction(() => _ = Highlight(1, s_GameUI, () => Top?.saveBtn?.gameObject, anywhere: false, hint: 0, lastStep: false,
                click: () => Top?.saveBtn, label: "Click Save", before: () =>
                {
                    BeginTeaching();
                    ShowTopBar(null);
                })))
            .Add(new RunTimeAction(() => _ = Highlight(2, s_Save, () => View<GiftAndSave>(s_Save)?.bulletCreat?.gameObject, anywhere: false,
                hint: 1, lastStep: false, click: () => View<GiftAndSave>(s_Save)?.bulletCreat, label: "Click Creat")))
            .Add(new RunTimeAction(() => _ = Highlight(3, s_CreateUI, () => View<BulletCreatUI>(s_CreateUI)?.make?.gameObject, anywhere: false,
                hint: 2, lastStep: true, click: () => View<BulletCreatUI>(s_CreateUI)?.make, label: "Click Make")));
    }

    public void GetProp(MoneyType type, long change, long now)
    {
        if (type != MoneyType.Element || now <= ElementNeeded || teachState != TeachState.None || SpeedMode)
            return;
        if (TeachingManager.Instance.Get(TeachName.GiftTeach) is not { teachState: TeachState.Complete })
            return;
        if (!PlayerCtrl.Instance.player || WeaponManager.Instance.GetEntity(TopBtnsGroup.FirstGun)?.isGet != true)
            return;
        // Elements are picked up mid-fight: the making screens wait for the chase to end.
        Action again = () => GetProp(type, 0, MoneyInfo.money.TryGetValue(type, out MoneyInfo? held) ? held.count : now);
        if (PutOffWhileChased(again) || PutOffWhileCovered(again))
            return;
        teachState = TeachState.Ready;
        StartTeach();
    }
}

/// <summary>
/// The upgrade teaching: the first time the tool stand's upgrade screen opens, the first pistol is chosen and its
/// upgrade button taught. A player without alloy is given one, which the first part costs.
/// </summary>
public class GameTeachUpgread : GameTeach
{
    private bool started;

    public GameTeachUpgread() : base(TeachName.UpgradeTeach)
    {
    }

    public override void Init()
    {
        base.Init();
        EventCenter.Register<string>(ConstKey.OpenUI, OnUIOpen);
        seq.Add(new RunTimeAction(Step01));
    }

    private void OnUIOpen(string name)
    {
        // The state stays None while it runs: the screen opening again under the mask must not start it twice.
        if (name != WeaponUpgradeUI.Window || teachState != TeachState.None || started || SpeedMode)
            return;
        started = true;
        GrantWhenShort(MoneyType.Alloy);
        StartTeach();
    }

    private void Step01()
    {
        teachingIndex = 1;
        var view = View<WeaponUpgradeUI>(WeaponUpgradeUI.Window);
        Weapon? pistol = PlayerCtrl.Instance.player?.weaponManager?.GetWeaponConfig(TopBtnsGroup.FirstGun)?.weapon;
        if (view && pistol != null)
            view.Change2Weapon(pistol);
        UIBtnBase? upgrade = view ? view.upgradeBtn : null;
        TeachMaskUI? mask = Mask;
        mask?.OpenMask();
        mask?.AddClickAction(() =>
        {
            mask.ClearAction();
            mask.CloseMask();
            if (upgrade)
                upgrade.Click();
            RemoveTeachCanvas(upgrade ? upgrade.gameObject : null);
            Hint(0, false);
            NextTeach("Click Upgrade");
        }, upgrade ? upgrade.GetComponent<RectTransform>() : null);
        Hint(0, true);
        AddTeachCanvas(upgrade ? upgrade.gameObject : null);
    }
}
