using System.Numerics;
using System.Reflection;
using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Level;
using Nightward.Game.Monsters;
using Nightward.Game.Players;
using Nightward.Game.Weapons;

namespace Nightward.Game.Screens;

// The player's condition and the battle's notices: life and energy arcs, warnings, overlays, ammunition counts,
// pick-up notices, monster markers and warnings, device markers; and how the controls follow the player's flags.
public partial class GameUI
{
    public const string PropTipPath = "UICompont/GameUi/GetDaoJu.prefab";
    public const string HurtKey = "PlayerOnHurt";
    public const float LowLifeShare = 0.34f;
    public const float GrabSeconds = 0.7f;

    [Serializable]
    public class MenlinkBuff
    {
        public int buffID;
        // Filled by the scene loader from the prefab.
        public GameObject icon = null!;
    }

    public float iMaxLife = 600f;
    // Filled by the scene loader from the prefab.
    public Image lifeIcon = null!;
    public Text lifeCount = null!;

    // "life / most": the text is made once per pair of figures met, so a fight's claws make no new strings.
    private readonly Dictionary<(int, int), string> lifeTexts = new();
    private (int life, int max) shownLife = (-1, -1);
    public Image maxLife = null!;
    public Image currentLife = null!;
    public RectTransform maxlifeLine = null!;
    public float lifeVelocity;
    public float playerLowLife = 50f;
    public Color lowColor = Color.white;
    public Color normalColor = Color.white;
    public bool lifeIsLow;
    public GameObject lowHealthEffect = null!;
    public GameObject lifeGrowEffect = null!;
    public float iMaxEnergy = 240f;
    public Image maxEnergy = null!;
    public Image currentEnergy = null!;
    public RectTransform maxEnergyLine = null!;
    public float changeSpeed = 0.1f;
    public float energyVelocity;
    public Color energyLowColor = Color.white;
    public Color energyNormalColor = Color.white;
    public GameObject lowEnergyEffect = null!;
    public GameObject energyCircle = null!;
    public Image energyCircleFill = null!;
    public Color energyCircleNor = Color.white;
    public Color energyCircleWeak = Color.white;
    public GameObject zhuajiEffect = null!;

    /// <summary>Over the hold: the press that did not fire learns that the weapon comes back when the monster lets go.</summary>
    public GameObject? heldTip;

    /// <summary>
    /// The life ring hides while a monster holds or kills the player: this line says what the attack was and what
    /// life is left, so a player who drops from full to dead learns why.
    /// </summary>
    public GameObject? hurtLine;
    public Text bulletCount = null!;
    public Text bagBulletCount = null!;
    public Text emptyTip = null!;
    public CanvasGroup emptyTipCanvas = null!;
    public Transform daojuRoot = null!;
    public Transform redNodePoint = null!;
    public GameObject warningObj = null!;
    public GameObject norWaring = null!;
    public GameObject alertWaring = null!;
    public GameObject chaseWaring = null!;
    public ToolsStandICon toolsstandIcon = null!;
    public ToolsStandICon tvIcon = null!;
    public ToolsStandICon menLinkIcon = null!;
    public GameObject speedClockObj = null!;

    [NonSerialized] public Clock? lifeGrowColck;
    [NonSerialized] public Clock? emptyTipClock;
    [NonSerialized] public Tween? emptyTipTween;
    [NonSerialized] public ObjectPool? propTipPool;
    [NonSerialized] public bool hasChaseStation;
    [NonSerialized] public bool hasAlertStation;

    private bool registered;

    private void RegisterEvents()
    {
        EventCenter.Register<Weapon, int>(Weapon.BulletChangeKey, OnBulletChange);
        EventCenter.Register<Weapon, int>(WeaponKnife.ChangeStateKey, OnKnifeState);
        BulletEntity.onBulletChanged += OnStockChange;
        EventCenter.Register<Weapon>(Player.WeaponChangeKey, OnWeaponChange);
        EventCenter.Register<Sprite, long>(PickupKeys.DropProps, OnDropProps);
        EventCenter.Register<GameAttribute>(Player.AttChangeKey, OnAttChange);
        EventCenter.Register<int, int, LifeChangeType>(Player.LifeChangeKey, OnLifeChange);
        EventCenter.Register<IRMonster>(Monster.DeadKey, OnMonsterDead);
        EventCenter.Register<uint, string, IEventCallback>(Player.EventSenderKey, OnEventSender);
        EventCenter.Register<bool, Transform>("weaponToolStandMask", OnToolStandMask);
        EventCenter.Register<bool, Transform>("oldTvMask", OnTvMask);
        EventCenter.Register<bool, Transform>("memLinkMask", OnMemLinkMask);
        RegisterHurt();
        registered = true;
        if (!player)
            return;
        player.onAddStation += OnAddStation;
        player.onRemoveStation += OnRemoveStation;
        player.onBuffChange += OnBuffChange;
    }

