using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Players;
using Nightward.Game.Screens;
using Nightward.Game.Weapons;
using Nightward.Platform;

namespace Nightward.Game.Tutorial;

/// <summary>How <see cref="NewGameTeaching.GameStart"/> treats its flag.</summary>
public enum TeachRecordType
{
    Start = 0,
    Complete = 1,
}

/// <summary>
/// The first game: in the start room the player looks, walks, shoots two targets and changes weapon, then the
/// boss walks up and kills the player, and the Easy story mission starts. Stored as "Teach_NewGame" only after the
/// last cutscene, so a lesson left early starts again at the next start.
/// </summary>
public class NewGameTeaching : Singleton<NewGameTeaching>
{
    public const string TeachWindow = "TeachGameUI";
    public const string RoomManagerName = "StartRoomManager";
    public const int LessonWeapon = 111;
    public const int LessonBullets = 100;
    public const float LookDistance = 100f;
    public const float BossStepBack = 1.63854f;
    public const string LookSystem = "NewGameTeachingInput";

    private sealed class SessionState
    {
        public string key = "Teach_NewGame";
        public Action<RunTimeSequence?>? teaching;
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    /// <summary>The stored flag of the lesson; only its existence counts.</summary>
    public static string key { get => Session.key; set => Session.key = value; }

    /// <summary>When set, replaces the lesson (a harness that needs the first-run branch without the start room).</summary>
    public static Action<RunTimeSequence?>? teaching { get => Session.teaching; set => Session.teaching = value; }

    public Player? player;
    // Set by Begin, which starts the lesson.
    public StartRoomManager roomManager = null!;
    public RunTimeSequence seq = null!;
    public Vector2 rotateTemp;
    public bool rotateComplete;
    public bool moveComplete;
    private TeachHole? lifted;
    private TeachGameUI? _gameUI;
    private bool walkedAhead;
    private bool lookLesson;
    private bool moveLesson;
    private bool weaponLesson;
    private Action? normalAction;
    private int targetsDown;
    private bool selectLesson;

    /// <summary>The lesson's screen.</summary>
    public TeachGameUI? GameUI
    {
        get
        {
            if (_gameUI == null || !_gameUI)
                _gameUI = UIController.Instance.Get(TeachWindow)?.viewBase as TeachGameUI;
            return _gameUI;
        }
    }

    /// <summary>Entry point of the app driver: the lesson on the first game, else the normal action.</summary>
    public void GameStart(string id, Action<RunTimeSequence?>? teachAction, Action? normalAction, TeachRecordType type)
    {
        bool done = LocalFileMgr.ContainKey(key);
        if (type == TeachRecordType.Start)
        {
            if (!done)
                teachAction?.Invoke(null);
            else
                normalAction?.Invoke();
            return;
        }

        if (done || GamePlay.Instance == null || !GamePlay.Instance.newGameTeaching)
        {
            normalAction?.Invoke();
            return;
        }
        if (teaching != null)
        {
            UIController.Instance.canPhysiceback = false;
            teaching(null);
            return;
        }

        var room = GameObject.Find(RoomManagerName)?.GetComponent<StartRoomManager>();
        if (!room)
        {
            // A room without its lesson still lets a new player into the game.
            Log.Warning("the start room has no " + RoomManagerName + "; the first game opens the menu");
            normalAction?.Invoke();
            return;
        }
        Begin(room, normalAction);
    }

    /// <summary>Runs the lesson in the room; <paramref name="normal"/> opens the menu when the lesson cannot run.</summary>
    public void Begin(StartRoomManager room, Action? normal = null)
    {
        normalAction = normal;
        UIController.Instance.canPhysiceback = false;
        roomManager = room;
        rotateTemp = Vector2.Zero;
        rotateComplete = moveComplete = walkedAhead = false;
        targetsDown = 0;
        seq = new RunTimeSequence();
        seq.Add(new RunTimeAction(NewGameAnim))
            .Add(new RunTimeAction(Entry))
            .Add(new RunTimeAction(LookLesson))
            .Add(new RunTimeAction(MoveLesson))
            .Add(new RunTimeAction(ShootLesson))
            .Add(new RunTimeAction(() => _ = BossAnim()))
            .Add(new RunTimeAction(WeaponLesson));
        if (EngineHost.Current is { } host && !host.HasSystem(LookSystem))
            host.AddSystem(FramePhase.Update, LookSystem, () => Instance.ReadDesktop());
        seq.NextAction();
    }

