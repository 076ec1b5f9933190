using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Screens;

namespace Nightward.Game.Meta;

public enum CollectionStation
{
    locked = 0,
    UnGet = 1,
    Get = 2,
    NewGet = 3,
}

public enum CollectionType
{
    Prop = 0,
    Weapon = 1,
    Resources = 2,
}

/// <summary>An item the collection can list: its found state is kept on the item itself.</summary>
public interface ICollection : IWatchObject
{
    bool isGet { get; }

    CollectionStation collectionStation { get; set; }

    CollectionType collectionType { get; }

    ICollectionData? collectionData { get; }

    event Action<ICollection> onGetCollection;

    void GetIcon(CollectionStation station, Action<Sprite?> callback);
}

/// <summary>
/// One entry of the collection, and the static list of all of them: whether the player has found the item, and
/// whether it was found since the player last looked.
/// </summary>
public class Collection : IWatchObject, IRedPoint
{
    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public readonly List<Collection> collectionList = new();
    }

    /// <summary>Every entry, by collection index.</summary>
    public static List<Collection> collectionList => GameSession.Of<SessionState>().collectionList;

    public readonly ICollection target;

    public event Action<bool>? onSwitchRedPointStation;

    public Collection(ICollection item)
    {
        target = item;
        int id = item.collectionData?.ID ?? 0;
        PropSaveData? saved = DataInit.GetSqlService<PropSaveData>()?.Where(r => r.targetID == id);
        item.collectionStation = saved == null ? CollectionStation.UnGet : (CollectionStation)saved.station;
    }

    /// <summary>Start-up step: an entry per collectable item row, sorted by its collection index.</summary>
    public static AsyncLoadProcess Init(AsyncLoadProcess process)
    {
        process.Reset();
        List<Collection> list = collectionList;
        list.Clear();
        foreach (PropsData row in DataInit.GetSqlService<PropsData>()?.WhereList(null) ?? new List<PropsData>())
        {
            var item = Nightward.Game.Level.PropEntity.GetEntity(row);
            if (row.isCollection == 1 && item != null)
                list.Add(new Collection(item));
        }

        // Stable, so equal indices keep the table's order.
        var sorted = list.OrderBy(c => c.target.collectionData?.collectionIndex ?? 0).ToList();
        list.Clear();
        list.AddRange(sorted);
        process.SetComplete(1);
        return process;
    }

    /// <summary>The player found an item: a collectable one not found before becomes new.</summary>
    public static void AddCollection(ICollection collection)
    {
        if (collection == null)
            return;
        foreach (Collection entry in collectionList)
        {
            if (ReferenceEquals(entry.target, collection) && entry.station == CollectionStation.UnGet)
            {
                entry.SetStation(CollectionStation.NewGet);
                return;
            }
        }
    }

    public CollectionStation station
    {
        get => target.collectionStation;
        set => SetStation(value);
    }

    public bool redPointIsOn => station == CollectionStation.NewGet;

    public GameObject? uiModel => target.uiModel;

    public void GetUIModel(Action<GameObject?> callback) => target.GetUIModel(callback);

    public void SetStation(CollectionStation value)
    {
        int id = target.collectionData?.ID ?? 0;
        SqlService<PropSaveData> saves = DataInit.GetSqlService<PropSaveData>();
        if (saves != null)
        {
            if (saves.Where(r => r.targetID == id) != null)
                saves.Update(r => r.targetID == id, "station", (int)value);
            else
                saves.Insert(new PropSaveData { targetID = id, station = (int)value });
        }

        CollectionStation old = target.collectionStation;
        target.collectionStation = value;
        if (value == CollectionStation.Get && old == CollectionStation.NewGet)
            onSwitchRedPointStation?.Invoke(false);
        else if (value == CollectionStation.NewGet)
            onSwitchRedPointStation?.Invoke(true);
    }
}
