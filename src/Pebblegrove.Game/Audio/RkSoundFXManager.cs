using Pebblegrove.Engine.Core;

namespace Pebblegrove.Game.Audio;

/// <summary>One-shot sound effects. Skeleton of the game cycle; the audio work fills the clips and playback.</summary>
public sealed class RkSoundFXManager : SingletonBehaviour<RkSoundFXManager>
{
    public bool isMute { get; private set; }

    public void Create() { }

    public void SetMute(bool mute) => isMute = mute;

    public void PlaySoundUIClickWarning() { }
    public void PlaySoundUIClickNormal() { }
    public void PlaySoundTDCoin() { }
    public void PlaySoundTDMonsterCollision() { }
    public void PlaySoundTDChangeDir() { }
    public void PlaySoundBuyCoin() { }
    public void PlaySoundReward() { }
    public void PlaySoundRenewBestScore() { }
    public void PlaySoundScore() { }
}
