using System.Globalization;

namespace Nightward.Framework.Core;

/// <summary>Conditions under which a prop's sender fires.</summary>
public enum SendEventCondition
{
    None = 0,
    Interactive = 1,
    AddStation = 2,
    RemoveStation = 3,
}

/// <summary>Reactions a receiver can ask of its owner.</summary>
public enum ResponseID
{
    None = 0,
    Show = 1,
    Hide = 2,
    Destroy = 3,
    On = 4,
    Off = 5,
    HalfOff = 6,
    Lock = 7,
    RemoveLock = 8,
    LockDead = 9,
    RemoveLockDead = 10,
    RebornMonsterAtDistance = 11,
    Reset = 12,
    SwitchBT = 13,
    Active = 14,
}

/// <summary>One numbered event that a sender sends: the id and its optional text argument.</summary>
[Serializable]
public struct EventID
{
    /// <summary>The hub key every numbered event travels on.</summary>
    public const string SenderKey = "EventSender_key";

    public const uint MovePlayer = 1000;
    public const uint PlayerSpeed = 1001;
    public const uint PlayerFieldOfView = 1002;
    public const uint PlayerDead = 1003;
    public const string MonsterDeadPrefix = "1004";
    public const uint PlayerRevived = 1006;
    public const uint PlaySound = 2002;
    public const uint HideProgressTips = 3000;
    public const uint ShowProgressTips = 3001;
    public const uint HideTipsButton = 3002;
    public const uint ShowTipsButton = 3003;
    public const uint HideRunButton = 3020;
    public const uint MonstersCreatedAgain = 4031;
    public const uint CrouchTeaching = 7000;
    public const uint TeachingComment = 7001;
    public const uint RunTeaching = 7002;
    public const uint GiftTeaching = 7003;
    public const uint PlayStory = 8000;

    public uint eventKey;
    public string? eventArgs;

    public EventID(uint eventKey, string? eventArgs = null)
    {
        this.eventKey = eventKey;
        this.eventArgs = eventArgs;
    }

    public override string ToString() => eventKey.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The id a dying monster sends: the number written "1004" followed by the monster's id. An id too long
    /// for that number to fit is logged and gives false, so it can never turn into some other event's id.
    /// </summary>
    public static bool TryMonsterDeadId(long monsterId, out uint id)
    {
        id = 0;
        if (monsterId < 0 ||
            !uint.TryParse(MonsterDeadPrefix + monsterId.ToString(CultureInfo.InvariantCulture), NumberStyles.None,
                CultureInfo.InvariantCulture, out id))
        {
            GameDebug.LogError("怪物ID无法组成事件ID: " + monsterId);
            id = 0;
            return false;
        }

        return true;
    }

    /// <summary>Sends the death event of a monster; skipped (and logged) when its id cannot be formed.</summary>
    public static void SendMonsterDead(long monsterId, IEventCallback? sender)
    {
        if (TryMonsterDeadId(monsterId, out uint id))
            EventCenter.Dispatch<uint, string?, IEventCallback?>(SenderKey, id, null, sender);
    }

    /// <summary>
    /// Reads a signal text "id" or "id_argument". Unreadable id text gives 0; a number that does not fit an id
    /// (negative, too large) is logged and gives false instead of wrapping.
    /// </summary>
    public static bool TryParseSignal(string? text, out EventID result)
    {
        result = default;
        string[] parts = (text ?? string.Empty).Split('_');
        string idText = parts[0].Trim();
        string? arg = parts.Length > 1 ? parts[1] : null;
        if (uint.TryParse(idText, NumberStyles.Integer, CultureInfo.InvariantCulture, out uint id))
        {
            result = new EventID(id, arg);
            return true;
        }

        if (long.TryParse(idText, NumberStyles.Integer, CultureInfo.InvariantCulture, out _) ||
            (idText.Length > 0 && IsAllDigits(idText.TrimStart('-', '+'))))
        {
            GameDebug.LogError("事件ID超出范围: " + idText);
            return false;
        }

        result = new EventID(0, arg);
        return true;
    }

    private static bool IsAllDigits(string s)
    {
        if (s.Length == 0)
            return false;
        foreach (char c in s)
        {
            if (c < '0' || c > '9')
                return false;
        }

        return true;
    }
}

