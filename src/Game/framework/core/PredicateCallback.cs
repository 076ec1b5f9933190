namespace Nightward.Framework.Core;

/// <summary>
/// A polled callback: every frame its condition is asked and, while it holds, its callback runs; with
/// autoRemove it runs once and is gone.
/// </summary>
public abstract class PredicateCallback
{
    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public List<PredicateCallback> predicate = new();
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    private static List<PredicateCallback> predicate => Session.predicate;

    public object? id;
    protected Func<bool>? predicateJudge;
    protected Action? callback;
    public bool autoRemove;

    public static int Count => predicate.Count;

    /// <summary>The callback registered under id (same object), or a new one of kind T.</summary>
    public static T? GetCallback<T>(object? id, Func<bool>? fun, Action? callback, bool autoRemove)
        where T : PredicateCallback, new()
    {
        for (int i = 0; i < predicate.Count; i++)
        {
            if (ReferenceEquals(predicate[i].id, id))
                return predicate[i] as T;
        }

        var created = new T();
        created.OnCreat(id, fun, callback, autoRemove);
        return created;
    }

    /// <summary>The per-frame poll.</summary>
    public static void Update()
    {
        // Index walk: callbacks added during the pass are visited in it; a removed one does not skip its neighbour.
        int i = 0;
        while (i < predicate.Count)
        {
            var item = predicate[i];
            bool remove = false;
            try
            {
                item.OnUpdate();
                if (item.PredicateJudge())
                {
                    remove = item.autoRemove;
                    item.CallBack();
                }
            }
            catch (Exception e)
            {
                // One broken callback must not stop the rest of the frame's poll.
                GameDebug.LogError("PredicateCallback 出错: " + e);
            }

            // Find the item again: a callback may have changed the list around it.
            int at = i < predicate.Count && predicate[i] == item ? i : predicate.IndexOf(item);
            if (remove && at >= 0)
            {
                predicate.RemoveAt(at);
                i = at;
            }
            else if (at >= 0)
            {
                i = at + 1;
            }
        }
    }

    /// <summary>Drops every registered callback (tests, shutdown).</summary>
    public static void Clear() => predicate.Clear();

    public virtual void OnCreat(object? id, Func<bool>? fun, Action? callback, bool autoRemove)
    {
        this.id = id;
        predicateJudge = fun;
        this.callback = callback;
        this.autoRemove = autoRemove;
        predicate.Add(this);
    }

    public virtual void OnUpdate()
    {
    }

    public virtual bool PredicateJudge() => predicateJudge == null || predicateJudge();

    public virtual void CallBack() => callback?.Invoke();
}

/// <summary>Queued calls, run one per frame, oldest first.</summary>
public static class QueueRunMethod
{
    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public Queue<Action?> queue = new();
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    private static Queue<Action?> queue => Session.queue;

    public static int Count => queue.Count;

    public static void EnqueueAction(Action? action) => queue.Enqueue(action);

    /// <summary>The per-frame tick: runs at most one queued call.</summary>
    public static void Update()
    {
        if (queue.Count == 0)
            return;
        var action = queue.Dequeue();
        if (action == null)
            return;
        try
        {
            action();
        }
        catch (Exception e)
        {
            GameDebug.LogError("QueueRunMethod 出错: " + e);
        }
    }

    public static void Clear() => queue.Clear();
}
