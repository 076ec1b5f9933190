namespace Nightward.Framework.Core;

/// <summary>The event object of one key: its handlers and, for keys with arguments, the queued argument sets.</summary>
public abstract class GameEventBase
{
    protected GameEventBase(string id) => ID = id;

    public string ID { get; protected set; }

    /// <summary>The argument types the key is bound to, for error texts.</summary>
    public abstract IReadOnlyList<Type> ArgumentTypes { get; }

    public abstract int HandlerCount { get; }

    /// <summary>Queued argument sets not yet replayed (0 for an argument-less key).</summary>
    public virtual int PendingCount => 0;

    /// <summary>Replays what <see cref="EventCenter.WaitDispatch(string)"/> queued.</summary>
    public virtual void Invoke()
    {
    }

    internal static string Describe(IReadOnlyList<Type> types) =>
        "(" + string.Join(", ", types.Select(t => t.Name)) + ")";

    /// <summary>A throwing handler during a replay is reported and the replay goes on, so no set is lost or repeated.</summary>
    protected void ReportReplayError(Exception e) =>
        GameDebug.LogError("事件 " + ID + " 延迟派发时处理函数出错: " + e);
}

/// <summary>Event of an argument-less key: it is only pending or not, so a replay calls the handlers once.</summary>
public sealed class GameEvent : GameEventBase
{
    private static readonly Type[] types = Type.EmptyTypes;
    internal readonly HandlerList<Action> m_Action = new();
    private bool m_replaying;

    public GameEvent(string id) : base(id)
    {
    }

    public override IReadOnlyList<Type> ArgumentTypes => types;
    public override int HandlerCount => m_Action.Count;

    public void Register(Action handler) => m_Action.Add(handler);

    public void Unregister(Action handler) => m_Action.Remove(handler);

    /// <summary>Immediate dispatch: handler errors reach the caller, as with every dispatch.</summary>
    public void InvokeNow()
    {
        var items = m_Action.Begin(out int count);
        try
        {
            for (int i = 0; i < count; i++)
                items[i]();
        }
        finally
        {
            m_Action.End();
        }
    }

    public override void Invoke()
    {
        // A handler that triggers its own key again would otherwise recurse without end.
        if (m_replaying)
            return;
        m_replaying = true;
        var items = m_Action.Begin(out int count);
        try
        {
            for (int i = 0; i < count; i++)
            {
                try
                {
                    items[i]();
                }
                catch (Exception e)
                {
                    ReportReplayError(e);
                }
            }
        }
        finally
        {
            m_Action.End();
            m_replaying = false;
        }
    }
}


/// <summary>Event of a key bound to (T1).</summary>
public sealed class GameEvent<T1> : GameEventBase
{
    private static readonly Type[] types = { typeof(T1) };
    internal readonly HandlerList<Action<T1>> m_Action = new();

    internal readonly List<T1> arg1 = new();

    // Sets before this index were already delivered by the running replay (shared with nested replays).
    private int m_next;
    private int m_replayDepth;

    public GameEvent(string id) : base(id)
    {
    }

    public override IReadOnlyList<Type> ArgumentTypes => types;
    public override int HandlerCount => m_Action.Count;
    public override int PendingCount => arg1.Count - m_next;

    public void Register(Action<T1> handler) => m_Action.Add(handler);

    public void Unregister(Action<T1> handler) => m_Action.Remove(handler);

    public GameEvent<T1> SetArgs(T1 a1)
    {
        arg1.Add(a1);
        return this;
    }

    public void Invoke(T1 a1)
    {
        var items = m_Action.Begin(out int count);
        try
        {
            for (int i = 0; i < count; i++)
                items[i](a1);
        }
        finally
        {
            m_Action.End();
        }
    }

    public override void Invoke()
    {
        m_replayDepth++;
        try
        {
            // The count is read again each step: a set queued by a handler is delivered in this replay.
            while (m_next < arg1.Count)
            {
                int index = m_next++;
                Deliver(arg1[index]);
            }
        }
        finally
        {
            if (--m_replayDepth == 0)
            {
                arg1.Clear();
                m_next = 0;
            }
        }
    }

    private void Deliver(T1 a1)
    {
        // The handler list is read again for every set, so changes take effect from the next set on.
        var items = m_Action.Begin(out int count);
        try
        {
            for (int i = 0; i < count; i++)
            {
                try
                {
                    items[i](a1);
                }
                catch (Exception e)
                {
                    ReportReplayError(e);
                }
            }
        }
        finally
        {
            m_Action.End();
        }
    }
}

