namespace Pebblegrove.Engine.Audio;

/// <summary>A sound: a WAV file of the resource root (or a clip made in code). The host loads it on first play.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float lengthSeconds, int frequency = 44100, int channels = 1, string? filePath = null)
    {
        Name = name;
        Length = lengthSeconds;
        Frequency = frequency;
        Channels = channels;
        FilePath = filePath;
    }

    /// <summary>The resource path it was loaded by ("Audio/FX/Coin 2").</summary>
    public string Name { get; }

    /// <summary>Length in seconds, read from the file header.</summary>
    public float Length { get; }

    public int Frequency { get; }
    public int Channels { get; }

    /// <summary>The WAV file behind it, when loaded from the resource root.</summary>
    public string? FilePath { get; }

    /// <summary>Free slot for the backend (its loaded sound or music stream).</summary>
    public object? HostHandle { get; set; }

    public override string ToString() => Name;
}
