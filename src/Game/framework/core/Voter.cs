namespace Nightward.Framework.Core;

/// <summary>Completion counter: calls its callback when the last of a known number of pieces reports in.</summary>
public class Voter : IDMark<object?, Voter>
{
    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public Dictionary<object, List<Voter>> voterDic = new();
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    private static Dictionary<object, List<Voter>> voterDic => Session.voterDic;

    private object? m_id;
    public int count;
    public bool isActive = true;
    public int maxCount;
    private Action? m_onComplete;

    public Voter(int count)
    {
        maxCount = count;
    }

    public Voter(int count, Action? callback) : this(count)
    {
        if (count == 0)
            callback?.Invoke();
        else
            m_onComplete = callback;
    }

    public event Action? onComplete
    {
        add => m_onComplete += value;
        remove => m_onComplete -= value;
    }

    public virtual object? ID
    {
        get => m_id;
        set => m_id = value;
    }

    /// <summary>Replaces the completion callback; with nothing to wait for it runs at once.</summary>
    public Voter OnComplete(Action? callback)
    {
        if (maxCount != 0)
            m_onComplete = callback;
        else
            callback?.Invoke();
        return this;
    }

    public Voter Add()
    {
        if (!isActive)
            return this;
        count++;
        if (count == maxCount)
            m_onComplete?.Invoke();
        else if (count > maxCount)
            GameDebug.LogError("voter 越界");
        return this;
    }

    public virtual Voter SetID(object? id, string? tag)
    {
        if (id == null)
            return this;
        if (!voterDic.TryGetValue(id, out var list))
            voterDic[id] = list = new List<Voter>();
        list.Add(this);
        return this;
    }

    public override string ToString() => "Current:" + count + " Max:" + maxCount;
}

/// <summary>Completion counter that counts each distinct tag once.</summary>
public class Voter<T> : Voter
{
    public readonly List<T> coutList = new();

    public Voter(int count) : base(count)
    {
    }

    public Voter(int count, Action? callback) : base(count, callback)
    {
    }

    public Voter<T> Add(T tag)
    {
        if (!isActive || coutList.Contains(tag))
            return this;
        base.Add();
        coutList.Add(tag);
        return this;
    }
}
