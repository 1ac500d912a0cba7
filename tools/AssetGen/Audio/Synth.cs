namespace Pebblegrove.AssetGen.Audio;

/// <summary>Oscillators and envelopes used by the sound effects and the music.</summary>
public static class Synth
{
    public const float Tau = MathF.PI * 2;

    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    public static float Sine(float phase) => MathF.Sin(Tau * phase);

    public static float Triangle(float phase)
    {
        float p = phase - MathF.Floor(phase);
        return p < 0.5f ? 4 * p - 1 : 3 - 4 * p;
    }

    /// <summary>A band-limited-ish square from its first odd harmonics (no aliasing buzz).</summary>
    public static float SoftSquare(float phase, int harmonics = 7)
    {
        float s = 0;
        for (int k = 1; k <= harmonics * 2; k += 2) s += MathF.Sin(Tau * phase * k) / k;
        return s * 4 / MathF.PI * 0.8f;
    }

    /// <summary>A saw from its first harmonics.</summary>
    public static float SoftSaw(float phase, int harmonics = 10, float brightness = 1f)
    {
        float s = 0;
        for (int k = 1; k <= harmonics; k++) s += MathF.Sin(Tau * phase * k) / k * MathF.Pow(brightness, k - 1);
        return s * 0.6f;
    }

    /// <summary>Attack, then exponential decay with time constant decay (seconds).</summary>
    public static float Perc(float t, float attack, float decay) =>
        t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    /// <summary>Attack-decay-sustain-release with a note length.</summary>
    public static float Adsr(float t, float a, float d, float s, float r, float len)
    {
        float env;
        if (t < a) env = t / a;
        else if (t < a + d) env = 1 - (1 - s) * (t - a) / d;
        else env = s;
        if (t > len) env *= MathF.Max(0, 1 - (t - len) / r);
        return env;
    }

    /// <summary>A smooth window that is 0 at both ends of dur (avoids clicks).</summary>
    public static float Edges(float t, float dur, float fade = 0.004f)
    {
        float a = Math.Clamp(t / fade, 0f, 1f), b = Math.Clamp((dur - t) / fade, 0f, 1f);
        return a * b;
    }

    /// <summary>Two-operator FM bell tone.</summary>
    public static float Bell(float t, float freq, float ratio, float index, float decay)
    {
        float modEnv = MathF.Exp(-t / (decay * 0.5f));
        return MathF.Sin(Tau * freq * t + index * modEnv * MathF.Sin(Tau * freq * ratio * t));
    }
}
