/*
 * Turns an offer row into a bag of goods and reports what running it granted. A bag joins an Iap,
 * which supplies its state and row, with one or several Commodity objects, each a reward and a
 * base count. Running a bag hands its Grant method to Commercialize.GetReward; Grant multiplies
 * the base counts by the bag's product and writes the amounts into the IapResult, whose text and
 * count lookups then read them. Screens ask IsShow, which looks at the offer's state before the
 * goods.
 */
using Nightward.Engine;
using Nightward.Framework.Data;

namespace Nightward.Game.Economy;

public enum RewardIconType
{
    Normal = 0,
    HighDefinition = 1,
    Locked = 2,
}

public enum IapResultMessage
{
    Success = 0,
    Fail = 1,
}

/// <summary>Anything that can be granted.</summary>
public interface IRewardObject
{
    /// <summary>Grants the count; answers the amount granted.</summary>
    float GetReward(float count);
}

public interface IRewardResult
{
    /// <summary>A format with one placeholder for the count; none when there is nothing to say.</summary>
    string? rewardDes { get; }
}

public interface IconObject
{
    void GetIcon(RewardIconType type, Action<Sprite?> callback);
}

public interface IShowObject
{
    bool IsShow(int type);
}

/// <summary>An offer row made a bag: its goods and the offer that must succeed before they are granted.</summary>
public interface IapReward
{
    IapState iapState { get; }

    /// <summary>
    /// Multiplier applied to each base count, both when counts are displayed and when goods are
    /// granted.
    /// </summary>
    FloatField product { get; set; }

    int rewardCount { get; }

    Iap? iap { get; }

    void GetReward(Action<IapResult>? callback, IapRewardFlag flag);

    float GetPrice();

    string? GetPriceWithCulture();

    float GetCommodityCount(int index);

    Commodity? GetCommodity(int index);
}

/// <summary>One reward object with its base count.</summary>
public class Commodity : IRewardObject, IRewardResult, IconObject, IShowObject
{
    public IRewardObject? reward;
    public FloatField count;

    public Commodity(IRewardObject? reward, float count)
    {
        this.reward = reward;
        this.count = new FloatField(count);
    }

    public Commodity(float count) : this(null, count)
    {
    }

    /// <summary>
    /// Uses the base count alone, so a bag's product does not show in this text.
    /// </summary>
    public string? rewardDes
    {
        get
        {
            string? format = (reward as IRewardResult)?.rewardDes;
            return string.IsNullOrEmpty(format) ? null : Commercialize.Format(format, count.value);
        }
    }

    /// <summary>
    /// The callback does not run when the reward has no icon to give, so a caller must not wait on
    /// it.
    /// </summary>
    public virtual void GetIcon(RewardIconType type, Action<Sprite?> callback) => (reward as IconObject)?.GetIcon(type, callback);

    /// <summary>Grants count × <paramref name="mutiple"/>; answers that product, not what the reward reports.</summary>
    public virtual float GetReward(float mutiple)
    {
        if (reward == null)
            return 0;
        // A base count of 50 in a bag whose product is 2 grants 100.
        float amount = count.value * mutiple;
        reward.GetReward(amount);
        return amount;
    }

    /// <summary>
    /// A reward that does not implement IShowObject counts as not shown, which also hides a bag
    /// holding it unless the offer's state is Skip.
    /// </summary>
    public virtual bool IsShow(int type) => reward is IShowObject show && show.IsShow(type);
}

/// <summary>The goods of a reward id that names nothing: the offer still runs, nothing is granted.</summary>
public class NothingCommodity : Commodity
{
    /// <summary>
    /// The reward stays null, and the bags' Grant methods test for that to avoid recording an
    /// amount.
    /// </summary>
    public NothingCommodity(float count) : base(count)
    {
    }

    /// <summary>
    /// Answers with null instead of staying silent, so the caller's callback still runs.
    /// </summary>
    public override void GetIcon(RewardIconType type, Action<Sprite?> callback) => callback?.Invoke(null);

    public override float GetReward(float mutiple) => 0;
}

/// <summary>The outcome of running a bag.</summary>
public class IapResult
{
    /// <summary>
    /// Starts as Success, so a path that fails has to set Fail itself.
    /// </summary>
    public IapResultMessage result = IapResultMessage.Success;
    public IapReward? reward;
    public bool skipConsume;
    /// <summary>
    /// Amounts granted, in the order of the bag's goods; stays null until a Grant method fills it.
    /// </summary>
    public float[]? realCounts;

    public IapResult(IapReward? reward)
    {
        this.reward = reward;
    }

    public int rewardCount => reward switch
    {
        IapBag => 1,
        IapBagArray array => array.length,
        _ => 0,
    };

