/*
 * Checks what the battle HUD, the goal marker, the top button bar and the assassination hint show,
 * by building them from bare game objects and reading their fields back. HudTests covers the HUD
 * and the marker and puts a CountingBattle behind BattleController; HudTopBarTests covers the bar
 * and the hint. Both hold a GameHost and release it in Dispose. A test assigns the parts its case
 * needs, calls the method under test, runs frames if the effect takes time, then asserts. Game
 * singletons and static hooks such as HudMonsters.source and TopBtnsGroup.redPointSources are
 * shared state, so a test sets those it depends on before it calls the HUD.
 */
using Nightward.Tests.Framework;
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Monsters;
using Nightward.Game.Players;
using Nightward.Game.Screens;
using Nightward.Game.Weapons;
using Nightward.Tests.App;
using Nightward.Tests.Players;

namespace Nightward.Tests.UI;

/// <summary>A monster the HUD reads, placed where a test wants it.</summary>
internal sealed class FakeHudMonster : IHudMonster
{
    /// <summary>
    /// The ray point stands 1 m over the position, level with the player centre that Hud builds, so
    /// a sight line between them runs flat when both stand at height 0.
    /// </summary>
    public FakeHudMonster(Vector3 at, long hp = 10, bool anim = true)
    {
        var go = new GameObject("eye");
        go.transform.position = at + new Vector3(0, 1f, 0);
        rayPoint = go.transform;
        position = at;
        this.hp = hp;
        hasExcuteAnim = anim;
    }

    /// <summary>
    /// No real monster stands behind the fake, so a test of a press reads the player's handShotBuff
    /// and not a wounded monster.
    /// </summary>
    public IRMonster monster => null;
    public bool hasExcuteAnim { get; }
    public long hp { get; }
    public Vector3 position { get; }
    public Transform rayPoint { get; }
    public bool canBeAss { get; set; }
    public bool canBeExc { get; set; }
    public bool chasing { get; set; }
    public bool alerted { get; set; }
    /// <summary>
    /// One flag answers both this and canBeAss, so a test cannot make the two differ by distance.
    /// </summary>
    public bool CanBeAssIgnoringDistance() => canBeAss;
}