    private void RegisterHurt() => EventCenter.Register<int, int, MonsterAttackType>(HurtKey, OnHurtEvent);

    private void OnHurtEvent(int life, int damage, MonsterAttackType kind) => OnPlayerHurt(life, damage, (int)kind);

    private void UnregisterEvents()
    {
        if (!registered)
            return;
        registered = false;
        EventCenter.UnRegister<Weapon, int>(Weapon.BulletChangeKey, OnBulletChange);
        EventCenter.UnRegister<Weapon, int>(WeaponKnife.ChangeStateKey, OnKnifeState);
        BulletEntity.onBulletChanged -= OnStockChange;
        EventCenter.UnRegister<Weapon>(Player.WeaponChangeKey, OnWeaponChange);
        EventCenter.UnRegister<Sprite, long>(PickupKeys.DropProps, OnDropProps);
        EventCenter.UnRegister<GameAttribute>(Player.AttChangeKey, OnAttChange);
        EventCenter.UnRegister<int, int, LifeChangeType>(Player.LifeChangeKey, OnLifeChange);
        EventCenter.UnRegister<IRMonster>(Monster.DeadKey, OnMonsterDead);
        EventCenter.UnRegister<uint, string, IEventCallback>(Player.EventSenderKey, OnEventSender);
        EventCenter.UnRegister<bool, Transform>("weaponToolStandMask", OnToolStandMask);
        EventCenter.UnRegister<bool, Transform>("oldTvMask", OnTvMask);
        EventCenter.UnRegister<bool, Transform>("memLinkMask", OnMemLinkMask);
        EventCenter.UnRegister<int, int, MonsterAttackType>(HurtKey, OnHurtEvent);
    }

    private void StatusStart()
    {
        if (ObjectPool.HasPool(PropTipPath))
        {
            propTipPool = ObjectPool.GetPool(PropTipPath, daojuRoot);
        }
        else
        {
            var pool = ObjectPool.GetPool(PropTipPath, daojuRoot);
            pool.onComplete += () => propTipPool = pool;
            if (pool.isComplete)
                propTipPool = pool;
        }

        SetActive(warningObj, player && player.monsterStationBuff);
        if (player)
        {
            foreach (Buff buff in player.buffList.ToArray())
                OnBuffChange(buff, true);
        }

        MaxMarkers(atCreation: true);
        SetActive(energyCircle, false);
        SetActive(speedClockObj, Battle.playMode == PlayMode.Speed);
        SetActive(emptyTip, false);
        SetActive(zhuajiEffect, false);
        SetActive(heldTip, false);
        SetActive(hurtLine, false);
        SetActive(lowHealthEffect, false);
        SetActive(lowEnergyEffect, false);
        SetActive(lifeGrowEffect, false);
    }

    // ---------------------------------------------------------------- weapon display

    private void ShowWeapon(Weapon? weapon)
    {
        if (weapon == null)
        {
            SetActive(aimBtn, false);
            SetActive(attackBtn, false);
            SetActive(attackBtn01, false);
            SetActive(reloadBtn, false);
            SetActive(weaponBtn, false);
            SetActive(bulletCount?.transform.parent?.gameObject, false);
            return;
        }

        SetActive(bulletCount?.transform.parent?.gameObject, true);
        LoadBoxIcon(weapon);
        if (bulletCount)
            bulletCount.text = HudText.Number(weapon.bulletCount.value);
        SetActive(weaponBtn, true);
        weaponSight?.ChangeWeapon(weapon);
        if (bagBulletCount)
            bagBulletCount.text = Reserve(weapon);
        if ((weapon.weaponType & WeaponType.Thrown) != 0)
        {
            SetActive(aimBtn, false);
            SetActive(reloadBtn, false);
        }
        else if ((weapon.weaponType & WeaponType.Knife) != 0)
        {
            SetActive(reloadBtn, false);
        }
    }

    private static bool IsGun(Weapon w) => (w.weaponType & (WeaponType.Thrown | WeaponType.Knife)) == 0;

