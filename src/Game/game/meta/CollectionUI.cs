/*
 * Shows the collection as tabs of items with a preview, and lets weapon skins be equipped or
 * unlocked. At start the screen has each tab build an item per matching Collection entry, and each
 * weapon item a button per skin. Voters count the load answers back up from skin to item to tab to
 * screen, and opening waits for the last one before it selects a tab. Selection then runs
 * downward: the tab picks its first found item, which fills the preview, reveals its skin buttons
 * and reports to the screen. Weapon items of a tab share one skin group, so each must hide its own
 * buttons when deselected.
 */
using System.Globalization;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Economy;
using Nightward.Game.Level;
using Nightward.Game.Screens;
using Nightward.Game.Weapons;

namespace Nightward.Game.Meta;

/// <summary>The collection by category: found items first, the selected one turning in the preview, a weapon's skins.</summary>
public class CollectionUI : UIViewBase
{
    public const string Window = "CollectionUI";
    /// <summary>
    /// Items pass this key to UI3DShow.OnShow and the screen passes it to OnClose, so both must use
    /// the same one.
    /// </summary>
    public const string PreviewKey = "CollectionUI";

    /// <summary>
    /// Set when an item reports its selection and cleared on a tab change; while it is null the
    /// detail button stays hidden.
    /// </summary>
    [NonSerialized] public CollectionItem? currItem;
    // Filled by the scene loader from the prefab.
    public UIToggleGroup rightPanle = null!;
    public UIBtnBase back = null!;
    public ScrollDrag scrollBase = null!;
    public Text weaponTitle = null!;
    public RawImage weaponmodel = null!;
    /// <summary>
    /// Turned on by the last tab's vote and not reset here, so a later opening of the same view
    /// passes its wait at once.
    /// </summary>
    [NonSerialized] public bool isLoadComplete;
    public UIBtnBase detail = null!;
    public BagDetailUI detailPanle = null!;
    public GameObject titleGo = null!;

    /// <summary>The line over the empty preview while the shown tab has nothing found yet.</summary>
    public GameObject? emptyHint;
    /// <summary>
    /// The tab index last reported by the toggle group, 0 at first; Opening selects this tab.
    /// </summary>
    [NonSerialized] public int index;

    private IEnumerable<UITogglePannle> Tabs => rightPanle ? rightPanle.toggles.OfType<UITogglePannle>() : Enumerable.Empty<UITogglePannle>();

    /// <summary>
    /// Prefers the toggles the group already knows. If it knows none, the tabs are searched for
    /// among its children, inactive ones included, so building and closing still reach them.
    /// </summary>
    private List<UITogglePannle> TabsInOrder()
    {
        List<UITogglePannle> tabs = Tabs.ToList();
        return tabs.Count > 0 || !rightPanle ? tabs : rightPanle.GetComponentsInChildren<UITogglePannle>(true).ToList();
    }

    public override void OnChildStart()
    {
        UICommpont.FreezeUI(this);
        back?.onClick.AddListener(OnBack);
        detail?.onClick.AddListener(OnDetail);
        if (scrollBase)
            scrollBase.onDrag = d => UI3DShow.Instance?.OnRotateModel(d);
        if (weaponmodel)
        {
            weaponmodel.renderTexture = PreviewTextures.commonTexture;
            weaponmodel.transform.localScale = System.Numerics.Vector3.One * Tools.GetScreenScale();
        }

        List<UITogglePannle> tabs = TabsInOrder();
        // One vote per tab: with three tabs, the third finished tab sets isLoadComplete and
        // releases Opening.
        var voter = new Voter(tabs.Count, () => isLoadComplete = true);
        foreach (UITogglePannle tab in tabs)
        {
            // Must be set before the tab is first switched on, because its OnToggle reports the
            // title and the empty hint through this reference.
            tab.uil = this;
            tab.CreatItem(() =>
            {
                UICommpont.UnFreezeUI(this);
                voter.Add();
            }, OnSelectItem);
        }

        if (rightPanle)
        {
            rightPanle.transform.localScale = System.Numerics.Vector3.One * Tools.GetScreenScale();
            rightPanle.AddListener(OnPanleChanged);
        }

        titleGo?.SetActive(false);
        ShowDetailButton();
    }

