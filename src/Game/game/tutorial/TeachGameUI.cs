/*
 * Passes the player's touches on to the player object and shows the player's state back on the
 * first game's reduced screen. OnChildStart must run first: it subscribes to bullet, weapon and
 * life events and to the player's flags, wires the sticks and buttons, and hides what the lesson
 * has yet to reveal. From then on input goes straight to the player, and the buttons, icons and
 * crosshair follow as the player's flags are added and removed. The attackTeach switch decides
 * whether the end of a weapon change brings the fighting buttons up. OnDestroy takes the event
 * handlers off and stops the tweens.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Players;
using Nightward.Game.Screens;
using Nightward.Game.Weapons;

namespace Nightward.Game.Tutorial;

/// <summary>
/// "TeachGameUI", the reduced game screen of the first game: the sticks, aim, reload, crouch, attack, the weapon
/// button and its panel, the counts, the life bar, and the lesson's texts over a dimming mask. The lesson reveals
/// the controls; nothing here forces a battle on, since none runs.
/// </summary>
public class TeachGameUI : UIViewBase
{
    public UIScrollBase? leftJoyStick;
    public RectTransform? pot;
    /// <summary>
    /// Half the width of pot, measured in OnChildStart; a value set beforehand stays when there is
    /// no pot.
    /// </summary>
    public float radius;
    /// <summary>
    /// True from the start of the stick's fade until the finger lifts, so one long drag starts one
    /// fade.
    /// </summary>
    public bool moveHide;
    public float hideTime = 0.5f;
    public CanvasGroup? hideGroup;
    public UIScrollBase? rightJoyStick;
    public UIBtnBase? aimBtn;
    /// <summary>
    /// Indexed by state: 0 while not aiming, 1 while aiming.
    /// </summary>
    public Sprite[] aimIcon = Array.Empty<Sprite>();
    public UIBtnBase? reloadBtn;
    public UIBtnBase? crouchBtn;
    public Sprite[] crouchIcon = Array.Empty<Sprite>();
    public UIBtnBase? attackBtn;
    /// <summary>
    /// Indexed by the weapon in hand: 0 for a weapon that is not thrown, 1 for a thrown one.
    /// </summary>
    public Sprite[] attackIcon = Array.Empty<Sprite>();
    public UIBtnBase? weaponBtn;
    public Image? weaponIcon;
    public Text? bulletCount;
    public Text? bagBulletCount;
    public GameObject? weaponEquipRoot;
    public UIBtnBase? weaponEquipMaskBtn;
    public EquipWeapon[] equipWeapons = Array.Empty<EquipWeapon>();
    public GameObject? otherUI;
    public WeaponSightManager? weaponSight;
    /// <summary>
    /// The life that fills a bar completely: with 600, a life of 300 fills half.
    /// </summary>
    public float iMaxLife = 600f;
    public Image? maxLife;
    public Image? currentLife;
    public RectTransform? maxlifeLine;
    public Color lowColor = Color.white;
    public Color normalColor = Color.white;
    public GameObject? lowHealthEffect;
    public bool lifeIsLow;
    /// <summary>
    /// While false, the end of a weapon change updates the counts and icons but leaves the attack,
    /// aim, reload and weapon buttons as they are.
    /// </summary>
    public bool attackTeach;
    public Transform mask = null!; // filled by the scene loader from the prefab
    public List<GameObject> teachTexts = new();

    /// <summary>The line over black after the boss's kill; shown alone, with the rest of the screen put away.</summary>
    public GameObject? caughtLine;

    /// <summary>
    /// Compares direct children only, so caughtLine must sit directly under this transform; if it
    /// is null or deeper down, every child is switched off. Nothing in this class switches the
    /// others back on together.
    /// </summary>
    public void ShowCaughtLine()
    {
        gameObject.SetActive(true);
        for (int i = 0; i < transform.childCount; i++)
        {
            GameObject child = transform.GetChild(i).gameObject;
            child.SetActive(child == caughtLine);
        }
    }

    /// <summary>
    /// Looked up afresh on each use, so the input handlers act on whichever player exists at that
    /// moment and do nothing when there is none.
    /// </summary>
    private static Player? Player => PlayerCtrl.Instance.player;

    public override void OnChildStart()
    {
        EventCenter.Register<Weapon, int>(Weapon.BulletChangeKey, OnBulletChange);
        BulletEntity.onBulletChanged += OnStockChange;
        EventCenter.Register<Weapon>(Player.WeaponChangeKey, OnWeaponChange);
        EventCenter.Register<int, int, LifeChangeType>(Player.LifeChangeKey, OnLifeChange);
        // The flags are heard from the player present at this moment, so the player has to exist
        // before this runs for the buttons to follow reloading, aiming and the rest.
        if (Player)
        {
            Player.onAddStation += OnAddStation;
            Player.onRemoveStation += OnRemoveStation;
        }

        leftJoyStick?.AddDragDown((_, _) => Player?.StartMove());
        leftJoyStick?.AddDrag(OnMoveDrag);
        leftJoyStick?.AddDragUp((_, _) => OnMoveEnd());
        if (pot)
            radius = pot.rect.width * 0.5f;
        // Until a weapon's picture arrives the button's icon shows nothing, not a white block.
        if (weaponIcon && weaponIcon.sprite == null)
            weaponIcon.enabled = false;
        rightJoyStick?.AddDragDown((_, _) => Player?.StartRotate());
        rightJoyStick?.AddDrag((_, move, _) => Player?.Rotate(move));
        rightJoyStick?.AddDragUp((_, _) => Player?.StopRotate());

        aimBtn?.AddListener(() => Player?.AimBtnDown());
        reloadBtn?.AddListener(() => Player?.Reload());
        crouchBtn?.AddListener(() => Player?.StandOrSquat());
        // Attack listens to press and release separately, unlike the click buttons, so the player
        // learns how long it is held.
        attackBtn?.AddPointDown(_ => Player?.AttackBtnDown());
        attackBtn?.AddPointUp(t => Player?.AttackBtnUp(t));
        weaponBtn?.AddListener(OpenPanel);
        weaponEquipMaskBtn?.AddListener(ClosePanel);

        // Crouch is left out and keeps the state it has in the prefab.
        foreach (Component? c in new Component?[] { aimBtn, attackBtn, reloadBtn, weaponBtn })
            SetActive(c, false);
        foreach (EquipWeapon slot in equipWeapons)
        {
            EquipWeapon s = slot;
            s?.selectBtn?.AddListener(() => SelectWeapon(s.index));
        }
        if (weaponSight)
            weaponSight.isAiming = () => Player && Player.isAim;
        LifeBar(Player ? Player.maxHp : 0);
        // The lesson's texts and mask come up one by one.
        foreach (GameObject t in teachTexts)
            t?.SetActive(false);
        if (mask)
            mask.gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        EventCenter.UnRegister<Weapon, int>(Weapon.BulletChangeKey, OnBulletChange);
        BulletEntity.onBulletChanged -= OnStockChange;
        EventCenter.UnRegister<Weapon>(Player.WeaponChangeKey, OnWeaponChange);
        EventCenter.UnRegister<int, int, LifeChangeType>(Player.LifeChangeKey, OnLifeChange);
        Tweens.Kill(gameObject);
        // The stick's fade is registered under the instance id, not the game object, so it needs
        // its own kill.
        Tweens.Kill(GetInstanceID());
        Async.StopAsync(gameObject);
        base.OnDestroy();
    }

    /// <summary>
    /// Shows or hides one text and leaves the others and the mask alone; an index outside the list
    /// is ignored.
    /// </summary>
    public void ShowText(int index, bool on)
    {
        if (index >= 0 && index < teachTexts.Count)
            teachTexts[index]?.SetActive(on);
    }

    // ---------------------------------------------------------------- sticks

    /// <summary>The stick mapping of the battle screen without its dead zone: the outer half of each axis is full speed.</summary>
    public static Vector2 StickValue(Vector2 knob, float radius, out Vector2 clamped)
    {
        // With no radius the knob is handed back unclamped and the value is zero, which avoids a
        // division by zero.
        clamped = knob;
        if (radius <= 0f)
            return Vector2.Zero;
        if (knob.Length() > radius)
            clamped = Vector2.Normalize(knob) * radius;
        // With radius 100, a knob at (30, 80) is inside the circle and gives (0.3, 0.8), then
        // (0.6, 1). A knob at (300, 0) is first pulled back to (100, 0) and gives (1, 0). The axes
        // are scaled apart, so (60, 60) gives (1, 1), which is longer than 1.
        Vector2 d = clamped / radius;
        return new Vector2(Axis(d.X), Axis(d.Y));
    }

    /// <summary>
    /// Both branches meet at 0.5, where doubling gives 1, so the speed does not jump.
    /// </summary>
    private static float Axis(float a) => MathF.Abs(a) > 0.5f ? MathF.Sign(a) : 2f * a;

    /// <summary>
    /// Works from where the knob stands, not from the position and move passed in; without a pot
    /// the value is zero. The knob is written back only when it was clamped.
    /// </summary>
    public void OnMoveDrag(Vector2 position, Vector2 move, float held)
    {
        Vector2 knob = pot ? pot.anchoredPosition : Vector2.Zero;
        Vector2 value = StickValue(knob, radius, out Vector2 clamped);
        if (pot && clamped != knob)
            pot.anchoredPosition = clamped;
        Player?.Movement(value);
        if (held > hideTime && !moveHide && hideGroup)
        {
            // Set before the tween starts, because this runs again on later drags and would
            // otherwise stack up fades.
            moveHide = true;
            Tweens.To(() => hideGroup.alpha, a => hideGroup.alpha = a, 0f, 0.2f).SetId(GetInstanceID());
        }
    }

    public void OnMoveEnd()
    {
        Player?.StopMove();
        if (!moveHide)
            return;
        moveHide = false;
        if (hideGroup)
        {
            // Alpha above zero means the fade may still be running; left alive, it would go on
            // writing alpha after the line below restores it.
            if (hideGroup.alpha > 0f)
                Tweens.Kill(GetInstanceID());
            hideGroup.alpha = 1f;
        }
    }

    // ---------------------------------------------------------------- weapon panel

    public void OpenPanel()
    {
        // Without a player or weapon manager the list is empty: no slot is refreshed, but the
        // panel still opens.
        var slots = Player?.weaponManager?.weaponSlots ?? Array.Empty<WeaponSlotConfig>();
        foreach (EquipWeapon slot in equipWeapons)
        {
            // Slots are matched by their own index, not by their place in equipWeapons; one whose
            // index is outside the player's slots keeps what it showed.
            if (slot && slot.index >= 0 && slot.index < slots.Length)
                slot.Refresh(slots[slot.index]);
        }
        AudioPlay.PlayOneShot(Screens.GameUI.WheelSound)?.SetIgnorePause(true);
        weaponEquipRoot?.SetActive(true);
        otherUI?.SetActive(false);
    }

    public void ClosePanel()
    {
        weaponEquipRoot?.SetActive(false);
        otherUI?.SetActive(true);
    }

    /// <summary>
    /// An unknown index, an empty slot or a missing player changes no weapon, but the panel closes
    /// in each case.
    /// </summary>
    public void SelectWeapon(int index)
    {
        EquipWeapon? slot = equipWeapons.FirstOrDefault(s => s && s.index == index);
        if (slot && slot.m_weawpon && Player)
        {
            Player.ChangeWeapon(slot.m_weawpon);
            Player.weaponManager?.ChangeEquipWeapon(index);
        }
        ClosePanel();
    }

    // ---------------------------------------------------------------- counts and life

    private void OnBulletChange(Weapon weapon, int count)
    {
        // Other weapons may report changes too; the text belongs to the one in hand.
        if (Player && weapon == Player.currentPossessWeapon && bulletCount)
            bulletCount.text = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Stock is kept by bullet type, so the text changes only when the type matches that of the
    /// weapon in hand.
    /// </summary>
    private void OnStockChange(BulletType type, long count, long stock)
    {
        if (Player && Player.currentPossessWeapon is { } w && w.bulletType == type && bagBulletCount)
            bagBulletCount.text = stock.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private void OnWeaponChange(Weapon weapon) => weaponSight?.ChangeWeapon(weapon);

    /// <summary>The bars from the maximum life; the marker turns from 0 (300 and more) to 180 (none).</summary>
    public void LifeBar(float hp)
    {
        if (maxLife)
            maxLife.fillAmount = hp / iMaxLife;
        if (maxlifeLine)
            maxlifeLine.transform.localEulerAngles = new Vector3(0f, 0f, MarkerAngle(hp));
        if (currentLife)
            currentLife.fillAmount = hp / iMaxLife;
    }

    /// <summary>
    /// A life of 150 gives 90 degrees; 600 would give a negative share, which the clamp turns into
    /// 0.
    /// </summary>
    public static float MarkerAngle(float hp) => 180f * Math.Clamp(1f - hp / 300f, 0f, 1f);

    public void OnLifeChange(int life, int change, LifeChangeType type)
    {
        // A life of exactly 50 is not low. The effect and colour change only when the limit is
        // crossed, so repeated hits below it do nothing here.
        bool low = life < 50;
        if (low == lifeIsLow)
            return;
        lifeIsLow = low;
        lowHealthEffect?.SetActive(low);
        if (currentLife)
            currentLife.color = low ? lowColor : normalColor;
    }

    // ---------------------------------------------------------------- player flags

    public void OnAddStation(Station s)
    {
        switch (s)
        {
            case Station.Aim:
                Icon(aimBtn, aimIcon, 1);
                Sight(true);
                break;
            case Station.Crouch:
                Icon(crouchBtn, crouchIcon, 1);
                break;
            case Station.Reloading:
                Fire(false);
                Sight(false);
                break;
            case Station.WeaponChanging:
                SetActive(weaponBtn, false);
                Fire(false);
                Sight(false);
                break;
            case Station.Death:
            case Station.Hurt:
                otherUI?.SetActive(false);
                break;
        }
    }

    public void OnRemoveStation(Station s)
    {
        var p = Player;
        switch (s)
        {
            case Station.Aim:
                Icon(aimBtn, aimIcon, 0);
                Sight(false);
                break;
            case Station.Crouch:
                Icon(crouchBtn, crouchIcon, 0);
                // Leaving the crouch also shows the button, even if it was hidden before.
                SetActive(crouchBtn, true);
                break;
            case Station.Reloading:
                // A reload that ends during a weapon change must not bring the buttons back early;
                // the end of the change deals with them.
                if (p && p.ContainStation(Station.WeaponChanging))
                    break;
                Fire(true);
                // Aim can outlast the reload, so the crosshair returns according to the player's
                // current state.
                Sight(p && p.isAim);
                break;
            case Station.WeaponChanging:
                // With no weapon in hand the counts, icons and buttons stay as the start of the
                // change left them.
                if (p && p.currentPossessWeapon is { } w)
                {
                    // The counts are read directly here, since the change handlers run only when a
                    // number changes, not when the weapon does.
                    if (bulletCount)
                        bulletCount.text = w.bulletCount.value.ToString(System.Globalization.CultureInfo.InvariantCulture);
                    // A thrown weapon shows a fixed 1 and does not bring back reload and aim,
                    // which the start of the change hid.
                    if (w.weaponType == WeaponType.Thrown)
                    {
                        Icon(attackBtn, attackIcon, 1);
                        if (bagBulletCount)
                            bagBulletCount.text = "1";
                    }
                    else
                    {
                        if (attackTeach)
                        {
                            SetActive(reloadBtn, true);
                            SetActive(aimBtn, true);
                        }
                        Icon(attackBtn, attackIcon, 0);
                        if (bagBulletCount)
                            bagBulletCount.text = BulletEntity.GetBulletCount(w.bulletType).ToString(System.Globalization.CultureInfo.InvariantCulture);
                    }
                    // As on the battle screen: a weapon without a picture leaves the button empty, not a white block.
                    Nightward.Game.Screens.HudIcon.Load(weaponIcon, w.iconPath);
                    if (attackTeach)
                    {
                        SetActive(attackBtn, true);
                        SetActive(weaponBtn, true);
                    }
                }
                Sight(p && p.isAim);
                break;
            case Station.Death:
            case Station.Hurt:
                otherUI?.SetActive(true);
                break;
        }
    }

    private void Fire(bool on)
    {
        SetActive(attackBtn, on);
        SetActive(aimBtn, on);
        SetActive(reloadBtn, on);
    }

    // The weapon's own crosshair while aiming; else the plain dot, as on the battle screen: with the whole switcher
    // hidden a tester shot at the lesson's targets with nothing in the middle of the view to aim by.
    private void Sight(bool on)
    {
        if (!weaponSight)
            return;
        weaponSight!.gameObject.SetActive(true);
        if (on)
            weaponSight.ShowSight();
        else
            weaponSight.HideSight();
    }

    private static void Icon(UIBtnBase? button, Sprite[] icons, int index)
    {
        // An icon list too short for the index leaves the current picture in place.
        if (!button || icons == null || index >= icons.Length)
            return;
        var image = button.GetComponent<Image>();
        if (image != null)
            image.sprite = icons[index];
    }

    /// <summary>
    /// Accepts a missing control, so callers need not check which buttons the prefab has.
    /// </summary>
    private static void SetActive(Component? c, bool on)
    {
        if (c)
            c.gameObject.SetActive(on);
    }
}
