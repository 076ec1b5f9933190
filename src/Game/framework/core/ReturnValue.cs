namespace Nightward.Framework.Core;

/// <summary>Reply record of the HTTP services, read from the reply by key name.</summary>
public abstract class ReturnValueBase
{
    public const int Success = 200;

    /// <summary>Set by the client when a reply cannot be read.</summary>
    public const int Unreadable = 502;

    public int code { get; set; }

    public string? msg { get; set; }

    public bool GetState() => code == Success;
}

public class ReturnValue<T> : ReturnValueBase
{
    public T? data { get; set; }
}

public class ReturnValueArray<T> : ReturnValueBase
{
    public List<T>? data { get; set; }
}
