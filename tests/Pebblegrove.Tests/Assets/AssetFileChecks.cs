/*
 * Walks the chunks of a PNG or a WAV held in memory and returns the first fault as text, or null
 * when it finds none. The two checks share no state, and each hands its measured size back through
 * out parameters, which are complete only when the result is null. Both step from chunk to chunk
 * by the length field and compare it with the end of the array before reading the body.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Pebblegrove.Tests.Assets;

/// <summary>Structural checks of PNG and WAV files, independent of the generator's own writers.</summary>
public static class AssetFileChecks
{
    private static readonly byte[] PngSignature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    /// <summary>Null when the bytes are a complete 8-bit RGBA PNG whose image data inflates to the right size; else the fault.</summary>
    public static string? CheckPng(byte[] b, out int width, out int height)
    {
        width = height = 0;
        if (b.Length < 8 || !b.AsSpan(0, 8).SequenceEqual(PngSignature)) return "no PNG signature";
        int at = 8;
        using var idat = new MemoryStream();
        bool sawEnd = false;
        // The 12 bytes are a chunk's length, type and CRC, so an empty IEND at the very end still
        // fits. The CRC is stepped over without being compared.
        while (at + 12 <= b.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(at));
            if (len < 0 || at + 12 + len > b.Length) return "chunk runs past the end";
            string type = System.Text.Encoding.ASCII.GetString(b, at + 4, 4);
            var data = b.AsSpan(at + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8 || data[9] != 6) return "not 8-bit RGBA";
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") { sawEnd = true; break; }
            at += 12 + len;
        }
        if (!sawEnd) return "no IEND chunk";
        // Both are still 0 here when no IHDR came before IEND.
        if (width <= 0 || height <= 0) return "no image size";
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        // Each row inflates to one filter byte plus four bytes per pixel: 2x3 needs (2 * 4 + 1) *
        // 3 = 27 bytes.
        return raw.Length == (long)(width * 4 + 1) * height ? null : $"image data of {raw.Length} bytes for {width}x{height}";
    }

    /// <summary>Null when the bytes are a 16-bit PCM mono WAV with a data chunk that fits; else the fault.</summary>
    public static string? CheckWav(byte[] b, out int sampleRate, out int samples)
    {
        sampleRate = samples = 0;
        string Tag(int at) => System.Text.Encoding.ASCII.GetString(b, at, 4);
        if (b.Length < 44 || Tag(0) != "RIFF" || Tag(8) != "WAVE") return "no RIFF/WAVE header";
        if (BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(4)) != b.Length - 8) return "RIFF size does not match the file";
        int at = 12;
        bool fmtOk = false;
        while (at + 8 <= b.Length)
        {
            string id = Tag(at);
            int len = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(at + 4));
            if (at + 8 + len > b.Length) return $"chunk {id} runs past the end";
            if (id == "fmt ")
            {
                short format = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(at + 8));
                short channels = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(at + 10));
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(at + 12));
                short bits = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(at + 22));
                if (format != 1 || channels != 1 || bits != 16) return $"format {format}, {channels} channels, {bits} bits";
                fmtOk = true;
            }
            else if (id == "data")
            {
                if (!fmtOk) return "data before fmt";
                // Mono 16-bit takes two bytes a sample, so a one-byte data chunk gives 0 and is
                // refused.
                samples = len / 2;
                return samples > 0 ? null : "no samples";
            }
            // RIFF pads a chunk of odd length with one byte that the length leaves out: a length
            // of 5 moves on by 8 + 5 + 1 = 14.
            at += 8 + len + (len & 1);
        }
        return "no data chunk";
    }
}
