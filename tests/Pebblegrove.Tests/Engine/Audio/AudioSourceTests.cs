/*
 * Runs an AudioSource against a recording backend and compares what the source reports with what
 * its voice was told. Sound time passes only when the test steps the runtime, so lengths and
 * pauses are exact and nothing is heard. The backend is a static setting: the constructor puts the
 * recorder in before the runtime and the source are made, and Dispose puts the earlier one back
 * for the tests that follow.
 */
using Pebblegrove.Engine.Audio;
using Pebblegrove.Engine.Core;
using Pebblegrove.Tests.Engine.Storage;
using Pebblegrove.Tests.Fakes;

namespace Pebblegrove.Tests.Engine.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly LogCapture _log = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the backend from before
    /// the swap.
    /// </summary>
    private readonly IAudioBackend _previous = AudioSystem.Backend;
    private readonly RecordingAudioBackend _backend = new();
    private readonly Runtime _rt;
    private readonly AudioSource _source;
    /// <summary>
    /// The second argument is the length in seconds; the waits in the tests are chosen around 2 and
    /// 0.25.
    /// </summary>
    private readonly AudioClip _music = new("Audio/BGM/Main", 2f);
    private readonly AudioClip _coin = new("Audio/FX/Coin 2", 0.25f);

    public AudioSourceTests()
    {
        AudioSystem.Backend = _backend;
        _rt = new Runtime(3);
        _rt.RegisterScene("A", s => s.CreateRoot("Sound").AddComponent<AudioSource>());
        _rt.LoadScene("A");
        _source = _rt.FindFirst<AudioSource>()!;
        _rt.Step(1 / 60f);
    }

    public void Dispose()
    {
        AudioSystem.Backend = _previous;
        _log.Dispose();
    }

    /// <summary>
    /// Steps the runtime in slices of 0.05 s. The small margin absorbs float rounding in the sum,
    /// so 1.5 s gives 30 steps and not a 31st.
    /// </summary>
    private void Seconds(float s)
    {
        for (float t = 0; t < s - 1e-4f; t += 0.05f) _rt.Step(0.05f);
    }

    [Fact]
    public void A_clip_plays_to_its_end_unless_it_loops()
    {
        _source.Clip = _music;
        _source.Volume = 0.8f;
        _source.Play();
        Assert.True(_source.IsPlaying);
        Assert.Equal("play Audio/BGM/Main 0.8", Assert.Single(_backend.Calls));

        Seconds(1.5f);
        Assert.True(_source.IsPlaying);
        // 1.5 + 0.6 = 2.1 s, just past the 2 s clip.
        Seconds(0.6f);
        Assert.False(_source.IsPlaying);
        Assert.True(_backend.Last!.Stopped);

        _source.Loop = true;
        _source.Play();
        Assert.True(_backend.Last!.Loop);
        // Five seconds are two and a half rounds, so the time must wrap and stay within the clip.
        Seconds(5f);
        Assert.True(_source.IsPlaying);
        Assert.InRange(_source.Time, 0f, 2f);
    }

    [Fact]
    public void Pause_and_unpause_hold_the_playhead()
    {
        _source.Clip = _music;
        _source.Play();
        Seconds(1f);
        _source.Pause();
        Assert.False(_source.IsPlaying);
        Assert.True(_source.IsPaused);
        // Longer than the clip itself: if the playhead moved during the pause, the source would
        // have ended. Held at 1 s, it stands near 1.5 s after the next half second.
        Seconds(5f);
        Assert.True(_backend.Last!.Paused);
        _source.UnPause();
        Assert.True(_backend.Last!.Playing);
        Seconds(0.5f);
        Assert.True(_source.IsPlaying);
        Assert.InRange(_source.Time, 1.4f, 1.6f);
        _source.Stop();
        Assert.False(_source.IsPlaying);
        Assert.True(_backend.Last!.Stopped);
    }

    [Fact]
    public void Mute_silences_the_voice_and_the_one_shots()
    {
        _source.Clip = _music;
        _source.Volume = 0.5f;
        _source.Play();
        _source.PlayOneShot(_coin, 0.5f);
        // The source's volume times the one-shot's own, 0.5 x 0.5.
        Assert.Equal(0.25f, Assert.Single(_backend.OneShots).Volume, 3);

        _source.Mute = true;
        Assert.Equal(0f, _backend.Last!.Volume);
        Assert.True(_source.IsPlaying);
        // While muted, a one-shot is not handed to the backend at all, so the count stays at one.
        // The voice differs: it runs on at volume 0 and can come back in place.
        _source.PlayOneShot(_coin);
        Assert.Single(_backend.OneShots);

        _source.Mute = false;
        Assert.Equal(0.5f, _backend.Last!.Volume);
    }

    [Fact]
    public void Switching_the_node_off_stops_the_sound()
    {
        _source.Clip = _music;
        _source.Loop = true;
        _source.Play();
        _source.Node.SetActive(false);
        Assert.True(_backend.Last!.Stopped);
        Assert.False(_source.IsPlaying);
        // Play on a node that is off must not open a second voice.
        _source.Play();
        Assert.Single(_backend.Voices);
    }

    [Fact]
    public void The_app_in_the_background_pauses_what_plays_and_resumes_it_after()
    {
        _source.Clip = _music;
        _source.Loop = true;
        _source.Play();
        // The pause is only queued here and takes effect in the next step.
        _rt.QueuePause(true);
        _rt.Step(0.05f);
        Assert.True(_backend.Last!.Paused);
        _rt.QueuePause(false);
        _rt.Step(0.05f);
        Assert.True(_backend.Last!.Playing);

        // a source the game paused stays paused when the app comes back
        _source.Pause();
        _rt.QueuePause(true);
        _rt.Step(0.05f);
        _rt.QueuePause(false);
        _rt.Step(0.05f);
        Assert.True(_backend.Last!.Paused);
        Assert.True(_source.IsPaused);
    }

    [Fact]
    public void Without_a_device_the_silent_backend_says_so_once_and_sources_still_keep_time()
    {
        AudioSystem.Backend = new SilentAudioBackend("no ALSA device");
        // The notice comes when the backend is made; the count at the end shows that playing adds
        // no further one.
        Assert.Contains("sound is off", Assert.Single(_log.Sink.Messages(LogLevel.Info)));
        Assert.False(AudioSystem.Backend.IsAvailable);
        // Values above 1 are cut to 1.
        AudioSystem.MasterVolume = 2f;
        Assert.Equal(1f, AudioSystem.MasterVolume);

        _source.Clip = _coin;
        _source.Play();
        _source.PlayOneShot(_coin);
        Assert.True(_source.IsPlaying);
        // Six steps, past the 0.25 s clip: the source ends by its own count, with no device to
        // report it.
        Seconds(0.3f);
        Assert.False(_source.IsPlaying);
        Assert.Single(_log.Sink.Messages(LogLevel.Info));
    }
}
