/*
 * Assembles a PNG in memory from straight RGBA bytes: the signature, then the IHDR, IDAT and IEND
 * chunks in that order. Pixel rows are filtered first to make them easier to compress, then
 * deflated into a single IDAT chunk.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Pebblegrove.AssetGen.Raster;

/// <summary>Writes 8-bit RGBA PNG files; no timestamps or other varying chunks, so output is stable.</summary>
public static class PngEncoder
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer size does not match", nameof(rgba));
        using var ms = new MemoryStream();
        ms.Write(Signature);
        // Bytes 10 to 12 stay 0: the standard compression and filter methods, and no interlacing.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8;  // bit depth
        ihdr[9] = 6;  // RGBA
        WriteChunk(ms, "IHDR", ihdr);
        WriteChunk(ms, "IDAT", Compress(Filter(width, height, rgba)));
        WriteChunk(ms, "IEND", Array.Empty<byte>());
        return ms.ToArray();
    }

    // Per row, the filter with the smallest sum of absolute residuals (the usual heuristic).
    private static byte[] Filter(int width, int height, byte[] rgba)
    {
        int stride = width * 4;
        // Each output row is one byte longer than the pixels, because it starts with the number of
        // its filter.
        var outBuf = new byte[(stride + 1) * height];
        var cand = new byte[5][];
        for (int f = 0; f < 5; f++) cand[f] = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int row = y * stride, prev = (y - 1) * stride;
            long best = long.MaxValue; int bestF = 0;
            for (int f = 0; f < 5; f++)
            {
                long sum = 0;
                var c = cand[f];
                for (int i = 0; i < stride; i++)
                {
                    int cur = rgba[row + i];
                    // Neighbours are the same channel one pixel to the left, above, and
                    // above-left; those outside the image count as 0. They come from the
                    // unfiltered input, which is what a decoder will have rebuilt by then.
                    int a = i >= 4 ? rgba[row + i - 4] : 0;
                    int b = y > 0 ? rgba[prev + i] : 0;
                    int d = y > 0 && i >= 4 ? rgba[prev + i - 4] : 0;
                    int pred = f switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) >> 1, _ => Paeth(a, b, d) };
                    byte v = (byte)(cur - pred);
                    c[i] = v;
                    // The residual wraps modulo 256, so it is costed as a signed value: 250 stands
                    // for -6 and adds 6.
                    sum += v < 128 ? v : 256 - v;
                }
                // The strict comparison keeps the lowest filter number on a tie.
                if (sum < best) { best = sum; bestF = f; }
            }
            outBuf[y * (stride + 1)] = (byte)bestF;
            Buffer.BlockCopy(cand[bestF], 0, outBuf, y * (stride + 1) + 1, stride);
        }
        return outBuf;
    }

    /// <summary>
    /// Picks whichever neighbour is closest to a + b - c, with ties going to a, then b. For a = 10,
    /// b = 20, c = 10 the estimate is 20, so b wins. The tie order is part of the format and must
    /// match the decoder.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static byte[] Compress(byte[] data)
    {
        using var ms = new MemoryStream();
        // The ZLibStream must be disposed before ms is read, since that writes out the last
        // compressed data and the trailer.
        using (var z = new ZLibStream(ms, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(data);
        return ms.ToArray();
    }

    private static void WriteChunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The length field counts only the data, while the checksum covers the type and then the
        // data, so the first result is fed into the second call.
        uint crc = Crc32.Compute(data, Crc32.Compute(typeBytes)) ^ 0xFFFFFFFFu;
        Span<byte> crcBytes = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crcBytes, crc);
        s.Write(crcBytes);
    }
}
