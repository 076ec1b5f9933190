using Nightward.Engine;

namespace Nightward.Framework.Core;

/// <summary>What a download wait asks of a download: whether it is done.</summary>
public interface IDownloadHandle
{
    bool isDone { get; }
}

/// <summary>Seconds of game time: stalls while the game clock is paused (the scaled frame time is 0 then).</summary>
public sealed class WaitForSecondsClass : Async
{
    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public Queue<WaitForSecondsClass> classPool = new();
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    internal static Queue<WaitForSecondsClass> classPool => Session.classPool;

    public float remainTime;

    public override bool isComplete => remainTime <= 0;

    public static WaitForSecondsClass GetClass(object? key, float time)
    {
        WaitForSecondsClass wait = classPool.Count > 0 ? classPool.Dequeue() : new WaitForSecondsClass();
        wait.remainTime = time;
        wait.Begin(key);
        return wait;
    }

    public override void AsyncUpdate() => remainTime -= TimeHelper.deltaTimeIgnorePause;

    public override void Clear() => classPool.Clear();

    protected override void Recycle() => classPool.Enqueue(this);

    protected override void Release()
    {
    }
}

/// <summary>Seconds of game time, then a call instead of a resumed routine (see <see cref="Async.DelayCall"/>).</summary>
public sealed class DelayedCallClass : Async
{
    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public Queue<DelayedCallClass> classPool = new();
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    internal static Queue<DelayedCallClass> classPool => Session.classPool;

    public float remainTime;
    private Action<object?>? callback;
    private object? state;
    private bool realTime;

    public override bool isComplete => remainTime <= 0;

    internal static void Start(object? key, float time, Action<object?> callback, object? state, bool realTime = false)
    {
        DelayedCallClass wait = classPool.Count > 0 ? classPool.Dequeue() : new DelayedCallClass();
        wait.remainTime = time;
        wait.callback = callback;
        wait.state = state;
        wait.realTime = realTime;
        wait.Begin(key);
    }

    public override void AsyncUpdate() => remainTime -= realTime ? TimeHelper.unscaledDeltaTimeIgnorePause : TimeHelper.deltaTimeIgnorePause;

    protected override void Complete()
    {
        task.SetResult();
        Action<object?>? call = callback;
        object? with = state;
        Release();
        call?.Invoke(with);
    }

    public override void Clear() => classPool.Clear();

    protected override void Recycle() => classPool.Enqueue(this);

    // Started by a delayed call, which hands out no task: a walk's second step is dropped at each new step state.
    protected override bool PooledWhenDropped => true;

    protected override void Release()
    {
        callback = null;
        state = null;
    }
}

/// <summary>Seconds of unscaled time: goes on counting through a pause.</summary>
public sealed class WaitForSecondsRealtimeClass : Async
{
    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public Queue<WaitForSecondsRealtimeClass> classPool = new();
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    internal static Queue<WaitForSecondsRealtimeClass> classPool => Session.classPool;

    public float remainTime;

    public override bool isComplete => remainTime <= 0;

    public static WaitForSecondsRealtimeClass GetClass(object? key, float time)
    {
        WaitForSecondsRealtimeClass wait = classPool.Count > 0 ? classPool.Dequeue() : new WaitForSecondsRealtimeClass();
        wait.remainTime = time;
        wait.Begin(key);
        return wait;
    }

    public override void AsyncUpdate() => remainTime -= TimeHelper.unscaledDeltaTimeIgnorePause;

    public override void Clear() => classPool.Clear();

    protected override void Recycle() => classPool.Enqueue(this);

    protected override void Release()
    {
    }
}

/// <summary>Until a predicate answers true; a missing predicate counts as true.</summary>
public sealed class WaitUntilClass : Async
{
    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public Queue<WaitUntilClass> classPool = new();
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    internal static Queue<WaitUntilClass> classPool => Session.classPool;

    public Func<bool>? predicate;

