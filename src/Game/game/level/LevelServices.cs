using Nightward.Engine;
using Nightward.Framework.Data;
using Nightward.Game.Battle;
using Nightward.Game.Economy;
using Nightward.Game.Weapons;

namespace Nightward.Game.Level;

// The least of the level's props, triggers and cutscenes that the analytics router compares; the level
// subsystem replaces this file.

/// <summary>Item model of one props row: one per row, cached; a count with an optional maximum (-1 = none).</summary>
public class PropEntity : IRewardObject, IRewardResult, IconObject, IShowObject
{
    private static readonly Dictionary<int, PropEntity> entities = new();

    public PropsData dbData;
    private long _count;

    public virtual long count
    {
        get => _count;
        set => _count = value;
    }

    public virtual long maxCount { get; set; } = -1;

    /// <summary>The item model of a props row, created on first use.</summary>
    public static PropEntity GetEntity(PropsData row) => GetEntity<PropEntity>(row);

    /// <summary>The item model of a row as <typeparamref name="T"/>; a model of another class made earlier is kept.</summary>
    public static T GetEntity<T>(PropsData row) where T : PropEntity, new()
    {
        if (row == null)
            return null;
        if (entities.TryGetValue(row.ID, out PropEntity known) && known is T typed)
            return typed;
        if (known != null)
            return null;
        var made = new T { dbData = row };
        entities[row.ID] = made;
        return made;
    }

    /// <summary>Forgets every model (a new run, a test).</summary>
    public static void ResetAll() => entities.Clear();

    /// <summary>Adds at least 1 up to the maximum; answers the amount added (0 when full).</summary>
    public virtual long Acquire(long add)
    {
        add = Math.Max(1, add);
        long room = maxCount < 0 ? long.MaxValue - count : Math.Max(0, maxCount - count);
        long added = Math.Min(add, room);
        if (added <= 0)
            return 0;
        count += added;
        return added;
    }

    /// <summary>Removes up to the count, never below 0; answers the amount removed.</summary>
    public virtual long Expend(long use)
    {
        long removed = Math.Clamp(use, 0, Math.Max(0, count));
        if (removed > 0)
            count -= removed;
        return removed;
    }

    public virtual float GetReward(float grant) => BagPackCtrl.Instance.PutToBag(this, (long)grant, PutBagFlag.None);

    public string rewardDes => dbData == null || dbData.getDes == 0 ? null : Language.GetContent(dbData.getDes);

    public virtual void GetIcon(RewardIconType type, Action<Sprite> callback)
    {
        string path = dbData == null ? "" : type switch
        {
            RewardIconType.HighDefinition => string.IsNullOrEmpty(dbData.highIcon) ? dbData.icon : dbData.highIcon,
            RewardIconType.Locked => dbData.lockIcon,
            _ => dbData.icon,
        };
        IconLoader.LoadIcon(path, callback);
    }

    public virtual bool IsShow(int type) => true;
}

/// <summary>Editor data of a scene prop; <see cref="UID"/> is unique in its level.</summary>
public class PropEditorData
{
    public int UID;
}

/// <summary>Base of every scene prop.</summary>
public class PropsBase : Behaviour
{
    public PropEditorData editorData = new();
    public PropsData dbData;
    public EnterNodeType enterType;
    public long count;
    public bool isDrop;

    public virtual void Init(EnterNodeType type, PropsData row)
    {
        enterType = type;
        dbData = row;
    }

    protected override void OnDestroy()
    {
    }
}

/// <summary>A map trigger the player can enter.</summary>
public class MapPlayerTrigger : Behaviour
{
    public int triggerIndex;
}

/// <summary>A cutscene player.</summary>
public class TimelineController : Behaviour
{
    public int id;
}
