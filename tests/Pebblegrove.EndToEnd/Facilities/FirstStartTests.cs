using System.Diagnostics;
using System.Globalization;

namespace Pebblegrove.EndToEnd.Facilities;

/// <summary>A new player's first start on a plain machine: what is normal there (an empty board, no sound card) is no warning.</summary>
[Collection(DisplayCollection.Name)]
public sealed class FirstStartTests(XvfbDisplay display) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly string _root = Directory.CreateTempSubdirectory("pebblegrove-first-").FullName;

    [Fact]
    public void The_first_start_of_a_new_player_logs_no_warning_and_a_missing_sound_card_in_one_plain_line()
    {
        string home = Path.Combine(_root, "home");
        Directory.CreateDirectory(home);
        // the machine's sound as it is: with a card the device opens, without one that is said once
        using var game = GameProcess.Start(display.Name, ["--data-dir", Path.Combine(_root, "data")], new Dictionary<string, string> { ["HOME"] = home });
        Assert.True(GameLog.WaitForState(game, "Home", Patience), $"no home:\n{game.Output}");
        // the boards were read (this computer's, empty) and home's first ads came in
        Assert.NotNull(game.WaitForLine("Leaderboard: no run of this player on the board yet.", Patience));
        Assert.NotNull(game.WaitForLine("filled with", Patience));
        using (var term = Process.Start("kill", ["-TERM", game.ProcessId.ToString(CultureInfo.InvariantCulture)])) term.WaitForExit();
        Assert.Equal(0, game.WaitForExit(Patience));

        Assert.DoesNotContain(game.Lines, l => l.Contains("[warning]", StringComparison.Ordinal) || l.Contains("[error]", StringComparison.Ordinal));
        var sound = game.Lines.Where(l => l.Contains("sound", StringComparison.OrdinalIgnoreCase) || l.Contains("audio", StringComparison.OrdinalIgnoreCase) || l.Contains("ALSA", StringComparison.Ordinal)).ToList();
        if (game.Lines.Any(l => l.EndsWith("Audio device open.", StringComparison.Ordinal))) return;
        var line = Assert.Single(sound);
        Assert.Contains("[info] No sound card found: sound is off", line);
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, true); }
        catch (IOException) { }
    }
}
