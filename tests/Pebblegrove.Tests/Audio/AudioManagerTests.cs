/*
 * Checks the music and sound effect managers of a booted game against a recording audio backend.
 * Boot can write mute flags into the save file first, so the managers start from a stored setting
 * rather than a later call. After that the tests call the managers directly and look at the music
 * voices and the list of one-shot sounds. The collision tests also move or freeze game time,
 * because the manager keeps the time of the last accepted crash and compares new ones with it.
 */
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Storage;
using Pebblegrove.Game.Audio;
using Pebblegrove.Game.PlayerData;
using Pebblegrove.Tests.Harness;

namespace Pebblegrove.Tests.Audio;

/// <summary>The music and the sound effects as the game starts them: clips, looping, mute flags from the record, the collision window.</summary>
public sealed class AudioManagerTests
{
    private static RkBGMManager Bgm => RkBGMManager.instance ?? throw new InvalidOperationException("no music manager");
    private static RkSoundFXManager Fx => RkSoundFXManager.instance ?? throw new InvalidOperationException("no sound manager");

    /// <summary>
    /// The flags are written while the runtime is being configured, since the managers take their
    /// mute state from the record at startup. A flag left false writes no key, so that start runs
    /// on the default.
    /// </summary>
    private static GameHarness Boot(bool musicMuted = false, bool effectsMuted = false) => GameHarness.Boot(new HarnessOptions
    {
        Configure = rt =>
        {
            var save = SaveFile.InFolder(rt.Services.Get<LaunchOptions>()!.DataDir!);
            if (musicMuted) save.SetBool(RkDataManager.KeyBGMMute, true);
            if (effectsMuted) save.SetBool(RkDataManager.KeySoundFXMute, true);
        },
    });

    /// <summary>
    /// A lazy query: each use reads the backend's current voices, so a second music voice started
    /// later would be noticed.
    /// </summary>
    private static IEnumerable<Fakes.RecordingAudioBackend.Voice> Music =>
        HeadlessHost.Audio.Voices.Where(v => v.Clip.Name == RkBGMManager.MusicPath);

    private static int Collisions => HeadlessHost.Audio.OneShots.Count(o => o.Clip.Name == RkSoundFXManager.TDMonsterCollisionPath);

    [Fact]
    public void The_music_loops_from_the_start_and_the_nine_effects_load_from_their_paths()
    {
        using var h = Boot();
        var music = Assert.Single(Music);
        Assert.True(music.Loop);
        Assert.True(music.Playing);
        Assert.True(Bgm.audioSource!.IsPlaying);

        Assert.Equal("Audio/FX/Buttons_04", Fx.uiClickWarningAudioClip!.Name);
        Assert.Equal("Audio/FX/8BIT RETRO Beep Smooth Sine (mono)", Fx.uiClickNormalAudioClip!.Name);
        Assert.Equal("Audio/FX/Tie game 3", Fx.tdCoinAudioClip!.Name);
        Assert.Equal("Audio/FX/Unique Snow or Ice Footstep 4", Fx.tdMonsterCollisionAudioClip!.Name);
        Assert.Equal("Audio/FX/Cool UI Button 2", Fx.tdChangeDirAudioClip!.Name);
        Assert.Equal("Audio/FX/Coin 2", Fx.buyCoinAudioClip!.Name);
        Assert.Equal("Audio/FX/MUSIC_EFFECT_Bell_Voice_Positive_06_stereo", Fx.rewardAudioClip!.Name);
        Assert.Equal("Audio/FX/MUSIC_EFFECT_Orchestral_Brass_Positive_09_stereo", Fx.renewBestScoreAudioClip!.Name);
        Assert.Equal("Audio/FX/Positive Score Bling 5v2", Fx.scoreAudioClip!.Name);
        Assert.DoesNotContain(h.Warnings, w => w.Contains("missing", StringComparison.Ordinal));

        var played = new List<string>();
        // The collision sound is left out because its time window and its quieter volume outside
        // play would break the checks for one sound at volume 1.
        foreach (var play in new Action[] { Fx.PlaySoundUIClickWarning, Fx.PlaySoundUIClickNormal, Fx.PlaySoundTDCoin, Fx.PlaySoundTDChangeDir,
                     Fx.PlaySoundBuyCoin, Fx.PlaySoundReward, Fx.PlaySoundRenewBestScore, Fx.PlaySoundScore })
        {
            int before = HeadlessHost.Audio.OneShots.Count;
            play();
            Assert.Equal(before + 1, HeadlessHost.Audio.OneShots.Count);
            Assert.Equal(1f, HeadlessHost.Audio.OneShots[^1].Volume);
            played.Add(HeadlessHost.Audio.OneShots[^1].Clip.Name);
        }
        // Eight different clips from eight methods prove that no two of them play the same sound.
        Assert.Equal(8, played.Distinct().Count());
    }

