using Pebblegrove.Engine.Audio;
using Pebblegrove.Engine.Core;
using Pebblegrove.Game.PlayerData;
using EngineResources = Pebblegrove.Engine.Resources.Resources;

namespace Pebblegrove.Game.Audio;

/// <summary>
/// The background music: one looping track on the manager's own audio source, paused while a
/// full-screen ad shows and silent while the player has muted it.
/// </summary>
public sealed class RkBGMManager : SingletonBehaviour<RkBGMManager>
{
    public const string MusicPath = "Audio/BGM/Main";

    public AudioSource? audioSource { get; private set; }
    public bool isMute { get; private set; }

    protected override void OnSingletonAwake()
    {
        // the music belongs to the object: its clip and its looping come with it
        var source = GetComponent<AudioSource>() ?? AddComponent<AudioSource>();
        source.Clip ??= EngineResources.Load<AudioClip>(MusicPath);
        source.Loop = true;
        if (source.Clip == null) Log.Warning("The music \"" + MusicPath + "\" is missing.");
    }

    /// <summary>At start-up: the source, the mute flag from the player record, then the music.</summary>
    public void Create()
    {
        audioSource = GetComponent<AudioSource>();
        isMute = RkDataManager.instance?.GetBGMMute() ?? false;
        Play();
    }

    /// <summary>Starts the music, or resumes it where it was paused, unless it is muted.</summary>
    public void Play()
    {
        if (isMute || audioSource == null) return;
        if (audioSource.IsPaused) audioSource.UnPause();
        else if (!audioSource.IsPlaying) audioSource.Play();
    }

    public void Pause() => audioSource?.Pause();

    /// <summary>The settings button keeps the flag in the player record itself.</summary>
    public void SetMute(bool mute)
    {
        isMute = mute;
        if (mute) Pause();
        else Play();
    }
}
