/*
 * Runs the tool stand's menu and the weapon upgrade screen. ToolsChoose decides which choices are
 * open and starts the upgrade view; WeaponUpgradeUI picks a weapon, shows its part slots through
 * WeaponUpgradeUIItem, and takes level, next part and maximum from PartSlotState. An upgrade is
 * paid first, then fitted, and UpgradeComplete repaints. Upgrade, weapon change and leaving share
 * the busy flag, which keeps them from overlapping, and each holds the back key off until it ends.
 * Both windows pause the battle under their own name and have to release it with that same name.
 */
using System.Globalization;
using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Economy;
using Nightward.Game.Level;
using Nightward.Game.Players;
using Nightward.Game.Weapons;
using Nightward.Platform;

namespace Nightward.Game.Screens;

/// <summary>What a part slot shows: at maximum or not, the level line and the part the upgrade would fit.</summary>
public readonly record struct PartSlotState(bool isMax, bool levelShown, int levelText, int level, WeaponPartData? next)
{
    public const int LevelText = 927;
    public const int MaxText = 928;

    /// <summary>The level line as shown: text 927 and the level, or text 928 at maximum.</summary>
    public string LevelLine => isMax ? Language.GetContent(MaxText) : Language.GetContent(LevelText) + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The slot rule: with more than two rows the first row is a free base level, so a fitted level counts one
    /// less toward the maximum.
    /// </summary>
    public static PartSlotState Of(IReadOnlyList<WeaponPartData>? rows, WeaponPartData? fitted)
    {
        rows ??= Array.Empty<WeaponPartData>();
        int n = rows.Count;
        // With three rows the shift is 1: fitted level 3 gives 3 - 1 = 2, below 3, so it is not
        // yet the maximum, while level 4 gives 3 and is. With two rows there is no shift, and
        // level 2 is already the maximum.
        int shift = n > 2 ? 1 : 0;
        // An empty slot counts as level 1 with the first row as its upgrade; its level line shows
        // only when there are more than two rows.
        if (fitted == null)
            return new PartSlotState(false, n > 2, LevelText, 1, n > 0 ? rows[0] : null);
        int level = fitted.level;
        // Next still holds the last row here, so that the screen can go on showing that part's
        // name and description.
        if (level - shift >= n)
            return new PartSlotState(true, true, MaxText, level, n > 0 ? rows[n - 1] : null);
        // The row is found by its level and not by its place; if no row has the following level,
        // next is null and nothing is offered.
        return new PartSlotState(false, true, LevelText, level, rows.FirstOrDefault(r => r.level == level + 1));
    }

    /// <summary>
    /// The slot counts from 0, while PartRows is asked with a number from 1. A null weapon gives no
    /// rows, hence no level line and no next part.
    /// </summary>
    public static PartSlotState Of(Weapon? weapon, int slot)
    {
        if (weapon == null)
            return Of(null, null);
        IReadOnlyList<WeaponPartData> rows = WeaponManager.Instance.PartRows(weapon.weaponID, slot + 1);
        WeaponPartData? fitted = slot >= 0 && slot < weapon.weaponPartConfigs.Count ? weapon.weaponPartConfigs[slot]?.part?.weaponPartData : null;
        return Of(rows, fitted);
    }
}

/// <summary>One part-slot toggle of the upgrade screen.</summary>
public class WeaponUpgradeUIItem : Behaviour
{
    public int toggleIndex;
    // Filled by the scene loader from the prefab.
    public UIToggle toggle = null!;
    public Text partName = null!;
    public Image partIcon = null!;
    public GameObject maxImage = null!;
    public GameObject upEffect = null!;
    /// <summary>
    /// The fitted part, or the slot's first row when nothing is fitted; null when there is neither,
    /// which blanks the name and hides the icon.
    /// </summary>
    [NonSerialized] public WeaponPartData? partData;

