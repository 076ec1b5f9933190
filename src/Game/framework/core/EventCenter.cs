/*
 * Routes calls made by string key to typed event objects, so senders and receivers need to share
 * only the key and the argument types. Register, UnRegister, Dispatch and WaitDispatch first go
 * through the AddDispatcher of their own arity, which finds or creates the key's event object in
 * the pool and throws if the key is bound to other types. Dispatch then invokes that object during
 * the call. WaitDispatch stores the arguments and marks the key pending, and the handlers run when
 * TriggerDispatch is called with that key. Both dictionaries belong to the current game session,
 * and Clear empties them together.
 */
namespace Nightward.Framework.Core;

/// <summary>Raised when a key is used with an argument list other than the one it was first used with.</summary>
public sealed class EventTypeMismatchException : InvalidOperationException
{
    /// <summary>
    /// Takes the types the key is already bound to first, then the types of the failing call;
    /// swapping them would make the message blame the wrong side.
    /// </summary>
    public EventTypeMismatchException(string key, IReadOnlyList<Type> bound, IReadOnlyList<Type> requested)
        : base("event key \"" + key + "\" is bound to " + GameEventBase.Describe(bound) + " and cannot be used with " +
               GameEventBase.Describe(requested))
    {
        Key = key;
    }

    public string Key { get; }
}

