/*
 * Checks the item model behind a props row: how its count moves, who hears of it, how its
 * inspection model is loaded and what a save keeps. xUnit builds a new instance of the class for
 * each test and disposes it afterwards, so each test has its own ItemWorld with a story battle
 * running over real save files. PropEntity.GetEntity answers the same object for the same row, so
 * a test can fetch an item again instead of holding on to it. The save tests keep one order: Save,
 * Resume, fetch the entities again, EnterBattle with FromSave, then OnNodeActionComplete, and only
 * then look at the results.
 */
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Battle;
using Nightward.Game.Level;
using Nightward.Game.Weapons;

namespace Nightward.Tests.Level;

public sealed class ItemModelTests : IDisposable
{
    private readonly ItemWorld world = new(ItemWorld.Row(101), ItemWorld.Row(102), ItemWorld.Row(300, putBag: 1), ItemWorld.Row(400, bagPrefab: "Key"));

    public void Dispose() => world.Dispose();

    private static PropEntity Item(int id) => PropEntity.GetEntity(ItemWorld.Get(id));

    /// <summary>
    /// With limit 10 and 8 held, the first 5 finds room for 2 and the second for none, so the
    /// returns are 2 and 0. A limit of -1 sets no cap, while 0 and -2 let nothing in. An amount of
    /// 0 is taken as 1.
    /// </summary>
    public static TheoryData<long, long, long[], long[], long> AcquireCases => new()
    {
        // limit, start, amounts, returns, final count
        { -1, 0, new long[] { 5, 3 }, new long[] { 5, 3 }, 8 },
        { 10, 8, new long[] { 5, 5 }, new long[] { 2, 0 }, 10 },
        { 0, 0, new long[] { 4 }, new long[] { 0 }, 0 },
        { -2, 0, new long[] { 4 }, new long[] { 0 }, 0 },
        { -1, 0, new long[] { 0 }, new long[] { 1 }, 1 },
    };

    [Theory]
    [MemberData(nameof(AcquireCases))]
    public void Acquire_keeps_to_the_limit_and_only_successes_are_heard(long limit, long start, long[] amounts, long[] returns, long final)
    {
        PropEntity item = Item(101);
        item.maxCount = limit;
        item.count = start;
        var heard = new List<(long, long)>();
        item.onCountChanged += (a, n) => heard.Add((a, n));

        // Select is lazy, so ToArray makes each Acquire run once and in order before the count and
        // the listener are checked.
        Assert.Equal(returns, amounts.Select(item.Acquire).ToArray());
        Assert.Equal(final, item.count);
        // A refused Acquire returns 0 and must stay silent, so the calls heard equal the positive
        // returns: 2 in the first case, 1 in the second.
        Assert.Equal(returns.Count(r => r > 0), heard.Count);
    }

    [Theory]
    [InlineData(4, 7, 4, 0)]
    [InlineData(9, 7, 7, 2)]
    [InlineData(0, 3, 0, 0)]
    public void Expend_never_goes_below_zero_and_tells_what_was_taken(long start, long asked, long taken, long left)
    {
        PropEntity item = Item(101);
        item.count = start;
        (long, long) heard = default;
        // The listener is given the amount really taken, as a positive number, and what remains: 9
        // held and 7 asked gives (7, 2), but 4 held and 7 asked gives (4, 0).
        item.onCountChanged += (a, n) => heard = (a, n);

        Assert.Equal(taken, item.Expend(asked));
        Assert.Equal((taken, left), heard);
    }

    [Fact]
    public void One_model_per_row_and_the_first_request_fixes_its_kind()
    {
        PropsData row = ItemWorld.Get(102);
        PropEntity first = PropEntity.GetEntity(row);
        first.Acquire(3);

        Assert.Same(first, PropEntity.GetEntity(row));
        Assert.Equal(3, PropEntity.GetEntity(row).count);
        // The first request made a model that is not a BulletEntity, so asking for that kind later
        // gives null; the existing model is not replaced.
        Assert.Null(PropEntity.GetEntity<BulletEntity>(row));
        Assert.Null(PropEntity.GetEntity(null));
    }

