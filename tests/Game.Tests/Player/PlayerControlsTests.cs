using Nightward.Tests.Framework;
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Data;
using Nightward.Game.Battle;
using Nightward.Game.Players;
using Nightward.Game.Weapons;

namespace Nightward.Tests.Players;

/// <summary>
/// Two players on one floor, far apart: one driven by keys and mouse through the binding table, the other by the
/// HUD's operations called as a touch HUD would. After each script both must be in the same state.
/// </summary>
public sealed class PlayerControlsTests : IDisposable
{
    private readonly ScriptedInput input = new();
    private readonly GameHost world;
    private readonly Player keys;
    private readonly Player hud;
    private readonly PlayerHudActions touch;

    public PlayerControlsTests()
    {
        world = new GameHost(GameParts.RealGame with { Input = input });
        Setting.controllerSetting.sensitivity.value = 0.5f;
        var floor = new GameObject("Floor").AddComponent<BoxCollider>();
        floor.size = new Vector3(200, 1, 200);
        floor.transform.position = new Vector3(0, -0.5f, 0);
        keys = Spawn(new Vector3(-50, 0, 0), true);
        hud = Spawn(new Vector3(50, 0, 0), false);
        touch = new PlayerHudActions(hud);
        Cursor.lockState = CursorLockMode.Locked;
        Frames(5);
    }

    public void Dispose()
    {
        Cursor.lockState = CursorLockMode.None;
        world.Dispose();
    }

    private Player Spawn(Vector3 at, bool desktopControls)
    {
        var p = world.LoadPlayer(desktopControls);
        p.Init();
        var a = new GameAttribute();
        a.walkSpeed = new FloatField(3);
        a.squatSpeed = new FloatField(1.5f);
        a.runSpeed = new FloatField(6);
        a.energy = new FloatField(30);
        a.energyCost = new FloatField(10);
        a.footstepRange = new FloatField(4);
        p.playerAtt = a;
        p.energy = 30;
        p.canRun = true;
        p.transform.position = at;
        return p;
    }

    private void Frames(int n, Action hudFrame = null)
    {
        for (int i = 0; i < n; i++)
        {
            hudFrame?.Invoke();
            world.Engine.RunFrame();
        }
    }

    private void AssertSame()
    {
        Vector3 k = keys.transform.position - new Vector3(-50, 0, 0);
        Vector3 h = hud.transform.position - new Vector3(50, 0, 0);
        Assert.True(Vector3.Distance(k, h) < 0.05f, k + " vs " + h);
        Assert.Equal(hud.station, keys.station);
        Assert.Equal(hud.isSquat, keys.isSquat);
        Assert.Equal(hud.IsRun, keys.IsRun);
        // The controls read input in the player's frame, the scripted HUD just before it: a frame of regeneration apart at most.
        Assert.InRange(Math.Abs(hud.energy - keys.energy), 0f, 0.07f);
        Assert.Equal(0f, Mathf.DeltaAngle(keys.transform.localEulerAngles.Y, hud.transform.localEulerAngles.Y), 2);
        Assert.Equal(0f, Mathf.DeltaAngle(keys.cameraRoot.localEulerAngles.X, hud.cameraRoot.localEulerAngles.X), 2);
    }

    [Fact]
    public void Walking_with_W_moves_as_the_move_stick_does()
    {
        input.Press(KeyCode.W);
        Frames(40, () => touch.MoveStick(Vector2.UnitY));
        input.Release(KeyCode.W);
        Frames(10, () => touch.MoveStick(Vector2.Zero));
        AssertSame();
        Assert.True(keys.transform.position.Z > 1.5f);
    }

    [Fact]
    public void Shift_runs_until_weak_as_the_run_area_does()
    {
        input.Press(KeyCode.W);
        input.Press(KeyCode.LeftShift);
        Frames(170, () =>
        {
            touch.MoveStick(Vector2.UnitY);
            touch.RunArea(true);
        });
        AssertSame();
        Assert.True(keys.IsWeek);
        Assert.False(keys.IsRun);
    }

