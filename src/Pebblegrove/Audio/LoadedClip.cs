using Raylib_cs;

namespace Pebblegrove.Audio;

/// <summary>A clip as raylib holds it: a sound with its aliases (short effects) or a music stream (long tracks).</summary>
internal sealed class LoadedClip
{
    public bool Failed;
    public bool IsMusic;
    public Sound Sound;
    public Music Music;
    /// <summary>Copies sharing the sound's samples, so one effect can play over itself.</summary>
    public readonly List<Sound> Aliases = [];
    /// <summary>Which aliases a voice holds (it is not free even when paused).</summary>
    public readonly List<bool> AliasHeld = [];
    public bool MusicHeld;
}
