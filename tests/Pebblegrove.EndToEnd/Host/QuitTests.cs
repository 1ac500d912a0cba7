using System.Diagnostics;
using System.Globalization;

namespace Pebblegrove.EndToEnd.Host;

/// <summary>
/// The ways a player or the desktop ends the game: the window's close request, Ctrl+C, SIGTERM, SIGHUP
/// and the back key at home all quit the same way (everything saved, a quit line, exit 0); without a
/// display the game says so and ends. Home never runs faster than its own frame rate.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class QuitTests(XvfbDisplay display) : IDisposable
{
    private static readonly TimeSpan Patience = TestTime.Deadline;
    private const int StartCoins = 500;
    private readonly string _dataDir = Directory.CreateTempSubdirectory("pebblegrove-quit-").FullName;

    [Theory]
    // a close in Play, where the pacer reads the events many times between two frames
    [InlineData("close", "Play", "Window closed: quitting.")]
    [InlineData("close", "Item", "Window closed: quitting.")]
    [InlineData("INT", "Item", "SIGINT received: quitting.")]
    [InlineData("TERM", "Item", "SIGTERM received: quitting.")]
    [InlineData("HUP", "Item", "SIGHUP received: quitting.")]
    public void Every_way_out_saves_everything_and_exits_with_0(string way, string state, string quitLine)
    {
        // a player with coins
        File.WriteAllText(Path.Combine(_dataDir, "Preferences.json"), $$"""{ "version": 1, "values": { "coin": {{StartCoins}} } }""");
        // a machine of four cores plays at 30 frames a second: the pacer waits longest between two frames there
        var cores = new Dictionary<string, string> { ["DOTNET_PROCESSOR_COUNT"] = "4" };
        using var game = GameProcess.Start(display.Name, ["--data-dir", _dataDir, "--seed", "5", "--mute"], cores);
        Assert.True(GameLog.WaitForCount(game, "state: Home", 1, Patience), $"no home:\n{game.Output}");
        var window = GameWindow.Find(display.Name, game);
        using (var ui = GameLayout.Build())
        {
            Assert.True(GameLog.WaitForPanel(game, "Home Panel"), $"the home panel did not come up:\n{game.Output}");
            Assert.True(GameLog.RepeatUntil(game, "state: HomeEnd", () => window.Click(ui.At("Panels/Home Panel", "Play Btn"))), $"the play button did nothing:\n{game.Output}");
            Assert.True(GameLog.WaitForPanel(game, "Item Panel"), $"no item screen:\n{game.Output}");
            // bought: the coins go to disk at once, the stock with the next flush
            Assert.True(DataFolder.RepeatUntil(() => PreferenceInt("coin") == StartCoins - 100, () => window.Click(ui.At("Panels/Item Panel", "List Container/No Crash Btn/Add Btn"))),
                $"the item was not bought:\n{game.Output}");
            if (state == "Play")
            {
                Assert.True(GameLog.RepeatUntil(game, "state: PlayBegin", () => window.Click(ui.At("Panels/Item Panel", "Play Btn"))), $"the run did not begin:\n{game.Output}");
                // the first run's lesson holds it until its button is pressed
                var close = ui.At("Panels/Play Panel", Pebblegrove.Game.PlayScreen.RkUIPlayTutoContainer.CloseBtnName);
                Assert.True(GameLog.WaitForPanel(game, "Play Panel"), $"the play panel did not come up:\n{game.Output}");
                // the lesson's button shows once the lesson has come in: pressed until the run starts
                Assert.True(GameLog.RepeatUntil(game, "state: Play", () => window.Click(close)), $"the run did not start:\n{game.Output}");
            }
        }

        if (way == "close") WindowCloser.RequestClose(display.Name, window.Id);
        else Signal(game.ProcessId, way);

        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(20)));
        Assert.Equal(1, GameLog.Count(game, quitLine));
        Assert.Equal(1, PreferenceInt("item_noCrash"));
        Assert.Equal(StartCoins - 100, PreferenceInt("coin"));
        Assert.DoesNotContain(game.Lines, l => l.Contains("[error]", StringComparison.Ordinal));
    }

    [Fact]
    public void At_home_the_back_key_quits_when_it_is_released_and_home_never_runs_faster_than_30_frames_a_second()
    {
        using var game = GameProcess.Start(display.Name, "--data-dir", _dataDir, "--seed", "5", "--mute");
        Assert.True(GameLog.WaitForCount(game, "state: Home", 1, Patience), $"no home:\n{game.Output}");
        var window = GameWindow.Find(display.Name, game);
        Assert.True(GameLog.WaitForPanel(game, "Home Panel"), $"the home panel did not come up:\n{game.Output}");
        window.Tool("windowfocus", "--sync", window.Id, "keydown", "Escape");
        // the key held for a while is the input itself: nothing may happen before it is let go
        Thread.Sleep(1500);
        Assert.True(GameLog.Count(game, "The game asked to quit.") == 0, "the back key acted while still held");
        window.Tool("keyup", "Escape");
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(20)));
        Assert.Equal(1, GameLog.Count(game, "The game asked to quit."));
        AssertFrameRate(game, 30);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(":4093")]
    public void Without_a_display_the_game_says_so_in_one_line_and_exits_with_1(string? displayName)
    {
        using var game = GameProcess.Start(displayName, "--data-dir", _dataDir, "--mute");
        Assert.Equal(1, game.WaitForExit(Patience));
        var line = Assert.Single(game.Lines, l => l.Trim().Length > 0);
        Assert.StartsWith("No display:", line);
    }

    /// <summary>
    /// The rate the log says was kept while the game ran at the wanted rate (the last such period, at least
    /// a second), as a share of the wanted one: a busy machine may fall behind, nothing may run ahead.
    /// </summary>
    private static void AssertFrameRate(GameProcess game, int wanted)
    {
        var prefix = $"Frame rate {wanted.ToString(CultureInfo.InvariantCulture)} fps";
        var line = game.Lines.LastOrDefault(l => l.Contains(prefix, StringComparison.Ordinal));
        Assert.True(line != null, $"no frame rate line for {wanted} fps:\n{game.Output}");
        // "...: 29.9 fps kept over 4.2 s."
        var parts = line[(line.IndexOf(": ", line.IndexOf(prefix, StringComparison.Ordinal), StringComparison.Ordinal) + 2)..].Split(' ');
        double kept = double.Parse(parts[0], CultureInfo.InvariantCulture);
        double seconds = double.Parse(parts[4], CultureInfo.InvariantCulture);
        Assert.True(seconds >= 1, line);
        // never above the wanted rate (a 144 Hz monitor must not run home at 144)
        Assert.True(kept / wanted <= 1.08, line);
    }

    private static void Signal(int pid, string name)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-" + name, pid.ToString(CultureInfo.InvariantCulture) }, UseShellExecute = false })!;
        kill.WaitForExit(5000);
        Assert.Equal(0, kill.ExitCode);
    }

    private int PreferenceInt(string key) => DataFolder.PreferenceInt(_dataDir, key);

    public void Dispose()
    {
        try { Directory.Delete(_dataDir, true); }
        catch (IOException) { }
    }
}
