/*
 * Drives close kills, hiding, door opening, cutscene parts and the kill buttons on a loaded player
 * against one ScriptedMonster. The constructor sets the player row, loads and initialises the
 * player, and gives TimelineCtrl cutscenes of the type RecordingCutscene. A kill starts with
 * AssEnemy or ExcuteMonster, needs some frames for the walk and then waits in its cutscene until
 * the test calls Finish, which lets the damage and the clean-up happen. Results are read from the
 * monster's trace and hits and from the player's station flags.
 */
using Nightward.Tests.Framework;
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Battle;
using Nightward.Game.Level;
using Nightward.Game.Monsters;
using Nightward.Game.Players;

namespace Nightward.Tests.Players;

/// <summary>Assassinations, executions, hiding and the buttons over the monsters, on the real player template.</summary>
public sealed class PlayerCloseKillTests : IDisposable
{
    private readonly ScriptedInput input = new();
    private readonly GameHost world;
    private readonly Player player;
    private readonly ScriptedMonster monster;
    /// <summary>
    /// Names of the cutscenes that have started at least once. An instance carries the name of its
    /// template with (Clone) behind it, which is cut off so that the tests can compare with the
    /// template's name.
    /// </summary>
    private List<string> played => TimelineCtrl.Instance.timelineDic.Values.OfType<RecordingCutscene>()
        .Where(c => c.plays > 0).Select(c => c.gameObject.name.Replace("(Clone)", "")).ToList();

    public PlayerCloseKillTests()
    {
        world = new GameHost(GameParts.RealGame with { Input = input });
        monster = new ScriptedMonster();
        // Set before the player is loaded. The tests count with these values: the knife does 50, a
        // kill by assassination gives back 0.2 of 100 life, and the button reaches 4.
        Player.playerRowSource = () => new PlayerData { ID = 1, Hp = 100, energy = 30, walkSpeed = 3, AssaRecover = 0.2f, assRange = 4, canHide = true, assDamage = 50, executionDamage = 60 };
        player = world.LoadPlayer();
        player.Init();
        PlayerCtrl.Instance.player = player;
        player.transform.position = Vector3.Zero;
        monster.body.transform.position = new Vector3(0, 0, 6);
        // The place in the list decides which assassination is played: the killing cutscene first,
        // the wounding one second. The names are the test's own.
        TimelineCtrl.Instance.monsterTimelineConfig = new MonsterTimelineConfig
        {
            assConfigs = { new AssTimelineConfig { monsterType = AIType.Waste, timelineControllers = { Cutscene("AssKill"), Cutscene("AssWound") } } },
            executConfigs = { new ExecutTimelineConfig { monsterType = AIType.Waste, timelineController = { Cutscene("Exec") } } },
        };
    }

    public void Dispose()
    {
        Async.StopAll();
        world.Dispose();
    }

    /// <summary>A cutscene template that records its play and ends when the test says so.</summary>
    private GameObject Cutscene(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.AddComponent<RecordingCutscene>();
        return go;
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
            world.Engine.RunFrame();
    }

    /// <summary>
    /// The cutscene now running, or null. Play sets end and Finish clears it, so this is null
    /// before the start and again after the finish.
    /// </summary>
    private RecordingCutscene Playing => TimelineCtrl.Instance.timelineDic.Values.OfType<RecordingCutscene>().FirstOrDefault(c => c.end != null);

    [Theory]
    [InlineData(Station.Ass)]
    [InlineData(Station.Excute)]
    [InlineData(Station.Hurt)]
    [InlineData(Station.Death)]
    [InlineData(Station.Story)]
    public void A_close_kill_is_refused_while_another_moment_has_the_player(Station held)
    {
        // Stations are flags, so the held one is added to whatever the player already has. Both
        // kinds of kill are then tried, and neither may reach the monster or set assMonster.
        player.station |= held;

        player.AssEnemy(monster);
        player.ExcuteMonster(monster);

        Assert.Empty(played);
        Assert.Empty(monster.trace);
        Assert.Null(player.assMonster);
    }

