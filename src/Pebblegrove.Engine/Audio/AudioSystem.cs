namespace Pebblegrove.Engine.Audio;

/// <summary>The process-wide audio backend: set by the host; silent until then.</summary>
public static class AudioSystem
{
    private static IAudioBackend? _backend;

    public static IAudioBackend Backend
    {
        get => _backend ??= new SilentAudioBackend();
        set => _backend = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Master volume of the backend, 0..1.</summary>
    public static float MasterVolume
    {
        get => Backend.MasterVolume;
        set => Backend.MasterVolume = value;
    }
}