public sealed class HudTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the host already exists when the
    /// constructor reaches for BattleController.Instance.
    /// </summary>
    private readonly GameHost world = new(GameParts.RealGame);
    private readonly CountingBattle battle = new();

    /// <summary>
    /// Pauses asked of BattleController land in battle.pauseList, where the weapon wheel test reads
    /// who holds the battle.
    /// </summary>
    public HudTests() => BattleController.Instance.m_ctrlProcedure = battle;

    /// <summary>
    /// Takes the counting battle out of the singleton before the host goes, so that it does not
    /// stay behind as the battle of a later test.
    /// </summary>
    public void Dispose()
    {
        BattleController.Instance.m_ctrlProcedure = null;
        world.Dispose();
    }

    /// <summary>
    /// Stick value is knob / radius * 2 with each axis cut to 1 by itself. (51, -20) gives 1.02 and
    /// -0.4, so x becomes 1 while y keeps -0.4; the pair is not scaled together.
    /// </summary>
    public static TheoryData<Vector2, Vector2> Sticks => new()
    {
        // radius 100: the dead zone is a squared length of 0.001 or less
        { new Vector2(MathF.Sqrt(0.001f) * 100f - 0.01f, 0), Vector2.Zero },
        { new Vector2(50, 0), new Vector2(1, 0) },
        { new Vector2(51, -20), new Vector2(1, -0.4f) },
        { new Vector2(20, -30), new Vector2(0.4f, -0.6f) },
        { new Vector2(20, -26), new Vector2(0.4f, -0.52f) },
        { new Vector2(300, 0), new Vector2(1, 0) },
        { new Vector2(-10, 10), new Vector2(-0.2f, 0.2f) },
    };

    [Theory]
    [MemberData(nameof(Sticks))]
    public void The_move_stick_has_a_dead_zone_and_gives_full_speed_on_the_outer_half_of_each_axis(Vector2 knob, Vector2 expected)
    {
        Vector2 got = GameUI.StickValue(knob, 100f, out Vector2 clamped);

        Assert.Equal(expected.X, got.X, 4);
        Assert.Equal(expected.Y, got.Y, 4);
        // A knob dragged to (300, 0) has to come back inside the radius of 100. The extra 0.001
        // only allows for float rounding.
        Assert.True(clamped.Length() <= 100.001f);
    }

    /// <summary>
    /// With an arc of 600 the angle falls in a line from 180 at 0 to 0 at 300: 150 is half of the
    /// way, hence 90. Beyond 300 it stays at 0, where the line carried on would give -180 for 600.
    /// </summary>
    [Theory]
    [InlineData(300f, 0f)]
    [InlineData(600f, 0f)]
    [InlineData(0f, 180f)]
    [InlineData(150f, 90f)]
    public void The_maximum_life_marker_turns_from_180_at_none_to_0_at_half_the_arc(float maxLife, float angle) =>
        Assert.Equal(angle, GameUI.MarkerAngle(maxLife, 600f), 3);

    /// <summary>
    /// Builds the smallest player and HUD the tests share. Both effects and the execute button
    /// start inactive, so finding one active later proves that the tested call turned it on. Parts
    /// a case needs beyond these, such as the life arc or the wheel, are assigned by its own test.
    /// </summary>
    private (GameUI ui, Player player) Hud(int maxHp = 100)
    {
        Player player = world.NewPlayer();
        player.maxHp = maxHp;
        player.life = maxHp;
        var center = new GameObject("center");
        center.tag = "Player";
        center.transform.SetParent(player.transform, false);
        // Height 1 matches the ray point of FakeHudMonster; changing one without the other tilts
        // the sight line that the wall test blocks.
        center.transform.localPosition = new Vector3(0, 1f, 0);
        center.AddComponent<BoxCollider>();
        player.playerCenter = center.transform;
        PlayerCtrl.Instance.player = player;
        var ui = new GameObject("GameUI").AddComponent<GameUI>();
        ui.player = player;
        ui.lowHealthEffect = new GameObject("low");
        ui.lowHealthEffect.SetActive(false);
        ui.lifeGrowEffect = new GameObject("grow");
        ui.lifeGrowEffect.SetActive(false);
        ui.excuteBtn = new GameObject("excute").AddComponent<UIBtnBase>();
        ui.excuteBtn.gameObject.SetActive(false);
        return (ui, player);
    }

    [Fact]
    public void Life_at_the_low_threshold_turns_the_warning_on_and_one_point_more_turns_it_off()
    {
        var (ui, player) = Hud();
        // With a maximum of 100 the threshold is 34. Life 34 has to count as low, so the
        // comparison includes the limit, and 35 is already out.
        ui.playerLowLife = 0.34f * player.maxHp;

        // The second argument is the change and not the old life: 100 down to 34 is -66.
        ui.OnLifeChange(34, -66, LifeChangeType.Hurt);
        Assert.True(ui.lowHealthEffect.activeSelf && ui.lifeIsLow);
        ui.OnLifeChange(35, 1, LifeChangeType.UsePill);
        Assert.False(ui.lowHealthEffect.activeSelf || ui.lifeIsLow);
    }

    /// <summary>
    /// The cause matters as much as the amount: the same gain of 5 flashes for a pill or an
    /// assassination but not for the two revivals, and a pill that adds 0 does not flash.
    /// </summary>
    [Theory]
    [InlineData(5, LifeChangeType.UsePill, true)]
    [InlineData(5, LifeChangeType.AssRecover, true)]
    [InlineData(0, LifeChangeType.UsePill, false)]
    [InlineData(5, LifeChangeType.Resurgence, false)]
    [InlineData(5, LifeChangeType.ReliveService, false)]
    public void Only_a_heal_by_a_pill_or_an_assassination_flashes(int change, LifeChangeType cause, bool flash)
    {
        var (ui, _) = Hud();
        ui.OnLifeChange(80, change, cause);
        Assert.Equal(flash, ui.lifeGrowEffect.activeSelf);
    }

    [Fact]
    public void The_heal_flash_stays_until_a_second_and_a_half_after_the_last_heal()
    {
        var (ui, _) = Hud();
        ui.OnLifeChange(80, 5, LifeChangeType.UsePill);
        Frames(1.0f);
        // This second heal has to restart the time. At 2.0 s the first heal's 1.5 s are over, yet
        // the flash is still on; it goes by 2.6 s, which is 1.6 s after this heal.
        ui.OnLifeChange(85, 5, LifeChangeType.UsePill);
        Frames(1.0f);
        Assert.True(ui.lifeGrowEffect.activeSelf);
        Frames(0.6f);
        Assert.False(ui.lifeGrowEffect.activeSelf);
    }

    /// <summary>
    /// Turns seconds into frames of 0.02 s. Rounding matters because a float quotient can fall just
    /// under a whole number, and a plain cast would then run one frame too few.
    /// </summary>
    private void Frames(float seconds)
    {
        for (int i = 0; i < (int)Math.Round(seconds / 0.02f); i++)
            world.Engine.RunFrame();
    }

    [Fact]
    public void The_life_arc_eases_toward_the_life_and_holds_while_the_battle_is_stopped()
    {
        var (ui, player) = Hud();
        ui.currentLife = new GameObject("life").AddComponent<Image>();
        // The full arc stands for 600 life, so the fill starts at 100/600, about 0.167, and has to
        // end at 40/600, about 0.067.
        ui.currentLife.fillAmount = 100f / 600f;
        player.life = 40;
        Frames(0.04f);
        float early = ui.currentLife.fillAmount;
        Frames(1f);

        // Two frames in, the fill must have left its start and not yet reached its goal. The
        // margin of 0.001 at both ends rules out an arc that jumps and one that has not moved.
        Assert.InRange(early, 40f / 600f + 0.001f, 100f / 600f - 0.001f);
        Assert.Equal(40f / 600f, ui.currentLife.fillAmount, 3);

        // A time scale of 0 is the stopped battle. Life goes back to 100 here, so an arc that
        // still eased would climb away from 40/600 during the next half second.
        TimeHelper.timeScale = 0f;
        player.life = 100;
        Frames(0.5f);
        Assert.Equal(40f / 600f, ui.currentLife.fillAmount, 3);
        TimeHelper.timeScale = 1f;
    }

    [Fact]
    public void The_execute_button_shows_at_the_execution_distance_and_a_press_then_executes_that_monster()
    {
        var (ui, player) = Hud();
        player.executionDistance = 4f;
        player.handShotBuff = true;
        // The monster stands exactly at the execution distance of 4, so this case fails if the
        // limit stops being inclusive.
        var atLimit = new FakeHudMonster(new Vector3(0, 0, 4f));
        HudMonsters.source = () => new IHudMonster[] { atLimit };

        Assert.True(ui.ShowExcuteBtn());
        Assert.Same(atLimit, ui.ExcuteTarget());
        ui.OnExcuteBtn();
        // The spent buff is the sign that the press went through, since the fake has no monster to
        // look at. The test of a press without a target checks the opposite.
        Assert.False(player.handShotBuff);
    }

    [Fact]
    public void The_nearest_candidate_is_executed_the_earlier_of_equals_and_dead_or_hidden_ones_never()
    {
        var (ui, player) = Hud();
        player.handShotBuff = true;
        player.executionDistance = 10f;
        // Distances are 6 for far, 3 for near and alsoNear, and 1 for dead and noAnim. The last
        // two would win on distance alone, so the result shows they are filtered out before the
        // nearest is picked.
        var far = new FakeHudMonster(new Vector3(0, 0, 6f));
        var near = new FakeHudMonster(new Vector3(3f, 0, 0));
        var alsoNear = new FakeHudMonster(new Vector3(-3f, 0, 0));
        var dead = new FakeHudMonster(new Vector3(0, 0, 1f), hp: 0);
        var noAnim = new FakeHudMonster(new Vector3(1f, 0, 0), anim: false);
        // Order matters here: near comes before alsoNear at the same distance, and the earlier one
        // has to win. Swapping them changes the expected target.
        HudMonsters.source = () => new IHudMonster[] { far, dead, near, noAnim, alsoNear };

        Assert.Same(near, ui.ExcuteTarget());

        // Hiding is a state of the player, not of a monster; while it lasts, not even a monster in
        // reach is a target.
        player.AddStation(Station.Hiding);
        Assert.Null(ui.ExcuteTarget());
    }

    [Fact]
    public void A_press_without_a_target_keeps_the_hand_shot_buff()
    {
        var (ui, player) = Hud();
        player.handShotBuff = true;
        // At 50 the monster is out of reach, so there is a candidate in the list but no target.
        // The press must then leave the buff unspent and the button must not show.
        HudMonsters.source = () => new IHudMonster[] { new FakeHudMonster(new Vector3(0, 0, 50f)) };

        ui.OnExcuteBtn();

        Assert.True(player.handShotBuff);
        Assert.False(ui.ShowExcuteBtn());
    }

    [Fact]
    public void A_monster_behind_a_wall_cannot_be_executed()
    {
        var (ui, player) = Hud();
        player.handShotBuff = true;
        var wall = new GameObject("wall");
        // The wall fills z 1.9 to 2.1, x -2 to 2 and y -1 to 3, so it crosses the flat line at
        // height 1 from the player to the monster at z 4.
        wall.transform.position = new Vector3(0, 1f, 2f);
        wall.AddComponent<BoxCollider>().size = new Vector3(4f, 4f, 0.2f);
        HudMonsters.source = () => new IHudMonster[] { new FakeHudMonster(new Vector3(0, 0, 4f)) };

        Assert.Null(ui.ExcuteTarget());
    }

    /// <summary>
    /// Puts the slot and its select button on one object under the wheel root. The index given
    /// should equal the slot's place in the equipWeapons array.
    /// </summary>
    private static EquipWeapon Slot(int index, Transform under)
    {
        var go = new GameObject("slot" + index);
        go.transform.SetParent(under, false);
        var slot = go.AddComponent<EquipWeapon>();
        slot.index = index;
        slot.selectBtn = go.AddComponent<UIBtnBase>();
        return slot;
    }

    [Fact]
    public void The_wheel_clears_another_windows_hold_then_holds_the_battle_under_its_own_name_until_a_slot_is_chosen()
    {
        var (ui, player) = Hud();
        ui.weaponEquipRoot = new GameObject("wheel");
        ui.weaponEquipRoot.SetActive(false);
        ui.otherUI = new GameObject("other");
        ui.equipWeapons = new[] { Slot(0, ui.weaponEquipRoot.transform), Slot(1, ui.weaponEquipRoot.transform) };
        // Another window holds the battle first. Only "GameUI" may be left in the list after
        // opening, so OpenWheel has to drop the foreign hold and not merely add its own; otherwise
        // choosing a slot would not empty the list.
        BattleController.Instance.Pause("BagUI");

        ui.OpenWheel();

        Assert.Equal(new[] { "GameUI" }, battle.pauseList);
        Assert.False(ui.otherUI.activeSelf);
        ui.SelectWeapon(1);
        Assert.Empty(battle.pauseList);
        Assert.True(ui.otherUI.activeSelf);
        Assert.False(ui.weaponEquipRoot.activeSelf);
    }

    [Fact]
    public void Hiding_swaps_the_fighting_buttons_for_the_leave_button_and_leaving_brings_the_guns_back()
    {
        var (ui, player) = Hud();
        UIBtnBase Button(string n) => new GameObject(n).AddComponent<UIBtnBase>();
        ui.attackBtn = Button("attack");
        ui.aimBtn = Button("aim");
        ui.reloadBtn = Button("reload");
        ui.weaponBtn = Button("weapon");
        ui.hideBtn = Button("hide");
        ui.hideBtn.gameObject.SetActive(false);
        ui.leftStick = new GameObject("stick");
        // A pistol in hand is the case in which leaving brings back attack, aim and reload
        // together.
        player.currentPossessWeapon = new GameObject("pistol").AddComponent<Weapon>();
        player.currentPossessWeapon.weaponType = WeaponType.Pistol;

        ui.OnAddStation(Station.Hiding);
        // Tuple order is attack, aim, weapon, hide, stick: while hiding, only the leave button is
        // up, and the move stick is gone too.
        Assert.Equal((false, false, false, true, false), (ui.attackBtn.gameObject.activeSelf, ui.aimBtn.gameObject.activeSelf,
            ui.weaponBtn.gameObject.activeSelf, ui.hideBtn.gameObject.activeSelf, ui.leftStick.activeSelf));

        ui.OnRemoveStation(Station.Hiding);
        Assert.Equal((true, true, true, true, false, true), (ui.attackBtn.gameObject.activeSelf, ui.aimBtn.gameObject.activeSelf,
            ui.reloadBtn.gameObject.activeSelf, ui.weaponBtn.gameObject.activeSelf, ui.hideBtn.gameObject.activeSelf, ui.leftStick.activeSelf));
    }

    /// <summary>
    /// Attacks 0 and 1 raise the overlay and 2 does not, so the attack number alone decides; the
    /// life and the damage are the same in the three rows.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void A_hold_or_a_claw_shows_the_grab_overlay_for_0_7_s_and_a_charge_shows_nothing(int attack, bool shown)
    {
        var (ui, _) = Hud();
        ui.zhuajiEffect = new GameObject("grab");
        ui.zhuajiEffect.SetActive(false);

        ui.OnPlayerHurt(50, 10, attack);
        Frames(0.5f);
        Assert.Equal(shown, ui.zhuajiEffect.activeSelf);
        // A second hurt at 0.5 s must not lengthen the overlay. At 0.8 s it is gone, although only
        // 0.3 s have passed since this call, so the 0.7 s count from the first.
        ui.OnPlayerHurt(40, 10, attack);
        Frames(0.3f);
        Assert.False(ui.zhuajiEffect.activeSelf);
    }

    [Fact]
    public void The_empty_magazine_tip_stays_a_second_then_fades_and_a_new_press_restores_it()
    {
        var (ui, _) = Hud();
        ui.emptyTip = new GameObject("tip").AddComponent<Text>();
        ui.emptyTipCanvas = ui.emptyTip.gameObject.AddComponent<CanvasGroup>();
        ui.emptyTip.gameObject.SetActive(false);

        // Held for 1 s and then fading, the tip is partly transparent at 1.2 s but its object is
        // still active. It is switched off only when the fade has ended.
        ui.ShowEmptyTip();
        Frames(1.2f);
        Assert.True(ui.emptyTipCanvas.alpha < 1f && ui.emptyTip.gameObject.activeSelf);
        ui.ShowEmptyTip();
        // Full alpha must be back within the call, before a frame runs. Hold and fade then start
        // over and together end inside the next 1.7 s.
        Assert.Equal(1f, ui.emptyTipCanvas.alpha);
        Frames(1.7f);
        Assert.False(ui.emptyTip.gameObject.activeSelf);
    }

    /// <summary>
    /// Half the HUD is 950 by 540 and the edge begins 15 short of that: x 935 and y 525 are off,
    /// 934 is on. A facing of 0 or less, beside or behind, gives the arrow even for a point well
    /// inside the view such as (100, 100).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 5f, false)]
    [InlineData(935f, 0f, 5f, true)]
    [InlineData(934f, 0f, 5f, false)]
    [InlineData(0f, 525f, 1f, true)] // off the top and well aside (side 3): the side arrow
    [InlineData(100f, 100f, -1f, true)]
    [InlineData(100f, 100f, 0f, true)]
    [InlineData(0f, 350f, 5f, false)] // just under the top band
    public void The_marker_sits_over_an_on_screen_target_in_front_and_at_the_edge_otherwise(float x, float y, float facing, bool edge)
    {
        var tips = new GameObject("tips").AddComponent<ProgressTips>();
        tips.bg = new GameObject("bg").AddComponent<RectTransform>();
        tips.bg.sizeDelta = new Vector2(1900, 1080);
        tips.progressDistance = new GameObject("d").AddComponent<Text>();
        tips.progressDistance.transform.SetParent(tips.transform, false);

        tips.Place(new Vector2(x, y), facing, side: 3f, distance: 12.4f);

        Assert.Equal(edge, tips.edgeMode);
        if (edge)
        {
            // The side of 3 is positive, so the arrow goes right: 50 and liuhaiOffset in from the
            // half width of 950. Its height is fixed at a fifth of the HUD, 216, whatever the y of
            // the target.
            Assert.Equal(950f - 50f - tips.liuhaiOffset, tips.transform.localPosition.X, 2);
            Assert.Equal(1080f * 0.2f, tips.transform.localPosition.Y, 2);
        }
        else
        {
            Assert.Equal(new Vector3(x, y, 0), tips.transform.localPosition);
            // A distance of 12.4 is shown without its decimals.
            Assert.Equal("12M", tips.progressDistance.text);
        }
    }

    // A target high in the view: the marker stays under the goal line and the top bar, and right of the life ring.
    // (x, y) of the target in HUD units on a 1900x1080 HUD -> where the marker stands
    [Theory]
    [InlineData(300f, 500f, 300f, 350f)]    // under the goal line: lowered to the band's foot
    [InlineData(-900f, 300f, -690f, 300f)]  // on the life ring: beside it
    [InlineData(-900f, 500f, -690f, 350f)]  // on both
    [InlineData(-900f, 100f, -900f, 100f)]  // below the ring: where it is
    [InlineData(200f, -500f, 200f, -410f)]  // low, on the key legend: raised over the foot band
    public void A_marker_high_in_the_view_stays_clear_of_the_goal_line_and_the_life_ring(float x, float y, float atX, float atY)
    {
        var tips = new GameObject("tips").AddComponent<ProgressTips>();
        tips.bg = new GameObject("bg").AddComponent<RectTransform>();
        tips.bg.sizeDelta = new Vector2(1900, 1080);

        tips.Place(new Vector2(x, y), facing: 5f, side: 1f, distance: 6f);

        // Moving the marker clear of a band is not edge mode. A y of 500 is still short of 525, so
        // the target counts as on screen and only the marker's place is shifted, to 190 under the
        // top or 130 over the foot; beside the ring it stands 260 in from the left.
        Assert.False(tips.edgeMode);
        Assert.Equal(new Vector3(atX, atY, 0), tips.transform.localPosition);
    }

    // Two rooms side by side along x, a wall between them at z 4 to 5 but for a doorway at x 4 to 6.
    private static void TwoRoomsWithADoorway() => NavMesh.AddNavMeshData(NavMeshData.FromBoxes(
        NavMeshBox.Floor(new Vector3(5, 0, 2), 10, 4), NavMeshBox.Floor(new Vector3(5, 0, 7), 10, 4), NavMeshBox.Floor(new Vector3(5, 0, 4.5f), 2, 1)));

    /// <summary>
    /// The rooms cover z 0 to 4 and z 5 to 9. From (2, 2) to (2, 7) the straight line meets the
    /// wall, while from (5, 2) to (5, 8) it passes through the doorway at x 4 to 6, so that one
    /// needs no lead although the rooms differ.
    /// </summary>
    [Theory]
    [InlineData(2f, 2f, 2f, 7f, true)] // behind the wall: through the doorway
    [InlineData(8f, 1f, 1f, 8f, true)]
    [InlineData(2f, 6f, 8f, 8f, false)] // the same room: straight at it
    [InlineData(5f, 2f, 5f, 8f, false)] // in a line through the doorway
    public void The_marker_leads_to_the_doorway_of_a_target_behind_a_wall_and_straight_at_one_in_sight(float fx, float fz, float tx, float tz, bool leads)
    {
        TwoRoomsWithADoorway();
        var tips = new GameObject("tips").AddComponent<ProgressTips>();
        var from = new Vector3(fx, 0, fz);
        // The target floats 0.8 over the floor. When the marker points straight, aimPoint has to
        // keep this height and not drop to the walk mesh.
        var target = new Vector3(tx, 0.8f, tz);

        tips.Lead(from, target);

        string seen = $"from {from} to {target}: aims at {tips.aimPoint}";
        Assert.True(leads == tips.leading, seen);
        if (!leads)
        {
            Assert.Equal(target, tips.aimPoint);
            Assert.Equal(Vector3.Distance(from, target), tips.wayLength, 3);
            return;
        }
        // Led, the marker aims at the doorway itself, with half a unit to spare before and behind
        // its z of 4 to 5. The way has to be longer than the straight line because it bends there.
        Assert.InRange(tips.aimPoint.X, 4f, 6f);
        Assert.InRange(tips.aimPoint.Z, 3.5f, 5.5f);
        Assert.True(tips.wayLength > Vector3.Distance(from, target), seen);
    }

    [Fact]
    public void Without_a_walk_mesh_the_marker_points_straight_at_the_target()
    {
        var tips = new GameObject("tips").AddComponent<ProgressTips>();
        // Same two points as the first case behind the wall. With no mesh loaded there is no way
        // to follow, so the marker falls back to the target itself.
        tips.Lead(new Vector3(2, 0, 2), new Vector3(2, 0.8f, 7));
        Assert.False(tips.leading);
        Assert.Equal(new Vector3(2, 0.8f, 7), tips.aimPoint);
    }

    [Fact]
    public void A_target_to_the_left_sticks_to_the_left_edge_and_one_straight_behind_to_the_middle()
    {
        var tips = new GameObject("tips").AddComponent<ProgressTips>();
        tips.bg = new GameObject("bg").AddComponent<RectTransform>();
        tips.bg.sizeDelta = new Vector2(1900, 1080);

        // The projected x of 2000 lies to the right while side is -2. The arrow must go left, so
        // the sign of side decides and not the projected point.
        tips.Place(new Vector2(2000, 0), facing: 1f, side: -2f, distance: 9f);
        Assert.True(tips.transform.localPosition.X < 0);
        // A side of exactly 0 puts the arrow in the middle, even though the call before left it at
        // the left edge.
        tips.Place(new Vector2(0, 0), facing: -1f, side: 0f, distance: 9f);
        Assert.Equal(new Vector3(0, 1080f * 0.2f, 0), tips.transform.localPosition);
    }

    // In front but above or below the view: the arrow at the top or the foot, clear of the bands, pointing that way.
    [Theory]
    [InlineData(-2000f, -1)]
    [InlineData(2000f, 1)]
    [InlineData(525f, 1)]
    public void A_target_in_front_above_or_below_the_view_has_its_arrow_at_that_edge(float y, int edge)
    {
        var tips = new GameObject("tips").AddComponent<ProgressTips>();
        tips.bg = new GameObject("bg").AddComponent<RectTransform>();
        tips.bg.sizeDelta = new Vector2(1900, 1080);

        tips.Place(new Vector2(120, y), facing: 3f, side: 0.5f, distance: 9f);

        Assert.True(tips.edgeMode);
        // Facing 3 against a side of 0.5 means the target is ahead, so the arrow goes to the top
        // or the foot. It keeps the x of 120 and stops a band's width from the border. Compare y
        // 525 with facing 1 and side 3 above, which gives a side arrow.
        float want = edge < 0 ? -540f + ProgressTips.BottomBand : 540f - ProgressTips.TopBand;
        Assert.Equal(new Vector3(120, want, 0), tips.transform.localPosition);
    }

    [Fact]
    public void A_target_nearly_behind_keeps_the_arrow_at_its_edge_until_it_lies_clearly_to_the_other_side()
    {
        var tips = new GameObject("tips").AddComponent<ProgressTips>();
        tips.bg = new GameObject("bg").AddComponent<RectTransform>();
        tips.bg.sizeDelta = new Vector2(1900, 1080);

        // (facing, side) as the player turns with the target behind him -> the edge the arrow stands at
        var turns = new (float facing, float side, int edge)[]
        {
            (-1f, 0.8f, 1),   // behind and to the right: the right edge
            (-1f, 0.2f, 1),   // nearly straight behind, either side: it stays
            (-1f, -0.2f, 1),
            (-1f, 0.3f, 1),
            (-1f, -0.5f, 1),
            (-1f, -0.8f, -1), // clearly to the left now: the left edge
            (-1f, 0.2f, -1),  // and it stays there
            (0.5f, 2f, 1),    // beside him, to the right: the right edge at once
        };
        // One ProgressTips goes through the whole list because the edge it holds is the state
        // under test, so the rows cannot be reordered or run alone. With facing -1, a side of -0.5
        // keeps the right edge and -0.8 changes it, so the switch lies between them.
        foreach (var (facing, side, edge) in turns)
        {
            tips.Place(new Vector2(0, 2000), facing, side, distance: 9f);
            Assert.True(MathF.Sign(tips.transform.localPosition.X) == edge, $"facing {facing}, side {side}: arrow at x {tips.transform.localPosition.X}");
        }
    }
}

