using System.Diagnostics;
using System.Globalization;
using Pebblegrove.EndToEnd.Support;

namespace Pebblegrove.EndToEnd;

/// <summary>
/// Sound without a sound card: the default ALSA device of the game's process is routed into a WAV
/// file, which sox measures afterwards.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class SoundTests(XvfbDisplay display) : IDisposable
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
        var home = Directory.CreateDirectory(Path.Combine(_dir, name + "-home")).FullName;
        var wav = Path.Combine(_dir, name + ".wav");
        File.WriteAllText(Path.Combine(home, ".asoundrc"), $$"""
            pcm.!default { type plug slave.pcm "capture_file" }
            pcm.capture_file { type file slave.pcm "null" file "{{wav}}" format "wav" }
            """);
        var args = new List<string> { "--self-test", "--frames", "90", "--data-dir", Path.Combine(_dir, name + "-data") };
        if (mute) args.Add("--mute");
        using (var game = GameProcess.Start(display.Name, [.. args], new Dictionary<string, string> { ["HOME"] = home }))
        {
            Assert.Equal(0, game.WaitForExit(Patience));
            Assert.Contains(mute ? "Audio device open, muted" : "Audio device open.", game.Output);
        }
        if (!File.Exists(wav) || new FileInfo(wav).Length <= 44) return 0.0;
        // the null device runs faster than real time: the header's length means nothing, the samples do
        var psi = new ProcessStartInfo("sox") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { wav, "-n", "stat" }) psi.ArgumentList.Add(a);
        using var sox = Process.Start(psi)!;
        var report = sox.StandardError.ReadToEnd() + sox.StandardOutput.ReadToEnd();
        sox.WaitForExit();
        File.Delete(wav);
        var line = report.Split('\n').FirstOrDefault(l => l.StartsWith("Maximum amplitude:", StringComparison.Ordinal))
            ?? throw new Xunit.Sdk.XunitException($"sox said: {report}");
        return double.Parse(line.Split(':')[1].Trim(), CultureInfo.InvariantCulture);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }
}