    /// <summary>The reserve: "1" for a thrown weapon or the knife, else the stock of the weapon's ammunition.</summary>
    public static string Reserve(Weapon w) => IsGun(w) ? HudText.Number(BulletEntity.GetBulletCount(w.bulletType)) : "1";

    private bool IsCurrent(Weapon w) => player && w != null && w == player.currentPossessWeapon;

    private void OnBulletChange(Weapon weapon, int count)
    {
        if (IsCurrent(weapon) && bulletCount)
            bulletCount.text = HudText.Number(count);
    }

    private void OnStockChange(BulletType type, long count, long reserve)
    {
        Weapon? w = player ? player.currentPossessWeapon : null;
        if (w != null && IsGun(w) && w.bulletType == type && bagBulletCount)
            bagBulletCount.text = HudText.Number(reserve);
    }

    // Every take-out names the weapon now in the hands, also one that no switch started (the revival's): the box
    // showed the weapon held before the death while the hands held another.
    private void OnWeaponChange(Weapon weapon)
    {
        if (IsCurrent(weapon) && !ReferenceEquals(weapon, boxWeapon))
        {
            ShowWeapon(weapon);
            ShowWeaponButtons(weapon);
        }
        else
            weaponSight?.ChangeWeapon(weapon!);
    }

    // The weapon whose icon the box shows: the same weapon taken out again (a revival) loads nothing anew.
    private Weapon? boxWeapon;

    private void LoadBoxIcon(Weapon weapon)
    {
        if (ReferenceEquals(weapon, boxWeapon))
            return;
        boxWeapon = weapon;
        HudIcon.Load(weaponIcon, weapon.iconPath);
    }

    private void OnKnifeState(Weapon weapon, int state)
    {
        if (IsCurrent(weapon) && weapon is WeaponKnife knife)
            SetIcon(aimBtn, aimIcon, knife.isInvert ? 3 : 2);
    }

    private void OnEventSender(uint id, string text, IEventCallback callback)
    {
        if (id == HideRunEvent)
            hideRunBtn = true;
        else if (id >= MonsterDeadIds && id < MonsterDeadIds + 10000)
            OnSecondGenerationDead((int)(id - MonsterDeadIds));
    }

    // The death every monster sends, of either generation: the event prefix followed by its four-digit uid.
    private static readonly uint MonsterDeadIds =
        uint.Parse(EventID.MonsterDeadPrefix + "0000", System.Globalization.CultureInfo.InvariantCulture);

    // The second generation sends no first-generation death notice: a tester who shot its monsters down was never
    // told, and kept firing into bodies frozen over their knees.
    private void OnSecondGenerationDead(int uid)
    {
        var monsters = Nightward.Game.Monsters.RMonsterCtrl.Instance.currNodeMonster;
        for (int i = 0; i < monsters.Count; i++)
        {
            if (monsters[i].key == uid)
            {
                OnMonsterDead(monsters[i]);
                return;
            }
        }
    }

    // ---------------------------------------------------------------- player flags

    public void OnAddStation(Station s)
    {
        Weapon? w = player ? player.currentPossessWeapon : null;
        bool knife = w != null && (w.weaponType & WeaponType.Knife) != 0;
        switch (s)
        {
            case Station.Aim:
                SetIcon(aimBtn, aimIcon, 1);
                weaponSight?.ShowSight();
                HideRunZone();
                SetActive(energyCircle, false);
                break;
            case Station.Crouch:
                SetIcon(crouchBtn, crouchIcon, 1);
                HideRunZone();
                break;
            case Station.WaitingAttack:
                if (knife && aimBtn)
                    aimBtn.interactable = false;
                break;
            case Station.Reloading:
            case Station.BowReloading:
                SetActive(attackBtn, false);
                SetActive(attackBtn01, false);
                SetActive(aimBtn, false);
                SetActive(reloadBtn, false);
                if (s == Station.Reloading)
                    weaponSight?.HideSight();
                if (player && player.ContainStation(Station.Running))
                    HideRunZone();
                break;
            case Station.Ass:
            case Station.Excute:
                ShowOther(false);
                break;
            case Station.Hiding:
                SetActive(weaponBtn, false);
                SetActive(attackBtn, false);
                SetActive(attackBtn01, false);
                SetActive(aimBtn, false);
                SetActive(reloadBtn, false);
                SetActive(hideBtn, true);
                SetActive(crouchBtn, false);
                SetActive(hidePillBtn, PillCount > 0 && player && player.life < player.maxHp);
                SetActive(leftStick, false);
                break;
            case Station.WeaponChanging:
                SetActive(weaponBtn, false);
                SetActive(attackBtn, false);
                SetActive(attackBtn01, false);
                SetActive(aimBtn, false);
                if (knife)
                    SetIcon(aimBtn, aimIcon, 0);
                SetActive(reloadBtn, false);
                weaponSight?.HideSight();
                break;
            case Station.Death:
            case Station.Story:
            case Station.Hurt:
                ShowOther(false);
                toolsstandIcon?.HideIcon();
                // A death is a monster's only while its attack is being taken; a fall or the developer's key is not.
                if (player && (s == Station.Hurt || (s == Station.Death && player.inhurt)))
                    ShowHurtLine(HurtLineText(player.lastHurtType, s == Station.Death));
                break;
            case Station.Weak:
                if (currentEnergy)
                    currentEnergy.color = energyLowColor;
                SetActive(lowEnergyEffect, true);
                SetActive(energyCircle, true);
                if (energyCircleFill)
                    energyCircleFill.color = energyCircleWeak;
                break;
            case Station.Running:
                SetActive(energyCircle, true);
                if (runRt)
                    runRt.transform.localScale = new Vector3(2.5f, 1.5f, 1f);
                break;
        }
    }

