using Nightward.Framework.Core;
using Nightward.Framework.Data;

namespace Nightward.Framework.Agent;

/// <summary>
/// A temporary or lasting modifier held by an agent. Added by one of three policies (<see cref="BuffType"/>),
/// timed by a framework clock that stands still while the game is paused, and removed by row id: when one
/// copy's lifetime ends, every buff of the holder with the same id goes.
/// </summary>
public abstract class Buff
{
    protected IBuffData? _dbData;
    private int _layCount;
    private bool _isActive;
    protected IBuffAgent? _agent;
    private Clock? _clock;
    private BuffType _type;
    private bool _isPause;

    /// <summary>The row's id.</summary>
    public int uuid => _dbData?.ID ?? 0;

    public IBuffData? dbData => _dbData;

    public int layCount => _layCount;

    /// <summary>Added, not yet removed, and not paused.</summary>
    public bool isActive => _isActive && !_isPause;

    public IBuffAgent? agent => _agent;

    public Clock? clock => _clock;

    public BuffType type => _type;

    /// <summary>Seconds left on the lifetime clock; -1 for a buff that never expires.</summary>
    public float remainTime => _clock != null ? _clock.remainTime : -1;

    /// <summary>Adds a buff of kind <typeparamref name="T"/> by the given policy and (re)starts its lifetime; null when the policy adds none.</summary>
    public static T? AddBuff<T>(IBuffData? data, BuffType buffType, IBuffAgent? agent, int layCount) where T : Buff, new() =>
        AddBuff<T>(data, buffType, agent, layCount, null);

    /// <summary>
    /// As <see cref="AddBuff{T}(IBuffData?, BuffType, IBuffAgent?, int)"/>, but where a new buff would be made,
    /// <paramref name="spare"/> is taken instead when it was removed and has no clock left running: a buff granted
    /// again at every death is not made again.
    /// </summary>
    public static T? AddBuff<T>(IBuffData? data, BuffType buffType, IBuffAgent? agent, int layCount, T? spare) where T : Buff, new()
    {
        if (spare != null && (spare._agent != null || spare._clock != null))
            spare = null;
        if (data == null || agent == null)
        {
            GameDebug.LogError(data == null ? "buff数据为空" : "buff持有者为空");
            return null;
        }

        T? buff = buffType switch
        {
            BuffType.IgnoreSecond => FirstOfRow(data, agent) is T ? null : Create(data, agent, spare),
            BuffType.Restart => FirstOfRow(data, agent) as T ?? Create(data, agent, spare),
            BuffType.Independent => Create(data, agent, spare),
            _ => null,
        };
        if (buff == null)
            return null;
        buff._type = buffType;
        buff.Restart(new BuffOption(data, layCount));
        return buff;
    }

    /// <summary>A new buff, unless the first buff of this row on the holder is already a <typeparamref name="T"/>.</summary>
    public static T? AddIgnoreSecondBuff<T>(IBuffData data, IBuffAgent agent) where T : Buff, new()
    {
        if (FirstOfRow(data, agent) is T)
            return null;
        return Create<T>(data, agent);
    }

    /// <summary>The holder's first buff of this row when it is a <typeparamref name="T"/>, else a new one.</summary>
    public static T? AddRestartBuff<T>(IBuffData data, IBuffAgent agent) where T : Buff, new()
    {
        if (FirstOfRow(data, agent) is T existing)
            return existing;
        return Create<T>(data, agent);
    }

    public static T? AddIndependentBuff<T>(IBuffData data, IBuffAgent agent) where T : Buff, new() => Create<T>(data, agent);

    /// <summary>Removes every buff of the holder with this id.</summary>
    public static void RemoveBuff(int uuid, IBuffAgent? agent)
    {
        List<Buff>? list = agent?.buffList;
        if (list == null)
            return;
        // From the end: each removal takes its buff out of this very list.
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (i >= list.Count)
                continue; // a removal hook took more than its own buff
            Buff buff = list[i];
            if (buff != null && buff.uuid == uuid)
                buff.OnRemove();
        }
    }

    /// <summary>Removes every buff of the holder, last first.</summary>
    public static void RemoveAllbuff(IBuffAgent agent)
    {
        List<Buff>? list = agent?.buffList;
        if (list == null)
            return;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (i >= list.Count)
                continue;
            Buff buff = list[i];
            if (buff != null)
                buff.OnRemove();
            else
                list.RemoveAt(i);
        }
    }

    public virtual void OnInit(IBuffAgent agent, IBuffData data)
    {
        _agent = agent;
        _dbData = data;
    }

    public virtual void OnAdd()
    {
        _isActive = true;
        _agent?.buffList?.Add(this);
        _agent?.OnAddBuff(this);
    }

    /// <summary>Leaves the holder; the lifetime clock is left to run out, and then finds no holder.</summary>
    public virtual void OnRemove()
    {
        _isActive = false;
        _layCount = 0;
        IBuffAgent? holder = _agent;
        if (holder == null)
            return;
        holder.buffList?.Remove(this);
        holder.OnRemoveBuff(this);
        _agent = null;
    }

    /// <summary>Starts the lifetime over; a first start with a positive total time takes a clock, else the buff never expires.</summary>
    public virtual void Restart(BuffOption option)
    {
        if (_clock != null)
        {
            _clock.Restart();
            return;
        }

        if (!(option.totalTime > 0))
            return;
        _clock = Clock.GetClockByID(this, option.totalTime);
        _clock.StartTick();
        _clock.onComplete -= OnClockComplete;
        _clock.onComplete += OnClockComplete;
    }

    public virtual void Pause()
    {
        _isPause = true;
        _clock?.Pause();
    }

    public virtual void Continue()
    {
        _isPause = false;
        _clock?.StartTick();
    }

    /// <summary>Ends the lifetime now: the clock goes back to 0 and every buff of this row leaves the holder.</summary>
    public virtual void Stop()
    {
        _clock?.Stop();
        RemoveBuff(uuid, _agent);
    }

    private void OnClockComplete()
    {
        // Already removed (for example all buffs cleared on death): nothing left to do.
        if (_agent == null)
            return;
        RemoveBuff(uuid, _agent);
    }

    private static Buff? FirstOfRow(IBuffData? data, IBuffAgent? agent)
    {
        List<Buff>? list = agent?.buffList;
        if (list == null || data == null)
            return null;
        foreach (Buff buff in list)
        {
            if (buff != null && buff.uuid == data.ID)
                return buff;
        }

        return null;
    }

    private static T Create<T>(IBuffData data, IBuffAgent agent, T? spare = null) where T : Buff, new()
    {
        T buff;
        if (spare != null)
        {
            buff = spare;
            buff._layCount = 0;
            buff._isActive = false;
            buff._isPause = false;
            buff._type = default;
        }
        else
        {
            buff = new T();
        }
        buff.OnInit(agent, data);
        buff.OnAdd();
        return buff;
    }
}