    [Theory]
    [InlineData(1000, 0, "AssWound")]
    [InlineData(1000, 1, "AssKill")]
    [InlineData(1, 0, "AssKill")]
    public void The_assassination_cutscene_is_the_killing_one_when_the_knife_kills_or_the_row_allows_overkill(long life, int overKill, string cutscene)
    {
        // The knife does 50. Against 1000 life that wounds, unless canOverKill is 1; against 1
        // life it kills by itself.
        monster.life = life;
        monster.row.canOverKill = overKill;

        player.AssEnemy(monster);
        Frames(20);

        Assert.Equal(new[] { cutscene }, played);
        Assert.True(player.ContainStation(Station.Ass));
        Assert.Equal(new[] { "OnAssOrExcute Assassination" }, monster.trace);
    }

    [Fact]
    public void An_assassination_walks_behind_the_monster_plays_and_lands_its_damage_at_the_end_with_life_back_for_a_kill()
    {
        monster.life = 1;
        player.life = 50;
        var ends = new List<DamageType>();
        EventCenter.Register<IRMonster, DamageType>(Player.AssOrExcuteEndKey, (_, t) => ends.Add(t));

        player.AssEnemy(monster);
        Assert.False(player.characterController.enabled);
        Frames(20);

        // At the anchor distance, looking at the monster, which turned its back.
        Vector3 apart = monster.body.transform.position - player.transform.position;
        // The 6 between them at the start have become the anchor distance of the assassination; an
        // execution ends at 1.5.
        Assert.Equal(1.2f, apart.Length(), 2);
        Assert.True(Vector3.Dot(player.transform.forward, Vector3.Normalize(apart)) > 0.99f);
        Assert.True(Vector3.Dot(monster.body.transform.forward, Vector3.Normalize(apart)) > 0.99f);
        // The blow belongs to the end of the cutscene, so nothing has landed while it still runs.
        Assert.Empty(monster.hits);

        Playing.Finish();

        Assert.Equal(DamageType.Assassination, Assert.Single(monster.hits).type);
        // 50 plus the recovery of 0.2 of the maximum of 100 makes 70. It is given because the
        // monster, with 1 life, dies of the blow.
        Assert.Equal(70, player.life);
        Assert.False(player.ContainStation(Station.Ass));
        Assert.True(player.characterController.enabled);
        Assert.Equal(new[] { DamageType.Assassination }, ends);
        Assert.Equal("OnAssOrExcuteEnd Assassination", monster.trace[^1]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_cutscene_starts_only_with_the_knife_in_hand_and_the_gun_comes_back_after(bool assassination)
    {
        var go = new GameObject("Pistol");
        go.transform.SetParent(player.transform, false);
        var pistol = go.AddComponent<Game.Weapons.WeaponPistol>();
        pistol.weaponType = Game.Weapons.WeaponType.Pistol;
        pistol.bulletCount = new IntField(7);
        pistol.maxCount = 7;
        player.currentPossessWeapon = pistol;
        monster.life = 1;

        if (assassination)
            player.AssEnemy(monster);
        else
            player.ExcuteMonster(monster);
        // The walk ends within a few frames; the cutscene must not start before the knife replaced the gun.
        bool armedAtStart = false;
        // Looks after every frame, so the weapon is judged in the very frame the cutscene starts.
        // The limit of 120 ends the loop when no cutscene comes, and the check for null then fails
        // the test.
        for (int i = 0; i < 120 && Playing == null; i++)
        {
            world.Engine.RunFrame();
            if (Playing != null)
                armedAtStart = player.currentPossessWeapon == player.weaponManager.assKnife && !go.activeSelf;
        }

        Assert.NotNull(Playing);
        Assert.True(armedAtStart);
        Playing.Finish();
        // The same pistol object has to come back, not another weapon of its kind.
        Assert.Same(pistol, player.currentPossessWeapon);
    }

    [Fact]
    public void An_execution_faces_the_monster_and_never_gives_life()
    {
        monster.life = 1;
        player.life = 50;

        player.ExcuteMonster(monster);
        Frames(20);
        Vector3 apart = monster.body.transform.position - player.transform.position;
        Assert.Equal(1.5f, apart.Length(), 2);
        // The monster looks against the line from the player to it, so the two are face to face;
        // in an assassination it looks along that line and shows its back.
        Assert.True(Vector3.Dot(monster.body.transform.forward, Vector3.Normalize(apart)) < -0.99f);
        Playing.Finish();

        Assert.Equal(DamageType.Execution, Assert.Single(monster.hits).type);
        // The monster had 1 life and the blow is 60, so this is a kill, and still the life stays
        // at 50.
        Assert.Equal(50, player.life);
        Assert.False(player.ContainStation(Station.Excute));
    }

    [Fact]
    public void A_crouching_player_stands_for_the_move_and_crouches_again_at_the_end()
    {
        player.canStand = true;
        player.StandOrSquat();
        Assert.True(player.isSquat);

        player.AssEnemy(monster);
        // Read with no frame in between: the player stands up within the call, before the walk.
        // The crouch comes back when the cutscene finishes.
        Assert.False(player.isSquat);
        Frames(20);
        Playing.Finish();

        Assert.True(player.isSquat);
    }

    /// <summary>
    /// A cabinet at X = 5 whose hide point is at its origin and whose out point lies 1 further
    /// along Z, so the two places can be told apart.
    /// </summary>
    private HidingCabinet Cabinet()
    {
        var go = new GameObject("Cabinet");
        go.transform.position = new Vector3(5, 0, 0);
        var c = go.AddComponent<HidingCabinet>();
        c.hidePoint = new GameObject("hide").transform;
        c.hidePoint.SetParent(go.transform, false);
        c.outPoint = new GameObject("out").transform;
        c.outPoint.SetParent(go.transform, false);
        c.outPoint.localPosition = new Vector3(0, 0, 1);
        return c;
    }

    [Fact]
    public void Hiding_puts_the_player_at_the_hide_point_and_leaving_at_the_out_point_each_told_once()
    {
        var notices = new List<bool>();
        EventCenter.Register<bool>(Player.OnPlayerHideKey, h => notices.Add(h));
        HidingCabinet cabinet = Cabinet();

        player.EnterHideProps(cabinet);
        Assert.True(player.ContainStation(Station.Hiding));
        // No frame is run in this test: the move, the controller and the notices must be done when
        // the calls return.
        Assert.Equal(cabinet.hidePoint.position, player.transform.position);
        Assert.False(player.characterController.enabled);
        Assert.True(player.NotMove);

        player.ExitHideProps();

        Assert.Equal(new[] { true, false }, notices);
        Assert.Equal(cabinet.outPoint.position, player.transform.position);
        Assert.Null(player.playerHideProps);
        Assert.True(player.characterController.enabled);
        Assert.False(player.ContainStation(Station.Hiding));
    }

    [Fact]
    public void An_assassination_out_of_a_hiding_place_leaves_it_first_and_brings_the_monster_in_front()
    {
        HidingCabinet cabinet = Cabinet();
        player.EnterHideProps(cabinet);

        player.AssEnemy(monster);

        Assert.Null(player.playerHideProps);
        // The player comes out at (5, 0, 1) while the monster stood at (0, 0, 6). With no frame
        // for a walk, a distance of 1.2 means that the monster was brought over within the call.
        Vector3 apart = monster.body.transform.position - player.transform.position;
        Assert.Equal(1.2f, apart.Length(), 2);
    }

    [Fact]
    public void Readying_a_hidden_player_for_a_cutscene_brings_it_out_behind_the_black_screen_and_keeps_the_hiding_flag()
    {
        HidingCabinet cabinet = Cabinet();
        player.EnterHideProps(cabinet);
        player.cameraRoot.localRotation = Quaternion.CreateFromYawPitchRoll(0, 0.4f, 0);
        player.handModel.layer = 9;

        player.ChangeToAnimSetting();

        // The view levels at once; the move out waits for the black screen (0.3 s of real time).
        Assert.Equal(Quaternion.Identity, player.cameraRoot.localRotation);
        Assert.Equal(cabinet.hidePoint.position, player.transform.position);
        // Ten frames of 0.02 s are 0.2 s, still short of the black screen's 0.3 s; ten more make
        // 0.4 s and the player is out.
        Frames(10);
        Assert.Equal(cabinet.hidePoint.position, player.transform.position);
        Frames(10);
        Assert.Equal(cabinet.outPoint.position, player.transform.position);
        // Moving out and showing the hands are separate steps: at this moment the hands still have
        // another layer than 0, and they get it later.
        Assert.NotEqual(0, player.handModel.layer);
        Frames(100);

        // The player stands outside but still counts as hiding and keeps the cabinet, unlike after
        // ExitHideProps, which clears both.
        Assert.True(player.ContainStation(Station.Hiding));
        Assert.Same(cabinet, player.playerHideProps);
        Assert.True(player.handModel.activeSelf);
        Assert.Equal(0, player.handModel.layer);
    }

    [Fact]
    public void Readying_a_player_outside_a_hiding_place_shows_the_hands_at_once()
    {
        player.SetHandsShown(false);
        player.handModel.layer = 9;

        player.ChangeToAnimSetting();

        // Outside a hiding place there is no black screen to wait for, so the hands must be right
        // without a frame being run.
        Assert.True(player.handModel.activeSelf);
        Assert.Equal(0, player.handModel.layer);
        Assert.False(player.ContainStation(Station.Hiding));
    }

    /// <summary>A door that writes down how it was opened.</summary>
    private sealed class ProbeDoor : DoorBase
    {
        public readonly List<string> opened = new();

        /// <summary>
        /// Writes the response, live or still for the animation, and whether the door itself was
        /// given as sender. An opening by the player is expected as "On live by itself".
        /// </summary>
        public override void Open(ResponseID logical, bool withAnimation, IEventCallback sender) =>
            opened.Add(logical + (withAnimation ? " live" : " still") + (ReferenceEquals(sender, this) ? " by itself" : ""));

        public override void Close(ResponseID logical, bool withAnimation, IEventCallback sender) => opened.Add("closed");

        public override void OpenHalf(ResponseID logical, bool withAnimation, IEventCallback sender) => opened.Add("half");
    }

    /// <summary>
    /// Puts a door on the line of sight, turned like the camera. The collider sits on a child, so
    /// the opener has to get from the collider it hits to the door above it.
    /// </summary>
    private ProbeDoor DoorAhead(float distance)
    {
        var door = new GameObject("Door").AddComponent<ProbeDoor>();
        var leaf = new GameObject("Leaf");
        leaf.transform.SetParent(door.transform, false);
        leaf.AddComponent<BoxCollider>().size = new Vector3(2, 3, 0.2f);
        Camera eye = player.evCamera ? player.evCamera : player.playerCamera;
        door.transform.position = eye.transform.position + eye.transform.forward * distance;
        door.transform.rotation = eye.transform.rotation;
        return door;
    }

    /// <summary>
    /// A wall of the door's size on the same line of sight. Put nearer than the door it is hit
    /// first, unless its layer is looked through.
    /// </summary>
    private BoxCollider WallAhead(float distance, int layer)
    {
        var wall = new GameObject("Wall") { layer = layer };
        var box = wall.AddComponent<BoxCollider>();
        box.size = new Vector3(2, 3, 0.2f);
        Camera eye = player.evCamera ? player.evCamera : player.playerCamera;
        wall.transform.position = eye.transform.position + eye.transform.forward * distance;
        wall.transform.rotation = eye.transform.rotation;
        return box;
    }

    [Theory]
    [InlineData(-1, new[] { "On live by itself" })] // nothing in between
    [InlineData(12, new[] { "On live by itself" })] // a monster's layer is looked through
    [InlineData(26, new[] { "On live by itself" })]
    [InlineData(0, new string[0])] // a plain wall in front hides the door
    public void The_door_opener_opens_the_door_under_the_screen_centre_through_the_ignored_layers(int blockerLayer, string[] expected)
    {
        ProbeDoor door = DoorAhead(30);
        // A layer of -1 stands for no wall. Otherwise the wall is at 10, in front of the door at
        // 30.
        if (blockerLayer >= 0)
            WallAhead(10, blockerLayer);
        Frames(2);

        player.TryOpenDoor();

        Assert.Equal(expected, door.opened);
    }

    [Fact]
    public void The_door_opener_does_nothing_with_nothing_or_no_door_under_the_centre()
    {
        ProbeDoor aside = DoorAhead(30);
        // The leaf is 2 wide, so 10 to the side takes it clear of the screen's centre and nothing
        // is hit. The wall added afterwards gives the second case, a hit on something that is no
        // door.
        aside.transform.position += aside.transform.right * 10;
        Frames(2);
        player.TryOpenDoor();
        WallAhead(5, 0);
        Frames(2);

        player.TryOpenDoor();

        Assert.Empty(aside.opened);
    }

    /// <summary>
    /// Builds a cutscene part with its heads and the player's hands. The wrong entry comes first in
    /// both lists, nurse before waste and left before right, so taking the first one would fail.
    /// The knife starts away from zero to make a reset of its position visible.
    /// </summary>
    private (TimelineSetParent setter, GameObject wasteHead, GameObject nurseHead, Transform hand, Transform home) HeadSetter()
    {
        var home = new GameObject("Cutscene").transform;
        var wasteHead = new GameObject("WasteHead");
        wasteHead.SetActive(false);
        var nurseHead = new GameObject("NurseHead");
        nurseHead.SetActive(false);
        var knife = new GameObject("Knife");
        knife.transform.SetParent(home, false);
        knife.transform.localPosition = new Vector3(3, 2, 1);
        var go = new GameObject("SetParent");
        // Kept inactive until its fields are filled: being switched on is what moves the part, so
        // the test does that itself afterwards.
        go.SetActive(false);
        go.transform.SetParent(home, false);
        var setter = go.AddComponent<TimelineSetParent>();
        setter.part = PlayerPart.RightWeaponPoint;
        setter.partObj = knife;
        setter.headConfigs = new[]
        {
            new TimelineSetParent.HeadConfig { aIModel = AIModel.Nurse, partObj = nurseHead },
            new TimelineSetParent.HeadConfig { aIModel = AIModel.Waste, partObj = wasteHead },
        };
        var hand = new GameObject("RightHand").transform;
        hand.position = new Vector3(0, 1.4f, 0.3f);
        player.playerPartTrans.Add(new PlayerPartTrans { playerPart = PlayerPart.LeftWeaponPoint, trans = new GameObject("LeftHand").transform });
        player.playerPartTrans.Add(new PlayerPartTrans { playerPart = PlayerPart.RightWeaponPoint, trans = hand });
        return (setter, wasteHead, nurseHead, hand, home);
    }

    [Fact]
    public void The_cutscene_part_goes_to_the_players_hand_with_the_targets_head_and_back_when_disabled()
    {
        var (setter, wasteHead, nurseHead, hand, home) = HeadSetter();
        // The head is chosen by the model of this monster, so it has to be set before the part is
        // switched on.
        player.assMonster = monster;

        setter.gameObject.SetActive(true);

        Assert.Same(hand, setter.partObj.transform.parent);
        Assert.Equal(Vector3.Zero, setter.partObj.transform.localPosition);
        Assert.True(wasteHead.activeSelf);
        Assert.False(nurseHead.activeSelf);
        Assert.Same(wasteHead, setter.currentHead);

        setter.gameObject.SetActive(false);

        Assert.Same(home, setter.partObj.transform.parent);
        // The knife returns to its old parent but at zero, not at the 3, 2, 1 it had there before.
        Assert.Equal(Vector3.Zero, setter.partObj.transform.localPosition);
        Assert.False(wasteHead.activeSelf);
        Assert.Null(setter.currentHead);
    }

    [Fact]
    public void Without_a_target_the_cutscene_part_still_goes_to_the_hand_and_no_head_shows()
    {
        var (setter, wasteHead, nurseHead, hand, _) = HeadSetter();
        player.assMonster = null;

        setter.gameObject.SetActive(true);

        Assert.Same(hand, setter.partObj.transform.parent);
        Assert.False(wasteHead.activeSelf || nurseHead.activeSelf);
        Assert.Null(setter.currentHead);
    }

    [Fact]
    public void A_button_shows_in_range_inclusive_and_goes_when_its_monster_is_removed()
    {
        var node = new GameObject("AssNode").AddComponent<AssExcuteBtnNode>();
        // The node needs some frames before its button pool is there; a monster is added after
        // that.
        Frames(5);
        Assert.NotNull(node.btnPool);
        var added = new List<bool>();
        EventCenter.Register<IRMonster, bool, AssExcuteBtn>(AssExcuteBtn.AddAssExMonsterKey, (_, ass, _) => added.Add(ass));
        monster.body.transform.position = new Vector3(0, 0, 9);

        // Adding the same monster twice must give one button and one notice.
        node.TryAddMonster(monster);
        node.TryAddMonster(monster);
        Frames(2);

        AssExcuteBtn shown = Assert.Single(node.assMonsterDic.Values);
        Assert.False(shown.InRange);
        // Exactly the assRange of 4, which still counts as in range; 4.01 does not. SetBtnPos is
        // what measures again after the monster has moved.
        monster.body.transform.position = player.transform.position + new Vector3(0, 0, 4);
        shown.SetBtnPos();
        Assert.True(shown.InRange);
        Assert.Equal(new[] { true }, added);
        monster.body.transform.position = player.transform.position + new Vector3(0, 0, 4.01f);
        shown.SetBtnPos();
        Assert.False(shown.InRange);

        // The notice that a monster is gone must do both: take its entry out of the dictionary and
        // clear the monster on the button, which the test still holds.
        EventCenter.Dispatch<IRMonster>(Game.Monsters.SecondChapter.MonsterAgent.RemoveExcKey, monster);
        Assert.Empty(node.assMonsterDic);
        Assert.Null(shown.monster);
    }

    // A 1920x1080 canvas, a 120x120 button: its centre stays 60 + 24 px inside every edge.
    [Theory]
    [InlineData(100f, -200f, 100f, -200f)] // on screen: where its monster is
    [InlineData(100f, -900f, 100f, -456f)] // a kneeling man below the view: at the foot, right over him
    [InlineData(-1500f, 700f, -876f, 456f)] // past a corner: in that corner
    public void A_close_kill_button_whose_monster_leaves_the_view_stays_at_the_screens_edge(float x, float y, float keptX, float keptY)
    {
        // Positions count from the canvas centre, so the limits are 960 - 84 = 876 across and 540
        // - 84 = 456 up and down. Each axis is held by itself: (100, -900) keeps its 100 and
        // becomes (100, -456).
        System.Numerics.Vector2 kept = AssExcuteBtn.KeepOnScreen(new(x, y), new(1920f, 1080f), new(120f, 120f));
        Assert.Equal(new System.Numerics.Vector2(keptX, keptY), kept);
    }

    [Fact]
    public void The_close_kill_key_presses_the_button_in_range_and_the_weapon_wheel_key_does_not()
    {
        var node = new GameObject("AssNode").AddComponent<AssExcuteBtnNode>();
        Frames(5);
        // 3 away is inside the range of 4, so a key that does nothing here is not refused for
        // distance.
        monster.body.transform.position = player.transform.position + new Vector3(0, 0, 3);
        node.TryAddMonster(monster);
        Frames(2);
        Assert.True(Assert.Single(node.assMonsterDic.Values).InRange);

        input.Tap(KeyCode.G);
        Frames(2);
        Assert.Empty(monster.trace);

        // Taken from the player's controls and not written as a fixed key, so the test follows a
        // changed binding. The press must leave the same trace as a direct AssEnemy.
        input.Tap(PlayerControls.Binding(PlayerControl.Execute).Key);
        Frames(2);
        Assert.Equal(new[] { "OnAssOrExcute Assassination" }, monster.trace);
    }
}

/// <summary>A cutscene that writes down its plays; <see cref="Finish"/> ends the running one.</summary>
public sealed class RecordingCutscene : TimelineController
{
    [NonSerialized] public int plays;
    [NonSerialized] public Action end;

    /// <summary>
    /// Keeps the callback and does not call it, so the game waits in the cutscene for as long as
    /// the test wants to look at it.
    /// </summary>
    public override void Play(Player player, IRMonster enemy, Action callback, params object[] args)
    {
        plays++;
        end = callback;
    }

    public void Finish()
    {
        // The field is cleared before the callback runs, so Playing is already null inside it, and
        // a cutscene that the callback starts on this object keeps its own end. With nothing
        // running this does nothing.
        Action e = end;
        end = null;
        e?.Invoke();
    }
}
