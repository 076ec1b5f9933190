using Nightward.Engine;

namespace Nightward.Framework.Core;

/// <summary>
/// The game's state of one engine. Every singleton and every static hub (EventCenter, TimeHelper, AudioPlay, the
/// table registry, ...) keeps its data in a state object held here, so the static names read the running engine's
/// copy: two engines on two threads never share game state, and disposing the engine (or <see cref="Reset"/>)
/// drops all of it at once. A state object is made on first use; one that is <see cref="IDisposable"/> is
/// disposed when the session ends.
/// </summary>
public sealed class GameSession : IDisposable
{
    // With no engine (tools, code before the engine is made) the state lives in a session of the async flow,
    // so code running without an engine on two threads does not share it either.
    private static readonly AsyncLocal<GameSession?> flowSession = new();

    private static int slotCount;

    // The facades read the session often: remember this thread's last engine and its session.
    [ThreadStatic]
    private static EngineHost? lastEngine;

    [ThreadStatic]
    private static GameSession? lastSession;

    private object[] slots = new object[64];
    private bool disposed;
    private bool owned;

    /// <summary>The session of the engine the facades read (see <see cref="EngineHost.Current"/>).</summary>
    public static GameSession Current
    {
        get
        {
            var engine = EngineHost.Current;
            if (engine == null)
                return FlowSession();
            var last = lastSession;
            if (ReferenceEquals(engine, lastEngine) && last is { disposed: false })
                return last;
            // While an engine is disposed its session's own disposals still read it; after that there is none.
            var session = engine.IsDisposed
                ? engine.GetService<GameSession>() ?? FlowSession()
                : engine.GetOrAddService(AdoptFlowSession);
            lastEngine = engine;
            lastSession = session;
            return session;
        }
    }

    private static GameSession FlowSession()
    {
        var session = flowSession.Value;
        if (session == null || session.owned)
            flowSession.Value = session = new GameSession();
        return session;
    }

    // What was set up with no engine running (settings, hooks) belongs to the first engine of that flow.
    private static GameSession AdoptFlowSession()
    {
        var waiting = flowSession.Value;
        if (waiting == null || waiting.owned || waiting.disposed)
            return new GameSession { owned = true };
        waiting.owned = true;
        flowSession.Value = null;
        return waiting;
    }

    /// <summary>The state object of type T in the current session, made on first use.</summary>
    public static T Of<T>() where T : class, new() => Current.Get<T>();

    public T Get<T>() where T : class, new()
    {
        int at = Slot<T>.Index;
        var s = slots;
        if (at < s.Length && s[at] is T found)
            return found;
        return Make<T>(at);
    }

    /// <summary>Drops every state object (disposing those that are disposable); the next use makes fresh ones.</summary>
    public void Reset()
    {
        var old = slots;
        slots = new object[old.Length];
        foreach (var state in old)
        {
            if (state is not IDisposable d)
                continue;
            try
            {
                d.Dispose();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    /// <summary>Drops every state object of the current session: the one call a test fixture or a restart needs.</summary>
    public static void ResetCurrent() => Current.Reset();

    public void Dispose()
    {
        if (disposed)
            return;
        Reset();
        // What the disposals made again is dropped too, without another round.
        slots = new object[slots.Length];
        disposed = true;
        // The cache must not keep the ended engine (and all it holds) alive.
        if (ReferenceEquals(lastSession, this))
        {
            lastSession = null;
            lastEngine = null;
        }
    }

    private T Make<T>(int at) where T : class, new()
    {
        if (at >= slots.Length)
            Array.Resize(ref slots, Math.Max(at + 1, slots.Length * 2));
        var made = new T();
        // A constructor that itself reached for this slot has already filled it.
        if (slots[at] is T again)
            return again;
        slots[at] = made;
        return made;
    }

    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref slotCount) - 1;
    }
}
