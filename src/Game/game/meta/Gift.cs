using System.Globalization;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Battle;
using Nightward.Game.Economy;
using Nightward.Game.Players;
using Nightward.Game.Weapons;
using Nightward.Platform;

namespace Nightward.Game.Meta;

public enum GiftType
{
    Assassination = 0,
    Fight = 1,
    Survival = 2,
    Melee = 3,
}

public enum GiftStation
{
    Locked = 0,
    Running = 1,
    Owned = 2,
}

/// <summary>The progress of one talent tree for the radar chart: owned over all, at least 0.1.</summary>
public struct UIRaderData
{
    public GiftType giftType;
    public float value;
}

/// <summary>One talent node: bought in its tree's order with memory fragments (tokens in a speed run).</summary>
public class Gift
{
    public GiftData dbData;
    public GiftStation station = GiftStation.Locked;
    public GameAttribute growupAttribute;
    public GameAttribute baseAttribute;

    /// <summary>False for the talents of a speed run, which never read or write save rows.</summary>
    public bool save = true;

    public Gift(GiftData row)
    {
        dbData = row;
        int id = row?.ID ?? 0;
        baseAttribute = GameAttribute.GetAttributeByType(id, row, AttributeColumns.Base);
        growupAttribute = GameAttribute.GetAttributeByType(id, row, AttributeColumns.Growth);
    }

    public GiftType type => (GiftType)(dbData?.type ?? 0);

    private static PlayMode playMode => BattleController.Instance.playMode;

    public int cost => playMode switch
    {
        PlayMode.Story => dbData?.MemFragment ?? int.MaxValue,
        PlayMode.Speed => dbData?.speedCostCount ?? int.MaxValue,
        _ => int.MaxValue,
    };

    public MoneyType costType => playMode == PlayMode.Speed ? MoneyType.Token : MoneyType.MemFrag;

    /// <summary>Applies the node's save row; without one only the first node of a tree opens for sale.</summary>
    public void ReadData(GiftSaveData? saveData)
    {
        if (!save)
            return;
        if (saveData != null)
        {
            if (Enum.IsDefined(typeof(GiftStation), saveData.station))
                station = (GiftStation)saveData.station;
            else
            {
                GameDebug.LogError("talent " + (dbData?.ID ?? 0) + " has a saved station " + saveData.station + " that is none; read as locked");
                station = GiftStation.Locked;
            }
        }
        else if (dbData?.index == 1)
            RunningGift();
    }

    /// <summary>Puts the node up for sale.</summary>
    public void RunningGift()
    {
        station = GiftStation.Running;
        if (save)
            WriteStation();
    }

    /// <summary>Pays for the node and marks it owned; false (and nothing changed) when the player cannot pay.</summary>
    public bool Owngift()
    {
        var price = new[] { new Cost(costType, cost) };
        if (!MoneyInfo.Spend(dbData?.ID ?? 0, MoneySpendFlag.OpenRecommend, price))
            return false;
        station = GiftStation.Owned;
        if (save)
        {
            WriteStation();
            if (playMode == PlayMode.Story)
                Analytics.SendEvent(AnalyticsType.GiftStudy, this);
        }

        if (playMode == PlayMode.Speed)
            Analytics.SendEvent(AnalyticsType.SpeedMode, 0);
        return true;
    }

    // One row per node: a node put up for sale again (a repaired save) updates its row rather than adding one.
    private void WriteStation()
    {
        SqlService<GiftSaveData> saves = DataInit.GetSqlService<GiftSaveData>();
        if (saves == null || dbData == null)
            return;
        int id = dbData.ID;
        if (saves.Where(s => s.giftID == id) == null)
            saves.Insert(new GiftSaveData { giftID = id, station = (int)station });
        else
            saves.Update(s => s.giftID == id, "station", (int)station);
    }

    public override string ToString() => (dbData?.ID ?? 0).ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// The four talent trees. Nodes are bought strictly in order; during a speed battle the run's own throw-away trees
/// answer instead of the story trees.
/// </summary>
public class GiftManager : Singleton<GiftManager>
{
    private readonly Dictionary<GiftType, List<Gift>> _giftList = new();

    public event Action<Gift>? onOwnedGift;

