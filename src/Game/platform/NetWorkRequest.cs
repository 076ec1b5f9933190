using System.Text;
using Nightward.Framework.Core;

namespace Nightward.Platform;

/// <summary>
/// One web request of the HTTP toolkit. The transfer runs off the main thread; the frame-polled wait of its
/// completion routine sees <see cref="isDone"/> and the routine reads the reply on the main thread.
/// </summary>
public sealed class NetWorkRequest : IDownloadHandle
{
    private volatile bool done;

    internal NetWorkRequest(string method, string? url)
    {
        this.method = method;
        this.url = url;
    }

    public string method { get; }

    public string? url { get; }

    public bool isDone => done;

    /// <summary>The HTTP status of the reply; 0 when no reply came.</summary>
    public int responseCode { get; private set; }

    /// <summary>Why the transfer failed (connection, time-out, size), or null.</summary>
    public string? error { get; private set; }

    /// <summary>The reply body; null when the transfer failed.</summary>
    public byte[]? data { get; private set; }

    /// <summary>The reply body as UTF-8 text; empty after a failure.</summary>
    public string text => data == null ? "" : Encoding.UTF8.GetString(data);

    public bool isReleased { get; private set; }

    internal void Complete(int status, byte[]? body, string? failure)
    {
        responseCode = status;
        data = body;
        error = failure;
        done = true;
    }

    /// <summary>Drops the reply; the completion routine calls it after its callback.</summary>
    public void Release()
    {
        isReleased = true;
        data = null;
    }
}