/// <summary>Told by a receiver that it reacted to an event this object sent.</summary>
public interface IEventCallback
{
    void EventCallback(uint eventID, IEventCallback? receiver);
}

public interface IEventSender<T> : IEventCallback
{
    List<EventSender<T>> sender { get; }

    bool TryPredicate(T predicate, List<string> sendArg, List<string> args);
}

public interface IEventReceiver<T> : IEventCallback
{
    int key { get; }

    List<EventReceiver<T>> receiver { get; }

    void RunLogical(T logical, IEventCallback? sender, bool withPerformance, bool record, List<string> args);
}

/// <summary>A configured sender: sends its ids when its owner accepts the predicate.</summary>
[Serializable]
public class EventSender<T>
{
    [NonSerialized] public IEventSender<T>? sender;

    // Filled by the scene loader from the level data.
    public T predicate = default!;
    public List<string> predicateArgs = new();
    public List<EventID> eventKey = new();

    public void InitSender(IEventSender<T> owner) => sender = owner;

    public void TrySendEvent(List<string> sendArg)
    {
        if (eventKey == null || eventKey.Count == 0)
            return;
        if (sender != null && sender.TryPredicate(predicate, sendArg, predicateArgs))
            Send();
    }

    public void Send()
    {
        if (eventKey == null)
            return;
        // Each id reaches every listener before the next one is sent.
        for (int i = 0; i < eventKey.Count; i++)
        {
            var id = eventKey[i];
            EventCenter.Dispatch<uint, string?, IEventCallback?>(EventID.SenderKey, id.eventKey, id.eventArgs, sender);
        }
    }
}

/// <summary>One reaction of a receiver.</summary>
[Serializable]
public class EventReceiverArgs<T>
{
    public bool record = true;

    // Filled by the scene loader from the level data.
    public T logical = default!;
    public List<string> args = new();
}

/// <summary>A configured receiver: reacts to one id, a limited number of times or (-1) without limit.</summary>
[Serializable]
public class EventReceiver<T>
{
    [NonSerialized] public IEventReceiver<T>? receiver;
    public uint eventKey;
    public int receiveCount = -1;
    public List<EventReceiverArgs<T>> logical = new();

    // Kept so registering again finds the same handler and allocates nothing.
    [NonSerialized] private Action<uint, string?, IEventCallback?>? m_handler;

    public void InitReceiver(IEventReceiver<T> owner)
    {
        receiver = owner;
        m_handler ??= OnGetEvent;
        EventCenter.Register(EventID.SenderKey, m_handler);
    }

    public void OnGetEvent(uint eventKey, string? eventArgs, IEventCallback? sender)
    {
        if (eventKey != this.eventKey)
            return;
        if (receiveCount != -1)
            receiveCount--;
        if (logical != null)
        {
            for (int i = 0; i < logical.Count; i++)
            {
                var reaction = logical[i];
                if (reaction == null)
                    continue;
                receiver?.RunLogical(reaction.logical, sender, true, reaction.record, reaction.args);
                sender?.EventCallback(eventKey, receiver);
            }
        }

        // A count that started at 0 reads -1 here and so stays without limit; level data relies on that.
        if (receiveCount != -1 && receiveCount <= 0)
            Dispose();
    }

    public void Dispose()
    {
        m_handler ??= OnGetEvent;
        EventCenter.UnRegister(EventID.SenderKey, m_handler);
    }
}

/// <summary>One-shot deferred calls keyed by any value (texts compare by content).</summary>
public static class GlobleTrigger
{
    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public Dictionary<object, List<object>> trigger = new();
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    private static Dictionary<object, List<object>> trigger => Session.trigger;

    public static int Count => trigger.Count;

    public static void AddTrigger(object key, List<object> value)
    {
        if (key == null)
        {
            GameDebug.LogError("GlobleTrigger.AddTrigger: key is null");
            return;
        }

        trigger.TryAdd(key, value);
    }

    public static void Trigger(object key, Action<List<object>> callback)
    {
        if (key == null || !trigger.Remove(key, out var value))
            return;
        callback?.Invoke(value);
    }

    public static bool Contains(object key) => key != null && trigger.ContainsKey(key);

    /// <summary>Drops every stored entry (tests, shutdown).</summary>
    public static void Clear() => trigger.Clear();
}
