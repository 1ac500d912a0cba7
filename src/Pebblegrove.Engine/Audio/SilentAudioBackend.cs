using Pebblegrove.Engine.Core;

namespace Pebblegrove.Engine.Audio;

/// <summary>No audio device (a server, CI): everything is accepted and nothing is heard.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private int _nextVoice = 1;
    private float _master = 1f;

    public SilentAudioBackend(string? reason = null, bool announce = true)
    {
        // Said once, when the host (or the first use) falls back to silence; a host that chose silence says so itself.
        if (announce) Log.Info(reason == null ? "No audio device: sound is off." : $"No audio device ({reason}): sound is off.");
    }

    public bool IsAvailable => false;

    public float MasterVolume
    {
        get => _master;
        set => _master = Math.Clamp(value, 0f, 1f);
    }

    public int Play(AudioClip clip, float volume, bool loop) => _nextVoice++;
    public int PlayOneShot(AudioClip clip, float volume) => 0;
    public void Pause(int voice) { }
    public void Resume(int voice) { }
    public void Stop(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public bool IsPlaying(int voice) => false;
    public void Update() { }
}