    public void OnRemoveStation(Station s)
    {
        Weapon? w = player ? player.currentPossessWeapon : null;
        bool knife = w != null && (w.weaponType & WeaponType.Knife) != 0;
        bool aiming = player && player.ContainStation(Station.Aim);
        switch (s)
        {
            case Station.Aim:
                if (!knife)
                    SetIcon(aimBtn, aimIcon, 0);
                weaponSight?.HideSight();
                if (player && player.IsWeek)
                    SetActive(energyCircle, true);
                break;
            case Station.Crouch:
                SetIcon(crouchBtn, crouchIcon, 0);
                SetActive(crouchBtn, true);
                break;
            case Station.WaitingAttack:
                if (knife && aimBtn)
                    SetActive(aimBtn, CanFanchi);
                if (knife && aimBtn)
                    aimBtn.interactable = true;
                break;
            case Station.Reloading:
            case Station.BowReloading:
                if (player && player.ContainStation(Station.WeaponChanging))
                    break;
                SetActive(attackBtn, true);
                SetActive(attackBtn01, true);
                SetActive(aimBtn, true);
                SetActive(reloadBtn, true);
                if (aiming)
                    weaponSight?.ShowSight();
                break;
            case Station.Ass:
            case Station.Excute:
            case Station.Death:
            case Station.Story:
            case Station.Hurt:
                ShowOther(true);
                SetActive(heldTip, false);
                SetActive(hurtLine, false);
                break;
            case Station.Hiding:
                SetActive(hideBtn, false);
                SetActive(crouchBtn, true);
                SetActive(leftStick, true);
                SetActive(hidePillBtn, false);
                if (w != null)
                {
                    ShowWeaponButtons(w);
                    SetActive(weaponBtn, true);
                }
                break;
            case Station.WeaponChanging:
                if (w != null)
                {
                    if (bulletCount)
                        bulletCount.text = HudText.Number(w.bulletCount.value);
                    ShowWeaponButtons(w);
                    if (w is WeaponKnife k)
                        SetIcon(aimBtn, aimIcon, k.isInvert ? 3 : 2);
                    if (bagBulletCount)
                        bagBulletCount.text = Reserve(w);
                    LoadBoxIcon(w);
                    SetActive(weaponBtn, true);
                    SetActive(bulletCount?.transform.parent?.gameObject, true);
                }

                if (aiming)
                    weaponSight?.ShowSight();
                break;
            case Station.Weak:
                if (currentEnergy)
                    currentEnergy.color = energyNormalColor;
                SetActive(lowEnergyEffect, false);
                SetActive(energyCircle, false);
                if (energyCircleFill)
                    energyCircleFill.color = energyCircleNor;
                break;
            case Station.Running:
                SetActive(energyCircle, false);
                if (runRt)
                    runRt.transform.localScale = Vector3.One;
                break;
        }
    }

