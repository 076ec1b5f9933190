using System.Buffers.Binary;

namespace Nightward.Engine;

/// <summary>Reads sizes and lengths from file headers without decoding the pictures or sounds.</summary>
internal static class MediaHeaders
{
    private static ReadOnlySpan<byte> PngSignature => new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    /// <summary>Width and height from a PNG's IHDR chunk.</summary>
    public static bool TryReadPngSize(ReadOnlySpan<byte> data, out int width, out int height)
    {
        width = height = 0;
        // signature (8), chunk length (4), "IHDR" (4), width (4), height (4)
        if (data.Length < 24 || !data.Slice(0, 8).SequenceEqual(PngSignature))
            return false;
        if (data[12] != (byte)'I' || data[13] != (byte)'H' || data[14] != (byte)'D' || data[15] != (byte)'R')
            return false;
        uint w = BinaryPrimitives.ReadUInt32BigEndian(data.Slice(16, 4));
        uint h = BinaryPrimitives.ReadUInt32BigEndian(data.Slice(20, 4));
        if (w == 0 || h == 0 || w > int.MaxValue || h > int.MaxValue)
            return false;
        width = (int)w;
        height = (int)h;
        return true;
    }

    /// <summary>Width and height from a JPEG's start-of-frame segment.</summary>
    public static bool TryReadJpegSize(ReadOnlySpan<byte> data, out int width, out int height)
    {
        width = height = 0;
        if (data.Length < 4 || data[0] != 0xFF || data[1] != 0xD8)
            return false;
        int pos = 2;
        while (pos + 4 <= data.Length)
        {
            if (data[pos] != 0xFF)
                return false;
            byte marker = data[pos + 1];
            if (marker == 0xFF)
            {
                pos++; // fill byte
                continue;
            }

            if (marker is 0xD8 or 0x01 || (marker >= 0xD0 && marker <= 0xD7))
            {
                pos += 2; // markers without a length
                continue;
            }

            int length = BinaryPrimitives.ReadUInt16BigEndian(data.Slice(pos + 2, 2));
            if (length < 2)
                return false;
            // Start of frame: every SOFn except DHT (C4), JPG (C8) and DAC (CC).
            if (marker >= 0xC0 && marker <= 0xCF && marker is not (0xC4 or 0xC8 or 0xCC))
            {
                if (pos + 9 > data.Length)
                    return false;
                height = BinaryPrimitives.ReadUInt16BigEndian(data.Slice(pos + 5, 2));
                width = BinaryPrimitives.ReadUInt16BigEndian(data.Slice(pos + 7, 2));
                return width > 0 && height > 0;
            }

            if (marker == 0xDA || marker == 0xD9)
                return false; // image data before any frame header
            pos += 2 + length;
        }

        return false;
    }

    public readonly record struct AudioInfo(float Length, int Frequency, int Channels, long Samples, string Format);

    public static bool TryReadAudio(ReadOnlySpan<byte> data, out AudioInfo info)
    {
        if (TryReadWav(data, out info))
            return true;
        return TryReadOggVorbis(data, out info);
    }

    /// <summary>RIFF/WAVE: the fmt chunk gives rate, channels and block size; the data chunk gives the length.</summary>
    public static bool TryReadWav(ReadOnlySpan<byte> data, out AudioInfo info)
    {
        info = default;
        if (data.Length < 12 || !data.Slice(0, 4).SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
            return false;

        int channels = 0, rate = 0, blockAlign = 0;
        long dataBytes = -1;
        int pos = 12;
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(pos + 4, 4));
            int body = pos + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > data.Length)
                    return false;
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 2, 2));
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(body + 4, 4));
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 12, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                // A truncated file (or a streaming writer's 0xFFFFFFFF) holds only what is there.
                dataBytes = Math.Min(size, data.Length - body);
                break;
            }

            long next = body + size + (size & 1);
            if (next > int.MaxValue)
                break;
            pos = (int)next;
        }

        if (channels <= 0 || rate <= 0 || blockAlign <= 0 || dataBytes < 0)
            return false;
        long frames = dataBytes / blockAlign;
        info = new AudioInfo((float)((double)frames / rate), rate, channels, frames, "wav");
        return true;
    }

    /// <summary>
    /// Ogg Vorbis: the identification header (first page) gives rate and channels; the granule position of the
    /// last page gives the number of sample frames.
    /// </summary>
    public static bool TryReadOggVorbis(ReadOnlySpan<byte> data, out AudioInfo info)
    {
        info = default;
        if (data.Length < 58 || !data.Slice(0, 4).SequenceEqual("OggS"u8))
            return false;
        int segments = data[26];
        int packet = 27 + segments;
        if (packet + 30 > data.Length)
            return false;
        // packet type 1, "vorbis", version (4), channels (1), rate (4)
        if (data[packet] != 1 || !data.Slice(packet + 1, 6).SequenceEqual("vorbis"u8))
            return false;
        int channels = data[packet + 11];
        int rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(packet + 12, 4));
        if (channels <= 0 || rate <= 0)
            return false;

        // Walk back to the last page header with a valid granule position.
        long granule = -1;
        for (int i = data.Length - 27; i >= 0; i--)
        {
            if (data[i] == (byte)'O' && data.Slice(i, 4).SequenceEqual("OggS"u8) && data[i + 4] == 0)
            {
                long g = BinaryPrimitives.ReadInt64LittleEndian(data.Slice(i + 6, 8));
                if (g >= 0)
                {
                    granule = g;
                    break;
                }
            }
        }

        if (granule < 0)
            granule = 0;
        info = new AudioInfo((float)((double)granule / rate), rate, channels, granule, "ogg");
        return true;
    }
}
