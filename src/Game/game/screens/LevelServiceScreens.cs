using System.Globalization;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Economy;
using Nightward.Game.Level;
using Nightward.Game.Players;
using Nightward.Game.Tutorial;
using Nightward.Game.Weapons;
using Nightward.Platform;

namespace Nightward.Game.Screens;

/// <summary>The speed mode's TV menu: the armory and the talent screen.</summary>
public class ArmsUI : UIViewBase
{
    public const string Window = "ArmsUI";
    public const string TalentWindow = "GiftUI";

    // Filled by the scene loader from the prefab.
    public UIBtnBase junhuo = null!;
    public UIBtnBase gift = null!;
    public UIBtnBase back = null!;

    public override void OnChildStart()
    {
        junhuo?.onClick.AddListener(() => UIController.Instance.Open(ArmoryUI.Window, UITweenType.None));
        gift?.onClick.AddListener(() => UIController.Instance.Open(TalentWindow, UITweenType.None));
        back?.onClick.AddListener(() => OnExit());
    }
}

/// <summary>One offer of the armory: a weapon, or once it is owned a pack of its ammunition.</summary>
public class ArmoryUIItem : Behaviour
{
    public const string NoPropLog = "ArmoryUIItem:Prop is Null";

    // Filled by the scene loader from the prefab.
    public UIBtnBase buyBtn = null!;
    public Image itmeIcon = null!;
    public Text itemName = null!;
    public Text ownCount = null!;
    public Text itemCost = null!;
    [NonSerialized] public PropEntity? prop;
    [NonSerialized] public int getCount = 1;
    [NonSerialized] public bool isWeapon = true;

    public void Refesh(PropEntity? entity)
    {
        if (entity != null)
            prop = entity;
        if (prop == null)
        {
            GameDebug.LogError(NoPropLog);
            return;
        }

        if (prop is BulletEntity)
        {
            getCount = prop.dbData?.GetMakeNum(true) ?? 0;
            if (ownCount != null)
            {
                ownCount.gameObject.SetActive(true);
                ownCount.text = getCount.ToString(CultureInfo.InvariantCulture);
            }

            isWeapon = false;
        }
        else
        {
            getCount = 1;
        }

        PropsData? data = Row(prop);
        if (itmeIcon != null)
            IconLoader.LoadIcon(data?.icon ?? "", s => itmeIcon.sprite = s);
        if (itemName != null)
            itemName.text = Language.GetContent(data?.title ?? 0);
        if (itemCost != null)
            itemCost.text = data?.speedCostCount ?? "";
    }

    /// <summary>The item row of what is sold; a weapon item is found by its weapon row's item id.</summary>
    public static PropsData? Row(PropEntity? item) =>
        item?.dbData ?? (item is WeaponEntity w && w.weaponData != null ? DataInit.GetSqlService<PropsData>()?.WhereID(w.weaponData.propID) : null);
}

/// <summary>The speed mode's armory: four weapons for tokens, each turning into its ammunition once owned.</summary>
public class ArmoryUI : UIViewBase
{
    public const string Window = "ArmoryUI";

    // Filled by the scene loader from the prefab.
    public UIBtnBase backBtn = null!;
    public List<ArmoryUIItem> uiTtems = new();
    public static readonly IReadOnlyList<int> weaponItems = new[] { 111, 121, 131, 161 };
    public static readonly IReadOnlyList<BulletType> bulletItsms = new[] { BulletType.Bullet_045, BulletType.Bullet_012, BulletType.Bullet_556, BulletType.Arrow };

    public override void OnChildStart()
    {
        for (int i = 0; i < uiTtems.Count; i++)
        {
            int at = i;
            uiTtems[i]?.buyBtn?.onClick.AddListener(() => BuyItm(at));
        }

        backBtn?.onClick.AddListener(() => UIController.Instance.Back());
    }

    public override void Refresh(params object?[]? args) => RefeshItems();

    public void RefeshItems()
    {
        for (int i = 0; i < 4 && i < uiTtems.Count; i++)
        {
            ArmoryUIItem item = uiTtems[i];
            if (item == null)
                continue;
            if (!item.isWeapon)
            {
                item.Refesh(null);
                continue;
            }

            WeaponEntity? weapon = WeaponManager.Instance.GetEntity(weaponItems[i]);
            item.Refesh(Owns(weapon) ? BulletEntity.Get(bulletItsms[i]) : weapon);
        }
    }