/// <summary>The top bar and the assassination hint.</summary>
public sealed class HudTopBarTests : IDisposable
{
    /// <summary>
    /// These tests need the host for its engine and the game's singletons, but neither a player nor
    /// a battle procedure.
    /// </summary>
    private readonly GameHost world = new(GameParts.RealGame);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// A red point switched by hand. Its count of listeners lets a test see whether the bar has let
    /// go of a source or has subscribed to it twice.
    /// </summary>
    private sealed class Source : IRedPoint
    {
        public bool on;
        public bool redPointIsOn => on;
        public event Action<bool> onSwitchRedPointStation;
        /// <summary>
        /// An event without handlers is null, which has to read as 0 listeners.
        /// </summary>
        public int listeners => onSwitchRedPointStation?.GetInvocationList().Length ?? 0;
        public void Switch(bool v)
        {
            // The value is stored before the event is raised, so a listener that reads
            // redPointIsOn during the call sees the new state.
            on = v;
            onSwitchRedPointStation?.Invoke(v);
        }
    }

    /// <summary>
    /// Builds a bar whose first buttons, as many as active says, are shown and the rest hidden. The
    /// order in btnsObj is the order in which they take slots.
    /// </summary>
    private static TopBtnsGroup Bar(int buttons, int active)
    {
        var bar = new GameObject("bar").AddComponent<TopBtnsGroup>();
        bar.btnsGrid = new GameObject("grid").AddComponent<RectTransform>();
        bar.bgRT = new GameObject("bg").AddComponent<RectTransform>();
        bar.markObj = new GameObject("mark");
        // ToArray matters: the query creates game objects, and left lazy it would make a new set
        // whenever it is enumerated.
        bar.btnsObj = Enumerable.Range(0, buttons).Select(i =>
        {
            var go = new GameObject("b" + i);
            go.AddComponent<RectTransform>();
            go.SetActive(i < active);
            return go;
        }).ToArray();
        return bar;
    }