    // ---------------------------------------------------------------- steps

    private void NewGameAnim()
    {
        UICommpont.CloseLoading();
        BattleController.Instance.gameStation = GameStation.UI;
        Play(roomManager.newGameTimeline, () => seq.NextAction());
    }

    private void Entry()
    {
        AudioPlay.PlayBackGroundMusic("BGM1");
        SetActive(roomManager.norAssets, false);
        SetActive(roomManager.teachingAssets, true);
        string playerAsset = PlayerCtrl.Instance.prefabPath ?? PlayerCtrl.PlayerPrefab;
        if (!Assets.Exists(playerAsset))
        {
            // No lesson without a player: the menu opens and the lesson waits for the next start.
            GameDebug.LogError("the lesson's player " + playerAsset + " is missing; the first game opens the menu");
            SetActive(roomManager.teachingAssets, false);
            SetActive(roomManager.norAssets, true);
            UIController.Instance.canPhysiceback = true;
            normalAction?.Invoke();
            return;
        }
        PlayerCtrl.Instance.LoadPlayerPre(() =>
        {
            player = PlayerCtrl.Instance.player;
            EnableController(false);
            UICommpont.CloseLoading();
            Play(roomManager.teachAnima01, () =>
            {
                if (AudioPlay.defaultListener)
                    AudioPlay.defaultListener.enabled = false;
                SetActive(roomManager.norCamera, false);
                // Hidden, not switched off: the hands' animator drives the weapon switch.
                player?.SetHandsShown(false);
                PlaceAt(roomManager.teachAnima01);
                _ = OpenScreen();
            });
        });
    }

    private async AsyncTask OpenScreen()
    {
        await Async.WaitForEndOfFrame();
        if (!player)
            return;
        if (!Assets.Exists("UI/" + TeachWindow + ".prefab"))
        {
            // Without its screen the lesson cannot be taught: the player goes on to the first mission.
            Log.Error("the lesson's screen UI/" + TeachWindow + ".prefab is missing; the first game goes to the first mission");
            FinishLesson();
            return;
        }
        var window = UIController.Instance.Open(TeachWindow, UITweenType.None);
        window.OnOpenComplete += _ =>
        {
            GiveWeapons();
            seq.NextAction();
        };
    }

    /// <summary>
    /// The lesson's weapons: the pistol that takes no bullet while taught, and the third weapon in slot 2. They are
    /// the lesson's own, handed to its player and not recorded as found: the first mission starts with the knives,
    /// as every story battle does, and its guns and their rounds are found in the wing.
    /// </summary>
    public void GiveWeapons()
    {
        if (!player)
            return;
        player.AddWeapon(LessonWeapon);
        var manager = player.weaponManager;
        if (manager == null)
            return;
        if (PistolOf(player) is { } pistol)
            pistol.teaching = true;
        BulletEntity.OwnBullet(BulletType.Bullet_045, LessonBullets, PutBagFlag.NotAudio);
        if (manager.weaponConfigs.Length > 2 && manager.weaponConfigs[2].weapon is { } third)
        {
            third.bulletCount = new IntField(30);
            BulletEntity.OwnBullet(third.bulletType, LessonBullets, PutBagFlag.NotAudio);
            if (manager.weaponSlots.Length > 2)
                manager.weaponSlots[2].weapon = third;
        }
    }

    private void LookLesson()
    {
        var ui = GameUI;
        if (!ui)
            return;
        ui.rightJoyStick?.AddDrag(OnRotate);
        SetActive(ui.rightJoyStick, true);
        ui.ShowText(0, true);
        // The mouse looks over the whole view: no dimming round the touch screen's look area, which new players read
        // as a pale pane over half the room.
        lookLesson = true;
    }

    /// <summary>One look drag frame (screen pixels); the lesson ends once the summed drag passes 100.</summary>
    public void OnRotate(Vector2 pos, Vector2 move, float time)
    {
        if (rotateComplete)
            return;
        rotateTemp += move;
        if (rotateTemp.Length() <= LookDistance)
            return;
        rotateComplete = true;
        lookLesson = false;
        var ui = GameUI;
        if (ui)
        {
            ui.rightJoyStick?.RemoveDrag(OnRotate);
            SetActive(ui.rightJoyStick, false);
            ui.ShowText(0, false);
        }
        seq.NextAction();
    }