    /// <summary>
    /// Whether the player owns the weapon: its item found, or (a bought weapon is granted through its item row) that
    /// row held, or the weapon in the player's hands.
    /// </summary>
    public static bool Owns(WeaponEntity? weapon)
    {
        if (weapon == null)
            return false;
        if (weapon.isGet)
            return true;
        PropsData? row = ArmoryUIItem.Row(weapon);
        if (row != null && (PropEntity.Find(row.ID)?.count ?? 0) > 0)
            return true;
        var manager = PlayerCtrl.Instance.player ? PlayerCtrl.Instance.player.weaponManager : null;
        return manager != null && weapon.weaponData != null && manager.ContainsWeapon(weapon.weaponData.ID);
    }

    public void BuyItm(int index)
    {
        ArmoryUIItem? item = index >= 0 && index < uiTtems.Count ? uiTtems[index] : null;
        if (item?.prop == null)
            return;
        if (item.isWeapon)
        {
            Spend(index);
            return;
        }

        long max = item.prop.maxCount;
        long room = max < 0 ? long.MaxValue : max - item.prop.count;
        AmmoRoomPopup.Ask(room, item.getCount, () => Spend(index));
    }

    public void Spend(int index)
    {
        ArmoryUIItem item = uiTtems[index];
        PropsData? row = ArmoryUIItem.Row(item.prop);
        if (row == null)
            return;
        long price = long.TryParse(row.speedCostCount, NumberStyles.Integer, CultureInfo.InvariantCulture, out long p) ? p : 0;
        if (!MoneyInfo.Spend(row.ID, MoneySpendFlag.OpenRecommend, new[] { new Cost(MoneyType.Token, price) }))
            return;
        if (item.isWeapon)
            Analytics.SendEvent(AnalyticsType.SpeedMode, 1);
        Commodity reward = Commercialize.GetCommodity(row.ID.ToString(CultureInfo.InvariantCulture), item.getCount);
        reward?.GetReward(1);
        UIController.Instance.Popup(IapGetUI.WindowName, UITweenType.None, reward);
        RefeshItems();
    }
}

/// <summary>The save station of a story battle: the talent screen, saving, and bullet crafting.</summary>
public class GiftAndSave : UIViewBase
{
    public const string Window = "GiftAndSave";
    public const string GiftTeach = "GiftTeach";
    public const string CreateTeach = "CreateTeach";

    // Filled by the scene loader from the prefab.
    public UIBtnBase talent = null!;
    public UIBtnBase file = null!;
    public UIBtnBase bulletCreat = null!;
    public UIBtnBase back = null!;
    public GameObject giftCreatLock = null!;
    public GameObject giftUnlockEffect = null!;
    public GameObject bulletCreatLock = null!;
    public GameObject bulletUnlockEffec = null!;

    /// <summary>Whether a teaching has started; the teaching manager keeps it.</summary>
    [NonSerialized] public Func<string, bool> teachStarted = TeachingManager.TeachStarted;

    public override void OnChildStart()
    {
        talent?.onClick.AddListener(() => UIController.Instance.Open(ArmsUI.TalentWindow, UITweenType.None));
        file?.onClick.AddListener(() => _ = Save());
        bulletCreat?.onClick.AddListener(() => UIController.Instance.Open(BulletCreatUI.Window, UITweenType.None));
        back?.onClick.AddListener(() => OnExit());
    }

    public override void OnOpenStart() => BattleController.Instance.Pause(Window);

    public override void OnCloseComplete() => BattleController.Instance.Continue(Window);

    public override void Refresh(params object?[]? args)
    {
        if (FileLabel() is { } label && savedLabel != null)
            label.text = savedLabel;
        SetLock(talent, giftCreatLock, !teachStarted(GiftTeach));
        SetLock(bulletCreat, bulletCreatLock, !teachStarted(CreateTeach));
    }

    private static void SetLock(UIBtnBase button, GameObject mark, bool locked)
    {
        mark?.SetActive(locked);
        if (button != null)
            button.interactable = !locked;
    }

    /// <summary>Saves the battle; replaced by tests.</summary>
    [NonSerialized] public Func<AsyncTask> saveBattle = () => BattleController.Instance.Save(SaveFlag.Loading);

    // The save button's own label, put back when the screen opens again.
    private string? savedLabel;

    private Text? FileLabel() => file ? file.GetComponentInChildren<Text>(true) : null;