    public override void OnOpenStart() => _ = Opening();

    /// <summary>
    /// Hides the tabs and the preview, waits until every item is built, then selects a tab and
    /// fades both in. Selecting earlier would find no items to choose from.
    /// </summary>
    private async AsyncTask Opening()
    {
        if (weaponmodel)
            weaponmodel.color = new Color(1f, 1f, 1f, 0f);
        CanvasGroup? group = rightPanle ? rightPanle.GetComponent<CanvasGroup>() : null;
        if (group)
            group.alpha = 0f;
        await Async.WaitUntil(() => isLoadComplete, this);
        await Async.WaitForEndOfFrame(this);
        // The view may have been destroyed during the two waits, so it is tested before anything
        // on it is touched.
        if (!this)
            return;
        rightPanle?.NotifyToggleOn(index, true, UIButtonFlag.None);
        if (weaponmodel)
        {
            // The preview picture loads on first use; until it is there the slot draws nothing.
            weaponmodel.renderTexture = PreviewTextures.commonTexture;
            weaponmodel.enabled = weaponmodel.renderTexture != null;
        }

        group?.DOFade(1f, 0.5f).SetUpdate(true).SetTarget(gameObject);
        weaponmodel?.DOFade(1f, 0.5f).SetUpdate(true).SetTarget(gameObject);
    }

    /// <summary>
    /// The chosen item belonged to the tab being left, so it is dropped and the detail button hides
    /// until an item is selected again.
    /// </summary>
    private void OnPanleChanged(UIToggle tab, bool on)
    {
        currItem = null;
        index = tab ? tab.index : 0;
        ShowDetailButton();
    }

    // The detail button is offered only for a chosen prop; weapons show their skins instead.
    private void ShowDetailButton() => detail?.gameObject.SetActive(currItem?.entity?.target is PropEntity);

    /// <summary>
    /// Handed down through CreatItem and called at the end of an item's own selection. The title
    /// text changes only for an item backed by a PropsData row; for other data the earlier text
    /// stays.
    /// </summary>
    public void OnSelectItem(CollectionItem item)
    {
        currItem = item;
        ShowDetailButton();
        if (weaponTitle && item?.entity?.target.collectionData is PropsData row)
            weaponTitle.text = Language.GetContent(row.title);
        titleGo?.SetActive(true);
    }

    /// <summary>
    /// Switches the title's parent object, so whatever else sits under that parent appears and
    /// disappears with the text.
    /// </summary>
    public void SetTitleActive(bool active) => weaponTitle?.transform.parent?.gameObject.SetActive(active);

    /// <summary>Shows the line that says why the preview is empty: the tab shown has nothing found yet.</summary>
    public void SetNothingFound(bool nothing) => emptyHint?.SetActive(nothing);

    public void OnDetail()
    {
        if (!detailPanle || currItem?.entity?.target is not PropEntity item)
            return;
        detailPanle.gameObject.SetActive(true);
        detailPanle.Refresh(item, 1);
    }

    /// <summary>
    /// Leaving takes two steps while the detail panel is open: the first call only closes the
    /// panel, the next one exits the screen. The back button goes through here too.
    /// </summary>
    public override void OnExit(params object?[]? args)
    {
        if (detailPanle && detailPanle.gameObject.activeSelf)
        {
            detailPanle.gameObject.SetActive(false);
            return;
        }

        base.OnExit(args);
    }

    public void OnBack() => OnExit();

    public override void OnCloseComplete()
    {
        UI3DShow.Instance?.OnClose(PreviewKey);
        // Every tab is switched off so that the next opening starts with none selected and Opening
        // can pick one afresh.
        foreach (UITogglePannle tab in TabsInOrder())
            tab.isOn = false;
    }

    protected override void OnDestroy()
    {
        // The fades in Opening name this gameObject as their target, which is how this one call
        // finds them.
        Tweens.Kill(gameObject);
        Async.StopAsync(this);
        base.OnDestroy();
    }
}

