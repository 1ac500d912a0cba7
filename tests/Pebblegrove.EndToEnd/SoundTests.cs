namespace Pebblegrove.EndToEnd;

/// <summary>
/// Sound without a sound card: the default ALSA device of the game's process is routed into a pipe
/// (<see cref="AlsaCapture"/>), whose samples are measured as they come.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class SoundTests(XvfbDisplay display, ITestOutputHelper output) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);
    private readonly string _dir = Directory.CreateTempSubdirectory("pebblegrove-sound-").FullName;

    [Fact]
    public void The_music_is_heard_and_mute_silences_it()
    {
        Assert.True(PeakOf(mute: false) > 0.05, "the self-test's music was not heard");
        Assert.Equal(0.0, PeakOf(mute: true));
    }

    private double PeakOf(bool mute)
    {
        string name = mute ? "muted" : "heard";
        using var capture = AlsaCapture.Start(Directory.CreateDirectory(Path.Combine(_dir, name + "-capture")).FullName, name);
        var args = new List<string> { "--self-test", "--frames", "90", "--data-dir", Path.Combine(_dir, name + "-data") };
        if (mute) args.Add("--mute");
        using (var game = GameProcess.Start(display.Name, [.. args], capture.Environment))
        {
            Assert.Equal(0, game.WaitForExit(Patience));
            // muted, the device is not even opened: ALSA has nothing to say either
            Assert.Contains(mute ? "Sound is off (--mute): the audio device is not opened." : "Audio device open.", game.Output);
            if (mute) Assert.DoesNotContain("Audio device open", game.Output);
            Assert.DoesNotContain("ALSA lib", game.Output);
        }
        // a muted game may never write to the device at all: that is silence too
        var levels = capture.Finish(TimeSpan.FromSeconds(10), mayStaySilent: mute);
        foreach (var l in levels) output.WriteLine(l.ToString());
        return levels.Max(l => l.Peak);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }
}