    public void Refesh(Weapon? weapon)
    {
        PartSlotState state = PartSlotState.Of(weapon, toggleIndex);
        WeaponPartData? fitted = weapon != null && toggleIndex < weapon.weaponPartConfigs.Count ? weapon.weaponPartConfigs[toggleIndex]?.part?.weaponPartData : null;
        partData = fitted ?? (weapon != null ? WeaponManager.Instance.PartRows(weapon.weaponID, toggleIndex + 1).FirstOrDefault() : null);
        maxImage?.SetActive(fitted != null && state.isMax);
        if (partName != null)
            partName.text = partData == null ? "" : Language.GetContent(partData.PartName);
        if (partIcon == null)
            return;
        string? path = partData?.icon;
        // Without a path the object is hidden, so the icon of a weapon shown earlier does not
        // stay.
        partIcon.gameObject.SetActive(!string.IsNullOrEmpty(path));
        if (!string.IsNullOrEmpty(path))
            IconLoader.LoadIcon(path, s => partIcon.sprite = s);
    }

    /// <summary>
    /// Waits in real time because the battle is paused under this screen. UpgradeComplete does not
    /// await it, so the effect is checked again after the second, in case it was destroyed
    /// meanwhile.
    /// </summary>
    public async AsyncTask UpComplete()
    {
        if (upEffect == null)
            return;
        upEffect.SetActive(true);
        await Async.WaitforSecondsRealTime(1f, this);
        if (upEffect)
            upEffect.SetActive(false);
    }
}

/// <summary>
/// The tool stand's screen: the shown weapon's part slots, the selected slot's level and next part with its price,
/// the upgrade (paid, then fitted by the armory hands) and the next upgradable weapon.
/// </summary>
public class WeaponUpgradeUI : UIViewBase
{
    public const string Window = "WeaponUpgradeUI";
    public const string UpgradeSound = "shengji_cg";

    // Filled by the scene loader from the prefab.
    public UIBtnBase backBtn = null!;
    public UIBtnBase nextBtn = null!;
    public UIBtnBase upgradeBtn = null!;
    public Text nextWeaponName = null!;
    public Image nextWeapinIcon = null!;
    public CanvasGroup canvas = null!;
    public WeaponUpgradeUIItem[] partItems = Array.Empty<WeaponUpgradeUIItem>();
    public GameObject partInfoRoot = null!;
    public Text partInfoName = null!;
    public Text partInfoLevel = null!;
    public Text partInfo = null!;
    public GameObject upgradeRoot = null!;
    public Text upgradeElement = null!;
    public Text upgradeAlloy = null!;
    public Text upgradeToken = null!;
    public MoneyButton elementMoney = null!;
    public MoneyButton alloyMoney = null!;
    public MoneyButton tokenMoney = null!;

    [NonSerialized] public Weapon? weapon;
    [NonSerialized] public Weapon? nextWeapon;
    [NonSerialized] public List<Weapon> upgradeWeapon = new();
    /// <summary>
    /// The order in which the next button walks through the weapon types; IndexOf gives -1 for a
    /// type that is not listed.
    /// </summary>
    public static readonly IReadOnlyList<WeaponType> weanponTypeList = new[] { WeaponType.Pistol, WeaponType.ShotGun, WeaponType.AssaultRifle, WeaponType.Bow };
    /// <summary>
    /// Where FindNext's search stopped: after a call it points at the type of the offered weapon,
    /// not of the shown one.
    /// </summary>
    [NonSerialized] public int weaponTypeIndex;
    [NonSerialized] public int toggleIndex;
    [NonSerialized] public WeaponToolStand? toolStand;
    [NonSerialized] public MoneyButton? currentOpen;
    [NonSerialized] public WeaponPartData? nextPart;

    // The part whose price is shown, null at its top level: its lack warning follows the money.
    [NonSerialized] private WeaponPartData? priced;
    /// <summary>
    /// Set with the subscription in OnChildStart, so that OnDestroy removes only one that was made.
    /// </summary>
    [NonSerialized] private bool watchingMoney;

