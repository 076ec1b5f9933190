/*
 * Checks the level's interactive devices (tool stand, TV, memory link, supply boxes, HUD masks and
 * locator icons) against a small seeded world. xUnit builds a new instance of the class per test
 * case, so the constructor seeds the tables and starts a Story battle before the test body runs,
 * and Dispose tears the world down afterwards. A test usually creates a device with Device, starts
 * it with Init, acts on it, then reads its state or the queue of windows waiting to open. Battle,
 * window, player and event state sits in shared singletons and statics, so set-up that a device
 * reads has to come before the step that reads it.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Economy;
using Nightward.Game.Level;
using Nightward.Game.Players;
using Nightward.Game.Weapons;
using Nightward.Tests.Battle;
using Nightward.Tests.Weapons;

namespace Nightward.Tests.Level;

public sealed class DeviceTests : IDisposable
{
    /// <summary>
    /// Devices made by Device share this one props row, so the tip of 77 seeded for it is the value
    /// the TV cases expect.
    /// </summary>
    private const int DeviceRow = 900;
    private readonly MissionWorld world;

    public DeviceTests()
    {
        world = new MissionWorld(c =>
        {
            SqlMapper.InsertAll(c, new[] { new PropsData { ID = DeviceRow, UITip = 77 } });
            SqlMapper.InsertAll(c, new[] { new SupplyBoxData { ID = 801, propId = "210003" } });
        });
        Battle(PlayMode.Story);
        // A static hook answered with true, so whether a device is usable in these tests turns on
        // its own conditions and not on the player's state.
        PropsBase.PlayerCanAct = () => true;
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Replaces the running procedure, so a test may call it again to override the constructor's
    /// Story battle. Modes other than Speed become a story mission.
    /// </summary>
    private static void Battle(PlayMode mode) =>
        BattleController.Instance.m_ctrlProcedure = new OfferLog
        {
            m_currMission = new Mission(new MissionData { ID = 1, difficulty = 2, mode = mode == PlayMode.Speed ? MissionData.SpeedMode : MissionData.StoryMode }),
        };

    /// <summary>
    /// Writes one advert offer per TV id, pairing ids with states by position and stopping at the
    /// shorter list, so surplus ids get no row. The cases below show the meaning of the value: 1
    /// switches an offer off, 0 leaves it on.
    /// </summary>
    private static void Offers(params int[] states)
    {
        var rows = DataInit.GetSqlService<IapData>();
        for (int i = 0; i < OldTV.bulletTvId.Count && i < states.Length; i++)
            rows.tableList.Add(new IapData { ID = OldTV.bulletTvId[i], switchStation = states[i], consume = IapData.ConsumeAds, propID = "230011", propCount = "14" });
    }

    private static T Device<T>(int uid, Action<T> before = null) where T : PropsBase
    {
        var go = new GameObject(typeof(T).Name + uid);
        // The object stays inactive while its data is filled in, so code that runs on activation
        // already finds the UID, the DataID and whatever the before callback sets. Activating
        // first would start the device unconfigured. Init is left to the caller.
        go.SetActive(false);
        T p = go.AddComponent<T>();
        p._editorData = new PropEditorData { UID = uid, DataID = DeviceRow };
        before?.Invoke(p);
        go.SetActive(true);
        return p;
    }

    /// <summary>
    /// The result tells whether the device stays in the level: of a group of supply boxes, the ones
    /// not picked return false.
    /// </summary>
    private static bool Init(PropsBase p) => p.Init(EnterNodeType.Restart, DataInit.GetSqlService<PropsData>().WhereID(DeviceRow));

    /// <summary>
    /// Lists windows still queued to open, in queue order, so comparing the whole list also catches
    /// an unwanted extra window.
    /// </summary>
    private static List<string> Opened() => UIController.Instance.readyOpenWindow.Select(o => o.ui?.winName).ToList();

    private static Weapon Carry(PlayerWeaponManager manager, WeaponType type)
    {
        Weapon w = new GameObject(type.ToString()).AddComponent<Weapon>();
        w.weaponType = type;
        manager.ownWeapons.Add(w);
        return w;
    }

    [Fact]
    public void A_tool_stand_is_usable_only_with_a_weapon_that_takes_parts_and_refreshes_the_state_when_its_screen_closes()
    {
        WeaponToolStand stand = Device<WeaponToolStand>(119);
        Assert.True(Init(stand));
        // Read before this test has set a player, so the stand must answer false here rather than
        // throw.
        Assert.False(stand.canInteractive);

        Player player = new GameObject("Player").AddComponent<Player>();
        player.weaponManager = player.gameObject.AddComponent<PlayerWeaponManager>();
        PlayerCtrl.Instance.player = player;
        // A knife and a thrown weapon take no parts, so carrying both still leaves the stand
        // unusable; the pistol added later is what changes the answer.
        Carry(player.weaponManager, WeaponType.Knife);
        Carry(player.weaponManager, WeaponType.Thrown);
        Assert.False(stand.canInteractive);

        Carry(player.weaponManager, WeaponType.Pistol);
        Assert.True(stand.canInteractive);
        // Its look point asks every frame the stand is seen.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The same property was already read once above, so one-time costs such as JIT compilation
        // fall outside the measured span, and a single allocated byte on this thread fails the
        // test.
        Assert.True(stand.canInteractive);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(InteractiveResult.ResultType.Success, stand.Interactive().type);
        Assert.Equal(new[] { DeviceKeys.WeaponUpgradeUI }, Opened());
        Assert.Same(stand, UIController.Instance.readyOpenWindow.Peek().args[0]);

        // Nullable so that silence fails too: Assert.False rejects null, which is what remains if
        // closing the screen raises no event.
        bool? told = null;
        EventCenter.Register<bool>(PlayerWeaponManager.HasUpgradeKey, b => told = b);
        stand.OnUIClose(UITweenType.None);
        Assert.False(told);
    }

    /// <summary>
    /// Columns are mode, advert ready, style, button shown and tip. Story without an advert loses
    /// the button and shows tip 77 from the props row; Speed keeps its button with no advert ready.
    /// </summary>
    public static TheoryData<PlayMode, bool, InterActiveStyle, bool, int> TvCases => new()
    {
        { PlayMode.Story, true, InterActiveStyle.WatchTV, true, 0 },
        { PlayMode.Story, false, InterActiveStyle.ConnotWatchTV, false, 77 },
        { PlayMode.Speed, false, InterActiveStyle.Handle, true, 0 },
    };

    [Theory]
    [MemberData(nameof(TvCases))]
    public void The_tv_style_button_and_tip_follow_the_mode_and_a_ready_advert(PlayMode mode, bool ads, InterActiveStyle style, bool button, int tip)
    {
        Battle(mode);
        OldTV tv = Device<OldTV>(102, t => t.screen = new GameObject("screen").AddComponent<OldTvScreen>());
        tv.screen.haveAds = ads;
        Init(tv);

        Assert.Equal((style, button, tip), (tv.interActiveStyle, tv.interactiveButton, tv.tipsContent));
    }

    /// <summary>
    /// A single 0 among the four states is enough to make the TV usable in Story. With all four
    /// off, Speed still opens its own arms window.
    /// </summary>
    [Theory]
    [InlineData(PlayMode.Story, new[] { 1, 1, 1, 1 }, false, null)]
    [InlineData(PlayMode.Story, new[] { 1, 0, 1, 1 }, true, DeviceKeys.OldTVUI)]
    [InlineData(PlayMode.Speed, new[] { 1, 1, 1, 1 }, true, DeviceKeys.ArmsUI)]
    public void A_tv_whose_offers_are_all_switched_off_cannot_be_used_in_story_mode(PlayMode mode, int[] states, bool usable, string window)
    {
        Battle(mode);
        Offers(states);
        OldTV tv = Device<OldTV>(102);
        Init(tv);

        Assert.Equal(usable, tv.canInteractive);
        if (!usable)
            return;
        tv.Interactive();
        Assert.Equal(new[] { window }, Opened());
    }

    [Fact]
    public void The_tv_screen_flickers_on_the_game_clock_while_an_advert_is_ready_and_is_black_without_one()
    {
        OldTV tv = Device<OldTV>(102);
        var black = new Material(Color.black);
        var lit = new Material(Color.white);
        OldTvScreen screen = new GameObject("screen").AddComponent<OldTvScreen>();
        screen.transform.SetParent(tv.transform, false);
        screen.render = screen.gameObject.AddComponent<MeshRenderer>();
        (screen.blackPingmu, screen.haveAdsMat, screen.isCamera) = (black, lit, true);

        // Tick is called by hand with a chosen step, so the timings are exact and no engine frames
        // are needed.
        screen.Tick(0.1f);
        Assert.Same(black, screen.render.material);

        screen.haveAds = true;
        screen.Tick(2f);
        Assert.Same(lit, screen.render.material);
        Assert.Equal((1, 0f), (screen.screenType, screen.flicker));
        // Eight seconds on top of the two before end the lit phase: the type goes from 1 to 0, the
        // flicker becomes 0.35 and the timer starts again from 0.
        screen.Tick(8f);
        Assert.Equal((0, 0.35f, 0f), (screen.screenType, screen.flicker, screen.screenTime));
    }

    [Fact]
    public void The_memory_link_opens_the_buff_choice_unless_told_not_to()
    {
        MemoryLinkDevice link = Device<MemoryLinkDevice>(120);
        MemoryLinkDevice quiet = Device<MemoryLinkDevice>(121, d => d.dontOpenUI = true);
        Init(link);
        Init(quiet);

        link.Interactive();
        quiet.Interactive();

        // Both devices were used, so a list with one entry proves that the quiet one queued
        // nothing.
        Assert.Equal(new[] { DeviceKeys.BuffSelect }, Opened());
    }

    private static SupplyBoxView Box(int uid, int group) => Device<SupplyBoxView>(uid, b =>
    {
        // The group has to be set before activation, because boxes are already counted in groupBox
        // before Init is called on them.
        b._group = group;
        b.rewardID = SupplyType.Alloy;
        b.rewardCount = 3;
        b.offObj = new GameObject("off");
        b.openObj = new GameObject("open");
        b.offObj.transform.SetParent(b.transform, false);
        b.openObj.transform.SetParent(b.transform, false);
    });

    [Fact]
    public void Of_three_boxes_of_a_group_one_stays_it_opens_once_after_a_second_and_a_resume_shows_it_open()
    {
        // A fixed random source makes the pick repeatable. The test still looks up which box was
        // kept instead of assuming an index.
        RandomHelper.Source = new FixedRandom(0.5f);
        SupplyBoxView[] boxes = { Box(401, 2), Box(402, 2), Box(403, 2) };
        SupplyBoxView other = Box(404, 3);
        Assert.Equal(3, SupplyBoxView.groupBox[2].Count);

        // ToArray runs Init once per box. Left lazy, the query would call Init again on each later
        // pass over it, in Count and in IndexOf.
        bool[] kept = boxes.Select(Init).ToArray();
        Assert.Equal(1, kept.Count(k => k));
        Assert.True(Init(other));
        SupplyBoxView box = boxes[Array.IndexOf(kept, true)];
        // The saved id ends in the group number 2, not in the box's own uid (401 to 403), so it is
        // the same whichever box is kept.
        Assert.Equal(PropEntity.DifficultyName() + "SupplyBox2", box.localUid);

        box.RunLogical(ResponseID.Off, null, false, true, null);
        Assert.True(box.canInteractive);
        box.Interactive();
        Assert.Equal(new[] { DeviceKeys.SupplyBoxUI }, Opened());
        Assert.IsType<SupplyBox>(UIController.Instance.readyOpenWindow.Peek().args[0]);
        // The window is queued at once but the box still looks closed; the open model replaces the
        // closed one only after the engine has run on.
        Assert.False(box.openObj.activeSelf);

        world.Engine.Run(60);
        Assert.True(box.openObj.activeSelf);
        Assert.False(box.offObj.activeSelf);
        Assert.False(box.canInteractive);

        // What the battle save holds replays at once.
        string record = box.GetWriteDate();
        // A fresh box in a group of its own, so no other box competes with it for the pick. No
        // engine run follows ReadData, which shows that a restored box skips the opening delay.
        SupplyBoxView again = Box(405, 7);
        Init(again);
        again.RunLogical(ResponseID.Off, null, false, true, null);
        again.ReadData(record);
        Assert.True(again.openObj.activeSelf);
        Assert.False(again.canInteractive);
    }

    [Fact]
    public void Masks_tell_the_hud_only_about_devices_that_can_be_used_now()
    {
        var seen = new List<(bool, Transform)>();
        EventCenter.Register<bool, Transform>(DeviceKeys.MemLinkMask, (s, t) => seen.Add((s, t)));
        MemoryLinkDevice link = Device<MemoryLinkDevice>(120);
        MemLinkMask mask = new GameObject("mask").AddComponent<MemLinkMask>();
        mask.transform.SetParent(link.transform, false);
        mask.tar = link.transform;

        // Sent before the link is initialised, so it must raise no event. The expected list holds
        // just the two calls made after Init.
        mask.Seen(true);
        Init(link);
        mask.Seen(true);
        mask.Seen(false);

        Assert.Equal(new[] { (true, link.transform), (false, link.transform) }, seen);
        Assert.False(mask.isVisiable);
    }

    /// <summary>
    /// The scale falls evenly from 0.75 at 0 m to 0.5 at 10 m and stays there: at 5 m it is 0.75 -
    /// 0.25 * 5 / 10 = 0.625, and 25 m gives the same as 10 m.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.75f)]
    [InlineData(5f, 0.625f)]
    [InlineData(10f, 0.5f)]
    [InlineData(25f, 0.5f)]
    public void A_locator_shrinks_with_distance_up_to_its_range(float metres, float scale)
    {
        ToolsStandICon icon = new GameObject("icon").AddComponent<ToolsStandICon>();
        Assert.Equal(new Vector3(scale), icon.ScaleAt(metres));
    }

    [Fact]
    public void A_locator_hides_its_image_behind_a_wall_and_itself_when_its_device_is_gone()
    {
        ToolsStandICon icon = new GameObject("icon").AddComponent<ToolsStandICon>();
        icon.image = new GameObject("image").AddComponent<Image>();
        icon.image.transform.SetParent(icon.transform, false);
        var player = new GameObject("player") { tag = "Player" };
        // The player has a collider too, and the image must still show with it in place; only the
        // wall at z = 2, between the device at the origin and the player at z = 4, hides it.
        player.AddComponent<BoxCollider>();
        player.transform.position = new Vector3(0, 0, 4);
        icon.viewer = () => (player.transform, null);
        var device = new GameObject("device");
        icon.ShowIcon(device.transform);
        world.Engine.Run(1);

        icon.Follow();
        Assert.True(icon.image.gameObject.activeSelf);

        var wall = new GameObject("wall");
        wall.AddComponent<BoxCollider>();
        wall.transform.position = new Vector3(0, 0, 2);
        // One engine step after adding the wall, and again after destroying the device, lets the
        // change take effect before Follow looks at the scene.
        world.Engine.Run(1);
        icon.Follow();
        Assert.False(icon.image.gameObject.activeSelf);

        EngineObject.Destroy(device);
        world.Engine.Run(1);
        icon.Follow();
        // A blocked view turns off just the child image, while a lost device ends the showing and
        // deactivates the icon's whole object.
        Assert.False(icon.isShow);
        Assert.False(icon.gameObject.activeSelf);
    }
}