    [Fact]
    public void A_fresh_start_forgets_listeners_a_resume_keeps_them_and_both_empty_counts()
    {
        PropEntity item = Item(101);
        int heard = 0;
        item.onCountChanged += (_, _) => heard++;
        item.Acquire(2);
        item.interactiveCount = 4;

        PropEntity.EnterBattle(EnterNodeType.FromSave);
        Assert.Equal((0L, 4), (item.count, item.interactiveCount));
        item.Acquire(1);
        // One call from before the resume and one from after it: emptying the counts raises no
        // event of its own.
        Assert.Equal(2, heard);

        PropEntity.EnterBattle(EnterNodeType.Restart);
        item.Acquire(1);
        Assert.Equal((2, 0), (heard, item.interactiveCount));
    }

    [Fact]
    public void Inspection_model_requests_made_while_it_loads_are_all_answered()
    {
        Action<GameObject> finish = null;
        var paths = new List<string>();
        // The fake loader holds on to the callback, which keeps the load pending until the test
        // calls finish.
        PropEntity.LoadModel = (path, _, done) =>
        {
            paths.Add(path);
            finish = done;
        };
        PropEntity item = Item(400);
        var got = new List<GameObject>();

        item.GetUIModel(got.Add);
        item.GetUIModel(got.Add);
        var model = new GameObject("Key");
        finish(model);
        // The two earlier requests were waiting for finish; this one comes after it and is
        // answered from the loaded model, so the path is still asked for once.
        item.GetUIModel(got.Add);

        Assert.Equal(new[] { "Props/Watch/Key.prefab" }, paths);
        Assert.Equal(new[] { model, model, model }, got);
    }

    [Fact]
    public void A_row_without_a_model_answers_no_model_and_asks_the_loader_for_nothing()
    {
        var paths = new List<string>();
        // This loader does not call done, so the nulls received below can come only from
        // GetUIModel itself.
        PropEntity.LoadModel = (path, _, done) => paths.Add(path);
        PropEntity item = Item(101);
        var got = new List<GameObject>();

        item.GetUIModel(got.Add);
        item.GetUIModel(got.Add);

        Assert.Empty(paths);
        Assert.Equal(new GameObject[] { null, null }, got);
    }

    [Fact]
    public void A_listed_item_with_keys_survives_a_resume_and_an_unlisted_one_leaves_no_record()
    {
        BagPackCtrl bag = BagPackCtrl.Instance;
        bag.PutToBag(new Pickup { dbData = ItemWorld.Get(101), count = 2, editorData = new PropEditorData { matchInfo = new[] { "K1", "K2" } } }, PutBagFlag.None);
        // Has a count but was not put in the bag, and the bag list decides what is saved.
        PropEntity loose = Item(102);
        loose.count = 5;
        Assert.Equal("101_2_K1|K2", Item(101).GetWriteDate());
        Assert.Equal("NormalBagSave101", Item(101).localUid);

        bag.Save();
        world.Resume();
        var again = PropEntity.GetEntity(ItemWorld.Get(101));
        PropEntity.GetEntity(ItemWorld.Get(102));
        PropEntity.EnterBattle(EnterNodeType.FromSave);
        BagPackCtrl.Instance.OnNodeActionComplete(null, EnterNodeType.FromSave);

        Assert.Equal(new[] { again }, BagPackCtrl.Instance.bagList);
        Assert.Equal(2, again.count);
        Assert.Equal(new[] { "K1", "K2" }, again.matchObject.Select(m => m.ToString()));
        Assert.Null(LocalSave.Read("NormalBagSave102"));
    }

    [Fact]
    public void A_listed_item_spent_to_none_leaves_no_record_and_is_not_back_after_a_resume()
    {
        BagPackCtrl.Instance.PutToBag(new Pickup { dbData = ItemWorld.Get(101), count = 1, editorData = new PropEditorData() }, PutBagFlag.None);
        // A thrown cup lowers its count without taking it off the list; a record of 0 would be read back as one.
        Item(101).count = 0;
        BagPackCtrl.Instance.Save();
        // The item is still listed here, so it is the count of 0 that keeps it out of the save.
        Assert.Null(LocalSave.Read("NormalBagSave101"));

        world.Resume();
        var again = PropEntity.GetEntity(ItemWorld.Get(101));
        PropEntity.EnterBattle(EnterNodeType.FromSave);
        BagPackCtrl.Instance.OnNodeActionComplete(null, EnterNodeType.FromSave);
        Assert.Equal(0, again.count);
        Assert.Empty(BagPackCtrl.Instance.bagList);
    }
}