    [Fact]
    public void With_no_button_shown_the_open_bar_sits_at_zero_and_its_background_hides()
    {
        TopBtnsGroup bar = Bar(8, 0);
        // The count of shown buttons is 0, so the bar has no way to slide and nothing needs a
        // background.
        bar.RefeshGrid();
        Assert.Equal(0f, bar.OpenPos.X);
        Assert.False(bar.bgRT.gameObject.activeSelf);
    }

    [Fact]
    public void The_bar_slides_one_slot_per_shown_button_and_the_shown_ones_sit_side_by_side()
    {
        TopBtnsGroup bar = Bar(8, 3);
        // Hiding 1 and showing 5 leaves 0, 2 and 5, a set with gaps. The gaps must close up.
        bar.btnsObj[1].SetActive(false);
        bar.btnsObj[5].SetActive(true);
        bar.RefeshGrid();

        // A slot is 104 wide, so three buttons slide the bar by 312. Each button sits at the
        // middle of its slot: 52, 52 + 104 = 156 and 156 + 104 = 260.
        Assert.Equal(-104f * 3, bar.OpenPos.X);
        Assert.Equal(new[] { 52f, 156f, 260f }, new[] { 0, 2, 5 }.Select(i => bar.btnsObj[i].GetComponent<RectTransform>().anchoredPosition.X));
        bar.OpenClose();
        Assert.False(bar.isOpen);
    }

