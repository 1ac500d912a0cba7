/*
 * Builds the game's short sound effects from oscillators, bells and seeded noise, and lists each
 * under its asset path. Entries pairs a path and description with a builder method, and Wav wraps
 * that builder so it runs only when the content is requested. Each builder makes its own buffer,
 * layers sounds at start times in seconds, applies any filter, echo or clipping, and normalizes
 * last so that the earlier steps cannot shift the final level. Steady tones compute phase as
 * frequency times time, while most gliding ones add up a phase variable, which relies on one call
 * per sample in time order.
 */
using Pebblegrove.AssetGen.Audio;
using Pebblegrove.AssetGen.Catalog;
using static Pebblegrove.AssetGen.Audio.Synth;

namespace Pebblegrove.AssetGen.Sound;

/// <summary>The nine one-shot effects, 16-bit mono 44.1 kHz, under the names the game loads.</summary>
public static class SoundEffects
{
    /// <summary>
    /// Sets both the buffers' sample rate and the phase increments; if the two differed, gliding
    /// tones would play at the wrong pitch.
    /// </summary>
    public const int Rate = 44100;

    public static IEnumerable<AssetEntry> Entries()
    {
        // The paths are lookup names, not descriptions: two end in "stereo" although the sounds
        // are described as mono. Renaming one breaks loading.
        yield return Wav("Audio/FX/Buttons_04", "warning click: two low soft bonks (refused action)", Warning);
        yield return Wav("Audio/FX/8BIT RETRO Beep Smooth Sine (mono)", "normal click: short smooth sine blip (buttons, back key)", Click);
        yield return Wav("Audio/FX/Tie game 3", "board coin picked up: two-note coin ding", BoardCoin);
        yield return Wav("Audio/FX/Unique Snow or Ice Footstep 4", "monster crash or wrong goal: icy crunch with a thump", Crash);
        yield return Wav("Audio/FX/Cool UI Button 2", "junction sign chosen: quick rising pop", ChangeDir);
        yield return Wav("Audio/FX/Coin 2", "coins gained or spent: bright coin jingle", CoinJingle);
        yield return Wav("Audio/FX/MUSIC_EFFECT_Bell_Voice_Positive_06_stereo", "item bought or given: rising bell arpeggio with a soft choir pad", Reward);
        yield return Wav("Audio/FX/MUSIC_EFFECT_Orchestral_Brass_Positive_09_stereo", "new best score: short brass fanfare", Fanfare);
        yield return Wav("Audio/FX/Positive Score Bling 5v2", "monster reached its goal: rising two-note bling with sparkle", Score);
    }

    private static AssetEntry Wav(string path, string desc, Func<SoundBuffer> f) =>
        new(path, AssetKind.Wav, desc + " (16-bit mono 44.1 kHz)", () => f().ToWav());

    public static SoundBuffer Warning()
    {
        var b = new SoundBuffer(0.34f, Rate);
        foreach (var (start, f0) in new[] { (0f, 233f), (0.13f, 185f) })
        {
            // Declared inside the loop so that the second bonk starts from phase zero.
            float phase = 0;
            b.Add(start, 0.16f, t =>
            {
                // Pitch sags by 12 percent over the 0.16 s note: 233 Hz ends near 205 Hz.
                float f = f0 * (1 - 0.12f * t / 0.16f);
                phase += f / Rate;
                // Halving the phase puts the sine an octave below the square, giving the bonk
                // body.
                return SoftSquare(phase, 4) * Perc(t, 0.004f, 0.05f) * 0.6f + Sine(phase * 0.5f) * Perc(t, 0.004f, 0.06f) * 0.4f;
            });
        }
        b.LowPass(2200);
        b.Normalize(0.8f);
        return b;
    }

    public static SoundBuffer Click()
    {
        var b = new SoundBuffer(0.12f, Rate);
        float phase = 0;
        b.Add(0, 0.12f, t =>
        {
            // Rises from 1046.5 to 1346.5 Hz in the first 20 ms, then holds; at 10 ms it is 1196.5
            // Hz.
            float f = 1046.5f + 300f * MathF.Min(t / 0.02f, 1f);
            phase += f / Rate;
            return Sine(phase) * Perc(t, 0.003f, 0.03f) * Edges(t, 0.12f);
        });
        b.Normalize(0.7f);
        return b;
    }