/// <summary>A category tab of the collection and its list of items.</summary>
public class UITogglePannle : UIToggle
{
    public CollectionType type;
    // Filled by the scene loader from the prefab.
    public UIToggleGroup selfGroup = null!;
    public UIToggleGroup skinGroup = null!;
    public Label skinTitle = null!;
    public Transform root = null!;
    public RawImage _3dShow = null!;
    public RedPoint redpoint = null!;
    [NonSerialized] public CollectionUI? uil;

    private GameObject? ListPanel => root ? root.parent?.parent?.gameObject : null;

    /// <summary>
    /// Builds a new list at each read, in the group's order at that moment. Toggles can be changed
    /// while looping over it, but a list kept from before a sort holds the old order.
    /// </summary>
    private List<CollectionItem> Items => selfGroup ? selfGroup.toggles.OfType<CollectionItem>().ToList() : new List<CollectionItem>();

    /// <summary>
    /// Builds the tab's items and calls back once all have answered. Every entry of the whole
    /// collection casts one vote, matching or not: with 10 entries of which 4 belong here, 6 vote
    /// at once and 4 when their item is built or fails to load.
    /// </summary>
    public void CreatItem(Action callback, Action<CollectionItem> onSelect)
    {
        List<Collection> all = Collection.collectionList;
        var voter = new Voter(all.Count, () =>
        {
            callback?.Invoke();
            // A tab that was switched on while its items were loading keeps its list visible.
            if (!isOn)
            {
                ListPanel?.SetActive(false);
                skinGroup?.gameObject.SetActive(false);
                skinTitle?.gameObject.SetActive(false);
            }
        });
        foreach (Collection entry in all)
        {
            if (entry.target.collectionType == type && entry.target.collectionData?.isCollection == 1)
                CollectionItem.CreatItem(root, entry, _ => voter.Add(), selfGroup, onSelect, skinGroup);
            else
                voter.Add();
        }
    }

    /// <summary>
    /// The tab's red point watches every entry of its type. The weapon tab also watches all skins,
    /// so a skin can light it without a new weapon.
    /// </summary>
    protected override void OnEnable()
    {
        base.OnEnable();
        if (!redpoint)
            return;
        var sources = new List<IRedPoint>(Collection.collectionList.Where(c => c.target.collectionType == type));
        if (type == CollectionType.Weapon)
            sources.AddRange(WeaponManager.Instance.allSkins.Values);
        redpoint.SetTarget(sources.ToArray());
    }

    /// <summary>
    /// Switching off deselects the items and skins before hiding their panels. Switching on
    /// refreshes the items, sorts them and selects the first found one, or blanks the preview when
    /// there is none.
    /// </summary>
    protected override void OnToggle(bool on)
    {
        List<CollectionItem> items = Items;
        if (!on)
        {
            foreach (CollectionItem item in items)
                item.isOn = false;
            if (type == CollectionType.Weapon && skinGroup)
            {
                foreach (Toggle t in skinGroup.toggles.ToArray())
                    t.isOn = false;
            }

            ListPanel?.SetActive(false);
            skinGroup?.gameObject.SetActive(false);
            skinTitle?.gameObject.SetActive(false);
            return;
        }

        ListPanel?.SetActive(true);
        skinGroup?.gameObject.SetActive(type == CollectionType.Weapon);
        // The skin title needs at least one found weapon here; the item selected below then sets
        // it again by whether it has skin buttons.
        skinTitle?.gameObject.SetActive(type == CollectionType.Weapon && items.Any(i => i.entity?.target.isGet == true));
        // Has to come before the selection below, since it sets which items are interactable and
        // which icons they show.
        RefreshCollectionItem();
        // Found items come first, then lower collectionIndex. The found flags are compared b to a
        // because false sorts before true: found 7, found 3 and unfound 1 end up as 3, 7, 1.
        selfGroup?.SortToggles<CollectionItem>((a, b) =>
        {
            int found = (b?.entity?.target.isGet == true).CompareTo(a?.entity?.target.isGet == true);
            return found != 0 ? found : (a?.entity?.target.collectionData?.collectionIndex ?? 0).CompareTo(b?.entity?.target.collectionData?.collectionIndex ?? 0);
        }, true);
        // Items is read again because the list taken at the top still has the order from before
        // the sort.
        CollectionItem? first = Items.FirstOrDefault(i => i.entity?.target.isGet == true);
        if (first)
        {
            selfGroup?.NotifyToggleOn(first, true, UIButtonFlag.None);
            if (_3dShow)
                _3dShow.enabled = true;
            uil?.SetTitleActive(true);
        }
        else
        {
            if (_3dShow)
                _3dShow.enabled = false;
            uil?.SetTitleActive(false);
        }
        uil?.SetNothingFound(!first);
    }