    [Fact]
    public void The_hint_hidden_under_a_marker_keeps_its_slot_so_no_button_slides_into_it()
    {
        // bag, trophy, timed offer, hint, save: the offer sat left of the hint and took its place when it hid.
        TopBtnsGroup bar = Bar(8, 5);
        bar.tipBtn = bar.btnsObj[3].AddComponent<UIBtnBase>();
        // This hook is static and outlives the test, so the old one is kept and put back in the
        // finally block even when an assertion fails.
        Func<bool> was = TopBtnsGroup.tipLessonRunning;
        TopBtnsGroup.tipLessonRunning = () => false;
        try
        {
            // Lays the five buttons out first, so that the positions taken next are real slots;
            // the hint's own is 52 + 3 * 104 = 364.
            bar.RefeshGrid();
            float[] before = bar.btnsObj.Take(5).Select(o => o.GetComponent<RectTransform>().anchoredPosition.X).ToArray();

            bar.ActiveTipsButton(false);
            Assert.False(bar.btnsObj[3].activeSelf);
            Assert.Equal(before, bar.btnsObj.Take(5).Select(o => o.GetComponent<RectTransform>().anchoredPosition.X));
            // Four buttons are visible, but the width still counts five slots, 520, because the
            // hidden hint keeps its own.
            Assert.Equal(-104f * 5, bar.OpenPos.X);

            bar.ActiveTipsButton(true);
            Assert.True(bar.btnsObj[3].activeSelf);
            Assert.Equal(before[3], bar.btnsObj[3].GetComponent<RectTransform>().anchoredPosition.X);
        }
        finally
        {
            TopBtnsGroup.tipLessonRunning = was;
        }
    }

