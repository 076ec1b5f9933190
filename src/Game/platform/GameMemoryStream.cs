/*
 * Reads and writes numbers, booleans and length-prefixed UTF-8 text at the stream's current
 * position. The multi-byte writers fill a small stack buffer through Put, and the matching readers
 * decode the array that Take collects. Reads and writes share one Position, so fields must be read
 * in the order and widths they were written, and a stream that was just written must be rewound
 * first.
 */
using System.Buffers.Binary;
using System.Text;

namespace Nightward.Platform;

/// <summary>A memory stream with little-endian typed reads and writes; a read past the end gives zeros.</summary>
public class GameMemoryStream : MemoryStream
{
    public const string StringTooLong = "字符串超出范围";

    public GameMemoryStream()
    {
    }

    /// <summary>A stream over the given bytes, for reading; it cannot grow.</summary>
    public GameMemoryStream(byte[] buffer) : base(buffer)
    {
    }

    /// <summary>
    /// Starts an empty stream that can grow and leaves Position after the value: 258 is stored as
    /// 02 01, and a read gets it back only after Position is set to 0.
    /// </summary>
    public GameMemoryStream(short value) => WriteShort(value);

    public GameMemoryStream(ushort value) => WriteUshort(value);

    public GameMemoryStream(int value) => WriteInt(value);

    public GameMemoryStream(uint value) => WriteUint(value);

    public GameMemoryStream(long value) => WriteLong(value);

    public GameMemoryStream(ulong value) => WriteUlong(value);

    public GameMemoryStream(float value) => WriteFloat(value);

    public GameMemoryStream(double value) => WriteDouble(value);

    public GameMemoryStream(bool value) => WriteBool(value);

    public GameMemoryStream(string value) => WriteUTF8String(value);

    /// <summary>
    /// A value cut off by the end is filled up with zero high bytes: a single remaining 05 reads as
    /// 5.
    /// </summary>
    public short ReadShort() => BinaryPrimitives.ReadInt16LittleEndian(Take(2));

    public void WriteShort(short value) => Put(stackalloc byte[2], s => BinaryPrimitives.WriteInt16LittleEndian(s, value));

    public ushort ReadUshort() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

    public void WriteUshort(ushort value) => Put(stackalloc byte[2], s => BinaryPrimitives.WriteUInt16LittleEndian(s, value));

    public int ReadInt() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    public void WriteInt(int value) => Put(stackalloc byte[4], s => BinaryPrimitives.WriteInt32LittleEndian(s, value));

    public uint ReadUint() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));

    public void WriteUint(uint value) => Put(stackalloc byte[4], s => BinaryPrimitives.WriteUInt32LittleEndian(s, value));

    public long ReadLong() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));

    public void WriteLong(long value) => Put(stackalloc byte[8], s => BinaryPrimitives.WriteInt64LittleEndian(s, value));

    public ulong ReadUlong() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));

    public void WriteUlong(ulong value) => Put(stackalloc byte[8], s => BinaryPrimitives.WriteUInt64LittleEndian(s, value));

    public float ReadFloat() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

    public void WriteFloat(float value) => Put(stackalloc byte[4], s => BinaryPrimitives.WriteSingleLittleEndian(s, value));

    public double ReadDouble() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));

    public void WriteDouble(double value) => Put(stackalloc byte[8], s => BinaryPrimitives.WriteDoubleLittleEndian(s, value));

    /// <summary>Reads one byte at the current position: true when it is 1 (false at the end).</summary>
    public bool ReadBool() => ReadByte() == 1;

    public void WriteBool(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    public string ReadUTF8String()
    {
        // The prefix counts bytes, not characters: "é" is stored as 02 00 C3 A9. When fewer bytes
        // remain than it announces, the missing ones decode as trailing '\0' characters.
        ushort count = ReadUshort();
        return Encoding.UTF8.GetString(Take(count));
    }

    /// <summary>A uint16 byte count, then the UTF-8 bytes; a text over 65535 bytes is refused and nothing is written.</summary>
    public void WriteUTF8String(string text)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(text ?? "");
        // Checked before the prefix is written, because the cast below would wrap: 65536 bytes
        // would be announced as 0.
        if (bytes.Length > ushort.MaxValue)
            throw new ArgumentOutOfRangeException(nameof(text), StringTooLong);
        WriteUshort((ushort)bytes.Length);
        Write(bytes, 0, bytes.Length);
    }

    private delegate void SpanWriter(Span<byte> span);

    /// <summary>
    /// The span's length decides how many bytes are written, so it must equal the width of the
    /// value.
    /// </summary>
    private void Put(Span<byte> span, SpanWriter fill)
    {
        fill(span);
        Write(span);
    }

    // Missing bytes past the end stay zero.
    private byte[] Take(int count)
    {
        var bytes = new byte[count];
        int read = 0;
        while (read < count)
        {
            // With 3 bytes left and a count of 4, the first Read gives 3, the next gives 0 and
            // ends the loop, and bytes[3] stays 0.
            int n = Read(bytes, read, count - read);
            if (n <= 0)
                break;
            read += n;
        }

        return bytes;
    }
}
