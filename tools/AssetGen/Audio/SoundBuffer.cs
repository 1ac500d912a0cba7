namespace Pebblegrove.AssetGen.Audio;

/// <summary>A mono mix buffer that voices are added into.</summary>
public sealed class SoundBuffer
{
    public SoundBuffer(float seconds, int sampleRate)
    {
        SampleRate = sampleRate;
        Samples = new float[(int)MathF.Ceiling(seconds * sampleRate)];
    }

    public int SampleRate { get; }
    public float[] Samples { get; }
    public float Duration => Samples.Length / (float)SampleRate;

    /// <summary>Adds a voice: f(t) for t from 0 to dur seconds, starting at start seconds.
    /// With wrap, samples past the end fold back to the start (seamless loops).
    /// The voice's last 5 ms fade out so a cut tail never clicks.</summary>
    public void Add(float start, float dur, Func<float, float> f, bool wrap = false)
    {
        int s0 = (int)MathF.Round(start * SampleRate), n = (int)MathF.Ceiling(dur * SampleRate);
        int fade = Math.Max(1, SampleRate / 200);
        for (int i = 0; i < n; i++)
        {
            int at = s0 + i;
            if (at >= Samples.Length)
            {
                if (!wrap) break;
                at %= Samples.Length;
            }
            if (at < 0) continue;
            float v = f(i / (float)SampleRate);
            int left = n - i;
            Samples[at] += left < fade ? v * left / fade : v;
        }
    }

    /// <summary>A one-pole low-pass over the whole buffer.</summary>
    public void LowPass(float cutoffHz)
    {
        float a = 1 - MathF.Exp(-2 * MathF.PI * cutoffHz / SampleRate), y = 0;
        for (int i = 0; i < Samples.Length; i++) { y += a * (Samples[i] - y); Samples[i] = y; }
    }

    /// <summary>Scales so the loudest sample reaches peak; fades the last milliseconds to silence.</summary>
    public void Normalize(float peak, float fadeOutMs = 8)
    {
        float m = 0;
        foreach (var s in Samples) m = MathF.Max(m, MathF.Abs(s));
        if (m > 0) for (int i = 0; i < Samples.Length; i++) Samples[i] *= peak / m;
        int fade = (int)(fadeOutMs / 1000f * SampleRate);
        for (int i = 0; i < fade && i < Samples.Length; i++) Samples[Samples.Length - 1 - i] *= i / (float)fade;
    }

    /// <summary>A gentle tanh saturation that glues a mix together and tames peaks.</summary>
    public void SoftClip(float drive)
    {
        float norm = MathF.Tanh(drive);
        for (int i = 0; i < Samples.Length; i++) Samples[i] = MathF.Tanh(Samples[i] * drive) / norm;
    }

    /// <summary>A feedback echo (delay in seconds).</summary>
    public void Echo(float delay, float feedback, float mix, bool wrap = false)
    {
        int d = (int)(delay * SampleRate);
        var wet = new float[Samples.Length];
        int passes = wrap ? 2 : 1;
        for (int p = 0; p < passes; p++)
        {
            for (int i = 0; i < Samples.Length; i++)
            {
                int j = i - d;
                float prev = j >= 0 ? wet[j] : (wrap ? wet[j + Samples.Length] : 0);
                wet[i] = Samples[i] + prev * feedback;
            }
        }
        for (int i = 0; i < Samples.Length; i++)
        {
            int j = i - d;
            float delayed = j >= 0 ? wet[j] : (wrap ? wet[j + Samples.Length] : 0);
            Samples[i] += delayed * mix;
        }
    }

    public byte[] ToWav() => WavFile.Encode(Samples, SampleRate);
}