/// <summary>Event of a key bound to (T1, T2).</summary>
public sealed class GameEvent<T1, T2> : GameEventBase
{
    private static readonly Type[] types = { typeof(T1), typeof(T2) };
    internal readonly HandlerList<Action<T1, T2>> m_Action = new();

    internal readonly List<T1> arg1 = new();
    internal readonly List<T2> arg2 = new();

    // Sets before this index were already delivered by the running replay (shared with nested replays).
    private int m_next;
    private int m_replayDepth;

    public GameEvent(string id) : base(id)
    {
    }

    public override IReadOnlyList<Type> ArgumentTypes => types;
    public override int HandlerCount => m_Action.Count;
    public override int PendingCount => arg1.Count - m_next;

    public void Register(Action<T1, T2> handler) => m_Action.Add(handler);

    public void Unregister(Action<T1, T2> handler) => m_Action.Remove(handler);

    public GameEvent<T1, T2> SetArgs(T1 a1, T2 a2)
    {
        arg1.Add(a1);
        arg2.Add(a2);
        return this;
    }

    public void Invoke(T1 a1, T2 a2)
    {
        var items = m_Action.Begin(out int count);
        try
        {
            for (int i = 0; i < count; i++)
                items[i](a1, a2);
        }
        finally
        {
            m_Action.End();
        }
    }

    public override void Invoke()
    {
        m_replayDepth++;
        try
        {
            // The count is read again each step: a set queued by a handler is delivered in this replay.
            while (m_next < arg1.Count)
            {
                int index = m_next++;
                Deliver(arg1[index], arg2[index]);
            }
        }
        finally
        {
            if (--m_replayDepth == 0)
            {
                arg1.Clear();
                arg2.Clear();
                m_next = 0;
            }
        }
    }

    private void Deliver(T1 a1, T2 a2)
    {
        // The handler list is read again for every set, so changes take effect from the next set on.
        var items = m_Action.Begin(out int count);
        try
        {
            for (int i = 0; i < count; i++)
            {
                try
                {
                    items[i](a1, a2);
                }
                catch (Exception e)
                {
                    ReportReplayError(e);
                }
            }
        }
        finally
        {
            m_Action.End();
        }
    }
}

/// <summary>Event of a key bound to (T1, T2, T3).</summary>
public sealed class GameEvent<T1, T2, T3> : GameEventBase
{
    private static readonly Type[] types = { typeof(T1), typeof(T2), typeof(T3) };
    internal readonly HandlerList<Action<T1, T2, T3>> m_Action = new();

    internal readonly List<T1> arg1 = new();
    internal readonly List<T2> arg2 = new();
    internal readonly List<T3> arg3 = new();

    // Sets before this index were already delivered by the running replay (shared with nested replays).
    private int m_next;
    private int m_replayDepth;

    public GameEvent(string id) : base(id)
    {
    }

    public override IReadOnlyList<Type> ArgumentTypes => types;
    public override int HandlerCount => m_Action.Count;
    public override int PendingCount => arg1.Count - m_next;

    public void Register(Action<T1, T2, T3> handler) => m_Action.Add(handler);

    public void Unregister(Action<T1, T2, T3> handler) => m_Action.Remove(handler);

    public GameEvent<T1, T2, T3> SetArgs(T1 a1, T2 a2, T3 a3)
    {
        arg1.Add(a1);
        arg2.Add(a2);
        arg3.Add(a3);
        return this;
    }

    public void Invoke(T1 a1, T2 a2, T3 a3)
    {
        var items = m_Action.Begin(out int count);
        try
        {
            for (int i = 0; i < count; i++)
                items[i](a1, a2, a3);
        }
        finally
        {
            m_Action.End();
        }
    }

    public override void Invoke()
    {
        m_replayDepth++;
        try
        {
            // The count is read again each step: a set queued by a handler is delivered in this replay.
            while (m_next < arg1.Count)
            {
                int index = m_next++;
                Deliver(arg1[index], arg2[index], arg3[index]);
            }
        }
        finally
        {
            if (--m_replayDepth == 0)
            {
                arg1.Clear();
                arg2.Clear();
                arg3.Clear();
                m_next = 0;
            }
        }
    }