/// <summary>
/// String-keyed publish and subscribe hub. The first use of a key binds it to one argument list; handlers run
/// in registration order. Main thread only.
/// </summary>
public static class EventCenter
{
    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        /// <summary>
        /// Entries are added at first use and leave only through Clear, so a key keeps one event
        /// object, and its argument types, for as long as it is here.
        /// </summary>
        public Dictionary<string, GameEventBase> m_EventPool = new();
        public Dictionary<string, GameEventBase> eventCache = new();
    }

    /// <summary>
    /// Looked up at every access. Copying the result into a static field would keep one session's
    /// keys alive in the next.
    /// </summary>
    private static SessionState Session => GameSession.Of<SessionState>();

    private static Dictionary<string, GameEventBase> m_EventPool => Session.m_EventPool;

    // Keys with a pending deferred dispatch.
    private static Dictionary<string, GameEventBase> eventCache => Session.eventCache;

    /// <summary>Forgets every key, handler and queued set (tests, and the app when it shuts down).</summary>
    public static void Clear()
    {
        // This also drops the type bindings: a key used with an int before may be used with a
        // string afterwards. Event objects obtained earlier through GetEvent are no longer reached
        // by the key.
        m_EventPool.Clear();
        eventCache.Clear();
    }

    /// <summary>
    /// True after any successful use, including a Dispatch or UnRegister on a key that has no
    /// handlers, so it doesn't tell whether anyone listens.
    /// </summary>
    public static bool HasKey(string key) => m_EventPool.ContainsKey(key);

    public static bool IsPending(string key) => eventCache.ContainsKey(key);

    /// <summary>The key's event object, or null when the key was never used.</summary>
    public static GameEventBase? GetEvent(string key) => m_EventPool.TryGetValue(key, out var e) ? e : null;

    /// <summary>
    /// Runs the deferred dispatch of one key; a key that isn't pending is ignored. Only the key is
    /// needed, because the arguments were handed to the event object by WaitDispatch.
    /// </summary>
    public static void TriggerDispatch(string key)
    {
        if (!eventCache.TryGetValue(key, out var e))
            return;
        try
        {
            e.Invoke();
        }
        finally
        {
            // Removed in a finally so that an exception leaving Invoke doesn't keep the key
            // queued. Until then IsPending still reports true, also to the handlers being run.
            eventCache.Remove(key);
        }
    }

    /// <summary>
    /// TryAdd makes repeated calls harmless: two WaitDispatch calls before one TriggerDispatch
    /// leave one entry, so Invoke runs once for both.
    /// </summary>
    private static void MarkPending(string key, GameEventBase e) => eventCache.TryAdd(key, e);

    private static EventTypeMismatchException Mismatch(string key, GameEventBase bound, Type[] requested) =>
        new(key, bound.ArgumentTypes, requested);

    // ---- 0 arguments

    private static GameEvent AddDispatcher(string key)
    {
        // Finds or creates, and is repeated for each arity from 0 to 6; a change to the lookup or
        // the binding rule belongs in all seven copies.
        if (m_EventPool.TryGetValue(key, out var found))
        {
            if (found is GameEvent same)
                return same;
            throw Mismatch(key, found, Type.EmptyTypes);
        }

        var created = new GameEvent(key);
        m_EventPool.Add(key, created);
        return created;
    }

    public static void Register(string key, Action handler) => AddDispatcher(key).Register(handler);

    /// <summary>
    /// Also goes through AddDispatcher, so unregistering from an unused key creates and binds it,
    /// and a handler with other argument types throws instead of being ignored.
    /// </summary>
    public static void UnRegister(string key, Action handler) => AddDispatcher(key).Unregister(handler);

    public static void Dispatch(string key) => AddDispatcher(key).InvokeNow();

    public static void WaitDispatch(string key)
    {
        // Resolved before marking, so a mismatch throws while the pending set is still unchanged.
        var e = AddDispatcher(key);
        MarkPending(key, e);
    }

    // ---- 1 argument

    private static GameEvent<T1> AddDispatcher<T1>(string key)
    {
        if (m_EventPool.TryGetValue(key, out var found))
        {
            // The match is on the exact type argument, as generic classes are invariant: a key
            // bound to string is refused for object.
            if (found is GameEvent<T1> same)
                return same;
            throw Mismatch(key, found, new[] { typeof(T1) });
        }

        var created = new GameEvent<T1>(key);
        m_EventPool.Add(key, created);
        return created;
    }

    public static void Register<T1>(string key, Action<T1> handler) => AddDispatcher<T1>(key).Register(handler);

    public static void UnRegister<T1>(string key, Action<T1> handler) => AddDispatcher<T1>(key).Unregister(handler);

    /// <summary>
    /// T1 is inferred from the argument's compile-time type. Dispatch("hp", 5) binds an unused "hp"
    /// to int, and a later Dispatch("hp", 5f) throws because it asks for float.
    /// </summary>
    public static void Dispatch<T1>(string key, T1 a1) => AddDispatcher<T1>(key).Invoke(a1);

    public static void WaitDispatch<T1>(string key, T1 a1)
    {
        var e = AddDispatcher<T1>(key);
        MarkPending(key, e);
        // Runs on every call, even when the key was already pending, so the event object receives
        // the newest argument too.
        e.SetArgs(a1);
    }

    // ---- 2 arguments

    private static GameEvent<T1, T2> AddDispatcher<T1, T2>(string key)
    {
        if (m_EventPool.TryGetValue(key, out var found))
        {
            // Order counts as well: a key bound to (int, string) is refused for (string, int).
            if (found is GameEvent<T1, T2> same)
                return same;
            throw Mismatch(key, found, new[] { typeof(T1), typeof(T2) });
        }

        var created = new GameEvent<T1, T2>(key);
        m_EventPool.Add(key, created);
        return created;
    }

    public static void Register<T1, T2>(string key, Action<T1, T2> handler) => AddDispatcher<T1, T2>(key).Register(handler);

    public static void UnRegister<T1, T2>(string key, Action<T1, T2> handler) => AddDispatcher<T1, T2>(key).Unregister(handler);

    public static void Dispatch<T1, T2>(string key, T1 a1, T2 a2) => AddDispatcher<T1, T2>(key).Invoke(a1, a2);

    public static void WaitDispatch<T1, T2>(string key, T1 a1, T2 a2)
    {
        var e = AddDispatcher<T1, T2>(key);
        MarkPending(key, e);
        e.SetArgs(a1, a2);
    }

    // ---- 3 arguments

    private static GameEvent<T1, T2, T3> AddDispatcher<T1, T2, T3>(string key)
    {
        if (m_EventPool.TryGetValue(key, out var found))
        {
            // A key used with two arguments fails here when called with three. The compiler can't
            // see this, since it picks the overload from the call alone.
            if (found is GameEvent<T1, T2, T3> same)
                return same;
            throw Mismatch(key, found, new[] { typeof(T1), typeof(T2), typeof(T3) });
        }

        var created = new GameEvent<T1, T2, T3>(key);
        m_EventPool.Add(key, created);
        return created;
    }

    public static void Register<T1, T2, T3>(string key, Action<T1, T2, T3> handler) => AddDispatcher<T1, T2, T3>(key).Register(handler);

    public static void UnRegister<T1, T2, T3>(string key, Action<T1, T2, T3> handler) => AddDispatcher<T1, T2, T3>(key).Unregister(handler);

    public static void Dispatch<T1, T2, T3>(string key, T1 a1, T2 a2, T3 a3) => AddDispatcher<T1, T2, T3>(key).Invoke(a1, a2, a3);

    public static void WaitDispatch<T1, T2, T3>(string key, T1 a1, T2 a2, T3 a3)
    {
        var e = AddDispatcher<T1, T2, T3>(key);
        MarkPending(key, e);
        e.SetArgs(a1, a2, a3);
    }

    // ---- 4 arguments

    private static GameEvent<T1, T2, T3, T4> AddDispatcher<T1, T2, T3, T4>(string key)
    {
        if (m_EventPool.TryGetValue(key, out var found))
        {
            if (found is GameEvent<T1, T2, T3, T4> same)
                return same;
            // The type array is built only on this failing path; a matching call returns before
            // it.
            throw Mismatch(key, found, new[] { typeof(T1), typeof(T2), typeof(T3), typeof(T4) });
        }

        var created = new GameEvent<T1, T2, T3, T4>(key);
        m_EventPool.Add(key, created);
        return created;
    }

    public static void Register<T1, T2, T3, T4>(string key, Action<T1, T2, T3, T4> handler) => AddDispatcher<T1, T2, T3, T4>(key).Register(handler);

    public static void UnRegister<T1, T2, T3, T4>(string key, Action<T1, T2, T3, T4> handler) => AddDispatcher<T1, T2, T3, T4>(key).Unregister(handler);

    public static void Dispatch<T1, T2, T3, T4>(string key, T1 a1, T2 a2, T3 a3, T4 a4) => AddDispatcher<T1, T2, T3, T4>(key).Invoke(a1, a2, a3, a4);

    public static void WaitDispatch<T1, T2, T3, T4>(string key, T1 a1, T2 a2, T3 a3, T4 a4)
    {
        var e = AddDispatcher<T1, T2, T3, T4>(key);
        // Marking only records the event object, so its arguments may be set on the next line; no
        // handler is run in between.
        MarkPending(key, e);
        e.SetArgs(a1, a2, a3, a4);
    }

    // ---- 5 arguments

    private static GameEvent<T1, T2, T3, T4, T5> AddDispatcher<T1, T2, T3, T4, T5>(string key)
    {
        if (m_EventPool.TryGetValue(key, out var found))
        {
            if (found is GameEvent<T1, T2, T3, T4, T5> same)
                return same;
            throw Mismatch(key, found, new[] { typeof(T1), typeof(T2), typeof(T3), typeof(T4), typeof(T5) });
        }

        var created = new GameEvent<T1, T2, T3, T4, T5>(key);
        m_EventPool.Add(key, created);
        return created;
    }

    public static void Register<T1, T2, T3, T4, T5>(string key, Action<T1, T2, T3, T4, T5> handler) => AddDispatcher<T1, T2, T3, T4, T5>(key).Register(handler);

    public static void UnRegister<T1, T2, T3, T4, T5>(string key, Action<T1, T2, T3, T4, T5> handler) => AddDispatcher<T1, T2, T3, T4, T5>(key).Unregister(handler);

    public static void Dispatch<T1, T2, T3, T4, T5>(string key, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5) => AddDispatcher<T1, T2, T3, T4, T5>(key).Invoke(a1, a2, a3, a4, a5);

    public static void WaitDispatch<T1, T2, T3, T4, T5>(string key, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5)
    {
        var e = AddDispatcher<T1, T2, T3, T4, T5>(key);
        MarkPending(key, e);
        e.SetArgs(a1, a2, a3, a4, a5);
    }

    // ---- 6 arguments

    private static GameEvent<T1, T2, T3, T4, T5, T6> AddDispatcher<T1, T2, T3, T4, T5, T6>(string key)
    {
        if (m_EventPool.TryGetValue(key, out var found))
        {
            if (found is GameEvent<T1, T2, T3, T4, T5, T6> same)
                return same;
            throw Mismatch(key, found, new[] { typeof(T1), typeof(T2), typeof(T3), typeof(T4), typeof(T5), typeof(T6) });
        }

        var created = new GameEvent<T1, T2, T3, T4, T5, T6>(key);
        m_EventPool.Add(key, created);
        return created;
    }

    public static void Dispatch<T1, T2, T3, T4, T5, T6>(string key, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6) => AddDispatcher<T1, T2, T3, T4, T5, T6>(key).Invoke(a1, a2, a3, a4, a5, a6);

    /// <summary>
    /// For example, two calls for one key followed by TriggerDispatch pass both argument sets to
    /// the same event object, but lead to a single Invoke.
    /// </summary>
    public static void WaitDispatch<T1, T2, T3, T4, T5, T6>(string key, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6)
    {
        var e = AddDispatcher<T1, T2, T3, T4, T5, T6>(key);
        MarkPending(key, e);
        e.SetArgs(a1, a2, a3, a4, a5, a6);
    }
}
