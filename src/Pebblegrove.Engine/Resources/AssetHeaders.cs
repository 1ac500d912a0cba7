/*
 * Pulls the size out of a PNG and the format and play length out of a WAV from their headers,
 * without decoding pixels or samples. Each reader opens and closes the file itself and shares no
 * state between calls. Content it rejects raises InvalidDataException, which Resources logs as a
 * warning and turns into a null result.
 */
using System.Buffers.Binary;
using System.Text;

namespace Pebblegrove.Engine.Resources;

/// <summary>Reads just enough of a PNG or WAV header for sizes and lengths; the host decodes the rest.</summary>
internal static class AssetHeaders
{
    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static (int Width, int Height) ReadPngSize(string file)
    {
        // 8 signature bytes, 4 of chunk length, 4 of chunk type, then width and height at 16 and
        // 20, both big-endian.
        Span<byte> head = stackalloc byte[24];
        using (var fs = File.OpenRead(file))
        {
            if (fs.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length)
                throw new InvalidDataException("not a PNG file (too short)");
        }
        if (!head[..8].SequenceEqual(PngSignature) || !head.Slice(12, 4).SequenceEqual("IHDR"u8))
            throw new InvalidDataException("not a PNG file");
        int w = BinaryPrimitives.ReadInt32BigEndian(head.Slice(16, 4));
        int h = BinaryPrimitives.ReadInt32BigEndian(head.Slice(20, 4));
        if (w <= 0 || h <= 0) throw new InvalidDataException("PNG with an empty size");
        return (w, h);
    }

    public readonly record struct WavInfo(int Channels, int SampleRate, int BitsPerSample, long DataBytes, float LengthSeconds);

    public static WavInfo ReadWavInfo(string file)
    {
        using var fs = File.OpenRead(file);
        using var r = new BinaryReader(fs, Encoding.ASCII);
        if (fs.Length < 12 || Tag(r) != "RIFF") throw new InvalidDataException("not a WAV file");
        r.ReadUInt32();
        if (Tag(r) != "WAVE") throw new InvalidDataException("not a WAV file");
        int channels = 0, rate = 0, bits = 0, byteRate = 0;
        while (fs.Position + 8 <= fs.Length)
        {
            string id = Tag(r);
            long size = r.ReadUInt32();
            // Chunks are padded to an even length: 5 bytes of content starting at 100 put the next
            // chunk at 106. Taken before the fields are read, so extra format bytes are skipped
            // too.
            long next = fs.Position + size + (size & 1);
            if (id == "fmt " && size >= 16)
            {
                r.ReadUInt16(); // format
                channels = r.ReadUInt16();
                rate = r.ReadInt32();
                byteRate = r.ReadInt32();
                r.ReadUInt16(); // block align
                bits = r.ReadUInt16();
            }
            else if (id == "data")
            {
                if (byteRate <= 0) throw new InvalidDataException("WAV data before its format");
                // A cut-off file counts only the bytes it really holds. 176400 bytes at 88200 per
                // second give 2 seconds.
                long bytes = Math.Min(size, fs.Length - fs.Position);
                return new WavInfo(channels, rate, bits, bytes, (float)((double)bytes / byteRate));
            }
            fs.Position = next;
        }
        throw new InvalidDataException("WAV file without data");
    }

    private static string Tag(BinaryReader r) => Encoding.ASCII.GetString(r.ReadBytes(4));
}
