using Pebblegrove.AssetGen.Audio;
using Pebblegrove.AssetGen.Catalog;
using static Pebblegrove.AssetGen.Audio.Synth;

namespace Pebblegrove.AssetGen.Sound;

/// <summary>
/// The short jingle of each sibling game, played once at the start of its house video (16-bit mono
/// 44.1 kHz): a plucked melody over a bass and a soft chord, each game in its own key and colour.
/// </summary>
public static class AdJingles
{
    public const int Rate = 44100;
    private const float Step = 0.2f;

    public static IEnumerable<AssetEntry> Entries()
    {
        // Fennix: bright and running, D major, plucked
        yield return Wav("Audio/Ads/Fennix Jingle", "Fennix house video jingle: quick plucked run in D major",
            () => Jingle(62, new[] { 0, 4, 7, 12, 11, 7, 9, 14, -1, 12 }, pluck: true, bassNotes: new[] { 50, 55, 57, 50 }));
        // Gravlo: airy and floating, bells in F
        yield return Wav("Audio/Ads/Gravlo Jingle", "Gravlo house video jingle: floating bells in F, up and down",
            () => Jingle(65, new[] { 12, 7, 0, 7, 12, 16, 19, -1, 24, -1 }, pluck: false, bassNotes: new[] { 53, 48, 50, 53 }));
        // Hoptik: bouncy, square leads in G
        yield return Wav("Audio/Ads/Hoptik Jingle", "Hoptik house video jingle: bouncy square hops in G",
            () => Jingle(67, new[] { 0, 0, 7, -1, 5, 4, 2, 4, 7, 12 }, pluck: true, square: true, bassNotes: new[] { 43, 48, 50, 43 }));
    }

    private static AssetEntry Wav(string path, string desc, Func<SoundBuffer> f) =>
        new(path, AssetKind.Wav, desc + " (16-bit mono 44.1 kHz)", () => f().ToWav());

    /// <summary>Melody steps are semitones over the root (-1 a rest); the last note rings out.</summary>
    private static SoundBuffer Jingle(int root, int[] melody, bool pluck, int[] bassNotes, bool square = false)
    {
        float length = melody.Length * Step + 1.2f;
        var b = new SoundBuffer(length, Rate);
        for (int i = 0; i < melody.Length; i++)
        {
            if (melody[i] < 0) continue;
            float f = Midi(root + melody[i]);
            bool last = i == melody.Length - 1;
            float dur = last ? 1.1f : Step * 1.6f;
            float start = i * Step;
            if (square)
                b.Add(start, dur, t => SoftSquare(f * t, 5) * Perc(t, 0.004f, last ? 0.4f : 0.12f) * Edges(t, dur, 0.01f) * 0.45f);
            else if (pluck)
                b.Add(start, dur, t => (Triangle(f * t) + 0.35f * Sine(2 * f * t)) * Perc(t, 0.003f, last ? 0.45f : 0.14f) * Edges(t, dur, 0.01f) * 0.6f);
            else
                b.Add(start, dur, t => Bell(t, f, 2f, 1.8f, last ? 0.6f : 0.3f) * Perc(t, 0.002f, last ? 0.6f : 0.25f) * Edges(t, dur, 0.01f) * 0.55f);
        }
        float barLength = melody.Length * Step / bassNotes.Length;
        for (int i = 0; i < bassNotes.Length; i++)
        {
            float f = Midi(bassNotes[i]);
            float dur = i == bassNotes.Length - 1 ? barLength + 1f : barLength;
            b.Add(i * barLength, dur, t => (Sine(f * t) + 0.25f * Sine(2 * f * t)) * Adsr(t, 0.01f, 0.15f, 0.6f, 0.15f, dur - 0.15f) * 0.35f);
        }
        // a soft major chord under the whole phrase
        foreach (int n in new[] { 0, 4, 7 })
        {
            float f = Midi(root - 12 + n);
            b.Add(0f, length - 0.1f, t => Sine(f * t * (1 + 0.003f * MathF.Sin(Tau * 5f * t))) * Adsr(t, 0.3f, 0.4f, 0.6f, 0.6f, length - 0.8f) * 0.07f);
        }
        b.Echo(0.18f, 0.22f, 0.18f);
        b.Normalize(0.8f, 60);
        return b;
    }
}
