using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Level;
using Nightward.Game.Players;
using Nightward.Game.Tutorial;
using Nightward.Game.Weapons;
using Nightward.Tests.App;
using Nightward.Tests.Data;

namespace Nightward.Tests.Level;

/// <summary>
/// The Easy story mission on the real content, its level scenes and their props: items taken into the bag, a lock
/// opened with the key from the bag, the node graph moving on as the props report, the weapon pick-up arming the
/// player, a safe opened with the code its notebook shows, and a valve that turns the steam off.
/// </summary>
[StartsEarly]
public sealed class LevelPropsFlowTests : IDisposable
{
    private readonly AppHarness app = new(ContentPaths.Content);

    public LevelPropsFlowTests() => StartEasy(app);

    /// <summary>A later game (the lesson done) from the menus into Easy, until its first node's props run.</summary>
    internal static void StartEasy(AppHarness app)
    {
        LocalFileMgr.Record(NewGameTeaching.key);
        app.LoadFirstScene();
        Assert.True(app.RunUntil(() => GamePlay.Instance != null && GamePlay.Instance.startupStep == 21, 1000), "the game did not reach the menus");
        // Easy, as its menu entry opens it.
        MissionSystem.Instance.OpenGame(0, EnterNodeType.Restart);
        Assert.True(app.RunUntil(() => Prop<PropsBase>(107)?.isActive == true, 3000), "the first node's props never started");
    }

    public void Dispose() => app.Dispose();

    internal static T Prop<T>(int uid) where T : PropsBase =>
        PropsCtrl.Instance.AllListed.OfType<T>().FirstOrDefault(p => p.key == uid);

    private static string NodeKey => BattleController.Instance.ctrlProcedure?.CurrentNode?.key;

    /// <summary>The bag window's use callback of the last request to open it, then the item's use, as its use button does.</summary>
    private static void UseFromBag()
    {
        OpenInfo open = UIController.Instance.readyOpenWindow.Last(o => o.ui.winName == OpenBagMatch.BagWindow);
        var key = (PropEntity)open.args[1];
        ((Action<PropEntity>)open.args[2])(key);
        key.OnUse();
    }

    /// <summary>The route to the ward wing door with both its keys in the bag: the hook, the card from the toilet, the ward key.</summary>
    internal static void TakeBothWardKeys(AppHarness app)
    {
        Take(Prop<SmallIronHook>(107));
        Prop<Toilet>(105).Interactive();
        UseFromBag();
        Prop<InpatientDepartmentCard>(106).OnButtonPutToBag();
        Assert.True(app.RunUntil(() => NodeKey == "1", 2000), "the wards' node was not entered; at " + NodeKey);
        Take(Prop<DoubleKeyWard>(112));
        Assert.True(app.RunUntil(() => Prop<DoubleKeyDoor>(201)?.isActive == true, 2000), "the ward wing's door never started");
        Assert.Equal(2, Prop<DoubleKeyDoor>(201).KeysHeld());
    }

    private static void Take(InteractiveToBag item)
    {
        Assert.True(item.isActive && item.hasEnoughInteractiveCount, item.name + " " + item.station + " " + item.interactiveCount);
        Assert.Equal(InteractiveResult.ResultType.Success, item.Interactive().type);
        item.OnButtonPutToBag();
    }

