/*
 * Plays game audio through raylib and hands out integer voice ids, with 0 meaning that nothing
 * started. Load resolves a clip once and caches the result on it; Play and PlayOneShot then take a
 * free sound alias, or the clip's one music stream, and record a Voice under a new id. The held
 * flags in LoadedClip and the entries in _voices must change together, which is why endings go
 * through Release. Update has to run regularly, as it feeds streams, restarts looping sounds and
 * retires finished voices.
 */
using Pebblegrove.Engine.Audio;
using Pebblegrove.Engine.Core;
using Raylib_cs;

namespace Pebblegrove.Audio;

/// <summary>
/// Sound through raylib: effects are loaded whole and overlap through sound aliases, long tracks
/// stream. With --mute everything still runs (voices start and end) but nothing is heard.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>Clips longer than this stream from the file instead of being loaded whole.</summary>
    public const float StreamAbove = 8f;
    /// <summary>
    /// Counts the original sound too, since it sits at index 0 of the list: 12 entries are one
    /// loaded sound and up to 11 raylib aliases.
    /// </summary>
    private const int MaxAliasesPerClip = 12;

    private readonly bool _muted;
    private readonly Dictionary<int, Voice> _voices = [];
    /// <summary>
    /// Scratch list for Update, cleared and refilled on each call so that no new list is allocated.
    /// </summary>
    private readonly List<int> _ended = [];
    private readonly List<LoadedClip> _loaded = [];
    // one-shots come often during a run: their voices are reused rather than allocated each time
    private readonly Stack<Voice> _voicePool = new();
    /// <summary>
    /// Starts at 1 so that 0 stays free as the "nothing started" result.
    /// </summary>
    private int _nextVoice = 1;
    private float _master = 1f;

    public RaylibAudioBackend(bool muted)
    {
        _muted = muted;
        Raylib.SetMasterVolume(muted ? 0f : 1f);
    }

    public bool IsAvailable => true;

    public float MasterVolume
    {
        get => _master;
        set
        {
            // Math.Clamp passes NaN through, so NaN is turned into 0 first; 1.5 becomes 1.
            _master = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            // While muted the device stays at 0, yet _master keeps the requested value for the
            // getter.
            Raylib.SetMasterVolume(_muted ? 0f : _master);
        }
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        var lc = Load(clip);
        if (lc == null) return 0;
        var v = new Voice { Clip = lc, Loop = loop, Volume = Math.Clamp(volume, 0f, 1f) };
        if (lc.IsMusic)
        {
            // A clip has a single stream, so playing it again ends the earlier voice. This comes
            // before MusicHeld is set, because Release clears that flag.
            if (lc.MusicHeld) StopMusicVoice(lc);
            lc.MusicHeld = true;
            v.Alias = -1;
            // Music is a struct: the loop flag is set on a copy, which must be stored back for the
            // raylib calls below to see it.
            var m = lc.Music;
            m.Looping = loop;
            lc.Music = m;
            Raylib.SetMusicVolume(lc.Music, v.Volume);
            Raylib.PlayMusicStream(lc.Music);
        }
        else
        {
            int a = FreeAlias(lc);
            if (a < 0) return 0;
            lc.AliasHeld[a] = true;
            v.Alias = a;
            Raylib.SetSoundVolume(lc.Aliases[a], v.Volume);
            Raylib.PlaySound(lc.Aliases[a]);
        }
        int id = _nextVoice++;
        _voices[id] = v;
        return id;
    }

    public int PlayOneShot(AudioClip clip, float volume)
    {
        var lc = Load(clip);
        if (lc == null) return 0;
        if (lc.IsMusic) return Play(clip, volume, false);
        int a = FreeAlias(lc);
        if (a < 0) return 0;
        // held like any voice until it ends (Update lets it go), so a mute can cut it short
        lc.AliasHeld[a] = true;
        // A pooled voice still carries its last use, so each field is assigned again below.
        var v = _voicePool.Count > 0 ? _voicePool.Pop() : new Voice();
        v.Clip = lc;
        v.Alias = a;
        v.Loop = false;
        v.Paused = false;
        v.Volume = Math.Clamp(volume, 0f, 1f);
        v.Pooled = true;
        // Set before playing, because a reused alias keeps the volume of its previous voice.
        Raylib.SetSoundVolume(lc.Aliases[a], v.Volume);
        Raylib.PlaySound(lc.Aliases[a]);
        int id = _nextVoice++;
        _voices[id] = v;
        return id;
    }

    public void Pause(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.Paused) return;
        v.Paused = true;
        if (v.Alias < 0) Raylib.PauseMusicStream(v.Clip.Music);
        else Raylib.PauseSound(v.Clip.Aliases[v.Alias]);
    }

    public void Resume(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || !v.Paused) return;
        v.Paused = false;
        if (v.Alias < 0) Raylib.ResumeMusicStream(v.Clip.Music);
        else Raylib.ResumeSound(v.Clip.Aliases[v.Alias]);
    }

    public void Stop(int voice)
    {
        // Removing the id before Release makes a second Stop do nothing, so a pooled voice isn't
        // pushed twice and its alias isn't taken from a newer voice.
        if (!_voices.Remove(voice, out var v)) return;
        Release(v);
    }

    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Volume = Math.Clamp(volume, 0f, 1f);
        if (v.Alias < 0) Raylib.SetMusicVolume(v.Clip.Music, v.Volume);
        else Raylib.SetSoundVolume(v.Clip.Aliases[v.Alias], v.Volume);
    }

    public bool IsPlaying(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.Paused) return false;
        // A looping sound counts as playing even in the gap between its end and the restart in
        // Update.
        return v.Alias < 0 ? Raylib.IsMusicStreamPlaying(v.Clip.Music) : Raylib.IsSoundPlaying(v.Clip.Aliases[v.Alias]) || v.Loop;
    }

    public void Update()
    {
        _ended.Clear();
        foreach (var (id, v) in _voices)
        {
            // raylib reports a paused sound as not playing, so without this skip a pause would be
            // taken for the end.
            if (v.Paused) continue;
            if (v.Alias < 0)
            {
                // raylib refills a stream's buffers only in this call; if it comes too seldom, the
                // music stutters.
                Raylib.UpdateMusicStream(v.Clip.Music);
                if (!Raylib.IsMusicStreamPlaying(v.Clip.Music)) _ended.Add(id);
                continue;
            }
            var s = v.Clip.Aliases[v.Alias];
            if (Raylib.IsSoundPlaying(s)) continue;
            // raylib sounds do not loop by themselves
            if (v.Loop) Raylib.PlaySound(s);
            else _ended.Add(id);
        }
        // Voices are let go after the loop above, so _voices isn't changed while it is being
        // walked.
        for (int i = 0; i < _ended.Count; i++)
        {
            if (_voices.Remove(_ended[i], out var v)) Release(v);
        }
    }

    private void Release(Voice v)
    {
        if (v.Alias < 0)
        {
            Raylib.StopMusicStream(v.Clip.Music);
            v.Clip.MusicHeld = false;
        }
        else
        {
            Raylib.StopSound(v.Clip.Aliases[v.Alias]);
            v.Clip.AliasHeld[v.Alias] = false;
        }
        if (v.Pooled) _voicePool.Push(v);
    }

    private void StopMusicVoice(LoadedClip lc)
    {
        foreach (var (id, v) in _voices)
        {
            if (v.Clip == lc && v.Alias < 0)
            {
                _voices.Remove(id);
                Release(v);
                // Returning at once ends the enumeration after the removal; a stream has at most
                // one voice, so there is nothing more to find.
                return;
            }
        }
    }

    /// <summary>A copy of the sound that is neither held by a voice nor sounding; a new one when all are busy.</summary>
    private static int FreeAlias(LoadedClip lc)
    {
        for (int i = 0; i < lc.Aliases.Count; i++)
        {
            // Both tests count: a paused alias is silent but still held.
            if (!lc.AliasHeld[i] && !Raylib.IsSoundPlaying(lc.Aliases[i])) return i;
        }
        if (lc.Aliases.Count >= MaxAliasesPerClip) return -1;
        // The first entry is the loaded sound itself, later ones are aliases of it. Dispose relies
        // on this order.
        lc.Aliases.Add(lc.Aliases.Count == 0 ? lc.Sound : Raylib.LoadSoundAlias(lc.Sound));
        lc.AliasHeld.Add(false);
        return lc.Aliases.Count - 1;
    }

    private LoadedClip? Load(AudioClip clip)
    {
        // A failed clip stays cached as failed, so its file isn't tried again and the warning is
        // logged once.
        if (clip.HostHandle is LoadedClip known) return known.Failed ? null : known;
        var lc = new LoadedClip();
        clip.HostHandle = lc;
        var file = clip.FilePath;
        if (file == null || !Pebblegrove.Engine.Storage.RegularFile.Exists(file, followLinks: true))
        {
            lc.Failed = true;
            Log.Warning($"Sound '{clip.Name}' has no file to play.");
            return null;
        }
        // Exactly 8 seconds is still loaded whole; 8.5 streams.
        if (clip.Length > StreamAbove)
        {
            lc.IsMusic = true;
            lc.Music = Raylib.LoadMusicStream(file);
            lc.Failed = !Raylib.IsMusicValid(lc.Music);
        }
        else
        {
            lc.Sound = Raylib.LoadSound(file);
            lc.Failed = !Raylib.IsSoundValid(lc.Sound);
        }
        if (lc.Failed)
        {
            Log.Warning($"Sound '{clip.Name}' couldn't be loaded from {file}.");
            return null;
        }
        _loaded.Add(lc);
        return lc;
    }

    public void Dispose()
    {
        foreach (var v in _voices.Values) Release(v);
        _voices.Clear();
        if (!Raylib.IsAudioDeviceReady()) return;
        foreach (var lc in _loaded)
        {
            if (lc.IsMusic)
            {
                Raylib.UnloadMusicStream(lc.Music);
                continue;
            }
            // Starts at 1 because index 0 is the sound itself, unloaded next. Aliases go first, as
            // they share its samples.
            for (int i = 1; i < lc.Aliases.Count; i++) Raylib.UnloadSoundAlias(lc.Aliases[i]);
            Raylib.UnloadSound(lc.Sound);
        }
        _loaded.Clear();
    }
}