    public void RefreshCollectionItem()
    {
        foreach (CollectionItem item in Items)
            item.Refresh();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Tweens.Kill(gameObject);
        Async.StopAsync(this);
    }
}

/// <summary>One entry of a category's list.</summary>
public class CollectionItem : UIToggle
{
    public const string Template = "UICompont/UICollection/Item.prefab";

    // Set by CreatItem before the item is built.
    [NonSerialized] public Collection entity = null!;
    // Filled by the scene loader from the prefab.
    public Image icon = null!;
    public Image lockIcon = null!;
    [NonSerialized] public Action<CollectionItem>? onSelect;
    public Text cornor = null!;
    public RedPoint redPoint = null!;
    /// <summary>
    /// Filled as the buttons finish loading, so positions here need not match weaponSkins; each
    /// button keeps its own skinIndex for that.
    /// </summary>
    [NonSerialized] public List<SkinButton> skinButton = new();
    [NonSerialized] public UIToggleGroup? skinGroup;

    /// <summary>
    /// Loads one item from the template and fills in its fields before Build, which reads entity
    /// and skinGroup. A failed load answers with null, so the tab's vote count still completes.
    /// </summary>
    public static void CreatItem(Transform root, Collection collection, Action<CollectionItem?> callback, UIToggleGroup group,
        Action<CollectionItem> onSelect, UIToggleGroup? skinRoot) =>
        AssetLoad.LoadSceneObject<CollectionItem>(Template, root, (item, _) =>
        {
            if (item == null)
            {
                callback?.Invoke(null);
                return;
            }

            item.skinGroup = skinRoot;
            item.entity = collection;
            item.group = group;
            item.onSelect = onSelect;
            item.Build(callback);
        });

    /// <summary>
    /// Waits for the icon and, for a weapon, for each skin button: 3 skins make 4 votes. Only after
    /// the last vote is the red point given its sources, the entry plus the weapon's skins, and the
    /// tab told.
    /// </summary>
    private void Build(Action<CollectionItem> callback)
    {
        skinButton.Clear();
        Voter voter;
        if (entity.target is WeaponEntity weapon)
        {
            voter = new Voter(weapon.weaponSkins.Count + 1, () =>
            {
                redPoint?.SetTarget(new IRedPoint[] { entity }.Concat(weapon.weaponSkins).ToArray());
                callback?.Invoke(this);
            });
            for (int i = 0; i < weapon.weaponSkins.Count; i++)
            {
                SkinButton.CreatSkinButton(skinGroup ? skinGroup.transform : transform, i, weapon, weapon.weaponSkins[i], b =>
                {
                    if (b)
                        skinButton.Add(b);
                    // Votes even when the button failed to load, otherwise the item and the tab
                    // above it would wait forever.
                    voter.Add();
                }, skinGroup);
            }
        }
        else
        {
            voter = new Voter(1, () =>
            {
                redPoint?.SetTarget(entity);
                callback?.Invoke(this);
            });
        }

        // Every load answers, also for a missing picture, so the last vote always comes.
        IconLoader.LoadIcon((entity.target.collectionData as PropsData)?.icon, s =>
        {
            // The icon may be gone by the time the picture arrives, so it is tested first; the
            // vote below is cast either way.
            if (icon)
                icon.sprite = s;
            voter.Add();
        });
    }

