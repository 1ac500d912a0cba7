namespace Pebblegrove.Engine.Audio;

/// <summary>
/// What plays the sound: raylib in the desktop host, silence when there is no device.
/// A voice is one playing instance of a clip, named by a positive id; 0 means nothing plays.
/// </summary>
public interface IAudioBackend
{
    /// <summary>False when there is no device and nothing is heard.</summary>
    bool IsAvailable { get; }

    /// <summary>0..1, multiplies every voice.</summary>
    float MasterVolume { get; set; }

    /// <summary>Starts a voice of the clip from its beginning; returns its id, or 0 when it could not start.</summary>
    int Play(AudioClip clip, float volume, bool loop);

    /// <summary>
    /// A voice over whatever plays (overlapping one-shots) that ends by itself; its id (0 when it could not
    /// start) lets the caller cut it short with <see cref="Stop"/>.
    /// </summary>
    int PlayOneShot(AudioClip clip, float volume);

    void Pause(int voice);
    void Resume(int voice);
    void Stop(int voice);
    void SetVolume(int voice, float volume);

    /// <summary>True while the voice sounds (not paused, not finished).</summary>
    bool IsPlaying(int voice);

    /// <summary>Called by the host once a frame (music streams need feeding).</summary>
    void Update();
}
