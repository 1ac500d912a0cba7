/*
 * Computes a running CRC-32 one byte at a time from a table built once.
 */
namespace Pebblegrove.AssetGen.Raster;

/// <summary>The CRC-32 of PNG chunks (ISO 3309 polynomial).</summary>
public static class Crc32
{
    private static readonly uint[] Table = BuildTable();

    /// <summary>
    /// Returns the register without a final inversion, so passing it back as crc continues the run.
    /// </summary>
    public static uint Compute(ReadOnlySpan<byte> data, uint crc = 0xFFFFFFFFu)
    {
        foreach (byte b in data) crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] BuildTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // The low bit leaves first, hence the bit-reversed polynomial.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