    private void ShowWeaponButtons(Weapon w)
    {
        if ((w.weaponType & WeaponType.Thrown) != 0)
        {
            SetIcon(attackBtn, attackIcon, 1);
            SetIcon(attackBtn01, attackIcon, 1);
        }
        else if ((w.weaponType & WeaponType.Knife) != 0)
        {
            SetActive(aimBtn, CanFanchi);
            SetIcon(attackBtn, attackIcon, 0);
            SetIcon(attackBtn01, attackIcon, 0);
        }
        else
        {
            SetActive(reloadBtn, true);
            SetActive(aimBtn, true);
            SetIcon(attackBtn, attackIcon, 0);
            SetIcon(attackBtn01, attackIcon, 0);
        }

        SetActive(attackBtn, true);
        SetActive(attackBtn01, true);
    }

    private void OnBuffChange(Buff buff, bool added) => SetActive(warningObj, player && player.monsterStationBuff);

    // ---------------------------------------------------------------- life and energy

    /// <summary>Rotation of a maximum marker: 180 at 0, 0 from half the arc's full value up.</summary>
    public static float MarkerAngle(float max, float full) => 180f * Math.Clamp(max / (-0.5f * full) + 1f, 0f, 1f);

    public void OnAttChange(GameAttribute _) => MaxMarkers(atCreation: false);

    private void MaxMarkers(bool atCreation)
    {
        if (!player)
            return;
        GameAttribute att = player.GetAtts();
        float maxHp = player.maxHp;
        float maxEn = att.energy.value;
        if (!atCreation)
            playerLowLife = maxHp * LowLifeShare;
        if (maxLife)
            maxLife.fillAmount = maxHp / iMaxLife;
        if (maxlifeLine)
            maxlifeLine.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MarkerAngle(maxHp, iMaxLife) * MathF.PI / 180f);
        bool run = TeachDone(nameof(RunTeach));
        if (atCreation)
        {
            if (currentLife)
                currentLife.fillAmount = maxHp / iMaxLife;
            if (maxEnergy)
                maxEnergy.fillAmount = maxEn / iMaxEnergy;
            if (currentEnergy)
                currentEnergy.fillAmount = maxEn / iMaxEnergy;
        }