    public static SoundBuffer BoardCoin()
    {
        var b = new SoundBuffer(0.42f, Rate);
        b.Add(0, 0.09f, t => (SoftSquare(987.8f * t, 3) * 0.5f + Sine(987.8f * t)) * Perc(t, 0.002f, 0.05f) * Edges(t, 0.09f));
        // The second note, a fourth higher, enters 20 ms before the first ends and runs exactly to
        // the buffer's end at 0.42 s.
        b.Add(0.07f, 0.35f, t => (SoftSquare(1318.5f * t, 3) * 0.45f + Sine(1318.5f * t)) * Perc(t, 0.002f, 0.11f));
        b.LowPass(6000);
        b.Normalize(0.75f);
        return b;
    }

    public static SoundBuffer Crash()
    {
        var b = new SoundBuffer(0.36f, Rate);
        // The grains share this source, so each takes its own stretch of noise, and the fixed seed
        // is there to keep renders repeatable.
        var n = new NoiseSource(7);
        // crunch: a few grains of crackling noise
        foreach (var (start, amp) in new[] { (0f, 1f), (0.025f, 0.7f), (0.05f, 0.8f), (0.085f, 0.5f), (0.12f, 0.35f) })
            b.Add(start, 0.09f, t => n.Band(0.55f, 0.08f) * Perc(t, 0.001f, 0.022f) * amp * 1.6f);
        float phase = 0;
        b.Add(0, 0.3f, t =>
        {
            // The thump drops from 185 Hz towards 45 Hz and passes about 102 Hz at 0.1 s.
            float f = 140 * MathF.Exp(-t * 9) + 45;
            phase += f / Rate;
            return Sine(phase) * Perc(t, 0.002f, 0.08f) * 0.9f;
        });
        // Crunch and thump overlap at high gain, so peaks are rounded off before the level is set.
        b.SoftClip(1.6f);
        b.Normalize(0.85f);
        return b;
    }

    public static SoundBuffer ChangeDir()
    {
        var b = new SoundBuffer(0.16f, Rate);
        float phase = 0;
        b.Add(0, 0.16f, t =>
        {
            // Sweeps from 520 to 1620 Hz within 50 ms, while the sound is still loud enough for
            // the rise to be heard.
            float f = 520 + 1100 * MathF.Min(t / 0.05f, 1f);
            phase += f / Rate;
            return (Sine(phase) + 0.25f * Sine(phase * 2)) * Perc(t, 0.002f, 0.035f) * Edges(t, 0.16f);
        });
        var n = new NoiseSource(3);
        // A 12 ms noise tick, fading in a straight line to zero, sharpens the start. It is added
        // before the low-pass so that it is softened too.
        b.Add(0, 0.012f, t => n.White() * (1 - t / 0.012f) * 0.35f);
        b.LowPass(7000);
        b.Normalize(0.75f);
        return b;
    }

    public static SoundBuffer CoinJingle()
    {
        var b = new SoundBuffer(0.7f, Rate);
        float[] notes = { Midi(88), Midi(92), Midi(95), Midi(100) };
        for (int i = 0; i < notes.Length; i++)
        {
            float f = notes[i];
            // Start and length cancel out, so all notes end together at 0.6 s. The lambda reads
            // the loop variable i itself, not a copy, so the louder last note depends on Add
            // calling it before the loop moves on.
            b.Add(i * 0.05f, 0.6f - i * 0.05f, t => Bell(t, f, 3.5f, 1.6f, 0.2f) * Perc(t, 0.001f, 0.14f) * (i == notes.Length - 1 ? 1f : 0.7f));
        }
        var n = new NoiseSource(11);
        b.Add(0, 0.3f, t => n.Band(0.9f, 0.5f) * Perc(t, 0.01f, 0.08f) * 0.08f);
        b.Normalize(0.75f);
        return b;
    }

