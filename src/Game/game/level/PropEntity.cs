using System.Globalization;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Screens;
using Nightward.Game.Weapons;
using Nightward.Platform;

namespace Nightward.Game.Level;

/// <summary>A scene object an item model can take: how many it gives, its editor record, and a notice when the item is used.</summary>
public interface IBagObject
{
    long count { get; }

    PropEditorData editorData { get; }

    void OnUse();
}

/// <summary>What the item view's button does: take the object, or go back to the game.</summary>
public enum PutToBagStyle
{
    PutToBag = 0,
    BackToHud = 1,
}

/// <summary>A pick-up shown in the item view before it is taken.</summary>
public interface IBagPrepare
{
    PropsData? dbData { get; }

    string des { get; }

    PutToBagStyle buttonStyle => PutToBagStyle.PutToBag;

    void OnButtonPutToBag();
}

/// <summary>
/// The item model of one props row: how many the player holds, its limit, its inspection model, its lock keys and
/// its record in the battle save. One object per row for the whole run, so counts and listeners are never split.
/// </summary>
public class PropEntity : ILocalSave, IMatch, IWatchObject, Meta.ICollection, Economy.IRewardObject, Economy.IRewardResult, Economy.IconObject, Economy.IShowObject
{
    public const string BagSaveKey = "BagSave";
    public const string WatchFolder = "Props/Watch/";

    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public readonly Dictionary<int, PropEntity> propsModels = new();
    }

    private static Dictionary<int, PropEntity> propsModels => GameSession.Of<SessionState>().propsModels;

    /// <summary>Every item model made so far, in no particular order.</summary>
    public static IEnumerable<PropEntity> AllModels => propsModels.Values;

    /// <summary>Puts every item model made so far into <paramref name="into"/> (emptied first), making nothing.</summary>
    public static void CopyModels(List<PropEntity> into)
    {
        into.Clear();
        foreach (var model in propsModels.Values)
            into.Add(model);
    }

    private bool isLoadModel;
    private readonly List<Action<GameObject?>> modelWaiters = new();
    private long _maxCount = -1;
    private LongField _count;
    private Match[]? _matchObject;

    /// <summary>Interactions with props of this item in the current battle.</summary>
    public int interactiveCount;

    public Sprite? icon;
    public GameObject? uiModel { get; private set; }
    public PropsData? dbData { get; set; }

    /// <summary>The scene object last taken into this item; told when the item is used.</summary>
    public IBagObject? lastSceneObject { get; private set; }

    public Match[]? matchObject => _matchObject;

    /// <summary>The keys of the match groups the item joined, in order.</summary>
    public IReadOnlyList<string> matchs => _matchObject == null ? Array.Empty<string>() : _matchObject.Select(m => m?.ToString() ?? "").ToArray();

    /// <summary>Raised on every successful acquisition.</summary>
    public event Action<PropEntity>? onGetCollection;

    private Action<Meta.ICollection>? onGetCollectionItem;

    event Action<Meta.ICollection> Meta.ICollection.onGetCollection
    {
        add => onGetCollectionItem += value;
        remove => onGetCollectionItem -= value;
    }

    /// <summary>Found or not, as the collection recorded it; locked for an item the collection does not list.</summary>
    public Meta.CollectionStation collectionStation { get; set; } = Meta.CollectionStation.locked;

    public Meta.CollectionType collectionType => (Meta.CollectionType)(dbData?.collectionType ?? 0);

    public ICollectionData? collectionData => dbData;

    /// <summary>The found icon, or the lock icon while the item is not found.</summary>
    public void GetIcon(Meta.CollectionStation station, Action<Sprite?> callback) =>
        IconLoader.LoadIcon(station is Meta.CollectionStation.Get or Meta.CollectionStation.NewGet ? dbData?.icon : dbData?.lockIcon, callback);

    /// <summary>The amount changed (never negative) and the new count.</summary>
    public event Action<long, long>? onCountChanged;

    public virtual long maxCount
    {
        get => _maxCount;
        set => _maxCount = value;
    }

    public virtual long count
    {
        get => _count.value;
        set => _count.value = value;
    }

    public virtual void Init(PropsData? row) => dbData = row;

    /// <summary>The item model of a row: made and cached on the first request; none for no row.</summary>
    public static PropEntity? GetEntity(PropsData? row) => GetEntity<PropEntity>(row);

    /// <summary>The item model of a row as <typeparamref name="T"/>; the first request fixes the kind, so another kind gets none.</summary>
    public static T? GetEntity<T>(PropsData? row) where T : PropEntity, new()
    {
        if (row == null)
            return null;
        if (propsModels.TryGetValue(row.ID, out PropEntity? known))
            return known as T;
        var made = new T();
        made.Init(row);
        propsModels[row.ID] = made;
        return made;
    }

    /// <summary>The cached item model of a row id; none when no one asked for it yet.</summary>
    /// <summary>Forgets every item model of the session (a new run, tests).</summary>
    public static void ResetAll() => propsModels.Clear();

    public static PropEntity? Find(int rowId) => propsModels.TryGetValue(rowId, out PropEntity? e) ? e : null;

    /// <summary>One of the ammunition stocks (their rows are found by prefab).</summary>
    public bool isAmmunition => this is Weapons.BulletEntity || Weapons.BulletEntity.StockRows.Any(r => r.prefab == dbData?.prefab);

    /// <summary>One of the currency rows: coins, gems, elements and the speed run's token.</summary>
    public bool isCurrency => dbData != null && dbData.ID is 210001 or 210002 or 210003 or 210007;

    /// <summary>The item of a weapon row.</summary>
    public bool isWeapon => this is Weapons.WeaponEntity || (dbData != null && DataInit.GetSqlService<WeaponData>()?.Where(w => w.propID == dbData.ID) != null);

    /// <summary>A battle starts: every cached item model hears it.</summary>
    public static void EnterBattle(EnterNodeType type)
    {
        foreach (PropEntity e in propsModels.Values.ToArray())
            e.EnterGame(type);
    }

    /// <summary>Counts are emptied at every battle entry (currencies keep theirs); a fresh start also forgets the battle's listeners.</summary>
    public virtual void EnterGame(EnterNodeType type)
    {
        if (type == EnterNodeType.Restart)
        {
            lastSceneObject = null;
            interactiveCount = 0;
            onCountChanged = null;
        }

        if (!keepsCountAcrossBattles)
            count = 0;
    }

    /// <summary>Currencies live outside the battle: their amounts survive its entry.</summary>
    protected virtual bool keepsCountAcrossBattles => false;

    /// <summary>Adds the amount (0 counts as 1) up to the limit; answers what was added.</summary>
    public virtual long Acquire(long amount)
    {
        if (amount == 0)
            amount = 1;
        long old = count;
        long max = maxCount;
        long now;
        if (max > 0)
        {
            if (old >= max)
                return 0;
            now = old + amount;
            if (now > max)
            {
                now = max;
                amount = max - old;
            }
        }
        else if (max == -1)
        {
            now = old + amount;
        }
        else
        {
            return 0;
        }

        count = now;
        Meta.Collection.AddCollection(this);
        onGetCollection?.Invoke(this);
        onGetCollectionItem?.Invoke(this);
        onCountChanged?.Invoke(amount, now);
        return amount;
    }

    /// <summary>Takes the amount, never below zero; answers what was taken.</summary>
    public virtual long Expend(long amount)
    {
        long old = count;
        long removed;
        if (old < amount)
        {
            removed = old;
            count = 0;
        }
        else
        {
            removed = amount;
            count = old - amount;
        }

        onCountChanged?.Invoke(removed, count);
        return removed;
    }

    /// <summary>Takes a scene object: remembers it, joins its lock groups and adds its count.</summary>
    public long Acquire(IBagObject sceneObject)
    {
        lastSceneObject = sceneObject;
        string[]? keys = sceneObject?.editorData?.matchInfo;
        if (keys != null && keys.Length > 0)
            CreatMatch(keys);
        return Acquire(sceneObject?.count ?? 1);
    }

    public bool HasEnoughCount(long amount) => count >= amount;

    private static bool speedMode => BattleController.Instance.playMode == PlayMode.Speed;

    /// <summary>The making price of one batch in the running mode; empty when the row has nothing to make.</summary>
    public List<CostEntry> cost => dbData?.GetCost(speedMode) ?? new List<CostEntry>();

    /// <summary>Whether the player can pay for that many batches.</summary>
    public bool CanCreat(int batches)
    {
        List<CostEntry>? price = dbData?.GetCraftCost(speedMode, batches);
        return price != null && price.Count > 0 && Economy.MoneyInfo.HasEnoughMoney(Prices(price));
    }

    /// <summary>Pays for that many batches and answers how many items they make (0 when unpaid); the caller adds them.</summary>
    public long Creat(int batches)
    {
        List<CostEntry>? price = dbData?.GetCraftCost(speedMode, batches);
        if (dbData == null || price == null || price.Count == 0 || !Economy.MoneyInfo.Spend(dbData.ID, Economy.MoneySpendFlag.None, Prices(price)))
            return 0;
        return dbData.GetCraftCount(speedMode, batches);
    }

    private static Economy.Cost[] Prices(List<CostEntry> price) =>
        price.Select(c => new Economy.Cost((Economy.MoneyType)c.currency, c.count)).ToArray();

    /// <summary>In story mode an item counts as found once the collection recorded it; elsewhere while any is held.</summary>
    public bool isGet => BattleController.Instance.playMode == PlayMode.Story
        ? collectionStation is Meta.CollectionStation.Get or Meta.CollectionStation.NewGet
        : count > 0;

    /// <summary>Joins the battle's match groups of the keys, in order.</summary>
    public void CreatMatch(string[] keys)
    {
        _matchObject = new Match[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            _matchObject[i] = Match.GetMatch(keys[i], BattleController.BattleMatchTag);
            _matchObject[i].TryAddToStore(this);
        }
    }

    public void OnMatchSuccess(IMatch[] matched)
    {
    }

    /// <summary>Whether one of this item's groups holds the target (a lock this key opens).</summary>
    public bool CanMatch(IMatch target)
    {
        if (_matchObject == null)
            return false;
        foreach (Match m in _matchObject)
        {
            if (m != null && m.CanMatch(new[] { target }))
                return true;
        }

        return false;
    }

    private bool noModelLogged;

    /// <summary>Hands over the inspection model, loading "Props/Watch/{bagPrefab}" once; calls made while it loads wait for it.</summary>
    public virtual void GetUIModel(Action<GameObject?> callback)
    {
        if (uiModel)
        {
            callback?.Invoke(uiModel);
            return;
        }

        if (string.IsNullOrEmpty(dbData?.bagPrefab))
        {
            // A row without a model has nothing to load: the view shows no model rather than asking for
            // "Props/Watch/.prefab".
            if (!noModelLogged)
                Log.Warning("props row " + (dbData?.ID ?? 0) + " names no inspection model");
            noModelLogged = true;
            callback?.Invoke(null);
            return;
        }

        if (callback != null)
            modelWaiters.Add(callback);
        if (isLoadModel)
            return;
        isLoadModel = true;
        string path = WatchFolder + dbData.bagPrefab + ".prefab";
        LoadModel(path, UICommpont.creatPoint3D, model =>
        {
            uiModel = model;
            isLoadModel = false;
            Action<GameObject?>[] waiting = modelWaiters.ToArray();
            modelWaiters.Clear();
            foreach (Action<GameObject?> w in waiting)
                w(model);
        });
    }

    /// <summary>Loads an inspection model under a parent; replaced by tests.</summary>
    public static Action<string, Transform?, Action<GameObject?>> LoadModel
    {
        get => GameSession.Of<ModelLoader>().load;
        set => GameSession.Of<ModelLoader>().load = value;
    }

    private sealed class ModelLoader
    {
        public Action<string, Transform?, Action<GameObject?>> load = (path, parent, done) =>
            AssetLoad.LoadSceneObject(path, parent, (go, _) => done(go));
    }

    // Battle-save record: "{difficulty}BagSave{id}" holding "{id}_{count}[_{key|key}]".
    public string localUid => uidText.Get(BagSaveKey, dbData?.ID ?? 0);

    private SaveKeyText uidText;

    /// <summary>The running battle's difficulty name, as the save keys spell it.</summary>
    public static string DifficultyName()
    {
        var d = (MissionDifficulte)Mission.currModle;
        // The name without boxing the value: every prop's key is asked for at every save.
        return Enum.GetName(d) ?? Mission.currModle.ToString(CultureInfo.InvariantCulture);
    }

    public string GetWriteDate()
    {
        // Into a stack buffer, the last text given again when it reads the same: the bag is saved at every death.
        var text = new SaveText(stackalloc char[64]);
        text.Append(dbData?.ID ?? 0);
        text.Append('_');
        text.Append(count);
        if (_matchObject != null && _matchObject.Length > 0)
        {
            text.Append('_');
            for (int i = 0; i < _matchObject.Length; i++)
            {
                if (i > 0)
                    text.Append('|');
                text.Append(_matchObject[i]?.ToString());
            }
        }
        return text.Keep(ref writeText);
    }

    private string? writeText;

    /// <summary>Writes the record while the bag lists the item (and, for counted stocks, while any is held); else deletes it.</summary>
    public virtual void SaveLocal()
    {
        // A record of none would come back as one (a read amount of 0 is taken as 1): a cup thrown is gone.
        if (BagPackCtrl.Instance.bagList.Contains(this) && count > 0)
            LocalSave.Write(this);
        else
            LocalSave.Delete(this);
    }

    public void ReadData(string? data)
    {
        if (string.IsNullOrEmpty(data))
            return;
        string[] fields = data.Split('_');
        long amount = fields.Length > 1 && long.TryParse(fields[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out long n) ? n : 0;
        BagPackCtrl.Instance.PutToBag(this, amount, PutBagFlag.NotAnalystic | PutBagFlag.NotAudio);
        if (fields.Length > 2)
            CreatMatch(fields[2].Split('|'));
    }

    /// <summary>One leaves the bag; the scene object it came from is told. Answers whether the use was handled elsewhere.</summary>
    public virtual bool OnUse()
    {
        // Using the last one removes the item, which forgets its scene object: keep it to tell it.
        IBagObject? from = lastSceneObject;
        BagPackCtrl.Instance.UseFromBag(this, 1);
        Analytics.SendEvent(AnalyticsType.UseProp, this);
        from?.OnUse();
        return false;
    }

    /// <summary>The bag screen shows the use button of the selected item when this answers true.</summary>
    public virtual bool CanShowUse(PropEntity? selected) => ReferenceEquals(selected, this);

    public virtual bool IsShow(int type) => true;

    /// <summary>The row's icon for a reward: the sharp one where there is one, the locked one for a locked reward.</summary>
    public virtual void GetIcon(Economy.RewardIconType type, Action<Sprite?> callback)
    {
        string path = dbData == null ? "" : type switch
        {
            Economy.RewardIconType.HighDefinition => string.IsNullOrEmpty(dbData.highIcon) ? dbData.icon : dbData.highIcon,
            Economy.RewardIconType.Locked => dbData.lockIcon,
            _ => dbData.icon,
        };
        IconLoader.LoadIcon(path, callback);
    }

    /// <summary>The item left the bag: forget its scene object and let its icon go.</summary>
    public void Destroy()
    {
        if (lastSceneObject == null)
            return;
        lastSceneObject = null;
        icon = null;
    }

    /// <summary>A reward grant: the count, rounded half to even, goes into the bag.</summary>
    public virtual float GetReward(float amount) =>
        BagPackCtrl.Instance.PutToBag(this, (long)Math.Round(amount, MidpointRounding.ToEven), PutBagFlag.NotAnalystic);

    public string? rewardDes => dbData == null || dbData.getDes == 0 ? null : Language.GetContent(dbData.getDes);
}

/// <summary>
/// A save key of the running difficulty, a word and an id ("NormalProps12"), made again only when the difficulty or
/// the id changes: a save asks every prop, area and device for its key, at every death and revival.
/// </summary>
internal struct SaveKeyText
{
    private string? text;
    private string? word;
    private int mode;
    private int id;

    public string Get(string word, int id)
    {
        int now = Mission.currModle;
        if (text == null || now != mode || id != this.id || !ReferenceEquals(word, this.word))
        {
            text = PropEntity.DifficultyName() + word + id.ToString(CultureInfo.InvariantCulture);
            this.word = word;
            mode = now;
            this.id = id;
        }
        return text;
    }
}