    [Fact]
    public void C_squats_and_stands_as_the_crouch_button_does()
    {
        input.Tap(KeyCode.C);
        Frames(1);
        touch.Crouch();
        Frames(20);
        AssertSame();
        Assert.True(keys.isSquat);

        input.Tap(KeyCode.LeftControl);
        Frames(1);
        touch.Crouch();
        Frames(20);
        AssertSame();
        Assert.False(keys.isSquat);
    }

    [Fact]
    public void The_captured_mouse_looks_as_the_look_stick_does()
    {
        touch.StartLook();
        input.MoveMouseBy(new Vector2(150, -80)); // right and up on screen
        Frames(1, () => touch.Look(new Vector2(150, 80)));
        Frames(3, () => touch.Look(Vector2.Zero));
        AssertSame();
        Assert.True(keys.cameraRoot.localEulerAngles.X > 180f); // looking up
    }

    [Fact]
    public void No_stand_up_is_offered_under_a_low_beam()
    {
        var beam = new GameObject("Beam").AddComponent<BoxCollider>();
        beam.size = new Vector3(300, 0.2f, 300);
        beam.transform.position = new Vector3(0, 1.4f, 0);
        input.Tap(KeyCode.C);
        Frames(1);
        touch.Crouch();
        Frames(20);

        var caption = new GameObject("Caption").AddComponent<Nightward.Game.Screens.CaptionLine>();
        caption.line = new GameObject("Line").AddComponent<Text>();
        input.Tap(KeyCode.C);
        Frames(1);
        touch.Crouch();
        Frames(5);

        AssertSame();
        Assert.True(keys.isSquat);
        Assert.False(keys.canStand);
        // Refused, the key says why: newcomers under a lintel took it for broken.
        Assert.Equal(PlayerHudActions.NoRoomToStandText, Nightward.Game.Screens.CaptionLine.current);
    }

    [Fact]
    public void Number_keys_draw_the_weapon_of_their_slot()
    {
        var pistol = new GameObject("Pistol").AddComponent<Weapon>();
        keys.weaponManager.weaponSlots = new[] { new WeaponSlotConfig(), new WeaponSlotConfig { weapon = pistol } };

        // The hands put away and take out at their animation's events; the key only starts the switch.
        input.Tap(KeyCode.Alpha1);
        Frames(2);
        Assert.Null(keys.nextWeapon);
        input.Tap(KeyCode.Alpha2);
        Frames(2);
        Assert.Same(pistol, keys.nextWeapon);
        Assert.Equal(1, keys.weaponManager.currentSlotIndex);
    }

    [Fact]
    public void Escape_lets_the_mouse_go_and_a_player_gone_gives_it_back_too()
    {
        input.Tap(KeyCode.Escape);
        Frames(2);
        Assert.Equal(CursorLockMode.None, Cursor.lockState);

        input.ClickMouse(0);
        Frames(2);
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);

