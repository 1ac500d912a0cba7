/*
 * Stands in for the audio backend in tests by keeping voices and a text log of calls in memory.
 * Play and PlayOneShot draw ids from one shared counter, so an id names a single voice across both
 * lists, and the control methods look it up in Voices first and in OneShotVoices second. No voice
 * ends with time here: it counts as playing until its Paused or Stopped flag is set.
 */
using Pebblegrove.Engine.Audio;

namespace Pebblegrove.Tests.Fakes;

/// <summary>Records every call; voices play until stopped (or until the test says they ended).</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    public sealed class Voice
    {
        public required int Id { get; init; }
        public required AudioClip Clip { get; init; }
        public required bool Loop { get; init; }
        public float Volume { get; set; }
        public bool Paused { get; set; }
        public bool Stopped { get; set; }
        public bool Playing => !Paused && !Stopped;
    }

    /// <summary>
    /// Starts at 1, so the first voice is #1 and 0 is not handed out.
    /// </summary>
    private int _next = 1;

    public List<Voice> Voices { get; } = [];
    public List<(AudioClip Clip, float Volume)> OneShots { get; } = [];
    public List<string> Calls { get; } = [];

    public bool IsAvailable { get; set; } = true;
    public float MasterVolume { get; set; } = 1f;
    public int Updates { get; private set; }

    /// <summary>
    /// Looks at Voices alone, so a one-shot never shows up here.
    /// </summary>
    public Voice? Last => Voices.Count == 0 ? null : Voices[^1];

    public IEnumerable<Voice> Playing => Voices.Where(v => v.Playing);

    public int Play(AudioClip clip, float volume, bool loop)
    {
        var v = new Voice { Id = _next++, Clip = clip, Loop = loop, Volume = volume };
        Voices.Add(v);
        // The volume is rounded to at most two decimals: 0.256 is logged as 0.26, and 1 as plain
        // 1.
        Calls.Add($"play {clip.Name} {volume:0.##}{(loop ? " loop" : "")}");
        return v.Id;
    }

    /// <summary>One-shots play until stopped as well; each gets a voice of its own here.</summary>
    public List<Voice> OneShotVoices { get; } = [];

    public int PlayOneShot(AudioClip clip, float volume)
    {
        OneShots.Add((clip, volume));
        Calls.Add($"oneshot {clip.Name} {volume:0.##}");
        var v = new Voice { Id = _next++, Clip = clip, Loop = false, Volume = volume };
        OneShotVoices.Add(v);
        return v.Id;
    }

    public void Pause(int voice) => With(voice, "pause", v => v.Paused = true);
    public void Resume(int voice) => With(voice, "resume", v => v.Paused = false);
    public void Stop(int voice) => With(voice, "stop", v => v.Stopped = true);
    public void SetVolume(int voice, float volume) => With(voice, $"volume {volume:0.##}", v => v.Volume = volume);
    public bool IsPlaying(int voice) =>
        (Voices.FirstOrDefault(v => v.Id == voice) ?? OneShotVoices.FirstOrDefault(v => v.Id == voice))?.Playing ?? false;
    public void Update() => Updates++;

    /// <summary>
    /// Logs before the lookup, so a call with an unknown id still appears in Calls but changes no
    /// voice.
    /// </summary>
    private void With(int voice, string what, Action<Voice> change)
    {
        Calls.Add($"{what} #{voice}");
        var v = Voices.FirstOrDefault(x => x.Id == voice) ?? OneShotVoices.FirstOrDefault(x => x.Id == voice);
        if (v != null) change(v);
    }
}