    /// <summary>Whether a sequence (upgrade, weapon change, leaving) runs; the panel takes no input meanwhile.</summary>
    [NonSerialized] public bool busy;

    private static bool speed => BattleController.Instance.playMode == PlayMode.Speed;

    private static PlayerWeaponManager? Manager => PlayerCtrl.Instance.player ? PlayerCtrl.Instance.player.weaponManager : null;

    private static PlayerWeaponUp? Hands => PlayerCtrl.Instance.weaponUpPlayer;

    /// <summary>Whether the device's back key is honoured now; the sequences switch it off.</summary>
    private static bool BackKey
    {
        // A sequence that sets this to false has to set it back to true at its end, or the
        // device's back key stays dead after it.
        set => UIController.Instance.canPhysiceback = value;
    }

    public override void OnChildStart()
    {
        MoneyInfo.onMoneyChanged += OnMoneyChanged;
        watchingMoney = true;
        // The mode picks one set of price fields: token in speed mode, element and alloy
        // otherwise. ShowPrice later switches only the set of its own mode, so the other stays
        // hidden.
        upgradeToken?.gameObject.SetActive(speed);
        upgradeElement?.gameObject.SetActive(!speed);
        upgradeAlloy?.gameObject.SetActive(!speed);
        tokenMoney?.gameObject.SetActive(speed);
        elementMoney?.gameObject.SetActive(!speed);
        alloyMoney?.gameObject.SetActive(!speed);
        backBtn?.onClick.AddListener(() => OnExit());
        nextBtn?.onClick.AddListener(NextWeapon);
        upgradeBtn?.onClick.AddListener(UpgradeBtnClick);
        foreach (WeaponUpgradeUIItem item in partItems)
        {
            if (item?.toggle == null)
                continue;
            WeaponUpgradeUIItem at = item;
            item.toggle.onValueChanged.AddListener(on =>
            {
                // The listener also hears the toggle that goes off; only the one going on selects.
                if (on)
                    Select(at.toggleIndex);
            });
        }
    }

    public void Select(int index)
    {
        // Because an unchanged index stops here, a change of weapon needs its own call of
        // RefeshInfo, as SelectFirst makes.
        if (index == toggleIndex)
            return;
        toggleIndex = index;
        RefeshInfo();
    }

    public override void Refresh(params object?[]? args)
    {
        // A backward opening keeps the weapon and slot and only repaints; the code below would
        // choose the weapon anew and pause again.
        if (model?.direction == UIOpenDirection.Backward)
        {
            RefeshInfo();
            return;
        }

        // ToolsChoose opens this screen without arguments; toolStand is then null, and the menu
        // itself sees to the lights and the player's move to the stand.
        toolStand = args is { Length: > 0 } ? args[0] as WeaponToolStand : null;
        if (toolStand != null)
        {
            toolStand.lights?.SetActive(true);
            PlayerCtrl.Instance.ChangeToUpgradeWeapon(toolStand.playerPoint);
        }

        BattleController.Instance.Pause(Window);
        PlayerWeaponManager? manager = Manager;
        upgradeWeapon = manager?.GetUpgradeWeapon() ?? new List<Weapon>();
        weapon = ShownWeapon(manager, upgradeWeapon);
        // From -1 FindNext begins at the first type, since (-1 + 1) % 4 is 0.
        weaponTypeIndex = weapon == null ? -1 : IndexOf(weapon.weaponType);
        if (upgradeWeapon.Count > 1)
            FindNext();
        else
            nextBtn?.gameObject.SetActive(false);
        RefeshItem();
        SelectFirst();
    }

    private static int IndexOf(WeaponType type)
    {
        for (int i = 0; i < weanponTypeList.Count; i++)
        {
            if (weanponTypeList[i] == type)
                return i;
        }

        return -1;
    }

