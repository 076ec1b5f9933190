/*
 * Walks the chunks of a PNG held in memory, gathers the header fields, transparency and compressed
 * data, then inflates the data, undoes the row filters and picks one alpha byte per pixel. Read is
 * the entry point: it wraps ReadCore and turns the exceptions expected from damaged input into a
 * null result with a reason. ReadCore must finish the chunk walk before inflating, because the
 * compressed stream may be spread over several chunks. No state is kept between calls.
 */
using System.IO.Compression;

namespace Nightward.Engine;

/// <summary>
/// Reads the alpha of every pixel of a PNG file (8-bit grey, grey+alpha, RGB, RGBA and palette images with their
/// transparency chunk; not interlaced): what the UI's alpha hit test needs without a drawing backend.
/// </summary>
internal static class PngAlpha
{
    private static ReadOnlySpan<byte> Signature => new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 };

    /// <summary>Alpha per pixel, rows from the top; null for a file this reader does not take (the reason in <paramref name="why"/>).</summary>
    public static byte[]? Read(byte[] png, out int width, out int height, out string why)
    {
        width = height = 0;
        why = "";
        try
        {
            // ReadCore writes straight into the caller's width and height, so they may hold header
            // values even when the result is null; only the returned array tells success.
            return ReadCore(png, out width, out height, out why);
        }
        catch (Exception e) when (e is InvalidDataException or IndexOutOfRangeException or ArgumentException or OverflowException)
        {
            why = "damaged file (" + e.Message + ")";
            return null;
        }
    }

    private static byte[]? ReadCore(byte[] png, out int width, out int height, out string why)
    {
        width = height = 0;
        if (png.Length < 33 || !png.AsSpan(0, 8).SequenceEqual(Signature))
        {
            why = "not a PNG file";
            return null;
        }
        int at = 8, depth = 0, colorType = 0, interlace = 0;
        byte[]? transparency = null;
        using var data = new MemoryStream();
        while (at + 8 <= png.Length)
        {
            // A length above int.MaxValue throws OverflowException here, which Read reports as a
            // damaged file.
            int length = checked((int)BigEndian(png, at));
            string type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            int body = at + 8;
            if (body + length > png.Length)
                throw new InvalidDataException("chunk " + type + " runs past the end");
            switch (type)
            {
                case "IHDR":
                    width = checked((int)BigEndian(png, body));
                    height = checked((int)BigEndian(png, body + 4));
                    depth = png[body + 8];
                    colorType = png[body + 9];
                    interlace = png[body + 12];
                    break;
                case "tRNS":
                    transparency = png.AsSpan(body, length).ToArray();
                    break;
                case "IDAT":
                    // The IDAT bodies form a single zlib stream, so they are joined in file order
                    // before any inflating.
                    data.Write(png, body, length);
                    break;
            }
            // The extra 4 bytes step over the chunk's checksum, which is not verified.
            at = body + length + 4;
            if (type == "IEND")
                break;
        }
        // A file without an IHDR chunk still has depth 0 and is refused here too.
        if (depth != 8 || interlace != 0)
        {
            why = "only 8-bit, not interlaced images are read (depth " + depth + ", interlace " + interlace + ")";
            return null;
        }
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        // The limit of 67,108,864 pixels (8192 x 8192 just passes) also keeps the int products
        // below in range at up to 4 channels.
        if (channels == 0 || width <= 0 || height <= 0 || (long)width * height > 64L * 1024 * 1024)
        {
            why = "unsupported colour type " + colorType + " or size " + width + "x" + height;
            return null;
        }
        int stride = width * channels;
        // Each row is preceded by one filter byte: a 2x2 RGBA image has stride 8 and needs 18
        // bytes.
        var raw = new byte[(stride + 1) * height];
        data.Position = 0;
        using (var z = new ZLibStream(data, CompressionMode.Decompress))
        {
            int read = 0;
            // One Read may return fewer bytes than asked for, so it repeats until the buffer is
            // full; 0 means the stream ended too soon.
            while (read < raw.Length)
            {
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0)
                    throw new InvalidDataException("image data ends early");
                read += n;
            }
        }
        var rows = Unfilter(raw, stride, height, channels);
        var alpha = new byte[width * height];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int p = y * stride + x * channels;
                // Palette indexes past the end of the transparency table are opaque. For grey and
                // RGB the chunk names one transparent colour in 16-bit big-endian samples, so the
                // low bytes at 1, 3 and 5 are compared.
                alpha[y * width + x] = colorType switch
                {
                    6 => rows[p + 3],
                    4 => rows[p + 1],
                    3 => transparency != null && rows[p] < transparency.Length ? transparency[rows[p]] : (byte)255,
                    0 => transparency is { Length: >= 2 } && rows[p] == transparency[1] ? (byte)0 : (byte)255,
                    _ => transparency is { Length: >= 6 } && rows[p] == transparency[1] && rows[p + 1] == transparency[3] && rows[p + 2] == transparency[5] ? (byte)0 : (byte)255,
                };
            }
        }
        why = "";
        return alpha;
    }

    /// <summary>
    /// Rows must be rebuilt top to bottom and left to right, since each byte is predicted from
    /// bytes already restored in the output, not from the filtered input.
    /// </summary>
    private static byte[] Unfilter(byte[] raw, int stride, int height, int bpp)
    {
        var rows = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            int src = y * (stride + 1) + 1, dst = y * stride, prev = dst - stride;
            for (int i = 0; i < stride; i++)
            {
                // Neighbours to the left, above and above-left; those outside the image count as
                // 0.
                int a = i >= bpp ? rows[dst + i - bpp] : 0;
                int b = y > 0 ? rows[prev + i] : 0;
                int c = y > 0 && i >= bpp ? rows[prev + i - bpp] : 0;
                int v = raw[src + i];
                // The cast keeps the low byte, as the filters add modulo 256: v 200 plus a 100
                // gives 44.
                rows[dst + i] = (byte)(filter switch
                {
                    0 => v,
                    1 => v + a,
                    2 => v + b,
                    3 => v + (a + b) / 2,
                    4 => v + Paeth(a, b, c),
                    _ => throw new InvalidDataException("unknown row filter " + filter),
                });
            }
        }
        return rows;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a 10, b 20, c 15
    /// the estimate is 15, so c wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static uint BigEndian(byte[] b, int at) => (uint)(b[at] << 24 | b[at + 1] << 16 | b[at + 2] << 8 | b[at + 3]);
}