    /// <summary>
    /// Goes through CommodityAt for arrays, so an index past the end gives null here, not the last
    /// commodity as the bag's own GetCommodity would.
    /// </summary>
    public Commodity? GetCommodity(int index) => reward switch
    {
        IapBag bag => bag.GetCommodity(index),
        IapBagArray array => array.CommodityAt(index),
        _ => null,
    };

    /// <summary>
    /// Reads as 0 when nothing was recorded or the index is out of range, so callers need no check
    /// of their own.
    /// </summary>
    public float GetRewardCount(int index) => realCounts != null && index >= 0 && index < realCounts.Length ? realCounts[index] : 0;

    public void GetIcon(RewardIconType type, Action<Sprite?> callback)
    {
        if (reward is IconObject icon)
            icon.GetIcon(type, callback);
        else
            callback?.Invoke(null);
    }

    /// <summary>The row's text with the granted amounts in its placeholders.</summary>
    public string? rewardDes
    {
        get
        {
            // A getDes of 0 means the row has no text.
            if (reward?.iap?.dbData is not IapData row || row.getDes == 0)
                return null;
            // Sized by the larger of the two counts so that each commodity has an argument even
            // when nothing was granted: three goods with null realCounts give three zeros.
            var args = new object[Math.Max(rewardCount, realCounts?.Length ?? 0)];
            for (int i = 0; i < args.Length; i++)
                args[i] = GetRewardCount(i);
            return Commercialize.Format(Language.GetContent(row.getDes), args);
        }
    }
}

public abstract class IapBagBase : IapReward, IconObject, IShowObject
{
    protected Iap? _iap;
    /// <summary>
    /// Starts at 1, which leaves the base counts as they are.
    /// </summary>
    private FloatField _product = new(1f);

    public Iap? iap => _iap;

    public abstract void GetIcon(RewardIconType type, Action<Sprite?> callback);

    /// <summary>
    /// A bag without an offer counts as Invalid, and the IsShow overrides of the bag types then
    /// hide it.
    /// </summary>
    public virtual IapState iapState => _iap?.iapState ?? IapState.Invalid;

    public virtual FloatField product
    {
        get => _product;
        set => _product = value;
    }

    public abstract int rewardCount { get; }

    public abstract void GetReward(Action<IapResult>? callback, IapRewardFlag flag);

    /// <summary>Advert and free offers carry no price.</summary>
    public virtual float GetPrice() => 0;

    public virtual string? GetPriceWithCulture() => null;

    public abstract float GetCommodityCount(int index);

    public abstract Commodity? GetCommodity(int index);

    public virtual bool IsShow(int type) => true;

    public IapData? row => _iap?.dbData as IapData;
}

public abstract class IapBag : IapBagBase
{
    protected Commodity? _commodity;

    protected IapBag(IapData? data, float count) : this(Iap.GetIap(data), count)
    {
    }

    /// <summary>
    /// Keeps only the offer; the subclass constructor runs afterwards and makes the commodity from
    /// the count.
    /// </summary>
    protected IapBag(Iap? iap, float count)
    {
        _iap = iap;
    }

    /// <summary>
    /// The index is ignored because there is one commodity; without it the count is 0.
    /// </summary>
    public override float GetCommodityCount(int index) => (_commodity?.count.value ?? 0) * product.value;

    public override Commodity? GetCommodity(int index) => _commodity;

    /// <summary>
    /// Skip shows the bag without asking its goods; the other valid states leave the answer to the
    /// commodity.
    /// </summary>
    public override bool IsShow(int type) => iapState switch
    {
        IapState.Invalid => false,
        IapState.Skip => true,
        _ => _commodity != null && _commodity.IsShow(type),
    };
}

public abstract class IapBagArray : IapBagBase
{
    /// <summary>
    /// Empty rather than null, so length and the lookups work before a subclass fills it.
    /// </summary>
    protected Commodity[] _commodity = Array.Empty<Commodity>();

    protected IapBagArray(IapData? data, string counts) : this(Iap.GetIap(data), counts)
    {
    }

    protected IapBagArray(Iap? iap, string counts)
    {
        _iap = iap;
    }

    public int length => _commodity.Length;

    /// <summary>The commodity at the index as given (none outside the array).</summary>
    public Commodity? CommodityAt(int index) => index >= 0 && index < _commodity.Length ? _commodity[index] : null;

    /// <summary>
    /// Clamps the index: with three goods, 5 gives the last and -1 the first. Use CommodityAt where
    /// a wrong index must give null.
    /// </summary>
    public override Commodity? GetCommodity(int index) =>
        _commodity.Length == 0 ? null : _commodity[Math.Clamp(index, 0, _commodity.Length - 1)];

    public override float GetCommodityCount(int index) => (GetCommodity(index)?.count.value ?? 0) * product.value;