    private void MoveLesson()
    {
        var ui = GameUI;
        if (!ui)
            return;
        SetActive(ui.mask, true);
        Lift(ui.leftJoyStick ? ui.leftJoyStick.transform : null, ui.mask);
        ui.leftJoyStick?.AddDrag(OnMove);
        SetActive(ui.leftJoyStick, true);
        ui.ShowText(1, true);
        moveLesson = true;
    }

    /// <summary>The first move drag frame ends the move lesson; the walk to the trigger ahead moves the lesson on.</summary>
    public void OnMove(Vector2 pos, Vector2 move, float time)
    {
        if (moveComplete)
            return;
        moveComplete = true;
        moveLesson = false;
        var ui = GameUI;
        if (ui)
        {
            ui.leftJoyStick?.RemoveDrag(OnMove);
            PutBack();
            SetActive(ui.mask, false);
            SetActive(ui.rightJoyStick, true);
            ui.ShowText(1, false);
        }
        // The player walked into the trigger ahead before this lesson: it moves the lesson on now.
        if (walkedAhead)
        {
            walkedAhead = false;
            seq?.NextAction();
        }
    }

    private void ShootLesson()
    {
        var ui = GameUI;
        if (ui)
        {
            ui.gameObject.SetActive(false);
            SetActive(ui.leftJoyStick, false);
            SetActive(ui.rightJoyStick, false);
        }
        EnableController(false);
        player?.ChangeToAim();
        if (player && player.evCamera)
            player.evCamera.fieldOfView = 30f;
        // Hidden before the cutscene starts: a cutscene may end at once, placing the player again.
        if (player)
            player.gameObject.SetActive(false);
        Play(roomManager.teachAnima02, () =>
        {
            PlaceAt(roomManager.teachAnima02);
            if (player && player.cameraRoot)
                player.cameraRoot.localEulerAngles = new Vector3(-1.85f, 0f, 0f);
            AimPose();
            var screen = GameUI;
            if (!screen)
                return;
            screen.gameObject.SetActive(true);
            SetActive(screen.mask, true);
            Lift(screen.attackBtn ? screen.attackBtn.transform : null, screen.mask);
            SetActive(screen.attackBtn, true);
            screen.ShowText(2, true);
        });
    }

    private async AsyncTask BossAnim()
    {
        var ui = GameUI;
        if (ui)
            ui.gameObject.SetActive(false);
        await Async.WaitforSeconds(2f);
        EnableController(false);
        AudioPlay.PlayBackGroundMusic("bossbattle")?.SetID("TeachBG", null);
        if (player)
            player.gameObject.SetActive(false);
        Play(roomManager.teachAnima03, () =>
        {
            PlaceAt(roomManager.teachAnima03);
            if (player && player.cameraRoot)
                player.cameraRoot.localEulerAngles = Vector3.Zero;
            AimPose();
            var screen = GameUI;
            if (screen)
            {
                screen.gameObject.SetActive(true);
                foreach (var c in new Component?[] { screen.leftJoyStick, screen.rightJoyStick, screen.aimBtn, screen.reloadBtn, screen.attackBtn, screen.weaponBtn })
                    SetActive(c, true);
            }
            seq.NextAction();
        });
    }

    private void WeaponLesson()
    {
        if (PistolOf(player) is { } pistol)
            pistol.teaching = false;
        var ui = GameUI;
        if (!ui || !ui.weaponBtn)
        {
            StartBoss(ui);
            return;
        }
        ui.weaponBtn.AddListener(OnClickWeaponBtn);
        Lift(ui.weaponBtn.transform, ui.mask);
        SetActive(ui.mask, true);
        ui.ShowText(3, true);
        TimeHelper.Pause();
        weaponLesson = true;
        // The taught button is clicked with the mouse (or its key): the mouse is let go.
        Cursor.lockState = CursorLockMode.None;
        Cursor.visible = true;
    }

    private void OnClickWeaponBtn()
    {
        var ui = GameUI;
        if (!ui)
            return;
        ui.weaponBtn?.RemoveListener(OnClickWeaponBtn);
        weaponLesson = false;
        selectLesson = true;
        PutBack();
        ui.ShowText(3, false);
        if (ui.equipWeapons.Length > 2 && ui.equipWeapons[2] is { } entry)
        {
            entry.selectBtn?.AddListener(OnSelectWeapon);
            Lift(entry.transform, ui.mask);
        }
        ui.ShowText(4, true);
    }