    private void Deliver(T1 a1, T2 a2, T3 a3)
    {
        // The handler list is read again for every set, so changes take effect from the next set on.
        var items = m_Action.Begin(out int count);
        try
        {
            for (int i = 0; i < count; i++)
            {
                try
                {
                    items[i](a1, a2, a3);
                }
                catch (Exception e)
                {
                    ReportReplayError(e);
                }
            }
        }
        finally
        {
            m_Action.End();
        }
    }
}

/// <summary>Event of a key bound to (T1, T2, T3, T4).</summary>
public sealed class GameEvent<T1, T2, T3, T4> : GameEventBase
{
    private static readonly Type[] types = { typeof(T1), typeof(T2), typeof(T3), typeof(T4) };
    internal readonly HandlerList<Action<T1, T2, T3, T4>> m_Action = new();

    internal readonly List<T1> arg1 = new();
    internal readonly List<T2> arg2 = new();
    internal readonly List<T3> arg3 = new();
    internal readonly List<T4> arg4 = new();

    // Sets before this index were already delivered by the running replay (shared with nested replays).
    private int m_next;
    private int m_replayDepth;

    public GameEvent(string id) : base(id)
    {
    }

    public override IReadOnlyList<Type> ArgumentTypes => types;
    public override int HandlerCount => m_Action.Count;
    public override int PendingCount => arg1.Count - m_next;

    public void Register(Action<T1, T2, T3, T4> handler) => m_Action.Add(handler);

    public void Unregister(Action<T1, T2, T3, T4> handler) => m_Action.Remove(handler);

    public GameEvent<T1, T2, T3, T4> SetArgs(T1 a1, T2 a2, T3 a3, T4 a4)
    {
        arg1.Add(a1);
        arg2.Add(a2);
        arg3.Add(a3);
        arg4.Add(a4);
        return this;
    }

    public void Invoke(T1 a1, T2 a2, T3 a3, T4 a4)
    {
        var items = m_Action.Begin(out int count);
        try
        {
            for (int i = 0; i < count; i++)
                items[i](a1, a2, a3, a4);
        }
        finally
        {
            m_Action.End();
        }
    }

    public override void Invoke()
    {
        m_replayDepth++;
        try
        {
            // The count is read again each step: a set queued by a handler is delivered in this replay.
            while (m_next < arg1.Count)
            {
                int index = m_next++;
                Deliver(arg1[index], arg2[index], arg3[index], arg4[index]);
            }
        }
        finally
        {
            if (--m_replayDepth == 0)
            {
                arg1.Clear();
                arg2.Clear();
                arg3.Clear();
                arg4.Clear();
                m_next = 0;
            }
        }
    }

    private void Deliver(T1 a1, T2 a2, T3 a3, T4 a4)
    {
        // The handler list is read again for every set, so changes take effect from the next set on.
        var items = m_Action.Begin(out int count);
        try
        {
            for (int i = 0; i < count; i++)
            {
                try
                {
                    items[i](a1, a2, a3, a4);
                }
                catch (Exception e)
                {
                    ReportReplayError(e);
                }
            }
        }
        finally
        {
            m_Action.End();
        }
    }
}

/// <summary>Event of a key bound to (T1, T2, T3, T4, T5).</summary>
public sealed class GameEvent<T1, T2, T3, T4, T5> : GameEventBase
{
    private static readonly Type[] types = { typeof(T1), typeof(T2), typeof(T3), typeof(T4), typeof(T5) };
    internal readonly HandlerList<Action<T1, T2, T3, T4, T5>> m_Action = new();

    internal readonly List<T1> arg1 = new();
    internal readonly List<T2> arg2 = new();
    internal readonly List<T3> arg3 = new();
    internal readonly List<T4> arg4 = new();
    internal readonly List<T5> arg5 = new();

    // Sets before this index were already delivered by the running replay (shared with nested replays).
    private int m_next;
    private int m_replayDepth;

    public GameEvent(string id) : base(id)
    {
    }

    public override IReadOnlyList<Type> ArgumentTypes => types;
    public override int HandlerCount => m_Action.Count;
    public override int PendingCount => arg1.Count - m_next;

    public void Register(Action<T1, T2, T3, T4, T5> handler) => m_Action.Add(handler);

    public void Unregister(Action<T1, T2, T3, T4, T5> handler) => m_Action.Remove(handler);