    [Fact]
    public void Music_muted_in_the_record_stays_silent_until_unmuted_and_muting_pauses_it()
    {
        using var h = Boot(musicMuted: true);
        Assert.True(Bgm.isMute);
        Assert.DoesNotContain(Music, v => v.Playing);
        // Play must respect the mute flag, or whatever resumes the music after an ad would
        // override the player's setting.
        Bgm.Play();
        Assert.DoesNotContain(Music, v => v.Playing);

        Bgm.SetMute(false);
        Assert.Single(Music, v => v.Playing);
        Bgm.SetMute(true);
        Assert.DoesNotContain(Music, v => v.Playing);
        Assert.True(Bgm.audioSource!.IsPaused);
        // unmuting resumes the same track where it was
        Bgm.SetMute(false);
        // Still one voice: unmuting continues the paused one instead of starting a second beside
        // it.
        Assert.Single(Music);
        Assert.True(Music.Single().Playing);
    }

    [Fact]
    public void A_full_screen_ad_pauses_the_music_and_resumes_it_unless_it_is_muted()
    {
        using var h = Boot();
        var music = Music.Single();
        Bgm.Pause();
        Assert.True(music.Paused);
        Bgm.Play();
        Assert.True(music.Playing);
        Assert.Single(Music);

        // Pause and Play in the order a full-screen ad causes them, this time muted: the closing
        // Play must not bring the music back.
        Bgm.SetMute(true);
        Bgm.Pause();
        Bgm.Play();
        Assert.False(music.Playing);
    }

    [Fact]
    public void Effects_muted_in_the_record_play_nothing()
    {
        using var h = Boot(effectsMuted: true);
        Assert.True(Fx.isMute);
        int before = HeadlessHost.Audio.OneShots.Count;
        Fx.PlaySoundScore();
        Fx.PlaySoundUIClickNormal();
        Assert.Equal(before, HeadlessHost.Audio.OneShots.Count);
        // Unmuting works at once, and the two sounds asked for while muted are not made up for:
        // the count rises by just one.
        Fx.SetMute(false);
        Fx.PlaySoundScore();
        Assert.Equal(before + 1, HeadlessHost.Audio.OneShots.Count);
    }

    [Fact]
    public void Crashes_within_0_2_s_of_game_time_make_one_sound_quiet_outside_Play()
    {
        using var h = Boot();
        h.Advance(0.5f);
        // Crashes come at 0, 0.05, 0.15 and 0.25 s. The middle two fall inside the window of the
        // first. The last one sounds although a silent crash came 0.1 s before it, so silent
        // crashes do not restart the window.
        Fx.PlaySoundTDMonsterCollision();
        h.Advance(0.05f);
        Fx.PlaySoundTDMonsterCollision();
        h.Advance(0.1f);
        Fx.PlaySoundTDMonsterCollision();
        Assert.Equal(1, Collisions);
        // at Home it sounds at 0.2
        Assert.Equal(RkSoundFXManager.MonsterCollisionQuietVolume, HeadlessHost.Audio.OneShots.Last().Volume);

        // 0.25 s after the one that sounded
        h.Advance(0.1f);
        Fx.PlaySoundTDMonsterCollision();
        Assert.Equal(2, Collisions);

        // the window stands still while the game is paused
        float stamp = Fx.monsterCollisionPlayStartTime;
        h.Runtime.Time.TimeScale = 0f;
        h.Advance(1f);
        Fx.PlaySoundTDMonsterCollision();
        Assert.Equal(2, Collisions);
        Assert.Equal(stamp, Fx.monsterCollisionPlayStartTime);
        h.Runtime.Time.TimeScale = 1f;
    }

    [Fact]
    public void A_muted_crash_still_takes_the_window_and_a_crash_in_Play_sounds_full()
    {
        using var h = Boot();
        PlayBoard.Touch.BoardScreen.EnterPlayAtRest(h);
        Fx.SetMute(true);
        // Muted, the crash makes no sound but still stores the current game time as the start of a
        // window.
        Fx.PlaySoundTDMonsterCollision();
        Assert.Equal(0, Collisions);
        Assert.Equal(h.Runtime.Time.Elapsed, Fx.monsterCollisionPlayStartTime);
        Fx.SetMute(false);
        // 0.1 s later the effects are on again, yet the muted crash's window still silences this
        // one.
        h.Advance(0.1f);
        Fx.PlaySoundTDMonsterCollision();
        Assert.Equal(0, Collisions);
        // 0.1 + 0.15 = 0.25 s after the muted crash the window is over, and during play the sound
        // has volume 1 instead of the quiet one.
        h.Advance(0.15f);
        Fx.PlaySoundTDMonsterCollision();
        Assert.Equal(1, Collisions);
        Assert.Equal(1f, HeadlessHost.Audio.OneShots.Last().Volume);
    }
}
