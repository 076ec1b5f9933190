/*
 * Checks how a look point gives a prop its button, what that button shows and where it sits, and
 * which prop the E key uses. Most tests build a prop with a LookPoint child, tick it with a viewer
 * so that PropsCtrl's hook makes the button, then read the button directly or register
 * InteractionKeys and run engine frames with scripted keys. The viewer hook, the button factory,
 * the language table and the bag are static state, so each test sets what it relies on before it
 * ticks. A look point has no button to read until a tick has given it one.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Data;
using Nightward.Game.Battle;
using Nightward.Game.Level;
using Nightward.Game.Weapons;

namespace Nightward.Tests.Level;

public sealed class LookPointTests : IDisposable
{
    /// <summary>
    /// The table rows the props are built from. The numbers in UITip and title are keys into
    /// Language.language: 900 carries tip 30, 901 and 902 are bag items titled 32 and 33, and 903
    /// has both title 34 and tip 35.
    /// </summary>
    private readonly ItemWorld world = new(new PropsData { ID = 900, UITip = 30, interactiveTip = 31 }, new PropsData { ID = 901, title = 32 }, new PropsData { ID = 902, title = 33 }, new PropsData { ID = 903, title = 34, UITip = 35 });
    /// <summary>
    /// The eye is at the origin looking along +Z, so a prop's distance and angle can be read
    /// straight off its position.
    /// </summary>
    private readonly Viewer viewer = new(Vector3.Zero, Vector3.Zero, Vector3.UnitZ, Vector3.Zero);

    public LookPointTests()
    {
        // These hooks are static, and xUnit builds a new instance for each test, so a viewer
        // replaced by one test is set back here before the next.
        PropsBase.PlayerCanAct = () => true;
        LookPoint.CurrentViewer = () => viewer;
        PropsCtrl.Instance.CreateButton = (_, done) =>
        {
            var go = new GameObject("UIInteractionNode");
            UIInteractionNode node = go.AddComponent<UIInteractionNode>();
            node.circleIcon = new GameObject("circle");
            // One icon object per style, so whichever style the node picks has an icon to switch
            // on. Text fields such as showTips, failTips and keyHint stay unset; a test that reads
            // one assigns it first.
            node.icon = Enum.GetValues<InterActiveStyle>().Select(s => new IconInfo { station = s, icon = new GameObject(s.ToString()) }).ToArray();
            done(node);
        };
    }

    public void Dispose() => world.Dispose();

    private static (PropsBase prop, LookPoint look) Spot(float distance, float degrees, int limit = -1) => Spot<OnlyInteractive>(distance, degrees, limit);

    /// <summary>
    /// Puts an initialised prop at a distance and a bearing from the origin: 0 degrees is straight
    /// ahead on +Z and positive angles turn towards +X. Three metres at 20 degrees gives (1.03, 0,
    /// 2.82). The look point is returned unticked, so it has no button yet.
    /// </summary>
    private static (PropsBase prop, LookPoint look) Spot<T>(float distance, float degrees, int limit = -1) where T : PropsBase
    {
        var go = new GameObject("prop");
        var prop = go.AddComponent<T>();
        prop._editorData = new PropEditorData { UID = 3, maxInteractiveCount = limit };
        prop.Init(EnterNodeType.Restart, ItemWorld.Get(900));
        var child = new GameObject("LookPoint");
        child.transform.SetParent(go.transform, false);
        float a = degrees * MathF.PI / 180;
        // The child was parented with no offset of its own, so moving the prop carries the look
        // point to the same place.
        go.transform.position = new Vector3(distance * MathF.Sin(a), 0, distance * MathF.Cos(a));
        LookPoint look = child.AddComponent<LookPoint>();
        // Set by hand because these tests run no camera that would find the spot in its picture.
        look.inCamera = true;
        return (prop, look);
    }

    /// <summary>
    /// Angle is varied at 3 m and distance straight ahead, so each limit is crossed alone: the icon
    /// turns to a circle somewhere between 20 and 40 degrees, and the button goes somewhere between
    /// 3 and 4 m.
    /// </summary>
    public static TheoryData<float, float, string> ViewCases => new()
    {
        // distance, degrees off the view axis -> what the button shows
        { 3f, 20f, "Handle" },
        { 3f, 40f, "circle" },
        { 2f, 0f, "Handle" },
        { 4f, 0f, "none" },
    };

    [Theory]
    [MemberData(nameof(ViewCases))]
    public void Reach_and_view_angle_pick_between_icon_circle_and_nothing(float distance, float degrees, string shown)
    {
        (_, LookPoint look) = Spot(distance, degrees);

        // The tick decides whether there is a button at all; UpdateNode then decides what it
        // shows. Out of reach the node stays null, hence the null-conditional call after it.
        look.Tick(viewer);
        UIInteractionNode node = look.uiNode;
        node?.UpdateNode(null, viewer);

        // The circle is asked about first, so shownStyle counts only when the circle is not
        // showing.
        string got = node == null ? "none" : node.circleShown ? "circle" : node.shownStyle.ToString();
        Assert.Equal(shown, got);
    }

    [Fact]
    public void Between_the_view_angle_and_its_hold_margin_the_button_keeps_what_it_showed()
    {
        (PropsBase prop, LookPoint look) = Spot(3f, 20f);
        // The first pass at 20 degrees is needed to put the icon up, since the test is about what
        // is kept from an earlier state.
        look.Tick(viewer);
        look.uiNode.UpdateNode(null, viewer);

        // 33 degrees lies between the 20 that shows the icon and the 40 that shows the circle.
        // Distance stays at 3 m, so only the angle changes.
        prop.transform.position = new Vector3(3 * MathF.Sin(33 * MathF.PI / 180), 0, 3 * MathF.Cos(33 * MathF.PI / 180));
        look.Tick(viewer);
        look.uiNode.UpdateNode(null, viewer);

        Assert.Equal(InterActiveStyle.Handle, look.uiNode.shownStyle);
        Assert.False(look.uiNode.circleShown);
    }

    [Fact]
    public void A_wall_between_eye_and_spot_takes_the_button_away_the_prop_itself_does_not()
    {
        (PropsBase prop, LookPoint look) = Spot(3f, 0f);
        // The prop's own collider sits around the spot. The button must survive it, which shows
        // that the later loss comes from the wall alone.
        prop.gameObject.AddComponent<BoxCollider>();
        look.Tick(viewer);
        Assert.NotNull(look.uiNode);

        var wall = new GameObject("wall") { layer = 9 };
        // The wall fills z 1.45 to 1.55, halfway between the eye at 0 and the spot at 3, and
        // reaches 1 m to each side of the line of sight.
        wall.transform.position = new Vector3(0, 0, 1.5f);
        wall.AddComponent<BoxCollider>().size = new Vector3(2, 2, 0.1f);
        world.World.Engine.RunFrame();
        look.Tick(viewer);

        Assert.Null(look.uiNode);
        // Losing the button must also take it off the shared list, not only clear the look point's
        // own reference.
        Assert.Empty(PropsCtrl.Instance.interList);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void More_see_through_hits_than_the_kept_buffer_still_find_a_wall_behind_them(bool wall, bool shown)
    {
        (PropsBase prop, LookPoint look) = Spot(3f, 0f);
        // Twenty hand-layer plates between spot and eye: they never hide it, however many there are.
        for (int i = 0; i < 20; i++)
        {
            var plate = new GameObject("plate" + i) { layer = LookPoint.HandsLayer };
            // The plates run from z 2.5 down to 1.55. They are 0.01 thick and 0.05 apart, so the
            // line of sight crosses twenty separate colliders.
            plate.transform.position = new Vector3(0, 0, 2.5f - i * 0.05f);
            plate.AddComponent<BoxCollider>().size = new Vector3(2, 2, 0.01f);
        }
        if (wall)
        {
            var w = new GameObject("wall") { layer = 9 };
            // At z 0.5 the wall is on the eye's side of every plate, so a search from the spot
            // that stopped after a fixed number of hits would miss it.
            w.transform.position = new Vector3(0, 0, 0.5f);
            w.AddComponent<BoxCollider>().size = new Vector3(2, 2, 0.1f);
        }
        world.World.Engine.RunFrame();
        look.Tick(viewer);
        // Only the state after a second tick is judged, so the answer has to hold from one tick to
        // the next.
        look.Tick(viewer);

        Assert.Equal(shown, look.uiNode != null);
    }

    [Fact]
    public void A_spot_on_a_prop_at_its_limit_shows_no_button_and_one_without_a_prop_logs_once()
    {
        (PropsBase prop, LookPoint look) = Spot(2f, 0f, limit: 0);
        // At 2 m straight ahead the default limit of -1 gives a button, so the limit of 0 is the
        // only thing that can withhold it here.
        look.Tick(viewer);
        Assert.Null(look.uiNode);

        // Capturing starts before the stray point exists, so its first error is counted too. The
        // point has no prop above it, and five ticks must yield one error, not five.
        using var log = new Nightward.Tests.Framework.LogCapture();
        LookPoint stray = new GameObject("stray").AddComponent<LookPoint>();
        for (int i = 0; i < 5; i++)
            stray.Tick(viewer);
        Assert.Single(log.Errors, e => e.StartsWith(LookPoint.NoPropLog));
    }

    [Fact]
    public void A_tip_answer_stays_its_time_after_the_last_press()
    {
        var clock = new Nightward.Framework.Core.ManualGameTimeSource();
        // With this source, game time moves only when the test calls Step, so the waits below are
        // exact and need no real time.
        Nightward.Framework.Core.TimeHelper.Source = clock;
        (PropsBase prop, LookPoint look) = Spot<ShowTipsProp>(2f, 0f);
        look.Tick(viewer);
        UIInteractionNode node = look.uiNode;
        node.failTips = new GameObject("fail").AddComponent<Text>();

        // The presses fall at 0 and 0.6 s. At 1.2 s the tip is still up, 0.6 s after the second
        // press; at 1.7 s, 1.1 s after it, the tip is gone. Timed from the first press, a tip that
        // lasts no more than 1.1 s would already be gone at 1.2 s.
        node.Press();
        clock.Step(0.6f);
        Tick(node);
        node.Press();
        clock.Step(0.6f);
        Tick(node);
        Assert.True(node.failTipsShown);
        clock.Step(0.5f);
        Tick(node);
        Assert.False(node.failTipsShown);
    }

    [Fact]
    public void A_remove_lock_point_lifts_lock_dead_before_the_prop_is_used()
    {
        (PropsBase prop, _) = Spot(2f, 0f);
        // Off is set beside LockDead so that the exact comparison at the end proves that only
        // LockDead was lifted.
        prop.AddStation(PropsStation.Off | PropsStation.LockDead);
        RemoveLockPoint point = new GameObject("rl").AddComponent<RemoveLockPoint>();
        point.transform.SetParent(prop.transform, false);

        point.Interactive();

        Assert.Equal(PropsStation.Off, prop.station);
    }

    [Fact]
    public void E_presses_the_button_looked_at_unless_a_window_holds_the_battle()
    {
        (PropsBase prop, LookPoint look) = Spot(2f, 0f);
        look.Tick(viewer);
        var uses = 0;
        prop.onInteractive += _ => uses++;
        InteractionKeys.Register();

        // The release and its own frame make the later press a fresh key-down. Without them the
        // count of 1 could come from a key that was merely held, and would say nothing about the
        // pause.
        world.World.Input.Press(KeyCode.E);
        world.World.Engine.RunFrame();
        world.World.Input.Release(KeyCode.E);
        world.World.Engine.RunFrame();
        BattleController.Instance.Pause("BagUI");
        world.World.Input.Press(KeyCode.E);
        world.World.Engine.RunFrame();

        Assert.Equal(1, uses);
        // While paused the button still exists but its object is switched off.
        Assert.False(look.uiNode.gameObject.activeSelf);
    }

    // Leaving a hiding cabinet with E puts the player at its out point, facing the nurse station's tool stand: that
    // same press opened the upgrade screen too.
    [Fact]
    public void E_that_did_something_else_this_frame_presses_no_button_and_the_next_E_does()
    {
        (PropsBase prop, LookPoint look) = Spot(2f, 0f);
        look.Tick(viewer);
        var uses = 0;
        prop.onInteractive += _ => uses++;
        InteractionKeys.Register();
        bool leaving = true;
        // Plays the part of other code that uses E: on the frame the key goes down it reports the
        // key as taken, for as long as leaving is true.
        world.World.Engine.AddSystem(FramePhase.Update, "test: leaves a hiding place on E", () =>
        {
            if (leaving && Input.GetKeyDown(KeyCode.E))
                InteractionKeys.KeyTaken();
        });

        world.World.Input.Press(KeyCode.E);
        world.World.Engine.RunFrame();
        world.World.Input.Release(KeyCode.E);
        world.World.Engine.RunFrame();
        // Checked after the release frame as well, so a press put off by one frame would be
        // caught, not just one on the same frame.
        Assert.Equal(0, uses);

        leaving = false;
        world.World.Input.Press(KeyCode.E);
        world.World.Engine.RunFrame();
        Assert.Equal(1, uses);
    }

    [Fact]
    public void The_buttons_are_placed_in_the_layer_the_hud_gives_them()
    {
        (PropsBase _, LookPoint look) = Spot(2f, 0f);
        // The button is made before any layer is named, so the frame run below has to move an
        // existing button under the layer.
        look.Tick(viewer);
        var layer = new GameObject("redNodePoint");
        layer.AddComponent<RectTransform>();
        InteractionKeys.SetLayer(layer.transform);
        InteractionKeys.Register();

        world.World.Engine.RunFrame();

        Assert.Same(layer.transform, look.uiNode.transform.parent);
    }

    // A door 1 m wide with its leaf's collider, face at z = -0.04, and its spot by the handle on that side.
    private static (OnlyInteractive prop, LookPoint look) Door(int uid)
    {
        // The door stands at the origin. Its leaf covers x -0.5 to 0.5, y 0 to 2.2 and z -0.04 to
        // 0.04, and the spot is 0.14 m in front of the face. The caller sets inCamera and ticks.
        var door = new GameObject("door");
        var prop = door.AddComponent<OnlyInteractive>();
        prop._editorData = new PropEditorData { UID = uid };
        prop.Init(EnterNodeType.Restart, ItemWorld.Get(900));
        var leaf = new GameObject("leaf").AddComponent<BoxCollider>();
        leaf.size = new Vector3(1f, 2.2f, 0.08f);
        leaf.transform.SetParent(door.transform, false);
        leaf.transform.localPosition = new Vector3(0, 1.1f, 0);
        var handle = new GameObject("LookPoint");
        handle.transform.SetParent(door.transform, false);
        handle.transform.localPosition = new Vector3(0.3f, 1.1f, -0.18f);
        return (prop, handle.AddComponent<LookPoint>());
    }

    /// <summary>
    /// With the handle out of the picture the heading decides, and it need not cross the leaf
    /// itself: at 3 m and 25 degrees the view's line meets the door's plane 1.40 m from the middle,
    /// past the half width of 0.5, and E still opens it. At 2 m and 60 degrees the line meets it
    /// 3.46 m out, and E does nothing.
    /// </summary>
    public static TheoryData<float, float, bool, bool> DoorCases => new()
    {
        // the eye's distance from the door's face (on the floor), the view's heading in degrees (0: at the door),
        // whether the handle is inside the camera's picture -> whether E opens it
        { 2f, 0f, true, true },
        // Pressed against the door, looking at it: the handle, low and close, is under the picture.
        { 0.35f, 0f, false, true },
        { 0.35f, 40f, false, true },
        // Pressed against it with the back to it, or looking along the wall away from the handle: nothing to use.
        { 0.35f, 180f, false, false },
        { 0.35f, -90f, false, false },
        // Its handle out of the picture, the view on the leaf: the door is what the player looks at.
        { 2f, 0f, false, true },
        { 3f, 25f, false, true },
        // Out of the picture, the back to the door or the view past its edge: nothing to use.
        { 2f, 180f, false, false },
        { 2f, 60f, false, false },
    };

    [Theory]
    [MemberData(nameof(DoorCases))]
    public void E_opens_a_door_from_anywhere_in_reach_pressed_against_it_too(float fromFace, float heading, bool inPicture, bool opens)
    {
        (OnlyInteractive prop, LookPoint look) = Door(4);
        look.inCamera = inPicture;
        // The door's face is at z = -0.04; the eye stands in front of it at eye height.
        float a = heading * MathF.PI / 180f;
        var eye = new Vector3(0f, 1.6f, -0.04f - fromFace);
        // The view is level, turned only about the vertical, and the last argument is the eye's
        // position dropped to the floor.
        var at = new Viewer(eye, eye, new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)), eye with { Y = 0 });
        // The tick is handed this viewer directly, while code that runs within the frame asks the
        // hook, so both must give the same one.
        LookPoint.CurrentViewer = () => at;
        var uses = 0;
        prop.onInteractive += _ => uses++;
        InteractionKeys.Register();

        look.Tick(at);
        world.World.Input.Press(KeyCode.E);
        world.World.Engine.RunFrame();

        Assert.Equal(opens ? 1 : 0, uses);
    }

    // A look point on the prop 2 m in front of the viewer, in view, and its button's tip text.
    private UIInteractionNode TipNodeOver(GameObject prop)
    {
        // The prop must already be initialised, as the tick reads it to decide on a button. The
        // tip text is attached only after that tick, so callers run UpdateNode to fill it.
        LookPoint look = new GameObject("LookPoint").AddComponent<LookPoint>();
        look.transform.SetParent(prop.transform, false);
        prop.transform.position = new Vector3(0, 0, 2);
        look.inCamera = true;
        look.Tick(viewer);
        UIInteractionNode node = look.uiNode;
        node.showTips = new GameObject("tip").AddComponent<Text>();
        return node;
    }

    [Fact]
    public void A_locked_prop_names_under_its_tip_the_bag_item_that_fits_it_and_only_while_one_is_held()
    {
        // Texts are entered for the current language only, under the keys the table rows use: 30
        // is the toilet's tip and 32 the hook's title. The title's capitals become lower case
        // inside the sentence.
        Language.language[30] = new Dictionary<SystemLanguage, string> { [Language.currentLanguage] = "Toilet: something glints in the tank." };
        Language.language[32] = new Dictionary<SystemLanguage, string> { [Language.currentLanguage] = "Small Iron Hook" };
        Language.language[UIInteractionNode.UseItemText] = new Dictionary<SystemLanguage, string> { [Language.currentLanguage] = "[{0}] use the {1}" };
        Language.language[UIInteractionNode.UseItemUnkeyedText] = new Dictionary<SystemLanguage, string> { [Language.currentLanguage] = "the {0} can be used here" };
        var go = new GameObject("toilet");
        var toilet = go.AddComponent<OpenBagMatch>();
        // An item fits when its matchInfo shares an entry with the prop's: the hook has the same
        // word as the toilet, the other item does not.
        toilet._editorData = new PropEditorData { UID = 6, matchInfo = new[] { "Hook" } };
        toilet.Init(EnterNodeType.Restart, ItemWorld.Get(900));
        UIInteractionNode node = TipNodeOver(go);
        var hook = new Pickup { dbData = ItemWorld.Get(901), editorData = new PropEditorData { matchInfo = new[] { "Hook" } } };
        var other = new Pickup { dbData = ItemWorld.Get(902), editorData = new PropEditorData { matchInfo = new[] { "Tap" } } };

        const string Tip = "Toilet: something glints in the tank.";
        // keyed: E presses this button now. A line naming E on a button E does not press sent a tester pressing E
        // at a door prompt by the screen's edge, to no effect.
        var cases = new (string what, PropsStation state, Pickup[] bag, bool keyed, string shown)[]
        {
            ("locked, empty bag: the tip alone says what it wants", PropsStation.Locked, Array.Empty<Pickup>(), true, Tip),
            ("locked, an item that fits nothing here", PropsStation.Locked, new[] { other }, true, Tip),
            ("locked, the hook held", PropsStation.Locked, new[] { other, hook }, true, Tip + "\n[E] use the small iron hook"),
            ("locked, the hook held, E on another button", PropsStation.Locked, new[] { other, hook }, false, Tip + "\nthe small iron hook can be used here"),
            ("locked, the hook held, E back on it", PropsStation.Locked, new[] { other, hook }, true, Tip + "\n[E] use the small iron hook"),
            ("locked for good: nothing fits", PropsStation.Locked | PropsStation.LockDead, new[] { hook }, true, Tip),
            ("open", PropsStation.None, new[] { hook }, true, Tip),
        };
        foreach ((string what, PropsStation state, Pickup[] bag, bool keyed, string shown) in cases)
        {
            // The bag is a shared singleton, so it is emptied before each case.
            BagPackCtrl.Instance.bagList.Clear();
            foreach (Pickup item in bag)
                BagPackCtrl.Instance.PutToBag(item, PutBagFlag.NotAnalystic | PutBagFlag.NotAudio);
            // Stations are flags that add up, so both locks are cleared first; otherwise the final
            // open case would still be locked.
            toilet.RemoveStation(PropsStation.Locked | PropsStation.LockDead);
            toilet.AddStation(state);
            node.UpdateNode(null, viewer);
            // The wording depends on whether E presses this button, so ShowKey comes before the
            // text is read.
            node.ShowKey(keyed);
            Assert.True(shown == node.showTips.text, what + ": " + node.showTips.text);
        }
    }

    // A paper's tip is the one every paper shares: it says which paper it is before E opens it.
    [Fact]
    public void A_paper_names_itself_in_its_shared_tip()
    {
        // Both texts belong to row 903. The expected line joins title and tip with a colon and
        // lowers the tip's first letter.
        Language.language[34] = new Dictionary<SystemLanguage, string> { [Language.currentLanguage] = "Patient List" };
        Language.language[35] = new Dictionary<SystemLanguage, string> { [Language.currentLanguage] = "Look closer" };
        var go = new GameObject("paper");
        var paper = go.AddComponent<OnlyWatchProps>();
        paper._editorData = new PropEditorData { UID = 8 };
        paper.Init(EnterNodeType.Restart, ItemWorld.Get(903));
        UIInteractionNode node = TipNodeOver(go);
        node.UpdateNode(null, viewer);
        Assert.Equal("Patient List: look closer", node.showTips.text);
    }

    [Fact]
    public void An_open_door_says_under_its_name_that_E_shuts_it()
    {
        Language.language[34] = new Dictionary<SystemLanguage, string> { [Language.currentLanguage] = "Washroom Door" };
        Language.language[UIInteractionNode.DoorShutsText] = new Dictionary<SystemLanguage, string> { [Language.currentLanguage] = "[E] shuts it" };
        Language.language[UIInteractionNode.DoorOpenText] = new Dictionary<SystemLanguage, string> { [Language.currentLanguage] = "it stands open" };
        var go = new GameObject("door");
        var door = go.AddComponent<NormalDoor>();
        door._editorData = new PropEditorData { UID = 7 };
        door.Init(EnterNodeType.Restart, ItemWorld.Get(903));
        UIInteractionNode node = TipNodeOver(go);

        // Goes from open to shut and back on one node, so the extra line has to disappear and
        // return. The door counts as open when Off is not set.
        var cases = new (string what, PropsStation state, bool keyed, string shown)[]
        {
            ("open", PropsStation.None, true, "Washroom Door\n[E] shuts it"),
            ("open, E on another button", PropsStation.None, false, "Washroom Door\nit stands open"),
            ("shut", PropsStation.Off, true, "Washroom Door"),
            ("open again", PropsStation.None, true, "Washroom Door\n[E] shuts it"),
        };
        foreach ((string what, PropsStation state, bool keyed, string shown) in cases)
        {
            // Off is cleared first because adding None would not remove it.
            door.RemoveStation(PropsStation.Off);
            door.AddStation(state);
            node.UpdateNode(null, viewer);
            node.ShowKey(keyed);
            Assert.True(shown == node.showTips.text, what + ": " + node.showTips.text);
        }
    }

    /// <summary>
    /// The eye is 1.96 m from the leaf's face. At 10 degrees the view meets it 0.35 m from the
    /// middle, inside the half width of 0.5; at 20 degrees it would be 0.71 m, past the edge.
    /// </summary>
    public static TheoryData<float, bool> ButtonPlaces => new()
    {
        // the view's heading in degrees (0: at the leaf's middle) -> whether the button sits where the view meets the leaf
        { 0f, true },
        { 10f, true },
        // Past the leaf's edge the view meets nothing of it: the button stays on its spot.
        { 20f, false },
    };

    [Theory]
    [MemberData(nameof(ButtonPlaces))]
    public void A_doors_button_sits_where_the_view_meets_its_leaf(float heading, bool onTheView)
    {
        (_, LookPoint look) = Door(5);
        world.World.Engine.RunFrame();
        float a = heading * MathF.PI / 180f;
        var eye = new Vector3(0f, 1.6f, -2f);
        var at = new Viewer(eye, eye, new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)), eye with { Y = 0 });

        // The position is asked for directly, so this test needs neither a tick nor a button.
        Vector3 placed = look.ButtonPosition(at);

        if (onTheView)
        {
            Vector3 along = placed - eye;
            // The cross product of two unit vectors is as long as the sine of the angle between
            // them, so this allows about 0.06 degrees. It would accept a point behind the eye too,
            // which the Z range below rules out; that range is the leaf's thickness plus 0.01 on
            // each side.
            Assert.True(Vector3.Cross(Vector3.Normalize(along), at.cameraForward).Length() < 1e-3f, "the button is off the view's line: " + placed);
            Assert.InRange(placed.Z, -0.05f, 0.05f);
        }
        else
            Assert.Equal(look.position, placed);
    }

    /// <summary>
    /// Half the screen is 960 by 540. Sideways the button alone keeps its half width of 60 plus 24
    /// clear, stopping at 876; with the 520 wide tip it is 260 plus 24, stopping at 676. Upwards
    /// the tip's top is 70 + 22 = 92 above the button's centre, so that replaces the 60. By the
    /// life ring the left limit is -640, but at y -100 the usual -876 applies.
    /// </summary>
    public static TheoryData<float, float, bool, float, float> EdgeCases => new()
    {
        // where the spot falls on a 1920 x 1080 screen (from its centre), whether its tip shows -> where the button goes
        { 0f, 0f, true, 0f, 0f },
        { 930f, 0f, false, 960f - 60f - 24f, 0f },
        { 930f, 0f, true, 960f - 260f - 24f, 0f },
        { -2000f, -700f, false, -960f + 60f + 24f, -540f + 60f + 24f },
        // The tip stands over the button: near the top the button comes down far enough to keep the tip below the
        // HUD's top band (the goal line, the top bar, the alarm light).
        { 0f, 530f, true, 0f, 540f - (70f + 22f) - Nightward.Game.Screens.ProgressTips.TopBand },
        { 0f, 530f, false, 0f, 540f - 60f - Nightward.Game.Screens.ProgressTips.TopBand },
        { 0f, 200f, true, 0f, 200f },
        // Nor over the life ring in the top left corner: the button moves right of it.
        { -900f, 200f, false, -960f + 260f + 60f, 200f },
        { -900f, -100f, false, -960f + 60f + 24f, -100f },
    };

    [Theory]
    [MemberData(nameof(EdgeCases))]
    public void A_button_near_the_screens_edge_is_kept_inside_it_with_its_tip(float x, float y, bool tip, float wantX, float wantY)
    {
        var area = new GameObject("redNodePoint").AddComponent<RectTransform>();
        area.sizeDelta = new Vector2(1920, 1080);
        var go = new GameObject("UIInteractionNode");
        var rect = go.AddComponent<RectTransform>();
        // These sizes are the source of the expected numbers: a 120 square button, and a tip 520
        // by 44 centred 70 above it.
        rect.sizeDelta = new Vector2(120, 120);
        go.transform.SetParent(area.transform, false);
        UIInteractionNode node = go.AddComponent<UIInteractionNode>();
        var tipGo = new GameObject("showTips");
        var tipRect = tipGo.AddComponent<RectTransform>();
        tipGo.transform.SetParent(go.transform, false);
        tipRect.sizeDelta = new Vector2(520, 44);
        tipRect.anchoredPosition = new Vector2(0, 70);
        node.showTips = tipGo.AddComponent<Nightward.Engine.Text>();
        node.showTips.text = tip ? "Ward wing door: two locks" : "";
        // Without a tip the text is empty and its object is off as well, so the tip's width should
        // not count.
        tipGo.SetActive(tip);

        Vector2 kept = node.KeepOnScreen(new Vector2(x, y), area);

        Assert.Equal(wantX, kept.X, 2);
        Assert.Equal(wantY, kept.Y, 2);
    }

    /// <summary>The nurse station's drawer, the key in it and the letter beside it, as the eye sees them.</summary>
    public static TheoryData<int> DrawerSpots => new() { 0, 1, 2 };

    [Theory]
    [MemberData(nameof(DrawerSpots))]
    public void Of_buttons_side_by_side_E_takes_the_one_looked_at_and_only_it_shows_the_key(int target)
    {
        var eye = new Vector3(8.77f, 1.6f, -5.28f);
        // Seen from this eye the first two spots are only about 7 degrees apart, and the third is
        // about 25 degrees from either, so choosing between the first two is the close call.
        Vector3[] spots = { new(8.45f, 0.7f, -6.45f), new(8.45f, 0.76f, -6.7f), new(7.6f, 0.88f, -6.8f) };
        var props = new List<PropsBase>();
        var used = new List<int>();
        foreach (Vector3 at in spots)
        {
            (PropsBase prop, LookPoint look) = Spot(1f, 0f);
            prop.transform.position = at;
            // A copy per pass: a handler that read props.Count itself would see 3 for every prop
            // by the time E is pressed.
            int index = props.Count;
            prop.onInteractive += _ => used.Add(index);
            props.Add(prop);
        }

        var looking = new Viewer(eye, eye, Vector3.Normalize(spots[target] - eye), eye with { Y = 0 });
        LookPoint.CurrentViewer = () => looking;
        foreach (PropsBase prop in props)
        {
            LookPoint look = prop.GetComponentInChildren<LookPoint>(true);
            // All three get their buttons before any frame runs, so the choice of E is made among
            // the full set.
            look.Tick(looking);
            look.uiNode.keyHint = new GameObject("key").AddComponent<Text>();
        }
        InteractionKeys.Register();

        // A frame without a key settles which button shows the hint, and that is read before the
        // press, since using a prop may change its button.
        world.World.Engine.RunFrame();
        bool[] keys = props.Select(p => p.GetComponentInChildren<LookPoint>(true).uiNode.keyShown).ToArray();
        world.World.Input.Press(KeyCode.E);
        world.World.Engine.RunFrame();

        // The list holds one entry per use, so this also rules out a second prop answering the
        // same press.
        Assert.Equal(new[] { target }, used);
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == target), keys);
    }

    // The storage key on its trolley below the open operation door's leaf, the view on the leaf: a pick-up near the
    // aim takes E from an open door (testers aimed a little high at the key and shut the door); one far off, or a
    // shut door, keeps it where the view is.
    //        the key's degrees aside of the aim and below it, the door open, what E presses
    [Theory]
    [InlineData(0f, 8f, true, "key")]
    [InlineData(8f, 0f, true, "key")]
    [InlineData(25f, 0f, true, "door")]
    [InlineData(0f, 8f, false, "door")]
    public void A_pick_up_beside_the_aim_takes_E_from_an_open_doors_leaf(float aside, float below, bool open, string pressed)
    {
        var eye = new Vector3(0f, 1.6f, 0f);
        (PropsBase door, _) = Spot<NormalDoor>(1.5f, 0f);
        // Puts the door at eye height straight down the view's line, so it is always what the aim
        // rests on.
        door.transform.position = new Vector3(0f, 1.6f, 1.5f);
        if (!open)
            door.AddStation(PropsStation.Off);
        (PropsBase key, _) = Spot<InteractiveToBag>(1.5f, 0f);
        float a = below * MathF.PI / 180, b = aside * MathF.PI / 180;
        // Turns the two angles into a direction and places the key 1.2 m along it, nearer than the
        // door at 1.5 m. With 8 degrees below and 0 aside it lands at (0, 1.43, 1.19). Being
        // nearer is not enough: the shut door still takes E in the last case.
        key.transform.position = eye + new Vector3(MathF.Sin(b) * MathF.Cos(a), -MathF.Sin(a), MathF.Cos(b) * MathF.Cos(a)) * 1.2f;
        var used = new List<string>();
        door.onInteractive += _ => used.Add("door");
        key.onInteractive += _ => used.Add("key");

        var looking = new Viewer(eye, eye, Vector3.UnitZ, eye with { Y = 0 });
        LookPoint.CurrentViewer = () => looking;
        // Both props need a button before the frames run, or the one without would drop out of the
        // choice.
        foreach (PropsBase prop in new[] { door, key })
        {
            LookPoint look = prop.GetComponentInChildren<LookPoint>(true);
            look.Tick(looking);
            look.uiNode.keyHint = new GameObject("key").AddComponent<Text>();
        }
        InteractionKeys.Register();

        world.World.Engine.RunFrame();
        world.World.Input.Press(KeyCode.E);
        world.World.Engine.RunFrame();

        Assert.Equal(new[] { pressed }, used);
    }

    /// <summary>
    /// Runs the node's own update step without an engine frame, so only the manual clock moves time
    /// in the tip test.
    /// </summary>
    private static void Tick(UIInteractionNode node) =>
        typeof(UIBtnBaseAccess).GetMethod(nameof(UIBtnBaseAccess.Update))!.Invoke(null, new object[] { node });

    private static class UIBtnBaseAccess
    {
        public static void Update(UIInteractionNode node) =>
            typeof(UIInteractionNode).GetMethod("OnChildUpdate", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.Invoke(node, null);
    }

    /// <summary>
    /// Answers every use with a tip built from its own row, which gives the tip test something to
    /// show on each press.
    /// </summary>
    private sealed class ShowTipsProp : OnlyInteractive
    {
        protected override InteractiveResult OnInteractive() => InteractiveResult.ShowTips(dbData);
    }
}
