/*
 * Runs Drop, from picking a table entry to saving and restoring bags, on in-memory rows that
 * MissionWorld loads. Randomness comes from Script, which replaces the global RandomHelper.Source,
 * so a test scripts its draws before it spawns anything. The LoadBag hook builds bags in code and
 * notes them in spawned, while bagged collects what reaches the bag pack. Drop, BattleController
 * and the bag pack hold static state, so the constructor sets hooks up and Dispose clears up after
 * each test, and tests that set m_ctrlProcedure put it back to null.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Economy;
using Nightward.Game.Weapons;
using Nightward.Game.Battle;
using Nightward.Game.Level;
using Nightward.Game.Monsters;
using Nightward.Tests.Framework;

namespace Nightward.Tests.Battle;

public sealed class DropTests : IDisposable
{
    /// <summary>
    /// The underscore lists run in parallel: in row 17 the first entry is item 210001 with a count
    /// of 1 to 3 and weight 1. The rows differ in one trait each, such as saveData 0 in row 18,
    /// noDrop 1 in row 19 and a zero weight in row 22.
    /// </summary>
    private static readonly DropData[] Drops =
    {
        new() { ID = 17, propID = "210001_210002_210003", min = "1_1_2", max = "3_3_5", weight = "1_0_3", noDrop = 0, saveData = 1 },
        new() { ID = 18, propID = "210001", min = "1", max = "1", weight = "1", noDrop = 0, saveData = 0 },
        new() { ID = 19, propID = "210001", min = "1", max = "1", weight = "1", noDrop = 1, saveData = 1 },
        new() { ID = 20, propID = "210001", min = "1", max = "1", weight = "1", noDrop = 0.5f, saveData = 1 },
        new() { ID = 21, propID = "210001_210002", min = "0_x", max = "0_2", weight = "1_0", noDrop = 0, saveData = 1 },
        new() { ID = 22, propID = "210001", min = "1", max = "1", weight = "0", noDrop = 0, saveData = 1 },
        new() { ID = 23, propID = "230011", min = "4", max = "4", weight = "1", noDrop = 0, saveData = 1 },
    };

    /// <summary>
    /// The bag is a prop itself and needs its own row. The matchInfo of 230011 is split at the
    /// underscore into the two matchs that the ammunition test reads.
    /// </summary>
    private static readonly PropsData[] Props =
    {
        new() { ID = Drop.BagPropId }, new() { ID = 210001 }, new() { ID = 210002 }, new() { ID = 210003 },
        new() { ID = 230011, prefab = "PistolBullet", matchInfo = "Pistol_Ammo" },
    };

    private readonly MissionWorld world = new(c =>
    {
        SqlMapper.InsertAll(c, Drops);
        SqlMapper.InsertAll(c, Props);
    });

    private readonly List<DropBag> spawned = new();
    private readonly List<(PropEntity item, long count)> bagged = new();

    public DropTests()
    {
        BagPackCtrl.Instance.onPut += (item, count, _) => bagged.Add((item, count));
        // Bags come straight from code instead of the prefab.
        Drop.LoadBag = (parent, done) =>
        {
            // A null parent is allowed here because Spawn passes none.
            var go = new GameObject("DropBag");
            if (parent)
                go.transform.SetParent(parent);
            DropBag bag = go.AddComponent<DropBag>();
            spawned.Add(bag);
            // The callback runs before LoadBag returns, which lets the tests read the bag right
            // after GetDrop.
            done(bag);
        };
    }

    /// <summary>
    /// xUnit makes a new instance per test but statics outlive it, so the singletons are emptied
    /// here before the world goes.
    /// </summary>
    public void Dispose()
    {
        BagPackCtrl.Instance.Dispose();
        PropEntity.ResetAll();
        world.Dispose();
    }

    /// <summary>
    /// The integers feed the count draws and the floats the no-drop and weight draws, in the order
    /// in which the code asks for them.
    /// </summary>
    private static ScriptedRandom Script(IEnumerable<int> ints = null, IEnumerable<float> floats = null)
    {
        var r = new ScriptedRandom(ints, floats);
        RandomHelper.Source = r;
        return r;
    }

    /// <summary>
    /// Usable only for rows that surely drop under the current script, since an empty drop never
    /// calls back and fails the null check. The place is set after the drop, so code that saves
    /// bags has to read it later.
    /// </summary>
    private static DropBag Spawn(int id, Vector3 at)
    {
        DropBag got = null;
        new Drop(id).GetDrop(null, p => got = (DropBag)p);
        Assert.NotNull(got);
        got.transform.position = at;
        return got;
    }

    /// <summary>
    /// The fraction is multiplied by the weight sum 1 + 0 + 3 = 4. So 0.2 gives 0.8, inside the
    /// first weight, while 0.25 gives 1.0, which is already past it and lands on the third entry.
    /// </summary>
    public static TheoryData<float, int, int, long> WeightCases => new()
    {
        // weight fraction of the sum 4, scripted count, item, count
        { 0f, 2, 210001, 2 },
        { 0.2f, 1, 210001, 1 },
        { 0.25f, 4, 210003, 4 },   // the zero weight owns no interval
        { 1f, 5, 210003, 5 },      // the top of the draw goes to the last weight that can be drawn
    };

    [Theory]
    [MemberData(nameof(WeightCases))]
    public void A_weighted_entry_is_picked_with_a_count_from_its_range(float weightDraw, int count, int item, long expected)
    {
        ScriptedRandom r = Script(new[] { count }, new[] { weightDraw });
        var drop = new Drop(17);
        DropBag bag = null;
        drop.GetDrop(PartType.Head, DamageType.Normal, null, p => bag = (DropBag)p);

        // The bag is one item of its own kind, hence the count 1 and BagPropId below; the drawn
        // item and its number are in drops.
        var (entity, n) = Assert.Single(bag.drops);
        Assert.Equal((item, expected), (entity.dbData.ID, n));
        Assert.Same(bag, drop.prop);
        Assert.Same(drop, bag.dropType);
        Assert.True(bag.isDrop);
        Assert.Equal(1, bag.count);
        Assert.Equal(Drop.BagPropId, bag.dbData.ID);
        Assert.Equal(EnterNodeType.None, bag.enterType);
        // noDrop 0 makes no no-drop draw: the one float draw is the weight draw.
        Assert.Equal(new[] { (0f, 4f) }, r.FloatCalls);
        // The upper bound of the integer draw is exclusive, so a range of 1 to 3 asks for (1, 4)
        // and 2 to 5 asks for (2, 6).
        Assert.Equal(item == 210001 ? (1, 4) : (2, 6), r.IntCalls.Single());
    }

    [Theory]
    [InlineData(19, 0f, false)]   // noDrop 1 never drops
    [InlineData(20, 0.4f, false)] // chance 0.5 at least the draw: nothing
    [InlineData(20, 0.6f, true)]
    [InlineData(21, 0f, false)]   // count 0 ("x" reads as 0 for the second minimum; the first range is 0 to 0)
    [InlineData(22, 0f, false)]   // no weight at all
    [InlineData(404, 0f, false)]  // no such row
    public void Empty_drops_spawn_nothing_and_never_call_back(int id, float noDropDraw, bool drops)
    {
        // Row 20 uses the first float for its no-drop draw and the second for the weight. Rows
        // with noDrop 0 use the first one for the weight.
        Script(null, new[] { noDropDraw, 0f });
        int calls = 0;
        new Drop(id).GetDrop(null, _ => calls++);
        Assert.Equal(drops ? 1 : 0, calls);
        Assert.Equal(drops ? 1 : 0, spawned.Count);
        // A missing row is the one case here that must also be logged as an error; the message
        // says that row 404 has no drops.
        if (id == 404)
            Assert.Contains("404没有掉落物,请检查表", world.Log.Errors);
    }

    [Fact]
    public void Entries_read_from_the_row_in_order_with_bad_numbers_as_zero()
    {
        // Row 21 has min "0_x", and the unreadable "x" becomes 0 without losing the entry or
        // shifting its neighbours.
        var drop = new Drop(21);
        Assert.Equal(new[] { (210001, 0, 0, 1f), (210002, 0, 2, 0f) },
            drop.propsData.Select(e => (e.propsData.ID, e.minCount.value, e.maxCount.value, e.rate.value)));
    }

    [Theory]
    [InlineData(DamageType.Execution, PartType.Body, 6)]
    [InlineData(DamageType.Assassination, PartType.Body, 10)]
    [InlineData(DamageType.Normal, PartType.Head, 4)]
    [InlineData(DamageType.Normal, PartType.Body, 2)]
    [InlineData(DamageType.Normal | DamageType.Critical, PartType.Head, 2)]
    public void Speed_battles_scale_counts_by_the_kill(DamageType dt, PartType part, long expected)
    {
        // With a base count of 1 and a kill token factor of 2, the expected numbers imply 3 for an
        // execution (1 × 3 × 2 = 6), 5 for an assassination and 2 for a normal head hit. A normal
        // hit combined with Critical gets no head factor.
        BattleController.Instance.m_ctrlProcedure = new SpeedProcedure(new Mission(new MissionData { ID = 9, mode = MissionData.SpeedMode }));
        Drop.KillTokenFactor = () => 2f;
        var info = new Drop.DropItemInfo(new PropsData { ID = 210001 }, 1, 1, 1);
        Assert.Equal(expected, info.GetDropCount(part, dt));

        // Without a speed procedure neither the kill nor the token counts, so the plain 1 comes
        // back.
        BattleController.Instance.m_ctrlProcedure = null;
        Assert.Equal(1, info.GetDropCount(part, dt));
    }

    [Fact]
    public void A_speed_run_multiplies_counts_by_its_own_kill_token()
    {
        // KillTokenFactor is not replaced here, so the factor has to come from the token of the
        // running procedure: 1 × 3 × 2 = 6.
        var run = new SpeedProcedure(new Mission(new MissionData { ID = 9, mode = MissionData.SpeedMode }))
        {
            killMonsterToken = new KillMonsterTokenAdd(null) { product = 2f },
        };
        BattleController.Instance.m_ctrlProcedure = run;
        var info = new Drop.DropItemInfo(new PropsData { ID = 210001 }, 1, 1, 1);
        Assert.Equal(6, info.GetDropCount(PartType.Body, DamageType.Execution));
        // The token is read at each call, not kept by the item, so the changed product shows at
        // once: 1 × 3 × 3 = 9.
        run.killMonsterToken.product = 3f;
        Assert.Equal(9, info.GetDropCount(PartType.Body, DamageType.Execution));
        BattleController.Instance.m_ctrlProcedure = null;
    }

    [Fact]
    public void The_first_bag_of_an_ammunition_is_shown_and_later_ones_go_straight_into_the_bag()
    {
        var heard = new List<uint>();
        // Kept in a variable because the same delegate is needed to unregister it at the end.
        Action<uint, string, IEventCallback> listen = (id, _, _) => heard.Add(id);
        EventCenter.Register(EventID.SenderKey, listen);
        Script(new[] { 4, 4 }, new[] { 0f, 0f });
        DropBag first = Spawn(23, Vector3.Zero);
        DropBag second = Spawn(23, Vector3.One);

        Assert.Equal(InteractiveResult.ResultType.Success, first.Interactive().type);
        Assert.Contains(UIController.Instance.readyOpenWindow, r => r.ui.winName == DropBag.InteractionWindow);
        // Interacting with the first bag only queues the window; nothing is put in the pack until
        // the button is pressed.
        Assert.Empty(bagged);
        // The window's put-in-bag button.
        first.OnButtonPutToBag();
        Assert.Equal(new uint[] { 230011 }, heard);
        Assert.Equal(new[] { "Pistol", "Ammo" }, bagged[0].item.matchs);

        // The queue is emptied so that a window opened for the second bag could not be mistaken
        // for the first one's.
        UIController.Instance.readyOpenWindow.Clear();
        Assert.Equal(InteractiveResult.ResultType.Success, second.Interactive().type);
        Assert.DoesNotContain(UIController.Instance.readyOpenWindow, r => r.ui.winName == DropBag.InteractionWindow);
        Assert.Equal(new long[] { 4, 4 }, bagged.Select(i => i.count));
        // Emptied bags have left savedBags once a frame has run, so the frame must come before the
        // check.
        world.Engine.RunFrame();
        Assert.Empty(Drop.savedBags);
        EventCenter.UnRegister(EventID.SenderKey, listen);
    }

    [Fact]
    public void Saved_bags_are_written_with_the_story_battle_and_come_back_at_their_places()
    {
        Script(new[] { 1, 1, 1, 3 }, new[] { 0f, 0f, 0f, 0.9f });
        Spawn(17, new Vector3(12.5f, 0f, -3.24f));
        Spawn(18, new Vector3(5, 5, 5)); // a row not marked for saving
        Spawn(17, new Vector3(1, 2, 3));
        Assert.Equal(2, Drop.savedBags.Count);

        Drop.Save();
        // Each entry is the drop row and the place with one decimal, so -3.24 is stored as -3.2
        // and comes back as that. The contents are not stored.
        Assert.Equal("17|(12.5, 0.0, -3.2)_17|(1.0, 2.0, 3.0)", LocalSave.Read(Drop.SaveKey, Mission.SaveFile));

        world.Restart();
        // Unlike the constructor's hook, this one takes a parent for granted, since Read hangs the
        // bags under MonsterRoot.
        Drop.LoadBag = (parent, done) =>
        {
            var go = new GameObject("DropBag");
            go.transform.SetParent(parent);
            DropBag bag = go.AddComponent<DropBag>();
            spawned.Add(bag);
            done(bag);
        };
        spawned.Clear();
        // Must exist before Read, which is not handed the object.
        var root = new GameObject("MonsterRoot");
        // Read draws the contents anew: weight draw 0 with count 2 for the first bag, and 1 with
        // count 3 for the second.
        Script(new[] { 2, 3 }, new[] { 0f, 1f });
        Drop.Read();

        Assert.Equal(2, spawned.Count);
        Assert.Equal(new[] { new Vector3(12.5f, 0f, -3.2f), new Vector3(1, 2, 3) }, spawned.Select(b => b.transform.position));
        Assert.All(spawned, b => Assert.Same(root.transform, b.transform.parent));
        Assert.Equal(new long[] { 2, 3 }, spawned.Select(b => b.drops[0].count));
        // Restored bags are registered again, so a later Save would write them once more.
        Assert.Equal(spawned, Drop.savedBags);
    }

    [Fact]
    public void Picking_up_the_last_saved_bag_deletes_the_saved_text()
    {
        Script(new[] { 1 }, new[] { 0f });
        DropBag bag = Spawn(17, Vector3.Zero);
        Drop.Save();
        Assert.NotNull(LocalSave.Read(Drop.SaveKey, Mission.SaveFile));

        // Destroying a bag takes it out of savedBags. Save then finds the list empty and removes
        // the key, so that picked-up bags do not return on the next Read.
        EngineObject.DestroyImmediate(bag.gameObject);
        Assert.Empty(Drop.savedBags);
        Drop.Save();
        Assert.False(LocalSaveFile.ContainKey(Drop.SaveKey, Mission.SaveFile));
    }

    [Fact]
    public void Speed_battles_save_no_bags()
    {
        BattleController.Instance.m_ctrlProcedure = new SpeedProcedure(new Mission(new MissionData { ID = 9, mode = MissionData.SpeedMode }));
        Script(new[] { 1 }, new[] { 0f });
        // Row 17 is marked for saving, so it is the running speed procedure that keeps the bag out
        // of the list.
        Spawn(17, Vector3.Zero);
        Assert.Empty(Drop.savedBags);
        BattleController.Instance.m_ctrlProcedure = null;
    }

    [Fact]
    public void A_garbled_saved_entry_is_logged_and_the_others_come_back()
    {
        // The first entry has two coordinates instead of three and the second has no numeric row,
        // which makes the two errors. Only the third draws, so one count and one weight are
        // scripted.
        LocalSave.Write(Drop.SaveKey, "17|(1.0, 2.0)_x|(1, 2, 3)_17|(4.0, 5.0, 6.0)", true, Mission.SaveFile);
        new GameObject("MonsterRoot");
        Script(new[] { 1 }, new[] { 0f });
        Drop.Read();
        DropBag bag = Assert.Single(spawned);
        Assert.Equal(new Vector3(4, 5, 6), bag.transform.position);
        Assert.Equal(2, world.Log.Errors.Count(e => e.StartsWith("掉落存档无效")));
    }
}