    /// <summary>
    /// Prefers the held gun, without checking it against the upgradable list. Empty hands give the
    /// first upgradable weapon; a thrown weapon or knife cannot be shown, so the manager is asked
    /// for the first upgradable weapon's type instead. Null comes only from an empty list.
    /// </summary>
    private static Weapon? ShownWeapon(PlayerWeaponManager? manager, List<Weapon> upgradable)
    {
        if (upgradable.Count == 0)
            return null;
        Weapon? held = PlayerCtrl.Instance.player ? PlayerCtrl.Instance.player.currentPossessWeapon : null;
        if (held == null)
            return upgradable[0];
        if (held.weaponType is WeaponType.Thrown or WeaponType.Knife)
            return manager?.GetWeaponConfig(upgradable[0].weaponType)?.weapon ?? upgradable[0];
        return manager?.GetWeaponConfig(held.weaponID)?.weapon ?? upgradable[0];
    }

    /// <summary>The next weapon by type after the shown one, wrapping; its name and icon go on the next button.</summary>
    public void FindNext()
    {
        // Steps before it looks, so the shown type comes last. From the shotgun at 1 the search
        // goes 2, 3, 0, 1; with only a pistol and a shotgun to upgrade it stops at 0. Where
        // several weapons share a type, the first in upgradeWeapon is offered.
        for (int i = 0; i < weanponTypeList.Count; i++)
        {
            weaponTypeIndex = (weaponTypeIndex + 1) % weanponTypeList.Count;
            WeaponType type = weanponTypeList[weaponTypeIndex];
            Weapon? found = upgradeWeapon.FirstOrDefault(w => w.weaponType == type);
            if (found == null)
                continue;
            nextWeapon = found;
            if (nextWeaponName != null)
                nextWeaponName.text = Language.GetContent(found.weaponData?.name ?? 0);
            if (nextWeapinIcon != null && found.weaponEntity != null)
                found.weaponEntity.GetIcon(RewardIconType.Normal, s => nextWeapinIcon.sprite = s);
            nextBtn?.gameObject.SetActive(true);
            return;
        }
    }

    private void SelectFirst()
    {
        // Turning the toggle on runs its listener, which sets toggleIndex through Select. The
        // assignment below covers a missing toggle, or one already on that reports no change.
        // RefeshInfo runs in either case, because the weapon may be new though the slot is not.
        if (toggleIndex != 0 && partItems.Length > 0 && partItems[0]?.toggle != null)
            partItems[0].toggle.isOn = true;
        if (toggleIndex != 0)
            toggleIndex = 0;
        RefeshInfo();
    }

    public void RefeshItem()
    {
        foreach (WeaponUpgradeUIItem item in partItems)
            item?.Refesh(weapon);
    }

    /// <summary>
    /// Reads the weapon's present parts, so it has to follow a fitting and a change of weapon or
    /// toggleIndex. It also sets nextPart, which the upgrade button buys, and priced, which the
    /// money warning follows.
    /// </summary>
    public void RefeshInfo()
    {
        partInfoRoot?.SetActive(true);
        PartSlotState state = PartSlotState.Of(weapon, toggleIndex);
        nextPart = state.next;
        if (partInfoLevel != null)
        {
            partInfoLevel.gameObject.SetActive(state.levelShown);
            partInfoLevel.text = state.LevelLine;
        }

        partInfoName?.gameObject.SetActive(nextPart != null);
        if (nextPart != null)
        {
            if (partInfoName != null)
                partInfoName.text = Language.GetContent(nextPart.PartName);
            if (partInfo != null)
                partInfo.text = Language.GetContent(nextPart.TextDescription);
        }

        // At maximum nextPart still feeds the name and text above, but a null here hides the price
        // and makes Warn close a tip that is open.
        priced = state.isMax ? null : nextPart;
        upgradeRoot?.SetActive(priced != null);
        if (priced != null)
            ShowPrice(priced);
        Warn(Lacking(priced));
    }

