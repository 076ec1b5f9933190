using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Level;
using Nightward.Game.Players;
using Nightward.Game.Tutorial;
using Nightward.Game.Weapons;

namespace Nightward.Game.Screens;

/// <summary>
/// The battle's heads-up display "GameUI": the two sticks, the buttons that aim, reload, crouch, attack, leave a
/// hiding place, take a pill and execute, and the weapon wheel. Every handler goes to the player. On the desktop
/// each button shows its key from the controls table; the keys are the way in while the mouse is captured, and the
/// sticks and buttons take the mouse while it is free.
/// </summary>
public partial class GameUI : UIViewBase, ILocaltionReadingUI
{
    public const string WindowName = "GameUI";
    public const string WheelSound = "zhuangpei_tanchu";
    public const string ExcuteSound = "skill_zhandou5";
    public const float DeadZone = 0.001f;
    public const int RunTeachEvent = 7002;
    public const int HideRunEvent = 3020;
    public const float RayLength = 1000f;

    // Layers the HUD's line-of-sight ray passes through.
    public static readonly int BarrierMask = ~((1 << 12) | (1 << 19) | (1 << 22));

    // Filled by the scene loader from the prefab.
    public GameObject leftStick = null!;
    public UIScrollBase leftJoyStick = null!;
    public RectTransform pot = null!;
    public float radius;
    public GameObject runRoot = null!;
    public RectTransform runRt = null!;
    public Image runBG = null!;
    public bool isRun;
    public bool moveHide;
    public float hideTime = 0.5f;
    public CanvasGroup hideGroup = null!;
    public UIScrollBase rightJoyStick = null!;
    public UIBtnBase aimBtn = null!;
    public Sprite[] aimIcon = Array.Empty<Sprite>();
    public UIBtnBase reloadBtn = null!;
    public UIBtnBase crouchBtn = null!;
    public Sprite[] crouchIcon = Array.Empty<Sprite>();
    public UIBtnBase attackBtn = null!;
    public UIBtnBase attackBtn01 = null!;
    public Sprite[] attackIcon = Array.Empty<Sprite>();
    public UIBtnBase hideBtn = null!;
    public UIBtnBase hidePillBtn = null!;
    public UIBtnBase excuteBtn = null!;
    public UIBtnBase weaponBtn = null!;
    public Image weaponIcon = null!;
    public GameObject weaponEquipRoot = null!;
    public UIBtnBase weaponEquipMaskBtn = null!;
    public EquipWeapon[] equipWeapons = Array.Empty<EquipWeapon>();
    public UIBtnBase pillBtn = null!;
    public CanvasGroup? pillCanvas; // from the prefab, else the pill button's first child
    public Text pillCount = null!;
    public GameObject otherUI = null!;
    public Transform lifeRoot = null!;
    public WeaponSightManager weaponSight = null!;
    public bool hideRunBtn;
    public TopBtnsGroup topBtns = null!;
    // The touch screen's stick and plain buttons, and the key legend that stands in for them with keys and mouse.
    public GameObject? touchControls;
    public GameObject? keyLegend;

    [NonSerialized] public PillEntity? pillProp;
    [NonSerialized] public Player? player;

    private Vector2 moveStart;

    public string uiName => WindowName;

    public bool wheelOpen => weaponEquipRoot && weaponEquipRoot.activeSelf;

    private static BattleController Battle => BattleController.Instance;

    private static void ForcedContinue() => Battle.Continue();

    // ---------------------------------------------------------------- creation

