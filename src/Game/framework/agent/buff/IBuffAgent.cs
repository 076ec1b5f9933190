namespace Nightward.Framework.Agent;

/// <summary>A holder of buffs; the buff base adds to and removes from its list and tells it afterwards.</summary>
public interface IBuffAgent
{
    List<Buff> buffList { get; }

    void OnAddBuff(Buff buff);

    void OnRemoveBuff(Buff buff);
}