    // A shot is taken by what its ray meets: an egg's collider carries the egg, and one that strays a hand's breadth
    // from the egg's middle (the pistol's spread from the hip) still meets it; one that passes a forearm wide does
    // not. Testers shot eggs dead centre with a pistol and a rifle and nothing happened: the collider was the drawn
    // ball's, beneath the egg, and found no egg to hurt.
    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.1f, true)]
    [InlineData(0.45f, false)]
    public void A_shot_near_an_egg_takes_it(float wide, bool taken)
    {
        Eggs[] eggs = EngineObject.FindObjectsOfType<Eggs>();
        Assert.NotEmpty(eggs);
        foreach (Eggs egg in eggs)
        {
            Collider shape = Assert.Single(egg.GetComponentsInChildren<Collider>(true));
            Assert.Same(egg, Weapon.FindHurt(shape));
            Vector3 centre = egg.GetComponentInChildren<MeshRenderer>()!.transform.position, eye = centre + new Vector3(-2f, 1.2f, 0f);
            Vector3 aim = Vector3.Normalize(centre + new Vector3(0f, 0f, wide) - eye);
            Assert.Equal(taken, shape.Raycast(new Ray(eye, aim), out _, 5f));
        }
    }

    // An egg taken says so on the caption line: a tester saw it gone and could not tell whether it counted.
    [Fact]
    public void A_taken_egg_says_so()
    {
        Assert.True(app.RunUntil(() => EngineObject.FindObjectsOfType<Nightward.Game.Screens.CaptionLine>().Any(c => c.isActiveAndEnabled), 900), "no caption line came up");
        Eggs egg = EngineObject.FindObjectsOfType<Eggs>().First();
        Assert.True(egg.OnHurt(default));
        app.Frames(2);
        Assert.False(egg.gameObject.activeSelf);
        Assert.Equal(Eggs.FoundText, Nightward.Game.Screens.CaptionLine.current);
    }

    // With a cup in the hand, taking the other drops the held one: its prompt says so, or E at it seems to do nothing.
    [Fact]
    public void The_second_cup_says_a_cup_is_carried_one_at_a_time()
    {
        WaterCup first = Prop<WaterCup>(115), second = Prop<WaterCup>(116);
        Assert.Equal(20186, second.tipsContent);
        Assert.Equal(InteractiveResult.ResultType.Success, first.Interactive().type);
        Assert.True(app.RunUntil(() => PlayerCtrl.Instance.player.weaponManager.HoldsAThrowable, 300), "the cup never came into the hand");
        Assert.Equal(WaterCup.OneAtATimeText, second.tipsContent);
    }

    // Opened with its code, the office safe stands open: only its keypad slid out, and testers saw a shut safe.
    [Fact]
    public void The_office_safe_swings_its_front_open()
    {
        DoorPromptReachTests.ToNode(app, "2", 307);
        SafeBox safe = Prop<SafeBox>(307);
        Transform front = safe.transform.Find("Front");
        Assert.NotNull(front);
        Assert.Same(front, safe.doorInfo.Single().door);
        safe.OnCodeTyped();
        app.Frames(150);
        Assert.InRange(Mathf.DeltaAngle(0, front.localEulerAngles.Y), -101f, -99f);
    }

    // Its prompt says the handle is missing: the leaf showed its handles all the same.
    [Fact]
    public void Ward_twos_door_has_no_handle_until_it_opens()
    {
        DoorPromptReachTests.ToNode(app, "1", 205);
        HandleDoor door = Prop<HandleDoor>(205);
        Assert.True(door.ContainStation(PropsStation.Locked));
        Assert.Equal(2, door.handle.Count(h => h));
        Assert.All(door.handle, h => Assert.False(h.activeSelf, h.name + " shows on the locked door"));
        door.RunLogical(ResponseID.On, null, false, false, null);
        Assert.All(door.handle, h => Assert.True(h.activeSelf, h.name + " is missing on the opened door"));
    }

    [Fact]
    public void The_hook_fishes_the_card_out_of_the_toilet_and_the_wards_open_to_both_keys()
    {
        Take(Prop<SmallIronHook>(107));
        Assert.Equal(1, PropEntity.Find(240102).count);

        Toilet toilet = Prop<Toilet>(105);
        Assert.True(toilet.ContainStation(PropsStation.Locked));
        toilet.Interactive();
        UseFromBag();
        Assert.False(toilet.ContainStation(PropsStation.Locked));
        Prop<InpatientDepartmentCard>(106).OnButtonPutToBag();
        Assert.Equal(1, PropEntity.Find(240101).count);
        Assert.True(app.RunUntil(() => NodeKey == "1", 2000), "the wards' node was not entered; at " + NodeKey);

        Assert.True(app.RunUntil(() => Prop<DoubleKeyDoor>(201)?.isActive == true, 2000), "the ward wing's door never started");
        DoubleKeyDoor door = Prop<DoubleKeyDoor>(201);
        Assert.True(door.ContainStation(PropsStation.Locked));
        // One card of the two: the door says both are needed and opens no bag.
        int opened = UIController.Instance.readyOpenWindow.Count(o => o.ui.winName == OpenBagMatch.BagWindow);
        InteractiveResult oneKey = door.Interactive();
        Assert.Equal(InteractiveResult.ResultType.ShowTips, oneKey.type);
        Assert.Equal(20057, oneKey.tips);
        Assert.Equal(opened, UIController.Instance.readyOpenWindow.Count(o => o.ui.winName == OpenBagMatch.BagWindow));
        Assert.True(door.ContainStation(PropsStation.Locked));

        Take(Prop<DoubleKeyWard>(112));
        door.Interactive();
        UseFromBag();
        Assert.False(door.ContainStation(PropsStation.Off));
        Assert.False(door.ContainStation(PropsStation.Locked));
        Assert.DoesNotContain(BagPackCtrl.Instance.bagList, e => e.dbData?.ID is 240101 or 240103); // both keys spent
    }

    // The wards' node begins with the card in hand: a touch of the toilet without the hook only opens the bag, and the
    // goal line and the map, which follow the node, stay on the first area.
    [Fact]
    public void Touching_the_toilet_without_the_hook_keeps_the_first_node()
    {
        Prop<Toilet>(105).Interactive();
        app.Frames(60);
        Assert.Equal("0", NodeKey);
    }

    [Fact]
    public void A_fresh_story_battle_starts_with_the_knife_in_hand_and_both_knives_recorded_as_found()
    {
        var player = PlayerCtrl.Instance.player;
        Assert.NotNull(player);
        PlayerWeaponManager slots = player.weaponManager;
        Assert.Contains(slots.ownWeapons, w => w != null && w.weaponType == WeaponType.Knife);
        Assert.Equal(WeaponType.Knife, slots.weaponSlots[0].weapon?.weaponType);
        Assert.True(PropEntity.Find(230001).isGet);
        Assert.True(PropEntity.Find(230002).isGet);
        Assert.NotNull(WeaponRows.SaveTable.Where(r => r.weaponID == 101));
        Assert.True(app.RunUntil(() => player.currentPossessWeapon is WeaponKnife, 300),
            "the knife never came into the hands; held " + player.currentPossessWeapon);
    }

    [Fact]
    public void The_pistol_on_the_counter_arms_the_player_and_its_box_fills_the_stock()
    {
        var player = PlayerCtrl.Instance.player;
        Assert.NotNull(player);
        Take(Prop<Pistol>(113));
        Assert.True(app.RunUntil(() => player.weaponManager.ownWeapons.Any(w => w != null && w.weaponType == WeaponType.Pistol), 200),
            "the pistol never reached the player");

        Take(Prop<PistolBullet>(114));
        Assert.True(BulletEntity.GetBulletCount(BulletType.Bullet_045) >= 14);
    }

    [Fact]
    public void The_notebook_shows_the_safes_rolled_code_the_pad_opens_the_safe_and_the_valve_turns_the_steam_off()
    {
        // Through the first two nodes by what enters the next: the card, then the dagger.
        Prop<PropsBase>(106).Interactive();
        Assert.True(app.RunUntil(() => Prop<Dagger>(209)?.isActive == true, 2000), "the wards' props never started");
        Take(Prop<Dagger>(209));
        Assert.True(app.RunUntil(() => Prop<SafeBox>(307)?.isActive == true, 2000), "the operation area's props never started");

        SafeBox safe = Prop<SafeBox>(307);
        string code = Password.Get("OfficeSafe");
        Assert.Matches("^[0-9]{6}$", code);
        NotebookWithPassword notebook = Prop<NotebookWithPassword>(308);
        Assert.Contains(code, notebook.des);
        Assert.False(Prop<EntranceGuardCard>(306).gameObject.activeSelf);

        Assert.True(safe.canInteractive || safe.ContainStation(PropsStation.Locked));
        safe.Interactive();
        OpenInfo pad = UIController.Instance.readyOpenWindow.Last(o => o.ui.winName == PasswordPad.Window);
        Assert.Equal(code, pad.args[0]);
        ((Action)pad.args[1])();
        Assert.False(safe.ContainStation(PropsStation.Locked));
        // The office's music box takes the doll from ward 1: it plays, and the coin beside it shows.
        BrokenMusicBox box = Prop<BrokenMusicBox>(311);
        Assert.True(box.ContainStation(PropsStation.Locked));
        Assert.False(box.doll.activeSelf);
        Assert.False(Prop<PropsBase>(312).gameObject.activeSelf);
        Take(Prop<FractureMusicBox>(215));
        box.Interactive();
        UseFromBag();
        Assert.False(box.ContainStation(PropsStation.Locked));
        Assert.True(box.doll.activeSelf);
        Assert.True(Prop<PropsBase>(312).gameObject.activeSelf);

        EntranceGuardCard card = Prop<EntranceGuardCard>(306);
        Assert.True(card.gameObject.activeSelf);
        Take(card);
        Assert.True(app.RunUntil(() => Prop<Valve>(403)?.isActive == true, 2000), "the boiler room's props never started");

        // The card opens the boiler room's door from corridor C, and is spent on it.
        EntranceGuardDoor boilerDoor = Prop<EntranceGuardDoor>(401);
        Assert.True(app.RunUntil(() => boilerDoor.isActive, 2000), "the boiler room's door never started");
        Assert.True(boilerDoor.ContainStation(PropsStation.Locked));
        boilerDoor.Interactive();
        UseFromBag();
        Assert.False(boilerDoor.ContainStation(PropsStation.Locked));
        Assert.False(boilerDoor.ContainStation(PropsStation.Off));
        Assert.DoesNotContain(BagPackCtrl.Instance.bagList, e => e.dbData?.ID == 240111);

        Steam steam = Prop<Steam>(402);
        Assert.False(steam.ContainStation(PropsStation.Off));
        Valve valve = Prop<Valve>(403);
        Transform rim = valve.handle.Find("Rim") ?? valve.handle;
        System.Numerics.Vector3 faceBefore = rim.up;
        System.Numerics.Quaternion turnedFrom = valve.handle.rotation;
        valve.Interactive();
        Assert.True(steam.ContainStation(PropsStation.Off));
        // The wheel spins about its own axis: its disc still faces the room, only the spokes have turned.
        app.Frames(90);
        Assert.True(System.Numerics.Vector3.Dot(faceBefore, rim.up) > 0.999f, $"the valve's disc tipped over: {faceBefore} -> {rim.up}");
        Assert.True(Math.Abs(System.Numerics.Quaternion.Dot(turnedFrom, valve.handle.rotation)) < 0.99f, "the wheel never turned");

        // The pump cage is chained: a thrown cup does not cut the chain, a knife does, then the cage opens.
        ChainDoor cage = Prop<ChainDoor>(411);
        Assert.True(cage.ContainStation(PropsStation.Locked));
        // The chain hangs on the boiler room's side of the mesh (the room lies west of the cage), where a blade or a
        // shot from the room reaches it; on the inner side the mesh took every hit.
        System.Numerics.Vector3 chainAt = cage.chain.transform.position;
        Assert.True(Physics.Raycast(chainAt - System.Numerics.Vector3.UnitX * 2f, System.Numerics.Vector3.UnitX, out RaycastHit hit, 3f,
            Weapon.ShotMask, Weapon.ShotTriggers), "nothing in front of the chain");
        Assert.Same(cage.chain.gameObject, hit.collider.gameObject);
        // A shot or a blade hurts the first hurt object on the collider it meets: that must be the chain.
        Assert.Same(cage.chain, Weapon.FindHurt(hit.collider));
        Assert.Equal(InteractiveResult.ResultType.ShowTips, cage.Interactive().type);
        cage.chain.OnHurt(new Damage { weaponType = WeaponType.Thrown });
        Assert.True(cage.ContainStation(PropsStation.Locked));
        cage.chain.OnHurt(new Damage { weaponType = WeaponType.Knife });
        Assert.False(cage.ContainStation(PropsStation.Locked));
        Assert.False(cage.chain.gameObject.activeSelf);
        AssertButtonFromTheRoom(cage);
        cage.Interactive();
        Assert.False(cage.ContainStation(PropsStation.Off));
        // Lifted, the front's lower edge clears the line from a player standing in the room to the rifle inside.
        app.Frames(60);
        LookPoint rifle = Prop<PropsBase>(412).GetComponentInChildren<LookPoint>(true);
        foreach (System.Numerics.Vector3 eye in new System.Numerics.Vector3[] { new(64.2f, 1.6f, -3.6f), new(65.2f, 1.6f, -4.3f), new(64.6f, 1.1f, -4.6f) })
        {
            rifle.inCamera = true;
            rifle.Tick(new Viewer(eye, eye, System.Numerics.Vector3.Normalize(rifle.position - eye), eye - System.Numerics.Vector3.UnitY * 1.6f));
            Assert.True(rifle.isCreatInterUI, "no rifle button from " + eye);
        }
    }

    /// <summary>
    /// A player standing in the boiler room a little over a metre before the cage, looking at its look point, gets
    /// the button: the spot is on the room's side of the mesh and nothing solid lies between it and the eye.
    /// </summary>
    private static void AssertButtonFromTheRoom(ChainDoor cage)
    {
        LookPoint spot = cage.GetComponentInChildren<LookPoint>(true);
        Assert.True(spot.position.X < cage.transform.position.X, "the cage's look point is inside the cage at " + spot.position);
        System.Numerics.Vector3 eye = spot.position + new System.Numerics.Vector3(-1.3f, 0.5f, 0);
        spot.inCamera = true;
        // No player body in this fixture: the look test alone decides.
        PropsBase.PlayerCanAct = () => true;
        spot.Tick(new Viewer(eye, eye, System.Numerics.Vector3.Normalize(spot.position - eye), eye - System.Numerics.Vector3.UnitY * 1.6f));
        Assert.True(spot.isCreatInterUI, $"no button: forward {spot.isForward} prop can {cage.canInteractive} active {cage.isActive} dontShow {cage.dontShowUI} ray {spot.RayPlayer(eye)} hits "
            + string.Join(",", Physics.RaycastAll(spot.position, System.Numerics.Vector3.Normalize(eye - spot.position), 2f, LookPoint.RayMask).Select(h => h.collider?.gameObject?.name)));
    }

    [Fact]
    public void A_pick_up_behind_a_shut_door_offers_no_button_until_the_door_opens()
    {
        // Straight to the operation area, as the developer's next-node key reports the nodes' waits.
        for (int i = 0; i < 2; i++)
        {
            (NodeCondition condition, string[] args) = Nightward.Platform.DeveloperMission.NextReport(BattleController.Instance.ctrlProcedure.CurrentNode);
            BattleController.Instance.TryNextNode(condition, args);
            string want = (i + 1).ToString();
            Assert.True(app.RunUntil(() => NodeKey == want, 2000), "node " + want + " was not entered; at " + NodeKey);
        }

        Assert.True(app.RunUntil(() => Prop<TapeDoor>(301)?.isActive == true && Prop<AnesthesiaRoomKey>(303)?.isActive == true, 2000),
            "the operation area's props never started");
        TapeDoor door = Prop<TapeDoor>(301);
        AnesthesiaRoomKey key = Prop<AnesthesiaRoomKey>(303);
        Assert.True(door.ContainStation(PropsStation.Off));
        LookPoint spot = key.GetComponentInChildren<LookPoint>(true);
        // In the corridor before the door (x 48), looking through the doorway past the open leaf at the key on the trolley.
        System.Numerics.Vector3 eye = new(47.4f, 1.5f, -0.72f);
        Assert.True(System.Numerics.Vector3.Distance(eye, spot.position) < 3.5f, "the eye is out of reach of " + spot.position);
        PropsBase.PlayerCanAct = () => true;
        void Look()
        {
            spot.inCamera = true;
            spot.Tick(new Viewer(eye, eye, System.Numerics.Vector3.Normalize(spot.position - eye), eye - System.Numerics.Vector3.UnitY * 1.5f));
        }

        Look();
        Assert.False(spot.isCreatInterUI, "the key offered its button through the shut door");
        Assert.False(spot.RayPlayer(eye));
        // Sealed, it shows its tape; cut open, the tape is gone.
        Assert.True(door.tape != null && door.tape.activeInHierarchy && door.tape.GetComponentsInChildren<MeshRenderer>().Length >= 2, "the taped door shows no tape");

        door.RunLogical(ResponseID.On, door, true, true, null);
        app.Frames(60);
        Assert.False(door.tape!.activeSelf, "the tape stays on the opened door");
        Look();
        Assert.True(spot.isCreatInterUI, "no button through the open doorway: hits " + string.Join(",",
            Physics.RaycastAll(spot.position, System.Numerics.Vector3.Normalize(eye - spot.position), 3.5f, LookPoint.SightMask).Select(h => h.collider?.gameObject?.name + " of " + h.collider?.GetComponentInParent<PropsBase>()?.key + " at " + h.point + " rot " + h.collider?.transform.eulerAngles)) + " door " + door.station);
    }

    [Fact]
    public void The_item_view_and_the_bag_show_the_items_model_in_the_preview_cameras_picture()
    {
        InteractiveToBag hook = Prop<SmallIronHook>(107);
        hook.Interactive();
        app.Frames(30);
        var view = UIController.Instance.currentUI?.viewBase as Nightward.Game.Screens.BagInteractiveUI;
        Assert.NotNull(view);
        AssertPreviewShows(view.rawImage, hook);
        // Its name over its words.
        Assert.Equal(Language.GetContent(hook.dbData!.title) + "\n" + hook.des, view.propDescribe.text);

        view.OnPutToBag();
        Assert.True(app.RunUntil(() => UIController.Instance.currentUI?.winName == UICtrl.GameWindow && !UIController.Instance.isBusy, 300));
        Assert.False(hook.uiModel != null && hook.uiModel.activeSelf, "the view's close left the model out");

        UIController.Instance.Open(Nightward.Game.Screens.BagUI.Window, UITweenType.None, "2");
        app.Frames(30);
        var bag = UIController.Instance.currentUI?.viewBase as Nightward.Game.Screens.BagUI;
        Assert.NotNull(bag);
        AssertPreviewShows(bag.renderTexture, bag.currentCell.cellEntity);
    }

    // The key that offered the pick-up, or Enter, takes it as the button does; the press that opened the view,
    // still held, does not.
    [Theory]
    [InlineData(KeyCode.E)]
    [InlineData(KeyCode.Return)]
    public void The_pick_up_view_takes_on_a_new_press_of_E_or_Enter(KeyCode key)
    {
        InteractiveToBag hook = Prop<SmallIronHook>(107);
        app.Input.Press(KeyCode.E);
        hook.Interactive();
        app.Frames(30);
        Assert.Equal(Nightward.Game.Screens.BagInteractiveUI.Window, UIController.Instance.currentUI?.winName);
        Assert.Equal(0, PropEntity.Find(240102)?.count ?? 0);
        app.Input.Release(KeyCode.E);
        app.Frames(2);
        Assert.Equal(0, PropEntity.Find(240102)?.count ?? 0);

        app.Input.Tap(key);
        Assert.True(app.RunUntil(() => (PropEntity.Find(240102)?.count ?? 0) == 1, 60), "the hook was not taken by " + key);
    }

    // The preview camera's picture keeps the last model drawn; a bag opened with nothing chosen must not show an
    // item that was used up since, under an empty title.
    [Fact]
    public void A_bag_opened_after_its_shown_item_was_used_up_shows_no_stale_picture()
    {
        Take(Prop<SmallIronHook>(107));
        Take(Prop<InteractiveToBag>(133));
        UIController.Instance.Open(Nightward.Game.Screens.BagUI.Window, UITweenType.None, "2");
        app.Frames(30);
        var bag = (Nightward.Game.Screens.BagUI)UIController.Instance.currentUI!.viewBase;
        AssertPreviewShows(bag.renderTexture, bag.currentCell!.cellEntity);
        UIController.Instance.Back();
        Assert.True(app.RunUntil(() => UIController.Instance.currentUI?.winName == UICtrl.GameWindow && !UIController.Instance.isBusy, 300));

        Prop<Toilet>(105).Interactive();
        UseFromBag();
        Assert.Equal(0, PropEntity.Find(240102)?.count ?? 0);
        UIController.Instance.Open(Nightward.Game.Screens.BagUI.Window, UITweenType.None);
        app.Frames(30);
        bag = (Nightward.Game.Screens.BagUI)UIController.Instance.currentUI!.viewBase;
        Assert.Null(bag.currentCell);
        Assert.False(bag.renderTexture.enabled, "the preview shows a picture with nothing chosen");

        bag.OnClickCell(bag.cellList[0]);
        app.Frames(5);
        AssertPreviewShows(bag.renderTexture, bag.currentCell!.cellEntity);
    }

    private static void AssertPreviewShows(RawImage image, Nightward.Game.Screens.IWatchObject shown)
    {
        Camera camera = Nightward.Game.Screens.UI3DShow.Instance.camera;
        Assert.True(camera.isActiveAndEnabled);
        Assert.NotNull(camera.targetTexture);
        Assert.Same(camera.targetTexture, image.renderTexture);
        Assert.True(image.enabled && image.gameObject.activeInHierarchy);
        GameObject model = shown.uiModel;
        Assert.True(model != null && model.activeInHierarchy, "the model is not shown");
        Assert.Same(Nightward.Framework.UI.UICommpont.creatPoint3D, model.transform.parent);
    }

    [Fact]
    public void The_tap_from_ward_two_fits_the_washroom_basin_the_blood_drains_and_the_alloy_shows()
    {
        WashBasin basin = Prop<WashBasin>(109);
        Assert.True(basin.ContainStation(PropsStation.Locked));
        Assert.False(basin.handle.activeSelf);
        Assert.True(basin.blood.activeSelf);
        Assert.False(Prop<PropsBase>(110).gameObject.activeSelf);

        Prop<PropsBase>(106).Interactive();
        Assert.True(app.RunUntil(() => Prop<WaterTap>(208)?.isActive == true, 2000), "the wards' props never started");
        Take(Prop<WaterTap>(208));
        basin.Interactive();
        UseFromBag();

        Assert.False(basin.ContainStation(PropsStation.Locked));
        Assert.True(basin.handle.activeSelf);
        Assert.True(basin.blood2.activeSelf);
        Assert.True(Prop<PropsBase>(110).gameObject.activeSelf);
        Assert.True(app.RunUntil(() => !basin.blood.activeSelf, 200), "the blood never drained");
        Assert.True(basin.downBlood[0].localPosition.Y < -0.07f);
    }

    /// <summary>The orders a player may leave the ward door in before saving: open; open, walked through and shut again
    /// (the record's last response is then Off, which once replayed over the start lock and locked the door for good
    /// with its keys already spent); shut while its opening still moves.</summary>
    public static TheoryData<string> DoorOrders => new() { "open", "shut again", "shut during the tween" };

    [Theory]
    [MemberData(nameof(DoorOrders))]
    public void A_door_opened_with_its_keys_comes_back_unlocked_with_its_keys_spent(string order)
    {
        Take(Prop<SmallIronHook>(107));
        Prop<Toilet>(105).Interactive();
        UseFromBag();
        Prop<InpatientDepartmentCard>(106).OnButtonPutToBag();
        Assert.True(app.RunUntil(() => NodeKey == "1", 2000));
        Take(Prop<DoubleKeyWard>(112));
        Assert.True(app.RunUntil(() => Prop<DoubleKeyDoor>(201)?.isActive == true, 2000));
        Prop<DoubleKeyDoor>(201).Interactive();
        UseFromBag();
        Assert.False(Prop<DoubleKeyDoor>(201).ContainStation(PropsStation.Locked));
        if (order == "shut during the tween")
            Prop<DoubleKeyDoor>(201).RunLogical(ResponseID.Off, null, true, true, null);
        else
            app.Frames(30);
        if (order == "shut again")
        {
            Assert.True(app.RunUntil(() => Prop<DoubleKeyDoor>(201).canInteractive, 600), "the opening never ended: " + Prop<DoubleKeyDoor>(201)._isOnOpen);
            Prop<DoubleKeyDoor>(201).Interactive();
            app.Frames(30);
        }

        // Left as the back key's popup leaves: saved, then out to the menus.
        Assert.True(app.RunUntil(() => UIController.Instance.currentUI?.viewBase is Nightward.Game.Screens.GameUI && !UIController.Instance.isBusy, 300));
        ((Nightward.Game.Screens.GameUI)UIController.Instance.currentUI.viewBase).LeaveBattle();
        Assert.True(app.RunUntil(() => BattleController.Instance.gameStation != GameStation.Battle && GamePlay.Instance.startupStep == 21 && !UIController.Instance.isBusy, 2000), "the battle was not left");
        app.Frames(60);
        app.Restart();
        app.LoadFirstScene();
        Assert.True(app.RunUntil(() => GamePlay.Instance != null && GamePlay.Instance.startupStep == 21, 1000));
        MissionSystem.Instance.OpenGame(0, EnterNodeType.FromSave);
        Assert.True(app.RunUntil(() => Prop<DoubleKeyDoor>(201)?.isActive == true && UIController.Instance.currentUI?.winName == UICtrl.GameWindow, 3000),
            "the continued battle never reached its game screen");
        app.Frames(30);

        DoubleKeyDoor door = Prop<DoubleKeyDoor>(201);
        Assert.False(door.ContainStation(PropsStation.Locked), "the door is locked again: " + door.station);
        Assert.Equal(order != "open", door.ContainStation(PropsStation.Off));
        Assert.Empty(door.KeysInBag());
        // Shut or open, it opens to a touch now that its keys are gone.
        if (door.ContainStation(PropsStation.Off))
        {
            Assert.Equal(InteractiveResult.ResultType.Success, door.Interactive().type);
            Assert.False(door.ContainStation(PropsStation.Off), "the door did not open: " + door.station);
        }
    }

    [Fact]
    public void After_a_save_and_a_continue_the_bag_the_stock_and_the_taken_props_are_as_left()
    {
        var player = PlayerCtrl.Instance.player;
        Take(Prop<Pistol>(113));
        Assert.True(app.RunUntil(() => player.weaponManager.ownWeapons.Any(w => w != null && w.weaponType == WeaponType.Pistol), 200));
        Take(Prop<PistolBullet>(114));
        Take(Prop<SmallIronHook>(107));
        long stock = BulletEntity.GetBulletCount(BulletType.Bullet_045);
        Assert.True(stock >= 14);

        // Saved, then the game quits and starts again, and the menus continue the battle.
        var saving = BattleController.Instance.Save(SaveFlag.None);
        Assert.True(app.RunUntil(() => saving.GetAwaiter().IsCompleted, 300), "the save did not finish");
        Assert.True(LocalSave.hasSave);
        app.Restart();
        app.LoadFirstScene();
        Assert.True(app.RunUntil(() => GamePlay.Instance != null && GamePlay.Instance.startupStep == 21, 1000), "the game did not come back to the menus");
        MissionSystem.Instance.OpenGame(0, EnterNodeType.FromSave);
        Assert.True(app.RunUntil(() => Prop<PropsBase>(107) != null && BattleController.Instance.gameStation == GameStation.Battle, 3000), "the battle did not continue");
        Assert.True(app.RunUntil(() => Prop<PropsBase>(107)?.isActive == true && UIController.Instance.currentUI?.winName == UICtrl.GameWindow, 3000),
            "the continued battle never reached its game screen");

        Assert.Equal(1, PropEntity.Find(240102)?.count);
        Assert.Equal(stock, BulletEntity.GetBulletCount(BulletType.Bullet_045));
        // A weapon found in story play stays the player's: the collection's record says so.
        Assert.Contains(PlayerCtrl.Instance.player.weaponManager.ownWeapons, w => w != null && w.weaponType == WeaponType.Pistol);
        Assert.False(Prop<PropsBase>(107).gameObject.activeSelf);
        // A box's hide while it waits to come back is not recorded: a save keeps it as it was before.
        Assert.True(Prop<PropsBase>(114).gameObject.activeSelf);
        Assert.True(Prop<PropsBase>(105).ContainStation(PropsStation.Locked));
    }
}
