using Pebblegrove.Engine.Audio;
using Pebblegrove.Engine.Core;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayerData;
using EngineResources = Pebblegrove.Engine.Resources.Resources;

namespace Pebblegrove.Game.Audio;

/// <summary>
/// The game's short sound effects, played once over whatever sounds on the manager's own audio source.
/// The monster collision is held to one sound per 0.2 s of game time, and is quiet outside Play.
/// </summary>
public sealed class RkSoundFXManager : SingletonBehaviour<RkSoundFXManager>
{
    public const string UIClickWarningPath = "Audio/FX/Buttons_04";
    public const string UIClickNormalPath = "Audio/FX/8BIT RETRO Beep Smooth Sine (mono)";
    public const string TDCoinPath = "Audio/FX/Tie game 3";
    public const string TDMonsterCollisionPath = "Audio/FX/Unique Snow or Ice Footstep 4";
    public const string TDChangeDirPath = "Audio/FX/Cool UI Button 2";
    public const string BuyCoinPath = "Audio/FX/Coin 2";
    public const string RewardPath = "Audio/FX/MUSIC_EFFECT_Bell_Voice_Positive_06_stereo";
    public const string RenewBestScorePath = "Audio/FX/MUSIC_EFFECT_Orchestral_Brass_Positive_09_stereo";
    public const string ScorePath = "Audio/FX/Positive Score Bling 5v2";

    /// <summary>Collisions closer together than this (game seconds) make one sound.</summary>
    public const float MonsterCollisionInterval = 0.2f;
    /// <summary>A crash heard outside Play (the run winding down) is quieter.</summary>
    public const float MonsterCollisionQuietVolume = 0.2f;

    public AudioSource? audioSource { get; private set; }
    public bool isMute { get; private set; }
    /// <summary>Game time of the last collision sound; 0 at start.</summary>
    public float monsterCollisionPlayStartTime { get; private set; }

    public AudioClip? uiClickWarningAudioClip { get; private set; }
    public AudioClip? uiClickNormalAudioClip { get; private set; }
    public AudioClip? tdCoinAudioClip { get; private set; }
    public AudioClip? tdMonsterCollisionAudioClip { get; private set; }
    public AudioClip? tdChangeDirAudioClip { get; private set; }
    public AudioClip? buyCoinAudioClip { get; private set; }
    public AudioClip? rewardAudioClip { get; private set; }
    public AudioClip? renewBestScoreAudioClip { get; private set; }
    public AudioClip? scoreAudioClip { get; private set; }

    /// <summary>At start-up: the source, the nine clips, and the mute flag from the player record.</summary>
    public void Create()
    {
        audioSource = GetComponent<AudioSource>() ?? AddComponent<AudioSource>();
        uiClickWarningAudioClip = Load(UIClickWarningPath);
        uiClickNormalAudioClip = Load(UIClickNormalPath);
        tdCoinAudioClip = Load(TDCoinPath);
        tdMonsterCollisionAudioClip = Load(TDMonsterCollisionPath);
        tdChangeDirAudioClip = Load(TDChangeDirPath);
        buyCoinAudioClip = Load(BuyCoinPath);
        rewardAudioClip = Load(RewardPath);
        renewBestScoreAudioClip = Load(RenewBestScorePath);
        scoreAudioClip = Load(ScorePath);
        isMute = RkDataManager.instance?.GetSoundFXMute() ?? false;
    }

    private static AudioClip? Load(string path)
    {
        var clip = EngineResources.Load<AudioClip>(path);
        if (clip == null) Log.Warning("The sound effect \"" + path + "\" is missing.");
        return clip;
    }

    /// <summary>Plays the clip once over what is playing, at a volume from 0 to 1, unless effects are muted.</summary>
    public void PlaySoundFX(AudioClip? audioClip, float volume)
    {
        if (isMute || audioSource == null || audioClip == null) return;
        audioSource.PlayOneShot(audioClip, volume);
    }

    /// <summary>Muting cuts what the source plays at once.</summary>
    public void SetMute(bool mute)
    {
        isMute = mute;
        if (mute) audioSource?.Stop();
    }

    public void PlaySoundUIClickWarning() => PlaySoundFX(uiClickWarningAudioClip, 1f);
    public void PlaySoundUIClickNormal() => PlaySoundFX(uiClickNormalAudioClip, 1f);
    public void PlaySoundTDCoin() => PlaySoundFX(tdCoinAudioClip, 1f);
    public void PlaySoundTDChangeDir() => PlaySoundFX(tdChangeDirAudioClip, 1f);
    public void PlaySoundBuyCoin() => PlaySoundFX(buyCoinAudioClip, 1f);
    public void PlaySoundReward() => PlaySoundFX(rewardAudioClip, 1f);
    public void PlaySoundRenewBestScore() => PlaySoundFX(renewBestScoreAudioClip, 1f);
    public void PlaySoundScore() => PlaySoundFX(scoreAudioClip, 1f);

    /// <summary>Crashes in quick succession make one sound; the window runs on game time, so it holds during a pause.</summary>
    public void PlaySoundTDMonsterCollision()
    {
        float now = Runtime.Current.Time.Elapsed;
        if (now - monsterCollisionPlayStartTime <= MonsterCollisionInterval) return;
        monsterCollisionPlayStartTime = now;
        bool inPlay = RkGameManager.instance?.currGameState == RkGameState.Play;
        PlaySoundFX(tdMonsterCollisionAudioClip, inPlay ? 1f : MonsterCollisionQuietVolume);
    }
}