    private void ShowPrice(WeaponPartData part)
    {
        if (speed)
        {
            // A price of 0 hides the amount but keeps the token button, unlike element and alloy
            // below, whose buttons go with their amounts.
            upgradeToken?.gameObject.SetActive(part.speedCostCount > 0);
            tokenMoney?.gameObject.SetActive(true);
            SetText(upgradeToken, part.speedCostCount);
            return;
        }

        upgradeElement?.gameObject.SetActive(part.Element > 0);
        elementMoney?.gameObject.SetActive(part.Element > 0);
        upgradeAlloy?.gameObject.SetActive(part.Alloy > 0);
        alloyMoney?.gameObject.SetActive(part.Alloy > 0);
        SetText(upgradeElement, part.Element);
        SetText(upgradeAlloy, part.Alloy);
    }

    private static void SetText(Text? text, long amount)
    {
        if (text != null)
            text.text = amount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// An amount of 0 is not lacking, so a currency the part does not ask for raises no tip.
    /// </summary>
    private static bool Lacks(MoneyType type, long amount) => amount > 0 && !MoneyInfo.HasEnoughMoney(new[] { new Cost(type, amount) });

    /// <summary>The currency button to warn about: alloy wins over element when both lack.</summary>
    public MoneyButton? Lacking(WeaponPartData? part)
    {
        if (part == null)
            return null;
        if (speed)
            return Lacks(MoneyType.Token, part.speedCostCount) ? tokenMoney : null;
        MoneyButton? chosen = null;
        if (Lacks(MoneyType.Element, part.Element))
            chosen = elementMoney;
        if (Lacks(MoneyType.Alloy, part.Alloy))
            chosen = alloyMoney;
        return chosen;
    }

    /// <summary>At most one lack-of-money tip is open.</summary>
    public void Warn(MoneyButton? chosen)
    {
        // Repaints and money changes come here repeatedly; with the same button its open tip is
        // left alone instead of being closed and opened again.
        if (chosen == currentOpen)
            return;
        currentOpen?.CloseLackMoneyTips();
        chosen?.OpenLackMoneyTips();
        currentOpen = chosen;
    }

    public Cost[] Price(WeaponPartData part) => speed
        ? new[] { new Cost(MoneyType.Token, part.speedCostCount) }
        : new[] { new Cost(MoneyType.Element, part.Element), new Cost(MoneyType.Alloy, part.Alloy) };

    public void UpgradeBtnClick()
    {
        WeaponPartData? part = nextPart;
        // Spend stands last, so a running sequence or a missing part costs nothing, and a refused
        // payment leaves the screen as it was. Once paid, the panel stays locked until
        // UpgradeComplete, which the hands get as their callback.
        if (busy || part == null || !MoneyInfo.Spend(part.ID, MoneySpendFlag.OpenRecommend, Price(part)))
            return;
        busy = true;
        BackKey = false;
        Fade(0f, 0.5f, false);
        PlayerWeaponUp? hands = Hands;
        if (hands != null)
            hands.UpgradeWeapon(toggleIndex, part, UpgradeComplete);
        else
            FitWithoutHands(part);
    }

    // Without the hands' animation nothing would ever fit the paid part: fit it at once.
    private void FitWithoutHands(WeaponPartData part)
    {
        var fitted = new WeaponPart();
        fitted.Init(part, () =>
        {
            // The part has to be on the weapon before UpgradeComplete, which repaints from it. The
            // part's own weapon ID serves when no weapon is shown.
            Manager?.UpdateWeapon(weapon?.weaponID ?? part.weaponID, fitted);
            UpgradeComplete();
        });
    }

    public void UpgradeComplete()
    {
        BackKey = true;
        // Reported before RefeshInfo below, which moves nextPart on from the part just bought.
        if (speed)
            Analytics.SendEvent(AnalyticsType.SpeedMode, 2);
        else
            Analytics.SendEvent(AnalyticsType.WeaponUpdate, nextPart);
        AudioPlay.PlayOneShot(UpgradeSound)?.SetIgnorePause(true);
        WeaponUpgradeUIItem? item = partItems.FirstOrDefault(i => i != null && i.toggleIndex == toggleIndex);
        item?.Refesh(weapon);
        _ = item?.UpComplete();
        RefeshInfo();
        Fade(1f, 0.5f, true);
        // The sequence is over now, but the canvas takes input again only when the half-second
        // fade in is done.
        busy = false;
    }

    /// <summary>
    /// Fading out cuts input at once; fading in gives it back only at the end, so a half-visible
    /// panel cannot be pressed. SetUpdate(true) runs the tween on unscaled time, so it goes on
    /// while the battle is paused. Without a canvas the sequences still run, just unfaded.
    /// </summary>
    private void Fade(float alpha, float seconds, bool interactable)
    {
        if (canvas == null)
            return;
        if (!interactable)
            canvas.interactable = false;
        canvas.DOFade(alpha, seconds).SetUpdate(true).OnComplete(() =>
        {
            if (interactable && canvas)
                canvas.interactable = true;
        });
    }

    /// <summary>
    /// Jumps to a given weapon by making it the next one; null and the weapon already shown are
    /// ignored.
    /// </summary>
    public void Change2Weapon(Weapon w)
    {
        if (w == null || w == weapon)
            return;
        nextWeapon = w;
        NextWeapon();
    }

    public void NextWeapon() => _ = ShowNextWeapon();

    /// <summary>
    /// Waits 1.2 + 0.3 + 1.2 + 0.3 = 3 seconds in real time. The content changes after the first
    /// wait, when the 0.3 second fade has hidden the panel, and the hands swap weapons between the
    /// take-off and the put animation.
    /// </summary>
    private async AsyncTask ShowNextWeapon()
    {
        if (busy || nextWeapon == null)
            return;
        busy = true;
        BackKey = false;
        Fade(0f, 0.3f, false);
        Hands?.PlayAnimtion(PlayerWeaponUp.TakeoffState);
        await Async.WaitforSecondsRealTime(1.2f, this);
        weapon = nextWeapon;
        // Change2Weapon may bring a weapon of another type than the one FindNext stopped at, so
        // the search is set to start again from the weapon now shown.
        weaponTypeIndex = IndexOf(weapon.weaponType);
        FindNext();
        RefeshItem();
        partInfoRoot?.SetActive(false);
        upgradeRoot?.SetActive(false);
        // Its RefeshInfo switches the two roots back on as the new weapon needs, still unseen
        // behind the faded canvas.
        SelectFirst();
        await Async.WaitforSecondsRealTime(0.3f, this);
        Hands?.ChangeWeapon(weapon);
        Hands?.PlayAnimtion(PlayerWeaponUp.PutState);
        await Async.WaitforSecondsRealTime(1.2f, this);
        // False leaves input off even after this fade; it comes back below, once the last wait is
        // over.
        Fade(1f, 0.3f, false);
        await Async.WaitforSecondsRealTime(0.3f, this);
        if (canvas != null)
            canvas.interactable = true;
        BackKey = true;
        busy = false;
    }

    public override void OnExit(params object?[]? args) => _ = Leave(args);

    /// <summary>
    /// The battle stays paused for the 1.5 seconds of the take-off. Then the pause, the lights and
    /// the player's upgrade stance are undone, and base.OnExit closes the screen last. Another
    /// press meanwhile is dropped by busy.
    /// </summary>
    private async AsyncTask Leave(object?[]? args)
    {
        if (busy)
            return;
        busy = true;
        BackKey = false;
        Fade(0f, 0.3f, false);
        Hands?.PlayAnimtion(PlayerWeaponUp.TakeoffState);
        await Async.WaitforSecondsRealTime(1.5f, this);
        BattleController.Instance.Continue(Window);
        toolStand?.lights?.SetActive(false);
        PlayerCtrl.Instance.ChangeToBattle();
        BackKey = true;
        busy = false;
        base.OnExit(args);
    }

    public override void OnOpenComplete()
    {
        // Leave ends with the canvas at alpha 0 and input off, so a screen that is opened again
        // has to be made visible and usable here.
        if (canvas != null)
        {
            canvas.alpha = 1f;
            canvas.interactable = true;
        }
    }

    // Money that comes while the screen is up (the lesson grants the unit a taught upgrade needs) ends the warning
    // the price raised on opening, or raises one after a spend elsewhere.
    private void OnMoneyChanged(MoneyType type, long change, long now)
    {
        // The event also reaches a hidden screen, and with no price shown there is nothing to warn
        // about.
        if (gameObject.activeInHierarchy && upgradeRoot != null && upgradeRoot.activeSelf)
            Warn(Lacking(priced));
    }

    protected override void OnDestroy()
    {
        // The event is static, so a subscription left behind would go on calling a destroyed
        // screen.
        if (watchingMoney)
            MoneyInfo.onMoneyChanged -= OnMoneyChanged;
        watchingMoney = false;
        Async.StopAsync(this);
    }
}

/// <summary>The tool stand's small menu: weapon upgrade, weapon equip and bullet crafting.</summary>
public class ToolsChoose : UIViewBase
{
    public const string Window = "ToolsChoose";
    /// <summary>
    /// Has to stay equal to WeaponEquipUI.WindowName, as the window is opened by this string.
    /// </summary>
    public const string EquipWindow = "WeaponEquipUI";

