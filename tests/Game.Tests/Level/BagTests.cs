/*
 * Checks the bag, ammunition stocks, key matching and arrow crafting against a handful of item
 * rows built in memory. The fixture builds the rows first, then subscribes recorders to the bag's
 * put, use and destroy events, then initialises the stocks, so a test body starts with everything
 * listening. Tests act through the bag or the static stock methods and compare returned amounts,
 * remaining counts and the recorded event order. The test framework creates a new fixture for each
 * test case and disposes its item world afterwards.
 */
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Battle;
using Nightward.Game.Level;
using Nightward.Game.Weapons;

namespace Nightward.Tests.Level;

public sealed class BagTests : IDisposable
{
    /// <summary>
    /// Rows 101 and 102 leave putBag out and are listed in the bag; row 300, with putBag 1, is only
    /// counted. Row 504 prices a batch of ten arrows at 7 of row 210001, the currency the crafting
    /// cases pay with.
    /// </summary>
    private readonly ItemWorld world = new(
        ItemWorld.Row(101), ItemWorld.Row(102), ItemWorld.Row(300, putBag: 1),
        ItemWorld.Row(501, putBag: 1, prefab: "PistolBullet"), ItemWorld.Row(502, putBag: 1, prefab: "ShotgunBullet"),
        ItemWorld.Row(503, putBag: 1, prefab: "AssaultRifleBullet"),
        new PropsData { ID = 504, putBag = 1, prefab = "Arrow", costType = "210001", costCount = "7", MakeNum = "10|5" },
        ItemWorld.Row(210001, putBag: 1));

    /// <summary>
    /// Initialisers run from top to bottom, so the singleton is read only after the item world
    /// exists.
    /// </summary>
    private readonly BagPackCtrl bag = BagPackCtrl.Instance;
    /// <summary>
    /// One list takes all three kinds of event, so their order relative to each other can be
    /// asserted too.
    /// </summary>
    private readonly List<string> seen = new();