    [Fact]
    public void After_the_daily_tasks_are_renewed_the_mark_follows_the_new_tasks_and_every_achievement()
    {
        var oldTask = new Source();
        var newTask = new Source();
        var achievement = new Source();
        var tasks = new List<IRedPoint> { oldTask };
        // The lambda reads the variable tasks whenever it is called, so giving it a new list below
        // is enough for the next RebindRedPoints to see the renewed tasks.
        TopBtnsGroup.redPointSources = () => (tasks, new IRedPoint[] { achievement });
        try
        {
            TopBtnsGroup bar = Bar(8, 3);
            bar.isOpen = false;
            bar.RebindRedPoints();
            tasks = new List<IRedPoint> { newTask };
            bar.RebindRedPoints();

            // A rebind has to drop its old subscriptions first: 0 shows the old task was let go,
            // and 1 for the achievement, present both times, shows it was not subscribed twice.
            Assert.Equal((0, 1, 1), (oldTask.listeners, newTask.listeners, achievement.listeners));
            oldTask.Switch(true);
            Assert.False(bar.markObj.activeSelf);
            achievement.Switch(true);
            Assert.True(bar.markObj.activeSelf);
        }
        finally
        {
            // Leaves the static hook with empty sources, so that a bar in a later test does not
            // listen to the ones made here.
            TopBtnsGroup.redPointSources = () => (Array.Empty<IRedPoint>(), Array.Empty<IRedPoint>());
        }
    }