    public static SoundBuffer Reward()
    {
        var b = new SoundBuffer(1.6f, Rate);
        float[] notes = { Midi(72), Midi(76), Midi(79), Midi(84), Midi(88) };
        for (int i = 0; i < notes.Length; i++)
        {
            float f = notes[i];
            // Each later bell is shorter by its own delay, so all end at 1.5 s along with the pad,
            // leaving 0.1 s for the echo.
            float len = 1.5f - i * 0.09f;
            b.Add(i * 0.09f, len, t => Bell(t, f, 2f, 2.2f, 0.5f) * Perc(t, 0.002f, 0.45f) * Edges(t, len, 0.02f) * 0.6f);
        }
        // soft "aah" pad under the bells: a C major chord with slow vibrato
        foreach (float f in new[] { Midi(60), Midi(64), Midi(67), Midi(72) })
            b.Add(0.05f, 1.45f, t =>
            {
                float vib = 1 + 0.004f * MathF.Sin(Tau * 5.5f * t);
                float p = f * vib * t;
                // Weaker harmonics over the fundamental give the vowel-like tone. The weights sum
                // to 1.95, hence the small gain on the next line.
                float voice = Sine(p) + 0.5f * Sine(p * 2) + 0.3f * Sine(p * 3) + 0.15f * Sine(p * 4);
                return voice * Adsr(t, 0.25f, 0.3f, 0.7f, 0.6f, 0.8f) * 0.12f;
            });
        b.Echo(0.16f, 0.25f, 0.2f);
        b.Normalize(0.8f, 40);
        return b;
    }

    public static SoundBuffer Fanfare()
    {
        var b = new SoundBuffer(2.1f, Rate);
        // pickup notes, then a held major chord
        var line = new (float Start, float Len, int[] Notes)[]
        {
            (0.00f, 0.14f, new[] { 67 }),
            (0.15f, 0.14f, new[] { 72 }),
            (0.30f, 0.14f, new[] { 76 }),
            (0.45f, 1.50f, new[] { 60, 67, 72, 76, 79 }),
        };
        foreach (var (start, len, notes) in line)
            foreach (int m in notes)
            {
                // Each chord note needs its own phase, since its frequency differs.
                float f = Midi(m), phase = 0;
                // The extra 0.25 s matches the envelope's release time, making room for the fade
                // after the held part.
                b.Add(start, len + 0.25f, t =>
                {
                    float env = Adsr(t, 0.03f, 0.12f, 0.75f, 0.25f, len);
                    // Vibrato deepens over the first 0.4 s to 0.5 percent, so the pickup notes,
                    // 0.39 s with their release, stay almost straight.
                    float vib = 1 + 0.005f * MathF.Sin(Tau * 5f * t) * MathF.Min(t / 0.4f, 1f);
                    phase += f * vib / Rate;
                    // brighter while loud, like a real horn
                    return SoftSaw(phase, 9, 0.55f + 0.35f * env) * env * 0.35f;
                });
            }
        // timpani hits
        foreach (float start in new[] { 0f, 0.45f })
        {
            float phase = 0;
            b.Add(start, 0.6f, t =>
            {
                // The drum starts 10 percent sharp and settles quickly onto its note, like a
                // struck skin.
                phase += (Midi(43) * (1 + 0.1f * MathF.Exp(-t * 20))) / Rate;
                return Sine(phase) * Perc(t, 0.002f, 0.22f) * 0.6f;
            });
        }
        b.LowPass(5000);
        // Echo follows the low-pass so the repeats are dulled as well, and comes before clipping
        // so that peaks built up by overlapping repeats are rounded too.
        b.Echo(0.11f, 0.3f, 0.18f);
        b.SoftClip(1.3f);
        b.Normalize(0.85f, 60);
        return b;
    }

    public static SoundBuffer Score()
    {
        var b = new SoundBuffer(0.55f, Rate);
        foreach (var (start, m) in new[] { (0f, 81), (0.07f, 88) })
        {
            float f = Midi(m);
            // The start time tells the notes apart: the first decays fast and the second, a fifth
            // higher, rings on. The 3.01 ratio sits just off a true harmonic, which adds a slight
            // metallic shimmer.
            b.Add(start, 0.45f, t => (Sine(f * t) + 0.3f * Sine(f * 2 * t) + 0.2f * Sine(f * 3.01f * t)) * Perc(t, 0.002f, start > 0 ? 0.14f : 0.06f) * 0.6f);
        }
        var n = new NoiseSource(5);
        // The sparkle enters with the second note, and its gain flutters 30 times a second between
        // 0.2 and 1 of its level.
        b.Add(0.07f, 0.3f, t => n.Band(0.95f, 0.6f) * Perc(t, 0.005f, 0.06f) * 0.12f * (0.6f + 0.4f * MathF.Sin(Tau * 30 * t)));
        b.Normalize(0.78f);
        return b;
    }
}