    /// <summary>
    /// Redraws the item from its current state. An item not found shows the lock and cannot be
    /// selected. The count appears only for a found item whose collectionShowCount is 1, and its
    /// number is written only for a PropEntity.
    /// </summary>
    public void Refresh()
    {
        bool found = entity?.target.isGet == true;
        interactable = found;
        lockIcon?.gameObject.SetActive(!found);
        icon?.gameObject.SetActive(found);
        bool count = found && entity?.target.collectionData?.collectionShowCount == 1;
        cornor?.transform.parent?.gameObject.SetActive(count);
        if (count && cornor && entity?.target is PropEntity item)
            cornor.text = item.count.ToString(CultureInfo.InvariantCulture);
        redPoint?.gameObject.SetActive(redPoint.redPointIsOn);
    }

    /// <summary>
    /// On selection the skin buttons are refreshed before the equipped one is chosen, as
    /// RefreshData decides which are interactable.
    /// </summary>
    protected override void OnToggle(bool on)
    {
        if (on)
        {
            UI3DShow.Instance?.OnShow(CollectionUI.PreviewKey, entity);
            foreach (SkinButton b in skinButton)
            {
                b.gameObject.SetActive(true);
                b.RefreshData();
            }

            CanvasGroup? skins = skinGroup ? skinGroup.GetComponent<CanvasGroup>() : null;
            skins?.DOFade(1f, 0.5f).SetUpdate(true).SetTarget(gameObject);
            SkinButton? equipped = skinButton.FirstOrDefault(b => b.skinEntity?.collectionStation == SkinStation.Equip);
            if (equipped)
                skinGroup?.NotifyToggleOn(equipped, true, UIButtonFlag.None);
            // Selecting a new item counts as having looked at it: SetStation saves the change and,
            // going from NewGet to Get, reports the red point off.
            if (entity.station == CollectionStation.NewGet)
                entity.SetStation(CollectionStation.Get);
            onSelect?.Invoke(this);
        }
        else
        {
            // Only this item's buttons are hidden, but every toggle in the shared skin group is
            // switched off, so no skin choice carries over to the next weapon.
            foreach (SkinButton b in skinButton)
                b.gameObject.SetActive(false);
            if (skinGroup)
            {
                foreach (Toggle t in skinGroup.toggles.ToArray())
                    t.isOn = false;
            }
        }

        // The item list hangs under its tab.
        UITogglePannle? tab = group ? group.GetComponentInParent<UITogglePannle>(true) : null;
        tab?.skinTitle?.gameObject.SetActive(on && skinButton.Count > 0);
    }

    /// <summary>
    /// Clears the red point's sources, so that a pooled item does not keep watching the entry it
    /// last showed.
    /// </summary>
    public override void ReturnToPool()
    {
        base.ReturnToPool();
        redPoint?.SetTarget();
    }
}

/// <summary>A skin toggle under a weapon: equips the skin, or explains how to unlock it.</summary>
public class SkinButton : UIToggle
{
    public const string Template = "UICompont/UICollection/SkinItem.prefab";
    /// <summary>
    /// These three numbers are text ids for Language.GetContent: the unlock popup's title and its
    /// close and watch buttons.
    /// </summary>
    public const int UnlockTitle = 34120;
    public const int CloseText = 2403;
    public const int WatchText = 528;

    // Filled by the scene loader from the prefab.
    public UIBtnBase showtips = null!;
    /// <summary>
    /// Position of the skin in weapon.weaponSkins, used to look it up again when the button is
    /// switched on.
    /// </summary>
    [NonSerialized] public int skinIndex;
    [NonSerialized] public WeaponEntity? weapon;
    [NonSerialized] public SkinEntity? skinEntity;
    public Image icon = null!;
    public GameObject lockGo = null!;
    public RedPoint redPoint = null!;

