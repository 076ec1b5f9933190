using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Level;
using Nightward.Game.Players;
using Nightward.Game.Screens;
using Nightward.Game.Tutorial;
using Nightward.Platform;
using Nightward.Tests.App;

namespace Nightward.Tests.Playthrough;

/// <summary>
/// Plays the real game over the shipped content as a player does: only keys and the mouse go in (through the
/// engine's scripted input); what the driver reads of the game is what a player sees (where things stand, what the
/// screen shows). Each step runs frames until it is done or its budget is spent, and a spent budget fails with the
/// step's name, where the player stands and the last log lines, so a blocked route says where it is blocked.
/// </summary>
internal sealed class PlaythroughDriver : IDisposable
{
    // How far the driver lets the mouse move in one frame while it turns the view (pixels).
    private const float MaxMouseStep = 60f;
    private const float ArriveDistance = 0.35f;

    public readonly AppHarness App;
    public readonly List<string> Milestones = new();

    /// <summary>What the player noticed and what the monsters did, frame by frame (<see cref="MomentLog"/>).</summary>
    public readonly MomentLog Moments = new();
    private readonly Nightward.Engine.Backends.RaylibBackend window;
    private readonly string shotFolder;
    private readonly string launchScene;

    /// <summary>Headless; or in a real window, writing a screenshot at each named milestone into the folder.</summary>
    /// <param name="launchScene">The first scene: "Launch" (first monster generation) or "LaunchRMonster" (second).</param>
    /// <param name="firstGame">A fresh data folder: the first start opens the first-game lesson, not the menu.</param>
    /// <param name="prepare">Called with the data folder before the first start (settings such as the ranking address).</param>
    /// <param name="teachings">A later game whose in-battle teachings are still to come (the lesson of the first start done).</param>
    /// <param name="screen">The headless screen's size (the game's own 1280x720 when not given).</param>
    /// <param name="windowSize">The window's size when not the window runs' own.</param>
    public PlaythroughDriver(Nightward.Engine.Backends.RaylibBackend window = null, string shotFolder = null, string launchScene = GameLaunch.FirstScene, bool firstGame = false,
        Action<string> prepare = null, bool teachings = false, (int Width, int Height)? screen = null, (int Width, int Height)? windowSize = null)
    {
        this.window = window;
        this.shotFolder = shotFolder;
        this.launchScene = launchScene;
        App = new AppHarness(renderer: window, screen: screen, windowSize: windowSize);
        App.AfterFrame = Moments.Take;
        if (prepare != null)
        {
            Directory.CreateDirectory(App.DataPath);
            prepare(App.DataPath);
        }
        if (firstGame)
        {
            App.LoadFirstScene(launchScene);
            return;
        }
        // The whole-game playthrough plays the teaching; this one starts as a later game.
        LocalFileMgr.Record(NewGameTeaching.key);
        // A later game has had its in-battle teachings too (their own tests play them).
        if (!teachings)
            foreach (TeachName name in TeachingManager.Order)
                LocalFileMgr.SetInt(TeachingManager.CompleteKey(name), 1);
        App.LoadFirstScene(launchScene);
        Expect("the main menu", () => Menu != null && UIController.Instance.currentUI?.winName == "MainUI" && !UIController.Instance.isBusy, 1500);
    }

    public ScriptedInput Input => App.Input;

    /// <summary>The scene the game launches with: which monster generation it plays.</summary>
    public string LaunchScene => launchScene;

    public static MainUI Menu => UIController.Instance.Get("MainUI")?.viewBase as MainUI;

    /// <summary>The HUD's goal line; none before the HUD is made.</summary>
    public static Nightward.Game.Screens.ObjectiveLine GoalLine =>
        UIController.Instance.Get(Nightward.Game.Level.UICtrl.GameWindow)?.viewBase is { } hud && hud
            ? hud.gameObject.GetComponentsInChildren<Nightward.Game.Screens.ObjectiveLine>(true).SingleOrDefault()
            : null;

    public static Player Player => PlayerCtrl.Instance.player;

    public static BattleProcedure Procedure => BattleController.Instance.ctrlProcedure;

    public string CurrentNode => Procedure?.CurrentNode?.key;

    public void Dispose()
    {
        Input.ReleaseAll();
        Async.StopAll();
        App.Dispose();
    }

    /// <summary>Escape, then the popup's save-and-leave button: the battle is saved and the menu comes back.</summary>
    public void SaveAndLeave()
    {
        Input.ReleaseAll();
        Input.Tap(KeyCode.Escape);
        App.Frames(3);
        ClickPopupButton(CommonPopup.DefaultOptionText);
        Expect("the menu after leaving", () => UIController.Instance.currentUI?.winName == "MainUI" && !UIController.Instance.isBusy, 3000);
        Milestone("saved and left");
    }

    /// <summary>Quits and launches the game again on the same data folder, up to its main menu.</summary>
    public void Relaunch()
    {
        Quit();
        Launch();
    }

    /// <summary>After <see cref="Quit"/>: the game launched again on the same data folder, up to its main menu.</summary>
    public void Launch()
    {
        App.Restart();
        App.LoadFirstScene(launchScene);
        Expect("the main menu after the relaunch", () => Menu != null && UIController.Instance.currentUI?.winName == "MainUI" && !UIController.Instance.isBusy, 1500);
    }