    public override void OnChildStart()
    {
        player = PlayerCtrl.Instance.player;
        RegisterEvents();
        AddMarkerNodes();
        if (redNodePoint)
            InteractionKeys.SetLayer(redNodePoint);
        // The weapon panel too, button first, its ammunition box above it after: a prompt of an item low on a shelf was
        // drawn over the round counter and testers read neither. And the assassination card at the left while it is
        // in: a door's words were written through its own.
        InteractionKeys.KeepClearOf(GetComponentInChildren<CaptionLine>(true)?.panel?.GetComponent<RectTransform>(), keyLegend?.GetComponent<RectTransform>(),
            weaponBtn?.GetComponent<RectTransform>(), bulletCount?.transform.parent?.GetComponent<RectTransform>(),
            GetComponentInChildren<AssMonsterTips>(true)?.tipObj);

        leftJoyStick?.AddDragDown((p, _) => OnMoveStart(p));
        leftJoyStick?.AddDrag(OnMoveDrag);
        leftJoyStick?.AddDragUp((_, _) => OnMoveEnd());
        if (pot)
            radius = pot.rect.width * 0.5f;
        rightJoyStick?.AddDragDown((_, _) => OnLookStart());
        rightJoyStick?.AddDrag((_, move, _) => player?.Rotate(move));
        rightJoyStick?.AddDragUp((_, _) => player?.StopRotate());

        aimBtn?.AddListener(OnAimBtn);
        reloadBtn?.AddListener(OnReloadBtn);
        crouchBtn?.AddListener(OnCrouchBtn);
        foreach (UIBtnBase attack in new[] { attackBtn, attackBtn01 })
        {
            attack?.AddPointDown(_ => OnAttackDown());
            attack?.AddPointUp(t => player?.AttackBtnUp(t));
        }

        hidePillBtn?.AddListener(OnHidePill);
        weaponBtn?.AddListener(OpenWheel);
        pillBtn?.AddListener(OnWheelPill);
        excuteBtn?.AddListener(OnExcuteBtn);
        if (pillBtn && pillBtn.transform.childCount > 0)
            pillCanvas ??= pillBtn.transform.GetChild(0).GetComponent<CanvasGroup>();
        pillProp = PillProp();
        hideBtn?.AddListener(OnHideBtn);
        weaponEquipMaskBtn?.AddListener(CloseWheel);

        if (weaponSight)
            weaponSight.isAiming = () => player && player.isAim;
        ShowWeapon(player ? player.currentPossessWeapon : null);
        foreach (EquipWeapon slot in equipWeapons)
        {
            EquipWeapon s = slot;
            s?.selectBtn?.AddListener(() => SelectWeapon(s.index));
        }

        weaponEquipRoot?.SetActive(false);
        ShowControlStyle();
        StatusStart();
        topBtns?.gameObject.SetActive(true);
        SetActive(crouchBtn, TeachDone("CrouchTeach"));
        if (player)
        {
            var actions = player.GetComponent<PlayerDesktopControls>()?.actions;
            if (actions != null)
            {
                Func<bool> before = actions.tryCloseKill;
                actions.tryCloseKill = () => TryExcuteByKey() || (before?.Invoke() ?? false);
            }
        }
    }

    private static PillEntity? PillProp()
    {
        var row = DataInit.GetSqlService<PropsData>()?.WhereID(PillEntity.RowId);
        return row == null ? null : PropEntity.GetEntity<PillEntity>(row);
    }

    private sealed class SessionState
    {
        public Func<string, bool> teachDone = TeachingManager.TeachComplete;
    }

    /// <summary>Whether a teaching is done; the tutorial decides, a test may say otherwise.</summary>
    public static Func<string, bool> teachDone
    {
        get => GameSession.Of<SessionState>().teachDone;
        set => GameSession.Of<SessionState>().teachDone = value;
    }

    private static bool TeachDone(string id) => teachDone(id);

    /// <summary>The assassinate and execute marker nodes, each with its template, and the feed that keeps them.</summary>
    /// <remarks>From the prefab, else made at the start (never missing after it).</remarks>
    public AssExcuteBtnNode assBtnNode = null!;

    public AssExcuteBtnNode excuteBtnNode = null!;

    private void AddMarkerNodes()
    {
        if (assBtnNode && excuteBtnNode)
            return;
        assBtnNode = assBtnNode ? assBtnNode : MarkerNode("AssBtnNode", AssExcuteBtnNode.DefaultAssetPath);
        excuteBtnNode = excuteBtnNode ? excuteBtnNode : MarkerNode("ExcuteBtnNode", AssExcuteBtnNode.ExcuteAssetPath);
        var feed = gameObject.GetComponent<AssButtonFeed>() ?? gameObject.AddComponent<AssButtonFeed>();
        feed.assBtnNode = assBtnNode;
        feed.excuteBtnNode = excuteBtnNode;
    }

