namespace Nightward.Engine;

public enum AssetStatus
{
    None,
    Succeeded,
    Failed,
}

/// <summary>One asynchronous asset load. Yield it from a coroutine to wait for it.</summary>
public abstract class AssetHandle : CustomYieldInstruction
{
    internal readonly EngineHost? engine;
    internal readonly int requestFrame;
    internal AssetDatabase.Entry? entry;
    internal bool released;

    private protected AssetHandle(string path, EngineHost? engine, int requestFrame)
    {
        Path = path;
        this.engine = engine;
        this.requestFrame = requestFrame;
    }

    /// <summary>The path as it was asked for.</summary>
    public string Path { get; }

    public bool IsDone { get; private protected set; }

    public AssetStatus Status { get; private protected set; }

    public override bool keepWaiting => !IsDone;

    /// <summary>The loaded asset, untyped.</summary>
    public abstract object? ResultObject { get; }

    internal abstract Type AssetType { get; }

    internal abstract void Finish(object? result, AssetStatus status);
}

/// <summary>
/// A typed asset load. <see cref="Completed"/> runs on a later frame than the request; a handler added after
/// completion runs at the end of the current frame, never synchronously.
/// </summary>
public sealed class AssetHandle<T> : AssetHandle where T : class
{
    private Action<AssetHandle<T>>? handlers;

    internal AssetHandle(string path, EngineHost? engine, int requestFrame)
        : base(path, engine, requestFrame)
    {
    }

    /// <summary>The asset, or null while loading and after a failed load.</summary>
    public T? Result { get; private set; }

    public override object? ResultObject => Result;

    internal override Type AssetType => typeof(T);

    public event Action<AssetHandle<T>> Completed
    {
        add
        {
            if (value == null)
                return;
            if (!IsDone)
            {
                handlers += value;
                return;
            }

            if (engine != null && !engine.IsDisposed)
                engine.RunAtFrameEnd(() => SafeInvoke(value));
            else
                SafeInvoke(value);
        }
        remove => handlers -= value;
    }

    internal override void Finish(object? result, AssetStatus status)
    {
        if (IsDone)
            return;
        Result = result as T;
        Status = Result != null ? status : AssetStatus.Failed;
        IsDone = true;
        var list = handlers;
        handlers = null;
        if (list == null)
            return;
        foreach (Action<AssetHandle<T>> h in list.GetInvocationList())
            SafeInvoke(h);
    }

    private void SafeInvoke(Action<AssetHandle<T>> h)
    {
        try
        {
            h(this);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    public override string ToString() => "AssetHandle<" + typeof(T).Name + ">(" + Path + ", " + (IsDone ? Status.ToString() : "loading") + ")";
}