    /// <summary>Quits as the window's close button does: what is still queued to be saved is written first.</summary>
    public void Quit()
    {
        Input.ReleaseAll();
        App.Engine.Quit();
        App.Frames(1);
        Async.StopAll();
    }

    /// <summary>The menu's continue button, then the saved battle with its player.</summary>
    public void ContinueStory()
    {
        Expect("the menu's continue button", () => Menu.selfCanvas.alpha >= 0.99f && Menu.continueGame && Menu.continueGame.gameObject.activeInHierarchy, 2000);
        Click(Menu.continueGame);
        EnterBattle();
        Milestone("continued");
    }

    /// <summary>Runs frames until the condition holds; fails with the step's name and where the player was.</summary>
    public void Expect(string step, Func<bool> condition, int maxFrames = 600)
    {
        if (App.RunUntil(watches.Count == 0 ? condition : () => { Watch(); return condition(); }, maxFrames))
            return;
        string where = Player ? Player.transform.position.ToString() : "no player";
        string log = LastLog(15);
        throw new Xunit.Sdk.XunitException($"step \"{step}\" not done in {maxFrames} frames (node {CurrentNode}, player at {where}, seed {AppHarness.Seed})\n{log}");
    }

    public string LastLog(int count) => string.Join("\n", App.Log.Lines.ToArray().TakeLast(count).Select(l => l.Level + " " + l.Text));

    /// <summary>Screenshots written at milestones, in order: (milestone, file).</summary>
    public readonly List<(string name, string file)> Shots = new();

    /// <summary>Called with each milestone as the route notes it, before its screenshot: a case's step there.</summary>
    public Action<string> AtMilestone;

    /// <summary>Notes a milestone; in a window run the frame after it is written to a screenshot.</summary>
    public void Milestone(string name)
    {
        Milestones.Add(name);
        // A case's own step at a route's milestone; the milestones of that step do not call it again.
        if (AtMilestone is { } step)
        {
            AtMilestone = null;
            try
            {
                step(name);
            }
            finally
            {
                AtMilestone = step;
            }
        }
        if (window == null || shotFolder == null || Shots.Any(s => s.name == name))
            return;
        string file = Path.Combine(shotFolder, $"{Shots.Count + 1:00}-{string.Concat(name.Select(c => char.IsLetterOrDigit(c) ? c : '-'))}.png");
        window.RequestScreenshot(file);
        App.Frames(1);
        if (window.LastScreenshotWritten)
            Shots.Add((name, file));
    }

    private readonly List<(string name, Func<bool> when)> watches = new();

    /// <summary>
    /// A milestone noted (and in a window shot) at the first frame its condition holds, in whichever step of the
    /// route is running then: a moment inside a long step, such as a monster hurt halfway through a fight.
    /// </summary>
    public void MilestoneWhen(string name, Func<bool> when) => watches.Add((name, when));

    private void Watch()
    {
        for (int i = watches.Count - 1; i >= 0; i--)
        {
            if (!watches[i].when())
                continue;
            string name = watches[i].name;
            watches.RemoveAt(i);
            Milestone(name);
        }
    }

    /// <summary>Moves the pointer onto a button of a window and clicks it with the left button.</summary>
    public void Click(Component target)
    {
        Assert.True(target && target.gameObject.activeInHierarchy, "nothing to click: " + target);
        // A player reads what has just opened before answering it: a press at once is no click.
        Expect("\"" + target.name + "\" to take clicks", () => UISystem.Current.Events.TakesClicks(target.gameObject), 60);
        // With the view's mouse a click is a shot at the cross: a HUD button is clicked with Alt held, as a player does.
        bool lend = Cursor.lockState == CursorLockMode.Locked;
        if (lend)
        {
            Input.Press(KeyCode.LeftAlt);
            Expect("the mouse lent to the HUD", () => Cursor.lockState != CursorLockMode.Locked, 30);
        }
        Input.MoveMouseTo(ScreenCentre(target));
        App.Frames(1);
        Input.PressMouse(0);
        App.Frames(2);
        Input.ReleaseMouse(0);
        App.Frames(2);
        if (lend)
        {
            Input.Release(KeyCode.LeftAlt);
            App.Frames(1);
        }
    }

