/*
 * Synthesises the background loop from note tables and hands it to the catalogue as one music
 * entry. Render walks the bars, adding drums, bass, chord stabs and pad to one buffer, all placed
 * by the bar's start time in seconds. The melody is then written into a second buffer of the same
 * size, so that the echo touches it alone, and the two are summed before clipping and levelling.
 * The buffer is exactly the length of the loop, so the sounds and the echo are added with wrapping
 * on to carry late tails round to the start.
 */
using Pebblegrove.AssetGen.Audio;
using Pebblegrove.AssetGen.Catalog;
using static Pebblegrove.AssetGen.Audio.Synth;

namespace Pebblegrove.AssetGen.Sound;

/// <summary>The background music: a cheerful 16-bar loop at 120 BPM (32 s), mono 22.05 kHz, seamless end to start.</summary>
public static class MusicTrack
{
    public const string Path = "Audio/BGM/Main";
    public const int Rate = 22050;
    /// <summary>
    /// Eighth and BarLen follow from this: 60 / 120 / 2 gives 0.25 s an eighth and 2 s a bar. Drum
    /// decay times are fixed in seconds and do not scale, and the entry's description states the
    /// tempo and length as plain text.
    /// </summary>
    public const float Bpm = 120;
    /// <summary>
    /// Lead reads one Melody row per bar, so a value above the 16 rows there throws. Keep it a
    /// multiple of four, or the loop restarts partway through the chord cycle.
    /// </summary>
    public const int Bars = 16;
    private const float Eighth = 60f / Bpm / 2;
    private const float BarLen = Eighth * 8;

    // C - G - Am - F, four times
    private static readonly int[][] Chords = { new[] { 60, 64, 67 }, new[] { 55, 59, 62 }, new[] { 57, 60, 64 }, new[] { 53, 57, 60 } };

    // The melody, bar by bar, as note:eighths ("R" rests). Each bar holds eight eighths.
    private static readonly string[] Melody =
    {
        "E5:2 G5:2 C6:3 B5:1", "D6:2 B5:2 G5:3 R:1", "C6:2 A5:2 E5:2 A5:2", "G5:2 F5:1 E5:1 F5:2 A5:2",
        "E5:2 G5:2 C6:3 D6:1", "E6:2 D6:2 B5:3 G5:1", "A5:2 C6:2 E6:2 D6:1 C6:1", "D6:2 C6:1 A5:1 G5:4",
        "G5:1 G5:1 E5:1 G5:1 A5:2 G5:2", "D5:1 D5:1 G5:1 D5:1 B5:2 A5:2", "C6:1 B5:1 A5:1 E5:1 A5:2 C6:2", "A5:1 G5:1 F5:1 A5:1 C6:4",
        "E6:1 D6:1 C6:1 G5:1 E5:2 G5:2", "D6:1 C6:1 B5:1 G5:1 D5:2 B5:2", "C6:2 E6:2 A5:2 C6:2", "B5:2 A5:2 G5:4",
    };

    public static IEnumerable<AssetEntry> Entries()
    {
        // The lambda puts off rendering until the entry's content is asked for, so listing entries
        // stays cheap.
        yield return new AssetEntry(Path, AssetKind.Wav,
            "background music: cheerful 16-bar loop, 120 BPM, 32 s, loops seamlessly (16-bit mono 22.05 kHz)", () => Render().ToWav())
        { IsMusic = true };
    }

    public static SoundBuffer Render()
    {
        var mix = new SoundBuffer(Bars * BarLen, Rate);
        var lead = new SoundBuffer(Bars * BarLen, Rate);
        var noise = new NoiseSource(21);
        for (int bar = 0; bar < Bars; bar++)
        {
            float t0 = bar * BarLen;
            var chord = Chords[bar % 4];
            Drums(mix, noise, t0, bar);
            // Drops the chord root two octaves, but only one when it lies below 57, which keeps
            // the bass from sinking too low. The four roots 60, 55, 57 and 53 become 36, 43, 33
            // and 41.
            Bass(mix, t0, chord[0] - 24 + (chord[0] < 57 ? 12 : 0));
            Stabs(mix, t0, chord);
            Pad(mix, t0, chord);
        }
        Lead(lead);
        // The delay is three eighths, 0.75 s, so repeats land on the eighth-note grid at any
        // tempo.
        lead.Echo(Eighth * 3, 0.28f, 0.3f, wrap: true);
        // Index by index addition works because both buffers were made with the same length and
        // rate.
        for (int i = 0; i < mix.Samples.Length; i++) mix.Samples[i] += lead.Samples[i];
        mix.SoftClip(1.2f);
        mix.Normalize(0.8f, 0);
        return mix;
    }

