/*
 * Encodes RGBA pixels as a PNG in memory: signature, then the IHDR, IDAT and IEND chunks in that
 * order. Encode compresses the rows, and WriteChunk frames each chunk with its length and a
 * checksum from the table built once at type load.
 */
using System.IO.Compression;

namespace Nightward.ContentBuild;

/// <summary>Writes 8-bit RGBA PNG files: one IDAT chunk, no filtering, zlib from the framework.</summary>
public static class PngWriter
{
    private static readonly byte[] signature = { 137, 80, 78, 71, 13, 10, 26, 10 };
    private static readonly uint[] crcTable = MakeCrcTable();

    /// <summary>The PNG bytes of an image; <paramref name="rgba"/> holds width × height × 4 bytes, rows top first.</summary>
    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), "an image needs a positive size");
        // Rows are cut out by offset below, so a buffer of another length would shift or overrun
        // them.
        if (rgba == null || rgba.Length != width * height * 4)
            throw new ArgumentException("expected width × height × 4 bytes", nameof(rgba));

        using var output = new MemoryStream();
        output.Write(signature);

        // The last three bytes stay 0: standard compression, standard filtering and no
        // interlacing.
        var header = new byte[13];
        WriteBigEndian(header, 0, (uint)width);
        WriteBigEndian(header, 4, (uint)height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        WriteChunk(output, "IHDR", header);

        using (var raw = new MemoryStream())
        {
            // Must be closed before raw is read, since closing writes the end of the compressed
            // data; leaveOpen keeps raw usable afterwards.
            using (var zlib = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
            {
                int stride = width * 4;
                for (int y = 0; y < height; y++)
                {
                    // Each row starts with its filter type, 0 for none, so a row 4 pixels wide
                    // takes 17 bytes.
                    zlib.WriteByte(0);
                    zlib.Write(rgba, y * stride, stride);
                }
            }

            WriteChunk(output, "IDAT", raw.ToArray());
        }

        WriteChunk(output, "IEND", Array.Empty<byte>());
        return output.ToArray();
    }

    private static void WriteChunk(Stream output, string type, byte[] data)
    {
        var length = new byte[4];
        WriteBigEndian(length, 0, (uint)data.Length);
        output.Write(length);
        byte[] typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        output.Write(typeBytes);
        output.Write(data);
        // The checksum covers type and data but not the length. Feeding the first result into the
        // second call equals one pass over both.
        uint crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        var crcBytes = new byte[4];
        WriteBigEndian(crcBytes, 0, crc);
        output.Write(crcBytes);
    }

    private static uint Crc(uint crc, byte[] bytes)
    {
        foreach (byte b in bytes)
            crc = crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    /// <summary>
    /// Precomputes the effect of eight single-bit steps for each byte value, so Crc needs one
    /// lookup per byte.
    /// </summary>
    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }

        return table;
    }

    /// <summary>
    /// PNG stores numbers with the highest byte first: 128 becomes 0, 0, 0, 128.
    /// </summary>
    private static void WriteBigEndian(byte[] buffer, int offset, uint value)
    {
        buffer[offset] = (byte)(value >> 24);
        buffer[offset + 1] = (byte)(value >> 16);
        buffer[offset + 2] = (byte)(value >> 8);
        buffer[offset + 3] = (byte)value;
    }
}