    /// <summary>Where on the screen the middle of a UI element lies, shown or not.</summary>
    public static Vector2 ScreenCentre(Component target)
    {
        var rect = target.GetComponent<RectTransform>();
        var corners = new Vector3[4];
        Canvas.ForceUpdateCanvases();
        rect.GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) / 2f;
        return UISystem.Current.WorldToScreen(new Vector2(centre.X, centre.Y));
    }

    /// <summary>From the main menu: the new-game panel, the difficulty's toggle, its enter button; then the battle.</summary>
    public void StartStory(int difficulty)
    {
        // The logo gives way to the menu before its buttons take clicks.
        Expect("the menu after the logo", () => Menu.selfCanvas.alpha >= 0.99f && Menu.startGame.gameObject.activeInHierarchy, 2000);
        Click(Menu.startGame);
        Expect("the difficulty panel", () => Menu.currentIndex == 1, 100);
        var toggle = Menu.difficulty.transform.GetChild(difficulty).gameObject.GetComponent<DifficulteChooseButton>();
        if (!toggle.isOn)
        {
            Click(toggle);
            App.Frames(2);
        }
        Click(toggle.enterButton);
        EnterBattle();
    }

    /// <summary>Waits for the battle with its player, whose view takes the mouse without a click.</summary>
    public void EnterBattle()
    {
        Expect("the battle with its player", () => BattleController.Instance.gameStation == GameStation.Battle && Player && Player.enabled
            && UIController.Instance.currentUI?.winName == UICtrl.GameWindow && !UIController.Instance.isBusy, 3000);
        Input.MoveMouseTo(new Vector2(Screen.width / 2f, Screen.height / 2f));
        Expect("the view with the mouse", () => Cursor.lockState == CursorLockMode.Locked, 30);
        TakeTheMouse();
    }

    /// <summary>
    /// The click a player gives when the pointer has gone (the view took the mouse by itself): it is no attack, and
    /// the presses after it are. Nothing when the view does not wait for one.
    /// </summary>
    public void TakeTheMouse()
    {
        if (!AwaitsCaptureClick)
            return;
        Input.ClickMouse(0);
        App.Frames(1);
    }

    private static bool AwaitsCaptureClick => Player && Cursor.lockState == CursorLockMode.Locked
        && Player.GetComponent<PlayerDesktopControls>() is { awaitsCaptureClick: true };

    private static float YawTo(Vector3 from, Vector3 to)
    {
        Vector3 d = to - from;
        return MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
    }

    private static float Wrap(float a)
    {
        a %= 360f;
        if (a > 180f)
            a -= 360f;
        if (a < -180f)
            a += 360f;
        return a;
    }

    private static Transform Eye => Player.playerCamera ? Player.playerCamera.transform : Player.eye;

    /// <summary>The mouse movement that turns the view toward <paramref name="target"/> this frame, and whether it is on it.</summary>
    public bool TurnToward(Vector3 target, bool pitch, float tolerance = 2f)
    {
        Vector3 eye = Eye.position;
        Vector3 forward = Eye.forward;
        float yawErr = Wrap(YawTo(eye, target) - MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI);
        float pitchErr = 0f;
        if (pitch)
        {
            Vector3 d = target - eye;
            float want = MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * 180f / MathF.PI;
            float have = MathF.Asin(Math.Clamp(forward.Y, -1f, 1f)) * 180f / MathF.PI;
            pitchErr = want - have;
        }
        // Screen y grows downward: looking up is a move up the screen.
        var step = new Vector2(Math.Clamp(yawErr * 2f, -MaxMouseStep, MaxMouseStep), Math.Clamp(-pitchErr * 2f, -MaxMouseStep, MaxMouseStep));
        if (MathF.Abs(yawErr) > tolerance / 2f || MathF.Abs(pitchErr) > tolerance / 2f)
            Input.MoveMouseBy(step);
        return MathF.Abs(yawErr) <= tolerance && MathF.Abs(pitchErr) <= tolerance;
    }

    /// <summary>Turns the view onto a point, with the mouse.</summary>
    public void LookAt(Vector3 target, int maxFrames = 300)
    {
        int settled = 0;
        Expect("look at " + target, () =>
        {
            settled = TurnToward(target, true) ? settled + 1 : 0;
            return settled >= 3;
        }, maxFrames);
    }

    /// <summary>Walks to the point along the navigation mesh: turns toward each corner and holds W.</summary>
    public void WalkTo(Vector3 target, int maxFrames = 3000)
    {
        var path = new NavMeshPath();
        bool found = NavMesh.CalculatePath(Player.transform.position, target, NavMesh.AllAreas, path) && path.corners.Length > 0;
        // Meshes of two sections do not join: a path that ends at the seam goes on straight through the door.
        Vector3[] corners = found ? path.corners : new[] { Player.transform.position };
        if (!found || path.status != NavMeshPathStatus.PathComplete)
            corners = corners.Append(target).ToArray();
        int frames = 0;
        foreach (Vector3 corner in corners.Skip(1).DefaultIfEmpty(target))
        {
            int stuck = 0;
            Vector3 last = Player.transform.position;
            Expect($"walk to {target} (corner {corner})", () =>
            {
                frames++;
                Vector3 p = Player.transform.position;
                if (frames > maxFrames)
                    throw new Xunit.Sdk.XunitException($"walk to {target} took over {maxFrames} frames (at {p} toward {corner}, window {UIController.Instance.currentUI?.winName}, "
                        + $"cursor {Cursor.lockState}, stations {Player.station}, touching {Touching()}, view {Eye.forward}, pause {BattleController.Instance.pauseList?.Count}, weapon {Player.currentPossessWeapon?.name} {Player.currentPossessWeapon?.weaponType}; {string.Join("; ", Milestones)})\n{LastLog(10)}");
                if (Flat(p - corner) <= ArriveDistance)
                {
                    Input.Release(KeyCode.W);
                    return true;
                }
                if (FightNearby())
                {
                    last = p;
                    return false;
                }
                bool facing = TurnToward(new Vector3(corner.X, Eye.position.Y, corner.Z), false, 8f);
                if (facing)
                    Input.Press(KeyCode.W);
                else
                    Input.Release(KeyCode.W);
                stuck = Flat(p - last) < 0.001f && facing ? stuck + 1 : 0;
                last = p;
                if (stuck > 150)
                    throw new Xunit.Sdk.XunitException($"stuck at {p} walking to {corner} (node {CurrentNode}; monsters {Monsters()})\n" + LastLog(10));
                return false;
            }, maxFrames);
        }
        Input.Release(KeyCode.W);
        App.Frames(2);
        Assert.True(Flat(Player.transform.position - target) <= 1.0f,
            $"walked to {Player.transform.position}, not {target}: path {path.status} [{string.Join(" ", corners)}]");
    }

    private int attackFrames;

    // How far the rifle's kick may throw the aim before the burst stops for it to come back (degrees).
    private const float BurstCone = 6f;

    // Degrees between the view and the way to a point.
    private static float AimOff(Vector3 target)
    {
        Vector3 to = Vector3.Normalize(target - Eye.position);
        return MathF.Acos(Math.Clamp(Vector3.Dot(to, Vector3.Normalize(Eye.forward)), -1f, 1f)) * 180f / MathF.PI;
    }

    /// <summary>Whether the driver fights a monster in sight; off, it walks on and lets itself be hit.</summary>
    public bool Fights { get; set; } = true;

    /// <summary>
    /// A living monster within reach is fought where the player stands: the view turns onto its chest and the
    /// left button swings, held a few frames and let go, as a player hammers the attack. False when none is near.
    /// </summary>
    /// <summary>Monsters a route leaves alone though in sight (one that cannot be hurt where it waits).</summary>
    public Func<Nightward.Game.Monsters.IRMonster, bool> LeftAlone { get; set; }

    public bool FightNearby(float reach = 3.5f)
    {
        if (!Fights)
            return false;
        HealIfLow();
        // A gun is fired as soon as the monster is in sight and near, not at arm's length.
        bool gun = Player.currentPossessWeapon is Nightward.Game.Weapons.Gun;
        if (gun)
            reach = MathF.Max(reach, GunReach);
        var monster = NearestInReach(reach);
        if (monster == null)
        {
            if (attackFrames > 0)
                Input.ReleaseMouse(0);
            attackFrames = 0;
            return false;
        }
        Input.Release(KeyCode.W);
        if (attackFrames == 0)
            Milestone("a fight");
        // A gun aims at the head (twice the harm), the knife swings at the chest.
        Transform head = HeadOf(monster);
        Vector3 aim = gun && head ? head.position - new Vector3(0, 0.1f, 0) : monster.transform.position + new Vector3(0, 1.2f, 0);
        // A head a shot does not meet (behind a door's lintel, or a boss's head swung aside as he gets up) is no
        // shot: the chest is.
        if (gun && head && !ShotMeets(aim, monster))
            aim = monster.transform.position + new Vector3(0, 1.2f, 0);
        bool onTarget = TurnToward(aim, true, gun ? 3f : 10f);
        attackFrames++;
        // The rifle fires while its trigger is held: a burst as long as the kick leaves the aim near, not a round a click.
        if (Player.currentPossessWeapon is Nightward.Game.Weapons.WeaponAssaultRifle && !AwaitsCaptureClick)
        {
            // Let go a frame now and then: a blow that stops the burst leaves the held button firing nothing.
            if ((onTarget || AimOff(aim) < BurstCone) && attackFrames % 30 != 0)
                Input.PressMouse(0);
            else
                Input.ReleaseMouse(0);
        }
        else if (attackFrames % 20 == 1)
        {
            // The pointer gone, the first click takes the mouse; the press comes on the next frame.
            if (AwaitsCaptureClick)
            {
                Input.ClickMouse(0);
                attackFrames--;
            }
            else
                Input.PressMouse(0);
        }
        else if (attackFrames % 20 == 6)
            Input.ReleaseMouse(0);
        return true;
    }

    // The nearest living monster in reach and in sight, not left alone; the first of equals. Asked every frame of a
    // walk, so it walks the lists itself rather than building a query.
    private Nightward.Game.Monsters.IRMonster NearestInReach(float reach)
    {
        Nightward.Game.Monsters.IRMonster best = null;
        float bestDistance = 0f;
        void Consider(Nightward.Game.Monsters.IRMonster m)
        {
            if (!Living(m))
                return;
            float d = Flat(m.transform.position - Player.transform.position);
            if (d < reach && InSight(m) && !(LeftAlone?.Invoke(m) ?? false) && (best == null || d < bestDistance))
            {
                best = m;
                bestDistance = d;
            }
        }
        var firsts = Nightward.Game.Monsters.MonsterCtrl.Instance.Monsters;
        for (int i = 0; i < firsts.Count; i++)
            Consider(firsts[i]);
        var seconds = Nightward.Game.Monsters.RMonsterCtrl.Instance.currNodeMonster;
        for (int i = 0; i < seconds.Count; i++)
            Consider(seconds[i]);
        return best;
    }

    // The solid colliders about the player's body, for a walk that cannot get on.
    private static string Touching() => string.Join(", ", Physics.OverlapSphere(Player.transform.position + new Vector3(0, 0.6f, 0), 0.7f)
        .Where(c => c && !c.isTrigger && !c.transform.IsChildOf(Player.transform))
        .Select(c => c.gameObject.name + "@" + c.gameObject.layer + " under " + c.transform.parent?.name));

    public static string Monsters() => string.Join(", ", Nightward.Game.Monsters.MonsterCtrl.Instance.Monsters.Where(m => m != null && m.transform)
        .Select(m => $"{m.key} at {m.transform.position} life {m.Hp} in sight {InSight(m)}"));

    /// <summary>
    /// Stands where it is and fights whatever comes into sight until no monster near the point lives, as a player
    /// waits at a door for what is behind it.
    /// </summary>
    public void HoldAndFight(Vector3 around, float radius, int maxFrames = 3000)
    {
        Expect("the monsters near " + around + " dead", () =>
        {
            if (!FightNearby())
            {
                var next = LivingMonsters().FirstOrDefault(m => Flat(m.transform.position - around) < radius);
                if (next == null)
                    return true;
                // Faces the way it comes from.
                TurnToward(new Vector3(around.X, Eye.position.Y, around.Z), false, 8f);
            }
            return false;
        }, maxFrames);
        Input.ReleaseMouse(0);
        Milestone("held at " + around);
    }

    /// <summary>Fights whatever is in sight until the monster has lost some of its life: "{name} hurt".</summary>
    public void FightUntilHurt(Nightward.Game.Monsters.IRMonster monster, string name, int maxFrames = 600)
    {
        long life = monster.Hp;
        Expect("the " + name + " hurt", () =>
        {
            FightNearby();
            return monster.Hp < life;
        }, maxFrames);
        Milestone(name + " hurt");
    }

    /// <summary>Fires the gun in the hands at a point: the view turns onto it and the left button is pressed once.</summary>
    public void FireAt(Vector3 target)
    {
        LookAt(target);
        TakeTheMouse();
        Input.PressMouse(0);
        App.Frames(5);
        Input.ReleaseMouse(0);
        App.Frames(2);
    }

    /// <summary>How near a monster in sight is fired at with a gun (metres).</summary>
    public const float GunReach = 8f;

    private int healWait;

    /// <summary>Below half life, F takes a pill from the bag (the HUD shows the count), one at a time.</summary>
    public void HealIfLow()
    {
        if (healWait > 0)
        {
            healWait--;
            return;
        }
        if (Player.life > Player.maxHp / 2 || (Player.station & Station.Death) != 0
            || !Nightward.Game.Weapons.BagPackCtrl.Instance.bagList.Any(b => b.dbData?.ID == PillItem))
            return;
        Input.Tap(KeyCode.F);
        healWait = 60;
        Milestone("pill at " + Player.life);
    }

    /// <summary>The pill's bag item.</summary>
    public const int PillItem = 230023;

    // Nothing solid between the eye and the monster's chest: a monster behind a wall is no fight yet.
    private static bool InSight(Nightward.Game.Monsters.IRMonster m) => InLine(m.transform.position + new Vector3(0, 1.2f, 0), m);

    // A bullet's ray from the eye toward the point meets the monster's body first.
    private static bool ShotMeets(Vector3 point, Nightward.Game.Monsters.IRMonster m) =>
        Physics.Raycast(Eye.position, Vector3.Normalize(point - Eye.position), out RaycastHit hit, Vector3.Distance(Eye.position, point) + 0.5f,
            Nightward.Game.Weapons.Weapon.ShotMask, QueryTriggerInteraction.Ignore) && hit.collider && hit.collider.transform.IsChildOf(m.transform);

    // Nothing solid but the monster itself between the eye and a point on it.
    private static bool InLine(Vector3 chest, Nightward.Game.Monsters.IRMonster m)
    {
        Vector3 eye = Eye.position;
        foreach (RaycastHit hit in Physics.RaycastAll(eye, Vector3.Normalize(chest - eye), Vector3.Distance(eye, chest), Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
        {
            var go = hit.collider?.gameObject;
            if (go == null || go.transform.IsChildOf(Player.transform) || go.transform.IsChildOf(m.transform))
                continue;
            return false;
        }
        return true;
    }

    /// <summary>
    /// Waits for a teaching's mask to take an answer and gives it as a player would: the highlighted control's key,
    /// Space for a step that takes a click anywhere, else a click on the highlighted control.
    /// </summary>
    public void AnswerTeaching(string step)
    {
        TeachMaskUI mask = GameTeach.Mask;
        Expect("a teaching step waiting: " + step, () => mask.clickRt != null, 300);
        App.Frames(2);
        Milestone("teaching " + step);
        if (mask.key != KeyCode.None)
            Input.Tap(mask.key);
        else if (mask.rect == null)
            Input.Tap(KeyCode.Space);
        else
        {
            var corners = new Vector3[4];
            mask.rect.GetWorldCorners(corners);
            Vector2 centre = UISystem.Current.WorldToScreen(new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f));
            Input.MoveMouseTo(centre);
            App.Frames(1);
            Input.PressMouse(0);
            App.Frames(2);
            Input.ReleaseMouse(0);
        }
        App.Frames(3);
        ReadPages(step);
    }

    /// <summary>
    /// A teaching's pages, when its last step opens them: read to the last page with the right arrow, then closed,
    /// as a player reads them. Nothing when none opens.
    /// </summary>
    public void ReadPages(string step)
    {
        TeachingUI pages = null;
        if (!App.RunUntil(() => (pages = UIController.Instance.Get(TeachingUI.WindowName)?.viewBase as TeachingUI) is { } p
                && p.gameObject.activeInHierarchy && UIController.Instance.currentUI?.viewBase == p && !UIController.Instance.isBusy, 20))
            return;
        Milestone("pages " + step);
        for (int i = 0; i < 10 && pages.rightBtn.gameObject.activeInHierarchy; i++)
        {
            Click(pages.rightBtn);
            App.Frames(2);
        }
        Click(pages.closeBtn);
        Expect("the pages closed", () => UIController.Instance.Get(TeachingUI.WindowName) is not { isVisiable: true } && !UIController.Instance.isBusy, 200);
    }

    /// <summary>Frames in which the camera stood inside a monster's body (where the knife then meets nothing), as read.</summary>
    public readonly List<string> CameraInsideMonsters = new();

    private bool watchingCamera;

    /// <summary>
    /// From now on, before every frame: is the camera inside the body of a living monster of either generation,
    /// a lesson target or the lesson's boss? Each such frame is written down.
    /// </summary>
    public void WatchTheCamera()
    {
        if (watchingCamera)
            return;
        watchingCamera = true;
        Action before = App.BeforeFrame;
        App.BeforeFrame = () =>
        {
            before?.Invoke();
            string inside = CameraInside();
            if (inside != null && CameraInsideMonsters.Count < 50)
                CameraInsideMonsters.Add($"frame {Time.frameCount}: {inside}");
        };
    }

    private static readonly Collider[] cameraHits = new Collider[32];

    /// <summary>What the camera stands inside now (the part, its body and where), or null.</summary>
    public static string CameraInside()
    {
        Camera camera = Camera.main;
        if (!camera || !camera.isActiveAndEnabled)
            return null;
        Vector3 eye = camera.transform.position;
        int count = Physics.OverlapSphereNonAlloc(eye, 0.02f, cameraHits, Physics.AllLayers, QueryTriggerInteraction.Collide);
        for (int i = 0; i < count; i++)
        {
            Collider c = cameraHits[i];
            // The body is every solid collider of the monster: its walker's capsule and its hit parts.
            if (!c || c.isTrigger)
                continue;
            Transform body = BodyOf(c.transform);
            if (body)
                return $"camera at {eye} inside {c.gameObject.name} of {body.gameObject.name} at {body.position}";
        }
        return null;
    }

    // The living monster, standing target or boss the collider is a part of; none for a prop or the player.
    private static Transform BodyOf(Transform part)
    {
        foreach (var m in LivingMonsters())
            if (part.IsChildOf(m.transform))
                return m.transform;
        for (Transform t = part; t; t = t.parent)
        {
            if (t.GetComponent<TeachMonster>() is { } target)
                return target.Death ? null : t;
            if (t.GetComponent<FireManTeach>())
                return t;
        }
        return null;
    }

    private static float Flat(Vector3 d) => new Vector2(d.X, d.Z).Length();

    /// <summary>The living monsters of the battle, of whichever generation the launch scene plays.</summary>
    public static IEnumerable<Nightward.Game.Monsters.IRMonster> LivingMonsters() =>
        Nightward.Game.Monsters.MonsterCtrl.Instance.Monsters.Cast<Nightward.Game.Monsters.IRMonster>()
            .Concat(Nightward.Game.Monsters.RMonsterCtrl.Instance.currNodeMonster)
            .Where(Living);

    private static bool Living(Nightward.Game.Monsters.IRMonster m) => m != null && (m is not Component c || c) && !m.isDead && m.transform;

    // The eye of either generation: a gun aims there.
    private static Transform HeadOf(Nightward.Game.Monsters.IRMonster m) => m switch
    {
        Nightward.Game.Monsters.Monster g1 => g1.monsterAgent ? g1.monsterAgent.eyePoint : null,
        Nightward.Game.Monsters.RMonster.Monster g2 => g2._eye ? g2._eye.transform : null,
        _ => null,
    };

    /// <summary>The prop of that uid in the loaded sections; the driver reads only where it stands.</summary>
    public static PropsBase Prop(int uid) => PropsCtrl.Instance.AllListed.FirstOrDefault(p => p && p.key == uid)
        ?? GameObject.FindObjectsOfType<PropsBase>(true).FirstOrDefault(p => p && p.key == uid);

    /// <summary>Looks at the prop's spot until its interaction button is offered, then presses E.</summary>
    public void Use(int uid, int maxFrames = 300, bool answer = true)
    {
        PropsBase prop = Prop(uid);
        Assert.True(prop, "no prop " + uid + " in node " + CurrentNode);
        // Of a prop's spots (a door has one on each side) the nearest shows the button, as the game has it.
        LookPoint point = prop.GetComponentsInChildren<LookPoint>(true).OrderBy(l => Vector3.Distance(l.position, Player.eye.position)).FirstOrDefault();
        Vector3 spot = point ? point.position : prop.transform.position;
        // An open leaf has swung off its spot: its button shows to a view on the leaf.
        if (point && prop is DoorBase { standsOpen: true })
            spot = point.Shape().center;
        string state() => point
            ? $"spot {spot} node {(bool)point.uiNode} circle {point.onCircle} inCamera {point.inCamera} forward {point.isForward} active {point.gameObject.activeInHierarchy} prop active {prop.gameObject.activeInHierarchy} prop can {prop.canInteractive} creating {point.isCreatInterUI} ray {point.RayPlayer(Player.eye.position)} hits {string.Join(",", Physics.RaycastAll(spot, Vector3.Normalize(Player.eye.position - spot), Vector3.Distance(Player.eye.position, spot), LookPoint.SightMask, QueryTriggerInteraction.Ignore).Select(h => h.collider?.gameObject?.name + "@" + h.collider?.gameObject?.layer + " under " + h.collider?.transform.parent?.name))} forwardShow {point.forwardShow} dontShow {prop.dontShowUI} isActive {prop.isActive}"
            : "no look point";
        // E takes the button nearest the view's centre: it is pressed only once the view is on this prop's spot,
        // or a neighbour's button (the ammunition box beside the pistol) may be the one taken.
        if (!App.RunUntil(() =>
        {
            // E takes the button nearest the view's centre: press only once the view rests on this one.
            bool settled = TurnToward(spot, true);
            return settled && point && point.uiNode && !point.onCircle && point.uiNode.interactable && point.uiNode.keyShown;
        }, maxFrames))
            throw new Xunit.Sdk.XunitException($"prop {uid} ({prop.name}) offers no button from {Player.transform.position}: {state()}\n{LastLog(10)}");
        Input.Tap(KeyCode.E);
        App.Frames(3);
        if (answer)
            AnswerWindows();
    }

    /// <summary>
    /// What a use opens over the game, answered as a player would: the item view's "put in the bag" button. Then
    /// the game screen is back and a click takes the mouse again.
    /// </summary>
    public void AnswerWindows()
    {
        App.RunUntil(() => !UIController.Instance.isBusy && UIController.Instance.readyOpenWindow.Count == 0, 60);
        for (int i = 0; i < 5 && UIController.Instance.currentUI is { } top && top.winName != UICtrl.GameWindow; i++)
        {
            if (top.viewBase is BagInteractiveUI item)
            {
                string what = (item.props as Component)?.name ?? item.props?.ToString();
                Click(item.putToBag && item.putToBag.gameObject.activeInHierarchy ? item.putToBag : item.tackBtn);
                App.Frames(5);
                Expect("the item view closed", () => UIController.Instance.currentUI?.winName == UICtrl.GameWindow && !UIController.Instance.isBusy, 300);
                Milestone("took " + what + " bag [" + string.Join(",", Nightward.Game.Weapons.BagPackCtrl.Instance.bagList.Select(b => b.dbData?.ID)) + "]");
            }
            else if (top.viewBase is BagUI bag && bag.currentCell && !bag.currentCell.isEmpty && bag.use && bag.use.gameObject.activeInHierarchy)
            {
                // The bag opened on the fitting item: use it.
                Milestone("used " + bag.currentCell.cellEntity?.dbData?.ID);
                Click(bag.use);
                Expect("the bag closed", () => UIController.Instance.currentUI?.winName != BagUI.Window && !UIController.Instance.isBusy, 300);
            }
            else
                throw new Xunit.Sdk.XunitException("the driver cannot answer window " + top.winName + " (" + string.Join("; ", Milestones) + ") (bag: "
                    + string.Join(", ", Nightward.Game.Weapons.BagPackCtrl.Instance.bagList.Select(b => b.dbData?.ID + " " + b.dbData?.matchInfo)) + ")\n" + string.Join("\n", App.Log.Errors.Distinct().Take(20)));
        }
        if (Cursor.lockState != CursorLockMode.Locked)
        {
            Input.MoveMouseTo(new Vector2(Screen.width / 2f, Screen.height / 2f));
            Input.ClickMouse(0);
            App.Frames(3);
        }
        TakeTheMouse();
    }

    /// <summary>
    /// The code pad that a use opened: the code is read off the pad's hint line (shown once its note was read),
    /// or the given one is typed; digit buttons clicked, then the confirm button.
    /// </summary>
    public string TypeCode(string code = null)
    {
        Nightward.Game.Screens.PasswordUI pad = null;
        Expect("the code pad", () => (pad = UIController.Instance.currentUI?.viewBase as Nightward.Game.Screens.PasswordUI) != null && !UIController.Instance.isBusy, 300);
        if (code == null)
        {
            Assert.True(pad.pass && pad.pass.gameObject.activeInHierarchy, "the pad shows no hint");
            code = new string(pad.pass.text.Where(char.IsDigit).ToArray());
        }
        foreach (char digit in code)
            Click(pad.numberButton[digit - '0']);
        Click(pad.Confirm);
        Expect("the code pad closed", () => UIController.Instance.currentUI?.winName == UICtrl.GameWindow && !UIController.Instance.isBusy, 300);
        Milestone("code " + code);
        if (Cursor.lockState != CursorLockMode.Locked)
        {
            Input.MoveMouseTo(new Vector2(Screen.width / 2f, Screen.height / 2f));
            Input.ClickMouse(0);
            App.Frames(3);
        }
        return code;
    }

    /// <summary>Walks to a point by the prop, then uses it.</summary>
    public void WalkAndUse(int uid, Vector3 standAt, bool answer = true)
    {
        WalkTo(standAt);
        Use(uid, answer: answer);
    }

    /// <summary>The common popup's button that reads <paramref name="textId"/>'s text, clicked once the popup shows it.</summary>
    public void ClickPopupButton(int textId, int maxFrames = 600)
    {
        string label = Language.GetContent(textId);
        Button button = null;
        Expect("the popup button \"" + label + "\"", () =>
        {
            button = CommonPopup.isPopup && CommonPopup.Instance
                ? CommonPopup.Instance.buttons.Select(b => b.button).FirstOrDefault(b => b && b.gameObject.activeInHierarchy
                    && b.GetComponentInChildren<Text>()?.text == label)
                : null;
            return button;
        }, maxFrames);
        Click(button);
    }

    /// <summary>Takes the revive offer after a death: watch the advert, and the player is back alive.</summary>
    public void AcceptRevival()
    {
        Expect("the revive offer", () => CommonPopup.isPopup && CommonPopup.Instance
            && CommonPopup.Instance.content?.text == Language.GetContent(Player.OfferContentText), 400);
        ClickPopupButton(Player.WatchText);
        CrossSessionRoute.WatchTheAdvertCard(this);
        Expect("revived", () => !Player.ContainStation(Station.Death) && Player.life > 0, 1200);
    }

    /// <summary>Lets the player die where it stands and refuses the revive offer: give up, then confirm.</summary>
    public void RefuseRevival(int maxFrames = 3000)
    {
        Expect("the player's death", () => (Player.station & Station.Death) != 0, maxFrames);
        Milestone("died");
        // The offer is read by its text: another popup that happens to be up (the idle hint's) is declined first.
        string offer = Language.GetContent(Player.OfferContentText);
        string confirm = Language.GetContent(Player.ConfirmContentText);
        for (int i = 0; i < 4; i++)
        {
            Expect("a popup after the death", () => CommonPopup.isPopup && CommonPopup.Instance && CommonPopup.Instance.gameObject.activeInHierarchy
                || UIController.Instance.currentUI?.winName == CommonTools.ResultWindow, 1200);
            if (!CommonPopup.isPopup)
            {
                // No offer to refuse (none is ready): the battle is lost at once.
                Milestone("no revive offer");
                return;
            }
            string content = CommonPopup.Instance.content?.text;
            if (content == confirm)
            {
                ClickPopupButton(Player.ConfirmGiveUpText);
                return;
            }
            if (content != offer)
                Milestone("declined a popup: " + content);
            ClickPopupButton(Player.GiveUpText);
            App.Frames(2);
        }
        throw new Xunit.Sdk.XunitException("the revive offer was never refused: " + string.Join("; ", Milestones));
    }

    /// <summary>
    /// The result screen as the player reads it: its result line is the won or lost text. Its done button (shown
    /// after a second) is clicked, the rating prompt answered with its back button, and the menu is back.
    /// </summary>
    public void ExpectResult(bool won, int maxFrames = 3000)
    {
        TaskResultUI result = null;
        Expect("the result screen", () =>
        {
            result = UIController.Instance.Get(CommonTools.ResultWindow)?.viewBase as TaskResultUI;
            return result && result.gameObject.activeInHierarchy && !UIController.Instance.isBusy;
        }, maxFrames);
        Assert.Equal(Language.GetContent(won ? 1201 : 1202), result.tesult.text);
        Milestone("result " + (won ? "1" : "0"));
        if (UIController.Instance.currentUI?.viewBase is CommentPopupUI comment)
        {
            Click(comment.backBtn);
            App.Frames(5);
        }
        Expect("the result's done button", () =>
        {
            // A won result's rating prompt comes once the result has opened, which may be after the line was read.
            if (UIController.Instance.currentUI?.viewBase is CommentPopupUI late && !UIController.Instance.isBusy)
                Click(late.backBtn);
            return result.doneBtn.gameObject.activeInHierarchy && UIController.Instance.currentUI?.viewBase == result;
        }, 300);
        Click(result.doneBtn);
        Expect("the menu after the result", () => UIController.Instance.currentUI?.winName == "MainUI" && !UIController.Instance.isBusy, 3000);
    }

    /// <summary>
    /// Asks for a hint as a player does: the top bar opened if it is shut, its hint button, the popup's free hint
    /// (or the option of text <paramref name="option"/>, paid as <paramref name="pay"/> does), with a milestone of
    /// the popup when <paramref name="popupMoment"/> names one. Returns the objective marker once it shows.
    /// </summary>
    public ProgressTips AskForHint(int option = 528, Action<PlaythroughDriver> pay = null, string popupMoment = null,
        Action<PlaythroughDriver> atThePopup = null)
    {
        var gameUI = UIController.Instance.Get(UICtrl.GameWindow)?.viewBase as GameUI;
        TopBtnsGroup top = gameUI?.topBtns;
        Assert.True(top, "the battle screen has no top bar");
        Expect("the hint button", () => top.tipBtn && top.tipBtn.gameObject.activeInHierarchy, 300);
        // The mouse looks around while it is captured: Alt held lends it to the HUD's buttons.
        Input.Press(KeyCode.LeftAlt);
        App.Frames(2);
        if (!top.isOpen)
        {
            Click(top.osBtn);
            App.Frames(40);
        }
        Click(top.tipBtn);
        Input.Release(KeyCode.LeftAlt);
        if (popupMoment != null || atThePopup != null)
        {
            Expect("the hint popup", () => CommonPopup.isPopup && CommonPopup.Instance && CommonPopup.Instance.gameObject.activeInHierarchy, 300);
            App.Frames(10);
            if (popupMoment != null)
                Milestone(popupMoment);
            atThePopup?.Invoke(this);
        }
        ClickPopupButton(option);
        pay?.Invoke(this);
        Expect("the objective marker", () => top.progressPoint && top.progressPoint.gameObject.activeInHierarchy, 300);
        Milestone("hint");
        AnswerWindows();
        return top.progressPoint;
    }
}