    /// <summary>
    /// One hidden commodity hides the whole bag. The length test is needed because All is true for
    /// an empty array.
    /// </summary>
    public override bool IsShow(int type) => iapState switch
    {
        IapState.Invalid => false,
        IapState.Skip => true,
        _ => _commodity.Length > 0 && _commodity.All(c => c != null && c.IsShow(type)),
    };
}

/// <summary>A bag of one reward id.</summary>
public class SingleBag : IapBag
{
    public SingleBag(IapData? data, float count) : base(data, count)
    {
        _commodity = Commercialize.GetCommodity(data?.propID, count);
    }

    public override void GetIcon(RewardIconType type, Action<Sprite?> callback) => Commercialize.GetIcon(this, type, callback);

    public override int rewardCount => 1;

    public override void GetReward(Action<IapResult>? callback, IapRewardFlag flag) => Commercialize.GetReward(this, callback, Grant, flag);

    /// <summary>
    /// The granting step passed to Commercialize.GetReward. A commodity without a reward leaves
    /// realCounts null, so the result reports 0.
    /// </summary>
    private void Grant(IapResult res)
    {
        if (_commodity == null)
            return;
        float granted = _commodity.GetReward(product.value);
        if (_commodity.reward != null)
            res.realCounts = new[] { granted };
    }
}

/// <summary>A bag of several reward ids, each with its own count.</summary>
public class MultiBag : IapBagArray
{
    public MultiBag(IapData? data, string counts) : base(data, counts)
    {
        string[] ids = data?.GetPropIDs() ?? Array.Empty<string>();
        string[] amounts = TableText.Split(counts);
        // The ids decide the length: with three ids and two counts the third commodity gets 0, and
        // surplus counts are ignored.
        _commodity = new Commodity[ids.Length];
        for (int i = 0; i < ids.Length; i++)
        {
            float amount = i < amounts.Length ? Nightward.Framework.Core.ExtendUtil.ToInt(amounts[i].Trim()) : 0;
            _commodity[i] = Commercialize.GetCommodity(ids[i], amount);
        }
    }

    public override void GetIcon(RewardIconType type, Action<Sprite?> callback) => Commercialize.GetIcon(this, type, callback);

    public override int rewardCount => _commodity.Length;

    public override void GetReward(Action<IapResult>? callback, IapRewardFlag flag) => Commercialize.GetReward(this, callback, Grant, flag);

    private void Grant(IapResult res)
    {
        // Sized to all the goods up front so that index i means the same commodity in both arrays;
        // skipped entries stay 0.
        res.realCounts = new float[_commodity.Length];
        for (int i = 0; i < _commodity.Length; i++)
        {
            Commodity c = _commodity[i];
            if (c == null)
                continue;
            float granted = c.GetReward(product.value);
            if (c.reward != null)
                res.realCounts[i] = granted;
        }
    }
}

/// <summary>A multi bag offered only until its first claim (kept over runs), and not while its unlock offer shows.</summary>
public class HotMultiBag : MultiBag
{
    public IapReward? unlockReward;
    /// <summary>
    /// -1 means not yet read from local storage; a stored count is loaded on the first read of
    /// getCount.
    /// </summary>
    private int _getCount = -1;

    public HotMultiBag(IapData? data, string counts) : base(data, counts)
    {
        // An unlockiap of 0 names no unlock offer, and the bag then depends only on its own state,
        // goods and claim count.
        if (data != null && data.unlockiap != 0)
            unlockReward = Commercialize.GetGameIap(data.unlockiap, 0);
    }

    /// <summary>
    /// Names the stored claim count. Changing this text would lose the counts already stored, and
    /// claimed bags would be offered again.
    /// </summary>
    public string GetCountKey => "IapBag_" + (row?.ID ?? 0);

    public int getCount
    {
        get
        {
            if (_getCount < 0)
                _getCount = LocalFileMgr.GetInt(GetCountKey, 0);
            return _getCount;
        }
        // Writes through to storage at once, so the cached value and the stored one stay equal.
        set
        {
            _getCount = value;
            LocalFileMgr.SetInt(GetCountKey, value);
        }
    }

    /// <summary>
    /// Skip is answered before the claim count is looked at, so a claimed bag still shows in that
    /// state. Otherwise it needs no claim yet, goods that show, and an unlock offer that does not
    /// show for the same type.
    /// </summary>
    public override bool IsShow(int type) => iapState switch
    {
        IapState.Invalid => false,
        IapState.Skip => true,
        _ => getCount == 0 && base.IsShow(type) && (unlockReward is not IShowObject unlock || !unlock.IsShow(type)),
    };

    public override void GetReward(Action<IapResult>? callback, IapRewardFlag flag) =>
        base.GetReward(res =>
        {
            // Counted before the caller's callback runs, so a screen that refreshes there already
            // sees the bag as claimed. A failed result leaves the bag on offer.
            if (res.result == IapResultMessage.Success)
                getCount += 1;
            callback?.Invoke(res);
        }, flag);
}
