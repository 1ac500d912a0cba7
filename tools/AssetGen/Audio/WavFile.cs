using Pebblegrove.AssetGen.Raster;
using Raylib_cs;

namespace Pebblegrove.AssetGen.Audio;

/// <summary>16-bit PCM mono WAV bytes through raylib's wave export.</summary>
public static unsafe class WavFile
{
    static WavFile() => RaylibQuiet.Ensure();

    public static byte[] Encode(float[] samples, int sampleRate)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++) pcm[i] = (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * 32767f);
        // raylib writes waves to files only: one of our own, read back and removed
        var path = Path.Combine(Path.GetTempPath(), $"pebblegrove-assetgen-{Environment.ProcessId}-{Guid.NewGuid():N}.wav");
        try
        {
            fixed (short* data = pcm)
            {
                var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)sampleRate, SampleSize = 16, Channels = 1, Data = data };
                if (!Raylib.ExportWave(wave, path)) throw new InvalidOperationException("raylib could not write a wave");
            }
            return File.ReadAllBytes(path);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