    public BagTests()
    {
        EventCenter.Register<PropEntity>(BagPackCtrl.PutToBagEvent, e => seen.Add("put " + e.dbData.ID));
        bag.onUse += e => seen.Add("use " + e.dbData.ID);
        bag.onDestroy += e => seen.Add("destroy " + e.dbData.ID);
        BulletEntity.Init();
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Each call makes a separate Pickup, so two calls with one id give two scene objects sharing a
    /// row. Without keys, matchInfo is an empty array, not null.
    /// </summary>
    private static Pickup Key(int id, params string[] keys) =>
        new() { dbData = ItemWorld.Get(id), editorData = new PropEditorData { matchInfo = keys } };

    [Fact]
    public void Two_keys_of_a_row_list_once_and_using_the_last_one_removes_it()
    {
        bag.PutToBag(Key(101), PutBagFlag.None);
        bag.PutToBag(Key(101), PutBagFlag.None);
        PropEntity key = PropEntity.Find(101);
        Assert.Equal((1, 2L), (bag.bagList.Count, key.count));

        bag.UseFromBag(key, 1);
        bag.UseFromBag(key, 1);

        Assert.Empty(bag.bagList);
        // The destroy entry comes once, after the second use: the first use only brings the count
        // from 2 to 1.
        Assert.Equal(new[] { "put 101", "put 101", "use 101", "use 101", "destroy 101" }, seen);
    }

    [Fact]
    public void A_counted_item_is_spent_without_bag_events_or_listing()
    {
        PropEntity counted = PropEntity.GetEntity(ItemWorld.Get(300));
        bag.PutToBag(counted, 5, PutBagFlag.None);

        Assert.Equal(3, bag.UseFromBag(counted, 3));
        Assert.Equal(2, counted.count);
        Assert.Empty(bag.bagList);
        Assert.Empty(seen);
    }

    [Fact]
    public void A_lock_takes_the_first_fitting_key_put_in_and_using_it_tells_its_scene_object()
    {
        var door = new LockTarget();
        // The door is stored under K1, the text both pickups carry in matchInfo; that shared key
        // is what joins them.
        Match.GetMatch("K1", BattleController.BattleMatchTag).TryAddToStore(door);
        Pickup first = Key(101, "K1");
        bag.PutToBag(Key(102, "K1"), PutBagFlag.None);
        bag.PutToBag(first, PutBagFlag.None);
        // Both keys fit, but 102 went in first, so it is the answer. A target stored under no key
        // gets null.
        Assert.Equal(102, bag.CanMatchFromBag(door).dbData.ID);
        Assert.Null(bag.CanMatchFromBag(new LockTarget()));

        // OnUse is called on the entity looked up by row, yet it is the Pickup put in that counts
        // the use.
        PropEntity.Find(101).OnUse();
        Assert.Equal(1, first.used);
    }

    /// <summary>
    /// Taken is the smaller of stock and asked, and the change is its negative: stock 4, asked 10
    /// gives 4 and -4. An empty stock still reports a change of 0.
    /// </summary>
    public static TheoryData<long, long, long, long> TakeCases => new()
    {
        // stock, asked, taken, change heard
        { 4, 10, 4, -4 },
        { 0, 3, 0, 0 },
        { 20, 7, 7, -7 },
    };

    [Theory]
    [MemberData(nameof(TakeCases))]
    public void Taking_ammunition_gives_what_the_stock_has_and_always_tells(long stock, long asked, long taken, long change)
    {
        // The stock is set before the handler is attached, so the list holds only what GetBullet
        // raises.
        BulletEntity.Get(BulletType.Bullet_045).count = stock;
        var heard = new List<(BulletType, long, long)>();
        BulletEntity.onBulletChanged += (t, c, n) => heard.Add((t, c, n));

        Assert.Equal(taken, BulletEntity.GetBullet(BulletType.Bullet_045, asked));
        // Exactly one event is expected, and its last value is the stock left: 20 less 7 reports
        // 13.
        Assert.Equal(new[] { (BulletType.Bullet_045, change, stock - taken) }, heard);
    }

    [Fact]
    public void A_full_stock_takes_nothing_and_stays_silent()
    {
        BulletEntity stock = BulletEntity.Get(BulletType.Arrow);
        stock.maxCount = 30;
        stock.count = 30;
        int heard = 0;
        BulletEntity.onBulletChanged += (_, _, _) => heard++;

        Assert.Equal(0, BulletEntity.OwnBullet(BulletType.Arrow, 5, PutBagFlag.None));
        Assert.Equal(0, heard);
        Assert.True(stock.IsMaxCount);
    }

    [Fact]
    public void Stocks_map_weapons_both_ways_and_survive_a_resume()
    {
        Assert.Equal(new[] { WeaponType.Pistol, WeaponType.AssaultRifle, WeaponType.ShotGun, WeaponType.Bow },
            new[] { BulletType.Bullet_045, BulletType.Bullet_556, BulletType.Bullet_012, BulletType.Arrow }.Select(BulletEntity.GetWeaponType));
        Assert.Equal(BulletType.Bullet_012, BulletEntity.GetBulletType(WeaponType.ShotGun));

        // The order matters: save, resume the world, initialise the stocks again, then enter from
        // the save and complete the node action. The asserts read BagPackCtrl.Instance anew, since
        // the bag field was taken before the resume.
        BulletEntity.OwnBullet(BulletType.Bullet_556, 45, PutBagFlag.None);
        bag.Save();
        world.Resume();
        BulletEntity.Init();
        PropEntity.EnterBattle(EnterNodeType.FromSave);
        BagPackCtrl.Instance.OnNodeActionComplete(null, EnterNodeType.FromSave);

        Assert.Equal(45, BulletEntity.GetBulletCount(BulletType.Bullet_556));
        Assert.Equal(0, BulletEntity.GetBulletCount(BulletType.Bullet_045));
        Assert.Empty(BagPackCtrl.Instance.bagList);
    }

    /// <summary>
    /// Payment is by whole batches: a cap of 25 still needs three, costing 21 and leaving 79, while
    /// a cap of 10 needs one and leaves 93. With 20 held and 21 due, nothing is made, although two
    /// batches would be affordable.
    /// </summary>
    public static TheoryData<int, long, long, long, long> CraftCases => new()
    {
        // batches of 10 arrows at 7 each, cap, money held -> arrows made, money left
        { 3, 25, 100, 25, 79 },
        { 3, 100, 100, 30, 79 },
        { 2, 10, 100, 10, 93 },
        { 3, 30, 20, 0, 20 },
        { 3, 0, 100, 0, 100 },
    };

    [Theory]
    [MemberData(nameof(CraftCases))]
    public void Crafting_pays_only_for_the_batches_the_cap_lets_it_use(int batches, long cap, long money, long made, long left)
    {
        // Prices are paid from the registered currencies.
        Nightward.Game.Economy.MoneyInfo.Init(new Nightward.Framework.Core.AsyncLoadProcess());
        PropEntity element = Nightward.Game.Economy.MoneyInfo.money[Nightward.Game.Economy.MoneyType.Element];
        element.count = money;

        Assert.Equal(made, BulletEntity.Creat(BulletType.Arrow, batches, cap));
        Assert.Equal((made, left), (BulletEntity.GetBulletCount(BulletType.Arrow), element.count));
    }

    [Fact]
    public void The_pill_holds_at_most_999()
    {
        var pill = PropEntity.GetEntity<PillEntity>(new PropsData { ID = PillEntity.RowId });
        pill.count = 997;

        // From 997 only 2 of the 5 fit, and the return value is the amount accepted.
        Assert.Equal(2, pill.Acquire(5));
        Assert.False(pill.CanShowUse(pill));
    }

    /// <summary>
    /// CanMatch answers false, so the key found for the door comes from the stored match and not
    /// from this method.
    /// </summary>
    private sealed class LockTarget : IMatch
    {
        public void OnMatchSuccess(IMatch[] matched)
        {
        }

        public bool CanMatch(IMatch target) => false;
    }
}