    /// <summary>Start-up step: builds the story trees from the table and the save rows.</summary>
    public AsyncLoadProcess Init(AsyncLoadProcess process)
    {
        _giftList.Clear();
        SqlService<GiftSaveData> saves = DataInit.GetSqlService<GiftSaveData>();
        foreach (GiftData row in DataInit.GetSqlService<GiftData>()?.WhereList(null) ?? new List<GiftData>())
        {
            var gift = new Gift(row);
            Tree(_giftList, gift.type).Add(gift);
            gift.ReadData(saves?.Where(s => s.giftID == row.ID));
        }

        return process;
    }

    /// <summary>The throw-away trees of one speed run: the first node of each tree for sale, nothing saved.</summary>
    public static Dictionary<GiftType, List<Gift>> CreateSpeedTrees()
    {
        var trees = new Dictionary<GiftType, List<Gift>>();
        foreach (GiftData row in DataInit.GetSqlService<GiftData>()?.WhereList(null) ?? new List<GiftData>())
        {
            var gift = new Gift(row) { save = false };
            List<Gift> tree = Tree(trees, gift.type);
            if (tree.Count == 0)
                gift.RunningGift();
            tree.Add(gift);
        }

        return trees;
    }

    private static List<Gift> Tree(Dictionary<GiftType, List<Gift>> trees, GiftType type)
    {
        if (!trees.TryGetValue(type, out List<Gift>? list))
            trees[type] = list = new List<Gift>();
        return list;
    }

    /// <summary>The trees in force: the speed run's own while a speed battle runs, else the story trees.</summary>
    public Dictionary<GiftType, List<Gift>> giftList =>
        BattleController.Instance.ctrlProcedure is SpeedProcedure speed && speed.giftList != null ? speed.giftList : _giftList;

    private List<Gift> TreeOf(GiftType type) => giftList.TryGetValue(type, out List<Gift>? list) ? list : new List<Gift>();

    /// <summary>The node of the tree that is for sale, or none.</summary>
    public Gift? GetCurrentGift(GiftType type) => TreeOf(type).Find(g => g.station == GiftStation.Running);

    /// <summary>The node after the one for sale, or none when that is the last or nothing is for sale.</summary>
    public Gift? GetNextGift(GiftType type)
    {
        List<Gift> tree = TreeOf(type);
        for (int i = 0; i < tree.Count - 1; i++)
        {
            if (tree[i].station == GiftStation.Running)
                return tree[i + 1];
        }

        return null;
    }

    /// <summary>Buys the node for sale; the next one opens and the player recomposes its attributes.</summary>
    public bool OwnGift(GiftType type)
    {
        Gift? current = GetCurrentGift(type);
        Gift? next = GetNextGift(type);
        if (current == null || !current.Owngift())
            return false;
        next?.RunningGift();
        PlayerCtrl.Instance.refeshAtt = true;
        onOwnedGift?.Invoke(current);
        return true;
    }

    /// <summary>The base records of the owned nodes; the same for every weapon type.</summary>
    public virtual GameAttribute GetBaseAttribute(WeaponType weaponType) => Sum(g => g.baseAttribute);

    public GameAttribute GetGrowAttribute() => Sum(g => g.growupAttribute);

    /// <summary>
    /// The growth records of the owned nodes: the knife in its normal grip drops the reverse-grip factor, anything
    /// else drops the shot interval.
    /// </summary>
    public virtual GameAttribute GetGrowAttribute(Weapon? weapon)
    {
        GameAttribute sum = GetGrowAttribute();
        if (weapon is WeaponKnife knife && !knife.isInvert)
            sum.fanchiAttackK = new FloatField(0f);
        else
            sum.shotInterval = new FloatField(0f);
        return sum;
    }

    private GameAttribute Sum(Func<Gift, GameAttribute> record)
    {
        var sum = new GameAttribute();
        foreach (List<Gift> tree in giftList.Values)
        {
            foreach (Gift g in tree)
            {
                if (g.station == GiftStation.Owned)
                    sum += record(g);
            }
        }

        return sum;
    }

    /// <summary>Each tree's share of owned nodes, 0.1 to 1, in tree order.</summary>
    public List<UIRaderData> GetProcess()
    {
        var result = new List<UIRaderData>();
        foreach (var pair in giftList)
        {
            int owned = pair.Value.Count(g => g.station == GiftStation.Owned);
            float value = pair.Value.Count == 0 ? 0.1f : Math.Clamp(owned / (float)pair.Value.Count, 0.1f, 1f);
            result.Add(new UIRaderData { giftType = pair.Key, value = value });
        }

        result.Sort((a, b) => a.giftType.CompareTo(b.giftType));
        return result;
    }
}