        SetActive(maxEnergy, run);
        if (!run)
            return;
        if (maxEnergy)
            maxEnergy.fillAmount = maxEn / iMaxEnergy;
        if (maxEnergyLine)
            maxEnergyLine.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MarkerAngle(maxEn, iMaxEnergy) * MathF.PI / 180f);
    }

    private void ShowLifeCount(int life, int max)
    {
        if (!lifeCount || shownLife == (life, max))
            return;
        shownLife = (life, max);
        if (!lifeTexts.TryGetValue(shownLife, out string? text))
            lifeTexts[shownLife] = text = life.ToString(System.Globalization.CultureInfo.InvariantCulture) + " / " + max.ToString(System.Globalization.CultureInfo.InvariantCulture);
        lifeCount.text = text;
    }

    /// <summary>"[It drops and lies still]": the fall of a monster near the player, as a caption.</summary>
    public const int MonsterDownText = 20183;

    /// <summary>How near a monster falls for its caption to show.</summary>
    public const float MonsterDownHeard = 20f;

    /// <summary>"[Something drops, out of sight]": a fall near the player that the view does not take in.</summary>
    public const int MonsterDownUnseenText = 20798;

    // Testers who shot a monster down in a fight could not tell it had died: a lesson opened over the fight, and its
    // body lay out of view until it was gone. The fire bosses' fall has words of its own. One out of view is told
    // apart: a tester who read "It drops and lies still" while looking at a live monster on its knees took that
    // one for dead, walked past it and was clawed.
    private void OnMonsterDead(IRMonster monster)
    {
        if (!player || monster is IFireBoss or Nightward.Game.Monsters.RMonster.FireMan || monster?.transform is not { } body)
            return;
        if (Vector3.Distance(body.position, player.transform.position) <= MonsterDownHeard)
            CaptionLine.ShowNow(InView(body.position) ? MonsterDownText : MonsterDownUnseenText);
    }

    // Any of its body from the floor to a head's height: a crawler shot down at the player's feet lies below a
    // point at chest height, and a tester told "out of sight" of the one he had just shot took it for another.
    private bool InView(Vector3 feet)
    {
        Camera? eye = player!.evCamera ? player.evCamera : player.playerCamera;
        if (!eye)
            return true;
        var ui = UISystem.Current;
        int w = ui?.ScreenWidth ?? Screen.width, h = ui?.ScreenHeight ?? Screen.height;
        for (float up = 0.2f; up < 1.8f; up += 0.5f)
        {
            Vector3 at = RectTransformUtility.WorldToScreenPoint(eye, feet + new Vector3(0f, up, 0f));
            if (at.Z > 0f && at.X >= 0f && at.X <= w && at.Y >= 0f && at.Y <= h)
                return true;
        }
        return false;
    }

    public void OnLifeChange(int life, int change, LifeChangeType cause)
    {
        // Revived, the line that named the death has had its say: it stayed over the revived view until the revival
        // ended, and testers read "killed you" as they came back.
        if (change > 0 && cause is LifeChangeType.ReliveService or LifeChangeType.Resurgence)
            SetActive(hurtLine, false);
        if (life > playerLowLife && lifeIsLow)
        {
            lifeIsLow = false;
            SetActive(lowHealthEffect, false);
            if (currentLife)
                currentLife.color = normalColor;
            if (lifeIcon)
                lifeIcon.color = Color.white;
        }
        else if (life <= playerLowLife && !lifeIsLow)
        {
            lifeIsLow = true;
            SetActive(lowHealthEffect, true);
            if (currentLife)
                currentLife.color = lowColor;
            if (lifeIcon)
                lifeIcon.color = lowColor;
        }

        if (change > 0 && (cause == LifeChangeType.AssRecover || cause == LifeChangeType.UsePill))
        {
            if (lifeGrowColck == null)
            {
                lifeGrowColck = new Clock(1.5f) { autoKill = false };
                lifeGrowColck.onComplete += () => SetActive(lifeGrowEffect, false);
            }

            lifeGrowColck.Restart();
            SetActive(lifeGrowEffect, false);
            SetActive(lifeGrowEffect, true);
        }
    }

    /// <summary>
    /// The grab overlay for a hold or a claw, for 0.7 s of real time; a charge shows nothing. A claw that does not
    /// hold also names itself, and the side it came from, with the life it left, for <see cref="ClawLineSeconds"/>:
    /// newcomers clawed by a monster beside them, out of their view, took it for the steam or a trap, or turned the
    /// wrong way.
    /// </summary>
    public void OnPlayerHurt(int life, int damage, int attackType)
    {
        if (attackType == (int)MonsterAttackType.Zhuaji && player && !player.ContainStation(Station.Hurt) && !player.ContainStation(Station.Death))
        {
            clawLineUntil = Time.realtimeSinceStartup + ClawLineSeconds;
            Transform view = player.cameraRoot ? player.cameraRoot : player.transform;
            int line = ClawLineText(view.forward, player.lastHurtFrom - player.transform.position);
            if (line == ClawedText && player.evCamera is { } eye
                && BelowTheView(eye.transform.position, eye.transform.forward, eye.fieldOfView, player.lastHurtFrom, player.lastHurtHeight))
                line = ClawedBelowText;
            ShowHurtLine(line);
            Async.DelayCallRealTime(ClawLineSeconds, this, HideClawLine, this);
        }
        if (attackType > 1 || zhuajiEffect == null || zhuajiEffect.activeSelf)
            return;
        ShowGrab();
    }

    public const float ClawLineSeconds = 2f;

    private float clawLineUntil;

    // Only the claw's own line, and only once the last claw's time is up: a hold or a death that came meanwhile
    // keeps its line.
    private static readonly Action<object?> HideClawLine = static ui =>
    {
        var hud = (GameUI)ui!;
        if (IsClawLine(hud.hurtLineId) && Time.realtimeSinceStartup >= hud.clawLineUntil - 0.01f)
            SetActive(hud.hurtLine, false);
    };

    // Every claw shows it: a delayed call with a cached callback, no routine to allocate.
    private void ShowGrab()
    {
        SetActive(zhuajiEffect, true);
        Async.DelayCallRealTime(GrabSeconds, this, HideGrab, this);
    }

    private static readonly Action<object?> HideGrab = static ui => SetActive(((GameUI)ui!).zhuajiEffect, false);

    // ---------------------------------------------------------------- notices

    /// <summary>A press while a monster holds the player: shown until the hold ends (the weapon is back then).</summary>
    public void ShowHeldTip()
    {
        if (heldTip == null || heldTip.activeSelf || !player || !player.ContainStation(Station.Hurt))
            return;
        SetActive(heldTip, true);
    }

    public const int GrabbedText = 20781, RammedText = 20782, GrabKilledText = 20783, ClawKilledText = 20784, ChargeKilledText = 20785, ClawedText = 20786,
        ClawedBehindText = 20787, ClawedLeftText = 20788, ClawedRightText = 20789, ClawedBelowText = 20790;

    private static bool IsClawLine(int text) => text is ClawedText or ClawedBehindText or ClawedLeftText or ClawedRightText or ClawedBelowText;

    /// <summary>
    /// Whether a monster of <paramref name="height"/> standing at <paramref name="feet"/> is under the view's lower
    /// edge, its head and shoulders (the upper quarter) unseen: the small girl of the stairwell clawed testers from
    /// right in front of them, below what they saw, three times over.
    /// </summary>
    public static bool BelowTheView(Vector3 eye, Vector3 forward, float verticalFov, Vector3 feet, float height)
    {
        Vector3 to = feet + new Vector3(0f, height * 0.75f, 0f) - eye;
        if (to.LengthSquared() < 1e-6f || forward.LengthSquared() < 1e-6f)
            return false;
        static float Pitch(Vector3 v) => MathF.Atan2(v.Y, new Vector2(v.X, v.Z).Length()) * 180f / MathF.PI;
        return Pitch(to) < Pitch(forward) - verticalFov * 0.5f;
    }

    /// <summary>
    /// Half the width of the 16:9 window's view at the game's 45 degree field (36 degrees): a claw from within it is
    /// seen. At 60, a tester clawed from 50 degrees off read "Clawed!", turned a little and did not find the monster.
    /// </summary>
    public const float AheadDegrees = 35f;

    private static readonly float AheadCos = MathF.Cos(AheadDegrees * MathF.PI / 180f);

    /// <summary>
    /// The claw's line by where the monster stood, seen flat from the way the player looks: ahead within
    /// <see cref="AheadDegrees"/> to either side is a plain claw, beyond 120 behind, and between them left or right.
    /// </summary>
    public static int ClawLineText(Vector3 looking, Vector3 toMonster)
    {
        var ahead = new Vector2(looking.X, looking.Z);
        var there = new Vector2(toMonster.X, toMonster.Z);
        if (ahead.LengthSquared() < 1e-6f || there.LengthSquared() < 1e-6f)
            return ClawedText;
        ahead = Vector2.Normalize(ahead);
        there = Vector2.Normalize(there);
        float cos = Vector2.Dot(ahead, there);
        if (cos >= AheadCos)
            return ClawedText;
        if (cos <= -0.5f)
            return ClawedBehindText;
        // Looking along +z, +x lies to the right.
        float cross = ahead.Y * there.X - ahead.X * there.Y;
        return cross > 0 ? ClawedRightText : ClawedLeftText;
    }

    /// <summary>The hurt line's text for an attack: while it holds the player, or when it killed him.</summary>
    public static int HurtLineText(MonsterAttackType kind, bool killed) => (kind, killed) switch
    {
        (MonsterAttackType.Charge, false) => RammedText,
        (_, false) => GrabbedText,
        (MonsterAttackType.Zhuaji, true) => ClawKilledText,
        (MonsterAttackType.Charge, true) => ChargeKilledText,
        _ => GrabKilledText,
    };

    private int hurtLineId;
    // Keyed by the language too: the settings can change it in the middle of a battle.
    private (SystemLanguage language, int id, int life, int max) shownHurtLine = (default, 0, -1, -1);
    private readonly Dictionary<(SystemLanguage, int, int, int), string> hurtLineTexts = new();

    private void ShowHurtLine(int text)
    {
        if (hurtLine == null)
            return;
        hurtLineId = text;
        SetActive(hurtLine, true);
        UpdateHurtLine();
    }

    // The figures follow the life as the hurt takes it: the hold's damage lands just after the hold begins.
    private void UpdateHurtLine()
    {
        if (hurtLine == null || !hurtLine.activeSelf || !player)
            return;
        // A killing blow's line keeps its 0: the revival fills the life while the line still stands under the advert.
        bool killed = hurtLineId is GrabKilledText or ClawKilledText or ChargeKilledText;
        int life = killed ? 0 : Math.Max((int)MathF.Ceiling(player.life), 0);
        var now = (Language.currentLanguage, hurtLineId, life, (int)MathF.Ceiling(player.maxHp));
        if (now == shownHurtLine)
            return;
        shownHurtLine = now;
        if (!hurtLineTexts.TryGetValue(now, out string? line))
            hurtLineTexts[now] = line = string.Format(System.Globalization.CultureInfo.InvariantCulture, Language.GetContent(now.Item2), now.Item3, now.Item4);
        if (hurtLine.GetComponentInChildren<Text>(true) is { } label)
            label.text = line;
    }

    public const int OutOfAmmoText = 29110;

    /// <summary>The short notice over the sight: out of ammunition, or why the pill key took no pill.</summary>
    public void ShowEmptyTip(int text = OutOfAmmoText)
    {
        if (emptyTip == null)
            return;
        if (emptyTipTween != null && emptyTipCanvas && emptyTipCanvas.alpha != 0f)
        {
            emptyTipTween.Kill();
            emptyTipTween = null;
        }

        if (emptyTipCanvas)
            emptyTipCanvas.alpha = 1f;
        SetActive(emptyTip, true);
        // Set after it shows: its label writes its own text as it wakes.
        emptyTip.text = Language.GetContent(text);
        if (emptyTipClock == null)
        {
            emptyTipClock = new Clock(1f) { autoKill = false };
            emptyTipClock.onComplete += FadeEmptyTip;
        }

        emptyTipClock.Restart();
    }

    private void FadeEmptyTip()
    {
        if (emptyTipCanvas == null)
        {
            SetActive(emptyTip, false);
            return;
        }

        emptyTipTween = emptyTipCanvas.DOFade(0f, 0.5f).SetId(this).OnComplete(() =>
        {
            SetActive(emptyTip, false);
            emptyTipTween = null;
        });
    }

    private void OnDropProps(Sprite icon, long count)
    {
        if (propTipPool == null || daojuRoot == null)
            return;
        propTipPool.GetObject<GetPropTip>(daojuRoot, tip =>
        {
            if (tip == null)
                return;
            tip.transform.localScale = Vector3.One;
            tip.Refesh(icon, HudText.Number(count));
        });
    }

    private void OnToolStandMask(bool show, Transform t) => Mark(toolsstandIcon, show, t);

    private void OnTvMask(bool show, Transform t) => Mark(tvIcon, show, t);

    private void OnMemLinkMask(bool show, Transform t) => Mark(menLinkIcon, show, t);

    private static void Mark(ToolsStandICon icon, bool show, Transform t)
    {
        if (icon == null)
            return;
        if (show)
            icon.ShowIcon(t);
        else
            icon.HideIcon();
    }

    // ---------------------------------------------------------------- late pass

    protected override void LateUpdate()
    {
        if (!player)
            return;
        UpdateExcuteBtn();
        ScanMonsters(player.monsterStationBuff);
        float dt = TimeHelper.deltaTime;
        if (currentLife)
            currentLife.fillAmount = Mathf.SmoothDamp(currentLife.fillAmount, player.life / iMaxLife, ref lifeVelocity, changeSpeed, float.PositiveInfinity, dt);
        ShowLifeCount((int)MathF.Ceiling(player.life), (int)MathF.Ceiling(player.maxHp));
        UpdateHurtLine();
        float maxEn = player.AttsRef().energy.value;
        if (maxEn > 0f)
        {
            if (currentEnergy)
                currentEnergy.fillAmount = Mathf.SmoothDamp(currentEnergy.fillAmount, player.energy / iMaxEnergy, ref energyVelocity, changeSpeed, float.PositiveInfinity, dt);
            if (energyCircleFill)
                energyCircleFill.fillAmount = player.energy / maxEn;
        }

        if (player.isSquat && crouchBtn && crouchBtn.gameObject.activeSelf != player.canStand)
            SetActive(crouchBtn, player.canStand);
    }

    private void ScanMonsters(bool buff)
    {
        hasChaseStation = false;
        hasAlertStation = false;
        IReadOnlyList<IHudMonster> monsters = HudMonsters.Current();
        if (monsters == null || monsters.Count == 0)
        {
            if (buff)
                Warn(false, false);
            return;
        }

        for (int i = 0; i < monsters.Count; i++)
        {
            IHudMonster m = monsters[i];
            if (m == null)
                continue;
            if (!buff || hasChaseStation)
                continue;
            if (m.chasing)
                hasChaseStation = true;
            else if (!hasAlertStation && m.alerted)
                hasAlertStation = true;
        }

        if (buff)
            Warn(hasChaseStation, hasAlertStation);
    }

    private void Warn(bool chase, bool alert)
    {
        SetActive(norWaring, !chase && !alert);
        SetActive(chaseWaring, chase);
        SetActive(alertWaring, !chase && alert);
    }
}
