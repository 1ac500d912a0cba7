namespace Pebblegrove.Audio;

/// <summary>One playing instance of a clip.</summary>
internal sealed class Voice
{
    public LoadedClip Clip = null!;
    /// <summary>Index of the alias it plays on; -1 for music.</summary>
    public int Alias;
    public bool Loop;
    public bool Paused;
    public float Volume;
    /// <summary>A one-shot's voice, handed back to the pool when it ends.</summary>
    public bool Pooled;
}
