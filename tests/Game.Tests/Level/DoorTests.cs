/*
 * Exercises doors, safes, code pads and chained doors through their station flags, interaction
 * results, sounds, portals and saved state. xUnit builds the class anew for each test, so each
 * gets its own ItemWorld, disposed afterwards. Most tests make a prop with Door<T>, drive it with
 * RunLogical or Interactive, and read the station back. The door resume tests depend on one order:
 * play, AddProps, Save, world.Resume, rebuild with the same UID, repeat the start response, then
 * LocalSave.Read.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Battle;
using Nightward.Game.Level;
using Nightward.Game.Weapons;
using Nightward.Tests.Framework;

namespace Nightward.Tests.Level;

public sealed class DoorTests : IDisposable
{
    /// <summary>
    /// These flags combine with |, and a door that is open and unlocked has none of them, which the
    /// tables write as 0.
    /// </summary>
    private const PropsStation Off = PropsStation.Off;
    private const PropsStation Locked = PropsStation.Locked;
    private const PropsStation Dead = PropsStation.LockDead;

    /// <summary>
    /// Door&lt;T&gt; fetches row 902 for its doors, and 1500 is the tip a lock-dead touch must
    /// report; row 101 serves as the key item.
    /// </summary>
    private readonly ItemWorld world = new(new PropsData { ID = 902, interactiveTip = 1500, UITip = 1501 }, ItemWorld.Row(101));

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Editor data, type and leaves are filled in before Init, so Init meets a complete door. The
    /// default uid of 102 is what lets a second call after a resume stand for the same door, and
    /// what the expected "changeStation[102,Off]" refers to. Without keys, matchInfo is an empty
    /// array, not null.
    /// </summary>
    private static T Door<T>(int uid = 102, int leaves = 1, DoorType type = DoorType.Rotate, params string[] keys) where T : NormalDoor
    {
        var go = new GameObject("door" + uid);
        T door = go.AddComponent<T>();
        door._editorData = new PropEditorData { UID = uid, DataID = 902, matchInfo = keys };
        door.doorType = type;
        // Each leaf is a child of the door with its own 90 degree turn about y as the open value;
        // leaves = 2 gives leaf0 and leaf1. The count matters to the sound tests.
        door.doorInfo = Enumerable.Range(0, leaves).Select(i =>
        {
            var leaf = new GameObject("leaf" + i);
            leaf.transform.SetParent(go.transform, false);
            return new DoorInfo { door = leaf.transform, openValue = new Vector3(0, 90, 0) };
        }).ToArray();
        Assert.True(door.Init(EnterNodeType.Restart, ItemWorld.Get(902)));
        return door;
    }

    /// <summary>
    /// Starting from Locked | Dead without Off separates responses that add flags from those that
    /// replace them: Off keeps both locks and adds itself, while HalfOff leaves Off alone.
    /// RemoveLockDead takes Locked away along with Dead, and On clears everything.
    /// </summary>
    public static TheoryData<PropsStation, ResponseID, bool, PropsStation> ResponseCases => new()
    {
        // before, response, with performance -> after
        { Off | Locked | Dead, ResponseID.On, true, 0 },
        { Off | Locked | Dead, ResponseID.On, false, 0 },
        { Locked | Dead, ResponseID.Off, true, Off | Locked | Dead },
        { Locked | Dead, ResponseID.Off, false, Off | Locked | Dead },
        { Locked | Dead, ResponseID.HalfOff, true, Off },
        { 0, ResponseID.Lock, false, Off | Locked },
        { Off | Locked, ResponseID.RemoveLock, true, Off },
        { 0, ResponseID.LockDead, true, Off | Locked | Dead },
        { Off | Locked | Dead, ResponseID.RemoveLockDead, false, Off },
    };

    [Theory]
    [MemberData(nameof(ResponseCases))]
    public void Door_responses_set_the_stations_alike_live_and_restored(PropsStation before, ResponseID response, bool live, PropsStation after)
    {
        NormalDoor door = Door<NormalDoor>();
        // The flags are set directly, so the case does not depend on how Init or an earlier
        // response left the door.
        door.SwitchStation(before);

        door.RunLogical(response, null, live, true, null);

        Assert.Equal(after, door.station);
    }

    /// <summary>
    /// An ordinary Off played after LockDead must not weaken the lock, neither in the running game
    /// nor through the save.
    /// </summary>
    [Fact]
    public void A_lock_dead_door_stays_lock_dead_after_a_resume()
    {
        NormalDoor door = Door<NormalDoor>();
        door.RunLogical(ResponseID.LockDead, door, false, false, null);
        door.RunLogical(ResponseID.Off, null, true, true, null);
        PropsCtrl.Instance.AddProps(door);
        PropsCtrl.Instance.Save();

        // From here on a new door with the same UID stands in for the saved one, and only what
        // Save kept can reach it.
        world.Resume();
        NormalDoor again = Door<NormalDoor>();
        // The start response goes first and the record is read over it; in the reverse order the
        // start response would have the last word.
        again.RunLogical(ResponseID.LockDead, again, false, false, null);
        LocalSave.Read(again);

        Assert.Equal(Off | Locked | Dead, again.station);
        Assert.Equal(InteractiveResult.ResultType.LockDead, again.Interactive().type);
    }

    /// <summary>
    /// In the second row On clears the start lock and Off shuts the door, leaving Off. After the
    /// resume the start Lock gives Off | Locked again, so reading the record has to remove Locked,
    /// not merely add flags. With nothing played, the start response stands.
    /// </summary>
    public static TheoryData<ResponseID, ResponseID[], PropsStation> ResumeCases => new()
    {
        // the start response every load applies, what the player did -> the door after a save and a resume
        { ResponseID.Lock, new[] { ResponseID.On }, 0 },
        { ResponseID.Lock, new[] { ResponseID.On, ResponseID.Off }, Off },
        { ResponseID.Lock, new[] { ResponseID.HalfOff }, Off },
        { ResponseID.Lock, new[] { ResponseID.On, ResponseID.Off, ResponseID.Lock }, Off | Locked },
        { ResponseID.Lock, new[] { ResponseID.RemoveLock }, Off },
        { ResponseID.Off, new[] { ResponseID.LockDead, ResponseID.Off }, Off | Locked | Dead },
        { ResponseID.Lock, new[] { ResponseID.On, ResponseID.LockDead }, Off | Locked | Dead },
        { ResponseID.Lock, Array.Empty<ResponseID>(), Off | Locked },
    };

    [Theory]
    [MemberData(nameof(ResumeCases))]
    public void A_resumed_door_stands_as_it_was_saved_over_its_start_response(ResponseID start, ResponseID[] played, PropsStation after)
    {
        NormalDoor door = Door<NormalDoor>();
        door.RunLogical(start, door, false, false, null);
        // Played responses run with performance, unlike the start response; no frames are run
        // before the save, so the station has to be right before the leaves have finished moving.
        foreach (ResponseID r in played)
            door.RunLogical(r, door, true, true, null);
        PropsCtrl.Instance.AddProps(door);
        PropsCtrl.Instance.Save();

        world.Resume();
        NormalDoor again = Door<NormalDoor>();
        again.RunLogical(start, again, false, false, null);
        LocalSave.Read(again);

        Assert.Equal(after, again.station);
    }

    /// <summary>
    /// With a fitting key the touch succeeds but leaves the door locked, because the opening itself
    /// comes later through UseKey. Only opening a shut, unlocked door offers the graph a station
    /// change; closing one offers nothing.
    /// </summary>
    public static TheoryData<PropsStation, bool, InteractiveResult.ResultType, PropsStation, string> TouchCases => new()
    {
        // stations, fitting key in the bag -> result, stations after, graph offers
        { Off | Locked | Dead, true, InteractiveResult.ResultType.LockDead, Off | Locked | Dead, "" },
        { Off | Locked, false, InteractiveResult.ResultType.Fail, Off | Locked, "" },
        { Off | Locked, true, InteractiveResult.ResultType.Success, Off | Locked, "" },
        { Off, false, InteractiveResult.ResultType.Success, 0, "changeStation[102,Off]" },
        { 0, false, InteractiveResult.ResultType.Success, Off, "" },
    };

    [Theory]
    [MemberData(nameof(TouchCases))]
    public void A_touch_opens_closes_asks_for_a_key_or_reports_lock_dead(PropsStation before, bool key, InteractiveResult.ResultType result, PropsStation after, string offered)
    {
        NormalDoor door = Door<NormalDoor>(keys: "K1");
        door.SwitchStation(before);
        // The pickup fits because its matchInfo holds the same "K1" as the door's.
        if (key)
            BagPackCtrl.Instance.PutToBag(new Pickup { dbData = ItemWorld.Get(101), editorData = new PropEditorData { matchInfo = new[] { "K1" } } }, PutBagFlag.None);

        InteractiveResult got = door.Interactive();

        Assert.Equal(result, got.type);
        Assert.Equal(after, door.station);
        // Other kinds of offer are filtered out, and joining the rest gives "" when there is none
        // and exposes a repeated one.
        Assert.Equal(offered, string.Join(";", world.Procedure.offers.Where(o => o.StartsWith("changeStation"))));
        if (result == InteractiveResult.ResultType.LockDead)
            Assert.Equal(1500, got.tips);
    }

    /// <summary>
    /// Follows a key through the whole exchange: the touch finds a fit, the bag yields the entity,
    /// a wrong item is refused, and the right one opens the door.
    /// </summary>
    [Fact]
    public void The_key_used_from_the_bag_opens_the_door_and_the_node_graph_hears_it()
    {
        NormalDoor door = Door<DoctorDoor>(keys: "K1");
        door.RunLogical(ResponseID.Lock, door, false, false, null);
        var key = new Pickup { dbData = ItemWorld.Get(101), editorData = new PropEditorData { UID = 101, matchInfo = new[] { "K1" } } };
        BagPackCtrl.Instance.PutToBag(key, PutBagFlag.None);

        Assert.Equal(InteractiveResult.ResultType.Success, door.Interactive().type);
        PropEntity fitting = BagPackCtrl.Instance.CanMatchFromBag(door);
        // An entity other than the fitting one, here from a row with ID 555, must leave the lock
        // in place.
        door.UseKey(fitting, PropEntity.GetEntity(new PropsData { ID = 555 }));
        Assert.True(door.ContainStation(Locked));
        // The item is used first and then handed to the door; afterwards the bag must be empty and
        // the key counted as used exactly once.
        fitting.OnUse();
        door.UseKey(fitting, fitting);

        Assert.Equal(PropsStation.None, door.station);
        Assert.Empty(BagPackCtrl.Instance.bagList);
        Assert.Equal(1, key.used);
        Assert.Contains("changeStation[102,Off]", world.Procedure.offers);
    }

    /// <summary>
    /// The sender decides as much as the kind does: a two-leaf rotating door opened by itself plays
    /// opendoor2, but opendoor5 when something else sent the event. A null sound means the
    /// combination is silent, as with three leaves.
    /// </summary>
    public static TheoryData<DoorType, int, bool, bool, string> SoundCases => new()
    {
        // type, leaves, opening, by itself -> sound
        { DoorType.Rotate, 1, true, true, "opendoor1" },
        { DoorType.Rotate, 2, true, true, "opendoor2" },
        { DoorType.Rotate, 3, true, true, null },
        { DoorType.Rotate, 2, true, false, "opendoor5" },
        { DoorType.Move, 1, true, true, "opendoor4" },
        { DoorType.Move, 2, true, true, "opendoor3" },
        { DoorType.Move, 2, true, false, null },
        { DoorType.Rotate, 1, false, true, "closedoor1" },
        { DoorType.Rotate, 2, false, true, "closedoor2" },
        { DoorType.Move, 1, false, true, null },
        { DoorType.Move, 2, false, true, "closedoor3" },
        { DoorType.Move, 1, false, false, "closedoor4" },
    };

    [Theory]
    [MemberData(nameof(SoundCases))]
    public void Door_sounds_follow_kind_leaves_and_sender(DoorType type, int leaves, bool open, bool itself, string sound)
    {
        NormalDoor door = Door<NormalDoor>(leaves: leaves, type: type);
        // A door counts as acting by itself when it is passed as its own sender.
        IEventCallback sender = itself ? door : new OtherSender();

        Assert.Equal(sound, open ? door.OpenSound(sender) : door.CloseSound(sender));
    }

    [Fact]
    public void A_half_open_door_turns_a_third_of_the_way_and_a_door_without_leaves_gets_its_child()
    {
        NormalDoor door = Door<NormalDoor>();
        // Without performance the leaf is placed at once, so the angle can be read with no frames
        // run: a third of 90 is 30 degrees.
        door.RunLogical(ResponseID.HalfOff, null, false, true, null);
        Assert.True(Vector3.Distance(new Vector3(0, 30, 0), door.doorInfo[0].door.localEulerAngles) < 1e-3f);

        var go = new GameObject("bare");
        // The child must carry LeafName and exist before Init, which builds the missing doorInfo
        // entry from it with an open value of 100 degrees.
        new GameObject(NormalDoor.LeafName).transform.SetParent(go.transform, false);
        NormalDoor bare = go.AddComponent<NormalDoor>();
        bare._editorData = new PropEditorData { UID = 103 };
        bare.doorInfo = Array.Empty<DoorInfo>();
        bare.Init(EnterNodeType.Restart, null);
        Assert.Equal((NormalDoor.LeafName, new Vector3(0, 100, 0)), (bare.doorInfo[0].door.name, bare.doorInfo[0].openValue));
    }

    [Fact]
    public void An_animated_door_is_busy_until_its_leaves_arrive_and_then_sets_its_obstacle()
    {
        NormalDoor door = Door<NormalDoor>();
        door.obstacle = door.gameObject.AddComponent<NavMeshObstacle>();
        // Run with performance, the response leaves the door busy and closed to interaction until
        // the movement ends.
        door.RunLogical(ResponseID.Lock, door, true, true, null);
        Assert.True(door._isOnOpen);
        Assert.False(door.canInteractive);

        // Forty frames must outlast the movement; a slower door would need more here and in the
        // portal test.
        for (int i = 0; i < 40; i++)
            world.World.Engine.RunFrame();

        Assert.False(door._isOnOpen);
        Assert.True(door.obstacle.enabled);
    }

    /// <summary>
    /// A closing door shows what is behind it until it has stopped, so a live Off reads true and
    /// then false. Without performance there is no movement and both readings agree.
    /// </summary>
    public static TheoryData<ResponseID, bool, bool, bool> PortalCases => new()
    {
        // response, with performance -> what is behind shows while the door moves, and once it has stopped
        { ResponseID.On, true, true, true },
        { ResponseID.HalfOff, true, true, true },
        { ResponseID.Off, true, true, false },
        { ResponseID.Lock, true, true, false },
        { ResponseID.On, false, true, true },
        { ResponseID.Off, false, false, false },
        { ResponseID.RemoveLock, false, false, false },
    };

    [Theory]
    [MemberData(nameof(PortalCases))]
    public void A_shut_door_opens_its_portal_as_it_starts_to_move_and_shuts_it_once_it_has_closed(ResponseID response, bool live, bool moving, bool stopped)
    {
        NormalDoor door = Door<NormalDoor>();
        door.occlus = door.gameObject.AddComponent<OcclusionPortal>();
        // The portal starts shut, so an open one can only come from the response.
        door.occlus.open = false;
        door.RunLogical(response, door, live, true, null);
        // Read before any frame runs, this is the state at the very start of the movement.
        Assert.Equal(moving, door.occlus.open);

        for (int i = 0; i < 40; i++)
            world.World.Engine.RunFrame();
        Assert.Equal(stopped, door.occlus.open);
    }

    /// <summary>
    /// For four figures the roll must be requested once, as (1000, 9999), which is high + 1. The
    /// scripted source answers with low, so the code is "1000", already of full length without
    /// padding.
    /// </summary>
    [Theory]
    [InlineData(4, 1000, 9998)]
    [InlineData(6, 100000, 999998)]
    public void A_rolled_code_has_its_figures_and_is_shared_under_its_key(int figure, int low, int high)
    {
        var random = new ScriptedRandom(new[] { low }, null);
        // The source has to be in place before InitPassword, which makes the roll.
        RandomHelper.Source = random;
        var pass = new Password { isRandom = true, randomKey = "safe1", figure = figure }.InitPassword();

        Assert.Equal((low, high + 1), random.IntCalls.Single());
        Assert.Equal(low.ToString(), Password.Get("safe1"));
        Assert.Equal(pass.password, Password.Get("safe1"));
        // An unknown key yields an empty string, not null.
        Assert.Equal("", Password.Get("none"));
    }

    /// <summary>
    /// The safe is not registered with PropsCtrl here: the code has to survive under its randomKey
    /// alone.
    /// </summary>
    [Fact]
    public void A_rolled_code_read_before_a_save_still_opens_the_safe_after_the_resume()
    {
        var safe = Door<SafeBox>(uid: 104);
        safe.passwordHelper = new Password { isRandom = true, randomKey = "s", figure = 4 };
        safe.passwordHelper.InitPassword();
        string code = Password.Get("s");
        PropsCtrl.Instance.Save();

        world.Resume();
        var again = new Password { isRandom = true, randomKey = "s", figure = 4 }.InitPassword(EnterNodeType.FromSave);
        // Key "t" had no code when the game was saved, so loading must still roll one of four
        // figures.
        var fresh = new Password { isRandom = true, randomKey = "t", figure = 4 }.InitPassword(EnterNodeType.FromSave);

        Assert.Equal(code, again.password);
        Assert.Equal(4, fresh.password.Length);
    }

    [Fact]
    public void A_safe_shows_its_target_once_the_code_is_typed_and_counts_two_interactions()
    {
        var inside = new GameObject("inside").AddComponent<OnlyInteractive>();
        inside._editorData = new PropEditorData { UID = 777 };
        // Registering the target lets the safe find it by targetID 777.
        PropsCtrl.Instance.AddProps(inside);
        var go = new GameObject("safe");
        SafeBox safe = go.AddComponent<SafeBox>();
        safe._editorData = new PropEditorData { UID = 105, initLogicModel = new InitLogicModel { responseID = ResponseID.Lock } };
        safe.targetID = 777;
        safe.RunLogical(ResponseID.Lock, null, false, false, null);
        // Init on a locked safe hides the target, so the lock is applied first.
        safe.Init(EnterNodeType.Restart, null);
        Assert.False(inside.gameObject.activeSelf);

        safe.Interactive();
        // The touch and the typed code each add to interactiveCount, which makes 2.
        safe.OnCodeTyped();

        Assert.True(inside.gameObject.activeSelf);
        Assert.Equal(2, safe.interactiveCount);
    }

    [Fact]
    public void A_target_taken_out_of_the_safe_stays_gone_when_a_continue_replays_the_safes_opening()
    {
        var inside = new GameObject("inside").AddComponent<OnlyInteractive>();
        inside._editorData = new PropEditorData { UID = 777 };
        PropsCtrl.Instance.AddProps(inside);
        SafeBox safe = new GameObject("safe").AddComponent<SafeBox>();
        safe._editorData = new PropEditorData { UID = 105 };
        safe.targetID = 777;
        // Continued: the taken card's own record hides it, then the safe starts locked and its record opens it.
        inside.RunLogical(ResponseID.Hide, null, false, true, null);
        safe.RunLogical(ResponseID.Lock, null, false, false, null);
        safe.Init(EnterNodeType.FromSave, null);
        safe.RunLogical(ResponseID.On, null, false, true, null);

        // The safe must really have opened, or the hidden target below would prove nothing.
        Assert.False(safe.ContainStation(Locked));
        Assert.False(inside.gameObject.activeSelf);
    }

    [Fact]
    public void A_code_pad_whose_record_is_its_code_comes_back_unlocked_over_its_start_lock()
    {
        var pad = new GameObject("pad").AddComponent<PasswordInputer>();
        pad._editorData = new PropEditorData { UID = 106 };
        // Continued: the start lock, then the record's last response, the code's On (the power's unlock is not kept).
        pad.RunLogical(ResponseID.Lock, null, false, false, null);
        pad.RunLogical(ResponseID.On, null, false, true, null);

        Assert.False(pad.ContainStation(Locked), "the pad came back without power");
        Assert.False(pad.ContainStation(PropsStation.Off));
    }

    [Fact]
    public void A_chain_breaks_only_for_its_weapons()
    {
        ChainDoor door = Door<ChainDoor>();
        var chain = new GameObject("chain").AddComponent<Chain>();
        chain.weapon = WeaponType.Knife;
        // Chain and door refer to each other: a hit on the chain has to unlock the door.
        chain.door = door;
        door.chain = chain;
        door.RunLogical(ResponseID.Lock, door, false, false, null);

        // The pistol does not match the chain's Knife, so the door can still only be watched.
        chain.OnHurt(new Damage { weaponType = WeaponType.Pistol });
        Assert.Equal(InterActiveStyle.Watch, door.interActiveStyle);
        chain.OnHurt(new Damage { weaponType = WeaponType.Knife });

        Assert.False(door.ContainStation(Locked));
        Assert.False(chain.gameObject.activeSelf);
    }

    /// <summary>
    /// Only its identity matters, as a sender that is not the door, so the callback does nothing.
    /// </summary>
    private sealed class OtherSender : IEventCallback
    {
        public void EventCallback(uint eventID, IEventCallback receiver)
        {
        }
    }
}