    private void OnSelectWeapon()
    {
        var ui = GameUI;
        if (!ui)
            return;
        if (ui.equipWeapons.Length > 2)
            ui.equipWeapons[2]?.selectBtn?.RemoveListener(OnSelectWeapon);
        selectLesson = false;
        PutBack();
        SetActive(ui.mask, false);
        ui.ShowText(4, false);
        foreach (var c in new Component?[] { ui.aimBtn, ui.reloadBtn, ui.attackBtn, ui.weaponBtn })
            SetActive(c, true);
        TimeHelper.Continue();
        StartBoss(ui);
    }

    /// <summary>The lesson's hint while the boss walks up: the catch that follows is the story, not a death.</summary>
    public const int BossLineSlot = 5;

    private void StartBoss(TeachGameUI? ui)
    {
        ui?.ShowText(BossLineSlot, true);
        roomManager.teachBoos?.StarGo();
    }

    // ---------------------------------------------------------------- scene events

    /// <summary>Reports a scene event of the room: the trigger ahead of the walk and the two targets.</summary>
    public void GetEvent(string id)
    {
        // The targets may fall in either order: the first one down ends the aiming hint, the second the lesson.
        if (id == "Monster1Die" || id == "Monster2Die")
            id = ++targetsDown == 1 ? "Monster1Die" : "Monster2Die";
        switch (id)
        {
            case "Anim02":
                // Walked in while the look or move lesson still runs: it counts once the move lesson is done.
                if (!moveComplete)
                {
                    walkedAhead = true;
                    break;
                }
                seq?.NextAction();
                break;
            case "Monster1Die":
                var ui = GameUI;
                if (!ui)
                    return;
                SetActive(ui.rightJoyStick, true);
                SetActive(ui.mask, false);
                PutBack();
                ui.ShowText(2, false);
                break;
            case "Monster2Die":
                if (GameUI)
                    GameUI.attackTeach = true;
                seq?.NextAction();
                break;
        }
    }

    /// <summary>The boss has reached the player: the kill cutscene, then the first mission.</summary>
    public void HurtPlayer()
    {
        var boss = roomManager ? roomManager.teachBoos : null;
        var kill = roomManager ? roomManager.boosKillAnima : null;
        if (boss)
        {
            boss.transform.position -= boss.transform.forward * BossStepBack;
            if (kill)
            {
                kill.transform.position = boss.transform.position;
                kill.transform.rotation = boss.transform.rotation;
            }
        }
        EnableController(false);
        if (player)
            player.gameObject.SetActive(false);
        GameUI?.ShowText(BossLineSlot, false);
        if (GameUI)
            GameUI.gameObject.SetActive(false);
        if (AudioPlay.defaultListener)
            AudioPlay.defaultListener.enabled = true;
        Play(kill, CaughtBeat);
    }

    /// <summary>How long the line that the player was caught stays on the black before the first mission.</summary>
    public const float CaughtBeatSeconds = 3f;

    /// <summary>The language table's line shown in that beat.</summary>
    public const int CaughtLineId = 34161;

    // The kill is not the end of the story: a line over black says the player was taken, then the mission starts.
    private void CaughtBeat()
    {
        TeachGameUI? screen = GameUI;
        if (!screen || !screen.caughtLine)
        {
            Log.Warning("the lesson screen has no caught line; the lesson ends without it");
            FinishLesson();
            return;
        }
        screen.ShowCaughtLine();
        Async.DelayCall(CaughtBeatSeconds, this, _ => FinishLesson());
    }

    private void FinishLesson()
    {
        Analytics.SendEvent(AnalyticsType.CompleteTeach, TeachName.NewGame.ToString());
        lookLesson = moveLesson = weaponLesson = selectLesson = false;
        if (TimeHelper.isPause)
            TimeHelper.Continue();
        UIController.Instance.Close(TeachWindow, UITweenType.None);
        _gameUI = null;
        if (PlayerCtrl.Instance.player)
            PlayerCtrl.Instance.Dispose();
        player = null;
        if (roomManager)
        {
            SetActive(roomManager.norAssets, true);
            SetActive(roomManager.norCamera, true);
            SetActive(roomManager.teachingAssets, false);
        }
        Play(roomManager ? roomManager.startAnim : null, HandOver);
    }

