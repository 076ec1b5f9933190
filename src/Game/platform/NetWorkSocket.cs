using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using Nightward.Engine;
using Nightward.Framework.Core;

namespace Nightward.Platform;

/// <summary>
/// Client of the framed binary packet protocol over one TCP connection. Outgoing payloads are compressed
/// (201 bytes and more), enciphered, checked with a CRC-16 and prefixed with their length; incoming frames are
/// cut from the byte stream on the socket's threads and raised on the main thread as hub events keyed by their
/// message id. A frame that fails its check is dropped and logged, never delivered.
/// </summary>
public class NetWorkSocket : Behaviour
{
    public const int ReceiveBufferSize = 2048;
    public const int CompressFrom = 201;
    public const int MaxBody = 65532;
    public const int FramesPerUpdate = 6;

    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public TimeSpan ConnectTimeout = TimeSpan.FromSeconds(10);
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    /// <summary>How long a connect may block before it counts as failed.</summary>
    public static TimeSpan ConnectTimeout { get => Session.ConnectTimeout; set => Session.ConnectTimeout = value; }

    private readonly Queue<byte[]> m_SendQueue = new();
    private readonly byte[] m_ReceiveBuffer = new byte[ReceiveBufferSize];
    private readonly GameMemoryStream m_receiveStream = new();
    private readonly Queue<byte[]> m_ReceiveQueue = new();
    private readonly object receiveLock = new();

    private Socket? m_Server;
    private bool sending;
    private int m_ReceiveCount;

    /// <summary>Nobody raises it; kept for subscribers of the connection's state.</summary>
#pragma warning disable CS0067
    public event Action? OnSocketNetComplete;
#pragma warning restore CS0067

    public bool Connected => m_Server?.Connected == true;

    /// <summary>Frames cut but not dispatched yet.</summary>
    public int QueuedFrames
    {
        get
        {
            lock (receiveLock)
                return m_ReceiveQueue.Count;
        }
    }

    public AsyncLoadProcess Init(string ip, int port)
    {
        Connect(ip, port);
        var process = new AsyncLoadProcess();
        process.IsDone = true;
        return process;
    }

    public bool Connect(string ip, int port)
    {
        if (m_Server != null && m_Server.Connected)
            return false;
        try
        {
            m_Server = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            // Leftovers of an earlier connection would corrupt the first frames of this one.
            lock (receiveLock)
                m_receiveStream.SetLength(0);
            lock (m_SendQueue)
            {
                m_SendQueue.Clear();
                sending = false;
            }

            IPAddress address = IPAddress.Parse(ip);
            using (var timeout = new CancellationTokenSource(ConnectTimeout))
                m_Server.ConnectAsync(new IPEndPoint(address, port), timeout.Token).AsTask().GetAwaiter().GetResult();
            _ = ReceiveMsg(m_Server);
            return true;
        }
        catch (Exception e)
        {
            GameDebug.LogError("连接失败" + e.Message);
            return false;
        }
    }

    public void OnClose()
    {
        Socket? socket = m_Server;
        if (socket == null || !socket.Connected)
            return;
        try
        {
            socket.Shutdown(SocketShutdown.Both);
        }
        catch (SocketException)
        {
        }

        socket.Close();
    }

    /// <summary>Frames and queues one payload; any thread. A payload whose body would not fit a frame is refused.</summary>
    public void SendData(byte[]? payload)
    {
        byte[]? frame = MakeSendData(payload);
        if (frame == null)
            return;
        lock (m_SendQueue)
        {
            m_SendQueue.Enqueue(frame);
            OnCheckSendQueue();
        }
    }

    /// <summary>One frame of payload; null (logged) when the body is over the 16-bit length.</summary>
    public static byte[]? MakeSendData(byte[]? payload)
    {
        payload ??= Array.Empty<byte>();
        byte flag = 0;
        if (payload.Length >= CompressFrom)
        {
            payload = Compress(payload);
            flag = 1;
        }

        byte[] body = GameEncryption.AESEncryptionByte(payload);
        if (body.Length > MaxBody)
        {
            GameDebug.LogError("packet body too long to send: " + body.Length + " bytes");
            return null;
        }

        using var stream = new GameMemoryStream();
        stream.WriteUshort((ushort)(body.Length + 3));
        stream.WriteByte(flag);
        stream.WriteUshort(Crc16.CalculateCrc16(body));
        stream.Write(body, 0, body.Length);
        return stream.ToArray();
    }

