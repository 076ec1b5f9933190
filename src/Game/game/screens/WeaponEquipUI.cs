/*
 * Lets the player rearrange guns between slots and a list of unplaced weapons, and paints each
 * slot and entry. Opening pauses the battle, and Refresh fills the widgets from the player's
 * weapon manager. A pointer press records one source, a slot or an entry; OnBeginDrag takes its
 * weapon, OnDrag tracks the slot under the pointer, and OnEndDrag moves, swaps or returns it.
 * These moves change only the widgets until Back gives their weapons to the manager. OnChildStart
 * has to run before Refresh, since it builds the lookup by weapon ID that reveals the list
 * entries.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Players;
using Nightward.Game.Weapons;

namespace Nightward.Game.Screens;

/// <summary>One weapon slot widget, on the weapon equip screen and in the HUD's weapon wheel.</summary>
public class EquipWeapon : Behaviour
{
    /// <summary>
    /// Place in the manager's weaponSlots that this widget shows. On the equip screen it should
    /// equal the widget's place in equipWeapons, because Refresh reads slots by this number while
    /// IsFirst, SlotUnder and Back go by array place.
    /// </summary>
    public int index;
    // Filled by the scene loader from the prefab.
    public UIBtnBase selectBtn = null!;
    public GameObject selectImage = null!;
    public GameObject lockImage = null!;
    public GameObject unGetImage = null!;
    public GameObject weaponInfoRoot = null!;
    public Image weaponIcon = null!;
    public Text weaponName = null!;
    public Text weaponBullet = null!;
    public Text weaponBagBullet = null!;
    public bool gameuiItme = true;
    /// <summary>
    /// Drives only the lock picture in the slot overload of Refresh; whether the button takes
    /// raycasts comes from the slot config's own locked flag.
    /// </summary>
    public bool isLock;
    public GameObject equipEffect = null!;
    /// <summary>
    /// Indexed through Tint: 0 for a locked slot, 1 for an open or filled one, 2 after a weapon is
    /// set directly.
    /// </summary>
    public Color[] imageColors = { new(0.3f, 0.3f, 0.3f, 1f), Color.white, new(1f, 0.85f, 0.5f, 1f) };

    [NonSerialized] public Weapon? m_weawpon;

    private Image? ButtonImage => selectBtn ? selectBtn.GetComponent<Image>() : null;

    private void Tint(int i)
    {
        if (ButtonImage != null && i < imageColors.Length)
            ButtonImage.color = imageColors[i];
    }

    /// <summary>
    /// Applies the lock state first and the weapon after it, so the weapon wins: a locked slot that
    /// holds one ends with its info shown and colour 1, though its button still takes no raycasts.
    /// </summary>
    public void Refresh(WeaponSlotConfig slot)
    {
        // A null slot counts as locked.
        bool locked = slot?.locked ?? true;
        if (locked)
            GameUI.SetActive(weaponInfoRoot, false);
        Tint(locked ? 0 : 1);
        GameUI.SetActive(lockImage, isLock);
        if (ButtonImage != null)
            ButtonImage.raycastTarget = !locked;
        m_weawpon = slot?.weapon;
        Show(m_weawpon);
        if (m_weawpon != null)
            Tint(1);
        if (gameuiItme)
            GameUI.SetActive(selectImage, slot?.equip ?? false);
    }

    /// <summary>
    /// Sets a weapon without a slot config, as the drag code does. The lock picture, raycasts and
    /// selectImage stay as they were; null empties the widget.
    /// </summary>
    public void Refresh(Weapon? weapon)
    {
        m_weawpon = weapon;
        Show(weapon);
        Tint(2);
    }

    public void ChangeWeapon(Weapon? weapon)
    {
        Refresh(weapon);
        if (weapon != null && equipEffect != null)
        {
            // Activating an object that is already active does nothing, so it goes off first to
            // restart the effect on a quick second change.
            equipEffect.SetActive(false);
            equipEffect.SetActive(true);
        }
    }

    /// <summary>
    /// Null returns before the icon and texts are touched, so they keep their old values behind the
    /// hidden info.
    /// </summary>
    private void Show(Weapon? weapon)
    {
        GameUI.SetActive(unGetImage, weapon == null);
        GameUI.SetActive(weaponInfoRoot, weapon != null);
        if (weapon == null)
            return;
        HudIcon.Load(weaponIcon, weapon.iconPath);
        if (weaponName)
            weaponName.text = weapon.displayName;
        if (weaponBullet)
            weaponBullet.text = HudText.Number(weapon.bulletCount.value);
        if (weaponBagBullet)
            weaponBagBullet.text = GameUI.Reserve(weapon);
    }

    /// <summary>
    /// An effect left active here would show again as soon as the widget is enabled.
    /// </summary>
    protected override void OnDisable()
    {
        if (equipEffect != null && equipEffect.activeSelf)
            equipEffect.SetActive(false);
    }
}

/// <summary>One entry of the list of owned weapons that are in no slot.</summary>
public class UnEquipWeaponItem : Behaviour
{
    public int index;
    public int weaponID;
    // Filled by the scene loader from the prefab.
    public UIBtnBase selectBtn = null!;
    public Image weaponicon = null!;
    public Text weaponName = null!;

    [NonSerialized] public Weapon? weapon;

    /// <summary>
    /// Null clears only the stored weapon; icon and name stay, so hiding the entry is up to the
    /// caller.
    /// </summary>
    public void Refesh(Weapon? w)
    {
        weapon = w;
        if (w == null)
            return;
        HudIcon.Load(weaponicon, w.iconPath);
        if (weaponName)
            weaponName.text = w.displayName;
    }
}

/// <summary>
/// The weapon equip screen "WeaponEquipUI": guns are dragged from the list of unplaced weapons onto slots, between
/// slots (a swap) or off a slot (back to the list). The first slot stays locked here. The back button applies the
/// arrangement to the player's slots 1 to 3; the screen does not hold the battle.
/// </summary>
public class WeaponEquipUI : UIViewBase, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const string WindowName = "WeaponEquipUI";
    public const string PutSound = "zhuangpei_zhuangbei";
    public const string SwapSound = "zhuangpei_tiaohuan";
    public const string TakeOffSound = "zhuangpei_xiexia";

    // Filled by the scene loader from the prefab.
    public RectTransform m_rt = null!;
    public UIBtnBase backBtn = null!;
    public Image dragIcon = null!;
    public RectTransform dragIconRT = null!;
    public EquipWeapon[] equipWeapons = Array.Empty<EquipWeapon>();
    public UnEquipWeaponItem[] unEquipWeaponItems = Array.Empty<UnEquipWeaponItem>();

    [NonSerialized] public List<Weapon> unEquipWeapons = new();
    /// <summary>
    /// Keys are weapon IDs. Refresh and ShowEntry find entries only through this map, so a weapon
    /// whose ID has no key gets no entry in the list.
    /// </summary>
    [NonSerialized] public Dictionary<int, UnEquipWeaponItem> unEquipDic = new();
    /// <summary>
    /// At most one of selectUnequipWeapon and selecEquipWeapon is set; the two Select methods keep
    /// this rule, and the drag code relies on it to know the source.
    /// </summary>
    [NonSerialized] public UnEquipWeaponItem? selectUnequipWeapon;
    [NonSerialized] public EquipWeapon? selecEquipWeapon;
    [NonSerialized] public EquipWeapon? currentPointEnter;
    [NonSerialized] public EquipWeapon? lastPointEnter;
    [NonSerialized] public Weapon? dragWeapon;
    [NonSerialized] public bool isDrag;

    /// <summary>Which slot lies under a pointer; the slots' rectangles answer unless a test says otherwise.</summary>
    [NonSerialized] public Func<Vector2, EquipWeapon?>? slotAt;

    /// <summary>
    /// Null when none was given and there is no player; Refresh then empties the list and Back
    /// hands nothing over.
    /// </summary>
    private PlayerWeaponManager? Manager => manager ?? (PlayerCtrl.Instance.player ? PlayerCtrl.Instance.player.weaponManager : null);

    /// <summary>The slots arranged here; the battle's player's unless a test gives its own.</summary>
    [NonSerialized] public PlayerWeaponManager? manager;


    public override void OnChildStart()
    {
        foreach (EquipWeapon slot in equipWeapons)
        {
            EquipWeapon s = slot;
            s?.selectBtn?.AddPointDown(_ => SelectWeaponSlot(s.index));
        }

        // Keys go by array place and not by the entry's own weaponID: the first entry answers for
        // 111, the second for 121, the third for 131. A fourth would get a press listener but no
        // key, so Refresh would not show it.
        int[] listIds = { 111, 121, 131 };
        for (int i = 0; i < unEquipWeaponItems.Length; i++)
        {
            UnEquipWeaponItem item = unEquipWeaponItems[i];
            if (item == null)
                continue;
            item.Refesh(Manager?.GetWeaponConfig(item.weaponID)?.weapon);
            UnEquipWeaponItem it = item;
            item.selectBtn?.AddPointDown(_ => SelectUnEquipWeapon(it.index));
            if (i < listIds.Length)
                unEquipDic[listIds[i]] = item;
        }

        backBtn?.AddListener(Back);
    }

    // Drags that start on a slot or an entry come up to the screen.
    public void OnBeginDrag(PointerEventData data) => OnBeginDrag(data.position);

    public void OnDrag(PointerEventData data) => OnDrag(data.position);

    public void OnEndDrag(PointerEventData data) => OnEndDrag(data.position);

    public override void Refresh(params object?[]? args)
    {
        AudioPlay.PlayOneShot(WeaponEquipUISound)?.SetIgnorePause(true);
        PlayerWeaponManager? wm = Manager;
        unEquipWeapons = wm != null ? wm.GetUnEquipWeapon() : new List<Weapon>();
        // All entries are hidden first, so only weapons the manager now reports as unplaced come
        // back.
        foreach (UnEquipWeaponItem item in unEquipWeaponItems)
            GameUI.SetActive(item, false);
        foreach (Weapon w in unEquipWeapons)
        {
            if (unEquipDic.TryGetValue(w.weaponID, out UnEquipWeaponItem? item))
            {
                item.Refesh(w);
                GameUI.SetActive(item, true);
            }
        }

        var slots = wm != null ? wm.weaponSlots : Array.Empty<WeaponSlotConfig>();
        foreach (EquipWeapon e in equipWeapons)
        {
            if (e != null && e.index >= 0 && e.index < slots.Length)
                e.Refresh(slots[e.index]);
        }

        // Has to follow the loop, since the slot refresh may have turned the first slot's
        // raycasts, colour and info back on.
        LockFirst();
        selectUnequipWeapon = null;
        selecEquipWeapon = null;
        dragWeapon = null;
        isDrag = false;
    }

    private const string WeaponEquipUISound = GameUI.WheelSound;

    private void LockFirst()
    {
        if (equipWeapons.Length == 0 || equipWeapons[0] == null)
            return;
        EquipWeapon first = equipWeapons[0];
        if (first.selectBtn)
        {
            first.selectBtn.interactable = false;
            var image = first.selectBtn.GetComponent<Image>();
            if (image != null)
            {
                image.raycastTarget = false;
                if (first.imageColors.Length > 0)
                    image.color = first.imageColors[0];
            }
        }

        GameUI.SetActive(first.lockImage, true);
        GameUI.SetActive(first.weaponInfoRoot, false);
    }

    // Opened from the nurse station's rack in a fight, the screen let the monsters on: a blind tester was killed
    // reading it. It holds the battle under its own key, as the bag and the tool stand do.
    public override void OnOpenStart() => BattleController.Instance.Pause(WindowName);

    public override void OnCloseComplete()
    {
        // The key has to be the one OnOpenStart paused with.
        BattleController.Instance.Continue(WindowName);
        foreach (UnEquipWeaponItem item in unEquipWeaponItems)
            GameUI.SetActive(item, false);
    }

    private EquipWeapon? SlotOf(int index) => equipWeapons.FirstOrDefault(e => e != null && e.index == index);

    private UnEquipWeaponItem? EntryOf(int index) => unEquipWeaponItems.FirstOrDefault(e => e != null && e.index == index);

    private bool IsFirst(EquipWeapon slot) => equipWeapons.Length > 0 && slot == equipWeapons[0];

    /// <summary>
    /// Runs on pointer down, so the source is known by the time OnBeginDrag comes. The first slot
    /// and empty slots cannot become a source.
    /// </summary>
    public void SelectWeaponSlot(int index)
    {
        // A press on a slot while a list entry is selected only cancels that selection. If this
        // happens during a drag, the next OnDrag finds no source and ends the drag.
        if (selectUnequipWeapon != null)
        {
            selectUnequipWeapon = null;
            return;
        }

        EquipWeapon? slot = SlotOf(index);
        if (slot != null && !IsFirst(slot) && slot.m_weawpon != null)
            selecEquipWeapon = slot;
    }

    public void SelectUnEquipWeapon(int index)
    {
        // The same rule from the other side: the slot is dropped, and the entry is picked only by
        // a further press.
        if (selecEquipWeapon != null)
        {
            selecEquipWeapon = null;
            return;
        }

        selectUnequipWeapon = EntryOf(index);
    }

    /// <summary>
    /// Takes the weapon from whichever source the press selected and hides it there. Without a
    /// weapon isDrag stays false, so OnDrag ignores the movement.
    /// </summary>
    public void OnBeginDrag(Vector2 screen)
    {
        if (selectUnequipWeapon != null)
        {
            dragWeapon = selectUnequipWeapon.weapon;
            GameUI.SetActive(selectUnequipWeapon, false);
        }
        else if (selecEquipWeapon != null)
        {
            dragWeapon = selecEquipWeapon.m_weawpon;
            GameUI.SetActive(selecEquipWeapon.weaponInfoRoot, false);
        }

        if (dragWeapon == null)
            return;
        HudIcon.Load(dragIcon, dragWeapon.iconPath);
        PlaceIcon(screen);
        GameUI.SetActive(dragIcon, true);
        isDrag = true;
        // Clears the equip marks set by Refresh, so that during the drag selectImage marks only
        // the slot under the pointer.
        for (int i = 1; i < equipWeapons.Length; i++)
            GameUI.SetActive(equipWeapons[i]?.selectImage, false);
    }

    public void OnDrag(Vector2 screen)
    {
        if (!isDrag)
            return;
        // No source left but a weapon still in hand means a press cancelled the drag. Clearing
        // dragWeapon also makes the later OnEndDrag return at once.
        if (selectUnequipWeapon == null && selecEquipWeapon == null && dragWeapon != null)
        {
            GameUI.SetActive(dragIcon, false);
            isDrag = false;
            dragWeapon = null;
            return;
        }

        currentPointEnter = (slotAt ?? SlotUnder)(screen);
        if (currentPointEnter != lastPointEnter)
        {
            GameUI.SetActive(lastPointEnter?.selectImage, false);
            GameUI.SetActive(currentPointEnter?.selectImage, true);
            lastPointEnter = currentPointEnter;
        }

        PlaceIcon(screen);
    }

    /// <summary>
    /// Settles the drop by target and source. Outside the slots, the weapon goes to the list; from
    /// slot to slot, the two swap; from list to slot, it goes in and the weapon it displaces
    /// returns to the list.
    /// </summary>
    public void OnEndDrag(Vector2 screen)
    {
        if (dragWeapon == null)
            return;
        GameUI.SetActive(dragIcon, false);
        isDrag = false;
        EquipWeapon? target = (slotAt ?? SlotUnder)(screen);
        // slotAt may answer with the first slot, which SlotUnder does not; a drop there counts as
        // a drop outside.
        if (target != null && IsFirst(target))
            target = null;
        Vector3 at = PlayerCtrl.Instance.PlayerPosition;
        if (target == null)
        {
            if (selectUnequipWeapon != null)
            {
                GameUI.SetActive(selectUnequipWeapon, true);
            }
            else if (selecEquipWeapon != null)
            {
                // The entry is filled before the slot is emptied, because Refresh clears
                // m_weawpon. The cast below picks the weapon overload, as a bare null would fit
                // both.
                ShowEntry(selecEquipWeapon.m_weawpon);
                selecEquipWeapon.Refresh((Weapon?)null);
            }

            AudioPlay.PlayOneShot(TakeOffSound, at);
            selectUnequipWeapon = null;
            selecEquipWeapon = null;
        }
        else if (selecEquipWeapon != null)
        {
            GameUI.SetActive(target.selectImage, false);
            // Dropped where it came from, so only the info hidden by OnBeginDrag has to return.
            if (target == selecEquipWeapon)
            {
                GameUI.SetActive(target.weaponInfoRoot, true);
            }
            else
            {
                AudioPlay.PlayOneShot(SwapSound, at);
                // Kept before ChangeWeapon overwrites it. With A in slot 1 dropped on B in slot 2,
                // slot 2 gets A, then slot 1 gets B; had slot 2 been empty, slot 1 would end
                // empty.
                Weapon? other = target.m_weawpon;
                target.ChangeWeapon(selecEquipWeapon.m_weawpon);
                selecEquipWeapon.ChangeWeapon(other);
            }

            selecEquipWeapon = null;
        }
        else if (selectUnequipWeapon != null)
        {
            GameUI.SetActive(target.selectImage, false);
            if (target.m_weawpon != null)
                ShowEntry(target.m_weawpon);
            target.ChangeWeapon(dragWeapon);
            AudioPlay.PlayOneShot(PutSound, at);
            selectUnequipWeapon = null;
        }

        // Without this reset, a next drag that first meets the same slot would see no change and
        // leave it unlit.
        lastPointEnter = null;
        currentPointEnter = null;
        dragWeapon = null;
    }

    private void ShowEntry(Weapon? w)
    {
        if (w != null && unEquipDic.TryGetValue(w.weaponID, out UnEquipWeaponItem? item))
        {
            item.Refesh(w);
            GameUI.SetActive(item, true);
        }
    }

    /// <summary>The slot under the pointer; the first slot never takes a drop.</summary>
    public EquipWeapon? SlotUnder(Vector2 screen)
    {
        // Starts at 1 to leave the first slot out. The button's rectangle is tested if there is a
        // button, else the widget's own; where two overlap, the lower place wins.
        for (int i = 1; i < equipWeapons.Length; i++)
        {
            EquipWeapon e = equipWeapons[i];
            if (e == null)
                continue;
            var rt = e.selectBtn ? e.selectBtn.GetComponent<RectTransform>() : e.GetComponent<RectTransform>();
            if (rt != null && e.gameObject.activeInHierarchy && RectTransformUtility.RectangleContainsScreenPoint(rt, screen, null))
                return e;
        }

        return null;
    }

    private void PlaceIcon(Vector2 screen)
    {
        if (dragIconRT == null || m_rt == null)
            return;
        // The pointer is in screen coordinates and has to be turned into m_rt's local ones; if
        // that fails, the icon stays where it was.
        if (RectTransformUtility.ScreenPointToLocalPointInRectangle(m_rt, screen, null, out Vector2 local))
            dragIconRT.anchoredPosition = local;
    }

    /// <summary>Leaves, then hands the weapons of slot widgets 1 to 3 to the player's slots.</summary>
    public void Back()
    {
        base.OnExit();
        var weapons = new List<Weapon?>();
        // An empty slot adds null instead of being skipped, so list place 0 stands for widget 1,
        // place 1 for widget 2 and place 2 for widget 3.
        for (int i = 1; i <= 3 && i < equipWeapons.Length; i++)
            weapons.Add(equipWeapons[i]?.m_weawpon);
        Manager?.RefeshWeaponSlot(weapons);
    }
}