    public GameEvent<T1, T2, T3, T4, T5> SetArgs(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5)
    {
        arg1.Add(a1);
        arg2.Add(a2);
        arg3.Add(a3);
        arg4.Add(a4);
        arg5.Add(a5);
        return this;
    }

    public void Invoke(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5)
    {
        var items = m_Action.Begin(out int count);
        try
        {
            for (int i = 0; i < count; i++)
                items[i](a1, a2, a3, a4, a5);
        }
        finally
        {
            m_Action.End();
        }
    }

    public override void Invoke()
    {
        m_replayDepth++;
        try
        {
            // The count is read again each step: a set queued by a handler is delivered in this replay.
            while (m_next < arg1.Count)
            {
                int index = m_next++;
                Deliver(arg1[index], arg2[index], arg3[index], arg4[index], arg5[index]);
            }
        }
        finally
        {
            if (--m_replayDepth == 0)
            {
                arg1.Clear();
                arg2.Clear();
                arg3.Clear();
                arg4.Clear();
                arg5.Clear();
                m_next = 0;
            }
        }
    }

    private void Deliver(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5)
    {
        // The handler list is read again for every set, so changes take effect from the next set on.
        var items = m_Action.Begin(out int count);
        try
        {
            for (int i = 0; i < count; i++)
            {
                try
                {
                    items[i](a1, a2, a3, a4, a5);
                }
                catch (Exception e)
                {
                    ReportReplayError(e);
                }
            }
        }
        finally
        {
            m_Action.End();
        }
    }
}

/// <summary>Event of a key bound to (T1, T2, T3, T4, T5, T6).</summary>
public sealed class GameEvent<T1, T2, T3, T4, T5, T6> : GameEventBase
{
    private static readonly Type[] types = { typeof(T1), typeof(T2), typeof(T3), typeof(T4), typeof(T5), typeof(T6) };
    internal readonly HandlerList<Action<T1, T2, T3, T4, T5, T6>> m_Action = new();

    internal readonly List<T1> arg1 = new();
    internal readonly List<T2> arg2 = new();
    internal readonly List<T3> arg3 = new();
    internal readonly List<T4> arg4 = new();
    internal readonly List<T5> arg5 = new();
    internal readonly List<T6> arg6 = new();

    // Sets before this index were already delivered by the running replay (shared with nested replays).
    private int m_next;
    private int m_replayDepth;

    public GameEvent(string id) : base(id)
    {
    }

    public override IReadOnlyList<Type> ArgumentTypes => types;
    public override int HandlerCount => m_Action.Count;
    public override int PendingCount => arg1.Count - m_next;

    public void Register(Action<T1, T2, T3, T4, T5, T6> handler) => m_Action.Add(handler);

    public void Unregister(Action<T1, T2, T3, T4, T5, T6> handler) => m_Action.Remove(handler);

    public GameEvent<T1, T2, T3, T4, T5, T6> SetArgs(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6)
    {
        arg1.Add(a1);
        arg2.Add(a2);
        arg3.Add(a3);
        arg4.Add(a4);
        arg5.Add(a5);
        arg6.Add(a6);
        return this;
    }

    public void Invoke(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6)
    {
        var items = m_Action.Begin(out int count);
        try
        {
            for (int i = 0; i < count; i++)
                items[i](a1, a2, a3, a4, a5, a6);
        }
        finally
        {
            m_Action.End();
        }
    }

    public override void Invoke()
    {
        m_replayDepth++;
        try
        {
            // The count is read again each step: a set queued by a handler is delivered in this replay.
            while (m_next < arg1.Count)
            {
                int index = m_next++;
                Deliver(arg1[index], arg2[index], arg3[index], arg4[index], arg5[index], arg6[index]);
            }
        }
        finally
        {
            if (--m_replayDepth == 0)
            {
                arg1.Clear();
                arg2.Clear();
                arg3.Clear();
                arg4.Clear();
                arg5.Clear();
                arg6.Clear();
                m_next = 0;
            }
        }
    }

    private void Deliver(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6)
    {
        // The handler list is read again for every set, so changes take effect from the next set on.
        var items = m_Action.Begin(out int count);
        try
        {
            for (int i = 0; i < count; i++)
            {
                try
                {
                    items[i](a1, a2, a3, a4, a5, a6);
                }
                catch (Exception e)
                {
                    ReportReplayError(e);
                }
            }
        }
        finally
        {
            m_Action.End();
        }
    }
}
