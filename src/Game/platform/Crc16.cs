namespace Nightward.Platform;

/// <summary>
/// Table-driven CRC-16 of Modbus (reflected polynomial 0xA001, start 0xFFFF) with its two bytes swapped in
/// the result, as the packet peer computes it.
/// </summary>
public static class Crc16
{
    internal static readonly byte[] _auchCRCHi = new byte[256];
    internal static readonly byte[] _auchCRCLo = new byte[256];

    static Crc16()
    {
        for (int i = 0; i < 256; i++)
        {
            int crc = i;
            for (int bit = 0; bit < 8; bit++)
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xA001 : crc >> 1;
            _auchCRCHi[i] = (byte)(crc & 0xFF);
            _auchCRCLo[i] = (byte)(crc >> 8);
        }
    }

    public static ushort CalculateCrc16(byte[] data) => CalculateCrc16(data, 0, data?.Length ?? 0);

    public static ushort CalculateCrc16(byte[] data, int offset, int count)
    {
        byte h = 0xFF, l = 0xFF;
        for (int k = 0; k < count; k++)
        {
            int i = h ^ data[offset + k];
            h = (byte)(l ^ _auchCRCHi[i]);
            l = _auchCRCLo[i];
        }

        return (ushort)((h << 8) | l);
    }
}