    /// <summary>
    /// Kick on beats 0 and 2, snare on 1 and 3, a hat on each eighth. The fill splits the bar's
    /// last eighth into three, at 1.75, 1.83 and 1.92 s.
    /// </summary>
    private static void Drums(SoundBuffer b, NoiseSource n, float t0, int bar)
    {
        for (int beat = 0; beat < 4; beat++)
        {
            float t = t0 + beat * Eighth * 2;
            if (beat % 2 == 0)
            {
                // Running phase in cycles, fresh for each kick. Since the pitch falls from 160 Hz
                // towards 50 Hz, frequency must be summed sample by sample, which needs the
                // function called once per sample, in order, at Rate.
                float phase = 0;
                b.Add(t, 0.25f, x =>
                {
                    phase += (50 + 110 * MathF.Exp(-x * 30)) / Rate;
                    return Sine(phase) * Perc(x, 0.002f, 0.09f) * 0.55f;
                }, wrap: true);
            }
            else
            {
                b.Add(t, 0.2f, x => (n.Band(0.6f, 0.12f) * 0.8f + Sine(190 * x) * 0.4f) * Perc(x, 0.001f, 0.055f) * 0.3f, wrap: true);
            }
        }
        for (int e = 0; e < 8; e++)
        {
            // Off-beat hats are nearly twice as loud as those on the beat.
            float amp = e % 2 == 1 ? 0.09f : 0.05f;
            b.Add(t0 + e * Eighth, 0.06f, x => n.Band(0.98f, 0.7f) * Perc(x, 0.001f, 0.015f) * amp, wrap: true);
        }
        // a little fill into every fourth bar
        if (bar % 4 == 3)
            for (int k = 0; k < 3; k++)
                b.Add(t0 + BarLen - Eighth * (1 - k / 3f), 0.1f, x => n.Band(0.6f, 0.15f) * Perc(x, 0.001f, 0.03f) * 0.16f, wrap: true);
    }

    private static void Bass(SoundBuffer b, float t0, int root)
    {
        // root on the beat, octave on the off-beats: a bouncy walk
        int[] pattern = { 0, -1, 12, 0, 0, -1, 12, 7 };
        for (int e = 0; e < 8; e++)
        {
            // A negative step is a rest, so the pattern cannot hold notes below the root.
            if (pattern[e] < 0) continue;
            float f = Midi(root + pattern[e]);
            float len = Eighth * 0.9f;
            // Each note lasts 0.275 s against a 0.25 s eighth, so its release overlaps the next
            // step slightly instead of stopping dead.
            b.Add(t0 + e * Eighth, len + 0.05f, x => (Triangle(f * x) * 0.6f + Sine(f * x) * 0.6f) * Adsr(x, 0.005f, 0.08f, 0.6f, 0.05f, len) * 0.32f, wrap: true);
        }
    }

    private static void Stabs(SoundBuffer b, float t0, int[] chord)
    {
        // marimba-like chord plucks on the off-beats
        foreach (int e in new[] { 1, 3, 5, 7 })
            foreach (int m in chord)
            {
                float f = Midi(m + 12);
                // The partial two octaves up dies away much faster than the fundamental, leaving a
                // short knock at the front of the note.
                b.Add(t0 + e * Eighth, 0.3f, x => (Sine(f * x) + 0.35f * Sine(f * 4 * x) * MathF.Exp(-x * 40)) * Perc(x, 0.002f, 0.08f) * 0.075f, wrap: true);
            }
    }

    private static void Pad(SoundBuffer b, float t0, int[] chord)
    {
        foreach (int m in chord)
        {
            float f = Midi(m);
            b.Add(t0, BarLen + 0.1f, x =>
            {
                float p = f * x * (1 + 0.003f * MathF.Sin(Tau * 4 * x));
                return (Sine(p) + 0.3f * Sine(p * 2)) * Adsr(x, 0.3f, 0.5f, 0.7f, 0.1f, BarLen - 0.1f) * 0.035f;
            }, wrap: true);
        }
    }

    private static void Lead(SoundBuffer b)
    {
        for (int bar = 0; bar < Bars; bar++)
        {
            // Position within the bar in eighths; rests advance it too.
            int at = 0;
            foreach (var token in Melody[bar].Split(' '))
            {
                var parts = token.Split(':');
                int len = int.Parse(parts[1]);
                if (parts[0] != "R")
                {
                    float f = Midi(NoteNumber(parts[0]));
                    float dur = len * Eighth;
                    b.Add(bar * BarLen + at * Eighth, dur + 0.25f, x =>
                        (Bell(x, f, 1f, 1.4f, 0.3f) * 0.7f + Triangle(f * x) * 0.3f) * Adsr(x, 0.004f, 0.15f, 0.45f, 0.2f, dur * 0.85f) * 0.26f, wrap: true);
                }
                at += len;
            }
            // Stops the build on a miscounted row, which would otherwise leave a gap or run into
            // the next bar.
            if (at != 8) throw new InvalidOperationException($"melody bar {bar} holds {at} eighths");
        }
    }

    /// <summary>"C5" style name to MIDI number (C4 = 60).</summary>
    public static int NoteNumber(string name)
    {
        // Semitones above C, indexed from the letter A. A and B come out highest because octave
        // numbers change at C.
        int[] steps = { 9, 11, 0, 2, 4, 5, 7 }; // A B C D E F G
        // Only capitals A to G are valid; other characters index outside the table and throw.
        int n = steps[name[0] - 'A'];
        int i = 1;
        if (name[i] == '#') { n++; i++; }
        else if (name[i] == 'b') { n--; i++; }
        // What remains after the letter and optional accidental must be a whole number. Bb4 gives
        // 12 * 5 + 11 - 1 = 70.
        int octave = int.Parse(name[i..]);
        return 12 * (octave + 1) + n;
    }
}