    private void HandOver()
    {
        UIController.Instance.canPhysiceback = true;
        LocalFileMgr.SetInt(key, 1);
        Mission? mission = MissionSystem.Instance.GetMission(MissionDifficulte.Easy);
        if (mission == null)
        {
            GameDebug.LogError("no Easy mission; the first game opens the menu");
            GamePlay.Instance?.OpenMainUI(new AsyncLoadProcess());
            return;
        }
        mission.GetEditorData(info =>
        {
            C2UICommpont.CloseCommonPopup();
            if (info == null)
            {
                GameDebug.LogError("关卡数据为空: " + mission.dbData?.ID);
                return;
            }
            BattleController.Instance.EnterBattle(mission, EnterNodeType.Restart);
        });
    }

    // ---------------------------------------------------------------- desktop

    // The captured mouse looks and the keys walk without touching the sticks: the lessons hear them here.
    private void ReadDesktop()
    {
        if (lookLesson && Cursor.lockState == CursorLockMode.Locked)
        {
            Vector2 d = Input.mouseDelta;
            if (d != Vector2.Zero)
                OnRotate(Vector2.Zero, new Vector2(d.X, -d.Y), 0f);
        }
        if (moveLesson && (PlayerControls.Held(PlayerControl.MoveForward) || PlayerControls.Held(PlayerControl.MoveBack)
            || PlayerControls.Held(PlayerControl.MoveLeft) || PlayerControls.Held(PlayerControl.MoveRight)))
            OnMove(Vector2.Zero, Vector2.Zero, 0f);
        // Under the paused clock the weapon button and the third weapon also take their keys.
        var ui = GameUI;
        if (weaponLesson && ui && ui.weaponBtn && PlayerControls.Pressed(PlayerControl.WeaponWheel))
            ui.weaponBtn.Click();
        else if (selectLesson && ui && ui.equipWeapons.Length > 2 && PlayerControls.Pressed(PlayerControl.Slot3))
            ui.equipWeapons[2]?.selectBtn?.Click();
    }

    // ---------------------------------------------------------------- helpers

    // The lesson's pistol is the configuration of its weapon, wherever the player's list puts it.
    private static WeaponPistol? PistolOf(Player? p) =>
        p && p.weaponManager != null ? p.weaponManager.GetWeaponConfig(LessonWeapon)?.weapon as WeaponPistol : null;

    private void Play(Level.TimelineController? timeline, Action done)
    {
        if (!timeline)
        {
            done?.Invoke();
            return;
        }
        // The window draws the room's tagged camera before any other: a cutscene with a view of its own is seen
        // only while that camera is away, and the room's view comes back as it was when the cutscene ends.
        GameObject? room = roomManager ? roomManager.norCamera : null;
        bool roomShown = room && room.activeSelf;
        bool ownView = timeline.GetComponentInChildren<Camera>(true);
        if (ownView && roomShown && room)
            room.SetActive(false);
        timeline.Play(null, null, () =>
        {
            if (ownView && roomShown && room)
                room.SetActive(true);
            done?.Invoke();
        });
    }

    private void PlaceAt(Level.TimelineController timeline)
    {
        if (!player)
            return;
        if (timeline && timeline.playerPoint)
        {
            player.transform.position = timeline.playerPoint.position;
            player.transform.rotation = timeline.playerPoint.rotation;
        }
        player.gameObject.SetActive(true);
        EnableController(true);
    }

    private void AimPose()
    {
        if (!player)
            return;
        // The pose cuts the hands' take-out short: a pistol still coming out would never end its switch nor fire.
        player.FinishWeaponChange();
        player.playerAnima?.Play("collimationIdle", 1);
        player.SetAnimatorBool("isAim", true);
        player.playerAnima?.SetLayerWeight(1, 1f);
        player.SetAnimtorInt("WeaponType", 2);
        EnableController(true);
    }

    private void EnableController(bool on)
    {
        if (player && player.characterController)
            player.characterController.enabled = on;
    }

    /// <summary>
    /// Shows one control through the screen's mask: the mask's hole is cut over it, so the control is seen undimmed
    /// and takes the player's own press and drag where it stands; the rest of the screen stays dimmed and blocked.
    /// </summary>
    private void Lift(Transform? control, Transform? mask)
    {
        if (!control || !mask)
            return;
        lifted = mask.GetComponentInChildren<TeachHole>(true);
        lifted?.Show(control.GetComponent<RectTransform>());
    }

    private void PutBack()
    {
        lifted?.Show(null);
        lifted = null;
    }

    private static void SetActive(Component? c, bool on)
    {
        if (c)
            c.gameObject.SetActive(on);
    }

    private static void SetActive(GameObject? go, bool on)
    {
        if (go)
            go.SetActive(on);
    }
}
