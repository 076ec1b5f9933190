/*
 * Follows collectable items from unfound, through newly found, to seen, and checks the list entry,
 * the red point and the saved record at each step. The constructor starts a battle and calls
 * Collection.Init, which builds the static list from the rows marked as collectable. Acquiring a
 * PropEntity moves its entry on, and SetStation stands for the player selecting it. After a
 * restart both setup steps run again, so stations then come from the save table.
 */
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Level;
using Nightward.Game.Meta;
using Nightward.Tests.Economy;

namespace Nightward.Tests.Meta;

public sealed class CollectionTests : IDisposable
{
    /// <summary>
    /// Indexes 3, 1 and 2 run against the ID order, so a list sorted by ID would be caught. 230103
    /// is the item outside the collection.
    /// </summary>
    private readonly EconomyWorld world = new(
        new PropsData { ID = 230101, isCollection = 1, collectionIndex = 3, icon = "found.png", lockIcon = "lock.png" },
        new PropsData { ID = 230102, isCollection = 1, collectionIndex = 1 },
        new PropsData { ID = 230103, isCollection = 0 },
        new PropsData { ID = 230104, isCollection = 1, collectionIndex = 2 });

    public CollectionTests()
    {
        world.StartBattle();
        Collection.Init(new AsyncLoadProcess());
    }

    public void Dispose() => world.Dispose();

    private static PropEntity Item(int id) => PropEntity.Find(id);

    private static Collection Entry(int id) => Collection.collectionList.Single(c => c.target == Item(id));

    /// <summary>
    /// Null means the item has no record, which differs from a saved station of 0.
    /// </summary>
    private static int? SavedStation(int id) => DataInit.GetSqlService<PropSaveData>().Where(r => r.targetID == id)?.station;

    [Fact]
    public void Collectable_items_are_listed_by_index_and_start_unfound()
    {
        Assert.Equal(new[] { 230102, 230104, 230101 }, Collection.collectionList.Select(c => c.target.collectionData.ID));
        Assert.All(Collection.collectionList, c => Assert.Equal(CollectionStation.UnGet, c.station));
        // An item outside the collection reads as locked and has no entry in the list.
        Assert.Equal(CollectionStation.locked, Item(230103).collectionStation);
    }

    [Fact]
    public void Finding_an_item_marks_it_new_once_and_selecting_it_marks_it_seen()
    {
        Collection entry = Entry(230101);
        var dots = new List<bool>();
        entry.onSwitchRedPointStation += dots.Add;

        Item(230101).Acquire(1);
        Assert.Equal(CollectionStation.NewGet, entry.station);
        Assert.True(entry.redPointIsOn && Item(230101).isGet);
        // 3 is the stored form of NewGet and 2, further down, that of Get; saved games depend on
        // these numbers.
        Assert.Equal(3, SavedStation(230101));

        // A second copy must not raise the red point event again, so dots still holds a single
        // true.
        Item(230101).Acquire(1);
        Assert.Equal(new[] { true }, dots);

        entry.SetStation(CollectionStation.Get);
        Assert.Equal(new[] { true, false }, dots);
        Assert.Equal(2, SavedStation(230101));

        // Not collectable: no entry, no record, and in story play never owned through it.
        Item(230103).Acquire(1);
        Assert.Null(SavedStation(230103));
        Assert.False(Item(230103).isGet);

        world.Restart();
        world.StartBattle();
        Collection.Init(new AsyncLoadProcess());
        // The seen station comes back from its record, while the item never acquired is still
        // unfound.
        Assert.Equal(CollectionStation.Get, Entry(230101).station);
        Assert.Equal(CollectionStation.UnGet, Entry(230102).station);
    }

    [Fact]
    public void An_entry_saved_as_locked_stays_locked_and_the_icon_follows_the_station()
    {
        // Station 0 is the stored form of locked. Acquiring the item afterwards must not lift it.
        DataInit.GetSqlService<PropSaveData>().Insert(new PropSaveData { targetID = 230104, station = 0 });
        world.Restart();
        world.StartBattle();
        Collection.Init(new AsyncLoadProcess());

        Item(230104).Acquire(1);
        Assert.Equal(CollectionStation.locked, Entry(230104).station);

        var paths = new List<string>();
        // A missing picture still answers, so a screen waiting for icons never hangs.
        Item(230101).GetIcon(CollectionStation.UnGet, s => paths.Add(s == null ? "none" : s.name));
        // The answer may arrive in a later frame, so the world runs for half a second before the
        // list is checked.
        world.Run(0.5f);
        Assert.Equal(new[] { "none" }, paths);
    }
}