    [Fact]
    public void Three_minutes_of_battle_without_a_key_interaction_light_the_hint_bubble_and_an_interaction_puts_it_out()
    {
        TopBtnsGroup bar = Bar(8, 3);
        bar.tipBtnTip = new GameObject("bubble");
        bar.tipBtnTip.SetActive(false);
        Nightward.Game.Level.PropsBase.OnUnInteractiveProp += bar.ChangeTipBtnTip;
        world.Engine.RunFrame();

        // At 0.02 s a call, 8990 calls make 179.8 s and the 20 after them 180.2 s. The ten calls
        // to spare on both sides of 180 s absorb float error in the running sum.
        for (int i = 0; i < 8990; i++)
            Nightward.Game.Level.PropsCtrl.Instance.UpdateTime();
        Assert.False(bar.tipBtnTip.activeSelf);
        for (int i = 0; i < 20; i++)
            Nightward.Game.Level.PropsCtrl.Instance.UpdateTime();
        Assert.True(bar.tipBtnTip.activeSelf);

        Nightward.Game.Level.PropsBase.InteractiveKeyObject();
        Assert.False(bar.tipBtnTip.activeSelf);
    }

    /// <summary>
    /// Its Refesh does nothing, so the offer stays as the test sets it up and the clock alone
    /// decides the countdown.
    /// </summary>
    private sealed class Offer : Nightward.Game.Economy.TimingReward
    {
        public override void Refesh()
        {
        }
    }