        EngineObject.Destroy(keys.gameObject);
        Frames(2);
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
    }

    [Fact]
    public void A_window_borrows_the_captured_mouse_and_gives_it_back_when_it_closes()
    {
        var battle = BattleController.Instance;
        battle.m_ctrlProcedure = new NormalProcedure(new Mission(new MissionData { ID = 3, mode = MissionData.StoryMode }));
        try
        {
            input.Tap(KeyCode.Escape);
            Frames(2);
            input.ClickMouse(0);
            Frames(2);
            Assert.Equal(CursorLockMode.Locked, Cursor.lockState);

            battle.Pause("SomeWindow");
            Frames(2);
            Assert.Equal(CursorLockMode.None, Cursor.lockState);
            battle.Continue("SomeWindow");
            Frames(2);
            Assert.Equal(CursorLockMode.Locked, Cursor.lockState);

            // Escape lets the mouse go, but a window that comes and goes hands the battle back with the view looking.
            input.Tap(KeyCode.Escape);
            Frames(2);
            Assert.Equal(CursorLockMode.None, Cursor.lockState);
            battle.Pause("SomeWindow");
            Frames(2);
            battle.Continue("SomeWindow");
            Frames(2);
            Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
        }
        finally
        {
            battle.m_ctrlProcedure = null;
        }
    }

    /// <summary>Runs the script in a story battle, counting the attacks the keys player makes.</summary>
    private void InStoryBattle(Action<BattleController, Func<int>> script)
    {
        var battle = BattleController.Instance;
        battle.m_ctrlProcedure = new NormalProcedure(new Mission(new MissionData { ID = 3, mode = MissionData.StoryMode }));
        int attacks = 0;
        var actions = keys.GetComponent<PlayerDesktopControls>().actions;
        actions.tryCloseKill = () => { attacks++; return true; };
        try
        {
            script(battle, () => attacks);
        }
        finally
        {
            battle.m_ctrlProcedure = null;
        }
    }

    // A left click, and how many attacks the keys player has made after it.
    private void Click(Func<int> attacks, int expected)
    {
        input.ClickMouse(0);
        Frames(2);
        Assert.Equal(expected, attacks());
    }

    [Fact]
    public void The_battle_takes_the_mouse_itself_and_the_press_that_gives_it_back_is_no_attack() => InStoryBattle((battle, attacks) =>
        {
            // A battle that starts (or a lesson that hands over) with the mouse free: the view takes it, no click.
            Cursor.lockState = CursorLockMode.None;
            Frames(2);
            Assert.Equal(CursorLockMode.Locked, Cursor.lockState);

            // A window's button pressed and the window gone while it is held: the press and its release stay the window's.
            battle.Pause("SomeWindow");
            Frames(2);
            Assert.Equal(CursorLockMode.None, Cursor.lockState);
            input.PressMouse(0);
            Frames(1);
            battle.Continue("SomeWindow");
            Frames(3);
            Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
            input.ReleaseMouse(0);
            Frames(2);
            Assert.Equal(0, attacks());

            // After Escape the click that takes the mouse back is not a shot either; the next click is.
            input.Tap(KeyCode.Escape);
            Frames(2);
            Click(attacks, 0);
            Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
            Click(attacks, 1);
        });

    // How the view took the mouse back by itself, and whether the first click after that is only the capture: Alt
    // let go may leave a player who does not know the view has it; a battle going on again is the view's at once.
    public static TheoryData<string, bool> SelfCaptures => new() { { "Alt let go", true }, { "window closed", false } };

    [Theory]
    [MemberData(nameof(SelfCaptures))]
    public void The_first_click_after_the_view_took_the_mouse_by_itself(string how, bool capturing) => InStoryBattle((battle, attacks) =>
        {
            void TakeBack()
            {
                if (how == "Alt let go")
                {
                    input.Press(KeyCode.LeftAlt);
                    Frames(3);
                    Assert.Equal(CursorLockMode.None, Cursor.lockState);
                    input.Release(KeyCode.LeftAlt);
                }
                else
                {
                    battle.Pause("SomeWindow");
                    Frames(3);
                    Assert.Equal(CursorLockMode.None, Cursor.lockState);
                    battle.Continue("SomeWindow");
                }
            }

            Frames(2);
            TakeBack();
            Frames(3);
            Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
            int shots = 0;
            // The player, not having seen the pointer go, clicks to take it: no shot. After a window, a shot.
            Click(attacks, shots += capturing ? 0 : 1);
            // The next click is a shot.
            Click(attacks, ++shots);

            // However long he waits, and however he moves the mouse, the first click is still the capture; once he
            // has walked in the view it is a shot.
            TakeBack();
            Frames(300);
            input.MoveMouseBy(new Vector2(200, -120));
            Frames(2);
            Click(attacks, shots += capturing ? 0 : 1);
            TakeBack();
            Frames(3);
            input.Press(KeyCode.W);
            Frames(3);
            input.Release(KeyCode.W);
            Frames(1);
            Click(attacks, ++shots);
        });

    [Fact]
    public void Every_control_has_its_own_key_and_a_name_to_show()
    {
        var used = PlayerControls.Bindings.SelectMany(b => new[] { b.Key, b.Alternative }).Where(k => k != KeyCode.None).ToList();
        Assert.Equal(used.Count, used.Distinct().Count());
        foreach (PlayerControl c in Enum.GetValues<PlayerControl>())
            Assert.False(string.IsNullOrEmpty(PlayerControls.KeyName(c)), c.ToString());
        Assert.Equal("LMB", PlayerControls.KeyName(PlayerControl.Attack));
        Assert.Equal("3", PlayerControls.KeyName(PlayerControl.Slot3));
    }
}