    // Made inactive so the template path is set before the node wakes and loads it.
    private AssExcuteBtnNode MarkerNode(string name, string assetPath)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.transform.SetParent(transform, false);
        go.AddComponent<RectTransform>();
        var node = go.AddComponent<AssExcuteBtnNode>();
        node.assetPath = assetPath;
        go.SetActive(true);
        return node;
    }

    public override void OnShowStart() => player?.weaponManager?.CheckWeaponSlot();

    /// <summary>Touch buttons or the key legend, as the settings say; read again each time the HUD shows.</summary>
    public void ShowControlStyle()
    {
        bool touch = Setting.controllerSetting.touchHud.value;
        SetActive(touchControls, touch);
        SetActive(keyLegend, !touch);
    }

    public override void Refresh(params object?[]? args)
    {
        ShowControlStyle();
        if (!player)
            return;
        OnLifeChange(player.life, 0, LifeChangeType.None);
        if (player.ContainStation(Station.Hiding))
            SetActive(hidePillBtn, PillCount > 0 && player.life < player.maxHp);
        if (player.currentPossessWeapon is { weaponType: WeaponType.Knife })
            SetActive(aimBtn, CanFanchi);
    }

    protected override void OnDestroy()
    {
        UnregisterEvents();
        Tweens.Kill(this);
        Tweens.Kill(GetHashCode());
        Async.StopAsync(this);
    }

    private long PillCount => pillProp?.count ?? 0;

    private bool CanFanchi => player && player.AttsRef().canFanchi.value;

    internal static void SetActive(Component? c, bool on)
    {
        if (c != null && c.gameObject.activeSelf != on)
            c.gameObject.SetActive(on);
    }

    internal static void SetActive(GameObject? go, bool on)
    {
        if (go != null && go.activeSelf != on)
            go.SetActive(on);
    }

    private static void SetIcon(UIBtnBase button, Sprite[] icons, int index)
    {
        if (button == null || icons == null || index < 0 || index >= icons.Length || icons[index] == null)
            return;
        var image = button.GetComponent<Image>();
        if (image != null)
            image.sprite = icons[index];
    }

    // ---------------------------------------------------------------- sticks

    /// <summary>The stick reading: the knob clamped to the circle, a dead zone, and the outer half of each axis at full speed.</summary>
    public static Vector2 StickValue(Vector2 knob, float radius, out Vector2 clamped)
    {
        clamped = knob;
        if (radius <= 0f)
            return Vector2.Zero;
        if (knob.Length() > radius)
            clamped = Vector2.Normalize(knob) * radius;
        Vector2 d = clamped / radius;
        if (d.LengthSquared() <= DeadZone)
            return Vector2.Zero;
        return new Vector2(Axis(d.X), Axis(d.Y));
    }

    private static float Axis(float a) => MathF.Abs(a) > 0.5f ? MathF.Sign(a) : 2f * a;

    public void OnMoveStart(Vector2 position)
    {
        ForcedContinue();
        moveStart = position;
        player?.StartMove();
        bool offer = player && !player.NotRun && !hideRunBtn;
        SetActive(runRoot, offer);
        if (runRt)
            runRt.transform.localScale = offer ? Vector3.One : Vector3.Zero;
    }

    public void OnMoveDrag(Vector2 position, Vector2 move, float held)
    {
        if (!player)
            return;
        Vector2 knob = pot ? pot.anchoredPosition : Vector2.Zero;
        Vector2 value = StickValue(knob, radius, out Vector2 clamped);
        if (pot && clamped != knob)
            pot.anchoredPosition = clamped;
        player.Movement(value);

        if (held > hideTime && !moveHide)
        {
            moveHide = true;
            hideGroup?.DOFade(0f, 0.2f).SetId(GetHashCode());
            runBG?.DOColor(new Color(1f, 1f, 1f, 0.02f), 0.2f).SetId(GetHashCode());
        }

        if (player.NotRun && runRt && runRt.transform.localScale.X > 0.01f)
            HideRunZone();

        bool inside = runRt && runRoot && runRoot.activeInHierarchy && HudPoint.Contains(runRt, position);
        if (inside != isRun)
        {
            isRun = inside;
            player.IsRun = inside;
        }
    }

    public void OnMoveEnd()
    {
        player?.StopMove();
        if (moveHide)
        {
            moveHide = false;
            if (hideGroup && hideGroup.alpha > 0f)
                Tweens.Kill(GetHashCode());
            if (hideGroup)
                hideGroup.alpha = 1f;
            if (runBG)
                runBG.color = new Color(1f, 1f, 1f, 0.2f);
        }

        if (isRun)
        {
            isRun = false;
            if (player)
                player.IsRun = false;
        }

        SetActive(runRoot, false);
    }

    private void HideRunZone()
    {
        SetActive(runRoot, false);
        if (runRt)
            runRt.transform.localScale = Vector3.Zero;
    }

    public void OnLookStart()
    {
        ForcedContinue();
        player?.StartRotate();
    }

    // ---------------------------------------------------------------- buttons

    public void OnAimBtn()
    {
        ForcedContinue();
        player?.AimBtnDown();
    }

    public void OnReloadBtn()
    {
        ForcedContinue();
        player?.Reload();
    }

    public void OnCrouchBtn()
    {
        ForcedContinue();
        player?.StandOrSquat();
    }

    public void OnAttackDown()
    {
        ForcedContinue();
        if (!player)
            return;
        player.AttackBtnDown();
        if (player.currentPossessWeapon is { } w && w.bulletCount.value <= 0)
            ShowEmptyTip();
    }

    public void OnHideBtn()
    {
        ForcedContinue();
        player?.ExitHideProps();
    }

    public void OnHidePill()
    {
        pillProp?.OnUse();
        SetActive(hidePillBtn, PillCount > 0);
    }

    /// <summary>One more pill, for content to bind.</summary>
    public void AddPill() => pillProp?.Acquire(1);

    /// <summary>Starts the run teaching, for content to bind.</summary>
    public void RunTeach() => EventCenter.Dispatch<uint, string, IEventCallback?>(Player.EventSenderKey, RunTeachEvent, "", null);

    // ---------------------------------------------------------------- weapon wheel

    public void OpenWheel()
    {
        ForcedContinue();
        var slots = player && player.weaponManager ? player.weaponManager.weaponSlots : Array.Empty<WeaponSlotConfig>();
        foreach (EquipWeapon w in equipWeapons)
        {
            if (w != null && w.index >= 0 && w.index < slots.Length)
                w.Refresh(slots[w.index]);
        }

        bool hurt = player && player.life < player.maxHp;
        if (pillBtn)
            pillBtn.interactable = hurt;
        if (pillCanvas)
            pillCanvas.alpha = hurt ? 1f : 0.3f;
        if (pillCount)
            pillCount.text = HudText.Number(PillCount);
        SetActive(pillBtn, PillCount > 0);
        AudioPlay.PlayOneShot(WheelSound)?.SetIgnorePause(true);
        SetActive(weaponEquipRoot, true);
        ShowOther(false);
        // The wheel is clicked with the mouse.
        if (Cursor.lockState == CursorLockMode.Locked)
        {
            Cursor.lockState = CursorLockMode.None;
            Cursor.visible = true;
        }
        Battle.Pause(WindowName);
    }

    public void SelectWeapon(int index)
    {
        EquipWeapon? slot = equipWeapons.FirstOrDefault(e => e != null && e.index == index);
        if (slot?.m_weawpon != null && player)
        {
            player.ChangeWeapon(slot.m_weawpon);
            player.weaponManager?.ChangeEquipWeapon(index);
        }

        CloseWheel();
    }

    public void CloseWheel()
    {
        Battle.Continue(WindowName);
        SetActive(weaponEquipRoot, false);
        ShowOther(true);
    }

    private void OnWheelPill()
    {
        pillProp?.OnUse();
        CloseWheel();
    }

    private void ShowOther(bool shown)
    {
        SetActive(otherUI, shown);
        if (lifeRoot)
            SetActive(lifeRoot.gameObject, shown);
    }

    // ---------------------------------------------------------------- execution

    /// <summary>
    /// The monster an execution would take now: the nearest with an execute animation, life, at most the player's
    /// execution distance away and in sight, the earlier of equals. The button shows exactly when there is one, so a
    /// shown button always has a target.
    /// </summary>
    public IHudMonster? ExcuteTarget()
    {
        if (!player || !player.handShotBuff || player.ContainStation(Station.Hiding))
            return null;
        IReadOnlyList<IHudMonster> monsters = HudMonsters.Current();
        if (monsters == null)
            return null;
        IHudMonster? best = null;
        float limit = player.executionDistance;
        Vector3 at = player.transform.position;
        for (int i = 0; i < monsters.Count; i++)
        {
            IHudMonster m = monsters[i];
            if (m == null || !m.hasExcuteAnim || m.hp <= 0)
                continue;
            float d = Vector3.Distance(m.position, at);
            if (d > limit || (best != null && d >= limit))
                continue;
            if (HasBarrier(m.rayPoint, player.playerCenter ? player.playerCenter : player.transform, "Player"))
                continue;
            best = m;
            limit = d;
        }

        return best;
    }

    /// <summary>The HUD's sight test: no hit, or a hit on anything not carrying the tag, is a barrier.</summary>
    public static bool HasBarrier(Transform? from, Transform? to, string tag)
    {
        if (from == null || to == null)
            return true;
        Vector3 dir = to.position - from.position;
        if (dir.LengthSquared() < 1e-8f)
            return false;
        if (!Physics.Raycast(from.position, Vector3.Normalize(dir), out RaycastHit hit, RayLength, BarrierMask))
            return true;
        return hit.collider == null || !hit.collider.CompareTag(tag);
    }

    public bool ShowExcuteBtn() => ExcuteTarget() != null;

    private void UpdateExcuteBtn()
    {
        if (excuteBtn == null)
            return;
        bool show = ShowExcuteBtn();
        if (show == excuteBtn.gameObject.activeSelf)
            return;
        excuteBtn.OnActive(show);
        if (show)
            AudioPlay.PlayOneShot(ExcuteSound);
    }

    /// <summary>Executes the target; the hand-shot buff is spent only when an execution starts.</summary>
    public void OnExcuteBtn()
    {
        ForcedContinue();
        IHudMonster? target = ExcuteTarget();
        if (target == null || !player)
            return;
        player.ExcuteMonster(target.monster);
        player.handShotBuff = false;
    }

    private bool TryExcuteByKey()
    {
        if (excuteBtn == null || !excuteBtn.gameObject.activeSelf)
            return false;
        OnExcuteBtn();
        return true;
    }

    // ---------------------------------------------------------------- back key

    public override void OnExit(params object?[]? args)
    {
        if (wheelOpen)
        {
            CloseWheel();
            return;
        }

        if (Battle.gameStation != GameStation.Battle)
            return;
        // A speed run is not saved: leaving it loses it, and the question must not promise otherwise.
        int question = Battle.playMode == PlayMode.Speed ? SpeedLeaveText : 746;
        C2UICommpont.CommonPopup(Language.GetContent(812), Language.GetContent(question), new[]
        {
            new PupupOption(LeaveBattle, Language.GetContent(407)),
            new PupupOption(C2UICommpont.CloseCommonPopup, Language.GetContent(712)),
        });
    }

    /// <summary>The back key's question in a speed run, where leaving counts as a lost run.</summary>
    public const int SpeedLeaveText = 20191;

    public void LeaveBattle()
    {
        BattleController battle = Battle;
        if (battle.playMode == PlayMode.Speed)
        {
            (battle.ctrlProcedure as SpeedProcedure)?.OnTaskResult(false);
        }
        else
        {
            _ = battle.Save(SaveFlag.None);
            battle.ExitBattle(OutGameStation.Break);
        }

        C2UICommpont.CloseCommonPopup();
    }

    // ---------------------------------------------------------------- desktop keys

    protected override void Update()
    {
        base.Update();
        if (UIController.Instance.currentUI?.viewBase != this)
            return;
        if (wheelOpen)
        {
            for (int i = 0; i < 6; i++)
            {
                if (PlayerControls.Pressed(PlayerControl.Slot1 + i))
                    SelectWeapon(i);
            }

            if (wheelOpen && PlayerControls.Pressed(PlayerControl.WeaponWheel))
                CloseWheel();
            else if (wheelOpen && PlayerControls.Pressed(PlayerControl.Pill) && pillBtn && pillBtn.interactable && pillBtn.gameObject.activeSelf)
                OnWheelPill();
            return;
        }

        if (Battle.pauseList is { Count: > 0 })
            return;
        if (PlayerControls.Pressed(PlayerControl.WeaponWheel) && weaponBtn && weaponBtn.gameObject.activeInHierarchy)
            OpenWheel();
        else if (PlayerControls.Pressed(PlayerControl.Execute))
            TryExcuteByKey();
    }
}