    /// <summary>
    /// Creates the button hidden; the owning item shows it when selected. The callback comes only
    /// after the icon has answered, or with null if the button could not be loaded.
    /// </summary>
    public static void CreatSkinButton(Transform parent, int index, WeaponEntity weapon, SkinEntity skinEntity, Action<SkinButton?> callback, UIToggleGroup? skinGroup) =>
        AssetLoad.LoadSceneObject<SkinButton>(Template, parent, (b, _) =>
        {
            if (b == null)
            {
                callback?.Invoke(null);
                return;
            }

            b.group = skinGroup;
            b.gameObject.SetActive(false);
            b.weapon = weapon;
            b.skinIndex = index;
            b.skinEntity = skinEntity;
            b.redPoint?.SetTarget(skinEntity);
            skinEntity.GetIcon(SkinIconType.Collection, s =>
            {
                if (b.icon)
                    b.icon.sprite = s;
                callback?.Invoke(b);
            });
        });

    protected override void OnStart() => showtips?.onClick.AddListener(OnShowTips);

    /// <summary>
    /// A skin not owned shows the lock, is drawn at 0.7 opacity and cannot be toggled; the tips
    /// button appears in its place to open the unlock popup.
    /// </summary>
    public void RefreshData()
    {
        bool owned = skinEntity?.isOwned == true;
        lockGo?.SetActive(!owned);
        if (icon)
        {
            Color c = icon.color;
            icon.color = new Color(c.r, c.g, c.b, owned ? 1f : 0.7f);
        }

        interactable = owned;
        showtips?.gameObject.SetActive(!owned);
    }

    /// <summary>
    /// Only switching on equips; switching off changes nothing on the weapon. The index is checked
    /// against the list's present length before it is used.
    /// </summary>
    protected override void OnToggle(bool on)
    {
        if (!on || weapon == null || skinIndex >= weapon.weaponSkins.Count)
            return;
        weapon.ChangeSkin(weapon.weaponSkins[skinIndex]);
        skinEntity?.Check();
    }

    /// <summary>The unlock popup: the adverts still to watch, and the advert button when the skin has an offer.</summary>
    public void OnShowTips()
    {
        SkinEntity? skin = skinEntity;
        if (skin == null)
            return;
        // Ten adverts already watched (an earlier run ended before the unlock): unlock now.
        if (skin.ads != null && skin.remainingAds == 0)
        {
            Unlock();
            return;
        }

        skin.GetIcon(RewardIconType.HighDefinition, sprite =>
        {
            string hint = Commercialize.Format(Language.GetContent(skin.data?.lockDes ?? 0), skin.remainingAds);
            var close = new PupupOption(CommonPopup.Close, Language.GetContent(CloseText));
            // Without an advert offer the popup only explains the unlock condition and can be
            // closed.
            if (skin.ads == null)
            {
                CommonPopup.Popup(Language.GetContent(UnlockTitle), hint, sprite, close);
                return;
            }

            CommonPopup.Popup(Language.GetContent(UnlockTitle), hint, sprite, close, new PupupOption(() =>
                skin.ads.GetReward(_ =>
                {
                    // The advert's result is not read; remainingAds decides. At 0 the skin is
                    // unlocked, otherwise the open popup is rewritten with the number left,
                    // provided it still exists after the advert.
                    if (skin.remainingAds == 0)
                        Unlock();
                    else if (CommonPopup.Instance && CommonPopup.Instance.content)
                        CommonPopup.Instance.content.text = Commercialize.Format(Language.GetContent(skin.data?.lockDes ?? 0), skin.remainingAds);
                }, IapRewardFlag.None), Language.GetContent(WatchText), IconLoader.adsIcon));
        });
    }

    /// <summary>
    /// Closes the popup, grants the skin as a commodity looked up by its ID with a count of 1, and
    /// shows the reward window. RefreshData comes last because it reads isOwned again to replace
    /// the locked look.
    /// </summary>
    private void Unlock()
    {
        CommonPopup.Close();
        // A skin already owned is not granted again when a second answer arrives; the button is
        // only redrawn.
        if (skinEntity is not { } skin || skin.isOwned)
        {
            RefreshData();
            return;
        }

        Commodity commodity = Commercialize.GetCommodity(skin.ID.ToString(CultureInfo.InvariantCulture), 1);
        commodity.GetReward(1f);
        UIController.Instance.Popup(IapGetUI.WindowName, UITweenType.None, commodity);
        RefreshData();
    }
}
