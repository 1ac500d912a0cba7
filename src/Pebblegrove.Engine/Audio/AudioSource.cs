using Pebblegrove.Engine.Core;

namespace Pebblegrove.Engine.Audio;

/// <summary>
/// Plays one clip (music, a loop) and one-shots over it. The playhead is kept here in real time,
/// so IsPlaying means the same with a silent backend as with a sound card.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private bool _mute;
    private int _voice;
    private bool _playing;
    private bool _paused;
    private bool _appPaused;
    private float _position;

    /// <summary>The one-shots this source started that may still sound (oldest first), so Stop and Mute reach them.</summary>
    private readonly List<int> _oneShots = new(MaxTrackedOneShots);
    private const int MaxTrackedOneShots = 16;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (_clip == value) return;
            Stop();
            _clip = value;
        }
    }

    public bool Loop { get; set; }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    /// <summary>Keeps playing, but silent.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            if (_mute == value) return;
            _mute = value;
            ApplyVolume();
        }
    }

    /// <summary>Starts the clip when the source first turns on.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>Playing and not paused.</summary>
    public bool IsPlaying => _playing && !_paused;

    public bool IsPaused => _playing && _paused;

    /// <summary>Seconds into the clip.</summary>
    public float Time => _position;

    private float EffectiveVolume => _mute ? 0f : _volume;

    public void Play()
    {
        StopVoice();
        if (_clip == null || !IsActiveAndEnabled) return;
        _playing = true;
        _paused = false;
        _position = 0f;
        _voice = AudioSystem.Backend.Play(_clip, EffectiveVolume, Loop);
        if (_appPaused && _voice != 0) AudioSystem.Backend.Pause(_voice);
    }

    public void Pause()
    {
        if (!_playing || _paused) return;
        _paused = true;
        if (_voice != 0) AudioSystem.Backend.Pause(_voice);
    }

    public void UnPause()
    {
        if (!_playing || !_paused) return;
        _paused = false;
        if (_voice != 0 && !_appPaused) AudioSystem.Backend.Resume(_voice);
    }

    /// <summary>Stops the clip and cuts every one-shot of this source still sounding.</summary>
    public void Stop()
    {
        StopVoice();
        StopOneShots();
        _playing = false;
        _paused = false;
        _position = 0f;
    }

    /// <summary>Plays a clip once over whatever this source plays; honours Volume and Mute.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || _mute || !IsActiveAndEnabled) return;
        float v = Math.Clamp(volumeScale, 0f, 1f) * _volume;
        if (v <= 0f) return;
        var backend = AudioSystem.Backend;
        int voice = backend.PlayOneShot(clip, v);
        if (voice == 0) return;
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (!backend.IsPlaying(_oneShots[i])) _oneShots.RemoveAt(i);
        }
        // past the cap the oldest is left to end by itself: it is nearly over
        if (_oneShots.Count >= MaxTrackedOneShots) _oneShots.RemoveAt(0);
        _oneShots.Add(voice);
    }

    /// <summary>Cuts the one-shots still sounding; the clip plays on.</summary>
    public void StopOneShots()
    {
        if (_oneShots.Count == 0) return;
        var backend = AudioSystem.Backend;
        for (int i = 0; i < _oneShots.Count; i++) backend.Stop(_oneShots[i]);
        _oneShots.Clear();
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake && !_playing) Play();
    }

    protected override void Update()
    {
        if (!_playing || _paused || _appPaused || _clip == null) return;
        _position += Runtime.Current.Time.UnscaledDeltaTime;
        if (_position < _clip.Length) return;
        if (Loop)
        {
            _position = _clip.Length > 0f ? _position % _clip.Length : 0f;
            return;
        }
        Stop();
    }

    protected override void OnApplicationPause(bool paused)
    {
        _appPaused = paused;
        if (_voice == 0 || !_playing || _paused) return;
        if (paused) AudioSystem.Backend.Pause(_voice);
        else AudioSystem.Backend.Resume(_voice);
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();

    private void ApplyVolume()
    {
        if (_voice != 0) AudioSystem.Backend.SetVolume(_voice, EffectiveVolume);
        // a muted source is silent at once, its one-shots included
        if (_mute) StopOneShots();
    }

    private void StopVoice()
    {
        if (_voice == 0) return;
        AudioSystem.Backend.Stop(_voice);
        _voice = 0;
    }
}
