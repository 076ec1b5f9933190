using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Players;

namespace Nightward.Game.Battle;

/// <summary>
/// A lasting boost: a buff whose attribute records come from its row (base and growth by the attribute type
/// table). It stays until the player dies, is saved with the battle, and can be shown and granted as a reward.
/// </summary>
public class EndlessBuff : Buff, Economy.IRewardObject, Economy.IRewardResult
{
    public GameAttribute baseAttribute;
    public GameAttribute growAttribute;

    /// <summary>The buff's row, or none when its data is of another kind.</summary>
    public BuffData? data => _dbData as BuffData;

    public override void OnInit(IBuffAgent agent, IBuffData data)
    {
        base.OnInit(agent, data);
        if (data is IAttribute<float, bool> row)
        {
            baseAttribute = GameAttribute.GetAttributeByType(data.ID, row, AttributeColumns.Base);
            growAttribute = GameAttribute.GetAttributeByType(data.ID, row, AttributeColumns.Growth);
        }
    }

    /// <summary>Whether the buff is written into the battle save.</summary>
    public virtual bool save => true;

    /// <summary>What the buff adds to <paramref name="playerAtt"/> on its own; the records above do the work.</summary>
    public virtual GameAttribute GetAttribute(GameAttribute playerAtt) => new();

    /// <summary>
    /// Grants a plain endless buff of the same row to the player and answers <paramref name="count"/>; 0 (logged) when
    /// there is no row or no player, so a grant that gave nothing is not reported as given.
    /// </summary>
    public float GetReward(float count)
    {
        var player = PlayerCtrl.Instance.player;
        if (_dbData == null || !player)
        {
            GameDebug.LogError("endless buff reward not granted: " + (_dbData == null ? "no buff data" : "no player"));
            return 0;
        }

        AddBuff<EndlessBuff>(_dbData, BuffType.IgnoreSecond, player, 1);
        return count;
    }

    /// <summary>The row's reward text.</summary>
    public virtual string rewardDes() => PlainDes();

    string Economy.IRewardResult.rewardDes => rewardDes();

    /// <summary>Loads the row's icon and hands it to <paramref name="callback"/>.</summary>
    public void GetIcon(int type, Action<Sprite?> callback)
    {
        if (data == null)
        {
            callback?.Invoke(null);
            return;
        }
        IconLoader.LoadIcon(data.icon, callback);
    }

    public bool IsShow(int type) => true;

    /// <summary>The reward text with the growth of one attribute in percent in place of {0}.</summary>
    protected string PercentDes(float growth) => PercentText(PlainDes(), growth);

    /// <summary>
    /// A format filled with a growth in percent, to a tenth at most: 0.3 as a float is 30.000002 percent, and the text
    /// read "+30.000002%".
    /// </summary>
    public static string PercentText(string format, float growth)
    {
        try
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, format, Math.Round(growth * 100.0, 1));
        }
        catch (FormatException)
        {
            // A text without a usable placeholder is still shown, only without the number.
            return format;
        }
    }

    private string PlainDes() => data == null ? "" : Language.GetContent(data.getDes);
}

/// <summary>Row 203: more damage to life; the text shows its growth.</summary>
public class HPAttackBuff : EndlessBuff
{
    public override string rewardDes() => PercentDes(growAttribute.HPAttack.value);
}

/// <summary>Row 204: faster squatting; the text shows its growth.</summary>
public class SquatSpeedBuff : EndlessBuff
{
    public override string rewardDes() => PercentDes(growAttribute.squatSpeed.value);
}

/// <summary>Row 205: more energy; the text shows its growth.</summary>
public class EnergyBuff : EndlessBuff
{
    public override string rewardDes() => PercentDes(growAttribute.energy.value);
}

/// <summary>Row 207: more assassination damage; the text shows its growth.</summary>
public class AssAttackBuff : EndlessBuff
{
    public override string rewardDes() => PercentDes(growAttribute.assDamage.value);
}

/// <summary>Row 206: while on, the HUD warns when a monster of the node is chasing or alert.</summary>
public class MonsterStationBuff : EndlessBuff
{
    public override void OnAdd()
    {
        if (agent is Player p && p)
            p.MonsterStationBuff = true;
        base.OnAdd();
    }

    public override void OnRemove()
    {
        if (agent is Player p && p)
            p.MonsterStationBuff = false;
        base.OnRemove();
    }
}

/// <summary>Row 202: granted by a non-killing head hit; offers the execute button while on. Never saved.</summary>
public class HandShotBuff : EndlessBuff
{
    public override bool save => false;

    // Only the row and the holder: this buff changes no attribute.
    public override void OnInit(IBuffAgent agent, IBuffData data)
    {
        _agent = agent;
        _dbData = data;
    }

    public override void OnAdd()
    {
        if (agent is Player p && p)
            p.HandShotBuff = true;
        base.OnAdd();
    }

    public override void OnRemove()
    {
        if (agent is Player p && p)
            p.HandShotBuff = false;
        base.OnRemove();
    }
}