    // Filled by the scene loader from the prefab.
    public UIBtnBase weaponUpgrade = null!;
    public UIBtnBase weaponSelection = null!;
    public UIBtnBase bulletCreat = null!;
    public UIBtnBase back = null!;
    public GameObject weaponUpgradeLock = null!;
    public GameObject weaponSelectionLock = null!;
    public GameObject bulletCreatLock = null!;
    [NonSerialized] public WeaponToolStand? toolStand;

    public override void OnChildStart()
    {
        weaponUpgrade?.onClick.AddListener(OnUpgrade);
        weaponSelection?.onClick.AddListener(() => UIController.Instance.Open(EquipWindow, UITweenType.None));
        bulletCreat?.onClick.AddListener(() => UIController.Instance.Open(BulletCreatUI.Window, UITweenType.None));
        back?.onClick.AddListener(OnBack);
    }

    public override void OnOpenStart() => BattleController.Instance.Pause(Window);

    public override void Refresh(params object?[]? args)
    {
        // A refresh without arguments keeps the earlier stand, which OnUpgrade and OnBack still
        // use.
        if (args is { Length: > 0 })
            toolStand = args[0] as WeaponToolStand;
        PlayerWeaponManager? manager = PlayerCtrl.Instance.player ? PlayerCtrl.Instance.player.weaponManager : null;
        // Without a manager both weapon choices are locked. Otherwise upgrading needs at least one
        // upgradable weapon and equipping at least one owned weapon; bullet crafting stays open.
        Lock(weaponUpgrade, weaponUpgradeLock, manager == null || manager.GetUpgradeWeapon().Count == 0);
        Lock(weaponSelection, weaponSelectionLock, manager == null || manager.ownWeapons.Count == 0);
        Lock(bulletCreat, bulletCreatLock, false);
    }

    private static void Lock(UIBtnBase button, GameObject mark, bool locked)
    {
        mark?.SetActive(locked);
        if (button != null)
            button.interactable = !locked;
    }

    /// <summary>
    /// Moves the player and lights the stand before opening, because the upgrade screen gets no
    /// stand from here and would do neither. Its opening is delayed by one second.
    /// </summary>
    public void OnUpgrade()
    {
        PlayerCtrl.Instance.ChangeToUpgradeWeapon(toolStand?.playerPoint);
        toolStand?.lights?.SetActive(true);
        UIController.Instance.Open(WeaponUpgradeUI.Window, UITweenType.Fade)?.SetDelay(1f);
    }

    /// <summary>
    /// Releases the pause taken in OnOpenStart and puts out the lights that OnUpgrade lit, which
    /// the upgrade screen, knowing no stand, leaves on.
    /// </summary>
    public void OnBack()
    {
        BattleController.Instance.Continue(Window);
        toolStand?.lights?.SetActive(false);
        OnExit();
    }
}
