using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Level;
using Nightward.Game.Weapons;

namespace Nightward.Game.Players;

/// <summary>What a player can do with the controls; each is one HUD control of the touch layout.</summary>
public enum PlayerControl
{
    MoveForward,
    MoveBack,
    MoveLeft,
    MoveRight,
    Run,
    Crouch,
    Attack,
    Aim,
    Reload,
    Interact,
    NextWeapon,
    Slot1,
    Slot2,
    Slot3,
    Slot4,
    Slot5,
    Slot6,
    Pill,
    Bag,
    Map,
    Back,
    WeaponWheel,
    Execute,
    FreeMouse,
}

/// <summary>One control and the keys (or mouse buttons) that drive it.</summary>
public readonly record struct ControlBinding(PlayerControl Control, KeyCode Key, KeyCode Alternative = KeyCode.None);

/// <summary>
/// The desktop key bindings, in one table: the desktop controls read it, and the HUD shows each button's key
/// from it. Moving and looking stand for the two sticks; the rest for the HUD buttons.
/// </summary>
public static class PlayerControls
{
    public static readonly IReadOnlyList<ControlBinding> Bindings = new ControlBinding[]
    {
        new(PlayerControl.MoveForward, KeyCode.W, KeyCode.UpArrow),
        new(PlayerControl.MoveBack, KeyCode.S, KeyCode.DownArrow),
        new(PlayerControl.MoveLeft, KeyCode.A, KeyCode.LeftArrow),
        new(PlayerControl.MoveRight, KeyCode.D, KeyCode.RightArrow),
        new(PlayerControl.Run, KeyCode.LeftShift, KeyCode.RightShift),
        new(PlayerControl.Crouch, KeyCode.C, KeyCode.LeftControl),
        new(PlayerControl.Attack, KeyCode.Mouse0),
        new(PlayerControl.Aim, KeyCode.Mouse1),
        new(PlayerControl.Reload, KeyCode.R),
        new(PlayerControl.Interact, KeyCode.E),
        new(PlayerControl.NextWeapon, KeyCode.Q),
        new(PlayerControl.Slot1, KeyCode.Alpha1),
        new(PlayerControl.Slot2, KeyCode.Alpha2),
        new(PlayerControl.Slot3, KeyCode.Alpha3),
        new(PlayerControl.Slot4, KeyCode.Alpha4),
        new(PlayerControl.Slot5, KeyCode.Alpha5),
        new(PlayerControl.Slot6, KeyCode.Alpha6),
        new(PlayerControl.Pill, KeyCode.F),
        new(PlayerControl.Bag, KeyCode.Tab),
        new(PlayerControl.Map, KeyCode.M),
        // The back key itself is raised by the desktop device input; here it lends the mouse to what it opens.
        new(PlayerControl.Back, KeyCode.Escape),
        // The HUD reads these two itself: the weapon wheel holds the battle, and the attack key also executes.
        new(PlayerControl.WeaponWheel, KeyCode.G),
        new(PlayerControl.Execute, KeyCode.V),
        // Held, the mouse leaves the view for the HUD's buttons (the top bar); let go, it looks again.
        new(PlayerControl.FreeMouse, KeyCode.LeftAlt, KeyCode.RightAlt),
    };

    public static ControlBinding Binding(PlayerControl control)
    {
        // By index: the controls look keys up several times a frame, and an interface's enumerator is an allocation.
        for (int i = 0; i < Bindings.Count; i++)
        {
            var b = Bindings[i];
            if (b.Control == control)
                return b;
        }

        return new ControlBinding(control, KeyCode.None);
    }