    public override bool isComplete => predicate == null || predicate();

    public static WaitUntilClass GetClass(object? key, Func<bool>? predicate)
    {
        WaitUntilClass wait = classPool.Count > 0 ? classPool.Dequeue() : new WaitUntilClass();
        wait.predicate = predicate;
        wait.Begin(key);
        return wait;
    }

    public override void Clear() => classPool.Clear();

    protected override void Recycle()
    {
        predicate = null;
        classPool.Enqueue(this);
    }

    protected override void Release() => predicate = null;
}

/// <summary>Completes at the second poll that reaches it: the first marks it.</summary>
public sealed class WaitForEndOfFrameClass : Async
{
    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public Queue<WaitForEndOfFrameClass> classPool = new();
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    internal static Queue<WaitForEndOfFrameClass> classPool => Session.classPool;

    public bool m_isComplete;

    public override bool isComplete => m_isComplete;

    public static WaitForEndOfFrameClass GetClass(object? key)
    {
        WaitForEndOfFrameClass wait = classPool.Count > 0 ? classPool.Dequeue() : new WaitForEndOfFrameClass();
        wait.m_isComplete = false;
        wait.Begin(key);
        return wait;
    }

    protected override void Pending() => m_isComplete = true;

    public override void Clear() => classPool.Clear();

    protected override void Recycle() => classPool.Enqueue(this);

    protected override void Release()
    {
    }
}

/// <summary>Until a download is done; a missing download counts as done.</summary>
public sealed class WaitForWWWClass : Async
{
    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public Queue<WaitForWWWClass> classPool = new();
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    internal static Queue<WaitForWWWClass> classPool => Session.classPool;

    public IDownloadHandle? www;

    public override bool isComplete => www == null || www.isDone;

    public static WaitForWWWClass GetClass(object? key, IDownloadHandle? www)
    {
        WaitForWWWClass wait = classPool.Count > 0 ? classPool.Dequeue() : new WaitForWWWClass();
        wait.www = www;
        wait.Begin(key);
        return wait;
    }

    public override void Clear() => classPool.Clear();

    protected override void Recycle()
    {
        www = null;
        classPool.Enqueue(this);
    }

    protected override void Release() => www = null;
}

/// <summary>Until a progress object reports complete; a missing one counts as complete.</summary>
public sealed class AssetProcessClass : Async
{
    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public Queue<AssetProcessClass> classPool = new();
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    internal static Queue<AssetProcessClass> classPool => Session.classPool;

    public IProcess? _request;

    public override bool isComplete => _request == null || _request.isComplete;

    public static AssetProcessClass GetClass(object? key, IProcess? request)
    {
        AssetProcessClass wait = classPool.Count > 0 ? classPool.Dequeue() : new AssetProcessClass();
        wait._request = request;
        wait.Begin(key);
        return wait;
    }

    public override void Clear() => classPool.Clear();

    protected override void Recycle()
    {
        _request = null;
        classPool.Enqueue(this);
    }

    protected override void Release() => _request = null;
}

/// <summary>Until an engine asynchronous operation (a scene load, a web request being sent) is done; a missing one counts as done.</summary>
public sealed class WaitForAsyncOptionClass : Async
{
    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public Queue<WaitForAsyncOptionClass> classPool = new();
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    internal static Queue<WaitForAsyncOptionClass> classPool => Session.classPool;

    public AsyncOperation? option;

    public override bool isComplete => option == null || option.isDone;

    public static WaitForAsyncOptionClass GetClass(object? key, AsyncOperation? option)
    {
        WaitForAsyncOptionClass wait = classPool.Count > 0 ? classPool.Dequeue() : new WaitForAsyncOptionClass();
        wait.option = option;
        wait.Begin(key);
        return wait;
    }

    public override void Clear() => classPool.Clear();

    protected override void Recycle()
    {
        option = null;
        classPool.Enqueue(this);
    }

    protected override void Release() => option = null;
}
