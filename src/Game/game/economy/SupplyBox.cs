using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Data;
using Nightward.Game.Battle;
using Nightward.Platform;

namespace Nightward.Game.Economy;

/// <summary>The reward kind of a scene box; the values are SupplyBoxData ids.</summary>
public enum SupplyType
{
    Element = 800,
    Alloy = 801,
    MemFrag = 802,
    token = 803,
}

/// <summary>What an opened supply box gives: its row's reward, count × multiplier (and the speed run's add).</summary>
public class SupplyBox : IRewardObject, IRewardResult, IconObject, IShowObject
{
    public SupplyBoxData? dbData;
    public IRewardObject? target;
    public IntField count;
    public float product = 1f;

    public SupplyBox(SupplyType type, int count)
    {
        dbData = DataInit.GetSqlService<SupplyBoxData>().WhereID((int)type);
        if (dbData == null)
            Nightward.Framework.Core.GameDebug.LogError("补给箱配置缺失: SupplyBoxData " + (int)type);
        target = Commercialize.GetReward(dbData?.propId);
        this.count = new IntField(count);
    }

    /// <summary>What a grant gives: count (× the speed run's add) × multiplier, in float, fraction dropped.</summary>
    public IntField totalCount
    {
        get
        {
            float baseCount = count.value;
            if (BattleController.Instance.ctrlProcedure is SpeedProcedure speed)
                baseCount = count.value * (speed.supplyBoxTokenAdd?.addCount ?? 1f);
            return new IntField((int)(baseCount * product));
        }
    }

    public float GetReward(float multiple)
    {
        product = multiple;
        Analytics.SendEvent(AnalyticsType.SupplyBox, this);
        AudioPlay.PlayOneShot(Commercialize.SuccessSound, 0)?.SetIgnorePause(true);
        return target?.GetReward(totalCount.value) ?? 0;
    }

    public void GetIcon(RewardIconType type, Action<Sprite?> callback)
    {
        if (target is IconObject icon)
            icon.GetIcon(type, callback);
        else
            callback?.Invoke(null);
    }

    public string? rewardDes => (target as IRewardResult)?.rewardDes;

    public bool IsShow(int type) => true;
}