    /// <summary>
    /// Saves behind the overlay's "Saving..." and "Saved", then the button itself reads "Saved" until the screen
    /// opens again: the overlay's second and a half went by unseen.
    /// </summary>
    public async AsyncTask Save()
    {
        AsyncTask saving = saveBattle();
        Analytics.SendEvent(AnalyticsType.Save);
        await saving;
        if (FileLabel() is not { } label)
            return;
        savedLabel ??= label.text;
        label.text = Language.GetContent(BattleController.SavedTextId);
    }

    public async AsyncTask WaitUnlock(int giftCreate)
    {
        await Async.WaitforSecondsRealTime(1f, this);
        if (giftCreate != 0)
            SetLock(bulletCreat, bulletCreatLock, false);
        else
            SetLock(talent, giftCreatLock, false);
        await Async.WaitforSecondsRealTime(0.5f, this);
        (giftCreate != 0 ? bulletUnlockEffec : giftUnlockEffect)?.SetActive(false);
    }

    protected override void OnDestroy() => Async.StopAsync(this);
}

/// <summary>A play mode's text of the supply box screen.</summary>
[Serializable]
public class ModeText
{
    public PlayMode model;
    // Filled by the scene loader from the prefab.
    public Text text = null!;
}

/// <summary>An opened supply box's goods: collected once, or multiplied for an advert.</summary>
public class SupplyBoxUI : UIViewBase
{
    public const string Window = "SupplyBoxUI";
    public const int adsId = 9904;
    public const int MultiplyText = 2803;

    // Filled by the scene loader from the prefab.
    public UIBtnBase single = null!;
    public UIBtnBase five = null!;
    public UIBtnBase speedReward = null!;
    public Image titleIcon = null!;
    public Image icon = null!;
    public ModeText[] rewardCount = Array.Empty<ModeText>();
    [NonSerialized] public SupplyBox? supplyBox;
    public Text doubleRewardText = null!;
    [NonSerialized] public float product = 1f;
    public Transform content = null!;
    public AdsButton adsButton = null!;
    public GameObject[] mode = Array.Empty<GameObject>();

    /// <summary>Whether the goods were granted; a box is granted once.</summary>
    [NonSerialized] public bool granted;

    private static bool noAds => SupplyBoxNoAds.Instance?.isActive == true;

    public override void OnChildStart()
    {
        single?.onClick.AddListener(OnSingle);
        speedReward?.onClick.AddListener(OnSingle);
        five?.onClick.AddListener(OnFive);
        if (content != null)
            content.localScale = System.Numerics.Vector3.One * Tools.GetScreenScale();
        adsButton?.SetAds(!noAds, MultiplyText);
        string modeName = BattleController.Instance.playMode.ToString();
        foreach (GameObject m in mode)
            m?.SetActive(m.name == modeName);
    }

    public override void OnOpenStart() => BattleController.Instance.Pause(Window);

    public override void OnCloseComplete() => BattleController.Instance.Continue(Window);

    public override void Refresh(params object?[]? args)
    {
        supplyBox = args is { Length: > 0 } ? args[0] as SupplyBox : null;
        granted = false;
        PlayMode playMode = BattleController.Instance.playMode;
        ModeText? line = rewardCount.FirstOrDefault(r => r != null && r.model == playMode);
        if (line?.text != null)
            line.text.text = (supplyBox?.totalCount.value ?? 0).ToString(CultureInfo.InvariantCulture);
        FadeIn(titleIcon, cb => supplyBox?.GetIcon(RewardIconType.Normal, cb));
        FadeIn(icon, cb => IconLoader.LoadIcon(supplyBox?.dbData?.boxIcon ?? "", cb));
        IapReward? offer = Commercialize.GetGameIap(adsId, 0);
        product = Commercialize.GetRewardMutiple(offer?.GetCommodity(0));
        string multiplied = Commercialize.Format(Language.GetContent(MultiplyText), product);
        if (doubleRewardText != null)
            doubleRewardText.text = multiplied;
        // The button's text names the multiplier too, once the offer has told it.
        adsButton?.SetAds(!noAds, multiplied);
        single?.gameObject.SetActive(!noAds);
    }

    private static void FadeIn(Image image, Action<Action<Sprite?>> load)
    {
        if (image == null)
            return;
        image.color = image.color with { a = 0 };
        load(s =>
        {
            if (!image || s == null)
                return;
            image.sprite = s;
            image.DOFade(1f, 0.3f).SetUpdate(true);
            image.SetNativeSize();
        });
    }

    public void OnSingle() => Reward(1);

    public void OnFive()
    {
        IapReward? offer = Commercialize.GetGameIap(adsId, 0);
        if (offer == null)
            return;
        offer.GetReward(res =>
        {
            if (res != null && res.result == IapResultMessage.Success)
                Reward(product);
        }, noAds ? IapRewardFlag.Free : IapRewardFlag.None);
    }

