/*
 * Computes the checksum byte by byte from a 256-entry table that is built once.
 */
namespace Plumbrook.Services.Payout;

/// <summary>The CRC-32 (polynomial 0xEDB88320) that PNG chunks end with.</summary>
internal static class Crc32
{
    static readonly uint[] Table = BuildTable();

    public static uint Compute(ReadOnlySpan<byte> data, uint crc = 0)
    {
        // Undoes the inversion made on return, so passing an earlier result as crc continues that
        // checksum over the next bytes.
        crc = ~crc;
        foreach (byte b in data)
            crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return ~crc;
    }

    static uint[] BuildTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
