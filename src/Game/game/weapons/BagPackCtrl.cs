using Nightward.Framework.Agent;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Battle;
using Nightward.Game.Level;
using Nightward.Platform;

namespace Nightward.Game.Weapons;

/// <summary>What a put into the bag leaves out.</summary>
[Flags]
public enum PutBagFlag
{
    None = 0,
    NotAnalystic = 1,
    NotAudio = 2,
}

/// <summary>
/// The player's bag in one battle. Every gain of an item goes through it, listed or only counted, so the put
/// event, the bag sound and the analytics are raised in one place. Rows with <c>putBag</c> 0 are listed.
/// </summary>
public class BagPackCtrl : BattleSystemCtrl<BagPackCtrl>
{
    public const string PutToBagEvent = "PutTobag";
    public const string BagSound = "putbeibao";

    /// <summary>The listed items, each once, in the order first put in.</summary>
    public readonly List<PropEntity> bagList = new();

    /// <summary>Moves on with every put, use and removal: what is shown of the bag's contents is built again only then.</summary>
    public int version { get; private set; }

    public event Action<PropEntity>? onUse;
    public event Action<PropEntity>? onDestroy;
    public event Action<PropEntity>? onPutToPag;

    /// <summary>Every put, listed or only counted: the item, the amount asked for and the flags.</summary>
    public event Action<PropEntity, long, PutBagFlag>? onPut;

    public override void StartBattle(EnterNodeType enterType)
    {
        if (enterType == EnterNodeType.Restart)
            bagList.Clear();
        version++;
    }

    public override void OnNodeActionComplete(Node? node, EnterNodeType enterType)
    {
        if (enterType != EnterNodeType.FromSave)
            return;
        // After a relaunch only the items something asked for have a model yet: a key taken before the save, whose
        // scene object now lies hidden, would never read its record and be lost. Every row with a record gets one.
        SqlService<PropsData> rows = DataInit.GetSqlService<PropsData>();
        if (rows != null)
        {
            string prefix = PropEntity.DifficultyName() + PropEntity.BagSaveKey;
            foreach (PropsData row in rows.tableList)
            {
                if (row != null && PropEntity.Find(row.ID) == null
                    && !string.IsNullOrEmpty(LocalSave.Read(prefix + row.ID.ToString(System.Globalization.CultureInfo.InvariantCulture))))
                    PropEntity.GetEntity(row);
            }
        }

        foreach (PropEntity e in PropEntity.AllModels.ToArray())
            LocalSave.Read(e);
    }

    // The models as a save starts (a save may make one): kept, so a save makes no copy of its own.
    private readonly List<PropEntity> saving = new();

    public override void Save()
    {
        PropEntity.CopyModels(saving);
        for (int i = 0; i < saving.Count; i++)
            saving[i].SaveLocal();
        saving.Clear();
    }

    /// <summary>Puts a picked-up scene object in through the item model of its row.</summary>
    public long PutToBag(IBagObject sceneObject, PutBagFlag flag) => PutToBag<PropEntity>(sceneObject, flag);

    /// <summary>The same, with the item model made as <typeparamref name="T"/> when the row has none yet.</summary>
    public long PutToBag<T>(IBagObject sceneObject, PutBagFlag flag) where T : PropEntity, new()
    {
        PropsData? row = (sceneObject as IBagPrepare)?.dbData;
        PropEntity? entity = PropEntity.Find(row?.ID ?? 0) ?? PropEntity.GetEntity<T>(row);
        if (entity == null)
        {
            GameDebug.LogError("放入背包: 物品没有配置 " + (row?.ID ?? 0));
            return 0;
        }

        long asked = sceneObject.count;
        long added = entity.Acquire(sceneObject);
        PutSteps(entity, asked, flag);
        return added;
    }

    /// <summary>Puts an amount of the item of a props row in; nothing (logged) when the row is not there.</summary>
    public long PutToBag(int propID, long amount, PutBagFlag flag)
    {
        PropEntity? entity = PropEntity.Find(propID) ?? PropEntity.GetEntity(DataInit.GetSqlService<PropsData>()?.WhereID(propID));
        if (entity == null)
        {
            GameDebug.LogError("放入背包: 物品没有配置 " + propID);
            return 0;
        }

        return PutToBag(entity, amount, flag);
    }

    /// <summary>Puts an amount of an item in; the put steps run even when nothing fitted.</summary>
    public long PutToBag(PropEntity? entity, long amount, PutBagFlag flag)
    {
        if (entity == null)
            return 0;
        long added = entity.Acquire(amount);
        PutSteps(entity, amount, flag);
        return added;
    }

    private void PutSteps(PropEntity entity, long amount, PutBagFlag flag)
    {
        version++;
        onPut?.Invoke(entity, amount, flag);
        if (entity.dbData?.GoesToBag() == true)
        {
            if (!bagList.Contains(entity))
                bagList.Add(entity);
            EventCenter.Dispatch(PutToBagEvent, entity);
            onPutToPag?.Invoke(entity);
            if ((flag & PutBagFlag.NotAudio) == 0)
                AudioPlay.PlayOneShot(BagSound).SetIgnorePause(true);
        }

        if ((flag & PutBagFlag.NotAnalystic) == 0)
            Analytics.SendEvent(AnalyticsType.GetProp, entity);
    }

    /// <summary>Spends an amount; a listed item that runs out leaves the bag.</summary>
    public long UseFromBag(PropEntity entity, long amount)
    {
        if (entity == null)
            return 0;
        long spent = entity.Expend(amount);
        version++;
        if (entity.dbData?.GoesToBag() != true)
            return spent;
        onUse?.Invoke(entity);
        if (entity.count <= 0)
            DestroyFromBag(entity);
        return spent;
    }

    public void DestroyFromBag(PropEntity entity)
    {
        if (entity == null)
            return;
        entity.Destroy();
        bagList.Remove(entity);
        version++;
        onDestroy?.Invoke(entity);
    }

    /// <summary>The first listed item that fits the lock; none when no item does.</summary>
    public PropEntity? CanMatchFromBag(IMatch target)
    {
        foreach (PropEntity e in bagList)
        {
            if (e.CanMatch(target))
                return e;
        }

        return null;
    }
}