    public void Reward(float multiple)
    {
        if (granted || supplyBox == null)
            return;
        granted = true;
        supplyBox.GetReward(multiple);
        base.OnExit();
        UIController.Instance.Popup(IapGetUI.WindowName, UITweenType.None, supplyBox);
    }

    // The box is saved as opened before the screen shows: leaving by the back key collects it once rather than lose it.
    public override void OnExit(params object?[]? args)
    {
        if (!granted)
            Reward(1);
        else
            base.OnExit(args);
    }
}

/// <summary>One ammunition offer of the old TV screen.</summary>
public class ShotTvBtn : UIBtnBase
{
    public const int FullText = 2605;
    public const int WatchText = 528;

    // Filled by the scene loader from the prefab.
    public Label title = null!;
    public Image titleICon = null!;
    public Image icon = null!;
    public Text count = null!;
    public Image adsIcon = null!;
    public OldTVUI ui = null!;
    public AdsButton adsButton = null!;

    public int index => transform.GetSiblingIndex();

    public IapReward? reward => index >= 0 && index < OldTV.iapBag.Length ? OldTV.iapBag[index] : null;

    protected override void Awake()
    {
        base.Awake();
        if (reward?.iapState == IapState.Invalid)
            gameObject.SetActive(false);
    }

    /// <summary>Loads the two pictures (one vote each) and the texts; also for a hidden button, so the panel fades in.</summary>
    public void Setup(OldTVUI screen)
    {
        ui = screen;
        IapReward? r = reward;
        if (r?.iapState == IapState.Skip)
            adsIcon?.gameObject.SetActive(false);
        var v = new Voter(2, () => ui?.CompleteOne());
        if (r is IconObject pictured)
            pictured.GetIcon(RewardIconType.Normal, s => { if (titleICon) titleICon.sprite = s; v.Add(); });
        else
            v.Add();
        if (title != null && r?.iap?.dbData is IapData row)
            title.SetKey(row.title);
        Commodity? first = r?.GetCommodity(0);
        if (first != null)
            first.GetIcon(RewardIconType.Normal, s => { if (icon) icon.sprite = s; v.Add(); });
        else
            v.Add();
        if (count != null)
            count.text = (first?.count.value ?? 0).ToString(CultureInfo.InvariantCulture);
        onClick.AddListener(Claim);
    }

    public void Claim()
    {
        reward?.GetReward(res =>
        {
            if (res != null && res.result == IapResultMessage.Success)
                UIController.Instance.Popup(IapGetUI.WindowName, UITweenType.None, res);
        }, IapRewardFlag.None);
    }

    public void RefreshState()
    {
        if (reward?.GetCommodity(0)?.reward is BulletEntity ammo && ammo.IsMaxCount)
            adsButton?.SetAds(false, FullText);
        else
            adsButton?.SetAds(true, WatchText);
    }
}

/// <summary>The story mode's old TV: four ammunition offers for rewarded adverts.</summary>
public class OldTVUI : UIViewBase
{
    public const string Window = "OldTVUI";

    // Filled by the scene loader from the prefab.
    public UIBtnBase closeBtn = null!;
    [NonSerialized] public Voter? v;
    public CanvasGroup vh = null!;
    public ShotTvBtn[] tvBtns = Array.Empty<ShotTvBtn>();

    public override void OnChildStart()
    {
        closeBtn?.onClick.AddListener(Close);
        v = new Voter(OldTV.bulletTvId.Count, Show);
        foreach (ShotTvBtn b in tvBtns)
            b?.Setup(this);
    }

    public void CompleteOne() => v?.Add();

    public void Show() => vh?.DOFade(1f, 0.5f).SetUpdate(true).SetId(gameObject);

    public override void OnOpenStart()
    {
        BattleController.Instance.Pause(Window);
        SDKMgr.GetInstance().MyAdSDK?.EntryRewardVideoAdScene("");
    }

    public override void Refresh(params object?[]? args)
    {
        foreach (ShotTvBtn b in tvBtns)
            b?.RefreshState();
    }

    /// <summary>The window manager's back request, which reaches <see cref="OnExit"/>.</summary>
    public void Close() => UIController.Instance.Back();

    // The back key leaves as the close button does, so the battle's pause is released either way.
    public override void OnExit(params object?[]? args)
    {
        base.OnExit(args);
        BattleController.Instance.Continue(Window);
    }
}
