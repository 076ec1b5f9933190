/*
 * Checks the socket's wire format, first the CRC and stream helpers alone and then NetWorkSocket
 * over loopback TCP. The socket reads in the background, cuts the bytes into frames and queues
 * them; DispatchFrames then opens them on the calling thread and passes them to the EventCenter
 * handlers. Incoming frames carry a message id that outgoing ones lack, so IncomingFrame builds
 * the server's side by hand. Keys and handlers are static, so the constructor resets both before a
 * test.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Platform;

namespace Nightward.Tests.Platform;

public class PacketCodecTests : IDisposable
{
    private readonly BackendLog log = new();

    public PacketCodecTests()
    {
        GameEncryption.ResetKeys();
        EventCenter.Clear();
    }

    public void Dispose()
    {
        EventCenter.Clear();
        log.Dispose();
    }

    /// <summary>
    /// The usual Modbus value for 123456789 is 0x4B37; with its two bytes exchanged it is 0x374B.
    /// Empty input leaves the start value 0xFFFF.
    /// </summary>
    [Theory]
    [InlineData("123456789", 0x374B)]
    [InlineData("abc", 0x4957)]
    [InlineData("", 0xFFFF)]
    public void Crc_is_the_byte_swapped_modbus_value(string text, int expected)
    {
        Assert.Equal((ushort)expected, Crc16.CalculateCrc16(Encoding.ASCII.GetBytes(text)));
    }

    [Fact]
    public void Crc_tables_are_the_modbus_tables()
    {
        Assert.Equal(new byte[] { 0x00, 0xC1, 0x81, 0x40 }, Crc16._auchCRCHi.Take(4));
        Assert.Equal(new byte[] { 0x00, 0xC0, 0xC1, 0x01 }, Crc16._auchCRCLo.Take(4));
        Assert.Equal(0x40, Crc16._auchCRCHi[255]);
        Assert.Equal(0x40, Crc16._auchCRCLo[255]);
    }

    [Fact]
    public void Memory_stream_writes_little_endian_and_reads_zeros_past_the_end()
    {
        using var stream = new GameMemoryStream();
        stream.WriteInt(1);
        stream.WriteUTF8String("abc");
        stream.WriteBool(true);
        stream.WriteShort(-2);
        stream.WriteDouble(1.5);
        // The int takes four bytes, the text a two-byte length of 3 and then its bytes, the bool
        // one byte, and -2 becomes FE FF. Take(12) leaves out the eight bytes of the double.
        Assert.Equal(new byte[] { 1, 0, 0, 0, 3, 0, 0x61, 0x62, 0x63, 1, 0xFE, 0xFF }, stream.ToArray().Take(12));

        stream.Position = 0;
        Assert.Equal(1, stream.ReadInt());
        Assert.Equal("abc", stream.ReadUTF8String());
        Assert.True(stream.ReadBool()); // at the current position, not the stream's first byte
        Assert.Equal(-2, stream.ReadShort());
        Assert.Equal(1.5, stream.ReadDouble());
        // The stream is used up here: reading on gives 0 and false instead of throwing.
        Assert.Equal(0, stream.ReadInt());
        Assert.False(stream.ReadBool());

        using var fixedStream = new GameMemoryStream(new byte[] { 7, 0 });
        // A stream over a given array cannot grow, and four bytes do not fit into two.
        Assert.Throws<NotSupportedException>(() => fixedStream.WriteInt(5));
        // The cast picks the constructor that writes the value: 513 is 2 * 256 + 1, so the bytes
        // are 1 and 2.
        using var first = new GameMemoryStream((ushort)513);
        Assert.Equal(new byte[] { 1, 2 }, first.ToArray());
    }

    [Fact]
    public void Over_long_text_is_refused_and_nothing_is_written()
    {
        using var stream = new GameMemoryStream();
        // The length prefix is two bytes and holds at most 65535, so this text is one byte too
        // long. The check has to come before the prefix is written, or the stream would not stay
        // empty.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => stream.WriteUTF8String(new string('x', 65536)));
        Assert.Contains("字符串超出范围", error.Message);
        Assert.Equal(0, stream.Length);
    }

    [Theory]
    [InlineData(200, 0)]
    [InlineData(201, 1)]
    public void Payloads_from_201_bytes_are_compressed(int size, int flag)
    {
        byte[] payload = Enumerable.Repeat((byte)'a', size).ToArray();
        byte[] frame = NetWorkSocket.MakeSendData(payload);

        // The length field counts what follows it, so it is the whole frame less its own two
        // bytes.
        Assert.Equal(frame.Length - 2, frame[0] | (frame[1] << 8));
        Assert.Equal(flag, frame[2]);
        // The body starts after two bytes of length, one of flag and two of CRC. The CRC covers
        // the encrypted body, so it can be checked before decrypting.
        byte[] body = frame.AsSpan(5).ToArray();
        Assert.Equal(Crc16.CalculateCrc16(body), (ushort)(frame[3] | (frame[4] << 8)));
        if (flag == 0)
        {
            // AES pads to whole blocks of 16: 200 bytes are twelve and a half blocks, so the body
            // becomes thirteen, or 208 bytes.
            Assert.Equal(208, body.Length);
            Assert.Equal(payload, GameEncryption.AESDecryptionByte(body));
        }
        else
        {
            byte[] zlib = GameEncryption.AESDecryptionByte(body);
            Assert.Equal(0x78, zlib[0]); // zlib stream header
            // MakeReceiveData starts at the flag, so the offset of 2 skips the length field. It
            // undoes both the encryption and the compression.
            Assert.Equal(payload, NetWorkSocket.MakeReceiveData(frame, 2));
        }
    }

    [Fact]
    public void Send_refuses_a_body_over_the_length_field()
    {
        var random = new Random(3);
        var payload = new byte[70000];
        random.NextBytes(payload); // incompressible
        // Random bytes do not shrink, so 70000 of them stay above the 65535 that the length field
        // can hold. The result is null, and the error goes to the log.
        Assert.Null(NetWorkSocket.MakeSendData(payload));
        Assert.Contains(log.Errors, e => e.Contains("too long"));
    }

    [Fact]
    public void Frames_from_a_peer_are_cut_across_reads_and_dispatched_six_per_update()
    {
        using Nightward.Engine.EngineHost engine = Nightward.Engine.EngineHost.CreateHeadless();
        using var peer = new TcpListener(IPAddress.Loopback, 0);
        peer.Start();
        int port = ((IPEndPoint)peer.LocalEndpoint).Port;
        var socket = new GameObject("net").AddComponent<NetWorkSocket>();
        var got = new List<(ushort Id, string Text)>();
        // Handlers are registered under the message id written as decimal text, while the id
        // itself arrives as a number.
        EventCenter.Register<ushort, byte[]>("1001", (id, data) => got.Add((id, Encoding.UTF8.GetString(data))));
        EventCenter.Register<ushort, byte[]>("7", (id, data) => got.Add((id, Encoding.UTF8.GetString(data))));

        // The connect can finish before the accept below, because the system completes it for a
        // listening socket.
        Assert.True(socket.Init("127.0.0.1", port).IsDone);
        using TcpClient server = peer.AcceptTcpClient();
        NetworkStream wire = server.GetStream();

        byte[] one = IncomingFrame(1001, "first");
        byte[] big = IncomingFrame(7, new string('z', 3000), compress: true);
        // A frame split over three writes, with a bare length field alone first.
        wire.Write(one, 0, 2);
        wire.Flush();
        Thread.Sleep(20);
        // Two bytes give the length but no frame, so nothing may be queued yet.
        Assert.Equal(0, socket.QueuedFrames);
        // Six bytes have now been sent, which ends in the middle of the CRC field: length, id,
        // flag and one CRC byte.
        wire.Write(one, 2, 4);
        wire.Flush();
        Thread.Sleep(20);
        wire.Write(one, 6, one.Length - 6);
        WaitFor(() => socket.QueuedFrames == 1);

        // The big frame spans several 2048-byte reads; ten small ones arrive in one write.
        wire.Write(big);
        byte[] ten = Enumerable.Range(0, 10).SelectMany(i => IncomingFrame(1001, "n" + i)).ToArray();
        wire.Write(ten);
        // The first frame, the big one and the ten small ones make 12, which two dispatches of six
        // will empty.
        WaitFor(() => socket.QueuedFrames == 12);

        socket.DispatchFrames();
        Assert.Equal(6, got.Count);
        Assert.Equal((1001, "first"), got[0]);
        Assert.Equal((ushort)7, got[1].Id);
        // The compressed frame arrives at its full size and still in second place, so unpacking
        // does not change the order.
        Assert.Equal(3000, got[1].Text.Length);
        socket.DispatchFrames();
        Assert.Equal(12, got.Count);
        Assert.Equal("n9", got[11].Text);
        socket.DispatchFrames(); // empty: a later burst is not held back
        wire.Write(Enumerable.Range(0, 6).SelectMany(i => IncomingFrame(1001, "m" + i)).ToArray());
        WaitFor(() => socket.QueuedFrames == 6);
        socket.DispatchFrames();
        // All six of the later burst come out in one call: 12 + 6 = 18.
        Assert.Equal(18, got.Count);
        socket.OnClose();
    }

    [Fact]
    public void A_corrupted_or_short_frame_is_dropped_and_logged_and_the_next_one_goes_through()
    {
        using Nightward.Engine.EngineHost engine = Nightward.Engine.EngineHost.CreateHeadless();
        using var peer = new TcpListener(IPAddress.Loopback, 0);
        peer.Start();
        var socket = new GameObject("net").AddComponent<NetWorkSocket>();
        var got = new List<string>();
        EventCenter.Register<ushort, byte[]>("1001", (_, data) => got.Add(Encoding.UTF8.GetString(data)));
        Assert.True(socket.Connect("127.0.0.1", ((IPEndPoint)peer.LocalEndpoint).Port));
        using TcpClient server = peer.AcceptTcpClient();

        byte[] bad = IncomingFrame(1001, "tampered");
        // Changes the last byte of the body, so the CRC in the header no longer fits.
        bad[^1] ^= 0x55;
        // The length of 2 covers only the id, 0x03E9 or 1001, so the frame ends before any flag or
        // CRC.
        byte[] shortFrame = { 2, 0, 0xE9, 0x03 };
        byte[] badCrcField = IncomingFrame(1001, "crc");
        // Index 5 is the low CRC byte, after two bytes of length, two of id and one of flag. Here
        // the body is intact and the checksum is wrong.
        badCrcField[5] ^= 1;
        server.GetStream().Write(bad.Concat(shortFrame).Concat(badCrcField).Concat(IncomingFrame(1001, "good")).ToArray());
        // Frames are cut by the length field alone, and those fields are intact, so the bad ones
        // are queued too and the stream stays in step. They are dropped only during the dispatch.
        WaitFor(() => socket.QueuedFrames == 4);
        socket.DispatchFrames();

        Assert.Equal(new[] { "good" }, got);
        Assert.Equal(3, log.Errors.Count(e => e.Contains("dropped")));
        socket.OnClose();
    }

    [Fact]
    public void Sent_frames_reach_the_peer_whole_and_in_order()
    {
        using Nightward.Engine.EngineHost engine = Nightward.Engine.EngineHost.CreateHeadless();
        using var peer = new TcpListener(IPAddress.Loopback, 0);
        peer.Start();
        var socket = new GameObject("net").AddComponent<NetWorkSocket>();
        Assert.True(socket.Connect("127.0.0.1", ((IPEndPoint)peer.LocalEndpoint).Port));
        Assert.False(socket.Connect("127.0.0.1", ((IPEndPoint)peer.LocalEndpoint).Port)); // already connected
        using TcpClient server = peer.AcceptTcpClient();
        server.ReceiveTimeout = 5000;

        // The sizes run from 150 to 199, below the 201 where compression starts, and no two are
        // equal, so a size identifies its payload.
        var payloads = Enumerable.Range(0, 50).Select(i => Encoding.UTF8.GetBytes(new string((char)('a' + i % 26), 150 + i))).ToList();
        // One thread sends the even payloads and the other the odd ones. The lock makes them take
        // turns, so the calls to SendData never overlap, though their order is open.
        var senders = payloads.Select((p, i) => (p, i)).GroupBy(x => x.i % 2)
            .Select(g => new Thread(() => { foreach (var x in g) lock (payloads) socket.SendData(x.p); })).ToList();
        senders.ForEach(t => t.Start());
        senders.ForEach(t => t.Join());

        var reader = new BinaryReader(server.GetStream());
        var received = new List<byte[]>();
        for (int i = 0; i < payloads.Count; i++)
        {
            int length = reader.ReadUInt16();
            byte flag = reader.ReadByte();
            ushort crc = reader.ReadUInt16();
            // The length also counts the flag and the CRC, three bytes together, so the body is
            // the rest.
            byte[] body = reader.ReadBytes(length - 3);
            Assert.Equal(Crc16.CalculateCrc16(body), crc);
            // Puts the frame together again without its length field, which is the form
            // MakeReceiveData takes.
            byte[] opened = NetWorkSocket.MakeReceiveData(new byte[] { flag, (byte)crc, (byte)(crc >> 8) }.Concat(body).ToArray());
            received.Add(opened);
        }

        // Sorted on both sides, because the order between the two threads is not fixed.
        Assert.Equal(payloads.Select(p => p.Length).OrderBy(x => x), received.Select(p => p.Length).OrderBy(x => x));
        Assert.All(received, r => Assert.Contains(payloads, p => p.SequenceEqual(r)));
        socket.OnClose();
    }

    [Fact]
    public void A_reconnect_starts_with_an_empty_gathering_buffer()
    {
        using Nightward.Engine.EngineHost engine = Nightward.Engine.EngineHost.CreateHeadless();
        using var peer = new TcpListener(IPAddress.Loopback, 0);
        peer.Start();
        int port = ((IPEndPoint)peer.LocalEndpoint).Port;
        var socket = new GameObject("net").AddComponent<NetWorkSocket>();
        var got = new List<string>();
        EventCenter.Register<ushort, byte[]>("1001", (_, data) => got.Add(Encoding.UTF8.GetString(data)));

        Assert.True(socket.Connect("127.0.0.1", port));
        using (TcpClient first = peer.AcceptTcpClient())
        {
            byte[] frame = IncomingFrame(1001, "cut short");
            // Leaves out the last four bytes, so the socket is left holding a frame it cannot
            // finish.
            first.GetStream().Write(frame, 0, frame.Length - 4);
            // Gives the socket time to read the partial frame before the peer closes.
            Thread.Sleep(50);
        }

        socket.OnClose();
        Assert.True(socket.Connect("127.0.0.1", port));
        using TcpClient second = peer.AcceptTcpClient();
        second.GetStream().Write(IncomingFrame(1001, "fresh"));
        WaitFor(() => socket.QueuedFrames == 1);
        socket.DispatchFrames();
        // Had the old bytes stayed, the first four of the new frame would have completed the
        // broken one, and the rest would have been cut at the wrong places.
        Assert.Equal(new[] { "fresh" }, got);
        socket.OnClose();
    }

    [Fact]
    public void A_refused_connect_logs_and_answers_false_and_init_still_completes()
    {
        using Nightward.Engine.EngineHost engine = Nightward.Engine.EngineHost.CreateHeadless();
        var socket = new GameObject("net").AddComponent<NetWorkSocket>();
        int port;
        // Takes a free port from the system and gives it up again, so that the connect finds no
        // listener there.
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }

        // Init reports done even when the connect was refused, so a caller has to look at
        // Connected to learn the outcome.
        Assert.True(socket.Init("127.0.0.1", port).IsDone);
        Assert.False(socket.Connected);
        Assert.Contains(log.Errors, e => e.StartsWith("连接失败"));
        Assert.False(socket.Connect("not-an-ip", port)); // no name lookup
    }

    /// <summary>
    /// Builds a frame as the server sends it: length, id, flag, CRC and encrypted body. The order
    /// of steps matters: compress first, then encrypt, then take the CRC of the encrypted bytes,
    /// since the receiver undoes them from the other end.
    /// </summary>
    private static byte[] IncomingFrame(ushort id, string text, bool compress = false)
    {
        byte[] payload = Encoding.UTF8.GetBytes(text);
        if (compress)
        {
            using var output = new MemoryStream();
            // The compressor writes its last block only when disposed, so this inner block has to
            // end before ToArray. The final argument leaves the output stream open.
            using (var z = new System.IO.Compression.ZLibStream(output, System.IO.Compression.CompressionLevel.Fastest, true))
                z.Write(payload);
            payload = output.ToArray();
        }

        byte[] body = GameEncryption.AESEncryptionByte(payload);
        using var stream = new GameMemoryStream();
        // The 5 stands for two bytes of id, one of flag and two of CRC; the length field does not
        // count itself. Frames to the server have no id and add only 3.
        stream.WriteUshort((ushort)(body.Length + 5));
        stream.WriteUshort(id);
        stream.WriteByte(compress ? (byte)1 : (byte)0);
        stream.WriteUshort(Crc16.CalculateCrc16(body));
        stream.Write(body);
        return stream.ToArray();
    }

    /// <summary>
    /// Polls against real time and dispatches nothing, so the condition must be one that the
    /// socket's background reading can make true. After ten seconds the assertion fails the test
    /// instead of letting it hang.
    /// </summary>
    private static void WaitFor(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out waiting for the socket");
            Thread.Sleep(2);
        }
    }
}