    [Fact]
    public void A_timed_offer_shows_its_button_and_dot_and_the_countdown_drops_the_hours()
    {
        TopBtnsGroup bar = Bar(8, 0);
        bar.giftBagBtn = bar.btnsObj[2].AddComponent<UIBtnBase>();
        bar.giftRedPoint = new GameObject("dot");
        bar.giftTimeRoot = new GameObject("time").transform;
        bar.giftTime = bar.giftTimeRoot.gameObject.AddComponent<Text>();
        // Begin comes once the gift parts are in place and before the offer is made. After that
        // the test hands the offer to RewardBagManager only, and the bar has to react by itself.
        bar.Begin();
        bar.timeStr = "{0}:{1}";

        var offer = new Offer { clock = new LocalServerClock("offer", 7200f) };
        // Leaves 3725 s of the 7200, which is 1 h 2 min 5 s. The text "2:5" therefore shows that
        // the hour is dropped and that this format does not pad with zeros.
        offer.clock.currentTime = 7200f - 3725f;
        Nightward.Game.Economy.RewardBagManager.Instance.GetTimingReward(offer);
        Assert.True(bar.btnsObj[2].activeSelf && bar.giftRedPoint.activeSelf);

        bar.giftBagBtn.Click();
        world.Engine.RunFrame();
        Assert.False(bar.giftRedPoint.activeSelf);
        Assert.Equal("2:5", bar.giftTime.text);

        // Clearing the reward has to take back the button, the countdown and showTime together.
        Nightward.Game.Economy.RewardBagManager.Instance.ClearReward();
        Assert.False(bar.btnsObj[2].activeSelf || bar.giftTimeRoot.gameObject.activeSelf || bar.showTime);
    }

    [Fact]
    public void The_assassination_hint_stays_five_seconds_after_a_short_chance_and_as_long_as_a_long_one()
    {
        var tips = new GameObject("ass").AddComponent<AssMonsterTips>();
        tips.tipObj = new GameObject("panel").AddComponent<RectTransform>();
        tips.showTip = true;
        bool can = true;
        tips.candidate = () => can;

        // The steps add up to 1.2 s when the chance has just ended, and the hint is still up; the
        // step of 4 s takes it to 5.2 s, past the five seconds.
        tips.Step(0.1f);
        Assert.True(tips.isShow);
        tips.Step(1f);
        can = false;
        tips.Step(0.1f);
        Assert.True(tips.isShow);
        tips.Step(4f);
        Assert.False(tips.isShow);

        can = true;
        tips.Step(0.1f);
        // Twenty seconds with the chance still there: the five seconds are the least the hint
        // stays, not the most.
        for (int i = 0; i < 20; i++)
            tips.Step(1f);
        Assert.True(tips.isShow);
    }

    [Fact]
    public void Closing_the_assassination_hint_turns_it_off_for_good()
    {
        var tips = new GameObject("ass").AddComponent<AssMonsterTips>();
        tips.tipObj = new GameObject("panel").AddComponent<RectTransform>();
        tips.showTip = true;
        tips.candidate = () => true;
        tips.Step(0.1f);

        tips.Close();
        // The candidate still says yes, so without the closing this step would keep the hint up.
        // The stored 1 under ShowKey keeps the choice beyond this object.
        tips.Step(0.1f);

        Assert.False(tips.isShow);
        Assert.Equal(1, Nightward.Framework.Data.LocalFileMgr.GetInt(AssMonsterTips.ShowKey));
    }
}