    /// <summary>The key's name as the HUD shows it next to its button.</summary>
    public static string KeyName(PlayerControl control)
    {
        KeyCode key = Binding(control).Key;
        return key switch
        {
            KeyCode.Mouse0 => "LMB",
            KeyCode.Mouse1 => "RMB",
            KeyCode.LeftShift => "Shift",
            KeyCode.LeftAlt => "Alt",
            KeyCode.Escape => "Esc",
            >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((int)(key - KeyCode.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
            _ => key.ToString(),
        };
    }

    public static bool Held(PlayerControl control)
    {
        var b = Binding(control);
        return Input.GetKey(b.Key) || (b.Alternative != KeyCode.None && Input.GetKey(b.Alternative));
    }

    public static bool Pressed(PlayerControl control)
    {
        var b = Binding(control);
        return (Input.GetKeyDown(b.Key) && !Taken(b.Key))
            || (b.Alternative != KeyCode.None && Input.GetKeyDown(b.Alternative) && !Taken(b.Alternative));
    }

    // The key that answered something over the game this frame, and the frame; and what asks for a key of its own.
    private sealed class TakenKey
    {
        public KeyCode key = KeyCode.None;
        public int frame = -1;
        public Func<KeyCode>? reserved;
    }

    /// <summary>
    /// This frame's press of <paramref name="key"/> answered a teaching's step: no control takes it as well. The pill
    /// step's F took its pill, closed the lesson, and the controls read the same F and took a second.
    /// </summary>
    public static void Take(KeyCode key)
    {
        TakenKey taken = GameSession.Of<TakenKey>();
        taken.key = key;
        taken.frame = Time.frameCount;
    }

    /// <summary>
    /// While <paramref name="waiting"/> names a key (a teaching step bound to it), that key is its alone: the weapon
    /// wheel's own F took a pill in the same frame as the step's, whichever read it first. None: nothing waits.
    /// </summary>
    public static void Reserve(Func<KeyCode>? waiting) => GameSession.Of<TakenKey>().reserved = waiting;

    /// <summary>Clears the reservation when it is still <paramref name="waiting"/>'s.</summary>
    public static void Unreserve(Func<KeyCode> waiting)
    {
        TakenKey taken = GameSession.Of<TakenKey>();
        if (taken.reserved == waiting)
            taken.reserved = null;
    }

    private static bool Taken(KeyCode key)
    {
        TakenKey taken = GameSession.Of<TakenKey>();
        return (taken.frame == Time.frameCount && taken.key == key) || (taken.reserved != null && taken.reserved() == key);
    }

    public static bool Released(PlayerControl control)
    {
        var b = Binding(control);
        return Input.GetKeyUp(b.Key) || (b.Alternative != KeyCode.None && Input.GetKeyUp(b.Alternative));
    }
}

/// <summary>
/// The player's operations as the HUD drives them: every control first forces the battle to continue, the run
/// area and the stand-up control are offered only when the player may use them. The touch HUD and the desktop
/// controls both come through here.
/// </summary>
public class PlayerHudActions
{
    public const string BagWindow = "BagUI";
    public const string MapWindow = "MapUI";

    private readonly Player player;
    private bool moving;

    /// <summary>Whether the HUD offers assassinating or executing a monster now; it does so when true.</summary>
    public Func<bool> tryCloseKill = () => false;

    /// <summary>Uses what the look point offers (a prop's interaction); false when nothing is offered.</summary>
    public Func<bool> tryInteract = () => false;

    public PlayerHudActions(Player player) => this.player = player;

    public bool isMoving => moving;

    private static void Continue() => BattleController.Instance.Continue();

    /// <summary>The move stick: touched, moved to <paramref name="stick"/> (each axis ±1), or released (zero).</summary>
    public void MoveStick(Vector2 stick)
    {
        bool touched = stick != Vector2.Zero;
        if (touched)
        {
            Continue();
            if (!moving)
                player.StartMove();
            moving = true;
            player.Movement(stick);
        }
        else if (moving)
        {
            moving = false;
            player.StopMove();
        }
    }

    /// <summary>The finger in (true) or out of the run area; the area is hidden while the player cannot run.</summary>
    public void RunArea(bool inside)
    {
        bool run = inside && moving && !player.NotRun;
        if (run != player.IsRun)
        {
            Continue();
            player.IsRun = run;
        }
    }

    public void StartLook()
    {
        Continue();
        player.StartRotate();
    }

    public void Look(Vector2 drag) => player.Rotate(drag);

    public void StopLook() => player.StopRotate();

    /// <summary>Said when the player asks to stand where there is no room: newcomers under a lintel took C for broken.</summary>
    public const int NoRoomToStandText = 20318;

    /// <summary>The crouch button; standing up is offered only where there is head room.</summary>
    public void Crouch()
    {
        if (player.isSquat && !player.canStand)
        {
            Nightward.Game.Screens.CaptionLine.ShowNow(NoRoomToStandText);
            return;
        }
        Continue();
        player.StandOrSquat();
    }

    public void AttackDown()
    {
        Continue();
        if (tryCloseKill())
            return;
        // Held by a monster (or dead) the weapon is put away: a press would set the hands' fire trigger, which then
        // fires a hidden shot or waits to go off after the hold. The HUD says why nothing fired instead.
        if (player.ContainStation(Station.Death))
            return;
        if (player.ContainStation(Station.Hurt))
        {
            Hud?.ShowHeldTip();
            return;
        }
        player.AttackBtnDown();
    }

    public void AttackUp() => player.AttackBtnUp(Nightward.Framework.UI.ButtonTriggerType.Point);

    public void Aim()
    {
        Continue();
        player.AimBtnDown();
    }

    public void Reload()
    {
        Continue();
        player.Reload();
    }

    /// <summary>Leaves a hiding place, else uses what the look point offers.</summary>
    public void Interact()
    {
        Continue();
        if (player.isInHiding)
        {
            player.ExitHideProps();
            InteractionKeys.KeyTaken();
        }
        else
            tryInteract();
    }

    public void NextWeapon()
    {
        Continue();
        var config = player.weaponManager ? player.weaponManager.NextWeaponConfig() : null;
        if (config?.weapon)
            player.ChangeWeapon(config.weapon);
    }

    /// <summary>The weapon of slot <paramref name="index"/> (0-5), when that slot holds one.</summary>
    public void Slot(int index)
    {
        Continue();
        var wm = player.weaponManager;
        if (!wm || index < 0 || index >= wm.weaponSlots.Length)
            return;
        var weapon = wm.weaponSlots[index]?.weapon;
        if (!weapon || weapon == player.currentPossessWeapon)
            return;
        wm.currentSlotIndex = index;
        player.ChangeWeapon(weapon);
    }

    public const int NoPillText = 20176, LifeFullText = 20177;

    /// <summary>
    /// The pill key takes a pill from the bag, as the wheel's pill button does; none held or life full, none taken,
    /// and the notice over the sight says which (a key that did nothing left players guessing).
    /// </summary>
    public void Pill()
    {
        Continue();
        var row = DataInit.GetSqlService<PropsData>()?.WhereID(PillEntity.RowId);
        var pill = row == null ? null : PropEntity.GetEntity<PillEntity>(row);
        if (pill == null || pill.count <= 0)
            Notice(NoPillText);
        else if (player.life >= player.maxHp)
            Notice(LifeFullText);
        else
            pill.OnUse();
    }

    private static void Notice(int text) => Hud?.ShowEmptyTip(text);

    private static Nightward.Game.Screens.GameUI? Hud =>
        UIController.Instance.Get(Nightward.Game.Level.UICtrl.GameWindow)?.viewBase as Nightward.Game.Screens.GameUI;

    public void Bag() => UIController.Instance.Open(BagWindow, UITweenType.None);

    public void Map() => Level.MapUI.TryOpenMap();
}

/// <summary>
/// Keyboard and mouse for the player: the captured mouse looks, the keys of <see cref="PlayerControls"/> drive the
/// same operations as the HUD. A click captures the mouse, Escape lets it go; while it is free the mouse is the
/// HUD's, so its touch sticks stay usable.
/// </summary>
public class PlayerDesktopControls : Behaviour
{
    // The prefab's, else this object's own player.
    public Player? player;
    public PlayerHudActions? actions;
    private bool looking;

    // The view has the mouse unless the player let it go (Escape): a battle takes it at its start, and a window or
    // pause that borrowed it gives it back when the battle goes on, so the player looks round again without clicking.
    private bool playerCaptured = true;

    // The battle was held last frame: when it goes on, the view takes the mouse back.
    private bool wasHeld;

    // The press that took the mouse (or closed the window that had it) belongs to that, not to the weapon: the
    // attack button is ignored until it is let go.
    private bool swallowAttack;

    // The view took the mouse by itself and the player has neither clicked nor walked since: his next press is the
    // capturing click, however long he reads the screen first. Turning the view is no sign he knows it has the
    // mouse (he may be moving the pointer he thinks he has toward a button); walking it with the keys is.
    private bool awaitingCaptureClick;

    /// <summary>Whether the next left press is taken as the click that captures the mouse, not as an attack.</summary>
    public bool awaitsCaptureClick => awaitingCaptureClick;

    // Escape let the captured mouse go last frame: if what the back key opens (the leave question) holds the screen,
    // the mouse is only lent to it; if nothing came, the player let it go.
    private bool backPending;

    // A left press while a closing window still held the battle, with the view already having the mouse.
    private bool pressedWhileHeld;

    /// <summary>Seconds without a shot after which an aim the gun raised by itself is lowered again.</summary>
    public const float HipAimHold = 3f;

    // A gun aims as it fires. With no aim button under the thumb, a desktop player who fired once kept the narrow
    // view, where every turn looked bigger and the walls closer, until he found the right button: the aim a shot
    // raised is lowered again once the shooting stops. An aim the player raised himself stays.
    private bool aimRaisedByKey;
    private float sinceShot;

    protected override void Awake()
    {
        player ??= GetComponent<Player>();
        if (player)
            actions ??= new PlayerHudActions(player);
    }

    // Menus after the battle need the mouse back.
    protected override void OnDisable()
    {
        if (Cursor.lockState == CursorLockMode.Locked)
        {
            Cursor.lockState = CursorLockMode.None;
            Cursor.visible = true;
            // Hidden with the view's mouse (the lesson's aiming cutscene hides the player): back, the view takes
            // the mouse as after a held battle, and the first click is a shot. Testers' first clicks at the
            // lesson's targets were taken as the capture.
            if (!awaitingCaptureClick)
                wasHeld = true;
        }
        looking = false;
    }

    /// <summary>Reads this frame's input; the engine calls it every frame.</summary>
    protected override void Update()
    {
        if (!player || actions == null)
            return;
        // While the battle is held (a popup, a window, a teaching) the controls must not force it on.
        // While the battle is held, or a window shows over the game screen (a result popup), the mouse is the window's.
        var pauses = BattleController.Instance.pauseList;
        bool shown = WindowOverGame() || CommonPopup.isPopup;
        if (pauses is { Count: > 0 } || shown)
        {
            if (PlayerControls.Pressed(PlayerControl.Attack))
                Log.Info("a click while the battle is held: " + (shown ? "a window over the game" : string.Join(", ", pauses!)));
            backPending = false;
            wasHeld = true;
            shotKept = 0f;
            actions.MoveStick(Vector2.Zero);
            CloseByItsKey();
            if (!shown && pauses!.TrueForAll(ClosedWindow))
            {
                // The window has gone but its close still holds the battle: the view has the mouse again already,
                // or the pointer would sit over the HUD, free, with nothing open.
                HoldCaptured();
                return;
            }
            // What holds the battle (the revive offer, a window) is pressed with the mouse: let it go.
            if (Cursor.lockState == CursorLockMode.Locked)
            {
                Cursor.lockState = CursorLockMode.None;
                Cursor.visible = true;
            }
            return;
        }

        if (backPending)
        {
            backPending = false;
            playerCaptured = false;
        }
        bool resumed = wasHeld;
        if (wasHeld)
        {
            wasHeld = false;
            playerCaptured = true;
        }

        bool captured = Cursor.lockState == CursorLockMode.Locked;
        if (PlayerControls.Held(PlayerControl.FreeMouse))
        {
            if (captured)
            {
                Cursor.lockState = CursorLockMode.None;
                Cursor.visible = true;
            }
            if (looking)
            {
                looking = false;
                actions.StopLook();
            }
            ReadMoves();
            ReadButtons(false);
            return;
        }

        if (PlayerControls.Pressed(PlayerControl.Back) && captured)
        {
            // One Escape: the leave question with the mouse free, and Stay gives it back to the view. With the back
            // key held (a teaching) nothing opens, and the mouse is let go.
            Cursor.lockState = CursorLockMode.None;
            Cursor.visible = true;
            captured = false;
            backPending = true;
        }
        else if (!captured && (playerCaptured || (Input.GetMouseButtonDown(0) && !OnHudButton())))
        {
            // The click that takes the mouse is not a shot, nor is the click that closed the window that had it.
            Cursor.lockState = CursorLockMode.Locked;
            Cursor.visible = false;
            playerCaptured = true;
            swallowAttack = PlayerControls.Held(PlayerControl.Attack) || PlayerControls.Pressed(PlayerControl.Attack);
            // A press held from before (on a window's button, with Alt) is the capturing one: swallowed until let go.
            // A battle going on again (a window or popup closed, a revival) takes the mouse as the player expects:
            // his first click there is a shot. Only Alt let go, or a battle's start, waits for a capturing click.
            awaitingCaptureClick = !resumed && !Input.GetMouseButtonDown(0) && !swallowAttack;
            pressedWhileHeld = false;
            ReadMoves();
            return;
        }

        ReadMoves();
        if (captured)
            ReadLook();
        else if (looking)
        {
            looking = false;
            actions.StopLook();
        }

        ReadButtons(captured);
        LowerShotAim();
    }

    /// <summary>How long a click while the gun in hand still cools from its last shot waits to fire.</summary>
    public const float ShotKeep = 0.3f;

    /// <summary>How long a click while a gun comes back into the hands (after a hold, a change of weapon) waits to fire.</summary>
    public const float ComebackKeep = 1f;

    // A click a moment too early for the gun's next shot fires as soon as it can instead of doing nothing: testers
    // clicking at a monster found one click in two went unanswered. So does a click while the gun comes back into
    // the hands after a monster let go: testers clicking through a fight saw none of those fire.
    private float shotKept;
    private Nightward.Game.Weapons.Gun? keptFor;
    private int keptRounds;

    private bool GunCooling() =>
        player!.currentPossessWeapon is Nightward.Game.Weapons.Gun { cd: > 0f and <= ShotKeep } gun && gun.bulletCount > 0;

    // Changing weapons, or out of the hands for a moment once a monster let go (the hands bring it back unflagged).
    private bool GunComingBack() =>
        (player!.station & (Station.Hurt | Station.Death)) == 0
        && player.currentPossessWeapon is Nightward.Game.Weapons.Gun gun && gun.bulletCount > 0
        && (player.ContainStation(Station.WeaponChanging) || !gun.gameObject.activeInHierarchy);

    private void KeepShot(float seconds)
    {
        keptFor = player!.currentPossessWeapon as Nightward.Game.Weapons.Gun;
        keptRounds = keptFor?.bulletCount.value ?? 0;
        shotKept = keptFor != null ? seconds : 0f;
    }

    private void FireKeptShot(PlayerHudActions a)
    {
        shotKept -= Time.deltaTime;
        // The press fired by itself meanwhile (held through the gun's return): it was the kept shot.
        if (player!.currentPossessWeapon is not Nightward.Game.Weapons.Gun gun || gun.bulletCount <= 0 || gun != keptFor
            || gun.bulletCount.value < keptRounds || (player.station & (Station.Hurt | Station.Death)) != 0)
        {
            shotKept = 0f;
            return;
        }
        if (!gun.CanFire || !gun.gameObject.activeInHierarchy)
            return;
        shotKept = 0f;
        a.AttackDown();
        if (!PlayerControls.Held(PlayerControl.Attack))
            a.AttackUp();
    }

    private void LowerShotAim()
    {
        if (!player!.isAim)
        {
            aimRaisedByKey = false;
            sinceShot = 0f;
            return;
        }
        if (aimRaisedByKey)
            return;
        sinceShot = PlayerControls.Held(PlayerControl.Attack) ? 0f : sinceShot + Time.deltaTime;
        if (sinceShot > HipAimHold && !player.NotChangeAim)
        {
            player.ChangeToNoAim();
            sinceShot = 0f;
        }
    }

    // The mouse taken back while a closing window still holds the battle; a press made meanwhile is the weapon's
    // once the battle goes on.
    private void HoldCaptured()
    {
        if (Cursor.lockState != CursorLockMode.Locked)
        {
            Cursor.lockState = CursorLockMode.Locked;
            Cursor.visible = false;
            playerCaptured = true;
            awaitingCaptureClick = false;
            // The press that closed the window is no shot.
            swallowAttack = PlayerControls.Held(PlayerControl.Attack) || PlayerControls.Pressed(PlayerControl.Attack);
            pressedWhileHeld = false;
            return;
        }
        if (swallowAttack)
            swallowAttack = PlayerControls.Held(PlayerControl.Attack) && !PlayerControls.Released(PlayerControl.Attack);
        else if (PlayerControls.Pressed(PlayerControl.Attack))
            pressedWhileHeld = true;
    }

    // A pause named after a managed window that is neither open nor about to open: the window is closing.
    private static bool ClosedWindow(string key)
    {
        var ui = Nightward.Framework.UI.UIController.Instance;
        if (!ui.m_windows.ContainsKey(key))
            return false;
        foreach (var w in ui.m_winPool)
        {
            if (w.winName == key)
                return false;
        }
        foreach (var open in ui.readyOpenWindow)
        {
            if (open.ui.winName == key)
                return false;
        }
        return true;
    }

    // A click on a HUD button or the move stick is theirs; a click anywhere else (the look area too) takes the mouse.
    private static bool OnHudButton()
    {
        var over = UISystem.Current?.Events.GetPointer(0)?.pointerCurrentRaycast;
        return over != null && (over.GetComponentInParent<Button>() != null || over.GetComponentInParent<Nightward.Game.Screens.JoystickKnob>() != null);
    }
    // The key that opened the map or the bag closes it again, as Escape does: testers pressed M a second time and
    // found the map still up.
    private static void CloseByItsKey()
    {
        if (CommonPopup.isPopup || Nightward.Framework.UI.UIController.Instance.currentUI is not { } top)
            return;
        if (top.winName == PlayerHudActions.MapWindow && PlayerControls.Pressed(PlayerControl.Map)
            || top.winName == PlayerHudActions.BagWindow && PlayerControls.Pressed(PlayerControl.Bag))
            Nightward.Framework.UI.UIController.Instance.Back();
    }

    private static bool WindowOverGame() =>
        Nightward.Framework.UI.UIController.Instance.currentUI is { } top && top.winName != Nightward.Game.Level.UICtrl.GameWindow
        && top.winName != Nightward.Game.Tutorial.NewGameTeaching.TeachWindow;

    private void ReadMoves()
    {
        if (actions is not { } a)
            return;
        var stick = Vector2.Zero;
        if (PlayerControls.Held(PlayerControl.MoveForward))
            stick.Y += 1f;
        if (PlayerControls.Held(PlayerControl.MoveBack))
            stick.Y -= 1f;
        if (PlayerControls.Held(PlayerControl.MoveRight))
            stick.X += 1f;
        if (PlayerControls.Held(PlayerControl.MoveLeft))
            stick.X -= 1f;
        a.MoveStick(stick);
        if (stick != Vector2.Zero && Cursor.lockState == CursorLockMode.Locked)
            awaitingCaptureClick = false;
        a.RunArea(PlayerControls.Held(PlayerControl.Run) && stick.Y > 0f);
    }

    private void ReadLook()
    {
        if (actions is not { } a)
            return;
        if (!looking)
        {
            looking = true;
            a.StartLook();
        }
        Vector2 d = Input.mouseDelta;
        // Screen y grows downward; the look drag's y grows upward.
        a.Look(new Vector2(d.X, -d.Y));
    }

    private void ReadButtons(bool captured)
    {
        if (actions is not { } a)
            return;
        if (PlayerControls.Pressed(PlayerControl.Crouch))
            a.Crouch();
        if (captured)
        {
            bool tookCapture = awaitingCaptureClick && PlayerControls.Pressed(PlayerControl.Attack);
            if (tookCapture)
            {
                Log.Info("a click taken as the capture, not as a shot");
                awaitingCaptureClick = false;
                swallowAttack = true;
                // A prop's button under the hidden cursor (a door's at the cross) is not what the player aimed at:
                // that press takes the mouse too, so its release clicks nothing. A HUD button keeps its click.
                if (UISystem.Current?.Events is { } events && events.GetPointer(0)?.pointerPress?.GetComponentInParent<UIInteractionNode>() != null)
                    events.Cancel(0);
            }
            if (swallowAttack)
            {
                if (!tookCapture && PlayerControls.Pressed(PlayerControl.Attack))
                    Log.Info("a click swallowed: the button counts as held since the mouse was taken");
                swallowAttack = PlayerControls.Held(PlayerControl.Attack) && !PlayerControls.Released(PlayerControl.Attack);
            }
            else if (pressedWhileHeld)
            {
                pressedWhileHeld = false;
                a.AttackDown();
                if (!PlayerControls.Held(PlayerControl.Attack))
                    a.AttackUp();
            }
            else
            {
                if (PlayerControls.Pressed(PlayerControl.Attack))
                {
                    bool cooling = GunCooling(), coming = GunComingBack();
                    a.AttackDown();
                    if (cooling || coming)
                        KeepShot(coming ? ComebackKeep : ShotKeep);
                }
                else if (shotKept > 0f)
                    FireKeptShot(a);
                if (PlayerControls.Released(PlayerControl.Attack))
                    a.AttackUp();
            }
            if (PlayerControls.Pressed(PlayerControl.Aim))
            {
                a.Aim();
                aimRaisedByKey = player!.isAim;
                sinceShot = 0f;
            }
            if (Input.mouseScrollDelta.Y != 0f)
                a.NextWeapon();
        }
        if (PlayerControls.Pressed(PlayerControl.Reload))
            a.Reload();
        if (PlayerControls.Pressed(PlayerControl.Interact))
            a.Interact();
        if (PlayerControls.Pressed(PlayerControl.NextWeapon))
            a.NextWeapon();
        for (int i = 0; i < 6; i++)
        {
            if (PlayerControls.Pressed(PlayerControl.Slot1 + i))
                a.Slot(i);
        }
        if (PlayerControls.Pressed(PlayerControl.Pill))
            a.Pill();
        if (PlayerControls.Pressed(PlayerControl.Bag))
            a.Bag();
        if (PlayerControls.Pressed(PlayerControl.Map))
            a.Map();
    }
}
