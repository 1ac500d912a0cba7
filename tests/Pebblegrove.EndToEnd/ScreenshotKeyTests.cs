namespace Pebblegrove.EndToEnd;

/// <summary>F12 in the game: our screenshot in the data folder, and nothing of raylib's own in the current folder.</summary>
[Collection(DisplayCollection.Name)]
public sealed class ScreenshotKeyTests(XvfbDisplay display) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly string _dataDir = Directory.CreateTempSubdirectory("pebblegrove-e2e-").FullName;
    private readonly string _workDir = Directory.CreateTempSubdirectory("pebblegrove-e2e-cwd-").FullName;

    [Fact]
    public void F12_held_at_home_writes_our_screenshots_only()
    {
        using var game = GameProcess.Start(display.Name, ["--data-dir", _dataDir, "--mute", "--seed", "1", "--frames", "900"], null, _workDir, null);
        Assert.True(game.WaitForLine("state: Home", Patience) != null, game.Output);
        var (code, ids) = GameProcess.RunTool(display.Name, "xdotool", "search", "--sync", "--pid", game.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(code == 0, ids);
        string window = ids.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Last();

        // held as a finger holds it: a press falls in whichever read of the keys comes next, the end of a
        // drawn frame's too, where raylib would look for its own F12
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(0, GameProcess.RunTool(display.Name, "xdotool", "keydown", "--window", window, "F12").ExitCode);
            // the hold is the input under test: a finger's press lasts about this long
            Thread.Sleep(150);
            Assert.Equal(0, GameProcess.RunTool(display.Name, "xdotool", "keyup", "--window", window, "F12").ExitCode);
            Assert.True(GameLog.WaitForContaining(game, "Screenshot saved: ", i + 1, TimeSpan.FromSeconds(10)), game.Output);
        }
        game.Kill();
        Assert.NotEmpty(Directory.GetFiles(_dataDir, "screenshot-*.png"));
        Assert.Empty(Directory.GetFiles(_workDir));
    }

    public void Dispose()
    {
        foreach (var dir in new[] { _dataDir, _workDir })
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