    /// <summary>
    /// Opens the bytes after the message id: flag, CRC, body. Null (logged) when the CRC does not match or the
    /// body cannot be deciphered or inflated.
    /// </summary>
    public static byte[]? MakeReceiveData(byte[] data, int offset = 0)
    {
        int count = data.Length - offset;
        if (count < 3)
        {
            GameDebug.LogError("packet too short: " + count + " bytes");
            return null;
        }

        byte flag = data[offset];
        ushort crc = (ushort)(data[offset + 1] | (data[offset + 2] << 8));
        int bodyOffset = offset + 3;
        int bodyCount = data.Length - bodyOffset;
        ushort actual = Crc16.CalculateCrc16(data, bodyOffset, bodyCount);
        if (actual != crc)
        {
            GameDebug.LogError($"packet dropped: CRC {actual:X4} does not match {crc:X4}");
            return null;
        }

        try
        {
            byte[] payload = GameEncryption.AESDecryptionByte(data.AsSpan(bodyOffset, bodyCount).ToArray());
            return flag == 1 ? Inflate(payload) : payload;
        }
        catch (Exception e) when (e is System.Security.Cryptography.CryptographicException or InvalidDataException)
        {
            GameDebug.LogError("packet dropped: body cannot be opened (" + e.Message + ")");
            return null;
        }
    }

    protected override void Update() => DispatchFrames();

    protected override void OnDestroy() => OnClose();

    protected override void OnApplicationQuit() => OnClose();

    /// <summary>One update's dispatch: at most <see cref="FramesPerUpdate"/> frames, each raised as a hub event.</summary>
    public void DispatchFrames()
    {
        for (m_ReceiveCount = 0; m_ReceiveCount < FramesPerUpdate; m_ReceiveCount++)
        {
            byte[] frame;
            lock (receiveLock)
            {
                if (m_ReceiveQueue.Count == 0)
                    return;
                frame = m_ReceiveQueue.Dequeue();
            }

            if (frame.Length < 5)
            {
                GameDebug.LogError("packet dropped: frame of " + frame.Length + " bytes is too short");
                continue;
            }

            ushort id = (ushort)(frame[0] | (frame[1] << 8));
            byte[]? payload = MakeReceiveData(frame, 2);
            if (payload == null)
                continue;
            try
            {
                EventCenter.Dispatch(id.ToString(), id, payload);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    private static byte[] Compress(byte[] data)
    {
        using var output = new MemoryStream();
        using (var zlib = new ZLibStream(output, CompressionLevel.Fastest, leaveOpen: true))
            zlib.Write(data, 0, data.Length);
        return output.ToArray();
    }

    private static byte[] Inflate(byte[] data)
    {
        using var input = new MemoryStream(data);
        using var zlib = new ZLibStream(input, CompressionMode.Decompress);
        using var output = new MemoryStream();
        zlib.CopyTo(output);
        return output.ToArray();
    }

    private void OnCheckSendQueue()
    {
        if (sending || m_SendQueue.Count == 0)
            return;
        Socket? socket = m_Server;
        if (socket == null || !socket.Connected)
        {
            GameDebug.LogError("packet not sent: no connection; " + m_SendQueue.Count + " queued frames dropped");
            m_SendQueue.Clear();
            return;
        }

        sending = true;
        _ = Send(socket, m_SendQueue.Dequeue());
    }

    // Tasks, not async voids: a receive loop still open when a test or the game ends must hold no one up.
    private async Task Send(Socket socket, byte[] frame)
    {
        try
        {
            int sent = 0;
            while (sent < frame.Length)
                sent += await socket.SendAsync(frame.AsMemory(sent), SocketFlags.None).ConfigureAwait(false);
            OnSend();
        }
        catch (Exception e)
        {
            // Never let a failed write escape this fire-and-forget sender.
            lock (m_SendQueue)
            {
                GameDebug.LogError("packet send failed (" + e.Message + "); " + m_SendQueue.Count + " queued frames dropped");
                m_SendQueue.Clear();
                sending = false;
            }
        }
    }

    private void OnSend()
    {
        lock (m_SendQueue)
        {
            sending = false;
            OnCheckSendQueue();
        }
    }

    private async Task ReceiveMsg(Socket socket)
    {
        try
        {
            while (true)
            {
                int read = await socket.ReceiveAsync(m_ReceiveBuffer.AsMemory(), SocketFlags.None).ConfigureAwait(false);
                if (read <= 0)
                    return;
                OnReceiveMsgFinish(read);
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // The peer went away or the socket was closed: the loop ends; queued frames are still dispatched.
        }
        catch (Exception e)
        {
            GameDebug.LogError("packet receive stopped: " + e.Message);
        }
    }

    private void OnReceiveMsgFinish(int count)
    {
        lock (receiveLock)
        {
            m_receiveStream.Position = m_receiveStream.Length;
            m_receiveStream.Write(m_ReceiveBuffer, 0, count);
            SpitePackage();
        }
    }

    // Cuts every whole frame from the gathered bytes (caller holds the receive lock).
    private void SpitePackage()
    {
        byte[] buffer = m_receiveStream.GetBuffer();
        int length = (int)m_receiveStream.Length;
        int start = 0;
        while (length - start >= 3)
        {
            int frameLength = buffer[start] | (buffer[start + 1] << 8);
            if (length - start < frameLength + 2)
                break;
            m_ReceiveQueue.Enqueue(buffer.AsSpan(start + 2, frameLength).ToArray());
            start += frameLength + 2;
        }

        if (start == 0)
            return;
        int rest = length - start;
        Buffer.BlockCopy(buffer, start, buffer, 0, rest);
        m_receiveStream.SetLength(rest);
    }
}
